/*
 * Runs one current camera at a time and switches between kinds. CameraFactory hands out the camera
 * objects, GameCamera holds the current one and forwards frame updates and offsets to it, and
 * BaseCamera supplies the shared state and empty hooks that a kind overrides. A switch goes
 * through GameCamera.Excute, which detaches the old camera from its input before the new one
 * attaches. Field of view is remembered per camera object, so it survives being switched away and
 * back. ICameraModel adds modes that run only on a FullView3DCamera, and it asks that camera for
 * each change of mode.
 */
using Engine;

/// <summary>The camera kinds; the value is how every caller asks for one.</summary>
public enum enumCamera
{
    None = 0,
    Inertial = 1,
    Orbit = 2,
    Surround = 3,
    Actor = 4,
    Feature = 5,
    StaticPos = 6,
    StaticLine = 7,
    FullView3D = 8,
    FeaturePerson = 9,
    CreateRole = 10,
    HomelandSpa = 11,
    Timeline = 12,
    StaticPosAndRotate = 13,
}

/// <summary>
/// Base of every camera kind: the engine camera, the kind, the camera root, pending offsets and a field of view
/// remembered per kind. While current it follows the shared input's gestures.
/// </summary>
public class BaseCamera
{
    public GameObject? OwnerObj { get; set; }
    public Camera? m_camera;
    public enumCamera CameraType;
    public GameObject? m_cameraRoot;
    public Transform? m_cameraRootTr;
    public Vector3 m_detlaPos;
    public Vector3 m_detlaAngles;
    public Vector3 CameraHight = new(8.32f, 9.59f, -8.32f);
    public Vector3 sceneDetlaPosAdjust;
    /// <summary>
    /// Must be set before Initialize, which attaches to it, and stay the same object until
    /// UnInitialize, which detaches from whatever this field holds at that time.
    /// </summary>
    public CameraInputHelp? cameraInput;
    /// <summary>
    /// Each camera object has its own table, so a value stored on one camera is not seen by
    /// another, even under the same kind.
    /// </summary>
    protected readonly Dictionary<enumCamera, float> m_cameraFovDic;

    // the handlers made once, so that removing one removes the very delegate that was added
    readonly Action<float, float, Vector2> _onSingleMove;
    readonly Action<float, ZoomTouchState> _onZoom;
    readonly Action<ZoomTouchState, ZoomTouchState> _onZoomFinish;
    readonly Action<float, float> _onSlideFinish;
    readonly Action _onJoystickFree, _onJoystickEnd;

    public BaseCamera(Camera? camera)
    {
        m_cameraFovDic = new Dictionary<enumCamera, float>();
        m_camera = camera;
        // These lambdas call virtual methods, so a gesture reaches the derived camera's override
        // although the delegates are made here in the base constructor.
        _onSingleMove = (x, y, p) => OnSingleMove(x, y, p);
        _onZoom = (d, s) => FreshZoom(d, s);
        _onZoomFinish = (a, b) => OnZoomMoveFinish(a, b);
        _onSlideFinish = (x, y) => OnSlideMoveFinish(x, y);
        _onJoystickFree = () => OnJoystickMoveWithOutControllingCamera();
        _onJoystickEnd = () => OnJoystickMoveEnd();
    }

    public Camera? MainCamera
    {
        get => m_camera;
        set => m_camera = value;
    }

    /// <summary>
    /// Puts the owner at its parent's origin, restores the field of view for this kind, then
    /// attaches to the input. An override that skips this base call gets no gestures.
    /// </summary>
    public virtual void Initialize(GameObject? obj)
    {
        OwnerObj = obj;
        if (obj != null) obj.transform.localPosition = Vector3.Zero;
        if (m_camera != null) m_camera.fieldOfView = GetCameraFov(CameraType);
        var input = cameraInput;
        if (input == null) return;
        // Each += adds one more call, so a second Initialize without an UnInitialize between would
        // handle every gesture twice. GameCamera.Excute prevents this by ignoring a camera that is
        // already current.
        input.singleMove += _onSingleMove;
        input.zoomMove += _onZoom;
        input.zoomMoveFinish += _onZoomFinish;
        input.slideMoveFinish += _onSlideFinish;
        input.joystickMoveWithOutControllingCamera += _onJoystickFree;
        input.joystickMoveEnd += _onJoystickEnd;
        input.isCheckMouseOverUI = true;
    }

    /// <summary>
    /// Mirrors the subscriptions of Initialize one for one; a handler added there must be removed
    /// here too, or a camera no longer current keeps reacting to gestures.
    /// </summary>
    public virtual void UnInitialize()
    {
        var input = cameraInput;
        if (input == null) return;
        input.singleMove -= _onSingleMove;
        input.zoomMove -= _onZoom;
        input.zoomMoveFinish -= _onZoomFinish;
        input.slideMoveFinish -= _onSlideFinish;
        input.joystickMoveWithOutControllingCamera -= _onJoystickFree;
        input.joystickMoveEnd -= _onJoystickEnd;
    }

    public virtual void LateUpdate() { }
    public virtual void Pausing() { }
    public virtual void SetFollowObject(GameObject? go) { }
    public virtual void SetHalfHeight(float h) { }
    public virtual float GetHalfHeight() => 0f;
    /// <summary>
    /// Offsets add up: (1,0,0) then (0,2,0) leaves (1,2,0). Nothing in this base class applies or
    /// clears the sum, so that is left to the derived camera.
    /// </summary>
    public virtual void AddDetlaPos(Vector3 pos) => m_detlaPos += pos;
    public virtual void AddDetlaAngles(Vector3 angles) => m_detlaAngles += angles;
    /// <summary>
    /// Replaces the earlier value, unlike the two adding methods above.
    /// </summary>
    public virtual void SetSceneDetlaPosAdjust(Vector3 pos) => sceneDetlaPosAdjust = pos;
    public virtual void OnSingleMove(float x, float y, Vector2 pos) { }
    public virtual void FreshZoom(float zoomDelta, ZoomTouchState zoomState) { }
    public virtual void SetCameraStartInfo(float dis, float pAngle, float yAngle) { }
    public virtual void OnZoomMoveFinish(ZoomTouchState lastZoomState, ZoomTouchState zoomState) { }
    public virtual void OnSlideMoveFinish(float xValue, float yValue) { }
    public virtual void OnJoystickMoveWithOutControllingCamera() { }
    public virtual void OnJoystickMoveEnd() { }

    /// <summary>
    /// Stores a starting value without touching the lens; Initialize applies it. Zero or less means
    /// "keep what the lens has": with the lens at 60, passing 0 stores 60. Without an engine camera
    /// nothing is stored, even for a positive value.
    /// </summary>
    public virtual void InitCameraFov(float fov)
    {
        if (m_camera == null) return;
        if (fov <= 0f) fov = m_camera.fieldOfView;
        SetCameraFov(CameraType, fov);
    }

    /// <summary>
    /// Reads the live lens, not the remembered value, and gives 0 without an engine camera.
    /// </summary>
    public virtual float GetFieldOfView() => m_camera != null ? m_camera.fieldOfView : 0f;

    public virtual void OnDrawGizmos() { }

    public void SetCameraFov(enumCamera cameraType, float fov) => m_cameraFovDic[cameraType] = fov;

    /// <summary>
    /// Looks first at the remembered value, then at the live lens, and falls back to 45 with an
    /// error logged only when both are missing.
    /// </summary>
    public float GetCameraFov(enumCamera cameraType)
    {
        if (m_cameraFovDic.TryGetValue(cameraType, out var fov)) return fov;
        if (m_camera != null) return m_camera.fieldOfView;
        Debug.LogError("没有类型Camera缓存Fov值且m_camera == null");
        return 45f;
    }

    /// <summary>
    /// Changes the lens at once but remembers nothing, so the next Initialize goes back to the
    /// stored value if this kind has one.
    /// </summary>
    public void SetFieldOfView(float fov)
    {
        if (m_camera != null) m_camera.fieldOfView = fov;
    }
}

/// <summary>Makes at most one camera of each kind for the whole run and hands the same one back on every request.</summary>
public sealed class CameraFactory
{
    static CameraFactory? s_instance;

    InertiaCamera? m_inertial;
    OrbitCamera? m_orbit;
    SurroundCamera? m_surround;
    ActorCamera? m_actorCamera;
    FeatureCamera? m_feartureCamera;
    StaticPosCamera? m_staticPosCamera;
    StaticLineCamera? m_staticLineCamera;
    FullView3DCamera? m_fullView3DCamera;
    FeaturePersonCamera? m_featurePersonCamera;
    CreateRoleCamera? m_createRoleCamera;
    HomelandSpaCamera? m_homelandSpaCamera;
    TimelineCamera? m_timelineCamera;
    StaticPosAndRotateCamera? m_staticPosAndRotateCamera;

    public static CameraFactory Instance => s_instance ??= new CameraFactory();

    /// <summary>
    /// In all these methods the camera argument counts only on the first call, when the object is
    /// made; later calls return the held object and ignore it. Set MainCamera to point an existing
    /// one at another engine camera.
    /// </summary>
    public InertiaCamera CreateInertialCamera(Camera? camera) => m_inertial ??= new InertiaCamera(camera);
    public OrbitCamera CreateOrbitCamera(Camera? camera) => m_orbit ??= new OrbitCamera(camera);
    public SurroundCamera CreateSurroundCamera(Camera? camera) => m_surround ??= new SurroundCamera(camera);
    public ActorCamera CreateActorCamera(Camera? camera) => m_actorCamera ??= new ActorCamera(camera);
    public FeatureCamera CreateFeartureCamera(Camera? camera) => m_feartureCamera ??= new FeatureCamera(camera);
    public StaticPosCamera CreateStaticPosCamera(Camera? camera) => m_staticPosCamera ??= new StaticPosCamera(camera);
    public StaticLineCamera CreateStaticLineCamera(Camera? camera) => m_staticLineCamera ??= new StaticLineCamera(camera);
    public FeaturePersonCamera CreateFeaturePersonCamera(Camera? camera) => m_featurePersonCamera ??= new FeaturePersonCamera(camera);
    public CreateRoleCamera CreateCreateRoleCamera(Camera? camera) => m_createRoleCamera ??= new CreateRoleCamera(camera);
    public HomelandSpaCamera CreateHomelandSpaCamera(Camera? camera) => m_homelandSpaCamera ??= new HomelandSpaCamera(camera);
    public TimelineCamera CreateTimelineCamera(Camera? camera) => m_timelineCamera ??= new TimelineCamera(camera);
    public StaticPosAndRotateCamera CreateStaticPosAndRotateCamera(Camera? camera) => m_staticPosAndRotateCamera ??= new StaticPosAndRotateCamera(camera);

    /// <summary>The world camera; <paramref name="exist"/> tells whether it was made before this call.</summary>
    public FullView3DCamera CreateFullView3DCamera(Camera? camera, out bool exist)
    {
        // Assumes the camera is there and turns false only in the branch that makes it, so a
        // caller can do first-time setup once.
        exist = true;
        if (m_fullView3DCamera == null)
        {
            exist = false;
            m_fullView3DCamera = new FullView3DCamera(camera);
        }
        return m_fullView3DCamera;
    }

    /// <summary>A fresh factory: the camera objects are for one run.</summary>
    internal static void ResetForTests() => s_instance = null;
}

/// <summary>The current camera of a driver: tears the old one down and sets the new one up on a switch.</summary>
public sealed class GameCamera
{
    public GameObject? m_ownerGameObject;
    BaseCamera? m_curCamera;

    public BaseCamera? GetCurCamera => m_curCamera;

    /// <summary>
    /// Call before Excute: the owner is read there, and changing it later does not reach the camera
    /// already current.
    /// </summary>
    public void Init(GameObject? go) => m_ownerGameObject = go;

    public void Excute(BaseCamera bc)
    {
        if (ReferenceEquals(bc, m_curCamera)) return;
        // The old camera lets go before the new one attaches, so when both share one input a
        // gesture never drives two cameras.
        m_curCamera?.UnInitialize();
        var parent = m_ownerGameObject != null ? m_ownerGameObject.transform.parent : null;
        // The root is set before Initialize so that an override can use it; it is null when the
        // owner is missing or has no parent.
        bc.m_cameraRoot = parent != null ? parent.gameObject : null;
        m_curCamera = bc;
        bc.Initialize(m_ownerGameObject);
    }

    public void LateUpdate() => m_curCamera?.LateUpdate();
    public void UpdateCameraCtrl() => LateUpdate();
    public void PausingUpdate() => m_curCamera?.Pausing();
    public void PausingCameraCtrl() => PausingUpdate();
    public void AddDetlaPos(Vector3 delta) => m_curCamera?.AddDetlaPos(delta);
    public void AddDetlaAngles(Vector3 delta) => m_curCamera?.AddDetlaAngles(delta);
    public void SetSceneDetlaPosAdjust(Vector3 pos) => m_curCamera?.SetSceneDetlaPosAdjust(pos);

    /// <summary>
    /// Detaches the current camera and forgets it. A second call does nothing, and the same camera
    /// can be passed to Excute again afterwards, since it no longer counts as current.
    /// </summary>
    public void OnDestroy()
    {
        if (m_curCamera == null) return;
        m_curCamera.UnInitialize();
        m_curCamera = null;
    }
}

/// <summary>Model priorities on the world camera: the higher value wins.</summary>
public enum ICameraModelType
{
    Normal = 1,
    FastRun = 2,
    EnemyLock = 3,
    Skill = 4,
}

/// <summary>Base of the additional models the world camera runs on top of itself.</summary>
public class ICameraModel
{
    public ICameraModelType m_cameraModelType;
    public FullView3DCamera? m_camera;
    public bool m_IsRunning;
    public CameraSceneCfg? m_cameraSceneCfg;

    /// <summary>
    /// The cast gives null for any other camera kind, and then both Try methods below do nothing.
    /// </summary>
    public virtual void Initialize(BaseCamera? obj) => m_camera = obj as FullView3DCamera;
    public virtual void UnInitialize() { }
    public virtual void Update() { }
    public virtual void EnterModel() => m_IsRunning = true;
    public virtual void ExitModel() => m_IsRunning = false;
    public virtual void UpdateModel() { }
    public virtual void Pausing() { }
    public virtual void InitCameraSceneCfg(CameraSceneCfg? sc) => m_cameraSceneCfg = sc;

    /// <summary>
    /// Asks the camera to switch to this model and returns its answer; false at once when there is
    /// no camera or the model already runs. The running flag is not set here but in EnterModel.
    /// </summary>
    public bool TryRunAdditionalModel()
    {
        if (m_camera == null || m_IsRunning) return false;
        return m_camera.TryRunAdditionalModel(m_cameraModelType);
    }

    public void TryExitAdditionalModel()
    {
        // Leaving is a request for the Normal model, made only while this one runs. The camera's
        // answer is dropped, so check m_IsRunning to learn whether it ended.
        if (m_camera != null && m_IsRunning) m_camera.TryRunAdditionalModel(ICameraModelType.Normal);
    }
}
