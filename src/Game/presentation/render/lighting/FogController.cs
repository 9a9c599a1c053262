/*
 * Stores the atmosphere settings as plain fields and makes the current component reachable through
 * a static reference. Awake sets that reference and OnDestroy clears it. AreaFogChange reads and
 * writes the fields through it during a blend, and has to allow for null when no controller is
 * alive.
 */
using Engine;

public enum XAmbientMode
{
    Trilight = 0,
    Vector = 1,
    TrilightVector = 2,
}

/// <summary>The scene's atmosphere settings, one component per scene (the last made is <see cref="instance"/>).</summary>
public sealed partial class FogController : MonoBehaviour
{
    public static FogController? instance;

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

    /// <summary>
    /// A later controller replaces an earlier one without destroying it.
    /// </summary>
    void Awake() => instance = this;

    void OnDestroy()
    {
        // If a newer controller has already taken over, destroying the older one must leave the
        // reference alone; otherwise fog changes would find no controller.
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
