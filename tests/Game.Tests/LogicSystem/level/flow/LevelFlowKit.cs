using Engine;
using Fixtures;
using Framework;
using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.actor.monster;
using Game.Tests.LogicSystem.level.objects;
using NS_Actor;
using NS_Level;
using NS_Monster;
using Tools.SampleTables;

namespace Game.Tests.LogicSystem.level.flow;

/// <summary>
/// The monster world with a level of its own: level 1001 allows 10 living monsters; 200020 is a breakable object
/// (type 6), 200021 leaves its body 2500 ms, 200022 is on the hero's side (faction 1, every other monster 2);
/// general 5 sets the splash at 3 kills; globals 5020101 and 5020102 put the dissolve at 1 s before the end. The
/// hero (id 1) is a registered actor flagged as the hero.
/// </summary>
public sealed class LevelFlowKit : IDisposable
{
    public const int Wolf = MonsterKit.Sample, Smash = 200020, Lasting = 200021, Friend = 200022;
    public const uint Level = 1001;
    public readonly MonsterKit Kit = new();
    public readonly Monster Hero;
    readonly Callback<IActor> _born;

    static string[] R(params string[] cells) => cells;

    public LevelFlowKit()
    {
        var monsters = SampleRows.Tables.First(x => x.Name == "dataconfig_monsterproperty");
        AvatarKit.Load(new SampleTable(monsters.Name, monsters.About, monsters.Rows.Concat(new[]
        {
            R("id=200020", "name=crate", "type=6", "resID=2002", "fightAttrID=200002"),
            R("id=200021", "name=lasting", "type=1", "resID=2002", "fightAttrID=200002", "disappearTime=2500"),
            R("id=200022", "name=friend", "type=1", "resID=2002", "fightAttrID=200002"),
        }).ToArray()));
        AvatarKit.Load(new SampleTable("dataconfig_levelconfig", "a level of ten", R("id=1001", "levelType=1", "MapType=1", "allowMaxMonster=10", "PkField=1")));
        AvatarKit.Load(new SampleTable("dataconfig_generalconfig", "the splash threshold", R("id=5", "para1= 3 ")));
        AvatarKit.Load(new SampleTable("dataconfig_globalconfig", "the dissolve", R("id=5020101", "GlobalValue=400"), R("id=5020102", "GlobalValue=600"),
            R("id=2222022", "GlobalValue=200002")));
        LevelObjectMgr.ResetForTests();
        LevelObjectMgr.FactoryOverride = Kit.Factory;
        LevelObjectMgr.Pools = new ParkingPools();
        Hero = Kit.Make(Wolf, 1);
        Hero.m_IsHero = true;
        Hero.m_IsMonster = false;
        Hero.m_data!.m_FactionID = 1;
        _born = a => { if (a.GetActorData() is { } d && !ReferenceEquals(a, Hero)) d.m_FactionID = a.GetConfigID() == Friend ? 1UL : 2UL; };
        Messenger.AddListener(LevelObjectMgr.MSG_MONSTER_BORN, _born);
    }

    public TestEngine Engine => Kit.Engine;

    /// <summary>Steps frames (0.1 s each) with the global timers and finishes the model loads.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            while (Kit.Res.Pending.Count > 0) Kit.Res.Complete();
            GlobalTimer.Instance.Update();
        }
    }

    public static LevelFlock Flock(int group, TriggerBirth birth, float param, TriggerType trig, int link, params int[] roles)
    {
        var f = new LevelFlock();
        f.Trigger.groupNo = group;
        f.Trigger.Birth = birth;
        f.Trigger.birthParam = param;
        f.Trigger.Trig = trig;
        f.Trigger.monsterIndex = link;
        f.Trigger.normalAttr.Set(0, 0, 0, 0, 0, 1, 4, 2, 4);
        f.SetMonster(roles.Select((r, i) =>
        {
            var m = new LevelMonster { RoleID = r };
            m.normalAttr.Set(i, 0, 3, 0, 0, -1, 1, 1, 1);
            return (LevelMonster?)m;
        }).ToArray());
        return f;
    }

    /// <summary>The object manager's data centre holding these flocks.</summary>
    public LevelBatchDataCenter Data(params LevelFlock[] flocks)
    {
        var dc = LevelObjectMgr.Instance.GetLevelBatchDataCenter()!;
        dc.m_DataInfo = new LevelDataInfo { Flock = flocks, LevelFlockCount = flocks.Length };
        return dc;
    }

    /// <summary>A killing blow on the current HP (the kit's monsters start with none).</summary>
    public static void Kill(IMonster m)
    {
        if (m.GetActorData() is { } d)
        {
            d.MaxHp = Math.Max(d.MaxHp, 100UL);
            d.Hp = (long)d.MaxHp;
        }
        m.CastSkillHurt(1, new List<cs.CSHurt> { new() { key = 37, value = -10_000_000 } }, null, 0, false, false, true, null);
    }

    public void Dispose()
    {
        Messenger.RemoveListener(LevelObjectMgr.MSG_MONSTER_BORN, _born);
        LevelObjectMgr.FactoryOverride = null;
        LevelObjectMgr.ResetForTests();
        LevelActorMgr.Instance.DestroyAllActors();
        Kit.Dispose();
    }
}
