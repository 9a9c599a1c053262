/*
 * Tests HttpUtil's blocking and asynchronous requests and the form signing of HttpPostSignUtils
 * against a small HTTP server on raw sockets. The server accepts on a background task and serves
 * each connection in a task of its own: it reads one request, queues it for the test, asks the
 * handler and writes one answer. Tests start the server, send through HttpUtil and then take the
 * queued request to see what really went out. Pairs to sign, salt and time-outs are static, so the
 * test class resets them around each test.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Fixtures;
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

/// <summary>An HTTP server on 127.0.0.1 with a port of the system's choosing. A handler that answers null
/// never answers (the client's time-out is tested with it).</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Target is the path with its query exactly as sent, still escaped. Headers are looked up
    /// without regard to case.
    /// </summary>
    public sealed record Request(string Method, string Target, string Version, Dictionary<string, string> Headers, string Body);

    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Cancelling this ends the accept loop, pending reads and writes, and the wait of a handler
    /// that never answers.
    /// </summary>
    readonly CancellationTokenSource _stop = new();
    readonly Func<Request, (int status, string body)?> _handler;
    /// <summary>
    /// Filled from pool threads and read by the test, hence the concurrent queue. A request is
    /// queued before the handler runs, so it is there once the client has its answer, and also when
    /// no answer comes.
    /// </summary>
    public readonly ConcurrentQueue<Request> Requests = new();

    /// <summary>
    /// The listener is started before the constructor returns, so the port is known and a client
    /// can connect even if the accept loop has not yet run.
    /// </summary>
    public LoopbackHttpServer(Func<Request, (int status, string body)?> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + path;

    /// <summary>
    /// Passes each connection on without waiting for it, so a request left hanging does not hold up
    /// the next one.
    /// </summary>
    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket s;
            try
            {
                s = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Disposing the server ends a pending accept with one of these exceptions, which
                // is the normal way out of the loop.
                return;
            }
            _ = Task.Run(() => Serve(s));
        }
    }

    async Task Serve(Socket s)
    {
        // The stream owns the socket, so leaving the method by any path closes the connection.
        using var stream = new NetworkStream(s, true);
        try
        {
            var head = new List<byte>();
            var one = new byte[1];
            // Reads byte by byte up to the blank line. A larger read could swallow the start of
            // the body, which is read separately below.
            while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
            {
                // Zero bytes mean that the client closed before its head was complete; nothing is
                // queued then.
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            var first = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var l in lines.Skip(1).Where(l => l.Contains(':')))
                headers[l[..l.IndexOf(':')]] = l[(l.IndexOf(':') + 1)..].Trim();
            // Without a Content-Length, as with a GET, the body is empty and the read below
            // returns at once. A client that closes early makes that read throw an IOException,
            // which ends the connection quietly.
            var body = new byte[headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0];
            await stream.ReadExactlyAsync(body, _stop.Token);
            var req = new Request(first[0], first[1], first[2], headers, Encoding.UTF8.GetString(body));
            Requests.Enqueue(req);
            var answer = _handler(req);
            if (answer == null)
            {
                // Keeps the connection open without a byte of answer until the server is disposed,
                // so the client has to give up by its own time-out.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            // The length header counts bytes, not characters, so the body is encoded before the
            // head is built.
            var bytes = Encoding.UTF8.GetBytes(answer.Value.body);
            var text = $"HTTP/1.1 {answer.Value.status} X\r\nContent-Length: {bytes.Length}\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(text).Concat(bytes).ToArray(), _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
        {
        }
    }

    public void Dispose()
    {
        // Cancels before stopping the listener, so the tasks see the cancellation and leave
        // through the exceptions they expect.
        _stop.Cancel();
        _listener.Stop();
    }
}

public class HttpUtilTests : IDisposable
{
    readonly ChnlKit _kit = new();

    /// <summary>
    /// Pairs are collected in static state, so any left by an earlier test would otherwise be
    /// signed along with this one's.
    /// </summary>
    public HttpUtilTests() => HttpPostSignUtils.ClearData();

    public void Dispose()
    {
        // Puts back the salt and both time-outs that tests change, since they are static and would
        // slow down or break the tests that follow.
        HttpPostSignUtils.ClearData();
        HttpPostSignUtils.SignSalt = HttpPostSignUtils.DefaultSalt;
        HttpUtil.SyncTimeoutMs = 8000;
        HttpUtil.AsyncTimeoutSeconds = 20;
        _kit.Dispose();
    }

    static string Md5(string s) => FileUtils.getStringMd5(s);

    /// <summary>A signer of its own: the MD5 of the plain pairs in ordinal key order, then the salt.</summary>
    static string Sign(IEnumerable<(string k, string v)> pairs, string salt)
    {
        // For b=2 and a=1 the signed text is "a=1&b=2&" followed by the salt. The trailing &
        // belongs to it, and values go in unescaped.
        var text = string.Concat(pairs.OrderBy(p => p.k, StringComparer.Ordinal).Select(p => p.k + "=" + p.v + "&"));
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text + salt)));
    }

    /// <summary>What the server does: decode the form, sign the other pairs in key order and compare.</summary>
    static bool SignatureHolds(string body, string salt)
    {
        // Splitting before decoding is what keeps the pairs apart: an & inside a value travels as
        // %26 and becomes a character again only after the split.
        var pairs = body.Split('&').Select(p => p.Split('=')).ToList();
        // Single throws when the form has no signature or more than one, so a pair named "sign"
        // cannot slip in beside the real one.
        var sign = pairs.Single(p => p[0] == "sign")[1];
        var rest = pairs.Where(p => p[0] != "sign").Select(p => (Uri.UnescapeDataString(p[0]), Uri.UnescapeDataString(p[1])));
        return Sign(rest, salt) == sign;
    }

    /// <summary>Pairs, the form they travel as, and the digest of the independent signer over the plain text.</summary>
    public static TheoryData<(string key, string value)[], string> Signing => new()
    {
        { [("b", "2"), ("a", "1")], "a=1&b=2&" },
        { [("a", "1"), ("B", "2")], "B=2&a=1&" }, // ordinal: upper case first
        { [("a", "1"), ("b", "2"), ("a", "3")], "a=3&b=2&" },
        { [], "" },
        { [("a", "1&admin=1")], "a=1%26admin%3D1&" }, // a value cannot add a pair
        { [("name", "Ann Lee"), ("city", "Zürich")], "city=Z%C3%BCrich&name=Ann%20Lee&" }, // signed as "city=Zürich&name=Ann Lee&"
    };

    [Theory]
    [MemberData(nameof(Signing))]
    public void Pairs_are_signed_over_their_plain_text_in_ordinal_key_order_with_the_salt((string key, string value)[] pairs, string form)
    {
        foreach (var (k, v) in pairs) HttpPostSignUtils.AppendKeyValue(k, v);
        // A key given twice keeps its last value: a=1, b=2, a=3 is signed as a=3, b=2.
        var last = pairs.GroupBy(p => p.key).Select(g => (g.Key, g.Last().value));
        Assert.Equal(form + "sign=" + Sign(last, HttpPostSignUtils.DefaultSalt), HttpPostSignUtils.GetPostSignResult());
        // the pairs are gone after signing
        Assert.Equal("sign=" + Md5(HttpPostSignUtils.DefaultSalt), HttpPostSignUtils.GetPostSignResult());
    }

    /// <summary>Digests written out (from a command-line MD5 tool), so neither signer can drift with the other.</summary>
    [Theory]
    [InlineData("b", "2", "a", "1", "a=1&b=2&sign=2b25ac5ff198899e6217e7ec41465232")]
    [InlineData("name", "Ann Lee", "city", "Zürich", "city=Z%C3%BCrich&name=Ann%20Lee&sign=72a1459feb4ba86bc7f072ac34a3f114")]
    public void Fixed_vectors_sign_the_plain_text(string k1, string v1, string k2, string v2, string expected)
    {
        // The written digests hold for this salt only, so it is set explicitly instead of relying
        // on the default.
        HttpPostSignUtils.SignSalt = "salt=00000000000000000000000000000000";
        HttpPostSignUtils.AppendKeyValue(k1, v1);
        HttpPostSignUtils.AppendKeyValue(k2, v2);
        Assert.Equal(expected, HttpPostSignUtils.GetPostSignResult());
    }

    [Theory]
    [InlineData("http://h/p?b=2&sign=old&t=9", "t", "1", "http://h/p?b=2&t=1&", "b=2&t=1&")]
    [InlineData("http://h/p", "t", "1", "http://h/p?t=1&", "t=1&")]
    [InlineData("http://h/p?flag&a=x%20y", "t", "1", "http://h/p?a=x%20y&flag=&t=1&", "a=x y&flag=&t=1&")]
    public void A_url_is_signed_again_without_its_old_signature(string source, string key, string value, string signedPart, string plain)
    {
        // The given pair replaces one of the same key, so t=9 becomes t=1, or is added. A bare
        // "flag" becomes "flag=". The digest covers the decoded text, so the url keeps x%20y while
        // "x y" is signed.
        var url = HttpUtil.Instance.GetCustomSignUrl(source, key, value);
        Assert.Equal(signedPart + "sign=" + Md5(plain + HttpPostSignUtils.DefaultSalt), url);
    }

    [Fact]
    public void A_blocking_post_carries_a_signature_the_server_accepts()
    {
        HttpPostSignUtils.SignSalt = "salt=00112233445566778899aabbccddeeff";
        // The server checks the signature with the test's own signer, so agreement does not rest
        // on the code under test.
        using var server = new LoopbackHttpServer(r => (200, SignatureHolds(r.Body, "salt=00112233445566778899aabbccddeeff") ? "accepted" : "refused"));
        HttpPostSignUtils.AppendKeyValue("uid", "42");
        // The space, the & and the ü all need escaping, so a signature taken over the escaped text
        // would be refused.
        HttpPostSignUtils.AppendKeyValue("note", "a b&c ü");
        var text = HttpUtil.Instance.RequestSync(server.Url("/report"), HttpPostSignUtils.GetPostSignResult(), out bool isError);
        Assert.Equal(("accepted", false), (text, isError));
        Assert.True(server.Requests.TryDequeue(out var req));
        Assert.Equal(("POST", "HTTP/1.0", "application/x-www-form-urlencoded"), (req.Method, req.Version, req.Headers["Content-Type"]));
        // The salt is a secret, so not even part of it may appear in the log.
        Assert.DoesNotContain(_kit.Engine.Log.Messages, m => m.message.Contains("00112233445566778899"));
    }

    [Theory]
    [InlineData("", "/get")]
    [InlineData("a=1", "/get?a=1")]
    public void A_blocking_get_asks_for_the_url_with_its_content_as_the_query(string content, string target)
    {
        using var server = new LoopbackHttpServer(_ => (200, "body"));
        var text = HttpUtil.Instance.RequestSyncByGet(server.Url("/get"), content, out bool isError);
        Assert.Equal(("body", false), (text, isError));
        Assert.True(server.Requests.TryDequeue(out var req));
        // Empty content must not leave a bare question mark at the end of the url.
        Assert.Equal(target, req.Target);
    }

    [Fact]
    public void Blocking_failures_and_time_outs_are_reported_and_logged_without_the_query()
    {
        using var server = new LoopbackHttpServer(r => r.Target.StartsWith("/hang") ? null : (500, "no"));
        // Short, because the /hang request blocks the test thread for the whole time-out.
        HttpUtil.SyncTimeoutMs = 300;
        Assert.Equal("", HttpUtil.Instance.RequestSyncByGet(server.Url("/x?token=secret1"), out bool getError));
        Assert.True(getError);
        // A failed POST returns the error's text, while a failed GET returns an empty string.
        // Callers have to go by the flag, not by the text.
        var postText = HttpUtil.Instance.RequestSync(server.Url("/hang?token=secret2"), "a=1", out bool postError);
        Assert.True(postError);
        Assert.Contains("timed out", postText);
        Assert.DoesNotContain(_kit.Engine.Log.Messages, m => m.message.Contains("secret"));
        // The url is logged up to the question mark and the query is replaced by an ellipsis, so
        // tokens stay out while the address can still be recognised.
        Assert.Contains(_kit.Engine.Log.Messages, m => m.message.Contains("HttpUtil.RequestSyncByGet  url=" + server.Url("/x") + "?…"));
    }

    [Fact]
    public void An_answer_without_end_is_a_failure_once_it_passes_the_bound_not_the_whole_memory()
    {
        using var host = new EndlessHost(64L * 1024 * 1024, (byte)'[');
        // Long enough for the size bound to end the request; a short time-out could make the test
        // pass for the wrong reason.
        HttpUtil.SyncTimeoutMs = 20000;
        var url = host.Url("/GateWays/get");
        Assert.Equal("", HttpUtil.Instance.RequestSyncByGet(url, out bool isError));
        Assert.True(isError);
        Assert.True(host.Ended(20000, out long sent));
        // The limit is half of the 64 MiB given to the host, so staying below it means the client
        // hung up early. It leaves room for bytes that were sent but never read.
        Assert.True(sent < 32L * 1024 * 1024, $"the client read {sent} bytes");
        Assert.Contains(_kit.Engine.Log.Messages, m => m.message.Contains(HttpUtil.MaxAnswerBytes.ToString()));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("no address")]
    [InlineData("")]
    [InlineData("http://")]
    public void A_bad_address_is_a_reported_failure_not_an_exception(string url)
    {
        // A malformed address and an unsupported scheme are reported through the flag, just like a
        // network failure.
        Assert.Equal("", HttpUtil.Instance.RequestSyncByGet(url, out bool getError));
        Assert.True(getError);
        var postText = HttpUtil.Instance.RequestSync(url, "a=1", out bool postError);
        Assert.True(postError);
        Assert.False(string.IsNullOrEmpty(postText));
    }

    [Theory]
    [InlineData("/ok", "text ok")]
    [InlineData("/fail", "error")]
    [InlineData("/hang", "error")]
    public void An_asynchronous_post_tells_its_text_or_its_failure_on_the_main_thread(string path, string outcome)
    {
        using var server = new LoopbackHttpServer(r => r.Target == "/hang" ? null : r.Target == "/fail" ? (500, "no") : (200, "ok"));
        // One second keeps the /hang case short; it ends in the error callback by this time-out.
        HttpUtil.AsyncTimeoutSeconds = 1;
        var main = Environment.CurrentManagedThreadId;
        var told = new List<string>();
        var state = new HttpUtil.RequestState
        {
            Content = "a=1",
            HttpUtilHttpEvent = t => told.Add((Environment.CurrentManagedThreadId == main ? "" : "off-thread ") + "text " + t),
            HttpUtilHttpError = _ => told.Add((Environment.CurrentManagedThreadId == main ? "" : "off-thread ") + "error"),
        };
        HttpUtil.Instance.RequestAsync(server.Url(path), state);
        // The callbacks run while the kit steps frames, so the test has to keep stepping instead
        // of simply waiting.
        _kit.StepUntil(() => told.Count > 0, "the outcome");
        // Compares the whole list, so a request that reported both a text and an error would fail.
        Assert.Equal([outcome], told);
        Assert.True(server.Requests.TryPeek(out var req));
        Assert.Equal("a=1", req.Body);
    }

    [Fact]
    public void A_json_post_goes_out_through_the_routine_runner()
    {
        using var server = new LoopbackHttpServer(_ => (200, "{}"));
        HttpUtil.Instance.StartHttpPostAsync(server.Url("/json"), "{\"a\":1}");
        // Waits for the request to reach the server, not for the answer, because this call gives
        // the test no callback to wait for.
        _kit.StepUntil(() => !server.Requests.IsEmpty, "the request");
        Assert.True(server.Requests.TryDequeue(out var req));
        Assert.Equal(("{\"a\":1}", "application/json;charset=utf-8"), (req.Body, req.Headers["Content-Type"]));
    }
}
