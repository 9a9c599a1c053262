/*
 * Holds, casts and times the skills of one actor, and defines the enums for cast answers and skill
 * kinds. Ordinary, editor and hit casts meet in ExcuteSkill, which checks priority, announces the
 * cast, clears the track, enters the skill and then calls Update at once. Update ends skills that
 * are past their length and may cast the idle skill, so casting and updating can nest. Known
 * skills sit in a dictionary and a list that change together; running ones sit in m_curSkillList
 * and also in either m_commonSkill or the parallel list. Skills made for hits stay out of the
 * dictionary and return to the SkillData pool when they end or are refused.
 */
using dataconfig;
using Engine;
using NS_Monster;
using NS_DataCenter;
using NS_SkillSys;

namespace NS_SkillSys
{
    /// <summary>The answer of every cast operation.</summary>
    public enum CheckSpellResult
    {
        /// <summary>
        /// The cast methods return these members cast to int, so code that reads the int depends on
        /// these numbers.
        /// </summary>
        Success = 0,
        InCoolDown = 1,
        ConsumeNotEnough = 2,
        InvalidSpellInfo = 3,
        InvalidParam = 4,
        InvalidCaster = 5,
        InvalidBreak = 6,
        InvalidTarget = 7,
        ForbidCast = 8,
        InvalidPriority = 9,
        BaTiAvoid = 10,
        NoSkillCtrl = 11,
        PkScene = 12,
        ResitanceImmuneAvoid = 13,
        UnknowError = 14,
    }

    /// <summary>The skill row's type.</summary>
    public enum EnumSpellType
    {
        ENUM_SPELL_TYPE_PASSIVE = 0,
        ENUM_SPELL_TYPE_NORMAL = 1,
        ENUM_SPELL_TYPE_GETHIT = 2,
        ENUM_SPELL_TYPE_ACTION = 3,
    }

    /// <summary>The skill row's category.</summary>
    public enum eSkillCategory
    {
        eNormalSkill = 0,
        eCommonSkill = 1,
        eMoveSkill = 20,
        eStopMoveSkill = 21,
        eActionSkill = 22,
        eGetHitShift = 23,
    }
}

namespace NS_Actor
{
    /// <summary>
    /// The actor's skills: the known skills by id, the one running main-track skill and the parallel ones. It decides
    /// whether a skill may start, starts it, advances every running skill along its timeline each frame, quits the
    /// skills whose time is over (a quit main-track skill is followed by the idle skill), refills charges and plays
    /// the hit skills other actors' attacks cast on the actor.
    /// </summary>
    public class SkillCtrl : BaseComponent
    {
        /// <summary>
        /// The channels differ: MSG_CAST_SPELL_SUCCESS goes to both LuaNotifier and Messenger,
        /// MSG_HERO_SKILL_EXIT and MSG_SKILL_HIT_ACTOR go to Messenger, and the rest go to
        /// LuaNotifier. A listener on the other channel hears nothing.
        /// </summary>
        public const string MSG_CAST_SPELL_SUCCESS = "MSG_CAST_SPELL_SUCCESS";
        public const string MSG_GET_OFF_RIDE_NEED_SEND_SER = "MSG_GET_OFF_RIDE_NEED_SEND_SER";
        public const string MSG_CAST_SKILL_SHOW_WORD = "MSG_CAST_SKILL_SHOW_WORD";
        public const string MSG_MONSTER_CAST_SKILL = "MSG_MONSTER_CAST_SKILL";
        public const string MSG_SKILL_CD_COUNT_CHANGE = "MSG_SKILL_CD_COUNT_CHANGE";
        public const string MSG_HERO_SKILL_EXIT = "MSG_HERO_SKILL_EXIT";
        public const string MSG_SKILL_HIT_ACTOR = "MSG_SKILL_HIT_ACTOR";
        public const string MSG_PLAYER_IMMUNE_HURT = "MSG_PLAYER_IMMUNE_HURT";
        /// <summary>
        /// MsgCastActiveSkill is sent to the actor after an active skill has started; MsgIdleBuff
        /// is sent to the buff controller after the idle cast.
        /// </summary>
        public const uint MsgCastActiveSkill = 2203, MsgIdleBuff = 2201;
        /// <summary>
        /// The two move skills need the running skill's change-time consent in ExcuteSkill, and
        /// their hits pass a closed hit window. ClearOnQuitSkill is reset in place when it quits
        /// and stays known.
        /// </summary>
        public const uint HallMoveSkill = 19969, MoveSkill = 19998, ClearOnQuitSkill = 19997;
        /// <summary>
        /// Ids of the id sets that InitIDGrp reads as default skills for each kind of actor.
        /// </summary>
        const int MonsterGroupSet = 5, PlayerGroupSet = 106, RiderGroupSet = 24;
        // the move state a skill-end position report carries
        public const int SkillFinishMoveState = 4;
        /// <summary>
        /// The two target slots that QuitSingleSkill clears for the skill it ends; CheckActorForDir
        /// and CheckActorForTrap write PreTarget.
        /// </summary>
        const uint PreTarget = (uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, AiTarget = 3;

        /// <summary>Frames a hit skill blocks the next one (scripts may change it).</summary>
        public static int hitFrameLimit = 25;
        /// <summary>
        /// Shared by all controllers. Null means either not read yet or no valid set in the table;
        /// s_groupsRead tells the two apart.
        /// </summary>
        public static uint[]? ms_monsterActionIDGrp, ms_playerActionIDGrp, ms_rideActionIDGrp;
        static bool s_groupsRead;
        /// <summary>
        /// Scratch list shared by all controllers and refilled by DoSpecialSkillEffect, so its
        /// contents hold only until the next notice.
        /// </summary>
        static readonly List<ulong> s_tmpList = new();

        /// <summary>
        /// The main-track skill, at most one. It is also in m_curSkillList; DoBeforeExcuteSkill
        /// sets it, and QuitSingleSkill and Destroy clear it.
        /// </summary>
        protected SkillInfo? m_commonSkill;
        // room for the skills an actor runs at once from its making, not from its first cast
        protected readonly List<SkillInfo> m_parallelSkillList = new(SkillsAtOnce);
        /// <summary>
        /// The main-track skill and the parallel ones together, each held once. Frame updates and
        /// SendMessage walk this list.
        /// </summary>
        protected readonly List<SkillInfo> m_curSkillList = new(SkillsAtOnce);
        /// <summary>
        /// A starting capacity, not a limit: a fifth skill makes the list grow.
        /// </summary>
        const int SkillsAtOnce = 4;
        protected readonly Dictionary<uint, SkillInfo> m_dictSkill = new();
        /// <summary>
        /// The skills of m_dictSkill again, in a form that can be walked by index while scripts
        /// change it.
        /// </summary>
        protected readonly List<SkillInfo> m_lstSkill = new();
        // every listed skill's charges full at the last pass, none written since
        bool m_chargesFull;
        ISkillSys? m_skillSys;
        /// <summary>
        /// Update calls counted since the last hit that was let through; at hitFrameLimit
        /// canPlayHit opens again.
        /// </summary>
        public int currHitFrame;
        public bool canPlayHit = true;
        public float m_curSplitMissileHurtRate = 1f;
        /// <summary>
        /// Oldest record first, because SetFirstHurtType appends at the end and drops from the
        /// front.
        /// </summary>
        public readonly List<SkillHurtInfo> m_firstHurtTypelist = new();
        /// <summary>
        /// Start times closer than this count as one cast: 10.00 and 10.10 are the same cast, 10.00
        /// and 10.20 are two.
        /// </summary>
        public float sameSkillTime = 0.15f;
        /// <summary>
        /// Most first-hit records kept. It has to be at least 1, since SetFirstHurtType removes
        /// entry 0 once the count reaches it, and that throws on an empty list.
        /// </summary>
        public int maxLength = 8;

        public SkillCtrl() : base(ComponentType.COMP_SKILL_CTRL) { }

        public SkillInfo? CurCommonSkill => m_commonSkill;
        public float CurSplitMissileHurtRate { get => m_curSplitMissileHurtRate; set => m_curSplitMissileHurtRate = value; }
        public int CurSplitMissileGeneration { get; set; }
        public IReadOnlyList<SkillInfo> CurSkillList => m_curSkillList;
        public IReadOnlyList<SkillInfo> ParallelSkillList => m_parallelSkillList;

        /// <summary>
        /// Looked up at first use and then kept. The kernel's service comes first and
        /// SkillSys.Instance is the fallback; while both are null, the lookup runs again at each
        /// read.
        /// </summary>
        ISkillSys? SkillSystem => m_skillSys ??= Framework.GameKernel.Get<ISkillSys>() ?? SkillSys.Instance;

        static ISkillData Data => SkillData.Instance;

        static float Now => Time.time;

        /// <summary>First-hit hurt types of one cast of a skill, by actor.</summary>
        public sealed class SkillHurtInfo
        {
            public uint skillID;
            public float startTime;
            public Dictionary<ulong, List<int>> skillHurtList = new();

            /// <summary>
            /// Keeps the dictionary it is given, not a copy, so later TryAdd calls on the record
            /// write into the same object.
            /// </summary>
            public void SetSkillHurtInfo(uint skillID, float startTime, Dictionary<ulong, List<int>> skillHurtList)
            {
                this.skillID = skillID;
                this.startTime = startTime;
                this.skillHurtList = skillHurtList;
            }
        }

        // ---- life ----

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.skillCtrl = this;
            // Comes after base.Initialize because AddSkillByID works with m_actor and not with
            // this parameter.
            Init(actor);
        }

        public virtual void Init(IActor actor)
        {
            // The order of the tests decides: a monster or beast gets the monster set even if it
            // is also a rider, and whatever is none of these gets the player set.
            uint[]? grp = actor.m_IsMonster || actor.m_IsBeast ? GetMonsterActionIDGrp()
                : actor.m_IsRider ? GetRiderActionIDGrp() : GetPlayerActionIDGrp();
            if (grp != null) AddSkillGrp(grp);
        }

        public override void Uninitialize()
        {
            // Cleared only while it still points here, so a controller that has since taken this
            // one's place stays attached.
            if (m_actor != null && ReferenceEquals(m_actor.skillCtrl, this)) m_actor.skillCtrl = null;
            base.Uninitialize();
            Destroy();
        }

        public virtual void Destroy()
        {
            for (int i = m_lstSkill.Count - 1; i >= 0; i--)
            {
                // Unwatched before it goes back to the pool, so a pooled skill does not keep
                // reporting its charge changes to a controller that is gone.
                Unwatch(m_lstSkill[i]);
                Data.RecoverSkillInfo(m_lstSkill[i]);
            }
            m_lstSkill.Clear();
            m_chargesFull = false;
            m_dictSkill.Clear();
            m_commonSkill = null;
            m_parallelSkillList.Clear();
            m_curSkillList.Clear();
            m_firstHurtTypelist.Clear();
        }

        /// <summary>
        /// Wants updates at whatever distance, since skill ends, charge refills and the hit window
        /// advance only through Update.
        /// </summary>
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        // ---- the default groups ----

        public static uint[]? GetMonsterActionIDGrp()
        {
            InitIDGrp();
            return ms_monsterActionIDGrp;
        }

        public static uint[]? GetPlayerActionIDGrp()
        {
            InitIDGrp();
            return ms_playerActionIDGrp;
        }

        public static uint[]? GetRiderActionIDGrp()
        {
            InitIDGrp();
            return ms_rideActionIDGrp;
        }

        static void InitIDGrp()
        {
            if (s_groupsRead) return;
            // Set before the reads, so a set missing from the tables is not looked up again for
            // each new actor.
            s_groupsRead = true;
            ms_monsterActionIDGrp = ReadSet(MonsterGroupSet);
            ms_playerActionIDGrp = ReadSet(PlayerGroupSet);
            ms_rideActionIDGrp = ReadSet(RiderGroupSet);
        }

        static uint[]? ReadSet(uint id)
        {
            var set = ResBinData.Instance.GetIDSetByID(id);
            // Without a valid row the answer is null, and Init then adds no default skills.
            if (set.Invalid()) return null;
            var ids = new uint[set.set.Count];
            for (int i = 0; i < ids.Length; i++) ids[i] = set.set[i];
            return ids;
        }

        /// <summary>Forgets the default groups (the tables were reloaded).</summary>
        public static void ResetIDGrp()
        {
            // The next getter call reads the tables again; actors already initialized keep the
            // skills they have.
            s_groupsRead = false;
            ms_monsterActionIDGrp = ms_playerActionIDGrp = ms_rideActionIDGrp = null;
        }

        // ---- the skill set ----

        public List<SkillInfo?> AddSkillGrp(IReadOnlyList<uint> ids)
        {
            // Entry i of the result belongs to ids[i] and is null where no skill could be made; an
            // id listed twice gives the same SkillInfo twice.
            var result = new List<SkillInfo?>(ids.Count);
            for (int i = 0; i < ids.Count; i++) result.Add(AddSkillByID(ids[i], null));
            // the actor's skills came out of the pools: what the fight's hits take is made again now, at its making
            if (Data is SkillData pools) pools.KeepSpares(SkillSys.FightTargets);
            return result;
        }

        public SkillInfo? AddSkillByID(uint skillID, List<int>? meanValue)
        {
            // A known skill is returned as it is, even when meanValue differs. GetSkillInCtrlByID
            // is the one that compares the values and replaces the skill.
            if (m_dictSkill.TryGetValue(skillID, out var known)) return known;
            var actor = m_actor;
            var info = Data.CreateSkillInfo(skillID, actor, null, meanValue);
            // Server data goes on only for a player that is not a rider, and only when the skill
            // heads one of its active groups. Otherwise the skill keeps what CreateSkillInfo gave
            // it.
            if (actor != null && actor.IsPlayer && !actor.m_IsRider && FindSrvData(actor, skillID) is { } srv)
            {
                if (info == null) return null;
                info.SetSrvData(srv);
            }
            if (info != null) AddSkill2Dict(info);
            return info;
        }

        // the server data of the first active group whose first skill has the id
        static cs.PBSkillData? FindSrvData(IActor actor, uint skillID)
        {
            if (actor.GetActorData() is not SkillGroupData data) return null;
            var groups = data.m_DictActiveSkillGroup;
            // Keys 0 to Count - 1 are tried in turn and missing ones skipped, so the lowest
            // matching key wins whatever order the dictionary has.
            for (int i = 0; i < groups.Count; i++)
            {
                if (!groups.TryGetValue(i, out var g) || g.skillGroup.Count == 0) continue;
                // Only the head of the group is compared: an id that stands second or later in a
                // group finds no server data.
                var first = g.skillGroup[0];
                if (first.GetID() == skillID) return first.GetSrvData();
            }
            return null;
        }

        /// <summary>
        /// Finds or creates, so a mere question can add a skill. A null meanValue accepts the known
        /// skill. If it is held with {10} and asked for with {12}, the old one is quit when
        /// running, removed and pooled, and a new one takes the id; references to the old SkillInfo
        /// must then be dropped. Unlike AddSkillByID it sets no server data.
        /// </summary>
        public SkillInfo? GetSkillInCtrlByID(uint id, List<int>? meanValue)
        {
            if (m_dictSkill.TryGetValue(id, out var known))
            {
                if (meanValue == null || SkillCommon.CompareMeanValue(known.MeanValue, meanValue)) return known;
                // a running skill is quit before it goes back to the pool
                bool handedBack = false;
                if (m_curSkillList.Contains(known))
                {
                    // Asked before the quit, because QuitSingleSkill itself returns a get-hit
                    // skill to the pool. Without this flag RemoveSkill2Dict would return the same
                    // object a second time.
                    handedBack = known.IsSkillType((uint)EnumSpellType.ENUM_SPELL_TYPE_GETHIT);
                    QuitSingleSkill(known, true);
                }
                RemoveSkill2Dict(known, !handedBack);
            }
            var info = Data.CreateSkillInfo(id, m_actor, null, meanValue);
            if (info != null) AddSkill2Dict(info);
            return info;
        }

        /// <summary>The known skill of an id, without creating one.</summary>
        public SkillInfo? GetKnownSkill(uint id) => m_dictSkill.GetValueOrDefault(id);

        /// <summary>
        /// Does not look for an earlier holder of the id. Both callers make sure there is none:
        /// AddSkillByID returns the known skill, and GetSkillInCtrlByID removes it first.
        /// </summary>
        public void AddSkill2Dict(SkillInfo info)
        {
            m_dictSkill[info.GetID()] = info;
            m_lstSkill.Add(info);
            // Makes the next charge pass visit the new skill and set its watch.
            m_chargesFull = false;
        }

        public void RemoveSkill2Dict(SkillInfo info, bool beRecovery)
        {
            uint id = info.GetID();
            // Another SkillInfo with the same id, such as one made for a hit, must not push out
            // the held one, so the reference is compared as well as the id.
            if (!m_dictSkill.TryGetValue(id, out var held) || !ReferenceEquals(held, info)) return;
            m_dictSkill.Remove(id);
            if (m_lstSkill.Remove(info)) Unwatch(info);
            if (beRecovery) Data.RecoverSkillInfo(info);
        }

        public SkillInfo? AddSkillForTest(uint id) => AddSkillByID(id, null);

        // ---- casting ----

        public virtual int CastSkill(uint id, bool isNeedCheck, SkillPassthroughInfo? passthroughInfo)
        {
            // The skill is found or made before the check, so a cast refused with InvalidBreak
            // still leaves it among the known skills.
            var info = GetSkillInCtrlByID(id, null);
            if (isNeedCheck && !IsCanCastByInputBreak(info)) return (int)CheckSpellResult.InvalidBreak;
            info ??= AddSkillByID(id, null);
            // Passthrough data is taken only on checked casts; with isNeedCheck false the argument
            // has no effect.
            if (passthroughInfo != null && info != null && isNeedCheck) info.PassthroughInfo.Copy(passthroughInfo);
            return CastSkill_Impl(info, true);
        }

        /// <summary>
        /// The route that asks for the server message. CastSkillForEditor,
        /// CastActiveSkillNotSendSrv and CastHitSkill pass false instead.
        /// </summary>
        public virtual int CastSkill_Impl(SkillInfo? info, bool isNeedSelectTarget) => ExcuteSkill(info, true, isNeedSelectTarget);

        public int CastSkillForEditor(SkillInfo? info) => ExcuteSkill(info, false, true);

        /// <summary>
        /// Skips the input-break check of CastSkill, but priority is still tested in ExcuteSkill. A
        /// differing meanValue replaces the known skill on the way.
        /// </summary>
        public virtual int CastActiveSkillNotSendSrv(uint skillID, bool isNeedSelectTarget, bool isPvpNotMoveFlag, List<int>? meanValue)
        {
            var info = GetSkillInCtrlByID(skillID, meanValue) ?? AddSkillByID(skillID, meanValue);
            if (info == null) return (int)CheckSpellResult.UnknowError;
            // Has to be on the skill before ExcuteSkill, which enters and advances it.
            info.pvpNotMoveFromSrv = isPvpNotMoveFlag;
            return ExcuteSkill(info, false, isNeedSelectTarget);
        }

        public void CastIdleSkill()
        {
            var actor = m_actor;
            if (actor == null) return;
            // a fallen actor stays down when its death skill ends: its stand would raise the body
            if (InDeath(actor)) return;
            // Goes through the same priority check as other casts. The callers here have just quit
            // the main-track skill, so that check finds the track free.
            if (actor.GetStopMoveSkill() is SkillInfo idle) CastSkill_Impl(idle, true);
            actor.BuffCtrl?.SendMessage(MsgIdleBuff, null, null);
        }

        /// <summary>
        /// A missing state controller gives null, which counts as not dead.
        /// </summary>
        static bool InDeath(IActor actor) => actor.actorStateCtrl?.IsBitMaskState(EnumActorState.eDeath) == true;

        protected int ExcuteSkill(SkillInfo? info, bool bNeedSendServ, bool isNeedSelectTarget)
        {
            // A null skill gets the same answer as one of too low priority, so callers may pass a
            // failed lookup straight in.
            if (info == null || !IsCanCastByPriority(info)) return (int)CheckSpellResult.InvalidPriority;
            uint id = info.GetID();
            if ((id == HallMoveSkill || id == MoveSkill) && m_commonSkill != null && !m_commonSkill.IsCanCastByChangeTime(Now, info))
                return (int)CheckSpellResult.InvalidBreak;
            var actor = m_actor;
            // Sent once the checks have passed but before the skill enters, so listeners still
            // find the previous skill in m_commonSkill.
            if (actor != null) SendMessageWhenCastSkillSuccess(actor, info);
            DoExcuteSkill(info, bNeedSendServ, isNeedSelectTarget);
            // Advances the new skill in the frame of its cast instead of the next one. This call
            // also counts towards the hit window, and when it ends a main-track skill it casts the
            // idle skill, which comes back here.
            Update();
            if (info.IsActiveSkill()) actor?.SendMessage(MsgCastActiveSkill, StateVar.CreateStateVar((int)id), null);
            return (int)CheckSpellResult.Success;
        }

        /// <summary>
        /// Makes room for the skill and files it in the lists. It has to run before Enter, so that
        /// the cut skill's Exit comes before the new skill's start.
        /// </summary>
        public virtual void DoBeforeExcuteSkill(SkillInfo info)
        {
            if (!info.IsParallelSkill())
            {
                if (SkillCommon.ShouldBreakParallerSkill(info)) QuitParallerSkill();
                // what the running skill had due by now happens before it is cut: a press in the frame of its blow
                // (a blow and the moment a press may cut the swing often fall together) would otherwise lose it
                m_commonSkill?.NewUpdate(Now);
                // Tested again because the update above may already have ended the skill.
                // Recasting the same id keeps its stored targets: 100 over 100 leaves the targets
                // of 100 in place, while 200 over 100 clears them.
                if (m_commonSkill != null) QuitCommonSkill(m_commonSkill.GetID() != info.GetID());
                m_commonSkill = info;
            }
            else
            {
                // A parallel skill cast again while it runs is restarted: it exits, keeps its
                // targets and is added anew. Other parallel skills run on.
                if (m_parallelSkillList.Contains(info)) QuitSingleSkill(info, false);
                m_parallelSkillList.Add(info);
            }
            if (!m_curSkillList.Contains(info)) m_curSkillList.Add(info);
        }

        void DoExcuteSkill(SkillInfo info, bool bNeedSendSrv, bool isNeedSelectTarget)
        {
            DoBeforeExcuteSkill(info);
            var actor = m_actor;
            uint id = info.GetID();
            actor?.weaponCtrl?.ChangeWeaponModelBySkillID(id);
            actor?.heroCollisionMgrCtrl?.SkillReplace(id);
            // Enter receives nothing but the actor, so the target choice and the send flag have to
            // be on the skill before it.
            info.IsNeedSelectTarget = isNeedSelectTarget;
            if (bNeedSendSrv && actor != null && (actor.m_IsMonster || actor is IMonster || actor.m_IsHero)) info.MsgNeedSendSrv = true;
            info.Enter(actor);
            // Zero charges do not refuse a cast here; the test only keeps the count from going
            // below 0.
            if (info.IsActiveSkill() && info.TotalCDCount > 0)
            {
                // The refill clock starts only when the first charge is spent. With 2 charges and
                // a cooldown of 8, casts at 10 and 12 leave the clock at 10, so charges return at
                // 18 and 26. Setting it again at 12 would delay both.
                if (info.TotalCDCount == info.MaxCDCount) info.ResetCDTime = Now;
                info.TotalCDCount--;
                TellCharges(info);
            }
            SuccessExcuteSkill(info);
            // The flag is passed along and does not gate the call, so the skill system also hears
            // of active casts that need no sending.
            if (info.IsActiveSkill() && actor != null) SkillSystem?.SendSkillMsg2Srv(actor, info, bNeedSendSrv);
        }

        void TellCharges(SkillInfo info)
        {
            // Skills with a single charge announce nothing, and neither do actors other than the
            // hero.
            if (m_actor != null && m_actor.m_IsHero && info.MaxCDCount > 1)
                LuaNotifier.Instance.dispatchCmd(MSG_SKILL_CD_COUNT_CHANGE, info.GetID(), info.TotalCDCount, info.MaxCDCount);
        }

        /// <summary>
        /// Runs after Enter and the spending of a charge, but before the skill system is told of
        /// the cast.
        /// </summary>
        public virtual void SuccessExcuteSkill(SkillInfo info)
        {
            var actor = m_actor;
            if (actor != null && actor.IsPlayer && !actor.m_IsRider) ReadyFightTrans.OnSuccessCastSkill(actor);
        }

        public virtual void AddSkillLst(List<SkillInfo>? lst) { }

        public virtual void ForbinState(bool bState) { }

        void SendMessageWhenCastSkillSuccess(IActor actor, SkillInfo info)
        {
            uint priority = info.GetPriority();
            if (actor.m_IsHero && !actor.m_IsRider)
            {
                // Action, move and stop-move skills are left out, so walking and standing do not
                // count as a cast spell for listeners.
                if (!info.IsSkillType((uint)EnumSpellType.ENUM_SPELL_TYPE_ACTION)
                    && !info.IsSkillCategory((uint)eSkillCategory.eMoveSkill) && !info.IsSkillCategory((uint)eSkillCategory.eStopMoveSkill))
                {
                    LuaNotifier.Instance.dispatchCmd(MSG_CAST_SPELL_SUCCESS, actor, info, priority);
                    Messenger.Broadcast(MSG_CAST_SPELL_SUCCESS, actor, info, priority);
                }
                // a mount known only by its rider id (not yet made) counts as well
                if (info.IsActiveSkill() && (actor.m_rideActor != null || (actor.GetActorData()?.riderID ?? 0) != 0))
                    LuaNotifier.Instance.dispatchCmd(MSG_GET_OFF_RIDE_NEED_SEND_SER, actor);
            }
            else if (actor is IMonster)
            {
                uint id = info.GetID();
                var prop = NS_Monster.Monster.RowOf(actor);
                // The word message needs both lists to match: SkillEvenType holds 3 and
                // skillTrigger holds this skill id. MSG_MONSTER_CAST_SKILL below goes out either
                // way.
                if (!prop.Invalid() && prop.skillTrigger.Count > 0
                    && Has(prop.SkillEvenType, 3) && Has(prop.skillTrigger, (int)id))
                    LuaNotifier.Instance.dispatchCmd(MSG_CAST_SKILL_SHOW_WORD, actor, id, priority);
                LuaNotifier.Instance.dispatchCmd(MSG_MONSTER_CAST_SKILL, actor, id);
            }
        }

        static bool Has(UInt32Array a, uint v)
        {
            for (int i = 0; i < a.Count; i++)
                if (a[i] == v) return true;
            return false;
        }

        static bool Has(Int32Array a, int v)
        {
            for (int i = 0; i < a.Count; i++)
                if (a[i] == v) return true;
            return false;
        }

        // ---- checks ----

        public bool IsCanCastByInputBreak(SkillInfo? info) => m_commonSkill == null || m_commonSkill.IsCanCastByInputBreak(Now, info);

        /// <summary>
        /// The running main-track skill decides, given the time and the candidate; with none
        /// running, the answer is yes.
        /// </summary>
        public bool IsCanCastByChangeTime(SkillInfo? info) => m_commonSkill == null || m_commonSkill.IsCanCastByChangeTime(Now, info);

        /// <summary>
        /// Null is refused first, so it does not pass even on a free track. The candidate is
        /// measured against the main-track skill, also when it is a parallel skill that would not
        /// replace it.
        /// </summary>
        public bool IsCanCastByPriority(SkillInfo? info)
        {
            if (info == null) return false;
            if (m_commonSkill == null) return true;
            return NS_Battle.PriorityRule.IsCheckPass(m_commonSkill.GetPriority(), info.GetPriority());
        }

        /// <summary>Whether a hit skill may play now: the hit window is open or the source is a move skill.</summary>
        public bool CheckSkillCanPlay(uint skillID, uint hitSkillID)
            => skillID != 0 && hitSkillID != 0 && (canPlayHit || skillID == HallMoveSkill || skillID == MoveSkill);

        // ---- per frame ----

        public override void Update()
        {
            // Counts calls, not seconds, and ExcuteSkill's own call is one of them. A hit skill
            // that starts has thus used 1 of the 25, and 24 more updates reopen the window if
            // nothing else casts.
            currHitFrame++;
            if (currHitFrame >= hitFrameLimit) canPlayHit = true;
            // Read once, so that the skills, the subclass hook and the charges in this call work
            // with the same time.
            float now = Now;
            UpdateCurSkillList(now);
            Update_impl(now);
            UpdateCharges(now);
        }

        // quitting a skill can start the idle skill, which appends to the list and runs a nested update: the walk
        // takes the list as it finds it at each step
        void UpdateCurSkillList(float now)
        {
            for (int i = m_curSkillList.Count - 1; i >= 0; i--)
            {
                if (i >= m_curSkillList.Count)
                {
                    // Set to Count, not Count - 1, because continue still runs i--. With one skill
                    // left and i at 1, i stays 1, drops to 0 and lands on that skill.
                    i = m_curSkillList.Count;
                    continue;
                }
                var skill = m_curSkillList[i];
                skill.NewUpdate(now);
                // The end is strict: start 10 and length 1.5 end in the first update after 11.5,
                // not at 11.5. The list is asked again because NewUpdate may already have quit the
                // skill, which must not exit twice.
                if (skill.m_fStartTime + skill.ActionLength < now && m_curSkillList.Contains(skill))
                {
                    // Noted before the quit, which sets m_commonSkill to null. A parallel skill
                    // that ends is not followed by the idle skill.
                    bool common = ReferenceEquals(skill, m_commonSkill);
                    QuitSingleSkill(skill, true);
                    if (common) CastIdleSkill();
                }
            }
        }

        public virtual void Update_impl(float now) { }

        void UpdateCharges(float now)
        {
            // every skill's charges were full at the last pass and no count of them was written since (each write
            // drops this): the pass has nothing to count and does not reach into the skills
            if (m_chargesFull) return;
            int count = m_lstSkill.Count;
            bool full = true;
            // Skills added during the walk wait for the next pass, as count is fixed; the second
            // test stops the walk when scripts have shortened the list.
            for (int i = 0; i < count && i < m_lstSkill.Count; i++)
            {
                var skill = m_lstSkill[i];
                // the counts first: most skills keep no charges, and the row is then not read
                if (skill.TotalCDCount >= skill.MaxCDCount)
                {
                    // Full charges are not enough to rest on: unless this controller holds the
                    // watch, it would not hear of the next spent charge.
                    if (!Watch(skill)) full = false;
                    continue;
                }
                full = false;
                if (!skill.IsActiveSkill()) continue;
                float cd = skill.GetCD();
                // A skill with a next skill gets no charge until m_IsEnterCD is set, however long
                // the cooldown has been over. One charge at most is given per pass, so after a
                // long pause two missing charges come back in two updates.
                if (now - skill.ResetCDTime >= cd && (skill.GetNextSkillID() == 0 || skill.m_IsEnterCD)) SetCD(skill, cd);
            }
            // a charge given back above may have run scripts that changed the list: only a pass that gave none keeps it
            m_chargesFull = full;
        }

        // the skill tells this controller when its counts change; a skill listed by two controllers tells neither,
        // and both walk their skills every frame
        bool Watch(SkillInfo skill)
        {
            var w = skill.m_chargeWatch;
            if (w == null || ReferenceEquals(w, this))
            {
                skill.m_chargeWatch = this;
                return true;
            }
            // The other controller may already have stopped walking on the strength of its watch,
            // so besides losing it, it is told to walk again.
            skill.m_chargeWatch = null;
            w.ChargesMoved();
            return false;
        }

        void Unwatch(SkillInfo skill)
        {
            // The skill is leaving the list, so the result of the last pass no longer holds.
            m_chargesFull = false;
            if (ReferenceEquals(skill.m_chargeWatch, this)) skill.m_chargeWatch = null;
        }

        /// <summary>A count of a skill of this controller changed: the next pass walks the skills again.</summary>
        internal void ChargesMoved() => m_chargesFull = false;

        void SetCD(SkillInfo skill, float cd)
        {
            // Moves the clock on by one cooldown instead of to the present, so late frames do not
            // add up. With cooldown 8 and clock 10, a pass at 18.3 sets 18, and the next charge is
            // due at 26, not 26.3.
            skill.ResetCDTime += cd;
            skill.TotalCDCount++;
            TellCharges(skill);
        }

        // ---- quitting ----

        public void QuitSingleSkill(SkillInfo? info, bool isClearTarget)
        {
            if (info == null) return;
            // The id and the track are noted first, as Exit and the return to the pool come before
            // their use.
            uint id = info.GetID();
            bool common = ReferenceEquals(info, m_commonSkill);
            info.Exit();
            var targets = m_actor?.targetCtrl;
            if (isClearTarget && targets != null)
            {
                // Targets are stored per skill id, so those chosen for other skills stay.
                targets.RemoveTargetID(PreTarget, id);
                targets.RemoveTargetID(AiTarget, id);
            }
            // Hit skills go back to the pool here, since no later cast would look them up. Others
            // stay known and can be cast again without being made anew.
            if (info.IsSkillType((uint)EnumSpellType.ENUM_SPELL_TYPE_GETHIT) || info.m_castAsHit) Data.RecoverSkillInfo(info);
            else if (id == ClearOnQuitSkill) info.Recovery();
            if (common) m_commonSkill = null;
            else m_parallelSkillList.Remove(info);
            m_curSkillList.Remove(info);
        }

        public void QuitCommonSkill(bool isClearTarget)
        {
            var common = m_commonSkill;
            if (common != null)
            {
                // Comes before the quit, since it asks the skill whether a position report is
                // needed while that skill has not yet exited.
                SynchronouseSkillPos(common);
                QuitSingleSkill(common, isClearTarget);
            }
            // Goes out for the hero even when no main-track skill was running.
            if (m_actor != null && m_actor.m_IsHero) Messenger.Broadcast(MSG_HERO_SKILL_EXIT);
        }

        public void QuitParallerSkill()
        {
            while (m_parallelSkillList.Count > 0) QuitSingleSkill(m_parallelSkillList[^1], true);
        }

        /// <summary>
        /// Leaves the actor without a running skill; use ChangeCurSkill2Idle when it should stand
        /// afterwards.
        /// </summary>
        public void QuitAllSkill()
        {
            QuitCommonSkill(true);
            QuitParallerSkill();
        }

        public virtual bool ChangeCurSkill2Idle()
        {
            // Parallel skills end here too, whereas ChangeCurCommon2Idle lets them run on. The
            // true returned does not prove that an idle skill started: a fallen actor gets none.
            QuitAllSkill();
            CastIdleSkill();
            return true;
        }

        public bool ChangeCurCommon2Idle()
        {
            QuitCommonSkill(true);
            CastIdleSkill();
            return true;
        }

        void SynchronouseSkillPos(SkillInfo info)
        {
            var actor = m_actor;
            if (actor == null) return;
            // A skill that needs it reports its end position with SkillFinishMoveState; for others
            // the transform sync component gets an ordinary update call instead.
            if (info.IsNeedSynchronousPos(actor)) SkillSystem?.SynchronouseSkillPos(actor, SkillFinishMoveState);
            else actor.heroTransSyncComp?.NormalUpdatePos2SrvFrequecy(false);
        }

        // ---- queries ----

        public virtual uint GetCurCommonSkillID() => m_commonSkill?.GetID() ?? 0;

        /// <summary>
        /// Despite its name it tests the eSkillCategory value, not EnumSpellType; with no
        /// main-track skill it answers false.
        /// </summary>
        public bool IsCurSkillType(uint category) => m_commonSkill != null && m_commonSkill.IsSkillCategory(category);

        public bool IsCurMoveSkill() => IsCurSkillType((uint)eSkillCategory.eMoveSkill);

        public SkillInfo? GetCurActiveSkill()
        {
            // The list is in starting order, so the earliest started active skill wins. With none
            // active the main-track skill is returned, which may be inactive or null.
            for (int i = 0; i < m_curSkillList.Count; i++)
                if (m_curSkillList[i].IsActiveSkill()) return m_curSkillList[i];
            return m_commonSkill;
        }

        public virtual void SendMessage(uint messageID, StateVar? param)
        {
            // Walked by index with the count read at each step, so a skill that starts or quits
            // another one while handling the message does not make the loop throw.
            for (int i = 0; i < m_curSkillList.Count; i++) m_curSkillList[i].SendMessage(messageID, param);
        }

        // ---- hits ----

        public virtual int CastHitActiveSkill(int relationType, uint id, int order, IActor? caster, Vector3 srvPos, bool bIsResitanceImmune, bool isHeroCaster)
        {
            if (caster == null) return (int)CheckSpellResult.InvalidCaster;
            // The id names the attacker's skill, so it is looked up in the caster. The skill this
            // actor will play is a different one, chosen below from order, relation and PvP.
            if (caster.GetSkillInSkilCtrl(id) is not SkillInfo source) return (int)CheckSpellResult.InvalidSpellInfo;
            var self = m_actor;
            bool isPvp = SkillSys.IsPvp(caster, self);
            uint hitId = source.GetPropertyHitSkillID(order, relationType, isPvp);
            // A closed window refuses the hit only if the caster is neither the hero nor a skill
            // demon and the actor struck is not related to the hero. A second blow between two
            // ordinary monsters ten frames after the first gets InCoolDown, while the hero's blow
            // goes through.
            if (!CheckSkillCanPlay(id, hitId) && !isHeroCaster && !SkillCommon.IsHeroRelated(self) && !caster.m_IsSkillDemon)
                return (int)CheckSpellResult.InCoolDown;
            // The window closes before the outcome is known, so a hit that CastHitSkill then
            // refuses blocks the following ones as well.
            currHitFrame = 0;
            canPlayHit = false;
            if (relationType != 4 && self != null) Messenger.Broadcast(MSG_SKILL_HIT_ACTOR, self);
            // Borrowed from a pool and given back in the finally block even if the cast throws.
            // CastHitSkill copies it into the skill and must not keep the reference.
            var record = SkillPassthroughInfo.Get();
            try
            {
                source.GetPropertySkillPassthroughInfo(record, order, relationType);
                return CastHitSkill(hitId, caster, srvPos, isPvp, bIsResitanceImmune, record);
            }
            finally
            {
                SkillPassthroughInfo.Recovery(record);
            }
        }

        public virtual int CastHitSkill(uint id, IActor? caster, Vector3 pos, bool bPvp, bool bIsResitanceImmune, SkillPassthroughInfo? passthroughInfo)
        {
            var actor = m_actor;
            var state = actor?.actorStateCtrl;
            // Tested before the skill is made, so there is nothing to hand back, and no effect or
            // sound plays. From here on each way out either starts the skill or passes it to
            // OnlyShowSkillEffectAudio.
            if (state != null && state.IsBitMaskState(EnumActorState.eGod)) return (int)CheckSpellResult.BaTiAvoid;
            // an id without a skill (0 included) plays nothing; the checks below still answer for it
            var skill = Data.CreateSkillInfo(id, actor, caster, null);
            if (skill != null)
            {
                // no dictionary holds it: a hit skill whose row is not of the get-hit type would never go back otherwise
                skill.m_castAsHit = true;
                skill.m_srvData.srvPos = pos;
                if (passthroughInfo != null) skill.PassthroughInfo.Copy(passthroughInfo);
            }
            // Tested ahead of ExcuteSkill so that a PvP hit of too low priority answers PkScene;
            // outside PvP the same refusal comes later as InvalidPriority.
            if (bPvp && !IsCanCastByPriority(skill))
            {
                OnlyShowSkillEffectAudio(skill);
                return (int)CheckSpellResult.PkScene;
            }
            // The actor's own death skills skip the checks for fallen, immune and unshakable
            // actors, as otherwise those states could keep its death from playing.
            if (actor != null && id != actor.GetDieSkillId() && id != actor.GetDieFlySkillId())
            {
                // a blow on a fallen actor shows its effects and sound; its reaction would stand the body up
                if (InDeath(actor))
                {
                    OnlyShowSkillEffectAudio(skill);
                    return (int)CheckSpellResult.InvalidTarget;
                }
                if (bIsResitanceImmune)
                {
                    OnlyShowSkillEffectAudio(skill);
                    if (actor.actorEffectCtrl != null) LuaNotifier.Instance.dispatchCmd(MSG_PLAYER_IMMUNE_HURT, actor);
                    return (int)CheckSpellResult.ResitanceImmuneAvoid;
                }
                // eBaTi refuses every hit that gets this far. eGangTi refuses unless stateFilter
                // is 1: a filter of 0 is stopped, and so is a missing one, since null is not equal
                // to 1.
                if (state != null && (state.IsBitMaskState(EnumActorState.eBaTi)
                                      || (state.IsBitMaskState(EnumActorState.eGangTi) && (skill?.PassthroughInfo.stateFilter ?? passthroughInfo?.stateFilter) != 1)))
                {
                    OnlyShowSkillEffectAudio(skill);
                    return (int)CheckSpellResult.BaTiAvoid;
                }
            }
            int result = ExcuteSkill(skill, false, true);
            if (result == (int)CheckSpellResult.Success) return result;
            // A refused skill was not put in the running list, so no quit will return it to the
            // pool; this call does.
            OnlyShowSkillEffectAudio(skill);
            return result;
        }

        /// <summary>Plays only the effects and sounds of a refused hit skill, then hands it back.</summary>
        public void OnlyShowSkillEffectAudio(SkillInfo? info)
        {
            // Callers pass on whatever CreateSkillInfo gave them, so null has to be harmless.
            if (info == null) return;
            var atoms = info.m_configData?.m_lstSkillProperty;
            for (int i = 0; atoms != null && i < atoms.Count; i++)
            {
                // Atoms of other kinds are passed over, so the refused hit is seen and heard
                // without running its other actions.
                switch (atoms[i])
                {
                    case EffectProperty effect when effect.m_skillProType is eSkillPro.eSkillPro_AcotrEffect or eSkillPro.eSkillPro_PosEffect:
                        effect.PlayEffect(effect.OwnerSkillID);
                        break;
                    case HitEffectCommonProperty hit when hit.m_skillProType == eSkillPro.eSkillPro_HitEffectCommon:
                        hit.PlayEffect(0, true);
                        break;
                    case AudioSkillProperty audio when audio.m_skillProType == eSkillPro.eSkillPro_Audio:
                        audio.PlayAudio(true);
                        break;
                }
            }
            // Also reached when there are no atoms. The caller must not use the skill after this.
            Data.RecoverSkillInfo(info);
        }

        // ---- targets for server-driven casts ----

        public bool CheckActorForDir(uint skillId)
        {
            var skill = GetSkillInCtrlByID(skillId, null) ?? AddSkillByID(skillId, null);
            var self = m_actor;
            if (skill == null || self == null) return false;
            var pos = self.GetPosition();
            var facing = Flat(self.GetDir());
            float min = skill.GetMinAttackDistance(), max = skill.GetMaxAttackDistance();
            var actors = LevelActorMgr.Instance.GetActorList();
            for (int i = 0; i < actors.Count; i++)
            {
                var other = actors[i];
                if (!IsCandidate(self, other)) continue;
                var to = other.GetPosition() - pos;
                float d = Flat(to).Length();
                // Both ends are excluded: an actor exactly at the minimum or maximum distance does
                // not count.
                if (d <= min || d >= max) continue;
                // A zero vector has no direction, and normalizing it gives NaN, which the angle
                // test below would let through.
                if (facing == Vector3.Zero || d <= 0f) continue;
                if (AngleBetween(facing, Flat(to)) >= 10f) continue;
                self.targetCtrl?.SetTargetID(PreTarget, other.GetID(), skillId, true);
                return true;
            }
            return false;
        }

        /// <summary>
        /// Unlike CheckActorForDir it ignores the facing and looks through the whole list for the
        /// nearest actor in range.
        /// </summary>
        public bool CheckActorForTrap(uint skillId)
        {
            var skill = GetSkillInCtrlByID(skillId, null) ?? AddSkillByID(skillId, null);
            var self = m_actor;
            if (skill == null || self == null) return false;
            var pos = self.GetPosition();
            float min = skill.GetMinAttackDistance(), max = skill.GetMaxAttackDistance();
            IActor? best = null;
            float bestD = float.MaxValue;
            var actors = LevelActorMgr.Instance.GetActorList();
            for (int i = 0; i < actors.Count; i++)
            {
                var other = actors[i];
                if (!IsCandidate(self, other)) continue;
                float d = Flat(other.GetPosition() - pos).Length();
                // Distances are measured on the ground plane. Of two actors equally far away, the
                // one earlier in the list stays chosen.
                if (d <= min || d >= max || d >= bestD) continue;
                best = other;
                bestD = d;
            }
            if (best == null) return false;
            self.targetCtrl?.SetTargetID(PreTarget, best.GetID(), skillId, true);
            return true;
        }

        static bool IsCandidate(IActor self, IActor other)
            => !ReferenceEquals(self, other) && !NS_AI.AICommon.IsAutoPlayWithoutMonster(other) && !NS_AI.AICommon.CommonFilterWithCamp(self, other);

        static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

        static float AngleBetween(Vector3 a, Vector3 b)
        {
            float dot = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN. NaN >= 10f is false, so without the clamp such a result would slip through the
            // angle test.
            return MathF.Acos(Math.Clamp(dot, -1f, 1f)) * 180f / MathF.PI;
        }

        // ---- buff swap ----

        public SkillInfo? GetSkillInfoByBuff(uint skillID) => GetSkillInfoByBuff(skillID, out _);

        // made once: the cast path asks it at every press
        Func<uint, bool>? m_hasBuff;

        public SkillInfo? GetSkillInfoByBuff(uint skillID, out uint deleteBuffID)
        {
            deleteBuffID = 0;
            // Ids without a table row stop here, so neither the redirect rules nor the skill
            // creation sees them.
            if (skillID == 0 || ResBinData.Instance.GetSkillXlsData(skillID).Invalid()) return null;
            // The lambda reads m_actor when it is called, so the kept delegate follows a change of
            // actor. Without a buff controller a buff counts as absent.
            var swap = SkillRules.Redirect(skillID, 1, m_hasBuff ??= b => m_actor?.BuffCtrl?.IsHadBuff(b) == true);
            // Needed even when a swap follows, because the replacement is made with this skill's
            // MeanValue.
            var asked = GetSkillInCtrlByID(skillID, null) ?? AddSkillByID(skillID, null);
            if (!swap.Redirected || asked == null) return asked;
            // Only reported: this method does not remove the buff, the caller has to.
            deleteBuffID = swap.RemoveBuffID;
            var target = GetSkillInCtrlByID(swap.SkillID, asked.MeanValue) ?? AddSkillByID(swap.SkillID, asked.MeanValue);
            if (target == null) return null;
            var srv = new cs.PBSkillData();
            srv.SkillID = swap.SkillID;
            srv.SkillLevel = 1;
            target.SetSrvData(srv);
            // Keeps the way back: when 100 is asked for and 200 comes out, the returned skill has
            // id 200 and m_oriSkillID 100.
            target.m_oriSkillID = skillID;
            return target;
        }

        // ---- chain lightning of server hit notices ----

        public void DoSpecialSkillEffect(cs.CSSkillEffectNotify? notify)
        {
            var self = m_actor;
            if (notify == null || self == null || !m_dictSkill.TryGetValue(notify.SkillID, out var skill)) return;
            int chainId = skill.GetPropertyChainID((int)notify.OrderID);
            // A chain id below 1 means no chain for this order, and the hero draws none from
            // server notices.
            if (chainId < 1 || self.m_IsHero) return;
            s_tmpList.Clear();
            ulong own = self.GetID();
            // This actor opens the chain and is left out of the hurt list, so it appears once from
            // here: own id 7 with hurts 9, 7, 12 gives 7, 9, 12.
            s_tmpList.Add(own);
            var hurts = notify.HurtLst;
            for (int i = 0; hurts != null && i < hurts.Count; i++)
                if (hurts[i].ActorID != own) s_tmpList.Add(hurts[i].ActorID);
            CreateChain(chainId, s_tmpList);
        }

        public void CreateChain(int chainId, List<ulong> actorIds)
        {
            if (m_actor != null) ChainLightningMgr.Instance.CreateChainGroup(chainId, actorIds, m_actor, 0f);
        }

        // ---- first-hit records ----

        public void SetFirstHurtType(uint skillId, float startTime, ulong actor, List<int> hurtTypes)
        {
            for (int i = 0; i < m_firstHurtTypelist.Count; i++)
            {
                var r = m_firstHurtTypelist[i];
                // Looks for an existing record of the same cast: same skill id, and start times
                // less than sameSkillTime apart.
                if (r.skillID != skillId || MathF.Abs(startTime - r.startTime) >= sameSkillTime) continue;
                // TryAdd keeps the first value, so a second hit on the same actor within one cast
                // does not overwrite its first hurt types.
                r.skillHurtList.TryAdd(actor, hurtTypes);
                return;
            }
            if (m_firstHurtTypelist.Count >= maxLength) m_firstHurtTypelist.RemoveAt(0);
            var record = new SkillHurtInfo();
            record.SetSkillHurtInfo(skillId, startTime, new Dictionary<ulong, List<int>> { [actor] = hurtTypes });
            m_firstHurtTypelist.Add(record);
        }

        public List<int>? GetFirstHurtType(uint skillId, float startTime, ulong actor)
        {
            List<int>? found = null;
            // Walks to the end without stopping, so the newest match wins: with records started at
            // 10.0 and 10.2, a question for 10.1 fits both and gets the later one's types if that
            // record knows the actor.
            for (int i = 0; i < m_firstHurtTypelist.Count; i++)
            {
                var r = m_firstHurtTypelist[i];
                if (r.skillID == skillId && MathF.Abs(startTime - r.startTime) < sameSkillTime && r.skillHurtList.TryGetValue(actor, out var types))
                    found = types;
            }
            return found;
        }

        // ---- reads of the action data ----

        /// <summary>The atom of an order of a known skill.</summary>
        public SkillProperty? GetSkillProperty(uint skillId, int order) => GetKnownSkill(skillId)?.GetPropertyByOrder(order);

        /// <summary>The animations the action atoms of a skill play, in order (the death pose holds their last frame).</summary>
        public List<string> GetSkillActionNames(uint skillID)
        {
            var names = new List<string>();
            // Creates the skill if it is not known yet, so this read can add to the actor's skill
            // set.
            var data = GetSkillInCtrlByID(skillID, null)?.GetConfigData;
            // Without a skill or its data the list is empty, not null, so callers can walk it
            // unchecked.
            if (data == null) return names;
            foreach (var atom in data.m_lstSkillProperty)
                if (atom is ActionSkillProperty act && !string.IsNullOrEmpty(act.actName)) names.Add(act.actName);
            return names;
        }

        /// <summary>
        /// Changes nothing: known skills, running skills and charges outlast a Reset, and emptying
        /// the controller is left to Destroy.
        /// </summary>
        public override void Reset() { }
    }
}
