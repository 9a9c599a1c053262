using System.Globalization;
using System.Text;
using Engine;

/// <summary>What the mipmap histogram keeps of one measured mesh.</summary>
public sealed class MeshInfo
{
    public float TexelCount;
    public float MeshUVDistributionMetric;
    public string TextureName = "";
    public Renderer? Renderer;
    public Texture2D? Texture;
}

/// <summary>
/// Gathers, per texture, which mipmap level the visible meshes would need from the current camera (every 30
/// frames), and folds the running histogram into "mipmaplevel.txt" in the persistent folder (every 9,000 frames).
/// The file is written to a temporary file and renamed; a failed save keeps the counts in memory and leaves the
/// file as it was, so no count is added twice.
/// </summary>
public class ComputeMipmapLevel : MonoBehaviour
{
    public readonly Dictionary<string, Dictionary<int, int>> mipmapLevelDic = new(StringComparer.Ordinal);
    readonly Dictionary<MeshFilter, MeshInfo> meshDic = new();
    public float disFrame = 30f, currFrame;
    public float saveFrame = 9000f, currSaveFrame;
    MeshFilter[] objMeshFilters = Array.Empty<MeshFilter>();
    public string fileName = "mipmaplevel.txt";
    public string filePath = "";
    Vector3 m_CameraPosition;
    float m_CameraEyeToScreenDistanceSquared;
    float m_MeshUVDistributionMetric;
    Texture2D? m_Texture;

    public float CameraEyeToScreenDistanceSquared => m_CameraEyeToScreenDistanceSquared;

    void Start()
    {
        filePath = Application.persistentDataPath + "/" + fileName;
        DontDestroyOnLoad(gameObject);
    }

    void Update()
    {
        if (++currFrame >= disFrame)
        {
            currFrame = 0;
            Measure();
        }
        if (++currSaveFrame >= saveFrame)
        {
            currSaveFrame = 0;
            Save();
        }
    }

    public void Measure()
    {
        objMeshFilters = FindObjectsOfType<MeshFilter>();
        if (objMeshFilters.Length == 0) return;
        foreach (var mf in objMeshFilters)
            if (!meshDic.ContainsKey(mf) && Gather(mf) is { } info) meshDic[mf] = info;
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam == null) cam = GameObject.Find("MainCamera")?.GetComponent<Camera>();
        if (cam == null) return;
        SetView(cam.transform.position, cam.fieldOfView, cam.pixelHeight);
        foreach (var mf in objMeshFilters)
        {
            if (!meshDic.TryGetValue(mf, out var info) || info.Renderer == null) continue;
            Count(info.TextureName, LevelFor(info, info.Renderer.bounds));
        }
    }

    MeshInfo? Gather(MeshFilter mf)
    {
        if (!mf.gameObject.activeInHierarchy || mf.sharedMesh is not { } mesh) return null;
        var renderer = mf.GetComponent<MeshRenderer>();
        if (renderer == null) return null;
        var block = RenderUtilTool.ComPropertyBlock;
        renderer.GetPropertyBlock(block);
        if (block.GetTexture("_MainTex") is not Texture2D tex) return null;
        var s = mf.transform.lossyScale;
        m_MeshUVDistributionMetric = mesh.GetUVDistributionMetric(0) * s.X * s.Y * s.Z;
        m_Texture = tex;
        return new MeshInfo
        {
            TexelCount = (float)tex.width * tex.height,
            MeshUVDistributionMetric = m_MeshUVDistributionMetric,
            TextureName = tex.name,
            Texture = m_Texture,
            Renderer = renderer,
        };
    }

    public void SetView(Vector3 cameraPosition, float fieldOfView, int pixelHeight)
    {
        m_CameraPosition = cameraPosition;
        float d = pixelHeight * 0.5f / MathF.Tan(fieldOfView * MathF.PI / 180f * 0.5f);
        m_CameraEyeToScreenDistanceSquared = d * d;
    }

    /// <summary>The mip level a mesh needs for its world bounds from the view (0 with the camera inside).</summary>
    public int LevelFor(MeshInfo info, Bounds b)
    {
        float d2 = b.SqrDistance(m_CameraPosition);
        if (d2 < 0.000001f) return 0;
        double ratio = (double)d2 * info.TexelCount / ((double)m_CameraEyeToScreenDistanceSquared * info.MeshUVDistributionMetric);
        double level = 0.5 * Math.Log2(ratio);
        // an empty metric makes the ratio endless; the level then is the lowest whole number, as the system has it
        return double.IsFinite(level) ? (int)level : int.MinValue;
    }

    public void Count(string texture, int level, int count = 1)
    {
        if (!mipmapLevelDic.TryGetValue(texture, out var levels)) mipmapLevelDic[texture] = levels = new Dictionary<int, int>();
        levels[level] = levels.GetValueOrDefault(level) + count;
    }

    /// <summary>Folds the file's counts into the histogram, writes it back whole and empties the histogram.</summary>
    public void Save()
    {
        if (string.IsNullOrEmpty(filePath)) filePath = Application.persistentDataPath + "/" + fileName;
        try
        {
            var merged = new Dictionary<string, Dictionary<int, int>>(StringComparer.Ordinal);
            foreach (var (name, levels) in mipmapLevelDic) merged[name] = new Dictionary<int, int>(levels);
            if (File.Exists(filePath))
            {
                var text = File.ReadAllText(filePath, Encoding.UTF8);
                if (text.Length > 0) Merge(merged, text);
            }
            string tmp = filePath + ".tmp";
            File.WriteAllText(tmp, Format(merged), new UTF8Encoding(false));
            File.Move(tmp, filePath, overwrite: true);
            mipmapLevelDic.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("ComputeMipmapLevel: the histogram could not be saved: " + e.Message);
        }
    }

    static void Merge(Dictionary<string, Dictionary<int, int>> into, string text)
    {
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Split(' ');
            if (parts[0].Length == 0) continue;
            if (!into.TryGetValue(parts[0], out var levels)) into[parts[0]] = levels = new Dictionary<int, int>();
            for (int i = 1; i < parts.Length; i++)
            {
                var pair = parts[i].Split(':');
                if (pair.Length != 2 || !int.TryParse(pair[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)
                    || !int.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count)) continue;
                levels[level] = levels.GetValueOrDefault(level) + count;
            }
        }
    }

    /// <summary>One line per texture: its levels and counts, then the share of counts at level 2 and above.</summary>
    public static string Format(Dictionary<string, Dictionary<int, int>> histogram)
    {
        var sb = new StringBuilder();
        foreach (var (name, levels) in histogram)
        {
            if (levels.Count == 0) continue;
            sb.Append(name).Append(' ');
            int all = 0, high = 0;
            foreach (var (level, count) in levels)
            {
                sb.Append(level.ToString(CultureInfo.InvariantCulture)).Append(':').Append(count.ToString(CultureInfo.InvariantCulture)).Append(' ');
                all += count;
                if (level >= 2) high += count;
            }
            float share = all == 0 ? 0f : (float)high / all * 100f;
            sb.Append(share.ToString(CultureInfo.InvariantCulture)).Append('%').Append('\n');
        }
        return sb.ToString();
    }
}

/// <summary>The record of one effect performance measurement, with its text and table-row forms.</summary>
public sealed class EffectPerformaceReport
{
    public string path = "";
    public float loadTime, instTime, minRenderTime, maxRenderTime, topNFrameAvgRenderTime, maxRenderOcurrTime;
    public int activeRendererCount, totalPsCount, materialCount, maxParticleCount, texMemBytes, texMemCount;
    public readonly Dictionary<string, TexInfo> texNameDict = new(StringComparer.Ordinal);

    public override string ToString() => string.Join(" ", path, F(loadTime), F(instTime), F(minRenderTime), F(maxRenderTime), totalPsCount.ToString(CultureInfo.InvariantCulture));

    public string GetCsvTuple() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3},{4},{5},{6},{7},{8},{9}",
        path, loadTime, instTime, minRenderTime, maxRenderTime, topNFrameAvgRenderTime, maxRenderOcurrTime, activeRendererCount, totalPsCount, maxParticleCount);

    public static string GetCsvHeader() => "资源路径,加载时间,实例化时间,最小渲染时间,最大渲染时间,平均渲染时间,最大渲染时间点,渲染器数量,粒子系统数量,最大粒子数";

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A component without behaviour that effect measurement scenes carry.</summary>
public sealed class EffectPerformaceTest : MonoBehaviour { }

/// <summary>Logs the rectangle of a picture widget inside its parent picture (left and top edges from the parent's).</summary>
public sealed class DIffGameTool : MonoBehaviour
{
    public string? OutputRect()
    {
        var own = GetComponent<UITexture>();
        var parent = transform.parent != null ? transform.parent.GetComponent<UITexture>() : null;
        if (own == null || parent == null) return null;
        float W = parent.width, H = parent.height, w = own.width, h = own.height;
        var p = transform.localPosition;
        var text = string.Format(CultureInfo.InvariantCulture, "x:{0} y:{1} width:{2} height:{3}", W * 0.5f + (p.X - w * 0.5f), H * 0.5f - (p.Y + h * 0.5f), w, h);
        Debug.Log(text);
        return text;
    }
}

/// <summary>Logs its object's forward direction.</summary>
public sealed class DirOutputTool : MonoBehaviour
{
    public void Output() => Debug.Log(VectorText(transform.TransformDirection(Vector3.UnitZ)));

    internal static string VectorText(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", v.X, v.Y, v.Z);
}

/// <summary>
/// A measuring grid for scene editing: red lines along z every <see cref="step_x"/> and blue lines along x every
/// <see cref="step_z"/>, up to and at the maxima. There is no scene editor here: the lines are built and nothing draws them.
/// </summary>
public sealed class DrawXZAxis : MonoBehaviour
{
    public int max_x = 256, max_z = 256, step_x = 10, step_z = 10;

    public List<(Vector3 from, Vector3 to, Color color)> BuildLines()
    {
        if (step_x < 1) step_x = 1;
        if (step_z < 1) step_z = 1;
        var lines = new List<(Vector3, Vector3, Color)>();
        for (int x = 0; x < max_x; x += step_x) lines.Add((new Vector3(x, 0, 0), new Vector3(x, 0, max_z), Color.red));
        lines.Add((new Vector3(max_x, 0, 0), new Vector3(max_x, 0, max_z), Color.red));
        for (int z = 0; z < max_z; z += step_z) lines.Add((new Vector3(0, 0, z), new Vector3(max_x, 0, z), Color.blue));
        lines.Add((new Vector3(0, 0, max_z), new Vector3(max_x, 0, max_z), Color.blue));
        return lines;
    }
}

/// <summary>Gives the camera on its object a depth texture while enabled.</summary>
public sealed class CameraDepthTexTest : MonoBehaviour
{
    public DepthTextureMode depthMode = DepthTextureMode.DepthNormals;

    void OnEnable()
    {
        if (GetComponent<Camera>() is { } c) c.depthTextureMode = depthMode;
    }

    void OnDisable()
    {
        if (GetComponent<Camera>() is { } c) c.depthTextureMode = DepthTextureMode.None;
    }
}

/// <summary>An editor helper that switches itself off in the running game.</summary>
public sealed class AlignToEditorCamera : MonoBehaviour
{
    public bool autoAlignPosition = true, autoAlignRotation = true;

    void Start() => enabled = false;
}

/// <summary>The face bench's orbiting camera: drag with the left button to turn, scroll to come closer or go back.</summary>
public sealed class FaceTestCamera : MonoBehaviour
{
    public Transform? face;
    public Vector3 facePos, cameraPos;
    public float maxDistance, minDistance, distance, pitchAngle, yawAngle, xroll, yroll, xSpeed, ySpeed, zSpeed, minYawAngle, maxYawAngle;

    public FaceTestCamera() => CameraReset();

    public void CameraReset()
    {
        maxDistance = 30f;
        minDistance = 1f;
        distance = 2f;
        pitchAngle = 0f;
        yawAngle = 0f;
        xSpeed = 5f;
        ySpeed = 2f;
        zSpeed = 0.2f;
        minYawAngle = -30f;
        maxYawAngle = 75f;
    }

    void Start()
    {
        if (face != null) facePos = face.position;
    }

    void LateUpdate()
    {
        if (Input.GetMouseButton(0))
        {
            pitchAngle -= Input.GetAxis("Mouse X") * xSpeed;
            yawAngle = Math.Clamp(yawAngle - Input.GetAxis("Mouse Y") * ySpeed, minYawAngle, maxYawAngle);
        }
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel > 0f && distance > minDistance) distance -= zSpeed;
        else if (wheel < 0f && distance < maxDistance) distance += zSpeed;
        xroll = pitchAngle * 2f * MathF.PI / 360f;
        yroll = yawAngle * 2f * MathF.PI / 360f;
        cameraPos = facePos + new Vector3(distance * MathF.Cos(yroll) * MathF.Cos(xroll), distance * MathF.Sin(yroll), distance * MathF.Cos(yroll) * MathF.Sin(xroll));
        if (Camera.main is not { } cam) return;
        cam.transform.position = cameraPos;
        cam.transform.LookAt(facePos);
    }
}

/// <summary>
/// The face bench: four buttons turn the face to the front, the back and either side and reset the camera. The
/// six slider values have no controls here and are kept as the system has them.
/// </summary>
public sealed class faceTexTest : MonoBehaviour
{
    static faceTexTest? s_instance;
    public static string dataPath = "";

    public GameObject? targetGo;
    public FaceTestCamera? faceTestCamera;
    public float[] hSliderValueList = new float[6];
    public float[] m_hSliderValueList = new float[6];
    /// <summary>The face texture parameters last applied from the sliders.</summary>
    public FaceSystem.TextureParm[] hlist = new FaceSystem.TextureParm[6];

    /// <summary>A slider move that changes the face: 0.05 or more from the last applied value.</summary>
    public const float SliderStep = 0.05f;

    // the texture ids of the second to sixth parameters; the first takes its id from the first slider
    static readonly int[] s_fixedTextureIDs = { 9, 3, 6, 11, 10 };

    public static faceTexTest Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            s_instance = FindObjectOfType<faceTexTest>() ?? new GameObject("FaceTestGui").AddComponent<faceTexTest>();
            return s_instance;
        }
    }

    static readonly (string caption, float x, float y, Vector3 euler)[] Views =
    {
        ("正脸", 10f, 10f, new Vector3(0f, 0f, 0f)),
        ("后面", 160f, 10f, new Vector3(0f, 180f, 0f)),
        ("左侧脸", 10f, 80f, new Vector3(0f, 90f, 0f)),
        ("右侧脸", 160f, 80f, new Vector3(0f, -90f, 0f)),
    };

    void Awake()
    {
        s_instance ??= this;
        targetGo = gameObject;
    }

    void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    void Update()
    {
        bool changed = false;
        for (int i = 0; i < hSliderValueList.Length && i < m_hSliderValueList.Length; i++)
            if (MathF.Abs(hSliderValueList[i] - m_hSliderValueList[i]) >= SliderStep) changed = true;
        if (!changed || targetGo == null) return;
        Array.Copy(hSliderValueList, m_hSliderValueList, Math.Min(hSliderValueList.Length, m_hSliderValueList.Length));
        var v = m_hSliderValueList;
        var colour = new Color(v[3], v[4], v[5], 1f);
        for (int i = 0; i < hlist.Length; i++)
            hlist[i] = new FaceSystem.TextureParm
            {
                id = i == 0 ? (int)v[0] : s_fixedTextureIDs[i - 1],
                Saturation = v[1],
                alpha = v[2],
                changeColor = colour,
                curMeshPath = "",
                meshPath = "",
            };
        FaceSystem.Instance.SetTexture(targetGo, (FaceSystem.TextureParm[])hlist.Clone(), FaceSystem.QUALITY_GRADING.KNEADFACE, false);
    }

    void OnGUI()
    {
        foreach (var (caption, x, y, euler) in Views)
            if (GUI.Button(new Rect(x, y, 140f, 60f), caption)) View(euler);
    }

    void View(Vector3 euler)
    {
        faceTestCamera?.CameraReset();
        if (targetGo != null) targetGo.transform.localEulerAngles = euler;
    }
}

/// <summary>Which face type the bench shows.</summary>
public sealed class FaceTypeTest : MonoBehaviour
{
    public static int FaceType = 1;
}
