using System.Globalization;
using Engine;

/// <summary>
/// A loaded scene's static decoration grouped by detail level: under "/Root", each child whose name holds "Scene"
/// holds groups named "Other" (level 0) or "…level_N…" (level N, one digit). Only the levels the device level allows
/// are shown, and quality changes show or hide them again.
/// </summary>
public sealed class StaticCombineUtil
{
    readonly Dictionary<int, List<GameObject>> sceneGoDic = new();
    int deviceLevel;
    int lastDeviceLevel;

    const string RootPath = "/Root";

    public int DeviceLevel => deviceLevel;

    /// <summary>The level's groups as collected (none when the level has none).</summary>
    public IReadOnlyList<GameObject> Groups(int level) => sceneGoDic.TryGetValue(level, out var list) ? list : Array.Empty<GameObject>();

    // a level of 0 has not been set yet and counts as 2
    int Effective => deviceLevel == 0 ? 2 : deviceLevel;

    public void InitCurrSceneCombine()
    {
        var root = UnGfx.FindGameObject(RootPath);
        if (root == null) return;
        var rt = root.transform;
        for (int i = 0; i < rt.childCount; i++)
        {
            var scene = rt.GetChild(i);
            if (!scene.name.Contains("Scene", StringComparison.Ordinal)) continue;
            for (int j = 0; j < scene.childCount; j++)
            {
                var go = scene.GetChild(j).gameObject;
                if (!go.name.Contains("Level", StringComparison.Ordinal) && !go.name.Contains("Other", StringComparison.Ordinal)) continue;
                CheckCurrGoIsLevel(go.name, out int level);
                if (level == -1) continue;
                if (!sceneGoDic.TryGetValue(level, out var list)) sceneGoDic[level] = list = new List<GameObject>();
                list.Add(go);
                if (level >= 0 && Effective < level + 1) go.SetActive(false);
            }
        }
    }

    public static bool CheckCurrGoIsLevel(string goName, out int level)
    {
        if (goName == "Other")
        {
            level = 0;
            return true;
        }
        int at = CultureInfo.CurrentCulture.CompareInfo.IndexOf(goName, "level_", CompareOptions.IgnoreCase);
        // one digit only: "level_12" is level 1
        if (at >= 0 && at + 6 < goName.Length && int.TryParse(goName.AsSpan(at + 6, 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out level))
            return true;
        level = -1;
        return false;
    }

    public static bool IsGoWantLoad(int goLevel, int deviceLevel) => goLevel < 0 || deviceLevel >= goLevel + 1;

    public void ChangeGoStateByDeviceLevel(object? lastVal, int curVal)
    {
        deviceLevel = curVal > 1 ? curVal : 1;
        SetLevelState();
    }

    public void SetLevelState()
    {
        if (deviceLevel == lastDeviceLevel) return;
        lastDeviceLevel = deviceLevel;
        int e = Effective;
        foreach (var (level, groups) in sceneGoDic)
        {
            bool wanted = IsGoWantLoad(level, e);
            foreach (var go in groups)
                if (go && go.activeSelf != wanted) go.SetActive(wanted);
        }
    }

    public void ClearCombineMesh() => sceneGoDic.Clear();
}
