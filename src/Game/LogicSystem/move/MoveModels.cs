/*
 * Turns the hero and computes each frame's displacement from the MoveData shared with MoveCtrl. A
 * stick event passes through ChangeDir, StartMoveAction and the position report; UpdateMoveState
 * later uses the stored direction to move the hero. The normal model uses the base behaviour
 * unchanged, while the upper/lower-body model replaces turning, starting and stopping with
 * animation layer and blend parameters. Initialize must run before use, since it supplies the
 * owner and the shared state.
 */
using Engine;
using NS_Actor;

/// <summary>
/// A move model: how the stick turns and moves the hero. The base is the normal model's behaviour: the hero turns
/// gradually towards the stick and runs, within the skills' movement and direction locks.
/// </summary>
public class IMoveModel
{
    /// <summary>
    /// Set by each model's Initialize; MoveCtrl.ChangeModel compares it to skip a switch to the
    /// active model.
    /// </summary>
    public IMoveModelType Type;
    public MoveCtrl? m_moveCtrl;
    public IActor? m_actorOwner;
    public MoveData m_moveData = new();

    public virtual void Initialize(MoveCtrl moveCtrl, IActor? actor, MoveData moveData)
    {
        m_moveCtrl = moveCtrl;
        m_actorOwner = actor;
        m_moveData = moveData;
    }

    public virtual void UnInitialize() { }

    public virtual bool IsCanMove()
    {
        var state = m_actorOwner?.actorStateCtrl;
        // Without a state controller only the skill's lock counts.
        return !m_moveData.MoveLock && (state == null || state.IsCanActiveMove());
    }

    public virtual bool IsCanChangeDir()
    {
        var state = m_actorOwner?.actorStateCtrl;
        return !m_moveData.DirLock && (state == null || state.IsStateCanActiveDir());
    }

    protected virtual float Speed => m_moveData.GetCurSpeed();

    /// <summary>This frame's displacement: along the move direction while the stick is held, and the constant fall unless moving vertically.</summary>
    public virtual void UpdateMoveState(float delta)
    {
        var d = m_moveData;
        var pos = d.m_bJiggleInput ? d.m_moveDir * (Speed * delta) : Vector3.Zero;
        // At speed 5 and a 0.02 s frame the step is 0.1 along the direction and, with gravity 20,
        // 0.4 down. Fall speed does not build up between frames.
        if (!d.m_ymove) pos.Y -= d.m_fGravity * delta;
        d.m_curPos = pos;
        var moc = d.Moc;
        if (moc == null) return;
        moc.AddDetaPos(pos);
        moc.UpdatePos_Controller();
    }

    public virtual void StopMove(bool bExcuteSkill)
    {
        var d = m_moveData;
        d.m_bJiggleInput = false;
        var owner = m_actorOwner;
        // The input flag is already cleared, so walking ends in any case; only the change to
        // standing depends on these conditions.
        if (!bExcuteSkill || d.GetSkillCtrl() == null || owner == null || !owner.IsAlive || d.m_IsLock) return;
        if (owner.actorStateCtrl?.IsBitMaskState(EnumActorState.eTrainPlay) == true) return;
        owner.Stand();
    }

    protected bool MayRun()
    {
        var skills = m_moveData.GetSkillCtrl();
        var owner = m_actorOwner;
        // The last test keeps repeated stick events from restarting a run that is already the
        // current skill.
        return IsCanMove() && skills != null && owner != null && skills.IsCanCastByPriority(owner.GetMoveSkill() as NS_SkillSys.SkillInfo) && !skills.IsCurMoveSkill();
    }

    public virtual void StartMoveAction()
    {
        if (MayRun()) m_actorOwner!.Run();
    }

    public virtual void OnJoystickMove(MovingJoystick move)
    {
        // IsInnerLock also clears a lock whose time is up, so the first stick event after expiry
        // already moves the hero.
        if (m_moveData.m_IsLock && m_moveCtrl != null && m_moveCtrl.IsInnerLock(Time.time)) return;
        StickMove();
    }

    protected void StickMove()
    {
        // The turn precedes the report, which sends the m_moveDir set here.
        ChangeDir(m_moveData.JiggleDir, false);
        StartMoveAction();
        var owner = m_actorOwner;
        if (owner != null && (IsCanMove() || IsCanChangeDir())) m_moveData.MoveSyncCtrl?.MoveMsg(owner.GetPosition(), m_moveData.m_moveDir);
    }

    /// <summary>The gradual turn: a fraction angle speed / 90 × frame time of the way, at most all of it.</summary>
    internal static void Turn(MoveData d, Vector3 dir)
    {
        dir = Normalized(dir);
        // With angle speed 450 and a 0.02 s frame, t is 5 × 0.02 = 0.1. The clamp keeps a long
        // frame from turning past the target.
        float t = Math.Clamp(d.m_angleSpeed / 90f * Time.deltaTime, 0f, 1f);
        d.m_curDir += (dir - d.m_curDir) * t;
        // Travel follows the stick immediately while the facing catches up over several frames.
        d.m_moveDir = dir;
        d.m_moveDir = Normalized(d.m_moveDir);
        d.m_curDir = Normalized(d.m_curDir);
    }

    /// <summary>
    /// A zero vector has no direction and normalizing it would divide by zero, so it is returned as
    /// zero.
    /// </summary>
    protected static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;

    public virtual void ChangeDir(Vector3 dir, bool bForce)
    {
        var owner = m_actorOwner;
        // A forced change ignores the direction locks but still needs an owner.
        if ((!IsCanChangeDir() && !bForce) || owner == null) return;
        var d = m_moveData;
        if (bForce)
        {
            d.m_curDir = Normalized(dir);
            d.m_moveDir = Normalized(dir);
        }
        else Turn(d, dir);
        owner.SetDir(d.m_curDir, true);
    }

    public virtual void OnJoystickMoveEnd(MovingJoystick move)
    {
        // Stops first, then reports the resting place with the hero's facing, since MoveCtrl has
        // already zeroed the move direction.
        StopMove(true);
        var owner = m_actorOwner;
        if (owner?.m_transform != null && (IsCanMove() || IsCanChangeDir()))
            m_moveData.MoveSyncCtrl?.MoveEnd(owner.GetPosition(), owner.GetDir());
    }
}

/// <summary>The normal model: turn towards the stick and run.</summary>
public sealed class NormalMoveModel : IMoveModel
{
    public override void Initialize(MoveCtrl moveCtrl, IActor? actor, MoveData moveData)
    {
        base.Initialize(moveCtrl, actor, moveData);
        Type = IMoveModelType.Normal;
    }
}

/// <summary>
/// The upper/lower-body model: the legs walk along the stick while the upper body keeps facing the locked actor,
/// driven by two blend parameters; only the state flags limit it (not the skills' locks).
/// </summary>
public sealed class UpperLowerBodyMoveModel : IMoveModel
{
    /// <summary>
    /// True while the walking layer is open, so StartMoveAction opens it once and not on each stick
    /// event.
    /// </summary>
    public bool isMoving;

    public override void Initialize(MoveCtrl moveCtrl, IActor? actor, MoveData moveData)
    {
        base.Initialize(moveCtrl, actor, moveData);
        Type = IMoveModelType.UpperLowerBody;
    }

    public override void UnInitialize()
    {
        isMoving = false;
        // Closes the layer on a model switch, or its weight would remain over the normal model's
        // animation.
        CloseLayer();
    }

    public override bool IsCanMove() => m_actorOwner?.actorStateCtrl?.IsCanActiveMove() ?? true;

    public override bool IsCanChangeDir() => m_actorOwner?.actorStateCtrl?.IsStateCanActiveDir() ?? true;

    /// <summary>
    /// With speed 5 and the default factor 0.6 the hero walks at 3.
    /// </summary>
    protected override float Speed => m_moveData.GetCurSpeed() * m_moveData.UpperLowerMoveSpeedCoe;

    void CloseLayer()
    {
        var owner = m_actorOwner;
        if (owner == null) return;
        owner.SetLayerWeight(m_moveData.UpperLowerLayer, 0f, m_moveData.UpperLowerCloseSpeed);
        owner.SetFloatParameter(m_moveData.UpperLowerIsMoveName, 0f, 0f, 0f);
    }

    /// <summary>
    /// Does not call Stand, because StartMoveAction here only opens a layer and starts no run.
    /// </summary>
    public override void StopMove(bool bExcuteSkill)
    {
        m_moveData.m_bJiggleInput = false;
        isMoving = false;
        CloseLayer();
        SetFloatParameter(0f, 0f);
    }

    public override void StartMoveAction()
    {
        if (isMoving || !MayRun()) return;
        var owner = m_actorOwner!;
        owner.SetLayerWeight(m_moveData.UpperLowerLayer, m_moveData.UpperLowerWeight, m_moveData.UpperLowerOpenSpeed);
        owner.SetFloatParameter(m_moveData.UpperLowerIsMoveName, 1f, 0f, 0f);
        isMoving = true;
    }

    /// <summary>
    /// Skips the input lock test that the normal model makes.
    /// </summary>
    public override void OnJoystickMove(MovingJoystick move) => StickMove();

    /// <summary>
    /// Does not ask IsCanChangeDir, so state flags limit only the walking and the report, not the
    /// facing.
    /// </summary>
    public override void ChangeDir(Vector3 dir, bool bForce)
    {
        var owner = m_actorOwner;
        if (owner == null) return;
        var d = m_moveData;
        if (bForce)
        {
            d.m_curDir = Normalized(dir);
            d.m_moveDir = Normalized(dir);
            owner.SetDir(d.m_curDir, true);
            CalculationPitchAngle(d.m_curDir, d.m_moveDir);
            return;
        }
        dir = Normalized(dir);
        var lockActor = d.LockActor;
        // With nobody alive to face, the hero turns to the stick at once and the blend is plain
        // forward walking, x 0 and y 1.
        if (lockActor == null || lockActor.IsDied)
        {
            d.m_curDir = dir;
            d.m_moveDir = dir;
            owner.SetDir(d.m_curDir, true);
            SetFloatParameter(0f, 1f);
            return;
        }
        var own = owner.GetPosition();
        var at = lockActor.GetPosition();
        // Height is left out so the hero stays upright: from the origin, an actor at (3, 1, 4)
        // gives the facing (0.6, 0, 0.8).
        d.m_curDir = Normalized(new Vector3(at.X - own.X, 0f, at.Z - own.Z));
        d.m_moveDir = dir;
        owner.SetDir(d.m_curDir, true);
        // Walking straight away from the faced actor is 180 degrees, so y is -1 and the legs step
        // backwards; walking towards it gives 1.
        CalculationPitchAngle(d.m_curDir, d.m_moveDir);
    }

    /// <summary>The blend of legs against the upper body: y = cos of the angle between them, x its signed sine.</summary>
    internal void CalculationPitchAngle(Vector3 look, Vector3 move)
    {
        UpperLowerBlend.Of(look, move, out float x, out float y);
        SetFloatParameter(x, y);
    }

    void SetFloatParameter(float x, float y)
    {
        var owner = m_actorOwner;
        if (owner == null) return;
        owner.SetFloatParameter(m_moveData.UpperLowerXAxisName, x, m_moveData.UpperLowerAxisChangeTime, m_moveData.UpperLowerAxisDeltaTime);
        owner.SetFloatParameter(m_moveData.UpperLowerYAxisName, y, m_moveData.UpperLowerAxisChangeTime, m_moveData.UpperLowerAxisDeltaTime);
    }
}
