using System.Text;

namespace cs;

/// <summary>
/// The bound on a text the server sends: the decoder still reads the whole field (the wire is unchanged), but keeps
/// only its first <see cref="MaxBytes"/> bytes, cut where a character starts. Names, chat lines and the other texts
/// of the messages are far shorter; a longer one would otherwise be copied into labels, scripts and log lines whole.
/// What was cut is noted on the decoding thread, for the code that handed the message on to log once.
/// </summary>
public static class ProtoText
{
    public const int MaxBytes = 8192;

    [ThreadStatic] static int t_cut;
    [ThreadStatic] static long t_longest;

    /// <summary>How many bytes of a text's <paramref name="utf8"/> are kept: all, or the bound cut back to the start
    /// of a character.</summary>
    public static int Kept(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length <= MaxBytes) return utf8.Length;
        int keep = MaxBytes;
        // continuation bytes are 10xxxxxx: back up to the byte that starts the character the bound splits
        while (keep > 0 && (utf8[keep] & 0xC0) == 0x80) keep--;
        t_cut++;
        t_longest = Math.Max(t_longest, utf8.Length);
        return keep;
    }

    /// <summary>The texts cut on this thread since the last call, and the longest of them in bytes; then forgets them.</summary>
    public static int TakeCut(out long longest)
    {
        int n = t_cut;
        longest = t_longest;
        t_cut = 0;
        t_longest = 0;
        return n;
    }

    /// <summary>The line that tells what was cut since the last call, or null when nothing was.</summary>
    public static string? TakeReport(string what, object? which = null)
    {
        if (t_cut == 0) return null;
        int n = TakeCut(out long longest);
        return $"{what}{which}: {n} text{(n == 1 ? "" : "s")} longer than {MaxBytes} bytes (the longest {longest}) kept to the first {MaxBytes}";
    }
}
