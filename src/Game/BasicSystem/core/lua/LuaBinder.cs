using System.Reflection;

/// <summary>
/// Binds the classes of <see cref="LuaBindList"/> to a Lua state. Only they are reachable by name: after binding,
/// the CLR import helpers ("luanet", "import") are gone, so a script cannot load an assembly or a type of its own
/// choosing. Each class shows the scripts its listed members only, on the class and on its objects; an object of a
/// class that is not listed shows none (its "ToString" aside), however a script came by it. Members with a direct
/// wrapper (<see cref="LuaDirect"/>) are answered by it before the reflective path. The debug library keeps only
/// its trace-back, so the guard cannot be taken apart.
/// </summary>
public static class LuaBinder
{
    static readonly object s_lock = new();
    static Dictionary<Type, LuaBind>? s_byType;
    static Dictionary<string, Type>? s_byKey;

    // members no script gets on any object: they reach the type system or the object's identity
    static readonly HashSet<string> s_hidden = new(StringComparer.Ordinal)
        { "GetType", "Equals", "GetHashCode", "ReferenceEquals", "MemberwiseClone", "Finalize", "Deconstruct" };

    /// <summary>The registered classes, in binding order.</summary>
    public static IReadOnlyList<Type> Types => LuaBindList.Classes.Select(c => c.Type).ToArray();

    static Dictionary<Type, LuaBind> ByType
    {
        get
        {
            lock (s_lock) return s_byType ??= LuaBindList.Classes.ToDictionary(c => c.Type);
        }
    }

    static readonly Dictionary<Type, IReadOnlyCollection<string>> s_members = new();

    /// <summary>The registered class of a key the scripts' rules use (its full name), or null.</summary>
    internal static Type? ClassOf(string key)
    {
        Dictionary<string, Type> byKey;
        lock (s_lock) byKey = s_byKey ??= ByType.Keys.GroupBy(Key).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        return byKey.GetValueOrDefault(key);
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
        if (!ByType.TryGetValue(type, out var bind)) return null;
        var names = new SortedSet<string>(StringComparer.Ordinal) { "ToString" };
        if (bind.Members != null)
        {
            names.UnionWith(bind.Members);
            // a listed base's members show on the classes derived from it ("Tip" shows its window base's)
            for (var b = type.BaseType; b != null; b = b.BaseType)
                if (ByType.ContainsKey(b) && MembersOf(b) is { } inherited) names.UnionWith(inherited);
        }
        else
            foreach (var m in type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy))
                if (m.MemberType is MemberTypes.Method or MemberTypes.Property or MemberTypes.Field or MemberTypes.Event
                    && !(m is MethodInfo mi && mi.IsSpecialName) && OwnDeclaration(m, type))
                    names.Add(m.Name);
        // a listed class nested in this one is reached through it ("BaseComponentFactory.ActorType4Comp")
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public))
            if (ByType.ContainsKey(nested)) names.Add(nested.Name);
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
        var classes = LuaBindList.Classes;
        foreach (var asm in classes.Select(c => c.Type.Assembly).Distinct())
            lua.DoString($"luanet.load_assembly('{asm.GetName().Name}')", "LuaBinder");
        // a class's list of members is made when a script first reaches the class
        var lists = new System.Text.StringBuilder("local lists = {}\nlocal members = __lua_members\n__lua_members = nil\n" +
            "setmetatable(lists, { __index = function(t, r) local m = members(r) t[r] = m return m end })\n");
        foreach (var c in classes)
        {
            var type = c.Type;
            // a generic class shows its members on its objects; scripts do not name it
            if (!type.IsGenericType)
            {
                var full = type.FullName!;
                var parts = full.Split('.');
                // namespace tables first, then the type under its last name
                var script = new System.Text.StringBuilder("local t = luanet.import_type('" + full + "')\nlocal ns = _G\n");
                for (int i = 0; i < parts.Length - 1; i++)
                    script.Append("ns['" + parts[i] + "'] = ns['" + parts[i] + "'] or {}\nns = ns['" + parts[i] + "']\n");
                script.Append("ns['" + parts[^1] + "'] = t\n");
                lua.DoString(script.ToString(), "LuaBinder");
            }
        }
        lists.Append("lists['" + EventHandlerKey + "'] = { ['Add'] = true, ['Remove'] = true, ['ToString'] = true }\n");
        lists.Append("lists['" + ListKey + "'] = { ['Length'] = true, ['Count'] = true, ['get_Item'] = true, ['set_Item'] = true, ['ContainsKey'] = true, ['ToString'] = true }\n");
        lists.Append("lists['" + GenericListKey + "'] = lists['" + ListKey + "']\n");
        lua.State.PushCFunction(s_pushMembers);
        lua.State.SetGlobal("__lua_members");
        lua["__lua_probe"] = new object();
        lua.RegisterFunction("__lua_rule", typeof(LuaBinder).GetMethod(nameof(Rule), BindingFlags.NonPublic | BindingFlags.Static));
        LuaDirect.PushTable(lua, LuaDirect.Access.Method);
        lua.State.SetGlobal("__lua_direct");
        LuaDirect.PushTable(lua, LuaDirect.Access.Get);
        lua.State.SetGlobal("__lua_get");
        LuaDirect.PushTable(lua, LuaDirect.Access.Set);
        lua.State.SetGlobal("__lua_set");
        lua.DoString(lists + GuardScript, "LuaBinder");
    }

    static string Key(Type t) => t.FullName ?? t.Name;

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
__lua_probe = nil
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
local guardnewindex = guardwrite(ruleof, rawnewindex)
local pending = {}
local function patch(m)
  if rawget(m, '__newindex') == rawnewindex then rawset(m, '__newindex', guardnewindex) end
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
        var byType = ByType;
        for (var t = type; t != null; t = t.BaseType)
        {
            if (byType.ContainsKey(t)) return t;
            if (t.IsGenericType && byType.ContainsKey(t.GetGenericTypeDefinition())) return t.GetGenericTypeDefinition();
            if (t.IsNested && t.DeclaringType is { IsGenericType: true } outer)
            {
                // a class nested in a generic one ("AssetCache<T>.Bucket") is listed under the open definition
                var open = outer.GetGenericTypeDefinition().GetNestedType(t.Name);
                if (open != null && byType.ContainsKey(open)) return open;
            }
        }
        return null;
    }
}
