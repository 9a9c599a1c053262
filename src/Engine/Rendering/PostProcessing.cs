/*
 * Copies the blended bloom, vignette, colour adjustment and white balance settings into one
 * material, once per call of Apply. Each effect gets its shader keyword switched on or off, and
 * its values are written even while it is off. The small setters compare with what the material
 * already holds, so repeating a call with unchanged settings writes no values apart from the time
 * used by distortion.
 */
namespace Engine;

/// <summary>Writes the blended volume records into the shared uber material: values and one keyword per effect.
/// Keywords set by the renderer features ("_RADIAL_BLUR", "_CUSTOM_DISTORTION") are theirs and left alone.</summary>
internal static class PostProcessing
{
    /// <summary>
    /// The property ids are looked up once, when the class is initialised, and not by name on each
    /// Apply.
    /// </summary>
    static readonly int s_texel = Shader.PropertyToID("_MainTex_TexelSize");
    static readonly int s_time = Shader.PropertyToID("_Time");
    static readonly int s_bloomIntensity = Shader.PropertyToID("_BloomIntensity");
    static readonly int s_bloomThreshold = Shader.PropertyToID("_BloomThreshold");
    static readonly int s_vigColor = Shader.PropertyToID("_VignetteColor");
    static readonly int s_vigCenter = Shader.PropertyToID("_VignetteCenter");
    static readonly int s_vigIntensity = Shader.PropertyToID("_VignetteIntensity");
    static readonly int s_vigSmooth = Shader.PropertyToID("_VignetteSmoothness");
    static readonly int s_contrast = Shader.PropertyToID("_Contrast");
    static readonly int s_saturation = Shader.PropertyToID("_Saturation");
    static readonly int s_filter = Shader.PropertyToID("_ColorFilter");
    static readonly int s_exposure = Shader.PropertyToID("_PostExposure");
    static readonly int s_white = Shader.PropertyToID("_WhiteBalance");

    /// <summary>
    /// The stack must supply all four components, as they are used without a null test. With no
    /// source, the texel size from an earlier call stays in place.
    /// </summary>
    public static void Apply(Material uber, VolumeStack stack, RenderTexture? source)
    {
        if (source is not null) SetVector(uber, s_texel, new Vector4(1f / source.width, 1f / source.height, source.width, source.height));
        // the heat haze moves with time; other effects keep their values, so a still frame sets nothing
        if (uber.IsKeywordEnabled("_CUSTOM_DISTORTION")) uber.SetFloat(s_time, Time.time);

        var bloom = stack.GetComponent<Bloom>();
        // An effect needs both its active flag and its own IsActive test to switch its keyword on.
        Keyword(uber, "_BLOOM", bloom.active && bloom.IsActive());
        SetFloat(uber, s_bloomIntensity, bloom.intensity.value);
        SetFloat(uber, s_bloomThreshold, bloom.threshold.value);

        var v = stack.GetComponent<Vignette>();
        Keyword(uber, "_VIGNETTE", v.active && v.IsActive());
        SetColor(uber, s_vigColor, v.color.value);
        var c = v.center.value;
        SetVector(uber, s_vigCenter, new Vector4(c.X, c.Y, 0, 0));
        SetFloat(uber, s_vigIntensity, v.intensity.value);
        SetFloat(uber, s_vigSmooth, v.smoothness.value);

        var ca = stack.GetComponent<ColorAdjustments>();
        Keyword(uber, "_COLOR_ADJUST", ca.active && ca.IsActive());
        SetFloat(uber, s_contrast, ca.contrast.value);
        SetFloat(uber, s_saturation, ca.saturation.value);
        SetColor(uber, s_filter, ca.colorFilter.value);
        SetFloat(uber, s_exposure, ca.postExposure.value);

        var wb = stack.GetComponent<WhiteBalance>();
        Keyword(uber, "_WHITE_BALANCE", wb.active && wb.IsActive());
        // warmer raises red and lowers blue; tint moves green
        float t = wb.temperature.value / 200f, g = wb.tint.value / 200f;
        // These are multipliers around 1, so zero settings leave colours unchanged. Temperature 50
        // with tint 40 gives t = 0.25 and g = 0.2, hence red 1.25, green 0.8 and blue 0.75.
        SetVector(uber, s_white, new Vector4(1f + t, 1f - g, 1f - t, 0f));
    }

    // values are boxed in the material: write only changes
    static void SetFloat(Material m, int id, float v)
    {
        // HasProperty comes first, so a value the material doesn't have yet is written without
        // being read.
        if (!m.HasProperty(id) || m.GetFloat(id) != v) m.SetFloat(id, v);
    }

    static void SetColor(Material m, int id, Color v)
    {
        if (!m.HasProperty(id) || m.GetColor(id) != v) m.SetColor(id, v);
    }

    static void SetVector(Material m, int id, Vector4 v)
    {
        if (!m.HasProperty(id) || m.GetVector(id) != v) m.SetVector(id, v);
    }

    /// <summary>
    /// The off case matters as much as the on case: the material is shared and keeps a keyword from
    /// earlier calls until it is disabled.
    /// </summary>
    static void Keyword(Material m, string k, bool on)
    {
        if (on) m.EnableKeyword(k);
        else m.DisableKeyword(k);
    }
}
