using Engine;
using Framework;

/// <summary>
/// The sample widget page, built in code as a window template would be: a health bar that drains and jumps, a
/// stepped loading slider, a colour-picker slider over a hue strip, a drag list of four slots whose items exchange
/// places, and a swipe area. The scripts drive it (content/lua/sample/widgets.lua).
/// </summary>
public class UIWidgetSample : MonoBehaviour
{
    public const string PageName = "sample_widgets_ui";
    public const int Slots = 4, SlotPitch = 72, BarWidth = 420;

    public HudEffectShow? hp;
    public UISlider_effect? loading;
    public UILuaSlider? picker;
    public UITexture? swatch;
    public UILabel? status;
    public UILabel? swipeLabel;
    public GameObject? swipe;
    public readonly List<GameObject> slots = new();
    public readonly List<GameObject> items = new();

    static GameObject? s_page;

    public static GameObject? Current => s_page;

    public static UIWidgetSample Show()
    {
        if (s_page != null && s_page) Engine.Object.Destroy(s_page);
        if (GameAppInstaller.GetUIRoot() is not { } r || !r) GameAppInstaller.CreateUIRoot();
        var page = UIScreenKit.AddPanel(GameAppInstaller.GetUIParent()!, PageName, 20);
        s_page = page;
        var sample = page.AddComponent<UIWidgetSample>();
        UIScreenKit.AddLabel(page, "title", "Widgets: health bar, stepped slider, colour picker, drag list, swipe area", 28, new Vector2(0, 315), Color.white);
        sample.hp = BuildBar(page, "hp", 210, new Color(0.85f, 0.25f, 0.2f, 1f)).gameObject.AddComponent<HudEffectShow>();
        var loadingBar = BuildBar(page, "loading", 110, new Color(0.35f, 0.6f, 0.95f, 1f));
        var fx = loadingBar.gameObject.AddComponent<UISlider_effect>();
        (fx.begin, fx.end, fx.step, fx.frequency, fx.loop) = (0f, 0.75f, 0.125f, 0.15f, 1);
        sample.loading = fx;
        (sample.picker, sample.swatch) = BuildPicker(page);
        BuildDragList(page, sample);
        BuildSwipe(page, sample);
        sample.status = UIScreenKit.AddLabel(page, "status", "", 22, new Vector2(0, -300), new Color(1f, 0.85f, 0.4f, 1f));
        return sample;
    }

    static UIWidget Frame(GameObject parent, string name, int w, int h, float x, float y, Color color, int depth)
        => UIListSample.Quad(parent, name, w, h, x, y, color, depth);

    /// <summary>A slider of the page's left column: a caption, a dark track and a foreground filled from the left.</summary>
    static UISlider BuildBar(GameObject page, string name, float y, Color color)
    {
        UIScreenKit.AddLabel(page, name + "_caption", name, 22, new Vector2(-560, y), Color.white);
        var go = new GameObject(name) { layer = UIScreenKit.UILayer };
        go.transform.SetParent(page.transform, false);
        go.transform.localPosition = new Vector3(-280, y, 0);
        var bg = Frame(go, "bg", BarWidth + 8, 34, 0, 0, new Color(0.12f, 0.14f, 0.2f, 1f), 1);
        var fg = Frame(go, "fg", BarWidth, 26, 0, 0, color, 2);
        var bar = go.AddComponent<UISlider>();
        bar.backgroundWidget = bg;
        bar.foregroundWidget = fg;
        return bar;
    }

    static (UILuaSlider, UITexture) BuildPicker(GameObject page)
    {
        const float y = 10;
        UIScreenKit.AddLabel(page, "picker_caption", "colour", 22, new Vector2(-560, y), Color.white);
        // a hue strip, readable so that the slider can pick its colours
        var hue = new Texture2D(256, 4) { name = "hue_strip" };
        for (int x = 0; x < 256; x++)
            for (int row = 0; row < 4; row++) hue.SetPixel(x, row, Color.HSVToRGB(x / 256f, 0.85f, 0.95f));
        hue.Apply();
        var atlasGo = new GameObject("hue_atlas");
        atlasGo.transform.SetParent(page.transform, false);
        var atlas = atlasGo.AddComponent<UIAtlas>();
        atlas.texture = hue;
        var sd = new UISpriteData { name = "hue" };
        sd.SetRect(0, 0, 256, 4);
        atlas.spriteList.Add(sd);

        var go = new GameObject("picker") { layer = UIScreenKit.UILayer };
        go.transform.SetParent(page.transform, false);
        go.transform.localPosition = new Vector3(-280, y, 0);
        var sprite = go.AddComponent<UISprite>();
        sprite.atlas = atlas;
        sprite.spriteName = "hue";
        sprite.depth = 1;
        sprite.SetDimensions(BarWidth, 26);
        go.AddComponent<UIBoxCollider>().ResizeToWidget();
        var thumb = Frame(go, "thumb", 8, 40, 0, 0, Color.white, 3);
        var slider = go.AddComponent<UILuaSlider>();
        slider.thumb = thumb.transform;
        slider.backgroundWidget = sprite;
        var swatch = UIListSample.Quad(page, "swatch", 60, 40, -20, y, Color.white, 1);
        return (slider, swatch);
    }

    /// <summary>Four slots (drop containers) top to bottom, each holding an item that can be dragged onto another.</summary>
    static void BuildDragList(GameObject page, UIWidgetSample sample)
    {
        UIScreenKit.AddLabel(page, "drag_caption", "drag list", 22, new Vector2(320, 250), Color.white);
        for (int i = 0; i < Slots; i++)
        {
            float y = 190 - i * SlotPitch;
            var slot = Frame(page, "slot" + (i + 1), 260, 62, 320, y, new Color(0.16f, 0.2f, 0.3f, 1f), 1);
            slot.gameObject.AddComponent<UIBoxCollider>().ResizeToWidget();
            slot.gameObject.AddComponent<UIDragDropContainer>();
            sample.slots.Add(slot.gameObject);
            var item = Frame(slot.gameObject, "item" + (char)('A' + i), 240, 50, 0, 0, new Color(0.3f, 0.42f + 0.1f * i, 0.62f, 1f), 3);
            var label = UIScreenKit.AddLabel(item.gameObject, UIListSample.LabelName, "Item " + (char)('A' + i), 22, Vector2.Zero, Color.white);
            label.depth = 4;
            item.gameObject.AddComponent<UIBoxCollider>().ResizeToWidget();
            item.gameObject.AddComponent<UIDragDropExchangeItem>();
            sample.items.Add(item.gameObject);
        }
    }

    static void BuildSwipe(GameObject page, UIWidgetSample sample)
    {
        var area = Frame(page, "swipe", 260, 90, 320, -170, new Color(0.25f, 0.4f, 0.35f, 1f), 1);
        area.gameObject.AddComponent<UIBoxCollider>().ResizeToWidget();
        var swipe = area.gameObject.AddComponent<UIDragEndTouchLuaFun>();
        swipe.distance = 1f;
        swipe.luaFucName = "WidgetsPage.onSwipe";
        sample.swipe = area.gameObject;
        sample.swipeLabel = UIScreenKit.AddLabel(area.gameObject, "lb", "swipe here", 22, Vector2.Zero, Color.white);
        sample.swipeLabel.depth = 3;
    }

    /// <summary>The drag list's item made for a slot (0 at the top), wherever it is now.</summary>
    public GameObject? Item(int i) => i >= 0 && i < items.Count ? items[i] : null;

    /// <summary>The name of the item a slot holds now ("" when empty).</summary>
    public string ItemIn(int slot)
    {
        if (slot < 0 || slot >= slots.Count || slots[slot] == null) return "";
        var t = slots[slot].transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).GetComponent<UIDragDropExchangeItem>() != null) return t.GetChild(i).name;
        return "";
    }

    /// <summary>Colours the swatch with the picker's colour at its value.</summary>
    public void ShowPickedColour()
    {
        if (swatch != null && picker != null) swatch.color = picker.GetColorFromeSprite();
    }

    public static void SetText(UILabel? label, string text)
    {
        if (label != null) label.text = text ?? "";
    }
}
