using Engine;

/// <summary>
/// Pans a top-down orthographic camera's parent over the ground with a one-finger drag, inside the target's bounds
/// shrunk by the visible area; it can follow a transform or jump to a node. The screen's vertical extent lies along
/// world x and its horizontal extent along world z.
/// </summary>
public class MoveCamera : MonoBehaviour
{
    public float m_moveXZSpeed = 5f;
    public float m_minX = -28f, m_maxX = 100f, m_minZ = -120f, m_maxZ = 120f;
    public Transform? m_followedObject;
    public Transform? m_CameraParent;
    public Vector2 m_curSinglePos;
    public Vector3 m_posOffset;
    public bool m_following;
    public Transform? m_Target;
    public Vector3 m_TargetSize;
    public Vector3 m_TargetPossion;
    public float m_fCurCameraSize;
    public float m_offsetValue = 1f;
    public Camera? m_Camera;

    /// <summary>The UI toolkit finds an object under the mouse or the first touch.</summary>
    public static bool IsMouseOverUI
    {
        get
        {
            var p = Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            return UICamera.Raycast(new Vector3(p.X, p.Y, 0f)) && UICamera.lastHitObject != null;
        }
    }

    /// <summary>A ray of 100 from the main camera through the mouse or the first touch hits something.</summary>
    public static bool IsMouseOver3DObject
    {
        get
        {
            var cam = Camera.main;
            if (cam == null) return false;
            var p = Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            return Physics.Raycast(cam.ScreenPointToRay(new Vector3(p.X, p.Y, 0f)), out _, 100f);
        }
    }

    void Awake()
    {
        if (m_CameraParent == null) m_CameraParent = transform.parent;
        if (m_Camera == null) m_Camera = GetComponent<Camera>();
    }

    void Start()
    {
        if (m_Target != null)
        {
            var r = m_Target.GetComponent<Renderer>();
            m_TargetSize = r != null ? r.bounds.size : Vector3.Zero;
            m_TargetPossion = m_Target.position;
        }
        transform.localPosition = Vector3.Zero;
    }

    /// <summary>Puts the parent over the followed object; the two limits are not used.</summary>
    public void Initialize(float minY, float max, Transform? followObject)
    {
        transform.localPosition = Vector3.Zero;
        if (followObject != null) m_followedObject = followObject;
        if (m_CameraParent != null && m_followedObject != null)
        {
            var f = m_followedObject.position;
            m_CameraParent.position = new Vector3(f.X, m_CameraParent.position.Y, f.Z);
        }
        Update_Pos();
    }

    public void MovetoNode(Transform? node)
    {
        transform.localPosition = Vector3.Zero;
        if (node == null || m_CameraParent == null) return;
        m_CameraParent.position = new Vector3(node.position.X, m_CameraParent.position.Y, node.position.Z);
        Update_Pos();
    }

    public void Following(bool flag) => m_following = flag;

    void Update()
    {
        if (m_following) m_posOffset = new Vector3(0f, 0f, m_posOffset.Z);
        CalcAndAdjustCameraValue();
        if (IsMouseOverUI) return;
        if (m_following || Input.touchCount != 1)
        {
            m_curSinglePos = Vector2.Zero;
            return;
        }
        var t = Input.GetTouch(0);
        if (t.phase == TouchPhase.Moved) UpdateSinglePos(t.position);
    }

    /// <summary>The pan's range from the target's bounds and the visible area, when the orthographic size changed.</summary>
    public void CalcAndAdjustCameraValue()
    {
        if (m_Camera == null || m_Camera.orthographicSize == m_fCurCameraSize) return;
        float s = m_fCurCameraSize = m_Camera.orthographicSize;
        float halfWidth = (float)Screen.width / Mathf.Max(1, Screen.height) * s;
        m_minX = m_TargetPossion.X - m_TargetSize.X / 2f + s + m_offsetValue;
        m_maxX = m_TargetPossion.X + m_TargetSize.X / 2f - s - m_offsetValue;
        m_minZ = m_TargetPossion.Z - m_TargetSize.Z / 2f + halfWidth + m_offsetValue;
        m_maxZ = m_TargetPossion.Z + m_TargetSize.Z / 2f - halfWidth - m_offsetValue;
        Update_Pos();
    }

    /// <summary>The first moved frame of a drag only records the touch.</summary>
    public bool UpdateSinglePos(Vector2 position)
    {
        if (m_curSinglePos == Vector2.Zero)
        {
            m_curSinglePos = position;
            return false;
        }
        var d = position - m_curSinglePos;
        float k = Time.deltaTime * m_moveXZSpeed;
        m_posOffset.X += d.X * k;
        m_posOffset.Y -= d.Y * k;
        m_curSinglePos = position;
        return true;
    }

    void LateUpdate()
    {
        if (m_posOffset == Vector3.Zero && !m_following) return;
        Update_Pos();
        m_posOffset = Vector3.Zero;
    }

    public void Update_Pos()
    {
        if (m_CameraParent == null) return;
        var p = m_CameraParent.position;
        float x = p.X + m_posOffset.Y, z = p.Z + m_posOffset.X;
        if (m_following && m_followedObject != null)
        {
            var step = Vec3.MoveTowards(new Vector3(x, p.Y, z), m_followedObject.position, 1f);
            (x, z) = (step.X, step.Z);
        }
        // a target smaller than the view gives min above max: the minimum wins
        x = Math.Max(m_minX, Math.Min(x, m_maxX));
        z = Math.Max(m_minZ, Math.Min(z, m_maxZ));
        m_CameraParent.position = new Vector3(x, p.Y, z);
    }
}

/// <summary>Zooms an orthographic camera with a two-finger pinch, within a smallest and a largest size.</summary>
public class ScaleCamera : MonoBehaviour
{
    public float m_scaleStep = 1f;
    public float m_scaleMinValue = 20f, m_scaleMaxValue = 100f;
    public Camera? m_CameraParent;
    public MoveCamera? m_MoveCamera;
    public float m_curScaleValue;
    public float m_offsetSize;
    public Vector2 m_curPosition1, m_curPosition2;

    void Awake()
    {
        if (m_CameraParent == null) m_CameraParent = GetComponent<Camera>();
    }

    /// <summary>Fingers closing grow the size, spreading shrinks it, by delta time × the step; false for no change.</summary>
    public bool UpdateSize(float distBetween)
    {
        if (distBetween < 0f) m_offsetSize += Time.deltaTime * m_scaleStep;
        else if (distBetween > 0f) m_offsetSize -= Time.deltaTime * m_scaleStep;
        else return false;
        return true;
    }

    void Update()
    {
        if (Input.touchCount < 2)
        {
            m_curPosition1 = m_curPosition2 = Vector2.Zero;
            return;
        }
        Touch a = Input.GetTouch(0), b = Input.GetTouch(1);
        if (a.phase != TouchPhase.Moved && b.phase != TouchPhase.Moved) return;
        Vector2 p1 = a.position, p2 = b.position;
        if (m_curPosition1 != Vector2.Zero && m_curPosition2 != Vector2.Zero
            && !UpdateSize(Vector2.Distance(p1, p2) - Vector2.Distance(m_curPosition1, m_curPosition2)))
            return; // no change: the older pair stays the measure
        m_curPosition1 = p1;
        m_curPosition2 = p2;
    }

    void LateUpdate()
    {
        if (m_CameraParent != null && m_offsetSize != 0f)
        {
            float size = m_CameraParent.orthographicSize + m_offsetSize;
            m_CameraParent.orthographicSize = m_offsetSize > 0f ? Math.Min(size, m_scaleMaxValue) : Math.Max(size, m_scaleMinValue);
        }
        m_offsetSize = 0f;
    }
}
