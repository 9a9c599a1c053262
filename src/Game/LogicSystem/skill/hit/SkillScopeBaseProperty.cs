/*
 * Chooses the targets of a skill's hit step and reads and writes the step's XML, server and binary
 * forms. Init drives the choice in a fixed order: camp rules fill lstActor, CheckTargetLst is
 * where a shape moves actors into lstDistanceActor, FilterTartgetLst sorts those and fills
 * lstTarget, and Init cuts the result before the effects and the message read it. The lists sit in
 * a pooled TargetLists held by m_lists and go back when Init ends, so a choice can be read only
 * while Init runs. The static pools have no lock, so starts must share one thread. Update_impl and
 * NeedExcuteIfQuit later end the animation pause and the sound.
 */
using System.Xml;
using dataconfig;
using Engine;
using NS_Actor;
using NS_Battle;
using NS_Beast;
using NS_DataCenter;
using NS_Monster;

namespace NS_SkillSys
{
    /// <summary>How a candidate ranks when a scope sorts its targets (higher first).</summary>
    public enum ActorType4Select
    {
        /// <summary>
        /// The numbers are the sort keys: CompareClassThenDistance compares them as ints, and an
        /// actor missing from the map reads as 0, the same as NONE, so it sorts last.
        /// </summary>
        NONE = 0,
        MONSTER = 1,
        BEAST = 2,
        BOSS = 3,
        PLAYER = 4,
        /// <summary>
        /// Ranks above PLAYER, so the owner's pre-target comes first whatever its kind or distance:
        /// a far monster that is the pre-target (5) precedes a near player (4).
        /// </summary>
        SKILL_TARGET = 5,
    }

    /// <summary>How close a candidate stands to the caster, for the filters by relation (higher first).</summary>
    public enum Relation4Select
    {
        /// <summary>
        /// Filters 7 and 8 compare these numbers before distance or health, so changing the order
        /// changes whom those filters favour.
        /// </summary>
        NONE = 0,
        NEUTRAL_MONSTER = 1,
        FRIEND_MONSTER = 2,
        NEUTRAL_PLAYER = 3,
        FRIEND_PLAYER = 4,
        FACTION = 5,
        /// <summary>
        /// Also given to a monster whose master is the caster, so one's own summons rank with team
        /// members.
        /// </summary>
        TEAM = 6,
        MASTER = 7,
    }

    /// <summary>An actor with its distance, kept while a scope sorts.</summary>
    public sealed class stActorDist : IComparable<stActorDist>
    {
        /// <summary>
        /// Null while the entry waits in s_adBuilder; SortTarget sets it when it takes an entry
        /// out.
        /// </summary>
        public IActor? actor;
        public float dist;

        public int CompareTo(stActorDist? other) => other == null ? 1 : dist.CompareTo(other.dist);

        /// <summary>
        /// Drops the actor reference before the entry returns to the pool, so a pooled entry does
        /// not keep an actor alive.
        /// </summary>
        public void Clear()
        {
            actor = null;
            dist = 0f;
        }
    }

    /// <summary>
    /// The step of a skill where it hurts: at its start it gathers the live actors the skill may target, keeps those
    /// in its shape, picks the final targets by its filter and counts, and sends one hit record for its order. Around
    /// that it plays the hit sound, pauses the hero's animation briefly, starts chain lightning, flashes and shakes the
    /// targets, summons monsters and breaks fragile scene objects. The shapes are the subclasses.
    /// </summary>
    public partial class SkillScopeBaseProperty : SkillAttackBaseProperty, ISkillChainSource
    {
        /// <summary>
        /// PauseFrame sends the first and PlayFrame the second to the owner, each with the skill id
        /// as an int, so a listener sees them in pairs around one pause.
        /// </summary>
        public const uint MsgPauseFrame = 5001, MsgPlayFrame = 5002;
        /// <summary>
        /// Init puts this in place of a target count of 0, which is what ResetLoaded leaves.
        /// </summary>
        public const int DefaultTargetCount = 7;

        public float m_fOutRadius;
        public float m_fInRadius;
        public int m_nAngle;
        /// <summary>
        /// Side on which the centre is offset: 1 front, 2 back, 3 left, 4 right of the owner; with
        /// another value m_offsetDir is zero and m_fOffsetDist has no effect. The files call it
        /// offsetDir.
        /// </summary>
        public int m_nDirFlag;
        public float m_fOffsetDist;
        /// <summary>
        /// A step with this set has no server form, and its update and quit leave the animation
        /// pause alone.
        /// </summary>
        public bool m_bPreExcute;
        /// <summary>
        /// Picks the case in FilterTartgetLst; a number without a case there falls to the default,
        /// which takes candidates in sorted order.
        /// </summary>
        public int m_nFilterType;
        public int m_nBuffIDSet;
        public int m_nTargetCount;
        /// <summary>
        /// Most players CheckPvpTargetCount may take; 0 or less means no separate limit for
        /// players.
        /// </summary>
        public int m_pvpTargetCount;
        public int m_fragileCargoType;
        public string mHitAudioName = "";
        public int m_nChainID;
        /// <summary>
        /// When not 0 it replaces the skill row's uTargetType as the relation code for candidates.
        /// </summary>
        public int m_campType;
        public int m_modelFlashID;
        public int m_modelShakeID;

        public Vector3 m_offsetDir;
        /// <summary>
        /// Set by SortTarget from GetCenterPos and read by GetDistance, so a distance taken before
        /// a sort uses the centre of an earlier one.
        /// </summary>
        public Vector3 m_centerPos;
        /// <summary>
        /// Handle of the hit sound, 0 when there is none to stop; NeedExcuteIfQuit stops the sound
        /// and sets it back to 0.
        /// </summary>
        public int m_audioHandle;

        /// <summary>
        /// The lists of one target choice. Each start takes its own set from a pool, so a hit handled at once (a hit
        /// skill whose own scope starts inside this one's sending) cannot empty a list this start still reads.
        /// </summary>
        public sealed class TargetLists
        {
            /// <summary>
            /// The three actor lists are stages of one choice: lstActor passed the camp and filter
            /// tests, lstDistanceActor is what the shape kept and the filters sort and thin out,
            /// and lstTarget is the result in order of preference.
            /// </summary>
            public readonly List<IActor> lstActor = new();
            public readonly List<IActor> lstDistanceActor = new();
            public readonly List<IActor> lstTarget = new();
            /// <summary>
            /// Used twice in one start: CreateChain borrows it for the chain's ids and empties it,
            /// then SendHitSkill2Srv fills it with the ids to send.
            /// </summary>
            public readonly List<ulong> lstTargetID = new();
            public readonly List<ulong> lstNpc = new(10);
            public readonly List<Vector3> lstSummonMonsterPos = new();
            public readonly List<Vector3> lstTargetPos = new();
            public readonly List<stActorDist> lstActorDist = new(60);
            /// <summary>
            /// Indices not yet drawn by FilterRandom; empty outside that method.
            /// </summary>
            public readonly List<int> drawn = new();
            /// <summary>
            /// Distance by actor id, filled by SortTarget. It stays valid for the later relation
            /// sort, which looks distances up here instead of measuring again.
            /// </summary>
            public readonly Dictionary<ulong, float> distanceActorList = new();
            /// <summary>
            /// Ranks are worked out once before a sort and looked up by the comparisons, so a key
            /// cannot change halfway through the sort.
            /// </summary>
            public readonly Dictionary<IActor, ActorType4Select> tmpActorType = new();
            public readonly Dictionary<IActor, Relation4Select> tmpRelation = new();

            /// <summary>
            /// Makes room up front so that adding up to this many actors does not regrow the lists
            /// during a fight. EnsureCapacity does not shrink, so a smaller later number does no
            /// harm.
            /// </summary>
            public void Reserve(int actors)
            {
                lstActor.EnsureCapacity(actors);
                lstDistanceActor.EnsureCapacity(actors);
                lstTarget.EnsureCapacity(actors);
                lstTargetID.EnsureCapacity(actors);
                lstTargetPos.EnsureCapacity(actors);
                lstActorDist.EnsureCapacity(actors);
                distanceActorList.EnsureCapacity(actors);
                tmpActorType.EnsureCapacity(actors);
                tmpRelation.EnsureCapacity(actors);
            }

            /// <summary>
            /// Empties the lists but keeps their capacity, so room made by Reserve survives the
            /// trip through the pool.
            /// </summary>
            public void Clear()
            {
                lstActor.Clear();
                lstDistanceActor.Clear();
                lstTarget.Clear();
                lstTargetID.Clear();
                lstNpc.Clear();
                lstSummonMonsterPos.Clear();
                lstTargetPos.Clear();
                lstActorDist.Clear();
                drawn.Clear();
                distanceActorList.Clear();
                tmpActorType.Clear();
                tmpRelation.Clear();
            }
        }

        /// <summary>
        /// Sets not in use by a running choice. Each was cleared by GiveLists or is new, so a taken
        /// set can be filled at once.
        /// </summary>
        static readonly Stack<TargetLists> s_listPool = new();
        static readonly Stack<stActorDist> s_adBuilder = new();
        const int DistPoolSize = 100;

        /// <summary>
        /// The set this step holds now, or null. Reading Lists while it is null takes a set from
        /// the pool, and that set stays held until GiveLists.
        /// </summary>
        TargetLists? m_lists;
        /// <summary>
        /// The comparisons are bound once in the constructor and reused, because passing an
        /// instance method to Sort would create a new delegate at each call.
        /// </summary>
        readonly Comparison<IActor> m_byClassThenDistance;
        readonly Comparison<IActor> m_byRelationThenDistance;
        readonly Comparison<IActor> m_byRelationThenHealth;
        readonly Comparison<IActor> m_byHealth;

        public SkillScopeBaseProperty()
        {
            m_byClassThenDistance = CompareClassThenDistance;
            m_byRelationThenDistance = CompareRelationThenDistance;
            m_byRelationThenHealth = CompareRelationThenHealth;
            m_byHealth = CompareHealth;
        }

        /// <summary>The lists of the running choice; outside one, a set of empty lists.</summary>
        public TargetLists Lists => m_lists ??= TakeLists();

        /// <summary>
        /// Despite the prefix these are not static: each reads the set held by this instance, so
        /// two steps running at once see different lists.
        /// </summary>
        public List<IActor> s_lstActor => Lists.lstActor;
        public List<IActor> s_lstDistanceActor => Lists.lstDistanceActor;
        public List<IActor> s_lstTarget => Lists.lstTarget;
        public List<ulong> s_lstNpc => Lists.lstNpc;
        public List<Vector3> s_LstSummonMonsterPos => Lists.lstSummonMonsterPos;

        /// <summary>
        /// An empty pool is no error: a deeper nesting of starts than was prepared simply gets a
        /// new set without reserved room.
        /// </summary>
        static TargetLists TakeLists() => s_listPool.Count > 0 ? s_listPool.Pop() : new TargetLists();

        // the choices running at once: a scope's and one its sending starts
        const int ListsAtOnce = 2;

        /// <summary>Pools, while a scene loads, the lists of the choices a fight runs at once with room for
        /// <paramref name="actors"/> actors, and the sort's entries for <paramref name="targets"/> of them.</summary>
        public static void PrepareForFight(int targets, int actors)
        {
            while (s_listPool.Count < ListsAtOnce) s_listPool.Push(new TargetLists());
            // Reserves room in sets left from earlier scenes as well as in new ones, since the new
            // scene may need more room.
            foreach (var l in s_listPool)
            {
                l.Reserve(actors);
                // the hero's cast notice hands the scripts the target ids: their handle there is made now and kept
                LuaNotifier.Instance.Hold(l.lstTargetID);
            }
            // Adds only what the pool lacks, up to DistPoolSize: with 7 targets and 60 actors it
            // fills to 60 entries, with 300 actors to 100. SortTarget makes further entries when
            // the pool runs dry.
            for (int i = s_adBuilder.Count; i < Math.Min(Math.Max(targets, actors), DistPoolSize); i++) s_adBuilder.Push(new stActorDist());
        }

        /// <summary>
        /// Clears before pushing, so the next taker gets empty lists and the pool holds no actors.
        /// With nothing held it returns at once, so a second call cannot push the same set twice.
        /// </summary>
        protected void GiveLists()
        {
            if (m_lists == null) return;
            m_lists.Clear();
            s_listPool.Push(m_lists);
            m_lists = null;
        }

        public ulong GetCasterID => ActorOwner?.GetID() ?? 0;
        public int GetChainID => m_nChainID;
        public int ChainID => m_nChainID;

        /// <summary>The chosen targets of the running choice.</summary>
        public List<IActor> GetTargetActorList() => s_lstTarget;

        // ---- shape slots ----

        public virtual void CheckTargetLst() { }
        /// <summary>
        /// Says no by default, so a step breaks scene objects only where a shape overrides this
        /// test.
        /// </summary>
        public virtual bool CheckFragileCargo(GameObject obj) => false;
        /// <summary>
        /// The owner's place moved by m_fOffsetDist along m_offsetDir: flag 1 with distance 3 gives
        /// a point 3 units in front. m_offsetDir must have been set by Init. Without an owner the
        /// place counts as zero.
        /// </summary>
        public virtual Vector3 GetCenterPos() => (ActorOwner?.GetPosition() ?? Vector3.Zero) + m_offsetDir * m_fOffsetDist;

        // ---- timing ----

        public override float GetStartTime() => SkillSys.Send2Srv ? m_fStartTime - 0.05f : m_fStartTime;
        /// <summary>
        /// Ignores the distance, so the step starts however far away it happens; the update test
        /// below does the same.
        /// </summary>
        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        /// <summary>
        /// True only if the owner is the hero and no other caster is recorded in m_caster, so a hit
        /// the hero carries for someone else does not count as the hero's cast.
        /// </summary>
        public bool IsHeroCast() => ActorOwner != null && m_caster == null && ActorOwner.m_IsHero;

        /// <summary>
        /// A step without skill info still selects targets; with it, the skill's own flag decides.
        /// </summary>
        public bool IsNeedExcute() => OwnerSkillInfo == null || OwnerSkillInfo.IsNeedSelectTarget;

        // ---- start ----

        public override void Init()
        {
            var owner = ActorOwner;
            if (m_nTargetCount == 0) m_nTargetCount = DefaultTargetCount;
            // Forgets a pause left by an earlier use of this step, so PlayFrame acts only on a
            // pause made after this start.
            BAninatorFrame = false;
            m_audioHandle = 0;
            if (owner == null) return;
            // Must come before the offset direction is read, because it may turn and move the
            // owner.
            FollowMaster(owner);
            m_offsetDir = m_nDirFlag switch
            {
                1 => owner.GetDir(),
                2 => -owner.GetDir(),
                3 => -Right(owner),
                4 => Right(owner),
                _ => Vector3.Zero,
            };
            var info = OwnerSkillInfo;
            if (info != null) info.curOrder = m_nOrder;
            // Taken inside Init and not on demand, so a start nested in the sending works on
            // another set. The local name keeps this start's set at hand.
            var mine = m_lists = TakeLists();
            try
            {
                // Order 0 means the step sends no hit: candidates, chain, flash and message are
                // all skipped, and only fragile objects are still handled below.
                if (IsNeedExcute() && m_nOrder != 0)
                {
                    // Each of these three calls reads the list the one before it filled, so their
                    // order is fixed.
                    CheckCandidateActorLst();
                    CheckTargetLst();
                    FilterTartgetLst(m_nFilterType, m_nTargetCount, m_nBuffIDSet);
                    var targets = mine.lstTarget;
                    // Some filters return more than asked: the default passes every candidate on,
                    // and FilterRandom can add the AI's target on top. Cutting the tail keeps the
                    // preferred ones: 10 sorted targets with a count of 7 lose the last 3.
                    if (targets.Count >= m_nTargetCount) targets.RemoveRange(m_nTargetCount, targets.Count - m_nTargetCount);
                    // Comes before the sending because the chain borrows lstTargetID, which the
                    // sending then refills.
                    if (m_nChainID != 0 && owner.m_IsHero) CreateChain();
                    // Also before the sending, which empties lstTarget when the step summons
                    // monsters and would leave nobody to flash.
                    PlayHitModelEffect();
                    SendHitSkill2Srv();
                }
                if (m_fragileCargoType != 0) CheckFragileCargoTrigger();
            }
            finally
            {
                // Runs even when a step above throws, so the set returns to the pool and the
                // actors in it are released.
                GiveLists();
            }
        }

        // a summoned monster that follows its master starts each hit from the master's place and facing
        protected static void FollowMaster(IActor owner)
        {
            // Every test that fails leaves the owner where it stands: not a monster, no master id,
            // no row, a row that does not follow, or a master no longer in the level.
            if (owner is not IMonster monster) return;
            ulong master = monster.GetMasterID();
            if (master == 0) return;
            var row = NS_Monster.Monster.RowOf(monster);
            if (row.Invalid() || !row.IsFollowMaster) return;
            var m = LevelActorMgr.Instance.GetActor(master);
            if (m == null) return;
            owner.SetPosition(m.GetPosition());
            owner.SetDir(m.GetDir(), true);
        }

        internal static Vector3 Right(IActor actor) => actor.m_transform?.right ?? Vector3.Zero;

        /// <summary>
        /// A missing actor or missing data counts as a point, so distances can still be computed.
        /// </summary>
        internal static float RadiusOf(IActor? actor) => actor?.GetActorData()?.Radius ?? 0f;

        internal static float HorizontalDistance(Vector3 a, Vector3 b)
        {
            // Height is left out, so actors on a slope or in the air are measured by ground
            // distance: offsets of 3 and 4 give 5 whatever Y is.
            float dx = a.X - b.X, dz = a.Z - b.Z;
            return MathF.Sqrt(dx * dx + dz * dz);
        }

        // ---- candidates ----

        /// <summary>True when the hit actor must never be a target of the caster.</summary>
        public static bool IsFilter(IActor hit, IActor? caster)
        {
            if (hit.m_IsIgnore || hit.UnSelect) return true;
            if (hit is IMonster && hit.GetActorData() is IMonsterData md && md.IsUnselectableType()) return true;
            if (hit is IBeast)
            {
                if (hit.GetActorData() is IMonsterData bd && bd.IsMonsterType(20)) return true;
                // The only test that depends on the caster; with a null caster the pattern fails
                // and the beast stays selectable.
                if (caster is IMonster cm && cm.IsFliterBeast()) return true;
            }
            return false;
        }

        public void CheckCandidateActorLst()
        {
            var l = Lists;
            // Cleared before the early return below, so an invalid skill row or a missing owner
            // yields three empty lists and not leftovers.
            l.lstActor.Clear();
            l.lstDistanceActor.Clear();
            l.lstTarget.Clear();
            var owner = ActorOwner;
            if (SkillCfg.Invalid() || owner == null) return;
            uint code = m_campType != 0 ? (uint)m_campType : SkillCfg.uTargetType;
            var actors = LevelActorMgr.Instance.GetActorList();
            // a skill for enemies alone meets only the actors the camp rules may take for enemies, in the same order:
            // its relation test is the enemy test, which fails for the rest
            if (code == (uint)cs.EnumSpellTargetType.ENUM_ENEMY) actors = CampRelation.Instance.EnemyCandidates(owner, actors);
            for (int i = 0; i < actors.Count; i++)
            {
                var a = actors[i];
                // the relation first: it reads the actor and its data, which most refusals need alone (a monster's
                // bite meets its own side everywhere), where the death and filter marks reach two more objects
                if (!CampRelation.Instance.IsTarget(code, owner, a) || a.IsDied || IsFilter(a, owner)) continue;
                // Kept in level order; ranking is left to SortTarget, after the shape has thinned
                // out the actors.
                l.lstActor.Add(a);
            }
        }

        // ---- sorting ----

        /// <summary>Horizontal distance from the shape's centre to the actor's edge, less the owner's radius.</summary>
        public float GetDistance(IActor actor)
            => HorizontalDistance(m_centerPos, actor.GetPosition()) - RadiusOf(actor) - RadiusOf(ActorOwner);

        /// <summary>
        /// Rewrites the list in place without repeats, ordered by class rank and then by distance,
        /// and leaves the distances behind for the later sorts.
        /// </summary>
        public void SortTarget(List<IActor> list)
        {
            var l = Lists;
            // Read once per sort, so all candidates are measured from the same point.
            m_centerPos = GetCenterPos();
            l.distanceActorList.Clear();
            l.lstActorDist.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i];
                // An actor the shape listed twice is kept once, so it cannot take two of the
                // target places.
                if (l.distanceActorList.ContainsKey(a.GetID())) continue;
                float d = GetDistance(a);
                l.distanceActorList[a.GetID()] = d;
                var entry = s_adBuilder.Count > 0 ? s_adBuilder.Pop() : new stActorDist();
                entry.actor = a;
                entry.dist = d;
                l.lstActorDist.Add(entry);
            }
            // Emptied only now that the actors are held in lstActorDist, then refilled from there
            // without the repeats.
            list.Clear();
            foreach (var entry in l.lstActorDist)
            {
                list.Add(entry.actor!);
                entry.Clear();
                // Entries beyond the pool's limit are left to the garbage collector, so one
                // crowded fight does not enlarge the pool for good.
                if (s_adBuilder.Count < DistPoolSize) s_adBuilder.Push(entry);
            }
            l.lstActorDist.Clear();
            // Gives 0 without an owner or target control, and GetActorType4Select takes 0 as no
            // pre-target.
            ulong pre = ActorOwner?.targetCtrl?.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, 0) ?? 0;
            l.tmpActorType.Clear();
            foreach (var a in list) l.tmpActorType[a] = GetActorType4Select(a, pre);
            // Needs both maps complete, since the comparison only looks values up. List.Sort is
            // not stable, so actors equal in rank and distance may come out in either order.
            list.Sort(m_byClassThenDistance);
        }

        public static ActorType4Select GetActorType4Select(IActor actor, ulong targetID)
        {
            // Tested first so that it overrides the actor's own kind; 0 is excluded because it
            // means that no target is set.
            if (targetID != 0 && actor.GetID() == targetID) return ActorType4Select.SKILL_TARGET;
            if (actor.IsPlayer) return ActorType4Select.PLAYER;
            if (actor is IMonster m) return m.IsBoss() ? ActorType4Select.BOSS : ActorType4Select.MONSTER;
            if (actor is IBeast) return ActorType4Select.BEAST;
            return ActorType4Select.NONE;
        }

        /// <summary>
        /// An actor without a measured distance sorts behind all measured ones of its rank.
        /// </summary>
        float DistanceOf(IActor a) => Lists.distanceActorList.TryGetValue(a.GetID(), out float d) ? d : float.MaxValue;

        /// <summary>
        /// The arguments are swapped for the rank, so higher ranks come first, but not for the
        /// distance, so nearer ones do: a player at 9 (rank 4) precedes a boss at 2 (rank 3).
        /// </summary>
        int CompareClassThenDistance(IActor a, IActor b)
        {
            var t = Lists.tmpActorType;
            // compared as numbers: an enum's own CompareTo takes an object and boxes
            int c = ((int)t.GetValueOrDefault(b)).CompareTo((int)t.GetValueOrDefault(a));
            return c != 0 ? c : DistanceOf(a).CompareTo(DistanceOf(b));
        }

        int CompareRelationThenDistance(IActor a, IActor b)
        {
            var r = Lists.tmpRelation;
            int c = ((int)r.GetValueOrDefault(b)).CompareTo((int)r.GetValueOrDefault(a));
            return c != 0 ? c : DistanceOf(a).CompareTo(DistanceOf(b));
        }

        /// <summary>
        /// Health ascends, so within one relation the most wounded comes first: 30 of 100 precedes
        /// 500 of 1000, as fractions and not points are compared.
        /// </summary>
        int CompareRelationThenHealth(IActor a, IActor b)
        {
            var r = Lists.tmpRelation;
            int c = ((int)r.GetValueOrDefault(b)).CompareTo((int)r.GetValueOrDefault(a));
            return c != 0 ? c : HealthFraction(a).CompareTo(HealthFraction(b));
        }

        int CompareHealth(IActor a, IActor b) => HealthFraction(a).CompareTo(HealthFraction(b));

        static double HealthFraction(IActor a)
        {
            var d = a.GetActorData();
            // Avoids a division by zero. The result 0 makes such an actor sort as the most
            // wounded, which is why filter 8 removes these before sorting.
            if (d == null || d.MaxHp == 0) return 0;
            return (double)d.Hp / d.MaxHp;
        }

        public static Relation4Select CheckRelation(IActor caster, IActor hit)
        {
            switch (CampRelation.Instance.CheckRelation(caster, hit))
            {
                case RelationAtkResult.TEAM_MEMBER: return Relation4Select.TEAM;
                case RelationAtkResult.FACTION: return Relation4Select.FACTION;
                case RelationAtkResult.NONE:
                    // Tested before the player test, because a hero who is the caster's master
                    // would otherwise rank only as a friendly or neutral player.
                    if (hit.m_IsHero && CampRelation.Instance.IsMaster(caster, hit)) return Relation4Select.MASTER;
                    if (hit.IsPlayer) return CampRelation.Instance.IsFriend(caster, hit) ? Relation4Select.FRIEND_PLAYER : Relation4Select.NEUTRAL_PLAYER;
                    if (hit is IMonster m)
                    {
                        if (m.GetMasterID() == caster.GetID()) return Relation4Select.TEAM;
                        return CampRelation.Instance.IsFriend(caster, hit) ? Relation4Select.FRIEND_MONSTER : Relation4Select.NEUTRAL_MONSTER;
                    }
                    return Relation4Select.NONE;
                // Any other result, enemies among them, gets the lowest rank and is then ordered
                // by distance or health alone.
                default: return Relation4Select.NONE;
            }
        }

        // ---- selection ----

        /// <summary>Takes sorted candidates from the front while fewer than n are taken, with at most pvpCount players when positive.</summary>
        public void CheckPvpTargetCount(int targetCount, int pvpCount)
        {
            var l = Lists;
            int taken = 0, players = 0;
            for (int i = 0; i < l.lstDistanceActor.Count && taken < targetCount; i++)
            {
                var a = l.lstDistanceActor[i];
                if (pvpCount > 0 && a.IsPlayer)
                {
                    // A player over the limit is passed by without using up a place. With 3
                    // targets, 1 player allowed and the order P1, P2, M1, M2, the result is P1,
                    // M1, M2.
                    if (players >= pvpCount) continue;
                    players++;
                }
                l.lstTarget.Add(a);
                taken++;
            }
        }

        public ulong GetAITarget()
        {
            var owner = ActorOwner;
            // Outside auto-fight there is no AI target, so filters 2, 3 and 4 treat all candidates
            // alike.
            if (owner?.targetCtrl == null || owner.actorStateCtrl?.IsAutoFight() != true) return 0;
            return owner.targetCtrl.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_AI_TARGET, OwnerSkillID);
        }

        /// <summary>The AI's target for this skill, put first among the targets; its index among the candidates, else -1.</summary>
        public int SelectAITarget()
        {
            ulong id = GetAITarget();
            if (id == 0) return -1;
            var l = Lists;
            for (int i = 0; i < l.lstDistanceActor.Count; i++)
            {
                // The AI's target counts only if the shape kept it; out of reach it gives -1 and
                // the filter goes on as if there were none.
                if (l.lstDistanceActor[i].GetID() != id) continue;
                l.lstTarget.Add(l.lstDistanceActor[i]);
                return i;
            }
            return -1;
        }

        /// <summary>
        /// Sorts the candidates, then adds the chosen ones to lstTarget, which must be empty
        /// beforehand. Cases that drop candidates change lstDistanceActor itself.
        /// </summary>
        public void FilterTartgetLst(int filterType, int targetCount, int buffIDSet)
        {
            var l = Lists;
            var cands = l.lstDistanceActor;
            SortTarget(cands);
            var owner = ActorOwner;
            int count = cands.Count;
            // Taken before any case removes candidates; the cases that shorten the list work out
            // their limit again from the new count.
            int n = Math.Min(targetCount, count);
            switch (filterType)
            {
                case 1:
                    FilterBuffHolders(targetCount, buffIDSet);
                    break;
                case 2:
                    FilterRandom(targetCount);
                    break;
                case 3:
                case 4:
                    FilterByDistance(filterType == 3, targetCount);
                    break;
                // The new order replaces the class rank, so a pre-target gets no preference here;
                // equal relations fall back to the distances SortTarget stored.
                case 7:
                    SortByRelation(cands, m_byRelationThenDistance);
                    CheckPvpTargetCount(n, m_pvpTargetCount);
                    break;
                case 8:
                    // Keeps only wounded actors: full health, no data or a maximum of 0 drops out,
                    // so with nobody hurt there is no target. The cast brings both health values
                    // to one type for the comparison.
                    cands.RemoveAll(a => a.GetActorData() is not { } d || d.MaxHp == 0 || d.Hp == unchecked((long)d.MaxHp));
                    SortByRelation(cands, m_byRelationThenHealth);
                    CheckPvpTargetCount(Math.Min(targetCount, cands.Count), m_pvpTargetCount);
                    break;
                case 10:
                case 13:
                    {
                        var master = owner == null ? null : LevelActorMgr.Instance.GetBelongActor(owner);
                        if (master != null && master.IsPlayer && cands.Contains(master)) l.lstTarget.Add(master);
                        // Filter 13 adds the owner whether or not it was a candidate. It stands
                        // after the master, so a target count of 1 keeps the master alone when the
                        // master was taken.
                        if (filterType == 13 && master != null && master.IsPlayer && owner != null) l.lstTarget.Add(owner);
                        break;
                    }
                case 11:
                    {
                        var master = owner == null ? null : LevelActorMgr.Instance.GetBelongActor(owner);
                        // Moves the owning player to the front only if the shape kept that player.
                        // Taking out and putting back leaves the count unchanged, so n still
                        // holds.
                        if (master != null && master.IsPlayer && cands.Remove(master)) cands.Insert(0, master);
                        CheckPvpTargetCount(n, m_pvpTargetCount);
                        break;
                    }
                case 12:
                    {
                        var master = owner == null ? null : LevelActorMgr.Instance.GetBelongActor(owner);
                        // The reverse of filter 11: the owning player is never chosen, and
                        // everyone else keeps the sorted order.
                        if (master != null && master.IsPlayer) cands.Remove(master);
                        CheckPvpTargetCount(Math.Min(targetCount, cands.Count), m_pvpTargetCount);
                        break;
                    }
                case 14:
                    // a loop, not a lambda: a lambda capturing the owner would make its closure on every call
                    for (int i = cands.Count - 1; i >= 0; i--)
                        if (cands[i] is not IBeast || !CampRelation.Instance.IsEnemy(owner, cands[i])) cands.RemoveAt(i);
                    CheckPvpTargetCount(Math.Min(targetCount, cands.Count), m_pvpTargetCount);
                    break;
                case 15:
                    cands.RemoveAll(a => !a.IsPlayer);
                    CheckPvpTargetCount(Math.Min(targetCount, cands.Count), m_pvpTargetCount);
                    break;
                case 16:
                    cands.RemoveAll(a => a.IsPlayer);
                    CheckPvpTargetCount(Math.Min(targetCount, cands.Count), m_pvpTargetCount);
                    break;
                default:
                    // For a hero with attack priority 1 the weakest come first, replacing the
                    // order by class and distance. Otherwise the whole sorted list is passed on
                    // under the player limit, and Init cuts it to the count.
                    if (owner != null && owner.m_IsHero && owner.GetActorData()?.mAttackPriority == 1)
                    {
                        cands.Sort(m_byHealth);
                        CheckPvpTargetCount(n, m_pvpTargetCount);
                    }
                    else CheckPvpTargetCount(count, m_pvpTargetCount);
                    break;
            }
        }

        void SortByRelation(List<IActor> cands, Comparison<IActor> order)
        {
            var owner = ActorOwner;
            var r = Lists.tmpRelation;
            r.Clear();
            // The ranks are relative to the owner. Without one the map stays empty, all ranks read
            // as 0, and only distance or health orders the list.
            if (owner != null) foreach (var a in cands) r[a] = CheckRelation(owner, a);
            cands.Sort(order);
        }

        void FilterBuffHolders(int targetCount, int buffIDSet)
        {
            var set = ResBinData.Instance.GetIDSetByID((uint)buffIDSet);
            // A missing set or one of another type gives no targets at all, not an unfiltered
            // choice.
            if (set.Invalid() || set.type != 2) return;
            var groups = new uint[set.set.Count];
            for (int i = 0; i < groups.Length; i++) groups[i] = set.set[i];
            var l = Lists;
            foreach (var a in l.lstDistanceActor)
            {
                // Candidates come in sorted order, so the preferred holders fill the places first.
                // The player limit is not applied by this filter.
                if (l.lstTarget.Count >= targetCount) break;
                if (a.BuffCtrl != null && a.BuffCtrl.IsHadBuffGrp(groups)) l.lstTarget.Add(a);
            }
        }

        void FilterRandom(int targetCount)
        {
            var l = Lists;
            var cands = l.lstDistanceActor;
            int count = cands.Count;
            // Puts the AI's target first, so it survives the cut in Init even when the draws below
            // bring the total to one more than asked.
            int ai = SelectAITarget();
            // draw distinct indices without repetition among 0..pool-1
            int pool = ai < 0 ? count : count - 1;
            // The AI's target is not counted here: 5 candidates with one of them the AI's and a
            // count of 2 give 1 + 2 = 3 targets, which Init cuts to 2.
            int draws = Math.Min(targetCount, pool);
            var idx = l.drawn;
            idx.Clear();
            for (int i = 0; i < pool; i++) idx.Add(i);
            for (int k = 0; k < draws; k++)
            {
                int left = pool - k;
                int pick = Rng.Range(0, left);
                int chosen = idx[pick];
                // Moves the last undrawn index into the gap, so the undrawn ones stay packed at
                // the front and none comes up twice.
                idx[pick] = idx[left - 1];
                // with an AI target, its own index stands for the last candidate
                if (ai >= 0 && chosen == ai) chosen = count - 1;
                l.lstTarget.Add(cands[chosen]);
            }
            idx.Clear();
        }

        /// <summary>
        /// Works on the order by class and then distance, so distance decides only within a class:
        /// the farthest are taken from the end, where the lowest class stands.
        /// </summary>
        void FilterByDistance(bool farthest, int targetCount)
        {
            var l = Lists;
            var cands = l.lstDistanceActor;
            int count = cands.Count;
            int ai = SelectAITarget();
            // The AI's target already fills one place, so one fewer is taken. With a count of 1
            // this gives 0 and the AI's target stays alone.
            int b = Math.Min(ai >= 0 ? targetCount - 1 : targetCount, count);
            if (b < 1) return;
            bool aiAmong = false;
            if (farthest)
            {
                for (int i = count - 1; i >= count - b; i--)
                {
                    if (i == ai) { aiAmong = true; continue; }
                    l.lstTarget.Add(cands[i]);
                }
                // If the AI's target lay in the range walked, one place is still open and the next
                // candidate inward fills it. With 5 candidates, b = 2 and the AI's at 4, index 3
                // is taken in the loop and 5 - 2 - 1 = 2 here.
                if (aiAmong && b < count) l.lstTarget.Add(cands[count - b - 1]);
            }
            else
            {
                for (int i = 0; i < b; i++)
                {
                    if (i == ai) { aiAmong = true; continue; }
                    l.lstTarget.Add(cands[i]);
                }
                // The same for the near end: with a count of 3 and the AI's target at 1, b is 2,
                // the loop takes 0, and index 2 completes the three.
                if (aiAmong && b < count) l.lstTarget.Add(cands[b]);
            }
        }

        // ---- sending ----

        public void SendHitSkill2Srv()
        {
            var owner = ActorOwner;
            var l = Lists;
            m_audioHandle = 0;
            l.lstNpc.Clear();
            if (owner == null) return;
            var summons = GetSummonMonsterIDList();
            // With nobody hit and nothing to summon, no message, sound or pause follows.
            if (l.lstTarget.Count == 0 && summons.Count == 0) return;
            // Worked out before the list may be emptied below. A step that hits only its own
            // caster, such as a heal on oneself, plays no hit sound and does not pause the
            // animation.
            bool selfHit = l.lstTarget.Count == 1 && ReferenceEquals(l.lstTarget[0], owner);
            if (summons.Count == 0)
            {
                if (!string.IsNullOrEmpty(mHitAudioName) && !selfHit)
                {
                    m_audioHandle = AudioSys.Instance.PlaySkillSound(mHitAudioName, owner.gameObject, IsHeroCast());
                    AudioSysNew.Instance?.PlaySkillSound(mHitAudioName, owner);
                }
            }
            else
            {
                ResetSummonMonsterPos();
                // A summoning step reports positions and not victims, so the message goes out with
                // an empty target list.
                l.lstTarget.Clear();
                foreach (var pos in l.lstSummonMonsterPos) SummonMonster(pos);
            }
            // Cleared here as well, so that only this order's ids are sent, in the order of
            // preference lstTarget has.
            l.lstTargetID.Clear();
            foreach (var t in l.lstTarget) l.lstTargetID.Add(t.GetID());
            (Framework.GameKernel.Get<ISkillSys>() ?? SkillSys.Instance)?.SendNodeMsg2Srv(owner, OwnerSkillID, m_nOrder, l.lstTargetID, l.lstNpc, l.lstSummonMonsterPos);
            if (!selfHit) PauseFrame();
        }

        public float GetPauseTime() => m_pauseType == 1 ? 0.05f : 0.1f;

        public void PauseFrame()
        {
            var owner = ActorOwner;
            // Only the hero's animation is held, and only for steps that ask for it.
            if (!IsPauseFrame || owner == null || !owner.m_IsHero) return;
            m_fPauseFrameStart = Time.time;
            // Marks that a pause is open; PlayFrame does nothing without it, so it cannot reset
            // the speed of an animation this step did not stop.
            BAninatorFrame = true;
            var anim = owner.GetAnimator();
            if (anim != null) anim.speed = 0f;
            owner.SendMessage(MsgPauseFrame, StateVar.CreateStateVar((int)OwnerSkillID), null);
        }

        public void PlayFrame(bool force)
        {
            if (!BAninatorFrame) return;
            // An update ends the pause only once more than GetPauseTime has passed: with 0.05
            // seconds, the first update after that. A forced call does not wait.
            if (!force && Time.time - m_fPauseFrameStart <= GetPauseTime()) return;
            var owner = ActorOwner;
            var anim = owner?.GetAnimator();
            if (anim != null) anim.speed = 1f;
            BAninatorFrame = false;
            owner?.SendMessage(MsgPlayFrame, StateVar.CreateStateVar((int)OwnerSkillID), null);
        }

        /// <summary>
        /// The pause has no timer of its own; it ends because each update asks PlayFrame whether
        /// the time is up.
        /// </summary>
        public override bool Update_impl(float fEclipseTime)
        {
            if (!m_bPreExcute) PlayFrame(false);
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            // Forced, because no update follows the end of the step and the animator would
            // otherwise stay at speed 0.
            if (!m_bPreExcute) PlayFrame(true);
            if (m_audioHandle != 0)
            {
                AudioSys.Instance.Stop(m_audioHandle, false, IsHeroCast());
                m_audioHandle = 0;
            }
        }

        public void CreateChain()
        {
            var owner = ActorOwner;
            // A step that summons has no victims to link, so it makes no chain.
            if (owner == null || GetSummonMonsterIDList().Count > 0) return;
            var ids = Lists.lstTargetID;
            ids.Clear();
            // The owner's id goes first and the loop leaves the owner out, so the chain starts at
            // the caster and does not come back to it.
            ids.Add(owner.GetID());
            foreach (var t in s_lstTarget)
                if (!ReferenceEquals(t, owner)) ids.Add(t.GetID());
            ChainLightningMgr.Instance.CreateChainGroup(m_nChainID, ids, owner, 0f);
            ids.Clear();
        }

        public void PlayHitModelEffect()
        {
            var owner = ActorOwner;
            // An id below 1 switches its effect off; with both off the targets need not be walked.
            if (owner == null || (m_modelFlashID < 1 && m_modelShakeID < 1)) return;
            // Limits flash and shake to hits that concern the hero, or whose owner is marked as a
            // skill demon.
            if (!SkillCommon.IsHeroRelated(owner) && !owner.m_IsSkillDemon) return;
            foreach (var t in s_lstTarget)
            {
                if (ReferenceEquals(t, owner)) continue;
                if (m_modelFlashID >= 1) t.matOperationCtrl?.SetModelFlashID(owner, m_modelFlashID);
                if (m_modelShakeID >= 1) t.actorAnimCtrl?.SetModelShakeID(owner, (uint)m_modelShakeID);
            }
        }

        // ---- file forms ----

        protected override void ResetLoaded()
        {
            // Brings the step's own settings back to their defaults. The target count goes to 0,
            // which Init later turns into DefaultTargetCount.
            base.ResetLoaded();
            m_fOutRadius = m_fInRadius = m_fOffsetDist = 0f;
            m_nAngle = m_nDirFlag = m_nFilterType = m_nBuffIDSet = m_nTargetCount = m_pvpTargetCount = 0;
            m_fragileCargoType = m_nChainID = m_campType = m_modelFlashID = m_modelShakeID = 0;
            m_bPreExcute = false;
            mHitAudioName = "";
            m_offsetDir = m_centerPos = Vector3.Zero;
        }

        /// <summary>
        /// Copies from this step into the argument, not the other way round. A field added to the
        /// class needs a line here, or copies will run with its default.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            // A step of another kind still gets the fields the base copies. The offset direction,
            // centre and sound handle are left out, since each start works them out anew.
            if (sp2 is not SkillScopeBaseProperty d) return;
            d.m_nAngle = m_nAngle;
            d.m_hitSkillID = m_hitSkillID;
            d.m_hitSkillID4C = m_hitSkillID4C;
            d.m_selfSkillID = m_selfSkillID;
            d.m_friendSkillID = m_friendSkillID;
            d.m_pvpEnemySkillID = m_pvpEnemySkillID;
            d.m_stateFilter = m_stateFilter;
            d.m_fOutRadius = m_fOutRadius;
            d.m_fInRadius = m_fInRadius;
            d.m_fOffsetDist = m_fOffsetDist;
            d.m_nDirFlag = m_nDirFlag;
            d.m_npcOffsetHight = m_npcOffsetHight;
            d.m_bPreExcute = m_bPreExcute;
            d.m_nFilterType = m_nFilterType;
            d.m_nBuffIDSet = m_nBuffIDSet;
            d.m_nTargetCount = m_nTargetCount;
            d.m_pvpTargetCount = m_pvpTargetCount;
            d.m_fragileCargoType = m_fragileCargoType;
            d.mHitAudioName = mHitAudioName;
            d.m_npcYOffset = m_npcYOffset;
            d.m_nChainID = m_nChainID;
            d.m_campType = m_campType;
            d.m_modelFlashID = m_modelFlashID;
            d.m_modelShakeID = m_modelShakeID;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_hitSkillID = (uint)XMLHelper.GetValueWithInt(e, "hitSkillID");
            m_hitSkillID4C = (uint)XMLHelper.GetValueWithInt(e, "hitSkillID4C");
            m_selfSkillID = (uint)XMLHelper.GetValueWithInt(e, "selfSkillID");
            m_friendSkillID = (uint)XMLHelper.GetValueWithInt(e, "friendSkillID");
            // The attribute names are part of the file format, odd spellings included; Save writes
            // the same ones, so a name changed on one side loses the value.
            m_pvpEnemySkillID = (uint)XMLHelper.GetValueWithInt(e, "pvpEmenySkillID");
            m_stateFilter = (uint)XMLHelper.GetValueWithInt(e, "stateFilter");
            m_fOutRadius = XMLHelper.GetValueWithFloat(e, "outRadius");
            m_fInRadius = XMLHelper.GetValueWithFloat(e, "inRadius");
            m_nAngle = XMLHelper.GetValueWithInt(e, "angle");
            m_fOffsetDist = XMLHelper.GetValueWithFloat(e, "offsetDist");
            m_nDirFlag = XMLHelper.GetValueWithInt(e, "offsetDir");
            m_npcOffsetHight = XMLHelper.GetValueWithFloat(e, "offsetHight");
            m_bPreExcute = XMLHelper.GetValueWithBool(e, "preExcute");
            m_nFilterType = XMLHelper.GetValueWithInt(e, "filterType");
            m_nBuffIDSet = XMLHelper.GetValueWithInt(e, "buffIDSet");
            m_nTargetCount = XMLHelper.GetValueWithInt(e, "targetCount");
            m_pvpTargetCount = XMLHelper.GetValueWithInt(e, "pvpTargetCount");
            m_fragileCargoType = XMLHelper.GetValueWithInt(e, "fragileCargoType");
            // Turns a null name into an empty string, which the sending tests for before it plays
            // a sound.
            mHitAudioName = XMLHelper.GetValueWithString(e, "hitAudioName") ?? "";
            m_nChainID = XMLHelper.GetValueWithInt(e, "chainEffectId");
            m_campType = XMLHelper.GetValueWithInt(e, "campType");
            m_modelFlashID = XMLHelper.GetValueWithInt(e, "modelFlashID");
            m_modelShakeID = XMLHelper.GetValueWithInt(e, "modelShakeID");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            // The base decides whether the step is saved at all; its null is passed on.
            if (e == null) return null;
            e.SetAttribute("angle", Text(m_nAngle));
            e.SetAttribute("hitSkillID", Text(m_hitSkillID));
            e.SetAttribute("hitSkillID4C", Text(m_hitSkillID4C));
            e.SetAttribute("selfSkillID", Text(m_selfSkillID));
            e.SetAttribute("friendSkillID", Text(m_friendSkillID));
            e.SetAttribute("pvpEmenySkillID", Text(m_pvpEnemySkillID));
            e.SetAttribute("stateFilter", Text(m_stateFilter));
            e.SetAttribute("outRadius", Text(m_fOutRadius));
            e.SetAttribute("inRadius", Text(m_fInRadius));
            e.SetAttribute("offsetDist", Text(m_fOffsetDist));
            e.SetAttribute("offsetDir", Text(m_nDirFlag));
            e.SetAttribute("offsetHight", Text(m_npcOffsetHight));
            e.SetAttribute("preExcute", Text(m_bPreExcute));
            e.SetAttribute("filterType", Text(m_nFilterType));
            e.SetAttribute("buffIDSet", Text(m_nBuffIDSet));
            e.SetAttribute("targetCount", Text(m_nTargetCount));
            e.SetAttribute("pvpTargetCount", Text(m_pvpTargetCount));
            e.SetAttribute("fragileCargoType", Text(m_fragileCargoType));
            e.SetAttribute("hitAudioName", mHitAudioName);
            e.SetAttribute("chainEffectId", Text(m_nChainID));
            e.SetAttribute("campType", Text(m_campType));
            e.SetAttribute("modelFlashID", Text(m_modelFlashID));
            e.SetAttribute("modelShakeID", Text(m_modelShakeID));
            return e;
        }

        public override XmlElement? SaveSrv(XmlDocument doc, XmlNode parent)
        {
            // Such a step is left out of the server file altogether, and nothing is added to the
            // parent.
            if (m_bPreExcute) return null;
            var e = doc.CreateElement(AtomElement);
            void Child(string name, string value)
            {
                var c = doc.CreateElement(name);
                c.InnerText = value;
                e.AppendChild(c);
            }
            // Lengths go out as whole hundredths, cut off towards zero: 2.5 becomes 250 and 1.125
            // becomes 112.
            static string Cm(float v) => ((int)(v * 100f)).ToString(Inv);
            Child("type", Text(m_srvType));
            // Writes the times as first loaded and not the current m_fStartTime. Sound, chain,
            // flash and shake settings have no place in this form.
            Child("startTime", Text(m_fOrigStartTime));
            Child("finishTime", Text(m_fOrigFinishTime));
            Child("order", Text(m_nOrder));
            Child("angle", Text(m_nAngle));
            Child("hitSkillID", Text(m_hitSkillID));
            Child("outRadius", Cm(m_fOutRadius));
            Child("inRadius", Cm(m_fInRadius));
            Child("selfSkillID", Text(m_selfSkillID));
            Child("friendSkillID", Text(m_friendSkillID));
            Child("npcDir", Text(m_npcDirFlg));
            Child("npcDist", Cm(m_npcDist));
            Child("offsetDist", Cm(m_fOffsetDist));
            Child("offsetDir", Text(m_nDirFlag));
            Child("filterType", Text(m_nFilterType));
            Child("buffIDSet", Text(m_nBuffIDSet));
            Child("targetCount", Text(m_nTargetCount));
            Child("fragileCargoType", Text(m_fragileCargoType));
            Child("pvpEmenySkillID", Text(m_pvpEnemySkillID));
            Child("deathEffectProbability", Text(DeathEffectProbability));
            parent.AppendChild(e);
            return e;
        }

        /// <summary>
        /// LoadBin reads by position, so both methods must keep the same order and types. The order
        /// differs from the XML's: pvpEmenySkillID, for one, comes after preExcute.
        /// </summary>
        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Short("angle", m_nAngle);
            // The cast keeps the 32 bits of the id, and LoadBin casts them back: 3000000000 is
            // written as -1294967296 and read as 3000000000 again.
            w.Int("hitSkillID", unchecked((int)m_hitSkillID));
            w.Int("hitSkillID4C", unchecked((int)m_hitSkillID4C));
            w.Int("selfSkillID", unchecked((int)m_selfSkillID));
            w.Int("friendSkillID", unchecked((int)m_friendSkillID));
            w.Int("stateFilter", unchecked((int)m_stateFilter));
            w.Float("outRadius", m_fOutRadius);
            w.Float("inRadius", m_fInRadius);
            w.Float("offsetDist", m_fOffsetDist);
            w.Short("offsetDir", m_nDirFlag);
            w.Float("offsetHight", m_npcOffsetHight);
            w.Bool("preExcute", m_bPreExcute);
            w.Int("pvpEmenySkillID", unchecked((int)m_pvpEnemySkillID));
            w.Int("filterType", m_nFilterType);
            w.Int("buffIDSet", m_nBuffIDSet);
            w.Int("targetCount", m_nTargetCount);
            w.Int("pvpTargetCount", m_pvpTargetCount);
            w.Int("fragileCargoType", m_fragileCargoType);
            w.String("hitAudioName", mHitAudioName);
            w.Int("chainEffectId", m_nChainID);
            w.Int("campType", m_campType);
            w.Int("modelFlashID", m_modelFlashID);
            w.Int("modelShakeID", m_modelShakeID);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            // The base part was written first and must be read first. All reads share i and l by
            // reference, so a field left out or read with another width shifts everything after
            // it.
            base.LoadBin(d, ref i, ref l, etype);
            m_nAngle = ReadShort(d, ref i, ref l);
            m_hitSkillID = (uint)ReadInt(d, ref i, ref l);
            m_hitSkillID4C = (uint)ReadInt(d, ref i, ref l);
            m_selfSkillID = (uint)ReadInt(d, ref i, ref l);
            m_friendSkillID = (uint)ReadInt(d, ref i, ref l);
            m_stateFilter = (uint)ReadInt(d, ref i, ref l);
            m_fOutRadius = ReadFloat(d, ref i, ref l);
            m_fInRadius = ReadFloat(d, ref i, ref l);
            m_fOffsetDist = ReadFloat(d, ref i, ref l);
            m_nDirFlag = ReadShort(d, ref i, ref l);
            m_npcOffsetHight = ReadFloat(d, ref i, ref l);
            m_bPreExcute = ReadBool(d, ref i, ref l);
            m_pvpEnemySkillID = (uint)ReadInt(d, ref i, ref l);
            m_nFilterType = ReadInt(d, ref i, ref l);
            m_nBuffIDSet = ReadInt(d, ref i, ref l);
            m_nTargetCount = ReadInt(d, ref i, ref l);
            m_pvpTargetCount = ReadInt(d, ref i, ref l);
            m_fragileCargoType = ReadInt(d, ref i, ref l);
            mHitAudioName = ReadString(d, ref i, ref l);
            m_nChainID = ReadInt(d, ref i, ref l);
            m_campType = ReadInt(d, ref i, ref l);
            m_modelFlashID = ReadInt(d, ref i, ref l);
            m_modelShakeID = ReadInt(d, ref i, ref l);
        }
    }
}
