using Engine;

/// <summary>Stand-in of the scene environment manager (grey-out and level mood), built later: logs what it was asked.</summary>
public sealed class SceneEnvironmentManager
{
    static SceneEnvironmentManager? s_instance;
    public static SceneEnvironmentManager Instance => s_instance ??= new SceneEnvironmentManager();

    /// <summary>What it was asked, in order (tests read it).</summary>
    internal readonly List<string> Asked = new();

    public void SetAllEnvironmentGray() => Ask("SetAllEnvironmentGray");

    public void ResetEnvironmentGray() => Ask("ResetEnvironmentGray");

    void Ask(string what)
    {
        Asked.Add(what);
        ReleaseLogger.Log("Scene", 4, "Admin", "Stand-in SceneEnvironmentManager: " + what);
    }
}
