/*
 * Tests the helpers that pull single fields out of binary buffers, XML attributes, XML documents
 * and line-based text files. Each test prepares its input in memory or in the engine's data folder
 * and compares what the helper returns, often together with the log line it leaves. Bad input is
 * handled in different ways: attribute readers fall back to a default, file helpers return false
 * or an empty collection and log, while the binary cursor and the XML parser throw.
 */
using System.Xml;
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core;

/// <summary>
/// Type and field names become element names in the XML. Tests that spell out `&lt;XmlSample&gt;`,
/// `&lt;Name&gt;` or `&lt;Flag&gt;` depend on them, so a rename here must be repeated there.
/// </summary>
public class XmlSample
{
    public int Id;
    public string Name = "";
    public bool Flag;
    public List<float> Values = new();
}

public sealed class FieldReadersTests : IDisposable
{
    readonly TestEngine _e;

    /// <summary>
    /// Runs before a test case, as xUnit creates a new instance for it; Dispose undoes the setup in
    /// reverse, with the engine closed before the core is reset.
    /// </summary>
    public FieldReadersTests()
    {
        GameKit.ResetCore();
        _e = new TestEngine();
        _e.Manifest("{}");
    }

    public void Dispose()
    {
        _e.Dispose();
        GameKit.ResetCore();
    }

    string P(string rel) => Path.Combine(_e.DataDir, rel);

    /// <summary>
    /// Lays out fields back to back and reads them in the same order. A wrong width in one reader
    /// would spoil the reads that follow it.
    /// </summary>
    [Fact]
    public void BinaryCursorWalksTheFields()
    {
        var buf = new List<byte>();
        buf.AddRange(BitConverter.GetBytes((short)-7));
        // A short can carry a number with two decimals: 1234 is read as 12.34.
        buf.AddRange(BitConverter.GetBytes((short)1234));
        buf.AddRange(BitConverter.GetBytes((short)1));
        buf.AddRange(BitConverter.GetBytes(-100000));
        buf.AddRange(BitConverter.GetBytes(2.5f));
        // The length byte counts UTF-8 bytes, not characters: this one character takes three. The
        // slice drops the trailing "a" so that the data agrees with the length.
        buf.Add(3);
        buf.AddRange("名a"u8.ToArray()[..3]);
        buf.Add(0);
        // A boolean takes two bytes, and this 2 is read as false, while the 1 above is read as
        // true.
        buf.AddRange(BitConverter.GetBytes((short)2));
        // This name is passed over without being returned. The 42 after it comes out right only if
        // both the length byte and the two letters were skipped.
        buf.Add(2);
        buf.AddRange("xy"u8.ToArray());
        buf.AddRange(BitConverter.GetBytes(42));
        var data = buf.ToArray();

        // The pair describes the field read last: index is its start and len its size, so the next
        // one begins at index + len. Both start at zero and must be handed on together.
        int index = 0, len = 0;
        Assert.Equal(-7, BinHelper.LoadBinShortValue(data, ref index, ref len));
        Assert.Equal(12.34f, BinHelper.LoadBinShortToFloatValue(data, ref index, ref len));
        Assert.True(BinHelper.LoadBinBoolValue(data, ref index, ref len));
        Assert.Equal(-100000, BinHelper.LoadBinIntValue(data, ref index, ref len));
        Assert.Equal(2.5f, BinHelper.LoadBinFloatValue(data, ref index, ref len));
        Assert.Equal("名", BinHelper.LoadBinName(data, ref index, ref len));
        // an empty name: the next field starts right after its length byte
        Assert.Equal("", BinHelper.LoadBinName(data, ref index, ref len));
        Assert.False(BinHelper.LoadBinBoolValue(data, ref index, ref len));
        BinHelper.LoadNoReturnBinName(data, ref index, ref len);
        Assert.Equal(42, BinHelper.LoadBinIntValue(data, ref index, ref len));
        // The buffer has 28 bytes, so after the last integer index is 24 and len is 4; the cursor
        // has not moved past the field yet.
        Assert.Equal((data.Length - 4, 4), (index, len));

        // The next field would start at 28, right at the end of the buffer, so even a short no
        // longer fits.
        Assert.Throws<EndOfStreamException>(() => BinHelper.LoadBinShortValue(data, ref index, ref len));
        int i2 = 0, l2 = 0;
        // The length byte promises five bytes and only one follows.
        Assert.Throws<EndOfStreamException>(() => BinHelper.LoadBinName(new byte[] { 5, 1 }, ref i2, ref l2));
        // the length byte counts to 255, and the next field starts right after the long name
        var big = new byte[1 + 200 + 2];
        // 200 doesn't fit in a signed byte, so this fails if the length is ever read as one.
        big[0] = 200;
        big.AsSpan(1, 200).Fill((byte)'n');
        // Together with the zero after it this forms the short 1, a true value placed directly
        // behind the name.
        big[201] = 1;
        int i3 = 0, l3 = 0;
        Assert.Equal(new string('n', 200), BinHelper.LoadBinName(big, ref i3, ref l3));
        Assert.True(BinHelper.LoadBinBoolValue(big, ref i3, ref l3));
        // a format that keeps its names shorter says so, and a longer length byte is damage there
        int i4 = 0, l4 = 0;
        Assert.Throws<InvalidDataException>(() => BinHelper.LoadBinName(big, ref i4, ref l4, 127));
    }

    /// <summary>
    /// Rows hold the attribute text, the reader to use and the result; a null text means there is
    /// no attribute. A vector with the wrong number of parts becomes zero as a whole, but a single
    /// bad part only zeroes itself: "1,x,3" gives (1, 0, 3). An incomplete colour gives grey with
    /// alpha 0.
    /// </summary>
    public static TheoryData<string?, string, object> AttributeTexts => new()
    {
        { "7", "int", 7 },
        { "-3", "int", -3 },
        { "x", "int", 0 },
        { null, "int", 0 },
        { "1.5", "float", 1.5f },
        { "bad", "float", 0f },
        { "TRUE", "bool", true },
        { "false", "bool", false },
        { "yes", "bool", false },
        { "1,2", "v2", new Vector2(1, 2) },
        { "1,2,3", "v2", Vector2.Zero },
        { "1,2,3", "v3", new Vector3(1, 2, 3) },
        { "1,2", "v3", Vector3.Zero },
        { "1,x,3", "v3", new Vector3(1, 0, 3) },
        { "1;0.5;0;1", "color", new Color(1, 0.5f, 0, 1) },
        { "1;0.5;0", "color", new Color(0.5f, 0.5f, 0.5f, 0) },
        { null, "color", new Color(0.5f, 0.5f, 0.5f, 0) },
        { "", "string", "(null)" },
        { null, "string", "(null)" },
        { "text", "string", "text" },
    };

    [Theory]
    [MemberData(nameof(AttributeTexts))]
    public void XmlAttributes(string? text, string kind, object expected)
    {
        var doc = new XmlDocument();
        var el = doc.CreateElement("e");
        if (text != null) el.SetAttribute("a", text);
        // The string reader returns null for both an empty and a missing attribute. The "(null)"
        // marker makes that visible in the table and keeps it apart from "".
        object? got = kind switch
        {
            "int" => XMLHelper.GetValueWithInt(el, "a"),
            "float" => XMLHelper.GetValueWithFloat(el, "a"),
            "bool" => XMLHelper.GetValueWithBool(el, "a"),
            "v2" => XMLHelper.GetValueWithVector2(el, "a"),
            "v3" => XMLHelper.GetValueWithVector3(el, "a"),
            "color" => XMLHelper.GetValueWithColor(el, "a"),
            _ => XMLHelper.GetValueWithString(el, "a") ?? "(null)",
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void XmlObjectsRoundTrip()
    {
        var h = new XMLHandler();
        // The name mixes non-ASCII letters with characters that XML must escape, so both kinds of
        // encoding are covered.
        var s = new XmlSample { Id = 5, Name = "名前 & <x>", Flag = true, Values = { 1.5f, 2f } };
        var text = h.SerializeObject(s);
        Assert.DoesNotContain("\n", text);
        var back = h.DeSerializeObject<XmlSample>(text);
        Assert.Equal((5, "名前 & <x>", true), (back.Id, back.Name, back.Flag));
        Assert.Equal(new List<float> { 1.5f, 2f }, back.Values);

        // The ASCII form has line breaks, unlike the plain one, and its characters stay below 128.
        // The Japanese letters must therefore travel as character references to come back intact.
        var ascii = h.SerializeObject_ASCII(s);
        Assert.True(ascii.All(c => c < 128));
        Assert.Contains("\n", ascii);
        Assert.Equal("名前 & <x>", h.DeSerializeObject<XmlSample>(ascii).Name);

        Assert.Throws<InvalidOperationException>(() => h.DeSerializeObject<XmlSample>("<nope"));
    }

    [Fact]
    public void XmlIsReadWithoutDocumentTypes()
    {
        var secret = P("secret.txt");
        File.WriteAllText(secret, "hidden");
        // The name refers to an entity defined by a file on disk. If document types were accepted,
        // the file's text could end up in the object.
        var xml = "<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY e SYSTEM \"file://" + secret + "\">]><XmlSample><Name>&e;</Name></XmlSample>";
        var ex = Assert.ThrowsAny<Exception>(() => new XMLHandler().DeSerializeObject<XmlSample>(xml));
        // Looks into the inner exception when there is one. The word "DTD" proves that the
        // declaration itself was refused, not some other mistake in the text.
        Assert.Contains("DTD", (ex.InnerException ?? ex).Message);
    }

    [Fact]
    public void XmlFiles()
    {
        var h = new XMLHandler();
        // The word "true" inside the name is deliberate: it reveals that the server format
        // replaces text everywhere, not only in boolean elements.
        var s = new XmlSample { Id = 1, Name = "the true story", Flag = true };
        Assert.True(h.CreateXML(P("x.xml"), s));
        Assert.True(_e.Log.Contains("Create XML OK. " + P("x.xml")));
        Assert.True(h.LoadXML<XmlSample>(P("x.xml"), out var back));
        Assert.Equal((1, "the true story", true), (back!.Id, back.Name, back.Flag));

        // server files carry upper-case booleans, everywhere in the text
        Assert.True(h.CreateXML(P("server.xml"), s, bServerFile: true));
        var text = File.ReadAllText(P("server.xml"));
        Assert.Contains("<Flag>TRUE</Flag>", text);
        Assert.Contains("the TRUE story", text);

        Assert.False(h.CreateXML("", s));
        Assert.False(h.LoadXML<XmlSample>("", out _));
        Assert.False(h.LoadXML<XmlSample>(P("none.xml"), out var none));
        Assert.Null(none);
        Assert.True(_e.Log.Contains("Fail to Open XML: " + P("none.xml")));
        // x.xml is a regular file, so nothing can be created beneath it. The failure comes back as
        // false with a log line, not as an exception.
        Assert.False(h.CreateXML(P("x.xml/under-a-file.xml"), s));
        Assert.True(_e.Log.Contains("Fail to Create XML: " + P("x.xml/under-a-file.xml")));
        Assert.Equal("abc", h.UTF8ByteArrayToString(h.StringToUTF8ByteArray("abc")));
        Assert.Equal("ab", h.ASCIIByteArrayToString(new byte[] { 97, 98 }));
    }

    [Fact]
    public void LineFiles()
    {
        File.WriteAllLines(P("list.txt"), new[] { "b", "a", "b", "名", "a" });
        // Repeated lines are dropped and the first occurrence keeps its place.
        Assert.Equal(new[] { "b", "a", "名" }, UtilityFileParse.ParseToStringList(P("list.txt")));

        // Covers the odd lines: one without a separator is skipped, a third part is ignored, the
        // first value of a repeated key wins, and an empty key is allowed.
        File.WriteAllLines(P("dict.txt"), new[] { "k1|v1", "no separator", "k2|v2|extra", "k1|again", "|empty key" });
        var d = UtilityFileParse.ParseToStringDictionary(P("dict.txt"));
        // Sorted before comparing, because a dictionary promises no order.
        Assert.Equal(new[] { ("", "empty key"), ("k1", "v1"), ("k2", "v2") }, d.Select(kv => (kv.Key, kv.Value)).OrderBy(x => x.Key));

        Assert.Empty(UtilityFileParse.ParseToStringList(P("none.txt")));
        Assert.Empty(UtilityFileParse.ParseToStringDictionary(P("none.txt")));
        Assert.True(_e.Log.Contains("Not found file: " + P("none.txt")));
    }
}
