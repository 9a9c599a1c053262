using Engine;
using Fixtures;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.effects;

/// <summary>
/// Pixel probes under Xvfb, 160x120 at 30 pixels per unit, the origin at pixel (80, 60): effects loaded through the
/// controller and placed by the manager, each a white square offset along x by its number, over a blue background.
/// </summary>
public sealed class EffectWindowTests : IDisposable
{
    const int W = 160, H = 120;
    readonly EffectKit _k;

    public EffectWindowTests()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        _k = new EffectKit(new RaylibBackend(), W, H);
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.gameObject.tag = "MainCamera";
        cam.orthographic = true;
        cam.orthographicSize = 2f;
        cam.transform.position = new Vector3(0, 0, -5);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
        _k.Mgr.Make = name =>
        {
            var root = new GameObject(name);
            var quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
            quad.transform.SetParent(root.transform, false);
            quad.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
            // "n3" sits 3 - 2 = one unit right of its parent; "pos" on it
            quad.transform.localPosition = new Vector3(name[0] == 'n' ? (name[1] - '2') * 1.2f : 0f, 0, 0);
            var c = name[0] == 'n' ? Color.white : new Color(0f, 1f, 0f, 1f);
            quad.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = c };
            return root;
        };
    }

    public void Dispose() => _k.Dispose();

    Texture2D Shot()
    {
        var shot = WindowShot.Take(_k.Actors.Engine);
        return shot!;
    }

    static Color32 At(Texture2D t, Vector3 world) => t.GetPixel(80 + (int)MathF.Round(world.X * 30f), 60 + (int)MathF.Round(world.Y * 30f));

    static bool White(Color32 c) => c.r > 240 && c.g > 240 && c.b > 240;

    static bool Green(Color32 c) => c.g > 240 && c.r < 15 && c.b < 15;

    /// <summary>Which of the five squares show with the actor at <paramref name="at"/>.</summary>
    static string Shown(Texture2D t, Vector3 at)
    {
        var s = "";
        for (int i = 0; i < 5; i++) s += White(At(t, at + new Vector3((i - 2) * 1.2f, 0, 0))) ? "x" : ".";
        return s;
    }

    [Fact]
    public void A_burst_of_five_shows_in_two_name_steps_follows_the_actor_and_a_position_effect_stays()
    {
        var c = _k.Ctrl();
        var actor = c.GetActor()!;
        for (int i = 0; i < 5; i++) c.AddEffect2Actor(1, 50f, 0f, "n" + i, EnumBone.eNone, false, 0f, false, null, null);
        var seen = new List<string>();
        for (int frame = 0; frame < 4; frame++)
        {
            // every load that started ends by the next frame
            for (int i = 0; i < _k.Mgr.Created.Count; i++)
                if (_k.Mgr.Loading.Contains(_k.Mgr.Created[i].Path)) _k.Mgr.Finish(i);
            c.Update();
            seen.Add(Shown(Shot(), Vector3.Zero));
        }
        Assert.Equal(new[] { "xx...", "xxxx.", "xxxxx", "xxxxx" }, seen);

        c.AddEffect2Pos(2, 50f, 0f, "pos", Vector3.UnitZ, new Vector3(0, -1.2f, 0), false, null, null);
        _k.Mgr.Finish(_k.Mgr.Created.Count - 1);
        actor.SetPosition(new Vector3(0, 1f, 0));
        _k.Actors.Engine.Step();
        var moved = Shot();
        Assert.Equal("xxxxx", Shown(moved, new Vector3(0, 1f, 0)));
        Assert.Equal(".....", Shown(moved, Vector3.Zero));
        Assert.True(Green(At(moved, new Vector3(0, -1.2f, 0))), "the position effect moved");
    }
}
