using Engine;

/// <summary>
/// The program's screenshot (--screenshot) taken at the moment a script names rather than on a fixed frame: a
/// play-through that plays alone reaches its scenes at the machine's pace, so only the script knows when the
/// picture is worth taking. The program takes the next frame after the ask as its last one.
/// </summary>
public static class ScriptScreenshot
{
    /// <summary>Whether this run's screenshot waits for the script's word (set by the program).</summary>
    public static bool Wanted { get; set; }

    /// <summary>Whether the script has asked for it.</summary>
    public static bool Asked { get; private set; }

    /// <summary>Asks for the screenshot of the next frame, once; false when the run takes none or it was asked already.</summary>
    public static bool Take(string what)
    {
        if (!Wanted || Asked) return false;
        Asked = true;
        Debug.Log("Screenshot asked by the script: " + (what ?? ""));
        return true;
    }

    /// <summary>Back to a run that takes no scripted screenshot.</summary>
    public static void Reset()
    {
        Wanted = false;
        Asked = false;
    }
}
