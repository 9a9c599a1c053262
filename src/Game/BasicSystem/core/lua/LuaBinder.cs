/// <summary>
/// The classes exposed to the scripts. Only these are reachable by name: after binding, the CLR import helpers
/// ("luanet", "import") are gone, so a script cannot load an assembly or a type of its own choosing. Reflection is
/// closed too: "GetType" answers nothing and the members of reflection objects (types, assemblies, members,
/// load contexts) cannot be reached, however a script came by one; the debug library keeps only its trace-back,
/// so the guard cannot be taken apart.
/// </summary>
public static class LuaBinder
{
    static readonly List<Type> s_types = new();

    static LuaBinder()
    {
        Register(typeof(ReleaseLogger));
        Register(typeof(Lua2csMessenger));
        Register(typeof(LuaNotifier));
        Register(typeof(LuaScreen));
        Register(typeof(SDKManager));
        Register(typeof(SDKBaseComponent));
        Register(typeof(Framework.GameKernel));
        Register(typeof(Framework.GameSetting));
        Register(typeof(BinaryCheckUtil));
        Register(typeof(ShockPhone));
        Register(typeof(GlobalAssetCacheMgr));
    }

    /// <summary>Exposes a class under its full name (namespaces become tables: "Framework.GameKernel").</summary>
    public static void Register(Type type)
    {
        lock (s_types)
            if (!s_types.Contains(type)) s_types.Add(type);
    }

    public static IReadOnlyList<Type> Types
    {
        get
        {
            lock (s_types) return s_types.ToArray();
        }
    }

    internal static void Bind(NLua.Lua lua)
    {
        foreach (var asm in Types.Select(t => t.Assembly).Distinct())
            lua.DoString($"luanet.load_assembly('{asm.GetName().Name}')", "LuaBinder");
        foreach (var type in Types)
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
        lua.RegisterFunction("__lua_reflective", typeof(LuaBinder).GetMethod(nameof(IsReflective), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static));
        lua.DoString(GuardScript, "LuaBinder");
    }

    // Every CLR object's metatable takes its __index from the registry when the object's type is first pushed, so
    // replacing that one function covers every type; the verdict is kept per metatable (one per CLR type).
    const string GuardScript = @"
local reg = debug.getregistry()
local index = reg.luaNet_indexfunction
local reflective = __lua_reflective
__lua_reflective = nil
local verdicts = setmetatable({}, { __mode = 'k' })
reg.luaNet_indexfunction = function(o, k)
  local m = getmetatable(o)
  local v = verdicts[m]
  if v == nil then
    v = reflective(o)
    verdicts[m] = v
  end
  if v or k == 'GetType' then error(""member '"" .. tostring(k) .. ""' is not exposed to the scripts"", 2) end
  return index(o, k)
end
debug = { traceback = debug.traceback }
package.loaded.debug = debug
luanet = nil
import = nil
package.loaded.luanet = nil";

    // Objects whose members would let a script reach types, code or assemblies it was not given.
    static bool IsReflective(object? o)
    {
        if (o == null) return false;
        var t = o.GetType();
        if (o is System.Reflection.MemberInfo or System.Reflection.Assembly or System.Reflection.Module or AppDomain) return true;
        var ns = t.Namespace ?? "";
        return ns == "System.Reflection" || ns.StartsWith("System.Reflection.", StringComparison.Ordinal)
            || ns == "System.Runtime.Loader" || ns == "System.Runtime.InteropServices";
    }
}
