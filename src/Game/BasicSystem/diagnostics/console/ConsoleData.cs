using Engine;

/// <summary>What the console pushes its formatted paragraphs into.</summary>
public interface IConsoleData
{
    void PushText(string str);
    void PushText(string str, Color c);
}

/// <summary>
/// The console's text store: paragraphs pending for the view, and the ring of wrapped display lines the view
/// fills from them (at most <see cref="maxListCount"/> live lines, <see cref="Head"/> to <see cref="Tail"/> - 1).
/// </summary>
public sealed class ConsoleData : IConsoleData
{
    public sealed class Paragraph
    {
        public string text = UnGfx.Space;
        public Color clr = Color.white;
    }

    public readonly int maxListCount;
    public const int dropCount = 128;
    readonly List<Paragraph?> ringCache;
    public readonly List<Paragraph> textList;
    readonly List<Paragraph> freeList = new();
    int ringTail;
    int ringHead;

    public ConsoleData(int count)
    {
        maxListCount = Math.Max(1, count);
        textList = new List<Paragraph>(maxListCount);
        ringCache = new List<Paragraph?>(maxListCount);
        for (var i = 0; i < maxListCount; i++) ringCache.Add(new Paragraph());
    }

    public int Head => ringHead;
    public int Tail => ringTail;
    public int Count => ringTail - ringHead;

    public void PushText(string str) => PushText(str, Color.white);

    public void PushText(string str, Color c)
    {
        if (textList.Count >= maxListCount)
        {
            ClearCache();
            var drop = Math.Min(dropCount, textList.Count);
            // the dropped paragraphs go back one by one: a range's copy was a new list every time the console filled
            for (var i = 0; i < drop; i++) freeList.Add(textList[i]);
            textList.RemoveRange(0, drop);
        }
        var p = Alloc();
        p.text = str ?? "";
        p.clr = c;
        textList.Add(p);
    }

    public void AddToRingCache(string str, Color clr)
    {
        var slot = ringTail;
        if (ringTail >= maxListCount)
        {
            ringHead++;
            slot = ringTail % maxListCount;
        }
        var p = ringCache[slot] ??= Alloc();
        p.text = str;
        p.clr = clr;
        ringTail++;
    }

    public Paragraph GetParagraph(int index) => ringCache[((index % maxListCount) + maxListCount) % maxListCount]!;

    public void ClearCache()
    {
        ringTail = ringHead = 0;
        foreach (var p in ringCache) if (p != null) p.text = UnGfx.Space;
    }

    public void ClearTextList()
    {
        freeList.AddRange(textList);
        textList.Clear();
    }

    public void Clear()
    {
        ClearCache();
        ClearTextList();
    }

    public Paragraph Alloc()
    {
        if (freeList.Count == 0) return new Paragraph();
        var p = freeList[^1];
        freeList.RemoveAt(freeList.Count - 1);
        p.text = UnGfx.Space;
        p.clr = Color.white;
        return p;
    }
}
