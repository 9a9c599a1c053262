using Engine;
using Framework;

/// <summary>The hall's ambient water: starts when the main screen shows (unless sounds are forbidden), pauses and resumes on request.</summary>
public sealed class NatureSound : MonoBehaviour
{
    public AudioSource? audioSource;
    Callback? _shown, _play, _pause;

    void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        Messenger.AddListener(MSG_DEFINE_AUDIO.HALL_MAIN_UI_SHOWED, _shown = OnMainShown);
        Messenger.AddListener(MSG_DEFINE_AUDIO.MSG_WATER_SOUNDE_PLAY, _play = OnPlay);
        Messenger.AddListener(MSG_DEFINE_AUDIO.MSG_WATER_SOUNDE_PAUSE, _pause = OnPause);
    }

    void OnDestroy()
    {
        if (_shown != null) Messenger.RemoveListener(MSG_DEFINE_AUDIO.HALL_MAIN_UI_SHOWED, _shown);
        if (_play != null) Messenger.RemoveListener(MSG_DEFINE_AUDIO.MSG_WATER_SOUNDE_PLAY, _play);
        if (_pause != null) Messenger.RemoveListener(MSG_DEFINE_AUDIO.MSG_WATER_SOUNDE_PAUSE, _pause);
    }

    void OnMainShown()
    {
        if (audioSource != null && !AudioSys.Instance.SkillVolForbin) audioSource.Play();
    }

    void OnPlay()
    {
        if (audioSource != null) audioSource.Play();
    }

    void OnPause()
    {
        if (audioSource != null) audioSource.Pause();
    }
}

/// <summary>Plays a random one of its first four clips on its actor at a fixed interval.</summary>
public sealed class ActorSound : MonoBehaviour
{
    public List<AudioClip> SoundedList = new();
    public int time;
    public int Length;
    public AudioSource? source;
    TimerHandler? _timer;

    /// <summary>The draw of a clip index, 0 to 3 (tests pin it).</summary>
    public static Func<int> Draw = static () => Engine.Random.Range(0, 4);

    void Awake()
    {
        source = GetComponent<AudioSource>();
        if (source != null)
        {
            source.spatialBlend = 1f;
            source.minDistance = 200f;
            source.maxDistance = 300f;
        }
    }

    void Start()
    {
        if (time > 0) GlobalTimer.Instance.SetTimer(time, _timer ??= OnTimer);
    }

    void OnDestroy()
    {
        if (_timer != null) GlobalTimer.Instance.RemoveTimer(_timer);
    }

    public void OnTimer(float _)
    {
        if (SoundedList.Count == 0 || source == null) return;
        int i = Draw();
        if (i >= SoundedList.Count) return;
        source.clip = SoundedList[i];
        source.loop = false;
        source.Play();
    }

    public void SetTimerCell(int time)
    {
        this.time = time;
        GlobalTimer.Instance.SetTimer(time, _timer ??= OnTimer);
    }

    public void AddClip(string path)
    {
        Length++;
        if (!string.IsNullOrEmpty(path)) Debug.LogError("All audio related must be controled by AudioSys. Self-defined audio behavior not supported!");
    }
}

/// <summary>A switch group and one of its states.</summary>
[Serializable]
public struct AudioSwitch
{
    public string group;
    public string state;
}

/// <summary>Marks walkable ground with the footstep switch set on the foot before the footstep event.</summary>
public sealed class SoundMaterial : MonoBehaviour
{
    public AudioSwitch material;

    /// <summary>Sets this surface's switch on the foot's object.</summary>
    public void SetOn(GameObject foot) => WwiseManager.SetSwitch(material.group, material.state, foot);
}

/// <summary>Marks a breakable object with its kind of shatter sound.</summary>
public sealed class SoundEvent : MonoBehaviour
{
    public enum ShatterSoundType
    {
        Play_wallbroken = 0,
        Play_woodbroken01 = 1,
        Play_woodbroken02 = 2,
    }

    public ShatterSoundType shatterSoundType;
}
