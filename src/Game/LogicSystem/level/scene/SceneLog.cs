using System.Globalization;
using Engine;

/// <summary>
/// Counts frames per scene and hands the scripts what they report to the game server: each scene's load time and
/// its average frame rate, when the next load starts (kind 2) and when the quality setting changes (kind 1). Times
/// are whole seconds of real time since start-up; a script function that is missing sends nothing.
/// </summary>
public sealed class SceneLog
{
    public const string SendSceneFPSFunc = "send_log_to_server.SendSceneFPS";
    public const string SendSceneLoadingTimeFunc = "send_log_to_server.SendSceneLoadingTime";

    public uint curSceneId;
    public uint lastSceneId;
    public uint frames;
    public uint enterSceneTime;
    public uint startLoadTime;
    bool mEntered;
    bool mLoadStarted;
    LuaFunc? mSendFps;
    LuaFunc? mSendLoadingTime;

    readonly Callback<string> _onStart;
    readonly Callback<string> _onComplete;
    readonly Callback<int, int> _onQuality;

    public SceneLog()
    {
        _onStart = StartLoadScene;
        _onComplete = EndLoadScene;
        _onQuality = QualitySettingChange;
    }

    static uint Now() => (uint)Math.Max(0, Time.realtimeSinceStartup);

    public void Init()
    {
        Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_START, _onStart);
        Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, _onComplete);
        Messenger.AddListener(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, _onQuality);
    }

    public void UnInit()
    {
        Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_START, _onStart);
        Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, _onComplete);
        Messenger.RemoveListener(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, _onQuality);
    }

    public void Update() => frames++;

    // the scene id travels as decimal text; anything else counts as scene 0
    public void StartLoadScene(string sceneId)
    {
        startLoadTime = Now();
        mLoadStarted = true;
        lastSceneId = curSceneId;
        curSceneId = uint.TryParse(sceneId, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
        if (mEntered) SendFPSLog();
    }

    /// <summary>The rate of the scene left; within the second of entering, nothing (the counter keeps running).</summary>
    public void SendFPSLog()
    {
        uint seconds = Now() - enterSceneTime;
        if (seconds == 0) return;
        uint count = frames;
        frames = 0;
        Send(ref mSendFps, SendSceneFPSFunc, lastSceneId, count / seconds, 2);
    }

    public void EndLoadScene(string sceneName)
    {
        enterSceneTime = Now();
        mEntered = true;
        if (mLoadStarted) Send(ref mSendLoadingTime, SendSceneLoadingTimeFunc, lastSceneId, curSceneId, enterSceneTime - startLoadTime);
    }

    /// <summary>The rate so far, the counter kept; before any scene is entered it counts from start-up.</summary>
    public void QualitySettingChange(int previous, int current)
    {
        uint seconds = Now() - enterSceneTime;
        if (seconds == 0) return;
        Send(ref mSendFps, SendSceneFPSFunc, curSceneId, frames / seconds, 1, previous, current);
    }

    static void Send(ref LuaFunc? func, string name, params object[] args)
    {
        if (func is not { IsCurrent: true }) func = LuaClient.Instance?.GetFunction(name, false);
        func?.Call(args);
    }
}
