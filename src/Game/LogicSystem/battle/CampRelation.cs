using dataconfig;
using Framework;
using NS_Actor;
using NS_Beast;
using NS_DataCenter;
using NS_Monster;
using NS_Player;

namespace cs
{
    /// <summary>A skill's target type: which relations it may act on.</summary>
    public enum EnumSpellTargetType
    {
        ENUM_NONE = 0,
        ENUM_ENEMY = 1,
        ENUM_FRIEND = 2,
        ENUM_SELF = 3,
        ENUM_ENEMY_FRIEND = 4,
        ENUM_ENEMY_SELF = 5,
        ENUM_FRIEND_SELF = 6,
        ENUM_FRIEND_SELF_ENEMY = 7,
    }

    public enum EnmPkMode
    {
        PkMode_None = 0,
        PkMode_Peace = 1,
        PkMode_Group = 2,
        PkMode_AllKill = 3,
        PkMode_League = 4,
        PKMode_ChooseKill = 5,
        PKMode_Server = 6,
        PKMode_Legion = 8,
        PKMode_FightBack = 9,
        PKMode_Camp = 10,
    }

    public enum EnmMapPKMode
    {
        MAP_PK_MODE_SERVER = 7,
    }
}

namespace NS_Battle
{
    public enum RelationAtkResult { NONE = 0, TEAM_MEMBER = 1, FACTION = 2, ENEMY = 3, HATRED = 4 }

    public enum PKAtkResult { NONE = 0, CAN_ATK = 1, NOT_ATK = 2 }

    public enum InSafeResult { NONE = 0, CAN_ATK = 1, NOT_ATK = 2 }

    /// <summary>
    /// How two actors stand to each other: whether one may hit, help or select the other. Summoned monsters and beasts
    /// answer as their owners; players by team, faction, PK mode, safe zone, absolute camp and home server; everyone
    /// else by monster faction and group camp.
    /// </summary>
    public sealed class CampRelation
    {
        public static readonly CampRelation Instance = new();

        const int NoDecision = -1;
        const uint PkNone = (uint)cs.EnmPkMode.PkMode_None, PkPeace = (uint)cs.EnmPkMode.PkMode_Peace,
            PkGroup = (uint)cs.EnmPkMode.PkMode_Group, PkAllKill = (uint)cs.EnmPkMode.PkMode_AllKill,
            PkServer = (uint)cs.EnmPkMode.PKMode_Server;

        IActor? mMaster;
        DataCenter? mDataCenterCache;

        internal DataCenter? DataCenterCache
        {
            get => mDataCenterCache ??= GameKernel.GetDataCenter();
            set => mDataCenterCache = value;
        }

        /// <summary>Whether the current scene forbids player fights (the scene manager's flag; tests set it).</summary>
        public static Func<bool> IsPeaceMap = () => SceneMgr.Instance.IsPeaceMap;

        /// <summary>The level configuration of the current map: by the kernel's map id, else the scene's own.</summary>
        public static Func<LevelConfig> CurLevelConfig = DefaultLevelConfig;

        internal static LevelConfig DefaultLevelConfig()
        {
            uint map = GameKernel.GetCurMapId();
            return map != 0 ? ResBinData.Instance.GetLevelInfoByID(map) : SceneMgr.Instance.SceneConfig;
        }

        public void Initialize() { }

        public void UnInitialize()
        {
            mDataCenterCache = null;
            foreach (var l in m_enemyLists) l.Actors.Clear();
            m_enemyLists.Clear();
            m_enemySource = null;
        }

        // ---- owners ----

        static IActor? BeastOwner(IActor actor)
        {
            if (actor is not IBeast) return null;
            ulong id = LevelActorMgr.BeastOwner?.Invoke(actor) ?? 0;
            return id == 0 ? null : LevelActorMgr.Instance.GetActor(id);
        }

        /// <summary>A summoned monster's master (a beast master answers as the beast's owner), a beast's owner, else the actor.</summary>
        public IActor? SummonNpcCaster(IActor? actor)
        {
            if (actor == null) return null;
            if (actor is IMonster m && m.GetMasterID() != 0)
            {
                var master = LevelActorMgr.Instance.GetActor(m.GetMasterID());
                if (master != null) return master is IBeast ? BeastOwner(master) ?? master : master;
            }
            return BeastOwner(actor) ?? actor;
        }

        public IActor? SummonBeastCaster(IActor? actor) => actor == null ? null : BeastOwner(actor) ?? actor;

        public void BeastActor2Player(ref IActor caster, ref IActor hit)
        {
            caster = BeastOwner(caster) ?? caster;
            hit = BeastOwner(hit) ?? hit;
        }

        public bool IsTeamMember(IActor? hit) => hit != null && DataCenterCache is { } dc && dc.IsTeamForCSharp(hit.GetID());
        public bool CheckIsHeroHatred(IActor? hit) => hit != null && DataCenterCache is { } dc && dc.IsFoemanForCSharp(hit.GetID());
        public bool CheckIsHeroEnemy(IActor? hit) => hit != null && DataCenterCache is { } dc && dc.IsInEnemyList(hit.GetID());

        static bool IsMonster(IActor a) => a.m_IsMonster || a is IMonster;
        static bool IsBeast(IActor a) => a.m_IsBeast || a is IBeast;
        static PlayerData? PlayerDataOf(IActor a) => a.GetActorData() as PlayerData;

        // ---- the rules ----

        public InSafeResult CheckInSafe(IActor caster, IActor hit)
        {
            var c = mMaster = SummonNpcCaster(caster);
            var h = SummonBeastCaster(hit);
            if (c == null || h == null || IsMonster(c) || IsMonster(h)) return InSafeResult.NONE;
            var cd = PlayerDataOf(c);
            var hd = PlayerDataOf(h);
            if (cd == null || hd == null) return InSafeResult.NONE;
            return hd.m_bIsInSafeArea || cd.m_bIsInSafeArea ? InSafeResult.NOT_ATK : InSafeResult.CAN_ATK;
        }

        public cs.EnumCampType CheckAbsoluteCamp(IActor caster, IActor hit)
        {
            if (ReferenceEquals(caster, hit)) return cs.EnumCampType.CAMP_SELF;
            var c = SummonNpcCaster(caster)!;
            var h = SummonNpcCaster(hit)!;
            if (ReferenceEquals(c, h)) return cs.EnumCampType.CAMP_FRIEND;
            if (IsMonster(c) || IsMonster(h)) return cs.EnumCampType.CAMP_NULL;
            var cd = PlayerDataOf(c);
            var hd = PlayerDataOf(h);
            return cd != null && hd != null && cd.IsAbsoluteCamp && hd.IsAbsoluteCamp ? cs.EnumCampType.CAMP_ENEMY : cs.EnumCampType.CAMP_NULL;
        }

        /// <summary>Group camps: equal non-zero ids are friends, different ones enemies, anything else neutral.</summary>
        public cs.EnumCampType GetNewCampRelation(IActor? caster, IActor? hit)
        {
            if (caster == null || hit == null)
            {
                ReleaseLogger.LogError("Battle", 2, "Admin", caster == null ? "caster == null" : "hit == null");
                return cs.EnumCampType.CAMP_NEUTRAL;
            }
            var cd = caster.GetActorData();
            var hd = hit.GetActorData();
            if (cd != null && hd != null && cd.mGroupCampID != 0 && hd.mGroupCampID != 0)
                return cd.mGroupCampID == hd.mGroupCampID ? cs.EnumCampType.CAMP_FRIEND : cs.EnumCampType.CAMP_ENEMY;
            return cs.EnumCampType.CAMP_NEUTRAL;
        }

        /// <summary>Between players (the caster already resolved): a camp, or -1 when the PK rules do not decide.</summary>
        public int GetPlayerPkRelation(IActor caster, IActor hit)
        {
            if (ReferenceEquals(caster, hit)) return (int)cs.EnumCampType.CAMP_SELF;
            BeastActor2Player(ref caster, ref hit);
            if (ReferenceEquals(caster, hit)) return (int)cs.EnumCampType.CAMP_FRIEND;
            var cd = caster.GetActorData();
            var hd = hit.GetActorData();
            if (cd == null || hd == null || cd.mPKMode == PkNone || hd.mPKMode == PkNone) return NoDecision;
            if (IsPeaceMap()) return (int)cs.EnumCampType.CAMP_FRIEND;
            if (caster.m_IsHero && IsTeamMember(hit)) return (int)cs.EnumCampType.CAMP_FRIEND;
            if (cd.mPKMode != PkAllKill && cd.m_FactionID != 0 && cd.m_FactionID == hd.m_FactionID) return (int)cs.EnumCampType.CAMP_FRIEND;
            if (caster.m_IsHero && (CheckIsHeroHatred(hit) || CheckIsHeroEnemy(hit))) return (int)cs.EnumCampType.CAMP_ENEMY;
            if (cd.mPKMode == PkPeace) return (int)cs.EnumCampType.CAMP_NEUTRAL;
            if (cd.mPKMode == PkGroup || cd.mPKMode == PkAllKill) return (int)cs.EnumCampType.CAMP_ENEMY;
            if (cd.selfServerID == cd.curServerID) return NoDecision;
            var level = CurLevelConfig();
            if (cd.mPKMode == PkServer && !level.Invalid() && level.BigWorldPkType == (uint)cs.EnmMapPKMode.MAP_PK_MODE_SERVER
                && cd.selfServerID != hd.selfServerID)
                return (int)cs.EnumCampType.CAMP_ENEMY;
            return NoDecision;
        }

        /// <summary>The main relation: always neutral, enemy, friend or self.</summary>
        public cs.EnumCampType GetPkRelation(IActor caster, IActor hit)
        {
            if (ReferenceEquals(caster, hit)) return cs.EnumCampType.CAMP_SELF;
            var master = mMaster = SummonNpcCaster(caster)!;
            if (ReferenceEquals(hit, master)) return cs.EnumCampType.CAMP_FRIEND;
            if (IsMonster(hit))
            {
                var md = master.GetActorData();
                var hd = hit.GetActorData();
                if (md != null && hd != null && hd.m_FactionID != 0)
                    return hd.m_FactionID == md.m_FactionID ? cs.EnumCampType.CAMP_FRIEND : cs.EnumCampType.CAMP_ENEMY;
            }
            else if (hit.IsPlayer || IsBeast(hit))
            {
                int r = GetPlayerPkRelation(master, hit);
                if (r > 0) return (cs.EnumCampType)r;
            }
            IActor c = caster, h = hit;
            BeastActor2Player(ref c, ref h);
            return GetNewCampRelation(c, h);
        }

        public bool IsEnemy(IActor? caster, IActor? hit)
        {
            if (caster == null || hit == null) return false;
            if (CheckInSafe(caster, hit) == InSafeResult.NOT_ATK) return false;
            if (CheckAbsoluteCamp(caster, hit) == cs.EnumCampType.CAMP_ENEMY) return true;
            return GetPkRelation(caster, hit) == cs.EnumCampType.CAMP_ENEMY;
        }

        // ---- who may be an enemy at all ----

        // the actors of one list that a caster of one key may take for enemies, as the list and the marks stood
        sealed class EnemyList
        {
            public bool HasRecord;
            public ulong Faction;
            public uint Camp;
            public readonly List<IActor> Actors = new();
            public int ListVersion = -1, Marks = -1;
        }

        const int MaxEnemyLists = 16;
        readonly List<EnemyList> m_enemyLists = new();
        // those of a list no longer asked about, emptied, for the next list's keys: each keeps its room
        readonly Stack<EnemyList> m_spareEnemyLists = new();
        List<IActor>? m_enemySource;
        int m_nextEnemyList;

        /// <summary>
        /// The actors of the list in its order, less the plain monsters (no master, no beast, a record of their own)
        /// whose faction or group camp makes <see cref="IsEnemy"/> false for this caster whatever else holds: every
        /// actor it may answer true for is kept. Kept while the list and <see cref="CampMarks"/> stand, one list for
        /// each caster's master's faction and own side's group camp.
        /// </summary>
        // the callers' sides a fight asks about at once: the hero's, the monsters', a summon's
        const int EnemyListsAtOnce = 3;

        /// <summary>Pools, while a scene loads, the candidate lists a fight asks for, with room for
        /// <paramref name="actors"/> actors each.</summary>
        public void PrepareForFight(int actors)
        {
            for (int i = m_enemyLists.Count + m_spareEnemyLists.Count; i < EnemyListsAtOnce; i++) m_spareEnemyLists.Push(new EnemyList());
            // and the room of the lists asked about at once
            m_enemyLists.EnsureCapacity(EnemyListsAtOnce);
            foreach (var e in m_enemyLists) e.Actors.EnsureCapacity(actors);
            foreach (var e in m_spareEnemyLists) e.Actors.EnsureCapacity(actors);
        }

        public List<IActor> EnemyCandidates(IActor caster, List<IActor> list)
        {
            // what IsEnemy reads of the caster's side for a plain monster: its master's record and faction, and the
            // group camp of the caster or of the beast's owner
            var md = SummonNpcCaster(caster)!.GetActorData();
            var cd = SummonBeastCaster(caster)!.GetActorData();
            bool hasRecord = md != null;
            ulong faction = md?.m_FactionID ?? 0;
            uint camp = cd?.mGroupCampID ?? 0;
            if (!ReferenceEquals(list, m_enemySource))
            {
                foreach (var old in m_enemyLists)
                {
                    old.Actors.Clear();
                    m_spareEnemyLists.Push(old);
                }
                m_enemyLists.Clear();
                m_enemySource = list;
            }
            EnemyList? e = null;
            for (int i = 0; i < m_enemyLists.Count; i++)
            {
                var l = m_enemyLists[i];
                if (l.HasRecord == hasRecord && l.Faction == faction && l.Camp == camp)
                {
                    e = l;
                    break;
                }
            }
            if (e == null)
            {
                if (m_enemyLists.Count < MaxEnemyLists) m_enemyLists.Add(e = m_spareEnemyLists.Count > 0 ? m_spareEnemyLists.Pop() : new EnemyList());
                else e = m_enemyLists[m_nextEnemyList++ % MaxEnemyLists];
                e.HasRecord = hasRecord;
                e.Faction = faction;
                e.Camp = camp;
                e.ListVersion = -1;
            }
            int version = ListVersion<IActor>.Of(list);
            if (e.ListVersion != version || e.Marks != CampMarks.Version)
            {
                e.Actors.Clear();
                for (int i = 0; i < list.Count; i++)
                {
                    var a = list[i];
                    if (a != null && !NeverEnemy(a, hasRecord, faction, camp)) e.Actors.Add(a);
                }
                e.ListVersion = version;
                e.Marks = CampMarks.Version;
            }
            return e.Actors;
        }

        // IsEnemy(caster, hit) for a plain monster: no safe area and no absolute camp (a monster on either side), a
        // friend when it is the caster's master; then by faction against the master's record when it has one, else
        // the group camps decide
        static bool NeverEnemy(IActor hit, bool hasRecord, ulong faction, uint camp)
        {
            if (hit.GetType() != typeof(Monster)) return false;
            var m = (Monster)hit;
            if (m.m_masterID != 0 || m.m_data is not { } hd) return false;
            ulong f = hd.m_FactionID;
            if (hasRecord && f != 0) return f == faction;
            uint g = hd.mGroupCampID;
            return camp == 0 || g == 0 || g == camp;
        }

        public bool IsFriend(IActor? caster, IActor? hit)
        {
            if (caster == null || hit == null) return false;
            if (CheckAbsoluteCamp(caster, hit) == cs.EnumCampType.CAMP_ENEMY) return false;
            return GetPkRelation(caster, hit) == cs.EnumCampType.CAMP_FRIEND;
        }

        public bool IsNeutral(IActor? caster, IActor? hit)
            => caster != null && hit != null && GetNewCampRelation(caster, hit) == cs.EnumCampType.CAMP_NEUTRAL;

        /// <summary>Whether the hit actor is the monster caster's master (a masterless monster compares its own id).</summary>
        public bool IsMaster(IActor? caster, IActor? hit)
        {
            if (caster == null || hit == null || !IsMonster(caster)) return false;
            mMaster = SummonNpcCaster(caster);
            return mMaster != null && mMaster.GetID() == hit.GetID();
        }

        public cs.EnumCampType GetSkillTarget(IActor caster, IActor hit)
        {
            if (ReferenceEquals(caster, hit)) return cs.EnumCampType.CAMP_SELF;
            if (caster.IsEnemy(hit)) return cs.EnumCampType.CAMP_ENEMY;
            if (caster.IsFriend(hit)) return cs.EnumCampType.CAMP_FRIEND;
            return cs.EnumCampType.CAMP_NULL;
        }

        /// <summary>Whether a skill of the target type (<see cref="cs.EnumSpellTargetType"/>) may act on the hit actor.</summary>
        public bool IsTarget(uint uTargetType, IActor? caster, IActor? hit)
        {
            if (caster == null || hit == null) return false;
            // a safe area forbids hitting others; a skill's own effect on its caster (a guard, a heal) is no hit
            if (!ReferenceEquals(caster, hit) && CheckInSafe(caster, hit) == InSafeResult.NOT_ATK) return false;
            var r = GetPkRelation(caster, hit);
            var c = CheckAbsoluteCamp(caster, hit) == cs.EnumCampType.CAMP_ENEMY ? cs.EnumCampType.CAMP_ENEMY : r;
            if (c < cs.EnumCampType.CAMP_ENEMY) return false;
            bool enemy = c == cs.EnumCampType.CAMP_ENEMY, friend = c == cs.EnumCampType.CAMP_FRIEND, self = c == cs.EnumCampType.CAMP_SELF;
            return (cs.EnumSpellTargetType)uTargetType switch
            {
                cs.EnumSpellTargetType.ENUM_ENEMY => enemy,
                cs.EnumSpellTargetType.ENUM_FRIEND => friend,
                cs.EnumSpellTargetType.ENUM_SELF => self,
                cs.EnumSpellTargetType.ENUM_ENEMY_FRIEND => enemy || friend,
                cs.EnumSpellTargetType.ENUM_ENEMY_SELF => enemy || self,
                cs.EnumSpellTargetType.ENUM_FRIEND_SELF => friend || self,
                _ => true,
            };
        }

        /// <summary>How a skill scope grades a hit.</summary>
        public RelationAtkResult CheckRelation(IActor caster, IActor hit)
        {
            var c = mMaster = SummonNpcCaster(caster)!;
            if (IsMonster(c) || IsMonster(hit))
            {
                var cd = c.GetActorData();
                return cd is IPlayerData && hit.GetActorData() is IMonsterData hd && hd.m_FactionID != 0 && hd.m_FactionID != cd.m_FactionID
                    ? RelationAtkResult.ENEMY : RelationAtkResult.NONE;
            }
            if (c.GetID() == hit.GetID()) return RelationAtkResult.NONE;
            var pc = c.GetActorData() as IPlayerData;
            var ph = hit.GetActorData() as IPlayerData;
            if (pc == null || ph == null || pc.mPKMode == PkNone || ph.mPKMode == PkNone || IsPeaceMap()) return RelationAtkResult.NONE;
            if (c.m_IsHero && IsTeamMember(hit)) return RelationAtkResult.TEAM_MEMBER;
            if (pc.mPKMode != PkAllKill && pc.m_FactionID != 0 && pc.m_FactionID == ph.m_FactionID) return RelationAtkResult.FACTION;
            if (c.m_IsHero && CheckIsHeroHatred(hit)) return RelationAtkResult.HATRED;
            if (c.m_IsHero && CheckIsHeroEnemy(hit)) return RelationAtkResult.ENEMY;
            return RelationAtkResult.NONE;
        }

        public PKAtkResult CheckPkMode(IActor caster, IActor hit)
        {
            var c = mMaster = SummonNpcCaster(caster)!;
            if (IsMonster(c) || IsMonster(hit) || c.GetID() == hit.GetID()) return PKAtkResult.NONE;
            var cd = c.GetActorData();
            var hd = hit.GetActorData();
            if (cd == null || hd == null || cd.mPKMode == PkNone || hd.mPKMode == PkNone) return PKAtkResult.NONE;
            return cd.mPKMode switch
            {
                PkPeace => PKAtkResult.NOT_ATK,
                PkGroup => hd.mPKMode == PkPeace ? PKAtkResult.NOT_ATK : PKAtkResult.CAN_ATK,
                PkAllKill => PKAtkResult.CAN_ATK,
                _ => PKAtkResult.NONE,
            };
        }
    }
}
