using Engine;
using Xunit;

namespace Client.Tests;

/// <summary>The reference pictures' tolerance: it lets a frame a little off pass and a blank or wrong frame fail.</summary>
public sealed class ReferenceImageTests
{
    static Color32[] Read(string name, out int w, out int h)
        => new RaylibImageCodec().Decode(File.ReadAllBytes(Path.Combine(ReferenceImage.Folder, name)), out w, out h)!;

    [Theory]
    // the picture held, what it is held against -> whether it passes
    [InlineData("playthrough_fight.png", "itself", true)]
    [InlineData("playthrough_fight.png", "shifted", true)]
    [InlineData("playthrough_fight.png", "black", false)]
    [InlineData("playthrough_fight.png", "playthrough_creator.png", false)]
    [InlineData("playthrough_fight.png", "playthrough_level.png", false)]
    [InlineData("playthrough_level.png", "black", false)]
    [InlineData("playthrough_level.png", "playthrough_creator.png", false)]
    public void A_blank_or_wrong_frame_fails_and_a_near_one_passes(string name, string against, bool passes)
    {
        var a = Read(name, out int w, out int h);
        var b = against switch
        {
            "itself" => a,
            "black" => Enumerable.Repeat(new Color32(0, 0, 0, 255), a.Length).ToArray(),
            // the whole picture one pixel to the right, as a slightly different camera step would move it
            "shifted" => Enumerable.Range(0, a.Length).Select(i => i % w == 0 ? a[i] : a[i - 1]).ToArray(),
            _ => Read(against, out _, out _),
        };
        var verdict = ReferenceImage.Measure(a, b);
        Assert.True(passes == verdict.Passed, $"{name} against {against}: {verdict}");
    }
}
