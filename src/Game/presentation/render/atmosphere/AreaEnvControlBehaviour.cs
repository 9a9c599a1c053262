using Engine;

/// <summary>
/// A trigger volume that swaps the ambient sky colour and two light objects for a collider of exactly its layer,
/// and plays its timeline forwards on the way in and backwards on the way out.
/// </summary>
public partial class AreaEnvControlBehaviour : MonoBehaviour
{
    public LayerMask checkLayer;
    public Material? skyBoxMaterial;
    public Color skyColor = Color.black;
    public Color previousColor;
    public Material? previousSkyBox;
    public GameObject? originLight;
    public GameObject? changeLight;
    public TimelinePlayer? director;
    public bool m_isPlaying;

    void Start()
    {
        previousSkyBox = RenderSettings.skybox;
        previousColor = RenderSettings.ambientSkyColor;
        director = GetComponent<TimelinePlayer>();
    }

    // a mask of two layers never matches one collider's layer
    bool Matches(Collider other) => checkLayer.value == 1 << other.gameObject.layer;

    void OnTriggerEnter(Collider other)
    {
        if (!Matches(other) || skyBoxMaterial == null) return;
        if (director != null) PlayAnimation();
        RenderSettings.ambientSkyColor = skyColor;
        if (originLight != null) originLight.SetActive(false);
        if (changeLight != null) changeLight.SetActive(true);
    }

    void OnTriggerExit(Collider other)
    {
        if (!Matches(other) || previousSkyBox == null) return;
        if (director != null) ReverseAnimation();
        RenderSettings.ambientSkyColor = previousColor;
        if (originLight != null) originLight.SetActive(true);
        if (changeLight != null) changeLight.SetActive(false);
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
