using BenchmarkDotNet.Attributes;
using dataconfig;
using NS_DataCenter;

namespace Bench.dataconfig;

/// <summary>
/// One keyed row read of each table kind through the store's lookups (after the first call built the key index),
/// beside a plain dictionary of the same rows: dense and sparse number keys, signed keys, text keys and the skill
/// row's own cache, and a monster's fight row by id and level. Goal: at most 10 ns and 0 B per read.
/// </summary>
[MemoryDiagnoser]
public class KeyedReadBench
{
    const int Rows = HotLookupBenchmarks.TableRows;
    public const int Reads = 100_000;

    readonly Dictionary<uint, GlobalConfig> _dictionary = new();
    readonly Dictionary<uint, ClientDot> _sparseDictionary = new();
    readonly Dictionary<string, IsShowEffect> _textDictionary = new(StringComparer.Ordinal);
    string[] _names = Array.Empty<string>();

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        HotLookupBenchmarks.Load("dataconfig_globalconfig", "id:uint32\tGlobalValue:uint32", i => i + "\t" + i * 3);
        HotLookupBenchmarks.Load("dataconfig_monsterproperty", "id:int32", i => i.ToString());
        HotLookupBenchmarks.Load("dataconfig_clientdot", "stepPoint:uint32", i => ((uint)i * 2_654_435_761u).ToString());
        HotLookupBenchmarks.Load("dataconfig_isshoweffect", "effectName:string", i => "effect_" + i);
        HotLookupBenchmarks.Load("dataconfig_skillconfig", "nSkillID:uint32", i => i.ToString());
        // 100 ids of 50 rows each, levels rising by 100 within an id
        HotLookupBenchmarks.Load("dataconfig_monsterfightattr", "ID:uint32\tlevel:uint32", i => (i % 100 + 1) + "\t" + i);
        _names = Enumerable.Range(1, Rows).Select(i => "effect_" + i).ToArray();
        var store = ResBinData.Instance;
        for (uint i = 1; i <= Rows; i++)
        {
            _dictionary[i] = store.GetGlobalConfig(i);
            store.GetSkillXlsData(i);
            store.GetMonsterAttrByID((int)i);
            store.GetMonsterFightAttrByID(i % 100 + 1, i);
            _sparseDictionary[i * 2_654_435_761u] = store.GetSetPointDataByID(i * 2_654_435_761u);
            // a copy of the text as key: a lookup text is seldom the very object the table holds
            _textDictionary[new string(_names[i - 1].AsSpan())] = store.GetIsShowEffect(_names[i - 1]);
        }
    }

    static uint Id(int i) => (uint)(i % Rows) + 1;

    [Benchmark(Baseline = true, OperationsPerInvoke = Reads)]
    public int PlainDictionary() { int n = 0; var d = _dictionary; for (int i = 0; i < Reads; i++) n += d.TryGetValue(Id(i), out var row) && !row.Invalid() ? 1 : 0; return n; }

    /// <summary>The same sparse keys in a plain dictionary: what hashing keys that do not follow each other costs.</summary>
    [Benchmark(OperationsPerInvoke = Reads)]
    public int PlainDictionarySparse() { int n = 0; var d = _sparseDictionary; for (int i = 0; i < Reads; i++) n += d.TryGetValue(Id(i) * 2_654_435_761u, out var row) && !row.Invalid() ? 1 : 0; return n; }

    /// <summary>The same texts in a plain ordinal dictionary.</summary>
    [Benchmark(OperationsPerInvoke = Reads)]
    public int PlainDictionaryText() { int n = 0; var d = _textDictionary; var names = _names; for (int i = 0; i < Reads; i++) n += d.TryGetValue(names[i % Rows], out var row) && !row.Invalid() ? 1 : 0; return n; }

    [Benchmark(OperationsPerInvoke = Reads)]
    public int DenseNumberKey() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Reads; i++) n += s.GetGlobalConfig(Id(i)).Invalid() ? 0 : 1; return n; }

    [Benchmark(OperationsPerInvoke = Reads)]
    public int SignedKey() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Reads; i++) n += s.GetMonsterAttrByID((int)Id(i)).Invalid() ? 0 : 1; return n; }

    [Benchmark(OperationsPerInvoke = Reads)]
    public int SparseNumberKey() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Reads; i++) n += s.GetSetPointDataByID(Id(i) * 2_654_435_761u).Invalid() ? 0 : 1; return n; }

    [Benchmark(OperationsPerInvoke = Reads)]
    public int TextKey() { int n = 0; var s = ResBinData.Instance; var names = _names; for (int i = 0; i < Reads; i++) n += s.GetIsShowEffect(names[i % Rows]).Invalid() ? 0 : 1; return n; }

    /// <summary>The table module's own text lookup, without the store's checks and row view.</summary>
    [Benchmark(OperationsPerInvoke = Reads)]
    public int TextKeyModule() { int n = 0; var names = _names; for (int i = 0; i < Reads; i++) n += GDataModule.GetDataPtr_String("dataconfig_isshoweffect", "effectName", names[i % Rows]) == IntPtr.Zero ? 0 : 1; return n; }

    [Benchmark(OperationsPerInvoke = Reads)]
    public int SkillRowCache() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Reads; i++) n += s.GetSkillXlsData(Id(i)).Invalid() ? 0 : 1; return n; }

    /// <summary>A monster's fight row: the first of its id's 50 rows at or above the level, the level varying from
    /// below the first row to above the last.</summary>
    [Benchmark(OperationsPerInvoke = Reads)]
    public int MonsterFightRow() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Reads; i++) n += s.GetMonsterFightAttrByID((uint)(i % 100) + 1, (uint)(i % 5_200)).Invalid() ? 0 : 1; return n; }

    [Benchmark(OperationsPerInvoke = Reads)]
    public int TwoTablesInTurn() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Reads; i++) n += (i & 1) == 0 ? (s.GetGlobalConfig(Id(i)).Invalid() ? 0 : 1) : (s.GetMonsterAttrByID((int)Id(i)).Invalid() ? 0 : 1); return n; }
}
