using Engine;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Online;

public sealed class YouTalkAgentTests : IDisposable
{
    readonly OnlineKit _k = new();
    readonly FakeVoice _sdk = new();

    sealed class FakeVoice : IVoiceSdk
    {
        public readonly List<string> Calls = new();
        public string Receiver = "";

        int C(string call)
        {
            Calls.Add(call);
            return 0;
        }

        public void SetCallbackObject(string objectName) => Receiver = objectName;
        public int Init(string appKey, string appSecret, int region, string extRegion, bool flag) => C("Init " + region);
        public int UnInit() => C("UnInit");
        public void SetAutoSendStatus(bool autoSend) => C("Auto " + autoSend);
        public int JoinChannelSingleMode(string userId, string channelId, int role, bool checkRoomExist) => C($"Join {userId} {channelId} {role} {checkRoomExist}");
        public int JoinChannelMultiMode(string userId, string channelId, int role, bool checkRoomExist) => C("JoinMulti");
        public int LeaveChannelAll() => C("LeaveAll");
        public int PlayBackgroundMusic(string path, bool repeat) => C("Music");
        public int StopBackgroundMusic() => C("StopMusic");
        public int SetBackgroundMusicVolume(int volume) => C("MusicVolume");
        public bool SpeakerMute { get; set; }
        public bool MicrophoneMute { get; set; }
        public bool MobileNetWorkEnabled { get; set; }
        public int Volume { get; set; }
        public int SetHeadsetMonitorOn(bool micEnabled, bool bgmEnabled) => C("Headset");
        public int SetOtherMicMute(string userId, bool mute) => C("OtherMic");
        public int SetOtherSpeakerMute(string userId, bool mute) => C($"OtherSpeakerMute {userId} {mute}");
        public int SetListenOtherVoice(string userId, bool isOn) => C("Listen");
        public int SetReleaseMicWhenMute(bool enabled) => C("Release");
        public bool ReleaseMicSync() => false;
        public bool ResumeMicSync() => true;
        public int RequestRestApi(string command, string queryBody, out int requestId)
        {
            requestId = 3;
            return C("Rest " + command);
        }
    }

    public YouTalkAgentTests()
    {
        YouTalkAgent.Sdk = _sdk;
        YouTalkAgent.Localize = () => EnumLocalize.OuMei;
        _k.Do("talk = YouTalkAgent.Instance");
    }

    public void Dispose() => _k.Dispose();

    [Theory]
    [InlineData("true, true, false, false", 5)]
    [InlineData("false, true, true, true", 1)]
    [InlineData("false, false, false, true", 3)]
    public void Joining_takes_the_role_from_the_speaker_and_microphone_wishes(string flags, int role)
    {
        Assert.Equal(0L, _k.Do("talk:Init() return talk:JoinConference('u', 'r', " + flags + ")")[0]);
        Assert.Equal(("Init 3", $"Join u r {role} False"), (_sdk.Calls[0], _sdk.Calls[^1]));
        Assert.Equal(YouTalkAgent.ObjectName, _sdk.Receiver);
    }

    [Fact]
    public void Leaving_needs_a_room_and_then_leaves_every_channel()
    {
        Assert.Equal(-2L, _k.Do("return talk:LeaveConference('')")[0]);
        Assert.Empty(_sdk.Calls);
        _k.Do("talk:LeaveConference('r1') talk:SetOtherSpeakerStatus('u7', true)");
        Assert.Equal(new[] { "LeaveAll", "OtherSpeakerMute u7 False" }, _sdk.Calls);
        Assert.Equal((false, true, 3L), ((bool)_k.Do("return talk:PauseConference()")[0], (bool)_k.Do("return talk:ResumeConference()")[0],
            Convert.ToInt64(_k.Do("return talk:RequestRestApi('query', '{}')")[0])));
    }

    [Theory]
    [InlineData("16,0,room1,user7", "MSG_YOUMI_TALK|MEMBER_MIC_CHANGE_CALLBACK|user7|true\nMSG_YOUMI_TALK|OnEvent|16|room1|user7")]
    [InlineData("17,0,room1,user7", "MSG_YOUMI_TALK|MEMBER_MIC_CHANGE_CALLBACK|user7|false\nMSG_YOUMI_TALK|OnEvent|17|room1|user7")]
    [InlineData("61,0,room1,a,b", "MSG_YOUMI_TALK|OnEvent|61|room1|a,b")]
    [InlineData("2,0,room1", "")]
    [InlineData("x,0,room1,p", "")]
    public void Event_texts_become_commands_when_they_have_four_fields(string text, string commands)
    {
        YouTalkAgent.Instance.gameObject.SendMessage("OnEvent", text);
        Assert.Equal(commands, _k.Cmds());
    }

    [Fact]
    public void The_loopback_service_answers_a_join_with_its_scripted_events()
    {
        YouTalkAgent.Sdk = new LoopbackVoiceSdk();
        Assert.Equal((long)VoiceCode.NotInitialised, Convert.ToInt64(_k.Do("return talk:Init()")[0]));
        _ = _k.Server;
        _k.Do("talk:Init() talk:JoinConference('user7', 'room1', true, true, true, false)");
        _k.Until(() => _k.Cmds().Contains("|61|"));
        Assert.Equal(string.Join("\n",
            "MSG_YOUMI_TALK|OnEvent|0||",
            "MSG_YOUMI_TALK|MEMBER_MIC_CHANGE_CALLBACK|user7|true",
            "MSG_YOUMI_TALK|OnEvent|16|room1|user7",
            "MSG_YOUMI_TALK|OnEvent|61|room1|hello,voice"), _k.Cmds());
    }
}
