/*
 * Turns touch gestures and game commands into the pose of an orbit camera, held as pitchAngle,
 * yawAngle and distance. One-finger slides and the MoveTo methods only set targets, which Update
 * eases toward; pinches change the distance at once. Update, reached through LateUpdate, then
 * finds the look-at point, lets the wall check correct the distance and writes the root's
 * transform. It needs Initialize and a followed object first and does nothing without them. The
 * steering kinds have a stop flag each, where true means idle, but share one set of target angles
 * and one speed, so the latest start decides where the camera goes.
 */
using System.Globalization;
using Engine;
using Framework;
using NS_Actor;
using NS_DataCenter;

/// <summary>The framing modes of the world camera.</summary>
public enum CameraMode
{
    Camera3D = 0,
    Camera2_5D = 1,
    CameraCustom2_5D = 2,
    CameraLock2_5D = 3,
}

/// <summary>
/// The orbit camera steered by touch: it stands at look-at + distance × (cos p cos y, sin p, cos p sin y) about its
/// followed object. One-finger slides turn it, pinches move it in and out, and the game steers it to target angles
/// and distances with smoothing. Walls pull it in and occluding scenery fades (the obstruction half of the class).
/// </summary>
public partial class FingerBaseCamera : BaseCamera
{
    /// <summary>
    /// The tolerance for having arrived, used for angles in degrees and for distances alike.
    /// </summary>
    public const float EPSINON = 0.001f;
    const string MSG_DISTANCE_CHANGE = "MSG_DISTANCE_CHANGE";
    const string MSG_ISRESETCAMERA = "MSG_ISRESETCAMERA";
    const string MSG_CHANGE_BODY = "MSG_CHANGE_BODY";

    /// <summary>A remembered pose of one level type.</summary>
    public sealed class CameraTsParam
    {
        public float pitchAngle, distance, yawAngle;

        public CameraTsParam(float pitch, float dis, float yaw)
        {
            pitchAngle = pitch;
            distance = dis;
            yawAngle = yaw;
        }
    }

    /// <summary>
    /// Scales the look-at height: 1.3 while the hero's body is changed, otherwise 1. Being static,
    /// it carries over to the next camera.
    /// </summary>
    public static float heightBit = 1f;

    public CameraMode currCameraType = CameraMode.Camera3D;
    public readonly Dictionary<uint, CameraTsParam> tsDic = new();

    // pose and limits
    public float pitchAngle = 20f, yawAngle = -0.6f;
    public float minPitchAngle = -30f, maxPitchAngle = 70f;
    public float minYawAngle = -360f, maxYawAngle = 360f;
    public bool isSetYawRange;
    public float minBottomPitch = 70f, moveSpeedForward = 0.01f, moveSpeed = 0.25f, r2_5DpitchAngle;
    public bool isNeedForward = true, isEnterFeartureCam = true, isHideHeroLayer;
    public float hideHeroDistance = 1f;
    public bool aiMovePlayerDistanceMove, isAttackMovePlayerBack = true;
    public string machineConfig = "";
    public float addLookAtY = 0.05f, cutYSpeed = 0.203f;
    public uint levelType;
    public CameraSceneCfg? camseraSC;
    public uint currPreIndex;

    // distance
    public float distance = 18f, minDistance = 3f, maxDistance = 18f, relativeDistance = 13f, distanceDefault = 2f;
    public float distanceCustom2_5d = 18f, distanceLock2_5d = 12f, pitchAngleLock2_5d = 18f;
    /// <summary>
    /// targetDistance matters only while isStopSlideToTarDistance is false; SlideToTarget sets both
    /// together.
    /// </summary>
    public float targetDistance;
    public bool isStopSlideToTarDistance = true;
    public float slideSpeed, slideSpeedOther;
    public float zoomSpeed = 0.65f;

    // look-at point
    public Vector3 targetOffset = new(0f, 1.5f, 0f);
    public bool isCanOffsetTarget;
    public float offsetValue = 1f, lookPointOffsetValue, startChangelookPointOffsetDis = 4f;
    public Vector3 bipPos = new(0f, 1.2f, 0f), headPos = new(0f, 1.8f, 0f), unitDistancePos, tempLookAtPos;
    public Transform? centerTransform;
    public float currRideHeight;
    /// <summary>
    /// 1 while the hero rides, otherwise 0; the ride height is added only at 1.
    /// </summary>
    public int computeHeightCount;
    public ActorStateComp? heroComp;
    /// <summary>
    /// When true, the followed object's own movement passes through undamped and only the offset is
    /// smoothed. When false, both are smoothed together.
    /// </summary>
    public bool onlyOffsetSmooth = true;
    public float smoothTime = 0.3f;
    public Vector3 m_velocity, m_lastTargetPos, m_lastLookAtPos;

    // followed object
    public GameObject? m_followedObject, m_followedObjectReal;
    public Transform? m_followedTransform, m_followedTransformReal;

    // programmatic angle steering
    public float targetPitchAngle, targetYawAngle, moveSpeedSmooth = 1.5f;
    /// <summary>
    /// These flags are inverted: true means this kind of steering is idle, and SmootTarget works
    /// while one of them is false.
    /// </summary>
    public bool isStopSmoothTarAngle = true, isStopJoystickMoveToTagAngle = true, isStopAutoMoveToTagAngle = true;
    public bool isStopFocusToTagAngle = true, isStopAttackToTagAngle = true, isStopTiggerInitCameraMove;
    public bool isJoystickMovePlayerBack = true, aiMovePlayerAngleBack, isAutoMoving;
    public float maxRangeDegree = 45f, currRangeDegree;
    public bool isResetCamera;

    // finger slide
    public bool isCanFingerMove = true, isCanPitchAngle = true, isCanFingerZoom = true, isXmove = true, isYmove = true;
    public float widthDegree = 540f, heightDegree = 100f, baseXSpeed, baseYSpeed;
    public float targetXAngle, targetYAngle, lastX, currX, lastY, currY, deltaX, deltaY;
    /// <summary>
    /// True when no slide is being eased. A finger move clears it, and SmoothFingerSlider sets it
    /// once pitch and yaw have arrived.
    /// </summary>
    public bool isSliderOverAngle = true;
    public float currXSpeed = 0.05f, xLerpSpeed = 0.3f, xMinSpeed = 1.05f, movingXMaxSpeed = 0.6f, noMovingXMaxSpeed = 0.2f, currXMaxSpeed;
    public float currYSpeed, addYSpeed = 0.247f, movingYMaxSpeed = 0.25f, noMovingYMaxSpeed = 0.295f, currYMaxSpeed;
    /// <summary>
    /// isFingerHandle is true while a slide or pinch is under way. isFingerProtectTime covers the
    /// configured delay after the last of them ends.
    /// </summary>
    public bool isMoving, isFreshZoom, isFingerHandle, isFingerProtectTime, isCloseShock;

    /// <summary>
    /// Kept in fields so that adding and removing listeners or timers uses the same delegate.
    /// </summary>
    readonly Callback<uint, IActor?> _onBodyChange;
    readonly Callback<IActor?> _onGetOnRide, _onGetOffRide;
    readonly TimerHandler _onProtectTimer;

    public FingerBaseCamera(Camera? camera) : base(camera)
    {
        _onBodyChange = OnBodyChange;
        _onGetOnRide = OnGetOnRide;
        _onGetOffRide = OnGetOffRide;
        _onProtectTimer = OnFingeProtectTimer;
        slideSpeed = ConfigUtils.GetGlobalConfig(ConfigUtils.GlobalConfigEnum.CameraMoveSpeed);
    }

    // ---- life cycle ----

    public override void Initialize(GameObject? cameraObject)
    {
        base.Initialize(cameraObject);
        InitCamerInfo();
        // These three listeners are paired with the removals in UnInitialize.
        Messenger.AddListener(MSG_CHANGE_BODY, _onBodyChange);
        Messenger.AddListener(MSG_DEFINE.MSG_GET_ON_RIDE_PHYSICS, _onGetOnRide);
        Messenger.AddListener(MSG_DEFINE.MSG_GET_OFF_RIDE, _onGetOffRide);
    }

    public override void UnInitialize()
    {
        base.UnInitialize();
        Messenger.RemoveListener(MSG_CHANGE_BODY, _onBodyChange);
        Messenger.RemoveListener(MSG_DEFINE.MSG_GET_ON_RIDE_PHYSICS, _onGetOnRide);
        Messenger.RemoveListener(MSG_DEFINE.MSG_GET_OFF_RIDE, _onGetOffRide);
        isMoving = false;
        computeHeightCount = 0;
        centerTransform = null;
        // Without the transform IsInvalid returns false, so Update stays idle until an object to
        // follow is set again.
        m_followedTransform = null;
    }

    public override void LateUpdate() => Update();

    public virtual void InitCamerInfo()
    {
        // distance, minDistance and the angles must be set before this runs, since the slide
        // targets, the look-at rise and distanceDefault are derived from them.
        InitColliderInfo();
        InitScreenDegree();
        isSliderOverAngle = true;
        targetXAngle = yawAngle;
        targetYAngle = pitchAngle;
        lastX = currX = lastY = currY = 0f;
        var hero = LevelActorMgr.Instance.GetHero();
        if (hero != null) heroComp = hero.actorStateCtrl;
        // Has to come before the next step, which derives the look-at rise per unit of zoom from
        // the body and head heights read here.
        ReadModelBodyPos();
        // at 7 or beyond the look point stays at the body height
        unitDistancePos = minDistance < 7f ? (headPos - bipPos) / (7f - minDistance) : Vector3.Zero;
        if (m_cameraRoot != null) m_cameraRootTr = m_cameraRoot.transform;
        CheckTargetOffset();
        distanceDefault = distance;
    }

    // "name|body|head" from the scripts: the model part that rides, and the body and head heights
    void ReadModelBodyPos()
    {
        // Without a running script state the default heights of 1.2 and 1.8 stay. The same holds
        // when the function is missing or fails.
        if (LuaClient.GetMainState() == null) return;
        var f = LuaClient.Instance?.GetFunction("Utils.GetModelBodyPos", false);
        if (f == null) return;
        string reply;
        try
        {
            var r = f.Call();
            reply = r is { Length: > 0 } && r[0] != null ? Convert.ToString(r[0], CultureInfo.InvariantCulture) ?? "" : "";
        }
        catch (Exception e)
        {
            Debug.LogError("InitCameraInfo Utils.GetModelBodyPos failed: " + e.Message);
            return;
        }
        // A reply such as "Part|1.1|1.7" is expected. With fewer than three fields the object
        // counts as missing and the checks stop before parts[1] and parts[2] are read. The
        // invariant culture makes the point the decimal sign whatever the device's language.
        var parts = reply.Split('|');
        var go = parts.Length >= 3 ? GameObject.Find(parts[0]) : null;
        if (go == null
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float body)
            || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float head))
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "InitCameraInfo Config Error!, wrong config is: {0}", reply));
            return;
        }
        // Assigned only after both numbers have parsed, so a bad reply leaves every value as it
        // was.
        centerTransform = go.transform;
        bipPos.Y = body;
        headPos.Y = head;
    }

    /// <summary>Degrees per pixel of a slide; again whenever the screen may have changed.</summary>
    public void InitScreenDegree()
    {
        // A slide across the full width turns widthDegree: 540 degrees over 1080 pixels is 0.5 per
        // pixel. The lower bound of 1 avoids dividing by zero before the screen has a size.
        baseXSpeed = widthDegree / Math.Max(1, Screen.width);
        baseYSpeed = heightDegree / Math.Max(1, Screen.height);
    }

    /// <summary>The tuning back to its start values; a steering under way runs on (its flags are not tuning).</summary>
    public void ResetSetting()
    {
        pitchAngle = 20f;
        yawAngle = -0.6f;
        minPitchAngle = -30f;
        maxPitchAngle = 70f;
        minYawAngle = -360f;
        maxYawAngle = 360f;
        isSetYawRange = false;
        minBottomPitch = 70f;
        moveSpeedForward = 0.01f;
        moveSpeed = 0.25f;
        r2_5DpitchAngle = 0f;
        hideHeroDistance = 1f;
        // Written directly, so neither the shadow distance nor the distance message follows from a
        // reset.
        distance = 18f;
        minDistance = 3f;
        maxDistance = 18f;
        distanceCustom2_5d = 12f;
        pitchAngleLock2_5d = 18f;
        zoomSpeed = 0.65f;
        targetOffset = new Vector3(0f, 1.5f, 0f);
        isCanOffsetTarget = false;
        offsetValue = 1f;
        lookPointOffsetValue = 0f;
        smoothTime = 0.3f;
        moveSpeedSmooth = 1.5f;
        colliderDeltaDis = 0.1f;
        m_colliderHeight = 0.3f;
        ohFadeInTime = 0.3f;
        ohDestAlpha = 0.3f;
        tsDic.Clear();
    }

    public void RecordTsCameraDic()
    {
        // Level type 0 has no remembered pose.
        if (levelType == 0) return;
        if (tsDic.TryGetValue(levelType, out var p))
        {
            p.pitchAngle = pitchAngle;
            p.distance = distance;
            p.yawAngle = yawAngle;
        }
        else tsDic[levelType] = new CameraTsParam(pitchAngle, distance, yawAngle);
    }

    // ---- followed object ----

    public override void SetFollowObject(GameObject? go)
    {
        // Null is ignored, so the camera keeps its present object. The Real pair remembers it
        // across a temporary one.
        if (go == null) return;
        m_followedObject = m_followedObjectReal = go;
        m_followedTransform = m_followedTransformReal = go.transform;
    }

    public GameObject? GetFollowObject() => m_followedObjectReal;

    public void SetTempFollowObject(GameObject? go)
    {
        if (go == null) return;
        // Leaves the Real pair alone, which is what RevertTempFollowObject goes back to.
        m_followedObject = go;
        m_followedTransform = go.transform;
    }

    public void RevertTempFollowObject() => SetFollowObject(m_followedObjectReal);

    /// <summary>True when everything the step needs is there (the name says the opposite; callers rely on it).</summary>
    public bool IsInvalid()
        => m_followedObject != null && m_followedTransform != null && OwnerObj != null && m_cameraRoot != null;

    float Heading => m_followedTransform != null ? m_followedTransform.eulerAngles.Y : 0f;

    // ---- distance ----

    public virtual float SetDistance(float dis, bool isForce)
        => SetDistanceDirection(Mathf.Clamp(dis, isForce ? 0.011f : minDistance, maxDistance));

    /// <summary>
    /// Takes the distance as given; callers clamp first where they need it. The field is set before
    /// the rest, because the shadow distance and OnDistanceChange read it.
    /// </summary>
    public float SetDistanceDirection(float dis)
    {
        distance = dis;
        SetShadowDistance();
        LuaNotifier.Instance.dispatchCmd(MSG_DISTANCE_CHANGE, dis);
        OnDistanceChange();
        return dis;
    }

    /// <summary>
    /// Applies only the lower limit, so the result may lie beyond maxDistance.
    /// </summary>
    public float SetDistanceOnlyAdjustMin(float dis) => SetDistanceDirection(Math.Max(dis, minDistance));

    /// <summary>
    /// Passes the distance as a share of relativeDistance, 6.5 of 13 being 0.5; the floor avoids a
    /// division by zero.
    /// </summary>
    public void SetShadowDistance() => ShadowSetting.SmoothStepShadowDistance(distance / Math.Max(relativeDistance, 0.001f));

    /// <summary>
    /// Changes the limits only. The present distance is not clamped until the next SetDistance.
    /// </summary>
    public void SetCameraDistance(float min, float max)
    {
        minDistance = min;
        maxDistance = max;
        relativeDistance = max - min;
        SetShadowDistance();
    }

    public virtual void OnDistanceChange() { }

    public void SlideToTarget(float dis)
    {
        // Only records the goal, clamped to the limits so that the slide can reach it; SlideTarget
        // does the moving in Update.
        targetDistance = Mathf.Clamp(dis, minDistance, maxDistance);
        isStopSlideToTarDistance = false;
    }

    public float GetTargetDistance() => targetDistance;

    /// <summary>
    /// Overrides slideSpeed while above 0, and stays in force until a slide arrives at its goal.
    /// </summary>
    public void SetSliderSpeed(float speed) => slideSpeedOther = speed;

    /// <summary>
    /// The distance the camera returns to once a wall no longer blocks it. A pinch overwrites it.
    /// </summary>
    public void SetDefaultDistance(float dis) => distanceDefault = dis;

    public void SetLookPoint(float offsetX, float offsetY, float dis, bool isSmoothDis)
    {
        targetOffset.X = offsetX;
        targetOffset.Y = offsetY;
        if (isSmoothDis) SlideToTarget(dis);
        else
        {
            // A slide still under way would pull the distance away again, so it is ended first.
            isStopSlideToTarDistance = true;
            SetDistance(dis, false);
        }
    }

    public void SetLookPointLocalOffset(float offsetX, float offsetY, float dis, bool isSmoothDis)
    {
        targetOffset.X += offsetX;
        targetOffset.Y += offsetY;
        if (isSmoothDis) SlideToTarget(distance + dis);
        else
        {
            isStopSlideToTarDistance = true;
            distance += dis;
        }
    }

    // ---- angles ----

    public void MoveToTarget(float pitch, float yaw, float speed)
    {
        // Ends finger easing and other steering first, since they would work on the same angles;
        // the flag is cleared only afterwards because the stop sets it.
        StopAllAngleBufferMove();
        isStopSmoothTarAngle = false;
        targetPitchAngle = pitch;
        targetYawAngle = yaw;
        moveSpeedSmooth = speed;
        // Keeps the turn short: from yaw 10 a target of 350 becomes -10, a turn of 20 degrees
        // instead of 340.
        CorrectTargetAngle();
    }

    public void MoveToTargetForce(float pitch, float yaw)
    {
        StopAllAngleBufferMove();
        isStopSmoothTarAngle = false;
        targetPitchAngle = pitch;
        targetYawAngle = yaw;
        CorrectTargetAngle();
        pitchAngle = pitch;
        yawAngle = yaw;
    }

    public void JoystickMoveToTarget(float pitch, float yaw, float speed)
    {
        if (!isJoystickMovePlayerBack || !isSliderOverAngle) return;
        currRangeDegree = GetDegreeByCameraAndPlayer();
        // The angle is 0 when the camera stands straight ahead of the player and 180 when it
        // stands behind. Below maxRangeDegree the player faces the camera, and swinging round is
        // refused. Focus and attack steering also go first.
        if (currRangeDegree < maxRangeDegree || !isStopFocusToTagAngle || !isStopAttackToTagAngle) return;
        isStopJoystickMoveToTagAngle = false;
        targetPitchAngle = pitch;
        targetYawAngle = yaw;
        moveSpeedSmooth = speed;
        CorrectTargetAngle();
    }

    public void AutoMoveToTarget(float pitch, float yaw, float speed)
    {
        // The pose is already there, so no steering is started.
        if (pitch == pitchAngle && yaw == yawAngle) return;
        // Automatic steering yields to the finger and to focus steering, and needs both
        // isAutoMoving and aiMovePlayerAngleBack.
        if (!isSliderOverAngle || isMoving || !isStopFocusToTagAngle || !isAutoMoving || !aiMovePlayerAngleBack) return;
        if (currCameraType == CameraMode.CameraLock2_5D) return;
        isStopAutoMoveToTagAngle = false;
        // Outside the 3D mode the pitch target is left as it was, so only the yaw is steered.
        if (currCameraType == CameraMode.Camera3D) targetPitchAngle = pitch;
        targetYawAngle = yaw;
        moveSpeedSmooth = speed;
        CorrectTargetAngle();
    }

    public void MoveToFocusTarget(float pitch, float yaw, float speed)
    {
        // Checks no other steering and stops none; it simply takes over the shared targets.
        // Joystick, automatic and attack steering then refuse to start until it ends.
        isStopFocusToTagAngle = false;
        moveSpeedSmooth = speed;
        targetPitchAngle = pitch;
        // A yaw of 0 means "keep the yaw target", so this method cannot steer to exactly 0.
        if (yaw != 0f) targetYawAngle = yaw;
        CorrectTargetAngle();
    }

    public void MoveToAttackTarget(float pitch, float yaw, float speed)
    {
        // Gives way to a finger slide, including its easing after release, and to focus steering.
        if (!isSliderOverAngle || isMoving || !isStopFocusToTagAngle) return;
        isStopAttackToTagAngle = false;
        moveSpeedSmooth = speed;
        // Where vertical slides are barred, attacks do not change the pitch target either.
        if (isYmove) targetPitchAngle = pitch;
        targetYawAngle = yaw;
        CorrectTargetAngle();
    }

    /// <summary>The target yaw the short way round, the target pitch inside its limits.</summary>
    public void CorrectTargetAngle()
    {
        while (targetYawAngle - yawAngle > 180f) targetYawAngle -= 360f;
        while (targetYawAngle - yawAngle < -180f) targetYawAngle += 360f;
        // Without this clamp, steering could carry the pitch past the limits, as SmootTarget does
        // not check them.
        targetPitchAngle = Mathf.Clamp(targetPitchAngle, minPitchAngle, maxPitchAngle);
    }

    public void ResetSmoothTarget()
    {
        EndAngleSteering();
        isSetYawRange = false;
    }

    void EndAngleSteering()
    {
        // Besides idling every kind of steering, this moves the targets onto the present pose, so
        // a later start that sets only one angle does not drag the other to an old goal. The yaw
        // limits open to the full circle again.
        isStopSmoothTarAngle = isStopJoystickMoveToTagAngle = isStopAutoMoveToTagAngle = true;
        isStopFocusToTagAngle = isStopAttackToTagAngle = true;
        isStopTiggerInitCameraMove = true;
        targetPitchAngle = pitchAngle;
        targetYawAngle = yawAngle;
        minYawAngle = -360f;
        maxYawAngle = 360f;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        // Takes off one turn at most: 400 becomes 40 and -370 becomes -10, while exactly 360
        // stays.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    /// <summary>
    /// The difference the short way round: for 350 and 10 the second becomes 370 and the result is
    /// 20.
    /// </summary>
    public float GetTwoAngleOffset(float angle1, float angle2)
    {
        while (angle2 - angle1 > 180f) angle2 -= 360f;
        while (angle2 - angle1 < -180f) angle2 += 360f;
        return Math.Abs(angle1 - angle2);
    }

    public float GetDegreeByCameraAndPlayer() => FlatAngle(false);

    public float GetDegreeByCameraWatchAndPlayer() => FlatAngle(true);

    /// <summary>
    /// The angle on the ground plane between the object's forward axis and the direction to the
    /// camera, or with watch the direction the camera looks along. A camera straight behind gives
    /// 180 without watch and 0 with it. Missing transforms or a direction without ground length
    /// give 0.
    /// </summary>
    float FlatAngle(bool watch)
    {
        if (m_followedTransform == null || m_cameraRootTr == null) return 0f;
        var fwd = m_followedTransform.forward;
        var dir = m_cameraRootTr.position - m_followedTransform.position;
        if (watch) dir = -dir;
        fwd.Y = 0f;
        dir.Y = 0f;
        if (fwd.LengthSquared() < 1e-12f || dir.LengthSquared() < 1e-12f) return 0f;
        // Rounding can push the dot product slightly past 1, where Acos would return NaN.
        float dot = Math.Clamp(Vector3.Dot(Vector3.Normalize(fwd), Vector3.Normalize(dir)), -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    public bool HasInFollwedRange()
    {
        currRangeDegree = GetDegreeByCameraAndPlayer();
        return currRangeDegree < maxRangeDegree;
    }

    public bool IsCameraOnPlayerBack() => false;

    public void ChangeResetCameraState(bool isShow)
    {
        // Scripts hear only about real changes of the state.
        if (isShow == isResetCamera) return;
        isResetCamera = isShow;
        LuaNotifier.Instance.dispatchCmd(MSG_ISRESETCAMERA, isShow);
    }

    // ---- stops ----

    public virtual void StopMoveToTarAngle()
    {
        // While isCanPitchAngle is off, steering begun by MoveToTarget survives a stop and runs on
        // to its goal.
        if (isCanPitchAngle) isStopSmoothTarAngle = true;
    }

    public virtual void StopSlideToTarDistance() => isStopSlideToTarDistance = true;
    /// <summary>
    /// Zero is the mark for "not pulled in by a wall".
    /// </summary>
    public virtual void StopColliderDistance() => lastCloseDistance = 0f;
    public virtual void StopJoystickMoveToTarAngel() => isStopJoystickMoveToTagAngle = true;
    public virtual void StopAutoMoveToTarAngel() => isStopAutoMoveToTagAngle = true;
    public virtual void StopFocusToTarAngel() => isStopFocusToTagAngle = true;
    public virtual void StopAttackToTarAngel() => isStopAttackToTagAngle = true;

    public void StopSingleMoveAngle()
    {
        isSliderOverAngle = true;
        // Zero means no earlier sample, so the next touch does not count the gap from the old
        // finger position as a slide.
        lastX = currX = lastY = currY = 0f;
    }

    public virtual void StopAllBufferMove()
    {
        StopAllDistanceBufferMove();
        StopAllAngleBufferMove();
    }

    public virtual void StopAllDistanceBufferMove() => StopSlideToTarDistance();

    /// <summary>
    /// Finger easing and steering are stopped apart, because OnSingleMove must end the steering
    /// without wiping the slide it is processing.
    /// </summary>
    public virtual void StopAllAngleBufferMove()
    {
        StopSingleMoveAngle();
        StopOtherAngleBufferMove();
    }

    public virtual void StopOtherAngleBufferMove()
    {
        StopMoveToTarAngle();
        StopJoystickMoveToTarAngel();
        StopAutoMoveToTarAngel();
        StopFocusToTarAngel();
        StopAttackToTarAngel();
    }

    // ---- look-at and set-up ----

    public virtual Vector3 CalcLookAtPos()
    {
        // Without a followed object the look-at point stays where it was.
        if (m_followedTransform == null) return m_lastLookAtPos;
        var heading = Quat.Euler(0f, Heading, 0f);
        var followed = m_followedTransform.position;
        // With onlyOffsetSmooth the point is damped around last frame's position and the object's
        // move is added afterwards: a step of 0.2 shifts the look-at point by 0.2 at once, while
        // an offset change eases in. Otherwise the move is zero and everything is damped.
        var basePos = onlyOffsetSmooth ? m_lastTargetPos : followed;
        // Either the fixed offset turned with the object's heading, or the zoom-dependent height
        // from CheckTargetOffset.
        var offset = isCanOffsetTarget ? Vector3.Transform(targetOffset, heading) * offsetValue : tempLookAtPos;
        return SmoothedLookAt(basePos + offset, followed - basePos);
    }

    /// <summary>The wanted point, smoothed from last frame's, then moved by what the followed object moved unsmoothed.</summary>
    protected Vector3 SmoothedLookAt(Vector3 wanted, Vector3 moved)
    {
        // m_velocity carries the damping from frame to frame, so it must not be shared with
        // another smoothing. A smoothTime of 0 switches the damping off.
        if (smoothTime > 0f) wanted = Vec3.SmoothDamp(m_lastLookAtPos, wanted, ref m_velocity, smoothTime, Mathf.Infinity, Time.deltaTime);
        return wanted + moved;
    }

    /// <summary>Zooming in below 7 raises the look-at height from the body toward the head.</summary>
    public void CheckTargetOffset()
    {
        tempLookAtPos = bipPos;
        if (distance <= 7f)
        {
            // With heights 1.2 and 1.8 and minDistance 3 the rise is 0.15 per unit: distance 5
            // gives 1.5.
            tempLookAtPos = bipPos + unitDistancePos * (7f - distance);
            // A wall can push the distance below minDistance: at 0.5 the sum would be 2.175, so it
            // is held at the head height of 1.8.
            if (tempLookAtPos.Y > headPos.Y) tempLookAtPos.Y = headPos.Y;
        }
        currRideHeight = 0f;
        // How far the ridden part stands more than one unit above the followed object, and never
        // negative.
        if (computeHeightCount == 1 && centerTransform != null && m_followedTransform != null)
            currRideHeight = Math.Max(0f, centerTransform.position.Y - m_followedTransform.position.Y - 1f);
        // Only the body height is scaled by heightBit; the ride height is added unscaled.
        tempLookAtPos.Y = tempLookAtPos.Y * heightBit + currRideHeight;
        tempLookAtPos.Y += lookPointOffsetValue * GetlookPointOffsetRatioValue();
    }

    // the calibration offset is recomputed away at once; only the recomputation matters to the driver
    public void SetTargetOffset(float x, float y, float z)
    {
        tempLookAtPos += new Vector3(x, y, z);
        CheckTargetOffset();
    }

    public Vector3 GetTempLookAtPos() => tempLookAtPos;

    public Vector3 GetCameraOffset() => Offset(pitchAngle, yawAngle, distance);

    /// <summary>
    /// Pitch 0 and yaw 0 at distance 10 give (10, 0, 0), yaw 90 gives (0, 0, 10) and pitch 90 gives
    /// (0, 10, 0).
    /// </summary>
    static Vector3 Offset(float pitch, float yaw, float dis)
    {
        float p = pitch * 0.017453292f, y = yaw * 0.017453292f;
        return dis * new Vector3(MathF.Cos(p) * MathF.Cos(y), MathF.Sin(p), MathF.Cos(p) * MathF.Sin(y));
    }

    /// <summary>
    /// Rises from 0 at minDistance to 1 at startChangelookPointOffsetDis beyond it: with 3 and 4, a
    /// distance of 5 gives 0.5.
    /// </summary>
    public float GetlookPointOffsetRatioValue()
        => distance > minDistance + startChangelookPointOffsetDis ? 1f : Mathf.Clamp((distance - minDistance) / startChangelookPointOffsetDis, 0f, 1f);

    /// <summary>
    /// Takes the ride height out of the look-at point or puts it back. The change lasts until
    /// CheckTargetOffset next recomputes the point.
    /// </summary>
    public void SetClimbCameraTempLookAtPos(bool isChange) => tempLookAtPos.Y += isChange ? -currRideHeight : currRideHeight;

    public void SetCameraPosAfterInit()
    {
        if (m_followedTransform == null) return;
        var look = CalcLookAtPos();
        if (m_cameraRootTr != null)
        {
            m_cameraRootTr.position = look + GetCameraOffset();
            m_cameraRootTr.LookAt(look);
        }
        // Both values seed the next Update, which smooths from them; without that it would start
        // from an outdated place.
        m_lastTargetPos = m_followedTransform.position;
        m_lastLookAtPos = look;
    }

    public override void SetCameraStartInfo(float dis, float pAngle, float yAngle)
    {
        // Goes through SetDistance, so the start distance is clamped and announced like other
        // changes.
        SetDistance(dis, false);
        pitchAngle = pAngle;
        yawAngle = yAngle;
    }

    public virtual void SetCameraStartInfo(float dis, float pAngle, float yAngle, Vector3 lastTargetPos, Vector3 lastLookAtPos)
    {
        SetCameraStartInfo(dis, pAngle, yAngle);
        // Handing over these two lets the smoothing go on from the caller's look-at point instead
        // of from this camera's own old one.
        m_lastTargetPos = lastTargetPos;
        m_lastLookAtPos = lastLookAtPos;
    }

    /// <summary>
    /// Shows only while isCanOffsetTarget is on, as CalcLookAtPos otherwise uses tempLookAtPos.
    /// </summary>
    public override void SetHalfHeight(float h) => targetOffset.Y = h;
    public override float GetHalfHeight() => targetOffset.Y;

    public bool Be2_5DCamera() => currCameraType != CameraMode.Camera3D;

    public virtual void InitCameraConfig(bool setCamera) { }

    // ---- the frame ----

    public virtual void Update()
    {
        if (!IsInvalid()) return;
        // The order matters: the angles are eased first and the distance slides next, so the
        // position computed below uses this frame's values of all three.
        SmoothFingerSlider();
        SmootTarget();
        var look = CalcLookAtPos();
        SlideTarget();
        var camPos = look + GetCameraOffset();
        // The wall check may have changed the distance, so the position is computed again. Its
        // rays start from last frame's look-at point.
        if (CheckIsCollider(camPos, m_lastLookAtPos)) camPos = look + GetCameraOffset();
        if (isCloseShock)
        {
            // Finger input drops the extra offset and turn for this frame, so a shake does not
            // disturb the gesture.
            m_detlaPos = Vector3.Zero;
            m_detlaAngles = Vector3.Zero;
            isCloseShock = false;
        }
        var root = m_cameraRootTr ?? m_cameraRoot!.transform;
        // The root takes the orbit position while the camera object below it takes the extra
        // offset and turn, so the two never mix.
        root.position = camPos;
        if (OwnerObj != null)
        {
            OwnerObj.transform.localPosition = m_detlaPos;
            OwnerObj.transform.localEulerAngles = m_detlaAngles;
        }
        root.LookAt(look, Vector3.UnitY);
        // The extras last one frame; whoever wants them longer has to write them again.
        m_detlaPos = Vector3.Zero;
        m_detlaAngles = Vector3.Zero;
        // Stored last, because CalcLookAtPos and the wall check above still need the values of the
        // previous frame.
        m_lastTargetPos = m_followedTransform!.position;
        m_lastLookAtPos = look;
    }

    void SmootTarget()
    {
        // No steering is active, so the angles are left to the finger slide.
        if (isStopSmoothTarAngle && isStopJoystickMoveToTagAngle && isStopAutoMoveToTagAngle && isStopFocusToTagAngle && isStopAttackToTagAngle) return;
        float dt = Time.deltaTime;
        bool moved = false;
        if (Math.Abs(targetPitchAngle - pitchAngle) > EPSINON)
        {
            // Covers a share of what remains, so the turn slows toward its goal: 90 degrees to go
            // at speed 1.5 and a frame of 0.02 s is a step of 2.7.
            pitchAngle += dt * moveSpeedSmooth * (targetPitchAngle - pitchAngle);
            moved = true;
        }
        if (Math.Abs(targetYawAngle - yawAngle) > EPSINON)
        {
            yawAngle += dt * moveSpeedSmooth * (targetYawAngle - yawAngle);
            moved = true;
        }
        // Steering ends on the first frame on which both angles are already within the tolerance.
        if (moved) return;
        EndAngleSteering();
        isSetYawRange = false;
        // On arrival the 2.5D modes set which slides are allowed: only horizontal ones, or none
        // when locked. The 3D mode keeps its settings.
        switch (currCameraType)
        {
            case CameraMode.Camera2_5D:
            case CameraMode.CameraCustom2_5D:
                isXmove = true;
                isYmove = false;
                break;
            case CameraMode.CameraLock2_5D:
                isXmove = false;
                isYmove = false;
                break;
        }
    }

    public virtual void SlideTarget()
    {
        if (isStopSlideToTarDistance) return;
        if (Math.Abs(targetDistance - distance) > EPSINON)
        {
            float rate = slideSpeedOther > 0f ? slideSpeedOther : slideSpeed;
            // Eases like the angles: rate 2, a frame of 0.02 s and 5 units to go give 0.2. Using
            // SetDistance keeps the shadow distance and the listeners up to date during the slide.
            SetDistance(distance + rate * Time.deltaTime * (targetDistance - distance), false);
        }
        else
        {
            // The special rate serves one completed slide, after which slideSpeed applies again.
            slideSpeedOther = 0f;
            StopSlideToTarDistance();
        }
    }

    // ---- gestures ----

    public override void OnSingleMove(float axisX, float axisY, Vector2 position)
    {
        // When nothing is being eased, or MoveToTarget's steering is running, the slide starts
        // from the pose on screen rather than from an old target.
        if (!isStopSmoothTarAngle || isSliderOverAngle)
        {
            targetXAngle = yawAngle;
            targetYAngle = pitchAngle;
        }
        // The first sample of a gesture only marks the start; clearing the old positions keeps it
        // from counting as a long slide.
        if (!isMoving)
        {
            isMoving = true;
            CheckIsFingerHandle();
            lastX = currX = lastY = currY = 0f;
        }
        // With finger moves barred the gesture is still reported through isMoving, but the angles
        // stay.
        if (!isCanFingerMove) return;
        var keys = PcKeyboardMgr.Instance;
        if (isXmove)
        {
            lastX = currX;
            currX = position.X;
            if (lastX != 0f)
            {
                isSliderOverAngle = false;
                deltaX = keys.GetCameraMoveDelta(axisX, currX - lastX);
                // Moving right lowers the yaw: 100 pixels at 0.5 degrees per pixel take 50 from
                // the target.
                targetXAngle -= deltaX * baseXSpeed;
            }
            // The yaw is limited only when a range has been set; the pitch below always is.
            if (isSetYawRange) targetXAngle = ClampAngle(targetXAngle, minYawAngle, maxYawAngle);
        }
        if (isCanPitchAngle && isYmove)
        {
            lastY = currY;
            currY = position.Y;
            if (lastY != 0f)
            {
                isSliderOverAngle = false;
                deltaY = keys.GetCameraMoveDelta(axisY, currY - lastY);
                targetYAngle -= deltaY * baseYSpeed;
            }
            targetYAngle = ClampAngle(targetYAngle, minPitchAngle, maxPitchAngle);
        }
        isCloseShock = true;
        CheckTargetOffset();
        // The finger takes over from steering. StopAllAngleBufferMove would be wrong here, as it
        // also clears the slide positions just stored.
        StopOtherAngleBufferMove();
        // Keeps the steering targets level with the finger, so a later start that sets only one
        // angle continues from here.
        if (isCanPitchAngle) targetPitchAngle = targetYAngle;
        targetYawAngle = targetXAngle;
    }

    void SmoothFingerSlider()
    {
        if (isSliderOverAngle) return;
        float clampedTarget = ClampAngle(targetXAngle, -360f, 360f);
        // Compared after wrapping, and both sides get the wrapped value: yaw 365 with target
        // 365.05 ends as 5.05 for both.
        if (Math.Abs(ClampAngle(yawAngle, -360f, 360f) - clampedTarget) < 0.1f) targetXAngle = yawAngle = clampedTarget;
        if (Math.Abs(pitchAngle - targetYAngle) < 0.1f) pitchAngle = targetYAngle;
        // Exact comparison works, because the two lines above assign equal values once the gap is
        // below 0.1.
        if (yawAngle == targetXAngle && pitchAngle == targetYAngle)
        {
            isSliderOverAngle = true;
            lastX = currX = lastY = currY = 0f;
            currYSpeed = 0f;
            // The next slide starts with a quick yaw and a slow pitch: with the default speeds the
            // first frame covers 0.915 of the yaw gap but only about 0.06 of the pitch gap.
            currXSpeed = xMinSpeed;
            return;
        }
        // The speeds are the share of the gap closed per frame, with different ceilings while the
        // finger is down and after it has lifted.
        currXMaxSpeed = isMoving ? movingXMaxSpeed : noMovingXMaxSpeed;
        currYMaxSpeed = isMoving ? movingYMaxSpeed : noMovingYMaxSpeed;
        currXSpeed = Mathf.Lerp(currXSpeed, currXMaxSpeed, xLerpSpeed);
        currYSpeed = Mathf.Lerp(currYSpeed, currYMaxSpeed, addYSpeed);
        yawAngle = Mathf.Lerp(yawAngle, targetXAngle, currXSpeed);
        pitchAngle = Mathf.Lerp(pitchAngle, targetYAngle, currYSpeed);
    }

    public override void FreshZoom(float zoomDelta, ZoomTouchState zoomState)
    {
        if (zoomState == ZoomTouchState.NONE || !isCanFingerZoom) return;
        // The pinch sets the distance itself, so a slide under way would work against it.
        StopAllDistanceBufferMove();
        // The step is zoomSpeed per call; only the direction of the pinch counts, not the size of
        // zoomDelta.
        if (zoomState == ZoomTouchState.INTING) distance -= zoomSpeed;
        else if (zoomState == ZoomTouchState.OUTING) distance += zoomSpeed;
        // Called before the clamp, so an override can tell that the pinch went past a limit.
        FreshZoomFinish(zoomState);
        SetDistance(distance, false);
        // The clamped distance becomes the player's choice, to which the camera returns after a
        // wall. Clearing lastCloseDistance makes the wall check start anew from it.
        distanceDefault = distance;
        pitchAngle = ClampAngle(pitchAngle, minPitchAngle, maxPitchAngle);
        lastCloseDistance = 0f;
        isCloseShock = true;
        if (!isFreshZoom)
        {
            isFreshZoom = true;
            CheckIsFingerHandle();
        }
        CheckTargetOffset();
    }

    public virtual void FreshZoomFinish(ZoomTouchState zoomState) { }

    public override void OnZoomMoveFinish(ZoomTouchState lastZoomState, ZoomTouchState zoomState)
    {
        // Only a pinch that really changed the distance is ended here.
        if (!isCanFingerZoom || !isFreshZoom) return;
        isFreshZoom = false;
        CheckIsFingerHandle();
    }

    public override void OnSlideMoveFinish(float x, float y)
    {
        if (!isMoving) return;
        isMoving = false;
        CheckIsFingerHandle();
    }

    public void SetIsMoving(bool value)
    {
        if (value == isMoving) return;
        isMoving = value;
        CheckIsFingerHandle();
    }

    public void SetIsFreshZoom(bool value)
    {
        if (value == isFreshZoom) return;
        isFreshZoom = value;
        CheckIsFingerHandle();
    }

    public void CheckIsFingerHandle()
    {
        // A slide alone makes the finger active, so the pinch state counts only when no slide is
        // running. Going from one gesture to the other therefore raises no change.
        if (isMoving)
        {
            if (isFingerHandle) return;
            isFingerHandle = true;
            OnFingerHandleChange();
            return;
        }
        bool wanted = isFreshZoom;
        if (wanted == isFingerHandle) return;
        if (!wanted)
        {
            // The old timer is removed first, so a second release within the delay starts the time
            // over instead of being cut short by the earlier one.
            StopFingeProtectedTimer();
            isFingerProtectTime = true;
            GlobalTimer.Instance.SetTimer(ConfigUtils.GetGlobalConfig(ConfigUtils.GlobalConfigEnum.AttackDelayTimeByFh), _onProtectTimer, 0);
            isFingerHandle = false;
        }
        else isFingerHandle = true;
        OnFingerHandleChange();
    }

    public void StopFingeProtectedTimer()
    {
        isFingerProtectTime = false;
        GlobalTimer.Instance.RemoveTimer(_onProtectTimer);
    }

    /// <summary>
    /// Serves as one-shot: the first tick clears the flag and removes the timer.
    /// </summary>
    void OnFingeProtectTimer(float deltaTime) => StopFingeProtectedTimer();

    public virtual void OnFingerHandleChange() { }

    // ---- resets ----

    public virtual void ResetCamera(bool isSmooth) => ResetTo(isSmooth, m_followedTransform != null ? -90f - Heading : (float?)null);

    public virtual void ResetCamera(bool isSmooth, GameObject? target)
    {
        if (target == null) return;
        if (m_followedTransform == null)
        {
            Debug.LogWarning("m_followedTransform is null");
            return;
        }
        var dir = target.transform.position - m_followedTransform.position;
        float yaw = -90f;
        // Yaw -90 - heading stands opposite to that heading. Here the heading is the direction to
        // the target: a target toward +X has heading 90, giving yaw -180, so the camera stands on
        // the -X side and looks past the followed object at the target. With both at one place,
        // heading 0 is used.
        if (dir.LengthSquared() > 1e-12f) yaw = -90f - Rotation.ToEuler(Quat.FromToRotation(Vector3.UnitZ, Vector3.Normalize(dir))).Y;
        ResetTo(isSmooth, yaw);
    }

    // yaw is none without a followed transform
    void ResetTo(bool isSmooth, float? yaw)
    {
        var cfg = camseraSC?.config;
        int i = (int)currPreIndex;
        if (currCameraType == CameraMode.Camera3D)
        {
            if (isSmooth)
            {
                // Brings the slide targets to the present pose, even when the missing config ends
                // the method just below.
                targetXAngle = yawAngle;
                targetYAngle = pitchAngle;
            }
            if (yaw == null || cfg?.pitchAngleArray == null || cfg.distanceArray == null) return;
            // currPreIndex has to exist in both arrays; otherwise the camera keeps its pose.
            if (i >= cfg.pitchAngleArray.Length || i >= cfg.distanceArray.Length) return;
            if (isSmooth)
            {
                MoveToTarget(cfg.pitchAngleArray[i], yaw.Value, 3.5f);
                SlideToTarget(cfg.distanceArray[i]);
            }
            else
            {
                pitchAngle = cfg.pitchAngleArray[i];
                yawAngle = yaw.Value;
                SetDistance(cfg.distanceArray[i], false);
            }
            return;
        }
        bool locked = currCameraType == CameraMode.CameraLock2_5D;
        if (!isSmooth)
        {
            if (yaw != null) yawAngle = yaw.Value;
            // At once, the mode's own fixed distance applies. In the smooth branch below only the
            // locked mode uses it, while the others slide to the preset's distance if there is
            // one.
            SetDistance(locked ? distanceLock2_5d : distanceCustom2_5d, false);
            return;
        }
        // Outside the 3D mode the present pitch is passed as the goal, so a reset turns only the
        // yaw.
        if (yaw != null) MoveToTarget(pitchAngle, yaw.Value, 3.5f);
        if (locked) SlideToTarget(distanceLock2_5d);
        else if (cfg?.distanceArray != null && i < cfg.distanceArray.Length) SlideToTarget(cfg.distanceArray[i]);
    }

    // ---- body and riding ----

    void OnBodyChange(uint id, IActor? actor)
    {
        if (heroComp == null) return;
        // The message's arguments are not looked at; the hero's own state decides. The look-at
        // height follows when CheckTargetOffset next runs.
        heightBit = heroComp.IsBitMaskState(EnumActorState.eChangeBody) ? 1.3f : 1f;
    }

    void OnGetOnRide(IActor? actor) => OnRide(actor, 1);

    void OnGetOffRide(IActor? player) => OnRide(player, 0);

    void OnRide(IActor? actor, int count)
    {
        var hero = LevelActorMgr.Instance.GetHero();
        // Other actors mount and dismount too, and only the hero changes the look-at height.
        if (actor == null || !ReferenceEquals(actor, hero)) return;
        computeHeightCount = count;
        // Recomputed at once, as Update does not call it and the height would otherwise wait for
        // the next gesture.
        CheckTargetOffset();
    }
}
