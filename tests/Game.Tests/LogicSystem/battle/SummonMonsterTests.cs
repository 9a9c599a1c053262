using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.actor.monster;
using NS_Actor;
using NS_Level;
using NS_Monster;
using NS_SkillSys;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.battle;

/// <summary>The level's pools make each monster through the kit's factory, its model at once.</summary>
public sealed class FactoryPools(MonsterKit kit, Func<ulong> id) : ILevelObjectPools
{
    public IMonster? PopMonster(int roleId)
    {
        var m = (Monster)kit.Factory.CreateActorByType(3, id(), roleId, null, null, true, null, -1)!;
        while (kit.Res.Pending.Count > 0) kit.Res.Complete();
        kit.Made.Add(m);
        return m;
    }
    public void PushMonster(IMonster monster) { }
    public void CleanMonsterPool() { }
    public void PreCreateMonsters(Dictionary<int, int> monsters, bool isSrvControl, Callback<string>? callback, float multiple, bool clientTrees) { }
    public NS_Beast.IBeast? PopBeast(int roleId, IActor? owner) => null;
    public void PushBeast(NS_Beast.IBeast beast, IActor? owner) { }
    public void CleanBeastPool(bool force) { }
}

/// <summary>Summons made by the factory as the level makes them: 200030 follows its master (at most two), 200031 does not.</summary>
public sealed class SummonMonsterTests : IDisposable
{
    readonly MonsterKit _kit = new();
    ulong _next = 100;

    /// <summary>Pools that have nothing and a level without a factory: no monster is made.</summary>
    sealed class ParkingNothing : ILevelObjectPools
    {
        public IMonster? PopMonster(int roleId) => null;
        public void PushMonster(IMonster monster) { }
        public void CleanMonsterPool() { }
        public void PreCreateMonsters(Dictionary<int, int> monsters, bool isSrvControl, Callback<string>? callback, float multiple, bool clientTrees) { }
        public NS_Beast.IBeast? PopBeast(int roleId, IActor? owner) => null;
        public void PushBeast(NS_Beast.IBeast beast, IActor? owner) { }
        public void CleanBeastPool(bool force) { }
    }

    public SummonMonsterTests()
    {
        var t = SampleRows.Tables.First(x => x.Name == "dataconfig_monsterproperty");
        AvatarKit.Load(new SampleTable(t.Name, t.About, t.Rows.Concat(new[]
        {
            new[] { "id=200030", "name=follower", "type=1", "resID=2002", "fightAttrID=200002", "summonMaxNum=2", "destroyCondition=8" },
            new[] { "id=200031", "name=stayer", "type=1", "resID=2002", "fightAttrID=200002" },
            new[] { "id=200032", "name=free", "type=1", "resID=2002", "fightAttrID=200002", "summonMaxNum=1" },
        }).ToArray()));
        LevelObjectMgr.Pools = new FactoryPools(_kit, () => _next++);
        SummonMonsterMgr.Instance.ResetData();
    }

    public void Dispose()
    {
        SummonMonsterMgr.Instance.ResetData();
        LevelObjectMgr.Pools = new PreloadPools();
        _kit.Dispose();
    }

    IMonster Summon(IActor master, uint id) => SummonMonsterMgr.Instance.CreateSummonActor(master, id, new System.Numerics.Vector3(1, 0, 1), System.Numerics.Vector3.Zero)!;

    [Fact]
    public void A_third_summon_over_the_limit_first_kills_the_oldest_and_the_limit_counts_the_ones_that_stay_too()
    {
        var master = _kit.Make(MonsterKit.Sample, 7);
        var a = Summon(master, 200030);
        var b = Summon(master, 200030);
        Assert.Equal(master.GetID(), a.GetMasterID());
        Assert.False(a.IsDied);
        var c = Summon(master, 200030);
        Assert.True(a.IsDied);
        Assert.False(b.IsDied || c.IsDied);
        Assert.Equal(new[] { b.GetID(), c.GetID() }, SummonMonsterMgr.Instance.m_dictMasterMonster[master.GetID()]);
        // no limit: any number stays
        var stayers = Enumerable.Range(0, 3).Select(_ => Summon(master, 200031)).ToList();
        Assert.DoesNotContain(stayers, s => s.IsDied);
        // the limit counts the master's followers: a kind that does not follow it is not held to it
        var free = Enumerable.Range(0, 3).Select(_ => Summon(master, 200032)).ToList();
        Assert.DoesNotContain(free, s => s.IsDied);
    }

    [Fact]
    public void A_masters_death_kills_its_followers_newest_first_and_spares_the_others()
    {
        var master = _kit.Make(MonsterKit.Sample, 7);
        var a = Summon(master, 200030);
        var b = Summon(master, 200030);
        var stayer = Summon(master, 200031);
        var order = new List<ulong>();
        Callback<IActor> heard = m => order.Add(m.GetID());
        Messenger.AddListener(SummonMonsterMgr.MSG_MONSTER_DEATH, heard);
        master.ForceDeath(false, 0, 0, false, 0);
        Messenger.RemoveListener(SummonMonsterMgr.MSG_MONSTER_DEATH, heard);
        Assert.Equal(new[] { b.GetID(), a.GetID(), master.GetID() }, order);
        Assert.False(stayer.IsDied);
        Assert.Empty(SummonMonsterMgr.Instance.m_dictMasterMonster);
        Assert.Equal(new[] { stayer.GetID() }, SummonMonsterMgr.Instance.mListSummonMonsterID);
    }

    [Fact]
    public void Without_a_master_or_a_monster_made_nothing_is_summoned()
    {
        Assert.Null(SummonMonsterMgr.Instance.CreateSummonActor(null, 200030, default, default));
        var master = _kit.Make(MonsterKit.Sample, 7);
        LevelObjectMgr.Pools = new ParkingNothing();
        Assert.Null(SummonMonsterMgr.Instance.CreateSummonActor(master, 200030, default, default));
        Assert.Empty(SummonMonsterMgr.Instance.mListSummonMonsterID);
    }
}
