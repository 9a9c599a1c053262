using System.Globalization;
using System.Text;
using Engine;

/// <summary>
/// The frame-rate, platform and memory overlay, drawn with immediate-mode labels while <see cref="enable"/> is set.
/// Label texts are made again only when their figures change, so a steady frame allocates nothing.
/// </summary>
public sealed class BaseLoggerInfo : MonoBehaviour
{
    public static bool enable;

    public float updateInterval = 0.5f;
    float m_lastInterval;
    int m_frames;
    float m_fps;
    string m_platformInfo = "Run Platform: EDITOR";
    string m_platformLabel = "";
    string m_fpsLabel = "";
    float m_fpsShown = float.NaN;
    float m_lastMemRead = float.NegativeInfinity;
    readonly int[] m_memShown = new int[8];
    readonly string[] m_memLabels = new string[8];

    static readonly string[] s_memNames = { "memtotal: ", "memfree: ", "active: ", "inactive: ", "cached: ", "swapcached: ", "swaptotal: ", "swapfree: " };

    public static void SetBaseLoggerInfoToggle(bool toggle) => enable = toggle;

    void Start()
    {
        m_lastInterval = Time.realtimeSinceStartup;
        m_frames = 0;
        if (!Meminfo.GetMemInfo() && BuildConfiguration.Current == BuildConfiguration.Build.Development) Debug.Log("Could not get Memory Info");
        for (int i = 0; i < m_memShown.Length; i++) m_memShown[i] = -1;
    }

    void OnGUI()
    {
        if (!enable) return;
        GUILayout.Label(DisplayPlatform());
        if (m_fps != m_fpsShown)
        {
            m_fpsShown = m_fps;
            m_fpsLabel = DisplayFPS();
        }
        GUILayout.Label(m_fpsLabel);
        // the memory table is read at the rate the frame rate is sampled, not on every pass
        float now = Time.realtimeSinceStartup;
        if (now >= m_lastMemRead + updateInterval)
        {
            m_lastMemRead = now;
            Meminfo.GetMemInfo();
        }
        var m = Meminfo.minf;
        Span<int> figures = stackalloc int[] { m.memtotal, m.memfree, m.active, m.inactive, m.cached, m.swapcached, m.swaptotal, m.swapfree };
        for (int i = 0; i < figures.Length; i++)
        {
            if (figures[i] != m_memShown[i] || m_memLabels[i] == null)
            {
                m_memShown[i] = figures[i];
                m_memLabels[i] = s_memNames[i] + figures[i].ToString(CultureInfo.InvariantCulture) + " kb";
            }
            GUI.Label(new Rect(50, 10 + 40 * i, 250, 40), m_memLabels[i]);
        }
    }

    void Update()
    {
        if (!enable) return;
        m_frames++;
        float now = Time.realtimeSinceStartup;
        if (now > m_lastInterval + updateInterval)
        {
            m_fps = m_frames / (now - m_lastInterval);
            m_frames = 0;
            m_lastInterval = now;
        }
    }

    /// <summary>The platform label: the platform the program runs on (the mobile build's "ANDROID" on a phone).</summary>
    public string DisplayPlatform()
    {
        var name = PlatformName(Application.platform);
        if (m_platformInfo != name)
        {
            m_platformInfo = name;
            m_platformLabel = "Run Platform: " + m_platformInfo;
        }
        return m_platformLabel;
    }

    internal static string PlatformName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "ANDROID",
        RuntimePlatform.IPhonePlayer => "IOS",
        RuntimePlatform.LinuxPlayer => "LINUX",
        RuntimePlatform.WindowsPlayer => "WINDOWS",
        RuntimePlatform.OSXPlayer => "OSX",
        _ => "EDITOR",
    };

    /// <summary>The frame-rate label.</summary>
    public string DisplayFPS() => string.Format(CultureInfo.InvariantCulture, "FPS: {0}FPS", m_fps.ToString("F2", CultureInfo.InvariantCulture));

    /// <summary>The current build configuration's name with a blank before each inner capital: "Final Release".</summary>
    public static string GetBuildConfiguration() => GetBuildConfiguration(BuildConfiguration.Current);

    internal static string GetBuildConfiguration(BuildConfiguration.Build build)
    {
        var name = build.ToString();
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
