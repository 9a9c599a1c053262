using Engine;

/// <summary>
/// Lets a character show a high-detail head in place of its everyday head: the high head of a face type is
/// loaded once, kept across scene loads, attached to the character's face bones on request and detached again.
/// </summary>
public sealed class FaceMgr : MonoBehaviour
{
    public enum MeshState
    {
        HightMeshMode = 1,
        LowMeshMode = 2,
    }

    static readonly Vector3 s_away = new(-100f, -100f, -100f);

    MeshState curState = MeshState.LowMeshMode;
    Dictionary<string, int> BoneWhiteList = new();
    SkinnedMeshRenderer[] HightHeadSMRs = Array.Empty<SkinnedMeshRenderer>();
    SkinnedMeshRenderer? HightHeadFaceSMR;
    Transform?[] LowHeadFaceSMRRootBones = Array.Empty<Transform?>();
    SkinnedMeshRenderer[] LowHeadSMRs = Array.Empty<SkinnedMeshRenderer>();
    SkinnedMeshRenderer? LowHeadFaceSMR, LowEyeSMR, LowBrowSMR;
    // where each low mesh sat, so that it goes back to its own place rather than the world origin
    Vector3[] LowHeadLocalPositions = Array.Empty<Vector3>();
    Transform? HightHeadSMRRootBone;
    GameObject? hgo;
    readonly List<uint> needUnloadRes = new();

    public MeshState CurState => curState;

    /// <summary>Loads (once) or reuses the high head of a face type and records both heads' meshes; gives the high head.</summary>
    public GameObject? init(int type)
    {
        var ownFace = UnGfx.FindNode(transform, "face");
        if (ownFace == null && !FaceAssets.IsRelease) Debug.LogError("模型丢失了face节点");
        if (hgo == null || !hgo)
        {
            hgo = null;
            dataconfig.facetype? row = null;
            foreach (var r in FaceTextureControl.Store().GetfacetypeArray().items)
                if (r.Type == type)
                {
                    row = r;
                    break;
                }
            if (row == null) return null;
            uint uid = FaceAssets.Loader.LoadSync<GameObject>(row.Value.path, out var model);
            needUnloadRes.Add(uid);
            if (model == null || !model)
            {
                FaceAssets.Loader.Unload(ref uid);
                return null;
            }
            hgo = (GameObject)Instantiate(model);
            // the model's handle goes when the high head does, whichever character holds it then
            hgo.AddComponent<FaceHeadResource>().uid = uid;
            DontDestroyOnLoad(hgo);
            hgo.transform.position = s_away;
            SetLayer(hgo, LayerMask.NameToLayer("Hero"));
        }
        var highFace = UnGfx.FindNode(hgo.transform, "face");
        HightHeadSMRs = highFace != null ? highFace.GetComponentsInChildren<SkinnedMeshRenderer>(false) : Array.Empty<SkinnedMeshRenderer>();
        foreach (var smr in HightHeadSMRs)
        {
            smr.gameObject.layer = LayerMask.NameToLayer("Hero");
            if (smr.gameObject.name.Contains("face", StringComparison.Ordinal))
            {
                HightHeadFaceSMR = smr;
                smr.updateWhenOffscreen = true;
            }
        }
        LowHeadSMRs = ownFace != null ? ownFace.GetComponentsInChildren<SkinnedMeshRenderer>(false) : Array.Empty<SkinnedMeshRenderer>();
        LowHeadFaceSMRRootBones = new Transform?[LowHeadSMRs.Length];
        LowHeadLocalPositions = new Vector3[LowHeadSMRs.Length];
        for (int i = 0; i < LowHeadSMRs.Length; i++)
        {
            var smr = LowHeadSMRs[i];
            LowHeadFaceSMRRootBones[i] = smr.rootBone;
            LowHeadLocalPositions[i] = smr.transform.localPosition;
            string n = smr.gameObject.name;
            if (n.Contains("face", StringComparison.Ordinal)) LowHeadFaceSMR = smr;
            if (n.Contains("eye", StringComparison.Ordinal)) LowEyeSMR = smr;
            if (n.Contains("brow", StringComparison.Ordinal)) LowBrowSMR = smr;
        }
        curState = MeshState.LowMeshMode;
        HightHeadSMRRootBone = UnGfx.FindNode(hgo.transform, "B_head");
        return hgo;
    }

    static void SetLayer(GameObject go, int layer)
    {
        if (layer < 0) return;
        go.layer = layer;
        foreach (Transform c in go.transform) SetLayer(c.gameObject, layer);
    }

    public void SwitchToHightMesh()
    {
        if (HightHeadSMRs.Length == 0 || HightHeadSMRRootBone == null || curState != MeshState.LowMeshMode) return;
        curState = MeshState.HightMeshMode;
        var ownHead = UnGfx.FindNode(transform, "B_head");
        if (ownHead != null)
        {
            HightHeadSMRRootBone.SetParent(ownHead, false);
            HightHeadSMRRootBone.localPosition = Vector3.Zero;
            HightHeadSMRRootBone.localRotation = Quaternion.Identity;
        }
        foreach (var smr in HightHeadSMRs) smr.enabled = true;
        foreach (var smr in LowHeadSMRs)
        {
            if (smr == null || !smr) continue;
            smr.rootBone = null;
            smr.bones = Array.Empty<Transform?>();
            smr.transform.position = s_away;
        }
    }

    public void SwitchToLowMesh()
    {
        if (HightHeadSMRs.Length == 0 || curState != MeshState.HightMeshMode) return;
        curState = MeshState.LowMeshMode;
        if (HightHeadSMRRootBone != null && hgo != null && hgo)
        {
            var highBip = UnGfx.FindNode(hgo.transform, "Bip001 Head");
            HightHeadSMRRootBone.SetParent(highBip, true);
            HightHeadSMRRootBone.position = Vector3.Zero;
        }
        foreach (var smr in HightHeadSMRs) smr.enabled = false;
        for (int i = 0; i < LowHeadSMRs.Length; i++)
        {
            var smr = LowHeadSMRs[i];
            if (smr == null || !smr) continue;
            var root = LowHeadFaceSMRRootBones[i];
            smr.rootBone = root;
            smr.bones = new[] { root };
            smr.transform.localPosition = LowHeadLocalPositions[i];
        }
    }

    /// <summary>The low meshes' textures on the high meshes of the same kind (face, eye, brow).</summary>
    public void SetHightMeshTex()
    {
        foreach (var smr in HightHeadSMRs)
        {
            string n = smr.gameObject.name;
            Copy(smr, n.Contains("face", StringComparison.Ordinal) ? LowHeadFaceSMR : null);
            Copy(smr, n.Contains("eye", StringComparison.Ordinal) ? LowEyeSMR : null);
            Copy(smr, n.Contains("brow", StringComparison.Ordinal) ? LowBrowSMR : null);
        }
    }

    static void Copy(SkinnedMeshRenderer to, SkinnedMeshRenderer? from)
    {
        if (from == null || !from || to.material is not { } m) return;
        m.mainTexture = from.sharedMaterial?.mainTexture;
    }

    /// <summary>Strips the character of every face bone its low meshes do not bind.</summary>
    public void DeleteUnnecessaryFaceBones()
    {
        BoneWhiteList = new Dictionary<string, int>();
        var ownFace = UnGfx.FindNode(transform, "face");
        if (ownFace != null)
            foreach (var smr in ownFace.GetComponentsInChildren<SkinnedMeshRenderer>(false))
            {
                var root = smr.rootBone;
                smr.bones = new[] { root };
                if (root != null) BoneWhiteList[root.name] = 1;
            }
        var bHead = UnGfx.FindNode(transform, "B_head");
        if (bHead == null) return;
        var all = bHead.GetComponentsInChildren<Transform>(false);
        foreach (var t in all)
            if (!ReferenceEquals(t, bHead) && BoneWhiteList.ContainsKey(t.name)) t.SetParent(bHead, true);
        foreach (var t in all)
            if (!BoneWhiteList.ContainsKey(t.name) && t.name != "B_head") Destroy(t.gameObject);
    }

    public GameObject? GetFaceObject() => hgo;

    public void SetFaceObject(GameObject? heroFace)
    {
        if (heroFace != null) hgo = heroFace;
    }

    /// <summary>Gives the high face bones back to the high head, which outlives this component.</summary>
    public void Detach()
    {
        if (hgo == null || !hgo) return;
        if (HightHeadSMRRootBone != null && HightHeadSMRRootBone) HightHeadSMRRootBone.SetParent(UnGfx.FindNode(hgo.transform, "Bip001 Head"), true);
        hgo = null;
    }

    /// <summary>The handles of the high heads this component loaded; the high head itself is handed on by the scripts.</summary>
    public IReadOnlyList<uint> LoadedHandles => needUnloadRes;

    void OnDestroy() => Detach();
}

/// <summary>The resource handle of a loaded high head, released when the head is destroyed.</summary>
public sealed class FaceHeadResource : MonoBehaviour
{
    public uint uid;

    void OnDestroy() => FaceAssets.Loader.Unload(ref uid);
}

/// <summary>
/// Where the face parts of a model sit (head bone, face bone tree, face meshes, extra meshes), so that they can
/// be moved onto another skeleton and back, or deleted.
/// </summary>
public sealed class FaceMoudelRefData
{
    public const string ShortHeadPath = "Bip001 Neck/Bip001 Head";
    public const string EyeBallPath = "eye_brow_l/eye_l/B_eyeball_l";

    public Transform? root;
    public Transform? BipHeadRoot;
    public Transform? BHeadRoot;
    public Transform? faceMeshRoot;
    public List<Transform>? additionMesh;
    public uint faceTypeID;
    public int lodLevel;

    public FaceMoudelRefData(Transform rootTrans)
    {
        root = rootTrans;
        BipHeadRoot = GetBipHeadRoot(rootTrans);
        BHeadRoot = BipHeadRoot?.Find("B_head");
        faceMeshRoot = rootTrans?.Find("face");
        additionMesh = new List<Transform>();
        if (rootTrans == null) return;
        foreach (Transform c in rootTrans)
        {
            if (c.name.Contains("leihen", StringComparison.Ordinal)) additionMesh.Add(c);
            if (c.name.Contains("jm", StringComparison.Ordinal)) additionMesh.Add(c);
        }
    }

    public static Transform? GetBipHeadRoot(Transform? root)
        => root == null ? null : root.Find(ShortHeadPath) ?? root.Find(FaceSystem.HeadPath);

    public static Transform? GetEyeBallRootBone(Transform? root) => root?.Find(EyeBallPath);

    /// <summary>Hangs the recorded parts onto the skeleton of the current root and re-targets the face meshes.</summary>
    public void RestoreTransState()
    {
        if (root == null || !root) return;
        BipHeadRoot = GetBipHeadRoot(root);
        if (BHeadRoot != null && BipHeadRoot != null) BHeadRoot.SetParent(BipHeadRoot, false);
        if (faceMeshRoot != null) faceMeshRoot.SetParent(root, false);
        var neck = BipHeadRoot?.parent;
        var eyeRoot = GetEyeBallRootBone(BHeadRoot);
        if (faceMeshRoot != null)
            foreach (var smr in faceMeshRoot.GetComponentsInChildren<SkinnedMeshRenderer>(false))
            {
                string n = smr.gameObject.name;
                if (n.Contains("face", StringComparison.Ordinal))
                {
                    smr.rootBone = neck;
                    var bones = smr.bones;
                    for (int i = 0; i < bones.Length; i++)
                        if (bones[i] != null && bones[i]!.name == "Bip001 Neck")
                        {
                            bones[i] = neck;
                            smr.bones = bones;
                            break;
                        }
                }
                if (n.Contains("eye", StringComparison.Ordinal)) smr.rootBone = eyeRoot;
            }
        if (additionMesh != null)
            foreach (var m in additionMesh)
            {
                if (m == null || !m) continue;
                m.SetParent(root, false);
                m.localPosition = Vector3.Zero;
                m.localEulerAngles = Vector3.Zero;
            }
    }

    /// <summary>Destroys the recorded parts at once.</summary>
    public void DeleteAllTrans()
    {
        if (root == null || !root) return;
        BipHeadRoot = GetBipHeadRoot(root);
        if (BHeadRoot != null && BHeadRoot) UnityDestroy(BHeadRoot.gameObject);
        if (faceMeshRoot != null && faceMeshRoot) UnityDestroy(faceMeshRoot.gameObject);
        if (additionMesh != null)
            foreach (var m in additionMesh)
                if (m != null && m) UnityDestroy(m.gameObject);
        additionMesh = null;
    }

    static void UnityDestroy(GameObject go) => Engine.Object.DestroyImmediate(go);
}
