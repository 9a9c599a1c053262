using Engine;
using Framework;
using NS_Actor;
using Object = Engine.Object;

/// <summary>
/// What the audio services ask of their neighbours (the hall camera, the hero's and actors' objects, the boss
/// monsters' rows), as seams that tests replace; each defaults to the running game's answer.
/// </summary>
public static class AudioHooks
{
    /// <summary>The camera hub's main camera.</summary>
    public static Func<Camera?> HallMainCamera = static () => ThirdPersonCameraHall.mainCamera;

    /// <summary>The engine's main camera.</summary>
    public static Func<Camera?> MainCamera = static () => Camera.main;

    /// <summary>The hero's scene object (the data service's hero), none without a hero.</summary>
    public static Func<GameObject?> HeroObject = DataHeroObject;

    /// <summary>An actor's scene object and its skill-demon flag.</summary>
    public static Func<IActor, GameObject?> ActorObject = static a => a.gameObject;

    public static Func<IActor, bool> IsSkillDemon = static a => a.m_IsSkillDemon;

    /// <summary>The boss music of a born or dead monster: none unless it is a boss with a valid row naming one.</summary>
    public static Func<IActor, string?> BossMusicOf = RowBossMusic;

    /// <summary>The sound event a monster's death posts (its row's), none without one.</summary>
    public static Func<IActor, string?> DeathSoundOf = RowDeathSound;

    /// <summary>The level row's event name, none for a missing row.</summary>
    public static Func<uint, string?> LevelEventName = static id =>
    {
        try
        {
            var row = NS_DataCenter.ResBinData.Instance.GetLevelInfoByID(id);
            return row.Invalid() ? null : row.EventName;
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or NullReferenceException)
        {
            return null;
        }
    };

    public static Func<bool> IsIosM_CheckEnv = static () => Zorv.ResourceSys.ResourceHooks.Host.IsIosM_CheckEnv();

    static GameObject? DataHeroObject() => (GameKernel.Get<NS_DataCenter.IDataCenter>() as NS_DataCenter.DataCenter)?.GetHero()?.gameObject;

    static string? RowBossMusic(IActor actor)
    {
        if (actor is not NS_Monster.IMonster monster || !monster.IsBoss()) return null;
        if (actor.GetActorData() is not NS_Monster.MonsterData data || data.GetConfigBaseInfoAttr() is not dataconfig.MonsterProperty row || row.Invalid())
            return null;
        return string.IsNullOrEmpty(row.BossMusic) ? null : row.BossMusic;
    }

    static string? RowDeathSound(IActor actor) => actor is NS_Monster.Monster m && m.DeathAudioEvent.Length > 0 ? m.DeathAudioEvent : null;

    public static void Reset()
    {
        DeathSoundOf = RowDeathSound;
        HallMainCamera = static () => ThirdPersonCameraHall.mainCamera;
        MainCamera = static () => Camera.main;
        HeroObject = DataHeroObject;
        ActorObject = static a => a.gameObject;
        IsSkillDemon = static a => a.m_IsSkillDemon;
        BossMusicOf = RowBossMusic;
        IsIosM_CheckEnv = static () => Zorv.ResourceSys.ResourceHooks.Host.IsIosM_CheckEnv();
    }
}

/// <summary>
/// The audio service on the interactive engine: chooses where an event is posted, keeps the history of 3D posts
/// and the boss music, forwards states, switches and parameters, and lets the bank manager unload idle banks
/// every third frame. It sits on the kernel's audio initialiser object.
/// </summary>
public sealed class AudioSysNew : MonoBehaviour, IInitializeable
{
    public readonly struct audioCmd
    {
        public readonly string eventName;
        public readonly GameObject? audioObj;

        public audioCmd(string name, GameObject? obj)
        {
            eventName = name;
            audioObj = obj;
        }
    }

    /// <summary>Spare emitter objects, made once per process.</summary>
    public sealed class AudioObjPool
    {
        static AudioObjPool? instance;
        public readonly List<GameObject> objPool = new();
        public readonly GameObject poolObj;
        public int poolSize = 50;

        AudioObjPool()
        {
            poolObj = new GameObject("AudioObjPool");
            DontDestroyOnLoad(poolObj);
            for (int i = 0; i < poolSize; i++) objPool.Add(Make());
        }

        public static AudioObjPool Instance
        {
            get
            {
                // a pool whose objects went with an earlier engine is made again
                if (instance == null || instance.poolObj == null) instance = new AudioObjPool();
                return instance;
            }
        }

        GameObject Make()
        {
            var go = new GameObject("AudioObj");
            go.transform.SetParent(poolObj.transform, false);
            go.SetActive(false);
            return go;
        }

        public GameObject GetObj()
        {
            if (objPool.Count == 0) objPool.Add(Make());
            var go = objPool[0];
            objPool.RemoveAt(0);
            go.SetActive(true);
            return go;
        }

        public void ReturnObj(GameObject? obj)
        {
            if (obj == null || objPool.Contains(obj)) return;
            obj.SetActive(false);
            objPool.Add(obj);
        }
    }

    public bool PrintLogInRuntime;
    // room for every command it keeps before it starts again
    public List<audioCmd> AudioCmdPool = new(CmdPoolMaxSize);
    public readonly int cmdPoolMaxSize = CmdPoolMaxSize;
    const int CmdPoolMaxSize = 50;
    public AudioObjPool Pool = null!;
    AudioEngineListener? _audioListener;
    AudioListener? _normalAudioListener;
    public GameObject? audioCom;
    public uint sceneMusicID;
    public static AudioSysNew? Instance;
    public static uint mCount;
    public string bossMusic = "";

    Callback<IActor>? _onBorn, _onDeath;
    Callback<string>? _onLoaded;

    void Awake()
    {
        Instance = this;
        Pool = AudioObjPool.Instance;
    }

    void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public bool printLog
    {
        get => PrintLogInRuntime;
        set => PrintLogInRuntime = value;
    }

    public bool PrintLogInEditor
    {
        get => false;
        set { }
    }

    public void Initialize()
    {
        WwiseManager.Init();
        Messenger.AddListener(MSG_DEFINE_AUDIO.MSG_MONSTER_BORN, _onBorn ??= OnMonsterBorn);
        Messenger.AddListener(MSG_DEFINE_AUDIO.MSG_MONSTER_DEATH, _onDeath ??= OnMonsterDeath);
        Messenger.AddListener(MSG_DEFINE_AUDIO.MSG_SCENE_LOAD_COMPLETE, _onLoaded ??= OnSceneLoaded);
    }

    public void UnInitialize()
    {
        WwiseManager.StopAll(null);
        if (_onBorn != null) Messenger.RemoveListener(MSG_DEFINE_AUDIO.MSG_MONSTER_BORN, _onBorn);
        if (_onDeath != null) Messenger.RemoveListener(MSG_DEFINE_AUDIO.MSG_MONSTER_DEATH, _onDeath);
        if (_onLoaded != null) Messenger.RemoveListener(MSG_DEFINE_AUDIO.MSG_SCENE_LOAD_COMPLETE, _onLoaded);
    }

    void Update()
    {
        WwiseManager.Engine.Update();
        mCount++;
        if (mCount > 2)
        {
            mCount = 0;
            WwiseManager.Update();
        }
    }

    GameObject Target2D => audioCom != null ? audioCom : gameObject;

    public uint Play2DSound(string eventName) => WwiseManager.PostEvent(eventName, Target2D);

    public uint PlayUISound(string eventName) => Play2DSound(eventName);

    public void PlayClickSound(string name) => Play2DSound(ClickEvent(name ?? ""));

    // a click's event name by its sound's name, built once: a screen clicks the same few sounds again and again
    static readonly Dictionary<string, string> s_clickEvents = new(StringComparer.Ordinal);

    static string ClickEvent(string name)
    {
        if (s_clickEvents.TryGetValue(name, out var e)) return e;
        if (s_clickEvents.Count >= 256) s_clickEvents.Clear();
        e = "Play_" + name + WwiseManager.ClickSuffix;
        s_clickEvents[name] = e;
        return e;
    }

    public uint Play3DSound(string eventName, GameObject? obj)
    {
        var emitter = obj;
        var cam = AudioHooks.MainCamera();
        if (cam != null)
        {
            if (obj != null && ReferenceEquals(obj, cam.gameObject)) emitter = audioCom;
            else if (audioCom != null) audioCom.transform.position = cam.transform.position;
        }
        if (AudioCmdPool.Count < cmdPoolMaxSize) AudioCmdPool.Add(new audioCmd(eventName, emitter));
        else AudioCmdPool.Clear();
        return WwiseManager.PostEvent(eventName, emitter);
    }

    public uint PlaySkillSound(string eventName, IActor? actor)
    {
        if (actor == null) return 0;
        return PlaySkillSound(eventName, AudioHooks.ActorObject(actor), AudioHooks.IsSkillDemon(actor));
    }

    public uint PlaySkillSound(string eventName, GameObject? obj, bool bForce)
    {
        if (string.IsNullOrEmpty(eventName)) return 0;
        var hero = AudioHooks.HeroObject();
        if (!bForce && (hero == null || !ReferenceEquals(obj, hero))) return Play3DSound(eventName, obj);
        var emitter = AudioHooks.HallMainCamera() != null ? audioCom : obj;
        return Play3DSound(eventName, emitter);
    }

    public uint OnPlaySceneMusic(string name)
    {
        if (AudioHooks.IsIosM_CheckEnv() || string.IsNullOrEmpty(name)) return 0;
        sceneMusicID = Play2DSound(name);
        return sceneMusicID;
    }

    public void PlayImageSceneMusic(uint sceneId)
    {
        var ev = AudioHooks.LevelEventName(sceneId);
        if (!string.IsNullOrEmpty(ev)) Play2DSound(ev);
    }

    public void PauseSceneMusic(bool state) => Play2DSound(state ? "Mute_Mus" : "UnMute_Mus");

    public void PauseSoundEffect(bool state) => Play2DSound(state ? "Mute_SFX_ALL" : "UnMute_SFX_ALL");

    public void AddAudioComponent(GameObject? obj)
    {
        if (obj == null) return;
        audioCom = obj;
        _audioListener = obj.GetComponent<AudioEngineListener>() ?? obj.AddComponent<AudioEngineListener>();
    }

    public void AddNormalAudioComponent(GameObject? obj)
    {
        if (audioCom == null) audioCom = obj;
        if (audioCom == null) return;
        _normalAudioListener = audioCom.GetComponent<AudioListener>() ?? audioCom.AddComponent<AudioListener>();
    }

    public void RefuseSound()
    {
        if (_audioListener != null) _audioListener.enabled = false;
    }

    public void AllowSound()
    {
        if (_audioListener != null) _audioListener.enabled = true;
    }

    public void RefuseNormalSound()
    {
        if (_normalAudioListener != null) _normalAudioListener.enabled = false;
    }

    public void AllowNormalSound()
    {
        if (_normalAudioListener != null) _normalAudioListener.enabled = true;
    }

    public void StopPlayingID(uint id) => WwiseManager.StopPlayingID(id);

    public void StopByGameObject(GameObject? obj) => WwiseManager.StopAll(obj);

    public void UnloadBanks() => WwiseManager.UnloadBanks();

    public void SetState(string group, string state) => WwiseManager.SetState(group, state);

    public void SetState(uint group, uint state) => WwiseManager.SetState(group, state);

    public void SetSwitch(string group, string state, GameObject? obj) => WwiseManager.SetSwitch(group, state, obj);

    public void SetSwitch(uint group, uint state, GameObject? obj) => WwiseManager.SetSwitch(group, state, obj);

    public void SetRTPCValue(string name, float value) => WwiseManager.SetRTPCValue(name, value);

    public void SetRTPCValue(uint id, float value, GameObject? obj) => WwiseManager.SetRTPCValue(id, value, obj);

    public void SetRTPCValueByPlayingID(string name, float value, uint playingId) => WwiseManager.SetRTPCValueByPlayingID(name, value, playingId);

    public void ResetRTPCValue(uint id) => WwiseManager.ResetRTPCValue(id);

    public void ResetRTPCValue(uint id, GameObject? obj) => WwiseManager.ResetRTPCValue(id, obj);

    public void StartProfilerCapture(string path) => WwiseManager.StartProfilerCapture(path);

    void OnMonsterBorn(IActor monster)
    {
        // the death sound's banks are read now, not in the frame of the death, and kept through the scene, not
        // read again by a later wave when the fight's wall-clock time outlasts the idle rule
        WwiseManager.KeepEventBanks(AudioHooks.DeathSoundOf(monster));
        var music = AudioHooks.BossMusicOf(monster);
        if (string.IsNullOrEmpty(music)) return;
        bossMusic = music;
        Play2DSound(music);
    }

    void OnMonsterDeath(IActor monster)
    {
        var music = AudioHooks.BossMusicOf(monster);
        if (!string.IsNullOrEmpty(music) && music == bossMusic) bossMusic = "";
    }

    void OnSceneLoaded(string _)
    {
        bossMusic = "";
        WwiseManager.Engine.ReserveVoices(SceneVoices);
        // the hero's sounds play on the 2D emitter, their voices its children while they sound: their room now
        if (audioCom != null) audioCom.transform.ReserveChildren(SceneVoices);
        WwiseManager.ReserveCookies(SceneVoices);
        WwiseManager.KeepClickBanks();
    }

    // sounds a fight plays at once (a few deaths with their hits) that find their voices ready
    const int SceneVoices = 8;
}

/// <summary>The event names the audio services listen to.</summary>
public static class MSG_DEFINE_AUDIO
{
    public const string MSG_MONSTER_BORN = "MSG_MONSTER_BORN";
    public const string MSG_MONSTER_DEATH = "MSG_MONSTER_DEATH";
    public const string MSG_SCENE_LOAD_COMPLETE = "MSG_SCENE_LOAD_COMPLETE";
    public const string MSG_SCENE_LOAD_PRE = "MSG_SCENE_LOAD_PRE";
    public const string HALL_MAIN_UI_SHOWED = "HALL_MAIN_UI_SHOWED";
    public const string MSG_WATER_SOUNDE_PLAY = "MSG_WATER_SOUNDE_PLAY";
    public const string MSG_WATER_SOUNDE_PAUSE = "MSG_WATER_SOUNDE_PAUSE";
}
