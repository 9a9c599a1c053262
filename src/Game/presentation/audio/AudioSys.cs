/*
 * Plays clips by path on pooled emitter objects and takes the emitters back when their sounds end.
 * AudioSys.Play borrows an emitter from AudioGameObjBuilder, gives it an id, finds the clip in a
 * timed cache or through Loader, and hands the source to AudioFade for fades or to AudioNormal for
 * plain and timed play. Both call Recover with the id when a sound is over, which returns the
 * emitter and forgets the id. Update drives the stops, the fades and the cache's expiry, so it has
 * to run regularly. Initialize subscribes OnClearData to the scene-load message, which drops
 * emitters and clips between scenes.
 */
using Engine;
using Framework;
using Object = Engine.Object;

/// <summary>
/// The kind decides two things: which channel PlayAudio uses, and how GetAudioClip treats a clip
/// that is not cached. FadeIn and AddSound load it at once and play; the other kinds only start a
/// load, so that first play is silent.
/// </summary>
public enum EAudioPlayType
{
    Normal = 0,
    FadeIn = 1,
    FadeOut = 2,
    StopTime = 3,
    AddSound = 4,
}

/// <summary>Where the audio-source sound system loads clips and its emitter template; tests put a fake in.</summary>
public interface IAudioClipLoader
{
    /// <summary>
    /// The returned number is the handle to give back through Unload; callers here hand it back
    /// even when the asset came out null.
    /// </summary>
    uint LoadSync<T>(string path, out T? asset) where T : Object;
    /// <summary>
    /// A null clip in the callback means the load failed; the callback then owns the handle and has
    /// to unload it.
    /// </summary>
    void LoadAsync(string path, Action<uint, AudioClip?> done);
    void Unload(ref uint resUID);
}

/// <summary>
/// Forwards to the resource manager. While there is none, a load fails softly with handle 0 and a
/// null asset, and the asynchronous form calls back before it returns.
/// </summary>
sealed class ResourceClipLoader : IAudioClipLoader
{
    public uint LoadSync<T>(string path, out T? asset) where T : Object
    {
        asset = null;
        var rm = Zorv.ResourceSys.ResourceManager.Instance;
        return rm == null ? 0 : rm.LoadSync(path, out asset);
    }

    public void LoadAsync(string path, Action<uint, AudioClip?> done)
    {
        var rm = Zorv.ResourceSys.ResourceManager.Instance;
        if (rm == null) done(0, null);
        else rm.LoadAsync<AudioClip>(path, done);
    }

    public void Unload(ref uint resUID) => Zorv.ResourceSys.CacheHooks.Unloader.Unload(ref resUID);
}

/// <summary>
/// The older sound service on the game engine's own audio sources: settlement music, sounds laid over the
/// scene music (which is turned down meanwhile) and sounds scripts start by path, with the scripts' volumes,
/// the switch that forbids these sounds and the limit of four battle sounds.
/// </summary>
public sealed class AudioSys : IInitializeable, IUpdateable
{
    /// <summary>
    /// One counted battle sound; enterTime decides which is replaced first, and isHero whether a
    /// monster's sound may push it out.
    /// </summary>
    public struct SceneSoundItem
    {
        public int id;
        public bool isHero;
        public float enterTime;

        public SceneSoundItem(int id, bool isHero, float enterTime)
        {
            this.id = id;
            this.isHero = isHero;
            this.enterTime = enterTime;
        }
    }

    sealed class ClipEntry
    {
        public AudioClip Clip = null!;
        public uint ResUID;
        /// <summary>
        /// Both are in seconds on the Time.time clock. An entry expires once LastUse + Life +
        /// CacheGap has passed; a Life below 0 never expires.
        /// </summary>
        public float LastUse, Life;
        // loaded ahead of its first play: kept until then, whatever the time
        public bool Ahead;
    }

    /// <summary>
    /// Bit 1 turns on the log line for stopped scene music, bit 3 the one for stopped boss music.
    /// </summary>
    public static int DebugFlag;
    public static IAudioClipLoader Loader = new ResourceClipLoader();
    const float CacheGap = 5f;

    /// <summary>
    /// The id of the settlement music now playing, 0 for none; Recover resets it when that emitter
    /// comes back.
    /// </summary>
    public int m_nSceneMusic;
    /// <summary>
    /// While set, PlaySound and PlayNormalMusic return 0 without playing; sounds already running
    /// are not touched.
    /// </summary>
    public bool SkillVolForbin;
    /// <summary>
    /// The volume a sound starts with is its setting here times its share in the next line, for
    /// example 0.8 * 0.5 = 0.4.
    /// </summary>
    public float SceneMscVol = 1f, BossMscVol = 1f, SkillMscVol = 1f;
    public float SceneVolumPer = 1f, BossVolumPer = 1f, SkillVolumPer = 1f;
    static AudioSys? s_instance;
    GameObject? m_sceneMusic, _SounderRoot, m_root;
    readonly AudioFade m_musicChannel;
    readonly AudioNormal m_normalPlay;
    readonly Dictionary<string, ClipEntry> m_audioCache = new(StringComparer.Ordinal);
    readonly AudioGameObjBuilder m_builder = new();
    const int SoundsAhead = 8;
    /// <summary>
    /// Holds the same ids as m_dictGo; a value is null when the emitter carries no AudioSource.
    /// </summary>
    readonly Dictionary<int, AudioSource?> m_dictAudio = new();
    readonly Dictionary<int, GameObject> m_dictGo = new();
    /// <summary>
    /// Used as a set of the sounds laid over the music; the music is turned up again when the last
    /// of them is recovered.
    /// </summary>
    public readonly Dictionary<int, int> AddSoundClipList = new();
    public readonly Dictionary<int, SceneSoundItem> BattleSoundList = new();
    /// <summary>
    /// The keys of BattleSoundList in the order they were added; both have to change together,
    /// since IsCanPlayInBattle looks each key up in the dictionary.
    /// </summary>
    public readonly List<int> battleSoundListKeys = new();
    public int BATTLE_SOUND_MAX = 4;
    int _nextId;
    /// <summary>
    /// Kept so that UnInitialize removes the very delegate that Initialize added.
    /// </summary>
    Callback? _onLoadPre;

    AudioSys()
    {
        m_musicChannel = new AudioFade(Recover);
        m_normalPlay = new AudioNormal(Recover);
    }

    public static AudioSys Instance => s_instance ??= new AudioSys();

    public AudioFade MusicChannel => m_musicChannel;

    static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    // callers building their text test IsRelease first, so that a release build makes none
    static void DevLog(string text)
    {
        if (!IsRelease) Debug.Log(text);
    }

    // a line put together in a buffer: the playing paths log while the fight runs
    static void DevLog(ref LogText text)
    {
        if (!IsRelease) Debug.Log(ref text);
        else text.Clear();
    }

    // the kind's name as its text reads, without the box and the first use's name table of the enum's own text
    internal static string NameOf(EAudioPlayType type) => type switch
    {
        EAudioPlayType.Normal => nameof(EAudioPlayType.Normal),
        EAudioPlayType.FadeIn => nameof(EAudioPlayType.FadeIn),
        EAudioPlayType.FadeOut => nameof(EAudioPlayType.FadeOut),
        EAudioPlayType.StopTime => nameof(EAudioPlayType.StopTime),
        EAudioPlayType.AddSound => nameof(EAudioPlayType.AddSound),
        _ => ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Found by name once and then kept; OnClearData forgets it, so the next read searches the new
    /// scene.
    /// </summary>
    public GameObject? SceneMusic => m_sceneMusic != null ? m_sceneMusic : m_sceneMusic = GameObject.Find("SceneMusic");

    public GameObject? SounderRoot => _SounderRoot != null ? _SounderRoot : _SounderRoot = GameObject.Find("uiroot_vq/Sounder");

    public GameObject AudioRootGo
    {
        get
        {
            if (m_root == null)
            {
                m_root = new GameObject("AudioRoot");
                // Idle emitters hang under this root, so it has to outlive the scene they were
                // last used in.
                Object.DontDestroyOnLoad(m_root);
            }
            return m_root;
        }
    }

    public void Initialize()
    {
        SkillVolForbin = false;
        SceneMscVol = BossMscVol = SkillMscVol = SceneVolumPer = BossVolumPer = SkillVolumPer = 1f;
        Messenger.AddListener(MSG_DEFINE_AUDIO.MSG_SCENE_LOAD_PRE, _onLoadPre ??= OnClearData);
    }

    /// <summary>
    /// Drops the singleton as well, so the next read of Instance builds a fresh service that needs
    /// its own Initialize.
    /// </summary>
    public void UnInitialize()
    {
        m_normalPlay.Clear();
        if (_onLoadPre != null) Messenger.RemoveListener(MSG_DEFINE_AUDIO.MSG_SCENE_LOAD_PRE, _onLoadPre);
        m_dictAudio.Clear();
        m_dictGo.Clear();
        m_builder.Clear();
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    public void Update()
    {
        float now = Time.time;
        // Timed stops run before fades: recovering the last overlaid sound adds a fade-up for the
        // music, which then takes its first step in the same update.
        m_normalPlay.UpdateState(now);
        m_musicChannel.UpdateFade(now);
        UpdateCache(now);
    }

    // ---- playing ----

    public int Play(string path, GameObject? target, bool isSkillSound, bool bLoop, EAudioPlayType type, float timeStop, float fEndVol)
    {
        if (!IsRelease) DevLog($"old AudioSys load sound music:{path}");
        // Without a target nothing is registered, and 0 tells the caller that there is no sound to
        // stop.
        if (target == null) return 0;
        var go = m_builder.GetAudioGo();
        int id = NextId();
        var source = go.GetComponent<AudioSource>();
        m_dictAudio[id] = source;
        m_dictGo[id] = go;
        // Passing false keeps the local transform rather than the world one; with the position
        // zeroed below, the emitter sits exactly on its target.
        go.transform.SetParent(target.transform, false);
        go.transform.localScale = System.Numerics.Vector3.One;
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        if (source == null) return id;
        if (!IsRelease) DevLog($"old AudioSys musicName----->{path}    id--->{id}    e---->{NameOf(type)}");
        var clip = GetAudioClip(path, type, bLoop, timeStop, isSkillSound);
        source.clip = clip;
        // With no clip yet, the id is still registered and returned, but no stop or fade is
        // scheduled for it.
        if (clip != null)
        {
            if (!IsRelease) DevLog($"old AudioSys PlayAudio----->{path}");
            PlayAudio(id, source, type, bLoop, timeStop, fEndVol);
        }
        return id;
    }

    int NextId()
    {
        // Wraps from int.MaxValue to 1, so 0 is never handed out and can mean "no sound".
        _nextId = _nextId == int.MaxValue ? 1 : _nextId + 1;
        return _nextId;
    }

    /// <summary>
    /// Answers from the cache if it can. On a miss it either loads at once or starts a load whose
    /// clip only serves later plays, and returns null.
    /// </summary>
    AudioClip? GetAudioClip(string name, EAudioPlayType type, bool isLoop, float duration, bool isSkillSound)
    {
        if (m_audioCache.TryGetValue(name, out var hit))
        {
            hit.LastUse = Time.time;
            // The cases in order: a looping sound that is not a skill's gives -1, a skill sound
            // 600, a nonzero duration itself, and otherwise the clip's length.
            var l = Life(hit.Clip, isLoop, duration, isSkillSound);
            // A later play may lengthen a clip's life but not shorten it: with 30 cached, a play
            // of 2 leaves 30 and a skill sound raises it to 600. A looping play pins it at -1, and
            // a clip read ahead takes the new value whatever it is.
            if (hit.Ahead || l < 0 || (hit.Life >= 0 && l > hit.Life)) hit.Life = l;
            hit.Ahead = false;
            return hit.Clip;
        }
        // These kinds carry settlement music and overlaid sounds, which have to be heard on the
        // first call, so the caller waits for the load.
        if (type is EAudioPlayType.FadeIn or EAudioPlayType.AddSound)
        {
            uint uid = Loader.LoadSync<AudioClip>(name, out var clip);
            if (clip == null)
            {
                // The handle is given back although no clip came, and nothing is cached, so the
                // next play tries again.
                Loader.Unload(ref uid);
                return null;
            }
            m_audioCache[name] = new ClipEntry { Clip = clip, ResUID = uid, LastUse = Time.time, Life = Life(clip, isLoop, duration, isSkillSound) };
            return clip;
        }
        LoadAhead(name, isLoop, duration, isSkillSound);
        return null;
    }

    // how long a clip stays cached after its last play (below 0: while it loops)
    static float Life(AudioClip c, bool isLoop, float duration, bool isSkillSound)
        => isLoop && !isSkillSound ? -1f : isSkillSound ? 600f : duration != 0 ? duration : c.length;

    // apart from the clip lookup, so that a clip loaded or cached already makes no closure
    void LoadAhead(string name, bool isLoop, float duration, bool isSkillSound)
    {
        // Two plays of one name before the first load ends start two loads; the one that finishes
        // second finds the name cached and gives its handle back. The clip's life counts from the
        // end of the load, not from the request.
        Loader.LoadAsync(name, (uid, clip) =>
        {
            if (clip == null)
            {
                Loader.Unload(ref uid);
                return;
            }
            // nothing plays this time: the clip waits in the cache for the next play of its name
            if (m_audioCache.ContainsKey(name)) Loader.Unload(ref uid);
            else m_audioCache[name] = new ClipEntry { Clip = clip, ResUID = uid, LastUse = Time.time, Life = Life(clip, isLoop, duration, isSkillSound) };
        });
    }

    /// <summary>
    /// A clip with a life of 10 last used at time 100 is dropped by the first update after 115.
    /// </summary>
    void UpdateCache(float now)
    {
        // Expired names are collected first and removed after the walk; the list is made only when
        // something has expired, so an ordinary frame allocates none.
        List<string>? gone = null;
        foreach (var (k, e) in m_audioCache)
            if (e.Life >= 0 && e.LastUse + e.Life + CacheGap < now) (gone ??= new()).Add(k);
        if (gone == null) return;
        foreach (var k in gone)
        {
            var e = m_audioCache[k];
            m_audioCache.Remove(k);
            Loader.Unload(ref e.ResUID);
        }
    }

    public bool IsCached(string path) => m_audioCache.ContainsKey(path);

    void PlayAudio(int id, AudioSource source, EAudioPlayType type, bool bLoop, float timeStop, float fEndVol)
    {
        switch (type)
        {
            case EAudioPlayType.FadeIn: m_musicChannel.PlayFadeIn(id, source, bLoop, fEndVol); break;
            case EAudioPlayType.FadeOut: m_musicChannel.PlayFadeOut(id, source, fEndVol); break;
            case EAudioPlayType.StopTime:
            // Both schedule their own stop after timeStop and play without looping.
            case EAudioPlayType.AddSound: m_normalPlay.Play(id, source, timeStop, fEndVol); break;
            default: m_normalPlay.PlayID(id, source, bLoop, fEndVol); break;
        }
    }

    /// <summary>
    /// Null for an unknown or recovered id as well as for an emitter without a source, so callers
    /// need only this one check.
    /// </summary>
    public AudioSource? SourceOf(int id) => m_dictAudio.GetValueOrDefault(id);

    /// <summary>
    /// The fade is dropped first, or it would go on changing the volume of a sound that is ending.
    /// Without immediate, the sound is recovered about 0.8 seconds later by AudioNormal.
    /// </summary>
    public void Stop(int id, bool immediate, bool isHero)
    {
        m_musicChannel.RemoveByID(id);
        m_normalPlay.Stop(id, Recover, immediate);
    }

    public void StopPlaySounde(int id)
    {
        if (id != 0) m_normalPlay.Stop(id, Recover, true);
    }

    public void StopSceneMusic(bool bFadeOut)
    {
        if (m_nSceneMusic == 0) return;
        if (!bFadeOut)
        {
            // The fade record has to go before the emitter does, or it would keep writing to a
            // source that the next sound may be using.
            m_musicChannel.RemoveByID(m_nSceneMusic);
            Recover(m_nSceneMusic);
            m_nSceneMusic = 0;
        }
        else if (SourceOf(m_nSceneMusic) is { } src) m_musicChannel.PlayFadeOut(m_nSceneMusic, src, 1f);
        // Reached for both ways of stopping. After a fading stop m_nSceneMusic still holds the id,
        // until the fade ends and Recover clears it.
        if ((DebugFlag & (1 << 1)) != 0) DevLog("stop scene music-------");
    }

    public void BeginAccountsMusic()
    {
        StopSceneMusic(true);
        if ((DebugFlag & (1 << 3)) != 0) DevLog("stop boss music-------");
    }

    public void PauseSceneMusic(bool state)
    {
        if (m_nSceneMusic == 0 || SourceOf(m_nSceneMusic) is not { } src) return;
        if (state) src.Pause();
        else src.Play();
    }

    // a settlement music's path by its name, the one its read ahead made (the win plays what the level's start read)
    static readonly Dictionary<string, string> s_scenePaths = new(StringComparer.Ordinal);

    static string ScenePath(string name)
    {
        if (s_scenePaths.TryGetValue(name, out var path)) return path;
        // Bounds the table by emptying it whole at 64 names; a lost path is simply built again.
        if (s_scenePaths.Count >= 64) s_scenePaths.Clear();
        return s_scenePaths[name] = "Sound/scene/" + name;
    }

    public void PlaySingleSceneVictory(string name, bool Isloop)
    {
        // Stops the old music before the name is checked, so a call with an empty name only stops
        // what is playing. The stop is immediate because m_nSceneMusic can follow just one id.
        StopSceneMusic(false);
        if ((DebugFlag & (1 << 3)) != 0) DevLog("stop boss music-------");
        var cam = AudioHooks.HallMainCamera();
        if (string.IsNullOrEmpty(name) || cam == null) return;
        // A fade-in has no timed stop, so the 2f only reaches the clip's cache life, and only when
        // the music does not loop.
        m_nSceneMusic = Play(ScenePath(name), cam.gameObject, false, Isloop, EAudioPlayType.FadeIn, 2f, SceneMscVol * SceneVolumPer);
    }

    /// <summary>
    /// Reads the settlement's music ahead (when the level starts), with the emitters' template, so the win does not
    /// read and decode them in the fight's last frame; the clip waits in the cache until it plays, then lives as a
    /// played clip does.
    /// </summary>
    public void PreloadSceneVictory(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        // Has to be the same key that PlaySingleSceneVictory plays by, or the clip read here would
        // not be found.
        var path = ScenePath(name);
        if (m_audioCache.ContainsKey(path)) return;
        uint uid = Loader.LoadSync<AudioClip>(path, out var clip);
        if (clip == null)
        {
            Loader.Unload(ref uid);
            return;
        }
        // The life of -1 keeps the clip from expiring before its play; Ahead lets that play
        // replace it with a normal life.
        m_audioCache[path] = new ClipEntry { Clip = clip, ResUID = uid, LastUse = Time.time, Life = -1f, Ahead = true };
        // and the emitter it will be played through, made from the emitters' template now unless one is spare
        if (m_builder.SpareCount == 0)
        {
            // Taking an emitter and handing it straight back leaves one spare, with the template
            // loaded as a side effect.
            var go = m_builder.GetAudioGo();
            go.transform.SetParent(AudioRootGo.transform, false);
            m_builder.Recover(go);
        }
    }

    public int PlaySound(string path, int time, bool isLoop)
    {
        var cam = AudioHooks.HallMainCamera();
        if (string.IsNullOrEmpty(path) || SkillVolForbin || cam == null) return 0;
        // Lowers the music before the sound starts; it does nothing when no settlement music is
        // playing.
        PlaySceneFadeDown();
        int id = Play(path, cam.gameObject, false, isLoop, EAudioPlayType.AddSound, time, SceneMscVol * SceneVolumPer);
        // Registers the id so that Recover can tell when the last overlaid sound has ended and
        // raise the music again.
        AddSoundClipList[id] = id;
        return id;
    }

    /// <summary>
    /// Plays like PlaySound but neither lowers the music nor enters AddSoundClipList, so its end
    /// does not raise the music either.
    /// </summary>
    public int PlayNormalMusic(string path, float time)
    {
        var cam = AudioHooks.HallMainCamera();
        if (string.IsNullOrEmpty(path) || SkillVolForbin || cam == null) return 0;
        return Play(path, cam.gameObject, false, false, EAudioPlayType.AddSound, time, SceneMscVol * SceneVolumPer);
    }

    public void PlaySceneFadeDown()
    {
        if (m_nSceneMusic != 0 && SourceOf(m_nSceneMusic) is { } src) m_musicChannel.PlayFadeDown(m_nSceneMusic, src);
    }

    public void PlaySceneFadeUp()
    {
        if (m_nSceneMusic != 0 && SourceOf(m_nSceneMusic) is { } src) m_musicChannel.PlayFadeUp(m_nSceneMusic, src, false, 1f);
    }

    // ---- volumes ----

    public void SetSecneBossMscVolume(float val)
    {
        SceneMscVol = BossMscVol = val;
        SetSceneMusicVolume(SceneVolumPer * val);
    }

    public void SetSceneVolumPercent(float per)
    {
        // Percent to factor: 50 with a SceneMscVol of 0.8 gives 0.5, and the playing music is set
        // to 0.4.
        float p = per / 100f;
        BossVolumPer = SceneVolumPer = p;
        SetSceneMusicVolume(p * SceneMscVol);
    }

    void SetSceneMusicVolume(float v)
    {
        if (SourceOf(m_nSceneMusic) is { } src) src.volume = v;
        // Fade-ins are capped by this value too; without it a running fade would climb past the
        // volume just set.
        m_musicChannel.FinishFadeInVol = v;
    }

    public void SetBossVolumPercent(float per) => BossVolumPer = per / 100f;

    public void SetSkillVolumPercent(float per) => SkillVolumPer = per / 100f;

    public void ForbinSkillVolume(bool stop) => SkillVolForbin = stop;

    public void SetVolume(int id, float val)
    {
        if (id != 0 && SourceOf(id) is { } src) src.volume = val;
    }

    // ---- battle sounds ----

    public bool IsCanPlayInBattle(bool isHero)
    {
        // More than a question: at the limit, a true answer has already pushed out the oldest
        // sound. The caller is expected to start its sound and count it with AddBattleSound.
        if (battleSoundListKeys.Count < BATTLE_SOUND_MAX) return true;
        int oldest = battleSoundListKeys[0];
        bool allHero = true;
        foreach (var k in battleSoundListKeys)
        {
            var item = BattleSoundList[k];
            // The strict comparison leaves the earlier added sound as the oldest when two share a
            // time.
            if (item.enterTime < BattleSoundList[oldest].enterTime) oldest = k;
            allHero &= item.isHero;
        }
        // With four hero sounds running, a monster's sound is refused; a hero's sound replaces the
        // oldest in any case.
        if (!isHero && allHero) return false;
        DealBattleReplaceSound(oldest);
        // The place is freed at once although the old sound is still fading; when Recover comes
        // for it later, it finds nothing left to uncount.
        BattleSoundList.Remove(oldest);
        battleSoundListKeys.Remove(oldest);
        return true;
    }

    public void AddBattleSound(int id, bool isHero)
    {
        // A second entry would put the key into the list twice, so the call is logged and the
        // first entry time stands.
        if (BattleSoundList.ContainsKey(id))
        {
            Debug.LogError("AddBattleSound: sound " + id + " is already counted");
            return;
        }
        BattleSoundList[id] = new SceneSoundItem(id, isHero, Time.time);
        battleSoundListKeys.Add(id);
    }

    public void DealBattleReplaceSound(int id)
    {
        if (SourceOf(id) is not { } src) return;
        // Drops the timed stop first, or it could cut the fade short; the fade's end then recovers
        // the emitter.
        m_normalPlay.RemoveBattleSound(id);
        m_musicChannel.PlayFadeOut(id, src, 1f);
    }

    // ---- reclaiming and clearing ----

    public void Recover(int id)
    {
        // A repeated or unknown id is harmless here, since each table is checked before it is
        // used; stops and fades may therefore both report the same sound.
        if (m_dictGo.TryGetValue(id, out var go))
        {
            if (id == m_nSceneMusic) m_nSceneMusic = 0;
            // Moves the emitter away from its target, which may be destroyed while the emitter
            // waits for reuse.
            if (go != null) go.transform.SetParent(AudioRootGo.transform, false);
            m_dictGo.Remove(id);
            m_builder.Recover(go);
            // Runs after m_nSceneMusic has been cleared, so recovering the music itself does not
            // start a fade-up on it.
            if (AddSoundClipList.Remove(id) && AddSoundClipList.Count == 0) PlaySceneFadeUp();
        }
        if (m_dictAudio.TryGetValue(id, out var src))
        {
            if (src != null) src.Stop();
            m_dictAudio.Remove(id);
        }
        if (BattleSoundList.Remove(id)) battleSoundListKeys.Remove(id);
    }

    /// <summary>
    /// Runs on the scene-load message and starts over: playing emitters are destroyed instead of
    /// recovered, and the spare ones, the template and the cached clips go too.
    /// </summary>
    public void OnClearData()
    {
        StopSceneMusic(false);
        if ((DebugFlag & (1 << 3)) != 0) DevLog("stop boss music-------");
        // fades and timed stops of sounds that are gone would only touch dead sources
        foreach (var id in m_dictAudio.Keys) m_musicChannel.RemoveByID(id);
        foreach (var id in m_dictAudio.Keys) m_normalPlay.RemoveBattleSound(id);
        foreach (var go in m_dictGo.Values)
            if (go != null) Object.Destroy(go);
        m_dictAudio.Clear();
        m_dictGo.Clear();
        // the new scene's first sounds (its music, a settlement's) take room made here
        m_dictAudio.EnsureCapacity(SoundsAhead);
        m_dictGo.EnsureCapacity(SoundsAhead);
        m_musicChannel.Prepare();
        m_sceneMusic = null;
        m_builder.Clear();
        // Comes after the emitters have been given up, since their sources refer to these clips.
        foreach (var e in m_audioCache.Values) Loader.Unload(ref e.ResUID);
        m_audioCache.Clear();
        // Emptied directly and not through Recover, so no fade-up is started for music that has
        // been stopped.
        AddSoundClipList.Clear();
    }

    /// <summary>Without effect in this system: skill, level and boss music go through the audio service.</summary>
    public int PlaySkillSound(string name, GameObject? obj, bool isHero) => 0;

    public int PlaySkillSound(string name, GameObject? obj, bool bLoop, EAudioPlayType type, bool isHero) => 0;

    public void OnPlaySceneMusic(string name) { }

    public void LoginMusic() { }

    public void SetSoundLimit(int num) { }

    public void CountDown() { }

    /// <summary>
    /// Dropping the instance also drops its cache and tables; the next read of Instance starts with
    /// the default loader.
    /// </summary>
    internal static void ResetForTests()
    {
        s_instance = null;
        DebugFlag = 0;
        Loader = new ResourceClipLoader();
    }
}

/// <summary>The free list of emitter objects, made from one template.</summary>
public sealed class AudioGameObjBuilder
{
    public const string TemplatePath = "Prefabs/Item/sound_prefabs";
    /// <summary>
    /// The template's handle, 0 while none is held; GetObj loads only when both this and m_Obj are
    /// empty.
    /// </summary>
    public uint resUID;
    GameObject? m_Obj;
    bool _missingSaid;
    readonly List<GameObject> m_lstGo = new();

    public GameObject? GetObj()
    {
        if (m_Obj == null && resUID == 0)
        {
            resUID = AudioSys.Loader.LoadSync<GameObject>(TemplatePath, out m_Obj);
            if (m_Obj == null && !_missingSaid)
            {
                _missingSaid = true;
                Debug.LogWarning("AudioSys: emitter template " + TemplatePath + " is missing; plain emitters are used");
            }
        }
        return m_Obj;
    }

    public GameObject GetAudioGo()
    {
        // Spares are taken oldest first, and those destroyed in the meantime are skipped and
        // dropped.
        while (m_lstGo.Count > 0)
        {
            var go = m_lstGo[0];
            m_lstGo.RemoveAt(0);
            if (go != null) return go;
        }
        var t = GetObj();
        GameObject made;
        if (t != null) made = Object.Instantiate(t);
        else
        {
            made = new GameObject("sound_prefabs");
            // Keeps the fallback emitter silent until a channel calls Play on its source.
            made.AddComponent<AudioSource>().playOnAwake = false;
        }
        return made;
    }

    /// <summary>How many made emitters wait in the spare list.</summary>
    public int SpareCount => m_lstGo.Count;

    public void Recover(GameObject? obj)
    {
        // The Contains check keeps an emitter from being listed twice, which would hand it to two
        // sounds at once.
        if (obj != null && !m_lstGo.Contains(obj)) m_lstGo.Add(obj);
    }

    /// <summary>Forgets the template and destroys the idle emitters.</summary>
    public void Clear()
    {
        foreach (var go in m_lstGo)
            if (go != null) Object.Destroy(go);
        m_lstGo.Clear();
        m_Obj = null;
        if (resUID != 0) AudioSys.Loader.Unload(ref resUID);
        resUID = 0;
    }

    public int IdleCount => m_lstGo.Count;
}

/// <summary>The music channel: fades sources in, out, down to a floor and up again.</summary>
public sealed class AudioFade
{
    public delegate void RecoverHandler(int id);

    /// <summary>
    /// One running fade. Exactly one of the two times is set while it runs, and that one tells the
    /// direction.
    /// </summary>
    public sealed class FadeInfo
    {
        public static float s_fadeIn = 5f;
        public static float s_fadeOut = 1.5f;
        public float fBeginTime = -1f;
        /// <summary>
        /// Despite its name, the time at which a fade-out began; s_fadeOut is added to it to find
        /// the end.
        /// </summary>
        public float fEndTime = -1f;
        public float fEndVol = 1f;
        public int audioHandler = -1;
        public AudioSource? audioClip;
        /// <summary>
        /// For a fade-out the floor it stops at, 0 meaning fade to silence; for a fade-in the level
        /// it climbs from.
        /// </summary>
        public float minValue;
    }

    readonly RecoverHandler m_handler;
    readonly List<FadeInfo> m_lstFadeInfo = new();
    readonly Utility.SelfObjectPool<FadeInfo> m_builder = new(50);
    /// <summary>
    /// A ceiling shared by the channel's fade-ins, applied together with each record's own fEndVol.
    /// </summary>
    public float FinishFadeInVol = 1f;

    public AudioFade(RecoverHandler handler) => m_handler = handler;

    public int Count => m_lstFadeInfo.Count;

    /// <summary>
    /// Writes all the instance fields, because records come from a pool and may still hold the
    /// values of an earlier fade.
    /// </summary>
    FadeInfo FadeSet(FadeInfo f, int id, bool begin, AudioSource source, float floor, float endVol)
    {
        f.audioHandler = id;
        f.audioClip = source;
        f.fEndVol = endVol;
        f.minValue = floor;
        f.fBeginTime = begin ? Time.time : -1f;
        f.fEndTime = begin ? -1f : Time.time;
        return f;
    }

    FadeInfo New() => m_builder.CreateObject<FadeInfo>();

    /// <summary>Room for a scene's first fades: the list's and two pooled records (none added to a stocked pool).</summary>
    public void Prepare()
    {
        m_lstFadeInfo.EnsureCapacity(4);
        if (m_builder.Length() == 0) m_builder.PreCreateObject<FadeInfo>(2);
    }

    public void PlayFadeIn(int id, AudioSource source, bool bLoop, float fEndVol)
    {
        m_lstFadeInfo.Add(FadeSet(New(), id, true, source, 0f, fEndVol));
        // Nearly silent until the first update, so the sound does not start with a burst at full
        // volume.
        source.volume = 0.01f;
        source.loop = bLoop;
        source.Play();
    }

    public void PlayFadeOut(int id, AudioSource source, float fEndVol) => FadeOutTo(id, source, fEndVol, 0f);

    /// <summary>
    /// The floor of 0.4 makes this a dip: the sound plays on at that level and its emitter is not
    /// recovered.
    /// </summary>
    public void PlayFadeDown(int id, AudioSource source) => FadeOutTo(id, source, 1f, 0.4f);

    void FadeOutTo(int id, AudioSource source, float fEndVol, float floor)
    {
        // Reuses the sound's record if it has one, turning a running fade-in into a fade-out, so
        // that the two do not pull the volume in opposite directions.
        var f = FindFadOut(id);
        if (f == null) m_lstFadeInfo.Add(f = New());
        FadeSet(f, id, false, source, floor, fEndVol);
    }

    public void PlayFadeUp(int id, AudioSource source, bool bLoop, float fEndVol)
    {
        m_lstFadeInfo.Add(FadeSet(New(), id, true, source, 0.4f, fEndVol));
        // Matches the first step of the fade with an aim of 1: 0.4 + 1 - 1 + 0.1 = 0.5. From there
        // it reaches 1 after 2.5 seconds.
        source.volume = 0.5f;
    }

    // the first record of the sound, found without a closure over its id (a stop asks on every call)
    public FadeInfo? FindFadOut(int id)
    {
        foreach (var f in m_lstFadeInfo)
            if (f.audioHandler == id) return f;
        return null;
    }

    /// <summary>
    /// Ends the fade without calling the handler: the volume stays where it is and the emitter
    /// stays with its sound.
    /// </summary>
    public void RemoveByID(int id)
    {
        var f = FindFadOut(id);
        if (f == null) return;
        m_lstFadeInfo.Remove(f);
        m_builder.RecoverObject(f);
    }

    public void RemoveBattleSound(int id) => RemoveByID(id);

    public void UpdateFade(float now)
    {
        // Walks backwards, so that removing a record does not shift those still to be visited.
        for (int i = m_lstFadeInfo.Count - 1; i >= 0; i--)
        {
            if (i >= m_lstFadeInfo.Count) continue; // a handler may have removed records
            var f = m_lstFadeInfo[i];
            if (FadeOutStep(f, now) || FadeInStep(f, now))
            {
                // Removed by reference and not by index, because the handler may have changed the
                // list.
                m_lstFadeInfo.Remove(f);
                m_builder.RecoverObject(f);
            }
        }
    }

    // -1 marks "not fading"; a fade begun at engine time 0 still fades
    bool FadeOutStep(FadeInfo f, float now)
    {
        if (f.fEndTime < 0) return false;
        // The seconds left: begun at 10 and now 10.5, it is 1.5 + 10 - 10.5 = 1.
        float r = FadeInfo.s_fadeOut + f.fEndTime - now;
        if (r < 0)
        {
            m_handler(f.audioHandler);
            return true;
        }
        // The source is gone, so the record ends without reporting to the handler.
        if (f.audioClip == null) return true;
        // Scales the current volume at each step, so the fall compounds and depends on the number
        // of updates. From 1, steps at 0.5 and 1 second give 0.67 and then 0.22.
        f.audioClip.volume *= r / FadeInfo.s_fadeOut;
        // A dip ends here without the handler, held at its floor.
        if (f.minValue > 0 && f.audioClip.volume <= f.minValue)
        {
            f.audioClip.volume = f.minValue;
            return true;
        }
        return false;
    }

    bool FadeInStep(FadeInfo f, float now)
    {
        if (f.fBeginTime < 0) return false;
        if (f.audioClip == null) return true;
        // The lower of the record's own end volume and the channel's ceiling, read at each step so
        // that a changed setting takes hold during the fade.
        float aim = MathF.Min(f.fEndVol, FinishFadeInVol);
        float r = FadeInfo.s_fadeIn + f.fBeginTime - now;
        if (r < 0)
        {
            f.audioClip.volume = aim;
            f.fBeginTime = -1f;
            return true;
        }
        // Climbs by 0.2 a second. With a floor of 0 and an aim of 1 it starts at 0.1, is 0.6 after
        // 2.5 seconds and meets the aim after 4.5.
        float v = f.minValue + aim - r / FadeInfo.s_fadeIn + 0.1f;
        // A low aim starts below zero, for example 0.5 - 1 + 0.1 = -0.4, and is lifted to 0.1; the
        // next line still holds it to the aim, so an aim of 0 stays silent.
        if (v <= 0) v = 0.1f;
        f.audioClip.volume = MathF.Min(v, aim);
        return false;
    }
}

/// <summary>Plain playback with timed stops.</summary>
public sealed class AudioNormal
{
    public delegate void RecoverHandler(int id);

    public struct stDelayStopAudio
    {
        /// <summary>
        /// The moment the sound is due to end, which may lie in the future; the stop follows
        /// DELAY_STOP_AUDIO later.
        /// </summary>
        public float fBeginTime;
        public int audioHandler;

        public stDelayStopAudio(float begin, int id)
        {
            fBeginTime = begin;
            audioHandler = id;
        }
    }

    public const float DELAY_STOP_AUDIO = 0.8f;
    readonly List<stDelayStopAudio> m_lstStopAudio = new(30);
    readonly RecoverHandler m_handler;

    public AudioNormal(RecoverHandler handler) => m_handler = handler;

    public int Count => m_lstStopAudio.Count;

    /// <summary>
    /// Starts the sound with no stop planned; it holds its emitter until someone stops it by id.
    /// </summary>
    public void PlayID(int id, AudioSource source, bool bLoop, float fEndVol)
    {
        source.loop = bLoop;
        source.volume = fEndVol;
        source.Play();
    }

    public void Play(int id, AudioSource source, float timeStop, float fEndVol)
    {
        PlayID(id, source, false, fEndVol);
        // Begun at 10 with a timeStop of 2, the entry is due at 12, and the first update after
        // 12.8 recovers the sound.
        m_lstStopAudio.Add(new stDelayStopAudio(Time.time + timeStop, id));
    }

    public void UpdateState(float now)
    {
        for (int i = m_lstStopAudio.Count - 1; i >= 0; i--)
        {
            if (i >= m_lstStopAudio.Count) continue;
            var e = m_lstStopAudio[i];
            if (now > e.fBeginTime + DELAY_STOP_AUDIO)
            {
                // Removed before the handler runs, so the index is still valid whatever the
                // handler does to the list.
                m_lstStopAudio.RemoveAt(i);
                m_handler(e.audioHandler);
            }
        }
    }

    /// <summary>
    /// An immediate stop calls the recover passed in; a delayed one ignores it and later reports to
    /// m_handler.
    /// </summary>
    public void Stop(int id, RecoverHandler? recover, bool immediate)
    {
        if (immediate)
        {
            recover?.Invoke(id);
            m_lstStopAudio.RemoveAll(e => e.audioHandler == id);
            return;
        }
        // Replaces a stop already planned, so the sound ends about 0.8 seconds from now and not at
        // its old time.
        m_lstStopAudio.RemoveAll(e => e.audioHandler == id);
        m_lstStopAudio.Add(new stDelayStopAudio(Time.time, id));
    }

    /// <summary>
    /// Cancels only the planned stop; the sound itself plays on until something else ends it.
    /// </summary>
    public void RemoveBattleSound(int id) => m_lstStopAudio.RemoveAll(e => e.audioHandler == id);

    public void Clear() => m_lstStopAudio.Clear();
}
