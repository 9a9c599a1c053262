using System.Text;
using Engine;

namespace Nedra;

/// <summary>Colour, opacity and depth helpers over the UI toolkit's widgets, buttons and toggles.</summary>
public static class Util4Lumo
{
    // ---- colour and opacity ----

    public static void SetColor(UIToggle checkbox, Color color)
    {
        var sprite = checkbox.activeSprite;
        if (sprite == null) return;
        sprite.color = color;
        if (Util.FindComponent<TweenColor>(sprite.transform) is { } tc) tc.to = color;
    }

    public static void SetColor(UIButtonColor btn, Color color)
    {
        btn.defaultColor = color;
        btn.SetState(btn.state, true);
        if (Util.FindComponent<TweenColor>(btn.transform) is { } tc) tc.to = color;
    }

    public static void SetColor(UIWidget w, Color color) => w.color = color;

    public static float GetOpacity(UIButtonColor button) => button.defaultColor.a;

    public static float GetOpacity(UIWidget w) => w.alpha;

    /// <summary>The first widget's alpha; an empty list reads as fully transparent.</summary>
    public static float GetOpacity(IReadOnlyList<UIWidget> widgets) => widgets.Count > 0 ? widgets[0].alpha : 0f;

    public static void SetOpacity(UIButtonColor button, float opacity)
    {
        var c = button.defaultColor;
        button.defaultColor = new Color(c.r, c.g, c.b, opacity);
        EnableCollider(button.gameObject, opacity);
        if (button.tweenTarget != null && button.tweenTarget.GetComponent<UIWidget>() is { } w) w.alpha = MathF.Min(opacity, 1f);
        ApplyVisibility(button.gameObject, opacity);
    }

    public static void SetOpacity(UIWidget w, float opacity)
    {
        w.alpha = MathF.Min(opacity, 1f);
        EnableCollider(w.gameObject, opacity);
        ApplyVisibility(w.gameObject, opacity);
    }

    public static void SetOpacity(IReadOnlyList<UIWidget> widgets, float opacity)
    {
        foreach (var w in widgets) SetOpacity(w, opacity);
    }

    static void EnableCollider(GameObject go, float opacity)
    {
        bool on = opacity >= 1f;
        // the UI camera hits the UI box: a faded widget must stop taking clicks; a physics collider follows as well
        if (go.GetComponent<UIBoxCollider>() is { } box) box.enabled = on;
        if (go.GetComponent<Collider>() is { } c) c.enabled = on;
    }

    static void ApplyVisibility(GameObject go, float opacity)
    {
        if (opacity > 0f && !go.activeInHierarchy) go.SetActive(true);
        else if (opacity <= 0f) go.SetActive(false);
    }

    /// <summary>The text without its bracketed parts; an unclosed "[" drops the rest.</summary>
    public static string ParseTextOnly(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        var p = new TextParser(text);
        while (!p.isEndOfParsing)
        {
            if (p.ch == '[')
            {
                p.block('[', ']');
            }
            else
            {
                sb.Append(p.ch);
                p.pos = p.pos + 1;
            }
        }
        return sb.ToString();
    }

    // ---- depths ----

    /// <summary>Records the widgets under an object by depth, to renumber or restore them.</summary>
    public class DepthSaver
    {
        public class State
        {
            public UIWidget w;
            public int depth;

            public State(UIWidget w)
            {
                this.w = w;
                depth = w.depth;
            }
        }

        public readonly List<State> states = new();

        public void Save(Component c) => Save(c.gameObject);

        public void Save(GameObject go)
        {
            states.Clear();
            // the object's own widget first, then every widget in the order of its depth (the own one again among
            // them): renumbering so starts one above the start, and the own widget ends at its sorted place
            if (go.GetComponent<UIWidget>() is { } own) states.Add(new State(own));
            var all = go.GetComponentsInChildren<UIWidget>(true).ToList();
            all.Sort((a, b) => a.depth.CompareTo(b.depth));
            foreach (var w in all) states.Add(new State(w));
        }

        public void Load() => Load(0, true);

        public void Load(int additionalDepth) => Load(additionalDepth, true);

        public void Load(int startDepth, bool addToOldDepth)
        {
            foreach (var s in states)
            {
                if (!s.w) continue;
                if (addToOldDepth) s.w.depth = startDepth + s.depth;
                else s.w.depth = startDepth++;
            }
        }
    }

    public static DepthSaver ChangeDepth(GameObject go, int startDepth)
    {
        var saver = new DepthSaver();
        saver.Save(go);
        saver.Load(startDepth, false);
        return saver;
    }

    public static DepthSaver ChangeDepth(Component c, int startDepth) => ChangeDepth(c.gameObject, startDepth);

    // ---- fading and showing ----

    /// <summary>A tween over widgets or, without widgets, over a button, driven by a routine of the owner.</summary>
    public abstract class WidgetPlay
    {
        public readonly iTweenSimplePlayer tweener = new();
        public MonoBehaviour owner;
        public UIButtonColor? button;
        public List<UIWidget>? widgets;

        protected WidgetPlay(MonoBehaviour owner, UIButtonColor? button, List<UIWidget>? widgets)
        {
            this.owner = owner;
            this.button = button;
            this.widgets = widgets;
        }

        protected void Play(float time, Action<float> step, Action? whenComplete) => tweener.Play(owner, time, true, step, _ => whenComplete?.Invoke());
    }

    /// <summary>Blends the alpha of widgets (or of a button's default colour) over a time.</summary>
    public class Fader : WidgetPlay
    {
        public Fader(MonoBehaviour owner, UIButtonColor button) : base(owner, button, null) { }

        public Fader(MonoBehaviour owner, UIWidget widget) : base(owner, null, [widget]) { }

        public Fader(MonoBehaviour owner, List<UIWidget> widgets) : base(owner, null, widgets) { }

        public void FadeIn(float time, Action? whenComplete) => Fade(time, false, whenComplete);

        public void FadeOut(float time, Action? whenComplete) => Fade(time, true, whenComplete);

        void Fade(float time, bool outwards, Action? whenComplete)
        {
            var start = widgets != null ? widgets.Select(w => w.color).ToArray() : button != null ? [button.defaultColor] : [];
            Play(time, u =>
            {
                var a = outwards ? 1f - u : u;
                if (widgets != null)
                {
                    for (int i = 0; i < widgets.Count && i < start.Length; i++) SetColor(widgets[i], WithAlpha(start[i], a));
                }
                else if (button != null)
                {
                    SetColor(button, WithAlpha(start[0], a));
                }
            }, whenComplete);
        }

        static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
    }

    /// <summary>Shows or hides widgets (or a button) through their opacity, colliders and activation.</summary>
    public class Visibler : WidgetPlay
    {
        public Visibler(MonoBehaviour owner, UIButtonColor button) : base(owner, button, null) { }

        public Visibler(MonoBehaviour owner, UIWidget widget) : base(owner, null, [widget]) { }

        public Visibler(MonoBehaviour owner, List<UIWidget> widgets) : base(owner, null, widgets) { }

        public void Show(float time, Action? whenComplete) => Run(time, false, whenComplete);

        public void Hide(float time, Action? whenComplete) => Run(time, true, whenComplete);

        void Run(float time, bool hiding, Action? whenComplete)
        {
            Play(time, u =>
            {
                var o = hiding ? 1f - u : u;
                // showing starts from the visible state rather than switching the objects off for one frame
                if (!hiding) o = MathF.Max(o, 1e-3f);
                if (widgets != null) SetOpacity(widgets, o);
                else if (button != null) SetOpacity(button, o);
            }, whenComplete);
        }
    }
}
