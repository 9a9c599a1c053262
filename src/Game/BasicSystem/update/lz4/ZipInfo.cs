using System.Formats.Nrbf;
using System.Text;
using Utility;

namespace Framework
{
    /// <summary>The file list of a resource package: names relative to the packed folder and their sizes.</summary>
    public sealed class ZipInfo
    {
        public List<string> allFileNames = new();
        public List<int> allFileSizes = new();

        static readonly SelfObjectPool<ZipInfo> s_pool = new(5);
        static readonly object s_poolLock = new();

        public static ZipInfo Get()
        {
            ZipInfo z;
            lock (s_poolLock) z = s_pool.CreateObject<ZipInfo>();
            z.Clear();
            return z;
        }

        public static void Recovery(ZipInfo? zipInfo)
        {
            if (zipInfo == null) return;
            lock (s_poolLock) s_pool.RecoverObject(zipInfo);
        }

        public void Clear()
        {
            allFileNames.Clear();
            allFileSizes.Clear();
        }
    }

    /// <summary>
    /// The package header in the MS-NRBF binary object format: written here as the class record "ZipInfo" holding two
    /// generic lists; read back through the safe record reader, which accepts nothing but that shape.
    /// </summary>
    public static class ZipInfoNrbf
    {
        const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
        const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
        const string StringList = "System.Collections.Generic.List`1[[System.String, " + Mscorlib + "]]";
        const string IntList = "System.Collections.Generic.List`1[[System.Int32, " + Mscorlib + "]]";

        public static void Write(Stream s, ZipInfo info)
        {
            if (info.allFileNames.Count != info.allFileSizes.Count) throw new ArgumentException("names and sizes differ in number");
            using var w = new BinaryWriter(s, Encoding.UTF8, leaveOpen: true);
            // header: root object 1, header id -1, version 1.0
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            w.Write((byte)12); w.Write(2); w.Write(LibraryName);
            // ZipInfo (id 1) with two list members referring to objects 3 and 4
            w.Write((byte)5); w.Write(1); w.Write("ZipInfo"); w.Write(2); w.Write("allFileNames"); w.Write("allFileSizes");
            w.Write((byte)3); w.Write((byte)3); w.Write(StringList); w.Write(IntList);
            w.Write(2);
            w.Write((byte)9); w.Write(3);
            w.Write((byte)9); w.Write(4);
            int n = info.allFileNames.Count;
            // List<string> (id 3): _items -> 5, _size, _version
            w.Write((byte)4); w.Write(3); w.Write(StringList); w.Write(3); w.Write("_items"); w.Write("_size"); w.Write("_version");
            w.Write((byte)6); w.Write((byte)0); w.Write((byte)0); w.Write((byte)8); w.Write((byte)8);
            w.Write((byte)9); w.Write(5); w.Write(n); w.Write(n);
            // List<int> (id 4): _items -> 6, _size, _version
            w.Write((byte)4); w.Write(4); w.Write(IntList); w.Write(3); w.Write("_items"); w.Write("_size"); w.Write("_version");
            w.Write((byte)7); w.Write((byte)0); w.Write((byte)0); w.Write((byte)8); w.Write((byte)8); w.Write((byte)8);
            w.Write((byte)9); w.Write(6); w.Write(n); w.Write(n);
            // the string array (id 5) with its strings from id 7 on, then the int array (id 6)
            w.Write((byte)17); w.Write(5); w.Write(n);
            for (int i = 0; i < n; i++)
            {
                w.Write((byte)6); w.Write(7 + i); w.Write(info.allFileNames[i]);
            }
            w.Write((byte)15); w.Write(6); w.Write(n); w.Write((byte)8);
            foreach (var size in info.allFileSizes) w.Write(size);
            w.Write((byte)11);
        }

        /// <summary>
        /// Reads the first record of a header into <paramref name="into"/>: a class record whose members
        /// "allFileNames" and "allFileSizes" are lists of texts and of 32-bit integers. Anything else throws
        /// <see cref="InvalidDataException"/>.
        /// </summary>
        public static void Read(Stream header, ZipInfo into)
        {
            SerializationRecord root;
            try
            {
                root = NrbfDecoder.Decode(header, new PayloadOptions(), leaveOpen: true);
            }
            catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or NotSupportedException or EndOfStreamException or DecoderFallbackException or OverflowException or FormatException)
            {
                throw new InvalidDataException("The package header is not a ZipInfo record: " + e.Message, e);
            }
            if (root is not ClassRecord rec || !rec.HasMember("allFileNames") || !rec.HasMember("allFileSizes"))
                throw new InvalidDataException("The package header is not a ZipInfo record");
            var names = ListItems<string>(rec, "allFileNames");
            var sizes = ListItems<int>(rec, "allFileSizes");
            if (names.Length < sizes.Length) throw new InvalidDataException("The package header names fewer files than it sizes");
            into.Clear();
            for (int i = 0; i < sizes.Length; i++)
            {
                if (sizes[i] < 0) throw new InvalidDataException("The package header gives a negative size for " + names[i]);
                into.allFileNames.Add(names[i] ?? "");
                into.allFileSizes.Add(sizes[i]);
            }
        }

        /// <summary>More files than this in one package is no package.</summary>
        public const int MaxFiles = 1 << 20;

        static T?[] ListItems<T>(ClassRecord rec, string member)
        {
            ClassRecord? list;
            try
            {
                list = rec.GetClassRecord(member);
            }
            catch (InvalidOperationException)
            {
                list = null;
            }
            if (list == null || !list.HasMember("_items") || !list.HasMember("_size"))
                throw new InvalidDataException("The package header's " + member + " is not a list");
            try
            {
                int size = list.GetInt32("_size");
                var items = list.GetArrayRecord("_items") as SZArrayRecord<T>
                            ?? throw new InvalidDataException("The package header's " + member + " holds the wrong type");
                // a few bytes may claim a huge array: its length is checked before it is made
                if (items.Length > MaxFiles) throw new InvalidDataException("The package header's " + member + " claims " + items.Length + " items");
                var all = items.GetArray();
                if (size < 0 || size > all.Length) throw new InvalidDataException("The package header's " + member + " has a bad size");
                return all.AsSpan(0, size).ToArray();
            }
            catch (Exception e) when (e is InvalidCastException or InvalidOperationException)
            {
                // a member of another type than a list's
                throw new InvalidDataException("The package header's " + member + " holds the wrong type", e);
            }
        }
    }
}
