/*
 * Checks that the terrain can be greyed and restored, and that the level's alternative mood is
 * applied in the right order. Terrain builds three renderers that each keep their look in a
 * different place, and Looks reads back what their property blocks now hold. The manager is static
 * and remembers the terrain's renderers between calls, so it is reset before and after each test.
 * The last test drives the same calls from Lua and watches the order of changes through a Probe.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.BasicSystem.core.lua;
using NS_Level;
using Xunit;

namespace Game.Tests.LogicSystem.level.scene;

/// <summary>The terrain's grey-out and its reset, the level's alternative mood, and both reached from the scripts.</summary>
public sealed class SceneEnvironmentTests : IDisposable
{
    readonly TestEngine _e = new();
    static readonly Color Red = new(0.8f, 0.1f, 0.1f, 1f);
    /// <summary>
    /// Reused for every read; GetPropertyBlock replaces what it held before.
    /// </summary>
    readonly MaterialPropertyBlock _block = new();

    public SceneEnvironmentTests()
    {
        KernelKit.Reset();
        SceneEnvironmentManager.ResetForTests();
    }

    public void Dispose()
    {
        SceneEnvironmentManager.ResetForTests();
        KernelKit.Reset();
        _e.Dispose();
    }

    static SceneEnvironmentManager Env => SceneEnvironmentManager.Instance;

    static Material Plain(Color c) => new(Shader.Find("Standard")!) { color = c };

    // the terrain: one renderer with its shader's grey switch, one with a colour only, one with a colour in its block
    (MeshRenderer sw, MeshRenderer plain, MeshRenderer blocked) Terrain()
    {
        // The parts hang two levels below "Terrain", so the grey-out has to reach deeper than
        // direct children.
        var root = new GameObject("Terrain");
        var terrain = new GameObject("Rivervillage001");
        terrain.transform.SetParent(root.transform, false);
        MeshRenderer Part(string name, Material m)
        {
            var go = new GameObject(name);
            go.transform.SetParent(terrain.transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = m;
            return r;
        }
        var switched = Plain(Color.white);
        // Only this material is given the switch value. It starts at 0, so grey must read 1 and
        // the reset 0 again.
        switched.SetFloat("_GraySwitch", 0f);
        var blocked = Part("c", Plain(Color.white));
        var b = new MaterialPropertyBlock();
        // Blue in the block over a white material: the reset must bring back the block's colour,
        // and white would mean it had read the material.
        b.SetColor("_Color", Color.blue);
        blocked.SetPropertyBlock(b);
        return (Part("a", switched), Part("b", Plain(Red)), blocked);
    }

    (float sw, Color plain, Color blocked) Looks((MeshRenderer sw, MeshRenderer plain, MeshRenderer blocked) t)
    {
        t.sw.GetPropertyBlock(_block);
        // The value is copied out before the next GetPropertyBlock call overwrites the shared
        // block.
        float s = _block.GetFloat("_GraySwitch");
        t.plain.GetPropertyBlock(_block);
        var p = _block.GetColor("_Color");
        t.blocked.GetPropertyBlock(_block);
        return (s, p, _block.GetColor("_Color"));
    }

    [Fact]
    public void A_grey_out_twice_keeps_each_renderers_own_colour_for_the_reset_and_the_next_grey_out_finds_a_new_terrain()
    {
        var grey = SceneEnvironmentManager.grayColor;
        Assert.Equal(66f / 255f, grey.r, 6);
        var t = Terrain();
        Env.SetAllEnvironmentGray();
        var kept = Env.TerrainRender;
        // The second grey-out must keep the list it already has. Collecting again would take grey
        // for the renderers' own colour, and the reset below would then give grey instead of red
        // and blue.
        Env.SetAllEnvironmentGray();
        Assert.Same(kept, Env.TerrainRender);
        Assert.Equal((1f, grey, grey), Looks(t));
        Env.ResetEnvironmentGray();
        Assert.Equal((0f, Red, Color.blue), Looks(t));
        // The reset drops the list, which is what lets the next grey-out look for a new terrain.
        Assert.Null(Env.TerrainRender);
        // With nothing remembered, a second reset must leave the restored colours alone.
        Env.ResetEnvironmentGray();
        Assert.Equal((0f, Red, Color.blue), Looks(t));

        // another scene's terrain
        Engine.Object.Destroy(GameObject.Find("Terrain")!);
        // Destroy takes effect at the end of the frame, so a step must pass before another
        // "Terrain" is built; otherwise a search by name could still find the old one.
        _e.Step();
        var next = Terrain();
        Env.SetAllEnvironmentGray();
        Assert.Equal((1f, grey, grey), Looks(next));
    }

    [Fact]
    public void Without_a_terrain_the_grey_out_does_nothing()
    {
        Env.SetAllEnvironmentGray();
        Env.ResetEnvironmentGray();
        // Neither call may throw or log an error when no terrain exists, and no empty list may
        // stay behind.
        Assert.Null(Env.TerrainRender);
        Assert.Empty(_e.Log.Errors);
    }

    [Fact]
    public void The_scripts_switch_the_mood_red_brown_fog_then_materials_colours_and_objects()
    {
        var prop = new GameObject("prop");
        var mr = prop.AddComponent<MeshRenderer>();
        var before = Plain(Color.white);
        var after = Plain(Red);
        mr.sharedMaterial = before;
        prop.AddComponent<ChangeMaterialComp>().MaterialToChange = after;
        var tinted = new GameObject("tinted");
        var tintMat = Plain(Color.white);
        tinted.AddComponent<MeshRenderer>().sharedMaterial = tintMat;
        tinted.AddComponent<ChangeMaterialColorComp>();
        var hidden = new GameObject("hidden");
        var seen = new List<(Material?, Color)>();
        // Each time the object is enabled, the material and tint of that moment are noted, which
        // shows whether they had changed by then.
        hidden.AddComponent<Probe>().OnShown = () => seen.Add((mr.sharedMaterial, tintMat.color));
        prop.AddComponent<TurnOnObjsComp>().TargetObjects = new GameObject?[] { hidden };
        // One step lets the components start; after it the target object is switched off, as the
        // next check confirms.
        _e.Step();
        Assert.False(hidden.activeSelf);
        // Drops whatever was noted during the setup, so just the mood change is left to judge.
        seen.Clear();

        var lua = MemoryLuaClient.Start(("Main", ""));
        try
        {
            var terrain = Terrain();
            lua.State.DoString("""
                local env = SceneEnvironmentManager.Instance
                env:SetAllEnvironmentGray()
                env:ChangeLevelEnviroment()
                """);
            // The fog colour is (137, 46, 35) out of 255.
            Assert.Equal(new Color(0.5372549f, 0.18039216f, 0.13725491f, 1f), RenderSettings.fogColor);
            // The mood change must leave the terrain's grey in place.
            Assert.Equal(SceneEnvironmentManager.grayColor, Looks(terrain).plain);
            // the objects come on last, after the material and the colour changed
            Assert.Equal(new[] { (after, new Color(188f / 255f, 137f / 255f, 91f / 255f, 1f)) }, seen.Select(s => (s.Item1!, s.Item2)));
            lua.State.DoString("SceneEnvironmentManager.Instance:ResetEnvironmentGray()");
            Assert.Equal(Red, Looks(terrain).plain);
        }
        finally
        {
            lua.Destroy();
        }
    }

    /// <summary>
    /// Reports OnEnable to the test. The callback is null until the test sets it, so an enable
    /// before that is ignored.
    /// </summary>
    sealed class Probe : MonoBehaviour
    {
        public Action? OnShown;

        void OnEnable() => OnShown?.Invoke();
    }
}
