using Engine;
using Fixtures;
using Xunit;
using ArtHall = Camera_Art.ThirdPersonCameraHall_ForArt;
using ArtCamera = Camera_Art.FullView3DCamera;

namespace Game.Tests.presentation.camera;

/// <summary>
/// Under Xvfb: the sample art scene turned by a scripted one-finger drag behind its occluder and against its wall, and
/// the map screen panned and pinched by scripted fingers. The screenshots are kept beside the tests.
/// </summary>
public sealed class ArtSceneWindowTests
{
    static Touch T(int id, float x, float y, TouchPhase phase, float dx = 0f) => new() { fingerId = id, position = new Vector2(x, y), deltaPosition = new Vector2(dx, 0f), phase = phase };

    static Texture2D Shot(CameraKit kit, string name)
    {
        var shot = WindowShot.Take(kit.Engine);
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, name + ".png"), shot!.EncodeToPNG());
        return shot;
    }

    static bool Reddish(Color32 c) => c.r > 110 && c.r > c.g + 50 && c.r > c.b + 40;

    // the run of hero-red pixels along the middle row
    static int RedWidth(Texture2D shot)
    {
        int n = 0;
        for (int x = 0; x < shot.width; x++)
            if (Reddish(shot.GetPixel(x, shot.height / 2))) n++;
        return n;
    }

    [Fact]
    public void A_drag_turns_the_art_camera_round_to_the_wall_that_pulls_it_in_and_the_occluder_fades()
    {
        Assert.True(VirtualDisplay.Ensure() == null);
        using var kit = new CameraKit(frameDelta: 1f / 30f, platform: RuntimePlatform.Android, backend: new RaylibBackend());
        GameLayers.Apply();
        Camera_Art.FingerBaseCamera.ResetMasksForTests();
        try
        {
            GameShaderPrograms.EnsureRegistered();
            ComponentTypes.RegisterAssembly(typeof(ArtHall).Assembly);
            Assert.True(ContentFolder.LoadScene(RepoPaths.Content, "art_sample").isLoaded);
            // the art tools stand in the scene, and their mover walks by the art camera hub's camera
            Assert.NotNull(GameObject.Find("ArtMover")?.GetComponent<ArtSceneMoveCtrl>());
            Assert.Same(Camera.main, ArtSceneMoveCtrl.ArtMainCamera());
            var cam = (ArtCamera)ArtHall._instance!.curBaseCamera!;
            kit.Engine.Step(30);
            Assert.Equal((0f, 11f), (cam.yawAngle, cam.distance));
            var before = Shot(kit, "art-sample-before");
            int widthBefore = RedWidth(before);
            Assert.True(Reddish(before.GetPixel(before.width / 2, before.height / 2)), "the hero in the middle");

            // a drag to the right by a quarter turn: the first moved frame only records
            float cx = Screen.width / 2f, cy = Screen.height / 2f, dx = 90f / (540f / Screen.width) / 18f;
            Input.SimulateTouches(T(1, cx, cy, TouchPhase.Began));
            kit.Engine.Step();
            for (int k = 1; k <= 19; k++)
            {
                Input.SimulateTouches(T(1, cx + k * dx, cy, TouchPhase.Moved, dx));
                kit.Engine.Step();
            }
            Input.SimulateTouches(T(1, cx + 19 * dx, cy, TouchPhase.Ended));
            kit.Engine.Step(60);

            Assert.Equal(-90f, cam.yawAngle, 0);
            Assert.InRange(cam.distance, 6f, 7f); // in front of the wall 6 behind the hero
            var pole = GameObject.Find("Occluder")!.GetComponent<MeshRenderer>()!.sharedMaterial!;
            Assert.Equal((3500, 0.3f), (pole.renderQueue, MathF.Round(pole.GetFloat("_Alpha"), 2)));
            var after = Shot(kit, "art-sample-after");
            // nearer: the hero is wider; through the faded pole in the middle it still shows
            Assert.True(RedWidth(after) > widthBefore * 3 / 2, $"{RedWidth(after)} red pixels against {widthBefore}");
            var middle = (Color32)after.GetPixel(after.width / 2, after.height / 2);
            Assert.True(middle.r > 90 && middle.r > middle.g + 30, $"the hero through the pole: {middle}");
            Assert.Empty(kit.Engine.Log.Errors);
        }
        finally
        {
            foreach (var (layer, _) in GameLayers.Table) LayerMask.SetLayerName(layer, "");
            LAYER_VAL.Refresh();
            ObjectLayer.Refresh();
            Camera_Art.FingerBaseCamera.ResetMasksForTests();
            FingerBaseCamera.ResetMasksForTests();
        }
    }

    [Fact]
    public void The_map_screen_pans_to_the_board_edge_and_pinches_to_its_limits_without_showing_past_the_board()
    {
        Assert.True(VirtualDisplay.Ensure() == null);
        using var kit = new CameraKit(frameDelta: 1f / 30f, backend: new RaylibBackend());
        RenderSettings.ambientLight = new Color(1f, 1f, 1f, 1f);
        ComponentTypes.RegisterAssembly(typeof(MoveCamera).Assembly);
        var template = ContentFolder.Mount(RepoPaths.Content).Load<GameObject>("prefabs/ui/map_screen.prefab")!;
        var screen = (GameObject)Engine.Object.Instantiate(template);
        var move = screen.GetComponentInChildren<MoveCamera>()!;
        var cam = screen.GetComponentInChildren<Camera>()!;
        var parent = move.m_CameraParent!;
        kit.Engine.Step(3);
        var start = parent.position;
        var background = (Color32)cam.backgroundColor;

        // one finger right and up, far more than the board allows
        float cx = Screen.width / 2f, cy = Screen.height / 2f;
        for (int k = 0; k < 40; k++)
        {
            Input.SimulateTouches(T(1, cx - 200f + k * 30f, cy - 100f + k * 8f, k == 0 ? TouchPhase.Began : TouchPhase.Moved));
            kit.Engine.Step();
        }
        Input.SimulateTouches();
        kit.Engine.Step();
        var p = parent.position;
        Assert.True(Vector3.Distance(start, p) > 10f, $"moved from {start} to {p}");
        Assert.InRange(p.X, move.m_minX, move.m_maxX);
        Assert.Equal(move.m_maxZ, p.Z, 3); // the drag along z ends at the edge
        AllBoard(Shot(kit, "map-screen-panned"), background);

        // two fingers spreading: in to the smallest size; then closing: out to the largest
        for (int k = 0; k < 50; k++)
        {
            Input.SimulateTouches(T(1, cx - 40f - 3f * k, cy, TouchPhase.Moved), T(2, cx + 40f + 3f * k, cy, TouchPhase.Moved));
            kit.Engine.Step();
        }
        Input.SimulateTouches();
        kit.Engine.Step();
        Assert.Equal(20f, cam.orthographicSize);
        AllBoard(Shot(kit, "map-screen-zoomed-in"), background);
        for (int k = 0; k < 150; k++)
        {
            Input.SimulateTouches(T(1, cx - 190f + k, cy, TouchPhase.Moved), T(2, cx + 190f - k, cy, TouchPhase.Moved));
            kit.Engine.Step();
        }
        Input.SimulateTouches();
        kit.Engine.Step(2);
        Assert.Equal(100f, cam.orthographicSize);
        p = parent.position;
        Assert.InRange(p.X, move.m_minX, move.m_maxX);
        Assert.InRange(p.Z, move.m_minZ, move.m_maxZ);
        AllBoard(Shot(kit, "map-screen-zoomed-out"), background);
        Assert.Empty(kit.Engine.Log.Errors);
    }

    // no corner of the view shows the clear colour: the view never leaves the board
    static void AllBoard(Texture2D shot, Color32 background)
    {
        foreach (var (x, y) in new[] { (1, 1), (shot.width - 2, 1), (1, shot.height - 2), (shot.width - 2, shot.height - 2) })
        {
            var c = (Color32)shot.GetPixel(x, y);
            Assert.False(Math.Abs(c.r - background.r) + Math.Abs(c.g - background.g) + Math.Abs(c.b - background.b) < 12, $"the background at ({x}, {y}): {c}");
        }
    }
}
