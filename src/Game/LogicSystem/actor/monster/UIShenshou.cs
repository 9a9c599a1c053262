using Engine;
using NS_Actor;

namespace NS_Monster
{
    /// <summary>
    /// The divine beast shown in UI screens: bound as a monster (without scale, drops or scene flags), with only the
    /// attribute calculator beside the base components, and the mount-like postures the screens play. Pooled.
    /// </summary>
    public class UIShenshou : IUIShenshou
    {
        public const uint eBorn = 19991, eMove = 19977, eGoStop = 19979, eNoTransitionStand = 19978;
        public const uint FirstAttr = 250, LastAttr = 2010;

        public static readonly Utility.SelfObjectPool<IUIShenshou> mIUIShenshouPool = new(100);

        public MonsterData? m_data;

        public static UIShenshou Get() => mIUIShenshouPool.CreateObject<UIShenshou>();

        public static void Recovery(IUIShenshou? instance)
        {
            if (instance == null) return;
            instance.ClearData();
            mIUIShenshouPool.RecoverObject(instance);
        }

        public override ActorData? GetActorData() => m_data;

        public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
        {
            if (go == null || m_data != null) return null;
            gameObject = go;
            m_data = actorData as MonsterData ?? new MonsterData();
            m_data.Initialize(gID, configID, false);
            GetAnimator()?.Rebind();
            InitComponents();
            AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
            CurSpeed = m_data.GetIntValue(ActorData.U_ACTOR_MOVE_SPEED) * 0.0001f;
            WalkSpeed = m_data.GetIntValue(ActorData.U_ACTOR_WALK_SPEED) * 0.0001f;
            return go;
        }

        public override void Born() => CastSkill(eBorn);
        public override void Run() => CastSkill(eMove);
        public override void Walk() => CastSkill(eMove);
        public override void Stand() => CastSkill(eGoStop);
        public void NoTransitionStand() => CastSkill(eNoTransitionStand);

        public void LookAt(Vector3 point) => SetDir(point - GetPosition(), true);

        /// <summary>The final value of every attribute from 250 to 2010, by id.</summary>
        public override object? GetAttrs()
        {
            var map = new Dictionary<uint, double>(300);
            var calc = AttributeCalcCtrl;
            for (uint id = FirstAttr; id <= LastAttr; id++) map[id] = calc?.GetTotleVal(id) ?? 0;
            return map;
        }

        /// <summary>The first node of that name below the parent, depth first.</summary>
        public static Transform? GetChildByName(Transform? parent, string name)
        {
            if (parent == null) return null;
            for (int i = 0; i < parent.childCount; i++)
            {
                var c = parent.GetChild(i);
                if (c.name == name) return c;
                var deeper = GetChildByName(c, name);
                if (deeper != null) return deeper;
            }
            return null;
        }

        public override void ClearObject()
        {
            base.ClearObject();
            m_data = null;
            if (m_gameObject != null) Engine.Object.Destroy(m_gameObject);
            gameObject = null;
            m_modelObj = null;
        }
    }
}
