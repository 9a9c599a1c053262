using System.Collections;
using Engine;

/// <summary>The volume's sun-shaft override: the pipeline draws no shafts here; the switch is kept for the scripts.</summary>
public sealed class SunShafts : VolumeComponent
{
    public ClampedFloatParameter intensity = new(1f, 0f, 10f);
}

/// <summary>
/// Animates the volume beside it for the scripts: vignette intensity, contrast and saturation blend toward their
/// end values over <see cref="time"/> seconds and back, the sun shafts going off at the end and on again at the start.
/// </summary>
public sealed class URPControlBehaviour : MonoBehaviour
{
    SunShafts? m_SunShafts;
    DepthOfField? m_DepthOfField;
    Vignette? m_Vignette;
    ColorAdjustments? m_ColorAdjustments;
    WhiteBalance? m_WhiteBalance;
    bool m_isPlaying;

    public float time = 5;
    public float FocusDistanceFrom = 3000, FocusDistanceTo = 500;
    public float ApertureFrom = 3000, ApertureTo = 500;
    public float FocalLengthFrom = 3000, FocalLengthTo = 500;
    public float IntensityFrom = 0, IntensityTo = 0.4f;
    public float ContrastFrom = 0, ContrastTo = 10;
    public float SaturationFrom = 0, SaturationTo = -12;

    public bool IsPlaying => m_isPlaying;

    void Start()
    {
        var profile = GetComponent<Volume>()?.sharedProfile;
        if (profile == null) return;
        m_SunShafts = Override<SunShafts>(profile);
        m_DepthOfField = Override<DepthOfField>(profile);
        m_Vignette = Override<Vignette>(profile);
        m_ColorAdjustments = Override<ColorAdjustments>(profile);
        m_WhiteBalance = Override<WhiteBalance>(profile);
    }

    static T? Override<T>(VolumeProfile profile) where T : VolumeComponent => profile.TryGet(out T c) ? c : null;

    /// <summary>Switches on the vignette, colour-adjustment and white-balance overrides that the volume has.</summary>
    public void SetAllEnabld()
    {
        if (m_Vignette != null) m_Vignette.active = true;
        if (m_ColorAdjustments != null) m_ColorAdjustments.active = true;
        if (m_WhiteBalance != null) m_WhiteBalance.active = true;
    }

    public void PlayAnimation()
    {
        if (!m_isPlaying) StartCoroutine(Forward());
    }

    public void ReverseAnimation()
    {
        if (!m_isPlaying) StartCoroutine(Backward());
    }

    IEnumerator Forward()
    {
        m_isPlaying = true;
        SetAllEnabld();
        float elapsed = 0;
        while (elapsed < time)
        {
            elapsed += Time.deltaTime;
            Apply(false, elapsed / time);
            yield return null;
        }
        if (m_SunShafts != null) m_SunShafts.active = false;
        m_isPlaying = false;
    }

    IEnumerator Backward()
    {
        m_isPlaying = true;
        float remaining = time;
        while (remaining > 0)
        {
            remaining -= Time.deltaTime;
            Apply(true, 1 - remaining / time);
            yield return null;
        }
        if (m_SunShafts != null) m_SunShafts.active = true;
        m_isPlaying = false;
    }

    void Apply(bool back, float f)
    {
        // a zero length lands at the end at once
        if (!float.IsFinite(f)) f = 1;
        if (m_Vignette != null) m_Vignette.intensity.Override(back ? Mathf.Lerp(IntensityTo, IntensityFrom, f) : Mathf.Lerp(IntensityFrom, IntensityTo, f));
        if (m_ColorAdjustments == null) return;
        m_ColorAdjustments.contrast.Override(back ? Mathf.Lerp(ContrastTo, ContrastFrom, f) : Mathf.Lerp(ContrastFrom, ContrastTo, f));
        m_ColorAdjustments.saturation.Override(back ? Mathf.Lerp(SaturationTo, SaturationFrom, f) : Mathf.Lerp(SaturationFrom, SaturationTo, f));
    }
}

/// <summary>A camera image effect that copies the rendered picture to the output through one material.</summary>
public sealed class HDRPostProcess : MonoBehaviour
{
    public Material? blit;

    void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (blit != null) Graphics.Blit(source, destination, blit);
        else Graphics.Blit(source, destination);
    }
}

/// <summary>On creation, swaps three diffuse shaders of the renderers below it for their hidden variants.</summary>
public sealed class HDRReplace : MonoBehaviour
{
    public Shader? diffuse;
    public Shader? diffuseReplace;
    public Renderer[] renders = Array.Empty<Renderer>();

    static readonly (string from, string to)[] s_passes =
    {
        ("Vessa/Diffuse", "Hidden/Vessa/Diffuse"),
        ("Vessa/Transparent/Cutout/Diffuse", "Hidden/Transparent/Cutout/Diffuse"),
        ("Transparent/Diffuse", "Hidden/Transparent/Diffuse"),
    };

    void Awake()
    {
        renders = gameObject.GetComponentsInChildren<Renderer>();
        foreach (var (from, to) in s_passes)
        {
            diffuse = Shader.Find(from);
            diffuseReplace = Shader.Find(to);
            if (diffuse == null || diffuseReplace == null) continue;
            foreach (var r in renders)
            {
                var m = r.material;
                if (m != null && ReferenceEquals(m.shader, diffuse)) m.shader = diffuseReplace;
            }
        }
    }
}

/// <summary>Renderer utilities for the scripts.</summary>
public static partial class RenderAPI
{
    static MaterialPropertyBlock? prop;

    /// <summary>Sets a float on every material slot of a renderer through its property blocks; other types change nothing.</summary>
    public static void ChangeMaterialProperty<T>(Renderer renderer, string propertyName, T propertyValue)
    {
        prop ??= new MaterialPropertyBlock();
        var slots = renderer.sharedMaterials;
        for (int i = 0; i < slots.Length; i++)
        {
            renderer.GetPropertyBlock(prop, i);
            if (typeof(T) == typeof(float))
            {
                try
                {
                    prop.SetFloat(propertyName, Convert.ToSingle(propertyValue, System.Globalization.CultureInfo.InvariantCulture));
                }
                catch (Exception)
                {
                    Debug.Log("The material don't have the property!");
                }
            }
            renderer.SetPropertyBlock(prop, i);
        }
    }
}
