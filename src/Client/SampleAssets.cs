using Engine;
using Zorv.ResourceSys;

namespace Client;

/// <summary>
/// Prefabs for the sample pages, taken through the resource manager: the game's own loads may hold a package open at
/// the same moment, and a second raw open of it is refused.
/// </summary>
static class SampleAssets
{
    /// <summary>The prefab at <paramref name="uri"/> (no extension), or null; the package's hold is given back at once,
    /// the prefab taken out stays usable.</summary>
    public static GameObject? Prefab(string uri)
    {
        var rm = ResourceManager.Instance;
        if (rm == null) return null;
        uint uid = rm.LoadSync(uri, out GameObject? prefab);
        rm.Unload(ref uid);
        return prefab;
    }
}
