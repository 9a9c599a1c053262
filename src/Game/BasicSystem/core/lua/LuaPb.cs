/*
 * Converts between Lua tables and protocol-buffer bytes, driven by descriptor sets that scripts
 * load at run time. Load parses a set into a Schema of messages and enums, which Encode and Decode
 * then follow: Find resolves the message name, and Write or Read goes through its fields, calling
 * itself for nested messages. Schemas are kept per Lua state in one static dictionary, keyed by
 * the main thread's handle, so coroutines of a state share them; Open starts a state empty and
 * Forget must run when it closes. The script-facing functions run inside Guard, which turns the
 * expected exceptions into script errors.
 */
using System.Buffers.Binary;
using KeraLua;
using KLua = KeraLua.Lua;

/// <summary>
/// The scripts' "pb" library: protocol-buffer messages as Lua tables, over the client's own wire runtime
/// (<see cref="cs.ProtoWire"/>). A schema is a compiled descriptor set (the binary form of a set of ".proto"
/// files), loaded once per state:
/// <code>
/// pb.load(descriptorSetBytes)      -- true; a malformed set raises and leaves the loaded schemas as they were
/// pb.encode("pkg.Msg", table)      -- the message's bytes as a Lua string
/// pb.decode("pkg.Msg", bytes)      -- a table; absent fields stay nil, repeated fields are arrays
/// pb.type("pkg.Msg")               -- the full name, or nil when no loaded schema has it
/// pb.enum("pkg.Enum", nameOrValue) -- the value of a name, or the name of a value
/// pb.clear()                       -- forgets every schema
/// </code>
/// Numbers stay numbers (enums too; an enum field also takes a value's name when encoding); 64-bit fields are Lua
/// integers; strings and bytes are Lua strings of any bytes. Repeated scalars are written unpacked and read in both
/// forms. Malformed input raises with the wire runtime's texts.
/// </summary>
public static class LuaPb
{
    /// <summary>
    /// One field of a message, filled by ReadField. Type holds one of the T constants below, and
    /// Label tells singular (1), required (2) and repeated (3) apart.
    /// </summary>
    sealed class Field
    {
        public string Name = "";
        public int Number, Label, Type;
        /// <summary>
        /// Kept without leading dots so that it matches the Schema keys. Load refuses message and
        /// enum fields where this is null, which is what lets later code use it with a
        /// null-forgiving mark.
        /// </summary>
        public string? TypeName;
        public bool Repeated => Label == 3;
        public bool Required => Label == 2;
    }

    /// <summary>
    /// Holds the same Field objects twice: Fields, sorted by number, sets the order in which Write
    /// emits them, and ByNumber serves Read, which meets fields by number in whatever order the
    /// bytes have.
    /// </summary>
    sealed class Message
    {
        public string FullName = "";
        public readonly List<Field> Fields = new();
        public readonly Dictionary<int, Field> ByNumber = new();
    }

    /// <summary>
    /// Keys are full names with no leading dot, nested types joined by dots, as in
    /// "pkg.Outer.Inner". Comparison is ordinal, so case matters.
    /// </summary>
    sealed class Schema
    {
        public readonly Dictionary<string, Message> Messages = new(StringComparer.Ordinal);
        /// <summary>
        /// Enum name to its value names and their numbers. Several names may share one number.
        /// </summary>
        public readonly Dictionary<string, Dictionary<string, int>> Enums = new(StringComparer.Ordinal);
    }

    // field types of the descriptor format
    const int TDouble = 1, TFloat = 2, TInt64 = 3, TUInt64 = 4, TInt32 = 5, TFixed64 = 6, TFixed32 = 7, TBool = 8, TString = 9,
        TGroup = 10, TMessage = 11, TBytes = 12, TUInt32 = 13, TEnum = 14, TSFixed32 = 15, TSFixed64 = 16, TSInt32 = 17, TSInt64 = 18;

    /// <summary>
    /// Bounds the recursion over descriptors, tables and messages. Without it a table that contains
    /// itself would recurse until the process ran out of stack. Depth starts at 0 and the checks
    /// use "greater than", so depth 64 still passes and 65 raises.
    /// </summary>
    const int MaxDepth = 64;

    static readonly Dictionary<IntPtr, Schema> s_schemas = new();

    /// <summary>
    /// Lua keeps only native pointers to these functions, and such a pointer does not keep a
    /// delegate alive. The static fields do, so the garbage collector cannot take one that a script
    /// may still call.
    /// </summary>
    static readonly LuaFunction s_load = Load, s_encode = Encode, s_decode = Decode, s_type = TypeOf, s_enum = EnumOf, s_clear = Clear;

    public static void Open(KLua l)
    {
        // a state made where a closed one was starts with no schemas
        Forget(l);
        LuaDirect.OpenLibrary(l, "pb", ("load", s_load), ("encode", s_encode), ("decode", s_decode), ("type", s_type), ("enum", s_enum), ("clear", s_clear));
    }

    /// <summary>Forgets the schemas of a state that is closing.</summary>
    public static void Forget(KLua l) => s_schemas.Remove(l.MainThread.Handle);

    /// <summary>
    /// Creates an empty schema on first use, so a lookup before any load ends in the ordinary "not
    /// loaded" result instead of a missing entry.
    /// </summary>
    static Schema Of(KLua l)
    {
        var key = l.MainThread.Handle;
        if (!s_schemas.TryGetValue(key, out var s)) s_schemas[key] = s = new Schema();
        return s;
    }

    /// <summary>
    /// The failure is reported only after the body has unwound, so its using blocks are already
    /// disposed when Fail runs. An exception type missing from the filter passes straight through,
    /// so a new kind of throw in a body has to be one of those listed.
    /// </summary>
    static int Guard(IntPtr state, Func<KLua, int> body)
    {
        var l = KLua.FromIntPtr(state);
        try
        {
            return body(l);
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException or NotSupportedException or FormatException)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }

    static string Text(KLua l, int i, string what) => LuaStrings.Read(l, i) ?? throw new ArgumentException(what + " must be a string");

    static Message Find(KLua l, string name)
    {
        // Descriptors write absolute names with a leading dot, so ".pkg.Msg" and "pkg.Msg" find
        // the same entry. The error text keeps the name as it was given.
        var n = name.StartsWith('.') ? name[1..] : name;
        return Of(l).Messages.TryGetValue(n, out var m) ? m : throw new ArgumentException("no message type " + name + " is loaded");
    }

    // ---- entry points ----

    static int Load(IntPtr state) => Guard(state, l =>
    {
        var bytes = LuaDirect.ToBytes(l, 1) ?? throw new ArgumentException("pb.load takes the bytes of a descriptor set");
        // Parsing goes into a separate schema and is merged only after the whole set has been read
        // and checked; an exception before the merge therefore leaves the state's own schema
        // untouched.
        var loaded = new Schema();
        ReadSet(new MemoryStream(bytes, 0, bytes.Length, false, true), loaded);
        // Only the presence of a type name is checked, not that the type is loaded. Types may thus
        // come from sets loaded later; a message type still missing raises from Find when a value
        // of that field is encoded or decoded.
        foreach (var m in loaded.Messages.Values)
            foreach (var f in m.Fields)
                if (f.Type is TMessage or TEnum && f.TypeName == null) throw new FormatException($"field {m.FullName}.{f.Name} names no type");
        var schema = Of(l);
        // A type loaded again under the same full name replaces the earlier one, and types the new
        // set does not mention stay.
        foreach (var (k, v) in loaded.Messages) schema.Messages[k] = v;
        foreach (var (k, v) in loaded.Enums) schema.Enums[k] = v;
        l.PushBoolean(true);
        return 1;
    });

    static int Encode(IntPtr state) => Guard(state, l =>
    {
        var m = Find(l, Text(l, 1, "the message type"));
        if (l.Type(2) != LuaType.Table) throw new ArgumentException("pb.encode takes a table");
        var ms = new MemoryStream();
        // the field names pushed to read the table are never refused here (the error would jump across these frames)
        using (LuaMemoryCap.Managed()) Write(l, 2, m, ms, 0);
        // The stream's buffer can be longer than what was written, so the span is cut at Length.
        LuaStrings.PushUtf8(l, ms.GetBuffer().AsSpan(0, (int)ms.Length));
        return 1;
    });

    static int Decode(IntPtr state) => Guard(state, l =>
    {
        var m = Find(l, Text(l, 1, "the message type"));
        var bytes = LuaDirect.ToBytes(l, 2) ?? throw new ArgumentException("pb.decode takes the message's bytes");
        // The last argument makes the buffer visible: ReadValue slices strings out of GetBuffer,
        // which throws on a stream made without it. The zero origin lets Position serve as an
        // index into that buffer.
        var ms = new MemoryStream(bytes, 0, bytes.Length, false, true);
        l.SetTop(2);
        // the tables and texts are built where nothing is refused, as the allocator's error would jump across these
        // frames: the cap is checked at every field instead
        t_collected = false;
        // Drops a cut left over from earlier work, such as a decode that raised before its report,
        // so that the report below speaks of this message only.
        cs.ProtoText.TakeCut(out _);
        using (LuaMemoryCap.Managed()) Read(l, m, ms, ms.Length, 0);
        if (cs.ProtoText.TakeReport("pb.decode of ", m.FullName) is { } cut) ReleaseLogger.LogWarning("Lua", 2, "Admin", cut);
        return 1;
    });

    static int TypeOf(IntPtr state) => Guard(state, l =>
    {
        var n = Text(l, 1, "the message type");
        if (n.StartsWith('.')) n = n[1..];
        // Only messages are looked up, so an enum's name gives nil. The name returned has no
        // leading dot.
        if (Of(l).Messages.ContainsKey(n)) LuaStrings.Push(l, n);
        else l.PushNil();
        return 1;
    });

    static int EnumOf(IntPtr state) => Guard(state, l =>
    {
        var n = Text(l, 1, "the enum type");
        if (n.StartsWith('.')) n = n[1..];
        if (!Of(l).Enums.TryGetValue(n, out var values)) throw new ArgumentException("no enum type " + n + " is loaded");
        // An unknown name or value gives nil, while an unknown enum type raises. The Lua type
        // decides the direction, so the string "1" is looked up as a name, not as a number.
        if (l.Type(2) == LuaType.String)
        {
            if (values.TryGetValue(LuaStrings.Read(l, 2)!, out int v)) l.PushInteger(v);
            else l.PushNil();
            return 1;
        }
        long x = l.ToInteger(2);
        // With no match the default pair has a null key, which becomes nil below. Where names
        // share a value, the one met first in the dictionary is returned.
        var name = values.FirstOrDefault(p => p.Value == x).Key;
        if (name == null) l.PushNil();
        else LuaStrings.Push(l, name);
        return 1;
    });

    static int Clear(IntPtr state) => Guard(state, l =>
    {
        Forget(l);
        return 0;
    });

    // ---- descriptor sets ----

    delegate void FieldReader(MemoryStream s, int number, int wire);

    // walks one message of the descriptor format; fields the reader does not take are skipped
    static void Walk(MemoryStream s, long limit, FieldReader read)
    {
        while (!cs.ProtoWire.AtLimit(s, limit))
        {
            uint key = cs.ProtoWire.ReadUInt32(s);
            // The low three bits are the wire type and the rest is the field number: key 34 is
            // field 4 with wire type 2.
            int number = (int)(key >> 3), wire = (int)(key & 7);
            if (number == 0) throw cs.ProtoWire.FieldZero();
            // An unmoved position is how a reader says it did not take the field. This works
            // because taking one consumes at least a byte, the length of an empty string included;
            // a reader must not accept a field without reading it.
            long before = s.Position;
            read(s, number, wire);
            if (s.Position == before) cs.ProtoWire.SkipField(s, wire);
        }
    }

    /// <summary>
    /// Returns the stream position at which the nested message ends, leaving the stream at its
    /// first byte. A wrong wire type raises instead of being skipped.
    /// </summary>
    static long Nested(MemoryStream s, int wire)
    {
        if (wire != cs.ProtoWire.WireLengthDelimited) throw new FormatException("a descriptor field has the wrong wire type");
        return cs.ProtoWire.ReadLimit(s);
    }

    static string Str(MemoryStream s, int wire)
    {
        if (wire != cs.ProtoWire.WireLengthDelimited) throw new FormatException("a descriptor field has the wrong wire type");
        return cs.ProtoWire.ReadString(s);
    }

    static int Int(MemoryStream s, int wire)
    {
        if (wire != cs.ProtoWire.WireVarint) throw new FormatException("a descriptor field has the wrong wire type");
        return cs.ProtoWire.ReadInt32(s);
    }

    static void ReadSet(MemoryStream s, Schema into)
    {
        // Field 1 occurs once per file of the set; Walk skips the other numbers.
        Walk(s, s.Length, (s, n, w) =>
        {
            if (n == 1) ReadFile(s, Nested(s, w), into);
        });
    }

    static void ReadFile(MemoryStream s, long limit, Schema into)
    {
        string package = "";
        var messages = new List<(long start, long end)>();
        var enums = new List<(long start, long end)>();
        // the package may follow the types in the bytes: note where the types lie, read them after
        Walk(s, limit, (s, n, w) =>
        {
            switch (n)
            {
                case 2: package = Str(s, w); break;
                case 4: Span(s, w, messages); break;
                case 5: Span(s, w, enums); break;
            }
        });
        // The second pass seeks back into the noted spans. The caller's Walk goes on from wherever
        // the stream stands, so this position has to be restored at the end, or types already read
        // would be parsed as the next fields.
        long end = s.Position;
        // Package "pkg" gives "pkg." and no package gives an empty prefix, so a type's full name
        // is the prefix plus its own name in both cases.
        string prefix = package.Length == 0 ? "" : package + ".";
        foreach (var (a, b) in messages)
        {
            s.Position = a;
            ReadMessage(s, b, prefix, into, 0);
        }
        foreach (var (a, b) in enums)
        {
            s.Position = a;
            ReadEnum(s, b, prefix, into);
        }
        s.Position = end;
    }

    /// <summary>
    /// Notes a type's bytes and steps over them. A body of 5 bytes starting at 10 is kept as (10,
    /// 15), and the stream moves on to 15.
    /// </summary>
    static void Span(MemoryStream s, int wire, List<(long, long)> spans)
    {
        long end = Nested(s, wire);
        spans.Add((s.Position, end));
        s.Position = end;
    }

    static void ReadMessage(MemoryStream s, long limit, string prefix, Schema into, int depth)
    {
        if (depth > MaxDepth) throw new FormatException("message types nest too deep");
        var m = new Message();
        // Nested types are only noted during the walk, because their prefix needs this message's
        // name and the name may come later in the bytes. With prefix "pkg." and name "Outer" they
        // are read under "pkg.Outer.".
        var nested = new List<(long, long)>();
        var enums = new List<(long, long)>();
        string name = "";
        Walk(s, limit, (s, n, w) =>
        {
            switch (n)
            {
                case 1: name = Str(s, w); break;
                case 2: m.Fields.Add(ReadField(s, Nested(s, w))); break;
                case 3: Span(s, w, nested); break;
                case 4: Span(s, w, enums); break;
            }
        });
        if (name.Length == 0) throw new FormatException("a message type has no name");
        m.FullName = prefix + name;
        m.Fields.Sort((a, b) => a.Number.CompareTo(b.Number));
        // A field whose descriptor gave no number still has 0 and is refused here, as is a second
        // field with the same number. Either fails the whole load.
        foreach (var f in m.Fields)
            if (f.Number <= 0 || !m.ByNumber.TryAdd(f.Number, f)) throw new FormatException($"message {m.FullName} has a bad or repeated field number {f.Number}");
        into.Messages[m.FullName] = m;
        long end = s.Position;
        foreach (var (a, b) in nested)
        {
            s.Position = a;
            ReadMessage(s, b, m.FullName + ".", into, depth + 1);
        }
        foreach (var (a, b) in enums)
        {
            s.Position = a;
            ReadEnum(s, b, m.FullName + ".", into);
        }
        s.Position = end;
    }

    static Field ReadField(MemoryStream s, long limit)
    {
        // An absent label means a singular, optional field. Type has no such default: it stays 0,
        // which the range check below refuses.
        var f = new Field { Label = 1 };
        Walk(s, limit, (s, n, w) =>
        {
            switch (n)
            {
                case 1: f.Name = Str(s, w); break;
                case 3: f.Number = Int(s, w); break;
                case 4: f.Label = Int(s, w); break;
                case 5: f.Type = Int(s, w); break;
                case 6: f.TypeName = Str(s, w).TrimStart('.'); break;
            }
        });
        if (f.Name.Length == 0 || f.Type is < TDouble or > TSInt64 || f.Type == TGroup)
            throw new FormatException($"field '{f.Name}' has no name or a type this library does not carry ({f.Type})");
        return f;
    }

    static void ReadEnum(MemoryStream s, long limit, string prefix, Schema into)
    {
        string name = "";
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        Walk(s, limit, (s, n, w) =>
        {
            switch (n)
            {
                case 1: name = Str(s, w); break;
                case 2:
                    long end = Nested(s, w);
                    string vn = "";
                    // An entry without a number counts as 0. If a value name occurs twice in one
                    // enum, the last entry wins.
                    int vv = 0;
                    Walk(s, end, (s, n2, w2) =>
                    {
                        if (n2 == 1) vn = Str(s, w2);
                        else if (n2 == 2) vv = Int(s, w2);
                    });
                    values[vn] = vv;
                    break;
            }
        });
        into.Enums[prefix + name] = values;
    }

    // ---- encoding ----

    static void Write(KLua l, int table, Message m, MemoryStream s, int depth)
    {
        // The table index must be absolute: the pushes below would shift what a negative index
        // refers to.
        if (depth > MaxDepth) throw new InvalidOperationException("tables nest too deep to encode");
        // Each level leaves the field's value, and for arrays the current element, on the stack
        // while deeper levels run, so every level asks for its own room.
        if (!l.CheckStack(4)) throw new InvalidOperationException("the Lua stack is full");
        foreach (var f in m.Fields)
        {
            l.GetField(table, f.Name);
            int at = l.GetTop();
            // Only nil counts as absent: false, 0 and "" are written like other values. GetField
            // honours __index, so a value supplied by a metatable is written too.
            if (l.Type(at) == LuaType.Nil)
            {
                l.Pop(1);
                if (f.Required) throw cs.ProtoWire.Required(m.FullName + "." + f.Name);
                continue;
            }
            if (f.Repeated)
            {
                if (l.Type(at) != LuaType.Table) throw new ArgumentException($"field {f.Name} is repeated and takes an array");
                // Elements are read raw, and each gets its own key. An empty array writes nothing
                // and so decodes as nil, not as an empty table.
                long n = l.RawLen(at);
                for (long i = 1; i <= n; i++)
                {
                    l.RawGetInteger(at, i);
                    WriteValue(l, l.GetTop(), f, s, depth);
                    l.Pop(1);
                }
            }
            else WriteValue(l, at, f, s, depth);
            l.Pop(1);
        }
    }

    /// <summary>
    /// Field 2 with wire type 2 gives 2 * 8 + 2 = 18, the inverse of the split made when reading.
    /// </summary>
    static void Key(MemoryStream s, Field f, int wire) => cs.ProtoWire.WriteUInt32(s, (uint)(f.Number << 3 | wire));

    /// <summary>
    /// Takes a float that has a whole value, so 3.0 passes as 3. 3.5, NaN, infinities and numeric
    /// strings such as "3" raise.
    /// </summary>
    static long Integer(KLua l, int i, Field f)
    {
        if (l.IsInteger(i)) return l.ToInteger(i);
        if (l.Type(i) == LuaType.Number)
        {
            double d = l.ToNumber(i);
            if (d == Math.Floor(d) && d >= long.MinValue && d <= long.MaxValue) return (long)d;
        }
        throw new ArgumentException($"field {f.Name} takes an integer");
    }

    /// <summary>
    /// Writes the key and then the value. If the value turns out to be unsuitable after its key is
    /// written, the exception abandons the whole stream, so no partial message reaches the script.
    /// </summary>
    static void WriteValue(KLua l, int i, Field f, MemoryStream s, int depth)
    {
        Span<byte> b = stackalloc byte[8];
        switch (f.Type)
        {
            case TDouble:
                Key(s, f, cs.ProtoWire.WireFixed64);
                BinaryPrimitives.WriteDoubleLittleEndian(b, Number(l, i, f));
                s.Write(b);
                break;
            case TFloat:
                Key(s, f, cs.ProtoWire.WireFixed32);
                cs.ProtoWire.WriteFloat(s, (float)Number(l, i, f));
                break;
            case TInt64 or TUInt64:
                Key(s, f, cs.ProtoWire.WireVarint);
                // Unsigned values share the bits of Lua's signed integer: -1 is written as
                // 18446744073709551615 and reads back as -1.
                cs.ProtoWire.WriteUInt64(s, unchecked((ulong)Integer(l, i, f)));
                break;
            case TInt32:
                Key(s, f, cs.ProtoWire.WireVarint);
                // Keeps the low 32 bits, so 4294967295 is written as -1.
                cs.ProtoWire.WriteInt32(s, unchecked((int)Integer(l, i, f)));
                break;
            case TEnum:
                Key(s, f, cs.ProtoWire.WireVarint);
                cs.ProtoWire.WriteInt32(s, EnumValue(l, i, f));
                break;
            case TUInt32:
                Key(s, f, cs.ProtoWire.WireVarint);
                cs.ProtoWire.WriteUInt32(s, unchecked((uint)Integer(l, i, f)));
                break;
            case TSInt32:
                Key(s, f, cs.ProtoWire.WireVarint);
                cs.ProtoWire.WriteSInt32(s, unchecked((int)Integer(l, i, f)));
                break;
            case TSInt64:
                Key(s, f, cs.ProtoWire.WireVarint);
                long v = Integer(l, i, f);
                // Zigzag keeps small negatives short: 3 becomes 6, and -3 becomes -6 ^ -1 = 5. The
                // right shift copies the sign bit, giving 0 or -1 as the mask.
                cs.ProtoWire.WriteUInt64(s, unchecked((ulong)((v << 1) ^ (v >> 63))));
                break;
            case TFixed64 or TSFixed64:
                Key(s, f, cs.ProtoWire.WireFixed64);
                BinaryPrimitives.WriteInt64LittleEndian(b, Integer(l, i, f));
                s.Write(b);
                break;
            case TFixed32 or TSFixed32:
                Key(s, f, cs.ProtoWire.WireFixed32);
                BinaryPrimitives.WriteInt32LittleEndian(b, unchecked((int)Integer(l, i, f)));
                s.Write(b[..4]);
                break;
            case TBool:
                Key(s, f, cs.ProtoWire.WireVarint);
                // Lua truth applies: everything but nil and false is true, 0 and "" included.
                cs.ProtoWire.WriteBool(s, l.ToBoolean(i));
                break;
            case TString or TBytes:
                if (l.Type(i) != LuaType.String) throw new ArgumentException($"field {f.Name} takes a string");
                Key(s, f, cs.ProtoWire.WireLengthDelimited);
                cs.ProtoWire.WriteBytes(s, l.ToBuffer(i, false));
                break;
            case TMessage:
                if (l.Type(i) != LuaType.Table) throw new ArgumentException($"field {f.Name} takes a table");
                var inner = Find(l, f.TypeName!);
                // The length goes before the body but is known only once the body is written, so
                // the inner message is built in its own stream first.
                var scratch = new MemoryStream();
                Write(l, i, inner, scratch, depth + 1);
                Key(s, f, cs.ProtoWire.WireLengthDelimited);
                cs.ProtoWire.WriteScratch(s, scratch);
                break;
        }
    }

    static double Number(KLua l, int i, Field f)
        => l.Type(i) == LuaType.Number ? l.ToNumber(i) : throw new ArgumentException($"field {f.Name} takes a number");

    /// <summary>
    /// A number is written without checking that the enum declares it. A name must be found, and an
    /// enum type that is not loaded gives the same error as an unknown name.
    /// </summary>
    static int EnumValue(KLua l, int i, Field f)
    {
        if (l.Type(i) != LuaType.String) return unchecked((int)Integer(l, i, f));
        var values = Of(l).Enums.GetValueOrDefault(f.TypeName!);
        return values != null && values.TryGetValue(LuaStrings.Read(l, i)!, out int v) ? v : throw new ArgumentException($"field {f.Name}: no such enum value");
    }

    // ---- decoding ----

    static bool Packable(int type) => type is not (TString or TBytes or TMessage);

    /// <summary>
    /// The wire type of a single value. The default arm covers the varint types: the plain and
    /// zigzag integers, bool and enum.
    /// </summary>
    static int WireOf(int type) => type switch
    {
        TDouble or TFixed64 or TSFixed64 => cs.ProtoWire.WireFixed64,
        TFloat or TFixed32 or TSFixed32 => cs.ProtoWire.WireFixed32,
        TString or TBytes or TMessage => cs.ProtoWire.WireLengthDelimited,
        _ => cs.ProtoWire.WireVarint,
    };

    // a decode collects once before it refuses: a collection at every field past the cap would take minutes
    [ThreadStatic] static bool t_collected;

    /// <summary>
    /// The first field found over the cap gets one attempt to make room through Fits. Once
    /// t_collected is set, a later field over the cap raises at once; Decode clears the flag before
    /// it starts.
    /// </summary>
    static void CheckCap(KLua l)
    {
        if (!LuaMemoryCap.Over(l.Handle)) return;
        if (!t_collected)
        {
            t_collected = true;
            if (LuaMemoryCap.Fits(l.Handle, 0)) return;
        }
        throw new InvalidOperationException(LuaMemoryCap.NotEnoughMemory);
    }

    // pushes the decoded table
    static void Read(KLua l, Message m, MemoryStream s, long limit, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException("messages nest too deep to decode");
        if (!l.CheckStack(6)) throw new InvalidOperationException("the Lua stack is full");
        l.NewTable();
        // Values are pushed above the table, so its absolute index is kept. On return the table is
        // the one value this call has added to the stack.
        int table = l.GetTop();
        while (!cs.ProtoWire.AtLimit(s, limit))
        {
            CheckCap(l);
            uint key = cs.ProtoWire.ReadUInt32(s);
            int number = (int)(key >> 3), wire = (int)(key & 7);
            if (number == 0) throw cs.ProtoWire.FieldZero();
            if (!m.ByNumber.TryGetValue(number, out var f))
            {
                cs.ProtoWire.SkipField(s, wire);
                continue;
            }
            // A packed run is one length and then bare values: bytes 34, 3, 1, 2, 3 give field 4
            // the array {1, 2, 3}. Strings, bytes and messages are excluded because this wire type
            // already means one element for them. Both forms append to the same array, so a
            // message may mix them.
            if (f.Repeated && wire == cs.ProtoWire.WireLengthDelimited && Packable(f.Type))
            {
                long end = cs.ProtoWire.ReadLimit(s);
                while (!cs.ProtoWire.AtLimit(s, end))
                {
                    ReadValue(l, f, s, depth);
                    Append(l, table, f);
                }
                continue;
            }
            if (wire != WireOf(f.Type)) throw new cs.ProtocolBufferException($"Wrong wire type {wire} for field {m.FullName}.{f.Name}");
            ReadValue(l, f, s, depth);
            // A singular field that occurs again overwrites the earlier value, nested messages
            // included; they are not merged.
            if (f.Repeated) Append(l, table, f);
            else l.SetField(table, f.Name);
        }
        // Fields come in any order, so a missing required field can be told only once the input is
        // used up. Nested messages make this check in their own Read.
        foreach (var f in m.Fields)
        {
            if (!f.Required) continue;
            bool missing = l.GetField(table, f.Name) == LuaType.Nil;
            l.Pop(1);
            if (missing) throw cs.ProtoWire.Required(m.FullName + "." + f.Name);
        }
    }

    /// <summary>
    /// Expects the new element on top of the stack and removes it. The array is created at the
    /// first element, so a repeated field with no elements stays nil.
    /// </summary>
    static void Append(KLua l, int table, Field f)
    {
        if (l.GetField(table, f.Name) != LuaType.Table)
        {
            l.Pop(1);
            l.NewTable();
            l.PushCopy(-1);
            l.SetField(table, f.Name);
        }
        // The stack holds value, array; the rotation makes it array, value, as RawSetInteger pops
        // the value from the top. The first element goes to 0 + 1 = 1.
        l.Rotate(-2, 1);
        l.RawSetInteger(-2, l.RawLen(-2) + 1);
        l.Pop(1);
    }

    /// <summary>
    /// Fills the whole span or raises, so a value cut off by the end of the input is not padded
    /// with stale bytes.
    /// </summary>
    static void Fixed(MemoryStream s, Span<byte> b)
    {
        if (s.Read(b) != b.Length) throw cs.ProtoWire.EndOfInput();
    }

    /// <summary>
    /// Pushes exactly one value, which the caller then stores with SetField or Append.
    /// </summary>
    static void ReadValue(KLua l, Field f, MemoryStream s, int depth)
    {
        Span<byte> b = stackalloc byte[8];
        switch (f.Type)
        {
            case TDouble:
                Fixed(s, b);
                l.PushNumber(BinaryPrimitives.ReadDoubleLittleEndian(b));
                break;
            case TFloat: l.PushNumber(cs.ProtoWire.ReadFloat(s)); break;
            case TInt64 or TUInt64: l.PushInteger(cs.ProtoWire.ReadInt64(s)); break;
            case TInt32 or TEnum: l.PushInteger(cs.ProtoWire.ReadInt32(s)); break;
            case TUInt32: l.PushInteger(cs.ProtoWire.ReadUInt32(s)); break;
            case TSInt32: l.PushInteger(cs.ProtoWire.ReadSInt32(s)); break;
            case TSInt64:
                ulong z = cs.ProtoWire.ReadUInt64(s);
                // Undoes the zigzag: 5 gives 2 ^ -1 = -3, and 6 gives 3 ^ 0 = 3.
                l.PushInteger((long)(z >> 1) ^ -(long)(z & 1));
                break;
            case TFixed64 or TSFixed64:
                Fixed(s, b);
                l.PushInteger(BinaryPrimitives.ReadInt64LittleEndian(b));
                break;
            case TFixed32:
                Fixed(s, b[..4]);
                // Four 0xFF bytes read as 4294967295 here and as -1 in the signed case below,
                // although encoding writes both types alike.
                l.PushInteger(BinaryPrimitives.ReadUInt32LittleEndian(b));
                break;
            case TSFixed32:
                Fixed(s, b[..4]);
                l.PushInteger(BinaryPrimitives.ReadInt32LittleEndian(b));
                break;
            case TBool: l.PushBoolean(cs.ProtoWire.ReadBool(s)); break;
            case TString or TBytes:
                int count = cs.ProtoWire.ReadByteCount(s);
                var run = s.GetBuffer().AsSpan((int)s.Position, count);
                // bytes are the message's own data; a text is bounded as every decoder bounds it
                LuaStrings.PushUtf8(l, f.Type == TString ? run[..cs.ProtoText.Kept(run)] : run);
                // Moves past the full count even when a text was cut; otherwise its remaining
                // bytes would be read as fields.
                s.Position += count;
                break;
            case TMessage:
                long end = cs.ProtoWire.ReadLimit(s);
                // Leaves the inner table on the stack as this field's value. The check after it
                // makes sure the inner message ended exactly where its length said.
                Read(l, Find(l, f.TypeName!), s, end, depth + 1);
                if (s.Position != end) throw cs.ProtoWire.PastLimit();
                break;
        }
    }
}
