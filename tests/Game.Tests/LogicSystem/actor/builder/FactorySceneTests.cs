/*
 * Renders one scene with a hero made by ActorFactory and a follower bound to its own logic object,
 * then proves from two screenshots that the follower walked while the hero stayed in place. The
 * setup replaces static state (tables, resource loader, unloader, layer name, nav mesh), so all of
 * it comes before the first actor is built, and the finally block undoes it. Positions are checked
 * first in world units and then in pixels, and at the end the loads are checked against their
 * releases.
 */
using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.move;
using NS_Actor;
using NS_Follower;
using Tools.SampleTables;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.LogicSystem.actor.builder;

/// <summary>The factory's hero and a follower walking beside it, on screen.</summary>
public sealed class FactorySceneTests
{
    /// <summary>
    /// Matches the pure blue handed to WindowShot.Stage, which is 0, 0, 255 in bytes; the margins
    /// of 55 and 60 tolerate small differences in the rendered colour.
    /// </summary>
    static bool IsBackground(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;

    [Fact]
    public void The_window_shows_the_factory_s_hero_and_a_follower_that_walked_by_displacements()
    {
        var why = VirtualDisplay.Ensure();
        // A null answer means a display is available; otherwise the returned text becomes the
        // failure message.
        Assert.True(why == null, why);
        GameKit.ResetCore();
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        presentation.render.lighting.ShadowProjectorKit.ShipModel(e.DataDir);
        BaseComponent.dictPool.Clear();
        LevelActorMgr.Instance.UnInitialize();
        ComponentTypes.RegisterAssembly(typeof(MOCTrigger).Assembly);
        var cf = ContentFolder.Mount(RepoPaths.Content);
        AvatarKit.InstallTables(e.DataDir, SampleRows.Tables.Where(t => t.Name is "dataconfig_heroproperty" or "dataconfig_resconfig"));
        var res = new CountingResources(cf);
        // The previous loader and unloader are remembered before they are replaced, because both
        // are static and outlive this test.
        var resBefore = BuilderHelper.Resources;
        var unloadBefore = CacheHooks.Unloader;
        // One counting object serves as both loader and unloader, so AssertAllReleasedOnce can
        // match each load with its release.
        BuilderHelper.Resources = res;
        CacheHooks.Unloader = res;
        BuilderHelper.Reset();
        LayerMask.SetLayerName(8, "Hero");
        NavMesh.RemoveAllNavMeshData();
        NavMesh.AddNavMeshData(MOCTriggerTests.Floor());
        try
        {
            var cam = WindowShot.Stage(new Vector3(0f, 1.6f, -6f), new Vector3(0, 0.9f, 0), new Color(0f, 0f, 1f, 1f), new Vector3(0.3f, -1f, 0.6f));

            var factory = new ActorFactory();
            factory.Initialize();
            var hero = ActorFactory.CreateHero(100000, "hero")!;
            Assert.Equal("Player", hero.tag);
            Assert.True(Utility_GameObject.GetMOCTrigger(hero)!.mIsHero);

            var logic = new TestBuilder("Follower", "Default").CreateActorObjSync_Impl(100000)!;
            ActorFactory.InitLogicObjComp(logic, false);
            logic.transform.position = new Vector3(-2.5f, 0f, 0f);
            var follower = new Follower(5, logic, 100000, FollowerData.Get());
            follower.AddComponent(BaseComponentFactory.New_ActorStateComp());

            var shots = new List<Color32[]>();
            void Shot(string name)
            {
                var tex = WindowShot.Take(e, "factory-scene-" + name);
                shots.Add(tex.GetPixels32());
            }

            // The start position is read after these frames, so any settling in them is not
            // counted as walking.
            e.Step(3);
            Shot("0-start");
            var start = logic.transform.position;
            // Twelve steps of 0.125 along x add up to 1.5, which takes the follower from about
            // -2.5 to about -1, still left of the hero.
            for (int i = 0; i < 12; i++)
            {
                follower.AddDetlaPostion(0.125f, 0f, 0f, false);
                e.Step();
            }
            Shot("1-walked");
            Assert.Equal(start.X + 1.5f, logic.transform.position.X, 2);

            // the follower's figure stands further right: the leftmost drawn column moved
            static int Leftmost(Color32[] px, int w)
            {
                // Pixels are stored row by row, so the index is y * w + x. Going column by column
                // makes the first hit the leftmost one, and a picture with nothing drawn yields w.
                for (int x = 0; x < w; x++)
                    for (int y = 0; y < px.Length / w; y++)
                        if (!IsBackground(px[y * w + x])) return x;
                return w;
            }
            int before = Leftmost(shots[0], 320), after = Leftmost(shots[1], 320);
            // An empty picture gives 320 and the hero alone starts near the middle, so a column
            // below 120 can only come from the follower.
            Assert.True(before < 120, $"the follower at column {before}");
            Assert.True(after > before + 15, $"the follower from column {before} to {after}");
            // the hero stands in the middle in both (two copies of one model each draw their own pose)
            static int Middle(Color32[] px) => px.Where((c, i) => i % 320 is >= 150 and < 170 && !IsBackground(c)).Count();
            // Columns 150 to 169 over 240 rows hold 4800 pixels; more than 100 of them must be
            // drawn in each shot.
            Assert.True(Middle(shots[0]) > 100 && Middle(shots[1]) > 100, $"the hero: {Middle(shots[0])}, {Middle(shots[1])} pixels");

            Engine.Object.Destroy(hero);
            Engine.Object.Destroy(logic);
            // A frame is run after the two Destroy calls so that releases tied to destruction have
            // happened before they are counted.
            e.Step();
            res.AssertAllReleasedOnce();
            Assert.Empty(e.Log.Errors);
        }
        finally
        {
            // Runs after a failed assertion too, so later tests do not inherit this floor, layer
            // name, loader or set of tables.
            NavMesh.RemoveAllNavMeshData();
            LayerMask.SetLayerName(8, "");
            BuilderHelper.Reset();
            BuilderHelper.Resources = resBefore;
            CacheHooks.Unloader = unloadBefore;
            AvatarKit.ReleaseTables();
            LevelActorMgr.Instance.UnInitialize();
            GameKit.ResetCore();
        }
    }
}
