using Engine;

/// <summary>The director (cut-scene) camera while one is active; none otherwise.</summary>
public partial class DirectorCameraHall : MonoBehaviour
{
    public static DirectorCameraHall? instance;

    void OnEnable() => instance = this;

    void OnDisable()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The director camera's scene node.</summary>
    public Transform GetCameraTrans() => GetComponentInChildren<Camera>()?.transform ?? transform;
}

/// <summary>
/// The screen shake controller's entry that effects use: one shake at a time, by id. The camera subsystem's shakes
/// are not built yet: this keeps the running shake's id, name and end time, which its camera will read.
/// </summary>
public partial class ShockScreenCtrl
{
    static ShockScreenCtrl? s_instance;

    public static ShockScreenCtrl Instance => s_instance ??= new ShockScreenCtrl();

    public uint CurrentId { get; private set; }
    public int CurrentType { get; private set; }
    public string CurrentName { get; private set; } = "";
    public float EndTime { get; private set; }
    public bool IsShaking => CurrentId != 0 && Time.time < EndTime;

    /// <summary>Starts a shake; a new one replaces the running one.</summary>
    public void AddShock(uint id, int shockType, float durationTime, string shockName)
    {
        CurrentId = id;
        CurrentType = shockType;
        CurrentName = shockName ?? "";
        EndTime = Time.time + durationTime;
    }

    /// <summary>Ends the running shake if it is the one of that id.</summary>
    public void RemoveShock(uint id)
    {
        if (CurrentId != id) return;
        CurrentId = 0;
        EndTime = 0f;
    }

    internal static void ResetForTests() => s_instance = null;
}
