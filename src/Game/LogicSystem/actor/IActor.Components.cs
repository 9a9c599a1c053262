/*
 * Keeps the actor's components in m_components, in the order they were added, with typed fields
 * beside the list for direct access. InitComponents builds the base set through AddComponent,
 * which goes by m_type and adds no second component of a type already listed. The two removal
 * methods uninitialise what they drop; ClearData calls RemoveAllComponents when an actor is
 * removed or pooled. Changes to the list also make UpdateComponents rebuild its walk.
 */
namespace NS_Actor
{
    public abstract partial class IActor
    {
        // One reference per well-known component: the component's Initialize stores itself, its Uninitialize clears it.
        public ActorStateComp? actorStateCtrl;
        public BehaviourStateComp? behaviourCtrl;
        public TargetComp? targetCtrl;
        public ScaleComp? scaleCtrl;
        public ActorTailComp? ActorTailCtrl;
        public SkillCtrl? skillCtrl;
        public NewBuffManager? BuffCtrl;
        public AttrCalcCtrl? AttributeCalcCtrl;
        public AvatarData? AvatarDataCtrl;
        public weaponComp? weaponCtrl;
        public ActorEffectCtrl? actorEffectCtrl;
        public FootEffectCtrl? footEffectCtrl;
        public MaterialsOperationComp? matOperationCtrl;
        public ActorLodComponent? lodComp;
        public SpeedComp? speedCtrl;
        public MonsterNavMoveComp? monsterNavMoveComp;
        public MonsterNavForwardMoveComp? monsterNavForwardMoveComp;
        public MoveByNavmeshComp? moveByNavmeshComp;
        public HeroTransSyncComp? heroTransSyncComp;
        public BeastTransSyncComp? beastTransSyncComp;
        public MultiBeastTransSyncComp? multiBeastTransSyncComp;
        public PlayerTransSyncComp? playerTransSyncComp;
        public PlayerAndBeastTransSyncComp? playerAndBeastTransSyncComp;
        public MultiBeastTransReqComp? multiBeastTransReqComp;
        public ModelEffectCfgComp? modelEffectCfgCtrl;
        public MonsterBatiCtrl? BatiCtrl;
        public MonsterSpecialTypeCfgComp? monsterSpecialTypeCfgCtrl;
        public DerateCtrlComp? derateCtrl;
        public HpAbsorbCtrl? hpAbsorbCtrl;
        public ImmuneCtrl? immuneCtrl;
        public ReviveCtrl? reviveCtrl;
        public DamageCorrectCtrl? damageCorrectCtrl;
        public ShadowQuad? shadowCtrl;
        public ActorAnimComp? actorAnimCtrl;
        public CompPickTrigger? collectCtrl;
        public SkillDecisionMoveComp? skillDecisionMoveCtrl;
        public Equip2SkillPerfComp? equip2SkillPerfCtrl;
        public ParticleSystemEffectComp? particleSystemEffectCtrl;
        public PlayerCollisionWithHeroComp? playerCollisionCtrl;
        public HeroPvpCollisionMgrComp? heroCollisionMgrCtrl;
        public CollisionTriggerComp? collisionTriggerCtrl;
        public MonsterConllisionWithPlayer? monsterConllisionCtrl;
        public ScenarioActionComp? scenarioActionCtrl;
        public BulletMoveRouteComp? bulletMoveRouteCtrl;
        public PassMapActiveSkillComp? passMapActiveSkillCtrl;
        public ActorAttrConfigDataComp? actorAttrCtrl;

        /// <summary>
        /// Appends and initialises a component. When one of its type is there already, that one is initialised again
        /// and returned, and the newcomer goes back to its pool.
        /// </summary>
        public BaseComponent AddComponent(BaseComponent component)
        {
            var existing = GetComponent(component.m_type);
            if (existing != null)
            {
                existing.Initialize(this);
                // Adding the very instance already in the list must not pool it, since the actor
                // goes on using it.
                if (!ReferenceEquals(existing, component)) component.ReturnToPool();
                return existing;
            }
            // Listed before Initialize runs, so that a lookup or nested add of this type made from
            // there finds it instead of appending a second one.
            m_components.Add(component);
            component.Initialize(this);
            return component;
        }

        public BaseComponent? GetComponent(ComponentType type)
        {
            var list = m_components;
            for (int i = 0; i < list.Count; i++)
                if (list[i].m_type == type) return list[i];
            return null;
        }

        /// <summary>Every component of the type, last first, is uninitialised and removed.</summary>
        public void RemoveComponent(ComponentType type)
        {
            for (int i = m_components.Count - 1; i >= 0; i--)
            {
                // Uninitialize may itself remove components and leave the list shorter than i.
                // With five entries, if dropping index 4 takes two more along, two remain, and
                // indexes 3 and 2 are passed over before the scan goes on at 1.
                if (i >= m_components.Count) continue;
                var c = m_components[i];
                if (c.m_type != type) continue;
                // Taken out first, so that code run by Uninitialize no longer finds this component
                // through GetComponent.
                m_components.RemoveAt(i);
                c.Uninitialize();
            }
        }

        public void RemoveAllComponents()
        {
            // Unlike in RemoveComponent, entries stay listed until the end, so a component being
            // uninitialised can still look up the others.
            for (int i = m_components.Count - 1; i >= 0; i--)
                if (i < m_components.Count) m_components[i]?.Uninitialize();
            m_components.Clear();
        }

        /// <summary>The link component, the speed component, health absorb, immunity and damage correction; then a refresh without the model.</summary>
        public virtual void InitComponents()
        {
            var link = actorObjectData;
            // The getter calls Init itself when it has to find or create the link, so a first use
            // runs Init twice; with a cached link this is the one call. Without a logic object the
            // link is null.
            link?.Init(this);
            // m_IsBeast must be set by now, as it picks the speed component.
            AddComponent(m_IsBeast ? BaseComponentFactory.New_BeastSpeedComp() : BaseComponentFactory.New_SpeedComp());
            AddComponent(BaseComponentFactory.New_HurtAbComp());
            AddComponent(BaseComponentFactory.New_ImmuneComp());
            AddComponent(BaseComponentFactory.New_DamageCorrectComp());
            // With false the base RefreshSelf stops after the animator step; ReimportRes and the
            // completion message wait for a call with true.
            RefreshSelf(false);
        }
    }
}
