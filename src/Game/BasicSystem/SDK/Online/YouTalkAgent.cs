/*
 * Wraps a replaceable voice SDK in one engine component that outlives scene changes, and relays
 * the SDK's answers to the Lua scripts. Calls go down through thin wrappers, which turn null
 * strings into empty ones and return the SDK's result code, logging failures through Warn. Answers
 * come back up as messages to the component's object, whose name Init registers, and leave through
 * LuaNotifier under one command with a sub-id. The static Instance creates the component on first
 * use, and Init must run before notifications can find it. A small kernel adapter at the end
 * forwards volume, pause and resume.
 */
using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// The bridge to the real-time voice SDK: channels, microphones and speakers, volumes, background music and the
/// service's server interface. The SDK's notifications come as engine messages to the agent's object and reach the
/// scripts as "MSG_YOUMI_TALK" with a sub-id.
/// </summary>
public sealed class YouTalkAgent : MonoBehaviour
{
    public string AppKey = "";
    public string AppSecret = "";
    public int ServerRegionId = 3;

    /// <summary>
    /// The sub-ids go out as the second dispatchCmd argument, right after Command. Scripts tell the
    /// messages apart by these texts, so changing one means changing its listeners too.
    /// </summary>
    public const string OnEventCallback = "OnEvent";
    public const string OnMemberChangeCallback = "OnMemberChange";
    public const string OnBroadcastCallback = "OnBroadcast";
    public const string INIT_CALLBACK = "INIT_CALLBACK";
    public const string REQUEST_REST_API = "REQUEST_REST_API";
    public const string MEMBER_MIC_CHANGE_CALLBACK = "MEMBER_MIC_CHANGE_CALLBACK";
    public const string Command = "MSG_YOUMI_TALK";
    public const string ObjectName = "YouTalkAgent_GO";

    static GameObject? mGo;
    /// <summary>
    /// May still point to a component the engine has destroyed, so users test it both against null
    /// and as a bool.
    /// </summary>
    static YouTalkAgent? sInstance;
    public bool mIsOpenLog;

    /// <summary>The SDK the agent drives; the desktop's stand-in talks to the loopback online service.</summary>
    public static IVoiceSdk Sdk { get; set; } = new LoopbackVoiceSdk();

    /// <summary>
    /// Read anew at each Init, not cached, so a replacement takes effect with the next Init.
    /// </summary>
    public static Func<EnumLocalize> Localize { get; set; } = () => LocalizationMgr.Instance().GetLocalizeEnum();

    public static YouTalkAgent Instance
    {
        get
        {
            if (sInstance == null || !sInstance)
            {
                // The object is hidden, unsaved and kept across scene loads, so a scene change
                // doesn't cut off the SDK's messages.
                mGo = new GameObject(ObjectName) { hideFlags = HideFlags.HideAndDontSave };
                DontDestroyOnLoad(mGo);
                sInstance = mGo.AddComponent<YouTalkAgent>();
            }
            return sInstance;
        }
    }

    void Awake()
    {
        // The first live agent wins. A second one removes only its own component and leaves its
        // game object, which may carry other things.
        if (sInstance != null && sInstance && sInstance != this)
        {
            Destroy(this);
            return;
        }
        sInstance = this;
    }

    static bool Release => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    /// <summary>
    /// A release build stays silent even with mIsOpenLog set.
    /// </summary>
    bool Logging => mIsOpenLog && !Release;

    /// <summary>
    /// Passes the code through unchanged, so a wrapper can log and return in one expression. Zero
    /// counts as success and is never logged.
    /// </summary>
    int Warn(int code, string text)
    {
        if (code != 0 && Logging) Debug.LogWarning(text + " " + CodeName(code));
        return code;
    }

    /// <summary>
    /// A code without a VoiceCode name is shown as its plain number.
    /// </summary>
    static string CodeName(int code) => Enum.GetName(typeof(VoiceCode), code) ?? code.ToString(CultureInfo.InvariantCulture);

    public int Init()
    {
        // Configuration and localization overwrite all three public fields here, so values set on
        // the component earlier are lost.
        AppKey = CommonConfigUtility.GetConfigValue("YouMiAppKey");
        AppSecret = CommonConfigUtility.GetConfigValue("YouMiAppSecret");
        ServerRegionId = Localize() is EnumLocalize.China or EnumLocalize.China2 or EnumLocalize.China01 ? 0 : 3;
        // Must precede Sdk.Init: the outcome of the initialization itself arrives as a message to
        // this object (events 0 and 1 in OnEvent).
        Sdk.SetCallbackObject(gameObject.name);
        return Warn(Sdk.Init(AppKey, AppSecret, ServerRegionId, "", true), "YouTalkAgent.Init");
    }

    public int UnInit() => Warn(Sdk.UnInit(), "YouTalkAgent.UnInit");

    public int JoinConference(string strUserID, string strRoomId, bool needUserList, bool needMic, bool needSpeaker, bool autoSendStatus)
    {
        // Set before joining, so that the setting already holds when the channel is entered.
        Sdk.SetAutoSendStatus(autoSendStatus);
        // needSpeaker is tested first and decides alone: true gives 1 whatever needMic says. With
        // it false, needMic true gives 5 and false gives 3.
        int role = needSpeaker ? 1 : needMic ? 5 : 3;
        return Warn(Sdk.JoinChannelSingleMode(strUserID ?? "", strRoomId ?? "", role, false), "YouTalkAgent.JoinChannelSingleMode");
    }

    public int JoinChannelMultiMode(string userId, string roomId, int userRole, bool bCheckRoomExist)
        => Warn(Sdk.JoinChannelMultiMode(userId ?? "", roomId ?? "", userRole, bCheckRoomExist), "YouTalkAgent.JoinChannelMultiMode");

    public void SetAutoSendStatus(bool bAutoSend) => Sdk.SetAutoSendStatus(bAutoSend);

    public int LeaveConference(string strRoomId)
    {
        // The room id serves only as a guard. An empty one returns -2 without reaching the SDK;
        // any other leads to the same LeaveChannelAll, which isn't told the id.
        if (string.IsNullOrEmpty(strRoomId))
        {
            if (Logging) Debug.LogWarning("YouTalkAgent.LeaveConference strRoomId is NullOrEmpty !");
            return -2;
        }
        return Warn(Sdk.LeaveChannelAll(), "YouTalkAgent.LeaveChannelAll");
    }

    public int PlayBackgroundMusic(string strFilePath, bool bRepeat) => Warn(Sdk.PlayBackgroundMusic(strFilePath ?? "", bRepeat), "YouTalkAgent.PlayBackGroundMusic");

    public int StopBackgroundMusic() => Warn(Sdk.StopBackgroundMusic(), "YouTalkAgent.StopBackgroundMusic");

    public int SetBackgroundMusicVolume(int vol) => Warn(Sdk.SetBackgroundMusicVolume(vol), "YouTalkAgent.SetBackgroundMusicVolume");

    public bool SpeakerMute
    {
        get => Sdk.SpeakerMute;
        set => Sdk.SpeakerMute = value;
    }

    public bool MicrophoneMute
    {
        get => Sdk.MicrophoneMute;
        set => Sdk.MicrophoneMute = value;
    }

    public bool MobileNetWorkEnabled
    {
        get => Sdk.MobileNetWorkEnabled;
        set => Sdk.MobileNetWorkEnabled = value;
    }

    public int Volume
    {
        get => Sdk.Volume;
        set => Sdk.Volume = value;
    }

    public int SetHeadsetMonitorOn(bool micEnabled, bool bgmEnabled) => Warn(Sdk.SetHeadsetMonitorOn(micEnabled, bgmEnabled), "YouTalkAgent.SetHeadsetMonitorOn");

    public int SetOtherMicMute(string userId, bool mute) => Warn(Sdk.SetOtherMicMute(userId ?? "", mute), "YouTalkAgent.SetOtherMicStatus");

    /// <summary>
    /// The SDK call takes a mute flag, so isOn is inverted: true sends false. SetOtherMicMute and
    /// SetListenOtherVoice pass their flags straight through.
    /// </summary>
    public int SetOtherSpeakerStatus(string userId, bool isOn) => Warn(Sdk.SetOtherSpeakerMute(userId ?? "", !isOn), "YouTalkAgent.SetOtherSpeakerStatus");

    public int SetListenOtherVoice(string userId, bool isOn) => Warn(Sdk.SetListenOtherVoice(userId ?? "", isOn), "YouTalkAgent.AvoidOtherVoice");

    public int SetReleaseMicWhenMute(bool enabled) => Warn(Sdk.SetReleaseMicWhenMute(enabled), "YouTalkAgent.SetReleaseMicWhenMute");

    public bool PauseConference()
    {
        // This call and ResumeMicSync report a bool instead of a code, so they log on their own
        // rather than through Warn.
        bool ok = Sdk.ReleaseMicSync();
        if (!ok && Logging) Debug.LogWarning("ReleaseMicSync Fail!");
        return ok;
    }

    public bool ResumeConference()
    {
        bool ok = Sdk.ResumeMicSync();
        if (!ok && Logging) Debug.LogWarning("ResumeMicSync Fail!");
        return ok;
    }

    public int RequestRestApi(string command, string queryBody)
    {
        int code = Warn(Sdk.RequestRestApi(command ?? "", queryBody ?? "", out var id), "YouTalkAgent.RequestRestApi");
        // Unlike the other wrappers this returns the request's id, not the result code; 0 means
        // the request failed, and the code itself shows only in the log.
        return code == 0 ? id : 0;
    }

    /// <summary>Loads the picture at the address into the widget, when the widget is still there.</summary>
    public void SetHeadIcon(UITexture tex, string url) => Framework.GameKernel.StartMonoCoroutine(HeadIcon(tex, url));

    static IEnumerator HeadIcon(UITexture tex, string url)
    {
        using var req = new WebRequest(url ?? "", WebRequest.kHttpVerbGET, new DownloadHandlerTexture());
        yield return req.SendWebRequest();
        // The widget may have been destroyed during the download, so it is checked only now. After
        // a failed request it keeps its old picture.
        if (req.result == WebRequestResult.Success && tex != null && tex && DownloadHandlerTexture.GetContent(req) is { } t) tex.mainTexture = t;
    }

    // ---- the SDK's engine messages -------------------------------------------------------------------

    public void OnEvent(string strParam)
    {
        // At most four fields, so commas inside the last one survive: "16,0,room,a,b" gives event
        // 16, error 0, channel "room" and param "a,b". Shorter messages and non-numeric events are
        // dropped.
        var f = (strParam ?? "").Split(',', 4);
        if (f.Length < 4) return;
        if (!int.TryParse(f[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int evt)) return;
        // An unreadable error code becomes 0 and doesn't stop the event.
        int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int err);
        string channel = f[2], param = f[3];
        if (evt == 0)
        {
            if (Logging) Debug.Log("YOU talk 初始化成功");
        }
        else if (evt == 1)
        {
            if (Logging) Debug.LogWarning("YOU talk 初始化失败 iErrorCode=" + CodeName(err));
        }
        else if (evt is 16 or 17)
        {
            // Events 16 and 17 reach the scripts twice: first here with true for 16 and false for
            // 17, then as the general event below.
            LuaNotifier.Instance.dispatchCmd(Command, MEMBER_MIC_CHANGE_CALLBACK, param, evt == 16);
        }
        LuaNotifier.Instance.dispatchCmd(Command, OnEventCallback, evt, channel, param);
    }

    public void OnRequestRestApi(string jsonData) => LuaNotifier.Instance.dispatchCmd(Command, REQUEST_REST_API, jsonData);

    public void OnMemberChange(string jsonData) => LuaNotifier.Instance.dispatchCmd(Command, OnMemberChangeCallback, jsonData);

    public void OnBroadcast(string jsonData) => LuaNotifier.Instance.dispatchCmd(Command, OnBroadcastCallback, jsonData);

    internal static void ResetForTests()
    {
        if (mGo != null && mGo) Destroy(mGo);
        mGo = null;
        // Without clearing this, the next agent's Awake could take the old one for the live agent
        // and remove itself.
        sInstance = null;
        Sdk = new LoopbackVoiceSdk();
        Localize = () => LocalizationMgr.Instance().GetLocalizeEnum();
    }
}

/// <summary>The kernel's pause and resume for both agents: voice goes quiet, messages pause.</summary>
public sealed class OnlineKernelChat : Framework.IKernelChat
{
    /// <summary>
    /// Going through Instance creates the voice agent if none exists yet.
    /// </summary>
    public void SetVoiceVolume(int volume) => YouTalkAgent.Instance.Volume = volume;

    public void OnPause(bool pause)
    {
        if (pause) YouMiAgent.Instance.OnPause(true);
        else YouMiAgent.Instance.OnResume();
    }
}
