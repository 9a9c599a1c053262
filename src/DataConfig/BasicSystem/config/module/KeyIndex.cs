using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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

    // a probe reads one slot: key and group side by side, so a miss in the cache costs one line, not two
    struct NumberSlot
    {
        public uint Key;
        public Range Rows;
    }

    // text keys: a slot is one cache line holding the hash, the group, its first row and up to 20 characters of the
    // key, so a probe compares the text without reaching the key's own string (longer keys are compared with it)
    const int InlineChars = 20;

    [InlineArray(InlineChars)]
    struct KeyChars
    {
        char _c;
    }

    struct StringSlot
    {
        public int Hash;
        public Range Rows;
        public int Length;
        // the group's first row: the common lookup answers from the slot alone
        public IntPtr First;
        public KeyChars Chars;
    }

    readonly IntPtr[] _handles;
    // number keys that fill most of their span (ids 1..n): the group of key k sits at _dense[k - _denseFrom]
    readonly Range[]? _dense;
    readonly uint _denseFrom;
    // other keys: open addressing with linear probes at under half load; a slot with Count 0 is empty
    readonly NumberSlot[]? _numbers;
    // the text slots, one cache line each: a pinned block (it never moves) read from its first 64-byte boundary,
    // so a probe touches one line instead of the two an array's element straddles
    readonly byte[]? _stringBlock;
    readonly int _stringBase;
    // the keys longer than the slots hold, by slot
    readonly string?[]? _longKeys;
    readonly int _mask;

    public bool IsString => _stringBlock != null;

    const int SlotBytes = 64;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref StringSlot StringAt(int i) =>
        ref Unsafe.As<byte, StringSlot>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_stringBlock!), _stringBase + i * SlotBytes));

    KeyIndex(Dictionary<uint, Range> numbers, IntPtr[] handles)
    {
        _handles = handles;
        if (numbers.Count == 0) return;
        uint min = uint.MaxValue, max = 0;
        foreach (uint key in numbers.Keys)
        {
            if (key < min) min = key;
            if (key > max) max = key;
        }
        ulong span = (ulong)max - min + 1;
        if (span <= 2ul * (ulong)numbers.Count + 64)
        {
            _dense = new Range[span];
            _denseFrom = min;
            foreach (var (key, r) in numbers) _dense[key - min] = r;
            return;
        }
        _numbers = new NumberSlot[Capacity(numbers.Count)];
        _mask = _numbers.Length - 1;
        foreach (var (key, r) in numbers)
        {
            int i = Spread(key) & _mask;
            while (_numbers[i].Rows.Count != 0) i = (i + 1) & _mask;
            _numbers[i] = new NumberSlot { Key = key, Rows = r };
        }
    }

    KeyIndex(Dictionary<string, Range> strings, IntPtr[] handles)
    {
        _handles = handles;
        if (Unsafe.SizeOf<StringSlot>() > SlotBytes) throw new InvalidOperationException("a text slot outgrew its cache line");
        int capacity = Capacity(strings.Count);
        _stringBlock = GC.AllocateArray<byte>(capacity * SlotBytes + SlotBytes, pinned: true);
        unsafe
        {
            fixed (byte* at = _stringBlock) _stringBase = (int)((SlotBytes - (long)at % SlotBytes) % SlotBytes);
        }
        _mask = capacity - 1;
        foreach (var (key, r) in strings)
        {
            int h = Hash(key);
            int i = h & _mask;
            while (StringAt(i).Rows.Count != 0) i = (i + 1) & _mask;
            ref var slot = ref StringAt(i);
            slot.Hash = h;
            slot.Rows = r;
            slot.Length = key.Length;
            slot.First = handles[r.Start];
            if (key.Length <= InlineChars) key.AsSpan().CopyTo(slot.Chars);
            else (_longKeys ??= new string?[capacity])[i] = key;
        }
    }

    static int Capacity(int count) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(4, count * 2 + 1));

    // ids often step by a fixed stride; the golden-ratio multiply spreads them over the high bits
    static int Spread(uint key)
    {
        uint h = key * 2_654_435_769u;
        return (int)(h ^ (h >> 15));
    }

    /// <summary>
    /// A fast, fixed hash over all of the text, four characters a step (the last step overlaps the one before it):
    /// the processor's CRC where it has one, else multiply and mix; the table texts are ours, not a peer's, so a
    /// fixed seed is safe here.
    /// </summary>
    static int Hash(string s)
    {
        ref byte b = ref Unsafe.As<char, byte>(ref MemoryMarshal.GetReference(s.AsSpan()));
        int n = s.Length * 2;
        if (Sse42.X64.IsSupported)
        {
            // the processor's CRC: a word in three cycles, every output bit hanging on every input bit
            ulong c = (uint)n;
            if (n >= 8)
            {
                for (int i = 0; i + 8 < n; i += 8) c = Sse42.X64.Crc32(c, Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref b, i)));
                c = Sse42.X64.Crc32(c, Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref b, n - 8)));
            }
            else
            {
                for (int i = 0; i < n; i += 2) c = Sse42.Crc32((uint)c, Unsafe.ReadUnaligned<ushort>(ref Unsafe.Add(ref b, i)));
            }
            return (int)c;
        }
        ulong h = (ulong)n * 0x9E37_79B9_7F4A_7C15ul;
        if (n >= 8)
        {
            for (int i = 0; i + 8 < n; i += 8) h = (h ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref b, i))) * 0xFF51_AFD7_ED55_8CCDul;
            h = (h ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref b, n - 8))) * 0xFF51_AFD7_ED55_8CCDul;
        }
        else
        {
            for (int i = 0; i < n; i += 2) h = (h ^ Unsafe.ReadUnaligned<ushort>(ref Unsafe.Add(ref b, i))) * 0xFF51_AFD7_ED55_8CCDul;
        }
        // the multiplies leave the low bits, which pick the slot, poorly mixed
        h ^= h >> 33;
        h *= 0xC4CE_B9FE_1A85_EC53ul;
        h ^= h >> 29;
        return (int)h;
    }

    Range Lookup(uint value)
    {
        if (_dense != null)
        {
            uint at = value - _denseFrom;
            return at < (uint)_dense.Length ? _dense[at] : default;
        }
        var slots = _numbers;
        if (slots == null) return default;
        int i = Spread(value) & _mask;
        while (true)
        {
            ref var slot = ref slots[i];
            if (slot.Rows.Count == 0 || slot.Key == value) return slot.Rows;
            i = (i + 1) & _mask;
        }
    }

    /// <summary>The key's slot, or a null reference.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref StringSlot Slot(string? value)
    {
        if (value == null || _stringBlock == null) return ref Unsafe.NullRef<StringSlot>();
        int h = Hash(value), len = value.Length, mask = _mask;
        ref byte block = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_stringBlock), _stringBase);
        for (int i = h & mask; ; i = (i + 1) & mask)
        {
            ref var slot = ref Unsafe.As<byte, StringSlot>(ref Unsafe.Add(ref block, i * SlotBytes));
            if (slot.Rows.Count == 0) return ref Unsafe.NullRef<StringSlot>();
            if (slot.Hash == h && slot.Length == len && Same(value, ref slot, i)) return ref slot;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Same(string value, ref StringSlot slot, int i)
    {
        if (value.Length > InlineChars) return string.Equals(_longKeys![i], value);
        ref byte a = ref Unsafe.As<char, byte>(ref MemoryMarshal.GetReference(value.AsSpan()));
        ref byte b = ref Unsafe.As<char, byte>(ref slot.Chars[0]);
        return SameBytes(ref a, ref b, value.Length * 2);
    }

    /// <summary>
    /// Equal runs of 0 to 2 · <see cref="InlineChars"/> bytes, read in at most three overlapping 16-byte pieces
    /// (or two overlapping words): no dispatch on the length beyond these steps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool SameBytes(ref byte a, ref byte b, int bytes)
    {
        if (bytes >= 16)
        {
            nuint tail = (nuint)(bytes - 16);
            var d = (Vector128.LoadUnsafe(ref a) ^ Vector128.LoadUnsafe(ref b)) | (Vector128.LoadUnsafe(ref a, tail) ^ Vector128.LoadUnsafe(ref b, tail));
            if (bytes > 32) d |= Vector128.LoadUnsafe(ref a, 16) ^ Vector128.LoadUnsafe(ref b, 16);
            return d == Vector128<byte>.Zero;
        }
        if (bytes >= 8)
            return ((Unsafe.ReadUnaligned<ulong>(ref a) ^ Unsafe.ReadUnaligned<ulong>(ref b))
                | (Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref a, bytes - 8)) ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref b, bytes - 8)))) == 0;
        if (bytes >= 4)
            return ((Unsafe.ReadUnaligned<uint>(ref a) ^ Unsafe.ReadUnaligned<uint>(ref b))
                | (Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref a, bytes - 4)) ^ Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref b, bytes - 4)))) == 0;
        return bytes == 0 || Unsafe.ReadUnaligned<ushort>(ref a) == Unsafe.ReadUnaligned<ushort>(ref b);
    }

    public ReadOnlySpan<IntPtr> Find(uint value)
    {
        var r = Lookup(value);
        return r.Count == 0 ? default : _handles.AsSpan(r.Start, r.Count);
    }

    public ReadOnlySpan<IntPtr> Find(string? value)
    {
        ref var slot = ref Slot(value);
        return Unsafe.IsNullRef(ref slot) ? default : _handles.AsSpan(slot.Rows.Start, slot.Rows.Count);
    }

    /// <summary>The first row with the key value, or null.</summary>
    public IntPtr First(uint value)
    {
        var r = Lookup(value);
        return r.Count == 0 ? IntPtr.Zero : _handles[r.Start];
    }

    public IntPtr First(string? value)
    {
        ref var slot = ref Slot(value);
        return Unsafe.IsNullRef(ref slot) ? IntPtr.Zero : slot.First;
    }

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
            return new KeyIndex(numbers, handles);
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
            return new KeyIndex(strings, handles);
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
