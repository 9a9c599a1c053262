/*
 * Measures config-table reads and loads on tables built in memory as tab-separated text and turned
 * into bytes by TableWriter. Both setups run before timing and feed GData.ParseConfigData, whose
 * static state the benchmarks share through ResBinData.Instance. The lookup class compares
 * fetching a row by id with reading views kept since setup, and the load class times parsing
 * alone. Read loops return their sums so the work cannot be optimised away.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using dataconfig;
using NS_DataCenter;
using Tools.Tables;

namespace Bench.dataconfig;

/// <summary>
/// Keyed row lookups and field reads on a 50,000-row table, with and without the reload map in the read path
/// (views taken before a reload read through it); ns and bytes per read.
/// </summary>
[MemoryDiagnoser]
public class TableLookupBenchmarks
{
    const int Rows = 50_000;
    const int Reads = 1_000_000;
    const string Table = "dataconfig_globalconfig";

    [Params(false, true)]
    public bool Remapped;

    GlobalConfig[] _held = Array.Empty<GlobalConfig>();
    byte[] _bytes = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        var sb = new StringBuilder("id:uint32\tGlobalValue:uint32\tGlobalArry:uint32[]\tTime:string[]\n");
        // Row 2 becomes id 2, GlobalValue 6, GlobalArry [2,1], so ids run from 1 to Rows without
        // gaps.
        for (int i = 1; i <= Rows; i++) sb.Append(i).Append('\t').Append(i * 3).Append("\t[").Append(i).Append(",1]\t[\"08:00\"]\n");
        _bytes = TableWriter.Write(TableSource.Parse(sb.ToString()));
        ConfigTableHost.Current = new LocalConfigTableHost { IsZeroPatchVersion = Remapped, Roots = Array.Empty<string>() };
        GData.Release();
        GData.ParseConfigData(Table, false, _bytes, _bytes.Length);
        var store = ResBinData.Instance;
        _held = new GlobalConfig[Rows];
        for (int i = 0; i < Rows; i++)
        {
            _held[i] = store.GetGlobalConfig((uint)i + 1);
            // Reads each array once here, so any first-read cost falls in setup and before the
            // reload.
            _ = _held[i].GlobalArry;
        }
        if (Remapped)
        {
            // a reload: the held views now read through the old-to-new map
            GData.Release();
            GData.ParseConfigData(Table, false, _bytes, _bytes.Length);
            GData.RefreshPtrMap();
        }
    }

    [Benchmark(OperationsPerInvoke = Reads)]
    public ulong KeyedLookupAndFieldRead()
    {
        var store = ResBinData.Instance;
        ulong sum = 0;
        for (int i = 0; i < Reads; i++)
        {
            // Maps i to an existing id: 0 gives 1, 49,999 gives 50,000, 50,000 gives 1 again,
            // making 20 passes over the table.
            var row = store.GetGlobalConfig((uint)(i % Rows) + 1);
            sum += row.GlobalValue + row.GlobalArry[0];
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Reads)]
    public ulong HeldViewFieldRead()
    {
        ulong sum = 0;
        for (int i = 0; i < Reads; i++)
        {
            // Index i % Rows holds id i % Rows + 1, the row the keyed benchmark reads, so both
            // return the same sum.
            var row = _held[i % Rows];
            sum += row.GlobalValue + row.GlobalArry[0];
        }
        return sum;
    }
}

/// <summary>Start-up: parsing 200 tables of 1,000 rows each; ms per load of all 200.</summary>
[MemoryDiagnoser]
public class TableLoadBenchmarks
{
    readonly List<(string name, byte[] bytes)> _tables = new();

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        var sb = new StringBuilder("id:uint32\tkind:int32\tname:string\tbig:uint64\tlist:uint32[]\tattr:{k:uint32,v:int32}[]\n");
        // Shifting by 33 puts even id 1 (8,589,934,592) beyond 32 bits; names repeat every 50
        // rows.
        for (int i = 1; i <= 1000; i++) sb.Append(i).Append("\t-").Append(i % 7).Append("\tname_").Append(i % 50).Append('\t').Append((ulong)i << 33).Append("\t[1,2,3]\t[{1,-1},{2,-2}]\n");
        var bytes = TableWriter.Write(TableSource.Parse(sb.ToString()));
        // All 200 entries share one byte array and differ only in name.
        for (int t = 0; t < 200; t++) _tables.Add(("dataconfig_table" + t, bytes));
    }

    [Benchmark]
    public void Load200Tables()
    {
        // Each invocation releases the previous load first, so that cost is part of the figure.
        GData.Release();
        foreach (var (name, bytes) in _tables) GData.ParseConfigData(name, false, bytes, bytes.Length);
    }
}
