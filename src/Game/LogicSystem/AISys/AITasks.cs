using System.Reflection;
using Engine;
using Engine.BehaviorTrees;
using NS_Actor;
using TaskStatus = Engine.BehaviorTrees.TaskStatus;

namespace NS_AI
{
    /// <summary>Makes tasks and sets their fields through the cached reflection helpers.</summary>
    public sealed class MonoTaskReflection : ITaskReflection
    {
        public static readonly MonoTaskReflection Instance = new();

        public Func<object> Creator(Type type)
        {
            var make = MonoConstructorInfo.SaveActivator(type, MonoConstructorInfo.GetCtor(type, false));
            return () => make();
        }

        public Action<object, object?> Setter(Type type, FieldInfo field)
        {
            var set = MonoFieldInfo.GetSetHandler(type, field);
            return (o, v) => set(o, v);
        }
    }

    /// <summary>The game's tasks, registered by name for the tree assets.</summary>
    public static class AITasks
    {
        public static void Register()
        {
            TreeTaskTypes.Reflection = MonoTaskReflection.Instance;
            TreeTaskTypes.Register<AIFindNearestEnemy>();
            TreeTaskTypes.Register<AIIsInRange>();
            TreeTaskTypes.Register<AIMoveToTarget>();
            TreeTaskTypes.Register<AIFaceTarget>();
            TreeTaskTypes.Register<AICastSkill>();
            TreeTaskTypes.Register<AIWait>();
            TreeTaskTypes.Register<AIScriptTask>();
            TreeTaskTypes.Register<AISkillTriggerScenario>();
            TreeTaskTypes.Register<AIGetOwerAttackTarget>();
            TreeTaskTypes.Register<AIShenShouIsEnemySame>();
            TreeTaskTypes.Register<AIShenShouSelectEnemy>();
            TreeTaskTypes.Register<AIIsOverDir1>();
            TreeTaskTypes.Register<AIIsOverDir2>();
            TreeTaskTypes.Register<AIIsOverDir3>();
            TreeTaskTypes.Register<AIIsOverDir4>();
            TreeTaskTypes.Register<AIZhangChongChangeSpeed>();
            TreeTaskTypes.Register<AIShenShouDetectionFightState>();
            TreeTaskTypes.Register<AIShenshouSetPos>();
            TreeTaskTypes.Register<AISetInitPos>();
            TreeTaskTypes.Register<AIShenShouSelectSkill>();
        }

        /// <summary>The blackboard of the task's tree.</summary>
        public static BlackBoard? BB(TreeTask task) => task.Owner.Blackboard as BlackBoard;

        /// <summary>The actor the task's tree acts for, or null while the server drives it.</summary>
        public static IActor? Self(TreeTask task)
        {
            var bb = BB(task);
            return bb == null || bb.IsServerCtrl ? null : bb.m_selfActor;
        }

        public static IActor? Target(TreeVariable<object?>? v) => v?.Value as IActor;

        /// <summary>Distance on the ground between two actors.</summary>
        public static float FlatDistance(IActor a, IActor b) => MathF.Sqrt(UtilTool.GetSqrDistNoYAxis(a.GetPosition(), b.GetPosition()));
    }

    /// <summary>Keeps in <see cref="target"/> the nearest live, targetable enemy within <see cref="range"/> metres; fails when there is none.</summary>
    public sealed class AIFindNearestEnemy : ActionTask
    {
        public float range = 10f;
        public TreeVariable<object?> target = null!;

        public override TaskStatus OnUpdate()
        {
            var self = AITasks.Self(this);
            if (self == null) return TaskStatus.Failure;
            var best = Nearest(self, range);
            target.Value = best;
            return best != null ? TaskStatus.Success : TaskStatus.Failure;
        }

        /// <summary>
        /// The registry's nearest live, targetable enemy of the actor within the range on the ground; of equal
        /// distances the later in the registry's list.
        /// </summary>
        public static IActor? Nearest(IActor self, float range)
        {
            var list = LevelActorMgr.Instance.GetActorList();
            // the actors the camp rules may take for enemies, in the same order: the rest fail the last test below
            // whatever their distance (unless the actor's kind has camp rules of its own)
            if (!OwnEnemyRule(self.GetType())) list = NS_Battle.CampRelation.Instance.EnemyCandidates(self, list);
            IActor? best = null;
            float bestSqr = range * range;
            var here = self.GetPosition();
            for (int i = 0; i < list.Count; i++)
            {
                var other = list[i];
                if (other == null || ReferenceEquals(other, self)) continue;
                // the distance first: it is cheap, and only an actor nearer than the best so far needs the camp rules
                float d = UtilTool.GetSqrDistNoYAxis(here, other.GetPosition());
                if (d > bestSqr || AICommon.CommonFilter(other) || !self.IsEnemy(other)) continue;
                best = other;
                bestSqr = d;
            }
            return best;
        }

        static readonly Dictionary<Type, bool> s_ownEnemyRule = new();

        /// <summary>Answers now, for a kind of actor made ahead (a pool's copy), whether it has camp rules of its own:
        /// its tree's first search in the fight then finds the answer.</summary>
        public static void PrepareFor(Type actorType) => OwnEnemyRule(actorType);

        static bool OwnEnemyRule(Type t)
        {
            if (s_ownEnemyRule.TryGetValue(t, out bool own)) return own;
            var m = t.GetMethod(nameof(IActor.IsEnemy), BindingFlags.Public | BindingFlags.Instance, new[] { typeof(IActor) });
            own = m == null || m.DeclaringType != typeof(IActor);
            s_ownEnemyRule[t] = own;
            return own;
        }
    }

    /// <summary>Whether the target is targetable and within <see cref="range"/> metres on the ground.</summary>
    public sealed class AIIsInRange : Conditional
    {
        public float range = 2f;
        public TreeVariable<object?> target = null!;

        public override TaskStatus OnUpdate()
        {
            // the target first: a tree with none (an idle monster's, every tick) needs no look at its blackboard
            var other = AITasks.Target(target);
            if (other == null) return TaskStatus.Failure;
            var self = AITasks.Self(this);
            if (self == null || AICommon.CommonFilter(other)) return TaskStatus.Failure;
            return AITasks.FlatDistance(self, other) <= range ? TaskStatus.Success : TaskStatus.Failure;
        }
    }

    /// <summary>
    /// Runs towards the target through the actor's navigation movement until within <see cref="stopDistance"/>
    /// metres, at <see cref="speed"/> metres a second (0: the actor's own speed); a new path when the target has
    /// moved on by more than <see cref="repathDistance"/>. Fails when the target is lost or the actor may not move.
    /// </summary>
    public sealed class AIMoveToTarget : ActionTask
    {
        public float stopDistance = 1.5f;
        public float speed;
        public float repathDistance = 0.5f;
        public TreeVariable<object?> target = null!;

        // the path's room is made with the task, as its corners' is, not at its first move
        readonly List<Vector3> m_path = new(16);
        readonly NavMeshPath m_navPath = new(16);
        Vector3[] m_corners = new Vector3[16];
        Vector3 m_goal;
        bool m_moving;

        public override void OnStart() => m_moving = false;

        public override TaskStatus OnUpdate()
        {
            var self = AITasks.Self(this);
            var other = AITasks.Target(target);
            if (self == null || other == null || AICommon.CommonFilter(other)) return TaskStatus.Failure;
            if (AITasks.FlatDistance(self, other) <= stopDistance) return TaskStatus.Success;
            if (!self.IsCanMove()) return TaskStatus.Failure;
            var mover = self.monsterNavMoveComp ?? (MonsterNavMoveComp?)self.AddComponent(BaseComponentFactory.New_MonsterNavMoveComp());
            if (mover == null) return TaskStatus.Failure;
            var goal = other.GetPosition();
            if (!m_moving || UtilTool.GetSqrDistNoYAxis(goal, m_goal) > repathDistance * repathDistance)
            {
                m_goal = goal;
                mover.Speed = speed > 0f ? speed : self.CurSpeed;
                Path(self.GetPosition(), goal);
                mover.MoveByVectorPathList(self.GetPosition(), m_path, true);
                m_moving = true;
            }
            return TaskStatus.Running;
        }

        // the corners of the navigation mesh's path, or the straight way where there is no mesh
        void Path(Vector3 from, Vector3 to)
        {
            m_path.Clear();
            if (NavMesh.CalculatePath(from, to, NavMesh.AllAreas, m_navPath) && m_navPath.status == NavMeshPathStatus.PathComplete)
            {
                int n;
                while ((n = m_navPath.GetCornersNonAlloc(m_corners)) == m_corners.Length) m_corners = new Vector3[m_corners.Length * 2];
                for (int i = 1; i < n; i++) m_path.Add(m_corners[i]);
            }
            if (m_path.Count == 0) m_path.Add(to);
        }

        public override void OnEnd()
        {
            if (m_moving) Halt();
            m_moving = false;
        }

        public override void OnPause(bool paused)
        {
            // a paused chase stands; the next tick after resuming sets off again
            if (!paused || !m_moving) return;
            Halt();
            m_moving = false;
        }

        // the mover's stop alone keeps its path and sets off again on the next frame: the path goes too
        void Halt()
        {
            var self = AITasks.BB(this)?.m_selfActor;
            if (self?.monsterNavMoveComp is not { } mover) return;
            mover.NpcStop2Pos(self.GetPosition(), self.GetDir());
            mover.Stop();
        }
    }

    /// <summary>Turns the actor to face the target at once.</summary>
    public sealed class AIFaceTarget : ActionTask
    {
        public TreeVariable<object?> target = null!;

        public override TaskStatus OnUpdate()
        {
            var self = AITasks.Self(this);
            var other = AITasks.Target(target);
            if (self == null || other == null) return TaskStatus.Failure;
            var d = other.GetPosition() - self.GetPosition();
            d.Y = 0f;
            if (d.LengthSquared() < 1e-6f) return TaskStatus.Success;
            self.SetDir(Vector3.Normalize(d), true);
            return TaskStatus.Success;
        }
    }

    /// <summary>
    /// Casts a skill of the actor's monster row (<see cref="index"/> into <c>skilllist</c>, the first by default) and
    /// runs while that skill plays; fails when the row has no such skill or the cast is refused.
    /// </summary>
    public sealed class AICastSkill : ActionTask
    {
        public int index;
        uint m_skill;

        public override TaskStatus OnUpdate()
        {
            var self = AITasks.Self(this);
            var ctrl = self?.skillCtrl;
            if (self == null || ctrl == null) return TaskStatus.Failure;
            if (m_skill != 0) return ctrl.GetCurCommonSkillID() == m_skill ? TaskStatus.Running : TaskStatus.Success;
            var list = AITasks.BB(this)!.m_config.skilllist;
            if (index < 0 || index >= list.Count) return TaskStatus.Failure;
            uint skill = list[index];
            if (self.CastSkill(skill) != (int)NS_SkillSys.CheckSpellResult.Success) return TaskStatus.Failure;
            m_skill = skill;
            return ctrl.GetCurCommonSkillID() == skill ? TaskStatus.Running : TaskStatus.Success;
        }

        public override void OnEnd() => m_skill = 0;
    }

    /// <summary>Runs for <see cref="seconds"/> of game time.</summary>
    public sealed class AIWait : ActionTask
    {
        public float seconds = 1f;
        float m_until;

        public override void OnStart() => m_until = Time.time + seconds;

        public override TaskStatus OnUpdate() => Time.time >= m_until ? TaskStatus.Success : TaskStatus.Running;
    }

    /// <summary>
    /// A leaf written in the scripts: calls the Lua function named by <see cref="function"/> with the actor and its
    /// blackboard each tick. It answers true or "success" for success, "running" to go on, anything else for
    /// failure; a missing function or a script error fails, logged.
    /// </summary>
    public sealed class AIScriptTask : ActionTask
    {
        public string function = "";
        LuaFunc? m_func;
        bool m_toldMissing;

        public override TaskStatus OnUpdate()
        {
            if (m_func == null || !m_func.IsCurrent) m_func = LuaClient.Instance?.GetFunction(function, false);
            if (m_func == null)
            {
                if (!m_toldMissing) ReleaseLogger.LogError("AI", 1, "Admin", "behaviour tree '{0}': no Lua function '{1}'", Owner.Asset?.Name ?? "", function);
                m_toldMissing = true;
                return TaskStatus.Failure;
            }
            var bb = AITasks.BB(this);
            object?[]? result;
            try
            {
                result = m_func.Call(bb?.m_selfActor, bb);
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("AI", 1, "Admin", "behaviour tree '{0}': Lua task '{1}' failed: {2}", Owner.Asset?.Name ?? "", function, e.Message);
                return TaskStatus.Failure;
            }
            if (result == null)
            {
                ReleaseLogger.LogError("AI", 1, "Admin", "behaviour tree '{0}': Lua task '{1}' failed", Owner.Asset?.Name ?? "", function);
                return TaskStatus.Failure;
            }
            return result.Length > 0 ? ToStatus(result[0]) : TaskStatus.Failure;
        }

        static TaskStatus ToStatus(object? r) => r switch
        {
            true => TaskStatus.Success,
            string s when s == "success" => TaskStatus.Success,
            string s when s == "running" => TaskStatus.Running,
            _ => TaskStatus.Failure,
        };
    }

    /// <summary>Tells the scripts that a monster's skill starts a scenario: "MSG_SCENARIO_AI_TRIGGER" (monster id, 1, skill id).</summary>
    public sealed class AISkillTriggerScenario : ActionTask
    {
        public const string MSG_SCENARIO_AI_TRIGGER = "MSG_SCENARIO_AI_TRIGGER";
        /// <summary>The trigger kind "skill" of the scenario rules.</summary>
        public const uint TriggerSkill = 1;
        public uint skillId;

        public override TaskStatus OnUpdate()
        {
            var self = AITasks.BB(this)?.m_selfActor;
            if (self == null) return TaskStatus.Failure;
            LuaNotifier.Instance.dispatchCmd(MSG_SCENARIO_AI_TRIGGER, (object)unchecked((uint)self.GetConfigID()), TriggerSkill, skillId);
            return TaskStatus.Success;
        }
    }
}
