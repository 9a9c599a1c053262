using Engine;

/// <summary>The radial blur of the volume stack: a blur towards a centre, optionally faded in along a curve.</summary>
public sealed class RadialBlur : VolumeComponent
{
    public const int CurveSamples = 128;

    public FloatParameter blurSize = new(0f);
    public ClampedIntParameter blurCount = new(6, 1, 32);
    public ClampedFloatParameter startOffset = new(0f, 0f, 10f);
    public ClampedFloatParameter insideRadius = new(0f, 0f, 1f);
    public ClampedFloatParameter outsideRadius = new(0.5f, 0f, 1f);
    public Vector2Parameter radialCenter = new(new Vector2(0.5f, 0.5f));
    public BoolParameter reverseDirection = new(false);
    public BoolParameter blurFade = new(false);
    public ClampedFloatParameter blurAnimLength = new(1f, 0.01f, 60f);
    public AnimationCurveParameter curve = new(AnimationCurve.Linear(0f, 0f, 1f, 1f));
    public BoolParameter additionalEffectTex = new(false);

    /// <summary>Running time of the fade; not a blended value, so it survives the stack's reset each frame.</summary>
    public float time;

    readonly float[] _samples = new float[CurveSamples];
    AnimationCurve? _sampled;

    public bool IsActive() => blurSize.value > 0f || blurFade.value;

    /// <summary>The curve's value at one of its 128 samples (step 1/128), sampled again when the curve changes.</summary>
    public float Sample(int index)
    {
        var c = curve.value;
        if (!ReferenceEquals(c, _sampled))
        {
            _sampled = c;
            for (int i = 0; i < CurveSamples; i++) _samples[i] = c?.Evaluate(i / (float)CurveSamples) ?? 0f;
        }
        return _samples[Math.Clamp(index, 0, CurveSamples - 1)];
    }
}

/// <summary>The full-screen heat haze: a scrolling noise texture bends the picture.</summary>
public sealed class Distortion : VolumeComponent
{
    public TextureParameter noiseTex = new();
    public ClampedFloatParameter strength = new(0f, 0f, 10f);
    public FloatParameter speed = new(0.1f);

    /// <summary>A haze that does not move or does not bend is off.</summary>
    public bool IsActive() => strength.value > 0f && speed.value > 0f;
}

/// <summary>The ring wave drawn over the picture (scene entry and the water-wave skill); driven by the
/// post-process layer, which writes it into the uber material itself.</summary>
public sealed class WaterWave : VolumeComponent
{
    public FloatParameter distance = new(30f);
    public FloatParameter time = new(-10f);
    public FloatParameter total = new(0.5f);
    public FloatParameter waveWidth = new(0.3f);
    public FloatParameter curWaveDis = new(0f);
    public Vector4Parameter startPos = new(new Vector4(0.5f, 0.5f, 0f, 0f));

    public WaterWave() => active = false;
}
