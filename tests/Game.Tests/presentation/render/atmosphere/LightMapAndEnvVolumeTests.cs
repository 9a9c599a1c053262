using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.atmosphere;

/// <summary>The light-map set, the skinned bake helper and the area environment volume.</summary>
public sealed class LightMapAndEnvVolumeTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    [Fact]
    public void A_light_map_set_installs_its_entries_in_order_and_an_empty_one_clears()
    {
        var s = new GameObject("lm").AddComponent<SerializedLightmapSetting>();
        var a = new Texture2D(1, 1);
        var b = new Texture2D(1, 1);
        s.mode = LightmapsMode.CombinedDirectional;
        s.lightmapColor = new Texture2D?[] { a, b };
        // The gaps sit at different indexes in the two arrays, so an installer that skipped nulls
        // and shifted later entries would fail.
        s.lightmapDir = new Texture2D?[] { null, a };
        s.shadowMask = new Texture2D?[] { b, null };
        s.SetLightmap();
        var maps = LightmapSettings.lightmaps;
        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.lightmapsMode);
        Assert.Equal(new[] { (a, (Texture2D?)null, (Texture2D?)b), (b, a, null) }, maps.Select(m => (m.lightmapColor!, m.lightmapDir, m.shadowMask)));
        // The other two arrays still hold two entries, so the length of the colour array alone
        // decides how many maps are installed.
        s.lightmapColor = Array.Empty<Texture2D?>();
        s.SetLightmap();
        Assert.Empty(LightmapSettings.lightmaps);
    }

    static SkinnedMeshRenderer Skin(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = new Mesh();
        skin.sharedMaterial = new Material(Shader.Find("Standard"));
        return skin;
    }

    [Fact]
    public void The_bake_helper_prepares_usable_roots_and_moves_the_baked_placement_to_the_skins()
    {
        var actor = new GameObject("npc");
        var skin = Skin(actor.transform, "body");
        // Active and holding a skin just like the npc, so its name is what keeps it out of the
        // roots.
        var water = new GameObject("lake water");
        var waterSkin = Skin(water.transform, "wave");
        var off = new GameObject("hidden");
        Skin(off.transform, "x");
        // Switched off before the helper collects its roots, since inactive top objects are passed
        // over.
        off.SetActive(false);
        var helper = new GameObject("helper").AddComponent<SceneLightMap>();
        // The helper takes its fixed name when it starts, so a frame has to run first.
        _e.Step();
        Assert.Equal(SceneLightMap.Name, helper.name);

        helper.ReadyLightmap();
        Assert.Contains(actor.transform, helper.roots);
        Assert.DoesNotContain(water.transform, helper.roots);
        Assert.DoesNotContain(off.transform, helper.roots);
        var stand = skin.transform.Find("TmpMeshRender")!;
        Assert.False(skin.enabled);
        Assert.True(stand.gameObject.isStatic);
        Assert.Same(skin.sharedMesh, stand.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.True(waterSkin.enabled);

        // what the bake would write on the stand-in
        var mr = stand.GetComponent<MeshRenderer>()!;
        mr.lightmapIndex = 3;
        mr.lightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0);
        helper.NewFinishLightMap();
        Assert.True(skin.enabled);
        Assert.Equal((3, new Vector4(0.5f, 0.5f, 0.25f, 0)), (skin.lightmapIndex, skin.lightmapScaleOffset));
        Assert.Null(skin.transform.Find("TmpMeshRender"));
        var data = actor.GetComponent<PrefabLightmapData>()!;
        Assert.Same(skin, data.GetSkinRenderInfo()!.Single().skin);
        // a copy of the model takes the placement with it
        skin.lightmapIndex = -1;
        PrefabLightmapData.ApplySkinRendererInfo(data._skinrendererInfo);
        Assert.Equal(3, skin.lightmapIndex);
    }

    [Theory]
    [InlineData(1 << 8, true)]
    [InlineData((1 << 8) | (1 << 9), false)]
    [InlineData(1 << 9, false)]
    public void The_environment_volume_acts_only_for_its_one_layer(int mask, bool acts)
    {
        var sky = new Material(Shader.Find("Standard"));
        // White is the untouched state against which the volume's red is told apart.
        RenderSettings.ambientSkyColor = Color.white;
        var origin = new GameObject("origin");
        var change = new GameObject("change");
        change.SetActive(false);
        var v = new GameObject("env").AddComponent<AreaEnvControlBehaviour>();
        // The walker is on layer 8, so 1 << 8 matches. A mask that also holds bit 9 is refused
        // although it includes the walker's layer.
        v.checkLayer = mask;
        v.skyBoxMaterial = sky;
        v.skyColor = Color.red;
        v.originLight = origin;
        v.changeLight = change;
        _e.Step();
        var walker = new GameObject("walker") { layer = 8 }.AddComponent<BoxCollider>();
        v.gameObject.SendMessage("OnTriggerEnter", walker);
        Assert.Equal(acts ? Color.red : Color.white, RenderSettings.ambientSkyColor);
        // The two lights trade places: the changed light goes on exactly when the original goes
        // off.
        Assert.Equal(acts, change.activeSelf);
        Assert.Equal(!acts, origin.activeSelf);
    }

    [Fact]
    public void Playing_the_environment_timeline_moves_by_the_frame_time_and_stops_short_of_the_end()
    {
        var asset = new TimelineAsset();
        // The single clip from 0 to 2 gives the timeline its length of two seconds.
        asset.CreateTrack<TrackAsset>("t").CreateClip(new TimeLineModule.FogAsset(), 0, 2);
        var v = new GameObject("env").AddComponent<AreaEnvControlBehaviour>();
        var player = v.gameObject.AddComponent<TimelinePlayer>();
        player.playableAsset = asset;
        v.skyBoxMaterial = new Material(Shader.Find("Standard"));
        _e.Step();
        v.PlayAnimation();
        Assert.True(v.m_isPlaying);
        Assert.Same(v.skyBoxMaterial, RenderSettings.skybox);
        // 0.1 s frames: the progress grows by the frame time, so the 2 s timeline takes 2 s
        _e.Step(10);
        // Ten frames of 0.1 add up to 1.0, so the player runs one frame ahead of the time stepped.
        Assert.Equal(1.1, player.time, 3);
        // Forty more frames would reach far beyond two seconds, but playing ends at 1.9, one frame
        // before the end.
        _e.Step(40);
        Assert.False(v.m_isPlaying);
        Assert.Equal(1.9, player.time, 3);
    }
}
