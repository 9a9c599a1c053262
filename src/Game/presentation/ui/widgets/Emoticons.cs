/*
 * Turns a message into label text with gaps in it and places emoticon sprites over those gaps.
 * Show is the entry point: it clears what the previous message left, then shows either a lace-face
 * picture or text. Text containing "^" goes through Layout, which measures it character by
 * character and stores a position in an Emoticon for each known code; once the label holds its
 * final text, UpdateEmoticon places and starts those sprites. These steps share cur_width,
 * curLine, m_curIndex and max_width, so their order matters. Emoticon objects come from an
 * EmoticonPoolMgr if one is assigned, otherwise from copies of a template, and EmojiFilter cleans
 * the text before it is measured.
 */
using System.Text;
using System.Text.RegularExpressions;
using dataconfig;
using Engine;
using NS_DataCenter;

/// <summary>
/// Emoticons in a label: four-character codes ("^" and three characters, rows of the "expression" table) become
/// runs of no-break spaces as wide as the emoticon, and an emoticon sprite, static or animated, is placed over each
/// gap. A message carrying a lace-face marker shows the lace face's picture instead of text. Text written by other
/// players is shown with <see cref="plainText"/> set: markup stays as typed, the codes still work.
/// </summary>
public class EmoticonMgr : MonoBehaviour
{
    public const string EmoticonChild = "emoticon", LaceyChild = "laceyface";
    static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(100);
    /// <summary>
    /// Matches "^" and exactly three digits, and serves for counting codes by their form. Layout
    /// does not use it: there, any four characters starting with "^" are looked up in the table.
    /// </summary>
    static readonly Regex s_symbol = new(@"(\^\d{3})", RegexOptions.Compiled, MatchTimeout);
    static readonly Regex s_partialSymbol = new(@"(\^\d{0,3})", RegexOptions.Compiled, MatchTimeout);

    /// <summary>Where the table rows come from (tests give their own store).</summary>
    public static Func<IResBinData> Store { get; set; } = () => ResBinData.Instance;

    /// <summary>
    /// Changes meaning during Show: first the width limit passed in, then possibly the narrower
    /// first-line width set by Narrow, and at the end the label's real width rounded up, which
    /// UpdateEmoticon needs for centred and right-aligned labels.
    /// </summary>
    public int max_width;
    public Vector2 emoticonSize;
    /// <summary>
    /// Width of one no-break space including letter spacing. It is measured once and kept while it
    /// is above zero, so a later change of the label's font does not update it.
    /// </summary>
    public float space_width;
    public int curLine;
    /// <summary>
    /// Number of no-break spaces that make one gap, rounded up so that the emoticon fits. With a
    /// sprite 30 wide and a space of 8, 30 / 8 = 3.75 gives 4 spaces, and blankWidth becomes 32.
    /// </summary>
    public int blankCount;
    public float blankWidth;
    public float cur_width;
    public int per_height;
    public UISprite? spriteLacey;
    /// <summary>
    /// Counts the codes laid out in the current message, and is also the index in e_list of the
    /// next emoticon to use.
    /// </summary>
    public int m_curIndex;
    public string originalText = "";
    public bool isInitComp;
    public static string no_breaking_space = "\u00A0";
    public static string perLaceyStr = ExpressionRules.LaceyMarker;
    public int emoWidth, emoHeight, depth;
    public object? pic;
    public static Dictionary<string, string> perLaceyStrDic = new();
    public EmotionAssetMgr? emotionAssetMgr;
    /// <summary>
    /// Emoticons in message order. Without a pool the list survives from one message to the next
    /// and its objects are reused by index; with a pool it is emptied at each reset.
    /// </summary>
    public List<Emoticon>? e_list;
    public Emoticon? templateEmo;
    public static int faceFrameNum = 3;
    public UILabel? label;
    public bool updateLumoText = true;
    public EmoticonPoolMgr? emoticonPoolMgr;
    /// <summary>The text is another player's: its markup is shown as typed (emoticon codes still work).</summary>
    public bool plainText;

    readonly StringBuilder _builder = new(256);
    UISprite? _templateSprite;

    public int GetMaxWidth() => max_width;

    public string ConvertText() => originalText;

    /// <summary>
    /// Builds the marker followed by the name and caches it by name. An entry already cached keeps
    /// its old prefix if perLaceyStr is changed later.
    /// </summary>
    public static string AddPreLaceyFace(string laceyName)
    {
        // A dictionary does not accept a null key, so null is treated as the empty name.
        laceyName ??= "";
        if (!perLaceyStrDic.TryGetValue(laceyName, out var marker))
        {
            marker = perLaceyStr + laceyName;
            perLaceyStrDic[laceyName] = marker;
        }
        return marker;
    }

    /// <summary>The lace face a message shows: the first row, in table order, whose marker it contains.</summary>
    static string? LaceyIconOf(string msg)
    {
        // Messages without the marker stop here, so the table is read only for those that may hold
        // a lace face. If reading it throws, the result is null and the message is shown as
        // ordinary text.
        if (string.IsNullOrEmpty(msg) || !msg.Contains(perLaceyStr, StringComparison.Ordinal)) return null;
        try
        {
            return ExpressionRules.StickerOf(msg, Store().GetLaceyFaceArray());
        }
        catch (Exception e)
        {
            Debug.LogError("LaceyFace table: " + e.Message);
        }
        return null;
    }

    public static bool IsLaceyFace(string msg) => LaceyIconOf(msg) is not null;

    public void ReomveEmotionItem(Emoticon emo) => e_list?.Remove(emo);

    /// <summary>
    /// Counts codes by form without asking the table, so digits that match no row count too. The
    /// result is 0 while label is unset, which InitComp normally fills, and also when the match
    /// times out.
    /// </summary>
    public int FindSymbolCount(string str)
    {
        if (label is null || string.IsNullOrEmpty(str)) return 0;
        try
        {
            return s_symbol.Matches(str).Count;
        }
        catch (RegexMatchTimeoutException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Gives enough no-break spaces to cover the width, rounded up: 20 with a space of 8 gives 3.
    /// Zero or negative widths give an empty string.
    /// </summary>
    public string GetEmptyString(float width)
    {
        // Measuring has a side effect: InitComp replaces the label's text with a single no-break
        // space. This happens only while the space width is still unknown.
        if (space_width <= 0f) InitComp();
        if (space_width <= 0f) return "";
        int n = (int)MathF.Ceiling(width / space_width);
        return n <= 0 ? "" : new string(no_breaking_space[0], n);
    }

    // ---- preparation -----------------------------------------------------------------------------

    float CharWidth(char c) => UIText.finalSpacingX + UIText.GetGlyphWidth(c);

    /// <summary>
    /// Finds the parts and derives the gap size. It runs at every reset, so lookups keep what was
    /// found earlier through "??=" and null checks, while sizes are read again from the template
    /// sprite.
    /// </summary>
    void InitComp()
    {
        emotionAssetMgr = EmotionAssetMgr.Instance;
        spriteLacey ??= transform.Find(LaceyChild)?.GetComponent<UISprite>();
        if (templateEmo is null && transform.Find(EmoticonChild) is { } child)
        {
            var emo = child.GetComponent<Emoticon>();
            if (emo is null)
            {
                emo = child.gameObject.AddComponent<Emoticon>();
                emo.Bind();
                // A freshly added animation is switched off, so it does not play before
                // UpdateEmoticon gives it a prefix and a frame rate.
                if (emo.spriteAniEmoticon is { } anim) anim.enabled = false;
            }
            templateEmo = emo;
        }
        e_list ??= new List<Emoticon>();
        label ??= GetComponent<UILabel>();

        // The template sprite is sought in order: the named child, the pool's template, then the
        // first child if it carries an Emoticon. Its size and depth are later applied to created
        // emoticons, so that they match the gaps.
        _templateSprite = templateEmo?.spriteEmoticon ?? templateEmo?.GetComponent<UISprite>();
        if (_templateSprite is null && emoticonPoolMgr is not null) _templateSprite = emoticonPoolMgr.GetTemplateEmojiSprite();
        if (_templateSprite is null && templateEmo is null && transform.childCount > 0 && transform.GetChild(0).GetComponent<Emoticon>() is { } first)
        {
            templateEmo = first;
            _templateSprite = first.GetComponent<UISprite>();
        }
        if (_templateSprite is null && GetComponentInParent<UIComponentBase>() is { } window)
            Debug.LogError("聊天UI:" + window.name + " 的emoticon模板没有");
        // The template itself serves as the first emoticon, so without a pool a message with one
        // code needs no copy.
        if (templateEmo is not null && e_list.Count == 0) e_list.Add(templateEmo);
        if (_templateSprite is not null)
        {
            emoticonSize = new Vector2(_templateSprite.width, _templateSprite.height);
            depth = _templateSprite.depth;
            emoWidth = _templateSprite.width;
            emoHeight = _templateSprite.height;
            if (_templateSprite.atlas is { } atlas) emotionAssetMgr.InitEmojiSpriteList(atlas);
        }
        else Debug.LogError("初始化图集数据失败");
        emoticonPoolMgr?.InitCreatPoolItem();
        isInitComp = true;

        if (label is null) return;
        label.text = no_breaking_space;
        if (space_width <= 0f)
        {
            // CharWidth reads the shared UIText settings, so this label must apply its own before
            // the space is measured.
            label.UpdateTextSettings(updateLumoText);
            space_width = CharWidth(no_breaking_space[0]);
        }
        if (space_width > 0f)
        {
            blankCount = (int)MathF.Ceiling(emoticonSize.X / space_width);
            blankWidth = space_width * blankCount;
        }
    }

    /// <summary>
    /// Prepares the label and returns the counters to the start of a first line. It must run before
    /// Layout, which continues from curLine, cur_width and m_curIndex without setting them itself.
    /// </summary>
    void ReSet()
    {
        InitComp();
        if (label is null) return;
        label.text = no_breaking_space;
        label.UpdateTextSettings(updateLumoText);
        // Read while the label holds a single no-break space, so this is the height of one line,
        // from which Layout derives the vertical position of later lines.
        per_height = label.height;
        curLine = 1;
        m_curIndex = 0;
        cur_width = 0;
        spriteLacey?.gameObject.SetActive(false);
        foreach (var e in e_list!)
        {
            if (e is null) continue;
            if (emoticonPoolMgr is not null) emoticonPoolMgr.RecycleEmotionItem(e);
            else
            {
                e.objEmoticon?.SetActive(false);
                if (e.spriteAniEmoticon is { } anim) anim.enabled = false;
            }
        }
        // The recycled items now belong to the pool and may be handed out again, so keeping them
        // here would let two users move the same object.
        if (emoticonPoolMgr is not null) e_list!.Clear();
    }

    // ---- display ---------------------------------------------------------------------------------

    public void Show(string text, int width, bool isSplite, bool isMarquee)
    {
        text ??= "";
        ReSet();
        if (label is null) return;
        label.supportEncoding = !plainText;
        if (LaceyIconOf(text) is { } icon)
        {
            label.text = "";
            if (spriteLacey is not null)
            {
                spriteLacey.spriteName = icon;
                spriteLacey.gameObject.SetActive(true);
            }
            return;
        }
        ShowDefaultFace(text, width, isSplite, isMarquee);
    }

    void ShowDefaultFace(string text, int width, bool isSplite, bool isMarquee)
    {
        var lb = label!;
        max_width = width;
        lb.overflowWidth = width;
        // Keeps 20 units free at the end of the line for the "..." that Layout may append. The
        // label's own overflow width stays at the full value.
        if (isSplite) max_width -= 20;
        string shown = text;
        if (text.Contains('^'))
        {
            // Filtering comes first, so removed characters take no part in code matching or
            // widths. Ordinary spaces become no-break spaces, so the label gets no break points at
            // spaces that Layout did not reckon with.
            var s = ReplaceUnFullSymbol(EmojiFilter.filterEmoji(text)).Replace(" ", no_breaking_space, StringComparison.Ordinal);
            lb.UpdateTextSettings(updateLumoText);
            shown = Layout(s, isSplite, isMarquee);
        }
        lb.text = shown;
        lb.UpdateTextSettings(true);
        // Has to follow the assignment of the text, since the real width is known only then and
        // UpdateEmoticon shifts by it.
        max_width = (int)MathF.Ceiling(lb.width);
        // Both limits are needed: m_curIndex also advances for a code whose emoticon could not be
        // created, so it can exceed the list's count.
        for (int i = 0; i < m_curIndex && i < e_list!.Count; i++) UpdateEmoticon(e_list[i]);
    }

    /// <summary>Drops an unfinished code the player was still typing (the last "^" with fewer than three digits).</summary>
    static string ReplaceUnFullSymbol(string s)
    {
        try
        {
            var matches = s_partialSymbol.Matches(s);
            if (matches.Count == 0) return s;
            var last = matches[^1];
            // A full code has length 4, so a shorter match is cut out: "hi^12" becomes "hi". The
            // match need not stand at the end, so "a^b" becomes "ab". Only the last match is
            // examined; an earlier unfinished one stays.
            return last.Length < 4 ? s.Remove(last.Index, last.Length) : s;
        }
        catch (RegexMatchTimeoutException)
        {
            return s;
        }
    }

    /// <summary>
    /// Builds the label text and fills in emoticon data as it goes. Line breaks are predicted from
    /// character widths, because a sprite's position depends on the line and column where its gap
    /// will land.
    /// </summary>
    string Layout(string s, bool isSplite, bool isMarquee)
    {
        var lb = label!;
        bool markup = !plainText;
        var sb = _builder;
        sb.Clear();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (markup && c == '[')
            {
                int j = i;
                if (UIText.ParseSymbol(s, ref j))
                {
                    // Markup is copied whole and adds no width, since it is not drawn. The index
                    // goes to the symbol's last character because the loop then adds one.
                    sb.Append(s, i, j - i);
                    i = j - 1;
                    continue;
                }
            }
            if (c == '\n')
            {
                cur_width = 0;
                curLine += 1;
                if (curLine == 2 && isSplite)
                {
                    sb.Append("...");
                    break;
                }
                sb.Append('\n');
                continue;
            }
            if (c == '^' && i + 4 <= s.Length)
            {
                // A gap that does not fit moves to the next line as a whole, through an explicit
                // line break; one that fits exactly stays. On a single-line text the layout ends
                // here with "...".
                if (cur_width + blankWidth > max_width)
                {
                    if (curLine == 1 && isSplite)
                    {
                        sb.Append("...");
                        break;
                    }
                    if (curLine == 1) Narrow(cur_width);
                    sb.Append('\n');
                    cur_width = 0;
                    curLine += 1;
                }
                // A code without a valid row falls through to the character path below, so its "^"
                // and the characters after it are shown as typed.
                var row = Lookup(s.Substring(i, 4));
                if (row is { } r)
                {
                    var emo = GetEmoticonByIndex(m_curIndex);
                    m_curIndex++;
                    if (emo is not null)
                    {
                        emo.eName = r.PictureName ?? "";
                        // A negative default is raised to 0 first, because casting it to uint
                        // would otherwise produce a huge number.
                        emo.frameNum = (int)ExpressionRules.FrameCount(r, (uint)Math.Max(0, faceFrameNum));
                        emo.isDynamic = r.isDynamic == 1;
                        // Centres the sprite in its gap: at cur_width 50, with a gap of 32 and a
                        // sprite of 30, x is 50 + 1 = 51.
                        float x = cur_width + (blankWidth - emoticonSize.X) * 0.5f;
                        float y = isMarquee ? 0 : -((per_height - 1) * (curLine - 1) + per_height / 2 - lb.spacingY + 2);
                        emo.pos = new Vector3(x, y, 0);
                    }
                    // The gap is written even when no emoticon object was available, so the text
                    // keeps its layout.
                    cur_width += blankWidth;
                    sb.Append(no_breaking_space[0], blankCount);
                    // Three here and one from the loop skip the four characters of the code.
                    i += 3;
                    continue;
                }
            }
            float w = CharWidth(c);
            cur_width += w;
            if (cur_width > max_width)
            {
                if (curLine == 1 && isSplite)
                {
                    sb.Append("...");
                    break;
                }
                // The width without the character that overflowed is what the first line really
                // holds. No line break is written here; the label wraps by itself at the narrowed
                // width, and the character starts the new line with its own width.
                if (curLine == 1) Narrow(cur_width - w);
                curLine += 1;
                cur_width = w;
            }
            sb.Append(c);
        }
        var result = sb.ToString();
        sb.Clear();
        return result;
    }

    // the first line sets the label's width, so that the label wraps where the layout did
    void Narrow(float width)
    {
        max_width = (int)MathF.Ceiling(width);
        label!.overflowWidth = max_width;
    }

    /// <summary>
    /// Returns null for an invalid row and for a table that throws, so a failing table leaves the
    /// codes visible as text instead of stopping the message.
    /// </summary>
    static expression? Lookup(string code)
    {
        try
        {
            var row = Store().GetExpression(code);
            return row.Invalid() ? null : row;
        }
        catch (Exception e)
        {
            Debug.LogError("expression table: " + e.Message);
            return null;
        }
    }

    Emoticon? GetEmoticonByIndex(int index)
    {
        var list = e_list!;
        if (index >= list.Count)
        {
            // Creates just enough to reach the index: index 3 with 2 items in the list makes 2.
            // The first failure ends the attempt, and the range check below then reports it.
            int make = index - list.Count + 1;
            for (int k = 0; k < make; k++)
                if (!CreateOneEmoticon()) break;
        }
        if (index < 0 || index >= list.Count)
        {
            Debug.LogError("获取Emoji对象失败,请检查-- 目标索引index: " + index + "   总数Count: " + list.Count);
            return null;
        }
        return list[index];
    }

    /// <summary>
    /// Takes an item from the pool, or copies the template if there is no pool or it yields
    /// nothing. It returns false, leaving the list unchanged, when neither source gives an object.
    /// </summary>
    bool CreateOneEmoticon()
    {
        Emoticon? emo = emoticonPoolMgr?.GetOneEmotionItem();
        if (emo is null && templateEmo is not null)
        {
            var go = Instantiate(templateEmo.objEmoticon ?? templateEmo.gameObject);
            emo = go.GetComponent<Emoticon>() ?? go.AddComponent<Emoticon>();
            emo.Bind();
        }
        if (emo is null)
        {
            Debug.LogError("新创建表情失败 newEmo==null");
            return false;
        }
        if (emo.spriteEmoticon is { } sp)
        {
            sp.depth = depth;
            sp.SetDimensions(emoWidth, emoHeight);
        }
        emo.transform.SetParent(transform, false);
        emo.transform.localScale = Vector3.One;
        // The back reference lets the emoticon take itself out of this manager's list when it is
        // destroyed.
        emo.SetEmotionMgr(this);
        e_list!.Add(emo);
        return true;
    }

    /// <summary>
    /// Applies what Layout stored to the scene objects. If the sprite reference is missing it binds
    /// once more before logging an error.
    /// </summary>
    void UpdateEmoticon(Emoticon emo)
    {
        if (emo is null || !emo) return;
        if (emo.spriteEmoticon is null)
        {
            if (!gameObject) Debug.LogWarning("UpdateEmoticon emoItem.spriteEmoticon and transform ==null  父节点name" + name);
            Debug.LogWarning("UpdateEmoticon emoItem.spriteEmoticon==null  name" + emo.name);
            emo.Bind();
        }
        if (emo.spriteEmoticon is null) Debug.LogError("spriteEmoticon == null");
        else emo.spriteEmoticon.spriteName = emo.eName;
        var obj = emo.objEmoticon ?? emo.gameObject;
        if (!obj.activeSelf) obj.SetActive(true);
        var p = emo.pos;
        var pivot = label?.pivot ?? UIWidget.Pivot.Left;
        // Layout counts x from the left edge of the text, but the label's origin depends on its
        // pivot. With a final width of 200, x 51 becomes -49 for Top and -149 for TopRight; other
        // pivots are left as they are.
        if (pivot == UIWidget.Pivot.Top) p.X -= max_width * 0.5f;
        else if (pivot == UIWidget.Pivot.TopRight) p.X -= max_width;
        obj.transform.localPosition = p;
        if (emo.spriteAniEmoticon is { } anim)
        {
            anim.enabled = emo.isDynamic;
            if (emo.isDynamic)
            {
                anim.namePrefix = emo.eName;
                anim.framesPerSecond = emo.frameNum;
                anim.snap = false;
                // The sprite list is rebuilt after the new prefix is set, and the animation is
                // then restarted, because a reused object may still hold the frames of its
                // previous emoticon.
                anim.RebuildSpriteList();
                anim.ResetToBeginning();
            }
        }
    }
}

/// <summary>One emoticon object: its sprite, its animation and where its owner placed it.</summary>
public class Emoticon : MonoBehaviour
{
    public string eName = "";
    public int frameNum = EmoticonMgr.faceFrameNum;
    public Vector3 pos = Vector3.Zero;
    public bool isDynamic;
    public EmoticonMgr? emoticonMgr;
    public GameObject? objEmoticon;
    public UISprite? spriteEmoticon;
    UISpriteAnimation? m_spriteAniEmoticon;

    /// <summary>
    /// Looked up on first use and again if the cached component was destroyed. Reading it can
    /// change the object: an animation is added if there is a sprite but no animation. Without a
    /// sprite the result is null.
    /// </summary>
    public UISpriteAnimation? spriteAniEmoticon
    {
        get
        {
            if (m_spriteAniEmoticon is null || !m_spriteAniEmoticon)
            {
                var go = objEmoticon ?? gameObject;
                if (go.GetComponent<UISprite>() is null) return null;
                m_spriteAniEmoticon = go.GetComponent<UISpriteAnimation>() ?? go.AddComponent<UISpriteAnimation>();
            }
            return m_spriteAniEmoticon;
        }
    }

    /// <summary>Takes the object, sprite and animation from its own object (a copy must not point at its original's).</summary>
    internal void Bind()
    {
        objEmoticon = gameObject;
        spriteEmoticon = GetComponent<UISprite>();
        // Dropping the cached animation makes the property read on the next line search this
        // object again, adding the component if needed.
        m_spriteAniEmoticon = null;
        _ = spriteAniEmoticon;
    }

    void Start()
    {
        if (objEmoticon is null || spriteEmoticon is null) Bind();
    }

    public void SetWideAndHeigh(int width, int height) => spriteEmoticon?.SetDimensions(width, height);

    public void SetEmotionMgr(EmoticonMgr mgr) => emoticonMgr = mgr;

    /// <summary>
    /// Removes the dead object from its manager's list, so that a later message does not pick it by
    /// index.
    /// </summary>
    void OnDestroy() => emoticonMgr?.ReomveEmotionItem(this);
}

/// <summary>A window's pool of emoticon objects, copied from one template and handed out oldest first.</summary>
public class EmoticonPoolMgr : MonoBehaviour
{
    public int emjiItemNum = 60;
    public GameObject? templateEmoji;
    public UISprite? templateSpr;
    public bool bInit;
    public Queue<Emoticon> emoticonsPool = new();

    public UISprite? GetTemplateEmojiSprite() => templateSpr ??= templateEmoji?.GetComponent<UISprite>();

    /// <summary>
    /// Fills the pool once. The flag is set even if there is no template yet, in which case nothing
    /// is created here and GetOneEmotionItem makes items on demand later.
    /// </summary>
    public void InitCreatPoolItem()
    {
        if (bInit) return;
        bInit = true;
        for (int i = 0; i < emjiItemNum; i++) CreatOneEmotionItem();
    }

    public void CreatOneEmotionItem()
    {
        if (templateEmoji is null) return;
        var go = Instantiate(templateEmoji);
        var emo = go.GetComponent<Emoticon>() ?? go.AddComponent<Emoticon>();
        emo.Bind();
        RecycleEmotionItem(emo);
    }

    /// <summary>
    /// Grows the pool by one when it is empty, so emjiItemNum is a starting size and not a limit.
    /// Null comes back only when no item could be made, as with no template.
    /// </summary>
    public Emoticon? GetOneEmotionItem()
    {
        if (emoticonsPool.Count == 0) CreatOneEmotionItem();
        return emoticonsPool.Count == 0 ? null : emoticonsPool.Dequeue();
    }

    public void RecycleEmotionItem(Emoticon? e)
    {
        // An item already waiting is not queued again; twice in the queue, it would be handed out
        // to two places. This also matters for a manager's template, which can be recycled at
        // successive resets.
        if (e is null || !e || emoticonsPool.Contains(e)) return;
        if (!e.gameObject.activeSelf) e.gameObject.SetActive(true);
        // Moves the item under the pool and clears scale and position left by its last user. It
        // stays active while it waits; only its animation is stopped.
        e.transform.SetParent(transform, false);
        e.transform.localScale = Vector3.One;
        e.transform.localPosition = Vector3.Zero;
        if (e.spriteAniEmoticon is { } anim) anim.enabled = false;
        emoticonsPool.Enqueue(e);
    }
}

/// <summary>The emoticon atlas's sprite names by prefix (the name without its trailing digits), for animations.</summary>
public class EmotionAssetMgr
{
    static EmotionAssetMgr? s_instance;
    static readonly Regex s_trailingDigits = new(@"(\d+$)", RegexOptions.Compiled, TimeSpan.FromMilliseconds(100));

    public static EmotionAssetMgr Instance => s_instance ??= new EmotionAssetMgr();

    public bool bInitEmojiSpr;
    public Dictionary<string, List<string>> emojiSprDic = new();

    /// <summary>
    /// Takes the first atlas it is given and ignores later ones, since the instance is shared. A
    /// null atlas does not use up that one chance.
    /// </summary>
    public void InitEmojiSpriteList(UIAtlas atlas)
    {
        if (bInitEmojiSpr || atlas is null) return;
        bInitEmojiSpr = true;
        foreach (var sp in atlas.spriteList)
        {
            string key;
            try
            {
                // "smile01" and "smile02" both go under "smile"; a name without trailing digits is
                // its own key.
                key = s_trailingDigits.Replace(sp.name, "");
            }
            catch (RegexMatchTimeoutException)
            {
                continue;
            }
            AddEmojiSpriteName(key, sp.name);
        }
        // Frames are ordered as text, not by number: "a10" comes before "a2", while "a02" comes
        // before "a10". Names added after this point are appended unsorted.
        foreach (var list in emojiSprDic.Values) list.Sort(StringComparer.Ordinal);
    }

    public void AddEmojiSpriteName(string keyName, string sprName)
    {
        if (!emojiSprDic.TryGetValue(keyName, out var list)) emojiSprDic[keyName] = list = new List<string>();
        list.Add(sprName);
    }

    /// <summary>
    /// Returns the stored list itself, so a caller that changes it changes it for later callers. An
    /// unknown or null prefix is logged and gives null.
    /// </summary>
    public List<string>? GetEmojiSpriteNameList(string emojiFirstName)
    {
        if (emojiFirstName is not null && emojiSprDic.TryGetValue(emojiFirstName, out var list)) return list;
        Debug.LogError("请检查是否初始化,或者配置表内容----emoji图集List不存在: emojiFirstName:->" + emojiFirstName + "<-");
        return null;
    }
}

/// <summary>Removes the characters the UI font cannot show: those outside the basic plane and most controls.</summary>
public static class EmojiFilter
{
    /// <summary>
    /// Despite its name, true means that the character is kept. Surrogates, 0xD800 to 0xDFFF, fall
    /// between the two ranges, so both halves of a character outside the basic plane are rejected.
    /// </summary>
    public static bool isEmojiCharacter(int code)
        => code == 0 || code == 0x9 || code == 0xA || code == 0xD || code is >= 0x20 and <= 0xD7FF || code is >= 0xE000 and <= 0xFFFD;

    public static bool containsEmoji(string source)
    {
        if (string.IsNullOrEmpty(source)) return false;
        foreach (char c in source)
            if (!isEmojiCharacter(c)) return true;
        return false;
    }

    /// <summary>
    /// Returns the same string when there is nothing to remove, including null and empty input.
    /// Otherwise it copies the accepted characters in order, so "A", an emoji and "B" become "AB".
    /// </summary>
    public static string filterEmoji(string source)
    {
        if (!containsEmoji(source)) return source;
        var sb = new StringBuilder(source.Length);
        foreach (char c in source)
            if (isEmojiCharacter(c)) sb.Append(c);
        return sb.ToString();
    }
}
