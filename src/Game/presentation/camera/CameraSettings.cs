/*
 * Copies the current map's table rows into one cameraConfig, and separately moves an inertia
 * camera between the offsets of areas placed in the scene. The two jobs share a class but not
 * their data: the first needs only InitCameraConfig, the second needs an owner camera, then Init,
 * then repeated CalcByPos calls. CalcByPos asks each CameraSceneInfo whether it contains the
 * position and hands the match to SetCmrParam, which starts a blend that later CalcByPos calls
 * carry out.
 */
using dataconfig;
using Engine;
using Framework;

/// <summary>The world cameras' settings for the current map, filled from the two camera tables.</summary>
public sealed class cameraConfig
{
    public uint id { get; set; }
    public uint fov { get; set; }
    public uint fovLock { get; set; }
    public uint battleToDistance { get; set; }
    public int pitchAngleLock { get; set; }
    public int yawAngleLock { get; set; }
    public uint distanceLock { get; set; }
    public uint isSmoothChange { get; set; }
    public string? postProcessProfile { get; set; }
    public int autoMoveRePitchAngle { get; set; }
    public uint autoMoveToDistance { get; set; }
    public int fightRePitchAngle { get; set; }
    public uint autoMoveDelay { get; set; }
    public uint autoMoveDurationTime { get; set; }
    public uint autoMoveSpeed { get; set; }
    public uint autoMoveSpeed3D { get; set; }
    public int autoMoveAngle { get; set; }
    public uint autoMoveHeartbeat { get; set; }
    public uint targetFocusType { get; set; }
    public uint horizontalFocusAngle { get; set; }
    public int minPitchAngle { get; set; }
    public int maxPitchAngle { get; set; }
    public int fixationPointDeviation { get; set; }
    public int fixationPointDeviationLock { get; set; }
    public uint focusSpeed { get; set; }
    public uint minDistance { get; set; }
    public float countDown { get; set; }
    public float zoomSpeed { get; set; }
    public uint maxDistance { get; set; }
    public uint isUseFeature { get; set; }
    public uint isNeedTs { get; set; }
    public uint isAutoMoveReYawAngle { get; set; }
    public uint autoFocusAngle { get; set; }
    public uint noAutoFocusDistance { get; set; }
    public UInt32Array noAutoFocusCameraParam { get; set; }
    public uint autoFocusHorizontalAngle { get; set; }
    public uint AutoFocusSpeed { get; set; }
    public bool needChange { get; set; }
    /// <summary>
    /// Four entries in the order preset 1, 2, 3 and Sp; the yaw and distance arrays use the same
    /// order, so one index selects a matching set.
    /// </summary>
    public int[]? pitchAngleArray { get; set; }
    public int[]? yawAngleArray { get; set; }
    public uint[]? distanceArray { get; set; }
    public uint autoFastMoveToDistance { get; set; }
    public int autoFastMoveRePitchAngle { get; set; }
}

/// <summary>
/// Loads the current map's camera settings (the shared instance) and, for an inertia camera, tracks the scene's
/// camera areas under "SceneCameraCfg", blending the camera's offset to the area it stands in.
/// </summary>
public sealed class CameraSceneCfg
{
    public const string m_strSceCmrRoot = "SceneCameraCfg";
    public const float UPDATE_TIME_GLAP = 0.25f;
    const float LerpSeconds = 1.5f;

    public GameObject? m_sceneCameraRoot;
    public CameraSceneInfo[]? m_infoGrp;
    public int m_curIndex = -1;
    public int m_mainIndex = -1;
    public float m_beginTime;
    public bool m_bLerp;
    public Vector3 m_from, m_to;
    public float m_beginLerpTime;
    /// <summary>
    /// Null on the shared instance, which can hold settings but never applies an area, because
    /// SetCmrParam returns without an owner.
    /// </summary>
    public InertiaCamera? m_Owner;
    static CameraSceneCfg? _instance;
    public uint defaultConfigID = 1;
    public cameraConfig? config;

    public CameraSceneCfg() { }

    public CameraSceneCfg(InertiaCamera? owner) => m_Owner = owner;

    public static CameraSceneCfg getCameraSceneCfg() => _instance ??= new CameraSceneCfg();

    internal static void ResetForTests() => _instance = null;

    public void InitCameraConfig()
    {
        // Without a data centre or its tables, the earlier settings stay as they are, and config
        // stays null if nothing was loaded before.
        var store = GameKernel.GetDataCenter()?.GetResBinData();
        if (store != null) InitCameraConfig(store);
    }

    internal void InitCameraConfig(NS_DataCenter.IResBinData store)
    {
        uint mapId = PresentationHooks.LuaMap.GetCurMapID();
        bool yaw = CanChangeYawAngle();
        var (r, v) = CameraRules.RowsForMap(mapId, defaultConfigID, store);
        // The same object is refilled on each load, so code that kept a reference sees the new
        // map's values. A new field has to be assigned below, or it keeps the previous map's
        // value.
        var c = config ??= new cameraConfig();
        c.pitchAngleArray = new[] { Preset(r.pitchAnglePre1), Preset(r.pitchAnglePre2), Preset(r.pitchAnglePre3), Preset(r.pitchAnglePreSp) };
        c.yawAngleArray = new[] { Preset(r.yawAnglePre1), Preset(r.yawAnglePre2), Preset(r.yawAnglePre3), Preset(r.yawAnglePreSp) };
        c.distanceArray = new[] { PresetU(r.distancePre1), PresetU(r.distancePre2), PresetU(r.distancePre3), PresetU(r.distancePreSp) };
        c.autoFastMoveToDistance = r.autoFastMoveToDistance;
        c.autoFastMoveRePitchAngle = r.autoFastMoveRePitchAngle;
        c.pitchAngleLock = Preset(v.pitchAngleLock);
        c.yawAngleLock = Preset(v.yawAngleLock);
        c.distanceLock = PresetU(v.distanceLock);
        c.needChange = yaw;
        c.isAutoMoveReYawAngle = r.isAutoMoveReYawAngle;
        c.autoMoveToDistance = Whole(r.autoMoveToDistance);
        c.minPitchAngle = r.minPitchAngle;
        c.maxPitchAngle = r.maxPitchAngle;
        c.fixationPointDeviation = r.fixationPointDeviation;
        c.fixationPointDeviationLock = v.fixationPointDeviationLock;
        c.fov = r.fov;
        c.fovLock = v.fovLock;
        c.isSmoothChange = r.isSmoothChange;
        c.autoMoveRePitchAngle = r.autoMoveRePitchAngle;
        c.fightRePitchAngle = r.fightRePitchAngle;
        c.battleToDistance = Whole(r.battleToDistance);
        c.autoMoveDelay = r.autoMoveDelay;
        c.autoMoveDurationTime = r.autoMoveDurationTime;
        c.autoMoveHeartbeat = r.autoMoveHeartbeat;
        c.autoMoveSpeed = r.autoMoveSpeed;
        c.autoMoveSpeed3D = r.autoMoveSpeed3D;
        c.autoMoveAngle = r.autoMoveAngle;
        c.targetFocusType = r.targetFocusType;
        c.horizontalFocusAngle = r.horizontalFocusAngle;
        c.focusSpeed = r.focusSpeed;
        c.autoFocusAngle = r.autoFocusAngle;
        c.noAutoFocusDistance = r.noAutoFocusDistance;
        c.noAutoFocusCameraParam = r.noAutoFocusCameraParam;
        c.autoFocusHorizontalAngle = r.autoFocusHorizontalAngle;
        c.AutoFocusSpeed = r.AutoFocusSpeed;
        c.minDistance = Whole(r.minDistance);
        c.maxDistance = Whole(r.maxDistance);
        c.isUseFeature = r.isUseFeature;
        c.isNeedTs = CameraRules.IsNeedTs(r);
        c.id = mapId;
        // The table stores hundredths: 250 becomes 2.5.
        c.countDown = r.countDown * 0.01f;
        c.zoomSpeed = r.zoomSpeed * 0.01f;
    }

    static int Preset(int stored) => CameraRules.Preset(stored);

    static uint Whole(uint stored) => (uint)CameraRules.HundredthsWhole(stored);

    static uint PresetU(uint stored) => (uint)CameraRules.Preset(stored);

    // the scripts' answer, asked only of scripts that name the map; a map without its own rule lets the yaw change
    static bool CanChangeYawAngle()
    {
        var lua = LuaClient.Instance;
        // The look-up only tests that the scripts define the map function; it is never called, so
        // its handle is released straight away.
        if (LuaClient.GetMainState() == null || lua?.FindCallback("map_controller.GetCurMapID") is not { } map) return true;
        map.Release();
        var f = lua.GetFunction("map_image_controller.CanChangeYawAngleWhenResetCamera", false);
        if (f == null) return true;
        object?[]? r;
        try
        {
            r = f.Call();
        }
        finally
        {
            // each look-up holds the function in the scripts' registry until it is let go
            f.Callback.Release();
        }
        // Only an explicit false forbids the change; no result, or one that is not a bool, counts
        // as permission.
        return r is not { Length: > 0 } || r[0] is not bool b || b;
    }

    public bool Init()
    {
        m_infoGrp = null;
        // Forgetting the current index makes the first match after a reload apply even if it has
        // the same number as the old area.
        m_curIndex = -1;
        m_mainIndex = -1;
        m_sceneCameraRoot = GameObject.Find(m_strSceCmrRoot);
        if (m_sceneCameraRoot == null) return false;
        m_infoGrp = m_sceneCameraRoot.GetComponentsInChildren<CameraSceneInfo>(true);
        // If several areas are marked main, the last one in the array wins. Inactive areas are
        // collected as well.
        for (int i = 0; i < m_infoGrp.Length; i++)
            if (m_infoGrp[i].MainCamera) m_mainIndex = i;
        return m_infoGrp.Length > 0;
    }

    public void CalcByPos(Vector3 pos)
    {
        var grp = m_infoGrp;
        if (grp == null) return;
        float now = Time.time;
        // The blend advances on every call, ahead of the throttle below, so it stays smooth while
        // areas are searched only every 0.25 s. At 0.75 s, t is 0.5 and the offset is halfway;
        // past 1.5 s, t is set to 1 so that it lands exactly on m_to.
        if (m_Owner != null && m_bLerp)
        {
            float t = (now - m_beginLerpTime) / LerpSeconds;
            if (t > 1f)
            {
                m_bLerp = false;
                t = 1f;
            }
            m_Owner.CameraHight = m_from + (m_to - m_from) * Math.Clamp(t, 0f, 1f);
        }
        if (now < m_beginTime + UPDATE_TIME_GLAP) return;
        m_beginTime = now;
        // Where areas overlap, the first in array order wins, and the search stops there.
        for (int i = 0; i < grp.Length; i++)
        {
            var info = grp[i];
            if (info != null && info.IsInArea(pos))
            {
                SetCmrParam(info, i);
                return;
            }
        }
        // Outside all areas the main setting applies; if none is marked, the camera keeps the last
        // area's setting.
        if (m_mainIndex >= 0 && m_mainIndex < grp.Length) SetCmrParam(grp[m_mainIndex], m_mainIndex);
    }

    public void SetCmrParam(CameraSceneInfo? csInfo, int index)
    {
        // Staying in the same area must not restart the blend, since this is reached on every
        // search.
        if (index == m_curIndex || csInfo == null || m_Owner == null) return;
        m_curIndex = index;
        var cam = m_Owner.m_camera;
        if (cam != null)
        {
            // The field of view changes at once; only the offset is blended.
            cam.fieldOfView = csInfo.fiewOfCamera;
            cam.transform.localPosition = Vector3.Zero;
        }
        m_bLerp = true;
        m_beginLerpTime = Time.time;
        // Starting from the present offset, not the old area's target, avoids a jump when the area
        // changes in mid-blend.
        m_from = m_Owner.CameraHight;
        m_to = csInfo.mCameraPos;
    }
}

/// <summary>
/// One camera area of the scene: an oriented rectangle (scale x along forward, z along right) inside which the
/// inertia camera takes this offset and field of view; or, marked main, the scene's default setting.
/// </summary>
public class CameraSceneInfo : MonoBehaviour
{
    public Vector3 mCameraPos;
    public Vector3 mRotate;
    public float fiewOfCamera = 1.5f;
    public bool MainCamera;
    public Vector3 m_pos, m_veScale;
    public bool m_init;
    public Vector3[] m_vGrp = new Vector3[4];
    public Vector3[] m_edgeGrp = new Vector3[4];

    public bool IsInArea(Vector3 pos)
    {
        // The main entry never matches by position; CalcByPos uses it only as the fallback.
        if (this == null || gameObject == null || MainCamera) return false;
        // The corners are computed on the first query and kept, so moving or scaling the object
        // later has no effect unless m_init is cleared.
        if (!m_init)
        {
            var t = transform;
            m_pos = t.position;
            m_veScale = t.localScale;
            var f = t.forward * (m_veScale.X / 2f);
            var r = t.right * (m_veScale.Z / 2f);
            // The corners must run round the rectangle in order, because each edge is the step to
            // the next corner; another order would make some edges diagonals.
            m_vGrp[0] = m_pos - f - r;
            m_vGrp[1] = m_pos - f + r;
            m_vGrp[2] = m_pos + f + r;
            m_vGrp[3] = m_pos + f - r;
            for (int k = 0; k < 4; k++) m_edgeGrp[k] = m_vGrp[(k + 1) % 4] - m_vGrp[k];
            m_init = true;
        }
        int sum = 0;
        // Each edge gives one bound: the point must not lie behind the edge's start. With scale x
        // 4 and z 2, centred on the origin and unrotated, (0.5, 0, 1) gives 3, 12, 1 and 4, so the
        // sum is 4 and it is inside. (1.5, 0, 1) fails the third edge with -1, so the sum is 2 and
        // it is outside. A point exactly on the border gives 0 and counts as inside.
        for (int k = 0; k < 4; k++) sum += Vector3.Dot(pos - m_vGrp[k], m_edgeGrp[k]) < 0f ? -1 : 1;
        return sum == 4 || sum == -4;
    }
}
