/*
 * Projects world points through the game camera and back through the UI camera, so that screen
 * elements sit over things in the scene. HudPlace supplies both cameras and the shared projection
 * for the two simple followers, while HudUpdater runs its own so that it can take another camera
 * and park the element when its target leaves the view. The 3D marker needs no projection and
 * copies a bone's world position. Followers move in LateUpdate, after the frame's Update calls,
 * and keep their last position while a target or camera is missing.
 */
using Engine;
using NS_Actor;

/// <summary>Shared placement of head-up elements: a world point through the game camera onto the UI camera.</summary>
static class HudPlace
{
    /// <summary>
    /// The second test uses the engine object's own truth value, so a destroyed camera comes out as
    /// a real null and callers need only a null check.
    /// </summary>
    public static Camera? UICamera => UISys.Instance?.m_UICamera is { } c && c ? c : null;

    public static Camera? GameCamera => ThirdPersonCameraHall.mainCamera is { } c && c ? c : null;

    /// <summary>The game camera's screen point of <paramref name="world"/>, scaled to the screen, as a UI point with z 0.</summary>
    public static bool ToUI(Vector3 world, out Vector3 ui)
    {
        ui = default;
        var cam = GameCamera;
        var uiCam = UICamera;
        if (cam is null || uiCam is null) return false;
        var s = cam.WorldToScreenPoint(world) * PostProcessLayer.GetRatio();
        var w = uiCam.ScreenToWorldPoint(s);
        ui = new Vector3(w.X, w.Y, 0f);
        return true;
    }
}

/// <summary>A 2D head-up element that follows its target's head point on screen, with an occlusion test.</summary>
public class HudUpdater : MonoBehaviour
{
    /// <summary>
    /// Viewport coordinates run from 0 to 1, so 1.05 lets a point pass slightly beyond the right or
    /// top edge: 1.03 counts as in view, 1.06 does not, and neither does -0.01.
    /// </summary>
    public const float InViewMax = 1.05f, MoveThreshold = 0.003f;
    public static readonly Vector3 OffUI = new(1000f, 1000f, 0f);

    public Transform? trans;
    public Transform? targetTrans;
    public Vector3 hudPosTmp;
    public float yHudOffset;
    public bool autoUpdate = true;
    public UIWidget[]? _rects;
    public Vector3 tmpPos;
    public int rayLayerMask;
    public bool beOcclusion;
    public Camera? m_camera;
    public bool isSetCamera;

    public bool BeOcclusion => beOcclusion;

    void Awake()
    {
        trans = transform;
        _rects = GetComponentsInChildren<UIWidget>();
    }

    public void SetTarget(Transform? target, float yOffset)
    {
        targetTrans = target;
        yHudOffset = yOffset;
    }

    public void SetCamera(Camera? camera)
    {
        m_camera = camera;
        isSetCamera = true;
    }

    public void SetAutoUpdateFlag(bool flag) => autoUpdate = flag;

    /// <summary>The given camera from the moment one is given (none once it is destroyed); the game camera before that.</summary>
    Camera? Cam => isSetCamera ? (m_camera is { } c && c ? c : null) : HudPlace.GameCamera;

    /// <summary>
    /// The depth test matters because a point behind the camera can still project to X and Y inside
    /// the range.
    /// </summary>
    static bool InView(Camera cam, Vector3 p)
    {
        var v = cam.WorldToViewportPoint(p);
        return v.X >= 0f && v.X <= InViewMax && v.Y >= 0f && v.Y <= InViewMax && v.Z >= 0f;
    }

    /// <summary>
    /// Returns false only when the element, target or camera is missing; a target out of view still
    /// gives true, with the element sent to OffUI.
    /// </summary>
    public bool ForceUpdate()
    {
        var cam = Cam;
        if (trans is null || !trans || targetTrans is null || !targetTrans || cam is null) return false;
        hudPosTmp = targetTrans.position + new Vector3(0f, yHudOffset, 0f);
        if (InView(cam, hudPosTmp) && HudPlace.UICamera is { } uiCam)
        {
            var w = uiCam.ScreenToWorldPoint(cam.WorldToScreenPoint(hudPosTmp));
            tmpPos = new Vector3(w.X, w.Y, 0f);
        }
        else tmpPos = OffUI;
        var cur = trans.position;
        // Compared with the position last written, so skipped steps add up: a drift of 0.002 is
        // ignored, and the next 0.002 makes 0.004 and moves the element.
        if (MathF.Abs(cur.X - tmpPos.X) > MoveThreshold || MathF.Abs(cur.Y - tmpPos.Y) > MoveThreshold) trans.position = tmpPos;
        return true;
    }

    /// <summary>
    /// Tests the point ForceUpdate last stored in hudPosTmp, so that must run first for a current
    /// answer.
    /// </summary>
    public void CheckOcclusion()
    {
        var cam = Cam;
        // With auto update off the test still runs while the last answer was occluded, so that the
        // flag can clear.
        if (!(autoUpdate || beOcclusion) || trans is null || !trans || targetTrans is null || !targetTrans || cam is null || !InView(cam, hudPosTmp))
        {
            beOcclusion = false;
            return;
        }
        if (rayLayerMask == 0)
            rayLayerMask = (1 << (LayerMask.NameToLayer("OHLayer") % 32)) | (1 << (LayerMask.NameToLayer("FarScene") % 32)) | (1 << (LayerMask.NameToLayer("SceneLagerObj") % 32));
        var from = cam.transform.position;
        var dir = hudPosTmp - from;
        float dist = dir.Length();
        // The ray stops at the head point, so colliders behind it do not count; the zero check
        // also avoids dividing by a zero length.
        beOcclusion = dist > 0f && Physics.Raycast(from, dir / dist, dist, rayLayerMask);
    }

    public void SetRectUpdate(bool show)
    {
        if (_rects is null) return;
        foreach (var w in _rects)
        {
            if (w is null || !w) continue;
            if (show) w.Show();
            else w.Hide();
        }
    }

    void LateUpdate()
    {
        if (autoUpdate) ForceUpdate();
    }
}

/// <summary>A UI element that follows a target on screen while switched on.</summary>
public class CraftUIUpdater : MonoBehaviour
{
    public Transform? _targettrTransform;
    public bool _isUpdate;

    public void SetTarget(Transform? target) => _targettrTransform = target;
    public void StartUpdate() => _isUpdate = true;
    public void StopUpdate() => _isUpdate = false;

    void LateUpdate()
    {
        if (_targettrTransform is null || !_targettrTransform || !_isUpdate) return;
        if (HudPlace.ToUI(_targettrTransform.position, out var p)) transform.position = p;
    }
}

/// <summary>A dialogue element over a fixed world point; a zero point means none.</summary>
public class SpaDialogUpdater : MonoBehaviour
{
    public Vector3 rootPos;

    public void SetRootPos(float x, float y, float z) => rootPos = new Vector3(x, y, z);
    /// <summary>
    /// Adds to the current point, so repeated calls accumulate until SetRootPos replaces it.
    /// </summary>
    public void SetOffset(float dx, float dy, float dz) => rootPos += new Vector3(dx, dy, dz);

    void LateUpdate()
    {
        if (rootPos == Vector3.Zero) return;
        if (HudPlace.ToUI(rootPos, out var p)) transform.position = p;
    }
}

/// <summary>A 3D marker held at the root bone of an actor.</summary>
public class LockUpdater3D : MonoBehaviour
{
    public IActor? targetActor;
    public Transform? bottomTr;
    public float yOffset;
    public float scale = 1f;
    public bool autoLock;

    public void NewSetTargetActor(IActor? actor, float yOffset, float scale)
    {
        targetActor = actor;
        this.yOffset = yOffset;
        this.scale = scale;
        // Dropping the old bone makes the next LateUpdate look up the new actor's root and apply
        // the new scale, which is set only on that lookup.
        bottomTr = null;
        autoLock = true;
    }

    public void ClearTarget()
    {
        autoLock = false;
        targetActor = null;
        bottomTr = null;
    }

    void LateUpdate()
    {
        if (!autoLock) return;
        // Retried each frame until the avatar yields a bone, and again if the bone is destroyed.
        if ((bottomTr is null || !bottomTr) && targetActor?.AvatarDataCtrl is { } avatar)
        {
            bottomTr = avatar.GetTransformByEnum(EnumBone.eRoot);
            if (bottomTr is not null) transform.localScale = new Vector3(scale, scale, scale);
        }
        if (bottomTr is not null && bottomTr) transform.position = bottomTr.position + new Vector3(0f, yOffset, 0f);
    }
}
