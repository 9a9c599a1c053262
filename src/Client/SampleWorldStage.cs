using Engine;

namespace Client;

/// <summary>
/// The world page's objects over the sample scene: the ground becomes a polished floor that mirrors the shapes, a
/// pool of water in front takes ripples from a yellow ball that wades through it, a fog area on the ball's road
/// turns the air amber while the ball is inside, and a crate on the right shows a baked light map (a gradient made
/// here in code: warm from the top left, dark in the far corner).
/// </summary>
public static class SampleWorldStage
{
    public static void Stage(Camera cam)
    {
        Floor(cam);
        var ball = Ball();
        Water(ball.transform);
        FogArea(cam);
        LightmappedCrate();
        LuaScreen.WorldPillar = GameObject.Find("Pillar");
    }

    static void Floor(Camera cam)
    {
        var ground = GameObject.Find("Ground");
        if (ground == null) return;
        var floor = new Material(Shader.Find("Zorv/Scene/ReflectiveFloor")!) { name = "ReflectiveFloor", color = new Color(0.42f, 0.44f, 0.48f, 1f) };
        floor.SetFloat("_ReflectionStrength", 0.55f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = floor;
        ground.SetActive(false);
        var reflection = ground.AddComponent<PlanarReflection>();
        reflection.camera = cam;
        reflection.resolutionMulltiplier = ResolutionMulltiplier.Half;
        ground.SetActive(true);
    }

    static GameObject Ball()
    {
        var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        ball.name = "SampleWader";
        ball.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        ball.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")!) { color = new Color(1f, 0.85f, 0.2f, 1f) };
        ball.AddComponent<SphereCollider>();
        // area volumes answer the hero's layer
        ball.layer = LayerMask.NameToLayer("Hero");
        var body = ball.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        ball.AddComponent<Wader>();
        return ball;
    }

    static void Water(Transform trailer)
    {
        var water = GameObject.CreatePrimitive(PrimitiveType.Plane);
        water.name = "SampleWater";
        // the field and the pool centred where the ball wades
        water.transform.position = new Vector3(1.2f, 0.03f, -3.2f);
        water.transform.localScale = new Vector3(0.5f, 1f, 0.3f);
        var mat = new Material(Shader.Find("Zorv/Scene/Water")!) { name = "SampleWater", color = new Color(0.1f, 0.32f, 0.45f, 1f) };
        mat.SetFloat("_WaveStrength", 30f);
        water.GetComponent<MeshRenderer>()!.sharedMaterial = mat;
        water.AddComponent<OceanSurfaceGrid>();
        water.SetActive(false);
        var waves = water.AddComponent<WaterWaveRenderer>();
        waves.shader = Shader.Find("Hidden/Zorv/WaterWave");
        waves.shaderWriter = Shader.Find("Hidden/Zorv/WaterWaveWriter");
        waves.trailer = trailer;
        waves.worldsize = 20f;
        waves.height = 0.15f;
        water.SetActive(true);
    }

    static void FogArea(Camera cam)
    {
        var fog = new GameObject("SampleFogController");
        var fc = fog.AddComponent<FogController>();
        fc.fogColor = new Color(0.08f, 0.1f, 0.16f, 1f);
        fc.fogStartDistance = 40f;
        fc.fogEndDistance = 300f;
        fog.AddComponent<SampleFogView>();

        var area = new GameObject("SampleFogArea");
        // over the pool but its left end: the ball wades in a second after the page starts
        area.transform.position = new Vector3(1.4f, 0.5f, -3.2f);
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3.6f, 2f, 2f);
        var change = area.AddComponent<AreaFogChange>();
        change.changeTime = 0.8f;
        // the volume's own settings become its special fog and light when it starts
        change.fogColor = new Color(0.95f, 0.62f, 0.3f, 1f);
        change.fogStartDistance = 1f;
        change.fogEndDistance = 22f;
        change.lightColor = new Color(1f, 0.8f, 0.6f, 1f);
        change.lightIntensity = 0.9f;
    }

    static void LightmappedCrate()
    {
        var crate = GameObject.CreatePrimitive(PrimitiveType.Cube);
        crate.name = "SampleBakedCrate";
        crate.transform.position = new Vector3(4.3f, 0.6f, -1.6f);
        crate.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        crate.transform.rotation = Rotation.Euler(0, -25, 0);
        var filter = crate.GetComponent<MeshFilter>()!;
        var mesh = filter.mesh!;
        // the bake's placement: the crate's own faces, each over the whole light map
        mesh.uv2 = mesh.uv;
        var renderer = crate.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = new Material(Shader.Find("Standard")!) { color = Color.white };
        renderer.lightmapIndex = 0;
        renderer.lightmapScaleOffset = new Vector4(1, 1, 0, 0);

        var env = new GameObject("SampleEnvironment");
        env.SetActive(false);
        var manager = env.AddComponent<EnvironmentManager>();
        var part = new GameObject("SampleScenePart");
        part.transform.SetParent(env.transform, false);
        var pld = part.AddComponent<ScenePartLightmapData>();
        pld.m_RendererInfo = [new RendererInfo { renderer = renderer, lightmapIndex = 0, lightmapOffsetScale = new Vector4(1, 1, 0, 0) }];
        pld.m_Lightmaps = [BakedGradient()];
        env.SetActive(true);
        var sun = GameObject.Find("Directional Light")?.GetComponent<Light>();
        if (sun != null) pld.m_MainLightInfo = new LightInfo { rotation = sun.transform.rotation, color = sun.color, intensity = sun.intensity };
        manager.ApplyLightmapData(manager.DefaultPLD, sun);
    }

    static Texture2D BakedGradient()
    {
        const int n = 64;
        var tex = new Texture2D(n, n, TextureFormat.RGBA32, false) { name = "SampleLightmap", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (n - 1f), v = y / (n - 1f);
                float lit = Math.Clamp(1.15f - 0.9f * MathF.Sqrt(((1 - u) * (1 - u) + v * v) / 2f) * 1.4f, 0.08f, 1f);
                tex.SetPixel(x, y, new Color(lit, lit * 0.82f, lit * 0.6f, 1f));
            }
        tex.Apply(false);
        return tex;
    }

    /// <summary>Wades the ball into the pool and the fog area, then round inside them.</summary>
    sealed class Wader : MonoBehaviour
    {
        float _start = -1f;

        void Update()
        {
            if (_start < 0f) _start = Time.time;
            // in from the pool's left end, then round and round inside the fog area
            float e = Time.time - _start;
            float x = e < 1.5f ? -1.5f + e * 1.27f : 1.6f - 1.2f * MathF.Cos((e - 1.5f) * 1.2f);
            transform.position = new Vector3(x, 0.12f, -3.2f + MathF.Sin(e * 1.2f) * 0.3f);
        }
    }

    /// <summary>The sample's fog from the scene's fog controller: its colour and distances as linear fog.</summary>
    sealed class SampleFogView : MonoBehaviour
    {
        void LateUpdate()
        {
            if (FogController.instance is not { } fc) return;
            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogColor = fc.fogColor;
            RenderSettings.fogStartDistance = fc.fogStartDistance;
            RenderSettings.fogEndDistance = fc.fogEndDistance;
        }
    }
}
