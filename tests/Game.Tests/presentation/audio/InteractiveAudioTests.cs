using System.Text;
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.audio;

public class InteractiveAudioTests
{
    /// <summary>A 16-bit mono WAV of the given samples at 1000 Hz.</summary>
    public static byte[] Wav(short[] samples, int rate = 1000)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return ms.ToArray();
    }

    const string Manifest = """
        { "events": [
          { "name": "Play_Hit", "bank": "Fight", "clip": "hit.wav", "3d": true, "bus": "SFX" },
          { "name": "Play_Loop", "bank": "Fight", "clip": "hit.wav", "loop": true, "bus": "Mus" },
          { "name": "Mute_SFX_ALL", "bank": "Fight" },
          { "name": "Play_Lost", "bank": "Other", "clip": "missing.wav" } ] }
        """;

    static InteractiveAudio Make()
    {
        var files = new Dictionary<string, byte[]>
        {
            [InteractiveAudio.ManifestName] = Encoding.UTF8.GetBytes(Manifest),
            ["hit.wav"] = Wav(new short[500]), // half a second
        };
        return new InteractiveAudio(n => files.GetValueOrDefault(n));
    }

    [Fact]
    public void A_post_plays_on_a_pooled_source_and_reports_its_end_once()
    {
        using var e = new TestEngine(0.1f);
        var a = Make();
        var ends = new List<object?>();
        var target = new GameObject("T");
        Assert.Equal(0u, a.PostEvent("Play_Hit", target, (c, _, _) => ends.Add(c), "x")); // bank not loaded
        Assert.True(a.LoadBank("Fight"));
        var id = a.PostEvent("Play_Hit", target, (c, _, _) => ends.Add(c), "x");
        Assert.NotEqual(0u, id);
        var voice = target.transform.GetChild(0).GetComponent<AudioSource>()!;
        Assert.Equal(1f, voice.spatialBlend);
        for (int i = 0; i < 8; i++)
        {
            e.Step();
            a.Update();
        }
        Assert.Equal(new object?[] { "x" }, ends);
        Assert.Equal(0, target.transform.childCount);
        // the voice is reused, and a stop ends the loop at the next update, once
        var loop = a.PostEvent("Play_Loop", null, (c, _, _) => ends.Add(c), "loop");
        Assert.NotEqual(id, loop);
        e.Step(10);
        a.Update();
        Assert.Single(ends);
        a.StopPlayingID(loop);
        a.Update();
        a.Update();
        Assert.Equal(new object?[] { "x", "loop" }, ends);
    }

    [Fact]
    public void Posts_sound_with_no_listener_or_one_on_and_are_silent_while_the_only_listener_is_off()
    {
        using var e = new TestEngine(0.1f);
        var a = Make();
        a.LoadBank("Fight");
        float Volume()
        {
            var target = new GameObject("T");
            a.PostEvent("Play_Hit", target, (_, _, _) => { }, null);
            return target.GetComponentInChildren<AudioSource>()!.volume;
        }
        Assert.Equal(1f, Volume());
        var listener = new GameObject("L").AddComponent<AudioEngineListener>();
        Assert.Equal(1f, Volume());
        // switched off, as the audio service's refusal does
        listener.enabled = false;
        Assert.Equal(0f, Volume());
        var second = new GameObject("L2").AddComponent<AudioEngineListener>();
        Assert.Equal(1f, Volume());
        Engine.Object.Destroy(second.gameObject);
        e.Step();
        Assert.Equal(0f, Volume());
        listener.enabled = true;
        Assert.Equal(1f, Volume());
    }

    [Fact]
    public void Mute_events_set_bus_volumes_and_a_destroyed_object_ends_its_sound()
    {
        using var e = new TestEngine(0.1f);
        var a = Make();
        a.LoadBank("Fight");
        var target = new GameObject("T");
        int ends = 0;
        a.PostEvent("Play_Hit", target, (_, _, _) => ends++, null);
        Assert.NotEqual(0u, a.PostEvent("Mute_SFX_ALL", null, (_, _, _) => ends++, null));
        Assert.Equal(0f, a.BusVolume("SFX"));
        Assert.Equal(1f, a.BusVolume("Mus"));
        Assert.Equal(0f, target.GetComponentInChildren<AudioSource>()!.volume);
        Engine.Object.Destroy(target);
        e.Step();
        a.Update();
        Assert.Equal(2, ends);
        // a bank whose clip is missing still loads; its event posts nothing
        Assert.True(a.LoadBank("Other"));
        Assert.Equal(0u, a.PostEvent("Play_Lost", null, (_, _, _) => ends++, null));
        Assert.False(a.LoadBank("Nowhere"));
        a.SetState("Area", "Town");
        Assert.Equal("Town", a.States["Area"]);
    }
}

public class InteractiveAudioDeviceTests
{
    [Fact]
    public void On_a_sound_device_a_played_event_reports_its_end()
    {
        // a backend given turns the headless silent device off: the engine tries the real sound output
        using var e = new TestEngine(0.1f, backend: new HeadlessBackend());
        if (!e.HasSoundDevice) return; // no sound card here: nothing to hear
        var files = new Dictionary<string, byte[]>
        {
            [InteractiveAudio.ManifestName] = System.Text.Encoding.UTF8.GetBytes("""{ "events": [ { "name": "Play_Tone", "bank": "B", "clip": "t.wav", "bus": "SFX" } ] }"""),
            ["t.wav"] = InteractiveAudioTests.Wav(Enumerable.Range(0, 300).Select(i => (short)(8000 * Math.Sin(i * 0.5))).ToArray()),
        };
        var a = new InteractiveAudio(n => files.GetValueOrDefault(n));
        new GameObject("Ear").AddComponent<AudioListener>();
        Assert.True(a.LoadBank("B"));
        int ends = 0;
        Assert.NotEqual(0u, a.PostEvent("Play_Tone", null, (_, _, _) => ends++, null));
        for (int i = 0; i < 10; i++)
        {
            e.Step();
            a.Update();
        }
        Assert.Equal(1, ends);
    }
}
