namespace Utility
{
    /// <summary>The caption an inspector shows for a field, an enumeration member or a type.</summary>
    [AttributeUsage(AttributeTargets.All, Inherited = true)]
    public class StaticCaption : Attribute
    {
        public string m_strCaption;

        public StaticCaption(string strCaption) => m_strCaption = strCaption;

        public string Value => m_strCaption;
    }

    /// <summary>On a type: the public field at this index names each object.</summary>
    [AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
    public class FieldAsName : Attribute
    {
        public int m_index;

        public FieldAsName(int index) => m_index = index;

        public int Index => m_index;
    }

    /// <summary>Left out of the inspector (still stored).</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public class Omit : Attribute { }

    /// <summary>A 32-bit field added after packaged data was made: packaged reads leave it alone.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public class NewField : Attribute { }

    [AttributeUsage(AttributeTargets.Field)]
    public class ReadOnly : Attribute
    {
        public bool m_bShowTip;

        public ReadOnly(bool bShowTip = false) => m_bShowTip = bShowTip;

        public bool ShowTip => m_bShowTip;
    }

    [AttributeUsage(AttributeTargets.Field)]
    public class TextArea : Attribute { }

    [AttributeUsage(AttributeTargets.Field)]
    public class Slider : Attribute
    {
        public float m_fMin;
        public float m_fMax;

        public Slider(float fMin, float fMax)
        {
            m_fMin = fMin;
            m_fMax = fMax;
        }

        public float Min => m_fMin;
        public float Max => m_fMax;
    }

    [AttributeUsage(AttributeTargets.Field)]
    public class FixedArray : Attribute { }

    [AttributeUsage(AttributeTargets.Field)]
    public class ShowEmptyArray : Attribute { }

    /// <summary>A count field whose value sizes the arrays marked with the same id.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public class CacheSize : Attribute
    {
        public int m_id;
        public int m_iSize;

        public CacheSize(int id) => m_id = id;

        public int Id => m_id;

        public int Size { get => m_iSize; set => m_iSize = value; }
    }

    /// <summary>An array sized by the count field with the same id.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public class CacheArray : Attribute
    {
        public int m_id;
        public int m_iSize;

        public CacheArray(int id) => m_id = id;

        public int Id => m_id;

        public int Size { get => m_iSize; set => m_iSize = value; }
    }

    /// <summary>An integer field shown as a member of this enumeration.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public class IntEnum : Attribute
    {
        public Type m_emType;

        public IntEnum(Type emType) => m_emType = emType;

        public Type EmType => m_emType;
    }

    [AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
    public class ButtonFoldout : Attribute { }

    /// <summary>Objects of the type are edited in a sub-editor of their own.</summary>
    [AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Field)]
    public class EditDetail : Attribute
    {
        public DataEdit? m_ed;

        public void SetEditor(DataEdit ed) => m_ed = ed;

        public DataEdit? GetEditor() => m_ed;
    }

    /// <summary>One of several mutually exclusive enumeration values of a group.</summary>
    [AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
    public class EnumMutex : Attribute
    {
        public int m_id;
        public int m_iValue;
        public int m_iDefaultValue;

        public EnumMutex(int id, int iValue, int iDefaultValue)
        {
            m_id = id;
            m_iValue = iValue;
            m_iDefaultValue = iDefaultValue;
        }

        public int Id => m_id;
        public int Value => m_iValue;
        public int DefaultValue => m_iDefaultValue;
    }

    /// <summary>
    /// Grouped visibility: an indicator field (id, value) enables its group when its value equals the id; a member
    /// field (id, mode) is shown or hidden while that group is enabled.
    /// </summary>
    [AttributeUsage(AttributeTargets.Field)]
    public class IndicateShow : Attribute
    {
        public enum Indicate
        {
            SHOW_EQUAL = 0,
            HIDE_EQUAL = 1,
        }

        public int m_id;
        public int m_iValue;
        public Indicate m_eIndicate;
        public bool m_bIndicate;

        public IndicateShow(int id, int iValue)
        {
            m_id = id;
            m_iValue = iValue;
            m_bIndicate = true;
        }

        public IndicateShow(int id, Indicate indicate)
        {
            m_id = id;
            m_eIndicate = indicate;
        }

        public bool IsIndicate => m_bIndicate;
        public int Id => m_id;
        public int Value => m_iValue;
        public Indicate IndicateFlag => m_eIndicate;
    }

    /// <summary>A path field picked from files of one kind.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public class SelectFile : Attribute
    {
        public enum FileType
        {
            OT_NONE = 0,
            OT_PREFABS = 1,
            OT_MONO_SCRIPT = 2,
            OT_AUDIO_CLIP = 3,
            OT_PNG = 4,
            OT_FMOD_EVENT = 5,
            OT_ANIMATION_CLIP = 6,
        }

        public FileType m_Type;

        public SelectFile(FileType type) => m_Type = type;

        public FileType Value => m_Type;
    }
}
