using System.Numerics;
using NS_DataCenter;

namespace dataconfig;

/// <summary>What the level services, the scene manager and the AI make of a level's columns; an empty view reads as no level.</summary>
public static class LevelRules
{
    /// <summary>The level type of an outdoor scene (the protocol's <c>EnmYeWaiLevel</c>).</summary>
    public const int OutDoorLevelType = 16;
    /// <summary>The map type of a level that the client runs alone (<c>ENM_MAP_TYPE_SINGLE_LEVEL</c>).</summary>
    public const int SingleLevelMapType = 2;
    /// <summary>The range the AI's auto-fight lock uses when the level sets none.</summary>
    public const int DefaultAutoFightLockRange = 10000;
    public const string LevelDataFolder = "LocalConfig/SubLevelData/";
    public const string LevelDataFileType = "bytes";

    /// <summary>The level's map type, -1 without a level.</summary>
    public static int GetMapType(LevelConfig level) => level.Invalid() ? -1 : level.MapType;

    public static bool IsOutDoorScene(LevelConfig level) => !level.Invalid() && level.levelType == OutDoorLevelType;

    public static bool IsSingleMap(LevelConfig level) => GetMapType(level) == SingleLevelMapType;

    /// <summary>A peace map: PK mode PVE.</summary>
    public static bool IsPeaceMap(LevelConfig level) => !level.Invalid() && level.PkType == 1;

    public static bool IsPkScene(LevelConfig level) => !level.Invalid() && level.PkField >= 2;

    public static bool IsCtrlResistanceMap(LevelConfig level) => !level.Invalid() && level.CtrlResistance == 1;

    /// <summary>Whether actors other than monsters use their multi-level effect names.</summary>
    public static bool GetlevelMajorization(LevelConfig level) => !level.Invalid() && level.levelMajorization == 1;

    /// <summary>The clone mode: 0 none, 1 PVE, 2 PVP; 0 without a level.</summary>
    public static uint GetFenShenMode(LevelConfig level) => level.Invalid() ? 0 : level.clonedType;

    public static bool IsPVPFenShen(LevelConfig level) => GetFenShenMode(level) == 2;

    /// <summary>How far the AI's auto-fight looks for enemies, in world units; 0 means 10000.</summary>
    public static int AutoFightLockRange(LevelConfig level)
    {
        int range = level.Invalid() ? 0 : level.autoFightLockRange;
        return range == 0 ? DefaultAutoFightLockRange : range;
    }

    /// <summary>The global entry listing the scenes after which a special loading screen is not special.</summary>
    public const uint NoSpecialLoadingAfterGlobalId = 1180009;

    /// <summary>
    /// Whether the level shows its special loading screen when entered from <paramref name="previousSceneId"/>:
    /// it must ask for one, and the previous scene must not be listed in the global entry 1180009.
    /// </summary>
    public static bool IsSpecialLoading(LevelConfig level, uint previousSceneId)
    {
        if (level.Invalid() || level.isSpecialLoading != 1) return false;
        var after = ResBinData.Instance.GetGlobalConfig(NoSpecialLoadingAfterGlobalId).GlobalArry;
        for (int i = 0; i < after.Count; i++)
            if (after[i] == previousSceneId) return false;
        return true;
    }

    /// <summary>The level at which the level's monsters take their fight attributes: the level's own, else the player's.</summary>
    public static uint MonsterAttrLevel(LevelConfig level, uint playerLevel)
    {
        uint own = level.Invalid() ? 0 : level.selfadaption;
        return own != 0 ? own : playerLevel;
    }

    /// <summary>The scene music ("Sound/" + name), or null when the level plays none.</summary>
    public static string? SceneMusicPath(LevelConfig level)
    {
        var name = level.Invalid() ? "" : level.strMscName;
        return string.IsNullOrEmpty(name) ? null : "Sound/" + name;
    }

    /// <summary>The level data file of the level, without its file type.</summary>
    public static string LevelDataPath(LevelConfig level) => LevelDataPath(level.levelDataName);

    /// <summary>The level data file of a level data name, without its file type.</summary>
    public static string LevelDataPath(string levelDataName) => LevelDataFolder + levelDataName;

    /// <summary>
    /// How many monsters a capped batch may add with <paramref name="living"/> alive. When none, development
    /// builds say so with the cap.
    /// </summary>
    public static int MonstersAllowed(LevelConfig level, int living)
    {
        long cap = level.Invalid() ? 0 : level.allowMaxMonster;
        long room = Math.Max(cap - Math.Max(living, 0), 0);
        if (room == 0 && !ConfigTableHost.Current.IsReleaseVer)
            ReleaseLogger.LogWarning("LevelBatch", 2, "Admin", "allow max monster:" + cap);
        return (int)Math.Min(room, int.MaxValue);
    }
}

/// <summary>A jump point's trigger and landing points in world units (the table keeps hundredths).</summary>
public static class JumpPointRules
{
    /// <summary>How far (across the ground) an actor may stand from the start of a jump before it is moved there.</summary>
    public const float MaxStartDistance = 3f;

    /// <summary>x, y, z in hundredths as a position; anything but exactly three values stands for the origin.</summary>
    public static Vector3 ToPosition(Int32Array xyz)
        => xyz.Count == 3 ? new Vector3(xyz[0] / 100f, xyz[1] / 100f, xyz[2] / 100f) : Vector3.Zero;

    public static Vector3 Position(LevelJumpPoint point) => ToPosition(point.pos);

    public static float Radius(LevelJumpPoint point) => point.redius / 100f;

    /// <summary>The landing points, skipping every one that does not hold exactly three values; empty: no jump.</summary>
    public static List<Vector3> LandingPoints(LevelJumpPoint point)
    {
        var aims = point.aimPositionList;
        var list = new List<Vector3>(aims.Count);
        for (int i = 0; i < aims.Count; i++)
        {
            var xyz = aims[i].aimPosition;
            if (xyz.Count == 3) list.Add(ToPosition(xyz));
        }
        return list;
    }

    /// <summary>
    /// Where an actor starts a jump: at the start point, keeping its height, when it stands more than 3 units from
    /// it across the ground; else where it stands.
    /// </summary>
    public static Vector3 StartFrom(Vector3 actor, Vector3 start)
    {
        var across = new Vector2(actor.X - start.X, actor.Z - start.Z);
        return across.Length() > MaxStartDistance ? new Vector3(start.X, actor.Y, start.Z) : actor;
    }
}

/// <summary>What an entry of an asset list names: an asset path, optionally "|" and a type postfix.</summary>
public enum LevelAssetKind
{
    SceneObject,
    Texture,
    AnimationClip,
    AnimatorController,
    BehaviourTree,
    Material,
    Audio,
}

/// <summary>The entries of the asset lists that the preloader loads, and the numbers of its resident lists.</summary>
public static class LevelAssetEntry
{
    /// <summary>The list the blocking preload step loads; its entries may carry postfixes.</summary>
    public const uint BlockPreloadListId = 14;

    /// <summary>
    /// The path and kind of an entry: no postfix, or one not known, names a scene object; anything after a second
    /// "|" is ignored.
    /// </summary>
    public static LevelAssetKind Parse(string entry, out string path)
    {
        int bar = entry.IndexOf('|');
        if (bar < 0)
        {
            path = entry;
            return LevelAssetKind.SceneObject;
        }
        path = entry[..bar];
        int next = entry.IndexOf('|', bar + 1);
        return KindOf(next < 0 ? entry[(bar + 1)..] : entry[(bar + 1)..next]);
    }

    /// <summary>The kind a type postfix names; a missing or unknown one names a scene object.</summary>
    public static LevelAssetKind KindOf(string? postfix) => postfix switch
    {
        "t2d" => LevelAssetKind.Texture,
        "anim" => LevelAssetKind.AnimationClip,
        "animator" => LevelAssetKind.AnimatorController,
        "ebt" => LevelAssetKind.BehaviourTree,
        "mat" => LevelAssetKind.Material,
        "audio" => LevelAssetKind.Audio,
        _ => LevelAssetKind.SceneObject,
    };

    /// <summary>
    /// The entries of a preload list that the preloader loads, with their kinds: audio is not preloaded, so an
    /// audio entry is logged as an error and left out.
    /// </summary>
    public static List<(string path, LevelAssetKind kind)> ForPreload(IEnumerable<string> entries)
    {
        var list = new List<(string, LevelAssetKind)>();
        foreach (var entry in entries)
        {
            var kind = Parse(entry, out var path);
            if (kind == LevelAssetKind.Audio)
            {
                ReleaseLogger.LogError("Preload", 2, "Admin", "audio is not preloaded: " + entry);
                continue;
            }
            list.Add((path, kind));
        }
        return list;
    }

    /// <summary>The kind of asset a resident list holds (lists 1 to 12, two of each kind); null for other numbers.</summary>
    public static LevelAssetKind? ResidentListKind(uint listId) => listId switch
    {
        1 or 2 => LevelAssetKind.SceneObject,
        3 or 4 => LevelAssetKind.AnimatorController,
        5 or 6 => LevelAssetKind.Texture,
        7 or 8 => LevelAssetKind.Audio,
        9 or 10 => LevelAssetKind.AnimationClip,
        11 or 12 => LevelAssetKind.BehaviourTree,
        _ => null,
    };
}
