/*
 * Plays one named screen shake at a time on an animated object and passes its motion to the third
 * person camera. AddShock fills the single m_newShock record and raises m_bRefreshShock. Update
 * has to run each frame: it starts the animation once through Shock, ends it through FinishShock
 * when its time is over, then hands on the object's local position and angles as offsets. Init
 * binds the camera, shake object and animator, and is tried again while no camera object is held.
 */
using Engine;

namespace NS_Battle
{
    /// <summary>
    /// Screen shake: an animated object under the main camera plays one of the named shakes, and each frame its local
    /// position and rotation reach the current camera as offsets for that frame. One shake at a time; a new one
    /// replaces it.
    /// </summary>
    public sealed class ShockScreenCtrl
    {
        public const string EffectPrefabsPath = "Prefabs/Camera/CameraEffect";
        public const string CameraObjectName = "MainCamera";
        public const string ShakeObjectName = "AnimatorRoot";

        public enum eShockState
        {
            eNone = 0,
            eReady = 1,
            eStart = 2,
        }

        public sealed class ShockData
        {
            public uint id;
            /// <summary>
            /// Taken when the shake is requested, not when its animation starts; the shake is over
            /// once Time.time passes beginTime + lastTime.
            /// </summary>
            public float beginTime;
            public float lastTime;
            public eShockState state;
            public string strShockName = "";
        }

        static ShockScreenCtrl? ms_shockScreenCtrl;

        public GameObject? m_cameraObject, m_shakeObject;
        public Animator? m_animator;
        public ThirdPersonCameraHall? m_tpcm;
        public Vector3 m_startAngles;
        public readonly string[] m_fileNameGrp = { "BigShake", "MidShake", "SmallShake", "LongShake" };
        public readonly string[] m_dirNameGrp =
        {
            "Up2Down", "UpperRight2LowerLeft", "Right2Left", "LowerRight2UpperLeft",
            "Down2Up", "LowerLeft2UpperRight", "Left2Right", "UpperLeft2LowerRight",
        };
        public string[] m_finalNameGrp = Array.Empty<string>();
        public string m_prefabsPath = EffectPrefabsPath;
        public string m_emptyAni = "Empty";
        public readonly ShockData m_newShock = new() { lastTime = 1.5f };
        /// <summary>
        /// Asks Update to start the animation from its beginning. Shock clears it, so a running
        /// shake is not restarted each frame.
        /// </summary>
        public bool m_bRefreshShock;

        public ShockScreenCtrl()
        {
            m_startAngles = Vector3.Zero;
            InitFinalNameGrp();
        }

        public static ShockScreenCtrl Instance => ms_shockScreenCtrl ??= new ShockScreenCtrl();

        public GameObject? CameraObject
        {
            get
            {
                if (m_cameraObject == null) Init();
                return m_cameraObject;
            }
        }

        public string PrefabsPath => m_prefabsPath;

        /// <summary>Makes the shake object under the scene's camera now, when there is one and it has none yet.</summary>
        public void Prepare()
        {
            if (m_cameraObject == null) Init();
        }

        /// <summary>The plain strengths first, then each strength but the long one joined with each direction, weakest first.</summary>
        public void InitFinalNameGrp()
        {
            // With 4 strengths and 8 directions this makes (4 - 1) * 8 + 4 = 28 names.
            int f = m_fileNameGrp.Length, d = m_dirNameGrp.Length;
            var names = new string[(f - 1) * d + f];
            for (int i = 0; i < f; i++) names[i] = m_fileNameGrp[i];
            // The position in the array is the shockType that AddShock takes, so reordering either
            // group changes what callers get. For i = 2 the block starts at (4 - 2 - 2) * 8 + 4 =
            // 4: types 4 to 11 are SmallShake, 12 to 19 MidShake, 20 to 27 BigShake.
            for (int i = 0; i < f - 1; i++)
                for (int j = 0; j < d; j++)
                    names[(f - 2 - i) * d + f + j] = m_fileNameGrp[i] + "_" + m_dirNameGrp[j];
            m_finalNameGrp = names;
        }

        public void Init()
        {
            m_cameraObject = GameObject.Find(CameraObjectName);
            if (m_cameraObject == null) return;
            var effect = CameraEffectAssets.EffectObject(m_cameraObject, m_prefabsPath, true);
            if (effect == null) return;
            m_tpcm = ThirdPersonCameraHall.GetThirdPersonCamera();
            // Binding a new effect object drops a shake left from before. AddShock reaches Init
            // before it writes the record, so the new request survives.
            m_newShock.state = eShockState.eNone;
            var shake = effect.transform.Find(ShakeObjectName);
            if (shake == null) return;
            m_shakeObject = shake.gameObject;
            m_animator = m_shakeObject.GetComponent<Animator>();
            // its runtime is made with the object, not at the first shake
            _ = m_animator?.isInitialized;
        }

        public void AddShock(uint id, int shockType, float durationTime, string? shockName)
        {
            if (CameraObject == null) return;
            // A given name wins over the type. With no name and a type outside the array the
            // result is null, and the record stays as it was.
            string? name = !string.IsNullOrEmpty(shockName) ? shockName
                : shockType >= 0 && shockType < m_finalNameGrp.Length ? m_finalNameGrp[shockType] : null;
            if (name != null)
            {
                m_newShock.strShockName = name;
                m_newShock.id = id;
                m_newShock.beginTime = Time.time;
                m_newShock.lastTime = durationTime;
                m_newShock.state = eShockState.eStart;
            }
            CheckRefresh();
        }

        public void RemoveShock(uint id)
        {
            // Only the id now in the record can end the shake. If shake 5 was replaced by 7, a
            // late RemoveShock(5) does nothing.
            if (m_newShock.id == id) FinishShock();
        }

        public void CheckRefresh() => m_bRefreshShock = true;

        public void Update()
        {
            if (m_newShock.state == eShockState.eStart)
            {
                // The end is tested before the start, so a request whose time has already passed
                // is never played. Begun at 10 with a length of 1.5, it ends on the first frame
                // after 11.5.
                if (m_newShock.beginTime + m_newShock.lastTime < Time.time) FinishShock();
                else if (m_bRefreshShock) Shock();
            }
            UpdateCameraPos();
            UpdateCameraAngles();
        }

        public void Shock()
        {
            if (CameraObject == null) return;
            // Switched on before Play, because an animator on an inactive object does not play.
            if (m_shakeObject != null) m_shakeObject.SetActive(true);
            if (m_animator != null) m_animator.Play(m_newShock.strShockName, 0, 0f);
            m_startAngles = Vector3.Zero;
            m_bRefreshShock = false;
        }

        public void FinishShock()
        {
            m_bRefreshShock = true;
            // The empty animation is started while the object is still active, then the object is
            // switched off; the other way round the Play would have no effect.
            if (m_animator != null && m_shakeObject != null && m_shakeObject.activeSelf) m_animator.Play(m_emptyAni, 0, 0f);
            if (m_shakeObject != null) m_shakeObject.SetActive(false);
            m_newShock.state = eShockState.eNone;
        }

        /// <summary>
        /// Guards the null-forgiving accesses in both methods below; an inactive shake object
        /// contributes no offset.
        /// </summary>
        bool ShakeShown => m_shakeObject != null && m_tpcm != null && m_shakeObject.activeSelf;

        public void UpdateCameraPos()
        {
            if (ShakeShown) m_tpcm!.AddDetlaPos(m_shakeObject!.transform.localPosition);
        }

        public void UpdateCameraAngles()
        {
            if (!ShakeShown) return;
            // m_startAngles is set to zero in the constructor and at each start, so the offset is
            // the object's whole local rotation, not the change since the last frame.
            var delta = m_shakeObject!.transform.localEulerAngles - m_startAngles;
            if (delta != Vector3.Zero) m_tpcm!.AddDetlaAngles(delta);
        }

        internal static void ResetForTests() => ms_shockScreenCtrl = null;
    }
}
