using Engine;

/// <summary>
/// The client's own native loading screen (a Java component), driven while resources update and the scripts
/// restart. Its Java objects are made once, on first use; in an editor nothing is called.
/// </summary>
public static class PelmoLoading
{
    public const string UNTIFY_CLASS = JavaPlayer.ClassName;
    public const string JAVA_CLASS = DesktopJavaSide.LoadingClassName;

    static bool s_ready;
    static object? activity;
    static IJavaObject? loadingClass;

    /// <summary>Whether a native screen shows the progress: only on a device.</summary>
    public static bool IsNative => Application.platform == RuntimePlatform.Android;

    static bool InEditor => Application.platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    // the Java objects, made on first use; false in an editor or when they could not be made
    static bool Ready()
    {
        if (InEditor) return false;
        if (!s_ready)
        {
            s_ready = true;
            try
            {
                activity = JavaSide.Bridge.GetStatic(UNTIFY_CLASS, JavaPlayer.CurrentActivityField);
                loadingClass = JavaSide.Bridge.NewObject(JAVA_CLASS);
            }
            catch (JavaException e)
            {
                ReleaseLogger.LogError("PelmoLoading", 1, "Admin", "The native loading screen cannot be made: {0}", e.Message);
            }
        }
        return loadingClass != null;
    }

    static void Call(string method, params object?[] args)
    {
        try
        {
            loadingClass!.Call(method, args);
        }
        catch (JavaException e)
        {
            ReleaseLogger.LogError("PelmoLoading", 1, "Admin", "{0} failed: {1}", method, e.Message);
        }
    }

    public static void open()
    {
        if (Ready()) Call("openLoading", activity);
    }

    public static void close()
    {
        if (Ready()) Call("closeLoading", activity);
    }

    public static void setPercentAndTime(string percent, string time)
    {
        if (Ready()) Call("setPercentAndTime", percent, time);
    }

    public static void setTrueProgress(string progress)
    {
        if (Ready()) Call("setTrueProgress", progress);
    }

    public static void setMaxWaitingTime(string time)
    {
        if (Ready()) Call("setMaxWaitingTime", time);
    }

    internal static void ResetForTests()
    {
        s_ready = false;
        activity = null;
        loadingClass = null;
    }
}
