using Engine;

namespace NS_Actor
{
    /// <summary>
    /// The actor's body-contact trigger: while on, touching another actor tells the running skill's atoms
    /// (<see cref="m_uEventValue"/>, 2001 for the rush and the impact) with the touched actor's id.
    /// </summary>
    public class CollisionTriggerComp : BaseComponent
    {
        public const uint SkillCollisionEvent = 2001;

        public bool m_bEnable;
        public uint m_uEventValue = SkillCollisionEvent;
        SkillCollisionDetector? m_detector;

        public CollisionTriggerComp() : base(ComponentType.COMP_CONLLISION) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.collisionTriggerCtrl = this;
        }

        public override void Uninitialize()
        {
            SetEnable(false);
            if (m_actor != null && ReferenceEquals(m_actor.collisionTriggerCtrl, this)) m_actor.collisionTriggerCtrl = null;
            m_detector = null;
            base.Uninitialize();
        }

        public void SetEnable(bool on)
        {
            m_bEnable = on;
            var go = m_actor?.m_gameObject;
            if (go == null) return;
            if (m_detector == null && on)
            {
                m_detector = go.GetComponent<SkillCollisionDetector>() ?? go.AddComponent<SkillCollisionDetector>();
                m_detector.m_comp = this;
            }
            if (m_detector != null) m_detector.SetOn(on);
        }

        /// <summary>Another actor touched the trigger.</summary>
        public void OnTouch(IActor other)
        {
            if (!m_bEnable || m_actor == null || ReferenceEquals(other, m_actor)) return;
            m_actor.skillCtrl?.ReceiveMessage(m_uEventValue, StateVar.CreateStateVar(other.GetID()));
        }
    }

    /// <summary>The trigger capsule of <see cref="CollisionTriggerComp"/> on the actor's logic object.</summary>
    public class SkillCollisionDetector : MonoBehaviour
    {
        public CollisionTriggerComp? m_comp;
        public uint m_uEventValue => m_comp?.m_uEventValue ?? CollisionTriggerComp.SkillCollisionEvent;
        CapsuleCollider? m_trigger;

        public void SetOn(bool on)
        {
            if (m_trigger == null)
            {
                m_trigger = gameObject.AddComponent<CapsuleCollider>();
                m_trigger.isTrigger = true;
                m_trigger.radius = 0.5f;
                m_trigger.height = 2f;
                m_trigger.center = new Vector3(0f, 1f, 0f);
            }
            m_trigger.enabled = on;
        }

        void OnTriggerEnter(Collider other)
        {
            var actor = other.GetComponentInParent<ActorObjectData>()?.m_actor;
            if (actor != null) m_comp?.OnTouch(actor);
        }
    }

    /// <summary>Another player's body: blocking the hero while the hero's skill asks it, otherwise passed through.</summary>
    public class PlayerCollisionWithHeroComp : BaseComponent
    {
        public bool m_bBlock;
        CapsuleCollider? m_body;

        public PlayerCollisionWithHeroComp() : base(ComponentType.COMP_PLAYER_COLLISION_SWITCH) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.playerCollisionCtrl = this;
        }

        public override void Uninitialize()
        {
            SetBlock(false);
            if (m_actor != null && ReferenceEquals(m_actor.playerCollisionCtrl, this)) m_actor.playerCollisionCtrl = null;
            m_body = null;
            base.Uninitialize();
        }

        /// <summary>A solid capsule on the player's object while blocking, which the hero's controller runs into.</summary>
        public void SetBlock(bool on)
        {
            m_bBlock = on;
            var go = m_actor?.m_gameObject;
            if (go == null) return;
            if (m_body == null)
            {
                if (!on) return;
                m_body = go.AddComponent<CapsuleCollider>();
                m_body.radius = 0.4f;
                m_body.height = 1.8f;
                m_body.center = new Vector3(0f, 0.9f, 0f);
            }
            m_body.enabled = on;
        }
    }

    /// <summary>The hero's side of body blocking: a skill turns it on with the players near, another skill or a clear ends it.</summary>
    public class HeroPvpCollisionMgrComp : BaseComponent
    {
        public const float BlockSqrDist = 400f;

        public uint m_curSkillID;
        public readonly List<IActor> m_lstCollision = new();

        public HeroPvpCollisionMgrComp() : base(ComponentType.COMP_HERO_COLLISION_PLAYER) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.heroCollisionMgrCtrl = this;
        }

        public override void Uninitialize()
        {
            ClearConllision();
            if (m_actor != null && ReferenceEquals(m_actor.heroCollisionMgrCtrl, this)) m_actor.heroCollisionMgrCtrl = null;
            base.Uninitialize();
        }

        /// <summary>Every other player within 20 units that has a body starts blocking the hero; a new skill first ends the last set.</summary>
        public void CastSkill(uint skillId)
        {
            var hero = m_actor;
            if (hero == null) return;
            if (skillId != m_curSkillID) ClearConllision();
            m_curSkillID = skillId;
            var at = hero.GetPosition();
            var players = LevelActorMgr.Instance.playerList;
            for (int i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (p.m_IsHero || p.playerCollisionCtrl == null || m_lstCollision.Contains(p)) continue;
                var q = p.GetPosition();
                float dx = q.X - at.X, dz = q.Z - at.Z;
                if (dx * dx + dz * dz > BlockSqrDist) continue;
                p.playerCollisionCtrl.SetBlock(true);
                m_lstCollision.Add(p);
            }
        }

        /// <summary>The skill that started the blocking was replaced by another of the same cast.</summary>
        public void SkillReplace(uint skillId) => m_curSkillID = skillId;

        public void ClearConllision()
        {
            for (int i = 0; i < m_lstCollision.Count; i++) m_lstCollision[i].playerCollisionCtrl?.SetBlock(false);
            m_lstCollision.Clear();
            m_curSkillID = 0;
        }
    }
}
