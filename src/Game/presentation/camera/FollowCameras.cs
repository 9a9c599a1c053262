using Engine;
using NS_Actor;

/// <summary>Keeps the camera rig rigidly at the followed object plus an offset, looking at its half height.</summary>
public class FollowCamera : BaseCamera
{
    public GameObject? m_followedObject;
    public Transform? m_followedTransform;
    public Vector3 m_lastOjbectPos;
    public IActor? m_followActor;
    public float m_followObjHalfHeight;

    public FollowCamera(Camera? camera) : base(camera) { }

    public override void Initialize(GameObject? cameraObject) => base.Initialize(cameraObject);

    public override void UnInitialize()
    {
        base.UnInitialize();
        m_followActor = null;
        m_followedObject = null;
        m_followedTransform = null;
    }

    public override void LateUpdate() => Update();

    public void Update()
    {
        if (!IsInvalid()) return;
        var pos = m_followedTransform!.position;
        if (pos == m_lastOjbectPos) return;
        m_lastOjbectPos = pos;
        m_cameraRoot!.transform.position = pos + CameraHight + sceneDetlaPosAdjust;
        var camTr = OwnerObj!.transform;
        camTr.localPosition = m_detlaPos;
        if (m_detlaPos == Vector3.Zero) camTr.LookAt(pos + new Vector3(0f, m_followObjHalfHeight, 0f));
        m_detlaPos = Vector3.Zero;
    }

    /// <summary>True when the followed object, its transform, the camera object and the root all exist (usable).</summary>
    public bool IsInvalid()
        => m_followedObject != null && m_followedTransform != null && OwnerObj != null && m_cameraRoot != null;

    public override void SetFollowObject(GameObject? go)
    {
        if (go == null) return;
        m_followedObject = go;
        m_followedTransform = go.transform;
        var link = go.GetComponent<ActorObjectData>();
        if (link == null) return;
        m_followActor = link.m_actor;
        var data = m_followActor?.GetActorData();
        m_followObjHalfHeight = data == null || data.IsMale ? 0.9f : 0.85f;
    }

    public override void SetHalfHeight(float h) => m_followObjHalfHeight = h;

    public override float GetHalfHeight() => m_followObjHalfHeight;
}

public enum EnumMotionState
{
    eNone = 0,
    eMove = 1,
    eStop = 2,
}

/// <summary>
/// Trails the followed object with inertia: a virtual point moves toward it at its measured speed and eases onto it
/// over three seconds once it stops. It also applies the scene's camera areas and streams the scene by that point.
/// </summary>
public class InertiaCamera : FollowCamera
{
    static readonly Vector3 StartHight = new(7.8f, 8.9f, -7f);

    public EnumMotionState m_eMotionState = EnumMotionState.eNone;
    public float m_fStartTime;
    public Vector3 m_targetPos;
    public Vector3 m_curPos;
    public Vector3 m_curDir;
    public float realTimeSpeed = -1f;
    public Vector3 lastTargetPos, currTargetPos;
    bool m_bForceFollow;
    public float mFastDistance = 5f;
    public int CURRENT_SCALE = 100;
    public bool m_bDelayStop;
    public int m_nFrame = -1;
    public Vector3 vTmp, vTmp2, vStartAngles;
    public EnumMotionState e;
    public float fValue;
    public uint fov = 35;
    public bool haveConfig;
    public readonly CameraSceneCfg m_cmrCfg;

    public const float mStopDistance = 0.001f;
    public const float mFastDistanceMin = 2f;
    public const float mFastDistanceMax = 5f;
    public const float POS_RESET_TIME = 3f;
    public const int NORMAL_SCALE = 100;
    public const int FAST_SCALE = 300;

    public InertiaCamera(Camera? camera) : base(camera)
    {
        CameraType = enumCamera.Inertial;
        m_cmrCfg = new CameraSceneCfg(this);
    }

    public override void Initialize(GameObject? cameraObject)
    {
        base.Initialize(cameraObject);
        if (m_followedTransform != null) m_lastOjbectPos = m_followedTransform.position;
        CameraHight = StartHight;
        if (OwnerObj != null)
        {
            OwnerObj.transform.localPosition = Vector3.Zero;
            OwnerObj.transform.localEulerAngles = Vector3.Zero;
        }
    }

    public void ReInitCameraHigh() => CameraHight = StartHight;

    public override void LateUpdate()
    {
        if (m_bForceFollow) base.LateUpdate();
        else InertiaUpdate();
    }

    public bool ForceFollow
    {
        get => m_bForceFollow;
        set
        {
            m_bForceFollow = value;
            if (m_followedTransform != null) m_lastOjbectPos = m_followedTransform.position;
            m_curPos = m_lastOjbectPos;
        }
    }

    public float Speed => m_followActor != null ? m_followActor.CurSpeed * CURRENT_SCALE * 0.01f : 3.64f;

    public void LoadCameraConfig()
    {
        var cfg = CameraSceneCfg.getCameraSceneCfg();
        cfg.InitCameraConfig();
        CameraHight = StartHight;
        m_followObjHalfHeight = 0.85f;
        fov = cfg.config?.fov ?? 35;
    }

    void InertiaUpdate()
    {
        if (!IsInvalid())
        {
            m_nFrame = -1;
            return;
        }
        var followed = m_followedTransform!.position;
        if (m_nFrame++ == -1)
        {
            m_lastOjbectPos = m_curPos = followed;
            haveConfig = m_cmrCfg.Init();
            if (!haveConfig)
            {
                LoadCameraConfig();
                if (m_camera != null) m_camera.fieldOfView = fov;
            }
        }
        fValue = Vector3.Distance(m_lastOjbectPos, followed);
        e = fValue < mStopDistance ? EnumMotionState.eStop : EnumMotionState.eMove;
        SetCurMotionState(e);
        m_lastOjbectPos = followed;
        CaculateRealTimeSpeed();
        UpdateTargetPos();
        m_cmrCfg.CalcByPos(m_curPos);
        SceneLoad.QTree.Instance.update(0f, m_curPos);
        vTmp = m_curPos + CameraHight + sceneDetlaPosAdjust;
        vTmp2 = m_curPos + new Vector3(0f, m_followObjHalfHeight, 0f);
        var root = m_cameraRoot != null ? m_cameraRoot.transform : null;
        var camTr = OwnerObj!.transform;
        if (root != null) root.localPosition = vTmp;
        camTr.localPosition = m_detlaPos;
        if (root != null && m_detlaPos == Vector3.Zero && m_detlaAngles == Vector3.Zero) root.LookAt(vTmp2);
        camTr.localEulerAngles = m_detlaAngles;
        m_detlaPos = Vector3.Zero;
        m_detlaAngles = Vector3.Zero;
    }

    public void SetCurMotionState(EnumMotionState state)
    {
        if (state == m_eMotionState) return;
        m_eMotionState = state;
        m_fStartTime = Time.time;
        if (state == EnumMotionState.eMove)
        {
            if (!m_bDelayStop && m_followedTransform != null) m_curPos = m_followedTransform.position;
            m_curDir = Vector3.Zero;
        }
        else if (state == EnumMotionState.eStop)
        {
            if (m_followedTransform != null) m_targetPos = m_followedTransform.position;
            m_bDelayStop = true;
        }
    }

    public void CaculateRealTimeSpeed()
    {
        if (m_followedTransform == null) return;
        var p = m_followedTransform.position;
        if (realTimeSpeed < 0f)
        {
            lastTargetPos = currTargetPos = p;
            realTimeSpeed = Speed;
            return;
        }
        currTargetPos = p;
        realTimeSpeed = Vector3.Distance(currTargetPos, lastTargetPos) / MathF.Max(Time.deltaTime, 0.0004f);
        lastTargetPos = currTargetPos;
    }

    public void UpdateTargetPos()
    {
        if (m_followedTransform == null) return;
        var followed = m_followedTransform.position;
        if (m_eMotionState == EnumMotionState.eMove)
        {
            fValue = Vector3.Distance(m_curPos, followed);
            if (fValue < 0.5f)
            {
                m_curDir = Vector3.Zero;
                m_fStartTime = Time.time;
                return;
            }
            ResetDirect();
            if (fValue > mFastDistance)
            {
                mFastDistance = mFastDistanceMin;
                CURRENT_SCALE = FAST_SCALE;
            }
            else
            {
                mFastDistance = mFastDistanceMax;
                CURRENT_SCALE = NORMAL_SCALE;
            }
            m_curPos += m_curDir * Time.deltaTime * realTimeSpeed;
        }
        else if (m_eMotionState == EnumMotionState.eStop && m_bDelayStop)
        {
            float t = Time.time - m_fStartTime;
            if (t > POS_RESET_TIME)
            {
                m_bDelayStop = false;
                t = POS_RESET_TIME;
            }
            m_curPos += (followed - m_curPos) * Math.Clamp(t / POS_RESET_TIME, 0f, 1f);
        }
    }

    public void ResetDirect()
    {
        if (m_followedTransform == null) return;
        m_targetPos = m_followedTransform.position;
        var d = m_targetPos - m_curPos;
        m_curDir = d == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(d);
    }

    public void ResetInertiaCameraPostion()
    {
        if (m_cameraRoot == null || m_followedTransform == null) return;
        m_cameraRoot.transform.localPosition = m_followedTransform.position + CameraHight;
        m_nFrame = -1;
    }

    public float GetEclipeTime() => Time.time - m_fStartTime;
}
