/*
 * Stores 27 floats inline and lets them be indexed, scaled, summed and compared as one value. The
 * indexer checks its two indices and maps them to a flat slot, while the other operations walk the
 * slots directly, regardless of channel. A default value is all zeros, so it can start a sum.
 */
namespace Engine;

/// <summary>Third-order spherical harmonics of an RGB light: three channels of nine terms, indexed [channel, term].</summary>
public struct SphericalHarmonicsL2 : IEquatable<SphericalHarmonicsL2>
{
    // channel-major, 27 values, kept inline so that the value copies like any struct
    Terms27 _v;

    [System.Runtime.CompilerServices.InlineArray(27)]
    struct Terms27
    {
        float _e0;
    }

    public float this[int rgb, int coefficient]
    {
        readonly get
        {
            Check(rgb, coefficient);
            // Channel 2, term 3 lands in slot 2 * 9 + 3 = 21.
            return _v[rgb * 9 + coefficient];
        }
        set
        {
            Check(rgb, coefficient);
            _v[rgb * 9 + coefficient] = value;
        }
    }

    static void Check(int rgb, int coefficient)
    {
        // The uint casts turn negatives into huge values, so one comparison rejects both ends.
        // Without the term check, [0, 9] would silently reach channel 1's term 0.
        if ((uint)rgb > 2 || (uint)coefficient > 8) throw new IndexOutOfRangeException($"Invalid index {rgb}, {coefficient}");
    }

    public void Clear()
    {
        for (int i = 0; i < 27; i++) _v[i] = 0f;
    }

    public static SphericalHarmonicsL2 operator *(SphericalHarmonicsL2 a, float s)
    {
        // The operand arrived by value, so scaling it in place leaves the caller's copy unchanged.
        for (int i = 0; i < 27; i++) a._v[i] *= s;
        return a;
    }

    public static SphericalHarmonicsL2 operator +(SphericalHarmonicsL2 a, SphericalHarmonicsL2 b)
    {
        for (int i = 0; i < 27; i++) a._v[i] += b._v[i];
        return a;
    }

    public readonly bool Equals(SphericalHarmonicsL2 o)
    {
        // Exact comparison, no tolerance: a rounding difference in one term makes the values
        // unequal.
        for (int i = 0; i < 27; i++)
            if (_v[i] != o._v[i]) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is SphericalHarmonicsL2 o && Equals(o);

    public override readonly int GetHashCode()
    {
        var h = new HashCode();
        for (int i = 0; i < 27; i++) h.Add(_v[i]);
        return h.ToHashCode();
    }

    public static bool operator ==(SphericalHarmonicsL2 a, SphericalHarmonicsL2 b) => a.Equals(b);
    public static bool operator !=(SphericalHarmonicsL2 a, SphericalHarmonicsL2 b) => !a.Equals(b);
}
