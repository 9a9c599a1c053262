using NS_Actor;

namespace NS_Player
{
    public partial class Player
    {
        public const string MSG_HIT_BY_SKILL = "MSG_HIT_BY_SKILL";

        public override bool CastHp(int nDamgeType, long lDamegHP, IActor? actAttacker, bool bShowTips, bool ZeroHPDeath)
        {
            if (m_gameObject == null) return false;
            CastHp_Impl(nDamgeType, lDamegHP, actAttacker, bShowTips, ZeroHPDeath, null, false);
            return true;
        }

        public override bool Damage(int nDamgeType, long lDamegHP, IActor? actAttacker, uint affectSkillId, bool bShowTips, bool ZeroHPDeath, object? passthroughInfo, bool isForceDeath)
        {
            if (m_gameObject == null) return false;
            lastAffectDamgeType = nDamgeType;
            lastAffectSkillId = affectSkillId;
            lastAffectActor = actAttacker;
            CalcCenter.Instance.CalcValueBeforeDamage(actAttacker, this, ref lDamegHP);
            CastHp_Impl(nDamgeType, lDamegHP, actAttacker, bShowTips, ZeroHPDeath, passthroughInfo, isForceDeath);
            if (affectSkillId == unchecked((uint)hitSkillID)) LuaNotifier.Instance.dispatchCmd(MSG_HIT_BY_SKILL, this, affectSkillId);
            return true;
        }

        /// <summary>The hit-point change; answers the hit points before it.</summary>
        public long CastHp_Impl(int nDamgeType, long lDamegHP, IActor? actAttacker, bool bShowTips, bool ZeroHPDeath, object? passthroughInfo, bool isForceDeath)
            => HitPoints.Change(this, nDamgeType, lDamegHP, actAttacker, bShowTips, ZeroHPDeath, passthroughInfo, isForceDeath, false);

        public override void ForceDeath(bool showTip, ulong casterId, uint skillID, bool deathAway, uint orderId)
        {
            IActor? caster = casterId != 0 && casterId != GetID() ? LevelActorMgr.Instance.GetActor(casterId) : null;
            object? pass = null;
            // the record is filled from the skill's hit settings once the skills are built
            if (skillID != 0 && caster?.skillCtrl?.GetSkillInCtrlByID(skillID, null) != null) pass = NS_SkillSys.SkillPassthroughInfo.Get();
            long max = unchecked((long)(m_roleData?.MaxHp ?? 0));
            Damage(1, -max, caster, 0, showTip, true, pass, true);
        }

        public override void SetDiedActionState()
        {
            SendMessage(HitPoints.ePreDeath);
            SendMessage(HitPoints.eDeath);
            Messenger.Broadcast<IActor>(HitPoints.MSG_PLAYER_DEATH, this);
            LuaNotifier.Instance.dispatchCmd(HitPoints.MSG_PLAYER_DEATH, this);
            LuaNotifier.Instance.dispatchCmd(HitPoints.MSG_UPDATE_ROLE_INFO_PANEL, this, 0);
            base.SetDiedActionState();
            Died();
        }

        public override bool CastMp(int CastType, long lAmountMP) => HitPoints.CastMp(this, CastType, lAmountMP);

        public override void Realive()
        {
            HitPoints.Realive(this, eRealive);
            LuaNotifier.Instance.dispatchCmd(HitPoints.MSG_PLAYER_REALIVE, this);
            Messenger.Broadcast<IActor>(HitPoints.MSG_PLAYER_REALIVE, this);
        }
    }
}
