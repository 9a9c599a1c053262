using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Framework
{
    /// <summary>
    /// One libcurl multi handle: the easy handles whose transfers progress together, their TLS sessions shared. libcurl
    /// lets one thread at a time into a multi, so adding, removing and performing all hold its lock.
    /// </summary>
    public sealed unsafe class CurlMulti : IDisposable
    {
        // one lock per kind of shared data; libcurl asks for them from the transfer thread
        static readonly object[] s_ShareLocks = Enumerable.Range(0, 8).Select(_ => new object()).ToArray();

        IntPtr _multi;
        IntPtr share;
        readonly Dictionary<IntPtr, CurlEasy> workingEasies = new();
        readonly object _gate = new();
        readonly List<(CurlEasy easy, int result)> _done = new();

        public CurlMulti(IntPtr ptr = default)
        {
            if (!CurlNative.Available) return;
            _multi = ptr != IntPtr.Zero ? ptr : CurlNative.multi_init();
            CurlNative.multi_setopt_long(_multi, CurlOpt.MULTI_PIPELINING, CurlOpt.PIPE_MULTIPLEX);
            share = CurlNative.share_init();
            // the lock functions are set before any handle uses the share: libcurl refuses to change them later
            CurlNative.share_setopt_ptr(share, CurlOpt.SHARE_LOCKFUNC, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, IntPtr, void>)&Lock);
            CurlNative.share_setopt_ptr(share, CurlOpt.SHARE_UNLOCKFUNC, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, void>)&Unlock);
            CurlNative.share_setopt_long(share, CurlOpt.SHARE_SHARE, CurlOpt.LOCK_DATA_SSL_SESSION);
        }

        public IntPtr Handle => _multi;

        public static explicit operator IntPtr(CurlMulti m) => m._multi;

        public static explicit operator CurlMulti(IntPtr ptr) => new(ptr);

        /// <summary>Whether the share is locked for use from a thread; set by the driver, always on in effect (see the lock functions).</summary>
        public bool LockEnabled { get; private set; }

        public void SetupLock(bool on) => LockEnabled = on;

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static void Lock(IntPtr handle, int data, int access, IntPtr user) => Monitor.Enter(s_ShareLocks[data & 7]);

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static void Unlock(IntPtr handle, int data, IntPtr user)
        {
            var o = s_ShareLocks[data & 7];
            if (Monitor.IsEntered(o)) Monitor.Exit(o);
        }

        public bool HasEasy(CurlEasy easy)
        {
            lock (_gate) return workingEasies.ContainsKey(easy.Handle);
        }

        public int Count
        {
            get
            {
                lock (_gate) return workingEasies.Count;
            }
        }

        /// <summary>Runs work on a handle of this multi while no transfer step is under way.</summary>
        internal void Locked(Action work)
        {
            lock (_gate) work();
        }

        public void AddEasy(CurlEasy easy)
        {
            bool first;
            lock (_gate)
            {
                if (_multi == IntPtr.Zero || easy.Handle == IntPtr.Zero || workingEasies.ContainsKey(easy.Handle)) return;
                easy.SetOpt(CurlOpt.SHARE, share);
                CurlNative.multi_add_handle(_multi, easy.Handle);
                workingEasies[easy.Handle] = easy;
                first = workingEasies.Count == 1;
            }
            if (first) CurlMultiUpdater.Instance?.AddMulti(this);
        }

        public void RemoveEasy(CurlEasy easy)
        {
            bool empty;
            lock (_gate)
            {
                if (_multi == IntPtr.Zero || !workingEasies.Remove(easy.Handle)) return;
                CurlNative.multi_remove_handle(_multi, easy.Handle);
                empty = workingEasies.Count == 0;
            }
            if (empty) CurlMultiUpdater.Instance?.RemoveMulti(this);
        }

        /// <summary>
        /// One step of every transfer; each finished one leaves the multi and hears its result after the lock is let
        /// go, so that its retry or its main-thread step never waits on this multi. Returns the transfers still running.
        /// </summary>
        public int Perform()
        {
            if (_multi == IntPtr.Zero) return 0;
            int stillRunning = 0;
            lock (_gate)
            {
                CurlNative.multi_perform(_multi, &stillRunning);
                int left;
                IntPtr msg;
                // struct CURLMsg { CURLMSG msg; CURL *easy_handle; union { void *whatever; CURLcode result; } data; }
                while ((msg = CurlNative.multi_info_read(_multi, &left)) != IntPtr.Zero)
                {
                    if (Marshal.ReadInt32(msg) != 1) continue;
                    var handle = Marshal.ReadIntPtr(msg, IntPtr.Size);
                    int result = Marshal.ReadInt32(msg, 2 * IntPtr.Size);
                    if (workingEasies.TryGetValue(handle, out var easy)) _done.Add((easy, result));
                }
                // a low-speed rule kept on a given clock ends its transfer as libcurl's own time-out would
                foreach (var easy in workingEasies.Values)
                    if (easy.LowSpeedExpired() && !Finished(easy)) _done.Add((easy, (int)CurlCode.OPERATION_TIMEDOUT));
            }
            if (_done.Count == 0) return stillRunning;
            var done = _done.ToArray();
            _done.Clear();
            foreach (var (easy, result) in done)
            {
                RemoveEasy(easy);
                easy.OnMultiPerform(result, this);
            }
            return stillRunning;
        }

        bool Finished(CurlEasy easy)
        {
            foreach (var (e, _) in _done)
                if (ReferenceEquals(e, easy)) return true;
            return false;
        }

        public void Abort()
        {
            if (_multi == IntPtr.Zero) return;
            CurlEasy[] easies;
            lock (_gate) easies = workingEasies.Values.ToArray();
            foreach (var e in easies) e.Abort();
            CleanUp();
        }

        public void Dispose() => Abort();

        void CleanUp()
        {
            CurlMultiUpdater.Instance?.RemoveMulti(this);
            lock (_gate)
            {
                if (_multi == IntPtr.Zero) return;
                CurlNative.multi_cleanup(_multi);
                _multi = IntPtr.Zero;
                CurlNative.share_cleanup(share);
                share = IntPtr.Zero;
            }
        }
    }
}
