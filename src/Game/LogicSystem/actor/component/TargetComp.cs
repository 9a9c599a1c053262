namespace NS_Actor
{
    /// <summary>The actor's targets by target type (and extra type): ids, id lists and positions.</summary>
    public class TargetComp : BaseComponent
    {
        public enum TargetType
        {
            E_ACTOR_PRE_TARGET = 1,
            E_ACTOR_AI_TARGET = 3,
            E_ACTOR_LOCKENEMY_TARGET = 4,
            E_ACTOR_WEAKLOCKENEMY_TARGET = 5,
            E_ACTOR_PROGNSISENEMY_TARGET = 6,
        }

        public const string MSG_ATTACK_TARGET_CHANGE = "MSG_ATTACK_TARGET_CHANGE";
        static readonly Vector3 NaNPos = new(float.NaN, float.NaN, float.NaN);

        // room for each target type, taken with the component rather than at the fight's first aim
        const int TypeRoom = 5;
        public readonly Dictionary<uint, List<ulong>> m_targetIDList_dic = new();
        public readonly Dictionary<uint, ulong> m_targetID_dic = new(TypeRoom);
        public readonly Dictionary<uint, Vector3> m_targetPos_dic = new(TypeRoom);

        public TargetComp() : base(ComponentType.COMP_TARGET_CTRL) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.targetCtrl = this;
        }

        public override void Reset()
        {
            m_targetIDList_dic.Clear();
            m_targetID_dic.Clear();
            m_targetPos_dic.Clear();
        }

        public override void Uninitialize()
        {
            Reset();
            if (m_actor != null && ReferenceEquals(m_actor.targetCtrl, this)) m_actor.targetCtrl = null;
            base.Uninitialize();
        }

        public static uint GenerateNewKey(uint type, uint extraType) => unchecked(type + extraType * 65536);

        public void SetTargetPos(uint type, ulong actorID, uint extraType = 0)
        {
            var actor = LevelActorMgr.Instance.GetActor(actorID);
            m_targetPos_dic[GenerateNewKey(type, extraType)] = actor != null ? actor.GetPosition() : NaNPos;
        }

        public void SetTargetPos(uint type, float x, float y, float z, uint extraType = 0)
            => m_targetPos_dic[GenerateNewKey(type, extraType)] = new Vector3(x, y, z);

        public Vector3 GetTargetPos(uint type, uint extraType = 0)
            => m_targetPos_dic.TryGetValue(GenerateNewKey(type, extraType), out var p) ? p : NaNPos;

        public void RemoveTargetPos(uint type, uint extraType = 0) => m_targetPos_dic.Remove(GenerateNewKey(type, extraType));

        public void SetTargetID(uint targetType, ulong actorID, uint extraType = 0, bool formAI = false)
        {
            m_targetID_dic[GenerateNewKey(targetType, extraType)] = actorID;
            if (targetType != (uint)TargetType.E_ACTOR_PRE_TARGET) return;
            SetTargetPos(targetType, actorID, extraType);
            if (m_actor is { m_IsHero: true }) Messenger.Broadcast(MSG_ATTACK_TARGET_CHANGE, actorID, false);
        }

        public ulong GetTargetID(uint targetType, uint extraType = 0) => m_targetID_dic.GetValueOrDefault(GenerateNewKey(targetType, extraType));

        public void RemoveTargetID(uint targetType, uint extraType = 0)
        {
            m_targetID_dic.Remove(GenerateNewKey(targetType, extraType));
            if (targetType == (uint)TargetType.E_ACTOR_PRE_TARGET) RemoveTargetPos(targetType, extraType);
        }

        /// <summary>Keeps the caller's list itself.</summary>
        public void SetTargetIDList(uint type, List<ulong> ids, uint extraType = 0) => m_targetIDList_dic[GenerateNewKey(type, extraType)] = ids;

        public List<ulong>? GetTargetIDList(uint type, uint extraType = 0) => m_targetIDList_dic.GetValueOrDefault(GenerateNewKey(type, extraType));

        public void RemoveTargetIDList(uint type, uint extraType = 0) => m_targetIDList_dic.Remove(GenerateNewKey(type, extraType));
    }
}
