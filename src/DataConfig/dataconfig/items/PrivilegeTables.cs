/*
 * Exposes rows for privileges, their skills, levels and tasks as get-only properties, with
 * repeating columns as arrays of nested structs. The four row types do not refer to one another,
 * so a script that needs data from several of them has to look up each row itself. Nothing here
 * computes or checks a value.
 */
namespace dataconfig;

// Privilege tables; the scripts read them.

/// <summary>A privilege ("dataconfig_privilegebase").</summary>
[ConfigTable]
public partial struct Privilegebase
{
    public partial uint ID { get; }
    public partial uint ChargingID { get; }
    public partial uint Price { get; }
    public partial uint PriceNum { get; }
    public partial string Name { get; }
    public partial string Prefab { get; }
    /// <summary>
    /// Signed elements, as in Rotation, so offsets and angles can be negative; PlayerScale between
    /// them is unsigned.
    /// </summary>
    public partial Int32Array PlayerUIPos { get; }
    public partial uint PlayerScale { get; }
    public partial Int32Array Rotation { get; }
    public partial string Text1 { get; }
    public partial string Text2 { get; }
    public partial string Text3 { get; }
    public partial string Tabname1 { get; }
    public partial string Tabname2 { get; }
    public partial string Tabname3 { get; }
    public partial string Tabname4 { get; }
}

/// <summary>A privilege skill ("dataconfig_privilegeskill").</summary>
[ConfigTable]
public partial struct PrivilegeSkill
{
    public partial uint ID { get; }
    public partial uint Sort_ID { get; }
    public partial uint Skill_Level { get; }
    /// <summary>
    /// The spelling is part of the property's name, here and in UnlocklOrder2. Correcting it means
    /// changing the readers and the implementing half together.
    /// </summary>
    public partial uint UnlocklOrder1 { get; }
    public partial uint UnlocklOrder2 { get; }
    public partial uint UnlockLevel { get; }
    public partial UInt32Array UnlockSkill { get; }
    public partial uint Skill_ID { get; }
    public partial string Unlock_Text { get; }
    public partial uint Item_ID { get; }
    public partial uint Use_Num { get; }
    public partial uint Skill_Color { get; }
}

/// <summary>A privilege level ("dataconfig_privilegeupgrade").</summary>
[ConfigTable]
public partial struct PrivilegeUpgrade
{
    public partial uint ID { get; }
    public partial uint Level { get; }
    public partial string LevelName { get; }
    public partial uint Item_ID { get; }
    public partial uint Use_Num { get; }
    public partial uint Chance { get; }
    public partial uint Promote { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    /// <summary>
    /// A second list with its own entry type. It is separate from Attr, and nothing makes their
    /// lengths equal, so an index valid in one may be out of range in the other.
    /// </summary>
    public partial StructArray<InternalType_Attr1> Attr1 { get; }

    public partial struct InternalType_Attr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
        public partial uint IsAttrRatio { get; }
    }

    public partial struct InternalType_Attr1
    {
        public partial uint Type1 { get; }
        /// <summary>
        /// Text, while Value in the Attr entries is uint. Adding the two with + joins strings: 5
        /// and "10" give "510", not 15.
        /// </summary>
        public partial string Value1 { get; }
    }
}

/// <summary>A privilege task ("dataconfig_privilegetask").</summary>
[ConfigTable]
public partial struct Privilegetask
{
    public partial uint ID { get; }
    /// <summary>
    /// Distinct from ID although both are uint, so a swapped argument compiles. Match on the one
    /// the caller really holds.
    /// </summary>
    public partial uint taskID { get; }
    public partial uint Tasktype { get; }
    public partial string Name { get; }
    public partial string Desc { get; }
    public partial StructArray<InternalType_ElementNumber> ElementNumber { get; }
    public partial uint EventType { get; }
    public partial UInt32Array EventParam1 { get; }
    public partial UInt32Array EventParam2 { get; }

    public partial struct InternalType_ElementNumber
    {
        public partial uint ItemID { get; }
        public partial uint ItemNumber { get; }
        public partial uint dropID { get; }
    }
}
