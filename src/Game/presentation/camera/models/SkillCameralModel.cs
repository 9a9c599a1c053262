/*
 * Runs skill-driven camera changes on top of the base camera model. A StartChange method takes the
 * camera if it can, notes the begin values and marks its kind as running; UpdateModel then works
 * out the value for the current time each frame until the change ends or is force-ended. Distance
 * and pitch keep their state in fields here and their running mark in a flag array, while the
 * other kinds ask their variety object. Endings here go through TryExit, which gives the camera
 * back once no kind runs. Initialize has to come before a start, since it builds the flags and the
 * varieties.
 */
using Engine;
using Framework;

/// <summary>
/// How skills shape the world camera: timed changes of distance and pitch kept here, and of field of view, look
/// point and stepped distance kept by the varieties. It takes the camera on the first start it accepts and gives it
/// back as soon as nothing runs.
/// </summary>
public class SkillCameralModel : ICameraModel
{
    public enum ISkillCameralType
    {
        Distance = 0,
        PitchAngle = 1,
        Fov = 2,
        LookPoint = 3,
        DistanceArray = 4,
        /// <summary>
        /// Length of the flag array made in Initialize, so it has to stay one above the highest
        /// kind; SetCameraTypeIsRunning silently ignores a kind beyond it.
        /// </summary>
        Max = 5,
    }

    const float PitchSpeed = 15f;

    /// <summary>
    /// Holds 1 for a running kind and 0 otherwise, indexed by ISkillCameralType. The changes kept
    /// in this class use the Distance and PitchAngle slots. It is null before Initialize and after
    /// UnInitialize, which the queries read as no flag set.
    /// </summary>
    public uint[]? m_skillTypeIsRunningArry;

    /// <summary>
    /// m_distanceRevert doubles as a marker: 0 means there is no distance to take back.
    /// OnHeroSkillExit relies on that, so each ending of the change resets it.
    /// </summary>
    public float m_distanceRevert, m_distanceTarget, m_distanceStartTime, m_distanceDruaTime;
    public float m_pitchAngleRevert, m_pitchAngleTarget, m_pitchAngleStartTime;
    public float m_pitchAngleEnterTime, m_pitchAngleDruaTime, m_pitchAngleEndTime;

    public readonly Dictionary<ISkillCameralType, ISkillCameraVariety> m_skillCameraVariety = new();

    /// <summary>
    /// Kept in a field so that the delegate registered in Initialize is the same one handed back in
    /// UnInitialize.
    /// </summary>
    readonly Callback _onHeroSkillExit;

    public SkillCameralModel()
    {
        m_cameraModelType = ICameraModelType.Skill;
        _onHeroSkillExit = OnHeroSkillExit;
    }

    // ---- life cycle ----

    public override void Initialize(BaseCamera? obj)
    {
        base.Initialize(obj);
        m_cameraModelType = ICameraModelType.Skill;
        Messenger.AddListener(MSG_DEFINE.MSG_HERO_SKILL_EXIT, _onHeroSkillExit);
        m_skillTypeIsRunningArry = new uint[(int)ISkillCameralType.Max];
        m_skillCameraVariety.Clear();
        m_skillCameraVariety[ISkillCameralType.Fov] = new FovSkillCameraVariety();
        m_skillCameraVariety[ISkillCameralType.LookPoint] = new LookPointSkillCameraVariety();
        m_skillCameraVariety[ISkillCameralType.DistanceArray] = new DisSkillCameraVariety();
        foreach (var v in m_skillCameraVariety.Values)
        {
            v.InitCamera(m_camera);
            v.Init();
        }
    }

    public override void UnInitialize()
    {
        base.UnInitialize();
        Messenger.RemoveListener(MSG_DEFINE.MSG_HERO_SKILL_EXIT, _onHeroSkillExit);
        // With the array gone and the varieties cleared below, late calls find no kind running and
        // SetCameraTypeIsRunning does nothing.
        m_skillTypeIsRunningArry = null;
        foreach (var v in m_skillCameraVariety.Values) v.UnInit();
        m_skillCameraVariety.Clear();
    }

    // never asks for the camera by itself: only a start does
    public override void Update() { }

    public override void ExitModel()
    {
        foreach (var v in m_skillCameraVariety.Values) v.UnInit();
        base.ExitModel();
    }

    public override void UpdateModel()
    {
        UpdateDistance();
        UpdatePitch();
        foreach (var v in m_skillCameraVariety.Values)
        {
            v.Update();
            // Catches a variety that finished by itself in its Update. The second check is needed
            // because a finished look point must not release the camera while, say, a pitch change
            // still runs.
            if (!v.IsRunning && !CheckHadCameraTypeIsRunning()) TryExitAdditionalModel();
        }
    }

    static float Now => Time.time;

    /// <summary>
    /// A camera already held counts as taken, so several kinds can run side by side. On false the
    /// start returns before it writes any state.
    /// </summary>
    bool TakeCamera() => m_IsRunning || TryRunAdditionalModel();

    // ---- distance ----

    public void StartChangeDistance(float targetDistance, float druaTime)
    {
        if (!TakeCamera() || m_camera == null) return;
        // This is both where the interpolation begins and what a skill exit restores. A second
        // start while one runs replaces it with the camera's distance at that moment.
        m_distanceRevert = m_camera.distance;
        m_distanceStartTime = Now;
        m_distanceDruaTime = druaTime;
        m_distanceTarget = targetDistance;
        SetCameraTypeIsRunning(ISkillCameralType.Distance, true);
    }

    public void ForceEndChangeDistance(bool isForceFinish)
    {
        if (!m_IsRunning || !CheckCameraTypeIsRunning(ISkillCameralType.Distance)) return;
        // Finishing jumps to the target; otherwise the distance stays where the last update left
        // it, since nothing here goes back to the begin value.
        if (isForceFinish) m_camera?.SetSkillCameraDistance(m_distanceTarget);
        SetCameraTypeIsRunning(ISkillCameralType.Distance, false);
        m_distanceRevert = 0f;
        TryExit();
    }

    public void UpdateDistance()
    {
        if (!CheckCameraTypeIsRunning(ISkillCameralType.Distance) || m_camera == null) return;
        // a length of 0 or less is instant
        float f = m_distanceDruaTime > 0f ? (Now - m_distanceStartTime) / m_distanceDruaTime : 1f;
        if (f < 1f)
        {
            // Linear from begin to target: from 10 to 6 in 2 seconds, half a second in gives f =
            // 0.25 and 10 + 0.25 * (6 - 10) = 9.
            m_camera.SetSkillCameraDistance(m_distanceRevert + f * (m_distanceTarget - m_distanceRevert));
            return;
        }
        // Writes the target itself, as a frame rarely lands on f = 1 exactly. The distance then
        // stays there: with the revert value cleared, a later skill exit does not undo it.
        m_camera.SetSkillCameraDistance(m_distanceTarget);
        SetCameraTypeIsRunning(ISkillCameralType.Distance, false);
        m_distanceRevert = 0f;
        TryExit();
    }

    // ---- pitch ----

    public void StartChangePitchAngle(float targetPitchAngle, float enterTime, float druaTime, float exitTime)
    {
        if (!TakeCamera() || m_camera == null) return;
        m_pitchAngleEnterTime = enterTime;
        m_pitchAngleDruaTime = druaTime;
        m_pitchAngleEndTime = exitTime;
        m_pitchAngleStartTime = Now;
        m_pitchAngleTarget = targetPitchAngle;
        m_pitchAngleRevert = m_camera.pitchAngle;
        SetCameraTypeIsRunning(ISkillCameralType.PitchAngle, true);
    }

    public void ForceEndChangePitchAngle()
    {
        if (!m_IsRunning || !CheckCameraTypeIsRunning(ISkillCameralType.PitchAngle) || m_camera == null) return;
        m_camera.MoveToTarget(m_pitchAngleRevert, m_camera.yawAngle, PitchSpeed);
        EndPitch();
    }

    /// <summary>
    /// Common ending of the pitch change. It does not move the camera, so the caller decides where
    /// the pitch is left and must use m_pitchAngleRevert before this zeroes it.
    /// </summary>
    void EndPitch()
    {
        SetCameraTypeIsRunning(ISkillCameralType.PitchAngle, false);
        m_pitchAngleRevert = 0f;
        TryExit();
    }

    public void UpdatePitch()
    {
        if (!CheckCameraTypeIsRunning(ISkillCameralType.PitchAngle) || m_camera == null) return;
        var cam = m_camera;
        // the player's handling ends the change where the player puts the pitch
        if (cam.CheckIsInterruptLockNoProtectTime())
        {
            EndPitch();
            return;
        }
        // The elapsed time picks the phase: ramp in, hold, ramp out, done. From pitch 20 to 40
        // with times 1, 2 and 1, t = 0.5 gives 20 + 0.5 * 20 / 1 = 30, t = 2 holds 40, t = 3.5
        // gives 40 + 0.5 * (20 - 40) / 1 = 30, and past 4 the pitch is sent back to 20 and the
        // change ends.
        float t = Now - m_pitchAngleStartTime;
        float e = m_pitchAngleEnterTime, d = m_pitchAngleDruaTime, x = m_pitchAngleEndTime;
        float revert = m_pitchAngleRevert, target = m_pitchAngleTarget;
        // phases of 0 or less are skipped rather than divided by
        if (e > 0f && t <= e) cam.MoveToTarget(revert + t * (target - revert) / e, cam.yawAngle, PitchSpeed);
        else if (t <= Math.Max(e, 0f) + Math.Max(d, 0f)) cam.MoveToTarget(target, cam.yawAngle, PitchSpeed);
        else if (x > 0f && t <= Math.Max(e, 0f) + Math.Max(d, 0f) + x)
            cam.MoveToTarget(target + (t - Math.Max(e, 0f) - Math.Max(d, 0f)) * (revert - target) / x, cam.yawAngle, PitchSpeed);
        else
        {
            cam.MoveToTarget(revert, cam.yawAngle, PitchSpeed);
            EndPitch();
        }
    }

    // ---- field of view, look point, stepped distance ----

    public void StartChangeFov(uint id, float[]? targetFov, float[]? druaTime)
    {
        if (!TakeCamera()) return;
        if (targetFov is not { Length: > 0 } || druaTime is not { Length: > 0 }) return;
        GetCameraVarietyByType<FovSkillCameraVariety>(ISkillCameralType.Fov)?.StartChangeFov(id, targetFov, druaTime);
    }

    public void ForceEndChangeFov(uint id)
    {
        if (!m_IsRunning || !CheckCameraTypeIsRunning(ISkillCameralType.Fov)) return;
        m_camera?.SetOverTempFieldOfView();
        GetCameraVarietyByType<FovSkillCameraVariety>(ISkillCameralType.Fov)?.ForceEndChangeFov(id);
    }

    public void StartChangeLookPoint(string? animationName, float druaTime)
    {
        if (!TakeCamera()) return;
        if (string.IsNullOrEmpty(animationName)) return;
        GetCameraVarietyByType<LookPointSkillCameraVariety>(ISkillCameralType.LookPoint)?.StartChangeLookPoint(animationName, druaTime);
    }

    public void ForceEndChangeLookPoint()
    {
        if (!m_IsRunning || !CheckCameraTypeIsRunning(ISkillCameralType.LookPoint)) return;
        GetCameraVarietyByType<LookPointSkillCameraVariety>(ISkillCameralType.LookPoint)?.ForceEndChangeLookPoint();
    }

    public void StartChangeDisArray(uint id, float[]? targetDis, float[]? druaTime)
    {
        if (!TakeCamera()) return;
        if (targetDis is not { Length: > 0 } || druaTime is not { Length: > 0 }) return;
        GetCameraVarietyByType<DisSkillCameraVariety>(ISkillCameralType.DistanceArray)?.StartChangeDis(id, targetDis, druaTime);
    }

    public void ForceEndChangeDisArray(uint id)
    {
        if (!m_IsRunning || !CheckCameraTypeIsRunning(ISkillCameralType.DistanceArray)) return;
        GetCameraVarietyByType<DisSkillCameraVariety>(ISkillCameralType.DistanceArray)?.ForceEndChangeDis(id);
    }

    /// <summary>Stops every change: the pitch snaps back, the distance stays at its target.</summary>
    public void ForceExit()
    {
        if (!m_IsRunning || m_camera == null) return;
        foreach (var v in m_skillCameraVariety.Values) v.ForceExit();
        if (CheckCameraTypeIsRunning(ISkillCameralType.PitchAngle))
        {
            m_camera.MoveToTargetForce(m_pitchAngleRevert, m_camera.yawAngle);
            SetCameraTypeIsRunning(ISkillCameralType.PitchAngle, false);
            m_pitchAngleRevert = 0f;
        }
        if (CheckCameraTypeIsRunning(ISkillCameralType.Distance))
        {
            m_camera.SetSkillCameraDistance(m_distanceTarget);
            SetCameraTypeIsRunning(ISkillCameralType.Distance, false);
            m_distanceRevert = 0f;
        }
        // Both flags are lowered directly above rather than through EndPitch, so the release check
        // runs once, after everything has stopped.
        TryExit();
    }

    /// <summary>The hero's skill ended: a distance change still running is taken back.</summary>
    public void OnHeroSkillExit()
    {
        // Non-zero means a change is in progress. One from 10 to 6 caught at 9 goes back to 10;
        // one that already reached 6 has a revert value of 0 and stays at 6.
        if (m_distanceRevert != 0f)
        {
            m_camera?.SetSkillCameraDistance(m_distanceRevert);
            m_distanceRevert = 0f;
            SetCameraTypeIsRunning(ISkillCameralType.Distance, false);
        }
        TryExit();
    }

    // ---- queries ----

    public bool CheckCameraTypeIsRunning(ISkillCameralType type)
    {
        // For the kinds that have a variety, its own state is the answer. Distance and PitchAngle
        // have none and fall through to the flag array.
        if (m_skillCameraVariety.TryGetValue(type, out var v)) return v.IsRunning;
        var arr = m_skillTypeIsRunningArry;
        // The cast to uint turns a negative value into a huge one, so a single comparison rejects
        // both ends of the range.
        return arr != null && (uint)type < (uint)arr.Length && arr[(int)type] == 1;
    }

    public bool CheckHadCameraTypeIsRunning()
    {
        foreach (var v in m_skillCameraVariety.Values)
            if (v.IsRunning) return true;
        var arr = m_skillTypeIsRunningArry;
        if (arr == null) return false;
        foreach (var flag in arr)
            if (flag == 1) return true;
        return false;
    }

    public void SetCameraTypeIsRunning(ISkillCameralType type, bool value)
    {
        var arr = m_skillTypeIsRunningArry;
        if (arr != null && (uint)type < (uint)arr.Length) arr[(int)type] = value ? 1u : 0u;
    }

    public void TryExit()
    {
        if (!CheckHadCameraTypeIsRunning()) TryExitAdditionalModel();
    }

    /// <summary>
    /// An absent kind, or a variety of another class, gives null; the callers' ?. then turns the
    /// request into no action.
    /// </summary>
    public T? GetCameraVarietyByType<T>(ISkillCameralType type) where T : ISkillCameraVariety
        => m_skillCameraVariety.TryGetValue(type, out var v) ? v as T : null;
}
