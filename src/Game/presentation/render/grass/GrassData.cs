using System.Text.Json;
using Engine;

/// <summary>One scene's grass: per type a source model and its instances, grouped into square grid cells.</summary>
public class GrassData
{
    public GameObject?[] prefabs = Array.Empty<GameObject?>();
    public TransArray[] transArray = Array.Empty<TransArray>();
    public GridNode[] grids = Array.Empty<GridNode>();

    /// <summary>
    /// Reads the asset's JSON form: <c>{ "prefabs": [path...], "transArray": [{ "transforms": [x, y, z, yaw, scale, ...],
    /// "colors": [[r, g, b, a]...], "normals": [[x, y, z, w]...] }], "grids": [{ "center": [x, y, z], "typeIndexes": [...],
    /// "transformIndexes": [...] }] }</c>; the models are found by <paramref name="loadPrefab"/>. A malformed file
    /// raises with the place of the fault.
    /// </summary>
    public static GrassData FromJson(string json, Func<string, GameObject?> loadPrefab)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var data = new GrassData();
        if (root.TryGetProperty("prefabs", out var ps))
            data.prefabs = ps.EnumerateArray().Select(p => loadPrefab(p.GetString() ?? "")).ToArray();
        if (root.TryGetProperty("transArray", out var ts))
            data.transArray = ts.EnumerateArray().Select(t => new TransArray
            {
                transforms = Floats(t, "transforms"),
                colors = Vectors(t, "colors").Select(v => new Color(v.X, v.Y, v.Z, v.W)).ToArray(),
                normals = Vectors(t, "normals"),
            }).ToArray();
        if (root.TryGetProperty("grids", out var gs))
            data.grids = gs.EnumerateArray().Select(g =>
            {
                var c = Floats(g, "center");
                return new GridNode
                {
                    center = c.Length >= 3 ? new Vector3(c[0], c[1], c[2]) : throw new FormatException("grid cell centre needs three numbers"),
                    typeIndexes = Ints(g, "typeIndexes"),
                    transformIndexes = Ints(g, "transformIndexes"),
                };
            }).ToArray();
        return data;
    }

    static float[] Floats(JsonElement e, string name) => e.TryGetProperty(name, out var a) ? a.EnumerateArray().Select(x => x.GetSingle()).ToArray() : Array.Empty<float>();

    static int[] Ints(JsonElement e, string name) => e.TryGetProperty(name, out var a) ? a.EnumerateArray().Select(x => x.GetInt32()).ToArray() : Array.Empty<int>();

    static Vector4[] Vectors(JsonElement e, string name)
        => e.TryGetProperty(name, out var a)
            ? a.EnumerateArray().Select(v =>
            {
                var f = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                return f.Length == 4 ? new Vector4(f[0], f[1], f[2], f[3]) : throw new FormatException($"'{name}' entries need four numbers");
            }).ToArray()
            : Array.Empty<Vector4>();
}

public enum GrassLevel
{
    None = 0,
    Low = 1,
    High = 2,
}

public static class GpuInstancingGrassDef
{
    public const string instanceDataFileName = "InstanceData.asset";
    public const string targetLayerName = "Default";
    public const float edgeLen = 20f;

    /// <summary>The asset's place: a folder named as the active scene's path without its extension.</summary>
    public static string GetSavePath()
    {
        var path = SceneManager.GetActiveScene().path ?? "";
        int dot = path.LastIndexOf('.');
        int slash = path.LastIndexOf('/');
        if (dot > slash) path = path[..dot];
        return path + "/" + instanceDataFileName;
    }

    public static void EraseChildren(Transform root)
    {
        for (int i = root.childCount - 1; i >= 0; i--) Engine.Object.DestroyImmediate(root.GetChild(i).gameObject);
    }
}
