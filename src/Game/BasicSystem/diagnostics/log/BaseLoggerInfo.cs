using System.Globalization;
using System.Text;
using Engine;

/// <summary>
/// The frame-rate, platform and memory overlay, drawn with immediate-mode labels while <see cref="enable"/> is set.
/// Label texts are written again only when their figures change, into held character buffers, so no frame
/// allocates.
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
    readonly char[] m_fpsLabel = new char[64];
    int m_fpsLength;
    float m_fpsShown = float.NaN;
    readonly int[] m_memShown = new int[8];
    readonly char[][] m_memLabels = new char[8][];
    readonly int[] m_memLengths = new int[8];

    static readonly string[] s_memNames = { "memtotal: ", "memfree: ", "active: ", "inactive: ", "cached: ", "swapcached: ", "swaptotal: ", "swapfree: " };

    public static void SetBaseLoggerInfoToggle(bool toggle) => enable = toggle;

    void Start()
    {
        m_lastInterval = Time.realtimeSinceStartup;
        m_frames = 0;
        if (!Meminfo.GetMemInfo() && !BuildManifestUtility.GetBuildManifest().IsReleaseVer)
            ScriptLogBridge.Write("Could not get Memory Info", LogType.Log);
        for (int i = 0; i < m_memShown.Length; i++) m_memShown[i] = -1;
    }

    const float Top = 28f, Line = 18f;

    void OnGUI()
    {
        if (!enable) return;
        // under the frame counter of the top left corner, and the memory table under these two lines
        GUI.Label(new Rect(4f, Top, Screen.width, Line), DisplayPlatform());
        if (m_fps != m_fpsShown)
        {
            m_fpsShown = m_fps;
            m_fpsLength = WriteFPS(m_fpsLabel, m_fps);
        }
        GUI.Label(new Rect(4f, Top + Line, Screen.width, Line), m_fpsLabel.AsMemory(0, m_fpsLength));
        Meminfo.GetMemInfo();
        var m = Meminfo.minf;
        Span<int> figures = stackalloc int[] { m.memtotal, m.memfree, m.active, m.inactive, m.cached, m.swapcached, m.swaptotal, m.swapfree };
        for (int i = 0; i < figures.Length; i++)
        {
            if (figures[i] != m_memShown[i] || m_memLabels[i] == null)
            {
                m_memShown[i] = figures[i];
                var label = m_memLabels[i] ??= new char[s_memNames[i].Length + 16];
                s_memNames[i].CopyTo(label);
                int n = s_memNames[i].Length;
                figures[i].TryFormat(label.AsSpan(n), out int digits, default, CultureInfo.InvariantCulture);
                n += digits;
                " kb".CopyTo(label.AsSpan(n));
                m_memLengths[i] = n + 3;
            }
            GUI.Label(new Rect(50, Top + 2 * Line + 40 * i, 250, 40), m_memLabels[i].AsMemory(0, m_memLengths[i]));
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

    // the frame-rate label as DisplayFPS writes it, into the buffer; its length (a figure too long to fit is cut)
    static int WriteFPS(Span<char> to, float fps)
    {
        const string head = "FPS: ", tail = "FPS";
        head.CopyTo(to);
        int n = head.Length;
        if (!fps.TryFormat(to[n..^tail.Length], out int digits, "F2", CultureInfo.InvariantCulture)) return n;
        n += digits;
        tail.CopyTo(to[n..]);
        return n + tail.Length;
    }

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
