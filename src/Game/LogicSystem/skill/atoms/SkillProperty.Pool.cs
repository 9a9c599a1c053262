/*
 * Keeps one factory per kind number and one list of idle atoms per kind, so that a request builds
 * a new atom only when none is waiting. RegisterFactory fills the factory table once and makes a
 * first stock; GetRecoverProperty runs it itself, so a caller needs no set-up call. An atom goes
 * out through GetRecoverProperty and comes back through RecoveryProperty, which files it under the
 * atom's own m_skillProType. PrepareHitKinds adds stock ahead of a fight, and
 * RecoveryUnuseProperty drops atoms that have been idle too long. All of this state is static, so
 * every caller shares the same pools.
 */
using Engine;

namespace NS_SkillSys
{
    /// <summary>The registry of atom kinds and the per-kind pool of idle atoms.</summary>
    public partial class SkillProperty
    {
        public static readonly Dictionary<int, List<SkillProperty>> ms_dictProperty = new();
        /// <summary>
        /// Holds the result of the latest pool lookup and nothing lasting: GetRecoverProperty and
        /// RecoveryProperty both overwrite it, and a take for a kind without a list leaves it null.
        /// </summary>
        public static List<SkillProperty>? ms_LstProperty;
        public static readonly Dictionary<int, SkillPropertyFactoryBase> ms_dictFactory = new();
        public static bool ms_bInit;
        /// <summary>
        /// Serves twice in RecoveryUnuseProperty: as the idle time an atom is allowed and as the
        /// least gap between two sweeps, in the unit of Time.realtimeSinceStartup.
        /// </summary>
        public static int invervalTime = 120;
        public static float lastRecoveryTime;

        /// <summary>The kinds in the order they are registered (the skill atoms, then the buff effects).</summary>
        public static readonly int[] RegisterOrder =
        {
            1, 7, 12, 29, 30, 31, 32, 33, 34, 35, 40, 41, 42, 43, 102, 403, 404, 405, 406, 407, 13, 50, 36, 37, 38, 39, 70, 8, 4, 5,
            11, 10, 2, 6, 101, 150, 151, 152, 200, 201, 202, 203, 204, 205, 206, 207, 306, 307, 310, 311, 300, 301, 302, 303, 304,
            400, 401, 410, 1201, 1202, 1204, 1216, 1205, 1206, 1207, 1209, 1208, 1203, 1210, 1219, 1211, 1212, 1213, 1214, 1215,
            1217, 1218, 1220, 1221, 1222, 1223, 2400, 1224, 1225, 1301, 1346, 1347, 1226, 1227, 1228, 1229, 1230, 1231, 1232, 1233,
            1234, 1235,
        };

        /// <summary>The atoms made ahead of need at registration: (kind, count), in order.</summary>
        static readonly (eSkillPro kind, int count)[] s_preCreate =
        {
            (eSkillPro.eSkillPro_ScopeCircle, 30), (eSkillPro.eSkillPro_ScopeFan, 30), (eSkillPro.eSkillPro_ScopeRect, 30),
            (eSkillPro.eSkillPro_Action, 60), (eSkillPro.eSkillPro_Audio, 30), (eSkillPro.eSkillPro_AcotrEffect, 30),
            (eSkillPro.eSkillPro_PosEffect, 30),
        };

        /// <summary>The factory of a skill atom kind; null for the buff effects and for the kinds that have none.</summary>
        static SkillPropertyFactoryBase? BuiltFactory(int type) => (eSkillPro)type switch
        {
            eSkillPro.eSkillPro_Action => new ActionSkillFactory(),
            eSkillPro.eSkillPro_Death => new DeathSkillFactory(),
            eSkillPro.eSkillPro_Count => new CountSkillFactory(),
            eSkillPro.eSkillPro_UnSelect => new UnSelectFactory(),
            eSkillPro.eSkillPro_RecreationAction => new RecreationActionFactory(),
            eSkillPro.eSkillPro_WeaponAction => new WeaponActionFactory(),
            eSkillPro.eSkillPro_MoveLock => new SkillMoveLockFactory(),
            eSkillPro.eSkillPro_DirLock => new SkillDirLockFactory(),
            eSkillPro.eSkillPro_UpperLowerBodyMove => new UpperLowerBodyMoveFactory(),
            eSkillPro.eSkillPro_ScopeCircle => new SkillScopeCircleFactory(),
            eSkillPro.eSkillPro_ScopeFan => new SkillScopeFanFactory(),
            eSkillPro.eSkillPro_ScopeRect => new SkillScopeRectFactory(),
            eSkillPro.eSkillPro_SkillPerfHurt => new SkillPerHurtFactory(),
            eSkillPro.eSkillPro_AcotrEffect => new ActorEffectFactory(),
            eSkillPro.eSkillPro_PosEffect => new PosEffectFactory(),
            eSkillPro.eSkillPro_EffectIdEffect => new EffectIDFactory(),
            eSkillPro.eSkillPro_GhostEffect => new GhostEffectFactory(),
            eSkillPro.eSkillPro_Audio => new AudioSkillFactory(),
            eSkillPro.eSkillPro_RunAudio => new RunAudioCommonFactory(),
            eSkillPro.eSkillPro_ShenShouRunAudio => new ShenShouRunAudioFactory(),
            eSkillPro.eSkillPro_DistanceForCamera => new DistanceForCameraFactory(),
            eSkillPro.eSkillPro_PitchAngleForCamera => new PitchAngleForCameraFactory(),
            eSkillPro.eSkillPro_FovForCamera => new FovForCameraFactory(),
            eSkillPro.eSkillPro_LookPointForCamera => new LookPointForCameraFactory(),
            eSkillPro.eSkillPro_DisArrayForCamera => new DisArrayForCameraFactory(),
            eSkillPro.eSkillPro_ZoomCamera => new ZoomCamereFactory(),
            eSkillPro.eSkillPro_ShockScreen => new ShockScreenFactory(),
            eSkillPro.eSkillPro_Dim => new DimSkillFactory(),
            eSkillPro.eSkillPro_RenderEnv => new RenderEnvFactory(),
            eSkillPro.eSkillPro_WaterWave => new WaterWaveFactory(),
            eSkillPro.eSkillPro_PauseFrame => new PauseFrameFactory(),
            eSkillPro.eSkillPro_DrawRing => new SkillDrawRingFactory(),
            eSkillPro.eSkillPro_DrawRect => new SkillDrawRectFactory(),
            eSkillPro.eSkillPro_HideModel => new HideModelFactory(),
            eSkillPro.eSkillPro_HideShadow => new HideShadowFactory(),
            eSkillPro.eSkillPro_HideWeaponModel => new HideWeaponFactory(),
            eSkillPro.eSkillPro_FlashModel => new FlashModelFactory(),
            eSkillPro.eSkillPro_ShowProgressBar => new ShowProgressBarFactory(),
            eSkillPro.eSkillPro_Missile => new SkillMissileFactory(),
            eSkillPro.eSkillPro_SplitMissile => new SkillSplitMissileFactory(),
            eSkillPro.eSkillPro_MissileMultiple => new SkillMissileMultipleFactory(),
            eSkillPro.eSkillPro_HitCommon => new HitCommonFactory(),
            eSkillPro.eSkillPro_HitEffectCommon => new HitEffectCommonFactory(),
            eSkillPro.eSkillPro_DeathHitCommon => new DeathHitCommonFactory(),
            eSkillPro.eSkillPro_SkillPerfHitBack => new HitBackFactory(),
            eSkillPro.eSkillPro_HitFly => new HitFlyFactory(),
            eSkillPro.eSkillPro_HitFly2Pos => new HitFly2PosFactory(),
            eSkillPro.eSkillPro_Telesport => new TelesportFactory(),
            eSkillPro.eSkillPro_SelfRush => new SelfRushFactory(),
            eSkillPro.eSkillPro_ClosingInTarget => new ClosingInTargetFactory(),
            eSkillPro.eSkillPro_ChargeToTarget => new ChargeToTargetFactory(),
            eSkillPro.eSkillPro_RushAct => new RushSkillFactorty(),
            eSkillPro.eSkillPro_NormalSkillRusn => new NormalSkillRushFactory(),
            eSkillPro.eSkillPro_SkillPerfDrag => new DragFactory(),
            eSkillPro.eSkillPro_DashToActor => new DashToActorFactory(),
            eSkillPro.eSkillPro_ImpactActor => new ImpactActorFactory(),
            eSkillPro.eSkillPro_Adsorb => new AdsorbFactory(),
            eSkillPro.eSkillPro_LookAtCaster => new LookAtCasterFactory(),
            _ => null,
        };

        /// <summary>
        /// A number without a name in eSkillPro comes out as its digits, so a log line still tells
        /// which kind was meant.
        /// </summary>
        static string KindName(int type) => Enum.IsDefined(typeof(eSkillPro), type) ? ((eSkillPro)type).ToString() : type.ToString();

        /// <summary>
        /// The last factory given for a kind wins. Atoms already pooled for that kind stay and are
        /// handed out before the new factory is asked.
        /// </summary>
        public static void AddFactory(int eType, SkillPropertyFactoryBase spfb)
        {
            // A repeat is only reported, and only outside release builds; the replacement below
            // happens in both.
            if (ms_dictFactory.ContainsKey(eType) && !IsRelease)
                ReleaseLogger.LogError("Skill", 2, "Admin", "eSkillPro Repeat" + KindName(eType));
            ms_dictFactory[eType] = spfb;
        }

        /// <summary>
        /// Runs its body once, until ClearRegistry lowers ms_bInit again.
        /// </summary>
        public static void RegisterFactory()
        {
            if (ms_bInit) return;
            // The flag must go up before the stock is made: PreCreateProperty takes atoms through
            // GetRecoverProperty, which calls back into this method and would otherwise recurse
            // without end.
            ms_bInit = true;
            // Only numbers listed in RegisterOrder are registered, so a kind added to BuiltFactory
            // alone stays unknown. A number that neither source has a factory for is passed over
            // silently.
            foreach (int type in RegisterOrder)
                if ((BuiltFactory(type) ?? BuffEffectFactories.Of(type)) is { } f) AddFactory(type, f);
            // One buffer serves all the kinds, since PreCreateProperty empties it each time. The
            // largest count is 60, so the room for 300 is never outgrown.
            var lst = new List<SkillProperty>(300);
            foreach (var (kind, count) in s_preCreate)
                if (ms_dictFactory.ContainsKey((int)kind)) PreCreateProperty((int)kind, lst, count);
        }

        // the atoms a hit skill is made of, and how many of each a scene's fight may take at once
        static readonly (eSkillPro kind, int count)[] s_hitKinds =
        {
            (eSkillPro.eSkillPro_Action, 60), (eSkillPro.eSkillPro_HitCommon, 16), (eSkillPro.eSkillPro_HitEffectCommon, 16),
            // and the attribute buffs a hit hands out
            (eSkillPro.eSkillPro_BuffAttr, 16),
        };

        /// <summary>Tops the pools of the hit skills' atoms up while a scene loads, so that the fight's first hits
        /// take pooled ones; a pool holding enough already gets none.</summary>
        public static void PrepareHitKinds()
        {
            // Registration comes first because the loops below read ms_dictFactory. It may also
            // fill the Action pool with 60, in which case the loop for that kind makes none; with
            // 12 of them in use, have starts at 48 and 12 new ones are made.
            RegisterFactory();
            foreach (var (kind, count) in s_hitKinds)
            {
                // A kind without a factory is left out rather than ending the whole preparation.
                if (!ms_dictFactory.TryGetValue((int)kind, out var factory)) continue;
                // new atoms only: taking pooled ones out and back would mark them made ahead
                for (int have = ms_dictProperty.TryGetValue((int)kind, out var pooled) ? pooled.Count : 0; have < count; have++)
                {
                    // This goes straight to the factory, so the kind has to be set here, as
                    // GetRecoverProperty does for its own new atoms; RecoveryProperty picks the
                    // list by it.
                    var sp = factory.CreateProperty();
                    sp.m_skillProType = kind;
                    sp.isPreCreate = true;
                    RecoveryProperty(sp);
                }
            }
            // every kind's pool list, with room, so that an atom first given back in the fight (a buff's) finds one
            foreach (var pair in ms_dictFactory)
            {
                // Adding keys here is allowed during the loop because the loop walks
                // ms_dictFactory, a different dictionary.
                if (!ms_dictProperty.TryGetValue(pair.Key, out var pool)) ms_dictProperty[pair.Key] = pool = new List<SkillProperty>(PoolRoom);
                else pool.EnsureCapacity(PoolRoom);
            }
        }

        /// <summary>
        /// Room per list, not a limit: a fifth idle atom simply makes the list grow.
        /// </summary>
        const int PoolRoom = 4;

        /// <summary>
        /// Despite the name, this may hand out a used atom, still carrying the fields of its last
        /// use.
        /// </summary>
        public static SkillProperty? CreateSkillPropertyByType(int eType) => GetRecoverProperty(eType);

        /// <summary>
        /// Takes the atom that has waited longest, or builds one if none waits. The result is null
        /// for kind 0 and for a kind without a factory, so callers have to test it.
        /// </summary>
        public static SkillProperty? GetRecoverProperty(int eType)
        {
            RegisterFactory();
            if (eType == 0) return null;
            if (ms_dictProperty.TryGetValue(eType, out ms_LstProperty) && ms_LstProperty.Count > 0)
            {
                // RecoveryProperty adds at the end and this takes from the front, so atoms are
                // used in turn.
                var sp = ms_LstProperty[0];
                ms_LstProperty.RemoveAt(0);
                // Without this the atom's next return would be refused as a second one.
                sp.m_inPool = false;
                return sp;
            }
            if (!ms_dictFactory.TryGetValue(eType, out var factory)) return null;
            var made = factory.CreateProperty();
            // The factory is not relied on for the kind; it is stamped here so that the atom later
            // returns to the list it was asked from.
            made.m_skillProType = (eSkillPro)eType;
            return made;
        }

        /// <summary>
        /// Gives an atom back; null is ignored. The caller must drop its reference, since the next
        /// request for the kind may hand the same object to someone else.
        /// </summary>
        public static void RecoveryProperty(SkillProperty? sp2)
        {
            if (sp2 == null) return;
            // An atom listed twice would be given to two users at once, so a second return is
            // logged and dropped.
            if (sp2.m_inPool)
            {
                ReleaseLogger.LogError("Skill", 2, "Admin", "SkillProperty returned twice: " + KindName((int)sp2.m_skillProType));
                return;
            }
            // The list follows the atom's present kind, so changing m_skillProType while the atom
            // is in use would send it to another kind's pool.
            int type = (int)sp2.m_skillProType;
            if (!ms_dictProperty.TryGetValue(type, out ms_LstProperty))
            {
                ms_LstProperty = new List<SkillProperty>();
                ms_dictProperty[type] = ms_LstProperty;
            }
            // Events are let go before the atom is listed, so that an idle atom does not go on
            // reacting to them.
            sp2.UnRegisterPropertyEvent();
            // Starts the idle clock that RecoveryUnuseProperty reads.
            sp2.lastRecovetTime = Time.realtimeSinceStartup;
            sp2.m_inPool = true;
            ms_LstProperty.Add(sp2);
        }

        /// <summary>
        /// Stocks num atoms of one kind. Everything in lst is returned to the pools at the end, so
        /// lst should come in empty; it goes out empty too.
        /// </summary>
        public static void PreCreateProperty(int e, List<SkillProperty> lst, int num)
        {
            for (int i = 0; i < num; i++)
            {
                // Atoms already waiting are taken before new ones are built: with 10 idle and num
                // at 30, only 20 are made.
                var sp = CreateSkillPropertyByType(e);
                // Null means that the kind cannot be made, so further turns would fail as well.
                if (sp == null) break;
                // Taking an atom out later does not clear this mark, so it is still spared by the
                // sweep after it has been used and returned.
                sp.isPreCreate = true;
                lst.Add(sp);
            }
            // They go back only after all have been taken; returned one by one, the same atom
            // would be taken again on every turn.
            foreach (var sp in lst) RecoveryProperty(sp);
            lst.Clear();
        }

        /// <summary>Drops atoms idle for more than the interval, at most once per interval; those made ahead of need stay.</summary>
        public static void RecoveryUnuseProperty()
        {
            float now = Time.realtimeSinceStartup;
            // With the interval at 120, a sweep at 210 bars the next until 330. An atom returned
            // at 100 is kept at 210, since 220 is not yet past, and goes at 330, so idle atoms can
            // outlive the interval.
            if (now < lastRecoveryTime + invervalTime) return;
            foreach (var list in ms_dictProperty.Values)
            {
                // Walking from the end keeps RemoveAt from shifting an unvisited atom into a place
                // already passed.
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    var sp = list[i];
                    if (sp.lastRecovetTime + invervalTime < now && !sp.isPreCreate)
                    {
                        // A dropped atom is no longer pooled, and the flag has to say so in case
                        // someone still holds it and returns it.
                        sp.m_inPool = false;
                        list.RemoveAt(i);
                    }
                }
            }
            lastRecoveryTime = now;
        }

        /// <summary>Forgets the registry and every pooled atom (a new world: tests, a restarted kernel).</summary>
        public static void ClearRegistry()
        {
            // Atoms in use are not touched; one returned afterwards simply starts a new list for
            // its kind.
            ms_dictProperty.Clear();
            ms_dictFactory.Clear();
            ms_LstProperty = null;
            // Lets the next request register and stock everything again.
            ms_bInit = false;
            lastRecoveryTime = 0f;
        }
    }
}
