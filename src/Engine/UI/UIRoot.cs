namespace Engine;

/// <summary>
/// The top of a UI hierarchy. It scales its object so that an orthographic UI camera of size 1 shows
/// <see cref="activeHeight"/> UI units over the screen's height: widgets are laid out in design pixels and the
/// whole UI follows the screen.
/// </summary>
public class UIRoot : MonoBehaviour
{
    public enum Scaling
    {
        Flexible,
        Constrained,
        ConstrainedOnMobiles,
    }

    public enum Constraint
    {
        Fit,
        Fill,
        FitWidth,
        FitHeight,
    }

    /// <summary>The active roots.</summary>
    public static readonly List<UIRoot> list = new();

    public Scaling scalingStyle = Scaling.Flexible;
    /// <summary>The design width used when fitting the width.</summary>
    public int manualWidth = 1280;
    /// <summary>The design height.</summary>
    public int manualHeight = 720;
    public int minimumHeight = 320;
    public int maximumHeight = 1536;
    public bool fitWidth;
    public bool fitHeight = true;
    public bool adjustByDPI;
    public bool shrinkPortraitUI;

    Transform? mTrans;

    public Constraint constraint
    {
        get
        {
            if (fitWidth) return fitHeight ? Constraint.Fit : Constraint.FitWidth;
            return fitHeight ? Constraint.FitHeight : Constraint.Fill;
        }
    }

    public Scaling activeScaling => scalingStyle == Scaling.ConstrainedOnMobiles ? Scaling.Flexible : scalingStyle;

    /// <summary>The number of UI units the screen's height shows.</summary>
    public int activeHeight
    {
        get
        {
            var scaling = activeScaling;
            if (scaling == Scaling.Flexible)
            {
                var screen = new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
                float aspect = screen.X / screen.Y;
                if (screen.Y < minimumHeight)
                {
                    screen.Y = minimumHeight;
                    screen.X = screen.Y * aspect;
                }
                else if (screen.Y > maximumHeight)
                {
                    screen.Y = maximumHeight;
                    screen.X = screen.Y * aspect;
                }
                int h = (int)MathF.Round(shrinkPortraitUI && screen.Y > screen.X ? screen.Y / aspect : screen.Y);
                return h;
            }
            var cons = constraint;
            if (cons == Constraint.FitHeight) return manualHeight;
            var s = new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
            float sa = s.X / s.Y, ia = (float)manualWidth / manualHeight;
            return cons switch
            {
                Constraint.FitWidth => (int)MathF.Round(manualWidth / sa),
                Constraint.Fit => sa > ia ? manualHeight : (int)MathF.Round(manualWidth / sa),
                Constraint.Fill => sa > ia ? (int)MathF.Round(manualWidth / sa) : manualHeight,
                _ => manualHeight,
            };
        }
    }

    /// <summary>UI units per screen pixel.</summary>
    public float pixelSizeAdjustment
    {
        get
        {
            int h = Math.Max(1, Screen.height);
            return GetPixelSizeAdjustment(h);
        }
    }

    public float GetPixelSizeAdjustment(int height)
    {
        height = Math.Max(2, height);
        if (activeScaling == Scaling.Constrained) return (float)activeHeight / height;
        if (height < minimumHeight) return (float)minimumHeight / height;
        if (height > maximumHeight) return (float)maximumHeight / height;
        return 1f;
    }

    public static float GetPixelSizeAdjustment(GameObject go)
    {
        var root = go.GetComponentInParent<UIRoot>();
        return root is not null ? root.pixelSizeAdjustment : 1f;
    }

    protected virtual void Awake() => mTrans = transform;

    protected virtual void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
    }

    protected virtual void OnDisable() => list.Remove(this);

    protected virtual void OnDestroy() => list.Remove(this);

    protected virtual void Start()
    {
        // a UI camera under the root scales with it; keep it at unit scale
        var cam = GetComponentInChildren<UICamera>();
        if (cam is not null && cam.cachedCamera is { } c && c.orthographic)
        {
            c.orthographicSize = 1f;
            cam.transform.localScale = Vector3.One;
        }
        UpdateScale(false);
    }

    protected virtual void Update() => UpdateScale(true);

    /// <summary>Scales the root so that the screen's height is <see cref="activeHeight"/> units.</summary>
    public void UpdateScale(bool updateAnchors = true)
    {
        mTrans ??= transform;
        float calc = activeHeight;
        if (calc <= 0f) return;
        float size = 2f / calc;
        var ls = mTrans.localScale;
        if (MathF.Abs(ls.X - size) <= float.Epsilon && MathF.Abs(ls.Y - size) <= float.Epsilon && MathF.Abs(ls.Z - size) <= float.Epsilon) return;
        mTrans.localScale = new Vector3(size, size, size);
        if (updateAnchors) BroadcastMessage("UpdateAnchors", null, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>Sends a message to every object under every root.</summary>
    public static void Broadcast(string funcName, object? param = null)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r) r.BroadcastMessage(funcName, param, SendMessageOptions.DontRequireReceiver);
        }
    }
}

/// <summary>The language the game's texts are shown in; the game looks texts up by key itself.</summary>
public static class Localization
{
    public static string language { get; set; } = "English";
}
