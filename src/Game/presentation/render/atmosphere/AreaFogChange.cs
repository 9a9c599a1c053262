/*
 * Switches fog, sun, skybox, ambient light and child objects between a usual set, captured in
 * Start, and a special set, built from the public fields. Trigger events or outside callers only
 * raise a direction flag through InitFog or UnInitFog; Update then does the work, in one step or
 * over several frames. The volumes share the fog controller, its HasChangeState flag and its list
 * of active volumes, and a leaving volume restores the usual set only when that list is empty.
 * Start must run first, since both sets come from it.
 */
using Engine;

public enum FOGCHANGEMODE
{
    Transition = 0,
    WithoutTransition = 1,
}

/// <summary>
/// A trigger volume that switches the atmosphere to its special set while the hero is inside and back to the usual
/// set when the hero leaves, at once or blended over <see cref="changeTime"/>; the skybox, the ambient light, the
/// sun and the volume's child objects switch with it, and a lightning flicker may run inside.
/// </summary>
public partial class AreaFogChange : MonoBehaviour
{
    public bool editorMode;
    public FOGCHANGEMODE changeMode = FOGCHANGEMODE.Transition;
    /// <summary>
    /// Length of a blend in seconds, used as the divisor of currentTime. At 0 the first frame with
    /// a positive time step gives a fraction that clamps to 1 and ends the blend.
    /// </summary>
    public float changeTime = 5f;
    public bool isUseTrigger = true;
    public bool isFinishDisable;

    /// <summary>
    /// The fog fields here and the character, ambient and cube fields below are the source of
    /// specialFog. Changing one after Start shows only once InitSpecialInfo has run again.
    /// </summary>
    public Color fogColor = Color.white;
    public float fogStartDistance = 50f;
    public float fogEndDistance = 600f;
    public float heightAtt = 200f;
    public float heightStart;
    public Color rayleighColor = new(0f, 0.125f, 0.33f, 1f);
    public Color mieColor = new(0f, 0.125f, 0.33f, 1f);
    public float heightDensity = 1.3f;
    public float scatterVerticalAngle = 150f;
    public float scatterHorizonalAngle;

    public float lightIntensity = 1f;
    /// <summary>
    /// Goes into specialLight and is also read directly by Lightning as the colour between flashes.
    /// </summary>
    public Color lightColor = Color.white;
    public bool changeAngle;
    public Vector3 lightAngle = new(75f, 40f, -20f);

    public Color shadowColor = Color.black;
    public Color cameraLightColor = new(1f, 1f, 1f, 0f);
    public Color characterMainLightColor = new(1f, 1f, 1f, 0f);
    public float characterMainLightIntensity = 1f;
    public Color addLightColor = new(1f, 1f, 1f, 0f);
    public Vector2 eyeLightDir1 = new(90f, 0f);
    public Vector2 eyeLightDir2 = new(90f, 0f);
    public XAmbientMode ambientMode = XAmbientMode.Trilight;
    public Color skyColor = Color.white;
    public Color equatorColor = Color.white;
    public Color groundColor = Color.black;
    public Vector3 ambientVector = new(0.25f, 0.25f, 0.25f);
    public float AmbientBalance = 0.5f;
    public Texture? cube;
    public float cubeIntenstiy = 1f;

    public Material? specialSkyBoxMaterial, usualSkyBoxMaterial;
    public Color specialSkyboxColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color usualSkyboxColor = new(1f, 1f, 1f, 0f);
    public float skyIntensity = 1f;
    public Color specialAmbientLightSky = Color.white, specialAmbientLightEquator = Color.white, specialAmbientLightGround = Color.white;
    public float specialBakedIntensity = 0.5f;
    public float smoothnessAllMat;
    public Color usualAmbientLightSky = Color.white, usualAmbientLightEquator = Color.white, usualAmbientLightGround = Color.white;
    public float usualIntensity = 1f;

    public bool lightning;
    /// <summary>
    /// Whether the flicker is running now; the field above is the setting it is copied from when
    /// the special set is applied.
    /// </summary>
    public bool _lightning;
    public Color lightningColor = new(0f, 0f, 1f, 1f);
    public Color lightningSkyColor = Color.white;
    public AnimationCurve lightningCurve = new();
    public float freq = 1f;

    public List<GameObject>? gos;
    /// <summary>
    /// Seconds spent in the running blend. FogChangeTo alone advances it, and it returns to 0
    /// whenever a switch starts or ends.
    /// </summary>
    public float currentTime;
    public FogAttribute? usualFog, specialFog;
    public LightAttribute? usualLight, specialLight;
    /// <summary>
    /// At most one of the two is raised by InitFog and UnInitFog; both false means that no switch
    /// is pending.
    /// </summary>
    public bool usualToSpecial, specialToUsual;
    public Light? mainLight;
    /// <summary>
    /// Scratch snapshots, created on first use and refilled from the live values in each blending
    /// step, so the usual and special sets are never altered by a blend.
    /// </summary>
    FogAttribute? _tempFog;
    LightAttribute? _tempLight;

    static readonly int s_skyboxColor = Shader.PropertyToID("_SkyboxColor");
    static readonly int s_globalLightSetting = Shader.PropertyToID("_GlobalLightSetting");

    public FogController? FogController => FogController.instance;
    public FogAttribute TempFog => _tempFog ??= new FogAttribute();
    public LightAttribute TempLight => _tempLight ??= new LightAttribute();

    void Start()
    {
        editorMode = false;
        usualFog = new FogAttribute();
        // The usual set is whatever the controller holds at this moment, before this volume has
        // written anything to it.
        usualFog.GetFogAttribute(FogController);
        if (RenderSettings.sun is { } sun)
        {
            mainLight = sun;
            usualLight = new LightAttribute();
            usualLight.GetLightAttribute(sun);
        }
        // Must follow the sun lookup, because specialLight is built only when mainLight is known.
        InitSpecialInfo();
        // A list that is already assigned is used as it stands and its objects are not hidden
        // here. Otherwise the active descendants are collected and hidden until the special set is
        // applied.
        if (gos == null)
        {
            gos = new List<GameObject>();
            foreach (var t in GetComponentsInChildren<Transform>(false))
            {
                // The search also returns the volume's own transform; hiding that would switch off
                // the volume itself.
                if (t == transform) continue;
                t.gameObject.SetActive(false);
                gos.Add(t.gameObject);
            }
        }
        usualSkyBoxMaterial = RenderSettings.skybox;
        usualSkyboxColor = Shader.GetGlobalColor(s_skyboxColor);
        usualIntensity = RenderSettings.ambientIntensity;
        usualAmbientLightSky = RenderSettings.ambientSkyColor;
        usualAmbientLightEquator = RenderSettings.ambientEquatorColor;
        usualAmbientLightGround = RenderSettings.ambientGroundColor;
    }

    public void InitSpecialInfo()
    {
        specialFog = new FogAttribute
        {
            fogColor = fogColor, fogStartDistance = fogStartDistance, fogEndDistance = fogEndDistance, heightAtt = heightAtt, heightStart = heightStart,
            rayleighColor = rayleighColor, mieColor = mieColor, heightDensity = heightDensity, scatterVerticalAngle = scatterVerticalAngle,
            scatterHorizonalAngle = scatterHorizonalAngle, shadowColor = shadowColor, cameraLightColor = cameraLightColor,
            characterMainLightColor = characterMainLightColor, characterMainLightIntensity = characterMainLightIntensity, addLightColor = addLightColor,
            eyeLightDir1 = eyeLightDir1, eyeLightDir2 = eyeLightDir2, ambientMode = ambientMode, skyColor = skyColor, equatorColor = equatorColor,
            groundColor = groundColor, ambientVector = ambientVector, AmbientBalance = AmbientBalance, cube = cube, cubeIntenstiy = cubeIntenstiy,
        };
        if (mainLight != null) specialLight = new LightAttribute { lightIntensity = lightIntensity, lightColor = lightColor, lightAngle = lightAngle };
    }

    static bool IsHero(Collider other) => other.gameObject.layer == LayerMask.NameToLayer("Hero");

    void OnTriggerEnter(Collider other)
    {
        if (isUseTrigger && IsHero(other)) InitFog();
    }

    void OnTriggerExit(Collider other)
    {
        if (isUseTrigger && IsHero(other)) UnInitFog();
    }

    /// <summary>
    /// Only requests the switch; Update carries it out. A call during a blend restarts the clock,
    /// but the blend goes on from the current fog and light values.
    /// </summary>
    public void InitFog()
    {
        currentTime = 0f;
        usualToSpecial = true;
        specialToUsual = false;
        // One flag for all volumes: the last one entered decides which mode may run. UnInitFog
        // leaves it alone, so leaving runs under the value set by the latest InitFog.
        if (FogController != null) FogController.HasChangeState = changeMode == FOGCHANGEMODE.Transition;
    }

    public void UnInitFog()
    {
        usualToSpecial = false;
        specialToUsual = true;
        currentTime = 0f;
    }

    public void LuaToControlFog(bool open)
    {
        if (open) InitFog();
        else UnInitFog();
    }

    void Update()
    {
        var fc = FogController;
        if (fc == null) return;
        float dt = Time.deltaTime;
        if (usualToSpecial && !specialToUsual) Entering(fc, dt);
        if (!usualToSpecial && !specialToUsual) currentTime = 0f;
        // A false result skips the flicker for this frame.
        if (specialToUsual && !usualToSpecial && !Leaving(fc, dt)) return;
        // Runs after the blend so that its light and skybox colours replace those just written in
        // this frame.
        if (_lightning) Lightning();
    }

    void Entering(FogController fc, float dt)
    {
        // The volume's mode and the shared flag must agree before either branch runs; until then
        // the request stays pending and nothing is changed.
        if (changeMode == FOGCHANGEMODE.WithoutTransition && !FogController.HasChangeState)
        {
            fc.AddAreaFogChangeList(this);
            ToSpecialWithoutTransition();
        }
        else if (changeMode == FOGCHANGEMODE.Transition && FogController.HasChangeState)
        {
            fc.AddAreaFogChangeList(this);
            // Must come before the light and skybox steps, which read the currentTime that this
            // call advances.
            if (specialFog != null) FogChangeTo(specialFog);
            if (mainLight != null && specialLight != null) LightChangeTo(specialLight);
            SkyboxChangeTo(specialSkyboxColor);
            // Repeated in each blending frame, so the skybox material, ambient light and child
            // objects are already special in the first one.
            ApplySpecialAtOnce();
            // Ends when less than one frame is left. With changeTime 5 and frames of 0.75 s, the
            // sixth step reaches 4.5 and 0.5 < 0.75 stops it, the last fraction being 0.9.
            if (changeTime - currentTime < dt)
            {
                usualToSpecial = false;
                currentTime = 0f;
            }
        }
    }

    /// <summary>False when the frame's work ends here (other volumes still apply their sets).</summary>
    bool Leaving(FogController fc, float dt)
    {
        if (changeMode == FOGCHANGEMODE.WithoutTransition && !FogController.HasChangeState)
        {
            // Taken off the list before counting, so the count covers only the other volumes.
            fc.RemoveAreaFogChangeList(this);
            if (fc.GetAreaFogChangeListCount() > 0)
            {
                specialToUsual = false;
                currentTime = 0f;
                return false;
            }
            ToUsualWithoutTransition();
        }
        else if (changeMode == FOGCHANGEMODE.Transition && FogController.HasChangeState)
        {
            fc.RemoveAreaFogChangeList(this);
            if (fc.GetAreaFogChangeListCount() > 0)
            {
                specialToUsual = false;
                currentTime = 0f;
                // Turning the component off stops its Update; a later InitFog then raises the
                // flags, but nothing is applied until it is enabled again.
                if (isFinishDisable) enabled = false;
                return false;
            }
            if (usualFog != null) FogChangeTo(usualFog);
            if (mainLight != null && usualLight != null) LightChangeTo(usualLight);
            SkyboxChangeTo(usualSkyboxColor);
            ApplyUsualAtOnce();
            if (changeTime - currentTime < dt)
            {
                specialToUsual = false;
                currentTime = 0f;
                if (usualFog != null)
                {
                    // The last fraction can be below 1, so these three colours are written
                    // outright to land exactly on the usual values.
                    fc.skyColor = usualFog.skyColor;
                    fc.equatorColor = usualFog.equatorColor;
                    fc.groundColor = usualFog.groundColor;
                }
                if (isFinishDisable) enabled = false;
            }
        }
        return true;
    }

    void Lightning()
    {
        // PingPong runs from 0 to 1 and back, a full cycle taking 2 / freq seconds: with freq 1,
        // times 0.25 and 1.75 both give 0.25. The curve turns that into the weight of the
        // lightning colours.
        float a = lightningCurve.Evaluate(Mathf.PingPong(Time.time * freq, 1f));
        if (mainLight != null) mainLight.color = Color.Lerp(lightColor, lightningColor, a);
        SetSkyboxColor(Color.Lerp(specialSkyboxColor, lightningSkyColor, a));
    }

    void ApplySpecialAtOnce()
    {
        RenderSettings.skybox = specialSkyBoxMaterial;
        RenderSettings.ambientIntensity = skyIntensity;
        RenderSettings.ambientSkyColor = specialAmbientLightSky;
        RenderSettings.ambientEquatorColor = specialAmbientLightEquator;
        RenderSettings.ambientGroundColor = specialAmbientLightGround;
        // The first component is the complement of the baked intensity: 0.5 gives 0.5 and 1 gives
        // 0, the value the usual set uses.
        Shader.SetGlobalVector(s_globalLightSetting, new Vector4(1f - specialBakedIntensity, 0f, smoothnessAllMat, 0f));
        ShowGos(true);
        _lightning = lightning;
    }

    void ApplyUsualAtOnce()
    {
        RenderSettings.skybox = usualSkyBoxMaterial;
        RenderSettings.ambientIntensity = usualIntensity;
        RenderSettings.ambientSkyColor = usualAmbientLightSky;
        RenderSettings.ambientEquatorColor = usualAmbientLightEquator;
        RenderSettings.ambientGroundColor = usualAmbientLightGround;
        Shader.SetGlobalVector(s_globalLightSetting, Vector4.Zero);
        ShowGos(false);
        _lightning = false;
    }

    void ShowGos(bool show)
    {
        if (gos == null) return;
        // Entries may have been destroyed since Start, hence the check on each one.
        foreach (var go in gos)
            if (go != null) go.SetActive(show);
    }

    /// <summary>
    /// Applies the whole set in one call and clears the request, so Entering does not repeat it in
    /// the next frame.
    /// </summary>
    public void ToSpecialWithoutTransition()
    {
        specialFog?.SetFogController(FogController);
        if (mainLight != null) specialLight?.SetLight(mainLight, changeAngle);
        SetSkyboxColor(specialSkyboxColor);
        ApplySpecialAtOnce();
        usualToSpecial = false;
        currentTime = 0f;
    }

    public void ToUsualWithoutTransition()
    {
        usualFog?.SetFogController(FogController);
        // Turns the light back only if changeAngle is set, so the setting should not change
        // between entering and leaving.
        if (mainLight != null) usualLight?.SetLight(mainLight, changeAngle);
        SetSkyboxColor(usualSkyboxColor);
        ApplyUsualAtOnce();
        specialToUsual = false;
        currentTime = 0f;
    }

    /// <summary>One blending step: the controller's current values move a growing fraction of the remaining way.</summary>
    public void FogChangeTo(FogAttribute target)
    {
        currentTime += Time.deltaTime;
        var temp = TempFog;
        temp.GetFogAttribute(FogController);
        // The fraction grows while the start moves too, so this runs ahead of a straight blend:
        // from 600 to 100 with changeTime 5 and steps of 1 s, it gives 500, then 340 rather than
        // 400.
        temp.Lerp(target, currentTime / changeTime);
        temp.SetFogController(FogController);
    }

    public void LightChangeTo(LightAttribute target)
    {
        if (mainLight == null) return;
        var temp = TempLight;
        temp.GetLightAttribute(mainLight);
        temp.Lerp(target, currentTime / changeTime);
        temp.SetLight(mainLight, changeAngle);
    }

    /// <summary>
    /// Starts from the usual colour each time, so entering is a straight blend over time, while
    /// leaving, with the usual colour as target, shows that colour from its first step.
    /// </summary>
    public void SkyboxChangeTo(Color target) => SetSkyboxColor(Color.Lerp(usualSkyboxColor, target, currentTime / changeTime));

    public void SetSkyboxColor(Color color) => Shader.SetGlobalColor(s_skyboxColor, color);

    /// <summary>
    /// Render settings and shader globals outlive the volume, so the values captured in Start are
    /// put back here.
    /// </summary>
    void OnDestroy()
    {
        SetSkyboxColor(usualSkyboxColor);
        RenderSettings.skybox = usualSkyBoxMaterial;
        RenderSettings.ambientIntensity = usualIntensity;
        RenderSettings.ambientSkyColor = usualAmbientLightSky;
        RenderSettings.ambientEquatorColor = usualAmbientLightEquator;
        RenderSettings.ambientGroundColor = usualAmbientLightGround;
        _lightning = false;
        Shader.SetGlobalVector(s_globalLightSetting, Vector4.Zero);
    }
}
