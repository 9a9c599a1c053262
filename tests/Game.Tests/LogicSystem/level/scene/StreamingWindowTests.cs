/*
 * Runs streaming, terrain grey-out and level mood in a real rendered window and judges them by
 * object state and by pixels. The test loads the sample scene, points the leaf loader at the
 * content folder and copies the tree file to where QTree reads it. It then starts the tree from
 * Lua and moves only the hero, while a small component ticks the loader each frame. Screenshots
 * taken before and after each change are compared at points projected from the world. The
 * singletons and the fog are static, so the finally block restores them.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using SceneLoad;
using Xunit;

namespace Game.Tests.LogicSystem.level.scene;

/// <summary>
/// On screen, in the sample level's scene: the hero crosses a leaf border and the streamed decoration follows
/// (the new column appears, the old one goes), then the terrain turns grey and the level takes its red-brown mood.
/// </summary>
public sealed class StreamingWindowTests
{
    const int W = 480, H = 270;

    /// <summary>The diced assets straight from the content folder.</summary>
    sealed class FolderLeafAssets : ILeafAssets
    {
        readonly ContentFolder _folder;
        /// <summary>
        /// Incremented before use, so the first id is 1 and 0 stays free to mean no load, the value
        /// Unload writes back.
        /// </summary>
        uint _next;

        public FolderLeafAssets(ContentFolder folder) => _folder = folder;

        /// <summary>
        /// Paths are lowered and given the .prefab ending to match the content folder's names. An
        /// id is returned even if the asset is null.
        /// </summary>
        public uint LoadSync(string path, out GameObject? asset)
        {
            asset = _folder.Load<GameObject>(path.ToLowerInvariant() + ".prefab");
            return ++_next;
        }

        /// <summary>
        /// The callback runs before this returns, so it gets the id earlier than the caller does.
        /// </summary>
        public uint LoadAsync(string path, Action<uint, GameObject?> done)
        {
            uint id = ++_next;
            done(id, _folder.Load<GameObject>(path.ToLowerInvariant() + ".prefab"));
            return id;
        }

        /// <summary>
        /// Only clears the caller's handle; the asset stays with the content folder.
        /// </summary>
        public void Unload(ref uint resId) => resId = 0;
    }

    /// <summary>The skill service's tick, which runs the loader each frame in the game.</summary>
    sealed class LoaderTick : MonoBehaviour
    {
        void Update() => LeafObjLoader.Instance.update();
    }

    static Color32[] Shot(TestEngine e, string name)
    {
        var tex = WindowShot.Take(e, "streaming-" + name);
        return tex.GetPixels32();
    }

    /// <summary>
    /// Pixels lie row by row, so x 10, y 2 on a 480 wide screen is index 970. Nothing is checked
    /// here: a point must first be clamped into the window.
    /// </summary>
    static Color32 At(Color32[] px, Vector2 screen) => px[(int)screen.Y * W + (int)screen.X];

    [Fact]
    public void Crossing_a_leaf_border_streams_the_new_column_in_and_the_old_out_then_grey_and_mood_follow()
    {
        // Null means a display is ready; otherwise the text says why not and becomes the failure
        // message.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        GameKit.ResetCore();
        QTree.ResetForTests();
        LeafObjLoader.ResetForTests();
        SceneEnvironmentManager.ResetForTests();
        var assetsBefore = LeafObjLoader.Assets;
        // Six steps of 0.25 make 1.5 seconds of game time. The engine is disposed only after the
        // finally block, so the resets there still run with it alive.
        using var e = new TestEngine(frameDelta: 0.25f, width: W, height: H, backend: new RaylibBackend());
        MemoryLuaClient? lua = null;
        try
        {
            // Component types are registered before the scene is loaded, because the scene brings
            // components such as SceneStreamFocus and FishGroupController with it.
            ProgramComponents.Register();
            ComponentTypes.RegisterAssembly(typeof(QTree).Assembly);
            var scene = ContentFolder.LoadScene(RepoPaths.Content, "first");
            Assert.True(scene.isLoaded);
            var folder = ContentFolder.Mount(RepoPaths.Content);
            LeafObjLoader.Assets = new FolderLeafAssets(folder);
            var tree = Path.Combine(e.DataDir, "Resources", "LevelAssets", "first");
            Directory.CreateDirectory(tree);
            File.Copy(Path.Combine(RepoPaths.Content, "resources", "LevelAssets", "first", "first.bytes"), Path.Combine(tree, "first.bytes"));
            new GameObject("skills").AddComponent<LoaderTick>();

            // the fixed camera looks down on the streamed corner; its focus behaviour follows the hero
            var cam = Camera.main!;
            Assert.NotNull(cam.GetComponent<SceneStreamFocus>());
            // The camera stays here throughout, so one world point keeps its pixel and the shots
            // can be compared.
            cam.transform.position = new Vector3(192, 62, -34);
            cam.transform.LookAt(new Vector3(192, 0, 30));
            cam.farClipPlane = 400;
            var hero = new GameObject("hero") { tag = "Player" };
            hero.transform.position = new Vector3(186, 0, 20);

            lua = MemoryLuaClient.Start(("Main", ""));
            // The position is given before the tree is read and matches the hero's, so streaming
            // starts around leaf 5.
            lua.State.DoString("""
                local t = SceneLoad.QTree.Instance
                t:RevPosFromLua(186, 0, 20)
                t:TempInitTestData('first')
                """);
            var q = QTree.Instance;
            Assert.True(q.BInitCfg);
            e.Step(6);
            Assert.Equal(5, q.curID);

            // All is true for an empty list, so these two say something only about leaves that
            // have records.
            bool Shown(int leaf) => q.LearGrp[leaf]!.Lst.All(r => r.Go != null && r.Go.activeInHierarchy);
            bool Gone(int leaf) => q.LearGrp[leaf]!.Lst.All(r => r.Go == null);
            // The ids fit columns 32 units wide, eight to a row: x 186 lies in column 5 and x 198
            // in column 6, with the border at 192. The hero's column and its two neighbours are
            // shown in two rows, so 4 to 6 and 12 to 14 now, and 5 to 7 and 13 to 15 after the
            // move.
            Assert.True(Shown(4) && Shown(5) && Shown(6) && Shown(12) && Shown(13) && Shown(14));
            Assert.True(Gone(7) && Gone(15));
            // one tree of column 4 and one of column 7, on screen
            var old = cam.WorldToScreenPoint(new Vector3(136, 4, 8));
            var fresh = cam.WorldToScreenPoint(new Vector3(232, 4, 8));
            // Keeps a projected point inside 0 to 479 and 0 to 269, as At needs.
            Vector2 Px(Vector3 s) => new(Math.Clamp(s.X, 0, W - 1), Math.Clamp(s.Y, 0, H - 1));
            var before = Shot(e, "1-leaf5");
            // the pond's school swims its path inside the water
            var school = GameObject.Find("Pond/PondSchool")!.GetComponent<FishGroupController>()!;
            Assert.Equal(6, school.fishs.Count);
            // ToList takes the positions now; a lazy query would read them after the move and find
            // no difference.
            var swum = school.fishs.Select(f => f.transform.position).ToList();

            hero.transform.position = new Vector3(198, 0, 20);
            e.Step(6);
            Assert.Equal(6, q.curID);
            Assert.True(Gone(4) && Gone(12));
            Assert.True(Shown(7) && Shown(15) && Shown(5) && Shown(14));
            var after = Shot(e, "2-leaf6");
            Assert.All(school.fishs, f => Assert.InRange(Vector3.Distance(f.transform.position, new Vector3(208, 0.25f, 44)), 0f, 6f));
            Assert.All(school.fishs.Zip(swum), p => Assert.NotEqual(p.Second, p.First.transform.position));
            Assert.All(school.fishs, f => Assert.Equal(FishState.MOVE, f.curState));
            Assert.NotEqual(At(before, Px(old)), At(after, Px(old)));
            Assert.NotEqual(At(before, Px(fresh)), At(after, Px(fresh)));

            // the terrain grey-out, then back, then the level's mood under fog
            var ground = Px(cam.WorldToScreenPoint(new Vector3(192, 0, 2)));
            lua.State.DoString("SceneEnvironmentManager.Instance:SetAllEnvironmentGray()");
            var grey = At(Shot(e, "3-grey"), ground);
            // Grey means that the three channels lie close together, so the check allows a gap
            // below 8 and leaves brightness open.
            Assert.True(Math.Abs(grey.r - grey.g) < 8 && Math.Abs(grey.g - grey.b) < 8, $"grey terrain: {grey}");
            lua.State.DoString("SceneEnvironmentManager.Instance:ResetEnvironmentGray()");
            var green = At(Shot(e, "4-reset"), ground);
            Assert.True(green.g > green.r + 15, $"green terrain: {green}");

            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogStartDistance = 30;
            RenderSettings.fogEndDistance = 160;
            lua.State.DoString("SceneEnvironmentManager.Instance:ChangeLevelEnviroment()");
            // This point is about 114 units from the camera, so linear fog from 30 to 160 covers
            // it by roughly 65 percent, enough for the mood's colour to dominate.
            var far = At(Shot(e, "5-mood"), Px(cam.WorldToScreenPoint(new Vector3(192, 0, 62))));
            Assert.True(far.r > far.g + 30 && far.r > far.b + 30, $"red-brown fog: {far}");
        }
        finally
        {
            RenderSettings.fog = false;
            lua?.Destroy();
            LeafObjLoader.Assets = assetsBefore;
            QTree.ResetForTests();
            LeafObjLoader.ResetForTests();
            SceneEnvironmentManager.ResetForTests();
            GameKit.ResetCore();
        }
    }
}
