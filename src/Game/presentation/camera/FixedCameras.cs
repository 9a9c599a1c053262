using Engine;

/// <summary>Bolts the camera to an actor at a local pose and hangs it back where it was on leaving.</summary>
public class ActorCamera : BaseCamera
{
    public Transform? oldParent;
    public Vector3 oldPos;
    public Quaternion oldDir = Quaternion.Identity;

    public ActorCamera(Camera? camera) : base(camera) => CameraType = enumCamera.Actor;

    public void SetInfo(GameObject? actor, Vector3 pos, Vector3 dir)
    {
        if (OwnerObj == null || actor == null) return;
        var t = OwnerObj.transform;
        // a second call while riding keeps the first place, so the camera never stays under (and dies with) an actor
        if (oldParent == null)
        {
            oldParent = t.parent;
            oldPos = t.localPosition;
            oldDir = t.localRotation;
        }
        t.SetParent(actor.transform, false);
        t.localPosition = pos;
        t.localRotation = Quat.Euler(dir.X, dir.Y, dir.Z);
    }

    public override void UnInitialize()
    {
        if (oldParent != null && OwnerObj != null)
        {
            var t = OwnerObj.transform;
            t.SetParent(oldParent, false);
            t.localPosition = oldPos;
            t.localRotation = oldDir;
        }
        oldParent = null;
        base.UnInitialize();
    }
}

/// <summary>The camera root at a fixed point, the camera turning to look at a target.</summary>
public class StaticPosCamera : BaseCamera
{
    public GameObject? m_target;
    public Vector3 m_offset;
    public Vector3 m_tmpLookAtPos;

    public StaticPosCamera(Camera? camera) : base(camera) => CameraType = enumCamera.StaticPos;

    public void SetInfo(Vector3 pos, GameObject? target, Vector3 offset)
    {
        m_target = target;
        m_offset = offset;
        if (m_cameraRoot != null) m_cameraRoot.transform.localPosition = pos;
    }

    public override void LateUpdate()
    {
        if (m_target == null || m_camera == null) return;
        // the target's world place: a target under a moved parent is still looked at where it stands
        m_tmpLookAtPos = m_target.transform.position + m_offset;
        m_camera.transform.LookAt(m_tmpLookAtPos, Vector3.UnitY);
    }
}

/// <summary>The camera root at a fixed point and rotation; nothing moves per frame.</summary>
public class StaticPosAndRotateCamera : BaseCamera
{
    public StaticPosAndRotateCamera(Camera? camera) : base(camera) => CameraType = enumCamera.StaticPosAndRotate;

    public void SetInfo(Vector3 pos, Vector3 rotate)
    {
        if (m_cameraRoot == null) return;
        m_cameraRoot.transform.localPosition = pos;
        m_cameraRoot.transform.localEulerAngles = rotate;
    }
}

/// <summary>
/// The rail camera: the root slides along the 3D line through two points so that it stays a set distance behind
/// the target's projection on the rail's ground line, optionally kept between the two points.
/// </summary>
public class StaticLineCamera : BaseCamera
{
    public GameObject? m_target;
    public float m_distance;
    public Vector3 m_pos1, m_pos2;
    public bool m_isSegment;
    public Vector3 m_tmpPos1, m_tmpPos2, m_tmpOutPos1, m_tmpOutPos2, m_tmpV1, m_tmpV2;
    public double A, B, C, D;
    bool _refused;

    public StaticLineCamera(Camera? camera) : base(camera) => CameraType = enumCamera.StaticLine;

    public void SetInfo(GameObject? target, bool isSegment, Vector3 pos1, Vector3 pos2, Vector3 dir, float distance)
    {
        if (m_cameraRoot != null) m_cameraRoot.transform.localRotation = Quaternion.Identity;
        m_distance = distance;
        m_pos1 = pos1;
        m_pos2 = pos2;
        m_target = target;
        m_isSegment = isSegment;
        // the line is x and y by z: two points at one depth (or one ground place) make no rail
        _refused = pos1.Z == pos2.Z;
        if (_refused) Debug.LogError(FormattableString.Invariant($"StaticLineCamera: a rail from {pos1} to {pos2} needs two depths; the camera holds"));
        else CalcLineFunc(pos1, pos2);
        if (m_camera != null) m_camera.transform.localRotation = Quat.Euler(dir.X, dir.Y, dir.Z);
    }

    public void CalcLineFunc(Vector3 pos1, Vector3 pos2) => MathCalc.CalcLineFunc(pos1, pos2, out A, out B, out C, out D);

    /// <summary>A rail point beyond an end goes back to the nearer end (point 1 on a tie).</summary>
    public Vector3 FixPos(Vector3 pos)
    {
        m_tmpV1 = pos - m_pos1;
        m_tmpV2 = pos - m_pos2;
        float l1 = m_tmpV1.Length(), l2 = m_tmpV2.Length();
        if (l1 == 0f || l2 == 0f) return pos;
        if (Vector3.Dot(m_tmpV1, m_tmpV2) / (l1 * l2) > 0f) return l1 > l2 ? m_pos2 : m_pos1;
        return pos;
    }

    public override void LateUpdate()
    {
        if (m_target == null || m_cameraRoot == null || _refused) return;
        var root = m_cameraRoot.transform;
        m_tmpPos1 = new Vector3(m_pos1.X, 0f, m_pos1.Z);
        m_tmpPos2 = new Vector3(m_pos2.X, 0f, m_pos2.Z);
        var g = m_tmpPos2 - m_tmpPos1;
        MathCalc.CalcPosProjectionLine(m_tmpPos1, g, root.position, out m_tmpOutPos1);
        MathCalc.CalcPosProjectionLine(m_tmpPos1, g, m_target.transform.position, out m_tmpOutPos2);
        var u = Vector3.Normalize(g);
        float z = m_tmpOutPos2.Z - u.Z * m_distance;
        var p = new Vector3((float)(A * z + B), (float)(C * z + D), z);
        if (m_isSegment) p = FixPos(p);
        // the dead band: the root already keeps the distance on the ground line
        if (MathF.Abs(Vector3.Distance(m_tmpOutPos1, m_tmpOutPos2) - m_distance) <= 0.1f) return;
        root.localPosition = p + m_detlaPos;
        m_detlaPos = Vector3.Zero;
    }
}
