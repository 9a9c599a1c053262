using Engine;

/// <summary>
/// A trigger volume that turns the scene's fog and sun to its special set while the hero is inside and back to the
/// usual set when the hero leaves, blended over <see cref="changeTime"/> seconds.
/// </summary>
public sealed partial class AreaFogChange : MonoBehaviour
{
    public FogAttribute usualFog = new(), specialFog = new();
    public LightAttribute usualLight = new(), specialLight = new();
    public float changeTime = 5f;
    public bool changeAngle;
    public Light? mainLight;

    FogAttribute? _tempFog;
    LightAttribute? _tempLight;
    FogAttribute TempFog => _tempFog ??= new FogAttribute();
    LightAttribute TempLight => _tempLight ??= new LightAttribute();

    float _elapsed;
    FogAttribute? _toFog;
    LightAttribute? _toLight;

    public bool Changing => _toFog != null;

    void Start()
    {
        if (mainLight == null) mainLight = RenderSettings.sun;
        usualFog.GetFogAttribute(FogController.instance);
        if (mainLight != null) usualLight.GetLightAttribute(mainLight);
    }

    void OnTriggerEnter(Collider other) => Begin(specialFog, specialLight);

    void OnTriggerExit(Collider other) => Begin(usualFog, usualLight);

    /// <summary>Starts a change toward a set (also in the middle of the opposite change).</summary>
    public void Begin(FogAttribute fog, LightAttribute light)
    {
        _toFog = fog;
        _toLight = light;
        _elapsed = 0f;
    }

    void Update()
    {
        if (_toFog == null || _toLight == null) return;
        _elapsed += Time.deltaTime;
        float t = changeTime <= 0f ? 1f : _elapsed / changeTime;
        if (FogController.instance is { } fc)
        {
            TempFog.GetFogAttribute(fc);
            TempFog.Lerp(_toFog, t);
            TempFog.SetFogController(fc);
        }
        if (mainLight != null)
        {
            TempLight.GetLightAttribute(mainLight);
            TempLight.Lerp(_toLight, t);
            TempLight.SetLight(mainLight, changeAngle);
        }
        if (t >= 1f) _toFog = null;
    }
}
