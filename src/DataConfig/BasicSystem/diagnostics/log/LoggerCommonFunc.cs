using System.Text;
using Engine;

/// <summary>
/// Builds every log line. Safe for any thread: one shared builder under its own lock. A line comes back as a
/// pooled string of exactly its length (<see cref="LinePool"/>): the loggers give it back once the engine's log
/// has taken it.
/// </summary>
public static class LoggerCommonFunc
{
    /// <summary>Level names, indexed by the level number.</summary>
    public static readonly string[] modAims = { "Other", "Key", "Exception", "Location", "Debug" };

    /// <summary>The tag of the compiled side (the scripts' lines say "Lua").</summary>
    public const string SideTag = "CS";

    const string ColorOpen = "<color=#800080>";
    const string ColorClose = "</color>";

    // The shared builder is also the formatter's lock.
    static readonly StringBuilder sb = new(256);

    // made with the formatter: the usual lines' lengths wait in the pool before the first line
    static LoggerCommonFunc()
    {
        LinePool.Prime(PrimeFrom, PrimeTo, 2);
        // this game's lines run longer (a script's line with its tags, an audio post): one of each up to the room
        // of a console paragraph
        LinePool.Prime(PrimeTo + 1, PrimeLongTo, 1);
        // and the engine's own messages, taken at their length without the tags of a line here, run shorter
        LinePool.Prime(1, PrimeFrom - 1, 1);
    }

    /// <summary>The lengths of the usual lines, two strings of each made when the formatter starts.</summary>
    internal const int PrimeFrom = 55, PrimeTo = 109, PrimeLongTo = 255;

    /// <summary>Gives a line of <c>GetFormatStr</c> back to the pool once nobody reads it any more.</summary>
    internal static void Return(string line) => LinePool.Return(line);

    // "00" to "99": two-digit time fields without formatting.
    static readonly string[] s_twoDigits = BuildTwoDigits();

    static string[] BuildTwoDigits()
    {
        var t = new string[100];
        for (int i = 0; i < 100; i++) t[i] = i.ToString("00");
        return t;
    }

    /// <summary>The local time source (tests fix it).</summary>
    internal static Func<DateTime> Now = static () => DateTime.Now;

    /// <summary>Compiled side, plain layout.</summary>
    public static string GetFormatStr(string modName, int modAim, string author, string message)
        => Compiled(modName, modAim, author, message, false);

    /// <summary>Compiled side, colourable layout (plain when <paramref name="isSetColor"/> is false).</summary>
    public static string GetFormatStr(string modName, int modAim, string author, string message, bool isSetColor)
        => Compiled(modName, modAim, author, message, isSetColor);

    /// <summary>Script side, plain layout: module, level and author glued together as the script passed them.</summary>
    public static string GetFormatStr(string modName, string modAim, string author, string message)
        => Script(modName, modAim, author, message, null, false);

    /// <summary>Script side with trace, colourable.</summary>
    public static string GetFormatStr(string modName, string modAim, string author, string message, string trace, bool isSetColor)
        => Script(modName, modAim, author, message, trace ?? "", isSetColor);

    /// <summary>Script side with trace, plain.</summary>
    public static string GetFormatStr(string modName, string modAim, string author, string message, string trace)
        => Script(modName, modAim, author, message, trace ?? "", false);

    /// <summary>Compiled side, plain layout, from the message's characters (a script's text read without a string).</summary>
    internal static string GetFormatStr(string modName, int modAim, string author, ReadOnlySpan<char> message)
        => Compiled(modName, modAim, author, message, false);

    static string Compiled(string modName, int modAim, string author, string message, bool color)
    {
        ArgumentNullException.ThrowIfNull(message);
        return Compiled(modName, modAim, author, message.AsSpan(), color);
    }

    static string Compiled(string modName, int modAim, string author, ReadOnlySpan<char> message, bool color)
    {
        ArgumentNullException.ThrowIfNull(modName);
        ArgumentNullException.ThrowIfNull(author);
        if ((uint)modAim >= (uint)modAims.Length)
            throw new ArgumentOutOfRangeException(nameof(modAim), modAim, "level must be 0 to 4");
        var now = Now();
        lock (sb)
        {
            sb.Clear();
            if (color) sb.Append(ColorOpen);
            AppendStamp(now);
            sb.Append('[').Append(SideTag).Append(']');
            sb.Append('[').Append(modName).Append(']');
            sb.Append('[').Append(modAims[modAim]).Append(']');
            sb.Append('[').Append(author).Append(']');
            if (color) sb.Append(ColorClose);
            sb.Append(" :");
            AppendMessage(message);
            sb.Append('\n');
            return LinePool.Take(sb);
        }
    }

    /// <summary>The most characters of one line's message: a longer one (a text from outside, a dump) keeps its
    /// start and says how much was left out, so that no single line can fill the log.</summary>
    public const int MaxMessageChars = 16384;

    static void AppendMessage(ReadOnlySpan<char> message)
    {
        if (message.Length <= MaxMessageChars)
        {
            sb.Append(message);
            return;
        }
        int keep = MaxMessageChars;
        if (char.IsHighSurrogate(message[keep - 1])) keep--;
        sb.Append(message[..keep]).Append(" … (").Append(message.Length - keep).Append(" more characters)");
    }

    static string Script(string modName, string modAim, string author, string message, string? trace, bool color)
    {
        ArgumentNullException.ThrowIfNull(modName);
        ArgumentNullException.ThrowIfNull(author);
        ArgumentNullException.ThrowIfNull(message);
        var now = Now();
        lock (sb)
        {
            sb.Clear();
            if (color) sb.Append(ColorOpen);
            AppendStamp(now);
            sb.Append("[Lua]").Append(modName).Append(modAim).Append(author);
            if (color) sb.Append(ColorClose);
            sb.Append(" :");
            AppendMessage(message);
            sb.Append('\n');
            if (trace != null) sb.Append(trace).Append('\n');
            return LinePool.Take(sb);
        }
    }

    // [yyyyMMdd HH:mm:ss.f] with the milliseconds unpadded (45 ms reads ".45").
    static void AppendStamp(DateTime t)
    {
        sb.Append('[').Append(t.Year);
        Two(t.Month);
        Two(t.Day);
        sb.Append(' ');
        Two(t.Hour);
        sb.Append(':');
        Two(t.Minute);
        sb.Append(':');
        Two(t.Second);
        sb.Append('.').Append(t.Millisecond).Append(']');
    }

    static void Two(int v)
    {
        if ((uint)v < 100) sb.Append(s_twoDigits[v]);
        else sb.Append(v);
    }
}
