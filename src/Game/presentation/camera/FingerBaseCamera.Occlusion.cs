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

    public const int QueueOpaque = 2000, QueueSeeThrough = 3500;
    const int StippleFactorId = 1603053;

    static readonly int s_alpha = Shader.PropertyToID("_Alpha");
    static readonly int s_srcBlend = Shader.PropertyToID("_SrcBlend");
    static readonly int s_dstBlend = Shader.PropertyToID("_DstBlend");
    static readonly int s_transparency = Shader.PropertyToID("_Transparency");
    const string StippleKeyword = "_STIPPLE_TRANSPARENCY";

    public static float halfFieldOfView, planeAspect, halfPlaneHeight, halfPlaneHeightACH, halfPlaneWidth, nearClipPlaneOffset;
    public static int rayLayerMask, occlusionMask;
    static int s_farMask;
    public static readonly Dictionary<int, bool> matHadChangeDic = new();

    public bool isCheckCollider = true;
    public float lastCloseDistance, colliderDeltaDis = 0.1f;
    float m_colliderHeight = 0.3f;
    public float ohFadeInTime = 0.3f, ohDestAlpha = 0.3f, lastDistance;
    public readonly Dictionary<Renderer, TransObjAttr> transObjDic = new();
    public readonly List<Renderer> transObjClearList = new();
    public CameraOHInfo? cameraOHInfo;
    readonly List<Renderer> _hitRenderers = new();

    public float colliderHeight
    {
        get => m_colliderHeight;
        set
        {
            m_colliderHeight = value;
            halfPlaneHeightACH = halfPlaneHeight + m_colliderHeight;
        }
    }

    public void InitColliderInfo()
    {
        if (!isCheckCollider || m_camera == null) return;
        halfFieldOfView = m_camera.fieldOfView * 0.5f * 0.017453292f;
        planeAspect = m_camera.aspect;
        nearClipPlaneOffset = m_camera.nearClipPlane;
        halfPlaneHeight = nearClipPlaneOffset * MathF.Tan(halfFieldOfView);
        halfPlaneWidth = halfPlaneHeight * planeAspect;
        halfPlaneHeightACH = halfPlaneHeight + m_colliderHeight;
    }

    public virtual int GetRayLayerMask()
    {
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

    (Vector3 r, Vector3 u, Vector3 f) Axes()
    {
        var t = m_camera != null ? m_camera.transform : null;
        return t != null ? (t.right, t.up, t.forward) : (Vector3.Zero, Vector3.Zero, Vector3.Zero);
    }

    public ClipPlaneVertexes GetClipPlaneAt(Vector3 pos)
    {
        if (m_camera == null) return default;
        var (r, u, f) = Axes();
        float w = halfPlaneWidth, h = halfPlaneHeightACH, n = nearClipPlaneOffset;
        return new ClipPlaneVertexes
        {
            UpperLeft = pos - r * w + u * h + f * n,
            UpperRight = pos + r * w + u * h + f * n,
            LowerLeft = pos - r * w - u * h + f * n,
            LowerRight = pos + r * w - u * h + f * n,
        };
    }

    /// <summary>Walls and occluders for the wanted camera position; true when the distance was changed.</summary>
    public bool CheckIsCollider(Vector3 cameraPos, Vector3 targetPos)
    {
        if (!isCheckCollider) return false;
        float toDis = Vector3.Distance(cameraPos, targetPos);
        CheckOcclusionColider(cameraPos, targetPos, toDis);
        float blocked = CheckCollider(cameraPos, targetPos, toDis);
        if (currCameraType == CameraMode.CameraLock2_5D)
        {
            if (blocked < 0f) ResumeOHTransparentObjectByLock2_5D();
            return false;
        }
        if (blocked >= 0f)
        {
            lastCloseDistance = blocked;
            SetDistance(blocked, true);
            StopAllDistanceBufferMove();
            return true;
        }
        if (lastCloseDistance <= EPSINON) return false;
        // pulled in: is the way out to the chosen distance free again?
        float probe = CheckCollider(cameraPos, targetPos, distanceDefault);
        if (probe < 0f)
        {
            SlideToTarget(distanceDefault);
            StopColliderDistance();
            return true;
        }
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
        if (dir.LengthSquared() > 1e-12f && Physics.Raycast(targetPos, Vector3.Normalize(dir), out var hit, toDis, GetRayLayerMask()))
            closeDis = Vector3.Distance(hit.point, m_lastLookAtPos);
        var (r, u, f) = Axes();
        float w = halfPlaneWidth, h = halfPlaneHeightACH, n = nearClipPlaneOffset;
        var atTarget = GetClipPlaneAt(targetPos);
        CheckClipPanelCollider(ref closeDis, cameraPos, atTarget.UpperLeft, cameraPos - r * w + u * h + f * n, toDis);
        CheckClipPanelCollider(ref closeDis, cameraPos, atTarget.LowerRight, cameraPos + r * w - u * h + f * n, toDis);
        if (closeDis < 0f) return -1f;
        return Mathf.Clamp(closeDis - colliderDeltaDis, 0.011f, maxDistance);
    }

    /// <summary>One corner probe: where the camera centre would stand if this corner touched the hit.</summary>
    public void CheckClipPanelCollider(ref float closeDis, Vector3 cameraPos, Vector3 targetPos, Vector3 clipPanelPos, float toDis)
    {
        var dir = clipPanelPos - targetPos;
        if (dir.LengthSquared() < 1e-12f) return;
        if (!Physics.Raycast(targetPos, Vector3.Normalize(dir), out var hit, toDis, GetRayLayerMask())) return;
        float d = Vector3.Distance(cameraPos + (hit.point - clipPanelPos), m_lastLookAtPos);
        if (d < closeDis || closeDis < 0f) closeDis = d;
    }

    // ---- see-through ----

    public void CheckOcclusionColider(Vector3 cameraPos, Vector3 targetPos, float toDis)
    {
        bool locked = currCameraType == CameraMode.CameraLock2_5D;
        if (!locked)
        {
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
                if (!farOrLarge || col.CompareTag("OHObject") || locked) UpdateOcclusionHandlingHitInfo(hit);
            }
        }
        if (!locked) ResumeOHTransparentObject();
    }

    public void UpdateOHTransparentObject()
    {
        float dt = Time.deltaTime;
        foreach (var attr in transObjDic.Values)
        {
            if (!attr.transFlag) continue;
            // the fade advances once per renderer, however many alpha materials it has
            if (attr.curFadeTime <= ohFadeInTime) attr.curFadeTime += dt;
            SetAlphaUpToFirstWithout(attr.newMaterials, Mathf.Lerp(1f, ohDestAlpha, attr.curFadeTime / ohFadeInTime));
            attr.transFlag = false;
        }
    }

    static void SetAlphaUpToFirstWithout(Material?[] materials, float alpha)
    {
        foreach (var m in materials)
        {
            if (m == null || !m.HasProperty(s_alpha)) return;
            m.SetFloat(s_alpha, alpha);
        }
    }

    public void OcclusionHandlingWithDistance(float toDis)
    {
        if (transObjDic.Count == 0 || Math.Abs(toDis - lastDistance) <= 0.05f) return;
        lastDistance = toDis;
        var info = cameraOHInfo ??= ThirdPersonCameraHall.GetThirdPersonCamera()?.GetCameraOHInfo() ?? new CameraOHInfo();
        float d = Mathf.Clamp(toDis, info.minOHDistance, info.maxOHDistance);
        float span = info.maxOHDistance - info.minOHDistance;
        float alpha = Mathf.Lerp(info.minAlpha, info.maxAlpha, span > 0f ? (d - info.minOHDistance) / span : 1f);
        foreach (var (renderer, attr) in transObjDic)
        {
            if (renderer == null || attr.transFlag) continue;
            var first = renderer.sharedMaterial;
            if (first != null && first.HasProperty(s_alpha)) first.SetFloat(s_alpha, alpha);
        }
        ohDestAlpha = alpha;
    }

    public void UpdateOcclusionHandlingHitInfo(RaycastHit hit)
    {
        var col = hit.collider;
        if (col == null) return;
        col.gameObject.GetComponentsInChildren(false, _hitRenderers);
        foreach (var r in _hitRenderers) AddOHTransparentObject(r);
        _hitRenderers.Clear();
    }

    public void AddOHTransparentObject(Renderer? renderer)
    {
        if (renderer == null) return;
        if (transObjDic.TryGetValue(renderer, out var known))
        {
            known.transFlag = true;
            return;
        }
        var attr = new TransObjAttr();
        transObjDic[renderer] = attr;
        int key = renderer.GetHashCode();
        // one own copy per renderer for the whole run: repeated occlusion makes no new materials
        Material? mat;
        if (matHadChangeDic.ContainsKey(key)) mat = renderer.sharedMaterial;
        else
        {
            mat = renderer.material;
            matHadChangeDic[key] = true;
        }
        if (mat != null)
        {
            mat.renderQueue = QueueSeeThrough;
            if (currCameraType == CameraMode.CameraLock2_5D)
            {
                var row = ConfigUtils.GetGlobalConfig(StippleFactorId);
                float factor = row.Invalid() ? 1f : row.GlobalValue / 100f;
                if (mat.HasProperty(s_transparency))
                {
                    mat.EnableKeyword(StippleKeyword);
                    mat.SetFloat(s_transparency, factor);
                }
            }
            else if (mat.HasProperty(s_srcBlend) && mat.HasProperty(s_dstBlend))
            {
                mat.SetInt(s_srcBlend, 5);
                mat.SetInt(s_dstBlend, 10);
            }
        }
        attr.newMaterials = renderer.sharedMaterials;
        attr.transFlag = true;
    }

    public void ResumeOHTransparentObject()
    {
        if (transObjDic.Count == 0) return;
        transObjClearList.Clear();
        float dt = Time.deltaTime;
        foreach (var (renderer, attr) in transObjDic)
        {
            if (attr.transFlag || renderer == null || attr.newMaterials.Length == 0) continue;
            bool stepped = false;
            foreach (var m in attr.newMaterials)
            {
                if (m == null || !m.HasProperty(s_alpha)) break;
                if (Math.Abs(m.GetFloat(s_alpha) - 1f) <= 0.05f)
                {
                    Restore(m);
                    if (!transObjClearList.Contains(renderer)) transObjClearList.Add(renderer);
                    continue;
                }
                if (!stepped && attr.curFadeTime >= 0f) attr.curFadeTime -= dt;
                stepped = true;
                m.SetFloat(s_alpha, Mathf.Lerp(1f, ohDestAlpha, attr.curFadeTime / ohFadeInTime));
            }
        }
        foreach (var r in transObjClearList) transObjDic.Remove(r);
    }

    static void Restore(Material m)
    {
        m.renderQueue = QueueOpaque;
        if (m.HasProperty(s_srcBlend) && m.HasProperty(s_dstBlend))
        {
            m.SetInt(s_srcBlend, 1);
            m.SetInt(s_dstBlend, 0);
            m.SetFloat(s_alpha, 1f);
        }
    }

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
            bool blends = first != null && first.HasProperty(s_srcBlend) && first.HasProperty(s_dstBlend);
            foreach (var m in attr.newMaterials)
            {
                if (m == null || !m.HasProperty(s_alpha)) break;
                m.renderQueue = QueueOpaque;
                if (!blends) continue;
                m.SetInt(s_srcBlend, 1);
                m.SetInt(s_dstBlend, 0);
                m.SetFloat(s_alpha, 1f);
            }
            transObjClearList.Add(renderer);
        }
        foreach (var r in transObjClearList) transObjDic.Remove(r);
    }
}
