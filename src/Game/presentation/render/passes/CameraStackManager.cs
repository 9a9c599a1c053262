using Engine;

/// <summary>
/// The main camera's stack of overlay cameras. Overlay components add and remove their cameras as they are switched
/// on and off; the base camera is learnt at the first frame that draws a camera tagged "MainCamera". UI cameras
/// always sit after the other overlays, the last added UI camera last.
/// </summary>
public class CameraStackManager
{
    static CameraStackManager? instance;

    public UniversalAdditionalCameraData? baseCameraData;
    public Camera? mainCamera;
    public UniversalAdditionalCameraData? mainCameraData;
    public readonly List<Camera> cameraStackCache = new();
    readonly HashSet<Camera> _uiCameras = new();

    public static CameraStackManager Instance => instance ??= new CameraStackManager();

    CameraStackManager()
    {
        RestBaseMainCamera();
        RenderPipelineManager.beginFrameRendering += OnBeginFrameRendering;
    }

    /// <summary>Forgets the manager (a new engine in tests starts without one).</summary>
    internal static void ResetForTests()
    {
        if (instance is not null) RenderPipelineManager.beginFrameRendering -= instance.OnBeginFrameRendering;
        instance = null;
    }

    void OnBeginFrameRendering(ScriptableRenderContext context, Camera[] cameras)
    {
        if (mainCamera != null) return;
        foreach (var cam in cameras)
        {
            if (!PostProcessLayer.IsMainCamera(cam)) continue;
            SetBaseCamera(cam.GetUniversalAdditionalCameraData());
            return;
        }
    }

    void SetBaseCamera(UniversalAdditionalCameraData data)
    {
        var cam = data.GetComponent<Camera>();
        if (data.renderType == CameraRenderType.Overlay || cam == null || cam.cameraType != CameraType.Game) return;
        mainCamera = cam;
        var old = baseCameraData;
        baseCameraData = data;
        var stack = data.cameraStack;
        if (old != null && !ReferenceEquals(old, data))
        {
            foreach (var c in old.cameraStack)
                if (!stack.Contains(c)) stack.Add(c);
            old.cameraStack.Clear();
        }
        foreach (var c in cameraStackCache)
            if (!stack.Contains(c)) stack.Add(c);
    }

    public void AddCameraStack(Camera? cam, bool isUICamera)
    {
        if (cam == null) return;
        var stack = baseCameraData != null ? baseCameraData.cameraStack : null;
        if (isUICamera)
        {
            _uiCameras.Add(cam);
            cameraStackCache.Remove(cam);
            cameraStackCache.Add(cam);
            if (stack != null)
            {
                stack.Remove(cam);
                stack.Add(cam);
            }
            return;
        }
        // another overlay goes before the UI cameras already there
        if (!cameraStackCache.Contains(cam)) cameraStackCache.Insert(FirstUi(cameraStackCache), cam);
        if (stack != null && !stack.Contains(cam)) stack.Insert(FirstUi(stack), cam);
    }

    public void RemoveCameraStack(Camera? cam)
    {
        if (cam == null) return;
        _uiCameras.Remove(cam);
        cameraStackCache.Remove(cam);
        if (baseCameraData != null) baseCameraData.cameraStack.Remove(cam);
    }

    /// <summary>True when the camera is the last entry of the stacked cameras.</summary>
    public bool IsLastStackCamera(Camera? camera)
        => camera != null && cameraStackCache.Count > 0 && ReferenceEquals(cameraStackCache[^1], camera);

    /// <summary>Empties the base camera's stack and binds the engine's main camera again when it carries the tag.</summary>
    public void RestBaseMainCamera()
    {
        if (baseCameraData != null) baseCameraData.cameraStack.Clear();
        var main = Camera.main;
        if (main != null && main.CompareTag(PostProcessLayer.mainCameraTag)) SetBaseCamera(main.GetUniversalAdditionalCameraData());
    }

    int FirstUi(List<Camera> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (_uiCameras.Contains(list[i])) return i;
        return list.Count;
    }
}
