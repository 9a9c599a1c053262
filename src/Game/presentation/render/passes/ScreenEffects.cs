using System.Globalization;
using Engine;

/// <summary>A one-second blur and distortion over the camera's picture, started by <see cref="Play"/>; it switches
/// itself off when the second is over.</summary>
public class PassthroughEffect : EffectBase
{
    public const float _MAX_TIME_IMAGE_EFFET = 1.0f;
    public const float _MAX_NUM = 2.0f;
    public const float _MIN_NUM = 1.0f;
    public const string ShaderName = "Hidden/Zorv/PassthroughEffect";

    public float _DistortTimeFactor = 1.0f;
    public Texture? NoiseTexture;
    public Vector2 BlurCenter = new(0.5f, 0.5f);
    public float BlurFactor = 1.0f;
    public float mPassTime, mStartTime;
    public float mSpeed = 0.5f;

    static readonly int s_center = Shader.PropertyToID("_BlurCenter");
    static readonly int s_factor = Shader.PropertyToID("_BlurFactor");
    static readonly int s_noise = Shader.PropertyToID("_NoiseTex");
    static readonly int s_distort = Shader.PropertyToID("_DistortTimeFactor");

    void OnEnable()
    {
        if (shader == null) shader = Shader.Find(ShaderName);
    }

    public void Play() => mStartTime = Time.time;

    void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        mPassTime = Time.time - mStartTime;
        var mat = _Material;
        if (mPassTime < _MAX_TIME_IMAGE_EFFET && mat != null)
        {
            BlurFactor = mPassTime * mSpeed;
            mat.SetVector(s_center, new Vector4(BlurCenter.X, BlurCenter.Y, 0f, 0f));
            mat.SetFloat(s_factor, BlurFactor);
            mat.SetTexture(s_noise, NoiseTexture);
            mat.SetFloat(s_distort, _DistortTimeFactor);
            Graphics.Blit(source, destination, mat);
            return;
        }
        Graphics.Blit(source, destination);
        if (mPassTime >= _MAX_TIME_IMAGE_EFFET) enabled = false;
    }
}

/// <summary>A colour filter over the camera's picture: colour or grey, channel ratios, brightness, contrast,
/// saturation and an optional mask, set from a comma-separated text.</summary>
public class CameraKenko : EffectBase
{
    public const string ShaderName = "Hidden/Custom/Camera Kenko";
    public const string P_R_RATIO = "R_RATIO", P_G_RATIO = "G_RATIO", P_B_RATIO = "B_RATIO";
    public const string P_BRIGHTNESS = "_BRIGHTNESS", P_CONTRAST = "_CONTRAST", P_SATURATION = "_SATURATION";
    public const string P_Flag1 = "_IsColorful", P_Flag2 = "_IsGrey", P_Flag3 = "_IsTexture";
    public const string P_MASKTEX = "_MaskTex", P_MASKTEX_A = "_MaskTex_A";
    const string k_Fresnel = "_OPEN_PLAYER_FRESNEL";

    public bool isColorful = true;
    public bool isGrey;
    public bool isTexture;
    public float R_RATIO = 1f, G_RATIO = 1f, B_RATIO = 1f;
    public float brightness = 1f, contrast = 1f, saturation = 1f;
    public Texture2D? texture2D;
    public float masktex_a = 1f;

    void OnEnable()
    {
        Shader.EnableKeyword(k_Fresnel);
        if (shader == null) shader = Shader.Find(ShaderName);
    }

    void OnDisable() => Shader.DisableKeyword(k_Fresnel);

    void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        var mat = _Material;
        if (mat == null) return;
        mat.SetFloat(P_Flag1, isColorful ? 1f : 0f);
        mat.SetFloat(P_Flag2, isGrey ? 1f : 0f);
        mat.SetFloat(P_Flag3, isTexture ? 1f : 0f);
        mat.SetFloat(P_R_RATIO, R_RATIO);
        mat.SetFloat(P_G_RATIO, G_RATIO);
        mat.SetFloat(P_B_RATIO, B_RATIO);
        mat.SetFloat(P_BRIGHTNESS, brightness);
        mat.SetFloat(P_CONTRAST, contrast);
        mat.SetFloat(P_SATURATION, saturation);
        mat.SetTexture(P_MASKTEX, texture2D);
        mat.SetFloat(P_MASKTEX_A, masktex_a);
        Graphics.Blit(source, destination, mat);
    }

    /// <summary>
    /// Nine comma-separated numbers: colourful, grey and mask flags (1 on), the red, green and blue ratios and the
    /// brightness, contrast and saturation in thousandths; missing ones are 0. More than nine pieces, or a piece
    /// that is not a number, fail before anything changes.
    /// </summary>
    public void SetFilterValue(string str)
    {
        var pieces = (str ?? "").Split(',');
        if (pieces.Length > 9) throw new ArgumentException($"CameraKenko.SetFilterValue: more than nine values in '{str}'");
        var v = new float[9];
        for (int i = 0; i < pieces.Length; i++)
            if (!float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
                throw new FormatException($"CameraKenko.SetFilterValue: '{pieces[i]}' is not a number in '{str}'");
        isColorful = v[0] == 1f;
        isGrey = v[1] == 1f;
        isTexture = v[2] == 1f;
        R_RATIO = v[3] * 0.001f;
        G_RATIO = v[4] * 0.001f;
        B_RATIO = v[5] * 0.001f;
        brightness = v[6] * 0.001f;
        contrast = v[7] * 0.001f;
        saturation = v[8] * 0.001f;
    }
}
