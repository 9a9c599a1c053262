using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor.state;

/// <summary>A player whose motions are recorded.</summary>
public sealed class PosePlayer : TestPlayer
{
    /// <summary>Whether the motions also play on the model's animator.</summary>
    public bool Animated;

    public override bool PlayAction(string name, float transitionDuration, int layer, float normalizedTime)
    {
        Calls.Add("Play " + name);
        return !Animated || base.PlayAction(name, transitionDuration, layer, normalizedTime);
    }
}

/// <summary>Two players in a scene's "Player" root, with models, root bones and the behaviour states, and the pair rows.</summary>
public sealed class PairKit : IDisposable
{
    public const int ModelA = 1001, ModelB = 1002;
    public readonly ActorKit Kit;
    public readonly TableKit Tables;
    public readonly GameObject PlayerRoot;

    public PairKit(IRenderBackend? backend = null, int width = 640, int height = 360)
    {
        Kit = new ActorKit("""

            rechecks = 0
            OtherActorMgr = { ReCheckAllPlayer4MN = function() rechecks = rechecks + 1 end }
            """, backend, width, height);
        Kit.RecordSkills();
        PlayerRoot = new GameObject("Player");
        Tables = new TableKit(Kit.Engine);
        Tables.LoadRows(typeof(DoubleAction),
            $"ID=1 CanMove=true ActionData=[{{[{ModelA},{ModelB}],[\"ctl_a\",\"ctl_b\"],[\"runA\",\"runB\"],[\"standA\",\"standB\"]}}]",
            $"ID=3 CanMove=true ActionData=[{{[{ModelA},{ModelB}],[\"ctl_a\"],[\"runA\",\"runB\"],[\"standA\",\"standB\"]}}]",
            $"ID=4 CanMove=false ActionData=[{{[{ModelA},{ModelB}],[\"ctl_a\",\"ctl_b\"],[\"runA\",\"runB\"],[\"standA\",\"standB\"]}}]",
            // a pose of two of the same model: only the own-id rule keeps a player from pairing with itself
            $"ID=5 CanMove=true ActionData=[{{[{ModelA},{ModelA}],[\"ctl_a\",\"ctl_a\"],[\"runA\",\"runA\"],[\"standA\",\"standA\"]}}]");
    }

    public int Rechecks => Convert.ToInt32(Kit.Lua.State["rechecks"]);

    public PosePlayer Player(ulong id, int model, bool hero)
    {
        var p = new PosePlayer { m_IsHero = hero };
        p.gameObject = new GameObject("player" + id) { tag = hero ? "Player" : "Untagged" };
        p.gameObject.transform.SetParent(PlayerRoot.transform, false);
        p.Data.Initialize(id, model, hero);
        p.AddComponent(BaseComponentFactory.New_ActorStateComp());
        p.AddComponent(BaseComponentFactory.New_SkillCtrl());
        p.AddComponent(BaseComponentFactory.New_WeaponComp());
        var avatar = (AvatarData)p.AddComponent(BaseComponentFactory.New_AvatarData());
        p.AddComponent(BaseComponentFactory.New_MoveByNavmeshComp());
        p.AddComponent(BaseComponentFactory.New_BehaviourStateComp());
        p.m_modelObj = new GameObject("model" + id);
        p.m_modelObj.transform.SetParent(p.gameObject.transform, false);
        var root = new GameObject("Bip001");
        root.transform.SetParent(p.m_modelObj.transform, false);
        root.transform.localPosition = new Vector3(0, 1, 0);
        p.m_isResReady = true;
        avatar.m_grpBone[(int)EnumBone.eRoot] = root.transform;
        avatar.m_dictChangePart["body"] = root.transform;
        LevelActorMgr.Instance.AddActor(p, id);
        Kit.ClearNotices();
        return p;
    }

    /// <summary>Puts a state in place of the component's own of the same type.</summary>
    public static T Swap<T>(IActor actor, T state) where T : BehaviourStateBase
    {
        var b = actor.behaviourCtrl!;
        int i = b.m_lstState.FindIndex(s => s.EventType == state.EventType);
        b.m_lstState[i] = state;
        state.Init(b);
        return state;
    }

    public void Dispose()
    {
        Tables.Dispose();
        Kit.Dispose();
    }
}

/// <summary>A requestor whose controller switches wait until the test completes them.</summary>
public interface IHeldSwitches
{
    List<(string who, string controller, Action<bool> done)> Pending { get; }
}

public sealed class HeldHug : PrincessHugState, IHeldSwitches
{
    public List<(string who, string controller, Action<bool> done)> Pending { get; } = new();
    protected override void ChangeAnimator(IActor actor, string controller, Action<bool> done) => Pending.Add((actor.gameObject!.name, controller, done));
}

public sealed class HeldCommon : RequestorCommonState, IHeldSwitches
{
    public List<(string who, string controller, Action<bool> done)> Pending { get; } = new();
    protected override void ChangeAnimator(IActor actor, string controller, Action<bool> done) => Pending.Add((actor.gameObject!.name, controller, done));
}

public sealed class InteractionStateTests : IDisposable
{
    readonly PairKit _pair = new();
    readonly PosePlayer _hero, _partner;
    readonly HeldHug _hug;

    public InteractionStateTests()
    {
        _hero = _pair.Player(1, PairKit.ModelA, hero: true);
        _partner = _pair.Player(2, PairKit.ModelB, hero: false);
        _hug = PairKit.Swap(_hero, new HeldHug());
    }

    public void Dispose() => _pair.Dispose();

    static void Release(IHeldSwitches s, string who, bool ok)
    {
        int i = s.Pending.FindIndex(p => p.who == who);
        var done = s.Pending[i].done;
        s.Pending.RemoveAt(i);
        done(ok);
    }

    Transform PartnerNode => _partner.m_transform!;

    [Fact]
    public void The_hug_is_staged_only_after_both_switches_complete_and_undone_on_exit()
    {
        var b = _hero.behaviourCtrl!;
        _hero.Data.SetUlongValue(118, 2);
        b.ChangeState(enumBehaviourType.ePrincessHug);
        Assert.True(_hero.actorStateCtrl!.IsBitMaskState(EnumActorState.ePrincessHug));
        Assert.False(_hero.weaponCtrl!.m_showWeapon);
        Assert.Equal(1, _pair.Rechecks);
        // entering again while current runs the entry once
        b.ChangeState(enumBehaviourType.ePrincessHug);
        Assert.Equal(1, _pair.Rechecks);
        Assert.Single(_pair.Kit.Notices, n => n == "MSG_STOP_AUTO_MOVE");

        b.Update();
        Assert.Equal(new[] { ("player1", "ctl_a"), ("player2", "ctl_b") }, _hug.Pending.Select(p => (p.who, p.controller)));
        b.Update();
        Assert.Equal(2, _hug.Pending.Count);
        Assert.False(b.Run());

        Release(_hug, "player1", true);
        Assert.False(_hug.m_bComplete);
        Assert.True(_hero.behaviourCtrl!.NoTransitionStand());
        Release(_hug, "player2", true);
        Assert.True(_hug.m_bComplete);
        Assert.Same(_hero.AvatarDataCtrl!.GetTransformByEnum(EnumBone.eRoot), PartnerNode.parent);
        Assert.Equal(Vector3.Zero, PartnerNode.localPosition);
        Assert.Contains("Play standA", _hero.Calls);
        Assert.Contains("Play standB", _partner.Calls);
        Assert.True(_hug.CanMove());

        // the run motion plays once on each side
        _hero.Calls.Clear();
        _partner.Calls.Clear();
        Assert.True(b.Run());
        Assert.True(b.Run());
        Assert.Equal(new[] { "Play runA" }, _hero.Calls);
        Assert.Equal(new[] { "Play runB" }, _partner.Calls);

        b.Update();
        Assert.Empty(_hug.Pending);

        _hero.actorStateCtrl!.SetBitMaskState(EnumActorState.eAutoMove, true);
        _hero.Calls.Clear();
        PartnerNode.localScale = new Vector3(2, 2, 2);
        b.ChangeState(enumBehaviourType.eIdle);
        Assert.Same(_pair.PlayerRoot.transform, PartnerNode.parent);
        Assert.Equal(Vector3.One, PartnerNode.localScale);
        Assert.False(_hero.actorStateCtrl.IsBitMaskState(EnumActorState.ePrincessHug));
        Assert.True(_hero.weaponCtrl.m_showWeapon);
        Assert.Contains("Run", _hero.Calls);
        Assert.Equal(2, _pair.Rechecks);
        Assert.False(_hug.m_bComplete || _hug.selfAnimatorChangeComplete);
    }

    [Fact]
    public void A_failed_switch_is_tried_again_and_one_completing_after_the_exit_changes_nothing()
    {
        var b = _hero.behaviourCtrl!;
        _hero.Data.SetUlongValue(118, 2);
        b.ChangeState(enumBehaviourType.ePrincessHug);
        b.Update();
        Release(_hug, "player1", false);
        Release(_hug, "player2", true);
        Assert.False(_hug.m_bWaiting || _hug.m_bComplete);
        b.Update();
        Assert.Equal(new[] { "player1", "player2" }, _hug.Pending.Select(p => p.who));

        // left while switching: the late completions stage nothing, and the next entry pairs again
        b.ChangeState(enumBehaviourType.eIdle);
        Release(_hug, "player1", true);
        Release(_hug, "player2", true);
        Assert.False(_hug.m_bComplete);
        Assert.Same(_pair.PlayerRoot.transform, PartnerNode.parent);
        b.ChangeState(enumBehaviourType.ePrincessHug);
        b.Update();
        Assert.Equal(2, _hug.Pending.Count);
        // a completion of the first pairing does not finish the second
        Release(_hug, "player1", true);
        Release(_hug, "player2", true);
        Assert.True(_hug.m_bComplete);
    }

    [Theory]
    [InlineData(1ul, 5, "own id")]
    [InlineData(7ul, 1, "unknown partner")]
    [InlineData(2ul, 3, "one controller in the pair row")]
    [InlineData(2ul, 9, "no double-action row")]
    public void Nothing_is_staged_without_a_usable_partner_and_row_and_it_is_tried_every_frame(ulong partner, int type, string why)
    {
        var common = PairKit.Swap(_hero, new HeldCommon());
        var b = _hero.behaviourCtrl!;
        _hero.Data.SetUlongValue(118, partner);
        _hero.Data.SetIntValue(119, type);
        b.ChangeState(enumBehaviourType.eMIRequestor);
        for (int i = 0; i < 3; i++) b.Update();
        Assert.True(common.Pending.Count == 0, why);
        Assert.False(common.m_bWaiting, why);
    }

    [Fact]
    public void The_common_requestor_keeps_its_own_row_while_current()
    {
        var common = PairKit.Swap(_hero, new HeldCommon());
        _hero.Data.SetIntValue(119, 4);
        _partner.Data.SetIntValue(119, 1);
        _hero.behaviourCtrl!.ChangeState(enumBehaviourType.eMIRequestor);
        _partner.behaviourCtrl!.ChangeState(enumBehaviourType.eMIRequestor);
        Assert.Equal(4u, common.GetCfg().ID);
        Assert.False(_hero.behaviourCtrl.IsCanMove());
        Assert.True(_partner.behaviourCtrl.IsCanMove());
        _partner.behaviourCtrl.ChangeState(enumBehaviourType.eIdle);
        Assert.Equal(4u, common.GetCfg().ID);
        _hero.behaviourCtrl.ChangeState(enumBehaviourType.eIdle);
        Assert.True(common.GetCfg().Invalid());
    }

    [Fact]
    public void The_carried_partner_hangs_under_the_requestors_root_bone_and_returns_to_the_player_root()
    {
        var b = _partner.behaviourCtrl!;
        _partner.Data.SetUlongValue(118, 1);
        _hero.m_transform!.localPosition = new Vector3(3, 0, 4);
        b.ChangeState(enumBehaviourType.eBePrincessHug);
        Assert.Same(_hero.AvatarDataCtrl!.GetTransformByEnum(EnumBone.eRoot), PartnerNode.parent);
        Assert.Equal(Vector3.Zero, PartnerNode.localPosition);
        Assert.Equal(new Vector3(3, 0, 4), _hero.m_transform.localPosition);
        Assert.True(_partner.actorStateCtrl!.IsBitMaskState(EnumActorState.eBePrincessHug));
        // the carried partner's own path following is stopped
        Assert.False(_partner.moveByNavmeshComp!.m_bIsMoving);
        Assert.True(b.Run() && b.Stand() && b.NoTransitionStand());
        Assert.False(b.IsCanMove() || b.IsCanDir());

        b.ChangeState(enumBehaviourType.eIdle);
        Assert.Same(_pair.PlayerRoot.transform, PartnerNode.parent);
        Assert.False(_partner.actorStateCtrl.IsBitMaskState(EnumActorState.eBePrincessHug));
        Assert.True(_partner.weaponCtrl!.m_showWeapon);
        Assert.Equal(2, _pair.Rechecks);
    }
}
