/*
 * Renders a fish school and a leaping hero through the real backend, and checks both the pixels
 * and the state behind them. The tables are loaded first, since the school and the leap are looked
 * up by id in them. Then the stage is set, and a shot is taken of the school and another in
 * mid-leap. The fish model loader is a static hook, kept at the start and put back at the end.
 */
using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.actor.player;
using NS_Actor;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>On screen: a school of fish built from a row swimming its path, and the sample hero in the air mid-leap.</summary>
public sealed class WorldInteractionWindowTests
{
    /// <summary>
    /// The stage is cleared to pure blue, so strongly blue pixels count as empty and the rest as
    /// drawn. The orange fish stay clear of this test.
    /// </summary>
    static bool IsBackground(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;

    static int Drawn(Color32[] px) => px.Count(p => !IsBackground(p));

    [Fact]
    public void A_fish_school_follows_its_path_and_the_hero_leaps_through_the_air()
    {
        // Gives null when a display is ready, and otherwise the reason, which becomes the failure
        // message.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        var loadBefore = FishSystem.LoadModel;
        HeroMountSceneTests.WithHero(new RaylibBackend(), (kit, hero) =>
        {
            var e = kit.Engine;
            // school 1: eight fish spread along a square path 4 units wide in front of the hero; jump point 7 lifts the hero 3 units
            AvatarKit.Load(new SampleTable("dataconfig_fishgroup", "a small school beside the hero",
                new[] { "ID=1", "FishID=7", "FishNum=[8]", "RootPos=[100,0,-200]", "PosList=[{[0,0,0]},{[400,0,0]},{[400,0,400]},{[0,0,400]}]",
                    "Duration=8", "Smooth=1", "IsFullPath=1", "OffsetRange=[40,30,40]" }));
            AvatarKit.Load(new SampleTable("dataconfig_fishconfig", "the school's fish", new[] { "FishID=7", "Path=Fish/sample_fish", "FishTag=SmallFish" }));
            AvatarKit.Load(new SampleTable("dataconfig_leveljumppoint", "one leap up and across",
                new[] { "id=7", "pos=[0,0,0]", "redius=200", "LevelID=1", "aimPositionList=[{[-600,300,0]}]" }));
            FishSystem.ResetForTests();
            // Replaces loading from the row's path with a stretched orange sphere, so the school
            // needs no model asset.
            FishSystem.LoadModel = _ =>
            {
                var fish = GameObject.CreatePrimitive(PrimitiveType.Sphere);
                fish.name = "sample_fish";
                fish.transform.localScale = new Vector3(0.8f, 0.4f, 0.4f);
                fish.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.Find("Standard")) { color = new Color(1f, 0.5f, 0.1f, 1f) };
                return (0, fish);
            };

            hero.SetPosition(Vector3.Zero);
            var cam = WindowShot.Stage(new Vector3(0f, 5f, -15f), new Vector3(1f, 1.5f, 1f), new Color(0f, 0f, 1f, 1f), new Vector3(0.3f, -1f, 0.6f));

            var school = FishSystem.Instance.CreateByID(1, false, 0)!;
            e.Step(2);
            Assert.Equal(8, school.fishs.Count);
            var follower = school.GetComponent<SplineController>()!;
            Assert.True(follower.IsRunning);

            Color32[] Shot(string name)
            {
                var tex = WindowShot.Take(e, "world-" + name);
                return tex.GetPixels32();
            }

            // The place is noted before the first shot and compared after ten more steps, so the
            // path following has time to show.
            var before = school.transform.position;
            var first = Shot("0-school");
            e.Step(10);
            // the school moved along its path: the follower carried the group
            Assert.NotEqual(before, school.transform.position);

            DodgeHelper.Instance.SendDodgeMsg(7, 0, hero);
            Assert.Equal(enumBehaviourType.eDodge, hero.behaviourCtrl!.GetCurrentState());
            e.Step(5);
            var d = (DodgeStateBase)hero.behaviourCtrl.m_curState!;
            // Five steps in, the hero has to be above 1 on the way up to 3. The message lists the
            // leap's progress to help when it is not.
            Assert.True(hero.GetPosition().Y > 1f, $"the hero is in the air: {hero.GetPosition()} {d.m_eclipseTime} {d.m_curIndex} {d.m_lstPoint.Count} {hero.behaviourCtrl.GetCurrentState()}");
            var leap = Shot("1-leap");
            Assert.True(Drawn(first) > 300 && Drawn(leap) > 300);
            // Steps until the leap ends by itself, with a cap of 30 so that a leap that does not
            // end cannot hang the test.
            for (int i = 0; i < 30 && hero.behaviourCtrl.GetCurrentState() == enumBehaviourType.eDodge; i++) e.Step();
            // The table's aim of [-600,300,0] is in hundredths, so the hero must end exactly at
            // (-6, 3, 0).
            Assert.Equal(new Vector3(-6f, 3f, 0f), hero.GetPosition());
            FishSystem.Instance.ClearFishGroups();
        });
        FishSystem.LoadModel = loadBefore;
        FishSystem.ResetForTests();
        DodgeHelper.ResetForTests();
    }
}
