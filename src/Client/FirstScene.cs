using Engine;

namespace Client;

/// <summary>
/// The sample scene of the built content, loaded beside the start-up sequence's objects as the backdrop of the sample
/// screen: a camera, a light, the ground, a few coloured shapes and a line of text.
/// </summary>
public static class FirstScene
{
    public const string Name = "first";

    public static bool Load(LoadSceneMode mode = LoadSceneMode.Single)
    {
        // the program's own components may appear in content
        ComponentTypes.RegisterAssembly(typeof(FirstScene).Assembly);
        var packages = Path.Combine(Application.streamingAssetsPath, "AssetBundles");
        var before = AssetBundle.GetAllLoadedAssetBundles().ToHashSet();
        var scene = ContentPackages.LoadScene(packages, Name, mode);
        // beside the game, the scene lets its packages go once built (its objects stay): the game's resource manager
        // opens the same packages itself and cannot while they are open
        if (mode == LoadSceneMode.Additive)
            foreach (var b in AssetBundle.GetAllLoadedAssetBundles())
                if (!before.Contains(b)) b.Unload(false);
        if (!scene.IsValid()) Debug.LogError($"The first scene could not be loaded from '{packages}'");
        return scene.IsValid();
    }
}

/// <summary>One line of text in the bottom left corner (the top left one is the frame counter's and the
/// console's).</summary>
public sealed class CaptionText : MonoBehaviour
{
    public string text = "";
    public float size = 28f;
    public Color color = Color.white;

    // scaled as the UI's 1280 by 720 design is in the window, so that a small window's screens do not run under it
    void OnGUI()
    {
        float k = MathF.Min(Screen.height / 720f, Screen.width / 1280f);
        float s = size * k;
        Graphics2D.DrawText(text, new Vector2(16f * k, Screen.height - s * 1.25f - 12f * k), s, color);
    }
}

/// <summary>
/// The sample scene's camera: the base of the camera stack, with the UI cameras drawn over it as overlays (so the
/// sample screen shows the scene behind it), and one post effect, a vignette in the post-process layer's volume.
/// </summary>
public sealed class SampleBackdrop : MonoBehaviour
{
    public float vignette = 0.35f;
    readonly List<Camera> _made = new();

    void Start()
    {
        var layer = GetComponent<PostProcessLayer>();
        if (layer == null) return;
        var v = layer.Volume.profile!.Add<Vignette>();
        v.intensity.Override(vignette);
        v.smoothness.Override(0.3f);
        // the scripts animate the look through the pipeline control, which reads the volume's shared profile
        var volume = layer.Volume;
        volume.profile!.Add<ColorAdjustments>();
        volume.sharedProfile = volume.profile;
        LuaScreen.SetBackdrop(gameObject.AddComponent<URPControlBehaviour>());
        // the layer's resources: the UI blur's copy of the finished picture
        if (Shader.Find("Hidden/PostProcessing/UIBlurCopy") is { } blurCopy) layer.processResource.shaders.Add(blurCopy);
        if (LuaScreen.Sample == "effects") SampleEffectActor.Stage(gameObject);
        if (LuaScreen.Sample == "shadows") SampleShadowActor.Stage();
        if (LuaScreen.Sample == "camera") SampleCameraActor.Stage(gameObject);
        if (LuaScreen.Sample == "cutscene") LevelActorMgr.Instance.AddActor(SampleCameraActor.Stage(gameObject), 9003);
        if (LuaScreen.Sample == "world") SampleWorldStage.Stage(GetComponent<Camera>()!);
        if (LuaScreen.Sample == "atmosphere") SampleAtmosphereStage.Stage(gameObject);
        if (LuaScreen.Sample == "skills") SampleSkillActor.Stage(true);
        if (LuaScreen.Sample == "buttons") SampleSkillActor.StageButtons();
        if (LuaScreen.Sample == "fightcamera") SampleFightCameraScript.Stage(gameObject);
        if (LuaScreen.Sample == "cameras") SampleCamerasScript.Stage(gameObject);
        if (LuaScreen.Sample == "mapcamera") SampleMapCameraScript.Stage(gameObject);
        if (LuaScreen.Sample == "beasts") SampleBeastStage.Stage();
        if (LuaScreen.Sample == "meter") SampleSkillActor.Stage();
        if (LuaScreen.Sample == "missiles") SampleSkillActor.Stage(true);
        if (LuaScreen.Sample == "scenario") SampleScenarioStage.Stage();
        if (LuaScreen.Sample == "debugpanel") SampleCameraActor.Stage(gameObject);
        if (LuaScreen.Sample == "guideeditor") SampleGuideEditorStage.Stage();
    }

    // UI roots come and go (a reload makes a new one): their cameras become overlays of this scene's camera
    void LateUpdate()
    {
        foreach (var ui in UICamera.list)
        {
            var cam = ui.cachedCamera;
            // a top layer's camera draws on its own, over everything
            if (cam is null || cam.drawOverGui || cam.gameObject == gameObject || cam.GetComponent<CameraOverlayAttach>() != null) continue;
            cam.GetUniversalAdditionalCameraData().renderType = CameraRenderType.Overlay;
            cam.gameObject.AddComponent<CameraOverlayAttach>();
            _made.Add(cam);
        }
    }

    // without the scene the UI cameras draw on their own again
    void OnDestroy()
    {
        foreach (var cam in _made)
        {
            if (cam == null) continue;
            if (cam.GetComponent<CameraOverlayAttach>() is { } attach) Destroy(attach);
            cam.GetUniversalAdditionalCameraData().renderType = CameraRenderType.Base;
        }
        _made.Clear();
    }
}

static class ContentFolder
{
    /// <summary>The streaming folder beside the program, when the build put one there.</summary>
    public static string? StreamingAssets()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        return Directory.Exists(dir) ? dir : null;
    }
}
