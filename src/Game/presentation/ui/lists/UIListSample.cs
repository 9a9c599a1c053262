/*
 * Assembles a demonstration page of scrolling and arranging components in code and returns it with
 * its component references filled in. Show destroys the page remembered in the static field, makes
 * sure a UI root exists, then runs one builder for each section. The builders share View for a
 * clipped scroll area, Row for a labelled background and Quad for a coloured rectangle; SetRow
 * finds the label by the name that Row gave it. The loop list stays empty and the circle
 * unarranged until later calls on the returned components.
 */
using Engine;
using Framework;

/// <summary>
/// The sample list page, built in code as a window template would be: a loop list, a wrap list of 30 rows, a culled
/// grid of 1,000 icons and a circle of buttons, with a header bar sized by the width adjustment. The scripts bind
/// the rows and drive the components (content/lua/sample/lists.lua).
/// </summary>
public class UIListSample : MonoBehaviour
{
    public const string PageName = "sample_lists_ui";
    public const string LabelName = "lb";
    /// <summary>
    /// WrapItems × WrapPitch is 10 × 50 = 500 units, more than the 400-unit wrap view, so ten
    /// objects cover it while standing in for WrapRows rows.
    /// </summary>
    public const int WrapRows = 30, WrapPitch = 50, WrapItems = 10, GridIcons = 1000, StripIcons = 40, CircleButtons = 8;

    public UILoopScrollView? loop;
    public UIWrapContent? wrap;
    public UIBetterGrid? grid;
    public UIWrapGrid? strip;
    public UICircleTable? circle;
    public ScrollViewAutoAdjust? adjust;

    static GameObject? s_page;

    public static GameObject? Current => s_page;

    /// <summary>Builds the page under the UI root (replacing an earlier one) and returns it for the scripts to drive.</summary>
    public static UIListSample Show()
    {
        if (s_page != null && s_page) Engine.Object.Destroy(s_page);
        // The parent is taken as non-null on the next line, so the root has to be created first
        // when it is null or tests false.
        if (GameAppInstaller.GetUIRoot() is not { } r || !r) GameAppInstaller.CreateUIRoot();
        var page = UIScreenKit.AddPanel(GameAppInstaller.GetUIParent()!, PageName, 20);
        s_page = page;
        var sample = page.AddComponent<UIListSample>();
        UIScreenKit.AddLabel(page, "title", "Lists: loop list, wrap list at row 28, culled grid, circle", 30, new Vector2(0, 315), Color.white);
        var bar = Quad(page, "bar", 10, 6, 0, 285, new Color(0.55f, 0.95f, 0.6f, 1f), 1);
        sample.adjust = bar.gameObject.AddComponent<ScrollViewAutoAdjust>();
        // Adjust does nothing without forge, so the bar is made its own target and its 10-unit
        // width is only a start. On a 1280 × 720 screen, 1280 − 720 × 480 / 640 = 740 pixels,
        // times 640 / 720, gives 658 units.
        sample.adjust.forge = bar;
        sample.loop = BuildLoop(page);
        sample.wrap = BuildWrap(page);
        sample.grid = BuildGrid(page);
        sample.strip = BuildStrip(page);
        sample.circle = BuildCircle(page);
        return sample;
    }

    /// <summary>Shows a row: the text of its label and, when given, its height.</summary>
    public static void SetRow(GameObject? item, string text, int height)
    {
        if (item == null || !item) return;
        var label = item.transform.Find(LabelName)?.GetComponent<UILabel>();
        if (label != null) label.text = text ?? "";
        // A height of zero or less keeps the present one. UILoopScrollView measures an item after
        // binding it, so a bind callback can size each row through here.
        if (height > 0 && item.GetComponent<UIWidget>() is { } w) w.height = height;
    }

    internal static UITexture Quad(GameObject parent, string name, int w, int h, float x, float y, Color color, int depth)
    {
        var go = new GameObject(name) { layer = UIScreenKit.UILayer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(x, y, 0);
        var t = go.AddComponent<UITexture>();
        t.mainTexture = Texture2D.whiteTexture;
        t.color = color;
        t.depth = depth;
        t.SetDimensions(w, h);
        return t;
    }

    internal static UITexture Row(GameObject parent, string name, int w, int h, Color color)
    {
        var bg = Quad(parent, name, w, h, 0, 0, color, 2);
        var label = UIScreenKit.AddLabel(bg.gameObject, LabelName, "", 20, Vector2.Zero, Color.white);
        label.depth = 3;
        return bg;
    }

    /// <summary>A clipped scroll view at (x, y) with a frame behind it that forwards drags to it.</summary>
    internal static (UIPanel panel, UIScrollView view) View(GameObject page, string name, float x, float y, int w, int h, int depth, UIScrollView.Movement movement)
    {
        // The frame hangs on the page and not in the clipped panel, so it neither scrolls nor gets
        // cut; the extra 8 units leave a border of 4 on each side.
        var frame = Quad(page, name + "_frame", w + 8, h + 8, x, y, new Color(0.16f, 0.2f, 0.3f, 1f), 0);
        frame.gameObject.AddComponent<UIBoxCollider>().ResizeToWidget();
        var go = UIScreenKit.AddPanel(page, name, depth);
        go.transform.localPosition = new Vector3(x, y, 0);
        var panel = go.GetComponent<UIPanel>()!;
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, w, h);
        var view = go.AddComponent<UIScrollView>();
        view.movement = movement;
        // Row adds no collider, so a drag that starts over a plain row is caught by the frame
        // behind it and forwarded from here.
        frame.gameObject.AddComponent<UIDragScrollView>().scrollView = view;
        return (panel, view);
    }

    static UILoopScrollView BuildLoop(GameObject page)
    {
        var (_, view) = View(page, "loop_view", -440, -20, 360, 560, 21, UIScrollView.Movement.Vertical);
        var items = new GameObject("items") { layer = UIScreenKit.UILayer };
        items.transform.SetParent(view.transform, false);
        var template = Row(page, "loop_row", 340, 50, new Color(0.3f, 0.42f, 0.62f, 1f));
        // Has to sit on the scroll view's own object: the component takes its panel from there and
        // reads the scroll distance from that transform.
        var loop = view.gameObject.AddComponent<UILoopScrollView>();
        loop.itemTemplate = template.gameObject;
        loop.scrollView = view;
        loop.itemParent = items;
        loop.gapDis = 6;
        // The clip region spans y −280 to 280, so a 50-high row centred at 240 has its top edge at
        // 265, 15 units inside.
        loop.itemStartPos = new Vector3(0, 240, 0);
        return loop;
    }

    static UIWrapContent BuildWrap(GameObject page)
    {
        const int height = 400;
        var (_, view) = View(page, "wrap_view", -40, -20, 300, height, 22, UIScrollView.Movement.Vertical);
        var list = new GameObject("wrap_list") { layer = UIScreenKit.UILayer };
        list.transform.SetParent(view.transform, false);
        list.transform.localPosition = new Vector3(0, height / 2f - WrapPitch / 2f, 0);
        for (int i = 0; i < WrapItems; i++)
        {
            var row = Row(list, "item" + i, 280, WrapPitch - 6, i % 2 == 0 ? new Color(0.45f, 0.3f, 0.55f, 1f) : new Color(0.35f, 0.25f, 0.45f, 1f));
            row.transform.localPosition = new Vector3(0, -i * WrapPitch, 0);
        }
        var wrap = list.AddComponent<UIWrapContent>();
        wrap.itemSize = WrapPitch;
        // Rows run downwards, so indices run from 0 to −29: row n starts at y = −n × 50 and has
        // index −n. The 1 is there because 0 counts as a row.
        wrap.minIndex = 1 - WrapRows;
        wrap.maxIndex = 0;
        return wrap;
    }

    static UIBetterGrid BuildGrid(GameObject page)
    {
        const int w = 400, h = 240, cell = 32, perLine = 12;
        var (_, view) = View(page, "grid_view", 380, 130, w, h, 23, UIScrollView.Movement.Vertical);
        var gridGo = new GameObject("icons") { layer = UIScreenKit.UILayer };
        gridGo.transform.SetParent(view.transform, false);
        // Centres twelve columns on the view, the first at −32 × 11 / 2 = −176 and the last at
        // 176; the first line is at 120 − 16 = 104, flush with the top.
        gridGo.transform.localPosition = new Vector3(-cell * (perLine - 1) / 2f, h / 2f - cell / 2f, 0);
        for (int i = 0; i < GridIcons; i++)
        {
            float hue = i % 24 / 24f;
            Quad(gridGo, "icon" + i.ToString("D4"), 24, 24, 0, 0, Color.HSVToRGB(hue, 0.55f, 0.9f), 2);
        }
        var layout = gridGo.AddComponent<UIGrid>();
        layout.arrangement = UIGrid.Arrangement.Horizontal;
        layout.maxPerLine = perLine;
        layout.cellWidth = layout.cellHeight = cell;
        layout.Reposition();
        var culler = gridGo.AddComponent<UIBetterGrid>();
        culler.itemWidth = culler.itemHeight = 24;
        return culler;
    }

    /// <summary>A horizontal strip of icons under the wrap list, culled as the strip scrolls.</summary>
    static UIWrapGrid BuildStrip(GameObject page)
    {
        const int w = 300, h = 40, cell = 36;
        var (_, view) = View(page, "strip_view", -40, -272, w, h, 24, UIScrollView.Movement.Horizontal);
        var stripGo = new GameObject("strip") { layer = UIScreenKit.UILayer };
        stripGo.transform.SetParent(view.transform, false);
        for (int i = 0; i < StripIcons; i++)
        {
            var icon = Quad(stripGo, "strip" + i.ToString("D2"), 30, 30, -w / 2f + cell / 2f + i * cell, 0, Color.HSVToRGB(i % 12 / 12f, 0.5f, 0.85f), 2);
            icon.gameObject.AddComponent<UIBoxCollider>().ResizeToWidget();
            // The icon's collider lies in front of the frame and takes the press, so each icon
            // forwards drags itself.
            icon.gameObject.AddComponent<UIDragScrollView>().scrollView = view;
        }
        return stripGo.AddComponent<UIWrapGrid>();
    }

    static UICircleTable BuildCircle(GameObject page)
    {
        var go = new GameObject("circle") { layer = UIScreenKit.UILayer };
        go.transform.SetParent(page.transform, false);
        go.transform.localPosition = new Vector3(380, -190, 0);
        for (int i = 0; i < CircleButtons; i++)
        {
            var b = Row(go, "button" + (i + 1), 48, 48, new Color(0.85f, 0.55f, 0.25f, 1f));
            b.transform.Find(LabelName)!.GetComponent<UILabel>()!.text = (i + 1).ToString();
            b.gameObject.AddComponent<UIBoxCollider>().ResizeToWidget();
            b.gameObject.AddComponent<UIButton>();
        }
        // The buttons lie on one spot until RefreshSort is called; eight of them then stand 360 /
        // 8 = 45 degrees apart, button1 at 3.5 × 45 = 157.5.
        return go.AddComponent<UICircleTable>();
    }
}
