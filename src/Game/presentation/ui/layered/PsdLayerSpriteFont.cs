using System.Numerics;
using Engine;
using Timer = Nedra.Timer;

/// <summary>
/// A short text drawn with one sprite per character: the font object's child sprites are the letter images, cloned
/// once per character and lined up at a fixed pitch with one of nine alignments.
/// </summary>
public class PsdLayerSpriteFont : MonoBehaviour
{
    public enum Align
    {
        TopLeft = 0,
        Top = 1,
        TopRight = 2,
        MiddleLeft = 3,
        Middle = 4,
        MiddleRight = 5,
        BottomLeft = 6,
        Bottom = 7,
        BottomRight = 8,
    }

    public Align align = Align.MiddleRight;
    public Vector2 addtionalPosition;
    public Vector2 letterSize;
    public string usingLetters = "";
    public string text = "";
    public string lastText = "";
    public Dictionary<char, Letter> letterSources = new();
    public List<Letter> letters = new();

    public class Letter
    {
        public char letter;
        public UISprite sprite;

        public Letter(char letter, UISprite sprite)
        {
            this.letter = letter;
            this.sprite = sprite;
            sprite.gameObject.SetActive(false);
        }

        public GameObject gameObject => sprite.gameObject;
        public Transform transform => sprite.transform;
        public Vector2 Size => sprite.localSize;

        public void Update(Letter newLetter)
        {
            letter = newLetter.letter;
            gameObject.name = letter.ToString();
            sprite.spriteName = newLetter.sprite.spriteName;
            sprite.MakePixelPerfect();
            gameObject.SetActive(true);
        }

        public Letter Clone()
        {
            var copy = Instantiate(gameObject, transform.parent, false);
            copy.transform.localPosition = transform.localPosition;
            copy.transform.localScale = transform.localScale;
            copy.transform.localRotation = Quaternion.Identity;
            return new Letter(letter, copy.GetComponent<UISprite>()!);
        }

        public void Destroy() => DestroyImmediate(gameObject);
    }

    void Start()
    {
        foreach (var l in letters) l.Destroy();
        letters.Clear();
        var sprites = GetComponentsInChildren<UISprite>(true).ToList();
        sprites.Sort((a, b) => string.Compare(a.name, b.name, StringComparison.CurrentCulture));
        letterSources = new Dictionary<char, Letter>();
        letters = new List<Letter>();
        if (string.IsNullOrEmpty(usingLetters))
            usingLetters = new string(sprites.Where(s => s.name.Length > 0).Select(s => s.name[^1]).ToArray());
        var measure = letterSize.LengthSquared() < 1e-10f;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (i < usingLetters.Length)
            {
                // a second sprite for one character is ignored: the first in name order stays its image
                letterSources.TryAdd(usingLetters[i], new Letter(usingLetters[i], s));
                if (measure) letterSize = Vector2.Max(letterSize, new Vector2(s.width, s.height));
            }
            s.gameObject.SetActive(false);
        }
        lastText = "";
    }

    void Update()
    {
        if (text == lastText) return;
        lastText = text;
        if (string.IsNullOrEmpty(text) || usingLetters.Length == 0) return;
        if (!letterSources.TryGetValue(usingLetters[0], out var reference)) return;
        var n = text.Length;
        while (letters.Count < n) letters.Add(reference.Clone());
        while (letters.Count > n)
        {
            letters[^1].Destroy();
            letters.RemoveAt(letters.Count - 1);
        }
        var rp = reference.transform.localPosition;
        var x = rp.X;
        var column = (int)align % 3;
        var row = (int)align / 3;
        if (column == 1) x -= letterSize.X * (n - 1) * 0.5f;
        else if (column == 2) x -= letterSize.X * (n - 1);
        for (int i = 0; i < n; i++)
        {
            var letter = letters[i];
            if (!letterSources.TryGetValue(text[i], out var s))
            {
                // a character the font has no image for leaves a gap
                letter.gameObject.SetActive(false);
                x += letterSize.X;
                continue;
            }
            var p = n >= 2 ? new Vector3(x + addtionalPosition.X, rp.Y + addtionalPosition.Y, rp.Z) : s.transform.localPosition;
            letter.Update(s);
            var dy = (letterSize.Y - s.Size.Y) * 0.5f;
            if (row == 2) p.Y -= dy;
            else if (row == 0) p.Y += dy;
            letter.transform.localPosition = p;
            x += letterSize.X;
        }
    }
}

/// <summary>Flips a sprite through a list of sprite names at a fixed frame rate.</summary>
public class PsdLayerSpriteAnimation : MonoBehaviour
{
    public int fps = 30;
    public bool loop = true;
    public List<string>? spriteNames;
    public UISprite? sprite;
    public int currFrame;
    public readonly Timer timer = new();

    public bool IsPlaying => timer.IsPlaying;

    float Interval => fps > 0 ? 1f / fps : float.PositiveInfinity;

    void Start()
    {
        sprite = GetComponent<UISprite>();
        timer.Play(this, Interval, FrameStep);
    }

    void Update()
    {
        timer.Interval = Interval;
        timer.Update();
    }

    void FrameStep()
    {
        timer.Reset();
        // no frames yet: nothing to show until SetSprites gives some
        if (spriteNames == null || spriteNames.Count == 0 || sprite == null) return;
        if (currFrame >= spriteNames.Count) currFrame = loop ? 0 : spriteNames.Count - 1;
        sprite.spriteName = spriteNames[currFrame];
        currFrame++;
    }

    public void SetSprites(List<string> names)
    {
        spriteNames = names;
        sprite ??= GetComponent<UISprite>();
        if (sprite == null || names.Count == 0) return;
        currFrame = 0;
        sprite.spriteName = names[0];
        sprite.MakePixelPerfect();
    }
}

/// <summary>A layer's identifier.</summary>
public class PsdLayerGuid : MonoBehaviour
{
    public string guid = Guid.NewGuid().ToString("D");
}

/// <summary>Free script data of a layer.</summary>
public class PsdLayerUserScript : MonoBehaviour
{
    public string data = "";
}

/// <summary>
/// The sample window of the layered-image kit: the numbered virtual view and a sprite-font label, shown by name
/// from the sample script.
/// </summary>
public class PsdLayerSample : UIComponent<PsdLayerSample>
{
    public const string Path = "Prefabs/UI/ui_psdlayer_sample";
}
