/*
 * Checks the scene sound components, the voice clip player and AudioUtil's uploads and downloads.
 * Components are driven by broadcast messages, timers or Lua scripts, and results are read from
 * the AudioSource or from recorded callbacks. The classes under test keep static state, so it is
 * reset before and after each test. Downloads go to small loopback servers and need real time as
 * well as engine steps before their callback comes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Fixtures;
using Framework;
using Xunit;

namespace Game.Tests.presentation.audio;

public sealed class VoiceClipAndSceneSoundTests : IDisposable
{
    readonly TestEngine _e = new(0.1f);

    public VoiceClipAndSceneSoundTests()
    {
        GameKit.ResetCore();
        AudioSys.ResetForTests();
        AudioUtil.ResetForTests();
    }

    public void Dispose()
    {
        // Draw is static and one test replaces it, so the random draw of 0 to 3 is put back here.
        // The engine goes last, after the resets.
        ActorSound.Draw = static () => Engine.Random.Range(0, 4);
        AudioUtil.ResetForTests();
        AudioSys.ResetForTests();
        _e.Dispose();
    }

    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000, false);

    [Fact]
    public void The_water_sound_waits_for_the_main_screen_unless_sounds_are_forbidden()
    {
        var go = new GameObject("Water");
        var src = go.AddComponent<AudioSource>();
        src.clip = Clip("water", 5);
        go.AddComponent<NatureSound>();
        AudioSys.Instance.ForbinSkillVolume(true);
        // With sounds forbidden the main screen's message starts nothing, but the direct play
        // message still works.
        Messenger.Broadcast("HALL_MAIN_UI_SHOWED");
        Assert.False(src.isPlaying);
        Messenger.Broadcast("MSG_WATER_SOUNDE_PLAY");
        Assert.True(src.isPlaying);
        Messenger.Broadcast("MSG_WATER_SOUNDE_PAUSE");
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void An_actor_sound_plays_only_its_first_four_clips_and_waits_for_an_interval()
    {
        var go = new GameObject("Actor");
        var src = go.AddComponent<AudioSource>();
        var s = go.AddComponent<ActorSound>();
        Assert.Equal((1f, 200f, 300f), (src.spatialBlend, src.minDistance, src.maxDistance));
        s.SoundedList.Add(Clip("a", 1));
        s.SoundedList.Add(Clip("b", 1));
        // Only two clips exist, so the draws 0 and 1 play a and b, while 3 and 2 point past the
        // list and play nothing.
        var draws = new Queue<int>(new[] { 0, 3, 1, 2 });
        ActorSound.Draw = () => draws.Dequeue();
        var played = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            src.Stop();
            src.clip = null;
            s.OnTimer(0);
            played.Add(src.isPlaying ? src.clip!.name : null);
        }
        Assert.Equal(new[] { "a", null, "b", null }, played);

        // time 0: no timer until the scripts set one
        ActorSound.Draw = () => 0;
        src.Stop();
        _e.Step(30);
        GlobalTimer.Instance.Update();
        Assert.False(src.isPlaying);
        using var lua = new NLua.Lua();
        LuaBinder.Bind(lua);
        lua["s"] = s;
        lua.DoString("s:SetTimerCell(1) s:AddClip('x')");
        Assert.Equal(1, s.Length);
        Assert.Contains(_e.Log.Errors, m => m.Contains("controled by AudioSys"));
        // Eleven steps are 1.1 s, just over the interval of 1 set by the script.
        _e.Step(11);
        GlobalTimer.Instance.Update();
        Assert.True(src.isPlaying);
        GlobalTimer.Instance.RemoveTimer(s.OnTimer);
    }

    [Fact]
    public void A_clip_callback_comes_once_whether_the_clip_ends_or_is_replaced()
    {
        using var lua = new NLua.Lua();
        LuaBinder.Bind(lua);
        lua["a"] = Clip("a", 1);
        lua["b"] = Clip("b", 0.5f);
        // Starting b cuts a short and fires cb1. The nil clip stops b, which fires cb2, and then
        // calls its own callback at once, as there is nothing to wait for. Only cb3 is left,
        // waiting out the 0.5 s of b.
        lua.DoString("""
            calls = {}
            local u = AudioUtil.Instance
            u:PlayAudioClip(a, function() calls[#calls + 1] = "cb1" end)
            u:PlayAudioClip(b, function() calls[#calls + 1] = "cb2" end)
            u:PlayAudioClip(nil, function() calls[#calls + 1] = "now" end)
            u:PlayAudioClip(b, function() calls[#calls + 1] = "cb3" end)
            """);
        string Calls() => (string)lua.DoString("return table.concat(calls, ',')")[0];
        Assert.Equal("cb1,cb2,now", Calls());
        _e.Step(3);
        Assert.Equal("cb1,cb2,now", Calls());
        _e.Step(5);
        Assert.Equal("cb1,cb2,now,cb3", Calls());
        Engine.Object.Destroy(AudioUtil.Instance.gameObject);
        _e.Step();
        Assert.Equal("cb1,cb2,now,cb3", Calls());
    }

    [Fact]
    public void Uploads_keep_the_first_flags_service()
    {
        var u = AudioUtil.Instance;
        u.UploadAudioClip("OSS", "u1", null, null, null);
        // An upload without a clip makes no tool. The first one with a clip makes it under its
        // flag, and the later SOURCE upload does not replace it.
        Assert.Null(AudioUtil.tool);
        u.UploadAudioClip("OSS", "u2", Clip("v", 1), null, null);
        u.UploadAudioClip("SOURCE", "u3", Clip("v", 1), null, null);
        Assert.Equal("OSS", AudioUtil.tool!.flag);
        Assert.Null(AudioUtil.tool.service);
    }

    /// <summary>A loopback server answering each connection with the given handler.</summary>
    static (TcpListener, string) Server(Func<NetworkStream, Task> answer)
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient c;
                try
                {
                    // Stopping the listener makes the pending accept throw, and that ends the
                    // loop.
                    c = await l.AcceptTcpClientAsync();
                }
                catch (Exception)
                {
                    return;
                }
                // Each connection has its own task, so a slow answer does not hold up the next
                // accept.
                _ = Task.Run(async () =>
                {
                    using (c)
                    {
                        var s = c.GetStream();
                        var buf = new byte[4096];
                        _ = await s.ReadAsync(buf);
                        try
                        {
                            await answer(s);
                        }
                        catch (IOException)
                        {
                        }
                    }
                });
            }
        });
        return (l, "http://127.0.0.1:" + ((IPEndPoint)l.LocalEndpoint).Port + "/v.wav");
    }

    /// <summary>
    /// The announced length is separate from the body so that a reply can claim a size it does not
    /// send.
    /// </summary>
    static Task Reply(NetworkStream s, byte[] body, long announced)
    {
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {announced}\r\nConnection: close\r\n\r\n");
        return s.WriteAsync(head.Concat(body).ToArray()).AsTask();
    }

    AudioClip?[] Fetch(string url)
    {
        var got = new List<AudioClip?>();
        // The callback comes while the engine steps, so the loop alternates short sleeps with
        // steps, for about five seconds at most. The three steps after it let a second callback
        // show up in the array.
        AudioUtil.Instance.Download(url, got.Add);
        var until = DateTime.UtcNow.AddSeconds(5);
        while (got.Count == 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
            _e.Step();
        }
        _e.Step(3);
        return got.ToArray();
    }

    [Fact]
    public void A_download_calls_back_once_with_the_clip_or_with_none()
    {
        // 0.3 s is far less than the 3 s the stalling server waits, so the timeout decides. The
        // third server announces one byte over the limit and sends no body, so that refusal rests
        // on the header alone.
        AudioUtil.DownloadTimeoutSeconds = 0.3;
        var wav = InteractiveAudioTests.Wav(new short[] { 1, 2, 3, 4 });
        var (ok, okUrl) = Server(s => Reply(s, wav, wav.Length));
        var (stall, stallUrl) = Server(async s => await Task.Delay(3000));
        var (big, bigUrl) = Server(s => Reply(s, Array.Empty<byte>(), AudioUtil.MaxDownloadBytes + 1L));
        try
        {
            Assert.Equal(4, Assert.Single(Fetch(okUrl))!.samples);
            Assert.Null(Assert.Single(Fetch(stallUrl)));
            Assert.Null(Assert.Single(Fetch(bigUrl)));
            Assert.Null(Assert.Single(Fetch("file:///etc/passwd")));
            Assert.Contains(_e.Log.Messages, m => m.message.Contains("timed out"));
            Assert.Contains(_e.Log.Messages, m => m.message.Contains("over the limit"));
        }
        finally
        {
            ok.Stop();
            stall.Stop();
            big.Stop();
        }
    }
}
