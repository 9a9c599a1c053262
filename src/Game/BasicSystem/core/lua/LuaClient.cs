using Engine;
using LuaFunction = NLua.LuaFunction;

/// <summary>
/// Starts and owns the embedded Lua interpreter: opens the libraries, binds the registered classes, loads the
/// scripts through the loader, runs "Main.lua", keeps the per-frame beat and the often-called script functions.
/// Every call into the scripts is protected: an error is logged with its trace-back and never leaves the call.
/// </summary>
public class LuaClient : MonoBehaviour, ILuaClient
{
    public static LuaClient? Instance { get; protected set; }

    protected NLua.Lua? luaState;
    protected LuaLooper? loop;
    protected LuaFunc? levelLoaded;
    protected LuaFunc? onSocketfunc;
    protected LuaFunc? onSocketSocialFunc;
    protected bool openLuaSocket;
    protected bool beZbStart;

    LuaFunction? _pcall;
    ILuaScriptLoader _loader = new PackageLuaLoader();
    string _lastError = "";

    /// <summary>Raised with the reason when the scripts cannot start (no Lua library, or "Main.lua" missing or failing).</summary>
    public static event Action<string>? StartFailed;

    /// <summary>Says that the scripts cannot start, and why (the kernel's creation reports its own failure here too).</summary>
    public static void ReportStartFailure(string why) => StartFailed?.Invoke(why);

    /// <summary>The loader that scripts come from; set by <see cref="InitLoader"/>.</summary>
    public ILuaScriptLoader Loader => _loader;

    protected virtual void Awake()
    {
        Instance = this;
        KernelHooks.Lua = this;
    }

    public static NLua.Lua? GetMainState() => Instance?.luaState;

    object? ILuaClient.GetMainState() => luaState;

    public ILuaFunction? GetOnSocketFunc() => onSocketfunc;

    public ILuaFunction? GetOnSocketSocialFunc() => onSocketSocialFunc;

    public void Init()
    {
        ReleaseLogger.Log("GameKernel", 3, "Admin", "Init luaState start");
        _loader = InitLoader();
        try
        {
            luaState = new NLua.Lua();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            var why = "the Lua library could not be loaded: " + e.Message.Split('\n')[0].Trim();
            ReleaseLogger.LogError("LuaClient", 1, "Admin", why);
            ReportStartFailure(why);
            return;
        }
        luaState.State.Encoding = System.Text.Encoding.UTF8;
        OpenLibs();
        luaState.State.SetTop(0);
        Bind();
        LoadLuaFiles();
        ReleaseLogger.Log("GameKernel", 3, "Admin", "Init luaState end");
    }

    /// <summary>The loader of the scripts; the kernel puts the packages' loader here.</summary>
    protected virtual ILuaScriptLoader InitLoader() => new PackageLuaLoader(null, LuaConst.luaUrgentResDir, LuaConst.luaResDir);

    protected virtual void LoadLuaFiles() => OnLoadFinished();

    /// <summary>
    /// The standard libraries minus everything that reaches files or the process by a path a script builds;
    /// "require" finds modules only through the loader.
    /// </summary>
    protected virtual void OpenLibs()
    {
        var l = luaState!;
        l.RegisterFunction("__lua_read", this, typeof(LuaClient).GetMethod(nameof(ReadChunk), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance));
        l.DoString(@"
local read = __lua_read
__lua_read = nil
dofile, loadfile = nil, nil
io = nil
package.loaded.io = nil
for _, k in ipairs({ 'execute', 'remove', 'rename', 'exit', 'tmpname', 'getenv' }) do os[k] = nil end
package.loadlib = nil
package.cpath = ''
package.path = ''
package.searchers = {
  function(name)
    local text = read(name)
    if text == nil then return '\n\tno module ' .. name .. ' in the script packages' end
    local chunk, err = load(text, '@' .. name .. '.lua')
    if chunk == nil then error(err, 0) end
    return chunk, name
  end
}
function __lua_pcall(f, ...) return xpcall(f, debug.traceback, ...) end
function __lua_run(name)
  local text = read(name)
  if text == nil then error('script not found: ' .. name, 0) end
  local chunk, err = load(text, '@' .. name)
  if chunk == nil then error(err, 0) end
  return chunk()
end", "LuaClient");
        _pcall = l.GetFunction("__lua_pcall");
        LuaJson.Open(l);
    }

    // Called from the searcher: the module's text, or nil.
    string? ReadChunk(string name)
    {
        var bytes = _loader.ReadScript(name);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Registers the classes exposed to the scripts, then takes the CLR helpers away from them.</summary>
    protected virtual void Bind() => LuaBinder.Bind(luaState!);

    protected virtual void OnLoadFinished()
    {
        loop = gameObject.GetComponent<LuaLooper>() ?? gameObject.AddComponent<LuaLooper>();
        StartMain();
        loop.Attach(this);
    }

    protected virtual void StartMain()
    {
        if (!RunScript("Main.lua"))
        {
            ReportStartFailure("Main.lua did not run: " + _lastError.Split('\n')[0].Trim());
            return;
        }
        levelLoaded = GetFunction("OnLevelWasLoaded");
        onSocketfunc = GetFunction("NetworkMgr.OnSocket");
        onSocketSocialFunc = GetFunction("NetworkSocialMgr.OnSocket");
        CallMain();
    }

    protected virtual void CallMain() => GetFunction("Main")?.Call();

    /// <summary>Runs one script of the loader (protected); false when it is missing or fails.</summary>
    public bool RunScript(string name)
    {
        if (luaState == null) return false;
        var run = luaState.GetFunction("__lua_run");
        return run != null && SafeCall(run, name, name) != null;
    }

    /// <summary>The script function at a dotted global name, or null (logged) when there is none.</summary>
    public LuaFunc? GetFunction(string name, bool logMissing = true)
    {
        var f = FindFunction(name);
        if (f == null)
        {
            if (logMissing) ReleaseLogger.Log("LuaClient", 3, "Admin", "Lua function {0} not exists", name);
            return null;
        }
        return new LuaFunc(this, name, f);
    }

    internal LuaFunction? FindFunction(string name)
    {
        if (luaState == null || string.IsNullOrEmpty(name)) return null;
        object? value = luaState;
        foreach (var part in name.Split('.'))
        {
            value = value switch
            {
                NLua.Lua l => l[part],
                NLua.LuaTable t => t[part],
                _ => null,
            };
            if (value == null) return null;
        }
        return value as LuaFunction;
    }

    /// <summary>A protected call: the results, or null when the call failed (logged with its trace-back).</summary>
    public object[]? SafeCall(LuaFunction f, string name, params object?[] args)
    {
        if (_pcall == null) return null;
        try
        {
            var callArgs = new object?[args.Length + 1];
            callArgs[0] = f;
            Array.Copy(args, 0, callArgs, 1, args.Length);
            var r = _pcall.Call(callArgs!) ?? Array.Empty<object>();
            if (r.Length > 0 && r[0] is true) return r[1..];
            _lastError = (r.Length > 1 ? r[1]?.ToString() : null) ?? "nil";
            ReleaseLogger.LogError("LuaClient", 1, "Admin", "Lua error in {0}: {1}", name, _lastError);
        }
        catch (Exception e) when (e is NLua.Exceptions.LuaException or InvalidCastException or ArgumentException)
        {
            _lastError = e.Message;
            ReleaseLogger.LogError("LuaClient", 1, "Admin", "Lua error in {0}: {1}", name, e.Message);
        }
        return null;
    }

    public void CallFunction(string name, object a1, object a2, object a3, object a4, bool logMissing)
        => GetFunction(name, logMissing)?.Call(a1, a2, a3, a4);

    /// <summary>"" without an interpreter, else the script's "debug.traceback".</summary>
    public string LuaTraceback()
    {
        var f = FindFunction("debug.traceback");
        if (f == null) return "";
        var r = SafeCall(f, "debug.traceback");
        return r is { Length: > 0 } ? r[0]?.ToString() ?? "" : "";
    }

    /// <summary>Closes the scripts: "OnApplicationQuit" runs first, then the interpreter goes.</summary>
    public virtual void Destroy()
    {
        if (luaState == null) return;
        GetFunction("OnApplicationQuit", false)?.Call();
        ReleaseLogger.Log("LuaClient", 3, "Admin", "luaState = null");
        Lua2csMessenger.Clear();
        levelLoaded = onSocketfunc = onSocketSocialFunc = null;
        if (loop != null)
        {
            loop.Detach();
            Engine.Object.Destroy(loop);
            loop = null;
        }
        _pcall = null;
        luaState.Dispose();
        luaState = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (ReferenceEquals(KernelHooks.Lua, this)) KernelHooks.Lua = new StandInLuaClient();
    }
}

/// <summary>A script function held by the client; every call is protected, and calls after the state closed are skipped.</summary>
public sealed class LuaFunc : ILuaFunction
{
    readonly LuaClient _client;
    readonly LuaFunction _f;

    internal LuaFunc(LuaClient client, string name, LuaFunction f)
    {
        _client = client;
        _f = f;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Whether the function belongs to the scripts running now (not to a state closed by a reload).</summary>
    public bool IsCurrent => ReferenceEquals(_client, LuaClient.Instance) && LuaClient.GetMainState() != null;

    public object[]? Call(params object?[] args) => LuaClient.GetMainState() == null ? null : _client.SafeCall(_f, Name, args);

    public void PCall(uint cmdID, uint seqNO, uint notifySeqNO, LuaByteBuffer body) => Call(cmdID, seqNO, notifySeqNO, body);
}

/// <summary>The per-frame beat: the scripts' "Update", "LateUpdate" and "FixedUpdate", each when it exists.</summary>
public sealed class LuaLooper : MonoBehaviour
{
    LuaFunc? _update, _late, _fixed;

    internal void Attach(LuaClient client)
    {
        _update = client.GetFunction("Update", false);
        _late = client.GetFunction("LateUpdate", false);
        _fixed = client.GetFunction("FixedUpdate", false);
    }

    internal void Detach() => _update = _late = _fixed = null;

    void Update() => _update?.Call(Time.deltaTime, Time.unscaledDeltaTime);

    void LateUpdate() => _late?.Call();

    void FixedUpdate() => _fixed?.Call(Time.fixedDeltaTime);
}
