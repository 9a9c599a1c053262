using Engine;
using NS_DataCenter;

namespace dataconfig;

/// <summary>How the loaders read the resource, scene-alongside and silent-download rows.</summary>
public static class ResourceRules
{
    /// <summary>The resource row of the default divine beast.</summary>
    public const uint DefaultDivineBeastResID = 510017;

    /// <summary>The channel whose rows serve every channel without rows of its own.</summary>
    public const string FallbackChannel = "test";

    public const uint PlatformAndroid = 1;
    public const uint PlatformIPhone = 2;

    /// <summary>Silent downloads when no row answers: Android takes this many packages, other platforms none.</summary>
    public const uint AndroidDefaultSilentPackages = 6;

    /// <summary>A model's scale: hundredths of its row; 1 when the scale is 0 or there is no row.</summary>
    public static float Scale(ResConfig row) => row.Invalid() || row.Scale == 0 ? 1f : row.Scale / 100f;

    /// <summary>The asset path of an actor's resource, or none with a warning when the actor has no resource row.</summary>
    public static string? AssetPathOfActor(int actorID, IResBinData store)
    {
        var row = store.GetResConfigByActorID(actorID);
        if (row.Invalid())
        {
            Debug.LogWarning(string.Format("Cannot find ResConfig for Actor ID:{0}", actorID));
            return null;
        }
        return row.szResFile;
    }

    /// <summary>Whether entering a scene from a level loads it alongside the level instead of replacing it.</summary>
    public static bool IsLoadedAlongside(uint fromLevel, uint toScene, IResBinData store)
    {
        var row = store.GetDyLoadingConfigByID(fromLevel);
        if (row.Invalid()) return false;
        var list = row.ListId;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == toScene) return true;
        return false;
    }

    /// <summary>
    /// Which of the loaded scenes (by level id, null for a scene that is not a level's) to unload: of those whose
    /// level has a row, the one with a priority below 4294967295 and lowest (the earlier on a tie); else the first
    /// scene; -1 when nothing is loaded.
    /// </summary>
    public static int SceneToUnload(IReadOnlyList<uint?> loadedLevels, IResBinData store)
    {
        if (loadedLevels.Count == 0) return -1;
        int chosen = 0;
        // a row at the largest priority is never below the start
        uint lowest = uint.MaxValue;
        for (int i = 0; i < loadedLevels.Count; i++)
        {
            if (loadedLevels[i] is not uint level) continue;
            var row = store.GetDyLoadingConfigByID(level);
            if (row.Invalid() || row.Priority >= lowest) continue;
            lowest = row.Priority;
            chosen = i;
        }
        return chosen;
    }

    /// <summary>
    /// How many packages to download silently while playing: the row of the platform, channel and network state,
    /// else that of the "test" channel, else 6 on Android and 0 elsewhere.
    /// </summary>
    public static uint SilentDownloadCount(uint platformID, string channelID, uint networkSignal, IResBinData store)
    {
        var row = store.GetStateDownload(platformID, channelID, networkSignal);
        if (row.Invalid()) row = store.GetStateDownload(platformID, FallbackChannel, networkSignal);
        if (!row.Invalid()) return row.SilenceDownloadPakage;
        return platformID == PlatformAndroid ? AndroidDefaultSilentPackages : 0;
    }
}
