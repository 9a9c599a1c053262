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

    /// <summary>A camera at <paramref name="eye"/> looking at <paramref name="target"/> over a plain background, and
    /// a directional sun shining toward <paramref name="sunToward"/>: the stage of the tests that look at a scene.</summary>
    public static Camera Stage(Vector3 eye, Vector3 target, Color background, Vector3 sunToward, float sunIntensity = 1f)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        cam.transform.position = eye;
        cam.transform.LookAt(target);
        var light = new GameObject("sun").AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = sunIntensity;
        light.transform.LookAt(sunToward);
        return cam;
    }
}
