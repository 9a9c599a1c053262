using Engine;

/// <summary>
/// The component singleton: the instance known, else one found in the loaded scenes, else a new object named
/// "(singleton) " and the type's full name. Its owner decides whether it survives scene loads.
/// </summary>
public class Singleton<T> : MonoBehaviour where T : MonoBehaviour
{
    static T? _instance;
    static readonly object _lock = new();
    static bool _destroyed;

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance) return _instance!;
                var found = Engine.Object.FindObjectsOfType<T>();
                if (found.Length > 0) return _instance = found[0];
                var go = new GameObject("(singleton) " + typeof(T).FullName);
                _instance = go.AddComponent<T>();
                return _instance;
            }
        }
    }

    /// <summary>True once an instance was destroyed; never cleared.</summary>
    public static bool IsDestroy() => _destroyed;

    protected virtual void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        _destroyed = true;
    }
}

/// <summary>The resident object's component: at quit it asks the SDK whether the game may quit.</summary>
public sealed class ResidentCom : MonoBehaviour
{
    public static Func<bool>? AskCanQuit { get; set; }

    void OnApplicationQuit() => AskCanQuit?.Invoke();
}

/// <summary>Screen brightness control of another platform; nothing here.</summary>
public static class PowerSaverIOS
{
    public static void Init()
    {
    }

    public static void UnInit()
    {
    }

    public static void SetApplicationBrightnessTo(float brightValue)
    {
    }
}

/// <summary>Vibration wish; the device call does nothing on this platform.</summary>
public static class ShockPhone
{
    public static bool BShockPhone { get; set; }

    public static void Begin()
    {
    }
}

/// <summary>A flag the scripts read and write.</summary>
public sealed class BinaryCheckUtil
{
    static BinaryCheckUtil? s_instance;

    public bool isHadMsgUILoadingClose = true;

    public static BinaryCheckUtil Instance => s_instance ??= new BinaryCheckUtil();
}

public sealed class BTSLocalizationInfo
{
    public int BTSLocationID;
    public string BTSLocationName = "";
    public string BTSLocationText = "";
}

public sealed class BTSLocalizationInfos
{
    public List<BTSLocalizationInfo> localizationInfos = new();
}
