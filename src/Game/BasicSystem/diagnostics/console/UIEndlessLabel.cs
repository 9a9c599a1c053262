using Engine;

/// <summary>
/// A text view for an unbounded stream of lines with a fixed set of label rows: paragraphs are wrapped once, on
/// arrival, into the data's ring of lines; the rows sit in a recycling list that asks for a refill whenever a row
/// takes a new place; the view follows the newest line while the user looks at the end.
/// Virtual rows count downward from the top (0, −1, −2, …); row −k shows ring line k.
/// </summary>
public class UIEndlessLabel : MonoBehaviour
{
    public UIWrapContent2? wrapContent;
    public UIScrollView? scrollView;
    public UIPanel? panel;
    public ConsoleData? LabelData;
    public readonly List<UILabel> labels = new();
    public readonly List<int> indexList = new();
    public int maxLabelCount = 30;
    public UILabel? label;
    public int MaxIndex = int.MaxValue;
    public int MinIndex = int.MinValue;
    public int ItemSize = 15;
    public int realMinIndex = -30;
    public int realMaxIndex;
    public Vector3 panelPosition;
    public Vector2 panelOffset;
    int _index;

    // the wrap's own buffers, reused for every paragraph
    char[] _line = new char[256];
    int _lineLength;
    readonly char[] _openTag = "[FFFFFF]".ToCharArray();

    /// <summary>How many ring lines have been placed into the view.</summary>
    public int placedLines => _index;

    protected virtual void Awake()
    {
        if (wrapContent is null)
        {
            Debug.LogError($"UIEndlessLabel on '{name}' has no recycling list");
            return;
        }
        MaxIndex = wrapContent.maxIndex;
        MinIndex = wrapContent.minIndex;
        ItemSize = wrapContent.itemSize;
        if (panel is not null)
        {
            panelPosition = panel.transform.localPosition;
            panelOffset = panel.clipOffset;
        }
        var t = wrapContent.transform;
        var children = new List<Transform>();
        for (var i = 0; i < t.childCount; i++) children.Add(t.GetChild(i));
        // the toolkit's vertical grid order: top to bottom, then left to right (a stable sort)
        var rows = children.OrderByDescending(c => c.localPosition.Y).ThenBy(c => c.localPosition.X).ToList();
        maxLabelCount = rows.Count - 1;
        for (var i = 0; i < rows.Count; i++)
        {
            var l = rows[i].GetComponent<UILabel>();
            if (l is null) continue;
            labels.Add(l);
            indexList.Add(MinIndex - i);
        }
        if (labels.Count == 0)
        {
            Debug.LogError($"UIEndlessLabel on '{name}' has no label rows");
            return;
        }
        label = labels[0];
        wrapContent.onInitializeItem = OnInitializeItem;
    }

    protected virtual void Update()
    {
        var data = LabelData;
        if (data is null || label is null || wrapContent is null) return;
        if (data.textList.Count > 0)
        {
            label.UpdateTextSettings();
            var pending = data.textList;
            for (var i = 0; i < pending.Count; i++)
            {
                UIText.Prepare(pending[i].text);
                WrapText(pending[i].text, pending[i].clr);
            }
            data.ClearTextList();
        }
        var tail = data.Tail;
        if (tail == _index) return;
        var rows = 1 - MinIndex;
        var moved = 0;
        if (_index <= rows)
        {
            var upTo = Math.Min(Math.Min(rows, tail), labels.Count);
            while (_index < upTo)
            {
                var p = data.GetParagraph(_index);
                labels[_index].text = p.text;
                labels[_index].color = p.clr;
                _index++;
            }
            moved = tail >= rows ? 1 : 0;
        }
        if (realMaxIndex >= wrapContent.maxIndex + 1 || realMinIndex <= wrapContent.minIndex)
            moved = Math.Max(moved, tail - _index) + (tail > rows ? 1 : 0);
        wrapContent.minIndex -= tail - _index;
        wrapContent.maxIndex = Math.Min(MaxIndex, wrapContent.minIndex + data.maxListCount - 1);
        _index = tail;
        if (moved >= 1 && scrollView is not null)
        {
            if (scrollView.restrictWithinPanel) scrollView.ResetPosition();
            scrollView.MoveRelative(new Vector3(0f, moved * ItemSize, 0f));
        }
    }

    /// <summary>The recycling list's callback: row <paramref name="wrapIndex"/> now sits at virtual row <paramref name="realIndex"/>.</summary>
    public void OnInitializeItem(GameObject go, int wrapIndex, int realIndex)
    {
        if (wrapIndex < 0 || wrapIndex >= labels.Count) return;
        if (LabelData is { } data)
        {
            var p = data.GetParagraph(-realIndex);
            labels[wrapIndex].text = p.text;
            labels[wrapIndex].color = p.clr;
        }
        var before = indexList[wrapIndex];
        if (realIndex < before)
        {
            realMinIndex = Math.Min(realMinIndex, realIndex);
            realMaxIndex = realMinIndex + maxLabelCount;
        }
        else if (realIndex > before)
        {
            realMaxIndex = Math.Max(realMaxIndex, realIndex);
            realMinIndex = realMaxIndex - maxLabelCount;
        }
        indexList[wrapIndex] = realIndex;
    }

    /// <summary>Brings the newest line into view.</summary>
    public void ScrollToEnd()
    {
        if (wrapContent is null || panel is null || realMinIndex == wrapContent.minIndex) return;
        float d = (realMinIndex - wrapContent.minIndex) * ItemSize;
        var t = panel.transform;
        var p = t.localPosition;
        p.Y += d;
        t.localPosition = p;
        var co = panel.clipOffset;
        co.Y -= d;
        panel.clipOffset = co;
    }

    /// <summary>Empties the data and brings the view back to its top.</summary>
    public void Clear()
    {
        LabelData?.Clear();
        ResetView(true);
    }

    /// <summary>Shows another data set from the top (the console switches between its text and its variables).</summary>
    public void SwitchData(ConsoleData? data)
    {
        LabelData = data;
        ResetView(false);
    }

    void ResetView(bool placeRows)
    {
        if (wrapContent is not null)
        {
            wrapContent.maxIndex = MaxIndex;
            wrapContent.minIndex = MinIndex;
        }
        _index = 0;
        realMinIndex = MinIndex;
        realMaxIndex = MaxIndex;
        for (var i = 0; i < labels.Count; i++)
        {
            if (placeRows) labels[i].transform.localPosition = new Vector3(0f, -i * ItemSize, 0f);
            labels[i].text = UnGfx.Space;
            indexList[i] = -i;
        }
        scrollView?.ResetPosition();
        if (panel is not null)
        {
            panel.transform.localPosition = panelPosition;
            panel.clipOffset = panelOffset;
        }
    }

    public static bool IsColorText(string str, int index)
    {
        if (index < 0 || index + 6 > str.Length) return false;
        for (var i = index; i < index + 6; i++)
            if (!Uri.IsHexDigit(str[i])) return false;
        return true;
    }

    public static bool IsSpace(char ch) => ch is ' ' or '\u2009' or '\u200A' or '\u200B';

    static float CharWidth(char c) => UIText.finalSpacingX + UIText.GetGlyphWidth(c);

    void Append(string text, int from, int to)
    {
        var n = to - from;
        if (n <= 0) return;
        if (_lineLength + n > _line.Length) Array.Resize(ref _line, Math.Max(_line.Length * 2, _lineLength + n));
        text.CopyTo(from, _line, _lineLength, n);
        _lineLength += n;
    }

    void AppendChars(ReadOnlySpan<char> s)
    {
        if (_lineLength + s.Length > _line.Length) Array.Resize(ref _line, Math.Max(_line.Length * 2, _lineLength + s.Length));
        s.CopyTo(_line.AsSpan(_lineLength));
        _lineLength += s.Length;
    }

    /// <summary>
    /// Wraps one paragraph into ring lines that fit the measuring label's width (prepared by the caller through
    /// <see cref="UILabel.UpdateTextSettings"/>). A colour left open at a break is closed with "[-]" and opened again
    /// on the next line. Words break at spaces until a wide (CJK) character shows up; a word longer than a line
    /// breaks between characters.
    /// </summary>
    public void WrapText(string text, Color clr)
    {
        var data = LabelData;
        if (data is null || string.IsNullOrEmpty(text)) return;
        float full = UIText.regionWidth;
        var markup = label is null ? UIText.encoding : label.supportEncoding;
        var runStart = 0;
        _lineLength = 0;
        var lineEmpty = true;
        var wideSeen = false;
        var tagOpen = false;
        var emitted = false;
        // characters of the paragraph in the buffer that no emitted line holds yet
        var pending = false;
        "[FFFFFF]".AsSpan().CopyTo(_openTag);
        var remaining = full;
        var n = text.Length;

        void Emit()
        {
            if (tagOpen) AppendChars("[-]");
            data.AddToRingCache(_lineLength == 0 ? "" : new string(_line, 0, _lineLength), clr);
            _lineLength = 0;
            if (tagOpen) AppendChars(_openTag);
            lineEmpty = true;
            emitted = true;
            pending = false;
        }

        var i = 0;
        while (i < n)
        {
            var c = text[i];
            if (c >= '\u3000') wideSeen = true;
            if (c == '\n')
            {
                Append(text, runStart, i);
                Emit();
                runStart = i + 1;
                remaining = full;
                i++;
                continue;
            }
            if (markup && c == '[' && i + 2 < n)
            {
                if (text[i + 1] == '-' && text[i + 2] == ']')
                {
                    tagOpen = false;
                    i += 3;
                    continue;
                }
                if (i + 7 < n && text[i + 7] == ']' && IsColorText(text, i + 1))
                {
                    text.AsSpan(i, 8).CopyTo(_openTag);
                    tagOpen = true;
                    i += 8;
                    continue;
                }
            }
            var w = CharWidth(c);
            var space = IsSpace(c);
            if (space && runStart < i && !wideSeen)
            {
                // a word with its space is committed to the line
                Append(text, runStart, i + 1);
                lineEmpty = false;
                pending = true;
                runStart = i + 1;
            }
            remaining -= w;
            if (MathF.Round(remaining) >= 0)
            {
                i++;
                continue;
            }
            if (lineEmpty)
            {
                // no whole word fits: break between characters
                Append(text, runStart, i);
                if (space)
                {
                    runStart = i + 1;
                    remaining = full;
                }
                else
                {
                    runStart = i;
                    remaining = full - w;
                }
                Emit();
                i++;
                continue;
            }
            // word wrap: the uncommitted word is measured again on the next line
            while (runStart < n && text[runStart] == ' ') runStart++;
            if (space && _lineLength > 0) _lineLength--;
            Emit();
            remaining = full;
            i = runStart;
        }
        if (!emitted)
        {
            // nothing was broken: the paragraph is stored as it is, without a copy
            data.AddToRingCache(text, clr);
            return;
        }
        if (runStart < n)
        {
            Append(text, runStart, n);
            pending = true;
        }
        if (pending) data.AddToRingCache(new string(_line, 0, _lineLength), clr);
    }
}
