using System.Numerics;
using dataconfig;
using Engine.BehaviorTrees;
using NS_Actor;
using NS_Beast;
using TaskStatus = Engine.BehaviorTrees.TaskStatus;

namespace NS_AI
{
    /// <summary>What the beast and follower tasks share: the current level's beast battle row and a beast's owner.</summary>
    public static class BeastTaskData
    {
        /// <summary>The beast battle row of the current level, as the beast AI keeps it.</summary>
        public static Petbattle Row => AIBeastSystem.Current.GetPetBattle();

        /// <summary>The actor whose beast the actor is, or null.</summary>
        public static IActor? Owner(IActor? self) => (self as Beast)?.GetOwer as IActor;

        /// <summary>True when the owner of the beast is the hero.</summary>
        public static bool OwnerIsHero(IActor? self) => self is Beast b && b.IsBelongHero;

        /// <summary>The nearest enemy within the range whose filter lets it be a target.</summary>
        public static IActor? NearestEnemy(IActor self, float range) => AIFindNearestEnemy.Nearest(self, range);

        /// <summary>Whether an actor may be kept as a target: beasts never on a pet-lock level.</summary>
        public static bool MayTarget(IActor? actor) => actor != null && !(actor.m_IsBeast && AIBeastSystem.GetCurrLevelIsPetLock());
    }

    /// <summary>
    /// Takes the owner's attack target (the nearest enemy within the fight distance) as the beast's; a new target
    /// only once the change cooldown has passed since the last change, unless the current one is lost.
    /// </summary>
    public sealed class AIGetOwerAttackTarget : ActionTask
    {
        public TreeVariable<object?> target = null!;
        public float m_changeCD, m_maxFightDistance;
        float m_lastChange = float.NegativeInfinity;

        public override void OnStart()
        {
            var row = BeastTaskData.Row;
            m_changeCD = row.ChangeCD;
            m_maxFightDistance = row.Distance3;
        }

        public override TaskStatus OnUpdate()
        {
            var self = AITasks.Self(this);
            if (self == null) return TaskStatus.Failure;
            var current = AITasks.Target(target);
            bool lost = current == null || AICommon.CommonFilter(current);
            if (!lost && Engine.Time.time - m_lastChange < m_changeCD) return TaskStatus.Success;
            var from = BeastTaskData.Owner(self) ?? self;
            var found = BeastTaskData.NearestEnemy(from, m_maxFightDistance);
            if (found != null && ReferenceEquals(found, self)) found = null;
            SetTarget(found);
            return AITasks.Target(target) != null ? TaskStatus.Success : TaskStatus.Failure;
        }

        /// <summary>Keeps the target; a beast is not taken on a pet-lock level.</summary>
        public void SetTarget(IActor? actor)
        {
            if (actor != null && !BeastTaskData.MayTarget(actor)) actor = null;
            if (!ReferenceEquals(actor, target.Value)) m_lastChange = Engine.Time.time;
            target.Value = actor;
        }
    }

    /// <summary>Whether the target is still a live enemy within the beast's maximum fight distance.</summary>
    public sealed class AIShenShouIsEnemySame : Conditional
    {
        public TreeVariable<object?> target = null!;
        public float m_guardDistance, m_maxFightDistance;

        public override void OnStart()
        {
            var row = BeastTaskData.Row;
            m_guardDistance = row.WarningRange;
            m_maxFightDistance = row.Distance3;
        }

        public override TaskStatus OnUpdate()
        {
            var self = AITasks.Self(this);
            var other = AITasks.Target(target);
            if (self == null || other == null || AICommon.CommonFilter(other)) return TaskStatus.Failure;
            return AITasks.FlatDistance(self, other) <= m_maxFightDistance ? TaskStatus.Success : TaskStatus.Failure;
        }
    }

    /// <summary>
    /// Picks the nearest enemy within the guard distance; it runs only where the level's target rule is its own
    /// rule type (<see cref="NRuleType"/>), failing elsewhere.
    /// </summary>
    public sealed class AIShenShouSelectEnemy : ActionTask
    {
        public TreeVariable<object?> target = null!;
        public uint NRuleType;
        public float m_guardDistance, m_maxFightDistance;
        public bool m_execute;

        public override void OnStart()
        {
            var row = BeastTaskData.Row;
            m_guardDistance = row.WarningRange;
            m_maxFightDistance = row.Distance3;
            m_execute = BeastRules.RuleApplies(row, NRuleType);
        }

        public override TaskStatus OnUpdate()
        {
            var self = AITasks.Self(this);
            if (!m_execute || self == null) return TaskStatus.Failure;
            var found = BeastTaskData.NearestEnemy(self, m_guardDistance);
            target.Value = found;
            return found != null ? TaskStatus.Success : TaskStatus.Failure;
        }
    }

    /// <summary>Whether the beast is farther from its owner than the level's distance of its number.</summary>
    public abstract class AIIsOverDir : Conditional
    {
        public float m_maxDistance;

        protected abstract uint Distance(Petbattle row);

        public override void OnStart() => m_maxDistance = Distance(BeastTaskData.Row);

        public override TaskStatus OnUpdate()
        {
            var self = AITasks.Self(this);
            var owner = BeastTaskData.Owner(self);
            if (self == null || owner == null) return TaskStatus.Failure;
            return AITasks.FlatDistance(self, owner) > m_maxDistance ? TaskStatus.Success : TaskStatus.Failure;
        }
    }

    public sealed class AIIsOverDir1 : AIIsOverDir { protected override uint Distance(Petbattle row) => row.Distance1; }
    public sealed class AIIsOverDir2 : AIIsOverDir { protected override uint Distance(Petbattle row) => row.Distance2; }
    public sealed class AIIsOverDir3 : AIIsOverDir { protected override uint Distance(Petbattle row) => row.Distance3; }
    public sealed class AIIsOverDir4 : AIIsOverDir { protected override uint Distance(Petbattle row) => row.Distance4; }

    /// <summary>Keeps the level's speed-up value on the blackboard ("SpeedUp") for the beast's catch-up run.</summary>
    public sealed class AIZhangChongChangeSpeed : ActionTask
    {
        public const string SpeedUpKey = "SpeedUp";
        public float m_speedUp;

        public override void OnStart() => m_speedUp = BeastTaskData.Row.SpeedUp;

        public override TaskStatus OnUpdate()
        {
            var bb = AITasks.BB(this);
            if (bb == null) return TaskStatus.Failure;
            bb.SetFloat(SpeedUpKey, m_speedUp);
            return TaskStatus.Success;
        }
    }

    /// <summary>Marks the beast as fighting from the start where the level says so, on its blackboard ("IsFighting").</summary>
    public sealed class AIShenShouDetectionFightState : Conditional
    {
        public const string FightingKey = "IsFighting";
        public bool m_startFight;

        public override void OnStart()
        {
            m_startFight = BeastRules.StartsFighting(BeastTaskData.Row);
            if (m_startFight) AITasks.BB(this)?.SetBool(FightingKey, true);
        }

        public override TaskStatus OnUpdate() => AITasks.BB(this)?.GetBool(FightingKey) == true ? TaskStatus.Success : TaskStatus.Failure;
    }

    /// <summary>
    /// The beast's stand offset (by its index, zero outside 1 to 5 or for a short column) and ride offset (kept
    /// when the column is short), put on the blackboard as "StandOffset" and "RideOffset".
    /// </summary>
    public sealed class AIShenshouSetPos : ActionTask
    {
        public const string StandKey = "StandOffset", RideKey = "RideOffset";
        public Vector3 m_standOffset, m_rideOffset;

        public override void OnStart()
        {
            var row = BeastTaskData.Row;
            int index = (AITasks.BB(this)?.m_selfActor as Beast)?.m_data?.m_beastIndex ?? -1;
            m_standOffset = BeastRules.StandOffset(row, index);
            if (BeastRules.TryPosition(row.PositionSpecial, out var ride)) m_rideOffset = ride;
        }

        public override TaskStatus OnUpdate()
        {
            var bb = AITasks.BB(this);
            if (bb == null) return TaskStatus.Failure;
            bb.SetVector3(StandKey, m_standOffset);
            bb.SetVector3(RideKey, m_rideOffset);
            return TaskStatus.Success;
        }
    }

    /// <summary>The follower's stand offset (<c>Position1</c>) and ride offset; each kept when its column is short.</summary>
    public sealed class AISetInitPos : ActionTask
    {
        public Vector3 m_standOffset, m_rideOffset;

        public override void OnStart()
        {
            var row = BeastTaskData.Row;
            if (BeastRules.TryPosition(row.Position1, out var stand)) m_standOffset = stand;
            if (BeastRules.TryPosition(row.PositionSpecial, out var ride)) m_rideOffset = ride;
        }

        public override TaskStatus OnUpdate()
        {
            var bb = AITasks.BB(this);
            if (bb == null) return TaskStatus.Failure;
            bb.SetVector3(AIShenshouSetPos.StandKey, m_standOffset);
            bb.SetVector3(AIShenshouSetPos.RideKey, m_rideOffset);
            return TaskStatus.Success;
        }
    }

    /// <summary>
    /// Chooses whether the beast uses an active and a manual skill this time: each chance, in whole percent from its
    /// divine beast row, against a draw from 0 to 99; 50 each without a row. The outcome goes on the blackboard as
    /// "UseActiveSkill" and "UseManualSkill".
    /// </summary>
    public sealed class AIShenShouSelectSkill : ActionTask
    {
        public const string ActiveKey = "UseActiveSkill", ManualKey = "UseManualSkill";
        public uint m_activeChance = BeastRules.DefaultSkillChance, m_manualChance = BeastRules.DefaultSkillChance;

        public override void OnStart()
        {
            var self = AITasks.BB(this)?.m_selfActor;
            uint beastID = (self as Beast)?.m_data?.m_BeastID ?? self?.m_BeastID ?? 0;
            var row = NS_DataCenter.ResBinData.Instance.GetShenshouBaseByID(beastID);
            (m_activeChance, m_manualChance) = BeastRules.SkillChances(row, m_activeChance, m_manualChance);
        }

        public override TaskStatus OnUpdate()
        {
            var bb = AITasks.BB(this);
            if (bb == null) return TaskStatus.Failure;
            bb.SetBool(ActiveKey, Engine.Random.Range(0, 100) < m_activeChance);
            bb.SetBool(ManualKey, Engine.Random.Range(0, 100) < m_manualChance);
            return TaskStatus.Success;
        }
    }
}
