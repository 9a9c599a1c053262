using System.Globalization;
using dataconfig;
using Engine;
using Framework;
using NS_Actor;

/// <summary>
/// The camera of the open world and of combat: the orbit camera with four framing modes and numbered presets from
/// the map's camera settings, a switch to a configured pose with a per-level memory and a first-entry rule, a
/// temporary field of view, hiding of the hero up close, the pinch-in hand-over to the close-up, and a host for
/// the additional models, of which at most one steers at a time.
/// </summary>
public partial class FullView3DCamera : FingerBaseCamera
{
    const uint FirstEnterConfigId = 710000;

    // settings-driven values
    public bool isUseFeature = true;
    public float superposition = 2f;
    public float theFastDistance = 14f, fightRePitchAngle = 20f;
    public float autoMoveRePitchAngle = 20f;
    public bool isAutoMoveReYawAngle = true;
    public float autoMoveToDistance = 10f, autoMoveTargetEnterDelay = 0.2f, autoMoveTargetDuration = 0.2f, autoMoveTargetSpace = 1.5f;
    public float autoMoveTargetAngle = 45f, autoMoveTargetSpeed = 2f, autoMoveTargetSpeed3D = 2f;
    public float attackTriggerAngle = 90f, noAttackDistance = 3f;
    public UInt32Array noAttackCameraParam;
    public uint attackhorizontalAngle = 45;
    public float attackAngleSpeed = 1.5f;

    public float speedZoomMove = 1f;
    public bool isFarAwayOnFighting;
    public bool isNeedEnter2_5D = true;

    // the automatic adjustments' state
    public uint autoMoveChecknum;
    public float autoMoveTargetCheckTime, autoMoveTargetLeftTime;
    public ulong _targetActorID;
    public bool beStartTimer;

    public bool breakChangeCameraPreMode;
    public ThirdPersonCameraHall? thirdTemp;
    public bool isEnterFeature;
    public float sp;
    public int isFirstEnter;
    public string isFirstEnterKey = "isFirstEnterKey";

    public bool isTempFov;
    public float tempFov, realFov;

    public Dictionary<ICameraModelType, ICameraModel>? m_additionalModelDic;
    public ICameraModelType m_curModelType;
    public ICameraModel? m_curModel;
    public IActor? FocusTarget;
    public bool isTargetFocus;

    readonly Callback<ulong, bool> _onAttackTargetChange;

    public FullView3DCamera(Camera? camera) : base(camera)
    {
        _onAttackTargetChange = OnAttackTargetChange;
        _onAttackTimer = OnAttackTargetChangeTimer;
        _onRevertTimer = HandleRevertDisTimer;
        CameraType = enumCamera.FullView3D;
    }

    // ---- life cycle ----

    public override void Initialize(GameObject? cameraObject)
    {
        base.Initialize(cameraObject);
        Messenger.AddListener(NS_Actor.TargetComp.MSG_ATTACK_TARGET_CHANGE, _onAttackTargetChange);
        breakChangeCameraPreMode = false;
        InitializeAdditionalModel(this);
        isFirstEnter = 0;
        ClearTempFov();
    }

    public override void UnInitialize()
    {
        RecordTsCameraDic();
        base.UnInitialize();
        Messenger.RemoveListener(NS_Actor.TargetComp.MSG_ATTACK_TARGET_CHANGE, _onAttackTargetChange);
        RestoreHeroLayerVisible();
        breakChangeCameraPreMode = true;
        UnInitializeAdditionalModel();
        isFirstEnter = 0;
        ClearTempFov();
    }

    void ClearTempFov()
    {
        isTempFov = false;
        tempFov = 0f;
        realFov = 0f;
    }

    public override void InitCamerInfo()
    {
        base.InitCamerInfo();
        moveSpeedSmooth = 1.5f;
        moveSpeed = 1f;
        thirdTemp = ThirdPersonCameraHall.GetThirdPersonCamera();
        RestoreHeroLayerVisible();
        smoothTime = 0.3f;
        isAutoMoving = false;
    }

    public override void Update()
    {
        AutoMoveTargetBack();
        UpdateAdditionalModel();
        base.Update();
    }

    public void ForceCameraUpdate() => Update();

    public override void Pausing()
    {
        base.Pausing();
        m_curModel?.Pausing();
    }

    // ---- additional models ----

    public void InitializeAdditionalModel(BaseCamera camera)
    {
        m_additionalModelDic = new Dictionary<ICameraModelType, ICameraModel>
        {
            [ICameraModelType.EnemyLock] = new EnemyLockCameraModel(),
            [ICameraModelType.FastRun] = new FastRunCameraModel(),
            [ICameraModelType.Skill] = new SkillCameralModel(),
        };
        foreach (var m in m_additionalModelDic.Values) m.Initialize(camera);
        AdditionalModelInitCameraSceneCfg();
    }

    public void UnInitializeAdditionalModel()
    {
        if (m_curModel != null)
        {
            m_curModel.ExitModel();
            m_curModel = null;
            m_curModelType = ICameraModelType.Normal;
        }
        if (m_additionalModelDic != null)
            foreach (var m in m_additionalModelDic.Values) m.UnInitialize();
        m_additionalModelDic = null;
    }

    public void AdditionalModelInitCameraSceneCfg()
    {
        if (camseraSC == null || m_additionalModelDic == null) return;
        foreach (var m in m_additionalModelDic.Values) m.InitCameraSceneCfg(camseraSC);
    }

    public void UpdateAdditionalModel()
    {
        if (m_additionalModelDic == null) return;
        foreach (var m in m_additionalModelDic.Values) m.Update();
        m_curModel?.UpdateModel();
    }

    /// <summary>A model asks for the camera; the type's value is its priority and Normal gives the camera back.</summary>
    public bool TryRunAdditionalModel(ICameraModelType type)
    {
        var running = m_curModelType == 0 ? ICameraModelType.Normal : m_curModelType;
        if (type != ICameraModelType.Normal && running >= type) return false;
        if (m_curModel != null)
        {
            // the lock keeps its state under a skill and asks again by itself afterwards
            if (type == ICameraModelType.Skill && running == ICameraModelType.EnemyLock) m_curModel.m_IsRunning = false;
            else m_curModel.ExitModel();
            m_curModel = null;
        }
        if (m_additionalModelDic != null && m_additionalModelDic.TryGetValue(type, out var model))
        {
            m_curModel = model;
            model.EnterModel();
            m_curModelType = type;
        }
        else m_curModelType = ICameraModelType.Normal;
        return true;
    }

    public ICameraModel? TryGetAdditionModel(ICameraModelType type)
        => m_additionalModelDic != null && m_additionalModelDic.TryGetValue(type, out var m) ? m : null;

    // ---- modes and presets ----

    public void ChangeCameraMode(CameraMode mode, bool isSmooth)
    {
        switch (mode)
        {
            case CameraMode.Camera3D: Enter3DCamera(false); break;
            case CameraMode.Camera2_5D: Enter2_5DCamera(false, 0f, 3f); break;
            case CameraMode.CameraCustom2_5D: EnterCustom2_5DCamera(true, false, 0f, 3f); break;
            case CameraMode.CameraLock2_5D: EnterLock2_5DCamera(true, 0f, 3f); break;
        }
    }

    void Permissions(CameraMode mode, bool pitch, bool others)
    {
        currCameraType = mode;
        isCanPitchAngle = pitch;
        isCanFingerZoom = isCanFingerMove = isXmove = isYmove = others;
    }

    void ApplyConfigFov(bool locked)
    {
        var cfg = camseraSC?.config;
        if (cfg == null || m_camera == null) return;
        float fov = locked ? cfg.fovLock : cfg.fov;
        m_camera.fieldOfView = fov;
        InitCameraFov(fov);
        lookPointOffsetValue = (locked ? cfg.fixationPointDeviationLock : cfg.fixationPointDeviation) * 0.01f;
    }

    public void Enter3DCamera(bool isSmooth)
    {
        Permissions(CameraMode.Camera3D, true, true);
        ApplyConfigFov(false);
    }

    public void Enter2_5DCamera(bool isBack, float yaw, float speed) => Permissions(CameraMode.Camera2_5D, false, true);

    public void EnterCustom2_5DCamera(bool isNeedRecord, bool isBack, float yaw, float speed)
    {
        Permissions(CameraMode.CameraCustom2_5D, false, true);
        ApplyConfigFov(false);
        float pitch;
        if (isNeedRecord)
        {
            r2_5DpitchAngle = pitchAngle;
            distanceCustom2_5d = distance;
            pitch = pitchAngle;
        }
        else pitch = r2_5DpitchAngle;
        if (isBack)
        {
            yaw = BehindYaw();
            speed = 6f;
        }
        MoveToTarget(pitch, yaw, speed);
    }

    public void EnterLock2_5DCamera(bool isBack, float yaw, float speed)
    {
        Permissions(CameraMode.CameraLock2_5D, false, false);
        ReloadSceneCfg();
        ApplyConfigFov(true);
        var cfg = camseraSC?.config;
        if (cfg == null) return;
        if (isBack)
        {
            MoveToTarget(cfg.pitchAngleLock, cfg.yawAngleLock, 6f);
            SlideToTarget(cfg.distanceLock);
        }
        else
        {
            MoveToTarget(cfg.pitchAngleLock, yaw, speed);
            SlideToTarget(distance);
        }
    }

    void ReloadSceneCfg()
    {
        camseraSC = CameraSceneCfg.getCameraSceneCfg();
        camseraSC.InitCameraConfig();
    }

    float BehindYaw() => -90f - (m_followedTransform != null ? m_followedTransform.eulerAngles.Y : 0f);

    public void ChangeCameraPreMode(int preIndex, bool isSmooth) => EnterPreCamera(preIndex, false, 0f, 3f);

    public void EnterPreCamera(int preIndex, bool isBack, float yaw, float speed)
    {
        ReloadSceneCfg();
        var cfg = camseraSC!.config;
        if (cfg == null) return;
        if (m_camera != null)
        {
            m_camera.fieldOfView = cfg.fov;
            InitCameraFov(cfg.fov);
            lookPointOffsetValue = cfg.fixationPointDeviation * 0.01f;
        }
        if (!ValidPresets(cfg)) return;
        int preset = cfg.pitchAngleArray![3] != 0 ? 3 : preIndex;
        if (preset < 0 || preset >= cfg.pitchAngleArray.Length || preset >= cfg.distanceArray!.Length)
        {
            Debug.LogError("EnterPreCamera: no preset " + preset.ToString(CultureInfo.InvariantCulture));
            return;
        }
        currPreIndex = (uint)preset;
        float pitch = cfg.pitchAngleArray[preset];
        if (isBack)
        {
            yaw = BehindYaw();
            speed = 6f;
        }
        else yaw = targetYawAngle;
        MoveToTarget(pitch, yaw, speed);
        SlideToTarget(cfg.distanceArray[preset]);
    }

    static bool ValidPresets(cameraConfig cfg)
        => cfg.pitchAngleArray is { Length: >= 4 } && cfg.yawAngleArray is { Length: >= 4 } && cfg.distanceArray is { Length: >= 4 };

    public bool GetCanChangeCameraPreMode() => !breakChangeCameraPreMode;

    public void SetBreakChangeCameraPreMode(bool value) => breakChangeCameraPreMode = value;

    public CameraSceneCfg? GetCameraSC() => camseraSC;

    // ---- settings ----

    public override void InitCameraConfig(bool setCamera)
    {
        base.InitCameraConfig(setCamera);
        ReloadSceneCfg();
        AdditionalModelInitCameraSceneCfg();
        InitCommonCameraConfig();
        CheckTargetOffset();
        if (setCamera) SetCameraByConfig();
        InitColliderInfo();
    }

    public void ResetCameraByConfig(bool setCamera)
    {
        StopAllBufferMove();
        StopColliderDistance();
        ResetSmoothTarget();
        InitCameraConfig(setCamera);
    }

    public void InitCommonCameraConfig()
    {
        var cfg = camseraSC?.config;
        if (cfg == null) return;
        if (SceneMgr.Instance.IsImageEnterOrExit) RecordTsCameraDic();
        bool locked = currCameraType == CameraMode.CameraLock2_5D;
        if (m_camera != null)
        {
            float fov = locked ? cfg.fovLock : cfg.fov;
            m_camera.fieldOfView = fov;
            InitCameraFov(fov);
        }
        distanceLock2_5d = cfg.distanceLock;
        lookPointOffsetValue = (locked ? cfg.fixationPointDeviationLock : cfg.fixationPointDeviation) * 0.01f;
        autoMoveRePitchAngle = cfg.autoMoveRePitchAngle;
        autoMoveToDistance = cfg.autoMoveToDistance;
        isAutoMoveReYawAngle = cfg.isAutoMoveReYawAngle != 0;
        fightRePitchAngle = cfg.fightRePitchAngle;
        theFastDistance = cfg.battleToDistance;
        if (cfg.pitchAngleLock != 0) pitchAngleLock2_5d = cfg.pitchAngleLock;
        minPitchAngle = cfg.minPitchAngle;
        maxPitchAngle = cfg.maxPitchAngle;
        autoMoveTargetEnterDelay = cfg.autoMoveDelay * 0.001f;
        autoMoveTargetDuration = cfg.autoMoveDurationTime * 0.001f;
        autoMoveTargetSpace = cfg.autoMoveHeartbeat * 0.001f;
        autoMoveTargetSpeed = cfg.autoMoveSpeed * 0.001f;
        autoMoveTargetSpeed3D = cfg.autoMoveSpeed3D * 0.001f;
        autoMoveTargetAngle = cfg.autoMoveAngle;
        attackTriggerAngle = cfg.autoFocusAngle;
        noAttackDistance = cfg.noAutoFocusDistance * 0.01f;
        noAttackCameraParam = cfg.noAutoFocusCameraParam;
        attackhorizontalAngle = cfg.autoFocusHorizontalAngle;
        attackAngleSpeed = cfg.AutoFocusSpeed * 0.001f;
        maxDistance = cfg.maxDistance;
        minDistance = cfg.minDistance;
        InitCamerInfo();
        relativeDistance = maxDistance - minDistance;
        isUseFeature = cfg.isUseFeature == 1;
        levelType = cfg.isNeedTs;
        superposition = cfg.countDown;
        zoomSpeed = cfg.zoomSpeed;
    }

    public void SetCameraByConfig()
    {
        var cfg = camseraSC?.config;
        if (cfg == null) return;
        int i = (int)currPreIndex;
        switch (currCameraType)
        {
            case CameraMode.CameraLock2_5D:
                if (cfg.distanceLock == 0 && cfg.pitchAngleLock == 0 && cfg.yawAngleLock == 0) return;
                CameraSwitchExcute((int)cfg.isSmoothChange, cfg.pitchAngleLock, cfg.yawAngleLock, cfg.distanceLock, 3.5f, false);
                return;
            case CameraMode.CameraCustom2_5D:
                return;
        }
        if (!ValidPresets(cfg) || i >= cfg.pitchAngleArray!.Length) return;
        float pitch = cfg.pitchAngleArray[i], yaw = cfg.yawAngleArray![i], dis = cfg.distanceArray![i];
        if (pitch == 0f && yaw == 0f && dis == 0f) return;
        int smooth = (int)cfg.isSmoothChange;
        if (currCameraType == CameraMode.Camera3D && CheckIsFirstJumpMap(cfg)) smooth = 0;
        CameraSwitchExcute(smooth, pitch, yaw, dis, 3.5f, false);
    }

    /// <summary>The first time a hero enters the settings 710000 the camera takes the preset at once.</summary>
    public bool CheckIsFirstJumpMap(cameraConfig? cfg)
    {
        if (cfg == null || isFirstEnter != 0 || cfg.id != FirstEnterConfigId) return false;
        var hero = GameKernel.GetDataCenter()?.GetHero();
        if (hero == null) return false;
        string key = isFirstEnterKey + hero.GetID().ToString(CultureInfo.InvariantCulture);
        isFirstEnter = PlayerPrefs.GetInt(key, 0);
        if (isFirstEnter == 1) return false;
        isFirstEnter = 1;
        PlayerPrefs.SetInt(key, 1);
        return true;
    }

    public void CameraSwitchExcute(int isSmoothChange, float pitch, float yaw, float dis, float speed, bool force)
    {
        isStopTiggerInitCameraMove = false;
        if (dis == 0f) dis = distance;
        if (pitch == 0f) pitch = pitchAngle;
        bool needChange = camseraSC?.config?.needChange ?? false;
        if (!(needChange || force) || yaw == 0f) yaw = yawAngle;
        if (levelType != 0 && !force && tsDic.TryGetValue(levelType, out var kept))
        {
            if (kept.distance >= minDistance && kept.distance <= maxDistance) dis = kept.distance;
            if (kept.pitchAngle >= minPitchAngle && kept.pitchAngle <= maxPitchAngle) pitch = kept.pitchAngle;
            if (needChange) yaw = kept.yawAngle;
        }
        if (yaw == 1f) yaw = BehindYaw();
        if (isSmoothChange == 1)
        {
            MoveToTarget(pitch, yaw, speed);
            SlideToTarget(dis);
            if (lastCloseDistance > 0.001f) SetDistance(dis, false);
        }
        else if (isSmoothChange == 0)
        {
            pitchAngle = targetPitchAngle = pitch;
            yawAngle = targetYawAngle = yaw;
            distance = dis;
            if (thirdTemp != null)
            {
                thirdTemp.pitchAngle = pitch;
                thirdTemp.yawAngle = yaw;
                thirdTemp.distance = dis;
            }
            SetDistance(dis, false);
            SetCameraPosAfterInit();
            isStopTiggerInitCameraMove = true;
        }
        distanceDefault = dis;
    }

    // ---- field of view ----

    public void SetTempFieldOfView(float fov)
    {
        if (!isTempFov)
        {
            realFov = GetFieldOfView();
            isTempFov = true;
            tempFov = fov;
            SetFieldOfView(fov);
        }
        // someone else moved the field of view by a degree or more: leave theirs
        if (Math.Abs(tempFov - GetFieldOfView()) < 1f)
        {
            tempFov = fov;
            SetFieldOfView(fov);
        }
    }

    public void SetOverTempFieldOfView()
    {
        if (!isTempFov || realFov == 0f) return;
        if (Math.Abs(tempFov - GetFieldOfView()) < 1f) SetFieldOfView(realFov);
        ClearTempFov();
    }

    public float GetTempFieldOfView() => GetFieldOfView();

    public float GetRealFieldOfView() => isTempFov ? realFov : GetFieldOfView();

    // ---- distance ----

    public override float SetDistance(float dis, bool isForce)
    {
        if (!isForce) dis = Mathf.Clamp(dis, minDistance, maxDistance);
        SetDistanceDirection(dis);
        int hero = LayerMask.NameToLayer("Hero");
        if (dis <= hideHeroDistance)
        {
            if (!isHideHeroLayer && hero >= 0 && CheckLayerMaskIsExit(hero))
            {
                Util.MakeLayerUnVisible(hero);
                isHideHeroLayer = true;
            }
        }
        else RestoreHeroLayerVisible();
        SetShadowDistance();
        return dis;
    }

    public void SetSkillCameraDistance(float dis)
    {
        if (!isFreshZoom && isStopSlideToTarDistance) SetDistanceOnlyAdjustMin(dis);
    }

    public void RestoreHeroLayerVisible()
    {
        if (!isHideHeroLayer) return;
        int hero = LayerMask.NameToLayer("Hero");
        if (hero >= 0) Util.MakeLayerVisible(hero);
        isHideHeroLayer = false;
    }

    public bool CheckLayerMaskIsExit(int layer)
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        return cam != null && (uint)layer < 32 && (cam.cullingMask & (1 << layer)) != 0;
    }

    // ---- gestures ----

    public override void FreshZoom(float zoomDelta, ZoomTouchState zoomState) => base.FreshZoom(zoomDelta, zoomState);

    public override void FreshZoomFinish(ZoomTouchState zoomState)
    {
        if (!isUseFeature) return;
        if (zoomState == ZoomTouchState.OUTING)
        {
            isEnterFeature = false;
            sp = 0f;
        }
        else if (zoomState == ZoomTouchState.INTING && distance <= minDistance)
        {
            if (isEnterFeature) sp += zoomSpeed;
            isEnterFeature = true;
            if (sp <= superposition) SetDistance(minDistance, false);
            else
            {
                isEnterFeature = false;
                sp = 0f;
                if (thirdTemp != null && isEnterFeartureCam) thirdTemp.EnterFeartureCamera();
            }
        }
        if (lastCloseDistance < 0.001f || lastCloseDistance > distance) distanceDefault = distance;
    }

    public override void OnZoomMoveFinish(ZoomTouchState lastZoomState, ZoomTouchState zoomState)
    {
        if (!isCanFingerZoom) return;
        base.OnZoomMoveFinish(lastZoomState, zoomState);
        // the input ends a pinch with (its direction, NONE): the glide follows the direction the fingers last moved
        if (lastZoomState == ZoomTouchState.OUTING) SlideToTarget(distance + speedZoomMove);
        else if (lastZoomState == ZoomTouchState.INTING) SlideToTarget(distance - speedZoomMove);
    }

    public override void OnJoystickMoveWithOutControllingCamera()
    {
        if (!IsInvalid() || !isXmove || (thirdTemp != null && thirdTemp.isFightState)) return;
        base.OnJoystickMoveWithOutControllingCamera();
        if (isStopTiggerInitCameraMove) JoystickMoveToTarget(targetPitchAngle, BehindYaw(), 0.2f);
    }

    public override void OnJoystickMoveEnd()
    {
        if (isStopTiggerInitCameraMove) StopAllAngleBufferMove();
    }
}
