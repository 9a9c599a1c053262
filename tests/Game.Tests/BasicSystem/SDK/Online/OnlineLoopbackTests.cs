using Xunit;

namespace Game.Tests.BasicSystem.SDK.Online;

/// <summary>The desktop stand-ins against the loopback online service, driven by a script as the game drives them.</summary>
public sealed class OnlineLoopbackTests : IDisposable
{
    readonly OnlineKit _k = new();

    public void Dispose() => _k.Dispose();

    [Fact]
    public void A_script_logs_in_joins_a_room_gets_its_echo_and_plays_a_voice_message_to_its_end()
    {
        var server = _k.Server;
        server.Online.VoiceSeconds = 0.3f;
        _k.Do("""
            im = YouMiAgent.Instance
            im:Init()
            im:Login('player1', '')
            """);
        _k.Until(() => _k.Cmds().Contains("LOGIN_CALLBACK"));
        _k.Do("im:JoinChatRoom('world')");
        _k.Until(() => _k.Cmds().Contains("JOINROOM_CALLBACK"));
        Assert.Equal(new[] { "player1" }, server.Online.Members("world"));
        _k.Do("""im:SendTextMsg('world', 2, '{"RoleID":"1","RoleName":"P","RoleGrade":1,"WeaponType":1,"Content":"hello","ChannelID":2}', '')""");
        _k.Do("im:PlayVoice('9001')");
        _k.Until(() => _k.Cmds().Contains("PLAYCOMPLETION_CALLBACK"));
        Assert.Equal(string.Join("\n",
            "MSG_YOUMI_IM|LOGIN_CALLBACK|player1",
            "MSG_YOUMI_IM|JOINROOM_CALLBACK|world",
            """MSG_YOUMI_IM|RECEIVETEXTMSG_CALLBACK|{"SenderId":"player1","RecvId":"","Type":2,"RoleID":"1","RoleName":"P","RoleGrade":1,"WeaponType":1,"Content":"hello","ChannelID":2}""",
            "MSG_YOUMI_IM|PLAYCOMPLETION_CALLBACK"), _k.Cmds());
        Assert.True(File.Exists(Path.Combine(YouMiAgent.Instance.mCachePath, "9001..wav")));
        Assert.Equal(1, server.Online.VoiceDownloads);
        Assert.DoesNotContain(_k.E.Log.Messages, m => m.message.Contains("s1") && m.message.Contains("k1"));
    }

    [Fact]
    public void Without_a_service_the_sdk_answers_not_initialised_and_logs()
    {
        _k.Do("im = YouMiAgent.Instance im:Init() im:Login('p', '') code = im:JoinChatRoom('w')");
        Assert.Equal((long)ImCode.NotInitialised, _k.Do("return code")[0]);
        Assert.Contains(_k.E.Log.Messages, m => m.message == "YouMiAgent.JoinChatRoom NotInitialised");
        Assert.Contains(_k.E.Log.Messages, m => m.message.Contains("no online service is configured"));
    }

    [Fact]
    public void A_speech_recording_is_uploaded_and_plays_from_its_address()
    {
        var server = _k.Server;
        _k.Do("im = YouMiAgent.Instance im:Init() im:Login('p', '')");
        _k.Until(() => _k.Cmds().Contains("LOGIN_CALLBACK"));
        _k.Do("id = im:StartAudioSpeech(0, false) im:StopAudioSpeech()");
        _k.Until(() => _k.Cmds().Contains("STOP_AUDIO_SPEECH_STATUS"));
        var url = (string)_k.Do("""
            local s = string.match(table.concat(cmds, '\n'), '"strDownloadURL":"([^"]+)"')
            return s
            """)[0];
        Assert.StartsWith(_k.Server.GatewayUrl[..^("/GateWays/get?version=0.1&channel=10000".Length)] + "/online/im/voice/", url);
        _k.ClearCmds();
        _k.Lua.State["url"] = url;
        _k.Do("im:PlayVoiceByFile('speech1', url)");
        _k.Until(() => _k.Cmds().Contains("PLAYCOMPLETION_CALLBACK"));
        Assert.True(File.Exists(Path.Combine(YouMiAgent.Instance.mCachePath, "speech1.wav")));
        Assert.Equal(1, server.Online.VoiceDownloads);
    }
}
