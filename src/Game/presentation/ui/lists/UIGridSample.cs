using Engine;
using Framework;

/// <summary>
/// The sample grid page, built in code as a window template would be: a sectioned grid of 1,000 numbered entries
/// (four to a line, a titled gap before each section) and a chat table of lines of mixed heights. The scripts fill and
/// draw both (content/lua/sample/grids.lua).
/// </summary>
public class UIGridSample : MonoBehaviour
{
    public const string PageName = "sample_grids_ui";
    public const string TitleName = "title";
    public const string BodyName = "body";
    public const int PerLine = 4, CellWidth = 130, CellHeight = 52, GapHeight = 40, GridViewWidth = 540, GridViewHeight = 560;
    public const int ChatWidth = 480, ChatViewHeight = 560, ChatSpace = 8;

    public LuaUILoopTitleGrid? grid;
    public GameObject? gridView;
    public ChatTableComponent? chat;

    static GameObject? s_page;

    public static GameObject? Current => s_page;

    /// <summary>Builds the page under the UI root (replacing an earlier one) and returns it for the scripts to drive.</summary>
    public static UIGridSample Show()
    {
        if (s_page != null && s_page) Engine.Object.Destroy(s_page);
        if (GameAppInstaller.GetUIRoot() is not { } r || !r) GameAppInstaller.CreateUIRoot();
        var page = UIScreenKit.AddPanel(GameAppInstaller.GetUIParent()!, PageName, 20);
        s_page = page;
        var sample = page.AddComponent<UIGridSample>();
        UIScreenKit.AddLabel(page, "title", "Grids: 1,000 entries in 10 titled sections; a chat table of mixed heights", 28, new Vector2(0, 315), Color.white);
        sample.grid = BuildGrid(page);
        sample.gridView = sample.grid.transform.parent?.gameObject;
        sample.chat = BuildChat(page);
        return sample;
    }

    static LuaUILoopTitleGrid BuildGrid(GameObject page)
    {
        var (_, view) = UIListSample.View(page, "grid_view", -320, -20, GridViewWidth, GridViewHeight, 21, UIScrollView.Movement.Vertical);
        view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
        var cell = UIListSample.Row(page, "grid_cell", CellWidth - 8, CellHeight - 8, new Color(0.3f, 0.42f, 0.62f, 1f));
        // the section title sits in the gap above the section's first line, centred over the line
        var title = UIScreenKit.AddLabel(cell.gameObject, TitleName, "", 22, new Vector2(CellWidth * (PerLine - 1) / 2f, CellHeight / 2f + GapHeight / 2f - 4), new Color(1f, 0.85f, 0.4f, 1f));
        title.depth = 3;
        var go = new GameObject("grid") { layer = UIScreenKit.UILayer };
        go.transform.SetParent(view.transform, false);
        go.transform.localPosition = new Vector3(-GridViewWidth / 2f + CellWidth / 2f + 10, GridViewHeight / 2f - CellHeight / 2f - GapHeight, 0);
        var grid = go.AddComponent<LuaUILoopTitleGrid>();
        grid.itemTemplate = cell.gameObject;
        grid.maxPerLine = PerLine;
        grid.cellWidth = CellWidth;
        grid.cellHeight = CellHeight;
        grid.m_splitePadding = GapHeight;
        return grid;
    }

    static ChatTableComponent BuildChat(GameObject page)
    {
        var (_, view) = UIListSample.View(page, "chat_view", 330, -20, ChatWidth + 20, ChatViewHeight, 22, UIScrollView.Movement.Vertical);
        var tableGo = new GameObject("chat_table") { layer = UIScreenKit.UILayer };
        tableGo.transform.SetParent(view.transform, false);
        tableGo.transform.localPosition = new Vector3(-ChatWidth / 2f, ChatViewHeight / 2f, 0);
        var table = tableGo.AddComponent<UITable>();
        table.columns = 1;
        // the root widget takes the content's height: it is measured from its top edge
        var root = new GameObject("chat_line") { layer = UIScreenKit.UILayer };
        root.transform.SetParent(page.transform, false);
        var rw = root.AddComponent<UIWidget>();
        rw.pivot = UIWidget.Pivot.TopLeft;
        rw.SetDimensions(ChatWidth, 40);
        var body = UIListSample.Quad(root, BodyName, ChatWidth, 40, 0, 0, new Color(0.25f, 0.4f, 0.35f, 1f), 2);
        body.pivot = UIWidget.Pivot.TopLeft;
        // a new pivot keeps the widget where it was drawn: put the corners back on the line's top-left
        body.transform.localPosition = Vector3.Zero;
        root.transform.localPosition = Vector3.Zero;
        var label = UIScreenKit.AddLabel(body.gameObject, UIListSample.LabelName, "", 20, new Vector2(14, -20), Color.white);
        label.pivot = UIWidget.Pivot.Left;
        label.depth = 3;
        var chat = view.gameObject.AddComponent<ChatTableComponent>();
        chat.scrollView = view;
        chat.table = table;
        chat.itemTemplate = root;
        chat.space = ChatSpace;
        root.SetActive(false);
        return chat;
    }

    /// <summary>Shows an entry of the grid: its number, and over a section's first cell the section's title.</summary>
    public static void SetCell(GameObject? item, string text, string title)
    {
        if (item == null || !item) return;
        var label = item.transform.Find(UIListSample.LabelName)?.GetComponent<UILabel>();
        if (label != null) label.text = text ?? "";
        var t = item.transform.Find(TitleName)?.GetComponent<UILabel>();
        if (t != null) t.text = title ?? "";
    }

    /// <summary>Shows a chat line: its text and the height of its body.</summary>
    public static void SetChat(GameObject? item, string text, int height)
    {
        if (item == null || !item) return;
        var body = item.transform.Find(BodyName);
        if (body == null) return;
        if (body.GetComponent<UIWidget>() is { } w && height > 0) w.height = height;
        var label = body.Find(UIListSample.LabelName)?.GetComponent<UILabel>();
        if (label == null) return;
        label.text = text ?? "";
        label.transform.localPosition = new Vector3(14, -height / 2f, 0);
    }
}
