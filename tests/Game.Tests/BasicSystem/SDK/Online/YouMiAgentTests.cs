using Engine;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Online;

public sealed class YouMiAgentTests : IDisposable
{
    readonly OnlineKit _k = new();
    readonly FakeIm _sdk = new();

    /// <summary>An SDK that records its calls and answers from a table of codes (0 otherwise).</summary>
    sealed class FakeIm : IImSdk
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<string, int> Codes = new();
        public ulong NextId = 41;

        int C(string call)
        {
            Calls.Add(call);
            return Codes.TryGetValue(call.Split(' ')[0], out var c) ? c : 0;
        }

        public void SetListener(IImListener listener) => Calls.Add("listener");
        public int Init(string appKey, string appSecret, int zone, string a, string b, string c, string d) => C("Init " + zone);
        public int SetAudioCacheDir(string path) => C("CacheDir");
        public int Login(string userId, string password, string token) => C("Login " + userId);
        public int Logout() => C("Logout");
        public int JoinChatRoom(string roomId) => C("Join " + roomId);
        public int LeaveChatRoom(string roomId) => C("Leave " + roomId);
        public int SendTextMessage(string recvId, int chatType, string content, string param, out ulong requestId)
        {
            requestId = ++NextId;
            return C("Text " + recvId);
        }
        public int SendCustomMessage(string recvId, int chatType, byte[] content, out ulong requestId)
        {
            requestId = ++NextId;
            return C("Custom " + content.Length);
        }
        public int StartRecordAudioMessage(string recvId, int chatType, out ulong requestId)
        {
            requestId = ++NextId;
            return C("Record " + chatType);
        }
        public int StartOnlyAudioMessage(string recvId, int chatType, out ulong requestId)
        {
            requestId = ++NextId;
            return C("RecordOnly");
        }
        public int StopAudioMessage(string param) => C("Stop " + param);
        public int CancleAudioMessage() => C("Cancel");
        public int SendGift(string anchorId, string channel, int giftId, int giftCount, ImGiftParam extra, out ulong requestId)
        {
            requestId = ++NextId;
            return C($"Gift {extra.nickName} {extra.serverArea} {extra.level} {extra.extra}");
        }
        public int StartAudioSpeech(out ulong requestId, bool translate)
        {
            requestId = ++NextId;
            return C("Speech");
        }
        public int StopAudioSpeech() => C("StopSpeech");
        public int SetOnlyRecognizeSpeechText(bool only) => C("OnlyText");
        public int SetSpeechRecognizeLanguage(int language) => C("Language " + language);
        public int DownloadAudioFile(ulong requestId, string savePath) => C("Download " + requestId + " " + Path.GetFileName(savePath));
        public int DownloadFileByUrl(string url, string savePath, int fileType) => C("DownloadUrl " + url);
        public void OnPause(bool pauseReceiveMessage) => Calls.Add("Pause " + pauseReceiveMessage);
        public void OnResume() => Calls.Add("Resume");
    }

    public YouMiAgentTests()
    {
        YouMiAgent.Sdk = _sdk;
        YouMiAgent.Localize = () => EnumLocalize.China;
        _k.Do("im = YouMiAgent.Instance im:Init() im:Login('u1', 'pw')");
        _sdk.Calls.Clear();
    }

    public void Dispose() => _k.Dispose();

    [Fact]
    public void Init_reads_the_configured_keys_the_localisation_zone_and_empties_the_voice_cache()
    {
        var agent = YouMiAgent.Instance;
        File.WriteAllText(Path.Combine(agent.mCachePath, "old.wav"), "x");
        YouMiAgent.Localize = () => EnumLocalize.Korea;
        _k.Do("im:Init()");
        Assert.Equal(("k1", "s1", 1), (agent.AppKey, agent.AppSecret, agent.ServerRegionId));
        Assert.Equal(new[] { "listener", "Init 1", "CacheDir" }, _sdk.Calls);
        Assert.Empty(Directory.GetFiles(agent.mCachePath));
        Assert.EndsWith("/Sound/Youmi", agent.mCachePath);
        // the keys are not for the scripts
        Assert.Throws<NLua.Exceptions.LuaScriptException>(() => _k.Do("return im.AppSecret"));
    }

    [Theory]
    [InlineData("return im:JoinChatRoom('')")]
    [InlineData("return im:LeaveChatRoom(nil)")]
    public void An_empty_room_answers_10000_without_asking_the_sdk(string chunk)
    {
        Assert.Equal(10000L, _k.Do(chunk)[0]);
        Assert.Empty(_sdk.Calls);
    }

    public static TheoryData<string, string?> Echoes => new()
    {
        { """{"RoleID":"r9","RoleName":"Ann","RoleGrade":30,"WeaponType":2,"Content":"hi","ChannelID":4}""",
          """{"SenderId":"u1","RecvId":"","Type":2,"RoleID":"r9","RoleName":"Ann","RoleGrade":30,"WeaponType":2,"Content":"hi","ChannelID":4}""" },
        { """{"IconID":7,"ChannelID":4,"Content":"hi","WeaponType":2,"RoleGrade":30,"RoleName":"Ann","RoleID":"r9","DictID":3}""",
          """{"SenderId":"u1","RecvId":"","Type":2,"RoleID":"r9","RoleName":"Ann","RoleGrade":30,"WeaponType":2,"Content":"hi","ChannelID":4,"IconID":7,"DictID":3}""" },
        { "not json", null },
        { """{"RoleID":"r9","RoleName":"Ann","RoleGrade":30,"WeaponType":2,"Content":"hi"}""", null },
    };

    [Theory]
    [MemberData(nameof(Echoes))]
    public void A_sent_text_is_echoed_in_the_members_order_only_for_content_of_the_chat_line_shape(string content, string? payload)
    {
        _k.Lua.State["content"] = content;
        var id = _k.Do("return im:SendTextMsg('room1', 2, content, 'x')")[0];
        Assert.Equal(42L, Convert.ToInt64(id));
        Assert.Equal(new[] { "Text room1" }, _sdk.Calls);
        Assert.Equal(payload == null ? "" : "MSG_YOUMI_IM|RECEIVETEXTMSG_CALLBACK|" + payload, _k.Cmds());
    }

    [Fact]
    public void The_notifications_reach_the_scripts_with_their_payloads()
    {
        var a = YouMiAgent.Instance;
        a.OnLogin(0, "u1");
        a.OnLogin(5, "u1");
        a.OnJoinRoom(0, "room1");
        a.OnJoinRoom(6, "room2");
        a.OnLeaveRoom(0, "room1");
        a.OnRecordVolumeChange(0.456f);
        a.OnStopAudioSpeechStatus(0, 7, "http://v/7.wav", 2, 900, "/l/7.wav", "hello");
        Assert.Equal(string.Join("\n",
            "MSG_YOUMI_IM|LOGIN_CALLBACK|u1",
            "MSG_YOUMI_IM|JOINROOM_CALLBACK|room1",
            "MSG_YOUMI_IM|LEAVEROOM_CALLBACK|room1",
            "MSG_YOUMI_IM|RECORD_VALUME|45",
            """MSG_YOUMI_IM|STOP_AUDIO_SPEECH_STATUS|{"errorcode":0,"id":7,"strDownloadURL":"http://v/7.wav","iDuration":2,"iFileSize":900,"strLocalPath":"/l/7.wav","strText":"hello"}"""),
            _k.Cmds());
        Assert.Contains(_k.E.Log.Messages, m => m.message == "YouMiAgent.OnJoinRoom   err=NetworkError");
    }

    [Fact]
    public void A_stopped_voice_message_hands_its_parameter_to_one_recognition_result()
    {
        _k.Do("id = im:SendAudioMsg('room1', 2) im:StopAudioMsg('p', 5)");
        Assert.Equal(2, YouMiAgent.Instance.m_CacheChatType);
        YouMiAgent.Instance.OnGetRecognizeSpeechText(0, 5, "words");
        YouMiAgent.Instance.OnGetRecognizeSpeechText(0, 5, "again");
        Assert.Equal(string.Join("\n",
            """MSG_YOUMI_IM|REC_RECOGNITION_MSG_CALLBACK|{"errorcode":0,"content":"words","param":"p"}""",
            """MSG_YOUMI_IM|REC_RECOGNITION_MSG_CALLBACK|{"errorcode":0,"content":"again"}"""), _k.Cmds());
        Assert.Equal(new[] { "Record 2", "Stop p" }, _sdk.Calls);
        _k.Do("im:CancelAudioMsg()");
        Assert.Equal(0, YouMiAgent.Instance.m_CacheChatType);
    }

    [Fact]
    public void A_failed_speech_start_answers_0_and_a_gift_needs_its_parameters()
    {
        _sdk.Codes["Speech"] = (int)ImCode.WrongState;
        Assert.Equal(0L, Convert.ToInt64(_k.Do("return im:StartAudioSpeech(9, true)")[0]));
        Assert.Equal(0L, Convert.ToInt64(_k.Do("return im:SendGift('a', 'c', 1, 2, '{\"nickname\":\"n\"}')")[0]));
        Assert.NotEqual(0L, Convert.ToInt64(_k.Do("return im:SendGift('a', 'c', 1, 2, '{\"nickname\":\"n\",\"server_area\":\"s1\",\"level\":9,\"cnt\":\"x\"}')")[0]));
        Assert.Equal(new[] { "Speech", "Gift n s1 9 x" }, _sdk.Calls);
    }

    [Fact]
    public void A_cached_voice_plays_without_a_download_and_ends_with_the_completion_command()
    {
        var cache = YouMiAgent.Instance.mCachePath;
        File.WriteAllBytes(Path.Combine(cache, "123..wav"), WavUtility.Encode(new float[800], 1, 8000));
        _k.Do("im:PlayVoice('123')");
        _k.Until(() => _k.Cmds().Contains("PLAYCOMPLETION_CALLBACK"));
        Assert.Empty(_sdk.Calls);
        Assert.Equal("MSG_YOUMI_IM|PLAYCOMPLETION_CALLBACK", _k.Cmds());
        // not cached: the SDK downloads the message to the cache, and the finished download plays it
        _k.ClearCmds();
        _k.Do("im:PlayVoice('77')");
        Assert.Equal(new[] { "Download 77 77..wav" }, _sdk.Calls);
        // a path ending in .wav is looked at itself, inside the cache only
        _k.Do("im:PlayVoice('../../outside.wav') im:PlayVoiceByFile('../x', '')");
        Assert.Contains(_k.E.Log.Errors, m => m.Contains("Refused a path outside its folder"));
        Assert.Single(_sdk.Calls);
    }

    [Fact]
    public void The_kernels_pause_and_resume_reach_both_agents()
    {
        Framework.KernelServices.Chat.OnPause(true);
        Framework.KernelServices.Chat.SetVoiceVolume(0);
        Assert.Equal(0, YouTalkAgent.Instance.Volume);
        Framework.KernelServices.Chat.OnPause(false);
        Framework.KernelServices.Chat.SetVoiceVolume(100);
        Assert.Equal(new[] { "Pause True", "Resume" }, _sdk.Calls);
        Assert.Equal(100, YouTalkAgent.Instance.Volume);
    }
}
