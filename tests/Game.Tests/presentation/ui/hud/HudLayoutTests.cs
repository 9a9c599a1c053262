/*
 * Checks how head-up names and damage numbers are kept apart. Names go through UIHudSample.Spread,
 * which fills a list with one shift per name, and Collide then judges the shifted boxes. Number
 * lanes are decided by hurt_number_mgr.place in the sample Lua script, so that test starts a Lua
 * client and calls the script directly. The last test measures the height at which a name stands
 * over a model. The constructor and Dispose reset the UI kit around each test, because its state
 * would otherwise carry over.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.ui.hud;

/// <summary>The rules that keep the head-up names and the damage numbers off one another.</summary>
public sealed class HudLayoutTests : IDisposable
{
    readonly TestEngine _e = new(1f / 60f);

    public HudLayoutTests() => UIKit.ResetWithKernel();

    public void Dispose()
    {
        // The Lua client goes before the engine it runs on; the null check covers the tests that
        // start no client.
        LuaClient.Instance?.Destroy();
        UIKit.ResetWithKernel();
        _e.Dispose();
    }

    const float Line = 44f;

    /// <summary>
    /// Shifted centres must be nearer than half the summed widths and also less than a line apart.
    /// Touching is allowed: two 84-wide names exactly 84 apart pass. The half unit absorbs
    /// rounding, so 43.5 up already counts as clear.
    /// </summary>
    static bool Collide((Vector2 at, float width) a, Vector2 sa, (Vector2 at, float width) b, Vector2 sb)
        => MathF.Abs(a.at.X + sa.X - b.at.X - sb.X) < (a.width + b.width) / 2 && MathF.Abs(a.at.Y + sa.Y - b.at.Y - sb.Y) < Line - 0.5f;

    public static TheoryData<string, float[], int> Packs => new()
    {
        // name places "x,y" (UI units, lowest first), each 84 wide -> the most lines any name goes up
        { "one alone", [0, 0], 0 },
        { "two on one spot: the second a line up", [0, 0, 0, 0], 1 },
        { "five wolves in a pack", [0, 0, 10, 2, -12, 4, 20, 6, 5, 8], 1 },
        { "two side by side, apart", [0, 0, 100, 0], 0 },
        { "a row a line apart", [0, 0, 0, 50], 0 },
    };

    [Theory]
    [MemberData(nameof(Packs))]
    public void Names_that_would_cover_one_another_spread_into_a_short_row_not_a_tower(string what, float[] places, int maxUp)
    {
        var names = new List<(Vector2 at, float width)>();
        for (int i = 0; i < places.Length; i += 2) names.Add((new Vector2(places[i], places[i + 1]), 84f));
        var shifts = new List<Vector2>();
        UIHudSample.Spread(names, shifts);
        Assert.Equal(names.Count, shifts.Count);
        // Comparing only with earlier names visits each pair once.
        for (int i = 0; i < names.Count; i++)
            for (int j = 0; j < i; j++)
                Assert.False(Collide(names[i], shifts[i], names[j], shifts[j]), $"{what}: names {j} and {i} cover one another");
        // The first name, the lowest, holds its place and the later ones make room around it.
        Assert.Equal(Vector2.Zero, shifts[0]);
        // The highest shift counted in lines: 44 / 44 gives 1. For the five wolves this rules out
        // a tower, which would reach 4.
        Assert.Equal(maxUp, (int)MathF.Round(shifts.Max(s => s.Y) / Line));
        if (names.Count == 2 && names[1].at == names[0].at) Assert.Equal(new Vector2(0, Line), shifts[1]);
    }

    // the window's edges at -640 and 640: names whose heads stand at or past an edge (still in view) come in whole
    [Theory]
    [InlineData(new float[] { 630 }, new float[] { -32 })]
    [InlineData(new float[] { -650 }, new float[] { 52 })]
    [InlineData(new float[] { 0 }, new float[] { 0 })]
    [InlineData(new float[] { 620, 630 }, new float[] { -22, -32 })]
    public void A_name_at_the_windows_edge_stays_whole_inside_it(float[] xs, float[] across)
    {
        // A name reaches 42 to either side of its centre. At 630 it would end at 672, so it moves
        // -32; at -650 it would start at -692, so it moves 52. Names at 620 and 630 both end up at
        // 598 and must therefore part by height.
        var names = xs.Select(x => (new Vector2(x, 0), 84f)).ToList();
        var shifts = new List<Vector2>();
        UIHudSample.Spread(names, shifts, -640f, 640f);
        for (int i = 0; i < names.Count; i++)
        {
            float x = names[i].Item1.X + shifts[i].X;
            Assert.InRange(x - 42, -640.5f, 640.5f);
            Assert.InRange(x + 42, -640.5f, 640.5f);
            Assert.Equal(across[i], shifts[i].X, 0.01f);
            for (int j = 0; j < i; j++) Assert.False(Collide(names[i], shifts[i], names[j], shifts[j]), $"names {j} and {i} cover one another");
        }
    }

    [Fact]
    public void A_wide_name_over_a_narrow_one_goes_a_line_up_rather_than_far_aside()
    {
        var shifts = new List<Vector2>();
        // Clearing sideways needs (84 + 220) / 2 = 152 between centres. They stand 60 apart, so
        // going aside would cost 92 units against 44 for a line up.
        UIHudSample.Spread([(Vector2.Zero, 84f), (new Vector2(60, 0), 220f)], shifts);
        Assert.Equal(new Vector2(0, Line), shifts[1]);
    }

    [Fact]
    public void Numbers_from_different_sources_take_lanes_side_by_side_and_the_heros_stand_aside_of_its_name()
    {
        var c = MemoryLuaClient.Start(("Main", "hud = require 'sample/hud'\nfunction Main() end"),
            ("sample/hud", File.ReadAllText(Path.Combine(UIKit.ContentDir(), "lua", "sample", "hud.lua"))));
        c.State.DoString("Main()");
        (double across, double up) Place(string source, bool onHero, float x = 0)
        {
            // The invariant culture keeps a decimal point in the Lua source; a decimal comma would
            // split the number into two arguments.
            var r = c.State.DoString($"return hurt_number_mgr.place({x.ToString(System.Globalization.CultureInfo.InvariantCulture)}, 1, 0, '{source}', {(onHero ? "true" : "false")})");
            return (Convert.ToDouble(r[0]), Convert.ToDouble(r[1]));
        }
        // three wolves biting one spot at once: three lanes, each a number's width apart
        var a = Place("wolf1", false);
        var b = Place("wolf2", false);
        var d = Place("wolf3", false);
        Assert.Equal((0d, 0d), a);
        // Only the distances are fixed, not which wolf goes left or right.
        Assert.True(Math.Abs(b.across - a.across) >= 60 && Math.Abs(d.across - a.across) >= 60 && Math.Abs(d.across - b.across) >= 60, $"lanes {a} {b} {d}");
        Assert.Equal(0d, b.up);
        // the same wolf again: its own lane, a line up
        var again = Place("wolf2", false);
        Assert.Equal(b.across, again.across);
        // Numbers stack by 36, a smaller step than the 44 of the names.
        Assert.Equal(36d, again.up);
        // elsewhere, a source starts in the middle lane
        Assert.Equal((0d, 0d), Place("wolf2", false, 5));
        // on the hero: aside of its name (half of "Sample Swordsman" is under 120 pixels)
        c.State.DoString("hurt_number_mgr.clock = hurt_number_mgr.clock + 1");
        var hero = Place("wolf1", true, -5);
        Assert.True(hero.across >= 140, $"a number on the hero at {hero}");
        // past the stacking time the spot is free again
        c.State.DoString("hurt_number_mgr.clock = hurt_number_mgr.clock + 1");
        // wolf3 had a side lane in the first round, so getting the middle one shows that its old
        // lane is forgotten too.
        Assert.Equal((0d, 0d), Place("wolf3", false));
    }

    [Fact]
    public void A_name_stands_over_the_top_of_its_model()
    {
        var tall = GameObject.CreatePrimitive(PrimitiveType.Cube);
        tall.transform.position = new Vector3(0, 0.9f, 0);
        tall.transform.localScale = new Vector3(0.5f, 1.8f, 0.5f);
        var root = new GameObject("hero");
        tall.transform.SetParent(root.transform, true);
        // The cube is centred at 0.9 and 1.8 high, so its top is at 1.8 and the name stands 0.2 to
        // 0.3 above it.
        Assert.InRange(UIHudSample.NameHeight(root), 2.0f, 2.1f);
        var small = GameObject.CreatePrimitive(PrimitiveType.Cube);
        small.transform.position = new Vector3(3, 0.3f, 0);
        small.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        // With its top at 0.6 this model would put the name below 1.3; it gets the same height as
        // an object without a model, which makes 1.3 the lower limit.
        Assert.Equal(1.3f, UIHudSample.NameHeight(small));
        Assert.Equal(1.3f, UIHudSample.NameHeight(new GameObject("no model")));
    }
}
