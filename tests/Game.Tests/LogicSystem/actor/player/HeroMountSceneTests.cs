using Engine;
using Framework;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.actor.builder;
using NS_Actor;
using NS_Player;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor.player;

/// <summary>The sample hero made by the data service from the sample player data, riding the sample mount.</summary>
public sealed class HeroMountSceneTests
{
    const uint Ride = 510017;

    static int s_kernelErrors;
    static readonly string[] s_tables = { "dataconfig_rideres", "dataconfig_rolebaseattr" };

    /// <summary>The kernel's services over the sample tables and content; the hero from the data service.</summary>
    internal static void WithHero(IRenderBackend? backend, Action<BuilderKit, Player> body)
    {
        KernelKit.Reset();
        var kit = new BuilderKit("", backend, s_tables);
        AvatarKit.Load(new SampleTable("dataconfig_globalconfig", "the base speed and the unpacked count for parts",
            new[] { "id=7", "GlobalValue=52000" }, new[] { "id=292", "GlobalValue=720" }, new[] { "id=140003", "GlobalValue=0" }));
        ActorKit.SkillRows(Player.eStand, 19969, 19970, 19980, 19981, 19982);
        kit.Actors.RecordSkills();
        try
        {
            GameKernel.CreateForSkillDesigner();
            s_kernelErrors = kit.Engine.Log.Errors.Count();
            var dc = GameKernel.GetDataCenter()!;
            var data = (PlayerData)dc.GetPlayerData()!;
            data.m_ulGID = 77;
            data.SetIntValue(ActorData.U_ACTOR_BASE_MODE_ID_ATTR, 100000);
            var hero = (Player)dc.CreateHero()!;
            body(kit, hero);
        }
        finally
        {
            RidePool.Instance.ClearPoolOnReturn();
            KernelKit.Reset();
            kit.Dispose();
            // the resident runner the kernel's caches made in this test's world goes with it (even one made while it closed)
            if (Zorv.UpdatableRunner.Exists) Engine.Object.DestroyImmediate(Zorv.UpdatableRunner.Instance.gameObject);
        }
    }

    [Fact]
    public void The_data_service_makes_the_hero_registers_and_stands_it_and_it_rides_and_parks_the_sample_mount()
    {
        WithHero(null, (kit, hero) =>
        {
            Assert.True(hero.m_IsHero);
            Assert.Same(hero, LevelActorMgr.Instance.GetHero());
            Assert.Same(hero, GameKernel.GetDataCenter()!.GetHero());
            Assert.Equal(77ul, hero.GetID());
            Assert.Equal(52000, hero.m_roleData!.GetIntValue(41));
            // the hero's own controller (not the recording one of the other actors) stands it
            Assert.IsType<NS_SkillSys.SkillInputCtrl>(hero.skillCtrl);
            kit.Engine.Step(10);

            Assert.Equal(Player.eStand, hero.skillCtrl!.GetCurCommonSkillID());
            Assert.True(hero.GetOnRide(Ride, false, false));
            var mount = (Rider)hero.m_rideActor!;
            Assert.Same(mount.bindTransform, hero.m_modelObj!.transform.parent);
            Assert.Equal(new Vector3(0f, 0.1f, 0f), hero.m_modelObj.transform.localPosition);
            Assert.Same(hero.m_transform, mount.m_transform!.parent);
            // the riding stand or idle runs on the hero
            Assert.Contains(hero.skillCtrl.GetCurCommonSkillID(), new uint[] { 19982, 19981 });

            Assert.True(hero.GetOffRide(false));
            Assert.Same(hero.m_transform, hero.m_modelObj.transform.parent);
            Assert.Same(RidePool.RidePoolRoot, mount.m_transform.parent);
            Assert.Equal(-10000f, mount.m_transform.position.Y);
            Assert.False(mount.m_gameObject!.activeSelf);
            // back on foot: the stand or the idle that follows it
            Assert.Contains(hero.skillCtrl.GetCurCommonSkillID(), new uint[] { Player.eStand, 19970 });
            // the kernel's own start-up without a packaged build logs its missing files; the hero and its mount log nothing
            // (the test's own skill rows name no action files)
            var ours = kit.Engine.Log.Errors.Skip(s_kernelErrors).Where(e => !e.Contains("can find skill config")).ToList();
            Assert.True(ours.Count == 0, string.Join("\n", ours));
        });
    }

    static bool IsBackground(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;

    static bool IsGold(Color32 c) => c.r > 120 && c.g > 80 && c.b < 90;

    [Fact]
    public void The_window_shows_the_sample_hero_seated_on_the_mount_s_saddle()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        WithHero(new RaylibBackend(), (kit, hero) =>
        {
            var e = kit.Engine;
            var cam = WindowShot.Stage(new Vector3(-4.5f, 1.8f, 0.5f), new Vector3(0f, 1.2f, 0f), new Color(0f, 0f, 1f, 1f), new Vector3(0.3f, -1f, 0.6f));
            Assert.True(hero.GetOnRide(Ride, false, false));
            e.Step(3);

            var tex = WindowShot.Take(e, "hero-on-mount");
            var px = tex.GetPixels32();
            int w = tex.width, h = tex.height;
            // the mount's gold body below, the hero's figure above it in the same columns
            int goldTop = -1, figureTop = -1;
            for (int y = h - 1; y >= 0 && (goldTop < 0 || figureTop < 0); y--)
                for (int x = 0; x < w; x++)
                {
                    var c = px[y * w + x];
                    if (goldTop < 0 && IsGold(c)) goldTop = y;
                    if (figureTop < 0 && !IsBackground(c) && !IsGold(c)) figureTop = y;
                }
            Assert.True(goldTop >= 0, "no mount drawn");
            Assert.True(figureTop > goldTop, $"the hero's top row {figureTop}, the mount's {goldTop}");
        });
    }
}
