using Engine;

/// <summary>
/// Drags a furniture piece of the home over its floors and walls. The spot is valid when the rays from the piece's
/// four corners (down for a floor piece, back for a wall piece) all meet the same placement surface; the scripts are
/// told when validity or the surface under the finger changes.
/// </summary>
public class MouseDrag2Furniture : MonoBehaviour
{
    public const string MSG_HOMELAND_IS_EDITABLE = "MSG_HOMELAND_IS_EDITABLE";
    public const string MSG_HOMELAND_COLLISION_NAME = "MSG_HOMELAND_COLLISION_NAME";
    public const string PlacementLayer = "Collider_Trigger";
    public const string FloorTag = "DragBottom", WallTag = "DragTop";
    public const int InitAreaMask = 0x800000;

    public BoxCollider? m_BoxCollider;
    public Bounds m_Bounds;
    public Ray m_ClickRay, m_CheckRangeRay;
    public RaycastHit m_CheckRangePoint, m_PosPoint;
    public Vector3 m_TouchPos;
    public Vector3 m_CheckRangePos;
    public Vector3 m_CheckRangeDer = -Vector3.UnitY;
    public Vector3 UIPosOffset;
    public Vector3 m_Furniture_Point_1, m_Furniture_Point_2, m_Furniture_Point_3, m_Furniture_Point_4;
    public Vector3 m_Tmp_Point_1, m_Tmp_Point_2, m_Tmp_Point_3, m_Tmp_Point_4, m_Tmp_Point_5, m_Tmp_Point_6;
    public Vector3 m_LastPos;
    public Vector3 m_CachePos;
    public readonly List<Vector3> m_Point_List = new(4);
    public float m_Move_Threshold = 1f;
    public float m_Offset_Y = 0.02f;
    public const float CHECK_RANGE_RAY_DISTANCE = 2f;
    public float m_GetPosRayDistance = 2f;
    public string m_LastCollisionName = "", m_TmpLastCollisionName = "";
    public int m_Item_ID;
    public int m_Homelande_mask;
    public bool m_IsEditableArea = true;
    public bool m_Editable_Result;
    public bool m_IsFloorObj = true;
    public bool m_IsInit;
    public bool m_UpperWall;
    public bool m_IsCanDrag;
    public bool m_CurIsInRange, m_LastIsInRange, m_IsInitCheckRange, m_WasOk;
    public FurnitureOperateUI? m_Instance;

    void Start()
    {
        m_CachePos = transform.localPosition;
        // the first good check keeps the last position: it is where the piece stands now, not the origin
        m_LastPos = m_CachePos;
        m_BoxCollider = GetComponent<BoxCollider>();
        m_Homelande_mask = LayerMask.GetMask(PlacementLayer);
        if (m_BoxCollider != null) m_Bounds = m_BoxCollider.bounds;
        if (!m_IsFloorObj) m_CheckRangeDer = -transform.forward;
        CheckRange();
        m_IsInitCheckRange = true;
    }

    public void SetIsWallObj() => m_IsFloorObj = false;

    public void SetGoPosOffset_Y(float offset) => m_Offset_Y = offset;

    public void SetGetPosRayDistance(float distance) => m_GetPosRayDistance = distance;

    /// <summary>The surface behind (or below) the piece where it stands, told to the scripts with the item.</summary>
    public void InitTheAreaByRay(int itemID)
    {
        if (!m_IsFloorObj) m_CheckRangeDer = -transform.forward;
        m_Item_ID = itemID;
        bool hit = Physics.Raycast(transform.position, m_CheckRangeDer, out var info, CHECK_RANGE_RAY_DISTANCE, InitAreaMask);
        LuaNotifier.Instance.dispatchCmd(MSG_HOMELAND_COLLISION_NAME, hit ? info.collider!.name : "", itemID, hit ? GrandparentName(info) : "");
    }

    /// <summary>When the drag starts: the screen offset between the finger and the piece, kept through the drag.</summary>
    public void SetUIPosOffset()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var screen = cam.WorldToScreenPoint(transform.position) * RenderRatio - Input.mousePosition;
        UIPosOffset = new Vector3(screen.X, screen.Y, 0f);
    }

    /// <summary>The post-processing render ratio of the scene to the screen.</summary>
    public static float RenderRatio => PostProcessLayer.GetRatio();

    /// <summary>One drag step: the piece follows the finger over surfaces it may stand on.</summary>
    public void OnDrag_Include_Y()
    {
        var cam = Camera.main;
        if (cam == null) return;
        m_ClickRay = cam.ScreenPointToRay(Input.mousePosition + UIPosOffset);
        bool hit = Physics.Raycast(m_ClickRay, out m_PosPoint, float.PositiveInfinity, m_Homelande_mask);
        m_IsCanDrag = false;
        m_TmpLastCollisionName = "";
        if (!m_IsInit || hit != m_IsEditableArea)
        {
            m_IsInit = true;
            m_IsEditableArea = hit;
        }
        if (hit)
        {
            var surface = m_PosPoint.collider!;
            if (m_IsFloorObj) m_IsCanDrag = surface.CompareTag(FloorTag);
            else if (surface.CompareTag(WallTag))
            {
                m_IsCanDrag = true;
                m_UpperWall = true;
            }
            else m_IsCanDrag = surface.CompareTag(FloorTag) && !m_UpperWall;
            if (surface.name != m_LastCollisionName)
            {
                m_LastCollisionName = surface.name;
                LuaNotifier.Instance.dispatchCmd(MSG_HOMELAND_COLLISION_NAME, surface.name, m_Item_ID, GrandparentName(m_PosPoint));
            }
        }
        // worked out on every step: a surface of the other kind under the finger stops the piece at once
        m_Editable_Result = m_IsEditableArea && m_IsCanDrag;
        if (m_Editable_Result)
        {
            if (!m_IsFloorObj) m_Offset_Y = 0f;
            m_LastPos = transform.localPosition;
            var target = m_PosPoint.point + new Vector3(0f, m_Offset_Y, 0f);
            transform.localPosition = transform.parent != null ? transform.parent.InverseTransformPoint(target) : target;
        }
        if (hit) AttachToSurface(m_PosPoint);
        CheckRange();
    }

    /// <summary>A wall piece on a wall turns to face out of it.</summary>
    void AttachToSurface(RaycastHit hit)
    {
        if (m_IsFloorObj || !m_IsCanDrag || !m_UpperWall) return;
        float y = Quaternion.FromToRotation(Vector3.UnitZ, hit.normal).eulerAngles.Y;
        var e = transform.eulerAngles;
        transform.rotation = Quaternion.Euler(e.X, y, e.Z);
        transform.position += transform.forward * (m_Offset_Y / 10f);
    }

    public void OnDragEnd()
    {
        m_TouchPos = Vector3.Zero;
        bool placed = m_IsFloorObj || m_UpperWall;
        if (!m_LastIsInRange)
        {
            ClearAllDirtyData();
            if (!m_WasOk || !placed) return;
            transform.localPosition = m_CachePos;
        }
        if (placed) LuaNotifier.Instance.dispatchCmd(MSG_HOMELAND_IS_EDITABLE, true, m_Item_ID);
    }

    /// <summary>Whether the piece stands wholly on one surface; the scripts hear of a change (and of the first check).</summary>
    public void CheckRange()
    {
        Update4PointPos();
        if (!m_IsFloorObj) m_CheckRangeDer = -transform.forward;
        bool inRange = m_Point_List.Count == 4;
        string first = "";
        for (int i = 0; inRange && i < m_Point_List.Count; i++)
        {
            m_CheckRangeRay = new Ray(m_Point_List[i], m_CheckRangeDer);
            if (!Physics.Raycast(m_CheckRangeRay, out m_CheckRangePoint, CHECK_RANGE_RAY_DISTANCE, m_Homelande_mask))
            {
                inRange = false;
                break;
            }
            string name = m_CheckRangePoint.collider!.name;
            if (i == 0) m_TmpLastCollisionName = first = name;
            else if (name != first) inRange = false;
        }
        m_CurIsInRange = inRange;
        if (inRange) m_CachePos = m_LastPos;
        if (m_IsInitCheckRange && inRange == m_LastIsInRange) return;
        if (inRange) m_WasOk = true;
        m_LastIsInRange = inRange;
        LuaNotifier.Instance.dispatchCmd(MSG_HOMELAND_IS_EDITABLE, inRange, m_Item_ID);
    }

    /// <summary>
    /// The four corners checked: a floor piece's bottom corners, or the corners of a wall piece's back face, taken
    /// from its box turned with it so that any angle gives the face it stands on (the world box's corners give it only
    /// at right angles; at any other turn two of them would be left from an earlier place).
    /// </summary>
    public void Update4PointPos()
    {
        m_Point_List.Clear();
        var box = m_BoxCollider;
        if (box == null) return;
        if (m_IsFloorObj)
        {
            var b = box.bounds;
            var min = b.min;
            var max = b.max;
            m_Furniture_Point_1 = new Vector3(min.X, min.Y, min.Z);
            m_Furniture_Point_2 = new Vector3(min.X, min.Y, max.Z);
            m_Furniture_Point_3 = new Vector3(max.X, min.Y, min.Z);
            m_Furniture_Point_4 = new Vector3(max.X, min.Y, max.Z);
        }
        else
        {
            var half = box.size * 0.5f;
            var c = box.center;
            var t = box.transform;
            float z = c.Z - half.Z;
            m_Furniture_Point_1 = t.TransformPoint(new Vector3(c.X - half.X, c.Y - half.Y, z));
            m_Furniture_Point_2 = t.TransformPoint(new Vector3(c.X - half.X, c.Y + half.Y, z));
            m_Furniture_Point_3 = t.TransformPoint(new Vector3(c.X + half.X, c.Y - half.Y, z));
            m_Furniture_Point_4 = t.TransformPoint(new Vector3(c.X + half.X, c.Y + half.Y, z));
        }
        m_Point_List.Add(m_Furniture_Point_1);
        m_Point_List.Add(m_Furniture_Point_2);
        m_Point_List.Add(m_Furniture_Point_3);
        m_Point_List.Add(m_Furniture_Point_4);
    }

    public void ClearAllDirtyData()
    {
        m_IsEditableArea = true;
        m_Editable_Result = false;
        m_IsInit = false;
        m_Furniture_Point_1 = m_Furniture_Point_2 = m_Furniture_Point_3 = m_Furniture_Point_4 = Vector3.Zero;
        m_Point_List.Clear();
    }

    static string GrandparentName(RaycastHit hit) => hit.collider?.transform.parent?.parent?.name ?? "";
}
