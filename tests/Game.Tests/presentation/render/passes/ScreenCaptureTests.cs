/*
 * Checks the photo manager, the background PNG writer and the two recorders built around screen
 * captures. A photo is asked for with startScreenShotNew, taken when the engine steps, and handed
 * to the callback, which may name it, share it to disk and let its texture go. Sharing returns
 * before the file is complete, so tests call PhotoWriter.WaitAll before they read one. GatedCodec
 * replaces the installed codec to hold or fail a write at a chosen moment. Several tests drive the
 * manager from Lua, so that the script's view of names and pictures is covered too.
 */
using Engine;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.render.passes;

/// <summary>
/// The scene has a camera and no objects, so a frame is one flat colour. That lets a test tell by a
/// photo's pixels which frame it came from.
/// </summary>
public sealed class ScreenCaptureTests : IDisposable
{
    readonly RenderKit _kit = new(width: 320, height: 200);
    string Photos => Path.Combine(_kit.E.DataDir, ScreenCaptureMgr.PhotoFolder);

    public ScreenCaptureTests() => RenderKit.Camera("main", new Color(0f, 1f, 0f, 1f), main: true);

    /// <summary>
    /// The clock, the Lua client and the logger are static and would outlive the test, so they are
    /// put back here, before the engine they work with is disposed.
    /// </summary>
    public void Dispose()
    {
        ScreenCaptureMgr.Now = () => DateTime.Now;
        LuaClient.Instance?.Destroy();
        Logger.Instance = null;
        _kit.Dispose();
    }

    [Fact]
    public void Names_hold_the_full_time_and_a_count_and_the_error_pictures_the_date_in_words()
    {
        var t = new DateTime(2024, 3, 5, 14, 15, 2, 57);
        // Both names come from the same instant, so only the trailing count can keep them apart.
        // The 57 milliseconds are padded to 057, while the error picture's name pads nothing.
        var a = ScreenCaptureMgr.NextFileName(t);
        var b = ScreenCaptureMgr.NextFileName(t);
        Assert.Matches(@"^20240305_141502_057_\d+\.png$", a);
        Assert.NotEqual(a, b);
        Assert.Equal("2024年3月5日14时15分2秒.png", ScreenShot.NameOf(t));
    }

    [Fact]
    public void A_script_takes_a_photo_that_decodes_to_the_screen_size_and_saves_it_under_the_persistent_folder()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        // The callback does not run here but inside the step below, so got stays nil until then.
        // The script reads the ratio without any layer in the scene, which gives 1.
        c.State.DoString("""
            mgr = ScreenCaptureMgr.Instance
            got = nil
            mgr:startScreenShotNew(function()
              local tex = mgr:GetPhoto()
              got = tex.width .. "x" .. tex.height
              mgr:SharePhoto()
            end)
            ratio = PostProcessLayer.GetRatio()
            """);
        // A second capture asked for in the same frame yields the engine's own texture, to compare
        // with the manager's photo by reference.
        Texture2D? frame = null;
        ScreenCapture.CaptureScreenshotAsTexture(f => frame = f);
        _kit.E.Step();
        Assert.Equal("320x200", c.State["got"]);
        Assert.Equal(1.0, c.State["ratio"]);
        var mgr = ScreenCaptureMgr.Instance;
        // the photo is the captured frame itself, not a second frame-sized copy of it
        Assert.Same(frame, mgr.GetPhoto());
        var file = Path.Combine(Photos, mgr.filename);
        Assert.True(PhotoWriter.WaitAll());
        // The starting size does not matter: LoadImage resizes the texture to the decoded picture,
        // so the size check below measures the file.
        var back = new Texture2D(2, 2);
        Assert.True(back.LoadImage(File.ReadAllBytes(file)));
        Assert.Equal((320, 200), (back.width, back.height));
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)back.GetPixel(10, 10));
        // a whole-screen capture keeps the size of the last camera capture
        Assert.Equal(0, mgr.GetTexureSize());
        mgr.ClearTexture();
        Assert.Null(mgr.GetPhoto());
        // With the photo cleared, saving must log an error and write nothing, so the folder still
        // holds only the first file.
        mgr.SavePhoto();
        Assert.Single(Directory.GetFiles(Photos));
        Assert.Contains(_kit.E.Log.Errors, m => m.Contains("no photo to save"));
    }

    [Fact]
    public void Photos_asked_in_one_frame_call_their_own_callbacks_in_order_and_a_later_photo_only_its_own()
    {
        var mgr = ScreenCaptureMgr.Instance;
        var heard = new List<string>();
        mgr.startScreenShotNew(() => heard.Add("first"));
        // A request without a callback must neither fail nor keep the third one from being called.
        mgr.startScreenShotNew(null);
        mgr.startScreenShotNew(() => heard.Add("third"));
        _kit.E.Step();
        Assert.Equal(new[] { "first", "third" }, heard);
        Assert.NotNull(mgr.GetPhoto());
        mgr.startScreenShotNew(() => heard.Add("later"));
        _kit.E.Step();
        // The extra step would show a callback that stayed in the queue and was called twice.
        _kit.E.Step();
        Assert.Equal(new[] { "first", "third", "later" }, heard);
    }

    /// <summary>The installed codec, held at a gate or failing on demand, and telling which thread encoded.</summary>
    sealed class GatedCodec : IImageCodec, IDisposable
    {
        readonly IImageCodec _inner;
        /// <summary>
        /// What Dispose puts back. The calls themselves go to _inner, which is the same codec but
        /// known not to be null.
        /// </summary>
        IImageCodec? _installed;

        // installed as the codec until disposed, when the writes it holds are let go and waited for
        public static GatedCodec Install()
        {
            var codec = new GatedCodec(ImageCodecs.Current!) { _installed = ImageCodecs.Current };
            ImageCodecs.Current = codec;
            return codec;
        }

        /// <summary>
        /// The order matters. Encode reads Fail after the gate, so Fail is cleared before the gate
        /// opens and a held write can finish. The old codec returns only once the pending writes
        /// are done with this one.
        /// </summary>
        public void Dispose()
        {
            Fail = false;
            Gate.Set();
            PhotoWriter.WaitAll();
            ImageCodecs.Current = _installed;
        }

        /// <summary>
        /// Starts open, so a freshly installed codec writes straight through until a test calls
        /// Reset.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(true);
        /// <summary>
        /// Volatile because the test's thread sets it and the writing thread reads it.
        /// </summary>
        public volatile bool Fail;
        /// <summary>
        /// Filled under a lock on the list itself, since encoding happens off the test's thread.
        /// Tests look at it after WaitAll.
        /// </summary>
        public readonly List<int> Threads = new();

        public GatedCodec(IImageCodec inner) => _inner = inner;

        public Color32[]? Decode(ReadOnlySpan<byte> data, out int width, out int height) => _inner.Decode(data, out width, out height);

        public byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height) => _inner.EncodePng(pixels, width, height);

        public void WritePng(Stream to, ReadOnlySpan<Color32> pixels, int width, int height) => Encode(to, _inner.EncodePng(pixels, width, height));

        /// <summary>
        /// A picture of one colour is spread out to width * height pixels, so it passes through the
        /// same gate and failure as any other.
        /// </summary>
        public void WriteUniformPng(Stream to, Color32 colour, int width, int height) => Encode(to, _inner.EncodePng(Enumerable.Repeat(colour, width * height).ToArray(), width, height));

        /// <summary>
        /// Both write methods end here. The second part is the length less the first half, so an
        /// odd length loses no byte: 7 bytes go out as 3 and 4.
        /// </summary>
        void Encode(Stream to, byte[] bytes)
        {
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
            // half the file is out when the gate holds or the disk fails
            to.Write(bytes, 0, bytes.Length / 2);
            // The limit keeps a gate that is never opened from hanging the run: after ten seconds
            // the write goes on.
            Gate.Wait(TimeSpan.FromSeconds(10));
            if (Fail) throw new IOException("the disk is full");
            to.Write(bytes, bytes.Length / 2, bytes.Length - bytes.Length / 2);
        }
    }

    [Fact]
    public void A_shared_photo_is_written_off_the_frame_whole_or_not_at_all_and_the_manager_waits_for_it_when_it_goes()
    {
        using var codec = GatedCodec.Install();
        var mgr = ScreenCaptureMgr.Instance;
        int shots = 0;
        // Takes one photo in one step. The name is set inside the callback and before SharePhoto,
        // so the file goes to the path the test then looks at.
        void Shoot(string name)
        {
            mgr.startScreenShotNew(() =>
            {
                shots++;
                mgr.filename = name;
                mgr.SharePhoto();
            });
            _kit.E.Step();
        }

        // held mid-write: the frame has gone on, the photo's callback ran, and no part of the file is in place
        codec.Gate.Reset();
        // Had the step waited for the writer, it would have stayed at the closed gate until the
        // codec's time limit ran out.
        Shoot("held.png");
        Assert.Equal(1, shots);
        Assert.False(File.Exists(Path.Combine(Photos, "held.png")));
        codec.Gate.Set();
        Assert.True(PhotoWriter.WaitAll());
        Assert.True(new Texture2D(2, 2).LoadImage(File.ReadAllBytes(Path.Combine(Photos, "held.png"))));
        // The encoding is slow work, so no write may have run on the thread that steps the frames.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, codec.Threads);

        // a failed write logs its path and leaves nothing behind; the next photo is written as usual
        codec.Fail = true;
        Shoot("failed.png");
        Assert.True(PhotoWriter.WaitAll());
        // Cleared only after WaitAll, because the writer reads the flag late, after half the bytes
        // are out; clearing it earlier could let the write succeed.
        codec.Fail = false;
        _kit.E.Step();
        Assert.Contains(_kit.E.Log.Errors, m => m.Contains("could not be written") && m.Contains("failed.png") && m.Contains("the disk is full"));
        Assert.Equal(new[] { "held.png" }, Directory.GetFiles(Photos).Select(Path.GetFileName));

        // the manager's end (a scene's change, the program's) waits for what it handed over
        codec.Gate.Reset();
        Shoot("last.png");
        // Opens the gate from another thread, since this one is about to block in
        // DestroyImmediate. The file can be complete at the check below only if the destroy waited
        // those 100 ms for it.
        var release = new Thread(() => { Thread.Sleep(100); codec.Gate.Set(); });
        release.Start();
        Engine.Object.DestroyImmediate(mgr.gameObject);
        Assert.True(File.Exists(Path.Combine(Photos, "last.png")));
        release.Join();
    }

    [Fact]
    public void Photos_in_a_row_refill_the_picture_let_go_and_each_file_is_its_own_frame_whole()
    {
        using var codec = GatedCodec.Install();
        // the sample pages' photo: a new function for each, the picture written and let go at once
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        // The callback shares the photo and clears it at once, so the manager may reuse the
        // texture as soon as the writer is done with it. The pictures table keeps each reference
        // for the checks of identity below.
        c.State.DoString("""
            mgr = ScreenCaptureMgr.Instance
            pictures, calls = {}, {}
            function heard() return table.concat(calls, " ") end
            function photo(name)
              mgr:startScreenShotNew(function()
                calls[#calls + 1] = name
                pictures[#pictures + 1] = mgr:GetPhoto()
                mgr.filename = name
                mgr:SharePhoto()
                mgr:ClearTexture()
              end)
            end
            """);
        var cam = Engine.Camera.main!;
        Color32 Read(string name)
        {
            var back = new Texture2D(2, 2);
            Assert.True(back.LoadImage(File.ReadAllBytes(Path.Combine(Photos, name))), name);
            Assert.Equal((320, 200), (back.width, back.height));
            var first = back.GetPixels32()[0];
            // Each frame is a flat colour, so one differing pixel would mean that a later frame
            // was drawn into the picture while it was being written.
            Assert.All(back.GetPixels32(), p => Assert.Equal(first, p));
            return first;
        }
        // Lua tables count from 1: Picture(1) is the green photo, 3 the blue, 4 the black asked
        // for during the hold, and 5 the white.
        Texture2D Picture(int i) => (Texture2D)((NLua.LuaTable)c.State["pictures"])[(long)i];

        var frames = new (string name, Color colour, bool held)[]
        {
            ("green.png", new Color(0f, 1f, 0f, 1f), false),
            ("red.png", new Color(1f, 0f, 0f, 1f), false),
            // asked while the last one is still being written: that one is not refilled under the writer
            ("blue.png", new Color(0f, 0f, 1f, 1f), true),
            ("white.png", new Color(1f, 1f, 1f, 1f), false),
        };
        for (int i = 0; i < frames.Length; i++)
        {
            var (name, colour, held) = frames[i];
            cam.backgroundColor = colour;
            if (held) codec.Gate.Reset();
            c.State.DoString($"photo('{name}')");
            _kit.E.Step();
            if (held)
            {
                cam.backgroundColor = Color.black;
                c.State.DoString("photo('black.png')");
                _kit.E.Step();
                // Here i is 2, so these are the blue picture, still held at the gate, and the
                // black one, which had to get another texture.
                Assert.NotSame(Picture(i + 1), Picture(i + 2));
                codec.Gate.Set();
                frames[i] = (name, colour, false);
            }
            // Waiting in each round frees the texture from its writer, so that the next photo can
            // refill it.
            Assert.True(PhotoWriter.WaitAll());
        }
        var colours = frames.Select(f => (Color32)f.colour).ToList();
        // Black was taken in the middle of blue's round and is not in frames, so it goes in at
        // index 3, between blue and white, in both lists.
        colours.Insert(3, new Color32(0, 0, 0, 255));
        var names = frames.Select(f => f.name).ToList();
        names.Insert(3, "black.png");
        Assert.Equal(colours, names.Select(Read));
        // each function was called once, for its own photo
        Assert.Equal(string.Join(" ", names), c.State.DoString("return heard()")[0]);
        // the picture let go was refilled: the first photo's texture served the next
        Assert.Same(Picture(1), Picture(2));
        Assert.Same(Picture(1), Picture(5));
        // An engine object converts to false once it is destroyed, so this checks that the reused
        // texture is still alive, not merely that it is not null.
        Assert.True(Picture(1));
        // a photo kept, not let go, outlives its manager as any capture does
        var mgr = ScreenCaptureMgr.Instance;
        // This photo is never cleared. It takes over the texture let go earlier, and destroying
        // the manager must then leave that texture to whoever still holds it.
        mgr.startScreenShotNew(null);
        _kit.E.Step();
        var kept = mgr.GetPhoto()!;
        Assert.Same(Picture(1), kept);
        Engine.Object.DestroyImmediate(mgr.gameObject);
        _kit.E.Step();
        Assert.True(kept);
    }

    [Fact]
    public void The_next_scenes_first_photo_refills_the_picture_that_the_last_scenes_manager_let_go()
    {
        // the sample pages' photo, asked through the manager of the scene running then
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        // The manager is looked up in each call rather than kept in a global, because the test
        // destroys it between photos and Instance then gives a new one.
        c.State.DoString("""
            pictures = {}
            function photo(keep)
              local mgr = ScreenCaptureMgr.Instance
              mgr:startScreenShotNew(function()
                pictures[#pictures + 1] = mgr:GetPhoto()
                if not keep then mgr:ClearTexture() end
              end)
            end
            """);
        Texture2D Picture(int i) => (Texture2D)((NLua.LuaTable)c.State["pictures"])[(long)i];
        var cam = Engine.Camera.main!;
        void Photo(Color colour, bool keep = false)
        {
            cam.backgroundColor = colour;
            c.State.DoString(keep ? "photo(true)" : "photo(false)");
            _kit.E.Step();
        }
        void SceneGoes()
        {
            Engine.Object.DestroyImmediate(ScreenCaptureMgr.Instance.gameObject);
            _kit.E.Step();
        }

        Photo(new Color(0f, 1f, 0f, 1f));
        var first = ScreenCaptureMgr.Instance;
        SceneGoes();
        // The picture must survive its manager, or the next one would have nothing to refill.
        Assert.True(Picture(1));
        Photo(new Color(1f, 0f, 0f, 1f));
        Assert.NotSame(first, ScreenCaptureMgr.Instance);
        // the new manager's photo is the picture let go, refilled with its own frame
        Assert.Same(Picture(1), Picture(2));
        Assert.Equal(new Color32(255, 0, 0, 255), Picture(2).GetPixels32()[0]);
        // a photo kept when its manager goes stays the holder's: the next manager takes a picture of its own
        Photo(new Color(0f, 0f, 1f, 1f), keep: true);
        SceneGoes();
        Photo(new Color(1f, 1f, 1f, 1f));
        Assert.NotSame(Picture(3), Picture(4));
        // The blue pixels show that the white frame was not drawn into the photo that was kept.
        Assert.Equal(new Color32(0, 0, 255, 255), Picture(3).GetPixels32()[0]);
        Assert.Equal(new Color32(255, 255, 255, 255), Picture(4).GetPixels32()[0]);
    }

    [Fact]
    public void A_named_photo_is_written_at_its_own_path_and_the_script_reads_back_the_name_it_set()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        // The name is read back before and after SharePhoto, which shows that handing the photo to
        // the writer does not change what the script sees.
        c.State.DoString("""
            mgr = ScreenCaptureMgr.Instance
            function photo(name)
              back = {}
              mgr:startScreenShotNew(function()
                mgr.filename = name
                back[1] = mgr.filename
                mgr:SharePhoto()
                back[2] = mgr.filename
                mgr:ClearTexture()
              end)
            end
            """);
        var cam = Engine.Camera.main!;
        // each after the one before: a name of another length, of the same length, the same name again, longer
        var photos = new (string name, Color colour)[]
        {
            ("playthrough_fight.png", new Color(1f, 0f, 0f, 1f)),
            ("won.png", new Color(0f, 1f, 0f, 1f)),
            ("one.png", new Color(0f, 0f, 1f, 1f)),
            ("one.png", new Color(1f, 1f, 1f, 1f)),
            (new string('n', 90) + "_named_past_the_first_room.png", new Color(1f, 0f, 1f, 1f)),
        };
        // Writing is waited for in each round, so the second one.png is read after it has replaced
        // the first: blue in the third round, white in the fourth.
        foreach (var (name, colour) in photos)
        {
            cam.backgroundColor = colour;
            c.State.DoString($"photo('{name}')");
            _kit.E.Step();
            Assert.True(PhotoWriter.WaitAll());
            var back = (NLua.LuaTable)c.State["back"];
            Assert.Equal((name, name), ((string)back[1L], (string)back[2L]));
            Assert.Equal(name, ScreenCaptureMgr.Instance.filename);
            var file = new Texture2D(2, 2);
            Assert.True(file.LoadImage(File.ReadAllBytes(Path.Combine(Photos, name))), name);
            Assert.Equal((320, 200), (file.width, file.height));
            Assert.All(file.GetPixels32(), p => Assert.Equal((Color32)colour, p));
        }
        // Five photos leave four files, because the repeated name overwrites its file instead of
        // making another.
        Assert.Equal(photos.Select(p => p.name).Distinct().Order(), Directory.GetFiles(Photos).Select(Path.GetFileName).Order());
        // a name set from C# after the script's is the one used, and a new photo without a name gets its own
        var mgr = ScreenCaptureMgr.Instance;
        mgr.startScreenShotNew(() => { mgr.filename = "from_code.png"; mgr.SharePhoto(); });
        _kit.E.Step();
        // No name is set this time, so the manager must generate one and not carry on with
        // from_code.png.
        mgr.startScreenShotNew(() => mgr.SharePhoto());
        _kit.E.Step();
        Assert.True(PhotoWriter.WaitAll());
        Assert.True(File.Exists(Path.Combine(Photos, "from_code.png")));
        Assert.Matches(@"^\d{8}_\d{6}_\d{3}_\d+\.png$", mgr.filename);
        Assert.True(File.Exists(Path.Combine(Photos, mgr.filename)));
    }

    [Fact]
    public void A_shared_photo_gives_its_path_back_once_whether_written_or_failed()
    {
        using var codec = GatedCodec.Install();
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        c.State.DoString("""
            mgr = ScreenCaptureMgr.Instance
            function photo(name)
              mgr:startScreenShotNew(function()
                mgr.filename = name
                mgr:SharePhoto()
                mgr:ClearTexture()
              end)
            end
            """);
        // The failure goes first, so the successful round also shows that the pool and the writer
        // still work after it.
        foreach (var fail in new[] { true, false })
        {
            // a length no log line of these tests has
            var name = (fail ? "lost_" : "kept_") + new string('x', 150) + ".png";
            int length = Path.Combine(Photos, name).Length;
            LinePool.Prime(length, length, 2);
            // The pool is asked by path length. The count taken before the photo must be reached
            // again after the write: a path not given back would leave it lower.
            int free = LinePool.Free(length);
            codec.Fail = fail;
            c.State.DoString($"photo('{name}')");
            _kit.E.Step();
            Assert.True(PhotoWriter.WaitAll());
            Assert.Equal(free, LinePool.Free(length));
            Assert.Equal(!fail, File.Exists(Path.Combine(Photos, name)));
            if (fail) Assert.Contains(_kit.E.Log.Errors, m => m.Contains("could not be written") && m.Contains(name) && m.Contains("the disk is full"));
        }
    }

    [Fact]
    public void A_camera_capture_draws_the_game_camera_and_the_UI_camera_into_one_picture_of_24_bits()
    {
        var ui = RenderKit.Camera("ui", Color.red, mask: 1 << 5);
        // The UI camera starts disabled to show that the request itself switches it on, before any
        // frame is stepped.
        ui.enabled = false;
        bool done = false;
        var mgr = ScreenCaptureMgr.Instance;
        mgr.startScreenShot(Engine.Camera.main!.gameObject, ui.gameObject, () => done = true);
        Assert.True(ui.enabled);
        _kit.E.Step();
        Assert.True(done);
        Assert.Equal((320, 200, TextureFormat.RGB24), (mgr.texture!.width, mgr.texture.height, mgr.texture.format));
        // RGB24 takes 3 bytes a pixel, so 320 * 200 * 3 = 192000.
        Assert.Equal(320 * 200 * 3, mgr.GetTexureSize());
        Assert.Null(ui.targetTexture);
        mgr.UninitData();
        Assert.Equal((null, 0), (mgr.texture, mgr.GetTexureSize()));

        // without one of the two cameras the request does nothing
        var name = mgr.filename;
        // Each pair lacks a camera on one side. The unchanged filename shows that such a request
        // is dropped before a new name is taken.
        foreach (var (scene, over) in new[] { (Engine.Camera.main!.gameObject, new GameObject("no camera")), (new GameObject("no camera"), ui.gameObject) })
        {
            done = false;
            mgr.startScreenShot(scene, over, () => done = true);
            _kit.E.Step();
            Assert.False(done);
            Assert.Equal((null, name), (mgr.texture, mgr.filename));
        }
    }

    [Fact]
    public void The_shotter_writes_the_next_frame_under_a_sortable_name()
    {
        ScreenCaptureMgr.Now = () => new DateTime(2024, 3, 5, 14, 15, 2);
        var s = new GameObject("shotter").AddComponent<ScreenShotter>();
        s.shot = true;
        _kit.E.Step();
        Assert.False(s.shot);
        // There is no WaitAll here: the file has to be in place by the time the step returns.
        Assert.True(File.Exists(Path.Combine(Photos, "TakePhoto_R7_20240305T141502.png")));
    }

    [Fact]
    public void The_error_recorder_keeps_one_picture_per_error_burst_and_drops_the_oldest_past_its_cap()
    {
        _kit.E.Manifest("{\"IsReleaseVer\":false}");
        _ = new Logger();
        new GameObject("recorder").AddComponent<ScreenShot>();
        // The clock below reads this variable at each call, so every round of the loop gets its
        // own second and with it its own file name.
        int second = 0;
        ScreenCaptureMgr.Now = () => new DateTime(2024, 1, 1, 0, 0, second);
        var folder = Path.Combine(_kit.E.DataDir, ScreenShot.Folder);
        int saved = ScreenShot.MaxFiles;
        // The cap is static, so it is put back in the finally block even when a check or a step
        // throws.
        ScreenShot.MaxFiles = 2;
        try
        {
            for (second = 1; second <= 3; second++)
            {
                // An error and an exception in the same frame count as one burst. Three rounds
                // thus give three pictures, and the cap of 2 removes that of second 1.
                Logger.Instance!.OnLogCallBack("boom", "", LogType.Error);
                Logger.Instance.OnLogCallBack("again", "", LogType.Exception);
                Logger.Instance.OnLogCallBack("fine", "", LogType.Warning);
                _kit.E.Step(3);
            }
        }
        finally
        {
            ScreenShot.MaxFiles = saved;
        }
        Assert.Equal(new[] { "2024年1月1日0时0分2秒.png", "2024年1月1日0时0分3秒.png" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_release_build_keeps_no_error_pictures()
    {
        _kit.E.Manifest("{\"IsReleaseVer\":true}");
        _ = new Logger();
        new GameObject("recorder").AddComponent<ScreenShot>();
        Logger.Instance!.OnLogCallBack("boom", "", LogType.Error);
        _kit.E.Step(3);
        // Not even the folder is made, so the release setting stops the recorder before it touches
        // the disk.
        Assert.False(Directory.Exists(Path.Combine(_kit.E.DataDir, ScreenShot.Folder)));
    }
}
