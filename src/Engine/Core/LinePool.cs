using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Strings of exact lengths for log lines, reused from one line to the next: a line is copied into one, handed to
/// the engine's log (which copies it for any receiver that keeps it) and given back. Taken on one thread and given
/// back on another is fine.
/// </summary>
public static class LinePool
{
    /// <summary>Longer lines are made for the call alone.</summary>
    public const int MaxLength = 2048;

    // a few of each length: lines logged inside a line's call (or on two threads at once) need a second one
    const int PerLength = 4;

    static readonly object s_lock = new();
    static readonly string?[][] s_free = new string?[MaxLength + 1][];
    static readonly byte[] s_count = new byte[MaxLength + 1];

    /// <summary>Puts <paramref name="count"/> strings of every length from <paramref name="from"/> to
    /// <paramref name="to"/> into the pool.</summary>
    public static void Prime(int from, int to, int count)
    {
        lock (s_lock)
        {
            for (int n = Math.Max(1, from); n <= Math.Min(to, MaxLength); n++)
                while (s_count[n] < count) Put(n, new string('\0', n));
        }
    }

    /// <summary>A string holding exactly the builder's characters; give it back with <see cref="Return"/> once
    /// the engine's log has taken it.</summary>
    public static string Take(System.Text.StringBuilder sb)
    {
        int n = sb.Length;
        if (n == 0) return "";
        var s = TakeFree(n);
        if (s == null) return sb.ToString();
        sb.CopyTo(0, Writable(s), n);
        return s;
    }

    /// <summary>A string holding exactly <paramref name="chars"/>; give it back with <see cref="Return"/> once the
    /// engine's log has taken it.</summary>
    public static string Take(ReadOnlySpan<char> chars)
    {
        int n = chars.Length;
        if (n == 0) return "";
        var s = TakeFree(n);
        if (s == null) return new string(chars);
        chars.CopyTo(Writable(s));
        return s;
    }

    static string? TakeFree(int n)
    {
        if (n > MaxLength) return null;
        lock (s_lock)
        {
            if (s_count[n] == 0) return null;
            int i = --s_count[n];
            var s = s_free[n][i];
            s_free[n][i] = null;
            return s;
        }
    }

    /// <summary>Gives a string of <see cref="Take"/> back; nobody may read it afterwards.</summary>
    public static void Return(string line)
    {
        int n = line.Length;
        if (n == 0 || n > MaxLength) return;
        lock (s_lock)
        {
            if (s_count[n] >= PerLength) return;
            var slots = s_free[n];
            for (int i = 0; i < s_count[n]; i++)
                if (ReferenceEquals(slots[i], line)) return;
            Put(n, line);
        }
    }

    /// <summary>How many strings of this length wait (tests).</summary>
    public static int Free(int length)
    {
        lock (s_lock) return length is > 0 and <= MaxLength ? s_count[length] : 0;
    }

    static void Put(int n, string s)
    {
        var slots = s_free[n] ??= new string?[PerLength];
        slots[s_count[n]++] = s;
    }

    // a pooled string is never seen by anyone while it is written: only the pool holds it then
    static Span<char> Writable(string s) => MemoryMarshal.CreateSpan(ref Unsafe.AsRef(in s.GetPinnableReference()), s.Length);
}
