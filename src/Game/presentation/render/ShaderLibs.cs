/*
 * Keeps shaders findable by name and warms up the shader variant collection that a Lua function
 * picks for a quality level. Init instantiates the library prefab, whose Awake copies its pool
 * into the static map that Find reads before asking the engine. Warm-up runs from a GM entry point
 * through ExecuteShaderWarmUp: ask Lua for a name, load that collection and its package's shaders,
 * then warm it. LoadSVCSync and SVCWarmUpPreloaded split the last two steps, handing the
 * collection over in the static svc. All state is static, so Reset is needed to start afresh.
 */
using Engine;
using NLua;
using Zorv.ResourceSys;

/// <summary>
/// The resident shader library: shaders by name for code anywhere in the client, and the warm-up of the shader
/// variant collections that the scripts name for the device's quality.
/// </summary>
public sealed class ShaderLibs : MonoBehaviour
{
    public List<Shader?> pool = new();

    static readonly Dictionary<string, Shader> map = new(StringComparer.Ordinal);
    static bool isInit;
    static GameObject? goShaderLibs;
    static uint resUID;
    static Shader[]? shaders;
    static ShaderVariantCollection? svc;
    /// <summary>
    /// Shared by both GM entry points and set before the work starts, so the first call of either
    /// uses up the one attempt, even if it fails. UnInit leaves it set; Reset clears it.
    /// </summary>
    static bool finished;
    static LuaFunction? funcGetSVNameByHardwareLv;
    const string luaGetSVNameByHardwareLv = "shader_libs.GetSVNameByHardwareLv";
    static bool isDebugMod;
    static LuaFunction? funcGetSVNameList;
    const string luaGetSVNameList = "shader_libs.GetSVCNameList";

    public const string TemplatePath = "Prefabs/effect/Buff/ShaderLibs";
    public const string CollectionFolder = "ShaderVariantCollections/";
    const string Failed = "预热失败！错误信息=";

    /// <summary>The collection the last load left, which <see cref="SVCWarmUpPreloaded"/> warms.</summary>
    public static ShaderVariantCollection? LastCollection => svc;

    /// <summary>The shaders of the last loaded collection's package.</summary>
    public static IReadOnlyList<Shader> LastShaders => shaders ?? Array.Empty<Shader>();

    /// <summary>
    /// Empty slots are skipped, and of two shaders with one name the first in the pool wins, as
    /// TryAdd leaves an existing entry alone.
    /// </summary>
    void Awake()
    {
        foreach (var s in pool)
            if (s != null) map.TryAdd(s.name, s);
    }

    /// <summary>
    /// The map is static, so destroying an instance empties the name lookup for the whole client;
    /// Find then has only the engine to ask.
    /// </summary>
    void OnDestroy()
    {
        pool.Clear();
        map.Clear();
    }

    public static void Init()
    {
        if (isInit) return;
        var manager = ResourceManager.Instance;
        GameObject? template = null;
        if (manager != null) resUID = manager.LoadSync(TemplatePath, out template);
        if (template != null)
        {
            goShaderLibs = Instantiate(template);
            goShaderLibs.name = "ShaderLibs";
            DontDestroyOnLoad(goShaderLibs);
        }
        else ReleaseLogger.LogWarning("ShaderLibs", 2, "Admin", "the shader library \"" + TemplatePath + "\" did not load; shaders are found by the engine alone");
        // Set even when the prefab did not load, so later calls neither retry nor warn again until
        // UnInit has run.
        isInit = true;
    }

    public static void UnInit()
    {
        if (!isInit) return;
        isInit = false;
        if (goShaderLibs)
        {
            // Immediate destruction runs OnDestroy here, so the map is emptied before the package
            // behind its shaders is unloaded below.
            DestroyImmediate(goShaderLibs);
            goShaderLibs = null;
        }
        CacheHooks.Unloader.Unload(ref resUID);
    }

    public static Shader? Find(string name)
    {
        // The last test rejects a shader the engine has already destroyed, which can still sit in
        // the map as a non-null reference.
        if (name != null && map.TryGetValue(name, out var s) && s) return s;
        return Shader.Find(name!);
    }

    public static void GMSVCWarmUp(int svcLoadType)
    {
        if (finished) return;
        finished = true;
        // the load type passed on is always 1
        ExecuteShaderWarmUp(DefaultQuality(), 1);
    }

    public static void GMSVCWarmUpByQuality(int quality, int svcLoadType)
    {
        if (finished) return;
        finished = true;
        isDebugMod = true;
        try
        {
            ExecuteShaderWarmUp(quality, svcLoadType);
        }
        finally
        {
            isDebugMod = false;
        }
    }

    public static void ExecuteShaderWarmUp(int quality, int svcLoadType)
    {
        funcGetSVNameByHardwareLv ??= Lookup(luaGetSVNameByHardwareLv);
        if (funcGetSVNameByHardwareLv == null)
        {
            ReleaseLogger.LogError("ShaderLibs", 2, "Admin", Failed + " 未成功获取lua函数: " + luaGetSVNameByHardwareLv);
            return;
        }
        if (!CallName(quality, svcLoadType, out var name)) return;
        if (string.IsNullOrEmpty(name))
        {
            if (isDebugMod) ReleaseLogger.Log("ShaderLibs", 3, "Admin", "===============不启动预热！fileName:" + name);
            return;
        }
        // Load can return true with svc still null, when neither the load nor the package yields a
        // collection, so both are tested.
        if (!Load(name) || svc == null) return;
        if (!WarmUp()) return;
        if (isDebugMod) ReleaseLogger.Log("ShaderLibs", 3, "Admin", "warmup done, file=" + name);
        else ReleaseLogger.Log("ShaderLibs", 3, "Admin", "shader warm-up: " + name + ", " + svc.variantCount + " variants of " + svc.shaderCount + " shaders");
    }

    /// <summary>
    /// Null covers three cases: no Lua function, a script error, or a script that returned no name.
    /// </summary>
    public static string? GetSVCName(int svcLoadType)
    {
        int quality = DefaultQuality();
        funcGetSVNameByHardwareLv ??= Lookup(luaGetSVNameByHardwareLv);
        if (funcGetSVNameByHardwareLv == null) return null;
        return CallName(quality, svcLoadType, out var name) ? name : null;
    }

    public static List<string> GetSVCNameList(int svcLoadType)
    {
        var list = new List<string>();
        funcGetSVNameList ??= Lookup(luaGetSVNameList);
        var prefix = GetSVCName(svcLoadType);
        // the list function's handle stays for the next call
        if (funcGetSVNameList == null || string.IsNullOrEmpty(prefix)) return list;
        // The handle leaves the static field before the call, because the finally block disposes
        // it; a later call must look the function up again and not meet a disposed one.
        var f = funcGetSVNameList;
        funcGetSVNameList = null;
        try
        {
            var result = f.Call();
            if (result is { Length: > 0 } && result[0] is LuaTable t)
            {
                using (t)
                {
                    long n = LengthOf(t);
                    // Each entry is the prefix plus the table's value: prefix "a_" with values "x"
                    // and 2.0 gives "a_x" and "a_2". A gap below the highest key adds the bare
                    // prefix, since Text(null) is empty.
                    for (long i = 1; i <= n; i++) list.Add(prefix + Text(t[i]));
                }
            }
        }
        catch (NLua.Exceptions.LuaException e)
        {
            ReleaseLogger.LogError("ShaderLibs", 2, "Admin", Failed + e.Message);
            // Drops entries already added, so a caller gets the full list or an empty one.
            list.Clear();
        }
        finally
        {
            f.Dispose();
        }
        return list;
    }

    public static void LoadSVCSync(string fileName) => Load(fileName);

    /// <summary>
    /// Works on what the last Load left in svc, so LoadSVCSync must come first; without a
    /// collection it does nothing. The finished flag plays no part here.
    /// </summary>
    public static void SVCWarmUpPreloaded()
    {
        if (svc != null) WarmUp();
    }

    // ---- helpers -----------------------------------------------------------------------------------

    /// <summary>The device's default quality: the model's own, else the hardware level's, else 2.</summary>
    static int DefaultQuality()
    {
        uint level = QualitySettingMgr.Hardware() is { } hw ? (uint)(int)hw.GetHardwareLevel() : 1;
        return (int)dataconfig.CurrentQuality.DefaultQualityLevel((uint)QualitySettingMgr.GetHardwareDefaultQuality(), level, QualitySettingMgr.Store());
    }

    static LuaFunction? Lookup(string name)
    {
        var f = LuaClient.Instance?.FindFunction(name);
        if (f == null) ReleaseLogger.LogWarning("ShaderLibs", 2, "Admin", "no Lua function " + name);
        return f;
    }

    /// <summary>
    /// Calls the name function once and releases its handle; a script error is logged and gives false: raised, it
    /// would end the loading step's routine and leave the scene load waiting for ever.
    /// </summary>
    static bool CallName(int quality, int svcLoadType, out string? name)
    {
        name = null;
        var f = funcGetSVNameByHardwareLv!;
        funcGetSVNameByHardwareLv = null;
        try
        {
            var r = f.Call(quality, svcLoadType);
            // A missing result leaves name null yet still returns true: the call worked and the
            // script chose no warm-up. False is kept for script errors.
            name = r is { Length: > 0 } && r[0] != null ? Text(r[0]) : null;
            return true;
        }
        catch (NLua.Exceptions.LuaException e)
        {
            ReleaseLogger.LogError("ShaderLibs", 2, "Admin", Failed + e.Message);
            return false;
        }
        finally
        {
            f.Dispose();
        }
    }

    /// <summary>Loads a collection and its package's shaders into <see cref="svc"/> and <see cref="shaders"/>.</summary>
    static bool Load(string fileName)
    {
        // Cleared first so a failed load cannot leave the previous collection to be warmed. The
        // shaders field changes only on success, so after a failure LastShaders still shows the
        // earlier package.
        svc = null;
        var manager = ResourceManager.Instance;
        uint h = manager?.LoadSync<ShaderVariantCollection>(CollectionFolder + fileName, out svc) ?? 0;
        var bundle = h == 0 ? null : manager!.GetLoadedBundleFromExpRef(h);
        if (bundle == null)
        {
            // a name with no package reads as a failed load, not as silence
            ReleaseLogger.LogError("ShaderLibs", 2, "Admin", Failed + " uid: " + h);
            svc = null;
            return false;
        }
        shaders = bundle.LoadAllAssets<Shader>();
        // The package's own copy is preferred; the one from LoadSync remains if the package has
        // none under that name.
        svc = bundle.LoadAsset<ShaderVariantCollection>(fileName) ?? svc;
        return true;
    }

    static bool WarmUp()
    {
        try
        {
            svc!.WarmUp();
            return true;
        }
        catch (Exception e)
        {
            ReleaseLogger.LogError("ShaderLibs", 2, "Admin", Failed + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Whole doubles below 1e15 in size print as integers, so 3.0 becomes "3"; 2.5 stays "2.5"
    /// under any system locale because the invariant culture is used.
    /// </summary>
    static string Text(object? v) => v switch
    {
        null => "",
        double d when d == Math.Floor(d) && Math.Abs(d) < 1e15 => ((long)d).ToString(System.Globalization.CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    // a border of the sequence, as the length operator gives one: its highest whole key
    static long LengthOf(LuaTable t)
    {
        // Stays 0 when there is no positive whole key, which makes the caller's loop run zero
        // times. Keys 1, 2 and 4 give 4.
        long n = 0;
        foreach (var k in t.Keys)
            if (k is long l && l > n) n = l;
            else if (k is double d && d > n && d == Math.Floor(d) && d < long.MaxValue) n = (long)d;
        return n;
    }

    internal static void Reset()
    {
        UnInit();
        // UnInit returns early if Init never ran, so the map is cleared here too.
        map.Clear();
        shaders = null;
        svc = null;
        finished = false;
        isDebugMod = false;
        funcGetSVNameByHardwareLv?.Dispose();
        funcGetSVNameByHardwareLv = null;
        funcGetSVNameList?.Dispose();
        funcGetSVNameList = null;
    }
}
