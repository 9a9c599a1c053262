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
            HitPoints.Change(this, nDamgeType, lDamegHP, actAttacker, bShowTips, ZeroHPDeath, passthroughInfo, isForceDeath, false, affectSkillId);
            if (affectSkillId == unchecked((uint)hitSkillID)) LuaNotifier.Instance.dispatchCmd(MSG_HIT_BY_SKILL, this, affectSkillId);
            return true;
        }

        /// <summary>The hit-point change; answers the hit points before it.</summary>
        public long CastHp_Impl(int nDamgeType, long lDamegHP, IActor? actAttacker, bool bShowTips, bool ZeroHPDeath, object? passthroughInfo, bool isForceDeath)
            => HitPoints.Change(this, nDamgeType, lDamegHP, actAttacker, bShowTips, ZeroHPDeath, passthroughInfo, isForceDeath, false);

        public override void ForceDeath(bool showTip, ulong casterId, uint skillID, bool deathAway, uint orderId)
        {
            IActor? caster = casterId != 0 && casterId != GetID() ? LevelActorMgr.Instance.GetActor(casterId) : null;
            NS_SkillSys.SkillPassthroughInfo? pass = null;
            if (skillID != 0 && caster?.skillCtrl?.GetKnownSkill(skillID) is { } skill)
            {
                // the skill's death effect says whether the kill throws the player or knocks it back
                pass = NS_SkillSys.SkillPassthroughInfo.Get();
                if (skill.GetPropertySkillPassthroughInfo(pass, unchecked((int)orderId), 0) == 1) pass.IsHitFly = deathAway;
                else pass.IsDeathHitback = deathAway;
                pass.IsSrvCtrl = true;
            }
            long max = unchecked((long)(m_roleData?.MaxHp ?? 0));
            Damage(1, -max, caster, 0, showTip, true, pass, true);
            NS_SkillSys.SkillPassthroughInfo.Recovery(pass);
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
