/*
 * Turns authored behaviour-tree data into a checked blueprint and stamps live task objects out of
 * it. Parse decodes text or binary data into JSON nodes, then a Builder resolves types, fields,
 * variables and task ids against the registry, so task types must be registered before an asset
 * naming them is parsed. The resulting nodes are shared by the trees made from them, while
 * Instantiate gives each tree its own tasks and variable clones. References between tasks are
 * handled late in both phases, because a task may name one that comes after it. The decoded source
 * is kept so that the asset can be written out in binary.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.BehaviorTrees;

/// <summary>A tree asset that cannot be used: unknown task, bad parameter, broken reference or malformed data.</summary>
public sealed class TreeLoadException : Exception
{
    public TreeLoadException(string tree, string problem) : base($"behaviour tree '{tree}': {problem}") { }
}

/// <summary>How tasks are made and their fields set; the game puts its own cached reflection here.</summary>
public interface ITaskReflection
{
    /// <summary>A creator of the type through its parameterless constructor.</summary>
    Func<object> Creator(Type type);
    /// <summary>A setter of the field on objects of the type.</summary>
    Action<object, object?> Setter(Type type, FieldInfo field);
}

/// <summary>The task types a tree asset may name (an allow-list), and the reflection that makes them.</summary>
public static class TreeTaskTypes
{
    /// <summary>
    /// Names are compared ordinally, so "sequence" does not find Sequence.
    /// </summary>
    static readonly Dictionary<string, Type> s_types = new(StringComparer.Ordinal);
    /// <summary>
    /// The settable fields of each type by name, filled by Field the first time a type is asked
    /// for, so reflection lists them once per type.
    /// </summary>
    static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_fields = new();

    static TreeTaskTypes()
    {
        // The composites and decorators defined with the engine are known from the start under
        // their class names; a leaf task has to go through Register.
        foreach (var t in new[] { typeof(Sequence), typeof(Selector), typeof(RandomSelector), typeof(Parallel), typeof(Inverter), typeof(Repeater), typeof(UntilSuccess), typeof(UntilFailure) })
            s_types[t.Name] = t;
    }

    /// <summary>
    /// Read while an asset is parsed: the creators and setters it returns are stored in that
    /// asset's nodes. Replacing it later therefore affects assets parsed afterwards, not those
    /// already built.
    /// </summary>
    public static ITaskReflection Reflection { get; set; } = new PlainReflection();

    /// <summary>Lets assets name the type (by <paramref name="name"/>); it must be a concrete task.</summary>
    public static void Register(string name, Type type)
    {
        // Refused here so that the mistake shows at registration; otherwise an abstract type would
        // fail when a task is created, and a foreign type at the cast in Make.
        if (!typeof(TreeTask).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete behaviour-tree task", nameof(type));
        // A name registered again is replaced, built-in names included. Assets already parsed keep
        // the type they resolved.
        s_types[name] = type;
    }

    public static void Register<T>() where T : TreeTask => Register(typeof(T).Name, typeof(T));

    /// <summary>
    /// When the answer is false, type is null in spite of its non-null annotation, so test the
    /// result first.
    /// </summary>
    public static bool TryGet(string name, out Type type) => s_types.TryGetValue(name, out type!);

    /// <summary>
    /// Gives null for an unknown name, which the Builder turns into a load error naming the
    /// parameter.
    /// </summary>
    internal static FieldInfo? Field(Type type, string name)
    {
        if (!s_fields.TryGetValue(type, out var map))
        {
            map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Inherited public fields count too, readonly ones do not, and properties are not
            // looked at. Repeater thus offers count, repeatForever and endOnFailure, while
            // abortType is reached through the node's own "abort" key. TryAdd keeps the first
            // field listed under a name, so a derived field hiding a base one raises no
            // duplicate-key error.
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsInitOnly) map.TryAdd(f.Name, f);
            s_fields[type] = map;
        }
        return map.GetValueOrDefault(name);
    }

    sealed class PlainReflection : ITaskReflection
    {
        /// <summary>
        /// The constructor is looked up when the creator is called, not when it is obtained, and
        /// each call gives a new object.
        /// </summary>
        public Func<object> Creator(Type type) => () => Activator.CreateInstance(type)!;
        /// <summary>
        /// The type goes unused because the FieldInfo already knows its declaring type.
        /// </summary>
        public Action<object, object?> Setter(Type type, FieldInfo field) => field.SetValue;
    }
}

/// <summary>
/// A parsed and checked tree: its variables and its nodes, each with the task type and its parameters resolved, ready
/// to be made into task objects any number of times. Read from JSON (the authoring form) or from the compact binary
/// form that <see cref="ToBinary"/> writes.
/// </summary>
public sealed class TreeAsset
{
    /// <summary>
    /// Constant comes first and so is the default of a new Param; the Builder's constant branch
    /// relies on that and sets no Kind.
    /// </summary>
    enum ParamKind { Constant, Variable, Task }

    /// <summary>
    /// One field assignment to carry out on each task made. Kind says which of Value, Variable and
    /// TaskId holds its data; the other two keep their defaults.
    /// </summary>
    sealed class Param
    {
        public Action<object, object?> Set = null!;
        public ParamKind Kind;
        public object? Value;
        public string Variable = "";
        public int TaskId;
    }

    /// <summary>
    /// The blueprint of one task, filled by the Builder and then only read, since the trees made
    /// from the asset share it.
    /// </summary>
    sealed class Node
    {
        public Type Type = null!;
        public Func<object> Create = null!;
        public string Name = "";
        /// <summary>
        /// 0 means the asset gave no id, so the task cannot be the target of a reference.
        /// </summary>
        public int Id;
        public AbortType Abort;
        public Param[] Params = Array.Empty<Param>();
        public Node[] Children = Array.Empty<Node>();
    }

    readonly Node m_Root;
    /// <summary>
    /// Templates carrying the initial values. Instantiate clones them, so a running tree does not
    /// write to these.
    /// </summary>
    readonly TreeVariable[] m_Variables;
    /// <summary>
    /// The whole decoded object, kept for ToBinary; keys the Builder does not look at are still in
    /// it.
    /// </summary>
    readonly JsonNode m_Source;

    public string Name { get; }
    /// <summary>
    /// Counts the root and all its descendants.
    /// </summary>
    public int TaskCount { get; }

    TreeAsset(string name, JsonNode source, Node root, TreeVariable[] variables, int count)
    {
        Name = name;
        m_Source = source;
        m_Root = root;
        m_Variables = variables;
        TaskCount = count;
    }

    public IEnumerable<string> VariableNames => m_Variables.Select(v => v.Name);

    /// <summary>Reads an asset in either form; a bad one raises <see cref="TreeLoadException"/> naming the tree and the fault.</summary>
    public static TreeAsset Parse(string name, byte[] data)
    {
        JsonNode? json;
        // the JSON nodes check a key's text only when it is read, and the binary form reads every key
        if (!TreeBinary.IsBinary(data) && !System.Text.Unicode.Utf8.IsValid(data)) throw new TreeLoadException(name, "malformed data: the text is not UTF-8");
        // Decoding faults become one exception type here, so callers of Parse need not know which
        // decoder ran.
        try
        {
            // The marker decides the form: JSON text cannot begin with the letter E, so the two
            // are not confused. The depth limit bounds the nesting in either decoder.
            json = TreeBinary.IsBinary(data) ? TreeBinary.Read(data) : JsonNode.Parse(data, documentOptions: new JsonDocumentOptions { MaxDepth = TreeBinary.MaxDepth });
        }
        catch (Exception e) when (e is JsonException or FormatException or EndOfStreamException or ArgumentException)
        {
            throw new TreeLoadException(name, "malformed data: " + e.Message);
        }
        // Also catches the JSON literal null, which decodes to a null node.
        if (json is not JsonObject top) throw new TreeLoadException(name, "the asset is not an object");
        try
        {
            // The Builder's own TreeLoadException derives straight from Exception and is not in
            // the filter below, so its message passes through without a second prefix.
            return new Builder(name).Build(top);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidCastException or FormatException
                                      or OverflowException or KeyNotFoundException or NotSupportedException)
        {
            // the JSON nodes raise their own errors for some damage (a key twice, a value of the wrong kind)
            throw new TreeLoadException(name, "malformed tree: " + e.Message);
        }
    }

    public static TreeAsset Parse(string name, string json) => Parse(name, System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>The compact binary form of the same asset.</summary>
    public byte[] ToBinary() => TreeBinary.Write(m_Source);

    /// <summary>Makes the task objects for one tree: its variables (overrides applied), then the tasks.</summary>
    internal TreeTask Instantiate(BehaviorTree owner, Dictionary<string, TreeVariable> variables, IReadOnlyDictionary<string, object?>? overrides)
    {
        // The dictionary belongs to the calling tree and is refilled in place. This must come
        // before Make, which looks up the variables its parameters name.
        variables.Clear();
        foreach (var v in m_Variables) variables[v.Name] = v.Clone();
        // Applied after the defaults, so an override wins. One that does not fit is logged and the
        // tree is still made, unlike a bad default, which stops the asset from loading.
        if (overrides != null)
            foreach (var (key, value) in overrides)
            {
                if (!variables.TryGetValue(key, out var v))
                {
                    Debug.LogWarning($"behaviour tree '{Name}': no variable '{key}' to override");
                    continue;
                }
                try { v.SetValue(value); }
                catch (ArgumentException e) { Debug.LogWarning($"behaviour tree '{Name}': {e.Message}"); }
            }
        var byId = new Dictionary<int, TreeTask>();
        var pending = new List<(TreeTask task, Param p)>();
        var root = Make(m_Root, owner, variables, byId, pending);
        // Set last, when all tasks exist: a parameter on the first child may name a task in the
        // third. The lookup finds its id because Build has already refused references to ids the
        // tree lacks.
        foreach (var (task, p) in pending) p.Set(task, byId[p.TaskId]);
        return root;
    }

    /// <summary>
    /// Makes one task and, by recursion, its subtree. Parameters are set before the children are
    /// made, and task references are only queued in pending for Instantiate.
    /// </summary>
    static TreeTask Make(Node n, BehaviorTree owner, Dictionary<string, TreeVariable> variables, Dictionary<int, TreeTask> byId, List<(TreeTask, Param)> pending)
    {
        var task = (TreeTask)n.Create();
        task.Owner = owner;
        task.ID = n.Id;
        task.FriendlyName = n.Name;
        if (n.Id != 0) byId[n.Id] = task;
        // the field itself: a tree being made has no selector listing its checks yet
        if (task is Composite c) c.m_Abort = n.Abort;
        foreach (var p in n.Params)
        {
            switch (p.Kind)
            {
                case ParamKind.Constant:
                    // An array is copied so that a task changing its elements does not change the
                    // asset or another tree's task.
                    p.Set(task, p.Value is Array a ? a.Clone() : p.Value);
                    break;
                case ParamKind.Variable:
                    // Hands over the variable object, not its value. Tasks naming the same
                    // variable share it with each other and with the tree's SetVariable, so a
                    // write by one is seen by the rest.
                    p.Set(task, variables[p.Variable]);
                    break;
                default:
                    pending.Add((task, p));
                    break;
            }
        }
        if (task is ParentTask parent)
        {
            var kids = new TreeTask[n.Children.Length];
            // Children are finished before their parent's Built runs: a Selector's Built reads the
            // abort type and children of its composite children to list its checks.
            for (int i = 0; i < kids.Length; i++) kids[i] = Make(n.Children[i], owner, variables, byId, pending);
            parent.m_Kids = kids;
            // Needs m_Kids in place: RandomSelector and Parallel size their arrays from it, and
            // Selector walks it.
            parent.Built();
        }
        return task;
    }

    /// <summary>
    /// Checks one asset while building its nodes. Ids, variables and the count pile up in its
    /// fields, so each parse needs a new Builder.
    /// </summary>
    sealed class Builder
    {
        readonly string m_Name;
        readonly Dictionary<string, TreeVariable> m_Vars = new(StringComparer.Ordinal);
        /// <summary>
        /// Holds the task type behind each id, enough to check a reference without making any task.
        /// </summary>
        readonly Dictionary<int, Type> m_Ids = new();
        /// <summary>
        /// References met during the walk, with the field type and place needed to check and report
        /// them afterwards.
        /// </summary>
        readonly List<(Param p, Type fieldType, string where)> m_TaskRefs = new();
        int m_Count;

        public Builder(string name) => m_Name = name;

        /// <summary>
        /// Returns the exception instead of throwing it, so it can stand in a throw expression.
        /// </summary>
        TreeLoadException Fail(string problem) => new(m_Name, problem);

        public TreeAsset Build(JsonObject top)
        {
            // Variables are read before the root, whatever their order in the data, because Params
            // checks names against them. A missing or null section means no variables; any other
            // non-object is refused.
            if (top["variables"] is JsonObject vars)
                foreach (var (key, value) in vars)
                {
                    // An entry that is not an object, or whose type is not text, yields an empty
                    // kind and takes the same lookup as any other.
                    var kind = (value as JsonObject)?["type"]?.GetValueKind() == JsonValueKind.String ? (string)value!["type"]! : "";
                    var v = TreeVariable.Make(kind) ?? throw Fail($"variable '{key}' has an unknown type '{kind}'");
                    v.Name = key;
                    var initial = value!["value"];
                    // Without a value, or with null, the variable keeps what TreeVariable.Make
                    // gave it.
                    if (initial != null)
                    {
                        if (!Constant(initial, v.ValueType, out var init)) throw Fail($"variable '{key}' cannot hold {initial.ToJsonString()}");
                        v.SetValue(init);
                    }
                    m_Vars[key] = v;
                }
            else if (top["variables"] != null) throw Fail("'variables' is not an object");
            if (top["root"] is not JsonObject root) throw Fail("no root task");
            var node = Node(root, "root", 0);
            // Possible only now that the walk has collected all ids.
            foreach (var (p, fieldType, where) in m_TaskRefs)
            {
                if (!m_Ids.TryGetValue(p.TaskId, out var target)) throw Fail($"{where} names task {p.TaskId}, which the tree does not have");
                // A field of type Composite accepts the id of a Sequence but refuses that of an
                // Inverter.
                if (!fieldType.IsAssignableFrom(target)) throw Fail($"{where} names task {p.TaskId}, a {target.Name}, not a {fieldType.Name}");
            }
            return new TreeAsset(m_Name, top, node, m_Vars.Values.ToArray(), m_Count);
        }

        Node Node(JsonObject o, string where, int depth)
        {
            // The root is at depth 0, so 64 passes and 65 raises.
            if (depth > TreeBinary.MaxDepth) throw Fail("the tree is nested too deeply");
            var typeName = o["type"]?.GetValueKind() == JsonValueKind.String ? (string)o["type"]! : "";
            if (!TreeTaskTypes.TryGet(typeName, out var type)) throw Fail($"{where} has an unknown task '{typeName}'");
            var n = new Node { Type = type, Create = TreeTaskTypes.Reflection.Creator(type) };
            where = $"task '{typeName}'";
            m_Count++;
            // A name that is not text is passed over; the task then shows its type name in
            // ToString.
            if (o["name"] is JsonValue nv && nv.TryGetValue<string>(out var friendly)) n.Name = friendly;
            if (o["id"] != null)
            {
                // An explicit 0 is refused because it is the mark for no id, and Make leaves such
                // tasks out of its lookup.
                if (!(o["id"] is JsonValue iv && iv.TryGetValue<int>(out var id)) || id == 0) throw Fail($"{where} has a bad id");
                if (!m_Ids.TryAdd(id, type)) throw Fail($"id {id} is used twice");
                n.Id = id;
            }
            if (o["abort"] != null)
            {
                if (!typeof(Composite).IsAssignableFrom(type)) throw Fail($"{where} is not a composite and cannot abort");
                // The match is case-sensitive: "LowerPriority" passes, "lowerpriority" does not.
                if (!(o["abort"] is JsonValue av && av.TryGetValue<string>(out var abort) && Enum.TryParse(abort, false, out n.Abort)))
                    throw Fail($"{where} has an unknown abort type {o["abort"]!.ToJsonString()}");
            }
            if (o["params"] is JsonObject ps) n.Params = Params(type, ps, where);
            else if (o["params"] != null) throw Fail($"{where}: 'params' is not an object");
            if (o["children"] is JsonArray kids)
            {
                if (!typeof(ParentTask).IsAssignableFrom(type)) throw Fail($"{where} is a leaf and cannot have children");
                // MaxChildren is a virtual instance property, so a throwaway task is made to ask
                // it. Constructors of parent tasks therefore also run during parsing.
                int max = ((ParentTask)n.Create()).MaxChildren;
                // Two children under an Inverter fail here, but none is accepted: TickChild
                // answers Failure for a decorator without a child.
                if (kids.Count > max) throw Fail($"{where} takes at most {max} child(ren), not {kids.Count}");
                n.Children = new Node[kids.Count];
                for (int i = 0; i < kids.Count; i++)
                    n.Children[i] = kids[i] is JsonObject k ? Node(k, $"child {i} of {where}", depth + 1) : throw Fail($"child {i} of {where} is not a task");
            }
            else if (o["children"] != null) throw Fail($"{where}: 'children' is not a list");
            return n;
        }

        /// <summary>
        /// Resolves each given parameter to a field and a way to fill it. A field not mentioned
        /// keeps its class default, such as 1 for Repeater's count.
        /// </summary>
        Param[] Params(Type type, JsonObject ps, string where)
        {
            var list = new List<Param>();
            foreach (var (key, value) in ps)
            {
                var field = TreeTaskTypes.Field(type, key) ?? throw Fail($"{where} has no parameter '{key}'");
                var p = new Param { Set = TreeTaskTypes.Reflection.Setter(type, field) };
                var ft = field.FieldType;
                string at = $"parameter '{key}' of {where}";
                // The field's type, not the data, picks the form: a variable field takes an object
                // with "var", a task field an object with "task", anything else a plain constant.
                if (typeof(TreeVariable).IsAssignableFrom(ft))
                {
                    var varName = (value as JsonObject)?["var"] is JsonValue vn && vn.TryGetValue<string>(out var s) ? s : null;
                    if (varName == null) throw Fail($"{at} must name a variable");
                    if (!m_Vars.TryGetValue(varName, out var v)) throw Fail($"{at} names the variable '{varName}', which the tree does not declare");
                    // A field declared as the base TreeVariable takes a variable of any type, a
                    // more specific one only its own kind.
                    if (!ft.IsInstanceOfType(v)) throw Fail($"{at} needs a {ft.Name}, but '{varName}' holds {v.ValueType.Name}");
                    p.Kind = ParamKind.Variable;
                    p.Variable = varName;
                }
                else if (typeof(TreeTask).IsAssignableFrom(ft))
                {
                    if (!((value as JsonObject)?["task"] is JsonValue tv && tv.TryGetValue<int>(out var id))) throw Fail($"{at} must name a task id");
                    p.Kind = ParamKind.Task;
                    p.TaskId = id;
                    // The target may not have been read yet, so Build checks it after the walk.
                    m_TaskRefs.Add((p, ft, at));
                }
                else
                {
                    if (!Constant(value, ft, out var c)) throw Fail($"{at} cannot hold {value?.ToJsonString() ?? "null"}");
                    p.Value = c;
                }
                list.Add(p);
            }
            return list.ToArray();
        }
    }

    /// <summary>A JSON value as a value of the type, for the types tasks and variables use.</summary>
    internal static bool Constant(JsonNode? node, Type type, out object? value)
    {
        // Callers should read value only when the result is true.
        value = null;
        var under = Nullable.GetUnderlyingType(type);
        // Null fits reference types and nullable value types; for a plain int or bool it is
        // refused.
        if (node == null) return !type.IsValueType || under != null;
        // A boxed nullable is the same as its boxed inner value, so converting to the inner type
        // is enough for the setter.
        if (under != null) type = under;
        if (type.IsArray)
        {
            if (node is not JsonArray arr) return false;
            var el = type.GetElementType()!;
            var a = Array.CreateInstance(el, arr.Count);
            // Elements are converted by the same rules, and one bad element refuses the whole
            // array. An empty list gives an array of length 0.
            for (int i = 0; i < arr.Count; i++)
            {
                if (!Constant(arr[i], el, out var item)) return false;
                a.SetValue(item, i);
            }
            value = a;
            return true;
        }
        if (type == typeof(Vector3))
        {
            // Exactly three numbers, such as [1, 2.5, -3]; each is narrowed from double to float.
            if (node is not JsonArray v || v.Count != 3) return false;
            var f = new float[3];
            for (int i = 0; i < 3; i++)
                if (!(v[i] is JsonValue x && x.TryGetValue<double>(out var d))) return false;
                else f[i] = (float)d;
            value = new Vector3(f[0], f[1], f[2]);
            return true;
        }
        if (node is not JsonValue jv) return false;
        // An object field takes text alone: numbers and booleans fall through to the end, where no
        // arm matches it. The assignment sits inside the condition, so a successful read also sets
        // value.
        if (type == typeof(string) || type == typeof(object) && jv.GetValueKind() == JsonValueKind.String)
            return jv.TryGetValue<string>(out var s) && (value = s) != null;
        if (type == typeof(bool)) return jv.TryGetValue<bool>(out var b) && (value = b) != null;
        if (type.IsEnum)
        {
            // TryParse also accepts digits as text, so IsDefined is needed to refuse undeclared
            // values. For a TaskStatus, "Success" and the number 2 both give Success, while 7 is
            // refused.
            if (jv.TryGetValue<string>(out var name)) return Enum.TryParse(type, name, false, out value) && Enum.IsDefined(type, value!);
            if (!jv.TryGetValue<long>(out var raw)) return false;
            value = Enum.ToObject(type, raw);
            return Enum.IsDefined(type, value);
        }
        if (!jv.TryGetValue<double>(out var num)) return false;
        try
        {
            // The boxed result must have the field's exact numeric type, hence the cast to object
            // on the first arm. For Int32, 3.0 gives 3, while 3.5 matches no arm and becomes null.
            // For Byte, 300 overflows the checked conversion and is refused through the catch.
            value = Type.GetTypeCode(type) switch
            {
                TypeCode.Single => (object)(float)num,
                TypeCode.Double => num,
                TypeCode.Int32 when num == Math.Floor(num) => checked((int)num),
                TypeCode.UInt32 when num == Math.Floor(num) => checked((uint)num),
                TypeCode.Int64 when num == Math.Floor(num) => checked((long)num),
                TypeCode.UInt64 when num == Math.Floor(num) => checked((ulong)num),
                TypeCode.Int16 when num == Math.Floor(num) => checked((short)num),
                TypeCode.UInt16 when num == Math.Floor(num) => checked((ushort)num),
                TypeCode.Byte when num == Math.Floor(num) => checked((byte)num),
                _ => null,
            };
        }
        catch (OverflowException)
        {
            value = null;
        }
        return value != null;
    }
}

/// <summary>
/// The compact binary form of a tree asset: "EBT1", then one value: a kind byte (0 null, 1 false, 2 true, 3 number as
/// a little-endian double, 4 text, 5 list, 6 object), texts as a 7-bit length and UTF-8, lists and objects as a 7-bit
/// count and their items (object items as a key text and a value). Every length is checked against the bytes left.
/// </summary>
public static class TreeBinary
{
    /// <summary>
    /// One limit for the JSON parser, the binary reader and the Builder's walk.
    /// </summary>
    public const int MaxDepth = 64;
    static ReadOnlySpan<byte> Magic => "EBT1"u8;

    public static bool IsBinary(byte[] data) => data.AsSpan().StartsWith(Magic);

    public static byte[] Write(JsonNode? value)
    {
        using var ms = new MemoryStream();
        // Leaves the stream open when the writer is disposed; the inner block ends, and so
        // flushes, before the bytes are taken.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, true))
        {
            w.Write(Magic);
            WriteValue(w, value);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Mirrors ReadValue: a kind byte changed or added here needs the same change there.
    /// </summary>
    static void WriteValue(BinaryWriter w, JsonNode? v)
    {
        switch (v)
        {
            case null:
                w.Write((byte)0);
                break;
            case JsonArray a:
                w.Write((byte)5);
                w.Write7BitEncodedInt(a.Count);
                foreach (var item in a) WriteValue(w, item);
                break;
            case JsonObject o:
                w.Write((byte)6);
                w.Write7BitEncodedInt(o.Count);
                foreach (var (key, item) in o)
                {
                    // BinaryWriter puts the length in bytes, not characters, before the text,
                    // which is what Text reads back.
                    w.Write(key);
                    WriteValue(w, item);
                }
                break;
            case JsonValue jv:
                switch (jv.GetValueKind())
                {
                    case JsonValueKind.True: w.Write((byte)2); break;
                    case JsonValueKind.False: w.Write((byte)1); break;
                    case JsonValueKind.Number:
                        w.Write((byte)3);
                        // Numbers are stored as doubles, whole ones included, so whole numbers are
                        // exact up to 2^53.
                        w.Write(jv.GetValue<double>());
                        break;
                    case JsonValueKind.String:
                        w.Write((byte)4);
                        w.Write(jv.GetValue<string>());
                        break;
                    default: w.Write((byte)0); break;
                }
                break;
        }
    }

    public static JsonNode? Read(byte[] data)
    {
        if (!IsBinary(data)) throw new FormatException("not a binary behaviour tree");
        // The stream covers just the bytes after the marker, so Position and Length below are
        // relative to that window.
        using var r = new BinaryReader(new MemoryStream(data, Magic.Length, data.Length - Magic.Length, false), System.Text.Encoding.UTF8);
        var v = ReadValue(r, 0);
        // A valid first value followed by more data is treated as damage, not ignored.
        if (r.BaseStream.Position != r.BaseStream.Length) throw new FormatException("bytes left after the tree");
        return v;
    }

    /// <summary>
    /// Reads a count and refuses it unless the bytes left could hold that many items of the
    /// smallest size. With 15 bytes left, an object count of 10 needs at least 20 and raises. This
    /// keeps a damaged count from causing a huge read; the product is taken as a long so that it
    /// cannot overflow.
    /// </summary>
    static int Count(BinaryReader r, int minItemBytes)
    {
        int n = r.Read7BitEncodedInt();
        long left = r.BaseStream.Length - r.BaseStream.Position;
        if (n < 0 || (long)n * minItemBytes > left) throw new FormatException($"a count of {n} runs past the end");
        return n;
    }

    static string Text(BinaryReader r)
    {
        int n = Count(r, 1);
        // ReadBytes can return fewer bytes than asked at the end of a stream, but Count has
        // already shown that n are there.
        return System.Text.Encoding.UTF8.GetString(r.ReadBytes(n));
    }

    static JsonNode? ReadValue(BinaryReader r, int depth)
    {
        if (depth > MaxDepth) throw new FormatException("nested too deeply");
        // Reading past the end raises EndOfStreamException, which Parse reports as malformed data.
        byte kind = r.ReadByte();
        switch (kind)
        {
            case 0: return null;
            case 1: return JsonValue.Create(false);
            case 2: return JsonValue.Create(true);
            case 3:
            {
                // the text form cannot hold NaN or an infinity, and neither may the binary one
                double d = r.ReadDouble();
                return double.IsFinite(d) ? JsonValue.Create(d) : throw new FormatException("a number that is not finite");
            }
            case 4: return JsonValue.Create(Text(r));
            case 5:
            {
                // The smallest list item is a lone kind byte, such as null.
                int n = Count(r, 1);
                var a = new JsonArray();
                for (int i = 0; i < n; i++) a.Add(ReadValue(r, depth + 1));
                return a;
            }
            case 6:
            {
                // The smallest object item is two bytes: a zero key length and a kind byte.
                int n = Count(r, 2);
                var o = new JsonObject();
                for (int i = 0; i < n; i++)
                {
                    var key = Text(r);
                    // The indexer below would quietly replace the earlier value, so a repeated key
                    // is refused first.
                    if (o.ContainsKey(key)) throw new FormatException($"key '{key}' twice");
                    o[key] = ReadValue(r, depth + 1);
                }
                return o;
            }
            // Without knowing the kind there is no telling how long the value is, so reading
            // cannot skip it and go on.
            default: throw new FormatException($"unknown value kind {kind}");
        }
    }
}
