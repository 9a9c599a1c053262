/*
 * Checks asynchronous loads of packages, entries and built-in resources: when they finish, in what
 * order their handlers run, and what a failed or abandoned load gives back. The usual course is to
 * make requests, run a frame with e.Step(), then look at isDone, the result and the recorded
 * calls. To stop a read midway, GatedStream blocks the reading thread at a byte limit that the
 * test moves with Hold and Allow, and Slow opens a package over such a stream. Where the worker's
 * pace decides which frame a load ends on, the tests step repeatedly under a bound.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Assets;

public class AsyncLoadTests
{
    /// <summary>
    /// The texts carry the package name, as in "early-b", so a test can tell which package and
    /// entry a result came from. The returned path is what the file loads take.
    /// </summary>
    static string Write(TestEngine e, string name) => ContentKit.WritePackage(Path.Combine(e.DataDir, "p"), name, w => w
        .AddFile("a.txt", $"{name}-a").AddFile("b.txt", $"{name}-b"));

    [Fact]
    public void Completions_arrive_on_the_main_thread_in_subscription_order()
    {
        using var e = new TestEngine();
        int main = Environment.CurrentManagedThreadId;
        var calls = new List<string>();
        var r1 = AssetBundle.LoadFromFileAsync(Write(e, "one"));
        var r2 = AssetBundle.LoadFromFileAsync(Write(e, "two"));
        // The second request is subscribed to first, so the order expected below can only come
        // from the order of the requests.
        r2.completed += _ => calls.Add("two.first");
        r1.completed += _ => calls.Add("one.first");
        r1.completed += _ => calls.Add($"one.second@{(Environment.CurrentManagedThreadId == main ? "main" : "worker")}");
        // Nothing completes between frames, however fast the worker has been.
        Assert.False(r1.isDone);
        Assert.Empty(calls);
        e.Step();
        // requests complete in the order they were made, each request's handlers in subscription order
        Assert.Equal(new[] { "one.first", "one.second@main", "two.first" }, calls);
        Assert.Equal(1f, r1.progress);

        var bundle = r1.assetBundle!;
        var a = bundle.LoadAssetAsync<TextAsset>("a");
        var b = bundle.LoadAssetAsync<TextAsset>("b");
        calls.Clear();
        // Subscribed in reverse again: "a" was requested first and must report first.
        b.completed += op => calls.Add("b:" + ((AssetBundleRequest)op).asset!.name);
        a.completed += op => calls.Add("a:" + ((AssetBundleRequest)op).asset!.name);
        e.Step();
        Assert.Equal(new[] { "a:a", "b:b" }, calls);
        // a handler added after completion runs at once
        a.completed += _ => calls.Add("late");
        Assert.Equal("late", calls[^1]);
    }

    [Fact]
    public void Reading_a_result_early_completes_now_and_the_event_still_comes_once_later()
    {
        using var e = new TestEngine();
        var req = AssetBundle.LoadFromFileAsync(Write(e, "early"));
        int raised = 0;
        req.completed += _ => raised++;
        // Reading the result finishes the load on the spot, so isDone turns true here, while the
        // event is still held for the next frame. The second step below shows that it is not
        // raised again.
        var bundle = req.assetBundle;
        Assert.NotNull(bundle);
        Assert.True(req.isDone);
        Assert.Equal(0, raised);
        e.Step();
        Assert.Equal(1, raised);
        e.Step();
        Assert.Equal(1, raised);

        var load = bundle!.LoadAssetAsync<TextAsset>("b");
        int loaded = 0;
        load.completed += _ => loaded++;
        // Loads of entries follow the same rule: the asset is there at once, the handler runs a
        // frame later.
        Assert.Equal("early-b", ((TextAsset)load.asset!).text);
        Assert.Equal(0, loaded);
        e.Step();
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void Failed_async_loads_complete_with_nothing()
    {
        using var e = new TestEngine();
        var bundle = AssetBundle.LoadFromFile(Write(e, "f"))!;
        // Two ways to fail: a name the package lacks, and a text entry asked for as a Material.
        // Both requests must still complete, or code waiting on them would wait forever.
        var missing = bundle.LoadAssetAsync<TextAsset>("zzz");
        var wrongType = bundle.LoadAssetAsync<Material>("a");
        bool done = false;
        wrongType.completed += _ => done = true;
        e.Step();
        Assert.True(done);
        Assert.Null(missing.asset);
        Assert.Null(wrongType.asset);
        // The list is empty rather than null, so callers can loop over it without a check.
        Assert.Empty(wrongType.allAssets);
    }

    [Fact]
    public void Async_open_of_a_damaged_file_and_unload_during_a_load_end_with_nothing()
    {
        using var e = new TestEngine();
        var bad = Path.Combine(e.DataDir, "bad");
        // Zero bytes do not begin with the package magic, so the open is refused; the request
        // still completes, and the error names the path.
        File.WriteAllBytes(bad, new byte[64]);
        var req = AssetBundle.LoadFromFileAsync(bad);
        e.Step();
        Assert.True(req.isDone);
        Assert.Null(req.assetBundle);
        Assert.Contains(e.Log.Errors, m => m.Contains(bad) && m.Contains("bad magic"));

        var bundle = AssetBundle.LoadFromFile(Write(e, "gone"))!;
        var load = bundle.LoadAssetAsync<TextAsset>("a");
        // The package goes away after the request was made but before the frame that would finish
        // it.
        bundle.Unload(false);
        e.Step();
        Assert.True(load.isDone);
        Assert.Null(load.asset);
    }
    /// <summary>
    /// Length, Position and Seek throw, so a loader that seeks or asks for the size of a stream
    /// that cannot seek fails the test. Disposing the wrapper leaves the inner stream open.
    /// </summary>
    sealed class ForwardOnly(Stream inner) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        /// <summary>
        /// Passing the call on keeps the inner stream's gate in force for the wrapped case too.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("stream")]
    [InlineData("forward-only")]
    public void Memory_and_stream_opens_read_on_a_worker_and_register_on_the_next_frame(string form)
    {
        using var e = new TestEngine();
        var gate = new GatedStream(File.ReadAllBytes(Write(e, form)));
        // Nothing has been read yet, so the limit becomes zero and a read on the calling thread
        // would hang the test. The "memory" case is not held by this, because ToArray copies the
        // buffer without going through Read.
        gate.Hold();
        // the caller is never the one that reads: with the stream held shut, the call still returns
        var req = form switch
        {
            "memory" => AssetBundle.LoadFromMemoryAsync(gate.ToArray()),
            "stream" => AssetBundle.LoadFromStreamAsync(gate),
            _ => AssetBundle.LoadFromStreamAsync(new ForwardOnly(gate)),
        };
        Assert.False(req.isDone);
        gate.Allow(long.MaxValue / 2);
        e.Step();
        Assert.True(req.isDone);
        Assert.Equal($"{form}-a", req.assetBundle!.LoadAsset<TextAsset>("a")!.text);

        var damaged = AssetBundle.LoadFromMemoryAsync(new byte[64]);
        e.Step();
        Assert.Null(damaged.assetBundle);
        Assert.Contains(e.Log.Errors, m => m.Contains("bad magic"));
    }

    /// <summary>A package's bytes that a worker may read only as far as the test lets it.</summary>
    sealed class GatedStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// Guards _allowed and _disposed, and is the monitor that blocked readers wait on; _served
        /// is raised by Interlocked outside it.
        /// </summary>
        readonly object _gate = new();
        /// <summary>
        /// Both are running totals, not what is left, and seeking back does not lower them. The
        /// limit starts at the maximum, so reads run freely until Hold is called.
        /// </summary>
        long _allowed = long.MaxValue, _served;
        bool _disposed;

        public long Served => Interlocked.Read(ref _served);

        /// <summary>
        /// Brings the limit down to what has been served, so the next read waits.
        /// </summary>
        public void Hold() { lock (_gate) _allowed = _served; }

        public void Allow(long more)
        {
            lock (_gate)
            {
                // Lowering _allowed first keeps the sum from overflowing: with _allowed at
                // long.MaxValue and more at 5, it becomes long.MaxValue - 5 and the sum is
                // long.MaxValue again.
                _allowed = Math.Min(long.MaxValue - more, _allowed) + more;
                Monitor.PulseAll(_gate);
            }
        }

        /// <summary>
        /// Waits until at least one byte is allowed, then may return less than was asked: with 1
        /// MiB allowed, a read of 3 MiB gets 1 MiB and the following read waits.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            lock (_gate)
            {
                while (_served >= _allowed && !_disposed) Monitor.Wait(_gate);
                // A reader woken by Dispose ends with an exception instead of staying blocked.
                ObjectDisposedException.ThrowIf(_disposed, this);
                count = (int)Math.Min(count, _allowed - _served);
            }
            // Done outside the lock, so the test can move the limit during the copy. The count
            // rises by what was really read, which is zero at the end of the data.
            int n = base.Read(buffer, offset, count);
            Interlocked.Add(ref _served, n);
            return n;
        }

        public override int Read(Span<byte> buffer)
        {
            // Goes through the array overload, so reads into a span meet the same gate and are
            // counted once.
            var tmp = new byte[buffer.Length];
            int n = Read(tmp, 0, tmp.Length);
            tmp.AsSpan(0, n).CopyTo(buffer);
            return n;
        }

        protected override void Dispose(bool disposing)
        {
            lock (_gate)
            {
                // The flag is set and the waiters woken before the base stream closes, so a
                // blocked worker sees the flag and leaves its wait.
                _disposed = true;
                Monitor.PulseAll(_gate);
            }
            base.Dispose(disposing);
        }
    }

    const int Mib = 1 << 20;

    static (AssetBundle bundle, GatedStream gate) Slow(string name)
    {
        var big = new byte[3 * Mib];
        // A fixed seed gives the same bytes on each run. The entry is stored uncompressed so that
        // bytes served by the stream equal bytes of the asset, which the progress and Served
        // checks rely on.
        new System.Random(5).NextBytes(big);
        var gate = new GatedStream(ContentKit.Package(name, w => w.Add("big.bytes", "TextAsset", "bytes", big, compress: false).AddFile("small.txt", "small")));
        var bundle = AssetBundle.LoadFromStream(gate)!;
        // Shut only after the open, which has to read from the stream itself and would otherwise
        // block for good.
        gate.Hold();
        return (bundle, gate);
    }

    /// <summary>
    /// Polls until the condition holds and fails after ten seconds, so a stuck worker cannot hang
    /// the run. The condition may do work of its own, such as stepping the engine.
    /// </summary>
    static void WaitFor(Func<bool> what)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!what())
        {
            Assert.True(DateTime.UtcNow < until, "the worker did not get there");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_large_read_spans_frames_with_moving_progress_and_joined_duplicates()
    {
        using var e = new TestEngine();
        var (bundle, gate) = Slow("slow");
        var fast = AssetBundle.LoadFromFile(Write(e, "fast"))!;
        var order = new List<string>();
        var first = bundle.LoadAssetAsync<TextAsset>("big");
        var again = bundle.LoadAssetAsync<TextAsset>("big");
        var quick = fast.LoadAssetAsync<TextAsset>("a");
        first.completed += _ => order.Add("big");
        again.completed += _ => order.Add("big again");
        quick.completed += _ => order.Add("quick");
        // Taken while the gate is shut, so the bytes read to open the package are left out of the
        // later difference.
        long start = gate.Served;
        e.Step();
        var seen = new List<float> { first.progress };
        for (int mib = 1; mib <= 2; mib++)
        {
            gate.Allow(Mib);
            // frames go on while the worker reads; the progress follows the bytes
            WaitFor(() =>
            {
                e.Step();
                // A MiB is a third of the entry and is worth about 0.3 of progress, so reading all
                // three comes to about 0.9; the 0.01 allows for rounding.
                return first.progress >= 0.3f * mib - 0.01f;
            });
            seen.Add(first.progress);
            // The last MiB is still withheld, so the load cannot have ended.
            Assert.False(first.isDone);
        }
        gate.Allow(Mib);
        WaitFor(() => TickedDone(e, first));
        // The wait above watches only the first request; one more frame covers the joined one
        // before its handler is checked.
        e.Step();
        // the small load made last came in first; the big one's progress moved by thirds, not from 0 to 1
        Assert.Equal(new[] { "quick", "big", "big again" }, order);
        Assert.Equal(new[] { 0f, 0.3f, 0.6f }, seen.Select(p => MathF.Round(p, 1)));
        Assert.Same(first.asset, again.asset);
        Assert.Equal(3 * Mib, ((TextAsset)first.asset!).bytes.Length);
        // the two requests shared one read of the entry
        Assert.Equal(3 * Mib + 0L, gate.Served - start);
        Assert.Empty(e.Log.Errors);
    }

    // a captured run (a fixed step a frame) waits for the read instead, so that the frame a load ends on does not
    // follow the machine's pace; two large loads of one frame both end in it, whatever the upload slice
    [Fact]
    public void A_captured_run_ends_a_large_read_on_its_first_frame()
    {
        using var e = new TestEngine();
        Time.captureFramerate = 60;
        var (bundle, gate) = Slow("slow");
        var (other, otherGate) = Slow("other");
        var first = bundle.LoadAssetAsync<TextAsset>("big");
        var second = other.LoadAssetAsync<TextAsset>("big");
        // the worker gets its bytes only a while after the frame has begun
        var late = new Thread(() =>
        {
            // The delay makes the bytes arrive after Step has begun, so a Step that did not wait
            // would return with both loads unfinished.
            Thread.Sleep(150);
            gate.Allow(long.MaxValue / 2);
            otherGate.Allow(long.MaxValue / 2);
        });
        late.Start();
        e.Step();
        Assert.True(first.isDone && second.isDone);
        Assert.Equal(3 * Mib, ((TextAsset)first.asset!).bytes.Length);
        Assert.Equal(3 * Mib, ((TextAsset)second.asset!).bytes.Length);
        late.Join();
        Assert.Empty(e.Log.Errors);
    }

    /// <summary>
    /// Made for WaitFor: a frame runs on each poll, without which the load could not complete.
    /// </summary>
    static bool TickedDone(TestEngine e, AsyncOperation op)
    {
        e.Step();
        return op.isDone;
    }

    [Fact]
    public void Unloading_a_package_while_it_reads_drops_the_load()
    {
        using var e = new TestEngine();
        var (bundle, gate) = Slow("dropped");
        var load = bundle.LoadAssetAsync<TextAsset>("big");
        e.Step();
        Assert.False(load.isDone);
        // The worker is still blocked at the gate here; opening it afterwards lets the read end
        // with its package already gone.
        bundle.Unload(true);
        gate.Allow(long.MaxValue / 2);
        for (int i = 0; i < 50 && !load.isDone; i++)
        {
            Thread.Sleep(2);
            e.Step();
        }
        Assert.True(load.isDone);
        Assert.Null(load.asset);
        // Bytes that arrive after the unload must not turn into an object in the world.
        Assert.Empty(Engine.Object.FindObjectsOfType<TextAsset>());
    }

    [Fact]
    public void Built_in_resources_load_on_a_worker()
    {
        using var e = new TestEngine();
        // Each 'x' is one byte in UTF-8, so the file is 2 MiB and the text length can be compared
        // directly.
        var big = new string('x', 2 * Mib);
        Directory.CreateDirectory(Path.Combine(e.DataDir, "Resources"));
        File.WriteAllText(Path.Combine(e.DataDir, "Resources", "long.txt"), big);
        // The name is relative to the Resources folder and has no extension: "long" finds
        // long.txt.
        var req = Resources.LoadAsync<TextAsset>("long");
        for (int i = 0; i < 500 && !req.isDone; i++)
        {
            Thread.Sleep(2);
            e.Step();
        }
        Assert.True(req.isDone);
        Assert.Equal(big.Length, ((TextAsset)req.asset!).text.Length);
        // the cached asset answers at once
        Assert.Same(req.asset, Resources.LoadAsync<TextAsset>("long").asset);
    }
}
