using dataconfig;
using Engine;
using NS_DataCenter;

/// <summary>
/// Follows the measured frame rate and asks the scripts' quality settings to lower the level when too many
/// measurements of the lower window fall below its threshold, or to raise it when nearly all of the raise window lie
/// above its own; measurements taken while a scene loads never count.
/// </summary>
public sealed class AutoQualityLevel
{
    bool mInited;
    float mLastUpCheckTime, mLastDownCheckTime;
    bool mLoadingScene;
    readonly int[] AUTO_DOWN = { 18, 22, 25, 20, 25 };
    static readonly uint[] AUTO_DOWN_KEYID = { 1303, 1301, 1300, 1302, 1300 };
    readonly int[] AUTO_UP = { 25, 25, 25, 25, 25 };
    static readonly uint[] AUTO_UP_KEYID = { 1307, 1305, 1304, 1306, 1304 };
    const uint DownRatioKey = 1308, UpRatioKey = 1309;
    float mDownRatio = 0.8f, mUpRatio = 0.95f;
    int mDownThreshold = 18, mUpThreshold = 22;
    float mUpCheckTime = 120, mDownCheckTime = 30;
    int mTotalTimesForDown, mTotalTimesForUp, mDownTimes, mUpTimes;
    bool enabled = true;

    Callback<string>? _onStart, _onComplete;
    Action<int>? _onFps;

    /// <summary>Seconds of game time (tests give their own clock).</summary>
    public Func<float> Now { get; set; } = () => Time.time;

    /// <summary>The table store of the global overrides.</summary>
    public Func<IResBinData> Store { get; set; } = () => ResBinData.Instance;

    public float UpCheckTime { get => mUpCheckTime; set => mUpCheckTime = value; }
    public float DownCheckTime { get => mDownCheckTime; set => mDownCheckTime = value; }
    public float DownRatio => mDownRatio;
    public float UpRatio => mUpRatio;
    public int DownThreshold => mDownThreshold;
    public int UpThreshold => mUpThreshold;
    public bool Inited => mInited;

    public void Init(HardwareLevel hardWareLevel)
    {
        mInited = true;
        var store = Store();
        for (int i = 0; i < AUTO_DOWN_KEYID.Length; i++)
        {
            if (Global(store, AUTO_DOWN_KEYID[i]) is uint down) AUTO_DOWN[i] = (int)down;
            if (Global(store, AUTO_UP_KEYID[i]) is uint up) AUTO_UP[i] = (int)up;
        }
        if (Global(store, DownRatioKey) is uint dr) mDownRatio = dr / 100f;
        if (Global(store, UpRatioKey) is uint ur) mUpRatio = ur / 100f;
        int index = Math.Clamp((int)hardWareLevel, 1, AUTO_DOWN.Length) - 1;
        mDownThreshold = AUTO_DOWN[index];
        mUpThreshold = AUTO_UP[index];
        ResetData();
        Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_START, _onStart ??= _ => StartLoadScene(0));
        Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, _onComplete ??= EndLoadScene);
        KernelHooks.FrameCounter.callback = _onFps ??= UpdateFps;
    }

    static uint? Global(IResBinData store, uint id)
    {
        var row = store.GetGlobalConfig(id);
        return row.Invalid() ? null : row.GlobalValue;
    }

    public void UnInit()
    {
        mInited = false;
        ResetData();
        if (_onStart != null) Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_START, _onStart);
        if (_onComplete != null) Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, _onComplete);
        if (_onFps != null && KernelHooks.FrameCounter.callback == _onFps) KernelHooks.FrameCounter.callback = null;
    }

    public void Enable(bool value) => enabled = value;

    public void UpdateFps(int fps)
    {
        if (!enabled || !mInited || mLoadingScene) return;
        mTotalTimesForDown++;
        mTotalTimesForUp++;
        if (fps < mDownThreshold) mDownTimes++;
        if (fps > mUpThreshold) mUpTimes++;
        float now = Now();
        if (now - mLastUpCheckTime >= mUpCheckTime)
        {
            bool raise = Share(mUpTimes, mTotalTimesForUp) > mUpRatio;
            ResetUpData();
            if (raise)
            {
                UpQualityLevel();
                return;
            }
        }
        if (now - mLastDownCheckTime >= mDownCheckTime)
        {
            bool lower = Share(mDownTimes, mTotalTimesForDown) > mDownRatio;
            ResetDownData();
            if (lower) DownQualityLevel();
        }
    }

    static float Share(int count, int total) => total == 0 ? 0f : (float)count / total;

    public void StartLoadScene(uint sceneId) => mLoadingScene = true;

    public void EndLoadScene(string sceneName) => ResetData();

    public void UpQualityLevel() => CallScript(UpChunk, "quality_setting.UpQualityLevel");

    public void DownQualityLevel() => CallScript(DownChunk, "quality_setting.ReduceQualityLevel");

    static readonly string UpChunk = Chunk("quality_setting", "UpQualityLevel"), DownChunk = Chunk("quality_setting", "ReduceQualityLevel");

    // looked up and called inside one protected chunk: a missing table or function is no call, and a full state or
    // a failing __index is a logged error, not a jump across these frames
    static string Chunk(string table, string function)
        => $"local t = {table} if type(t) ~= 'table' then return end local f = t.{function} if type(f) == 'function' then f() end";

    // on the stack itself: the reflective binding's path lookup and call made a handful of objects at every change
    static void CallScript(string chunk, string name)
    {
        if (KernelHooks.Lua.GetMainState() is not NLua.Lua lua) return;
        var l = lua.State;
        int top = l.GetTop();
        try
        {
            var status = l.LoadString(chunk, name);
            if (status == KeraLua.LuaStatus.OK)
                using (LuaMemoryCap.Suspend()) status = l.PCall(0, 0, 0);
            if (status == KeraLua.LuaStatus.OK) return;
            string message;
            using (LuaMemoryCap.Managed()) message = l.ToString(-1, false) ?? "nil";
            ReleaseLogger.LogError("AutoQualityLevel", 2, "Admin", name + " failed: " + message);
        }
        finally
        {
            l.SetTop(top);
        }
    }

    public void ResetUpData()
    {
        mTotalTimesForUp = 0;
        mUpTimes = 0;
        mLastUpCheckTime = Now();
        mLoadingScene = false;
    }

    public void ResetDownData()
    {
        mTotalTimesForDown = 0;
        mDownTimes = 0;
        mLastDownCheckTime = Now();
        mLoadingScene = false;
    }

    public void ResetData()
    {
        ResetUpData();
        ResetDownData();
    }
}
