using System.Text;
using Fixtures;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.attribute;
using NS_Actor;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.LogicSystem.battle.statistics;

/// <summary>The damage meter over a scripted fight on a test clock: the hero (1), its foe (2) and a monster the hero
/// summoned (3) in scene 7.</summary>
public sealed class HurtStatisticsTests : IDisposable
{
    const uint Map = 7;
    readonly TestEngine _engine = new();
    readonly string _root = Path.Combine(Path.GetTempPath(), "meter-" + Guid.NewGuid().ToString("N"));
    readonly HurtStatisticsMgr _meter;
    readonly TestActor _hero = new() { m_IsHero = true }, _foe = new();
    readonly HitMonster _summon = new() { Master = 1 };
    readonly ICurrentScene _scene = WorldTableHooks.Scene;

    sealed class Scene : ICurrentScene
    {
        public uint mSceneId => Map;
    }

    public HurtStatisticsTests()
    {
        LevelActorMgr.Instance.UnInitialize();
        _hero.Data.SetID(1);
        _foe.Data.SetID(2);
        _summon.Data.SetID(3);
        foreach (var a in new IActor[] { _hero, _foe, _summon }) LevelActorMgr.Instance.AddActor(a, a.GetID());
        WorldTableHooks.Scene = new Scene();
        _meter = new HurtStatisticsMgr(_root) { IsActive = true };
    }

    public void Dispose()
    {
        WorldTableHooks.Scene = _scene;
        LevelActorMgr.Instance.UnInitialize();
        _engine.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    void Fight()
    {
        _meter.Statictis(_foe, _hero, 100, 1, 120);
        _meter.Statictis(_foe, _hero, 100, 14, -300);
        _meter.Statictis(_foe, _hero, 100, 1, 90);
        _meter.Statictis(_foe, _summon, 200, 5, 60);
        _meter.Statictis(_hero, _foe, 300, 4, 0);
        _meter.Statictis(_hero, _hero, 400, 3, 50);
    }

    HurtStatisticsSkill Skill(IActor actor, int table, uint skill) => _meter.GetTable(Map, actor.GetID(), table)!.m_skillDic[skill];

    [Fact]
    public void A_fight_fills_totals_spreads_counters_and_ratios_per_table_and_credits_a_summon_to_its_master()
    {
        _meter.IsActive = false;
        _meter.Statictis(_foe, _hero, 100, 1, 5);
        Assert.Empty(_meter.GetMapList());
        _meter.IsActive = true;
        _meter.Statictis(null, _hero, 100, 1, 5);
        Assert.Empty(_meter.GetMapList());

        Fight();
        var map = (HurtStatisticsMap)_meter.GetMapData(Map);
        Assert.Equal((Map, null), (map.ID, map.Name));
        Assert.Equal(new IActor[] { _hero, _foe }, map.ActorList);

        var dealt = _meter.GetTable(Map, 1, 0)!;
        Assert.Equal(570, dealt.Hurt);
        Assert.Equal(new uint[] { 100, 200 }, dealt.SkillList.Select(s => s.ID));
        var attack = dealt.SkillList[0];
        Assert.Equal((510L, 3, 510f / 570f), (attack.Hurt, attack.Count, attack.Ratio));
        var ordinary = attack.m_hurtTypeDic[1];
        Assert.Equal(("普通攻击", 2, 210L, 90L, 105L, 120L), (ordinary.Name, ordinary.Count, ordinary.Hurt64, ordinary.MinHurt, ordinary.AvgHurt, ordinary.MaxHurt));
        Assert.Equal(210f / 510f, ordinary.Ratio);
        Assert.Equal(("暴击", 300L), (attack.m_hurtTypeDic[14].Name, attack.m_hurtTypeDic[14].Hurt));
        var target = attack.TargetList.Single();
        Assert.Equal((_foe, 510L, 2, 1, 0, 0, 1f), (target.Actor, target.Hurt, target.HitCount, target.AdvancedCount, target.DodgeCount, target.OtherCount, target.Ratio));
        // the summon's physical critical strike counts as another hit, for the master
        Assert.Equal(1, dealt.SkillDic[200].TargetList.Single().OtherCount);
        Assert.Equal(_hero, _meter.GetTable(Map, 2, 2)!.SkillDic[200].TargetList.Single().Actor);
        Assert.Equal(570, _meter.GetTable(Map, 2, 2)!.Hurt);

        // a dodge of 0: counted once, spread 0, the target's dodge counter; no ratio while the totals are 0
        var dodge = Skill(_foe, 0, 300);
        var dodged = dodge.HurtTypeList.Single();
        Assert.Equal(("闪避", 1, 0L, 0L, 0L, 0f), (dodged.Name, dodged.Count, dodged.MinHurt, dodged.AvgHurt, dodged.MaxHurt, dodged.Ratio));
        Assert.Equal((1, 0f), (dodge.TargetList.Single().DodgeCount, dodge.TargetList.Single().Ratio));

        // healing oneself: the skill appears in both healing tables, empty
        foreach (int table in new[] { 1, 3 })
        {
            var heal = Skill(_hero, table, 400);
            Assert.Equal((0L, 0, 0, 0), (heal.Hurt, heal.Count, heal.HurtTypeList.Count, heal.TargetList.Count));
        }
        Assert.Empty(_meter.GetTable(Map, 1, 3)!.SkillList.SelectMany(s => s.TargetList));
    }

    [Fact]
    public void A_cleared_or_removed_map_fills_again_from_nothing()
    {
        Fight();
        _meter.ClearAllData();
        Assert.Empty(_meter.GetMapList());
        Fight();
        // the second fight alone: nothing of the first is added to it
        Assert.Equal(570, _meter.GetTable(Map, 1, 0)!.Hurt);
        Assert.Equal((510L, 3), (Skill(_hero, 0, 100).Hurt, Skill(_hero, 0, 100).Count));
        Assert.Equal(2, Skill(_hero, 0, 100).m_hurtTypeDic[1].Count);
        Assert.Equal(new IActor[] { _hero, _foe }, _meter.GetActorList(Map));
        Assert.Single(_meter.GetMapList());

        _meter.RemoveMap(Map);
        Assert.Empty(_meter.GetMapList());
        Fight();
        Assert.Equal(570, _meter.GetTable(Map, 1, 0)!.Hurt);
        Assert.Equal(570, _meter.GetTable(Map, 2, 2)!.Hurt);
        Assert.Single(_meter.GetMapList());
    }

    [Fact]
    public void The_lists_keep_their_order_for_five_seconds_after_a_sort_whatever_the_totals()
    {
        var clock = _engine.Clock;
        Fight();
        var dealt = _meter.GetTable(Map, 1, 0)!;
        // no sort in the first five seconds after start-up
        _meter.Statictis(_foe, _summon, 200, 5, 1000);
        Assert.Equal(new uint[] { 100, 200 }, dealt.SkillList.Select(s => s.ID));
        clock.Advance(6);
        _meter.Statictis(_foe, _summon, 200, 5, 1);
        Assert.Equal(new uint[] { 200, 100 }, dealt.SkillList.Select(s => s.ID));
        clock.Advance(4.9);
        _meter.Statictis(_foe, _hero, 100, 1, 5000);
        Assert.Equal(new uint[] { 200, 100 }, dealt.SkillList.Select(s => s.ID));
        clock.Advance(0.2);
        _meter.Statictis(_foe, _hero, 100, 1, 1);
        Assert.Equal(new uint[] { 100, 200 }, dealt.SkillList.Select(s => s.ID));
        Assert.Equal(new[] { 1, 14 }, Skill(_hero, 0, 100).HurtTypeList.Select(h => h.m_hurtKey));
    }

    public static TheoryData<int, string, string> Keys => new()
    {
        { 1, "普通攻击", "hit" }, { 2, "未知：2", "other" }, { 3, "恢复", "" }, { 4, "闪避", "dodge" }, { 5, "物理会心一击", "other" },
        { 6, "元素会心一击", "other" }, { 11, "凌波微步", "other" }, { 12, "格挡", "" }, { 13, "暴击格挡", "advanced" },
        { 19, "必杀", "advanced" }, { 100, "新神器攻击", "other" }, { 103, "新神器生成护盾", "other" }, { -1, "未知：-1", "other" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_hurt_key_has_its_name_and_target_counter(int key, string name, string counter)
    {
        var target = new HurtStatisticsTarget();
        target.SetCount(key);
        string raised = string.Join(",", new[] { ("hit", target.HitCount), ("advanced", target.AdvancedCount), ("dodge", target.DodgeCount), ("other", target.OtherCount) }
            .Where(c => c.Item2 == 1).Select(c => c.Item1));
        Assert.Equal(counter, raised);
        Assert.Equal(name, new HurtStatisticsHurtType { m_hurtKey = key }.Name);
    }

    [Fact]
    public void The_smallest_value_saturates_and_lookups_of_unknown_maps_and_actors_behave()
    {
        _meter.Statictis(_foe, _hero, 100, 1, long.MinValue);
        Assert.Equal(long.MaxValue, Skill(_hero, 0, 100).Hurt);

        Assert.Null(_meter.GetSkillList(Map, 99, 0));
        Assert.Contains(_engine.Log.Errors, e => e.Contains("actorID不存在：99"));
        Assert.Null(_meter.GetHurtTypeList(Map, 1, 0, 555));
        Assert.Null(_meter.GetTargetList(Map, 1, 1, 100));
        Assert.Same(Skill(_hero, 0, 100).TargetList, _meter.GetTargetList(Map, 1, 0, 100));

        // an unknown map is made empty; removing it and clearing leave nothing
        Assert.Empty(_meter.GetActorList(8));
        Assert.Equal(new uint[] { Map, 8 }, _meter.GetMapList().Select(m => m.ID));
        _meter.RemoveMap(8);
        _meter.RemoveMap(42);
        Assert.Equal(new uint[] { Map }, _meter.GetMapList().Select(m => m.ID));
        _meter.ClearAllData();
        Assert.Empty(_meter.GetMapList());
        Assert.Empty(_meter.m_mapDic);
    }

    [Fact]
    public void A_text_goes_to_a_plain_file_name_in_the_folder_with_one_mark_and_appended_lines()
    {
        _meter.OutPutToText("总计 570", "fight");
        _meter.OutPutToText("second", "fight");
        byte[] bytes = File.ReadAllBytes(Path.Combine(_root, HurtStatisticsMgr.FolderName, "fight.txt"));
        Assert.Equal([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("总计 570\nsecond\n")], bytes);

        foreach (string name in new[] { "../x", "/x", "a/b", "a\\b", "..", "", "c:x" })
        {
            _meter.OutPutToText("no", name);
            Assert.Contains(_engine.Log.Errors, e => e.Contains("refused the file name \"" + name + "\""));
        }
        Assert.Equal(new[] { "fight.txt" }, Directory.GetFiles(Path.Combine(_root, HurtStatisticsMgr.FolderName)).Select(Path.GetFileName));
        Assert.False(File.Exists(Path.Combine(_root, "x.txt")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_reaches_the_caller()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, HurtStatisticsMgr.FolderName), "a file where the folder goes");
        Assert.ThrowsAny<IOException>(() => _meter.OutPutToText("x", "fight"));
    }

    [Fact]
    public void Popup_records_come_back_most_recent_first_once_each()
    {
        var a = HurtInfor.Get();
        var b = HurtInfor.Get();
        HurtInfor.Recovery(b);
        HurtInfor.Recovery(a);
        HurtInfor.Recovery(a);
        HurtInfor.Recovery(null);
        Assert.Same(a, HurtInfor.Get());
        Assert.Same(b, HurtInfor.Get());
        a.SetData(-120, 14, true, _hero, _foe, false);
        Assert.Equal((-120L, 14, true, _hero, _foe, false), (a.text, a.hurtType, a.bHeroAttack, a.caster, a.hit, a.isNormalSkill));
        HurtInfor.Recovery(a);
        HurtInfor.Recovery(b);
    }
}
