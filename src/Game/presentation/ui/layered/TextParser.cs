namespace Nedra;

/// <summary>
/// A cursor over a text: blanks, line breaks, delimited blocks and lines. No operation moves the cursor backwards,
/// and only a block between two texts (searched in the whole text) may leave it past <see cref="length"/>, so loops
/// that move on only when the cursor moves always end.
/// </summary>
public class TextParser
{
    public string text = "";
    public int start;
    public int current;
    public int length;

    public TextParser() { }

    public TextParser(string text) => setText(text);

    public void setText(string text)
    {
        this.text = text ?? "";
        start = current = 0;
        length = this.text.Length;
    }

    public void setText(string text, int start)
    {
        this.text = text ?? "";
        this.start = current = Math.Clamp(start, 0, this.text.Length);
        length = this.text.Length;
    }

    public void setText(string text, int start, int length)
    {
        this.text = text ?? "";
        this.start = current = Math.Clamp(start, 0, this.text.Length);
        // the range end never lies past the text, so nothing reads outside it
        this.length = length >= 1 ? Math.Min(this.start + length, this.text.Length) : this.text.Length;
    }

    public int leftLength => length - current;
    public bool isEndOfParsing => current >= length;
    public bool isSpace => !isEndOfParsing && (text[current] == ' ' || text[current] == '\t');
    public bool isNewLine => !isEndOfParsing && (text[current] == '\n' || isCRnLF);
    public bool isCRnLF => current + 1 < length && text[current] == '\r' && text[current + 1] == '\n';

    public bool enableCommentParsing
    {
        get => false;
        set { }
    }

    public int pos
    {
        get => current;
        set => current = value < 0 ? length : value;
    }

    public char ch => isEndOfParsing ? '\0' : text[current];

    public string line => peekLine();

    public void skipSpace()
    {
        while (isSpace) current++;
    }

    public void skipSpaceAndComment() => skipSpace();

    public void skipNewLine()
    {
        while (isNewLine) current++;
    }

    public void skipSpaceAndNewLine()
    {
        while (!isEndOfParsing)
        {
            if (isCRnLF) current += 2;
            else if (isNewLine || isSpace) current++;
            else break;
        }
    }

    public void skipSpaceNewLineAndComment() => skipSpaceAndNewLine();

    public void skipString(string? s)
    {
        if (string.IsNullOrEmpty(s)) return;
        for (int i = 0; i < s.Length && !isEndOfParsing && text[current] == s[i]; i++) current++;
    }

    public int find(string s)
    {
        var at = current < text.Length ? text.IndexOf(s, Math.Max(current, 0), StringComparison.Ordinal) : -1;
        return at < 0 ? -1 - start : at - start;
    }

    /// <summary>
    /// The text between <paramref name="startCh"/> and the next <paramref name="endCh"/>. Without a start character
    /// or without a closing one before the range end, no text and the cursor at the range end.
    /// </summary>
    public string? block(char startCh, char endCh)
    {
        if (isEndOfParsing) return null;
        var open = text.IndexOf(startCh, current, length - current);
        if (open < 0 || open + 1 >= length)
        {
            current = length;
            return null;
        }
        var close = text.IndexOf(endCh, open + 1, length - open - 1);
        if (close < 0)
        {
            current = length;
            return null;
        }
        current = close + 1;
        return close == open + 1 ? null : text.Substring(open + 1, close - open - 1);
    }

    public string? block(string startStr, string endStr)
    {
        if (current >= text.Length || current < 0) return null;
        var open = text.IndexOf(startStr, current, StringComparison.Ordinal);
        if (open < 0) return null;
        var begin = open + startStr.Length;
        var close = text.IndexOf(endStr, begin, StringComparison.Ordinal);
        if (close < 0) return text.Substring(begin);
        current = close + endStr.Length;
        return close == begin ? null : text.Substring(begin, close - begin);
    }

    public string peekText(int count) => text.Substring(current, count);

    public string seekText(int count)
    {
        var n = Math.Max(0, Math.Min(count, length - current));
        var s = text.Substring(current, n);
        current += n;
        return s;
    }

    public string peekLine()
    {
        var keep = current;
        var s = seekLine();
        current = keep;
        return s;
    }

    public string seekLine()
    {
        var sb = new System.Text.StringBuilder();
        while (!isNewLine && !isEndOfParsing)
        {
            if (text[current] == '"')
            {
                sb.Append('"').Append(block('"', '"')).Append('"');
            }
            else
            {
                sb.Append(text[current]);
                current++;
            }
        }
        skipNewLine();
        return sb.ToString();
    }
}
