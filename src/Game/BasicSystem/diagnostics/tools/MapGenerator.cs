using Engine;

/// <summary>
/// Exports a map's walkable area as the game server reads it: the camera it sits on looks straight down on the
/// navigation patches (layer 21) into a 256 × 256 target of its own, one pixel per world unit; after the first frame
/// it has drawn so, lit pixels become walkable cells. Writes a black-and-white picture for people and a grid of
/// 65,536 bytes (byte x × 256 + r: column x from the left, row r from the top; 1 walkable) to "Vo_ServerMap" in the
/// data folder. Without a window nothing is drawn, so the patches' triangles are filled in from above instead.
/// </summary>
public class MapGenerator : MonoBehaviour
{
    public const int MAP_SIZE = 256;
    public const int NavLayer = 21;
    public const string NoDataError = "导出的图没有数据，请查看导航片材质！";

    public Vector3 cameraPos = new(128f, 300f, 128f);
    public string fileName = "";
    public bool done;

    Camera? _camera;
    RenderTexture? _target;
    bool _rendered;

    /// <summary>The export folder: the data folder's "Vo_ServerMap".</summary>
    public static string Folder => Application.dataPath + "/Vo_ServerMap/";

    public void DoMake(string name) => fileName = name;

    void Start()
    {
        _camera = GetComponent<Camera>();
        if (_camera == null) return;
        _camera.orthographic = true;
        _camera.orthographicSize = MAP_SIZE / 2;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = new Color(0f, 0f, 0f, 1f);
        transform.position = cameraPos;
        transform.rotation = transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        _camera.cullingMask = 1 << NavLayer;
        _camera.aspect = 1f;
        _target = new RenderTexture(MAP_SIZE, MAP_SIZE, 24) { name = "ServerMap" };
        _camera.targetTexture = _target;
        RenderPipelineManager.endCameraRendering += OnCameraRendered;
    }

    void OnDestroy()
    {
        RenderPipelineManager.endCameraRendering -= OnCameraRendered;
        if (_camera != null && ReferenceEquals(_camera.targetTexture, _target)) _camera.targetTexture = null;
        _target?.Release();
    }

    void OnCameraRendered(ScriptableRenderContext context, Camera camera)
    {
        if (ReferenceEquals(camera, _camera)) _rendered = true;
    }

    // the frame's drawing is over by the next update: the target holds the whole view
    void Update()
    {
        if (done || !(_rendered || (Application.isBatchMode && _camera != null))) return;
        Export(Capture());
    }

    Color32[] Capture()
    {
        if (Application.isBatchMode || _target == null) return FillPatches(cameraPos);
        var tex = new Texture2D(MAP_SIZE, MAP_SIZE, TextureFormat.RGBA32, false);
        var active = RenderTexture.active;
        RenderTexture.active = _target;
        tex.ReadPixels(new Rect(0, 0, MAP_SIZE, MAP_SIZE), 0, 0);
        RenderTexture.active = active;
        var px = tex.GetPixels32();
        Destroy(tex);
        return px;
    }

    /// <summary>Runs the export once on a capture of 256 × 256 pixels, bottom row first.</summary>
    internal void Export(Color32[] pixels)
    {
        done = true;
        if (string.IsNullOrEmpty(fileName)) fileName = "server_map";
        string picture = fileName + ".png";
        fileName += ".bytes";
        var grid = BuildGrid(pixels, MAP_SIZE, MAP_SIZE, out bool any);
        var tex = new Texture2D(MAP_SIZE, MAP_SIZE, TextureFormat.RGBA32, false);
        tex.SetPixels32(pixels);
        tex.Apply();
        if (SaveFile(picture, tex.EncodeToPNG())) SaveFile(fileName, grid);
        Destroy(tex);
        if (!any && !BuildManifestUtility.GetBuildManifest().IsReleaseVer) Debug.LogError(NoDataError);
    }

    /// <summary>
    /// The grid of a capture (bottom row first): byte x × height + r is 1 where the pixel in column x, row r from
    /// the top has any colour; the capture is repainted white and black on the way.
    /// </summary>
    public static byte[] BuildGrid(Color32[] pixels, int width, int height, out bool anyWalkable)
    {
        var grid = new byte[MAP_SIZE * MAP_SIZE];
        anyWalkable = false;
        var white = new Color32(255, 255, 255, 255);
        var black = new Color32(0, 0, 0, 255);
        for (int x = 0; x < width; x++)
            for (int r = 0; r < height; r++)
            {
                int i = (height - 1 - r) * width + x;
                var p = pixels[i];
                bool walk = p.r > 0 || p.g > 0 || p.b > 0;
                int cell = x * width + r;
                if ((uint)cell < (uint)grid.Length) grid[cell] = walk ? (byte)1 : (byte)0;
                pixels[i] = walk ? white : black;
                anyWalkable |= walk;
            }
        return grid;
    }

    /// <summary>Writes a file into the export folder; a name that is not a plain file name is refused.</summary>
    public bool SaveFile(string fileName, byte[] data)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
        {
            Debug.LogError($"MapGenerator: '{fileName}' is not a file name inside the export folder");
            return false;
        }
        try
        {
            File.WriteAllBytes(Folder + fileName, data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"MapGenerator: could not write {fileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The view from above without drawing: every triangle of the active mesh renderers on the navigation layer,
    /// filled where it covers a pixel's centre (one pixel per world unit, the view centred on the camera's x and z).
    /// </summary>
    internal static Color32[] FillPatches(Vector3 cameraPos)
    {
        var px = new Color32[MAP_SIZE * MAP_SIZE];
        Array.Fill(px, new Color32(0, 0, 0, 255));
        float left = cameraPos.X - MAP_SIZE / 2, bottom = cameraPos.Z - MAP_SIZE / 2;
        foreach (var mr in FindObjectsOfType<MeshRenderer>())
        {
            if (mr.gameObject.layer != NavLayer || !mr.enabled || mr.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            var m = mr.transform.localToWorldMatrix;
            var v = mesh.vertices;
            var w = new Vector2[v.Length];
            for (int i = 0; i < v.Length; i++)
            {
                var p = Vector3.Transform(v[i], m);
                w[i] = new Vector2(p.X - left, p.Z - bottom);
            }
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3) FillTriangle(px, w[t[i]], w[t[i + 1]], w[t[i + 2]]);
        }
        return px;
    }

    static void FillTriangle(Color32[] px, Vector2 a, Vector2 b, Vector2 c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(MAP_SIZE - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(MAP_SIZE - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = Cross(b - a, c - a);
        if (area == 0f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = Cross(b - a, p - a) / area, w1 = Cross(c - b, p - b) / area, w2 = Cross(a - c, p - c) / area;
                if (w0 >= 0f && w1 >= 0f && w2 >= 0f) px[y * MAP_SIZE + x] = new Color32(255, 255, 255, 255);
            }
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
