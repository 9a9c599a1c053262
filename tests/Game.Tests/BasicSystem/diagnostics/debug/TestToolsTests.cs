using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.debug;

public sealed class TestToolsTests : DevToolTestBase
{
    readonly TestEngine _e = new(frameDelta: 0.25f);

    public TestToolsTests() => DrawTest.ResetForTests();

    public override void Dispose()
    {
        DrawTest.ResetForTests();
        _e.Dispose();
        base.Dispose();
    }

    void Frame()
    {
        _e.Step();
        DrawTest.Instance.Update();
    }

    [Fact]
    public void A_marker_shows_for_three_seconds_of_engine_time_then_goes_to_its_own_pool()
    {
        _e.Step(40);
        Assert.Equal(10f, Time.time, 4);
        var d = DrawTest.Instance;
        d.AddDrawPoint(new Vector3(1f, 0f, 2f), true);
        var marker = d.Visible[0].go!;
        Assert.Equal(new Vector3(0.3f, 0.001f, 0.3f), marker.transform.localScale);
        Assert.NotNull(marker.GetComponent<MeshFilter>());
        for (int i = 0; i < 12; i++) Frame();
        Assert.Equal(13f, Time.time, 4);
        Assert.True(marker.activeSelf);
        Frame();
        Assert.False(marker.activeSelf);
        Assert.Empty(d.Visible);
        // a hidden tile is never handed to a correction marker, and comes back for the next hero report
        d.AddDrawPoint(Vector3.Zero, false);
        Assert.NotSame(marker, d.Visible[0].go);
        d.AddDrawPoint(Vector3.Zero, true);
        Assert.Same(marker, d.Visible[1].go);
        Assert.True(marker.activeSelf);
    }

    [Fact]
    public void After_its_object_went_a_pooled_marker_gets_a_new_one()
    {
        var d = DrawTest.Instance;
        d.AddDrawPoint(Vector3.Zero, false);
        var first = d.Visible[0];
        for (int i = 0; i < 16; i++) Frame();
        Assert.Single(d.Pooled);
        Engine.Object.DestroyImmediate(first.go!);
        d.AddDrawPoint(Vector3.One, false);
        Assert.Same(first, d.Visible[0]);
        Assert.NotNull(first.go);
        Assert.True(first.go!.activeSelf);
    }

    [Theory]
    [InlineData(2, "11000", false, true)]
    [InlineData(5, "11111", true, true)]
    [InlineData(3, "11100", false, true)]
    [InlineData(-1, "00000", false, true)]
    [InlineData(-2, "00000", false, false)]
    public void VisibleLight_shows_the_first_lights_the_sky_above_three_and_the_scene_from_minus_one(int val, string lights, bool sky, bool scene)
    {
        var root = new GameObject("Scene");
        var light = PanelKit.Child(root, "light");
        for (int i = 0; i < 5; i++) PanelKit.Child(light, "l" + i);
        var skybox = PanelKit.Child(root, "ENV01_Skybox");
        new NS_Test.TestScript().VisibleLight(val);
        Assert.Equal(lights, string.Concat(Enumerable.Range(0, 5).Select(i => light.transform.GetChild(i).gameObject.activeSelf ? '1' : '0')));
        Assert.Equal((sky, scene), (skybox.activeSelf, root.activeSelf));
    }

    [Fact]
    public void The_scripts_reach_the_test_switches_and_the_markers()
    {
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            var main = new GameObject("MainCamera") { tag = "MainCamera" };
            main.AddComponent<Camera>();
            new GameObject("Scene");
            lua.State.DoString("""
                local t = NS_Test.TestScript.Instance
                t:Tree(200)
                t:testSetCamerStreamingController(-1.5)
                t:VisibleLight(-2)
                DrawTest.Instance:AddDrawPoint(System.Numerics.Vector3(1, 0, 1), false)
                """);
            Assert.Equal(200, Shader.globalMaximumLOD);
            Assert.Equal(-1.5f, main.GetComponent<StreamingController>()!.streamingMipmapBias);
            Assert.False(GameObject.Find("Scene") != null);
            Assert.Single(DrawTest.Instance.Visible);
        }
        finally
        {
            Shader.globalMaximumLOD = int.MaxValue;
            lua.Destroy();
        }
    }

    [Fact]
    public void A_release_build_shows_markers_and_takes_switches_as_a_development_build_does()
    {
        _e.Manifest("{\"IsReleaseVer\": true}");
        Assert.True(BuildManifestUtility.GetBuildManifest().IsReleaseVer);
        try
        {
            DrawTest.Instance.AddDrawPoint(Vector3.Zero, true);
            new NS_Test.TestScript().Tree(3);
            Assert.Single(DrawTest.Instance.Visible);
            Assert.Equal(3, Shader.globalMaximumLOD);
        }
        finally
        {
            Shader.globalMaximumLOD = int.MaxValue;
        }
    }

    [Fact]
    public void The_head_rebinding_keeps_each_bone_in_its_slot_and_copies_the_reference_rig_below_its_head()
    {
        static Transform Node(string name, Transform? parent)
        {
            var t = new GameObject(name).transform;
            if (parent != null) t.SetParent(parent, false);
            return t;
        }
        var face = Node("pf_face_1120", null);
        var refHead = Node("B_head", face);
        refHead.localPosition = new Vector3(9, 9, 9);
        var refJaw = Node("B_jaw", refHead);
        refJaw.localPosition = new Vector3(0, -1, 2);
        var refEye = Node("B_eye", refHead);
        refEye.localPosition = new Vector3(1, 2, 3);
        var refMesh = Node("pf_head_1120_mesh", face).gameObject.AddComponent<SkinnedMeshRenderer>();
        refMesh.bones = new[] { refHead, refJaw, refEye };

        var own = Node("hero", null);
        var ownHead = Node("B_head", own);
        var ownEye = Node("B_eye", ownHead);
        var ownNose = Node("B_nose", ownHead);
        Node("pf_head_1120_mesh", own);
        own.gameObject.AddComponent<someTest>();
        _e.Step();

        var smr = UnGfx.FindNode(own, "pf_head_1120_mesh")!.GetComponent<SkinnedMeshRenderer>()!;
        // the jaw this rig lacks keeps its slot empty, so the eye stays the mesh's third bone
        Assert.Equal(new Transform?[] { ownHead, null, ownEye }, smr.bones);
        Assert.Same(ownHead, smr.rootBone);
        // below the head, transforms pair by listing order; the head itself keeps its place
        Assert.Equal((Vector3.Zero, new Vector3(0, -1, 2), new Vector3(1, 2, 3)), (ownHead.localPosition, ownEye.localPosition, ownNose.localPosition));
    }

    [Theory]
    [InlineData(30, 30, 30)]
    [InlineData(200, 50, 79)]
    public void The_review_environment_opens_a_few_dozen_filler_pictures_ten_a_frame(int files, int least, int most)
    {
        var dir = Path.Combine(LoadUselessRes.path, "sub");
        Directory.CreateDirectory(dir);
        for (int i = 0; i < files; i++) File.WriteAllBytes(Path.Combine(dir, $"p{i}.png"), new byte[] { 1 });
        LoadUselessRes.IsReviewEnvironment = () => true;
        try
        {
            LoadUselessRes.StartLoadUselessRes();
            int frames = 0;
            var walk = LoadUselessRes.StartLoadPic();
            while (walk.MoveNext()) frames++;
            Assert.InRange(LoadUselessRes.Opened, least, most);
            Assert.Equal(LoadUselessRes.Opened / 10, frames);
        }
        finally
        {
            LoadUselessRes.IsReviewEnvironment = () => Framework.AssetUpdateManager.IsIosCheckEnv();
        }
    }
}
