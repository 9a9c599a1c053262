using Engine;

namespace Framework
{
    /// <summary>
    /// The transfer driver: performs every <see cref="CurlMulti"/> over and over on a transfer thread of its own (or
    /// once a frame without one), pauses between passes, and aborts everything when destroyed. One per client.
    /// </summary>
    public sealed class CurlMultiUpdater : MonoBehaviour
    {
        static CurlMultiUpdater? instance;

        public bool autoStart;
        public bool multiThread = true;
        public int busyInterval = 5;
        public int idleInterval = 100;

        CurlMulti? defaultMulti;
        readonly List<CurlMulti> multiList = new();
        readonly List<CurlMulti> penddingAdd = new();
        readonly List<CurlMulti> penddingRemove = new();
        Task? multiThreadTask;
        CancellationTokenSource? taskCancelSource;
        ManualResetEventSlim? pauseHandle;
        int started;
        int paused;
        int lastRunning;
        bool destroyed;
        // the pass lock is held for a whole pass and re-entered by a retry on the same thread; the pending lists
        // have their own, so the main thread never waits out a pass to queue a multi
        readonly object passLock = new();
        readonly object pendingLock = new();

        public static CurlMultiUpdater? Instance => instance is { destroyed: false } ? instance : null;

        public CurlMulti? DefaultMulti => defaultMulti;

        public int LastRunning => Volatile.Read(ref lastRunning);

        void Awake()
        {
            if (instance == null || instance.destroyed) instance = this;
            else Debug.LogError("Only one CurlMultiUpdater instance is allowed");
            defaultMulti = new CurlMulti();
        }

        void Start()
        {
            if (autoStart) ManualStart();
        }

        void Update()
        {
            if (Volatile.Read(ref started) != 0 && !multiThread && !IsPaused()) Perform();
        }

        void OnDestroy()
        {
            _ = Shutdown();
        }

        public void ManualStart()
        {
            if (destroyed || Interlocked.CompareExchange(ref started, 1, 0) != 0) return;
            if (!multiThread) return;
            pauseHandle = new ManualResetEventSlim(!IsPaused());
            taskCancelSource = new CancellationTokenSource();
            var token = taskCancelSource.Token;
            var pause = pauseHandle;
            multiThreadTask = Task.Factory.StartNew(() =>
            {
                while (!token.IsCancellationRequested)
                {
                    try
                    {
                        pause.Wait(token);
                    }
                    catch (OperationCanceledException)
                    {
                        return;
                    }
                    try
                    {
                        Perform();
                    }
                    catch (Exception e)
                    {
                        Debug.LogException(e);
                    }
                    token.WaitHandle.WaitOne(LastRunning < 1 ? idleInterval : busyInterval);
                }
            }, TaskCreationOptions.LongRunning);
        }

        public void Pause(bool value)
        {
            Volatile.Write(ref paused, value ? 1 : 0);
            if (destroyed || Volatile.Read(ref started) == 0 || !multiThread || pauseHandle == null) return;
            if (value) pauseHandle.Reset();
            else pauseHandle.Set();
        }

        public bool IsPaused() => Volatile.Read(ref paused) != 0;

        /// <summary>A pause on the transfer thread that ends at once when the driver shuts down.</summary>
        internal void Sleep(int ms)
        {
            if (ms <= 0) return;
            var source = taskCancelSource;
            if (source != null) source.Token.WaitHandle.WaitOne(ms);
            else Thread.Sleep(ms);
        }

        /// <summary>One pass: the pending changes to the list first, then every multi once.</summary>
        public void Perform()
        {
            lock (passLock)
            {
                lock (pendingLock)
                {
                    foreach (var m in penddingAdd)
                        if (!multiList.Contains(m)) multiList.Add(m);
                    penddingAdd.Clear();
                    foreach (var m in penddingRemove) multiList.Remove(m);
                    penddingRemove.Clear();
                }
                int sum = 0;
                foreach (var m in multiList.ToArray()) sum += m.Perform();
                Volatile.Write(ref lastRunning, sum);
            }
        }

        public void AddMulti(CurlMulti multi)
        {
            lock (pendingLock)
            {
                if (!penddingAdd.Contains(multi)) penddingAdd.Add(multi);
                penddingRemove.Remove(multi);
            }
            if (multiThread) multi.SetupLock(true);
        }

        public void RemoveMulti(CurlMulti multi)
        {
            lock (pendingLock)
            {
                penddingAdd.Remove(multi);
                if (!penddingRemove.Contains(multi)) penddingRemove.Add(multi);
            }
            if (multiThread) multi.SetupLock(false);
        }

        /// <summary>
        /// Ends the transfer thread, then aborts every multi (each running handle reports code 42). From the first
        /// call the driver counts as gone. Completes when all is closed.
        /// </summary>
        public Task Shutdown()
        {
            if (destroyed) return multiThreadTask ?? Task.CompletedTask;
            destroyed = true;
            if (ReferenceEquals(instance, this)) instance = null;
            taskCancelSource?.Cancel();
            pauseHandle?.Set();
            var thread = multiThreadTask ?? Task.CompletedTask;
            multiThreadTask = thread.ContinueWith(_ =>
            {
                lock (passLock)
                {
                    CurlMulti[] all;
                    lock (pendingLock) all = multiList.Concat(penddingAdd).Distinct().ToArray();
                    foreach (var m in all) m.Abort();
                    defaultMulti?.Abort();
                    defaultMulti = null;
                    multiList.Clear();
                }
                Volatile.Write(ref started, 0);
                pauseHandle?.Dispose();
                taskCancelSource?.Dispose();
            }, TaskScheduler.Default);
            return multiThreadTask;
        }
    }
}
