/*
 * Turns a sprite's settings and two UV rectangles into quads appended to vertex, UV and colour
 * lists. Fill stores the rectangles in mOuterUV and mInnerUV, then dispatches on the type; the
 * fill methods read those fields back through drawingUVs and Stops, so they depend on Fill having
 * run first. The sliced, advanced and mirrored nine-slice fills build four stops per axis and walk
 * the 3x3 cells between them. Radial fills work in the shared static scratch arrays, which are cut
 * in place and then copied out by Emit. A quad adds four entries to each of the three lists, which
 * keeps their indices in step.
 */
namespace Engine;

/// <summary>
/// The base of every sprite widget: the concrete sprite hands its outer and inner UV rectangles to
/// <see cref="Fill"/>, which appends quads (bottom-left, top-left, top-right, bottom-right) for the sprite's type:
/// simple, nine-sliced, tiled, filled (linear and radial), advanced, and the mirrored types that draw a symmetric
/// picture from a half or a quarter of it.
/// </summary>
public abstract class UIBasicSprite : UIWidget
{
    /// <summary>
    /// Unflipped, Y_Sym takes the texture as the left half and mirrors it to the right, X_Sym takes
    /// it as the top half and mirrors it downwards, and Quarter takes it as the top left quarter.
    /// The Sliced variants do the same with a nine-slice per part, and fall back to the plain
    /// variant when the border is zero.
    /// </summary>
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
        Advanced = 4,
        Quarter = 5,
        Y_Sym = 6,
        X_Sym = 7,
        SlicedQuarter = 8,
        Sliced_Y_Sym = 9,
        Sliced_X_Sym = 10,
    }

    public enum FillDirection
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    /// <summary>
    /// How one cell of the nine-slice grid is drawn: left out, stretched once over the cell, or
    /// repeated at the pixel size of the inner rectangle.
    /// </summary>
    public enum AdvancedType
    {
        Invisible = 0,
        Sliced = 1,
        Tiled = 2,
    }

    public enum Flip
    {
        Nothing = 0,
        Horizontally = 1,
        Vertically = 2,
        Both = 3,
    }

    /// <summary>
    /// The gradient reaches the vertices through CellColors, which the simple, sliced and mirrored
    /// nine-slice fills use. Tiled, filled and plain mirrored fills write one flat colour and
    /// ignore it.
    /// </summary>
    public enum GradientType
    {
        Nothing = 0,
        Horizontally = 1,
        Vertically = 2,
    }

    protected Type mType = Type.Simple;
    protected FillDirection mFillDirection = FillDirection.Radial360;
    protected float mFillAmount = 1f;
    protected bool mInvert;
    protected Flip mFlip = Flip.Nothing;
    protected GradientType mGradient = GradientType.Nothing;
    protected Color mGradientTop = Color.white;
    protected Color mGradientBottom = new(0.7f, 0.7f, 0.7f, 1f);
    protected Color mGradientLeft = Color.white;
    protected Color mGradientRight = Color.white;
    /// <summary>
    /// Both rectangles are overwritten at the start of Fill, and SeamInset then shrinks them in
    /// place for mirrored types. Because Fill starts again from its arguments, the inset does not
    /// add up over repeated fills.
    /// </summary>
    protected Rect mInnerUV;
    protected Rect mOuterUV;

    /// <summary>
    /// SlicedFill and SlicedPart look at centerType alone, and just to see whether it is Invisible;
    /// AdvancedFill uses all five settings.
    /// </summary>
    public AdvancedType centerType = AdvancedType.Sliced;
    public AdvancedType leftType = AdvancedType.Sliced;
    public AdvancedType rightType = AdvancedType.Sliced;
    public AdvancedType bottomType = AdvancedType.Sliced;
    public AdvancedType topType = AdvancedType.Sliced;

    // scratch shared by all sprites (fills run on the main thread only)
    protected static readonly Vector2[] mTempPos = new Vector2[4];
    /// <summary>
    /// Index i here belongs to the same corner as index i in mTempPos, in the order bottom-left,
    /// top-left, top-right, bottom-right. RadialCut relies on that order to find the neighbours of
    /// a corner.
    /// </summary>
    protected static readonly Vector2[] mTempUVs = new Vector2[4];

    /// <summary>When true, vertex colours are converted to linear space (a linear-space project).</summary>
    public static bool linearColorSpace;

    public virtual Type type
    {
        get => mType;
        set
        {
            if (mType == value) return;
            mType = value;
            MarkAsChanged();
        }
    }

    public Flip flip
    {
        get => mFlip;
        set
        {
            if (mFlip == value) return;
            mFlip = value;
            MarkAsChanged();
        }
    }

    public FillDirection fillDirection
    {
        get => mFillDirection;
        set
        {
            if (mFillDirection == value) return;
            mFillDirection = value;
            RequestRefresh();
        }
    }

    public float fillAmount
    {
        get => mFillAmount;
        set
        {
            // Clamping comes before the comparison, so setting 1.5 on a sprite that is already at
            // 1 counts as no change and asks for no refresh.
            float val = Mathf.Clamp01(value);
            if (mFillAmount == val) return;
            mFillAmount = val;
            RequestRefresh();
        }
    }

    public bool invert
    {
        get => mInvert;
        set
        {
            if (mInvert == value) return;
            mInvert = value;
            RequestRefresh();
        }
    }

    /// <summary>
    /// Shared by the three fill setters; type and flip go through MarkAsChanged instead. The panel
    /// test matters because a widget can have none, and SetDirty is then left out while the changed
    /// flag stays set.
    /// </summary>
    void RequestRefresh()
    {
        mChanged = true;
        SetNeedUpdateForHud(true);
        if (panel is not null) SetDirty();
    }

    /// <summary>
    /// Tests the border as stored, before pixelSize is applied; the fills make their own test on
    /// the scaved border.
    /// </summary>
    public bool hasBorder
    {
        get
        {
            var br = border;
            return br.X != 0f || br.Y != 0f || br.Z != 0f || br.W != 0f;
        }
    }

    public virtual bool premultipliedAlpha => false;

    /// <summary>
    /// Scales border widths and tile sizes from texture pixels to widget units: with a value of 2,
    /// a border of 10 takes up 20 units. The UVs are not affected by it.
    /// </summary>
    public virtual float pixelSize => 1f;

    /// <summary>
    /// Border components are X left, Y bottom, Z right and W top, so the width needs X and Z and
    /// the height Y and W. StopsX and StopsY pair them the same way.
    /// </summary>
    public override int minWidth => MinSize(base.minWidth, border.X, border.Z);

    public override int minHeight => MinSize(base.minHeight, border.Y, border.W);

    // a sliced sprite is at least as large as its two borders, rounded up to an even size
    int MinSize(int baseMin, float low, float high)
    {
        // The other types, the mirrored nine-slice ones included, keep the base minimum.
        if (type is not (Type.Sliced or Type.Advanced)) return baseMin;
        float size = pixelSize;
        // Borders of 5 and 6 at pixel size 1 give 11, which the next line raises to 12. A sum
        // ending in exactly one half rounds to the even neighbour first, so 10.5 gives 10.
        int min = (int)MathF.Round(low * size + high * size, MidpointRounding.ToEven);
        return Math.Max(baseMin, (min & 1) == 1 ? min + 1 : min);
    }

    /// <summary>The outer UVs after the flip: (u0x, u0y, u1x, u1y).</summary>
    public Vector4 drawingUVs => mFlip switch
    {
        Flip.Horizontally => new Vector4(mOuterUV.xMax, mOuterUV.yMin, mOuterUV.xMin, mOuterUV.yMax),
        Flip.Vertically => new Vector4(mOuterUV.xMin, mOuterUV.yMax, mOuterUV.xMax, mOuterUV.yMin),
        Flip.Both => new Vector4(mOuterUV.xMax, mOuterUV.yMax, mOuterUV.xMin, mOuterUV.yMin),
        _ => new Vector4(mOuterUV.xMin, mOuterUV.yMin, mOuterUV.xMax, mOuterUV.yMax),
    };

    /// <summary>The widget colour with the final alpha, premultiplied when the atlas is.</summary>
    public Color drawingColor
    {
        get
        {
            var c = color;
            // The colour's own alpha is replaced by finalAlpha, not multiplied with it.
            // Premultiplying has to follow this line because it scales the channels by the final
            // value, and the conversion to linear space then works on the premultiplied result.
            c.a = finalAlpha;
            if (premultipliedAlpha) c = new Color(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
            if (linearColorSpace)
                c = new Color(Mathf.GammaToLinearSpace(c.r), Mathf.GammaToLinearSpace(c.g), Mathf.GammaToLinearSpace(c.b), Mathf.GammaToLinearSpace(c.a));
            return c;
        }
    }

    /// <summary>The mask texture a simple sprite is masked with (second UV channel); none in this class.</summary>
    protected virtual bool wantsMaskUVs => false;

    // ---- the fill --------------------------------------------------------------------------------

    /// <summary>Appends the sprite's quads for its type.</summary>
    protected void Fill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Rect outer, Rect inner, List<Vector2>? uvs2 = null)
    {
        // The rectangles must be stored before the switch, since drawingUVs, the stops and
        // SeamInset read the fields and not the arguments.
        mOuterUV = outer;
        mInnerUV = inner;
        // The switch goes by the virtual property, while SeamInset and MirroredFill read mType. An
        // override of type has to agree with mType for the mirrored types, or the inset and the
        // fill chosen will not match.
        switch (type)
        {
            case Type.Simple:
                SimpleFill(verts, uvs, cols, uvs2);
                break;
            case Type.Sliced:
                SlicedFill(verts, uvs, cols);
                break;
            case Type.Tiled:
                TiledFill(verts, uvs, cols);
                break;
            case Type.Filled:
                FilledFill(verts, uvs, cols);
                break;
            case Type.Advanced:
                AdvancedFill(verts, uvs, cols);
                break;
            case Type.Quarter:
            case Type.SlicedQuarter:
            case Type.Y_Sym:
            case Type.Sliced_Y_Sym:
            case Type.X_Sym:
            case Type.Sliced_X_Sym:
                // The inset needs the texture's width, so without a usable texture nothing is
                // appended. It also has to come before MirroredFill, which reads the rectangles it
                // changes.
                if (!SeamInset()) return;
                MirroredFill(verts, uvs, cols);
                break;
        }
    }

    void Quad(List<Vector3> verts, List<Vector2> uvs, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
        => Corners(verts, uvs, x0, y0, x1, y1, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));

    static void Colors(List<Color> cols, Color c)
    {
        cols.Add(c);
        cols.Add(c);
        cols.Add(c);
        cols.Add(c);
    }

    /// <summary>A vertex colour from the gradient, by the vertex's column and row in the fill's grid of stops.</summary>
    protected void AddVertexColours(List<Color> cols, int x, int y)
    {
        var c = drawingColor;
        // Stops 0 and 1 take the bottom or left colour, stops 2 and 3 the top or right one. In a
        // nine-slice the blend therefore happens across the middle cells while the borders stay
        // flat. With no gradient this adds nothing, which is why CellColors handles that case
        // before calling it.
        if (mGradient == GradientType.Vertically) cols.Add(c * (y <= 1 ? mGradientBottom : mGradientTop));
        else if (mGradient == GradientType.Horizontally) cols.Add(c * (x <= 1 ? mGradientLeft : mGradientRight));
    }

    void CellColors(List<Color> cols, int i, int j, Color c)
    {
        if (mGradient == GradientType.Nothing)
        {
            Colors(cols, c);
            return;
        }
        // The four calls follow the corner order of Quad: bottom-left, top-left, top-right,
        // bottom-right. Another order would put the gradient colours on the wrong vertices.
        AddVertexColours(cols, i, j);
        AddVertexColours(cols, i, j + 1);
        AddVertexColours(cols, i + 1, j + 1);
        AddVertexColours(cols, i + 1, j);
    }

    void SimpleFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, List<Vector2>? uvs2)
    {
        var v = drawingDimensions;
        var u = drawingUVs;
        Quad(verts, uvs, v.X, v.Y, v.Z, v.W, u.X, u.Y, u.Z, u.W);
        // Cell (1, 1) spans stops 1 and 2, the pair between which the gradient changes colour, so
        // a single quad shows the whole gradient.
        CellColors(cols, 1, 1, drawingColor);
        // The mask channel covers the full 0 to 1 square whatever the flip or the place in the
        // atlas. The test on mType keeps it out when another type falls back to this method.
        if (uvs2 is not null && wantsMaskUVs && mType == Type.Simple)
        {
            uvs2.Add(new Vector2(0, 0));
            uvs2.Add(new Vector2(0, 1));
            uvs2.Add(new Vector2(1, 1));
            uvs2.Add(new Vector2(1, 0));
        }
    }

    bool FlippedX => mFlip is Flip.Horizontally or Flip.Both;
    bool FlippedY => mFlip is Flip.Vertically or Flip.Both;

    /// <summary>Position and UV stops along x for a region [x0, x1]; a mirrored axis trades the border sizes.</summary>
    void StopsX(float x0, float x1, Vector4 br, bool mirrored, Span<float> X, Span<float> U)
        => Stops(x0, x1, br.X, br.Z, FlippedX, mirrored, mOuterUV.xMin, mInnerUV.xMin, mInnerUV.xMax, mOuterUV.xMax, X, U);

    void StopsY(float y0, float y1, Vector4 br, bool mirrored, Span<float> Y, Span<float> V)
        => Stops(y0, y1, br.Y, br.W, FlippedY, mirrored, mOuterUV.yMin, mInnerUV.yMin, mInnerUV.yMax, mOuterUV.yMax, Y, V);

    // One axis: four position stops from the region and its two border sizes, four texture stops from the outer
    // and inner rectangles; flipping reverses the texture stops.
    static void Stops(float p0, float p1, float lowBorder, float highBorder, bool flipped, bool mirrored,
        float outerMin, float innerMin, float innerMax, float outerMax, Span<float> P, Span<float> T)
    {
        P[0] = p0;
        P[3] = p1;
        // A flip puts the high border's texture at the low end, so the sizes must trade places
        // too. Mirroring has the same effect because SlicedPart reads the texture stops backwards,
        // and the two together cancel out. For a region of 0 to 100 with borders 10 and 20 the
        // position stops are 0, 10, 80, 100, or 0, 20, 90, 100 when swapped.
        bool swapSizes = flipped != mirrored;
        P[1] = p0 + (swapSizes ? highBorder : lowBorder);
        P[2] = p1 - (swapSizes ? lowBorder : highBorder);
        if (!flipped)
        {
            T[0] = outerMin;
            T[1] = innerMin;
            T[2] = innerMax;
            T[3] = outerMax;
        }
        else
        {
            T[0] = outerMax;
            T[1] = innerMax;
            T[2] = innerMin;
            T[3] = outerMin;
        }
    }

    void SlicedFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        var br = border * pixelSize;
        // Without a border, eight of the nine cells would have no area, so one stretched quad of
        // the outer rectangle is drawn instead.
        if (br.X == 0f && br.Y == 0f && br.Z == 0f && br.W == 0f)
        {
            SimpleFill(verts, uvs, cols, null);
            return;
        }
        var c = drawingColor;
        var v = drawingDimensions;
        Span<float> X = stackalloc float[4], Y = stackalloc float[4], U = stackalloc float[4], V = stackalloc float[4];
        StopsX(v.X, v.Z, br, false, X, U);
        StopsY(v.Y, v.W, br, false, Y, V);
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                // Leaving out the centre gives a hollow frame of eight quads. The skip comes
                // before both the quad and its colours, so the lists stay equally long.
                if (centerType == AdvancedType.Invisible && i == 1 && j == 1) continue;
                Quad(verts, uvs, X[i], Y[j], X[i + 1], Y[j + 1], U[i], V[j], U[i + 1], V[j + 1]);
                CellColors(cols, i, j, c);
            }
        }
    }

    void TiledFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        var tex = mainTexture;
        if (tex is null) return;
        // The tile's size in widget units, taken from the inner rectangle; the borders are not
        // part of the repeated picture.
        float W = mInnerUV.width * tex.width * pixelSize, H = mInnerUV.height * tex.height * pixelSize;
        // Tiles below 2 units are refused. This bounds the number of quads, and a zero size would
        // keep the loops below from ever advancing.
        if (H < 2f || W < 2f) return;
        var c = drawingColor;
        var v = drawingDimensions;
        float tu0 = mInnerUV.xMin, tu1 = mInnerUV.xMax, tv0 = mInnerUV.yMin, tv1 = mInnerUV.yMax;
        // Flipping swaps the texture ends within a tile. The tiles themselves are still laid out
        // from the left and the bottom, so the cut ones stay at the right and top edges.
        if (FlippedX) (tu0, tu1) = (tu1, tu0);
        if (FlippedY) (tv0, tv1) = (tv1, tv0);
        for (float y = v.Y; y < v.W;)
        {
            float ny = y + H, topV = tv1;
            if (ny > v.W)
            {
                topV = Mathf.Lerp(tv0, tv1, (v.W - y) / H);
                ny = v.W;
            }
            for (float x = v.X; x < v.Z;)
            {
                float nx = x + W, rightU = tu1;
                if (nx > v.Z)
                {
                    // The last tile is cut, not squeezed: with tiles of 32 over a width of 80, the
                    // third runs from 64 to 80 and shows 16/32, half, of the texture range.
                    rightU = Mathf.Lerp(tu0, tu1, (v.Z - x) / W);
                    nx = v.Z;
                }
                Quad(verts, uvs, x, y, nx, ny, tu0, tv0, rightU, topV);
                Colors(cols, c);
                x += W;
            }
            y += H;
        }
    }

    void FilledFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        if (mFillAmount < 0.001f) return;
        var v = drawingDimensions;
        var u = drawingUVs;
        var c = drawingColor;
        float x0 = v.X, y0 = v.Y, x1 = v.Z, y1 = v.W;
        float u0x = u.X, u0y = u.Y, u1x = u.Z, u1y = u.W;
        float fill = mFillAmount;

        if (mFillDirection == FillDirection.Horizontal)
        {
            // The linear fills move one edge and its UV by the same fraction, so the picture is
            // uncovered and not stretched. Inverted keeps the far edge fixed: 0.25 of 0 to 100
            // leaves 75 to 100, while the normal fill leaves 0 to 25.
            if (mInvert)
            {
                x0 = x1 - (x1 - x0) * fill;
                u0x = u1x - (u1x - u0x) * fill;
            }
            else
            {
                x1 = x0 + (x1 - x0) * fill;
                u1x = u0x + (u1x - u0x) * fill;
            }
        }
        else if (mFillDirection == FillDirection.Vertical)
        {
            if (mInvert)
            {
                y0 = y1 - (y1 - y0) * fill;
                u0y = u1y - (u1y - u0y) * fill;
            }
            else
            {
                y1 = y0 + (y1 - y0) * fill;
                u1y = u0y + (u1y - u0y) * fill;
            }
        }

        // These corners serve the linear fills, Radial90 and a completely filled radial sprite.
        // The two other radial directions overwrite them part by part.
        mTempPos[0] = new Vector2(x0, y0);
        mTempPos[1] = new Vector2(x0, y1);
        mTempPos[2] = new Vector2(x1, y1);
        mTempPos[3] = new Vector2(x1, y0);
        mTempUVs[0] = new Vector2(u0x, u0y);
        mTempUVs[1] = new Vector2(u0x, u1y);
        mTempUVs[2] = new Vector2(u1x, u1y);
        mTempUVs[3] = new Vector2(u1x, u0y);

        // Linear directions match none of the cases inside and go on to the final Emit with their
        // shortened quad. A radial fill of 1 skips the block and draws the whole rectangle as one
        // quad.
        if (fill < 1f)
        {
            if (mFillDirection == FillDirection.Radial90)
            {
                if (RadialCut(mTempPos, mTempUVs, fill, mInvert, 0)) Emit(verts, uvs, cols, c);
                return;
            }
            if (mFillDirection == FillDirection.Radial180)
            {
                for (int side = 0; side < 2; side++)
                {
                    float fx0 = side == 0 ? 0f : 0.5f, fx1 = side == 0 ? 0.5f : 1f;
                    SetCorners(v, u, fx0, fx1, 0f, 1f);
                    // Both halves turn about the bottom centre, which is corner 3 of the left half
                    // and corner 0 of the right. The sweep runs clockwise from the left, or
                    // counter-clockwise from the right when inverted. A fill of 0.75 gives the
                    // left half 1.5, clamped to 1, and the right half 0.5.
                    float val = mInvert ? fill * 2f - (1 - side) : fill * 2f - side;
                    if (RadialCut(mTempPos, mTempUVs, Mathf.Clamp01(val), !mInvert, (side + 3) % 4)) Emit(verts, uvs, cols, c);
                }
                return;
            }
            if (mFillDirection == FillDirection.Radial360)
            {
                for (int q = 0; q < 4; q++)
                {
                    float fx0 = q < 2 ? 0f : 0.5f, fx1 = q < 2 ? 0.5f : 1f;
                    float fy0 = q is 0 or 3 ? 0f : 0.5f, fy1 = q is 0 or 3 ? 0.5f : 1f;
                    // The corners are set again for each quadrant because RadialCut changes the
                    // scratch arrays in place.
                    SetCorners(v, u, fx0, fx1, fy0, fy1);
                    // Quadrants run bottom-left, top-left, top-right, bottom-right, and k is the
                    // corner of each that lies at the sprite's centre: for the bottom-left
                    // quadrant that is 2, its top-right corner.
                    int k = (q + 2) % 4;
                    // The sweep starts at the top and runs counter-clockwise, or clockwise when
                    // inverted. A fill of 0.625 is 2.5 quadrants: top-left and bottom-left are
                    // full, bottom-right gets 0.5, and top-right gets -0.5, which clamps to 0 and
                    // draws nothing.
                    float val = mInvert ? fill * 4f - k : fill * 4f - (3 - k);
                    if (RadialCut(mTempPos, mTempUVs, Mathf.Clamp01(val), mInvert, k)) Emit(verts, uvs, cols, c);
                }
                return;
            }
        }
        Emit(verts, uvs, cols, c);
    }

    /// <summary>The scratch corners of a fraction of the drawing rectangle and UVs.</summary>
    static void SetCorners(Vector4 v, Vector4 u, float fx0, float fx1, float fy0, float fy1)
    {
        float x0 = Mathf.Lerp(v.X, v.Z, fx0), x1 = Mathf.Lerp(v.X, v.Z, fx1);
        float y0 = Mathf.Lerp(v.Y, v.W, fy0), y1 = Mathf.Lerp(v.Y, v.W, fy1);
        float a0 = Mathf.Lerp(u.X, u.Z, fx0), a1 = Mathf.Lerp(u.X, u.Z, fx1);
        float b0 = Mathf.Lerp(u.Y, u.W, fy0), b1 = Mathf.Lerp(u.Y, u.W, fy1);
        mTempPos[0] = new Vector2(x0, y0);
        mTempPos[1] = new Vector2(x0, y1);
        mTempPos[2] = new Vector2(x1, y1);
        mTempPos[3] = new Vector2(x1, y0);
        mTempUVs[0] = new Vector2(a0, b0);
        mTempUVs[1] = new Vector2(a0, b1);
        mTempUVs[2] = new Vector2(a1, b1);
        mTempUVs[3] = new Vector2(a1, b0);
    }

    static void Emit(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Color c)
    {
        for (int i = 0; i < 4; i++)
        {
            verts.Add(new Vector3(mTempPos[i].X, mTempPos[i].Y, 0));
            uvs.Add(mTempUVs[i]);
            cols.Add(c);
        }
    }

    /// <summary>Cuts the quad around corner <paramref name="corner"/> so that it covers the fill's angle; false for nothing.</summary>
    protected static bool RadialCut(Vector2[] xy, Vector2[] uv, float fill, bool invert, int corner)
    {
        if (fill < 0.001f) return false;
        // The cut below measures its angle from the horizontal edge at the corner, and adjacent
        // corners are mirror images of each other. Toggling the flag on odd corners keeps one
        // turning direction for all four: counter-clockwise for false, clockwise for true.
        if ((corner & 1) == 1) invert = !invert;
        if (!invert && fill > 0.999f) return true;
        // The constant is a quarter turn in radians. An inverted wedge covers the part beyond the
        // angle, so it is measured with the remainder: a fill of 0.25 cuts at 67.5 degrees and
        // keeps the last 22.5.
        float angle = (invert ? 1f - fill : fill) * 1.5707964f;
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        // Positions and UVs get the same cut with the same factors, so the texture stays in place
        // while the shape changes.
        RadialCut(xy, cs, sn, invert, corner);
        RadialCut(uv, cs, sn, invert, corner);
        return true;
    }

    static void RadialCut(Vector2[] xy, float cs, float sn, bool invert, int corner)
    {
        // i0 is the pivot and i2 the corner opposite it. Dividing by the larger of cs and sn
        // stretches the direction until it meets the far side of a unit square, and the Lerps
        // carry that point to the real rectangle. At corner 0 with 30 degrees, not inverted, sn
        // becomes about 0.577: i1 and i2 both land on the right edge at that height, and the quad
        // collapses to a triangle.
        int i0 = corner, i1 = (corner + 1) % 4, i2 = (corner + 2) % 4, i3 = (corner + 3) % 4;
        if ((corner & 1) == 1)
        {
            if (sn > cs)
            {
                cs /= sn;
                sn = 1f;
                if (invert)
                {
                    xy[i1].X = Mathf.Lerp(xy[i0].X, xy[i2].X, cs);
                    xy[i2].X = xy[i1].X;
                }
            }
            else if (cs > sn)
            {
                sn /= cs;
                cs = 1f;
                if (!invert)
                {
                    xy[i2].Y = Mathf.Lerp(xy[i0].Y, xy[i2].Y, sn);
                    xy[i3].Y = xy[i2].Y;
                }
            }
            else
            {
                cs = 1f;
                sn = 1f;
            }
            // The branches above changed at most one component of i2, and this step reads the
            // other one, so it still sees the uncut corner. The even case ends the same way.
            if (!invert) xy[i3].X = Mathf.Lerp(xy[i0].X, xy[i2].X, cs);
            else xy[i1].Y = Mathf.Lerp(xy[i0].Y, xy[i2].Y, sn);
        }
        else
        {
            if (cs > sn)
            {
                sn /= cs;
                cs = 1f;
                if (!invert)
                {
                    xy[i1].Y = Mathf.Lerp(xy[i0].Y, xy[i2].Y, sn);
                    xy[i2].Y = xy[i1].Y;
                }
            }
            else if (sn > cs)
            {
                cs /= sn;
                sn = 1f;
                if (invert)
                {
                    xy[i2].X = Mathf.Lerp(xy[i0].X, xy[i2].X, cs);
                    xy[i3].X = xy[i2].X;
                }
            }
            else
            {
                cs = 1f;
                sn = 1f;
            }
            if (invert) xy[i3].Y = Mathf.Lerp(xy[i0].Y, xy[i2].Y, sn);
            else xy[i1].X = Mathf.Lerp(xy[i0].X, xy[i2].X, cs);
        }
    }

    void AdvancedFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        var tex = mainTexture;
        if (tex is null) return;
        var br = border * pixelSize;
        if (br.X == 0f && br.Y == 0f && br.Z == 0f && br.W == 0f)
        {
            SimpleFill(verts, uvs, cols, null);
            return;
        }
        var c = drawingColor;
        var v = drawingDimensions;
        // A floor of 1 unit guarantees that TileRegion advances even when the inner rectangle has
        // no area.
        float W = MathF.Max(1f, mInnerUV.width * tex.width * pixelSize), H = MathF.Max(1f, mInnerUV.height * tex.height * pixelSize);
        Span<float> X = stackalloc float[4], Y = stackalloc float[4], U = stackalloc float[4], V = stackalloc float[4];
        StopsX(v.X, v.Z, br, false, X, U);
        StopsY(v.Y, v.W, br, false, Y, V);
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1)
                {
                    if (centerType == AdvancedType.Invisible) continue;
                    // The cell's UVs come from the stops, which already include the flip, so a
                    // flipped sprite also tiles a flipped picture.
                    if (centerType == AdvancedType.Sliced) CellQuad(verts, uvs, cols, c, X[1], Y[1], X[2], Y[2], U[1], V[1], U[2], V[2]);
                    else TileRegion(verts, uvs, cols, c, X[1], Y[1], X[2], Y[2], U[1], V[1], U[2], V[2], W, H, true, true);
                }
                else if (i == 1)
                {
                    var t = j == 0 ? bottomType : topType;
                    if (t == AdvancedType.Invisible) continue;
                    // The bottom and top edges repeat along x and keep their full border height;
                    // the left and right edges below do the opposite.
                    if (t == AdvancedType.Tiled) TileRegion(verts, uvs, cols, c, X[1], Y[j], X[2], Y[j + 1], U[1], V[j], U[2], V[j + 1], W, H, true, false);
                    else CellQuad(verts, uvs, cols, c, X[1], Y[j], X[2], Y[j + 1], U[1], V[j], U[2], V[j + 1]);
                }
                else if (j == 1)
                {
                    var t = i == 0 ? leftType : rightType;
                    if (t == AdvancedType.Invisible) continue;
                    if (t == AdvancedType.Tiled) TileRegion(verts, uvs, cols, c, X[i], Y[1], X[i + 1], Y[2], U[i], V[1], U[i + 1], V[2], W, H, false, true);
                    else CellQuad(verts, uvs, cols, c, X[i], Y[1], X[i + 1], Y[2], U[i], V[1], U[i + 1], V[2]);
                }
                else
                {
                    // A corner is drawn when at least one of the two sides meeting there is
                    // visible, so it disappears just when both are Invisible.
                    bool show = (j == 0 && bottomType != AdvancedType.Invisible) || (j == 2 && topType != AdvancedType.Invisible) ||
                                (i == 0 && leftType != AdvancedType.Invisible) || (i == 2 && rightType != AdvancedType.Invisible);
                    if (show) CellQuad(verts, uvs, cols, c, X[i], Y[j], X[i + 1], Y[j + 1], U[i], V[j], U[i + 1], V[j + 1]);
                }
            }
        }
    }

    void CellQuad(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Color c, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Quad(verts, uvs, x0, y0, x1, y1, u0, v0, u1, v1);
        Colors(cols, c);
    }

    /// <summary>Tiles a cell with W x H tiles along the tiled axes; a tile passing the far edge is cut there.</summary>
    void TileRegion(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Color c, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, float W, float H, bool tileX, bool tileY)
    {
        for (float y = y0; y < y1;)
        {
            // On an axis that is not tiled the step goes straight to the far edge, so its loop
            // runs once with the full texture range. A cell with no extent draws nothing.
            float ny = tileY ? y + H : y1, tv = v1;
            if (tileY && ny > y1)
            {
                // Tiles of 20 over a height of 50 give two whole ones and a third cut to 10, which
                // ends halfway through the texture range.
                tv = Mathf.Lerp(v0, v1, (y1 - y) / H);
                ny = y1;
            }
            for (float x = x0; x < x1;)
            {
                float nx = tileX ? x + W : x1, tu = u1;
                if (tileX && nx > x1)
                {
                    tu = Mathf.Lerp(u0, u1, (x1 - x) / W);
                    nx = x1;
                }
                CellQuad(verts, uvs, cols, c, x, y, nx, ny, u0, v0, tu, tv);
                x = nx;
            }
            y = ny;
        }
    }

    // ---- mirrored types --------------------------------------------------------------------------

    /// <summary>Pulls the mirror seam one texel in, so that the stored part's edge does not bleed; false without a texture.</summary>
    bool SeamInset()
    {
        var tex = mainTexture;
        if (tex is null || tex.width <= 0) return false;
        float d = 1f / tex.width;
        // The seam lies at the right edge of the stored part for left-right mirroring and at its
        // bottom edge for top-bottom mirroring, so xMax moves inwards for the first and yMin for
        // the second. A texture 256 wide gives an inset of about 0.0039.
        bool insetX = mType is Type.Quarter or Type.SlicedQuarter or Type.Y_Sym or Type.Sliced_Y_Sym;
        bool insetY = mType is Type.Quarter or Type.SlicedQuarter or Type.X_Sym or Type.Sliced_X_Sym;
        if (insetX)
        {
            mOuterUV = Rect.MinMaxRect(mOuterUV.xMin, mOuterUV.yMin, mOuterUV.xMax - d, mOuterUV.yMax);
            mInnerUV = Rect.MinMaxRect(mInnerUV.xMin, mInnerUV.yMin, mInnerUV.xMax - d, mInnerUV.yMax);
        }
        if (insetY)
        {
            mOuterUV = Rect.MinMaxRect(mOuterUV.xMin, mOuterUV.yMin + d, mOuterUV.xMax, mOuterUV.yMax);
            mInnerUV = Rect.MinMaxRect(mInnerUV.xMin, mInnerUV.yMin + d, mInnerUV.xMax, mInnerUV.yMax);
        }
        return true;
    }

    void MirroredFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        var br = border * pixelSize;
        bool noBorder = br.X == 0f && br.Y == 0f && br.Z == 0f && br.W == 0f;
        var t = mType;
        // The fallback changes the local copy, so the sprite keeps its type and slices again once
        // it has a border.
        if (noBorder && t == Type.Sliced_Y_Sym) t = Type.Y_Sym;
        if (noBorder && t == Type.Sliced_X_Sym) t = Type.X_Sym;
        if (noBorder && t == Type.SlicedQuarter) t = Type.Quarter;
        switch (t)
        {
            case Type.Y_Sym:
                Y_Sym_Fill(verts, uvs, cols);
                break;
            case Type.X_Sym:
                X_Sym_Fill(verts, uvs, cols);
                break;
            case Type.Quarter:
                QuarterFill(verts, uvs, cols);
                break;
            case Type.Sliced_Y_Sym:
                Sliced_Y_Sym_Fill(verts, uvs, cols, br);
                break;
            case Type.Sliced_X_Sym:
                Sliced_X_Sym_Fill(verts, uvs, cols, br);
                break;
            case Type.SlicedQuarter:
                SlicedQuarterFill(verts, uvs, cols, br);
                break;
        }
    }

    void Corners(List<Vector3> verts, List<Vector2> uvs, float x0, float y0, float x1, float y1, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        verts.Add(new Vector3(x0, y0, 0));
        verts.Add(new Vector3(x0, y1, 0));
        verts.Add(new Vector3(x1, y1, 0));
        verts.Add(new Vector3(x1, y0, 0));
        uvs.Add(t0);
        uvs.Add(t1);
        uvs.Add(t2);
        uvs.Add(t3);
    }

    void Y_Sym_Fill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        var v = drawingDimensions;
        var u = drawingUVs;
        var c = drawingColor;
        float hw = (v.Z - v.X) / 2f;
        Corners(verts, uvs, v.X, v.Y, v.Z - hw, v.W, new(u.X, u.Y), new(u.X, u.W), new(u.Z, u.W), new(u.Z, u.Y));
        Colors(cols, c);
        // The right half runs its u range backwards, so both halves carry u.Z at the centre line
        // and the picture joins there.
        Corners(verts, uvs, v.X + hw, v.Y, v.Z, v.W, new(u.Z, u.Y), new(u.Z, u.W), new(u.X, u.W), new(u.X, u.Y));
        Colors(cols, c);
    }

    void X_Sym_Fill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        var v = drawingDimensions;
        var u = drawingUVs;
        var c = drawingColor;
        float hh = (v.W - v.Y) / 2f;
        Corners(verts, uvs, v.X, v.Y + hh, v.Z, v.W, new(u.X, u.Y), new(u.X, u.W), new(u.Z, u.W), new(u.Z, u.Y));
        Colors(cols, c);
        // The lower half swaps the v values, so both halves meet at u.Y, the bottom of the stored
        // picture.
        Corners(verts, uvs, v.X, v.Y, v.Z, v.W - hh, new(u.X, u.W), new(u.X, u.Y), new(u.Z, u.Y), new(u.Z, u.W));
        Colors(cols, c);
    }

    void QuarterFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        var v = drawingDimensions;
        var u = drawingUVs;
        // the colour is taken at 8 bits per channel
        Color c = (Color32)drawingColor;
        float hw = (v.Z - v.X) / 2f, hh = (v.W - v.Y) / 2f;
        // The parts follow in the order top-left, bottom-left, bottom-right, top-right. The first
        // shows the texture as stored; the others reverse u, v or both, so that all four meet at
        // (u.Z, u.Y) in the centre.
        Corners(verts, uvs, v.X, v.Y + hh, v.Z - hw, v.W, new(u.X, u.Y), new(u.X, u.W), new(u.Z, u.W), new(u.Z, u.Y));
        Colors(cols, c);
        Corners(verts, uvs, v.X, v.Y, v.Z - hw, v.W - hh, new(u.X, u.W), new(u.X, u.Y), new(u.Z, u.Y), new(u.Z, u.W));
        Colors(cols, c);
        Corners(verts, uvs, v.X + hw, v.Y, v.Z, v.W - hh, new(u.Z, u.W), new(u.Z, u.Y), new(u.X, u.Y), new(u.X, u.W));
        Colors(cols, c);
        Corners(verts, uvs, v.X + hw, v.Y + hh, v.Z, v.W, new(u.Z, u.Y), new(u.Z, u.W), new(u.X, u.W), new(u.X, u.Y));
        Colors(cols, c);
    }

    void Sliced_Y_Sym_Fill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector4 br)
    {
        var v = drawingDimensions;
        float hw = (v.Z - v.X) / 2f;
        // Each half is a complete nine-slice with both of its side borders, so the border strip
        // next to the seam appears once on either side of it.
        SlicedPart(verts, uvs, cols, br, v.X, v.Y, v.X + hw, v.W, false, false);
        SlicedPart(verts, uvs, cols, br, v.X + hw, v.Y, v.Z, v.W, true, false);
    }

    void Sliced_X_Sym_Fill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector4 br)
    {
        var v = drawingDimensions;
        float hh = (v.W - v.Y) / 2f;
        SlicedPart(verts, uvs, cols, br, v.X, v.Y + hh, v.Z, v.W, false, false);
        SlicedPart(verts, uvs, cols, br, v.X, v.Y, v.Z, v.W - hh, false, true);
    }

    void SlicedQuarterFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector4 br)
    {
        var v = drawingDimensions;
        float hw = (v.Z - v.X) / 2f, hh = (v.W - v.Y) / 2f;
        SlicedPart(verts, uvs, cols, br, v.X, v.Y + hh, v.Z - hw, v.W, false, false);
        SlicedPart(verts, uvs, cols, br, v.X, v.Y, v.Z - hw, v.W - hh, false, true);
        SlicedPart(verts, uvs, cols, br, v.X + hw, v.Y + hh, v.Z, v.W, true, false);
        SlicedPart(verts, uvs, cols, br, v.X + hw, v.Y, v.Z, v.W - hh, true, true);
    }

    /// <summary>A nine-slice over one part of a mirrored sprite; a mirrored axis reads its UV stops backwards.</summary>
    void SlicedPart(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector4 br, float x0, float y0, float x1, float y1, bool mirrorX, bool mirrorY)
    {
        var c = drawingColor;
        Span<float> X = stackalloc float[4], Y = stackalloc float[4], U = stackalloc float[4], V = stackalloc float[4];
        // The mirror flags passed here trade the border sizes, while the index arithmetic in the
        // loop reverses the UVs. The two must go together, or a border's texture would be
        // stretched to the other border's width.
        StopsX(x0, x1, br, mirrorX, X, U);
        StopsY(y0, y1, br, mirrorY, Y, V);
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                if (centerType == AdvancedType.Invisible && i == 1 && j == 1) continue;
                // A mirrored part pairs position stop 0 with UV stop 3: column 0 reads from U[3]
                // to U[2] and column 2 from U[1] to U[0]. The positions still ascend, so the
                // corner order matches that of the other quads.
                int ua = mirrorX ? 3 - i : i, ub = mirrorX ? 2 - i : i + 1;
                int va = mirrorY ? 3 - j : j, vb = mirrorY ? 2 - j : j + 1;
                Corners(verts, uvs, X[i], Y[j], X[i + 1], Y[j + 1], new(U[ua], V[va]), new(U[ua], V[vb]), new(U[ub], V[vb]), new(U[ub], V[va]));
                CellColors(cols, i, j, c);
            }
        }
    }
}
