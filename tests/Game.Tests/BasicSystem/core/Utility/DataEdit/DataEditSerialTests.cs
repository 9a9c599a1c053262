/*
 * Checks how DataEdit turns objects into tagged binary records and back. The small types at the
 * top are the data; the test class saves them to files in the engine's data folder or feeds
 * hand-written hex to a reader. A record is a four-byte little-endian tag followed by its payload,
 * so `00000000 07000000` is the integer 7. Writes return false on failure and loads return null,
 * with the reason left in LastError. A load fills the values a new instance already holds, which
 * is why the default field values of the sample types matter to the results.
 */
using System.Collections;
using Engine;
using Fixtures;
using Utility;
using Xunit;

namespace Game.Tests.BasicSystem.core.DataEditTests;

public enum Kind { A = 0, B = 2, C = -1 }

/// <summary>
/// Rests on 16 bits, yet its values are stored in four bytes with the sign extended: Y = -3 becomes
/// FDFFFFFF.
/// </summary>
public enum ShortKind : short { X = 1, Y = -3 }

public class Inner
{
    public int id;
    public string name = "";
}

public class BaseRec
{
    public int a;
}

/// <summary>
/// Fixes the field order on disk: the type's own b, then its static s, then the inherited a. With a
/// = 1 and b = 2 the integers follow as 2, 0, 1.
/// </summary>
public class DerivedRec : BaseRec
{
    public int b;
    public static int s;
}

/// <summary>
/// Gathers the supported field kinds in one object for the round trip. The initial values are part
/// of the test, because a load starts from them.
/// </summary>
public class Record : BaseRec
{
    public int id;
    public string? name;
    public Inner? inner;
    public Inner[] items = Array.Empty<Inner>();
    public float[] weights = Array.Empty<float>();
    public Vector3 pos;
    public Kind kind;
    public ShortKind shortKind;
    public bool on;
    public double ratio;
    public long big;
    public ulong ubig;
    public Color tint;
    public Bounds box;
    public Vector3Serializer point;
    public AnimationCurve curve = new();
    /// <summary>
    /// An untyped list gives a reader no element types, so these two placeholders supply them: an
    /// int slot, then a string slot. Without them the saved 9 and "bag" would have nowhere to go.
    /// </summary>
    public ArrayList bag = new() { 0, "" };
    /// <summary>
    /// The single 1 should still be there after a load, since no elements are stored for a generic
    /// list.
    /// </summary>
    public List<int> generic = new() { 1 };
    public static int s_counter;
    /// <summary>
    /// The 7 shows that a load leaves this private field alone: the test saves an object holding 99
    /// and reads back 7.
    /// </summary>
    int _secret = 7;

    public int Secret => _secret;
    public void SetSecret(int v) => _secret = v;
}

/// <summary>
/// The shorter layout, with a and c next to each other. Its file is read as Version2, which has b
/// between them.
/// </summary>
public class Version1
{
    public int a;
    public int c;
}

public class Version2
{
    public int a;
    /// <summary>
    /// The 42 is what remains when a read passes over this field without taking a record for it.
    /// </summary>
    [NewField] public int b = 42;
    public int c;
}

public class FiveItems
{
    /// <summary>
    /// Ids 100 to 104 and "old" names differ from the data in the test, so an element left over
    /// from the initial array would show up.
    /// </summary>
    public Inner[] items = Enumerable.Range(0, 5).Select(i => new Inner { id = 100 + i, name = "old" + i }).ToArray();
}

public class TwoInts
{
    public int x;
    public int y;
}

/// <summary>
/// Its next field starts as null, but the writer still descends into it by its type, so even a
/// single new Node nests without end.
/// </summary>
public class Node
{
    public Node? next;
}

public class WithList
{
    /// <summary>
    /// Two int slots set the capacity: data with two elements fits, data with three is refused.
    /// </summary>
    public ArrayList list = new() { 0, 0 };
}

public sealed class DataEditSerialTests : IDisposable
{
    readonly TestEngine _e;

    /// <summary>
    /// xUnit builds a new instance of this class for a test case, so this runs before it. The core
    /// is reset before the engine is created, to start from a known state.
    /// </summary>
    public DataEditSerialTests()
    {
        GameKit.ResetCore();
        _e = new TestEngine();
        _e.Manifest("{}");
        // Statics outlive a test instance and are written to the file as well. A value left by an
        // earlier test would change the golden bytes of DerivedRec, which expect zero for s.
        Record.s_counter = 0;
        DerivedRec.s = 0;
    }

    public void Dispose()
    {
        _e.Dispose();
        GameKit.ResetCore();
    }

    string PathOf(string name) => Path.Combine(_e.DataDir, name);

    /// <summary>
    /// Writes through a fresh DataEdit and returns the bytes found on disk. The value is passed as
    /// object, so the tag has to come from its run-time type. LastError serves as the assertion
    /// message if the write fails.
    /// </summary>
    byte[] Save(object value, string name = "out.bytes")
    {
        var d = new DataEdit(1);
        Assert.True(WriteFile(d, value, PathOf(name)), d.LastError);
        return File.ReadAllBytes(PathOf(name));
    }

    /// <summary>
    /// The using declaration closes the file before the method returns, so a caller can open the
    /// same path straight away.
    /// </summary>
    static bool WriteFile<T>(DataEdit d, T value, string path)
    {
        using var fs = File.Create(path);
        return d.Write(value, fs);
    }

    /// <summary>
    /// Spaces are only for grouping the hex into records and are removed before conversion. An odd
    /// number of digits would throw here, before DataEdit sees anything.
    /// </summary>
    string Put(string hex, string name = "in.bytes")
    {
        File.WriteAllBytes(PathOf(name), Convert.FromHexString(hex.Replace(" ", "")));
        return PathOf(name);
    }

    static string Hex(byte[] b) => Convert.ToHexString(b);

    /// <summary>
    /// Little-endian IEEE 754 singles, named after their value: 1f is 0x3F800000, so its bytes are
    /// 00 00 80 3F.
    /// </summary>
    const string F1 = "0000803F", F2 = "00000040", F3 = "00004040", F4 = "00008040", F6 = "0000C040", F0 = "00000000";

    /// <summary>
    /// Uses a different number for each key property so that swapped fields are noticed. In the
    /// golden bytes the tangents 3 and 4 come first, then the mode 5, then time 1 and value 2.
    /// </summary>
    static AnimationCurve Curve()
    {
        var c = new AnimationCurve { postWrapMode = WrapMode.Loop, preWrapMode = WrapMode.PingPong };
        c.AddKey(new Keyframe(1f, 2f, 3f, 4f) { tangentMode = 5 });
        return c;
    }

    static Vector3Serializer Point()
    {
        var p = new Vector3Serializer();
        p.Fill(1, 2, 3);
        return p;
    }

    // value, its exact bytes, and what reading them back gives (null: not read back as a root)
    public static TheoryData<string, object, string, object?> Golden => new()
    {
        { "Int16 -2", (short)-2, "00000000 FEFFFFFF", (short)-2 },
        { "Byte 200", (byte)200, "00000000 C8000000", (byte)200 },
        { "SByte -1", (sbyte)-1, "00000000 FFFFFFFF", (sbyte)-1 },
        { "UInt16 max", (ushort)65535, "00000000 FFFF0000", (ushort)65535 },
        { "Int32", 7, "00000000 07000000", 7 },
        { "UInt32 max", uint.MaxValue, "00000000 FFFFFFFF", uint.MaxValue },
        { "UInt64 above 2^31", 0x80000001UL, "00000000 0100008000000000", 0x80000001UL },
        { "Int64 -2", -2L, "00000000 FEFFFFFFFFFFFFFF", -2L },
        { "Single", 1.5f, "01000000 0000C03F", 1.5f },
        { "Double 0.1 as single", 0.1, "01000000 CDCCCC3D", (double)0.1f },
        { "Decimal", 1.5m, "01000000 0000C03F", 1.5m },
        { "String", "hi", "02000000 02000000 68006900", "hi" },
        { "String wide", "中", "02000000 01000000 2D4E", "中" },
        { "String empty", "", "02000000 00000000", "" },
        { "Enum", Kind.B, "03000000 02000000", Kind.B },
        { "Enum negative", Kind.C, "03000000 FFFFFFFF", Kind.C },
        { "Enum on Int16", ShortKind.Y, "03000000 FDFFFFFF", ShortKind.Y },
        { "Boolean true", true, "04000000 01", true },
        { "Boolean false", false, "04000000 00", false },
        { "Vector2", new Vector2(1, 2), "05000000" + F1 + F2, new Vector2(1, 2) },
        { "Vector3", new Vector3(1, 2, 3), "06000000" + F1 + F2 + F3, new Vector3(1, 2, 3) },
        { "Vector4", new Vector4(1, 2, 3, 4), "07000000" + F1 + F2 + F3 + F4, new Vector4(1, 2, 3, 4) },
        { "Color alpha first", new Color(1, 0.5f, 0.25f, 0.75f), "08000000 0000403F 0000803F 0000003F 0000803E", new Color(1, 0.5f, 0.25f, 0.75f) },
        {
            "Bounds: centre, extents, maximum, size, minimum", new Bounds(new Vector3(1, 2, 3), new Vector3(2, 4, 6)),
            "09000000" + "06000000" + F1 + F2 + F3 + "06000000" + F1 + F2 + F3 + "06000000" + F2 + F4 + F6 + "06000000" + F2 + F4 + F6 + "06000000" + F0 + F0 + F0,
            new Bounds(new Vector3(1, 2, 3), new Vector3(2, 4, 6))
        },
        { "ArrayList", new ArrayList { 1, true }, "0A000000 02000000 00000000 01000000 04000000 01", null },
        { "Array", new[] { 1, 2 }, "0C000000 02000000 00000000 01000000 00000000 02000000", new[] { 1, 2 } },
        { "Array stops at a missing element", new[] { "a", null, "c" }, "0C000000 01000000 02000000 01000000 6100", new[] { "a" } },
        { "Array of enumerations", new[] { Kind.B, Kind.C }, "0C000000 02000000 03000000 02000000 03000000 FFFFFFFF", new[] { Kind.B, Kind.C } },
        { "Jagged array", new[] { new[] { 1 }, Array.Empty<int>() }, "0C000000 02000000 0C000000 01000000 00000000 01000000 0C000000 00000000", new[] { new[] { 1 }, Array.Empty<int>() } },
        { "Array empty", Array.Empty<int>(), "0C000000 00000000", Array.Empty<int>() },
        { "AnimationCurve", Curve(), "0D000000 01000000 02000000 04000000" + F3 + F4 + "05000000" + F1 + F2, null },
        { "Vector3Serializer", Point(), "0E000000" + F1 + F2 + F3, Point() },
        { "User-defined: own fields, statics, then the base's", new DerivedRec { a = 1, b = 2 }, "0B000000 00000000 02000000 00000000 00000000 00000000 01000000", null },
        { "Generic container: public fields only", new List<int> { 1, 2 }, "0B000000", null },
    };

    /// <summary>
    /// Runs one row of Golden in both directions: the saved bytes must match exactly, then the file
    /// just written is loaded again. The expected hex must be in upper case, because the comparison
    /// is by text and Convert.ToHexString gives capitals.
    /// </summary>
    [Theory]
    [MemberData(nameof(Golden))]
    public void GoldenBytes(string what, object value, string hex, object? back)
    {
        var bytes = Save(value);
        Assert.True(Hex(bytes) == hex.Replace(" ", ""), what + ": " + Hex(bytes));
        // Rows without an expected value, such as the untyped list and DerivedRec, end after the
        // byte check.
        if (back == null) return;
        var d = new DataEdit(1);
        // The type is known only at run time here, so LoadRT is closed over it by reflection. The
        // path is the default name used by Save, which ties this line to the call above.
        var read = typeof(DataEdit).GetMethod(nameof(DataEdit.LoadRT))!.MakeGenericMethod(value.GetType()).Invoke(d, new object[] { PathOf("out.bytes") });
        // Comes before the value check so that a failed load reports its own reason and not just a
        // mismatch.
        Assert.True(d.LastError == null, what + ": " + d.LastError);
        // The expected value may differ from the saved one. The double 0.1 travels as a single and
        // returns as (double)0.1f, and the array "a", null, "c" returns as just "a".
        Assert.Equal(back, read);
    }

    [Fact]
    public void NestedObjectRoundTrips()
    {
        // The ratio 0.25 survives the narrowing to single exactly, so the later comparison can be
        // strict; 0.1 would not.
        var r = new Record
        {
            a = -5, id = 12, name = "héllo", inner = new Inner { id = 3, name = "in" },
            items = new[] { new Inner { id = 1, name = "x" }, new Inner { id = 2, name = "y" } },
            weights = new[] { 0.5f, -1f }, pos = new Vector3(1, -2, 3), kind = Kind.B, shortKind = ShortKind.Y, on = true,
            ratio = 0.25, big = long.MinValue, ubig = ulong.MaxValue, tint = new Color(0.1f, 0.2f, 0.3f, 0.4f),
            box = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 2, 2)), point = Point(), curve = Curve(),
            bag = new ArrayList { 9, "bag" }, generic = new List<int> { 5, 6 },
        };
        r.SetSecret(99);
        Record.s_counter = 5;
        Save(r);
        // Changed after the save, so the 5 expected at the end can come only from the file.
        Record.s_counter = 9;

        // A separate instance does the reading, so nothing the writer remembers can help it.
        var d = new DataEdit(1);
        var back = d.LoadRT<Record>(PathOf("out.bytes"));

        Assert.Null(d.LastError);
        Assert.NotNull(back);
        Assert.Equal((-5, 12, "héllo"), (back!.a, back.id, back.name));
        Assert.Equal((3, "in"), (back.inner!.id, back.inner.name));
        // Record starts with an empty items array, so the reader has to create both Inner objects
        // itself.
        Assert.Equal(new[] { (1, "x"), (2, "y") }, back.items.Select(i => (i.id, i.name)));
        Assert.Equal(r.weights, back.weights);
        Assert.Equal((r.pos, Kind.B, ShortKind.Y, true, 0.25, long.MinValue, ulong.MaxValue), (back.pos, back.kind, back.shortKind, back.on, back.ratio, back.big, back.ubig));
        Assert.Equal((r.tint, r.box, r.point), (back.tint, back.box, back.point));
        Assert.Equal((WrapMode.Loop, WrapMode.PingPong), (back.curve.postWrapMode, back.curve.preWrapMode));
        var k = Assert.Single(back.curve.keys);
        Assert.Equal((1f, 2f, 3f, 4f, 5), (k.time, k.value, k.inTangent, k.outTangent, k.tangentMode));
        Assert.Equal(new object[] { 9, "bag" }, back.bag.ToArray());
        // generic lists keep only public fields (none); private fields are never stored
        Assert.Equal(new[] { 1 }, back.generic);
        Assert.Equal(7, back.Secret);
        // a static field is stored back like any other: the file's value replaces the one set since
        Assert.Equal(5, Record.s_counter);
    }

    /// <summary>
    /// A null string is written as a string record of length zero, so null and "" can't be told
    /// apart after a load. The bytes are the object tag, the int record for id, then the string tag
    /// and its length 0.
    /// </summary>
    [Fact]
    public void NullStringFieldIsStoredEmpty()
    {
        Save(new Inner { name = null! });
        Assert.Equal("0B000000 00000000 00000000 02000000 00000000".Replace(" ", ""), Hex(File.ReadAllBytes(PathOf("out.bytes"))));
        Assert.Equal("", new DataEdit(1).LoadRT<Inner>(PathOf("out.bytes"))!.name);
    }

    [Fact]
    public void ReadingFewerElementsKeepsTheFirstOnes()
    {
        // three items with ids 7, 8, 9 and empty names
        var hex = "0B000000 0C000000 03000000" + string.Concat(new[] { "07000000", "08000000", "09000000" }.Select(id => "0B000000 00000000" + id + "02000000 00000000"));
        // The array takes its length from the data: three records replace the five initial
        // elements, and none of the old ones is kept at the end.
        var back = new DataEdit(1).LoadRT<FiveItems>(Put(hex));
        Assert.Equal(new[] { 7, 8, 9 }, back!.items.Select(i => i.id));
        Assert.Equal(new[] { "", "", "" }, back.items.Select(i => i.name));
    }

    /// <summary>
    /// Shows the two ways of reading older data into a type that has gained a field marked
    /// NewField.
    /// </summary>
    [Fact]
    public void NewFieldIsSkippedOnlyInPackagedReads()
    {
        // Produces 20 bytes: the object tag and two int records, 1 and 3. In the run-time read a
        // takes 1, b takes the 3 meant for c, and c finds no data left.
        Save(new Version1 { a = 1, c = 3 });
        // The same instance must serve both loads, because the second one works on the bytes that
        // the first left in it.
        var d = new DataEdit(1);

        // a run-time read consumes a record for the new field and runs out
        Assert.Null(d.LoadRT<Version2>(PathOf("out.bytes")));
        Assert.Equal("Load error:Reach the end of stream(while loading " + PathOf("out.bytes") + ")", d.LastError);

        // the packaged read of the same buffer leaves the new field alone
        var v = d.Load<Version2>("packaged");
        Assert.Null(d.LastError);
        Assert.Equal((1, 42, 3), (v!.a, v.b, v.c));
    }

    /// <summary>
    /// The root is TwoInts, so a reader expects the object tag and two int records. In the first
    /// row x is read as 1 and the float tag fails at y. Tag 63000000 is 99, which has no name and
    /// is therefore reported as a number.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "float where an int is expected", "0B000000 00000000 01000000 01000000 0000803F", "ValidateRead failed .It's not eInt:eFloat" },
        { "unknown tag", "0B000000 63000000", "ValidateRead failed .It's not eInt:99" },
        { "wrong root tag", "0C000000", "ValidateRead failed .It's not eSelf_Defined:eSelf_Array" },
        { "truncated before a value", "0B000000 00000000 01000000", "Reach the end of stream" },
        { "truncated inside a value", "0B000000 00000000 01000000 00000000 0100", "Reach the end of stream" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenInputFailsWithItsReason(string what, string hex, string reason)
    {
        var path = Put(hex);
        var d = new DataEdit(1);
        // The result is null even for rows where x had already been read; a half-filled object is
        // not handed out.
        Assert.True(d.LoadRT<TwoInts>(path) == null, what);
        var expected = "Load error:" + reason + "(while loading " + path + ")";
        Assert.Equal(expected, d.LastError);
        // The reason must reach the error log as well as LastError, in the same wording.
        Assert.Contains(_e.Log.Errors, m => m.Contains(expected));
    }

    /// <summary>
    /// The counts claim more than the data holds. FFFFFF7F asks for 2147483647 elements with four
    /// bytes left, and the string asks for 16 characters with two bytes left. The curve claims two
    /// keys, but its 20 bytes are enough for only one key of five four-byte values.
    /// </summary>
    public static TheoryData<string, string> BadCounts => new()
    {
        { "array larger than the bytes left", "0C000000 FFFFFF7F 00000000" },
        { "negative array count", "0C000000 FFFFFFFF" },
        { "string larger than the bytes left", "02000000 10000000 6100" },
        { "curve keys larger than the bytes left", "0D000000 02000000 00000000 00000000" + "00000000 00000000 00000000 00000000 00000000" },
    };

    [Theory]
    [MemberData(nameof(BadCounts))]
    public void CountsAreBoundedByTheBytesLeft(string what, string hex)
    {
        var d = new DataEdit(1);
        // The leading tag of the row picks the type to load: 0C an int array, 02 a string,
        // anything else a curve. A new row with another tag needs its own branch.
        object? r = hex.StartsWith("0C") ? d.LoadRT<int[]>(Put(hex)) : hex.StartsWith("02") ? d.LoadRT<string>(Put(hex)) : d.LoadRT<AnimationCurve>(Put(hex));
        Assert.True(r == null, what);
        // The message separates a refused count from simply running off the end, which would say
        // "Reach the end of stream".
        Assert.Contains("Bad count", d.LastError);
    }

    [Fact]
    public void UntypedListsReadIntoTheElementsThey_hold()
    {
        // Reads as object tag, list tag, count 2, then the int records 5 and 6, which replace the
        // two zeros.
        var ok = new DataEdit(1).LoadRT<WithList>(Put("0B000000 0A000000 02000000 00000000 05000000 00000000 06000000"));
        Assert.Equal(new object[] { 5, 6 }, ok!.list.ToArray());

        var d = new DataEdit(1);
        Assert.Null(d.LoadRT<WithList>(Put("0B000000 0A000000 03000000 00000000 05000000 00000000 06000000 00000000 07000000")));
        Assert.Contains("holds 2 elements, the data has 3", d.LastError);

        // an absent element takes no record, so the records after it still land on the right elements
        var holes = new WithList { list = new ArrayList { 0, null, 0 } };
        // LoadRT builds its own WithList with two full slots, so a list with a gap has to be read
        // by hand: load the bytes, set the mode, then walk the object.
        var r = new DataEdit(1);
        Assert.True(r.LoadBinFromRT(Put("0B000000 0A000000 03000000 00000000 05000000 00000000 07000000")));
        object? root = holes;
        // Must come before SerialInUI, since the mode decides whether that call reads records into
        // the object or does something else with it.
        r.SetWorkMode(eWorkMode.eSerialFromRT);
        r.SerialInUI(ref root, typeof(WithList), null, null, "x", 0);
        // The count of 3 includes the gap, although only two records follow. It matches the list's
        // length, and the 7 lands on index 2.
        Assert.Equal(new object?[] { 5, null, 7 }, holes.list.ToArray());
        Assert.True(_e.Log.Contains("[1] is NULL.Stop Renderring it."));
    }

    /// <summary>
    /// Writing is stricter than reading: a list with a null element would give a count of 3 with
    /// two records behind it, so the save is refused.
    /// </summary>
    [Fact]
    public void SavesThatWouldDisagreeWithTheirCountAreRefused()
    {
        var d = new DataEdit(1);
        var output = new MemoryStream();
        Assert.False(d.Write(new WithList { list = new ArrayList { 1, null, 3 } }, output));
        Assert.Equal("Save error:Error: [1] is NULL.Stop Renderring it.", d.LastError);
        // The element 1 before the gap was fine, yet the stream is still empty: a refused write
        // leaves no partial output behind.
        Assert.Equal(0, output.Length);
        // The type argument is spelled out because a bare null gives the compiler nothing to infer
        // it from.
        Assert.False(d.Write<Inner?>(null, output));

        // the run-time entry points write nothing
        var path = PathOf("list.bytes");
        d.Save(new TwoInts { x = 1 }, path);
        d.SaveRT(new TwoInts { x = 1 }, path);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void DeepDataIsRefusedInsteadOfExhaustingTheStack()
    {
        var d = new DataEdit(1);
        // a type that holds itself has no end when written
        Assert.False(d.Write(new Node(), new MemoryStream()));
        Assert.Contains("nested deeper than", d.LastError);

        // Each object tag opens one more Node, and there are ten more of them than MaxDepth. The
        // depth message therefore has to come before the data runs out.
        var hex = string.Concat(Enumerable.Repeat("0B000000", DataEdit.MaxDepth + 10));
        Assert.Null(d.LoadRT<Node>(Put(hex)));
        Assert.Contains("nested deeper than", d.LastError);
    }

    [Fact]
    public void MissingAndEmptyInputs()
    {
        var d = new DataEdit(1);
        // Nothing has been loaded into this instance yet, so Load has no bytes to work on and
        // names the path it was given.
        Assert.Null(d.Load<Inner>("never-read"));
        Assert.Equal("Load error.Does it exist? ->never-read", d.LastError);

        // A file of zero bytes exists on disk but is reported with the same message as absent
        // data.
        var empty = Put("", "empty.bytes");
        Assert.Null(d.LoadRT<Inner>(empty));
        Assert.Equal("Load error.Does it exist? ->" + empty, d.LastError);
        Assert.True(_e.Log.Contains("Load error.Does it exist? ->" + empty));

        // A missing file takes another route: its message has a colon after "Load error", and only
        // that start is checked.
        Assert.Null(d.LoadRT<Inner>(PathOf("missing.bytes")));
        Assert.StartsWith("Load error:", d.LastError);

        // the mode is back to the editor pass after every load
        Assert.Equal(eWorkMode.eSerialToUI, d.SetWorkMode(eWorkMode.eSerialToUI));
    }

    /// <summary>
    /// A read also records changes, looked up by value. x went from 0 to 5, so 5 counts as dirty; y
    /// was read as 0, which it already held, so 0 does not.
    /// </summary>
    [Fact]
    public void ReadsKeepDirtyBookkeeping()
    {
        Save(new TwoInts { x = 5, y = 0 });
        var d = new DataEdit(1);
        var r = d.LoadRT<TwoInts>(PathOf("out.bytes"));
        Assert.Equal(5, r!.x);
        Assert.True(d.IsDirty());
        Assert.True(d.IsObjectDirty(5));
        Assert.False(d.IsObjectDirty(0));
    }

    [Fact]
    public void RegisteredIntegersTravelAsEnumerations()
    {
        // the registry is keyed by the value itself, so a reader must know the values the fields hold beforehand
        var d = new DataEdit(1);
        // The key 2 is a field value, not a field name. x = 2 is therefore written with the
        // enumeration tag, while y = 3 keeps the int tag.
        d.m_EnumIntDict.Set(2, typeof(Kind));
        var path = PathOf("reg.bytes");
        Assert.True(WriteFile(d, new TwoInts { x = 2, y = 3 }, path));
        Assert.Equal("0B000000 03000000 02000000 00000000 03000000".Replace(" ", ""), Hex(File.ReadAllBytes(path)));

        var r = new DataEdit(1);
        // A new TwoInts holds zeros, so with 0 registered the reader expects the enumeration tag
        // for both fields, just as the writer produced it.
        r.m_EnumIntDict.Set(0, typeof(Kind));
        Assert.True(WriteFile(r, new TwoInts { x = 0, y = 0 }, path));
        Assert.Equal("0B000000 03000000 00000000 03000000 00000000".Replace(" ", ""), Hex(File.ReadAllBytes(path)));
        // A failed load turns into (-1, -1), so the assertion reports a mismatch and not a null
        // reference.
        Assert.Equal((0, 0), r.LoadRT<TwoInts>(path) is { } t ? (t.x, t.y) : (-1, -1));
        Assert.Null(r.LastError);
    }

    [Fact]
    public void PrimitiveReadsAdvanceTheCursor()
    {
        var d = new DataEdit(1);
        // Raw values without tags, 19 bytes in all: int, one-byte bool, single, eight-byte integer
        // and a two-byte character, 4100 for 'A'.
        Assert.True(d.LoadBinFromRT(Put("01000000 01 0000803F 0200000000000000 4100")));
        // The tuple is evaluated from left to right, so the reads follow the byte order;
        // reordering them would shift every later value.
        Assert.Equal((1, true, 1f, 2L, 'A'), (d.ReadInt(), d.ReadBool(), d.ReadFloat(), d.ReadLong(), d.ReadChar()));
        Assert.Equal("Reach the end of stream", Assert.Throws<DataEditException>(() => d.ReadBool()).Message);
        // Puts the cursor back at the start, so the first integer can be read a second time.
        d.RetSetStream();
        Assert.Equal(1, d.ReadInt());
        // An instance that has loaded nothing throws the same exception type as one that has run
        // out of data.
        Assert.Throws<DataEditException>(() => new DataEdit(2).ReadInt());
    }
}
