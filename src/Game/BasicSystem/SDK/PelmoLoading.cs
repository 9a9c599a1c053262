/// <summary>
/// The platform's native loading screen. Only a device has one; here each call is logged and does nothing else.
/// </summary>
public static class PelmoLoading
{
    /// <summary>Whether a native screen shows the progress (only on a device).</summary>
    public static bool IsNative => false;

    public static void setPercentAndTime(string percent, string time) => Log("setPercentAndTime " + percent + " " + time);

    public static void open() => Log("openLoading");

    public static void setTrueProgress(string progress) => Log("setTrueProgress " + progress);

    public static void close() => Log("closeLoading");

    static void Log(string what) => ReleaseLogger.Log("PelmoLoading", 3, "Admin", "native loading screen: " + what);
}
