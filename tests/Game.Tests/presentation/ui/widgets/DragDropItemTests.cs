/*
 * Drags items with a scripted mouse over a small UI tree and checks the parents they end under and
 * the commands the Lua client received. Box makes a widget with a collider, and Drag presses,
 * moves in steps, releases and waits two frames. The tests then compare child names and
 * _lua.Commands(), clearing the commands between drags where one test makes several. draggedItems
 * is static and so is emptied before and after each test.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.lists;
using Xunit;

namespace Game.Tests.presentation.ui.widgets;

/// <summary>Each drag-and-drop item dragged by a scripted mouse on a small UI tree: where things end and what the scripts are told.</summary>
public sealed class DragDropItemTests : IDisposable
{
    readonly TestEngine _e = new(1f / 60f);
    readonly MemoryLuaClient _lua;
    readonly GameObject _root;

    /// <summary>
    /// The engine exists by now through its field initialiser; the Lua client and the UI root are
    /// built on it.
    /// </summary>
    public DragDropItemTests()
    {
        _lua = WidgetKit.Start();
        _root = ListKit.Root();
        UIDragDropItem.draggedItems.Clear();
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        UIDragDropItem.draggedItems.Clear();
        _e.Dispose();
    }

    /// <summary>
    /// Depth decides which of two overlapping boxes the pointer hits: items at 2 lie over slots at
    /// 1, and the backdrop at 0 lies under both.
    /// </summary>
    GameObject Box(GameObject parent, string name, float x, float y, int depth = 2)
    {
        var go = WidgetKit.Collided(parent, name, 80, 40, x, y);
        go.GetComponent<UIWidget>()!.depth = depth;
        return go;
    }

    /// <summary>
    /// Five moves let the drag pass its threshold and begin before the release. From -100 to 100
    /// the pointer stops at -60, -20, 20, 60 and 100. The two frames at the end let the drop finish
    /// before anything is checked.
    /// </summary>
    void Drag(float x0, float y0, float x1, float y1)
    {
        var p = new ListKit.Pointer(_e);
        p.Press(x0, y0);
        for (int i = 1; i <= 5; i++) p.MoveTo(x0 + (x1 - x0) * i / 5, y0 + (y1 - y0) * i / 5);
        p.Release();
        _e.Step(2);
    }

    /// <summary>
    /// Lists the children in sibling order, so a changed order fails a test as well as a changed
    /// set.
    /// </summary>
    static string Names(Transform t) => string.Join(",", Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).name));

    /// <summary>
    /// Dropped on b, item a gives way to a copy of the template and the command carries the copy's
    /// name. Elsewhere the grid keeps a and b, and the command is sent without a name.
    /// </summary>
    [Theory]
    [InlineData(200f, "placed,b", "MSG_DROG_CHANGE_ORVER placed")]
    [InlineData(-200f, "a,b", "MSG_DROG_CHANGE_ORVER")] // onto the backdrop
    [InlineData(0f, "a,b", "MSG_DROG_CHANGE_ORVER")]    // over no object at all
    public void A_drag_item_dropped_on_another_is_replaced_there_by_a_template_copy(float dropX, string children, string? command)
    {
        Box(_root, "backdrop", -200, -150, 0);
        var gridGo = ListKit.Child(_root, "grid");
        var grid = gridGo.AddComponent<UIGrid>();
        grid.cellWidth = 200;
        var template = Box(_root, "placed", 0, 200);
        template.SetActive(false);
        foreach (var n in new[] { "a", "b" })
        {
            var item = Box(gridGo, n, 0, 0).AddComponent<UIDragItem>();
            (item.template, item.grid) = (template, grid);
        }
        grid.Reposition(); // a at (0, 0), b at (200, 0)
        _e.Step();
        // Only the drop on b stays at y 0. The others go down to -150, where the backdrop covers x
        // from -240 to -160, so x 0 meets nothing.
        Drag(0, 0, dropX, dropX == 200f ? 0 : -150);
        Assert.Equal(children, Names(gridGo.transform));
        Assert.Equal(command == null ? Array.Empty<string>() : new[] { command }, _lua.Commands());
        Assert.Empty(UIDragDropItem.draggedItems);
    }

    [Fact]
    public void Exchange_items_swap_containers_report_a_drop_from_outside_and_clones_do_nothing()
    {
        var slot1 = Box(_root, "slot1", -100, 0, 1);
        var slot2 = Box(_root, "slot2", 100, 0, 1);
        slot1.AddComponent<UIDragDropContainer>();
        slot2.AddComponent<UIDragDropContainer>();
        Box(slot1, "a", 0, 0).AddComponent<UIDragDropExchangeItem>();
        Box(slot2, "b", 0, 0).AddComponent<UIDragDropExchangeItem>();
        _e.Step();
        // Item a is dropped on b, not on bare slot: both change parents, and the command has kind
        // 2 and names the dragged item first.
        Drag(-100, 0, 100, 0);
        Assert.Equal(("b", "a"), (Names(slot1.transform), Names(slot2.transform)));
        Assert.Equal(Vector3.Zero, slot2.transform.Find("a")!.localPosition);
        Assert.Equal(new[] { "MSG_DRAG_CHANGE_RANK 2 a b" }, _lua.Commands());

        // from outside any container into one (here onto the empty space of a slot): back home, kind 1
        _lua.ClearCommands();
        var loose = Box(_root, "loose", 0, -100);
        loose.AddComponent<UIDragDropExchangeItem>();
        var slot3 = Box(_root, "slot3", 0, 100, 1);
        slot3.AddComponent<UIDragDropContainer>();
        _e.Step();
        Drag(0, -100, 0, 100);
        Assert.Same(_root.transform, loose.transform.parent);
        // Going home means the zero position of the old parent, not the (0, -100) where the drag
        // began.
        Assert.Equal(Vector3.Zero, loose.transform.localPosition);
        Assert.Equal(new[] { "MSG_DRAG_CHANGE_RANK 1 loose slot3" }, _lua.Commands());

        // dropped on nothing: home, no command
        _lua.ClearCommands();
        // After the first swap slot1 holds b, so b is the item dragged here, to a point clear of
        // every box.
        Drag(-100, 0, -250, -150);
        Assert.Equal("b", Names(slot1.transform));
        Assert.Empty(_lua.Commands());

        // a clone-on-drag item's release does nothing: no command and the original stays
        slot2.transform.Find("a")!.GetComponent<UIDragDropExchangeItem>()!.cloneOnDrag = true;
        // Item a now sits in slot2, and this drag would end on b in slot1 and swap them if
        // cloneOnDrag were off.
        Drag(100, 0, -100, 0);
        Assert.Empty(_lua.Commands());
        Assert.Equal("b", Names(slot1.transform));
    }

    /// <summary>
    /// With DragBottom the item becomes a child of the target, which stays where it is. With
    /// DragTop the item and the target exchange parents. Any other tag is tried by Untagged: the
    /// item returns home and no command is sent.
    /// </summary>
    [Theory]
    [InlineData("DragBottom", "target", "slotT", "MSG_DRAG_CHANGE_RANK 1 home target")]
    [InlineData("DragTop", "slotT", "home", "MSG_DRAG_CHANGE_RANK 2 home slotT")]
    [InlineData("Untagged", "home", "slotT", null)]
    public void A_change_place_item_moves_by_the_target_tag_and_its_sprite_depth_comes_back(string tag, string itemParent, string targetParent, string? command)
    {
        var home = ListKit.Child(_root, "home", -100, 0);
        var slotT = ListKit.Child(_root, "slotT", 100, 0);
        var target = Box(slotT, "target", 0, 0, 1);
        target.tag = tag;
        var item = ListKit.Child(home, "item");
        var sprite = item.AddComponent<UISprite>();
        sprite.SetDimensions(80, 40);
        // A value of its own, so that the check after the drop can tell the restored depth from
        // one the drag set.
        sprite.depth = 5;
        item.AddComponent<UIBoxCollider>().ResizeToWidget();
        item.AddComponent<UIDragChangePlaceItem>();
        _e.Step();
        Drag(-100, 0, 100, 0);
        Assert.Equal(itemParent, item.transform.parent!.name);
        Assert.Equal(targetParent, target.transform.parent!.name);
        Assert.Equal(Vector3.Zero, item.transform.localPosition);
        Assert.Equal(5, sprite.depth);
        Assert.Equal(command == null ? Array.Empty<string>() : new[] { command }, _lua.Commands());
    }

    [Fact]
    public void A_press_and_hold_item_drags_only_when_held_still_and_tells_its_callbacks()
    {
        var go = Box(_root, "held", 0, 0);
        var item = go.AddComponent<UIDragDropPressItem>();
        item.restriction = UIDragDropItem.Restriction.PressAndHold;
        // 0.2 s is 12 frames at 1/60 s, so the holds of 20 frames below last long enough.
        item.pressAndHoldDelay = 0.2f;
        var told = new List<string>();
        item.onPressDragStart = g => told.Add("start " + g.name);
        item.onPressDragEnd = g => told.Add("end " + g.name);
        _e.Step();

        var p = new ListKit.Pointer(_e);
        p.Press(0, 0);
        p.MoveTo(3, 0); // moves before the hold ends
        // The pointer now rests for longer than the delay, but the early move of 3 units has
        // already cancelled the hold.
        p.MoveTo(3, 0, 20);
        Assert.Empty(UIDragDropItem.draggedItems);
        p.Release();
        Assert.Empty(told);

        p.Press(0, 0);
        p.MoveTo(0, 0, 20); // held still
        // The item counts as dragged from the end of the delay, before the pointer has moved at
        // all.
        Assert.Contains(item, UIDragDropItem.draggedItems);
        p.MoveTo(10, 0);
        p.MoveTo(20, 0);
        p.Release();
        _e.Step();
        Assert.Equal(new[] { "start held", "end held" }, told);
    }

    /// <summary>
    /// The last step alone decides, not the whole way: with -3 the swipe ends at 17, right of its
    /// start, and is still told as false, -3. A last step of 0.5 is too small to be told.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "")]
    [InlineData(3f, "true 3.0")]
    [InlineData(-3f, "false -3.0")]
    public void A_swipe_is_told_by_its_last_step_at_release(float lastStep, string expected)
    {
        // Stores each call as text, the direction and then the distance, so that an empty string
        // below means no call.
        _lua.State.DoString("swipes = {} ui = { swipe = function(right, d) swipes[#swipes + 1] = tostring(right) .. ' ' .. d end }");
        var go = Box(_root, "area", 0, 0);
        var swipe = go.AddComponent<UIDragEndTouchLuaFun>();
        swipe.luaFucName = "ui.swipe";
        _e.Step();
        var p = new ListKit.Pointer(_e);
        p.Press(0, 0);
        p.MoveTo(20, 0);
        p.MoveTo(20 + lastStep, 0);
        p.Release();
        Assert.Equal(expected, (string)_lua.State.DoString("return table.concat(swipes, '|')")[0]);
    }
    [Fact]
    public void A_script_drop_item_stays_inside_its_markers_and_tells_each_move()
    {
        _lua.State.DoString("moves = 0 ui = { moved = function() moves = moves + 1 end }");
        var go = Box(_root, "knob", 0, 0);
        var item = go.AddComponent<UILuaDropItem>();
        var bg = ListKit.Child(_root, "bg");
        (item.isCross, item.scope, item.bg, item.luaAndFucName) = (true, go.AddComponent<UISprite>(), bg.transform, "ui.moved");
        // The four markers bound the knob at ±50 across and ±100 up and down. The drag below runs
        // level, so the right one is what stops it.
        item.up = ListKit.Child(_root, "up", 0, 100).transform;
        item.button = ListKit.Child(_root, "bottom", 0, -100).transform;
        item.left = ListKit.Child(_root, "left", -50, 0).transform;
        item.right = ListKit.Child(_root, "right", 50, 0).transform;
        _e.Step();
        Assert.False(bg.activeSelf);
        var p = new ListKit.Pointer(_e);
        p.Press(0, 0);
        // The pointer goes on to 180, well past the marker at 50, where the knob has to stay
        // behind.
        for (int i = 1; i <= 6; i++) p.MoveTo(i * 30, 0);
        Assert.True(bg.activeSelf);
        Assert.Equal(50f, go.transform.localPosition.X, 1); // on the right marker's screen x
        p.Release();
        _e.Step();
        Assert.False(item.isDrag);
        Assert.False(bg.activeSelf);
        // Lua numbers arrive as double. The test asks for at least one call, as the exact number
        // per drag is left open.
        Assert.True((double)_lua.State["moves"] >= 1);
    }
}
