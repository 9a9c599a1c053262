/*
 * Tracks head models borrowed by role models so that their parts can be moved onto a role and put
 * back later. FaceShapeComp.SetFaceType gives up the current shape and asks FaceShapePool for
 * another, which the pool registers by its face mesh root. The component then points the record's
 * root at the role and calls RestoreTransState; returning does the same with the model's root
 * before the source gets the model back. Separately, the component's Update fits the face
 * renderers to the role's pelvis and body bounds.
 */
using dataconfig;
using Engine;
using Zorv;

/// <summary>
/// Lends the head parts of pooled face-shape models (one per face type and level of detail) to role models, and
/// takes them back into their models when returned.
/// </summary>
public sealed class FaceShapePool
{
    /// <summary>
    /// Remembers which model a lent face came from, because the borrower overwrites root in its own
    /// record.
    /// </summary>
    public sealed class RootInfo
    {
        public Transform? root;
        public int lodLevel;
    }

    static FaceShapePool? _instance;

    public readonly Dictionary<Transform, RootInfo> faceShapeRootDic = new();

    public static FaceShapePool Instance => _instance ??= new FaceShapePool();

    /// <summary>Where the shape models come from (the global face-shape cache unless a test says otherwise).</summary>
    public static IFaceShapeSource? Source { get; set; }

    public AssetCache<GameObject>? FaceShapeCache => GlobalAssetCacheMgr.Instance?.FaceShapeCache;

    static IFaceShapeSource Models => Source ?? new CacheShapeSource();

    public static string GetBaseFaceShapePathByID(uint faceTypeID, int lod)
    {
        var row = FaceTextureControl.Store().GetFaceTypeConfigByID(faceTypeID);
        if (row.Invalid() || string.IsNullOrEmpty(row.path)) return "";
        return FaceRules.HeadModelPath(row, lod);
    }

    public GameObject? GetFaceBaseShape(uint faceTypeID, int lod)
    {
        var path = GetBaseFaceShapePathByID(faceTypeID, lod);
        return path.Length == 0 ? null : Models.GetSync(path);
    }

    public FaceMoudelRefData? GetFaceShapeSync(int faceTypeID, int lod)
    {
        var model = GetFaceBaseShape((uint)faceTypeID, lod);
        if (model == null || !model)
        {
            Debug.LogError("FaceShapePool: no face shape for face type " + faceTypeID + " at level " + lod);
            return null;
        }
        var data = new FaceMoudelRefData(model.transform) { faceTypeID = (uint)faceTypeID, lodLevel = lod };
        if (data.faceMeshRoot != null) faceShapeRootDic[data.faceMeshRoot] = new RootInfo { root = data.root, lodLevel = lod };
        return data;
    }

    public void ReturnFaceShape(FaceMoudelRefData? data)
    {
        // A record that is not registered, or was already returned, is ignored, so a second return
        // has no effect.
        if (data?.faceMeshRoot == null || !faceShapeRootDic.TryGetValue(data.faceMeshRoot, out var info)) return;
        if (info.root != null && info.root)
        {
            // The parts go back under the model before it is handed over. The path is rebuilt from
            // the level recorded at borrowing; if the model is no longer alive, just the
            // registration is removed.
            data.root = info.root;
            data.RestoreTransState();
            Models.Return(GetBaseFaceShapePathByID(data.faceTypeID, info.lodLevel), info.root.gameObject);
        }
        faceShapeRootDic.Remove(data.faceMeshRoot);
    }

    public bool CheckRef(FaceMoudelRefData? data) => data?.faceMeshRoot != null && faceShapeRootDic.ContainsKey(data.faceMeshRoot);

    internal static void ResetForTests()
    {
        _instance = null;
        Source = null;
    }

    sealed class CacheShapeSource : IFaceShapeSource
    {
        public GameObject? GetSync(string path) => GlobalAssetCacheMgr.Instance?.FaceShapeCache?.GetSync(path);

        public void Return(string path, GameObject model) => GlobalAssetCacheMgr.Instance?.FaceShapeCache?.Return(path, model);
    }
}

/// <summary>Hands out face-shape model instances by resource path and takes them back.</summary>
public interface IFaceShapeSource
{
    GameObject? GetSync(string path);
    void Return(string path, GameObject model);
}

/// <summary>Gives a role model the head parts of a face type at a level of detail, borrowed from the pool.</summary>
public sealed class FaceShapeComp : MonoBehaviour
{
    public int curFaceTypeID = -1;
    public int curLodLevel;
    public FaceMoudelRefData? curRefData;
    public Transform? oldFaceRoot;
    public bool isModified;

    public void SetFaceType(int faceTypeID, int lod)
    {
        // Below 1 no pooled type has been set (the field starts at -1), so head parts the role
        // came with are deleted first.
        if (curFaceTypeID < 1) RemoveOldResource();
        if (faceTypeID == curFaceTypeID) return;
        // The return comes before RefreshFaceShape, which overwrites curRefData and would lose
        // track of the old shape.
        ReturnCurFaceShape();
        curFaceTypeID = faceTypeID;
        curLodLevel = lod;
        RefreshFaceShape(faceTypeID, lod);
    }

    public void RemoveOldResource()
    {
        var own = new FaceMoudelRefData(transform);
        // Parts lent by the pool are registered there and must survive, so deletion is limited to
        // unregistered ones.
        if (!FaceShapePool.Instance.CheckRef(own)) own.DeleteAllTrans();
    }

    public void RefreshFaceShape(int faceTypeID, int lod)
    {
        curRefData = FaceShapePool.Instance.GetFaceShapeSync(faceTypeID, lod);
        if (curRefData == null) return;
        // The model's root is saved before the role takes its place, since ReturnCurFaceShape
        // needs it.
        oldFaceRoot = curRefData.root;
        curRefData.root = transform;
        curRefData.RestoreTransState();
    }

    public void ReturnCurFaceShape()
    {
        if (curRefData == null) return;
        curRefData.root = oldFaceRoot;
        curRefData.RestoreTransState();
        FaceShapePool.Instance.ReturnFaceShape(curRefData);
        curRefData = null;
    }

    void OnEnable()
    {
        // Borrows again when a type is set but nothing is held, for example after an earlier
        // borrow gave null.
        if (curRefData == null && curFaceTypeID > 0) RefreshFaceShape(curFaceTypeID, curLodLevel);
    }

    void OnDestroy() => ReturnCurFaceShape();

    void Update()
    {
        // The work is done once: isModified is set even after a failure. The bounds are tried only
        // when the root bone step succeeded.
        if (isModified) return;
        if ((!ModifyFaceRootBone() || !ModifyFaceMeshBounds()) && !FaceAssets.IsRelease) Debug.LogWarning("FaceRootBone Or FaceMeshBound 不能够设置成功，请检查!");
        isModified = true;
    }

    /// <summary>
    /// True when the pelvis exists and at least one child of "face" has "face" in its name, even if
    /// that child has no skinned renderer to bind.
    /// </summary>
    public bool ModifyFaceRootBone()
    {
        var f = transform.Find("face");
        var p = transform.Find("zhongxin/Bip001/Bip001 Pelvis");
        if (f == null) return false;
        bool done = false;
        foreach (Transform c in f)
        {
            if (!c.name.Contains("face", StringComparison.Ordinal) || p == null) continue;
            var smr = c.GetComponent<SkinnedMeshRenderer>();
            if (smr != null) smr.rootBone = p;
            done = true;
        }
        return done;
    }

    /// <summary>
    /// The first child with "body" in its name decides the result. It is false when that child has
    /// no skinned renderer or when no active face renderer is found.
    /// </summary>
    public bool ModifyFaceMeshBounds()
    {
        var f = transform.Find("face");
        if (f == null) return false;
        foreach (Transform c in transform)
        {
            if (!c.name.Contains("body", StringComparison.Ordinal)) continue;
            var faces = f.GetComponentsInChildren<SkinnedMeshRenderer>(false);
            if (faces.Length == 0) return false;
            var body = c.GetComponent<SkinnedMeshRenderer>();
            if (body != null)
                foreach (var smr in faces) smr.localBounds = body.localBounds;
            return body != null;
        }
        return false;
    }
}
