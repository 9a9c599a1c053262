using Engine;

/// <summary>
/// The hall camera's class-level members that rendering reads. The camera driver that owns them is not built yet:
/// until it is, the scene's main camera stands in.
/// </summary>
public partial class ThirdPersonCameraHall : MonoBehaviour
{
    static Camera? s_mainCamera;

    /// <summary>The game's main 3D camera; the engine's main camera while no driver has set one.</summary>
    public static Camera? mainCamera
    {
        get => s_mainCamera != null ? s_mainCamera : Camera.main;
        set => s_mainCamera = value;
    }
}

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
