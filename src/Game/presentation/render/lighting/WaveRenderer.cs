using Engine;

/// <summary>
/// The base of the water's wave renderers: the shared height and footprint maps, the trail camera that sees the
/// trailer from above, and a fixed beat: after all per-frame updates, <see cref="PhysicsUpdate"/> runs when more than
/// <see cref="interval"/> seconds passed since its last run.
/// </summary>
public class WaveRenderer : MonoBehaviour
{
    public const string trailCameraName = "TrailCamera";
    public const int resolution = 512;
    public const float interval = 0.033f;

    public static RenderTexture? trailmap;
    public static RenderTexture? wavemap;
    public static Camera? trailCamera;

    public Shader? shader;
    public Shader? shaderWriter;
    public Transform? trailer;
    public float worldsize = 50f;
    public bool debug;
    protected Vector3 prevPos = Vector3.Zero;
    protected Camera? m_camera;
    protected CommandBuffer? cmdBuffer;
    protected Material? matWave;
    protected float time;
    bool m_warned;

    void LateUpdate()
    {
        if (Time.time - time <= interval) return;
        PhysicsUpdate();
        time = Time.time;
    }

    public virtual void PhysicsUpdate()
    {
        if (m_warned) return;
        // said once per renderer: the base has no step of its own, and thirty warnings a second would bury the log
        m_warned = true;
        Debug.LogWarning("PhysicsUpdate No Impl");
    }
}
