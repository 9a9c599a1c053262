using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using NS_Player;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.input;

/// <summary>
/// The sample hero's keys as a person presses them, through the skill service's press and the hero's skill controller,
/// with the sample skills: the hero stands where it is and faces away from the wolves, nothing picks a target for it or
/// turns it, and the wolves bite it with their own sample bite.
/// </summary>
public sealed class SampleHeroPressTests
{
    const uint Normal = 10101, Whirlwind = 10123, Bite = 20103, Hit = 19001;

    /// <summary>The hero, which keeps the targets of its offline hit notices (message 2213).</summary>
    sealed class Hero : TestActor
    {
        public readonly List<ulong> HitTargets = new();

        public override bool SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            if (messageID == 2213 && paramList != null) HitTargets.AddRange(paramList);
            return base.SendMessage(messageID, param, paramList);
        }
    }

    sealed class Wolf : TestActor { }

    sealed class World : IDisposable
    {
        public readonly SkillKit Kit = new();
        public readonly Hero Me;
        public readonly SkillInputCtrl Ctrl;
        public readonly Wolf[] Wolves;
        readonly IActorHooks _hooks = ActorHooks.Current;
        readonly Func<SkillGroupData?> _source = SkillInputCtrl.PlayerDataSource;

        public World()
        {
            SampleSkillTests.Install(Kit);
            Framework.GameKernel.CreateForSkillDesigner();
            // offline: the hits are simulated here
            ActorHooks.Current = new runtime.SkillSysTests.Online(false);
            var data = new SkillInputCtrlTests.HeroData();
            SkillInputCtrlTests.World.Group(data.m_DictNormalSkillGroup, 0, Normal, 10121, 10122);
            SkillInputCtrlTests.World.Group(data.m_DictActiveSkillGroup, 1, Whirlwind, 10124);
            SkillInputCtrlTests.World.Group(data.m_DictActiveSkillGroup, 2, 10125);
            SkillInputCtrl.PlayerDataSource = () => data;
            Me = (Hero)SampleSkillTests.Hero((id, p) => Kit.Actor<Hero>(id, p));
            { var hero = Me; LevelActorMgr.HeroId = () => hero.GetID(); }
            MoveCtrl.Instance.Init(Me);
            Ctrl = (SkillInputCtrl)Me.AddComponent(BaseComponentFactory.New_SkillInputCtrl());
            // two wolves 1.2 m off the hero's right and left side, a little behind it, each facing the hero
            Wolves = new[] { Kit.Actor<Wolf>(2, new Vector3(1.2f, 0f, -0.3f)), Kit.Actor<Wolf>(3, new Vector3(-1.2f, 0f, -0.3f)) };
            foreach (var w in Wolves)
            {
                w.AddComponent(BaseComponentFactory.New_SkillCtrl());
                w.LookAt(0f, 0f, 0f);
            }
            attribute.Camps.Enemies(Me, Wolves[0], Wolves[1]);
            Kit.Engine.Step();
        }

        /// <summary>Frames until the condition holds (false when it does not within the seconds).</summary>
        public bool Until(Func<bool> done, float seconds)
        {
            float end = Time.time + seconds;
            while (!done())
            {
                if (Time.time > end) return false;
                Kit.Engine.Step();
            }
            return true;
        }

        public int Press(uint id) => SkillSys.Instance!.InputSkillFromUI(Me, id);

        public void Dispose()
        {
            MoveCtrl.Instance.DeInit();
            SkillInputCtrl.PlayerDataSource = _source;
            ActorHooks.Current = _hooks;
            Framework.GameKernel.Shutdown();
            Kit.Dispose();
        }
    }

    // a press made while the hero reels from one bite, and a second bite landing before that reaction is over: the
    // press waits out the reactions, then the hero turns to a wolf and the blow lands; a button's skill then cools down
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_press_while_bitten_by_two_wolves_turns_the_hero_and_hurts_a_wolf(int button)
    {
        using var w = new World();
        uint pressed = button == 0 ? w.Ctrl.GetNormalSkillID() : (uint)w.Ctrl.GetUISkillByIndex(button);
        Assert.Equal(button == 0 ? Normal : Whirlwind, pressed);
        // the second wolf bites a little after the first
        Assert.Equal(0, w.Wolves[0].skillCtrl!.CastSkill(Bite, false, null));
        w.Until(() => false, 0.15f);
        Assert.Equal(0, w.Wolves[1].skillCtrl!.CastSkill(Bite, false, null));
        Assert.True(w.Until(() => w.Ctrl.GetCurCommonSkillID() == Hit, 2f), "the first bite makes the hero reel");
        Assert.Equal(0, w.Press(pressed));
        float bitten = Time.time;
        // the second bite lands while the first reaction runs
        Assert.True(w.Until(() => w.Ctrl.GetCurCommonSkillID() == Hit && w.Ctrl.CurCommonSkill!.m_fStartTime > bitten, 2f), "the second bite lands");
        Assert.True(w.Until(() => w.Me.HitTargets.Count > 0, 3f), $"no wolf hurt; the hero runs {w.Ctrl.GetCurCommonSkillID()}");
        Assert.Contains(w.Me.HitTargets, id => id is 2 or 3);
        Assert.Contains(w.Wolves, wolf => wolf.skillCtrl!.GetCurCommonSkillID() == Hit);
        if (button > 0) Assert.True(w.Until(() => w.Ctrl.GetUISkillCDByIndex(button) > 0f, 2f), "the button cools down");
    }

    // presses a button in its frame's updates once the swing it watches is past its blow's moment, as a person's key
    // read at the start of a frame does
    [DefaultExecutionOrder(-10000)]
    sealed class LatePress : MonoBehaviour
    {
        public World? W;
        public SkillInfo? Swing;
        public int Result = -1;

        void Update()
        {
            if (W == null || Swing == null || Result >= 0 || Time.time - Swing.m_fStartTime < 0.33f) return;
            Result = W.Press(Whirlwind);
        }
    }

    // the whirlwind pressed in the frame in which the swing's blow falls due (a button cuts a swing at any moment):
    // the blow lands, then the whirlwind starts
    [Fact]
    public void A_button_pressed_in_the_frame_of_a_swing_s_blow_lets_the_blow_land_first()
    {
        using var w = new World();
        var presser = new GameObject("keys").AddComponent<LatePress>();
        Assert.Equal(0, w.Press(w.Ctrl.GetNormalSkillID()));
        presser.W = w;
        presser.Swing = w.Ctrl.CurCommonSkill;
        Assert.True(w.Until(() => presser.Result >= 0, 2f), "the button was not pressed");
        Assert.Equal(0, presser.Result);
        Assert.Equal(Whirlwind, w.Ctrl.GetCurCommonSkillID());
        Assert.Contains(w.Me.HitTargets, id => id is 2 or 3);
    }

    // a bite landing after the swing started and before its blow: the hero keeps swinging (it still takes the bite's
    // damage) and the blow lands on the wolf, which reels in the middle of its bite
    [Fact]
    public void A_bite_between_the_start_of_a_swing_and_its_blow_does_not_cut_the_swing()
    {
        using var w = new World();
        Assert.Equal(0, w.Wolves[0].skillCtrl!.CastSkill(Bite, false, null));
        w.Until(() => false, 0.15f);
        Assert.Equal(0, w.Press(w.Ctrl.GetNormalSkillID()));
        var swing = w.Ctrl.CurCommonSkill;
        Assert.Equal(Normal, swing?.GetID());
        bool reeled = false;
        Assert.True(w.Until(() =>
        {
            reeled |= w.Ctrl.GetCurCommonSkillID() == Hit;
            return w.Me.HitTargets.Count > 0 || !ReferenceEquals(w.Ctrl.CurCommonSkill, swing);
        }, 2f));
        Assert.False(reeled, "the bite cut the swing");
        Assert.Equal(new ulong[] { 2 }, w.Me.HitTargets);
        Assert.Equal(Hit, w.Wolves[0].skillCtrl!.GetCurCommonSkillID());
    }
}
