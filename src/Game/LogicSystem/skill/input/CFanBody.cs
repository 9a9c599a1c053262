/*
 * Picks the target an active skill locks on to and turns the hero towards it. CheckLockActor
 * splits the level's actors by the owner's FirstAttack value where it is 2 or 3 and passes them to
 * ChooseActorByPreType, which drops unselectable actors, settles the aim direction, runs either
 * FanSearch or LockTypeComplicateCircle and ends in CorrectDirBeforeDoSkill. Both searches keep
 * their figures per candidate in buffers that the next query reuses, so these hold only until
 * then. Ranking distances are squared throughout. CFan is a separate point-in-fan test that the
 * search does not call.
 */
using dataconfig;
using Engine;
using NS_Actor;
using NS_AI;
using NS_Battle;

namespace NS_SkillSys
{
    /// <summary>
    /// The hero's lock-on search: when an active skill starts without a locked or chosen enemy, it ranks the level's
    /// actors around the hero by the skill's lock columns and turns the hero to the best one. Lock type 3 hands the
    /// choice to the area-ranked search; the others use the fan below.
    /// </summary>
    public class CFanBody
    {
        public enum LockTypeEnum
        {
            NONE = 0,
            LOCK_JOSTICK_2_TARGET = 1,
            LOCK_JOSTICK_DIR = 2,
            LOCK_TYPE_COMPLICATE = 3,
        }

        /// <summary>A search that picks one actor of a candidate list.</summary>
        public interface filterFun
        {
            IActor? FilterActorList(IActor selfActor, bool bHadJostick, uint uTargetType, IReadOnlyList<IActor> list, Vector3 originPos,
                Vector3 vForward, float innerDis, float outDis, float fAngle);
        }

        /// <summary>One candidate's ranking record.</summary>
        public class DirectData
        {
            public static readonly DirectData Zero = new();

            public bool isEnemy, isInner, isInFan;
            /// <summary>
            /// dist is the squared ground distance, so 5 units are stored as 25; angle is in
            /// degrees off the forward direction.
            /// </summary>
            public float dist, angle;

            public bool IsInFan => isInFan;
            public float Dist => dist;

            /// <summary>-1 keeps this record's actor as the leader, 1 takes the other's; 0 on full equality (the earlier stays).</summary>
            public int CompareTo(DirectData? other)
            {
                if (other == null) return -1;
                // The first differing criterion decides: enemy, inside the radius, in the fan,
                // smaller angle, shorter distance. An enemy inside the radius at 40 degrees
                // therefore beats one outside it at 10 degrees.
                if (isEnemy != other.isEnemy) return other.isEnemy ? 1 : -1;
                if (isInner != other.isInner) return other.isInner ? 1 : -1;
                if (isInFan != other.isInFan) return other.isInFan ? 1 : -1;
                if (angle != other.angle) return other.angle < angle ? 1 : -1;
                if (dist != other.dist) return other.dist < dist ? 1 : -1;
                return 0;
            }

            public void Debug(IActor actor)
            {
                if (SkillInputCtrl.NotRelease)
                    ReleaseLogger.Log("Skill", 4, "Admin", "attack: " + (actor.GetObject()?.name ?? "") + "  in:" + isInFan + " dist:" + dist + "angle:" + angle);
            }
        }

        const int RecordCount = 100;
        const float FanHeight = 100f;
        const float Rad2Deg = 57.29578f;
        // monster kinds a fan search never locks: traps, switches, bullets, pick-ups, fish, halos, music, treasure, questions
        static readonly int[] s_unlockable = { 7, 8, 9, 12, 14, 15, 17, 21, 22 };

        public int m_grpLen;
        /// <summary>
        /// A ground-plane vector: its Y component holds the world Z.
        /// </summary>
        public Vector2 m_vForward;
        public Vector3 m_vCenter;
        public float m_fRadiusIn, m_fRadiusOut, m_fRadiusOut2, m_fAngle, m_fHeight, m_fDistance, m_fVerticalOffset;
        readonly IActor? m_actorOwner;
        // made ahead and reused each query; a query with more candidates grows it rather than reuse a record in use
        readonly List<DirectData> m_data = new(RecordCount);
        /// <summary>
        /// Index of the record handed out last; -1 means that none is in use.
        /// </summary>
        int m_nCurState = -1;
        /// <summary>
        /// Records of the current query by actor. They point into m_data, so they are overwritten
        /// once the index is rewound.
        /// </summary>
        readonly Dictionary<IActor, DirectData> m_dict = new();
        /// <summary>
        /// CheckLockActor passes m_monsters or m_others into ChooseActorByPreType, which clears and
        /// fills m_candidates; sharing one list would empty the input before it is read.
        /// </summary>
        readonly List<IActor> m_candidates = new(), m_monsters = new(), m_others = new();

        public CFanBody(IActor? owner)
        {
            m_actorOwner = owner;
            for (int i = 0; i < RecordCount; i++) m_data.Add(new DirectData());
        }

        public IActor? GetActorOwner() => m_actorOwner;

        public MoveCtrl GetMoveCtrl() => MoveCtrl.Instance;

        /// <summary>How many ranking records the search holds (100 unless a query needed more).</summary>
        public int RecordCapacity => m_data.Count;

        // ---- the entry ----

        public IActor? CheckLockActor(SkillInfo? sInfo)
        {
            var owner = m_actorOwner;
            if (owner == null || owner.GetObject() == null || sInfo == null) return null;
            // Mode 0 means that the skill does not lock, so the hero is not turned either.
            if (LockType(sInfo) == 0) return null;
            var all = LevelActorMgr.Instance.GetActorList();
            uint first = owner.GetActorData()?.FirstAttack ?? 0;
            // Any other value, including the 0 used when actor data is missing, searches all
            // actors in one pass.
            if (first is not (2 or 3)) return ChooseActorByPreType(sInfo, all);
            m_monsters.Clear();
            m_others.Clear();
            for (int i = 0; i < all.Count; i++) (all[i].m_IsMonster ? m_monsters : m_others).Add(all[i]);
            var (a, b) = first == 2 ? (m_monsters, m_others) : (m_others, m_monsters);
            // The second group is searched only when the first yields nobody, so with value 2 an
            // acceptable monster wins over a nearer non-monster. The hero is turned inside the
            // call that finds the target.
            var found = ChooseActorByPreType(sInfo, a) ?? ChooseActorByPreType(sInfo, b);
            // Emptied so that the lists do not keep actors referenced between searches.
            m_monsters.Clear();
            m_others.Clear();
            return found;
        }

        static uint LockType(SkillInfo s) => SkillRules.Lock(s.m_xlsData).mode;

        public IActor? ChooseActorByPreType(SkillInfo? sInfo, IReadOnlyList<IActor> list)
        {
            var owner = m_actorOwner;
            if (owner == null || sInfo == null) return null;
            m_candidates.Clear();
            for (int i = 0; i < list.Count; i++)
                if (!list[i].UnSelect) m_candidates.Add(list[i]);
            // A non-zero JiggleDir counts as a pushed stick and replaces the hero's facing as the
            // aim; the flag also makes both searches stricter.
            var jiggle = GetMoveCtrl().JiggleDir;
            bool pushed = jiggle != Vector3.Zero;
            var forward = pushed ? jiggle : owner.GetDir();
            var (mode, inner, outer, angle) = SkillRules.Lock(sInfo.m_xlsData);
            uint targetType = sInfo.m_xlsData.Invalid() ? 0 : sInfo.m_xlsData.uTargetType;
            var pos = owner.GetPosition();
            // The fan takes the skill's inner distance as its radius and the outer one as its
            // acceptance radius. Every mode other than 3 goes this way.
            var found = mode == (uint)LockTypeEnum.LOCK_TYPE_COMPLICATE
                ? LockTypeComplicateCircle.Instance.FilterActorList(owner, pushed, targetType, m_candidates, pos, forward, inner, outer, angle)
                : FanSearch(pushed, mode, targetType, m_candidates, pos, forward, inner, outer, FanHeight, angle);
            m_candidates.Clear();
            // Does nothing when no target was found, so the hero then keeps his direction.
            CorrectDirBeforeDoSkill(sInfo, found);
            return found;
        }

        /// <summary>The fan around the position: the leader when it lies in the fan or within the acceptance radius.</summary>
        public IActor? FanSearch(bool bHadJostick, uint lockType, uint uTargetType, IReadOnlyList<IActor> list, Vector3 position, Vector3 forward,
            float fRadius, float fAcceptRadius, float fHeight, float fAngle)
        {
            // fRadius becomes m_fRadiusOut. The zero distance puts the fan's centre on the
            // position itself, and the zero inner radius leaves no blind spot.
            Reset(position, forward, 0f, 0f, fRadius, fAcceptRadius, fHeight, fAngle, 0f);
            // The dictionary and the index must be reset together: rewinding alone would hand out
            // records that old entries still point to, and CalcDirectData would return stale
            // entries as known.
            m_dict.Clear();
            m_nCurState = -1;
            var leader = SelectSort(uTargetType, list);
            if (leader == null || !m_dict.TryGetValue(leader, out var rec)) return null;
            // With the stick pushed, only lock type 1 may override the player's direction; the
            // other types that come here give no target, and the hero is not turned.
            if (lockType != (uint)LockTypeEnum.LOCK_JOSTICK_2_TARGET && bHadJostick) return null;
            // rec.dist is squared, hence the squared radius. With radius 5 and acceptance radius
            // 8, an enemy 7 units behind the hero passes (49 < 64), while one at 9 units passes
            // only if it lies in the fan, which reaches that far only for a body radius of 4 or
            // more.
            return rec.isInFan || rec.dist < fAcceptRadius * fAcceptRadius ? leader : null;
        }

        public IActor? SelectSort(uint uTargetType, IReadOnlyList<IActor> list)
        {
            var hero = m_actorOwner;
            // A list holding only the hero is as good as empty.
            if (hero == null || list.Count == 0 || (list.Count == 1 && ReferenceEquals(list[0], hero))) return null;
            bool petLock = AIBeastSystem.GetCurrLevelIsPetLock();
            IActor? leader = null;
            DirectData? best = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // Beasts drop out only on levels with the pet lock; the remaining checks for
                // death, self and monster kind are in CalcDirectData.
                if (!CampRelation.Instance.IsTarget(uTargetType, hero, c) || AICommon.CommonFilter(c) || (c.m_IsBeast && petLock)) continue;
                var rec = CalcDirectData(c);
                if (rec == null) continue;
                // Only a strictly better record replaces the leader, so list order settles ties.
                if (best == null || best.CompareTo(rec) == 1)
                {
                    leader = c;
                    best = rec;
                }
            }
            return leader;
        }

        /// <summary>
        /// Returns null for an actor that may not be locked, otherwise its record, measured once
        /// per query. It relies on the fan set by Reset, so changing the fan without clearing
        /// m_dict would leave old measurements in use.
        /// </summary>
        public DirectData? CalcDirectData(IActor? actor)
        {
            if (actor == null || actor.GetObject() == null || actor.IsDied || ReferenceEquals(actor, m_actorOwner) || actor.m_IsIgnore) return null;
            if (IsUnlockableMonster(actor)) return null;
            if (m_dict.TryGetValue(actor, out var known)) return known;
            var p = actor.GetPosition();
            bool inFan = Pt2InSector(p.X, p.Z, actor.GetActorData()?.Radius ?? 0f, out float sqr, out float angle);
            // Pooled records keep their old contents, so all five fields have to be assigned here;
            // a new field needs the same.
            var rec = GetNewDirectData();
            rec.isInFan = inFan;
            rec.dist = sqr;
            rec.angle = angle;
            rec.isEnemy = m_actorOwner!.IsEnemy(actor);
            // Unlike the fan test, this leaves out the target's body. At 5.3 units with body
            // radius 0.5 and m_fRadiusOut 5, an actor can be in the fan (28.09 against 30.25)
            // without being inner (28.09 against 25).
            rec.isInner = sqr < m_fRadiusOut * m_fRadiusOut;
            m_dict[actor] = rec;
            return rec;
        }

        static bool IsUnlockableMonster(IActor actor)
        {
            // Actors that are not monsters, and monsters without configured data, are never
            // excluded by kind.
            if (actor is not NS_Monster.IMonster || actor.GetActorData() is not ConfiguredActorData data) return false;
            foreach (int t in s_unlockable)
                if (data.IsMonsterType(t)) return true;
            return false;
        }

        public DirectData GetNewDirectData()
        {
            m_nCurState++;
            // The index grows by one per call, so adding a single record is enough to make it
            // valid.
            if (m_nCurState >= m_data.Count) m_data.Add(new DirectData());
            return m_data[m_nCurState];
        }

        public void Debug()
        {
            foreach (var (actor, rec) in m_dict) rec.Debug(actor);
        }

        /// <summary>Turns the hero at once to the target (not for a parallel skill during a move skill).</summary>
        public void CorrectDirBeforeDoSkill(SkillInfo? skillInfo, IActor? targetActor)
        {
            var hero = m_actorOwner;
            if (targetActor == null || hero == null) return;
            // A parallel skill must not swing the hero round while a move skill is steering him.
            if (skillInfo != null && skillInfo.IsParallelSkill() && hero.skillCtrl != null && hero.skillCtrl.IsCurMoveSkill()) return;
            var t = targetActor.GetPosition();
            var h = hero.GetPosition();
            // The height difference is dropped, so the turn stays level even when the target
            // stands higher or lower.
            GetMoveCtrl().ForceDir(new Vector3(t.X - h.X, 0f, t.Z - h.Z), targetActor);
        }

        // ---- geometry ----

        public void Reset(Vector3 position, Vector3 forward, float fDistance, float fRadiusIn, float fRadiusOut, float fRadiusOut2, float fHeight,
            float fAngle, float fVerticalOffset)
        {
            m_fDistance = fDistance;
            m_fRadiusIn = fRadiusIn;
            m_fRadiusOut = fRadiusOut;
            m_fRadiusOut2 = fRadiusOut2;
            m_fHeight = fHeight;
            m_fAngle = fAngle;
            m_fVerticalOffset = fVerticalOffset;
            // Must come last, because the centre is computed from m_fDistance.
            ResetPosDir(position, forward);
        }

        public void ResetPosDir(Vector3 position, Vector3 forward)
        {
            m_vForward = new Vector2(forward.X, forward.Z);
            var flat = new Vector3(forward.X, 0f, forward.Z);
            // The centre lies m_fDistance ahead on the ground: position (1, 0, 1), forward (0, 3,
            // 2) and distance 4 give (1, 0, 5). A purely vertical forward has no ground direction,
            // and normalizing it would give NaN, so the position is used.
            m_vCenter = flat == Vector3.Zero ? position : position + Vector3.Normalize(flat) * m_fDistance;
        }

        public bool Pt2InSector(float x, float z, float fActorRadius, out float sqrMag, out float angle)
        {
            // sqrMag is filled in on every path, but angle stays 0 when the distance test fails,
            // so a zero angle alone does not mean straight ahead.
            angle = 0f;
            float dx = x - m_vCenter.X, dz = z - m_vCenter.Z;
            sqrMag = dx * dx + dz * dz;
            // The target's body extends the reach, so touching the edge is enough; both distance
            // limits count as inside.
            float outer = m_fRadiusOut + fActorRadius;
            if (sqrMag < m_fRadiusIn * m_fRadiusIn || sqrMag > outer * outer) return false;
            float root = MathF.Sqrt(m_vForward.LengthSquared() * sqrMag);
            // A target on the centre, or a zero forward, has no usable direction; its angle stays
            // 0 and it counts as straight ahead.
            if (root >= 1e-15f)
            {
                // Rounding can push the quotient slightly past 1, where Acos returns NaN and the
                // comparison below would fail.
                float cos = Math.Clamp((m_vForward.X * dx + m_vForward.Y * dz) / root, -1f, 1f);
                angle = MathF.Acos(cos) * Rad2Deg;
            }
            // m_fAngle is the whole opening, so 90 admits 45 degrees to either side.
            return angle <= m_fAngle * 0.5f;
        }

        public bool Pt3InFan(Vector3 point, float fActorRadius, float fActorHeight)
        {
            // The height band is widened by the actor's height at both ends. Centre height 2,
            // offset 1, m_fHeight 10 and actor height 2 accept Y from 1 to 15.
            float bottom = m_vCenter.Y + m_fVerticalOffset;
            if (point.Y < bottom - fActorHeight || point.Y > bottom + m_fHeight + fActorHeight) return false;
            return Pt2InSector(point.X, point.Z, fActorRadius, out _, out _);
        }

        /// <summary>
        /// dist receives the squared distance, as Pt2InSector gives it.
        /// </summary>
        public bool Pt3InFanOutAngle(Vector3 point, float fActorRadius, float fActorHeight, out float dist, out float angle)
            => Pt2InSector(point.X, point.Z, fActorRadius, out dist, out angle);
    }

    /// <summary>
    /// The area-ranked search of lock type 3: each candidate within the outer distance falls in one of four areas (in or
    /// out of the inner distance, in or out of the angle); the best area wins, then the smaller angle, then the nearer.
    /// </summary>
    public class LockTypeComplicateCircle : CFanBody.filterFun
    {
        /// <summary>
        /// The numbers are the ranking, lower being better, so renumbering changes who is chosen.
        /// Being within the angle outweighs being near: area 2 beats area 3.
        /// </summary>
        public enum AreaType
        {
            AT_NONE = 0,
            AT_IN_DIS_AND_IN_ANGLE = 1,
            AT_OUT_DIS_AND_IN_ANGLE = 2,
            AT_IN_DIS_AND_OUT_ANGLE = 3,
            AT_OUT_DIS_AND_OUT_ANGLE = 4,
            AT_WORST = 5,
        }

        static LockTypeComplicateCircle? s_instance;

        /// <summary>
        /// Created on first use and shared by all callers, along with its buffers.
        /// </summary>
        public static LockTypeComplicateCircle Instance => s_instance ??= new LockTypeComplicateCircle();

        readonly List<IActor> m_tmpActorList = new();
        /// <summary>
        /// The three maps are keyed by actor ID and filled together with m_tmpActorList, which
        /// keeps the candidates' order.
        /// </summary>
        readonly Dictionary<ulong, int> m_areaData = new();
        readonly Dictionary<ulong, float> m_disData = new();
        readonly Dictionary<ulong, float> m_angleData = new();

        public IActor? FilterActorList(IActor selfActor, bool bHadJostick, uint uTargetType, IReadOnlyList<IActor> list, Vector3 originPos,
            Vector3 vForward, float innerDis, float outDis, float fAngle)
        {
            GenSortData(selfActor, bHadJostick, uTargetType, list, originPos, vForward, innerDis, outDis, fAngle);
            IActor? leader = null;
            for (int i = 0; i < m_tmpActorList.Count; i++)
            {
                var next = m_tmpActorList[i];
                // One pass suffices because only the best is wanted; on an even result the earlier
                // candidate stays.
                if (leader == null || compareByData(leader.GetID(), next.GetID()) == 1) leader = next;
            }
            return leader;
        }

        public void GenSortData(IActor selfActor, bool bHadJostick, uint uTargetType, IReadOnlyList<IActor> list, Vector3 originPos,
            Vector3 vForward, float innerDis, float outDis, float fAngle)
        {
            m_tmpActorList.Clear();
            m_areaData.Clear();
            m_disData.Clear();
            m_angleData.Clear();
            bool petLock = AIBeastSystem.GetCurrLevelIsPetLock();
            ulong self = selfActor.GetID();
            for (int i = 0; i < list.Count; i++)
            {
                var actor = list[i];
                if (AICommon.CommonFilter(actor) || actor.GetID() == self || !CampRelation.Instance.IsTarget(uTargetType, selfActor, actor)) continue;
                var pos = actor.GetPosition();
                float sqr = UtilTool.GetSqrDistNoYAxis(originPos, pos);
                // The outer limit itself still counts as in range, while the inner test below is
                // strict.
                if (sqr > outDis * outDis || (actor.m_IsBeast && petLock)) continue;
                float angle = Vec3.Angle(vForward, pos - originPos);
                bool inner = sqr < innerDis * innerDis;
                AreaType area;
                // The angle is compared with fAngle unhalved, unlike in Pt2InSector. With the
                // stick pushed, candidates outside the angle are dropped altogether, so areas 3
                // and 4 occur only without a push.
                if (angle < fAngle) area = inner ? AreaType.AT_IN_DIS_AND_IN_ANGLE : AreaType.AT_OUT_DIS_AND_IN_ANGLE;
                else if (bHadJostick) continue;
                else area = inner ? AreaType.AT_IN_DIS_AND_OUT_ANGLE : AreaType.AT_OUT_DIS_AND_OUT_ANGLE;
                ulong id = actor.GetID();
                m_angleData[id] = angle;
                m_disData[id] = sqr;
                m_areaData[id] = (int)area;
                m_tmpActorList.Add(actor);
            }
        }

        /// <summary>1 when the right actor ranks better, -1 when worse, 0 when even; a missing entry ranks worst.</summary>
        public int compareByData(ulong lId, ulong rId)
        {
            // The fallback 5 lies behind every real area, so an ID that was filtered out loses to
            // any listed one.
            int la = m_areaData.TryGetValue(lId, out int a) ? a : (int)AreaType.AT_WORST;
            int ra = m_areaData.TryGetValue(rId, out int b) ? b : (int)AreaType.AT_WORST;
            // Area settles it before angle: a left actor in area 2 at 5 degrees loses to a right
            // one in area 1 at 50 degrees, giving 1.
            if (la != ra) return ra < la ? 1 : -1;
            float lAngle = m_angleData.TryGetValue(lId, out float x) ? x : float.MaxValue;
            float rAngle = m_angleData.TryGetValue(rId, out float y) ? y : float.MaxValue;
            if (lAngle != rAngle) return rAngle < lAngle ? 1 : -1;
            float lDist = m_disData.TryGetValue(lId, out float u) ? u : float.MaxValue;
            float rDist = m_disData.TryGetValue(rId, out float v) ? v : float.MaxValue;
            // Squared distances keep the same order as plain ones, so no root is needed.
            if (lDist != rDist) return rDist < lDist ? 1 : -1;
            return 0;
        }
    }

    /// <summary>A free-standing two-dimensional fan test: centre, forward, radius and whole opening angle.</summary>
    public class CFan
    {
        public Vector2 m_vCenter, m_vForward;
        public float m_fRadius, m_fAngle;

        public CFan(float centerX, float centerY, float forwardX, float forwardY, float radius, float angle)
        {
            m_vCenter = new Vector2(centerX, centerY);
            m_vForward = new Vector2(forwardX, forwardY);
            m_fRadius = radius;
            m_fAngle = angle;
        }

        public bool IsPointInFan(Vector2 point)
        {
            var d = point - m_vCenter;
            // A point exactly on the rim stays in: offset (3, 4) with radius 5 compares 25 with
            // 25.
            if (d.LengthSquared() > m_fRadius * m_fRadius) return false;
            float root = MathF.Sqrt(d.LengthSquared() * m_vForward.LengthSquared());
            // A point on the centre, or a zero forward, gets angle 0 instead of a division by
            // zero; the clamp keeps Acos within its domain.
            float angle = root < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(d, m_vForward) / root, -1f, 1f)) * 57.29578f;
            return angle <= m_fAngle;
        }
    }
}
