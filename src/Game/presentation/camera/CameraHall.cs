using Engine;

/// <summary>
/// The skill demonstration scene's own camera driver: a world camera of its own without touch input, which the
/// skill and effect code use for actors shown as skill demonstrations.
/// </summary>
public partial class DirectorCameraHall : MonoBehaviour
{
    public float maxDistance = 18f, minDistance = 3f, distance = 11f, pitchAngle = 20f, yawAngle = 40f;
    public bool isNeedEnter2_5D = true, isNeedMovePlayerBack = true;
    public GameObject? objFollowTarget;
    public GameCamera m_gameCamera = new();

    /// <summary>The last enabled director driver; none otherwise.</summary>
    public static DirectorCameraHall? _instance;

    public Camera? m_camera;
    public CameraMode currCameraType = CameraMode.Camera3D;

    void OnEnable()
    {
        m_camera = GetComponent<Camera>();
        maxDistance = 18f;
        _instance = this;
        m_gameCamera.m_ownerGameObject = gameObject;
        EnterFullViewCamera();
    }

    void LateUpdate() => m_gameCamera.LateUpdate();

    void OnDisable()
    {
        m_gameCamera.OnDestroy();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public static DirectorCameraHall? GetDirectorCamera() => _instance;

    /// <summary>A fresh world camera each time; no input is handed to it, so it does not follow the fingers.</summary>
    public void EnterFullViewCamera()
    {
        var camera = new FullView3DCamera(m_camera);
        if (objFollowTarget != null) camera.SetFollowObject(objFollowTarget);
        SetFullView3DCameraData(camera);
        camera.isCanOffsetTarget = true;
        camera.m_camera = m_camera;
        m_gameCamera.Excute(camera);
        camera.smoothTime = 0f;
    }

    public void SetFullView3DCameraData(BaseCamera? _bc)
    {
        if (_bc is not FullView3DCamera w) return;
        w.maxDistance = maxDistance;
        w.minDistance = minDistance;
        w.distance = distance;
        w.pitchAngle = pitchAngle;
        w.yawAngle = yawAngle;
        w.isNeedEnter2_5D = isNeedEnter2_5D;
        w.isJoystickMovePlayerBack = isNeedMovePlayerBack;
    }

    public void SetFull3DCameraFov(float value) => (GetCurCamera() as FullView3DCamera)?.SetFieldOfView(value);

    public void SetCameraAngleForce(float pAngle, float yAngle)
    {
        if (GetCurCamera() is not FingerBaseCamera f) return;
        f.pitchAngle = pAngle;
        f.yawAngle = yAngle;
    }

    public void SetCameraDistance(float distance) => (GetCurCamera() as FingerBaseCamera)?.SetDistance(distance, false);

    /// <summary>The director camera's scene node.</summary>
    public Transform GetCameraTrans() => m_camera != null ? m_camera.transform : transform;

    public void AddDetlaPos(Vector3 detla) => m_gameCamera.AddDetlaPos(detla);

    public void AddDetlaAngles(Vector3 angles) => m_gameCamera.AddDetlaAngles(angles);

    public void SetFollowObject(GameObject? go)
    {
        if (go != null) GetCurCamera()?.SetFollowObject(go);
    }

    public BaseCamera? GetCurCamera() => m_gameCamera.GetCurCamera;

    public void StopAllCameraEffect()
    {
        if (GetCurCamera() is FullView3DCamera w && w.TryGetAdditionModel(ICameraModelType.Skill) is SkillCameralModel skill) skill.ForceExit();
    }
}

/// <summary>Moves its own object to a height step with a position tween; the rest of the way decides the time.</summary>
public class CameraHall : MonoBehaviour
{
    public TweenPosition? m_Tween;
    public Camera? m_MainCamera;
    public int CurrentTrigger = -1;
    public int Acc;
    public float CameraDelayTime = 0.7f;

    public void PlayTween()
    {
        var end = new Vector3(0f, Acc, -2f * Acc);
        var t = m_Tween;
        // halfway: from where it is now, in a time for the height still to travel
        if (t != null && t.tweenFactor > 0f && t.tweenFactor < 1f)
        {
            m_Tween = TweenPosition.Begin(gameObject, CameraDelayTime * MathF.Abs(end.Y - t.value.Y), end);
            return;
        }
        var from = t != null ? t.to : transform.localPosition;
        m_Tween = TweenPosition.Begin(gameObject, CameraDelayTime, end);
        if (m_Tween != null) m_Tween.from = from;
    }

    void OnDestroy()
    {
        m_Tween = null;
        m_MainCamera = null;
    }
}
