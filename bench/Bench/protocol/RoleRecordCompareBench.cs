using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;

namespace Bench.protocol;

/// <summary>The role record at login (20.7 KB) encoded into a span and decoded into a held record after Clear,
/// beside the reference runtime's classes compiled from the same declarations, reading the same bytes (into a new
/// record: its generated classes have no Clear).</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RoleRecordCompareBench
{
    private readonly byte[] _out = new byte[64 * 1024];
    private cs.CSRoleData _role = null!;
    private readonly cs.CSRoleData _into = new();
    private Reference.CSRoleData _ref = null!;
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _role = RoleDataBench.Build();
        _bytes = cs.CSRoleData.SerializeToBytes(_role);
        _ref = Reference.CSRoleData.Parser.ParseFrom(_bytes);
        // the same fields on both sides: one field is written out of number order, so compare sizes, not bytes
        if (_ref.CalculateSize() != _bytes.Length) throw new InvalidOperationException("the reference reads another record");
        Decode();
        RefDecode();
    }

    [Benchmark, BenchmarkCategory("role encode")]
    public int Encode() => cs.CSRoleData.Serialize(_out, _role);

    [Benchmark(Baseline = true), BenchmarkCategory("role encode")]
    public int RefEncode()
    {
        int size = _ref.CalculateSize();
        _ref.WriteTo(_out.AsSpan(0, size));
        return size;
    }

    [Benchmark, BenchmarkCategory("role decode")]
    public int Decode()
    {
        _into.Clear();
        return cs.CSRoleData.Deserialize((ReadOnlySpan<byte>)_bytes, _into).BagData!.GoodList!.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("role decode")]
    public int RefDecode()
    {
        return Reference.CSRoleData.Parser.ParseFrom((ReadOnlySpan<byte>)_bytes).BagData.GoodList.Count;
    }
}
