/*
 * Serves HTTP answers to the web request tests from a real socket on the loopback address. The
 * constructor starts listening and launches Accept, which hands each connection to a Serve task of
 * its own. Serve reads one request, records it, asks the handler for a Response, writes that with
 * any requested stall, pauses or cut, and closes the connection. Connections run on pool threads,
 * so the request list is shared under a lock and a handler may be called by several at once.
 * Dispose cancels the token that the waits and transfers observe.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 for tests: one request per connection, answers from a handler.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Header names are looked up without regard to case; a header sent twice keeps its last value.
    /// </summary>
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

    public sealed class Response
    {
        public int Status = 200;
        public string Reason = "OK";
        public Dictionary<string, string> Headers = new(StringComparer.OrdinalIgnoreCase);
        public byte[] Body = Array.Empty<byte>();
        /// <summary>Close the connection after this many body bytes (a truncated transfer); -1 sends all.</summary>
        public int CutAfter = -1;
        /// <summary>Wait this long before the body.</summary>
        public int StallMs;
        /// <summary>Send the body in pieces of this size with a short pause between them.</summary>
        public int ChunkPause;
    }

    readonly TcpListener _listener;
    readonly Func<Request, Response> _handler;
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Guarded by a lock on itself, since Serve tasks add to it while a test reads.
    /// </summary>
    readonly List<Request> _seen = new();

    public LoopbackServer(Func<Request, Response> handler)
    {
        _handler = handler;
        // Port 0 lets the system pick a free port. Listening starts before the constructor
        // returns, so Port and Url can be used at once.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _ = Task.Run(Accept);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Hands out a copy, so a test can walk it while further requests arrive.
    /// </summary>
    public IReadOnlyList<Request> Requests
    {
        get
        {
            lock (_seen) return _seen.ToArray();
        }
    }

    async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancelling or stopping the listener ends the pending accept with an exception,
                // which is the normal way out of the loop.
                return;
            }
            // Not awaited, so a stalled answer doesn't hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var s = client.GetStream();
                var head = new List<byte>();
                var one = new byte[1];
                while (!EndsWithBlankLine(head))
                {
                    // Reading byte by byte stops exactly at the blank line and leaves the body in
                    // the stream. Zero bytes mean the client closed before the head was complete.
                    if (await s.ReadAsync(one, _stop.Token) == 0) return;
                    head.Add(one[0]);
                }
                var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
                var first = lines[0].Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var line in lines.Skip(1))
                {
                    int c = line.IndexOf(':');
                    // Only the first colon separates, so "Host: a:80" keeps "a:80". The empty
                    // lines at the end have no colon and drop out.
                    if (c > 0) headers[line[..c].Trim()] = line[(c + 1)..].Trim();
                }
                var body = Array.Empty<byte>();
                if (headers.TryGetValue("Content-Length", out var cl) && int.TryParse(cl, out int len) && len > 0)
                {
                    body = new byte[len];
                    int got = 0;
                    while (got < len)
                    {
                        // A read may return less than asked for, so it repeats until the announced
                        // length is there or the client closes.
                        int n = await s.ReadAsync(body.AsMemory(got), _stop.Token);
                        if (n == 0) break;
                        got += n;
                    }
                }
                var req = new Request(first[0], first[1], headers, body);
                // Recorded before the answer is sent, so a client that has its answer finds its
                // request in the list.
                lock (_seen) _seen.Add(req);
                var res = _handler(req);
                var sb = new StringBuilder();
                sb.Append($"HTTP/1.1 {res.Status} {res.Reason}\r\n");
                // The length announced is that of the whole Body even when CutAfter sends less;
                // that gap is what makes the transfer look truncated.
                if (!res.Headers.ContainsKey("Content-Length")) res.Headers["Content-Length"] = res.Body.Length.ToString();
                res.Headers["Connection"] = "close";
                foreach (var (k, v) in res.Headers) sb.Append($"{k}: {v}\r\n");
                sb.Append("\r\n");
                await s.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token);
                // A HEAD answer announces the body's length but carries no body.
                if (req.Method == "HEAD") return;
                // The head is already out, so the client waits in the middle of an answer.
                if (res.StallMs > 0) await Task.Delay(res.StallMs, _stop.Token);
                int count = res.CutAfter >= 0 ? Math.Min(res.CutAfter, res.Body.Length) : res.Body.Length;
                if (res.ChunkPause > 0)
                {
                    // The last piece is shortened: 10 bytes in pieces of 4 go out as 4, 4 and 2.
                    for (int off = 0; off < count; off += res.ChunkPause)
                    {
                        await s.WriteAsync(res.Body.AsMemory(off, Math.Min(res.ChunkPause, count - off)), _stop.Token);
                        await s.FlushAsync();
                        await Task.Delay(2, _stop.Token);
                    }
                }
                else await s.WriteAsync(res.Body.AsMemory(0, count), _stop.Token);
                await s.FlushAsync();
            }
            catch (Exception)
            {
                // a client that went away is no concern of the server
            }
        }
    }

    static bool EndsWithBlankLine(List<byte> b)
        => b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    /// <summary>Answers a GET of the blob, honouring "Range: bytes=a-" and "bytes=a-b".</summary>
    public static Response Ranged(Request req, byte[] blob)
    {
        var res = new Response { Body = blob };
        if (req.Headers.TryGetValue("Range", out var range) && range.StartsWith("bytes="))
        {
            var parts = range[6..].Split('-');
            long from = long.Parse(parts[0]);
            // With "bytes=100000-" the second part is empty and the range runs to the last byte.
            long to = parts[1].Length > 0 ? long.Parse(parts[1]) : blob.Length - 1;
            if (from >= blob.Length) return new Response { Status = 416, Reason = "Range Not Satisfiable" };
            to = Math.Min(to, blob.Length - 1);
            res.Status = 206;
            res.Reason = "Partial Content";
            // Both ends are inclusive, so 0-99999 is 100000 bytes.
            res.Body = blob.AsSpan((int)from, (int)(to - from + 1)).ToArray();
            res.Headers["Content-Range"] = $"bytes {from}-{to}/{blob.Length}";
        }
        return res;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
