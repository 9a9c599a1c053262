/*
 * Keeps the line from the look-at point to the camera clear. Update passes the wanted position to
 * CheckIsCollider, which first treats the scenery in the way, then casts a centre ray and two
 * corner rays, and finally shortens the distance, starts the slide back out or leaves things
 * alone. The corner rays rely on the near-plane sizes from InitColliderInfo, which must run again
 * after the field of view or aspect changes. Those sizes and the layer masks are static and so
 * shared between cameras. transObjDic holds the renderers being faded; the locked 2.5D mode
 * stipples them instead and undoes that in one step.
 */
using Engine;
using NS_DataCenter;

/// <summary>
/// The obstruction half of the orbit camera: boundary walls pull it in and let it slide back out to the chosen
/// distance; scenery between it and the followed object fades while it occludes. Colliders are only ever read:
/// an occluder keeps its physics and only its renderers fade.
/// </summary>
public partial class FingerBaseCamera
{
    /// <summary>One see-through renderer: its materials, its fade progress, whether it occludes this frame.</summary>
    public sealed class TransObjAttr
    {
        public Material?[] newMaterials = Array.Empty<Material?>();
        public float curFadeTime;
        public bool transFlag = true;
    }

    /// <summary>The corners of the near clip plane for one camera position.</summary>
    public struct ClipPlaneVertexes
    {
        public Vector3 UpperLeft, UpperRight, LowerLeft, LowerRight;
    }

    public const int QueueOpaque = SeeThroughFade.QueueOpaque, QueueSeeThrough = SeeThroughFade.QueueSeeThrough;
    const int StippleFactorId = 1603053;

    static readonly int s_alpha = SeeThroughFade.Alpha;
    static readonly int s_srcBlend = SeeThroughFade.SrcBlend;
    static readonly int s_dstBlend = SeeThroughFade.DstBlend;
    static readonly int s_transparency = Shader.PropertyToID("_Transparency");
    const string StippleKeyword = "_STIPPLE_TRANSPARENCY";

    public static float halfFieldOfView, planeAspect, halfPlaneHeight, halfPlaneHeightACH, halfPlaneWidth, nearClipPlaneOffset;
    /// <summary>
    /// Zero means not built yet; the getters fill the masks on first use.
    /// </summary>
    public static int rayLayerMask, occlusionMask;
    static int s_farMask;
    public static readonly Dictionary<int, bool> matHadChangeDic = new();

    public bool isCheckCollider = true;
    /// <summary>
    /// lastCloseDistance doubles as the pulled-in mark: above EPSINON a wall is holding the camera
    /// in, 0 means it is free.
    /// </summary>
    public float lastCloseDistance, colliderDeltaDis = 0.1f;
    float m_colliderHeight = 0.3f;
    public float ohFadeInTime = 0.3f, ohDestAlpha = 0.3f, lastDistance;
    public readonly Dictionary<Renderer, TransObjAttr> transObjDic = new();
    public readonly List<Renderer> transObjClearList = new();
    public CameraOHInfo? cameraOHInfo;
    readonly List<Renderer> _hitRenderers = new();
    Action<Material>? _styler;
    /// <summary>
    /// The delegate is made once and reused, since marking hits can happen every frame.
    /// </summary>
    Action<Material> Styler => _styler ??= Style;

    public float colliderHeight
    {
        get => m_colliderHeight;
        set
        {
            m_colliderHeight = value;
            // The corner probes read the combined height, so it has to follow a change of the
            // margin at once.
            halfPlaneHeightACH = halfPlaneHeight + m_colliderHeight;
        }
    }

    public void InitColliderInfo()
    {
        if (!isCheckCollider || m_camera == null) return;
        halfFieldOfView = m_camera.fieldOfView * 0.5f * 0.017453292f;
        planeAspect = m_camera.aspect;
        nearClipPlaneOffset = m_camera.nearClipPlane;
        // Half the near plane's height is near distance times the tangent of half the field of
        // view. Near 0.1 and 45 degrees give about 0.041; the margin of 0.3 raises the probed half
        // height to about 0.341.
        halfPlaneHeight = nearClipPlaneOffset * MathF.Tan(halfFieldOfView);
        halfPlaneWidth = halfPlaneHeight * planeAspect;
        halfPlaneHeightACH = halfPlaneHeight + m_colliderHeight;
    }

    public virtual int GetRayLayerMask()
    {
        // In the locked mode the wall rays test the scenery layers instead. The distance never
        // reacts there; the result only tells whether the stipple can be undone.
        if (currCameraType == CameraMode.CameraLock2_5D) return GetOcclusionMask();
        if (rayLayerMask == 0) rayLayerMask = LayerMask.GetMask("AtmosphereWall");
        return rayLayerMask;
    }

    public virtual int GetOcclusionMask()
    {
        if (occlusionMask == 0) occlusionMask = LayerMask.GetMask("OHLayer", "FarScene", "SceneLagerObj");
        return occlusionMask;
    }

    /// <summary>The layer masks are built once per process; tests that rename layers start over.</summary>
    internal static void ResetMasksForTests()
    {
        rayLayerMask = 0;
        occlusionMask = 0;
        s_farMask = 0;
        matHadChangeDic.Clear();
    }

    public ClipPlaneVertexes GetClipPlaneAt(Vector3 pos)
        => SeeThroughFade.ClipPlaneAt(m_camera, pos, halfPlaneWidth, halfPlaneHeightACH, nearClipPlaneOffset);

    /// <summary>Walls and occluders for the wanted camera position; true when the distance was changed.</summary>
    public bool CheckIsCollider(Vector3 cameraPos, Vector3 targetPos)
    {
        if (!isCheckCollider) return false;
        float toDis = Vector3.Distance(cameraPos, targetPos);
        // Runs before the wall test, so the fading is judged for the wanted position and its full
        // distance, not for a pulled-in one.
        CheckOcclusionColider(cameraPos, targetPos, toDis);
        float blocked = CheckCollider(cameraPos, targetPos, toDis);
        if (currCameraType == CameraMode.CameraLock2_5D)
        {
            // All three rays are free, so nothing is in the way and the stipple can go.
            if (blocked < 0f) ResumeOHTransparentObjectByLock2_5D();
            return false;
        }
        if (blocked >= 0f)
        {
            lastCloseDistance = blocked;
            // Forced, because a wall may demand less than minDistance. Stopping the slide
            // afterwards keeps it from pushing the camera back into the wall on the next frame.
            SetDistance(blocked, true);
            StopAllDistanceBufferMove();
            return true;
        }
        if (lastCloseDistance <= EPSINON) return false;
        // pulled in: is the way out to the chosen distance free again?
        float probe = CheckCollider(cameraPos, targetPos, distanceDefault);
        // Nothing blocks the way to distanceDefault, so the camera slides out smoothly rather than
        // jumping, and the pulled-in mark is cleared. If the way is blocked farther out, say at 6
        // after being held at 4, the code below moves the camera to 5.9.
        if (probe < 0f)
        {
            SlideToTarget(distanceDefault);
            StopColliderDistance();
            return true;
        }
        // The same wall at the same distance: no change, so no repeated distance message.
        if (Math.Abs(lastCloseDistance - probe) < EPSINON) return false;
        lastCloseDistance = probe;
        SetDistance(probe, true);
        return true;
    }

    /// <summary>The closest blocked distance from the look-at point, or −1 when the way is free.</summary>
    public float CheckCollider(Vector3 cameraPos, Vector3 targetPos, float toDis)
    {
        float closeDis = -1f;
        var dir = cameraPos - targetPos;
        // The length test avoids normalising a zero vector when camera and target coincide.
        if (dir.LengthSquared() > 1e-12f && Physics.Raycast(targetPos, Vector3.Normalize(dir), out var hit, toDis, GetRayLayerMask()))
            closeDis = Vector3.Distance(hit.point, m_lastLookAtPos);
        var (r, u, f) = SeeThroughFade.Axes(m_camera);
        float w = halfPlaneWidth, h = halfPlaneHeightACH, n = nearClipPlaneOffset;
        var atTarget = GetClipPlaneAt(targetPos);
        // Two opposite corners are probed, each from its place around the target to the same place
        // around the camera, so a wall that the centre ray misses can still be found.
        CheckClipPanelCollider(ref closeDis, cameraPos, atTarget.UpperLeft, cameraPos - r * w + u * h + f * n, toDis);
        CheckClipPanelCollider(ref closeDis, cameraPos, atTarget.LowerRight, cameraPos + r * w - u * h + f * n, toDis);
        if (closeDis < 0f) return -1f;
        // Stays colliderDeltaDis in front of the wall. The lower bound keeps a hit from turning
        // negative, which would read as "free": a hit at 0.05 gives 0.011, not -0.05.
        return Mathf.Clamp(closeDis - colliderDeltaDis, 0.011f, maxDistance);
    }

    /// <summary>One corner probe: where the camera centre would stand if this corner touched the hit.</summary>
    public void CheckClipPanelCollider(ref float closeDis, Vector3 cameraPos, Vector3 targetPos, Vector3 clipPanelPos, float toDis)
    {
        var dir = clipPanelPos - targetPos;
        if (dir.LengthSquared() < 1e-12f) return;
        if (!Physics.Raycast(targetPos, Vector3.Normalize(dir), out var hit, toDis, GetRayLayerMask())) return;
        // Moves the camera centre by the vector from the corner to its hit. A negative closeDis
        // means no hit so far, so the first one is taken as it is and later ones only when nearer.
        float d = Vector3.Distance(cameraPos + (hit.point - clipPanelPos), m_lastLookAtPos);
        if (d < closeDis || closeDis < 0f) closeDis = d;
    }

    // ---- see-through ----

    public void CheckOcclusionColider(Vector3 cameraPos, Vector3 targetPos, float toDis)
    {
        bool locked = currCameraType == CameraMode.CameraLock2_5D;
        if (!locked)
        {
            // Fading steps and the distance-based alpha come first, then the ray marks this
            // frame's occluder, and the fade back runs last so that it sees the new marks.
            UpdateOHTransparentObject();
            OcclusionHandlingWithDistance(toDis);
        }
        var dir = cameraPos - targetPos;
        if (dir.LengthSquared() > 1e-12f && Physics.Raycast(targetPos, Vector3.Normalize(dir), out var hit, toDis, GetOcclusionMask()))
        {
            var col = hit.collider;
            if (col != null)
            {
                if (s_farMask == 0) s_farMask = LayerMask.GetMask("FarScene", "SceneLagerObj");
                bool farOrLarge = ((1 << col.gameObject.layer) & s_farMask) != 0;
                // Far scenery and large scene objects fade only when tagged OHObject, or in the
                // locked mode; a hit on the remaining occluder layer fades without a tag.
                if (!farOrLarge || col.CompareTag("OHObject") || locked) UpdateOcclusionHandlingHitInfo(hit);
            }
        }
        if (!locked) ResumeOHTransparentObject();
    }

    public void UpdateOHTransparentObject() => SeeThroughFade.FadeIn(transObjDic, ohFadeInTime, ohDestAlpha);

    public void OcclusionHandlingWithDistance(float toDis)
    {
        // Nothing to do while no renderer is held or the distance is within 0.05 of the one
        // handled last.
        if (transObjDic.Count == 0 || Math.Abs(toDis - lastDistance) <= 0.05f) return;
        lastDistance = toDis;
        var info = cameraOHInfo ??= ThirdPersonCameraHall.GetThirdPersonCamera()?.GetCameraOHInfo() ?? new CameraOHInfo();
        float d = Mathf.Clamp(toDis, info.minOHDistance, info.maxOHDistance);
        float span = info.maxOHDistance - info.minOHDistance;
        // Alpha runs linearly over the configured distances: with limits of 2 and 10, a distance
        // of 6 gives the middle between minAlpha and maxAlpha. An empty range gives maxAlpha.
        float alpha = Mathf.Lerp(info.minAlpha, info.maxAlpha, span > 0f ? (d - info.minOHDistance) / span : 1f);
        foreach (var (renderer, attr) in transObjDic)
        {
            if (renderer == null || attr.transFlag) continue;
            var first = renderer.sharedMaterial;
            if (first != null && first.HasProperty(s_alpha)) first.SetFloat(s_alpha, alpha);
        }
        // Later fade steps aim at this alpha, so renderers that were skipped above reach it too.
        ohDestAlpha = alpha;
    }

    public void UpdateOcclusionHandlingHitInfo(RaycastHit hit)
        => SeeThroughFade.MarkHit(transObjDic, hit.collider, _hitRenderers, matHadChangeDic, Styler);

    public void AddOHTransparentObject(Renderer? renderer) => SeeThroughFade.Mark(transObjDic, renderer, matHadChangeDic, Styler);

    // alpha blending, or in the locked 2.5D mode the stipple
    void Style(Material mat)
    {
        if (currCameraType != CameraMode.CameraLock2_5D)
        {
            SeeThroughFade.Blend(mat);
            return;
        }
        var row = ConfigUtils.GetGlobalConfig(StippleFactorId);
        // The config value is a percentage: 40 becomes 0.4, and a missing row gives 1.
        float factor = row.Invalid() ? 1f : row.GlobalValue / 100f;
        if (!mat.HasProperty(s_transparency)) return;
        mat.EnableKeyword(StippleKeyword);
        mat.SetFloat(s_transparency, factor);
    }

    public void ResumeOHTransparentObject() => SeeThroughFade.FadeBack(transObjDic, transObjClearList, ohFadeInTime, ohDestAlpha);

    public void ResumeOHTransparentObjectByLock2_5D()
    {
        if (transObjDic.Count == 0) return;
        transObjClearList.Clear();
        foreach (var (renderer, _) in transObjDic)
        {
            if (renderer == null) continue;
            var m = renderer.sharedMaterial;
            if (m == null || !m.HasProperty(s_transparency)) break;
            m.DisableKeyword(StippleKeyword);
            m.SetFloat(s_transparency, 1f);
            transObjClearList.Add(renderer);
        }
        // Removed after the loop, so the dictionary is not changed while it is being walked.
        foreach (var r in transObjClearList) transObjDic.Remove(r);
    }

    /// <summary>Every see-through renderer back at once, for a camera model that takes over.</summary>
    public void ResumeOHTransparentObjectByOtherModel()
    {
        transObjClearList.Clear();
        foreach (var (renderer, attr) in transObjDic)
        {
            if (renderer == null) continue;
            var first = attr.newMaterials.Length > 0 ? attr.newMaterials[0] : null;
            // The first material decides for the whole renderer whether blend factors and alpha
            // are reset; the render queue goes back to opaque either way.
            bool blends = first != null && first.HasProperty(s_srcBlend) && first.HasProperty(s_dstBlend);
            foreach (var m in attr.newMaterials)
            {
                if (m == null || !m.HasProperty(s_alpha)) break;
                m.renderQueue = QueueOpaque;
                if (!blends) continue;
                // Factors one and zero write the source colour over the target, which is plain
                // opaque drawing.
                m.SetInt(s_srcBlend, 1);
                m.SetInt(s_dstBlend, 0);
                m.SetFloat(s_alpha, 1f);
            }
            transObjClearList.Add(renderer);
        }
        foreach (var r in transObjClearList) transObjDic.Remove(r);
    }
}
