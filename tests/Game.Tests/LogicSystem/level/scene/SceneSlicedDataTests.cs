/*
 * Checks how the service picks a scene's detail file, splits its text into a low and a mid list of
 * scene objects, and shows or hides those objects by setting. The constructor loads a scene "lv_a"
 * that builds three objects, then initializes the service. A test writes the detail text first and
 * then broadcasts the message that the loading screen is gone, since that message makes the
 * service read. The file lookup tests call the static ReadFile directly instead and look only at
 * its bytes or null.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Xunit;

namespace Game.Tests.LogicSystem.level.scene;

/// <summary>The scene detail lists read after a load and the graphics setting applied to them.</summary>
public sealed class SceneSlicedDataTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly SceneSlicedData _svc = new();
    /// <summary>
    /// Filled by the scene's build callback, so the entries stay null until the load in the
    /// constructor has run it.
    /// </summary>
    readonly GameObject[] _objects = new GameObject[3];

    public SceneSlicedDataTests()
    {
        KernelKit.Reset();
        _e.Scenes().Add("lv_a", () =>
        {
            for (int i = 0; i < 3; i++) _objects[i] = new GameObject(((char)('a' + i)).ToString());
        });
        SceneMgr.Instance.replaceSceneName = "lv_a";
        SceneMgr.Instance.LoadScene(0, 1, false, 0, false);
        // The load advances only as the engine steps; the cap of 20 steps keeps a load that never
        // ends from hanging the run.
        for (int i = 0; i < 20 && SceneMgr.Instance.IsLoading; i++) _e.Step();
        _svc.Initialize();
    }

    public void Dispose()
    {
        _svc.UnInitialize();
        KernelKit.Reset();
        _e.Dispose();
    }

    /// <summary>
    /// Writes under this engine's own data folder and overwrites an earlier text, which lets a test
    /// change the file between two broadcasts.
    /// </summary>
    void Detail(string text)
    {
        var dir = Path.Combine(_e.DataDir, "Resources", "LocalConfig", "SceneSlicedData");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "lv_a.bytes"), text);
    }

    bool[] Active() => _objects.Select(o => o.activeSelf).ToArray();

    [Fact]
    public void After_the_loading_screen_the_lists_are_read_once_and_each_setting_shows_its_objects()
    {
        // Names before the $ go to the low list and names after it to the mid list; the empty part
        // after "b;" adds no entry.
        Detail("a;b;$c");
        Messenger.Broadcast(MSG_DEFINE.MSG_HIDE_LEVEL_LOADING_COMPLETE);
        Assert.Equal(new[] { "a", "b" }, _svc.LstGoLow.Select(o => o.name));
        Assert.Equal(new[] { "c" }, _svc.LstGoMid.Select(o => o.name));
        // (setting, a, b, c): 2 shows both lists, 1 the second only, anything else neither
        foreach (var (setting, shown) in new[] { (2, new[] { true, true, true }), (1, new[] { false, false, true }), (0, new[] { false, false, false }), (7, new[] { false, false, false }) })
        {
            _svc.ResetDataVisible(setting);
            Assert.Equal(shown, Active());
        }

        // no new load: the file is not read again
        Detail("$a");
        Messenger.Broadcast(MSG_DEFINE.MSG_HIDE_LEVEL_LOADING_COMPLETE);
        // A second read of "$a" would have left the low list empty, so a count of 2 proves the old
        // lists were kept.
        Assert.Equal(2, _svc.LstGoLow.Count);

        // the next load's preload step forgets the lists, the setting and the scene; a setting given before the
        // lists are read again is applied to them
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_PRE);
        Assert.Equal((0, 0, -1), (_svc.LstGoLow.Count, _svc.LstGoMid.Count, _svc.SystemSet));
        // Setting 7 left the objects hidden. They are shown again because b and c are in no list
        // after the next read, and must then keep the state given here.
        foreach (var o in _objects) o.SetActive(true);
        _svc.ResetDataVisible(1);
        Messenger.Broadcast(MSG_DEFINE.MSG_HIDE_LEVEL_LOADING_COMPLETE);
        Assert.Empty(_svc.LstGoLow);
        Assert.Equal(new[] { "a" }, _svc.LstGoMid.Select(o => o.name));
        Assert.Equal(new[] { true, true, true }, Active());
    }

    /// <summary>
    /// The first three texts hold no $ or two of them. The last has exactly one, but only empty
    /// names and an x that the scene lacks.
    /// </summary>
    [Theory]
    [InlineData("a;b")]
    [InlineData("a$b$c")]
    [InlineData("")]
    [InlineData(";;$;x;")]
    public void A_text_without_exactly_one_split_or_with_unknown_objects_fills_nothing(string text)
    {
        Detail(text);
        Messenger.Broadcast(MSG_DEFINE.MSG_HIDE_LEVEL_LOADING_COMPLETE);
        Assert.Empty(_svc.LstGoLow);
        Assert.Empty(_svc.LstGoMid);
    }

    sealed class SubFolder : IResSubDicSource
    {
        public string GetResSubDic(string resName) => resName == "LocalConfig/SceneSlicedData/lv_a" ? "pack1/" : "";
    }

    /// <summary>
    /// Each row removes the copy that won before it: the plain file gives b, without it the sub
    /// folder gives c, and with neither the urgent patch gives u.
    /// </summary>
    [Theory]
    [InlineData(true, true, "b")]
    [InlineData(true, false, "c")]
    [InlineData(false, false, "u")]
    public void A_downloaded_detail_file_is_read_from_the_persistent_folder_then_its_sub_folder_then_the_urgent_patch(bool inSub, bool plain, string expected)
    {
        var before = CoreHooks.ResSubDic;
        CoreHooks.ResSubDic = new SubFolder();
        // the store's folders are this engine's
        Zorv.BundleConfig.ResetForTests();
        try
        {
            var persist = Path.Combine(_e.DataDir, Zorv.BundleConfig.BundlePlatformStr);
            // These copies carry no extension, unlike the .bytes file that Detail writes.
            void Put(string folder, string text)
            {
                var path = Path.Combine(persist, folder, "LocalConfig", "SceneSlicedData", "lv_a");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, text);
            }
            // an urgent patch that is not the newest comes after both persistent copies
            Put("UrgentPatch", "u$");
            if (plain) Put("", "b$");
            if (inSub) Put("pack1", "c$");
            Assert.Equal(expected + "$", System.Text.Encoding.UTF8.GetString(SceneSlicedData.ReadFile("lv_a")!));
        }
        finally
        {
            CoreHooks.ResSubDic = before;
        }
    }

    [Fact]
    public void Detail_file_names_are_scene_names_only()
    {
        // Both names give null, but the one with a path part must also be logged as refused.
        Assert.Null(SceneSlicedData.ReadFile("../lv_a"));
        Assert.Null(SceneSlicedData.ReadFile("missing"));
        Assert.Contains(_e.Log.Errors, m => m.Contains("not a plain scene name: ../lv_a"));
    }
}
