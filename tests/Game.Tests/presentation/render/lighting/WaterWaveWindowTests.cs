/*
 * Runs a single wave step of the water shader into a 16 by 16 half-float target and compares the
 * read-back pixels with the same step worked out in plain arithmetic. The red channel carries the
 * current height and the green channel the height one step earlier, in the input as well as in the
 * output. The factors come from WaterWaveRenderer.Coefficients, so shader and reference share them
 * and differ only in how the step is computed.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

/// <summary>The wave shader's step on the GPU under Xvfb against the same step worked on the CPU.</summary>
public sealed class WaterWaveWindowTests
{
    const int N = 16;

    [Fact]
    public void One_wave_step_of_the_shader_matches_the_cpu_reference()
    {
        Assert.True(VirtualDisplay.Ensure() == null);
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        GameShaderPrograms.EnsureRegistered();
        var shader = Shader.Register("Hidden/Zorv/WaterWave", 2000, ShaderDrawMode.Unlit, GameShaderPrograms.WaveStep);
        e.Step();

        // a bump on a level surface: the level 0.5 stays (the factors add up to 1), so values read back as bytes
        var pattern = new Texture2D(N, N, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        // Two bumps and a bump in the past make the three terms tell apart: at (8, 8) the height
        // is 0.5, the one before 0.6 and the four neighbours add up to 2.2.
        var h = new float[N, N];
        var prev = new float[N, N];
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                h[x, y] = 0.5f + (x == 7 && y == 8 ? 0.2f : 0f) - (x == 9 && y == 6 ? 0.15f : 0f);
                prev[x, y] = 0.5f + (x == 8 && y == 8 ? 0.1f : 0f);
                pattern.SetPixel(x, y, new Color(h[x, y], prev[x, y], 0, 1));
            }
        pattern.Apply(false);
        var field = new RenderTexture(N, N, 0, RenderTextureFormat.ARGBHalf) { filterMode = FilterMode.Bilinear };
        var next = new RenderTexture(N, N, 0, RenderTextureFormat.ARGBHalf) { filterMode = FilterMode.Bilinear };
        Graphics.Blit(pattern, field);

        var (param, _) = WaterWaveRenderer.Coefficients(50f, 512, 0.02f, 0.1f);
        // The step between texels must match this small grid, or the shader would sample the wrong
        // neighbours; Y, Z and W stay as computed.
        param.X = 1f / N;
        var mat = new Material(shader);
        mat.SetTexture("_WaveTex", field);
        mat.SetTexture("_WaveTex_Make", Texture2D.blackTexture);
        mat.SetVector("_WaveParam", param);
        mat.SetVector("_WaveMake", new Vector4(0, 1, 1, 1000));
        mat.SetFloat("_WaveDecay", 1f);
        WaterWaveRenderer.ComputeBlit(next, mat, 1);

        // ReadPixels takes its data from the active target, so it is set just for the read and
        // cleared afterwards.
        RenderTexture.active = next;
        var read = new Texture2D(N, N, TextureFormat.RGBA32, false);
        read.ReadPixels(new Rect(0, 0, N, N), 0, 0);
        RenderTexture.active = null;
        // The two outermost rings are left out, so the reference needs no rule for neighbours
        // beyond the edge. The tolerance of 0.012 is about three byte steps (3 / 255), which
        // covers the rounding on the way in and out.
        for (int y = 2; y < N - 2; y++)
            for (int x = 2; x < N - 2; x++)
            {
                float around = h[x + 1, y] + h[x - 1, y] + h[x, y + 1] + h[x, y - 1];
                float want = param.Y * h[x, y] + param.Z * prev[x, y] + param.W * around;
                var got = read.GetPixel(x, y);
                Assert.True(MathF.Abs(got.r - want) < 0.012f, $"({x}, {y}): height {got.r} against {want}");
                Assert.True(MathF.Abs(got.g - h[x, y]) < 0.012f, $"({x}, {y}): the step before {got.g} against {h[x, y]}");
            }
    }
}
