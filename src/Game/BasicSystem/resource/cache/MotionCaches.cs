using Zorv;

namespace NS_Battle
{
    /// <summary>An animation clip cache: keys are clip paths; an overflow names a path to unload.</summary>
    public interface IMotionUnLoadStrategy<T> where T : class
    {
        void Add(string key, T value);
        void Replace(string key, T value);
        T? Get(string key);
        bool IsFull();
        Dictionary<string, T> GetAll();
        bool IsContain(string key);
    }

    public interface IUnLoadEvent<T>
    {
        void AddListener(Action<T> listener);
        void RemoveListener(Action<T> listener);
        void Invoke(T value);
        Action<T>? GetListener();
    }

    /// <summary>One combined callback.</summary>
    public sealed class MotionUnLoadEvent<T> : IUnLoadEvent<T>
    {
        Action<T>? _listener;

        public void AddListener(Action<T> listener) => _listener += listener;
        public void RemoveListener(Action<T> listener) => _listener -= listener;
        public void Invoke(T value) => _listener?.Invoke(value);
        public Action<T>? GetListener() => _listener;
    }

    /// <summary>Least recently used clip goes first; each eviction raises the unload event once, with its path.</summary>
    public class LRU<T> : IMotionUnLoadStrategy<T> where T : class
    {
        readonly IUnLoadEvent<string>? _unLoadEvent;
        readonly int _capacity;
        // full paths: two paths that share a hash code are still two clips
        readonly KeyedList<string, T> _dic;

        public LRU(int capacity, IUnLoadEvent<string>? unLoadEvent = null)
        {
            _capacity = Math.Max(1, capacity);
            _unLoadEvent = unLoadEvent;
            _dic = new KeyedList<string, T>(_capacity + 1, StringComparer.Ordinal);
        }

        public int _count => _dic.Count;

        public void Add(string key, T value)
        {
            if (_dic.Contains(key))
            {
                Engine.Debug.LogWarning(string.Format("该链表已经存在 Key = [{0}]", key));
                return;
            }
            _dic.AddFirst(key, value);
            if (_dic.Count > _capacity)
            {
                int last = _dic.Last;
                string gone = _dic.KeyAt(last);
                _dic.Remove(last);
                _unLoadEvent?.Invoke(gone);
            }
        }

        public T? Get(string key)
        {
            if (!_dic.TryFind(key, out int n)) return null;
            _dic.MoveToFirst(n);
            return _dic.ValueAt(n);
        }

        public void Replace(string key, T value)
        {
            if (_dic.TryFind(key, out int n)) _dic.ValueAt(n) = value;
        }

        public bool IsFull() => _capacity < _dic.Count;

        public bool IsContain(string key) => _dic.Contains(key);

        public Dictionary<string, T> GetAll()
        {
            var all = new Dictionary<string, T>(_dic.Count, StringComparer.Ordinal);
            for (int n = _dic.First; n >= 0; n = _dic.Next(n)) all[_dic.KeyAt(n)] = _dic.ValueAt(n);
            return all;
        }

        /// <summary>The paths from most to least recently used.</summary>
        public IEnumerable<string> Keys
        {
            get
            {
                for (int n = _dic.First; n >= 0; n = _dic.Next(n)) yield return _dic.KeyAt(n);
            }
        }
    }

    /// <summary>
    /// A history of clips read few times, and an inner <see cref="LRU{T}"/> for the clips read often: the third read
    /// within 30 seconds of a clip's adding moves it to the inner part. The history gives up its least-read entry.
    /// </summary>
    public class LRU_K<T> : IMotionUnLoadStrategy<T> where T : class
    {
        public const int INNER_CAPACITY = 10;
        public const double CACHE_INTERVAL = 30.0;
        public const int CACHE_COUNT = 2;

        sealed class ArrayData
        {
            public int _cacheCount;
            public double _prevTime;
            public T _value = null!;
        }

        readonly int _capacity;
        readonly LRU<T> _lru;
        readonly IUnLoadEvent<string>? _unLoadEvent;
        // history in insertion order: ties in the read count give up the first met
        readonly KeyedList<string, ArrayData> _dic;
        readonly Func<double> _now;

        /// <param name="now">Seconds of a clock that runs in real time; the engine's real time since start-up by default.</param>
        public LRU_K(int capacity, IUnLoadEvent<string>? unLoadEvent = null, Func<double>? now = null)
        {
            _capacity = Math.Max(1, capacity);
            _unLoadEvent = unLoadEvent;
            _lru = new LRU<T>(INNER_CAPACITY, unLoadEvent);
            _dic = new KeyedList<string, ArrayData>(_capacity + 1, StringComparer.Ordinal);
            _now = now ?? (() => Engine.Time.realtimeSinceStartupAsDouble);
        }

        /// <summary>Entries in the history.</summary>
        public int _count => _dic.Count;

        public bool IsContainLRU(string key) => _lru.IsContain(key);

        public void Add(string key, T value)
        {
            // a path stands in one part once: a second add would leave a record no eviction could name
            if (_dic.Contains(key) || _lru.IsContain(key)) return;
            _dic.AddLast(key, new ArrayData { _value = value, _prevTime = _now() });
            if (_dic.Count <= _capacity) return;
            int victim = -1, least = int.MaxValue;
            for (int n = _dic.First; n >= 0; n = _dic.Next(n))
            {
                int c = _dic.ValueAt(n)._cacheCount;
                if (c < least)
                {
                    least = c;
                    victim = n;
                }
            }
            if (victim < 0)
            {
                Engine.Debug.LogError("出错了!");
                return;
            }
            string gone = _dic.KeyAt(victim);
            _dic.Remove(victim);
            _unLoadEvent?.Invoke(gone);
        }

        public T? Get(string key)
        {
            if (_lru.IsContain(key)) return _lru.Get(key);
            if (!_dic.TryFind(key, out int n)) return null;
            var d = _dic.ValueAt(n);
            if (_now() - d._prevTime >= CACHE_INTERVAL) d._cacheCount = 0;
            d._cacheCount++;
            if (d._cacheCount > CACHE_COUNT)
            {
                // the promoted clip leaves the history, which then holds one entry fewer
                _dic.Remove(n);
                _lru.Add(key, d._value);
            }
            return d._value;
        }

        public void Replace(string key, T value)
        {
            if (_dic.TryFind(key, out int n)) _dic.ValueAt(n)._value = value;
        }

        public bool IsFull() => _dic.Count > _capacity;

        public bool IsContain(string key) => _dic.Contains(key) || _lru.IsContain(key);

        public Dictionary<string, T> GetAll()
        {
            var all = new Dictionary<string, T>(StringComparer.Ordinal);
            for (int n = _dic.First; n >= 0; n = _dic.Next(n)) all[_dic.KeyAt(n)] = _dic.ValueAt(n)._value;
            foreach (var (k, v) in _lru.GetAll()) all[k] = v;
            return all;
        }
    }
}
