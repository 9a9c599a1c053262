using System.Reflection;
using System.Text;

namespace Utility
{
    /// <summary>
    /// Writes an object graph as an MS-NRBF stream: public instance fields in declaration order (fields marked
    /// <see cref="NonSerializedAttribute"/> left out), classes as referenced records, structs and enumerations inline
    /// ("value__"), arrays as single-dimension arrays. The runtime has a safe reader of the format but no writer; the
    /// content tools and the tests write with this one.
    /// </summary>
    public sealed class NrbfWriter
    {
        /// <summary>The library name the class records carry when the caller names none.</summary>
        public const string DefaultLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

        const int LibraryId = 2;

        readonly BinaryWriter w;
        readonly string library;
        readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
        readonly Queue<object> pending = new();
        readonly Dictionary<Type, int> metadata = new();
        int nextId = 1;

        NrbfWriter(Stream s, string library)
        {
            w = new BinaryWriter(s, Encoding.UTF8, leaveOpen: true);
            this.library = library;
        }

        /// <summary>Writes <paramref name="root"/> (an object of a class) and everything it reaches.</summary>
        public static void Write(Stream s, object root, string library = DefaultLibrary)
        {
            ArgumentNullException.ThrowIfNull(root);
            if (root.GetType().IsValueType || root is string || root is Array)
                throw new ArgumentException("the root must be an object of a class", nameof(root));
            var writer = new NrbfWriter(s, library);
            writer.Run(root);
        }

        void Run(object root)
        {
            // header: root id 1, header id -1, format version 1.0
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            w.Write((byte)12); w.Write(LibraryId); w.Write(library);
            // ids share one space with the library's: the root is 1, the rest follow the library
            ids[root] = 1;
            pending.Enqueue(root);
            nextId = LibraryId + 1;
            while (pending.TryDequeue(out var o))
            {
                if (o is Array a) WriteArray(a, ids[o]);
                else WriteClass(o, ids[o]);
            }
            w.Write((byte)11);
            w.Flush();
        }

        int IdOf(object o)
        {
            if (ids.TryGetValue(o, out var id)) return id;
            id = nextId++;
            ids[o] = id;
            pending.Enqueue(o);
            return id;
        }

        // the flag is the format's own marker of a field left out of the stream
#pragma warning disable SYSLIB0050
        const FieldAttributes NotSerialized = FieldAttributes.NotSerialized;
#pragma warning restore SYSLIB0050

        internal static FieldInfo[] Fields(Type t) =>
            t.GetFields(BindingFlags.Public | BindingFlags.Instance)
             .Where(f => (f.Attributes & NotSerialized) == 0)
             .OrderBy(f => f.MetadataToken)
             .ToArray();

        static string NameOf(Type t) => t.FullName ?? t.Name;

        void WriteClass(object o, int id)
        {
            var t = o.GetType();
            if (t.IsEnum)
            {
                WriteHead(t, id, new[] { "value__" }, new[] { typeof(int) });
                w.Write(Convert.ToInt32(o));
                return;
            }
            var fields = Fields(t);
            WriteHead(t, id, fields.Select(f => f.Name).ToArray(), fields.Select(f => f.FieldType).ToArray());
            foreach (var f in fields) WriteValue(f.FieldType, f.GetValue(o));
        }

        void WriteHead(Type t, int id, string[] names, Type[] types)
        {
            if (metadata.TryGetValue(t, out var first))
            {
                w.Write((byte)1); w.Write(id); w.Write(first);
                return;
            }
            metadata[t] = id;
            w.Write((byte)5); w.Write(id); w.Write(NameOf(t)); w.Write(names.Length);
            foreach (var n in names) w.Write(n);
            foreach (var ft in types) w.Write(BinaryTypeOf(ft));
            foreach (var ft in types) WriteTypeInfo(ft);
            w.Write(LibraryId);
        }

        // BinaryTypeEnum: primitive 0, string 1, class 4, string array 6, primitive array 7
        static byte BinaryTypeOf(Type t)
        {
            if (PrimitiveOf(t) != 0) return 0;
            if (t == typeof(string)) return 1;
            if (t == typeof(string[])) return 6;
            if (t.IsArray && PrimitiveOf(t.GetElementType()!) != 0) return 7;
            return 4;
        }

        void WriteTypeInfo(Type t)
        {
            switch (BinaryTypeOf(t))
            {
                case 0: w.Write(PrimitiveOf(t)); break;
                case 7: w.Write(PrimitiveOf(t.GetElementType()!)); break;
                case 4: w.Write(NameOf(t)); w.Write(LibraryId); break;
            }
        }

        // PrimitiveTypeEnum: Boolean 1, Byte 2, Double 6, Int16 7, Int32 8, Int64 9, Single 11, UInt32 15, UInt64 16
        static byte PrimitiveOf(Type t) =>
            t == typeof(bool) ? (byte)1 : t == typeof(byte) ? (byte)2 : t == typeof(double) ? (byte)6 :
            t == typeof(short) ? (byte)7 : t == typeof(int) ? (byte)8 : t == typeof(long) ? (byte)9 :
            t == typeof(float) ? (byte)11 : t == typeof(uint) ? (byte)15 : t == typeof(ulong) ? (byte)16 : (byte)0;

        void WritePrimitive(object v)
        {
            switch (v)
            {
                case bool b: w.Write(b); break;
                case byte b: w.Write(b); break;
                case double d: w.Write(d); break;
                case short s: w.Write(s); break;
                case int i: w.Write(i); break;
                case long l: w.Write(l); break;
                case float f: w.Write(f); break;
                case uint u: w.Write(u); break;
                case ulong u: w.Write(u); break;
                default: throw new NotSupportedException("no primitive: " + v.GetType());
            }
        }

        void WriteValue(Type declared, object? v)
        {
            if (PrimitiveOf(declared) != 0)
            {
                WritePrimitive(v!);
                return;
            }
            if (v == null)
            {
                w.Write((byte)10);
                return;
            }
            if (v is string s)
            {
                w.Write((byte)6); w.Write(nextId++); w.Write(s);
                return;
            }
            if (declared.IsValueType)
            {
                // structs and enumerations are written in place
                WriteClass(v, nextId++);
                return;
            }
            w.Write((byte)9); w.Write(IdOf(v));
        }

        void WriteArray(Array a, int id)
        {
            var element = a.GetType().GetElementType()!;
            if (PrimitiveOf(element) is var p and not 0)
            {
                w.Write((byte)15); w.Write(id); w.Write(a.Length); w.Write(p);
                foreach (var v in a) WritePrimitive(v!);
                return;
            }
            if (element == typeof(string))
            {
                w.Write((byte)17); w.Write(id); w.Write(a.Length);
                foreach (var v in a) WriteValue(element, v);
                return;
            }
            // one dimension of class elements: references (or nulls), structs in place
            w.Write((byte)7); w.Write(id); w.Write((byte)0); w.Write(1); w.Write(a.Length);
            w.Write((byte)4); w.Write(NameOf(element)); w.Write(LibraryId);
            foreach (var v in a) WriteValue(element, v);
        }
    }
}
