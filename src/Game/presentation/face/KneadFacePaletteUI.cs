using Engine;

/// <summary>
/// The creator's colour picker: a hue ring whose marker chooses a hue, and the board of that hue from white
/// through the pure colour to black. Each new colour goes to the scripts while dragging, the last one on release.
/// </summary>
public sealed class KneadFacePaletteUI : MonoBehaviour
{
    public const string ColorChange = "MSG_KNEAD_FACE_COLOR_CHANGE";
    public const string FinalColor = "MSG_KNEAD_FACE_FINAL_COLOR";

    public static KneadFacePaletteUI? Instance;

    /// <summary>How a colour reaches the scripts (the Lua notifier with the colour as its one argument).</summary>
    public static Action<string, Color32> Send { get; set; } = (msg, c) => LuaNotifier.Instance.dispatchCmd(msg, c);

    public Texture2D? colorBoardSource;
    public Texture2D? colorBoardResult;
    public Color32 outputColor = new(255, 0, 0, 255);
    public UITexture? ringTexture;
    public UITexture? boardTexture;
    public UISprite? ringColorPoint;
    public UISprite? boardColorPoint;
    public float ringSize = 55;
    public float innerRingRadius;
    public float outerRingRadius;
    public float centerRingRadius;
    public int TexPixelLength = 256;
    public bool dragState = true;
    Vector2 currentTouchPos;
    Vector3 ringColorPointLocation;
    Vector3 boardColorPointLocation;
    Color[] arrayColor = Array.Empty<Color>();

    void Awake()
    {
        Instance = this;
        int n = TexPixelLength;
        arrayColor = new Color[n * n];
        outputColor = new Color32(255, 0, 0, 255);
        colorBoardResult = new Texture2D(n, n, TextureFormat.RGB24, true) { name = "ColorBoard" };
        colorBoardResult.SetPixels(CalcArrayColor(Color.red));
        colorBoardResult.Apply();
        if (boardTexture) boardTexture!.mainTexture = colorBoardResult;
        outerRingRadius = (int)((ringTexture ? ringTexture!.height : 0) / 2f);
        innerRingRadius = outerRingRadius - ringSize;
        centerRingRadius = outerRingRadius - ringSize * 0.5f;
        if (ringColorPoint) ringColorPointLocation = ringColorPoint!.transform.localPosition;
        if (boardColorPoint) boardColorPointLocation = boardColorPoint!.transform.localPosition;
    }

    void OnDestroy()
    {
        arrayColor = Array.Empty<Color>();
        colorBoardSource = null;
        colorBoardResult = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The board of a hue: x is the saturation (white to the hue), y the brightness (black upwards).</summary>
    public Color[] CalcArrayColor(Color endColor)
    {
        int n = TexPixelLength;
        if (arrayColor.Length != n * n) arrayColor = new Color[n * n];
        float d = Math.Max(1, n - 1);
        for (int x = 0; x < n; x++)
        {
            float tr = 1 + (endColor.r - 1) / d * x, tg = 1 + (endColor.g - 1) / d * x, tb = 1 + (endColor.b - 1) / d * x, ta = 1 + (endColor.a - 1) / d * x;
            for (int y = 0; y < n; y++)
                arrayColor[y * n + x] = new Color(tr / d * y, tg / d * y, tb / d * y, 1 + (ta - 1) / d * y);
        }
        return arrayColor;
    }

    /// <summary>A colour as the palette hands it on: opaque (a ring picture's clear corners and soft edges carry
    /// alpha, which would dim the whole board and every colour picked from it).</summary>
    static Color32 Opaque(Color32 c) => new(c.r, c.g, c.b, 255);

    void Rebuild(Color32 hue)
    {
        if (colorBoardResult == null) return;
        colorBoardResult.SetPixels(CalcArrayColor(Opaque(hue)));
        colorBoardResult.Apply();
    }

    /// <summary>A ring pick at a point of the palette's local space.</summary>
    public void TrackLocal(Vector2 local, bool isNotNeedJudge)
    {
        float r = MathF.Sqrt(local.X * local.X + local.Y * local.Y);
        if (!isNotNeedJudge && !(innerRingRadius < r && r < outerRingRadius))
        {
            dragState = false;
            return;
        }
        dragState = true;
        if (r <= 0) return;
        var p = new Vector3(local.X / r * centerRingRadius, local.Y / r * centerRingRadius, 0);
        if (ringColorPoint) ringColorPoint!.transform.localPosition = p;
        GetHeatMapColor(true, (int)(p.X + outerRingRadius + ringSize), (int)(p.Y + outerRingRadius + ringSize));
    }

    public void TrackPointer(bool isNotNeedJudge) => TrackLocal(ToLocal(transform, currentTouchPos), isNotNeedJudge);

    internal static Vector2 ToLocal(Transform t, Vector2 screen)
    {
        var cam = UICamera.currentCamera;
        var world = cam ? cam!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0)) : new Vector3(screen.X, screen.Y, 0);
        var local = t.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    public void GetHeatMapColor(bool isSource, int x, int y)
    {
        if (isSource)
        {
            if (colorBoardSource) outputColor = Opaque(colorBoardSource!.GetPixel(x, y));
            Rebuild(outputColor);
            var b = boardColorPoint ? boardColorPoint!.transform.localPosition : Vector3.Zero;
            x = (int)(b.X + TexPixelLength / 2);
            y = (int)(b.Y + TexPixelLength / 2);
        }
        if (colorBoardResult) outputColor = Opaque(colorBoardResult!.GetPixel(x, y));
        Send(ColorChange, outputColor);
    }

    /// <summary>Rebuilds the board for the ring's hue at (x, y) from its centre, sending nothing.</summary>
    public void RefreshColorBoard(float x, float y)
    {
        if (colorBoardSource) outputColor = Opaque(colorBoardSource!.GetPixel((int)(outerRingRadius - x), (int)(outerRingRadius + y)));
        Rebuild(outputColor);
    }

    public void OnSetCurColorToLua(Color color) => outputColor = color;

    public void OnRefreshColorBoardToLua(float x, float y) => RefreshColorBoard(x, y);

    public void ReSet()
    {
        if (ringColorPoint) ringColorPoint!.transform.localPosition = ringColorPointLocation;
        if (boardColorPoint) boardColorPoint!.transform.localPosition = boardColorPointLocation;
        RefreshColorBoard(ringColorPointLocation.X, ringColorPointLocation.Y);
    }

    void OnPress(bool isPressed)
    {
        if (isPressed)
        {
            currentTouchPos = UICamera.currentTouch?.pos ?? UICamera.lastEventPosition;
            TrackPointer(false);
        }
        else if (dragState) Send(FinalColor, outputColor);
    }

    void OnDrag(Vector2 delta)
    {
        if (!dragState) return;
        currentTouchPos += delta;
        TrackPointer(true);
    }
}

/// <summary>
/// The sample creator window: the palette's hue ring and colour board, a few sliders, and the sample head it puts
/// before the main camera in close-up, shown by name from the sample script. Slider moves go to the scripts as
/// "MSG_SAMPLE_FACE_SLIDER" (the slider's number from 1 and its value), which shape the head through the face system.
/// </summary>
public sealed class KneadFaceSample : UIComponent<KneadFaceSample>
{
    public const string Path = "Prefabs/UI/ui_kneadface_sample";
    public const string SliderMessage = "MSG_SAMPLE_FACE_SLIDER";
    /// <summary>Where the head stands, away from the sample scene's own objects.</summary>
    public static readonly Vector3 Stage = new(0f, 0f, -30f);

    public UISlider[] sliders = Array.Empty<UISlider>();
    /// <summary>The head's model, its node "face" that holds the face meshes, and its hair.</summary>
    public GameObject? Head, Face, Hair;
    uint m_headUID;
    bool m_scripted;
    Light? m_light;

    void Start()
    {
        if (sliders.Length == 0)
            sliders = GetComponentsInChildren<UISlider>(true).OrderBy(x => x.name, StringComparer.Ordinal).ToArray();
        for (int i = 0; i < sliders.Length; i++)
        {
            int n = i + 1;
            var slider = sliders[i];
            if (slider == null) continue;
            slider.onChange.Add(new EventDelegate(() =>
            {
                if (!m_scripted) LuaNotifier.Instance.dispatchCmd(SliderMessage, n, slider.value);
            }));
        }
    }

    /// <summary>Loads the head of a resource path, stands it on the stage with blinks and tracking, and brings the
    /// main camera close in front of its face; gives the head's node "face", or none when it does not load.</summary>
    public GameObject? ShowHead(string path)
    {
        if (Head != null && Head) Destroy(Head);
        FaceAssets.Loader.Unload(ref m_headUID);
        m_headUID = FaceAssets.Loader.LoadSync<GameObject>(path, out var model);
        if (model == null || !model)
        {
            Debug.LogError("KneadFaceSample: no head at " + path);
            return null;
        }
        Head = (GameObject)Instantiate(model);
        Head.transform.position = Stage;
        var found = UnGfx.FindNode(Head.transform, "face");
        Face = found != null ? found.gameObject : null;
        var hair = UnGfx.FindNode(Head.transform, "hair");
        Hair = hair != null ? hair.gameObject : null;
        var blinks = Head.AddComponent<FaceExpressionComponent>();
        blinks.SetModelID(1);
        blinks.UseFaceExpressionConfig();
        var tracking = Head.AddComponent<FaceCamera>();
        tracking.SetDataByConfigID(1, dataconfig.ExpressionRules.CloseUpScene, 0);
        // the close-up: the head in the top left corner, clear of the page's title and hint lines in the middle and
        // of the palette below, lit from the front
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam != null && cam)
        {
            cam.transform.position = Stage + new Vector3(-0.58f, 1.45f, 1.35f);
            cam.transform.LookAt(Stage + new Vector3(-0.58f, 1.41f, 0f));
            cam.fieldOfView = 49f;
        }
        if (m_light == null || !m_light)
        {
            m_light = new GameObject("KneadFaceSample light").AddComponent<Light>();
            m_light.type = LightType.Directional;
            m_light.intensity = 0.7f;
        }
        m_light.transform.rotation = Rotation.LookRotation(new Vector3(0.2f, -0.35f, -1f));
        return Face;
    }

    /// <summary>Shows a value on a slider (numbered from 1) without sending it back to the scripts.</summary>
    public void SetSlider(int index, float value)
    {
        if (index < 1 || index > sliders.Length || sliders[index - 1] == null) return;
        m_scripted = true;
        try
        {
            sliders[index - 1].value = value;
        }
        finally
        {
            m_scripted = false;
        }
    }

    void OnDestroy()
    {
        if (Head != null && Head) Destroy(Head);
        if (m_light != null && m_light) Destroy(m_light.gameObject);
        FaceAssets.Loader.Unload(ref m_headUID);
    }
}

/// <summary>The board of the colour picker: a pick inside its square chooses the final colour.</summary>
public sealed class ColorBoardUI : MonoBehaviour
{
    public float boardLength;
    public float offset;
    public UISprite? boardColorPoint;
    public UITexture? boardTexture;
    Vector2 currentTouchPos;

    void Start()
    {
        if (boardTexture) boardLength = boardTexture!.height;
    }

    /// <summary>A board pick at a point of the board's local space.</summary>
    public void TrackLocal(Vector3 local)
    {
        float h = boardLength / 2, o = offset;
        if (!(-h - o < local.X && local.X < h - o && -h - o < local.Y && local.Y < h - o) || KneadFacePaletteUI.Instance is not { } palette) return;
        if (boardColorPoint) boardColorPoint!.transform.localPosition = local;
        palette.GetHeatMapColor(false, (int)(local.X + h), (int)(local.Y + h));
    }

    public void TrackPointer()
    {
        var l = KneadFacePaletteUI.ToLocal(transform, currentTouchPos);
        TrackLocal(new Vector3(l.X, l.Y, 0));
    }

    void OnPress(bool isPressed)
    {
        if (isPressed)
        {
            currentTouchPos = UICamera.currentTouch?.pos ?? UICamera.lastEventPosition;
            TrackPointer();
        }
        else if (KneadFacePaletteUI.Instance is { } palette) KneadFacePaletteUI.Send(KneadFacePaletteUI.FinalColor, palette.outputColor);
    }

    void OnDrag(Vector2 delta)
    {
        currentTouchPos += delta;
        TrackPointer();
    }
}
