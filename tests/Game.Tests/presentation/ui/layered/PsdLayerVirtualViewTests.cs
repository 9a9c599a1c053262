/*
 * Tests the scrolling grid that shows a long item list through a small set of reused slots.
 * Build() assembles a view in code, and the view makes its slots during the first engine steps
 * after activation, so tests step before they read slots or drag. Drags then move scrolledPos,
 * whole rows scrolled past move itemStartIndex, and the slots are bound again from there.
 * Releasing a pull past the top starts a timed spring back to zero. The second class runs the same
 * drags on the sample window loaded by name.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Framework;
using Nedra;
using Xunit;

namespace Game.Tests.presentation.ui.layered;

public class PsdLayerVirtualViewTests
{
    const int ItemW = 50, ItemH = 60;

    /// <summary>A view area of the given size with a 50 × 60 template item and a label in it, under one panel.</summary>
    static PsdLayerVirtualView Build(int viewW, int viewH, int items, bool sample = false, bool panel = true, int itemW = ItemW)
    {
        var root = new GameObject("view");
        // The root is inactive while it is put together, so the view does not start before bg,
        // item and the list are set.
        root.SetActive(false);
        if (panel) root.AddComponent<UIPanel>();
        var bg = new GameObject("bg");
        bg.transform.SetParent(root.transform, false);
        bg.AddComponent<UISprite>().SetDimensions(viewW, viewH);
        var item = new GameObject("item");
        item.transform.SetParent(root.transform, false);
        // an item without widgets measures as no size
        if (itemW > 0)
        {
            item.AddComponent<UISprite>().SetDimensions(itemW, ItemH);
            var label = new GameObject("label");
            label.transform.SetParent(item.transform, false);
            label.AddComponent<UILabel>().SetDimensions(itemW - 10, 20);
        }
        var view = root.AddComponent<PsdLayerVirtualView>();
        view.bg = bg.transform;
        view.item = item.transform;
        // The sample component fills the list itself, so callers that ask for it pass no items.
        if (sample) root.AddComponent<PsdLayerSimpleVirtualView>();
        for (int i = 0; i < items; i++) view.items.Add(i);
        root.SetActive(true);
        return view;
    }

    /// <summary>
    /// Only whole cells count: 99 × 119 holds one 50 × 60 cell. A side with room for just one cell
    /// gets no spares, so 100 × 60 makes 2 + 2 = 4 columns but a single row.
    /// </summary>
    [Theory]
    [InlineData(50, 60, 1, 1, 1)]
    [InlineData(50, 180, 1, 1, 5)]
    [InlineData(100, 60, 2, 4, 1)]
    [InlineData(160, 180, 3, 5, 5)]
    [InlineData(99, 119, 1, 1, 1)]
    public void Slots_cover_the_visible_cells_and_two_spare_rows_and_columns(int w, int h, int cols, int slotCols, int slotRows)
    {
        using var e = new TestEngine(1f / 64f);
        var view = Build(w, h, 100);
        Assert.False(view.IsInited);
        e.Step(2);
        Assert.True(view.IsInited);
        Assert.Equal((cols, slotCols, slotRows), (view.colCount, view.actualColCount, view.actualRowCount));
        Assert.Equal(slotCols * slotRows, view.slots.Count);
        Assert.Equal(slotCols * slotRows, view.item!.parent!.childCount - 1);
    }

    [Fact]
    public void Surplus_slots_hide_and_circulation_repeats_the_items()
    {
        using var e = new TestEngine(1f / 64f);
        var plain = Build(50, 180, 3);
        var round = Build(50, 180, 3);
        round.circulation = true;
        e.Step(2);
        // Five slots share three items: the plain view hides the last two, while circulation wraps
        // indices 3 and 4 round to items 0 and 1.
        Assert.Equal([true, true, true, false, false], plain.slots.Select(s => s.Visibled));
        Assert.All(round.slots, s => Assert.True(s.Visibled));
        Assert.Equal([0, 1, 2, 0, 1], round.slots.Select(s => (int)s.Item!));

        // a count that fills whole rows leaves one empty row in the scrollable height
        var grid = Build(100, 180, 4);
        e.Step(2);
        // Two columns put the 4 items in 2 full rows, and the empty one makes 3 × 60 = 180.
        Assert.Equal(3 * ItemH, grid.ScrollArea.height);
    }

    [Fact]
    public void Dragging_rebinds_only_when_the_first_row_changes()
    {
        using var e = new TestEngine(1f / 64f);
        var view = Build(100, 180, 1000);
        var bound = new List<(int slot, int item)>();
        view.OnUpdateSlot = (_, _, k, i) => bound.Add((k, i));
        e.Step(2);
        Assert.Equal(Enumerable.Range(0, 20), bound.Select(b => b.item));
        var unscrolled = view.slots.Select(s => s.Pos).ToArray();

        // Clearing drops the bindings made at setup, so the list holds only what the drag causes.
        bound.Clear();
        view.OnMovingStart();
        view.OnMoving(new Vector2(0, 2.5f * ItemH));
        // 2.5 rows scrolled means 2 whole rows gone, so slot 0 now shows item 2 × 2 = 4 and all 20
        // slots are bound again.
        Assert.Equal(2 * view.colCount, view.itemStartIndex);
        Assert.Equal((0, 4), bound[0]);
        Assert.Equal(20, bound.Count);
        // each shown item sits 2.5 item heights above its unscrolled cell (item i's cell is slot i's at the start)
        for (int k = 0; k < 16; k++) Assert.Equal(unscrolled[k + 4].Y + 2.5f * ItemH, view.slots[k].Pos.Y, 3);

        bound.Clear();
        // 150 + 10 = 160 is still within the third row (120 to 180), so the slots move but keep
        // their items. Refresh binds them all regardless.
        view.OnMoving(new Vector2(0, 10));
        Assert.Empty(bound);
        view.Refresh();
        Assert.Equal(20, bound.Count);
    }

    [Theory]
    [InlineData(PsdLayerVirtualViewScrollEffect.MomentumAndSpring, 0f)]
    [InlineData(PsdLayerVirtualViewScrollEffect.Momentum, -27f)]
    public void A_pull_past_the_top_resists_and_springs_back(PsdLayerVirtualViewScrollEffect effect, float rest)
    {
        using var e = new TestEngine(1f / 64f);
        var view = Build(100, 180, 1000);
        view.scrollEffect = effect;
        int finished = 0;
        view.OnSpringAnimationFinished = () => finished++;
        e.Step(2);
        view.OnMovingStart();
        view.OnMoving(new Vector2(0, -20));
        view.OnMoving(new Vector2(0, -10));
        // The two drags add up to -30, but the resistance past the top lets only -27 through.
        Assert.Equal(-27f, view.scrolledPos.Y, 4);
        view.OnMovingEnd();

        var seen = new List<float>();
        for (int i = 0; i < 26; i++)
        {
            e.Step();
            seen.Add(view.scrolledPos.Y);
        }
        Assert.Equal(rest, view.scrolledPos.Y, 4);
        // Momentum alone has no spring: the view rests at -27, so the curve checks below do not
        // apply to it.
        if (effect != PsdLayerVirtualViewScrollEffect.MomentumAndSpring) return;
        Assert.Equal(1, finished);
        // on the cubic ease-out: the release frame starts the curve at 0, each later frame takes one more tick
        Assert.Equal(-27f, seen[0], 4);
        // One tick is 1/64 / 0.35 = 0.0446 of the curve, which the ease-out turns into 0.128 of
        // the way, so about -23.5 is left.
        Assert.Equal(-27f * (1f - iTweenSimple.easeOutCubic(0f, 1f, 1f / 64f / 0.35f)), seen[1], 2);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        // The spring's 0.35 s is 22.4 ticks, so zero is reached near index 23; the 26 steps above
        // leave room for that.
        Assert.InRange(seen.FindIndex(v => v == 0f), 22, 25);
    }

    [Fact]
    public void Removing_items_keeps_the_start_index_in_the_list()
    {
        using var e = new TestEngine(1f / 64f);
        var view = Build(100, 180, 3);
        e.Step(2);
        // The start index is put on the last item so that removing this item would leave it past
        // the end; it has to drop to 1.
        view.itemStartIndex = 2;
        view.RemoveItemAt(2);
        Assert.Equal(1, view.itemStartIndex);
        // RemoveItem goes by the item and not its index: once 0 is gone, item 1 stands at index 0.
        // An empty list puts the start index at 0.
        view.RemoveItem(0);
        view.RemoveItem(1, true);
        Assert.Equal(0, view.itemStartIndex);
        Assert.Equal(0, view.SlotCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => view.GetItem(0));
    }

    [Theory]
    [InlineData("bg", "You must set the background")]
    [InlineData("item", "You must set the standard item")]
    [InlineData("panel", "no clipping panel")]
    [InlineData("width", "has no size")]
    public void A_view_without_its_parts_logs_and_makes_no_slots(string missing, string error)
    {
        using var e = new TestEngine(1f / 64f);
        // Build always sets bg and item, so those two cases fall to null and are assembled by hand
        // below.
        var view = missing switch
        {
            "panel" => Build(100, 180, 10, panel: false),
            "width" => Build(100, 180, 10, itemW: 0),
            _ => null,
        };
        if (view == null)
        {
            var go = new GameObject("broken");
            go.SetActive(false);
            go.AddComponent<UIPanel>();
            var v = go.AddComponent<PsdLayerVirtualView>();
            // With bg set, start-up gets past the background check and reports the item instead.
            if (missing == "item") v.bg = go.transform;
            go.SetActive(true);
            view = v;
        }
        e.Step(3);
        Assert.Contains(e.Log.Errors, m => m.Contains(error, StringComparison.Ordinal));
        Assert.False(view.IsInited);
    }

    [Fact]
    public void The_numbered_sample_follows_a_scripted_drag_and_returns_after_a_pull()
    {
        using var e = new TestEngine(1f / 64f);
        // 14 padding on each side leaves a view of 3 columns and 3 rows
        var view = Build(3 * ItemW + 28, 3 * ItemH + 28, 0, sample: true);
        e.Step(2);
        Assert.Equal(1000, view.ItemCount);
        Assert.Equal(3, view.colCount);
        string TopLeft() => view.slots[0].gameObject.GetComponentInChildren<UILabel>(true)!.text;
        Assert.Equal("0", TopLeft());
        Assert.Equal(Color.black, view.slots[0].gameObject.GetComponentInChildren<UILabel>(true)!.color);

        var go = view.gameObject;
        // The drag goes in as OnPress and OnDrag messages, which covers the object's message
        // handlers as well as the scrolling behind them.
        go.SendMessage("OnPress", true);
        for (int i = 0; i < 5; i++) go.SendMessage("OnDrag", new Vector2(0, 0.5f * ItemH));
        // Five half rows make 2.5, so two whole rows of 3 are gone and the corner shows "6".
        Assert.Equal((2 * view.colCount).ToString(), TopLeft());

        // Five of these drags undo the scroll, and the sixth pulls past the top, which the release
        // then springs back.
        for (int i = 0; i < 6; i++) go.SendMessage("OnDrag", new Vector2(0, -0.5f * ItemH));
        Assert.True(view.scrolledPos.Y < 0f);
        go.SendMessage("OnPress", false);
        e.Step(26);
        Assert.Equal(0f, view.scrolledPos.Y);
        Assert.Equal("0", TopLeft());
    }
}

/// <summary>
/// Runs the sample window from its real content. The UI kit, the window's UIComponent and the
/// installer keep static state that outlives a test, so it is reset both before the set-up and
/// after each test.
/// </summary>
public sealed class PsdLayerSampleWindowTests : IDisposable
{
    readonly TestEngine _e = new(1f / 64f);

    public PsdLayerSampleWindowTests()
    {
        Game.Tests.presentation.ui.core.UIKit.Reset();
        UIComponent<PsdLayerSample>.ResetForTests();
        GameAppInstaller.ResetForTests();
        Game.Tests.presentation.ui.core.UIKit.InstallResources(_e);
        // the window names its atlas by package path, which the built-in resources serve under the same name
        var ui = Path.Combine(Game.Tests.presentation.ui.core.UIKit.ContentDir(), "prefabs", "ui");
        // The copies must be in the engine's data folder before the window is created, since its
        // atlas is looked up there.
        var dest = Path.Combine(_e.DataDir, "Resources", "prefabs", "ui");
        Directory.CreateDirectory(dest);
        foreach (var f in new[] { "digits.uiatlas", "digits.png" }) File.Copy(Path.Combine(ui, f), Path.Combine(dest, f), true);
        GameAppInstaller.CreateUIRoot();
    }

    public void Dispose()
    {
        UIComponent<PsdLayerSample>.ResetForTests();
        Game.Tests.presentation.ui.core.UIKit.Reset();
        GameAppInstaller.ResetForTests();
        // The engine goes last, after the static state has been reset.
        _e.Dispose();
    }

    [Fact]
    public void The_content_window_scrolls_by_drag_and_springs_back_from_a_pull()
    {
        var w = UISys.Instance!.CreateUIByName("PsdLayerSample");
        // A failed load returns null, so the engine's log is put into the failure message to show
        // why.
        Assert.True(w != null, string.Join("\n", _e.Log.Messages.Select(m => m.message)));
        _e.Step(3);
        var view = w!.GetComponentInChildren<PsdLayerVirtualView>()!;
        Assert.True(view.IsInited);
        Assert.Equal(1000, view.ItemCount);
        var font = w.GetComponentInChildren<PsdLayerSpriteFont>()!;
        Assert.Equal(["1", "0", "0", "0"], font.letters.Select(l => l.gameObject.name));

        string TopLeft() => view.slots[0].gameObject.GetComponentInChildren<UILabel>(true)!.text;
        // The row height is read from the view, so the drags stay right if the window's item size
        // changes.
        var row = view.ItemSize.Y;
        view.gameObject.SendMessage("OnPress", true);
        view.gameObject.SendMessage("OnDrag", new Vector2(0, 2.5f * row));
        Assert.Equal((2 * view.colCount).ToString(), TopLeft());
        // 2.5 rows down and 3 back end above the top, so the release has something to spring back
        // from.
        view.gameObject.SendMessage("OnDrag", new Vector2(0, -3f * row));
        view.gameObject.SendMessage("OnPress", false);
        Assert.True(view.scrolledPos.Y < 0f);
        // 26 ticks are about 0.41 s, longer than the spring's 0.35 s.
        _e.Step(26);
        Assert.Equal(Vector2.Zero, view.scrolledPos);
        Assert.Equal("0", TopLeft());
        Assert.Empty(_e.Log.Errors);
    }
}
