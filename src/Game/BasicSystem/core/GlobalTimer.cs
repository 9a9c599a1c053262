using Engine;

namespace Framework
{
    /// <summary>Called with the game seconds since the timer last fired (or was set).</summary>
    public delegate void TimerHandler(float deltaTime);

    public delegate void TimerCompleteHandler();

    /// <summary>One live timer; records are pooled and reused.</summary>
    public sealed class TimerData
    {
        public float m_intervalSec;
        public int m_repeatCount;
        public int m_currentCount;
        public float m_lastTime;
        public TimerHandler? OnTimerHandler;
        public TimerCompleteHandler? OnTimerCompleteHandler;

        // Bumped on every reuse, so a stale reference to a recycled record is told apart.
        internal int m_generation;

        public void AddHandler(TimerHandler handler, TimerCompleteHandler? completeHandler)
        {
            OnTimerHandler = handler;
            OnTimerCompleteHandler = completeHandler;
        }

        public void RemoveHandler()
        {
            OnTimerHandler = null;
            OnTimerCompleteHandler = null;
        }

        public void ExcuteTimerHandler(float deltaTime) => OnTimerHandler?.Invoke(deltaTime);

        public void ExcuteTimerCompleteHandler() => OnTimerCompleteHandler?.Invoke();

        public TimerHandler? GetTimerHandler() => OnTimerHandler;

        public void Clear() => RemoveHandler();
    }

    /// <summary>A record of an interval-driven timer list; it carries no behaviour here.</summary>
    public sealed class TimerInfo
    {
        public long tick;
        public bool stop;
        public bool delete;
        public Engine.Object? target;
        public string className;

        public TimerInfo(string className, Engine.Object? target)
        {
            this.className = className;
            this.target = target;
        }
    }

    /// <summary>
    /// Repeating timers on game time, polled once per frame. A timer is known by its callback: two callbacks of the
    /// same receiver and method are the same timer.
    /// </summary>
    public sealed class GlobalTimer
    {
        const int Capacity = 50;

        static GlobalTimer? s_instance;

        public static GlobalTimer Instance => s_instance ??= new GlobalTimer();

        // Dictionary order is insertion order, and a freed slot is the first one reused: the visiting order callers rely on.
        readonly Dictionary<TimerHandler, TimerData> m_dicTimer = new(Capacity);
        readonly Queue<TimerData> m_timerDataPool = new(Capacity);
        readonly List<(TimerData data, int generation)> m_listNeedDeleteData = new();
        readonly Func<float> _now;
        bool m_isRunning;
        bool m_bListChanged;

        internal GlobalTimer() : this(static () => Time.time) { }

        /// <summary>A timer on its own clock (benchmarks).</summary>
        internal GlobalTimer(Func<float> now) => _now = now;

        internal int Count => m_dicTimer.Count;
        internal bool IsRunning => m_isRunning;

        public void SetTimer(float intervalSec, TimerHandler handler, int repeatCount = 0, TimerCompleteHandler? completeHandler = null)
        {
            if (handler == null)
            {
                if (!IsRelease) ReleaseLogger.LogError("GlobalTimer", 2, "Admin", "Create TimerData Fail!!! can not settimer without TimerHandler");
                return;
            }
            if (m_dicTimer.ContainsKey(handler))
            {
                if (!IsRelease) ReleaseLogger.LogWarning("GlobalTimer", 2, "Admin", "Create TimerData Fail!!! TimerHandler is already in Timer List");
                return;
            }
            var data = m_timerDataPool.Count > 0 ? m_timerDataPool.Dequeue() : new TimerData();
            data.m_generation++;
            m_dicTimer.Add(handler, data);
            m_bListChanged = true;
            if (m_dicTimer.Count > Capacity && !IsRelease)
                ReleaseLogger.LogError("GlobalTimer", 2, "Admin", "too many timer: " + m_dicTimer.Count);
            m_isRunning = true;
            data.m_intervalSec = intervalSec;
            data.m_repeatCount = repeatCount;
            data.m_currentCount = 0;
            data.m_lastTime = _now();
            data.AddHandler(handler, completeHandler);
        }

        public void RemoveTimer(TimerHandler handler)
        {
            if (handler == null || !m_dicTimer.Remove(handler, out var data)) return;
            data.Clear();
            m_timerDataPool.Enqueue(data);
            m_bListChanged = true;
            if (m_dicTimer.Count == 0) m_isRunning = false;
        }

        /// <summary>The per-frame tick. Callbacks may set and remove timers; the rest of the table then waits a frame.</summary>
        public void Update()
        {
            if (!m_isRunning) return;
            float now = _now();
            m_bListChanged = false;
            m_listNeedDeleteData.Clear();

            // The flag is tested before each step so that a changed table is never walked on.
            var e = m_dicTimer.GetEnumerator();
            while (!m_bListChanged && e.MoveNext())
            {
                var data = e.Current.Value;
                float elapsed = now - data.m_lastTime;
                if (elapsed > data.m_intervalSec)
                {
                    data.m_lastTime = now;
                    data.m_currentCount++;
                    data.ExcuteTimerHandler(elapsed);
                }
                if (data.m_repeatCount >= 1 && data.m_currentCount >= data.m_repeatCount)
                    m_listNeedDeleteData.Add((data, data.m_generation));
            }

            for (int i = m_listNeedDeleteData.Count - 1; i >= 0; i--)
            {
                var (data, generation) = m_listNeedDeleteData[i];
                // Skip a timer that a callback removed already (its record may even serve a new timer now).
                if (data.m_generation != generation || data.OnTimerHandler is not { } handler
                    || !m_dicTimer.TryGetValue(handler, out var live) || live != data)
                    continue;
                data.ExcuteTimerCompleteHandler();
                // The completion callback may have replaced the timer itself; only the finished one goes.
                if (data.m_generation == generation && m_dicTimer.TryGetValue(handler, out live) && live == data)
                    RemoveTimer(handler);
            }
            m_listNeedDeleteData.Clear();
        }

        static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;
    }
}
