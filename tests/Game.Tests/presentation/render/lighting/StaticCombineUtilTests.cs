/*
 * Tests how scene groups are sorted into detail levels by name and switched on or off by device
 * level. Scene builds a small "/Root" tree, InitCurrSceneCombine collects its groups, and
 * ChangeGoStateByDeviceLevel then shows the levels below the device level. Collecting must come
 * first, because a level change only touches groups already collected. The results are read from
 * the group lists and from each object's active state.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

public sealed class StaticCombineUtilTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// "Other" is level 0. Otherwise one digit after "Level_" counts, so "Level_12" gives 1, and
    /// text before it is allowed. A name that gives no level returns false with -1.
    /// </summary>
    [Theory]
    [InlineData("Other", true, 0)]
    [InlineData("Level_1", true, 1)]
    [InlineData("Tree_LEVEL_2", true, 2)]
    [InlineData("Level_12", true, 1)]
    [InlineData("Level", false, -1)]
    [InlineData("Level_", false, -1)]
    [InlineData("Level_x", false, -1)]
    [InlineData("Other_2", false, -1)]
    public void A_group_name_gives_its_one_digit_level(string name, bool found, int level)
    {
        Assert.Equal(found, StaticCombineUtil.CheckCurrGoIsLevel(name, out int got));
        Assert.Equal(level, got);
    }

    /// <summary>"/Root" with a decoration child and a child that is no scene; the groups under the decoration.</summary>
    static Dictionary<string, GameObject> Scene()
    {
        var root = new GameObject("Root");
        var deco = new GameObject("Scene_A");
        deco.transform.SetParent(root.transform);
        var notScene = new GameObject("Props");
        notScene.transform.SetParent(root.transform);
        var groups = new Dictionary<string, GameObject>();
        foreach (var name in new[] { "Other", "Level_1", "Level_2", "Level", "level_3", "Other_2" })
        {
            var g = new GameObject(name);
            g.transform.SetParent(deco.transform);
            groups[name] = g;
        }
        // a level group outside a decoration child is never collected
        var stray = new GameObject("Level_3");
        stray.transform.SetParent(notScene.transform);
        groups["stray"] = stray;
        return groups;
    }

    [Fact]
    public void Collecting_keeps_levels_0_and_1_and_skips_names_that_are_no_group()
    {
        var g = Scene();
        var util = new StaticCombineUtil();
        util.InitCurrSceneCombine();

        Assert.Equal(new[] { g["Other"] }, util.Groups(0));
        Assert.Equal(new[] { g["Level_1"] }, util.Groups(1));
        Assert.Equal(new[] { g["Level_2"] }, util.Groups(2));
        // Neither "level_3" in lower case nor the stray group was collected, though both end in 3.
        Assert.Empty(util.Groups(3));
        Assert.True(g["Other"].activeSelf);
        Assert.True(g["Level_1"].activeSelf);
        Assert.False(g["Level_2"].activeSelf);
        // skipped groups keep their state
        Assert.True(g["level_3"].activeSelf);
        Assert.True(g["Other_2"].activeSelf);
        Assert.True(g["stray"].activeSelf);
    }

    /// <summary>
    /// Quality 0 is raised to device level 1, so "Other" stays visible. A group shows when its
    /// level is below the device level: at 3, level 2 is on while level 3 stays off.
    /// </summary>
    [Theory]
    [InlineData(0, 1, new[] { true, false, false })]
    [InlineData(1, 1, new[] { true, false, false })]
    [InlineData(2, 2, new[] { true, true, false })]
    [InlineData(3, 3, new[] { true, true, true })]
    public void A_quality_change_shows_the_levels_below_the_device_level(int quality, int deviceLevel, bool[] shown)
    {
        var g = Scene();
        var extra = new GameObject("Level_3_rocks");
        extra.transform.SetParent(g["Other"].transform.parent);
        var util = new StaticCombineUtil();
        util.InitCurrSceneCombine();

        util.ChangeGoStateByDeviceLevel(null, quality);

        Assert.Equal(deviceLevel, util.DeviceLevel);
        Assert.Equal(shown[0], g["Other"].activeSelf);
        Assert.Equal(shown[1], g["Level_1"].activeSelf);
        Assert.Equal(shown[2], g["Level_2"].activeSelf);
        Assert.False(extra.activeSelf);
    }

    [Fact]
    public void The_same_level_twice_changes_nothing_and_a_fresh_instance_applies_level_2()
    {
        var g = Scene();
        var util = new StaticCombineUtil();
        util.InitCurrSceneCombine();
        util.ChangeGoStateByDeviceLevel(null, 2);
        Assert.True(g["Level_1"].activeSelf);

        // other code switches a group; the same level again leaves it as it is
        g["Level_1"].SetActive(false);
        // Device level 2 is already applied, so the call returns without touching the groups;
        // applying it again would turn Level_1 back on.
        util.ChangeGoStateByDeviceLevel(2, 2);
        Assert.False(g["Level_1"].activeSelf);

        util.ClearCombineMesh();
        util.ChangeGoStateByDeviceLevel(2, 3);
        // With the lists cleared, level 3 has no groups to switch, so Level_2 stays off although 2
        // is below 3.
        Assert.Empty(util.Groups(0));
        Assert.False(g["Level_2"].activeSelf);
    }

    [Fact]
    public void A_scene_without_root_collects_nothing()
    {
        var util = new StaticCombineUtil();
        util.InitCurrSceneCombine();
        Assert.Empty(util.Groups(0));
        // The check is that this does not throw when there is nothing to switch.
        util.ChangeGoStateByDeviceLevel(null, 3);
    }
}
