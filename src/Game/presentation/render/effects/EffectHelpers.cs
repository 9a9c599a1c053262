using Engine;
using NS_Actor;
using NS_DataCenter;

/// <summary>The screen ripple of a water wave row, started for an actor's skill or buff.</summary>
public static class WaterWaveSkill
{
    public static void PlayWaterWave(IActor? actorOwner, int waterWaveID, bool beSynchroOther)
    {
        if (actorOwner == null || !QualitySettingMgr.CheckWaterWave()) return;
        if (!beSynchroOther && !NS_SkillSys.SkillCommon.IsHeroRelated(actorOwner)) return;
        var layer = PostProcessLayer.instance;
        if (layer == null) return;
        var row = ResBinData.Instance.GetWaterWaveEffectByID(unchecked((uint)waterWaveID));
        if (!WaveCentre(actorOwner, row, out var centre)) return;
        layer.PlayWaterWaveEffect(row.distanceFactor * 0.001f, row.timeFactor * 0.001f, row.totalFactor * 0.001f, row.waveWidth * 0.001f,
            new Vector4(centre.X, centre.Y, 0f, 0f), row.maxWaveRadius * 0.001f, row.waveSpeed * 0.001f);
    }

    /// <summary>The wave's centre as fractions of the screen, (0, 0) at the bottom left: the screen's middle or the actor's upper spine, plus the row's offsets.</summary>
    public static bool WaveCentre(IActor actor, dataconfig.WaterWaveEffectCfg row, out Vector2 centre)
    {
        var offsets = row.screenOffset;
        float ox = offsets.Count > 0 ? offsets[0] * 0.001f : 0f, oy = offsets.Count > 1 ? offsets[1] * 0.001f : 0f;
        if (row.wavePlayPosType == 0)
        {
            centre = new Vector2(0.5f + ox, 0.5f + oy);
            return true;
        }
        centre = default;
        var cam = ThirdPersonCameraHall.mainCamera;
        var avatar = actor.AvatarDataCtrl;
        if (cam == null || avatar == null) return false;
        var px = cam.WorldToScreenPoint(avatar.GetPositionByEnum((int)EnumBone.eBipSpine1));
        float ratio = PostProcessLayer.GetRatio();
        centre = new Vector2(px.X * ratio / Screen.width + ox, px.Y * ratio / Screen.height + oy);
        return true;
    }
}

/// <summary>Dims the scene's main light while a skill effect plays and tells the shaders how much.</summary>
public class SkillLightHelper : MonoBehaviour
{
    public static SkillLightHelper? currentSkill;
    static readonly int s_param = Shader.PropertyToID("skillLightParam");

    public float blackIntensity;
    public Light? mainLight;
    public float defaultLightIntensity;
    public Animator? animator;

    void OnEnable()
    {
        var lightObj = GameObject.FindWithTag("MainLight");
        animator = GetComponentInParent<Animator>();
        if (lightObj == null) return;
        mainLight = lightObj.GetComponent<Light>();
        // a light already dimmed by another skill is never taken as the default
        defaultLightIntensity = currentSkill != null ? currentSkill.defaultLightIntensity : mainLight != null ? mainLight.intensity : 0f;
        currentSkill = this;
    }

    void Update()
    {
        if (animator == null || !animator.enabled)
        {
            gameObject.SetActive(false);
            return;
        }
        if (currentSkill != this || mainLight == null) return;
        mainLight.intensity = defaultLightIntensity - blackIntensity;
        Shader.SetGlobalFloat(s_param, Math.Clamp(blackIntensity, 0f, 1f));
    }

    void OnDisable()
    {
        if (currentSkill != this) return;
        currentSkill = null;
        if (mainLight != null) mainLight.intensity = defaultLightIntensity;
        Shader.SetGlobalFloat(s_param, 0f);
    }
}

/// <summary>
/// Fades the "_Alpha" of its own object's renderers in or out over a time. It writes the renderers' shared
/// materials: everything that uses them fades with it.
/// </summary>
public class SpaTrayCtrl : MonoBehaviour
{
    public sealed class TransObjAttr
    {
        public Material?[] materials = Array.Empty<Material?>();
        public float curFadeTime;
        public bool transFlag = true;
    }

    static readonly int s_alpha = Shader.PropertyToID("_Alpha");

    public float OhFadeInTime;
    public bool IsHide;
    public bool IsUpdate;
    public int StopNum;
    public Dictionary<Renderer, TransObjAttr>? transObjDic = new();

    void Awake()
    {
        IsHide = IsUpdate = false;
        StopNum = 0;
        foreach (var r in GetComponents<Renderer>())
            transObjDic![r] = new TransObjAttr { materials = r.sharedMaterials };
        ShowOrHideTray(false);
    }

    public void ShowOrHideTray(bool _isHide)
    {
        if (transObjDic == null) return;
        foreach (var attr in transObjDic.Values) SetAlpha(attr, _isHide ? 0f : 1f);
    }

    // materials in order, up to the first without the property
    static void SetAlpha(TransObjAttr attr, float alpha)
    {
        foreach (var m in attr.materials)
        {
            if (m == null || !m.HasProperty(s_alpha)) return;
            m.SetFloat(s_alpha, alpha);
        }
    }

    public void RefreshTrayState(float _time, bool _isHide)
    {
        IsHide = _isHide;
        OhFadeInTime = _time;
        ShowOrHideTray(!_isHide);
        if (transObjDic != null)
            foreach (var attr in transObjDic.Values)
            {
                attr.curFadeTime = 0f;
                attr.transFlag = true;
            }
        StopNum = 0;
        IsUpdate = true;
    }

    void Update()
    {
        if (IsUpdate) GradualHideOrShowTray();
    }

    public void GradualHideOrShowTray()
    {
        if (transObjDic == null || transObjDic.Count == 0) return;
        float start = IsHide ? 1f : 0f, end = IsHide ? 0f : 1f;
        foreach (var attr in transObjDic.Values)
        {
            if (!attr.transFlag) continue;
            if (attr.curFadeTime > OhFadeInTime)
            {
                attr.transFlag = false;
                StopNum++;
                continue;
            }
            attr.curFadeTime += Time.deltaTime;
            float f = OhFadeInTime > 0f ? Math.Clamp(attr.curFadeTime / OhFadeInTime, 0f, 1f) : 1f;
            SetAlpha(attr, start + (end - start) * f);
        }
        if (StopNum == transObjDic.Count) IsUpdate = false;
    }

    void OnDestroy() => transObjDic = null;
}

/// <summary>A cubic Bézier line from control point 3 through 1 and 2 to 0, redrawn every frame into the same points.</summary>
public class BezierInstance2 : MonoBehaviour
{
    public Transform?[] controlPoints = new Transform?[4];
    public LineRenderer? lineRenderer;
    public int layerOrder;
    public int _segmentNum = 50;
    public Vector3[] points3 = Array.Empty<Vector3>();

    void Start()
    {
        if (lineRenderer == null) lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer != null) lineRenderer.sortingLayerID = layerOrder;
        if (controlPoints.Length < 4) Array.Resize(ref controlPoints, 4);
        if (transform.childCount > 0) controlPoints[1] = transform.GetChild(0);
        if (transform.childCount > 1) controlPoints[2] = transform.GetChild(1);
    }

    void Update() => DrawThreePowerCurve();

    public void DrawThreePowerCurve()
    {
        if (lineRenderer == null || controlPoints.Length < 4 || controlPoints[0] == null || controlPoints[1] == null || controlPoints[2] == null || controlPoints[3] == null) return;
        int n = Math.Max(_segmentNum, 0);
        // refilled in place while the count holds: a line drawn through a whole fight allocates nothing per frame
        if (points3.Length != n) points3 = new Vector3[n];
        BezierUtils.FillThreePowerBeizerList(controlPoints[3]!.position, controlPoints[1]!.position, controlPoints[2]!.position, controlPoints[0]!.position, points3);
        lineRenderer.positionCount = n;
        lineRenderer.SetPositions(points3);
    }
}

/// <summary>Plays the legacy animations under its object in real time, whatever the game's time scale.</summary>
public class TimeControl_NoScale : MonoBehaviour
{
    public float m_fTime;
    public Animation[]? m_arrAnimation;

    void Start()
    {
        m_fTime = Time.realtimeSinceStartup;
        m_arrAnimation = GetComponentsInChildren<Animation>(false);
    }

    void Update()
    {
        if (m_arrAnimation == null) return;
        float t = Time.realtimeSinceStartup - m_fTime;
        foreach (var a in m_arrAnimation)
        {
            if (a == null || !a.isPlaying || a.clip == null) continue;
            var state = a[a.clip.name];
            if (state == null || state.length <= 0f) continue;
            state.time = t % state.length;
            a.Sample();
        }
    }

    void OnDestroy() => m_arrAnimation = null;
}

/// <summary>Turns a target about its up axis while its UI object is dragged with one finger.</summary>
public class SpinWithSphere : MonoBehaviour
{
    public Transform? target;
    public float speed = 1f;

    void OnDrag(Vector2 delta)
    {
        if (UICamera.currentTouch != null) UICamera.currentTouch.clickNotification = UICamera.ClickNotification.None;
        if (Input.touchCount > 1 || target == null) return;
        target.Rotate(Vector3.UnitY, -delta.X * speed * Time.deltaTime, Space.Self);
    }
}

/// <summary>Tells the scripts that a level effect's animation has finished (an animation event calls it).</summary>
public class AnimationCallBackMgr : MonoBehaviour
{
    public void LevelEffectFinish() => LuaNotifier.Instance.dispatchCmd("MSG_LEVEL_EFFECT_FINISH");
}

/// <summary>A light's rotation, colour and intensity, recorded and applied.</summary>
[Serializable]
public class LightInfo
{
    public Quaternion rotation = Quat.Euler(50f, -30f, 0f);
    public Color color = new(1f, 1f, 1f, 1f);
    public float intensity = 1f;

    public void GetLightInfo(Light? light)
    {
        if (light == null) return;
        rotation = light.transform.rotation;
        color = light.color;
        intensity = light.intensity;
    }

    public void InfoSetLight(Light? light)
    {
        if (light == null) return;
        light.transform.rotation = rotation;
        light.color = color;
        light.intensity = intensity;
    }
}

/// <summary>Serialised data of effect assets.</summary>
[Serializable]
public class TransArray
{
    public float[] transforms = Array.Empty<float>();
    public Color[] colors = Array.Empty<Color>();
    public Vector4[] normals = Array.Empty<Vector4>();
}

[Serializable]
public struct NameCurvePair
{
    public string PropertyName;
    public AnimationCurve Curve;

    public NameCurvePair(string propertyName, AnimationCurve curve)
    {
        PropertyName = propertyName;
        Curve = curve;
    }
}

/// <summary>A stored list of named curves.</summary>
public class AnimationObject
{
    public List<NameCurvePair> list = new();
}

/// <summary>An editing tool's scatter settings; nothing at run time reads them.</summary>
public class ScatterRoot : MonoBehaviour
{
    /// <summary>One entry: whether it is on, what it scatters, its random scale and rotation ranges per axis, an
    /// offset and the tool's preview picture.</summary>
    [Serializable]
    public class ScatteredObject
    {
        public bool enabled;
        public GameObject? prefab;
        public bool randomScale, uniformScale;
        public Vector3 scaleMin = Vector3.One, scaleMax = Vector3.One;
        public bool randomRotation;
        public Vector3 rotationMin, rotationMax;
        public Vector3 offset;
        public Texture2D? preview;
    }

    public List<ScatteredObject>? scatteredObjects = new();

    void Awake() => scatteredObjects?.Clear();
}
