/*
 * Checks which upload service a flag selects, what an upload sends and answers, how addresses name
 * a resized picture, and how a clip is encoded as WAV. The upload tests run a Lua script that
 * starts the upload and leaves the callback's arguments in the global got. They then wait with
 * _k.Until until got is filled, and compare it with what the peer or the kit's server received.
 * Pure functions such as TencentService.Read and DoFormatUrl are called directly, without a
 * script.
 */
using System.Text;
using Engine;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Online;

public sealed class CloudServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's Lua
    /// globals, log or request count.
    /// </summary>
    readonly OnlineKit _k = new();
    readonly CannedHttp _peer = new();

    public void Dispose()
    {
        _peer.Dispose();
        _k.Dispose();
    }

    /// <summary>
    /// An unknown or empty flag leaves service null, which the ?. turns into a null type. GetType
    /// compares the exact class, so a subclass would not pass.
    /// </summary>
    [Theory]
    [InlineData("COS", typeof(TencentService))]
    [InlineData("SOURCE", typeof(SourceSiteService))]
    [InlineData("OSS", null)]
    [InlineData("", null)]
    public void The_flag_picks_the_service(string flag, Type? service)
        => Assert.Equal(service, new CloudServiceTool(flag).service?.GetType());

    [Fact]
    public void The_upload_form_carries_every_parameter_then_the_file_and_answers_on_the_main_thread()
    {
        // The reply holds the content type, the body, and whether the answer states its length.
        _peer.Reply = _ => ("application/json", """{"status":0,"data":{"url":"http://x/p.jpg","business_type":"avatar"}}"""u8.ToArray(), true);
        _k.Lua.State["url"] = _peer.Url + "/upload";
        _k.Do("""
            got = nil
            ImageUpDownTool.Instance:UploadPhotoByUITexture('SOURCE', url, 'JPEG', { business_type = 'avatar' },
              function(status, u, kind) got = tostring(status) .. ' ' .. tostring(u) .. ' ' .. tostring(kind) end)
            """);
        // Waits by sleeping and not with _k.Until, so that no frame passes here. The five seconds
        // bound the wait if no request ever arrives.
        var end = DateTime.UtcNow.AddSeconds(5);
        while (_peer.Requests == 0 && DateTime.UtcNow < end) Thread.Sleep(5);
        // Gives the answer time to come back to the worker. If got were already set on the next
        // line, the callback would have run without waiting for the main thread.
        Thread.Sleep(50);
        Assert.Null(_k.Do("return got")[0]);
        _k.Until(() => _k.Do("return got")[0] != null);
        Assert.Equal("0 http://x/p.jpg avatar", _k.Do("return got")[0]);
        const string b = SourceSiteService.Boundary;
        // The file part is named after the stable hash of the upload address, not after the
        // picture or its content.
        var hash = OnlineSettings.StableHash(_peer.Url + "/upload");
        // The whole body is compared, so the line breaks count too. Each part opens with a line
        // break and the boundary, the first one included, and the last boundary ends in two extra
        // dashes. JPEG is the four-byte picture passed by the script.
        Assert.Equal("\r\n--" + b + "\r\nContent-Disposition: form-data; name=\"business_type\"\r\n\r\navatar"
            + "\r\n--" + b + "\r\nContent-Disposition: form-data; name=\"file\"; filename=\"" + hash + ".jpg\"\r\nContent-Type: image/jpeg\r\n\r\nJPEG"
            + "\r\n--" + b + "--\r\n", Encoding.UTF8.GetString(_peer.Bodies[0]));
        Assert.Contains("Content-Type: multipart/form-data; boundary=" + b, _peer.Heads[0]);
        Assert.DoesNotContain("Authorization", _peer.Heads[0]);
    }

    /// <summary>
    /// A status other than 0 is handed on as it is, and an answer that is not JSON becomes -1. Both
    /// leave the address nil.
    /// </summary>
    [Theory]
    [InlineData("""{"status":5}""", "5 nil")]
    [InlineData("not json", "-1 nil")]
    public void A_refused_or_unreadable_upload_answer_gives_its_status_alone(string answer, string expected)
    {
        _peer.Reply = _ => ("application/json", Encoding.UTF8.GetBytes(answer), true);
        _k.Lua.State["url"] = _peer.Url + "/upload";
        _k.Do("got = nil ImageUpDownTool.Instance:UploadPhotoByUITexture('SOURCE', url, 'x', {}, function(s, u) got = tostring(s) .. ' ' .. tostring(u) end)");
        _k.Until(() => _k.Do("return got")[0] != null);
        Assert.Equal(expected, _k.Do("return got")[0]);
    }

    /// <summary>
    /// Code and address are read independently: code 4 still keeps its address, and code 0 may come
    /// with none, so 0 alone does not promise an address. A missing code and unreadable text both
    /// give -1.
    /// </summary>
    [Theory]
    [InlineData("""{"code":0,"data":{"access_url":"http://s/a.jpg"}}""", 0, "http://s/a.jpg")]
    [InlineData("""{"code":0,"data":{}}""", 0, null)]
    [InlineData("""{"code":4,"data":{"access_url":"http://s/a.jpg"}}""", 4, "http://s/a.jpg")]
    [InlineData("""{"data":{}}""", -1, null)]
    [InlineData("oops", -1, null)]
    public void The_storage_answer_is_read_for_its_code_and_address(string answer, int code, string? url)
        => Assert.Equal((code, url), TencentService.Read(answer));

    [Fact]
    public void A_storage_upload_goes_to_the_owners_folder_of_the_bucket_it_was_started_with_and_no_secret_is_logged()
    {
        // Server is read before any upload starts. The next test never touches it and finds no
        // online service configured.
        var server = _k.Server;
        // All three uploads start in one script run, before any has answered. The first must still
        // land in bucket1 although bucket2 is named right after it. The third has a role_id that
        // climbs out of its folder and must fail.
        _k.Do("""
            got = {}
            local tool = ImageUpDownTool.Instance
            local cb = function(code, url) got[#got + 1] = tostring(code) .. ' ' .. tostring(url) end
            tool:UploadPhotoByUITexture('COS', '_;bucket1;1250;sid;topsecret;ap-x', 'one', { role_id = 'r1', business_type = 'avatar' }, cb)
            tool:UploadPhotoByUITexture('COS', '_;bucket2;1250;sid2;other;ap-y', 'two', { role_id = 'r1', business_type = 'photo' }, cb)
            tool:UploadPhotoByUITexture('COS', '_;bucket2;1250;sid2;other;ap-y', 'bad', { role_id = '../r2', business_type = 'photo' }, cb)
            """);
        _k.Until(() => Convert.ToInt64(_k.Do("return #got")[0]) == 3);
        // The answers may arrive in any order, so they are sorted before matching: bucket1,
        // bucket2, then the refusal with 3.
        var got = string.Join("\n", Enumerable.Range(1, 3).Select(i => (string)_k.Do("return got[" + i + "]")[0]).OrderBy(s => s));
        Assert.Matches(@"^0 http://127\.0\.0\.1:\d+/online/storage/bucket1/r1/avatar_\d{4}_\d\d_\d\d_\d\d_\d\d_\d\d_\d+_\d+\.jpg\n0 .*/online/storage/bucket2/r1/photo_.*\.jpg\n3 nil$", got);
        Assert.DoesNotContain(_k.E.Log.Messages, m => m.message.Contains("topsecret"));
        // Nothing may stay behind in the cache folder once all three callbacks have come.
        Assert.Empty(Directory.GetFiles(ImageUpDownTool.GetCachePath()));
        // Three were started but two counted: the refused role_id never became an upload on the
        // server.
        Assert.Equal(2, server.Online.Uploads);
    }

    [Fact]
    public void An_unconfigured_storage_answers_its_not_initialised_code_and_the_upload_fails_with_3()
    {
        _k.Do("got = nil ImageUpDownTool.Instance:UploadPhotoByUITexture('COS', '_;b;1;s;k;r', 'x', { role_id = 'r1', business_type = 'a' }, function(c) got = c end)");
        _k.Until(() => _k.Do("return got")[0] != null);
        // The callback stores the bare code, and a Lua integer reaches C# as a long, hence 3L.
        Assert.Equal(3L, _k.Do("return got")[0]);
        Assert.Contains(_k.E.Log.Messages, m => m.message.Contains("no online service is configured"));
    }

    /// <summary>
    /// In the first two rows the file or cos label of the host becomes image, and the size and
    /// quality go into the query. The third host takes the size in the file name and drops the
    /// quality. A host that fits neither keeps its name and gets the query.
    /// </summary>
    [Theory]
    [InlineData("http://b.file.myqcloud.com/profile/a.jpg", "http://b.image.myqcloud.com/profile/a.jpg?imageView2/1/w/20/h/10/q/85")]
    [InlineData("http://b.cos.ap-x.myqcloud.com/a.jpg", "http://b.image.ap-x.myqcloud.com/a.jpg?imageView2/1/w/20/h/10/q/85")]
    [InlineData("http://img.zorvgame.com/a.jpg", "http://img.zorvgame.com/a_20x10.jpg")]
    [InlineData("http://other/a.jpg", "http://other/a.jpg?imageView2/1/w/20/h/10/q/85")]
    public void Storage_addresses_name_their_resized_picture(string url, string formatted)
        => Assert.Equal(formatted, new CloudServiceTool("COS").DoFormatUrl(url, 20, 10, 85));

    /// <summary>
    /// Both places where .jpg occurs get the size, the folder part included, and the quality of 85
    /// does not appear.
    /// </summary>
    [Fact]
    public void The_own_upload_service_formats_by_size_in_the_name()
        => Assert.Equal("http://s/a_20x10.jpg/b_20x10.jpg", new CloudServiceTool("SOURCE").DoFormatUrl("http://s/a.jpg/b.jpg", 20, 10, 85));

    [Fact]
    public void A_clip_is_written_as_16_bit_pcm()
    {
        var wav = WavUtility.Encode(new[] { 0f, 1f, -1f }, 1, 8000);
        var clip = AudioClip.Load(wav, "w")!;
        Assert.Equal((3, 1, 8000), (clip.samples, clip.channels, clip.frequency));
        var back = new float[3];
        clip.GetData(back, 0);
        // Rounded to three places because 16 bits cannot hold each float exactly.
        Assert.Equal(new[] { 0f, 1f, -1f }, back.Select(v => MathF.Round(v, 3)));
        // the voice matcher walks its chunks by their sizes: the RIFF size is the file's less its first 8 bytes
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        // A second reader sees the raw samples. Full scale is 32767 on both sides, so -1 becomes
        // -32767 and not -32768.
        Assert.Equal(new double[] { 0, 32767, -32767 }, new global::AudioReader().ReadWAVFile(new MemoryStream(wav)));
    }
}
