/*
 * Checks the static Util helpers: number and text conversion, compression, stored settings, file
 * and script paths, transforms, hall camera masks, logging, tweens and engine switches. xUnit
 * builds a new instance for each test, so the constructor and Dispose bracket each one with a
 * fresh core and TestEngine. Much of what Util changes is static and outlives the instance, so
 * Dispose has to put those values back. Results are read from return values, from engine objects
 * after _e.Step() where a change lands at the end of a frame, or from the log captured in _e.Log.
 */
using System.IO.Compression;
using System.Text;
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.util;

public sealed class UtilTests : IDisposable
{
    readonly TestEngine _e;

    public UtilTests()
    {
        GameKit.ResetCore();
        _e = new TestEngine();
        // IsReleaseVer false makes this a development build, the state in which script log lines
        // are written. Tests that need a release build load another manifest themselves.
        _e.Manifest("{\"IsReleaseVer\": false}");
        Util.originCullingMask = 0;
    }

    /// <summary>
    /// The static switches are put back first, then the engine is disposed, then the core is reset,
    /// which is the reverse of the constructor's order. A static that a new test changes needs a
    /// line here, or its value leaks into whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        ThirdPersonCameraHall.mainCamera = null;
        // This is 67,108,864 bytes. The compression test lowers the limit to 1000, and a low limit
        // left behind would make larger decompressions in later tests throw.
        Util.MaxDecompressedBytes = 64 * 1024 * 1024;
        Util.originCullingMask = 0;
        Const.DebugMode = false;
        NS_Actor.ActorEffectCtrl.isShowEffect = MissileMgr.showEffect = MissileMgr.playEffect = NewEffectManager.ShowEffetct = true;
        HardwareManager.Instance.EnableAutoQualityLv(false);
        TextureStreaming.ResetForTests();
        _e.Dispose();
        GameKit.ResetCore();
    }

    [Fact]
    public void Numbers_from_any_value()
    {
        // Halves go to the even neighbour, so 2.5 gives 2 while 3.5 gives 4, and -2.5 gives -2.
        // Null counts as 0 and true as 1.
        var ints = new (object? value, int expected)[] { (2.5, 2), (3.5, 4), (-2.5, -2), (7f, 7), ("42", 42), ("-3", -3), (null, 0), (true, 1) };
        foreach (var (v, want) in ints) Assert.Equal(want, Util.Int(v));
        Assert.Equal(5000000000L, Util.Long("5000000000"));
        Assert.Equal(2L, Util.Long(2.5));
        // 5,000,000,000 is above int.MaxValue (2,147,483,647), so the conversion throws and does
        // not wrap. Text must be a number as a whole: "4x" throws and does not yield 4.
        Assert.Throws<OverflowException>(() => Util.Int(5000000000L));
        Assert.Throws<FormatException>(() => Util.Int("4x"));

        // Floats are rounded to two decimals. 0.125 is exactly halfway and goes to the even 0.12,
        // while 1.005 is stored slightly below its written value and so rounds down to 1.
        var floats = new (object? value, float expected)[] { (0.125f, 0.12f), (0.135f, 0.14f), (1.005, 1f), ("2.349", 2.35f), (null, 0f) };
        foreach (var (v, want) in floats) Assert.Equal(want, Util.Float(v));
    }

    [Fact]
    public void Random_ranges_are_distinct_or_empty()
    {
        // The range 5 to 8 excludes 8, so three distinct picks must be exactly 5, 6 and 7. Their
        // order is random, hence the sort, and the loop repeats the draw because a single lucky
        // one proves little.
        for (int n = 0; n < 20; n++)
            Assert.Equal(new[] { 5, 6, 7 }, Util.RandomRange(5, 8, 3).OrderBy(v => v));
        // Only three values exist between 5 and 7, so asking for four cannot be met and gives an
        // empty result, not a shorter one. Reversed bounds also give an empty result.
        Assert.Empty(Util.RandomRange(5, 8, 4));
        Assert.Empty(Util.RandomRange(8, 5, 1));
        var some = Util.RandomRange(0, 100, 10);
        Assert.Equal(10, some.Distinct().Count());
        Assert.All(some, v => Assert.InRange(v, 0, 99));
        for (int n = 0; n < 50; n++) Assert.InRange(Util.Random(3, 5), 3, 4);
    }

    [Fact]
    public void Text_helpers()
    {
        // The id is what follows the last underscore; text without an underscore is returned
        // whole.
        Assert.Equal("345", Util.Uid("role_12_345"));
        Assert.Equal("345", Util.Uid("345"));
        // The two checks differ on empty text: IsNumber accepts it, IsNumeric does not.
        Assert.True(Util.IsNumber(""));
        Assert.False(Util.IsNumeric(""));
        Assert.False(Util.IsNumeric(null));
        Assert.True(Util.IsNumeric("12\u0663")); // an Arabic-Indic digit is a number character
        Assert.False(Util.IsNumber("12\u0663"));
        Assert.False(Util.IsNumber("-1"));
        Assert.True(Util.ContainsUppperChars("abC"));
        // É is an upper-case letter in Unicode, yet it does not count here.
        Assert.False(Util.ContainsUppperChars("abc\u00C9"));
        Assert.Equal("a-b.b", Util.RepaceFirstStr("a.b.b", ".", "-"));
        Assert.Equal("abc", Util.RepaceFirstStr("abc", "x", "-"));
        // An empty search text matches at index 0, so the replacement lands in front.
        Assert.Equal(">abc", Util.RepaceFirstStr("abc", "", ">"));
        // The folder is dropped and the name is cut at its first dot, so "icon.tex.bytes" becomes
        // "icon" and not "icon.tex".
        Assert.Equal("icon", Util.GetSingleFileName("ui/atlas/icon.tex.bytes"));
        Assert.Equal("plain", Util.GetSingleFileName("plain"));
        // Encode gives Base64 of the UTF-8 bytes: two characters of 3 bytes and one of 1 byte make
        // 7, which become 12 characters with "==" as padding.
        Assert.Equal("5Lit5paHIQ==", Util.Encode("中文!"));
        Assert.Equal("中文!", Util.Decode("5Lit5paHIQ=="));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5("abc"));
        Assert.Equal(Util.md5("abc"), Util.HashToMD5Hex("abc"));
        Assert.Equal(2, Util.GetCSharpVer());
        // GetTime is read before the reference clock, so the difference is zero or slightly
        // negative. The range allows a second for a slow machine.
        Assert.InRange(Util.GetTime() - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), -1000, 0);
    }

    [Fact]
    public void Compression_round_trips_and_refuses_oversized_output()
    {
        // In UTF-8 é takes two bytes, so the text is 5007 bytes and its double 10,014. The long
        // run of x makes the compressed form far smaller than that.
        var text = "héllo " + new string('x', 5000);
        Assert.Equal(text, Util.Decompress(Util.Compress(text)));
        var bytes = Encoding.UTF8.GetBytes(text + text);
        var z = Util.CompressBytes(bytes);
        Assert.Equal(0x78, z[0]); // zlib header
        Assert.Equal(bytes, Util.DecompressBytes(z));

        // The limit applies to the bytes that come out, not to the compressed input: 10,014 and
        // 5007 both exceed 1000. z was built before the limit changed, so the first throw can come
        // only from decompressing.
        Util.MaxDecompressedBytes = 1000;
        Assert.Throws<InvalidDataException>(() => Util.DecompressBytes(z));
        Assert.Throws<InvalidDataException>(() => Util.Decompress(Util.Compress(text)));
    }

    [Fact]
    public void Bad_base64_is_logged_by_its_head_only()
    {
        // Base64 decoding in .NET skips spaces, which leaves 509 characters here. That is not a
        // multiple of four, so the text cannot be decoded.
        var secret = "not base64 " + new string('s', 500);
        Assert.Throws<FormatException>(() => Util.Decompress(secret));
        Assert.True(_e.Log.Contains("Decompress---->>>>not base64"));
        // The log may carry the start of the bad input but no run of 100 s characters, so the
        // input must be cut short before it is logged.
        Assert.False(_e.Log.Contains(new string('s', 100)));
    }

    [Fact]
    public void Stored_settings_use_prefixed_keys()
    {
        Util.SetInt("k", 1);
        // This reads PlayerPrefs directly to show the stored name, "Zorv__" plus the key. Going
        // through Util.HasKey would hide the prefix.
        Assert.True(PlayerPrefs.HasKey("Zorv__k"));
        Assert.Equal(1, Util.GetInt("k"));
        Util.SetString("k", "v");
        Assert.Equal("v", Util.GetString("k"));
        Assert.True(Util.HasKey("k"));
        Util.RemoveData("k");
        Assert.False(Util.HasKey("k"));
    }

    [Fact]
    public void Files_from_scripts_stay_in_the_application_folders()
    {
        Directory.CreateDirectory(Util.DataPath);
        // both.txt exists in the data folder and in the shipped content with different text, so
        // the text that comes back tells which copy was chosen.
        File.WriteAllText(Util.DataPath + "both.txt", "downloaded");
        _e.Put("both.txt", "shipped", streaming: true);
        _e.Put("shipped.txt", "only shipped", streaming: true);

        // The data folder is searched before the shipped content, so a downloaded copy replaces a
        // shipped one. A name found in neither gives an empty string.
        Assert.Equal(Util.DataPath + "both.txt", Util.GetFileValidPath("both", ".txt"));
        Assert.Equal(Util.AppContentPath + "shipped.txt", Util.GetFileValidPath("shipped", ".txt"));
        Assert.Equal("", Util.GetFileValidPath("none", ".txt"));
        // The lookup answers a path that climbs out of the folders with an empty string, whereas
        // GetFileText and CompressFile throw UnauthorizedAccessException for one.
        Assert.Equal("", Util.GetFileValidPath("../../etc/passwd", ""));

        Assert.Equal("downloaded", Util.GetFileText(Util.GetFileValidPath("both", ".txt")));
        Assert.Equal("only shipped", Util.GetFileText("shipped.txt"));
        Assert.Throws<UnauthorizedAccessException>(() => Util.GetFileText("/etc/hostname"));
        Assert.Throws<UnauthorizedAccessException>(() => Util.GetFileText("../outside.txt"));

        // Plain names are taken relative to the data folder, which is why the result can be read
        // back from DataPath.
        Util.CompressFile("both.txt", "both.gz");
        Assert.Equal("downloaded", Util.DecompressFile(Util.DataPath + "both.gz"));
        Assert.Throws<UnauthorizedAccessException>(() => Util.CompressFile("both.txt", "../../escape.gz"));

        // WriteAllText adds no byte order mark, so the file holds exactly the bytes of the string
        // and both digests agree.
        Assert.Equal(Util.md5("downloaded"), Util.md5file("both.txt"));
        var e = Assert.Throws<InvalidOperationException>(() => Util.md5file("missing.txt"));
        Assert.StartsWith("md5file() fail, error:", e.Message);
    }

    [Fact]
    public void Script_paths_add_the_suffix_and_stay_inside()
    {
        Assert.Equal(Util.DataPath + "Vo_Lua/", Util.LuaPath());
        Assert.Equal(Util.DataPath + "Vo_Lua/ui/Main.lua", Util.LuaPath("ui/Main"));
        // The suffix test ignores case: ".LUA" counts as present and keeps its spelling, so no
        // second ".lua" is added.
        Assert.Equal(Util.DataPath + "Vo_Lua/Main.LUA", Util.LuaPath("Main.LUA"));
        Assert.True(_e.Log.Contains("-----LuaPath:-->ui/Main"));
        Assert.Throws<ArgumentException>(() => Util.LuaPath("../../secret"));
        // Debug mode moves the script root from the data folder to the shipped content. Dispose
        // switches it off again.
        Const.DebugMode = true;
        Assert.Equal(Util.AppContentPath + "Vo_Lua/Main.lua", Util.LuaPath("Main"));
    }

    [Fact]
    public void Transform_helpers_leave_values_alone_without_a_transform()
    {
        float x = 1, y = 2, z = 3;
        Util.GetPosition(null, ref x, ref y, ref z);
        Assert.Equal((1f, 2f, 3f), (x, y, z));
        var go = new GameObject("go");
        Util.SetLocalPosition(go.transform, 4, 5, 6);
        Util.GetLocalPosition(go.transform, ref x, ref y, ref z);
        Assert.Equal((4f, 5f, 6f), (x, y, z));
        // Index 2 reads y, here 5. An index of 4 or a null transform gives 0.
        Assert.Equal(5f, Util.GetTrLocalValue(2, go.transform));
        Assert.Equal(0f, Util.GetTrLocalValue(4, go.transform));
        Assert.Equal(0f, Util.GetTrLocalValue(1, null));
        Util.SetLocalEulerAngles(go.transform, 0, 90, 0);
        Assert.Equal(90f, Util.GetLocalAnglesValue(2, go.transform), 3);
        Util.ResetLocalRotation(go.transform);
        Assert.Equal(Quaternion.Identity, go.transform.localRotation);

        var other = new GameObject("o");
        other.transform.position = new Vector3(7, 100, 10);
        // go is at (4, 5, 6) and other at (7, 100, 10), so x and z differ by 3 and 4 and the
        // distance is 5. The 95 in y is ignored.
        Assert.Equal(5f, Util.GetTransDisXZ(go.transform, other.transform), 4);
        Assert.Equal(5f, Util.GetDistanceXZ(go.transform, 7, 10), 4);
        Util.GetTrDirection(other.transform, go.transform, ref x, ref y, ref z);
        // The direction runs from the second transform to the first, includes y and is not
        // normalised: (7-4, 100-5, 10-6).
        Assert.Equal((3f, 95f, 4f), (x, y, z));
        Assert.Equal(0f, Util.GetAgentVelocitySqrMagnitude(null));
        Assert.False(Util.GetAgentNextPos(null, ref x, ref y, ref z));
    }

    [Fact]
    public void Children_and_components()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.transform.SetParent(root.transform);
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        Assert.Same(b, Util.Child(root, "a/b"));
        Assert.Same(a, Util.Peer(b, "../a") ?? Util.Peer(a, "a"));
        Assert.Null(Util.Child(null, "a"));
        a.AddComponent<BoxCollider>();
        Assert.NotNull(Util.Get<BoxCollider>(root, "a"));
        var first = a.GetComponent<BoxCollider>();
        // Add replaces an existing component of the same type. The old one goes only at the end of
        // the frame, so the step must come before the checks.
        var fresh = Util.Add<BoxCollider>(a);
        _e.Step();
        Assert.Same(fresh, a.GetComponent<BoxCollider>());
        Assert.False(first!.IsAlive());
        Assert.IsType<SphereCollider>(Util.AddComponent(root, "Engine", "SphereCollider"));
        // A type outside the engine gives null and no exception.
        Assert.Null(Util.AddComponent(root, "System.IO", "File"));

        int clicks = 0;
        Util.AddClick(root, () => clicks++);
        UIEventListener.Get(root).onClick!(root);
        Assert.Equal(1, clicks);

        Util.ClearChild(root.transform);
        _e.Step();
        Assert.Equal(0, root.transform.childCount);
    }

    [Fact]
    public void Culling_masks_are_recorded_before_the_first_change()
    {
        var cam = new GameObject("hall").AddComponent<Camera>();
        cam.cullingMask = 0b1011;
        ThirdPersonCameraHall.mainCamera = cam;
        // 0b1011 has layers 0, 1 and 3 set, and adding layer 2 gives 0b1111. Layer numbers wrap at
        // 32, so 35 removes layer 3 and leaves 0b0011. These two calls only compute a mask and
        // leave the camera alone.
        Assert.Equal(0b1111, Util.AddLayerVisible(0b1011, 2));
        Assert.Equal(0b1011, Util.AddLayerVisible(0b1011, 33)); // 33 is layer 1
        Assert.Equal(0b0011, Util.DelLayerUnVisible(0b1011, 35));

        Util.MakeLayerVisible(2);
        // The recorded mask already includes the added layer. It follows hiding too, since the
        // restore below brings back 0b1110 and not 0b1111.
        Assert.Equal(0b1111, Util.originCullingMask);
        Assert.Equal(0b1111, cam.cullingMask);
        Util.MakeLayerUnVisible(0);
        Assert.Equal(0b1110, cam.cullingMask);
        cam.cullingMask = 0; // something else hid everything
        Util.MakeOriginCullingMask();
        Assert.Equal(0b1110, cam.cullingMask);

        cam.clearFlags = CameraClearFlags.SolidColor;
        Util.MakeOriginClearFlags();
        Assert.Equal(CameraClearFlags.Skybox, cam.clearFlags);

        // no hall camera: nothing happens
        ThirdPersonCameraHall.mainCamera = null;
        float x = 1, y = 2, z = 3;
        Util.GetWorldToScreenPos(ref x, ref y, ref z);
        Util.GetCameraViewDir(ref x, ref y, ref z, true);
        Assert.Equal((1f, 2f, 3f), (x, y, z));
    }

    [Fact]
    public void View_directions_follow_the_hall_camera()
    {
        var cam = new GameObject("hall").AddComponent<Camera>();
        cam.transform.rotation = Quat.Euler(0, 90, 0);
        ThirdPersonCameraHall.mainCamera = cam;
        float x = 0, y = 5, z = -1;
        // (0, 0, 1) in camera space is behind the camera (cameras look down -Z there), so forward is world +X here
        Util.GetCameraViewDir(ref x, ref y, ref z, true);
        // Multiplying by (1, 0, 1) drops the height before normalising, so y ends at 0 although it
        // went in as 5. The comparison allows for rounding in the rotation.
        var expected = Vector3.Normalize(Mat4.MultiplyVector(cam.cameraToWorldMatrix, new Vector3(0, 0, 1)) * new Vector3(1, 0, 1));
        Assert.True(Vector3.Distance(expected, new Vector3(x, y, z)) < 1e-5f);
        var p = new Vector3(3, 1, 8);
        float sx = p.X, sy = p.Y, sz = p.Z;
        Util.GetWorldToScreenPos(ref sx, ref sy, ref sz);
        Assert.Equal(cam.WorldToScreenPoint(p), new Vector3(sx, sy, sz));
    }

    [Fact]
    public void Script_logs_reach_the_log_in_development_builds_only()
    {
        Util.Warning("dev line");
        Assert.True(_e.Log.Contains("dev line"));
        // Loading a release manifest silences the script log from here on, even for Fatal.
        _e.Manifest("{\"IsReleaseVer\": true}");
        Util.Fatal("release line");
        Util.Info("release line");
        Assert.False(_e.Log.Contains("release line"));
    }

    [Fact]
    public void The_connection_probe_is_off_unless_asked_for()
    {
        Assert.False(Util.ConnectionProbe);
        // With the probe off, both answers must equal the engine's own reachability, whatever the
        // machine's network state is.
        Assert.Equal(Application.internetReachability != NetworkReachability.NotReachable, Util.NetAvailable);
        Assert.Equal(Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork, Util.IsWifi);
    }

    [Fact]
    public void Rotation_tween_start_for_kind_1_and_end_for_any_other_kind()
    {
        var go = new GameObject("spinner");
        var tween = TweenRotation.Begin(go, 1f, Quaternion.Identity)!;
        var cases = new (int kind, Vector3 from, Vector3 to)[]
        {
            (1, new Vector3(10, 20, 30), Vector3.Zero),
            (0, new Vector3(10, 20, 30), new Vector3(0, 0, 0)),
            (2, new Vector3(10, 20, 30), new Vector3(1, 2, 3)),
            (-1, new Vector3(10, 20, 30), new Vector3(4, 5, 6)),
        };
        // The cases share one tween, so each row also checks that the end it does not set keeps
        // its earlier value: from stays (10, 20, 30) after the first row. Reordering the rows
        // would break them.
        foreach (var (kind, from, to) in cases)
        {
            var v = kind == 1 ? from : to;
            Util.SetTweenRotation(tween, kind, v.X, v.Y, v.Z);
            Assert.Equal((from, to), (tween.from, tween.to));
        }
        Util.SetTweenRotation(null, 1, 1, 2, 3);

        // the tween then plays between the angles set
        Util.SetTweenRotation(tween, 1, 0, 0, 0);
        Util.SetTweenRotation(tween, 2, 0, 90, 0);
        tween.ResetToBeginning();
        tween.PlayForward();
        _e.Step(15);
        var end = Rotation.Euler(new Vector3(0, 90, 0));
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared; 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(end, go.transform.localRotation)) > 0.9999f, $"ends at {go.transform.localRotation}");
    }

    [Fact]
    public void Switches_set_their_own_flags_only()
    {
        // (call, actor effects shown, missiles shown, missiles played, effect manager shows, auto quality, engine log)
        var cases = new (Action call, bool actorShow, bool missileShow, bool missilePlay, bool managerShow, bool autoQuality, bool log)[]
        {
            (() => Util.CloseEffect(false), false, false, true, true, false, true),
            (() => Util.NotPlayEffect(false), false, false, false, false, false, true),
            (() => Util.CloseEffect(true), true, true, false, false, false, true),
            (() => Util.NotPlayEffect(true), true, true, true, true, false, true),
            (() => Util.SetAutoQuality(true), true, true, true, true, true, true),
            (() => Util.CloseDebug(false), true, true, true, true, true, false),
            (() => Util.SetAutoQuality(false), true, true, true, true, false, false),
            (() => Util.CloseDebug(true), true, true, true, true, false, true),
        };
        // Flags carry over from row to row, so each row lists the full state after its call and
        // the order matters. For example, CloseEffect(true) brings actors and missiles back while
        // the two flags cleared by NotPlayEffect(false) stay false.
        foreach (var c in cases)
        {
            c.call();
            Assert.Equal((c.actorShow, c.missileShow, c.missilePlay, c.managerShow, c.autoQuality, c.log),
                (NS_Actor.ActorEffectCtrl.isShowEffect, MissileMgr.showEffect, MissileMgr.playEffect, NewEffectManager.ShowEffetct, HardwareManager.Instance.autoQualityLv, Debug.enabled));
        }
    }

    [Fact]
    public void Texture_streaming_calls_log_the_setting_then_the_memory_figures()
    {
        ulong before = TextureStreaming.totalTextureMemory;
        var tex = new Texture2D(256, 256, TextureFormat.RGBA32, true);
        ulong total = TextureStreaming.totalTextureMemory;
        // A 256 x 256 texture at 4 bytes a pixel takes 262,144 bytes, and its mip levels down to 1
        // x 1 bring that to 4 x 87,381 = 349,524. Subtracting the earlier total leaves out other
        // textures.
        Assert.Equal(349_524UL, total - before);
        string figures = $"all Texture:{total}   nonStreamingTextureMemory:{total} target:0  currentTextureMemory:{total}  desiredTextureMemory:{total}";

        Util.SetTextureStreamingLimit(300);
        Assert.Equal(300f, TextureStreaming.streamingMipmapsMemoryBudget);
        Assert.Equal(new[] { "SetTextureStreamingLimit limit:300", figures }, _e.Log.Messages.TakeLast(2).Select(m => m.message));

        Util.SetTextureSteamingEnable(true);
        Assert.True(TextureStreaming.streamingMipmapsActive);
        Assert.Equal(new[] { "SetTextureSteamingEnable enable:True", figures }, _e.Log.Messages.TakeLast(2).Select(m => m.message));
        Util.SetTextureSteamingEnable(false);
        Assert.False(TextureStreaming.streamingMipmapsActive);
        Assert.Equal("SetTextureSteamingEnable enable:False", _e.Log.Messages[^2].message);
        // This keeps the texture reachable to the end, so a garbage collection cannot take it
        // while the logged figures still count it.
        GC.KeepAlive(tex);
    }
}
