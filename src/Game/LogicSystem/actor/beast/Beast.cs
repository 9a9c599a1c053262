/*
 * Runs a pooled beast through binding, life-cycle skills, hit-point changes, death and revival.
 * SetObject stores the record and scene object before it adds the components, and ClearObject
 * undoes this. Damage adjusts the incoming value, then CastHP lets CalcHP do the arithmetic and
 * sends the notices; a result below 1 leads to ProcDeath unless an effect revives the beast.
 * ForceDeath takes the same road with a hit as large as the maximum. ProcDeath ends in Died, and
 * Realive makes the beast usable again.
 */
using dataconfig;
using Engine;
using NS_Actor;
using NS_Monster;

namespace NS_Beast
{
    /// <summary>
    /// A divine beast: a battle companion of a player (or alone in a level) whose row comes from the monster table.
    /// Its movement and life cycle cast the row's special skills or fixed ones; it gains and loses hit points, dies
    /// once and revives. Beasts are pooled; a beast and its record go back to their pools once.
    /// </summary>
    public class Beast : IBeast
    {
        public const uint eBornSkill = 19991, eStandSkill = 300099, eRunSkill = 300098, eWalkSkill = 99997, eMoveSkill = 99998, eReliveSkill = 19994;
        public const int TYPE_BOSS = 4, TYPE_SPIRIT = 20, HURT_SHOW_ALWAYS = 4;
        public const string MSG_BEAST_DEATH = "MSG_BEAST_DEATH", MSG_ZHANGCHONG_DAMAGE = "MSG_ZHANGCHONG_DAMAGE";

        static readonly Utility.SelfObjectPool<Beast> s_pool = new(100);

        public BeastData? m_data;
        public uint[]? m_skillList;
        public bool fakeModel;
        public int realModelID;
        /// <summary>
        /// True from the return to the pool until Get or SetObject clears it. Both Recovery and
        /// ClearObject test it, which keeps one beast from entering the pool twice.
        /// </summary>
        bool m_pooled;

        public Beast() => m_moveState = (MoveState)(-1);

        public MoveState BeastMoveState { get => m_moveState; set => m_moveState = value; }

        public static Beast Get()
        {
            var b = s_pool.CreateObject<Beast>();
            b.m_pooled = false;
            return b;
        }

        /// <summary>The beast cleared and back to its pool; a beast already returned is left alone.</summary>
        public static void Recovery(IBeast? beast)
        {
            if (beast is not Beast b || b.m_pooled) return;
            // Set before ClearData, so that a ClearObject reached while clearing sees the flag and
            // does not hand the beast back as well.
            b.m_pooled = true;
            b.ClearData();
            s_pool.RecoverObject(b);
        }

        internal static int PooledCount => s_pool.Length();

        public override ActorData? GetActorData() => m_data;
        public override object? GetMonsterData() => m_data;

        /// <summary>
        /// Falls back to DummyObj when there is no record or row, so callers test Row.Invalid()
        /// instead of null.
        /// </summary>
        MonsterProperty Row => m_data?.m_MonsterBaseAttr ?? MonsterProperty.DummyObj;


        // ---- binding ----

        public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
        {
            if (go == null) return null;
            m_IsBeast = true;
            if (actorData is not BeastData data)
            {
                Debug.LogError("Beast.SetObject: the record is not a BeastData, config id " + configID);
                // Binding goes on with a fresh record from the pool, and the one passed in is not
                // used.
                data = BeastData.Get();
            }
            m_pooled = false;
            m_data = data;
            // The record is initialised and gameObject set before InitComponents, so components
            // can reach both through the beast while they are being added.
            data.Initialize(gID, configID, false);
            gameObject = go;
            InitComponents();
            return go;
        }

        /// <summary>
        /// The unchecked cast keeps the 64-bit pattern, so ids above the signed range, which arrive
        /// as negative numbers, come out unchanged: -1 becomes 18446744073709551615.
        /// </summary>
        public GameObject? SetObjectToLua(long gID, GameObject go, int configID, ActorData actorData) => SetObject(unchecked((ulong)gID), go, configID, actorData);

        public override void InitComponents()
        {
            base.InitComponents();
            AddComponent(BaseComponentFactory.New_ReviveComp());
            AddComponent(BaseComponentFactory.New_SkillCtrl());
            AddComponent(BaseComponentFactory.New_ActorStateComp());
            AddComponent(BaseComponentFactory.New_ActorEffectCtrl());
            AddComponent(BaseComponentFactory.New_BeastLOD());
            AddComponent(BaseComponentFactory.New_AvatarData());
            AddComponent(BaseComponentFactory.New_ShadowQuad());
            AddComponent(BaseComponentFactory.New_MaterialsOperationComp());
            AddComponent(BaseComponentFactory.New_NewBuffManager());
            AddComponent(BaseComponentFactory.New_ParticleSystemEffectComperateCtrlComp());
            AddComponent(BaseComponentFactory.New_ScaleComp());
            AddComponent(BaseComponentFactory.New_TargetComp());
            AddComponent(BaseComponentFactory.New_ModelEffectCfgComp());
            AddComponent(BaseComponentFactory.New_ActorAnimComp());
        }

        public override void ClearObject()
        {
            base.ClearObject();
            var data = m_data;
            // Detached before it is recycled, so the beast no longer points at a record that the
            // pool may hand to another.
            m_data = null;
            BeastData.Recovery(data);
            if (!m_pooled)
            {
                m_pooled = true;
                s_pool.RecoverObject(this);
            }
            if (m_gameObject != null) Engine.Object.Destroy(m_gameObject);
            gameObject = null;
            m_modelObj = null;
            m_skillList = null;
            fakeModel = false;
            realModelID = 0;
            m_isDieDelegate = false;
            // The same value the constructor gives, so a reused beast starts like a new one.
            m_moveState = (MoveState)(-1);
        }

        // ---- owner ----

        public NS_Player.IPlayer? GetOwer => m_data == null ? null : LevelActorMgr.Instance.GetPlayer(m_data.m_belongID) as NS_Player.IPlayer;

        public bool IsBelongHero => m_data != null && HeroActor != null && m_data.m_belongID == HeroActor.GetID();

        public bool IsSpirit => m_data != null && m_data.IsMonsterType(TYPE_SPIRIT);

        public override bool IsBoss() => m_data != null && m_data.IsMonsterType(TYPE_BOSS);

        public void ResetOwner()
        {
            if (GetOwer is { } owner) owner.RemoveBeast(this);
        }

        public override bool IsCanMove()
        {
            var state = actorStateCtrl;
            // A state component can only forbid movement; without one, or with its consent, the
            // base rule decides.
            if (state != null && !state.IsAICanMove()) return false;
            return base.IsCanMove();
        }

        /// <summary>The skills as one group of the skill controller, each with a server record at level 1.</summary>
        public void SetSkillList(uint[]? skills)
        {
            var ctrl = skillCtrl;
            // Without a skill controller the list is not even remembered, so components must be
            // added before this call.
            if (ctrl == null || skills == null) return;
            m_skillList = skills;
            foreach (var skill in ctrl.AddSkillGrp(skills))
                skill?.SetSrvData(new cs.PBSkillData { SkillID = skill.GetID(), SkillLevel = 1 });
        }

        public uint[]? GetSkillList() => m_skillList;

        public void InitShadowState()
        {
            if (m_gameObject != null) ShadowSetting.SetRenderShadow(this, true);
        }

        // ---- movement and life-cycle skills ----

        public override void Born()
        {
            mocTrigger?.Init();
            CastSkill(dataconfig.MonsterRules.BornSkill(Row));
        }

        public override void Stand()
        {
            base.Stand();
            CastSkill(GetStopMoveSkillId());
        }

        public override void Run()
        {
            base.Run();
            CastSkill(eRunSkill);
        }

        public override void Walk()
        {
            base.Walk();
            CastSkill(eWalkSkill);
        }

        uint GetStopMoveSkillId() => dataconfig.MonsterRules.StandSkill(Row);

        public override object? GetMoveSkill() => skillCtrl?.GetSkillInCtrlByID(eMoveSkill, null);

        public override object? GetStopMoveSkill() => GetStopMoveSkillId();

        /// <summary>
        /// A nonzero SpecialDeath in the row replaces the base death skill; zero or an invalid row
        /// leaves the choice to the base class.
        /// </summary>
        public override uint GetDieSkillId() => !Row.Invalid() && Row.SpecialDeath != 0 ? unchecked((uint)Row.SpecialDeath) : base.GetDieSkillId();

        public override uint GetDieFlySkillId() => !Row.Invalid() && Row.SpecialDeathFly != 0 ? unchecked((uint)Row.SpecialDeathFly) : base.GetDieFlySkillId();

        // ---- hit points ----

        /// <summary>
        /// The new hit points: nothing changes at 0 or, for damage, while avoiding hurt; a shield may take the change
        /// (not a forced one); the result stays within 0 and the maximum, and 0 becomes 1 unless the change may kill.
        /// </summary>
        public long CalcHP(long delta, bool ZeroHPDeath, bool isForceDeath, IActor? attacker)
        {
            var data = m_data;
            if (data == null) return 0;
            long hp = data.Hp;
            if (hp == 0) return 0;
            // A delta of 0 counts as damage here, so only healing passes while the state is set.
            // The unchanged hit points are returned, which callers read as "still alive".
            if (delta <= 0 && (actorStateCtrl?.IsBitMaskState(EnumActorState.eAvoidHurt) ?? false)) return hp;
            // The delta goes by reference, so when the answer is false the sum below uses whatever
            // value the call left in it.
            if (!isForceDeath && hpAbsorbCtrl != null && hpAbsorbCtrl.CanAbsorbHP(ref delta)) return hp;
            long max = unchecked((long)data.MaxHp);
            // Math.Clamp throws when its upper bound is below its lower one; Math.Max prevents
            // that if MaxHp casts to a negative number. With 100 of 500 hit points, -150 gives 0,
            // or 1 when ZeroHPDeath is false, and +600 gives 500.
            long now = Math.Clamp(hp + delta, 0, Math.Max(max, 0));
            if (now == 0 && !ZeroHPDeath) now = 1;
            data.Hp = now;
            // Listeners get the remaining share, not the amount: 125 of 500 is sent as 0.25, and a
            // maximum of 0 is sent as 0.
            SendMessage(Monster.eChangeHPEvent, StateVar.CreateStateVar(max > 0 ? (float)now / max : 0f), null);
            if (attacker != null && delta < 0)
                SendDoHurt(attacker, this, Monster.eDoHurtEvent);
            return now;
        }

        /// <summary>The hit-point change with its hurt number, threat and notices; answers the new hit points.</summary>
        public long CastHP(int hurtType, long delta, IActor? attacker, bool bShowTips, bool ZeroHPDeath, bool isForceDeath, uint skillID)
        {
            if (m_gameObject == null || m_data == null || m_data.Hp == 0) return 0;
            // Kept to measure the real change: a hit of -100 on 30 hit points shows -30, and an
            // absorbed or avoided hit shows nothing unless hurtType is HURT_SHOW_ALWAYS. Numbers
            // appear only when the attacker or this beast is related to the hero.
            long before = m_data.Hp;
            long now = CalcHP(delta, ZeroHPDeath, isForceDeath, attacker);
            bool heroSide = attacker != null && NS_SkillSys.SkillCommon.IsHeroRelated(attacker);
            if (bShowTips && (heroSide || NS_SkillSys.SkillCommon.IsHeroRelated(this)) && (now != before || hurtType == HURT_SHOW_ALWAYS))
            {
                var infor = HurtInfor.Get();
                infor.SetData(now - before, hurtType, heroSide, attacker, this, skillID != 0 && IsNormalAttack(skillID));
                LevelActorMgr.Instance.AddHurtInfor(infor);
            }
            // Threat grows per hit by the hero, even when the hit points did not change.
            if (attacker != null && attacker.m_IsHero) m_data.ThreatValue += NS_AI.ThreatCalcHelper.AttackedByHero();
            LevelActorMgr.Instance.AddHurtBeast2Lst(this);
            Messenger.Broadcast<IActor, IActor?>(Monster.MSG_MONSTER_DAMAGE, this, attacker);
            return now;
        }

        bool IsNormalAttack(uint skillID)
        {
            var cfg = NS_DataCenter.ResBinData.Instance.GetSkillXlsData(skillID);
            return skillCtrl?.GetKnownSkill(skillID) != null && !cfg.Invalid() && cfg.uType == 1;
        }

        public override bool CastHp(int nDamgeType, long lDamegHP, IActor? actAttacker, bool bShowTips, bool ZeroHPDeath)
        {
            if (m_gameObject == null) return false;
            // a beast already dead takes no second death; one the server left at 0 still alive dies now
            if (m_data == null || IsDied) return true;
            // CastHP answers 0 for a beast whose hit points are already 0, and that is how the
            // case above reaches ProcDeath. Unlike Damage, this route does not ask reviveCtrl.
            if (CastHP(nDamgeType, lDamegHP, actAttacker, bShowTips, ZeroHPDeath, false, 0) < 1) ProcDeath(actAttacker, null);
            return true;
        }

        public override bool Damage(int nDamgeType, long lDamegHP, IActor? actAttacker, uint affectSkillId, bool bShowTips, bool ZeroHPDeath, object? passthroughInfo, bool isForceDeath)
        {
            if (m_gameObject == null || IsDied || m_bInActorPool) return false;
            // The hit is noted before the hit points change, so anything reached through the
            // messages sent below can already read who struck, with what skill and what type.
            lastAffectDamgeType = nDamgeType;
            lastAffectSkillId = affectSkillId;
            lastAffectActor = actAttacker;
            // May rewrite lDamegHP by reference, so it has to run before the sign test and before
            // CastHP.
            CalcCenter.Instance.CalcValueBeforeDamage(actAttacker, this, ref lDamegHP);
            if (actAttacker != null && lDamegHP < 0 && (actAttacker.m_IsHero || actAttacker is Beast { IsBelongHero: true }))
                LuaNotifier.Instance.dispatchCmd(MSG_ZHANGCHONG_DAMAGE, this, actAttacker);
            if (m_data == null) return true;
            long now = CastHP(nDamgeType, lDamegHP, actAttacker, bShowTips, ZeroHPDeath, isForceDeath, affectSkillId);
            // The revive check is made only once the hit points are below 1; if it succeeds, no
            // death is processed.
            if (now < 1 && !(reviveCtrl?.CheckEffectRevive() ?? false))
                ProcDeath(actAttacker, passthroughInfo as NS_SkillSys.SkillPassthroughInfo);
            return true;
        }

        /// <summary>A death the server orders; the caster's skill decides whether the kill throws the beast.</summary>
        public override void ForceDeath(bool showTip, ulong casterId, uint skillID, bool deathAway, uint orderId)
        {
            IActor? caster = null;
            NS_SkillSys.SkillPassthroughInfo? pass = null;
            // A beast named as its own caster dies without attacker or throw data, and then
            // ProcDeath takes the plain death or the broken-screen one.
            if (casterId != GetID())
            {
                caster = LevelActorMgr.Instance.GetActor(casterId);
                if (skillID != 0 && caster?.skillCtrl?.GetKnownSkill(skillID) is { } skill)
                {
                    pass = NS_SkillSys.SkillPassthroughInfo.Get();
                    // The answer decides which flag receives deathAway: 1 sets the fly flag,
                    // anything else the hitback flag. IsSrvCtrl then keeps ProcDeath from testing
                    // the broken-screen case.
                    if (skill.GetPropertySkillPassthroughInfo(pass, unchecked((int)orderId), 0) == 1) pass.IsHitFly = deathAway;
                    else pass.IsDeathHitback = deathAway;
                    pass.IsSrvCtrl = true;
                }
            }
            // Taking the whole maximum is enough from any level: 320 of 500 would give -180, which
            // CalcHP clamps to 0. The last two true values let the change kill and bypass the
            // shield.
            if (m_data != null) Damage(1, -unchecked((long)m_data.MaxHp), caster, 0, showTip, true, pass, true);
            // Returned only after Damage, because the death it triggers still reads this object.
            NS_SkillSys.SkillPassthroughInfo.Recovery(pass);
        }

        bool InSuperArmour()
        {
            var s = actorStateCtrl;
            return s != null && (s.IsBitMaskState(EnumActorState.eBaTi) || s.IsBitMaskState(EnumActorState.eGangTi));
        }

        void LookAtActor(IActor? target)
        {
            if (target?.m_gameObject == null || m_gameObject == null) return;
            var p = target.GetPosition();
            LookAt(p.X, p.Y, p.Z);
        }

        /// <summary>Pre-death, the death animation (thrown, or the plain death), the death and its notices, then died.</summary>
        public void ProcDeath(IActor? attacker, NS_SkillSys.SkillPassthroughInfo? pass)
        {
            SendMessage(Monster.ePreDeath);
            attacker?.SendMessage(Monster.eKillEvent, StateVar.CreateStateVar(GetID()), null);
            // Read once before any death skill can alter the state, so the choice of animation and
            // the notice near the end rest on the same answer.
            bool armour = InSuperArmour();
            // With the flag set only the animation is skipped; the messages and Died below still
            // run.
            if (!m_isDieDelegate)
            {
                // The broken-screen case is tried first and throws the beast regardless of armour.
                // Otherwise it is thrown only if pass asks for it, the attacker still has an
                // object and there is no armour; failing one of these, it dies the plain death.
                var moc = mocTrigger;
                if (moc != null && (pass == null || !pass.IsSrvCtrl) && m_data != null && !Row.Invalid()
                    && moc.CheckBrokenScreenStateByMonster(unchecked((int)Row.BrokenScreen)))
                {
                    LookAtActor(attacker);
                    ReceiveHitSkill(attacker, GetDieFlySkillId(), pass);
                }
                else if (pass == null || !pass.IsHitFly || attacker?.m_gameObject == null || armour) Death(attacker, pass);
                else
                {
                    LookAtActor(attacker);
                    ReceiveHitSkill(attacker, GetDieFlySkillId(), pass);
                }
            }
            SendMessage(Monster.eDeath);
            Messenger.Broadcast<IActor>(MSG_BEAST_DEATH, this);
            LuaNotifier.Instance.dispatchCmd(MSG_BEAST_DEATH, this, attacker);
            if (armour) LuaNotifier.Instance.dispatchCmd(Monster.MSG_MONSTER_DEATH_INBATI, this);
            // Comes last, so listeners to the death messages run before this call;
            // SetDiedActionState calls Died ahead of them.
            Died();
        }

        /// <summary>
        /// Puts the beast straight into its dead state: no attacker is told of a kill, no death
        /// skill is chosen here, and the script notice carries the beast alone.
        /// </summary>
        public override void SetDiedActionState()
        {
            SendMessage(Monster.ePreDeath);
            base.SetDiedActionState();
            Died();
            SendMessage(Monster.eDeath);
            Messenger.Broadcast<IActor>(MSG_BEAST_DEATH, this);
            LuaNotifier.Instance.dispatchCmd(MSG_BEAST_DEATH, this);
        }

        public override void Realive()
        {
            // Runs first, so that the revive skill is cast by a living beast.
            Alive();
            CastSkill(eReliveSkill);
            var data = m_data;
            if (data == null) return;
            data.MP = unchecked((long)data.GetUlongValue(ActorData.U_ACTOR_BASE_MAX_MP_ATTR));
            // MP is refilled in either mode, but hit points are filled here only in single mode;
            // otherwise they keep the value the record holds.
            if (RunMode.Instance.SingleMode) data.Hp = unchecked((long)data.MaxHp);
        }

        public override void DieAction()
        {
            var name = Row.Invalid() ? "" : Row.deathAudioEvent;
            if (!string.IsNullOrEmpty(name)) AudioSysNew.Instance?.PlaySkillSound(name, this);
        }
    }
}
