/*
 * Exercises the after-image effect: PlayGhostEffect turns a table row into settings, engine frames
 * then capture snapshots by time or distance and fade them, and StopGhostEffect clears them. Tests
 * move the clock in 0.1 s frames and read the effect's public lists, materials and matrices
 * instead of pixels. The first class covers timing, unit conversion, texture ownership and slot
 * reuse on skinned parts; the second covers weapon meshes and reading settings from JSON. Shader
 * registration, table rows, the main camera and the actor's avatar data are set up before the
 * first play.
 */
using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.effects;

/// <summary>An actor with two skinned parts and a weapon, a main camera, frames of 0.1 s.</summary>
public sealed class GhostEffectTests : IDisposable
{
    readonly TableKit _tables = new();
    readonly Camera _cam;
    readonly TestActor _actor;
    readonly GhostEffect _ghost;

    public GhostEffectTests()
    {
        Shader.Register(GhostEffect.GHOST_SHSDER, 3000, ShaderDrawMode.Transparent, GameShaderPrograms.Ghost);
        // Units differ by column. CreateTimeSpeed is a wait in milliseconds, so 250 becomes a rate
        // of 4 a second; FadeOutSpeed, the colours and AlphaWeight are thousandths; RimePower,
        // AllPower, Amplify and four-entry uvScaleDir are hundredths, and CreateDist 150 acts as
        // 1.5 units.
        _tables.LoadRows(typeof(GhostEffectConfig),
            "id=1 CreateTimeSpeed=200 GhostMaxNum=5 FadeOutSpeed=100",
            "id=2 CreateByDist=1 CreateDist=150 GhostMaxNum=5 FadeOutSpeed=100 CreateTimeSpeed=100",
            "id=3 Emissive=[500,250,0] RimColor=[1000,0,0] RimePower=250 AllPower=80 AlphaWeight=400 CreateTimeSpeed=250 FadeOutSpeed=2000 GhostMaxNum=2 Tex=ghost uvScaleDir=[1,2,3] Amplify=120",
            "id=4 Tex=ghost uvScaleDir=[100,200,50,0] CreateTimeSpeed=100 GhostMaxNum=1");
        _cam = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        GameKit.ResetCore();
        _tables.Engine.Clock.FrameDelta = 0.1f;
        _actor = new TestActor();
        _actor.SetObject(0, new GameObject("actor"), 100000, new ActorData());
        _actor.AddComponent(BaseComponentFactory.New_AvatarData());
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject("part" + i);
            part.transform.SetParent(_actor.m_transform, false);
            var smr = part.AddComponent<SkinnedMeshRenderer>();
            // Both parts borrow a cube primitive's mesh, which gives the capture real vertices to
            // work on.
            smr.sharedMesh = GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshFilter>()!.sharedMesh;
            _actor.AvatarDataCtrl!.LstSMRenderer.Add(smr);
        }
        _ghost = _actor.GhostEffect!;
        // Both texture hooks are static. The replacement names the texture after its path, so a
        // test can tell which path was asked for, and returned paths collect in Given.
        GhostEffect.TakeTexture = path => new Texture2D(2, 2) { name = path };
        GhostEffect.GiveTexture = (path, _) => Given.Add(path);
    }

    readonly List<string> Given = new();

    public void Dispose()
    {
        // Puts back hooks that look up the texture cache at call time, so later tests don't write
        // into this instance's Given list.
        GhostEffect.TakeTexture = path => GlobalAssetCacheMgr.Instance.TextureCache?.GetSync(path);
        GhostEffect.GiveTexture = (path, tex) => GlobalAssetCacheMgr.Instance.TextureCache?.Return(path, tex as Texture2D);
        GameKit.ResetCore();
        _tables.Dispose();
    }

    /// <summary>One frame: the clock moves and the main camera draws.</summary>
    int Frame()
    {
        _tables.Engine.Step();
        return _ghost.CaculatueUseMatNum();
    }

    [Fact]
    public void Timed_snapshots_come_every_fifth_of_a_second_and_a_sixth_waits_for_a_fade()
    {
        _ghost.PlayGhostEffect(_actor, 1);
        var counts = new List<int>();
        for (int i = 0; i < 12; i++) counts.Add(Frame());
        // The 0.2 s wait ends every second frame, so the fifth snapshot comes in frame 10. Another
        // is due in frame 12, but all five slots allowed by GhostMaxNum are still fading.
        Assert.Equal(new[] { 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 5 }, counts);
        // two parts a snapshot
        Assert.Equal(10, _ghost.useMeshDatasList.Count);
        // 0.1 alpha a second for each of its two parts: the first snapshot loses 0.02 a frame, over ten frames
        float first = _ghost.matAssets![0].material!.GetFloat("_Alpha");
        // The first snapshot is taken in frame 2 and fades in frames 3 to 12, which leaves an
        // alpha of 0.8. Both parts lower the same material's value, hence the factor of two.
        Assert.Equal(1f - 2 * 0.1f * 0.1f * 10, first, 3);
    }

    [Fact]
    public void Distance_snapshots_wait_for_a_move_past_the_distance()
    {
        _ghost.PlayGhostEffect(_actor, 2);
        // Row 2 also has a 0.1 s wait, which would be due in each of these frames, so a count of
        // zero shows that CreateByDist puts distance in place of time.
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(0, _ghost.CaculatueUseMatNum());
        _actor.SetPosition(new Vector3(1.4f, 0, 0));
        Assert.Equal(0, Frame());
        // The distance counts from where the actor was when play began, not from the last frame:
        // this move adds just 0.2, but 1.6 in total passes 1.5.
        _actor.SetPosition(new Vector3(1.6f, 0, 0));
        Assert.Equal(1, Frame());
        // The actor hasn't moved since the snapshot, so no second one is taken.
        Assert.Equal(1, Frame());
    }

    [Fact]
    public void A_configuration_becomes_settings_and_a_stop_gives_the_texture_back()
    {
        _ghost.PlayGhostEffect(_actor, 3);
        var e = _ghost.ghostEffectSetting!.effectSet;
        Assert.Equal((0.5f, 0.25f, 0f), (e.emissive.r, e.emissive.g, e.emissive.b));
        Assert.Equal((1f, 2.5f, 0.4f, 4f, 2f, 2), (e.rimeColor.r, e.rimePower, e.alphaWeight, e.createTimeSpeed, e.fadeoutSpeed, e.ghostMaxNum));
        Assert.Equal(0.8f, e.allPower, 4);
        // three uv entries: the black texture and no scroll
        Assert.Same(Texture2D.blackTexture, e.albedo);
        Assert.Equal(new Vector4(1, 1, 0, 0), e.uvScaleDir);
        Assert.Equal(1.2f, _ghost.scaleMatrix.M11, 4);
        // There is one material per snapshot slot, so the array's length is GhostMaxNum and not
        // the number of parts.
        Assert.Equal(2, _ghost.matAssets!.Length);
        _ghost.StopGhostEffect(false);
        // Row 3 names a texture, but its three uv entries kept it from being taken, so there is
        // nothing to return.
        Assert.Empty(Given);

        _ghost.PlayGhostEffect(_actor, 4);
        e = _ghost.ghostEffectSetting!.effectSet;
        Assert.Equal("ghost", e.albedo!.name);
        Assert.Equal(new Vector4(1, 2, 0.5f, 0), e.uvScaleDir);
        // Row 4 has no Amplify, and the scale is then 1 and not 0; the 1.2 from the previous play
        // is gone too.
        Assert.Equal(1f, _ghost.scaleMatrix.M11);
        _ghost.StopGhostEffect(false);
        Assert.Equal(new[] { "ghost" }, Given);
    }

    [Fact]
    public void A_snapshot_draws_scaled_and_a_replay_reuses_the_slots()
    {
        _ghost.PlayGhostEffect(_actor, 3);
        // Row 3 waits 0.25 s, so its first snapshot comes in the third frame. By the fourth it has
        // lost 2 * 2 * 0.1 = 0.4 alpha and is still in the list.
        for (int i = 0; i < 4; i++) Frame();
        var part = _ghost.useMeshDatasList[0];
        Assert.Equal(1.2f, part.matrix.M11, 4);
        Assert.True(part.mesh!.vertexCount > 0);
        var slots = _ghost.allSkinMeshDatas;
        var mesh = slots![0].mesh;
        _ghost.StopGhostEffect(false);
        Assert.Empty(_ghost.useMeshDatasList);
        _ghost.PlayGhostEffect(_actor, 1);
        // A stop with false empties the drawn list but keeps the slot array and its meshes. The
        // replay takes over the same array although row 1 allows five snapshots and row 3 two.
        Assert.Same(slots, _ghost.allSkinMeshDatas);
        Assert.Same(mesh, _ghost.allSkinMeshDatas![0].mesh);
        _ghost.StopGhostEffect(true);
        // Passing true also releases the slots, so a later play has to build them again.
        Assert.Null(_ghost.allSkinMeshDatas);
    }

    [Fact]
    public void Without_an_actor_or_a_shader_nothing_is_captured()
    {
        _ghost.PlayGhostEffect(null, 1);
        // The logged text says that the actor data is empty and the after-image could not play;
        // the call returns without throwing.
        Assert.True(_tables.Engine.Log.Contains("获取角色数据为空,残影播放失败"));
        // No row has id 99. The failure is logged with DATA_PATH, and the frame below then
        // captures nothing.
        _ghost.PlayGhostEffect(_actor, 99);
        Assert.True(_tables.Engine.Log.Contains("加载失败: " + GhostEffect.DATA_PATH));
        Assert.Equal(0, Frame());
    }
}

/// <summary>The after-image's weapon parts and its settings asset.</summary>
public sealed class GhostEffectWeaponTests : IDisposable
{
    readonly TableKit _tables = new();

    public GhostEffectWeaponTests()
    {
        Shader.Register(GhostEffect.GHOST_SHSDER, 3000, ShaderDrawMode.Transparent, GameShaderPrograms.Ghost);
        _tables.LoadRows(typeof(GhostEffectConfig), "id=1 CreateTimeSpeed=200 GhostMaxNum=5 FadeOutSpeed=100");
        new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        GameKit.ResetCore();
        _tables.Engine.Clock.FrameDelta = 0.1f;
    }

    public void Dispose()
    {
        GameKit.ResetCore();
        _tables.Dispose();
    }

    [Fact]
    public void A_snapshot_takes_the_shown_weapons_mesh_where_the_weapon_is_and_skips_a_hidden_one()
    {
        var actor = new TestActor();
        actor.SetObject(0, new GameObject("actor"), 100000, new ActorData());
        actor.AddComponent(BaseComponentFactory.New_AvatarData());
        actor.AddComponent(BaseComponentFactory.New_WeaponComp());
        var cubeMesh = GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshFilter>()!.sharedMesh;
        var body = new GameObject("body");
        body.transform.SetParent(actor.m_transform, false);
        var smr = body.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = cubeMesh;
        actor.AvatarDataCtrl!.LstSMRenderer.Add(smr);
        // A cylinder, so that the sword's mesh can be told from the cube mesh used by the body.
        var sword = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
        sword.transform.SetParent(actor.m_transform, false);
        sword.transform.localPosition = new Vector3(0.5f, 1f, 0);
        var shield = GameObject.CreatePrimitive(PrimitiveType.Cube);
        shield.transform.SetParent(actor.m_transform, false);
        shield.SetActive(false);
        actor.weaponCtrl!.LstWeaponRenderer.Add(sword.GetComponent<MeshRenderer>()!);
        actor.weaponCtrl.LstWeaponRenderer.Add(shield.GetComponent<MeshRenderer>()!);
        var ghost = actor.GhostEffect!;
        ghost.PlayGhostEffect(actor, 1);
        // With a 0.2 s wait the first snapshot falls in frame 2 and the next would fall in frame
        // 4, so three frames give exactly one.
        for (int i = 0; i < 3; i++) _tables.Engine.Step();

        // The hidden shield is registered as well; it is left out when a snapshot is taken, not
        // when play begins.
        Assert.Equal(2, ghost.meshFilters.Count);
        // A weapon's shared mesh is used by reference, which is why it can be found by identity.
        var weapon = ghost.useMeshDatasList.Where(d => ReferenceEquals(d.mesh, sword.GetComponent<MeshFilter>()!.sharedMesh)).ToList();
        Assert.Single(weapon);
        // The actor stands at the origin and row 1 sets no Amplify, so the sword's world position
        // equals its local offset.
        Assert.Equal(new Vector3(0.5f, 1f, 0), weapon[0].matrix.Translation);
        Assert.DoesNotContain(ghost.useMeshDatasList, d => ReferenceEquals(d.mesh, shield.GetComponent<MeshFilter>()!.sharedMesh));
        Assert.Equal(2, ghost.useMeshDatasList.Count);
    }

    [Theory]
    [InlineData("""{ "effectSet": { "ghostMaxNum": 3, "rimeColor": [1, 0, 0, 1], "createByDist": true } }""", 3, 1f, true)]
    [InlineData("""{ "effectSet": { } }""", 5, 0f, false)]
    [InlineData("""{ "other": 1 }""", 5, 0f, false)]
    public void The_settings_asset_reads_its_fields_and_keeps_defaults_for_missing_ones(string json, int max, float red, bool byDist)
    {
        // A missing field and a missing effectSet end the same way: a maximum of 5, no red and no
        // distance mode.
        var s = GhostEffectSetting.FromJson(new TextAsset(json) { name = "ghost" })!;
        Assert.Equal((max, red, byDist), (s.effectSet.ghostMaxNum, s.effectSet.rimeColor.r, s.effectSet.createByDist));
    }

    [Fact]
    public void A_malformed_settings_asset_gives_none_and_the_shipped_one_reads()
    {
        // Broken JSON gives null instead of an exception, and so does a null asset.
        Assert.Null(GhostEffectSetting.FromJson(new TextAsset("{ not json") { name = "bad" }));
        Assert.Null(GhostEffectSetting.FromJson(null));
        // Reads the settings from the repository's content folder, so moving or renaming that
        // asset breaks this test.
        var shipped = File.ReadAllText(Path.Combine(Fixtures.RepoPaths.Root, "content", "resources", "DataAssets", "GhostEffectSetting.json"));
        var s = GhostEffectSetting.FromJson(new TextAsset(shipped) { name = "shipped" })!;
        Assert.Equal(5, s.effectSet.ghostMaxNum);
        Assert.True(s.effectSet.createTimeSpeed > 0);
    }
}
