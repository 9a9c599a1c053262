using NS_DataCenter;

namespace dataconfig;

/// <summary>Views receive their handle through this: row views' elements, scalar and structure arrays.</summary>
public interface ConfigInit
{
    void Init(IntPtr p);
}

/// <summary>A table's row view made from its handle by its own type: keyed reads that take it call no delegate.</summary>
public interface IRowView<TSelf> where TSelf : struct, IRowView<TSelf>
{
    static abstract TSelf Create(IntPtr row);
}

// The scalar array views: a 16-bit count at byte 0 of the block, items from byte 2 (docs/tables.md).
[ConfigArray(ConfigArrayItem.Bool)] public partial struct BoolArray;
[ConfigArray(ConfigArrayItem.Int32)] public partial struct Int32Array;
[ConfigArray(ConfigArrayItem.UInt32, LogOutOfRange = false)] public partial struct UInt32Array;
[ConfigArray(ConfigArrayItem.Int64)] public partial struct Int64Array;
[ConfigArray(ConfigArrayItem.UInt64)] public partial struct UInt64Array;
[ConfigArray(ConfigArrayItem.String)] public partial struct StringArray;

/// <summary>A view over an array of nested records; each element is reached through the table module.</summary>
public struct StructArray<T> : ConfigInit where T : struct, ConfigInit
{
    public IntPtr m_data;

    /// <summary>The element answered out of range: a view with a null handle. Not a stored field: a static
    /// of a struct type is kept in a box, made at the first read of each element type's arrays.</summary>
    public static T DummyObj => default;

    public void Init(IntPtr data) => m_data = data;

    public readonly int Count => m_data == IntPtr.Zero ? 0 : GData.ReadUInt16(GData.RefreshPtr(m_data), 0);

    public readonly T this[int i]
    {
        get
        {
            var block = m_data == IntPtr.Zero ? IntPtr.Zero : GData.RefreshPtr(m_data);
            if (i < 0 || i >= (block == IntPtr.Zero ? 0 : GData.ReadUInt16(block, 0)))
            {
                Engine.Debug.LogError("数组越界！");
                return DummyObj;
            }
            // not new T(): in generic code that is the activator's call, which boxes the element until it is compiled again
            T element = default;
            var p = GData.GetRepeatedStructElementPtr(block, i);
            // recorded against the block as held, so that a reload finds the element through the block's new handle
            ResBinData.Instance.AddParam2MapIfNeed_intptr_int(ConfigValueType.INTPTR_REPEATEELE, p, m_data, i);
            element.Init(p);
            return element;
        }
    }
}
