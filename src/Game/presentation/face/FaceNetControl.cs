/*
 * Lays a pulsing overlay on a face by appending a material to its mesh and animating that
 * material's "_A" value. SetNetByType finds the mesh and table rows for a face type and option,
 * then attaches the material through SetSkinNetMat or, if a net is already on, goes straight to
 * SetNetTexture. Load callbacks lead to SetTextureParams, which places the texture and restarts
 * the fade. Update must run each frame for the pulse to move. HideNetMat detaches the net but
 * keeps what was loaded, while ClearFaceNet also releases it.
 */
using dataconfig;
using Engine;
using NS_DataCenter;

/// <summary>
/// The editing net: a grid material appended to the face mesh over the region being edited, pulsing 1 s in,
/// 1 s out and resting 4 s. Net textures are cached by face type and option until the net is cleared.
/// </summary>
public sealed class FaceNetControl
{
    static FaceNetControl? s_instance;
    public static FaceNetControl Instance => s_instance ??= new FaceNetControl();

    /// <summary>Where the tables are read.</summary>
    public static Func<IResBinData> Store { get; set; } = () => ResBinData.Instance;

    public float AlphaMax = 1;
    public float AlphaMin = 0;
    public float FadeInTime = 1;
    public float FadeOutTime = 1;
    public float OutTime = 4;
    public float m_TotalTime;
    public float m_DuringTime;
    public float m_Start;
    public float m_End;
    /// <summary>
    /// Phase of the pulse: 0 fades in, 1 fades out, 2 rests at AlphaMin.
    /// </summary>
    public int m_State;
    public uint matUID;
    public readonly List<uint> needUnloadRes = new();
    public int m_CurFaceType;
    public Transform? m_CurTransform;
    public string FaceName = "face";
    public string NetMatName = "";
    public string NetMatPath = "";
    public string NetTexPath = "create_role_tex/create_role/high_net/";
    public Vector2 FaceNetSize = new(1024, 1024);
    public Material? m_NetMat;
    /// <summary>
    /// The net material now on the face, null while the net is hidden; m_NetMat is the loaded one
    /// and outlives a hide, so it can be attached again without a load.
    /// </summary>
    public Material? m_CurNetMat;
    public SkinnedMeshRenderer? m_SkinMesh;
    public facetypeArray? m_facetypeArray;
    public facetype m_facetype = facetype.DummyObj;
    public Dictionary<int, Dictionary<int, Texture>>? m_NetTexDic = new();
    public facenet m_FaceNetConfig = facenet.DummyObj;

    static readonly int s_a = Shader.PropertyToID("_A");

    /// <summary>
    /// Sets the alpha range and length of a phase and restarts its clock. A number other than 0 to
    /// 2 keeps the previous range, and Tick then moves on to 0.
    /// </summary>
    public void GotoState(int state)
    {
        m_State = state;
        switch (state)
        {
            case 0:
                (m_Start, m_End, m_TotalTime) = (AlphaMin, AlphaMax, FadeInTime);
                break;
            case 1:
                (m_Start, m_End, m_TotalTime) = (AlphaMax, AlphaMin, FadeOutTime);
                break;
            case 2:
                (m_Start, m_End, m_TotalTime) = (AlphaMin, AlphaMin, OutTime);
                break;
        }
        m_DuringTime = 0;
        if (m_NetMat) m_NetMat!.SetFloat(s_a, m_Start);
    }

    /// <summary>The pulse, advanced by the frame's time while the net is loaded and attached.</summary>
    public void Update() => Tick(Time.deltaTime);

    public void Tick(float dt)
    {
        if (!m_NetMat || !m_CurNetMat) return;
        m_DuringTime += dt;
        // A phase of zero length jumps to its end value; otherwise alpha is linear, so 0.25 s into
        // a 1 s fade-in gives 0 + (1 - 0) × 0.25 = 0.25.
        float t = m_TotalTime > 0 ? Math.Clamp(m_DuringTime / m_TotalTime, 0f, 1f) : 1f;
        m_NetMat!.SetFloat(s_a, m_Start + (m_End - m_Start) * t);
        // The time must exceed the length, not just reach it. GotoState zeroes the clock, so the
        // excess of a long frame is dropped.
        if (m_DuringTime > m_TotalTime) GotoState(m_State switch { 0 => 1, 1 => 2, _ => 0 });
    }

    public void SetNetByType(Transform? trans, int faceType, int option, Vector2 faceTexSize)
    {
        // The pulse rests at AlphaMin while the new selection is resolved; SetTextureParams starts
        // the fade-in once the texture is in place.
        GotoState(2);
        if (trans == null) return;
        m_NetTexDic ??= new();
        // Mesh, face type row and material depend on the model and face type alone, so another
        // option on the same face skips this block.
        if (faceType != m_CurFaceType || !ReferenceEquals(trans, m_CurTransform))
        {
            m_CurFaceType = faceType;
            m_CurTransform = trans;
            m_SkinMesh = GetSkinMeshRenderer(trans);
            if (m_SkinMesh == null) return;
            m_facetypeArray = Store().GetfacetypeArray();
            m_facetype = facetype.DummyObj;
            foreach (var row in m_facetypeArray.items)
                if (row.Type == faceType) m_facetype = row;
            m_NetMat = null;
            FaceAssets.Loader.Unload(ref matUID);
            NetMatPath = m_facetype.Invalid() ? "" : m_facetype.faceNetMatPath ?? "";
            NetMatName = FaceRules.FaceNetMaterialName(m_facetype);
            m_CurNetMat = GetNetMaterial();
        }
        if (m_SkinMesh == null) return;
        m_FaceNetConfig = FaceRules.NetFor((uint)faceType, (uint)option, Store()) ?? facenet.DummyObj;
        if (m_FaceNetConfig.Invalid())
        {
            HideNetMat();
            return;
        }
        if (m_CurNetMat == null) SetSkinNetMat(faceType, option, faceTexSize);
        else SetNetTexture(faceType, option, faceTexSize, SetTextureParams);
    }

    /// <summary>
    /// The first direct child of the FaceName node whose name contains FaceName decides: if it has
    /// no skinned renderer, later children are not tried.
    /// </summary>
    public SkinnedMeshRenderer? GetSkinMeshRenderer(Transform trans)
    {
        var node = UnGfx.FindNode(trans, FaceName);
        if (node == null) return null;
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (child.name.Contains(FaceName, StringComparison.Ordinal)) return child.GetComponent<SkinnedMeshRenderer>();
        }
        return null;
    }

    public Material? GetNetMaterial()
    {
        if (m_SkinMesh == null || string.IsNullOrEmpty(NetMatName)) return null;
        foreach (var m in m_SkinMesh.sharedMaterials)
            if (m && m!.name == NetMatName) return m;
        return null;
    }

    public void SetSkinNetMat(int faceType, int option, Vector2 faceTexSize)
    {
        if (m_NetMat)
        {
            m_CurNetMat = m_NetMat;
            AddNetMat(m_NetMat);
            SetNetTexture(faceType, option, faceTexSize, SetTextureParams);
            return;
        }
        if (string.IsNullOrEmpty(NetMatPath)) return;
        matUID = FaceAssets.Loader.LoadAsync<Material>(NetMatPath, (_, mat) =>
        {
            if (mat == null || !mat) return;
            // Both fields are set before SetNetTexture, because a cached texture reaches
            // SetTextureParams within that call, which returns early without m_NetMat.
            m_NetMat = m_CurNetMat = mat;
            AddNetMat(mat);
            SetNetTexture(faceType, option, faceTexSize, SetTextureParams);
        });
    }

    public void AddNetMat(Material? mat)
    {
        if (m_SkinMesh == null || mat == null) return;
        var list = m_SkinMesh.sharedMaterials;
        var copy = new Material?[list.Length + 1];
        Array.Copy(list, copy, list.Length);
        copy[^1] = mat;
        m_SkinMesh.sharedMaterials = copy;
    }

    /// <summary>Takes the net off the face mesh; the material and textures stay loaded.</summary>
    public void HideNetMat()
    {
        if (m_SkinMesh == null || m_CurNetMat == null) return;
        var list = m_SkinMesh.sharedMaterials;
        // the net is found by reference, wherever another change put it
        int at = Array.LastIndexOf(list, m_CurNetMat);
        if (at >= 0) m_SkinMesh.sharedMaterials = list.Where((_, i) => i != at).ToArray();
        // Null here is what makes the next SetNetByType attach the net again.
        m_CurNetMat = null;
        GotoState(0);
        m_DuringTime = 0;
    }

    /// <summary>
    /// Passes the texture to callback at once when it is cached, otherwise when the load completes.
    /// A cached texture that is no longer alive counts as missing and is loaded again.
    /// </summary>
    public void SetNetTexture(int faceType, int option, Vector2 faceTexSize, Action<Texture, Vector2> callback)
    {
        if (m_NetTexDic == null) return;
        if (!m_NetTexDic.TryGetValue(faceType, out var inner)) m_NetTexDic[faceType] = inner = new();
        if (inner.TryGetValue(option, out var cached) && cached)
        {
            callback(cached, faceTexSize);
            return;
        }
        string path = m_FaceNetConfig.Invalid() ? NetTexPath : FaceRules.NetTexturePath(NetTexPath, m_FaceNetConfig);
        uint uid = FaceAssets.Loader.LoadAsync<Texture>(path, (_, tex) =>
        {
            if (tex == null || !tex)
            {
                if (!FaceAssets.IsRelease) FaceRules.LogMissingNet(path);
                HideNetMat();
                return;
            }
            // The inner dictionary was captured at the request, so a late result is stored under
            // the face type it was asked for.
            inner[option] = tex;
            callback(tex, faceTexSize);
        });
        needUnloadRes.Add(uid);
    }

    public void SetTextureParams(Texture tex, Vector2 texSize)
    {
        if (!m_NetMat || !tex) return;
        var mat = m_NetMat!;
        mat.SetTexture("_MainTex", tex);
        // A non-zero texSize cancels out, leaving layout size over net texture size: 1024 / 256 =
        // 4, so a 256 pixel wide texture covers a quarter of the layout's width.
        mat.SetTextureScale("_MainTex", new Vector2(FaceNetSize.X / texSize.X * (texSize.X / tex.width), FaceNetSize.Y / texSize.Y * (texSize.Y / tex.height)));
        // the corner at pixel (Offset[1], Offset[2]) of the layout: (texSize / tex size) × (−Offset / texSize)
        mat.SetTextureOffset("_MainTex", m_FaceNetConfig.Invalid() ? Vector2.Zero : FaceRules.NetTextureOffset(m_FaceNetConfig, tex.width, tex.height));
        GotoState(0);
    }

    /// <summary>Releases every resource of the net, takes it off the face and forgets the model and face type.</summary>
    public void ClearFaceNet()
    {
        // the net comes off the face before its material is released, and the model is forgotten so that the
        // same face shows the net again: otherwise it would keep a released material and never find its mesh
        HideNetMat();
        GotoState(0);
        FaceAssets.Loader.Unload(ref matUID);
        for (int i = 0; i < needUnloadRes.Count; i++)
        {
            // Unload takes its handle by ref, which a list element cannot be, so a local copy is
            // passed.
            uint uid = needUnloadRes[i];
            FaceAssets.Loader.Unload(ref uid);
        }
        needUnloadRes.Clear();
        m_NetTexDic = null;
        m_CurNetMat = null;
        m_SkinMesh = null;
        m_NetMat = null;
        m_FaceNetConfig = facenet.DummyObj;
        m_CurTransform = null;
        m_CurFaceType = 0;
    }
}
