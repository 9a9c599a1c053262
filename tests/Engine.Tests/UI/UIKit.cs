/*
 * Sets up a small UI scene for tests and supplies two helpers for it, a visible widget and a
 * recorder of events. The constructor makes the root, camera and panel; Add then hangs widgets
 * below the root or each other, and Collide gives one a box for the pointer to hit. All of it
 * shares one layer, which both camera masks select.
 */
using Fixtures;

namespace Engine.Tests.UI;

/// <summary>A UI root with an orthographic UI camera and a panel, at a constrained design height.</summary>
sealed class UIKit
{
    public readonly GameObject Root;
    public readonly UIRoot UIRoot;
    public readonly Camera Camera;
    public readonly UICamera Events;
    public readonly UIPanel Panel;

    /// <summary>
    /// A layer index, not a mask: the masks below need it shifted, 1 &lt;&lt; 5 = 32.
    /// </summary>
    public const int UILayer = 5;

    public UIKit(int designHeight)
    {
        Root = new GameObject("UI Root") { layer = UILayer };
        UIRoot = Root.AddComponent<UIRoot>();
        UIRoot.scalingStyle = UIRoot.Scaling.Constrained;
        UIRoot.manualHeight = designHeight;
        // Multiplied before the division, as 16 / 9 alone would be 1 in whole numbers: 360 gives
        // 640, and 240 gives 426.
        UIRoot.manualWidth = designHeight * 16 / 9;
        var camGo = new GameObject("Camera") { layer = UILayer };
        camGo.transform.SetParent(Root.transform, false);
        Camera = camGo.AddComponent<Camera>();
        Camera.orthographic = true;
        Camera.orthographicSize = 1f;
        // The camera and the widgets share the plane z = 0, so the near plane has to lie behind
        // the camera for them to be inside its range.
        Camera.nearClipPlane = -10f;
        Camera.farClipPlane = 10f;
        Camera.cullingMask = 1 << UILayer;
        Camera.clearFlags = CameraClearFlags.Depth;
        Events = camGo.AddComponent<UICamera>();
        Events.eventReceiverMask = 1 << UILayer;
        Panel = Root.AddComponent<UIPanel>();
    }

    /// <summary>
    /// The layer comes from the parent, so a parent on another layer would put the widget outside
    /// the camera's masks. The x and y are offsets from the parent.
    /// </summary>
    public static T Add<T>(GameObject parent, string name, int depth = 0, int w = 100, int h = 100, float x = 0, float y = 0) where T : UIWidget
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(x, y, 0);
        var widget = go.AddComponent<T>();
        widget.depth = depth;
        widget.SetDimensions(w, h);
        return widget;
    }

    /// <summary>
    /// The box takes the widget's size at this call, so give the widget its size first.
    /// </summary>
    public static UIBoxCollider Collide(UIWidget w)
    {
        var c = w.gameObject.AddComponent<UIBoxCollider>();
        c.ResizeToWidget();
        return c;
    }
}

/// <summary>A plain white quad over the widget's rectangle.</summary>
public class QuadWidget : UIWidget
{
    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        // X and Y are one corner, Z and W the opposite one; the four points go round the edge in
        // order. Each needs one uv and one colour, so that the lists stay equally long.
        var d = drawingDimensions;
        verts.Add(new Vector3(d.X, d.Y, 0));
        verts.Add(new Vector3(d.X, d.W, 0));
        verts.Add(new Vector3(d.Z, d.W, 0));
        verts.Add(new Vector3(d.Z, d.Y, 0));
        for (int i = 0; i < 4; i++)
        {
            uvs.Add(Vector2.Zero);
            cols.Add(color);
        }
    }
}

/// <summary>Records the named events its object receives.</summary>
public class EventLog : MonoBehaviour
{
    /// <summary>
    /// Entries stand in order of arrival, and tests compare the exact strings: OnPress(true) gives
    /// "press True". The handlers are found by name, so renaming one would stop its entries.
    /// </summary>
    public readonly List<string> Events = new();

    void OnHover(bool over) => Events.Add($"hover {over}");
    void OnPress(bool down) => Events.Add($"press {down}");
    void OnClick() => Events.Add("click");
    void OnDoubleClick() => Events.Add("double");
    void OnSelect(bool s) => Events.Add($"select {s}");
    void OnDragStart() => Events.Add("dragstart");
    void OnDrag(Vector2 d) => Events.Add($"drag {d.X},{d.Y}");
    void OnDragEnd() => Events.Add("dragend");
    void OnScroll(float d) => Events.Add($"scroll {d}");
    void OnKey(KeyCode k) => Events.Add($"key {k}");
    void OnSubmit() => Events.Add("submit");
    void OnTooltip(bool show) => Events.Add($"tooltip {show}");
}
