namespace Zorv_Pool
{
    /// <summary>A node that a simple pool recycles; it resets itself in these hooks.</summary>
    public interface IPoolNode
    {
        /// <summary>The node is handed out.</summary>
        void OnSpawm();

        /// <summary>The node is given back.</summary>
        void OnDespawm();

        /// <summary>The pool is being cleared and lets go of the node.</summary>
        void OnDestroy();
    }

    public interface ISimplePool<T>
    {
        T Spawm();

        void Despawm(T node);

        void Clear();
    }

    /// <summary>
    /// A per-type stack pool of self-resetting nodes; nodes come back last in, first out. A node given back twice
    /// (or none) is refused, so one node is never handed to two holders.
    /// </summary>
    public class SimplePool<T> : ISimplePool<T> where T : class, IPoolNode, new()
    {
        static SimplePool<T>? _instance;

        protected readonly Stack<T> mStack = new();

        // the nodes now in the stack, by identity: a second return of the same node is caught at once
        readonly HashSet<T> _pooled = new(ReferenceEqualityComparer.Instance);

        public static SimplePool<T> Instance => _instance ??= new SimplePool<T>();

        /// <summary>The number of idle nodes.</summary>
        public int Count => mStack.Count;

        public virtual T Spawm()
        {
            T node;
            if (mStack.Count == 0) node = new T();
            else
            {
                node = mStack.Pop();
                _pooled.Remove(node);
            }
            node.OnSpawm();
            return node;
        }

        public virtual void Despawm(T node)
        {
            if (node is null)
            {
                ReleaseLogger.LogError("SimplePool", 2, "Admin", "SimplePool<{0}>: a null node was given back", typeof(T).Name);
                return;
            }
            if (!_pooled.Add(node))
            {
                ReleaseLogger.LogError("SimplePool", 2, "Admin", "SimplePool<{0}>: a node was given back twice; the second return is refused", typeof(T).Name);
                return;
            }
            node.OnDespawm();
            mStack.Push(node);
        }

        public virtual void Clear()
        {
            while (mStack.Count > 0)
            {
                var node = mStack.Pop();
                _pooled.Remove(node);
                node.OnDestroy();
            }
        }
    }
}

namespace Zorv
{
    /// <summary>A flag held by reference; "no object" means "not worked out yet".</summary>
    public sealed class BoolClass
    {
        public bool ret;

        public BoolClass() { }

        public BoolClass(bool value) => ret = value;
    }
}
