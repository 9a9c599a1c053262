using Utility;

namespace NS_Actor
{
    /// <summary>One body-module object (a tail or a similar attachment) hung on the actor. Only its fields and its
    /// bookkeeping exist so far; loading and hanging the object come with the avatar's tails.</summary>
    public class TailData
    {
        public uint m_moduleID;
        public int m_enumBone;
        public uint m_resConfigID;
        public string m_resConfigPath = "";
        public Engine.GameObject? m_tailPrefab;
        public bool isDestory = true;
        public IActor? m_actor;

        public void Init(uint moduleID, IActor actor)
        {
            m_moduleID = moduleID;
            m_actor = actor;
            isDestory = false;
        }

        public void UnInit()
        {
            m_actor?.runtimeAnimator?.RemoveBodyModuleAnimator(m_moduleID);
            m_moduleID = 0;
            m_enumBone = 0;
            m_resConfigID = 0;
            m_resConfigPath = "";
            m_tailPrefab = null;
            isDestory = true;
            m_actor = null;
        }
    }

    /// <summary>Keeps the actor's tail modules by module id.</summary>
    public class ActorTailComp : BaseComponent
    {
        public static readonly SelfObjectPool<TailData> TailPool = new(50);

        public readonly Dictionary<uint, TailData> m_TailDic = new();

        public ActorTailComp() : base(ComponentType.COMP_ACTOR_TAIL) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.ActorTailCtrl = this;
        }

        public void AddTail(uint moduleID)
        {
            if (m_actor == null || m_TailDic.ContainsKey(moduleID)) return;
            var tail = TailPool.CreateObject<TailData>();
            m_TailDic[moduleID] = tail;
            tail.Init(moduleID, m_actor);
        }

        public void RemoveTail(uint moduleID)
        {
            if (!m_TailDic.Remove(moduleID, out var tail)) return;
            tail.UnInit();
            TailPool.RecoverObject(tail);
        }

        public void UnInit()
        {
            foreach (var tail in m_TailDic.Values)
            {
                tail.UnInit();
                TailPool.RecoverObject(tail);
            }
            m_TailDic.Clear();
        }

        public override void Uninitialize()
        {
            if (m_actor != null && ReferenceEquals(m_actor.ActorTailCtrl, this)) m_actor.ActorTailCtrl = null;
            UnInit();
            base.Uninitialize();
        }
    }
}
