/*
 * Probes the array views of table rows at their edges: an index outside the list, a null block and
 * a list as long as a 16-bit count allows. Each test opens its own TableKit first, because rows
 * are read from the static store that the kit resets on creation and again on dispose. Row
 * supplies the sentinel row whose lists are indexed, and the kit's engine log shows which views
 * report a bad index.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

public class ArrayViewTests
{
    /// <summary>
    /// Matched by equality against whole log messages, so it has to stay identical to the text the
    /// views log.
    /// </summary>
    const string OutOfRange = "数组越界！";

    static Sentinel Row(TableKit kit)
    {
        kit.Load("dataconfig_sentinel", SentinelSource.Text);
        return Sentinel.Creator(GData.GetDataPtr("dataconfig_sentinel", "id", 1u));
    }

    /// <summary>
    /// The flag says whether a bad index is logged; UInt32Array is the one view expected to answer
    /// its default silently.
    /// </summary>
    public static TheoryData<string, bool> Views => new()
    {
        { "UInt32Array", false },
        { "Int32Array", true },
        { "UInt64Array", true },
        { "Int64Array", true },
        { "BoolArray", true },
        { "StringArray", true },
        { "StructArray", true },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void OutOfRangeAnswersTheDefaultAndLogsPerViewType(string view, bool logs)
    {
        using var kit = new TableKit();
        var row = Row(kit);
        // Both sides of the range are tried: -1 lies before the first item, and 3 must lie past
        // the last, so the sentinel lists may hold three items at most.
        foreach (int i in new[] { -1, 3 })
        {
            // The log accumulates over both indexes, so only the growth since this count belongs
            // to the access below.
            int before = kit.Engine.Log.Errors.Count(m => m == OutOfRange);
            object? got = view switch
            {
                "UInt32Array" => row.U32s[i],
                "Int32Array" => row.I32s[i],
                "UInt64Array" => row.U64s[i],
                "Int64Array" => row.I64s[i],
                "BoolArray" => row.Bools[i],
                "StringArray" => row.Texts[i],
                _ => row.Attr[i].Invalid(),
            };
            object? expected = view switch
            {
                "UInt32Array" => 0u,
                "Int32Array" => 0,
                "UInt64Array" => 0UL,
                "Int64Array" => 0L,
                "BoolArray" => false,
                "StringArray" => null,
                _ => true,
            };
            Assert.Equal(expected, got);
            Assert.Equal(logs ? 1 : 0, kit.Engine.Log.Errors.Count(m => m == OutOfRange) - before);
        }
    }

    [Fact]
    public void NullBlockHasNoItemsAndConvertsToAnEmptyList()
    {
        using var kit = new TableKit();
        var a = new UInt64Array();
        a.Init(IntPtr.Zero);
        Assert.Equal(0, a.Count);
        Assert.Empty((List<ulong>)a);
        Assert.Equal(0, new StructArray<Sentinel.InternalType_Attr>().Count);
    }

    [Fact]
    public void CountOf65535IsReadUnsigned()
    {
        using var kit = new TableKit();
        // The items are 0 to 65534, so each value equals its index. A count of 65535 read as a
        // signed 16-bit number would come out as -1.
        kit.Load("dataconfig_big", "id:uint32\tList:uint32[]\n1\t[" + string.Join(",", Enumerable.Range(0, 65535)) + "]\n");
        var row = GData.GetDataPtr("dataconfig_big", "id", 1u);
        var list = new UInt32Array();
        list.Init(GData.GetVariableAttributePtr(row, 0));
        Assert.Equal(65535, list.Count);
        Assert.Equal(65534u, list[65534]);
        // item i of a 32-bit list sits at 2 + 4i of its block
        Assert.Equal(65534u, GData.ReadUInt32(list.m_data, 2 + 4 * 65534));
    }
}
