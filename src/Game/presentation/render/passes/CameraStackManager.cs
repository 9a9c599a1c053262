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

    /// <summary>While no base camera is known (or it went), the first main camera of the frame becomes it.</summary>
    public void OnBeginFrameRendering(ScriptableRenderContext context, Camera[] cameras)
    {
        if (mainCamera != null) return;
        foreach (var cam in cameras)
        {
            if (cam == null || !PostProcessLayer.IsMainCamera(cam)) continue;
            SetBaseCamera(cam, cam.GetUniversalAdditionalCameraData());
            return;
        }
    }

    /// <summary>A game camera that is not an overlay becomes the base camera.</summary>
    public void SetBaseCamera(Camera? camera, UniversalAdditionalCameraData? cameraData)
    {
        if (cameraData == null || cameraData.renderType == CameraRenderType.Overlay) return;
        if (camera != null && camera.cameraType != CameraType.Game) return;
        mainCamera = camera;
        SetBaseCameraData(cameraData);
    }

    /// <summary>The new base takes the old base's overlays and then the known ones it lacks; the old stack empties.</summary>
    public void SetBaseCameraData(UniversalAdditionalCameraData? cameraData)
    {
        if (cameraData == null) return;
        var stack = cameraData.cameraStack;
        var old = baseCameraData;
        if (old != null && !ReferenceEquals(old, cameraData))
        {
            foreach (var c in old.cameraStack)
                if (c != null && !stack.Contains(c)) stack.Add(c);
            old.cameraStack.Clear();
        }
        foreach (var c in cameraStackCache)
            if (c != null && !stack.Contains(c)) stack.Add(c);
        cameraStackCache.Clear();
        cameraStackCache.AddRange(stack);
        baseCameraData = cameraData;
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
        // another overlay goes before the UI cameras already there: appended, a 3D overlay that is enabled after
        // the UI would draw over the screens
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

    /// <summary>Whether the camera is the last of the base camera's stack; false when that cannot be told.</summary>
    public bool IsLastStackCamera(Camera? camera)
    {
        if (camera == null || baseCameraData == null) return false;
        var stack = baseCameraData.cameraStack;
        return stack.Count > 0 && ReferenceEquals(stack[^1], camera);
    }

    /// <summary>Forgets the base camera and takes the hall's main camera (else the engine's) again when it is a main camera.</summary>
    public void RestBaseMainCamera()
    {
        if (mainCamera != null && baseCameraData != null) baseCameraData.cameraStack.Clear();
        baseCameraData = null;
        mainCamera = null;
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam == null) cam = Camera.main;
        if (cam == null || !PostProcessLayer.IsMainCamera(cam)) return;
        mainCameraData = cam.GetUniversalAdditionalCameraData();
        SetBaseCamera(cam, mainCameraData);
    }

    int FirstUi(List<Camera> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (_uiCameras.Contains(list[i])) return i;
        return list.Count;
    }
}
