/*
 * Draws the focused model's depth, as seen along the sun, into a texture and publishes it to the
 * shaders as globals. XCharacterHook listens to the pipeline's camera event and calls CheckShadow
 * before a suitable camera renders. CheckShadow makes the shadow camera and map when needed, has
 * CalculateProjector fit that camera round the model, then records and runs one command buffer.
 * The shadow camera stays disabled and only supplies matrices, so the fit has to come before they
 * are read. The corner and point buffers are static scratch: CloseFit relies on the box corners
 * CalculateProjector has just written.
 */
using Engine;

/// <summary>Runs the focused model's shadow map whenever the pipeline begins a camera that may show it.</summary>
public class XCharacterHook : MonoBehaviour
{
    /// <summary>
    /// Set on every Update by RefreshShadow while a model is focused and cleared by ReleaseShadow;
    /// with null here PreCull does nothing.
    /// </summary>
    public XCharacter? wdct;
    Action<ScriptableRenderContext, Camera>? _preCull;

    /// <summary>
    /// The delegate is made once and kept, so enabling again allocates nothing and OnDisable
    /// removes the same one.
    /// </summary>
    void OnEnable() => RenderPipelineManager.beginCameraRendering += _preCull ??= PreCull;

    void OnDisable()
    {
        if (_preCull != null) RenderPipelineManager.beginCameraRendering -= _preCull;
    }

    public void PreCull(ScriptableRenderContext context, Camera camera)
    {
        if (camera == null || (camera.cameraType != CameraType.Game && camera.cameraType != CameraType.SceneView)) return;
        // A main camera with an empty culling mask draws no model, so the map would be wasted on
        // it.
        if (PostProcessLayer.IsMainCamera(camera) && camera.cullingMask == 0) return;
        // Overlay cameras draw on top of a base camera, whose own event has already passed through
        // here; cameras without the pipeline's data are skipped too.
        if (camera.GetComponent<UniversalAdditionalCameraData>() is not { } data || data.renderType == CameraRenderType.Overlay) return;
        if (wdct != null) wdct.CheckShadow(false);
    }
}

public partial class XCharacter
{
    static readonly int s_mainTex = Shader.PropertyToID("_MainTex");
    static readonly int s_cutOff = Shader.PropertyToID("_ShadowCutOff");
    static readonly int s_map = Shader.PropertyToID("_Global_ShadowMap");
    static readonly int s_matrix = Shader.PropertyToID("_Global_ShadowMatrix");
    static readonly int s_attention = Shader.PropertyToID("_ShadowAttention");
    static readonly int s_softness = Shader.PropertyToID("_ShadowSoftness");
    static readonly int s_bias = Shader.PropertyToID("_XShadowBias");

    /// <summary>The shadow map, while one exists.</summary>
    public RenderTexture? ShadowMap => m_ShadowMap;

    /// <summary>The camera that supplies the shadow map's matrices, while one exists.</summary>
    public Camera? ShadowCamera => m_ShadowCamera;

    /// <summary>
    /// Rebuilds the map from scratch on each call. A missing model, a negative distance or a low
    /// shader LOD releases the shadow; a missing sun or lighting entry only returns, which leaves
    /// the last map and keyword in place.
    /// </summary>
    public void CheckShadow(bool closeFit)
    {
        int lod = Shader.globalMaximumLOD;
        if (!isActiveAndEnabled) return;
        if (shadowTrailer == null || shadowDistance < 0f || lod <= AdvancedLod - 1 || !shadowTrailer.gameObject.activeInHierarchy)
        {
            ReleaseShadow();
            return;
        }
        if (shadowShader == null) shadowShader = ShaderLibs.Find(ShadowShaderName);
        if (firstLight == null) firstLight = SceneSun();
        if (firstLight == null) return;
        int t = (int)currentType;
        if (t < 0 || t >= litParams.Length || litParams[t] is not { } lit) return;
        // ReleaseShadow destroys this object together with the map, so it is made again at the
        // next focus. As a child of this component it also goes when the component's object does.
        if (shadowTrans == null)
        {
            var go = new GameObject("ShadowTrans") { hideFlags = HideFlags.DontSave };
            go.transform.SetParent(transform, false);
            shadowTrans = go.transform;
            MainLightShadowStrength = 1f;
        }
        // Looked up each time because shadowTrans is public and may already carry a camera; only a
        // camera added here gets the setup below.
        m_ShadowCamera = shadowTrans.GetComponent<Camera>();
        if (m_ShadowCamera == null)
        {
            m_ShadowCamera = shadowTrans.gameObject.AddComponent<Camera>();
            m_ShadowCamera.clearFlags = CameraClearFlags.SolidColor;
            m_ShadowCamera.backgroundColor = Color.white;
            m_ShadowCamera.orthographic = true;
            m_ShadowCamera.useOcclusionCulling = false;
            m_ShadowCamera.allowHDR = false;
            m_ShadowCamera.allowMSAA = false;
            m_ShadowCamera.depthTextureMode = DepthTextureMode.None;
        }
        // Copied on each call, since every focus may bring another mask.
        m_ShadowCamera.cullingMask = lightMask;
        // The map is square, so comparing the width is enough to notice a changed
        // shadowResolution.
        if (m_ShadowMap == null || m_ShadowMap.width != shadowResolution)
        {
            if (m_ShadowMap != null)
            {
                m_ShadowMap.Release();
                Destroy(m_ShadowMap);
            }
            m_ShadowMap = new RenderTexture(shadowResolution, shadowResolution, 16, m_ShadowmapFormat)
            {
                name = "XShadowProjector_ShadowMap",
                wrapMode = TextureWrapMode.Clamp,
            };
            m_ShadowMap.Create();
        }
        Shader.EnableKeyword(ShadowKeyword);
        // Has to run before the view and projection matrices are recorded below; otherwise the map
        // would be drawn with the previous fit.
        CalculateProjector(closeFit);
        transbuffer ??= new CommandBuffer { name = "TransShadow" };
        var buf = transbuffer;
        buf.Clear();
        m_ShadowCamera.targetTexture = m_ShadowMap;
        m_ShadowCamera.enabled = false;
        buf.SetRenderTarget(m_ShadowMap);
        // the depth lives in the colour: white is the far plane
        buf.ClearRenderTarget(true, true, Color.white);
        buf.SetViewport(new Rect(0, 0, m_ShadowMap.width, m_ShadowMap.height));
        buf.SetViewProjectionMatrices(m_ShadowCamera.worldToCameraMatrix, m_ShadowCamera.projectionMatrix);
        // One material serves all casters and is kept between calls. Without the shader the loop
        // below draws nothing and the map stays white, that is, without casters.
        if (shadowMat == null && shadowShader != null) shadowMat = new Material(shadowShader);
        // scanned on every map: a material swapped on a part must cast at once
        RefreshRenderers();
        foreach (var r in rds)
        {
            if (r == null || shadowMat == null) continue;
            r.GetSharedMaterials(s_mats);
            // The material index doubles as the submesh index given to DrawRenderer, so skipped
            // materials must still advance i.
            for (int i = 0; i < s_mats.Count; i++)
            {
                var m = s_mats[i];
                // Only materials that RefreshRenderers accepted as casters are in the dictionary.
                if (m == null || !matPropertyDict.TryGetValue(m, out var pair)) continue;
                // Set through the buffer so that each value applies to the draw recorded after it.
                // With cut 0.5 and scut 0.1 the threshold is 0.6 and pass 1 draws; with both at 0
                // nothing is set and pass 0 draws.
                if (pair.cut > 0f || pair.scut > 0f)
                {
                    if (m.mainTexture is { } tex) buf.SetGlobalTexture(s_mainTex, tex);
                    buf.SetGlobalFloat(s_cutOff, pair.cut + pair.scut);
                }
                buf.DrawRenderer(r, shadowMat, i, pair.cut > 0f ? 1 : 0);
            }
        }
        buf.SetGlobalTexture(s_map, m_ShadowMap);
        // row-vector matrices: world to the shadow camera, then its projection
        buf.SetGlobalMatrix(s_matrix, m_ShadowCamera.worldToCameraMatrix * m_ShadowCamera.projectionMatrix);
        // Inverted for the shader: the default attention of 1 arrives as 0, and 0.25 arrives as
        // 0.75.
        buf.SetGlobalFloat(s_attention, 1f - lit.shadowAttention);
        buf.SetGlobalFloat(s_softness, shadowSoftness * 2f);
        buf.SetGlobalFloat(s_bias, 0.001f * shadowBias);
        // Runs at once instead of being queued on the render context, so the map and globals are
        // ready when the camera starts to draw.
        Graphics.ExecuteCommandBuffer(buf);
    }

    /// <summary>The pipeline's main-light shadow strength, which the character shadow sets to full.</summary>
    public static float MainLightShadowStrength { get; set; } = 1f;

    /// <summary>
    /// Scratch for the component query, emptied after use so that it keeps no renderers alive.
    /// </summary>
    static readonly List<Renderer> s_active = new();

    /// <summary>
    /// Fits the shadow camera to the model: takes the box round its renderers, turns the eight
    /// corners into the sun's axes, and sizes and places the camera from their extremes. Without a
    /// model, a sun or a usable renderer it returns early and the camera keeps its former
    /// placement.
    /// </summary>
    public void CalculateProjector(bool closeFit)
    {
        rd.Clear();
        if (shadowTrailer == null || firstLight == null) return;
        shadowTrailer.GetComponentsInChildren(false, s_active);
        foreach (var r in s_active)
            if (r != null && r.sharedMaterial != null && !EffectUtils.IsEffect(r)) rd.Add(r);
        s_active.Clear();
        if (rd.Count == 0) return;
        // Starts from a real renderer's bounds; growing a default box would pull in the world
        // origin.
        var bounds = rd[0].bounds;
        for (int i = 1; i < rd.Count; i++) bounds.Encapsulate(rd[i].bounds);
        var c = bounds.center;
        var e = bounds.extents;
        var rot = firstLight.transform.rotation;
        // Row-vector order: rotate first, then move to the box's centre. The inverse therefore
        // gives coordinates along the sun's axes with the centre at the origin.
        var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(c);
        Matrix4x4.Invert(m, out var l);
        for (int k = 0; k < 8; k++)
        {
            // Corners 0 to 3 go round the low-Z face as (-,-), (+,-), (+,+), (-,+) and 4 to 7
            // repeat that at high Z. The index pairs in boundLines depend on this order.
            float sx = k is 1 or 2 or 5 or 6 ? 1f : -1f;
            float sy = k is 2 or 3 or 6 or 7 ? 1f : -1f;
            float sz = k >= 4 ? 1f : -1f;
            ShadowCastVolumeCornerBuffer[k] = Vector3.Transform(c + new Vector3(sx * e.X, sy * e.Y, sz * e.Z), l);
        }
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in ShadowCastVolumeCornerBuffer)
        {
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            minZ = Math.Min(minZ, p.Z); maxZ = Math.Max(maxZ, p.Z);
        }
        // The fitted rectangle starts as the whole box, and CloseFit overwrites it only when it
        // finds something narrower to use.
        float rx0 = minX, rx1 = maxX, ry0 = minY, ry1 = maxY;
        if (closeFit && m_camera != null) CloseFit(l, minX, maxX, minY, maxY, ref rx0, ref rx1, ref ry0, ref ry1);
        var cam = m_ShadowCamera;
        if (cam != null)
        {
            // Half the longer side, since the square map must hold both. For x from -1 to 1, y
            // from -2 to 2 and a depth of 2, the size is 2, the near plane -0.2 and the far plane
            // 2 or shadowDistance if that is larger.
            cam.orthographicSize = Math.Max(rx1 - rx0, ry1 - ry0) / 2f;
            cam.nearClipPlane = -0.1f * (maxZ - minZ);
            cam.farClipPlane = Math.Max(maxZ - minZ, shadowDistance);
        }
        if (shadowTrans != null)
        {
            // The camera stands in the middle of the rectangle at the box's lowest Z, and the
            // negative near plane adds a margin of a tenth of the depth behind it.
            shadowTrans.position = Vector3.Transform(new Vector3((rx0 + rx1) / 2f, (ry0 + ry1) / 2f, minZ), m);
            shadowTrans.rotation = rot;
        }
    }

    /// <summary>
    /// Narrows the rectangle to the part of the box the main camera sees, working in the sun's x
    /// and y only. It gathers edge crossings, frustum points inside the box and one box corner,
    /// then takes their extremes; if too little overlaps, the ref values stay as they came.
    /// </summary>
    void CloseFit(Matrix4x4 l, float minX, float maxX, float minY, float maxY, ref float rx0, ref float rx1, ref float ry0, ref float ry1)
    {
        var cam = m_camera!;
        float far = cam.farClipPlane;
        FrustumCornerBuffer[0] = Vector3.Transform(cam.ViewportToWorldPoint(new Vector3(0, 0, far)), l);
        FrustumCornerBuffer[1] = Vector3.Transform(cam.ViewportToWorldPoint(new Vector3(0, 1, far)), l);
        FrustumCornerBuffer[2] = Vector3.Transform(cam.ViewportToWorldPoint(new Vector3(1, 1, far)), l);
        FrustumCornerBuffer[3] = Vector3.Transform(cam.ViewportToWorldPoint(new Vector3(1, 0, far)), l);
        // Index 4 is the eye, where all four lines in frustumLines start.
        FrustumCornerBuffer[4] = Vector3.Transform(cam.transform.position, l);
        tmpPoints.Clear();
        for (int k = 0; k < 4; k++)
        {
            linesIntersects[k] = 0;
            var s1 = FrustumCornerBuffer[frustumLines[k * 2]];
            var e1 = FrustumCornerBuffer[frustumLines[k * 2 + 1]];
            for (int b = 0; b < 12; b++)
            {
                var s2 = ShadowCastVolumeCornerBuffer[boundLines[b * 2]];
                var e2 = ShadowCastVolumeCornerBuffer[boundLines[b * 2 + 1]];
                if (SegmentIntersectionPoint(s1, e1, s2, e2, out var hit))
                {
                    tmpPoints.Add(new Vector2(hit.X, hit.Y));
                    linesIntersects[k] = 1;
                }
            }
        }
        bool inside = false;
        // The step of two tests two opposite far corners and the eye.
        for (int k = 0; k < 5; k += 2)
        {
            var p = FrustumCornerBuffer[k];
            if (p.X >= minX && p.X <= maxX && p.Y >= minY && p.Y <= maxY)
            {
                tmpPoints.Add(new Vector2(p.X, p.Y));
                inside = true;
            }
        }
        int crossed = linesIntersects[0] + linesIntersects[1] + linesIntersects[2] + linesIntersects[3];
        if (inside || crossed > 2)
        {
            // Unit vectors have a dot product of at most 1, so the first pair always replaces
            // this. The lowest dot marks the widest angle between two frustum edges, whose
            // bisector stands for the viewing direction.
            float best = 5f;
            var bisector = Vector2.Zero;
            for (int g = 0; g < 6; g++)
            {
                var d1 = Dir(frustumLineGroup[g * 2]);
                var d2 = Dir(frustumLineGroup[g * 2 + 1]);
                float dot = Vector2.Dot(d1, d2);
                if (dot < best)
                {
                    best = dot;
                    bisector = Norm((d1 + d2) / 2f);
                }
            }
            var eye = new Vector2(FrustumCornerBuffer[4].X, FrustumCornerBuffer[4].Y);
            boundPoints[0] = new Vector2(maxX, maxY);
            boundPoints[1] = new Vector2(maxX, minY);
            boundPoints[2] = new Vector2(minX, maxY);
            boundPoints[3] = new Vector2(minX, minY);
            int chosen = 0;
            float most = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                float dot = Vector2.Dot(Norm(boundPoints[i] - eye), bisector);
                if (dot > most)
                {
                    most = dot;
                    chosen = i;
                }
            }
            // The box corner lying most nearly along the view keeps the far end of the visible
            // part inside the rectangle, where no edge crossing may mark it.
            tmpPoints.Add(boundPoints[chosen]);
        }
        else tmpPoints.Clear();
        if (tmpPoints.Count == 0) return;
        rx0 = ry0 = float.MaxValue;
        rx1 = ry1 = float.MinValue;
        foreach (var p in tmpPoints)
        {
            rx0 = Math.Min(rx0, p.X); rx1 = Math.Max(rx1, p.X);
            ry0 = Math.Min(ry0, p.Y); ry1 = Math.Max(ry1, p.Y);
        }
    }

    /// <summary>
    /// A zero vector is returned unchanged, because normalizing it would divide by zero and give
    /// NaN.
    /// </summary>
    static Vector2 Norm(Vector2 v) => v.LengthSquared() > 0f ? Vector2.Normalize(v) : v;

    static Vector2 Dir(int line)
    {
        var s = FrustumCornerBuffer[frustumLines[line * 2]];
        var e = FrustumCornerBuffer[frustumLines[line * 2 + 1]];
        return Norm(new Vector2(e.X - s.X, e.Y - s.Y));
    }

    /// <summary>Where two segments meet in x and y, ends included; false (and the first start) when parallel or apart.</summary>
    public static bool SegmentIntersectionPoint(Vector3 start1, Vector3 end1, Vector3 start2, Vector3 end2, out Vector3 ret)
    {
        var d = end1 - start1;
        var e = end2 - start2;
        float den = d.X * e.Y - d.Y * e.X;
        ret = start1;
        if (den == 0f) return false;
        // s is the position along the second segment and t along the first. For (0,0)-(2,0) and
        // (1,-1)-(1,1), den is 4 and both come to 0.5, so they meet at (1,0). The returned z is
        // that of the first segment.
        float s = (d.X * (start1.Y - start2.Y) - d.Y * (start1.X - start2.X)) / den;
        float t = ((start1.Y - start2.Y) * e.X - (start1.X - start2.X) * e.Y) / den;
        if (s < 0f || s > 1f || t < 0f || t > 1f) return false;
        ret = start1 + t * d;
        return true;
    }
}
