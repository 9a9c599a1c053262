/*
 * Checks WebRequest and its download and upload handlers against a LoopbackServer, an EndlessHost
 * and local files. A test sends a request, then steps engine frames until the operation is done,
 * because transfers run beside the main thread while completion and script callbacks are delivered
 * on it. Finish holds that loop; tests that sample progress or wait on a coroutine run a similar
 * one themselves. Results, errors, byte counts and what the server recorded are read only after
 * the loop. Requests, servers and the engine are disposed with their test.
 */
using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Web;

public class WebRequestTests
{
    /// <summary>Steps frames (real time passes for the transfer thread) until the request is done.</summary>
    static void Finish(TestEngine e, WebRequestAsyncOperation op, double seconds = 10)
    {
        // The deadline turns a request that hangs into a failed assertion rather than a test run
        // that stops.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!op.isDone && DateTime.UtcNow < until)
        {
            e.Step();
            Thread.Sleep(2);
        }
        e.Step();
        Assert.True(op.isDone, "request did not finish");
    }

    /// <summary>
    /// The same seed gives the same bytes, so a failure can be repeated.
    /// </summary>
    static byte[] Blob(int n, int seed)
    {
        var b = new byte[n];
        new System.Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>
    /// The handler puts the request header into the body and adds one of its own, so a single
    /// answer proves both directions. The "é" takes two bytes, which shows that the text is decoded
    /// as UTF-8.
    /// </summary>
    [Fact]
    public void Get_with_a_header_completes_on_the_main_thread_with_text_and_headers()
    {
        using var e = new TestEngine();
        using var server = new LoopbackServer(req => new LoopbackServer.Response
        {
            Body = Encoding.UTF8.GetBytes("héllo " + req.Headers.GetValueOrDefault("X-Token")),
            Headers = { ["X-Reply"] = "yes" },
        });
        using var req = WebRequest.Get(server.Url("/hello"));
        req.SetRequestHeader("X-Token", "abc");
        int mainThread = Environment.CurrentManagedThreadId;
        int completedOn = -1;
        var op = req.SendWebRequest();
        // Subscribing after the send is early enough: the completion is expected from a later step
        // on this thread, which completedOn then confirms.
        op.completed += _ => completedOn = Environment.CurrentManagedThreadId;
        Assert.False(req.isDone);
        Finish(e, op);
        Assert.Equal(mainThread, completedOn);
        Assert.Equal(WebRequestResult.Success, req.result);
        Assert.Equal(200, req.responseCode);
        Assert.Equal("héllo abc", req.downloadHandler!.text);
        // Asked for in lower case although the server sent "X-Reply": the lookup ignores case.
        Assert.Equal("yes", req.GetResponseHeader("x-reply"));
        Assert.Equal(1f, req.downloadProgress);
        Assert.Null(req.error);
    }

    sealed class Waiter : MonoBehaviour
    {
        public string? Text;
        public IEnumerator Fetch(string url)
        {
            using var r = WebRequest.Get(url);
            // Yielding the operation suspends the coroutine until the request is done. The request
            // is disposed when the iterator ends, so the text is copied out before that.
            yield return r.SendWebRequest();
            Text = r.downloadHandler!.text;
        }
    }

    [Fact]
    public void A_coroutine_waits_for_the_request()
    {
        using var e = new TestEngine();
        // The stall keeps the body back for 50 ms, so the coroutine has to wait over a number of
        // frames.
        using var server = new LoopbackServer(_ => new LoopbackServer.Response { Body = Encoding.UTF8.GetBytes("ok"), StallMs = 50 });
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Fetch(server.Url("/")));
        var until = DateTime.UtcNow.AddSeconds(10);
        // Text stays null until the coroutine has passed its yield, so it serves as the sign that
        // it finished.
        while (w.Text == null && DateTime.UtcNow < until)
        {
            e.Step();
            Thread.Sleep(2);
        }
        Assert.Equal("ok", w.Text);
    }

    [Fact]
    public void Post_sends_body_content_type_and_header_and_counts_the_upload()
    {
        using var e = new TestEngine();
        // The server echoes the body, so the downloaded text shows what was really sent.
        using var server = new LoopbackServer(req => new LoopbackServer.Response { Body = req.Body });
        using var req = WebRequest.Post(server.Url("/api"), "{\"a\":1}", "application/json");
        req.SetRequestHeader("Authorization", "Bearer t");
        req.timeout = 5;
        Finish(e, req.SendWebRequest());
        // Single also fails if the request was sent more than once.
        var seen = server.Requests.Single();
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal("Bearer t", seen.Headers["Authorization"]);
        Assert.Equal("{\"a\":1}", req.downloadHandler!.text);
        // The JSON text {"a":1} is seven bytes long.
        Assert.Equal(7UL, req.uploadedBytes);
        Assert.Equal(1f, req.uploadProgress);
    }

    [Fact]
    public void Head_and_put_of_a_file()
    {
        using var e = new TestEngine();
        using var server = new LoopbackServer(req => new LoopbackServer.Response
        {
            Body = req.Method == "PUT" ? Encoding.UTF8.GetBytes(req.Body.Length.ToString()) : new byte[1234],
        });
        using var head = WebRequest.Head(server.Url("/file"));
        Finish(e, head.SendWebRequest());
        Assert.Equal(200, head.responseCode);
        Assert.Equal("1234", head.GetResponseHeader("Content-Length"));
        // The header announces 1234 bytes, but a HEAD answer has no body to count.
        Assert.Equal(0UL, head.downloadedBytes);

        var file = Path.Combine(e.DataDir, "up.bin");
        Directory.CreateDirectory(e.DataDir);
        File.WriteAllBytes(file, Blob(5000, 1));
        using var put = new WebRequest(server.Url("/up"), "PUT", new DownloadHandlerBuffer(), new UploadHandlerFile(file));
        Finish(e, put.SendWebRequest());
        Assert.Equal("5000", put.downloadHandler!.text);
        Assert.Equal(5000UL, put.uploadedBytes);
    }

    /// <summary>
    /// Runs one request per kind of failure and checks how each is told apart: an HTTP status, a
    /// broken or refused connection, a timeout, an abort, and addresses that can't be requested.
    /// The failures arrive through the finished operation, not as exceptions from SendWebRequest.
    /// </summary>
    [Fact]
    public void Failures_are_reported_with_their_kind()
    {
        using var e = new TestEngine();
        using var server = new LoopbackServer(req => req.Path switch
        {
            "/missing" => new LoopbackServer.Response { Status = 404, Reason = "Not Found", Body = Encoding.UTF8.GetBytes("nope") },
            "/stall" => new LoopbackServer.Response { Body = new byte[10], StallMs = 5000 },
            _ => new LoopbackServer.Response { Body = new byte[1000], CutAfter = 500 },
        });

        using var missing = WebRequest.Get(server.Url("/missing"));
        Finish(e, missing.SendWebRequest());
        Assert.True(missing.isHttpError);
        Assert.Equal(WebRequestResult.ProtocolError, missing.result);
        Assert.Equal(404, missing.responseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", missing.error);
        // An HTTP error still has a readable body.
        Assert.Equal("nope", missing.downloadHandler!.text);

        // 1000 bytes are announced and the connection closes after 500, so a short body has to
        // count as a connection error.
        using var cut = WebRequest.Get(server.Url("/cut"));
        Finish(e, cut.SendWebRequest());
        Assert.True(cut.isNetworkError);
        Assert.Equal(WebRequestResult.ConnectionError, cut.result);

        using var slow = WebRequest.Get(server.Url("/stall"));
        // The timeout is in seconds: it runs out after 1 while the server stalls for 5.
        slow.timeout = 1;
        Finish(e, slow.SendWebRequest());
        Assert.Equal("Request timeout", slow.error);

        using var aborted = WebRequest.Get(server.Url("/stall"));
        var op = aborted.SendWebRequest();
        e.Step();
        // Abort is called from a second thread, and joining it makes sure the call has returned
        // before the main thread steps on.
        var t = new Thread(aborted.Abort);
        t.Start();
        t.Join();
        Finish(e, op);
        Assert.Equal("Request aborted", aborted.error);

        int closedPort;
        // The probe server gets a free port and gives it up on disposal, which leaves a port where
        // nobody listens.
        using (var probe = new LoopbackServer(_ => new LoopbackServer.Response())) closedPort = probe.Port;
        using var refused = WebRequest.Get($"http://127.0.0.1:{closedPort}/");
        Finish(e, refused.SendWebRequest());
        Assert.Equal(WebRequestResult.ConnectionError, refused.result);
        Assert.NotNull(refused.error);

        using var bad = WebRequest.Get("not a url");
        Finish(e, bad.SendWebRequest());
        Assert.Contains("Malformed URL", bad.error);
        using var ftp = WebRequest.Get("ftp://127.0.0.1/x");
        Finish(e, ftp.SendWebRequest());
        Assert.Contains("Unsupported protocol", ftp.error);

        using var header = WebRequest.Get(server.Url("/"));
        // A line break in a value would begin a header of its own, so the value is refused:
        // nothing is stored and an error naming the header is logged. The request isn't sent.
        header.SetRequestHeader("X-Bad", "a\r\nInjected: 1");
        Assert.Null(header.GetRequestHeader("X-Bad"));
        Assert.Contains(e.Log.Errors, m => m.Contains("X-Bad"));
    }

    [Fact]
    public void A_body_without_end_fails_the_request_at_the_memory_bound()
    {
        using var e = new TestEngine();
        using var host = new EndlessHost();
        using var req = WebRequest.Get(host.Url());
        // A longer limit than usual, since the client has to receive data up to the buffer's full
        // maximum before it fails.
        Finish(e, req.SendWebRequest(), 60);
        Assert.Equal(WebRequestResult.DataProcessingError, req.result);
        Assert.Equal($"The answer is longer than {DownloadHandlerBuffer.DefaultMaxLength} bytes", req.error);
        Assert.True(host.Ended(30000, out long sent));
        // Shows that the client stopped reading near the bound. Twice the maximum leaves slack for
        // data already on its way when it gave up.
        Assert.True(sent < 2 * DownloadHandlerBuffer.DefaultMaxLength, $"the client read {sent} bytes");
    }

    /// <summary>
    /// Fetches the first 100,000 of 300,000 bytes, then asks for the rest from the length found on
    /// disk and appends it. The hash comparison would fail on a gap, an overlap or an overwritten
    /// first part.
    /// </summary>
    [Fact]
    public void Download_to_a_file_resumes_from_a_byte_offset_and_the_joined_file_matches()
    {
        using var e = new TestEngine();
        var blob = Blob(300_000, 7);
        using var server = new LoopbackServer(req =>
        {
            var r = LoopbackServer.Ranged(req, blob);
            // Pieces of 16 KB with pauses spread the transfer over several frames, so that
            // progress between 0 and 1 can be observed.
            r.ChunkPause = 16 * 1024;
            return r;
        });
        // The test doesn't create the "dl" folder, so the file handler has to.
        var path = Path.Combine(e.DataDir, "dl", "pack.bin.download");

        // The block disposes the first request before the file is measured and opened again for
        // appending.
        using (var first = new WebRequest(server.Url("/pack.bin"), "GET", new DownloadHandlerFile(path)))
        {
            first.SetRequestHeader("Range", "bytes=0-99999");
            Finish(e, first.SendWebRequest());
            Assert.Equal(206, first.responseCode);
            Assert.Equal(100_000UL, first.downloadedBytes);
        }
        Assert.Equal(100_000, new FileInfo(path).Length);

        long have = new FileInfo(path).Length;
        using var rest = new WebRequest(server.Url("/pack.bin"), "GET", new DownloadHandlerFile(path, append: true));
        rest.SetRequestHeader("Range", $"bytes={have}-");
        var op = rest.SendWebRequest();
        var progress = new List<float>();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!op.isDone && DateTime.UtcNow < until)
        {
            e.Step();
            progress.Add(rest.downloadProgress);
            Thread.Sleep(1);
        }
        Assert.Equal(WebRequestResult.Success, rest.result);
        Assert.Equal("bytes=100000-", server.Requests[^1].Headers["Range"]);
        Assert.Equal(SHA256.HashData(blob), SHA256.HashData(File.ReadAllBytes(path)));
        // Equal to its own sorted copy means that progress didn't go backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Contains(progress, p => p > 0f && p < 1f);
    }

    sealed class Collect : DownloadHandlerScript
    {
        public readonly MemoryStream Got = new();
        public readonly List<int> Threads = new();
        /// <summary>
        /// The number of blocks to accept: the block that brings it to zero is still stored but
        /// answered with false, so 1 stops after the first block.
        /// </summary>
        public int StopAfter = int.MaxValue;
        public ulong Announced;
        public bool Completed;

        /// <summary>
        /// The buffer's size bounds how much one ReceiveData call can bring.
        /// </summary>
        public Collect(int size) : base(new byte[size]) { }

        protected internal override bool ReceiveData(byte[] data, int dataLength)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            // Only the first dataLength bytes belong to this block, and they are copied out at
            // once so that the buffer can be filled again.
            Got.Write(data, 0, dataLength);
            return --StopAfter > 0;
        }

        protected internal override void ReceiveContentLengthHeader(ulong contentLength) => Announced = contentLength;

        protected internal override void CompleteContent() => Completed = true;
    }

    [Fact]
    public void Caller_buffer_handler_gets_each_block_on_the_main_thread_and_can_stop()
    {
        using var e = new TestEngine();
        var blob = Blob(50_000, 3);
        using var server = new LoopbackServer(_ => new LoopbackServer.Response { Body = blob });
        var all = new Collect(4096);
        using (var req = new WebRequest(server.Url("/b"), "GET", all))
        {
            Finish(e, req.SendWebRequest());
            Assert.Equal(WebRequestResult.Success, req.result);
        }
        Assert.Equal(blob, all.Got.ToArray());
        // The test's own thread is the one that steps the engine, so it is the main thread here.
        Assert.All(all.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
        Assert.Equal(50_000UL, all.Announced);
        Assert.True(all.Completed);

        var one = new Collect(4096) { StopAfter = 1 };
        using var stopped = new WebRequest(server.Url("/b"), "GET", one);
        Finish(e, stopped.SendWebRequest());
        // Stopping from inside the handler is reported like a call to Abort, and CompleteContent
        // isn't called.
        Assert.Equal("Request aborted", stopped.error);
        Assert.True(one.Got.Length <= 4096);
        Assert.False(one.Completed);

        // aborted from another thread while a block waits for the main thread: nothing more is handed over
        var waiting = new Collect(4096);
        using var held = new WebRequest(server.Url("/b"), "GET", waiting);
        var op = held.SendWebRequest();
        // No frame is stepped during the sleep, so the transfer has time to bring in a block that
        // the main thread hasn't taken yet.
        Thread.Sleep(200);
        var t = new Thread(held.Abort);
        t.Start();
        t.Join();
        Finish(e, op);
        Assert.Equal("Request aborted", held.error);
        // The steps in Finish come after the abort and must not deliver the waiting block.
        Assert.Equal(0, waiting.Got.Length);
    }

    [Fact]
    public void File_urls_are_read_and_a_missing_file_is_an_error()
    {
        using var e = new TestEngine();
        Directory.CreateDirectory(e.DataDir);
        var path = Path.Combine(e.DataDir, "local.txt");
        File.WriteAllText(path, "local bytes");
        // AbsoluteUri turns the path into a file URL with the escaping it needs.
        using var ok = WebRequest.Get(new Uri(path).AbsoluteUri);
        Finish(e, ok.SendWebRequest());
        Assert.Equal("local bytes", ok.downloadHandler!.text);
        using var missing = WebRequest.Get(new Uri(path + ".none").AbsoluteUri);
        Finish(e, missing.SendWebRequest());
        // A file that can't be opened is classed with the connection failures, not with the HTTP
        // errors.
        Assert.Equal(WebRequestResult.ConnectionError, missing.result);
        Assert.Contains("Cannot open file", missing.error);
    }

    [Fact]
    public void Texture_handler_decodes_on_the_main_thread_and_bad_images_are_processing_errors()
    {
        using var e = new TestEngine();
        var src = new Texture2D(3, 2);
        var png = src.EncodeToPNG();
        // The bad image comes with status 200, so only the decoding can make that request fail.
        using var server = new LoopbackServer(req => new LoopbackServer.Response { Body = req.Path == "/ok.png" ? png : Encoding.UTF8.GetBytes("not an image") });
        using var ok = new WebRequest(server.Url("/ok.png"), "GET", new DownloadHandlerTexture());
        Finish(e, ok.SendWebRequest());
        var tex = DownloadHandlerTexture.GetContent(ok);
        Assert.NotNull(tex);
        // 3 by 2 is not square, so swapped width and height would show.
        Assert.Equal(3, tex!.width);
        Assert.Equal(2, tex.height);

        using var bad = new WebRequest(server.Url("/bad.png"), "GET", new DownloadHandlerTexture());
        Finish(e, bad.SendWebRequest());
        Assert.Equal(WebRequestResult.DataProcessingError, bad.result);
        // After a failed decode there is no texture to fetch, and GetContent gives null.
        Assert.Null(DownloadHandlerTexture.GetContent(bad));
    }
}
