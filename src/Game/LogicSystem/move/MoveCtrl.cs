/*
 * Drives the hero's walking and turning from joystick events, way-finding and forced directions.
 * Handlers write the wished direction into one shared MoveData, choose the active move model and
 * let it turn the hero, start the run and report the move; Update then has that model apply the
 * frame's displacement. Init must come first, because it creates the MoveData, the models and the
 * event subscriptions for a hero. A timed input lock is split between a flag in MoveData and an
 * end time in the controller. Seabed movement has its own entry points, which turn the hero
 * without the model's ChangeDir.
 */
using Engine;
using NS_Actor;

public enum IMoveModelType
{
    Null = 0,
    Normal = 1,
    UpperLowerBody = 2,
}

/// <summary>The hero's movement state, owned by the movement controller and shared with its move models.</summary>
public class MoveData
{
    public float m_fGravity = 20f;
    public IActor? m_actorOwner;
    public GameObject? m_playerObj;
    /// <summary>
    /// Filled by Init or, if still null, by the first GetSkillCtrl call that finds one; later calls
    /// reuse it.
    /// </summary>
    public NS_SkillSys.SkillInputCtrl? m_skillInputCtrl;
    public MOCTrigger? Moc;
    public MoveMsgSync? MoveSyncCtrl = new();
    public Vector3 m_curPos;
    /// <summary>
    /// Set through ForceDir. The upper/lower-body model keeps facing this actor while it is alive;
    /// the normal model does not read it.
    /// </summary>
    public IActor? LockActor;
    public bool DirLock, MoveLock, SeabedMoveY, m_bJiggleInput;
    public Vector3 JiggleDir;
    public bool UpperLowerBodyMove, UpperLowerOpen;
    public int UpperLowerLayer = 2;
    public float UpperLowerWeight = 0.5f, UpperLowerOpenSpeed = 9f, UpperLowerCloseSpeed = 5f;
    public float UpperLowerAxisChangeTime = 0.2f, UpperLowerAxisDeltaTime = 0.02f, UpperLowerMoveSpeedCoe = 0.6f;
    public string UpperLowerXAxisName = "xAxis", UpperLowerYAxisName = "yAxis";
    public string UpperLowerIsMoveName = "IsMove";
    /// <summary>
    /// Direction of travel, which takes the stick's direction at once, whereas m_curDir is the
    /// facing and may lag behind while the hero turns.
    /// </summary>
    public Vector3 m_moveDir;
    public Vector3 m_curDir = Vector3.UnitZ;
    /// <summary>
    /// Turn rate, used as a fraction per second after division by 90: 450 with a 0.02 s frame
    /// closes 0.1 of the gap.
    /// </summary>
    public float m_angleSpeed;
    public bool m_ymove;
    /// <summary>
    /// Input lock flag. Its end time lives in MoveCtrl, so set and clear it through StartLock and
    /// ClearLock to keep the two in step.
    /// </summary>
    public bool m_IsLock;

    /// <summary>The owner's current speed (5.2 without a speed component), or 5 without an owner.</summary>
    public float GetCurSpeed() => m_actorOwner?.CurSpeed ?? 5f;

    /// <summary>The hero's skill control when it is the player-input kind, found once and kept; none for any other kind.</summary>
    public NS_SkillSys.SkillInputCtrl? GetSkillCtrl() => m_skillInputCtrl ??= m_actorOwner?.skillCtrl as NS_SkillSys.SkillInputCtrl;
}

/// <summary>
/// Turns the stick into the hero's facing and walking. One process-wide controller, bound to the current hero by
/// <see cref="Init"/>; the active move model (normal, or upper/lower body while a skill allows it) does the work
/// of each frame and hands the displacement to the hero's position applicator.
/// </summary>
public sealed class MoveCtrl
{
    public const string MSG_PLAYER_BUFF_EFFECTREVIVE = "MSG_PLAYER_BUFF_EFFECTREVIVE";
    public const string MSG_SWICH_SHOW_HIDE_FIGHT_UI = "MSG_SWICH_SHOW_HIDE_FIGHT_UI";
    public const string MSG_STOP_JIGGLE_CONTROL_MOVE_EVENT = "MSG_STOP_JIGGLE_CONTROL_MOVE_EVENT";
    public const string MSG_STOP_SEABED_MOVE_Y = "MSG_STOP_SEABED_MOVE_Y";
    public const uint GlobalTurnSpeed = 292;
    const float DeadZone = 1e-10f;

    static MoveCtrl? ms_instance;
    public static MoveCtrl Instance => ms_instance ??= new MoveCtrl();

    IMoveModel? m_curModel;
    readonly Dictionary<IMoveModelType, IMoveModel> m_ModelDic = new();
    MoveData m_moveData = new();
    bool EventRegisterFlag;
    /// <summary>
    /// Time.time value at which the input lock ends; -1 when unlocked and float.MaxValue for a lock
    /// without a time limit.
    /// </summary>
    float _mEndLockTimer = -1f;

    /// <summary>
    /// The delegates are kept in fields so that RemoveEvent passes the same instances that AddEvent
    /// registered.
    /// </summary>
    readonly Callback<IActor> m_onDeath;
    readonly Callback<IActor, bool> m_onEffectRevive;
    readonly Callback<bool> m_onHideFightUI;
    readonly Callback m_onStopMove;
    readonly Action<MovingJoystick> m_onJoystickMove, m_onJoystickMoveEnd;

    MoveCtrl()
    {
        m_onDeath = OnDeathDespose;
        m_onEffectRevive = OnEffectRevive;
        m_onHideFightUI = OnHideFightUI;
        m_onStopMove = OnStopMove;
        m_onJoystickMove = OnJoystickMove;
        m_onJoystickMoveEnd = OnJoystickMoveEnd;
    }

    public MoveData Data => m_moveData;
    public IMoveModel? CurModel => m_curModel;

    // ---- set-up ----

    public void Init(IActor owner)
    {
        // A fresh state drops the previous hero's locks, direction and stick input. Models hold a
        // reference to this object, so replacing it requires InitMoveModel afterwards, or they
        // would go on working with the old one.
        var d = m_moveData = new MoveData();
        // the hero's position report with its records, made with the hero rather than at its first step
        d.MoveSyncCtrl?.PrepareReport();
        d.Moc = owner.mocTrigger;
        d.m_actorOwner = owner;
        InitMoveModel(owner);
        d.m_playerObj = owner.m_modelObj;
        d.m_skillInputCtrl = owner.skillCtrl as NS_SkillSys.SkillInputCtrl;
        AddEvent();
        // A new MoveData starts with angle speed 0, at which Turn would never change the facing,
        // so the value is loaded on each Init.
        d.m_angleSpeed = NS_DataCenter.ResBinData.Instance.GetGlobalConfig(GlobalTurnSpeed).GlobalValue;
        // Without actor data the weapon type is 0, and the rules are looked up with that.
        uint weaponType = unchecked((uint)(owner.GetActorData()?.GetIntValue(ActorData.U_ACTOR_WEAPON_TYPE) ?? 0));
        var s = dataconfig.ActionRules.UpperLowerFor(weaponType, false, true, NS_DataCenter.ResBinData.Instance);
        d.UpperLowerOpen = s.Open;
        d.UpperLowerLayer = s.Layer;
        d.UpperLowerWeight = s.Weight;
        d.UpperLowerOpenSpeed = s.WeightOpenSpeed;
        d.UpperLowerCloseSpeed = s.WeightCloseSpeed;
        d.UpperLowerMoveSpeedCoe = s.MoveSpeedCoe;
        d.UpperLowerAxisChangeTime = s.AxisChangeTime;
        d.UpperLowerAxisDeltaTime = 0.02f;
        d.UpperLowerXAxisName = s.XAxisName;
        d.UpperLowerYAxisName = s.YAxisName;
        // The end time is a controller field and survives the new MoveData, so it is reset here.
        ClearLock();
    }

    public void InitMoveModel(IActor actor)
    {
        // Clearing the current model first matters: ChangeModel returns early when the type is
        // unchanged, which would leave a Normal model bound to the previous hero and state.
        m_curModel = null;
        m_ModelDic.Clear();
        m_ModelDic[IMoveModelType.Normal] = new NormalMoveModel();
        m_ModelDic[IMoveModelType.UpperLowerBody] = new UpperLowerBodyMoveModel();
        ChangeModel(IMoveModelType.Normal, actor);
    }

    public void ChangeModel(IMoveModelType type, IActor? actor)
    {
        // Asking for the active type again does nothing, so callers may request a model on every
        // stick event without restarting it.
        if (m_curModel != null && m_curModel.Type == type) return;
        m_curModel?.UnInitialize();
        // A type without an entry, such as Null, leaves no model; movement calls then do nothing
        // and IsCanMove is false.
        m_curModel = m_ModelDic.GetValueOrDefault(type);
        m_curModel?.Initialize(this, actor, m_moveData);
    }

    public void ChangeModelByType(IMoveModelType type) => ChangeModel(type, m_moveData.m_actorOwner);

    public void UnInitMoveModel()
    {
        m_curModel?.UnInitialize();
        m_curModel = null;
        m_ModelDic.Clear();
    }

    public void AddEvent()
    {
        // The flag keeps a second Init from registering the message listeners twice.
        if (EventRegisterFlag) return;
        EventRegisterFlag = true;
        Messenger.AddListener(NS_Player.HitPoints.MSG_PLAYER_DEATH, m_onDeath);
        Messenger.AddListener(MSG_PLAYER_BUFF_EFFECTREVIVE, m_onEffectRevive);
        Messenger.AddListener(MSG_SWICH_SHOW_HIDE_FIGHT_UI, m_onHideFightUI);
        Messenger.AddListener(MSG_STOP_JIGGLE_CONTROL_MOVE_EVENT, m_onStopMove);
        // Removing before adding leaves a single subscription even if the handler is already
        // attached; removing an absent one has no effect.
        JiggleControl.On_JoystickMove -= m_onJoystickMove;
        JiggleControl.On_JoystickMove += m_onJoystickMove;
        JiggleControl.On_JoystickMoveEnd -= m_onJoystickMoveEnd;
        JiggleControl.On_JoystickMoveEnd += m_onJoystickMoveEnd;
    }

    public void RemoveEvent()
    {
        if (!EventRegisterFlag) return;
        Messenger.RemoveListener(NS_Player.HitPoints.MSG_PLAYER_DEATH, m_onDeath);
        Messenger.RemoveListener(MSG_PLAYER_BUFF_EFFECTREVIVE, m_onEffectRevive);
        Messenger.RemoveListener(MSG_SWICH_SHOW_HIDE_FIGHT_UI, m_onHideFightUI);
        Messenger.RemoveListener(MSG_STOP_JIGGLE_CONTROL_MOVE_EVENT, m_onStopMove);
        EventRegisterFlag = false;
    }

    public void DeInit() => RemoveEvent();

    // ---- per frame ----

    public void Update(float delta)
    {
        // Gravity is part of the model's displacement, so while the model may not move, this path
        // applies no fall either.
        if (m_curModel != null && m_curModel.IsCanMove() && m_moveData.Moc != null) m_curModel.UpdateMoveState(Time.deltaTime);
    }

    /// <summary>
    /// Steps the model directly, without the IsCanMove test that Update makes.
    /// </summary>
    public void UpdateMoveState(float delta) => m_curModel?.UpdateMoveState(delta);

    // ---- input ----

    public void OnJoystickMove(MovingJoystick move)
    {
        var d = m_moveData;
        // Runs before the dead-zone test, so even a stick event too small to move the hero ends
        // the vertical seabed move.
        if (d.SeabedMoveY)
        {
            LuaNotifier.Instance.dispatchCmd(MSG_STOP_SEABED_MOVE_Y);
            d.SeabedMoveY = false;
        }
        var axis = move.joystickAxis;
        // Compares squared length, so the limit is a stick length of 0.00001. Below it the
        // previous direction and input flag stay as they were.
        if (axis.LengthSquared() < DeadZone) return;
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam != null)
        {
            // Stick up (0, 1) becomes (0, 0, -1) in camera space and is then rotated into the
            // world; TransformNormal leaves out the camera's position. Dropping Y keeps the hero
            // level when the camera is tilted, and the shortened vector does no harm because the
            // models normalize it.
            var dir = Vector3.TransformNormal(new Vector3(axis.X, 0f, -axis.Y), cam.cameraToWorldMatrix);
            dir.Y = 0f;
            d.JiggleDir = SeabedMoveCtrl.Instance.AdjustMoveDir(dir);
        }
        else d.JiggleDir = new Vector3(axis.X, 0f, axis.Y);
        d.m_bJiggleInput = true;
        // The switch comes before the model call so that the new model already handles this event.
        if (d.UpperLowerOpen && d.UpperLowerBodyMove) ChangeModelByType(IMoveModelType.UpperLowerBody);
        m_curModel?.OnJoystickMove(move);
    }

    public void OnJoystickMoveEnd(MovingJoystick move)
    {
        // The facing m_curDir is left alone, so the hero keeps looking where it last turned.
        m_moveData.JiggleDir = Vector3.Zero;
        m_moveData.m_moveDir = Vector3.Zero;
        // While a skill still allows upper/lower-body movement that model stays active, and it
        // handles the stop itself.
        if (!m_moveData.UpperLowerBodyMove) ChangeModelByType(IMoveModelType.Normal);
        m_curModel?.OnJoystickMoveEnd(move);
    }

    public void StartMoveAction() => m_curModel?.StartMoveAction();

    public void StopMove(bool bExcuteSkill) => m_curModel?.StopMove(bExcuteSkill);

    public void OnStopMove() => StopMove(true);

    /// <summary>
    /// Turns the hero at once, even under a direction lock, and replaces the locked actor; a null
    /// actor removes it.
    /// </summary>
    public void ForceDir(Vector3 dir, IActor? actor)
    {
        if (m_curModel == null) return;
        m_moveData.LockActor = actor;
        m_curModel.ChangeDir(dir, true);
    }

    void OnDeathDespose(IActor dier)
    {
        if (ReferenceEquals(dier, m_moveData.m_actorOwner)) StopMove(true);
    }

    void OnHideFightUI(bool show)
    {
        if (!show) StopMove(true);
    }

    void OnEffectRevive(IActor actor, bool state)
    {
        if (!ReferenceEquals(actor, m_moveData.m_actorOwner)) return;
        if (state)
        {
            // The stop must precede the lock: the normal model's StopMove skips Stand while
            // m_IsLock is set, which would leave the hero in its run.
            StopMove(true);
            // The lock normally ends when the effect reports false; 999 seconds is the upper
            // limit.
            StartLock(999f);
        }
        else ClearLock();
    }

    // ---- input lock ----

    public void StartLock(float lockTimer)
    {
        // No lock is taken while the upper/lower-body model is moving the hero under a skill.
        if (m_moveData.UpperLowerBodyMove && m_curModel?.Type == IMoveModelType.UpperLowerBody) return;
        m_moveData.m_IsLock = true;
        // A lock of 2 seconds taken at time 10 ends at 12; a negative length lasts until
        // ClearLock.
        _mEndLockTimer = lockTimer < 0f ? float.MaxValue : Time.time + lockTimer;
    }

    public void ClearLock()
    {
        m_moveData.m_IsLock = false;
        _mEndLockTimer = -1f;
    }

    /// <summary>
    /// Expiry happens only when this is asked, so IsLock may still read true after the end time
    /// until the next stick event in the normal model calls here.
    /// </summary>
    public bool IsInnerLock(float now)
    {
        if (m_moveData.m_IsLock && now >= _mEndLockTimer)
        {
            ClearLock();
            return false;
        }
        return m_moveData.m_IsLock;
    }

    // ---- properties ----

    public bool DirLock { get => m_moveData.DirLock; set => m_moveData.DirLock = value; }
    public bool MoveLock { get => m_moveData.MoveLock; set => m_moveData.MoveLock = value; }

    public bool UpperLowerBodyMove
    {
        get => m_moveData.UpperLowerBodyMove;
        set
        {
            m_moveData.UpperLowerBodyMove = value;
            // Switching off returns to the normal model at once, whereas switching on only permits
            // the other model, which the next stick movement activates if UpperLowerOpen is set.
            if (!value) ChangeModelByType(IMoveModelType.Normal);
        }
    }

    public bool SeabedMoveY => m_moveData.SeabedMoveY;
    public void SetSeabedMoveY(bool v) => m_moveData.SeabedMoveY = v;
    public bool IsCanMove => m_curModel?.IsCanMove() ?? false;
    public bool IsCanChangeDir => m_curModel?.IsCanChangeDir() ?? false;
    public bool JiggleInput => m_moveData.m_bJiggleInput;
    public bool IsInReqPos => m_moveData.m_bJiggleInput && (IsCanMove || IsCanChangeDir);
    public Vector3 Dir => m_moveData.m_bJiggleInput ? m_moveData.m_moveDir : Vector3.Zero;
    public float AngleSpeed { get => m_moveData.m_angleSpeed; set => m_moveData.m_angleSpeed = value; }
    public Vector3 JiggleDir => m_moveData.JiggleDir;

    /// <summary>Vertical movement allowed (swimming): no gravity, directions and distances in three dimensions.</summary>
    public bool yMove { get => m_moveData.m_ymove; set => m_moveData.m_ymove = value; }

    public bool IsLock => m_moveData.m_IsLock;

    public void SetSrvMsgActive(bool b)
    {
        if (m_moveData.MoveSyncCtrl != null) m_moveData.MoveSyncCtrl.needSetMsg = b;
    }

    public bool GetSrvMsgActive() => m_moveData.MoveSyncCtrl?.needSetMsg ?? false;

    public void SetSyncFrequency(float f)
    {
        if (m_moveData.MoveSyncCtrl != null) m_moveData.MoveSyncCtrl.m_syncFrequency = f;
    }

    public void BeastMoveMsgSync() { }

    public void BeastMoveEndMsgSync() { }

    // ---- underwater ----

    public void OnSeabedMove(MovingJoystick move)
    {
        var d = m_moveData;
        if (d.SeabedMoveY)
        {
            LuaNotifier.Instance.dispatchCmd(MSG_STOP_SEABED_MOVE_Y);
            d.SeabedMoveY = false;
        }
        var axis = move.joystickAxis;
        if (axis.LengthSquared() < DeadZone) return;
        // Without vertical movement only the sideways part counts, so a stick held straight up
        // yields a zero direction.
        if (!d.m_ymove) axis.Y = 0f;
        // Seabed movement lies in the world's X-Y plane and does not depend on the camera.
        d.JiggleDir = new Vector3(axis.X, axis.Y, 0f);
        SeabedMoveOn();
    }

    /// <summary>
    /// Unlike the stick, a path may also lead along Z; the height part is kept only when vertical
    /// movement is allowed.
    /// </summary>
    public void OnSeabedMoveByFindWay(Vector3 v)
    {
        m_moveData.JiggleDir = new Vector3(v.X, m_moveData.m_ymove ? v.Y : 0f, v.Z);
        SeabedMoveOn();
    }

    void SeabedMoveOn()
    {
        var d = m_moveData;
        // Turning comes first because the report below sends m_moveDir, which this call updates.
        // If turning is refused, the earlier direction is sent.
        SeabedChangeDir(d.JiggleDir);
        d.m_bJiggleInput = true;
        m_curModel?.StartMoveAction();
        var owner = d.m_actorOwner;
        owner?.behaviourCtrl?.Event(BehaviourEvent.eMove);
        if (owner != null && m_curModel != null && (m_curModel.IsCanMove() || m_curModel.IsCanChangeDir()))
            d.MoveSyncCtrl?.MoveMsg(owner.GetPosition(), d.m_moveDir);
    }

    public void SeabedChangeDir(Vector3 dir)
    {
        var owner = m_moveData.m_actorOwner;
        if (m_curModel == null || !m_curModel.IsCanChangeDir() || owner == null) return;
        // Uses the gradual turn whichever model is active, so a locked actor does not affect the
        // facing here.
        IMoveModel.Turn(m_moveData, dir);
        owner.SetDirLockYZ(m_moveData.m_curDir);
    }

    public void OnSeabedMoveEnd()
    {
        var d = m_moveData;
        d.JiggleDir = Vector3.Zero;
        d.m_moveDir = Vector3.Zero;
        m_curModel?.StopMove(true);
        var owner = d.m_actorOwner;
        if (owner?.m_transform == null) return;
        // Takes the facing from the transform, so the next gradual turn starts from what is
        // actually shown.
        d.m_curDir = Vector3.Normalize(owner.m_transform.forward);
        d.MoveSyncCtrl?.MoveEnd(owner.GetPosition(), Vector3.Zero);
    }
}
