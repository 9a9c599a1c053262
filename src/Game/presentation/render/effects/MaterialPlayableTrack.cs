using Engine;

/// <summary>The property types a material control names.</summary>
public static class MaterialDefind
{
    public const string FLOAT = "float";
    public const string INT = "int";
    public const string COLOR = "color";
    public const string TEXTURE = "texture";
}

/// <summary>One animated material property of a material track.</summary>
[Serializable]
public class MaterialControl
{
    public ExposedReference<Renderer> renderer;
    public ExposedReference<Material> targetMaterial;
    public string? propertyName;
    public string? propertyType;
    public bool enabled;
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Vector4 vector0 = Vector4.Zero;
    public Vector4 vector1 = new(1f, 1f, 1f, 0f);
    public Vector4 originValue = Vector4.Zero;
    public ExposedReference<Texture> tex;
    public Texture? originTex;
}

/// <summary>The clip asset of a material track: each clip's behaviour is a copy of the template.</summary>
public class MaterialPlayableAsset : PlayableAsset
{
    public MaterialPlayableBehaviour template = new();

    /// <summary>Looping, extrapolation, clip-in, speed multiplier and blending.</summary>
    public const int clipCaps = 31;

    public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, template.CloneAs<MaterialPlayableBehaviour>());
}

public class MaterialPlayableBehaviour : PlayableBehaviour
{
    /// <summary>The clip's value for a control: its curve at the clip's progress, or the progress without keys.</summary>
    public static float GetValue(Playable clip, MaterialControl control, float startTime)
    {
        double d = clip.GetDuration();
        float p = d > 0d && !double.IsInfinity(d) ? (float)((clip.GetTime() - startTime) / d) : 0f;
        return control.curve != null && control.curve.length > 0 ? control.curve.Evaluate(p) : p;
    }
}

/// <summary>
/// The mixer of a material track: each frame every enabled control gets the sum of its clips' weighted values,
/// or its rest value outside the clips once the track has begun (held after the timeline's end in hold mode).
/// </summary>
public class MaterialPlayableMixer : PlayableBehaviour
{
    public MaterialControl[] controls = Array.Empty<MaterialControl>();
    public MaterialControlAction?[]? _actions;
    public DirectorWrapMode mode;
    public float startTime;
    public float endTime;

    public override void OnGraphStart(Playable playable)
    {
        _actions ??= new MaterialControlAction?[controls.Length];
        var resolver = playable.GetGraph().GetResolver();
        for (int i = 0; i < controls.Length && i < _actions.Length; i++)
        {
            var c = controls[i];
            var m = c.targetMaterial.Resolve(resolver);
            if (m != null) _actions[i] = MaterialControlAction.CreateAction(m, c.propertyName, c.propertyType);
        }
    }

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        mode = playable.GetGraph().Director?.extrapolationMode ?? DirectorWrapMode.Hold;
        Rest();
    }

    public override void OnPlayableDestroy(Playable playable) => Rest();

    // texture controls keep their texture here
    void Rest()
    {
        if (_actions == null) return;
        for (int i = 0; i < controls.Length && i < _actions.Length; i++)
            if (controls[i].enabled) _actions[i]?.Invoke(controls[i].originValue);
    }

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (_actions == null) return;
        var resolver = playable.GetGraph().GetResolver();
        int inputs = playable.GetInputCount();
        double now = playable.GetGraph().Director?.time ?? playable.GetTime();
        for (int i = 0; i < controls.Length && i < _actions.Length; i++)
        {
            var control = controls[i];
            if (!control.enabled) continue;
            float sum = 0f;
            for (int k = 0; k < inputs; k++)
                if (playable.GetInput(k) is { } clip) sum += playable.GetInputWeight(k) * MaterialPlayableBehaviour.GetValue(clip, control, startTime);
            var action = _actions[i];
            if (inputs > 0 && sum > 0f)
            {
                action?.Invoke_ctrl(control, sum, resolver, false);
                continue;
            }
            // outside a director there is no end to hold at: only the start counts
            bool held = playable.GetGraph().Director != null && mode == DirectorWrapMode.Hold && now >= endTime;
            if (now > startTime && !held) action?.Invoke_ctrl(control, sum, resolver, true);
        }
    }
}

/// <summary>A track of material controls; every graph built gets its own mixer copied from the template.</summary>
public class MaterialPlayableTrack : TrackAsset
{
    public MaterialPlayableMixer template = new();
    public IExposedPropertyTable? resolver;

    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject? go, int inputCount)
    {
        var mixer = template.CloneAs<MaterialPlayableMixer>();
        mixer._actions = null;
        resolver = graph.GetResolver();
        var timeline = graph.Director?.playableAsset;
        mixer.endTime = timeline == null ? 0f : (float)timeline.duration;
        mixer.startTime = (float)start;
        return Playable.Create(graph, mixer, inputCount);
    }

    /// <summary>Binds a scene object to control <paramref name="index"/>'s material reference.</summary>
    public bool SetControlsObject(int index, Engine.Object? obj)
    {
        if (obj == null || index < 0 || index >= template.controls.Length || resolver == null) return false;
        resolver.SetReferenceValue(template.controls[index].targetMaterial.exposedName, obj);
        return true;
    }
}

/// <summary>A light clip's values.</summary>
public class LightControlBehaviour : PlayableBehaviour
{
    public Vector3 position = Vector3.Zero;
    public Color color = new(1f, 1f, 1f, 1f);
    public float intensity = 1f;
    public float bounceIntensity = 1f;
    public float range = 10f;
}

public class LightControlClip : PlayableAsset
{
    public LightControlBehaviour template = new();

    /// <summary>Blending only.</summary>
    public const int clipCaps = 16;

    public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, template.CloneAs<LightControlBehaviour>());
}

/// <summary>A track bound to a light; one mixer with an input per clip.</summary>
public class LightControlTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject? go, int inputCount) => Playable.Create(graph, new LightControlMixerBehaviour(), inputCount);
}

/// <summary>
/// Blends the clips' light values over the light's own, recorded on the first frame: each value is the weighted
/// sum plus the recorded one times the weight left. The recorded values come back when the track is destroyed.
/// </summary>
public class LightControlMixerBehaviour : PlayableBehaviour
{
    public Color m_DefaultColor;
    public float m_DefaultIntensity;
    public float m_DefaultBounceIntensity;
    public float m_DefaultRange;
    public Vector3 m_DefaultLocalPostion;
    public Light? m_TrackBinding;
    public bool m_FirstFrameHappened;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        m_TrackBinding = playerData as Light;
        var light = m_TrackBinding;
        if (light == null) return;
        if (!m_FirstFrameHappened)
        {
            m_DefaultColor = light.color;
            m_DefaultIntensity = light.intensity;
            m_DefaultBounceIntensity = light.bounceIntensity;
            m_DefaultRange = light.range;
            m_DefaultLocalPostion = light.transform.localPosition;
            m_FirstFrameHappened = true;
        }
        Vector4 color = Vector4.Zero;
        float intensity = 0f, bounce = 0f, range = 0f, total = 0f;
        Vector3 position = Vector3.Zero;
        for (int i = 0; i < playable.GetInputCount(); i++)
        {
            if (playable.GetInput(i)?.GetBehaviour<LightControlBehaviour>() is not { } clip) continue;
            float w = playable.GetInputWeight(i);
            var c = clip.color;
            color += w * new Vector4(c.r, c.g, c.b, c.a);
            intensity += w * clip.intensity;
            bounce += w * clip.bounceIntensity;
            range += w * clip.range;
            position += w * clip.position;
            total += w;
        }
        float rest = 1f - total;
        var d = m_DefaultColor;
        light.color = new Color(color.X + d.r * rest, color.Y + d.g * rest, color.Z + d.b * rest, color.W + d.a * rest);
        light.intensity = intensity + m_DefaultIntensity * rest;
        light.bounceIntensity = bounce + m_DefaultBounceIntensity * rest;
        light.range = range + m_DefaultRange * rest;
        // below full weight the recorded position takes the weight left, as the other values do
        light.transform.localPosition = position + m_DefaultLocalPostion * rest;
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        m_FirstFrameHappened = false;
        var light = m_TrackBinding;
        if (light == null) return;
        light.color = m_DefaultColor;
        light.intensity = m_DefaultIntensity;
        light.bounceIntensity = m_DefaultBounceIntensity;
        light.range = m_DefaultRange;
        light.transform.localPosition = m_DefaultLocalPostion;
    }
}
