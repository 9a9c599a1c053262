/*
 * Turns a skill atom kind, given as an int, into a new factory for the matching buff effect. Each
 * factory class is an empty sealed subclass that only fixes the type argument of the generic base,
 * so its behaviour comes from that base. BuffEffectFactories.Of casts the number to eSkillPro,
 * picks one factory and returns null for a kind it does not list. No factory is cached. A new
 * effect needs three things that agree: the effect class, its factory class and an arm in the
 * switch.
 */
namespace NS_SkillSys
{
    /// <summary>
    /// The body is empty because the type argument is the whole content: it ties this factory to
    /// one effect class. The classes below follow the same pattern, in the same order as the arms
    /// of Of, so a missing partner is easy to spot when both lists are read side by side.
    /// </summary>
    public sealed class BuffAvoidHurtFactory : SkillPropertyFactory<BuffAvoidHurt> { }
    public sealed class BuffFearFactory : SkillPropertyFactory<BuffFear> { }
    public sealed class BuffComaFactory : SkillPropertyFactory<BuffComa> { }
    /// <summary>
    /// Reached through eSkillPro_BuffPrision; the enum member is spelled differently from the
    /// class, so a text search for one does not find the other.
    /// </summary>
    public sealed class BuffPrisonFactory : SkillPropertyFactory<BuffPrison> { }
    public sealed class BuffSleepFactory : SkillPropertyFactory<BuffSleep> { }
    public sealed class BuffSilentFactory : SkillPropertyFactory<BuffSilent> { }
    public sealed class BuffUnSelectFactory : SkillPropertyFactory<BuffUnSelect> { }
    public sealed class BuffGodFactory : SkillPropertyFactory<BuffGod> { }
    public sealed class BuffEmptyFactory : SkillPropertyFactory<BuffEmpty> { }
    public sealed class BuffBlindFactory : SkillPropertyFactory<BuffBlind> { }
    public sealed class BuffBaTiFactory : SkillPropertyFactory<BuffBaTi> { }
    public sealed class BuffGangTiFactory : SkillPropertyFactory<BuffGangTi> { }
    /// <summary>
    /// Paired with eSkillPro_BuffAttr, while the next two go with eSkillPro_SetBuffAttr and
    /// eSkillPro_BuffAttr2. Swapping them in the switch would still compile, because the arms share
    /// one base type.
    /// </summary>
    public sealed class BuffAttributeFactory : SkillPropertyFactory<BuffAttribute> { }
    public sealed class BuffSetAttributeFactory : SkillPropertyFactory<BuffSetAttribute> { }
    public sealed class BuffAttribute2Factory : SkillPropertyFactory<BuffAttribute2> { }
    public sealed class BuffAbsorbHPFactory : SkillPropertyFactory<BuffAbsorbHP> { }
    /// <summary>
    /// Its effect derives from BuffAbsorbHP, so a change to the pool logic there reaches both
    /// kinds; only the source of the attributes differs.
    /// </summary>
    public sealed class BuffAbsorbHPForHitCasterFactory : SkillPropertyFactory<BuffAbsorbHPForHitCaster> { }
    public sealed class BuffLurkingFactory : SkillPropertyFactory<BuffLurking> { }
    public sealed class BuffChangeBodyFactory : SkillPropertyFactory<BuffChangeBody> { }
    public sealed class BuffBeTauntedFactory : SkillPropertyFactory<BuffBeTaunted> { }
    public sealed class BuffBlowingFlyFactory : SkillPropertyFactory<BuffBlowingFly> { }
    public sealed class BuffReviveFactory : SkillPropertyFactory<BuffRevive> { }
    public sealed class BuffEffectReviveFactory : SkillPropertyFactory<BuffEffectRevive> { }
    public sealed class BuffAddTailFactory : SkillPropertyFactory<BuffAddTail> { }
    public sealed class BuffMagicStoneFactory : SkillPropertyFactory<BuffMagicStone> { }
    public sealed class BuffAddDefByHPRadioFactory : SkillPropertyFactory<BuffAddDefByHPRadio> { }
    public sealed class BuffFinalAttackByKeyFactory : SkillPropertyFactory<BuffFinalAttackByKey> { }
    public sealed class BuffFinalDodgeByKeyFactory : SkillPropertyFactory<BuffFinalDodgeByKey> { }
    /// <summary>
    /// The factory's name has an extra "e" that the effect type BuffBulletEffect lacks; the switch
    /// uses the spelling given here.
    /// </summary>
    public sealed class BuffeBulletEffectFactory : SkillPropertyFactory<BuffBulletEffect> { }
    public sealed class BuffImmuneFactory : SkillPropertyFactory<BuffImmune> { }
    /// <summary>
    /// The enum calls this kind eSkillPro_ShareDamage, so search for that name to find where it is
    /// mapped.
    /// </summary>
    public sealed class BuffShareHurtFactory : SkillPropertyFactory<BuffShareHurt> { }
    public sealed class BuffReduceCDFactory : SkillPropertyFactory<BuffReduceCD> { }
    public sealed class BuffLockDamageFactory : SkillPropertyFactory<BuffLockDamage> { }
    public sealed class BuffFlashModelFactory : SkillPropertyFactory<BuffFlashModel> { }
    public sealed class BuffWaterWaveFactory : SkillPropertyFactory<BuffWaterWave> { }
    public sealed class BuffShieldFactory : SkillPropertyFactory<BuffShield> { }
    public sealed class BuffRestrictDamageFactory : SkillPropertyFactory<BuffRestrictDamage> { }
    public sealed class BuffStopFrameFactory : SkillPropertyFactory<BuffStopFrame> { }
    /// <summary>
    /// Three names meet here: the enum member eSkillPro_BUFFChangeTex, this factory and the effect
    /// BuffChangeTextureColor.
    /// </summary>
    public sealed class BuffChangeTexFactory : SkillPropertyFactory<BuffChangeTextureColor> { }

    /// <summary>The buff effects' factories by atom kind; the registry adds them in its registration order.</summary>
    public static class BuffEffectFactories
    {
        /// <summary>
        /// Casting an int to an enum does not throw in C#, even when no member has that number;
        /// such a value falls to the last arm and gives null, which the caller must expect. For
        /// example, the number of eSkillPro_BuffFear gives a BuffFearFactory. Two calls with the
        /// same type give two separate factory objects.
        /// </summary>
        public static SkillPropertyFactoryBase? Of(int type) => (eSkillPro)type switch
        {
            eSkillPro.eSkillPro_BuffAvoidHurt => new BuffAvoidHurtFactory(),
            eSkillPro.eSkillPro_BuffFear => new BuffFearFactory(),
            eSkillPro.eSkillPro_BuffComa => new BuffComaFactory(),
            eSkillPro.eSkillPro_BuffPrision => new BuffPrisonFactory(),
            eSkillPro.eSkillPro_BuffSleep => new BuffSleepFactory(),
            eSkillPro.eSkillPro_BuffSilent => new BuffSilentFactory(),
            eSkillPro.eSkillPro_BuffUnSelect => new BuffUnSelectFactory(),
            eSkillPro.eSkillPro_BuffGod => new BuffGodFactory(),
            eSkillPro.eSkillPro_BuffEmpty => new BuffEmptyFactory(),
            eSkillPro.eSkillPro_BuffBlind => new BuffBlindFactory(),
            eSkillPro.eSkillPro_BuffBaTi => new BuffBaTiFactory(),
            eSkillPro.eSkillPro_BuffGangTi => new BuffGangTiFactory(),
            eSkillPro.eSkillPro_BuffAttr => new BuffAttributeFactory(),
            eSkillPro.eSkillPro_SetBuffAttr => new BuffSetAttributeFactory(),
            eSkillPro.eSkillPro_BuffAttr2 => new BuffAttribute2Factory(),
            eSkillPro.eSkillPro_BuffAbsorbHp => new BuffAbsorbHPFactory(),
            eSkillPro.eSkillPro_BuffAbsorbHpForHitCaster => new BuffAbsorbHPForHitCasterFactory(),
            eSkillPro.eSkillPro_BuffLurking => new BuffLurkingFactory(),
            eSkillPro.eSkillPro_ChangeBody => new BuffChangeBodyFactory(),
            eSkillPro.eSkillPro_BuffBeTaunted => new BuffBeTauntedFactory(),
            eSkillPro.eSkillPro_BuffBlowingFly => new BuffBlowingFlyFactory(),
            eSkillPro.eSkillPro_BuffRevive => new BuffReviveFactory(),
            eSkillPro.eSkillPro_BuffEffectRevive => new BuffEffectReviveFactory(),
            eSkillPro.eSkillPro_AddTail => new BuffAddTailFactory(),
            eSkillPro.eSkillPro_BuffMagicStone => new BuffMagicStoneFactory(),
            eSkillPro.eSkillPro_AddDefByHPRadio => new BuffAddDefByHPRadioFactory(),
            eSkillPro.eSkillPro_AddFinalAttByKey => new BuffFinalAttackByKeyFactory(),
            eSkillPro.eSkillPro_AddFinalDodgeByKey => new BuffFinalDodgeByKeyFactory(),
            eSkillPro.eSkillPro_BulletEffect => new BuffeBulletEffectFactory(),
            eSkillPro.eSkillPro_BuffImmune => new BuffImmuneFactory(),
            eSkillPro.eSkillPro_ShareDamage => new BuffShareHurtFactory(),
            eSkillPro.eSkillPro_ReduceCD => new BuffReduceCDFactory(),
            eSkillPro.eSkillPro_LockDamage => new BuffLockDamageFactory(),
            eSkillPro.eSkillPro_BuffFlashModel => new BuffFlashModelFactory(),
            eSkillPro.eSkillPro_BuffWaterWave => new BuffWaterWaveFactory(),
            eSkillPro.eSkillPro_BuffShield => new BuffShieldFactory(),
            eSkillPro.eSkillPro_BuffRestrictDamage => new BuffRestrictDamageFactory(),
            eSkillPro.eSkillPro_BuffStopFrame => new BuffStopFrameFactory(),
            eSkillPro.eSkillPro_BUFFChangeTex => new BuffChangeTexFactory(),
            _ => null,
        };
    }
}
