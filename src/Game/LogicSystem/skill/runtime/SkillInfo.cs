/*
 * Holds the runtime state of one skill, whether active (with a table row) or passive (with a
 * passive row), and answers when it may be cast, cut or cast again. A pooled object is filled by
 * SetSkillData or SetPassiveData, then SetSrvData gives it level and charges. Enter starts a cast,
 * NewUpdate drives the atoms with the time since the start, Exit ends the cast and Recovery
 * empties the object for the pool. Nearly all the timing hangs on m_fStartTime, so moving that
 * value shifts action, cut windows and cooldown together. Without a valid row most getters return
 * neutral values.
 */
using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;

namespace NS_SkillSys
{
    /// <summary>
    /// One skill of one actor: its table row, its action data (the timed atoms), its passive and server data, the time
    /// it last started, its cooldown and its charges. The skill controller enters and exits it; <see cref="SkillData"/>
    /// makes and recycles it.
    /// </summary>
    public class SkillInfo
    {
        /// <summary>
        /// Equals float.MinValue and marks a skill with no start yet; IsInCD tests for it before it
        /// does any sum with the start time.
        /// </summary>
        public const float NeverCast = -3.4028235e38f;
        public const float DefaultActionLength = 0.68f;
        public const uint U_PLAYER_CD_PER = 59, U_PLAYER_CD_VALUE = 60;

        /// <summary>
        /// Start of the cast on the Time.time clock, in seconds. It is not a pure record: finishing
        /// early, exiting, setting or reducing the cooldown all move it so that the windows
        /// measured from it end at the wanted moment.
        /// </summary>
        public float m_fStartTime = NeverCast;
        public bool m_bResetCD;
        /// <summary>
        /// Cooldown after attributes and buffs, kept from the last SetCD. Zero or less means not
        /// worked out yet, which makes GetCD compute it.
        /// </summary>
        public float mCurCDTime;
        public float mShortCDTime = -1f;
        public bool m_bSkilling;
        /// <summary>
        /// Holds the dummy row rather than null when there is none, so tests go through Invalid().
        /// A passive skill keeps the dummy here, as its row lives in m_extraData.
        /// </summary>
        public SkillConfig m_xlsData = SkillConfig.DummyObj;
        public readonly SkillExtraData m_extraData;
        public readonly SkillSrvData m_srvData = new();
        public readonly SkillPassthroughInfo PassthroughInfo = new();
        public Vector3 PosWhenCastSkill;
        int _maxCDCount, _totalCDCount;
        // the skill controller whose kept answer "every charge full" read these counts; a change of either drops it
        internal NS_Actor.SkillCtrl? m_chargeWatch;

        public int MaxCDCount
        {
            get => _maxCDCount;
            set
            {
                // Tells the watcher even when the value is unchanged, which costs it a recount but
                // cannot leave it with an outdated answer.
                _maxCDCount = value;
                DropChargeWatch();
            }
        }

        public int m_totalCDCount
        {
            get => _totalCDCount;
            set
            {
                _totalCDCount = value;
                DropChargeWatch();
            }
        }

        void DropChargeWatch()
        {
            var w = m_chargeWatch;
            if (w == null) return;
            // Cleared before the call, so a charge change made from inside ChargesMoved finds no
            // watcher and cannot loop. The controller is thus told once and has to set the field
            // again to hear of later changes.
            m_chargeWatch = null;
            w.ChargesMoved();
        }
        public float m_resetCDTime;
        public IActor? m_owner;
        public bool pvpNotMoveFromSrv;
        public bool m_pvpNotMoveFlag;
        public uint m_oriSkillID;
        public int curOrder;
        public bool m_IsDisplacement;
        public float m_MaxDistance, m_MinDistance;
        public bool m_HasAttack;
        /// <summary>Made for one hit on its owner (not one of the owner's own skills): it goes back to the pool when it
        /// quits, whatever its row's type.</summary>
        internal bool m_castAsHit;
        public SkillConfData? m_configData;
        List<int>? _mMeanValue;
        readonly List<SkillConfigExtend> _meanConfigList = new();
        /// <summary>
        /// Action length in seconds. The action file's change, input end and input break times are
        /// shares of it, so a variant with another length stretches them all.
        /// </summary>
        float _mFActionLength = DefaultActionLength;
        UInt32Array _mCdCumulativeNumber;
        /// <summary>
        /// Base cooldown from the row and its variants, before the owner's attributes and buffs;
        /// SetCD turns it into mCurCDTime.
        /// </summary>
        float _mCdTime;

        /// <summary>
        /// The back link lets the extra data read this skill's level when it works out passive
        /// values, so it must be set before any are asked for.
        /// </summary>
        public SkillInfo() => m_extraData = new SkillExtraData { SkillOwner = this };

        public bool HadResetCD => m_bResetCD;
        public bool SkillIng => m_bSkilling;
        public int TotalCDCount { get => m_totalCDCount; set => m_totalCDCount = value; }
        public float ResetCDTime { get => m_resetCDTime; set => m_resetCDTime = value; }
        public IActor? Owner { get => m_owner; set => m_owner = value; }
        public SkillConfData? GetConfigData => m_configData;
        public bool MsgNeedSendSrv { get; set; }
        public bool IsNeedSelectTarget { get; set; } = true;
        public bool IsEnterCD { get => m_IsEnterCD; set => m_IsEnterCD = value; }
        public bool m_IsEnterCD;
        public float ActionLength => _mFActionLength;
        public List<SkillConfigExtend> MeanConfigList => _meanConfigList;

        /// <summary>The talent switches that pick the skill's variants; setting them works the variant data out again.</summary>
        public List<int>? MeanValue
        {
            get => _mMeanValue;
            set
            {
                // Keeps the caller's list itself, not a copy. Changing that list in place does not
                // refresh the variants; it has to be set again.
                _mMeanValue = value;
                SetMeanData();
            }
        }

        static float Now => Time.time;

        // ---- the row ----

        bool NoRow => m_xlsData.Invalid();
        public uint GetPriority() => SkillRules.Priority(m_xlsData);
        public int GetAutoFightPriority() => NoRow ? 1 : m_xlsData.AutoFightPriority;
        public int GetAutoFightWeight() => NoRow ? 0 : m_xlsData.AutoFightWeight;
        public bool GetIsLockTarget() => !NoRow && m_xlsData.isLockTarget != 0;
        public uint GetLockAngle() => NoRow ? 0 : m_xlsData.lockAngle;
        public uint GetLockOutDist() => NoRow ? 0 : m_xlsData.lockOutDist;
        public uint GetLockInnerDist() => NoRow ? 0 : m_xlsData.lockInnerDist;
        public uint GetShowScop() => NoRow ? 0 : m_xlsData.showscop;

        /// <summary>
        /// Falls back on the passive row's id, so one call serves both kinds of skill; 0 means
        /// neither row is valid.
        /// </summary>
        public uint GetID() => NoRow ? m_extraData.GetPassiveID() : m_xlsData.nSkillID;
        public bool IsSkillType(uint t) => !NoRow && m_xlsData.uType == t;
        public bool IsActiveSkill() => IsSkillType(1);
        public bool IsSkillCategory(uint c) => !NoRow && m_xlsData.uCategory == c;
        public bool IsNormalAttack() => IsSkillCategory(0);
        public bool IsParallelSkill() => !NoRow && m_xlsData.isParallelSkill;
        public bool IsAllDamageCrit() => !NoRow && m_xlsData.allDamageCrit == 1;
        public bool IsDisplacementSkill() => !NoRow && m_IsDisplacement;
        public bool HasAttackBaseProperty() => !NoRow && m_HasAttack;
        public float GetMaxAttackDistance() => NoRow ? 0f : m_MaxDistance;
        public float GetMinAttackDistance() => NoRow ? 0f : m_MinDistance;

        // ---- timing ----

        public float GetChangeTime() => (m_configData?.m_commonData.changeTime ?? 0f) * _mFActionLength;
        /// <summary>
        /// The stored time is a share of the action: 0.5 with a length of 0.68 gives 0.34 seconds
        /// after the start. Missing action data gives 0.
        /// </summary>
        public float GetInputEndTime() => (m_configData?.m_commonData.inputEndTime ?? 0f) * _mFActionLength;
        public bool IsInputEndTime(float now) => m_fStartTime + GetInputEndTime() < now;
        /// <summary>
        /// The comparison is strict, so at exactly start plus length the skill still counts as
        /// running.
        /// </summary>
        public bool IsOutTime(float now) => m_fStartTime + _mFActionLength < now;
        /// <summary>Whether <paramref name="next"/> may cut this running skill at once: it is parallel, or a normal attack gives way to a common skill.</summary>
        public bool BeDirectCastSkill(SkillInfo? next)
            => next != null && (next.IsParallelSkill() || (IsSkillCategory(0) && next.IsSkillCategory(1)));

        public bool IsCanCastByInputBreak(float now, SkillInfo? next)
        {
            if (BeDirectCastSkill(next)) return true;
            // A break share of 0 or less sets no waiting time, so the next skill may cut in at
            // once; otherwise that share of the action must have passed.
            float inputBreak = m_configData?.m_commonData.inputBreak ?? 0f;
            return inputBreak <= 0f || now > m_fStartTime + inputBreak * _mFActionLength;
        }

        public bool IsCanCastByChangeTime(float now, SkillInfo? next) => BeDirectCastSkill(next) || now - m_fStartTime > GetChangeTime();

        /// <summary>
        /// False in the frame of the start itself, because the clock still equals the start time
        /// there; true up to and including the change time.
        /// </summary>
        public bool IsInExcute() => m_fStartTime < Now && Now <= m_fStartTime + GetChangeTime();
        public float GetShowSkillTime() => NoRow ? 0f : _mFActionLength + m_xlsData.exShowTime * 0.001f;

        /// <summary>Ends the skill's action time now, when it is still running.</summary>
        public void PreInSideFinish()
        {
            float now = Now;
            // Moves the start back until the elapsed time equals the length. Started at 10 with
            // length 2 and finished at 10.5, the start becomes 8.5, so the cooldown, counted from
            // the same start, also ends 1.5 seconds sooner.
            if (!IsOutTime(now)) m_fStartTime = now - _mFActionLength;
        }

        // ---- cooldown and charges ----

        public void SetCD()
        {
            if (NoRow) return;
            var data = m_owner?.GetActorData();
            // With no owner or no actor data both reductions are 0.
            float value = data?.GetIntValue(U_PLAYER_CD_VALUE) ?? 0;
            float percent = data?.GetIntValue(U_PLAYER_CD_PER) ?? 0;
            float cd = AttrMath.CalcCDBySrv(_mCdTime, value, percent);
            var buffs = m_owner?.BuffCtrl;
            // Buffs come last and work on the cooldown the attributes have already changed; their
            // result replaces it.
            if (buffs != null && buffs.IsNeedCalc()) cd = buffs.GetReduceCD(m_xlsData.nSkillID, m_xlsData.SkillKind, cd);
            mCurCDTime = cd;
        }

        public float GetCD()
        {
            // Computes only when nothing is kept, so attribute changes during a cooldown do not
            // alter it until the next SetCD. A cooldown that really is 0 is worked out again at
            // each call.
            if (mCurCDTime <= 0f) SetCD();
            return mCurCDTime;
        }

        public float GetShortCD() => NoRow ? 0f : mShortCDTime;

        public bool IsInCD()
        {
            float now = Now;
            if (m_fStartTime <= NeverCast) return false;
            // A spare charge needs only the short interval after the change time. With start 10,
            // change time 0.34 and interval 0.5 the skill is free from 10.84; before that, or
            // without a charge, the full cooldown below decides, and with 5 seconds it lasts until
            // 15.34.
            if (IsActiveSkill() && m_totalCDCount >= 1 && now >= m_fStartTime + GetChangeTime() + mShortCDTime) return false;
            if (now <= m_fStartTime) return false;
            return now < m_fStartTime + GetChangeTime() + GetCD();
        }

        public void ResetCD()
        {
            // The start time stays as it is, so IsInCD feels this only through the refilled
            // charges. The flag is readable as HadResetCD until Enter or Recovery clears it.
            m_bResetCD = true;
            m_totalCDCount = MaxCDCount;
        }

        public void SetLeftCD(float leftCd)
        {
            if (leftCd < 0f) return;
            // Works back from the wanted end. At time 100 with cooldown 8, 3 seconds left and
            // change time 0.5, this gives 95 and a start of 94.5, so IsInCD turns false at 94.5 +
            // 0.5 + 8 = 103. A negative remainder is ignored above.
            m_resetCDTime = Now - GetCD() + leftCd;
            m_fStartTime = m_resetCDTime - GetChangeTime();
            m_IsEnterCD = true;
        }

        public void ReduceSkillCD(float seconds)
        {
            // Moving the start back brings the end of the cooldown nearer by the same amount, but
            // the start is not pushed below 0.
            if (m_fStartTime > 0f) m_fStartTime = Math.Max(0f, m_fStartTime - seconds);
            else if (m_fStartTime < 0f) m_fStartTime = 0f;
        }

        public void CalcuMaxCDCount()
        {
            // The new maximum is stored first because the held charges are then cut against it.
            // Both writes pass through the setters, so a watching controller is told.
            MaxCDCount = SkillRules.MaxCharges(_mCdCumulativeNumber, GetSkillLevel());
            m_totalCDCount = SkillRules.CutCharges(m_totalCDCount, MaxCDCount);
        }

        public int GetNextSkillID()
        {
            if (NoRow) return 0;
            var next = m_xlsData.NextSkillID;
            return next.Count == 0 ? 0 : next[0];
        }

        // ---- life ----

        public void Enter(IActor? actor)
        {
            // The owner must be in place before SetCD, which reads its attributes and buffs.
            m_owner = actor;
            m_bSkilling = true;
            m_fStartTime = Now;
            curOrder = 0;
            m_bResetCD = false;
            m_IsEnterCD = false;
            SetCD();
            // Kept so that IsNeedSynchronousPos can later tell whether the actor has moved since
            // the cast.
            PosWhenCastSkill = actor?.GetPosition() ?? Vector3.Zero;
            m_configData?.Enter();
            if (!IsActiveSkill()) return;
            var state = m_owner?.actorStateCtrl;
            // When the skill picks its own target the no-move test runs here; otherwise the answer
            // the server sent in pvpNotMoveFromSrv is taken.
            if (IsNeedSelectTarget) { if (state != null) m_pvpNotMoveFlag = CheckPvPNotMove(); }
            else m_pvpNotMoveFlag = pvpNotMoveFromSrv && state != null;
            if (m_pvpNotMoveFlag) state?.SetBitMaskState(EnumActorState.ePvpNotMove, true);
        }

        public bool CheckPvPNotMove()
        {
            var owner = m_owner;
            if (NoRow || m_xlsData.pvpNotMoveDis == 0 || owner?.targetCtrl == null) return false; // a skill without the test looks nothing up
            ulong id = owner.targetCtrl.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, GetID());
            // Neither a missing target nor the caster itself can hold the caster in place.
            if (id == 0 || id == owner.GetID()) return false;
            var target = LevelActorMgr.Instance.GetActor(id);
            if (target == null) return false;
            // Players and beasts count outright. A monster counts only while in the eBaTi state,
            // or when its special type says it cannot be moved by hits; the row's distance rule
            // then decides.
            bool qualifies = target.IsPlayer || target.m_IsBeast
                             || (target.m_IsMonster && ((target.actorStateCtrl?.IsBitMaskState(EnumActorState.eBaTi) ?? false)
                                                        || (target.monsterSpecialTypeCfgCtrl != null && !target.monsterSpecialTypeCfgCtrl.CanHitDist())));
            if (!qualifies) return false;
            return SkillRules.IsNotMove(m_xlsData, Vector3.Distance(target.GetPosition(), owner.GetPosition()));
        }

        public void Exit()
        {
            if (m_owner != null)
            {
                // The indicator is found by owner and skill id, so Exit has to run while the row
                // is still set, before Clear or Recovery.
                SkillIndicatorMgr.Instance.ClearSkillIndicator(unchecked((long)m_owner.GetID()), GetID());
                // Lifts the no-move state only if this skill's own flag is up, so a skill that did
                // not ask for it leaves the state alone.
                if (m_pvpNotMoveFlag)
                {
                    m_pvpNotMoveFlag = false;
                    m_owner.actorStateCtrl?.SetBitMaskState(EnumActorState.ePvpNotMove, false);
                }
            }
            m_bSkilling = false;
            MsgNeedSendSrv = false;
            IsNeedSelectTarget = true;
            m_configData?.Exit();
            m_srvData.srvPos = Vector3.Zero;
            PassthroughInfo.Clear();
            // Without a follow-up skill the action is made to look just finished, and the cooldown
            // counts from there. Leaving at 13 with length 2, change time 0.5 and cooldown 5 sets
            // the start to 11, so the cooldown ends at 16.5. With a follow-up the start is kept.
            if (GetNextSkillID() == 0) m_fStartTime = Now - _mFActionLength;
        }

        public void Recovery()
        {
            m_owner = null;
            if (m_configData != null)
            {
                // The atoms are stopped before their data is given back, and the reference is
                // dropped so that this object no longer touches data it has returned.
                m_configData.Exit();
                m_configData.Recovery();
                m_configData = null;
            }
            m_xlsData = SkillConfig.DummyObj;
            m_extraData.Recovery();
            // the next skill taken from the pool may have no server data of its own: it must not read this one's level
            m_srvData.skillData = null;
            m_srvData.srvPos = Vector3.Zero;
            mShortCDTime = -1f;
            m_bResetCD = m_IsEnterCD = false;
            m_resetCDTime = 0f;
            // The maximum must return to 0, since SetSrvData takes that as the sign of a fresh
            // skill and fills its charges. The setters also release any watching controller.
            MaxCDCount = m_totalCDCount = 0;
            mCurCDTime = 0f;
            curOrder = 0;
            m_IsDisplacement = m_HasAttack = m_castAsHit = false;
            m_MaxDistance = m_MinDistance = 0f;
            // Without this the next skill made from this object would inherit a running cooldown.
            m_fStartTime = NeverCast;
            RecoverMeanData();
        }

        /// <summary>
        /// Drops the row alone; action data, charges and times stay, unlike in Recovery.
        /// </summary>
        public void Clear() => m_xlsData = SkillConfig.DummyObj;

        public void SetActor(IActor? actor)
        {
            m_owner = actor;
            if (m_configData == null) return;
            // Changes just the owner of each atom. RefreshActor is the fuller form, which also
            // renews the hit caster, row and length.
            foreach (var sp in m_configData.m_lstSkillProperty) sp.ActorOwner = actor;
        }

        /// <summary>
        /// The atoms get time since the start, not the clock, so any shift of m_fStartTime moves
        /// their timeline too.
        /// </summary>
        public void NewUpdate(float now) => m_configData?.Update(now - m_fStartTime);

        public bool SendMessage(uint id, StateVar? param) => m_configData != null && m_configData.OnMessage(id, param);

        // ---- data ----

        public void SetSkillData(SkillConfig row, SkillConfData? data, IActor? actor, IActor? hitCaster, List<int>? meanValue)
        {
            MsgNeedSendSrv = false;
            m_owner = actor;
            m_configData = data;
            m_xlsData = row;
            _mMeanValue = meanValue;
            // Needs the row and the switches set above, and must precede BindAtoms, which hands
            // the resulting action length to each atom.
            SetMeanData();
            if (NoRow || data == null) return;
            BindAtoms(actor, hitCaster, true);
            m_HasAttack = m_IsDisplacement = false;
            bool first = true;
            foreach (var sp in data.m_lstSkillProperty)
            {
                if (sp is SkillAttackBaseProperty atk)
                {
                    m_HasAttack = true;
                    // The first attack atom in list order gives the skill its range; later ones do
                    // not widen it.
                    if (first)
                    {
                        m_MinDistance = atk.GetMinAttackDistance();
                        m_MaxDistance = atk.GetMaxAttackDistance();
                        first = false;
                    }
                }
                if (sp is ISkillDisplacement) m_IsDisplacement = true;
            }
        }

        void BindAtoms(IActor? actor, IActor? hitCaster, bool setPos)
        {
            if (m_configData == null) return;
            var pos = actor?.GetPosition() ?? Vector3.Zero;
            foreach (var sp in m_configData.m_lstSkillProperty)
            {
                sp.ActorOwner = actor;
                sp.HitCaster = hitCaster;
                // Atoms keep their old start position when the caller passes false, as
                // RefreshActor does for a null actor, whose position would otherwise be written as
                // zero.
                if (setPos) sp.m_fStartPos = pos;
                sp.SkillCfg = m_xlsData;
                sp.OwnerSkillInfo = this;
                sp.SetSkillLen(_mFActionLength);
            }
        }

        public void RefreshActor(IActor? actor, IActor? hitCaster)
        {
            m_owner = actor;
            if (!NoRow) BindAtoms(actor, hitCaster, actor != null);
            MsgNeedSendSrv = false;
        }

        public void SetPassiveData(PassiveSkillConfig row, IActor? actor)
        {
            m_owner = actor;
            // No table row or action data is set, so a passive skill answers through its extra
            // data; the values themselves are worked out when first asked for.
            m_extraData.Init(row);
        }

        public void SetSrvData(cs.PBSkillData? data)
        {
            m_srvData.skillData = data;
            // The passive values depend on the level and are rebuilt only when their lists are
            // empty, so emptying them makes the new level count.
            m_extraData.ClearPassiveSkillData();
            // Read before the maximum is worked out again: a skill that had none starts with full
            // charges, while a later update keeps the held charges, subject to the cut in
            // CalcuMaxCDCount.
            bool wasEmpty = MaxCDCount == 0;
            CalcuMaxCDCount();
            if (wasEmpty) m_totalCDCount = MaxCDCount;
            // The row holds milliseconds: 500 becomes 0.5 seconds.
            mShortCDTime = NoRow ? -1f : m_xlsData.IntervalCD * 0.001f;
        }

        public cs.PBSkillData? GetSrvData() => m_srvData.skillData;

        /// <summary>
        /// Without server data the skill counts as level 1, so level-based charges and costs still
        /// have a level to work with.
        /// </summary>
        public int GetSkillLevel() => m_srvData.skillData == null ? 1 : (int)m_srvData.skillData.SkillLevel;

        public SkillExtraData GetSkillExtraCtrl() => m_extraData;

        // ---- atoms by order ----

        public SkillProperty? GetPropertyByOrder(int order) => m_configData?.GetPropertyByOrder(order);
        public void StopPropertyByType(eSkillPro type, float exceptStartTime) => m_configData?.StopPropertyByType(type, exceptStartTime);
        public uint GetPropertyHitSkillID(int order, int targetType, bool isPvp) => m_configData?.GetPropertyHitSkillID(order, targetType, isPvp) ?? 0;
        public int GetPropertySkillPassthroughInfo(SkillPassthroughInfo record, int order, int targetType) => m_configData?.GetPropertySkillPassthroughInfo(record, order, targetType) ?? 0;
        public int GetPropertyChainID(int order) => m_configData?.GetPropertyChainID(order) ?? 0;
        public bool IsActionCanMove() => m_configData != null && m_configData.IsActionCanMove();

        // ---- cost ----

        public int GetConsumeStep() => SkillRules.ConsumeStep(m_xlsData, GetSkillLevel());
        public int GetUseConsumeVal() => SkillRules.ConsumeValue(m_xlsData, GetSkillLevel());
        public int GetComsumeVal(object? calculator) => calculator == null ? GetUseConsumeVal() : 0;

        public bool IsNeedSynchronousPos(IActor? actor)
        {
            if (!MsgNeedSendSrv || !IsActiveSkill() || actor == null) return false;
            var p = actor.GetPosition();
            float dx = p.X - PosWhenCastSkill.X, dz = p.Z - PosWhenCastSkill.Z;
            // Height is left out, and the squared distance is held against the smallest positive
            // float, so practically any sideways movement counts.
            return dx * dx + dz * dz > float.Epsilon;
        }

        /// <summary>Whether the hit of an order on a target of a kind (3 enemy, 2 friend, 1 self) names a hurting entry.</summary>
        public bool IsHurtSkill(int calcTargetType, int order)
        {
            if (NoRow || order < 0) return false;
            var rows = m_xlsData.EffectIDArray;
            // The order is an index into the effect rows, so with two rows order 2 is already
            // outside and gives false.
            if (order >= rows.Count) return false;
            var row = rows[order];
            return calcTargetType switch
            {
                3 => SkillRules.IsHurtHit(row.EnemyEffectID),
                2 => SkillRules.IsHurtHit(row.FriendEffectID),
                1 => SkillRules.IsHurtHit(row.SelfEffectID),
                _ => false,
            };
        }

        // ---- variants ----

        public void SetMeanData()
        {
            // Refilled in place, because MeanConfigList hands out this same list.
            _meanConfigList.Clear();
            var variants = new SkillVariants(m_xlsData, _mMeanValue);
            _meanConfigList.AddRange(variants.Items);
            _mFActionLength = NoRow ? DefaultActionLength : variants.ActionTime;
            // Only the base changes here; a cooldown already in mCurCDTime holds until SetCD runs
            // again.
            _mCdTime = NoRow ? 0f : variants.CDTime;
            _mCdCumulativeNumber = NoRow ? default : variants.ChargeList;
        }

        public void RecoverMeanData()
        {
            // Lets go of the list without clearing it, since it came from the caller and may still
            // be in use there.
            _mMeanValue = null;
            _meanConfigList.Clear();
            _mCdCumulativeNumber = default;
            _mFActionLength = DefaultActionLength;
        }
    }

    /// <summary>Marks the displacement atoms (they implement it), which make a skill a displacement skill.</summary>
    public interface ISkillDisplacement
    {
    }
}
