/*
 * Passes script calls on to whichever camera is running, looking it up again on each call, so a
 * value sent while another kind is current is dropped and not kept for later. The lookup
 * properties cast the result of GetCurCamera, and the methods then write fields or start moves on
 * what the cast returns. A caller therefore switches with ChangeCamera first and sets values
 * afterwards. SetYawRange and SetDisLimit hold the rules that the world and spa cameras share. In
 * the last group, SetSceneDetlaPosAdjust goes to m_gameCamera and CancelScreenInput to
 * curBaseCamera instead of through GetCurCamera.
 */
using Engine;
using NS_Actor;

// The scripts' flat set of camera settings: each reads or changes the current camera only when it is of the named
// kind; otherwise nothing happens and a query gives its fixed default (65 for a field of view, 0 for a distance,
// false, none).
public partial class ThirdPersonCameraHall
{
    /// <summary>
    /// Answers GetFull3DCameraFov when no world camera is current; it is not written to a camera.
    /// </summary>
    const float DefaultFov = 65f;

    /// <summary>
    /// Tests the class alone, so a subclass that reports another CameraType still matches here but
    /// not in WorldByType.
    /// </summary>
    FullView3DCamera? World => GetCurCamera() as FullView3DCamera;

    // the kind tested by its type value rather than its class
    FullView3DCamera? WorldByType => GetCurCamera() is { CameraType: enumCamera.FullView3D } c ? c as FullView3DCamera : null;

    /// <summary>
    /// Also matches the world and spa cameras, which both pass as FingerBaseCamera to the helpers
    /// below, so this group of methods reaches more than one kind.
    /// </summary>
    FingerBaseCamera? Finger => GetCurCamera() as FingerBaseCamera;
    CreateRoleCamera? Role => GetCurCamera() as CreateRoleCamera;
    HomelandSpaCamera? Spa => GetCurCamera() as HomelandSpaCamera;

    // ---- the world camera ----

    public void SetFull3DCameraFov(float value) => World?.SetFieldOfView(value);

    public float GetFull3DCameraFov() => World?.GetRealFieldOfView() ?? DefaultFov;

    /// <summary>
    /// The camera's own method takes the smooth flag as a number, hence true becomes 1 and false 0.
    /// </summary>
    public void CameraSwitchExcute(bool tisSmoothChange, float tpitchAngle, float tyawAngle, float tdistance, float tspeed, bool force)
        => World?.CameraSwitchExcute(tisSmoothChange ? 1 : 0, tpitchAngle, tyawAngle, tdistance, tspeed, force);

    public void ForceCameraUpdate() => WorldByType?.ForceCameraUpdate();

    public void StopAllBufferMove() => World?.StopAllBufferMove();

    public void ChangePreCamera(uint preIndex, bool isSmooth) => WorldByType?.ChangeCameraPreMode((int)preIndex, isSmooth);

    public bool GetCanChangeCameraPreMode() => WorldByType?.GetCanChangeCameraPreMode() ?? false;

    public void ResetCamera(bool isSmooth) => World?.ResetCamera(isSmooth);

    /// <summary>
    /// A null transform still makes the call and hands the camera a null object; the other overload
    /// passes no target at all.
    /// </summary>
    public void ResetCamera(bool isSmooth, Transform? targetTr) => World?.ResetCamera(isSmooth, targetTr?.gameObject);

    public bool GetIsResetCamera() => World?.isResetCamera ?? false;

    /// <summary>
    /// Writes the same field as SetFarAwayWhenFighting, so the later of the two calls wins; only
    /// the test for the camera differs.
    /// </summary>
    public void OpenSkillStateChange(bool b)
    {
        if (World is { } w) w.isFarAwayOnFighting = b;
    }

    public void SetFarAwayWhenFighting(bool b)
    {
        if (WorldByType is { } w) w.isFarAwayOnFighting = b;
    }

    public void SetYmoveOn3D(bool b)
    {
        if (WorldByType is { } w) w.isYmove = b;
    }

    public void SetIsJoystickMoveBack(bool isOpen)
    {
        if (WorldByType is { } w) w.isJoystickMovePlayerBack = isOpen;
    }

    public void SetAIMovePlayerAngleNeedBack(bool b)
    {
        if (World is { } w) w.aiMovePlayerAngleBack = b;
    }

    public void SetAIMovePlayerDistanceNeedMove(bool b)
    {
        if (World is { } w) w.aiMovePlayerDistanceMove = b;
    }

    public void AutoMovePlayerBack() => World?.AutoMovePlayerBack();

    /// <summary>
    /// Two kinds of movement are ended separately here: the buffered angle moves and the automatic
    /// move behind the player.
    /// </summary>
    public void StopAutoMoveCamera()
    {
        if (World is not { } w) return;
        w.StopAllAngleBufferMove();
        w.StopAutoMovePlayerBack();
    }

    public void AIMovePlayerBack() => World?.AIMovePlayerBack();

    /// <summary>
    /// Null is stored as it comes and so clears the target. The switch isTargetFocus is separate
    /// and changes only through SetIsLockEnemyCamera.
    /// </summary>
    public void SetFocusTargetCamera(IActor? targetActor)
    {
        if (World is { } w) w.FocusTarget = targetActor;
    }

    public void SetIsLockEnemyCamera(bool b)
    {
        if (World is { } w) w.isTargetFocus = b;
    }

    public void SetIsAttackMoveBack(bool b)
    {
        if (World is { } w) w.isAttackMovePlayerBack = b;
    }

    /// <summary>
    /// Stores the limits alone; pitchAngle itself is not touched here.
    /// </summary>
    public void SetFullView3DCameraPitchAngle(float minAngle, float maxAngle)
    {
        if (World is not { } w) return;
        w.minPitchAngle = minAngle;
        w.maxPitchAngle = maxAngle;
    }

    /// <summary>
    /// For example, (true, -30, 30) followed by (false, 0, 0) turns the range off but leaves -30
    /// and 30 stored, because the zeros are never written.
    /// </summary>
    public void SetFullView3DCameraYawAngle(bool isSetYawRange, float minAngle, float maxAngle)
    {
        if (World is { } w) SetYawRange(w, isSetYawRange, minAngle, maxAngle);
    }

    // switching the range off keeps the stored limits for a later switch on
    static void SetYawRange(FingerBaseCamera c, bool isSetYawRange, float minAngle, float maxAngle)
    {
        // The flag is written before the early return, otherwise a call with false could not
        // switch the range off.
        c.isSetYawRange = isSetYawRange;
        if (!isSetYawRange) return;
        c.minYawAngle = minAngle;
        c.maxYawAngle = maxAngle;
    }

    /// <summary>
    /// The value becomes the distance itself and is not multiplied with the present one: 8 puts the
    /// camera at distance 8, whatever it was before.
    /// </summary>
    public void SetZoomScale(float value)
    {
        if (World is { } w) w.distance = value;
    }

    /// <summary>
    /// Writes both limits as given, zero included, unlike SetThirdCameraDisLimit. With limits 3 and
    /// 18, a call with (0, 12) gives 0 and 12 here but 3 and 12 there.
    /// </summary>
    public void SetFullView3DCameraDistance(float minDistance, float maxDistance)
    {
        if (WorldByType is not { } w) return;
        w.maxDistance = maxDistance;
        w.minDistance = minDistance;
    }

    public void SetThirdCameraDisLimit(float minDis, float maxDis)
    {
        if (World is { } w) SetDisLimit(w, minDis, maxDis);
    }

    // a limit of 0 leaves that limit as it is
    static void SetDisLimit(FingerBaseCamera c, float minDis, float maxDis)
    {
        // Each limit is tested on its own and against exactly zero, so one can change without the
        // other, and a negative value is written like any other.
        if (minDis != 0f) c.minDistance = minDis;
        if (maxDis != 0f) c.maxDistance = maxDis;
    }

    public void CalibrationCameraLookatPosition(float x, float y, float z) => WorldByType?.SetTargetOffset(x, y, z);

    public void SetFullView3DCameraMoveToTarget(float pAngle, float yAngle, float speed) => WorldByType?.MoveToTarget(pAngle, yAngle, speed);

    // ---- any touch-controlled camera ----

    public float GetCameraDistance() => Finger?.distance ?? 0f;

    /// <summary>
    /// Goes through the camera's SlideToTarget, whereas SetZoomScale writes the distance field
    /// directly.
    /// </summary>
    public void ResetCameraDistance(float distance) => Finger?.SlideToTarget(distance);

    /// <summary>
    /// Uses a fixed speed of 1.5; SetFullView3DCameraMoveToTarget makes the same call with the
    /// caller's speed, but for the world camera only.
    /// </summary>
    public void SetCameraAngle(float pAngle, float yAngle) => Finger?.MoveToTarget(pAngle, yAngle, 1.5f);

    /// <summary>
    /// Writes the angles straight into the fields instead of starting a move as SetCameraAngle
    /// does, and applies no pitch or yaw limit on the way.
    /// </summary>
    public void SetCameraAngleForce(float pAngle, float yAngle)
    {
        if (Finger is not { } f) return;
        f.pitchAngle = pAngle;
        f.yawAngle = yAngle;
    }

    public void ResetCameraSetting() => Finger?.ResetSetting();

    public void SpecialCameraSettingByClimbTower(bool isChange) => Finger?.SetClimbCameraTempLookAtPos(isChange);

    // ---- the role-creation camera ----

    public void SetCreateRoleCameraCanFingerMove(bool isCanFingerMove)
    {
        if (Role is { } r) r.isCanFingerMove = isCanFingerMove;
    }

    /// <summary>
    /// Sets the object and its drag speed together; a null object is stored too and replaces the
    /// earlier one.
    /// </summary>
    public void SetPlayerWhichXMoveRotate(GameObject? obj, float speed)
    {
        if (Role is not { } r) return;
        r.player = obj;
        r.dragSpeed = speed;
    }

    public void CreateRoleCameraForceFreshLastTargetPos() => Role?.ForceFreshLastTargetPos();

    /// <summary>
    /// Shares smoothTime with SetCreateRoleCameraSmoothTime, so whichever is called last decides
    /// it.
    /// </summary>
    public void SetCreateRoleCameraZoomSpeed(float speed, float slideSpeed, float smoothTime, float smoothDis)
    {
        if (Role is not { } r) return;
        r.zoomSpeed = speed;
        r.slideSpeed = slideSpeed;
        r.smoothTime = smoothTime;
        r.smoothDis = smoothDis;
    }

    public void SetCreateRoleCameraSlideSpeed(float xSpeed, float ySpeed)
    {
        if (Role is not { } r) return;
        r.baseXSpeed = xSpeed;
        r.baseYSpeed = ySpeed;
    }

    public void SetCreateRoleCameraPitchAngle(float minAngle, float maxAngle)
    {
        if (Role is not { } r) return;
        r.minPitchAngle = minAngle;
        r.maxPitchAngle = maxAngle;
    }

    public void SetCreateRoleCameraFov(float value) => Role?.SetCameraFov(value);

    public void SetCreateRoleCameraFaceConfig(bool isOpen, float distance, float fOldx, float fOldy, float fx, float fy)
        => Role?.SetFaceZoomConfig(isOpen, distance, fOldx, fOldy, fx, fy);

    public void SetCreateRoleCameraSmoothTime(float smoothTime)
    {
        if (Role is { } r) r.smoothTime = smoothTime;
    }

    public void MoveToPos(int a, int b) => Role?.MoveToPos(a, b);

    public void SetOffset(float offsetX, float offsetY, float distance, bool isSmooth) => Role?.SetOffset(offsetX, offsetY, distance, isSmooth);

    public void SetCameraDistance(float minDistance, float maxDistance) => Role?.SetCameraDistance(minDistance, maxDistance);

    // ---- the spa camera ----

    public void SetSpaCameraFov(float value) => Spa?.SetCameraFov(value);

    public void SetSpaCameraYawAngle(bool isSetYawRange, float minAngle, float maxAngle)
    {
        if (Spa is { } s) SetYawRange(s, isSetYawRange, minAngle, maxAngle);
    }

    public void SetSpaCameraPitchAngle(float minAngle, float maxAngle)
    {
        if (Spa is not { } s) return;
        s.minPitchAngle = minAngle;
        s.maxPitchAngle = maxAngle;
    }

    public void SetSpaCameraDisLimit(float minDis, float maxDis)
    {
        if (Spa is { } s) SetDisLimit(s, minDis, maxDis);
    }

    /// <summary>
    /// Takes yaw before pitch, the reverse of SetCameraAngle, so arguments cannot be carried over
    /// between the two in the same order. The angles are in place before SetDistance is called.
    /// </summary>
    public void SetSpaCameraInit(float yawAngle, float pitchAngle, float startDistance)
    {
        if (Spa is not { } s) return;
        s.pitchAngle = pitchAngle;
        s.yawAngle = yawAngle;
        s.SetDistance(startDistance, false);
    }

    /// <summary>
    /// Gives null while another kind of camera is current, and does not switch to the spa camera.
    /// </summary>
    public HomelandSpaCamera? GetSpaCamera() => Spa;

    public void SetSpaCameraIsMove(bool isXmove, bool isYmove, bool isCanFingerZoom)
    {
        if (Spa is not { } s) return;
        s.isXmove = isXmove;
        s.isYmove = isYmove;
        s.isCanFingerZoom = isCanFingerZoom;
    }

    /// <summary>
    /// Starts two moves, one for the angles and one for the distance; speed is handed only to the
    /// angle move.
    /// </summary>
    public void ZoomOutOrInSpaCamera(float pAngle, float yAngle, float distance, float speed)
    {
        if (Spa is not { } s) return;
        s.MoveToTarget(pAngle, yAngle, speed);
        s.SlideToTarget(distance);
    }

    public void SetHomelandSpaInitOffset(float offsetX, float offsetY, float offsetZ) => Spa?.SetOffsetValue(offsetX, offsetY, offsetZ);

    public void SetHomelandSpaChatOffset(bool isLeft, float factor) => Spa?.SetChatOffset(isLeft, factor);

    /// <summary>
    /// Takes only the fixed position-and-rotation camera, tested by class; the spa camera is not
    /// affected.
    /// </summary>
    public void SetStaticPosAndRotateCameraFov(float value)
    {
        if (GetCurCamera() is StaticPosAndRotateCamera c) c.SetFieldOfView(value);
    }

    // ---- any camera ----

    public void SetFollowObject(GameObject? go)
    {
        // A null object is ignored, so the follow target can be replaced through this method but
        // not cleared.
        if (go != null) GetCurCamera()?.SetFollowObject(go);
    }

    /// <summary>
    /// Writes to the engine camera directly, for any kind, without going through a kind's own
    /// SetFieldOfView or SetCameraFov.
    /// </summary>
    public void SetFieldOfView(float fieldOfView)
    {
        var cam = GetCurCamera()?.m_camera;
        if (cam != null) cam.fieldOfView = fieldOfView;
    }

    public float GetCurCameraHalfHeight() => GetCurCamera()?.GetHalfHeight() ?? 0f;

    public void SetCurCameraHalfHeight(float value) => GetCurCamera()?.SetHalfHeight(value);

    /// <summary>
    /// Handed to the GameCamera that runs the cameras, so it does not depend on there being a
    /// current camera.
    /// </summary>
    public void SetSceneDetlaPosAdjust(Vector3 pos) => m_gameCamera.SetSceneDetlaPosAdjust(pos);

    /// <summary>
    /// The flag lies on the input component, and ChangeCamera hands that one component to every
    /// camera it opens. An interruption is thus not tied to the camera that was current when it was
    /// set.
    /// </summary>
    public void CancelScreenInput(bool value)
    {
        if (curBaseCamera?.cameraInput != null) curBaseCamera.cameraInput.interruptCameraInput = value;
    }
}
