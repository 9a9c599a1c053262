using Engine;

/// <summary>
/// A trigger volume that, when an object of <see cref="checkLayer"/> enters, sets the ambient sky colour, swaps two
/// light objects and plays its timeline with the volume's skybox; leaving plays it back and restores them.
/// </summary>
public sealed partial class AreaEnvControlBehaviour : MonoBehaviour
{
    public LayerMask checkLayer;
    public Material? skyBoxMaterial;
    public Color skyColor = Color.black;
    public Color previousColor;
    public Material? previousSkyBox;
    public GameObject? originLight;
    public GameObject? changeLight;
    public TimelinePlayer? director;
    bool m_isPlaying;

    public bool IsPlaying => m_isPlaying;

    void Start()
    {
        previousSkyBox = RenderSettings.skybox;
        previousColor = RenderSettings.ambientSkyColor;
        director = GetComponent<TimelinePlayer>();
    }

    bool Matches(Collider other) => checkLayer.value == 1 << other.gameObject.layer;

    void OnTriggerEnter(Collider other)
    {
        if (!Matches(other) || skyBoxMaterial == null) return;
        if (director != null) PlayAnimation();
        RenderSettings.ambientSkyColor = skyColor;
        originLight?.SetActive(false);
        changeLight?.SetActive(true);
    }

    void OnTriggerExit(Collider other)
    {
        if (!Matches(other) || previousSkyBox == null) return;
        if (director != null) ReverseAnimation();
        RenderSettings.ambientSkyColor = previousColor;
        originLight?.SetActive(true);
        changeLight?.SetActive(false);
    }

    public void PlayAnimation()
    {
        if (!m_isPlaying) StartCoroutine(Play());
    }

    public void ReverseAnimation()
    {
        if (!m_isPlaying) StartCoroutine(Reverse());
    }
}
