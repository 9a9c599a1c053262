/*
 * Keeps the hero between the camera and a locked target by stepping through a small state machine.
 * While the model is not running, Update asks for the camera as soon as locking is possible; once
 * it runs, UpdateModel steps from Null to Enter, which turns the camera, and on to Runing, which
 * only corrects. Player input leads to Pause and from there back to Enter. When locking is no
 * longer possible, Exit requests the stored pitch and distance and gives the camera up. Both
 * updates first copy the focus flag and target from the host camera.
 */
using Engine;
using NS_Actor;
using NS_DataCenter;

/// <summary>
/// The enemy lock: while locking is wanted and a target is set, the camera looks past the hero at the target,
/// corrects only when the target leaves a cone, gives way while the player handles the camera, and goes back to the
/// pose from before when locking ends.
/// </summary>
public class EnemyLockCameraModel : ICameraModel
{
    public enum EnemyLockCameraState
    {
        Null = 0,
        Enter = 1,
        Runing = 2,
        Pause = 3,
        Exit = 4,
    }

    public const uint PitchAngleId = 1604394, DistanceId = 1604396, AngleSpeedId = 1604398;
    public const uint DistanceMinId = 1604400, HorizontalAngleMaxId = 1604401, PauseTimeId = 1604402;

    public EnemyLockCameraState m_curState = EnemyLockCameraState.Null;
    public IActor? m_lockTarget;
    public bool isTargetFocus;

    public float m_pitchAngle, m_distance, m_angleSpeed, m_distanceMin, m_horizontalAngleMax, m_pauseTime;
    /// <summary>
    /// Results of CalculationPitchAngle and CalculationDistance, kept between frames;
    /// CheckIsEnterOver relies on the angle from the step before.
    /// </summary>
    public float m_curLockAngle, m_curHorizontalAngle, m_curHorizontalUpdateAngle, m_curDistance;
    public float m_RevertPitchAngle, m_RevertDistance, m_RevertDefaultDistance;
    public float m_enterTime, m_pausingTime;

    public EnemyLockCameraModel() => m_cameraModelType = ICameraModelType.EnemyLock;

    public override void Initialize(BaseCamera? obj)
    {
        base.Initialize(obj);
        m_cameraModelType = ICameraModelType.EnemyLock;
        InitConfigData();
        m_curState = EnemyLockCameraState.Null;
    }

    public override void UnInitialize()
    {
        base.UnInitialize();
        m_curState = EnemyLockCameraState.Null;
    }

    /// <summary>A global constant's whole value; 0 without the row.</summary>
    internal static float GlobalValue(uint id)
    {
        // A missing row reads as 0, so callers cannot tell it from a row that holds 0.
        var row = ConfigUtils.GetGlobalConfig(id);
        return row.Invalid() ? 0f : row.GlobalValue;
    }

    public void InitConfigData()
    {
        m_pitchAngle = GlobalValue(PitchAngleId);
        m_distance = GlobalValue(DistanceId);
        // The constants are whole numbers, so finer values are stored scaled: 300 for the least
        // distance becomes 3, and 500 for the pause becomes 0.5 seconds. The pitch, distance and
        // cone angle are used as stored.
        m_angleSpeed = GlobalValue(AngleSpeedId) / 10f;
        m_distanceMin = GlobalValue(DistanceMinId) / 100f;
        m_horizontalAngleMax = GlobalValue(HorizontalAngleMaxId);
        m_pauseTime = GlobalValue(PauseTimeId) / 1000f;
    }

    void CopyFromHost()
    {
        if (m_camera == null) return;
        isTargetFocus = m_camera.isTargetFocus;
        m_lockTarget = m_camera.FocusTarget;
    }

    public override void Update()
    {
        // While the model runs, UpdateModel does the copying and the checks instead.
        if (m_IsRunning) return;
        CopyFromHost();
        // a lock suspended under a skill camera and no longer wanted is not exited here: it keeps its state
        if (CheckIsCanLockMode()) TryRunAdditionalModel();
    }

    public override void EnterModel()
    {
        base.EnterModel();
        // a lock that a skill camera only suspended goes on where it was
        if (m_curState is EnemyLockCameraState.Enter or EnemyLockCameraState.Runing) return;
        // Other states, Pause included, start over from Null, so the next UpdateModel enters the
        // lock afresh.
        m_curState = EnemyLockCameraState.Null;
        if (m_camera == null) return;
        m_camera.breakChangeCameraPreMode = true;
        m_camera.distanceDefault = m_distance;
    }

    public override void ExitModel()
    {
        base.ExitModel();
        m_curState = EnemyLockCameraState.Null;
        if (m_camera == null) return;
        m_camera.breakChangeCameraPreMode = false;
        m_camera.distanceDefault = m_RevertDefaultDistance;
    }

    public override void UpdateModel()
    {
        CopyFromHost();
        // Null has nothing to undo and Exit is already on its way out. From the other states the
        // switch runs UpdateExit in this same call.
        if (!CheckIsCanLockMode() && m_curState is not (EnemyLockCameraState.Null or EnemyLockCameraState.Exit))
            ChangeState(EnemyLockCameraState.Exit);
        switch (m_curState)
        {
            case EnemyLockCameraState.Null: UpdateNull(); break;
            case EnemyLockCameraState.Enter: UpdateEnter(); break;
            case EnemyLockCameraState.Runing: UpdateRuning(); break;
            case EnemyLockCameraState.Pause: UpdatePause(); break;
            case EnemyLockCameraState.Exit: UpdateExit(); break;
        }
    }

    public void ChangeState(EnemyLockCameraState next)
    {
        // Tests the state being left, so it has to stand before the assignment below.
        if (m_curState == EnemyLockCameraState.Enter && m_camera?.cameraInput != null) m_camera.cameraInput.interruptCameraInput = false;
        m_curState = next;
        if (next == EnemyLockCameraState.Pause) m_pausingTime = 0f;
        else if (next == EnemyLockCameraState.Enter)
        {
            // Zero marks the first step for UpdateEnter. The pose is stored on each entry, after a
            // pause too, so Exit returns to the pitch and distance held at the latest entry.
            m_enterTime = 0f;
            if (m_camera == null) return;
            m_RevertPitchAngle = m_camera.pitchAngle;
            m_RevertDistance = m_camera.distance;
            m_RevertDefaultDistance = m_camera.distanceDefault;
        }
    }

    void UpdateNull()
    {
        if (CheckIsCanLockMode()) ChangeState(EnemyLockCameraState.Enter);
    }

    void UpdateEnter()
    {
        var cam = m_camera!;
        if (cam.CheckIsInterruptLock()) ChangeState(EnemyLockCameraState.Pause);
        // The first step also starts the slide to the lock distance. It returns before the check
        // for the end, because no yaw has been aimed at yet in this entry. With a delta time of 0
        // the step repeats on the next frame.
        if (m_enterTime == 0f)
        {
            CalculationPitchAngle();
            cam.MoveToFocusTarget(m_pitchAngle, m_curHorizontalAngle, m_angleSpeed);
            cam.SlideToTarget(m_distance);
            cam.distanceDefault = m_distance;
            m_enterTime += Time.deltaTime;
            return;
        }
        m_enterTime += Time.deltaTime;
        // Compared before the angles are calculated anew, so the yaw reached is measured against
        // the one last asked for.
        if (CheckIsEnterOver()) ChangeState(EnemyLockCameraState.Runing);
        else
        {
            CalculationPitchAngle();
            cam.MoveToFocusTarget(m_pitchAngle, m_curHorizontalAngle, m_angleSpeed);
        }
    }

    void UpdateRuning()
    {
        var cam = m_camera!;
        if (cam.CheckIsInterruptLock()) ChangeState(EnemyLockCameraState.Pause);
        CalculationPitchAngle();
        CalculationDistance();
        // Leaves the camera alone while the target is nearer than the least distance or inside the
        // cone. The extra 0.1 keeps it from correcting again right at the edge: with a cone of 30,
        // 30.05 is left and 30.2 is corrected. The move aims at the nearer edge, not the middle.
        if (m_curDistance >= m_distanceMin && m_curLockAngle > m_horizontalAngleMax + 0.1f)
            cam.MoveToFocusTarget(m_pitchAngle, m_curHorizontalUpdateAngle, m_angleSpeed);
    }

    void UpdatePause()
    {
        // Each interruption restarts the count, so the lock resumes only after m_pauseTime without
        // one.
        if (m_camera!.CheckIsInterruptLock()) m_pausingTime = 0f;
        m_pausingTime += Time.deltaTime;
        if (m_pausingTime > m_pauseTime) ChangeState(EnemyLockCameraState.Enter);
    }

    void UpdateExit()
    {
        var cam = m_camera!;
        // Takes a single step: the return of pitch and distance is requested, the yaw stays where
        // it is, and the camera is given up at once.
        cam.MoveToTarget(m_RevertPitchAngle, cam.yawAngle, 1.5f);
        cam.SlideToTarget(m_RevertDistance);
        ChangeState(EnemyLockCameraState.Null);
        TryExitAdditionalModel();
    }

    public bool CheckIsCanLockMode()
    {
        // Judge this by the return value and not the name: IsInvalid has to return true for
        // locking to be possible, along with isYmove and isTargetFocus.
        if (m_camera == null || !m_camera.IsInvalid() || !m_camera.isYmove || !isTargetFocus) return false;
        if (m_lockTarget?.m_transform == null) return false;
        // A check that succeeds also refreshes m_curDistance.
        CalculationDistance();
        return true;
    }

    /// <summary>The horizontal angles toward the target: the lock angle, the yaw behind the hero and the cone's nearer edge.</summary>
    public void CalculationPitchAngle()
    {
        m_curHorizontalAngle = m_curHorizontalUpdateAngle = 0f;
        var cam = m_camera;
        if (cam?.m_followedTransform == null || cam.m_cameraRootTr == null || m_lockTarget == null) return;
        var followed = cam.m_followedTransform.position;
        var view = followed - cam.m_cameraRootTr.position;
        var toTarget = m_lockTarget.GetPosition() - followed;
        // Heights are dropped before the length test, since a camera or target straight above the
        // hero leaves no horizontal direction. In that case both yaw values stay 0.
        view.Y = 0f;
        toTarget.Y = 0f;
        if (view.LengthSquared() < 1e-12f || toTarget.LengthSquared() < 1e-12f) return;
        m_curLockAngle = FullView3DCamera.FlatAngleDeg(view, toTarget);
        m_curHorizontalAngle = FullView3DCamera.FarSideYaw(toTarget);
        float h = m_horizontalAngleMax, yaw = cam.yawAngle;
        // Picks the cone edge that needs the smaller turn; a tie takes the plus side. Ideal yaw
        // 90, cone 30 and camera yaw 40 give edges 120 and 60, and 60 is chosen.
        m_curHorizontalUpdateAngle = cam.GetTwoAngleOffset(yaw, m_curHorizontalAngle + h) <= cam.GetTwoAngleOffset(yaw, m_curHorizontalAngle - h)
            ? m_curHorizontalAngle + h
            : m_curHorizontalAngle - h;
    }

    public void CalculationDistance()
    {
        if (m_camera?.m_followedTransform == null || m_lockTarget == null) return;
        var d = m_camera.m_followedTransform.position - m_lockTarget.GetPosition();
        // Only the horizontal distance counts, so a target high above the hero can still be too
        // near.
        d.Y = 0f;
        m_curDistance = d.Length();
    }

    /// <summary>The camera's yaw has come within 1 of the yaw aimed at in the previous step.</summary>
    public bool CheckIsEnterOver() => m_camera != null && m_camera.GetTwoAngleOffset(m_camera.yawAngle, m_curHorizontalAngle) <= 1f;
}
