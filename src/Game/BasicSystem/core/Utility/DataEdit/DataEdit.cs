using System.Buffers.Binary;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using Engine;

namespace Utility
{
    /// <summary>What one walk of <see cref="DataEdit"/> does. Modes 1 and 4 write, 2 and 3 read.</summary>
    public enum eWorkMode
    {
        eSerialToUI = 0,
        eSerialToDisk = 1,
        eSerialFromDisk = 2,
        eSerialFromRT = 3,
        eSerialToRT = 4,
    }

    /// <summary>The tag in front of every record. Stored files depend on these numbers.</summary>
    public enum eSerialType
    {
        eInt = 0,
        eFloat = 1,
        eString = 2,
        eEnum = 3,
        eBoolean = 4,
        eVector2 = 5,
        eVector3 = 6,
        eVector4 = 7,
        eColor = 8,
        eBounds = 9,
        eArrayList = 10,
        eSelf_Defined = 11,
        eSelf_Array = 12,
        eAnimationCurve = 13,
        eVector3Serializer = 14,
    }

    /// <summary>One value handler of the walk: the value (replaced in place), its parent, its field and caption.</summary>
    public delegate void UIHandler(ref object? obEdit, object? obParent, FieldInfo? fi, string? strUICaption, int iIndentLevel);

    /// <summary>A load or save of tagged data that cannot go on; the message says why.</summary>
    public sealed class DataEditException : Exception
    {
        public DataEditException(string message) : base(message) { }
    }

    /// <summary>
    /// Walks a data object by reflection over its public fields and reads it from, or writes it to, a flat stream of
    /// tagged little-endian records; the same walk serves the data editor. The byte format is fixed: files made by
    /// it are data that must stay readable.
    /// </summary>
    public partial class DataEdit
    {
        const string Mod = "DataEdit";

        // deeper data is refused instead of exhausting the stack (a type that holds itself, or a crafted file)
        internal const int MaxDepth = 256;

        eWorkMode m_eWorkMode;
        Stream? m_stream;
        byte[]? m_asset;
        int m_readOffset;
        int m_depth;
        Type? m_slotType;

        readonly Dictionary<string, UIHandler> m_UiRenderDict = new(StringComparer.Ordinal);
        readonly Dictionary<string, bool> m_UIBaseTypeName = new(StringComparer.Ordinal);

        static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

        public DataEdit(int iEditorid)
        {
            m_iEditorId = iEditorid;
            m_iEditSelectedId = iEditorid;
            m_iUserDefinedSelectedId = iEditorid + 1;
            m_eWorkMode = eWorkMode.eSerialToUI;
            RegisterUIRenders();
        }

        /// <summary>Why the last load or save failed; null after one that worked.</summary>
        public string? LastError { get; private set; }

        static bool Dev => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        bool Writing => m_eWorkMode is eWorkMode.eSerialToDisk or eWorkMode.eSerialToRT;

        bool Reading => m_eWorkMode is eWorkMode.eSerialFromDisk or eWorkMode.eSerialFromRT;

        public eWorkMode SetWorkMode(eWorkMode mode)
        {
            var prev = m_eWorkMode;
            m_eWorkMode = mode;
            return prev;
        }

        // ---- entry points ----------------------------------------------------------------------------------

        /// <summary>Reads the buffer of the last run-time read again (the name is for messages); default on failure.</summary>
        public T? Load<T>(string strFileName) => DoLoad<T>(strFileName, eWorkMode.eSerialFromDisk);

        /// <summary>Reads the named file; default (with <see cref="LastError"/> and a logged error) on failure.</summary>
        public T? LoadRT<T>(string strFileName) => DoLoad<T>(strFileName, eWorkMode.eSerialFromRT);

        T? DoLoad<T>(string strFileName, eWorkMode mode)
        {
            LastError = null;
            var prev = SetWorkMode(mode);
            try
            {
                object? root = CreateInstance(typeof(T));
                bool have = mode == eWorkMode.eSerialFromRT ? LoadBinFromRT(strFileName) : LoadBin(strFileName);
                if (!have)
                {
                    LastError = "Load error.Does it exist? ->" + strFileName;
                    if (Dev) ReleaseLogger.Log(Mod, 1, "Admin", LastError);
                    return default;
                }
                Walk(ref root, typeof(T));
                return (T?)root;
            }
            catch (Exception e)
            {
                // the object as far as it was filled would pass for a whole load (the later fields at their
                // defaults): the caller gets nothing and the reason, and the error is logged in every build
                LastError = "Load error:" + e.Message + "(while loading " + strFileName + ")";
                ReleaseLogger.LogError(Mod, 1, "Admin", LastError);
                return default;
            }
            finally
            {
                SetWorkMode(prev);
            }
        }

        // Nothing saves through these at run time; data tools write through Write with a stream of their own.
        public void Save<T>(T ob, string strFileName) { }

        public void SaveRT<T>(T ob, string strFileName) { }

        /// <summary>Writes the object's record to the stream, whole or not at all; false (with <see cref="LastError"/>) on failure.</summary>
        public bool Write<T>(T ob, Stream output)
        {
            LastError = null;
            var prev = SetWorkMode(eWorkMode.eSerialToRT);
            var ms = new MemoryStream();
            m_stream = ms;
            try
            {
                object? root = ob;
                if (root == null) throw new DataEditException("nothing to save");
                Walk(ref root, typeof(T));
                output.Write(ms.GetBuffer(), 0, (int)ms.Length);
                return true;
            }
            catch (Exception e)
            {
                LastError = "Save error:" + e.Message;
                ReleaseLogger.LogError(Mod, 1, "Admin", LastError);
                return false;
            }
            finally
            {
                m_stream = null;
                SetWorkMode(prev);
            }
        }

        void Walk(ref object? root, Type t)
        {
            m_depth = 0;
            SerialInUI(ref root, t, null, null, "Skill Element", 0);
        }

        public bool LoadXml<T>(string strFile, ref T data) => false;

        /// <summary>Rewinds the held buffer; false when there is none.</summary>
        public bool LoadBin(string strFileName)
        {
            RetSetStream();
            return m_asset != null;
        }

        /// <summary>Takes the whole file as the buffer; false for an empty file. File errors raise.</summary>
        public bool LoadBinFromRT(string strFileName)
        {
            using var fs = new FileStream(strFileName, FileMode.Open, FileAccess.Read, FileShare.None);
            m_stream = fs;
            try
            {
                if (fs.Length == 0) return false;
                if (fs.Length > int.MaxValue) throw new DataEditException("File too large: " + fs.Length + " bytes");
                var buf = new byte[fs.Length];
                fs.ReadExactly(buf);
                m_asset = buf;
                m_readOffset = 0;
                return true;
            }
            finally
            {
                m_stream = null;
            }
        }

        public void RetSetStream() => m_readOffset = 0;

        // ---- the walk --------------------------------------------------------------------------------------

        /// <summary>One step of the walk for one value: creates an absent value, then runs its handler.</summary>
        public void SerialInUI(ref object? ob, Type t, object? obParent, FieldInfo? fi, string? obName, int iIndentLevel)
        {
            if (m_eWorkMode != eWorkMode.eSerialFromDisk && ob == null && fi == null)
            {
                if (Dev) ReleaseLogger.LogError(Mod, 1, "Admin", "Fatal Error! ob and fi cannot be null at the same time!");
                return;
            }
            if (ob == null) InitType(ref ob, t);
            RenderBuildInType(ref ob, t, obParent, fi, obName, iIndentLevel);
        }

        /// <summary>Chooses the handler by the short type name, then enumerations, arrays and other objects.</summary>
        public void RenderBuildInType(ref object? obEdit, Type t, object? obParent, FieldInfo? fi, string? strUICaption, int iIndentLevel)
        {
            if (m_depth >= MaxDepth)
                throw new DataEditException("Data nested deeper than " + MaxDepth + " levels at " + (strUICaption ?? fi?.Name ?? t.Name));
            var name = (obEdit?.GetType() ?? t).Name;
            if (!m_UiRenderDict.TryGetValue(name, out var h))
            {
                var et = obEdit?.GetType() ?? t;
                if (et.BaseType?.ToString() == "System.Enum") h = m_UiRenderDict["Enum"];
                else h = m_UiRenderDict[GetArrayDepth(name) > 0 ? "Self_Array" : "Self_Defined"];
            }
            // the declared type travels with the value for handlers that must create one
            var outer = m_slotType;
            m_slotType = t;
            m_depth++;
            try
            {
                h(ref obEdit, obParent, fi, strUICaption, iIndentLevel);
            }
            finally
            {
                m_depth--;
                m_slotType = outer;
            }
        }

        /// <summary>Records whether the name is a plain value type and adds the handler; a second one runs after the first.</summary>
        public void RegisterUIHandler(string strTypeName, UIHandler dMethod, bool bBaseType)
        {
            m_UIBaseTypeName[strTypeName] = bBaseType;
            m_UiRenderDict[strTypeName] = m_UiRenderDict.TryGetValue(strTypeName, out var h) ? h + dMethod : dMethod;
        }

        void RegisterUIRenders()
        {
            RegisterUIHandler("Int32", IntHandler(false, true, true), true);
            RegisterUIHandler("UInt32", IntHandler(false, true, false), true);
            RegisterUIHandler("Int64", IntHandler(true, true, false), true);
            RegisterUIHandler("UInt64", IntHandler(true, true, false), true);
            RegisterUIHandler("String", RenderString, true);
            RegisterUIHandler("Enum", RenderEnum, true);
            RegisterUIHandler("Boolean", RenderBool, true);
            RegisterUIHandler("SByte", IntHandler(false, false, false), true);
            RegisterUIHandler("Byte", IntHandler(false, false, false), true);
            RegisterUIHandler("Int16", IntHandler(false, true, false), true);
            RegisterUIHandler("UInt16", IntHandler(false, true, false), true);
            RegisterUIHandler("Single", RenderFloat, true);
            RegisterUIHandler("Double", RenderFloat, true);
            RegisterUIHandler("Decimal", RenderFloat, true);
            RegisterUIHandler("Vector2", RenderVector2, false);
            RegisterUIHandler("Vector3", RenderVector3, false);
            RegisterUIHandler("Vector3Serializer", RenderVector3Serializer, false);
            RegisterUIHandler("Vector4", RenderVector4, false);
            RegisterUIHandler("Color", RenderColor, false);
            RegisterUIHandler("Bounds", RenderBounds, false);
            RegisterUIHandler("ArrayList", RenderArrayList, false);
            RegisterUIHandler("AnimationCurve", RenderCurve, false);
            RegisterUIHandler("Self_Defined", RenderSelfDefined, false);
            RegisterUIHandler("Self_Array", RenderArray, false);
        }

        // ---- creation --------------------------------------------------------------------------------------

        /// <summary>A new value of the type: "" for strings, the default for value types, an empty array for arrays,
        /// else the public parameterless constructor (raises without one); nothing when the type cannot be found.</summary>
        public object? CreateInstance(Type t)
        {
            if (t.Name == "String") return "";
            if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, new int[t.GetArrayRank()]);
            var found = t.FullName == null ? null : t.Module.GetType(t.FullName);
            if (found == null) return null;
            if (found.IsValueType) return Activator.CreateInstance(found);
            var ctor = found.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
                       ?? throw new DataEditException("No public parameterless constructor: " + found.FullName);
            return ctor.Invoke(null);
        }

        /// <summary>Fills an absent value: an empty array for array types, else <see cref="CreateInstance"/>.</summary>
        public void InitType(ref object? ob, Type t)
        {
            ob = t.IsArray ? Array.CreateInstance(t.GetElementType()!, 0) : CreateInstance(t);
        }

        /// <summary>A new array of iNewSize fresh elements with the first ones of the old array copied over.</summary>
        public bool Resize(ref Array arr, Type elemType, int iSize, int iNewSize)
        {
            var n = Array.CreateInstance(elemType, iNewSize);
            for (int i = 0; i < iNewSize; i++) n.SetValue(CreateInstance(elemType), i);
            Array.Copy(arr, n, Math.Min(Math.Min(iSize, arr.Length), iNewSize));
            arr = n;
            return true;
        }

        public bool IsArray(object? ob, Type t) => GetArrayDepth((ob?.GetType() ?? t).Name) > 0;

        /// <summary>How many "[" the type name holds; above 0 means an array.</summary>
        public int GetArrayDepth(string strTypeName) => strTypeName?.Count(c => c == '[') ?? 0;

        /// <summary>Public fields in stored order: the type's own (instance and static), then each base's instance ones.</summary>
        internal static FieldInfo[] StoredFields(Type t) => s_fields.GetOrAdd(t, static type =>
        {
            var list = new List<FieldInfo>(type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly));
            for (var b = type.BaseType; b != null; b = b.BaseType)
                list.AddRange(b.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly));
            return list.ToArray();
        });

        // ---- stream primitives -----------------------------------------------------------------------------

        ReadOnlySpan<byte> Take(int n)
        {
            if (m_asset == null) throw new DataEditException("No data to read");
            if (m_readOffset >= m_asset.Length || n > m_asset.Length - m_readOffset) throw new DataEditException("Reach the end of stream");
            var s = m_asset.AsSpan(m_readOffset, n);
            m_readOffset += n;
            return s;
        }

        public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public bool ReadBool() => Take(1)[0] != 0;

        public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        public char ReadChar() => (char)BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        /// <summary>Reads a tag and fails unless it is the expected one.</summary>
        public void ValidateRead(eSerialType t)
        {
            int tag = ReadInt();
            if (tag == (int)t) return;
            var got = Enum.IsDefined((eSerialType)tag) ? ((eSerialType)tag).ToString() : tag.ToString();
            throw new DataEditException("ValidateRead failed .It's not " + t + ":" + got);
        }

        // a count read from the data, checked against what the bytes left could hold
        int ReadCount(int minBytesEach)
        {
            int at = m_readOffset;
            int n = ReadInt();
            long left = m_asset!.Length - m_readOffset;
            if (n < 0 || (long)n * minBytesEach > left)
                throw new DataEditException("Bad count " + n + " at offset " + at + ": " + left + " bytes left");
            return n;
        }

        Stream Out => m_stream ?? throw new DataEditException("No stream to write");

        void WriteInt(int v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            Out.Write(b);
        }

        void WriteLong(long v)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(b, v);
            Out.Write(b);
        }

        void WriteFloat(float v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, v);
            Out.Write(b);
        }

        void WriteTag(eSerialType t) => WriteInt((int)t);

        // writes the tag, or checks it when reading; nothing in the editor pass
        void Tag(eSerialType t)
        {
            if (Writing) WriteTag(t);
            else if (Reading) ValidateRead(t);
        }

        // ---- value handlers --------------------------------------------------------------------------------

        // integers: sign- or zero-extended to 32 bits, or all 64; read back at the value's own width
        UIHandler IntHandler(bool wide, bool enumRegistry, bool newField) =>
            (ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent) =>
            {
                var vt = ob?.GetType() ?? m_slotType ?? typeof(int);
                ob ??= CreateInstance(vt);
                if (enumRegistry && ob != null && m_EnumIntDict.Exit(ob.GetHashCode()))
                {
                    RenderEnum(ref ob, parent, fi, cap, indent);
                    return;
                }
                if (newField && m_eWorkMode == eWorkMode.eSerialFromDisk && fi != null && fi.FieldType == typeof(int) && fi.IsDefined(typeof(NewField), false))
                    return;
                var given = ob;
                if (Writing)
                {
                    WriteTag(eSerialType.eInt);
                    if (wide) WriteLong(Bits(ob));
                    else WriteInt(unchecked((int)Bits(ob)));
                }
                else if (Reading)
                {
                    ValidateRead(eSerialType.eInt);
                    ob = BoxInteger(vt, wide ? ReadLong() : ReadInt());
                }
                if (!Equals(ob, given))
                {
                    m_bDirty = true;
                    AddDirtyObject(ob!.GetHashCode());
                }
            };

        void RenderFloat(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            var vt = ob?.GetType() ?? m_slotType ?? typeof(float);
            var given = ob;
            if (Writing)
            {
                WriteTag(eSerialType.eFloat);
                WriteFloat(ob switch { double d => (float)d, decimal m => (float)m, float f => f, _ => 0f });
            }
            else if (Reading)
            {
                ValidateRead(eSerialType.eFloat);
                float f = ReadFloat();
                ob = vt == typeof(double) ? (double)f : vt == typeof(decimal) ? (decimal)f : f;
            }
            if (!Equals(ob, given))
            {
                m_bDirty = true;
                if (given != null) AddDirtyObject(given.GetHashCode());
            }
        }

        // enumerations and registered integers travel as 32-bit integers
        void RenderEnum(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            var vt = ob?.GetType() ?? fi?.FieldType ?? m_slotType ?? typeof(int);
            if (Writing)
            {
                WriteTag(eSerialType.eEnum);
                WriteInt(ob == null ? 0 : unchecked((int)Bits(ob)));
            }
            else if (Reading)
            {
                ValidateRead(eSerialType.eEnum);
                int v = ReadInt();
                ob = vt.IsEnum ? Enum.ToObject(vt, v) : IsInteger(vt) ? BoxInteger(vt, v) : v;
            }
        }

        void RenderString(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            if (fi == null && Dev) ReleaseLogger.LogError(Mod, 1, "Admin", "String type must be member of class!");
            if (Writing)
            {
                var s = ob as string ?? "";
                WriteTag(eSerialType.eString);
                WriteInt(s.Length);
                var b = new byte[s.Length * 2];
                for (int i = 0; i < s.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(i * 2), s[i]);
                Out.Write(b);
            }
            else if (Reading)
            {
                ValidateRead(eSerialType.eString);
                int n = ReadCount(2);
                var sb = new StringBuilder(n);
                for (int i = 0; i < n; i++) sb.Append(ReadChar());
                ob = sb.ToString();
            }
        }

        void RenderBool(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            if (Writing)
            {
                WriteTag(eSerialType.eBoolean);
                Out.WriteByte(ob is true ? (byte)1 : (byte)0);
            }
            else if (Reading)
            {
                ValidateRead(eSerialType.eBoolean);
                ob = ReadBool();
            }
        }

        // fixed float groups: the tag, then the floats in stored order
        float[]? Floats(eSerialType tag, int n, float[] current)
        {
            Tag(tag);
            if (Writing)
                foreach (var f in current) WriteFloat(f);
            if (!Reading) return null;
            var r = new float[n];
            for (int i = 0; i < n; i++) r[i] = ReadFloat();
            return r;
        }

        void RenderVector2(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            var v = ob is Vector2 x ? x : default;
            var r = Floats(eSerialType.eVector2, 2, new[] { v.X, v.Y });
            if (r != null) ob = new Vector2(r[0], r[1]);
        }

        void RenderVector3(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            var v = ob is Vector3 x ? x : default;
            var r = Floats(eSerialType.eVector3, 3, new[] { v.X, v.Y, v.Z });
            if (r != null) ob = new Vector3(r[0], r[1], r[2]);
        }

        void RenderVector4(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            var v = ob is Vector4 x ? x : default;
            var r = Floats(eSerialType.eVector4, 4, new[] { v.X, v.Y, v.Z, v.W });
            if (r != null) ob = new Vector4(r[0], r[1], r[2], r[3]);
        }

        // alpha first
        void RenderColor(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            var c = ob is Color x ? x : default;
            var r = Floats(eSerialType.eColor, 4, new[] { c.a, c.r, c.g, c.b });
            if (r != null) ob = new Color(r[1], r[2], r[3], r[0]);
        }

        void RenderVector3Serializer(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            var v = ob is Vector3Serializer x ? x : default;
            var r = Floats(eSerialType.eVector3Serializer, 3, new[] { v.x, v.y, v.z });
            if (r == null) return;
            var n = new Vector3Serializer();
            n.Fill(r[0], r[1], r[2]);
            ob = n;
        }

        // five complete three-component records: centre, extents, maximum, size, minimum
        void RenderBounds(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            var b = ob is Bounds x ? x : default;
            Tag(eSerialType.eBounds);
            var parts = new object?[] { b.center, b.extents, b.max, b.size, b.min };
            for (int i = 0; i < parts.Length; i++) RenderVector3(ref parts[i], ob, fi, cap, indent + 1);
            if (!Reading) return;
            b.center = (Vector3)parts[0]!;
            b.extents = (Vector3)parts[1]!;
            b.max = (Vector3)parts[2]!;
            b.size = (Vector3)parts[3]!;
            b.min = (Vector3)parts[4]!;
            ob = b;
        }

        void RenderCurve(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            var curve = ob as AnimationCurve ?? new AnimationCurve();
            if (Writing)
            {
                var keys = curve.keys;
                WriteTag(eSerialType.eAnimationCurve);
                WriteInt(keys.Length);
                WriteInt((int)curve.postWrapMode);
                WriteInt((int)curve.preWrapMode);
                foreach (var k in keys)
                {
                    WriteFloat(k.inTangent);
                    WriteFloat(k.outTangent);
                    WriteInt(k.tangentMode);
                    WriteFloat(k.time);
                    WriteFloat(k.value);
                }
            }
            else if (Reading)
            {
                ValidateRead(eSerialType.eAnimationCurve);
                int n = ReadCount(0);
                curve.postWrapMode = (WrapMode)ReadInt();
                curve.preWrapMode = (WrapMode)ReadInt();
                if ((long)n * 20 > m_asset!.Length - m_readOffset)
                    throw new DataEditException("Bad count " + n + " of curve keys: " + (m_asset.Length - m_readOffset) + " bytes left");
                for (int i = 0; i < n; i++)
                {
                    var k = new Keyframe { inTangent = ReadFloat(), outTangent = ReadFloat(), tangentMode = ReadInt() };
                    k.time = ReadFloat();
                    k.value = ReadFloat();
                    curve.AddKey(k);
                }
            }
            ob = curve;
        }

        // an untyped list: elements keep their own types; the reader walks the elements the list already holds
        void RenderArrayList(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            var list = ob as ArrayList ?? new ArrayList();
            ob = list;
            int n = list.Count;
            if (Writing)
            {
                // a missing element would leave the count ahead of its records and the file unreadable
                for (int i = 0; i < n; i++)
                    if (list[i] == null) throw new DataEditException("Error: " + cap + "[" + i + "] is NULL.Stop Renderring it.");
                WriteTag(eSerialType.eArrayList);
                WriteInt(n);
            }
            else if (Reading)
            {
                ValidateRead(eSerialType.eArrayList);
                n = ReadCount(4);
                if (list.Count < n)
                    throw new DataEditException("List " + cap + " holds " + list.Count + " elements, the data has " + n);
            }
            for (int i = 0; i < n; i++)
            {
                var e = list[i];
                if (e == null)
                {
                    if (Dev) ReleaseLogger.LogError(Mod, 1, "Admin", "Error: " + cap + "[" + i + "] is NULL.Stop Renderring it.");
                    continue;
                }
                RenderBuildInType(ref e, e.GetType(), list, fi, cap + "[" + i + "]", indent + 1);
                list[i] = e;
            }
        }

        void RenderArray(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            var type = ob?.GetType() ?? m_slotType ?? typeof(object[]);
            var elemType = type.GetElementType() ?? typeof(object);
            if (type.IsArray && type.GetArrayRank() > 1) throw new DataEditException("Arrays of more than one dimension are not stored: " + type.Name);
            var arr = ob as Array ?? Array.CreateInstance(elemType, 0);
            string name = fi != null ? GetFieldCaption(fi, parent) ?? fi.Name : cap ?? "";
            int n = arr.Length;
            if (Writing)
            {
                // only the leading run before the first missing element is stored, so the count matches the records
                for (int i = 0; i < n; i++)
                    if (arr.GetValue(i) == null) { n = i; break; }
                WriteTag(eSerialType.eSelf_Array);
                WriteInt(n);
            }
            else if (Reading)
            {
                ValidateRead(eSerialType.eSelf_Array);
                n = ReadCount(4);
                Resize(ref arr, elemType, arr.Length, n);
            }
            for (int i = 0; i < n; i++)
            {
                var e = arr.GetValue(i);
                if (e == null && !Reading) continue;
                RenderBuildInType(ref e, e?.GetType() ?? elemType, arr, fi, name + "[" + i + "]", indent + 1);
                arr.SetValue(e, i);
            }
            ob = arr;
        }

        // any other object: one record per public field in stored order, no count
        void RenderSelfDefined(ref object? ob, object? parent, FieldInfo? fi, string? cap, int indent)
        {
            Tag(eSerialType.eSelf_Defined);
            if (ob == null)
            {
                if (fi == null)
                {
                    if (Dev) ReleaseLogger.LogError(Mod, 1, "Admin", "Error: fi should not be null:" + cap);
                    if (Reading) throw new DataEditException("Error: fi should not be null:" + cap);
                    return;
                }
                ob = CreateInstance(m_slotType ?? fi.FieldType);
                if (ob == null)
                {
                    if (Dev) ReleaseLogger.LogError(Mod, 1, "Admin", "Error: obEdit should not be null:" + cap);
                    if (Reading) throw new DataEditException("Error: obEdit should not be null:" + cap);
                    return;
                }
            }
            foreach (var f in StoredFields(ob.GetType()))
            {
                object? v = f.GetValue(ob);
                SerialInUI(ref v, f.FieldType, ob, f, null, indent + 1);
                // static fields are stored back too; a constant or a static read-only field cannot take a value
                if (!Writing && !f.IsLiteral && !(f.IsStatic && f.IsInitOnly)) f.SetValue(ob, v);
            }
        }

        // ---- integer helpers -------------------------------------------------------------------------------

        static bool IsInteger(Type t) => Type.GetTypeCode(t) is TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16
            or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64;

        // the value sign- or zero-extended to 64 bits (an enumeration by its underlying value)
        static long Bits(object? o) => o switch
        {
            sbyte v => v,
            byte v => v,
            short v => v,
            ushort v => v,
            int v => v,
            uint v => v,
            long v => v,
            ulong v => unchecked((long)v),
            char v => v,
            Enum e => Bits(Convert.ChangeType(e, Enum.GetUnderlyingType(e.GetType()))),
            _ => 0,
        };

        static object BoxInteger(Type t, long v) => Type.GetTypeCode(t) switch
        {
            TypeCode.SByte => unchecked((sbyte)v),
            TypeCode.Byte => unchecked((byte)v),
            TypeCode.Int16 => unchecked((short)v),
            TypeCode.UInt16 => unchecked((ushort)v),
            TypeCode.UInt32 => unchecked((uint)v),
            TypeCode.Int64 => v,
            TypeCode.UInt64 => unchecked((ulong)v),
            _ => unchecked((int)v),
        };
    }

    /// <summary>A three-float position that data records store and the scripts fill.</summary>
    [Serializable]
    public struct Vector3Serializer
    {
        public float x;
        public float y;
        public float z;
        [NonSerialized]
        public Vector3 v3Value;

        /// <summary>Sets x, y and z; <see cref="v3Value"/> is brought up to date by <see cref="V3"/>.</summary>
        public void Fill(float x, float y, float z)
        {
            this.x = x;
            this.y = y;
            this.z = z;
        }

        public Vector3 V3
        {
            get
            {
                v3Value = new Vector3(x, y, z);
                return v3Value;
            }
        }
    }
}
