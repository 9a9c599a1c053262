/*
 * Describes wings as five read-only table views for the scripts: the wing itself, its levels, its
 * stars, its skills and its model resources. Four of them carry a Wingid, which lets a caller go
 * from a wing to its level, skill and star rows, while wingres is identified by ResID. No view
 * follows these links, so joining rows is up to the caller. Each view has a nested
 * InternalType_Attr, but the types are unrelated and their columns differ. Column order and width
 * are part of the layout: a ulong moves the next fixed column eight bytes on, so changing a type
 * shifts what follows.
 */
namespace dataconfig;

// Wing tables; the scripts read them.
// a view keeps its table's name, lower case included
#pragma warning disable CS8981

/// <summary>A wing ("dataconfig_wingbase").</summary>
[ConfigTable]
public partial struct wingbase
{
    public partial uint Wingid { get; }
    public partial string Name { get; }
    public partial uint itemID1 { get; }
    public partial uint Num { get; }
    /// <summary>
    /// Levemax and Maxlevel are separate columns of the same type. Check which one a reader uses
    /// before changing either, since swapping them still compiles.
    /// </summary>
    public partial uint Levemax { get; }
    public partial uint Maxlevel { get; }
    public partial uint Sort_ID { get; }
    public partial uint BigTab_ID { get; }
    public partial string Atlas { get; }
    public partial string Icon { get; }
    public partial uint Display { get; }
    public partial StructArray<InternalType_Experience> Experience { get; }
    /// <summary>
    /// These elements hold an ItemID and a Use_Max, not the Type and Value pairs that Attr holds in
    /// winglevelup, wingskill and wingstar.
    /// </summary>
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial StructArray<InternalType_ItemTime> ItemTime { get; }
    public partial uint Rarity { get; }
    public partial string Disc { get; }
    public partial uint Wingtype { get; }
    public partial uint SuitID { get; }
    public partial uint SuitDanID { get; }
    public partial uint Fragmentid { get; }
    public partial uint CustomAtt { get; }
    public partial UInt32Array UnlockAttNum { get; }
    public partial uint LevelScheme { get; }
    public partial uint StarScheme { get; }

    public partial struct InternalType_Experience
    {
        public partial uint ItemID { get; }
        public partial uint Value { get; }
    }

    public partial struct InternalType_Attr
    {
        public partial uint ItemID { get; }
        public partial uint Use_Max { get; }
    }

    public partial struct InternalType_ItemTime
    {
        public partial uint ItemID { get; }
        public partial uint LastTime { get; }
    }
}

/// <summary>A wing level ("dataconfig_winglevelup").</summary>
[ConfigTable]
public partial struct winglevelup
{
    /// <summary>
    /// Names the wing but not the level, so a caller has to match Order and Level as well to tell
    /// one wing's rows apart.
    /// </summary>
    public partial uint Wingid { get; }
    public partial uint Order { get; }
    public partial uint Level { get; }
    public partial uint Need_Exp { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    /// <summary>
    /// Four bytes here but eight in wingstar. Add the two as ulong: forcing the sum into a uint
    /// would turn 4294967296 into 0.
    /// </summary>
    public partial uint Fighting { get; }

    public partial struct InternalType_Attr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>The resources of a wing model ("dataconfig_wingres").</summary>
[ConfigTable]
public partial struct wingres
{
    public partial uint ResID { get; }
    /// <summary>
    /// Holds whole numbers only, as do PlayerScale and ShowScale, so a fraction such as 1.5 cannot
    /// be stored directly.
    /// </summary>
    public partial uint WingScale { get; }
    public partial uint DynamicBoneID { get; }
    public partial uint WingsPoint { get; }
    public partial uint FlyAble { get; }
    public partial uint FlyHide { get; }
    public partial uint FlySpeed { get; }
    public partial Int32Array CameraPos { get; }
    /// <summary>
    /// Unsigned, while CameraPos beside it is signed: a position can be negative, but an angle
    /// below zero cannot be written here as such.
    /// </summary>
    public partial uint CameraRotateX { get; }
    public partial uint CameraFieldOfView { get; }
    public partial uint PlayerScale { get; }
    public partial uint Animationspeed { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    public partial UInt32Array Speed { get; }
    public partial string uiActionride { get; }
    public partial UInt32Array Pos { get; }
    public partial uint YRotation { get; }
    public partial Int32Array Showpot { get; }
    public partial uint ShowScale { get; }

    public partial struct InternalType_Attr
    {
        /// <summary>
        /// The only column of the element, so nothing but its place in the array tells one value
        /// from another. Keep the order when copying or filtering.
        /// </summary>
        public partial uint Value { get; }
    }
}

/// <summary>A wing skill ("dataconfig_wingskill").</summary>
[ConfigTable]
public partial struct wingskill
{
    public partial uint Wingid { get; }
    /// <summary>
    /// Unlike wingbase, where Sort_ID belongs to the wing, here it belongs to one skill row.
    /// </summary>
    public partial uint Sort_ID { get; }
    public partial uint Skill_Type { get; }
    public partial uint Skill_Level { get; }
    public partial UInt32Array Unlock { get; }
    public partial string name { get; }
    public partial string szPictureAtlas { get; }
    public partial string szPicture { get; }
    public partial string szDesc { get; }
    public partial uint Skill_ID { get; }
    public partial string Unlock_Text { get; }
    public partial uint Item_ID { get; }
    public partial uint Use_Num { get; }
    public partial uint Fighting { get; }
    public partial uint Skill_Color { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }

    public partial struct InternalType_Attr
    {
        public partial uint Type { get; }
        public partial uint Value { get; }
    }
}

/// <summary>A wing star level ("dataconfig_wingstar").</summary>
[ConfigTable]
public partial struct wingstar
{
    public partial uint Wingid { get; }
    /// <summary>
    /// Together with Wingid this tells the star rows of a wing apart. Star_max is a separate value
    /// and nothing here keeps Star_Level within it.
    /// </summary>
    public partial uint Star_Level { get; }
    public partial uint Star_max { get; }
    public partial uint Use_Num { get; }
    public partial StructArray<InternalType_Attr> Attr { get; }
    // eight bytes: the next fixed column starts eight on
    public partial ulong Fighting { get; }

    public partial struct InternalType_Attr
    {
        public partial uint Type { get; }
        // eight bytes: the next fixed column starts eight on
        public partial ulong Value { get; }
        /// <summary>
        /// Starts eight bytes after Value. Were Value narrowed to a uint, this column would be read
        /// four bytes too early. It is a number and not a bool, so a test has to compare it.
        /// </summary>
        public partial uint IsAttrRatio { get; }
    }
}
