using Engine;
using NS_Actor;

/// <summary>
/// Carries out one queued texture request a frame: the eyebrow mesh it asks for, a composed face on every face
/// renderer, and the records that let a change of image quality compose the pooled faces again.
/// </summary>
public partial class FaceSystem
{
    // compositions made for one renderer (kneading, or a face without actor data): only the material shows them,
    // so one replaced on a renderer goes back to the engine's pool here
    readonly HashSet<RenderTexture> m_freshFaces = new();

    /// <summary>The actor data on the parent of the face object's parent, or none.</summary>
    public static ActorObjectData? ActorDataOf(GameObject? face)
    {
        var grand = face != null && face ? face.transform.parent?.parent : null;
        return grand == null ? null : grand.GetComponent<ActorObjectData>();
    }

    /// <summary>The face object's level count: its level-of-detail group's, else 1.</summary>
    static int LevelCount(GameObject go)
    {
        var lod = go.GetComponent<LODGroup>();
        return lod != null && lod ? Math.Max(1, lod.lodCount) : 1;
    }

    /// <summary>The face and the eye renderers of a face object, at most one per level of detail each.</summary>
    public static (List<SkinnedMeshRenderer> faces, List<SkinnedMeshRenderer> eyes) FaceRenderers(GameObject go)
    {
        int levels = LevelCount(go);
        var faces = new List<SkinnedMeshRenderer>();
        var eyes = new List<SkinnedMeshRenderer>();
        bool extra = false;
        foreach (var smr in go.GetComponentsInChildren<SkinnedMeshRenderer>(false))
        {
            string name = smr.name;
            var group = name.Contains("face", StringComparison.Ordinal) ? faces
                : name.Contains("eye", StringComparison.Ordinal) || name.Contains("jm", StringComparison.Ordinal) ? eyes : null;
            if (group == null) continue;
            if (group.Count < levels) group.Add(smr);
            else extra = true;
        }
        // a model with more than one renderer per level is malformed; the first ones serve
        if (extra) Debug.LogWarning("FaceSystem: " + go.name + " has more face renderers than its " + levels + " level(s) of detail");
        return (faces, eyes);
    }

    /// <summary>Processes the oldest waiting texture request, if any.</summary>
    public void ChangeTexPropertyByQueue()
    {
        if (ChangeTexPropertyQueue == null || ChangeTexPropertyQueue.Count == 0) return;
        var request = ChangeTexPropertyQueue.Dequeue();
        var list = request.textureParm;
        var go = request.go;
        if (list == null || list.Length == 0 || go == null || !go) return;
        if (!GetMainFace(list[0].facetype)) return;
        var grade = request.grade != 0 ? request.grade : useQuality;
        bool knead = request.enQueueByKneadFace;
        string key = knead ? "" : FaceTexturePool.GetInstance().GetFaceKeyByTexIdList(list, CurFaceQuality, grade);
        var (faces, eyes) = FaceRenderers(go);
        foreach (var eye in eyes)
            if (eye.gameObject.name.Contains("brow", StringComparison.Ordinal)) ChangeBrowMesh(eye, list);
        var aod = ActorDataOf(go);
        for (int k = 0; k < faces.Count; k++)
        {
            var smr = faces[k];
            var tex = GetFaceTexture(list, CurFaceQuality, grade, aod, knead);
            Show(smr, tex);
            if (knead)
            {
                if (objRtDic.TryGetValue(go, out var old))
                {
                    if (old.smr.Length <= k) Array.Resize(ref old.smr, faces.Count);
                    old.smr[k] = smr;
                    old.quality = grade;
                    old.queue = request;
                }
                else objRtDic[go] = new FaceRtParamOld(faces.ToArray(), grade, request);
            }
            else if (rtDic.TryGetValue(key, out var shared))
            {
                if (!shared.smr.Contains(smr)) shared.smr.Enqueue(smr);
            }
            else
            {
                var q = new Queue<SkinnedMeshRenderer>();
                q.Enqueue(smr);
                rtDic[key] = new FaceRtParam(q, grade, request, tex);
            }
        }
    }

    // puts a face on a renderer's own material; a fresh composition it replaces has no other holder
    void Show(Renderer smr, Texture? tex)
    {
        var mat = smr.material;
        if (mat == null) return;
        if (mat.mainTexture is RenderTexture old && !ReferenceEquals(old, tex) && m_freshFaces.Remove(old)) RenderTexture.ReleaseTemporary(old);
        mat.mainTexture = tex;
    }

    void ChangeBrowMesh(SkinnedMeshRenderer brow, TextureParm[] list)
    {
        foreach (var e in list)
        {
            if (string.IsNullOrEmpty(e.meshPath) || e.meshPath == e.curMeshPath) continue;
            if (!needUnloadRes.TryGetValue(e.meshPath, out var res))
            {
                uint uid = FaceAssets.Loader.LoadSync<Mesh>(e.meshPath, out var loaded);
                needUnloadRes[e.meshPath] = res = new FaceNeedUnloadRes { mesh = loaded, uid = uid };
            }
            var mesh = res.mesh;
            if (mesh != null && mesh && !ReferenceEquals(mesh, brow.sharedMesh))
            {
                if (brow.sharedMesh is { } current && current)
                {
                    mesh.boneWeights = current.boneWeights;
                    mesh.bindposes = current.bindposes;
                }
                brow.sharedMesh = mesh;
            }
            return;
        }
    }

    /// <summary>A request's composed face: fresh for kneading or a face without actor, else the pool's shared one.</summary>
    public Texture? GetFaceTexture(TextureParm[] texIdList, QUALITY_IMAGE imageQuality, QUALITY_GRADING faceQuality, ActorObjectData? aod, bool enQueueByKneadFace)
    {
        if (enQueueByKneadFace || aod == null || !aod)
        {
            var fresh = FaceTextureControl.GetInstance().BakeFace(texIdList, faceQuality);
            if (fresh != null) m_freshFaces.Add(fresh);
            return fresh;
        }
        return FaceTexturePool.GetInstance().GetFaceTexture(texIdList, imageQuality, faceQuality, aod);
    }

    /// <summary>Sets the image quality (1 to 5, else Medium) and composes the pooled faces again at their new sizes.</summary>
    public void ChangeRtResolvingPower(int quality)
    {
        var level = quality is >= 1 and <= 5 ? (QUALITY_IMAGE)quality : QUALITY_IMAGE.Medium;
        if (level == CurFaceQuality) return;
        var oldLevel = CurFaceQuality;
        CurFaceQuality = level;
        foreach (var p in rtDic.Values)
        {
            if (p.smr.Count == 0) continue;
            ImageClassification(out int side, out _, p.quality);
            var list = p.queue.textureParm;
            foreach (var smr in p.smr)
            {
                if (smr == null || !smr || smr.material is not { } mat) continue;
                if (mat.mainTexture is { } t && t.width == side && t.height == side) continue;
                if (list is { Length: > 0 }) Show(smr, GetFaceTexture(list, CurFaceQuality, p.quality, ActorDataOf(p.queue.go), false));
            }
            if (list != null) FaceTexturePool.GetInstance().RemoveTexFromFaceTextureDic(FaceTexturePool.GetInstance().GetFaceKeyByTexIdList(list, oldLevel, p.quality));
        }
    }
}
