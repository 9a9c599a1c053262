/*
 * Builds the small UI scenes the list tests run on and plays a mouse into them. A test takes a
 * root first, then hangs children, widgets or a clipped scroll view below it; all of these go on
 * one layer, which the camera both draws and sends events to. Pointer feeds its held position and
 * button state to the engine's input script, and each of its calls steps frames so that the UI
 * sees the change.
 */
using Engine;
using Fixtures;

namespace Game.Tests.presentation.ui.lists;

/// <summary>A UI root at design height 360 on a 640 × 360 screen (one unit a pixel, origin at the centre) with an event camera.</summary>
static class ListKit
{
    public const int UILayer = 5;

    public static GameObject Root()
    {
        var root = new GameObject("UI Root") { layer = UILayer };
        var ui = root.AddComponent<UIRoot>();
        ui.scalingStyle = UIRoot.Scaling.Constrained;
        ui.manualHeight = 360;
        ui.manualWidth = 640;
        var camGo = new GameObject("Camera") { layer = UILayer };
        camGo.transform.SetParent(root.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 1f;
        cam.nearClipPlane = -10f;
        cam.farClipPlane = 10f;
        // Both masks are the single bit 1 << 5 = 32, so an object put on another layer would be
        // neither drawn nor hit by the mouse.
        cam.cullingMask = 1 << UILayer;
        camGo.AddComponent<UICamera>().eventReceiverMask = 1 << UILayer;
        root.AddComponent<UIPanel>();
        return root;
    }

    public static GameObject Child(GameObject parent, string name, float x = 0, float y = 0)
    {
        var go = new GameObject(name) { layer = UILayer };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(x, y, 0);
        return go;
    }

    public static UIWidget Widget(GameObject parent, string name, int w, int h, float x = 0, float y = 0)
    {
        var widget = Child(parent, name, x, y).AddComponent<UIWidget>();
        widget.SetDimensions(w, h);
        return widget;
    }

    /// <summary>A soft-clipped panel of the given view size, with a scroll view along the given axis.</summary>
    public static (UIPanel panel, UIScrollView view) ScrollView(GameObject parent, string name, float w, float h, UIScrollView.Movement movement)
    {
        var go = Child(parent, name);
        var panel = go.AddComponent<UIPanel>();
        panel.depth = 1;
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, w, h);
        var view = go.AddComponent<UIScrollView>();
        view.movement = movement;
        return (panel, view);
    }

    /// <summary>Scripts the mouse in UI units from the screen's centre.</summary>
    public sealed class Pointer
    {
        readonly TestEngine _e;
        Vector2 _at;
        bool _down;

        public Pointer(TestEngine e)
        {
            _e = e;
            // The lambda reads both fields each time it is polled, so later moves need no new
            // script. The point (0, 0) maps to pixel (320, 180), the middle of 640 × 360.
            e.Backend.InputScript = s =>
            {
                s.SetMousePosition(new Vector2(320 + _at.X, 180 + _at.Y));
                s.SetKey(KeyCode.Mouse0, _down);
            };
        }

        public void MoveTo(float x, float y, int frames = 1)
        {
            _at = new Vector2(x, y);
            _e.Step(frames);
        }

        /// <summary>
        /// Moves with the button up for one frame, then presses for another, so that the press
        /// starts at the target and not as a drag from the old point.
        /// </summary>
        public void Press(float x, float y)
        {
            MoveTo(x, y);
            _down = true;
            _e.Step();
        }

        public void Release()
        {
            _down = false;
            _e.Step();
        }
    }
}
