using Engine;

/// <summary>What dims the application's screen for the scripts' power-saving mode.</summary>
public interface PowerSaveBase
{
    void Init();

    void UnInit();

    void SetApplicationBrightnessTo(float brightValue);
}

/// <summary>
/// The desktop's power saving: a window has no brightness of its own, so a black layer over the whole window takes
/// away 1 − brightness of the light. A negative value gives the screen back its own brightness, as the phone does.
/// </summary>
public sealed class PowerSaveDesktop : PowerSaveBase
{
    public const string ObjectName = "PowerSaveOverlay";

    PowerSaveOverlay? _overlay;

    /// <summary>The overlay's opacity now (0: not dimmed).</summary>
    public float Darkness => _overlay ? _overlay!.alpha : 0f;

    public void Init()
    {
    }

    public void UnInit()
    {
        if (_overlay) Engine.Object.Destroy(_overlay!.gameObject);
        _overlay = null;
    }

    public void SetApplicationBrightnessTo(float brightValue)
    {
        if (float.IsNaN(brightValue))
        {
            ReleaseLogger.LogError("PowerSaveTool", 2, "Admin", "brightness is not a number; the screen keeps its light");
            return;
        }
        float alpha = brightValue < 0f ? 0f : 1f - Math.Min(brightValue, 1f);
        if (alpha <= 0f && !_overlay) return;
        Overlay().alpha = alpha;
    }

    PowerSaveOverlay Overlay()
    {
        // made on first use and kept across scene loads; made again when something destroyed it
        if (_overlay) return _overlay!;
        var go = new GameObject(ObjectName);
        Engine.Object.DontDestroyOnLoad(go);
        _overlay = go.AddComponent<PowerSaveOverlay>();
        return _overlay!;
    }
}

/// <summary>Draws the black layer of the desktop's power saving over everything else of the frame.</summary>
public sealed class PowerSaveOverlay : MonoBehaviour
{
    public float alpha;

    void OnGUI()
    {
        if (alpha <= 0f) return;
        Graphics2D.DrawRect(new Rect(0, 0, Screen.width, Screen.height), new Color(0f, 0f, 0f, alpha));
    }
}

/// <summary>The scripts' way to set the screen's brightness for the power-saving mode.</summary>
public sealed class PowerSaveTool
{
    static PowerSaveTool? mInstant;

    readonly PowerSaveBase? powerSave;
    readonly bool state = false;

    PowerSaveTool(PowerSaveBase? save)
    {
        powerSave = save;
        powerSave?.Init();
    }

    /// <summary>The power-save object that new instances take (the desktop's unless replaced).</summary>
    public static Func<PowerSaveBase?> Platform { get; set; } = () => new PowerSaveDesktop();

    public PowerSaveBase? PowerSave => powerSave;

    public static void Initialize() => mInstant ??= new PowerSaveTool(Platform());

    public static PowerSaveTool Instant() => mInstant ??= new PowerSaveTool(Platform());

    public bool GetPowerSaveState() => state;

    public void SetApplicationBrightness(float brightValue) => powerSave?.SetApplicationBrightnessTo(brightValue);

    /// <summary>Drops the single instance and its screen layer.</summary>
    internal static void Reset()
    {
        mInstant?.powerSave?.UnInit();
        mInstant = null;
        Platform = () => new PowerSaveDesktop();
    }
}
