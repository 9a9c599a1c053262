/*
 * Checks when a cast ordered by the server takes place compared with the actor's move to the place
 * it names. A test builds an actor with its move and decision components, hands it a notify or an
 * npc cast, and reads the recorded calls through Casts. A near cast is recorded before the call
 * returns, while a far one appears after Frames has let the forced move finish, or when a newer
 * cast cuts that move short.
 */
using cs;
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>Remote casts where the server says: near at once, far after the forced move, beasts kept to their skills.</summary>
public sealed class SkillDecisionMoveTests : IDisposable
{
    readonly ActorKit _kit = new();

    public SkillDecisionMoveTests()
    {
        // Casts reads the calls noted in the kit, so recording is switched on before a test makes
        // its actor.
        _kit.RecordSkills();
        _kit.Engine.Step(10);
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The skill list put into a beast's MonsterData. With no ids HasSkill is false for any skill,
    /// so the caller has to ask IsEmptySkill to tell an unrestricted beast from a restricted one.
    /// </summary>
    sealed class BeastSkills(params uint[] ids) : NS_Beast.IBeastSkills
    {
        public bool IsEmptySkill() => ids.Length == 0;
        public bool HasSkill(uint id) => ids.Contains(id);
    }

    /// <summary>
    /// Returns the actor in its own type, so a test can pass a freshly made player or beast and go
    /// on using it.
    /// </summary>
    T Remote<T>(T actor) where T : IActor
    {
        actor.gameObject = new GameObject("remote");
        actor.AddComponent(BaseComponentFactory.New_ActorStateComp());
        actor.AddComponent(BaseComponentFactory.New_SkillCtrl());
        actor.AddComponent(BaseComponentFactory.New_MoveByNavmeshComp());
        actor.AddComponent(BaseComponentFactory.New_PlayerTransSyncComp());
        actor.AddComponent(BaseComponentFactory.New_SkillDecisionMoveComp());
        return actor;
    }

    /// <summary>
    /// Coordinates are in hundredths: x = 300 is 3 units from the origin, where the actors start,
    /// and z = -100 is a unit vector along negative z.
    /// </summary>
    static CSDoSkillNotify Cast(uint skill, int x) => new() { SkillID = skill, CurPos = new Triple { x = x }, Dir = new Triple { z = -100 }, Target = [9] };

    /// <summary>
    /// The prefix matches both CastActiveSkillNotSendSrv, used for remote actors, and CastSkill,
    /// used for the npc.
    /// </summary>
    List<string> Casts => _kit.Asked.Where(a => a.StartsWith("SkillCtrl Cast", StringComparison.Ordinal)).ToList();

    void Frames(IActor a, int n)
    {
        for (int i = 0; i < n; i++)
        {
            _kit.Engine.Step();
            a.UpdateComponents(0f);
        }
    }

    [Fact]
    public void A_cast_close_by_happens_at_once_on_the_grounded_place_facing_the_server_s_way()
    {
        var p = Remote(new TestPlayer());
        // x = 5 is 0.05 units away, which counts as close. The result is true when the cast
        // happened within the call and false when it has to wait.
        Assert.True(p.skillDecisionMoveCtrl!.ReceiveSkill(Cast(1001, 5)));
        Assert.Equal(new[] { "SkillCtrl CastActiveSkillNotSendSrv 1001" }, Casts);
        Assert.Equal(UtilTool.TripleToVector3(new Triple { x = 5 }), p.GetPosition());
        Assert.True(Vector3.Distance(-Vector3.UnitZ, p.GetDir()) < 1e-4f);
        Assert.True(p.skillDecisionMoveCtrl.m_Cache.IsPvpNotMoveFlag);
    }

    [Fact]
    public void A_far_cast_waits_for_its_move_and_a_newer_one_ends_that_move_and_takes_the_cache()
    {
        ActorKit.SkillRows(1001, 1002);
        var p = Remote(new TestPlayer());
        var decide = p.skillDecisionMoveCtrl!;
        Assert.False(decide.ReceiveSkill(Cast(1001, 300)));
        Assert.Empty(Casts);
        var later = Cast(1002, 500);
        later.TrueSkillFlag = [1];
        Assert.False(decide.ReceiveSkill(later));
        // the level hands the notify back to its pool, cleared, while the move goes on
        later.Clear();
        // the first move was finished at once and cast; the second waits
        Assert.Equal(new[] { "SkillCtrl CastActiveSkillNotSendSrv 1001" }, Casts);
        // The notify was cleared above, yet the cache still knows skill 1002, so it must not lean
        // on the notify's fields after ReceiveSkill returns. The flag checked below as MeanValue
        // survives for the same reason.
        Assert.Equal(1002u, decide.m_Cache.SkillID);
        Frames(p, 2);
        Assert.Equal(new[] { "SkillCtrl CastActiveSkillNotSendSrv 1001", "SkillCtrl CastActiveSkillNotSendSrv 1002" }, Casts);
        Assert.Equal(new Vector3(5f, 0f, 0f), p.GetPosition());
        var cast = p.skillCtrl!.GetKnownSkill(1002)!;
        Assert.Equal(new[] { 1 }, cast.MeanValue);
        Assert.True(cast.pvpNotMoveFromSrv);
    }

    // the beast data's skills, the skill cast, a release build -> cast
    [Theory]
    [InlineData(new uint[] { 7 }, 8u, false, false)]
    [InlineData(new uint[] { 7 }, 7u, false, true)]
    [InlineData(new uint[0], 8u, false, true)]
    [InlineData(new uint[] { 7 }, 8u, true, true)]
    public void Outside_release_builds_a_beast_casts_only_skills_of_its_non_empty_list(uint[] list, uint skill, bool release, bool cast)
    {
        _kit.Engine.Manifest(release ? "{\"IsReleaseVer\":true}" : "{\"IsReleaseVer\":false}");
        var b = Remote(new TestBeast { MonsterData = new BeastSkills(list) });
        // The cast is at the actor's own place, so an allowed skill is recorded at once and no
        // frames are needed.
        b.skillDecisionMoveCtrl!.ReceiveSkill(Cast(skill, 0));
        Assert.Equal(cast, Casts.Count == 1);
    }

    [Fact]
    public void A_controlled_npc_casts_at_once_close_by_and_after_its_forced_move_when_far()
    {
        var npc = _kit.Actor("Monster", 3);
        npc.AddComponent(BaseComponentFactory.New_ActorStateComp());
        npc.AddComponent(BaseComponentFactory.New_SkillCtrl());
        var nav = (MonsterNavMoveComp)npc.AddComponent(BaseComponentFactory.New_MonsterNavMoveComp());
        var decide = (SkillDecisionMoveComp)npc.AddComponent(BaseComponentFactory.New_SkillDecisionMoveComp());

        Assert.True(decide.NpcCastSkill(31, Vector3.UnitX, new Triple { z = 5 }));
        Assert.Equal(new[] { "SkillCtrl CastSkill 31 0" }, Casts);
        // Casting close by also halts the npc's path walking.
        Assert.True(nav.m_bStop);

        Assert.False(decide.NpcCastSkill(32, Vector3.UnitX, new Triple { z = 400 }));
        Assert.Single(Casts);
        Frames(npc, 2);
        Assert.Equal("SkillCtrl CastSkill 32 0", Casts[^1]);
        Assert.Equal(new Vector3(0f, 0f, 4f), npc.GetPosition());
        // Without a place to cast at, the call returns false.
        Assert.False(decide.NpcCastSkill(33, Vector3.UnitX, null));
    }
}
