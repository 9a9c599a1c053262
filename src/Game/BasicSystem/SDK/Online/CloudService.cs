/*
 * Uploads players' photos and voice recordings to a storage service and turns stored addresses
 * into thumbnail addresses. CloudServiceTool picks one service from its flag and passes the script
 * calls on, answering 3 itself when the flag matches none. Both services read the Lua parameters
 * and the audio samples on the calling thread, encode and transfer on the worker pool, and post
 * the script callback through MainThreadDispatcher, so the Lua state is not used from a worker.
 * TencentService keeps its client and bucket name in static fields that an upload fills, so
 * DeleteFile does nothing until an upload has created the client. WavUtility builds the audio
 * bytes for both services.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using NLua;

/// <summary>A storage service for uploaded photos and voice recordings.</summary>
public abstract class CloudServiceBase
{
    /// <summary>
    /// The meaning of remotePath depends on the service: TencentService splits it as its credential
    /// list, while SourceSiteService posts to it as an address. The callback's first argument is
    /// the result code, 0 for success; TencentService reports failure as 3, SourceSiteService as -1
    /// or the status the server sent.
    /// </summary>
    public abstract void UploadImageFile(string remotePath, byte[] buffer, LuaTable? parms, LuaFunction? callbackfunc, RequestMsg? curUploadRequestState);

    public abstract void UploadAudioFile(string url, AudioClip audioClip, LuaTable? parms, LuaFunction? callbackfunc);

    public abstract string FormatImageFileUrl(string url, int width, int height, int quality);

    public abstract void DeleteFile(string url);

    /// <summary>The text entries of a script's parameter table, read on the calling thread.</summary>
    internal static List<KeyValuePair<string, string>> Entries(LuaTable? parms)
    {
        // Copies the Lua table into plain strings so that the worker can use the fields without
        // the Lua state. The invariant culture keeps a number such as 1.5 written with a point
        // whatever the device's language; a null table gives an empty list.
        var list = new List<KeyValuePair<string, string>>();
        if (parms == null) return list;
        foreach (var k in parms.Keys)
        {
            var v = parms[k];
            list.Add(new(Convert.ToString(k, CultureInfo.InvariantCulture) ?? "", Convert.ToString(v, CultureInfo.InvariantCulture) ?? ""));
        }
        return list;
    }

    internal static string? Entry(List<KeyValuePair<string, string>> entries, string key)
    {
        // Names are compared exactly and the first match wins. Null means the name is missing,
        // which callers treat differently from an empty value: a missing role_id refuses the
        // upload, a missing business_type becomes "".
        foreach (var kv in entries)
            if (kv.Key == key) return kv.Value;
        return null;
    }

    /// <summary>Calls a script's callback on the main thread, reporting a Lua error instead of raising it.</summary>
    internal static void Answer(LuaFunction? cb, params object?[] args)
    {
        // Runs the callback on whichever thread it is called from, so code on a worker has to come
        // here through the dispatcher. A null callback is accepted, and exceptions other than
        // LuaException pass through to the caller.
        if (cb == null) return;
        try
        {
            cb.Call(args);
        }
        catch (NLua.Exceptions.LuaException e)
        {
            Debug.LogError("cloud storage callback: " + e.Message);
        }
    }
}

/// <summary>The front the scripts upload through: "COS" the object storage, "SOURCE" the game's own upload address.</summary>
public class CloudServiceTool
{
    public readonly string flag;
    /// <summary>
    /// Null when the flag is neither "COS" nor "SOURCE". The Do methods below handle that case;
    /// code that uses the field directly has to test it first.
    /// </summary>
    public CloudServiceBase? service;

    public CloudServiceTool(string flag)
    {
        this.flag = flag ?? "";
        service = this.flag switch
        {
            "COS" => new TencentService(),
            "SOURCE" => new SourceSiteService(),
            _ => null,
        };
        if (service == null) ReleaseLogger.LogWarning("Online", 3, "Admin", "CloudServiceTool: no storage service for the flag '" + this.flag + "'");
    }

    public void DoUploadImageFile(string remotePath, byte[] buffer, LuaTable? parms, LuaFunction? callbackfunc, RequestMsg? curUploadRequestState)
    {
        // Null paths and buffers become empty values here, so the services can work on them
        // without their own null checks.
        if (service == null) CloudServiceBase.Answer(callbackfunc, 3);
        else service.UploadImageFile(remotePath ?? "", buffer ?? Array.Empty<byte>(), parms, callbackfunc, curUploadRequestState);
    }

    public void DoUploadAudioFile(string url, AudioClip audioClip, LuaTable? parms, LuaFunction? callbackfunc)
    {
        if (service == null) CloudServiceBase.Answer(callbackfunc, 3);
        else service.UploadAudioFile(url ?? "", audioClip, parms, callbackfunc);
    }

    /// <summary>
    /// Without a service the address comes back unchanged, and a null address becomes "".
    /// </summary>
    public string DoFormatUrl(string url, int width, int height, int quality) => service?.FormatImageFileUrl(url ?? "", width, height, quality) ?? url ?? "";
}

/// <summary>
/// Uploads to the cloud object storage. The credentials come from the scripts with each upload
/// ("_;bucket;appid;secretid;secretkey;region"); the client stores none and logs none.
/// </summary>
public sealed class TencentService : CloudServiceBase
{
    /// <summary>
    /// Overwritten by each InitCos call and read later by DeleteFile. Running uploads use the copy
    /// in their Target instead, so changing this does not redirect them.
    /// </summary>
    public static string BUCKET_NAME = "";
    /// <summary>
    /// Shared by all instances and created once, from the first credentials with a numeric
    /// application id. Later uploads reuse it and take just the bucket and region from their own
    /// credentials.
    /// </summary>
    static IObjectStorageClient? cos;
    string _region = OnlineSettings.DefaultRegionMarker;

    /// <summary>The storage SDK; the desktop's stand-in is a folder of the loopback online service.</summary>
    public static IObjectStorage Storage { get; set; } = new LoopbackObjectStorage();

    sealed record Target(string Bucket, string Region, IObjectStorageClient? Client);

    Target InitCos(string credentials)
    {
        // Splits by position and ignores the first part: "_;photos;1250;id;key;north" gives bucket
        // "photos", application id "1250" and region "north". A part beyond the end reads as "",
        // so a short string does not throw here.
        var f = (credentials ?? "").Split(';');
        string At(int i) => i < f.Length ? f[i] : "";
        BUCKET_NAME = At(1);
        _region = At(5);
        if (cos == null)
        {
            // NumberStyles.None accepts digits alone, so "", "-5" and " 12" are refused. The
            // client then stays null, and Upload turns that into the failure answer 3.
            if (long.TryParse(At(2), NumberStyles.None, CultureInfo.InvariantCulture, out _)) cos = Storage.CreateClient(At(2), At(3), At(4), 60);
            else Debug.LogError("TencentService: the storage credentials carry no application id");
        }
        // each upload keeps what it was started with, whatever a later one changes
        return new Target(BUCKET_NAME, _region, cos);
    }

    /// <summary>
    /// Local time to the second, for example 2024_03_05_14_07_09, with no character that a file
    /// name or remote path would trip over.
    /// </summary>
    static string Stamp() => DateTime.Now.ToString("yyyy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture);

    /// <summary>The remote folder of an owner, or null (logged) for a name that would lead elsewhere.</summary>
    static string? Owner(string? roleId)
    {
        // The role id becomes a folder in the remote key, so it has to be a single path part. The
        // cache folder serves just as a base for SafePath's test; nothing is written under the
        // owner's name locally.
        if (string.IsNullOrEmpty(roleId) || roleId.IndexOfAny(new[] { '/', '\\' }) >= 0 || SafePath.Resolve(ImageUpDownTool.GetCachePath(), roleId) == null)
        {
            Debug.LogError("TencentService: refused the owner " + roleId);
            return null;
        }
        return roleId;
    }

    public override void UploadImageFile(string remotePath, byte[] buffer, LuaTable? parms, LuaFunction? callbackfunc, RequestMsg? curUploadRequestState)
    {
        var target = InitCos(remotePath);
        var entries = Entries(parms);
        var role = Owner(Entry(entries, "role_id"));
        var kind = Entry(entries, "business_type") ?? "";
        // The kind starts the file name, both in the local cache folder and in the remote key.
        // Refusing separators and dots keeps it one flat name whose extension is the one added
        // below.
        if (role == null || kind.IndexOfAny(new[] { '/', '\\', '.' }) >= 0)
        {
            Answer(callbackfunc, 3);
            return;
        }
        // For kind "photo" this gives photo_2024_03_05_14_07_09_, then the suffix and .jpg. The
        // stamp repeats within a second, so the suffix is what tells two such uploads apart.
        var name = kind + "_" + Stamp() + "_" + OnlineSettings.UniqueSuffix() + ".jpg";
        // The array is passed by reference and read later on the worker, so the caller must not
        // change it after this call.
        Upload(target, role, name, () => buffer, callbackfunc);
    }

    public override void UploadAudioFile(string url, AudioClip audioClip, LuaTable? parms, LuaFunction? callbackfunc)
    {
        var target = InitCos(url);
        var entries = Entries(parms);
        var role = Owner(Entry(entries, "role_id"));
        var kind = Entry(entries, "business_type") ?? "";
        if (role == null || audioClip == null || kind.IndexOfAny(new[] { '/', '\\', '.' }) >= 0)
        {
            Answer(callbackfunc, 3);
            return;
        }
        // the samples are read here; the encoding runs with the upload on the worker pool
        var samples = new float[audioClip.samples * audioClip.channels];
        // GetData fills a buffer that has to hold every channel: 1000 samples in 2 channels need
        // 2000 floats. The clip is not touched after this point, so the worker depends on this
        // copy alone.
        audioClip.GetData(samples, 0);
        int ch = audioClip.channels, freq = audioClip.frequency;
        Upload(target, role, kind + "_" + Stamp() + "_" + OnlineSettings.UniqueSuffix() + ".wav", () => WavUtility.Encode(samples, ch, freq), callbackfunc);
    }

    static void Upload(Target target, string role, string name, Func<byte[]> bytes, LuaFunction? callbackfunc)
    {
        // PutObject takes a file path, so the bytes go through a temporary file in the picture
        // cache folder. The path and the dispatcher are fetched before the task starts and
        // captured by it.
        var temp = ImageUpDownTool.GetCachePath() + name;
        var dispatcher = MainThreadDispatcher.Instance;
        _ = Task.Run(() =>
        {
            string? answer = null;
            try
            {
                // bytes() runs inside the try, so a failed encoding ends like a failed write or
                // transfer: the answer stays null and the script gets 3. A missing client takes
                // the same way without an exception.
                File.WriteAllBytes(temp, bytes());
                if (target.Client != null) answer = target.Client.PutObject(target.Bucket, "/" + role + "/" + name, temp);
            }
            catch (Exception e)
            {
                var why = e.Message;
                dispatcher.Post(() => Debug.LogError("TencentService upload: " + why));
            }
            finally
            {
                try
                {
                    // A failed delete is swallowed so that the line after it still posts the
                    // answer; otherwise the script would wait for a callback that does not come.
                    File.Delete(temp);
                }
                catch (Exception)
                {
                }
            }
            dispatcher.Post(() => Finish(answer, callbackfunc));
        });
    }

    /// <summary>(0, address) for an answer with code 0 and an access address, else (3).</summary>
    public static void Finish(string? answer, LuaFunction? callbackfunc)
    {
        // A null answer from a failed upload needs no case of its own, since Read turns it into
        // code -1. Code 0 without an address also counts as failure.
        var (code, url) = Read(answer);
        if (code == 0 && url != null) Answer(callbackfunc, 0, url);
        else Answer(callbackfunc, 3);
    }

    public static (int code, string? url) Read(string? answer)
    {
        try
        {
            // Parsing "" throws JsonException and a JSON array fails the type test; both give (-1,
            // null). {"code":0,"data":{"access_url":"x"}} gives (0, "x").
            if (JsonNode.Parse(answer ?? "") is not JsonObject o) return (-1, null);
            // A code that is missing or not an integer becomes -1, so it cannot pass for the
            // success code 0.
            int code = o["code"] is JsonValue v && v.TryGetValue<int>(out var c) ? c : -1;
            string? url = o["data"] is JsonObject d && d["access_url"] is JsonValue u && u.TryGetValue<string>(out var s) ? s : null;
            return (code, url);
        }
        catch (JsonException)
        {
            return (-1, null);
        }
    }

    public override string FormatImageFileUrl(string url, int width, int height, int quality)
    {
        // The first matching rule wins. Addresses of the image host or test server get the size in
        // the name: a.jpg at 100 by 80 becomes a_100x80.jpg. Otherwise one host part is changed to
        // ".image.": ".file.", then the region of this instance's last upload, then the default
        // region. An address that matches none keeps its host but still gets the query below.
        url ??= "";
        if (url.Contains(OnlineSettings.ImageHostMarker, StringComparison.Ordinal) || url.Contains(OnlineSettings.TestServerAddress, StringComparison.Ordinal))
            return url.Replace(".jpg", "_" + width + "x" + height + ".jpg", StringComparison.Ordinal);
        // only the storage host's ".file." part names the image service; other letters stay as they are
        if (url.Contains(".file.", StringComparison.Ordinal)) url = url.Replace(".file.", ".image.", StringComparison.Ordinal);
        else if (url.Contains("." + _region + ".", StringComparison.Ordinal) && _region.Length > 0) url = url.Replace("." + _region + ".", ".image.", StringComparison.Ordinal);
        else if (url.Contains("." + OnlineSettings.DefaultRegionMarker + ".", StringComparison.Ordinal))
            url = url.Replace("." + OnlineSettings.DefaultRegionMarker + ".", ".image.", StringComparison.Ordinal);
        // For 100 by 80 at quality 85 this appends ?imageView2/1/w/100/h/80/q/85. The text is
        // added as it stands, so the address must not already carry a query.
        return url + string.Format(CultureInfo.InvariantCulture, "?imageView2/1/w/{0}/h/{1}/q/{2}", width, height, quality);
    }

    public override void DeleteFile(string url)
    {
        // Client and bucket are copied before the task starts, so an upload that changes the
        // static fields meanwhile cannot send this deletion to another bucket.
        var client = cos;
        if (client == null || string.IsNullOrEmpty(url)) return;
        var bucket = BUCKET_NAME;
        _ = Task.Run(() => client.DeleteObject(bucket, url));
    }

    internal static void ResetForTests()
    {
        BUCKET_NAME = "";
        cos = null;
        Storage = new LoopbackObjectStorage();
    }
}

/// <summary>Uploads as multipart forms to the game's own upload address, which answers the file's address.</summary>
public sealed class SourceSiteService : CloudServiceBase
{
    /// <summary>
    /// BuildForm writes this between the parts and Post names it in the Content-Type header; the
    /// two must agree or the server cannot split the body.
    /// </summary>
    public const string Boundary = "----WebKitFormBoundary6TAB8KxvuJTZYfUn";
    /// <summary>
    /// One client serves all uploads so that connections are reused. Its 60 seconds limit a whole
    /// request, and running out ends in Post's catch as an ordinary failure.
    /// </summary>
    static readonly HttpClient s_http = new(new SocketsHttpHandler { Credentials = null, UseCookies = false }) { Timeout = TimeSpan.FromSeconds(60) };

    public override void UploadImageFile(string remotePath, byte[] buffer, LuaTable? parms, LuaFunction? callbackfunc, RequestMsg? curUploadRequestState)
    {
        var state = new RequestMsg(remotePath, buffer, parms, callbackfunc);
        Post(state, Entries(parms), "jpg", "image/jpeg", () => buffer);
    }

    public override void UploadAudioFile(string url, AudioClip audioClip, LuaTable? parms, LuaFunction? callbackfunc)
    {
        if (audioClip == null)
        {
            Answer(callbackfunc, -1);
            return;
        }
        // The samples are copied out on the calling thread, because the encoding lambda runs later
        // on a worker.
        var samples = new float[audioClip.samples * audioClip.channels];
        audioClip.GetData(samples, 0);
        var state = new RequestMsg(url, parms, callbackfunc);
        int ch = audioClip.channels, freq = audioClip.frequency;
        Post(state, Entries(parms), "wav", "audio/x-wav", () => WavUtility.Encode(samples, ch, freq));
    }

    /// <summary>The form's body: every parameter as a field, then the file, then the closing boundary.</summary>
    public static byte[] BuildForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, string extension, string contentType, ReadOnlySpan<byte> file)
    {
        // The line break before the dashes belongs to the delimiter and not to the part in front
        // of it, so file bytes are not lengthened by it.
        var line = Encoding.ASCII.GetBytes("\r\n--" + Boundary + "\r\n");
        // The extension is joined into the format string itself, so it must contain no braces; the
        // callers pass "jpg" and "wav". The address and content type are arguments and may contain
        // them.
        var head = Encoding.UTF8.GetBytes(string.Format(CultureInfo.InvariantCulture,
            "Content-Disposition: form-data; name=\"file\"; filename=\"{0}." + extension + "\"\r\nContent-Type: {1}\r\n\r\n",
            OnlineSettings.StableHash(url), contentType));
        var tail = Encoding.ASCII.GetBytes("\r\n--" + Boundary + "--\r\n");
        var parts = new List<byte[]>(fields.Count);
        // The size is added up first so that the body is allocated once. A part added to the Put
        // calls must be counted here too: too small a size makes CopyTo throw, too large a one
        // leaves zero bytes after the closing boundary.
        int size = line.Length + head.Length + file.Length + tail.Length;
        foreach (var kv in fields)
        {
            var b = Encoding.UTF8.GetBytes(string.Format(CultureInfo.InvariantCulture, "Content-Disposition: form-data; name=\"{0}\"\r\n\r\n{1}", kv.Key, kv.Value));
            parts.Add(b);
            size += line.Length + b.Length;
        }
        var body = new byte[size];
        int at = 0;
        void Put(ReadOnlySpan<byte> s)
        {
            s.CopyTo(body.AsSpan(at));
            at += s.Length;
        }
        foreach (var p in parts)
        {
            Put(line);
            Put(p);
        }
        Put(line);
        Put(head);
        Put(file);
        Put(tail);
        return body;
    }

    // the parameters are read here; the encoding, the form's body and the wait run on the worker pool
    static void Post(RequestMsg state, List<KeyValuePair<string, string>> fields, string extension, string contentType, Func<byte[]> file)
    {
        // An unusable address is answered with -1 at once on the calling thread, before a request
        // is created or the state started.
        if (!Uri.TryCreate(state.url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Debug.LogError("SourceSiteService: not an upload address: " + state.url);
            Answer(state.cb, -1);
            return;
        }
        var req = new HttpRequestMessage(HttpMethod.Post, uri);
        req.Headers.ConnectionClose = false;
        // The token is taken before the task starts, and cancelling it ends the send or the
        // reading of the answer; the catch then reports it as a failure.
        var token = state.Start(req);
        var dispatcher = MainThreadDispatcher.Instance;
        _ = Task.Run(async () =>
        {
            JsonObject? answer = null;
            string? why = null;
            try
            {
                req.Content = new ByteArrayContent(BuildForm(state.url, fields, extension, contentType, file()));
                req.Content.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data; boundary=" + Boundary);
                using var resp = await s_http.SendAsync(req, token).ConfigureAwait(false);
                // The JSON body decides the outcome and the HTTP status is not examined. A body
                // that is valid JSON but no object leaves answer null and gets its own message.
                answer = JsonNode.Parse(await resp.Content.ReadAsStringAsync(token).ConfigureAwait(false)) as JsonObject;
                if (answer == null) why = "the answer is not a JSON object";
            }
            catch (Exception e)
            {
                why = e.Message;
            }
            dispatcher.Post(() =>
            {
                try
                {
                    if (answer == null)
                    {
                        Debug.LogError("SourceSiteService upload failed: " + why);
                        Answer(state.cb, -1);
                        return;
                    }
                    // A status that is missing or not an integer becomes -1 and is passed on as a
                    // failure.
                    int status = answer["status"] is JsonValue v && v.TryGetValue<int>(out var s) ? s : -1;
                    if (status == 0)
                    {
                        var data = answer["data"] as JsonObject;
                        // A missing data object, a missing name or a value that is no string gives
                        // "", so the script receives two strings with status 0.
                        string Text(string k) => data?[k] is JsonValue t && t.TryGetValue<string>(out var x) ? x : "";
                        Answer(state.cb, status, Text("url"), Text("business_type"));
                    }
                    else Answer(state.cb, status);
                }
                finally
                {
                    // In finally, so the state and request are also released after the early
                    // return above or an exception from the callback.
                    state.Abort();
                    req.Dispose();
                }
            });
        });
    }

    /// <summary>
    /// Puts the size in the name, as in a_100x80.jpg. Quality is not used, and an address without
    /// ".jpg" comes back unchanged.
    /// </summary>
    public override string FormatImageFileUrl(string url, int width, int height, int quality)
        => (url ?? "").Replace(".jpg", "_" + width + "x" + height + ".jpg", StringComparison.Ordinal);

    public override void DeleteFile(string url)
    {
    }
}

/// <summary>16-bit PCM WAV files of audio samples.</summary>
public static class WavUtility
{
    public static byte[] Encode(float[] samples, int channels, int frequency)
    {
        // A channel count of zero would make the byte rate and block size in the header zero, so
        // at least one is assumed. The samples are expected interleaved, as they are written in
        // array order.
        channels = Math.Max(1, channels);
        // Two bytes a sample after a 44-byte header: 4 mono samples at 8000 Hz give 8 data bytes,
        // a 52-byte file, a RIFF size of 44 and a byte rate of 16000.
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes, the tag and this field itself, hence 36 and
        // not 44.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        // Clamping comes before the cast because a louder sample would wrap round to the opposite
        // sign. 1 becomes 32767, -1 becomes -32767 and 0.5 becomes 16384.
        for (int i = 0; i < samples.Length; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767));
        return b;
    }
}
