using Engine;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.atoms;

/// <summary>An actor whose animator refuses the first plays it is asked for, and says every play.</summary>
public class PickyActor : TestActor
{
    public int Refuse;
    public readonly List<string> Plays = new();

    public override bool PlayAction(string name, float transitionDuration, int layer, float normalizedTime)
    {
        Plays.Add(FormattableString.Invariant($"{name} {transitionDuration:0.##} {layer} {normalizedTime:0.##} @{Time.time:0.##}"));
        if (Refuse <= 0) return true;
        Refuse--;
        return false;
    }
}

/// <summary>The animation, recreation, counter, untargetable and death atoms on their owners.</summary>
public sealed class ActionAtomTests
{
    static T Atom<T>(eSkillPro kind, float start, float finish) where T : SkillProperty
    {
        var a = (T)SkillProperty.CreateSkillPropertyByType((int)kind)!;
        a.m_fOrigStartTime = start;
        a.m_fOrigFinishTime = finish;
        a.SetSkillLen(1f);
        return a;
    }

    [Theory]
    // the start plays and its frame retries at once; accepted at the second retry, no more plays after it
    [InlineData(2, new[] { 0f, 0.1f, 0.2f, 0.3f, 0.5f }, 3, true)]
    // refused throughout: a play each frame of the window, none after it
    [InlineData(99, new[] { 0f, 0.1f, 0.2f, 0.3f, 1.2f, 1.3f }, 5, false)]
    public void The_animation_atom_retries_each_frame_until_the_animator_takes_it(int refuse, float[] frames, int plays, bool accepted)
    {
        using var kit = new SkillKit();
        var owner = kit.Actor<PickyActor>(1);
        owner.Refuse = refuse;
        var a = Atom<ActionSkillProperty>(eSkillPro.eSkillPro_Action, 0f, 1f);
        a.actName = "Attack01";
        a.crossFadeTime = 0.05f;
        a.transitionOffset = 0.1f;
        a.ActorOwner = owner;
        a.Reset();
        foreach (var t in frames) a.Update(t);
        Assert.Equal(plays, owner.Plays.Count);
        Assert.All(owner.Plays, p => Assert.StartsWith("Attack01 0.05 -1 0.1", p));
        Assert.Equal(accepted, a.PlayResult);
    }

    [Theory]
    // the owner stands in an enter state: the cross-fade and offset are used
    [InlineData("Walk", "Attack01 0.05 -1 0.1")]
    // in none of them: at once, no cross-fade, no offset
    [InlineData("Idle", "Attack01 0 -1 0")]
    public void The_animation_atom_cross_fades_only_from_its_enter_states(string current, string play)
    {
        using var kit = new SkillKit();
        var owner = kit.Actor<PickyActor>(1);
        var c = new AnimatorController { name = "enter states" };
        var layer = new AnimatorControllerLayer { defaultState = current };
        layer.states.Add(new AnimatorState { name = "Idle" });
        layer.states.Add(new AnimatorState { name = "Walk" });
        c.layers.Add(layer);
        var animator = new GameObject("model").AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        kit.Engine.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(current));
        owner.m_Animator = animator;
        var a = Atom<ActionSkillProperty>(eSkillPro.eSkillPro_Action, 0f, 1f);
        (a.actName, a.crossFadeTime, a.transitionOffset, a.enterActName) = ("Attack01", 0.05f, 0.1f, "Run;Walk");
        a.ActorOwner = owner;
        a.Reset();
        a.Update(0f);
        Assert.StartsWith(play + " ", Assert.Single(owner.Plays));
    }

    [Fact]
    public void A_pooled_animation_atom_takes_the_enter_states_of_each_skill_copied_into_it()
    {
        using var kit = new SkillKit();
        var owner = kit.Actor<PickyActor>(1);
        var c = new AnimatorController { name = "enter states" };
        var layer = new AnimatorControllerLayer { defaultState = "Run" };
        layer.states.Add(new AnimatorState { name = "Run" });
        c.layers.Add(layer);
        var animator = new GameObject("model").AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        kit.Engine.Step();
        owner.m_Animator = animator;
        var doc = new System.Xml.XmlDocument();
        ActionSkillProperty Loaded(string enter)
        {
            var e = doc.CreateElement("Atom");
            foreach (var (k, v) in new[] { ("startTime", "0"), ("finishTime", "1"), ("actName", "Attack01"), ("crossFadeTime", "0.05"), ("transitionOffset", "0.1"), ("enterActName", enter) })
                e.SetAttribute(k, v);
            var a = new ActionSkillProperty();
            a.Load(e);
            return a;
        }
        // the owner stands in "Run": a skill without enter states, or whose enter states hold it, cross-fades;
        // any other plays at once
        var casts = new (string enter, string play)[]
        {
            ("Walk", "Attack01 0 -1 0"),
            ("", "Attack01 0.05 -1 0.1"),
            ("Stand;Run", "Attack01 0.05 -1 0.1"),
            ("Walk", "Attack01 0 -1 0"),
            ("Run", "Attack01 0.05 -1 0.1"),
        };
        var pooled = Atom<ActionSkillProperty>(eSkillPro.eSkillPro_Action, 0f, 1f);
        foreach (var (enter, play) in casts)
        {
            Loaded(enter).CopyData(pooled);
            pooled.ActorOwner = owner;
            pooled.Reset();
            owner.Plays.Clear();
            pooled.Update(0f);
            Assert.StartsWith(play + " ", Assert.Single(owner.Plays));
        }
    }

    [Fact]
    public void Hero_collision_moves_are_told_at_start_and_end_and_the_resistance_takes_the_priority()
    {
        using var kit = new SkillKit();
        kit.Tables.LoadRows(typeof(global::dataconfig.SkillConfig), "nSkillID=7 priority=4 nActionTime=1000");
        // priority 4 adds 0.3 to the derate value
        kit.Tables.LoadRows(typeof(global::dataconfig.GlobalConfig), "id=73 GlobalArry=[4,3000]");
        var owner = kit.Actor<PickyActor>(1);
        owner.m_IsHero = true;
        owner.AddComponent(BaseComponentFactory.New_DerateCtrlComp());
        var moves = new List<bool>();
        Callback<bool> onMove = moves.Add;
        Messenger.AddListener(ActionSkillProperty.MSG_HERO_SKILL_MOVE_EVENT, onMove);
        try
        {
            var info = new SkillInfo();
            var scd = new SkillConfData();
            var a = Atom<ActionSkillProperty>(eSkillPro.eSkillPro_Action, 0f, 0.5f);
            a.actName = "Run";
            a.m_bCollisionMove = a.bAddResistibility = true;
            scd.AddProperty(a);
            info.SetSkillData(NS_DataCenter.ResBinData.Instance.GetSkillXlsData(7), scd, owner, null, null);
            info.Enter(owner);
            info.NewUpdate(Time.time + 0.2f);
            info.NewUpdate(Time.time + 0.6f);
            Assert.Equal(new[] { true, false }, moves);
            Assert.Equal(0.3f, owner.derateCtrl!.CurDerateValue, 4);
        }
        finally
        {
            Messenger.RemoveListener(ActionSkillProperty.MSG_HERO_SKILL_MOVE_EVENT, onMove);
        }
    }

    [Fact]
    public void The_recreation_atom_plays_first_after_10_to_20_seconds_and_then_every_10_to_20()
    {
        using var kit = new SkillKit();
        RecreationActionProperty.Rng = Engine.Random.Create(7);
        kit.Tables.LoadRows(typeof(global::dataconfig.EffectConfig), "id=11 effectName=fx11 lastTime=100");
        var effects = new Game.Tests.presentation.render.effects.FakeEffectManager { Instant = true };
        NewEffectManager.Instance = effects;
        var owner = kit.Actor<PickyActor>(1);
        owner.AddComponent(new ActorEffectCtrl());
        owner.SqrDist2HeroNoY = 10f;
        var a = Atom<RecreationActionProperty>(eSkillPro.eSkillPro_RecreationAction, 0f, 1000f);
        a.actName = "Idle01;Idle02";
        a.effectID = "11;x";
        a.ActorOwner = owner;
        a.Reset();
        var times = new List<float>();
        for (float t = 0f; t < 90f; t += 0.25f)
        {
            int before = owner.Plays.Count;
            a.Update(t);
            if (owner.Plays.Count > before) times.Add(t);
        }
        Assert.InRange(times[0], 10f, 20.25f);
        Assert.All(times.Zip(times.Skip(1)), p => Assert.InRange(p.Second - p.First, 9.75f, 20.25f));
        Assert.True(times.Count >= 4);
        // the effect of the first animation is played, the second's id is no number
        Assert.Equal(owner.Plays.Count(p => p.StartsWith("Idle01")), effects.Created.Count(r => r.Path == "fx11"));
        NewEffectManager.Instance = null!;
        Assert.Contains(owner.Plays, p => p.StartsWith("Idle02"));

        // far from the hero it waits
        owner.SqrDist2HeroNoY = 700f;
        int plays = owner.Plays.Count;
        for (float t = 90f; t < 130f; t += 0.25f) a.Update(t);
        Assert.Equal(plays, owner.Plays.Count);
    }

    [Fact]
    public void The_counter_ends_the_skill_at_the_third_hit_on_its_owner_inside_its_window()
    {
        using var kit = new SkillKit();
        kit.Tables.LoadRows(typeof(global::dataconfig.SkillConfig), "nSkillID=7 nActionTime=2000");
        var owner = kit.Actor(1);
        var other = kit.Actor(2);
        var info = new SkillInfo();
        var scd = new SkillConfData();
        var c = Atom<CountSkillProperty>(eSkillPro.eSkillPro_Count, 0.25f, 0.75f);
        c.hitCount = 3;
        c.RegisterPropertyEvent();
        scd.AddProperty(c);
        info.SetSkillData(NS_DataCenter.ResBinData.Instance.GetSkillXlsData(7), scd, owner, null, null);
        info.Enter(owner);
        float start = info.m_fStartTime;
        void Hit(IActor a) => Messenger.Broadcast<IActor>(CountSkillProperty.MSG_SKILL_HIT_ACTOR, a);

        // before the window
        Hit(owner);
        info.NewUpdate(start + 0.6f);
        Hit(owner);
        Hit(other);
        Hit(owner);
        Assert.False(info.IsOutTime(Time.time));
        Hit(owner);
        Assert.True(info.IsOutTime(Time.time + 0.001f));
        Assert.Equal(Time.time - 2f, info.m_fStartTime, 3);

        // back in the pool it hears nothing
        scd.RecoveryProperty();
        info.m_fStartTime = start;
        c.m_state = ePropertyState.ePropertyState_Start;
        for (int i = 0; i < 3; i++) Hit(owner);
        Assert.Equal(start, info.m_fStartTime);
    }

    [Fact]
    public void The_untargetable_window_ends_with_the_skill_and_the_death_marker_ends_at_once()
    {
        using var kit = new SkillKit();
        var owner = kit.Actor(1);
        owner.SqrDist2HeroNoY = 5000f;
        var scd = new SkillConfData();
        var u = Atom<UnSelectSkillProperty>(eSkillPro.eSkillPro_UnSelect, 0.1f, 0.9f);
        var d = Atom<DeathSkillProperty>(eSkillPro.eSkillPro_Death, 0f, 1f);
        u.ActorOwner = d.ActorOwner = owner;
        scd.AddProperty(u);
        scd.AddProperty(d);
        scd.Enter();
        scd.Update(0.05f);
        Assert.True(d.IsFinish());
        Assert.False(owner.UnSelect);
        scd.Update(0.2f);
        Assert.True(owner.UnSelect);
        scd.Exit();
        Assert.False(owner.UnSelect);
    }
}
