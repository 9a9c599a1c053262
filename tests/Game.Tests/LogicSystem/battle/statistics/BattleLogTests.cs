using System.Collections;
using Fixtures;
using Game.Tests.BasicSystem.net;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.battle.statistics;

/// <summary>The battle logs' records after a scripted battle of the hero (id 5, level 30).</summary>
public sealed class BattleLogTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly RecordingNotifier _notifier = new();
    readonly ILuaNotifier _saved = KernelHooks.Notifier;
    readonly SkillSysStatisticsLog _log = new();
    readonly TestActor _hero = new() { m_IsHero = true }, _monster = new();

    public BattleLogTests()
    {
        LevelActorMgr.Instance.UnInitialize();
        _hero.Data.SetID(5);
        _hero.Data.level = 30;
        _monster.Data.SetIntValue(ActorData.U_ACTOR_BASE_MODE_ID_ATTR, 2001);
        KernelHooks.Notifier = _notifier;
        BatchTimes.Instance.Clear();
    }

    public void Dispose()
    {
        _log.UnInitialize();
        BatchTimes.Instance.Clear();
        KernelHooks.Notifier = _saved;
        LevelActorMgr.Instance.UnInitialize();
        _engine.Dispose();
    }

    static Hashtable Record(StatisticsLogBase log) => log.m_htb;

    [Fact]
    public void Skill_uses_and_damage_are_listed_in_order_of_first_use_with_32_bit_values()
    {
        _log.StatisticsSkill(10, _hero);
        _log.StatisticsSkill(11, _hero);
        _log.StatisticsSkill(10, _hero);
        _log.StatisticsSkill(12, _monster);
        // a hero hit of 120 HP with skill 10, and 30 by the hero's summon 2001
        _log.StatictisHP(_monster, true, 10, 0, 880, 1000);
        _log.StatictisHP(_monster, true, 0, 2001, 850, 880);
        _log.StatictisHP(_monster, false, 11, 0, 800, 850);
        _log.StatictisHP(_monster, true, 11, 0, 900, 800);
        _log.ToSrv("acc", "s1", "battle-9");

        var uses = Record(_log.m_skillUse);
        Assert.Equal(("UserBatSkill", 10, 2, 11, 1), (uses["type"], uses["iSkill1ID"], uses["iSkill1"], uses["iSkill2ID"], uses["iSkill2"]));
        Assert.False(uses.ContainsKey("iSkill3ID"));
        var damage = Record(_log.m_skillHurt);
        Assert.Equal(("UserBatDam", 10, 120, 2001, 30), (damage["type"], damage["iSkill1ID"], damage["iSkill1Damage"], damage["iMonster1ID"], damage["iMonster1Damage"]));
        Assert.False(damage.ContainsKey("iSkill2ID"));
        Assert.IsType<int>(damage["iSkill1Damage"]);
    }

    [Fact]
    public void The_battle_record_books_losses_by_wave_caps_its_lists_and_boxes_64_bit_values()
    {
        _log.Initialize();
        // before any level trigger: wave 0
        _log.StatictisHP(_hero, false, 0, 0, 900, 1000);
        _log.StatictisHP(_hero, false, 0, 0, 900, 900);
        _log.StatictisHP(_hero, false, 0, 0, 950, 900);
        _log.Relive(_hero);
        _log.Relive(_monster);
        for (int wave = 1; wave <= 10; wave++)
        {
            Messenger.Broadcast(MSG_DEFINE.MSG_LEVEL_TRIGGER_DONE, 1, wave, 0);
            _log.HitHeroHP(_hero, 100, 100 - wave);
        }
        // a revive in a wave that lost nothing is not reported
        Messenger.Broadcast(MSG_DEFINE.MSG_LEVEL_TRIGGER_DONE, 1, 20, 0);
        _log.Relive(_hero);
        for (int i = 0; i < 12; i++) _log.m_battleLog.AddKiller(_monster, _hero);
        _log.m_battleLog.AddKiller(_monster, _monster);
        _log.RecoverHp(7);
        _log.ToSrv("", "", "");

        var battle = Record(_log.m_battleLog);
        Assert.Equal("UserBatPro", battle["type"]);
        Assert.Equal(1L, battle["iRevive1Wave"]);
        Assert.False(battle.ContainsKey("iRevive2Wave"));
        Assert.Equal(Enumerable.Repeat((object)2001L, 11), Enumerable.Range(1, 11).Select(i => battle[$"iKiller{i}ID"]));
        Assert.False(battle.ContainsKey("iKiller12ID"));
        Assert.Equal(new object[] { 100L, 1L, 2L, 3L, 4L, 5L, 6L, 7L, 8L, 9L }, Enumerable.Range(1, 10).Select(i => battle[$"iWave{i}Loss"]));
        Assert.False(battle.ContainsKey("iWave11Loss"));
        Assert.Equal((7L, 50L), (battle["iHPs"], battle["iHitReply"]));

        _log.Reset();
        Assert.Equal(0, BatchTimes.Instance.CurBatchTimes);
        Assert.Empty(_log.m_battleLog.m_htb);
        Assert.Equal((0L, 0L), (_log.m_battleLog.m_absorbHP, _log.m_battleLog.m_recoverHP));
    }

    [Fact]
    public void The_head_takes_the_hero_when_the_level_has_one_and_keeps_it_after()
    {
        _log.ToSrv("a", "b", "c");
        var head = new Hashtable();
        _log.AddHead(head);
        Assert.Equal(("", 0), (head["iRoleID"], head["iRoleLevel"]));
        LevelActorMgr.Instance.AddActor(_hero, 5);
        _log.ToSrv("acc", "s1", "battle-9");
        LevelActorMgr.Instance.UnInitialize();
        _log.ToSrv("acc2", "s2", "battle-10");
        _log.AddHead(head);
        _log.AddHead(null);
        Assert.Equal(("acc2", "5", "s2", 0, 30, "battle-10"), (head["iUin"], head["iRoleID"], head["iServerID"], head["iVIPLevel"], head["iRoleLevel"], head["iBatID"]));
        Assert.IsType<int>(head["dtEventTime"]);
        Assert.Equal(-1, new BattleLog().CurBatchNum);
    }

    public static TheoryData<string, uint, string?> Watches => new()
    {
        { "normal", 100, "MSG_SKILL_USE_NORMALSKILL" }, { "normal", 103, "MSG_SKILL_USE_NORMALSKILL" }, { "normal", 104, null }, { "normal", 99, null },
        { "other", 103, null }, { "other", 104, null }, { "other", 105, "MSG_SKILL_USE_COMMONSKILL" }, { "other", 99, "MSG_SKILL_USE_COMMONSKILL" },
        { "id", 100, " MSG_NOTIFY_SKILL_USE" }, { "id", 101, null }, { "stopped", 100, null },
    };

    [Theory]
    [MemberData(nameof(Watches))]
    public void The_skill_watch_tells_the_scripts_of_a_watched_use_until_it_stops(string watch, uint skill, string? message)
    {
        var uses = _log.GetSkillUseLog();
        if (watch == "normal") uses.StartCheckSkillType(100, true);
        if (watch == "other") uses.StartCheckSkillType(100, false);
        if (watch is "id" or "stopped") uses.StartCheckSkillID(100);
        if (watch == "stopped") uses.StopCheck();
        uses.CastSkill(skill, _hero);
        uses.CastSkill(skill, _monster);
        Assert.Equal(message == null ? [] : new[] { message }, _notifier.Commands);
    }

    [Fact]
    public void The_wave_counter_follows_level_triggers_until_it_is_uninitialised()
    {
        var waves = BatchTimes.Instance;
        waves.Initialize();
        Messenger.Broadcast(MSG_DEFINE.MSG_LEVEL_TRIGGER_DONE, 1, 3, 0);
        Assert.Equal(3, waves.CurBatchTimes);
        waves.MutiAddBathTimes();
        Assert.Equal(4, waves.CurBatchTimes);
        waves.Clear();
        Assert.Equal(0, waves.CurBatchTimes);
        waves.UnInitialize();
        Messenger.Broadcast(MSG_DEFINE.MSG_LEVEL_TRIGGER_DONE, 1, 5, 0);
        Assert.Equal(0, waves.CurBatchTimes);
    }
}
