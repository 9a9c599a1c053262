namespace Engine;

/// <summary>Small helpers the toolkit's controls share: objects, sounds, widget bounds and the spring maths.</summary>
public static class UITools
{
    /// <summary>Volume of the toolkit's sounds (clicks and the like), 0..1.</summary>
    public static float soundVolume = 1f;

    static AudioListener? s_listener;
    static AudioSource? s_source;

    public static T? FindInParents<T>(GameObject? go) where T : class
    {
        if (go is null || !go) return null;
        return go.GetComponentInParent<T>(true);
    }

    public static T? FindInParents<T>(Transform? t) where T : class => t is null ? null : FindInParents<T>(t.gameObject);

    public static bool GetActive(Behaviour? mb) => mb is not null && mb && mb.enabled && mb.gameObject.activeInHierarchy;

    public static bool GetActive(GameObject? go) => go is not null && go && go.activeInHierarchy;

    /// <summary>Switches an object on or off; switching on tells its widgets that their parents may have changed.</summary>
    public static void SetActive(GameObject? go, bool state)
    {
        if (go is null || !go) return;
        if (state)
        {
            go.SetActive(true);
            UIWidget.MarkParentAsChanged(go);
        }
        else go.SetActive(false);
    }

    public static void MarkParentAsChanged(GameObject go) => UIWidget.MarkParentAsChanged(go);

    /// <summary>The screen's size in pixels.</summary>
    public static Vector2 screenSize => new(Screen.width, Screen.height);

    /// <summary>"parent/child/..." for log lines.</summary>
    public static string GetHierarchy(GameObject? go)
    {
        if (go is null || !go) return "(none)";
        var s = go.name;
        for (var t = go.transform.parent; t is not null; t = t.parent) s = t.name + "/" + s;
        return s;
    }

    /// <summary>A copy of the template under the parent, on the parent's layer, at the identity local pose and unit scale.</summary>
    public static GameObject AddChild(GameObject parent, GameObject template)
    {
        var go = Object.Instantiate(template, parent.transform, false);
        var t = go.transform;
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        SetLayer(go, parent.layer);
        return go;
    }

    /// <summary>An empty child object on the parent's layer.</summary>
    public static GameObject AddChild(GameObject parent, string name = "GameObject")
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static void SetLayer(GameObject go, int layer)
    {
        go.layer = layer;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i).gameObject, layer);
    }

    /// <summary>Plays a UI sound through a source beside the listener (or the UI camera); none without a clip.</summary>
    public static AudioSource? PlaySound(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        volume *= soundVolume;
        if (clip is null || !clip || volume <= 0.01f) return null;
        if (s_source is null || !s_source)
        {
            if (s_listener is null || !s_listener || !s_listener.isActiveAndEnabled) s_listener = Object.FindObjectOfType<AudioListener>();
            var host = s_listener is not null && s_listener ? s_listener.gameObject : UICamera.mainCamera?.gameObject;
            if (host is null) return null;
            s_source = host.GetComponent<AudioSource>() ?? host.AddComponent<AudioSource>();
            s_source.playOnAwake = false;
        }
        if (!s_source.isActiveAndEnabled) return null;
        s_source.pitch = pitch;
        s_source.PlayOneShot(clip, volume);
        return s_source;
    }

    // ---- widget bounds ----------------------------------------------------------------------------

    [ThreadStatic] static List<UIWidget>? s_widgets;

    /// <summary>The box around the widgets under <paramref name="content"/>, in <paramref name="relativeTo"/>'s space.</summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform relativeTo, Transform content, bool considerInactive = false)
    {
        if (content is null || relativeTo is null) return new Bounds(Vector3.Zero, Vector3.Zero);
        var list = s_widgets ??= new List<UIWidget>();
        list.Clear();
        content.GetComponentsInChildren(considerInactive, list);
        bool any = false;
        var toLocal = relativeTo.worldToLocalMatrix;
        Vector3 vMin = new(float.MaxValue), vMax = new(float.MinValue);
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!considerInactive && !w.enabled) continue;
            var corners = w.worldCorners;
            for (int j = 0; j < 4; j++)
            {
                var v = Vector3.Transform(corners[j], toLocal);
                vMin = Vector3.Min(vMin, v);
                vMax = Vector3.Max(vMax, v);
            }
            any = true;
        }
        list.Clear();
        if (!any) return new Bounds(Vector3.Transform(content.position, toLocal), Vector3.Zero);
        var b = new Bounds(vMin, Vector3.Zero);
        b.SetMinMax(vMin, vMax);
        return b;
    }

    public static Bounds CalculateRelativeWidgetBounds(Transform trans, bool considerInactive = false) => CalculateRelativeWidgetBounds(trans, trans, considerInactive);

    /// <summary>The box around the widgets under <paramref name="trans"/>, in world space.</summary>
    public static Bounds CalculateAbsoluteWidgetBounds(Transform? trans)
    {
        if (trans is null) return new Bounds(Vector3.Zero, Vector3.Zero);
        var list = s_widgets ??= new List<UIWidget>();
        list.Clear();
        trans.GetComponentsInChildren(false, list);
        Vector3 vMin = new(float.MaxValue), vMax = new(float.MinValue);
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!w.enabled) continue;
            var corners = w.worldCorners;
            for (int j = 0; j < 4; j++)
            {
                vMin = Vector3.Min(vMin, corners[j]);
                vMax = Vector3.Max(vMax, corners[j]);
            }
            any = true;
        }
        list.Clear();
        if (!any) return new Bounds(trans.position, Vector3.Zero);
        var b = new Bounds(vMin, Vector3.Zero);
        b.SetMinMax(vMin, vMax);
        return b;
    }

    // ---- springs ----------------------------------------------------------------------------------

    /// <summary>
    /// How far a spring of the strength gets towards its target in the time: the per-millisecond lerp
    /// (strength × 0.001) applied once per whole millisecond, so the result does not depend on the frame rate.
    /// </summary>
    public static float SpringLerp(float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        int ms = (int)MathF.Round(deltaTime * 1000f, MidpointRounding.ToEven);
        float step = Mathf.Clamp01(strength * 0.001f);
        return 1f - MathF.Pow(1f - step, ms);
    }

    public static float SpringLerp(float from, float to, float strength, float deltaTime) => from + (to - from) * SpringLerp(strength, deltaTime);

    public static Vector3 SpringLerp(Vector3 from, Vector3 to, float strength, float deltaTime) => from + (to - from) * SpringLerp(strength, deltaTime);

    public static Vector2 SpringLerp(Vector2 from, Vector2 to, float strength, float deltaTime) => from + (to - from) * SpringLerp(strength, deltaTime);

    /// <summary>
    /// Dampens the velocity over the time (per millisecond by 1 − strength × 0.001) and gives the distance covered
    /// meanwhile, so momentum decays the same way at any frame rate.
    /// </summary>
    public static Vector3 SpringDampen(ref Vector3 velocity, float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        float factor = 1f - strength * 0.001f;
        int ms = (int)MathF.Round(deltaTime * 1000f, MidpointRounding.ToEven);
        float total = MathF.Pow(factor, ms);
        var covered = velocity * ((total - 1f) / MathF.Log(factor));
        velocity *= total;
        return covered * 0.06f;
    }

    /// <summary>The move that brings the content rectangle inside the area (or the area inside a larger content).</summary>
    public static Vector2 ConstrainRect(Vector2 minRect, Vector2 maxRect, Vector2 minArea, Vector2 maxArea)
    {
        var offset = Vector2.Zero;
        float contentX = maxRect.X - minRect.X, contentY = maxRect.Y - minRect.Y;
        float areaX = maxArea.X - minArea.X, areaY = maxArea.Y - minArea.Y;
        if (contentX > areaX)
        {
            float diff = contentX - areaX;
            minArea.X -= diff;
            maxArea.X += diff;
        }
        if (contentY > areaY)
        {
            float diff = contentY - areaY;
            minArea.Y -= diff;
            maxArea.Y += diff;
        }
        if (minRect.X < minArea.X) offset.X += minArea.X - minRect.X;
        if (maxRect.X > maxArea.X) offset.X -= maxRect.X - maxArea.X;
        if (minRect.Y < minArea.Y) offset.Y += minArea.Y - minRect.Y;
        if (maxRect.Y > maxArea.Y) offset.Y -= maxRect.Y - maxArea.Y;
        return offset;
    }

    /// <summary>Where a screen point's ray meets the plane through <paramref name="point"/> facing <paramref name="normal"/>.</summary>
    internal static bool RayPlane(Ray ray, Vector3 normal, Vector3 point, out Vector3 hit)
    {
        hit = default;
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float t = Vector3.Dot(point - ray.origin, normal) / denom;
        hit = ray.origin + ray.direction * t;
        return true;
    }
}

/// <summary>Plays a sound when its object is clicked, pressed, released or hovered (the click-sound hook).</summary>
public class UIPlaySound : MonoBehaviour
{
    public enum Trigger
    {
        OnClick,
        OnMouseOver,
        OnMouseOut,
        OnPress,
        OnRelease,
        Custom,
        OnEnable,
        OnDisable,
    }

    /// <summary>Every sound the toolkit plays goes through this hook when it is set (to route it elsewhere).</summary>
    public static Action<AudioClip, float, float>? playHook;

    public AudioClip? audioClip;
    public Trigger trigger = Trigger.OnClick;
    public float volume = 1f;
    public float pitch = 1f;

    bool mIsOver;

    bool canPlay
    {
        get
        {
            if (!enabled) return false;
            var btn = GetComponent<UIButton>();
            return btn is null || btn.isEnabled;
        }
    }

    protected virtual void OnEnable()
    {
        if (trigger == Trigger.OnEnable) Play();
    }

    protected virtual void OnDisable()
    {
        if (trigger == Trigger.OnDisable) Play();
    }

    void OnHover(bool isOver)
    {
        if (trigger == Trigger.OnMouseOver)
        {
            if (mIsOver == isOver) return;
            mIsOver = isOver;
        }
        if (canPlay && ((isOver && trigger == Trigger.OnMouseOver) || (!isOver && trigger == Trigger.OnMouseOut))) Play();
    }

    void OnPress(bool isPressed)
    {
        if (trigger == Trigger.OnPress)
        {
            if (mIsOver == isPressed) return;
            mIsOver = isPressed;
        }
        if (canPlay && ((isPressed && trigger == Trigger.OnPress) || (!isPressed && trigger == Trigger.OnRelease))) Play();
    }

    void OnClick()
    {
        if (canPlay && trigger == Trigger.OnClick) Play();
    }

    void OnSelect(bool isSelected)
    {
        if (canPlay && (!isSelected || UICamera.currentTouch is null)) OnHover(isSelected);
    }

    public void Play()
    {
        if (audioClip is null || !audioClip) return;
        if (playHook is not null) playHook(audioClip, volume, pitch);
        else UITools.PlaySound(audioClip, volume, pitch);
    }
}

/// <summary>Keeping content inside a panel's view.</summary>
public static class UIPanelConstrain
{
    /// <summary>The move that brings a box (in the panel's space) inside the panel's clip region.</summary>
    public static Vector3 CalculateConstrainOffset(this UIPanel panel, Vector2 min, Vector2 max)
    {
        var cr = panel.finalClipRegion;
        float ox = cr.Z * 0.5f, oy = cr.W * 0.5f;
        var minArea = new Vector2(cr.X - ox, cr.Y - oy);
        var maxArea = new Vector2(cr.X + ox, cr.Y + oy);
        var o = UITools.ConstrainRect(min, max, minArea, maxArea);
        return new Vector3(o.X, o.Y, 0f);
    }

    /// <summary>Moves the target (through the scroll view when there is one) so that its widgets stay in view.</summary>
    public static bool ConstrainTargetToBounds(this UIPanel panel, Transform target, bool immediate)
    {
        var t = panel.cachedTransform;
        var b = UITools.CalculateRelativeWidgetBounds(t, target);
        var offset = panel.CalculateConstrainOffset(new Vector2(b.min.X, b.min.Y), new Vector2(b.max.X, b.max.Y));
        if (offset.LengthSquared() <= 0f) return false;
        if (immediate)
        {
            target.localPosition += offset;
            var sv = panel.GetComponent<UIScrollView>();
            sv?.UpdateScrollbars(true);
        }
        else
        {
            var sp = SpringPosition.Begin(target.gameObject, target.localPosition + offset, 13f);
            sp.ignoreTimeScale = true;
            sp.worldSpace = false;
        }
        return true;
    }
}
