using System.Text.RegularExpressions;
using Engine;

/// <summary>A list used only as a first-in-first-out queue: the operations that would reorder it are refused.</summary>
public class ListQueue<T> : List<T>
{
    public void Enqueue(T item) => base.Add(item);

    /// <summary>The first element; out of range when empty.</summary>
    public T Peek() => this[0];

    public T Dequeue()
    {
        var item = this[0];
        RemoveAt(0);
        return item;
    }

    public new void Add(T item) => throw Refused();
    public new void AddRange(IEnumerable<T> collection) => throw Refused();
    public new void Insert(int index, T item) => throw Refused();
    public new void InsertRange(int index, IEnumerable<T> collection) => throw Refused();
    public new void Reverse() => throw Refused();
    public new void Reverse(int index, int count) => throw Refused();
    public new void Sort() => throw Refused();
    public new void Sort(Comparison<T> comparison) => throw Refused();
    public new void Sort(IComparer<T>? comparer) => throw Refused();
    public new void Sort(int index, int count, IComparer<T>? comparer) => throw Refused();

    static NotSupportedException Refused() => new("ListQueue only enqueues and dequeues: not supported");
}

/// <summary>A texture's line in the effect performance report.</summary>
public sealed class TexInfo
{
    public string texName = "";
    public int width;
    public int height;
    public int bytesCount;
}

[Serializable]
public sealed class MyClass
{
    public int i;
    public string str = "";
}

/// <summary>How much of a text a voice transcription got right.</summary>
public static class MatchedDegree
{
    /// <summary>
    /// ((length − edit distance) / length) × 100 of the original, truncated; negative when the distance exceeds
    /// the length. An empty original matches only an empty transcription (100), anything else 0.
    /// </summary>
    public static int GetMatchedDegree(string original, string transcribe)
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(transcribe);
        if (original.Length == 0) return transcribe.Length == 0 ? 100 : 0;
        var grid = new int[original.Length + 1, transcribe.Length + 1];
        int distance = compute_distance(original, original.Length, transcribe, transcribe.Length, grid);
        float ratio = (float)(original.Length - distance) / original.Length;
        float percent = ratio * 100f;
        return (int)percent;
    }

    /// <summary>Edit distance: insertions, deletions and substitutions cost 1 each.</summary>
    public static int compute_distance(string a, int lenA, string b, int lenB, int[,] grid)
    {
        for (int i = 0; i <= lenA; i++) grid[i, 0] = i;
        for (int j = 0; j <= lenB; j++) grid[0, j] = j;
        for (int i = 1; i <= lenA; i++)
            for (int j = 1; j <= lenB; j++)
                grid[i, j] = a[i - 1] == b[j - 1]
                    ? grid[i - 1, j - 1]
                    : 1 + min(grid[i - 1, j - 1], grid[i - 1, j], grid[i, j - 1]);
        return grid[lenA, lenB];
    }

    public static int min(int a, int b, int c) => Math.Min(a, Math.Min(b, c));
}

public static class STools
{
    /// <summary>Whether p lies inside or on the border of the triangle, judged against the normal.</summary>
    public static bool IsPointInsideTriangle(Vector3 p, Vector3 t0, Vector3 t1, Vector3 t2) =>
        IsPointInsideTriangle(p, t0, t1, t2, Vector3.Cross(t1 - t0, t2 - t0));

    public static bool IsPointInsideTriangle(Vector3 p, Vector3 t0, Vector3 t1, Vector3 t2, Vector3 normal)
    {
        // corners on one line make no triangle
        if (Vector3.Cross(t1 - t0, t2 - t0).LengthSquared() < 1e-10f) return false;
        Vector3 a = t0 - p, b = t1 - p, c = t2 - p;
        if (Vector3.Dot(normal, Vector3.Cross(a, b)) < 0f) return false;
        if (Vector3.Dot(normal, Vector3.Cross(b, c)) < 0f) return false;
        return Vector3.Dot(normal, Vector3.Cross(c, a)) >= 0f;
    }
}

public static class AccountExtensions
{
    public static readonly string[] names =
    {
        "Amberlynx", "Brightwane", "Cobaltfen", "Duskmere", "Emberquill", "Frostmarrow", "Gildenrook", "Hollowpine",
        "Ironvale", "Jadewhisk", "Kestrelmoor", "Lumenfang", "Mistbarrow", "Nightspire", "Oakenshard", "Palecrest",
        "Quillbramble", "Ravenholt", "Stormwick", "Thornmantle", "Umberglow", "Vesperwind", "Willowgrim", "Xanthefire",
        "Yarrowdale", "Zephyrcoil", "Ashenbrook", "Briarmist", "Cinderlark", "Driftmoss", "Elmshadow", "Flintwhisper",
        "Glimmerfen", "Hearthwane", "Ivoryfrost", "Juniperdusk", "Kindlereach", "Larkspurrow", "Moonbriar", "Nettlecairn",
        "Opalwing", "Pyrethorn", "Quartzhollow",
    };

    // The whole text: a local part (quoted, or dot-separated runs), "@", a domain of at least two characters, ".",
    // and a top level of at least two letters. The time-out keeps pasted text from stalling the caller.
    static readonly Regex s_email = new(
        @"\A(?!\.)(""([^""\r\\]|\\[""\r\\])*""|([-a-z0-9!#$%&'*+/=?^_`{|}~]|(?<!\.)\.)*)(?<!\.)" +
        @"@[a-z0-9][\w\.-]*[a-z0-9]\.[a-z][a-z\.]*[a-z]\z",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(250));

    public static bool IsValidEmailAddress(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            return s_email.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>A made-up display name, each of <see cref="names"/> equally likely.</summary>
    public static string GetRandomName() => names[Engine.Random.Range(0, names.Length)];
}

/// <summary>The system clipboard for the scripts.</summary>
public static class ClipBoard
{
    public static void Set(string text) => Clipboard.text = text;

    public static string Get() => Clipboard.text;
}
