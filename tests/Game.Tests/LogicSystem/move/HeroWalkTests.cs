/*
 * Tests PlayerCtrl at three depths: its ripple value and enable switch on a bare actor, its debug
 * line and test keys with a recording skill controller, and a full walk in a real window. The
 * first two feed stick events or scripted keys to the engine and step it by hand. The last sends a
 * key through xdotool, then checks both the hero's position and its place in screenshots taken
 * before and after.
 */
using System.Diagnostics;
using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.actor.player;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>The hero's per-frame driver: the ripple value, a disabled driver, and the hero walking by keys on screen.</summary>
public sealed class HeroWalkTests
{
    [Fact]
    public void The_ripple_without_skinned_meshes_is_the_strength_times_the_ratio_at_the_target_and_a_disabled_driver_moves_nothing()
    {
        using var kit = new ActorKit();
        var hero = kit.Actor("Player", 1);
        hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        hero.AddComponent(BaseComponentFactory.New_BehaviourStateComp());
        hero.GetActorData()!.runSpeed = 5f;
        var go = hero.m_gameObject!;
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.AddComponent<CharacterController>();
        var ctrl = go.AddComponent<PlayerCtrl>();
        ctrl.offset = new Vector3(0f, 0.5f, 0f);
        ctrl.Init(hero);
        kit.Engine.Step();
        // The first three parts are the position plus the offset, so y is 2 + 0.5 = 2.5; the
        // fourth is the strength times the ratio. The step has also written the same value to the
        // static waypoints.
        Assert.Equal(new Vector4(1f, 2.5f, 3f, 0.25f), ctrl.Ripple());
        Assert.Equal(new Vector4(1f, 2.5f, 3f, 0.25f), PlayerCtrl.waypoints[0]);

        ctrl.SetEnable(false);
        // Zeroed so that a write by the disabled driver would show; the stick is raised before
        // each step to give it a reason to move.
        PlayerCtrl.waypoints[0] = Vector4.Zero;
        var stick = new MovingJoystick { joystickAxis = new Vector2(1f, 0f) };
        for (int i = 0; i < 5; i++)
        {
            JiggleControl.RaiseMove(stick);
            kit.Engine.Step();
        }
        Assert.Equal(new Vector3(1f, 2f, 3f), go.transform.position);
        Assert.Equal(Vector4.Zero, PlayerCtrl.waypoints[0]);
        MoveCtrl.Instance.DeInit();
    }

    /// <summary>
    /// Stands in for the skill controller: it notes the id and returns 0 without running a skill,
    /// so the test sees just which casts were asked for.
    /// </summary>
    sealed class CastRecorder : NS_SkillSys.SkillInputCtrl
    {
        public readonly List<uint> Cast = new();

        public override int CastSkill(uint id, bool isNeedCheck, NS_SkillSys.SkillPassthroughInfo? passthroughInfo)
        {
            Cast.Add(id);
            return 0;
        }
    }

    [Fact]
    public void The_diagnostics_draw_the_forward_line_while_shown_and_cast_the_normal_skill_from_the_up_key()
    {
        using var kit = new ActorKit();
        var hero = kit.Actor("Player", 1);
        var go = hero.m_gameObject!;
        go.transform.position = new Vector3(1f, 0f, 2f);
        go.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var ctrl = go.AddComponent<PlayerCtrl>();
        ctrl.m_actorOwner = hero;
        // The line renderer is made on demand: with ShowLine off the field stays null, and the
        // next call with it on creates it.
        ctrl.RenderLine();
        Assert.Null(ctrl.m_testRender);
        ctrl.ShowLine = true;
        ctrl.RenderLine();
        var line = ctrl.m_testRender!;
        Assert.Equal((0.1f, 0.1f, 2), (line.startWidth, line.endWidth, line.positionCount));
        Assert.Equal(new Vector3(1f, 0f, 2f), line.GetPosition(0));
        // A yaw of 90 turns forward from +Z to +X, so the line of 5 units runs from (1, 0, 2) to
        // (6, 0, 2). The tolerance covers rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 2f), line.GetPosition(1)) < 1e-4f);

        ActorKit.SkillRows(20001);
        var skills = new CastRecorder();
        hero.AddComponent(skills);
        // Only the normal attack button gets a skill; the left key's button stays empty, which the
        // loop below relies on.
        skills.GetNormalAttack()!.Init(new List<NS_SkillSys.SkillInfo> { skills.AddSkillForTest(20001)! }, 0, hero);
        ctrl.m_skillCtrl = skills;
        ctrl.m_testSpeed = 4f;
        // no key: only the speed; the up key: the normal attack; the left key on an empty button: nothing
        ctrl.Test();
        Assert.Empty(skills.Cast);
        Assert.Equal(4f, hero.CurSpeed);
        // Each pair is a key and the id it should cast, with 0 for no cast.
        foreach (var (key, cast) in new[] { (KeyCode.LeftArrow, 0u), (KeyCode.UpArrow, 20001u), (KeyCode.DownArrow, 0u) })
        {
            skills.Cast.Clear();
            kit.Engine.Backend.InputScript = s => s.SetKey(key, true);
            kit.Engine.Step();
            ctrl.Test();
            // The release needs its own step, or the key would still be down when the next one is
            // tried.
            kit.Engine.Backend.InputScript = s => s.SetKey(key, false);
            kit.Engine.Step();
            Assert.Equal(cast == 0 ? Array.Empty<uint>() : new[] { cast }, skills.Cast);
        }
        kit.Engine.Backend.InputScript = null;
        skills.GetNormalAttack()!.OnDestroy();
    }

    /// <summary>
    /// Runs xdotool and returns its trimmed output. The output is read to its end before the wait,
    /// since a child blocked on a full pipe would not exit.
    /// </summary>
    static string Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, UseShellExecute = false })!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output.Trim();
    }

    /// <summary>
    /// Matches the pure blue given to the stage, (0, 0, 255) in bytes, with some room for colour
    /// shifts.
    /// </summary>
    static bool IsBackground(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;

    /// <summary>
    /// Averages the columns of the pixels that aren't background, which gives the hero's horizontal
    /// place. With a width of 320, pixel 650 lies in column 650 % 320 = 10. An image of background
    /// alone gives -1.
    /// </summary>
    static int MeanColumn(Color32[] px, int w)
    {
        long sum = 0, n = 0;
        for (int i = 0; i < px.Length; i++)
        {
            if (IsBackground(px[i])) continue;
            sum += i % w;
            n++;
        }
        return n == 0 ? -1 : (int)(sum / n);
    }

    [Fact]
    public void Keys_held_for_60_frames_walk_the_sample_hero_its_speed_times_the_time_along_the_stick_facing_that_way()
    {
        // Null means the display is ready; otherwise the text is the reason, shown as the failure
        // message.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        HeroMountSceneTests.WithHero(new RaylibBackend(), (kit, hero) =>
        {
            var e = kit.Engine;
            var floor = new GameObject("floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
            // The view is centred on x = 3, half of the 6 units to be walked, and its blue is the
            // colour IsBackground looks for.
            var cam = WindowShot.Stage(new Vector3(3f, 2f, -14f), new Vector3(3f, 1f, 0f), new Color(0f, 0f, 1f, 1f), new Vector3(0.3f, -1f, 0.6f));
            hero.CurSpeed = 1f;
            var shots = new List<Color32[]>();
            void Shot(string name)
            {
                var tex = WindowShot.Take(e, "hero-walk-" + name);
                shots.Add(tex.GetPixels32());
            }
            e.Step(3);
            Shot("0-before");

            // With --sync xdotool waits until a matching window exists; if it lists several ids,
            // the last is taken.
            var win = Xdotool("search --sync --name ^Client$").Split('\n').Last();
            // The keydown below names no window, so it goes where the input focus is; the pointer
            // is put inside the window first.
            Xdotool($"mousemove --window {win} 10 10");
            Xdotool("keydown d");
            try
            {
                // the key reaches the window when the X server delivers it: waited for by its arrival, not by a
                // count of frames (a loaded machine may take seconds)
                var until = DateTime.UtcNow.AddSeconds(30);
                while (!MoveCtrl.Instance.JiggleInput && DateTime.UtcNow < until)
                {
                    Thread.Sleep(10);
                    e.Step();
                }
                Assert.True(MoveCtrl.Instance.JiggleInput, "the key never arrived");
                // Taken once the key has arrived, so the time spent waiting doesn't count towards
                // the distance.
                var start = hero.GetPosition();
                e.Step(60);
                var moved = hero.GetPosition() - start;
                // 1 unit a second for 60 steps of 0.1 s of game time: 6 units, give or take the step the key came in
                Assert.Equal(0.1f, Time.deltaTime, 5);
                Assert.True(Math.Abs(moved.X - 6f) <= 0.1f + 1e-3f, $"moved {moved}, expected 6 along x");
                Assert.True(Math.Abs(moved.Z) < 0.05f && Math.Abs(moved.Y) < 0.05f, $"moved {moved}");
                Assert.True(Vector3.Dot(hero.GetDir(), Vector3.UnitX) > 0.99f, $"facing {hero.GetDir()}");
            }
            finally
            {
                // The X server holds the key down until told otherwise, so it is released even
                // when an assertion fails.
                Xdotool("keyup d");
            }
            Shot("1-after");
            // The shots are 320 pixels wide. A first shot without a hero gives -1 and fails the
            // check; the second must lie over 20 columns further right.
            int before = MeanColumn(shots[0], 320), after = MeanColumn(shots[1], 320);
            Assert.True(before >= 0 && after > before + 20, $"the hero from column {before} to {after}");
        });
    }
}
