using Framework;

// Services of subsystems not built yet: each is a plain stand-in under the name the kernel binds it by, with the
// interfaces the kernel calls, logging what it is asked (the per-frame calls once). The real subsystem replaces
// its stand-in here.



/// <summary>The shared part of the stand-ins: one log line per question (per-frame questions once).</summary>
public abstract class KernelStandIn
{
    readonly HashSet<string> _once = new();

    /// <summary>Told of every question (tests record the order, or make one fail).</summary>
    public static Action<KernelStandIn, string>? Observer;

    protected void Asked(string what)
    {
        ReleaseLogger.Log("GameKernel", 4, "Admin", "Stand-in {0}: {1}", GetType().FullName!, what);
        Observer?.Invoke(this, what);
    }

    protected void AskedOnce(string what)
    {
        if (_once.Add(what)) ReleaseLogger.Log("GameKernel", 4, "Admin", "Stand-in {0}: {1} (each frame; said once)", GetType().FullName!, what);
        Observer?.Invoke(this, what);
    }
}
