/*
 * Checks what views taken from ResBinData read after the tables are reloaded. Kit loads a first
 * version of two tables and Reload replaces them with versions whose rows are moved, changed or
 * gone. With IsZeroPatchVersion set, each lookup leaves a record of how its handle was found, and
 * the reload uses the records to lead old handles to new rows; without it, old views read as
 * invalid. Views must therefore be taken before the reload that is meant to carry them over. The
 * last two tests cover language suffixes and string filtering on their own.
 */
using dataconfig;
using NS_DataCenter;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.config;

[ConfigTable]
public partial struct Remap
{
    /// <summary>
    /// The properties mirror the columns of ResBinDataTests.Header in name, type and order, so a
    /// column changed there has to change here too.
    /// </summary>
    public partial uint id { get; }
    public partial int key { get; }
    public partial string name { get; }
    public partial uint group { get; }
    public partial uint value { get; }
    public partial UInt32Array list { get; }
    public partial StructArray<InternalType_attr> attr { get; }

    public partial struct InternalType_attr
    {
        public partial uint k { get; }
        public partial UInt32Array sub { get; }
    }
}

public class ResBinDataTests
{
    const string T1 = "dataconfig_remap", T2 = "dataconfig_remap2";
    const string Header = "id:uint32\tkey:int32\tname:string\tgroup:uint32\tvalue:uint32\tlist:uint32[]\tattr:{k:uint32,sub:uint32[]}[]\n";

    /// <summary>
    /// Rows 1 to 3 share group 7, and rows 5 and 6 share key -5, which gives the multiple lookups
    /// something to lose. Rows 4 to 6 leave both array columns empty.
    /// </summary>
    const string V1 = Header +
        "1\t-1\tone\t7\t100\t[1,2]\t[{10,[1]},{11,[2,3]}]\n" +
        "2\t-2\ttwo\t7\t200\t[3]\t[{20,[]}]\n" +
        "3\t-3\tthree\t7\t300\t[4,5,6]\t[{30,[9]}]\n" +
        "4\t-4\tfour\t8\t400\t\t\n" +
        "5\t-5\tfive\t9\t500\t\t\n" +
        "6\t-5\tsix\t9\t600\t\t\n";

    // rows reordered, changed and shrunk: 3 and 6 are gone, row 1 keeps one element
    const string V2 = Header +
        "2\t-2\ttwo\t7\t1200\t[30]\t[{120,[]}]\n" +
        "1\t-1\tone\t7\t1100\t[10,20]\t[{110,[7,8]}]\n" +
        "5\t-5\tfive\t9\t1500\t\t\n" +
        "4\t-4\tfour\t8\t1400\t[44]\t\n";

    const string W1 = "id:uint32\tname:string\n1\ta\n2\tb\n3\tb\n";
    /// <summary>
    /// Id 2 is dropped and id 3 moves to the front. Both the first "b" and the first row of the
    /// table are now id 3, where they were 2 and 1.
    /// </summary>
    const string W2 = "id:uint32\tname:string\n3\tb\n1\ta\n";

    /// <summary>
    /// The flag is set before the start so that the very first lookup is already recorded. The
    /// caller owns the returned kit and must dispose it.
    /// </summary>
    static TableKit Kit(bool zeroPatch)
    {
        var kit = new TableKit();
        kit.Host.IsZeroPatchVersion = zeroPatch;
        kit.WriteList($"False\n{T1}\n{T2}\n");
        kit.WriteTable(T1, V1);
        kit.WriteTable(T2, W1);
        GDataCPPRelated.OnGameStart();
        return kit;
    }

    static void Reload(TableKit kit)
    {
        // The new files must be on disk before kit.Reload, which parses whatever is there at that
        // moment.
        kit.WriteTable(T1, V2);
        kit.WriteTable(T2, W2);
        kit.Reload();
    }

    static Remap R(IntPtr p) => Remap.Creator(p);

    [Fact]
    public void EveryViewKindReadsTheReloadedRowsThroughTheMap()
    {
        using var kit = Kit(zeroPatch: true);
        var s = ResBinData.Instance;
        var byUint = s.GetData(T1, "id", 1u, Remap.Ctor);
        var byInt = s.GetData(T1, "key", -2, Remap.Ctor);
        var byString = s.GetData(T1, "name", "four", Remap.Ctor);
        var group = s.GetDatas(T1, "group", 7u, Remap.Ctor);
        var intMulti = s.GetDatas(T1, "key", -5, Remap.Ctor);
        var stringMulti = s.GetDatas(T2, "name", "b", Remap.Ctor);
        var whole = s.GetConfigArray(T2, Remap.Ctor);
        var list = byUint.list;
        var attr = byUint.attr;
        // Element and nested list views are taken now, because a handle is recorded when it is
        // handed out and only recorded ones can be mapped.
        var element0 = attr[0];
        var element1 = attr[1];
        var sub0 = element0.sub;
        var emptyList = byString.list;
        Assert.Equal(3, group.Count);
        int records = s.GetPtr2ParamMapCount();
        _ = attr[1];
        // Asking again for an element already seen adds no second record, so repeated reads do not
        // make the collection grow.
        Assert.Equal(records, s.GetPtr2ParamMapCount());

        Reload(kit);
        // each rebuild starts the collection afresh
        Assert.Equal(0, s.GetPtr2ParamMapCount());

        Assert.Equal(1100u, byUint.value);
        Assert.Equal(new List<uint> { 10, 20 }, (List<uint>)list);
        Assert.Equal(1, attr.Count);
        Assert.Equal(110u, element0.k);
        Assert.Equal(new List<uint> { 7, 8 }, (List<uint>)sub0);
        // Row 1 had two elements and keeps one, so the second has no counterpart and must read as
        // invalid with zero fields.
        Assert.True(element1.Invalid());
        Assert.Equal(0u, element1.k);
        Assert.Equal(1200u, byInt.value);
        Assert.Equal(1400u, byString.value);
        // an empty column was never recorded: it stays empty rather than reading some other row's list
        Assert.Equal(0, emptyList.Count);
        Assert.Equal(new List<uint> { 44 }, (List<uint>)byString.list);
        // rows found by key keep their first record; the third of the group is gone
        Assert.Equal(new[] { 1100u, 1200u }, group.Take(2).Select(r => r.value));
        Assert.True(group[2].Invalid());
        // Going down from an invalid row stays harmless: its array column is empty and does not
        // throw.
        Assert.Equal(0, group[2].attr.Count);
        Assert.Equal(1500u, intMulti[0].value);
        // Key -5 found ids 5 and 6 before, and only 5 is left.
        Assert.True(intMulti[1].Invalid());
        // positions in a result: the first "b" is now id 3, the second is gone; the whole table by row position
        Assert.Equal(3u, stringMulti[0].id);
        Assert.True(stringMulti[1].Invalid());
        Assert.Equal(3u, whole[0].id);
        Assert.Contains(kit.Engine.Log.Messages, m => m.message.StartsWith("生成新旧指针映射map共耗时："));
        Assert.Contains(kit.Engine.Log.Messages, m => m.message.StartsWith("oldPtr2newPtr.Count: "));
    }

    [Fact]
    public void WithoutRecordsOldViewsReadAsInvalidNeverAsOtherData()
    {
        using var kit = Kit(zeroPatch: false);
        var row = ResBinData.Instance.GetData(T1, "id", 1u, Remap.Ctor);
        var element = row.attr[0];
        var list = row.list;
        Assert.Equal(0, ResBinData.Instance.GetPtr2ParamMapCount());
        Reload(kit);
        Assert.DoesNotContain(kit.Engine.Log.Messages, m => m.message.StartsWith("生成新旧指针映射map"));
        // With no records there is nothing to map, so the old handles stay dead even though row 1
        // still exists in the new table.
        Assert.Equal(0, GData.MappedCount);
        Assert.True(row.Invalid());
        Assert.Equal(0u, row.value);
        Assert.True(element.Invalid());
        Assert.Equal(0, list.Count);
        // A new lookup finds the reloaded value, which shows that the data arrived and only the
        // old view was lost.
        Assert.Equal(1100u, ResBinData.Instance.GetData(T1, "id", 1u, Remap.Ctor).value);
    }

    [Fact]
    public void HandlesFromBeforeTheLastButOneReloadAreInvalid()
    {
        using var kit = Kit(zeroPatch: true);
        var row = ResBinData.Instance.GetData(T1, "id", 1u, Remap.Ctor);
        Reload(kit);
        Assert.Equal(1100u, row.value);
        // the second reload has records of its own; the first reload's handles are not among them
        ResBinData.Instance.GetData(T1, "id", 2u, Remap.Ctor);
        // The files are unchanged this time, so id 1 is still present. The view fails only because
        // its handle is two reloads old and the new map covers just the handles recorded since the
        // first one.
        kit.Reload();
        Assert.True(row.Invalid());
    }

    [Fact]
    public void LanguageVariantNamesFollowTheCurrentLanguage()
    {
        using var kit = new TableKit();
        Assert.Equal("dataconfig_x", ResBinData.GetMultiConfigName("dataconfig_x"));
        kit.Host.CurrLang = EnumLang.fr;
        Assert.Equal("dataconfig_x__fr", ResBinData.GetMultiConfigName("dataconfig_x"));
        kit.Host.CurrLang = EnumLang.de;
        // a name remembered for the first language must not answer for the next one
        Assert.Equal("dataconfig_x__de", ResBinData.GetMultiConfigName("dataconfig_x"));
        Assert.Equal("dataconfig_y__de", ResBinData.GetMultiConfigName("dataconfig_y"));
        // Going back to cn must drop the suffix again, so the remembered de name may not be used
        // here either.
        kit.Host.CurrLang = EnumLang.cn;
        Assert.Equal("dataconfig_x", ResBinData.GetMultiConfigName("dataconfig_x"));
    }

    [Fact]
    public void FilterNullStringKeepsTrimmedNonEmptyStrings()
    {
        Assert.Empty(ResBinData.filterNullString(new List<string> { " ", "", "\t" }));
        // Null entries are skipped without an exception, and trimming touches only the ends, so
        // the space inside "b c" stays.
        Assert.Equal(new[] { "a", "b c" }, ResBinData.filterNullString(new List<string> { " a ", null!, "b c", "  " }));
    }
}
