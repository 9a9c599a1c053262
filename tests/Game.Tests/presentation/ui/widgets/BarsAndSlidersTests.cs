/*
 * Checks four slider-based widgets by stepping a test engine at 0.05 s a frame and reading their
 * values, positions or script calls. Bar builds the slider that the health bar and the stepped
 * slider drive, and Show turns its values into text for comparison. The arc tests place plain
 * objects and read where the item's child ends up. The last test starts an in-memory Lua client
 * whose functions record their calls in tables, which Read brings back as one string.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.lists;
using Xunit;

namespace Game.Tests.presentation.ui.widgets;

/// <summary>The health bar's drain and jump, the stepped slider, the arc list's bend and the script slider.</summary>
public sealed class BarsAndSlidersTests : IDisposable
{
    /// <summary>
    /// The frame length matters to the expected numbers: ten frames make the half second of the
    /// drain, two frames one 0.1 s step of the stepped slider.
    /// </summary>
    readonly TestEngine _e = new(0.05f);

    /// <summary>
    /// Only the script slider's test starts a Lua client, so Instance may be null here. The client
    /// goes before the engine.
    /// </summary>
    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        _e.Dispose();
    }

    /// <summary>
    /// A new slider stands at value 1, which the health bar test takes as full health.
    /// </summary>
    static UISlider Bar(GameObject root, string name)
    {
        var go = ListKit.Child(root, name);
        var fg = ListKit.Widget(go, "fg", 200, 20);
        var bar = go.AddComponent<UISlider>();
        bar.foregroundWidget = fg;
        return bar;
    }

    [Fact]
    public void The_health_bar_drains_to_half_within_half_a_second_and_jumps_up_at_once()
    {
        var bar = Bar(ListKit.Root(), "hp");
        var hp = bar.gameObject.AddComponent<HudEffectShow>();
        _e.Step();
        Assert.Equal(1f, bar.value);
        Assert.True(hp.SetCurrInfo(50, 100));
        var values = new List<float>();
        // The cap of 12 frames lets a drain that does not end fail on isUpdate below instead of
        // looping on.
        for (int f = 0; f < 12 && hp.isUpdate; f++)
        {
            _e.Step();
            values.Add(bar.value);
        }
        Assert.False(hp.isUpdate);
        Assert.Equal(0.5f, bar.value);
        // frames of 0.05 s: at half a second the bar shows the new health, never less
        Assert.True(values.Count >= 10 && values[9] == 0.5f, string.Join(" ", values));
        Assert.All(values, v => Assert.True(v >= 0.5f));
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second <= p.First), "it only falls");
        // The first frame must already move the bar, but by less than 0.2 of the 0.5 it has to
        // fall, which rules out a jump.
        Assert.True(values[0] < 1f && values[0] > 0.8f);

        // A rise from 0.5 to 80 of the kept 100 shows 0.8 with no frame in between, and isUpdate
        // stays off.
        Assert.True(hp.SetCurrInfo(80, 0)); // a maximum of 0 keeps 100
        Assert.Equal(0.8f, bar.value, 4);
        Assert.False(hp.isUpdate);
        Assert.Equal(100f, hp.curMaxHP);

        // DestroyImmediate removes the slider at once, so the next call already finds it gone and
        // must answer false.
        Engine.Object.DestroyImmediate(bar);
        Assert.False(hp.SetCurrInfo(10, 100));
    }

    /// <summary>
    /// In the first row the value climbs from 0.75 by 0.125 to 1, starts again at 0 and stops at
    /// 0.25, even with no extra turns, because the end lies below the beginning. In the second row
    /// loop is 2: two climbs to 1, then a last one that stops at 0.5. The repeated last values show
    /// that it stays there.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.25f, 0.125f, 0, "0.875 1 0 0.125 0.25 0.25 0.25")]
    [InlineData(0f, 0.5f, 0.25f, 2, "0.25 0.5 0.75 1 0 0.25 0.5 0.75 1 0 0.25 0.5 0.5")]
    public void The_stepped_slider_runs_its_turns_then_to_its_end_and_stops(float begin, float end, float step, int loop, string expected)
    {
        var bar = Bar(ListKit.Root(), "loading");
        var fx = bar.gameObject.AddComponent<UISlider_effect>();
        (fx.begin, fx.end, fx.step, fx.frequency, fx.loop) = (begin, end, step, 0.1f, loop);
        var seen = new List<string>();
        _e.Step(); // the first step comes with the start
        seen.Add(Show(bar.value));
        while (seen.Count < expected.Split(' ').Length)
        {
            // Two frames of 0.05 s are one period of the 0.1 s frequency, so each reading sees one
            // step.
            _e.Step(2);
            seen.Add(Show(bar.value));
        }
        Assert.Equal(expected, string.Join(' ', seen));
        // The turns are counted down in the public field itself, so it reads 0 after a run with
        // loop 2 too.
        Assert.Equal(0, fx.loop);
    }

    /// <summary>
    /// Rounding hides float noise, and the invariant culture keeps the decimal point whatever the
    /// machine's language.
    /// </summary>
    static string Show(float v) => MathF.Round(v, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The expected places fit an angle of itemY / radius, with the child at (-r·cos, r·sin) from
    /// the middle. For 0.15707964 / 0.1 = π/2 that gives (0, 0.1). The item's own x of 0.5 does not
    /// enter.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.1f, 0f)]       // level with the middle
    [InlineData(0.15707964f, 0f, 0.1f)] // r·π/2 above it
    [InlineData(-0.15707964f, 0f, -0.1f)] // and below it
    public void An_arc_item_bends_its_child_onto_the_circle_around_the_middle(float itemY, float childX, float childY)
    {
        var mid = new GameObject("mid");
        mid.transform.position = new Vector3(0, 0, 0);
        var manager = new GameObject("arc").AddComponent<SliderManager_Lumo>();
        manager.midObj = mid;
        manager.radius = 0.1f;
        var item = new GameObject("item");
        item.transform.position = new Vector3(0.5f, itemY, 0);
        var child = new GameObject("child");
        child.transform.SetParent(item.transform, false);
        var one = item.AddComponent<SliderOne_Lumo>();
        one.InitByOutSide(); // before its first frame: no waiting
        Assert.True(one.isSet);
        _e.Step();
        Assert.Equal(childX, child.transform.position.X, 4);
        Assert.Equal(childY, child.transform.position.Y, 4);
        Assert.Same(manager, SliderManager_Lumo.Instance);
    }

    [Fact]
    public void An_arc_item_left_alone_takes_the_middle_a_moment_after_its_first_frame()
    {
        var mid = new GameObject("mid");
        new GameObject("arc").AddComponent<SliderManager_Lumo>().midObj = mid;
        var item = new GameObject("item");
        new GameObject("child").transform.SetParent(item.transform, false);
        // InitByOutSide is not called here: the first frame sets isInit, and within two more
        // frames (0.1 s) the item must set itself.
        var one = item.AddComponent<SliderOne_Lumo>();
        _e.Step();
        Assert.True(one.isInit);
        _e.Step(2);
        Assert.True(one.isSet);
    }

    [Fact]
    public void The_script_slider_tells_every_change_and_its_initialisation_once_and_picks_colours()
    {
        var c = MemoryLuaClient.Start(("Main", """
            changes = {} inits = {}
            ui = { change = function(v) changes[#changes + 1] = v.X .. "," .. v.Y .. "," .. v.Z .. "," .. v.W end,
                   init = function(v) inits[#inits + 1] = v.X .. "," .. v.Y end }
            function Main() end
            """));
        var root = ListKit.Root();
        ListKit.Child(root, "first");
        var go = ListKit.Child(root, "slider");
        var tex = new Texture2D(256, 2);
        // Red rises from 0 in column 0 to 1 in column 255, so the red that is read back tells
        // which column was sampled.
        for (int x = 0; x < 256; x++) tex.SetPixel(x, 1, new Color(x / 255f, 0, 0, 1));
        tex.Apply();
        var atlas = ListKit.Child(root, "atlas").AddComponent<UIAtlas>();
        atlas.texture = tex;
        var sd = new UISpriteData { name = "strip" };
        sd.SetRect(0, 0, 256, 2);
        atlas.spriteList.Add(sd);
        var sprite = go.AddComponent<UISprite>();
        sprite.atlas = atlas;
        sprite.spriteName = "strip";
        var slider = go.AddComponent<UILuaSlider>();
        _e.Step();
        // Comes before InitSlider because setting the start value already counts as a change and
        // must reach ui.change with the parameters 7 and 9.
        slider.SetData(7, 9, "ui.change");
        slider.InitSlider(3, 0.5f, "");
        Assert.Equal(0, slider.uiType); // an empty name changes nothing, not even the value
        Assert.Equal(1f, slider.value);

        // Three changes follow: 0.5 from this call, then 1 and 0 from the two assignments. ui.init
        // is told once, with the type 3 and the sibling place 2.
        slider.InitSlider(3, 0.5f, "ui.init");
        slider.value = 1f;
        slider.value = 0f;
        Assert.True(!_e.Log.Errors.Any(), string.Join("\n", _e.Log.Errors));
        // (first parameter, value, second parameter, place among its siblings: after the camera and "first")
        Assert.Equal("7.0,0.5,9.0,2.0|7.0,1.0,9.0,2.0|7.0,0.0,9.0,2.0", Read(c, "changes"));
        Assert.Equal("3.0,2.0", Read(c, "inits"));

        Assert.Equal(0f, slider.GetColorFromeSprite().r, 3);
        slider.value = 1f;
        Assert.Equal(1f, slider.GetColorFromeSprite().r, 3); // column 255

        // Without an atlas there is no texture to sample: both calls fall back to white, and the
        // error is logged for the first alone.
        sprite.atlas = null;
        Assert.Equal(Color.white, slider.GetColorFromeSprite());
        Assert.Equal(Color.white, slider.GetColorFromeSprite());
        Assert.Single(_e.Log.Errors, m => m.Contains("cannot be read"));

        // The value is not touched here, so the error about the unknown function comes from
        // SetData itself, once for the repeated name.
        slider.SetData(0, 0, "ui.nothing");
        slider.SetData(0, 0, "ui.nothing");
        Assert.Single(_e.Log.Errors, m => m.Contains("ui.nothing"));
    }

    /// <summary>
    /// Joins the table's entries with '|', so the number, order and content of the calls are
    /// compared in one string.
    /// </summary>
    static string Read(MemoryLuaClient c, string table) => (string)c.State.DoString($"return table.concat({table}, '|')")[0];
}
