/*
 * Runs one camera at a time through m_gameCamera, with ChangeCamera as the single way to switch.
 * Awake makes the input component, OnEnable registers the driver and opens defaultType, and
 * LateUpdate then ticks the current camera. Each switch records the kind being left in
 * preCameraType, which ChangePreCamera, StopAni and OutFeartureCamera use to go back.
 * EnterFeartureCamera opens the close-up from the world camera only, if no permission is refused
 * and the hero is not fighting; a fight or a refused permission ends it through OutFeartureCamera,
 * which hands the view back to the world camera.
 */
using Engine;
using Framework;
using NS_Actor;

/// <summary>
/// The camera driver on the main camera's object: the one entry to the world camera for the client and the scripts.
/// It switches between the camera kinds (one object per kind from the factory), ticks the current one after every
/// other per-frame update, follows the hero's fight state and runs the close-up on the hero.
/// </summary>
[DefaultExecutionOrder(10000)]
public partial class ThirdPersonCameraHall : MonoBehaviour
{
    /// <summary>
    /// Both close-up messages go out twice, through LuaNotifier and through Messenger, under the
    /// same name.
    /// </summary>
    public const string MSG_ENTER_FEARTURE_CAMERA = "MSG_ENTER_FEARTURE_CAMERA";
    public const string MSG_OUT_FEARTURE_CAMERA = "MSG_OUT_FEARTURE_CAMERA";
    public const string CameraRootName = "Camera";

    public enumCamera defaultType = enumCamera.FullView3D;
    /// <summary>
    /// Starting values for new cameras, copied by the set-up methods below; later changes here do
    /// not reach a world camera that already exists. OnEnable sets maxDistance to 18 again, so
    /// another value given before enabling is lost.
    /// </summary>
    public float maxDistance = 18f, minDistance = 3f, distance = 11f;
    public float pitchAngle = 20f, minPitchAngle = -30f, maxPitchAngle = 70f;
    public float yawAngle = 40f, minYawAngle = -360f, maxYawAngle = 360f;
    public bool isNeedEnter2_5D = true;
    public bool isNeedMovePlayerBack = true;
    /// <summary>
    /// Followed only when the game has no player.
    /// </summary>
    public GameObject? objFollowTarget;
    public GameCamera m_gameCamera = new();
    public BaseCamera? curBaseCamera;
    public CameraInputHelp? cameraInput;
    /// <summary>
    /// The kind that was current before the last switch, or None until there has been one to leave.
    /// Reopening the same kind counts as a switch and records that kind.
    /// </summary>
    public enumCamera preCameraType = enumCamera.None;
    public bool m_needLateUpdate = true;
    static Camera? s_mainCamera;
    static ThirdPersonCameraHall? _instance;
    public Camera? m_camera;
    public CameraClipInfo? cameraClipInfo;
    public CameraOHInfo? cameraOHInfo;
    /// <summary>
    /// One entry per number passed to IsCanUseFeatureCamera; a single false among them blocks the
    /// close-up.
    /// </summary>
    public readonly Dictionary<int, bool> isCanFeatureDic = new();
    public bool isCanFeature = true;
    public bool isFightState;
    public FaceExpressionComponent? fec;
    public bool IsEnterFeatureCamera;
    /// <summary>
    /// The world camera's view mode, 3D or one of the 2.5D modes, not its enumCamera kind. It
    /// outlasts the close-up so that OutFeartureCamera can restore the mode.
    /// </summary>
    public CameraMode currCameraType = CameraMode.Camera3D;
    /// <summary>
    /// The camera found by the last OutFeartureCamera call, stored before the kind is tested, so it
    /// need not be a close-up camera.
    /// </summary>
    public BaseCamera? outFearture;

    /// <summary>
    /// Held in a field so that OnEnable and OnDisable give Messenger the same delegate.
    /// </summary>
    readonly Callback<IActor?, EnumActorState, bool> _onSkillState;

    public ThirdPersonCameraHall() => _onSkillState = ChangeIsFightState;

    /// <summary>
    /// The game's main 3D camera, taken when a driver is enabled and dropped when it is disabled; where no driver
    /// runs (pages without a level) the engine's main camera answers.
    /// </summary>
    public static Camera? mainCamera
    {
        get => s_mainCamera != null ? s_mainCamera : Camera.main;
        set => s_mainCamera = value;
    }

    /// <summary>
    /// Has to be done in Awake, which runs before OnEnable, because OnEnable opens the first camera
    /// and ChangeCamera hands it this component.
    /// </summary>
    void Awake() => cameraInput = gameObject.AddComponent<CameraInputHelp>();

    void OnEnable()
    {
        mainCamera = Camera.main;
        isFightState = false;
        m_camera = GetComponent<Camera>();
        maxDistance = 18f;
        _instance = this;
        m_gameCamera.m_ownerGameObject = gameObject;
        // A driver without a parent gets a root at the origin. Once it has one, a second enabling
        // finds the parent and makes no other; the false keeps the driver's local position and
        // rotation.
        if (transform.parent == null)
        {
            var root = new GameObject(CameraRootName);
            root.transform.position = Vector3.Zero;
            transform.SetParent(root.transform, false);
        }
        // Needs m_camera, m_ownerGameObject and the input component, all set before this point.
        ChangeCamera(defaultType);
        CameraStackManager.Instance.RestBaseMainCamera();
        Messenger.AddListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, _onSkillState);
    }

    /// <summary>
    /// Leaves _instance alone, so a disabled driver can still be found and enabled again; only
    /// OnDestroy clears it.
    /// </summary>
    void OnDisable()
    {
        Messenger.RemoveListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, _onSkillState);
        mainCamera = null;
        m_gameCamera.OnDestroy();
    }

    // a gone driver is no longer the one the game's tools and atoms reach
    void OnDestroy()
    {
        // If another driver has been enabled meanwhile, _instance already points to that one and
        // must stay.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>
    /// Without m_needLateUpdate the cameras still get a call each frame, but to PausingUpdate.
    /// </summary>
    void LateUpdate()
    {
        if (m_gameCamera == null) return;
        if (m_needLateUpdate) m_gameCamera.LateUpdate();
        else m_gameCamera.PausingUpdate();
    }

    // ---- switching ----

    public BaseCamera? ChangeCamera(enumCamera val)
    {
        // Relies on None being the lowest kind and StaticPosAndRotate the highest. A kind added
        // beyond them is refused until this test is widened, and one added between them without a
        // case of its own falls to the default branch. A refused value leaves the current camera
        // running.
        if (val < enumCamera.None || val > enumCamera.StaticPosAndRotate) return null;
        var f = CameraFactory.Instance;
        BaseCamera? bc;
        switch (val)
        {
            case enumCamera.None:
            case enumCamera.Inertial: bc = f.CreateInertialCamera(m_camera); break;
            case enumCamera.Orbit: bc = f.CreateOrbitCamera(m_camera); break;
            case enumCamera.Surround: bc = f.CreateSurroundCamera(m_camera); break;
            case enumCamera.Actor: bc = f.CreateActorCamera(m_camera); break;
            case enumCamera.Feature: bc = f.CreateFeartureCamera(m_camera); break;
            case enumCamera.StaticPos: bc = f.CreateStaticPosCamera(m_camera); break;
            case enumCamera.StaticLine: bc = f.CreateStaticLineCamera(m_camera); break;
            case enumCamera.FullView3D:
                var world = f.CreateFullView3DCamera(m_camera, out bool exist);
                // Only a newly made world camera gets the driver's starting values. One that
                // already exists keeps its own distance and angles, so coming back from another
                // camera does not reset the view.
                if (!exist) SetFullView3DCameraData(world);
                bc = world;
                break;
            case enumCamera.FeaturePerson: bc = f.CreateFeaturePersonCamera(m_camera); break;
            case enumCamera.CreateRole:
                var role = f.CreateCreateRoleCamera(m_camera);
                // Set up afresh on every switch, unlike the world camera.
                SetCreateRoleCameraData(role);
                bc = role;
                break;
            case enumCamera.HomelandSpa:
                // Must come before the switch: Change2DAnd3DCamera acts only while the world
                // camera is current, and once the spa camera runs it would do nothing and the 2.5D
                // mode would remain.
                Change2DAnd3DCamera(CameraMode.Camera3D, false);
                bc = f.CreateHomelandSpaCamera(m_camera);
                break;
            case enumCamera.Timeline: bc = f.CreateTimelineCamera(m_camera); break;
            default: bc = f.CreateStaticPosAndRotateCamera(m_camera); break;
        }
        if (bc == null) return null;
        bc.cameraInput = cameraInput;
        var player = GameKernel.GetPlayer();
        var playerObj = player?.GetObject();
        // A player wins over objFollowTarget even when it has no object yet; null is then passed
        // on as the follow target.
        if (player != null) bc.SetFollowObject(playerObj);
        else if (objFollowTarget != null) bc.SetFollowObject(objFollowTarget);
        bc.m_camera = m_camera;
        m_gameCamera.Excute(bc);
        // Read before curBaseCamera is replaced. Going from world to close-up stores FullView3D
        // here, and going back stores FeaturePerson.
        if (curBaseCamera != null) preCameraType = curBaseCamera.CameraType;
        curBaseCamera = bc;
        return bc;
    }

    /// <summary>
    /// Works as a toggle: the switch itself records the kind being left, so a second call returns
    /// to where the first began.
    /// </summary>
    public BaseCamera? ChangePreCamera() => preCameraType != enumCamera.None ? ChangeCamera(preCameraType) : null;

    public BaseCamera? EnterInertialCamera() => ChangeCamera(enumCamera.Inertial);
    public BaseCamera? EnterFullViewCamer() => ChangeCamera(enumCamera.FullView3D);
    public BaseCamera? EnterCreateRoleCamera() => ChangeCamera(enumCamera.CreateRole);
    public BaseCamera? EnterHomelaneSpaCamera() => ChangeCamera(enumCamera.HomelandSpa);

    /// <summary>
    /// The reset must follow the switch, since ResetCameraByConfig reaches the world camera only
    /// while it is current.
    /// </summary>
    public void ExitHomeLandSpa()
    {
        ChangeCamera(enumCamera.FullView3D);
        ResetCameraByConfig(true);
    }

    /// <summary>Puts the world camera back to its map settings.</summary>
    public void ResetCameraByConfig(bool isForce)
    {
        WorldByType?.ResetCameraByConfig(isForce);
    }

    /// <summary>
    /// Only enables the component. If that makes OnEnable run, the camera opened is defaultType,
    /// which need not be the inertial one.
    /// </summary>
    public void OpenInerialCamera() => enabled = true;

    public BaseCamera? GetCurCamera() => m_gameCamera.GetCurCamera;

    public bool BeCeameraType(enumCamera cameraType) => GetCurCamera() is { } c && c.CameraType == cameraType;

    public static ThirdPersonCameraHall? GetThirdPersonCamera() => _instance;

    /// <summary>
    /// With another kind current, currCameraType stays unchanged as well, so the stored mode keeps
    /// describing the world camera.
    /// </summary>
    public void Change2DAnd3DCamera(CameraMode mode, bool isSmooth)
    {
        if (GetCurCamera() is not { CameraType: enumCamera.FullView3D } cur) return;
        currCameraType = mode;
        (cur as FullView3DCamera)?.ChangeCameraMode(mode, isSmooth);
    }

    public void SetNeedLateUpdate(bool bNeed) => m_needLateUpdate = bNeed;

    /// <summary>Called when distortion is switched; the grabbed texture needs nothing here.</summary>
    public void EnableGrabRenderTexture(bool state) { }

    // without an assigned asset each call gets defaults of its own, so no caller's changes reach another
    public CameraClipInfo GetCameraClipInfo() => cameraClipInfo ?? new CameraClipInfo();

    public CameraOHInfo GetCameraOHInfo() => cameraOHInfo ?? new CameraOHInfo();

    // ---- set-up of new cameras ----

    public void SetFullView3DCameraData(BaseCamera? _bc)
    {
        if (_bc is not FullView3DCamera w) return;
        w.maxDistance = maxDistance;
        w.minDistance = minDistance;
        w.distance = distance;
        w.pitchAngle = pitchAngle;
        w.yawAngle = yawAngle;
        w.isNeedEnter2_5D = isNeedEnter2_5D;
        w.isJoystickMovePlayerBack = isNeedMovePlayerBack;
    }

    /// <summary>
    /// Unlike the world set-up, this passes on the pitch limits but not the distance. The reset at
    /// the end runs with the new values in place.
    /// </summary>
    public void SetCreateRoleCameraData(BaseCamera? _bc)
    {
        if (_bc is not CreateRoleCamera c) return;
        c.maxDistance = maxDistance;
        c.minDistance = minDistance;
        c.pitchAngle = pitchAngle;
        c.yawAngle = yawAngle;
        c.minPitchAngle = minPitchAngle;
        c.maxPitchAngle = maxPitchAngle;
        c.ResetCamera(true);
    }

    /// <summary>
    /// Ignores its argument and acts on the current camera, so it has an effect only while that is
    /// still the world camera.
    /// </summary>
    public void SetHomelandSpaCameraData(BaseCamera? _bs) => Change2DAnd3DCamera(CameraMode.Camera3D, false);

    // ---- switch and forward ----

    T? SwitchTo<T>(enumCamera kind) where T : BaseCamera
    {
        // Staying on a camera of the right class keeps preCameraType intact. Two PlayAni calls in
        // a row from the world camera switch once, so StopAni still returns to the world camera
        // and not to the orbit one.
        if (GetCurCamera() is T cur) return cur;
        ChangeCamera(kind);
        return GetCurCamera() as T;
    }

    public void PlayAni(string aniName, IActor? attachActor, bool isHideUI)
    {
        if (SwitchTo<OrbitCamera>(enumCamera.Orbit) is not { } orbit) return;
        // Done only after the switch has succeeded, so a failed one does not leave the UI hidden.
        // A mask of 0 draws no layer; StopAni restores it.
        if (isHideUI) UISys.Instance?.ChangeUICameraCullingMask(0);
        orbit.SetParent(attachActor?.GetObject());
        orbit.PlayAni(aniName);
    }

    public void StopAni()
    {
        if (preCameraType != enumCamera.None) ChangeCamera(preCameraType);
        UISys.Instance?.RecoveryUICameraCullingMask();
    }

    public void SurroundHero(GameObject? hero) => SwitchTo<SurroundCamera>(enumCamera.Surround)?.SetFollowObject(hero);

    public void FixedToActor(GameObject? hero, Vector3 pos, Vector3 dir) => SwitchTo<ActorCamera>(enumCamera.Actor)?.SetInfo(hero, pos, dir);

    public void SetStaticPos(Vector3 pos, GameObject? target, Vector3 offset)
        => SwitchTo<StaticPosCamera>(enumCamera.StaticPos)?.SetInfo(pos, target, offset);

    public void SetStaticPosAndRotate(Vector3 pos, Vector3 rotate)
        => SwitchTo<StaticPosAndRotateCamera>(enumCamera.StaticPosAndRotate)?.SetInfo(pos, rotate);

    public void SetStaticLine(Vector3 pos1, Vector3 pos2, Vector3 dir, GameObject? target, float minDistance, bool isSegment)
        => SwitchTo<StaticLineCamera>(enumCamera.StaticLine)?.SetInfo(target, isSegment, pos1, pos2, dir, minDistance);

    /// <summary>
    /// Without isForce this is a pure query that gives null when another camera runs; with it, the
    /// timeline camera is opened.
    /// </summary>
    public TimelineCamera? GetTimelineCamera(bool isForce)
    {
        if (GetCurCamera() is TimelineCamera t) return t;
        return isForce ? SwitchTo<TimelineCamera>(enumCamera.Timeline) : null;
    }

    /// <summary>
    /// Does not switch by itself: the caller must have opened the Feature camera first, as
    /// BattleHelp does.
    /// </summary>
    public void Fearture2Actor(IActor? actor, Vector3 pos)
    {
        if (GetCurCamera() is FeatureCamera f) f.BeginFeatrue(actor, pos);
    }

    // ---- fight state and the close-up ----

    public void ChangeIsFightState(IActor? actor, EnumActorState state, bool b)
    {
        // Other actors and other states are ignored; only the hero's eReadyFight counts as
        // fighting.
        if (state != EnumActorState.eReadyFight || actor == null || !actor.m_IsHero) return;
        // Forwarded before the test for a change, so the world camera hears repeated reports too.
        if (GetCurCamera() is { CameraType: enumCamera.FullView3D } cur) (cur as FullView3DCamera)?.OnSkillStateChange(actor, EnumActorState.eReadyFight, b);
        if (b == isFightState) return;
        isFightState = b;
        // Only the start of a fight acts on the close-up; its end does not bring the close-up
        // back.
        if (b) OutFeartureCamera();
    }

    public void IsCanUseFeatureCamera(int num, bool value)
    {
        isCanFeatureDic[num] = value;
        // With entries 1 = true and 2 = false the close-up is blocked; setting 2 to true allows it
        // again but does not open it.
        isCanFeature = !isCanFeatureDic.ContainsValue(false);
        if (!isCanFeature || isFightState) OutFeartureCamera();
    }

    public void EnterFeartureCamera()
    {
        var dc = GameKernel.GetDataCenter();
        if (!isCanFeature || isFightState || dc == null) return;
        // The world camera is kept in w because the switch below replaces the current camera,
        // while its view is still needed.
        if (GetCurCamera() is not { CameraType: enumCamera.FullView3D } cur || cur is not FullView3DCamera w) return;
        var hero = dc.GetHero();
        if (hero == null || !hero.IsAlive) return;
        JiggleControl.Instance?.StopJiggle();
        if (ChangeCamera(enumCamera.FeaturePerson) is not FeaturePersonCamera f) return;
        // Starts the close-up from the world camera's distance, angles and target, so the picture
        // does not jump at the switch.
        f.SetCameraStartInfo(w.distance, w.pitchAngle, w.yawAngle, w.m_lastTargetPos, w.m_lastLookAtPos);
        f.SmoothLookPlayer();
        var heroObj = hero.GetObject();
        if (heroObj != null)
        {
            var face = heroObj.GetComponent<FaceCamera>();
            // The configuration, weapon type included (0 without actor data), is read only when
            // the component is first added; later close-ups reinitialise and enable the existing
            // one.
            if (face == null)
            {
                face = heroObj.AddComponent<FaceCamera>();
                var data = hero.GetActorData();
                face.SetDataByConfigID((uint)hero.GetConfigID(), dataconfig.ExpressionRules.CloseUpScene, data != null ? (uint)data.weaponType : 0u);
            }
            else
            {
                face.InitBoolValue();
                face.enabled = true;
            }
            XCharacter.SetCamera(mainCamera);
            XCharacter.OnMainCameraBegin(heroObj, XCharacterType.showActor, -1, false, true);
            fec = heroObj.GetComponent<FaceExpressionComponent>();
            if (fec == null)
            {
                fec = heroObj.AddComponent<FaceExpressionComponent>();
                fec.UseFaceExpressionConfig();
            }
            fec.enabled = true;
            fec.ResetCurTime();
        }
        // Reached even when the hero has no object: the camera has switched by then, so the flag
        // and the messages must follow.
        IsEnterFeatureCamera = true;
        LuaNotifier.Instance.dispatchCmd(MSG_ENTER_FEARTURE_CAMERA);
        Messenger.Broadcast(MSG_ENTER_FEARTURE_CAMERA);
    }

    public void OutFeartureCamera()
    {
        var dc = GameKernel.GetDataCenter();
        if (dc == null) return;
        outFearture = GetCurCamera();
        // Does nothing unless the close-up is current, so the fight and permission handlers can
        // call it without checking. The close-up stays in f, since its view is read after the
        // switch.
        if (outFearture is not { CameraType: enumCamera.FeaturePerson } || outFearture is not FingerBaseCamera f) return;
        if (preCameraType == enumCamera.None) return;
        if (ChangeCamera(preCameraType) is not { CameraType: enumCamera.FullView3D } back || back is not FullView3DCamera w) return;
        w.StopAllBufferMove();
        // Puts the world camera back in its stored 2.5D mode at the close-up's yaw; in plain 3D
        // neither call is made.
        if (currCameraType == CameraMode.CameraCustom2_5D) w.EnterCustom2_5DCamera(false, false, f.yawAngle, 3.5f);
        else if (currCameraType == CameraMode.Camera2_5D) w.Enter2_5DCamera(false, f.yawAngle, 3.5f);
        w.InitCamerInfo();
        w.InitScreenDegree();
        // The reverse of the handover on entry, done after the mode and the Init calls so that the
        // close-up's view is set last.
        w.SetCameraStartInfo(f.distance, f.pitchAngle, f.yawAngle, f.m_lastTargetPos, f.m_lastLookAtPos);
        var heroObj = dc.GetHero()?.GetObject();
        if (heroObj != null)
        {
            heroObj.GetComponent<FaceCamera>()?.SetRestHead(true, true);
            XCharacter.OnMainCameraEnd(heroObj, XCharacterType.showActor);
            // Disabled rather than removed, so the next close-up finds it and needs no new
            // configuration.
            var expression = heroObj.GetComponent<FaceExpressionComponent>();
            if (expression != null) expression.enabled = false;
        }
        // Cleared before the messages go out, so a listener that reads it sees the close-up as
        // ended.
        IsEnterFeatureCamera = false;
        LuaNotifier.Instance.dispatchCmd(MSG_OUT_FEARTURE_CAMERA);
        Messenger.Broadcast(MSG_OUT_FEARTURE_CAMERA);
    }

    /// <summary>A developer command: the permissions and the fight state to the log (not in a release build).</summary>
    public void CheckFeatureDicForGM()
    {
        if (BuildManifestUtility.GetBuildManifest().IsReleaseVer) return;
        foreach (var kv in isCanFeatureDic)
            Debug.Log(kv.Key.ToString(System.Globalization.CultureInfo.InvariantCulture) + "=======" + (kv.Value ? "True" : "False"));
        Debug.Log("是否战斗" + (isFightState ? "True" : "False"));
    }

    internal static void ResetForTests()
    {
        _instance = null;
        s_mainCamera = null;
    }
}

public partial class ThirdPersonCameraHall
{
    /// <summary>A position offset for the current camera's next frame (the screen shake's).</summary>
    public void AddDetlaPos(Vector3 detla) => m_gameCamera.AddDetlaPos(detla);

    /// <summary>A rotation offset (Euler degrees) for the current camera's next frame.</summary>
    public void AddDetlaAngles(Vector3 angles) => m_gameCamera.AddDetlaAngles(angles);
}
