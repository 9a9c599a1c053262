using Engine;

/// <summary>
/// Puts its overlay camera on the main camera's stack while enabled; a UI camera (an overlay that sees the "UI"
/// layer only) goes last. A base camera with this component is never stacked.
/// </summary>
public class CameraOverlayAttach : MonoBehaviour
{
    public Camera? m_camera;
    public UniversalAdditionalCameraData? m_cameraData;
    public bool isUICamera;
    public bool isOverlayCamera;

    void Awake()
    {
        m_camera = GetComponent<Camera>();
        m_cameraData = m_camera != null ? m_camera.GetComponent<UniversalAdditionalCameraData>() : null;
        bool overlay = m_camera != null && m_cameraData != null && m_cameraData.renderType == CameraRenderType.Overlay;
        isUICamera = overlay && m_camera!.cullingMask == 1 << LayerMask.NameToLayer("UI");
        isOverlayCamera = overlay;
    }

    void OnEnable()
    {
        if (isOverlayCamera) CameraStackManager.Instance.AddCameraStack(m_camera, isUICamera);
    }

    void OnDisable()
    {
        if (isOverlayCamera) CameraStackManager.Instance.RemoveCameraStack(m_camera);
    }
}
