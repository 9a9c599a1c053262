using dataconfig;
using Engine;
using NS_Actor;
using NS_SkillSys;

/// <summary>The launch record of a missile; the caller fills it and the missile keeps its own copy.</summary>
public sealed class MissileBaseDataStruct
{
    public int targetType;
    public int flyingType;
    public int endEffectID;
    public int endEffectDir;
    public float initSpeed;
    public Vector3 initDir;
    public Vector3 initPos;
    public float durationTime;
    public float turnTime = 1f;
    public ulong targetID;
    public int summonID;
    public int endOffsetType;
    public int slowDown;
    public Vector3 endOffset;
    public EnumBone endHangPoint;
    public int orderID;
    public float maxDis;
    public float effectTime;
    public bool needSendSrv;
    public bool isPause;
    public int generation;
    public SkillConfig skillCfg = SkillConfig.DummyObj;
    public SkillInfo? skillInfo;
    // carried per missile so that concurrent atoms never overwrite each other's values
    /// <summary>The owner's facing at launch (arrival effects facing rule 1).</summary>
    public Vector3 initCasterDir;
    /// <summary>The damage rate of this missile's split generation (1 for the first missile).</summary>
    public float hurtRate = 1f;

    /// <summary>Every field back to its empty value; the summon id is left as it is.</summary>
    public void Reset()
    {
        targetType = flyingType = endEffectID = endEffectDir = endOffsetType = slowDown = orderID = generation = 0;
        initSpeed = durationTime = maxDis = effectTime = 0f;
        turnTime = 1f;
        initDir = initPos = endOffset = Vector3.Zero;
        targetID = 0;
        endHangPoint = EnumBone.eNone;
        needSendSrv = isPause = false;
        skillCfg = SkillConfig.DummyObj;
        skillInfo = null;
        initCasterDir = Vector3.Zero;
        hurtRate = 1f;
    }

    /// <summary>Copies every field but the summon id into <paramref name="to"/>.</summary>
    public void Clone(MissileBaseDataStruct to)
    {
        to.targetType = targetType;
        to.flyingType = flyingType;
        to.endEffectID = endEffectID;
        to.endEffectDir = endEffectDir;
        to.initSpeed = initSpeed;
        to.initDir = initDir;
        to.initPos = initPos;
        to.durationTime = durationTime;
        to.turnTime = turnTime;
        to.targetID = targetID;
        to.endOffsetType = endOffsetType;
        to.slowDown = slowDown;
        to.endOffset = endOffset;
        to.endHangPoint = endHangPoint;
        to.orderID = orderID;
        to.maxDis = maxDis;
        to.effectTime = effectTime;
        to.needSendSrv = needSendSrv;
        to.isPause = isPause;
        to.generation = generation;
        to.skillCfg = skillCfg;
        to.skillInfo = skillInfo;
        to.initCasterDir = initCasterDir;
        to.hurtRate = hurtRate;
    }
}

public enum MissileState
{
    STATE_NONE = 0,
    STATE_START = 1,
    STATE_WORKING = 2,
    STATE_ARRIVE = 3,
    STATE_FINISH = 4,
}

/// <summary>
/// One flying missile: from its start point to its end point in a planned time, turning first and then homing with
/// the constant acceleration that lands it on time, optionally following a moving target. It signals its arrival once,
/// lingers for its visual's life time and finishes; the manager updates, removes and reuses it.
/// </summary>
public class Missile
{
    public ulong ID;
    public IActor? ActorOwner;
    public MissileState m_state;
    public readonly MissileBaseDataStruct m_baseData = new();
    MissileObject? m_mObject;
    public double m_speed;
    public Vector3 m_targetPos;
    public float m_startTime, m_artEndTime, m_arriveTime, m_finishTime, m_lastTime, m_noFixTime;
    public int m_slowDown;
    public bool m_isArrive, m_isLostTarget, m_turning;
    public Vector3 m_missileDir, m_currentPos, m_currentDir, m_initDir;
    public Action<Missile>? onArrive;
    public bool m_bObjDirty;

    /// <summary>Where the random parts of a flight come from (tests seed it).</summary>
    public static RandomStream Rng = Engine.Random.Create(Engine.Random.SeedFor("Missile.Rng"));

    public bool IsPause => m_baseData.isPause;
    public MissileState State => m_state;
    public Vector3 CurrentPos => m_currentPos;
    public Vector3 CurrentDir => m_currentDir;
    public Vector3 InitPos => m_baseData.initPos;
    public Vector3 InitDir => m_initDir;
    public Vector3 TargetPos => m_targetPos;
    public bool IsLostTarget => m_isLostTarget;
    public bool IsArrive => m_isArrive;

    public MissileObject? MObject
    {
        get => m_mObject;
        set
        {
            if (m_mObject != null && value != null && !ReferenceEquals(m_mObject, value))
                ReleaseLogger.LogWarning("Skill", 3, "Admin", "The missile object has no release, obj = {0}. Please check it!", m_mObject.resPath);
            m_mObject = value;
        }
    }

    public int GetEndEffectID() => m_baseData.endEffectID;
    public int GetEndEffectDir() => m_baseData.endEffectDir;
    public int GetSummonID() => m_baseData.summonID;
    public int GetOrderID() => m_baseData.orderID;
    public ulong GetTargetID() => m_baseData.targetID;
    public int GetGeneration() => m_baseData.generation;
    public SkillConfig GetSkillCfg() => m_baseData.skillCfg;
    public SkillInfo? GetSkillInfo() => m_baseData.skillInfo;
    public bool NeedSendSrv() => m_baseData.needSendSrv;
    public ulong GetOwnerID() => ActorOwner?.GetID() ?? 0;

    static float Now => Time.time;

    /// <summary>Readies a pooled missile for a flight: every per-flight field is reset from the record.</summary>
    public void Init(MissileBaseDataStruct data, IActor? owner)
    {
        ActorOwner = owner;
        m_startTime = m_artEndTime = m_arriveTime = m_finishTime = m_lastTime = m_noFixTime = 0f;
        m_slowDown = 0;
        m_isArrive = m_isLostTarget = false;
        onArrive = null;
        m_turning = true;
        m_state = MissileState.STATE_NONE;
        m_speed = 0;
        m_targetPos = m_currentPos = m_currentDir = Vector3.Zero;
        data.Clone(m_baseData);
        if (m_baseData.isPause) PauseEffect(true);
        if (m_baseData.targetType == 11)
        {
            var h = new Vector3(Rng.Range(-1f, 1f), 0f, Rng.Range(-1f, 1f));
            m_missileDir = h.LengthSquared() > 1e-12f ? Vector3.Normalize(h) : Vector3.UnitZ;
        }
        else if (owner != null) m_missileDir = owner.GetDir();
        updateTargetPos(true);
        var t = owner?.m_transform;
        if (t != null)
        {
            var keep = t.rotation;
            t.Rotate(m_baseData.initDir, Space.Self);
            m_initDir = t.forward;
            t.rotation = keep;
        }
        else m_initDir = m_baseData.initDir;
    }

    /// <summary>Forgets the flight (the missile goes back to its pool).</summary>
    public void UnInit()
    {
        ActorOwner = null;
        onArrive = null;
        m_mObject = null;
        m_baseData.skillInfo = null;
        m_baseData.skillCfg = SkillConfig.DummyObj;
        m_bObjDirty = true;
    }

    /// <summary>The end point: the target's (or, in end mode 0, the owner's) aim point plus the end offset in its frame.</summary>
    public void updateTargetPos(bool first)
    {
        IActor? end;
        if (m_baseData.endOffsetType != 0)
        {
            end = LevelActorMgr.Instance.GetActor(m_baseData.targetID);
            if (end == null || end.IsDied)
            {
                m_isLostTarget = true;
                var owner = ActorOwner;
                if (first && owner != null)
                {
                    var o = owner.GetPosition();
                    float dis = m_baseData.maxDis;
                    m_targetPos = new Vector3(o.X + m_missileDir.X * dis, m_baseData.initPos.Y + m_missileDir.Y * dis, o.Z + m_missileDir.Z * dis);
                }
                return;
            }
        }
        else
        {
            end = ActorOwner;
            if (end == null)
            {
                m_isLostTarget = true;
                return;
            }
        }
        m_targetPos = CalcTargetPos(end, m_baseData.endHangPoint, m_baseData.endOffset);
    }

    /// <summary>An actor's bone (above the root) or position, plus an offset carried through its transform.</summary>
    public static Vector3 CalcTargetPos(IActor actor, EnumBone hangPoint, Vector3 offset)
    {
        var pos = actor.GetPosition();
        var basePos = pos;
        if (hangPoint > EnumBone.eRoot && actor.AvatarDataCtrl?.GetTransformByEnum(hangPoint) is { } bone) basePos = bone.position;
        var t = actor.m_transform;
        return basePos + (t != null ? t.TransformPoint(offset) - pos : offset);
    }

    void Start()
    {
        m_turning = true;
        m_speed = m_baseData.initSpeed;
        m_currentDir = m_initDir;
        m_currentPos = m_baseData.initPos;
        m_state = MissileState.STATE_START;
        float now = Now;
        m_lastTime = m_startTime = m_artEndTime = now;
        m_arriveTime = now + m_baseData.durationTime;
        m_finishTime = m_arriveTime + m_baseData.effectTime;
        m_noFixTime = now + m_baseData.durationTime * 0.1f;
        m_slowDown = m_baseData.slowDown;
    }

    /// <summary>One frame of the flight (the manager calls it for every missile not finished).</summary>
    public void update()
    {
        float now = Now;
        float dt = now - m_lastTime;
        m_lastTime = now;
        m_mObject?.Update();
        switch (m_state)
        {
            case MissileState.STATE_NONE:
                Start();
                break;
            case MissileState.STATE_START:
            case MissileState.STATE_WORKING:
                OnWork(dt);
                if ((m_state == MissileState.STATE_START || m_state == MissileState.STATE_WORKING) && Now > m_arriveTime) Arrive();
                break;
        }
        if (Now >= m_finishTime) m_state = MissileState.STATE_FINISH;
    }

    void Arrive()
    {
        m_state = MissileState.STATE_ARRIVE;
        m_isArrive = true;
        onArrive?.Invoke(this);
    }

    void OnWork(float dt)
    {
        if (Now <= m_artEndTime) return;
        if (SkillMissileProperty.IsTracking(m_baseData.targetType) && !m_isLostTarget) updateTargetPos(false);
        updateTransform(dt);
    }

    void updateTransform(float dt)
    {
        float now = Now;
        float d = Vector3.Distance(m_currentPos, m_targetPos);
        if (d < 0.1f && now > m_noFixTime)
        {
            m_currentPos = m_targetPos;
            Arrive();
            return;
        }
        if (d < 1e-6f) return;
        var to = (m_targetPos - m_currentPos) / d;
        float angle = Vec3.Angle(m_currentDir, to);
        float sinceLaunch = now - m_artEndTime;
        if (m_turning && (angle > 0.1f || angle < -0.1f) && sinceLaunch < m_baseData.turnTime)
        {
            float k = dt / (m_baseData.turnTime - sinceLaunch);
            m_currentDir = k > 1f ? to : Vector3.Normalize(Vec3.SlerpUnclamped(m_currentDir, to, k));
        }
        else
        {
            m_turning = false;
            m_currentDir = to;
            double T = m_arriveTime - now;
            if (T > 1e-9)
            {
                double a = 2.0 * (d - m_speed * T) / (T * T);
                if (a < 0 && m_slowDown == 1) a = 0;
                m_speed += a * dt;
            }
            if (m_speed < 0) m_speed = 0;
        }
        float step = (float)Math.Min(d, m_speed * dt);
        m_currentPos += m_currentDir * step;
    }

    /// <summary>Freezes (true) or resumes the missile's visual.</summary>
    public virtual void PauseEffect(bool bPause)
    {
        m_baseData.isPause = bPause;
        m_mObject?.PauseEffect(bPause);
    }
}
