using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor;

public sealed class EntryPointTests : IDisposable
{
    readonly ActorKit _kit = new();

    public void Dispose() => _kit.Dispose();

    sealed class Hurtable : TestActor
    {
        public readonly List<string> Damages = new();

        public override bool Damage(int nDamgeType, long lDamegHP, IActor? actAttacker, uint affectSkillId, bool bShowTips, bool ZeroHPDeath, object? passthroughInfo, bool isForceDeath)
        {
            Damages.Add($"{nDamgeType} {lDamegHP}");
            return true;
        }
    }

    static List<cs.CSHurt> Hurts(params (int key, long value)[] hurts) => hurts.Select(h => new cs.CSHurt { key = h.key, value = h.value }).ToList();

    // records, a buff hurt -> applied, the damages, attribute 719 (64-bit), attribute 42 (32-bit)
    public static TheoryData<(int, long)[], bool, bool, string[], ulong, int> Hurt => new()
    {
        { new[] { (719, 40L) }, false, false, new string[0], 40ul, 0 },
        { new[] { (37, 25L), (37, -5L) }, true, true, new[] { "3 25", "1 -5" }, 0ul, 0 },
        { new[] { (37, -7L) }, false, true, new[] { "1 -7" }, 0ul, 0 },
        { new[] { (42, 300L), (719, 2L), (37, 0L) }, true, true, new[] { "1 0" }, 2ul, 300 },
    };

    [Theory]
    [MemberData(nameof(Hurt))]
    public void A_hurt_list_applies_shields_hit_points_and_attributes_in_order((int, long)[] records, bool buffHurt, bool applied, string[] damages, ulong shield, int bati)
    {
        var a = new Hurtable();
        a.AddComponent(BaseComponentFactory.New_MonsterBatiCtrl());
        Assert.Equal(applied, a.CastSkillHurt(1, Hurts(records), null, 9, true, buffHurt, false, null));
        Assert.Equal(damages, a.Damages);
        Assert.Equal(shield, a.Data.GetUlongValue(719));
        Assert.Equal(bati, a.Data.GetIntValue(42));
        // the armour component's own rules are the monster tests'
        Assert.Equal(damages.Length, _kit.Notices.Count(n => n.StartsWith("MSG_GET_LEVEL_PLAYER_DAMAGE", StringComparison.Ordinal)));
        Assert.False(a.CastSkillHurt(1, null, null, 9, true, false, false, null));
    }

    [Theory]
    [InlineData(5003u, new string[0])]
    [InlineData(3100u, new string[0])]
    [InlineData(2212u, new[] { "NewBuffManager SendMessage 2212" })]
    [InlineData(4001u, new string[0])]
    public void Messages_go_by_their_thousands_and_the_parameter_always_returns_to_its_pool(uint id, string[] receivers)
    {
        _kit.RecordBuffs();
        var a = new TestActor();
        a.AddComponent(BaseComponentFactory.New_ActorEffectCtrl());
        a.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        a.AddComponent(BaseComponentFactory.New_SkillCtrl());
        a.AddComponent(BaseComponentFactory.New_NewBuffManager());
        _kit.Asked.Clear();
        var param = StateVar.CreateStateVar(new object());
        int pooled = StateVar.s_builder.Length();
        Assert.False(a.SendMessage(id, param, null));
        Assert.Equal(receivers, _kit.Asked);
        Assert.Equal(pooled + 1, StateVar.s_builder.Length());
        // a pooled value holds on to nothing
        Assert.Null(param.objVar);
    }

    [Fact]
    public void Parallel_buff_lists_shorter_than_the_ids_add_nothing()
    {
        _kit.RecordBuffs();
        var a = new TestActor();
        a.AddComponent(BaseComponentFactory.New_NewBuffManager());
        _kit.Asked.Clear();
        a.AddBuffWithBuffInfoList(new List<uint> { 1, 2 }, new List<uint> { 10, 20 }, new List<uint> { 1 }, 0, true, new List<uint> { 1, 1 });
        a.AddBuffWithBuffInfoList(new List<uint> { 1 }, null, new List<uint> { 1 }, 0, true, new List<uint> { 1 });
        Assert.Empty(_kit.Asked);
        Assert.Contains(_kit.Engine.Log.Errors, m => m.Contains("AddBuffWithBuffInfoList"));
        a.AddBuffWithBuffInfoList(new List<uint> { 1, 2 }, new List<uint> { 10, 20, 30 }, new List<uint> { 3, 4 }, 0, true, new List<uint> { 5, 6 });
        a.RefreshBuffWithBuffInfoList(new List<uint> { 7 }, new List<uint> { 70 }, new List<uint> { 1 }, 0, new List<uint> { 2 });
        Assert.Equal(new[] { "NewBuffManager AddSingleBuffInfo 1 10 3 5", "NewBuffManager AddSingleBuffInfo 2 20 4 6", "NewBuffManager RefreshBuffFormServer 7 70 1 2",
            // buff 7 is not there: the refresh adds it
            "NewBuffManager AddSingleBuffInfo 7 70 1 2" }, _kit.Asked);
    }

    // state held, skill running -> what the actor does after its animator changed
    [Theory]
    [InlineData(EnumActorState.eHaveARest, IActor.ePlayerMove, "HaveARest")]
    [InlineData(EnumActorState.eTrainPlay, 0u, "Sit")]
    [InlineData(EnumActorState.eAutoMove, 0u, "Run")]
    [InlineData(EnumActorState.eSwim, 0u, "Stand")]
    [InlineData(EnumActorState.eNone, IActor.eHallPlayerMove, "Run")]
    [InlineData(EnumActorState.eNone, 5u, "")]
    public void After_an_animator_change_the_actor_takes_up_its_state_or_skill(EnumActorState held, uint skill, string action)
    {
        avatar.AvatarKit.InstallTables(_kit.Engine.DataDir, Array.Empty<Tools.SampleTables.SampleTable>());
        ActorKit.SkillRows(IActor.ePlayerMove, IActor.eHallPlayerMove, 5u);
        try
        {
            var p = new TestPlayer();
            var state = (ActorStateComp)p.AddComponent(BaseComponentFactory.New_ActorStateComp());
            var skills = (SkillCtrl)p.AddComponent(BaseComponentFactory.New_SkillCtrl());
            p.Data.Hp = 100;
            if (held != EnumActorState.eNone) state.SetBitMaskState(held, true);
            if (skill != 0) ActorKit.Running(p, skill);
            Assert.Equal(skill, skills.GetCurCommonSkillID());
            _kit.ClearNotices();
            p.RefreshAfterAnimatorChange();
            Assert.Equal(action == "" ? Array.Empty<string>() : new[] { action }, p.Calls);
            // the running skill was quit for the idle one (the test player has none)
            Assert.Equal(0u, skills.GetCurCommonSkillID());
            Assert.Equal("MSG_REFRESH_AFTER_ANIMATOR_CHANGE " + p.GetID(), _kit.Notices.Last());
        }
        finally
        {
            avatar.AvatarKit.ReleaseTables();
        }
    }

    [Fact]
    public void A_dead_actor_takes_the_last_frame_of_its_death_instead()
    {
        var p = new TestPlayer();
        p.AddComponent(BaseComponentFactory.New_ActorStateComp());
        var skills = (SkillCtrl)p.AddComponent(BaseComponentFactory.New_SkillCtrl());
        _kit.Asked.Clear();
        p.RefreshAfterAnimatorChange();
        Assert.Null(skills.CurCommonSkill);
        Assert.Empty(p.Calls);
        Assert.DoesNotContain(_kit.Notices, n => n.StartsWith("MSG_REFRESH_AFTER", StringComparison.Ordinal));
    }

    [Fact]
    public void Death_and_revival_move_the_death_state_and_leave_the_fight_stance()
    {
        var a = _kit.Actor();
        a.AddComponent(BaseComponentFactory.New_ActorStateComp());
        var behaviour = (BehaviourStateComp)a.AddComponent(BaseComponentFactory.New_BehaviourStateComp());
        var derate = (DerateCtrlComp)a.AddComponent(BaseComponentFactory.New_DerateCtrlComp());
        derate.AddTickChangeClass(NS_Battle.DerateTickType.CTRL_TYPE, 0.5f, 2);
        behaviour.ChangeState(enumBehaviourType.eReadyFight);
        a.Died();
        Assert.True(a.IsDied);
        Assert.Equal(enumBehaviourType.eIdle, behaviour.GetCurrentState());
        // death drops the derating build-up
        Assert.Equal(0, derate.mTickClockCount);
        a.Alive();
        Assert.True(a.IsAlive);
        // no skill controller to cast with
        Assert.Equal(11, a.CastSkill(1));
    }
}
