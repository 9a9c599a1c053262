using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>
    /// Stand-in of the offline damage formula: a cast spends its cost as mana, and hits are told to the journal
    /// (the attributes subsystem computes them).
    /// </summary>
    public static class CalcCenter
    {
        public static void Initialize() { }

        public static void CastComsume(SkillInfo? info, IActor? caster)
        {
            if (info == null || caster == null) return;
            int cost = info.GetUseConsumeVal();
            if (cost > 0) caster.CastMp(1, cost);
        }

        public static void CalcValue(IActor? caster, List<IActor> targets, uint skillId, int order)
            => SkillStandIns.Asked("CalcCenter", $"CalcValue {skillId} {order} {targets.Count}");
    }
}
