/*
 * Hands a soft-clip panel's rectangle to the effects under it, and fits particle systems to the
 * screen shape. EffectClipper.Start installs ClipEffect as the panel's geometry callback, and each
 * run works out the rectangle again and passes it to the child effects. UIEffectParticlesSize
 * works independently: Awake collects the particle systems and derives the factor, then Start
 * records their starting values and applies it. ScaleParticleSystem therefore depends on InitData,
 * while SetScale needs only the list from Awake.
 */
using Engine;

/// <summary>Makes the UI effects below a softly clipping panel clip to its visible rectangle after each geometry update.</summary>
public class EffectClipper : MonoBehaviour
{
    public UIPanel? m_targetPanel;
    public UIPanel? horizontalPanel;
    public UIPanel? verticalPanel;

    void Start()
    {
        m_targetPanel = GetComponent<UIPanel>();
        if (m_targetPanel is null) throw new ArgumentException("EffectClipper: can not find the right UIPanel on " + name);
        if (m_targetPanel.clipping != UIDrawCall.Clipping.SoftClip) throw new InvalidOperationException("Don't need to clip");
        // Assigned rather than added, so a handler set earlier on this panel is replaced.
        m_targetPanel.onGeometryUpdated = ClipEffect;
    }

    public void ClipEffect()
    {
        var a = CalcClipArea();
        // Inactive effects are included; one whose Awake has not run holds no material instances
        // yet and ignores the area.
        foreach (var fx in GetComponentsInChildren<UIEffect>(true))
        {
            fx.IsNeedUpdate = true;
            fx.SetClipper(a.X, a.Y, a.Z, a.W);
        }
    }

    public Vector4 CalcClipArea()
    {
        // With both panels set, the x limits come from the horizontal one and the y limits from
        // the vertical one. If either is missing, the panel found by Start decides alone.
        if (horizontalPanel is not null && verticalPanel is not null)
        {
            var h = GetPanelArea(horizontalPanel);
            var v = GetPanelArea(verticalPanel);
            return new Vector4(h.X, v.Y, h.Z, v.W);
        }
        return GetPanelArea(m_targetPanel!);
    }

    /// <summary>The panel's final clip region in world space: lower x, lower y, upper x, upper y.</summary>
    public static Vector4 GetPanelArea(UIPanel panel)
    {
        // The region holds centre x, centre y, width and height. (10, 20, 200, 100) gives the
        // local corners (-90, -30) and (110, 70), which are then taken to world space.
        var r = panel.finalClipRegion;
        var t = panel.transform;
        var lo = t.TransformPoint(new Vector3(r.X - r.Z * 0.5f, r.Y - r.W * 0.5f, 0));
        var hi = t.TransformPoint(new Vector3(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f, 0));
        return new Vector4(lo.X, lo.Y, hi.X, hi.Y);
    }
}

/// <summary>Fits a UI effect's particle systems to screens narrower than 16:9, and lets the scripts scale them.</summary>
public class UIEffectParticlesSize : MonoBehaviour
{
    public const float WideAspect = 16f / 9f;

    public sealed class ScaleData
    {
        public ParticleSystem? particle;
        public Transform? transform;
        public Vector3 beginScale = Vector3.One;
        public Vector3 beginLossyScale = Vector3.One;
        public float OldStartSize, OldStartSpeed, OldStartRotation, OldgravityModifier;
    }

    public bool FullMeshScale;
    public ParticleSystem[] particles = Array.Empty<ParticleSystem>();
    public List<ScaleData>? scaleDatas;
    public int particlesLength;
    public float scaleFactor = 1f;

    void Awake()
    {
        particles = GetComponentsInChildren<ParticleSystem>(true);
        particlesLength = particles.Length;
        float a = Screen.width / (float)Math.Max(1, Screen.height);
        // A 4:3 screen gives 1.333 / 1.778 = 0.75. At 16:9 or wider the factor stays 1 and Start
        // leaves the particles alone.
        if (a < WideAspect) scaleFactor = a / WideAspect;
        // Uses the plain ratio instead of scaleFactor, so a wider screen enlarges the object: 21:9
        // gives about 1.31.
        if (FullMeshScale) transform.localScale *= a / WideAspect;
    }

    void Start()
    {
        if (scaleFactor == 1f || particlesLength == 0) return;
        if (scaleDatas is null) InitData();
        ScaleParticleSystem(scaleFactor);
    }

    public void InitData()
    {
        scaleDatas = new List<ScaleData>(particlesLength);
        foreach (var ps in particles)
        {
            var m = ps.main;
            scaleDatas.Add(new ScaleData
            {
                particle = ps,
                transform = ps.transform,
                beginScale = ps.transform.localScale,
                beginLossyScale = ps.transform.lossyScale,
                OldStartSize = m.startSizeMultiplier,
                OldStartSpeed = m.startSpeedMultiplier,
                OldStartRotation = m.startRotationMultiplier,
                OldgravityModifier = m.gravityModifierMultiplier,
            });
        }
    }

    /// <summary>
    /// Multiplies the recorded starting values, not the current ones, so repeated calls do not
    /// compound. Does nothing before InitData.
    /// </summary>
    public void ScaleParticleSystem(float s)
    {
        if (scaleDatas is null) return;
        foreach (var d in scaleDatas)
        {
            if (d.particle is null || !d.particle) continue;
            var m = d.particle.main;
            m.startSizeMultiplier = d.OldStartSize * s;
            m.startSpeedMultiplier = d.OldStartSpeed * s;
            m.startRotationMultiplier = d.OldStartRotation * s;
            m.gravityModifierMultiplier = d.OldgravityModifier * s;
            // Only z is scaled, and only while the world scale still equals the recorded one.
            if (d.transform is { } t && t.lossyScale == d.beginLossyScale) t.localScale = new Vector3(d.beginScale.X, d.beginScale.Y, d.beginScale.Z * s);
        }
    }

    /// <summary>
    /// Takes 360 as the neutral scale and works on the current values, so calls do compound: 180
    /// passed twice leaves a quarter of the start speed.
    /// </summary>
    public void SetScale(float scale)
    {
        float c = scale / 360f;
        foreach (var ps in particles)
        {
            if (ps is null || !ps) continue;
            var m = ps.main;
            m.startSpeed = c * m.startSpeedMultiplier;
            if (m.scalingMode is ParticleSystemScalingMode.Local or ParticleSystemScalingMode.Hierarchy) ps.transform.localScale *= c;
            else if (m.scalingMode == ParticleSystemScalingMode.Shape)
            {
                if (m.startSize.mode == ParticleSystemCurveMode.TwoConstants)
                    m.startSize = new MinMaxCurve(m.startSize.constantMin * c, m.startSize.constantMax * c);
                else if (m.startSize.mode == ParticleSystemCurveMode.Constant) m.startSize = c;
            }
        }
    }
}
