namespace Utility
{
    /// <summary>
    /// A list-backed pool that keeps at most <see cref="Threshold"/> objects (oldest first). A pool of a base type
    /// hands out the derived type its caller asks for.
    /// </summary>
    public class SelfObjectPool<T> where T : class
    {
        protected readonly List<T> m_lstObject = new();
        protected int m_nThresholdValue = 50;

        public SelfObjectPool(int threshold) => m_nThresholdValue = threshold;

        public int Threshold
        {
            get => m_nThresholdValue;
            set => m_nThresholdValue = value;
        }

        /// <summary>
        /// The last pooled object when it is a <typeparamref name="TSub"/>, else a new one. A pooled object of
        /// another type stays in the pool for a caller that asks for its type.
        /// </summary>
        public TSub CreateObject<TSub>() where TSub : class, T, new()
        {
            int last = m_lstObject.Count - 1;
            // callers use what they get at once: a null would crash them, and dropping the other object wastes it
            if (last < 0 || m_lstObject[last] is not TSub sub) return new TSub();
            m_lstObject.RemoveAt(last);
            return sub;
        }

        /// <summary>Appends min(<see cref="Threshold"/>, <paramref name="num"/>) new objects, however many the pool holds.</summary>
        public void PreCreateObject<TSub>(int num) where TSub : class, T, new()
        {
            int n = Math.Min(m_nThresholdValue, num);
            for (int i = 0; i < n; i++) m_lstObject.Add(new TSub());
        }

        /// <summary>Takes the object back unless it is null, the pool is full or it is already pooled; a refused object is dropped.</summary>
        public void RecoverObject(T obj)
        {
            if (obj is null || m_lstObject.Count >= m_nThresholdValue) return;
            // by identity: an object that overrides Equals is still one object
            foreach (var o in m_lstObject)
                if (ReferenceEquals(o, obj)) return;
            m_lstObject.Add(obj);
        }

        /// <summary>Drops the oldest objects until at most <see cref="Threshold"/> remain.</summary>
        public void CheckThreshold()
        {
            int extra = m_lstObject.Count - Math.Max(0, m_nThresholdValue);
            if (extra > 0) m_lstObject.RemoveRange(0, extra);
        }

        public void ClearPool() => m_lstObject.Clear();

        public int Length() => m_lstObject.Count;
    }

    /// <summary>An array-backed pool, filled up front with <see cref="Threshold"/> objects.</summary>
    public class ObjectPoolArray<T> where T : class, new()
    {
        protected readonly T?[] mArrayObject;
        protected int mCurCount;
        protected int m_nThresholdValue = 50;

        public ObjectPoolArray(int threshold)
        {
            m_nThresholdValue = threshold;
            mArrayObject = new T?[Math.Max(0, threshold)];
            for (int i = 0; i < mArrayObject.Length; i++) mArrayObject[i] = new T();
            mCurCount = mArrayObject.Length;
        }

        public int Threshold
        {
            get => m_nThresholdValue;
            set => m_nThresholdValue = value;
        }

        /// <summary>The last pooled object, or a new one (not counted) when the pool is empty.</summary>
        public T GetObject()
        {
            if (mCurCount < 1) return new T();
            var obj = mArrayObject[--mCurCount]!;
            mArrayObject[mCurCount] = null;
            return obj;
        }

        /// <summary>
        /// Takes the object back while there is room (the threshold, and never past the array made at construction);
        /// null and an object already pooled are refused.
        /// </summary>
        public void RecoverObject(T obj)
        {
            if (obj is null || mCurCount >= Math.Min(m_nThresholdValue, mArrayObject.Length)) return;
            for (int i = 0; i < mCurCount; i++)
                if (ReferenceEquals(mArrayObject[i], obj)) return;
            mArrayObject[mCurCount++] = obj;
        }

        public void ClearPool()
        {
            Array.Clear(mArrayObject);
            mCurCount = 0;
        }

        public int Length() => mCurCount;

        /// <summary>Counts every object as handed out; later returns overwrite the slots from the first.</summary>
        public void ForceRecoverAllObject() => mCurCount = 0;
    }
}

/// <summary>A stack pool with a creation function and a reset hook, run when an object is stored and when it is handed out.</summary>
public class MG_ObjectPool<T> where T : class, new()
{
    public delegate T CreateFunc();

    Stack<T>? m_objStack;
    Action<T>? m_resetAction;
    CreateFunc? m_createFunc;

    public MG_ObjectPool() { }

    public MG_ObjectPool(int poolSize, CreateFunc? createFunc, Action<T>? resetAction) => Init(poolSize, createFunc, resetAction);

    public void Init(int poolSize, CreateFunc? createFunc, Action<T>? resetAction)
    {
        m_objStack = new Stack<T>(Math.Max(0, poolSize));
        m_createFunc = createFunc;
        m_resetAction = resetAction;
        for (int i = 0; i < poolSize; i++) m_objStack.Push(Make());
    }

    /// <summary>The top object, reset; or a new one, not reset, when the pool is empty (also before <see cref="Init"/>).</summary>
    public T GetObject()
    {
        if (m_objStack == null || m_objStack.Count == 0) return Make();
        var obj = m_objStack.Pop();
        m_resetAction?.Invoke(obj);
        return obj;
    }

    /// <summary>Resets and keeps the object; null and an object already stored are refused.</summary>
    public void Store(T obj)
    {
        if (obj is null) return;
        m_objStack ??= new Stack<T>();
        foreach (var o in m_objStack)
        {
            if (!ReferenceEquals(o, obj)) continue;
            ReleaseLogger.LogError("MG_ObjectPool", 2, "Admin", "MG_ObjectPool<{0}>: an object was stored twice; the second store is refused", typeof(T).Name);
            return;
        }
        m_resetAction?.Invoke(obj);
        m_objStack.Push(obj);
    }

    public void Clear() => m_objStack?.Clear();

    public int Count => m_objStack?.Count ?? 0;

    /// <summary>The stored objects, top first.</summary>
    public IEnumerator<T> GetIter() => (m_objStack ?? new Stack<T>()).GetEnumerator();

    T Make() => m_createFunc != null ? m_createFunc() : new T();
}
