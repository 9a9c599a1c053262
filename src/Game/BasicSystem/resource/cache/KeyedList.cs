using System.Runtime.CompilerServices;

namespace Zorv
{
    /// <summary>
    /// The one mechanism under every replacement cache: a doubly linked list of (key, value) whose nodes live in one
    /// array, with a hash index from the full key to its node. Lookup, move to front, insertion and removal take
    /// constant time and allocate nothing once the array has grown; a freed node is reused by the next insertion.
    /// Node handles are array slots, -1 for none; a handle is valid until its node is removed.
    /// </summary>
    internal sealed class KeyedList<TKey, TValue> where TKey : notnull
    {
        struct Node
        {
            public TKey Key;
            public TValue Value;
            public int Prev, Next;
        }

        Node[] _nodes;
        readonly Dictionary<TKey, int> _index;
        int _head = -1, _tail = -1, _free = -1, _used;

        public KeyedList(int capacity = 4, IEqualityComparer<TKey>? comparer = null)
        {
            // room is made up front only up to a bound: a huge configured capacity should not cost memory before use
            int n = Math.Clamp(capacity, 1, 1 << 17);
            _nodes = new Node[n];
            _index = new Dictionary<TKey, int>(n, comparer);
        }

        public int Count => _index.Count;

        /// <summary>The front node (most recent), or -1.</summary>
        public int First => _head;

        /// <summary>The back node (least recent), or -1.</summary>
        public int Last => _tail;

        /// <summary>The node behind <paramref name="node"/> (towards the back), or -1.</summary>
        public int Next(int node) => _nodes[node].Next;

        public TKey KeyAt(int node) => _nodes[node].Key;

        public ref TValue ValueAt(int node) => ref _nodes[node].Value;

        public bool TryFind(TKey key, out int node)
        {
            if (_index.TryGetValue(key, out node)) return true;
            node = -1;
            return false;
        }

        public bool Contains(TKey key) => _index.ContainsKey(key);

        /// <summary>Inserts a key that is not present at the front.</summary>
        public int AddFirst(TKey key, TValue value)
        {
            int n = Allocate(key, value);
            LinkFirst(n);
            return n;
        }

        /// <summary>Inserts a key that is not present at the back.</summary>
        public int AddLast(TKey key, TValue value)
        {
            int n = Allocate(key, value);
            ref var node = ref _nodes[n];
            node.Prev = _tail;
            node.Next = -1;
            if (_tail >= 0) _nodes[_tail].Next = n;
            else _head = n;
            _tail = n;
            return n;
        }

        public void MoveToFirst(int node)
        {
            if (node == _head) return;
            Unlink(node);
            LinkFirst(node);
        }

        /// <summary>Unlinks and unindexes the node; its slot is kept for the next insertion.</summary>
        public void Remove(int node)
        {
            Unlink(node);
            ref var n = ref _nodes[node];
            _index.Remove(n.Key);
            // let go of what the node held
            if (RuntimeHelpers.IsReferenceOrContainsReferences<TKey>()) n.Key = default!;
            if (RuntimeHelpers.IsReferenceOrContainsReferences<TValue>()) n.Value = default!;
            n.Next = _free;
            n.Prev = -1;
            _free = node;
        }

        public void Clear()
        {
            if (RuntimeHelpers.IsReferenceOrContainsReferences<Node>()) Array.Clear(_nodes, 0, _used);
            _index.Clear();
            _head = _tail = _free = -1;
            _used = 0;
        }

        /// <summary>The entries from front to back, as a new array (for the release walks, which may be re-entered).</summary>
        public (TKey key, TValue value)[] ToArray()
        {
            var all = new (TKey, TValue)[Count];
            int i = 0;
            for (int n = _head; n >= 0; n = _nodes[n].Next) all[i++] = (_nodes[n].Key, _nodes[n].Value);
            return all;
        }

        int Allocate(TKey key, TValue value)
        {
            int n;
            if (_free >= 0)
            {
                n = _free;
                _free = _nodes[n].Next;
            }
            else
            {
                if (_used == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
                n = _used++;
            }
            _index.Add(key, n);
            _nodes[n].Key = key;
            _nodes[n].Value = value;
            return n;
        }

        void LinkFirst(int n)
        {
            ref var node = ref _nodes[n];
            node.Prev = -1;
            node.Next = _head;
            if (_head >= 0) _nodes[_head].Prev = n;
            else _tail = n;
            _head = n;
        }

        void Unlink(int n)
        {
            ref var node = ref _nodes[n];
            if (node.Prev >= 0) _nodes[node.Prev].Next = node.Next;
            else _head = node.Next;
            if (node.Next >= 0) _nodes[node.Next].Prev = node.Prev;
            else _tail = node.Prev;
        }
    }
}
