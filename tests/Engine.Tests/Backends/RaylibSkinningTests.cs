/*
 * Checks that a skinned column bends on screen and that the draw log records the inputs of its
 * skinning. The first test compares shots of the first frame and of one some 40 frames later at
 * three fixed pixels. The second skins the logged sources again with Skinning.Apply and compares
 * the result with the vertex buffers that were uploaded. Both use the column, its bend clip and
 * the rig from the animation tests.
 */
using Engine.Tests.Animation;
using Fixtures;
using Xunit;

namespace Engine.Tests.Backends;

public class RaylibSkinningTests
{
    static Color32 At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.height - 1 - yFromTop);

    /// <summary>
    /// The two limits leave a wide gap, so a blended edge pixel counts as neither red nor blue and
    /// fails a test instead of passing by chance.
    /// </summary>
    static bool IsRed(Color32 c) => c.r > 200 && c.g < 60 && c.b < 60;
    static bool IsBlue(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;

    // made ahead: the model's device copy exists before its first frame, and it draws its first pose as one made
    // at its first draw does
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_skinned_animated_model_changes_pose_on_screen(bool madeAhead)
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        Assert.True(e.Host.Backend.HasWindow);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
        cam.transform.position = new Vector3(0, 1, -5);

        var (actor, _) = Column.Build("actor");
        var a = actor.AddComponent<Animator>();
        a.runtimeAnimatorController = Rig.Controller(Rig.Layer("Base Layer", Column.Bend()));
        if (madeAhead)
            foreach (var skin in actor.GetComponentsInChildren<SkinnedMeshRenderer>())
            {
                // PrepareBones creates the device copy before any frame has run. In the other case
                // it does not exist until the first draw.
                skin.PrepareBones();
                Assert.IsType<RaylibSkinnedMesh>(skin.PoseData.BackendData);
            }

        Texture2D? early = null, late = null;
        // The callback gets its picture during a later step, so the request has to come before the
        // Step whose frame is wanted. The 40 steps between the shots are about 1.3 s at 30 frames
        // a second.
        ScreenCapture.CaptureScreenshotAsTexture(t => early = t);
        e.Step();
        e.Step(40);
        ScreenCapture.CaptureScreenshotAsTexture(t => late = t);
        e.Step();
        Assert.NotNull(early);
        Assert.NotNull(late);

        // 0.5 m above the joint (y = 1.5) and 0.6 m left of it (x = -0.6, y = 1)
        (int x, int y) above = (160, 99), left = (135, 120), foot = (160, 140);
        // The camera stands level with the joint, which puts it at the centre (160, 120). Half a
        // metre is 21 pixels here, so 0.5 m up is row 99, and 0.6 m to the left is 25 pixels,
        // column 135.
        Assert.True(IsRed(At(early!, above.x, above.y)), "upright: the top half stands above the joint");
        Assert.True(IsBlue(At(early!, left.x, left.y)), "upright: nothing beside the joint");
        Assert.True(IsBlue(At(late!, above.x, above.y)), "bent: nothing above the joint");
        Assert.True(IsRed(At(late!, left.x, left.y)), "bent: the top half lies to the left");
        Assert.True(IsRed(At(late!, foot.x, foot.y)) && IsRed(At(early!, foot.x, foot.y)), "the lower half stays");
        Assert.Empty(e.Log.Errors);
    }

    // a measurement skins the logged meshes again beside the engine: the log holds what each upload was made from
    [Fact]
    public unsafe void A_logged_frame_holds_what_each_skinned_upload_was_skinned_from()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 1, -5);
        var (actor, _) = Column.Build("actor");
        actor.AddComponent<Animator>().runtimeAnimatorController = Rig.Controller(Rig.Layer("Base Layer", Column.Bend()));
        e.Step(20);
        var log = RaylibBackendTests.LoggedFrame(e);
        // The position in the log is kept with each skin step, because the matching upload is
        // searched for only from there on.
        var skins = log.Steps.Select((s, i) => (s, i)).Where(x => x.s.Op == RaylibDrawLog.Op.Skin).ToList();
        Assert.NotEmpty(skins);
        foreach (var (step, at) in skins)
        {
            // For a skin step, A is the index of its source in log.Skins.
            var src = log.Skins[step.A];
            var v = new Vector3[src.Vertices.Length];
            var n = new Vector3[src.Vertices.Length];
            Skinning.Apply(src.Vertices, src.Normals, src.Weights, src.Bones, v, n);
            for (int part = 0; part < src.Parts.Length; part++)
            {
                // Vertices is a raw pointer, so the upload is matched by address: it must have
                // been sent from this very buffer, not from a copy with equal values.
                var mesh = src.Parts[part];
                // its positions are sent after it, from the buffer the corners were written to
                Assert.Contains(log.Steps.Skip(at), u => u.Op == RaylibDrawLog.Op.Upload && u.A == 0 && u.Data == mesh.Vertices);
                // Corners maps each vertex of the part to the source vertex it was made from.
                // Positions are packed three floats each, so corner 2 starts at index 6.
                var corners = src.Corners[part];
                for (int c = 0; c < corners.Length; c++)
                    Assert.True(Vector3.Distance(v[corners[c]], new Vector3(mesh.Vertices[c * 3], mesh.Vertices[c * 3 + 1], mesh.Vertices[c * 3 + 2])) < 1e-5f);
            }
        }
        // a frame with no log kept writes nothing
        log.Clear();
        e.Step();
        Assert.Empty(log.Skins);
    }
}
