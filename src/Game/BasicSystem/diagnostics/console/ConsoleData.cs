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
        // a pushed text is kept as characters in the paragraph's own room: the line it came from may be a reused
        // buffer, and a paragraph a log line must not cost a string while nobody looks
        char[] _chars;
        int _length;
        bool _held;
        string _text = UnGfx.Space;
        public Color clr = Color.white;

        public Paragraph() : this(0) { }

        /// <summary>A paragraph with room for a text of <paramref name="room"/> characters.</summary>
        public Paragraph(int room) => _chars = room > 0 ? new char[room] : Array.Empty<char>();

        /// <summary>The text; one pushed as characters is made a string when first read.</summary>
        public string text
        {
            get
            {
                if (_held)
                {
                    _text = new string(_chars, 0, _length);
                    _held = false;
                }
                return _text;
            }
            set
            {
                _text = value;
                _held = false;
            }
        }

        /// <summary>Holds <paramref name="head"/> and <paramref name="body"/> together as its text, a copy of its own.</summary>
        public void SetText(ReadOnlySpan<char> head, ReadOnlySpan<char> body)
        {
            int n = head.Length + body.Length;
            if (n > _chars.Length) _chars = new char[Math.Max(n, _chars.Length * 2)];
            head.CopyTo(_chars);
            body.CopyTo(_chars.AsSpan(head.Length));
            _length = n;
            _held = true;
        }
    }

    /// <summary>The room of the paragraphs made ahead: the usual line and its prefix fit.</summary>
    public const int ParagraphRoom = 256;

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
        // the pending paragraphs are made with the store, room and all: a line pushed later costs nothing new
        freeList.Capacity = maxListCount;
        for (var i = 0; i < maxListCount; i++) freeList.Add(new Paragraph(ParagraphRoom));
    }

    public int Head => ringHead;
    public int Tail => ringTail;
    public int Count => ringTail - ringHead;

    public void PushText(string str) => PushText(str, Color.white);

    /// <summary>Pushes a paragraph in the colour <paramref name="c"/>; the store keeps a copy of the text.</summary>
    public void PushText(string str, Color c) => PushText(default, (str ?? "").AsSpan(), c);

    /// <summary>Pushes <paramref name="head"/> and <paramref name="body"/> as one paragraph, copied into the store.</summary>
    public void PushText(ReadOnlySpan<char> head, ReadOnlySpan<char> body, Color c)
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
        p.SetText(head, body);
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
