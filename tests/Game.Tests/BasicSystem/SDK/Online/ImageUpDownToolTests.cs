/*
 * Checks the picture tool from its download queue to the widget: queue order, download and cache,
 * failure codes, fitting and cutting, picked and saved photos, and batch downloads. Most download
 * tests go through Fetch, whose Lua callback appends each code to the global codes, and Result
 * reads that list back as text. Downloads advance only as frames pass, so a test starts its
 * request, lets _k.Until run frames, and then asserts. The canned peer supplies the answers and
 * counts the requests, which shows whether a picture came from the cache. ReadCacheFile and
 * ImageCodecs.Current are static and must be put back after a test replaces them.
 */
using System.Globalization;
using Engine;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Online;

public sealed class ImageUpDownToolTests : IDisposable
{
    readonly OnlineKit _k = new();
    readonly CannedHttp _peer = new();
    /// <summary>
    /// Eight by four, so that a swap of width and height would show. The same bytes serve as the
    /// expected cache file and cache size.
    /// </summary>
    static readonly byte[] Png = new PngCodec().EncodePng(Enumerable.Repeat(new Color32(10, 200, 30, 255), 8 * 4).ToArray(), 8, 4);

    /// <summary>
    /// The default answer for each test, a valid picture with its length stated. Tests that need
    /// another one replace Reply before they fetch.
    /// </summary>
    public ImageUpDownToolTests() => _peer.Reply = _ => ("image/png", Png, true);

    public void Dispose()
    {
        // The reader is static and would outlive this instance, so a test that made it throw would
        // break later cache reads.
        ImageUpDownTool.ReadCacheFile = File.ReadAllBytes;
        _peer.Dispose();
        _k.Dispose();
    }

    static DownloadItem Item(int page, string name) => new() { page = page, url = name };

    /// <summary>
    /// Writes the queue front first, as group:item,item with a bar between groups, for example
    /// "3:a,c | 4:b".
    /// </summary>
    static string Order(ImageUpDownTool t) => string.Join(" | ", t.listDownLoadGroup.Select(g => g.groupID + ":" + string.Join(",", g.listDownItem.Select(i => i.url))));

    /// <summary>
    /// Each row lists the items in the order they are added, then the queue in the notation of
    /// Order. In the last row group 3 gets a, group 4 gets b, and then c brings group 3 back to the
    /// front while joining behind a.
    /// </summary>
    public static TheoryData<(int group, int page, string name)[], string> Queues => new()
    {
        // a new page of a list replaces what its earlier page still waits for
        { new[] { (7, 2, "a"), (7, 2, "b"), (7, 2, "c"), (7, 3, "d") }, "7:d" },
        // group 1 only appends
        { new[] { (1, 2, "a"), (1, 3, "b") }, "1:a,b" },
        // group 0: a new item goes to the front while all have its page
        { new[] { (0, 1, "a"), (0, 1, "b"), (0, 1, "n") }, "0:n,b,a" },
        // the newest group is served first
        { new[] { (3, 1, "a"), (4, 1, "b"), (3, 1, "c") }, "3:a,c | 4:b" },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void Items_queue_by_group_and_page(object queued, string order)
    {
        var tool = ImageUpDownTool.Instance;
        // The rows arrive as object and are cast back. Tuple element names are not part of the
        // type, so the unnamed form matches.
        foreach (var (g, p, n) in ((int, int, string)[])queued) tool.AddDownItem(Item(p, n), g);
        // No frame has passed since the items were added, so none has left the queue yet.
        Assert.Equal(order, Order(tool));
    }

    [Fact]
    public void In_group_0_a_new_item_goes_before_the_first_item_of_page_0_or_of_another_page()
    {
        var tool = ImageUpDownTool.Instance;
        // The new item has page 1. It passes a and b, which share that page, and stops before z at
        // index 2, giving a,b,n,z. Had all items been of page 1, it would have gone to the front.
        tool.listDownLoadGroup.Add(new DownloadGroup { groupID = 0, listDownItem = { Item(1, "a"), Item(1, "b"), Item(0, "z") } });
        tool.AddDownItem(Item(1, "n"), 0);
        Assert.Equal("0:a,b,n,z", Order(tool));
    }

    UITexture Widget(int w = 40, int h = 40)
    {
        var go = new GameObject("avatar");
        var t = go.AddComponent<UITexture>();
        t.SetDimensions(w, h);
        return t;
    }

    /// <summary>
    /// Gives the codes in the order of their callbacks, or an empty text while none has come. The
    /// test must set codes to an empty table first, or table.concat fails.
    /// </summary>
    string Result() => Convert.ToString(_k.Do("return table.concat(codes, ',')")[0], CultureInfo.InvariantCulture)!;

    /// <summary>
    /// The address and widget are passed as Lua globals, which a later Fetch overwrites.
    /// </summary>
    void Fetch(string url, UITexture tex)
    {
        _k.Lua.State["url"] = url;
        _k.Lua.State["tex"] = tex;
        _k.Do("ImageUpDownTool.Instance:SetAsyncImageByRawUrl('SOURCE', url, tex, false, false, 0, 1, function(c) codes[#codes + 1] = c end)");
    }

    [Fact]
    public void A_picture_is_downloaded_cached_and_served_from_the_cache_the_second_time()
    {
        _k.Do("codes = {}");
        var tex = Widget();
        var url = _peer.Url + "/a.png";
        Fetch(url, tex);
        _k.Until(() => Result() == "0");
        Assert.Equal((8, 4), (tex.mainTexture!.width, tex.mainTexture.height));
        Assert.False(tex.isAssetRes);
        // The cache file is named by the stable hash of the address, in invariant digits and
        // without an extension.
        var cached = ImageUpDownTool.GetCachePath() + OnlineSettings.StableHash(url).ToString(CultureInfo.InvariantCulture);
        Assert.Equal(Png, File.ReadAllBytes(cached));
        // A new widget asks for the same address. The second 0 must come without a second request,
        // so the peer's count stays at 1.
        Fetch(url, Widget());
        _k.Until(() => Result() == "0,0");
        Assert.Equal(1, _peer.Requests);
        Assert.Equal(Png.Length, ImageUpDownTool.Instance.GetCachesize());
    }

    [Fact]
    public void An_unreadable_cache_file_fails_with_2_is_deleted_and_the_next_request_downloads_again()
    {
        _k.Do("codes = {}");
        var url = _peer.Url + "/b.png";
        var cached = ImageUpDownTool.GetCachePath() + OnlineSettings.StableHash(url).ToString(CultureInfo.InvariantCulture);
        // The planted file holds a valid picture, so the failure can only come from the reader
        // that throws.
        File.WriteAllBytes(cached, Png);
        ImageUpDownTool.ReadCacheFile = _ => throw new IOException("unreadable");
        var tex = Widget();
        Fetch(url, tex);
        _k.Until(() => Result() == "2");
        Assert.False(File.Exists(cached));
        Assert.Null(tex.mainTexture);
        // The reader still throws here. The fetch succeeds because the first failure deleted the
        // file, so the picture is downloaded instead of read.
        Fetch(url, Widget());
        _k.Until(() => Result() == "2,0");
        // The one request belongs to the second fetch: the first failed with 2 and did not fall
        // back to a download.
        Assert.Equal(1, _peer.Requests);
    }

    /// <summary>
    /// The first row sends a good picture without a length and expects 0. The second sends text
    /// with a correct length and expects 3, so the failure comes from decoding and not from the
    /// transfer.
    /// </summary>
    [Theory]
    [InlineData(false, true, "0")]
    [InlineData(true, false, "3")]
    public void An_answer_without_a_length_is_read_to_its_end_and_bytes_that_are_no_picture_fail_with_3(bool garbage, bool noLength, string code)
    {
        _peer.Reply = _ => ("image/png", garbage ? "not a picture"u8.ToArray() : Png, !noLength);
        _k.Do("codes = {}");
        Fetch(_peer.Url + "/c.png", Widget());
        _k.Until(() => Result() == code);
    }

    [Fact]
    public void A_widget_gone_before_its_picture_arrives_gets_4_and_callbacks_come_on_the_main_thread_only()
    {
        // the peer holds its answer until the frames have stopped, so that no frame can pass the answer on
        using var asked = new ManualResetEventSlim();
        using var answer = new ManualResetEventSlim();
        _peer.Reply = _ =>
        {
            asked.Set();
            // Bounded, so that the peer is not held for ever if the test fails before it sets
            // answer.
            answer.Wait(10000);
            return ("image/png", Png, true);
        };
        _k.Do("codes = {}");
        var tex = Widget();
        Fetch(_peer.Url + "/d.png", tex);
        // Destroyed after the request was queued but before a frame has passed, so the tool is
        // left holding a widget that no longer exists.
        Engine.Object.Destroy(tex.gameObject);
        // the download queue moves on the main thread's frames, so the request goes out only as frames pass
        _k.Until(() => asked.IsSet);
        answer.Set();
        // the worker has the picture in moments; nothing reaches the widget's callback until the next frame
        Thread.Sleep(100);
        // Result runs a script but passes no frame, so a code found here would have been delivered
        // off the main thread.
        Assert.Equal("", Result());
        _k.Until(() => Result() == "4");
    }

    /// <summary>
    /// The rectangle follows from the two aspect ratios. A 200x100 picture in a square widget is
    /// twice as wide as needed: filling shows 0.5 of its width from (1 - 0.5) / 2 = 0.25. Showing
    /// it whole needs twice its height, from (1 - 2) / 2 = -0.5.
    /// </summary>
    [Theory]
    // filling crops the longer side; showing the whole picture reaches beyond the shorter one
    [InlineData(100, 100, 200, 100, true, 0.25f, 0f, 0.5f, 1f)]
    [InlineData(100, 100, 200, 100, false, 0f, -0.5f, 1f, 2f)]
    [InlineData(100, 100, 100, 200, true, 0f, 0.25f, 1f, 0.5f)]
    [InlineData(100, 50, 100, 100, true, 0f, 0.25f, 1f, 0.5f)]
    [InlineData(100, 50, 100, 100, false, -0.5f, 0f, 2f, 1f)]
    public void Fitting_sets_the_texture_rectangle(int W, int H, int w, int h, bool small, float x, float y, float rw, float rh)
    {
        var tex = Widget(W, H);
        ImageUpDownTool.AdaptUITexture(tex, new Texture2D(w, h), false, small);
        var r = tex.uvRect;
        Assert.Equal((x, y, rw, rh), (MathF.Round(r.x, 3), MathF.Round(r.y, 3), MathF.Round(r.width, 3), MathF.Round(r.height, 3)));
    }

    /// <summary>
    /// With small set the side is the shorter edge, otherwise the longer one, and the cut starts at
    /// half the difference. For 200x100 that is side 100 from x = (200 - 100) / 2 = 50, or side 200
    /// from y = (100 - 200) / 2 = -50.
    /// </summary>
    [Theory]
    [InlineData(200, 100, true, 100, 50, 0)]
    [InlineData(100, 200, true, 100, 0, 50)]
    [InlineData(200, 100, false, 200, 0, -50)]
    public void A_round_avatar_is_a_centred_square_cut(int w, int h, bool small, int side, int sx, int sy)
    {
        // Clamp matters for the cut that is larger than the picture: reads above or below it
        // repeat the edge row.
        var src = new Texture2D(w, h) { wrapMode = TextureWrapMode.Clamp };
        // Each pixel's colour encodes its own position, so a cut that starts in the wrong place
        // gives different corner colours.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) src.SetPixel(x, y, new Color(x / 255f, y / 255f, 0, 1));
        var tex = Widget(60, 60);
        ImageUpDownTool.AdaptUITexture(tex, src, true, small);
        var sq = (Texture2D)tex.mainTexture!;
        Assert.Equal((side, side, true), (sq.width, sq.height, tex.isAssetRes));
        Assert.Equal(src.GetPixel(sx, sy), sq.GetPixel(0, 0));
        // In the third case the row would be -50 + 199 = 149. It is limited to 100, which Clamp
        // reads as the last row, 99.
        Assert.Equal(src.GetPixel(sx + side - 1, Math.Min(h, sy + side - 1)), sq.GetPixel(side - 1, side - 1));
    }

    [Fact]
    public void A_picked_photo_answers_jpeg_bytes_and_a_file_of_another_kind_answers_2()
    {
        // The codec is static, so the finally block puts it back even when an assertion fails.
        var saved = ImageCodecs.Current;
        ImageCodecs.Current = new RaylibImageCodec();
        try
        {
            var photo = Path.Combine(Application.persistentDataPath, "pick.jpg");
            File.WriteAllBytes(photo, JpegEncoder.Encode(Enumerable.Repeat(new Color32(200, 100, 50, 255), 16 * 8).ToArray(), 16, 8, 90));
            string next = photo;
            // These listeners play the platform's gallery and answer at once with a path. The
            // avatar request gets the same path with a .gif ending, which must be refused with 2.
            Messenger.AddListener<Action<string>>(MSG_DEFINE.MSG_SDK_PHOTO_GALLERY_IMAGE_URL, cb => cb(next));
            Messenger.AddListener<Action<string>, int>(MSG_DEFINE.MSG_SDK_AVATAR, (cb, flag) => cb(next.Replace(".jpg", ".gif")));
            _k.Lua.State["tex"] = Widget();
            // the answers come once the tool has started
            _ = ImageUpDownTool.Instance;
            _k.E.Step();
            // Each answer is noted as code, type and kind. The bytes count as a JPEG if they begin
            // with FF D8. The raw string leaves these escapes for Lua to decode.
            _k.Do("""
                got = {}
                local tool = ImageUpDownTool.Instance
                tool:SetUploadQuality(60)
                tool:UploadPhotoBySelectPhoto(function(code, bytes) got[#got + 1] = code .. ':' .. type(bytes) .. ':' .. (bytes and string.sub(bytes, 1, 2) == '\xFF\xD8' and 'jpeg' or '-') end, false)
                tool:UploadAvatarByAlbum(tex, function(code) got[#got + 1] = 'avatar ' .. code end)
                """);
            _k.Until(() => Convert.ToInt64(_k.Do("return #got")[0]) == 2);
            // The avatar was asked for second but answers first, and the expected text fixes that
            // order.
            Assert.Equal("avatar 2;0:string:jpeg", (string)_k.Do("return table.concat(got, ';')")[0]);
        }
        finally
        {
            ImageCodecs.Current = saved;
        }
    }

    [Fact]
    public void A_saved_photo_is_a_jpeg_of_the_photo_folder_each_with_its_own_name()
    {
        var tex = Widget();
        tex.mainTexture = new Texture2D(8, 8);
        ImageUpDownTool.Instance.SavePhoto(tex);
        ImageUpDownTool.Instance.SavePhoto(tex);
        ImageUpDownTool.Instance.SavePhotoBySpecifiedName(tex, "mine");
        ImageUpDownTool.Instance.SavePhotoBySpecifiedName(tex, "../away");
        var files = Directory.GetFiles(Path.Combine(Application.persistentDataPath, "photo")).Select(Path.GetFileName).ToArray();
        // Four saves leave three files: two from SavePhoto, whose names must differ or one would
        // replace the other, and mine.jpg. The name that climbs out of the folder adds none.
        Assert.Equal(3, files.Length);
        Assert.Contains("mine.jpg", files);
        Assert.All(files, f => Assert.EndsWith(".jpg", f));
    }

    [Fact]
    public void A_batch_download_fills_its_folder_and_calls_back_once_and_files_load_as_textures()
    {
        _k.Lua.State["base"] = _peer.Url;
        // The table maps each address to its file name. The callback counts instead of setting a
        // flag, so done shows how often it ran.
        _k.Do("""
            done = 0
            ImageDownloadTool.AsyncDownloadImagesToCache('icons', { [base .. '/1.png'] = 'one.png', [base .. '/2.png'] = 'two.png' }, function() done = done + 1 end)
            """);
        _k.Until(() => Convert.ToInt64(_k.Do("return done")[0]) == 1);
        // The 2 by 2 passed in does not fix the size: the texture takes the picture's own 8 by 4.
        var t = ImageDownloadTool.LoadTextureFromPersist("icons", "two.png", 2, 2)!;
        Assert.Equal((8, 4), (t.width, t.height));
        // A missing file and a folder name that leads outside both give null and do not throw.
        Assert.Null(ImageDownloadTool.LoadTextureFromPersist("icons", "none.png", 2, 2));
        Assert.Null(ImageDownloadTool.LoadTextureFromPersist("..", "x.png", 2, 2));
        ImageDownloadTool.ClearTexture2DCache();
        Assert.Empty(ImageDownloadTool._texture2dCache);
    }

    [Fact]
    public void A_batch_download_into_a_cache_outside_the_persistent_folder_is_refused_with_a_warning()
    {
        _k.Lua.State["base"] = _peer.Url;
        // The callback raises an error, so it must not be called for a refused batch.
        _k.Do("ImageDownloadTool.AsyncDownloadImagesToCache('../away', { [base .. '/1.png'] = 'one.png' }, function() error('called back') end)");
        // The warning is already there when the script returns, without a frame passing.
        Assert.Contains((LogType.Warning, "AsyncDownloadImagesToCache: refused the cache name ../away"), _k.E.Log.Messages);
        Assert.False(Directory.Exists(Path.Combine(Application.persistentDataPath, "..", "away")));
    }
}
