using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Keeps the sun's casters of each camera's frame.</summary>
internal sealed class CasterRecordingBackend : WindowlessTestBackend
{
    public readonly List<Mesh> Casters = new();
    public override string Name => "casters";
    public override void BeginFrame() => Casters.Clear();
    public override void DrawCamera(in CameraFrame frame, IReadOnlyList<DrawItem> items)
    {
        // a camera's frame is handed over once per pass: the last one's list
        if (frame.Shadow is not { } shadow) return;
        Casters.Clear();
        foreach (var c in shadow.Casters) Casters.Add(c.Mesh!);
    }
}

public class ShadowCasterTests
{
    [Fact]
    public void The_casters_follow_each_renderers_casting_mode_switch_and_layer()
    {
        var backend = new CasterRecordingBackend();
        using var e = new TestEngine(backend: backend);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -8);
        cam.transform.rotation = Rotation.LookRotation(-cam.transform.position, Vector3.UnitY);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Rotation.Euler(90, 0, 0);
        sun.shadows = LightShadows.Hard;
        sun.cullingMask = ~(1 << 5);

        MeshRenderer Cube(float x)
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            go.transform.position = new Vector3(x, 1, 0);
            var r = go.GetComponent<MeshRenderer>()!;
            // a mesh of its own, so that the casters name each cube
            go.GetComponent<MeshFilter>()!.sharedMesh = Object.Instantiate(go.GetComponent<MeshFilter>()!.sharedMesh!);
            return r;
        }

        Mesh M(MeshRenderer r) => r.GetComponent<MeshFilter>()!.sharedMesh!;

        var a = Cube(-1);
        var b = Cube(1);
        b.shadowCastingMode = ShadowCastingMode.Off;
        e.Step(1);
        Assert.Equal(new[] { M(a) }, backend.Casters);

        // each change after a frame has learnt the answers: the mode both ways, the renderer and its object switched,
        // its layer out of and back into the light's mask
        var steps = new (string what, Action change, MeshRenderer[] casters)[]
        {
            ("b on", () => b.shadowCastingMode = ShadowCastingMode.TwoSided, new[] { a, b }),
            ("a off", () => a.shadowCastingMode = ShadowCastingMode.Off, new[] { b }),
            ("a shadows only", () => a.shadowCastingMode = ShadowCastingMode.ShadowsOnly, new[] { a, b }),
            ("b disabled", () => b.enabled = false, new[] { a }),
            ("b enabled", () => b.enabled = true, new[] { a, b }),
            ("a inactive", () => a.gameObject.SetActive(false), new[] { b }),
            ("a active", () => a.gameObject.SetActive(true), new[] { a, b }),
            ("b out of the light's layers", () => b.gameObject.layer = 5, new[] { a }),
            ("b back", () => b.gameObject.layer = 0, new[] { a, b }),
        };
        foreach (var (what, change, casters) in steps)
        {
            change();
            e.Step(1);
            Assert.True(casters.Select(M).SequenceEqual(backend.Casters), what);
        }

        // a copy takes the original's mode, and its own later changes are its own
        b.shadowCastingMode = ShadowCastingMode.Off;
        var copy = Object.Instantiate(b.gameObject).GetComponent<MeshRenderer>()!;
        e.Step(1);
        Assert.Equal(new[] { M(a) }, backend.Casters);
        copy.shadowCastingMode = ShadowCastingMode.On;
        e.Step(1);
        Assert.Equal(new[] { M(a), M(copy) }, backend.Casters);
        Assert.Equal(ShadowCastingMode.Off, b.shadowCastingMode);
        Assert.Empty(e.Log.Errors);
    }
}
