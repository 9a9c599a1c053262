using Engine;

namespace NS_Actor
{
    /// <summary>
    /// The actor's body-contact trigger: while on, its skill collision detector reports the enemies that touch the
    /// actor with message <see cref="m_uEventValue"/> (2001 for the rush and the impact) and the touched actor's id.
    /// </summary>
    public class CollisionTriggerComp : BaseComponent
    {
        public const uint SkillCollisionEvent = 2001;

        public bool m_bEnable;
        public uint m_uEventValue = SkillCollisionEvent;
        SkillCollisionDetector? m_detector;
        CapsuleCollider? m_trigger;

        public CollisionTriggerComp() : base(ComponentType.COMP_CONLLISION) { }

        public SkillCollisionDetector? Detector => m_detector;

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.collisionTriggerCtrl = this;
        }

        public override void Uninitialize()
        {
            SetEnable(false);
            m_detector?.Clear();
            if (m_actor != null && ReferenceEquals(m_actor.collisionTriggerCtrl, this)) m_actor.collisionTriggerCtrl = null;
            m_detector = null;
            m_trigger = null;
            base.Uninitialize();
        }

        public void SetEnable(bool on)
        {
            m_bEnable = on;
            var go = m_actor?.m_gameObject;
            if (go == null) return;
            if (m_detector == null && on)
            {
                if (m_trigger == null)
                {
                    m_trigger = go.GetComponent<CapsuleCollider>() ?? go.AddComponent<CapsuleCollider>();
                    m_trigger.isTrigger = true;
                    m_trigger.height = 2f;
                    m_trigger.center = new Vector3(0f, 1f, 0f);
                }
                m_detector = go.GetComponent<SkillCollisionDetector>() ?? go.AddComponent<SkillCollisionDetector>();
                m_detector.Init(m_actor!);
                m_detector.SetRadius(0.5f);
            }
            if (m_detector != null) m_detector.EventValue = m_uEventValue;
            if (m_trigger != null) m_trigger.enabled = on;
        }

        /// <summary>Another actor touched the trigger.</summary>
        public void OnTouch(IActor other)
        {
            if (m_bEnable) m_detector?.OnContact(other);
        }
    }

    /// <summary>Takes the id of the actor a skill collision detector touched.</summary>
    public delegate void ConllisionCallBack(ulong actorID);

    /// <summary>
    /// Sits on an actor's trigger capsule and reports every enemy whose volume enters it: to the owner as a message,
    /// to a callback and, when asked, on the event bus.
    /// </summary>
    public class SkillCollisionDetector : MonoBehaviour
    {
        public const string MSG_SKILL_ACTOR_CONLLISION_OBJ = "MSG_SKILL_ACTOR_CONLLISION_OBJ";

        public IActor? m_owner;
        public ActorData? m_actorData;
        public uint m_uEventValue;
        public ConllisionCallBack? m_callBack;
        public bool BSendMessageEvent { get; set; }
        public CapsuleCollider? m_capsuleCollider;

        public uint EventValue { get => m_uEventValue; set => m_uEventValue = value; }

        public void Init(IActor owner)
        {
            m_owner = owner;
            m_actorData = owner.GetActorData();
        }

        public void SetRadius(float fRadius)
        {
            m_capsuleCollider ??= gameObject.GetComponent<CapsuleCollider>();
            if (m_capsuleCollider != null) m_capsuleCollider.radius = fRadius;
        }

        public void SetCallBack(ConllisionCallBack? callBack) => m_callBack = callBack;

        public void Clear()
        {
            m_uEventValue = 0;
            m_callBack = null;
        }

        void OnTriggerEnter(Collider other)
        {
            if (other == null || m_actorData == null) return;
            var link = other.GetComponentInChildren<ActorObjectData>() ?? other.GetComponentInParent<ActorObjectData>();
            var data = link?.m_actor?.GetActorData();
            if (data == null) return;
            var actor = LevelActorMgr.Instance.GetActor(data.m_ulGID);
            if (actor != null) OnContact(actor);
        }

        /// <summary>One contact with a live actor: an enemy of the owner is reported, anyone else is not.</summary>
        public void OnContact(IActor actor)
        {
            if (m_actorData == null) return;
            var owner = m_owner;
            if (owner != null && !owner.IsEnemy(actor)) return;
            ulong id = actor.GetID();
            if (id == m_actorData.m_ulGID) return;
            owner?.SendMessage(m_uEventValue, StateVar.CreateStateVar(id), null);
            m_callBack?.Invoke(id);
            if (BSendMessageEvent) Messenger.Broadcast(MSG_SKILL_ACTOR_CONLLISION_OBJ, owner, id);
        }
    }

    /// <summary>Another player's body: blocking the hero while the hero's skill asks it, otherwise passed through.</summary>
    /// <summary>Switches the monster's body capsule between trigger and solid.</summary>
    public class MonsterConllisionWithPlayer : BaseComponent
    {
        /// <summary>The trigger mode <see cref="EnableTrigger"/> gives the capsule: at first the capsule's own.</summary>
        public bool m_isTrigger;
        CapsuleCollider? m_capsule;

        public MonsterConllisionWithPlayer() : base(ComponentType.COMP_MONSTER_CONLLISION_SWITCH) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.monsterConllisionCtrl = this;
            if (Capsule() is { } c) m_isTrigger = c.isTrigger;
        }

        public override void Uninitialize()
        {
            if (m_actor != null && ReferenceEquals(m_actor.monsterConllisionCtrl, this)) m_actor.monsterConllisionCtrl = null;
            m_capsule = null;
            m_isTrigger = false;
            base.Uninitialize();
        }

        // the factory may give the object its capsule after the components
        CapsuleCollider? Capsule()
        {
            if (m_capsule == null && m_actor?.m_gameObject is { } go) m_capsule = go.GetComponent<CapsuleCollider>();
            return m_capsule;
        }

        /// <summary>When the monster has its capsule, sets the capsule's trigger mode to <see cref="m_isTrigger"/>.</summary>
        public void EnableTrigger()
        {
            if (Capsule() is { } c) c.isTrigger = m_isTrigger;
        }
    }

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
            var players = LevelActorMgr.Instance.GetPlayerList();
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
