namespace Engine;

/// <summary>How the brain moves from one virtual camera to the next: a cut (0) or an ease in and out over a time.</summary>
public enum CameraBlendStyle
{
    Cut = 0,
    EaseInOut = 1,
}

/// <summary>A blend: its style and its duration in seconds.</summary>
[Serializable]
public struct CameraBlendDefinition
{
    public CameraBlendStyle m_Style;
    public float m_Time;

    public CameraBlendDefinition(CameraBlendStyle style, float time)
    {
        m_Style = style;
        m_Time = time;
    }

    public readonly float BlendTime => m_Style == CameraBlendStyle.Cut ? 0f : m_Time;
}

/// <summary>
/// A pose the main camera can take: its object's placement and a field of view, optionally following a target's
/// position and turning to look at another. The live camera of the highest priority wins (the last enabled on a tie).
/// </summary>
public class VirtualCamera : MonoBehaviour
{
    static readonly List<VirtualCamera> s_live = new();
    static int s_order;

    public int Priority = 10;
    public float FieldOfView = 60f;
    public Transform? Follow;
    public Transform? LookAt;
    public Vector3 FollowOffset;
    internal int m_EnableOrder;

    void OnEnable()
    {
        m_EnableOrder = ++s_order;
        if (!s_live.Contains(this)) s_live.Add(this);
    }

    void OnDisable() => s_live.Remove(this);

    void OnDestroy() => s_live.Remove(this);

    /// <summary>The pose this camera asks for now.</summary>
    public (Vector3 pos, Quaternion rot) State
    {
        get
        {
            var t = transform;
            var pos = Follow != null ? Follow.position + FollowOffset : t.position;
            var rot = t.rotation;
            if (LookAt != null)
            {
                var dir = LookAt.position - pos;
                if (dir.LengthSquared() > 1e-8f) rot = Quat.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
            }
            return (pos, rot);
        }
    }

    /// <summary>The live camera that wins now, or none.</summary>
    public static VirtualCamera? Winner()
    {
        VirtualCamera? best = null;
        foreach (var c in s_live)
        {
            if (c == null || !c.isActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.m_EnableOrder > best.m_EnableOrder)) best = c;
        }
        return best;
    }
}

/// <summary>
/// Sits on the main camera: after the frame's other late updates it copies the winning virtual camera's pose onto
/// the camera, blending from where the camera was with the default blend when the winner changes. With no winner
/// the camera is left to whoever drives it, blending away from the last virtual camera's pose.
/// </summary>
public class CameraBrain : MonoBehaviour
{
    public CameraBlendDefinition m_DefaultBlend = new(CameraBlendStyle.EaseInOut, 2f);

    VirtualCamera? _active;
    bool _hadActive;
    (Vector3 pos, Quaternion rot, float fov) _from;
    float _blendTime, _blendDuration;
    Camera? _camera;

    public VirtualCamera? ActiveVirtualCamera => _active;

    /// <summary>Whether a blend is under way, and how far it is (0 to 1).</summary>
    public bool IsBlending => _blendDuration > 0f && _blendTime < _blendDuration;
    public float BlendProgress => _blendDuration > 0f ? Mathf.Clamp01(_blendTime / _blendDuration) : 1f;

    void Awake() => _camera = GetComponent<Camera>();

    void LateUpdate() => UpdateBrain(Time.deltaTime);

    /// <summary>One step of the brain: picks the winner and moves the camera's pose.</summary>
    public void UpdateBrain(float dt)
    {
        var winner = VirtualCamera.Winner();
        var t = transform;
        if (!ReferenceEquals(winner, _active))
        {
            // the blend starts from the pose the camera holds now, whoever set it
            if (_hadActive || winner != null)
            {
                _from = (t.position, t.rotation, _camera != null ? _camera.fieldOfView : 60f);
                _blendDuration = m_DefaultBlend.BlendTime;
                _blendTime = 0f;
            }
            _active = winner;
            _hadActive = winner != null;
        }
        else _blendTime += dt;
        if (_active == null)
        {
            if (!IsBlending) return;
            // blending back to the camera's own driver: its pose this frame is the goal
            Apply(t.position, t.rotation, _camera != null ? _camera.fieldOfView : 60f);
            return;
        }
        var (pos, rot) = _active.State;
        Apply(pos, rot, _active.FieldOfView);
    }

    void Apply(Vector3 pos, Quaternion rot, float fov)
    {
        float k = IsBlending ? Mathf.SmoothStep(0f, 1f, BlendProgress) : 1f;
        var t = transform;
        t.position = Vector3.Lerp(_from.pos, pos, k);
        t.rotation = Quat.Slerp(_from.rot, rot, k);
        if (_camera != null) _camera.fieldOfView = _from.fov + (fov - _from.fov) * k;
    }
}
