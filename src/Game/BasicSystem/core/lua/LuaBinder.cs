using System.Reflection;

/// <summary>
/// Binds the classes of <see cref="LuaBindList"/> to a Lua state. Only they are reachable by name: after binding,
/// the CLR import helpers ("luanet", "import") are gone, so a script cannot load an assembly or a type of its own
/// choosing. Each class shows the scripts its listed members only, on the class and on its objects; an object of a
/// class that is not listed shows none (its "ToString" aside), however a script came by it. Members with a direct
/// wrapper (<see cref="LuaDirect"/>) are answered by it before the reflective path. The debug library keeps only
/// its trace-back, so the guard cannot be taken apart. A class is found by its name (the list's generated names)
/// when a script or an object first reaches it: naming every listed class at start loaded them all.
/// </summary>
public static class LuaBinder
{
    static readonly object s_lock = new();
    // the entries resolved so far, by their index in the list
    static readonly LuaBind?[] s_binds = new LuaBind?[LuaBindListNames.Count];
    // the entries that are no closed generic class by their reflection name; the closed ones apart
    static Dictionary<string, int>? s_byName;
    static int[]? s_closed;
    static System.Reflection.Assembly[]? s_assemblies;
    // the keys of the classes resolved so far
    static readonly Dictionary<string, Type> s_byKey = new(StringComparer.Ordinal);

    // members no script gets on any object: they reach the type system or the object's identity
    static readonly HashSet<string> s_hidden = new(StringComparer.Ordinal)
        { "GetType", "Equals", "GetHashCode", "ReferenceEquals", "MemberwiseClone", "Finalize", "Deconstruct" };

    /// <summary>The registered classes, in binding order.</summary>
    public static IReadOnlyList<Type> Types => Enumerable.Range(0, LuaBindListNames.Count).Select(i => Entry(i).Type).ToArray();

    static Dictionary<string, int> ByName
    {
        get
        {
            lock (s_lock)
            {
                if (s_byName != null) return s_byName;
                var byName = new Dictionary<string, int>(LuaBindListNames.Count, StringComparer.Ordinal);
                var closed = new List<int>();
                for (int i = 0; i < LuaBindListNames.Count; i++)
                {
                    if (LuaBindListNames.Types[i].Length == 0) closed.Add(i);
                    else byName.TryAdd(LuaBindListNames.Types[i], i);
                }
                s_closed = closed.ToArray();
                return s_byName = byName;
            }
        }
    }

    /// <summary>How many of the list's classes have been found so far.</summary>
    internal static int ClassesFound
    {
        get
        {
            lock (s_lock) return s_binds.Count(b => b != null);
        }
    }

    /// <summary>The list's entry at an index, its class found by name the first time.</summary>
    internal static LuaBind Entry(int index)
    {
        lock (s_lock)
        {
            if (s_binds[index] is { } known) return known;
            var bind = Find(index);
            s_binds[index] = bind;
            s_byKey.TryAdd(Key(bind.Type), bind.Type);
            return bind;
        }
    }

    /// <summary>The list's entry at an index as its generated names give it.</summary>
    internal static LuaBind Find(int index)
    {
        var name = LuaBindListNames.Types[index];
        var assemblies = s_assemblies ??= LuaBindListNames.Assemblies();
        var type = LuaBindListNames.Closed(index)
            ?? assemblies[LuaBindListNames.AssemblyOf[index]].GetType(name) ?? Type.GetType(name)
            ?? throw new TypeLoadException("The registered class " + name + " is missing");
        return LuaBind.Unpack(type, LuaBindListNames.Members[index]);
    }

    // the registered entry of exactly this class, or null
    internal static LuaBind? BindOf(Type type)
    {
        var byName = ByName;
        if (type.IsConstructedGenericType)
        {
            foreach (int i in s_closed!)
                if (Entry(i) is var closed && closed.Type == type) return closed;
            return null;
        }
        if (type.FullName is not { } name || !byName.TryGetValue(name, out int index)) return null;
        var bind = Entry(index);
        return bind.Type == type ? bind : null;
    }

    static readonly Dictionary<Type, IReadOnlyCollection<string>> s_members = new();

    /// <summary>The registered class of a key the scripts' rules use (its full name), or null.</summary>
    internal static Type? ClassOf(string key)
    {
        lock (s_lock)
            if (s_byKey.TryGetValue(key, out var type)) return type;
        if (!ByName.TryGetValue(key, out int index)) return null;
        var bind = Entry(index);
        return Key(bind.Type) == key ? bind.Type : null;
    }

    /// <summary>The names a registered class shows the scripts; null when the class is not registered.</summary>
    public static IReadOnlyCollection<string>? MembersOf(Type type)
    {
        lock (s_members)
            if (s_members.TryGetValue(type, out var known)) return known;
        var names = FindMembers(type);
        if (names != null)
            lock (s_members) s_members[type] = names;
        return names;
    }

    static IReadOnlyCollection<string>? FindMembers(Type type)
    {
        if (BindOf(type) is not { } bind) return null;
        var names = new SortedSet<string>(StringComparer.Ordinal) { "ToString" };
        if (bind.Members != null)
        {
            names.UnionWith(bind.Members);
            // a listed base's members show on the classes derived from it ("Tip" shows its window base's)
            for (var b = type.BaseType; b != null; b = b.BaseType)
                if (BindOf(b) != null && MembersOf(b) is { } inherited) names.UnionWith(inherited);
        }
        else
            foreach (var m in type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy))
                if (m.MemberType is MemberTypes.Method or MemberTypes.Property or MemberTypes.Field or MemberTypes.Event
                    && !(m is MethodInfo mi && mi.IsSpecialName) && OwnDeclaration(m, type))
                    names.Add(m.Name);
        // a listed class nested in this one is reached through it ("BaseComponentFactory.ActorType4Comp")
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public))
            if (BindOf(nested) != null) names.Add(nested.Name);
        names.ExceptWith(s_hidden);
        names.ExceptWith(bind.Except);
        return names;
    }

    // inherited members count when declared by the game, not by the engine or the runtime
    static bool OwnDeclaration(MemberInfo m, Type type)
    {
        var d = m.DeclaringType;
        return d == type || d != null && d.Assembly == type.Assembly && d.Assembly != typeof(object).Assembly;
    }

    internal static void Bind(NLua.Lua lua)
    {
        lock (s_lock) s_assemblies ??= LuaBindListNames.Assemblies();
        foreach (var asm in s_assemblies.Distinct())
            lua.DoString($"luanet.load_assembly('{asm.GetName().Name}')", "LuaBinder");
        // a class's list of members is made when a script first reaches the class
        var lists = new System.Text.StringBuilder("local lists = {}\nlocal members = __lua_members\n__lua_members = nil\n" +
            "setmetatable(lists, { __index = function(t, r) local m = members(r) t[r] = m return m end })\n");
        lua.State.PushCFunction(s_pathKind);
        lua.State.SetGlobal("__lua_path");
        lua.DoString(GlobalsScript, "LuaBinder");
        lists.Append("lists['" + EventHandlerKey + "'] = { ['Add'] = true, ['Remove'] = true, ['ToString'] = true }\n");
        lists.Append("lists['" + ListKey + "'] = { ['Length'] = true, ['Count'] = true, ['get_Item'] = true, ['set_Item'] = true, ['ContainsKey'] = true, ['ToString'] = true }\n");
        lists.Append("lists['" + GenericListKey + "'] = lists['" + ListKey + "']\n");
        lua.State.PushCFunction(s_pushMembers);
        lua.State.SetGlobal("__lua_members");
        lua["__lua_probe"] = new object();
        LuaDirect.PushTable(lua, LuaDirect.Access.Method);
        lua.State.SetGlobal("__lua_direct");
        LuaDirect.PushTable(lua, LuaDirect.Access.Get);
        lua.State.SetGlobal("__lua_get");
        LuaDirect.PushTable(lua, LuaDirect.Access.Set);
        lua.State.SetGlobal("__lua_set");
        // the binding's own functions raise their errors behind the gate, not across compiled frames
        LuaReflectGate.Install(lua);
        // asked at each class's first read: a wrapper of its own, not the reflective call path
        LuaDirect.PushChecked(lua.State, s_rule);
        lua.State.SetGlobal("__lua_rule");
        lua.DoString(lists + GuardScript, "LuaBinder");
    }

    static string Key(Type t) => t.FullName ?? t.Name;

    // what the scripts reach by name: a listed class that is not generic under its full name ("A.B.C", the
    // namespace tables "A" and "A.B" on the way), a nested one under its outer class's name and its own ("A.Outer+Inner")
    static Dictionary<string, bool>? s_paths;

    static Dictionary<string, bool> Paths
    {
        get
        {
            lock (s_lock)
            {
                if (s_paths != null) return s_paths;
                // true: a class; false: a namespace table. A class wins over a namespace of its name, as binding
                // the list in its order let it
                var paths = new Dictionary<string, bool>(StringComparer.Ordinal);
                foreach (var full in LuaBindListNames.Types)
                {
                    if (full.Length == 0 || full.Contains('`')) continue;
                    paths[full] = true;
                    for (int dot = full.IndexOf('.'); dot > 0; dot = full.IndexOf('.', dot + 1))
                        paths.TryAdd(full[..dot], false);
                }
                return s_paths = paths;
            }
        }
    }

    static readonly KeraLua.LuaFunction s_pathKind = PathKind;

    // (path): 1 for a listed class's full name, 2 for a namespace on the way to one, nothing for any other
    static int PathKind(IntPtr state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        if (l.Type(1) != KeraLua.LuaType.String || !Paths.TryGetValue(l.ToString(1, false), out bool isClass)) return 0;
        l.PushInteger(isClass ? 1 : 2);
        return 1;
    }

    // A global or a namespace table's field that is missing asks whether it names a listed class (imported then and
    // kept in the table) or a namespace (a table of its own kept likewise); names that are neither are remembered
    // as such, so a script that reads a missing global every frame asks once.
    const string GlobalsScript = @"
local import, kind = luanet.import_type, __lua_path
__lua_path = nil
local rawset, type = rawset, type
local function space(prefix)
  local missing = {}
  return { __index = function(t, k)
    if type(k) ~= 'string' or missing[k] then return nil end
    local path = prefix .. k
    local what = kind(path)
    local v
    if what == 1 then v = import(path)
    elseif what == 2 then v = setmetatable({}, space(path .. '.')) end
    if v == nil then
      missing[k] = true
      return nil
    end
    rawset(t, k, v)
    return v
  end }
end
setmetatable(_G, space(''))";

    static readonly KeraLua.LuaFunction s_pushMembers = PushMembers;

    // (class key): the class's members as a set, { [member] = true }; an empty one for a key that names no class
    static int PushMembers(IntPtr state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        var type = l.Type(1) == KeraLua.LuaType.String ? ClassOf(l.ToString(1, false)) : null;
        IReadOnlyCollection<string> names;
        try
        {
            names = type == null ? [] : MembersOf(type) ?? (IReadOnlyCollection<string>)[];
        }
        catch (Exception e)
        {
            // a class whose members cannot be read shows none
            ReleaseLogger.LogError("LuaClient", 1, "Admin", $"The members of {type} could not be read: {e.Message}");
            names = [];
        }
        l.CreateTable(0, names.Count);
        foreach (var name in names)
        {
            l.PushBoolean(true);
            l.SetField(-2, name);
        }
        return 1;
    }

    const string EventHandlerType = "NLua.Method.RegisterEventHandler";
    const string EventHandlerKey = "!event";
    const string ListKey = "!list";
    // a List<T>, whose count and items have wrappers of their own (LuaDirect)
    internal const string GenericListKey = "!List";

    // Every CLR object's metatable takes its __index from the registry when the object's type is first pushed, so
    // replacing that one function covers every type's reads; the rule is kept per metatable (one per CLR type).
    // Classes share one metatable, so their rule is kept per class. A rule is false (no member) or the class's key.
    const string GuardScript = @"
local reg = debug.getregistry()
local rulename = __lua_rule
local direct, getters, setters = __lua_direct, __lua_get, __lua_set
__lua_rule, __lua_direct, __lua_get, __lua_set = nil, nil, nil, nil
local function rule(o)
  local r = rulename(o)
  if r == '!' then return false end
  return r
end
local function refuse(k)
  error(""member '"" .. tostring(k) .. ""' is not exposed to the scripts"", 3)
end
local function allowed(r, k)
  if r == false then return k == 'ToString' end
  if (r == '!list' or r == '!List') and math.type(k) == 'integer' then return true end
  return lists[r][k] == true
end
local index = reg.luaNet_indexfunction
local objects = setmetatable({}, { __mode = 'k' })
local function ruleof(o)
  local m = getmetatable(o)
  local r = objects[m]
  if r == nil then
    r = rule(o)
    objects[m] = r
  end
  return r
end
-- writes to objects go through the same rule: every CLR type's metatable is made in the registry on the type's
-- first push, noted there, and its writer replaced before a script gets control back from a wrapper or a read
local hooks = reg.__lua_hooks
if hooks == nil then
  hooks = {}
  reg.__lua_hooks = hooks
end
local probemt = getmetatable(__lua_probe)
local rawnewindex = probemt.__newindex
-- the binding's writer and delegate call as every class's metatable holds them, and their gated forms
local checkednewindex, rawcall, checkedcall = __lua_checkednewindex or rawnewindex, __lua_rawcall, __lua_checkedcall
__lua_probe, __lua_checkednewindex, __lua_rawcall, __lua_checkedcall = nil, nil, nil, nil
-- a write: the rule, then a direct writer when there is one, else the reflective write
local function guardwrite(ruleof, raw)
  return function(o, k, v)
    local r = ruleof(o)
    if not allowed(r, k) then refuse(k) end
    local s = setters[r]
    s = s and s[k]
    if s then return s(o, v) end
    return raw(o, k, v)
  end
end
local guardnewindex = guardwrite(ruleof, checkednewindex)
-- what a class's first object read in play would make: its rule, its list of members and its tables of wrappers
function hooks.prepare(o)
  local r = ruleof(o)
  if r then
    local _ = lists[r], direct[r], getters[r], setters[r]
  end
end
local pending = {}
local function patch(m)
  if rawget(m, '__newindex') == rawnewindex then rawset(m, '__newindex', guardnewindex) end
  if rawcall ~= nil and rawget(m, '__call') == rawcall then rawset(m, '__call', checkedcall) end
end
function hooks.patch()
  hooks.pending = nil
  for i = #pending, 1, -1 do
    patch(pending[i])
    pending[i] = nil
  end
end
for k, v in pairs(reg) do
  if type(k) == 'string' and type(v) == 'table' then patch(v) end
end
local note = hooks.note
setmetatable(reg, { __newindex = function(t, k, v)
  rawset(t, k, v)
  if type(v) == 'table' then
    pending[#pending + 1] = v
    hooks.pending = true
    if note then note() end
  end
end })
-- a read: the rule, then a direct wrapper when there is one, else the reflective read
local function guard(ruleof, raw)
  return function(o, k)
    local r = ruleof(o)
    if not allowed(r, k) then refuse(k) end
    local d = direct[r]
    local f = d and d[k]
    if f then return f end
    local g = getters[r]
    g = g and g[k]
    if g then return g(o) end
    local v = raw(o, k)
    if hooks.pending then hooks.patch() end
    return v
  end
end
reg.luaNet_indexfunction = guard(ruleof, index)
local class = reg.luaNet_class
local classes = setmetatable({}, { __mode = 'k' })
local function classrule(t)
  local r = classes[t]
  if r == nil then
    r = rule(t)
    classes[t] = r
  end
  return r
end
class.__index = guard(classrule, class.__index)
-- a class's settings (its static members) are written through the same rule
class.__newindex = guardwrite(classrule, class.__newindex)
-- Each registered class gets a metatable of its own when a script first reads from it: the shared one's copy,
-- whose __index is a plain table of its listed direct methods, so that Class.Method costs one table read and no
-- function call; other names fall through to the guard. The object tag goes in too, by which the interpreter
-- still knows the class when a script hands it over.
local tags = {}
for k, v in pairs(probemt) do
  if type(k) == 'userdata' then tags[k] = v end
end
local setmeta = debug.setmetatable
local classindex = class.__index
local function own(t)
  local r = classrule(t)
  local d, list = r and direct[r], r and lists[r]
  if not d then return end
  local fast = {}
  for k, f in pairs(d) do
    if list[k] == true then fast[k] = f end
  end
  setmetatable(fast, { __index = function(_, k) return classindex(t, k) end })
  local mt = {}
  for k, v in pairs(class) do mt[k] = v end
  for k, v in pairs(tags) do
    if mt[k] == nil then mt[k] = v end
  end
  mt.__index = fast
  setmeta(t, mt)
end
local tried = setmetatable({}, { __mode = 'k' })
class.__index = function(t, k)
  if not tried[t] then
    tried[t] = true
    own(t)
  end
  return classindex(t, k)
end
debug = { traceback = debug.traceback }
package.loaded.debug = debug
luanet = nil
import = nil
package.loaded.luanet = nil";

    static readonly KeraLua.LuaFunction s_rule = RuleFromScripts;

    // (object): its rule, the object read as the binding reads an argument of any class
    static int RuleFromScripts(IntPtr state)
    {
        try
        {
            var l = KeraLua.Lua.FromIntPtr(state);
            var translator = LuaDirect.TranslatorOf(l);
            LuaStrings.Push(l, Rule(translator == null ? null : LuaDirect.ObjectOf(translator, l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }

    // The key of the registered class whose members apply (the object's own class or its nearest registered base,
    // generic classes by their definition), or "!" for an object that shows nothing.
    static string Rule(object? o)
    {
        if (o == null) return "!";
        // a listed event, read by a script, comes as the interpreter's handler object: it adds and removes only
        if (o.GetType().FullName == EventHandlerType) return EventHandlerKey;
        var type = o is NLua.ProxyType proxy ? proxy.UnderlyingSystemType : o.GetType();
        if (RuleOf(type) is { } t) return Key(t);
        // an array, list or map of what the compiled code hands over: its elements and its count
        if (o is System.Collections.IList && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return GenericListKey;
        return o is System.Collections.IList or System.Collections.IDictionary ? ListKey : "!";
    }

    internal static Type? RuleOf(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (BindOf(t) != null) return t;
            if (t.IsGenericType && BindOf(t.GetGenericTypeDefinition()) != null) return t.GetGenericTypeDefinition();
            if (t.IsNested && t.DeclaringType is { IsGenericType: true } outer)
            {
                // a class nested in a generic one ("AssetCache<T>.Bucket") is listed under the open definition
                var open = outer.GetGenericTypeDefinition().GetNestedType(t.Name);
                if (open != null && BindOf(open) != null) return open;
            }
        }
        return null;
    }
}
