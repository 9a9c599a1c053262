using Engine;

namespace Client;

/// <summary>
/// The atmosphere page's objects: the scene's sun tagged "SunLight", a fog controller over a long field, an area fog
/// volume that a walker on the "Hero" layer crosses, the field's grass drawn from the scene's grass asset, and posts
/// that fade into the fog. The script gives the walker its projected shadow.
/// </summary>
public static class SampleAtmosphereStage
{
    public static readonly Color FogColour = new(0.66f, 0.72f, 0.8f, 1f);
    public static readonly Color SpecialFogColour = new(0.75f, 0.45f, 0.4f, 1f);

    public static void Stage(GameObject cameraObject)
    {
        if (LayerMask.LayerToName(8).Length == 0) LayerMask.SetLayerName(8, "Hero");
        var cam = cameraObject.GetComponent<Camera>();
        if (cam != null)
        {
            cam.backgroundColor = FogColour;
            cam.farClipPlane = 120f;
        }
        var sun = Engine.Object.FindObjectOfType<Light>();
        if (sun != null)
        {
            sun.gameObject.tag = "SunLight";
            RenderSettings.sun = sun;
        }
        RenderSettings.fog = true;
        RenderSettings.ambientProbe = default;

        var fog = new GameObject("FogController").AddComponent<FogController>();
        fog.fogColor = FogColour;
        fog.fogStartDistance = 6f;
        fog.fogEndDistance = 45f;
        fog.heightAtt = 30f;
        fog.skyColor = new Color(0.75f, 0.8f, 0.9f, 1f);
        fog.equatorColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fog.groundColor = new Color(0.25f, 0.22f, 0.2f, 1f);
        fog.AmbientBalance = 0f;
        fog.mieColor = Color.black;

        var lit = Shader.Find("Zorv/Scene/FogLit");
        foreach (var r in Engine.Object.FindObjectsOfType<MeshRenderer>())
            if (r.sharedMaterial is { } m && m.shader.name == "Standard") r.sharedMaterial = new Material(m) { shader = lit! };
        var field = GameObject.CreatePrimitive(PrimitiveType.Plane);
        field.name = "Field";
        field.transform.position = new Vector3(0f, -0.01f, 26f);
        field.transform.localScale = new Vector3(8f, 1f, 8f);
        field.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(lit) { color = new Color(0.42f, 0.55f, 0.36f, 1f) };
        for (int i = 0; i < 6; i++)
        {
            var post = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
            post.name = "FarPost" + i;
            post.transform.position = new Vector3(i % 2 == 0 ? -4f : 4f, 1.5f, 8f + i * 8f);
            post.transform.localScale = new Vector3(0.6f, 1.5f, 0.6f);
            post.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(lit) { color = new Color(0.9f, 0.85f, 0.7f, 1f) };
        }

        var volume = new GameObject("AreaFog");
        volume.transform.position = new Vector3(2.5f, 1f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 6f);
        var area = volume.AddComponent<AreaFogChange>();
        area.changeTime = 1.5f;
        area.fogColor = SpecialFogColour;
        area.fogStartDistance = 2f;
        area.fogEndDistance = 22f;
        area.heightAtt = 30f;
        area.skyColor = new Color(0.9f, 0.6f, 0.5f, 1f);
        area.equatorColor = new Color(0.5f, 0.35f, 0.3f, 1f);
        area.groundColor = new Color(0.2f, 0.15f, 0.1f, 1f);
        area.AmbientBalance = 0f;
        area.mieColor = Color.black;
        area.lightIntensity = 0.8f;
        area.lightColor = new Color(1f, 0.8f, 0.7f, 1f);
        area.specialSkyboxColor = SpecialFogColour;

        // the first scene is loaded beside the start-up's: its grass lies in the folder named after it
        new GameObject("Grass").AddComponent<SampleGrassHost>().assetPath = "scenes/" + FirstScene.Name + "/" + GpuInstancingGrassDef.instanceDataFileName;

        var walker = new GameObject("AtmosphereWalker") { layer = 8 };
        var body = GameObject.CreatePrimitive(PrimitiveType.Capsule);
        body.name = "body";
        body.layer = 8;
        Engine.Object.Destroy(body.GetComponent<Collider>());
        body.transform.SetParent(walker.transform, false);
        body.transform.localPosition = new Vector3(0f, 1f, 0f);
        var bodyRenderer = body.GetComponent<MeshRenderer>()!;
        bodyRenderer.sharedMaterial = new Material(lit) { color = new Color(0.25f, 0.45f, 0.95f, 1f) };
        // its shadow on the ground is the projected one
        bodyRenderer.shadowCastingMode = ShadowCastingMode.Off;
        var cc = walker.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f);
        walker.AddComponent<Pacer>();
        LuaScreen.AtmosphereWalker = walker.transform;
    }

    /// <summary>Walks its object back and forth across the area volume.</summary>
    sealed class Pacer : MonoBehaviour
    {
        void Update()
        {
            float t = Time.time * 0.35f;
            transform.position = new Vector3(-1.2f + MathF.Sin(t) * 4.5f, 0f, -0.4f);
        }
    }
}

/// <summary>
/// The host of the scene's grass: reads the scene's grass asset from the streaming folder, owns a
/// <see cref="GpuInstancingGrass"/> for it and draws it every frame while the scene shows.
/// </summary>
public sealed class SampleGrassHost : MonoBehaviour
{
    public string assetPath = "";
    public GrassLevel grassLevel = GrassLevel.High;
    public float[] cullingDistances = { 60f, 120f };
    public GpuInstancingGrass? grass;

    void Start()
    {
        // a scene loaded from a package has no asset path: its folder is named after the scene
        if (assetPath.Length == 0) assetPath = SceneManager.GetActiveScene().path.Length > 0
            ? GpuInstancingGrassDef.GetSavePath()
            : "scenes/" + SceneManager.GetActiveScene().name + "/" + GpuInstancingGrassDef.instanceDataFileName;
        var root = Application.streamingAssetsPath;
        var full = Path.GetFullPath(Path.Combine(root, assetPath));
        if (!full.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Debug.LogError($"Grass asset '{assetPath}' lies outside the streaming folder");
            return;
        }
        try
        {
            var data = GrassData.FromJson(File.ReadAllText(full), name => UnGfx.Load<GameObject>(name));
            grass = new GpuInstancingGrass { grassLevel = grassLevel };
            grass.Init(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            Debug.LogError($"Grass asset '{assetPath}' could not be read: {e.Message}");
            grass = null;
        }
    }

    void Update() => grass?.Render(cullingDistances, false, true, ShadowCastingMode.Off);

    void OnDestroy()
    {
        grass?.Dispose();
        grass = null;
    }
}
