/*
 * Checks how XCharacter takes over the sun, the light mask and a character shadow map while a
 * model is in focus. The constructor builds a small world, and the tests then call
 * OnMainCameraBegin, let an engine step, UpdateMainLightRotation or CheckShadow do the work, and
 * look at the sun, the shadow camera and the global shader values. OnMainCameraEnd closes the
 * focus and should give the sun back its direction. Much of the state is static, so it is reset
 * before and after a test. Two theories cover plain helpers: the colour conversion and the
 * crossing of two segments.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

/// <summary>A main camera looking along +Z from the origin, a sun, and the focus component in a clean state.</summary>
public sealed class XCharacterTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly Camera _cam;
    readonly Light _sun;
    readonly XCharacter _x;
    readonly GameObject _model;
    /// <summary>
    /// Unit length, because a transform's forward reads back normalised and Near compares the two
    /// directly.
    /// </summary>
    static readonly Vector3 Before = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));

    public XCharacterTests()
    {
        // These statics outlive a test instance, and xUnit builds a new instance for each case, so
        // the setup can't rely on what ran before.
        XCharacter.ResetForTests();
        ShadowSetting.ResetForTests();
        // No limit on the shader level, which leaves advanced shading on; the test without it
        // lowers this to 300.
        Shader.globalMaximumLOD = int.MaxValue;
        Shader.Register(XCharacter.ShadowShaderName, 2000, ShaderDrawMode.Unlit, GameShaderPrograms.CharacterShadowCast);
        _cam = new GameObject("main").AddComponent<Camera>();
        _cam.gameObject.tag = "MainCamera";
        _sun = new GameObject("sun").AddComponent<Light>();
        _sun.type = LightType.Directional;
        _sun.transform.forward = Before;
        RenderSettings.sun = _sun;
        _x = new GameObject("xchar").AddComponent<XCharacter>();
        // The kinds get directions in camera space that are easy to tell apart: (0, 0, 1) for the
        // others and (1, 0, 0) for showActor. A sun along the camera's right therefore proves that
        // the showActor entry was used.
        for (int i = 0; i < 9; i++) _x.litParams[i]!.catchSaveLight = new Vector3(0, 0, 1);
        _x.litParams[(int)XCharacterType.showActor]!.catchSaveLight = new Vector3(1, 0, 0);
        _model = GameObject.CreatePrimitive(PrimitiveType.Cube);
        // Layer 9 gives the light mask 1 << 9 = 512 that the tests expect.
        _model.layer = 9;
    }

    public void Dispose()
    {
        XCharacter.ResetForTests();
        ShadowSetting.ResetForTests();
        Shader.globalMaximumLOD = int.MaxValue;
        RenderSettings.sun = null;
        _e.Dispose();
    }

    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors in the components.
    /// </summary>
    static void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-4f, $"{want} != {got}");

    /// <summary>
    /// Covers a second focus without a release in between. The direction to return to must be the
    /// one saved at the first focus; saving again at the second would store the camera's right and
    /// lose the real one.
    /// </summary>
    [Fact]
    public void Focusing_twice_then_releasing_gives_the_sun_back_its_first_direction()
    {
        _cam.transform.rotation = Quat.Euler(20f, 35f, 0f);
        XCharacter.OnMainCameraBegin(_model, XCharacterType.showActor, -1, true, true);
        Assert.Equal(512, (int)_x.lightMask);
        Assert.Same(_model.transform, _x.shadowTrailer);
        // With no shadow distance the step is left with the light to turn, and the shadow map
        // plays no part in this test.
        _x.shadowDistance = 0f;
        _e.Step();
        // the camera's right
        Near(_cam.transform.right, _sun.transform.forward);
        XCharacter.OnMainCameraBegin(_model, XCharacterType.createActor, 1, true, false);
        _e.Step();
        // camera space looks down -Z: +Z there points back towards the viewer
        Near(-_cam.transform.forward, _sun.transform.forward);
        // A single release is enough for two focuses, although it names the first kind and not the
        // latest.
        XCharacter.OnMainCameraEnd(_model, XCharacterType.showActor);
        Near(Before, _sun.transform.forward);
        Assert.Equal((0, (Transform?)null, (Light?)null), ((int)_x.lightMask, _x.shadowTrailer, XCharacter.firstLight));
    }

    /// <summary>
    /// The scene load message makes the component forget the saved sun, so a late release must not
    /// write the old direction into it. The sun therefore keeps the camera's right instead of going
    /// back to Before.
    /// </summary>
    [Fact]
    public void A_scene_load_between_focus_and_release_leaves_the_sun_where_it_is()
    {
        XCharacter.OnMainCameraBegin(_model, XCharacterType.showActor, -1, true, true);
        _x.UpdateMainLightRotation();
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_START, "7");
        XCharacter.OnMainCameraEnd(_model, XCharacterType.showActor);
        Near(_cam.transform.right, _sun.transform.forward);
    }

    [Theory]
    [InlineData(XCharacterType.Max, false, false)]   // no lighting of that kind
    [InlineData(XCharacterType.showActor, true, false)]
    [InlineData(XCharacterType.showActor, false, true)] // the sun held by the scripts
    public void The_sun_turns_only_for_a_known_kind_a_fixed_light_and_while_not_held(XCharacterType kind, bool turns, bool held)
    {
        // Set before the focus, so that the held case is in force for both the begin call and the
        // update.
        XCharacter.isChangeLight = held;
        XCharacter.OnMainCameraBegin(_model, kind, -1, true, false);
        _x.UpdateMainLightRotation();
        Near(turns ? _cam.transform.right : Before, _sun.transform.forward);
        XCharacter.OnMainCameraEnd(_model, kind);
        Near(Before, _sun.transform.forward);
    }

    /// <summary>
    /// At the lower shader level the begin call turns the sun by itself, with no update or engine
    /// step. No model is bound either, so CheckShadow has nothing to draw and leaves the map null
    /// even with a positive distance.
    /// </summary>
    [Fact]
    public void Without_advanced_shading_the_sun_turns_once_and_no_model_is_bound()
    {
        Shader.globalMaximumLOD = 300;
        XCharacter.OnMainCameraBegin(_model, XCharacterType.showActor, -1, true, false);
        Near(_cam.transform.right, _sun.transform.forward);
        Assert.Null(_x.shadowTrailer);
        _x.shadowDistance = 5f;
        _x.CheckShadow(false);
        Assert.Null(_x.ShadowMap);
    }

    /// <summary>
    /// The second row sits where the curve changes from its straight part to its power part:
    /// 0.04045 / 12.92 = 0.0031308. In the third, ((0.5 + 0.055) / 1.055) ^ 2.4 = 0.21404.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.04045f, 0.0031308f)]
    [InlineData(0.5f, 0.2140411f)]
    [InlineData(1f, 1f)]
    public void Gamma_colours_convert_with_the_sRGB_curve(float gamma, float linear)
    {
        var v = XCharacter.LitGammaToLinearSpace(new Color(gamma, gamma, gamma, 0.7f), 1f);
        Assert.Equal((linear, 0.7f), (v.X, v.W), new Tolerance());
        var light = new GameObject("l").AddComponent<Light>();
        // Half the colour at intensity 2 must give the same result as the full colour, which shows
        // that intensity is multiplied in before the curve. For gamma 0.5 that is 0.25 * 2 = 0.5,
        // so 0.2140; multiplying afterwards would give about 0.102.
        light.color = new Color(gamma / 2f, gamma / 2f, gamma / 2f, 1f);
        light.intensity = 2f;
        Assert.Equal(linear, XCharacter.LitGammaToLinearSpace(light).g, 4);
        Assert.Equal(new Color(0, 0, 0, 0), XCharacter.LitGammaToLinearSpace((Light?)null));
    }

    sealed class Tolerance : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        /// <summary>
        /// Values that count as equal must have equal hashes, and closeness can't be hashed, so the
        /// hash is constant.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>
    /// Rows hold start and end of both segments, whether they meet, and the point. The first pair
    /// lies 5 apart in z and still meets, as z is not looked at. In the last row the lines cross at
    /// (2, 0), beyond the first segment's end at x = 1. A miss reports the zero vector.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, bool, Vector3> Segments => new()
    {
        { new(0, 0, 0), new(2, 2, 0), new(0, 2, 5), new(2, 0, 5), true, new(1, 1, 0) },
        { new(0, 0, 0), new(1, 0, 0), new(1, 0, 0), new(1, 3, 0), true, new(1, 0, 0) },  // touching ends
        { new(0, 0, 0), new(1, 1, 0), new(0, 1, 0), new(1, 2, 0), false, new(0, 0, 0) }, // parallel
        { new(0, 0, 0), new(1, 0, 0), new(2, -1, 0), new(2, 1, 0), false, new(0, 0, 0) }, // apart
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Segments_meet_in_x_and_y_ends_included(Vector3 s1, Vector3 e1, Vector3 s2, Vector3 e2, bool meets, Vector3 at)
    {
        Assert.Equal(meets, XCharacter.SegmentIntersectionPoint(s1, e1, s2, e2, out var p));
        Near(at, p);
    }

    /// <summary>
    /// Puts the model in focus under a sun that points straight down, so light space lines up with
    /// the world axes and sizes can be worked out by hand. The fourth argument is false here, which
    /// leaves the sun as set. The material carries the shadow property, so the scan takes it up.
    /// </summary>
    GameObject Focused(Vector3 size)
    {
        _model.transform.localScale = size;
        _model.transform.position = new Vector3(0, 1, 10);
        _sun.transform.forward = -Vector3.UnitY;
        var mat = _model.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")!);
        mat.SetFloat("XCHAR_SHADOW_PROPERTY", 1f);
        mat.SetFloat("_CutOff", 0f);
        mat.SetFloat("_SCutOff", 0.5f);
        XCharacter.OnMainCameraBegin(_model, XCharacterType.showActor, -1, false, false);
        _x.shadowDistance = 3f;
        return _model;
    }

    [Fact]
    public void The_shadow_camera_covers_the_models_light_space_box_and_the_map_is_published()
    {
        // The box is 2 wide, 4 high and 1 deep. Seen from above it is 2 by 1, so the half size is
        // 2 / 2 = 1, and the camera sits on the top face at y = 1 + 4 / 2 = 3.
        Focused(new Vector3(2f, 4f, 1f));
        _x.CheckShadow(false);
        var cam = _x.ShadowCamera!;
        // looking down: light x is world x, light y is world -z (or z), depth the 4 units of height
        Assert.Equal((1f, -0.4f, 4f), (cam.orthographicSize, cam.nearClipPlane, cam.farClipPlane));
        Near(new Vector3(0, 3, 10), _x.shadowTrans!.position);
        Assert.Equal(2048, _x.ShadowMap!.width);
        Assert.Same(_x.ShadowMap, Shader.GetGlobalTexture("_Global_ShadowMap"));
        Assert.Equal((0.5f, 0f, 2f, 0.001f), (Shader.GetGlobalFloat("_ShadowCutOff"), Shader.GetGlobalFloat("_ShadowAttention"),
            Shader.GetGlobalFloat("_ShadowSoftness"), Shader.GetGlobalFloat("_XShadowBias")));
        Assert.True(Shader.IsKeywordEnabled(XCharacter.ShadowKeyword));

        // a part added to the model joins the scan at the next map
        var extra = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var extraMat = extra.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")!);
        extraMat.SetFloat("XCHAR_SHADOW_PROPERTY", 1f);
        extra.transform.SetParent(_model.transform, false);
        _x.CheckShadow(false);
        Assert.True(XCharacter.matPropertyDict.ContainsKey(extraMat));

        // so does a material swapped on a part already there
        var swapped = new Material(Shader.Find("Standard")!);
        swapped.SetFloat("XCHAR_SHADOW_PROPERTY", 1f);
        extra.GetComponent<MeshRenderer>()!.sharedMaterial = swapped;
        _x.CheckShadow(false);
        Assert.True(XCharacter.matPropertyDict.ContainsKey(swapped));
        // The scan drops materials that are no longer on the model, so a swapped-out one doesn't
        // stay in the dictionary.
        Assert.False(XCharacter.matPropertyDict.ContainsKey(extraMat));

        XCharacter.shadowResolution = 1024;
        _x.CheckShadow(false);
        Assert.Equal(1024, _x.ShadowMap!.width);

        // A negative distance turns the shadow off at the next frame: both the map and the keyword
        // have to go, or shaders would go on sampling a map that no longer exists.
        _x.shadowDistance = -1f;
        _e.Step();
        Assert.Null(_x.ShadowMap);
        Assert.False(Shader.IsKeywordEnabled(XCharacter.ShadowKeyword));
    }

    /// <summary>
    /// Calls the hook directly on a camera of the given setup. One frame runs first, after which
    /// the main camera carries the hook; the map is then released so that a map found at the end
    /// can come from this PreCull call alone.
    /// </summary>
    [Theory]
    [InlineData(CameraType.Game, CameraRenderType.Base, -1, true)]
    [InlineData(CameraType.Game, CameraRenderType.Overlay, -1, false)]
    [InlineData(CameraType.Preview, CameraRenderType.Base, -1, false)]
    [InlineData(CameraType.Game, CameraRenderType.Base, 0, false)] // the main camera drawing nothing
    public void Only_a_base_game_camera_that_draws_runs_the_shadow_map(CameraType type, CameraRenderType render, int mask, bool runs)
    {
        Focused(Vector3.One);
        _e.Step();
        var hook = _cam.GetComponent<XCharacterHook>()!;
        Assert.Same(_x, hook.wdct);
        _cam.cameraType = type;
        _cam.cullingMask = mask;
        _cam.GetUniversalAdditionalCameraData().renderType = render;
        // the frame drawn above may have made the map already
        _x.ReleaseShadow();
        // Bound again after the release, so the outcome depends on the camera's settings and not
        // on a missing link.
        hook.wdct = _x;
        hook.PreCull(default, _cam);
        Assert.Equal(runs, _x.ShadowMap != null);
    }

    /// <summary>
    /// The box reaches from z = -5 to 25, but the camera sees no further than 12. Fitting to the
    /// seen part may shrink the shadow camera, yet must not exceed the fit of the whole box; the
    /// lower bound of 0.1 catches a fit that collapses to nothing.
    /// </summary>
    [Fact]
    public void A_close_fit_keeps_the_camera_inside_the_whole_box()
    {
        Focused(new Vector3(30f, 1f, 30f));
        _x.CheckShadow(false);
        float whole = _x.ShadowCamera!.orthographicSize;
        XCharacter.SetCamera(_cam);
        _cam.farClipPlane = 12f;
        _x.CalculateProjector(true);
        Assert.InRange(_x.ShadowCamera.orthographicSize, 0.1f, whole);
    }

    /// <summary>
    /// Makes the same begin call through Lua, where the kind is passed as the plain number 1, and
    /// sets a field through the static instance. Mask 512 again follows from layer 9.
    /// </summary>
    [Fact]
    public void The_focus_is_reached_from_a_script()
    {
        using var kit = new Game.Tests.LogicSystem.actor.ActorKit();
        // the kit's engine is a new world: its own camera, sun and model
        new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        RenderSettings.sun = new GameObject("sun").AddComponent<Light>();
        var model = new GameObject("model") { layer = 9 };
        var x = new GameObject("xchar").AddComponent<XCharacter>();
        kit.Lua.State["model"] = model;
        kit.Lua.State.DoString("XCharacter.OnMainCameraBegin(model, 1, -1, true, false) XCharacter.instance.shadowDistance = 2");
        Assert.Equal((512, 2f), ((int)x.lightMask, x.shadowDistance));
    }
}
