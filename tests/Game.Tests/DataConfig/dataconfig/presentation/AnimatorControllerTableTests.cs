/*
 * Checks how the flat animator table becomes an index of state machines. A row with an
 * AnimatorName starts a group, and the unnamed rows after it join that group until the next named
 * row. Group loads rows and asks the store for one machine, which makes the store build its index;
 * the tests then query the returned AnimatorControllerData. Because the store keeps that index,
 * loading new rows changes nothing until a caller passes true as the second argument.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.presentation;

public class AnimatorControllerTableTests
{
    /// <summary>
    /// Row order carries meaning here. Sword gets states 0 to 3, and the row without a StateName
    /// takes no index, so Jump is 3 and not 4. The first row of a group also sets its folder:
    /// Role/Sword/Idle gives the prefix Animation/Role/Sword/.
    /// </summary>
    static readonly string[] Rows =
    {
        // before the first named row: no group
        "StateName=Orphan MotionPath=X",
        "AnimatorName=Sword StateName=Base.Attack01 MotionPath=Role/Sword/Idle AlwaysMotion=1",
        "StateName=Run MotionPath=Run",
        "StateName=Other.Attack01 MotionPath=Role/Sword/Run.anim AlwaysMotion=1",
        // no state name: no group
        "MotionPath=Ignored",
        "StateName=Jump MotionPath=Jump AlwaysMotion=2",
        "AnimatorName=Bow StateName=Idle MotionPath=Idle",
        "StateName=Shoot MotionPath=Bow/Shoot.v2.anim",
        "StateName=Aim MotionPath=Bow.v2/Aim",
    };

    /// <summary>
    /// Without rows the shared Rows are loaded. The lookup passes false, so an index built earlier
    /// in the test would be reused and the new rows ignored; call this before any other successful
    /// lookup.
    /// </summary>
    static AnimatorControllerData Group(TableKit kit, string name, params string[] rows)
    {
        kit.LoadRows(typeof(AnimatorControllerConfig), rows.Length > 0 ? rows : Rows);
        return Assert.IsType<AnimatorControllerData>(ResBinData.Instance.GetAnimatorControllerConfig(name, false));
    }

    public static TheoryData<string, int, string, string, bool> StateCases => new()
    {
        // state, index, clip path, agent slot, built in
        { "Base.Attack01", 0, "Animation/Role/Sword/Idle", "", true },
        // the last part of a dotted name finds the first state that has it
        { "Attack01", 0, "Animation/Role/Sword/Idle", "", true },
        { "Run", 1, "Animation/Role/Sword/Run", "AgentAnimationClip_1", false },
        // a path with an extension is taken as it is, less the extension
        { "Other.Attack01", 2, "Role/Sword/Run", "", true },
        { "Jump", 3, "Animation/Role/Sword/Jump", "AgentAnimationClip_3", false },
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void EachStateOfAGroupHasItsIndexClipAndSlot(string state, int index, string path, string agent, bool always)
    {
        using var kit = new TableKit();
        var sword = Group(kit, "Sword");
        Assert.Equal(("Sword", "Animation/Role/Sword/"), (sword.animatorName, sword.prePath));
        Assert.True(sword.HadMotionKey(state));
        Assert.Equal((index, path, agent, always), (sword.GetIndex(state), sword.FindMotionPath(state), sword.FindAgentName(state), sword.IsAlwaysMotion(state)));
        // Run has no AlwaysMotion and Jump has 2; only 1 counts as built in, so these two are
        // counted and have agent slots.
        Assert.Equal(2, sword.GetNotalwaysMotionCount());
        Assert.Empty(kit.Engine.Log.Errors);
    }

    public static TheoryData<string, string> BowCases => new()
    {
        // a named row without a folder: just the animation folder
        { "Idle", "Animation/Idle" },
        // only the trailing extension goes
        { "Shoot", "Bow/Shoot.v2" },
        // a dot in a folder is no extension
        { "Aim", "Animation/Bow.v2/Aim" },
    };

    [Theory]
    [MemberData(nameof(BowCases))]
    public void PathsTakeThePrefixOnlyWithoutAnExtension(string state, string path)
    {
        using var kit = new TableKit();
        var bow = Group(kit, "Bow");
        Assert.Equal("Animation/", bow.prePath);
        Assert.Equal(path, bow.FindMotionPath(state));
        // None of the Bow state names has a dot, so there are as many keys as states.
        Assert.Equal(3, bow.GetStateIndexDic().Count);
    }

    [Fact]
    public void RowsOutsideAnyGroupAreNotIndexed()
    {
        using var kit = new TableKit();
        var sword = Group(kit, "Sword");
        Assert.False(sword.HadMotionKey("Orphan"));
        Assert.False(sword.HadMotionKey(""));
        // Four states give five keys: Base.Attack01 also adds its last part Attack01, and
        // Other.Attack01 finds that short key taken.
        Assert.Equal(5, sword.GetStateIndexDic().Count);
        Assert.Null(ResBinData.Instance.GetAnimatorControllerConfig("", false));
        Assert.Null(ResBinData.Instance.GetAnimatorControllerConfig("Spear", false));
    }

    [Fact]
    public void NoNameIsTheCallersErrorNotAMissingStateMachine()
    {
        using var kit = new TableKit();
        Group(kit, "Sword");
        // The table is loaded first, so the exception comes from the null name alone; an unknown
        // or empty name gives null instead.
        Assert.Throws<ArgumentNullException>(() => ResBinData.Instance.GetAnimatorControllerConfig(null!, false));
        Assert.Throws<ArgumentNullException>(() => ResBinData.Instance.GetAnimatorControllerConfig(null!, true));
    }

    public static TheoryData<string, string> MissCases => new()
    {
        { "index", "麻烦找战斗策划处理 配置表没有这个状态索引:Fly 状态机名字：Sword" },
        { "path", "麻烦找战斗策划理 配置表没有这个动作路径:Fly 状态机名字：Sword" },
        { "agent", "麻烦找战斗策划处理 配置表没有这个代理动作:Fly 状态机名字：Sword" },
        { "always", "麻烦找战斗策划处理 配置表没有这个常驻配置:Fly 状态机名字：Sword" },
    };

    [Theory]
    [MemberData(nameof(MissCases))]
    public void AnUnknownStateGivesItsNotFoundValueAndIsLoggedOutsideReleaseBuilds(string lookup, string message)
    {
        foreach (bool release in new[] { false, true })
        {
            // Each pass has its own kit, so errors logged in the first pass are not counted in the
            // second.
            using var kit = new TableKit();
            kit.Host.IsReleaseVer = release;
            var sword = Group(kit, "Sword");
            object result = lookup switch
            {
                "index" => sword.GetIndex("Fly"),
                "path" => sword.FindMotionPath("Fly"),
                "agent" => sword.FindAgentName("Fly"),
                _ => sword.IsAlwaysMotion("Fly"),
            };
            // The cast gives the arms the common type object, so the boxed int, bool or string is
            // compared by value.
            Assert.Equal(lookup switch { "index" => -1, "always" => false, _ => (object)"" }, result);
            Assert.Equal(release ? Array.Empty<string>() : new[] { message }, kit.Engine.Log.Errors.ToArray());
            Assert.False(sword.HadMotionKey("Fly"));
        }
    }

    [Fact]
    public void ARepeatedNameIsLoggedAndTheLaterGroupWins()
    {
        using var kit = new TableKit();
        var sword = Group(kit, "Sword",
            "AnimatorName=Sword StateName=A MotionPath=a",
            "AnimatorName=Bow StateName=B MotionPath=b",
            "AnimatorName=Sword StateName=C MotionPath=c",
            "StateName=D MotionPath=d");
        Assert.Equal(new[] { "状态机配置存在2个名字一样的状态机，请战斗策划检查配置表 Sword" }, kit.Engine.Log.Errors.ToArray());
        // The second Sword group replaces the first instead of joining it, so A is gone; D is kept
        // because its unnamed row belongs to the latest group.
        Assert.Equal(new[] { "C", "D" }, sword.GetStateIndexDic().Keys.Order());
    }

    [Fact]
    public void TheIndexIsBuiltOnceAndAResetReadsTheTableAgain()
    {
        using var kit = new TableKit();
        var store = ResBinData.Instance;
        // no table yet: nothing, and the next call tries again
        Assert.Null(store.GetAnimatorControllerConfig("Sword", false));
        var first = Group(kit, "Sword");
        kit.LoadRows(typeof(AnimatorControllerConfig), "AnimatorName=Sword StateName=Walk MotionPath=Walk");
        // The new table has no Run, but without a reset the store hands back the very object built
        // from the old rows.
        Assert.Same(first, store.GetAnimatorControllerConfig("Sword", false));
        // the index keeps what the rows said after their table went
        Assert.Equal("Animation/Role/Sword/Run", first.FindMotionPath("Run"));
        var reset = store.GetAnimatorControllerConfig("Sword", true);
        Assert.NotNull(reset);
        Assert.True(reset!.HadMotionKey("Walk"));
        Assert.False(reset.HadMotionKey("Run"));
        // The reset rebuilt the whole index, not just Sword: Bow was in the earlier rows and is
        // now unknown.
        Assert.Null(store.GetAnimatorControllerConfig("Bow", false));
    }

    [Fact]
    public void TheWholeTableIsKeptUntilTheIndexIsBuilt()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(AnimatorControllerConfig), Rows);
        var store = ResBinData.Instance;
        var all = store.GetAnimatorControllerConfigArray();
        Assert.Equal(Rows.Length, all.items.Count);
        Assert.Same(all, store.GetAnimatorControllerConfigArray());
        store.GetAnimatorControllerConfig("Sword", false);
        // Building the index drops the kept table object, so the next request gives a new one. A
        // caller must not rely on the same instance across that step.
        Assert.NotSame(all, store.GetAnimatorControllerConfigArray());
    }
}
