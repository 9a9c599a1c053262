namespace NS_Actor
{
    /// <summary>Creates components from the pools of their types and equips the player kinds.</summary>
    public static class BaseComponentFactory
    {
        public enum ActorType4Comp
        {
            HALL_PLAYER = 0,
            FIGHT_PLAYER = 1,
            ROBOT = 2,
        }

        const int Limit = 50;

        static T N<T>(ComponentType type, int max = Limit) where T : BaseComponent, new() => BaseComponent.NewComponent<T>(type, max);

        public static ParticleSystemEffectComp New_ParticleSystemEffectComperateCtrlComp() => N<ParticleSystemEffectComp>(ComponentType.COMP_PARTICLE_SYSTEM_EFFECT);
        public static DerateCtrlComp New_DerateCtrlComp() => N<DerateCtrlComp>(ComponentType.COMP_DERATE_CTRL);
        public static CompPickTrigger New_CompPickTrigger() => N<CompPickTrigger>(ComponentType.COMP_PICK_TRGGER);
        public static BulletMoveRouteComp New_BulletMoveRouteComp() => N<BulletMoveRouteComp>(ComponentType.COMP_BULLET_ROUTE_CTRL);
        public static MonsterConllisionWithPlayer New_MonsterConllisionWithPlayer() => N<MonsterConllisionWithPlayer>(ComponentType.COMP_MONSTER_CONLLISION_SWITCH);
        public static MonsterBatiCtrl New_MonsterBatiCtrl() => N<MonsterBatiCtrl>(ComponentType.COMP_MONSTER_BATI_CTRL);
        public static ActorTailComp New_ActorTailCtrl() => N<ActorTailComp>(ComponentType.COMP_ACTOR_TAIL);
        public static SkillCtrl New_SkillCtrl() => N<SkillCtrl>(ComponentType.COMP_SKILL_CTRL);
        public static NS_SkillSys.SkillInputCtrl New_SkillInputCtrl() => N<NS_SkillSys.SkillInputCtrl>(ComponentType.COMP_SKILL_CTRL);
        public static HeroTransSyncComp New_HeroTransSyncComp() => N<HeroTransSyncComp>(ComponentType.COMP_HERO_TRANS_SYNC);
        public static BeastTransSyncComp New_BeastTransSyncComp() => N<BeastTransSyncComp>(ComponentType.COMP_BEAST_TRANS_SYNC);
        public static MultiBeastTransSyncComp New_MultiBeastTransSyncComp() => N<MultiBeastTransSyncComp>(ComponentType.COMP_MULTI_BEAST_TRANS_SYNC);
        public static PlayerTransSyncComp New_PlayerTransSyncComp() => N<PlayerTransSyncComp>(ComponentType.COMP_PLAYER_TRANS_SYNC);
        public static MoveByNavmeshComp New_MoveByNavmeshComp() => N<MoveByNavmeshComp>(ComponentType.COMP_MOVE_BY_MAVMESH);
        public static AvatarData New_AvatarData() => N<AvatarData>(ComponentType.COMP_AVATAR_DATA);
        public static PlayerLodComponent New_PlayerLOD() => N<PlayerLodComponent>(ComponentType.COMP_LOD_PLAYER);
        public static RiderLodComponent New_RiderLOD() => N<RiderLodComponent>(ComponentType.COMP_LOD_RIDER);
        public static BeastLodComponent New_BeastLOD() => N<BeastLodComponent>(ComponentType.COMP_LOD_BEAST);
        public static MonsterLodComponent New_MonsterLOD() => N<MonsterLodComponent>(ComponentType.COMP_LOD_MONSTER);
        public static ShadowQuad New_ShadowQuad() => N<ShadowQuad>(ComponentType.COMP_SHADOW_CTRL);
        public static NewBuffManager New_NewBuffManager() => N<NewBuffManager>(ComponentType.COMP_BUFF_CTRL);
        public static ActorStateComp New_ActorStateComp() => N<ActorStateComp>(ComponentType.COMP_STATE_CTRL);
        public static ActorEffectCtrl New_ActorEffectCtrl() => N<ActorEffectCtrl>(ComponentType.COMP_EFFECT_CTRL);
        public static FootEffectCtrl New_FootEffectCtrl() => N<FootEffectCtrl>(ComponentType.COMP_FOOEFFECT_CTRL);
        public static SpeedComp New_SpeedComp() => N<SpeedComp>(ComponentType.COMP_SPEED_CTRL);
        public static BeastSpeedComp New_BeastSpeedComp() => N<BeastSpeedComp>(ComponentType.COMP_BEASTSPEED_CTRL);
        public static ScenarioActionComp New_ScenarioActionComp() => N<ScenarioActionComp>(ComponentType.COMP_SCENARIO_CTRL);
        public static PlayerCollisionWithHeroComp New_PlayerCollisionWithHeroComp() => N<PlayerCollisionWithHeroComp>(ComponentType.COMP_PLAYER_COLLISION_SWITCH);
        public static PassMapActiveSkillComp New_PassMapActiveSkillComp() => N<PassMapActiveSkillComp>(ComponentType.COMP_SKILL_RELATION_CTRL);
        public static MonsterNavMoveComp New_MonsterNavMoveComp() => N<MonsterNavMoveComp>(ComponentType.COMP_MONSTER_PATH_MOVE);
        public static MonsterNavForwardMoveComp New_MonsterNavForwardMoveComp() => N<MonsterNavForwardMoveComp>(ComponentType.COMP_MONSTER_PATH_FORWARDMOVE);
        public static MaterialsOperationComp New_MaterialsOperationComp() => N<MaterialsOperationComp>(ComponentType.COMP_MAT_OPERA_CTRL);
        public static HeroPvpCollisionMgrComp New_HeroPvpCollisionMgrComp() => N<HeroPvpCollisionMgrComp>(ComponentType.COMP_HERO_COLLISION_PLAYER);
        public static Equip2SkillPerfComp New_Equip2SkillPerfComp() => N<Equip2SkillPerfComp>(ComponentType.COMP_EQUIP2_SKILL_PERF_CTRL);
        public static CollisionTriggerComp New_CollisionTriggerComp() => N<CollisionTriggerComp>(ComponentType.COMP_CONLLISION);
        public static BehaviourStateComp New_BehaviourStateComp() => N<BehaviourStateComp>(ComponentType.COMP_BEHAVIOUR_CTRL);
        public static ActorAttrConfigDataComp New_ActorAttrConfigDataComp() => N<ActorAttrConfigDataComp>(ComponentType.COMP_ACTOR_ATTR_CTRL);
        public static AttrCalcCtrl New_AttrCalcCtrl() => N<AttrCalcCtrl>(ComponentType.COMP_ATTR_CALC_CTRL, 20);
        public static SkillDecisionMoveComp New_SkillDecisionMoveComp() => N<SkillDecisionMoveComp>(ComponentType.COMP_SKILL_DECISION_MOVE_CTRL);
        public static TargetComp New_TargetComp() => N<TargetComp>(ComponentType.COMP_TARGET_CTRL);
        public static weaponComp New_WeaponComp() => N<weaponComp>(ComponentType.COMP_WEAPON_CTRL);
        public static ScaleComp New_ScaleComp() => N<ScaleComp>(ComponentType.COMP_SCALE_CTRL);
        // asked of the pool of 23 while the component marks itself 46: it never goes back to a pool, each one is new
        public static HpAbsorbCtrl New_HurtAbComp() => N<HpAbsorbCtrl>(ComponentType.COMP_HP_ABSORB);
        public static ImmuneCtrl New_ImmuneComp() => N<ImmuneCtrl>(ComponentType.COMP_IMMUNE);
        public static ReviveCtrl New_ReviveComp() => N<ReviveCtrl>(ComponentType.COMP_BUFF_REVIVE_CTRL);
        public static DamageCorrectCtrl New_DamageCorrectComp() => N<DamageCorrectCtrl>(ComponentType.COMP_DAMAGE_CORRECT);
        public static ModelEffectCfgComp New_ModelEffectCfgComp() => N<ModelEffectCfgComp>(ComponentType.COMP_MODEL_EFFECT_CFG);
        public static ActorAnimComp New_ActorAnimComp() => N<ActorAnimComp>(ComponentType.COMP_ACTOR_ANIM);
        public static PlayerAndBeastTransSyncComp New_PlayerAndBeastTransSyncComp() => N<PlayerAndBeastTransSyncComp>(ComponentType.COMP_PLAYER_AND_BEAST_TRANS_SYNC);
        public static MultiBeastTransReqComp New_MultiBeastTransReqComp() => N<MultiBeastTransReqComp>(ComponentType.COMP_MULTI_BEAST_TRANS_REQ);
        public static MonsterSpecialTypeCfgComp New_MonsterSpecialTypeCfgComp() => N<MonsterSpecialTypeCfgComp>(ComponentType.COMP_MONSTER_SPECIAL_TYPE_CFG);

        /// <summary>Fills the pools of the nine frequent kinds with 25 each, once.</summary>
        public static void PreCreateComp()
        {
            BaseComponent.PreCreateComponet<SkillDecisionMoveComp>(25, ComponentType.COMP_SKILL_DECISION_MOVE_CTRL);
            BaseComponent.PreCreateComponet<ActorStateComp>(25, ComponentType.COMP_STATE_CTRL);
            BaseComponent.PreCreateComponet<ActorEffectCtrl>(25, ComponentType.COMP_EFFECT_CTRL);
            BaseComponent.PreCreateComponet<FootEffectCtrl>(25, ComponentType.COMP_FOOEFFECT_CTRL);
            BaseComponent.PreCreateComponet<PlayerTransSyncComp>(25, ComponentType.COMP_PLAYER_TRANS_SYNC);
            BaseComponent.PreCreateComponet<SkillCtrl>(25, ComponentType.COMP_SKILL_CTRL);
            BaseComponent.PreCreateComponet<AvatarData>(25, ComponentType.COMP_AVATAR_DATA);
            BaseComponent.PreCreateComponet<NewBuffManager>(25, ComponentType.COMP_BUFF_CTRL);
            BaseComponent.PreCreateComponet<MoveByNavmeshComp>(25, ComponentType.COMP_MOVE_BY_MAVMESH);
        }

        /// <summary>Equips a player kind (hall, fight or robot player) in its order; nothing for a null actor or an unknown kind.</summary>
        public static void AddComp2Actor(IActor? actor, ActorType4Comp kind)
        {
            if (actor == null) return;
            switch (kind)
            {
                case ActorType4Comp.HALL_PLAYER:
                    Add(actor, New_PlayerTransSyncComp(), New_SkillCtrl(), New_ActorStateComp(), New_ActorEffectCtrl(), New_FootEffectCtrl(),
                        New_NewBuffManager(), New_WeaponComp(), New_PlayerLOD(), New_AvatarData(), New_ShadowQuad(), New_MaterialsOperationComp(),
                        New_ScaleComp(), New_TargetComp(), New_ModelEffectCfgComp(), New_ActorAnimComp(), New_PlayerAndBeastTransSyncComp(),
                        New_MultiBeastTransReqComp(), New_ActorTailCtrl());
                    break;
                case ActorType4Comp.FIGHT_PLAYER:
                    Add(actor, New_PlayerTransSyncComp(), New_MoveByNavmeshComp(), New_SkillDecisionMoveComp(), New_SkillCtrl(), New_ActorStateComp(),
                        New_FootEffectCtrl(), New_ActorEffectCtrl(), New_NewBuffManager(), New_WeaponComp(), New_PlayerLOD(), New_AvatarData(),
                        New_ShadowQuad(), New_MaterialsOperationComp(), New_ScaleComp(), New_TargetComp(), New_ActorTailCtrl(), New_MonsterNavMoveComp(),
                        New_ModelEffectCfgComp(), New_ActorAnimComp(), New_PlayerAndBeastTransSyncComp(), New_MultiBeastTransReqComp());
                    break;
                case ActorType4Comp.ROBOT:
                    Add(actor, New_PlayerTransSyncComp(), New_MoveByNavmeshComp(), New_SkillCtrl(), New_FootEffectCtrl(), New_ActorStateComp(),
                        New_ActorEffectCtrl(), New_NewBuffManager(), New_WeaponComp(), New_PlayerLOD(), New_AvatarData(), New_ShadowQuad(),
                        New_MaterialsOperationComp(), New_ScaleComp(), New_TargetComp(), New_AttrCalcCtrl(), New_PlayerCollisionWithHeroComp(),
                        New_ModelEffectCfgComp(), New_ActorAnimComp(), New_PlayerAndBeastTransSyncComp(), New_MultiBeastTransReqComp(), New_ActorTailCtrl());
                    break;
            }
        }

        static void Add(IActor actor, params BaseComponent[] components)
        {
            foreach (var c in components) actor.AddComponent(c);
        }
    }
}
