/*
 * Feeds clicks, drags and pointer positions to InputDetermine and checks three outputs: the
 * ClickResult event, the notices sent to Lua, and the static CheckTarget. The constructor aims a
 * camera along +Z with the pointer at the centre, so boxes placed on the z axis are what a click
 * hits. Clicks mostly go straight to HandleClick, while one test goes through the UICamera event.
 * Much of the state is static, so it is reset both before and after each test. The last tests
 * cover the keyboard camera step and taps on the world map.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>Clicks on the world: what each hit set is classified as, what the scripts hear, and the drag rules.</summary>
public sealed class InputDetermineTests : IDisposable
{
    /// <summary>
    /// The script wraps the notifier: it stores the first argument of each command in the global
    /// args, where a repeated command overwrites the earlier value, and then calls the plain
    /// function so that the kit still records the notice.
    /// </summary>
    readonly ActorKit _kit = new("""

        args = {}
        local plain = Notifier.dispatchCmdForCSharp
        Notifier.dispatchCmdForCSharp = function(cmd, ...) args[cmd] = (...); plain(cmd, ...) end
        """);
    readonly InputDetermine _input = new();
    readonly List<ClickResult> _heard = new();
    readonly Camera _cam;

    public InputDetermineTests()
    {
        GameLayers.Apply();
        InputDetermine.ResetForTests();
        // Subscribed after the reset, and to a static event, so the reset in Dispose matters for
        // the next test.
        InputDetermine.On_ClickScreen += _heard.Add;
        // the camera at the origin looks along +Z; the pointer rests at the screen's centre
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        _cam = camGo.AddComponent<Camera>();
        _cam.nearClipPlane = 0.3f;
        _cam.farClipPlane = 100f;
        // The tests treat the screen as 640 by 360, so this is its centre. The step after it makes
        // the scripted position current before any click.
        _kit.Engine.Backend.InputScript = s => s.SetMousePosition(new Vector2(320, 180));
        _kit.Engine.Step();
        _input.Enabled(true);
        foreach (var l in new[] { "Default", "Npc", "FunctionObject", "Monster", "OtherPlayer", "Pet", "WalkMesh_land" }) _input.AddMaskLayer(l);
        // Drops notices raised by the setup, because tests compare the whole list.
        _kit.ClearNotices();
    }

    /// <summary>
    /// The hovered object, the last UI hit, the click service and the navigation mesh are shared by
    /// the process; a leftover would change what the next test's click hits.
    /// </summary>
    public void Dispose()
    {
        UICamera.hoveredObject = null;
        UICamera.lastHit = default;
        InputDetermine.ResetForTests();
        NavMesh.RemoveAllNavMeshData();
        _kit.Dispose();
    }

    /// <summary>
    /// Hostile to Enemy actors alone, so the "enemy" and "monster" cases differ only in the class
    /// of the linked actor.
    /// </summary>
    sealed class Foe : TestActor
    {
        public override bool IsEnemy(IActor target) => target is Enemy;
    }

    sealed class Enemy : TestActor { }

    sealed class PetBeast : TestActor
    {
        public override bool IsPet => true;
    }

    /// <summary>A box across the ray at distance <paramref name="z"/> on a layer, linked to an actor when given.</summary>
    static GameObject Box(float z, string layer, IActor? actor = null)
    {
        // The box sits on the camera's axis, so its z is also its distance along the central ray.
        // Without an actor it gets no ActorObjectData, and a hit on it leads to no actor.
        var go = new GameObject(layer + z);
        go.transform.position = new Vector3(0, 0, z);
        go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.5f);
        go.layer = LayerMask.NameToLayer(layer);
        if (actor != null) go.AddComponent<ActorObjectData>().Init(actor);
        return go;
    }

    /// <summary>
    /// Each actor gets the same values here, so tests tell actors apart by reference.
    /// </summary>
    static TestActor Bound(TestActor a)
    {
        a.Data.Initialize(1, 100000, false);
        return a;
    }

    /// <summary>
    /// Each row holds the parts on the ray from nearest to farthest, the expected results, the
    /// expected notices, and whether the click changes the target. In "wall,npc" the wall is
    /// nearer, at 5 against 10, yet the NPC wins: the class doesn't simply follow the first hit.
    /// </summary>
    public static TheoryData<string, ClickResult[], string[], bool> HitSets => new()
    {
        { "nothing", new[] { ClickResult.NOTHING }, new[] { "MSG_CLICK_NOTHING" }, false },
        { "wall,npc", new[] { ClickResult.NPC }, new[] { "MSG_CLICK_NPC obj" }, false },
        { "func", new[] { ClickResult.FUNC_OBJ }, new[] { "MSG_CLICK_FUNCTION_OBJECT obj" }, false },
        { "enemy", new[] { ClickResult.MONSTER }, new[] { "MSG_CLICK_MONSTER obj" }, true },
        { "monster", new[] { ClickResult.MONSTER }, new[] { "MSG_CLICK_MONSTER_OBJECT obj" }, false },
        { "pick", new[] { ClickResult.PICK_OBJ }, new[] { "MSG_CLICK_PICK_OBJ obj" }, false },
        { "player,player", new[] { ClickResult.PLAYER }, new[] { "MSG_CLICK_PLAYER obj" }, true },
        { "petbeast", new[] { ClickResult.PET, ClickResult.PET }, new[] { "MSG_CLICK_PET obj", "MSG_CLICK_BEAST obj" }, true },
        { "ground", new[] { ClickResult.WALK_LAND }, new[] { "MSG_CLICK_WALK_LAND obj" }, false },
        { "wall", new[] { ClickResult.OTHER }, new[] { "MSG_CLICK_OBJECT obj" }, false },
    };

    [Theory]
    [MemberData(nameof(HitSets))]
    public void Each_hit_set_gives_its_class_its_script_event_and_its_target(string set, ClickResult[] results, string[] events, bool targets)
    {
        // The hero is a Foe registered with the actor manager and named by HeroId, so that the
        // enemy check has a hero to ask.
        var hero = Bound(new Foe { m_IsHero = true });
        LevelActorMgr.Instance.AddActor(hero, hero.GetID());
        LevelActorMgr.HeroId = () => hero.GetID();
        var before = Bound(new TestActor());
        // A known target is set first, so "left unchanged" can be told from "cleared" in the last
        // assertion.
        InputDetermine.CheckTarget = before;
        IActor? picked = null;
        float z = 5;
        foreach (var part in set.Split(','))
        {
            switch (part)
            {
                case "wall": Box(z, "Default"); break;
                case "npc": Box(z, "Npc"); break;
                case "func": Box(z, "FunctionObject"); break;
                case "enemy": Box(z, "Monster", picked = Bound(new Enemy())); break;
                // This actor is not stored in picked, because a monster that isn't an enemy must
                // leave the target alone.
                case "monster": Box(z, "Monster", Bound(new TestActor())); break;
                case "pick": Box(z, "Monster").AddComponent<CollectionTrigger>().MonsterType = InputDetermine.PickMonsterType; break;
                // With ??= the second box reuses the first one's actor, so "player,player" is one
                // actor hit twice and the expected target is clear.
                case "player": Box(z, "OtherPlayer", picked ??= Bound(new TestActor())); break;
                // Being both pet and beast, this actor yields two results and two notices from a
                // single click.
                case "petbeast": Box(z, "Pet", picked = Bound(new PetBeast { m_IsBeast = true })); break;
                case "ground": Box(z, "WalkMesh_land"); break;
            }
            z += 5;
        }
        _input.HandleClick(null);
        Assert.Equal(results, _heard);
        // The two general notices come before the specific ones; nil is the clicked UI object,
        // null here.
        Assert.Equal(new[] { "MSG_CLICK_HAPPEN nil", "MSG_PLAYER_OPERATE" }.Concat(events), _kit.Notices);
        Assert.Same(targets ? picked : before, InputDetermine.CheckTarget);
    }

    [Fact]
    public void A_player_click_lists_every_player_on_the_ray_with_riders_replaced_by_their_riders()
    {
        var first = Bound(new TestActor());
        // The rider's box must be listed as its m_riderRoot, not as the rider itself.
        var rider = new TestActor { m_IsRider = true, m_riderRoot = Bound(new TestActor()) };
        Box(5, "OtherPlayer", first);
        Box(10, "OtherPlayer", rider);
        // A box on the player layer without an actor still takes a place in the list, as null. The
        // order of the list isn't checked.
        Box(15, "OtherPlayer");
        _input.HandleClick(null);
        var list = (IActor?[])_kit.Lua.State["args.MSG_CLICK_PLAYER"];
        Assert.Equal(3, list.Length);
        Assert.Contains(first, list);
        Assert.Contains(rider.m_riderRoot, list);
        Assert.Contains(null, list);
    }

    [Fact]
    public void The_ground_reports_the_navigation_mesh_sampled_along_the_ray_before_the_hit_point()
    {
        // looking straight down from 10.5: the samples at 1, 3, 5, ... reach y 0.5 within a unit of the mesh at 0
        _cam.transform.position = new Vector3(0, 10.5f, 0);
        _cam.transform.rotation = Quat.Euler(90, 0, 0);
        var ground = Box(0, "WalkMesh_land");
        ground.transform.position = new Vector3(0, -3, 0);
        ground.GetComponent<BoxCollider>()!.size = new Vector3(20, 0.5f, 20);
        _input.HandleClick(null);
        // With no mesh the ray's hit is reported: the box is centred at -3 and 0.5 high, so its
        // top is at -3 + 0.25 = -2.75.
        Assert.True(Vector3.Distance(new Vector3(0, -2.75f, 0), (Vector3)_kit.Lua.State["args.MSG_CLICK_WALK_LAND"]) < 1e-3f);
        NavMesh.AddNavMeshData(MOCTriggerTests.Floor());
        _input.HandleClick(null);
        // The mesh lies at y 0, above the box, so the same click now reports the origin instead of
        // the hit point.
        Assert.True(Vector3.Distance(Vector3.Zero, (Vector3)_kit.Lua.State["args.MSG_CLICK_WALK_LAND"]) < 1e-3f);
        Assert.True(InputDetermine.SampleAlongRay(_cam, new Vector3(320, 180, 0), out _));
        Assert.Equal(new[] { ClickResult.WALK_LAND, ClickResult.WALK_LAND }, _heard);
    }

    [Fact]
    public void UI_blocks_the_world_unless_its_element_lets_clicks_through_and_a_disabled_service_only_says_a_click_happened()
    {
        Box(5, "Npc");
        var button = new GameObject("button") { layer = LayerMask.NameToLayer("UI") };
        // Both the hovered object and the last hit are set, to match what the toolkit would hold
        // with the pointer over a button.
        UICamera.hoveredObject = button;
        UICamera.lastHit = new UICamera.UIRaycastHit { collider = button.AddComponent<BoxCollider>() };
        _input.HandleClick(button);
        Assert.Equal(new[] { ClickResult.UI }, _heard);
        Assert.True(_input.IsPickOnUI());
        // With this component on the button the same click reaches the NPC box behind it, and
        // IsPickOnUI turns false.
        button.AddComponent<NoIntercept3D>();
        _input.HandleClick(button);
        Assert.Equal(new[] { ClickResult.UI, ClickResult.NPC }, _heard);
        Assert.False(_input.IsPickOnUI());

        _kit.ClearNotices();
        // Disabling stops the click before it is classified: neither the operate notice nor a
        // class follows.
        _input.Enabled(false);
        _input.HandleClick(button);
        Assert.Equal(new[] { "MSG_CLICK_HAPPEN obj" }, _kit.Notices);
    }

    [Fact]
    public void A_drag_counts_as_a_click_only_when_its_last_step_did_not_move()
    {
        var dragged = new GameObject("dragged");
        _input.HandleDragStart(dragged);
        _input.HandleDrag(dragged, new Vector2(3, 0));
        // The last drag moved by 3, so ending it adds no notice.
        _input.HandleDragEnd(dragged);
        Assert.Equal(new[] { "MSG_DRAG_START obj", "MSG_DRAG obj" }, _kit.Notices);
        _input.HandleDrag(dragged, new Vector2(3, 0));
        // A last step of zero makes the end count as a click. The two drags here add just one
        // MSG_DRAG between them, and nothing lies on the ray, hence MSG_CLICK_NOTHING.
        _input.HandleDrag(dragged, Vector2.Zero);
        _input.HandleDragEnd(dragged);
        Assert.Equal(new[] { "MSG_DRAG_START obj", "MSG_DRAG obj", "MSG_DRAG obj", "MSG_CLICK_HAPPEN obj", "MSG_PLAYER_OPERATE", "MSG_CLICK_NOTHING" }, _kit.Notices);
        // the click cleared the drag: a second end does nothing
        _input.HandleDragEnd(dragged);
        Assert.Equal(6, _kit.Notices.Count);
    }

    /// <summary>
    /// The points lie one unit beyond the left, right and top limits of a 640 by 360 screen.
    /// </summary>
    [Theory]
    [InlineData(-1f, 180f)]
    [InlineData(641f, 180f)]
    [InlineData(320f, 361f)]
    public void A_pointer_off_the_screen_reports_nothing(float x, float y)
    {
        _kit.Engine.Backend.InputScript = s => s.SetMousePosition(new Vector2(x, y));
        _kit.Engine.Step();
        _input.HandleClick(null);
        Assert.Empty(_heard);
    }

    [Fact]
    public void Layers_by_name_build_the_mask_and_unknown_names_are_refused_with_a_log_line()
    {
        // the refusal is logged outside release builds
        _kit.Engine.Manifest("{\"IsReleaseVer\":false}");
        int before = InputDetermine.LayerMaskValue;
        _input.RemoveMaskLayer("Npc");
        // Clearing the one bit of the Npc layer must leave the other layers in the mask as they
        // were.
        Assert.Equal(before & ~(1 << LayerMask.NameToLayer("Npc")), InputDetermine.LayerMaskValue);
        _input.AddMaskLayer("NoSuchLayer");
        Assert.Equal(before & ~(1 << LayerMask.NameToLayer("Npc")), InputDetermine.LayerMaskValue);
        // The text must match the logged line letter for letter, spelling included.
        Assert.True(_kit.Engine.Log.Contains("invalide layerName:NoSuchLayer"));
        // the world point of the NPC box finds it again through its screen point
        _input.AddMaskLayer("Npc");
        var npc = Box(5, "Npc");
        Assert.Same(npc.transform, _input.GetSceneObjectByPos(new Vector3(0, 0, 5)));
    }

    [Fact]
    public void The_service_hears_the_toolkits_pointer_notifications_once_initialised()
    {
        _input.Initialize();
        try
        {
            UICamera.onClick?.Invoke(null);
            Assert.Equal(new[] { ClickResult.NOTHING }, _heard);
        }
        finally
        {
            // Runs even if the assertion fails, as the static click event would otherwise keep
            // calling this instance.
            _input.UnInitialize();
        }
        // After UnInitialize the click must not be heard, so the count stays at one.
        UICamera.onClick?.Invoke(null);
        Assert.Single(_heard);
    }

    /// <summary>
    /// Called with 2 and 5: the inactive mode hands back the 5, and the active mode gives 24,
    /// twelve times the first argument.
    /// </summary>
    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 24f)]
    public void The_keyboard_camera_step_scales_the_axis_in_active_mode(bool active, float delta)
    {
        PcKeyboardMgr.ResetForTests();
        PcKeyboardMgr.Instance.CameraActiveMode = active;
        Assert.Equal(delta, PcKeyboardMgr.Instance.GetCameraMoveDelta(2, 5));
        PcKeyboardMgr.ResetForTests();
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(5, false)]
    public void A_short_tap_on_the_world_map_calls_its_script_function_and_a_long_press_does_not(int heldFrames, bool called)
    {
        // Set to nil first, so a function that was never called reads back as null.
        _kit.Lua.State.DoString("tapped = nil; function OnMapTap(go) tapped = go.name end");
        Box(5, "Default").name = "region";
        var map = new GameObject("map").AddComponent<WorldMapRay>();
        map.targetCam = _cam;
        map.LuaFunc = "OnMapTap";
        _kit.Engine.Backend.InputScript = s => s.SetKey(KeyCode.Mouse0, true);
        // The button stays down for one step more than heldFrames: 4 steps still count as a tap, 6
        // do not. The tap is judged after the release step that follows.
        _kit.Engine.Step(heldFrames + 1);
        _kit.Engine.Backend.InputScript = s => s.SetKey(KeyCode.Mouse0, false);
        _kit.Engine.Step();
        Assert.Equal(called ? "region" : null, _kit.Lua.State["tapped"]);
    }
}
