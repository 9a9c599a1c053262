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
