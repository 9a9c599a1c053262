using System.Text;

namespace NS_DataCenter;

/// <summary>
/// The one gateway to the table module (<see cref="GDataModule"/>): typed reads, keyed lookups, whole-table reads
/// through one shared slot array, the module's two callbacks, and the translation of handles handed out before a
/// reload into current ones (<see cref="RefreshPtr"/>). Main thread only: the string buffer and the slot array are
/// shared, so a result is consumed before the next such call.
/// </summary>
public static class GData
{
    /// <summary>The module is built into the client; this is the library name the script binding knows it by.</summary>
    public const string LibName = "tolua";
    public const int BUFFER_SIZE = 65536;
    public const int PINVOKE_ARRAY_LEN = 65536;
    public const int ARRAY_COUNT_SIZE = 2;

    static readonly byte[] buffer = new byte[BUFFER_SIZE];
    static readonly IntPtr[] pInvoke_Array = new IntPtr[PINVOKE_ARRAY_LEN];
    // slots written by the last whole-table read; only those need clearing before the next one
    static int s_slotsUsed;
    static Dictionary<IntPtr_NoGC, IntPtr>? oldPtr2NewPtrMap;

    public delegate void LogError(ReadOnlySpan<byte> message);
    public delegate void ReadConfig(ReadOnlySpan<byte> tableName);

    /// <summary>A handle as a map key that compares and hashes without boxing.</summary>
    public struct IntPtr_NoGC : IEquatable<IntPtr_NoGC>
    {
        public IntPtr value;

        static IntPtr_NoGC tempValue;

        public static IntPtr_NoGC GetPtrNoGC(IntPtr handle)
        {
            tempValue.value = handle;
            return tempValue;
        }

        public readonly bool Equals(IntPtr_NoGC other) => value == other.value;
        public override readonly bool Equals(object? obj) => obj is IntPtr_NoGC o && Equals(o);
        public override readonly int GetHashCode() => value.GetHashCode();
    }

    public static ushort ReadUInt16(IntPtr handle, int offset) => GDataModule.ReadUInt16(handle, offset);
    public static uint ReadUInt32(IntPtr handle, int offset) => GDataModule.ReadUInt32(handle, offset);
    public static int ReadSInt32(IntPtr handle, int offset) => GDataModule.ReadSInt32(handle, offset);
    public static ulong ReadUInt64(IntPtr handle, int offset) => GDataModule.ReadUInt64(handle, offset);
    public static long ReadSInt64(IntPtr handle, int offset) => GDataModule.ReadSInt64(handle, offset);
    public static bool ReadBool(IntPtr handle, int offset) => GDataModule.ReadBool(handle, offset) != 0;

    /// <summary>The text of a string cell; "" for none. A cell longer than the shared buffer is a range error.</summary>
    public static string ReadString(IntPtr handle, int offset)
    {
        var bytes = GDataModule.ReadString(handle, offset);
        if (bytes.IsEmpty) return "";
        if (bytes.Length > BUFFER_SIZE)
            throw new ArgumentOutOfRangeException(nameof(offset), $"string cell of {bytes.Length} bytes is longer than the {BUFFER_SIZE}-byte buffer");
        bytes.CopyTo(buffer);
        return Encoding.UTF8.GetString(buffer, 0, bytes.Length);
    }

    public static uint GetEntryCount(string configName) => GDataModule.GetEntryCount(configName);

    public static IntPtr GetDataPtr(string configName, string keyName, uint value) => GDataModule.GetDataPtr_UInt32(configName, keyName, value);
    public static IntPtr GetDataPtr(string configName, string keyName, int value) => GDataModule.GetDataPtr_SInt32(configName, keyName, value);
    public static IntPtr GetDataPtr(string configName, string keyName, string value) => GDataModule.GetDataPtr_String(configName, keyName, value);

    /// <summary>The module's handles of all rows with the key value; copy them before the next module call.</summary>
    public static ReadOnlySpan<IntPtr> GetDataPtrs(string configName, string keyName, uint value, out int count)
        => Counted(GDataModule.GetDataPtrs_UInt32(configName, keyName, value), out count);

    public static ReadOnlySpan<IntPtr> GetDataPtrs(string configName, string keyName, int value, out int count)
        => Counted(GDataModule.GetDataPtrs_SInt32(configName, keyName, value), out count);

    public static ReadOnlySpan<IntPtr> GetDataPtrs(string configName, string keyName, string value, out int count)
        => Counted(GDataModule.GetDataPtrs_String(configName, keyName, value), out count);

    static ReadOnlySpan<IntPtr> Counted(ReadOnlySpan<IntPtr> rows, out int count)
    {
        count = rows.Length;
        return rows;
    }

    /// <summary>
    /// The handles of all rows in table order in the shared slot array; slots from <paramref name="count"/> on are
    /// null. The next whole-table read overwrites it.
    /// </summary>
    public static IntPtr[] GetAllData(string configName, out int count)
    {
        Array.Clear(pInvoke_Array, 0, s_slotsUsed);
        GDataModule.GetAllData(configName, pInvoke_Array, out count);
        s_slotsUsed = count;
        return pInvoke_Array;
    }

    public static bool ParseConfigData(string configName, bool merged, byte[] bytes, int length)
        => GDataModule.ParseConfigData(configName, merged, bytes.AsSpan(0, Math.Clamp(length, 0, bytes.Length)));

    public static bool OnReadConfig(byte[] bytes, int length)
        => GDataModule.OnReadConfig(bytes.AsSpan(0, Math.Clamp(length, 0, bytes.Length)));

    public static void Release() => GDataModule.Release();

    public static void SetLogFunc(LogError? callback)
        => GDataModule.SetLogFunc(callback == null ? null : m => callback(m));

    public static void SetReadConfigFunc(ReadConfig? callback)
        => GDataModule.SetReadConfigFunc(callback == null ? null : n => callback(n));

    public static IntPtr GetVariableAttributePtr(IntPtr handle, int variableAttrIndex)
        => GDataModule.GetVariableAttributePtr_CSharp(handle, variableAttrIndex);

    public static IntPtr GetRepeatedStructElementPtr(IntPtr repeatedStructPtr, int index)
        => GDataModule.GetRepeatedStructElementPtr_CSharp(repeatedStructPtr, index);

    /// <summary>The module's log output: a malformed table is an error worth seeing, so it goes to the engine log.</summary>
    public static void LogImpl(ReadOnlySpan<byte> message)
    {
        if (message.IsEmpty) return;
        Engine.Debug.LogError("GData: " + Encoding.UTF8.GetString(message));
    }

    /// <summary>
    /// The handle to read through now: the re-mapped one after a reload, else the handle itself; null when the
    /// handle's table has been released or re-parsed since (it no longer denotes a row).
    /// </summary>
    public static IntPtr RefreshPtr(IntPtr old)
    {
        if (old == IntPtr.Zero) return old;
        var map = oldPtr2NewPtrMap;
        if (map != null && map.TryGetValue(IntPtr_NoGC.GetPtrNoGC(old), out var mapped)) old = mapped;
        return GDataModule.IsLive(old) ? old : IntPtr.Zero;
    }

    /// <summary>Rebuilds the old-to-current map from the store's records (after the tables were loaded again).</summary>
    public static void RefreshPtrMap()
    {
        var store = ResBinData.Instance;
        if (store.GetPtr2ParamMapCount() <= 0) return;
        oldPtr2NewPtrMap ??= new Dictionary<IntPtr_NoGC, IntPtr>(32150);
        store.RefreshPtrMap(oldPtr2NewPtrMap);
    }

    internal static int MappedCount => oldPtr2NewPtrMap?.Count ?? 0;

    /// <summary>Forgets the map (tests start from a fresh process state).</summary>
    internal static void ResetForTests()
    {
        oldPtr2NewPtrMap = null;
        Array.Clear(pInvoke_Array);
        s_slotsUsed = 0;
    }

    public static int LuaOpen_GData(IntPtr L) => GDataModule.luaopen_gdata(L);
}
