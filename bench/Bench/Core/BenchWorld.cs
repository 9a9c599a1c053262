using Engine;
using NS_Actor;
using NS_AI;
using NS_DataCenter;
using Tools.Tables;

namespace Bench;

/// <summary>
/// The engine world the actor, AI and level benchmarks share: a headless engine (or one in a window) on a 60 Hz test clock, rows of the
/// sample content's tables, the actors' assets (bare stand-ins, or the built program's packages) and the sample
/// content's behaviour trees. <see cref="Dispose"/> puts the seams back and closes the engine.
/// </summary>
public sealed class BenchWorld : IDisposable
{
    /// <summary>The rows a sample monster is built from (monster 200002, model row 2002).</summary>
    public static readonly string[] MonsterTables = { "dataconfig_resconfig", "dataconfig_monsterproperty", "dataconfig_monsterfightattr" };

    static string? s_content;

    /// <summary>The repository's content folder, found above the program.</summary>
    public static string Content => s_content ??= FindContent();

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Client.slnx")) && Directory.Exists(content)) return content;
        }
        throw new DirectoryNotFoundException("content above " + AppContext.BaseDirectory);
    }

    public EngineHost Host { get; }

    /// <summary>Where this world's engine keeps its persistent files and resources (removed at the end).</summary>
    public string DataDir { get; }

    /// <summary>The built program's folder (Release), whose packages <see cref="UseProgramPackages"/> mounts.</summary>
    public static string ProgramFolder => Path.Combine(Path.GetDirectoryName(Content)!, "src", "Client", "bin", "Release", "net10.0");

    /// <summary>A world; with <paramref name="program"/> its packaged assets are the built program's, read as the program reads them;
    /// with <paramref name="window"/> it draws in a 1280 × 720 window (a display is needed).</summary>
    public BenchWorld(bool program = false, bool window = false)
    {
        Engine.Debug.echoToConsole = false;
        DataDir = Path.Combine(Path.GetTempPath(), "bench-data", Guid.NewGuid().ToString("N"));
        if (program && !File.Exists(Path.Combine(ProgramFolder, "base.apk")))
            throw new FileNotFoundException("the program is not built: dotnet build src/Client -c Release", Path.Combine(ProgramFolder, "base.apk"));
        Host = new EngineHost(new EngineOptions
        {
            Headless = !window,
            Backend = window ? new RaylibBackend() : null,
            Width = 1280,
            Height = 720,
            Clock = new TestClock(1f / 60f),
            PersistentDataPath = DataDir,
            StreamingAssetsPath = program ? Path.Combine(ProgramFolder, "StreamingAssets") : Path.Combine(DataDir, "StreamingAssets"),
            ResourcesPath = program ? Path.Combine(ProgramFolder, "Resources") : Path.Combine(DataDir, "Resources"),
            DataPath = program ? ProgramFolder : null,
        });
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>(), };
        GData.Release();
        ResBinData.ResetForTests();
        BaseComponent.dictPool.Clear();
    }

    /// <summary>The world with the sample monster's rows and bare stand-in models (a collider and its trigger; three
    /// parts under an animator), the registry empty.</summary>
    public static BenchWorld Monsters()
    {
        var w = new BenchWorld();
        w.LoadTables(MonsterTables);
        w.UseStandInModels();
        LevelActorMgr.Instance.UnInitialize();
        return w;
    }

    /// <summary>Loads these tables of the sample content as they stand.</summary>
    public void LoadTables(IEnumerable<string> tables)
    {
        foreach (var table in tables) LoadTable(table, File.ReadAllText(Path.Combine(Content, "tables", table + ".txt")));
    }

    /// <summary>Loads one table from its source text.</summary>
    public static void LoadTable(string table, string text)
    {
        var bytes = TableWriter.Write(TableSource.Parse(text, table + ".txt", TableView.ForTable(table)));
        GData.ParseConfigData(table, false, bytes, bytes.Length);
    }

    /// <summary>Every table of the sample content; <paramref name="edit"/> may change a table's text first.</summary>
    public void LoadAllTables(Func<string, string, string>? edit = null)
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "tables"), "*.txt").Order(StringComparer.Ordinal))
        {
            var table = Path.GetFileNameWithoutExtension(file);
            if (table.Contains("__", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            LoadTable(table, edit?.Invoke(table, text) ?? text);
        }
    }

    /// <summary>The logic and model stand-ins of every actor.</summary>
    public void UseStandInModels()
    {
        var logic = new GameObject("logic");
        logic.AddComponent<CapsuleCollider>();
        new GameObject("MOC").transform.SetParent(logic.transform, false);
        logic.transform.Find("MOC")!.gameObject.AddComponent<MOCTrigger>();
        logic.SetActive(false);
        var model = new GameObject("monster_mode");
        for (int i = 0; i < 3; i++) new GameObject("part" + i).transform.SetParent(model.transform, false);
        model.AddComponent<Animator>();
        model.SetActive(false);
        BuilderHelper.Resources = new Loaded(p => p.EndsWith("_mode", StringComparison.Ordinal) ? model : logic);
    }

    /// <summary>The built program's packages mounted as its start-up mounts them: every asset (models, effects,
    /// trees, scenes) is then loaded through the resource manager from them, as in the program.</summary>
    public void UseProgramPackages()
    {
        ComponentTypes.RegisterAssembly(typeof(MOCTrigger).Assembly);
        // the program's own components in the sample scenes: their settings only, nothing drawn headless
        ComponentTypes.Register(typeof(CaptionText));
        ComponentTypes.Register(typeof(SampleBackdrop));
        GameShaderPrograms.EnsureRegistered();
        GameLayers.Apply();
        if (ContentPackages.Mount(Path.Combine(Application.streamingAssetsPath, "AssetBundles")) == null)
            throw new InvalidOperationException("the program's packages did not mount from " + Application.streamingAssetsPath);
        StreamingAssetLoad.Init();
    }

    /// <summary>The behaviour trees from the content's "behaviourtree" folder, handed out at once; the tree cache emptied.</summary>
    public void UseSampleTrees()
    {
        BehaviorCacheMgr.Instance.Clear();
        BehaviorCacheMgr.Instance.Source = new FileTrees(Path.Combine(Content, "behaviourtree"));
    }

    /// <summary>One engine frame.</summary>
    public void Step() => Host.Step();

    public void Dispose()
    {
        BehaviorCacheMgr.Instance.Clear();
        BehaviorCacheMgr.Instance.Source = new ResourceTreeSource();
        LevelActorMgr.Instance.UnInitialize();
        BuilderHelper.Resources = new ManagedActorResources();
        MonsterBuilder.Reset();
        BuilderHelper.Reset();
        GData.Release();
        Host.Dispose();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Assets by path, handed out at once.</summary>
    sealed class Loaded(Func<string, GameObject?> find) : IActorResources
    {
        public uint LoadSync(string path, out GameObject? a)
        {
            a = find(path);
            return 0;
        }

        public uint LoadAsync(string path, Action<uint, GameObject?> done)
        {
            done(LoadSync(path, out var a), a);
            return 0;
        }

        public uint LoadAsyncImportant(string path, Action<uint, GameObject?> done) => LoadAsync(path, done);
        public bool AllResReady => true;
    }

    /// <summary>A tree by its path's file name under the folder.</summary>
    sealed class FileTrees(string folder) : ITreeSource
    {
        readonly Dictionary<string, byte[]?> _read = new(StringComparer.Ordinal);

        public byte[]? LoadSync(string path)
        {
            if (_read.TryGetValue(path, out var bytes)) return bytes;
            var name = Path.GetFileNameWithoutExtension(path.Replace('\\', '/'));
            var file = Directory.EnumerateFiles(folder, name + ".json", SearchOption.AllDirectories).FirstOrDefault();
            return _read[path] = file == null ? null : File.ReadAllBytes(file);
        }

        public void LoadAsync(string path, Action<byte[]?> done) => done(LoadSync(path));
    }

    /// <summary>The program's caption on the sample scenes.</summary>
    public sealed class CaptionText : MonoBehaviour
    {
        public string text = "";
        public float size = 28f;
        public Color color = Color.white;
    }

    /// <summary>The program's backdrop on the sample scenes' camera.</summary>
    public sealed class SampleBackdrop : MonoBehaviour
    {
        public float vignette = 0.35f;
    }
}
