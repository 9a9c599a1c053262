/*
 * Defines a table shape that mixes fixed, array and nested struct columns, together with the text
 * that fills it for the round-trip test. Header lists the columns in the order of the properties,
 * and the two must change together because offsets follow from column order.
 */
using dataconfig;

namespace Game.Tests.dataconfig;

/// <summary>A test table with one column of every kind, fixed and variable columns interleaved.</summary>
[ConfigTable]
public partial struct Sentinel
{
    public partial uint id { get; }
    public partial UInt32Array U32s { get; }
    public partial int I32 { get; }
    public partial ulong U64 { get; }
    public partial long I64 { get; }
    public partial bool Flag { get; }
    public partial string Text { get; }
    public partial Int32Array I32s { get; }
    public partial UInt64Array U64s { get; }
    public partial Int64Array I64s { get; }
    public partial BoolArray Bools { get; }
    public partial StringArray Texts { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }

    public partial struct InternalType_Attr
    {
        public partial uint Key { get; }
        public partial ulong Big { get; }
        public partial StringArray Names { get; }
        public partial StructArray<InternalType_Sub> Subs { get; }

        public partial struct InternalType_Sub
        {
            public partial int V { get; }
        }
    }
}

public static class SentinelSource
{
    public const string Header = "id:uint32\tU32s:uint32[]\tI32:int32\tU64:uint64\tI64:int64\tFlag:bool\tText:string\tI32s:int32[]\tU64s:uint64[]\tI64s:int64[]\tBools:bool[]\tTexts:string[]\tAttr:{Key:uint32,Big:uint64,Names:string[],Subs:{V:int32}[]}[]";

    /// <summary>
    /// Row 1 carries extreme values and nested lists, while row 2 leaves text and arrays blank.
    /// Tabs separate the columns, so the trailing tabs of row 2 count, and the tab inside Text is
    /// written as an escape to avoid ending its column.
    /// </summary>
    public const string Rows =
        "1\t[4294967295,0,7]\t-2147483648\t18446744073709551615\t-9223372036854775808\ttrue\t配置 ü\\tx\t[-1,0,1]\t[4294967296,1,2]\t[-4294967296,5,6]\t[true,false,true]\t[\"\",\"é\",\"三\"]\t[{1,4294967297,[\"a\",\"b\",\"c\"],[{-5},{6},{7}]},{2,3,[],[]},{3,0,[\"z\"],[]}]\n" +
        "2\t\t0\t0\t0\tfalse\t\t\t\t\t\t\t\n";

    public static string Text => Header + "\n" + Rows;
}
