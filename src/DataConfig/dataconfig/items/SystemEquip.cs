/*
 * Gives read-only, typed access to one row of the equipment table, looked up by its ID.
 * SystemEquip only declares the columns: a get-only partial property has no body of its own and
 * needs an implementing half, and [ConfigTable] marks the struct as a table view. Numbers, text
 * and number lists hang directly off the row, while the StructArray columns lead to nested views
 * that pair an ID with an amount. No value is checked here and no ID is followed into another
 * table, so both are left to the caller. Keep the declaration order, since a fixed column's
 * position depends on the widths of the columns before it.
 */
namespace dataconfig;

#pragma warning disable CS8981 // named as their tables
// The equipment table.

/// <summary>An equipment item ("dataconfig_systemequip"), looked up by "ID".</summary>
[ConfigTable]
public partial struct SystemEquip
{
    /// <summary>
    /// The row is looked up by this column and not by EquipID further down, which is an ordinary
    /// value of the row.
    /// </summary>
    public partial uint ID { get; }
    public partial uint LevelZhuan { get; }
    public partial uint Star { get; }
    public partial uint LevelOrder { get; }
    public partial uint LevelRange { get; }
    public partial string Name { get; }
    public partial string Desc { get; }
    public partial uint SpecialType { get; }
    /// <summary>
    /// Desc2 stands ahead of Desc1 and Desc3. All three are strings, so sorting them by number
    /// would still compile while tying each name to another column's position.
    /// </summary>
    public partial string Desc2 { get; }
    public partial string Desc1 { get; }
    public partial string Desc3 { get; }
    public partial string SpecialWeaponAtlas { get; }
    public partial string Atlas { get; }
    public partial string Icon { get; }
    public partial string Model { get; }
    public partial UInt32Array labelType { get; }
    public partial uint ItemLevel { get; }
    public partial uint QuaID { get; }
    public partial uint SuitID { get; }
    public partial uint EquipTypeID { get; }
    public partial uint AttrGroupID { get; }
    public partial StructArray<InternalType_EquipBaseAttr> EquipBaseAttr { get; }
    public partial UInt32Array EquipBestAttr { get; }
    /// <summary>
    /// Has the same type as EquipBestAttr, so the compiler will not notice if the two are swapped
    /// in a call.
    /// </summary>
    public partial UInt32Array RealEquipBestAttr { get; }
    public partial StructArray<InternalType_SupremeEquipAttr> SupremeEquipAttr { get; }
    public partial uint AttrRangeGroupID { get; }
    public partial uint AttrQuaPreset { get; }
    public partial uint LimitTypeID { get; }
    public partial uint StrengthenLevelMax { get; }
    public partial string ItemSource { get; }
    public partial uint SellFlag { get; }
    /// <summary>
    /// Widen before multiplying by a count, because uint arithmetic wraps by default: 3000000 *
    /// 2000 comes out as 1705032704 and not 6000000000.
    /// </summary>
    public partial uint Price { get; }
    public partial uint DecomFlag { get; }
    public partial StructArray<InternalType_MaterialList> MaterialList { get; }
    public partial uint TimeLimit { get; }
    public partial uint EquipNumMax { get; }
    public partial uint EquipConType { get; }
    public partial string DropModelID { get; }
    public partial uint RandomAttr { get; }
    public partial uint size { get; }
    public partial uint broadcast { get; }
    public partial uint Forge { get; }
    public partial uint AuctionStartPrice { get; }
    public partial uint AuctionFinalPrice { get; }
    public partial uint LevelUpMaterial { get; }
    public partial uint LevelUpMax { get; }
    public partial uint EnchantingNum { get; }
    public partial uint HoleNum { get; }
    public partial uint Wash { get; }
    public partial UInt32Array Recommend { get; }
    public partial UInt32Array RoleType { get; }
    public partial uint SexType { get; }
    public partial uint SaleType { get; }
    public partial uint Fighting { get; }
    public partial uint WashSpell { get; }
    public partial uint IsDesc { get; }
    public partial string WashSpellDesc { get; }
    public partial uint EquipID { get; }
    public partial uint SuitEquipTypeID { get; }
    public partial uint SuitFighting { get; }
    /// <summary>
    /// Evo2Config has a column of the same name. A row of that table held by a caller must be
    /// looked up again after a reload, because its view does not go through the reload map.
    /// </summary>
    public partial uint EvoID { get; }
    public partial uint MaterialValue { get; }
    public partial uint EvoSuitID { get; }
    public partial uint EvoSPAttrID { get; }
    /// <summary>
    /// A list, unlike the single EvoID above, so a reader has to handle several entries and an
    /// empty list.
    /// </summary>
    public partial UInt32Array Evo1ID { get; }
    public partial uint nPassiveSkillID { get; }
    public partial uint WakMaterialValue { get; }
    public partial uint SuitMaterialValue { get; }
    public partial UInt32Array SpecialEquAttrID { get; }
    public partial string DropSound { get; }
    public partial uint Sequence { get; }
    public partial uint UnequipBox { get; }
    public partial uint special { get; }
    public partial uint WeaponType { get; }
    public partial uint FirstClearance { get; }
    public partial uint EngulfExp { get; }
    public partial uint NewHoleNum { get; }
    public partial uint IsTransaction { get; }
    public partial uint TransactionTab { get; }
    public partial uint TransactionPrice { get; }
    public partial uint IsDot { get; }
    public partial uint IsResolve { get; }
    public partial uint Exhibit { get; }
    /// <summary>
    /// Nothing here enforces that a minimum lies below its maximum, or gives zero a special meaning
    /// for the server pair or the player pair.
    /// </summary>
    public partial uint ServerLevelMin { get; }
    public partial uint ServerLevelMax { get; }
    public partial uint PlayerLevelMin { get; }
    public partial uint PlayerLevelMax { get; }
    public partial uint IsWindow { get; }

    public partial struct InternalType_EquipBaseAttr
    {
        public partial uint AttrID { get; }
        public partial uint AttrNum { get; }
    }

    public partial struct InternalType_SupremeEquipAttr
    {
        /// <summary>
        /// Same shape as InternalType_EquipBaseAttr but a separate type, so a method taking one
        /// does not accept the other.
        /// </summary>
        public partial uint AttrID { get; }
        public partial uint AttrNum { get; }
    }

    public partial struct InternalType_MaterialList
    {
        public partial uint MateTypeID { get; }
        public partial uint MateNum { get; }
    }
}
#pragma warning restore CS8981
