/*
 * Measures repeated reads of config rows and whole tables through ResBinData and ConfigUtils.
 * Setup generates the tables as text, turns them into bytes and hands them to GData, then makes
 * first calls so that later ones find filled caches. Each benchmark repeats one lookup in a loop
 * and returns a count or sum, which keeps the work from being optimised away. The keyed read bench
 * reuses Load and the row count, so changes to either affect its tables too.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using dataconfig;
using NS_DataCenter;
using Tools.Tables;

namespace Bench.dataconfig;

/// <summary>
/// The lookups called per hit, per frame or per actor (skill, buff, monster, effect, global constant), on 5,000-row
/// tables after the first call filled their caches; ns and bytes per call (the goal is 0 bytes).
/// </summary>
[MemoryDiagnoser]
public class HotLookupBenchmarks
{
    const int Rows = 5_000;
    /// <summary>
    /// Also given as OperationsPerInvoke, which makes the reported time and bytes per lookup; at
    /// 5,000 rows the loop passes over the ids 20 times.
    /// </summary>
    const int Calls = 100_000;

    internal const int TableRows = Rows;

    /// <summary>Writes a table of <see cref="Rows"/> rows and hands it to the store.</summary>
    internal static void Load(string table, string header, Func<int, string> row)
    {
        var sb = new StringBuilder(header).Append('\n');
        // Row numbers start at 1, so the callers' keys run from 1 to 5,000 and 0 is not among
        // them.
        for (int i = 1; i <= Rows; i++) sb.Append(row(i)).Append('\n');
        var bytes = TableWriter.Write(TableSource.Parse(sb.ToString()));
        GData.ParseConfigData(table, false, bytes, bytes.Length);
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        Load("dataconfig_skillconfig", "nSkillID:uint32", i => i.ToString());
        Load("dataconfig_skillperfconfig", "nID:uint32", i => i.ToString());
        Load("dataconfig_buffconfig", "nBuffID:uint32", i => i.ToString());
        Load("dataconfig_monsterproperty", "id:uint32", i => i.ToString());
        // Spreads the rows over ids 1 to 100, 50 rows each: id 1 gets levels 100, 200 and so on up
        // to 5,000.
        Load("dataconfig_monsterfightattr", "ID:uint32\tlevel:uint32", i => (i % 100 + 1) + "\t" + i);
        Load("dataconfig_effectconfig", "id:uint32", i => i.ToString());
        // The last row takes the number of AttackDelayTime as its id, which gives GlobalScaled a
        // row to find.
        Load("dataconfig_globalconfig", "id:uint32\tGlobalValue:uint32", i => (i == Rows ? (uint)ConfigUtils.GlobalConfigEnum.AttackDelayTime : (uint)i) + "\t1500");
        // warm the caches
        var store = ResBinData.Instance;
        // Touches the skill and effect rows one by one; a row first read during measuring would
        // add its setup cost to the result.
        for (uint i = 1; i <= Rows; i++)
        {
            store.GetSkillXlsData(i);
            store.GetEffectCfgByID(i);
        }
        store.GetBuffBinDatas();
        store.GetEffectCfg();
        ConfigUtils.GetGlobalConfig(ConfigUtils.GlobalConfigEnum.AttackDelayTime);
    }

    /// <summary>
    /// Wraps a loop counter into the ids in the tables: 0 gives 1, 4,999 gives 5,000, and 5,000
    /// gives 1 again.
    /// </summary>
    static uint Id(int i) => (uint)(i % Rows) + 1;

    /// <summary>
    /// Counts the rows that are valid, so the result also shows how many lookups succeeded.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public int SkillRow() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Calls; i++) n += s.GetSkillXlsData(Id(i)).Invalid() ? 0 : 1; return n; }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int SkillPerfRow() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Calls; i++) n += s.GetSkillPerfInfo(Id(i)).Invalid() ? 0 : 1; return n; }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int BuffRow() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Calls; i++) n += s.GetBuffBinData(Id(i)).Invalid() ? 0 : 1; return n; }

    /// <summary>
    /// The sum reaches 100,000 × 5,000 = 500 million, which fits an int; more than about four times
    /// that would overflow.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public int BuffTable() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Calls; i++) n += s.GetBuffBinDatas().items.Count; return n; }

    /// <summary>
    /// This lookup takes a signed id, hence the cast, which cannot lose anything for ids up to
    /// 5,000.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public int MonsterRow() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Calls; i++) n += s.GetMonsterAttrByID((int)Id(i)).Invalid() ? 0 : 1; return n; }

    // 50 rows per id, the level found half-way
    [Benchmark(OperationsPerInvoke = Calls)]
    public int MonsterFightRow() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Calls; i++) n += s.GetMonsterFightAttrByID((uint)(i % 100) + 1, 2500).Invalid() ? 0 : 1; return n; }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int EffectRow() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Calls; i++) n += s.GetEffectCfgByID(Id(i)).Invalid() ? 0 : 1; return n; }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int EffectTable() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Calls; i++) n += s.GetEffectCfg().items.Count; return n; }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int GlobalRow() { int n = 0; var s = ResBinData.Instance; for (int i = 0; i < Calls; i++) n += s.GetGlobalConfig(Id(i)).Invalid() ? 0 : 1; return n; }

    /// <summary>
    /// Asks for the same constant each time, so it shows the cost of the ConfigUtils call and not
    /// of moving between keys.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public float GlobalScaled() { float n = 0; for (int i = 0; i < Calls; i++) n += ConfigUtils.GetGlobalConfig(ConfigUtils.GlobalConfigEnum.AttackDelayTime); return n; }
}
