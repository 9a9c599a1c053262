using Engine;

/// <summary>
/// A simpler drag of an object: along the floor layer under the finger in steps of the larger axis, or smoothly
/// onto the navigation mesh. A crafting item it touches tints it red until it leaves.
/// </summary>
public class MouseDragObject : MonoBehaviour
{
    public const int FloorMask = 0x200000;
    public const string CraftItemTag = "CraftItem";
    const float MinStep = 0.1f, SmoothStep = 2f, SampleRadius = 1f;

    public float moveThreshold = 1f;
    public float moveUpperThreshold = 0.5f;
    bool m_IsCollided, m_IsDroped;
    bool m_CanMove = true;
    bool m_HasTouch;
    Vector3 m_TouchPos;
    readonly List<Renderer> m_Renderers = new();

    public bool IsCollided => m_IsCollided;
    public bool IsDroped => m_IsDroped;

    /// <summary>The hall camera: the main camera of the third-person camera hall.</summary>
    static Camera? HallCamera => ThirdPersonCameraHall.mainCamera;

    public void OnDrag()
    {
        m_IsDroped = false;
        var cam = HallCamera;
        if (cam == null || !m_CanMove) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit, float.PositiveInfinity, FloorMask)) return;
        if (!m_HasTouch)
        {
            m_TouchPos = hit.point;
            m_HasTouch = true;
            return;
        }
        var d = hit.point - m_TouchPos;
        float dist = new Vector2(d.X, d.Z).Length();
        var pos = transform.position;
        if (dist > MinStep && dist <= moveThreshold)
        {
            if (MathF.Abs(d.X) >= MathF.Abs(d.Z)) pos.X += d.X;
            else pos.Z += d.Z;
            transform.position = pos;
            m_TouchPos = hit.point;
        }
        else if (dist > moveThreshold) transform.position = new Vector3(hit.point.X, pos.Y, hit.point.Z);
    }

    /// <summary>Walks the pointer ray in steps of 2 and puts the object on the first point the navigation mesh has near it.</summary>
    public void OnDragSmoothly()
    {
        m_IsDroped = false;
        var cam = HallCamera;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        int count = (int)MathF.Round((cam.farClipPlane - cam.nearClipPlane + 100f) * 0.5f);
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            if (!NavMesh.SamplePosition(ray.origin + ray.direction * (1f + SmoothStep * i), out var hit, SampleRadius, NavMesh.AllAreas)) continue;
            transform.position = hit.position;
            found = true;
            break;
        }
        m_CanMove = found;
    }

    public void OnDragEnd()
    {
        m_IsDroped = true;
        m_HasTouch = false;
    }

    void OnTriggerEnter(Collider other)
    {
        if (m_IsDroped || !other.CompareTag(CraftItemTag)) return;
        m_IsCollided = true;
        Tint(Color.red);
    }

    void OnTriggerStay(Collider other)
    {
        if (other.CompareTag(CraftItemTag)) m_IsCollided = true;
    }

    void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(CraftItemTag)) return;
        m_IsCollided = false;
        Tint(Color.white);
    }

    void Tint(Color c)
    {
        GetComponentsInChildren(true, m_Renderers);
        foreach (var r in m_Renderers)
            if (r.material is { } m) m.color = c;
    }
}
