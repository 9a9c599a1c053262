/*
 * Runs one buff on one actor from start to end. The manager fills in owner, caster, level, row and
 * SrvAdd and then resets the object; ResetData works out the time window, Init starts visuals,
 * skill, triggers and chain, Update_impl ticks, and NeedExcuteIfQuit undoes it all in a fixed
 * order. A buff with SrvAdd set shows itself but does not tick, trigger or move attributes by
 * layer. m_dictBuffVal records what was added to the owner's buff values, and the ending code
 * subtracts from that record. SetLayer keeps attributes, scale and effect children in step with
 * the layer count.
 */
using dataconfig;
using Engine;
using NS_Actor;
using NS_Battle;

namespace NS_SkillSys
{
    /// <summary>
    /// The runtime object of one buff on one actor: a timed atom whose window is the buff's duration. It owns the
    /// duration, the layers, the damage over time, the effects and scale it shows, and its trigger logics; the buff
    /// effects derive from it.
    /// </summary>
    public class BuffSkillProperty : SkillProperty
    {
        public const uint U_ACTOR_BASE_CURR_HP_ATTR = 37;
        public const uint eMsgLayerChange = 2217;
        /// <summary>
        /// Keys of dotEffect that UpdateDotEffect treats apart: the first is passed over, the other
        /// two go to the scripts as messages. It writes none of them to the owner's buff values, so
        /// it leaves nothing to take back for them.
        /// </summary>
        const uint KeyCurHp = 256, KeyAnger = 397, KeyAngerCorrection = 398;
        public const string BuffMaterialPath = "Prefabs/effect/Buff/buff_materials";
        /// <summary>
        /// The lifetime passed for the buff's own effect. StopEffect removes that effect by BuffID
        /// when the buff quits, so this number need not follow the buff's duration.
        /// </summary>
        const float EffectLife = 9999f;
        static readonly Vector3 HiddenChild = new(10000f, 10000f, 10000f);

        public BuffConfig BuffCfg = BuffConfig.DummyObj;
        public int m_buffLvl;
        public bool SrvAdd;
        public uint m_layer = 1;
        public float BuffStartTime;
        public double DotHurt;
        public int m_dotCount;
        public float m_fDotTimeStart;
        public ulong m_chainGroupID;
        /// <summary>
        /// The factor now applied to the model, 1 when there is none. RecoverChangeScale needs this
        /// exact number to undo it.
        /// </summary>
        public float m_curChangeScale = 1f;
        public bool needDisposeEffect;
        public Transform? effectTrans;
        /// <summary>
        /// These three lists run in parallel, one entry per child of the effect, and are filled and
        /// cleared together.
        /// </summary>
        readonly List<Vector3> m_childFirstPos = new();
        readonly List<bool> m_childShown = new();
        readonly List<Transform> m_children = new();
        /// <summary>
        /// UndoDotEffect and ChangeAttrByLayer subtract what stands here, so a shift they are to
        /// take back has to be recorded with the same amount.
        /// </summary>
        readonly Dictionary<uint, double> m_dictBuffVal = new();
        readonly List<BuffTriggerLogic> m_lstTriggerLogic = new();
        bool m_shouldDelSelf;
        bool m_effectPlayed;
        readonly Action<Transform> m_onEffectCreate;

        static Material?[]? s_buffMaterials;

        public BuffSkillProperty() => m_onEffectCreate = OnEffectCreateCallBack;

        /// <summary>
        /// Levels below 2, zero and negative ones included, count as 1.
        /// </summary>
        public int BuffLevel => m_buffLvl < 2 ? 1 : m_buffLvl;
        public uint CurLayer => m_layer;
        public uint BuffID => BuffCfg.Invalid() ? 0 : BuffCfg.nBuffID;
        public uint GetPri => BuffRules.Priority(BuffCfg);
        public IReadOnlyDictionary<uint, double> BuffValues => m_dictBuffVal;
        public IReadOnlyList<BuffTriggerLogic> TriggerLogics => m_lstTriggerLogic;

        static float Now => Time.time;

        // ---- the atom's slots ----

        public override void ResetData()
        {
            float now = Now;
            BuffStartTime = now;
            if (!BuffCfg.Invalid())
            {
                m_fStartTime = now;
                // A server buff takes the row's plain nLastTime for the moment; the manager's
                // AddOne then sets the record's remaining time. A simulated buff's length is
                // worked out from the level and attributes as they are now, and 5000 ms puts the
                // end 5 s after the start.
                long length = SrvAdd ? BuffCfg.nLastTime : (long)GetFinalTime(BuffCfg, Math.Max(m_buffLvl, 1), ActorOwner, m_caster);
                m_fFinishTime = m_fStartTime + length * 0.001f;
            }
            DotHurt = 0;
            m_dotCount = 0;
            // The count goes back to 1, so the manager gives the wanted number of layers after the
            // reset and not before it.
            m_layer = 1;
            m_shouldDelSelf = false;
            m_lstTriggerLogic.Clear();
            // a reused object starts without values; layers given before the start keep what they added
            m_dictBuffVal.Clear();
        }

        public override void Init()
        {
            PlayEffect();
            PlayUIEffect();
            AddMaterials();
            if (CheckBuffSkill()) CastSkillAfterCheck();
            // A server buff's trigger list stays empty, so messages sent to its triggers later
            // find no one.
            if (!SrvAdd) InitTriggerLogic(Math.Max(1, m_buffLvl));
            CreateChain();
            ChangeScaleByCfg();
        }

        public override bool IsFilter() => false;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public override bool Update_impl(float fEclipseTime)
        {
            if (SrvAdd) return true;
            if (!BuffCfg.Invalid() && BuffCfg.dotTime != 0)
            {
                // The two share dotTime but keep separate clocks: this one measures from its last
                // run, UpdateDotHurt counts ticks from the buff's start.
                UpdateDotEffect(fEclipseTime);
                UpdateDotHurt();
            }
            UpdateTrggerLogic(fEclipseTime);
            // Looked at after the triggers have run, so a trigger that calls SetDelFlag in its
            // update ends the buff in this same pass.
            if (m_shouldDelSelf) ForceFinish();
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            // Comes before ChangeAttrByLayer(0): it subtracts the whole record of the dotEffect
            // keys and zeroes it, so a key used by both is not taken off twice.
            UndoDotEffect();
            StopEffect();
            RemoveMaterials();
            TryChange2Idle();
            // Follows StopEffect because both use BuffID as the effect's id; started earlier, the
            // end effect could be removed together with the buff's own.
            PlayEndEffect();
            UnInitTriggerLogic();
            RecoverChangeScale();
            ClearChain();
            // Runs while m_layer still holds the old count: with 0 already there the difference
            // would be 0 and nothing would be taken off. SetLayer cannot do this job, since it
            // ignores 0.
            ChangeAttrByLayer(0);
            m_layer = 0;
            OnLayerChange();
        }

        // ---- duration ----

        /// <summary>
        /// The buff's duration in milliseconds: its base plus the level's steps, shortened or lengthened by the
        /// owner's and caster's time attributes for the rate types 10 to 14. A negative result counts as 0.
        /// </summary>
        public static uint GetFinalTime(BuffConfig row, int level, IActor? owner, IActor? caster)
        {
            double value = (float)BuffRules.BaseDuration(row, level);
            var o = owner?.AttributeCalcCtrl;
            var c = caster?.AttributeCalcCtrl;
            switch (row.buffRateType)
            {
                case 10:
                    if (o != null) value = AttrMath.CalcTimeNegative(value, o.GetFinalVal(440));
                    break;
                case 11: case 12: case 13: case 14:
                    // Both sides are needed; if either has no attributes, the base duration
                    // stands.
                    if (o != null && c != null)
                    {
                        // Each type reads one pair of attributes, the caster's and the owner's
                        // next to it: type 11 uses 431 and 432, type 12 uses 433 and 434, type 14
                        // uses 437 and 438.
                        uint k = (row.buffRateType - 11) * 2;
                        value = AttrMath.CalcTimeNormal(value, c.GetFinalVal(431 + k), o.GetFinalVal(432 + k));
                    }
                    break;
                default:
                    return (uint)Math.Max(0, BuffRules.BaseDuration(row, level));
            }
            // The limits come before the cast because NaN or a number outside the range of uint
            // has no defined result there. A value of 2500.9 becomes 2500.
            return value > 0 && !double.IsNaN(value) ? (uint)Math.Min(value, uint.MaxValue) : 0u;
        }

        public float GetLeftTime() => m_fFinishTime - Now;

        /// <summary>
        /// Counts from now and not from the present end: with 2 s left, a call with 5 leaves 5 s,
        /// not 7. To extend a buff, add GetLeftTime() to the argument, as CheckMutexRule does.
        /// </summary>
        public void SetBuffLeftTime(float seconds) => m_fFinishTime = Now + seconds;

        // ---- damage over time ----

        public virtual void UpdateDotHurt()
        {
            var owner = ActorOwner;
            if (owner == null || BuffCfg.Invalid() || BuffCfg.dotTime == 0) return;
            float now = Now;
            // Tick n is due at the start plus n times dotTime, and a call does one tick at most.
            // With dotTime 1000 the first falls in the first call after the start, the next ones
            // after 1 s and 2 s. A late call does not shift later ticks, and missed ones are made
            // up one per call.
            if (!(m_fStartTime + m_dotCount * BuffCfg.dotTime * 0.001f < now)) return;
            // The damage is worked out at the first tick and kept for the later ones, except for
            // buffType 2, which works it out anew at each tick.
            if (m_dotCount == 0 || BuffCfg.buffType == 2)
                DotHurt = BuffCalcCenter.Instance.CalcValue(m_caster, owner, m_fStartPos, BuffCfg, BuffLevel);
            // Counted before the zero check, so a tick without damage still uses up its turn.
            m_dotCount++;
            long value = (long)DotHurt;
            if (value == 0) return;
            var hurt = new cs.CSHurt { key = (int)U_ACTOR_BASE_CURR_HP_ATTR, value = value };
            // The list is shared by all buffs and emptied right after the call, so its content
            // lasts only as long as CastSkillHurt runs.
            s_hurtList.Clear();
            s_hurtList.Add(hurt);
            owner.CastSkillHurt(1, s_hurtList, m_caster, 0, true, true, true, null);
            s_hurtList.Clear();
        }

        static readonly List<cs.CSHurt> s_hurtList = new(1);

        public virtual void UpdateDotEffect(float time)
        {
            var calc = ActorOwner?.AttributeCalcCtrl;
            if (BuffCfg.Invalid() || calc == null) return;
            if (time - m_fDotTimeStart < BuffCfg.dotTime * 0.001f) return;
            // The clock starts again from this run, so a late run delays those after it and missed
            // ones are not made up.
            m_fDotTimeStart = time;
            var list = BuffCfg.dotEffect;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                switch (e.paramkey)
                {
                    case KeyCurHp: break;
                    case KeyAnger: LuaNotifier.Instance.dispatchCmd("MSG_REFRESH_ANGER_VALUE", e.paramvalue); break;
                    case KeyAngerCorrection: LuaNotifier.Instance.dispatchCmd("MSG_REFRESH_ANGER_CORRECTION", e.paramvalue * 0.0001f); break;
                    default:
                        // Record and owner's value move together: after three runs of 20 the
                        // record holds 60, which UndoDotEffect takes off in one go.
                        AddBuffVal(e.paramkey, e.paramvalue);
                        calc.SetBuffVal(e.paramkey, calc.GetBuffVal(e.paramkey) + e.paramvalue);
                        break;
                }
            }
        }

        public void UndoDotEffect()
        {
            var calc = ActorOwner?.AttributeCalcCtrl;
            if (BuffCfg.Invalid() || calc == null) return;
            var list = BuffCfg.dotEffect;
            for (int i = 0; i < list.Count; i++)
            {
                uint key = list[i].paramkey;
                if (key == KeyCurHp || !m_dictBuffVal.TryGetValue(key, out var v) || v == 0) continue;
                calc.SetBuffVal(key, calc.GetBuffVal(key) - v);
                // Zero marks the amount as returned, so a repeated call changes nothing.
                m_dictBuffVal[key] = 0;
            }
        }

        // ---- values the buff added ----

        public void AddBuffVal(uint id, double value) => m_dictBuffVal[id] = m_dictBuffVal.GetValueOrDefault(id) + value;
        public double GetBuffVal(uint id) => m_dictBuffVal.GetValueOrDefault(id);
        /// <summary>
        /// Hands out the live record and not a copy: what a caller changes here changes what is
        /// taken off when the buff ends.
        /// </summary>
        public Dictionary<uint, double> GetBuffDictVal() => m_dictBuffVal;

        // ---- layers ----

        public uint GetCurLayer() => m_layer;

        public virtual void SetLayer(uint n)
        {
            if (n == 0 || n == m_layer) return;
            if (!BuffCfg.Invalid()) n = BuffRules.CutLayers(BuffCfg, n);
            // Asked again because the cut can lead back to the present count: if 6 layers are cut
            // to the 5 already there, nothing is shifted or announced.
            if (n == 0 || n == m_layer) return;
            // Needs the old m_layer to work out the difference, while OnLayerChange needs the new
            // one for scale, children and messages; the assignment has to stay between them.
            ChangeAttrByLayer(n);
            m_layer = n;
            OnLayerChange();
        }

        public virtual void AddLayer(uint n) => SetLayer(m_layer + n);

        /// <summary>
        /// Taking all layers gives 0, which SetLayer ignores, so this alone does not end a buff;
        /// the manager's ReduceLayerFunc handles that case first. The comparison also keeps the
        /// unsigned subtraction from wrapping.
        /// </summary>
        public virtual void ReduceLayer(uint n) => SetLayer(n >= m_layer ? 0 : m_layer - n);

        /// <summary>
        /// For a simulated stacking buff: the owner's buff values move with the layer count, and so does the record of
        /// them. Going to 0 layers takes off exactly what the record holds, so the owner keeps nothing of the buff.
        /// </summary>
        public void ChangeAttrByLayer(uint n)
        {
            var owner = ActorOwner;
            var calc = owner?.AttributeCalcCtrl;
            if (SrvAdd || owner == null || calc == null || BuffCfg.Invalid() || BuffCfg.mutexType != 2) return;
            // Signed, so fewer layers give a negative shift. With 50 per layer, going from 1 to 3
            // layers adds 100 and going from 3 to 2 takes off 50.
            long d = (long)n - m_layer;
            if (d == 0) return;
            // Logic 5 gets its amounts per layer from BuffCalcCenter; the others use each
            // parameter's value plus its level step.
            bool attr = BuffCfg.nBuffLogicID == 5;
            var amounts = attr ? BuffCalcCenter.Instance.GetBuffAttrValueByConfig(owner, BuffCfg, m_buffLvl) : null;
            var list = BuffCfg.paramList;
            int count = attr ? amounts!.Count : list.Count;
            if (attr)
            {
                foreach (var (key, amount) in amounts!) Shift(calc, key, n == 0 ? -GetBuffVal(key) : d * amount);
                return;
            }
            for (int i = 0; i < count; i++)
            {
                var e = list[i];
                double amount = e.value + StepHelper.Instance.GetStepVal(e.stepid, m_buffLvl);
                Shift(calc, e.key, n == 0 ? -GetBuffVal(e.key) : d * amount);
            }
        }

        void Shift(AttrCalcCtrl calc, uint key, double delta)
        {
            calc.SetBuffVal(key, calc.GetBuffVal(key) + delta);
            AddBuffVal(key, delta);
        }

        protected virtual void OnLayerChange()
        {
            var owner = ActorOwner;
            // Scale and effect children are brought up to date before the messages go out, so a
            // listener finds the model matching the new count.
            ChangeScaleByCfg();
            DisposeEffectWhenLayerChange();
            if (owner == null) return;
            IActor.SendTwoIds(owner, eMsgLayerChange, BuffID, m_layer);
            LuaNotifier.Instance.dispatchCmd("MSG_BUFF_BUFF_LAYER_CHANGE", owner.GetID(), BuffID, m_layer);
        }

        // ---- effects ----

        public virtual void PlayEffect()
        {
            var owner = ActorOwner;
            var effects = owner?.actorEffectCtrl;
            if (BuffCfg.Invalid() || owner == null || effects == null) return;
            // Set before the effect is asked for, because OnEffectCreateCallBack reads it to
            // decide whether to record the children.
            needDisposeEffect = BuffCfg.OverlayEffectType != 0;
            // An effect id takes precedence over the buffEffect name: this branch returns in each
            // case, even when no effect is found for the id.
            if (BuffCfg.buffEffectID != 0)
            {
                var ec = EffectUtils.GetEffectCfgByModeType(BuffCfg.buffEffectID, owner, false);
                if (ec.Invalid()) return;
                string name = EffectUtils.GetEffectName(ec, owner, m_caster, false);
                if (string.IsNullOrEmpty(name)) return;
                m_effectPlayed = true;
                if (!ec.isFollow)
                    effects.AddEffect2Pos(BuffID, EffectLife, 0f, name, owner.GetDir(), owner.GetPosition(), false, null, m_onEffectCreate);
                else
                    effects.AddEffect2Actor(BuffID, EffectLife, 0f, name, (EnumBone)ec.hangPoint, false, 0f, ec.OnlyFollowPosition == 1, null, m_onEffectCreate);
                return;
            }
            if (!string.IsNullOrEmpty(BuffCfg.buffEffect) && BuffCfg.IsHud != 1)
            {
                m_effectPlayed = true;
                effects.AddEffect2Actor(BuffID, EffectLife, 0f, BuffCfg.buffEffect, (EnumBone)BuffCfg.hangPoint, false, 0f, false, null, m_onEffectCreate);
            }
        }

        public void OnEffectCreateCallBack(Transform t)
        {
            effectTrans = t;
            m_children.Clear();
            m_childFirstPos.Clear();
            m_childShown.Clear();
            if (!needDisposeEffect) return;
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i);
                m_children.Add(child);
                m_childFirstPos.Add(child.localPosition);
                m_childShown.Add(true);
            }
            // The children were all recorded as shown, so this call hides those above the present
            // layer count.
            DisposeEffectWhenLayerChange();
        }

        /// <summary>A layered effect shows one child per layer; the others are put far away.</summary>
        public void DisposeEffectWhenLayerChange()
        {
            if (!needDisposeEffect || effectTrans == null) return;
            for (int i = 0; i < m_children.Count; i++)
            {
                // Child i stands for layer i + 1: with 2 layers, children 0 and 1 are shown and
                // child 2 is hidden.
                bool show = i < m_layer;
                if (show == m_childShown[i]) continue;
                m_children[i].localPosition = show ? m_childFirstPos[i] : HiddenChild;
                m_childShown[i] = show;
            }
        }

        public void PlayUIEffect()
        {
            if (!BuffCfg.Invalid() && BuffCfg.uiEffect != 0)
                LuaNotifier.Instance.dispatchCmd("MSG_BUFF_PLAY_UI_EFFECT", ActorOwner, BuffID, BuffCfg.uiEffect);
        }

        public void StopEffect()
        {
            // Hidden children go back to their first places before the list of those places is
            // cleared; afterwards nothing could restore them.
            for (int i = 0; i < m_children.Count; i++)
                if (!m_childShown[i]) m_children[i].localPosition = m_childFirstPos[i];
            m_children.Clear();
            m_childFirstPos.Clear();
            m_childShown.Clear();
            effectTrans = null;
            if (m_effectPlayed) ActorOwner?.actorEffectCtrl?.StopAndRemoveEffect(BuffID);
            m_effectPlayed = false;
            if (!BuffCfg.Invalid() && BuffCfg.uiEffect != 0)
                LuaNotifier.Instance.dispatchCmd("MSG_BUFF_STOP_UI_EFFECT", ActorOwner, BuffID);
        }

        public void PlayEndEffect()
        {
            var effects = ActorOwner?.actorEffectCtrl;
            if (effects == null || BuffCfg.Invalid() || string.IsNullOrEmpty(BuffCfg.buffEndEffect)) return;
            // StopEffect does not track this one; it runs out by its own time, given in
            // milliseconds.
            effects.AddEffect2Actor(BuffID, BuffCfg.EndEffectTime * 0.001f, 0f, BuffCfg.buffEndEffect, EnumBone.eRoot, false, 0f, false, null, null);
        }

        // ---- materials ----

        static uint s_buffMatResUID;

        /// <summary>The shared buff materials: the first mesh renderer's materials of the material set, loaded once.</summary>
        static Material?[] BuffMaterials()
        {
            if (s_buffMaterials != null) return s_buffMaterials;
            GameObject? template = null;
            if (Zorv.ResourceSys.ResourceManager.Instance is { } rm) s_buffMatResUID = rm.LoadSync(BuffMaterialPath, out template);
            // A load without a result leaves an empty array and not null, so it is not repeated
            // for each buff until ClearBuffMat resets the field.
            s_buffMaterials = template?.GetComponentInChildren<MeshRenderer>(true)?.sharedMaterials ?? Array.Empty<Material?>();
            return s_buffMaterials;
        }

        /// <summary>Gives the shared buff materials back (before a scene loads).</summary>
        public static void ClearBuffMat()
        {
            s_buffMaterials = null;
            if (s_buffMatResUID != 0) Zorv.ResourceSys.ResourceManager.Instance?.Unload(ref s_buffMatResUID);
            s_buffMatResUID = 0;
        }

        Material? m_addedMaterial;

        public void AddMaterials()
        {
            var mats = ActorOwner?.matOperationCtrl;
            if (mats == null || BuffCfg.Invalid() || string.IsNullOrEmpty(BuffCfg.buffMaterials)) return;
            foreach (var m in BuffMaterials())
            {
                // The match is on part of the name and is case-sensitive. The search stops at the
                // first hit, so a buff adds one material at most.
                if (m == null || !m.name.Contains(BuffCfg.buffMaterials, StringComparison.Ordinal)) continue;
                mats.AddMaterials(2, m);
                m_addedMaterial = m;
                return;
            }
        }

        public void RemoveMaterials()
        {
            if (m_addedMaterial == null) return;
            ActorOwner?.matOperationCtrl?.RemoveMaterials(2, m_addedMaterial.name);
            m_addedMaterial = null;
        }

        // ---- scale and chain ----

        public void ChangeScaleByCfg()
        {
            // The old factor is undone first, so factors replace one another and do not multiply:
            // going from 1.2 to 1.5 leaves 1.5, not 1.8.
            RecoverChangeScale();
            var scale = ActorOwner?.scaleCtrl;
            if (BuffCfg.Invalid() || BuffCfg.modelScale == 0 || scale == null || m_layer == 0) return;
            // Held at 0.01 or more, because a factor of 0 could not be undone.
            float factor = Math.Max(0.01f, BuffRules.ModelScale(BuffCfg, (int)m_layer));
            scale.ChangeScale(factor, false, BuffCfg.modelScaleTime * 0.01f);
            m_curChangeScale = factor;
        }

        public void RecoverChangeScale()
        {
            if (m_curChangeScale != 1f && m_curChangeScale != 0f)
                ActorOwner?.scaleCtrl?.ChangeScale(m_curChangeScale, true, BuffCfg.Invalid() ? 0f : BuffCfg.modelScaleTime * 0.01f);
            // Back to 1, so the second pass through here while quitting, by way of OnLayerChange,
            // undoes nothing twice.
            m_curChangeScale = 1f;
        }

        void CreateChain()
        {
            var owner = ActorOwner;
            // A chain joins two different actors, so a buff cast on oneself gets none.
            if (BuffCfg.Invalid() || BuffCfg.ChainID == 0 || owner == null || m_caster == null || ReferenceEquals(m_caster, owner)) return;
            var ids = new List<ulong> { m_caster.GetID(), owner.GetID() };
            m_chainGroupID = ChainLightningMgr.Instance.CreateChainGroup((int)BuffCfg.ChainID, ids, m_caster, BuffCfg.nLastTime * 0.001f);
        }

        public void ClearChain()
        {
            if (m_chainGroupID != 0) ChainLightningMgr.Instance.ClearChainGroup(m_chainGroupID);
            m_chainGroupID = 0;
        }

        // ---- the buff's own skill ----

        public bool CheckBuffSkill()
        {
            var state = ActorOwner?.actorStateCtrl;
            return state == null || !(state.IsBitMaskState(EnumActorState.eBaTi) || state.IsBitMaskState(EnumActorState.eGod) || state.IsBitMaskState(EnumActorState.eGangTi));
        }

        public virtual void CastSkillAfterCheck()
        {
            // CastBuffSkill comes here too, without asking CheckBuffSkill.
            if (BuffCfg.Invalid() || BuffCfg.uSkillID == 0 || IsFinish()) return;
            ActorOwner?.skillCtrl?.CastHitSkill(BuffCfg.uSkillID, null, Vector3.Zero, false, false, null);
        }

        /// <summary>Casts the buff's skill on the owner again (the action buff).</summary>
        public void CastBuffSkill() => CastSkillAfterCheck();

        public void TryChange2Idle()
        {
            var skills = ActorOwner?.skillCtrl;
            if (skills == null || BuffCfg.Invalid() || BuffCfg.uSkillID == 0) return;
            // A different skill that the owner has begun meanwhile is left running.
            if (skills.GetCurCommonSkillID() == BuffCfg.uSkillID) skills.ChangeCurSkill2Idle();
        }

        public virtual void InitBuffAttr() { }

        /// <summary>For a simulated buff the owner's attributes are computed again.</summary>
        public void NeedRefreshAttrData()
        {
            if (!SrvAdd) ActorOwner?.SendMessage(AttrCalcCtrl.eRefreshAttr);
        }

        // ---- triggers ----

        void InitTriggerLogic(int level)
        {
            if (BuffCfg.Invalid()) return;
            var ids = BuffCfg.buffTriggerID;
            // All triggers are created before the first Init, so an Init that sends a message
            // finds the whole list in place.
            for (int i = 0; i < ids.Count; i++) m_lstTriggerLogic.Add(BuffTriggerLogic.Create(ids[i], level, ActorOwner, this));
            for (int i = 0; i < m_lstTriggerLogic.Count; i++) m_lstTriggerLogic[i].Init();
        }

        void UpdateTrggerLogic(float time)
        {
            for (int i = 0; i < m_lstTriggerLogic.Count; i++) m_lstTriggerLogic[i].Update(time);
        }

        void UnInitTriggerLogic()
        {
            for (int i = 0; i < m_lstTriggerLogic.Count; i++) m_lstTriggerLogic[i].UnInit();
            m_lstTriggerLogic.Clear();
        }

        public void SendMessage2Trigger(uint id, StateVar? param, List<ulong>? ids)
        {
            for (int i = 0; i < m_lstTriggerLogic.Count; i++) m_lstTriggerLogic[i].SendMessage(id, param, ids);
        }

        /// <summary>
        /// Only a mark: ending the buff at once from inside a trigger would clear the trigger list
        /// while it is being walked.
        /// </summary>
        public void SetDelFlag() => m_shouldDelSelf = true;
        public bool ShouldDelSelf() => m_shouldDelSelf;

        // ---- what the effects share ----

        static readonly HashSet<(Type, uint)> s_shortRows = new();

        /// <summary>
        /// Whether the row has at least <paramref name="n"/> parameters. An effect reads fixed positions only after
        /// asking; a shorter row runs as a plain buff and is logged once per effect and buff.
        /// </summary>
        protected bool HasParams(int n)
        {
            if (BuffCfg.Invalid()) return false;
            int count = BuffCfg.paramList.Count;
            if (count >= n) return true;
            bool first;
            // Add gives true the first time this pair of effect type and buff id comes up, which
            // lets one line into the log. The set is static, so this holds across actors.
            lock (s_shortRows) first = s_shortRows.Add((GetType(), BuffCfg.nBuffID));
            if (first)
                ReleaseLogger.LogError("Buff", 2, "Admin", "buff {0} has {1} parameters where {2} needs {3}; it runs as a plain buff",
                    BuffCfg.nBuffID, count, GetType().Name, n);
            return false;
        }

        /// <summary>The value of parameter <paramref name="i"/>; ask <see cref="HasParams"/> first.</summary>
        protected int P(int i) => BuffCfg.paramList[i].value;

        /// <summary>Holds or lets go a control state of the owner for this buff alone.</summary>
        protected void HoldState(EnumActorState state, bool on) => ActorOwner?.actorStateCtrl?.SetBitMaskState(state, on, this);

        /// <summary>A parameter's value plus its level step.</summary>
        protected double StepValue(in BuffConfig.InternalType_paramList p) => p.value + StepHelper.Instance.GetStepVal(p.stepid, BuffLevel);

        /// <summary>The owner's buff source of an attribute moved by <paramref name="delta"/>.</summary>
        protected static void AddBuffSource(AttrCalcCtrl calc, uint key, double delta) => calc.SetBuffVal(key, calc.GetBuffVal(key) + delta);
    }
}
