/*
 * Runs one behaviour at a time for an actor: BehaviourStateComp owns a list of BehaviourStateBase
 * objects and forwards updates, events and movement questions to the current one. Initialize
 * registers the component on the actor, fills the list and enters idle; after that ChangeState
 * picks a state by its type, while Event lets the current state decide. A caller queues entry
 * parameters with AddVar before ChangeState, since the list is emptied once the new state has been
 * entered. OnDisable and Uninitialize leave no current state, and the forwarding methods then
 * answer with defaults.
 */
namespace NS_Actor
{
    public enum enumBehaviourType
    {
        eIdle = 0, eDodge = 1, eReadyFight = 2, eGather = 3, eRest = 4, ePrincessHug = 5, eBePrincessHug = 6, eInteractSit = 7,
        eMIRequestor = 8, eMIResponder = 9, eSwim = 10, eFurnitureInteract = 11, eSpa = 12, eUpperLowerBodyMove = 13,
    }

    public enum BehaviourEvent
    {
        eIdle = 0, eSkillHurt = 1, eCastSkill = 2, eMove = 3, eDie = 4,
    }

    public enum enumBState
    {
        eNone = 0, eStart = 1, eExcuting = 2, eFinish = 3,
    }

    /// <summary>One exclusive non-combat behaviour of a player or mount.</summary>
    public abstract class BehaviourStateBase
    {
        public enumBehaviourType EventType;
        public enumBState StateType;
        /// <summary>
        /// Set by Init when the component adds the state. Until then Actor is null, which is why
        /// states reach the actor through null checks.
        /// </summary>
        public BehaviourStateComp? Owner;

        protected BehaviourStateBase(enumBehaviourType type) => EventType = type;

        protected IActor? Actor => Owner?.m_actor;

        /// <summary>
        /// A state can answer in two ways: return the state to enter, or call Owner.ChangeState
        /// itself and return null so that the change is not made a second time.
        /// </summary>
        public virtual BehaviourStateBase? Event(BehaviourEvent e) => null;
        public virtual void Init(BehaviourStateComp owner) => Owner = owner;
        public virtual void Update_Impl(float deltaTime) { }
        public virtual void Excute() { }
        public virtual void Exit() { }
        public virtual void BeforeExcute() { }
        public virtual bool CanMove() => true;
        public virtual bool IsCanDir() => true;
        public virtual bool Run() => false;
        public virtual bool Walk() => false;
        public virtual bool Stand() => false;
        public virtual bool NoTransitionStand() => false;

        public void Update() => Update_Impl(Engine.Time.deltaTime);
    }

    /// <summary>The behaviour state machine of players and mounts: fourteen states, one current; starts idle.</summary>
    public class BehaviourStateComp : BaseComponent
    {
        public BehaviourStateBase? m_curState;
        public readonly List<BehaviourStateBase> m_lstState = new();
        /// <summary>The entry parameters of the next state change.</summary>
        public readonly List<StateVar> LstVar = new();

        public BehaviourStateComp() : base(ComponentType.COMP_BEHAVIOUR_CTRL) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.behaviourCtrl = this;
            InitState();
        }

        public override void OnEnable() => InitState();

        public override void OnDisable()
        {
            // Exit runs while the state is still current, so it can take back what it set on the
            // actor. OnEnable enters idle again through InitState.
            m_curState?.Exit();
            m_curState = null;
            LstVar.Clear();
        }

        public override void Update() => m_curState?.Update_Impl(Engine.Time.deltaTime);

        public override void Reset()
        {
            m_curState?.Exit();
            // Emptied before the change to idle, which then finds no old state to leave; otherwise
            // Exit could run twice.
            m_curState = null;
            LstVar.Clear();
            if (m_lstState.Count > 0) ChangeState(enumBehaviourType.eIdle);
        }

        public override void Uninitialize()
        {
            m_curState?.Exit();
            m_curState = null;
            LstVar.Clear();
            m_lstState.Clear();
            // Only the component's own registration is removed; if another one has taken
            // behaviourCtrl meanwhile, it stays.
            if (m_actor != null && ReferenceEquals(m_actor.behaviourCtrl, this)) m_actor.behaviourCtrl = null;
            base.Uninitialize();
        }

        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        /// <summary>
        /// Null arguments are skipped, not stored as gaps, so later ones move up: on an empty list
        /// AddVar(a, null, c) leaves c at index 1. Repeated calls append.
        /// </summary>
        public void AddVar(StateVar p1, StateVar? p2 = null, StateVar? p3 = null, StateVar? p4 = null, StateVar? p5 = null)
        {
            LstVar.Add(p1);
            if (p2 != null) LstVar.Add(p2);
            if (p3 != null) LstVar.Add(p3);
            if (p4 != null) LstVar.Add(p4);
            if (p5 != null) LstVar.Add(p5);
        }

        public void Clear() => LstVar.Clear();

        public void InitState()
        {
            // Both Initialize and OnEnable come through here; the count check keeps the states
            // from being added twice.
            if (m_lstState.Count == 0)
            {
                AddState(new IdleStateBase());
                AddState(new DodgeStateBase());
                AddState(new ReadyFightState());
                AddState(new GatherStateBase());
                AddState(new RestState());
                AddState(new PrincessHugState());
                AddState(new BePrincessHugState());
                AddState(new InteractSitState());
                AddState(new RequestorCommonState());
                AddState(new ResponderCommonState());
                AddState(new SwimState());
                AddState(new FurnitureInteractState());
                AddState(new SpaStateBase());
                AddState(new UpperLowerBodyMoveState());
            }
            ChangeState(enumBehaviourType.eIdle);
        }

        public void AddState(BehaviourStateBase? state)
        {
            if (state == null) return;
            m_lstState.Add(state);
            state.Init(this);
        }

        /// <summary>
        /// The first state in the list with this type wins, so list order matters only for
        /// duplicates. Without a match the current state and the queued parameters stay as they
        /// are.
        /// </summary>
        public void ChangeState(enumBehaviourType type)
        {
            for (int i = 0; i < m_lstState.Count; i++)
            {
                if (m_lstState[i].EventType != type) continue;
                ChangeState_Impl(m_lstState[i]);
                return;
            }
        }

        /// <summary>The new state's BeforeExcute, the old one's Exit (when another), then its Excute; the parameters are used up.</summary>
        void ChangeState_Impl(BehaviourStateBase? state)
        {
            if (state == null) return;
            state.BeforeExcute();
            if (m_curState != null && !ReferenceEquals(m_curState, state)) m_curState.Exit();
            // Set before Excute, so code called from there already sees the new state as current.
            // Re-entering the same state skips Exit but runs BeforeExcute and Excute again.
            m_curState = state;
            state.Excute();
            LstVar.Clear();
        }

        public void Event(BehaviourEvent e)
        {
            var next = m_curState?.Event(e);
            if (next != null) ChangeState_Impl(next);
        }

        /// <summary>
        /// Having no current state is also reported as eIdle, so this result alone cannot tell the
        /// two apart.
        /// </summary>
        public enumBehaviourType GetCurrentState() => m_curState?.EventType ?? enumBehaviourType.eIdle;

        /// <summary>
        /// Idle cannot be left this way, and a type that is not current is refused. True means that
        /// the eIdle event was sent; the state itself decides how to answer it.
        /// </summary>
        public bool ExitBehaviourState(enumBehaviourType type)
        {
            if (m_curState == null || m_curState.EventType != type || type == enumBehaviourType.eIdle) return false;
            Event(BehaviourEvent.eIdle);
            return true;
        }

        public bool IsCanMove() => m_curState?.CanMove() ?? true;
        public bool IsCanDir() => m_curState?.IsCanDir() ?? true;
        public bool Run() => m_curState?.Run() ?? false;
        public bool Walk() => m_curState?.Walk() ?? false;
        public bool Stand() => m_curState?.Stand() ?? false;
        public bool NoTransitionStand() => m_curState?.NoTransitionStand() ?? false;

        internal BehaviourStateBase? Find(enumBehaviourType type)
        {
            for (int i = 0; i < m_lstState.Count; i++)
                if (m_lstState[i].EventType == type) return m_lstState[i];
            return null;
        }
    }
}
