using System.Reflection;
using Engine;
using EngineObject = Engine.Object;

namespace Utility
{
    public delegate void DOnDataEditChanged();

    /// <summary>Draws one field its own way; may replace the edited value.</summary>
    public delegate void UserRender(FieldInfo fi, ref object editObj, object parent);

    /// <summary>Per-item state of the inspector: a hash to a 32-bit state.</summary>
    public class UIStateCenter
    {
        public Dictionary<int, int> m_Dict = new();

        /// <summary>Whether the state is set; an unknown item starts set.</summary>
        public bool Get(int h)
        {
            if (m_Dict.TryGetValue(h, out var s)) return s != 0;
            m_Dict[h] = 1;
            return true;
        }

        /// <summary>The state; an unknown item starts at 0.</summary>
        public int GetInt(int h)
        {
            if (m_Dict.TryGetValue(h, out var s)) return s;
            m_Dict[h] = 0;
            return 0;
        }

        public void Set(int h, int s) => m_Dict[h] = s;

        public void Remove(int h) => m_Dict.Remove(h);

        /// <summary>Flips the state and tells whether it is now set; an unknown item stays unknown (false).</summary>
        public bool Revert(int h)
        {
            if (!m_Dict.TryGetValue(h, out var s)) return false;
            m_Dict[h] = s == 0 ? 1 : 0;
            return s == 0;
        }
    }

    /// <summary>Objects picked in the inspector, by hash.</summary>
    public class ObjectSelectCenter
    {
        public Dictionary<int, EngineObject> m_Dict = new();

        public EngineObject? Get(int h) => m_Dict.TryGetValue(h, out var o) ? o : null;

        public void Set(int h, EngineObject ob) => m_Dict[h] = ob;

        public void Remove(int h) => m_Dict.Remove(h);
    }

    /// <summary>Array sizes the inspector remembers by id.</summary>
    public class CacheDictionary
    {
        public Dictionary<int, int> m_CacheSize = new();

        public void Set(int id, int size) => m_CacheSize[id] = size;

        public int Get(int id) => m_CacheSize.TryGetValue(id, out var s) ? s : 0;

        public bool Del(int id) => m_CacheSize.Remove(id);

        public bool Exit(int id) => m_CacheSize.ContainsKey(id);
    }

    /// <summary>Integer values to be shown and stored as members of an enumeration.</summary>
    public class EnumIntDictionary
    {
        public Dictionary<int, Type> m_enumType = new();

        public void Set(int id, Type t) => m_enumType[id] = t;

        public Type? Get(int id) => m_enumType.TryGetValue(id, out var t) ? t : null;

        public bool Del(int id) => m_enumType.Remove(id);

        public bool Exit(int id) => m_enumType.ContainsKey(id);
    }

    /// <summary>Field renderers given by the data's owner, by field hash.</summary>
    public class UserUI
    {
        public Dictionary<int, UserRender> _uu = new();

        public void Set(int h, UserRender r) => _uu[h] = r;

        public UserRender? Get(int h) => _uu.TryGetValue(h, out var r) ? r : null;
    }

    /// <summary>The colours of the immediate-mode inspector, kept as records until something draws them.</summary>
    public static class InspectorGUI
    {
        public static Color contentColor = Color.white;
        public static Color backgroundColor = Color.white;
    }

    /// <summary>A label style of the inspector: text colour, whether it has a background, and its margins.</summary>
    public sealed class InspectorStyle
    {
        public Color textColor = Color.white;
        public bool hasBackground = true;
        public int marginLeft, marginRight, marginTop, marginBottom;
    }

    public partial class DataEdit
    {
        public enum FileNameType
        {
            NONE = 0,
            RESOURCE_NAME = 1,
        }

        public int m_iSelectHashCode;
        public int m_iUserDefinedSelectedId;
        public UIStateCenter m_uiState = new();
        public static ObjectSelectCenter m_obGlobalState = new();
        public DOnDataEditChanged? m_changed;
        public bool m_bDirty;
        public DataEdit? m_subEditor;
        public object? m_subOb;
        public string? m_obName;
        public int m_iEditorId;
        public int m_iEditSelectedId;
        public object? m_EditObject;
        public Color m_restoreText;
        public Color m_restoreBg;
        public Dictionary<int, bool> m_DirtyHash = new();
        public Dictionary<int, bool> m_CollapseDict = new();
        public CacheDictionary m_ArraySize = new();
        public EnumIntDictionary m_EnumIntDict = new();
        public UserUI m_uu = new();

        // ---- the editor pass -------------------------------------------------------------------------------

        public void EditInUI(object ob, Type typeOfOb, string obName) => EditInUI(ob, typeOfOb, null, obName, 0, null);

        /// <summary>Runs the walk in the editor pass; a pass that changed something tells the listener once.</summary>
        public void EditInUI(object ob, Type typeOfOb, FieldInfo? fi, string obName, int iIndentLevel, DataEdit? subEditor)
        {
            m_subEditor = subEditor;
            object? copy = ob;
            var prev = SetWorkMode(eWorkMode.eSerialToUI);
            try
            {
                m_depth = 0;
                SerialInUI(ref copy, typeOfOb, null, fi, obName, iIndentLevel);
            }
            finally
            {
                SetWorkMode(prev);
            }
            if (!m_bDirty) return;
            m_changed?.Invoke();
            m_bDirty = false;
        }

        public void Edit(FieldInfo? fi, int iIndentLevel, DataEdit? subEditor)
        {
            if (m_subOb != null) EditInUI(m_subOb, m_subOb.GetType(), fi, m_obName ?? "", iIndentLevel, subEditor);
        }

        /// <summary>Holds ob as the sub-object (keeping the held one when it has the same hash) and returns the held one.</summary>
        public object EditSubObject(object ob, string obName)
        {
            if (m_subOb == null || m_subOb.GetHashCode() != ob.GetHashCode()) m_subOb = ob;
            m_obName = obName;
            return m_subOb;
        }

        public void SetListener(DOnDataEditChanged d) => m_changed = d;

        public void SetDirty(bool b) => m_bDirty = b;

        public bool IsDirty() => m_bDirty;

        public void SetUserRender(FieldInfo fi, UserRender r) => m_uu.Set(fi.GetHashCode(), r);

        public bool DoUserRender(FieldInfo fi, ref object editObj, object parent)
        {
            var r = m_uu.Get(fi.GetHashCode());
            if (r == null) return false;
            r(fi, ref editObj, parent);
            return true;
        }

        // ---- dirty and collapsed sets ----------------------------------------------------------------------

        public void AddDirtyObject(int h) => m_DirtyHash.TryAdd(h, true);

        public bool IsObjectDirty(int h) => m_DirtyHash.ContainsKey(h);

        public bool IsObjectDirty(object? ob) => ob != null && IsObjectDirty(ob.GetHashCode());

        public void ClearDirtyFlag(int h) => m_DirtyHash.Remove(h);

        /// <summary>Clears the object and, through its public fields, everything it holds.</summary>
        public void ClearDirtyFlag(object? ob) => ClearDirty(ob, new HashSet<object>(ReferenceEqualityComparer.Instance));

        // the seen set stops on data that refers back to itself
        void ClearDirty(object? ob, HashSet<object> seen)
        {
            if (ob == null || !seen.Add(ob)) return;
            m_DirtyHash.Remove(ob.GetHashCode());
            var t = ob.GetType();
            if (IsBaseType(t.Name) || t.BaseType?.Name == "Enum") return;
            foreach (var f in StoredFields(t)) ClearDirty(f.GetValue(f.IsStatic ? null : ob), seen);
        }

        public void Collapse(int h) => m_CollapseDict.TryAdd(h, true);

        public void Expand(int h) => m_CollapseDict.Remove(h);

        public bool IsCollapse_Flock(int h) => m_CollapseDict.ContainsKey(h);

        public bool IsExpand(int h) => !IsCollapse_Flock(h);

        public bool GetFoldState(int h) => !IsCollapse_Flock(h);

        // ---- selection -------------------------------------------------------------------------------------

        public void SelectItem(int h) => m_iSelectHashCode = h;

        public int GetSelectHash() => m_uiState.GetInt(m_iEditSelectedId);

        public void SelectFocusItem(int h) => m_iUserDefinedSelectedId = h;

        public int GetFoucusItem() => m_iUserDefinedSelectedId;

        public object? GetSelectObj() => m_EditObject;

        public object? EditObject => m_EditObject;

        // ---- type queries ----------------------------------------------------------------------------------

        public bool IsBaseType(string name) => name != null && m_UIBaseTypeName.TryGetValue(name, out var b) && b;

        public bool IsBuiltInType(string name) => name != null && m_UiRenderDict.ContainsKey(name);

        static bool Named(object? ob, string name) => ob != null && ob.GetType().Name == name;

        public bool IsInt(object? ob) => Named(ob, "Int32");
        public bool IsInt16(object? ob) => Named(ob, "Int16");
        public bool IsInt32(object? ob) => Named(ob, "Int32");
        public bool IsInt64(object? ob) => Named(ob, "Int64");
        public bool IsUInt16(object? ob) => Named(ob, "UInt16");
        public bool IsUInt32(object? ob) => Named(ob, "UInt32");
        public bool IsUInt64(object? ob) => Named(ob, "UInt64");

        public bool IsEnum(FieldInfo? fi) => fi?.FieldType.BaseType?.ToString() == "System.Enum";

        public bool IsFieldArray(FieldInfo? fi) => fi?.FieldType.BaseType?.Name == "Array";

        // ---- attribute queries -----------------------------------------------------------------------------

        static A? Attr<A>(MemberInfo? m) where A : Attribute => m == null ? null : m.GetCustomAttribute<A>(true);

        public bool IsOmit(FieldInfo? fi) => Attr<Omit>(fi) != null;

        public bool IsEditable(FieldInfo? fi) => Attr<Omit>(fi) != null;

        public bool IsNewField(FieldInfo? fi) => Attr<NewField>(fi) != null;

        public bool IsFixedArray(FieldInfo? fi) => Attr<FixedArray>(fi) != null;

        public bool IsUseTextArea(FieldInfo? fi) => Attr<TextArea>(fi) != null;

        public bool IsShowEmptyArray(FieldInfo? fi) => fi != null && (!IsFieldArray(fi) || Attr<ShowEmptyArray>(fi) != null);

        public bool IsButtonFoldout(object? ob) => ob != null && Attr<ButtonFoldout>(ob.GetType()) != null;

        public bool IsSubEditItem(object? ob) => ob != null && Attr<EditDetail>(ob.GetType()) != null;

        public bool IsSubEditItem(FieldInfo? fi) => fi != null && (Attr<EditDetail>(fi) != null || Attr<EditDetail>(fi.FieldType) != null);

        public ReadOnly? GetReadOnlyAttr(FieldInfo? fi) => Attr<ReadOnly>(fi);

        /// <summary>Whether the field is an integer shown as an enumeration; its value is then registered as one.</summary>
        public bool IsIntEnum(FieldInfo? fi, object? ob)
        {
            var a = Attr<IntEnum>(fi);
            if (a == null) return false;
            if (ob != null) m_EnumIntDict.Set(ob.GetHashCode(), a.EmType);
            return true;
        }

        public IndicateShow? GetGroupShow(FieldInfo? fi) => Attr<IndicateShow>(fi);

        public SelectFile.FileType GetRelativeFileType(FieldInfo? fi) => Attr<SelectFile>(fi)?.Value ?? SelectFile.FileType.OT_NONE;

        public CacheArray? GetCacheArrayProperty(FieldInfo? fi) => Attr<CacheArray>(fi);

        /// <summary>The field's count attribute, with the field's current value stored as its size.</summary>
        public CacheSize? GetCacheSizeProperty(FieldInfo? fi, object? ob)
        {
            var a = Attr<CacheSize>(fi);
            if (a != null) a.Size = GetIntValue(ob);
            return a;
        }

        public List<EnumMutex>? GetEnumMutex(FieldInfo? fi)
        {
            if (fi == null) return null;
            var all = fi.GetCustomAttributes<EnumMutex>(true).ToList();
            return all.Count == 0 ? null : all;
        }

        /// <summary>A 16-bit value sign- or zero-extended, a 32- or 64-bit one as its low 32 bits, else 0.</summary>
        public int GetIntValue(object? ob) => ob switch
        {
            short v => v,
            ushort v => v,
            int v => v,
            uint v => unchecked((int)v),
            long v => unchecked((int)v),
            ulong v => unchecked((int)v),
            _ => 0,
        };

        public bool ResizeArray(ref Array arr, Type elemType, int iNewSize) => false;

        /// <summary>The caption of a field: a naming field of the object, nothing for hidden fields, the field's
        /// or its type's caption, else its name.</summary>
        public string? GetFieldCaption(FieldInfo? fi, object? ob)
        {
            var asName = ob == null ? null : Attr<FieldAsName>(ob.GetType());
            if (asName != null)
            {
                var fields = StoredFields(ob!.GetType());
                if (asName.Index < 0 || asName.Index >= fields.Length) return "";
                var f = fields[asName.Index];
                return f.GetValue(f.IsStatic ? null : ob) as string;
            }
            if (fi == null) return null;
            if (HiddenInInspector(fi)) return "";
            var c = Attr<StaticCaption>(fi) ?? Attr<StaticCaption>(fi.FieldType);
            return c != null ? c.Value : fi.Name;
        }

        // the engine's hide-in-inspector marker, recognised by name wherever the record type was declared
        static bool HiddenInInspector(FieldInfo fi)
            => fi.GetCustomAttributes(true).Any(a => a.GetType().Name is "HideInInspector" or "HideInInspectorAttribute");

        /// <summary>Whether to show the field under the grouped-visibility rules; an indicator enables its group.</summary>
        public bool Indicate(List<IndicateShow> list, FieldInfo fi, object? ob)
        {
            var a = Attr<IndicateShow>(fi);
            if (a == null) return true;
            if (a.IsIndicate)
            {
                if (ob is int v && v == a.Id) list.Add(a);
                return true;
            }
            foreach (var e in list)
            {
                if (e.Id != a.Id) continue;
                if (a.IndicateFlag == IndicateShow.Indicate.SHOW_EQUAL) return true;
                if (a.IndicateFlag == IndicateShow.Indicate.HIDE_EQUAL) return false;
            }
            return true;
        }

        // ---- styles ----------------------------------------------------------------------------------------

        public void BackupStyle()
        {
            m_restoreText = InspectorGUI.contentColor;
            m_restoreBg = InspectorGUI.backgroundColor;
        }

        public void RestoreStyle()
        {
            InspectorGUI.contentColor = m_restoreText;
            InspectorGUI.backgroundColor = m_restoreBg;
        }

        public void SetEditStyle()
        {
            InspectorGUI.contentColor = Color.white;
            InspectorGUI.backgroundColor = Color.green;
        }

        public InspectorStyle GetSelectFoldoutStyle(bool bSelect, int iIndentLevel) => new()
        {
            hasBackground = false,
            textColor = bSelect ? Color.green : Color.white,
            marginLeft = 12 * iIndentLevel + 12,
        };

        /// <summary>A resource name from a path: what follows "Resources/" without its extension, with "/" separators.</summary>
        public string FormatFileName(string strFileName, FileNameType t)
        {
            if (t == FileNameType.NONE || strFileName == null) return strFileName!;
            var s = strFileName;
            if (t == FileNameType.RESOURCE_NAME)
            {
                bool done = false;
                int at = s.IndexOf("Resources/", StringComparison.Ordinal);
                if (at >= 0)
                {
                    s = s[(at + "Resources/".Length)..];
                    int dot = s.LastIndexOf('.');
                    if (dot >= 0)
                    {
                        s = s[..dot];
                        done = true;
                    }
                }
                if (!done)
                {
                    int bs = s.IndexOf("Resources\\", StringComparison.Ordinal);
                    if (bs >= 0)
                    {
                        s = s[(bs + "Resources\\".Length)..];
                        int dot = s.LastIndexOf('.');
                        if (dot >= 0) s = s[..dot];
                    }
                }
            }
            return s.Replace('\\', '/');
        }
    }
}
