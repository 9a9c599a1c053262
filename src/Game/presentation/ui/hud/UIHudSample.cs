using Engine;
using Framework;

/// <summary>
/// The sample head-up page, built in code as the game's head-up templates would be: a name and a bar over each of
/// the sample scene's shapes (which this page moves about), in a head-up panel under "Hud3DRoot" served by the
/// vertex helper, and damage-number tips made of digit sprites drawn here in code. The script
/// (content/lua/sample/hud.lua) switches the helper on, owns the tip pool and spawns the numbers.
/// </summary>
public class UIHudSample : MonoBehaviour
{
    public const string PageName = "sample_hud";
    public const float RiseSeconds = 0.9f, RiseHeight = 0.25f;
    public static readonly string[] Shapes = { "Red Cube", "Green Sphere", "Pillar" };

    public readonly List<Transform> targets = new();
    /// <summary>The shapes move while set.</summary>
    public bool moving = true;
    public readonly List<HudUpdater> names = new();
    readonly List<Vector3> _home = new();
    float _t;
    Transform? _tipRoot;
    int _tipCount;

    static GameObject? s_page;
    static UIAtlas? s_digits;

    public static UIHudSample? Current => s_page != null && s_page ? s_page.GetComponent<UIHudSample>() : null;

    /// <summary>Builds the page (replacing an earlier one) over the shapes of the scene that are there.</summary>
    public static UIHudSample Show() => Build(Shapes);

    /// <summary>Builds the page with no shapes: the script names the actors whose bars it shows (<see cref="AddActor"/>).</summary>
    public static UIHudSample ShowBars() => Build([]);

    static UIHudSample Build(string[] shapes)
    {
        if (s_page != null && s_page) Destroy(s_page);
        if (GameAppInstaller.GetUIRoot() is not { } r || !r) GameAppInstaller.CreateUIRoot();
        var sys = UISys.Instance!;
        var uiParent = GameAppInstaller.GetUIParent()!;
        var page = new GameObject(PageName) { layer = UIScreenKit.UILayer };
        page.transform.SetParent(sys.hud3DRoot!.transform, false);
        page.AddComponent<UIPanel>().depth = 30;
        s_page = page;
        var sample = page.AddComponent<UIHudSample>();
        sample._uiParent = uiParent.transform;
        sample.FitScale();
        foreach (var shape in shapes)
        {
            var target = GameObject.Find(shape);
            if (target is null) continue;
            sample.targets.Add(target.transform);
            sample._home.Add(target.transform.position);
            sample.names.Add(Name(page, shape, target.transform));
        }
        // the tips live on the flat UI, as the damage-number roots do; the game camera leaves the UI's layer to the UI camera
        if (HudPlace.GameCamera is { } game) game.cullingMask &= ~(1 << UIScreenKit.UILayer);
        var tips = new GameObject("sample_tips") { layer = UIScreenKit.UILayer };
        tips.transform.SetParent(uiParent.transform, false);
        sample._tipRoot = tips.transform;
        return sample;
    }

    void OnDestroy()
    {
        if (_tipRoot != null && _tipRoot) Destroy(_tipRoot.gameObject);
    }

    /// <summary>A name and a health bar over an actor (green for the hero, red for the others), the fill following its
    /// hit points; gone (parked) with the actor's death. False for an actor without a model. A parked bar (a dead
    /// actor's, or one made ahead by <see cref="Reserve"/>) is taken before a new one is made, one of the same name
    /// first.</summary>
    public bool AddActor(NS_Actor.IActor actor, string name)
    {
        if (actor?.gameObject is not { } go || !go) return false;
        var fillColor = actor.m_IsHero ? HeroFill : FoeFill;
        var hud = TakeParked(name, go.transform, fillColor) ?? Name(gameObject, name, go.transform, fillColor);
        // over the head of the model, whatever its height: a name at a fixed height runs across a tall actor's body
        hud.SetTarget(go.transform, NameHeight(go));
        hud.ForceUpdate();
        _actors.Add((actor, hud));
        return true;
    }

    /// <summary>The height above an actor's feet its name stands at: a little over the top of its model, and not
    /// below the height a small shape's name has.</summary>
    public static float NameHeight(GameObject go)
    {
        float top = float.NegativeInfinity;
        // a held list: the waves' monsters join in the fight
        var renderers = s_renderers;
        go.GetComponentsInChildren(false, renderers);
        foreach (var r in renderers)
            if (r.enabled && r.gameObject.activeInHierarchy) top = MathF.Max(top, r.bounds.max.Y);
        renderers.Clear();
        if (float.IsInfinity(top)) return NameClearance;
        return MathF.Max(NameClearance, top - go.transform.position.Y + 0.25f);
    }

    const float NameClearance = 1.3f;

    static readonly List<Renderer> s_renderers = new();

    static readonly Color HeroFill = new(0.3f, 0.9f, 0.35f, 1f), FoeFill = new(0.95f, 0.25f, 0.2f, 1f);

    readonly List<(NS_Actor.IActor actor, HudUpdater hud)> _actors = new();

    // bars of no actor, kept where a name whose target is out of view stands: their widgets stay in the panel with
    // their room, so that a bar given to the next actor neither rebuilds the panel nor makes widgets in the fight
    readonly List<HudUpdater> _parked = new();

    /// <summary>Bars named <paramref name="name"/> made now and parked until <paramref name="count"/> of them are:
    /// the actors <see cref="AddActor"/> is given later take them (a level's monsters, made ahead of its fight).</summary>
    public void Reserve(int count, string name)
    {
        int have = 0;
        for (int i = 0; i < _parked.Count; i++)
            if (_parked[i] is { } h && h && PartsOf(h).label is UILabel l && l.text == name) have++;
        for (; have < count; have++) Park(Name(gameObject, name, null, FoeFill));
        // the actors' list for the bars to be taken, and the lift's lists for them all shown at once
        _actors.EnsureCapacity(_actors.Count + _parked.Count);
        int all = names.Count + _actors.Count + _parked.Count;
        _shown.EnsureCapacity(all);
        _spreadIn.EnsureCapacity(all);
        _spreadOut.EnsureCapacity(all);
        // the panel's draw calls for its bars, made with them rather than at the panel's first fills in the fight
        GetComponent<UIPanel>()?.ReserveDrawCalls();
    }

    /// <summary>Bars parked for actors to come.</summary>
    public int ParkedCount => _parked.Count;

    void Park(HudUpdater hud)
    {
        hud.SetTarget(null, 1.3f);
        hud.transform.position = HudUpdater.OffUI;
        _parked.Add(hud);
        // its parts looked up now: the actor taking it in the fight finds them
        PartsOf(hud);
    }

    HudUpdater? TakeParked(string name, Transform target, Color fillColor)
    {
        int at = -1;
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            var h = _parked[i];
            if (h == null || !h)
            {
                _parked.RemoveAt(i);
                if (at > i) at--;
                continue;
            }
            if (at < 0 || PartsOf(h).label is UILabel l && l.text == name) at = i;
        }
        if (at < 0) return null;
        var hud = _parked[at];
        _parked.RemoveAt(at);
        // as a new bar stands: its name, its colour, a full fill, not lifted, following its target
        var (stack, label, fill) = PartsOf(hud);
        if (label is UILabel text) text.text = name;
        if (!hud.name.AsSpan().EndsWith(name) || hud.name.Length != HudPrefix.Length + name.Length) hud.name = HudPrefix + name;
        if (stack != null) stack.localPosition = Vector3.Zero;
        if (fill != null)
        {
            fill.color = fillColor;
            if (fill.width != FillWidth) fill.SetDimensions(FillWidth, 6);
            fill.transform.localPosition = new Vector3(FillLeft + FillWidth / 2f, 0, 0);
        }
        hud.SetTarget(target, 1.3f);
        hud.ForceUpdate();
        return hud;
    }

    const string HudPrefix = "hud_";

    // the fill's left end stays put: its width is the share of hit points left
    void UpdateBars()
    {
        for (int i = _actors.Count - 1; i >= 0; i--)
        {
            var (actor, hud) = _actors[i];
            if (hud == null || !hud) { _actors.RemoveAt(i); if (hud is not null) _parts.Remove(hud); continue; }
            var data = actor.GetActorData();
            if (actor.IsDied || actor.gameObject == null || data == null)
            {
                _actors.RemoveAt(i);
                Park(hud);
                continue;
            }
            long max = data.MaxHP;
            float share = max > 0 ? Mathf.Clamp01((float)data.mHp / max) : 1f;
            if (PartsOf(hud).fill is not { } fill) continue;
            int w = Math.Max(1, (int)MathF.Round(FillWidth * share));
            if (fill.width != w) fill.SetDimensions(w, 6);
            fill.transform.localPosition = new Vector3(FillLeft + w / 2f, 0, 0);
        }
    }

    const int FillWidth = 64;
    const float FillLeft = -40f;

    static HudUpdater Name(GameObject page, string text, Transform target) => Name(page, text, target, HeroFill);

    static HudUpdater Name(GameObject page, string text, Transform? target, Color fillColor)
    {
        var root = new GameObject(HudPrefix + text) { layer = UIScreenKit.UILayer };
        root.transform.SetParent(page.transform, false);
        // the name and its bar stand on a holder that is lifted when another name stands on the same place
        var go = new GameObject(StackName) { layer = UIScreenKit.UILayer };
        go.transform.SetParent(root.transform, false);
        var label = UIScreenKit.AddLabel(go, "name", text, 22, new Vector2(0, 22), Color.white);
        label.depth = 2;
        var bar = new GameObject("bar") { layer = UIScreenKit.UILayer };
        bar.transform.SetParent(go.transform, false);
        var back = bar.AddComponent<UITexture>();
        back.mainTexture = Texture2D.whiteTexture;
        back.color = new Color(0.1f, 0.1f, 0.1f, 0.8f);
        back.SetDimensions(84, 10);
        back.depth = 1;
        var fill = new GameObject("fill") { layer = UIScreenKit.UILayer };
        fill.transform.SetParent(go.transform, false);
        fill.transform.localPosition = new Vector3(-8, 0, 0);
        var f = fill.AddComponent<UITexture>();
        f.mainTexture = Texture2D.whiteTexture;
        f.color = fillColor;
        f.SetDimensions(FillWidth, 6);
        f.depth = 2;
        // the bar is made ahead of its first fill (at the fight's staging, or parked for a monster to come): its
        // geometry's room is taken now rather than by the panel's first fill in the fight
        label.ReserveGeometry();
        back.ReserveGeometry();
        f.ReserveGeometry();
        var hud = root.AddComponent<HudUpdater>();
        hud.SetTarget(target, 1.3f);
        return hud;
    }

    public const string StackName = "stack";
    // a name with its bar: as wide as the wider of the two, 44 units high (the bar's foot to the name's top, with a gap)
    const float BarWidth = 84f, NameLine = 44f;
    readonly List<HudUpdater> _shown = new();

    float WidthOf(HudUpdater hud) => PartsOf(hud).label is { } label ? MathF.Max(BarWidth, label.width) : BarWidth;

    // a name's holder, label and fill, looked up once: the bars and the lift read them every frame
    readonly Dictionary<HudUpdater, (Transform? stack, UIWidget? label, UITexture? fill)> _parts = new();

    (Transform? stack, UIWidget? label, UITexture? fill) PartsOf(HudUpdater hud)
    {
        if (_parts.TryGetValue(hud, out var p)) return p;
        var stack = hud.transform.Find(StackName);
        p = (stack, stack?.Find("name")?.GetComponent<UIWidget>(), stack?.Find("fill")?.GetComponent<UITexture>());
        _parts[hud] = p;
        return p;
    }

    // names that would stand on one another move apart, lowest first, so that two wolves side by side read as two
    // names, not "wolfwolf": each takes the nearest free place of a few, a line up or half a name aside at a time, so
    // that a pack makes a short row of names over it, not a tower (a second line up costs more than the first, and
    // a wide name goes up rather than far aside)
    void Shown(HudUpdater? hud)
    {
        if (hud != null && hud && hud.gameObject.activeInHierarchy && hud.transform.position.X < HudUpdater.OffUI.X / 2) _shown.Add(hud);
    }

    // made with the page's type, not at the first lift in the fight
    static readonly Comparison<HudUpdater> s_lowestFirst = (a, b) => a.transform.localPosition.Y.CompareTo(b.transform.localPosition.Y);

    /// <summary>The places a name may take: (across in names' widths, up in lines).</summary>
    static readonly (float across, int up)[] s_places = MakePlaces();

    static (float across, int up)[] MakePlaces()
    {
        var list = new List<(float across, int up)>();
        for (int up = 0; up <= 6; up++)
            for (int k = -4; k <= 4; k++)
                list.Add((k * 0.5f, up));
        return list.ToArray();
    }

    /// <summary>Where names stand so that none covers another: for each name (its foot's place, its width), lowest
    /// first, the shift from its own place (across, up) in UI units. Names a line apart or further do not
    /// collide. A name stays whole between the window's edges (<paramref name="left"/>, <paramref name="right"/>):
    /// a wolf at the edge of the view shows its whole name, moved in.</summary>
    public static void Spread(IReadOnlyList<(Vector2 at, float width)> names, List<Vector2> shifts,
        float left = float.NegativeInfinity, float right = float.PositiveInfinity)
    {
        shifts.Clear();
        for (int i = 0; i < names.Count; i++)
        {
            var (p, w) = names[i];
            // in from the edge first (where the window is narrower than the name, its middle stays)
            float inward = right - left >= w ? Math.Clamp(p.X, left + w / 2, right - w / 2) - p.X : 0f;
            var chosen = new Vector2(inward, NameLine * s_places[^1].up);
            float best = float.MaxValue;
            foreach (var (across, up) in s_places)
            {
                var c = new Vector2(inward + across * w, up * NameLine);
                if (right - left >= w && (p.X + c.X - w / 2 < left - 0.5f || p.X + c.X + w / 2 > right + 0.5f)) continue;
                // how far the name goes from its place in UI units, each line up past the first dearer
                float cost = MathF.Abs(c.X - inward) + c.Y * (1f + 0.5f * Math.Max(0, up - 1)) + (across < 0 ? 0.01f : 0f);
                if (cost >= best) continue;
                bool free = true;
                for (int j = 0; j < i && free; j++)
                {
                    var q = names[j].at + shifts[j];
                    if (MathF.Abs(p.X + c.X - q.X) < (w + names[j].width) / 2 && MathF.Abs(p.Y + c.Y - q.Y) < NameLine - 0.5f) free = false;
                }
                if (!free) continue;
                chosen = c;
                best = cost;
            }
            shifts.Add(chosen);
        }
    }

    readonly List<(Vector2 at, float width)> _spreadIn = new();
    readonly List<Vector2> _spreadOut = new();

    void Declutter()
    {
        _shown.Clear();
        foreach (var hud in names) Shown(hud);
        foreach (var (_, hud) in _actors) Shown(hud);
        _shown.Sort(s_lowestFirst);
        _spreadIn.Clear();
        for (int i = 0; i < _shown.Count; i++)
        {
            var p = _shown[i].transform.localPosition;
            _spreadIn.Add((new Vector2(p.X, p.Y), WidthOf(_shown[i])));
        }
        var (left, right) = _shown.Count > 0 ? Edges(_shown[0].transform.parent) : (float.NegativeInfinity, float.PositiveInfinity);
        Spread(_spreadIn, _spreadOut, left, right);
        for (int i = 0; i < _shown.Count; i++)
        {
            var shift = _spreadOut[i];
            if (PartsOf(_shown[i]).stack is { } stack && (MathF.Abs(stack.localPosition.Y - shift.Y) > 0.5f || MathF.Abs(stack.localPosition.X - shift.X) > 0.5f))
                stack.localPosition = new Vector3(shift.X, shift.Y, 0);
        }
    }

    /// <summary>The window's left and right edges in the names' units (their parent's); none without a UI camera.</summary>
    static (float left, float right) Edges(Transform? parent)
    {
        var cam = HudPlace.UICamera;
        if (cam is null || parent is null) return (float.NegativeInfinity, float.PositiveInfinity);
        var l = parent.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(0, 0, 0)));
        var r = parent.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(Screen.width, 0, 0)));
        return l.X <= r.X ? (l.X, r.X) : (r.X, l.X);
    }

    /// <summary>The head point a name follows.</summary>
    public static Vector3 HeadOf(HudUpdater h) => h.targetTrans!.position + new Vector3(0, h.yHudOffset, 0);

    public int NameCount => names.Count;

    /// <summary>The head point of name <paramref name="i"/> (from 0).</summary>
    public Vector3 HeadPoint(int i) => HeadOf(names[i]);

    readonly List<HudHeadPoint> _heads = new();

    readonly HudHeadPoint _screen = new();

    /// <summary>Where a world point shows on screen (pixels from the bottom left; Z its depth), for the scripts
    /// that keep numbers apart; none without a game camera. One holder, refreshed on each call.</summary>
    public HudHeadPoint? ScreenAt(float x, float y, float z)
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam == null || !cam) return null;
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        (_screen.X, _screen.Y, _screen.Z) = (p.X, p.Y, p.Z);
        return _screen;
    }

    /// <summary>The head point of name <paramref name="i"/> for the script: the name's own holder, refreshed on each
    /// call (a struct handed to the scripts would be a new object every spawn).</summary>
    public HudHeadPoint HeadAt(int i)
    {
        while (_heads.Count <= i) _heads.Add(new HudHeadPoint());
        var p = _heads[i];
        var v = HeadPoint(i);
        (p.X, p.Y, p.Z) = (v.X, v.Y, v.Z);
        return p;
    }

    // tips made ahead of the fight, each handed out once by NewTip (the script's pool keeps what it is given)
    readonly Queue<HurtUpdater> _tipStock = new();
    // the longest numbers a tip made ahead has its meshes for: the sample fight's hits and bites
    const int DigitsAhead = 4;

    /// <summary>Tips made now until <paramref name="count"/> of them wait for <see cref="NewTip"/>: the numbers a
    /// level's fight shows at once, made when the fight is staged rather than at its first hits.</summary>
    public void ReserveTips(int count)
    {
        // the bridge the tips are handed back through
        HurtUpdateManager.Prepare();
        for (int waiting = TipsWaiting; waiting < count; waiting++)
        {
            var tip = MakeTip();
            tip.meshText!.Prepare(DigitsAhead);
            // the renderer tells its object when the first number comes into view and leaves it
            tip.meshText.gameObject.PrepareMessage("OnBecameVisible");
            tip.meshText.gameObject.PrepareMessage("OnBecameInvisible");
            // and its place in the frame's passes, which it takes while its number rises
            MonoBehaviour.PrepareFrameCalls(tip.gameObject);
            _tipStock.Enqueue(tip);
        }
    }

    /// <summary>Tips made ahead that no call to <see cref="NewTip"/> has taken yet.</summary>
    public int TipsWaiting
    {
        get
        {
            int n = 0;
            foreach (var t in _tipStock)
                if (t != null && t) n++;
            return n;
        }
    }

    /// <summary>A new tip for the script's pool: digit glyphs in a mesh, and a clip that lifts them; one made ahead
    /// (<see cref="ReserveTips"/>) first, in the order they were made.</summary>
    public HurtUpdater NewTip()
    {
        while (_tipStock.TryDequeue(out var t))
            if (t != null && t) return t;
        return MakeTip();
    }

    HurtUpdater MakeTip()
    {
        var go = new GameObject("tip" + _tipCount++) { layer = UIScreenKit.UILayer };
        go.transform.SetParent(_tipRoot ?? transform, false);
        var num = new GameObject("num") { layer = UIScreenKit.UILayer };
        num.transform.SetParent(go.transform, false);
        num.AddComponent<MeshFilter>();
        // as a tip template carries it: the renderer draws with the digit atlas
        num.AddComponent<MeshRenderer>().sharedMaterial = Digits().spriteMaterial;
        var text = num.AddComponent<MeshText>();
        text.uiAtlas = Digits();
        text.Prefix = "r_";
        text.Size = 34;
        text.HAlignType = MeshText.HorizontalAlignType.Center;
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        var clip = new AnimationClip { legacy = true, name = "rise" };
        clip.SetCurve("num", typeof(Transform), "localPosition.y", AnimationCurve.Linear(0f, 0f, RiseSeconds, RiseHeight * 540f));
        anim.AddClip(clip, "rise");
        var tip = go.AddComponent<HurtUpdater>();
        tip.meshText = text;
        tip.StopTipAinm();
        return tip;
    }

    Transform? _uiParent;

    // the head-up root keeps its own scale; the page's widgets are sized in the UI's pixels, which follow the window
    void FitScale()
    {
        if (_uiParent is null || !_uiParent) return;
        float k = _uiParent.lossyScale.X / UISys.Hud3DScale;
        if (MathF.Abs(transform.localScale.X - k) > 1e-4f * k) transform.localScale = new Vector3(k, k, k);
    }

    void Update()
    {
        FitScale();
        UpdateBars();
        Declutter();
        if (moving) _t += Time.deltaTime;
        for (int i = 0; i < targets.Count && moving; i++)
        {
            if (targets[i] is not { } t || !t) continue;
            float p = _t * (0.6f + 0.25f * i) + i * 2.1f;
            t.position = _home[i] + new Vector3(MathF.Sin(p) * 0.8f, MathF.Abs(MathF.Sin(p * 1.7f)) * 0.5f, MathF.Cos(p) * 0.6f);
        }
        // the tips fade as they rise (a template's clip would drive alpha; the text hands it to its shader)
        if (_tipRoot is null) return;
        for (int i = 0; i < _tipRoot.childCount; i++)
        {
            var tip = _tipRoot.GetChild(i).GetComponent<HurtUpdater>();
            if (tip is null || !tip.autoUpdate || tip.anim?["rise"] is not { } st || tip.meshText is not { } mt) continue;
            mt.alpha = 1f - Mathf.Clamp01(st.normalizedTime);
        }
    }

    // ---- the digit glyphs ------------------------------------------------------------------------

    const int GlyphW = 10, GlyphH = 16;

    // seven segments per digit: top, top right, bottom right, bottom, bottom left, top left, middle
    static readonly string[] Segments = { "1111110", "0110000", "1101101", "1111001", "0110011", "1011011", "1011111", "1110000", "1111111", "1111011" };

    /// <summary>"r_0" .. "r_9": seven-segment digits, 10 x 16 pixels each, drawn for the sample.</summary>
    public const string MeshTextShader = "Zorv/UI/MeshText";

    public static UIAtlas Digits()
    {
        if (s_digits != null && s_digits) return s_digits;
        var tex = new Texture2D(128, 16, TextureFormat.RGBA32, false) { name = "sample_digits" };
        tex.SetPixels(new Color[128 * 16]);
        var go = new GameObject("sample_digits") { hideFlags = HideFlags.DontSave };
        DontDestroyOnLoad(go);
        var atlas = go.AddComponent<UIAtlas>();
        atlas.texture = tex;
        var ink = new Color(1f, 0.85f, 0.3f, 1f);
        for (int d = 0; d < 10; d++)
        {
            int x0 = d * 12;
            var s = Segments[d];
            void Bar(int x, int y, int w, int h)
            {
                for (int j = y; j < y + h; j++)
                    for (int i = x; i < x + w; i++) tex.SetPixel(x0 + i, j, ink);
            }
            // y runs up from the texture's bottom
            if (s[0] == '1') Bar(1, 13, 8, 2);
            if (s[1] == '1') Bar(7, 8, 2, 6);
            if (s[2] == '1') Bar(7, 2, 2, 6);
            if (s[3] == '1') Bar(1, 1, 8, 2);
            if (s[4] == '1') Bar(1, 2, 2, 6);
            if (s[5] == '1') Bar(1, 8, 2, 6);
            if (s[6] == '1') Bar(1, 7, 8, 2);
            var sp = new UISpriteData { name = "r_" + d };
            sp.SetRect(x0, 0, GlyphW, GlyphH);
            atlas.spriteList.Add(sp);
        }
        atlas.MarkSpriteListAsChanged();
        tex.Apply();
        // on the device now: the digits are first drawn at a fight's first hit
        tex.UploadNow();
        // the glyph meshes fade through "_Cutoff", which each text sets from its alpha
        GameShaderPrograms.EnsureRegistered();
        var shader = Shader.Find(MeshTextShader) ?? Shader.Register(MeshTextShader, 3000, ShaderDrawMode.Transparent, GameShaderPrograms.HudMeshText);
        var mat = new Material(shader) { name = "sample_digits", mainTexture = tex };
        mat.SetFloat("_Cutoff", 1f);
        atlas.spriteMaterial = mat;
        s_digits = atlas;
        return atlas;
    }
}

/// <summary>A point as the scripts read it, by its three numbers: a head point, or where something shows on screen.</summary>
public sealed class HudHeadPoint
{
    public float X, Y, Z;
}
