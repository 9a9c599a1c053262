/*
 * Tests the streaming tree and its loader against a fake asset source that records what was asked.
 * A typical test writes a tree file with TreeFile, sets the start point with RevPosFromLua, and
 * builds the tree with TempInitTestData. It then moves with Focus and lets Settle answer the loads
 * and make the copies. The tree, the loader and its Assets are static state shared between tests,
 * so the constructor and Dispose reset them around every test.
 */
using System.Text;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.BasicSystem.core.lua;
using SceneLoad;
using Xunit;

namespace Game.Tests.LogicSystem.level.scene;

/// <summary>Diced assets the tests hand over: synchronous at once, asynchronous when answered.</summary>
sealed class FakeLeafAssets : ILeafAssets
{
    /// <summary>
    /// Paths in the order they were asked, repeats included, so tests can compare order and skip
    /// the requests of an earlier step.
    /// </summary>
    public readonly List<string> Sync = new(), Async = new();
    /// <summary>
    /// Callbacks held back until Answer, which lets a test look at the state while a load is still
    /// running.
    /// </summary>
    public readonly List<(string path, Action<uint, GameObject?> done)> Pending = new();
    public readonly List<uint> Unloaded = new();
    readonly Dictionary<string, GameObject> _templates = new();
    uint _next;

    /// <summary>
    /// Makes one template per path and returns the same object for repeats. It stands at (-1000, 0,
    /// -1000), far from every leaf, so a copy whose record position was not applied fails the
    /// position checks.
    /// </summary>
    public GameObject Template(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        // The name is the part after the last slash: "LevelAssets/s/diced/obj9" gives "obj9".
        // Without a slash, LastIndexOf gives -1 and the whole path is kept.
        t = new GameObject(path[(path.LastIndexOf('/') + 1)..]);
        t.transform.position = new Vector3(-1000, 0, -1000);
        // The grey test expects exactly this colour back after the switch is reset, so the two
        // must change together.
        t.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Standard")!) { color = new Color(0.2f, 0.6f, 0.3f, 1f) };
        return _templates[path] = t;
    }

    public uint LoadSync(string path, out GameObject? asset)
    {
        Sync.Add(path);
        asset = Template(path);
        // Ids start at 1, because Unload writes 0 to mark an id as given back.
        return ++_next;
    }

    public uint LoadAsync(string path, Action<uint, GameObject?> done)
    {
        Async.Add(path);
        Pending.Add((path, done));
        return ++_next;
    }

    /// <summary>
    /// Answers the requests waiting now. The list is copied and cleared first, so a load asked from
    /// inside a callback waits for the next Answer instead of changing the list being walked.
    /// </summary>
    public void Answer(bool ok = true)
    {
        var now = Pending.ToList();
        Pending.Clear();
        // The callback gets id 0, not the id LoadAsync returned; a failed load is a null asset.
        foreach (var (path, done) in now) done(0, ok ? Template(path) : null);
    }

    /// <summary>
    /// Notes the id before zeroing the caller's variable; the scene-clearing test compares the
    /// number of these notes with Loads.
    /// </summary>
    public void Unload(ref uint resId)
    {
        Unloaded.Add(resId);
        resId = 0;
    }

    /// <summary>
    /// Counts requests, not successes, so a load answered with a failure is included.
    /// </summary>
    public int Loads => Sync.Count + Async.Count;
}

/// <summary>The streaming tree: leaf ids and neighbours, area changes, the loader's spread instancing and the scene's clearing.</summary>
public sealed class QTreeTests : IDisposable
{
    readonly TestEngine _e = new(0.25f);
    readonly FakeLeafAssets _assets = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the source that was in
    /// place before the fake.
    /// </summary>
    readonly ILeafAssets _before = LeafObjLoader.Assets;
    int _finished;

    public QTreeTests()
    {
        KernelKit.Reset();
        QTree.ResetForTests();
        LeafObjLoader.ResetForTests();
        LeafObjLoader.Assets = _assets;
        Messenger.AddListener(MSG_DEFINE.MSG_LEAR_AREA_FINISH, OnFinish);
    }

    /// <summary>
    /// Puts back the earlier asset source and resets the singletons, so a later test class meets
    /// neither the fake nor this tree.
    /// </summary>
    public void Dispose()
    {
        Messenger.RemoveListener(MSG_DEFINE.MSG_LEAR_AREA_FINISH, OnFinish);
        LeafObjLoader.Assets = _before;
        QTree.ResetForTests();
        LeafObjLoader.ResetForTests();
        KernelKit.Reset();
        _e.Dispose();
    }

    void OnFinish() => _finished++;

    static QTree Tree => QTree.Instance;
    static LeafObjLoader Loader => LeafObjLoader.Instance;

    /// <summary>
    /// Leaves are 32 wide, eight to a row: leaf 10 is column 2, row 1, so its centre is (80, 0,
    /// 48).
    /// </summary>
    static Vector3 Centre(int leaf) => new(leaf % 8 * 32 + 16, 0, leaf / 8 * 32 + 16);

    // one record per leaf, named after it, or several of one asset in one leaf
    void TreeFile(string scene, IEnumerable<(int leaf, string name)> records)
    {
        var sb = new StringBuilder();
        // Grouping gives each leaf a single "#id!" header followed by its records, so twelve
        // records in leaf 0 make one header and twelve entries.
        foreach (var g in records.GroupBy(r => r.leaf))
        {
            sb.Append('#').Append(g.Key).Append('!');
            foreach (var (leaf, name) in g)
            {
                var p = Centre(leaf);
                sb.Append(new GOInfo { scale = Vector3.One, Rotation = Quaternion.Identity, Position = p, Name = name }.ToStr());
            }
        }
        var dir = Path.Combine(_e.DataDir, "Resources", "LevelAssets", scene);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, scene + ".bytes"), sb.ToString());
    }

    void Focus(int leaf) => Focus(Centre(leaf));

    /// <summary>
    /// Four steps of 0.25 s let a full second pass first, since the tree ignores a focus change
    /// that comes sooner after the last one.
    /// </summary>
    void Focus(Vector3 p)
    {
        _e.Step(4);
        Tree.update(0f, p.X, p.Y, p.Z);
    }

    // answers the loads and instances until nothing is left
    void Settle()
    {
        // One Answer covers the loads waiting now. The loader makes five copies per update, so ten
        // rounds are enough for fifty, and the bound keeps a stuck queue from hanging the test.
        _assets.Answer();
        for (int i = 0; i < 10 && Loader.needInstanceGO.Count > 0; i++) Loader.update();
    }

    /// <summary>
    /// Single throws unless the leaf holds exactly one record, so tests with several records in a
    /// leaf read Lst themselves.
    /// </summary>
    GOInfo Record(int leaf) => Tree.LearGrp[leaf]!.Lst.Single();

    [Fact]
    public void The_tree_numbers_its_64_leaves_by_row_and_column_and_finds_each_under_a_point()
    {
        var root = Tree.CreateBranch(QTree.LEVEL_NUM, new Rect(0, 0, 256, 256));
        for (int row = 0; row < 8; row++)
        {
            for (int col = 0; col < 8; col++)
            {
                // The point lies just inside the right and lower bounds of its leaf. Row 2, column
                // 3 probes (127.5, 64.5) and must give leaf 19 with the rect (96, 64, 32, 32).
                var leaf = (QTLeaf)Tree.FindLeafByPos(root, col * 32 + 31.5f, 5f, row * 32 + 0.5f)!;
                Assert.Equal(8 * row + col, leaf.id);
                Assert.Same(leaf, Tree.LearGrp[leaf.id]);
                Assert.Equal(new Rect(col * 32, row * 32, 32, 32), leaf.rect);
            }
        }
        // The far edge does not belong to the square, and a point just below zero is outside too.
        Assert.Null(Tree.FindLeafByPos(root, 256f, 0, 10f));
        Assert.Null(Tree.FindLeafByPos(root, 10f, 0, -0.01f));
    }

    /// <summary>
    /// The order is the leaf itself, then offsets +7, +8, +9, -1, +1, -9, -8, -7. Ids past the last
    /// leaf are not cut either: leaf 63 lists 64, 70, 71 and 72, so a user of the list has to cope
    /// with them.
    /// </summary>
    [Theory]
    // the column is not checked: past the left or right edge the id falls into the next row; only negatives are none
    [InlineData(0, new[] { 0, 7, 8, 9, -1, 1, -1, -1, -1 })]
    [InlineData(8, new[] { 8, 15, 16, 17, 7, 9, -1, 0, 1 })]
    [InlineData(7, new[] { 7, 14, 15, 16, 6, 8, -1, -1, 0 })]
    [InlineData(9, new[] { 9, 16, 17, 18, 8, 10, 0, 1, 2 })]
    [InlineData(63, new[] { 63, 70, 71, 72, 62, 64, 54, 55, 56 })]
    public void Neighbours_past_the_left_or_right_edge_wrap_into_the_next_row(int leaf, int[] near)
    {
        Tree.CreateBranch(QTree.LEVEL_NUM, new Rect(0, 0, 256, 256));
        Assert.Equal(near, Tree.LearGrp[leaf]!.nearByGrp);
    }

    [Fact]
    public void Moving_a_column_recovers_the_old_column_keeps_six_and_parked_copies_come_back_without_loading()
    {
        // Columns 0 to 3 of rows 0 to 2. Focus 9 covers columns 0 to 2 and focus 10 covers 1 to 3,
        // so one step drops 0, 8, 16, adds 3, 11, 19 and keeps the other six.
        var leaves = new[] { 0, 1, 2, 3, 8, 9, 10, 11, 16, 17, 18, 19 };
        TreeFile("s", leaves.Select(l => (l, "obj" + l)));
        Tree.RevPosFromLua(Centre(9).X, 0, Centre(9).Z);
        Tree.TempInitTestData("s");
        Assert.True(Tree.BInitCfg);
        // the hero's leaf at once, synchronously, placed from its record
        Assert.Equal(new[] { "LevelAssets/s/diced/obj9" }, _assets.Sync);
        Assert.Equal(Centre(9), Record(9).Go!.transform.position);
        Assert.Equal(new[] { 9 }, Tree.curLstArea);

        Focus(9);
        // Nine leaves are in the area, but the hero's leaf is already loaded, which leaves eight
        // requests.
        Assert.Equal(8, _assets.Async.Count);
        Settle();
        // Keeps the object references, so later checks can tell the same copy from a new one of
        // the same name.
        var copies = leaves.ToDictionary(l => l, l => Record(l).Go);
        Assert.All(new[] { 0, 1, 2, 8, 9, 10, 16, 17, 18 }, l => Assert.Equal("obj" + l, copies[l]!.name));
        Assert.All(new[] { 3, 11, 19 }, l => Assert.Null(copies[l]));

        // within the second the focus may wander: nothing changes
        Tree.update(0f, Centre(10).X, 0, Centre(10).Z);
        Assert.Equal(9, Tree.curID);

        Focus(10);
        // Skips the eight requests of the first area. The names are sorted as text, which puts
        // obj3 after obj19.
        Assert.Equal(new[] { "obj11", "obj19", "obj3" }, _assets.Async.Skip(8).Select(p => p[(p.LastIndexOf('/') + 1)..]).Order());
        foreach (int l in new[] { 0, 8, 16 })
        {
            // A recovered record lets go of its copy, which is switched off and parked under its
            // asset's name for reuse.
            Assert.Null(Record(l).Go);
            Assert.False(copies[l]!.activeSelf);
            Assert.Contains(copies[l]!, Loader.dictGo["obj" + l]);
        }
        foreach (int l in new[] { 1, 2, 9, 10, 17, 18 })
        {
            Assert.Same(copies[l], Record(l).Go);
            Assert.True(copies[l]!.activeSelf);
        }
        Settle();

        // back again: the parked copies return as they were, no load is asked
        int loads = _assets.Loads;
        Focus(9);
        // No Settle follows the move, so the parked copies must be back within the update itself.
        Assert.Equal(loads, _assets.Loads);
        foreach (int l in new[] { 0, 8, 16 })
        {
            Assert.Same(copies[l], Record(l).Go);
            Assert.True(copies[l]!.activeSelf);
            Assert.Equal(Centre(l), copies[l]!.transform.position);
        }
    }

    [Fact]
    public void A_focus_outside_the_square_recovers_every_loaded_leaf_and_loads_none()
    {
        TreeFile("s", new[] { 0, 1, 8, 9 }.Select(l => (l, "obj" + l)));
        Tree.RevPosFromLua(-50, 0, -50);
        Tree.TempInitTestData("s");
        // The start point lies outside the square, so there is no hero leaf to load at once.
        Assert.Empty(Tree.curLstArea);
        Focus(0);
        Settle();
        int loads = _assets.Loads;
        // X 300 is past the far edge at 256, so no leaf is found and curID becomes -1.
        Focus(new Vector3(300, 0, 10));
        Assert.Equal(-1, Tree.curID);
        Assert.Empty(Tree.curLstArea);
        Assert.Equal(loads, _assets.Loads);
        Assert.All(new[] { 0, 1, 8, 9 }, l => Assert.Null(Record(l).Go));
        // All four copies are parked, not destroyed.
        Assert.Equal(4, Loader.dictGo.Values.Sum(v => v.Count));
    }

    [Fact]
    public void Twelve_placements_of_one_asset_load_it_once_are_made_five_at_a_time_and_then_the_area_is_finished()
    {
        TreeFile("s", Enumerable.Repeat((0, "rock"), 12));
        Tree.RevPosFromLua(-50, 0, -50);
        Tree.TempInitTestData("s");
        Focus(0);
        // the second and later requests while the asset loads only add placements
        Assert.Equal(new[] { "LevelAssets/s/diced/rock" }, _assets.Async);
        _assets.Answer();
        var made = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Loader.update();
            made.Add(Tree.LearGrp[0]!.Lst.Count(r => r.Go != null));
        }
        // Twelve placements at five per update: 5, 10, then the last two.
        Assert.Equal(new[] { 5, 10, 12 }, made);
        Messenger.Update();
        // The update that makes the last copies does not yet report the finish; the next one, with
        // nothing left to make, does, and later ones stay silent.
        Assert.Equal(0, _finished);
        Loader.update();
        Messenger.Update();
        Assert.Equal(1, _finished);
        Loader.update();
        Messenger.Update();
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Failed_loads_place_nothing_and_do_not_hold_back_the_finish()
    {
        TreeFile("s", new[] { (0, "a"), (1, "b"), (8, "c") });
        Tree.RevPosFromLua(-50, 0, -50);
        Tree.TempInitTestData("s");
        Focus(0);
        _assets.Answer(ok: false);
        // A failed answer must still lower the count of open loads, otherwise the finish would
        // wait for ever.
        Assert.Equal(0, Loader.nNeedLoadAB);
        Loader.update();
        Messenger.Update();
        Assert.Equal(1, _finished);
        Assert.All(new[] { 0, 1, 8 }, l => Assert.Null(Record(l).Go));
    }

    [Fact]
    public void The_grey_switch_reaches_placed_copies_and_later_ones_and_a_scene_load_clears_everything()
    {
        TreeFile("s", new[] { 0, 1, 2 }.Select(l => (l, "obj" + l)));
        Tree.RevPosFromLua(Centre(0).X, 0, Centre(0).Z);
        Tree.TempInitTestData("s");
        var block = new MaterialPropertyBlock();
        // Reads the colour from the renderer's property block, not from its material.
        Color Drawn(int leaf)
        {
            Record(leaf).Go!.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
            return block.GetColor("_Color");
        }

        Tree.SetRendererInfoSwitch();
        // The second call must neither toggle the grey off nor keep grey as the colour to restore;
        // the checks after the reset prove the latter.
        Tree.SetRendererInfoSwitch();
        Assert.Equal(GOInfo.grayClr, Drawn(0));
        Focus(0);
        Settle();
        // Leaf 1 was placed after the switch was set, so its copy had to pick up the grey when it
        // was made.
        Assert.Equal(GOInfo.grayClr, Drawn(1));
        Tree.ResetRendererInfoSwitch();
        Assert.Equal(new Color(0.2f, 0.6f, 0.3f, 1f), Drawn(0));
        Assert.Equal(new Color(0.2f, 0.6f, 0.3f, 1f), Drawn(1));

        var copies = new[] { 0, 1 }.Select(l => Record(l).Go!).ToList();
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_START, "2");
        _e.Step();
        Assert.False(Tree.BInitCfg);
        // A destroyed engine object converts to false although the C# reference is still there,
        // hence the cast instead of a null check.
        Assert.All(copies, c => Assert.False((bool)c));
        Assert.Equal((-1, 0), (Tree.curID, Tree.curLstArea.Count));
        // Each request, synchronous or not, must be matched by one unload, or the scene change
        // would leave an asset held.
        Assert.Equal(_assets.Loads, _assets.Unloaded.Count);
        Assert.All(Tree.LearGrp, l => Assert.Null(l));

        // the next scene's tree starts from its own hero leaf
        TreeFile("t", new[] { (0, "obj0") });
        Tree.TempInitTestData("t");
        Focus(0);
        Assert.Equal(0, Tree.curID);
        Assert.NotNull(Record(0).Go);
    }
    [Fact]
    public void The_scripts_build_a_tree_move_its_focus_and_read_its_lists()
    {
        TreeFile("s", new[] { 0, 1 }.Select(l => (l, "obj" + l)));
        var lua = MemoryLuaClient.Start(("Main", ""));
        try
        {
            var r = lua.State.DoString("""
                local t = SceneLoad.QTree.Instance
                t:RevPosFromLua(16, 0, 16)
                t:TempInitTestData('s')
                local first = t.curLstArea.Count
                t:update(0, 48, 0, 16)
                t:SetRendererInfoSwitch()
                return first, t.curID, t.curLstArea.Count, t.mSwitchOnOff
                """);
            // The point (48, 16) is in leaf 1, whose area is 0, 1, 2, 8, 9 and 10: six leaves. Lua
            // integers arrive as long, hence the 1L and 6L.
            Assert.Equal(new object[] { 1L, 1L, 6L, true }, r);
            Assert.Equal(new[] { "LevelAssets/s/diced/obj0" }, _assets.Sync);
        }
        finally
        {
            lua.Destroy();
        }
    }
    [Fact]
    public void The_editor_files_records_by_their_objects_place_and_writes_the_tree_file_leaf_by_leaf()
    {
        // Sets the root by hand, because the editor path starts from an empty tree and not from a
        // tree file.
        Tree.TreeRoot = Tree.CreateBranch(QTree.LEVEL_NUM, new Rect(0, 0, 256, 256));
        GOInfo Placed(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            return new GOInfo { Go = go, Name = name, Path = "Root", scale = Vector3.One, Rotation = Quaternion.Identity, Position = at };
        }
        Tree.InitTreeForEditor(new List<GOInfo> { Placed("b", new Vector3(40, 0, 300)), Placed("a", new Vector3(100, 0, 4)), Placed("c", new Vector3(40, 1, 40)) });
        var sb = new StringBuilder();
        Tree.SaveStr(sb);
        // "b" at z 300 lies outside the square and is left out. "a" at (100, 4) goes to leaf 3 and
        // "c" at (40, 40) to leaf 9, written in leaf order whatever the order of the input.
        Assert.Equal("#3!Root|1,1,1|0,0,0,1|100,0,4|0,0,0,0||a;#9!Root|1,1,1|0,0,0,1|40,1,40|0,0,0,0||c;", sb.ToString());
    }

    [Fact]
    public void The_sample_scenes_tree_file_holds_every_listed_copy_in_its_leaf()
    {
        var deco = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Content, "levelassets", "first", "decoration.json")));
        var areas = new List<AreaGoInfo>();
        SceneTreeFile.Read(new StringReader(File.ReadAllText(Path.Combine(RepoPaths.Content, "resources", "LevelAssets", "first", "first.bytes"))), areas);
        var listed = deco.RootElement.GetProperty("objects").EnumerateArray()
            .Select(o => (o.GetProperty("asset").GetString()!, o.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray()))
            .Select(o => (o.Item1, new Vector3(o.Item2[0], o.Item2[1], o.Item2[2])));
        var filed = areas.SelectMany(a => a.LstGoInfo.Select(r => (a.leafID, r))).ToList();
        // Works out the leaf again from the position, so a record filed under the wrong header is
        // caught.
        Assert.All(filed, f => Assert.Equal(f.leafID, QTree.CalcLeafID((int)f.r.Position.X, (int)f.r.Position.Z, QTree.Glap)));
        // The invariant culture keeps the keys equal on every machine. Both lists are sorted and
        // compared whole, so a missing or doubled copy shows as well as a moved one.
        static string Key((string name, Vector3 at) c) => FormattableString.Invariant($"{c.name}@{c.at.X},{c.at.Y},{c.at.Z}");
        Assert.Equal(listed.Select(Key).Order(), filed.Select(f => Key((f.r.Name, f.r.Position))).Order());
        // The asset name is passed as the message, so a failure says which prefab is missing.
        Assert.All(deco.RootElement.GetProperty("assets").EnumerateObject(),
            a => Assert.True(File.Exists(Path.Combine(RepoPaths.Content, "levelassets", "first", "diced", a.Name + ".prefab")), a.Name));
    }
}
