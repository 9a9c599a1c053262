namespace dataconfig;

// a view keeps its table's name, lower case included
#pragma warning disable CS8981

/// <summary>
/// What depends on a weapon type and model ("dataconfig_professionstate"): several rows per "id" (the weapon type), one
/// per <c>modeID</c>.
/// </summary>
[ConfigTable(Grouped = true)]
public partial struct ProfessionState
{
    public partial uint id { get; }
    public partial string desc { get; }
    public partial uint SexModeID { get; }
    public partial uint modeID { get; }
    public partial uint atkType { get; }
    public partial uint elemType { get; }
    public partial string fightState { get; }
    public partial string UIState { get; }
    public partial string runSound { get; }
    public partial string fastRunSound { get; }
    public partial uint CityWeaponPoint { get; }
    public partial Int32Array BackPosOffset { get; }
    public partial uint FightWeaponPoint { get; }
    public partial Int32Array WeaponScale { get; }
    public partial string EndCmrAni { get; }
    public partial StructArray<InternalType_EffectGrp> EffectGrp { get; }
    public partial Int32Array WingScale { get; }
    public partial Int32Array WingPosOffset { get; }
    public partial string HeroBustAtlas { get; }
    public partial string HeroBust { get; }
    public partial uint isLockTarget { get; }
    public partial uint lockAngle { get; }
    public partial uint lockInnerDist { get; }
    public partial uint lockOutDist { get; }
    public partial UInt32Array autoPlayInnerDist { get; }
    public partial uint atkDamping { get; }
    public partial uint soluConSkillId { get; }
    public partial uint combatType { get; }
    public partial UInt32Array combatRes { get; }
    public partial string combatResUI { get; }
    public partial string combatResUI2 { get; }

    public partial struct InternalType_EffectGrp
    {
        public partial uint effectGua { get; }
        public partial string EndCmrEff { get; }
    }
}

/// <summary>
/// The counter relations of a profession ("dataconfig_counter"), looked up by "weapontype". Bonuses in ten-thousandths.
/// </summary>
[ConfigTable]
public partial struct counter
{
    public partial uint weapontype { get; }
    public partial uint id { get; }
    public partial string desc { get; }
    public partial uint relation1 { get; }
    public partial int result1 { get; }
    public partial int showResult1 { get; }
    public partial uint relation2 { get; }
    public partial int result2 { get; }
    public partial int showResult2 { get; }
}

// The three tables below are read only by the scripts. The module and type views read their handle as held, without
// the reload map: kept over a zero-patch reload they read nothing of the released table, looked up again the new row.

/// <summary>Read only by the scripts ("dataconfig_professionmodule").</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct ProfessionModule
{
    public partial uint id { get; }
    public partial StringArray jian { get; }
    public partial StringArray changqiang { get; }
    public partial StringArray shuangqiang { get; }
    public partial StringArray san { get; }
    public partial StringArray gun { get; }
    public partial StringArray liandao { get; }
    public partial StringArray fashi { get; }
    public partial StringArray defData { get; }
}

/// <summary>Read only by the scripts ("dataconfig_professiontype").</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct ProfessionType
{
    public partial uint ProfessionID { get; }
    public partial string ProfessionString { get; }
}

/// <summary>Read only by the scripts ("dataconfig_professionzs").</summary>
[ConfigTable]
public partial struct ProfessionZS
{
    public partial uint ID { get; }
    public partial uint Type { get; }
    public partial uint Time { get; }
    public partial string Atlas { get; }
    public partial string Id { get; }
    public partial string Name { get; }
}
