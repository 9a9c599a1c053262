/*
 * Checks the static UtilTool helpers: vector distances, bit tests, list and hex text, file names,
 * MD5, XOR, the connection probe, struct copying and XML files. Each test gets its own TestEngine,
 * whose data folder holds the files it writes and whose log shows the reported errors. Several
 * tests replace static settings of UtilTool, such as the marker vector, the probe address or the
 * text loader, and Dispose puts them back before the engine and core are torn down. The empty
 * manifest leaves the build out of release mode, so parse errors reach the log.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Xml;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.util;

public sealed class UtilToolTests : IDisposable
{
    readonly TestEngine _e;

    public UtilToolTests()
    {
        GameKit.ResetCore();
        _e = new TestEngine();
        _e.Manifest("{}");
    }

    public void Dispose()
    {
        UtilTool.VECTOR3_NAN = new Vector3(float.NaN);
        UtilTool.ConnectionProbeUrl = "https://www.example.com/";
        UtilTool.ConnectionProbeTimeout = TimeSpan.FromSeconds(5);
        UtilTool.LoadTextAsset = TextAssetLoader;
        _e.Dispose();
        GameKit.ResetCore();
    }

    static readonly Func<string, string?> TextAssetLoader = UtilTool.LoadTextAsset;

    [Fact]
    public void Distances_ignore_y_where_they_say_so()
    {
        var a = new Vector3(1f, 5f, 2f);
        var b = new Vector3(4f, -7f, 6f);
        // The difference is (-3, 12, -4). Without y that gives 9 + 16 = 25 and a distance of 5;
        // with y it is 25 + 144 = 169.
        Assert.Equal(5f, UtilTool.Dist(a, b));
        Assert.Equal(25f, UtilTool.GetSqrDistNoYAxis(a, b));
        Assert.Equal(25f, UtilTool.GetSqrDirNoYAxis(a, b));
        Assert.Equal(169f, UtilTool.GetSqrDist(a, b));
        // Negative zero equals zero. 1e-30 does not, although its square would underflow to 0 in a
        // float, so a test on squared length would give the wrong answer here.
        Assert.True(UtilTool.IsZeroVector(new Vector3(0f, -0f, 0f)));
        Assert.False(UtilTool.IsZeroVector(new Vector3(0f, 1e-30f, 0f)));
    }

    [Fact]
    public void The_not_set_marker_matches_only_itself()
    {
        // NaN never equals NaN under ==, so the marker check needs a comparison that treats two
        // NaNs as a match. Every component has to match, so a single 0 among NaNs fails.
        Assert.True(UtilTool.CheckVector3NAN(UtilTool.VECTOR3_NAN));
        Assert.True(UtilTool.CheckVector3NAN(new Vector3(float.NaN)));
        Assert.False(UtilTool.CheckVector3NAN(Vector3.Zero));
        Assert.False(UtilTool.CheckVector3NAN(new Vector3(float.NaN, 0f, float.NaN)));
        Assert.Equal(new Vector3(10000f), UtilTool.VECTOR3_DEFALUT);
        Assert.Equal(new Vector3(-10000f), UtilTool.VECTOR3_FARAWAY);

        // scripts may move the marker; the test follows it, NaN still matching NaN
        UtilTool.VECTOR3_NAN = new Vector3(1f, float.NaN, 3f);
        Assert.True(UtilTool.CheckVector3NAN(new Vector3(1f, float.NaN, 3f)));
        Assert.False(UtilTool.CheckVector3NAN(new Vector3(float.NaN)));
    }

    /// <summary>
    /// The mask is a 32-bit 1 shifted left, and C# uses only the low five bits of the shift count.
    /// For bit 31 it is negative and widens to 0xFFFFFFFF80000000, so a value with only bit 40 set
    /// still matches, while bit 8 gives 256 and does not.
    /// </summary>
    [Theory]
    [InlineData(4L, 2, true)]
    [InlineData(4L, 1, false)]
    [InlineData(4L, 34, true)]                   // 34 mod 32 = 2
    [InlineData(1L << 31, 31, true)]
    [InlineData(1L << 40, 31, true)]             // the sign-widened mask covers bits 31-63
    [InlineData(1L << 40, 8, false)]
    [InlineData(1L << 32, 0, false)]
    [InlineData(0L, 31, false)]
    [InlineData(long.MinValue, 31, true)]
    public void Bit_tests_use_a_32_bit_mask(long value, int bit, bool set) => Assert.Equal(set, UtilTool.IsBitMask(value, bit));

    [Fact]
    public void Unsigned_bit_sets_test_the_same_bits() => Assert.True(UtilTool.IsBitMask(0x80000000_00000000UL, 31));

    [Fact]
    public void TimeStamp_is_unix_seconds()
    {
        // The clock is read on both sides of the call, so the check holds even when a second ticks
        // over in between.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        long stamp = UtilTool.TimeStamp();
        Assert.InRange(stamp, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    [Fact]
    public void Int_lists_parse_until_the_first_bad_piece()
    {
        // Empty pieces are skipped, and "x" ends the parse: 1 and 2 are kept, 3 is never reached
        // and the error is logged with the whole text.
        Assert.Equal(new[] { 1, 2 }, UtilTool.Str2IntList("1,,2,x,3"));
        Assert.True(_e.Log.Contains("String 1,,2,x,3 parse to int list error"));
        Assert.Equal(new[] { -3, 4 }, UtilTool.Str2IntList("-3,4,"));
        // A lone comma gives an empty list, but empty or null text gives null, so callers have to
        // handle both.
        Assert.Empty(UtilTool.Str2IntList(",")!);
        Assert.Null(UtilTool.Str2IntList(""));
        Assert.Null(UtilTool.Str2IntList(null));

        Assert.Equal("7", UtilTool.IntList2str(new List<int> { 7 }));
        Assert.Equal("1,2,3", UtilTool.IntList2str(new[] { 1, 2, 3 }));
        Assert.Equal("-1,0", UtilTool.IntList2str(new[] { -1, 0 }));
        Assert.Equal("", UtilTool.IntList2str(new List<int>()));
        Assert.Equal("", UtilTool.IntList2str(null));
    }

    [Fact]
    public void Release_builds_keep_the_parse_error_quiet()
    {
        _e.Manifest("{\"IsReleaseVer\":true}");
        // The release manifest changes only the logging; the numbers parsed before the bad piece
        // are still returned.
        Assert.Equal(new[] { 1 }, UtilTool.Str2IntList("1,x"));
        Assert.False(_e.Log.Contains("parse to int list error"));
    }

    [Fact]
    public void Hex_text_round_trips_and_rejects_what_is_not_hex()
    {
        Assert.Equal("0AFF10", UtilTool.BytesToHexString(new byte[] { 0x0A, 0xFF, 0x10 }));
        // Empty input gives null, not empty text, whereas StringToBytes turns blank text into an
        // empty array.
        Assert.Null(UtilTool.BytesToHexString(Array.Empty<byte>()));
        Assert.Null(UtilTool.BytesToHexString(null));
        Assert.Equal(new byte[] { 0x0A, 0x1B }, UtilTool.StringToBytes("0a 1B"));
        Assert.Empty(UtilTool.StringToBytes(" "));
        // Three digits do not form whole bytes. In the last case ':' is the character right after
        // '9' in ASCII, which catches a digit range that is one too wide.
        Assert.Throws<FormatException>(() => UtilTool.StringToBytes("abc"));
        Assert.Throws<FormatException>(() => UtilTool.StringToBytes("0g"));
        Assert.Throws<FormatException>(() => UtilTool.StringToBytes("0:"));
    }

    /// <summary>
    /// Both slashes count as separators and the last one wins. One at the very start or very end
    /// does not split, so "/abc" and "dir/" come back whole.
    /// </summary>
    [Theory]
    [InlineData("a/b/file.txt", "file.txt")]
    [InlineData("/abc", "/abc")]
    [InlineData("dir\\file.txt", "file.txt")]
    [InlineData("/dir\\file.txt", "file.txt")]
    [InlineData("dir/", "dir/")]
    [InlineData("\\abc", "\\abc")]
    [InlineData("plain", "plain")]
    [InlineData("a\\b/c", "c")]
    public void File_names_split_at_the_last_separator(string path, string name) => Assert.Equal(name, UtilTool.SplitFileName(path));

    /// <summary>
    /// The suffix is removed repeatedly but only from the end, so an object cloned twice gets its
    /// plain name back.
    /// </summary>
    [Theory]
    [InlineData("Monster(Clone)", "Monster")]
    [InlineData("Fx(Clone)(Clone)", "Fx")]
    [InlineData("(Clone)Fx", "(Clone)Fx")]
    [InlineData("Fx", "Fx")]
    public void Clone_suffix_goes(string name, string expected) => Assert.Equal(expected, UtilTool.RemoveCloneString(name));

    /// <summary>
    /// A separator at index 0 would leave nothing, so ".abc" is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("a.b.c", "a")]
    [InlineData(".abc", ".abc")]
    [InlineData("abc", "abc")]
    public void SubString_stops_at_the_first_character(string text, string expected) => Assert.Equal(expected, UtilTool.SubString(text, '.'));

    [Fact]
    public void MD5_helpers_give_the_published_digest()
    {
        const string abc = "900150983cd24fb0d6963f7d28e17f72";
        var path = Path.Combine(_e.DataDir, "abc.txt");
        File.WriteAllText(path, "abc");
        using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            Assert.Equal(abc, UtilTool.GetMd5Hash(path));     // another reader does not block it
        // GetMd5Hash hashes a file and gives lower-case hex, while CalcMD5Hash hashes text and
        // gives upper case. The digests agree because the file holds just the three bytes of
        // "abc".
        Assert.Equal(abc.ToUpperInvariant(), UtilTool.CalcMD5Hash("abc"));
        Assert.Equal(Convert.FromHexString(abc), UtilTool.CalcMD5HashAsBytes("abc"));
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", UtilTool.CalcMD5Hash(""));
        Assert.Throws<FileNotFoundException>(() => UtilTool.GetMd5Hash(Path.Combine(_e.DataDir, "none")));
    }

    /// <summary>
    /// The shorter text is compared with the end of the longer, whichever argument it is. "zip"
    /// therefore matches ".zip", empty text matches everything, and case counts.
    /// </summary>
    [Theory]
    [InlineData("a.zip", ".zip", true)]
    [InlineData(".zip", "a.zip", true)]
    [InlineData("zip", ".zip", true)]
    [InlineData("a.zip", ".rar", false)]
    [InlineData("", "x", true)]
    [InlineData("a.ZIP", ".zip", false)]
    public void Ends_with_is_symmetric(string a, string b, bool expected) => Assert.Equal(expected, UtilTool.CustomEndsWith(a, b));

    /// <summary>
    /// The same rule applied from the front: the shorter text decides how many characters are
    /// compared.
    /// </summary>
    [Theory]
    [InlineData("fx_fire", "fx_", true)]
    [InlineData("fx_", "fx_fire", true)]
    [InlineData("", "fx", true)]
    [InlineData("fx_fire", "fy", false)]
    public void Starts_with_is_symmetric(string a, string b, bool expected) => Assert.Equal(expected, UtilTool.CustomStartsWith(a, b));

    [Fact]
    public void Xor_uses_the_low_byte_of_the_key_and_undoes_itself()
    {
        var data = new byte[] { 0x00, 0x0F, 0xFF };
        // Only 0xA5 of 0x1A5 is used: 0x0F becomes 0xAA and 0xFF becomes 0x5A. The array is
        // changed in place, so applying 0xA5 again restores it.
        UtilTool.XorEncrypt(data, 0x1A5);
        Assert.Equal(new byte[] { 0xA5, 0xAA, 0x5A }, data);
        UtilTool.XorEncrypt(data, 0xA5);
        Assert.Equal(new byte[] { 0x00, 0x0F, 0xFF }, data);
        UtilTool.XorEncrypt(Array.Empty<byte>(), 7);
    }

    [Fact]
    public async Task IsConnection_is_true_when_a_server_answers_and_false_when_none_does()
    {
        // Port 0 lets the system choose a free port, which is read back below to build the probe
        // address.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The server runs as a task because IsConnection blocks until it has an answer. It serves
        // one connection and returns the request text, which shows that the probe sends HEAD.
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            int n = await stream.ReadAsync(buffer);
            var request = Encoding.ASCII.GetString(buffer, 0, n);
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
            return request;
        });
        UtilTool.ConnectionProbeUrl = $"http://127.0.0.1:{port}/";
        Assert.True(UtilTool.IsConnection());
        Assert.StartsWith("HEAD / ", await server);
        listener.Stop();

        // The listener has stopped, so nothing answers on this port any more. That, like an
        // address that cannot be parsed, gives false and no exception.
        UtilTool.ConnectionProbeUrl = $"http://127.0.0.1:{port}/";
        Assert.False(UtilTool.IsConnection());
        UtilTool.ConnectionProbeUrl = "not a url";
        Assert.False(UtilTool.IsConnection());
    }

    /// <summary>
    /// Pack = 1 removes padding, so the size is 4 + 2 + 1 = 7 bytes. The expected byte positions
    /// depend on it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    struct Sample
    {
        public int a;
        public short b;
        public byte c;
    }

    [Fact]
    public void Plain_values_copy_to_and_from_their_native_image()
    {
        var buffer = new byte[10];
        Assert.Equal(7, UtilTool.ConvertStructToBytes(new Sample { a = 0x01020304, b = -2, c = 9 }, buffer, 2));
        // The image starts at offset 2 in little-endian order: 0x01020304 becomes 4, 3, 2, 1 and
        // -2 becomes FE FF. The bytes before and after it stay 0.
        Assert.Equal(new byte[] { 0, 0, 4, 3, 2, 1, 0xFE, 0xFF, 9, 0 }, buffer);
        var back = UtilTool.ConvertBytesToStruct<Sample>(buffer, 2)!.Value;
        Assert.Equal((0x01020304, (short)-2, (byte)9), (back.a, back.b, back.c));

        // An array shorter than the struct gives null, but an offset that leaves too little room
        // throws: 4 + 7 = 11 is past the end of 10 bytes.
        Assert.Null(UtilTool.ConvertBytesToStruct<Sample>(new byte[6]));
        Assert.Throws<ArgumentOutOfRangeException>(() => UtilTool.ConvertBytesToStruct<Sample>(buffer, 4));
        var small = new byte[8];
        Assert.Throws<ArgumentOutOfRangeException>(() => UtilTool.ConvertStructToBytes(new Sample { a = -1 }, small, 2));
        // The room is checked before anything is copied, since a partial write of -1 would leave
        // 0xFF bytes behind.
        Assert.All(small, b => Assert.Equal(0, b));
    }

    /// <summary>
    /// XmlSerializer needs a public type with a parameterless constructor, so this class cannot be
    /// private like Sample.
    /// </summary>
    public class Profile
    {
        public string Name = "";
        public int Level;
        public List<int> Slots = new();
    }

    [Fact]
    public void XML_files_round_trip_in_the_encoding_asked_for()
    {
        var path = Path.Combine(_e.DataDir, "profile.xml");
        var data = new Profile { Name = "测试 Ünï", Level = 7, Slots = { 1, 2 } };
        UtilTool.Serializer(data, path);
        // With no encoding given, the file is UTF-8 and starts with its byte order mark.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, File.ReadAllBytes(path)[..3]);
        var back = UtilTool.DeSerializer<Profile>(path, Encoding.UTF8)!;
        Assert.Equal((data.Name, data.Level), (back.Name, back.Level));
        Assert.Equal(data.Slots, back.Slots);

        UtilTool.Serializer(data, path, Encoding.Unicode);
        Assert.Equal("测试 Ünï", UtilTool.DeSerializer<Profile>(path, Encoding.Unicode)!.Name);
        // The second save replaced the first, and no temporary file may remain beside it.
        Assert.Empty(Directory.GetFiles(_e.DataDir, "profile.xml*.tmp*"));
    }

    [Fact]
    public void XML_with_a_document_type_is_refused()
    {
        var path = Path.Combine(_e.DataDir, "evil.xml");
        File.WriteAllText(path, "<?xml version=\"1.0\"?><!DOCTYPE p [<!ENTITY x \"boom\">]><Profile><Name>&x;</Name></Profile>");
        var e = Assert.Throws<InvalidOperationException>(() => UtilTool.DeSerializer<Profile>(path, Encoding.UTF8));
        // The serializer wraps the reader's error, so the refusal of the document type shows only
        // in the inner exception.
        Assert.IsType<XmlException>(e.InnerException);
    }

    [Fact]
    public void XML_resources_are_read_from_a_set_text_loader_and_a_missing_one_is_the_default()
    {
        // With one argument the path names a resource, not a file. When the loader has no text for
        // it, the error is logged and the result is null.
        Assert.Null(UtilTool.DeSerializer<Profile>("Config/profile"));
        Assert.True(_e.Log.Contains("Resource load fail, Config/profile does not exists!!!"));

        UtilTool.LoadTextAsset = p => p == "Config/profile" ? "<Profile><Name>res</Name><Level>3</Level></Profile>" : null;
        var back = UtilTool.DeSerializer<Profile>("Config/profile")!;
        Assert.Equal(("res", 3), (back.Name, back.Level));
    }
}
