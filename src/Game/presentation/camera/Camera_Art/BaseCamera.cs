/*
 * Keeps one art camera current and connects it to the player's input. GameCamera.Excute retires
 * the old camera, gives the new one its root and owner and initialises it; after that GameCamera
 * passes LateUpdate and the offset calls on to it. BaseCamera.Initialize subscribes to the
 * CameraInputHelp in cameraInput and UnInitialize unsubscribes, so a retired camera stops hearing
 * drags and zooms. Init has to come before Excute, and cameraInput has to be set before the camera
 * becomes current and stay the same until it is retired.
 */
using Engine;

namespace Camera_Art
{
    /// <summary>
    /// Base of the art scenes' cameras: the engine camera, the kind, the camera root, pending offsets and a field of
    /// view remembered per kind. While current it follows the art input's drag, pinch and their ends.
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
        public CameraInputHelp? cameraInput;
        protected readonly Dictionary<enumCamera, float> m_cameraFovDic = new();

        // made once, so that removing one removes the very delegate that was added
        readonly Action<float, float, Vector2> _onSingleMove;
        readonly Action<float, ZoomTouchState> _onZoom;
        readonly Action<ZoomTouchState, ZoomTouchState> _onZoomFinish;
        readonly Action<float, float> _onSlideFinish;

        public BaseCamera(Camera? camera)
        {
            m_camera = camera;
            // The lambdas call virtual methods when an event arrives, so a subclass's override
            // runs although the delegates are made in this constructor.
            _onSingleMove = (x, y, p) => OnSingleMove(x, y, p);
            _onZoom = (d, s) => FreshZoom(d, s);
            _onZoomFinish = (a, b) => OnZoomMoveFinish(a, b);
            _onSlideFinish = (x, y) => OnSlideMoveFinish(x, y);
        }

        public Camera? MainCamera
        {
            get => m_camera;
            set => m_camera = value;
        }

        public virtual void Initialize(GameObject? obj)
        {
            OwnerObj = obj;
            if (obj != null) obj.transform.localPosition = Vector3.Zero;
            // Restores the value remembered for this kind; with none remembered, the engine camera
            // keeps the one it has.
            if (m_camera != null) m_camera.fieldOfView = GetCameraFov(CameraType);
            var input = cameraInput;
            if (input == null) return;
            input.singleMove += _onSingleMove;
            input.zoomMove += _onZoom;
            input.zoomMoveFinish += _onZoomFinish;
            input.slideMoveFinish += _onSlideFinish;
            input.isCheckMouseOverUI = true;
        }

        public virtual void UnInitialize()
        {
            var input = cameraInput;
            if (input == null) return;
            input.singleMove -= _onSingleMove;
            input.zoomMove -= _onZoom;
            input.zoomMoveFinish -= _onZoomFinish;
            input.slideMoveFinish -= _onSlideFinish;
        }

        public virtual void LateUpdate() { }
        public virtual void SetFollowObject(GameObject? go) { }
        public virtual void SetHalfHeight(float h) { }
        public virtual float GetHalfHeight() => 0f;
        /// <summary>
        /// Additions pile up here, and this class does not clear them; SetSceneDetlaPosAdjust
        /// replaces its value instead.
        /// </summary>
        public virtual void AddDetlaPos(Vector3 pos) => m_detlaPos += pos;
        public virtual void AddDetlaAngles(Vector3 angles) => m_detlaAngles += angles;
        public virtual void SetSceneDetlaPosAdjust(Vector3 pos) => sceneDetlaPosAdjust = pos;
        public virtual void OnSingleMove(float x, float y, Vector2 pos) { }
        public virtual void FreshZoom(float zoomDelta, ZoomTouchState zoomState) { }
        public virtual void SetCameraStartInfo(float dis, float pAngle, float yAngle) { }
        public virtual void OnZoomMoveFinish(ZoomTouchState lastZoomState, ZoomTouchState zoomState) { }
        public virtual void OnSlideMoveFinish(float xValue, float yValue) { }

        /// <summary>
        /// Remembers a field of view for this camera's kind without applying it, which Initialize
        /// does. Zero or less means the engine camera's present value: InitCameraFov(0) at 60
        /// degrees stores 60.
        /// </summary>
        public virtual void InitCameraFov(float fov)
        {
            if (m_camera == null) return;
            if (fov <= 0f) fov = m_camera.fieldOfView;
            SetCameraFov(CameraType, fov);
        }

        public void SetCameraFov(enumCamera cameraType, float fov) => m_cameraFovDic[cameraType] = fov;

        /// <summary>
        /// Tries the remembered value, then the engine camera's present one, and falls back to 45
        /// with a logged error.
        /// </summary>
        public float GetCameraFov(enumCamera cameraType)
        {
            if (m_cameraFovDic.TryGetValue(cameraType, out var fov)) return fov;
            if (m_camera != null) return m_camera.fieldOfView;
            Debug.LogError("没有类型Camera缓存Fov值且m_camera == null");
            return 45f;
        }

        /// <summary>
        /// Changes the engine camera alone; the next Initialize goes back to the remembered value
        /// if there is one.
        /// </summary>
        public void SetFieldOfView(float fov)
        {
            if (m_camera != null) m_camera.fieldOfView = fov;
        }
    }

    /// <summary>The art driver's current camera: tears the old one down and sets the new one up on a switch.</summary>
    public sealed class GameCamera
    {
        public GameObject? m_ownerGameObject;
        BaseCamera? m_curCamera;

        public BaseCamera? GetCurCamera => m_curCamera;

        public void Init(GameObject? go) => m_ownerGameObject = go;

        public void Excute(BaseCamera bc)
        {
            // Initialising the current camera again would subscribe its handlers twice, so the
            // call ends here.
            if (ReferenceEquals(bc, m_curCamera)) return;
            m_curCamera?.UnInitialize();
            var parent = m_ownerGameObject != null ? m_ownerGameObject.transform.parent : null;
            bc.m_cameraRoot = parent != null ? parent.gameObject : null;
            // Set before Initialize, so that code reached from there already sees the new camera
            // as current.
            m_curCamera = bc;
            bc.Initialize(m_ownerGameObject);
        }

        public void LateUpdate() => m_curCamera?.LateUpdate();
        /// <summary>
        /// Runs the same step as LateUpdate; calling both in one frame updates the camera twice.
        /// </summary>
        public void UpdateCameraCtrl() => LateUpdate();
        public void AddDetlaPos(Vector3 delta) => m_curCamera?.AddDetlaPos(delta);
        public void AddDetlaAngles(Vector3 delta) => m_curCamera?.AddDetlaAngles(delta);
        public void SetSceneDetlaPosAdjust(Vector3 pos) => m_curCamera?.SetSceneDetlaPosAdjust(pos);

        /// <summary>
        /// Ends the current camera's input subscription; a second call finds no camera and does
        /// nothing.
        /// </summary>
        public void OnDestroy()
        {
            if (m_curCamera == null) return;
            m_curCamera.UnInitialize();
            m_curCamera = null;
        }
    }
}
