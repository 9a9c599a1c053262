/*
 * Local implementations of the game's messaging, voice and object storage interfaces, which turn
 * SDK calls into HTTP requests under one service origin. Messaging and voice methods check their
 * state first and return a code at once; where a request is sent, 0 only means it was started, and
 * the outcome arrives later through a listener callback or an engine message. Init must succeed
 * before the other calls that return a code are accepted, and sending or room calls also need a
 * completed login. Storage works differently: its calls block the calling thread and return the
 * answer text directly. The static HTTP helper builds the addresses, runs the transfers and reads
 * answers in a way that turns a missing one into a network error code.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// The HTTP road of the desktop's online stand-ins to the loopback online service: each call runs on the worker
/// pool and its answer comes back through the engine's dispatcher on the main thread.
/// </summary>
static class OnlineHttp
{
    /// <summary>
    /// One client serves every request here, so the ten-second limit applies to all of them. For
    /// Download it covers only the wait for the response headers, because that call asks to return
    /// as soon as they are read.
    /// </summary>
    static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Only the query values are escaped; path and keys go in as given, so callers must pass a path
    /// that is already valid. Url("im/login", ("user", "a b")) gives the origin followed by
    /// "/online/im/login?user=a%20b". A null value becomes an empty one.
    /// </summary>
    public static string Url(string path, params (string key, string value)[] query)
    {
        // Trimming the origin's trailing slash keeps a configured "host/" from producing a double
        // slash before "online".
        var sb = new StringBuilder(OnlineSettings.ServiceOrigin.TrimEnd('/')).Append("/online/").Append(path);
        for (int i = 0; i < query.Length; i++)
            sb.Append(i == 0 ? '?' : '&').Append(query[i].key).Append('=').Append(Uri.EscapeDataString(query[i].value ?? ""));
        return sb.ToString();
    }

    /// <summary>POSTs the body and hands the answer's JSON (none on failure) to <paramref name="done"/> on the main thread.</summary>
    public static void Post(string url, byte[]? body, Action<JsonObject?> done)
    {
        // The dispatcher is fetched on the caller's thread, before the work moves to the pool, and
        // the lambdas then use that captured instance.
        var dispatcher = MainThreadDispatcher.Instance;
        _ = Task.Run(async () =>
        {
            JsonObject? answer = null;
            try
            {
                using var content = new ByteArrayContent(body ?? Array.Empty<byte>());
                using var resp = await s_http.PostAsync(url, content).ConfigureAwait(false);
                var text = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
                // The body is parsed whatever the HTTP status, so an error answer that carries
                // JSON still reaches the caller with its own code. JSON that is not an object,
                // such as an array, becomes null without a warning, while text that is not JSON
                // throws and is logged below.
                answer = JsonNode.Parse(text) as JsonObject;
            }
            catch (Exception e)
            {
                dispatcher.Post(() => ReleaseLogger.LogWarning("Online", 3, "Admin", "online service: " + e.Message));
            }
            // This stands after the catch so that done is queued on success and on failure alike;
            // callers rely on it to report every outcome.
            dispatcher.Post(() => done(answer));
        });
    }

    /// <summary>Blocking POST on the calling thread; the answer's text, or none on failure (logged).</summary>
    public static string? PostNow(string url, byte[] body, string? authorization)
    {
        // The caller waits here for the whole exchange. A timeout surfaces as
        // TaskCanceledException and a malformed address as UriFormatException or
        // InvalidOperationException, which is why the filter lists them; other exception types
        // pass through to the caller.
        try
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
            if (authorization != null) req.Headers.Authorization = new AuthenticationHeaderValue("Loopback", authorization);
            using var resp = s_http.Send(req);
            using var reader = new StreamReader(resp.Content.ReadAsStream());
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or UriFormatException or InvalidOperationException)
        {
            ReleaseLogger.LogWarning("Online", 3, "Admin", "online service: " + e.Message);
            return null;
        }
    }

    /// <summary>Downloads the address into the file on the worker pool; a failed transfer leaves no partial file.</summary>
    public static void Download(string url, string path, Action<bool> done)
    {
        var dispatcher = MainThreadDispatcher.Instance;
        _ = Task.Run(async () =>
        {
            bool ok = false;
            // The data first goes to a uniquely named neighbour of the target, so an existing file
            // at path stays intact until the transfer is complete, and two downloads to the same
            // target do not write into one partial file.
            var part = path + ".part" + OnlineSettings.UniqueSuffix();
            try
            {
                // Returning at the headers lets the body be streamed to disk instead of being held
                // in memory first.
                using var resp = await s_http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                // An error status throws here, before a file is created, so an error page is never
                // saved as the requested file.
                resp.EnsureSuccessStatusCode();
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // The braceless using statement closes the file before the move below; on Windows
                // an open file like this one could not be renamed.
                await using (var f = new FileStream(part, FileMode.Create, FileAccess.Write))
                    await resp.Content.CopyToAsync(f).ConfigureAwait(false);
                File.Move(part, path, true);
                ok = true;
            }
            catch (Exception e)
            {
                dispatcher.Post(() => ReleaseLogger.LogWarning("Online", 3, "Admin", "online download failed: " + e.Message));
            }
            finally
            {
                try
                {
                    // After a successful move the partial name no longer exists and nothing is
                    // deleted. After a failure this removes what was written, and an IOException
                    // during the clean-up is swallowed so that done is still called.
                    if (File.Exists(part)) File.Delete(part);
                }
                catch (IOException)
                {
                }
            }
            dispatcher.Post(() => done(ok));
        });
    }

    /// <summary>
    /// Yields NetworkError when there is no answer, no "code", or a "code" that is not an int:
    /// {"code":0} gives 0, but {"code":"0"} gives NetworkError. Success therefore has to be stated
    /// explicitly by the service.
    /// </summary>
    public static int Code(JsonObject? o) => o?["code"] is JsonValue v && v.TryGetValue<int>(out var c) ? c : (int)ImCode.NetworkError;

    /// <summary>
    /// An absent or non-string field reads as an empty string, and Int below likewise falls back to
    /// 0, so callers cannot tell a missing field from an empty one and should judge success by
    /// Code.
    /// </summary>
    public static string Str(JsonObject? o, string key) => o?[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    public static int Int(JsonObject? o, string key) => o?[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;
}

/// <summary>
/// The messaging SDK of a desktop run: login, rooms, messages and voice files on the loopback online service.
/// Unconfigured, or before its initialisation, it answers the not-initialised code and logs.
/// </summary>
public sealed class LoopbackImSdk : IImSdk
{
    IImListener? _listener;
    bool _inited;
    /// <summary>
    /// Empty means not logged in. It is filled only when the service accepts a login, and Room and
    /// Send refuse to work while it is empty.
    /// </summary>
    string _user = "";
    // request ids start from the clock so that ids of an earlier run do not come back
    ulong _nextId = (ulong)DateTime.UtcNow.Ticks / 10000;
    /// <summary>
    /// Holds the id of the running recording, with 0 meaning none, so at most one recording is open
    /// at a time.
    /// </summary>
    ulong _recording;
    bool _paused;

    ulong NextId() => ++_nextId;

    /// <summary>
    /// Gate for the public calls, with the configuration checked before the initialisation flag.
    /// The text in what only names the operation in the log.
    /// </summary>
    bool Ready(string what)
    {
        if (OnlineSettings.Unconfigured("IM " + what)) return false;
        if (_inited) return true;
        ReleaseLogger.LogWarning("Online", 3, "Admin", "IM " + what + ": not initialised");
        return false;
    }

    const int NotInit = (int)ImCode.NotInitialised;

    public void SetListener(IImListener listener) => _listener = listener;

    public int Init(string appKey, string appSecret, int zone, string a, string b, string c, string d)
    {
        if (OnlineSettings.Unconfigured("IM init")) return NotInit;
        if (string.IsNullOrEmpty(appKey))
        {
            ReleaseLogger.LogWarning("Online", 3, "Admin", "IM init: no application key is configured");
            return (int)ImCode.InvalidParam;
        }
        _inited = true;
        return 0;
    }

    public int SetAudioCacheDir(string path) => 0;

    public int Login(string userId, string password, string token)
    {
        if (!Ready("login")) return NotInit;
        // The user is remembered only once the service answers 0, so room and message calls made
        // before that answer still get NotLoggedIn. After a failed login _user keeps its previous
        // value. The listener is looked up when the answer arrives, so one set in the meantime
        // receives it.
        OnlineHttp.Post(OnlineHttp.Url("im/login", ("user", userId)), null, a =>
        {
            int code = OnlineHttp.Code(a);
            if (code == 0) _user = userId;
            _listener?.OnLogin(code, userId);
        });
        return 0;
    }

    public int Logout()
    {
        if (!Ready("logout")) return NotInit;
        _user = "";
        // No request is sent; the callback is queued rather than called directly, so that it comes
        // through the dispatcher like the other listener callbacks.
        MainThreadDispatcher.Instance.Post(() => _listener?.OnLogout());
        return 0;
    }

    /// <summary>
    /// Shared body of joining and leaving. The path serves both as the service address and as the
    /// operation name in the log, and the room id is handed back with the code so that the listener
    /// can match the answer.
    /// </summary>
    int Room(string path, string roomId, Action<int, string> answer)
    {
        if (!Ready(path)) return NotInit;
        if (_user.Length == 0) return (int)ImCode.NotLoggedIn;
        OnlineHttp.Post(OnlineHttp.Url(path, ("user", _user), ("room", roomId)), null, a => answer(OnlineHttp.Code(a), roomId));
        return 0;
    }

    public int JoinChatRoom(string roomId) => Room("im/join", roomId, (c, r) => _listener?.OnJoinRoom(c, r));

    public int LeaveChatRoom(string roomId) => Room("im/leave", roomId, (c, r) => _listener?.OnLeaveRoom(c, r));

    int Send(string recvId, int chatType, byte[] body, int kind, out ulong requestId)
    {
        // A refused call leaves the id at 0; a real id is drawn only after both checks pass.
        requestId = 0;
        if (!Ready("send")) return NotInit;
        if (_user.Length == 0) return (int)ImCode.NotLoggedIn;
        // The lambda below cannot capture an out parameter, so the id is also kept in a local,
        // which lets OnSendMessageStatus report the same id the caller received.
        var id = requestId = NextId();
        OnlineHttp.Post(OnlineHttp.Url("im/message", ("from", _user), ("to", recvId), ("type", chatType.ToString(CultureInfo.InvariantCulture)),
            ("kind", kind.ToString(CultureInfo.InvariantCulture))), body, a => _listener?.OnSendMessageStatus(OnlineHttp.Code(a), id));
        return 0;
    }

    public int SendTextMessage(string recvId, int chatType, string content, string param, out ulong requestId)
        => Send(recvId, chatType, Encoding.UTF8.GetBytes(content), 1, out requestId);

    public int SendCustomMessage(string recvId, int chatType, byte[] content, out ulong requestId) => Send(recvId, chatType, content, 2, out requestId);

    /// <summary>
    /// Starting only reserves an id and marks a recording as open; nothing goes to the service
    /// until StopAudioMessage. A second start before a stop or cancel returns WrongState with id 0.
    /// </summary>
    public int StartRecordAudioMessage(string recvId, int chatType, out ulong requestId)
    {
        requestId = 0;
        if (!Ready("record")) return NotInit;
        if (_recording != 0) return (int)ImCode.WrongState;
        requestId = _recording = NextId();
        return 0;
    }

    public int StartOnlyAudioMessage(string recvId, int chatType, out ulong requestId) => StartRecordAudioMessage(recvId, chatType, out requestId);

    public int StopAudioMessage(string param)
    {
        if (!Ready("stop recording")) return NotInit;
        var id = _recording;
        if (id == 0) return (int)ImCode.WrongState;
        // Cleared before the request goes out, so a new recording can start while the answer is
        // pending; the callback uses the local copy of the old id.
        _recording = 0;
        // the service keeps the recording as a voice file and answers its recognised text
        OnlineHttp.Post(OnlineHttp.Url("im/audio", ("id", id.ToString(CultureInfo.InvariantCulture))), Encoding.UTF8.GetBytes(param ?? ""),
            a => _listener?.OnGetRecognizeSpeechText(OnlineHttp.Code(a), id, OnlineHttp.Str(a, "text")));
        return 0;
    }

    /// <summary>
    /// Forgets the open recording without telling the service. It also returns 0 when none was
    /// open, unlike StopAudioMessage.
    /// </summary>
    public int CancleAudioMessage()
    {
        if (!Ready("cancel recording")) return NotInit;
        _recording = 0;
        return 0;
    }

    /// <summary>
    /// A gift travels as an ordinary message of kind 8 and chat type 2, with a JSON body such as
    /// {"giftId":5,"giftCount":2}. Its outcome therefore arrives through OnSendMessageStatus, as
    /// for text.
    /// </summary>
    public int SendGift(string anchorId, string channel, int giftId, int giftCount, ImGiftParam extra, out ulong requestId)
        => Send(anchorId, 2, Encoding.UTF8.GetBytes(new JsonObject { ["giftId"] = giftId, ["giftCount"] = giftCount }.ToJsonString()), 8, out requestId);

    /// <summary>
    /// Same convention as _recording, 0 meaning none, but tracked separately, so a speech and a
    /// recorded message can be open together. Both draw their ids from NextId and so never share
    /// one.
    /// </summary>
    ulong _speech;

    public int StartAudioSpeech(out ulong requestId, bool translate)
    {
        requestId = 0;
        if (!Ready("speech")) return NotInit;
        if (_speech != 0) return (int)ImCode.WrongState;
        requestId = _speech = NextId();
        return 0;
    }

    public int StopAudioSpeech()
    {
        if (!Ready("stop speech")) return NotInit;
        var id = _speech;
        if (id == 0) return (int)ImCode.WrongState;
        _speech = 0;
        // On a failed request the listener still gets its call, with NetworkError, empty strings
        // and zero duration and size.
        OnlineHttp.Post(OnlineHttp.Url("im/speech", ("id", id.ToString(CultureInfo.InvariantCulture))), null, a => _listener?.OnStopAudioSpeechStatus(
            OnlineHttp.Code(a), id, OnlineHttp.Str(a, "url"), OnlineHttp.Int(a, "duration"), OnlineHttp.Int(a, "size"), "", OnlineHttp.Str(a, "text")));
        return 0;
    }

    public int SetOnlyRecognizeSpeechText(bool only) => Ready("recognition switch") ? 0 : NotInit;

    /// <summary>
    /// Accepts 0 to 5 inclusive, so 6 or -1 gives InvalidParam; the initialisation check comes
    /// first.
    /// </summary>
    public int SetSpeechRecognizeLanguage(int language) => Ready("recognition language") ? (language is >= 0 and <= 5 ? 0 : (int)ImCode.InvalidParam) : NotInit;

    public int DownloadAudioFile(ulong requestId, string savePath)
    {
        if (!Ready("download")) return NotInit;
        // The voice file is addressed by the id of the request that made it. Any failed download,
        // including a disk error, is reported as NetworkError because Download only passes back
        // true or false.
        OnlineHttp.Download(OnlineHttp.Url("im/voice/" + requestId.ToString(CultureInfo.InvariantCulture) + ".wav"), savePath,
            ok => _listener?.OnDownload(ok ? 0 : (int)ImCode.NetworkError, requestId, savePath));
        return 0;
    }

    public int DownloadFileByUrl(string url, string savePath, int fileType)
    {
        if (!Ready("download")) return NotInit;
        if (string.IsNullOrEmpty(savePath)) return (int)ImCode.InvalidParam;
        // The address is used exactly as given, without Url, so it must be absolute; the callback
        // returns it together with the save path to identify the transfer.
        OnlineHttp.Download(url, savePath, ok => _listener?.OnDownloadByUrl(ok ? 0 : (int)ImCode.NetworkError, url, savePath));
        return 0;
    }

    public void OnPause(bool pauseReceiveMessage) => _paused = pauseReceiveMessage;

    public void OnResume() => _paused = false;

    /// <summary>Whether message reception is paused (the application is in the background).</summary>
    public bool Paused => _paused;
}

/// <summary>
/// The voice SDK of a desktop run: channels on the loopback online service, whose scripted "OnEvent" texts come
/// back as engine messages to the named object. Unconfigured, or before its initialisation, it answers the
/// not-initialised code and logs.
/// </summary>
public sealed class LoopbackVoiceSdk : IVoiceSdk
{
    string _receiver = "";
    bool _inited;
    /// <summary>
    /// Empty means no channel; InChannel uses this to choose between WrongState and 0.
    /// </summary>
    string _channel = "";
    int _nextRest;

    const int NotInit = (int)VoiceCode.NotInitialised;

    bool Ready(string what)
    {
        if (OnlineSettings.Unconfigured("voice " + what)) return false;
        if (_inited) return true;
        ReleaseLogger.LogWarning("Online", 3, "Admin", "voice " + what + ": not initialised");
        return false;
    }

    /// <summary>
    /// The receiver is looked up by name for each message, so the object may be created or replaced
    /// after SetCallbackObject. If it is missing, the message is dropped with a warning; if it
    /// exists but has no such method, DontRequireReceiver keeps that from being an error.
    /// </summary>
    void Send(string method, string text)
    {
        var go = GameObject.Find(_receiver);
        if (go == null) ReleaseLogger.LogWarning("Online", 3, "Admin", "voice: no receiver object " + _receiver);
        else go.SendMessage(method, text, SendMessageOptions.DontRequireReceiver);
    }

    public void SetCallbackObject(string objectName) => _receiver = objectName ?? "";

    public int Init(string appKey, string appSecret, int region, string extRegion, bool flag)
    {
        if (OnlineSettings.Unconfigured("voice init")) return NotInit;
        if (string.IsNullOrEmpty(appKey)) return (int)VoiceCode.InvalidParam;
        _inited = true;
        // Queued so that the event is delivered through the dispatcher rather than from inside
        // Init.
        MainThreadDispatcher.Instance.Post(() => Send("OnEvent", "0,0,,"));
        return 0;
    }

    /// <summary>
    /// Dropping the flag makes later calls answer NotInitialised until Init succeeds again; a
    /// second UnInit in a row gets that code too.
    /// </summary>
    public int UnInit()
    {
        if (!Ready("shutdown")) return NotInit;
        _inited = false;
        _channel = "";
        return 0;
    }

    public void SetAutoSendStatus(bool autoSend)
    {
    }

    public int JoinChannelSingleMode(string userId, string channelId, int role, bool checkRoomExist) => Join(userId, channelId, role);

    public int JoinChannelMultiMode(string userId, string channelId, int role, bool checkRoomExist) => Join(userId, channelId, role);

    int Join(string userId, string channelId, int role)
    {
        if (!Ready("join")) return NotInit;
        if (string.IsNullOrEmpty(userId) || string.IsNullOrEmpty(channelId)) return (int)VoiceCode.InvalidParam;
        // Set before the service answers, so calls that need a channel work right after a join
        // returns 0. There is one name only, so a further join replaces it, in multi mode as well.
        _channel = channelId;
        OnlineHttp.Post(OnlineHttp.Url("voice/join", ("user", userId), ("room", channelId), ("role", role.ToString(CultureInfo.InvariantCulture))), null, a =>
        {
            // Each string in "events" becomes one OnEvent message, in array order; other element
            // types are skipped. A failed request has no array and so raises no event.
            if (a?["events"] is not JsonArray events) return;
            foreach (var e in events)
                if (e is JsonValue v && v.TryGetValue<string>(out var text)) Send("OnEvent", text);
        });
        return 0;
    }

    public int LeaveChannelAll()
    {
        if (!Ready("leave")) return NotInit;
        _channel = "";
        return 0;
    }

    /// <summary>
    /// Only checks that the file exists: a missing path gives InvalidParam, an existing one 0.
    /// </summary>
    public int PlayBackgroundMusic(string path, bool repeat) => Ready("music") ? (File.Exists(path) ? 0 : (int)VoiceCode.InvalidParam) : NotInit;

    public int StopBackgroundMusic() => Ready("music") ? 0 : NotInit;

    public int SetBackgroundMusicVolume(int volume) => Ready("music") ? 0 : NotInit;

    public bool SpeakerMute { get; set; }
    public bool MicrophoneMute { get; set; }
    public bool MobileNetWorkEnabled { get; set; } = true;

    int _volume = 100;

    public int Volume
    {
        get => _volume;
        // Out-of-range values are pulled to the nearest limit instead of being refused: 150 is
        // stored as 100 and -5 as 0.
        set => _volume = Math.Clamp(value, 0, 100);
    }

    public int SetHeadsetMonitorOn(bool micEnabled, bool bgmEnabled) => Ready("headset") ? 0 : NotInit;

    /// <summary>The members whose speaker this side muted.</summary>
    public readonly HashSet<string> MutedSpeakers = new(StringComparer.Ordinal);

    public int SetOtherMicMute(string userId, bool mute) => InChannel("member microphone");

    public int SetOtherSpeakerMute(string userId, bool mute)
    {
        int code = InChannel("member speaker");
        if (code == 0)
        {
            if (mute) MutedSpeakers.Add(userId);
            else MutedSpeakers.Remove(userId);
        }
        return code;
    }

    public int SetListenOtherVoice(string userId, bool isOn) => InChannel("member voice");

    /// <summary>
    /// Initialisation is tested before the channel, so the caller gets NotInitialised, then
    /// WrongState without a channel, then 0. ReleaseMicSync and ResumeMicSync reduce this to true
    /// for 0 and false otherwise.
    /// </summary>
    int InChannel(string what) => !Ready(what) ? NotInit : _channel.Length == 0 ? (int)VoiceCode.WrongState : 0;

    public int SetReleaseMicWhenMute(bool enabled) => Ready("microphone release") ? 0 : NotInit;

    public bool ReleaseMicSync() => InChannel("microphone") == 0;

    public bool ResumeMicSync() => InChannel("microphone") == 0;

    public int RequestRestApi(string command, string queryBody, out int requestId)
    {
        requestId = 0;
        if (!Ready("server request")) return NotInit;
        // Ids count up from 1 within this instance, so the 0 set above marks a refused request.
        requestId = ++_nextRest;
        // The whole answer is passed on as JSON text; without one the receiver gets "{}", so it
        // always has an object to parse.
        OnlineHttp.Post(OnlineHttp.Url("voice/rest", ("command", command)), Encoding.UTF8.GetBytes(queryBody ?? ""),
            a => Send("OnRequestRestApi", a?.ToJsonString() ?? "{}"));
        return 0;
    }
}

/// <summary>
/// The object storage of a desktop run: a folder of the loopback online service. Requests carry the secret id and
/// a signature made with the secret key, never the key itself. Unconfigured it answers the not-initialised code.
/// </summary>
public sealed class LoopbackObjectStorage : IObjectStorage
{
    public const int NotInitialisedCode = -10001;

    public IObjectStorageClient CreateClient(string appId, string secretId, string secretKey, int timeoutSeconds) => new Client(appId, secretId, secretKey);

    /// <summary>
    /// Shaped as JSON with "code" and "message", like the local failures of PutObject, so callers
    /// can read it the same way.
    /// </summary>
    static string NotInit() => new JsonObject { ["code"] = NotInitialisedCode, ["message"] = "storage client not initialised" }.ToJsonString();

    sealed class Client(string appId, string secretId, string secretKey) : IObjectStorageClient
    {
        /// <summary>
        /// Produces the secret id, a colon and the HMAC-SHA1 of the path as 40 lowercase hex
        /// digits. The signed string must be the same relative path that is passed to Url, since a
        /// signature over a different spelling would not match the request.
        /// </summary>
        string Sign(string path)
        {
            using var h = new HMACSHA1(Encoding.UTF8.GetBytes(secretKey ?? ""));
            return secretId + ":" + Convert.ToHexString(h.ComputeHash(Encoding.UTF8.GetBytes(path))).ToLowerInvariant();
        }

        public string PutObject(string bucket, string remotePath, string localFile)
        {
            if (OnlineSettings.Unconfigured("storage upload")) return NotInit();
            // Each segment is escaped on its own so that the slashes stay separators: bucket "b"
            // with "/a b/c.txt" gives "storage/b/a%20b/c.txt". Escaping the whole path at once
            // would turn the slashes into %2F.
            var path = "storage/" + Uri.EscapeDataString(bucket) + "/" + string.Join('/', remotePath.TrimStart('/').Split('/').Select(Uri.EscapeDataString));
            byte[] body;
            try
            {
                body = File.ReadAllBytes(localFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable local file ends the upload before any request and is reported with
                // code -1, as is a missing answer below; the message tells the two apart.
                return new JsonObject { ["code"] = -1, ["message"] = e.Message }.ToJsonString();
            }
            return OnlineHttp.PostNow(OnlineHttp.Url(path, ("app", appId)), body, Sign(path)) ?? new JsonObject { ["code"] = -1, ["message"] = "no answer" }.ToJsonString();
        }

        public string DeleteObject(string bucket, string remotePath)
        {
            if (OnlineSettings.Unconfigured("storage delete")) return NotInit();
            var path = "storage-delete/" + Uri.EscapeDataString(bucket) + "/" + remotePath.TrimStart('/');
            // Blocks like the upload, but a missing answer comes back as an empty string rather
            // than JSON, so callers must allow for that before parsing.
            return OnlineHttp.PostNow(OnlineHttp.Url(path), Array.Empty<byte>(), Sign(path)) ?? "";
        }
    }
}
