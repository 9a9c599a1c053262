using Engine;
using Framework;

/// <summary>
/// The sample online-services page, built in code: a round-avatar frame that the picture tool fills from the loopback
/// online service, and five lines of what the chat and voice agents reported. The scripts drive it
/// (content/lua/sample/services.lua).
/// </summary>
public class UIServicesSample : MonoBehaviour
{
    public const string PageName = "sample_services_ui";
    public const int AvatarSize = 220, Lines = 5;

    public UITexture? avatar;
    readonly UILabel?[] _lines = new UILabel?[Lines];

    static GameObject? s_page;

    public static GameObject? Current => s_page;

    /// <summary>The sample avatar's address on the configured online service; "" without one.</summary>
    public static string AvatarUrl() => OnlineSettings.ServiceOrigin.Length == 0 ? "" : OnlineSettings.ServiceOrigin.TrimEnd('/') + "/online/avatar.png";

    public static UIServicesSample Show()
    {
        if (s_page != null && s_page) Destroy(s_page);
        if (GameAppInstaller.GetUIRoot() is not { } r || !r) GameAppInstaller.CreateUIRoot();
        var page = UIScreenKit.AddPanel(GameAppInstaller.GetUIParent()!, PageName, 20);
        s_page = page;
        var sample = page.AddComponent<UIServicesSample>();
        Quad(page, "bg", 1000, 600, new Color(0.12f, 0.14f, 0.2f, 1f), Vector3.Zero, 0);
        Quad(page, "frame", AvatarSize + 12, AvatarSize + 12, Color.white, new Vector3(-300, -20, 0), 1);
        var go = new GameObject("avatar") { layer = UIScreenKit.UILayer };
        go.transform.SetParent(page.transform, false);
        go.transform.localPosition = new Vector3(-300, -20, 0);
        var t = go.AddComponent<UITexture>();
        t.mainTexture = Texture2D.blackTexture;
        t.depth = 2;
        t.SetDimensions(AvatarSize, AvatarSize);
        sample.avatar = t;
        UIScreenKit.AddLabel(page, "title", "Online services: chat, voice and an avatar from the loopback service", 28, new Vector2(0, 260), Color.white).depth = 3;
        for (int i = 0; i < Lines; i++)
        {
            var label = UIScreenKit.AddLabel(page, "line" + i, "…", 24, new Vector2(150, 120 - i * 60), new Color(0.85f, 0.9f, 1f, 1f));
            label.depth = 3;
            sample._lines[i] = label;
        }
        return sample;
    }

    static void Quad(GameObject page, string name, int w, int h, Color c, Vector3 at, int depth)
    {
        var go = new GameObject(name) { layer = UIScreenKit.UILayer };
        go.transform.SetParent(page.transform, false);
        go.transform.localPosition = at;
        var t = go.AddComponent<UITexture>();
        t.mainTexture = Texture2D.whiteTexture;
        t.color = c;
        t.depth = depth;
        t.SetDimensions(w, h);
    }

    /// <summary>Line 1 to 5 of the report.</summary>
    public void SetLine(int line, string text)
    {
        if (line < 1 || line > Lines || _lines[line - 1] is not { } l) return;
        l.text = text ?? "";
    }
}
