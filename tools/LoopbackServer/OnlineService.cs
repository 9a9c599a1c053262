using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Tools.Loopback;

/// <summary>
/// The online services a desktop client's stand-ins talk to, under "/online/" on the loopback server: chat login,
/// rooms and messages, voice messages as generated WAV files, scripted voice "OnEvent" texts, a storage folder that
/// answers the stored file's address, the game's own upload form, and a sample avatar picture. Everything is kept
/// in memory for the server's life.
/// </summary>
public sealed class OnlineService
{
    readonly Func<string> _origin;
    readonly ConcurrentDictionary<string, byte> _users = new();
    readonly ConcurrentDictionary<string, ConcurrentDictionary<string, byte>> _rooms = new();
    readonly ConcurrentDictionary<string, byte[]> _stored = new();
    readonly ConcurrentDictionary<string, string> _recognised = new();
    int _messages, _uploads, _voiceDownloads, _avatarRequests;

    public OnlineService(Func<string> origin) => _origin = origin;

    /// <summary>Bytes the stored files may hold together; the oldest go to make room.</summary>
    public long MaxStoredBytes { get; set; } = 64L << 20;

    // the stored keys, oldest first, each once; guarded by itself
    readonly LinkedList<string> _storedOrder = new();
    readonly Dictionary<string, LinkedListNode<string>> _storedAt = new();
    long _storedBytes, _droppedSinceCollect;

    void Store(string key, byte[] body)
    {
        bool collect;
        lock (_storedOrder)
        {
            Forget(key);
            // a file larger than the bound is not kept, and costs the others nothing
            if (body.Length <= MaxStoredBytes)
            {
                while (_storedBytes + body.Length > MaxStoredBytes && _storedOrder.First is { } oldest) Forget(oldest.Value);
                _stored[key] = body;
                _storedAt[key] = _storedOrder.AddLast(key);
                _storedBytes += body.Length;
            }
            // what was dropped is garbage on the large-object heap, which the collector leaves for long: given back
            // each time half the bound has been dropped, the process holds about the bound and not a multiple of it
            collect = _droppedSinceCollect >= MaxStoredBytes / 2 && _droppedSinceCollect >= 1 << 20;
            if (collect) _droppedSinceCollect = 0;
        }
        if (collect)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
    }

    // under the order's lock: the stored file of the key goes
    void Forget(string key)
    {
        if (_storedAt.Remove(key, out var node)) _storedOrder.Remove(node);
        if (_stored.TryRemove(key, out var old))
        {
            _storedBytes -= old.Length;
            _droppedSinceCollect += old.Length;
        }
    }

    /// <summary>Files stored now.</summary>
    public int StoredFiles
    {
        get
        {
            lock (_storedOrder) return _storedOrder.Count;
        }
    }

    /// <summary>Bytes held by the stored files now.</summary>
    public long StoredBytes
    {
        get
        {
            lock (_storedOrder) return _storedBytes;
        }
    }

    public int Messages => Volatile.Read(ref _messages);
    public int Uploads => Volatile.Read(ref _uploads);
    public int VoiceDownloads => Volatile.Read(ref _voiceDownloads);
    public int AvatarRequests => Volatile.Read(ref _avatarRequests);
    public bool IsLoggedIn(string user) => _users.ContainsKey(user);
    public IReadOnlyCollection<string> Members(string room) => _rooms.TryGetValue(room, out var m) ? m.Keys.ToArray() : Array.Empty<string>();
    public byte[]? Stored(string path) => _stored.TryGetValue(path, out var b) ? b : null;
    /// <summary>The last multipart body the upload form received.</summary>
    public byte[] LastForm { get; private set; } = Array.Empty<byte>();
    public Action<string>? Log { get; set; }

    /// <summary>The events a voice channel join answers with, "{room}" and "{user}" filled in.</summary>
    public string[] VoiceEvents { get; set; } = { "16,0,{room},{user}", "61,0,{room},hello,voice", "2,0,{room}" };

    /// <summary>Seconds of the generated voice messages.</summary>
    public float VoiceSeconds { get; set; } = 0.4f;

    static (int, string, byte[]) Json(JsonObject o) => (200, "application/json", Encoding.UTF8.GetBytes(o.ToJsonString()));

    static JsonObject Ok() => new() { ["code"] = 0 };

    public (int status, string type, byte[] body) Answer(string method, string path, string query, byte[] body)
    {
        string F(string k) => Http.Field(query, k);
        switch (path)
        {
            case "/online/im/login":
                if (F("user").Length == 0) return Json(new JsonObject { ["code"] = 3 });
                _users[F("user")] = 0;
                Log?.Invoke("chat login of " + F("user"));
                return Json(Ok());
            case "/online/im/join":
            case "/online/im/leave":
                if (!_users.ContainsKey(F("user"))) return Json(new JsonObject { ["code"] = 2 });
                var members = _rooms.GetOrAdd(F("room"), _ => new());
                if (path.EndsWith("join", StringComparison.Ordinal)) members[F("user")] = 0;
                else members.TryRemove(F("user"), out _);
                Log?.Invoke(F("user") + (path.EndsWith("join", StringComparison.Ordinal) ? " joined " : " left ") + F("room"));
                return Json(Ok());
            case "/online/im/message":
                Interlocked.Increment(ref _messages);
                return Json(Ok());
            case "/online/im/audio":
                _recognised[F("id")] = "loopback voice " + F("id");
                return Json(new JsonObject { ["code"] = 0, ["text"] = "loopback voice " + F("id") });
            case "/online/im/speech":
            {
                var wav = Voice();
                return Json(new JsonObject
                {
                    ["code"] = 0, ["url"] = _origin() + "/online/im/voice/" + F("id") + ".wav", ["duration"] = (int)Math.Ceiling(VoiceSeconds),
                    ["size"] = wav.Length, ["text"] = "loopback speech " + F("id"),
                });
            }
            case "/online/voice/join":
            {
                var events = new JsonArray();
                foreach (var e in VoiceEvents) events.Add(e.Replace("{room}", F("room")).Replace("{user}", F("user")));
                Log?.Invoke("voice channel " + F("room") + " joined by " + F("user"));
                return Json(new JsonObject { ["code"] = 0, ["events"] = events });
            }
            case "/online/voice/rest":
                return Json(new JsonObject { ["code"] = 0, ["command"] = F("command"), ["body"] = Encoding.UTF8.GetString(body) });
            case "/online/upload":
            {
                Interlocked.Increment(ref _uploads);
                LastForm = body;
                var name = "upload_" + Uploads.ToString(CultureInfo.InvariantCulture) + ".jpg";
                Store("uploads/" + name, body);
                var kind = FormField(body, "business_type");
                return (200, "application/json", Encoding.UTF8.GetBytes(new JsonObject
                {
                    ["status"] = 0, ["data"] = new JsonObject { ["url"] = _origin() + "/online/storage/uploads/" + name, ["business_type"] = kind },
                }.ToJsonString()));
            }
            case "/online/avatar.png":
                Interlocked.Increment(ref _avatarRequests);
                return (200, "image/png", Avatar());
        }
        if (path.StartsWith("/online/im/voice/", StringComparison.Ordinal) && path.EndsWith(".wav", StringComparison.Ordinal))
        {
            Interlocked.Increment(ref _voiceDownloads);
            return (200, "audio/x-wav", Voice());
        }
        if (path.StartsWith("/online/storage/", StringComparison.Ordinal))
        {
            var key = Uri.UnescapeDataString(path["/online/storage/".Length..]);
            if (method == "POST")
            {
                Store(key, body);
                Interlocked.Increment(ref _uploads);
                return Json(new JsonObject { ["code"] = 0, ["data"] = new JsonObject { ["access_url"] = _origin() + path } });
            }
            return _stored.TryGetValue(key, out var bytes) ? (200, "application/octet-stream", bytes) : (404, "text/plain", "not found"u8.ToArray());
        }
        if (path.StartsWith("/online/storage-delete/", StringComparison.Ordinal))
        {
            lock (_storedOrder) Forget(Uri.UnescapeDataString(path["/online/storage-delete/".Length..]));
            return Json(Ok());
        }
        return (404, "text/plain", "not found"u8.ToArray());
    }

    // the value of a text field of a multipart form
    static string FormField(byte[] body, string name)
    {
        // searched in the bytes: a text of a large upload would be a copy twice its size
        var marker = Encoding.UTF8.GetBytes("name=\"" + name + "\"\r\n\r\n");
        int at = body.AsSpan().IndexOf(marker);
        if (at < 0) return "";
        at += marker.Length;
        int end = body.AsSpan(at).IndexOf("\r\n"u8);
        return end < 0 ? "" : Encoding.UTF8.GetString(body, at, end);
    }

    /// <summary>A short tone: the voice message every request id plays.</summary>
    public byte[] Voice()
    {
        const int rate = 8000;
        var samples = new float[(int)(rate * VoiceSeconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        return WavUtility.Encode(samples, 1, rate);
    }

    /// <summary>A 200 x 100 picture with a round face in its middle, so that a centred square cut shows it whole.</summary>
    public static byte[] Avatar()
    {
        const int w = 200, h = 100;
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = x - w / 2 + 0.5f, dy = y - h / 2 + 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                Color32 c = x < 50 || x >= 150 ? new Color32(200, 40, 40, 255) : new Color32(30, 60, 110, 255);
                if (r < 46) c = new Color32(250, 200, 80, 255);
                // two eyes and a mouth
                if (MathF.Abs(dy - 12) < 5 && (MathF.Abs(dx - 15) < 5 || MathF.Abs(dx + 15) < 5)) c = new Color32(40, 30, 20, 255);
                if (dy < -10 && dy > -18 && MathF.Abs(dx) < 20) c = new Color32(160, 50, 40, 255);
                px[y * w + x] = c;
            }
        return new PngCodec().EncodePng(px, w, h);
    }
}
