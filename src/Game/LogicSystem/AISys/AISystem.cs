using Engine;
using Engine.BehaviorTrees;
using Framework;
using NS_Actor;

/// <summary>The kernel's key of the AISystem service.</summary>
public interface IAISystem
{
    /// <summary>Makes the behaviour-tree AI of a role on the actor's object (refresh: start a kept one again at its root).</summary>
    bool CreateAI(int roleId, GameObject? go, bool refresh);
    /// <summary>Pauses the behaviour tree of the actor's scene object, keeping its state.</summary>
    void PauseAI(IActor actor);
    /// <summary>Starts (or resumes) the behaviour tree of the actor's scene object.</summary>
    void StartAI(IActor actor);
    /// <summary>Ends the run of the actor's behaviour tree and disables it.</summary>
    void StopAI(IActor actor);
}

namespace NS_AI
{
    /// <summary>The kinds of actor whose AI can be paused all at once.</summary>
    public enum AIActorType
    {
        All = 0,
        Monster = 1,
        Beast = 2,
        Player = 3,
    }

    /// <summary>
    /// The client's AI: a behaviour tree (from the role's monster row, "BehaviourTree/Actor/" and the lower-cased
    /// name) on the actor's logic object, started, paused and stopped for the actor. Requests made while a tree
    /// loads apply when it arrives, the last one winning; pausing a kind of actor keeps newly started ones of that
    /// kind off until it is resumed.
    /// </summary>
    public sealed class AISystem : IAISystem, IInitializeable
    {
        enum Request { Start, Pause, Stop }

        readonly HashSet<AIActorType> m_pausedKinds = new();
        readonly Dictionary<BehaviorTree, (IActor actor, Request request)> m_pending = new();
        readonly Action<BehaviorTree> m_onArrived;

        public AISystem() => m_onArrived = OnArrived;

        public void Initialize()
        {
            AITasks.Register();
            BehaviorTree.Destroyed = OnTreeDestroyed;
        }

        public void UnInitialize()
        {
            m_pausedKinds.Clear();
            m_pending.Clear();
            if (BehaviorTree.Destroyed == OnTreeDestroyed) BehaviorTree.Destroyed = null;
            BehaviorCacheMgr.Instance.Clear();
        }

        void OnTreeDestroyed(BehaviorTree tree)
        {
            m_pending.Remove(tree);
            BehaviorCacheMgr.Instance.UninitBB(tree);
        }

        /// <summary>
        /// The tree asset of a role, or null when the role has no row or no AI. A name that is not a plain file name
        /// ("..", slashes, other characters) is refused, logged.
        /// </summary>
        public static string? TreePathOf(int roleId)
        {
            var row = NS_DataCenter.ResBinData.Instance.GetMonsterAttrByID(roleId);
            if (row.Invalid()) return null;
            var name = row.AI;
            if (name.Length == 0) return null;
            if (!IsPlainName(name))
            {
                ReleaseLogger.LogError("AI", 1, "Admin", "monster {0}: the behaviour tree name '{1}' is not a plain name", roleId, name);
                return null;
            }
            return dataconfig.MonsterRules.BehaviourTreePath(row);
        }

        internal static bool IsPlainName(string name)
        {
            if (name.Contains("..", StringComparison.Ordinal)) return false;
            foreach (char c in name)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
            return true;
        }

        public bool CreateAI(int roleId, GameObject? go, bool refresh) => Create(roleId, go, refresh, false);

        /// <summary>The AI of a pooled actor made ahead: as <see cref="CreateAI"/>, with the tree loaded and made now.</summary>
        public void CreateClientAI(int roleIndex, GameObject go) => Create(roleIndex, go, false, true);

        bool Create(int roleId, GameObject? go, bool refresh, bool prewarm)
        {
            if (go == null) return false;
            var path = TreePathOf(roleId);
            if (path == null) return false;
            var tree = go.GetComponent<BehaviorTree>();
            if (tree != null && (tree.Asset?.Name == path || tree.IsLoading))
            {
                // a kept tree: again from its root when asked
                if (refresh) tree.Restart();
                return true;
            }
            if (tree == null)
            {
                tree = go.AddComponent<BehaviorTree>();
                // nothing runs before the actor's AI is started
                tree.enabled = false;
            }
            BehaviorCacheMgr.Instance.Load(tree, path, prewarm);
            if (!tree.HasTree && !tree.IsLoading) return false;
            // the blackboard is made with the tree, not at the actor's first start
            BehaviorCacheMgr.Instance.GetBB(tree);
            return true;
        }

        static BehaviorTree? TreeOf(IActor actor)
        {
            var go = actor.m_gameObject;
            if (go == null) return null;
            var tree = go.GetComponent<BehaviorTree>();
            if (tree != null) actor.m_behaviorCtrl = tree;
            return tree;
        }

        public void StartAI(IActor actor)
        {
            var tree = TreeOf(actor);
            if (tree == null) return;
            if (!Deferred(tree, actor, Request.Start)) Start(tree, actor);
        }

        public void PauseAI(IActor actor)
        {
            var tree = TreeOf(actor);
            if (tree == null) return;
            if (!Deferred(tree, actor, Request.Pause)) tree.enabled = false;
        }

        public void StopAI(IActor actor)
        {
            var tree = TreeOf(actor);
            if (tree == null) return;
            if (!Deferred(tree, actor, Request.Stop)) tree.Stop();
        }

        /// <summary>Pauses the AI of every registered actor of the kind, and of those started later until resumed.</summary>
        public void Pause(AIActorType type)
        {
            m_pausedKinds.Add(type);
            var actors = LevelActorMgr.Instance.GetActorByAction(a => IsOfKind(a, type));
            if (actors != null)
                foreach (var a in actors) PauseAI(a);
        }

        /// <summary>Lets the kind's AI run again: every registered live actor of the kind whose AI was started runs on.</summary>
        public void Resume(AIActorType type)
        {
            m_pausedKinds.Remove(type);
            var actors = LevelActorMgr.Instance.GetActorByAction(a => IsOfKind(a, type) && !a.IsDied && !a.m_bInActorPool);
            if (actors == null) return;
            foreach (var a in actors)
            {
                var tree = TreeOf(a);
                if (tree != null && BehaviorCacheMgr.Instance.FindBB(tree) != null) StartAI(a);
            }
        }

        public bool IsPaused(AIActorType type) => m_pausedKinds.Contains(type);

        bool KindPaused(IActor actor)
        {
            foreach (var k in m_pausedKinds)
                if (IsOfKind(actor, k)) return true;
            return false;
        }

        static bool IsOfKind(IActor actor, AIActorType type) => type switch
        {
            AIActorType.All => true,
            AIActorType.Monster => actor.m_IsMonster,
            AIActorType.Beast => actor.m_IsBeast,
            AIActorType.Player => actor.IsPlayer,
            _ => false,
        };

        // true when the tree is still loading: the request waits for it, replacing an earlier one
        bool Deferred(BehaviorTree tree, IActor actor, Request request)
        {
            if (!tree.IsLoading) return false;
            bool first = !m_pending.ContainsKey(tree);
            m_pending[tree] = (actor, request);
            if (first) tree.WhenLoaded(m_onArrived);
            return true;
        }

        void OnArrived(BehaviorTree tree)
        {
            if (!m_pending.Remove(tree, out var p)) return;
            switch (p.request)
            {
                case Request.Start: Start(tree, p.actor); break;
                case Request.Pause: tree.enabled = false; break;
                default: tree.Stop(); break;
            }
        }

        void Start(BehaviorTree tree, IActor actor)
        {
            if (!tree.HasTree) return;
            var bb = BehaviorCacheMgr.Instance.GetBB(tree);
            bb.Init(actor);
            actor.m_aiBlackBoard = bb;
            actor.m_behaviorCtrl = tree;
            tree.enabled = !KindPaused(actor);
        }
    }
}
