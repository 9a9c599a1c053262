using System.Buffers.Binary;
using System.Text;

namespace NS_DataCenter;

/// <summary>
/// Rows of one table grouped by the value of one key column: a lookup is one hash probe and hands out a slice of
/// <see cref="Handles"/> (the group's rows in table order). Made in one pass the first time the column is used as
/// a key, so neither loading nor lookups scan the table.
/// </summary>
internal sealed class KeyIndex
{
    readonly record struct Range(int Start, int Count);

    readonly Dictionary<uint, Range>? _numbers;
    readonly Dictionary<string, Range>? _strings;
    readonly IntPtr[] _handles;
    // number keys that fill most of their span (ids 1..n): the group of key k sits at _dense[k - _denseFrom]
    readonly Range[]? _dense;
    readonly uint _denseFrom;

    public bool IsString => _strings != null;

    KeyIndex(Dictionary<uint, Range>? numbers, Dictionary<string, Range>? strings, IntPtr[] handles)
    {
        _numbers = numbers;
        _strings = strings;
        _handles = handles;
        if (numbers == null || numbers.Count == 0) return;
        uint min = uint.MaxValue, max = 0;
        foreach (uint key in numbers.Keys)
        {
            if (key < min) min = key;
            if (key > max) max = key;
        }
        ulong span = (ulong)max - min + 1;
        if (span > 2ul * (ulong)numbers.Count + 64) return;
        _dense = new Range[span];
        _denseFrom = min;
        foreach (var (key, r) in numbers) _dense[key - min] = r;
    }

    public ReadOnlySpan<IntPtr> Find(uint value)
    {
        if (_dense != null)
        {
            uint at = value - _denseFrom;
            if (at >= (uint)_dense.Length) return default;
            var d = _dense[at];
            return d.Count == 0 ? default : _handles.AsSpan(d.Start, d.Count);
        }
        return _numbers != null && _numbers.TryGetValue(value, out var r) ? _handles.AsSpan(r.Start, r.Count) : default;
    }

    public ReadOnlySpan<IntPtr> Find(string? value)
        => _strings != null && value != null && _strings.TryGetValue(value, out var r) ? _handles.AsSpan(r.Start, r.Count) : default;

    /// <summary>The first row with the key value, or null.</summary>
    public IntPtr First(uint value)
    {
        if (_dense != null)
        {
            uint at = value - _denseFrom;
            if (at >= (uint)_dense.Length) return IntPtr.Zero;
            var d = _dense[at];
            return d.Count == 0 ? IntPtr.Zero : _handles[d.Start];
        }
        return _numbers != null && _numbers.TryGetValue(value, out var r) ? _handles[r.Start] : IntPtr.Zero;
    }

    public IntPtr First(string? value)
        => _strings != null && value != null && _strings.TryGetValue(value, out var r) ? _handles[r.Start] : IntPtr.Zero;

    /// <summary>32-bit number and string columns of the row schema can be keys; others give null.</summary>
    public static KeyIndex? Build(TableImage t, string column)
    {
        var s = t.RowSchema;
        if (!s.ByName.TryGetValue(column, out int c)) return null;
        var type = s.Columns[c].Type;
        int place = s.Places[c];
        var d = t.Data;
        int n = t.RowCount;
        var groupOf = new int[n];
        var counts = new List<int>();
        Dictionary<uint, Range>? numbers = null;
        Dictionary<string, Range>? strings = null;
        if (type is ColumnType.UInt32 or ColumnType.Int32)
        {
            var first = new Dictionary<uint, int>();
            for (int r = 0; r < n; r++)
            {
                uint key = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(t.RowOffset(r) + place));
                groupOf[r] = Group(first, key, counts);
            }
            var handles = Arrange(t, groupOf, counts, out var starts);
            numbers = new Dictionary<uint, Range>(first.Count);
            foreach (var (key, g) in first) numbers[key] = new Range(starts[g], counts[g]);
            return new KeyIndex(numbers, null, handles);
        }
        if (type == ColumnType.String)
        {
            var first = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int r = 0; r < n; r++)
            {
                uint at = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(t.RowOffset(r) + place));
                groupOf[r] = Group(first, StringAt(d, at), counts);
            }
            var handles = Arrange(t, groupOf, counts, out var starts);
            strings = new Dictionary<string, Range>(first.Count, StringComparer.Ordinal);
            foreach (var (key, g) in first) strings[key] = new Range(starts[g], counts[g]);
            return new KeyIndex(null, strings, handles);
        }
        return null;
    }

    internal static string StringAt(byte[] d, uint at)
    {
        if (at == 0) return "";
        int len = (int)BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan((int)at));
        return Encoding.UTF8.GetString(d, (int)at + 4, len);
    }

    static int Group<TKey>(Dictionary<TKey, int> first, TKey key, List<int> counts) where TKey : notnull
    {
        if (!first.TryGetValue(key, out int g))
        {
            g = counts.Count;
            first[key] = g;
            counts.Add(0);
        }
        counts[g]++;
        return g;
    }

    /// <summary>Lays the row handles out group after group, each group in table order.</summary>
    static IntPtr[] Arrange(TableImage t, int[] groupOf, List<int> counts, out int[] starts)
    {
        starts = new int[counts.Count];
        for (int g = 1; g < starts.Length; g++) starts[g] = starts[g - 1] + counts[g - 1];
        var fill = (int[])starts.Clone();
        var handles = new IntPtr[groupOf.Length];
        for (int r = 0; r < groupOf.Length; r++) handles[fill[groupOf[r]]++] = t.Handle(t.RowOffset(r));
        return handles;
    }
}
