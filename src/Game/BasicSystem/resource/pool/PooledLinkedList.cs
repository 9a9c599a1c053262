/// <summary>
/// A doubly linked list whose nodes are recycled through a free-node stack shared by every list of the element
/// type. A node handed to <see cref="Remove(LinkedListNode{T})"/>, or removed by <see cref="RemoveFirst"/> or
/// <see cref="RemoveLast"/>, belongs to the free stack afterwards: keep no reference to it.
/// </summary>
public class PooledLinkedList<T> : LinkedList<T>
{
    static readonly Stack<LinkedListNode<T>> s_pool = new(10);

    /// <summary>A free node holding <paramref name="t"/>, or a new one.</summary>
    public LinkedListNode<T> Create(T t)
    {
        if (s_pool.Count == 0) return new LinkedListNode<T>(t);
        var node = s_pool.Pop();
        node.Value = t;
        return node;
    }

    public new LinkedListNode<T> AddFirst(T t)
    {
        var node = Create(t);
        AddFirst(node);
        return node;
    }

    public new LinkedListNode<T> AddLast(T t)
    {
        var node = Create(t);
        AddLast(node);
        return node;
    }

    public new LinkedListNode<T> AddAfter(LinkedListNode<T> node, T t)
    {
        var added = Create(t);
        AddAfter(node, added);
        return added;
    }

    public new LinkedListNode<T> AddBefore(LinkedListNode<T> node, T t)
    {
        var added = Create(t);
        AddBefore(node, added);
        return added;
    }

    public new void Remove(LinkedListNode<T> node)
    {
        int before = Count;
        base.Remove(node);
        if (Count != before) Free(node);
    }

    public new void RemoveFirst()
    {
        if (First is not { } node) return;
        base.RemoveFirst();
        Free(node);
    }

    public new void RemoveLast()
    {
        if (Last is not { } node) return;
        base.RemoveLast();
        Free(node);
    }

    /// <summary>
    /// Empties the list. The free nodes of this element type are released as well (for every list of the type),
    /// and the list's own nodes are not recycled: this is how the caches give memory back.
    /// </summary>
    public new void Clear()
    {
        if (Count == 0) return;
        s_pool.Clear();
        base.Clear();
    }

    /// <summary>The number of free nodes of this element type, which are then released.</summary>
    public static int ClearStack()
    {
        int n = s_pool.Count;
        s_pool.Clear();
        return n;
    }

    /// <summary>The number of free nodes of this element type.</summary>
    internal static int FreeCount => s_pool.Count;

    // an idle node keeps nothing alive
    static void Free(LinkedListNode<T> node)
    {
        node.Value = default!;
        s_pool.Push(node);
    }
}
