/*
 * Checks how a configured effect is chosen, named, played and stopped, and how renderers are
 * searched and classified. The constructor puts rows into the config tables and fixes the hardware
 * and quality levels through static hooks; the tests then ask EffectUtils for a variant by body
 * model or a name by quality level. One test carries a row through EffectCtrlUtil to an actor's
 * controller, with a recording manager as the global instance. Because those hooks and that
 * instance are static, Dispose has to clear them after each test.
 */
using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.effects;

public sealed class EffectSelectionTests : IDisposable
{
    readonly TableKit _kit = new();
    readonly HardwareManager _hw = new() { TestLevel = 1 };

    public EffectSelectionTests()
    {
        GameKit.ResetCore();
        QualitySettingMgr.Reset();
        QualitySettingMgr.Hardware = () => _hw;
        QualitySettingMgr.CurrentLevel = () => 1;
        // Row 2 names rows 3 and 4 as its variants, and conSexType differs in all three, so the
        // returned effectName tells which row was picked. Row 5 has a different name in every
        // quality column, while row 6 leaves the contort and high columns empty.
        _kit.LoadRows(typeof(EffectConfig),
            "id=1 effectName=plain",
            "id=2 conSexType=2 effectName=female effectIdSet=[3,4]",
            "id=3 conSexType=1 effectName=male",
            "id=4 conSexType=4 effectName=monkey",
            "id=5 effectName=n lowEffectName=l lowContortEffectName=c HighEffectName=h",
            "id=6 effectName=n lowEffectName=l visibleTarget=1",
            "id=7 effectName=seven lastTime=1500 delayTime=0 hangPoint=0");
    }

    public void Dispose()
    {
        NewEffectManager.Instance = null!;
        KernelHooks.Reset();
        _hw.UnInitialize();
        // The Hardware hook captures this instance's _hw, so leaving it in place would hand a
        // finished test's object to the next one.
        QualitySettingMgr.Reset();
        _kit.Dispose();
    }

    static TestActor Actor(int configId, bool hero, bool monster = false)
    {
        var a = new TestActor();
        a.SetObject(0, new GameObject("a"), configId, new ActorData());
        (a.m_IsHero, a.m_IsMonster) = (hero, monster);
        return a;
    }

    /// <summary>
    /// Columns are effect id, actor config id, hero flag, findChild and expected name, with an
    /// empty name standing for an invalid record. Config 100000 fits conSexType 1 and 100001 fits
    /// 2; 100004 fits none of the three rows, so the search falls back to row 2.
    /// </summary>
    public static TheoryData<uint, int, bool, bool, string> Variants => new()
    {
        { 2, 100001, true, true, "female" },   // the model fits the row
        { 2, 100000, true, true, "male" },     // the first fitting variant
        { 2, 100000, true, false, "" },        // no search: the empty record
        { 2, 100004, true, true, "female" },   // nothing fits: the row itself
        { 2, 100000, false, true, "female" },  // a monster is neither hero nor player
        { 2, 100000, false, false, "" },
        { 1, 100003, true, false, "plain" },   // no condition
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_variant_fits_the_actors_body_model(uint id, int configId, bool hero, bool findChild, string name)
    {
        var ec = EffectUtils.GetEffectCfgByModeType(id, Actor(configId, hero), findChild);
        Assert.Equal(name, ec.Invalid() ? "" : ec.effectName);
    }

    /// <summary>
    /// Columns are quality level, effect id, side and expected name. For row 5, level 1 takes the
    /// low name, 2 the contort name, 4 the high name, and both 0 and 3 the plain one.
    /// </summary>
    public static TheoryData<int, uint, bool, string> Names => new()
    {
        { 1, 5, true, "l" },
        { 2, 5, true, "c" },
        { 3, 5, true, "n" },
        { 0, 5, true, "n" },
        { 4, 5, true, "h" },
        { 1, 5, false, "l" },
        { 1, 6, true, "l" },   // shown for the hero's side only
        { 1, 6, false, "" },
        { 4, 6, true, "" },    // an empty high variant shows nothing
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_name_follows_the_quality_level_and_the_side(int level, uint id, bool heroSide, string name)
    {
        // The side not under test gets 9, a level no case uses, so reading the wrong column can't
        // pass as the level being tested.
        _kit.LoadRows(typeof(QualitySetting), FormattableString.Invariant($"quality=1 DeviceGradeLevel=[1] selfEffect={(heroSide ? level : 9)} theOthersEffect={(heroSide ? 9 : level)}"));
        var ec = ResBinData().GetEffectCfgByID(id);
        Assert.Equal(name, EffectUtils.GetEffectName(ec, heroSide, false));
        // the same through an actor: the hero is the hero's side
        Assert.Equal(name, EffectUtils.GetEffectName(ec, Actor(100000, heroSide), null, false));
    }

    static NS_DataCenter.ResBinData ResBinData() => NS_DataCenter.ResBinData.Instance;

    [Fact]
    public void A_configured_effect_plays_and_stops_under_both_halves_of_its_id()
    {
        // Instant runs the load callback inside CreateEffect, so the record is complete once
        // PlayEffect returns.
        var mgr = new FakeEffectManager { Instant = true };
        NewEffectManager.Instance = mgr;
        var a = Actor(100000, true);
        var ctrl = new ActorEffectCtrl();
        a.AddComponent(ctrl);
        EffectCtrlUtil.Instance.PlayEffect(7, a);
        // The id fills both 16-bit halves: 7 * 65536 + 7 = 458759.
        Assert.Equal(458759u, EffectCtrlUtil.GroupId(7));
        var rec = Assert.Single(ctrl.GetEffectInfo(458759)!.lstEffectData);
        Assert.Equal(("seven", true), (rec.name, rec.bForceCreate));
        // lastTime is in milliseconds in the table, so 1500 becomes 1.5 seconds.
        Assert.Equal(1.5f, rec.fLastTime, 4);
        EffectCtrlUtil.Instance.StopEffect(7, a);
        Assert.Null(ctrl.GetEffectInfo(458759));
        Assert.Equal(new[] { "seven" }, mgr.Recovered);
    }

    [Fact]
    public void A_renderer_draws_an_effect_with_a_particle_system_or_only_effect_shaders()
    {
        var go = new GameObject("m");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = new Material?[] { new(Shader.Find("Unlit/Color")!) };
        Assert.False(EffectUtils.IsEffect(r));
        r.sharedMaterials = new Material?[] { null };
        // An empty material slot doesn't count as an ordinary shader, so the renderer still passes
        // as an effect.
        Assert.True(EffectUtils.IsEffect(r));
        go.AddComponent<ParticleSystem>();
        r.sharedMaterials = new Material?[] { new(Shader.Find("Unlit/Color")!) };
        // The particle system decides here, since the same material gave false without it.
        Assert.True(EffectUtils.IsEffect(r));
    }

    [Fact]
    public void The_child_search_goes_as_deep_as_allowed()
    {
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid").transform;
        mid.SetParent(root);
        var deep = new GameObject("deep");
        deep.transform.SetParent(mid);
        deep.AddComponent<MeshRenderer>();
        Assert.NotNull(EffectUtils.FindChildWithName<MeshRenderer>(root, "deep"));
        // The predicate accepts every child, so the null comes from the zero depth arguments and
        // not from a failed match.
        Assert.Null(EffectUtils.FindChild<MeshRenderer>(root, _ => true, 0, 0));
        // The name matches, but mid has no MeshRenderer of its own, and the one on its child is
        // not returned in its place.
        Assert.Null(EffectUtils.FindChildWithName<MeshRenderer>(root, "mid"));
    }
}
