using System.Collections;
using System.ComponentModel;

namespace cs;

/// <summary>The element pool of one repeated message field: elements are taken from the front and given back
/// at the end, so a decode after Clear takes the same elements in the same order. It starts empty and grows as
/// elements are first needed; it has no upper bound.</summary>
public sealed class ProtoElementCache<T> : IReadOnlyList<T> where T : class
{
    private readonly int _capacity;
    // each element sits in a struct, so that storing one needs no array type check
    private struct Slot
    {
        public T? Item;
    }

    private Slot[]? _items;
    private int _head;
    private int _count;

    public ProtoElementCache(int capacity) => _capacity = Math.Max(capacity, 1);

    public int Count => _count;

    /// <summary>The element that the <paramref name="index"/>-th take would hand out.</summary>
    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items![(_head + index) % _items.Length].Item!;
        }
    }

    public bool Contains(T element)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(this[i], element)) return true;
        return false;
    }

    /// <summary>Removes and returns the front element, or null when the pool is empty. For the generated
    /// GetFree and Return members, which keep each element's pooled mark.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public T? Take()
    {
        if (_count == 0) return null;
        ref Slot slot = ref _items![_head];
        T item = slot.Item!;
        slot.Item = null;
        if (++_head == _items.Length) _head = 0;
        _count--;
        return item;
    }

    /// <summary>Appends an element; the owner checks first that it is not pooled already.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public void Add(T element)
    {
        if (_items == null) _items = new Slot[_capacity];
        else if (_count == _items.Length) Grow();
        int at = _head + _count;
        if (at >= _items.Length) at -= _items.Length;
        _items[at].Item = element;
        _count++;
    }

    /// <summary>Empties the pool and hands each dropped element to <paramref name="release"/>.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public void Clear(Action<T> release)
    {
        while (Take() is { } item) release(item);
        _head = 0;
    }

    private void Grow()
    {
        var items = new Slot[_items!.Length * 2];
        for (int i = 0; i < _count; i++) items[i] = _items[(_head + i) % _items.Length];
        _items = items;
        _head = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
