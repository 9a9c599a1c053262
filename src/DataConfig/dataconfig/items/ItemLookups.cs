using dataconfig;

namespace NS_DataCenter;

/// <summary>The typed lookups of the beast, pet, hero, appearance, honour, mount, flying-sword and equipment tables.</summary>
public partial interface IResBinData
{
    ShenShouBase GetShenshouBaseByID(uint id);
    Petbattle GetPetBattleInfoByID(uint ID);
    HeroProperty GetHeroAttrByID(int ID);
    List<HeroProperty> GetHeroProperties();
    FashionConfig GetFashionConfig(uint id);
    FashionProfession GetFashionProfession(uint id, uint modelID, uint weaponType);
    OutWardDye GetOutwardDyeConfigByID(uint id);
    OutWardSuitConf GetOutWardSuitConf(uint id);
    HonorConfig GetHonorConfigByID(uint ID);
    StarAwardWeapon GetStarAwardWeapon(uint ID, uint Level, uint WeaponType);
    rideres GetRideresConfigByID(uint ID);
    baojumodel GetAnimationSkillByID(uint ID);
    SystemEquip GetSystemEquipByID(uint ID);
}

public sealed partial class ResBinData
{
    public ShenShouBase GetShenshouBaseByID(uint id) => GetData("dataconfig_shenshoubase", "ID", id, ShenShouBase.Ctor);

    public Petbattle GetPetBattleInfoByID(uint ID) => GetData("dataconfig_petbattle", "ID", ID, Petbattle.Ctor);

    /// <summary>The hero of an id; a negative id is looked up as the unsigned key with the same bits.</summary>
    public HeroProperty GetHeroAttrByID(int ID) => GetData("dataconfig_heroproperty", ResBinData.id, unchecked((uint)ID), HeroProperty.Ctor);

    /// <summary>Every hero, in table order; read anew on each call.</summary>
    public List<HeroProperty> GetHeroProperties() => GetConfigArray("dataconfig_heroproperty", HeroProperty.Creator);

    // ---- appearance and honour ----

    public FashionConfig GetFashionConfig(uint id) => GetData("dataconfig_fashionconfig", "OutWardID", id, FashionConfig.Ctor);

    /// <summary>
    /// Of the rows of an outward, in table order, the first for the gender (<paramref name="modelID"/>) whose role
    /// type is the weapon type or 0 (any weapon); the empty view when none.
    /// </summary>
    public FashionProfession GetFashionProfession(uint id, uint modelID, uint weaponType)
        => FirstData("dataconfig_fashionprofession", "OutWardID", id, FashionProfession.Creator, (weaponType, modelID),
            static (row, s) => (row.RoleType == s.weaponType || row.RoleType == 0) && row.Gender == s.modelID, FashionProfession.DummyObj);

    public OutWardDye GetOutwardDyeConfigByID(uint id) => GetData("dataconfig_outwarddye", "DyeID", id, OutWardDye.Ctor);

    public OutWardSuitConf GetOutWardSuitConf(uint id) => GetData("dataconfig_outwardsuitconf", "OutWardSuitID", id, OutWardSuitConf.Ctor);

    /// <summary>The first honour row of an id; the empty view (level 0) when none.</summary>
    public HonorConfig GetHonorConfigByID(uint ID)
    {
        var rows = GetDatas("dataconfig_honorconfig", "ID", ID, HonorConfig.Creator);
        return rows.Count > 0 ? rows[0] : HonorConfig.DummyObj;
    }

    /// <summary>
    /// Of the star award rows of a weapon outward, the first of the transmigration level and weapon type. The view
    /// holds its row as found: take it afresh for each use.
    /// </summary>
    public StarAwardWeapon GetStarAwardWeapon(uint ID, uint Level, uint WeaponType)
    {
        foreach (var row in GetDatas("dataconfig_starawardweapon", "WeaponID", ID, StarAwardWeapon.Creator))
            if (row.LevelZhuan == Level && row.WeaponType == WeaponType) return row;
        return StarAwardWeapon.DummyObj;
    }

    // ---- mounts, flying swords, equipment ----

    /// <summary>The model resources of a mount's configuration id (500000 to 599999).</summary>
    public rideres GetRideresConfigByID(uint ID) => GetData("dataconfig_rideres", "ResID", ID, rideres.Ctor);

    /// <summary>The treasure model of a flying-sword id.</summary>
    public baojumodel GetAnimationSkillByID(uint ID) => GetData("dataconfig_baojumodel", "BaoJuID", ID, baojumodel.Ctor);

    public SystemEquip GetSystemEquipByID(uint ID) => GetData("dataconfig_systemequip", "ID", ID, SystemEquip.Ctor);
}
