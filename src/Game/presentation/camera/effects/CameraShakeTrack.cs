using Engine;

/// <summary>
/// One shake clip: a noise-chosen direction that the camera goes out along over <see cref="duration"/>, comes back
/// along over the same time, then rests for <see cref="sustain"/> before a new direction is chosen.
/// </summary>
public class CameraShakeBehaviour : PlayableBehaviour
{
    public float intensity = 1f, max = 1f, min = -1f;
    public float duration = 1f, sustain = 1f;
    public ExposedReference<Transform> lookatTrans;
    public Vector3 lookatOffsetVector;
    public bool lookatCenter;
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float shakeTime;
    public Vector3 direction;

    /// <summary>This frame's displacement from rest, before the input's weight; time moves on.</summary>
    public Vector3 Step(float deltaTime)
    {
        if (direction == Vector3.Zero)
        {
            float r = Math.Abs(Engine.Random.Range(-100, 100)) / 100f;
            direction = new Vector3(Axis(Mathf.PerlinNoise(r, 0f)), Axis(Mathf.PerlinNoise(0f, r)), Axis(Mathf.PerlinNoise(r, r)));
            shakeTime = 0f;
        }
        var v = Vector3.Zero;
        if (duration > 0f && shakeTime < duration)
        {
            float f = shakeTime / duration;
            v = direction * f * Shape(f);
            shakeTime += deltaTime;
        }
        else if (duration > 0f && shakeTime >= duration && shakeTime < 2f * duration)
        {
            // back along the same path, the mirror of the way out (from the turn itself, so no frame jumps to rest)
            float f = (2f * duration - shakeTime) / duration;
            v = direction * f * Shape(f);
            shakeTime += deltaTime;
        }
        else if (shakeTime < 2f * Math.Max(duration, 0f) + sustain) shakeTime += deltaTime;
        else
        {
            direction = Vector3.Zero;
            shakeTime = 0f;
        }
        return v;
    }

    float Axis(float noise) => ((max - min) * noise + min) * intensity;

    float Shape(float f) => curve != null && curve.length > 0 ? curve.Evaluate(f) : 1f;
}

/// <summary>The clip asset: each playable is a copy of the template.</summary>
public class CameraShakeClip : PlayableAsset
{
    public CameraShakeBehaviour template = new();

    /// <summary>Clips of this track blend; nothing else.</summary>
    public static bool SupportsBlending => true;

    public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, template.CloneAs<CameraShakeBehaviour>());
}

public class CameraShakeTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject? go, int inputCount)
        => Playable.Create(graph, new CameraShakeMixerBehaviour(), inputCount);
}

/// <summary>
/// Shakes the main camera with the weighted sum of its clips' displacements, set from the camera's rest position
/// (taken when the shake starts, given back when it stops), and turns it toward the last clip's target.
/// </summary>
public class CameraShakeMixerBehaviour : PlayableBehaviour
{
    public readonly List<TimelineClip> clipList = new();
    Transform? m_shaken;
    Vector3 m_rest;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        var cam = Camera.main;
        if (cam == null) return;
        var t = cam.transform;
        if (!ReferenceEquals(m_shaken, t))
        {
            Restore();
            m_shaken = t;
            m_rest = t.localPosition;
        }
        var offset = Vector3.Zero;
        int count = playable.GetInputCount();
        for (int i = 0; i < count; i++)
        {
            float w = playable.GetInputWeight(i);
            if (w <= 0f) continue;
            var b = playable.GetInput(i)?.GetBehaviour<CameraShakeBehaviour>();
            if (b != null) offset += w * b.Step(info.deltaTime);
        }
        // set from rest, not added to last frame's place: summed frame by frame, the displacements would walk the
        // camera away and leave it wherever the shake ended
        t.localPosition = m_rest + offset;
        if (count == 0) return;
        var last = playable.GetInput(count - 1)?.GetBehaviour<CameraShakeBehaviour>();
        var target = last?.lookatTrans.Resolve(playable.GetGraph().GetResolver());
        if (last == null || target == null) return;
        var point = target.position;
        if (last.lookatCenter)
        {
            var skin = target.GetComponentInChildren<SkinnedMeshRenderer>();
            if (skin != null) point = skin.bounds.center;
        }
        point += last.lookatOffsetVector;
        var look = point - t.position;
        if (look.LengthSquared() < 1e-12f) return;
        t.rotation = Quat.Slerp(t.rotation, Quat.LookRotation(look), info.deltaTime);
    }

    void Restore()
    {
        if (m_shaken != null) m_shaken.localPosition = m_rest;
        m_shaken = null;
    }

    public override void OnBehaviourPause(Playable playable, FrameData info) => Restore();

    public override void OnGraphStop(Playable playable) => Restore();
}
