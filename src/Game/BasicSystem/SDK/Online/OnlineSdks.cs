using System.Text;

/// <summary>Answers of the messaging SDK; 0 is success.</summary>
public enum ImCode
{
    Success = 0,
    NotInitialised = 1,
    NotLoggedIn = 2,
    InvalidParam = 3,
    Timeout = 4,
    WrongState = 5,
    NetworkError = 6,
    FileError = 7,
    ServerRefused = 8,
}

/// <summary>Answers of the voice SDK; 0 is success.</summary>
public enum VoiceCode
{
    Success = 0,
    NotInitialised = -1,
    InvalidParam = -2,
    WrongState = -3,
    NetworkError = -4,
}

/// <summary>A text, custom, gift or voice message as the messaging SDK hands it over.</summary>
public sealed class ImMessage
{
    public string SenderID = "";
    public string ReceiveID = "";
    public int ChatType;
    public ulong RequestID;
    public int MessageType;
    public string Content = "";
    public string Param = "";
    public bool IsReceiveFromServer;
}

/// <summary>What the messaging SDK tells its login, message, chat-room and download listener.</summary>
public interface IImListener
{
    void OnLogin(int code, string userId);
    void OnLogout();
    void OnKickOff();
    void OnJoinRoom(int code, string roomId);
    void OnLeaveRoom(int code, string roomId);
    void OnLeaveAllRooms(int code);
    void OnDownload(int code, ulong requestId, string savePath);
    void OnDownloadByUrl(int code, string url, string savePath);
    void OnSendMessageStatus(int code, ulong requestId);
    void OnRecvMessage(ImMessage message);
    void OnStopAudioSpeechStatus(int code, ulong requestId, string downloadUrl, int duration, int fileSize, string localPath, string text);
    void OnGetRecognizeSpeechText(int code, ulong requestId, string text);
    void OnRecordVolumeChange(float volume);
}

/// <summary>The instant-messaging SDK as the IM agent calls it.</summary>
public interface IImSdk
{
    void SetListener(IImListener listener);
    int Init(string appKey, string appSecret, int zone, string a, string b, string c, string d);
    int SetAudioCacheDir(string path);
    int Login(string userId, string password, string token);
    int Logout();
    int JoinChatRoom(string roomId);
    int LeaveChatRoom(string roomId);
    int SendTextMessage(string recvId, int chatType, string content, string param, out ulong requestId);
    int SendCustomMessage(string recvId, int chatType, byte[] content, out ulong requestId);
    int StartRecordAudioMessage(string recvId, int chatType, out ulong requestId);
    int StartOnlyAudioMessage(string recvId, int chatType, out ulong requestId);
    int StopAudioMessage(string param);
    int CancleAudioMessage();
    int SendGift(string anchorId, string channel, int giftId, int giftCount, ImGiftParam extra, out ulong requestId);
    int StartAudioSpeech(out ulong requestId, bool translate);
    int StopAudioSpeech();
    int SetOnlyRecognizeSpeechText(bool only);
    int SetSpeechRecognizeLanguage(int language);
    int DownloadAudioFile(ulong requestId, string savePath);
    int DownloadFileByUrl(string url, string savePath, int fileType);
    void OnPause(bool pauseReceiveMessage);
    void OnResume();
}

/// <summary>The extra parameter of a gift.</summary>
public sealed class ImGiftParam
{
    public string nickName = "";
    public string serverArea = "";
    public string location = "";
    public int score;
    public int level;
    public int vipLevel;
    public string extra = "";
}

/// <summary>The real-time voice SDK as the voice agent calls it; its notifications are engine messages to a named object.</summary>
public interface IVoiceSdk
{
    void SetCallbackObject(string objectName);
    int Init(string appKey, string appSecret, int region, string extRegion, bool flag);
    int UnInit();
    void SetAutoSendStatus(bool autoSend);
    int JoinChannelSingleMode(string userId, string channelId, int role, bool checkRoomExist);
    int JoinChannelMultiMode(string userId, string channelId, int role, bool checkRoomExist);
    int LeaveChannelAll();
    int PlayBackgroundMusic(string path, bool repeat);
    int StopBackgroundMusic();
    int SetBackgroundMusicVolume(int volume);
    bool SpeakerMute { get; set; }
    bool MicrophoneMute { get; set; }
    bool MobileNetWorkEnabled { get; set; }
    int Volume { get; set; }
    int SetHeadsetMonitorOn(bool micEnabled, bool bgmEnabled);
    int SetOtherMicMute(string userId, bool mute);
    int SetOtherSpeakerMute(string userId, bool mute);
    int SetListenOtherVoice(string userId, bool isOn);
    int SetReleaseMicWhenMute(bool enabled);
    bool ReleaseMicSync();
    bool ResumeMicSync();
    int RequestRestApi(string command, string queryBody, out int requestId);
}

/// <summary>A client of the object-storage service.</summary>
public interface IObjectStorageClient
{
    /// <summary>Uploads a local file; the service's JSON answer ("code", "data"."access_url").</summary>
    string PutObject(string bucket, string remotePath, string localFile);

    string DeleteObject(string bucket, string remotePath);
}

/// <summary>The cloud object-storage SDK: clients made from an application id, a secret pair and a time-out.</summary>
public interface IObjectStorage
{
    IObjectStorageClient CreateClient(string appId, string secretId, string secretKey, int timeoutSeconds);
}

/// <summary>
/// Where the online services of a desktop run answer and the values the storage addresses are told by. All are
/// settings; an empty service address leaves the stand-ins unconfigured.
/// </summary>
public static class OnlineSettings
{
    /// <summary>The loopback online service ("http://127.0.0.1:PORT"); empty when none is configured.</summary>
    public static string ServiceOrigin { get; set; } = "";

    /// <summary>The publisher's own image host marker in an address.</summary>
    public static string ImageHostMarker { get; set; } = "img.zorvgame";

    /// <summary>The internal test server's address.</summary>
    public static string TestServerAddress { get; set; } = "10.0.0.1";

    /// <summary>The storage region that names a default storage address (between dots).</summary>
    public static string DefaultRegionMarker { get; set; } = "cos";

    /// <summary>FNV-1a (32-bit) of the UTF-8 bytes: names that stay the same across runs.</summary>
    public static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (var b in Encoding.UTF8.GetBytes(text ?? ""))
        {
            h ^= b;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    static long s_unique;

    /// <summary>A suffix that differs for every call in this process, so that two files made at once never collide.</summary>
    public static string UniqueSuffix() => Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_"
        + Interlocked.Increment(ref s_unique).ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal static bool Unconfigured(string who)
    {
        if (ServiceOrigin.Length > 0) return false;
        ReleaseLogger.LogWarning("Online", 3, "Admin", who + ": no online service is configured");
        return true;
    }
}
