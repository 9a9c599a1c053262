using Engine;
using LuaFunction = NLua.LuaFunction;

/// <summary>
/// Starts and owns the embedded Lua interpreter: opens the libraries, binds the registered classes, loads the
/// scripts through the loader, runs "Main.lua", keeps the per-frame beat and the often-called script functions.
/// Every call into the scripts is protected: an error is logged with its trace-back and never leaves the call.
/// </summary>
public partial class LuaClient : MonoBehaviour, ILuaClient
{
    public static LuaClient? Instance { get; protected set; }

    protected NLua.Lua? luaState;
    protected LuaLooper? loop;
    protected LuaFunc? levelLoaded;
    protected LuaFunc? onSocketfunc;
    protected LuaFunc? onSocketSocialFunc;
    protected bool openLuaSocket;
    protected bool beZbStart;

    /// <summary>The script profiler's table while one is attached; <see cref="Destroy"/> stops it first.</summary>
    public NLua.LuaTable? profiler;

    LuaFunction? _run;
    int _find;
    IntPtr _memory;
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
        // the cap the count hook keeps, with room above it, so the hook's clear error comes first where it can
        long soft = Math.Max(1, MemoryCapMB) * (1L << 20);
        _memory = LuaMemoryCap.Install(luaState.State, soft + Math.Max(16L << 20, soft / 4));
        // off the main thread: the binding takes milliseconds, and nothing waits for it
        ThreadPool.UnsafeQueueUserWorkItem(_ => LuaFast.BindNativeCalls(), null);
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
        l.DoString(SandboxScript, "LuaClient");
        // a plain C function: the count hook asks it every million instructions, and through the reflective binding
        // each question boxed its answer and built the call's argument lists (a slow script frame asked it many times)
        unsafe
        {
            LuaFast.lua_pushcclosure(l.State.Handle, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&PushFrameCount, 0);
        }
        l.State.SetGlobal("__lua_frame");
        var limits = l.LoadString(LimitsScript, "LuaClient");
        limits.Call(Math.Max(0, InstructionBudgetMillions), Math.Max(1, MemoryCapMB) * 1024);
        limits.Dispose();
        LuaPatterns.Open(l);
        _run = l.GetFunction("__lua_run");
        l.State.LoadString(FindScript, "LuaClient");
        l.State.Call(0, 1);
        _find = l.State.Ref(KeraLua.LuaRegistry.Index);
        l.DoString(WaitsScript, "LuaClient");
        LuaJson.Open(l);
        // every state opens the table module's own library
        l.State.Pop(NS_DataCenter.GData.LuaOpen_GData(l.State.Handle));
        LuaPb.Open(l.State);
        l.DoString(StructScript, "LuaClient");
        LuaLpeg.Open(l);
        LuaDelegates.Open(l.State);
    }

    static long FrameCount() => Time.frameCount + s_freshBudgets;

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int PushFrameCount(IntPtr state)
    {
        // nothing may leave a native callback as an exception
        long frame;
        try
        {
            frame = FrameCount();
        }
        catch (Exception)
        {
            frame = s_freshBudgets;
        }
        LuaFast.lua_pushinteger(state, frame);
        return 1;
    }

    static long s_freshBudgets;

    /// <summary>
    /// Starts a fresh instruction budget at the scripts' next check, as a new frame does; for work that runs
    /// script calls outside the frame loop (the benchmarks), where the frame never turns and the count never resets.
    /// </summary>
    public static void RenewInstructionBudget() => s_freshBudgets++;

    /// <summary>
    /// Instructions the scripts may run in one frame, in millions (about a second of work): past it every script
    /// call fails with a clear error until the next frame, so a script that never returns cannot stop the client.
    /// The count hook slows tight script loops (about 1.7 times here); 0 switches it off, and the memory check with it.
    /// </summary>
    public static int InstructionBudgetMillions = 200;

    /// <summary>The most memory the scripts' state may hold, in MB; past it (after a full collection) script calls fail.</summary>
    public static int MemoryCapMB = 1024;

    // The limits: a count hook every million instructions on the main thread and on every coroutine (scripts cannot
    // take it away), counted per engine frame, and string.rep refused past the cap before it allocates.
    const string LimitsScript = @"
local budget, cap = ...
local frameOf = __lua_frame
__lua_frame = nil
local sethook, collect, rep, err, fmt, tostr, type = debug.sethook, collectgarbage, string.rep, error, string.format, tostring, type
local STEP = 1000000
local used, frame = 0, -1
local hooked = false
local over = fmt('script instruction budget exceeded: %d million instructions in one frame', budget)
local function check()
  local f = frameOf()
  if f ~= frame then frame, used = f, 0 end
  used = used + 1
  if used > budget then hooked = true err(over, 0) end
  if collect('count') > cap then
    collect('collect')
    if collect('count') > cap then hooked = true err(fmt('script memory cap exceeded: %d MB', cap // 1024), 0) end
  end
end
if budget > 0 then sethook(check, '', STEP) end
debug.sethook = nil
-- every coroutine runs under the same count
local rawcreate, rawresume = coroutine.create, coroutine.resume
function coroutine.create(f)
  local co = rawcreate(f)
  if budget > 0 then sethook(co, check, '', STEP) end
  return co
end
local function unwrap(ok, ...)
  if not ok then err((...), 0) end
  return ...
end
function coroutine.wrap(f)
  local co = coroutine.create(f)
  return function(...) return unwrap(rawresume(co, ...)) end
end
-- a spent budget passes through the scripts' own protected calls, so no loop of them can hold the frame
local rawpcall, rawxpcall = pcall, xpcall
local function pass(ok, ...)
  hooked = false
  if not ok and used > budget then err(over, 0) end
  return ok, ...
end
function pcall(...) return pass(rawpcall(...)) end
-- Lua calls the message handler of an error raised in the hook with the hooks still off, so a handler that spun
-- there would never be stopped: a limit's error skips the script's handler and goes straight to the caller.
function xpcall(f, h, ...)
  hooked = false
  return pass(rawxpcall(f, function(m)
    if hooked or used > budget then return m end
    return h(m)
  end, ...))
end
function coroutine.resume(...) return pass(rawresume(...)) end
local traceback = debug.traceback
function __lua_pcall(f, ...) return rawxpcall(f, traceback, ...) end
function string.rep(s, n, sep)
  if type(n) == 'number' and n > 1 then
    local size = (#tostr(s) + (sep and #tostr(sep) or 0)) * n
    if size > (cap - collect('count')) * 1024 then
      collect('collect')
      if size > (cap - collect('count')) * 1024 then err(fmt('script memory cap exceeded: string.rep of %.0f copies', n), 2) end
    end
  end
  return rep(s, n, sep)
end
-- Lua runs finalizers with the hooks off, so no script function runs as one: an object whose metatable has a
-- __gc is given a hidden sentinel instead, whose own finalizer only queues the object; the queue runs at the next
-- frame under the count hook, calling the __gc its metatable holds then.
local rawsetmt, rawget, rawset, dgetmt, dsetmt = setmetatable, rawget, rawset, debug.getmetatable, debug.setmetatable
local pending = {}
local anchors = rawsetmt({}, { __mode = 'k' })
local sentinel = { __gc = function(s) pending[#pending + 1] = s end }
local function guard(set)
  return function(o, mt)
    local gc = type(mt) == 'table' and rawget(mt, '__gc') or nil
    if gc == nil then return set(o, mt) end
    rawset(mt, '__gc', nil)
    local ok, r = rawpcall(set, o, mt)
    rawset(mt, '__gc', gc)
    if not ok then err(r, 2) end
    local kind = type(o)
    if (kind == 'table' or kind == 'userdata') and anchors[o] == nil then anchors[o] = rawsetmt({ o }, sentinel) end
    return r
  end
end
setmetatable = guard(rawsetmt)
debug.setmetatable = guard(dsetmt)
function __lua_finalize()
  local list = pending
  pending = {}
  local failed
  for i = 1, #list do
    local o = list[i][1]
    local mt = dgetmt(o)
    local gc = type(mt) == 'table' and rawget(mt, '__gc') or nil
    if gc ~= nil then
      local ok, e = rawpcall(gc, o)
      if used > budget then
        for j = i + 1, #list do pending[#pending + 1] = list[j] end
        err(over, 0)
      end
      if not ok and failed == nil then failed = tostr(e) end
    end
  end
  if failed ~= nil then err('error in __gc metamethod: ' .. failed, 0) end
end";

    // The struct-packing library over Lua's own string.pack: its "s" is a zero-terminated text ("z" there); the
    // other letters, sizes and byte-order marks read alike.
    const string StructScript = @"
local pack, unpack, packsize = string.pack, string.unpack, string.packsize
local function fmt(f) return (f:gsub('s', 'z')) end
struct = {
  pack = function(f, ...) return pack(fmt(f), ...) end,
  unpack = function(f, s, i) return unpack(fmt(f), s, i) end,
  size = function(f) return packsize(fmt(f)) end,
}
package.loaded.struct = struct";

    // Scripts come in as text only: a binary chunk is refused by every loader (crafted bytecode escapes any guard
    // written in Lua), and string.dump, which would make one, is gone.
    const string SandboxScript = @"
local read = __lua_read
__lua_read = nil
local rawload = load
dofile, loadfile = nil, nil
io = nil
package.loaded.io = nil
for _, k in ipairs({ 'execute', 'remove', 'rename', 'exit', 'tmpname', 'getenv' }) do os[k] = nil end
string.dump = nil
package.loadlib = nil
package.cpath = ''
package.path = ''
function load(chunk, name, mode, env)
  if env == nil then return rawload(chunk, name, 't') end
  return rawload(chunk, name, 't', env)
end
package.searchers = {
  function(name)
    local text = read(name)
    if text == nil then return '\n\tno module ' .. name .. ' in the script packages' end
    local chunk, err = rawload(text, '@' .. name .. '.lua', 't')
    if chunk == nil then error(err, 0) end
    return chunk, name
  end
}
function __lua_pcall(f, ...) return xpcall(f, debug.traceback, ...) end
function __lua_run(name)
  local text = read(name)
  if text == nil then error('script not found: ' .. name, 0) end
  local chunk, err = rawload(text, '@' .. name, 't')
  if chunk == nil then error(err, 0) end
  return chunk()
end";

    // The waits of script coroutines: frames, seconds of game time, and an asynchronous operation, checked once
    // per frame before the scripts' Update.
    const string WaitsScript = @"
local waiting = {}
local frame, clock = 0, 0
local finalize = __lua_finalize
__lua_finalize = nil
local create, resume, yield, running, status = coroutine.create, coroutine.resume, coroutine.yield, coroutine.running, coroutine.status
local function go(co, ...)
  local ok, err = resume(co, ...)
  if not ok then
    waiting[co] = nil
    error(debug.traceback(co, err), 0)
  end
end
function coroutine.start(f, ...)
  local co = create(f)
  go(co, ...)
  return co
end
local function wait(w)
  local co, main = running()
  if main then error('a wait needs a coroutine (coroutine.start)', 3) end
  waiting[co] = w
  return yield()
end
function coroutine.step(n) return wait({ frame = frame + (n or 1) }) end
function coroutine.wait(t) return wait({ clock = clock + t }) end
function coroutine.www(op) return wait({ op = op }) end
function coroutine.stop(co) waiting[co] = nil end
function __lua_waits_tick(dt)
  finalize()
  frame = frame + 1
  clock = clock + dt
  local ready = {}
  for co, w in pairs(waiting) do
    if (w.frame and frame >= w.frame) or (w.clock and clock >= w.clock) or (w.op and w.op.isDone) then ready[#ready + 1] = co end
  end
  for _, co in ipairs(ready) do
    waiting[co] = nil
    if status(co) == 'suspended' then go(co) end
  end
end";

    // A dotted name read from the globals (or from a table), as C# walks it: what is not a table on the way
    // reads as nothing. Run in a protected call, so that a refusal at the cap or a failing __index is an error.
    const string FindScript = @"
local type, find, sub, globals = type, string.find, string.sub, _ENV
return function(root, name)
  local v, i = root or globals, 1
  while true do
    if type(v) ~= 'table' then return nil end
    local j = find(name, '.', i, true)
    if j == nil then return v[i == 1 and name or sub(name, i)] end
    v = v[sub(name, i, j - 1)]
    i = j + 1
  end
end";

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
        if (luaState == null || _run == null) return false;
        return SafeCall(_run, name, name) != null;
    }

    /// <summary>The script function at a dotted global name, or null (logged) when there is none.</summary>
    public LuaFunc? GetFunction(string name, bool logMissing = true)
    {
        var f = FindCallback(name);
        if (f == null)
        {
            if (logMissing) ReleaseLogger.Log("LuaClient", 3, "Admin", "Lua function {0} not exists", name);
            return null;
        }
        return new LuaFunc(this, name, f);
    }

    /// <summary>The script function at a dotted global name as a callback, or null when there is none.</summary>
    internal LuaCallback? FindCallback(string name)
    {
        if (luaState == null || string.IsNullOrEmpty(name)) return null;
        var l = luaState.State;
        int top = l.GetTop();
        var cb = Find(l, null, name) ? LuaCallback.From(l, -1, name) : null;
        l.SetTop(top);
        return cb;
    }

    internal LuaFunction? FindFunction(string name) => FindFunction(null, name);

    /// <summary>The function at a dotted name under a table (or the globals), or null.</summary>
    internal LuaFunction? FindFunction(NLua.LuaTable? root, string name) => FindValue(root, name) as LuaFunction;

    /// <summary>
    /// What a dotted name under a table (or the globals) holds, as the binding reads it (a table as a
    /// <see cref="NLua.LuaTable"/>), or null; looked up in a protected call, so that a full state or a failing
    /// __index is a logged error.
    /// </summary>
    internal object? FindValue(NLua.LuaTable? root, string name)
    {
        if (luaState == null || string.IsNullOrEmpty(name)) return null;
        var l = luaState.State;
        int top = l.GetTop();
        object? value = null;
        if (Find(l, root, name))
            // the binding keeps a table or a function by a registry slot
            using (LuaMemoryCap.Managed()) value = LuaDirect.ToObject(l, -1);
        l.SetTop(top);
        return value;
    }

    // Pushes what a dotted name holds, looked up in a protected call: at the memory cap, or through an __index that
    // fails, the lookup is a logged script error and nothing is pushed, where Lua's error would have jumped across
    // these frames and ended the process.
    bool Find(KeraLua.Lua l, NLua.LuaTable? root, string name)
    {
        int top = l.GetTop();
        try
        {
            using (LuaMemoryCap.Managed())
            {
                l.RawGetInteger(KeraLua.LuaRegistry.Index, _find);
                if (root == null) l.PushNil();
                else LuaDirect.PushObject(l, root);
                LuaStrings.Push(l, name);
            }
        }
        catch (InvalidOperationException e)
        {
            l.SetTop(top);
            ReleaseLogger.LogError("LuaClient", 1, "Admin", "Lua error in {0}: {1}", name, e.Message);
            return false;
        }
        KeraLua.LuaStatus status;
        using (LuaMemoryCap.Suspend()) status = l.PCall(2, 1, 0);
        if (status == KeraLua.LuaStatus.OK) return true;
        string message;
        using (LuaMemoryCap.Managed()) message = l.ToString(-1, false) ?? "nil";
        l.SetTop(top);
        ReleaseLogger.LogError("LuaClient", 1, "Admin", "Lua error in {0}: {1}", name, message);
        return false;
    }

    /// <summary>A protected call: the results, or null when the call failed (logged with its trace-back).</summary>
    public object[]? SafeCall(LuaFunction f, string name, params object?[] args)
    {
        var r = Call(f, args);
        if (r == null) ReleaseLogger.LogError("LuaClient", 1, "Admin", "Lua error in {0}: {1}", name, _lastError);
        return r;
    }

    // The call under SafeCall, its error in _lastError. The function and its arguments go onto the stack where
    // nothing is refused (a long text excepted, refused before it is built), and the call runs protected under
    // the cap, so that no refusal jumps across these frames; the results are read back as the binding reads them.
    object[]? Call(LuaFunction f, object?[] args)
    {
        if (luaState == null || _run == null) return null;
        var l = luaState.State;
        var translator = LuaDirect.TranslatorOf(l);
        if (translator == null)
        {
            _lastError = "the scripts' binding of this state is gone";
            return null;
        }
        int top = l.GetTop();
        try
        {
            using (LuaMemoryCap.Managed())
            {
                l.RawGetInteger(KeraLua.LuaRegistry.Index, LuaDelegates.TracebackRef(l));
                LuaDirect.PushObject(l, f);
                foreach (var a in args)
                    if (a is string s) LuaStrings.Push(l, s);
                    else LuaDirect.PushObject(l, a);
            }
            KeraLua.LuaStatus status;
            using (LuaMemoryCap.Suspend()) status = l.PCall(args.Length, -1, top + 1);
            using (LuaMemoryCap.Managed())
            {
                if (status == KeraLua.LuaStatus.OK)
                {
                    var r = new object[l.GetTop() - top - 1];
                    for (int i = 0; i < r.Length; i++) r[i] = LuaDirect.ObjectOf(translator, l, top + 2 + i)!;
                    return r;
                }
                _lastError = l.ToString(-1, false) ?? "nil";
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NLua.Exceptions.LuaException or InvalidCastException or ArgumentException)
        {
            _lastError = e.Message;
        }
        finally
        {
            l.SetTop(top);
        }
        return null;
    }

    public void CallFunction(string name, object a1, object a2, object a3, object a4, bool logMissing)
    {
        var f = GetFunction(name, logMissing);
        f?.Call(a1, a2, a3, a4);
        f?.Callback.Release();
    }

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
        DetachProfiler();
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
        _run = null;
        LuaDelegates.Close(luaState.State);
        LuaPb.Forget(luaState.State);
        LuaDirect.Forget(luaState);
        luaState.Dispose();
        luaState = null;
        LuaMemoryCap.Release(_memory);
        _memory = IntPtr.Zero;
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (ReferenceEquals(KernelHooks.Lua, this)) KernelHooks.Lua = new NoScriptClient();
    }
}

partial class LuaClient
{
    // calls the profiler's "stop" with the profiler itself; a failing stop is logged and the quit goes on
    void DetachProfiler()
    {
        var p = profiler;
        if (p == null) return;
        profiler = null;
        try
        {
            if (FindFunction(p, "stop") is { } stop && Call(stop, [p]) == null)
                ReleaseLogger.LogError("LuaClient", 2, "Admin", "The script profiler did not stop: {0}", _lastError);
        }
        finally
        {
            p.Dispose();
        }
    }
}

/// <summary>A script function held by the client; every call is protected, and calls after the state closed are skipped.</summary>
public sealed class LuaFunc : ILuaFunction
{
    readonly LuaClient _client;

    internal LuaFunc(LuaClient client, string name, LuaCallback callback)
    {
        _client = client;
        Callback = callback;
        Name = name;
    }

    public string Name { get; }

    /// <summary>The function as a typed callback (no boxing on the call path).</summary>
    public LuaCallback Callback { get; }

    /// <summary>Whether the function belongs to the scripts running now (not to a state closed by a reload).</summary>
    public bool IsCurrent => ReferenceEquals(_client, LuaClient.Instance) && LuaClient.GetMainState() != null && Callback.IsAlive;

    public object?[]? Call(params object?[] args) => LuaClient.GetMainState() == null ? null : Callback.Invoke(args);

    /// <summary>A reply or push to the scripts: the ids as integers, the body as a Lua string.</summary>
    public void PCall(uint cmdID, uint seqNO, uint notifySeqNO, LuaByteBuffer body) => Callback.Call(cmdID, seqNO, notifySeqNO, body.buffer);
}

/// <summary>The per-frame beat: the scripts' "Update", "LateUpdate" and "FixedUpdate", each when it exists.</summary>
public sealed class LuaLooper : MonoBehaviour
{
    LuaFunc? _update, _late, _fixed, _waits;

    internal void Attach(LuaClient client)
    {
        _waits = client.GetFunction("__lua_waits_tick", false);
        _update = client.GetFunction("Update", false);
        _late = client.GetFunction("LateUpdate", false);
        _fixed = client.GetFunction("FixedUpdate", false);
    }

    internal void Detach() => _update = _late = _fixed = _waits = null;

    void Update()
    {
        _waits?.Callback.Call(Time.deltaTime);
        _update?.Callback.Call(Time.deltaTime, Time.unscaledDeltaTime);
    }

    void LateUpdate() => _late?.Callback.Call();

    void FixedUpdate() => _fixed?.Callback.Call(Time.fixedDeltaTime);
}
