/// <summary>
/// The classes exposed to the scripts. Only these are reachable by name: after binding, the CLR import helpers
/// ("luanet", "import") are gone, so a script cannot load an assembly or a type of its own choosing.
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
        lua.DoString("luanet = nil\nimport = nil\npackage.loaded.luanet = nil", "LuaBinder");
    }
}
