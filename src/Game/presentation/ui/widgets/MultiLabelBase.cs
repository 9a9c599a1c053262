/*
 * Lays out a label that mixes text with small pictures, and separately mirrors one string onto a
 * group of 3D texts. Show walks the text once, copying characters into a builder while cur_width
 * and cur_height track the pen; each icon tag becomes blanks plus an IconData record of the pen
 * position. PlaceIcons then clones the "Icon" child once per record, so it has to run after the
 * walk, when the final height and last line width are known. TextMeshF is independent: its Start
 * collects the child meshes, and its setter pushes later texts to them.
 */
using System.Text;
using Engine;

/// <summary>One picture of an icon label: its sprite name and where it sits over the label's blanks.</summary>
public class IconData
{
    public string eName = "";
    public Vector3 pos = Vector3.Zero;
}

/// <summary>
/// A label in which "[img]name[-]" stands for a small picture: each tag becomes blanks as wide as the icon, and a
/// copy of the child "Icon" is placed over them.
/// </summary>
public class MultiLabelBase : MonoBehaviour
{
    public const string IconName = "Icon";
    const string ImgTag = "[img]", EndTag = "[-]";

    public float char_size;
    public float row_height;
    public float cur_height;
    public float cur_width;
    public float max_width;
    public int per_height;
    /// <summary>
    /// Records are reused from one Show to the next and the list never shrinks; only the first
    /// m_curIndex entries belong to the current text.
    /// </summary>
    public List<IconData> e_list = new();
    public int m_curIndex;
    public bool isInitComp;
    public UILabel? label;
    public GameObject? pic;
    public UISprite? spriteIcon;
    readonly StringBuilder _builder = new(256);

    public void Show(string text, float width)
    {
        text ??= "";
        if (!isInitComp)
        {
            label ??= GetComponent<UILabel>();
            spriteIcon ??= transform.Find(IconName)?.GetComponent<UISprite>();
            isInitComp = true;
        }
        if (label is null) return;

        // drop the pictures of the last display
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            // Walking backwards keeps the remaining indexes valid if a child leaves the list. The
            // template is named plain "Icon", so it survives for the next cloning.
            var child = transform.GetChild(i);
            if (child.name == IconName + "(Clone)") Destroy(child.gameObject);
        }
        label.text = "";
        label.UpdateTextSettings();
        // The height of the emptied label serves as the height of one row, so it is read before
        // the new text is assigned.
        per_height = label.height;
        cur_height = per_height;
        cur_width = 0;
        m_curIndex = 0;
        max_width = width;
        float s = UIText.finalSpacingX + UIText.GetGlyphWidth(' ');
        // Blanks needed to cover the icon, rounded up: a 30 wide icon with 8 wide blanks gives 4,
        // which is 32 units.
        int k = spriteIcon is not null && s > 0f ? (int)MathF.Ceiling(spriteIcon.width / s) : 0;
        bool markup = label.supportEncoding;

        _builder.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (markup && c == '[')
            {
                int j = i;
                // Formatting codes are copied whole without adding width, because they draw
                // nothing. ParseSymbol moves j past the code, and i stops one short since the loop
                // adds one.
                if (UIText.ParseSymbol(text, ref j))
                {
                    _builder.Append(text, i, j - i);
                    i = j - 1;
                    continue;
                }
            }
            if (c == '\n')
            {
                cur_width = 0;
                cur_height += per_height;
                _builder.Append(c);
                continue;
            }
            int end;
            if (string.CompareOrdinal(text, i, ImgTag, 0, ImgTag.Length) == 0 && i + ImgTag.Length < text.Length
                && (end = text.IndexOf(EndTag, i + ImgTag.Length, StringComparison.Ordinal)) >= 0)
            {
                // Starts a new row when fewer than two blanks fit. With max_width 100 and blanks
                // of 8, a pen at 84 stays and one at 85 wraps.
                if (cur_width + 2 * s > max_width)
                {
                    _builder.Append('\n');
                    cur_width = 0;
                    cur_height += per_height;
                }
                if (m_curIndex >= e_list.Count) e_list.Add(new IconData());
                var rec = e_list[m_curIndex++];
                rec.eName = text.Substring(i + ImgTag.Length, end - i - ImgTag.Length);
                // y is minus the height down to the end of the current row, so an icon in the
                // first row gets -per_height.
                rec.pos = new Vector3(cur_width + 2, -cur_height, 0);
                cur_width += k * s;
                _builder.Append(' ', k);
                i = end + EndTag.Length - 1;
                continue;
            }
            // an "[img]" without its closing "[-]" is shown as it was typed: such text can come from other players,
            // and failing here would leave the label half built
            float w = UIText.finalSpacingX + UIText.GetGlyphWidth(c);
            cur_width += w;
            // Only the counters wrap here; no line break is written, so icons line up only if the
            // label itself wraps at the same width. At 96 of 100, a character 10 wide opens the
            // next row and cur_width becomes 10.
            if (cur_width > max_width)
            {
                cur_height += per_height;
                cur_width = w;
            }
            _builder.Append(c);
        }
        label.text = _builder.ToString();
        _builder.Clear();
        PlaceIcons();
    }

    void PlaceIcons()
    {
        pic = transform.Find(IconName)?.gameObject;
        if (pic is null || label is null) return;
        for (int i = 0; i < m_curIndex; i++)
        {
            var rec = e_list[i];
            var go = Instantiate(pic, transform);
            var pos = rec.pos;
            // The record kept the height of its own row, so a match with the final height means
            // the last row, the only one whose width is still in cur_width.
            bool lastLine = MathF.Abs(-pos.Y - cur_height) < 0.5f;
            switch (label.pivot)
            {
                case UIWidget.Pivot.TopRight:
                    // With a single row the right edge is the end of the text, so its width
                    // replaces max_width; Show sets max_width again on its next call.
                    if (cur_height == per_height) max_width = cur_width;
                    pos.X -= max_width;
                    break;
                case UIWidget.Pivot.Top:
                    // Shifts by half the row width, full rows counting as max_width: with 200 and
                    // a last row of 80, icons move left by 100 or 40.
                    pos.X -= (lastLine ? cur_width : max_width) / 2;
                    break;
                case UIWidget.Pivot.Center:
                    pos.X -= (lastLine ? cur_width : max_width) / 2;
                    // Moves from a top origin to the middle: three rows of 20 raise each icon by
                    // 30, putting the first row at 10.
                    pos.Y += cur_height / 2;
                    break;
            }
            go.transform.localPosition = pos;
            go.transform.localScale = Vector3.One;
            go.transform.localRotation = Quaternion.Identity;
            if (go.GetComponent<UISprite>() is { } sp) sp.spriteName = rec.eName;
            go.SetActive(true);
        }
    }
}

/// <summary>One text shown on a group of world-space texts (the direct children's <see cref="TextMesh"/>es).</summary>
public class TextMeshF : MonoBehaviour
{
    public Material? matFont;
    public List<TextMesh> textMeshList = new();
    public string m_strText = "";

    public string strText
    {
        get => m_strText;
        set
        {
            // A text set before Start finds an empty list and is only stored; Start then applies
            // it to each mesh.
            m_strText = value ?? "";
            foreach (var tm in textMeshList)
                if (tm) tm.text = m_strText;
        }
    }

    void Start()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var tm = transform.GetChild(i).GetComponent<TextMesh>();
            // a child without a 3D text (a decoration) would stop the set-up halfway
            if (tm is null) continue;
            textMeshList.Add(tm);
            tm.meshRenderer.sharedMaterial = matFont;
            tm.text = m_strText;
        }
    }
}
