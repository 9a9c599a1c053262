/*
 * Times one host step for a crowd of animated, skinned actors. Setup starts the host, builds one
 * controller, one mesh and one material for the actors to share, gives each actor a chain of
 * bones, and plays 130 frames so that measuring starts from a running scene. Frame flips the speed
 * parameter once in 60 calls and then steps the host, so cross-fades recur during the measurement.
 * Setup, Clip and Mesh agree on bone order, bone names and the 0.1 spacing, which must change
 * together.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Skinning;

/// <summary>
/// One headless frame of 200 actors, each an animator (two looping states with a cross-fade between them every
/// second) driving a 30-bone skeleton under a skinned renderer, seen by one camera.
/// </summary>
[MemoryDiagnoser]
public class SkinnedActorsBench
{
    const int Actors = 200, Bones = 30;
    EngineHost _host = null!;
    readonly List<Animator> _animators = new();
    /// <summary>
    /// Runs on from the warm-up into the measured calls, so the first measured frame is number 130
    /// and not the start of a new second.
    /// </summary>
    int _frame;
    static readonly int s_speed = Animator.StringToHash("speed");

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        new GameObject("cam").AddComponent<Camera>().transform.position = new Vector3(0, 10, -60);
        var controller = Controller();
        var mesh = Mesh();
        var mat = new Material(Shader.Find("Standard"));
        for (int a = 0; a < Actors; a++)
        {
            var root = new GameObject("actor");
            // The integer division makes rows of 20: actor 45 stands at x = 10, z = 4, and the
            // last, 199, at x = 38, z = 18.
            root.transform.position = new Vector3(a % 20 * 2f, 0, a / 20 * 2f);
            var bones = new Transform[Bones];
            var parent = root.transform;
            for (int b = 0; b < Bones; b++)
            {
                bones[b] = new GameObject($"b{b}").transform;
                // Each bone hangs from the one before, and its local offset is kept, so at rest
                // bone b is 0.1 * (b + 1) above the root. Mesh builds its rings and bind poses
                // from the same heights.
                bones[b].SetParent(parent, false);
                bones[b].localPosition = new Vector3(0, 0.1f, 0);
                parent = bones[b];
            }
            var skin = new GameObject("body");
            skin.transform.SetParent(root.transform, false);
            var r = skin.AddComponent<SkinnedMeshRenderer>();
            r.sharedMesh = mesh;
            // The array order is what the bone indices in the mesh weights and the order of the
            // bind poses refer to.
            r.bones = bones;
            r.rootBone = bones[0];
            r.sharedMaterial = mat;
            var animator = root.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            _animators.Add(animator);
        }
        // first-frame work (bindings, buffers) out of the way
        for (int i = 0; i < 130; i++) Frame();
    }

    static AnimatorController Controller()
    {
        var layer = new AnimatorControllerLayer { name = "Base Layer", defaultState = "Idle" };
        layer.states.Add(new AnimatorState { name = "Idle", motion = Clip("Idle", 10f) });
        layer.states.Add(new AnimatorState { name = "Run", motion = Clip("Run", 30f) });
        // The two conditions split at 0.5, and Frame sends only 1 or 0, so one of the two
        // transitions applies for either value. A fade of 0.25 s is 15 frames of the test clock,
        // over long before the next switch at 60.
        var cond = new AnimatorCondition { parameter = "speed", mode = AnimatorConditionMode.Greater, threshold = 0.5f };
        var back = new AnimatorCondition { parameter = "speed", mode = AnimatorConditionMode.Less, threshold = 0.5f };
        layer.transitions.Add(new AnimatorStateTransition { from = "Idle", to = "Run", duration = 0.25f, hasFixedDuration = true, conditions = { cond } });
        layer.transitions.Add(new AnimatorStateTransition { from = "Run", to = "Idle", duration = 0.25f, hasFixedDuration = true, conditions = { back } });
        var c = new AnimatorController { name = "bench" };
        c.parameters.Add(new AnimatorControllerParameter { name = "speed", type = AnimatorControllerParameterType.Float });
        c.layers.Add(layer);
        return c;
    }

    /// <summary>Every bone sways about Z, with keys every tenth of a second over a second.</summary>
    static AnimationClip Clip(string name, float degrees)
    {
        var clip = new AnimationClip { name = name, wrapMode = WrapMode.Loop };
        // Eleven keys from 0 to 1 inclusive: the sine in the curves goes through one whole turn,
        // so the last key equals the first and the loop closes without a jump.
        var times = Enumerable.Range(0, 11).Select(i => i / 10f).ToArray();
        var path = "";
        for (int b = 0; b < Bones; b++)
        {
            // The path grows with the chain, as in "b0/b1/b2", and starts below the actor's root,
            // where the animator sits. It has to match the object names given in Setup.
            path = b == 0 ? "b0" : path + "/b" + b;
            var values = times.Select(t =>
            {
                // The sine is scaled to degrees and then to radians; for bone 0 at t = 0.3 in the
                // 30-degree clip that is 0.951 * 30, about 28.5 degrees. The 0.3 per bone shifts
                // the phase, so neighbouring bones get different keys.
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(t * MathF.Tau + b * 0.3f) * degrees * MathF.PI / 180f);
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }).ToArray();
            clip.AddCurve(new TransformCurve(path, TransformProperty.LocalRotation, times, values));
        }
        return clip;
    }

    /// <summary>A column of quads, eight vertices per bone, each ring bound to its bone and the next.</summary>
    static Mesh Mesh()
    {
        var v = new List<Vector3>();
        var w = new List<BoneWeight>();
        var t = new List<int>();
        for (int b = 0; b < Bones; b++)
        {
            for (int k = 0; k < 8; k++)
            {
                float a = k / 8f * MathF.Tau;
                v.Add(new Vector3(MathF.Cos(a) * 0.2f, 0.1f * (b + 1), MathF.Sin(a) * 0.2f));
                // The last bone has no successor and is paired with itself, so its two weights
                // still add up to 1.
                int next = Math.Min(b + 1, Bones - 1);
                w.Add(new BoneWeight { boneIndex0 = b, weight0 = 0.7f, boneIndex1 = next, weight1 = 0.3f });
            }
            // A ring is joined to the one below it, which ring 0 does not have; 30 rings give 29
            // bands of quads.
            if (b == 0) continue;
            for (int k = 0; k < 8; k++)
            {
                // The modulo closes the band: for b = 1, k = 7 the corners are 7 and 0 below, 15
                // and 8 above.
                int a0 = (b - 1) * 8 + k, a1 = (b - 1) * 8 + (k + 1) % 8, c0 = b * 8 + k, c1 = b * 8 + (k + 1) % 8;
                t.AddRange(new[] { a0, c0, c1, a0, c1, a1 });
            }
        }
        var m = new Mesh { name = "column" };
        m.vertices = v.ToArray();
        m.triangles = t.ToArray();
        m.boneWeights = w.ToArray();
        // Each bind pose undoes its bone's rest height: bone 4 rests at 0.5, so its matrix moves
        // vertices down by 0.5. Without this the rest pose would already displace the mesh.
        m.bindposes = Enumerable.Range(0, Bones).Select(b => Matrix4x4.CreateTranslation(0, -0.1f * (b + 1), 0)).ToArray();
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// The counter is raised before the inner division, but the parity still changes just once per
    /// switch: at call 0 the term is 1 / 60 = 0 and even actors run, at call 60 it is 61 / 60 = 1
    /// and odd ones do.
    /// </summary>
    [Benchmark]
    public void Frame()
    {
        // every second, half the actors start running and the others stop
        if (_frame++ % 60 == 0)
            for (int i = 0; i < _animators.Count; i++)
                _animators[i].SetFloat(s_speed, ((i + _frame / 60) & 1) == 0 ? 1f : 0f);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
