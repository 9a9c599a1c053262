using System.Globalization;
using NS_DataCenter;

namespace dataconfig;

/// <summary>Where a weapon outward's model comes from (<c>WeaponOrNot</c>).</summary>
public enum WeaponOutwardModel
{
    /// <summary>Its own model (any value but 1 and 2, a missing row included).</summary>
    Own,
    /// <summary>1: the star award weapon of its level and the actor's weapon type.</summary>
    StarAward,
    /// <summary>2: the weapon equipment that the actor keeps for its level.</summary>
    Equipment,
}

/// <summary>What the avatar code makes of the equipment table: the row a part's model path is built from.</summary>
public static class EquipRules
{
    /// <summary>Stands in for an equipment row without a usable model.</summary>
    public const uint FallbackEquipID = 11000101;

    /// <summary>Stands in for a weapon outward's level without a star award weapon.</summary>
    public const uint FallbackWeaponID = 11013191;

    /// <summary>
    /// The row whose model names an equipment part. Id 0 gives none and logs "The parameter name of equipID is 0!
    /// part = {0}". A missing row, or one whose <c>Model</c> is empty or "null", is replaced by the row
    /// <see cref="FallbackEquipID"/> (outside release builds with the warning "The SystemEquip data id = {0} is null
    /// or the field Model is null!"); the stand-in is tried once, and when it is unusable too there is no row.
    /// </summary>
    public static SystemEquip ModelRow(uint equipID, string part)
    {
        if (equipID == 0)
        {
            Engine.Debug.LogWarning(string.Format("The parameter name of equipID is 0! part = {0}", part));
            return SystemEquip.DummyObj;
        }
        var row = ResBinData.Instance.GetSystemEquipByID(equipID);
        if (HasModel(row)) return row;
        bool quiet = ConfigTableHost.Current.IsReleaseVer;
        // a model the sample content leaves out: the log file's line, not the player's
        if (!quiet) Engine.Debug.LogDetail(string.Format("The SystemEquip data id = {0} is null or the field Model is null!", equipID), Engine.LogType.Warning);
        // a stand-in without a model of its own would only name a file that is not there: no path then
        if (equipID == FallbackEquipID) return SystemEquip.DummyObj;
        row = ResBinData.Instance.GetSystemEquipByID(FallbackEquipID);
        if (HasModel(row)) return row;
        if (!quiet) Engine.Debug.LogDetail(string.Format("The SystemEquip data id = {0} is null or the field Model is null!", FallbackEquipID), Engine.LogType.Warning);
        return SystemEquip.DummyObj;
    }

    static bool HasModel(SystemEquip row)
    {
        if (row.Invalid()) return false;
        var model = row.Model;
        return model.Length > 0 && model != "null";
    }

    /// <summary>An item fits the weapon (its path takes the weapon type's suffix) when any role type is 0.</summary>
    public static bool IsAdaptedToWeapon(SystemEquip row)
    {
        var roles = row.RoleType;
        for (int i = 0; i < roles.Count; i++)
            if (roles[i] == 0) return true;
        return false;
    }

    /// <summary>
    /// The star award weapon of a weapon outward: its level is <c>ZhuanAndLevel[0]</c> (0 when empty); the weapon
    /// type is that of the actor's current weapon, or, when the weapon is of another level, that of the actor's
    /// weapon of the outward's level (<paramref name="weaponOfLevel"/>). The empty view when there is none: the
    /// path of <see cref="FallbackWeaponID"/> serves then.
    /// </summary>
    public static StarAwardWeapon LevelAward(FashionConfig outward, uint currentWeaponID, Func<uint, uint> weaponOfLevel)
    {
        var store = ResBinData.Instance;
        var weapon = store.GetSystemEquipByID(currentWeaponID);
        uint level = OutwardRules.Level(outward);
        uint weaponType = weapon.WeaponType;
        if (level != weapon.LevelZhuan) weaponType = store.GetSystemEquipByID(weaponOfLevel(level)).WeaponType;
        return store.GetStarAwardWeapon(outward.OutWardID, level, weaponType);
    }
}

/// <summary>What the actor appearance code and the damage formula make of the outward, dye and honour tables.</summary>
public static class OutwardRules
{
    public static WeaponOutwardModel WeaponModel(FashionConfig row) => row.WeaponOrNot switch
    {
        1 => WeaponOutwardModel.StarAward,
        2 => WeaponOutwardModel.Equipment,
        _ => WeaponOutwardModel.Own,
    };

    /// <summary>The transmigration level of a weapon outward: <c>ZhuanAndLevel[0]</c>, 0 when the list is empty.</summary>
    public static uint Level(FashionConfig row) => row.ZhuanAndLevel[0];

    /// <summary>
    /// The model of an outward part: <c>ModelFile_New</c> when set and its asset exists, else <c>ModelFile</c>;
    /// null (the part stays as it is) without a row or a <c>ModelFile</c>.
    /// </summary>
    public static string? ModelFile(FashionProfession row, Func<string, bool> assetExists)
    {
        if (row.Invalid()) return null;
        var file = row.ModelFile;
        if (file.Length == 0) return null;
        var newer = row.ModelFile_New;
        return newer.Length > 0 && assetExists(newer) ? newer : file;
    }

    /// <summary>The dye of a part whose dye the player has not chosen: the first of the outward's, 0 for none.</summary>
    public static uint DefaultDye(FashionConfig row)
    {
        var dyes = row.DyeID;
        return dyes.Count > 0 ? dyes[0] : 0;
    }

    /// <summary>The suffix that picks the dyed materials ("07", "12"); null (materials unchanged) for no dye row or index 0.</summary>
    public static string? DyeMaterialSuffix(OutWardDye row)
    {
        if (row.Invalid() || row.MatIndex == 0) return null;
        return row.MatIndex.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The effect of the first award element for the actor's role type; null when none matches.</summary>
    public static uint? AwardEffect(StarAwardWeapon row, int roleType)
    {
        var awards = row.AwardWeapon;
        for (int i = 0; i < awards.Count; i++)
        {
            var a = awards[i];
            if (a.RoleType == unchecked((uint)roleType)) return a.Effect;
        }
        return null;
    }

    /// <summary>The honour level of an honour id in player-versus-player hits: 0 for id 0 or an id without a row.</summary>
    public static uint HonorLevel(uint honorID) => honorID == 0 ? 0 : ResBinData.Instance.GetHonorConfigByID(honorID).HonorLV;
}
