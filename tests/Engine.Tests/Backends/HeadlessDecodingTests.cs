using Fixtures;
using Xunit;

namespace Engine.Tests.Backends;

/// <summary>A run without a window reads the same picture and sound files as one with a window, to the same pixels
/// and samples.</summary>
public class HeadlessDecodingTests
{
    static byte[] Ogg() => File.ReadAllBytes(Path.Combine(RepoPaths.Root, "tests", "Engine.Tests", "Audio", "data", "tone.ogg"));

    static byte[] Jpg() => File.ReadAllBytes(Path.Combine(RepoPaths.Content, "streaming", "SamplePhoto", "sample_photo.jpg"));

    [Fact]
    public void Jpg_pictures_and_ogg_sounds_decode_without_a_window_as_with_one()
    {
        // the window backend's decoders, its window never opened
        IRenderBackend window = new RaylibBackend();
        var jpg = Jpg();
        var ogg = Ogg();
        var windowPixels = window.ImageCodec!.Decode(jpg, out int ww, out int wh);
        var windowSamples = window.AudioCodec!.Decode(ogg, ".ogg", out int wch, out int wfreq);
        Assert.NotNull(windowPixels);
        Assert.NotNull(windowSamples);

        using var e = new TestEngine();
        var tex = new Texture2D(2, 2) { name = "photo" };
        Assert.True(tex.LoadImage(jpg));
        Assert.Equal((ww, wh), (tex.width, tex.height));
        Assert.Equal(windowPixels, tex.GetPixels32());

        var clip = AudioClip.Load(ogg, "tone.ogg");
        Assert.NotNull(clip);
        Assert.Equal((wch, wfreq), (clip!.channels, clip.frequency));
        Assert.Equal(2, clip.channels);
        Assert.Equal(22050, clip.frequency);
        var samples = new float[clip.samples * clip.channels];
        Assert.True(clip.GetData(samples, 0));
        Assert.Equal(windowSamples, samples);
        Assert.Empty(e.Log.Errors);
    }
}
