/*
 * Exercises how baked lightmap bindings are recorded from renderers and put back, using small
 * scenes built on a headless engine. One group captures bindings with PrefabLightmapData, disturbs
 * the live renderers and checks what a reset or a grey-mode switch restores. The other steps the
 * engine so that ScenePartLightmapData and EnvironmentManager meet during start-up, then applies a
 * part's maps and main light by hand. Baked supplies the renderers for both groups, and Dispose
 * clears the static lightmap list that the manager test fills.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

/// <summary>Baked lightmap bindings: capture, apply, the grey mode, scene parts and the environment manager.</summary>
public sealed class LightmapDataTests : IDisposable
{
    readonly TestEngine _e = new(1f / 30f);

    /// <summary>
    /// The lightmap array is static and would outlast the test, so it is emptied before the engine
    /// goes.
    /// </summary>
    public void Dispose()
    {
        LightmapSettings.lightmaps = Array.Empty<LightmapData>();
        _e.Dispose();
    }

    /// <summary>
    /// Builds a cube that already carries a binding. An index of -1 stands for a renderer without a
    /// lightmap, which capture leaves out.
    /// </summary>
    static MeshRenderer Baked(Transform parent, int index, Vector4 st, string shader = "Standard")
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.transform.SetParent(parent, false);
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = new Material(Shader.Find(shader));
        r.lightmapIndex = index;
        r.lightmapScaleOffset = st;
        return r;
    }

    /// <summary>
    /// Three cubes go in but two records come out, because the one with index -1 is skipped. The
    /// skinned renderer starts disabled and capture is expected to switch it on.
    /// </summary>
    [Fact]
    public void Capture_then_apply_restores_the_bindings_and_skips_destroyed_renderers()
    {
        var root = new GameObject("prop");
        var a = Baked(root.transform, 0, new Vector4(0.5f, 0.5f, 0, 0));
        var b = Baked(root.transform, 1, new Vector4(0.25f, 0.25f, 0.5f, 0.5f));
        Baked(root.transform, -1, Vector4.One);
        var skinGo = new GameObject("skin");
        skinGo.transform.SetParent(root.transform, false);
        var skin = skinGo.AddComponent<SkinnedMeshRenderer>();
        skin.lightmapIndex = 2;
        skin.enabled = false;
        var data = root.AddComponent<PrefabLightmapData>();
        data.SaveLightMapData(false);
        Assert.Equal(2, data.GetRenderInfo()!.Length);
        Assert.Single(data.GetSkinRenderInfo()!);
        Assert.True(skin.enabled);

        // The live values are wiped so that only the records can supply them again. Destroying b
        // leaves a record whose renderer is gone, and InitReset has to pass over it and still
        // restore a and the skin.
        a.lightmapIndex = b.lightmapIndex = skin.lightmapIndex = -1;
        Engine.Object.DestroyImmediate(b.gameObject);
        data.InitReset();
        Assert.Equal((0, new Vector4(0.5f, 0.5f, 0, 0)), (a.lightmapIndex, a.lightmapScaleOffset));
        Assert.Equal(2, skin.lightmapIndex);

        // without force an existing skin record stays; the mesh record is made again
        var c = Baked(root.transform, 3, Vector4.One);
        // The live skin now says 5 while its record says 2. An unforced save keeps 2, and the
        // forced one below replaces it with 5.
        skin.lightmapIndex = 5;
        data.SaveLightMapData(false);
        Assert.Equal(2, data.GetSkinRenderInfo()![0].lightmapIndex);
        Assert.Contains(data.GetRenderInfo()!, i => ReferenceEquals(i.renderer, c));
        data.SaveLightMapData(true);
        Assert.Equal(5, data.GetSkinRenderInfo()![0].lightmapIndex);
    }

    [Theory]
    // material properties, expected block values after on, then after off
    [InlineData(true, true, "switch 1", "switch 0")]
    [InlineData(false, true, "grey", "saved")]
    [InlineData(false, false, "none", "none")]
    public void Grey_mode_uses_the_switch_before_the_colour_and_off_gives_back_what_on_saved(bool hasSwitch, bool hasColor, string on, string off)
    {
        var root = new GameObject("prop");
        var r = Baked(root.transform, 0, Vector4.One);
        if (hasSwitch) r.sharedMaterial!.SetFloat("_GraySwitch", 0);
        if (hasColor) r.sharedMaterial!.SetColor("_Color", new Color(0.9f, 0.5f, 0.1f, 1f));
        var block = new MaterialPropertyBlock();
        // The block's red of 0.2 differs from the material's 0.9, so the check after switching off
        // proves that the block's own value came back and not the material's.
        block.SetColor("_Color", new Color(0.2f, 0.4f, 0.6f, 1f));
        r.SetPropertyBlock(block);
        var data = root.AddComponent<PrefabLightmapData>();
        data.SaveLightMapData(true);

        // Reads the renderer's current block and names its state. The switch is tested first
        // because it takes precedence over colour. A red of 66/255, about 0.259, reads as grey;
        // 0.2 is the starting colour, called "saved" or "none" depending on whether the material
        // has a colour to grey.
        string Seen()
        {
            var b = new MaterialPropertyBlock();
            r.GetPropertyBlock(b);
            if (b.HasProperty("_GraySwitch")) return "switch " + b.GetFloat(Shader.PropertyToID("_GraySwitch"));
            var c = b.GetColor("_Color");
            if (MathF.Abs(c.r - 66f / 255f) < 1e-4f) return "grey";
            return MathF.Abs(c.r - 0.2f) < 1e-4f ? (hasColor ? "saved" : "none") : "other " + c;
        }

        // off before any on changes no colour
        data.ResetRendererInfoSwitch();
        if (!hasSwitch) Assert.Equal(hasColor ? "saved" : "none", Seen());
        // Switching on twice guards the saved colour: if the second call saved again, it would
        // store the grey, and switching off would return 0.259 instead of 0.2.
        data.SetRendererInfoSwitch();
        data.SetRendererInfoSwitch();
        Assert.Equal(on, Seen());
        data.ResetRendererInfoSwitch();
        Assert.Equal(off, Seen());
    }

    [Fact]
    public void Scene_parts_apply_their_bindings_through_the_registered_manager()
    {
        // With no manager in the scene the part disables itself and applies nothing, so the
        // renderer keeps -1 although its record says 4.
        var lonely = new GameObject("lonely part").AddComponent<ScenePartLightmapData>();
        lonely.m_RendererInfo = [new RendererInfo { renderer = Baked(lonely.transform, -1, Vector4.One), lightmapIndex = 4 }];
        _e.Step();
        Assert.False(lonely.enabled);
        Assert.Equal(-1, lonely.m_RendererInfo[0].renderer!.lightmapIndex);

        var env = new GameObject("env");
        var manager = env.AddComponent<EnvironmentManager>();
        Assert.Same(manager, EnvironmentManager.GetInstance());
        var partGo = new GameObject("part");
        partGo.transform.SetParent(env.transform, false);
        partGo.AddComponent<BoxCollider>();
        var part = partGo.AddComponent<ScenePartLightmapData>();
        var r = Baked(partGo.transform, -1, Vector4.One);
        part.m_RendererInfo = [new RendererInfo { renderer = r, lightmapIndex = 0, lightmapOffsetScale = new Vector4(2, 2, 0, 0) }];
        var map = new Texture2D(4, 4);
        part.m_Lightmaps = [map, new Texture2D(4, 4)];
        part.m_Shadowmasks = [new Texture2D(4, 4)];
        part.m_MainLightInfo = new LightInfo { color = Color.red, intensity = 2f };
        _e.Step();
        Assert.Equal((0, new Vector4(2, 2, 0, 0)), (r.lightmapIndex, r.lightmapScaleOffset));
        Assert.True(partGo.GetComponent<BoxCollider>()!.isTrigger);
        Assert.False(manager.enabled);

        // one part covers the scene: its area goes
        Assert.Same(part, manager.DefaultPLD);
        _e.Step();
        Assert.Null(partGo.GetComponent<BoxCollider>());

        // This light is created after the manager has run and been disabled, so MainLight has to
        // find it by its tag at this later point.
        var sun = new GameObject("sun") { tag = "MainLight" }.AddComponent<Light>();
        Assert.Same(sun, manager.MainLight);
        manager.ApplyLightmapData(part, sun);
        // Two colour maps and one shadow mask give two entries; the second has no mask to pair
        // with, so its shadowMask stays null.
        var maps = LightmapSettings.lightmaps;
        Assert.Equal(2, maps.Length);
        Assert.Same(map, maps[0].lightmapColor);
        Assert.NotNull(maps[0].shadowMask);
        Assert.Null(maps[1].shadowMask);
        Assert.Equal((Color.red, 2f), (sun.color, sun.intensity));
    }
}
