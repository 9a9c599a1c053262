/*
 * Edits a string shown by a label, with a caret, a selection and optional storage in the settings.
 * Update runs on the selected field and feeds typed text to Insert and key presses to
 * ProcessEvent; edits are built from the text left and right of the selection and end in
 * ApplyEdit, which refreshes the label and runs onChange. Assigning the value goes through Set,
 * which validates and trims the whole text. Init must capture the label's text and colour before
 * UpdateLabel first overwrites them, so entry points call it early. Selection changes are
 * requested through UICamera and take effect in OnSelect.
 */
using System.Text;

namespace Engine;

/// <summary>
/// A text field over a label. Selected (by a press, or <see cref="isSelected"/>), it takes the typed text of
/// <see cref="Input.inputString"/> and the editing keys: arrows, Home/End (with Shift to select), Backspace, Delete,
/// Ctrl+A/C/X/V with the clipboard, and Return to submit. <see cref="characterLimit"/> and <see cref="validation"/>
/// bound what gets in. A character outside the basic plane (a surrogate pair) is always kept whole.
/// </summary>
public class UIInput : UIWidgetContainer
{
    public enum InputType
    {
        Standard,
        AutoCorrect,
        Password,
    }

    public enum Validation
    {
        None,
        Integer,
        Float,
        Alphanumeric,
        Username,
        Name,
        Filename,
    }

    public enum OnReturnKey
    {
        Default,
        Submit,
        NewLine,
    }

    /// <summary>Gives the character to insert at the index (0 refuses it).</summary>
    public delegate char OnValidate(string text, int charIndex, char addedChar);

    /// <summary>The field whose notifications are running.</summary>
    public static UIInput? current;

    /// <summary>The selected field (the one that takes the typed text).</summary>
    public static UIInput? selection;

    /// <summary>
    /// Init does nothing until this is set, so without a label no default text is captured and no
    /// saved value is loaded.
    /// </summary>
    public UILabel? label;
    public InputType inputType = InputType.Standard;
    public OnReturnKey onReturnKey = OnReturnKey.Default;
    public Validation validation = Validation.None;
    /// <summary>
    /// Counted in UTF-16 units, so a surrogate pair uses two; zero or less means no limit.
    /// </summary>
    public int characterLimit;
    /// <summary>When set, the value is kept in the stored settings under this key.</summary>
    public string? savedAs;
    public GameObject? selectOnTab;
    public Color activeTextColor = Color.white;
    public Color caretColor = new(1f, 1f, 1f, 0.8f);
    public Color selectionColor = new(1f, 223f / 255f, 141f / 255f, 0.5f);
    public List<EventDelegate> onSubmit = new();
    public List<EventDelegate> onChange = new();
    public OnValidate? onValidate;

    protected string mValue = "";
    /// <summary>
    /// Taken from the label by Init, so what the label shows at first becomes the default text.
    /// </summary>
    protected string? mDefaultText;
    protected Color mDefaultColor = Color.white;
    /// <summary>
    /// The fixed end of a selection, while mSelectionEnd is the moving end where the caret stands.
    /// Start may be the larger after selecting leftwards, so users of the range order the two
    /// first. Both must stay within 0 and the value's length, or the Substring calls throw.
    /// </summary>
    protected int mSelectionStart;
    protected int mSelectionEnd;
    protected bool mStarted;
    protected float mNextBlink;
    protected bool mCaretVisible;

    /// <summary>The text shown (greyed by the label's colour) while the field is empty and not selected.</summary>
    public string defaultText
    {
        get
        {
            Init();
            return mDefaultText ?? "";
        }
        set
        {
            // Init comes first because it would otherwise replace the text assigned here with the
            // label's own.
            Init();
            mDefaultText = value;
            UpdateLabel();
        }
    }

    public string value
    {
        get => mValue;
        set => Set(value, true);
    }

    public bool isSelected
    {
        get => ReferenceEquals(selection, this);
        set
        {
            if (!value)
            {
                // Clears the selected object only while this field holds the selection, so
                // deselecting an idle field leaves another one alone.
                if (isSelected) UICamera.selectedObject = null;
            }
            else UICamera.selectedObject = gameObject;
        }
    }

    /// <summary>The caret's index in the value.</summary>
    public int cursorPosition
    {
        get => isSelected ? mSelectionEnd : mValue.Length;
        set
        {
            if (!isSelected) return;
            // Moves both ends together, which drops any selection.
            mSelectionEnd = mSelectionStart = ClampIndex(value);
            UpdateLabel();
        }
    }

    public int selectionStart
    {
        get => isSelected ? mSelectionStart : mValue.Length;
        set
        {
            if (!isSelected) return;
            mSelectionStart = ClampIndex(value);
            UpdateLabel();
        }
    }

    public int selectionEnd
    {
        get => isSelected ? mSelectionEnd : mValue.Length;
        set
        {
            if (!isSelected) return;
            mSelectionEnd = ClampIndex(value);
            UpdateLabel();
        }
    }

    public bool isCaretVisible => isSelected && mCaretVisible && mSelectionStart == mSelectionEnd;

    public string selectedText
    {
        get
        {
            int a = Math.Min(mSelectionStart, mSelectionEnd), b = Math.Max(mSelectionStart, mSelectionEnd);
            return a == b ? "" : mValue.Substring(a, b - a);
        }
    }

    int ClampIndex(int i)
    {
        i = Math.Clamp(i, 0, mValue.Length);
        // never between the halves of a pair
        if (i > 0 && i < mValue.Length && char.IsLowSurrogate(mValue[i]) && char.IsHighSurrogate(mValue[i - 1])) i--;
        return i;
    }

    protected void Init()
    {
        if (mStarted || label is null) return;
        // Set before the work below, because Set and UpdateLabel call Init again and would recurse
        // without end.
        mStarted = true;
        mDefaultText = label.text;
        mDefaultColor = label.color;
        // Loads without notifying, so the saved value is neither written back nor reported as a
        // change.
        if (!string.IsNullOrEmpty(savedAs) && PlayerPrefs.HasKey(savedAs)) Set(PlayerPrefs.GetString(savedAs), false);
    }

    protected virtual void Start()
    {
        Init();
        UpdateLabel();
    }

    protected virtual void OnDisable()
    {
        if (isSelected) isSelected = false;
        // Drops the static reference even if the request above did not lead to OnDeselectEvent.
        if (ReferenceEquals(selection, this)) selection = null;
    }

    /// <summary>Sets the value (validated and limited); a change is stored and notified.</summary>
    public void Set(string? text, bool notify = true)
    {
        // A later Init would take the new text for the default and could overwrite it with the
        // saved value.
        Init();
        text ??= "";
        text = Validate(text);
        // Trimming follows validation, so refused characters use up no room: with Integer and a
        // limit of 3, "1a2b34" becomes "1234" and then "123".
        if (characterLimit > 0 && text.Length > characterLimit) text = TrimToLimit(text, characterLimit);
        // An unchanged value keeps the caret and selection and notifies nobody, but the label is
        // still redrawn.
        if (mValue == text)
        {
            UpdateLabel();
            return;
        }
        mValue = text;
        // The old indices may lie past the end of a shorter value, so they move before UpdateLabel
        // reads them.
        mSelectionStart = mSelectionEnd = mValue.Length;
        // Stored before the handlers run; a handler that sets another value stores that one in
        // turn.
        if (notify) SaveToPrefs(text);
        UpdateLabel();
        if (notify) ExecuteOnChange();
    }

    static string TrimToLimit(string text, int limit)
    {
        int n = limit;
        // With a limit of 3, "ab" followed by a pair would be cut inside the pair, so only "ab" is
        // kept.
        if (n > 0 && n < text.Length && char.IsLowSurrogate(text[n]) && char.IsHighSurrogate(text[n - 1])) n--;
        return text.Substring(0, n);
    }

    /// <summary>The text with every character the validation refuses left out (and the rest as it changes them).</summary>
    public string Validate(string val)
    {
        if (string.IsNullOrEmpty(val)) return "";
        if (validation == Validation.None && onValidate is null) return val;
        var sb = new StringBuilder(val.Length);
        for (int i = 0; i < val.Length; i++)
        {
            char c = val[i];
            // The callback replaces the built-in rules rather than adding to them. Each character
            // is judged against what was accepted so far: under Integer, "1-2" becomes "12", as
            // the minus no longer comes first.
            if (onValidate is not null) c = onValidate(sb.ToString(), sb.Length, c);
            else if (validation != Validation.None) c = Validate(sb.ToString(), sb.Length, c);
            if (c != 0) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The character the validation lets in at the index (0: refused).</summary>
    protected char Validate(string text, int pos, char ch)
    {
        // A disabled component applies none of the built-in rules.
        if (validation == Validation.None || !enabled) return ch;
        switch (validation)
        {
            case Validation.Integer:
                if (ch is >= '0' and <= '9') return ch;
                if (ch == '-' && pos == 0 && !text.Contains('-')) return ch;
                return (char)0;
            case Validation.Float:
                if (ch is >= '0' and <= '9') return ch;
                if (ch == '-' && pos == 0 && !text.Contains('-')) return ch;
                // The dot is the only decimal separator whatever the culture, and it may come
                // first.
                if (ch == '.' && !text.Contains('.')) return ch;
                return (char)0;
            case Validation.Alphanumeric:
                return ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' ? ch : (char)0;
            case Validation.Username:
                // Upper case is folded to lower case instead of refused, so "Bob7" is kept as
                // "bob7".
                if (ch is >= 'A' and <= 'Z') return (char)(ch - 'A' + 'a');
                return ch is >= 'a' and <= 'z' or >= '0' and <= '9' ? ch : (char)0;
            case Validation.Filename:
                if (ch < ' ' || ":*?\"<>|/\\".IndexOf(ch) >= 0) return (char)0;
                return ch;
            case Validation.Name:
            {
                // Callers pass the text's length as pos, so the clamp makes this the last accepted
                // character. An empty text counts as following a space, which gives the first
                // letter a capital: "john smith" becomes "John Smith".
                char last = text.Length > 0 ? text[Math.Clamp(pos, 0, text.Length - 1)] : ' ';
                char next = text.Length > 0 ? text[Math.Clamp(pos + 1, 0, text.Length - 1)] : '\n';
                // letters of any script: cased ones start each word upper case, the rest stay as typed
                if (char.IsLower(ch)) return last == ' ' ? char.ToUpperInvariant(ch) : ch;
                // A capital is kept at a word's start or after an apostrophe, so "O'BRIEN" becomes
                // "O'Brien".
                if (char.IsUpper(ch)) return last != ' ' && last != '\'' ? char.ToLowerInvariant(ch) : ch;
                if (char.IsLetter(ch)) return ch;
                // One apostrophe is let in for the whole text, and only after a letter.
                if (ch == '\'') return last != ' ' && last != '\'' && next != '\'' && !text.Contains('\'') ? ch : (char)0;
                // Refuses a leading space, a double space and a space after an apostrophe.
                if (ch == ' ') return last != ' ' && last != '\'' && next != ' ' && next != '\'' ? ch : (char)0;
                return (char)0;
            }
        }
        return ch;
    }

    /// <summary>Puts text in place of the selection, character by character through the validation and the limit.</summary>
    public virtual void Insert(string text)
    {
        // The selected text is in neither part, so rebuilding the value removes it. Deleting and
        // cutting rely on this by inserting an empty string.
        string left = GetLeftText(), right = GetRightText();
        int rlen = right.Length;
        var sb = new StringBuilder(left.Length + text.Length + rlen);
        sb.Append(left);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\b')
            {
                DoBackspace();
                return;
            }
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            int len = pair ? 2 : 1;
            // The text right of the caret counts too. With a limit of 5 and the caret in the
            // middle of "abcd", inserting "xy" takes x (2 + 2 + 1 = 5) and stops at y, giving
            // "abxcd".
            if (characterLimit > 0 && sb.Length + rlen + len > characterLimit) break;
            if (pair)
            {
                // validation looks at single characters: a pair passes only without one
                if (onValidate is null && validation is Validation.None or Validation.Filename) sb.Append(c).Append(text[i + 1]);
                // Steps over the low half, which was handled together with the high one, whether
                // or not the pair was accepted.
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) continue; // a half pair is no character
            // Drops control characters but keeps line feeds and tabs, so a pasted carriage return
            // and line feed leave one line feed.
            if (c < ' ' && c != '\n' && c != '\t') continue;
            // The validator sees the text left of the insertion point, including what this call
            // has accepted, but not the text to its right.
            if (onValidate is not null) c = onValidate(sb.ToString(), sb.Length, c);
            else if (validation != Validation.None) c = Validate(sb.ToString(), sb.Length, c);
            if (c == 0) continue;
            sb.Append(c);
        }
        // Taken before the right part is appended, so the caret ends up just behind the inserted
        // text.
        mSelectionStart = sb.Length;
        mSelectionEnd = mSelectionStart;
        sb.Append(right);
        ApplyEdit(sb.ToString());
    }

    /// <summary>
    /// Takes the finished text from Insert, which has already set the selection indices for it.
    /// Unlike Set it does not write to the settings; edits are stored on deselection or by Submit.
    /// </summary>
    void ApplyEdit(string text)
    {
        // The caret may have moved although the text is the same, so the label is refreshed
        // without a notification.
        if (text == mValue)
        {
            UpdateLabel();
            return;
        }
        mValue = text;
        UpdateLabel();
        ExecuteOnChange();
    }

    protected string GetLeftText() => mValue.Substring(0, Math.Min(mSelectionStart, mSelectionEnd));

    protected string GetRightText() => mValue.Substring(Math.Max(mSelectionStart, mSelectionEnd));

    /// <summary>
    /// The index one character to the left, counting a pair as one; with a pair at indices 1 and 2,
    /// index 3 gives 1.
    /// </summary>
    int PrevIndex(int i)
    {
        if (i <= 0) return 0;
        i--;
        if (i > 0 && char.IsLowSurrogate(mValue[i]) && char.IsHighSurrogate(mValue[i - 1])) i--;
        return i;
    }

    /// <summary>
    /// The mirror of PrevIndex: with a pair at indices 1 and 2, index 1 gives 3.
    /// </summary>
    int NextIndex(int i)
    {
        if (i >= mValue.Length) return mValue.Length;
        i++;
        if (i < mValue.Length && char.IsLowSurrogate(mValue[i]) && char.IsHighSurrogate(mValue[i - 1])) i++;
        return i;
    }

    void DoBackspace()
    {
        if (mSelectionStart == mSelectionEnd)
        {
            if (mSelectionStart < 1) return;
            // With nothing selected, the character before the caret is selected first and the
            // empty insert then removes it, so a pair goes as a whole.
            mSelectionEnd = PrevIndex(mSelectionEnd);
        }
        Insert("");
    }

    void DoDelete()
    {
        if (mSelectionStart == mSelectionEnd)
        {
            if (mSelectionStart >= mValue.Length) return;
            // Selects the character after the caret for the insert below to remove.
            mSelectionEnd = NextIndex(mSelectionEnd);
        }
        Insert("");
    }

    /// <summary>One editing key (with the modifier keys held); true when it did something.</summary>
    public virtual bool ProcessEvent(KeyCode key, bool ctrl, bool shift)
    {
        switch (key)
        {
            case KeyCode.Backspace:
                DoBackspace();
                return true;
            case KeyCode.Delete:
                DoDelete();
                return true;
            case KeyCode.LeftArrow:
            case KeyCode.RightArrow:
            {
                bool left = key == KeyCode.LeftArrow;
                if (!shift && mSelectionStart != mSelectionEnd)
                {
                    // an arrow collapses a selection towards its side
                    int edge = left ? Math.Min(mSelectionStart, mSelectionEnd) : Math.Max(mSelectionStart, mSelectionEnd);
                    // With 2 to 5 selected, left puts the caret at 2 and right at 5, without a
                    // further step.
                    mSelectionStart = mSelectionEnd = edge;
                }
                else
                {
                    // With Shift only the moving end steps and the start stays as the anchor;
                    // without it the start follows and nothing stays selected.
                    mSelectionEnd = left ? PrevIndex(mSelectionEnd) : NextIndex(mSelectionEnd);
                    if (!shift) mSelectionStart = mSelectionEnd;
                }
                UpdateLabel();
                return true;
            }
            case KeyCode.Home:
            case KeyCode.UpArrow:
                // Up acts as Home and Down as End over the whole value, not line by line.
                mSelectionEnd = 0;
                if (!shift) mSelectionStart = 0;
                UpdateLabel();
                return true;
            case KeyCode.End:
            case KeyCode.DownArrow:
                mSelectionEnd = mValue.Length;
                if (!shift) mSelectionStart = mSelectionEnd;
                UpdateLabel();
                return true;
            // Without ctrl the letter keys match no case and fall through to the false at the end.
            case KeyCode.A when ctrl:
                mSelectionStart = 0;
                mSelectionEnd = mValue.Length;
                UpdateLabel();
                return true;
            case KeyCode.C when ctrl:
                // a password never reaches the clipboard
                if (inputType != InputType.Password && mSelectionStart != mSelectionEnd) Clipboard.text = selectedText;
                return true;
            case KeyCode.X when ctrl:
                // For a password the shortcut counts as handled, but nothing is copied or removed.
                if (inputType != InputType.Password && mSelectionStart != mSelectionEnd)
                {
                    Clipboard.text = selectedText;
                    Insert("");
                }
                return true;
            case KeyCode.V when ctrl:
                // Pasting takes the same path as typing, so validation and the limit apply to it.
                Insert(Clipboard.text ?? "");
                return true;
            case KeyCode.Return:
            case KeyCode.KeypadEnter:
            {
                // By default Return breaks the line when the label allows more than one, and
                // Ctrl+Return submits. Single-line labels, passwords and fields without a label
                // submit on Return, unless NewLine is set.
                bool newLine = onReturnKey == OnReturnKey.NewLine ||
                               (onReturnKey == OnReturnKey.Default && label is not null && label.maxLineCount != 1 && !ctrl && inputType != InputType.Password);
                if (newLine) Insert("\n");
                else
                {
                    // Submitting comes before deselecting, so the handlers still find the field
                    // selected.
                    Submit();
                    isSelected = false;
                }
                return true;
            }
            case KeyCode.Escape:
                // Leaves the field but keeps the edited text; nothing is rolled back.
                isSelected = false;
                return true;
            case KeyCode.Tab:
                // The second test uses the object's own truth conversion, which a plain null check
                // does not cover.
                if (selectOnTab is not null && selectOnTab) UICamera.selectedObject = selectOnTab;
                return true;
        }
        return false;
    }

    // read from the assembly's data, not an array made at the type's first use (a hero's first frame asks for the
    // selection)
    static ReadOnlySpan<KeyCode> EditKeys => new[]
    {
        KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.Home, KeyCode.End, KeyCode.A, KeyCode.C, KeyCode.X, KeyCode.V, KeyCode.Return, KeyCode.KeypadEnter,
        KeyCode.Escape, KeyCode.Tab,
    };

    protected virtual void Update()
    {
        if (!isSelected) return;
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // typed text first: with ctrl held the letters are shortcuts, not text
        var typed = Input.inputString;
        if (!ctrl && !string.IsNullOrEmpty(typed)) Insert(typed);
        // Selection is checked again before each key, because Return, Escape, Tab or a handler may
        // have deselected the field during the loop.
        for (int i = 0; i < EditKeys.Length && isSelected; i++)
        {
            var k = EditKeys[i];
            if (k is KeyCode.A or KeyCode.C or KeyCode.X or KeyCode.V && !ctrl) continue;
            if (Input.GetKeyDown(k)) ProcessEvent(k, ctrl, shift);
        }
        // Toggles each half second of unscaled time, so the caret keeps blinking while the game's
        // time scale is zero.
        if (mNextBlink < Time.unscaledTime)
        {
            mNextBlink = Time.unscaledTime + 0.5f;
            mCaretVisible = !mCaretVisible;
            // Switches the mark directly, which spares a full label refresh on each blink.
            if (mCaret is not null) mCaret.enabled = isSelected && mCaretVisible && mSelectionStart == mSelectionEnd;
        }
    }

    protected virtual void OnSelect(bool isSelected)
    {
        if (isSelected) OnSelectEvent();
        else OnDeselectEvent();
    }

    protected void OnSelectEvent()
    {
        Init();
        selection = this;
        if (label is not null)
        {
            // Selecting the field selects its whole value, so the first typed character replaces
            // it.
            mSelectionStart = 0;
            mSelectionEnd = mValue.Length;
            label.color = activeTextColor;
        }
        // Starts visible with a full interval ahead, so the caret shows at once in an empty field.
        mCaretVisible = true;
        mNextBlink = Time.unscaledTime + 0.5f;
        UpdateLabel();
    }

    protected void OnDeselectEvent()
    {
        // Another field may already have made itself the selection, and that must not be cleared.
        if (ReferenceEquals(selection, this)) selection = null;
        if (label is not null) label.color = mDefaultColor;
        mSelectionStart = mSelectionEnd = mValue.Length;
        // Typed edits reach the settings here, since ApplyEdit does not store them.
        SaveToPrefs(mValue);
        // Comes after the selection is cleared, so an empty field shows its default text again and
        // both marks are hidden.
        UpdateLabel();
    }

    /// <summary>Runs the submit list (Return, or a caller).</summary>
    public void Submit()
    {
        if (!EventDelegate.IsValid(onSubmit)) return;
        // Remembers the outer field, because a handler may change or submit another one; the
        // finally block restores it even when a handler throws.
        var before = current;
        current = this;
        try
        {
            EventDelegate.Execute(onSubmit);
        }
        finally
        {
            current = before;
        }
        // Runs after the handlers, so a value they changed is the one stored.
        SaveToPrefs(mValue);
    }

    /// <summary>
    /// Sets current for the length of the handlers and restores it afterwards, as Submit does, so
    /// nested changes report the right field.
    /// </summary>
    void ExecuteOnChange()
    {
        if (!EventDelegate.IsValid(onChange)) return;
        var before = current;
        current = this;
        try
        {
            EventDelegate.Execute(onChange);
        }
        finally
        {
            current = before;
        }
    }

    protected void SaveToPrefs(string val)
    {
        if (string.IsNullOrEmpty(savedAs)) return;
        // a password is never stored in the settings
        if (inputType == InputType.Password) return;
        PlayerPrefs.SetString(savedAs, val);
    }

    /// <summary>What the label shows: the value (starred for passwords) or, empty and unselected, the default text.</summary>
    public string displayText
    {
        get
        {
            if (string.IsNullOrEmpty(mValue)) return isSelected ? "" : mDefaultText ?? "";
            // One star stands for one character rather than one UTF-16 unit; LabelIndex converts
            // caret positions to match.
            return inputType == InputType.Password ? new string('*', CountChars(mValue)) : mValue;
        }
    }

    /// <summary>
    /// Skips low halves, so a pair counts once: "a", a pair and "b" give 3 although the length is
    /// 4.
    /// </summary>
    static int CountChars(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++)
            if (!char.IsLowSurrogate(s[i])) n++;
        return n;
    }

    public void UpdateLabel()
    {
        if (label is null) return;
        // Captures the label's original text and colour before the lines below overwrite them.
        Init();
        var text = displayText;
        bool showingDefault = string.IsNullOrEmpty(mValue) && !isSelected;
        // Encoding is on for the default text only and off for anything the user typed.
        label.supportEncoding = showingDefault;
        label.text = text;
        // While selected, the colour set by OnSelectEvent stays in place.
        if (!isSelected) label.color = mDefaultColor;
        UpdateCaret();
    }

    // ---- caret and selection highlight -----------------------------------------------------------

    static Texture2D? s_white;
    protected UITexture? mCaret;
    protected UITexture? mHighlight;

    public UIWidget? caret => mCaret;
    public UIWidget? highlight => mHighlight;

    /// <summary>
    /// Needs a label. The mark becomes its child, so its local position is in the label's own
    /// coordinates, and it shares its layer.
    /// </summary>
    UITexture MakeMark(string name, int depthOffset)
    {
        // One white pixel serves the marks of all fields and is tinted by each mark's colour; it
        // is made again if the texture object no longer tests as true.
        if (s_white is null || !s_white)
        {
            s_white = new Texture2D(1, 1, TextureFormat.RGBA32, false) { name = "input mark" };
            s_white.SetPixel(0, 0, Color.white);
            s_white.Apply();
        }
        var go = new GameObject(name) { layer = label!.gameObject.layer };
        go.transform.SetParent(label.transform, false);
        var t = go.AddComponent<UITexture>();
        t.mainTexture = s_white;
        // The caret passes 1 and the highlight -1, which puts them on either side of the label's
        // own depth.
        t.depth = label.depth + depthOffset;
        return t;
    }

    /// <summary>The index in the label's text of the value's character at <paramref name="index"/> (a password shows
    /// one star per character).</summary>
    int LabelIndex(int index)
    {
        if (index <= 0 || mValue.Length == 0) return 0;
        index = Math.Min(index, mValue.Length);
        // For a password of "a", a pair and "b", value index 3 becomes label index 2, as two stars
        // stand before it.
        return inputType == InputType.Password ? CountChars(mValue.Substring(0, index)) : index;
    }

    /// <summary>Places the caret where the label prints the character after it (by its wrap, alignment and pivot) and
    /// the highlight over the selection's first line.</summary>
    protected void UpdateCaret()
    {
        if (label is null) return;
        // Hides marks that exist but creates none, so a field that was never selected gets no
        // extra objects.
        if (!isSelected)
        {
            if (mCaret is not null) mCaret.enabled = false;
            if (mHighlight is not null) mHighlight.enabled = false;
            return;
        }
        mCaret ??= MakeMark("Input Caret", 1);
        mHighlight ??= MakeMark("Input Highlight", -1);
        int a = Math.Min(mSelectionStart, mSelectionEnd), b = Math.Max(mSelectionStart, mSelectionEnd);
        // The caret follows the moving end of the selection, not the lower index.
        var at = label.CaretPosition(LabelIndex(mSelectionEnd), out float printedLine);
        // Keeps the marks at least 2 high, even if the printed line rounds to less.
        int lineHeight = Math.Max(2, (int)MathF.Round(printedLine));
        mCaret.color = caretColor;
        mCaret.pivot = UIWidget.Pivot.Left;
        mCaret.SetDimensions(2, lineHeight);
        mCaret.transform.localPosition = new Vector3(at.X, at.Y, 0f);
        // A range shows the highlight instead of the caret.
        mCaret.enabled = mCaretVisible && a == b;
        if (a == b)
        {
            mHighlight.enabled = false;
            return;
        }
        var from = label.CaretPosition(LabelIndex(a), out _);
        var to = label.CaretPosition(LabelIndex(b), out _);
        // a selection over several lines is marked on its first line, to the label's edge
        float right = MathF.Abs(to.Y - from.Y) < 0.5f ? to.X : label.localCorners[2].X;
        mHighlight.color = selectionColor;
        mHighlight.pivot = UIWidget.Pivot.Left;
        // A very narrow selection still gets a width of 2, so it remains visible.
        mHighlight.SetDimensions(Math.Max(2, (int)MathF.Round(right - from.X)), lineHeight);
        mHighlight.transform.localPosition = new Vector3(from.X, from.Y, 0f);
        mHighlight.enabled = true;
    }
}
