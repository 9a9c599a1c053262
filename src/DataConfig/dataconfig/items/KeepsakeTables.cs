/*
 * Declares read-only views over the keepsake tables: the keepsakes themselves, their levels and
 * their effects. Attribute lists are StructArrays of element structs nested in the view they
 * belong to, so the AttrList elements of CpXinwu and CpXinwuLevel are separate types despite
 * having the same columns.
 */
namespace dataconfig;

// Keepsake tables; the scripts read them.

/// <summary>A keepsake ("dataconfig_cpxinwu").</summary>
[ConfigTable]
public partial struct CpXinwu
{
    public partial uint ID { get; }
    public partial uint ResNum { get; }
    public partial uint model { get; }
    public partial uint Power { get; }
    public partial StructArray<InternalType_AttrList> AttrList { get; }

    public partial struct InternalType_AttrList
    {
        public partial uint AttrID { get; }
        public partial uint AttrValue { get; }
    }
}

/// <summary>A keepsake level ("dataconfig_cpxinwulevel").</summary>
[ConfigTable]
public partial struct CpXinwuLevel
{
    public partial uint level { get; }
    public partial uint Order { get; }
    public partial uint Star { get; }
    public partial uint ResID { get; }
    public partial uint ResNum { get; }
    public partial uint MaxNum { get; }
    public partial uint Power1 { get; }
    public partial uint Power2 { get; }
    public partial StructArray<InternalType_AttrList> AttrList { get; }
    /// <summary>
    /// A second list with its own length and element type. Its columns end in 1 as well, so reading
    /// code for AttrList does not fit it unchanged.
    /// </summary>
    public partial StructArray<InternalType_AttrList1> AttrList1 { get; }
    public partial uint OpenSkill { get; }
    public partial string Effect { get; }

    public partial struct InternalType_AttrList
    {
        public partial uint AttrID { get; }
        public partial uint AttrValue { get; }
    }

    public partial struct InternalType_AttrList1
    {
        public partial uint AttrID1 { get; }
        public partial uint AttrValue1 { get; }
    }
}

/// <summary>A keepsake effect ("dataconfig_cpxinwueffect").</summary>
[ConfigTable]
public partial struct CpXinwuEffect
{
    /// <summary>
    /// CpXinwuLevel also has Order and Effect columns, so name the table as well as the column when
    /// looking up either.
    /// </summary>
    public partial uint Order { get; }
    public partial string Effect { get; }
}
