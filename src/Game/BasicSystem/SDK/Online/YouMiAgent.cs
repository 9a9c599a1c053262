using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// The bridge to the instant-messaging SDK: login, chat rooms, text, custom, gift and voice messages, voice
/// playback and speech recognition. Every notification reaches the scripts as "MSG_YOUMI_IM" with a sub-id.
/// </summary>
public sealed class YouMiAgent : MonoBehaviour, IImListener
{
    public string AppKey = "";
    public string AppSecret = "";
    public int ServerRegionId = 1;

    public const string LOGIN_CALLBACK = "LOGIN_CALLBACK";
    public const string LOGOUT_CALLBACK = "LOGOUT_CALLBACK";
    public const string KICKOFF_CALLBACK = "KICKOFF_CALLBACK";
    public const string JOINROOM_CALLBACK = "JOINROOM_CALLBACK";
    public const string LEAVEROOM_CALLBACK = "LEAVEROOM_CALLBACK";
    public const string RECEIVETEXTMSG_CALLBACK = "RECEIVETEXTMSG_CALLBACK";
    public const string PLAYCOMPLETION_CALLBACK = "PLAYCOMPLETION_CALLBACK";
    public const string STOP_AUDIO_SPEECH_STATUS = "STOP_AUDIO_SPEECH_STATUS";
    public const string REC_RECOGNITION_MSG_CALLBACK = "REC_RECOGNITION_MSG_CALLBACK";
    public const string RECORD_VALUME = "RECORD_VALUME";
    public const string REC_AUDIO_MSG_CALLBACK = "REC_AUDIO_MSG_CALLBACK";
    public const string REC_GIFT_MSG_CALLBACK = "REC_GIFT_MSG_CALLBACK";
    public const string SENDMSG_CALLBACK = "SENDMSG_CALLBACK";
    public const string SENDAUDIOMSG_CALLBACK = "SENDAUDIOMSG_CALLBACK";
    public const string AUDIO_EXT = ".wav";
    public const string Command = "MSG_YOUMI_IM";

    /// <summary>The empty-room answer, given without asking the SDK.</summary>
    public const int EmptyRoomCode = 10000;

    public string mId = "";
    static YouMiAgent? sInstance;
    public string mCachePath = "";
    public int m_CacheChatType;
    public Dictionary<ulong, string>? mParamDict;
    AudioSource? mAudioSouce;
    public bool mIsOpenLog = true;

    /// <summary>The SDK the agent drives; the desktop's stand-in talks to the loopback online service.</summary>
    public static IImSdk Sdk { get; set; } = new LoopbackImSdk();

    /// <summary>The build's localisation; tests put one here.</summary>
    public static Func<EnumLocalize> Localize { get; set; } = () => LocalizationMgr.Instance().GetLocalizeEnum();

    public static YouMiAgent Instance
    {
        get
        {
            if (sInstance == null || !sInstance)
            {
                var go = new GameObject("YouMiAgent_GO") { hideFlags = HideFlags.HideAndDontSave };
                DontDestroyOnLoad(go);
                sInstance = go.AddComponent<YouMiAgent>();
            }
            return sInstance;
        }
    }

    void Awake()
    {
        if (sInstance != null && sInstance && sInstance != this)
        {
            Destroy(this);
            return;
        }
        sInstance = this;
    }

    static bool Release => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    static bool IsChina(EnumLocalize l) => l is EnumLocalize.China or EnumLocalize.China2 or EnumLocalize.China01;

    int Warn(int code, string text)
    {
        if (code != 0 && !Release && mIsOpenLog) Debug.LogWarning(text + " " + CodeName(code));
        return code;
    }

    internal static string CodeName(int code) => Enum.GetName(typeof(ImCode), code) ?? code.ToString(CultureInfo.InvariantCulture);

    static void Raise(string sub) => LuaNotifier.Instance.dispatchCmd(Command, sub);

    static void Raise<T>(string sub, T payload) => LuaNotifier.Instance.dispatchCmd(Command, sub, payload);

    public void Init()
    {
        // the keys are deployment settings of the common configuration, never logged
        AppKey = CommonConfigUtility.GetConfigValue("YouMiAppKey");
        AppSecret = CommonConfigUtility.GetConfigValue("YouMiAppSecret");
        ServerRegionId = IsChina(Localize()) ? 0 : 1;
        mCachePath = Application.persistentDataPath + "/Sound/Youmi";
        Sdk.SetListener(this);
        Warn(Sdk.Init(AppKey, AppSecret, ServerRegionId, "", "", "", ""), "YouMiAgent.Init");
        try
        {
            if (Directory.Exists(mCachePath)) Directory.Delete(mCachePath, true);
            Directory.CreateDirectory(mCachePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("YouMiAgent.Init: " + e.Message);
        }
        if (Directory.Exists(mCachePath)) Sdk.SetAudioCacheDir(mCachePath);
        else if (!Release) Debug.Log("YouMi 缓存路径创建失败! path=" + mCachePath);
        mParamDict ??= new Dictionary<ulong, string>();
    }

    public void Login(string userId, string password)
    {
        mId = userId ?? "";
        Warn(Sdk.Login(mId, password ?? "", ""), "YouMiAgent.Login");
    }

    public int LoginOut() => Warn(Sdk.Logout(), "YouMiAgent.LoginOut");

    public int JoinChatRoom(string roomId)
        => string.IsNullOrEmpty(roomId) ? EmptyRoomCode : Warn(Sdk.JoinChatRoom(roomId), "YouMiAgent.JoinChatRoom");

    public int LeaveChatRoom(string roomId)
        => string.IsNullOrEmpty(roomId) ? EmptyRoomCode : Warn(Sdk.LeaveChatRoom(roomId), "YouMiAgent.LeaveChatRoom");

    public ulong SendTextMsg(string strRecvID, int chatType, string strContent, string extraParam)
    {
        Warn(Sdk.SendTextMessage(strRecvID ?? "", chatType, strContent ?? "", extraParam ?? "", out var id), "YouMiAgent.SendTextMsg");
        // the sender sees its own line at once, as if it came back
        OnRecvMessage(new ImMessage
        {
            SenderID = mId, ReceiveID = "", ChatType = chatType, MessageType = 1, Content = strContent ?? "", Param = extraParam ?? "",
            IsReceiveFromServer = false,
        });
        return id;
    }

    public ulong SendCustomMsg(string strRecvID, int chatType, byte[] bMsg)
    {
        Warn(Sdk.SendCustomMessage(strRecvID ?? "", chatType, bMsg ?? Array.Empty<byte>(), out var id), "YouMiAgent.SendCustomMessage");
        return id;
    }

    public ulong SendAudioMsg(string strRecvID, int chatType)
    {
        m_CacheChatType = chatType;
        Warn(Sdk.StartRecordAudioMessage(strRecvID ?? "", chatType, out var id), "YouMiAgent.SendAudioMsg");
        return id;
    }

    public ulong SendOnlyAudioMsg(string strRecvID, int chatType)
    {
        Warn(Sdk.StartOnlyAudioMessage(strRecvID ?? "", chatType, out var id), "YouMiAgent.SendOnlyAudioMsg");
        return id;
    }

    public int StopAudioMsg(string strParam) => Warn(Sdk.StopAudioMessage(strParam ?? ""), "YouMiAgent.StopAudioMsg");

    public int StopAudioMsg(string strParam, ulong requestID)
    {
        mParamDict ??= new Dictionary<ulong, string>();
        mParamDict[requestID] = strParam ?? "";
        return StopAudioMsg(strParam ?? "");
    }

    public int CancelAudioMsg()
    {
        m_CacheChatType = 0;
        return Warn(Sdk.CancleAudioMessage(), "YouMiAgent.CancelAudioMsg");
    }

    public bool CancleAudioMessage() => Warn(Sdk.CancleAudioMessage(), "YouMiAgent.CancleAudioMessage") == 0;

    public ulong SendGift(string strAnchorId, string strChannel, int iGiftId, int iGiftCount, string extStr)
    {
        ImGiftParam extra;
        try
        {
            var o = JsonNode.Parse(extStr ?? "") as JsonObject ?? throw new JsonException("gift parameters are not a JSON object");
            extra = new ImGiftParam
            {
                nickName = o["nickname"]!.GetValue<string>(),
                serverArea = o["server_area"]!.GetValue<string>(),
                level = o["level"]!.GetValue<int>(),
                extra = o["cnt"]!.GetValue<string>(),
            };
        }
        catch (Exception e) when (e is JsonException or NullReferenceException or InvalidOperationException or FormatException)
        {
            if (!Release) Debug.LogWarning("YouMiAgent.SendGift: " + e.Message);
            return 0;
        }
        Warn(Sdk.SendGift(strAnchorId ?? "", strChannel ?? "", iGiftId, iGiftCount, extra, out var id), "YouMiAgent.SendGift");
        return id;
    }

    public ulong StartAudioSpeech(ulong requestID, bool translate)
    {
        int code = Warn(Sdk.StartAudioSpeech(out var id, translate), "YouMiAgent.StartAudioSpeech");
        return code == 0 ? id : 0;
    }

    public int StopAudioSpeech() => Warn(Sdk.StopAudioSpeech(), "YouMiAgent.StopAudioSpeech");

    public int SetOnlyRecognizeSpeechText(bool onlyRecoginize) => Warn(Sdk.SetOnlyRecognizeSpeechText(onlyRecoginize), "YouMiAgent.SetOnlyRecognizeSpeechText");

    public int SetSpeechRecognizeLanguage(int language) => Sdk.SetSpeechRecognizeLanguage(language);

    public void OnPause(bool pauseReceiveMessage) => Sdk.OnPause(pauseReceiveMessage);

    public void OnResume() => Sdk.OnResume();

    // ---- voice playback ------------------------------------------------------------------------------

    /// <summary>A cache path for a name from the scripts or another player, or null (logged) when it leads out.</summary>
    string? Cached(string name)
    {
        if (string.IsNullOrEmpty(mCachePath)) return null;
        if (Path.IsPathRooted(name))
        {
            var rel = Path.GetRelativePath(mCachePath, name);
            return SafePath.Resolve(mCachePath, rel);
        }
        return SafePath.Resolve(mCachePath, name);
    }

    public void PlayVoice(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        // "{cache}/{id}.{.wav}": the name ends in two dots before wav
        var local = Cached(url.EndsWith(AUDIO_EXT, StringComparison.Ordinal) ? url : url + "." + AUDIO_EXT);
        if (local == null) return;
        if (File.Exists(local))
        {
            StartPlay(local);
            return;
        }
        if (!ulong.TryParse(url, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            if (!Release) Debug.LogWarning("YouMiAgent.LoadOrPlay " + CodeName((int)ImCode.InvalidParam));
            return;
        }
        Warn(Sdk.DownloadAudioFile(id, local), "YouMiAgent.LoadOrPlay");
    }

    public void PlayVoiceByFile(string fileName, string downloadUrl)
    {
        string? local = null;
        if (!string.IsNullOrEmpty(fileName) && !fileName.EndsWith(AUDIO_EXT, StringComparison.Ordinal))
            local = Cached(fileName + AUDIO_EXT);
        if (local != null && File.Exists(local))
        {
            StartPlay(local);
            return;
        }
        if (!string.IsNullOrEmpty(downloadUrl))
        {
            Warn(Sdk.DownloadFileByUrl(downloadUrl, local ?? "", 1), "YouMiAgent.PlayVoiceByFile");
            return;
        }
        if (!Release) Debug.LogWarning("Can't Play this file" + fileName);
    }

    public void StopPlayVoice(string url)
    {
        if (mAudioSouce != null && mAudioSouce) mAudioSouce.Stop();
        StopCoroutine("Play");
        Raise(PLAYCOMPLETION_CALLBACK);
    }

    void StartPlay(string path) => StartCoroutine("Play", path);

    IEnumerator Play(string path)
    {
        var url = path.StartsWith('/') ? "file://" + path : "file:///" + path;
        using var req = new WebRequest(url, WebRequest.kHttpVerbGET, new DownloadHandlerAudioClip(url));
        yield return req.SendWebRequest();
        var clip = DownloadHandlerAudioClip.GetContent(req);
        if (clip == null)
        {
            if (!Release) Debug.LogWarning("YouMiAgent.PlayVoice Audio clip is null  url=" + path);
            yield break;
        }
        if (mAudioSouce == null || !mAudioSouce)
        {
            var cam = ThirdPersonCameraHall.mainCamera;
            var node = cam != null && cam ? cam.transform.Find("voice_sound") : null;
            var go = node != null ? node.gameObject : new GameObject("voice_sound");
            mAudioSouce = go.GetComponent<AudioSource>() ?? (node == null ? go.AddComponent<AudioSource>() : null);
        }
        if (mAudioSouce == null)
        {
            if (!Release) Debug.LogWarning("YouMiAgent.PlayVoice  Camera.main/comm_sound节点上未找到AudioSource");
            yield break;
        }
        mAudioSouce.volume = 1;
        mAudioSouce.clip = clip;
        mAudioSouce.loop = false;
        mAudioSouce.Play();
        yield return new WaitForSeconds(clip.length);
        Raise(PLAYCOMPLETION_CALLBACK);
    }

    // ---- the SDK's notifications ---------------------------------------------------------------------

    public void OnLogin(int code, string userId)
    {
        if (code == 0) Raise(LOGIN_CALLBACK, userId);
        else Warn(code, "YouMiAgent.OnLogin");
    }

    public void OnLogout() => Raise(LOGOUT_CALLBACK);

    public void OnKickOff() => Raise(KICKOFF_CALLBACK);

    public void OnJoinRoom(int code, string roomId)
    {
        if (code == 0) Raise(JOINROOM_CALLBACK, roomId);
        else if (!Release) Debug.LogWarning("YouMiAgent.OnJoinRoom   err=" + CodeName(code));
    }

    public void OnLeaveRoom(int code, string roomId)
    {
        if (code == 0) Raise(LEAVEROOM_CALLBACK, roomId);
        else if (!Release) Debug.LogWarning("YouMiAgent.OnLeaveRoom   err=" + CodeName(code));
    }

    public void OnLeaveAllRooms(int code)
    {
    }

    public void OnDownload(int code, ulong requestId, string savePath)
    {
        Warn(code, "YouMiAgent.OnDownload");
        StartPlay(savePath);
    }

    public void OnDownloadByUrl(int code, string url, string savePath)
    {
        if (code == 0) StartPlay(savePath);
        else Raise(PLAYCOMPLETION_CALLBACK);
    }

    public void OnSendMessageStatus(int code, ulong requestId)
    {
    }

    /// <summary>The local echo of a sent text: its content is a JSON object of the chat line's shape.</summary>
    public void OnRecvMessage(ImMessage message)
    {
        if (message.MessageType != 1) return;
        try
        {
            var c = JsonNode.Parse(message.Content) as JsonObject ?? throw new JsonException("the message content is not a JSON object");
            var o = new JsonObject
            {
                ["SenderId"] = message.SenderID,
                ["RecvId"] = message.ReceiveID,
                ["Type"] = message.ChatType,
                ["RoleID"] = Text(c, "RoleID"),
                ["RoleName"] = Text(c, "RoleName"),
                ["RoleGrade"] = Int(c, "RoleGrade"),
                ["WeaponType"] = Int(c, "WeaponType"),
                ["Content"] = Text(c, "Content"),
                ["ChannelID"] = Int(c, "ChannelID"),
            };
            foreach (var k in new[] { "IconID", "OtherInfo", "DictID" })
                if (c.ContainsKey(k)) o[k] = Int(c, k);
            Raise(RECEIVETEXTMSG_CALLBACK, o.ToJsonString());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            if (!Release) Debug.LogWarning("YouMiAgent.OnRecvMessage: " + e.Message);
        }
    }

    static string Text(JsonObject o, string key)
        => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new KeyNotFoundException("no text member " + key);

    static int Int(JsonObject o, string key)
        => o[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : throw new KeyNotFoundException("no integer member " + key);

    public void OnStopAudioSpeechStatus(int code, ulong requestId, string downloadUrl, int duration, int fileSize, string localPath, string text)
        => Raise(STOP_AUDIO_SPEECH_STATUS, new JsonObject
        {
            ["errorcode"] = code, ["id"] = (double)requestId, ["strDownloadURL"] = downloadUrl, ["iDuration"] = duration,
            ["iFileSize"] = fileSize, ["strLocalPath"] = localPath, ["strText"] = text,
        }.ToJsonString());

    public void OnGetRecognizeSpeechText(int code, ulong requestId, string text)
    {
        var o = new JsonObject { ["errorcode"] = code, ["content"] = text };
        if (mParamDict != null && mParamDict.Remove(requestId, out var p)) o["param"] = p;
        Raise(REC_RECOGNITION_MSG_CALLBACK, o.ToJsonString());
    }

    public void OnRecordVolumeChange(float volume) => Raise(RECORD_VALUME, (int)(volume * 100));

    internal static void ResetForTests()
    {
        if (sInstance != null && sInstance) Destroy(sInstance.gameObject);
        sInstance = null;
        Sdk = new LoopbackImSdk();
        Localize = () => LocalizationMgr.Instance().GetLocalizeEnum();
    }
}

/// <summary>An empty component of the messaging SDK's scene object.</summary>
public sealed class YMMono : MonoBehaviour
{
}
