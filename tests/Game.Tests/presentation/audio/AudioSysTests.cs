/*
 * Checks AudioSys and its fade helper with a loader that makes clips in memory and a clock that
 * moves 0.25 s a step. The constructor clears the static state, installs the loader and a camera,
 * and only then fetches and starts the single instance. Tests play sounds, pass time with Frame
 * and look up the source behind an id with SourceOf, which gives null once the sound is reclaimed.
 * Clip loads through LoadAsync stay open until a test calls Finish, so the time between request
 * and arrival can be tested too.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.audio;

/// <summary>Clips by path (ten seconds long), loaded at once or when the test finishes an asynchronous load.</summary>
public sealed class FakeClipLoader : IAudioClipLoader
{
    public readonly List<(string path, Action<uint, AudioClip?> done)> Pending = new();
    public readonly List<uint> Unloaded = new();
    public readonly List<string> Read = new();
    /// <summary>
    /// Resource ids start at 101, and 0 is kept for a failed load.
    /// </summary>
    uint _next = 100;

    public uint LoadSync<T>(string path, out T? asset) where T : Engine.Object
    {
        Read.Add(path);
        // Only clips can be loaded: a request for another type, such as the emitter template,
        // gives null and id 0 but is still noted in Read. 10000 samples at 1000 a second make the
        // ten seconds.
        asset = typeof(T) == typeof(AudioClip) ? AudioClip.Create(path, 10000, 1, 1000, false) as T : null;
        return asset == null ? 0 : ++_next;
    }

    public void LoadAsync(string path, Action<uint, AudioClip?> done) => Pending.Add((path, done));

    public void Finish()
    {
        // Walks a copy, because a callback may ask for another load and so add to Pending during
        // the loop.
        foreach (var (path, done) in Pending.ToList()) done(++_next, AudioClip.Create(path, 10000, 1, 1000, false));
        Pending.Clear();
    }

    public void Unload(ref uint resUID)
    {
        if (resUID != 0) Unloaded.Add(resUID);
        // Clearing the caller's variable means that a second unload through it is not recorded, so
        // Unloaded shows real releases only.
        resUID = 0;
    }
}

public sealed class AudioSysTests : IDisposable
{
    readonly TestEngine _e = new(0.25f);
    readonly FakeClipLoader _loader = new();
    readonly AudioSys _s;
    readonly GameObject _cam = new("Cam");

    public AudioSysTests()
    {
        GameKit.ResetCore();
        AudioSys.ResetForTests();
        AudioHooks.Reset();
        // Set after the reset and before the instance is fetched, so that the service starts with
        // this loader.
        AudioSys.Loader = _loader;
        _cam.AddComponent<Camera>();
        AudioHooks.HallMainCamera = () => _cam.GetComponent<Camera>();
        _s = AudioSys.Instance;
        _s.Initialize();
    }

    public void Dispose()
    {
        // The instance is shut down before the statics are cleared and the engine is disposed,
        // since it still holds sources that live in that engine.
        _s.UnInitialize();
        AudioSys.ResetForTests();
        AudioHooks.Reset();
        _e.Dispose();
    }

    void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            // The engine steps first, so the service sees the new time in its update. One frame is
            // 0.25 s, four are a second.
            _e.Step();
            _s.Update();
        }
    }

    static AudioSource Source(float volume)
    {
        // A source on an object of its own, unknown to AudioSys, for tests that drive AudioFade by
        // hand.
        var src = new GameObject("S").AddComponent<AudioSource>();
        src.volume = volume;
        return src;
    }

    [Fact]
    public void A_fade_out_compounds_and_reclaims_after_one_and_a_half_seconds()
    {
        var recovered = new List<int>();
        var fade = new AudioFade(recovered.Add);
        var src = Source(1f);
        float t0 = Time.time;
        fade.PlayFadeOut(7, src, 1f);
        // Each update multiplies the current volume by the share of the 1.5 s that is left: 1 x
        // 1.0/1.5 = 0.667, then 0.667 x 0.5/1.5 = 0.222. The result therefore depends on how often
        // the fade is updated.
        fade.UpdateFade(t0 + 0.5f);
        Assert.Equal(0.667f, src.volume, 3);
        fade.UpdateFade(t0 + 1.0f);
        Assert.Equal(0.222f, src.volume, 3);
        // At exactly 1.5 s the fade is not over yet; the id is handed back by the first update
        // past that time.
        fade.UpdateFade(t0 + 1.5f);
        Assert.Empty(recovered);
        fade.UpdateFade(t0 + 1.6f);
        Assert.Equal(new[] { 7 }, recovered);
        Assert.Equal(0, fade.Count);
    }

    [Fact]
    public void A_fade_in_reaches_its_aim_at_four_and_a_half_seconds_and_a_fade_down_stops_at_the_floor()
    {
        // The reclaim callback throws, because neither a fade-in nor a fade-down may give the
        // source back: the music goes on playing after both.
        var fade = new AudioFade(_ => throw new InvalidOperationException("no reclaim"));
        var src = Source(1f);
        float t0 = Time.time; // the first frame's time is 0: a fade begun then still runs
        fade.PlayFadeIn(1, src, true, 1f);
        Assert.Equal(0.01f, src.volume);
        // The volume follows (time + 0.5) / 5: 0.5/5 = 0.1 at the start, 2.5/5 = 0.5 after two
        // seconds and 5/5 = 1 at 4.5 s. The fade stays listed at its aim and is dropped by the
        // update at 5.1 s.
        foreach (var (dt, v) in new[] { (0f, 0.1f), (2f, 0.5f), (4.5f, 1f) })
        {
            fade.UpdateFade(t0 + dt);
            Assert.Equal(v, src.volume, 4);
        }
        Assert.Equal(1, fade.Count);
        fade.UpdateFade(t0 + 5.1f);
        Assert.Equal(0, fade.Count);

        fade.PlayFadeDown(1, src);
        fade.UpdateFade(t0 + 0.5f); // 1 x 1/1.5
        Assert.Equal(1, fade.Count);
        fade.UpdateFade(t0 + 1.0f); // 0.667 x 0.5/1.5 falls under the floor
        // 0.222 would be too low, so the volume is set to 0.4 and the fade ends at once, before
        // its 1.5 s are over.
        Assert.Equal(0.4f, src.volume);
        Assert.Equal(0, fade.Count);
    }

    [Fact]
    public void Sounds_over_the_music_turn_it_down_until_the_last_is_reclaimed()
    {
        _s.PlaySingleSceneVictory("win", true);
        int music = _s.m_nSceneMusic;
        Assert.NotEqual(0, music);
        var msrc = _s.SourceOf(music)!;
        Frame(20); // 5 s: the fade-in is at its aim
        Assert.Equal(1f, msrc.volume);
        // The clock stands at 5 s, so the reclaim time is 5 + 2 + a gap of 0.8 = 7.8 s. The second
        // sound starts at 5.5 s, which gives 5.5 + 3 + 0.8 = 9.3 s.
        int a = _s.PlaySound("Sound/a", 2, false); // reclaimed after 7.8 s
        Frame(2);
        int b = _s.PlaySound("Sound/b", 3, true); // after 9.3 s
        Assert.NotEqual(a, b);
        Frame(4);
        Assert.Equal(0.4f, msrc.volume); // down to the floor
        // Now at 8 s, past the end of the first sound but not of the second. One sound left over
        // the music is enough to hold it down.
        Frame(6);
        Assert.Null(_s.SourceOf(a));
        Assert.Equal(0.4f, msrc.volume);
        // At 9.5 s the last sound is gone, and the music begins to rise from its floor of 0.4 in
        // the same update.
        Frame(6); // b goes: the music comes up
        Assert.Null(_s.SourceOf(b));
        Assert.Equal(0.5f, msrc.volume, 3);
        // the looping clip played once, and its cache entry lasts until the scene is cleared
        Frame(80);
        Assert.True(_s.IsCached("Sound/b"));
        Assert.False(_s.IsCached("Sound/a"));
        // Clearing the scene's data drops the looping clip's cache entry and the scene music,
        // which no passing of time had removed.
        _s.OnClearData();
        Assert.False(_s.IsCached("Sound/b"));
        Assert.Equal(0, _s.m_nSceneMusic);
        Assert.Equal(0, _s.PlaySound("", 1, false));
        // While this is set, PlaySound and PlayNormalMusic both refuse with id 0, even for a valid
        // path.
        _s.ForbinSkillVolume(true);
        Assert.Equal(0, _s.PlaySound("Sound/a", 1, false));
        Assert.Equal(0, _s.PlayNormalMusic("Sound/a", 1));
    }

    [Fact]
    public void Scene_music_begun_and_faded_out_at_engine_time_zero_fades_and_is_reclaimed()
    {
        // The case rests on a start time of exactly 0, which must count as a real start and not as
        // a fade that was never begun.
        Assert.Equal(0f, Time.time);
        _s.PlaySingleSceneVictory("win", true);
        int music = _s.m_nSceneMusic;
        var msrc = _s.SourceOf(music)!;
        _s.StopSceneMusic(true);
        Frame(2); // 0.5 s of the 1.5 s fade
        // The fade-in leaves the volume at 0.01. Two updates of the fade-out give 0.01 x 1.25/1.5
        // x 1/1.5, about 0.0056. An unchanged 0.01 or a fade-in still running would both lie above
        // the range.
        Assert.InRange(msrc.volume, 0f, 0.009f);
        Assert.NotNull(_s.SourceOf(music));
        Frame(5); // past 1.5 s
        Assert.Null(_s.SourceOf(music));
        Assert.Equal(0, _s.MusicChannel.Count);
    }

    [Fact]
    public void An_emitter_given_back_by_looping_faded_music_plays_the_next_sound_as_that_sound_asks()
    {
        _s.PlaySingleSceneVictory("win", true);
        int music = _s.m_nSceneMusic;
        var emitter = _s.SourceOf(music)!;
        // One second in, the fade-in is far from done. This leaves a looping source with a low
        // volume and a live fade, all of which must be gone when the source is used again.
        Frame(4); // fading in, looping
        Assert.True(emitter.loop);
        // With false the music stops at once: its source goes back to the pool and its fade is
        // dropped without any further frame.
        _s.StopSceneMusic(false);
        Assert.Null(_s.SourceOf(music));
        Assert.Equal(0, _s.MusicChannel.Count);

        int sound = _s.PlayNormalMusic("Sound/a", 2);
        Assert.Same(emitter, _s.SourceOf(sound));
        Assert.Same(_cam.transform, emitter.transform.parent);
        Assert.False(emitter.loop);
        Assert.Equal(_s.SceneMscVol * _s.SceneVolumPer, emitter.volume);
        Assert.True(emitter.isPlaying);
        // no fade of the music it played before reaches it
        Frame(8);
        // Two seconds later the volume is the same. A fade left from the music, which would run to
        // about 5 s, would have changed it by now.
        Assert.Equal(_s.SceneMscVol * _s.SceneVolumPer, emitter.volume);
        Assert.Equal(0, _s.MusicChannel.Count);
    }

    [Fact]
    public void The_settlement_music_read_ahead_waits_for_the_win_and_then_lives_as_a_played_clip()
    {
        _s.PreloadSceneVictory("win");
        _s.PreloadSceneVictory("win");
        _s.PreloadSceneVictory("");
        // Three calls read the clip just once: the repeat finds it cached and the empty name is
        // ignored. The second read is the template for the emitter.
        Assert.Equal(new[] { "Sound/scene/win", AudioGameObjBuilder.TemplatePath }, _loader.Read);
        // the emitter it plays through is made with it, one, waiting under the sounds' root
        var builder = (AudioGameObjBuilder)typeof(AudioSys).GetField("m_builder", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(_s)!;
        Assert.Equal(1, builder.SpareCount);
        // a long fight: the clip (10 s) is kept however long the win waits
        Frame(200);
        Assert.True(_s.IsCached("Sound/scene/win"));
        Assert.Empty(_loader.Unloaded);

        _s.PlaySingleSceneVictory("win", false);
        Assert.Single(_loader.Read, p => p == "Sound/scene/win"); // played from what was read ahead
        // The waiting emitter is used up by the music, so no new one had to be made at the moment
        // of the win.
        Assert.Equal(0, builder.SpareCount);
        var src = _s.SourceOf(_s.m_nSceneMusic)!;
        Assert.Equal("Sound/scene/win", src.clip!.name);
        // once played, its cache entry goes as any played clip's: the music's 2 s and the gap after its last play
        Frame(24);
        Assert.True(_s.IsCached("Sound/scene/win"));
        Frame(8);
        Assert.False(_s.IsCached("Sound/scene/win"));
        Assert.Single(_loader.Unloaded);
    }

    [Fact]
    public void A_sound_stopped_and_played_again_plays_from_the_cache_on_the_pooled_source_under_a_new_id()
    {
        // the first request loads the clip; the second plays it from the cache
        _s.Stop(_s.Play("Sound/a", _cam, false, false, EAudioPlayType.Normal, 0, 1f), true, false);
        _loader.Finish();
        int first = _s.Play("Sound/a", _cam, false, false, EAudioPlayType.Normal, 0, 1f);
        var src = _s.SourceOf(first)!;
        Assert.True(src.isPlaying);
        _s.Stop(first, true, false);
        Assert.Null(_s.SourceOf(first));
        Assert.False(src.isPlaying);

        int again = _s.Play("Sound/a", _cam, false, false, EAudioPlayType.Normal, 0, 1f);
        // The source is shared through the pool but the id is new. That is what keeps a late Stop
        // with the old id from reaching the sound now using the source.
        Assert.NotEqual(first, again);
        Assert.Empty(_loader.Pending); // the clip is still cached: no second load
        Assert.Same(src, _s.SourceOf(again));
        Assert.True(src.isPlaying);
        Assert.Equal("Sound/a", src.clip!.name);
        // stopping the old id again touches the new sound not at all
        _s.Stop(first, true, false);
        Assert.True(src.isPlaying);
        Assert.Same(src, _s.SourceOf(again));
    }

    [Fact]
    public void A_normal_clip_loads_in_the_background_and_plays_from_the_next_request_on()
    {
        int id = _s.Play("Sound/late", _cam, false, true, EAudioPlayType.Normal, 0, 1f);
        int gone = _s.Play("Sound/gone", _cam, false, false, EAudioPlayType.Normal, 0, 1f);
        var src = _s.SourceOf(id)!;
        Assert.Null(src.clip);
        // Stopped while its load is still open. The clip must be cached on arrival all the same,
        // and the missing sound must do no harm.
        _s.Stop(gone, true, false);
        _loader.Finish();
        // nothing plays this time; both clips wait in the cache
        Assert.False(src.isPlaying);
        Assert.True(_s.IsCached("Sound/late") && _s.IsCached("Sound/gone"));
        var next = _s.SourceOf(_s.Play("Sound/late", _cam, false, true, EAudioPlayType.Normal, 0, 1f))!;
        Assert.True(next.isPlaying);
        Assert.Equal("Sound/late", next.clip!.name);
        // Without an object to play on, the request is refused with id 0.
        Assert.Equal(0, _s.Play("Sound/x", null, false, false, EAudioPlayType.Normal, 0, 1f));
    }

    [Theory]
    [InlineData(true, false, false, 4)]
    [InlineData(true, true, true, 3)]
    [InlineData(false, false, true, 3)]
    public void The_battle_limit_replaces_the_oldest_unless_all_are_heroes_and_the_asker_is_not(bool allHeroes, bool askerHero, bool answer, int left)
    {
        var ids = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int id = _s.Play("Sound/s" + i, _cam, false, false, EAudioPlayType.AddSound, 10, 1f);
            ids.Add(id);
            // When allHeroes is false, only the sound at i = 0 counts as no hero's, and it is also
            // the oldest. The frame after each sound sets their start times 0.25 s apart, so which
            // one is oldest is clear.
            _s.AddBattleSound(id, allHeroes || i > 0);
            Frame(1);
        }
        // Adding an id twice logs an error and does not count it again: the refused case still has
        // 4 entries, not 5.
        _s.AddBattleSound(ids[0], true);
        Assert.Contains(_e.Log.Errors, m => m.Contains("already counted"));
        // Four sounds reach the limit. A hero may push out the oldest in any case, another asker
        // only if some counted sound is not a hero's. A yes leaves 3 entries and so makes room for
        // one more.
        Assert.Equal(answer, _s.IsCanPlayInBattle(askerHero));
        Assert.Equal(left, _s.battleSoundListKeys.Count);
        if (answer)
        {
            Assert.DoesNotContain(ids[0], _s.battleSoundListKeys);
            // Eight frames are 2 s, enough for the 1.5 s fade-out and the update past it. The
            // entry left the battle list at once, but its source lives until then.
            Frame(8); // the oldest fades out and is reclaimed
            Assert.Null(_s.SourceOf(ids[0]));
        }
    }

    [Fact]
    public void The_scripts_set_volumes_and_reach_the_sounds()
    {
        using var lua = new NLua.Lua();
        LuaBinder.Bind(lua);
        lua.DoString("""
            local s = AudioSys.Instance
            s:SetSceneVolumPercent(50)
            s:SetSkillVolumPercent(20)
            id = s:PlayNormalMusic("Sound/ui", 1)
            can = s:IsCanPlayInBattle(false)
            zero = s:PlaySkillSound("x", nil, false)
            """);
        // Scripts pass percents and the service stores shares of one: 50 becomes 0.5. The scene
        // call also sets the boss volume, while the skill volume has its own.
        Assert.Equal((0.5f, 0.5f, 0.2f), (_s.SceneVolumPer, _s.BossVolumPer, _s.SkillVolumPer));
        // Lua may hand a number back as an integer or a float type, so the ids are converted
        // before they are compared.
        Assert.NotEqual(0L, Convert.ToInt64(lua["id"]));
        Assert.Equal(true, lua["can"]);
        Assert.Equal(0L, Convert.ToInt64(lua["zero"]));
    }

    // the play's log line names its kind as the enum's own text does, for every kind there is
    public static TheoryData<EAudioPlayType> Kinds()
    {
        var d = new TheoryData<EAudioPlayType>();
        // The cases come from the enum itself, so a kind added later is tested without a change
        // here and fails until NameOf gives its exact name.
        foreach (var k in Enum.GetValues<EAudioPlayType>()) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_play_kind_is_named_as_the_enum_writes_it(EAudioPlayType kind)
        => Assert.Equal(kind.ToString(), AudioSys.NameOf(kind));
}
