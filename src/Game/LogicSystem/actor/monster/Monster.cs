/*
 * Carries one monster from binding to death. SetObject stores the data first, since the component
 * setup, the speeds and nearly every type rule read the configuration row through it, and
 * ClearObject drops it again. Hit points change along one path: CastHp, Damage and ForceDeath lead
 * to Apply, which calls CastHP and through it CalcHP, and turns a result below 1 into ProcDeath.
 * Postures and thrown deaths are skills cast by id, with the row's own ids taking the place of
 * some defaults. Changes of hit points and deaths are announced to the actor's own messages, to
 * the scripts and to Messenger listeners.
 */
using dataconfig;
using Engine;
using NS_Actor;

namespace NS_Monster
{
    /// <summary>
    /// A monster: its configuration and fight rows, the components every monster carries, the type rules (shadows,
    /// trigger colliders, pick triggers), hit points and death with hit-fly deaths, and the patrol and summon values
    /// the AI reads. A monster is bound once; a second binding is refused.
    /// </summary>
    public class Monster : IMonster
    {
        /// <summary>
        /// Cast by Born, Stand, Run and Walk. A non-zero SpecialBorn or SpecialStand in the row
        /// replaces the first two; run and walk have no such override.
        /// </summary>
        public const uint eBornSkill = 19991, eStandSkill = 99999, eRunSkill = 99998, eWalkSkill = 99997;
        /// <summary>
        /// All of these ids lie outside 4000-4999, so a monster's SendMessage passes them to the
        /// base actor and not to the behaviour tree.
        /// </summary>
        public const uint ePreDeath = 2003, eDeath = 2002, eKillEvent = 2211, eChangeHPEvent = 2206, eDoHurtEvent = 2216;
        /// <summary>
        /// HURT_SHOW_ALWAYS is a damage type whose number is shown even when the hit points did not
        /// move; the two TYPE values are compared with the monster's type.
        /// </summary>
        public const int HURT_SHOW_ALWAYS = 4, TYPE_TRIGGER_CAPSULE = 10, TYPE_NO_BLOB = 7;
        /// <summary>
        /// The damage and death names go out both to the scripts and through Messenger; the INBATI
        /// one goes to the scripts alone.
        /// </summary>
        public const string MSG_MONSTER_DAMAGE = "MSG_MONSTER_DAMAGE", MSG_MONSTER_DEATH = "MSG_MONSTER_DEATH",
            MSG_MONSTER_DEATH_INBATI = "MSG_MONSTER_DEATH_INBATI", ShowHurtFunction = "hurt_number_mgr.showHurt";
        /// <summary>
        /// Monster types that get a pick trigger at binding. TYPE_TRIGGER_CAPSULE is not among
        /// them, so a monster gets the capsule or the pick trigger, not both.
        /// </summary>
        static readonly int[] s_pickTypes = { 12, 14, 17, 18, 21, 22 };

        /// <summary>
        /// SetObject puts this back to -1, so a drop index has to be set after binding, not before.
        /// </summary>
        public int m_itemDropIdx = -1;
        ulong _masterID;
        MonsterData? _data;

        // what the camp rules read of a monster besides its data's camps: a change moves the camp marks
        public ulong m_masterID
        {
            get => _masterID;
            set
            {
                // Writing the same id again leaves the camp marks alone.
                if (_masterID == value) return;
                _masterID = value;
                // Called after the field is stored, so a camp rule evaluated from here on reads
                // the new master.
                CampMarks.Moved();
            }
        }

        public MonsterData? m_data
        {
            get => _data;
            set
            {
                // Compared by reference: editing values inside the same data object does not move
                // the marks, only putting another object or null in its place does.
                if (ReferenceEquals(_data, value)) return;
                _data = value;
                CampMarks.Moved();
            }
        }

        public uint m_summonSkillID;
        public int m_summonSkillLevel = 1;
        public List<uint>? m_meanValue;
        public bool m_IsSceneMonster;
        public float m_fPatrolRadius;
        public List<Vector3>? m_vecPatrolPoints;
        public List<Vector3>? m_vecSparePoints;
        /// <summary>
        /// Kept so that GetShenshouSkill can hand it back; the skill controller gets the skills
        /// separately in SetCusShenshouSkill.
        /// </summary>
        public uint[]? m_shenshouSkills;
        public IActor? m_EnemyTarget;
        public bool m_startAIWhenReady = true;
        /// <summary>
        /// The scripts' hurt-number function, looked up in InitActorComponents and dropped in
        /// ClearObject; null when there was no main Lua state at binding.
        /// </summary>
        public LuaFunc? showHurt;
        public bool m_isActorResDelegate;

        public bool StartAIWhenReady { get => m_startAIWhenReady; set => m_startAIWhenReady = value; }

        /// <summary>
        /// Null before SetObject and after ClearObject, so callers must allow for a monster without
        /// data.
        /// </summary>
        public override ActorData? GetActorData() => m_data;

        public MonsterData? GetMonsterData() => m_data;

        /// <summary>
        /// Falls back to the dummy row rather than null, which is why readers test Invalid() before
        /// they trust a value.
        /// </summary>
        MonsterProperty Row => m_data?.m_MonsterBaseAttr ?? MonsterProperty.DummyObj;

        /// <summary>The monster row of an actor, read without boxing it for the monster class itself.</summary>
        internal static MonsterProperty RowOf(IActor? actor)
            => actor is Monster mon ? mon.Row : actor is IMonster m && m.GetMonsterProperty() is MonsterProperty p ? p : MonsterProperty.DummyObj;

        // ---- plain accessors ----

        public override int GetItemDropIdx() => m_itemDropIdx;
        public override void SetItemDropIdx(int idx) => m_itemDropIdx = idx;
        public override bool IsSceneMonster() => m_IsSceneMonster;
        public override void SetSceneMonster(bool value) => m_IsSceneMonster = value;
        public override void SetPatrolRadius(float radius) => m_fPatrolRadius = radius;
        public override float GetPatrolRadius() => m_fPatrolRadius;
        public override void SetPatrolPoints(List<Vector3>? points) => m_vecPatrolPoints = points;
        public override List<Vector3>? GetPatrolPoints() => m_vecPatrolPoints;
        public override void SetSparePoints(List<Vector3>? points) => m_vecSparePoints = points;
        public override List<Vector3>? GetSparePoints() => m_vecSparePoints;
        public override bool IsNormal() => m_data != null && m_data.IsMonsterType(1);
        public override bool IsBoss() => m_data != null && m_data.IsMonsterType(4);
        public override bool IsTrapSpotting() => !Row.Invalid() && Row.TrapSpotting == 1;
        public override bool IsFliterBeast() => !Row.Invalid() && Row.Aimtype == 1;
        public override void SetMasterID(ulong id) => m_masterID = id;
        public override ulong GetMasterID() => m_masterID;
        /// <summary>
        /// The same 64 bits read as signed: an id of ulong.MaxValue comes out as -1. SetObjectToLua
        /// makes the opposite cast for actor ids.
        /// </summary>
        public override long GetMasterID_Helper() => unchecked((long)m_masterID);
        public override uint GetSummonSkillID() => m_summonSkillID;
        public override void SetSummonSkillID(uint id) => m_summonSkillID = id;
        /// <summary>
        /// Replaces the mean values together with the skill id, null included, whereas the
        /// one-argument overload leaves the list as it was. The list is kept by reference, so later
        /// changes by the caller show here.
        /// </summary>
        public override void SetSummonSkillID(uint id, List<uint>? meanValue)
        {
            m_summonSkillID = id;
            m_meanValue = meanValue;
        }
        public override uint GetSummonSkillLevel() => unchecked((uint)m_summonSkillLevel);
        public override void SetSummonSkillLevel(uint level) => m_summonSkillLevel = unchecked((int)level);
        /// <summary>
        /// Only the first mean value is returned; a null or empty list gives 0.
        /// GetSummonSkillMeanValues returns the whole list.
        /// </summary>
        public override uint GetSummonSkillMean() => m_meanValue is { Count: > 0 } m ? m[0] : 0;
        public List<uint>? GetSummonSkillMeanValues() => m_meanValue;
        public override bool IsActorResDelegate() => m_isActorResDelegate;
        public override void SetActorResDelegate(bool value) => m_isActorResDelegate = value;
        public override object? GetMonsterProperty() => Row;

        public override void SetNormalLigthActive(bool active)
        {
            // A model without a child of this name, or a monster without a transform, is passed
            // over silently.
            var light = m_transform?.Find("normal_Light");
            if (light != null) light.gameObject.SetActive(active);
        }

        public string GetMonsterName() => Row.Invalid() ? "" : Row.name;
        public string GetMiniIcon() => Row.Invalid() ? "" : Row.MiniIcon;
        public IActor? GetEnemyTarget() => m_EnemyTarget;
        public void SetEnemyTarget(IActor? target) => m_EnemyTarget = target;

        /// <summary>The divine-beast skills the monster fights with, given to its skill controller as one group.</summary>
        public void SetCusShenshouSkill(uint[]? skills)
        {
            // Null only clears the stored array: nothing is taken back from the skill controller
            // here.
            m_shenshouSkills = skills;
            if (skills != null) skillCtrl?.AddSkillGrp(skills);
        }

        public uint[]? GetShenshouSkill() => m_shenshouSkills;

        // ---- binding ----

        public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
        {
            // Both tests come before any write, so a refused call returns null and leaves the
            // existing binding whole. ClearObject sets m_data to null, which makes binding
            // possible again.
            if (go == null || m_data != null) return null;
            gameObject = go;
            // Actor data of any other type is replaced by a fresh MonsterData without an error, so
            // the caller's object is then not the one in use; read it back through GetMonsterData.
            m_data = actorData as MonsterData ?? new MonsterData();
            m_itemDropIdx = -1;
            m_IsSceneMonster = false;
            // Must precede the lines below, which take the scale, the components' settings and the
            // speeds from this data.
            m_data.Initialize(gID, configID, false);
            uint scale = Row.Invalid() ? 0 : Row.scaleFactor;
            // Multiplies the scale the object already has: a factor of 2 on a local scale of 1.5
            // gives 3. A factor of 0 means no change, as it would otherwise shrink the model to
            // nothing.
            if (scale != 0) go.transform.localScale *= scale;
            GetAnimator()?.Rebind();
            InitActorComponents();
            // Speeds are held as whole ten-thousandths: a stored 35000 becomes 3.5.
            CurSpeed = m_data.GetIntValue(ActorData.U_ACTOR_MOVE_SPEED) * 0.0001f;
            WalkSpeed = m_data.GetIntValue(ActorData.U_ACTOR_WALK_SPEED) * 0.0001f;
            return go;
        }

        public GameObject? SetObjectToLua(long gID, GameObject go, int configID, ActorData actorData) => SetObject(unchecked((ulong)gID), go, configID, actorData);

        /// <summary>The base components, then every monster's in order, the type's own, and the scripts' hurt numbers.</summary>
        public void InitActorComponents()
        {
            InitComponents();
            // The skill controller is needed at once for the data's skill group. The cast throws
            // if the factory returns another type.
            var skills = (SkillCtrl)AddComponent(BaseComponentFactory.New_SkillCtrl());
            var group = m_data?.GetSkillGroup();
            if (group != null) skills.AddSkillGrp(group);
            AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
            AddComponent(BaseComponentFactory.New_ActorStateComp());
            AddComponent(BaseComponentFactory.New_ActorEffectCtrl());
            AddComponent(BaseComponentFactory.New_WeaponComp());
            AddComponent(BaseComponentFactory.New_MonsterLOD());
            AddComponent(BaseComponentFactory.New_AvatarData());
            AddComponent(BaseComponentFactory.New_ShadowQuad());
            AddComponent(BaseComponentFactory.New_MaterialsOperationComp());
            AddComponent(BaseComponentFactory.New_NewBuffManager());
            // Placed after the buff manager because this component's Initialize can call
            // AddBuffOrPerf on the monster.
            AddComponent(BaseComponentFactory.New_MonsterBatiCtrl());
            AddComponent(BaseComponentFactory.New_MonsterConllisionWithPlayer());
            AddComponent(BaseComponentFactory.New_CollisionTriggerComp());
            AddComponent(BaseComponentFactory.New_ParticleSystemEffectComperateCtrlComp());
            AddComponent(BaseComponentFactory.New_ScaleComp());
            AddComponent(BaseComponentFactory.New_TargetComp());
            AddComponent(BaseComponentFactory.New_ModelEffectCfgComp());
            AddComponent(BaseComponentFactory.New_ActorAnimComp());
            AddComponent(BaseComponentFactory.New_MonsterSpecialTypeCfgComp());
            // An invalid row has no meaningful type, so it gets neither trigger.
            if (!Row.Invalid()) InitSpecialMonster(unchecked((int)Row.type));
            // Without a running main Lua state the lookup is skipped and showHurt keeps its value.
            if (LuaClient.GetMainState() != null) showHurt = LuaClient.Instance?.GetFunction(ShowHurtFunction, false);
        }

        public void InitSpecialMonster(int type)
        {
            if (type == TYPE_TRIGGER_CAPSULE && m_gameObject != null)
            {
                var capsule = m_gameObject.AddComponent<CapsuleCollider>();
                capsule.radius = 0.5f;
                capsule.height = 2f;
                // A trigger reports overlaps without physically blocking what enters it.
                capsule.isTrigger = true;
            }
            else if (Array.IndexOf(s_pickTypes, type) >= 0) AddComponent(BaseComponentFactory.New_CompPickTrigger());
        }

        public override void ClearObject()
        {
            // The base clears first, while the data and the game object are still in place.
            base.ClearObject();
            m_data = null;
            // Destroy needs the reference, so it comes before gameObject is set to null.
            if (m_gameObject != null) Engine.Object.Destroy(m_gameObject);
            gameObject = null;
            m_modelObj = null;
            m_isDieDelegate = false;
            showHurt = null;
            m_shenshouSkills = null;
        }

        // ---- postures ----

        public override void Born()
        {
            mocTrigger?.Init();
            // A row with SpecialBorn 0, or no valid row, casts eBornSkill (19991); any other value
            // is itself the skill id.
            CastSkill(Row.Invalid() || Row.SpecialBorn == 0 ? eBornSkill : unchecked((uint)Row.SpecialBorn));
            InitShadowState();
        }

        public override void Stand()
        {
            base.Stand();
            CastSkill(Row.Invalid() || Row.SpecialStand == 0 ? eStandSkill : unchecked((uint)Row.SpecialStand));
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

        public override object? GetMoveSkill() => skillCtrl?.GetSkillInCtrlByID(eRunSkill, null);
        public override object? GetStopMoveSkill() => skillCtrl?.GetSkillInCtrlByID(eStandSkill, null);
        /// <summary>
        /// A non-zero id in the row wins; otherwise the base actor chooses the skill.
        /// </summary>
        public override uint GetDieSkillId() => !Row.Invalid() && Row.SpecialDeath != 0 ? unchecked((uint)Row.SpecialDeath) : base.GetDieSkillId();
        /// <summary>
        /// The skill ProcDeath casts for a hit-fly or broken-screen death, with the same fallback
        /// to the base.
        /// </summary>
        public override uint GetDieFlySkillId() => !Row.Invalid() && Row.SpecialDeathFly != 0 ? unchecked((uint)Row.SpecialDeathFly) : base.GetDieFlySkillId();

        public override void ResetByBodyChange()
        {
            base.ResetByBodyChange();
            // Read before the change to idle, which would otherwise hide what the monster was
            // doing. Walking and running are then resumed; every other skill, or none, ends in
            // Stand.
            uint cur = skillCtrl?.GetCurCommonSkillID() ?? 0;
            skillCtrl?.ChangeCurSkill2Idle();
            if (cur == eWalkSkill) Walk();
            else if (cur == eRunSkill) Run();
            else Stand();
        }

        public override void LookAt(float x, float y, float z)
        {
            var state = actorStateCtrl;
            // A state that forbids turning makes the call do nothing. ProcDeath goes through
            // base.LookAt so that this test cannot stop a dying monster from facing its attacker.
            if (state != null && !state.IsStateCanDir()) return;
            base.LookAt(x, y, z);
        }

        /// <summary>Messages 4000-4999 go to the behaviour tree too, whose answer is the result; all go to the actor.</summary>
        public override bool SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            // The base actor's own answer is discarded, so a message outside the range, such as
            // 2206, is delivered and still returns false.
            bool result = false;
            if (messageID >= 4000 && messageID <= 4999) result = NS_AI.BehaviorCacheMgr.Instance.OnMessage(this, messageID, param);
            base.SendMessage(messageID, param, paramList);
            return result;
        }

        // ---- shadows ----

        /// <summary>
        /// The quality setting's shadow mode for the monster's class (boss, elite, ordinary; other types none): real
        /// shadows at mode 1, the blob otherwise, never the blob for type 7.
        /// </summary>
        static readonly List<Renderer> s_renderers = new();

        public void InitShadowState()
        {
            // With mode 1 the renderers cast and the blob is hidden; with mode 0 they don't and
            // the blob shows. A type 7 monster with a mode other than 1 gets neither.
            uint mode = ShadowMode(QualitySettingMgr.GetCurQualitySetInfo());
            bool cast = mode == 1;
            if (m_gameObject != null)
            {
                // one list for every monster, read into and emptied again: a death or a spawn makes none
                var renderers = s_renderers;
                // The argument true takes in inactive children, so parts switched on later already
                // have the right setting.
                m_gameObject.GetComponentsInChildren(true, renderers);
                for (int i = 0; i < renderers.Count; i++) renderers[i].shadowCastingMode = cast ? ShadowCastingMode.On : ShadowCastingMode.Off;
                // The list is static and would otherwise keep references to the renderers of
                // destroyed monsters.
                renderers.Clear();
            }
            bool blob = !cast && !(m_data?.IsMonsterType(TYPE_NO_BLOB) ?? false);
            AvatarDataCtrl?.SetShadowVisible(blob);
        }

        uint ShadowMode(QualitySetting q)
        {
            // Mode 0 means no real shadows, which leaves the blob to InitShadowState.
            if (q.Invalid() || m_data == null) return 0;
            if (IsBoss()) return q.BossMonster;
            // Types 2 and 3 share the elite setting.
            if (m_data.IsMonsterType(2) || m_data.IsMonsterType(3)) return q.EliteMonster;
            if (m_data.IsMonsterType(1)) return q.LittleMonster;
            return 0;
        }

        // ---- hit points ----

        /// <summary>
        /// The new hit points after a change: avoid-hurt holds off damage, a shield may swallow it unless forced, the
        /// result stays within 0 and the maximum, and 0 becomes 1 unless the change may kill.
        /// </summary>
        public long CalcHP(long delta, bool zeroHpDeath, bool forced, IActor? attacker)
        {
            var data = m_data;
            // Also 0 for a monster already dead, which a caller can't tell from a kill; Apply
            // therefore checks the hit points before it starts.
            if (data == null || data.Hp <= 0) return 0;
            long hp = data.Hp;
            // Tested before forced, so even a forced hit is held off. A change of 0 counts as
            // damage here, healing passes, and no message is sent.
            if (delta < 1 && (actorStateCtrl?.IsBitMaskState(EnumActorState.eAvoidHurt) ?? false)) return hp;
            // delta goes in by reference, so a shield that takes only part of a hit can leave the
            // rest to count below.
            if (!forced && (hpAbsorbCtrl?.CanAbsorbHP(ref delta) ?? false)) return hp;
            long max = unchecked((long)data.MaxHp);
            // With 100 of 500 points, -150 gives 0 and +450 gives 500. Math.Max keeps the upper
            // bound from falling below 0, which happens when MaxHp exceeds long.MaxValue and would
            // make Clamp throw.
            long now = Math.Clamp(hp + delta, 0, Math.Max(max, 0));
            if (now == 0 && !zeroHpDeath) now = 1;
            // Stored before the message, so its receivers read the new value.
            data.Hp = now;
            // The message carries the remaining share, not the amount: 250 of 1000 sends 0.25, and
            // a maximum of 0 sends 0.
            SendMessage(eChangeHPEvent, StateVar.CreateStateVar(max > 0 ? (float)now / max : 0f), null);
            // Looks at the change asked for, not the loss: a monster held at 1 point by the
            // no-kill rule still reports the hit.
            if (delta < 0 && attacker != null)
                SendDoHurt(attacker, this, eDoHurtEvent);
            return now;
        }

        /// <summary>The hit-point change with its hurt number, threat and notices; answers the new hit points.</summary>
        public long CastHP(int hurtType, long delta, IActor? attacker, bool showTips, bool zeroHpDeath, bool forced, uint skillID)
        {
            if (m_gameObject == null || m_data == null || m_data.Hp <= 0) return 0;
            // Must be read before CalcHP, which overwrites the data's hit points.
            long before = m_data.Hp;
            long now = CalcHP(delta, zeroHpDeath, forced, attacker);
            bool heroAttack = attacker != null && attacker.m_IsHero;
            // A number appears only when the hero deals or takes the change, and only if the
            // points moved or the type is HURT_SHOW_ALWAYS.
            if (showTips && (now != before || hurtType == HURT_SHOW_ALWAYS) && (heroAttack || m_IsHero))
            {
                var infor = HurtInfor.Get();
                // Shows the real difference after shield and limits: from 30 points, a killing hit
                // of -100 shows -30.
                infor.SetData(now - before, hurtType, heroAttack, attacker, this, IsNormalAttack(attacker, skillID));
                LevelActorMgr.Instance.AddHurtInfor(infor);
            }
            // Threat grows with each call the hero causes that gets this far, even if avoid-hurt
            // or a shield left the points unchanged.
            if (heroAttack) m_data.ThreatValue += NS_AI.ThreatCalcHelper.AttackedByHero();
            // Damage notices go out before Apply looks at the result, so listeners hear of the
            // last hit before the death.
            LuaNotifier.Instance.dispatchCmd(MSG_MONSTER_DAMAGE, this, attacker);
            LevelActorMgr.Instance.AddHurtMonster2Lst(this);
            Messenger.Broadcast<IActor, IActor?>(MSG_MONSTER_DAMAGE, this, attacker);
            return now;
        }

        static bool IsNormalAttack(IActor? attacker, uint skillID)
        {
            // Skill 0 stands for no skill, which is what CastHp passes.
            if (skillID == 0) return false;
            var cfg = NS_DataCenter.ResBinData.Instance.GetSkillXlsData(skillID);
            return !cfg.Invalid() && cfg.uType == 1;
        }

        public override bool CastHp(int nDamgeType, long lDamegHP, IActor? actAttacker, bool bShowTips, bool ZeroHPDeath)
        {
            // True means only that the monster has a game object; Apply may still have changed
            // nothing. Unlike Damage, this path neither records the last attacker nor runs
            // CalcValueBeforeDamage.
            if (m_gameObject == null) return false;
            Apply(nDamgeType, lDamegHP, actAttacker, bShowTips, ZeroHPDeath, false, 0, null);
            return true;
        }

        public override bool Damage(int nDamgeType, long lDamegHP, IActor? actAttacker, uint affectSkillId, bool bShowTips, bool ZeroHPDeath, object? passthroughInfo, bool isForceDeath)
        {
            if (m_gameObject == null || IsDied || m_bInActorPool) return false;
            // The last-hit values are written before Apply, so code that runs during the death
            // already sees who and what caused it.
            lastAffectDamgeType = nDamgeType;
            lastAffectSkillId = affectSkillId;
            lastAffectActor = actAttacker;
            // Takes the amount by reference and may alter it before it reaches the hit points.
            CalcCenter.Instance.CalcValueBeforeDamage(actAttacker, this, ref lDamegHP);
            Apply(nDamgeType, lDamegHP, actAttacker, bShowTips, ZeroHPDeath, isForceDeath, affectSkillId, passthroughInfo);
            return true;
        }

        // a monster already at 0 is not killed again: its death and notices happen once
        void Apply(int type, long delta, IActor? attacker, bool showTips, bool zeroHpDeath, bool forced, uint skillID, object? pass)
        {
            // CastHP answers 0 for a dead monster, which the next line would read as a new kill.
            if (m_data == null || m_data.Hp <= 0) return;
            // Pass data of another type becomes null, which rules out a hit-fly death.
            if (CastHP(type, delta, attacker, showTips, zeroHpDeath, forced, skillID) < 1) ProcDeath(attacker, pass as NS_SkillSys.SkillPassthroughInfo);
        }

        public override void ForceDeath(bool showTip, ulong casterId, uint skillID, bool deathAway, uint orderId)
        {
            var caster = casterId != 0 ? LevelActorMgr.Instance.GetActor(casterId) : null;
            NS_SkillSys.SkillPassthroughInfo? pass = null;
            // Without a caster that knows the skill, pass stays null and the monster can't be
            // thrown by a hit-fly.
            if (skillID != 0 && caster?.skillCtrl?.GetKnownSkill(skillID) is { } skill)
            {
                // the caster's skill says whether its kill throws the monster or knocks it back
                pass = NS_SkillSys.SkillPassthroughInfo.Get();
                if (skill.GetPropertySkillPassthroughInfo(pass, unchecked((int)orderId), 0) == 1) pass.IsHitFly = deathAway;
                else pass.IsDeathHitback = deathAway;
                // Makes ProcDeath leave out its broken-screen check.
                pass.IsSrvCtrl = true;
            }
            long max = unchecked((long)(m_data?.MaxHp ?? 0));
            // The full maximum as damage empties any smaller amount: 1200 of 5000 points gives
            // -3800, limited to 0. The two true flags let 0 stand and bypass the shield, but
            // avoid-hurt can still hold it off.
            Damage(1, -max, caster, skillID, showTip, true, pass, true);
            // Given back once Damage has run the whole death, so nothing called from there should
            // hold on to it. It is null when no skill was found.
            NS_SkillSys.SkillPassthroughInfo.Recovery(pass);
        }

        bool InSuperArmour()
        {
            var s = actorStateCtrl;
            // Either state is enough; a monster without a state controller has no super-armour.
            return s != null && (s.IsBitMaskState(EnumActorState.eBaTi) || s.IsBitMaskState(EnumActorState.eGangTi));
        }

        /// <summary>
        /// The death: its messages, a hit-fly death towards a living attacker (or the broken-screen throw) unless the
        /// monster is in super-armour, else the plain death; then the notices and the shadows again.
        /// </summary>
        public void ProcDeath(IActor? attacker, NS_SkillSys.SkillPassthroughInfo? pass)
        {
            SendMessage(ePreDeath);
            attacker?.SendMessage(eKillEvent, StateVar.CreateStateVar(GetID()), null);
            // Read once before the death skill, which might change the states, so the throw and
            // the later INBATI notice agree.
            bool armour = InSuperArmour();
            // With a delegated death no death skill is cast here, but the messages and notices
            // below still go out.
            if (!IsDieDelegate)
            {
                bool srv = pass?.IsSrvCtrl ?? false;
                // The trigger is asked last, only when the server isn't in control and the row
                // names a broken screen.
                bool broken = !srv && !Row.Invalid() && Row.BrokenScreen != 0
                    && (mocTrigger?.CheckBrokenScreenStateByMonster(unchecked((int)Row.BrokenScreen)) ?? false);
                // Super-armour blocks only this hit-fly; a broken-screen throw goes ahead in spite
                // of it.
                bool fly = pass != null && pass.IsHitFly && attacker?.m_gameObject != null && !armour;
                if (broken || fly)
                {
                    // A broken-screen throw can happen without an attacker, and the monster then
                    // keeps its direction.
                    if (attacker?.m_gameObject != null)
                    {
                        var p = attacker.GetPosition();
                        base.LookAt(p.X, p.Y, p.Z);
                    }
                    CastSkill(GetDieFlySkillId(), pass);
                }
                else Death(attacker, pass);
            }
            SendMessage(eDeath);
            Messenger.Broadcast<IActor>(MSG_MONSTER_DEATH, this);
            LuaNotifier.Instance.dispatchCmd(MSG_MONSTER_DEATH, this, attacker);
            if (armour) LuaNotifier.Instance.dispatchCmd(MSG_MONSTER_DEATH_INBATI, this);
            // Runs after the notices, so their listeners are called before this step;
            // SetDiedActionState has the opposite order.
            Died();
            InitShadowState();
        }

        public override void SetDiedActionState()
        {
            // Puts the monster into its died state without a killer: no kill message is sent, no
            // death skill is cast here, and the script notice carries no attacker.
            SendMessage(ePreDeath);
            base.SetDiedActionState();
            Died();
            SendMessage(eDeath);
            Messenger.Broadcast<IActor>(MSG_MONSTER_DEATH, this);
            LuaNotifier.Instance.dispatchCmd(MSG_MONSTER_DEATH, this);
        }

        /// <summary>The sound event the death posts ("" for none).</summary>
        public string DeathAudioEvent => m_data?.DeathAudioEvent ?? "";

        public override void DieAction()
        {
            var name = DeathAudioEvent;
            if (!string.IsNullOrEmpty(name)) AudioSysNew.Instance?.Play3DSound(name, m_gameObject);
        }
    }
}
