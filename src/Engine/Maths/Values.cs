/*
 * Small mutable structs carry colours, rectangles, rays, boxes and planes by value, with no state
 * shared between them, so a setter changes only the copy it is called on. Each stores a few
 * numbers and works out the rest on reading: a rectangle's edges come from position and size, a
 * box's corners from centre and half-size. The two colour types convert into each other
 * implicitly, with clamping and rounding on the way to bytes. Rays feed the hit tests of the box
 * and the plane, which rely on the unit direction the ray keeps. Frustum culling builds its planes
 * here and tests boxes against them.
 */
using System.Globalization;

namespace Engine;

/// <summary>An RGBA colour with float channels, usually in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// Nothing clamps these: sums, scaling and HDR colours may leave [0, 1], and the range is
    /// enforced only on conversion to bytes.
    /// </summary>
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;
    public static Color clear => new(0, 0, 0, 0);

    public float this[int i]
    {
        readonly get => i switch { 0 => r, 1 => g, 2 => b, 3 => a, _ => throw new IndexOutOfRangeException() };
        set
        {
            switch (i)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException();
            }
        }
    }

    /// <summary>
    /// The weights add up to 1, so a grey keeps its own value; pure green gives 0.587. Alpha plays
    /// no part.
    /// </summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;
    public readonly float maxColorComponent => MathF.Max(r, MathF.Max(g, b));

    /// <summary>
    /// Only the colour channels go through the transfer curve; alpha is carried over as it is, here
    /// and in gamma.
    /// </summary>
    public readonly Color linear => new(Mathf.GammaToLinearSpace(r), Mathf.GammaToLinearSpace(g), Mathf.GammaToLinearSpace(b), a);
    public readonly Color gamma => new(Mathf.LinearToGammaSpace(r), Mathf.LinearToGammaSpace(g), Mathf.LinearToGammaSpace(b), a);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    /// <summary>
    /// Alpha is scaled along with the colour: white * 0.5 is half transparent as well as grey.
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.r * s, a.g * s, a.b * s, a.a * s);
    public static Color operator *(float s, Color a) => a * s;
    public static Color operator /(Color a, float s) => new(a.r / s, a.g / s, a.b / s, a.a / s);

    /// <summary>
    /// Shares the tolerance of Equals, so two colours can be == while their channels differ in the
    /// last bits.
    /// </summary>
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public readonly bool Equals(Color o)
    {
        // approximate, as the engine compares colours
        float dr = r - o.r, dg = g - o.g, db = b - o.b, da = a - o.a;
        // Compares the squared distance over all four channels, so the tolerance is a distance of
        // about 0.00001. One byte step (1/255, squared about 0.000015) is far outside it and still
        // counts as different. A NaN channel makes the test false, even against the same colour.
        return dr * dr + dg * dg + db * db + da * da < 9.99999944e-11f;
    }

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString()
        => string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);

    /// <summary>
    /// Hue, saturation and value, with hue in turns rather than degrees; alpha is dropped. For (1,
    /// 0.5, 0): max 1, min 0, d 1, so v = 1, s = 1 and h = 0.5 / 6, about 0.083.
    /// </summary>
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float max = MathF.Max(rgb.r, MathF.Max(rgb.g, rgb.b));
        float min = MathF.Min(rgb.r, MathF.Min(rgb.g, rgb.b));
        float d = max - min;
        v = max;
        // Black would divide zero by zero, so it gets saturation 0.
        s = max <= 0f ? 0f : d / max;
        if (d <= 0f)
        {
            // A grey has no hue and d would be a zero divisor below; 0 is the agreed answer.
            h = 0f;
            return;
        }
        // Hue is counted in sixths of a turn, with red at 0, green at 2 and blue at 4, and the
        // other two channels move it up to one sixth either way. On a tie the earlier branch wins:
        // (1, 1, 0) takes the red one and gives 1, the same as green's 2 - 1.
        if (max == rgb.r) h = (rgb.g - rgb.b) / d;
        else if (max == rgb.g) h = 2f + (rgb.b - rgb.r) / d;
        else h = 4f + (rgb.r - rgb.g) / d;
        h /= 6f;
        // Only the red branch can go negative, for hues between magenta and red: (1, 0, 1) gives
        // -1/6, which wraps to 5/6.
        if (h < 0f) h += 1f;
    }

    public static Color HSVToRGB(float h, float s, float v, bool hdr = true)
    {
        if (s <= 0f) return new Color(v, v, v, 1f);
        // Taking off the floor wraps any hue into one turn, so 1.25 and -0.75 both act as 0.25;
        // the result then counts sixths.
        h = (h - MathF.Floor(h)) * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i;
        // Within a sector one channel stays at v, one at the low p, and the third either falls (q)
        // or rises (t) with the fraction f.
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        // For h = 0.25 and s = v = 1: h becomes 1.5, i = 1, f = 0.5, p = 0, q = 0.5, which gives
        // (0.5, 1, 0). The three-argument constructor leaves alpha at 1.
        var c = i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
        if (!hdr)
        {
            c.r = Math.Clamp(c.r, 0f, 1f);
            c.g = Math.Clamp(c.g, 0f, 1f);
            c.b = Math.Clamp(c.b, 0f, 1f);
        }
        return c;
    }
}

/// <summary>An RGBA colour with byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>
    /// Implicit but lossy: anything outside [0, 1] is cut off, so an HDR colour does not survive
    /// the round trip.
    /// </summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// The inner clamp keeps large values from overflowing the cast, and the outer one keeps
    /// whatever integer a NaN casts to within a byte. Rounds to nearest, halves to even: 0.5 gives
    /// 127.5 and so 128.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f), 0, 255);

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Byte differences are computed as int, so a falling channel goes negative instead of
        // wrapping. The cast truncates rather than rounds: 0 to 255 at t = 0.5 gives 127, where
        // ToByte would give 128.
        return new Color32((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));
    }

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}

/// <summary>An axis-aligned rectangle: position and size.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// Sizes may be negative; the edge getters sort the two ends. With _x = 10 and _w = -4, xMin is
    /// 6 and xMax is 10.
    /// </summary>
    float _x, _y, _w, _h;

    public Rect(float x, float y, float width, float height)
    {
        _x = x;
        _y = y;
        _w = width;
        _h = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => default;

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>
    /// Moves the whole rectangle with its width kept, unlike xMin, which drags one edge and leaves
    /// the other in place.
    /// </summary>
    public float x { readonly get => _x; set => _x = value; }
    public float y { readonly get => _y; set => _y = value; }
    public float width { readonly get => _w; set => _w = value; }
    public float height { readonly get => _h; set => _h = value; }

    public Vector2 position
    {
        readonly get => new(_x, _y);
        set
        {
            _x = value.X;
            _y = value.Y;
        }
    }

    public Vector2 size
    {
        readonly get => new(_w, _h);
        set
        {
            _w = value.X;
            _h = value.Y;
        }
    }

    /// <summary>
    /// Setting it moves the rectangle and keeps its size.
    /// </summary>
    public Vector2 center
    {
        readonly get => new(_x + _w / 2f, _y + _h / 2f);
        set
        {
            _x = value.X - _w / 2f;
            _y = value.Y - _h / 2f;
        }
    }

    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set
        {
            xMin = value.X;
            yMin = value.Y;
        }
    }

    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set
        {
            xMax = value.X;
            yMax = value.Y;
        }
    }

    public float xMin
    {
        readonly get => MathF.Min(_x, _x + _w);
        set
        {
            // The far edge is derived from _x and _w, so it must be read before _x changes. With x
            // = 2 and width 3, setting xMin to 1 keeps the edge at 5 and makes the width 4.
            float old = xMax;
            _x = value;
            _w = old - _x;
        }
    }

    public float yMin
    {
        readonly get => MathF.Min(_y, _y + _h);
        set
        {
            float old = yMax;
            _y = value;
            _h = old - _y;
        }
    }

    public float xMax
    {
        readonly get => MathF.Max(_x, _x + _w);
        // _x stays put and only the width changes; a value below _x makes the width negative.
        set => _w = value - _x;
    }

    public float yMax
    {
        readonly get => MathF.Max(_y, _y + _h);
        set => _h = value - _y;
    }

    /// <summary>
    /// Half-open: the low edges belong to the rectangle and the high ones do not, so a point on the
    /// border of two adjoining rectangles falls in just one. A rectangle of zero width or height
    /// contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= xMin && p.X < xMax && p.Y >= yMin && p.Y < yMax;
    public readonly bool Contains(Vector3 p) => Contains(new Vector2(p.X, p.Y));

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    public readonly bool Equals(Rect o) => _x == o._x && _y == o._y && _w == o._w && _h == o._h;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(_x, _y, _w, _h);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString()
        => string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", _x, _y, _w, _h);
}

/// <summary>A half-line from an origin along a normalised direction.</summary>
public struct Ray
{
    Vector3 _origin, _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        _origin = origin;
        // Normalising a zero vector would give NaN, so a direction shorter than about 1e-10 is
        // stored as zero. Such a ray stays at its origin for every distance.
        _direction = direction.LengthSquared() < 1e-20f ? Vector3.Zero : Vector3.Normalize(direction);
    }

    public Vector3 origin { readonly get => _origin; set => _origin = value; }

    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = value.LengthSquared() < 1e-20f ? Vector3.Zero : Vector3.Normalize(value);
    }

    /// <summary>
    /// The direction has unit length, so distance is in world units.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => _origin + _direction * distance;

    public override readonly string ToString() => $"Origin: {_origin}, Dir: {_direction}";
}

/// <summary>An axis-aligned box: centre and half-size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    /// <summary>
    /// Half-sizes are stored, not sizes: the constructor and size convert by a factor of two, while
    /// extents reads and writes them directly.
    /// </summary>
    Vector3 _center, _extents;

    /// <summary>The half sizes of the box that holds a box of half sizes <paramref name="e"/> carried by
    /// <paramref name="m"/>: the matrix's absolute values applied to them (the same box as the eight carried
    /// corners give, at an eighth of the work).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static Vector3 CarriedExtents(in Matrix4x4 m, Vector3 e) => new(
        MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
        MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
        MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);

    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        _extents = size * 0.5f;
    }

    public Vector3 center { readonly get => _center; set => _center = value; }
    public Vector3 extents { readonly get => _extents; set => _extents = value; }

    public Vector3 size
    {
        readonly get => _extents * 2f;
        set => _extents = value * 0.5f;
    }

    public Vector3 min
    {
        readonly get => _center - _extents;
        // The opposite corner is read before SetMinMax writes, so it stays where it was and the
        // box is resized, not moved.
        set => SetMinMax(value, max);
    }

    public Vector3 max
    {
        readonly get => _center + _extents;
        set => SetMinMax(min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // The extents come first because the centre is built from them: 0 to 4 gives extents 2,
        // centre 2. The corners are not sorted; a min above max gives negative extents, and
        // Contains is then false for every point.
        _extents = (max - min) * 0.5f;
        _center = min + _extents;
    }

    /// <summary>
    /// Grows from the present box, so a default one already holds the origin: adding (5, 5, 5) to
    /// it gives 0 to 5, not a single point. Start from a box centred on the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    public void Encapsulate(Bounds b)
    {
        // Two opposite corners are enough, since the other six lie within their span on every
        // axis.
        Encapsulate(b.min);
        Encapsulate(b.max);
    }

    /// <summary>
    /// The amount is added to the full size, half on each side: a size of 4 expanded by 2 becomes
    /// 6.
    /// </summary>
    public void Expand(float amount) => _extents += new Vector3(amount * 0.5f);

    public void Expand(Vector3 amount) => _extents += amount * 0.5f;

    /// <summary>
    /// Faces count as inside, unlike Rect's high edges, so a box of zero size still contains its
    /// centre.
    /// </summary>
    public readonly bool Contains(Vector3 p)
    {
        var mn = min;
        var mx = max;
        return p.X >= mn.X && p.X <= mx.X && p.Y >= mn.Y && p.Y <= mx.Y && p.Z >= mn.Z && p.Z <= mx.Z;
    }

    public readonly bool Intersects(Bounds b)
    {
        var amn = min;
        var amx = max;
        var bmn = b.min;
        var bmx = b.max;
        return amn.X <= bmx.X && amx.X >= bmn.X && amn.Y <= bmx.Y && amx.Y >= bmn.Y && amn.Z <= bmx.Z && amx.Z >= bmn.Z;
    }

    /// <summary>
    /// A point inside comes back unchanged, which makes SqrDistance 0 there.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Slab test; the distance along the ray to the box, 0 when the origin is inside.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // Starts with the whole line and narrows [tmin, tmax] to the stretch inside all three
        // slabs. For a box from -1 to 1 and a ray from z = -5 along +Z, X and Y set no limit and Z
        // gives 4 to 6, so the distance is 4.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        var mn = min;
        var mx = max;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? ray.origin.X : i == 1 ? ray.origin.Y : ray.origin.Z;
            float d = i == 0 ? ray.direction.X : i == 1 ? ray.direction.Y : ray.direction.Z;
            float lo = i == 0 ? mn.X : i == 1 ? mn.Y : mn.Z;
            float hi = i == 0 ? mx.X : i == 1 ? mx.Y : mx.Z;
            // Parallel to this slab: dividing would give infinities, or NaN for an origin right on
            // a face. The ray either lies within the slab all along or misses the box. A zero
            // direction takes this path on every axis, which leaves a plain test of the origin.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            // A ray running towards the negative side meets the high face first.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // The whole stretch lies behind the origin.
        if (tmax < 0f) return false;
        // A negative tmin means the ray starts inside the box.
        distance = MathF.Max(tmin, 0f);
        return true;
    }

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    public readonly bool Equals(Bounds o) => _center == o._center && _extents == o._extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {_center}, Extents: {_extents}";
}

/// <summary>A plane: points p with dot(normal, p) + distance = 0.</summary>
public struct Plane
{
    Vector3 _normal;
    float _distance;

    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        _normal = Vector3.Normalize(inNormal);
        // Needs the normal already scaled to unit length: for (0, 2, 0) through (0, 3, 0) the
        // normal becomes (0, 1, 0) and the distance -3.
        _distance = -Vector3.Dot(_normal, inPoint);
    }

    public Plane(Vector3 inNormal, float d)
    {
        _normal = Vector3.Normalize(inNormal);
        // Taken as given, not rescaled with the normal, so d must belong to the unit normal.
        _distance = d;
    }

    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        // The order of the points picks the side: (0, 0, 0), (0, 0, 1), (1, 0, 0) face +Y, and
        // swapping the last two turns the plane over. Points on one line have a zero cross product
        // and give a NaN normal.
        _normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        _distance = -Vector3.Dot(_normal, a);
    }

    /// <summary>
    /// Stored without normalising; the distance and projection methods below hold only for a unit
    /// normal, so callers must supply one.
    /// </summary>
    public Vector3 normal { readonly get => _normal; set => _normal = value; }
    public float distance { readonly get => _distance; set => _distance = value; }

    public readonly float GetDistanceToPoint(Vector3 p) => Vector3.Dot(_normal, p) + _distance;
    /// <summary>
    /// A point exactly on the plane counts as the negative side, which also decides SameSide.
    /// </summary>
    public readonly bool GetSide(Vector3 p) => GetDistanceToPoint(p) > 0f;
    public readonly Vector3 ClosestPointOnPlane(Vector3 p) => p - _normal * GetDistanceToPoint(p);
    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);

    /// <summary>
    /// Solves dot(normal, origin + direction * enter) + distance = 0. From y = 10 straight down to
    /// the plane y = 3 (normal +Y, distance -3): vdot = -1, ndot = -7, enter = 7. It hits from
    /// either side of the plane.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.direction, _normal);
        float ndot = -Vector3.Dot(ray.origin, _normal) - _distance;
        if (MathF.Abs(vdot) < 1e-12f)
        {
            enter = 0f;
            return false;
        }
        enter = ndot / vdot;
        // For a plane behind the origin this is false, yet enter still carries the negative
        // distance; only the parallel case sets it to 0. An origin on the plane is no hit either.
        return enter > 0f;
    }

    /// <summary>
    /// Both signs must change together: the plane keeps the same points and only its positive side
    /// is swapped.
    /// </summary>
    public void Flip()
    {
        _normal = -_normal;
        _distance = -_distance;
    }

    public override readonly string ToString() => $"(normal:{_normal}, distance:{_distance})";
}
