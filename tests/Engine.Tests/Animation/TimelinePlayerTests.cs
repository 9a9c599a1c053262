/*
 * Runs timelines and the camera brain in a stepped engine and checks the state they leave behind.
 * Timeline tests build an asset in code or load it from a bundle packed in memory, play it through
 * a TimelinePlayer, step the engine, then read the player's time, the bound objects or the lists
 * kept by small recording classes. Bindings and wrap mode are set before Play. The camera test
 * calls the brain's update directly with its own time steps, so no engine frame is involved.
 */
using System.Text;
using Fixtures;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>The timeline player's tracks, wrap modes, markers and root time, timeline files, and the camera brain.</summary>
public sealed class TimelinePlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own engine.
    /// One Step advances a tenth of a second here: the numbers below, such as 17 steps for 1.7 s,
    /// rest on that.
    /// </summary>
    readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// Being an INotification as well as a Marker is what gets it delivered; a plain Marker stays
    /// silent.
    /// </summary>
    sealed class Beat : Marker, INotification
    {
        public string id => "beat";
    }

    /// <summary>
    /// Writes down the time of each marker heard, read from the context, which must therefore be
    /// the Marker itself. Invariant formatting keeps "0.5" the same under a culture with a decimal
    /// comma.
    /// </summary>
    sealed class Ear : MonoBehaviour, INotificationReceiver
    {
        public readonly List<string> Heard = new();
        public void OnNotify(Playable origin, INotification notification, object? context)
            => Heard.Add(FormattableString.Invariant($"{((Marker)context!).time}"));
    }

    sealed class Log : PlayableBehaviour
    {
        public readonly List<string> Seen = new();
        public override void OnGraphStart(Playable p) => Seen.Add("start");
        public override void OnBehaviourPlay(Playable p, FrameData i) => Seen.Add("play");
        public override void OnBehaviourPause(Playable p, FrameData i) => Seen.Add("pause");
        public override void ProcessFrame(Playable p, FrameData i, object? data) => Seen.Add("frame");
    }

    /// <summary>
    /// Hands its one Log to the playable, so the test can read through Made what the graph called.
    /// Graphs built again from the same clip would add to the same list.
    /// </summary>
    sealed class LogClip : PlayableAsset
    {
        public readonly Log Made = new();
        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, Made);
    }

    static TimelinePlayer Player(TimelineAsset asset, DirectorWrapMode mode)
    {
        var p = new GameObject("tl").AddComponent<TimelinePlayer>();
        p.playableAsset = asset;
        p.extrapolationMode = mode;
        return p;
    }

    /// <summary>
    /// Fifteen steps take a one-second timeline to 1.5 s: Hold stays at 1, Loop wraps to 1.5 - 1 =
    /// 0.5, and None goes back to 0 and raises stopped by itself.
    /// </summary>
    [Theory]
    [InlineData(DirectorWrapMode.Hold, 1.0, 0)]
    [InlineData(DirectorWrapMode.Loop, 0.5, 0)]
    [InlineData(DirectorWrapMode.None, 0.0, 1)]
    public void After_its_end_a_timeline_holds_loops_or_stops_and_says_so_once(DirectorWrapMode mode, double timeAfter, int stops)
    {
        var asset = new TimelineAsset();
        asset.CreateTrack<TrackAsset>("t").CreateClip(new LogClip(), 0, 1);
        var p = Player(asset, mode);
        int stopped = 0;
        p.stopped += _ => stopped++;
        p.Play();
        _e.Step(15);
        Assert.Equal(timeAfter, p.time, 3);
        Assert.Equal(stops, stopped);
        // a second stop of a stopped player is no second end
        p.Stop();
        p.Stop();
        // Hold and Loop were still playing, so the first Stop raised their single event; None had
        // raised its own already. All three end at one.
        Assert.Equal(Math.Max(stops, 1), stopped);
    }

    [Fact]
    public void Markers_reach_the_receivers_on_the_player_and_on_the_bound_object_once_per_pass()
    {
        var asset = new TimelineAsset();
        var track = asset.CreateTrack<ActivationTrack>("shown");
        track.CreateClip(new ActivationPlayableAsset(), 0, 1);
        // A marker at exactly 0 checks that the first instant counts, both on Play and after the
        // wrap.
        track.markers.Add(new Beat { time = 0 });
        track.markers.Add(new Beat { time = 0.5 });
        track.markers.Add(new Marker { time = 0.7 }); // not a notification: silent
        var p = Player(asset, DirectorWrapMode.Loop);
        var onPlayer = p.gameObject.AddComponent<Ear>();
        var bound = new GameObject("bound");
        var onBound = bound.AddComponent<Ear>();
        p.SetGenericBinding(track, bound);
        p.Play();
        // Stops short of 2 s, where a third pass would add another "0".
        _e.Step(17);
        // 1.7 s: both markers, then again after the loop at 1 s
        Assert.Equal(new[] { "0", "0.5", "0", "0.5" }, onPlayer.Heard);
        Assert.Equal(onPlayer.Heard, onBound.Heard);
    }

    [Fact]
    public void Tracks_show_animate_and_mute_their_objects()
    {
        var asset = new TimelineAsset();
        var shown = asset.CreateTrack<ActivationTrack>("shown");
        // Covers 0.5 s to 1 s, so the box must be hidden at the 0.3 s check and shown at the 0.6 s
        // one.
        shown.CreateClip(new ActivationPlayableAsset(), 0.5, 0.5);
        var anim = asset.CreateTrack<AnimationTrack>("anim");
        var clip = new AnimationClip { length = 1f };
        clip.SetCurve("", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 10f));
        anim.CreateClip(new AnimationPlayableAsset { clip = clip }, 0, 1);
        var group = asset.CreateTrack<GroupTrack>("group");
        var muted = TimelineAsset.CreateChildTrack<ActivationTrack>(group, "child");
        muted.CreateClip(new ActivationPlayableAsset(), 0, 2);
        // Only the group is muted, not the child: the child's clip runs from 0 to 2 s and would
        // switch the object on if the mute did not reach down.
        group.muted = true;

        var p = Player(asset, DirectorWrapMode.Hold);
        var box = new GameObject("box");
        var mover = new GameObject("mover");
        var quiet = new GameObject("quiet");
        quiet.SetActive(false);
        p.SetGenericBinding(shown, box);
        p.SetGenericBinding(anim, mover.AddComponent<Animator>());
        p.SetGenericBinding(muted, quiet);
        p.Play();
        _e.Step(3);
        Assert.False(box.activeSelf);
        Assert.Equal(3f, mover.transform.localPosition.Y, 3);
        _e.Step(3);
        Assert.True(box.activeSelf);
        Assert.False(quiet.activeSelf);
    }

    [Fact]
    public void The_root_time_moves_the_player_and_the_preview_flag_reaches_the_graph()
    {
        var asset = new TimelineAsset();
        var made = new LogClip();
        asset.CreateTrack<TrackAsset>("t").CreateClip(made, 1, 1);
        var p = Player(asset, DirectorWrapMode.Hold);
        // Set before the graph is built, which neither this nor assigning the asset does;
        // RebuildGraph builds it without Play.
        p.preview = true;
        Assert.False(p.IsGraphBuilt);
        p.RebuildGraph();
        Assert.True(p.IsGraphBuilt);
        Assert.True(p.Graph!.IsPreview);
        // The clip spans 1 s to 2 s, so 1.5 lies inside it. Evaluate then processes exactly one
        // frame with no engine step, as the full list of calls shows.
        p.Graph.GetRootPlayable(0)!.SetTime(1.5);
        Assert.Equal(1.5, p.time);
        p.Evaluate();
        Assert.Equal(new[] { "start", "play", "frame" }, made.Made.Seen);
    }

    /// <summary>
    /// Packs the given texts under their paths into one bundle, so that a timeline can name a clip
    /// by its path, as "anim/spin.anim" below.
    /// </summary>
    static AssetBundle Bundle(params (string path, string text)[] files) => AssetBundle.LoadFromMemory(ContentKit.Package("timelines", w =>
    {
        foreach (var (path, text) in files) w.AddFile(path, Encoding.UTF8.GetBytes(text));
    }))!;

    [Fact]
    public void A_timeline_file_gives_its_tracks_clips_children_and_markers()
    {
        // Makes the name "Beat" known for the file's markers, so it comes before the load.
        TimelineTypes.RegisterMarker<Beat>();
        var b = Bundle(("anim/spin.anim", """{ "length": 2, "curves": [ { "path": "", "property": "localEulerAngles", "keys": [ [0, 0, 0, 0], [2, 0, 360, 0] ] } ] }"""),
            ("cut/a.playable", """
            { "tracks": [
                { "type": "GroupTrack", "name": "Heroes", "mute": true, "children": [
                  { "type": "AnimationTrack", "name": "Hero",
                    "clips": [ { "start": 0.5, "duration": 2, "asset": { "type": "AnimationPlayableAsset", "clip": "anim/spin.anim" } } ],
                    "markers": [ { "type": "Beat", "time": 1.5 } ] } ] },
                { "type": "ActivationTrack", "name": "Show", "clips": [ { "start": 0, "duration": 3, "asset": { "type": "ActivationPlayableAsset" } } ] } ] }
            """));
        var t = b.LoadAsset<TimelineAsset>("cut/a.playable")!;
        Assert.Equal(new[] { "Heroes", "Show" }, t.GetRootTracks().Select(x => x.name));
        var group = Assert.IsType<GroupTrack>(t.tracks[0]);
        Assert.True(group.muted);
        var hero = Assert.IsType<AnimationTrack>(group.childTracks.Single());
        Assert.Equal("spin", ((AnimationPlayableAsset)hero.clips[0].asset!).clip!.name);
        Assert.Equal(1.5, hero.markers.Single().time);
        // The latest clip end: Hero ends at 0.5 + 2 = 2.5, Show at 0 + 3 = 3.
        Assert.Equal(3, t.duration);
        Assert.Empty(_e.Log.Errors);
    }

    /// <summary>
    /// A bad file gives null and a logged error with both the path and the cause, not an exception.
    /// Type names are matched against known timeline types, so even the name of a real .NET class
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": [ { "type": "System.IO.File", "name": "x" } ] }""", "unknown track type 'System.IO.File'")]
    [InlineData("""{ "tracks": [ { "name": "x" } ] }""", "needs a \"type\" name")]
    [InlineData("""{ "tracks": [ { "type": "ActivationTrack", "clips": [ { "duration": 0 } ] } ] }""", "positive duration")]
    [InlineData("""{ "tracks": [ { "type": "ActivationTrack", "clips": [ { "asset": { "type": "Nope" } } ] } ] }""", "unknown clip type 'Nope'")]
    [InlineData("""{ "tracks": [ { "type": "ActivationTrack", "speed": 2 } ] }""", "has no field 'speed'")]
    public void A_bad_timeline_file_is_a_clear_error(string json, string message)
    {
        var b = Bundle(("cut/bad.playable", json));
        Assert.Null(b.LoadAsset<TimelineAsset>("cut/bad.playable"));
        Assert.Contains(_e.Log.Errors, m => m.Contains("cut/bad.playable") && m.Contains(message));
    }

    [Fact]
    public void The_brain_cuts_or_blends_to_the_winning_virtual_camera_and_back()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        var brain = cam.gameObject.AddComponent<CameraBrain>();
        // A cut ignores its two seconds: after 0.1 s the camera is already at the higher
        // priority's place.
        brain.m_DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Cut, 2f);
        var low = new GameObject("low").AddComponent<VirtualCamera>();
        low.Priority = 1;
        low.transform.position = new Vector3(10, 0, 0);
        var high = new GameObject("high").AddComponent<VirtualCamera>();
        high.Priority = 5;
        high.transform.position = new Vector3(0, 0, 10);
        brain.UpdateBrain(0.1f);
        Assert.Same(high, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(0, 0, 10), cam.transform.position);

        brain.m_DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 2f);
        high.enabled = false;
        // A zero step starts the blend without using any of its time, so the next second is
        // exactly half of the two. The incoming camera counts as active from the start of the
        // blend.
        brain.UpdateBrain(0f);
        Assert.Same(low, brain.ActiveVirtualCamera);
        brain.UpdateBrain(1f);
        // halfway through an ease in and out: halfway along
        Assert.Equal(new Vector3(5, 0, 5), cam.transform.position, new Vec3Near(1e-3f));
        brain.UpdateBrain(1f);
        Assert.Equal(new Vector3(10, 0, 0), cam.transform.position, new Vec3Near(1e-3f));

        // with no camera left the camera is its driver's again
        low.enabled = false;
        // A cut again, so that no blend out is still moving the camera when the test places it by
        // hand.
        brain.m_DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Cut, 0f);
        brain.UpdateBrain(0.1f);
        Assert.Null(brain.ActiveVirtualCamera);
        cam.transform.position = new Vector3(1, 2, 3);
        brain.UpdateBrain(0.1f);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
    }

    sealed class Vec3Near(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Values that are merely near each other count as equal, so they must share a hash; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
