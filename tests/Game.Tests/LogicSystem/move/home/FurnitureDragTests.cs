/*
 * Drives the furniture and object dragging of a home with a scripted mouse and checks where things
 * land and what they announce. The constructor builds the camera, floor and wall. PointAt then
 * turns a world point into a mouse position and steps the engine, after which a test calls the
 * drag methods by hand and reads the transform and the notices the kit has gathered. Notices pile
 * up until cleared, so a test clears them before the part it measures. Layer names, navigation
 * data, the hall camera and the render scale outlive a test and are put back after use.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move.home;

/// <summary>Dragging furniture over a small home: two floor tiles side by side and a wall, seen by a camera from above.</summary>
public sealed class FurnitureDragTests : IDisposable
{
    readonly ActorKit _kit = new();
    readonly Camera _cam;
    /// <summary>
    /// Screen position fed to the engine's input; PointAt writes it, and the input script set in
    /// the constructor reads it when it runs.
    /// </summary>
    Vector2 _mouse;

    public FurnitureDragTests()
    {
        // The surfaces below are put on layer 23 by number, while the drag code knows the layer by
        // name, so the two must be tied before a piece looks for its floor.
        LayerMask.SetLayerName(23, MouseDrag2Furniture.PlacementLayer);
        _cam = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        _cam.transform.position = new Vector3(0, 10.5f, 0);
        _cam.transform.rotation = Quaternion.Euler(90, 0, 0);
        Surface("floorA", new Vector3(-2.5f, -0.5f, 0), new Vector3(5, 1, 10), MouseDrag2Furniture.FloorTag);
        Surface("floorB", new Vector3(2.5f, -0.5f, 0), new Vector3(5, 1, 10), MouseDrag2Furniture.FloorTag);
        Surface("wallN", new Vector3(0, 2, 5.5f), new Vector3(10, 4, 1), MouseDrag2Furniture.WallTag);
        // The lambda captures the field, not its present value, so one script serves all later
        // changes of the mouse.
        _kit.Engine.Backend.InputScript = s => s.SetMousePosition(_mouse);
        // One frame takes in the new scene, and whatever it announced is dropped so that tests
        // start from an empty list.
        _kit.Engine.Step();
        _kit.ClearNotices();
    }

    public void Dispose()
    {
        // Layer names and navigation data are static, so without this they would leak into the
        // next test's home.
        LayerMask.SetLayerName(23, "");
        NavMesh.RemoveAllNavMeshData();
        _kit.Dispose();
    }

    /// <summary>
    /// The surface hangs two levels under "room", because the collision notice ends with that
    /// object's name, as in "floorA 5 room". The position is the box's centre and is set in world
    /// space after parenting: a floor at y = -0.5 and 1 high has its top at y = 0.
    /// </summary>
    static void Surface(string name, Vector3 at, Vector3 size, string tag)
    {
        var room = new GameObject("room");
        var area = new GameObject("area");
        area.transform.SetParent(room.transform, false);
        var go = new GameObject(name) { tag = tag, layer = 23 };
        go.transform.SetParent(area.transform, false);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    MouseDrag2Furniture Piece(Vector3 at, bool wall = false, float yaw = 0f)
    {
        var go = new GameObject("sofa");
        go.transform.position = at;
        go.transform.rotation = Quaternion.Euler(0, yaw, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = wall ? new Vector3(2, 1, 0.5f) : Vector3.One;
        // Raising the box by half its height puts the object's origin at its bottom, so a piece
        // placed at y = 0.02 floats just above the floor.
        box.center = new Vector3(0, 0.5f, 0);
        var drag = go.AddComponent<MouseDrag2Furniture>();
        // The wall flag has to be set before the step, since the step already makes the piece
        // check its place and tell the result.
        if (wall) drag.SetIsWallObj();
        _kit.Engine.Step();
        return drag;
    }

    void PointAt(Vector3 world)
    {
        var p = _cam.WorldToScreenPoint(world);
        _mouse = new Vector2(p.X, p.Y);
        // The mouse moves in the engine's input only with a frame; a drag called without this step
        // would still see the old position.
        _kit.Engine.Step();
    }

    List<string> Told(string key) => _kit.Notices.Where(n => n.StartsWith(key, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Validity_is_told_on_change_only_and_a_drag_ending_out_of_range_returns_to_the_last_good_spot()
    {
        var drag = Piece(new Vector3(-2, 0.02f, 0));
        drag.m_Item_ID = 5;
        // The id in this first notice is 0 because Piece has stepped the engine before the test
        // assigns 5.
        Assert.Equal(new[] { "MSG_HOMELAND_IS_EDITABLE true 0" }, Told("MSG_HOMELAND_IS_EDITABLE"));
        _kit.ClearNotices();

        PointAt(new Vector3(-2, 0.02f, 0));
        drag.SetUIPosOffset();
        // The pointer lies on the piece's own origin, so the offset between the two on screen is
        // practically zero.
        Assert.True(drag.UIPosOffset.Length() < 1e-3f);
        PointAt(new Vector3(-2.5f, 0, 0));
        drag.OnDrag_Include_Y();
        PointAt(new Vector3(-3, 0, 0));
        drag.OnDrag_Include_Y();
        // At x = -3 the one-unit piece covers -3.5 to -2.5, well inside floorA (-5 to 0). Nothing
        // changed in validity or surface between the two drags, hence no validity notice and a
        // single floorA notice.
        Assert.Equal(-3f, drag.transform.position.X, 3);
        Assert.Equal(0.02f, drag.transform.position.Y, 3);
        Assert.Empty(Told("MSG_HOMELAND_IS_EDITABLE"));
        Assert.Equal(new[] { "MSG_HOMELAND_COLLISION_NAME floorA 5 room" }, Told("MSG_HOMELAND_COLLISION_NAME"));

        // over the seam the corners meet two tiles: out of range though all four hit
        PointAt(new Vector3(0.2f, 0, 0));
        // At x = 0.2 the piece covers -0.3 to 0.7 and straddles the seam at x = 0, while the
        // pointer itself is over floorB.
        drag.OnDrag_Include_Y();
        Assert.Equal(new[] { "MSG_HOMELAND_IS_EDITABLE false 5" }, Told("MSG_HOMELAND_IS_EDITABLE"));
        Assert.Contains("MSG_HOMELAND_COLLISION_NAME floorB 5 room", _kit.Notices);
        PointAt(new Vector3(0.1f, 0, 0));
        drag.OnDrag_Include_Y();
        // The piece is still across the seam, so the second bad position adds no notice.
        Assert.Single(Told("MSG_HOMELAND_IS_EDITABLE"));

        _kit.ClearNotices();
        drag.OnDragEnd();
        // The spot returned to is -2.5, where the first drag put the piece, although the second
        // drag had reached -3.
        Assert.Equal(-2.5f, drag.transform.position.X, 3);
        Assert.Equal(new[] { "MSG_HOMELAND_IS_EDITABLE true 5" }, Told("MSG_HOMELAND_IS_EDITABLE"));
    }

    [Fact]
    public void A_piece_that_never_stood_well_stays_where_the_drag_ends_and_a_floor_piece_does_not_climb_walls()
    {
        // Starting across the seam means the very first check fails, so there is no good spot to
        // fall back on when the drag ends.
        var drag = Piece(new Vector3(0.2f, 0.02f, 0));
        Assert.Equal(new[] { "MSG_HOMELAND_IS_EDITABLE false 0" }, Told("MSG_HOMELAND_IS_EDITABLE"));
        PointAt(new Vector3(0.2f, 0, 0));
        drag.SetUIPosOffset();
        PointAt(new Vector3(0.1f, 0, 0));
        drag.OnDrag_Include_Y();
        drag.OnDragEnd();
        Assert.Equal(0.1f, drag.transform.position.X, 3);

        // a wall surface under the finger: the floor piece stays put
        PointAt(new Vector3(0.1f, 0, 5.2f));
        drag.OnDrag_Include_Y();
        Assert.Equal(0f, drag.transform.position.Z, 3);
        Assert.False(drag.m_Editable_Result);
    }

    // the corners of the face a wall piece of size (2, 1, 0.5) at (1, 2, 3) backs onto, for its turn
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    [InlineData(45f)]
    [InlineData(30f)]
    public void A_wall_piece_checks_the_corners_of_its_back_face_at_any_turn(float yaw)
    {
        var drag = Piece(new Vector3(1, 2, 3), wall: true, yaw: yaw);
        drag.Update4PointPos();
        // Turns the local corners (±1, 0 or 1, -0.25) by yaw and adds the position. At 90 degrees
        // c = 0 and s = 1, so the corner (-1, 0, -0.25) lands at (0.75, 2, 4).
        float r = yaw * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        var expected = new[] { (-1f, 0f), (-1f, 1f), (1f, 0f), (1f, 1f) }
            .Select(p => new Vector3(1 + p.Item1 * c - 0.25f * s, 2 + p.Item2, 3 - p.Item1 * s - 0.25f * c)).ToList();
        // The count together with a match for each expected corner fixes the set of points while
        // leaving their order free.
        Assert.Equal(4, drag.m_Point_List.Count);
        foreach (var e in expected)
            Assert.Contains(drag.m_Point_List, p => Vector3.Distance(p, e) < 1e-3f);
        Assert.Equal(-drag.transform.forward, drag.m_CheckRangeDer);
    }

    [Fact]
    public void The_start_area_is_the_surface_below_the_piece_on_the_placement_layer()
    {
        var drag = Piece(new Vector3(-2, 0.02f, 0));
        _kit.ClearNotices();
        drag.InitTheAreaByRay(12);
        Assert.Equal(new[] { "MSG_HOMELAND_COLLISION_NAME floorA 12 room" }, Told("MSG_HOMELAND_COLLISION_NAME"));
        drag.transform.position = new Vector3(-2, 5, 0);
        drag.InitTheAreaByRay(12);
        // From 5 units up no surface is found, and the notice still comes, with the names left
        // blank around the id. Index 1 is the second notice, as the list was not cleared in
        // between.
        Assert.Equal("MSG_HOMELAND_COLLISION_NAME  12 ", Told("MSG_HOMELAND_COLLISION_NAME")[1]);
    }

    [Fact]
    public void A_dragged_object_turns_red_over_a_crafting_item_and_white_after_it_leaves_and_lands_on_the_navigation_mesh()
    {
        var go = new GameObject("pot");
        // Trigger events need a rigidbody on one side; a kinematic one takes part without falling
        // or being pushed.
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find("Standard"));
        var obj = go.AddComponent<MouseDragObject>();
        var item = new GameObject("item") { tag = MouseDragObject.CraftItemTag };
        item.transform.position = new Vector3(3, 0, 3);
        item.AddComponent<BoxCollider>().isTrigger = true;

        // One square polygon at y = 0 from -10 to 10 covers both drop points, so the object can
        // land exactly under the pointer.
        NavMesh.AddNavMeshData(new NavMeshData(new[] { new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10) }, new[] { new[] { 0, 1, 2, 3 } }));
        PointAt(new Vector3(3, 0, 3));
        obj.OnDragSmoothly();
        Assert.True(Vector3.Distance(new Vector3(3, 0, 3), go.transform.position) < 1e-2f);
        // The overlap is reported by the physics of the next frame, so the flag and colour are
        // read after a step.
        _kit.Engine.Step();
        Assert.True(obj.IsCollided);
        Assert.Equal(Color.red, renderer.material!.color);

        PointAt(new Vector3(-3, 0, -3));
        obj.OnDragSmoothly();
        _kit.Engine.Step();
        Assert.False(obj.IsCollided);
        Assert.Equal(Color.white, renderer.material!.color);
    }

    [Fact]
    public void A_dragged_object_follows_the_hall_camera_s_ray_and_a_piece_s_drag_offset_takes_the_render_ratio()
    {
        var go = new GameObject("pot");
        go.AddComponent<BoxCollider>();
        var obj = go.AddComponent<MouseDragObject>();
        NavMesh.AddNavMeshData(new NavMeshData(new[] { new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10) }, new[] { new[] { 0, 1, 2, 3 } }));
        // the hall camera sees the home from 4 units further along x than the engine's main camera
        var hall = new GameObject("hall").AddComponent<Camera>();
        hall.transform.position = _cam.transform.position + new Vector3(4, 0, 0);
        hall.transform.rotation = _cam.transform.rotation;
        ThirdPersonCameraHall.mainCamera = hall;
        try
        {
            PointAt(new Vector3(-3, 0, -3));
            obj.OnDragSmoothly();
            // The screen point is computed with the main camera, but the ray leaves the hall
            // camera 4 units further along x, so pointing at x = -3 lands at -3 + 4 = 1.
            Assert.True(Vector3.Distance(new Vector3(1, 0, -3), go.transform.position) < 1e-2f, $"landed at {go.transform.position}");
        }
        finally
        {
            ThirdPersonCameraHall.mainCamera = null;
        }

        // the scene drawn at half the screen's height: main-camera points scale up to the screen's
        var layer = _cam.gameObject.AddComponent<PostProcessLayer>();
        try
        {
            layer.SetMainCameraResolution(Screen.height / 2, false);
            float ratio = PostProcessLayer.GetRatio();
            Assert.NotEqual(1f, ratio, 3);
            var piece = Piece(new Vector3(2, 0.02f, 1));
            PointAt(new Vector3(1, 0, 0));
            piece.SetUIPosOffset();
            // The piece's screen point is scaled before the mouse is subtracted, since the mouse
            // is already in full-screen pixels. Depth does not enter the offset, whose z must be
            // 0.
            var want = _cam.WorldToScreenPoint(piece.transform.position) * ratio - Input.mousePosition;
            Assert.Equal((want.X, want.Y, 0f), (piece.UIPosOffset.X, piece.UIPosOffset.Y, piece.UIPosOffset.Z));
        }
        finally
        {
            Engine.Object.DestroyImmediate(layer);
            // The render scale is a global setting, so destroying the layer alone would not be
            // enough for later tests.
            GraphicsSettings.renderPipelineAsset.renderScale = 1f;
        }
    }

    [Fact]
    public void The_talk_zone_answers_the_hero_only()
    {
        var zone = new GameObject("talk");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.AddComponent<HomeLandTalkTrigger>();
        var other = Walker(hero: false);
        _kit.Engine.Step(2);
        // The other actor stands in the zone first and alone, so a notice here could come from
        // nobody else.
        Assert.Empty(Told("MSG_ON_TRIGGER_TALK_UI"));
        var hero = Walker(hero: true);
        _kit.Engine.Step(2);
        Assert.Equal(new[] { "MSG_ON_TRIGGER_TALK_UI true" }, Told("MSG_ON_TRIGGER_TALK_UI"));
        hero.transform.position = new Vector3(8, 0, 0);
        other.transform.position = new Vector3(8, 0, 0);
        _kit.Engine.Step(2);
        // Both actors left together, yet a single "false" was added, so leaving is silent for the
        // other one too.
        Assert.Equal(new[] { "MSG_ON_TRIGGER_TALK_UI true", "MSG_ON_TRIGGER_TALK_UI false" }, Told("MSG_ON_TRIGGER_TALK_UI"));
    }

    GameObject Walker(bool hero)
    {
        var actor = _kit.Actor(hero ? "Player" : "Untagged");
        // Tag and flag change together here, so these tests do not tell which of them the zone
        // goes by.
        actor.m_IsHero = hero;
        var go = actor.gameObject!;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>();
        go.AddComponent<ActorObjectData>().Init(actor);
        return go;
    }

    [Fact]
    public void Scripts_drive_the_drag_helpers()
    {
        var drag = Piece(new Vector3(-2, 0.02f, 0));
        var obj = new GameObject("pot").AddComponent<MouseDragObject>();
        var widget = new GameObject("widget").AddComponent<FurnitureOperateUI>();
        PointAt(new Vector3(-2, 0.02f, 0));
        _kit.ClearNotices();
        var l = _kit.Lua.State;
        (l["drag"], l["obj"], l["widget"], l["target"]) = (drag, obj, widget, drag.transform);
        // Runs the helpers through their Lua names; the SetTarget call has no assertion after it
        // and is covered just by the script running through.
        l.DoString("""
            drag:InitTheAreaByRay(4)
            drag:SetGoPosOffset_Y(0.05)
            drag:SetUIPosOffset()
            drag:OnDrag_Include_Y()
            drag:CheckRange()
            drag:OnDragEnd()
            drag:ClearAllDirtyData()
            obj.moveThreshold = 2
            obj:OnDragEnd()
            collided = obj.IsCollided
            dropped = obj.IsDroped
            widget:SetTarget(target)
            """);
        // The height comes from SetGoPosOffset_Y(0.05) in the script and survives both the drag
        // and its end.
        Assert.Equal(0.05f, drag.transform.position.Y, 3);
        Assert.Contains("MSG_HOMELAND_COLLISION_NAME floorA 4 room", _kit.Notices);
        Assert.Equal((false, true, 2f), ((bool)l["collided"], (bool)l["dropped"], obj.moveThreshold));
    }
}
