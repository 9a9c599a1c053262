using Engine;
using Fixtures;

namespace Client.Tests;

/// <summary>
/// A screenshot held against its reference picture with a tolerance: the mean difference per pixel (over the three
/// colour channels, 0 to 255) and the share of pixels that differ by more than <see cref="PixelThreshold"/> in some
/// channel must both stay under their limits, so a blank, black or wrong frame (the fight's photo a second early)
/// fails while a picture a pixel off passes. The play-through played alone moves by a fixed game step a frame, so
/// its photos repeat closely and the limits can be tight. REFERENCE_IMAGES_WRITE=1 writes the shot as the new reference instead (see References/README.md).
/// </summary>
public static class ReferenceImage
{
    public const double MeanLimit = 3.0, ShareLimit = 0.03;
    public const int PixelThreshold = 48;

    public static string Folder => Path.Combine(RepoPaths.Root, "tests", "Client.Tests", "References");

    public sealed record Verdict(bool Passed, double Mean, double Share, string Why)
    {
        public override string ToString() => Passed
            ? $"matches: mean difference {Mean:F2}, {Share:P1} of pixels differ"
            : $"{Why} (mean difference {Mean:F2} of at most {MeanLimit}, {Share:P1} of pixels differ of at most {ShareLimit:P0})";
    }

    public static Verdict Compare(string shot, string reference)
    {
        if (Environment.GetEnvironmentVariable("REFERENCE_IMAGES_WRITE") == "1")
        {
            File.Copy(shot, reference, true);
            return new Verdict(true, 0, 0, "written as the reference");
        }
        if (!File.Exists(reference)) return new Verdict(false, double.NaN, double.NaN, $"no reference picture {reference}");
        var codec = new RaylibImageCodec();
        var a = codec.Decode(File.ReadAllBytes(shot), out int w, out int h);
        var b = codec.Decode(File.ReadAllBytes(reference), out int rw, out int rh);
        if (a == null || b == null) return new Verdict(false, double.NaN, double.NaN, "a picture cannot be read");
        if (w != rw || h != rh) return new Verdict(false, double.NaN, double.NaN, $"the shot is {w}x{h}, the reference {rw}x{rh}");
        return Measure(a, b);
    }

    /// <summary>The two measures over pictures of one size.</summary>
    public static Verdict Measure(Color32[] a, Color32[] b)
    {
        if (a.Length != b.Length || a.Length == 0) return new Verdict(false, double.NaN, double.NaN, "the pictures differ in size");
        double sum = 0;
        int differing = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int dr = Math.Abs(a[i].r - b[i].r), dg = Math.Abs(a[i].g - b[i].g), db = Math.Abs(a[i].b - b[i].b);
            sum += (dr + dg + db) / 3.0;
            if (Math.Max(dr, Math.Max(dg, db)) > PixelThreshold) differing++;
        }
        double mean = sum / a.Length, share = (double)differing / a.Length;
        bool ok = mean <= MeanLimit && share <= ShareLimit;
        return new Verdict(ok, mean, share, ok ? "" : "the shot differs from its reference");
    }
}
