/*
 * Drives a text field with clicks, key taps and typed strings from a UIPointer, and checks its
 * value, caret, selection, clipboard use, events and label text. Field builds the object under a
 * UIKit root, after a TestEngine has been created, and a Step runs before the first input. Each
 * test selects the field before it types, by a click at the centre or through isSelected. The last
 * two tests work out where the caret must stand from the advance of a monospace font.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UIInputTests
{
    /// <summary>
    /// The quad carries the collider that a click at (0, 0) hits, and the input sits on the same
    /// object; the label is a child one depth higher, so its text lies over the quad. A limit of 0
    /// leaves the length open.
    /// </summary>
    static UIInput Field(UIKit kit, int limit = 0, UIInput.Validation validation = UIInput.Validation.None)
    {
        var bg = UIKit.Add<QuadWidget>(kit.Root, "field", w: 200, h: 40);
        UIKit.Collide(bg);
        var label = UIKit.Add<UILabel>(bg.gameObject, "label", depth: 1, w: 190, h: 30);
        label.maxLineCount = 1;
        // Set before the label is handed to the input, which takes this text as the prompt: it
        // shows while the field is empty and unselected, and gives way to "" on selection.
        label.text = "Type here";
        var input = bg.gameObject.AddComponent<UIInput>();
        input.label = label;
        input.characterLimit = limit;
        input.validation = validation;
        return input;
    }

    [Fact]
    public void Typing_inserts_at_the_caret_keys_move_and_delete_and_the_limit_holds()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var input = Field(kit, limit: 8);
        var changes = new List<string>();
        // UIInput.current is the field that is reporting, set while its callbacks run, so the
        // callback needs no reference to the input.
        EventDelegate.Add(input.onChange, () => changes.Add(UIInput.current!.value));
        var p = new UIPointer(e);
        e.Step();
        Assert.Equal("Type here", input.label!.text);

        p.Click(0, 0);
        Assert.True(input.isSelected);
        Assert.Equal("", input.label.text);
        p.Type("hello");
        Assert.Equal("hello", input.value);
        Assert.Equal(5, input.cursorPosition);

        // Two steps back take the caret from 5 to 3, so "XY" lands between "hel" and "lo" and
        // leaves the caret at 5. Backspace then takes the Y before the caret, and Delete the l
        // after it.
        p.Tap(KeyCode.LeftArrow);
        p.Tap(KeyCode.LeftArrow);
        p.Type("XY");
        Assert.Equal("helXYlo", input.value);
        p.Tap(KeyCode.Backspace);
        Assert.Equal("helXlo", input.value);
        p.Tap(KeyCode.Delete);
        Assert.Equal("helXo", input.value);
        p.Tap(KeyCode.Home);
        p.Tap(KeyCode.Delete);
        Assert.Equal("elXo", input.value);
        p.Tap(KeyCode.Backspace); // nothing before the caret
        Assert.Equal("elXo", input.value);

        // the limit stops typing (a pasted run is cut where it fills the field)
        p.Tap(KeyCode.End);
        // Four characters stand in a field of eight, so the first four of these six go in and "56"
        // is dropped.
        p.Type("123456");
        Assert.Equal("elXo1234", input.value);
        p.Type("z");
        Assert.Equal("elXo1234", input.value);
        // One entry per edit that changed the value: "XY" typed as a run reports once, while the
        // Backspace at the start and the "z" in the full field report nothing.
        Assert.Equal(new[] { "hello", "helXYlo", "helXlo", "helXo", "elXo", "elXo1234" }, changes);
        // A value set from code is cut by the limit as well: "much too" is eight characters.
        input.value = "much too long for it";
        Assert.Equal("much too", input.value);

        // typed inside the text, the limit counts what stands after the caret too
        input.value = "abcdefg";
        p.Tap(KeyCode.Home);
        p.Tap(KeyCode.RightArrow);
        p.Tap(KeyCode.RightArrow);
        // Seven of eight places are taken and the caret is at 2, so X goes in there, moves the
        // caret to 3, and Y and Z find no room.
        p.Type("XYZ");
        Assert.Equal("abXcdefg", input.value);
        Assert.Equal(3, input.cursorPosition);
        p.Type("W");
        Assert.Equal("abXcdefg", input.value);

        // a character outside the basic plane counts as two and is never split
        input.value = "";
        input.characterLimit = 3;
        // The a takes one place and the emoji two, which fills the limit of 3 before b. Backspace
        // has to remove both halves of the emoji at once to leave "a".
        p.Type("a😀b");
        Assert.Equal("a😀", input.value);
        p.Tap(KeyCode.Backspace);
        Assert.Equal("a", input.value);
    }

    [Fact]
    public void Shift_and_ctrl_select_copy_cut_and_paste_and_passwords_stay_off_the_clipboard()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var input = Field(kit);
        var p = new UIPointer(e);
        e.Step();
        p.Click(0, 0);
        p.Type("one two");
        // The second key is held during the tap. Three steps left from the end with Shift held
        // stretch the selection back over "two".
        p.Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        p.Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        p.Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        Assert.Equal("two", input.selectedText);
        p.Tap(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("two", Clipboard.text);
        p.Type("six"); // typing replaces the selection
        Assert.Equal("one six", input.value);

        p.Tap(KeyCode.A, KeyCode.LeftControl);
        Assert.Equal("one six", input.selectedText);
        p.Tap(KeyCode.X, KeyCode.LeftControl);
        Assert.Equal("", input.value);
        Assert.Equal("one six", Clipboard.text);
        p.Tap(KeyCode.V, KeyCode.LeftControl);
        // The first paste leaves the caret behind what it put in, so the second one appends: 7 + 7
        // characters.
        p.Tap(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("one sixone six", input.value);
        // Selects the last character, 13 to 14; the plain arrow after it must leave the caret at
        // the end, 14, with nothing selected.
        p.Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        p.Tap(KeyCode.RightArrow); // an arrow collapses the selection
        Assert.Equal("", input.selectedText);
        Assert.Equal(14, input.cursorPosition);

        input.inputType = UIInput.InputType.Password;
        input.value = "secret";
        // A marker put in after the switch to Password: if copy or cut wrote anything, even the
        // masked text, it would be gone. The cut must also leave the value whole.
        Clipboard.text = "before";
        p.Tap(KeyCode.A, KeyCode.LeftControl);
        p.Tap(KeyCode.C, KeyCode.LeftControl);
        p.Tap(KeyCode.X, KeyCode.LeftControl);
        Assert.Equal("before", Clipboard.text);
        Assert.Equal("secret", input.value);
        Assert.Equal("******", input.label!.text);
    }

    [Fact]
    public void Validation_filters_what_gets_in_and_return_submits_and_deselects()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var input = Field(kit);
        e.Step();
        // Integer keeps a minus only in front, and Float keeps one point, so "1.5.2-" loses the
        // second point and the late minus. Username lowers its letters. Name raises the first
        // letter of a word, lowers the rest, drops digits and folds two blanks into one; the n
        // after the apostrophe does not start a new word.
        var cases = new (UIInput.Validation v, string typed, string kept)[]
        {
            (UIInput.Validation.Integer, "-12-3a4", "-1234"),
            (UIInput.Validation.Float, "1.5.2-", "1.52"),
            (UIInput.Validation.Alphanumeric, "ab c_9!", "abc9"),
            (UIInput.Validation.Username, "Ab_C9", "abc9"),
            (UIInput.Validation.Name, "john  o'neil", "John O'neil"),
            (UIInput.Validation.Name, "李小龙 2号", "李小龙 号"),
            (UIInput.Validation.Name, "élise ÉMILE", "Élise Émile"),
            (UIInput.Validation.Filename, "a/b:c?.txt", "abc.txt"),
        };
        foreach (var (v, typed, kept) in cases)
        {
            // Set before the value, because the assignment is what runs the filter. The field is
            // not selected yet, so the cases cover values set from code, not typed ones.
            input.validation = v;
            input.value = typed;
            Assert.Equal(kept, input.value);
        }

        // The last case left the Filename rule on, and it would go on filtering the text below.
        input.validation = UIInput.Validation.None;
        int submits = 0;
        string? submitted = null;
        EventDelegate.Add(input.onSubmit, () =>
        {
            submits++;
            submitted = UIInput.current!.value;
        });
        var p = new UIPointer(e);
        p.Click(0, 0);
        // The field still holds "abc.txt"; selecting it all makes "go" replace it instead of
        // joining it.
        p.Tap(KeyCode.A, KeyCode.LeftControl);
        p.Type("go");
        p.Tap(KeyCode.Return);
        Assert.Equal(1, submits);
        Assert.Equal("go", submitted);
        Assert.False(input.isSelected);

        // typed markup is shown as typed, not interpreted
        input.value = "[ff0000]red";
        Assert.False(input.label!.supportEncoding);
        Assert.Equal("[ff0000]red", input.label.text);
    }

    [Fact]
    public void The_caret_follows_the_text_left_of_it_and_the_highlight_covers_the_selection()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var input = Field(kit);
        var label = input.label!;
        // With a monospace font each caret position is a whole number of advances from the label's
        // edge. A missing font throws, so the test fails and is not skipped.
        label.trueTypeFont = new Font(FontLocator.Find("DejaVuSansMono.ttf") ?? throw new InvalidOperationException("DejaVu Sans Mono is not installed"));
        label.fontSize = 20;
        label.overflowMethod = UILabel.Overflow.ClampContent;
        label.alignment = UIText.Alignment.Left;
        float adv = label.trueTypeFont.Advance('a', 20);
        var p = new UIPointer(e);
        e.Step();
        // The caret object does not exist until the field is first selected. After Return it
        // stays, but disabled.
        Assert.Null(input.caret);
        p.Click(0, 0);
        p.Type("abc");
        float left = label.localCorners[0].X;
        Assert.Equal(left + 3 * adv, input.caret!.transform.localPosition.X, 1);
        Assert.False(input.highlight!.enabled);
        p.Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        p.Tap(KeyCode.LeftArrow, KeyCode.LeftShift);
        Assert.True(input.highlight.enabled);
        Assert.False(input.caret.enabled); // no caret while text is selected
        // The selection runs from 3 back to 1, so the highlight starts one advance in, after the
        // a, and is two advances wide, rounded because widget widths are whole numbers.
        Assert.Equal(left + adv, input.highlight.transform.localPosition.X, 1);
        Assert.Equal((int)MathF.Round(2 * adv), input.highlight.width);
        p.Tap(KeyCode.Return);
        Assert.False(input.caret.enabled);
        Assert.False(input.highlight.enabled);
    }

    [Fact]
    public void The_caret_stands_where_the_label_prints_by_its_alignment_and_its_wrapped_lines()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var mono = new Font(FontLocator.Find("DejaVuSansMono.ttf") ?? throw new InvalidOperationException("DejaVu Sans Mono is not installed"));
        float adv = mono.Advance('a', 20);
        // n characters fill a line 190 wide at this size; a text of n + 2 wraps its last two to a second line
        int n = (int)MathF.Floor(190 / adv);
        // There is no blank to break at, so the line is cut by width after n characters.
        string wraps = new string('x', n + 2);
        // the label is 190 wide and 30 high, centred on its object; one line is 20 high
        var cases = new (string name, UIText.Alignment align, UIWidget.Pivot pivot, int height, string typed, int lefts, float x, float y)[]
        {
            ("left", UIText.Alignment.Left, UIWidget.Pivot.Center, 30, "abc", 0, -95 + 3 * adv, 0),
            ("centre", UIText.Alignment.Center, UIWidget.Pivot.Center, 30, "abc", 0, -95 + MathF.Round((190 - 3 * adv) * 0.5f) + 3 * adv, 0),
            ("right, at the end", UIText.Alignment.Right, UIWidget.Pivot.Center, 30, "abc", 0, 95, 0),
            ("right, two back", UIText.Alignment.Right, UIWidget.Pivot.Center, 30, "abc", 2, 95 - 2 * adv, 0),
            // the second line's middle is 30 down from the top
            ("second line", UIText.Alignment.Left, UIWidget.Pivot.TopLeft, 60, wraps, 0, 2 * adv, -30),
            ("at the break", UIText.Alignment.Left, UIWidget.Pivot.TopLeft, 60, wraps, 2, n * adv, -10),
            ("back on the first line", UIText.Alignment.Left, UIWidget.Pivot.TopLeft, 60, wraps, 4, (n - 2) * adv, -10),
            ("second line, centred", UIText.Alignment.Center, UIWidget.Pivot.TopLeft, 60, wraps, 1, MathF.Round((190 - 2 * adv) * 0.5f) + adv, -30),
        };
        foreach (var c in cases)
        {
            var input = Field(kit);
            var label = input.label!;
            label.trueTypeFont = mono;
            label.fontSize = 20;
            label.overflowMethod = UILabel.Overflow.ClampContent;
            // Lifts the single-line limit set by Field; with it the wrapped cases would have no
            // second line.
            label.maxLineCount = 0;
            label.alignment = c.align;
            label.pivot = c.pivot;
            label.SetDimensions(190, c.height);
            // Comes after the pivot and the size, so the label's object is at zero whatever those
            // calls did to its position.
            label.transform.localPosition = Vector3.Zero;
            e.Step();
            input.isSelected = true;
            e.Step();
            var p = new UIPointer(e);
            p.Type(c.typed);
            for (int i = 0; i < c.lefts; i++) p.Tap(KeyCode.LeftArrow);
            var at = input.caret!.transform.localPosition;
            // Leaves about one unit for rounding to whole pixels, far less than one character or
            // one line, so a caret at the wrong index still fails.
            Assert.True(MathF.Abs(c.x - at.X) < 1.01f, $"{c.name}: caret x {at.X}, expected {c.x}");
            Assert.True(MathF.Abs(c.y - at.Y) < 1.01f, $"{c.name}: caret y {at.Y}, expected {c.y}");
            // Deselected, stepped, destroyed and stepped again, so that the next case's field does
            // not share the root with one that still holds the selection.
            input.isSelected = false;
            e.Step();
            Object.Destroy(input.gameObject);
            e.Step();
        }
    }
}
