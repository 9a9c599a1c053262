using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui.hud;

/// <summary>The head-up vertex helper with its real worker thread, driven by the panel pass of a headless engine.</summary>
public sealed class HUDVertHelperTests : IDisposable
{
    readonly TestEngine _e = new();

    public HUDVertHelperTests()
    {
        HUDVertHelper.Destroy();
        HUDVertHelper.sIsOpen = false;
        HUDVertHelper.sIsTestMode = false;
        HUDVertHelper.sPrintStep = 10f;
    }

    public void Dispose()
    {
        HUDVertHelper.Destroy();
        HUDVertHelper.sIsOpen = false;
        UIPanel.onPanelRebuilt = null;
        _e.Dispose();
    }

    sealed class Hud
    {
        public UIPanel Panel = null!;
        public UITexture[] Quads = null!;
        public UILabel Label = null!;
        public int Rebuilds;
    }

    static Hud MakeHud(int quads)
    {
        var root = new GameObject("Hud3DRoot");
        var go = new GameObject("names");
        go.transform.SetParent(root.transform, false);
        var hud = new Hud { Panel = go.AddComponent<UIPanel>(), Quads = new UITexture[quads] };
        for (int i = 0; i < quads; i++)
        {
            var w = new GameObject("bar" + i);
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = new Vector3(i * 30, 0, 0);
            var t = w.AddComponent<UITexture>();
            t.mainTexture = Texture2D.whiteTexture;
            t.SetDimensions(20, 6);
            hud.Quads[i] = t;
        }
        var l = new GameObject("name");
        l.transform.SetParent(go.transform, false);
        hud.Label = l.AddComponent<UILabel>();
        hud.Label.trueTypeFont = Font.Default;
        hud.Label.fontSize = 16;
        hud.Label.text = "hero";
        UIPanel.onPanelRebuilt = p => { if (ReferenceEquals(p, hud.Panel)) hud.Rebuilds++; };
        return hud;
    }

    static HUDVertHelper Start()
    {
        HUDVertHelper.sIsOpen = true;
        HUDVertHelper.Init();
        return HUDVertHelper.Instance!;
    }

    /// <summary>One frame, then waits for the worker pass it started, so each frame finds the worker ready.</summary>
    void Frame(HUDVertHelper helper)
    {
        _e.Step();
        Assert.True(SpinWait.SpinUntil(() => helper.meshIsReady, 5000), "the worker did not finish its pass");
    }

    static UIDrawCall QuadCall(Hud hud) => hud.Quads[0].drawCall!;

    static Vector3[] Expected(Hud hud, UIWidget w, Matrix4x4 localToWorld) =>
        w.geometry.verts.Select(v => Vector3.Transform(v, localToWorld * hud.Panel.cachedTransform.worldToLocalMatrix)).ToArray();

    static Vector3[] InMesh(UIWidget w, UIDrawCall dc) => dc.mesh.vertices.Skip(w.geometry.vertStartIndex).Take(w.geometry.verts.Count).ToArray();

    static void Near(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-3f, $"vertex {i}: {expected[i]} vs {actual[i]}");
    }

    [Theory]
    [InlineData(3, 4)]   // the smallest with room
    [InlineData(4, 4)]
    [InlineData(5, 16)]
    [InlineData(64, 64)]
    [InlineData(100, 64)] // none has room: the largest, grown once
    public void A_spare_point_list_is_the_smallest_with_room_for_the_mesh_else_the_largest(int count, int taken)
    {
        var helper = Start();
        var spares = new[] { 16, 4, 64 }.ToDictionary(c => c, c => new List<Vector3>(c));
        foreach (var l in spares.Values) helper.RecoveryV3List(l);
        var list = helper.GetV3List(count);
        Assert.Same(spares[taken], list);
        Assert.True(list.Capacity >= count);
        // the other two stay spare
        var rest = new[] { helper.GetV3List(0), helper.GetV3List(0) };
        Assert.Equal(spares.Values.Where(l => l != list).OrderBy(l => l.Capacity), rest.OrderBy(l => l.Capacity));
    }

    [Fact]
    public void A_moved_widget_reaches_the_mesh_one_frame_later_without_a_refill_and_content_changes_refill()
    {
        var hud = MakeHud(2);
        var helper = Start();
        Assert.False(helper.meshIsReady);
        Frame(helper); // the worker has not run yet: the head-up panel is skipped
        Assert.Equal(0, hud.Rebuilds);
        Frame(helper); // the new panel's full refill
        Assert.Equal(1, hud.Rebuilds);
        Frame(helper); // recorded and queued for tracking
        Frame(helper); // tracked
        Assert.True(helper.ExistPanel(hud.Panel));
        int rebuilds = hud.Rebuilds;
        var dc = QuadCall(hud);
        var b0 = InMesh(hud.Quads[1], dc);

        var a = hud.Quads[0];
        a.transform.localPosition += new Vector3(12, 5, 0);
        var moved = a.cachedTransform.localToWorldMatrix;
        Frame(helper);
        // detected this frame, computed by the worker, not yet in the mesh
        Assert.NotEqual(Expected(hud, a, moved)[0], InMesh(a, dc)[0]);
        Frame(helper);
        Near(Expected(hud, a, moved), InMesh(a, dc));
        Assert.Equal(b0, InMesh(hud.Quads[1], dc));
        Assert.Same(dc, QuadCall(hud));
        Assert.Equal(rebuilds, hud.Rebuilds);

        // a label change: a refill in that frame and dropped by its pass; recorded and tracked again the frame after
        hud.Label.text = "villain";
        Frame(helper);
        Assert.False(helper.ExistPanel(hud.Panel));
        Frame(helper);
        Assert.True(helper.ExistPanel(hud.Panel));
        // and moves are served again
        a.transform.localPosition += new Vector3(0, 7, 0);
        moved = a.cachedTransform.localToWorldMatrix;
        Frame(helper);
        Frame(helper);
        Near(Expected(hud, a, moved), InMesh(a, QuadCall(hud)));
        // the label's own cache holds the new text: moved, its mesh is the longer text's, nothing of the old one left
        var label = hud.Label;
        rebuilds = hud.Rebuilds;
        label.transform.localPosition += new Vector3(3, 4, 0);
        var labelMoved = label.cachedTransform.localToWorldMatrix;
        Frame(helper);
        Frame(helper);
        var ldc = label.drawCall!;
        Assert.Equal(label.geometry.vertStartIndex + label.geometry.verts.Count, ldc.mesh.vertexCount);
        Near(Expected(hud, label, labelMoved), InMesh(label, ldc));
        Assert.Equal(rebuilds, hud.Rebuilds);

        // switched off: everything held for the panel goes
        hud.Panel.gameObject.SetActive(false);
        Frame(helper);
        Assert.Equal(0, helper.TrackedCount);
        Assert.Equal(0, helper.CachedPanelCount);
    }

    // a panel whose draw calls and tables were made ahead of its first fill moves its widgets as one made in the fight
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_panel_made_ahead_tracks_and_moves_its_widgets_as_a_panel_filled_in_play(bool ahead)
    {
        var hud = MakeHud(3);
        var helper = Start();
        if (ahead) hud.Panel.ReserveDrawCalls();
        for (int i = 0; i < 4; i++) Frame(helper);
        Assert.True(helper.ExistPanel(hud.Panel));
        int rebuilds = hud.Rebuilds;
        var dc = QuadCall(hud);
        Assert.Equal(dc.verts, dc.mesh.vertices);
        var a = hud.Quads[0];
        var c = hud.Quads[2];
        a.transform.localPosition += new Vector3(12, 5, 0);
        c.transform.localPosition += new Vector3(-3, 9, 0);
        Frame(helper);
        Frame(helper);
        Near(Expected(hud, a, a.cachedTransform.localToWorldMatrix), InMesh(a, dc));
        Near(Expected(hud, c, c.cachedTransform.localToWorldMatrix), InMesh(c, dc));
        Assert.Equal(dc.mesh.vertexCount, dc.verts.Count);
        Assert.Same(dc, QuadCall(hud));
        Assert.Equal(rebuilds, hud.Rebuilds);
    }

    [Fact]
    public void Ten_thousand_frames_of_random_moves_keep_the_meshes_one_frame_behind_the_widgets()
    {
        var hud = MakeHud(10);
        var helper = Start();
        for (int i = 0; i < 3; i++) Frame(helper);
        var rng = new System.Random(7);
        var dc = QuadCall(hud);
        var before = new Matrix4x4[hud.Quads.Length];
        for (int f = 0; f < 10_000; f++)
        {
            for (int i = 0; i < hud.Quads.Length; i++) before[i] = hud.Quads[i].cachedTransform.localToWorldMatrix;
            foreach (var q in hud.Quads)
                if (rng.Next(3) == 0) q.transform.localPosition = new Vector3(rng.Next(-500, 500), rng.Next(-300, 300), 0);
            Frame(helper);
            // the mesh shows where the widgets stood before this frame's moves
            for (int i = 0; i < hud.Quads.Length; i++) Near(Expected(hud, hud.Quads[i], before[i]), InMesh(hud.Quads[i], dc));
        }
        Assert.Same(dc, QuadCall(hud));
        Assert.True(helper.mUpdateMeshCount > 1000);
    }

    [Fact]
    public void Init_and_destroy_follow_the_switch()
    {
        HUDVertHelper.Init();
        Assert.Null(HUDVertHelper.Instance);
        Assert.Null(UIPanel.hudHelper);

        var first = Start();
        Assert.Same(first, UIPanel.hudHelper);
        HUDVertHelper.Init();
        Assert.Same(first, HUDVertHelper.Instance);

        HUDVertHelper.Destroy();
        Assert.False(HUDVertHelper.sHasInited);
        Assert.Null(UIPanel.hudHelper);
        Assert.True(HUDVertHelper.sIsOpen);
        // a HUD panel with the switch still on and no helper is refilled as any other panel
        var hud = MakeHud(1);
        _e.Step(2);
        Assert.NotNull(QuadCall(hud));

        var second = Start();
        Assert.NotSame(first, second);
        Assert.True(_e.Log.Contains("开启新版Hud优化") && _e.Log.Contains("新版Hud优化已释放"));
    }

    public static TheoryData<string, bool, float, string?> ParamFiles => new()
    {
        // file text, sIsTestMode, sPrintStep, error logged
        { " sPrintStep : 2.5 ", false, 2.5f, null },
        { "sPrintStep:abc", false, 10f, "非法参数sPrintStep：abc" },
        { "sPrintStep\nsPrintStep:\n:3", false, 10f, null },
        { "sIsTestMode:TRUE\nsPrintStep:1:9", true, 1f, null },
        { "sIsTestMode:yes", false, 10f, "非法参数sIsTestMode：yes" },
        { "sPrintStep:4\nsPrintStep:6\nother:1", false, 6f, null },
    };

    [Theory]
    [MemberData(nameof(ParamFiles))]
    public void The_parameter_file_sets_what_parses_and_logs_the_rest(string text, bool testMode, float step, string? error)
    {
        File.WriteAllText(Path.Combine(Application.persistentDataPath, HUDVertHelper.sParamFileName), text);
        HUDVertHelper.TrySetNewParam();
        Assert.Equal(testMode, HUDVertHelper.sIsTestMode);
        Assert.Equal(step, HUDVertHelper.sPrintStep);
        if (error is null) Assert.Empty(_e.Log.Errors);
        else Assert.Contains(error, _e.Log.Errors);
    }
}
