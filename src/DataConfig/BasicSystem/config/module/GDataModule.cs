using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace NS_DataCenter;

/// <summary>
/// The table module: parses table files (docs/tables.md), holds them and answers row, field and array queries
/// by handle. Its members are the module's entry points under their own names; only <see cref="GData"/> calls them.
/// <para>
/// A handle is opaque: generation (16 bits), table slot (16 bits), byte place in the table (32 bits). Every query
/// checks the slot and its generation, so a handle from before <see cref="Release"/> or a re-parse of its table
/// answers like a null handle and never reaches other data. Main thread only.
/// </para>
/// </summary>
public static class GDataModule
{
    public delegate void LogCallback(ReadOnlySpan<byte> utf8Message);
    public delegate void ReadConfigCallback(ReadOnlySpan<byte> utf8NameWithTwoZeros);

    const int MaxSlots = 0xFFFF;

    static TableImage?[] s_slots = new TableImage?[64];
    static ushort[] s_generations = new ushort[64];
    // the handle base (generation and slot) of the table in each slot, or EmptyBase: a handle is live when its
    // upper half equals its slot's entry, one load with no reach into the table
    const ulong EmptyBase = 1;
    static ulong[] s_bases = NewBases(64, 0);
    static readonly Dictionary<string, TableImage> s_byName = new(StringComparer.Ordinal);
    // tables asked for and not found since the last release: the callback is not asked again for them
    static readonly HashSet<string> s_missing = new(StringComparer.Ordinal);
    static int s_nextSlot = 1;
    static LogCallback? s_log;
    static ReadConfigCallback? s_readConfig;
    static string? s_pendingRead;
    static string? s_lastName;
    static TableImage? s_lastFound;

    // (table name, key column) -> key index, by string identity: the lookups pass the same literals every time, so
    // one probe replaces two string hashes; any miss takes the full road, and every table change empties it
    struct IndexSlot
    {
        public string? Table, Key;
        public KeyIndex? Index;
    }

    const int IndexSlots = 256;
    static readonly IndexSlot[] s_indexSlots = new IndexSlot[IndexSlots];
    // the slot of the last pair asked: a run of reads of one table skips even the identity hashes (an int, so
    // remembering it costs no write barrier)
    static int s_lastIndexAt;

    /// <summary>Parses one table file; false (and a logged reason) when it is malformed, leaving any older copy in place.</summary>
    public static bool ParseConfigData(string tableName, bool merged, ReadOnlySpan<byte> bytes)
    {
        // version 1 files hold one table each, so a merged list changes nothing here
        _ = merged;
        if (string.IsNullOrEmpty(tableName))
        {
            Log("ParseConfigData: empty table name");
            return false;
        }
        var image = TableImage.Parse(tableName, bytes, out var error);
        if (image == null)
        {
            Log($"table {tableName}: {error}");
            return false;
        }
        ForgetIndexes();
        if (s_byName.Remove(tableName, out var old)) Drop(old);
        if (!Take(image))
        {
            Log($"table {tableName}: more than {MaxSlots - 1} tables are loaded");
            return false;
        }
        s_byName[tableName] = image;
        s_missing.Remove(tableName);
        return true;
    }

    /// <summary>Answers a read-config callback with the file asked for; outside a callback it does nothing.</summary>
    public static bool OnReadConfig(ReadOnlySpan<byte> bytes)
    {
        var name = s_pendingRead;
        if (name == null)
        {
            Log("OnReadConfig called outside a read-config callback");
            return false;
        }
        s_pendingRead = null;
        return ParseConfigData(name, false, bytes);
    }

    /// <summary>Drops every parsed table; their handles read as null from now on.</summary>
    public static void Release()
    {
        foreach (var t in s_byName.Values) Drop(t);
        ForgetIndexes();
        s_byName.Clear();
        s_missing.Clear();
        s_nextSlot = 1;
    }

    public static void SetLogFunc(LogCallback? callback) => s_log = callback;
    public static void SetReadConfigFunc(ReadConfigCallback? callback) => s_readConfig = callback;

    public static uint GetEntryCount(string tableName) => Find(tableName) is { } t ? (uint)t.RowCount : 0;

    /// <summary>Builds a table's key index ahead of its first lookup (reading the table if it is not loaded yet).</summary>
    public static void PrepareIndex(string tableName, string keyName)
    {
        if (tableName != null && keyName != null && Find(tableName) is { } t) t.Index(keyName);
    }

    public static IntPtr GetDataPtr_UInt32(string tableName, string keyName, uint value)
        => Index(tableName, keyName, false) is { } index ? index.First(value) : IntPtr.Zero;

    public static IntPtr GetDataPtr_SInt32(string tableName, string keyName, int value) => GetDataPtr_UInt32(tableName, keyName, (uint)value);

    public static IntPtr GetDataPtr_String(string tableName, string keyName, string value)
        => Index(tableName, keyName, true) is { } index ? index.First(value) : IntPtr.Zero;

    /// <summary>The handles of all rows with the key value, in table order; the span belongs to the module.</summary>
    public static ReadOnlySpan<IntPtr> GetDataPtrs_UInt32(string tableName, string keyName, uint value)
        => Rows(tableName, keyName, value);

    public static ReadOnlySpan<IntPtr> GetDataPtrs_SInt32(string tableName, string keyName, int value)
        => GetDataPtrs_UInt32(tableName, keyName, (uint)value);

    public static ReadOnlySpan<IntPtr> GetDataPtrs_String(string tableName, string keyName, string value)
        => Rows(tableName, keyName, value);

    /// <summary>Writes the handles of all rows in table order, at most as many as there are slots.</summary>
    public static void GetAllData(string tableName, Span<IntPtr> slots, out int count)
    {
        count = 0;
        if (Find(tableName) is not { } t) return;
        count = Math.Min(t.RowCount, slots.Length);
        for (int r = 0; r < count; r++) slots[r] = t.Handle(t.RowOffset(r));
    }

    public static ushort ReadUInt16(IntPtr handle, int offset)
        => At(handle, offset, 2, out var d, out int p) ? BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(p)) : (ushort)0;

    public static uint ReadUInt32(IntPtr handle, int offset)
        => At(handle, offset, 4, out var d, out int p) ? BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(p)) : 0;

    public static int ReadSInt32(IntPtr handle, int offset)
        => At(handle, offset, 4, out var d, out int p) ? BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(p)) : 0;

    public static ulong ReadUInt64(IntPtr handle, int offset)
        => At(handle, offset, 8, out var d, out int p) ? BinaryPrimitives.ReadUInt64LittleEndian(d.AsSpan(p)) : 0;

    public static long ReadSInt64(IntPtr handle, int offset)
        => At(handle, offset, 8, out var d, out int p) ? BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(p)) : 0;

    public static int ReadBool(IntPtr handle, int offset) => At(handle, offset, 1, out var d, out int p) ? d[p] : 0;

    /// <summary>The UTF-8 bytes of the string cell at the offset; empty for none or for a cell that is not a string.</summary>
    public static ReadOnlySpan<byte> ReadString(IntPtr handle, int offset)
    {
        if (!At(handle, offset, 4, out var d, out int p)) return default;
        uint at = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(p));
        if (at == 0 || at > (uint)d.Length - 4) return default;
        uint len = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan((int)at));
        return len <= (uint)d.Length - at - 4 ? d.AsSpan((int)at + 4, (int)len) : default;
    }

    /// <summary>The handle of variable column <paramref name="index"/> of a row or element; null for none.</summary>
    public static IntPtr GetVariableAttributePtr_CSharp(IntPtr handle, int index)
    {
        if (!Record(handle, out var t, out int at, out var schema) || (uint)index >= (uint)schema.VarCount) return IntPtr.Zero;
        int slot = at + schema.VarSlot(index);
        if (slot > t.Data.Length - 4) return IntPtr.Zero;
        uint block = BinaryPrimitives.ReadUInt32LittleEndian(t.Data.AsSpan(slot));
        return block == 0 || block >= (uint)t.Data.Length ? IntPtr.Zero : t.Handle((int)block);
    }

    /// <summary>The handle of element <paramref name="index"/> of a structure array; null out of range.</summary>
    public static IntPtr GetRepeatedStructElementPtr_CSharp(IntPtr handle, int index)
    {
        if (!At(handle, 0, TableFormat.StructArrayHead, out var d, out int at)) return IntPtr.Zero;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at));
        int schemaIndex = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 2));
        var t = Resolve(handle)!;
        if ((uint)index >= (uint)count || schemaIndex >= t.Schemas.Length) return IntPtr.Zero;
        long element = at + TableFormat.StructArrayHead + (long)index * t.Schemas[schemaIndex].Stride;
        return element + t.Schemas[schemaIndex].Stride <= d.Length ? t.Handle((int)element) : IntPtr.Zero;
    }

    /// <summary>Opens the "gdata" script library (<see cref="GDataLua"/>) on a Lua state and leaves it on the stack.</summary>
    public static int luaopen_gdata(IntPtr luaState)
        => (ScriptLibrary ?? throw new InvalidOperationException("the gdata script library is not loaded"))(luaState);

    // The library is the game's (above this assembly), which puts its opener here as it loads.
    internal static Func<IntPtr, int>? ScriptLibrary;

    /// <summary>True when the handle denotes data of a table that is still loaded.</summary>
    internal static bool IsLive(IntPtr handle)
    {
        ulong v = (ulong)(long)handle;
        int slot = (int)(v >> 32) & 0xFFFF;
        var bases = s_bases;
        // slot 0 holds EmptyBase for ever, so the null handle is never live
        return (uint)slot < (uint)bases.Length && bases[slot] == (v & HandleHigh);
    }

    const ulong HandleHigh = 0xFFFF_FFFF_0000_0000ul;

    static ulong[] NewBases(int length, int from)
    {
        var bases = new ulong[length];
        Array.Fill(bases, EmptyBase);
        if (from > 0) s_bases.AsSpan(0, from).CopyTo(bases);
        return bases;
    }

    // ---- inside ----

    /// <summary>The name a loaded table is kept by, found by its characters (a script's text), else null.</summary>
    public static string? LoadedName(ReadOnlySpan<char> tableName)
        => s_byName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(tableName, out var name, out _) ? name : null;

    /// <summary>The name a loaded table's column is kept by, found by its characters, else null.</summary>
    public static string? ColumnName(string tableName, ReadOnlySpan<char> column)
        => s_byName.TryGetValue(tableName, out var t) && t.Schemas.Length > 0
           && t.Schemas[0].ByName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(column, out var name, out _) ? name : null;

    internal static TableImage? Find(string tableName)
    {
        if (tableName == null) return null;
        // callers ask by the same name string again and again: the last answer saves the hash
        var last = s_lastFound;
        if (last != null && ReferenceEquals(tableName, s_lastName)) return last;
        if (s_byName.TryGetValue(tableName, out var t))
        {
            s_lastName = tableName;
            s_lastFound = t;
            return t;
        }
        if (s_readConfig == null || s_pendingRead != null || !s_missing.Add(tableName)) return null;
        // not loaded: ask for the file; the callback answers through OnReadConfig before it returns
        var name = new byte[Encoding.UTF8.GetByteCount(tableName) + 2];
        Encoding.UTF8.GetBytes(tableName, name);
        s_pendingRead = tableName;
        try
        {
            s_readConfig(name);
        }
        catch (Exception e)
        {
            Log($"table {tableName}: read-config callback failed: {e.Message}");
        }
        finally
        {
            s_pendingRead = null;
        }
        return s_byName.GetValueOrDefault(tableName);
    }

    static ReadOnlySpan<IntPtr> Rows(string tableName, string keyName, uint value)
    {
        var index = Index(tableName, keyName, false);
        return index == null ? default : index.Find(value);
    }

    static ReadOnlySpan<IntPtr> Rows(string tableName, string keyName, string value)
    {
        var index = Index(tableName, keyName, true);
        return index == null ? default : index.Find(value);
    }

    static KeyIndex? Index(string tableName, string keyName, bool stringKey)
    {
        if (keyName == null || tableName == null) return null;
        ref var last = ref s_indexSlots[s_lastIndexAt];
        if (ReferenceEquals(last.Table, tableName) && ReferenceEquals(last.Key, keyName))
            return last.Index != null && last.Index.IsString == stringKey ? last.Index : null;
        int at = (RuntimeHelpers.GetHashCode(tableName) * 31 + RuntimeHelpers.GetHashCode(keyName)) & (IndexSlots - 1);
        ref var slot = ref s_indexSlots[at];
        KeyIndex? index;
        if (ReferenceEquals(slot.Table, tableName) && ReferenceEquals(slot.Key, keyName)) index = slot.Index;
        else
        {
            if (Find(tableName) is not { } t) return null;
            index = t.Index(keyName);
            slot.Table = tableName;
            slot.Key = keyName;
            slot.Index = index;
        }
        s_lastIndexAt = at;
        return index != null && index.IsString == stringKey ? index : null;
    }

    static void ForgetIndexes() => Array.Clear(s_indexSlots);

    internal static TableImage? Resolve(IntPtr handle)
    {
        ulong v = (ulong)(long)handle;
        int slot = (int)(v >> 32) & 0xFFFF;
        var bases = s_bases;
        if ((uint)slot >= (uint)bases.Length || bases[slot] != (v & HandleHigh)) return null;
        return s_slots[slot];
    }

    static bool At(IntPtr handle, int offset, int width, out byte[] data, out int pos)
    {
        var t = Resolve(handle);
        long p = (long)(uint)(ulong)(long)handle + offset;
        if (t == null || offset < 0 || p + width > t.Data.Length)
        {
            data = Array.Empty<byte>();
            pos = 0;
            return false;
        }
        data = t.Data;
        pos = (int)p;
        return true;
    }

    internal static bool Record(IntPtr handle, out TableImage table, out int at, out RecordSchema schema)
    {
        table = null!;
        schema = null!;
        if (!At(handle, 0, TableFormat.RecordHead, out var d, out at)) return false;
        table = Resolve(handle)!;
        int s = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at));
        if (s >= table.Schemas.Length) return false;
        schema = table.Schemas[s];
        return at + schema.Stride <= d.Length;
    }

    static bool Take(TableImage t)
    {
        int slot = s_nextSlot;
        while (slot < s_slots.Length && s_slots[slot] != null) slot++;
        if (slot >= MaxSlots) return false;
        if (slot >= s_slots.Length)
        {
            int n = Math.Min(s_slots.Length * 2, MaxSlots);
            Array.Resize(ref s_slots, n);
            Array.Resize(ref s_generations, n);
            s_bases = NewBases(n, s_bases.Length);
        }
        s_nextSlot = slot + 1;
        // generation 0 is never handed out, so no handle is ever null
        if (++s_generations[slot] == 0) s_generations[slot] = 1;
        s_slots[slot] = t;
        t.HandleBase = ((long)s_generations[slot] << 48) | ((long)slot << 32);
        s_bases[slot] = (ulong)t.HandleBase;
        return true;
    }

    /// <summary>Tables dropped so far, plus one (never 0, which an empty slot holds): a handle kept since this count
    /// stands is still live.</summary>
    internal static int Drops = 1;

    static void Drop(TableImage t)
    {
        Interlocked.Increment(ref Drops);
        ForgetIndexes();
        if (ReferenceEquals(s_lastFound, t)) s_lastFound = null;
        int slot = (int)(t.HandleBase >> 32) & 0xFFFF;
        if (slot < s_slots.Length && ReferenceEquals(s_slots[slot], t))
        {
            s_slots[slot] = null;
            s_bases[slot] = EmptyBase;
            s_generations[slot]++;
            if (slot < s_nextSlot) s_nextSlot = slot;
        }
    }

    static void Log(string message)
    {
        var cb = s_log;
        if (cb == null) return;
        cb(Encoding.UTF8.GetBytes(message));
    }
}
