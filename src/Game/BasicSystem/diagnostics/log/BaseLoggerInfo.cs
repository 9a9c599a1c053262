using System.Globalization;
using System.Text;
using Engine;

/// <summary>
/// The frame-rate and platform overlay. It counts frames and keeps its label texts; the engine has no immediate-mode
/// labels yet, so nothing is drawn until it has.
/// </summary>
public sealed class BaseLoggerInfo : MonoBehaviour
{
    public static bool enable;

    public float updateInterval = 0.5f;
    float m_lastInterval;
    int m_frames;
    float m_fps;
    string m_platformInfo = "Run Platform: EDITOR";

    public static void SetBaseLoggerInfoToggle(bool toggle) => enable = toggle;

    void Start()
    {
        m_lastInterval = Time.realtimeSinceStartup;
        m_frames = 0;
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

    /// <summary>The platform label.</summary>
    public string DisplayPlatform()
    {
        m_platformInfo = "ANDROID";
        return "Run Platform: " + m_platformInfo;
    }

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
