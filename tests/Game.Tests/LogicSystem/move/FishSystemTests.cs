/*
 * Tests how FishSystem turns table rows into schools of fish. The constructor loads group and fish
 * rows and replaces the model loader with one that records its paths; the tests then call
 * CreateByID with a group id and a pond level and look at the controller it returns. The fish
 * themselves appear on the next engine step, so tests that count them step first. FishSystem is a
 * static instance with a cache of loaded models, so it is reset before and after each test.
 */
using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using Game.Tests.BasicSystem.config;
using Game.Tests.LogicSystem.actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>Fish schools built from their rows: names and places, the follower's settings, counts per pond level, spawn points.</summary>
public sealed class FishSystemTests : IDisposable
{
    readonly ActorKit _kit = new();
    readonly TableKit _tables;
    readonly Func<string, (uint, GameObject?)> _loadBefore = FishSystem.LoadModel;
    readonly List<string> _loaded = new();

    public FishSystemTests()
    {
        FishSystem.ResetForTests();
        _tables = new TableKit(_kit.Engine);
        // Three corners in hundredths of a unit, so 500 is 5 units. Closing the path brings the
        // first corner in again, which makes four timed points.
        const string path = "PosList=[{[0,0,0]},{[500,0,0]},{[500,0,500]}]";
        // Scales differ by column: Duration and EscapeSpeed are taken as they are, RootPos,
        // OffsetRange and the two shake ranges are hundredths, and GatherAddSpeed 25 becomes
        // 0.0025. FishNum is indexed by pond level, here 3, 3 and 5 for levels 0 to 2.
        _tables.LoadRows(typeof(FishGroup),
            $"ID=1 FishID=7 FishNum=[3,3,5] RootPos=[100,0,200] {path} Duration=12 Smooth=1 OrientationMode=1 WrapMode=0 AutoStart=1 AutoClose=0 IsFullPath=1 OffsetRange=[50,0,50] ShakeSpeedRange=20 ShakeFrequencyRange=150 GatherAddSpeed=25 EscapeSpeed=8",
            $"ID=2 FishID=8 FishNum=[4] RootPos=[0,0,0] {path} IsFullPath=0 CreateRange=10 OffsetRange=[0,0,0]",
            "ID=3 FishID=7 FishNum=[2] RootPos=[0,0,0] PosList=[]",
            "ID=4 FishID=99 FishNum=[2]");
        _tables.LoadRows(typeof(FishConfig),
            "FishID=7 Path=Fish/carp EnemyTags=[1,2] FishTag=SmallFish",
            "FishID=8 Path=Fish/koi_gpu_ins FishTag=BigFish");
        // Builds a small model instead of loading one, with a handle that counts from 1. A path
        // ending in _gpu_ins also gets a renderer and a material with _Speed, which the swaying
        // fish need; the carp has neither.
        FishSystem.LoadModel = p =>
        {
            _loaded.Add(p);
            var model = new GameObject(p.Split('/')[^1]);
            if (p.EndsWith("_gpu_ins", StringComparison.Ordinal))
            {
                var mat = new Material(Shader.Find("Standard"));
                mat.SetFloat("_Speed", 2f);
                model.AddComponent<MeshRenderer>().sharedMaterial = mat;
            }
            model.SetActive(false);
            return ((uint)_loaded.Count, model);
        };
    }

    public void Dispose()
    {
        // The loader hook is static, so the saved one goes back before the system is reset and the
        // kit is disposed.
        FishSystem.LoadModel = _loadBefore;
        FishSystem.ResetForTests();
        _kit.Dispose();
    }

    static FishSystem Fish => FishSystem.Instance;

    [Fact]
    public void A_school_is_named_and_placed_from_its_row_and_its_follower_takes_the_rows_settings()
    {
        var ctrl = Fish.CreateByID(1, true, 0)!;
        var root = GameObject.Find("FishSystem")!;
        Assert.Same(root, Fish.FishRoot);
        Assert.Equal("fishgroup_1", ctrl.gameObject.name);
        var pathRoot = GameObject.Find("root_1")!;
        Assert.Equal(new Vector3(1, 0, 2), pathRoot.transform.localPosition);
        Assert.Equal(new[] { "point_0", "point_1", "point_2" }, Enumerable.Range(0, 3).Select(i => pathRoot.transform.GetChild(i).name));
        Assert.Equal(new Vector3(5, 0, 5), pathRoot.transform.GetChild(2).localPosition);

        var follower = ctrl.GetComponent<SplineController>()!;
        Assert.Equal((12f, true, eOrientationMode.NODE, eWrapMode.LOOP, false, true),
            (follower.Duration, follower.smooth, follower.OrientationMode, follower.WrapMode, follower.AutoStart, follower.AutoClose));
        Assert.Equal((new Vector3(0.5f, 0, 0.5f), 0.2f, 1.5f, 0.0025f, 8f, true),
            (ctrl.offsetRange, ctrl.mat_ShakeSpeedRange, ctrl.mat_ShakeFrequenceRange, ctrl.gatherAddSpeed, ctrl.escapeSpeed, ctrl.isShowEffect));
        Assert.Equal(new[] { 1, 2 }, ctrl.enermyTags);

        // The controller fills its school on its first frame, so there are no fish to count before
        // this step.
        _kit.Engine.Step();
        Assert.Equal(3, ctrl.fishs.Count);
        // the closed path's points are timed over the duration; each fish starts on one of them, within the spread
        Assert.Equal(4, ctrl.poslist.Count);
        foreach (var f in ctrl.fishs)
        {
            // A fish's time must match one path point exactly, while its place may lie up to 0.5
            // from that point in X and Z, the row's OffsetRange of 50.
            Assert.Same(ctrl.transform, f.transform.parent);
            Assert.Contains(ctrl.poslist, n => n.Time == f.mCurrentTime
                && MathF.Abs(f.transform.localPosition.X - n.pos.X) <= 0.5f && MathF.Abs(f.transform.localPosition.Z - n.pos.Z) <= 0.5f);
            Assert.Equal("SmallFish", f.fishTag);
        }
    }

    [Fact]
    public void A_pond_level_adds_the_fish_its_count_adds_and_an_unknown_level_adds_none()
    {
        var ctrl = Fish.CreateByID(1, false, 0)!;
        _kit.Engine.Step();
        // The count is a total for the level, not an extra: level 1 also has 3, so nothing is
        // added, and level 2 brings the school from 3 to 5, not to 8. Level 9 lies past the three
        // counts and changes nothing.
        Fish.AddFishToGroup(1, 1);
        Assert.Equal(3, ctrl.fishs.Count);
        Fish.AddFishToGroup(1, 2);
        Assert.Equal(5, ctrl.fishs.Count);
        Fish.AddFishToGroup(1, 9);
        Assert.Equal(5, ctrl.fishs.Count);
        // a level outside the counts builds an empty school, with a log line
        var empty = Fish.CreateByID(1, false, 7)!;
        Assert.Equal(0, empty.fishNum);
        Assert.Contains(_kit.Engine.Log.Errors, e => e.Contains("no count for pond level 7"));
        // the model was loaded once for both builds
        Assert.Equal(new[] { "Fish/carp" }, _loaded);
    }

    [Fact]
    public void A_range_beyond_the_path_is_clamped_so_every_fish_starts_on_the_first_point()
    {
        var ctrl = Fish.CreateByID(2, false, 0)!;
        _kit.Engine.Step();
        // the closed path counts its first point twice: four points
        Assert.Equal(4, ctrl.createRange);
        Assert.Equal(4, ctrl.fishs.Count);
        // Row 2 has a zero OffsetRange, so there is no spread and the places can be compared
        // exactly.
        Assert.All(ctrl.fishs, f => Assert.Equal(Vector3.Zero, f.transform.localPosition));
    }

    [Theory]
    // full path, range, points: the slots fish may start on
    [InlineData(false, 3, 0, 1)]
    [InlineData(false, 3, 7, 2)]
    [InlineData(false, 0, 7, 1)]
    [InlineData(true, 3, 7, 6)]
    [InlineData(true, 3, 0, 1)]
    public void A_school_starts_on_its_slots_and_one_without_points_on_the_first(bool full, int range, int points, int slots)
    {
        var ctrl = new GameObject("school").AddComponent<FishGroupController>();
        ctrl.fullPathway = full;
        ctrl.createRange = range;
        // The nodes are blank, as the slots depend on their number alone. A full path gives one
        // slot fewer than its points (7 gives 6), a partial one a slot fewer than its range (3
        // gives 2), and the result does not drop below 1 when range or points are 0.
        for (int i = 0; i < points; i++) ctrl.poslist.Add(new SplineNode());
        Assert.Equal(slots, ctrl.SpawnSlots());
    }

    [Fact]
    public void Swaying_fish_get_their_own_shader_values_and_the_inner_effect_switches_on_every_one()
    {
        var ctrl = Fish.CreateByID(2, false, 0)!;
        _kit.Engine.Step();
        // Four fish, four renderers: the koi path ends in _gpu_ins, so each model carries one.
        Assert.Equal(4, ctrl.renders.Count);
        var block = new MaterialPropertyBlock();
        foreach (var r in ctrl.renders)
        {
            // Overwrites the shared block with this renderer's own values, so one block serves the
            // whole loop.
            r.GetPropertyBlock(block);
            Assert.Equal(0f, block.GetFloat("_IsShowInner"));
        }
        Fish.SetFIshInnerEffect(2, true);
        ctrl.renders[0].GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat("_IsShowInner"));
        Fish.SetFIshInnerEffectEnable(true);
        Assert.True(Shader.IsKeywordEnabled(FishSystem.InnerKeyword));
        // A shader keyword is global, so it is switched off again to keep it from reaching other
        // tests.
        Fish.SetFIshInnerEffectEnable(false);
    }

    [Fact]
    public void Bad_rows_build_nothing_and_clearing_lets_every_model_go()
    {
        // Row 3 has an empty path: the school object is still made, but it stays without fish and
        // logs an error. Row 4 names fish 99, which has no row, and group 40 has no row itself, so
        // both give null.
        var noPath = Fish.CreateByID(3, false, 0)!;
        _kit.Engine.Step();
        Assert.Empty(noPath.fishs);
        Assert.Contains(_kit.Engine.Log.Errors, e => e.Contains("no path points"));
        Assert.Null(Fish.CreateByID(4, false, 0));
        Assert.Null(Fish.CreateByID(40, false, 0));

        Fish.ClearFishGroups();
        // Destroyed objects leave the scene as the frame runs, so the search by name comes after a
        // step.
        _kit.Engine.Step();
        Assert.Empty(Fish.fishGroups);
        Assert.Null(GameObject.Find("fishgroup_3"));
        // Clearing the groups keeps the loaded model for later schools; ClearData also lets go of
        // the models and the root.
        Assert.Single(Fish.resList);
        Fish.ClearData();
        Assert.Empty(Fish.resList);
        Assert.Null(Fish.FishRoot);
    }

    [Fact]
    public void The_scripts_build_a_school()
    {
        // The same call through Lua; level 2 picks the third count, hence 5 fish.
        _kit.Lua.State.DoString("FishSystem.Instance:CreateByID(1, false, 2)");
        _kit.Engine.Step();
        Assert.Equal(5, Fish.fishGroups[1].fishs.Count);
    }
}
