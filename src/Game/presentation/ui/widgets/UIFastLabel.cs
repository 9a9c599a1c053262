using System.Text;
using Engine;

/// <summary>
/// The buffer of a fast log label: pushed texts wait in <see cref="textList"/> until the label wraps them into
/// display lines in <see cref="textCache"/>.
/// </summary>
public class FastLabelData
{
    public int maxLines = 512;
    public List<string> textCache;
    public List<string> textList;

    public FastLabelData(int maxCount)
    {
        maxLines = maxCount;
        textCache = new List<string>(Math.Max(0, maxCount));
        textList = new List<string>(Math.Max(0, maxCount));
    }

    /// <summary>Queues a text; past the limit the cache is dropped and only the newest half of the queue stays.</summary>
    public void PushText(string str)
    {
        textList.Add(str ?? "");
        if (textList.Count <= maxLines) return;
        textCache.Clear();
        textList.RemoveRange(0, textList.Count - maxLines / 2);
    }

    /// <summary>Coloured pushes are not kept (the text's own markup carries colour).</summary>
    public void PushText(string str, float c_r, float c_g, float c_b, float c_a) { }
}

/// <summary>
/// A long, growing log shown a page of <see cref="maxLineCount"/> lines at a time: texts are wrapped once with the
/// label's font into display lines, the cache is halved when it reaches the buffer limit, and a drag on the panel
/// scrolls line by line.
/// </summary>
public class UIFastLabel : MonoBehaviour
{
    public UIPanel? panel;
    public UILabel? label;
    public UITable? talbeNode;
    public int maxLineCount = 8;
    public FastLabelData? LabelData;
    public int currentIdx;
    public bool isPress;
    public int curSize;
    public float offestY;
    int _lastIndex = -1, _lastMax = -1;
    readonly StringBuilder _builder = new(2048);
    Application.LogCallback? _logFeed;

    public void SetTextData(FastLabelData data) => LabelData = data;

    public void PushText(string str) => LabelData?.PushText(str);

    void Start() => ShowText(true);

    void OnDestroy()
    {
        if (_logFeed is not null) Application.logMessageReceived -= _logFeed;
        _logFeed = null;
    }

    /// <summary>
    /// Feeds the engine's log into the label (a buffer of <paramref name="maxCount"/> texts is made when none is
    /// set). Only outside release builds: log lines may carry ids that players should not see.
    /// </summary>
    public bool FollowLog(int maxCount)
    {
        if (BuildManifestUtility.GetBuildManifest().IsReleaseVer || _logFeed is not null) return false;
        LabelData ??= new FastLabelData(maxCount);
        _logFeed = (condition, _, type) => { if (!Engine.Debug.IsDetail) PushText(type == LogType.Log ? condition : "[" + (type == LogType.Warning ? "ffcc00" : "ff4040") + "]" + condition + "[-]"); };
        Application.logMessageReceived += _logFeed;
        return true;
    }

    // ---- wrapping --------------------------------------------------------------------------------

    static bool IsHex6(string s, int at)
    {
        for (int k = at; k < at + 6; k++)
            if (!char.IsAsciiHexDigit(s[k])) return false;
        return true;
    }

    void AddLine(List<string> cache)
    {
        cache.Add(_builder.ToString());
        _builder.Clear();
    }

    /// <summary>Wraps one text into display lines at the label's width; a colour open at a break is closed on the
    /// line and reopened on the next.</summary>
    internal void WrapText(string text, List<string> cache)
    {
        if (label is null) return;
        label.UpdateTextSettings();
        float width = UIText.rectWidth;
        bool markup = label.supportEncoding;
        float remaining = width;
        int start = 0;
        char prev = '\0';
        bool wordBreak = false, colorOpen = false;
        // words copied into the builder that no line has taken yet
        bool pending = false;
        string colorTag = "";
        _builder.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                _builder.Append(text, start, i - start);
                if (colorOpen) _builder.Append("[-]");
                AddLine(cache);
                if (colorOpen) _builder.Append(colorTag);
                start = i + 1;
                prev = '\0';
                wordBreak = pending = false;
                remaining = width;
                continue;
            }
            if (c == ' ' && i > start && prev != ' ')
            {
                _builder.Append(text, start, i - start + 1);
                start = i + 1;
                wordBreak = pending = true;
            }
            else if (markup && c == '[' && i + 2 < text.Length)
            {
                if (text[i + 1] == '-' && text[i + 2] == ']')
                {
                    colorOpen = false;
                    i += 2;
                    continue;
                }
                if (i + 7 < text.Length && text[i + 7] == ']' && IsHex6(text, i + 1))
                {
                    string code = UIText.EncodeColor(UIText.ParseColor24(text, i + 1));
                    if (string.Compare(code, 0, text, i + 1, 6, StringComparison.OrdinalIgnoreCase) == 0)
                    {
                        colorTag = "[" + code + "]";
                        colorOpen = true;
                        i += 7;
                        continue;
                    }
                }
            }

            float w = UIText.finalSpacingX + UIText.GetGlyphWidth(c);
            remaining -= w;
            if (remaining > 0f)
            {
                prev = c;
                continue;
            }
            if (!wordBreak)
            {
                // no blank on the line: cut at the character that does not fit
                _builder.Append(text, start, Math.Max(0, i - start));
                if (colorOpen) _builder.Append("[-]");
                AddLine(cache);
                if (colorOpen) _builder.Append(colorTag);
                if (c == ' ')
                {
                    start = i + 1;
                    remaining = width;
                }
                else
                {
                    start = i;
                    remaining = width - w;
                }
            }
            else
            {
                // the unfinished word moves to the next line
                while (start < text.Length && text[start] == ' ') start++;
                if (colorOpen)
                {
                    if (_builder.Length > 0 && _builder[^1] == ' ') _builder.Length--;
                    _builder.Append("[-]");
                }
                AddLine(cache);
                if (colorOpen) _builder.Append(colorTag);
                i = start - 1;
                remaining = width;
            }
            prev = '\0';
            wordBreak = pending = false;
        }
        if (start < text.Length)
        {
            _builder.Append(text, start, text.Length - start);
            AddLine(cache);
        }
        else if (pending)
        {
            // a text ending in a blank has its last word in the builder already
            AddLine(cache);
        }
        _builder.Clear();
    }

    // ---- cache and view --------------------------------------------------------------------------

    void CaclCache()
    {
        var data = LabelData;
        if (data is null || data.textList.Count == 0) return;
        foreach (var t in data.textList) WrapText(t, data.textCache);
        var cache = data.textCache;
        if (cache.Count >= data.maxLines)
        {
            int removed = cache.Count - data.maxLines / 2;
            cache.RemoveRange(0, removed);
            if (currentIdx < data.maxLines - maxLineCount) currentIdx = Math.Max(0, currentIdx - removed);
            // a view that stood near the end stays inside the shortened cache
            currentIdx = Math.Clamp(currentIdx, 0, Math.Max(0, cache.Count - maxLineCount));
        }
        data.textList.Clear();
    }

    public void ShowText(bool bshow)
    {
        var data = LabelData;
        if (data is null) return;
        int earlier = data.textCache.Count;
        bool atNewest = currentIdx == earlier - maxLineCount;
        CaclCache();
        int size = data.textCache.Count;
        if (bshow || atNewest || earlier < maxLineCount) currentIdx = size < maxLineCount ? 0 : size - maxLineCount;
    }

    public string GetDisplayString()
    {
        var cache = LabelData?.textCache;
        if (cache is null || cache.Count == 0) return "";
        _builder.Clear();
        int from = Math.Max(0, currentIdx), to = Math.Min(cache.Count, from + maxLineCount);
        for (int i = from; i < to; i++)
        {
            if (i > from) _builder.Append('\n');
            _builder.Append(cache[i]);
        }
        var s = _builder.ToString();
        _builder.Clear();
        return s;
    }

    void Refresh()
    {
        if (label is not null) label.text = GetDisplayString();
        _lastIndex = currentIdx;
        _lastMax = LabelData?.textCache.Count ?? 0;
    }

    void Update()
    {
        CaclCache();
        if (Input.GetMouseButton(0) && isPress)
        {
            float diff = Input.mousePosition.Y - offestY;
            int step = label?.finalFontSize ?? 0;
            if (diff > step + curSize)
            {
                curSize += step;
                ScrollBar(true);
            }
            else if (diff < curSize - step)
            {
                curSize -= step;
                ScrollBar(false);
            }
            return;
        }
        if (currentIdx != _lastIndex || (LabelData?.textCache.Count ?? 0) != _lastMax) Refresh();
    }

    public void ScrollBar(bool bUp)
    {
        var data = LabelData;
        if (data is null || data.textCache.Count <= maxLineCount) return;
        int was = currentIdx;
        currentIdx = bUp ? Math.Min(currentIdx + 1, data.textCache.Count - maxLineCount) : Math.Max(currentIdx - 1, 0);
        if (currentIdx == was) return;
        Refresh();
        talbeNode?.Reposition();
    }

    public void OnPressPanel()
    {
        offestY = Input.mousePosition.Y;
        curSize = 0;
        isPress = true;
    }

    public void OnReleasePanel() => isPress = false;

    public void ClearLog()
    {
        currentIdx = 0;
        LabelData?.textCache.Clear();
        LabelData?.textList.Clear();
        if (label is not null) label.text = "";
        _lastIndex = 0;
        _lastMax = 0;
    }
}
