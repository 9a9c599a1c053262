using Engine;
using NS_Level;

/// <summary>
/// The scene's look for story moments: the terrain turned grey and back, and a level's alternative mood (a
/// red-brown fog and the level's prepared material and object changes).
/// </summary>
public sealed class SceneEnvironmentManager
{
    public const string TerrainPath = "Terrain/Rivervillage001";

    static SceneEnvironmentManager? s_instance;

    public static SceneEnvironmentManager Instance => s_instance ??= new SceneEnvironmentManager();

    internal static void ResetForTests() => s_instance = null;

    static readonly int s_GraySwitch = Shader.PropertyToID("_GraySwitch");
    static readonly int s_Color = Shader.PropertyToID("_Color");

    public static readonly Color grayColor = new(0.25882354f, 0.25882354f, 0.25882354f, 1f);
    public static readonly Color MoodFog = new(137f / 255f, 46f / 255f, 35f / 255f, 1f);

    public Renderer[]? TerrainRender;
    public Color mainColor;

    // each renderer's own colour, so a second grey-out does not take the grey for it and a reset gives every
    // renderer back what it had
    readonly Dictionary<Renderer, Color> m_colors = new();

    static bool Dev => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    /// <summary>Greys every renderer under the terrain object.</summary>
    public void SetAllEnvironmentGray()
    {
        // a list left from a scene that is gone counts as none, else the grey-out would never work again this run
        if (TerrainRender != null && Array.TrueForAll(TerrainRender, r => r == null || !r)) ResetEnvironmentGray();
        if (TerrainRender == null || TerrainRender.Length == 0)
        {
            var terrain = GameObject.Find(TerrainPath);
            if (terrain == null) return;
            TerrainRender = terrain.GetComponentsInChildren<Renderer>(true);
            if (TerrainRender.Length == 0)
            {
                TerrainRender = null;
                return;
            }
        }
        var block = RenderUtilTool.ComPropertyBlock;
        foreach (var r in TerrainRender)
        {
            if (r == null || !r || r.sharedMaterial is not { } mat) continue;
            if (mat.HasProperty("_GraySwitch"))
            {
                r.GetPropertyBlock(block);
                block.SetFloat(s_GraySwitch, 1f);
                r.SetPropertyBlock(block);
            }
            else if (mat.HasProperty("_Color") && !m_colors.ContainsKey(r))
            {
                r.GetPropertyBlock(block);
                // a block without its own colour draws the material's
                mainColor = block.HasProperty(s_Color) ? block.GetColor(s_Color) : mat.GetColor(s_Color);
                m_colors[r] = mainColor;
                block.SetColor(s_Color, grayColor);
                r.SetPropertyBlock(block);
            }
        }
    }

    /// <summary>Undoes the grey-out and forgets the terrain, so the next grey-out looks for it again.</summary>
    public void ResetEnvironmentGray()
    {
        if (TerrainRender == null) return;
        var block = RenderUtilTool.ComPropertyBlock;
        foreach (var r in TerrainRender)
        {
            if (r == null || !r || r.sharedMaterial is not { } mat) continue;
            if (mat.HasProperty("_GraySwitch"))
            {
                r.GetPropertyBlock(block);
                block.SetFloat(s_GraySwitch, 0f);
                r.SetPropertyBlock(block);
            }
            else if (mat.HasProperty("_Color") && m_colors.TryGetValue(r, out var c))
            {
                r.GetPropertyBlock(block);
                block.SetColor(s_Color, c);
                r.SetPropertyBlock(block);
            }
        }
        m_colors.Clear();
        TerrainRender = null;
    }

    /// <summary>The level's alternative mood: red-brown fog, then the material, colour and object changes.</summary>
    public void ChangeLevelEnviroment()
    {
        if (Dev) Engine.Debug.LogWarning("ChangeLevelEnviroment");
        RenderSettings.fogColor = MoodFog;
        foreach (var c in Engine.Object.FindObjectsOfType<ChangeMaterialComp>()) c.Change();
        foreach (var c in Engine.Object.FindObjectsOfType<ChangeMaterialColorComp>()) c.Change();
        foreach (var c in Engine.Object.FindObjectsOfType<TurnOnObjsComp>()) c.TurnOn();
    }
}
