/*
 * Runs an actor's queued scenario steps from the per-frame Update, which starts the head of
 * m_lstAction and holds it in m_curAction until its type becomes Finish. Steps that need the model
 * before it is ready move to m_lstResAction, and the resource message later starts them outside
 * the queue. Initialize must come first, since it links the actor to this queue and subscribes to
 * that message; Uninitialize undoes both.
 */
using Engine;
using Scenario;

namespace NS_Actor
{
    /// <summary>
    /// The actor's scenario queue: runs its actions one after the other, one step a frame, and parks the actions that
    /// need the actor's model until its resources are complete.
    /// </summary>
    public class ScenarioActionComp : BaseComponent
    {
        public const string MSG_ACTOR_RES_COMPLETE = "MSG_ACTOR_RES_COMPLETE";

        public BaseAction? m_curAction;
        public BaseAction? m_tmpAction;
        public List<BaseAction> m_lstAction = new();
        public List<BaseAction> m_lstResAction = new();

        readonly Callback<IActor> _onResComplete;
        bool _listening;

        public ScenarioActionComp() : base(ComponentType.COMP_SCENARIO_CTRL) => _onResComplete = onMSG_ACTOR_RES_COMPLETE;

        public BaseAction AddAction(BaseAction ba)
        {
            m_lstAction.Add(ba);
            ba.Init(m_actor);
            return ba;
        }

        /// <summary>
        /// Counts waiting and parked steps only, so it is already true while the last step is still
        /// running in m_curAction.
        /// </summary>
        public bool IsEmpty() => m_lstAction.Count == 0 && m_lstResAction.Count == 0;

        public void ClearAction()
        {
            // The field is emptied before Stop, so a Stop that calls back into ClearAction cannot
            // stop the same step twice. Steps not yet started are dropped without Stop.
            var cur = m_curAction;
            m_curAction = null;
            cur?.Stop();
            m_lstAction.Clear();
            m_lstResAction.Clear();
        }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.scenarioActionCtrl = this;
            if (!_listening)
            {
                Messenger.AddListener(MSG_ACTOR_RES_COMPLETE, _onResComplete);
                _listening = true;
            }
        }

        public override void Uninitialize()
        {
            if (_listening)
            {
                Messenger.RemoveListener(MSG_ACTOR_RES_COMPLETE, _onResComplete);
                _listening = false;
            }
            ClearAction();
            // Unlinks only if the actor still points here, leaving a queue that has replaced this
            // one attached.
            if (m_actor != null && ReferenceEquals(m_actor.scenarioActionCtrl, this)) m_actor.scenarioActionCtrl = null;
            base.Uninitialize();
        }

        public override void Reset()
        {
            base.Reset();
            ClearAction();
        }

        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public override void Update()
        {
            base.Update();
            float now = Time.time;
            while (true)
            {
                var cur = m_curAction;
                if (cur != null && cur.m_type != enumAction.Finish)
                {
                    cur.Update(now);
                    return;
                }
                m_curAction = null;
                if (m_lstAction.Count == 0) return;
                cur = m_lstAction[0];
                m_lstAction.RemoveAt(0);
                m_curAction = cur;
                // Parking does not hold up the queue: the loop goes straight on to the next step,
                // which may therefore start before the parked one.
                if (cur.m_dependRes && m_actor is not { m_isResReady: true })
                {
                    m_lstResAction.Add(cur);
                    cur.BNxt = true;
                    m_curAction = null;
                    continue;
                }
                cur.Start();
                // With BNxt set the loop goes round again, so if A finishes inside Start, B starts
                // in the same frame; without it, B waits for the next frame.
                if (!cur.BNxt)
                {
                    cur.Update(now);
                    return;
                }
            }
        }

        public void onMSG_ACTOR_RES_COMPLETE(IActor actor)
        {
            if (actor == null || !ReferenceEquals(actor, m_actor)) return;
            // Parked steps start in the order they were parked, without waiting for one another,
            // and never enter m_curAction, so Update does not drive them. Each is removed before
            // Start, so a nested call cannot start it again.
            while (m_lstResAction.Count > 0)
            {
                var a = m_lstResAction[0];
                m_lstResAction.RemoveAt(0);
                m_tmpAction = a;
                a.Start();
            }
        }
    }

    public abstract partial class IActor
    {
        /// <summary>The actor's scenario queue, when it has one.</summary>
        public ScenarioActionComp? ScenarioCtrl { get => scenarioActionCtrl; set => scenarioActionCtrl = value; }
    }
}
