/*
 * Checks AudioSysNew together with the bank manager beneath it: which object a sound is posted on,
 * boss and scene music, how long banks stay loaded, the trace lines and the access from Lua. Each
 * test gets a new AudioWorld and a service with one listener object. It then acts through direct
 * calls, Messenger broadcasts or a script, and judges by the posts and call lines of the recording
 * engine. Time passes only through the world's Now, while frames pass only through the fixture's
 * engine step.
 */
using System.Numerics;
using Engine;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.audio;

public sealed class AudioSysNewTests : IDisposable
{
    /// <summary>
    /// Field initializers run in written order, so the world stands before the listener object is
    /// created and before the constructor adds the service.
    /// </summary>
    readonly AudioWorld _w = new();
    readonly AudioSysNew _s;
    readonly GameObject _listener = new("Listener");

    /// <summary>
    /// An actor whose sounds the test picks. The empty Music and the null DeathSound are the
    /// defaults, so a plain new Boss() stands for a monster without either.
    /// </summary>
    sealed class Boss : IActor
    {
        public string Music = "";
        public string? DeathSound;
        public override ActorData GetActorData() => new();
        public override void Stand() { }
    }

    public AudioSysNewTests()
    {
        _s = new GameObject(Framework.GameKernel.AudioInitializerName).AddComponent<AudioSysNew>();
        _s.Initialize();
        _s.AddAudioComponent(_listener);
        // These hooks read the sounds from the test's own actor type and give null for any other
        // actor. They must be set after the world is built, because building it resets the hooks.
        AudioHooks.BossMusicOf = a => a is Boss b ? b.Music : null;
        AudioHooks.DeathSoundOf = a => a is Boss b ? b.DeathSound : null;
    }

    public void Dispose()
    {
        // The service shuts down first, while the recording engine and the fixture it may use are
        // still in place.
        _s.UnInitialize();
        _w.Dispose();
    }

    static Camera MainCamera(Vector3 at)
    {
        // The tag is set before the component is added, so the object is already marked as the
        // main camera when its Camera appears.
        var go = new GameObject("Cam") { tag = "MainCamera" };
        go.transform.position = at;
        return go.AddComponent<Camera>();
    }

    (string name, GameObject? obj) Last => (_w.Rec.Posts[^1].name, _w.Rec.Posts[^1].obj);

    [Fact]
    public void The_emitter_follows_the_main_camera_rules()
    {
        var actor = new GameObject("Actor");
        // no main camera: the given object, the listener stays
        _s.Play3DSound("Play_Click", actor);
        // Without a main camera there is no position to copy, so the listener is still at zero.
        Assert.Same(actor, Last.obj);
        Assert.Equal(Vector3.Zero, _listener.transform.position);
        var cam = MainCamera(new Vector3(1, 2, 3));
        // the camera's own object: posted on the listener, which does not move
        _s.Play3DSound("Play_Click", cam.gameObject);
        // The listener stays at zero although the camera is at (1, 2, 3): this case changes the
        // target of the post and not the listener's position.
        Assert.Same(_listener, Last.obj);
        Assert.Equal(Vector3.Zero, _listener.transform.position);
        // another object: the listener is moved to the camera first
        _s.Play3DSound("Play_Click", actor);
        Assert.Same(actor, Last.obj);
        Assert.Equal(new Vector3(1, 2, 3), _listener.transform.position);

        // hero skill sounds go to the listener while the hub has a camera, else to the hero
        AudioHooks.HeroObject = () => actor;
        _s.PlaySkillSound("Play_Click", actor, false);
        Assert.Same(_listener, Last.obj);
        // With the hub's camera gone, the same call with the same hero falls back to the hero's
        // own object.
        AudioHooks.HallMainCamera = () => null;
        _s.PlaySkillSound("Play_Click", actor, false);
        Assert.Same(actor, Last.obj);
        // A null actor gives id 0 rather than an exception.
        Assert.Equal(0u, _s.PlaySkillSound("Play_Click", (IActor?)null));
    }

    [Theory]
    [InlineData(false, "Wolf")]
    [InlineData(true, "Listener")]
    public void An_actors_skill_sound_goes_on_its_own_object_and_a_skill_demons_to_the_listener(bool demon, string heard)
    {
        var hall = MainCamera(new Vector3(0, 5, -5));
        AudioHooks.HallMainCamera = () => hall;
        // Only the demon flag differs between the two cases: the same Wolf object is heard on
        // itself when it is false and on the listener when it is true.
        var wolf = new Boss { gameObject = new GameObject("Wolf"), m_IsSkillDemon = demon };
        Assert.NotEqual(0u, _s.PlaySkillSound("Play_Click", wolf));
        Assert.Equal(heard, Last.obj?.name);
    }

    [Fact]
    public void The_51st_3D_post_empties_the_history_and_the_52nd_is_its_only_entry()
    {
        var o = new GameObject("O");
        // Fifty posts fill the history to 50 entries. The next one leaves it empty, without an
        // entry of its own, and the one after that is entry number one.
        for (int i = 0; i < 50; i++) _s.Play3DSound("Play_Click", o);
        Assert.Equal(50, _s.AudioCmdPool.Count);
        _s.Play3DSound("Play_Click", o);
        Assert.Empty(_s.AudioCmdPool);
        _s.Play3DSound("Play_Town", o);
        Assert.Equal("Play_Town", Assert.Single(_s.AudioCmdPool).eventName);
        // Emptying the history drops no sound: 50 + 1 + 1 posts all reached the engine.
        Assert.Equal(52, _w.Rec.Posts.Count);
    }

    [Fact]
    public void Boss_music_starts_with_a_boss_and_ends_only_with_its_own_death_or_a_scene_load()
    {
        Messenger.Broadcast<IActor>("MSG_MONSTER_BORN", new Boss { Music = "Play_Town" });
        Assert.Equal("Play_Town", _s.bossMusic);
        Assert.Equal(("Play_Town", _listener), Last);
        // Neither a boss without music nor the death of one with other music may touch what is
        // playing.
        Messenger.Broadcast<IActor>("MSG_MONSTER_BORN", new Boss());
        Messenger.Broadcast<IActor>("MSG_MONSTER_DEATH", new Boss { Music = "Play_Other" });
        Assert.Equal("Play_Town", _s.bossMusic);
        // This is a new Boss object, not the one that was born, so the match goes by the music's
        // name and not by the actor.
        Messenger.Broadcast<IActor>("MSG_MONSTER_DEATH", new Boss { Music = "Play_Town" });
        Assert.Equal("", _s.bossMusic);
        Messenger.Broadcast<IActor>("MSG_MONSTER_BORN", new Boss { Music = "Play_Town" });
        Messenger.Broadcast("MSG_SCENE_LOAD_COMPLETE", "first");
        Assert.Equal("", _s.bossMusic);
        // Two posts for the two births with music. The silent boss, the deaths and the scene load
        // posted nothing.
        Assert.Equal(2, _w.Rec.Posts.Count);
    }

    [Fact]
    public void A_born_monsters_death_sound_bank_is_loaded_at_its_birth_so_that_its_death_reads_none()
    {
        _w.Now = 2000;
        Messenger.Broadcast<IActor>("MSG_MONSTER_BORN", new Boss { DeathSound = "Play_Short" });
        Assert.Contains("load Abc", _w.Rec.Calls);
        // The birth only fetches the bank; no sound may be heard before the death.
        Assert.Empty(_w.Rec.Posts);
        // idle from its load, not unloaded at the next pass
        _w.Now = 2010;
        WwiseManager.Update();
        Assert.True(WwiseManager.banksDict.ContainsKey("Abc"));
        _s.Play3DSound("Play_Short", _listener);
        // The sound is posted from the bank loaded at the birth, so the count of loads stays at
        // one.
        Assert.Equal(1, _w.Rec.Calls.Count(c => c == "load Abc"));
        Assert.Equal("Play_Short", Last.name);
        // a monster without a death sound, or with an unknown one, loads nothing
        Messenger.Broadcast<IActor>("MSG_MONSTER_BORN", new Boss());
        Messenger.Broadcast<IActor>("MSG_MONSTER_BORN", new Boss { DeathSound = "Play_Missing" });
        // Counts loads of every bank, not just Abc, so a load caused by either of the last two
        // monsters would show up here.
        Assert.Equal(1, _w.Rec.Calls.Count(c => c.StartsWith("load ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_born_monsters_death_sound_bank_stays_through_a_long_fight_until_the_next_scenes_load()
    {
        // The times to follow: scene and birth at 2000, a pass at 2100, the next scene at 2200.
        // The bank outlives 100 of idling while its scene lasts, but only 15 after the next scene
        // has loaded.
        _w.Now = 2000;
        Messenger.Broadcast("MSG_SCENE_LOAD_COMPLETE", "level");
        Messenger.Broadcast<IActor>("MSG_MONSTER_BORN", new Boss { DeathSound = "Play_Short" });
        // a slow machine's fight: the next wave is born long past the idle time, its death sound read no more
        _w.Now = 2100;
        WwiseManager.Update();
        Assert.True(WwiseManager.banksDict.ContainsKey("Abc"));
        Messenger.Broadcast<IActor>("MSG_MONSTER_BORN", new Boss { DeathSound = "Play_Short" });
        Assert.Equal(1, _w.Rec.Calls.Count(c => c == "load Abc"));
        // the next scene's load gives it back to the idle rule
        _w.Now = 2200;
        Messenger.Broadcast("MSG_SCENE_LOAD_COMPLETE", "town");
        // 2215 - 2200 = 15 is still within the idle limit, and 16 at the next pass is over it. The
        // idle time therefore counts from the scene's load, not from the birth at 2000.
        _w.Now = 2215;
        WwiseManager.Update();
        Assert.True(WwiseManager.banksDict.ContainsKey("Abc"));
        _w.Now = 2216;
        WwiseManager.Update();
        Assert.False(WwiseManager.banksDict.ContainsKey("Abc"));
    }

    [Fact]
    public void A_scenes_load_keeps_the_click_banks_until_the_next_load_so_that_a_click_reads_none()
    {
        _w.Now = 2000;
        Messenger.Broadcast("MSG_SCENE_LOAD_COMPLETE", "level");
        // No click has been asked for yet, so this load comes from the scene message alone. Clicks
        // is the only bank loaded, although UI holds Play_Click: the ending __Z_UITest marks the
        // click events.
        Assert.Equal(new[] { "load Clicks" }, _w.Rec.Calls.Where(c => c.StartsWith("load ", StringComparison.Ordinal)));
        // kept through the fight, however long it idles
        _w.Now = 2100;
        WwiseManager.Update();
        Assert.True(WwiseManager.banksDict.ContainsKey("Clicks"));
        _s.PlayClickSound("Tap");
        _s.PlayClickSound("Tap");
        Assert.Equal(1, _w.Rec.Calls.Count(c => c == "load Clicks"));
        // PlayClickSound takes the short name and posts the full one: "Tap" becomes
        // "Play_Tap__Z_UITest".
        Assert.Equal(2, _w.Rec.Posts.Count(p => p.name == "Play_Tap__Z_UITest"));
        // Both posts are ended so that no running sound can be what keeps the bank; only the
        // scene's hold is left. Posts is walked directly, so a callback that posted again would
        // break the loop.
        foreach (var p in _w.Rec.Posts) _w.Rec.End(p.id);

        // the next load keeps them again: loaded once, idle from this load on once that scene has gone too
        _w.Now = 2200;
        Messenger.Broadcast("MSG_SCENE_LOAD_COMPLETE", "town");
        Assert.Equal(1, _w.Rec.Calls.Count(c => c == "load Clicks"));
        _w.Now = 2300;
        WwiseManager.Update();
        Assert.True(WwiseManager.banksDict.ContainsKey("Clicks"));
        // the banks of an unloaded scene go back to the idle rule
        WwiseManager.UnloadBanks();
        Assert.False(WwiseManager.banksDict.ContainsKey("Clicks"));
        // The bank was dropped, so this click loads it anew, now without a scene holding it. Its
        // post ends at 2300, and by 2400 it has idled for 100 and goes.
        _s.PlayClickSound("Tap");
        _w.Rec.End(_w.Rec.Posts[^1].id);
        _w.Now = 2400;
        WwiseManager.Update();
        Assert.False(WwiseManager.banksDict.ContainsKey("Clicks"));
    }

    [Fact]
    public void The_bank_managers_trace_names_each_post_its_end_and_each_bank_as_it_goes()
    {
        // Setting the flag on the service turns on the trace of the bank manager, which is then
        // called directly below.
        _s.printLog = true;
        var emitter = new GameObject("Emitter 战斗");
        _w.Now = 2000;
        var id = WwiseManager.PostEvent("Play_Click", emitter);
        _w.Rec.End(id);
        _w.Now = 2100;
        WwiseManager.Update();
        // The order matters as well as the text: the bank is loaded between the request and the
        // posted line, because the event needs it. The unload comes from the pass at 2100, long
        // after the end of the post at 2000.
        string[] expected =
        [
            "PostEvent,name=Play_Click,go=" + emitter,
            "load soundbank [UI]",
            "posted,name=Play_Click,id=" + id,
            "callback,name=Play_Click",
            "unload soundbank [UI]",
        ];
        // Keeps the manager's own lines and cuts each to its text: from just after the first " :"
        // up to, but without, the last character.
        var lines = _w.F.E.Log.Messages.Select(m => m.message).Where(m => m.Contains("[CS][Audio][Location][Admin] :", StringComparison.Ordinal))
            .Select(m => m[(m.IndexOf(" :", StringComparison.Ordinal) + 2)..^1]).ToArray();
        Assert.Equal(expected, lines.Where(l => !l.StartsWith("bank list read", StringComparison.Ordinal) && !l.StartsWith("addpath", StringComparison.Ordinal)));
    }

    [Fact]
    public void Scene_music_in_the_review_environment_keeps_its_id()
    {
        var id = _s.OnPlaySceneMusic("Play_Town");
        Assert.Equal(id, _s.sceneMusicID);
        AudioHooks.IsIosM_CheckEnv = () => true;
        // With the hook answering true the call posts nothing and returns 0, but the stored id
        // must survive, as it still names the music that was started before.
        Assert.Equal(0u, _s.OnPlaySceneMusic("Play_Click"));
        Assert.Equal(id, _s.sceneMusicID);
    }

    [Fact]
    public void The_normal_listener_goes_on_the_first_listener_object()
    {
        var b = new GameObject("B");
        // The constructor has already registered _listener, so the component goes there and the
        // object passed in stays without one.
        _s.AddNormalAudioComponent(b);
        Assert.NotNull(_listener.GetComponent<AudioListener>());
        Assert.Null(b.GetComponent<AudioListener>());
        // Refusing and allowing sound only switches the engine listener off and on; the component
        // itself stays on the object.
        _s.RefuseSound();
        Assert.False(_listener.GetComponent<AudioEngineListener>()!.enabled);
        _s.AllowSound();
        Assert.True(_listener.GetComponent<AudioEngineListener>()!.enabled);
    }

    [Fact]
    public void The_scripts_reach_the_service_and_the_bank_manager_ticks_every_third_frame()
    {
        using var lua = new NLua.Lua();
        LuaBinder.Bind(lua);
        lua.DoString("""
            local s = AudioSysNew.Instance
            s:PlayClickSound("Ok")
            s:PauseSceneMusic(true)
            s:PauseSoundEffect(false)
            s:SetState("Area", "Town")
            s:SetRTPCValue("Speed", 2)
            s.printLog = true
            id = s:Play2DSound("Play_Click")
            s:StopPlayingID(id)
            """);
        // the click and the unmute are not in the sample list: asked for by their full names, not posted
        Assert.Contains(_w.F.E.Log.Errors, m => m.Contains("event=Play_Ok__Z_UITest<"));
        Assert.Contains(_w.F.E.Log.Errors, m => m.Contains("event=UnMute_SFX_ALL<"));
        // Loads, language, path and stop lines are left out, so the list shows the script's
        // requests in their order. PauseSceneMusic(true) appears as the post of Mute_Mus.
        Assert.Equal(new[] { "post Mute_Mus", "state Area=Town", "rtpc Speed=2", "post Play_Click" },
            _w.Rec.Calls.Where(c => !c.StartsWith("load") && !c.StartsWith("lang") && !c.StartsWith("path") && !c.StartsWith("stop")));
        Assert.True(_s.PrintLogInRuntime);
        Assert.Contains("stop " + lua["id"], _w.Rec.Calls);
        // Indexing a Lua string with an unknown key gives nil and no error, so the exception shows
        // that scripts cannot read bossMusic as a string.
        Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => lua.DoString("return AudioSysNew.Instance.bossMusic.x"));

        // frames 1 and 2 do nothing, frame 3 runs the unload pass
        foreach (var p in _w.Rec.Posts) _w.Rec.End(p.id);
        // All posts ended at 1000, so the UI bank has idled far past the limit. Only the frame
        // count can still hold back the unload.
        _w.Now = 2000;
        _w.F.E.Step(2);
        Assert.True(WwiseManager.banksDict.ContainsKey("UI"));
        _w.F.E.Step(1);
        Assert.False(WwiseManager.banksDict.ContainsKey("UI"));
    }
}
