/// <summary>
/// A fault that leaves nothing to play, found after the scripts started (a level whose monsters have no table
/// rows): logged, and told to the program, which shows it and ends the run as failed.
/// </summary>
public static class RunFailure
{
    /// <summary>Raised with the message a player reads.</summary>
    public static event Action<string>? Raised;

    public static void Report(string tag, string message)
    {
        ReleaseLogger.LogError(tag, 1, "Admin", message);
        Raised?.Invoke(message);
    }
}
