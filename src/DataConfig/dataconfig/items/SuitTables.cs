namespace dataconfig;

// Suit and evolution tables; the scripts read them.

/// <summary>A suit attribute group ("dataconfig_suitattrgroup").</summary>
[ConfigTable]
public partial struct SuitAttrGroup
{
    public partial uint ID { get; }
    public partial StructArray<InternalType_Attrs> Attrs { get; }

    public partial struct InternalType_Attrs
    {
        public partial uint IsAttrRatio { get; }
        public partial uint Attr { get; }
        public partial uint Value { get; }
    }
}

/// <summary>A suit bag entry ("dataconfig_suitbag").</summary>
[ConfigTable]
public partial struct SuitBag
{
    public partial uint GoodsID { get; }
    public partial uint ClassifyID { get; }
    public partial string Name { get; }
}

/// <summary>A suit condition by level, equipment type, evolution and quality ("dataconfig_suitcondition").</summary>
[ConfigTable]
public partial struct SuitCondition
{
    public partial uint LevelZhuan { get; }
    public partial uint EquipTypeID { get; }
    public partial uint EvoLevel { get; }
    public partial uint QuaID { get; }
}

/// <summary>A suit evolution with its attributes and items ("dataconfig_suitevo").</summary>
[ConfigTable]
public partial struct SuitEvo
{
    public partial uint suitID { get; }
    public partial uint Evolevel { get; }
    public partial uint CharmNum { get; }
    public partial uint FightNum { get; }
    public partial StructArray<InternalType_Property> Property { get; }
    public partial StructArray<InternalType_Items> Items { get; }

    public partial struct InternalType_Property
    {
        public partial uint PropertyID { get; }
        public partial uint Value { get; }
        public partial uint unlocklevel { get; }
    }

    public partial struct InternalType_Items
    {
        public partial uint ItemID { get; }
        public partial uint ItemNum { get; }
    }
}

/// <summary>A suit strengthening step ("dataconfig_suitstrengthen").</summary>
[ConfigTable]
public partial struct SuitStrengthen
{
    public partial uint LevelZhuan { get; }
    public partial uint EquipTypeID { get; }
    public partial uint StrengthenLevel { get; }
    public partial uint StrengthenLimit { get; }
    public partial StructArray<InternalType_MaterialInfo> MaterialInfo { get; }
    public partial StructArray<InternalType_AddAttrInfo> AddAttrInfo { get; }

    public partial struct InternalType_MaterialInfo
    {
        public partial uint key { get; }
        public partial uint value { get; }
    }

    public partial struct InternalType_AddAttrInfo
    {
        public partial uint key { get; }
        public partial uint value { get; }
        public partial uint Fighting { get; }
    }
}

/// <summary>The part attributes and buffs of multiple suits ("dataconfig_multiplesuitsattr").</summary>
[ConfigTable]
public partial struct MultipleSuitsAttr
{
    public partial uint LevelZhuan { get; }
    public partial uint QuaID { get; }
    public partial StructArray<InternalType_SuitPartAttr> SuitPartAttr { get; }
    public partial StructArray<InternalType_SuitPartBuff> SuitPartBuff { get; }

    public partial struct InternalType_SuitPartAttr
    {
        public partial uint NeedNum { get; }
        public partial uint Fighting { get; }
        public partial uint AttrGroupID { get; }
    }

    public partial struct InternalType_SuitPartBuff
    {
        public partial uint NeedNum { get; }
        public partial uint Fighting { get; }
        public partial uint buffID { get; }
    }
}

/// <summary>A new suit's attributes ("dataconfig_newsuitattr").</summary>
[ConfigTable]
public partial struct NewSuitAttr
{
    public partial uint SuitID { get; }
    public partial uint SuitNum { get; }
    public partial StructArray<InternalType_SuitPartAttr> SuitPartAttr { get; }

    public partial struct InternalType_SuitPartAttr
    {
        public partial uint Attr { get; }
        public partial uint Value { get; }
        public partial uint Fighting { get; }
    }
}

/// <summary>A new suit part with its making cost ("dataconfig_newsuitequip").</summary>
[ConfigTable]
public partial struct NewSuitEquip
{
    public partial uint SuitPartID { get; }
    public partial string SuitPartName { get; }
    public partial uint LevelZhuan { get; }
    public partial uint AttrType { get; }
    public partial string Icon { get; }
    public partial uint QuaID { get; }
    public partial uint EquipTypeID { get; }
    public partial UInt32Array SuitID { get; }
    public partial uint SuitBaseValue { get; }
    public partial uint SuitSucMaxValue { get; }
    public partial StructArray<InternalType_MakeCost> MakeCost { get; }
    public partial StructArray<InternalType_SuitPartAttr> SuitPartAttr { get; }

    public partial struct InternalType_MakeCost
    {
        public partial uint Material { get; }
        public partial uint Num { get; }
    }

    public partial struct InternalType_SuitPartAttr
    {
        public partial uint Attr { get; }
        public partial uint Value { get; }
        public partial uint Fighting { get; }
    }
}

/// <summary>The suit tips of an equipment ("dataconfig_equipsuittips").</summary>
[ConfigTable]
public partial struct EquipSuitTips
{
    public partial uint EquipSuitID { get; }
    public partial uint LevelZhuan { get; }
    public partial uint QuaID { get; }
    public partial uint ZhuoyueID { get; }
    public partial string StringColor { get; }
}

/// <summary>Evolution costs and base attributes ("dataconfig_evo1config"). Reads its handle as held, without the reload map: look the row up again after a reload.</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct Evo1Config
{
    public partial uint LoopNum { get; }
    public partial uint occId { get; }
    public partial uint PositionID { get; }
    public partial uint EvoStep { get; }
    public partial uint EvoBaseValue { get; }
    public partial uint EvoSucMaxValue { get; }
    public partial StructArray<InternalType_EvoCost> EvoCost { get; }
    public partial StructArray<InternalType_EvoBaseAttr> EvoBaseAttr { get; }
    public partial uint Fighting { get; }

    public partial struct InternalType_EvoCost
    {
        public partial uint Material { get; }
        public partial uint Num { get; }
    }

    public partial struct InternalType_EvoBaseAttr
    {
        public partial uint Attr { get; }
        public partial uint Value { get; }
    }
}

/// <summary>An evolution from two material equipments ("dataconfig_evo2config"). Reads its handle as held, without the reload map: look the row up again after a reload.</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct Evo2Config
{
    public partial uint EvoID { get; }
    public partial uint MaterialEquip1ID { get; }
    public partial uint MaterialEquip2ID { get; }
    public partial StructArray<InternalType_EvoCost> EvoCost { get; }
    public partial uint EquipGainID { get; }

    public partial struct InternalType_EvoCost
    {
        public partial uint Material { get; }
        public partial uint Num { get; }
    }
}

/// <summary>Evolution bright attributes ("dataconfig_evobriattrconfig"). Reads its handle as held, without the reload map: look the row up again after a reload.</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct EvoBriAttrConfig
{
    public partial uint LoopNum { get; }
    public partial uint PositionID { get; }
    public partial uint WakingLevel { get; }
    public partial uint IfUse { get; }
    public partial StructArray<InternalType_EvoBriAttr> EvoBriAttr { get; }

    public partial struct InternalType_EvoBriAttr
    {
        public partial uint IsStar { get; }
        public partial string AttrSPName { get; }
        public partial uint Attr { get; }
        public partial uint Value { get; }
        public partial uint Weight { get; }
        public partial uint IsAttrRatio { get; }
    }
}

/// <summary>An evolution master level ("dataconfig_evomaster"). Reads its handle as held, without the reload map: look the row up again after a reload.</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct EvoMaster
{
    public partial uint EvoMasterLevel { get; }
    public partial uint EvoStarNum { get; }
    public partial StructArray<InternalType_EvoMasterAttr> EvoMasterAttr { get; }
    public partial uint IsCrown { get; }
    public partial uint Fighting { get; }

    public partial struct InternalType_EvoMasterAttr
    {
        public partial uint Attr { get; }
        public partial uint Value { get; }
    }
}

/// <summary>Evolution special attributes ("dataconfig_evospattrconfig"). Reads its handle as held, without the reload map: look the row up again after a reload.</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct EvoSPAttrConfig
{
    public partial uint UniqueID { get; }
    public partial StructArray<InternalType_EvoBriAttr> EvoBriAttr { get; }
    public partial StructArray<InternalType_AttrRatio> AttrRatio { get; }

    public partial struct InternalType_EvoBriAttr
    {
        public partial string AttrSPName { get; }
        public partial uint Attr { get; }
        public partial uint Value { get; }
    }

    public partial struct InternalType_AttrRatio
    {
        public partial string AttrSPName { get; }
        public partial uint Key { get; }
        public partial uint Value { get; }
    }
}

/// <summary>An evolution suit ("dataconfig_evosuitconfig"). Reads its handle as held, without the reload map: look the row up again after a reload.</summary>
[ConfigTable(RefreshPtr = false)]
public partial struct EvoSuitConfig
{
    public partial uint EvoSuitID { get; }
    public partial uint SuitIncludeNum { get; }
    public partial uint NeedEquipNum { get; }
    public partial StructArray<InternalType_SuitAttr> SuitAttr { get; }
    public partial StructArray<InternalType_AttrRatio> AttrRatio { get; }
    public partial uint Fighting { get; }

    public partial struct InternalType_SuitAttr
    {
        public partial uint Attr { get; }
        public partial uint Value { get; }
    }

    public partial struct InternalType_AttrRatio
    {
        public partial uint Key { get; }
        public partial uint Value { get; }
    }
}
