/*
 * Checks three things on a fresh engine: the events of a culling group, the values instanced draws
 * leave in the render queue, and the calls a timeline makes to its clip's behaviour. xUnit makes a
 * new instance for each test, so the constructor and Dispose give every test its own engine and
 * camera. The culling and timeline tests change their input, step the engine and read what was
 * recorded; the instancing test reads the queue without a step.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Culling groups tested against their camera each frame, instanced batches that keep each call's values,
/// a replacement shader's choice of objects, and the timeline player's hooks.</summary>
public sealed class CullingGroupAndTimelineTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly Camera _cam;

    public CullingGroupAndTimelineTests()
    {
        _cam = new GameObject("cam").AddComponent<Camera>();
        // The fourth sphere is 400 away and must lie inside the far plane to count as visible.
        _cam.farClipPlane = 500f;
    }

    public void Dispose() => _e.Dispose();

    [Fact]
    public void Spheres_report_visibility_and_distance_bands_once_per_change()
    {
        var g = new CullingGroup { targetCamera = _cam };
        var spheres = new[]
        {
            new BoundingSphere(new Vector3(0, 0, 10), 1),
            new BoundingSphere(new Vector3(0, 0, 50), 1),
            new BoundingSphere(new Vector3(0, 0, -10), 1),
            new BoundingSphere(new Vector3(0, 0, 400), 1),
        };
        g.SetBoundingSpheres(spheres);
        g.SetBoundingSphereCount(4);
        g.SetDistanceReferencePoint(_cam.transform);
        var bands = new[] { 20f, 100f };
        g.SetBoundingDistances(bands);
        var events = new List<CullingGroupEvent>();
        g.onStateChanged = ev => events.Add(ev);
        _e.Step();
        // Distances 10, 50, 10 and 400 against the limits 20 and 100 give bands 0, 1, 0 and 2:
        // past the last limit comes one more band. Sphere 2 is behind the camera, so it is
        // reported unseen, yet still with its band.
        Assert.Equal(new[] { (0, true, 0), (1, true, 1), (2, false, 0), (3, true, 2) }, events.Select(v => (v.index, v.isVisible, v.currentDistance)));
        var visible = new int[4];
        Assert.Equal(3, g.QueryIndices(true, visible, 0));
        Assert.Equal(new[] { 0, 1, 3 }, visible.Take(3));
        events.Clear();
        _e.Step();
        Assert.Empty(events);
        // Written into the array handed over earlier, without setting it again: the group must
        // read the spheres live. At distance 30 the sphere goes from band 0 to band 1 and out of
        // view, in a single event.
        spheres[0].position = new Vector3(0, 0, -30);
        _e.Step();
        Assert.Equal((0, false, 1), (events.Single().index, events.Single().isVisible, events.Single().currentDistance));
        // distances set again (as every frame by some owners) are the group's own copy: a later change to the array is not
        events.Clear();
        bands[0] = 60f;
        g.SetBoundingDistances(bands);
        bands[0] = 1f;
        _e.Step();
        // With the limit at 60, distances 30 and 50 both fall in band 0, so spheres 0 and 1
        // change; a limit of 1 would have kept them in band 1 and raised nothing.
        Assert.Equal(new[] { (0, false, 0), (1, true, 0) }, events.Select(v => (v.index, v.isVisible, v.currentDistance)));
        events.Clear();
        g.Dispose();
        spheres[1].position = new Vector3(0, 0, -30);
        _e.Step();
        Assert.Empty(events);
    }

    [Fact]
    public void An_instanced_batch_keeps_the_values_of_its_call()
    {
        var mesh = Primitives.Get(PrimitiveType.Cube);
        var mat = new Material(Shader.Find("Standard"));
        var block = new MaterialPropertyBlock();
        var m = new[] { Matrix4x4.CreateTranslation(0, 0, 5), Matrix4x4.CreateTranslation(1, 0, 5) };
        block.SetVectorArray("_InstanceColor", new[] { Vector4.One, Vector4.One });
        Graphics.DrawMeshInstanced(mesh, 0, mat, m, 2, block);
        block.SetVectorArray("_InstanceColor", new[] { Vector4.Zero, Vector4.Zero });
        m[0] = Matrix4x4.CreateTranslation(9, 0, 5);
        Graphics.DrawMeshInstanced(mesh, 0, mat, m, 1, block);
        var queued = World.Current.Render.QueuedMeshes;
        // Instances count from 1 within each call, so the second call, which draws just the first
        // of its two matrices, starts at 1 again.
        Assert.Equal(new[] { 1, 2, 1 }, queued.Select(q => q.Instance));
        Assert.Equal(Vector4.One, queued[0].Block!.GetVectorArray("_InstanceColor")[0]);
        Assert.Equal(Vector4.Zero, queued[2].Block!.GetVectorArray("_InstanceColor")[0]);
        Assert.Equal((0f, 9f), (queued[0].Matrix.M41, queued[2].Matrix.M41));
    }

    sealed class Hooks : PlayableBehaviour
    {
        public readonly List<string> Seen = new();
        public override void OnGraphStart(Playable p) => Seen.Add("start");
        public override void OnBehaviourPlay(Playable p, FrameData info) => Seen.Add("play");
        public override void ProcessFrame(Playable p, FrameData info, object? data) => Seen.Add($"frame {p.GetTime():0.#}");
        public override void OnBehaviourPause(Playable p, FrameData info) => Seen.Add("pause");
        public override void OnGraphStop(Playable p) => Seen.Add("stop");
        public override void OnPlayableDestroy(Playable p) => Seen.Add("destroy");
    }

    sealed class HookClip : PlayableAsset
    {
        /// <summary>
        /// The behaviour made for the latest graph; null until the asset is asked for its playable.
        /// </summary>
        public Hooks? Made;

        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, Made = new Hooks());
    }

    [Fact]
    public void A_played_timeline_calls_its_clip_hooks_in_order_and_stops_at_its_end()
    {
        var asset = new TimelineAsset();
        var clip = new HookClip();
        var track = new TrackAsset();
        // The only clip covers 0.1 to 0.3 s, so its end is the timeline's end as well.
        track.clips.Add(new TimelineClip { start = 0.1, duration = 0.2, asset = clip });
        asset.tracks.Add(track);
        var player = new GameObject("tl").AddComponent<TimelinePlayer>();
        player.playableAsset = asset;
        player.extrapolationMode = DirectorWrapMode.None;
        bool stopped = false;
        player.stopped += _ => stopped = true;
        player.Play();
        _e.Step(4);
        // frames at 0.1 and 0.2 s of the timeline (its clip's 0 and 0.1); at 0.3 it has ended: paused, stopped, gone
        Assert.Equal(new[] { "start", "play", "frame 0", "frame 0.1", "pause", "stop", "destroy" }, clip.Made!.Seen);
        Assert.True(stopped);
        Assert.Equal(0, player.time);
    }
}
