/*
 * Tests dragging items between two grid containers, covering drops, returns home, clones and the
 * restrictions on lifting. DropKit builds the scene, UIPointer performs the gestures in UI units,
 * and the assertions read an item's parent, the static draggedItems list and the order and spacing
 * of each grid. A step after building lets the grids place their items before the pointer aims at
 * them, and further steps after a release let them settle again.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UIDragDropTests
{
    sealed class DropKit
    {
        public readonly UIKit Kit = new(360);
        public readonly UIGrid Left, Right;
        public readonly UIDragDropItem A, B;
        public readonly Transform DragRoot;

        /// <summary>
        /// The containers come before the items because Item adds its widget under Left, which must
        /// already exist.
        /// </summary>
        public DropKit()
        {
            var dr = new GameObject("drag root") { layer = UIKit.UILayer };
            dr.transform.SetParent(Kit.Root.transform, false);
            dr.AddComponent<UIDragDropRoot>();
            DragRoot = dr.transform;
            Left = Container("left", -150);
            Right = Container("right", 150);
            A = Item("A");
            B = Item("B");
        }

        /// <summary>
        /// The container is a 200 by 200 widget that receives drops, while its child grid, set as
        /// reparentTarget, becomes the parent of dropped items. Left spans x -250 to -50 and right
        /// 50 to 250.
        /// </summary>
        UIGrid Container(string name, float x)
        {
            var w = UIKit.Add<QuadWidget>(Kit.Root, name, w: 200, h: 200, x: x);
            UIKit.Collide(w);
            var c = w.gameObject.AddComponent<UIDragDropContainer>();
            var gridGo = new GameObject(name + " grid") { layer = UIKit.UILayer };
            gridGo.transform.SetParent(w.transform, false);
            c.reparentTarget = gridGo.transform;
            var grid = gridGo.AddComponent<UIGrid>();
            // Cells 60 apart put A at 0 and B at 60 within the grid, which is -150 and -90 in kit
            // coordinates; the drags below start from those points.
            grid.cellWidth = 60;
            return grid;
        }

        UIDragDropItem Item(string name)
        {
            var w = UIKit.Add<QuadWidget>(Left.gameObject, name, depth: 5, w: 50, h: 50);
            UIKit.Collide(w);
            return w.gameObject.AddComponent<UIDragDropItem>();
        }
    }

    static string Layout(UIGrid g)
    {
        var parts = new List<string>();
        for (int i = 0; i < g.transform.childCount; i++)
        {
            var t = g.transform.GetChild(i);
            // Adding 0f turns a negative zero into a positive one, which keeps "-0" out of the
            // text. The format rounds to whole units.
            parts.Add($"{t.name}@{t.localPosition.X + 0f:0}");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void An_item_dragged_into_another_container_moves_there_and_both_grids_lay_out_again()
    {
        using var e = new TestEngine();
        var k = new DropKit();
        e.Step();
        Assert.Equal("A@0 B@60", Layout(k.Left));
        var p = new UIPointer(e);
        p.Drag(new Vector2(-150, 0), new Vector2(140, 10), steps: 8, release: false);
        // lifted to the drag root, following the finger
        Assert.Same(k.DragRoot, k.A.transform.parent);
        Assert.Equal(new[] { k.A }, UIDragDropItem.draggedItems);
        // The drag root sits at the kit's origin, so its local coordinates match the pointer's.
        Assert.Equal(140f, k.A.transform.localPosition.X, 1);
        Assert.Equal(10f, k.A.transform.localPosition.Y, 1);
        // The collider is off while the item is held and is switched on again after the drop.
        Assert.False(k.A.GetComponent<UIBoxCollider>()!.enabled);
        p.Release();
        e.Step(2);
        Assert.Same(k.Right.transform, k.A.transform.parent);
        Assert.Empty(UIDragDropItem.draggedItems);
        Assert.True(k.A.GetComponent<UIBoxCollider>()!.enabled);
        Assert.Equal("A@0", Layout(k.Right));
        Assert.Equal("B@0", Layout(k.Left)); // B closed the gap
    }

    [Fact]
    public void An_item_dropped_where_no_container_is_goes_home_and_a_copy_dragged_in_its_place_is_removed()
    {
        using var e = new TestEngine();
        var k = new DropKit();
        e.Step();
        var p = new UIPointer(e);
        // Starts on B and ends at y 150, above both containers, whose tops are at 100.
        p.Drag(new Vector2(-90, 0), new Vector2(0, 150), steps: 5);
        e.Step(2);
        Assert.Same(k.Left.transform, k.B.transform.parent);
        Assert.Equal("A@0 B@60", Layout(k.Left));

        k.A.cloneOnDrag = true;
        // The original A stays in its grid and a copy is dragged. Released over the right
        // container, which would take an ordinary item, the copy vanishes and neither grid
        // changes.
        p.Drag(new Vector2(-150, 0), new Vector2(150, 0), steps: 6, release: false);
        var copy = Assert.Single(UIDragDropItem.draggedItems);
        Assert.NotSame(k.A, copy);
        Assert.Same(k.Left.transform, k.A.transform.parent); // the original stays
        p.Release();
        e.Step(2);
        Assert.Empty(UIDragDropItem.draggedItems);
        Assert.Equal("A@0 B@60", Layout(k.Left));
        Assert.Equal("", Layout(k.Right));
    }

    [Fact]
    public void A_horizontal_item_does_not_lift_for_an_upward_drag()
    {
        using var e = new TestEngine();
        var k = new DropKit();
        k.A.restriction = UIDragDropItem.Restriction.Horizontal;
        e.Step();
        var p = new UIPointer(e);
        // Moves straight up by 80 units, a direction in which a horizontal item does not lift. The
        // sideways drag afterwards shows that the refused gesture leaves the item usable.
        p.Drag(new Vector2(-150, 0), new Vector2(-150, 80), steps: 4, release: false);
        Assert.Empty(UIDragDropItem.draggedItems);
        p.Release();
        p.Drag(new Vector2(-150, 0), new Vector2(150, 0), steps: 6);
        e.Step(2);
        Assert.Same(k.Right.transform, k.A.transform.parent);
    }

    [Fact]
    public void A_press_and_hold_item_lifts_only_after_its_delay()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var k = new DropKit();
        k.A.restriction = UIDragDropItem.Restriction.PressAndHold;
        k.A.pressAndHoldDelay = 0.5f;
        e.Step();
        var p = new UIPointer(e);
        p.Press(-150, 0);
        // Three frames add 0.3 seconds, short of the 0.5 delay; three more pass it, and the item
        // lifts without the pointer having moved.
        e.Step(3);
        Assert.Empty(UIDragDropItem.draggedItems);
        e.Step(3);
        Assert.Equal(new[] { k.A }, UIDragDropItem.draggedItems);
        p.MoveTo(150, 0, 3);
        p.Release();
        e.Step(2);
        Assert.Same(k.Right.transform, k.A.transform.parent);
    }
}
