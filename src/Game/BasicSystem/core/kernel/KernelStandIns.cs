using Framework;

// Services of subsystems not built yet: each is a plain stand-in under the name the kernel binds it by, with the
// interfaces the kernel calls, logging what it is asked (the per-frame calls once). The real subsystem replaces
// its stand-in here.

/// <summary>The kernel's key of the AISystem service.</summary>
public interface IAISystem
{
    /// <summary>Pauses the behaviour tree of the actor's scene object, keeping its state.</summary>
    void PauseAI(NS_Actor.IActor actor) { }
    /// <summary>Starts (or resumes) the behaviour tree of the actor's scene object.</summary>
    void StartAI(NS_Actor.IActor actor) { }
}



/// <summary>The kernel's key of the LevelSys service.</summary>
public interface ILevelSys
{
    /// <summary>Whether a level runs.</summary>
    bool m_isActive => false;
    /// <summary>Applies an offline hit record to the actors it names.</summary>
    void ReceiveHitSkill(cs.CSSkillEffectNotify msg) { }
    /// <summary>The level's data centre (placed content, spare points), none between levels.</summary>
    object? GetLevelBatchDataCenter() => null;
}

/// <summary>The kernel's key of the LevelSysMulti service.</summary>
public interface ILevelSysMulti
{
    /// <summary>True while a server-driven level runs.</summary>
    bool IsActive { get; }
    /// <summary>The level's data centre (placed content, spare points), none between levels.</summary>
    object? GetLevelBatchDataCenter() => null;
}

/// <summary>Stand-in: logs what the kernel asks.</summary>
public sealed class LevelSysMulti : KernelStandIn, ILevelSysMulti, IUpdateable
{
    public bool IsActive => false;

    public void Update() => AskedOnce("Update");
}

/// <summary>
/// Stand-in of the live-actor registry: it keeps the actors by id with the hero, and once per frame updates every
/// actor's components with its squared horizontal distance to the hero; the level subsystem replaces it.
/// </summary>
public sealed class LevelActorMgr : KernelStandIn, IUpdateable, IInitializeable
{
    static LevelActorMgr? s_instance;

    public static LevelActorMgr Instance => s_instance ??= new LevelActorMgr();

    readonly Dictionary<ulong, NS_Actor.IActor> m_actors = new();
    // the update order: the order of adding, kept in a list so that the frame walk allocates nothing
    readonly List<NS_Actor.IActor> m_order = new();
    NS_Actor.IActor? m_hero;

    /// <summary>The live players, beasts and monsters, in the order of adding.</summary>
    public readonly List<NS_Actor.IActor> playerList = new();
    public readonly List<NS_Actor.IActor> beastList = new();
    public readonly List<NS_Actor.IActor> monsterList = new();

    public void Initialize() => Asked("Initialize");

    public void UnInitialize()
    {
        Asked("UnInitialize");
        Clear();
    }

    List<NS_Actor.IActor>? KindList(NS_Actor.IActor a)
        => a.IsPlayer ? playerList : a is NS_Beast.IBeast ? beastList : a is NS_Monster.IMonster ? monsterList : null;

    public void Update()
    {
        AskedOnce("Update");
        UpdateActors();
    }

    /// <summary>Every registered actor's components, with its squared horizontal distance to the hero (0 for skill demons).</summary>
    public void UpdateActors()
    {
        var hero = m_hero;
        var heroPos = hero?.GetPosition() ?? Vector3.Zero;
        for (int i = 0; i < m_order.Count; i++)
        {
            var actor = m_order[i];
            float d = 0f;
            if (hero != null && !actor.m_IsSkillDemon && !ReferenceEquals(actor, hero))
            {
                var p = actor.GetPosition();
                float dx = p.X - heroPos.X, dz = p.Z - heroPos.Z;
                d = dx * dx + dz * dz;
            }
            actor.UpdateComponents(d);
        }
    }

    /// <summary>Adds (or replaces) the actor under its id; the hero becomes the registry's hero.</summary>
    public void AddActor(NS_Actor.IActor actor, ulong id)
    {
        if (m_actors.TryGetValue(id, out var old))
        {
            m_order.Remove(old);
            KindList(old)?.Remove(old);
        }
        m_actors[id] = actor;
        m_order.Add(actor);
        KindList(actor)?.Add(actor);
        if (actor.m_IsHero) m_hero = actor;
    }

    public void RemoveActor(ulong id)
    {
        if (!m_actors.Remove(id, out var actor)) return;
        m_order.Remove(actor);
        KindList(actor)?.Remove(actor);
        if (ReferenceEquals(actor, m_hero)) m_hero = null;
    }

    public NS_Actor.IActor? GetActor(ulong id) => m_actors.GetValueOrDefault(id);

    /// <summary>Every live actor, in the order of adding.</summary>
    public IReadOnlyList<NS_Actor.IActor> actorList => m_order;

    /// <summary>The player an actor such as a guardian beast belongs to, else none.</summary>
    public NS_Actor.IActor? GetBelongActor(NS_Actor.IActor? actor)
        => actor is NS_Beast.IBeast && BeastOwner?.Invoke(actor) is ulong id && id != 0 ? GetActor(id) : null;

    /// <summary>A monster's live master, else none.</summary>
    public NS_Actor.IActor? GetMasterActor(NS_Actor.IActor? actor)
        => actor is NS_Monster.IMonster m && m.GetMasterID() is var id && id != 0 ? GetActor(id) : null;

    public NS_Player.IPlayer? GetPlayer(ulong id) => GetActor(id) as NS_Player.IPlayer;

    public NS_Actor.IActor? GetHero() => m_hero;

    public void SetHero(NS_Actor.IActor? hero) => m_hero = hero;

    public int Count => m_order.Count;

    /// <summary>A hurt shown to the player: amount, hurt type, whether the hero side dealt it, both actors, a normal attack.</summary>
    public sealed class HurtRecord
    {
        public long amount;
        public int type;
        public bool heroAttack, normalAttack;
        public NS_Actor.IActor? attacker, victim;
    }

    /// <summary>The hurts handed over since the last clear, and the actors hurt, in order (the head-up display reads them).</summary>
    public readonly List<HurtRecord> hurtRecords = new();
    public readonly List<NS_Actor.IActor> hurtList = new();

    public void AddHurtRecord(HurtRecord record) => hurtRecords.Add(record);

    public void AddHurtActor(NS_Actor.IActor actor)
    {
        if (!hurtList.Contains(actor)) hurtList.Add(actor);
    }

    /// <summary>Whether the beast belongs to the hero (its owner id is the hero's; beasts come with their Part).</summary>
    public bool IsBelongHero(NS_Actor.IActor beast) => m_hero != null && beast is NS_Beast.IBeast && BeastOwner?.Invoke(beast) == m_hero.GetID();

    /// <summary>The hero itself, or a beast that belongs to it.</summary>
    public bool IsHeroOrBelongHero(NS_Actor.IActor? actorOwner)
        => actorOwner != null && (actorOwner.m_IsHero || ReferenceEquals(actorOwner, m_hero) || IsBelongHero(actorOwner));

    /// <summary>The owner id of a beast, until the beasts are built.</summary>
    public static Func<NS_Actor.IActor, ulong>? BeastOwner;

    public void Clear()
    {
        m_actors.Clear();
        m_order.Clear();
        playerList.Clear();
        beastList.Clear();
        monsterList.Clear();
        hurtRecords.Clear();
        hurtList.Clear();
        m_hero = null;
    }
}






namespace NS_AI
{
    /// <summary>Stand-in: logs what the kernel asks.</summary>
    public sealed class AISystem : KernelStandIn, IAISystem, IInitializeable
    {
        public void Initialize() => Asked("Initialize");

        public void UnInitialize() => Asked("UnInitialize");

        public void PauseAI(NS_Actor.IActor actor) => Asked("PauseAI");

        public void StartAI(NS_Actor.IActor actor) => Asked("StartAI");

        /// <summary>Makes the client-driven behaviour tree of a role on its logic object.</summary>
        public void CreateClientAI(int roleIndex, Engine.GameObject go) => Asked("CreateClientAI " + roleIndex);
    }
    /// <summary>Stand-in: logs what the kernel asks.</summary>
    public sealed class AIBeastSystem : KernelStandIn, IInitializeable
    {
        /// <summary>Whether beasts may not be targeted on the current level; a level sets it (tests too).</summary>
        public static bool CurrLevelIsPetLock;

        public static bool GetCurrLevelIsPetLock() => CurrLevelIsPetLock;

        public void Initialize() => Asked("Initialize");

        public void UnInitialize() => Asked("UnInitialize");
    }
}


namespace NS_Level
{
    /// <summary>Stand-in: logs what the kernel asks.</summary>
    public sealed class LevelSys : KernelStandIn, ILevelSys, IUpdateable
    {
        public bool m_isActive { get; set; }

        /// <summary>The level's data centre, put by whoever starts the level.</summary>
        public LevelBatchDataCenter? m_LevelBatchDataCenter;

        public object? GetLevelBatchDataCenter() => m_LevelBatchDataCenter;

        public void Update() => AskedOnce("Update");

        /// <summary>
        /// The offline hit record: each entry's actor (skipped when unknown or dead) takes its attribute changes
        /// with zero-HP death, its buffs one by one (level 0 counts as 1) and the hit reaction.
        /// </summary>
        public void ReceiveHitSkill(cs.CSSkillEffectNotify msg)
        {
            Asked("ReceiveHitSkill " + msg.SkillID);
            var caster = LevelActorMgr.Instance.GetActor(msg.CasterID);
            var hurts = msg.HurtLst;
            if (hurts == null) return;
            var pass = caster?.skillCtrl?.GetKnownSkill(msg.SkillID) is NS_SkillSys.SkillInfo skill ? skill.PassthroughInfo : null;
            foreach (var hurt in hurts)
            {
                var actor = LevelActorMgr.Instance.GetActor(hurt.ActorID);
                if (actor == null || actor.actorStateCtrl?.IsBitMaskState(NS_Actor.EnumActorState.eDeath) == true) continue;
                actor.CastSkillHurt(hurt.iEffectType, hurt.HurtValue, caster, msg.SkillID, true, false, true, pass);
                if (hurt.BuffInfoLst != null)
                    foreach (var buff in hurt.BuffInfoLst)
                        actor.AddBuffOrPerf(buff.uiBuffID, caster, buff.uiBuffLevel == 0 ? 1 : buff.uiBuffLevel, true, 0);
                if (caster != null)
                    actor.ReceiveActiveHitSkill(caster, hurt.RelationType, msg.SkillID, msg.OrderID, true, Vector3.Zero, hurt.ResitanceBit > 0, caster.m_IsHero);
            }
        }
    }
}




/// <summary>The shared part of the stand-ins: one log line per question (per-frame questions once).</summary>
public abstract class KernelStandIn
{
    readonly HashSet<string> _once = new();

    /// <summary>Told of every question (tests record the order, or make one fail).</summary>
    public static Action<KernelStandIn, string>? Observer;

    protected void Asked(string what)
    {
        ReleaseLogger.Log("GameKernel", 4, "Admin", "Stand-in {0}: {1}", GetType().FullName!, what);
        Observer?.Invoke(this, what);
    }

    protected void AskedOnce(string what)
    {
        if (_once.Add(what)) ReleaseLogger.Log("GameKernel", 4, "Admin", "Stand-in {0}: {1} (each frame; said once)", GetType().FullName!, what);
        Observer?.Invoke(this, what);
    }
}
