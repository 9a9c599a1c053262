/*
 * Defines skill atoms that launch missiles and evaluate their hit on arrival, in a single, a
 * multiple and a splitting form. A launch picks a target, refills the atom's launch record, sets
 * the start point and hands the record to the missile manager with a static arrival handler. That
 * handler finds the atom again by skill and order, centres the scope on the missile through a
 * shared static position, and reports the hits. The multiple form feeds launches from a timed
 * queue; the splitting form launches again from each arrival. Settings have an XML form and a
 * binary form, the latter read strictly in write order.
 */
using System.Globalization;
using System.Xml;
using dataconfig;
using Engine;
using Framework;
using NS_Actor;
using NS_Battle;
using NS_DataCenter;

namespace NS_SkillSys
{
    /// <summary>
    /// A circle scope that fires one missile at its start instead of hitting at once; the scope's hit is evaluated at
    /// the missile's arrival, centred on it, and reported like any scope's. The arrival handlers find their atom again
    /// through the owner's skill, so a missile outlives the atom that fired it.
    /// </summary>
    public class SkillMissileProperty : SkillScopeCircleProperty
    {
        /// <summary>
        /// RandomTarget chooses among at most this many actors in range, the first ones in level
        /// order.
        /// </summary>
        public const int RandomKept = 10;

        /// <summary>
        /// Values 11 to 13 replace the pre-selected target by a search: 11 picks at random around
        /// the owner, 12 at random around the stored target position, 13 the lowest Hp around the
        /// owner.
        /// </summary>
        public int m_targetType;
        public int m_flyingType;
        /// <summary>
        /// Bounds for the random initDir of each launch: down and up limit its X part, which is
        /// negated, and left and right its Y part.
        /// </summary>
        public float m_leftDir, m_rightDir, m_downDir, m_upDir, m_turnTime;
        public float m_flyingTime;
        public float m_initSpeed = 1f;
        /// <summary>
        /// 0 starts the missile at the owner; any other value starts it at the target, or m_maxDis
        /// ahead of the owner when there is no target.
        /// </summary>
        public int m_startOffsetType;
        public Vector3 m_startOffset;
        /// <summary>
        /// Half widths of a random box around the start point: 2 on an axis shifts the start by -2
        /// to 2 there.
        /// </summary>
        public Vector3 m_startRange;
        public int m_endOffsetType;
        public Vector3 m_endOffset;
        public Vector3 m_endRange;
        /// <summary>
        /// On the owner a bone is used only for values above eRoot; otherwise the missile starts
        /// from the owner's position.
        /// </summary>
        public int m_startHangPoint = (int)EnumBone.eRoot;
        public int m_endHangPoint = (int)EnumBone.eRoot;
        public float m_maxDis;
        public int m_effectID;
        public int m_endEffectID;
        public int m_endEffectDir;
        /// <summary>
        /// Horizontal reach of the target search, counted from the edge of the owner's radius;
        /// RandomTarget needs it only in modes 11 to 13.
        /// </summary>
        public float m_range;
        public int m_shockTarget;
        public int m_shockType;
        public string m_shockName = "";
        /// <summary>
        /// Zero or less means that arrivals do not shake the screen.
        /// </summary>
        public float m_shockLastTime;

        /// <summary>
        /// Each launch refills this one record, so whatever a launch adds to it has to be written
        /// between InitMissileDataStruct and CreateMissile.
        /// </summary>
        public readonly MissileBaseDataStruct m_missileDataStruct = new();
        readonly ShockScreenProperty m_shockScreenPro = new();
        /// <summary>
        /// Scratch list of RandomTarget, empty again when that method returns.
        /// </summary>
        public readonly List<IActor> randomTagetList = new(RandomKept);
        public readonly List<IActor> actorList = new(60);
        public Vector3 tmpV3;

        /// <summary>The centre the scope evaluation of an arrival uses (set just before it).</summary>
        public static Vector3 s_missilePos;

        /// <summary>
        /// One delegate serves every launch of this form, and OnMissileArrive detaches it again.
        /// </summary>
        static readonly Action<Missile> s_onMissileArrive = OnMissileArrive;

        public static bool IsTracking(int targetType) => targetType is 11 or 12 or 13;

        public override void InitSrvAreaType() => m_srvType = 4;
        /// <summary>
        /// The distance is ignored, so the atom launches its missile even when nobody is near.
        /// </summary>
        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool Update_impl(float fEclipseTime) => true;
        /// <summary>
        /// The value is static and shared by the atoms of this class and its subclasses, so it has
        /// to be set right before each evaluation.
        /// </summary>
        public override Vector3 GetCenterPos() => s_missilePos;

        // ---- launch ----

        public override void Init()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            SetUpShake(owner);
            FollowMaster(owner);
            // Chosen first, because both the record's target ID and the start point depend on it.
            var target = GetTargetActor(owner);
            // Resets the whole record, so it has to run before InitMissilePos writes the start
            // point into it.
            InitMissileDataStruct(owner, target, 0);
            InitMissilePos(owner, target);
            CreateMissile(owner, s_onMissileArrive);
        }

        /// <summary>The shake of each arrival that hits, on the atom's own shake object (no skill file behind it).</summary>
        protected void SetUpShake(IActor owner) => m_shockScreenPro.SpecialInit(owner, m_shockTarget, m_shockType, m_shockName);

        /// <summary>The owner's pre-selected target of this skill, or in modes 11 to 13 a random one nearby.</summary>
        public IActor? GetTargetActor(IActor owner)
        {
            // An ID of 0 stands for no target, which is also the result when the owner has no
            // target control.
            ulong id = owner.targetCtrl?.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, OwnerSkillID) ?? 0;
            // The search result replaces the pre-selected ID even when it is 0, so these modes do
            // not fall back to the pre-selected target.
            if (IsTracking(m_targetType)) id = RandomTarget(owner);
            return id == 0 ? null : LevelActorMgr.Instance.GetActor(id);
        }

        /// <summary>Camp-valid live actors the scope does not exclude, in level order.</summary>
        protected void CollectCampTargets(IActor owner, List<IActor> into, IActor? except)
        {
            // Cleared before the check below, so an invalid skill row gives an empty list and not
            // the previous result.
            into.Clear();
            if (SkillCfg.Invalid()) return;
            // A camp type set on the atom overrides the target type of the skill's row.
            uint code = m_campType != 0 ? (uint)m_campType : SkillCfg.uTargetType;
            var actors = LevelActorMgr.Instance.GetActorList();
            for (int i = 0; i < actors.Count; i++)
            {
                var a = actors[i];
                if (a.IsDied || ReferenceEquals(a, except) || IsFilter(a, owner)) continue;
                if (CampRelation.Instance.IsTarget(code, owner, a)) into.Add(a);
            }
        }

        /// <summary>
        /// Collects camp targets, keeps those in range up to the cap, then picks one by mode.
        /// Returns the actor's ID, or 0 when nobody qualifies.
        /// </summary>
        public ulong RandomTarget(IActor owner)
        {
            m_centerPos = owner.GetPosition();
            randomTagetList.Clear();
            CollectCampTargets(owner, actorList, null);
            var origin = owner.GetPosition();
            // Mode 12 measures from the stored target position. Without a target control the
            // origin becomes NaN; comparisons with NaN are false, so CheckDist accepts nobody and
            // the result is 0.
            if (m_targetType == 12)
            {
                uint pre = (uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET;
                var tc = owner.targetCtrl;
                if (tc != null)
                {
                    // Refreshes the stored position from the current pre-selected target before it
                    // is read back on the next line.
                    tc.SetTargetPos(pre, tc.GetTargetID(pre, OwnerSkillID), OwnerSkillID);
                    origin = tc.GetTargetPos(pre, OwnerSkillID);
                }
                else origin = new Vector3(float.NaN);
            }
            // The count test lets the tenth actor in and refuses the eleventh.
            foreach (var a in actorList)
                if (CheckDist(owner, origin, a) && randomTagetList.Count <= RandomKept - 1) randomTagetList.Add(a);
            // Emptied at once so that the scratch list keeps no references to actors between
            // launches.
            actorList.Clear();
            if (randomTagetList.Count == 0) return 0;
            IActor pick;
            if (m_targetType == 13)
            {
                // The strict comparison keeps the earlier of two equal actors: with Hp 50, 30, 30
                // the second is picked.
                pick = randomTagetList[0];
                for (int i = 1; i < randomTagetList.Count; i++)
                    if (Hp(randomTagetList[i]) < Hp(pick)) pick = randomTagetList[i];
            }
            else pick = randomTagetList[Rng.Range(0, randomTagetList.Count)];
            randomTagetList.Clear();
            return pick.GetID();
        }

        /// <summary>
        /// An actor without data counts as 0, so mode 13 prefers it to one with Hp left.
        /// </summary>
        static long Hp(IActor a) => a.GetActorData()?.Hp ?? 0;

        /// <summary>
        /// The far edge of the actor has to lie within reach. With m_range 5, owner radius 1 and
        /// actor radius 0.5, the distance must be below 5.5.
        /// </summary>
        bool CheckDist(IActor owner, Vector3 origin, IActor a)
        {
            float d = HorizontalDistance(origin, a.GetPosition());
            float r = RadiusOf(a), R = RadiusOf(owner);
            // With no range set, an actor still counts when either body covers the other's centre.
            if (m_range == 0f && (d < R || d < r)) return true;
            return d + r < m_range + R;
        }

        /// <summary>
        /// Draws each axis on its own; half widths of (1, 0, 2) shift X by up to 1 and Z by up to 2
        /// and leave Y alone.
        /// </summary>
        static Vector3 Jitter(Vector3 halfWidths)
            => new(Rng.Range(-halfWidths.X, halfWidths.X), Rng.Range(-halfWidths.Y, halfWidths.Y), Rng.Range(-halfWidths.Z, halfWidths.Z));

        /// <summary>Refills the atom's one launch record for a missile at <paramref name="target"/> of a generation.</summary>
        public void InitMissileDataStruct(IActor owner, IActor? target, int generation)
        {
            var r = m_missileDataStruct;
            // The start point, slowDown and hurtRate are not filled in below, so callers that need
            // them must set them after this method.
            r.Reset();
            r.targetType = m_targetType;
            r.flyingType = m_flyingType;
            r.turnTime = m_turnTime;
            r.durationTime = m_flyingTime;
            r.initSpeed = m_initSpeed;
            r.maxDis = m_maxDis;
            r.endEffectID = m_endEffectID;
            r.endEffectDir = m_endEffectDir;
            r.endOffsetType = m_endOffsetType;
            r.endHangPoint = (EnumBone)m_endHangPoint;
            // The order and the skill row are what FindAtom later uses to get from the missile
            // back to its atom.
            r.orderID = m_nOrder;
            r.skillCfg = SkillCfg;
            r.skillInfo = OwnerSkillInfo;
            r.generation = generation;
            // With down 10 and up 30, X falls between -30 and -10; with left -5 and right 5, Y
            // falls between -5 and 5.
            r.initDir = new Vector3(-Rng.Range(m_downDir, m_upDir), Rng.Range(m_leftDir, m_rightDir), 0f);
            // The random part is drawn once per launch, so missiles of the same atom can end at
            // different points.
            r.endOffset = m_endOffset + Jitter(m_endRange);
            r.isPause = owner.actorEffectCtrl?.IsPause ?? false;
            r.targetID = target?.GetID() ?? 0;
            var row = ResBinData.Instance.GetEffectCfgByCondition(unchecked((uint)m_effectID), owner, true);
            // The row holds milliseconds: 1500 becomes 1.5 seconds. Without a valid row the time
            // is 0.
            r.effectTime = row.Invalid() ? 0f : row.lastTime * 0.001f;
            r.needSendSrv = OwnerSkillInfo?.IsNeedSelectTarget ?? false;
            // The caster may turn during the flight, so the direction at launch is kept for
            // arrival effects that face along it.
            r.initCasterDir = owner.GetDir();
        }

        /// <summary>
        /// Turns an offset in the actor's own axes into a world-space one by subtracting the
        /// position after the transform. For an unscaled actor facing along X, (0, 0, 2) becomes
        /// (2, 0, 0). Without a transform the offset is used unturned.
        /// </summary>
        static Vector3 LocalOffset(IActor actor, Vector3 offset)
        {
            var t = actor.m_transform;
            return t != null ? t.TransformPoint(offset) - actor.GetPosition() : offset;
        }

        /// <summary>
        /// Falls back to the actor's position when it has no avatar data or lacks that bone.
        /// </summary>
        static Vector3 BonePos(IActor actor, int bone)
            => actor.AvatarDataCtrl?.GetTransformByEnum((EnumBone)bone) is { } b ? b.position : actor.GetPosition();

        /// <summary>The start point: at the owner (or its bone), at the target, or ahead of the owner without one.</summary>
        public void InitMissilePos(IActor owner, IActor? target)
        {
            Vector3 basePos;
            if (m_startOffsetType == 0) basePos = m_startHangPoint > (int)EnumBone.eRoot ? BonePos(owner, m_startHangPoint) : owner.GetPosition();
            else if (target != null) basePos = BonePos(target, m_startHangPoint);
            else
            {
                // Without a target the missile starts m_maxDis along the owner's facing, moved to
                // the nav mesh point when the check below finds one.
                basePos = owner.GetPosition() + owner.GetDir() * m_maxDis;
                if (Utility_GameObject.IsAboveNavMesh(basePos, out var onMesh)) basePos = onMesh;
            }
            // The offset turns with the owner even when the base point is the target's.
            m_missileDataStruct.initPos = basePos + LocalOffset(owner, m_startOffset) + Jitter(m_startRange);
            m_missileDataStruct.initCasterDir = owner.GetDir();
        }

        /// <summary>
        /// The record must be complete by now. The effect row is looked up for this owner, so the
        /// same effect ID can lead to different assets for different owners.
        /// </summary>
        protected Missile? CreateMissile(IActor owner, Action<Missile> onArrive)
        {
            var row = ResBinData.Instance.GetEffectCfgByCondition(unchecked((uint)m_effectID), owner, true);
            string path = EffectUtils.GetEffectName(row, owner, null, false);
            return MissileMgr.Instance.CreateMissile(path, m_missileDataStruct, owner, onArrive);
        }

        // ---- arrival ----

        public static void OnMissileArrive(Missile missile)
        {
            // Detached before any early return, so a second arrival event from the same missile
            // object does not evaluate the hit again.
            missile.onArrive -= s_onMissileArrive;
            var owner = LevelActorMgr.Instance.GetActor(missile.GetOwnerID());
            // With the owner gone from the level there is neither an arrival effect nor a hit.
            if (owner == null) return;
            // Played before the atom is looked up, so the effect shows even when FindAtom finds
            // nothing to evaluate.
            AddEffect(missile, owner);
            FindAtom<SkillMissileProperty>(missile, owner)?.SetMissilePropertyTarget(missile, owner);
        }

        /// <summary>The missile's atom in the owner's live skill, when its hit is to be evaluated here.</summary>
        protected static T? FindAtom<T>(Missile missile, IActor owner) where T : SkillMissileProperty
        {
            // Only positive orders lead back to an atom; for others the missile has just its
            // arrival effect.
            if (missile.GetOrderID() <= 0) return null;
            // With Send2Srv on, only missiles marked for sending are evaluated here; with it off,
            // the mark is not looked at.
            if (SkillSys.Send2Srv && !missile.NeedSendSrv()) return null;
            var cfg = missile.GetSkillCfg();
            if (cfg.Invalid()) return null;
            // Going through the owner's known skills means that a skill the owner no longer has
            // gives null and no hit, instead of a stale atom.
            var info = owner.skillCtrl?.GetKnownSkill(cfg.nSkillID);
            // The cast gives null when the atom at that order is of another kind, so each handler
            // only gets atoms it can work with.
            return info?.GetPropertyByOrder(missile.GetOrderID()) as T;
        }

        /// <summary>Plays the arrival effect at the missile, facing per the end-effect rule.</summary>
        public static void AddEffect(Missile missile, IActor owner)
        {
            // An ID of 0 means that the missile has no arrival effect.
            int id = missile.GetEndEffectID();
            if (id == 0) return;
            var row = ResBinData.Instance.GetEffectCfgByCondition(unchecked((uint)id), owner, true);
            if (row.Invalid()) return;
            string name = EffectUtils.GetEffectName(row, owner, null, false);
            if (string.IsNullOrEmpty(name)) return;
            // 2 faces along the flight, 1 along the caster's facing at launch, and any other value
            // along the world Z axis.
            var dir = missile.GetEndEffectDir() switch
            {
                2 => missile.CurrentDir,
                1 => missile.m_baseData.initCasterDir,
                _ => Vector3.UnitZ,
            };
            // Duration and delay are turned from milliseconds into seconds, so 2000 is passed as
            // 2.
            owner.actorEffectCtrl?.AddEffect2Pos(unchecked((uint)id), row.lastTime * 0.001f, row.delayTime * 0.001f, name, dir, missile.CurrentPos, false, null, null);
        }

        /// <summary>The scope's hit around the arrived missile, reported with the missile's generation and rate.</summary>
        public void SetMissilePropertyTarget(Missile missile, IActor owner)
        {
            // A count of 0 would make the trim below remove every target; the default replaces it
            // and stays on the atom.
            if (m_nTargetCount == 0) m_nTargetCount = DefaultTargetCount;
            // The missile can arrive after the atom has lost its owner or skill row, so both are
            // restored from the missile before the scope methods run.
            ActorOwner ??= owner;
            if (SkillCfg.Invalid()) SkillCfg = missile.GetSkillCfg();
            // Has to be set before the candidate search, because GetCenterPos returns it as the
            // centre of the scope.
            s_missilePos = missile.CurrentPos;
            var l = Lists;
            var ctrl = owner.skillCtrl;
            // 0 for a missile launched by Init; a split missile carries a higher number.
            int g = missile.GetGeneration();
            try
            {
                // The three steps build on each other: candidates first, then those inside the
                // scope, then the choice by filter type, count and buffs.
                CheckCandidateActorLst();
                CheckTargetLst();
                FilterTartgetLst(m_nFilterType, m_nTargetCount, m_nBuffIDSet);
                // Enforces the count whatever the filter returned: with 5 targets and a count of
                // 3, the two from index 3 on are dropped.
                if (l.lstTarget.Count > m_nTargetCount) l.lstTarget.RemoveRange(m_nTargetCount, l.lstTarget.Count - m_nTargetCount);
                if (m_nChainID != 0 && owner.m_IsHero) CreateChain();
                PlayHitModelEffect();
                l.lstNpc.Clear();
                // A summoning atom spawns at its positions and hits nobody; emptying the targets
                // also keeps the arrival silent and the reported target IDs empty.
                if (GetSummonMonsterIDList().Count > 0)
                {
                    ResetSummonMonsterPos();
                    l.lstTarget.Clear();
                    foreach (var pos in l.lstSummonMonsterPos) SummonMonster(pos);
                }
                if (l.lstTarget.Count > 0) PlayArrivalSound(owner);
                // Shakes on each arrival while a duration is set, whether or not anyone was hit.
                if (m_shockLastTime > 0f)
                {
                    // an atom reused since its launch shakes for its new owner
                    if (!ReferenceEquals(m_shockScreenPro.ActorOwner, owner)) SetUpShake(owner);
                    m_shockScreenPro.SpecialShake(m_shockLastTime);
                }
                if (ctrl != null)
                {
                    // Published on the controller before the report goes out, so that code reached
                    // from SendNodeMsg2Srv can read the generation and rate of this arrival.
                    ctrl.CurSplitMissileGeneration = g;
                    // An unsplit missile leaves the rate alone, which the reset below keeps at 1.
                    if (g > 0) ctrl.m_curSplitMissileHurtRate = missile.m_baseData.hurtRate;
                }
                // every arrival is reported, an empty one too; an arrival does not pause the hero's animation
                l.lstTargetID.Clear();
                foreach (var t in l.lstTarget) l.lstTargetID.Add(t.GetID());
                (GameKernel.Get<ISkillSys>() ?? SkillSys.Instance)?.SendNodeMsg2Srv(owner, OwnerSkillID, m_nOrder, l.lstTargetID, l.lstNpc, l.lstSummonMonsterPos);
            }
            finally
            {
                // Runs after an exception too; otherwise the generation and rate of this arrival
                // would stay in force for later hits of the same owner.
                if (ctrl != null)
                {
                    ctrl.CurSplitMissileGeneration = 0;
                    ctrl.m_curSplitMissileHurtRate = 1f;
                }
                // Ends the use of the shared lists taken above, whichever way the block is left.
                GiveLists();
            }
        }

        // the hit sound of an arrival: the previous arrival's stops first
        void PlayArrivalSound(IActor owner)
        {
            if (string.IsNullOrEmpty(mHitAudioName)) return;
            // A handle of 0 means that no earlier sound was started, so there is nothing to stop.
            if (m_audioHandle != 0) AudioSys.Instance.Stop(m_audioHandle, false, IsHeroCast());
            m_audioHandle = AudioSys.Instance.PlaySkillSound(mHitAudioName, owner.gameObject, false, EAudioPlayType.StopTime, IsHeroCast());
            AudioSysNew.Instance?.PlaySkillSound(mHitAudioName, owner);
        }

        // ---- file forms ----

        protected override void ResetLoaded()
        {
            // Puts the loaded settings back to the values of their field initialisers, so a reused
            // atom carries nothing over. A new setting needs a line here, in CopyData and in each
            // load and save form.
            base.ResetLoaded();
            m_targetType = m_flyingType = m_startOffsetType = m_endOffsetType = 0;
            m_leftDir = m_rightDir = m_downDir = m_upDir = m_turnTime = m_flyingTime = m_maxDis = m_range = m_shockLastTime = 0f;
            m_initSpeed = 1f;
            m_startOffset = m_startRange = m_endOffset = m_endRange = Vector3.Zero;
            m_startHangPoint = m_endHangPoint = (int)EnumBone.eRoot;
            m_effectID = m_endEffectID = m_endEffectDir = m_shockTarget = m_shockType = 0;
            m_shockName = "";
        }

        /// <summary>
        /// Copies from this atom into the argument, not the other way round. An argument of another
        /// kind gets only the base settings, and launch state such as the record and the lists is
        /// left out.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not SkillMissileProperty d) return;
            d.m_targetType = m_targetType;
            d.m_flyingType = m_flyingType;
            d.m_leftDir = m_leftDir;
            d.m_rightDir = m_rightDir;
            d.m_downDir = m_downDir;
            d.m_upDir = m_upDir;
            d.m_turnTime = m_turnTime;
            d.m_flyingTime = m_flyingTime;
            d.m_initSpeed = m_initSpeed;
            d.m_startOffsetType = m_startOffsetType;
            d.m_startOffset = m_startOffset;
            d.m_startRange = m_startRange;
            d.m_endOffsetType = m_endOffsetType;
            d.m_endOffset = m_endOffset;
            d.m_endRange = m_endRange;
            d.m_startHangPoint = m_startHangPoint;
            d.m_endHangPoint = m_endHangPoint;
            d.m_maxDis = m_maxDis;
            d.m_effectID = m_effectID;
            d.m_endEffectID = m_endEffectID;
            d.m_endEffectDir = m_endEffectDir;
            d.m_range = m_range;
            d.m_shockTarget = m_shockTarget;
            d.m_shockType = m_shockType;
            d.m_shockName = m_shockName;
            d.m_shockLastTime = m_shockLastTime;
        }

        /// <summary>
        /// Empty items are dropped and the rest move up: "1, 2,,3" gives "1", "2", "3". Null gives
        /// an empty array.
        /// </summary>
        static string[] Items(string? text) => (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        /// <summary>
        /// The invariant culture keeps the point as decimal sign on every system, matching the way
        /// Join and VectorText write.
        /// </summary>
        static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

        /// <summary>
        /// Only logs; the callers put the zeros in place themselves.
        /// </summary>
        void Malformed(string attribute, string? text)
            => ReleaseLogger.LogError("Skill", 2, "Admin", "Missile atom {0}: \"{1}\" is not a valid {2}; zeros are used", m_nOrder, text ?? "", attribute);

        // "type,left,right,down,up,turn": the five turn values only when the type is not 0
        void ParseFlyingType(string? text)
        {
            var items = Items(text);
            // Empty text is no error and leaves the type and the turn values as they were.
            if (items.Length == 0) return;
            if (!int.TryParse(items[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out m_flyingType))
            {
                Malformed("flyingType", text);
                m_flyingType = 0;
                return;
            }
            // Type 0 needs no turn values, so "0" alone is valid and any values after it are not
            // read.
            if (m_flyingType == 0) return;
            var v = new float[5];
            // "2,-10,10,5,15,0.5" gives type 2, left -10, right 10, down 5, up 15 and turn time
            // 0.5; fewer than six items count as malformed.
            bool ok = items.Length >= 6;
            for (int i = 0; ok && i < 5; i++) ok = TryFloat(items[i + 1], out v[i]);
            if (!ok)
            {
                Malformed("flyingType", text);
                // One bad item zeroes all five values, so a half-read set is not used; the type
                // that was read is kept.
                Array.Clear(v);
            }
            (m_leftDir, m_rightDir, m_downDir, m_upDir, m_turnTime) = (v[0], v[1], v[2], v[3], v[4]);
        }

        // "type,x,y,z"
        void ParseOffset(string attribute, string? text, out int type, out Vector3 offset)
        {
            // Set first, so that empty and malformed text both end with type 0 and no offset.
            type = 0;
            offset = Vector3.Zero;
            var items = Items(text);
            if (items.Length == 0) return;
            // "1,0,1.5,2" gives type 1 and offset (0, 1.5, 2). The fields are assigned only when
            // all four items parse; further items are ignored.
            if (items.Length >= 4 && int.TryParse(items[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int t)
                && TryFloat(items[1], out float x) && TryFloat(items[2], out float y) && TryFloat(items[3], out float z))
            {
                type = t;
                offset = new Vector3(x, y, z);
            }
            else Malformed(attribute, text);
        }

        // "x,y,z"
        Vector3 ParseVector(string attribute, string? text)
        {
            var items = Items(text);
            // A missing value is plainly zero and is not logged; only text that is present but
            // unreadable is.
            if (items.Length == 0) return Vector3.Zero;
            if (items.Length >= 3 && TryFloat(items[0], out float x) && TryFloat(items[1], out float y) && TryFloat(items[2], out float z)) return new Vector3(x, y, z);
            Malformed(attribute, text);
            return Vector3.Zero;
        }

        /// <summary>
        /// Writes the comma form that ParseFlyingType, ParseOffset and ParseVector read back: 0.5
        /// and 2 become "0.5,2".
        /// </summary>
        static string Join(params float[] v) => string.Join(",", Array.ConvertAll(v, f => f.ToString(CultureInfo.InvariantCulture)));

        /// <summary>A vector in the binary form: "(x, y, z)", each component in its shortest round-trip text.</summary>
        public static string VectorText(Vector3 v)
            => string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})", v.X.ToString("R", CultureInfo.InvariantCulture), v.Y.ToString("R", CultureInfo.InvariantCulture), v.Z.ToString("R", CultureInfo.InvariantCulture));

        /// <summary>Reads "(x, y, z)"; fewer than three numbers give zero (logged).</summary>
        public static Vector3 ParseVectorText(string? text)
        {
            // Splitting at brackets as well as commas leaves just the numbers: "(1, 0.5, -2)"
            // gives 1, 0.5 and -2. Empty text also ends in the log here, unlike in ParseVector.
            var items = (text ?? "").Split(new[] { ',', '(', ')' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (items.Length >= 3 && TryFloat(items[0], out float x) && TryFloat(items[1], out float y) && TryFloat(items[2], out float z)) return new Vector3(x, y, z);
            ReleaseLogger.LogError("Skill", 2, "Admin", "Missile atom: vector \"{0}\" is unreadable; zero is used", text ?? "");
            return Vector3.Zero;
        }

        /// <summary>
        /// Attribute names must match those in Save letter for letter, including mixed forms such
        /// as "startOffSet" and "Range", because XML names are case-sensitive.
        /// </summary>
        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_targetType = XMLHelper.GetValueWithInt(e, "targetType");
            ParseFlyingType(XMLHelper.GetValueWithString(e, "flyingType"));
            m_flyingTime = XMLHelper.GetValueWithFloat(e, "flyingTime");
            m_initSpeed = XMLHelper.GetValueWithFloat(e, "flyingSpeed");
            ParseOffset("startOffSet", XMLHelper.GetValueWithString(e, "startOffSet"), out m_startOffsetType, out m_startOffset);
            m_startRange = ParseVector("startRange", XMLHelper.GetValueWithString(e, "startRange"));
            ParseOffset("endOffset", XMLHelper.GetValueWithString(e, "endOffset"), out m_endOffsetType, out m_endOffset);
            m_endRange = ParseVector("endRange", XMLHelper.GetValueWithString(e, "endRange"));
            m_startHangPoint = XMLHelper.GetValueWithInt(e, "startHangPoint");
            m_endHangPoint = XMLHelper.GetValueWithInt(e, "endHangPoint");
            m_maxDis = XMLHelper.GetValueWithFloat(e, "maxDis");
            m_effectID = XMLHelper.GetValueWithInt(e, "bulletEffectId");
            m_endEffectID = XMLHelper.GetValueWithInt(e, "endEffectId");
            m_endEffectDir = XMLHelper.GetValueWithInt(e, "endEffectDir");
            m_range = XMLHelper.GetValueWithFloat(e, "Range");
            m_shockTarget = XMLHelper.GetValueWithInt(e, "shockTarget");
            m_shockType = XMLHelper.GetValueWithInt(e, "shockType");
            m_shockName = XMLHelper.GetValueWithString(e, "shockName") ?? "";
            m_shockLastTime = XMLHelper.GetValueWithFloat(e, "shockLastTime");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            // When the base gives no element there is nothing to add to, and subclasses pass the
            // null on in the same way.
            if (e == null) return null;
            e.SetAttribute("targetType", Text(m_targetType));
            // The turn values are written for type 0 as well, although ParseFlyingType stops after
            // the type in that case.
            e.SetAttribute("flyingType", Text(m_flyingType) + "," + Join(m_leftDir, m_rightDir, m_downDir, m_upDir, m_turnTime));
            e.SetAttribute("flyingTime", Text(m_flyingTime));
            e.SetAttribute("flyingSpeed", Text(m_initSpeed));
            e.SetAttribute("startOffSet", Text(m_startOffsetType) + "," + Join(m_startOffset.X, m_startOffset.Y, m_startOffset.Z));
            e.SetAttribute("startRange", Join(m_startRange.X, m_startRange.Y, m_startRange.Z));
            e.SetAttribute("endOffset", Text(m_endOffsetType) + "," + Join(m_endOffset.X, m_endOffset.Y, m_endOffset.Z));
            e.SetAttribute("endRange", Join(m_endRange.X, m_endRange.Y, m_endRange.Z));
            e.SetAttribute("maxDis", Text(m_maxDis));
            e.SetAttribute("bulletEffectId", Text(m_effectID));
            e.SetAttribute("endEffectId", Text(m_endEffectID));
            e.SetAttribute("endEffectDir", Text(m_endEffectDir));
            e.SetAttribute("Range", Text(m_range));
            e.SetAttribute("shockTarget", Text(m_shockTarget));
            e.SetAttribute("shockType", Text(m_shockType));
            e.SetAttribute("shockName", m_shockName);
            e.SetAttribute("shockLastTime", Text(m_shockLastTime));
            e.SetAttribute("startHangPoint", Text(m_startHangPoint));
            e.SetAttribute("endHangPoint", Text(m_endHangPoint));
            return e;
        }

        /// <summary>
        /// Setting InnerText escapes markup characters, so any text can be passed as the value.
        /// </summary>
        protected static void AddChild(XmlDocument doc, XmlElement e, string name, string value)
        {
            var c = doc.CreateElement(name);
            c.InnerText = value;
            e.AppendChild(c);
        }

        /// <summary>
        /// Multiplies by 100 and cuts off the fraction towards zero: 2.5 gives "250" and 1.239
        /// gives "123".
        /// </summary>
        protected static string Cm(float v) => ((int)(v * 100f)).ToString(CultureInfo.InvariantCulture);

        public override XmlElement? SaveSrv(XmlDocument doc, XmlNode parent)
        {
            // Run before the base writes, so that it works with this form's area type; the call is
            // virtual, so subclasses get their own.
            InitSrvAreaType();
            var e = base.SaveSrv(doc, parent);
            if (e != null) AddChild(doc, e, "maxDis", Cm(m_maxDis));
            return e;
        }

        /// <summary>
        /// The order of these writes is the format: LoadBin reads the values back one after
        /// another, so a value added or moved here must change there at the same place.
        /// </summary>
        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Int("targetType", m_targetType);
            w.Int("flyingType", m_flyingType);
            // These five follow the flying type without names of their own, which is why LoadBin
            // reads them with LoadBinFloatValue and not ReadFloat.
            w.Value(m_leftDir);
            w.Value(m_rightDir);
            w.Value(m_downDir);
            w.Value(m_upDir);
            w.Value(m_turnTime);
            w.Float("flyingTime", m_flyingTime);
            w.Float("flyingSpeed", m_initSpeed);
            w.Int("startOffSet", m_startOffsetType);
            // The offset follows its type as unnamed text, the counterpart of LoadBinName in
            // LoadBin; the ranges are named strings.
            w.Value(VectorText(m_startOffset));
            w.String("startRange", VectorText(m_startRange));
            w.Int("endOffset", m_endOffsetType);
            w.Value(VectorText(m_endOffset));
            w.String("endRange", VectorText(m_endRange));
            w.Float("maxDis", m_maxDis);
            w.Int("bulletEffectId", m_effectID);
            w.Int("endEffectId", m_endEffectID);
            w.Int("endEffectDir", m_endEffectDir);
            w.Float("Range", m_range);
            w.Int("shockTarget", m_shockTarget);
            w.Int("shockType", m_shockType);
            w.String("shockName", m_shockName);
            w.Float("shockLastTime", m_shockLastTime);
            // The two hang points come last and as shorts, although the fields are ints.
            w.Short("startHangPoint", m_startHangPoint);
            w.Short("endHangPoint", m_endHangPoint);
        }

        /// <summary>
        /// Each read moves the positions passed by reference on to the next value, so leaving one
        /// out would shift everything after it, including what a subclass reads next.
        /// </summary>
        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_targetType = ReadInt(d, ref i, ref l);
            m_flyingType = ReadInt(d, ref i, ref l);
            // Counterpart of the unnamed values in SaveBin; all five are present in this form
            // whatever the flying type is.
            m_leftDir = BinHelper.LoadBinFloatValue(d, ref i, ref l);
            m_rightDir = BinHelper.LoadBinFloatValue(d, ref i, ref l);
            m_downDir = BinHelper.LoadBinFloatValue(d, ref i, ref l);
            m_upDir = BinHelper.LoadBinFloatValue(d, ref i, ref l);
            m_turnTime = BinHelper.LoadBinFloatValue(d, ref i, ref l);
            m_flyingTime = ReadFloat(d, ref i, ref l);
            m_initSpeed = ReadFloat(d, ref i, ref l);
            m_startOffsetType = ReadInt(d, ref i, ref l);
            // Offsets and ranges are stored as text, so an unreadable one is logged and becomes
            // zero while the reading goes on.
            m_startOffset = ParseVectorText(BinHelper.LoadBinName(d, ref i, ref l, MaxBinName));
            m_startRange = ParseVectorText(ReadString(d, ref i, ref l));
            m_endOffsetType = ReadInt(d, ref i, ref l);
            m_endOffset = ParseVectorText(BinHelper.LoadBinName(d, ref i, ref l, MaxBinName));
            m_endRange = ParseVectorText(ReadString(d, ref i, ref l));
            m_maxDis = ReadFloat(d, ref i, ref l);
            m_effectID = ReadInt(d, ref i, ref l);
            m_endEffectID = ReadInt(d, ref i, ref l);
            m_endEffectDir = ReadInt(d, ref i, ref l);
            m_range = ReadFloat(d, ref i, ref l);
            m_shockTarget = ReadInt(d, ref i, ref l);
            m_shockType = ReadInt(d, ref i, ref l);
            m_shockName = ReadString(d, ref i, ref l);
            m_shockLastTime = ReadFloat(d, ref i, ref l);
            // Must stay a short read to match the width that SaveBin writes.
            m_startHangPoint = ReadShort(d, ref i, ref l);
            m_endHangPoint = ReadShort(d, ref i, ref l);
        }
    }

    public sealed class SkillMissileFactory : SkillPropertyFactoryBase
    {
        public override SkillProperty CreateProperty() => new SkillMissileProperty();
    }

    /// <summary>One missile per chosen target: the first at start, the others one by one on a timer that the atom's end stops.</summary>
    public sealed class SkillMissileMultipleProperty : SkillMissileProperty
    {
        /// <summary>
        /// Upper limit of targets per cast. A pre-selected target takes a place even when the
        /// filter chose nobody.
        /// </summary>
        public int m_maxMissileTargetCount;
        /// <summary>
        /// Not used by the atom itself; it is only passed on in each missile's record.
        /// </summary>
        public int slowDown;
        /// <summary>
        /// Seconds between launches after the first: 4 targets at 0.2 are served at about 0, 0.2,
        /// 0.4 and 0.6 seconds.
        /// </summary>
        public float m_deltaCreateTime = 0.2f;

        /// <summary>Targets still to be served.</summary>
        public readonly List<IActor> m_allSplitTargetList = new();

        /// <summary>
        /// Kept in a field so that the timer is set and removed with the same delegate.
        /// </summary>
        readonly TimerHandler m_onTick;
        /// <summary>
        /// True while the launch timer is registered; StopTimer may therefore be called at any
        /// time.
        /// </summary>
        bool m_timerOn;

        public SkillMissileMultipleProperty() => m_onTick = OnLaunchTick;

        public override void InitSrvAreaType() => m_srvType = 6;

        public override void Init()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            SetUpShake(owner);
            FollowMaster(owner);
            // Targets left from an earlier cast have to go first, because the search below only
            // appends.
            m_allSplitTargetList.Clear();
            FindMissileMultipleTarget(owner);
            RecieveMissileMultiple(owner);
        }

        void FindMissileMultipleTarget(IActor owner)
        {
            // GetCenterPos returns s_missilePos, so without this the candidate search would centre
            // on the latest arrival and not on the owner.
            m_centerPos = s_missilePos = owner.GetPosition();
            var pre = GetTargetActor(owner);
            var l = Lists;
            try
            {
                l.lstTarget.Clear();
                // without the skill's row there is nobody to aim at, the pre-target included
                if (SkillCfg.Invalid()) return;
                CheckCandidateActorLst();
                // Uses CheckMissileDist with the atom's launch range in place of CheckTargetLst,
                // which the arrival uses for its hit scope.
                foreach (var a in l.lstActor)
                    if (CheckMissileDist(owner, a)) l.lstDistanceActor.Add(a);
                FilterTartgetLst(4, m_maxMissileTargetCount, m_nBuffIDSet);
                var chosen = l.lstTarget;
                // The pre-selected target is always served. With a limit of 3, chosen A, B, C and
                // pre-selected D, the last gives way and the result is A, B, D.
                if (pre != null && !chosen.Contains(pre))
                {
                    if (chosen.Count >= m_maxMissileTargetCount && chosen.Count > 0) chosen.RemoveAt(chosen.Count - 1);
                    chosen.Add(pre);
                }
                // Moves the choice into the atom's own queue, since the shared lists are handed
                // back below while the timer still needs the targets.
                foreach (var t in chosen)
                    if (!m_allSplitTargetList.Contains(t)) m_allSplitTargetList.Add(t);
                chosen.Clear();
            }
            finally
            {
                // The early return for an invalid skill row passes through here too, so the lists
                // are given back in that case as well.
                GiveLists();
            }
        }

        /// <summary>
        /// The near edge of the actor is enough here. With m_range 5, owner radius 1 and actor
        /// radius 0.5, distances up to 6.5 count, while CheckDist stops below 5.5.
        /// </summary>
        bool CheckMissileDist(IActor owner, IActor a)
        {
            float d = HorizontalDistance(owner.GetPosition(), a.GetPosition());
            float r = RadiusOf(a), R = RadiusOf(owner);
            if (m_fInRadius == 0f && (d < R || d < r)) return true;
            return d - r <= m_range + R;
        }

        void RecieveMissileMultiple(IActor owner)
        {
            // A cast without targets still fires one missile, which then has no target ID.
            if (m_allSplitTargetList.Count == 0)
            {
                CreateSingleMissile(owner, null);
                return;
            }
            CreateSingleMissile(owner, m_allSplitTargetList[0]);
            m_allSplitTargetList.RemoveAt(0);
            // A single target needs no timer; the queue holds only those still waiting.
            if (m_allSplitTargetList.Count == 0) return;
            m_timerOn = true;
            // The handler ends the timer itself through StopTimer once the queue is empty.
            GlobalTimer.Instance.SetTimer(m_deltaCreateTime, m_onTick, 0);
        }

        /// <summary>
        /// Serves one waiting target per tick. The stop test comes after the launch, so the timer
        /// ends in the same tick as the last missile.
        /// </summary>
        void OnLaunchTick(float dt)
        {
            var owner = ActorOwner;
            if (owner != null && m_allSplitTargetList.Count > 0)
            {
                CreateSingleMissile(owner, m_allSplitTargetList[0]);
                m_allSplitTargetList.RemoveAt(0);
            }
            if (owner == null || m_allSplitTargetList.Count == 0) StopTimer();
        }

        void StopTimer()
        {
            // Keeps RemoveTimer from being called for a timer that was not set or is already gone.
            if (!m_timerOn) return;
            m_timerOn = false;
            GlobalTimer.Instance.RemoveTimer(m_onTick);
        }

        /// <summary>
        /// The record and start point are made anew per missile, so later ones leave from where the
        /// owner stands by then. slowDown is set after InitMissileDataStruct because that resets
        /// the record.
        /// </summary>
        void CreateSingleMissile(IActor owner, IActor? target)
        {
            InitMissileDataStruct(owner, target, 0);
            m_missileDataStruct.slowDown = slowDown;
            InitMissilePos(owner, target);
            CreateMissile(owner, OnMissileArriveHandler);
        }

        /// <summary>
        /// Points at the inherited handler. Delegates to the same static method are equal, so the
        /// detach in OnMissileArrive, which names the base's delegate, removes this one too.
        /// </summary>
        static readonly Action<Missile> OnMissileArriveHandler = OnMissileArrive;

        /// <summary>
        /// Ending the atom cancels the launches still waiting; missiles already in flight go on and
        /// find the atom through the owner's skill.
        /// </summary>
        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            StopTimer();
            m_allSplitTargetList.Clear();
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_maxMissileTargetCount = slowDown = 0;
            m_deltaCreateTime = 0.2f;
        }

        /// <summary>
        /// The queue and timer state are left out, so a copy starts with no pending launches.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not SkillMissileMultipleProperty d) return;
            d.m_maxMissileTargetCount = m_maxMissileTargetCount;
            d.slowDown = slowDown;
            d.m_deltaCreateTime = m_deltaCreateTime;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_maxMissileTargetCount = XMLHelper.GetValueWithInt(e, "maxMissileTargetCount");
            slowDown = XMLHelper.GetValueWithInt(e, "slowDown");
            m_deltaCreateTime = XMLHelper.GetValueWithFloat(e, "deltaTime");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("maxMissileTargetCount", Text(m_maxMissileTargetCount));
            e.SetAttribute("slowDown", Text(slowDown));
            e.SetAttribute("deltaTime", Text(m_deltaCreateTime));
            return e;
        }

        public override XmlElement? SaveSrv(XmlDocument doc, XmlNode parent)
        {
            var e = base.SaveSrv(doc, parent);
            // A plain count, so it is written as it is and not through Cm like distances.
            if (e != null) AddChild(doc, e, "maxMissileTargetCount", Text(m_maxMissileTargetCount));
            return e;
        }

        /// <summary>
        /// The values of this form follow the complete base block, in the order in which LoadBin
        /// reads them.
        /// </summary>
        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Int("maxMissileTargetCount", m_maxMissileTargetCount);
            w.Int("slowDown", slowDown);
            w.Float("deltaTime", m_deltaCreateTime);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_maxMissileTargetCount = ReadInt(d, ref i, ref l);
            slowDown = ReadInt(d, ref i, ref l);
            m_deltaCreateTime = ReadFloat(d, ref i, ref l);
        }
    }

    public sealed class SkillMissileMultipleFactory : SkillPropertyFactoryBase
    {
        public override SkillProperty CreateProperty() => new SkillMissileMultipleProperty();
    }

    /// <summary>
    /// A missile whose each arrival spawns missiles from the struck actor towards nearby enemies in a ring, generation
    /// after generation up to the chain count; each generation's damage rate travels in its missiles' records.
    /// </summary>
    public sealed class SkillSplitMissileProperty : SkillMissileProperty
    {
        /// <summary>
        /// Outer edge of the ring in which new targets must stand, measured horizontally from the
        /// ring's centre; an actor exactly on either edge counts.
        /// </summary>
        public float m_splitOutRadius;
        public float m_splitInRadius;
        /// <summary>
        /// How far the ring's centre is moved from the owner, in the direction given by
        /// m_splitOffsetDir.
        /// </summary>
        public float m_splitOffsetDis;
        public int m_splitOffsetDir;
        /// <summary>
        /// Limit for one arrival, counted afresh each time.
        /// </summary>
        public int m_splitTargetCount;
        /// <summary>
        /// Limit on players among the targets of one arrival.
        /// </summary>
        public int m_splitPvpTargetCount;
        /// <summary>
        /// The highest generation that may be launched: 2 allows generations 1 and 2, and 0 means
        /// no splitting.
        /// </summary>
        public int m_splitChainCount;
        /// <summary>
        /// Limit on actors targeted over the whole cast, with the first missile's target counted
        /// in.
        /// </summary>
        public int m_splitAmountCount;
        /// <summary>
        /// Comma-separated ten-thousandths by generation: "8000,5000" means 0.8 for generation 1
        /// and 0.5 for generation 2.
        /// </summary>
        public string? m_splitDamageChange;
        /// <summary>
        /// Largest horizontal distance from the struck actor to a new target, checked in addition
        /// to the ring around the owner.
        /// </summary>
        public float m_splitSearchRange;

        /// <summary>Every actor targeted so far in this cast.</summary>
        public readonly List<IActor> m_allSplitTargetList = new();
        public readonly List<IActor> m_tmpSplitActorList = new();
        /// <summary>
        /// Result of GetSplitMissileTargets for the current arrival, emptied again once the
        /// missiles are launched.
        /// </summary>
        public readonly List<IActor> m_splitTargetList = new();

        /// <summary>The damage rate of generation g at index g-1, read at the atom's start.</summary>
        public float[] m_hurtRadios = Array.Empty<float>();

        static readonly Action<Missile> s_onSplitMissileArrive = OnSplitMissileArrive;

        public override void InitSrvAreaType() => m_srvType = 5;

        public override void Init()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            // Parsed here because loading and copying carry only the text; arrivals then just
            // index the array.
            m_hurtRadios = ParseRates(m_splitDamageChange);
            SetUpShake(owner);
            FollowMaster(owner);
            var target = GetTargetActor(owner);
            InitMissileDataStruct(owner, target, 0);
            InitMissilePos(owner, target);
            CreateMissile(owner, s_onSplitMissileArrive);
            // The history starts anew with each cast. The first target goes on it, so no later
            // split aims at that actor again.
            m_allSplitTargetList.Clear();
            if (target != null) m_allSplitTargetList.Add(target);
        }

        /// <summary>Ten-thousandths to rates; an item that is not a whole number gives rate 1 (logged).</summary>
        public static float[] ParseRates(string? text)
        {
            if (string.IsNullOrEmpty(text)) return Array.Empty<float>();
            // Empty items are kept so that positions still match generations: "8000,,5000" gives
            // 0.8, then 1 with a log entry, then 0.5.
            var items = text.Split(',');
            var rates = new float[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                if (int.TryParse(items[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) rates[i] = v * 0.0001f;
                else
                {
                    rates[i] = 1f;
                    ReleaseLogger.LogError("Skill", 2, "Admin", "Split missile damage rate \"{0}\" is not a whole number; rate 1 is used", items[i]);
                }
            }
            return rates;
        }

        /// <summary>The damage rate of a generation: 1 for the first missile and for generations the list does not reach.</summary>
        public float RateOf(int generation) => generation >= 1 && generation <= m_hurtRadios.Length ? m_hurtRadios[generation - 1] : 1f;

        /// <summary>
        /// Detaches and looks up the atom as the base handler does, but asks for the splitting
        /// kind, so the chain ends if the atom is gone from the skill.
        /// </summary>
        public static void OnSplitMissileArrive(Missile missile)
        {
            missile.onArrive -= s_onSplitMissileArrive;
            var owner = LevelActorMgr.Instance.GetActor(missile.GetOwnerID());
            if (owner == null) return;
            AddEffect(missile, owner);
            var atom = FindAtom<SkillSplitMissileProperty>(missile, owner);
            if (atom == null) return;
            // The arrival's own hit is evaluated and reported before the next generation leaves.
            atom.SetMissilePropertyTarget(missile, owner);
            atom.SplitMissiles(missile, owner);
        }

        void SplitMissiles(Missile missile, IActor owner)
        {
            int g = missile.GetGeneration();
            // With a chain count of 2, arrivals of generations 0 and 1 launch again and those of
            // generation 2 do not.
            if (m_splitChainCount < g + 1) return;
            var struck = LevelActorMgr.Instance.GetActor(missile.GetTargetID());
            // New missiles start relative to the struck actor, so the chain ends when the missile
            // had no target or it has left the level.
            if (struck == null) return;
            GetSplitMissileTargets(owner, struck);
            foreach (var t in m_splitTargetList) SplitMissile(owner, struck, t, g + 1);
            m_splitTargetList.Clear();
        }

        /// <summary>
        /// Any value outside 1 to 4 gives no shift, which leaves the ring centred on the owner.
        /// </summary>
        Vector3 SplitOffsetDir(IActor owner) => m_splitOffsetDir switch
        {
            1 => owner.GetDir(),
            2 => -owner.GetDir(),
            3 => -Right(owner),
            4 => Right(owner),
            _ => Vector3.Zero,
        };

        void GetSplitMissileTargets(IActor owner, IActor struck)
        {
            m_splitTargetList.Clear();
            // The struck actor is excluded, so a missile does not split back onto the actor it has
            // just hit.
            CollectCampTargets(owner, m_tmpSplitActorList, struck);
            // The ring is centred near the owner and not on the struck actor; a target must
            // satisfy both this ring and the search range around the struck actor.
            var centre = owner.GetPosition() + SplitOffsetDir(owner) * m_splitOffsetDis;
            var at = struck.GetPosition();
            int all = 0, players = 0;
            foreach (var a in m_tmpSplitActorList)
            {
                var p = a.GetPosition();
                if (HorizontalDistance(p, at) > m_splitSearchRange) continue;
                float d = HorizontalDistance(centre, p);
                if (d < m_splitInRadius || d > m_splitOutRadius) continue;
                // An actor already aimed at in this cast is passed over, whichever generation
                // aimed at it.
                if (m_allSplitTargetList.Contains(a)) continue;
                if (m_allSplitTargetList.Count >= m_splitAmountCount || all >= m_splitTargetCount) continue;
                all++;
                if (a.IsPlayer)
                {
                    if (players >= m_splitPvpTargetCount) continue;
                    players++;
                }
                m_splitTargetList.Add(a);
                // Recorded while still choosing, so the limit for the whole cast already counts
                // the targets of this arrival.
                m_allSplitTargetList.Add(a);
            }
            m_tmpSplitActorList.Clear();
        }

        void SplitMissile(IActor owner, IActor struck, IActor target, int generation)
        {
            FollowMaster(owner);
            InitMissileDataStruct(owner, target, generation);
            // Has to follow InitMissileDataStruct, which resets the record and does not fill in
            // the rate.
            m_missileDataStruct.hurtRate = RateOf(generation);
            // A start type other than 0 places the missile at its new target; 0 places it at the
            // struck actor.
            var basePos = m_startOffsetType != 0 ? target.GetPosition() : struck.GetPosition();
            var t = struck.m_transform;
            // The offset turns with the struck actor, whereas InitMissilePos turns it with the
            // owner; without a transform it is used unturned.
            var local = t != null ? t.TransformPoint(m_startOffset) - struck.GetPosition() : m_startOffset;
            m_missileDataStruct.initPos = basePos + local + new Vector3(Rng.Range(-m_startRange.X, m_startRange.X), Rng.Range(-m_startRange.Y, m_startRange.Y), Rng.Range(-m_startRange.Z, m_startRange.Z));
            // The same handler is attached again, so the arrival of this missile can launch the
            // next generation.
            CreateMissile(owner, s_onSplitMissileArrive);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_splitOutRadius = m_splitInRadius = m_splitOffsetDis = m_splitSearchRange = 0f;
            m_splitOffsetDir = m_splitTargetCount = m_splitPvpTargetCount = m_splitChainCount = m_splitAmountCount = 0;
            m_splitDamageChange = null;
        }

        /// <summary>
        /// Only the rate text is copied, not the parsed array or the target history; both are built
        /// when the copy starts.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not SkillSplitMissileProperty d) return;
            d.m_splitOutRadius = m_splitOutRadius;
            d.m_splitInRadius = m_splitInRadius;
            d.m_splitOffsetDis = m_splitOffsetDis;
            d.m_splitOffsetDir = m_splitOffsetDir;
            d.m_splitTargetCount = m_splitTargetCount;
            d.m_splitPvpTargetCount = m_splitPvpTargetCount;
            d.m_splitChainCount = m_splitChainCount;
            d.m_splitAmountCount = m_splitAmountCount;
            d.m_splitDamageChange = m_splitDamageChange;
            d.m_splitSearchRange = m_splitSearchRange;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_splitOutRadius = XMLHelper.GetValueWithFloat(e, "splitOutRadius");
            m_splitInRadius = XMLHelper.GetValueWithFloat(e, "splitInRadius");
            m_splitOffsetDis = XMLHelper.GetValueWithFloat(e, "splitOffsetDis");
            m_splitOffsetDir = XMLHelper.GetValueWithInt(e, "splitOffsetDir");
            m_splitTargetCount = XMLHelper.GetValueWithInt(e, "splitTargetCount");
            m_splitPvpTargetCount = XMLHelper.GetValueWithInt(e, "splitPvpTargetCount");
            m_splitChainCount = XMLHelper.GetValueWithInt(e, "splitChainCount");
            m_splitAmountCount = XMLHelper.GetValueWithInt(e, "splitAmountCount");
            m_splitDamageChange = XMLHelper.GetValueWithString(e, "splitDamageChange");
            // a float, as the binary form stores it (a whole-number read would turn 2.5 into 0)
            m_splitSearchRange = XMLHelper.GetValueWithFloat(e, "splitSearchRange");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("splitOutRadius", Text(m_splitOutRadius));
            e.SetAttribute("splitInRadius", Text(m_splitInRadius));
            e.SetAttribute("splitOffsetDis", Text(m_splitOffsetDis));
            e.SetAttribute("splitOffsetDir", Text(m_splitOffsetDir));
            e.SetAttribute("splitTargetCount", Text(m_splitTargetCount));
            e.SetAttribute("splitPvpTargetCount", Text(m_splitPvpTargetCount));
            e.SetAttribute("splitChainCount", Text(m_splitChainCount));
            e.SetAttribute("splitAmountCount", Text(m_splitAmountCount));
            // A null rate list is written as an empty attribute, which ParseRates treats the same
            // way: every generation then has rate 1.
            e.SetAttribute("splitDamageChange", m_splitDamageChange ?? "");
            e.SetAttribute("splitSearchRange", Text(m_splitSearchRange));
            return e;
        }

        /// <summary>
        /// The two distances go out as whole hundredths, so 2.5 becomes "250", while the rate text
        /// is passed on unchanged in ten-thousandths.
        /// </summary>
        public override XmlElement? SaveSrv(XmlDocument doc, XmlNode parent)
        {
            var e = base.SaveSrv(doc, parent);
            if (e == null) return null;
            AddChild(doc, e, "splitDamageChange", m_splitDamageChange ?? "");
            AddChild(doc, e, "splitOutRadius", Cm(m_splitOutRadius));
            AddChild(doc, e, "splitOffsetDis", Cm(m_splitOffsetDis));
            return e;
        }

        /// <summary>
        /// Follows the base block and sets the read order for LoadBin; the rate text sits between
        /// whole numbers and a float, so a shift there would spoil the last value.
        /// </summary>
        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float("splitOutRadius", m_splitOutRadius);
            w.Float("splitInRadius", m_splitInRadius);
            w.Float("splitOffsetDis", m_splitOffsetDis);
            w.Int("splitOffsetDir", m_splitOffsetDir);
            w.Int("splitTargetCount", m_splitTargetCount);
            w.Int("splitPvpTargetCount", m_splitPvpTargetCount);
            w.Int("splitChainCount", m_splitChainCount);
            w.Int("splitAmountCount", m_splitAmountCount);
            w.String("splitDamageChange", m_splitDamageChange ?? "");
            w.Float("splitSearchRange", m_splitSearchRange);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_splitOutRadius = ReadFloat(d, ref i, ref l);
            m_splitInRadius = ReadFloat(d, ref i, ref l);
            m_splitOffsetDis = ReadFloat(d, ref i, ref l);
            m_splitOffsetDir = ReadInt(d, ref i, ref l);
            m_splitTargetCount = ReadInt(d, ref i, ref l);
            m_splitPvpTargetCount = ReadInt(d, ref i, ref l);
            m_splitChainCount = ReadInt(d, ref i, ref l);
            m_splitAmountCount = ReadInt(d, ref i, ref l);
            string rates = ReadString(d, ref i, ref l);
            // SaveBin stores null as empty text, so empty text is turned back into null here.
            m_splitDamageChange = rates.Length == 0 ? null : rates;
            m_splitSearchRange = ReadFloat(d, ref i, ref l);
        }
    }

    public sealed class SkillSplitMissileFactory : SkillPropertyFactoryBase
    {
        public override SkillProperty CreateProperty() => new SkillSplitMissileProperty();
    }
}
