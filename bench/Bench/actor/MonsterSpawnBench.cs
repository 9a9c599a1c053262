using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_DataCenter;
using Tools.Tables;

namespace Bench.actor;

/// <summary>
/// 50 monsters spawned through the monster builder from loaded assets (logic object, components, record from the
/// tables, model under it) and released, beside the bare engine work of cloning and destroying the same 50 logic
/// objects with their models. Divide by 50 for one spawn; the allocation column is per 50 after warm-up.
/// </summary>
[MemoryDiagnoser]
public class MonsterSpawnBench
{
    const int Count = 50, Id = 200002;

    /// <summary>The logic and model assets, handed out at once.</summary>
    sealed class Loaded(GameObject logic, GameObject model) : IActorResources
    {
        public uint LoadSync(string path, out GameObject? a)
        {
            a = path.EndsWith("_mode", StringComparison.Ordinal) ? model : logic;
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

    EngineHost _host = null!;

    /// <summary>The engine the monsters live in (other benchmarks build on this world).</summary>
    public EngineHost Host => _host;
    GameObject _logic = null!, _model = null!;
    readonly NS_Monster.Monster?[] _made = new NS_Monster.Monster?[Count];
    readonly GameObject[] _bare = new GameObject[Count];

    internal static string ContentTables()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var tables = Path.Combine(dir.FullName, "content", "tables");
            if (File.Exists(Path.Combine(dir.FullName, "Client.slnx")) && Directory.Exists(tables)) return tables;
        }
        throw new DirectoryNotFoundException("content/tables above " + AppContext.BaseDirectory);
    }

    internal static void Load(string table, string text)
    {
        var bytes = TableWriter.Write(TableSource.Parse(text));
        GData.ParseConfigData(table, false, bytes, bytes.Length);
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        ResBinData.ResetForTests();
        // the sample content's own monster, resource and fight rows (monster 200002, model row 2002)
        foreach (var table in new[] { "dataconfig_resconfig", "dataconfig_monsterproperty", "dataconfig_monsterfightattr" })
            Load(table, File.ReadAllText(Path.Combine(ContentTables(), table + ".txt")));
        BaseComponent.dictPool.Clear();

        _logic = new GameObject("logic");
        _logic.AddComponent<CapsuleCollider>();
        new GameObject("MOC").transform.SetParent(_logic.transform, false);
        _logic.transform.Find("MOC")!.gameObject.AddComponent<MOCTrigger>();
        _logic.SetActive(false);
        _model = new GameObject("monster_mode");
        for (int i = 0; i < 3; i++) new GameObject("part" + i).transform.SetParent(_model.transform, false);
        _model.AddComponent<Animator>();
        _model.SetActive(false);
        BuilderHelper.Resources = new Loaded(_logic, _model);
        NS_Monster.Monster? probe = MonsterBuilder.Instance.CreateMonsterSync(1, Id, null);
        if (probe?.m_modelObj == null) throw new InvalidOperationException("the bench monster was not built: " + (probe == null ? "no monster " + BuilderHelper.GetAssetPath(Id) + " " + ResBinData.Instance.GetMonsterAttrByID(Id).Invalid() : "no model"));
        probe.ClearData();
        // warm: the component pools hold what 50 monsters take
        Spawn50();
        BareClone50();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BuilderHelper.Resources = new ManagedActorResources();
        MonsterBuilder.Reset();
        GData.Release();
        _host.Dispose();
    }

    [Benchmark]
    public void Spawn50()
    {
        for (int i = 0; i < Count; i++) _made[i] = MonsterBuilder.Instance.CreateMonsterSync((ulong)(i + 10), Id, null);
        for (int i = 0; i < Count; i++) _made[i]!.ClearData();
        _host.Step();
    }

    [Benchmark(Baseline = true)]
    public void BareClone50()
    {
        for (int i = 0; i < Count; i++)
        {
            var go = (GameObject)Engine.Object.Instantiate(_logic);
            var m = (GameObject)Engine.Object.Instantiate(_model);
            m.transform.SetParent(go.transform, false);
            _bare[i] = go;
        }
        for (int i = 0; i < Count; i++) Engine.Object.Destroy(_bare[i]);
        _host.Step();
    }

    /// <summary>Time per spawn and bytes per 50 spawns (with their release) after warm-up, beside the bare clones.</summary>
    public static string Report()
    {
        var b = new MonsterSpawnBench();
        b.Setup();
        const int rounds = 200;
        (double us, double bytes) Measure(Action round)
        {
            var (us, bytes) = PerCall.Measure(rounds, round);
            return (us / Count, bytes);
        }
        var spawn = Measure(b.Spawn50);
        var bare = Measure(b.BareClone50);
        b.Cleanup();
        return $"50 monsters spawned through the builder and released: {spawn.us:0.#} us per spawn, {spawn.bytes / 1024:0.#} KB per 50 (bare clones: {bare.us:0.#} us per clone pair, {bare.bytes / 1024:0.#} KB per 50)";
    }
}
