using Framework;

// Services of subsystems not built yet: each is a plain stand-in under the name the kernel binds it by, with the
// interfaces the kernel calls, logging what it is asked (the per-frame calls once). The real subsystem replaces
// its stand-in here.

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
