/*
 * Exercises a cursor-based parser through its public state: each test loads a text, runs skips,
 * blocks or line reads, then checks pos, ch and the returned string. The parser keeps its cursor
 * between calls, so the asserts depend on the order of the operations before them, and setText
 * starts a case afresh. Fixed cases pin down the edges, and a seeded random run then checks that
 * no mix of operations moves the cursor backwards or beyond its bound.
 */
using Nedra;
using Xunit;

namespace Game.Tests.presentation.ui.layered;

public class TextParserTests
{
    [Fact]
    public void A_sub_range_stops_reading_at_its_end()
    {
        var p = new TextParser();
        // Start 5 and count 3 give the range 5 to 8, so leftLength reads 3, 2, 1 at positions 5, 6
        // and 7.
        p.setText("0123456789ab", 5, 3);
        var left = new List<int>();
        while (!p.isEndOfParsing)
        {
            left.Add(p.leftLength);
            p.pos++;
        }
        Assert.Equal([3, 2, 1], left);
        Assert.Equal(8, p.pos);
        // Index 8 of the string holds '8', but the range ends there, so ch gives '\0' and seekText
        // an empty string.
        Assert.Equal('\0', p.ch);
        Assert.Equal("", p.seekText(10));
    }

    /// <summary>
    /// The end column is the cursor after the skip. A '\r' counts as a line break only together
    /// with '\n', so " \rx" stops at 1 under both skips. skipString consumes the matching prefix:
    /// "abd" against "abc" ends at 2.
    /// </summary>
    [Theory]
    [InlineData("  \r\n\t x", "skipSpaceAndNewLine", 6)]
    [InlineData("  \r\n\t x", "skipSpace", 2)]
    [InlineData(" \rx", "skipSpaceAndNewLine", 1)]
    [InlineData(" \rx", "skipSpace", 1)]
    [InlineData("\n\r\n\nx", "skipNewLine", 4)]
    [InlineData("\r", "skipNewLine", 0)]
    [InlineData("abd", "skipString", 2)]
    public void Skipping_stops_where_expected(string text, string op, int end)
    {
        var p = new TextParser(text);
        switch (op)
        {
            case "skipSpaceAndNewLine": p.skipSpaceAndNewLine(); break;
            case "skipSpace": p.skipSpace(); break;
            case "skipNewLine": p.skipNewLine(); break;
            case "skipString": p.skipString("abc"); break;
        }
        Assert.Equal(end, p.pos);
    }

    /// <summary>
    /// An empty block gives null just like a missing one, but the cursor still passes its closing
    /// character. Without a closing or an opening character the cursor runs to the end.
    /// </summary>
    [Theory]
    [InlineData("ab[cd]ef", "cd", 6)]
    [InlineData("ab[]ef", null, 4)]
    [InlineData("ab[cdef", null, 7)]
    [InlineData("abcdef", null, 6)]
    [InlineData("ab[", null, 3)]
    public void Block_between_characters(string text, string? result, int end)
    {
        var p = new TextParser(text);
        Assert.Equal(result, p.block('[', ']'));
        Assert.Equal(end, p.pos);
    }

    [Fact]
    public void Block_between_texts_searches_the_whole_text()
    {
        var p = new TextParser("xx<<abc");
        // With no closing text the block runs to the end of the text, and the cursor stays where
        // it was.
        Assert.Equal("abc", p.block("<<", ">>"));
        Assert.Equal(0, p.pos);
        Assert.Null(p.block("{{", "}}"));
        p.setText("a<<bc>>d");
        Assert.Equal("bc", p.block("<<", ">>"));
        Assert.Equal('d', p.ch);
        Assert.Equal(-1, p.find("zz"));
        Assert.Equal(7, p.find("d"));

        // the closing text may lie beyond the range end: the cursor still moves past it
        p.setText("ab<cd>ef", 0, 3);
        Assert.Equal("cd", p.block("<", ">"));
        Assert.Equal(6, p.pos);
        Assert.Equal(-3, p.leftLength);
        Assert.True(p.isEndOfParsing);
    }

    [Fact]
    public void Lines_keep_quoted_parts_whole()
    {
        var p = new TextParser("say \"a\nb\" \"\" end\n\nnext");
        const string first = "say \"a\nb\" \"\" end";
        Assert.Equal(first, p.peekLine());
        Assert.Equal(first, p.line);
        Assert.Equal(0, p.pos);
        Assert.Equal(first, p.seekLine());
        // seekLine consumes the whole run of line breaks after the line, so the blank line is
        // never returned on its own.
        Assert.Equal('n', p.ch);

        p.setText("\n\nx");
        Assert.Equal("", p.seekLine());
        Assert.Equal('x', p.ch);

        // an unclosed quote drops the rest of the line and ends
        p.setText("a \"open\nmore");
        p.seekLine();
        Assert.True(p.isEndOfParsing);

        p.pos = -1;
        Assert.True(p.isEndOfParsing);
    }

    [Fact]
    public void Random_texts_never_move_the_cursor_backwards_or_past_the_end()
    {
        // The fixed seed makes a failure repeatable.
        var rng = new System.Random(7);
        const string alphabet = "ab \t\r\n\"[]<>";
        for (int round = 0; round < 2000; round++)
        {
            var chars = new char[rng.Next(0, 24)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            var text = new string(chars);
            var p = new TextParser();
            // The count may reach beyond the text, so the range end has to be cut to the text
            // length.
            p.setText(text, rng.Next(0, text.Length + 1), rng.Next(0, 12));
            // A skip that matches nothing leaves the cursor in place, so the step cap bounds the
            // loop.
            for (int step = 0; step < 200 && !p.isEndOfParsing; step++)
            {
                var before = p.pos;
                var op = rng.Next(9);
                switch (op)
                {
                    case 0: p.skipSpace(); break;
                    case 1: p.skipNewLine(); break;
                    case 2: p.skipSpaceAndNewLine(); break;
                    case 3: p.skipString("ab"); break;
                    case 4: p.block('[', ']'); break;
                    case 5: p.block("<", ">"); break;
                    case 6: p.seekText(rng.Next(0, 4)); break;
                    case 7: p.seekLine(); break;
                    default: p.pos++; break;
                }
                Assert.True(p.pos >= before, $"backwards on '{text}'");
                // a block between texts searches the whole text, so only it may end past the range
                Assert.True(p.pos <= (op == 5 ? text.Length : p.length), $"past the end on '{text}'");
            }
            // the markup stripper ends on every text
            Assert.True(Util4Lumo.ParseTextOnly(text).Length <= text.Length);
        }
    }
}
