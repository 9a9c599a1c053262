using Engine;
using Framework;

/// <summary>
/// The sample chat page, built in code as a window template would be: chat lines with emoticons (a static smile,
/// a waving face at the default 3 frames a second, a spinning one at 6), a lace face, a line typed by another player
/// (its markup shown as typed), a line cut to one line with "...", and an icon label. The emoticon atlas is drawn here
/// in code: small flat pictures made for the sample. The scripts show the texts (content/lua/sample/chat.lua).
/// </summary>
public class UIChatSample : MonoBehaviour
{
    public const string PageName = "sample_chat_ui";
    public const int FontSize = 26, LineHeight = 32, EmoticonSize = 28, LaceySize = 96, LineWidth = 900;

    public EmoticonMgr? hello;
    public EmoticonMgr? lacey;
    public EmoticonMgr? player;
    public EmoticonMgr? split;
    public MultiLabelBase? icons;

    static GameObject? s_page;
    static UIAtlas? s_atlas;

    public static GameObject? Current => s_page;

    /// <summary>Builds the page under the UI root (replacing an earlier one) and returns it for the scripts to fill.</summary>
    public static UIChatSample Show()
    {
        if (s_page != null && s_page) Destroy(s_page);
        if (GameAppInstaller.GetUIRoot() is not { } r || !r) GameAppInstaller.CreateUIRoot();
        var page = UIScreenKit.AddPanel(GameAppInstaller.GetUIParent()!, PageName, 20);
        s_page = page;
        var sample = page.AddComponent<UIChatSample>();
        var atlas = Atlas();
        var bg = new GameObject("bg") { layer = UIScreenKit.UILayer };
        bg.transform.SetParent(page.transform, false);
        var t = bg.AddComponent<UITexture>();
        t.mainTexture = Texture2D.whiteTexture;
        t.color = new Color(0.12f, 0.14f, 0.2f, 1f);
        t.depth = 0;
        t.SetDimensions(1000, 600);
        UIScreenKit.AddLabel(page, "title", "Chat: emoticons, a lace face, player text, an icon label", 30, new Vector2(0, 315), Color.white).depth = 1;
        sample.hello = ChatLine(page, "hello", 220, atlas);
        sample.player = ChatLine(page, "player", 150, atlas);
        sample.split = ChatLine(page, "split", 80, atlas);
        sample.lacey = ChatLine(page, "lacey", 10, atlas);
        sample.icons = IconLine(page, "icons", -160, atlas);
        return sample;
    }

    static UILabel Label(GameObject page, string name, float y, UILabel.Overflow overflow)
    {
        var go = new GameObject(name) { layer = UIScreenKit.UILayer };
        go.transform.SetParent(page.transform, false);
        var label = go.AddComponent<UILabel>();
        label.trueTypeFont = Font.Default;
        label.fontSize = FontSize;
        // a pivot change keeps the widget where it is by moving it, so the place is set after it
        label.pivot = UIWidget.Pivot.TopLeft;
        label.overflowMethod = overflow;
        label.SetDimensions(LineWidth, LineHeight);
        label.depth = 2;
        go.transform.localPosition = new Vector3(-LineWidth / 2f, y, 0);
        return label;
    }

    static UISprite Sprite(GameObject parent, string name, UIAtlas atlas, string sprite, int size, UIWidget.Pivot pivot)
    {
        var go = new GameObject(name) { layer = UIScreenKit.UILayer };
        go.transform.SetParent(parent.transform, false);
        var s = go.AddComponent<UISprite>();
        s.atlas = atlas;
        s.spriteName = sprite;
        s.pivot = pivot;
        s.depth = 3;
        s.SetDimensions(size, size);
        go.transform.localPosition = Vector3.Zero;
        return s;
    }

    static EmoticonMgr ChatLine(GameObject page, string name, float y, UIAtlas atlas)
    {
        var label = Label(page, name, y, UILabel.Overflow.ResizeFreely);
        // the emoticon template and the lace-face picture, as a chat window's template carries them
        var emo = Sprite(label.gameObject, EmoticonMgr.EmoticonChild, atlas, "smile", EmoticonSize, UIWidget.Pivot.Left);
        emo.gameObject.SetActive(false);
        var face = Sprite(label.gameObject, EmoticonMgr.LaceyChild, atlas, "big_cat", LaceySize, UIWidget.Pivot.TopLeft);
        face.gameObject.SetActive(false);
        return label.gameObject.AddComponent<EmoticonMgr>();
    }

    static MultiLabelBase IconLine(GameObject page, string name, float y, UIAtlas atlas)
    {
        // one line of a fixed height: the icon label takes its line height from the empty label
        var label = Label(page, name, y, UILabel.Overflow.ClampContent);
        var icon = Sprite(label.gameObject, MultiLabelBase.IconName, atlas, "coin", EmoticonSize, UIWidget.Pivot.BottomLeft);
        icon.gameObject.SetActive(false);
        return label.gameObject.AddComponent<MultiLabelBase>();
    }

    // ---- the sample emoticon atlas ---------------------------------------------------------------

    const int AtlasSize = 256, Cell = 32;

    /// <summary>The sample emoticons: "smile", "wave1".."wave3", "spin1".."spin4", "coin", "gem" (32 x 32) and "big_cat" (96 x 96).</summary>
    public static UIAtlas Atlas()
    {
        if (s_atlas != null && s_atlas) return s_atlas;
        var tex = new Texture2D(AtlasSize, AtlasSize, TextureFormat.RGBA32, false) { name = "sample_emoticons" };
        var clear = new Color[AtlasSize * AtlasSize];
        tex.SetPixels(clear);
        var go = new GameObject("sample_emoticons") { hideFlags = HideFlags.DontSave };
        DontDestroyOnLoad(go);
        var atlas = go.AddComponent<UIAtlas>();
        atlas.texture = tex;
        int slot = 0;
        void Add(string name, int size, Func<float, float, Color?> paint)
        {
            int x0 = slot % 8 * Cell, top = slot / 8 * Cell;
            if (size > Cell)
            {
                x0 = 0;
                top = AtlasSize - size;
            }
            else slot++;
            for (int j = 0; j < size; j++)
                for (int i = 0; i < size; i++)
                {
                    // u right, v up, both 0..1 over the picture
                    var c = paint((i + 0.5f) / size, (j + 0.5f) / size);
                    if (c is { } col) tex.SetPixel(x0 + i, AtlasSize - top - size + j, col);
                }
            var d = new UISpriteData { name = name };
            d.SetRect(x0, top, size, size);
            atlas.spriteList.Add(d);
        }
        Add("smile", Cell, (u, v) => Face(u, v, new Color(1f, 0.82f, 0.2f, 1f), smile: true));
        for (int f = 0; f < 3; f++)
        {
            float hand = 0.25f + 0.25f * f;
            Add("wave" + (f + 1), Cell, (u, v) =>
                Disc(u, v, hand, 0.85f, 0.13f) ? Color.white : Face(u, v, new Color(0.35f, 0.65f, 1f, 1f), smile: f != 1));
        }
        for (int f = 0; f < 4; f++)
        {
            float a = f * MathF.PI / 2;
            float dx = 0.5f + 0.3f * MathF.Cos(a), dy = 0.5f + 0.3f * MathF.Sin(a);
            Add("spin" + (f + 1), Cell, (u, v) =>
                Disc(u, v, dx, dy, 0.12f) ? new Color(1f, 0.2f, 0.3f, 1f) : Disc(u, v, 0.5f, 0.5f, 0.45f) ? new Color(0.6f, 0.3f, 0.85f, 1f) : null);
        }
        Add("coin", Cell, (u, v) => Disc(u, v, 0.5f, 0.5f, 0.3f) ? new Color(1f, 0.9f, 0.4f, 1f) : Disc(u, v, 0.5f, 0.5f, 0.45f) ? new Color(0.85f, 0.6f, 0.1f, 1f) : null);
        Add("gem", Cell, (u, v) => MathF.Abs(u - 0.5f) + MathF.Abs(v - 0.5f) < 0.42f ? new Color(0.2f, 0.9f, 0.5f, 1f) : null);
        Add("big_cat", LaceySize, Cat);
        atlas.MarkSpriteListAsChanged();
        tex.Apply();
        s_atlas = atlas;
        return atlas;
    }

    static bool Disc(float u, float v, float cx, float cy, float r) => (u - cx) * (u - cx) + (v - cy) * (v - cy) < r * r;

    static Color? Face(float u, float v, Color skin, bool smile)
    {
        if (!Disc(u, v, 0.5f, 0.5f, 0.46f)) return null;
        var ink = new Color(0.15f, 0.1f, 0.1f, 1f);
        if (Disc(u, v, 0.35f, 0.62f, 0.07f) || Disc(u, v, 0.65f, 0.62f, 0.07f)) return ink;
        float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - (smile ? 0.45f : 0.2f)) * (v - (smile ? 0.45f : 0.2f)));
        bool mouth = MathF.Abs(d - 0.22f) < 0.04f && (smile ? v < 0.4f : v > 0.3f && v < 0.4f);
        return mouth ? ink : skin;
    }

    static Color? Cat(float u, float v)
    {
        var fur = new Color(1f, 0.6f, 0.25f, 1f);
        bool ear = v > 0.6f && (MathF.Abs(u - 0.22f) < (1f - v) * 0.6f || MathF.Abs(u - 0.78f) < (1f - v) * 0.6f);
        if (!Disc(u, v, 0.5f, 0.42f, 0.38f) && !ear) return null;
        var ink = new Color(0.1f, 0.1f, 0.1f, 1f);
        if (Disc(u, v, 0.36f, 0.5f, 0.05f) || Disc(u, v, 0.64f, 0.5f, 0.05f) || Disc(u, v, 0.5f, 0.36f, 0.04f)) return ink;
        if (v is > 0.3f and < 0.32f && (u < 0.3f || u > 0.7f)) return ink;
        return fur;
    }
}
