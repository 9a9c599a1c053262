using Engine;
using NS_Actor;

/// <summary>
/// The battle close-up: the main camera's root stands at the actor's position plus the camera height and the
/// camera looks at the actor, its field of view narrowed by the height of an animated zoom object.
/// </summary>
public class FeatureCamera : BaseCamera
{
    public const string CameraObjectName = "Camera";

    public bool m_bExctue;
    public string m_strFeature = "ZoomInEffect";
    public GameObject? m_teatureGo;
    public Camera? m_mainCmr;
    public float m_fOldfileOfView = -1f;
    public IActor? m_targetActor;
    public uint resUID;
    public GameObject? m_cameraObject;

    public FeatureCamera(Camera? camera) : base(camera) => CameraType = enumCamera.Feature;

    /// <summary>The scene object "Camera", looked for again while it is missing.</summary>
    public GameObject? CmrObj
    {
        get
        {
            if (m_cameraObject == null) Init();
            return m_cameraObject;
        }
    }

    public void Init()
    {
        m_cameraObject = GameObject.Find(CameraObjectName);
        if (m_cameraObject == null) return;
        // the copy carries its own release, so the template's handle goes with the object and never twice
        var effect = CameraEffectAssets.EffectObject(m_cameraObject, NS_Battle.ShockScreenCtrl.Instance.PrefabsPath, true);
        if (effect == null) return;
        var zoom = effect.transform.Find(m_strFeature);
        if (zoom != null) m_teatureGo = zoom.gameObject;
    }

    public void BeginFeatrue(IActor? owner, Vector3 offset)
    {
        if (CmrObj == null || owner == null) return;
        var main = ThirdPersonCameraHall.mainCamera;
        if (main == null) return;
        m_bExctue = true;
        m_mainCmr = main;
        m_targetActor = owner;
        m_fOldfileOfView = main.fieldOfView;
    }

    public void Finish()
    {
        m_bExctue = false;
        m_mainCmr = null;
        m_targetActor = null;
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        Update();
    }

    public void Update()
    {
        if (!m_bExctue || m_mainCmr == null || m_targetActor == null) return;
        if (m_teatureGo != null) m_mainCmr.fieldOfView = m_fOldfileOfView - m_teatureGo.transform.localPosition.Y;
        var at = m_targetActor.GetPosition();
        var t = m_mainCmr.transform;
        if (t.parent != null) t.parent.localPosition = at + CameraHight;
        t.LookAt(at);
    }

    public override void UnInitialize()
    {
        if (resUID != 0)
        {
            Zorv.ResourceSys.ResourceManager.Instance?.Unload(ref resUID);
            resUID = 0;
        }
        base.UnInitialize();
    }
}
