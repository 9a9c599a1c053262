/*
 * Typed rows of the attribute tables: role base values, equipment effects on skill hits, and three
 * tables for the scripts. AttributeRules is where the first two are put to use: BaseValues walks
 * its BaseColumns list over a RoleBaseAttr row to produce pairs of attribute id and value, and
 * Hits turns an ExtraEffectConf row into the skill hits it reaches. Both ask a row for Invalid()
 * before reading a column and give an empty list if it is. The properties are read-only, so rules
 * work out new values and do not write them back.
 */
namespace dataconfig;

// a view keeps its table's name, lower case included
#pragma warning disable CS8981

/// <summary>
/// Base attributes and conversion rates of a role ("dataconfig_rolebaseattr"): several rows per "level", one per
/// <c>Weapon</c>. Rates in ten-thousandths.
/// </summary>
[ConfigTable(Grouped = true)]
public partial struct RoleBaseAttr
{
    /// <summary>
    /// A level alone does not settle on a row, as several share it; Weapon tells them apart.
    /// </summary>
    public partial uint level { get; }
    public partial uint Weapon { get; }
    /// <summary>
    /// This column and the next four give the base values of attributes 250 to 254, in the order
    /// declared. A new base column has no effect on BaseValues until it is also listed in
    /// AttributeRules.BaseColumns.
    /// </summary>
    public partial uint strength { get; }
    public partial uint Endurance { get; }
    public partial uint Quality { get; }
    public partial uint Dexterity { get; }
    public partial uint Shenfa { get; }
    /// <summary>
    /// Feeds two attributes: BaseValues emits it first as current health (256), then as largest
    /// health (255), so a row with Hp 1000 starts at 1000 of 1000.
    /// </summary>
    public partial uint Hp { get; }
    public partial uint HpSpeed { get; }
    /// <summary>
    /// From here to Dodge the columns supply attributes 258 to 277 in declared order, each attack
    /// or rate followed by its defending side; "Inter" matches the ids named INNER.
    /// </summary>
    public partial uint OutAttack { get; }
    public partial uint OutDefence { get; }
    public partial uint InterAttack { get; }
    public partial uint InterDefence { get; }
    public partial uint FireAttack { get; }
    public partial uint FireDefence { get; }
    public partial uint WaterAttack { get; }
    public partial uint WaterDefence { get; }
    public partial uint EarthAttack { get; }
    public partial uint EarthDefence { get; }
    public partial uint WoodAttack { get; }
    public partial uint WoodDefence { get; }
    public partial uint AllDefence { get; }
    public partial uint IgnoreAllDef { get; }
    public partial uint CritRate { get; }
    public partial uint AntiCritRate { get; }
    public partial uint CritHurt { get; }
    public partial uint AntiCritHurt { get; }
    public partial uint HitRate { get; }
    public partial uint Dodge { get; }
    /// <summary>
    /// The block columns leave the unbroken run of ids: Block is 523, AntiBlock 528 (puncture),
    /// BlockHurtRate 533 (block reduce) and DefBlockHurtRate 536 (block ignore).
    /// </summary>
    public partial uint Block { get; }
    public partial uint AntiBlock { get; }
    public partial uint BlockHurtRate { get; }
    public partial uint DefBlockHurtRate { get; }
    /// <summary>
    /// Goes to attribute 545, and HolyDefence to 549.
    /// </summary>
    public partial uint HolyAttack { get; }
    public partial uint HolyDefence { get; }
    /// <summary>
    /// Goes to attribute 278, while its defending side DefAddHP goes to 441, so the two ids are not
    /// neighbours.
    /// </summary>
    public partial uint HurtToHp { get; }
    public partial uint DefAddHP { get; }
    /// <summary>
    /// From here to DefSlientRate the columns supply attributes 419 to 428, each rate followed by
    /// its Def counterpart.
    /// </summary>
    public partial uint AttrEffectRate { get; }
    public partial uint DefAttrEffectRate { get; }
    public partial uint ErtigoRate { get; }
    public partial uint DefErtigoRate { get; }
    public partial uint FixedBodyRate { get; }
    public partial uint DefFixedBodyRate { get; }
    public partial uint SlowRate { get; }
    public partial uint DefSlowRate { get; }
    /// <summary>
    /// The spelling differs from SilentTm below; BaseColumns refers to both names as they stand, so
    /// a rename has to be made there too.
    /// </summary>
    public partial uint SlientRate { get; }
    public partial uint DefSlientRate { get; }
    /// <summary>
    /// The times repeat the pattern of the rates: from here to DefSilentTm they supply attributes
    /// 429 to 438, and the two DefNegativeEffect columns after them 439 and 440.
    /// </summary>
    public partial uint AttrEffectTm { get; }
    public partial uint DefAttrEffectTm { get; }
    public partial uint ErtigoTm { get; }
    public partial uint DefErtigoTm { get; }
    public partial uint FixedBodyTm { get; }
    public partial uint DefFixedBodyTm { get; }
    public partial uint SlowTm { get; }
    public partial uint DefSlowTm { get; }
    public partial uint SilentTm { get; }
    public partial uint DefSilentTm { get; }
    public partial uint DefNegativeEffectRate { get; }
    public partial uint DefNegativeEffectTm { get; }
    /// <summary>
    /// Conversion rates start here. Those down to QualityToAntiCritRateRate5 are not in
    /// BaseColumns, so BaseValues does not emit them. AttributeRules.ConvertedBase shows how a rate
    /// in ten-thousandths works: a source of 200 at rate 5000 gives 100, and 110 if the target's
    /// own value is 1000.
    /// </summary>
    public partial uint StrengthToOutAttack { get; }
    public partial uint StrengthToInterAttack { get; }
    public partial uint EnduranceToOutDefence { get; }
    public partial uint EnduranceToInterDefence { get; }
    public partial uint EnduranceToBlock { get; }
    public partial uint DexterityToHitRate { get; }
    public partial uint DexterityCirtRate { get; }
    public partial uint DexterityCirtRate2 { get; }
    public partial uint DexterityCirtRate3 { get; }
    public partial uint DexterityCirtRate4 { get; }
    public partial uint DexterityCirtRate5 { get; }
    public partial uint ShenfaToDodgeRate { get; }
    public partial uint ShenfaToAntiCritRateRate { get; }
    public partial uint ShenfaToAllDefRate { get; }
    public partial uint ShenfaToAntiBlock { get; }
    public partial uint QualityToHpRate { get; }
    public partial uint QualityToAntiCritRateRate { get; }
    public partial uint QualityToAntiCritRateRate2 { get; }
    public partial uint QualityToAntiCritRateRate3 { get; }
    public partial uint QualityToAntiCritRateRate4 { get; }
    public partial uint QualityToAntiCritRateRate5 { get; }
    /// <summary>
    /// Unlike the other conversion rates, these four are also attributes in their own right:
    /// BaseValues emits them as 390 to 393.
    /// </summary>
    public partial uint AllDefToFireDefRate { get; }
    public partial uint AllDefToWaterDefRate { get; }
    public partial uint AllDefToEarthDefRate { get; }
    public partial uint AllDefToWoodDefRate { get; }
    public partial uint AttrEffectRateToErtigoRate { get; }
    public partial uint AttrEffectRateToFixedBodyRate { get; }
    public partial uint AttrEffectRateToSlowRate { get; }
    public partial uint AttrEffectRateToSlientRate { get; }
    public partial uint DefRateToErtigoRate { get; }
    public partial uint DefRateToFixedBodyRate { get; }
    public partial uint DefRateToSlowRate { get; }
    public partial uint DefRateToSlientRate { get; }
    public partial uint AttrEffectTmToErtigoTmRate { get; }
    public partial uint AttrEffectTmToFixedBodyTmRate { get; }
    public partial uint AttrEffectTmToSlowTmRate { get; }
    public partial uint AttrEffectTmToSlientTmRate { get; }
    public partial uint DefAttrEffectTmToDefErtigoTmRate { get; }
    public partial uint DefAttrEffectTmToDefFixedBodyTmRate { get; }
    public partial uint DefAttrEffectTmToDefSlowTmRate { get; }
    public partial uint DefAttrEffectTmToDefSlientTmRate { get; }
    public partial uint Fighting { get; }
}

/// <summary>
/// Extra effects that equipment gives to skill hits ("dataconfig_extraeffectconf"), looked up by "ID".
/// </summary>
[ConfigTable]
public partial struct ExtraEffectConf
{
    public partial uint ID { get; }
    public partial string StrDesc { get; }
    /// <summary>
    /// Zero means no set. Otherwise it is the id of an IDSet row, which counts only if that row
    /// exists and its type is 1; in other cases Hits falls back to SkillID and AttackPoind.
    /// </summary>
    public partial uint Condition { get; }
    /// <summary>
    /// Used by Hits only when Condition leads to no set of type 1; with such a set this skill is
    /// not added, even if the set is empty.
    /// </summary>
    public partial uint SkillID { get; }
    /// <summary>
    /// The orders of the hits that the effect reaches within SkillID. With a set of type 1 they are
    /// ignored: a set of 101 and 102 gives two entries with AllHits true and a default list.
    /// </summary>
    public partial UInt32Array AttackPoind { get; }
    public partial uint EnemyEffectID { get; }
    public partial uint FriendEffectID { get; }
    public partial uint SelfEffectID { get; }
    public partial uint NpcID { get; }
}

// The three tables below are read only by the scripts.

/// <summary>Read only by the scripts ("dataconfig_secondattrrate").</summary>
[ConfigTable]
public partial struct SecondAttrRate
{
    /// <summary>
    /// Signed columns, unlike the unsigned ones of RoleBaseAttr, so a value moved between the two
    /// needs a cast.
    /// </summary>
    public partial int Level { get; }
    public partial int StrengthToAttack { get; }
    public partial int StrengthToSkillHit { get; }
    public partial int InterForceToAttack { get; }
    public partial int InterForceToSkillHit { get; }
    public partial int EnduranceToDefence { get; }
    public partial int EnduranceToHp { get; }
    public partial int SpiritToDefence { get; }
    public partial int SpiritToMp { get; }
    public partial int AgilityToCriHit { get; }
    public partial int AgilityToCriHitHp { get; }
    public partial int CriHitToRate { get; }
    public partial int SubDamage { get; }
    public partial int AttrAtk { get; }
    public partial int AttrDef { get; }
}

/// <summary>Read only by the scripts ("dataconfig_attributeitem").</summary>
[ConfigTable]
public partial struct attributeitem
{
    public partial uint Item_ID { get; }
    public partial uint Sort_ID { get; }
    /// <summary>
    /// One row carries a list of Type and Value pairs, so an item is not limited to a single
    /// attribute.
    /// </summary>
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial uint Fighting { get; }
    public partial uint AttrRatio { get; }
    public partial uint AttrRatioValue { get; }
    public partial uint sysID { get; }
    public partial uint MaxNum { get; }

    public partial struct InternalType_Attr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>Read only by the scripts ("dataconfig_attributeuse").</summary>
[ConfigTable]
public partial struct AttributeUse
{
    public partial uint TypeId { get; }
    public partial uint QuaID { get; }
    /// <summary>
    /// Item and Num pairs that stand beside QuaID, as QuaLvNum does beside QuaLv. The two element
    /// types have the same shape but are distinct, so one list cannot be passed for the other.
    /// </summary>
    public partial StructArray<InternalType_QuaIDNum> QuaIDNum { get; }
    public partial uint QuaLv { get; }
    public partial StructArray<InternalType_QuaLvNum> QuaLvNum { get; }

    public partial struct InternalType_QuaIDNum
    {
        public partial uint Item { get; }
        public partial uint Num { get; }
    }

    public partial struct InternalType_QuaLvNum
    {
        public partial uint Item { get; }
        public partial uint Num { get; }
    }
}
