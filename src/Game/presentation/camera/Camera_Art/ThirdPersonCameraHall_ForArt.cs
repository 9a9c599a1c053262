/*
 * Builds a camera rig for an art scene in Awake and drives it once a frame from LateUpdate. Awake
 * takes the scene's main camera, gives it a root when it has no parent, adds the input component,
 * sets the cull distances and passes a new FullView3DCamera to m_gameCamera, which then does the
 * frame work. The tuning fields reach the camera only through ChangeCamera, so a later edit needs
 * another call. mainCamera, the layer numbers and _instance are static and shared between
 * instances.
 */
using Engine;

namespace Camera_Art
{
    /// <summary>
    /// The camera driver of an art scene: one full-view camera following the scene's target, steered by its own input,
    /// and the main camera's per-layer cull distances from a quality level. The game never creates or calls it.
    /// </summary>
    [DefaultExecutionOrder(10000)]
    public class ThirdPersonCameraHall_ForArt : MonoBehaviour
    {
        public float maxDistance = 18f, minDistance = 3f, distance = 11f;
        public float pitchAngle = 20f, minPitchAngle = -30f, maxPitchAngle = 70f;
        public float yawAngle = 40f, minYawAngle = -360f, maxYawAngle = 360f;
        public bool isNeedEnter2_5D = true, isNeedMovePlayerBack = true;
        public float ohFadeInTime = 0.3f, ohDestAlpha = 0.3f;
        public GameObject? objFollowTarget;
        public GameCamera m_gameCamera = new();
        public BaseCamera? curBaseCamera;
        public bool m_needLateUpdate = true;
        public static float s_currRatio = 1f;
        public CameraInputHelp? cameraInput;
        public static Camera? mainCamera;
        public static ThirdPersonCameraHall_ForArt? _instance;
        public Camera? m_camera;
        public float[] cameraDist = new float[32];
        public static int layerUI, LayerMonster, layerSceneLagerObj, layerWalkMesh, layerFarScene, layerHero;
        public float nearDistRatio = 1f, farDistRatio = 1f, mostFarDistRatio = 1f;
        public float defaultFarDis = 2000f;
        public CameraClipInfo? _cameraClipInfo;
        public int qualityLevel = 5;

        /// <summary>Per quality level 1 to 5: the near, far and most-far multipliers of the base cull distances.</summary>
        public float[,] DisList =
        {
            { 60f, 40f, 40f },
            { 60f, 60f, 60f },
            { 60f, 60f, 60f },
            { 80f, 80f, 80f },
            { 100f, 100f, 100f },
        };

        void Awake()
        {
            mainCamera = Camera.main;
            if (mainCamera == null)
            {
                // Without a main camera Awake ends here, before _instance is set, so the driver is
                // not registered.
                Debug.LogError("ThirdPersonCameraHall_ForArt: the scene has no main camera");
                return;
            }
            m_camera = mainCamera.GetComponent<Camera>();
            maxDistance = 18f;
            _instance = this;
            var owner = mainCamera.gameObject;
            m_gameCamera.Init(owner);
            if (owner.transform.parent == null)
            {
                var root = new GameObject("Camera");
                root.transform.position = Vector3.Zero;
                // With false the camera keeps its local pose, and as the new root stands unrotated
                // at the origin, its world pose stays too.
                owner.transform.SetParent(root.transform, false);
            }
            // The input component has to exist before ChangeCamera, which hands it to the new
            // camera.
            cameraInput = owner.AddComponent<CameraInputHelp>();
            InitCameraClipInfo();
            ChangeCamera();
        }

        void LateUpdate()
        {
            if (m_needLateUpdate) m_gameCamera.LateUpdate();
        }

        void OnDestroy()
        {
            mainCamera = null;
            m_gameCamera.OnDestroy();
            if (cameraInput != null) Destroy(cameraInput);
            // The check keeps an older driver's destruction from clearing the registration of a
            // newer one.
            if (ReferenceEquals(_instance, this)) _instance = null;
        }

        public void InitCameraClipInfo()
        {
            layerUI = LayerMask.NameToLayer("UI");
            LayerMonster = LayerMask.NameToLayer("Monster");
            layerSceneLagerObj = LayerMask.NameToLayer("SceneLagerObj");
            layerWalkMesh = LayerMask.NameToLayer("WalkMesh_land");
            layerFarScene = LayerMask.NameToLayer("FarScene");
            layerHero = LayerMask.NameToLayer("Hero");
            // a level outside the table takes its nearest row
            qualityLevel = Math.Clamp(qualityLevel, 1, DisList.GetLength(0));
            // Level 4 reads row 3 (80, 80, 80), level 0 is raised to 1 and reads 60, 40, 40, and
            // level 9 is lowered to 5 and reads 100, 100, 100.
            int row = qualityLevel - 1;
            nearDistRatio = DisList[row, 0];
            farDistRatio = DisList[row, 1];
            mostFarDistRatio = DisList[row, 2];
            if (mainCamera == null) return;
            var info = _cameraClipInfo ??= new CameraClipInfo();
            // One entry per layer number. A layer name the project lacks gives -1, which matches
            // no index, so that layer simply falls into the last branch. A distance of 0 means the
            // camera's far plane applies, so UI and monsters are drawn out to defaultFarDis.
            for (int i = 0; i < cameraDist.Length; i++)
            {
                if (i == layerSceneLagerObj) cameraDist[i] = info.farDist * farDistRatio;
                else if (i == layerFarScene || i == layerWalkMesh) cameraDist[i] = info.mostFarDist * mostFarDistRatio;
                else if (i == layerHero) cameraDist[i] = 200f;
                else if (i == layerUI || i == LayerMonster) cameraDist[i] = 0f;
                else cameraDist[i] = info.dist * nearDistRatio;
            }
            mainCamera.farClipPlane = defaultFarDis;
            // A clone is handed over, so later writes to cameraDist take effect only through
            // another run of this method.
            mainCamera.layerCullDistances = (float[])cameraDist.Clone();
        }

        /// <summary>
        /// Builds a fresh camera on every call. Tuning, input and follow target are filled in
        /// before Excute receives it, and the input only where the camera has none yet.
        /// </summary>
        public BaseCamera ChangeCamera()
        {
            var camera = new FullView3DCamera(m_camera);
            SetFullView3DCameraData(camera);
            camera.cameraInput ??= cameraInput;
            if (objFollowTarget != null) camera.SetFollowObject(objFollowTarget);
            camera.m_camera = m_camera;
            m_gameCamera.Excute(camera);
            curBaseCamera = camera;
            return camera;
        }

        public void SetFullView3DCameraData(FullView3DCamera camera)
        {
            camera.maxDistance = maxDistance;
            camera.minDistance = minDistance;
            camera.distance = distance;
            camera.pitchAngle = pitchAngle;
            camera.yawAngle = yawAngle;
            camera.isNeedEnter2_5D = isNeedEnter2_5D;
            camera.isNeedMovePlayerBack = isNeedMovePlayerBack;
            camera.ohFadeInTime = ohFadeInTime;
            camera.ohDestAlpha = ohDestAlpha;
        }
    }
}
