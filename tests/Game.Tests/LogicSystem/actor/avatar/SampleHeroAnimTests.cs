/*
 * Draws the sample hero in a real window and checks clip loading, the tail and the hit shake both
 * by component state and by counting pixels. The one test replaces shared state (core, actor
 * manager, tables, current avatar assets), then builds an actor from a logic prefab with a model
 * prefab hung below it. It takes five shots in a fixed order, compares them by index at the end,
 * and puts the shared state back whether or not an assertion failed.
 */
using Engine;
using Fixtures;
using NS_Actor;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor.avatar;

/// <summary>The sample hero's clip loaded on demand, its tail and a hit shake, on screen.</summary>
public sealed class SampleHeroAnimTests
{
    static readonly string[] s_tables =
        { "dataconfig_animatorcontrollerconfig", "dataconfig_bodymoduleoffset", "dataconfig_resconfig", "dataconfig_modeleffect" };

    /// <summary>
    /// Accepts the camera's clear colour, pure blue (0, 0, 255), with some slack for each channel.
    /// </summary>
    static bool IsBackground(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;
    /// <summary>
    /// Green must exceed twice the red and twice the blue: (20, 120, 40) passes, while (70, 120,
    /// 40) fails because 120 is not above 140.
    /// </summary>
    static bool IsTail(Color32 c) => c.g > 80 && c.g > 2 * c.r && c.g > 2 * c.b;

    [Fact]
    public void The_window_shows_Run_arriving_on_demand_a_tail_on_its_point_and_a_shake_that_puts_the_model_back()
    {
        // Null means that a display is there; any other value is the reason and becomes the
        // failure message.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        GameKit.ResetCore();
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        BaseComponent.dictPool.Clear();
        LevelActorMgr.Instance.UnInitialize();
        ComponentTypes.RegisterAssembly(typeof(MOCTrigger).Assembly);
        var cf = ContentFolder.Mount(RepoPaths.Content);
        AvatarKit.InstallTables(e.DataDir, SampleRows.Tables.Where(t => s_tables.Contains(t.Name)));
        // Kept so that the finally block can put the earlier provider back.
        var assetsBefore = AvatarAssets.Current;
        var assets = new ContentAssets(cf);
        AvatarAssets.Current = assets;
        // A fixed seed makes draws from these dice repeat from run to run.
        ActorAnimComp.Dice = Engine.Random.Create(5);
        try
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
            // from the side and behind, so that the tail on the back shows
            cam.transform.position = new Vector3(2.6f, 1.4f, -2.6f);
            cam.transform.LookAt(new Vector3(0, 0.9f, 0));
            var light = new GameObject("sun").AddComponent<Light>();
            light.type = LightType.Directional;
            light.transform.LookAt(new Vector3(0.3f, -1f, 0.6f));

            var logic = (GameObject)Engine.Object.Instantiate(cf.Load<GameObject>("actors/100000.prefab")!);
            logic.tag = "Monster";
            var a = new TestActor();
            a.SetObject(1, logic, 100000, new ActorData());
            a.m_IsMonster = true; // players are not shaken
            var model = (GameObject)Engine.Object.Instantiate(cf.Load<GameObject>("actors/100000_mode.prefab")!);
            model.transform.SetParent(logic.transform, false);
            a.actorObjectData!.ModelRootGo = model;
            a.AddComponent(BaseComponentFactory.New_ActorStateComp());
            a.AddComponent(BaseComponentFactory.New_SkillCtrl());
            a.AddComponent(BaseComponentFactory.New_AvatarData());
            a.AddComponent(BaseComponentFactory.New_ModelEffectCfgComp());
            var tails = (ActorTailComp)a.AddComponent(BaseComponentFactory.New_ActorTailCtrl());
            var anim = (ActorAnimComp)a.AddComponent(BaseComponentFactory.New_ActorAnimComp());
            a.RefreshSelf(true);
            var animator = a.GetAnimator()!;

            var shots = new List<Color32[]>();
            void Shot(string name)
            {
                // Shots are appended, so the index in the list equals the digit in the name:
                // Diff(0, 1) compares "0-stand" with "1-run". A shot inserted in between would
                // shift the later checks.
                var tex = WindowShot.Take(e, "sample-hero-anim-" + name);
                shots.Add(tex.GetPixels32());
            }

            // "Stand" is built in; "Run" has only a placeholder until its clip arrives
            e.Step(15);
            Shot("0-stand");
            Assert.True(a.PlayAction("Run", 0f, 0, 0f));
            Assert.Contains("actors/anim/hero100000_run", assets.Loaded);
            // The override is looked up by the placeholder clip's name. ContentAssets completes a
            // load inside the call, so the real clip is already in place here, before another
            // frame is stepped.
            Assert.Equal("hero100000_run", a.RuntimeAnimator.OverrideAnimator!["AgentAnimationClip_1"]!.name);
            // Gives the animator a few frames to get into Run before its state and picture are
            // checked.
            e.Step(7);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
            Shot("1-run");

            // the tail on the lower spine
            tails.AddTail(1);
            var tail = tails.m_TailDic[1].m_tailPrefab;
            Assert.NotNull(tail);
            Assert.Equal("Bip001 Spine", tail!.transform.parent!.name);
            e.Step();
            Shot("2-tail");

            // a hit shake: the model swings, then stands exactly where it stood
            var rest = model.transform.localPosition;
            anim.SetModelShakeID(a, 2);
            Assert.True(anim.m_activeShake);
            // Keeps the largest distance from rest over the four updates, because a swing can be
            // close to rest at any single one of them.
            float widest = 0f;
            for (int i = 0; i < 4; i++)
            {
                // The shake is advanced by hand with one frame's time, and the step after it runs
                // a frame with the model moved.
                anim.UpdateShake(1f / 30f);
                e.Step();
                widest = MathF.Max(widest, Vector3.Distance(rest, model.transform.localPosition));
            }
            Shot("3-shaken");
            var shaken = model.transform.localPosition;
            // Stops when the shake ends, or after 30 updates, which is one second of shake time; a
            // shake that never ends then fails the next assertion instead of looping forever.
            for (int i = 0; i < 30 && anim.m_activeShake; i++) anim.UpdateShake(1f / 30f);
            Assert.False(anim.m_activeShake);
            Assert.Equal(rest, model.transform.localPosition);
            e.Step();
            Shot("4-back");

            // Counts pixels that are background in exactly one of the two shots, so it measures a
            // changed outline; a colour change inside the figure adds nothing.
            int Diff(int x, int y) => shots[x].Zip(shots[y]).Count(p => IsBackground(p.First) != IsBackground(p.Second));
            Assert.True(Diff(0, 1) > 150, $"Run's pose differs from Stand's in {Diff(0, 1)} pixels");
            Assert.True(shots[2].Count(IsTail) > 40, $"the tail: {shots[2].Count(IsTail)} pixels");
            // The same colour test on the shot before the tail shows that the green counted in
            // shot 2 does not come from the body.
            Assert.True(shots[1].Count(IsTail) < 5, "no tail before it hangs");
            Assert.True(widest > 0.05f, $"the shake moved the model {widest} m");
            Assert.NotEqual(rest, shaken);
            Assert.True(Diff(2, 3) > 50, $"the shaken model moved {Diff(2, 3)} pixels");
            Assert.Empty(e.Log.Errors);
        }
        finally
        {
            // This state is shared by the whole process, so without the reset a later test would
            // start with this test's assets, tables and actors.
            AvatarAssets.Current = assetsBefore;
            AvatarKit.ReleaseTables();
            LevelActorMgr.Instance.UnInitialize();
            GameKit.ResetCore();
        }
    }
}
