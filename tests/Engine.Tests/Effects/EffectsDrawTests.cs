/*
 * Renders one particle, one line and one blob shadow through the Raylib backend, then checks the
 * colours of the pixels they should cover. The single test builds the scene, steps the engine
 * three frames and takes a shot of its window. Project turns world points into pixel positions
 * counted from the top, and At reads the shot there. VirtualDisplay.Ensure has to come before the
 * engine is made, since the backend opens a window.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Effects;

public class EffectsDrawTests
{
    /// <summary>
    /// The row is flipped before reading: in a shot 240 high, yFromTop 20 reads row 219.
    /// </summary>
    static Color32 At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.height - 1 - yFromTop);

    // copied: the particle system drawn is a copy (a pool's effect), whose device mesh is made as it is copied and
    // filled by its first particles on screen
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Billboards_lines_and_blob_shadows_show_in_the_window(bool copied)
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
        cam.transform.position = new Vector3(0, 0, -5);

        // one large still particle on the left
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.transform.position = new Vector3(-1.5f, 0, 0);
        ps.shape.enabled = false;
        ps.main.startSpeed = 0f;
        ps.main.startSize = 1f;
        ps.main.startLifetime = 10f;
        ps.emission.rateOverTime = 0f;
        // With the rate at 0, this burst of one is the only emission, and the 10 s lifetime
        // outlasts the three frames, so the count checked later is exactly 1.
        ps.emission.SetBursts(new[] { new Burst(0f, 1) });
        ps.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Transparent")) { color = Color.red };
        if (copied)
        {
            var copy = Object.Instantiate(ps.gameObject);
            // The original goes before the first frame. If it stayed, its red quad would cover the
            // same pixel and hide a copy that draws nothing.
            Object.DestroyImmediate(ps.gameObject);
            ps = copy.GetComponent<ParticleSystem>()!;
        }

        // a green vertical line on the right
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(1.5f, -1, 0), new Vector3(1.5f, 1, 0) });
        line.startWidth = line.endWidth = 0.4f;
        line.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.green };

        // a shadow disc seen from above, in the middle below
        var actor = new GameObject("actor");
        actor.transform.position = new Vector3(0, -1.5f, 0);
        actor.AddComponent<BlobShadow>().size = 1.5f;
        cam.transform.position = new Vector3(0, 1, -5);
        cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);

        e.Step(3);
        var shot = WindowShot.Take(e);
        Assert.Equal(1, ps.particleCount);
        var left = Project(cam, new Vector3(-1.5f, 0, 0));
        var right = Project(cam, new Vector3(1.5f, 0, 0));
        var below = Project(cam, new Vector3(0, -1.5f, 0));
        var p = At(shot!, left.x, left.y);
        Assert.True(p.r > 200 && p.b < 60, $"particle: {p.r},{p.g},{p.b}");
        p = At(shot!, right.x, right.y);
        Assert.True(p.g > 200 && p.b < 60, $"line: {p.r},{p.g},{p.b}");
        p = At(shot!, below.x, below.y);
        // The clear colour has full blue, so a value under 150 means the disc was blended over it.
        // The last check, near the top edge, shows that blue survives where nothing is drawn.
        Assert.True(p.b < 150, $"shadow darkens the background: {p.r},{p.g},{p.b}");
        p = At(shot!, 160, 20);
        Assert.True(p.b > 200, "background");
    }

    static (int x, int y) Project(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        // The screen point's Y grows upwards, so it is turned into a row from the top, the form At
        // expects.
        return ((int)s.X, cam.pixelHeight - 1 - (int)s.Y);
    }
}
