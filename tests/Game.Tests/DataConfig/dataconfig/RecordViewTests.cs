/*
 * Checks that typed row views read back what the table text says, and that their columns sit at
 * the offsets the packing rule gives. A view wraps a single data pointer, so its accessors depend
 * on those offsets and must cope with a null pointer. The tests go from raw pointers out of GData,
 * through Creator, to the lookups of ResBinData; a table has to be loaded into the TableKit before
 * rows are asked for.
 */
using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

public class RecordViewTests
{
    [Fact]
    public void SentinelValuesRoundTripThroughEveryColumnKind()
    {
        using var kit = new TableKit();
        kit.Load("dataconfig_sentinel", SentinelSource.Text);
        var row = Sentinel.Creator(GData.GetDataPtr("dataconfig_sentinel", "id", 1u));
        Assert.False(row.Invalid());
        Assert.Equal(1u, row.id);
        // The cast to a list makes the assertion compare element by element with ordinary values.
        Assert.Equal(new List<uint> { uint.MaxValue, 0, 7 }, (List<uint>)row.U32s);
        Assert.Equal(int.MinValue, row.I32);
        Assert.Equal(ulong.MaxValue, row.U64);
        Assert.Equal(long.MinValue, row.I64);
        Assert.True(row.Flag);
        Assert.Equal("配置 ü\tx", row.Text);
        Assert.Equal(new List<int> { -1, 0, 1 }, (List<int>)row.I32s);
        // 1UL << 32 needs more than 32 bits, so a reader that took only the low half would return
        // 0 here.
        Assert.Equal(new List<ulong> { 1UL << 32, 1, 2 }, (List<ulong>)row.U64s);
        Assert.Equal(new List<long> { -(1L << 32), 5, 6 }, (List<long>)row.I64s);
        Assert.Equal(new List<bool> { true, false, true }, (List<bool>)row.Bools);
        Assert.Equal(new List<string?> { "", "é", "三" }, (List<string?>)row.Texts);
        var attr = row.Attr;
        Assert.Equal(3, attr.Count);
        Assert.Equal(1u, attr[0].Key);
        // The low half alone would read as 1, so this value shows that nested 64-bit columns are
        // read in full.
        Assert.Equal((1UL << 32) + 1, attr[0].Big);
        Assert.Equal(new List<string?> { "a", "b", "c" }, (List<string?>)attr[0].Names);
        Assert.Equal(new[] { -5, 6, 7 }, Enumerable.Range(0, attr[0].Subs.Count).Select(i => attr[0].Subs[i].V));
        // The middle element has empty lists between two filled ones, so reading "z" next shows
        // that each element finds its own data.
        Assert.Equal(0, attr[1].Names.Count);
        Assert.Equal("z", attr[2].Names[0]);

        // Row 2 leaves its text and array columns blank; they read as "" and as arrays of count 0,
        // so callers need no null check.
        var empty = Sentinel.Creator(GData.GetDataPtr("dataconfig_sentinel", "id", 2u));
        Assert.Equal("", empty.Text);
        Assert.Equal(0, empty.U32s.Count);
        Assert.Equal(0, empty.Attr.Count);
        Assert.Empty((List<string?>)empty.Texts);
    }

    [Fact]
    public void NullViewIsInvalidAndReadsEmpty()
    {
        using var kit = new TableKit();
        // The dummy view holds no row, yet its scalars read as zero, its text as "" and its arrays
        // as empty, so a failed lookup can be read without testing Invalid first.
        var v = Sentinel.DummyObj;
        Assert.True(v.Invalid());
        Assert.Equal(0u, v.id);
        Assert.Equal("", v.Text);
        Assert.Equal(0, v.U32s.Count);
        Assert.Equal(0, v.Attr.Count);
        Assert.True(Sentinel.InternalType_Attr.DummyObj.Invalid());
        Assert.Equal(Sentinel.Creator(IntPtr.Zero).m_dataPtr, Sentinel.Ctor(IntPtr.Zero).m_dataPtr);
    }

    // The property names, types and order are what scripts and the packing rule rely on.
    [Fact]
    public void GlobalConfigColumnsAndPlacesFollowThePackingRule()
    {
        // Reflection promises no order for properties; sorting by metadata token gives the
        // declaration order, which the comparison needs.
        var props = typeof(GlobalConfig).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .OrderBy(p => p.MetadataToken).Select(p => (p.Name, p.PropertyType)).ToArray();
        Assert.Equal(new[] { ("id", typeof(uint)), ("GlobalValue", typeof(uint)), ("GlobalArry", typeof(UInt32Array)), ("Time", typeof(StringArray)) }, props);
        var fields = typeof(GlobalConfig).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        // The pointer must stay the only instance field, since a view carries no state beyond the
        // row it points at.
        Assert.Equal("m_dataPtr", Assert.Single(fields).Name);

        var places = new int[4];
        TableFormat.Layout(new ColumnDef[] { new("id", ColumnType.UInt32), new("GlobalValue", ColumnType.UInt32), new("GlobalArry", ColumnType.UInt32Array), new("Time", ColumnType.StringArray) }, places);
        // Places are listed in column order. The two array columns take offsets 0 and 1, the fixed
        // columns follow from 2, and four bytes of id put GlobalValue at 2 + 4 = 6.
        Assert.Equal(new[] { 2, 6, 0, 1 }, places);
        var element = new int[2];
        TableFormat.Layout(new ColumnDef[] { new("a", ColumnType.UInt32), new("b", ColumnType.UInt64) }, element);
        // Without array columns the fixed part still starts at 2, and the 64-bit column follows at
        // 6 without being aligned to 8.
        Assert.Equal(new[] { 2, 6 }, element);
    }

    [Fact]
    public void LanguageColumnsSitWhereTheTableKeepsThem()
    {
        using var kit = new TableKit();
        kit.Load("dataconfig_language", "ID:uint32\tlanguage:string\tmain:uint32\tdesc:string\n1\tcn\t1\t简体中文\n2\ten\t0\tEnglish\n");
        var all = GData.GetAllData("dataconfig_language", out int count);
        // Only the first count entries are taken as rows.
        var rows = all.Take(count).Select(Language.Creator).ToArray();
        Assert.Equal(new[] { ("cn", 1u, "简体中文"), ("en", 0u, "English") }, rows.Select(r => (r.language, r.main, r.desc)));
        // ID at 2, language at 6, main at 10, desc at 14
        Assert.Equal(2u, GData.ReadUInt32(rows[1].m_dataPtr, 2));
        // A string takes a four-byte slot among the fixed columns, just as an integer does, which
        // puts main at 6 + 4 = 10.
        Assert.Equal("en", GData.ReadString(rows[1].m_dataPtr, 6));
        Assert.Equal("English", GData.ReadString(rows[1].m_dataPtr, 14));
    }

    [Fact]
    public void GlobalConfigReadsThroughTheStore()
    {
        using var kit = new TableKit();
        kit.Load("dataconfig_globalconfig", "id:uint32\tGlobalValue:uint32\tGlobalArry:uint32[]\tTime:string[]\n602\t1\t[2,50,100]\t[\"08:00\",\"20:00\"]\n");
        var g = ResBinData.Instance.GetGlobalConfig(602);
        Assert.Equal(1u, g.GlobalValue);
        Assert.Equal(new List<uint> { 2, 50, 100 }, (List<uint>)g.GlobalArry);
        Assert.Equal("20:00", g.Time[1]);
        // An id without a row gives an invalid view, not an exception.
        Assert.True(ResBinData.Instance.GetGlobalConfig(603).Invalid());
    }

    [Fact]
    public void SequenceArrayHoldsTheRowsOfItsTableWithoutCopying()
    {
        using var kit = new TableKit();
        kit.Load("dataconfig_scenerestfenbao", "Name:string\tPakage:string\nscene_a\tpack1\nscene_b\tpack2\n");
        var seq = ResBinData.Instance.GetSequenceArray();
        Assert.Equal(new[] { "scene_a", "scene_b" }, seq.items.Select(s => s.Name));
        Assert.Equal("pack2", seq.items[1].Pakage);
        var list = new List<Sequence>();
        // The constructor keeps the very list it is given, so later changes to that list show
        // through items.
        Assert.Same(list, new SequenceArray(list).items);
    }
}
