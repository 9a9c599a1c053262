using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.BasicSystem.resource.store;

/// <summary>The manifest records on the wire: one-byte tags, ten-byte negative indices, required texts.</summary>
public class ManifestMessagesTests
{
    static Asset2ABMap Entry(string key, string path, params int[] dep)
    {
        var m = new Asset2ABMap { assetName = key, assetPath = path };
        m.dep!.AddRange(dep);
        return m;
    }

    public static IEnumerable<object[]> Golden()
    {
        var neg = new[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 };
        yield return new object[] { Entry("a", "b", 0, -1), B(new[] { 10, 1, 97, 18, 1, 98, 24, 0, 24 }.Concat(neg).ToArray()) };
        var dep = new AssetbundleDep { bundleName = "x" };
        dep.dep!.Add(2);
        yield return new object[] { dep, B(10, 1, 120, 16, 2) };
        // the main index is written even when 0
        var pair = new ABDepIndexMap { mainABIndex = 0 };
        pair.depABIndex!.Add(3);
        yield return new object[] { pair, B(8, 0, 16, 3) };
        var all = new AllAssetBundleInfo();
        all.allBundleName!.Add("h.ab");
        all.datas!.Add(Entry("k", "p", 0));
        yield return new object[] { all, B(10, 4, 104, 46, 97, 98, 18, 8, 10, 1, 107, 18, 1, 112, 24, 0) };
        var mf = new AllAssetbundleInfo();
        mf.allname!.Add("q");
        mf.datas!.Add(dep);
        yield return new object[] { mf, B(10, 1, 113, 18, 5, 10, 1, 120, 16, 2) };
        var idx = new AllAsset2ABDepInfo();
        var am = new Asset2ABDepMap { assetName = "z" };
        am.depIndex!.Add(pair);
        idx.abDepMap!.Add(am);
        yield return new object[] { idx, B(10, 9, 10, 1, 122, 18, 4, 8, 0, 16, 3) };
        var obj = new CSAssetDependObj { AssetPathIndex = 0, AssetHash = "h" };
        obj.AssetDependPaths!.Add(1);
        yield return new object[] { obj, B(8, 0, 18, 1, 104, 24, 1) };
    }

    [Theory]
    [MemberData(nameof(Golden))]
    public void Records_encode_to_the_fixed_bytes_and_read_back(object message, byte[] bytes)
    {
        Assert.Equal(bytes, Encode(message));
        Assert.Equal(bytes, Encode(Decode(message.GetType(), bytes)));
    }

    [Fact]
    public void A_negative_index_reads_back_negative()
    {
        var back = Decode<Asset2ABMap>(Encode(Entry("a", "b", -1, int.MinValue)));
        Assert.Equal(new[] { -1, int.MinValue }, back.dep);
    }

    [Theory]
    [InlineData(typeof(AssetbundleDep), "bundleName" + ProtoWire.RequiredSuffix)]
    [InlineData(typeof(Asset2ABDepMap), "assetName" + ProtoWire.RequiredSuffix)]
    [InlineData(typeof(CSAssetDependObj), "AssetHash" + ProtoWire.RequiredSuffix)]
    public void A_null_required_text_is_refused_on_writing(Type type, string message)
    {
        var m = Activator.CreateInstance(type)!;
        foreach (var f in ProtoFields(type).Where(f => f.FieldType == typeof(string))) f.SetValue(m, null);
        var e = Assert.ThrowsAny<Exception>(() => Encode(m));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_asset_path_is_tested_after_the_asset_name()
    {
        var e = Assert.ThrowsAny<Exception>(() => Encode(new Asset2ABMap { assetName = null, assetPath = null }));
        Assert.Equal("assetName" + ProtoWire.RequiredSuffix, e.Message);
        e = Assert.ThrowsAny<Exception>(() => Encode(new Asset2ABMap { assetName = "a", assetPath = null }));
        Assert.Equal("assetPath" + ProtoWire.RequiredSuffix, e.Message);
    }

    [Fact]
    public void Missing_fields_read_as_defaults_and_unknown_fields_are_skipped()
    {
        // an entry with only its key, then a field 7 varint that no layout knows
        var m = Decode<Asset2ABMap>(B(10, 1, 97, 56, 5));
        Assert.Equal("a", m.assetName);
        Assert.Equal("", m.assetPath);
        Assert.Empty(m.dep!);
    }

    [Fact]
    public void A_packed_index_block_is_read_in_both_forms()
    {
        // the house rule for repeated scalars: written one per tag, read packed or not
        var m = Decode<Asset2ABMap>(B(10, 1, 97, 18, 1, 98, 26, 2, 1, 2, 24, 3));
        Assert.Equal(new[] { 1, 2, 3 }, m.dep);
    }

    [Fact]
    public void Reading_into_a_filled_instance_appends()
    {
        var first = new AllAssetBundleInfo();
        first.allBundleName!.Add("a.ab");
        var bytes = Encode(first);
        var into = Decode<AllAssetBundleInfo>(bytes);
        DecodeInto(into, bytes);
        Assert.Equal(new[] { "a.ab", "a.ab" }, into.allBundleName);
        into.Clear();
        Assert.Empty(into.allBundleName!);
    }

    [Fact]
    public void A_field_number_0_fails_with_the_stream_message()
    {
        var e = Assert.ThrowsAny<Exception>(() => Decode<AllAssetBundleInfo>(B(0, 1)));
        Assert.Equal("Invalid field id: 0, something went wrong in the stream", e.Message);
    }
}
