using System.Globalization;
using Engine;
using Zorv.ResourceSys;

/// <summary>
/// Circles the hero at a constant speed about a centre taken when it starts; a panel under the UI root edits the
/// radius, height, speed and look height, and its confirm button applies them from the other side of the circle.
/// </summary>
public class SurroundCamera : BaseCamera
{
    public const string PanelPath = "Prefabs/UI/surround_adjust";
    static readonly Vector3 Down = new(0f, -1f, 0f);

    public Transform? m_followobj;
    public Transform? m_trasform;
    public float m_speed = 5f;
    public float m_radius = 5f;
    public float m_height = 2f;
    public float m_targetHeight = 1f;
    public Vector3 targerPosition;
    public GameObject? surroundUI;
    public UILabel? radiusLabel, heightLabel, speedLabel, targetHeightLabel;
    public GameObject? confirmChange;
    public uint resUID;

    /// <summary>How the panel template is loaded: the handle and the template, or none.</summary>
    public static Func<string, (uint uid, GameObject? asset)> PanelLoader { get; set; } = DefaultLoad;

    public SurroundCamera(Camera? camera) : base(camera) => CameraType = enumCamera.Surround;

    static (uint, GameObject?) DefaultLoad(string path)
    {
        var rm = ResourceManager.Instance;
        if (rm == null) return (0, null);
        uint uid = rm.LoadSync(path, out GameObject? go);
        return (uid, go);
    }

    public override void SetFollowObject(GameObject? go)
    {
        m_trasform = m_camera != null ? m_camera.transform : null;
        if (surroundUI == null) InitUI();
        m_followobj = go != null ? go.transform : null;
        Place(1f);
    }

    /// <summary>Centre above the followed object; the camera on the circle's +x (side 1) or -x (side -1) point.</summary>
    void Place(float side)
    {
        if (m_followobj == null || m_trasform == null) return;
        var at = m_followobj.position;
        targerPosition = at + new Vector3(0f, m_targetHeight, 0f);
        m_trasform.position = at + new Vector3(side * m_radius, m_height, 0f);
        m_trasform.LookAt(targerPosition);
    }

    public void InitUI()
    {
        if (surroundUI != null) return;
        var (uid, asset) = PanelLoader(PanelPath);
        resUID = uid;
        if (asset == null || Engine.Object.Instantiate(asset) is not GameObject panel)
        {
            // the camera circles with its current values; only the panel is missing
            Debug.LogError("SurroundCamera: the panel \"" + PanelPath + "\" did not load");
            surroundUI = null;
            return;
        }
        surroundUI = panel;
        panel.name = UtilTool.RemoveCloneString(panel.name);
        var root = UISys.Instance;
        if (root != null) panel.transform.SetParent(root.transform, false);
        panel.transform.localPosition = Vector3.Zero;
        panel.transform.localScale = Vector3.One;
        var t = panel.transform;
        radiusLabel = t.Find("radius/Sprite/Label")?.GetComponent<UILabel>();
        heightLabel = t.Find("height/Sprite/Label")?.GetComponent<UILabel>();
        speedLabel = t.Find("speed/Sprite/Label")?.GetComponent<UILabel>();
        targetHeightLabel = t.Find("targetHeight/Sprite/Label")?.GetComponent<UILabel>();
        confirmChange = t.Find("btn_confirm")?.gameObject;
        if (confirmChange != null) UIEventListener.Get(confirmChange).onClick += ParasChange;
    }

    public override void LateUpdate()
    {
        if (m_followobj == null || m_trasform == null) return;
        m_trasform.RotateAround(targerPosition, Down, m_speed * Time.deltaTime);
    }

    /// <summary>Takes the panel's values (a field that is not a number gives 0) and restarts the circle.</summary>
    public void ParasChange(GameObject? button)
    {
        m_speed = Read(speedLabel, m_speed);
        m_height = Read(heightLabel, m_height);
        m_radius = Read(radiusLabel, m_radius);
        m_targetHeight = Read(targetHeightLabel, m_targetHeight);
        Place(-1f);
    }

    // a field that is not a number reads as 0; without the panel's label the value stays
    static float Read(UILabel? label, float current)
    {
        if (label == null) return current;
        return float.TryParse(label.text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;
    }

    public override void UnInitialize()
    {
        if (resUID != 0)
        {
            ResourceManager.Instance?.Unload(ref resUID);
            resUID = 0;
        }
        base.UnInitialize();
    }

    internal static void ResetForTests() => PanelLoader = DefaultLoad;
}
