/*
 * Speaks HTTP/1.1 by hand over a loopback TcpListener, which lets it send answers that are cut
 * short, stalled or contradictory. The constructor starts the accept loop, and each accepted
 * client gets its own Handle task, which reads one request, picks an answer by method and path,
 * and closes the connection. AddPatch and AddSubPackage fill the file table that both the list
 * replies and the "/res/" downloads read, so the sizes and MD5s listed come from the same bytes
 * that are served. Spend decides whether a file's fault applies to the request in hand. Handler
 * tasks run at the same time as the owner's calls, so shared state sits in concurrent collections
 * or behind locks. Dispose cancels the token that the accept loop and stalled answers wait on.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Tools.Update;

/// <summary>One request as the host saw it.</summary>
public sealed record UpdateRequest(string Method, string Path, string? Range, string? IfRange, string Body, int Status);

/// <summary>
/// The update host on 127.0.0.1: "GET /gateway" (the game server and the resource address), "POST /version" (checks
/// the signed query, answers the patches newer than "request_ver", or -1), "GET /subpackage" (the sub-package list), and "GET /res/NAME" with byte ranges,
/// "If-Range" and 416, each file with its faults, or a redirect. One request per connection; over TLS when given a
/// certificate. Usable in-process by tests.
/// </summary>
public sealed class UpdateServer : IDisposable
{
    sealed class Served
    {
        /// <summary>
        /// Compared with the client's version only when IsPatch is true; sub-package entries leave
        /// it empty.
        /// </summary>
        public required string Version;
        public byte[] Bytes = [];
        public string ETag = "";
        public int Generation;

        /// <summary>False for a file the version reply never lists (a sub-package or its index).</summary>
        public bool IsPatch = true;
    }

    /// <summary>
    /// Bound to the loopback address only, so other machines cannot connect.
    /// </summary>
    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keyed by the plain, unescaped file name; adding a name again replaces its entry and starts
    /// at generation 0.
    /// </summary>
    readonly ConcurrentDictionary<string, Served> _files = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<UpdateRequest> _requests = new();
    /// <summary>
    /// Null means plain HTTP; the same field picks the scheme in Url, so the addresses handed to
    /// clients match what the socket speaks.
    /// </summary>
    readonly X509Certificate2? _tls;

    public int Port { get; }
    public string Url => (_tls != null ? "https" : "http") + "://127.0.0.1:" + Port;
    public string VersionUrl => Url + "/version";
    public string GatewayUrl => Url + "/gateway";
    public string ResourceUrl => Url + "/res";

    /// <summary>The game server the gateway names.</summary>
    public string GameHost { get; set; } = "127.0.0.1";
    public int GamePort { get; set; } = 9001;

    /// <summary>Per file name: its fault.</summary>
    public ConcurrentDictionary<string, FileFault> Faults { get; } = new(StringComparer.Ordinal);

    /// <summary>Per file name: the address its requests are sent on to with a 302.</summary>
    public ConcurrentDictionary<string, string> Redirects { get; } = new(StringComparer.Ordinal);

    /// <summary>A text answered to every version request in place of the real answer (tests of bad answers).</summary>
    public string? VersionReply { get; set; }

    /// <summary>The signing salt; the client's default unless told.</summary>
    public string Salt { get; set; } = Network.HttpPostSignUtils.DefaultSalt;

    /// <summary>
    /// Called from handler tasks, possibly several at once, so the callback must cope with
    /// concurrent calls.
    /// </summary>
    public Action<string>? Log { get; set; }
    /// <summary>Told of what made the server drop a client.</summary>
    public Action<Exception>? Dropped { get; set; }

    /// <summary>
    /// A snapshot: requests that arrive later do not show up in a list already taken.
    /// </summary>
    public IReadOnlyList<UpdateRequest> Requests => _requests.ToArray();

    /// <summary>Each answer that went silent mid-body: the file and the body bytes sent before it did, oldest first.</summary>
    public IReadOnlyList<(string Name, long Sent)> Stalls
    {
        get
        {
            lock (_stalls) return _stalls.ToArray();
        }
    }

    /// <summary>
    /// Guarded by a lock on itself, since File adds to it from handler tasks while a watcher reads
    /// Stalls.
    /// </summary>
    readonly List<(string Name, long Sent)> _stalls = new();

    /// <summary>The last version query's pairs, decoded.</summary>
    public IReadOnlyDictionary<string, string> LastQuery { get; private set; } = new Dictionary<string, string>();

    public UpdateServer(int port = 0, X509Certificate2? tls = null)
    {
        _tls = tls;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        // Read back after Start, because with port 0 the system picks a free port and only the
        // bound endpoint knows its number.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Not awaited: the loop runs until Dispose. It comes last so that the listener, the port
        // and the certificate are set before a client can be handled.
        _ = AcceptLoop();
    }

    /// <summary>Serves a patch package of the version under its name; the version reply lists it.</summary>
    public void AddPatch(string name, string version, byte[] bytes)
        => _files[name] = new Served { Version = version, Bytes = bytes, ETag = Tag(bytes, 0) };

    /// <summary>
    /// Kept in order of addition, which the unordered file table cannot give; lock on it for both
    /// adding and listing.
    /// </summary>
    readonly List<(string name, byte[] archive, long originalSize, string indexName, byte[] index)> _subPackages = new();

    /// <summary>A text answered to every sub-package list request in place of the list of <see cref="AddSubPackage"/>.</summary>
    public string? SubPackageReply { get; set; }

    /// <summary>The list's "hasPatch".</summary>
    public int SubPackageHasPatch { get; set; }

    public string SubPackageUrl => Url + "/subpackage";

    /// <summary>The query of the last sub-package list request, as sent.</summary>
    public string LastSubPackageQuery { get; private set; } = "";

    /// <summary>Serves a sub-package archive and its index file under their names; the sub-package list names both, in order.</summary>
    public void AddSubPackage(string name, byte[] archive, long originalSize, string indexName, byte[] index)
    {
        lock (_subPackages) _subPackages.Add((name, archive, originalSize, indexName, index));
        // Both entries go into the same table as patches, with IsPatch false to keep them out of
        // the version reply while "/res/" still serves them.
        _files[name] = new Served { Version = "", Bytes = archive, ETag = Tag(archive, 0), IsPatch = false };
        _files[indexName] = new Served { Version = "", Bytes = index, ETag = Tag(index, 0), IsPatch = false };
    }

    /// <summary>
    /// Builds the two lists in step, so the entry at a given position in "subPackageList" belongs
    /// to the one at that position in "md5FileList". MD5s are computed anew for each request.
    /// </summary>
    string SubPackageList()
    {
        var packages = new JsonArray();
        var indexes = new JsonArray();
        lock (_subPackages)
        {
            foreach (var p in _subPackages)
            {
                // Sizes are written as strings here, 300 bytes as "300", unlike the numeric "size"
                // in the version reply. The size before packing is what the caller passed in.
                packages.Add(new JsonObject { ["name"] = p.name, ["md5"] = Md5(p.archive), ["size"] = p.archive.Length.ToString(CultureInfo.InvariantCulture), ["originalSize"] = p.originalSize.ToString(CultureInfo.InvariantCulture), ["version"] = "1" });
                // An index is served unpacked, so its size and original size are the same number.
                indexes.Add(new JsonObject { ["name"] = p.indexName, ["md5"] = Md5(p.index), ["size"] = p.index.Length.ToString(CultureInfo.InvariantCulture), ["originalSize"] = p.index.Length.ToString(CultureInfo.InvariantCulture), ["version"] = "1" });
            }
        }
        // The domain ends in a slash, so joining it to a listed name gives the file's "/res/"
        // address.
        return new JsonObject
        {
            ["status"] = 0,
            ["message"] = "",
            ["data"] = new JsonObject
            {
                ["domain"] = ResourceUrl + "/",
                ["resource_list"] = new JsonObject { ["subPackageList"] = packages, ["md5FileList"] = indexes, ["hasPatch"] = SubPackageHasPatch },
            },
        }.ToJsonString();
    }

    /// <summary>
    /// Gives 32 lowercase hex digits. The signature check compares this text exactly, so a change
    /// of case would refuse clients that sign in lowercase.
    /// </summary>
    public static string Md5(byte[] b) => Convert.ToHexStringLower(MD5.HashData(b));

    /// <summary>
    /// The quotes are part of the tag, since If-Range is compared with the whole text. The
    /// generation lets the tag change while the bytes stay the same: "-0" becomes "-1" after one
    /// Change fault.
    /// </summary>
    static string Tag(byte[] b, int generation) => "\"" + Md5(b)[..16] + "-" + generation + "\"";

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            // Not awaited, so a stalled or slowed download does not keep other clients from being
            // accepted.
            _ = Task.Run(() => Handle(client));
        }
    }

    async Task Handle(TcpClient client)
    {
        // Disposing the client closes the connection, which is how a truncated body ends before
        // its announced length.
        using (client)
        {
            try
            {
                client.NoDelay = true;
                Stream stream = client.GetStream();
                if (_tls != null)
                {
                    var ssl = new SslStream(stream);
                    await ssl.AuthenticateAsServerAsync(_tls, false, false);
                    stream = ssl;
                }
                // A null head means the client closed early or sent no blank line within the
                // limit; it gets no answer and no entry in Requests.
                var head = await ReadHead(stream);
                if (head == null) return;
                var lines = head.Split("\r\n");
                var first = lines[0].Split(' ');
                if (first.Length < 2) return;
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var l in lines.Skip(1))
                {
                    // Splits at the first colon only, so values may hold colons themselves. Names
                    // match in any case, and a repeated header keeps its last value.
                    int c = l.IndexOf(':');
                    if (c > 0) headers[l[..c].Trim()] = l[(c + 1)..].Trim();
                }
                var body = "";
                // Only lengths from 1 to 1048575 are read; with any other or unreadable value the
                // body stays empty and the request is still answered.
                if (headers.TryGetValue("Content-Length", out var cl) && int.TryParse(cl, out var n) && n is > 0 and < 1 << 20)
                {
                    var buf = new byte[n];
                    await stream.ReadExactlyAsync(buf, _stop.Token);
                    body = Encoding.UTF8.GetString(buf);
                }
                var (method, path) = (first[0], first[1]);
                int q = path.IndexOf('?');
                var query = q < 0 ? "" : path[(q + 1)..];
                // The query is cut off before routing, so paths match with or without one, and
                // Requests holds the bare path.
                if (q >= 0) path = path[..q];
                headers.TryGetValue("Range", out var range);
                headers.TryGetValue("If-Range", out var ifRange);
                int status;
                if (method == "GET" && path == "/gateway") status = await Json(stream, Gateway());
                else if (method == "GET" && path == "/subpackage")
                {
                    LastSubPackageQuery = query;
                    status = await Json(stream, SubPackageReply ?? SubPackageList());
                }
                else if (method == "POST" && path == "/version") status = await Json(stream, Version(body.Length > 0 ? body : query));
                else if (method == "GET" && path.StartsWith("/res/", StringComparison.Ordinal))
                {
                    // a file's request is on the list once its head is sent (a stalled body may never end)
                    status = await File(stream, path[5..], range, ifRange, st => _requests.Enqueue(new UpdateRequest(method, path, range, ifRange, body, st)));
                }
                else status = await Plain(stream, 404, "Not Found");
                // Files are left out here because File has already recorded them through its
                // callback; without the test they would be listed twice.
                if (!path.StartsWith("/res/", StringComparison.Ordinal)) _requests.Enqueue(new UpdateRequest(method, path, range, ifRange, body, status));
                Log?.Invoke($"{method} {path}{(range != null ? " " + range : "")} -> {status}");
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or System.Security.Authentication.AuthenticationException)
            {
                // the client went away
            }
            catch (Exception e)
            {
                // a request it cannot read costs only that client
                Log?.Invoke("dropped a client: " + e.Message);
                Dropped?.Invoke(e);
            }
        }
    }

    /// <summary>
    /// Reads one byte at a time so that nothing past the blank line is taken from the stream; the
    /// body is read from the same stream afterwards. Returns the head without its closing blank
    /// line, or null at end of stream or after 16384 characters.
    /// </summary>
    static async Task<string?> ReadHead(Stream s)
    {
        var sb = new StringBuilder();
        var one = new byte[1];
        while (sb.Length < 16384)
        {
            if (await s.ReadAsync(one) == 0) return null;
            sb.Append((char)one[0]);
            if (sb.Length >= 4 && sb[^1] == '\n' && sb[^2] == '\r' && sb[^3] == '\n' && sb[^4] == '\r') return sb.ToString(0, sb.Length - 4);
        }
        return null;
    }

    string Gateway() => new JsonObject
    {
        ["status"] = 0,
        ["message"] = "",
        ["data"] = new JsonObject
        {
            ["host"] = GameHost,
            ["port"] = GamePort,
            ["area_id"] = 1,
            ["resource_url"] = ResourceUrl,
            ["server_list"] = new JsonArray(new JsonObject { ["host"] = GameHost, ["port"] = GamePort }),
        },
    }.ToJsonString();

    /// <summary>
    /// Splits at the first '=' only, so "a=b=c" gives "a" the value "b=c"; a part without '=' gets
    /// an empty value and a repeated key keeps its last. A '+' stays a plus, as UnescapeDataString
    /// decodes only percent escapes.
    /// </summary>
    static Dictionary<string, string> Pairs(string form)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in form.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=', 2);
            d[Uri.UnescapeDataString(kv[0])] = kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        return d;
    }

    string Version(string form)
    {
        var pairs = Pairs(form);
        // Set before the signature is checked, so a refused query can be inspected too.
        LastQuery = pairs;
        var plain = new StringBuilder();
        // Signs the decoded pairs in ordinal key order, whatever order they came in, each followed
        // by '&': "b=2&a=1" becomes "a=1&b=2&", then the salt. The last '&' is part of the signed
        // text.
        foreach (var k in pairs.Keys.Where(k => k != "sign").OrderBy(k => k, StringComparer.Ordinal)) plain.Append(k).Append('=').Append(pairs[k]).Append('&');
        var expected = Md5(Encoding.UTF8.GetBytes(plain + Salt));
        if (!pairs.TryGetValue("sign", out var sign) || sign != expected)
            return new JsonObject { ["status"] = 1001, ["message"] = "The request's signature is wrong" }.ToJsonString();
        // Comes after the signature check, so a wrongly signed request still gets status 1001 and
        // not this text.
        if (VersionReply != null) return VersionReply;
        var have = pairs.GetValueOrDefault("request_ver", "");
        var list = new JsonArray();
        foreach (var (name, f) in _files.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // Leaves out sub-package files and patches that are not strictly newer than the
            // client's version. The list is ordered by file name, not by version.
            if (!f.IsPatch || Zorv.VersionNumber.Compare(f.Version, have) <= 0) continue;
            // The fault is looked up without Spend, so WrongMd5 applies to each version reply for
            // as long as it is set, whatever its Times.
            var md5 = Faults.TryGetValue(name, out var fault) && fault.Kind == FaultKind.WrongMd5 ? new string('0', 32) : Md5(f.Bytes);
            list.Add(new JsonObject { ["ver"] = f.Version, ["res_name"] = name, ["update_way"] = 0, ["size"] = f.Bytes.Length, ["md5"] = md5 });
        }
        if (list.Count == 0) return new JsonObject { ["status"] = -1, ["message"] = "" }.ToJsonString();
        return new JsonObject
        {
            ["status"] = 0,
            ["message"] = "",
            ["data"] = new JsonObject { ["type"] = "res", ["res_list"] = list, ["bin_url"] = "" },
        }.ToJsonString();
    }

    static async Task<int> Json(Stream s, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n"));
        await s.WriteAsync(bytes);
        return 200;
    }

    /// <summary>
    /// Any extra header must end with its own line break, because it is placed straight before
    /// Content-Length.
    /// </summary>
    static async Task<int> Plain(Stream s, int status, string reason, string extra = "")
    {
        await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\n{extra}Content-Length: 0\r\nConnection: close\r\n\r\n"));
        return status;
    }

    /// <summary>
    /// Returns the name's fault if it is one of the given kinds and has uses left, and takes one
    /// use: with Times at 2, two calls get it and the third gets null. Call it only where the fault
    /// will act, as asking spends it.
    /// </summary>
    FileFault? Spend(string name, params FaultKind[] kinds)
    {
        if (!Faults.TryGetValue(name, out var f) || !kinds.Contains(f.Kind)) return null;
        // A rate limit is not counted; it holds for as long as it is set.
        if (f.Kind == FaultKind.Rate) return f;
        // Parallel requests for one file share the fault object, so the check and the decrement
        // must be one step.
        lock (f)
        {
            if (f.Times <= 0) return null;
            f.Times--;
            return f;
        }
    }

    async Task<int> File(Stream s, string name, string? range, string? ifRange, Action<int> headSent)
    {
        // Tested first, so a redirect needs no registered file and spends no fault.
        if (Redirects.TryGetValue(name, out var to))
        {
            headSent(302);
            return await Plain(s, 302, "Found", "Location: " + to + "\r\n");
        }
        // NotFound is spent only when the file exists, since an unknown name is a 404 anyway.
        if (!_files.TryGetValue(Uri.UnescapeDataString(name), out var file) || Spend(name, FaultKind.NotFound) != null)
        {
            headSent(404);
            return await Plain(s, 404, "Not Found");
        }
        var bytes = file.Bytes;
        long len = bytes.Length;
        long from = 0;
        bool partial = false;
        // Only the open form "bytes=N-" is honoured; "bytes=0-99", a signed number or a stale
        // If-Range falls through to a whole 200 answer. IgnoreRange is tested last, so it is spent
        // only on a range that would have been honoured.
        if (range != null && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-')
            && long.TryParse(range[6..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var start)
            && (ifRange == null || ifRange == file.ETag) && Spend(name, FaultKind.IgnoreRange) == null)
        {
            // For a 1000-byte file "bytes=1000-" already gets 416, with the length in
            // Content-Range so the client can tell it holds everything. An empty file gives 416
            // for any start.
            if (start >= len)
            {
                headSent(416);
                return await Plain(s, 416, "Range Not Satisfiable", $"Content-Range: bytes */{len}\r\n");
            }
            from = start;
            partial = true;
            // The answer starts elsewhere than asked, and Content-Range states that start
            // honestly, so the client can notice. It is capped at the last byte to keep the body
            // from being empty.
            if (Spend(name, FaultKind.WrongStart) is { } wrong) from = Math.Min(wrong.Mark(len), len - 1);
        }
        var headLine = partial ? "HTTP/1.1 206 Partial Content" : "HTTP/1.1 200 OK";
        var contentRange = partial ? $"Content-Range: bytes {from}-{len - 1}/{len}\r\n" : "";
        // Adds a second, smaller length before the true one: 990 and then 1000 for a whole
        // 1000-byte file.
        if (Spend(name, FaultKind.TwoLengths) != null) contentRange += $"Content-Length: {Math.Max(0, len - from - 10)}\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(
            $"{headLine}\r\nContent-Type: application/octet-stream\r\nETag: {file.ETag}\r\nAccept-Ranges: bytes\r\n{contentRange}Content-Length: {len - from}\r\nConnection: close\r\n\r\n"));
        // Reported before the body, so a request is recorded even if its body stalls or the client
        // leaves midway.
        headSent(partial ? 206 : 200);
        long end = len;
        var cut = Spend(name, FaultKind.Stall, FaultKind.Truncate, FaultKind.Change);
        if (cut != null)
        {
            long mark = cut.Mark(len, from);
            // With a mark of 400 in 1000 bytes, a request from 0 stops at 400 although the head
            // promised 1000. One from 400 or later gets the whole rest, except under Stall, which
            // then sends nothing at all.
            if (from < mark) end = mark;
            else if (cut.Kind != FaultKind.Stall) end = len;
            else end = from;
            if (cut.Kind == FaultKind.Change)
            {
                // The head has already gone out with the old tag, so a resume that sends it in
                // If-Range no longer matches and gets the whole file from byte 0.
                file.Generation++;
                file.ETag = Tag(bytes, file.Generation);
            }
        }
        var rate = Spend(name, FaultKind.Rate);
        await Send(s, bytes, from, end, rate?.Rate ?? 0);
        if (cut?.Kind == FaultKind.Stall)
        {
            // Recorded after Send returns, so a watcher that sees the entry knows those bytes were
            // written.
            lock (_stalls) _stalls.Add((name, end - from));
            // the answer never ends, so its request line never comes: a watcher learns of the stall from this one
            Log?.Invoke($"stalled {name} after {end - from} bytes");
            try
            {
                // Holds the connection open and silent until Dispose cancels the token; returning
                // would close it and turn the stall into a truncation.
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (OperationCanceledException)
            {
            }
        }
        return partial ? 206 : 200;
    }

    async Task Send(Stream s, byte[] bytes, long from, long end, long rate)
    {
        const int block = 64 * 1024;
        var started = DateTime.UtcNow;
        for (long p = from; p < end;)
        {
            // A limited rate is sent in twentieths of a second: 100000 bytes a second gives
            // 5000-byte blocks. The minimum of 1 keeps rates below 20 moving, as a zero block
            // would loop forever.
            int n = (int)Math.Min(rate > 0 ? Math.Min(block, Math.Max(1, rate / 20)) : block, end - p);
            await s.WriteAsync(bytes.AsMemory((int)p, n), _stop.Token);
            p += n;
            if (rate > 0)
            {
                // The due time is counted from the start and not from the last block, so time lost
                // in writes or late wake-ups is made up and the average rate holds.
                var due = started + TimeSpan.FromSeconds((double)(p - from) / rate);
                var wait = due - DateTime.UtcNow;
                if (wait > TimeSpan.Zero) await Task.Delay(wait, _stop.Token);
            }
        }
        await s.FlushAsync();
    }

    public void Dispose()
    {
        // Cancel must come before Stop: the accept loop tells shutdown from a failed accept by the
        // token. It also releases stalled answers; handlers still running are not waited for.
        _stop.Cancel();
        _listener.Stop();
    }
}
