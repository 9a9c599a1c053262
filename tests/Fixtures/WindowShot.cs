using Engine;

namespace Fixtures;

/// <summary>The window's next picture, for the tests that look at what a scene draws.</summary>
public static class WindowShot
{
    /// <summary>The picture of the next frame; with a <paramref name="file"/> name it is also saved beside the tests
    /// (as file.png), to be looked at.</summary>
    public static Texture2D Take(TestEngine e, string? file = null)
    {
        Texture2D? tex = null;
        ScreenCapture.CaptureScreenshotAsTexture(t => tex = t);
        // the picture is handed over at a frame's end; a frame the window skips hands it over at the next
        for (int i = 0; i < 5 && tex == null; i++) e.Step();
        if (tex == null)
            throw new InvalidOperationException(World.Current.Backend.HasWindow
                ? "the window gave no picture in 5 frames"
                : "no window to take a picture of: it could not be opened (see the log)");
        if (file != null) File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, file + ".png"), tex.EncodeToPNG());
        return tex;
    }
}
