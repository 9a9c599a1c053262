using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.LogicSystem.actor.monster;

/// <summary>On screen: the sample monster standing, then lying in its death clip's last frame, and the default divine beast drawn by a UI camera.</summary>
public sealed class MonsterSceneTests
{
    static bool IsBackground(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;
    // the sample wolf's grey fur against the blue clear colour
    static bool IsFur(Color32 c) => c.r > 60 && Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) < 24;
    static bool IsGold(Color32 c) => c.r > 120 && c.g > 70 && c.b < 90 && c.r > c.b + 60;

    [Fact]
    public void The_window_shows_the_monster_standing_then_dead_and_the_default_divine_beast_through_the_ui_camera()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var kit = new MonsterKit(backend: new RaylibBackend());
        var e = kit.Engine;
        int ui = LayerMask.NameToLayer("UI");

        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
        cam.cullingMask = ~(1 << ui);
        cam.transform.position = new Vector3(0f, 1.4f, -4.5f);
        cam.transform.LookAt(new Vector3(0, 0.8f, 0));
        var light = new GameObject("sun").AddComponent<Light>();
        light.type = LightType.Directional;
        light.transform.LookAt(new Vector3(0.3f, -1f, 0.6f));

        var monster = kit.Make(MonsterKit.Sample);
        monster.SetDir(new Vector3(0, 0, -1), true);

        var shots = new List<Color32[]>();
        void Shot(string name)
        {
            var tex = WindowShot.Take(e, "monster-scene-" + name);
            shots.Add(tex.GetPixels32());
        }

        e.Step(3);
        Shot("0-standing");
        _ = monster.Damage(1, -99999, null, 0, false, true, null, false);
        Assert.True(monster.IsDied);
        // the death skill plays the monster's "Death" clip; here it is set to its last frame
        Assert.True(monster.PlayAction("Death", 0f, -1, 1f));
        e.Step(3);
        Shot("1-dead");

        var beast = kit.Factory.CreateUIShenshou("actors/unknown_beast", "beast", MonsterKit.Sample)!;
        kit.Made.Add(beast);
        beast.m_transform!.position = new Vector3(51.2f, 0f, 0f);
        var uiCam = new GameObject("uicam").AddComponent<Camera>();
        uiCam.clearFlags = CameraClearFlags.Depth;
        uiCam.cullingMask = 1 << ui;
        uiCam.depth = 1;
        uiCam.transform.position = new Vector3(50f, 1.4f, -4.5f);
        uiCam.transform.LookAt(new Vector3(50f, 0.8f, 0f));
        e.Step(3);
        Shot("2-ui-beast");

        // the standing figure reaches higher than the fallen one; rows run bottom-up in the captured pixels
        int h = 240, w = 320;
        static int Highest(Color32[] px, int w) => Enumerable.Range(0, px.Length / w).Where(y => Enumerable.Range(0, w).Any(x => IsFur(px[y * w + x]))).DefaultIfEmpty(-1).Max();
        int standing = Highest(shots[0], w), dead = Highest(shots[1], w);
        Assert.True(standing > h / 2, $"the standing monster's top at row {standing}");
        // (the wolf stands under a metre, so it falls less far than a standing figure would)
        Assert.True(dead < standing - 20, $"the dead monster's top from row {standing} to {dead}");
        int goldRight = shots[2].Where((c, i) => i % w > w * 2 / 3 && IsGold(c)).Count();
        Assert.True(goldRight > 100, $"the divine beast: {goldRight} gold pixels on the right");
        Assert.True(shots[1].Count(IsGold) == 0, "no divine beast before the UI camera");
    }
}
