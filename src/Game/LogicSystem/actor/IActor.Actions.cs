/*
 * Supplies an actor's default actions, state shortcuts and movement helpers, which its kinds
 * override where they differ. Nearly every member forwards to a controller (skills, state bits,
 * speed, movement, animator) that may be missing, and then drops the call or answers with a fixed
 * default. Death runs as a hit skill whose id comes from GetDieSkillId, and SetDiedActionState
 * builds the dead pose from that same id. The death bit in the state controller is the one source
 * for IsAlive and IsDied: Died sets it and Alive clears it.
 */
using Engine;

namespace NS_Actor
{
    public abstract partial class IActor
    {
        /// <summary>
        /// Defaults returned by GetDieSkillId and GetDieFlySkillId; a kind with its own death
        /// overrides those methods, since the code here reads the ids through them.
        /// </summary>
        public const uint eDeathSkill = 19997, eDeathFlySkill = 19996;

        // ---- actions (the kinds override most) ----

        public virtual void Born() { }

        public virtual void Stand()
        {
            if (m_IsHero) LuaNotifier.Instance.dispatchCmd("MSG_HERO_MOVE_STOP");
        }

        public virtual void Run()
        {
            // 2212 falls in the 2000 group of SendMessage, so the skill and buff controllers hear
            // of the move before the scripts do. The flag in the script notice is what tells a run
            // (true) from a walk (false).
            SendMessage(2212, null, null);
            if (m_IsHero) LuaNotifier.Instance.dispatchCmd("MSG_HERO_MOVE_START", true);
        }

        public virtual void Walk()
        {
            SendMessage(2212, null, null);
            if (m_IsHero) LuaNotifier.Instance.dispatchCmd("MSG_HERO_MOVE_START", false);
        }

        public virtual void Jump() { }
        /// <summary>
        /// RefreshAfterAnimatorChange calls Sit, HaveARest, Run or Stand again on an actor already
        /// in that pose, so an override has to bear being repeated.
        /// </summary>
        public virtual void Sit() { }
        public virtual void HaveARest() { }
        public virtual void RestEnd() { }
        public virtual void TrainStart() { }
        public virtual void Training() { }
        public virtual void AcceptTrain() { }

        /// <summary>
        /// Goes through ReceiveHitSkill, so without a skill controller nothing is cast. The death
        /// bit is not touched here; Died sets it.
        /// </summary>
        public virtual void Death(IActor? caster, object? passthroughInfo) => ReceiveHitSkill(caster, GetDieSkillId(), passthroughInfo);

        public virtual void ForceDeath(bool showTip, ulong casterId, uint skillID, bool deathAway, uint orderId) { }

        /// <summary>The last frame of the death skill's actions, without cross-fade.</summary>
        public virtual void SetDiedActionState()
        {
            var skills = skillCtrl;
            if (skills == null)
            {
                ReleaseLogger.LogError("Actor", 2, "Admin", "IActor SetDiedActionState: skillCtrl is null!!");
                return;
            }
            // Running skills are ended before the pose is set. Each action name of the death skill
            // is then played at normalized time 1, its end, with a transition of 0.
            skills.QuitAllSkill();
            foreach (var action in skills.GetSkillActionNames(GetDieSkillId())) PlayAction(action, 0f, -1, 1f);
        }

        /// <summary>
        /// Tests the engine animator and its controller asset; the play, parameter and layer
        /// methods below ask this before they touch RuntimeAnimator.
        /// </summary>
        bool HasController()
        {
            var a = GetAnimator();
            return a != null && a.runtimeAnimatorController != null;
        }

        public virtual bool PlayAction(string name, float transitionDuration, int layer, float normalizedTime)
        {
            // False means that nothing was played. True means only that the request was handed on,
            // not that an action of that name exists.
            if (!HasController()) return false;
            RuntimeAnimator.CrossFade(name, transitionDuration, layer, normalizedTime);
            return true;
        }

        public virtual bool SetFloatParameter(string name, float value, float dampTime, float deltaTime)
        {
            if (!HasController()) return false;
            RuntimeAnimator.SetFloatParameter(name, value, dampTime, deltaTime);
            return true;
        }

        public virtual bool SetLayerWeight(int layer, float value, float speed)
        {
            if (!HasController()) return false;
            RuntimeAnimator.SetLayerWeight(layer, value, speed);
            return true;
        }

        /// <summary>
        /// A result of 0 can mean a layer of zero weight or an actor without a controller.
        /// </summary>
        public virtual float GetLayerWeight(int layer) => HasController() ? RuntimeAnimator.GetLayerWeight(layer) : 0f;

        /// <summary>Cross-fades on the engine animator itself (scenarios), bypassing the runtime controller.</summary>
        public void ScenarioPlayAction(string name, float transitionDuration, int layer, float normalizedTime)
            => GetAnimator()?.CrossFade(name, transitionDuration, layer, normalizedTime);

        public void AddBodyModuleAnimator(uint moduleID, Animator animator) => RuntimeAnimator.AddBodyModuleAnimator(moduleID, animator);

        public void RemoveBodyModuleAnimator(uint moduleID) => RuntimeAnimator.RemoveBodyModuleAnimator(moduleID);

        public void ReplaceAnimatorClip(string clipName, string clipPath) => RuntimeAnimator.ReplaceAnimatorClip(clipName, clipPath);

        public void ReplaceAnimatorClipUnLoad(string clipName, string clipPath) => RuntimeAnimator.ReplaceAnimatorClipUnLoad(clipName, clipPath);

        public void UninitAnimator()
        {
            // Reads the field with a null check and then clears it, so a second call does nothing.
            runtimeAnimator?.Uninitialize();
            runtimeAnimator = null;
        }

        /// <summary>
        /// Returns 11 when there is no skill controller. Passthrough info of another type than
        /// SkillPassthroughInfo arrives as null instead of throwing.
        /// </summary>
        public virtual int CastSkill(uint skillID, object? passthroughInfo = null) => skillCtrl?.CastSkill(skillID, true, passthroughInfo as NS_SkillSys.SkillPassthroughInfo) ?? 11;

        public virtual void ResponseSkill(object? skillInfo, IActor? attacker, int times) { }
        public virtual void CastSkillAfterCheck(object? skillInfo) { }

        public virtual bool CastHp(int nDamgeType, long lDamegHP, IActor? actAttacker, bool bShowTips, bool ZeroHPDeath) => true;
        public virtual bool CastMp(int CastType, long lAmountMP) => true;

        public virtual bool Damage(int nDamgeType, long lDamegHP, IActor? actAttacker, uint affectSkillId, bool bShowTips, bool ZeroHPDeath, object? passthroughInfo, bool isForceDeath) => true;

        /// <summary>
        /// A state controller can only veto: a missing one forbids nothing. After that an actor
        /// without a current common skill may move, and one with such a skill needs either the
        /// priority test or a move skill already running.
        /// </summary>
        public virtual bool IsCanMove()
        {
            var state = actorStateCtrl;
            if (state != null && !state.IsStateCanMove()) return false;
            var skills = skillCtrl;
            if (skills == null || skills.CurCommonSkill == null) return true;
            // a standing actor may walk: the move skill outranks the stand it would break
            if (GetMoveSkill() is NS_SkillSys.SkillInfo move && skills.IsCanCastByPriority(move)) return true;
            return skills.IsCurMoveSkill();
        }

        /// <summary>
        /// With null here the priority test in IsCanMove is skipped, so only kinds that return a
        /// SkillInfo can break another skill by moving.
        /// </summary>
        public virtual object? GetMoveSkill() => null;
        public virtual object? GetStopMoveSkill() => null;
        public virtual uint GetDieSkillId() => eDeathSkill;
        public virtual uint GetDieFlySkillId() => eDeathFlySkill;

        public virtual bool IsEnemy(IActor target) => NS_Battle.CampRelation.Instance.IsEnemy(this, target);
        public virtual bool IsFriend(IActor target) => NS_Battle.CampRelation.Instance.IsFriend(this, target);
        public virtual bool IsNeutral(IActor target) => NS_Battle.CampRelation.Instance.IsNeutral(this, target);

        public virtual bool GetOnRide(uint rideId, bool playEffect, bool highModelEffect) => false;
        public virtual bool GetOffRide(bool playEffect) => false;
        public virtual bool StartDance(uint danceId, bool playEffect) => false;
        public virtual bool EndDance(bool playEffect) => false;

        public virtual void Alive() => actorStateCtrl?.SetBitMaskState(EnumActorState.eDeath, false);

        public virtual void Died()
        {
            var state = actorStateCtrl;
            if (state != null)
            {
                // DieAction runs before the bit is set, so an override still sees IsDied as false.
                // A second Died call skips it, but repeats the two resets below. Without a state
                // controller it does not run at all.
                if (!state.IsBitMaskState(EnumActorState.eDeath)) DieAction();
                state.SetBitMaskState(EnumActorState.eDeath, true);
            }
            derateCtrl?.Reset();
            behaviourCtrl?.ExitBehaviourState(enumBehaviourType.eReadyFight);
        }

        public virtual void DieAction() { }

        // ---- state shortcuts ----

        public bool IsReadyFight => actorStateCtrl?.IsBitMaskState(EnumActorState.eReadyFight) ?? false;
        /// <summary>
        /// An actor without a state controller counts as dead, which keeps IsAlive and IsDied exact
        /// opposites.
        /// </summary>
        public bool IsAlive => actorStateCtrl != null && !actorStateCtrl.IsBitMaskState(EnumActorState.eDeath);
        public bool IsDied => actorStateCtrl == null || actorStateCtrl.IsBitMaskState(EnumActorState.eDeath);

        public bool Walklocker
        {
            get => actorStateCtrl?.IsBitMaskState(EnumActorState.eWalkLocker) ?? false;
            set => actorStateCtrl?.SetBitMaskState(EnumActorState.eWalkLocker, value);
        }

        public bool UnSelect
        {
            get => actorStateCtrl?.IsBitMaskState(EnumActorState.eUnSelect) ?? false;
            set
            {
                var s = actorStateCtrl;
                // Writes only on a change, so setting the same value twice reaches the state
                // controller once.
                if (s != null && s.IsBitMaskState(EnumActorState.eUnSelect) != value) s.SetBitMaskState(EnumActorState.eUnSelect, value);
            }
        }

        public float CurSpeed
        {
            // Without a speed controller a set value is dropped and the getter keeps answering
            // 5.2; WalkSpeed does the same with 4.
            get => speedCtrl?.GetSpeed() ?? 5.2f;
            set => speedCtrl?.SetSpeed(value);
        }

        public float WalkSpeed
        {
            get => speedCtrl?.GetWalkSpeed() ?? 4f;
            set => speedCtrl?.SetWalkSpeed(value);
        }

        // ---- movement ----

        public bool IsInMove() => skillCtrl == null || skillCtrl.IsCurMoveSkill();

        public void AddDetlaPostion(float dx, float dy, float dz, bool beTry)
        {
            var moc = mocTrigger;
            var state = actorStateCtrl;
            // The offset is dropped, not stored for later, while the state forbids movement or
            // either controller is missing.
            if (moc == null || state == null || state.IsForbinMoveType()) return;
            if (beTry) moc.TryAddDetaPos(dx, dy, dz);
            else moc.AddDetaPos(dx, dy, dz);
        }

        public void ClearDetlaPos() => mocTrigger?.ClearDeltaPos();

        public void AddModelDeltaPosition(Vector3 delta)
        {
            if (m_modelObj != null) m_modelObj.transform.position += delta;
        }

        public void ResetModelPosition()
        {
            // Offsets from AddModelDeltaPosition add up in world space; zeroing the local position
            // removes them all at once and puts the model back on its parent's origin.
            if (m_modelObj != null) m_modelObj.transform.localPosition = Vector3.Zero;
        }

        public object? GetSkillInSkilCtrl(uint id) => skillCtrl?.GetSkillInCtrlByID(id, null);

        public object? GetSkillPropertyByID(uint skillId, uint orderId) => skillCtrl?.GetSkillProperty(skillId, (int)orderId);
    }
}
