/*
 * Exercises InteractiveAudio against a JSON manifest and generated WAV bytes kept in a dictionary,
 * so the clips need no files on disk. A test creates a TestEngine, builds the audio object, loads
 * a bank and posts events, then reads the AudioSource under the target object or the list its
 * callbacks fill. Stepping the engine moves time by 0.1 s a step, and the Update that follows on
 * the audio object brings the end callbacks. Switches, states and parameters are checked the same
 * way, by what the playing source then holds.
 */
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
        // BinaryWriter writes numbers little-endian with the width of their type, so the casts to
        // short keep the two-byte header fields from taking four. The u8 literals go out as bare
        // bytes, where a string would get a length prefix.
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts what follows it: 36 header bytes plus two per sample. For 500
        // samples that is 1036, with a data size of 1000 and a file of 1044 bytes.
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return ms.ToArray();
    }

    /// <summary>
    /// Play_Hit ends by itself and Play_Loop does not, though both use one clip. Mute_SFX_ALL has
    /// no clip at all, and Play_Lost names one that the file table lacks.
    /// </summary>
    const string Manifest = """
        { "events": [
          { "name": "Play_Hit", "bank": "Fight", "clip": "hit.wav", "3d": true, "bus": "SFX" },
          { "name": "Play_Loop", "bank": "Fight", "clip": "hit.wav", "loop": true, "bus": "Mus" },
          { "name": "Mute_SFX_ALL", "bank": "Fight" },
          { "name": "Play_Lost", "bank": "Other", "clip": "missing.wav" } ] }
        """;

    /// <summary>
    /// Returns the audio object with no bank loaded, so the caller loads one before a post can
    /// succeed. The reader answers null for a name outside the table, which is how missing.wav is
    /// missing.
    /// </summary>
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
        // Id 0 means nothing was posted. The refused post passes the same cookie as the good one,
        // so a callback from it would show up as a second x in the list.
        Assert.Equal(0u, a.PostEvent("Play_Hit", target, (c, _, _) => ends.Add(c), "x")); // bank not loaded
        Assert.True(a.LoadBank("Fight"));
        var id = a.PostEvent("Play_Hit", target, (c, _, _) => ends.Add(c), "x");
        Assert.NotEqual(0u, id);
        var voice = target.transform.GetChild(0).GetComponent<AudioSource>()!;
        Assert.Equal(1f, voice.spatialBlend);
        // Eight steps make 0.8 s against a clip of 0.5 s. The Updates after the end would add to
        // the list if the end were reported again.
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

    // voices made ahead wait idle and silent; sounds started later play through them, each on its own, and a
    // voice over the reserve is still made when more play at once
    [Fact]
    public void Voices_made_ahead_carry_the_sounds_that_start_later()
    {
        using var e = new TestEngine(0.1f);
        var a = Make();
        Assert.True(a.LoadBank("Fight"));
        // The argument is a total and not an increment: asking for 2 and then 1 leaves two voices,
        // neither three nor one.
        a.ReserveVoices(2);
        a.ReserveVoices(1);
        var root = GameObject.Find("InteractiveAudioVoices")!;
        // The list is filled now because a voice moves from this root to its target when it plays;
        // a lazy query would look for children that have left.
        var made = Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).gameObject).ToList();
        Assert.Equal(2, made.Count);
        Assert.All(made, v => Assert.False(v.activeSelf));
        var targets = new[] { new GameObject("A"), new GameObject("B"), new GameObject("C") };
        foreach (var t in targets) Assert.NotEqual(0u, a.PostEvent("Play_Hit", t, (_, _, _) => { }, null));
        var voices = targets.Select(t => t.transform.GetChild(0).gameObject).ToList();
        Assert.Equal(3, voices.Distinct().Count());
        Assert.All(voices, v => Assert.True(v.GetComponent<AudioSource>()!.isPlaying));
        // Both reserved voices are used before the pool grows, so of three sounds at once two play
        // on them and one on a voice made on demand.
        Assert.Equal(2, voices.Count(made.Contains));
    }

    [Fact]
    public void Posts_sound_with_no_listener_or_one_on_and_are_silent_while_the_only_listener_is_off()
    {
        using var e = new TestEngine(0.1f);
        var a = Make();
        a.LoadBank("Fight");
        // Posts a new sound on a new object at each call, so the result is the volume of a sound
        // starting under the present listeners, not that of an older voice.
        float Volume()
        {
            var target = new GameObject("T");
            a.PostEvent("Play_Hit", target, (_, _, _) => { }, null);
            return target.GetComponentInChildren<AudioSource>()!.volume;
        }
        // Having no listener at all counts as audible; silence needs a listener that exists and is
        // switched off.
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
        // An event without a clip still gets a nonzero id and reports an end, so it accounts for
        // one of the two ends counted below.
        Assert.NotEqual(0u, a.PostEvent("Mute_SFX_ALL", null, (_, _, _) => ends++, null));
        Assert.Equal(0f, a.BusVolume("SFX"));
        Assert.Equal(1f, a.BusVolume("Mus"));
        Assert.Equal(0f, target.GetComponentInChildren<AudioSource>()!.volume);
        // The target goes long before the clip is over, and the next Update still reports the end:
        // one for the mute and one for this sound.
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

/// <summary>Switches and states pick clips, parameters set volume and pitch, and a capture writes its file.</summary>
public class InteractiveAudioControlTests
{
    /// <summary>
    /// The clip beside a switch or state is the fallback when no value is set or the value has no
    /// entry under clips. A parameter maps its from range onto to; without to, as for Volume_SFX,
    /// the result runs from 0 to 1.
    /// </summary>
    const string Manifest = """
        { "events": [
          { "name": "Play_Step", "bank": "B", "clip": "step.wav", "3d": true, "loop": true, "bus": "SFX",
            "switch": "Ground", "clips": { "Grass": "grass.wav", "Stone": "stone.wav" } },
          { "name": "Play_Music", "bank": "B", "clip": "calm.wav", "loop": true, "bus": "Mus",
            "state": "Area", "clips": { "Town": "town.wav" } },
          { "name": "Play_Engine", "bank": "B", "clip": "step.wav", "3d": true, "loop": true, "bus": "SFX",
            "parameters": [ { "name": "Volume_SFX", "sets": "volume", "from": [0, 100] },
                            { "name": "Speed", "sets": "pitch", "from": [0, 10], "to": [0.5, 2] } ] },
          { "name": "Mute_SFX", "bank": "B" } ] }
        """;

    static InteractiveAudio Make()
    {
        var files = new Dictionary<string, byte[]> { [InteractiveAudio.ManifestName] = Encoding.UTF8.GetBytes(Manifest) };
        foreach (var n in new[] { "step.wav", "grass.wav", "stone.wav", "calm.wav", "town.wav" }) files[n] = InteractiveAudioTests.Wav(new short[200]);
        var a = new InteractiveAudio(n => files.GetValueOrDefault(n));
        Assert.True(a.LoadBank("B"));
        return a;
    }

    static AudioSource Voice(GameObject on) => on.GetComponentInChildren<AudioSource>()!;

    /// <summary>
    /// Applies the setting before the post, so it checks the choice made as the sound starts. The
    /// second object gets no sound; it serves the case where a switch is set elsewhere.
    /// </summary>
    static string PlayingClip(InteractiveAudio a, string evt, Action<InteractiveAudio, GameObject, GameObject> set)
    {
        var ground = new GameObject("feet");
        var other = new GameObject("other");
        set(a, ground, other);
        a.PostEvent(evt, ground, (_, _, _) => { }, null);
        return Voice(ground).clip!.name;
    }

    /// <summary>
    /// The lambda gets the audio object, the object that will sound and another one. The order
    /// these rows fix is the object's own value, then the global one, then the event's own clip.
    /// </summary>
    public static TheoryData<string, Action<InteractiveAudio, GameObject, GameObject>, string> Picks => new()
    {
        { "no switch: the event's own clip", (_, _, _) => { }, "step.wav" },
        { "the object's switch", (a, g, _) => a.SetSwitch("Ground", "Grass", g), "grass.wav" },
        { "another object's switch is not this one's", (a, _, o) => a.SetSwitch("Ground", "Grass", o), "step.wav" },
        { "a value the event does not list", (a, g, _) => a.SetSwitch("Ground", "Sand", g), "step.wav" },
        { "set for no object: every object's", (a, _, _) => a.SetSwitch("Ground", "Stone", null), "stone.wav" },
        { "the object's own wins over the global", (a, g, _) => { a.SetSwitch("Ground", "Stone", null); a.SetSwitch("Ground", "Grass", g); }, "grass.wav" },
        { "by number", (a, g, _) => a.SetSwitch(InteractiveAudio.IdOf("Ground"), InteractiveAudio.IdOf("Stone"), g), "stone.wav" },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_switch_picks_the_clip_on_its_object(string what, Action<InteractiveAudio, GameObject, GameObject> set, string clip)
    {
        using var e = new TestEngine(0.1f);
        Assert.Equal(clip, PlayingClip(Make(), "Play_Step", set));
        Assert.NotNull(what);
    }

    [Fact]
    public void A_new_switch_or_state_changes_what_already_plays()
    {
        using var e = new TestEngine(0.1f);
        var a = Make();
        var feet = new GameObject("feet");
        a.PostEvent("Play_Step", feet, (_, _, _) => { }, null);
        a.PostEvent("Play_Music", null, (_, _, _) => { }, null);
        // The sources are gathered once, before any change, so the later lookups prove that the
        // clip is swapped on a source already there. Single fails if both or neither carry a music
        // clip.
        var voices = Engine.Object.FindObjectsOfType<AudioSource>();
        AudioSource MusicVoice() => voices.Single(v => v.clip!.name is "calm.wav" or "town.wav");
        Assert.Equal("calm.wav", MusicVoice().clip!.name);
        a.SetSwitch("Ground", "Stone", feet);
        a.SetState("Area", "Town");
        Assert.Equal("stone.wav", Voice(feet).clip!.name);
        Assert.True(Voice(feet).isPlaying);
        Assert.Equal("town.wav", MusicVoice().clip!.name);
        // a state by number, back to a value without its own clip
        a.SetState(InteractiveAudio.IdOf("Area"), InteractiveAudio.IdOf("Wild"));
        Assert.Equal("calm.wav", MusicVoice().clip!.name);
    }

    [Fact]
    public void Parameters_set_the_volume_and_pitch_they_name_instance_over_object_over_global()
    {
        using var e = new TestEngine(0.1f);
        var a = Make();
        var car = new GameObject("car");
        var id = a.PostEvent("Play_Engine", car, (_, _, _) => { }, null);
        var v = Voice(car);
        (float, float) Heard() => (MathF.Round(v.volume, 3), MathF.Round(v.pitch, 3));
        Assert.Equal((1f, 1f), Heard()); // never set: nothing changes
        // 50 in 0 to 100 gives volume 0.5. Speed 5 lies halfway in 0 to 10, so pitch is 0.5 + 0.5
        // * (2 - 0.5) = 1.25.
        a.SetRTPCValue("Volume_SFX", 50f);
        a.SetRTPCValue("Speed", 5f);
        Assert.Equal((0.5f, 1.25f), Heard());
        // The car's own value of 20 hides the global 50, and the playing instance's 80 then hides
        // both. Pitch still follows the global Speed.
        a.SetRTPCValue(InteractiveAudio.IdOf("Volume_SFX"), 20f, car);
        Assert.Equal((0.2f, 1.25f), Heard());
        a.SetRTPCValueByPlayingID("Volume_SFX", 80f, id);
        Assert.Equal((0.8f, 1.25f), Heard());
        a.SetRTPCValue("Speed", 40f); // clamped to the range's end
        Assert.Equal((0.8f, 2f), Heard());
        a.SetRTPCValueByPlayingID("Volume_SFX", 10f, id + 99); // no such sound: nothing kept
        Assert.DoesNotContain(a.PlayingParameters.Keys, k => k.playingId == id + 99);
        // the instance's value goes with it; the object's reset gives the global one back
        a.StopPlayingID(id);
        a.Update();
        // The new sound has a new id, so the 80 set for the old one no longer counts; the car's 20
        // still holds and gives 0.2.
        var again = a.PostEvent("Play_Engine", car, (_, _, _) => { }, null);
        v = Voice(car);
        Assert.Equal((0.2f, 2f), Heard());
        a.ResetRTPCValue(InteractiveAudio.IdOf("Volume_SFX"), car);
        Assert.Equal((0.5f, 2f), Heard());
        // the bus volume still applies on top
        Assert.NotEqual(0u, a.PostEvent("Mute_SFX", null, (_, _, _) => { }, null));
        Assert.Equal((0f, 2f), Heard());
        Assert.NotEqual(0u, again);
    }

    [Fact]
    public void A_clip_two_loaded_banks_share_stays_until_the_last_of_them_is_unloaded()
    {
        using var e = new TestEngine(0.1f);
        int reads = 0;
        var files = new Dictionary<string, byte[]>
        {
            [InteractiveAudio.ManifestName] = Encoding.UTF8.GetBytes("""
                { "events": [
                  { "name": "Play_Hit", "bank": "Fight", "clip": "hit.wav", "3d": true },
                  { "name": "Play_Bell", "bank": "Town", "clip": "hit.wav", "3d": true, "loop": true } ] }
                """),
            ["hit.wav"] = InteractiveAudioTests.Wav(new short[500]),
        };
        var a = new InteractiveAudio(n => { if (n == "hit.wav") reads++; return files.GetValueOrDefault(n); });
        Assert.True(a.LoadBank("Fight"));
        Assert.True(a.LoadBank("Town"));
        Assert.Equal(1, reads);
        var ends = new List<object?>();
        var town = new GameObject("town");
        Assert.NotEqual(0u, a.PostEvent("Play_Bell", town, (c, _, _) => ends.Add(c), "bell"));
        var hit = new GameObject("hit");
        Assert.NotEqual(0u, a.PostEvent("Play_Hit", hit, (c, _, _) => ends.Add(c), "hit"));

        // the fight bank goes: its event ends, the town's bell rings on with the shared clip and can be posted again
        a.UnloadBank("Fight");
        e.Step();
        a.Update();
        Assert.Equal(new object?[] { "hit" }, ends);
        var bell = town.GetComponentsInChildren<AudioSource>(true);
        Assert.Single(bell);
        Assert.NotNull(bell[0].clip);
        Assert.True(bell[0].isPlaying);
        Assert.NotEqual(0u, a.PostEvent("Play_Bell", town, (c, _, _) => ends.Add(c), "again"));
        Assert.Equal(0u, a.PostEvent("Play_Hit", hit, (c, _, _) => ends.Add(c), "hit"));

        // the last bank that holds it goes: the clip is read again on the next load
        a.UnloadBank("Town");
        e.Step();
        a.Update();
        Assert.Equal(new object?[] { "hit", "bell", "again" }, ends);
        Assert.True(a.LoadBank("Fight"));
        Assert.Equal(2, reads);
        Assert.NotEqual(0u, a.PostEvent("Play_Hit", hit, (c, _, _) => ends.Add(c), "hit"));
    }

    [Fact]
    public void A_profiler_capture_writes_what_the_engine_was_asked_to_its_file()
    {
        using var e = new TestEngine(0.1f);
        var a = Make();
        var path = Path.Combine(Application.persistentDataPath, "captures", "audio.prof");
        a.StartProfilerCapture(path);
        var feet = new GameObject("feet");
        a.SetSwitch("Ground", "Grass", feet);
        var id = a.PostEvent("Play_Step", feet, (_, _, _) => { }, null);
        a.SetRTPCValue("Speed", 2.5f);
        a.StopPlayingID(id);
        // The end line is written by this Update, after the stop line and before the unload line.
        a.Update();
        a.UnloadBank("B");
        var lines = File.ReadAllLines(path); // readable while the capture is open
        a.StopProfilerCapture();
        Assert.StartsWith("# interactive audio capture", lines[0]);
        // Two heading lines are skipped, and each record is cut after its first tab, so the
        // leading field is not compared. A record made for no object shows on=-.
        Assert.Equal(new[]
        {
            "switch\tGround=Grass on=feet", "post\tPlay_Step id=" + id + " on=feet clip=grass.wav", "parameter\tSpeed=2.5 on=-",
            "stop\tid=" + id, "end\tPlay_Step id=" + id, "unload\tB",
        }, lines.Skip(2).Select(l => l[(l.IndexOf('\t') + 1)..]));
        // a path that cannot be made is logged and captures nothing
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "blocker"), "");
        // The blocker was just written as a plain file, so a folder of that name cannot be made
        // for the capture.
        a.StartProfilerCapture(Path.Combine(Application.persistentDataPath, "blocker", "x.prof"));
        Assert.Null(a.ProfilerCapture);
        Assert.Contains(e.Log.Errors, m => m.Contains("profiler capture cannot write"));
    }
}

public class InteractiveAudioDeviceTests
{
    // a backend given turns the headless silent device off: the engine opens the real sound output, or where there
    // is no sound card the silent device it falls back to; on either a played event ends with its clip, once
    [Fact]
    public void On_the_device_the_engine_opens_a_played_event_reports_its_end_once()
    {
        using var e = new TestEngine(0.1f, backend: new HeadlessBackend());
        // 300 samples at 1000 Hz make the clip last 0.3 s, and the sine's peak of 8000 stays well
        // inside the 16-bit range.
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
        // the clip is 0.3 s long: sounding at 0.2 s, ended by 1 s
        for (int i = 0; i < 2; i++)
        {
            e.Step();
            a.Update();
        }
        Assert.Equal(0, ends);
        for (int i = 0; i < 8; i++)
        {
            e.Step();
            a.Update();
        }
        Assert.Equal(1, ends);
    }
}
