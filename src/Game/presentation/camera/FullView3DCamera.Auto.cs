using Engine;
using Framework;
using NS_Actor;
using NS_DataCenter;

/// <summary>
/// The world camera's moves of its own: the fight framing, the swing back behind the hero, the swing toward a far
/// attack target during auto fight and the slide back from very close during auto fight.
/// </summary>
public partial class FullView3DCamera
{
    const float RadToDeg = 57.29578f;
    const float RevertMaxDistance = 4f;

    readonly TimerHandler _onAttackTimer, _onRevertTimer;

    // the fight-exit step's clock; its limit is never configured, so the first step slides back
    float m_outFightTime;
    public float outFightTime;

    // ---- fight state ----

    public void OnSkillStateChange(IActor? actor, EnumActorState state, bool isOn)
    {
        if (state != EnumActorState.eReadyFight || actor == null || !actor.m_IsHero) return;
        if (isFarAwayOnFighting && currCameraType != CameraMode.CameraLock2_5D && isOn && thirdTemp is { isFightState: false })
            EnterFightState();
        if (thirdTemp != null) thirdTemp.isFightState = isOn;
    }

    /// <summary>Pulls the camera out and up to the fight values; never closer, never lower.</summary>
    public void EnterFightState()
    {
        if (!isFarAwayOnFighting || currCameraType == CameraMode.CameraLock2_5D) return;
        if (currCameraType == CameraMode.Camera3D && m_followedTransform != null && fightRePitchAngle != 0f && fightRePitchAngle > pitchAngle)
            MoveToTarget(fightRePitchAngle, targetYawAngle, 3.5f);
        if (theFastDistance != 0f && theFastDistance > distance) SlideToTarget(theFastDistance);
    }

    public void CheckOutFightState()
    {
        if (!isFarAwayOnFighting || currCameraType != CameraMode.Camera3D) return;
        m_outFightTime += Time.deltaTime;
        if (m_outFightTime < outFightTime) return;
        m_outFightTime = 0f;
        SlideToTarget(distanceDefault);
    }

    // ---- swing back behind the hero ----

    public void AutoMovePlayerBack()
    {
        if (!aiMovePlayerAngleBack && !aiMovePlayerDistanceMove && currCameraType == CameraMode.CameraLock2_5D) return;
        isAutoMoving = true;
        autoMoveChecknum = 0;
        autoMoveTargetLeftTime = 0f;
        autoMoveTargetCheckTime = autoMoveTargetEnterDelay;
    }

    public void StopAutoMovePlayerBack() => isAutoMoving = false;

    public void AIMovePlayerBack()
    {
        if (!aiMovePlayerAngleBack || currCameraType == CameraMode.CameraLock2_5D) return;
        MoveToTarget(targetPitchAngle, BehindYaw(), GetAutoMoveBackSpeed());
    }

    public float GetAutoMoveBackSpeed() => Be2_5DCamera() ? autoMoveTargetSpeed : autoMoveTargetSpeed3D;

    public float ChecekAutoMovePitchAngle(float angle) => angle != 0f && angle <= pitchAngle ? angle : pitchAngle;

    public float ChecekAutoMoveDistance(float dis) => dis != 0f && dis <= distance ? dis : distance;

    /// <summary>The per-frame step: a first window right after the request, then a short window every heartbeat.</summary>
    public void AutoMoveTargetBack()
    {
        if (!IsInvalid() || !isXmove || (thirdTemp != null && thirdTemp.isFightState)) return;
        if (!aiMovePlayerAngleBack && !aiMovePlayerDistanceMove) return;
        if (!isAutoMoving) return;
        float dt = Time.deltaTime;
        if (autoMoveTargetCheckTime < 0f)
        {
            autoMoveTargetCheckTime = autoMoveTargetSpace;
            autoMoveTargetLeftTime = autoMoveTargetDuration;
            autoMoveChecknum++;
        }
        else autoMoveTargetCheckTime -= dt;
        if (autoMoveTargetLeftTime <= 0f) return;
        if (autoMoveChecknum <= 1)
        {
            if (aiMovePlayerAngleBack)
            {
                float pitch = ChecekAutoMovePitchAngle(autoMoveRePitchAngle);
                float yaw = isAutoMoveReYawAngle ? BehindYaw() : yawAngle;
                AutoMoveToTarget(pitch, yaw, GetAutoMoveBackSpeed());
            }
            if (aiMovePlayerDistanceMove) SlideToTarget(ChecekAutoMoveDistance(autoMoveToDistance));
        }
        else
        {
            if (!aiMovePlayerAngleBack || (autoMoveRePitchAngle == 0f && !isAutoMoveReYawAngle)) return;
            if (GetDegreeByCameraWatchAndPlayer() >= autoMoveTargetAngle)
            {
                float behind = BehindYaw();
                float a = behind + autoMoveTargetAngle, b = behind - autoMoveTargetAngle;
                float yaw = GetTwoAngleOffset(yawAngle, a) <= GetTwoAngleOffset(yawAngle, b) ? a : b;
                AutoMoveToTarget(targetPitchAngle, yaw, GetAutoMoveBackSpeed());
            }
        }
        autoMoveTargetLeftTime -= dt;
    }

    // ---- swing toward the attack target ----

    public bool CheckAttackCondition()
        => IsInvalid() && isXmove && isAttackMovePlayerBack && noAttackCameraParam.Count > 1
           && heroComp != null && heroComp.IsAutoFight() && !isFingerProtectTime;

    public void OnAttackTargetChange(ulong targetActorID, bool formAI)
    {
        if (!CheckAttackCondition() || targetActorID == _targetActorID || isFingerProtectTime) return;
        StopAttackTargetChangeTimer();
        _targetActorID = targetActorID;
        GlobalTimer.Instance.SetTimer(ConfigUtils.GetGlobalConfig(ConfigUtils.GlobalConfigEnum.AttackDelayTime), _onAttackTimer, 0);
    }

    public void StopAttackTargetChangeTimer()
    {
        _targetActorID = 0;
        GlobalTimer.Instance.RemoveTimer(_onAttackTimer);
    }

    public void OnAttackTargetChangeTimer(float deltaTime)
    {
        InterOnAttackTargetChange();
        StopAttackTargetChangeTimer();
    }

    public void InterOnAttackTargetChange()
    {
        if (!CheckAttackCondition()) return;
        var target = LevelActorMgr.Instance.GetActor(_targetActorID);
        if (target == null || target.GetObject() == null) return;
        if (pitchAngle >= noAttackCameraParam[0] && distance >= noAttackCameraParam[1] * 0.01f) return;
        if (Vector3.Distance(target.GetPosition(), m_followedTransform!.position) < noAttackDistance) return;
        EnterAttackTargetCamera(target);
    }

    public void EnterAttackTargetCamera(IActor target)
    {
        if (m_followedTransform == null || m_cameraRootTr == null) return;
        var view = m_followedTransform.position - m_cameraRootTr.position;
        var toTarget = target.GetPosition() - m_followedTransform.position;
        view.Y = 0f;
        toTarget.Y = 0f;
        if (view.LengthSquared() < 1e-12f || toTarget.LengthSquared() < 1e-12f) return;
        float angle = FlatAngleDeg(view, toTarget);
        if (angle < attackTriggerAngle) return;
        float baseYaw = FarSideYaw(toTarget);
        float a = baseYaw + attackhorizontalAngle, b = baseYaw - attackhorizontalAngle;
        float yaw = GetTwoAngleOffset(yawAngle, a) <= GetTwoAngleOffset(yawAngle, b) ? a : b;
        MoveToAttackTarget(targetPitchAngle, yaw, attackAngleSpeed);
    }

    /// <summary>The angle in degrees between two flat vectors.</summary>
    internal static float FlatAngleDeg(Vector3 a, Vector3 b)
        => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * RadToDeg;

    /// <summary>The yaw that puts the camera on the far side of the hero from a flat direction, looking along it.</summary>
    internal static float FarSideYaw(Vector3 flatDir)
    {
        var n = Vector3.Normalize(flatDir);
        float yaw = MathF.Acos(Math.Clamp(n.X, -1f, 1f)) * RadToDeg;
        if (n.Z < 0f) yaw = -yaw;
        return yaw + 180f;
    }

    // ---- slide back from very close ----

    public override void OnDistanceChange()
    {
        base.OnDistanceChange();
        RefreshRevertDisLogic();
    }

    public override void OnFingerHandleChange()
    {
        base.OnFingerHandleChange();
        RefreshRevertDisLogic();
    }

    public bool CheckRevertCondition()
        => IsInvalid() && !isFingerHandle && distance <= RevertMaxDistance && heroComp != null && heroComp.IsAutoFight();

    public void RefreshRevertDisLogic()
    {
        bool holds = CheckRevertCondition();
        if (holds && !beStartTimer) StartRevertDisTimer();
        else if (!holds && beStartTimer) StopRevertDisTimer();
    }

    public void StartRevertDisTimer()
    {
        StopRevertDisTimer();
        beStartTimer = true;
        GlobalTimer.Instance.SetTimer(ConfigUtils.GetGlobalConfig(ConfigUtils.GlobalConfigEnum.RevertDelayTime), _onRevertTimer, 0);
    }

    public void StopRevertDisTimer()
    {
        beStartTimer = false;
        GlobalTimer.Instance.RemoveTimer(_onRevertTimer);
    }

    public void HandleRevertDisTimer(float deltaTime)
    {
        StopRevertDisTimer();
        if (!CheckRevertCondition()) return;
        var arr = camseraSC?.config?.distanceArray;
        if (arr == null || currPreIndex >= arr.Length) return;
        float d = arr[(int)currPreIndex];
        SlideToTarget(d);
        distanceDefault = d;
    }

    // ---- for the models ----

    public bool CheckIsInterruptLock() => isMoving || isFreshZoom || isFingerHandle || isFingerProtectTime;

    public bool CheckIsInterruptLockNoProtectTime() => isMoving || isFreshZoom || isFingerHandle;

    public void SetFocusTargetCamera(IActor? actor) => FocusTarget = actor;

    public IActor? GetFocusTargetCamera() => FocusTarget;
}
