namespace Tools.Update;

public enum FaultKind
{
    /// <summary>Sends the bytes before the mark, then holds the connection without a byte more.</summary>
    Stall,
    /// <summary>Promises the whole length, sends the bytes before the mark and closes.</summary>
    Truncate,
    NotFound,
    /// <summary>The version reply names a digest the file does not have.</summary>
    WrongMd5,
    /// <summary>Answers a ranged request with the whole file.</summary>
    IgnoreRange,
    /// <summary>Cuts the answer at the mark like a truncation, then publishes the file again under a new validator.</summary>
    Change,
    /// <summary>Sends at most <see cref="FileFault.Rate"/> bytes a second.</summary>
    Rate,
    /// <summary>Answers a ranged request with a 206 that starts at the mark instead of the asked byte.</summary>
    WrongStart,
    /// <summary>Names Content-Length twice, the second one bytes short of the first.</summary>
    TwoLengths,
}

/// <summary>A fault of one file: what, where (a byte, or a share of the file when below 1), how many answers it spoils.</summary>
public sealed class FileFault
{
    public FaultKind Kind;
    public double At;
    public long Rate;
    /// <summary>Answers still to spoil; the fault is spent at 0 (a byte rate never is).</summary>
    public int Times = 1;

    /// <summary>The mark counts from the byte the request asked for ("truncate@+0.3x2" cuts each of two answers 30% further on).</summary>
    public bool FromAsked;

    public long Mark(long length) => At is > 0 and < 1 ? (long)(length * At) : (long)At;

    /// <summary>The mark in an answer that starts at <paramref name="from"/>.</summary>
    public long Mark(long length, long from) => FromAsked ? from + Mark(length) : Mark(length);

    /// <summary>"stall@0.5", "truncate@4096", "404", "md5", "norange", "change@0.5", "rate@65536", "wrongstart@0", "twolengths"; "x3" spoils 3 answers; "@+" counts from the asked byte.</summary>
    public static FileFault Parse(string text)
    {
        var f = new FileFault();
        var t = text;
        int x = t.LastIndexOf('x');
        if (x > 0 && int.TryParse(t[(x + 1)..], out var times))
        {
            f.Times = times;
            t = t[..x];
        }
        var parts = t.Split('@', 2);
        f.Kind = parts[0] switch
        {
            "stall" => FaultKind.Stall,
            "truncate" => FaultKind.Truncate,
            "404" => FaultKind.NotFound,
            "md5" => FaultKind.WrongMd5,
            "norange" => FaultKind.IgnoreRange,
            "change" => FaultKind.Change,
            "rate" => FaultKind.Rate,
            "wrongstart" => FaultKind.WrongStart,
            "twolengths" => FaultKind.TwoLengths,
            _ => throw new FormatException("unknown fault '" + parts[0] + "'"),
        };
        if (parts.Length > 1)
        {
            var at = parts[1];
            if (at.StartsWith('+'))
            {
                f.FromAsked = true;
                at = at[1..];
            }
            var v = double.Parse(at, System.Globalization.CultureInfo.InvariantCulture);
            if (f.Kind == FaultKind.Rate) f.Rate = (long)v;
            else f.At = v;
        }
        return f;
    }
}
