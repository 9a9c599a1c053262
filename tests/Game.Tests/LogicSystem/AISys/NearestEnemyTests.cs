using Engine;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.actor.monster;
using NS_Actor;
using NS_AI;
using NS_Monster;
using NS_Player;
using Xunit;

namespace Game.Tests.LogicSystem.AISys;

/// <summary>
/// The nearest-enemy search against a plain walk of the whole registry: the search reads only the actors the camp
/// rules may take for enemies, kept between searches, so every change of what those rules read must show at once.
/// A monster at the origin (camp 1), a friendly monster at 3 m (camp 1), an enemy at 5 m (camp 2).
/// </summary>
public sealed class NearestEnemyTests : IDisposable
{
    const float Range = 8f;
    readonly MonsterKit _kit = new();
    readonly Monster _self, _friend;
    readonly TestActor _foe;

    public NearestEnemyTests()
    {
        _self = _kit.Make(MonsterKit.Sample, 1);
        _friend = _kit.Make(MonsterKit.Sample, 2);
        _self.SetPosition(Vector3.Zero);
        _friend.SetPosition(new Vector3(3f, 0f, 0f));
        _self.m_data!.mGroupCampID = 1;
        _friend.m_data!.mGroupCampID = 1;
        _foe = Actor(3, new Vector3(0f, 0f, 5f), camp: 2);
    }

    public void Dispose() => _kit.Dispose();

    TestActor Actor(ulong id, Vector3 at, uint camp, bool absoluteCamp = false)
    {
        var a = new TestActor();
        a.SetObject(id, new GameObject("actor " + id), 100000, absoluteCamp ? new PlayerData() : new ActorData());
        if (absoluteCamp) ((PlayerData)a.Data).IsAbsoluteCamp = true;
        a.AddComponent(BaseComponentFactory.New_ActorStateComp());
        a.SetPosition(at);
        a.Data.mGroupCampID = camp;
        LevelActorMgr.Instance.AddActor(a, id);
        return a;
    }

    // the search as it read every registered actor
    static IActor? Walk(IActor self, float range)
    {
        var list = LevelActorMgr.Instance.GetActorList();
        IActor? best = null;
        float bestSqr = range * range;
        for (int i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (other == null || ReferenceEquals(other, self)) continue;
            float d = UtilTool.GetSqrDistNoYAxis(self.GetPosition(), other.GetPosition());
            if (d > bestSqr || AICommon.CommonFilter(other) || !self.IsEnemy(other)) continue;
            best = other;
            bestSqr = d;
        }
        return best;
    }

    IActor? Find(IActor? self = null)
    {
        self ??= _self;
        var found = AIFindNearestEnemy.Nearest(self, Range);
        Assert.Same(Walk(self, Range), found);
        return found;
    }

    [Fact]
    public void The_enemy_candidates_of_lists_asked_in_turn_are_each_lists_own()
    {
        var other = Actor(4, new Vector3(0f, 0f, 7f), camp: 2);
        var lists = new[]
        {
            new List<IActor> { _friend, _foe }, new List<IActor> { other }, new List<IActor> { _friend },
            new List<IActor> { _foe, _friend, other },
        };
        // twice round: the lists of candidates kept for one list are emptied and taken again by the next
        for (int round = 0; round < 2; round++)
            foreach (var list in lists)
                Assert.Equal(list.Where(a => !ReferenceEquals(a, _friend)), NS_Battle.CampRelation.Instance.EnemyCandidates(_self, list));
    }

    [Theory]
    [InlineData("the friend's group camp")]
    [InlineData("the friend's camp attribute")]
    [InlineData("the friend's camp by a script")]
    [InlineData("the friend's faction")]
    [InlineData("the friend's faction by a script")]
    [InlineData("the caster's faction")]
    [InlineData("the friend's record swapped")]
    [InlineData("the friend's master")]
    [InlineData("an enemy added nearer")]
    [InlineData("the enemy removed")]
    [InlineData("a list slot written")]
    [InlineData("the enemy parked")]
    public void A_change_of_what_the_camp_rules_read_shows_in_the_next_search(string change)
    {
        IActor? expected = _friend;
        switch (change)
        {
            case "the friend's faction" or "the friend's faction by a script" or "the caster's faction":
                _self.m_data!.m_FactionID = 7;
                _friend.m_data!.m_FactionID = 7;
                break;
            case "the friend's master":
                // a summoned caster of an absolute-camp player: a monster of another such player is its enemy
                var owner = Actor(50, new Vector3(0f, 0f, -30f), camp: 1, absoluteCamp: true);
                Actor(51, new Vector3(0f, 0f, -40f), camp: 3, absoluteCamp: true);
                _self.m_masterID = owner.GetID();
                break;
        }
        Assert.Same(_foe, Find());

        switch (change)
        {
            case "the friend's group camp": _friend.m_data!.mGroupCampID = 3; break;
            case "the friend's camp attribute": _friend.m_data!.SetIntValue(ActorData.U_ACTOR_BASE_CAMP_ATTR, 3); break;
            case "the friend's camp by a script": Script(_friend.m_data!, "data.mGroupCampID = 3"); break;
            case "the friend's faction": _friend.m_data!.m_FactionID = 8; break;
            case "the friend's faction by a script": Script(_friend.m_data!, "data.m_FactionID = 8"); break;
            case "the caster's faction": _self.m_data!.m_FactionID = 9; break;
            case "the friend's record swapped": _friend.m_data = new MonsterData { mGroupCampID = 3 }; break;
            case "the friend's master": _friend.m_masterID = 51; break;
            case "an enemy added nearer": expected = Actor(4, new Vector3(-2f, 0f, 0f), camp: 2); break;
            case "the enemy removed":
                expected = Actor(4, new Vector3(0f, 0f, -6f), camp: 2);
                Assert.Same(_foe, Find());
                LevelActorMgr.Instance.RemoveActor(_foe);
                break;
            case "a list slot written":
                var list = LevelActorMgr.Instance.GetActorList();
                var other = new TestActor();
                other.SetObject(4, new GameObject("actor 4"), 100000, new ActorData { mGroupCampID = 2 });
                other.AddComponent(BaseComponentFactory.New_ActorStateComp());
                other.SetPosition(new Vector3(1f, 0f, 0f));
                list[list.IndexOf(_friend)] = other;
                expected = other;
                break;
            case "the enemy parked":
                _foe.m_bInActorPool = true;
                expected = null;
                break;
        }
        Assert.Same(expected, Find());
    }

    static void Script(ActorData data, string line)
    {
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            lua.State["data"] = data;
            lua.State.DoString(line);
        }
        finally
        {
            LuaClient.Instance?.Destroy();
        }
    }

    [Fact]
    public void Of_equal_distances_the_later_listed_enemy_wins_past_the_friends_between()
    {
        var first = Actor(4, new Vector3(0f, 0f, 2f), camp: 2);
        var friend = _kit.Make(MonsterKit.Sample, 5);
        friend.m_data!.mGroupCampID = 1;
        friend.SetPosition(new Vector3(0f, 0f, -1f));
        var second = Actor(6, new Vector3(2f, 0f, 0f), camp: 2);
        Assert.Same(second, Find());
        LevelActorMgr.Instance.RemoveActor(first);
        LevelActorMgr.Instance.AddActor(first, 4);
        Assert.Same(first, Find());
        // a caster on another side keeps a list of its own beside the first side's
        _friend.m_data!.mGroupCampID = 2;
        Assert.Same(_self, Find(_friend));
        Assert.Same(first, Find());
    }

    sealed class Sworn : TestActor
    {
        public override bool IsEnemy(IActor target) => target is IMonster;
    }

    [Fact]
    public void A_caster_with_camp_rules_of_its_own_reads_every_actor()
    {
        var sworn = new Sworn();
        sworn.SetObject(9, new GameObject("sworn"), 100000, new ActorData { mGroupCampID = 1 });
        sworn.SetPosition(new Vector3(3f, 0f, 1f));
        LevelActorMgr.Instance.AddActor(sworn, 9);
        Assert.Same(_friend, Find(sworn));
    }
}
