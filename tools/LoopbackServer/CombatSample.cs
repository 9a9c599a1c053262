using cs;

namespace Tools.Loopback;

/// <summary>
/// What the loopback server answers a skill cast with: the reply with the cast's MP, then one hit on the cast's
/// target with one buff, the hero's whole buff list and a cooldown cut of the cast skill. Made up for the sample
/// road; the numbers mean nothing beyond being recognisable.
/// </summary>
public static class CombatSample
{
    public const int MpAfterCast = 80;
    public const uint HitBuffID = 9001, HeroBuffID = 9002;
    public const int CooldownCutMs = 1500;

    public static CSDoSkillRes Reply(CSDoSkillReq cast) => new()
    {
        SkillID = cast.SkillID,
        AttrList = [new AttrData { ikey = (int)ActorAttrEnum.U_ACTOR_BASE_CURR_MP_ATTR, uValue = MpAfterCast }],
    };

    public static CSSkillEffectNotify Hit(CSDoSkillReq cast) => new()
    {
        CasterID = cast.CasterID,
        SkillID = cast.SkillID,
        OrderID = 1,
        HurtLst =
        [
            new CSHurtInfo
            {
                ActorID = cast.ActorID,
                iEffectType = (int)EnumHpHurtType.ENUM_HURT_NORMAL,
                HurtValue = [new CSHurt { key = (int)ActorAttrEnum.U_ACTOR_BASE_CURR_HP_ATTR, value = -120 }],
                BuffInfoLst = [new SingleBuffInfo { uiBuffID = HitBuffID, uiLastTime = 3000, uiBuffLevel = 1, uiBuffLayer = 1 }],
                RelationType = (int)EnumCampType.CAMP_ENEMY,
                CurHp = 880,
            },
        ],
    };

    public static CSSkillAllBuffInfoNotify HeroBuffs() => new()
    {
        BuffInfo = [new SingleBuffInfo { uiBuffID = HeroBuffID, uiLastTime = 60_000, uiBuffLevel = 2, uiBuffLayer = 1 }],
    };

    public static CSReduceSkillCDNotify CooldownCut(CSDoSkillReq cast) => new()
    {
        ReduceCDData = [new SkillCD { SkillID = (int)cast.SkillID, ReduceCD = CooldownCutMs }],
        ActorID = cast.CasterID,
    };
}
