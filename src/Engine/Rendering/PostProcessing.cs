namespace Engine;

/// <summary>Writes the blended volume records into the shared uber material: values and one keyword per effect.
/// Keywords set by the renderer features ("_RADIAL_BLUR", "_CUSTOM_DISTORTION") are theirs and left alone.</summary>
internal static class PostProcessing
{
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

    public static void Apply(Material uber, VolumeStack stack, RenderTexture? source)
    {
        if (source is not null) uber.SetVector(s_texel, new Vector4(1f / source.width, 1f / source.height, source.width, source.height));
        uber.SetFloat(s_time, Time.time);

        var bloom = stack.GetComponent<Bloom>();
        Keyword(uber, "_BLOOM", bloom.active && bloom.IsActive());
        uber.SetFloat(s_bloomIntensity, bloom.intensity.value);
        uber.SetFloat(s_bloomThreshold, bloom.threshold.value);

        var v = stack.GetComponent<Vignette>();
        Keyword(uber, "_VIGNETTE", v.active && v.IsActive());
        uber.SetColor(s_vigColor, v.color.value);
        var c = v.center.value;
        uber.SetVector(s_vigCenter, new Vector4(c.X, c.Y, 0, 0));
        uber.SetFloat(s_vigIntensity, v.intensity.value);
        uber.SetFloat(s_vigSmooth, v.smoothness.value);

        var ca = stack.GetComponent<ColorAdjustments>();
        Keyword(uber, "_COLOR_ADJUST", ca.active && ca.IsActive());
        uber.SetFloat(s_contrast, ca.contrast.value);
        uber.SetFloat(s_saturation, ca.saturation.value);
        uber.SetColor(s_filter, ca.colorFilter.value);
        uber.SetFloat(s_exposure, ca.postExposure.value);

        var wb = stack.GetComponent<WhiteBalance>();
        Keyword(uber, "_WHITE_BALANCE", wb.active && wb.IsActive());
        // warmer raises red and lowers blue; tint moves green
        float t = wb.temperature.value / 200f, g = wb.tint.value / 200f;
        uber.SetVector(s_white, new Vector4(1f + t, 1f - g, 1f - t, 0f));
    }

    static void Keyword(Material m, string k, bool on)
    {
        if (on) m.EnableKeyword(k);
        else m.DisableKeyword(k);
    }
}
