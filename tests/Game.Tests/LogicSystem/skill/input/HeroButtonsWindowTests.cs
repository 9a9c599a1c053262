/*
 * Drives the sample normal-attack chain end to end through a real window: xdotool sends key J, the
 * engine's input reads it, and SkillSys casts the skill that the hero's SkillInputCtrl offers
 * next. Local functions share the state: Frame steps the engine and records which skill runs,
 * while PressUntil sends a key and calls Frame until the key and then the expected skill arrive.
 * The statics replaced for the run are put back in the finally block.
 */
using System.Diagnostics;
using Engine;
using Fixtures;
using Game.Tests.LogicSystem.attribute;
using NS_Actor;
using NS_Player;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.input;

/// <summary>The sample normal-attack chain in a window, pressed by key with the sample foe behind the hero.</summary>
public sealed class HeroButtonsWindowTests
{
    static string Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, UseShellExecute = false })!;
        // Output is drained before the wait, since a child blocked on a full pipe would not exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output.Trim();
    }

    [Fact]
    public void J_pressed_three_times_turns_the_hero_to_the_foe_behind_it_and_plays_the_chain_in_order()
    {
        var why = VirtualDisplay.Ensure();
        // Ensure gives null when a display is ready, otherwise the reason, which becomes the
        // failure message.
        Assert.True(why == null, why);
        GameKit.ResetCore();
        SkillProperty.ClearRegistry();
        // Hooks and data source are static, so the values found here are kept for the finally
        // block.
        var hooks = ActorHooks.Current;
        var source = SkillInputCtrl.PlayerDataSource;
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        var kit = new SkillKit(e);
        try
        {
            SampleSkillTests.Install(kit);
            var cam = WindowShot.Stage(new Vector3(1f, 1.5f, 5f), new Vector3(1f, 1f, 0f), new Color(0f, 0f, 1f, 1f), new Vector3(0.3f, -1f, -1f));

            // the sample player data's normal chain
            var data = new SkillInputCtrlTests.HeroData();
            var chain = new stSkillGroup();
            // The order of the ids is the order of the chain, and each skill gets server data at
            // level 1.
            foreach (uint id in new uint[] { 10101, 10121, 10122 })
            {
                var s = SkillData.Instance.CreateSkillInfo(id, null, null, null)!;
                var srv = new cs.PBSkillData();
                srv.SkillID = id;
                srv.SkillLevel = 1;
                s.SetSrvData(srv);
                chain.skillGroup.Add(s);
            }
            data.m_DictNormalSkillGroup[0] = chain;
            SkillInputCtrl.PlayerDataSource = () => data;

            // the hero faces -x; the foe stands 2 m behind it
            var hero = SampleSkillTests.Hero((id, p) => kit.Actor(id, p));
            hero.gameObject!.transform.rotation = Quat.LookRotation(-Vector3.UnitX);
            LevelActorMgr.HeroId = () => hero.GetID();
            var ctrl = (SkillInputCtrl)hero.AddComponent(BaseComponentFactory.New_SkillInputCtrl());
            var foe = kit.Actor(2, new Vector3(2f, 0f, 0f));
            foe.AddComponent(BaseComponentFactory.New_SkillCtrl());
            Camps.Enemies(hero, foe);
            MoveCtrl.Instance.Init(hero);
            var sys = new SkillSys();
            sys.Initialize();

            // Holds changes only: a swing running for many frames adds one entry, and frames with
            // no skill (0) add none.
            var started = new List<uint>();
            bool pressed = false;
            void Frame()
            {
                // The step comes first because it brings in the key state read below; the
                // controller then updates after the press, so a skill started by it is recorded in
                // the same frame.
                e.Step();
                if (Input.GetKeyDown(KeyCode.J))
                {
                    pressed = true;
                    Assert.Equal(0, sys.InputSkillFromUI(hero, ctrl.GetNormalSkillID()));
                }
                ctrl.Update();
                uint now = ctrl.GetCurCommonSkillID();
                if (now != 0 && (started.Count == 0 || started[^1] != now)) started.Add(now);
            }
            // the game's clock all but stands while the X server delivers the key, however long that takes on a
            // loaded machine: the combo's windows are measured in game time, not in the frames spent waiting
            void PressUntil(uint skill)
            {
                // Cleared before the key is sent, so that an earlier press cannot end the wait.
                pressed = false;
                Xdotool("key j");
                var until = DateTime.UtcNow.AddSeconds(30);
                // With 5 ms of sleep a frame, a one-second wait is about 200 frames, or 0.02 s of
                // game time. The limit above therefore uses the wall clock.
                e.Clock.FrameDelta = 1e-4f;
                try
                {
                    while (!pressed && DateTime.UtcNow < until)
                    {
                        Thread.Sleep(5);
                        Frame();
                    }
                }
                finally
                {
                    e.Clock.FrameDelta = 1f / 30f;
                }
                Assert.True(pressed, "the key never arrived");
                // from the press on, whole game frames: the swing starts within a few
                for (int i = 0; i < 10 && ctrl.GetCurCommonSkillID() != skill; i++) Frame();
                Assert.Equal(skill, ctrl.GetCurCommonSkillID());
            }

            for (int i = 0; i < 3; i++) Frame();
            Assert.True(Vector3.Dot(hero.GetDir(), -Vector3.UnitX) > 0.99f);
            var win = Xdotool("search --sync --name ^Client$").Split('\n').Last();
            // The key command names no window, so the pointer is first put inside the game's.
            Xdotool($"mousemove --window {win} 10 10");
            PressUntil(10101);
            // The foe is at x = 2 and the hero began facing -x, so a dot product near 1 with +x
            // means a half turn.
            Assert.True(Vector3.Dot(hero.GetDir(), Vector3.UnitX) > 0.99f, $"facing {hero.GetDir()}");
            // each next press after the running swing's input break (0.32 s), inside its window (0.64 s)
            for (int i = 0; i < 12; i++) Frame();
            PressUntil(10121);
            // Twelve frames of 1/30 s are 0.4 s, on top of the few that PressUntil ran after the
            // key.
            for (int i = 0; i < 12; i++) Frame();
            PressUntil(10122);
            Texture2D? shot = null;
            // The callback fills shot during a later frame, hence the Frame call before the null
            // check.
            ScreenCapture.CaptureScreenshotAsTexture(t => shot = t);
            Frame();
            Assert.NotNull(shot);
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "hero-normal-chain.png"), shot!.EncodeToPNG());
            // Exact equality also rules out a repeated swing or another skill in between.
            Assert.Equal(new uint[] { 10101, 10121, 10122 }, started);
            Assert.True(Vector3.Dot(hero.GetDir(), Vector3.UnitX) > 0.99f, $"facing {hero.GetDir()}");
            Assert.Equal(2ul, hero.targetCtrl!.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, 10122));
            sys.UnInitialize();
        }
        finally
        {
            // Runs after a failed assertion too, so the replaced statics do not leak into later
            // tests.
            MoveCtrl.Instance.DeInit();
            SkillInputCtrl.PlayerDataSource = source;
            ActorHooks.Current = hooks;
            kit.Dispose();
            SkillProperty.ClearRegistry();
            GameKit.ResetCore();
        }
    }
}
