using Engine;
using Framework;

/// <summary>
/// The sample fight screen, built in code as the game's fight templates would be, at the screen's edges so that
/// nothing covers the fight: the hero's name, health bar and hit points and its buff at the top left, the normal
/// attack and the five skill buttons at the bottom right (each with its key, its skill's name, a shade that shrinks
/// as its cooldown runs out with the seconds left, and its charges), and the settlement panel the won level shows,
/// or, the hero fallen, the defeat panel; either offers two buttons: play again and leave.
/// The script (content/lua/sample/fighthud.lua) feeds it from the messages the skill input and the buffs send.
/// </summary>
public class UIFightSample : MonoBehaviour
{
    public const string PageName = "sample_fight_ui";
    public const int Buttons = 5, ButtonSize = 76, AttackSize = 96, HealthWidth = 300;
    const float HealthX = -420, HealthY = 318;
    // characters the labels take room for when the page is built: a skill's name, a count, a buff line, a settlement
    // line, a button's text
    const int NameRoom = 8, CountRoom = 6, BuffRoom = 32, SettlementRoom = 32, ChoiceRoom = 24;

    sealed class Button
    {
        public UITexture? back, shade;
        public UILabel? key, name, cooldown, charges;
        public int size;
    }

    // index 0 is the normal attack, 1 to 5 the buttons
    readonly Button[] _buttons = new Button[Buttons + 1];
    // the buttons pressed by the pointer since the scripts last asked, as a key press is taken once
    readonly bool[] _tapped = new bool[Buttons + 1];
    readonly HudHeadPoint[] _buttonAt = [new(), new(), new(), new(), new(), new()];
    UITexture? _healthFill;
    UILabel? _healthText, _buff;
    GameObject? _settlement;
    UILabel? _settleTitle;
    UITexture? _settleBand;
    readonly UILabel?[] _settleLines = new UILabel?[3];
    readonly GameObject?[] _choices = new GameObject?[2];
    readonly UILabel?[] _choiceLabels = new UILabel?[2];
    // where the buttons show, as the scripts read it: one holder each
    readonly HudHeadPoint[] _choiceAt = [new(), new()];
    readonly HudHeadPoint _offScreen = new();
    static readonly string[] s_answers = [Retry, Leave];
    string _chosen = "";

    /// <summary>What the panel's buttons answer: the first plays the level again, the second leaves.</summary>
    public const string Retry = "retry", Leave = "leave";
    static readonly Color VictoryBand = new(0.55f, 0.42f, 0.12f, 1f), DefeatBand = new(0.6f, 0.14f, 0.12f, 1f);

    static GameObject? s_page;

    public static UIFightSample? Current => s_page != null && s_page ? s_page.GetComponent<UIFightSample>() : null;

    /// <summary>Builds the page, replacing an earlier one.</summary>
    public static UIFightSample Show()
    {
        if (s_page != null && s_page) Destroy(s_page);
        if (GameAppInstaller.GetUIRoot() is not { } r || !r) GameAppInstaller.CreateUIRoot();
        // over the head-up names and bars, so that the settlement panel is not crossed by them
        var page = UIScreenKit.AddPanel(GameAppInstaller.GetUIParent()!, PageName, 40);
        s_page = page;
        var sample = page.AddComponent<UIFightSample>();
        // the hero's lines keep to the top left corner and the buttons to the bottom right one, on any window shape
        sample._healthGroup = Group(page, "health");
        sample._buttonGroup = Group(page, "buttons");
        sample.BuildHealth(sample._healthGroup);
        // a row along the bottom edge: the buttons 1 to 5 from the left, then the larger normal attack in the corner
        sample._buttons[0] = MakeButton(sample._buttonGroup, "attack", 572, -282, AttackSize, "J");
        for (int i = 1; i <= Buttons; i++)
            sample._buttons[i] = MakeButton(sample._buttonGroup, "button" + i, 92 + (i - 1) * 88, -292, ButtonSize, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // a button is pressed as its key is, by the pointer going down on it (a finger's touch on a phone)
        for (int i = 0; i <= Buttons; i++)
        {
            if (sample._buttons[i].back is not { } back) continue;
            back.gameObject.AddComponent<UIBoxCollider>().ResizeToWidget();
            int index = i;
            UIEventListener.Get(back.gameObject).onPress = (_, down) =>
            {
                if (down) sample._tapped[index] = true;
            };
        }
        sample.Place();
        sample.BuildSettlement(page);
        // the answers the script names when it asks where a button is
        foreach (var answer in s_answers) LuaStrings.Know(answer);
        // its draw calls with room for every widget shown (a buff's text, a cooldown), taken by the fills to come
        page.GetComponent<UIPanel>()?.ReserveDrawCalls();
        return sample;
    }

    /// <summary>Takes the page down.</summary>
    public static void Hide()
    {
        if (s_page != null && s_page) Destroy(s_page);
        s_page = null;
    }

    static GameObject Group(GameObject page, string name)
    {
        var go = new GameObject(name) { layer = UIScreenKit.UILayer };
        go.transform.SetParent(page.transform, false);
        return go;
    }

    GameObject? _healthGroup, _buttonGroup;
    int _placedW, _placedH;

    /// <summary>The shift that keeps a group laid out on the 1280 by 720 design at the same distance from the edges
    /// it keeps to, in a screen that shows <paramref name="halfWidth"/> by <paramref name="halfHeight"/> UI units
    /// either side of its middle.</summary>
    public static Vector2 EdgeShift(bool right, bool top, float halfWidth, float halfHeight)
        => new((right ? 1 : -1) * (halfWidth - 640f), (top ? 1 : -1) * (halfHeight - 360f));

    /// <summary>The UI units either side of the screen's middle under the page's root.</summary>
    Vector2 HalfScreen()
    {
        var root = GetComponentInParent<UIRoot>();
        float h = root != null ? root.activeHeight : 720f;
        return new Vector2(h * Math.Max(1, Screen.width) / Math.Max(1, Screen.height) / 2f, h / 2f);
    }

    void Place()
    {
        _placedW = Screen.width;
        _placedH = Screen.height;
        var half = HalfScreen();
        var left = EdgeShift(false, true, half.X, half.Y);
        var right = EdgeShift(true, false, half.X, half.Y);
        if (_healthGroup != null) _healthGroup.transform.localPosition = new Vector3(left.X, left.Y, 0);
        if (_buttonGroup != null) _buttonGroup.transform.localPosition = new Vector3(right.X, right.Y, 0);
    }

    void LateUpdate()
    {
        // a resized window: the corners move
        if (Screen.width != _placedW || Screen.height != _placedH) Place();
    }

    void BuildHealth(GameObject page)
    {
        const float x = HealthX, y = HealthY;
        var back = UIListSample.Quad(page, "health_back", HealthWidth + 8, 22, x, y, new Color(0.08f, 0.08f, 0.1f, 0.85f), 1);
        back.name = "health_back";
        _healthFill = UIListSample.Quad(page, "health_fill", HealthWidth, 14, x, y, new Color(0.3f, 0.85f, 0.35f, 1f), 2);
        // the lines stand at the buttons' labels' depth, above the buttons' shades (3): nothing of one covers the
        // other, and a shade shown as a cooldown starts does not split the labels into two draw calls
        _healthText = UIScreenKit.AddLabel(page, "health_text", "", 20, new Vector2(x, y - 26), Color.white);
        _healthText.depth = 4;
        _buff = UIScreenKit.AddLabel(page, "buff", "", 20, new Vector2(x, y - 54), new Color(1f, 0.82f, 0.35f, 1f));
        _buff.depth = 4;
        // the texts that come in the fight find their room taken with the page (as each label below)
        _buff.Reserve(BuffRoom);
    }

    static Button MakeButton(GameObject page, string name, float x, float y, int size, string key)
    {
        var go = new GameObject(name) { layer = UIScreenKit.UILayer };
        go.transform.SetParent(page.transform, false);
        go.transform.localPosition = new Vector3(x, y, 0);
        var b = new Button { size = size };
        b.back = UIListSample.Quad(go, "back", size, size, 0, 0, new Color(0.16f, 0.2f, 0.3f, 0.85f), 1);
        b.shade = UIListSample.Quad(go, "shade", size, 0, 0, 0, new Color(0f, 0f, 0f, 0.6f), 3);
        b.shade.enabled = false;
        // the shade shows as a cooldown starts: its quad's room is taken with the page
        b.shade.ReserveGeometry();
        b.key = UIScreenKit.AddLabel(go, "key", key, size > ButtonSize ? 34 : 28, new Vector2(0, 4), Color.white);
        b.key.depth = 4;
        b.name = UIScreenKit.AddLabel(go, "name", "", 15, new Vector2(0, -size / 2f + 12), new Color(0.85f, 0.9f, 1f, 1f));
        b.name.depth = 4;
        b.cooldown = UIScreenKit.AddLabel(go, "cooldown", "", 24, new Vector2(0, 4), new Color(1f, 0.85f, 0.4f, 1f));
        b.cooldown.depth = 5;
        b.charges = UIScreenKit.AddLabel(go, "charges", "", 16, new Vector2(size / 2f - 14, size / 2f - 12), new Color(0.6f, 1f, 0.65f, 1f));
        b.charges.depth = 5;
        b.name.Reserve(NameRoom);
        b.cooldown.Reserve(CountRoom);
        b.charges.Reserve(CountRoom);
        return b;
    }

    void BuildSettlement(GameObject page)
    {
        var panel = new GameObject("settlement") { layer = UIScreenKit.UILayer };
        panel.transform.SetParent(page.transform, false);
        // the panel shows at the level's end: its quads' room is taken with the page; it is opaque, so the name tags
        // of the actors behind it do not show through its lines
        UIListSample.Quad(panel, "back", 560, 300, 0, 0, new Color(0.06f, 0.07f, 0.1f, 1f), 6).ReserveGeometry();
        _settleBand = UIListSample.Quad(panel, "band", 560, 64, 0, 118, VictoryBand, 7);
        _settleBand.ReserveGeometry();
        _settleTitle = UIScreenKit.AddLabel(panel, "title", "", 36, new Vector2(0, 118), Color.white);
        _settleTitle.depth = 8;
        _settleTitle.Reserve(SettlementRoom);
        for (int i = 0; i < _settleLines.Length; i++)
        {
            // three lines above the buttons' row
            var line = UIScreenKit.AddLabel(panel, "line" + (i + 1), "", 26, new Vector2(0, 56 - i * 44), new Color(0.9f, 0.92f, 0.96f, 1f));
            line.depth = 8;
            line.Reserve(SettlementRoom);
            _settleLines[i] = line;
        }
        // the two buttons along the panel's foot, each answering a click
        for (int i = 0; i < _choices.Length; i++)
        {
            var face = UIListSample.Quad(panel, s_answers[i], 240, 56, i == 0 ? -135 : 135, -100, new Color(0.2f, 0.26f, 0.38f, 1f), 8);
            face.gameObject.AddComponent<UIBoxCollider>().ResizeToWidget();
            string answer = s_answers[i];
            UIEventListener.Get(face.gameObject).onClick = _ => _chosen = answer;
            var text = UIScreenKit.AddLabel(face.gameObject, "label", "", 24, Vector2.zero, Color.white);
            text.depth = 9;
            text.Reserve(ChoiceRoom);
            _choiceLabels[i] = text;
            // with its label: the button's first show finds the room of both
            face.ReserveGeometry();
            face.gameObject.SetActive(false);
            _choices[i] = face.gameObject;
        }
        panel.SetActive(false);
        _settlement = panel;
    }

    /// <summary>The hero's name, hit points and bar.</summary>
    public void SetHealth(string name, long hp, long max)
    {
        float share = max > 0 ? Mathf.Clamp01((float)hp / max) : 0f;
        if (_healthFill != null)
        {
            int w = Math.Max(1, (int)MathF.Round(HealthWidth * share));
            if (_healthFill.width != w) _healthFill.SetDimensions(w, 14);
            _healthFill.transform.localPosition = new Vector3(HealthX - HealthWidth / 2f + w / 2f, HealthY, 0);
            _healthFill.color = share > 0.3f ? new Color(0.3f, 0.85f, 0.35f, 1f) : new Color(0.95f, 0.3f, 0.2f, 1f);
        }
        // the line is written again only when what it says changes, into the label's own characters
        if (_healthText == null || (hp == _shownHp && max == _shownMax && name == _shownName)) return;
        (_shownName, _shownHp, _shownMax) = (name, hp, max);
        // the numbers written by their own TryFormat: an interpolated hole boxes them until the method is optimised
        Span<char> line = stackalloc char[160];
        int n = 0;
        if (PutName(line, ref n, name) && PutName(line, ref n, "  HP ") && PutNumber(line, ref n, Math.Max(0, hp))
            && PutName(line, ref n, " / ") && PutNumber(line, ref n, max)) _healthText.SetText(line[..n]);
        else SetText(_healthText, $"{name}  HP {Math.Max(0, hp)} / {max}");
    }

    static bool PutName(Span<char> into, ref int at, string? s)
    {
        if (!s.AsSpan().TryCopyTo(into[at..])) return false;
        at += s?.Length ?? 0;
        return true;
    }

    static bool PutNumber(Span<char> into, ref int at, long v)
    {
        if (!v.TryFormat(into[at..], out int w)) return false;
        at += w;
        return true;
    }

    string? _shownName;
    long _shownHp = long.MinValue, _shownMax = long.MinValue;

    /// <summary>The buff line ("" while the hero has none).</summary>
    public void SetBuff(string text) => SetText(_buff, text);

    // the buff line by its parts: each name given once, the seconds left as numbers; the line is written into the
    // label's own characters, so that seconds running down make no text
    // (a name is kept as characters, each part in its own room, so that a script's text makes no string; a longer
    // one as its string); room for the usual few parts is made with the page
    const int BuffParts = 4, BuffNameRoom = 48;
    char[] _buffChars = new char[BuffParts * BuffNameRoom];
    readonly List<int> _buffNameLengths = new(BuffParts);
    readonly List<string?> _buffLongNames = new(BuffParts);
    readonly List<int> _buffTenths = new(BuffParts);

    ReadOnlySpan<char> BuffName(int i) => _buffLongNames[i] is { } s ? s : _buffChars.AsSpan(i * BuffNameRoom, _buffNameLengths[i]);

    /// <summary>The name of part <paramref name="index"/> of the buff line (from 0).</summary>
    public void SetBuffName(int index, string name) => SetBuffName(index, (name ?? "").AsSpan(), name);

    /// <summary><see cref="SetBuffName(int, string)"/> from characters.</summary>
    internal void SetBuffNameChars(int index, ReadOnlySpan<char> name) => SetBuffName(index, name, null);

    void SetBuffName(int index, ReadOnlySpan<char> name, string? text)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (_buffNameLengths.Count <= index)
        {
            _buffNameLengths.Add(0);
            _buffLongNames.Add(null);
        }
        while (_buffTenths.Count <= index) _buffTenths.Add(-1);
        if (name.Length > BuffNameRoom)
        {
            _buffLongNames[index] = text ?? new string(name);
            return;
        }
        if ((index + 1) * BuffNameRoom > _buffChars.Length) Array.Resize(ref _buffChars, Math.Max(_buffChars.Length * 2, (index + 1) * BuffNameRoom));
        name.CopyTo(_buffChars.AsSpan(index * BuffNameRoom));
        _buffNameLengths[index] = name.Length;
        _buffLongNames[index] = null;
    }

    /// <summary>The seconds left of part <paramref name="index"/> in tenths, as the line prints them (below 0 for a
    /// buff without an end).</summary>
    public void SetBuffTenths(int index, int tenths)
    {
        while (_buffTenths.Count <= index) _buffTenths.Add(-1);
        _buffTenths[index] = tenths;
    }

    /// <summary>Shows the first <paramref name="count"/> parts as "buff: name 4.9 s, name", or "" for none.</summary>
    public void ShowBuffs(int count)
    {
        if (_buff == null) return;
        count = Math.Clamp(count, 0, Math.Min(_buffNameLengths.Count, _buffTenths.Count));
        Span<char> line = stackalloc char[256];
        int n = 0;
        bool fits = true;
        for (int i = 0; i < count && fits; i++)
        {
            fits = Put(line, ref n, i == 0 ? "buff: " : ", ") && Put(line, ref n, BuffName(i));
            int t = _buffTenths[i];
            if (!fits || t < 0) continue;
            fits = PutSeconds(line, ref n, t);
        }
        if (fits)
        {
            _buff.SetText(line[..n]);
            return;
        }
        // a line longer than the room here: as a string
        var parts = new List<string>();
        for (int i = 0; i < count; i++)
            parts.Add(_buffTenths[i] >= 0 ? $"{BuffName(i)} {_buffTenths[i] / 10}.{_buffTenths[i] % 10} s" : new string(BuffName(i)));
        SetText(_buff, "buff: " + string.Join(", ", parts));

        static bool Put(Span<char> into, ref int at, ReadOnlySpan<char> s)
        {
            if (!s.TryCopyTo(into[at..])) return false;
            at += s.Length;
            return true;
        }

        // " 4.9 s" from tenths, each number written on its own: a formatted text's parts go through a generic
        // writer that boxes them until the method is compiled in full
        static bool PutSeconds(Span<char> into, ref int at, int tenths)
        {
            var culture = System.Globalization.CultureInfo.InvariantCulture;
            int n = at;
            if (!Put(into, ref n, " ") || !(tenths / 10).TryFormat(into[n..], out int whole, default, culture)) return false;
            n += whole;
            if (!Put(into, ref n, ".") || !(tenths % 10).TryFormat(into[n..], out int tenth, default, culture)) return false;
            n += tenth;
            if (!Put(into, ref n, " s")) return false;
            at = n;
            return true;
        }
    }

    /// <summary>A button's skill name ("" for an empty button, which is dimmed); index 0 is the normal attack.</summary>
    public void SetSkill(int index, string name)
    {
        if (Of(index) is not { } b) return;
        SetText(b.name, name);
        Shade(b, string.IsNullOrEmpty(name));
    }

    /// <summary><see cref="SetSkill"/> from characters: a name the script hands over is written into the label
    /// without a string of its own.</summary>
    internal void SetSkillChars(int index, ReadOnlySpan<char> name)
    {
        if (Of(index) is not { } b) return;
        b.name?.SetText(name);
        Shade(b, name.IsEmpty);
    }

    // a button without a skill is dimmed
    static void Shade(Button b, bool empty)
    {
        if (b.back != null) b.back.color = empty ? new Color(0.12f, 0.13f, 0.16f, 0.6f) : new Color(0.16f, 0.2f, 0.3f, 0.85f);
        if (b.key != null) b.key.color = empty ? new Color(0.5f, 0.5f, 0.55f, 1f) : Color.white;
    }

    /// <summary>A button's cooldown: the shade covers the share left from the top down, with the seconds; none at 0.</summary>
    public void SetCooldown(int index, float left, float total)
    {
        if (Of(index) is not { } b || b.shade == null) return;
        bool cooling = left > 0f && total > 0f;
        b.shade.enabled = cooling;
        if (b.key != null) b.key.enabled = !cooling;
        if (b.cooldown != null)
        {
            Span<char> seconds = stackalloc char[24];
            int n = 0;
            if (cooling && !left.TryFormat(seconds, out n, left < 10f ? "0.0" : "0", System.Globalization.CultureInfo.InvariantCulture)) n = 0;
            b.cooldown.SetText(seconds[..n]);
        }
        if (!cooling) return;
        int h = Math.Max(1, (int)MathF.Round(b.size * Mathf.Clamp01(left / total)));
        if (b.shade.height != h) b.shade.SetDimensions(b.size, h);
        b.shade.transform.localPosition = new Vector3(0, b.size / 2f - h / 2f, 0);
    }

    /// <summary>A button's charges ("now/max"), none when <paramref name="max"/> is below 2.</summary>
    public void SetCharges(int index, int now, int max)
    {
        if (Of(index) is not { } b || b.charges == null) return;
        Span<char> text = stackalloc char[24];
        // each number written on its own: a formatted text's parts go through a generic writer that boxes them until
        // the method is compiled in full
        int n = 0;
        if (max > 1 && now.TryFormat(text, out int a) && a < text.Length && max.TryFormat(text[(a + 1)..], out int m))
        {
            text[a] = '/';
            n = a + 1 + m;
        }
        b.charges.SetText(text[..n]);
    }

    /// <summary>The settlement panel over the finished level: its title and up to three lines.</summary>
    public void ShowSettlement(string title, string line1, string line2, string line3)
    {
        if (_settlement == null) return;
        SetText(_settleTitle, title);
        for (int i = 0; i < _settleLines.Length; i++) SetText(_settleLines[i], i switch { 0 => line1, 1 => line2, _ => line3 });
        OpenSettlement();
    }

    /// <summary><see cref="ShowSettlement(string, string, string, string)"/> from characters: texts a script builds at
    /// the level's end are written into the labels without a string of their own.</summary>
    internal void ShowSettlementChars(ReadOnlySpan<char> title, ReadOnlySpan<char> line1, ReadOnlySpan<char> line2, ReadOnlySpan<char> line3)
    {
        if (_settlement == null) return;
        _settleTitle?.SetText(title);
        _settleLines[0]?.SetText(line1);
        _settleLines[1]?.SetText(line2);
        _settleLines[2]?.SetText(line3);
        OpenSettlement();
    }

    void OpenSettlement()
    {
        if (_settleBand != null) _settleBand.color = VictoryBand;
        foreach (var c in _choices) c?.SetActive(false);
        _chosen = "";
        // a press on a fight button made as the level ended is not carried into the next try
        Array.Clear(_tapped);
        _settlement?.SetActive(true);
    }

    /// <summary>The defeat panel: its title, one line, and the try-again and leave buttons with their texts.</summary>
    public void ShowDefeat(string title, string line, string retry, string leave)
    {
        if (_settlement == null) return;
        ShowSettlement(title, line, "", "");
        if (_settleBand != null) _settleBand.color = DefeatBand;
        ShowChoices(retry, leave);
    }

    /// <summary>The panel's two buttons with their texts, under the panel that shows (a won level's or a lost one's).</summary>
    public void ShowChoices(string again, string leave) => ShowChoicesChars(again, leave);

    /// <summary><see cref="ShowChoices(string, string)"/> from characters: the script's texts are written into the
    /// buttons' labels without a string of their own.</summary>
    internal void ShowChoicesChars(ReadOnlySpan<char> again, ReadOnlySpan<char> leave)
    {
        for (int i = 0; i < _choices.Length; i++)
        {
            if (_choices[i] is not { } c) continue;
            c.SetActive(true);
            _choiceLabels[i]?.SetText(i == 0 ? again : leave);
        }
        _chosen = "";
    }

    /// <summary>The panel's button clicked since the last call ("retry", "leave"), or "" for none; each click is taken once.</summary>
    public string TakeChoice()
    {
        string c = _chosen;
        _chosen = "";
        return c;
    }

    /// <summary>Where a panel's button is drawn, in screen pixels from the top left (for the log and the tests), or
    /// (-1, -1) when it is not drawn.
    /// One holder per button, refreshed on each call: a value handed to the scripts would be a new object each time.</summary>
    public HudHeadPoint ChoiceOnScreen(string answer)
    {
        int i = Array.IndexOf(s_answers, answer);
        return OnScreen(i < 0 ? null : _choices[i], i < 0 ? _offScreen : _choiceAt[i]);
    }

    /// <summary>Where a fight button is drawn (0 the normal attack, 1 to 5 the buttons), as <see cref="ChoiceOnScreen"/> says it.</summary>
    public HudHeadPoint ButtonOnScreen(int index) =>
        Of(index) is { back: { } back } ? OnScreen(back.gameObject, _buttonAt[index]) : OnScreen(null, _offScreen);

    static HudHeadPoint OnScreen(GameObject? shown, HudHeadPoint at)
    {
        (at.X, at.Y, at.Z) = (-1, -1, 0);
        if (shown == null || UICamera.list.Count == 0) return at;
        var cam = UICamera.list[0].cachedCamera;
        if (cam == null) return at;
        var p = cam.WorldToScreenPoint(shown.transform.position);
        (at.X, at.Y) = (MathF.Round(p.X), MathF.Round(Screen.height - p.Y));
        return at;
    }

    /// <summary>Whether the pointer pressed a fight button (0 the normal attack, 1 to 5 the buttons) since the last
    /// call; each press is taken once.</summary>
    public bool TakePress(int index)
    {
        if ((uint)index >= (uint)_tapped.Length || !_tapped[index]) return false;
        _tapped[index] = false;
        return true;
    }

    /// <summary>The health line and the buff line as they show.</summary>
    public string HealthText => _healthText?.text ?? "";
    public string BuffText => _buff?.text ?? "";

    /// <summary>The settlement panel's title and lines as they show.</summary>
    public string SettlementText => string.Join(" | ", new[] { _settleTitle }.Concat(_settleLines).Select(l => l?.text ?? ""));

    /// <summary>Whether the settlement panel shows.</summary>
    public bool SettlementShown => _settlement != null && _settlement.activeSelf;

    /// <summary>The text a button shows now, for the log: its key or cooldown, name and charges.</summary>
    public string ButtonText(int index)
    {
        if (Of(index) is not { } b) return "";
        string face = b.cooldown?.text is { Length: > 0 } cd ? cd + " s" : b.key?.text ?? "";
        string name = b.name?.text ?? "", charges = b.charges?.text ?? "";
        // the non-empty parts, a space between
        if (name.Length == 0) (name, charges) = (charges, "");
        if (face.Length == 0) (face, name, charges) = (name, charges, "");
        if (name.Length == 0) return face;
        return charges.Length == 0 ? string.Concat(face, " ", name) : string.Concat(face, " ", name, " ", charges);
    }

    /// <summary><see cref="ButtonText"/> written into <paramref name="into"/> (grown when too short) without a
    /// string; its length.</summary>
    internal int ButtonChars(int index, ref char[] into)
    {
        if (Of(index) is not { } b) return 0;
        int at = 0;
        var cd = b.cooldown != null ? b.cooldown.textChars : default;
        if (cd.Length > 0)
        {
            Part(ref into, ref at, cd);
            Append(ref into, ref at, " s");
        }
        else if (b.key != null) Part(ref into, ref at, b.key.textChars);
        if (b.name != null) Part(ref into, ref at, b.name.textChars);
        if (b.charges != null) Part(ref into, ref at, b.charges.textChars);
        return at;

        // the non-empty parts, a space between
        static void Part(ref char[] into, ref int at, ReadOnlySpan<char> part)
        {
            if (part.IsEmpty) return;
            if (at > 0) Append(ref into, ref at, " ");
            Append(ref into, ref at, part);
        }

        static void Append(ref char[] into, ref int at, ReadOnlySpan<char> part)
        {
            if (into.Length < at + part.Length) Array.Resize(ref into, Math.Max(at + part.Length, into.Length * 2));
            part.CopyTo(into.AsSpan(at));
            at += part.Length;
        }
    }

    Button? Of(int index) => index >= 0 && index < _buttons.Length ? _buttons[index] : null;

    static void SetText(UILabel? label, string text)
    {
        if (label != null) label.text = text ?? "";
    }
}
