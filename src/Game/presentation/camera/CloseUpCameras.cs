/*
 * Three special cameras that keep the frame step of FingerBaseCamera and override some of its
 * hooks. FeaturePersonCamera reads a config row on entry, slides to the row's distance and narrows
 * the field of view; a pinch out to the far limit reverses that and then asks
 * ThirdPersonCameraHall to leave. CreateRoleCamera turns the shown model instead of the yaw and
 * can tie the look-at offset to the distance. HomelandSpaCamera replaces the look-at point with a
 * plain world-axis offset. FeaturePersonCamera needs Initialize before Update, since it fetches
 * the hall and the row there.
 */
using dataconfig;
using Engine;
using Framework;
using NS_DataCenter;

/// <summary>
/// The close-up of the hero from the front with a narrow field of view: entered from the world camera, left when the
/// player pinches out to the far limit or when featuring is no longer allowed.
/// </summary>
public class FeaturePersonCamera : FingerBaseCamera
{
    public const string MSG_SWITCH_FEATURECAMERA = "MSG_SWITCH_FEATURECAMERA";
    const uint BaseModelIdAttr = 25;

    public float cameraFov = 10f, oldCameraFov = 45f, featureSpeed = 6f, endFeatureSpeed = 6f;
    public ThirdPersonCameraHall? instanceTemp;
    public uint modelID;
    /// <summary>
    /// isStartFovChange is the phase: true narrows the view toward cameraFov, false widens it back
    /// and then leaves. isDispatchCmd records that the closing message has gone out, so it is not
    /// sent twice.
    /// </summary>
    public bool isStartFovChange, isDispatchCmd;
    public float featureTarDistance = 4f;
    public uint defaultID = 1;
    /// <summary>
    /// Negative means no config row was found, and the turning speed computed from the screen width
    /// stays in force.
    /// </summary>
    float _rowMoveSpeed = -1f;

    public FeaturePersonCamera(Camera? camera) : base(camera) => CameraType = enumCamera.FeaturePerson;

    public override void Initialize(GameObject? cameraObject)
    {
        instanceTemp = ThirdPersonCameraHall.GetThirdPersonCamera();
        // The row is read before the base set-up, because that runs InitCamerInfo, which derives
        // the look-at rise from minDistance and then applies _rowMoveSpeed.
        InitConfigToCamera();
        if (m_camera != null) InitCameraFov(m_camera.fieldOfView);
        base.Initialize(cameraObject);
        LuaNotifier.Instance.dispatchCmd(MSG_SWITCH_FEATURECAMERA, true);
    }

    public override void InitCamerInfo()
    {
        isCheckCollider = true;
        base.InitCamerInfo();
        // the row's turning speed holds over the screen-width one the base set-up computes
        if (_rowMoveSpeed >= 0f) baseXSpeed = _rowMoveSpeed;
        isNeedForward = false;
        // Makes CalcLookAtPos use targetOffset scaled by offsetValue, which is how the row's
        // offsetValue takes effect.
        isCanOffsetTarget = true;
        if (cameraInput != null) cameraInput.isCheckMouseOverUI = false;
        isDispatchCmd = false;
    }

    public void InitConfigToCamera() => InitConfigToCamera(GameKernel.GetDataCenter()?.GetResBinData());

    /// <summary>The row of the scene being shown for the hero's model, else the default scene's.</summary>
    internal void InitConfigToCamera(IResBinData? store)
    {
        var hero = GameKernel.GetDataCenter()?.GetHero();
        // A missing hero or missing actor data gives model 0, and the row lookup still runs with
        // it.
        modelID = hero?.GetActorData() is { } data ? (uint)data.GetIntValue(BaseModelIdAttr) : 0u;
        _rowMoveSpeed = -1f;
        if (store != null)
        {
            var row = CameraRules.FeatureRow(SceneMgr.Instance.mSceneId, modelID, defaultID, store);
            if (!row.Invalid())
            {
                // The row holds whole numbers: lengths and speeds in hundredths, smoothTime and
                // noMovingXMaxSpeed in thousandths, the field of view unscaled. A distance of 400
                // becomes 4, a smoothTime of 300 becomes 0.3.
                offsetValue = row.offsetValue * 0.01f;
                minDistance = row.minDistance * 0.01f;
                featureTarDistance = row.distance * 0.01f;
                maxDistance = row.maxDistance * 0.01f;
                _rowMoveSpeed = baseXSpeed = row.moveSpeed * 0.01f;
                zoomSpeed = row.zoomSpeed * 0.01f;
                cameraFov = row.fov;
                noMovingXMaxSpeed = row.noMovingXMaxSpeed * 0.001f;
                smoothTime = row.smoothTime * 0.001f;
                // SlideToTarget clamps to minDistance and maxDistance, so both must already hold
                // the row's values.
                SlideToTarget(featureTarDistance);
            }
        }
        isStartFovChange = true;
        // Remembers the field of view at entry, which is the one TransitionCamera widens back to.
        if (m_camera != null) oldCameraFov = m_camera.fieldOfView;
    }

    public override void Update()
    {
        base.Update();
        // When featuring is no longer allowed the camera leaves at once, without waiting for the
        // field of view to widen.
        if (instanceTemp != null && !instanceTemp.isCanFeature) instanceTemp.OutFeartureCamera();
        TransitionCamera();
    }

    void TransitionCamera()
    {
        if (m_camera == null) return;
        float fov = m_camera.fieldOfView;
        if (isStartFovChange)
        {
            // Closes a share of the gap per frame: from 45 toward 10 at speed 6 and a frame of
            // 0.02 s, 12 percent of 35 gives 40.8. It rests within one degree of the goal.
            if (Math.Abs(fov - cameraFov) > 1f) m_camera.fieldOfView = Mathf.Lerp(fov, cameraFov, featureSpeed * Time.deltaTime);
            return;
        }
        if (Math.Abs(fov - oldCameraFov) > 1f)
        {
            m_camera.fieldOfView = Mathf.Lerp(fov, oldCameraFov, endFeatureSpeed * Time.deltaTime);
            return;
        }
        // The last degree is set exactly, so the world camera gets back the very field of view it
        // had, and only then is the exit requested.
        m_camera.fieldOfView = oldCameraFov;
        instanceTemp?.OutFeartureCamera();
    }

    /// <summary>Swings to the front of the hero.</summary>
    public void SmoothLookPlayer()
    {
        StopAllAngleBufferMove();
        float heading = m_followedTransform != null ? m_followedTransform.eulerAngles.Y : 0f;
        // Yaw 90 - heading puts the camera along the hero's forward axis: at heading 0 the offset
        // points to +Z, at heading 90 to +X. Pitch 0 keeps it level with the look-at point.
        MoveToTarget(0f, 90f - heading, 1.5f);
    }

    /// <summary>
    /// Unlike the base version, a forced distance is not clamped at all, and neither the distance
    /// message nor OnDistanceChange follows. The hero layer is switched only when the distance
    /// crosses hideHeroDistance, which isHideHeroLayer tracks.
    /// </summary>
    public override float SetDistance(float dis, bool isForce)
    {
        if (!isForce) dis = Mathf.Clamp(dis, minDistance, maxDistance);
        distance = dis;
        int hero = LayerMask.NameToLayer("Hero");
        if (dis <= hideHeroDistance && !isHideHeroLayer && hero >= 0)
        {
            Util.MakeLayerUnVisible(hero);
            isHideHeroLayer = true;
        }
        else if (dis > hideHeroDistance && isHideHeroLayer && hero >= 0)
        {
            Util.MakeLayerVisible(hero);
            isHideHeroLayer = false;
        }
        SetShadowDistance();
        return dis;
    }

    public override void FreshZoomFinish(ZoomTouchState zoomState)
    {
        // FreshZoom calls this before it clamps, so the distance may lie past the limit: with a
        // maximum of 18, a step of 0.65 from 17.5 gives 18.15 and starts the exit. Clearing
        // isStartFovChange stops later pinches from starting it again.
        if (distance < maxDistance || !isStartFovChange) return;
        isStartFovChange = false;
        isDispatchCmd = true;
        LuaNotifier.Instance.dispatchCmd(MSG_SWITCH_FEATURECAMERA, false);
    }

    /// <summary>
    /// Takes over the angles and the smoothing state but ignores dis, so the camera keeps its own
    /// distance and the slide begun from the config row.
    /// </summary>
    public override void SetCameraStartInfo(float dis, float pAngle, float yAngle, Vector3 lastTargetPos, Vector3 lastLookAtPos)
    {
        pitchAngle = pAngle;
        yawAngle = yAngle;
        m_lastTargetPos = lastTargetPos;
        m_lastLookAtPos = lastLookAtPos;
    }

    public override void UnInitialize()
    {
        base.UnInitialize();
        // Sent only when the pinch exit has not already announced the end.
        if (!isDispatchCmd) LuaNotifier.Instance.dispatchCmd(MSG_SWITCH_FEATURECAMERA, false);
        isDispatchCmd = true;
    }
}

/// <summary>The role-creation camera: horizontal slides turn the shown model; the face zoom shifts the look-at point.</summary>
public class CreateRoleCamera : FingerBaseCamera
{
    public bool isFaceZoom;
    public float faceSourceOffsetX, faceSourceOffsetY, faceOffsetX, faceOffsetY, faceZoomDistance, maxToMinLong, XYFactor;
    public float fieldOfView = 35f, dragSpeed = 0.1f, smoothDis = 0.2f;
    public GameObject? player;

    public CreateRoleCamera(Camera? camera) : base(camera) => CameraType = enumCamera.CreateRole;

    public void MoveToPos(int pitch, int yaw) => MoveToTarget(pitch, yaw, 1.5f);

    public void MoveTo(float pitch, float yaw) => MoveToTarget(pitch, yaw, 1.5f);

    public void SetOffset(float offsetX, float offsetY, float dis, bool isSmooth) => SetLookPoint(offsetX, offsetY, dis, isSmooth);

    /// <summary>
    /// Writes pose and limits at once whatever isSmooth says. The current distance stays until the
    /// next SetDistance clamps it into 1.082 to 18.854.
    /// </summary>
    public override void ResetCamera(bool isSmooth)
    {
        pitchAngle = 29.139f;
        yawAngle = m_followedTransform != null ? -90f - m_followedTransform.eulerAngles.Y : -90f;
        maxDistance = 18.854f;
        minDistance = 1.082f;
        minBottomPitch = 0f;
        moveSpeedForward = 0.007f;
        minPitchAngle = -20f;
        maxPitchAngle = 72.319f;
        moveSpeed = 0.25f;
        zoomSpeed = 0.23f;
        moveSpeedSmooth = 1.5f;
        colliderDeltaDis = 0.1f;
        slideSpeed = 1.5f;
        isXmove = false;
        targetOffset = new Vector3(0f, 1.366f, 0f);
        smoothTime = 1f;
    }

    public override void StopAllBufferMove()
    {
        // With isAutoMoving off, AutoMoveToTarget refuses new steering until it is set again.
        isAutoMoving = false;
        base.StopAllBufferMove();
    }

    public void ForceFreshLastTargetPos()
    {
        // After the followed object jumps, this makes its last move count as zero, so the look-at
        // point eases to the new place instead of jumping along.
        if (m_followedTransform != null) m_lastTargetPos = m_followedTransform.position;
    }

    public override void OnSingleMove(float axisX, float axisY, Vector2 position)
    {
        // An X of 0 reads as "no earlier sample" in the base method, so a horizontal slide never
        // turns the yaw; only the pitch follows the finger.
        base.OnSingleMove(axisX, axisY, new Vector2(0f, position.Y));
        if (player == null) return;
        var t = player.transform;
        // An axisX of 100 with dragSpeed 0.1 turns the model by -7.5 degrees.
        t.localRotation = Quat.Euler(0f, axisX * -0.75f * dragSpeed, 0f) * t.localRotation;
    }

    public override Vector3 CalcLookAtPos()
    {
        if (m_followedTransform == null) return m_lastLookAtPos;
        var followed = m_followedTransform.position;
        var basePos = onlyOffsetSmooth ? m_lastTargetPos : followed;
        var offset = Vector3.Transform(targetOffset, Quat.Euler(0f, m_followedTransform.eulerAngles.Y, 0f)) * offsetValue;
        return SmoothedLookAt(basePos + offset, followed - basePos);
    }

    // the face zoom owns the distance while it is on
    public override void FreshZoom(float zoomDelta, ZoomTouchState zoomState)
    {
        if (!isFaceZoom) base.FreshZoom(zoomDelta, zoomState);
    }

    public void SetFaceZoomConfig(bool isOpen, float dis, float sourceX, float sourceY, float faceX, float faceY)
    {
        faceZoomDistance = dis;
        faceSourceOffsetX = sourceX;
        faceSourceOffsetY = sourceY;
        isFaceZoom = isOpen;
        faceOffsetX = faceX;
        faceOffsetY = faceY;
        // The span is taken from the limits of this moment, so call this again after they change.
        // The offset itself moves only with the next distance change.
        maxToMinLong = maxDistance - minDistance;
    }

    /// <summary>With the face zoom on, every distance change moves the look-at offset from the source to the face.</summary>
    public override void OnDistanceChange()
    {
        if (isFaceZoom) ApplyFaceZoom();
    }

    // only the offset: the distance (and any steering of it) is left as it is
    void ApplyFaceZoom()
    {
        // The factor is 0 at maxDistance and 1 at minDistance: with limits 18.854 and 1.082, a
        // distance of 9.968 gives 0.5, halfway from source to face. An empty span counts as fully
        // at the face.
        XYFactor = maxToMinLong > 0f ? Mathf.Clamp01((maxDistance - distance) / maxToMinLong) : 1f;
        targetOffset.X = Mathf.Lerp(faceSourceOffsetX, faceOffsetX, XYFactor);
        targetOffset.Y = Mathf.Lerp(faceSourceOffsetY, faceOffsetY, XYFactor);
    }

    public override void FreshZoomFinish(ZoomTouchState zoomState)
    {
        if (isFaceZoom) ApplyFaceZoom();
    }

    public override void OnZoomMoveFinish(ZoomTouchState lastZoomState, ZoomTouchState zoomState)
    {
        // Lets a finished pinch run on by smoothDis in its direction, from 10 to 10.2 when zooming
        // out, within the distance limits. With the face zoom on, FreshZoom does nothing, so this
        // slide is what moves the distance.
        if (!isCanFingerZoom) return;
        base.OnZoomMoveFinish(lastZoomState, zoomState);
        // the input ends a pinch with (its direction, NONE)
        if (lastZoomState == ZoomTouchState.OUTING) SlideToTarget(distance + smoothDis);
        else if (lastZoomState == ZoomTouchState.INTING) SlideToTarget(distance - smoothDis);
    }

    public void SetCameraFov(float value)
    {
        if (m_camera != null) m_camera.fieldOfView = value;
        fieldOfView = value;
    }
}

/// <summary>The home spa camera: a world-axis look-at offset and a sideways offset for chatting.</summary>
public class HomelandSpaCamera : FingerBaseCamera
{
    public float rePitchAngle = 20f;

    public HomelandSpaCamera(Camera? camera) : base(camera) => CameraType = enumCamera.HomelandSpa;

    public void SetOffsetValue(float x, float y, float z) => targetOffset = new Vector3(x, y + 1.5f, z);

    /// <summary>
    /// Adds to the present offset, so repeated calls add up; SetOffsetValue starts afresh. The
    /// shift grows with the distance: at 10 with factor 0.1 it is one unit.
    /// </summary>
    public void SetChatOffset(bool isLeft, float factor) => targetOffset.X += isLeft ? -distance * factor : distance * factor;

    /// <summary>
    /// Neither turned by the followed object's heading nor damped, unlike the base version.
    /// </summary>
    public override Vector3 CalcLookAtPos()
    {
        if (m_followedTransform == null) return m_lastLookAtPos;
        var basePos = onlyOffsetSmooth ? m_lastTargetPos : m_followedTransform.position;
        return basePos + targetOffset * offsetValue;
    }

    public void SetCameraFov(float value)
    {
        if (m_camera != null) m_camera.fieldOfView = value;
    }
}
