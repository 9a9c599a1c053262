/*
 * Turns parsed JSON into live engine objects and names the label and the place within the content
 * in its errors. ObjectBuilder creates a tree of objects and queues their component fields; when
 * the tree stands, it hands each queued entry to ContentValues, which converts the JSON values and
 * writes them. ContentValues asks ContentMembers which members a type offers, recurses for nested
 * data, and calls back into the builder for {"ref": ...} values. Creation has to finish before
 * fields are applied, because a reference may point at an object that appears later in the JSON.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Marks a non-public field that content files may set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }

/// <summary>
/// Sets fields of components and plain data from JSON by cached reflection: public fields, fields marked
/// <see cref="SerializeField"/> and public settable properties. An unknown member is a content error.
/// </summary>
internal static class ContentMembers
{
    /// <summary>A settable member, or (with <c>Get</c>) a read-only one holding an object whose members are set in
    /// place, as an effect's modules are.</summary>
    internal sealed record Member(string Name, Type Type, Action<object, object?> Set, Func<object, object?>? Get = null);

    /// <summary>
    /// Holds the member table by type, so reflection is normally walked once per type. The tables
    /// are shared between callers and have to stay unchanged once built.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> s_cache = new();

    /// <summary>
    /// Under concurrent first calls Build may run twice for one type, but a single result is kept;
    /// that is harmless because Build only reads type data.
    /// </summary>
    public static Dictionary<string, Member> Of(Type type) => s_cache.GetOrAdd(type, Build);

    /// <summary>
    /// Walks from the type itself up to its base classes and adds with TryAdd, so when a derived
    /// class redeclares a name, the derived member is the one content sets.
    /// </summary>
    static Dictionary<string, Member> Build(Type type)
    {
        var map = new Dictionary<string, Member>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // DeclaredOnly with a walk over the base types is needed because reflection on a
            // derived type does not return the private fields of its bases, and those may carry
            // SerializeField.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeField), true)) continue;
                map.TryAdd(f.Name, new Member(f.Name, f.FieldType, f.SetValue));
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // An indexer needs arguments besides the value, which a JSON key cannot supply.
                if (p.GetIndexParameters().Length > 0) continue;
                if (p.SetMethod is not { IsPublic: true })
                {
                    // A module has no public setter, so it gets a Set that does nothing and a Get
                    // that is not null. SetMembers tells the two kinds of member apart by that Get
                    // and writes into the object it returns.
                    if (p.GetMethod is { IsPublic: true } && IsModule(p.PropertyType)) map.TryAdd(p.Name, new Member(p.Name, p.PropertyType, (_, _) => { }, p.GetValue));
                    // Other properties without a public setter stay out of the table, so naming
                    // one in content is reported as an unknown field.
                    continue;
                }
                map.TryAdd(p.Name, new Member(p.Name, p.PropertyType, (o, v) => p.SetValue(o, v)));
            }
        }
        return map;
    }

    // a plain settings class nested in the component's own class (an effect's main, emission, shape... modules)
    static bool IsModule(Type t) => t.IsClass && t.IsNested && t.DeclaringType is { } d && typeof(Component).IsAssignableFrom(d) && !typeof(Object).IsAssignableFrom(t);
}

/// <summary>Turns JSON values into engine values; asset and in-tree references go through the build context.</summary>
internal sealed class ContentValues
{
    readonly IAssetResolver _resolver;
    /// <summary>
    /// Finds an object in the tree being built from a path and a type. When null, there is no such
    /// tree and a {"ref": ...} value is an error.
    /// </summary>
    readonly Func<string, Type, Object?>? _treeRef;
    public readonly string Label;

    public ContentValues(IAssetResolver resolver, string label, Func<string, Type, Object?>? treeRef = null)
    {
        _resolver = resolver;
        Label = label;
        _treeRef = treeRef;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// expressions and the compiler sees that the path ends there.
    /// </summary>
    ContentException Error(string where, string what) => new($"{Label}: {where}: {what}");

    /// <summary>
    /// Writes the properties of a JSON object to the target in the order they appear, so a repeated
    /// key is set twice and the last value stays. Members absent from the JSON keep their current
    /// value. The first bad entry throws, leaving the earlier ones already set.
    /// </summary>
    public void SetMembers(object target, JsonElement obj, string where, params string[] skip)
    {
        var members = ContentMembers.Of(target.GetType());
        foreach (var prop in obj.EnumerateObject())
        {
            // Skipped keys belong to the caller, such as the "component" key that names the type;
            // without this they would be reported as unknown fields.
            if (Array.IndexOf(skip, prop.Name) >= 0) continue;
            if (!members.TryGetValue(prop.Name, out var m))
                throw Error(where, $"{target.GetType().Name} has no field '{prop.Name}'");
            if (m.Get is not null)
            {
                if (prop.Value.ValueKind != JsonValueKind.Object) throw Error($"{where}.{prop.Name}", "expected an object of settings");
                // The module is a class instance, so the recursive call changes the target's own
                // settings object and nothing has to be assigned back. The skip list applies to
                // the outer level only.
                SetMembers(m.Get(target)!, prop.Value, $"{where}.{prop.Name}");
                continue;
            }
            // Stays outside the try: Convert reports its own failures with the full place, while
            // the catches below deal with the assignment.
            object? value = Convert(prop.Value, m.Type, $"{where}.{prop.Name}");
            try
            {
                m.Set(target, value);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps an exception thrown by a property setter, so the useful message
                // is the inner one.
                throw Error($"{where}.{prop.Name}", e.InnerException?.Message ?? e.Message);
            }
            catch (ArgumentException e)
            {
                throw Error($"{where}.{prop.Name}", e.Message);
            }
        }
    }

    /// <summary>
    /// Returns a value that fits the type, or throws a ContentException naming the place. Exact
    /// types are tested first, then null, then arrays, lists and string-keyed dictionaries, and
    /// finally plain data filled member by member. The path grows on the way down, so a bad third
    /// element of a field "sizes" is reported at "sizes[2]".
    /// </summary>
    public object? Convert(JsonElement v, Type t, string where)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            // From here on the underlying type is used, so a float? field is read and reported
            // like a float.
            t = nullable;
        }
        try
        {
            // Engine objects are taken by reference only. Testing this first keeps a JSON object
            // meant for such a type from reaching the plain data branch and creating a new
            // instance.
            if (typeof(Object).IsAssignableFrom(t)) return Reference(v, t, where);
            if (t == typeof(string)) return v.ValueKind == JsonValueKind.Null ? null : v.GetString();
            if (t == typeof(bool)) return v.GetBoolean();
            if (t.IsEnum) return Enum(v, t, where);
            if (t == typeof(float)) return v.GetSingle();
            if (t == typeof(double)) return v.GetDouble();
            if (t == typeof(int)) return v.GetInt32();
            if (t == typeof(uint)) return v.GetUInt32();
            if (t == typeof(long)) return v.GetInt64();
            if (t == typeof(ulong)) return v.GetUInt64();
            if (t == typeof(short)) return v.GetInt16();
            if (t == typeof(ushort)) return v.GetUInt16();
            if (t == typeof(byte)) return v.GetByte();
            if (t == typeof(sbyte)) return v.GetSByte();
            if (t == typeof(Vector2)) return ToVector2(Floats(v, 2, 2, where));
            if (t == typeof(Vector3)) return ToVector3(Floats(v, 3, 3, where));
            if (t == typeof(Vector4)) return ToVector4(Floats(v, 4, 4, where));
            if (t == typeof(Quaternion)) return Rotation(v, where);
            if (t == typeof(Color)) return ToColor(v, where);
            if (t == typeof(Color32)) return (Color32)ToColor(v, where);
            if (t == typeof(MinMaxCurve) && v.ValueKind == JsonValueKind.Number) return new MinMaxCurve(v.GetSingle());
            if (t == typeof(MinMaxCurve) && v.ValueKind == JsonValueKind.Array)
            {
                // two numbers: a random pick between them
                var f = Floats(v, 2, 2, where);
                return new MinMaxCurve(f[0], f[1]);
            }
            // A colour stands for the whole gradient. A JSON object is not matched here and goes
            // on to the plain data branch, as it does for MinMaxCurve.
            if (t == typeof(MinMaxGradient) && v.ValueKind is JsonValueKind.Array or JsonValueKind.String) return new MinMaxGradient(ToColor(v, where));
            if (t == typeof(Rect))
            {
                var f = Floats(v, 4, 4, where);
                return new Rect(f[0], f[1], f[2], f[3]);
            }
            // Null reaches this line only for types not handled above: a struct becomes its
            // default value and a class becomes null. For a number, bool or vector the readers
            // above have already rejected null.
            if (v.ValueKind == JsonValueKind.Null) return t.IsValueType ? Activator.CreateInstance(t) : null;
            if (t.IsArray)
            {
                var et = t.GetElementType()!;
                // Elements are converted before the array is created because its length has to be
                // known.
                var items = v.EnumerateArray().Select((x, i) => Convert(x, et, $"{where}[{i}]")).ToArray();
                var arr = Array.CreateInstance(et, items.Length);
                for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
                return arr;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t)!;
                int i = 0;
                // The non-generic IList lets one piece of code fill a list of any element type;
                // the index is there for the error place.
                foreach (var x in v.EnumerateArray()) list.Add(Convert(x, et, $"{where}[{i++}]"));
                return list;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
            {
                var vt = t.GetGenericArguments()[1];
                var dict = (IDictionary)Activator.CreateInstance(t)!;
                // Assigning through the indexer lets a repeated key replace the earlier value,
                // where Add would throw.
                foreach (var p in v.EnumerateObject()) dict[p.Name] = Convert(p.Value, vt, $"{where}.{p.Name}");
                return dict;
            }
            // Abstract types, interfaces and delegates cannot be created from a set of members, so
            // they fall through to the final error.
            if (v.ValueKind == JsonValueKind.Object && !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t))
            {
                // plain data: a new instance with its members set
                object target = Activator.CreateInstance(t, nonPublic: true) ?? throw Error(where, $"cannot create {t.Name}");
                // The new instance is held as object, so a struct stays in one box and the
                // reflected writes reach the value that is returned.
                SetMembers(target, v, where);
                return target;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            // The JSON readers throw InvalidOperationException for the wrong kind of value and
            // FormatException for a number that does not fit, such as 300 for a byte. A
            // ContentException from a nested value is not caught by the filter and keeps its more
            // exact place.
            throw Error(where, $"expected a {t.Name} ({e.Message})");
        }
        throw Error(where, $"a {v.ValueKind} cannot be read as {t.Name}");
    }

    /// <summary>
    /// Null and the empty string both mean no reference and give null. A reference that is written
    /// but finds nothing is an error, so a mistyped path does not quietly become null.
    /// </summary>
    Object? Reference(JsonElement v, Type t, string where)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
            {
                var r = v.GetString() ?? "";
                if (r.Length == 0) return null;
                return _resolver.Resolve(r, t) ?? throw Error(where, $"referenced {t.Name} '{r}' was not found");
            }
            // An object without a "ref" key fails this guard and ends in the default error.
            case JsonValueKind.Object when v.TryGetProperty("ref", out var path):
            {
                if (_treeRef == null) throw Error(where, "object references are only allowed inside prefabs and scenes");
                var p = path.GetString() ?? "";
                // The tree lookup returns null both for a path that leads nowhere and for an
                // object lacking the wanted component, so one message covers the two.
                return _treeRef(p, t) ?? throw Error(where, $"no {t.Name} at '{p}'");
            }
            default:
                throw Error(where, $"a reference to a {t.Name} must be a path or {{\"ref\": \"path\"}}");
        }
    }

    object Enum(JsonElement v, Type t, string where)
    {
        // A number is turned into the enum as it is, without a check that a member with that value
        // exists. Names are matched with case, and a comma-separated list of names combines their
        // values.
        if (v.ValueKind == JsonValueKind.Number) return System.Enum.ToObject(t, v.GetInt64());
        var s = v.GetString() ?? "";
        if (System.Enum.TryParse(t, s, ignoreCase: false, out var r) && r != null) return r;
        throw Error(where, $"'{s}' is not a {t.Name}");
    }

    /// <summary>The members of a JSON object; any other kind of value is the file's fault.</summary>
    public JsonElement.ObjectEnumerator Members(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Object ? v.EnumerateObject() : throw Error(where, $"expected an object, got a {v.ValueKind}");

    public float[] Floats(JsonElement v, int min, int max, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Error(where, $"expected an array of {min} numbers");
        // The kind is checked per element so that the message can say what was found among the
        // numbers, for instance a String.
        var f = v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : throw Error(where, $"expected an array of {min} numbers, got a {x.ValueKind} in it")).ToArray();
        if (f.Length < min || f.Length > max) throw Error(where, $"expected {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} numbers, got {f.Length}");
        return f;
    }

    static Vector2 ToVector2(float[] f) => new(f[0], f[1]);
    static Vector3 ToVector3(float[] f) => new(f[0], f[1], f[2]);
    static Vector4 ToVector4(float[] f) => new(f[0], f[1], f[2], f[3]);

    /// <summary>Three numbers are Euler angles in degrees (Z, then X, then Y); four are a quaternion (x, y, z, w).</summary>
    public Quaternion Rotation(JsonElement v, string where)
    {
        var f = Floats(v, 3, 4, where);
        // The length picks the meaning, three for angles and four for a quaternion. The quaternion
        // is normalized because hand-written components rarely have length one.
        return f.Length == 3 ? Engine.Rotation.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
    }

    /// <summary>[r, g, b] or [r, g, b, a] in 0..1, or "#RRGGBB" / "#RRGGBBAA".</summary>
    public Color ToColor(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = (v.GetString() ?? "").TrimStart('#');
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
            {
                // Six digits carry no alpha, so they are moved up one byte and given full alpha:
                // "#FF8000" becomes 0xFF8000FF, which reads as red 1, green 128/255 (about 0.5),
                // blue 0 and alpha 1.
                if (s.Length == 6) rgba = (rgba << 8) | 0xFF;
                return new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
            }
            throw Error(where, $"'{v.GetString()}' is not a colour");
        }
        var f = Floats(v, 3, 4, where);
        // Array components are taken without clamping, and a missing fourth one means opaque.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }
}

/// <summary>
/// Builds object trees from JSON nodes (prefabs and scenes). A node:
/// <code>
/// { "name": "Hero", "active": true, "tag": "Player", "layer": 8,
///   "position": [x, y, z], "rotation": [ex, ey, ez] or [x, y, z, w], "scale": [x, y, z],
///   "components": [ { "component": "MeshRenderer", "enabled": true, "sharedMaterial": "materials/red.mat" } ],
///   "children": [ ...nodes... ] }
/// </code>
/// A node with "prefab": "path" is an instance of that prefab; its "components" set fields of the instance's
/// components of those types (adding the ones it lacks). Fields refer to assets by path and to objects of the same
/// tree with {"ref": "Child/Grandchild"} (relative to the prefab root; scenes start at a root object's name).
/// Everything is built under an inactive parent, so no hook runs before every field is set.
/// </summary>
internal sealed class ObjectBuilder
{
    readonly ContentValues _values;
    readonly IAssetResolver _resolver;
    readonly string _label;
    /// <summary>
    /// Components whose fields are still to be set, in creation order, with the JSON and the error
    /// place of each. Create fills it and ApplyPending empties it.
    /// </summary>
    readonly List<(Component c, JsonElement fields, string where)> _pending = new();
    /// <summary>
    /// Where reference paths start. It is set after the tree has been created and before the
    /// pending fields are applied, since TreeRef finds nothing without it.
    /// </summary>
    Transform? _scope;
    /// <summary>
    /// True when the scope only holds the roots, so the first part of a path names one of them;
    /// false when the scope is itself the root and paths start below it.
    /// </summary>
    bool _scopeIsContainer;

    public ObjectBuilder(IAssetResolver resolver, string label)
    {
        _resolver = resolver;
        _label = label;
        // TreeRef is passed as a callback and reads the scope when called, so it can be handed
        // over before any tree exists.
        _values = new ContentValues(resolver, label, TreeRef);
    }

    static readonly string[] s_nodeKeys = { "name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children", "prefab", "static" };
    static readonly string[] s_componentKeys = { "component" };

    /// <summary>Builds one prefab under <paramref name="parent"/>; references are relative to its root.</summary>
    public GameObject BuildPrefab(JsonElement node, Transform parent)
    {
        // Lets the catch remove just what was added: with two children before and a failure after
        // a third appears, the third is destroyed and two remain.
        int before = parent.childCount;
        try
        {
            // The empty place makes the error path begin with the root's own name.
            var root = Create(node, parent, "");
            _scope = root.transform;
            _scopeIsContainer = false;
            ApplyPending();
            return root;
        }
        catch
        {
            // nothing half-built stays behind
            while (parent.childCount > before) Object.DestroyImmediate(parent.GetChild(parent.childCount - 1).gameObject);
            throw;
        }
    }

    /// <summary>Builds a list of root nodes under <paramref name="container"/>; references start at a root's name.</summary>
    public void BuildAll(JsonElement nodes, Transform container)
    {
        if (nodes.ValueKind != JsonValueKind.Array) throw new ContentException($"{_label}: \"objects\" must be an array of objects");
        int i = 0;
        foreach (var n in nodes.EnumerateArray()) Create(n, container, $"objects[{i++}]");
        // Set after the loop over all roots, so an object in the first root can refer to one in
        // the last.
        _scope = container;
        _scopeIsContainer = true;
        ApplyPending();
    }

    /// <summary>
    /// Creates one node and, by recursion, its children. Names, flags and transforms are set at
    /// once, component fields are only queued. The place is extended with the object's name, so the
    /// first child of a second root "Hero" is reported at "objects[1] 'Hero'.children[0]".
    /// </summary>
    GameObject Create(JsonElement node, Transform parent, string where)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException($"{_label}: {where}: an object must be a JSON object");
        // Keys are checked before this node's object is created, so a misspelt key is reported
        // instead of being ignored.
        foreach (var p in node.EnumerateObject())
            if (Array.IndexOf(s_nodeKeys, p.Name) < 0) throw new ContentException($"{_label}: {where}: unknown key '{p.Name}'");
        GameObject go;
        // A missing name and a null one both give null here, and the fallback is chosen below: the
        // template's name for an instance, "GameObject" otherwise.
        string? name = node.TryGetProperty("name", out var nv) ? Key(nv, where, "name", v => v.GetString()) : null;
        if (node.TryGetProperty("prefab", out var pv))
        {
            var reference = Key(pv, where, "prefab", v => v.GetString()) ?? "";
            var template = _resolver.Resolve(reference, typeof(GameObject)) as GameObject
                ?? throw new ContentException($"{_label}: {where}: prefab '{reference}' was not found");
            go = (GameObject)Cloner.Instantiate(template, parent, false, null);
            go.name = name ?? template.name;
        }
        else
        {
            go = new GameObject(name ?? "GameObject");
            go.transform.SetParent(parent, false);
        }
        where = where.Length == 0 ? go.name : $"{where} '{go.name}'";
        // From here on an absent key leaves the value alone, so a prefab instance keeps what its
        // template gave it.
        if (node.TryGetProperty("active", out var av)) go.SetActive(Key(av, where, "active", v => v.GetBoolean()));
        if (node.TryGetProperty("tag", out var tv)) go.tag = Key(tv, where, "tag", v => v.GetString()) ?? "";
        if (node.TryGetProperty("layer", out var lv)) go.layer = Key(lv, where, "layer", v => v.GetInt32());
        var t = go.transform;
        if (node.TryGetProperty("position", out var pos)) t.localPosition = (Vector3)_values.Convert(pos, typeof(Vector3), $"{where}.position")!;
        if (node.TryGetProperty("rotation", out var rot)) t.localRotation = _values.Rotation(rot, $"{where}.rotation");
        if (node.TryGetProperty("scale", out var sc)) t.localScale = (Vector3)_values.Convert(sc, typeof(Vector3), $"{where}.scale")!;
        if (node.TryGetProperty("components", out var comps))
        {
            int i = 0;
            foreach (var c in Key(comps, where, "components", v => v.EnumerateArray())) AddComponent(go, c, $"{where}.components[{i++}]");
        }
        if (node.TryGetProperty("children", out var kids))
        {
            int i = 0;
            // The children of a prefab instance are created under it as well, beside those that
            // came with the prefab.
            foreach (var k in Key(kids, where, "children", v => v.EnumerateArray())) Create(k, t, $"{where}.children[{i++}]");
        }
        return go;
    }

    // a node key holding the wrong kind of value is the file's fault, named like any other
    T Key<T>(JsonElement v, string where, string key, Func<JsonElement, T> read)
    {
        try
        {
            return read(v);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // Rethrown as a content error because the reader's own message would not say which
            // object or key was wrong.
            throw new ContentException($"{_label}: {where}: '{key}' cannot be a {v.ValueKind}");
        }
    }

    /// <summary>
    /// Finds or adds the component at once but only queues its fields. References can ask for a
    /// component by type, so it has to exist before any field is applied.
    /// </summary>
    void AddComponent(GameObject go, JsonElement c, string where)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("component", out var tv) || tv.ValueKind != JsonValueKind.String)
            throw new ContentException($"{_label}: {where}: a component needs a \"component\" type name");
        var typeName = tv.GetString()!;
        Component comp;
        if (typeName == "Transform") comp = go.transform;
        else
        {
            var type = ComponentTypes.Resolve(typeName) ?? throw new ContentException($"{_label}: {where}: unknown component type '{typeName}'");
            // An existing component is reused, which is how a node overrides fields of a prefab
            // instance. Two entries of one type on a node therefore share one component, and the
            // later entry's fields are applied last.
            comp = go.GetComponent(type) ?? go.AddComponent(type);
        }
        _pending.Add((comp, c, $"{where} ({typeName})"));
    }

    void ApplyPending()
    {
        // The queued JSON is the whole component entry, so its "component" key has to be skipped;
        // other keys such as "enabled" are set like any member.
        foreach (var (c, fields, where) in _pending) _values.SetMembers(c, fields, where, s_componentKeys);
        _pending.Clear();
    }

    /// <summary>
    /// Finds the object at a path within the scope and returns it in the form the field needs, or
    /// null, which the caller turns into an error.
    /// </summary>
    Object? TreeRef(string path, Type type)
    {
        if (_scope is null) return null;
        Transform? t;
        if (_scopeIsContainer)
        {
            // For "Hero/Arm/Hand" the root is "Hero" and "Arm/Hand" is searched below it; a path
            // without a slash is the root itself.
            var slash = path.IndexOf('/');
            var first = slash < 0 ? path : path[..slash];
            t = null;
            foreach (Transform root in _scope)
            {
                if (root.name != first) continue;
                t = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                // The first root with the name decides: a later root of the same name is not
                // tried, even when the rest of the path was not found.
                break;
            }
        }
        else t = path.Length == 0 ? _scope : _scope.Find(path);
        if (t is null) return null;
        // A field typed as the base Object gives no hint of a component, so it receives the game
        // object.
        if (type == typeof(GameObject) || type == typeof(Object)) return t.gameObject;
        if (type == typeof(Transform)) return t;
        return t.gameObject.GetComponent(type);
    }
}
