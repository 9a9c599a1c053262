/*
 * Supplies two drawable widgets, one cut from an atlas and one from a texture of its own, plus a
 * component that animates the first. Both widgets work out an outer and an inner texture rectangle
 * in OnFill and hand them to the inherited Fill along with the vertex, UV and colour lists.
 * UISprite turns its name into atlas data lazily through GetAtlasSprite, and its border, size and
 * geometry code read that cached result. Swapping an atlas, mask, texture or UITexture material
 * calls RemoveFromPanel while the old value is still in place. UISpriteAnimation gathers names in
 * Start, and Update then assigns them through spriteName, so the same lookup follows.
 */
namespace Engine;

/// <summary>A sprite from an atlas, drawn by its type; gradients left/right as well as top/bottom, and an optional mask texture.</summary>
public class UISprite : UIBasicSprite
{
    UIAtlas? mAtlas;
    string? mSpriteName;
    UISpriteData? mSprite;
    /// <summary>
    /// True while mSprite matches mSpriteName. Setters clear it, and GetAtlasSprite then discards
    /// the cached sprite and looks it up again.
    /// </summary>
    bool mSpriteSet;
    Texture2D? mMaskTexture;

    public UIAtlas? atlas
    {
        get => mAtlas;
        set
        {
            if (ReferenceEquals(mAtlas, value)) return;
            RemoveFromPanel();
            mAtlas = value;
            mSpriteSet = false;
            mSprite = null;
            // keep the name: the new atlas may have a sprite of the same name
            if (string.IsNullOrEmpty(mSpriteName) && mAtlas is not null && mAtlas.spriteList.Count > 0)
                SetAtlasSprite(mAtlas.spriteList[0]);
            else if (!string.IsNullOrEmpty(mSpriteName))
            {
                var name = mSpriteName;
                // Emptied first because the spriteName setter returns early on an equal name,
                // which would skip its HUD and dirty notices.
                mSpriteName = "";
                spriteName = name;
            }
            MarkAsChanged();
        }
    }

    public string? spriteName
    {
        get => mSpriteName;
        set
        {
            // Clearing the name does not keep the sprite blank: if the atlas has sprites, the next
            // GetAtlasSprite takes the first one and stores its name here.
            if (string.IsNullOrEmpty(value))
            {
                if (string.IsNullOrEmpty(mSpriteName)) return;
                mSpriteName = "";
                mSprite = null;
                mChanged = true;
                mSpriteSet = false;
                SetNeedUpdateForHud(true);
                return;
            }
            if (mSpriteName == value) return;
            mSpriteName = value;
            mSprite = null;
            mChanged = true;
            mSpriteSet = false;
            SetNeedUpdateForHud(true);
            if (panel is not null) SetDirty();
        }
    }

    /// <summary>
    /// Reading this runs the lookup, so it can fill the cache and even set the sprite name.
    /// </summary>
    public bool isValid => GetAtlasSprite() is not null;

    /// <summary>
    /// Resolves the sprite on demand and caches it. A set name must match exactly one lookup in the
    /// atlas; only an empty name falls back to the first sprite, whose name is then adopted.
    /// Without an atlas the result is null.
    /// </summary>
    public UISpriteData? GetAtlasSprite()
    {
        if (!mSpriteSet) mSprite = null;
        if (mSprite is null && mAtlas is not null)
        {
            if (!string.IsNullOrEmpty(mSpriteName))
            {
                var sp = mAtlas.GetSprite(mSpriteName);
                // An unknown name is kept and nothing is cached, so the search is repeated on the
                // next call rather than showing some other sprite.
                if (sp is null) return null;
                SetAtlasSprite(sp);
            }
            if (mSprite is null && mAtlas.spriteList.Count > 0)
            {
                var sp = mAtlas.spriteList[0];
                if (sp is null) return null;
                SetAtlasSprite(sp);
                mSpriteName = sp.name;
            }
        }
        return mSprite;
    }

    protected void SetAtlasSprite(UISpriteData? sp)
    {
        mChanged = true;
        mSpriteSet = true;
        if (sp is not null)
        {
            mSprite = sp;
            mSpriteName = sp.name;
        }
        else
        {
            // Takes the name from the old sprite before the next line drops it, so the name
            // outlives the sprite; with no old sprite it becomes empty.
            mSpriteName = mSprite?.name ?? "";
            mSprite = sp;
        }
    }

    public override Material? material
    {
        get => mAtlas?.spriteMaterial;
        set => base.material = value;
    }

    public override Texture? mainTexture
    {
        get => mAtlas?.texture;
        set => throw new NotSupportedException("A sprite takes its texture from its atlas");
    }

    public override bool premultipliedAlpha => mAtlas is not null && mAtlas.premultipliedAlpha;

    public override float pixelSize => mAtlas?.pixelSize ?? 1f;

    public override Vector4 border
    {
        get
        {
            var sp = GetAtlasSprite();
            // The order is left, bottom, right, top, matching X, Y, Z, W in UITexture's border.
            return sp is null ? base.border : new Vector4(sp.borderLeft, sp.borderBottom, sp.borderRight, sp.borderTop);
        }
    }

    // ---- gradients and the mask ------------------------------------------------------------------

    public GradientType gradientType
    {
        get => mGradient;
        set
        {
            if (mGradient == value) return;
            mGradient = value;
            MarkAsChanged();
        }
    }

    public Color gradientTop
    {
        get => mGradientTop;
        set
        {
            if (mGradientTop == value) return;
            mGradientTop = value;
            // A colour for a direction not in use is only stored. Switching gradientType marks the
            // widget changed, so the stored colour is picked up then.
            if (mGradient == GradientType.Vertically) MarkAsChanged();
        }
    }

    public Color gradientBottom
    {
        get => mGradientBottom;
        set
        {
            if (mGradientBottom == value) return;
            mGradientBottom = value;
            if (mGradient == GradientType.Vertically) MarkAsChanged();
        }
    }

    public Color gradientLeft
    {
        get => mGradientLeft;
        set
        {
            if (mGradientLeft == value) return;
            mGradientLeft = value;
            if (mGradient == GradientType.Horizontally) MarkAsChanged();
        }
    }

    public Color gradientRight
    {
        get => mGradientRight;
        set
        {
            if (mGradientRight == value) return;
            mGradientRight = value;
            if (mGradient == GradientType.Horizontally) MarkAsChanged();
        }
    }

    /// <summary>A texture whose alpha masks a simple sprite over its whole quad (second UV channel).</summary>
    public Texture2D? maskTexture
    {
        get => mMaskTexture;
        set
        {
            if (ReferenceEquals(mMaskTexture, value)) return;
            // The mask is the batch key of a simple sprite, so the widget leaves the panel before
            // that key changes.
            RemoveFromPanel();
            mMaskTexture = value;
            MarkAsChanged();
        }
    }

    protected override bool wantsMaskUVs => mMaskTexture is not null;

    // a mask is drawn with its own texture, so masked sprites batch only with the same mask
    internal override object? batchKey => mType == Type.Simple ? mMaskTexture : null;

    // ---- geometry --------------------------------------------------------------------------------

    public override Vector4 drawingDimensions
    {
        get
        {
            var offset = pivotOffset;
            float x0 = -offset.X * mWidth, y0 = -offset.Y * mHeight, x1 = x0 + mWidth, y1 = y0 + mHeight;
            var sp = GetAtlasSprite();
            if (sp is not null && mType != Type.Tiled && sp.hasPadding)
            {
                int padLeft = sp.paddingLeft, padBottom = sp.paddingBottom, padRight = sp.paddingRight, padTop = sp.paddingTop;
                int w = sp.width + padLeft + padRight, h = sp.height + padBottom + padTop;
                float px = 1f, py = 1f;
                if (w > 0 && h > 0 && mType == Type.Simple)
                {
                    // MakePixelPerfect rounds odd sizes up to even, and the spare unit is counted
                    // as right or top padding. For a 29 wide sprite with padding 2 and 2, w is 33;
                    // at a widget width of 34 the scale is 34/33, so the left edge moves in by
                    // about 2.06 and the right by about 3.09.
                    if ((w & 1) != 0) ++padRight;
                    if ((h & 1) != 0) ++padTop;
                    px = 1f / w * mWidth;
                    py = 1f / h * mHeight;
                }
                else
                {
                    // Other types do not stretch the padding with the widget; it keeps its size in
                    // atlas pixels times pixelSize.
                    px = pixelSize;
                    py = pixelSize;
                }
                // Swapped after the odd-size adjustment, so the spare unit moves to the other side
                // together with the flipped picture.
                if (mFlip is Flip.Horizontally or Flip.Both) (padLeft, padRight) = (padRight, padLeft);
                if (mFlip is Flip.Vertically or Flip.Both) (padTop, padBottom) = (padBottom, padTop);
                x0 += padLeft * px;
                x1 -= padRight * px;
                y0 += padBottom * py;
                y1 -= padTop * py;
            }
            return new Vector4(x0, y0, x1, y1);
        }
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        var tex = mainTexture;
        if (tex is null) return;
        var sp = GetAtlasSprite();
        if (sp is null) return;
        var outer = new Rect(sp.x, sp.y, sp.width, sp.height);
        // The inner rectangle starts at borderTop because sprite y is counted from the top edge in
        // pixels. Both rectangles are converted to texture coordinates only after this
        // subtraction.
        var inner = new Rect(sp.x + sp.borderLeft, sp.y + sp.borderTop, sp.width - sp.borderLeft - sp.borderRight, sp.height - sp.borderBottom - sp.borderTop);
        outer = UIAtlas.ConvertToTexCoords(outer, tex.width, tex.height);
        inner = UIAtlas.ConvertToTexCoords(inner, tex.width, tex.height);
        Fill(verts, uvs, cols, outer, inner, geometry.uvs2);
    }

    /// <summary>Sizes the sprite to its picture (padding included) at the atlas's pixel size.</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (mType == Type.Tiled) return;
        var sp = GetAtlasSprite();
        if (sp is null || mainTexture is null) return;
        // A sliced sprite with a border keeps the size the base call left, since its middle is
        // meant to stretch.
        if (mType is Type.Simple or Type.Filled || !sp.hasBorder)
        {
            // MathF.Round sends halves to the even number: 33 pixels at a pixelSize of 0.5 give
            // 16.5 and then 16. A result that is still odd grows by one, so 35 becomes 36.
            int x = (int)MathF.Round(pixelSize * (sp.width + sp.paddingLeft + sp.paddingRight));
            int y = (int)MathF.Round(pixelSize * (sp.height + sp.paddingTop + sp.paddingBottom));
            if ((x & 1) == 1) ++x;
            if ((y & 1) == 1) ++y;
            SetDimensions(x, y);
        }
    }
}

/// <summary>A widget that draws a whole texture (or a part of it, by <see cref="uvRect"/>).</summary>
public class UITexture : UIBasicSprite
{
    Texture? mTexture;
    Shader? mShader;
    /// <summary>
    /// Part of the texture to show, in texture coordinates; the default covers the whole of it.
    /// </summary>
    Rect mRect = new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Border widths in texture pixels, as left, bottom, right, top; OnFill converts them to
    /// texture coordinates.
    /// </summary>
    Vector4 mBorder;
    bool mFixedAspect;

    /// <summary>The texture is an asset: it is never destroyed with the widget.</summary>
    public bool isAssetRes = true;

    /// <summary>Called when the widget is destroyed, before it lets its texture go.</summary>
    public Action<UITexture>? onComponentDestory;

    public override Texture? mainTexture
    {
        // The widget's own texture wins, and the material's texture is used only when none is set.
        get => mTexture ?? mMat?.mainTexture;
        set
        {
            if (ReferenceEquals(mTexture, value)) return;
            RemoveFromPanel();
            mTexture = value;
            MarkAsChanged();
        }
    }

    public override Material? material
    {
        get => mMat;
        set
        {
            if (ReferenceEquals(mMat, value)) return;
            RemoveFromPanel();
            // Drops the cached shader, so a new material without one leads to a fresh default
            // lookup.
            mShader = null;
            mMat = value;
            MarkAsChanged();
        }
    }

    public override Shader? shader
    {
        // The material's shader comes first, so a value given to SetShader shows only while the
        // material supplies none. Passing null there makes the next read find the default again.
        get => mMat?.shader ?? (mShader ??= Shader.Find("UI/Default"));
    }

    public void SetShader(Shader? s)
    {
        if (ReferenceEquals(mShader, s)) return;
        mShader = s;
        MarkAsChanged();
    }

    public Rect uvRect
    {
        get => mRect;
        set
        {
            if (mRect == value) return;
            mRect = value;
            MarkAsChanged();
        }
    }

    public override Vector4 border
    {
        get => mBorder;
        set
        {
            if (mBorder == value) return;
            mBorder = value;
            MarkAsChanged();
        }
    }

    public bool fixedAspect
    {
        get => mFixedAspect;
        set
        {
            if (mFixedAspect == value) return;
            mFixedAspect = value;
            MarkAsChanged();
        }
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        var tex = mainTexture;
        if (tex is null) return;
        var outer = mRect;
        var inner = mRect;
        if (hasBorder)
        {
            // Math.Max guards against dividing by zero on an empty texture. With a 64 pixel wide
            // texture and a left border of 16, the inner left edge lies 0.25 inside the outer one.
            float w = 1f / Math.Max(1, tex.width), h = 1f / Math.Max(1, tex.height);
            inner = Rect.MinMaxRect(outer.xMin + mBorder.X * w, outer.yMin + mBorder.Y * h, outer.xMax - mBorder.Z * w, outer.yMax - mBorder.W * h);
        }
        Fill(verts, uvs, cols, outer, inner);
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (mType == Type.Tiled) return;
        var tex = mainTexture;
        if (tex is null) return;
        if (mType is Type.Simple or Type.Filled || !hasBorder)
        {
            // Only the visible part counts: a 256 pixel wide texture with a uvRect width of 0.5
            // gives a widget 128 wide.
            int w = (int)MathF.Round(tex.width * mRect.width), h = (int)MathF.Round(tex.height * mRect.height);
            if ((w & 1) == 1) ++w;
            if ((h & 1) == 1) ++h;
            SetDimensions(w, h);
        }
    }

    protected override void OnDestroy()
    {
        // Runs first so that the handler can still read the texture, which is destroyed only when
        // isAssetRes is false and is then released in either case.
        onComponentDestory?.Invoke(this);
        if (!isAssetRes && mTexture is not null && mTexture) Destroy(mTexture);
        mTexture = null;
        base.OnDestroy();
    }
}

/// <summary>Flips a sprite through the atlas's sprites whose names start with a prefix, in name order.</summary>
[RequireComponent(typeof(UISprite))]
public class UISpriteAnimation : MonoBehaviour
{
    public int framesPerSecond = 30;
    public string namePrefix = "";
    public bool loop = true;
    public bool snap = true;

    UISprite? mSprite;
    /// <summary>
    /// Time in seconds not yet spent on a frame step.
    /// </summary>
    float mDelta;
    int mIndex;
    bool mActive = true;
    readonly List<string> mSpriteNames = new();

    public int frames => mSpriteNames.Count;
    public bool isPlaying => mActive;

    protected virtual void Start() => RebuildSpriteList();

    protected virtual void Update()
    {
        if (!mActive || mSpriteNames.Count <= 1 || framesPerSecond <= 0) return;
        // Unscaled time keeps the animation running when game time is slowed or paused, and the
        // cap of one second limits the catch-up after a long stall.
        mDelta += MathF.Min(1f, Time.unscaledDeltaTime);
        float rate = 1f / framesPerSecond;
        // Takes as many steps as the elapsed time covers and carries the rest over. At 10 frames
        // per second, 0.25 seconds gives two steps and leaves 0.05.
        while (rate < mDelta)
        {
            mDelta = rate > 0f ? mDelta - rate : 0f;
            if (++mIndex >= mSpriteNames.Count)
            {
                mIndex = 0;
                mActive = loop;
            }
            // Leaves before a sprite is assigned, so an animation that does not loop stops on its
            // last frame although mIndex is already back at 0.
            if (!mActive) break;
            if (mSprite is not null) mSprite.spriteName = mSpriteNames[mIndex];
            if (snap) mSprite?.MakePixelPerfect();
        }
    }

    /// <summary>
    /// Call this again after changing namePrefix or the sprite's atlas, since otherwise it runs
    /// only in Start. The list is cleared before the atlas check, so a missing atlas leaves no
    /// frames. mIndex is kept; if it lies past a shorter list, the next step wraps it to 0.
    /// </summary>
    public void RebuildSpriteList()
    {
        mSprite ??= GetComponent<UISprite>();
        mSpriteNames.Clear();
        var atlas = mSprite?.atlas;
        if (atlas is null) return;
        foreach (var s in atlas.spriteList)
            if (string.IsNullOrEmpty(namePrefix) || s.name.StartsWith(namePrefix, StringComparison.Ordinal)) mSpriteNames.Add(s.name);
        // Ordinal order compares characters, not numbers, so "run10" comes before "run2"; frame
        // numbers need leading zeros to play in sequence.
        mSpriteNames.Sort(StringComparer.Ordinal);
    }

    /// <summary>
    /// Only sets the flag, so playback goes on from the kept index and leftover time;
    /// ResetToBeginning is the call that rewinds.
    /// </summary>
    public void Play() => mActive = true;

    public void Pause() => mActive = false;

    public void ResetToBeginning()
    {
        mActive = true;
        mIndex = 0;
        mDelta = 0f;
        // Shows the first frame at once instead of waiting for Update, whose first step moves on
        // to index 1.
        if (mSprite is not null && mSpriteNames.Count > 0)
        {
            mSprite.spriteName = mSpriteNames[0];
            if (snap) mSprite.MakePixelPerfect();
        }
    }
}
