/*
 * Changes a role's hair by giving its existing hair renderer another model's mesh, bones and
 * materials. changeHair loads the model, checks what it needs, parks the bones of the hair shown
 * so far in that hair's cache node, and hangs the new hair's bones directly below the head.
 * m_lastReplaceHairBone and m_lastTargetHairBoneRootTra carry the cache node and the head from one
 * call to the next, and the parking relies on them. MoveHairBoneToActor is a separate path that
 * clones a bone set onto the head and notifies the scripts.
 */
using Engine;

/// <summary>
/// The hair swap: mesh, materials and hair bones of a hair model put on a role without rebuilding it. The hair
/// bones of every hair shown are kept in a cache node below the head, so going back to a hair reuses its bones.
/// </summary>
public partial class FaceSystem
{
    public const string HeadBoneName = "Bip001 Head";
    public const string SkeletonRootName = "zhongxin";
    public const string HeadPath = "zhongxin/Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Neck/Bip001 Head";
    /// <summary>
    /// Contains "Hair", so a cache node passes IsHairBone too; loops over the head's children need
    /// IsCacheNode to tell the two apart.
    /// </summary>
    const string CachePrefix = "[HairBoneCache_";

    public readonly Dictionary<string, GameObject> m_dictHairBone = new();
    public GameObject? hairObj;
    /// <summary>
    /// Cache node of the hair now shown; its bones hang below the head, which leaves the node empty
    /// until the next swap.
    /// </summary>
    public Transform? m_lastReplaceHairBone;
    public Transform? m_lastTargetHairBoneRootTra;
    public string? lastGo;
    public Transform? Bip001HeadTrans;

    static bool IsHairBone(Transform t) => t.name.ToLowerInvariant().Contains("hair", StringComparison.Ordinal);

    static bool IsCacheNode(Transform t) => t.name.Contains(CachePrefix, StringComparison.Ordinal);

    /// <summary>The cache node name of a hair model's renderer: its name without the first five characters.</summary>
    public static string CacheNodeName(string rendererName) => CachePrefix + rendererName[5..] + "]";

    static bool Alive(Engine.Object? o) => o != null && o;

    /// <summary>Puts the hair of the model at <paramref name="curPath"/> on the role whose hair object is <paramref name="go"/>.</summary>
    public void changeHair(GameObject go, string oldPath, string curPath)
    {
        hairObj = null;
        if (go == null || !go || string.IsNullOrEmpty(curPath)) return;
        if (!needUnloadRes.TryGetValue(curPath, out var res))
        {
            uint uid = FaceAssets.Loader.LoadSync<GameObject>(curPath, out var loaded);
            needUnloadRes[curPath] = res = new FaceNeedUnloadRes { gameobject = loaded, uid = uid };
        }
        var model = res.gameobject;
        if (!Alive(model)) return;
        // everything is checked before anything moves
        var R = go.GetComponentInChildren<SkinnedMeshRenderer>(true);
        var N = FirstActive(model!);
        if (R == null || N == null)
        {
            Debug.LogError("changeHair: " + (R == null ? go.name + " has no skinned mesh" : curPath + " has no active skinned mesh"));
            return;
        }
        // CacheNodeName cuts off five characters and would throw on a shorter name; a name of
        // exactly five passes and leaves nothing after the prefix but the bracket.
        if (N.name.Length < 5)
        {
            Debug.LogError("changeHair: the hair mesh name " + N.name + " is too short");
            return;
        }
        var H = UnGfx.FindNode(R.rootBone, HeadBoneName);
        var modelHead = UnGfx.FindNode(N.transform.parent, HeadBoneName);
        var S = SkeletonRoot(R.transform);
        if (H == null || S == null)
        {
            Debug.LogError("changeHair: " + go.name + (H == null ? " has no head bone below its root bone" : " has no \"zhongxin\" on its ancestors"));
            return;
        }
        string C = CacheNodeName(N.name);

        // The head differs from that of the last swap, so loose hair bones below the former head
        // first return to their cache node. Clearing m_lastReplaceHairBone then keeps the new
        // head's bones from being moved into the former head's cache.
        if (Alive(m_lastTargetHairBoneRootTra) && !ReferenceEquals(m_lastTargetHairBoneRootTra, H))
        {
            var last = m_lastTargetHairBoneRootTra!;
            // Runs backwards because SetParent takes the child out of the list being walked.
            for (int i = last.childCount - 1; i >= 0; i--)
            {
                var c = last.GetChild(i);
                if (IsHairBone(c) && !IsCacheNode(c) && Alive(m_lastReplaceHairBone)) c.SetParent(m_lastReplaceHairBone, false);
            }
            m_lastReplaceHairBone = null;
            m_lastTargetHairBoneRootTra = H;
        }
        else if (!Alive(m_lastTargetHairBoneRootTra)) m_lastTargetHairBoneRootTra = H;

        if (Alive(m_lastReplaceHairBone)) m_lastReplaceHairBone!.gameObject.SetActive(false);

        Transform? T = null;
        for (int i = H.childCount - 1; i >= 0; i--)
        {
            var c = H.GetChild(i);
            if (!IsHairBone(c)) continue;
            if (!IsCacheNode(c))
            {
                // With no live cache node from an earlier swap there is nowhere to keep the loose
                // bones, so they are destroyed.
                if (Alive(m_lastReplaceHairBone)) c.SetParent(m_lastReplaceHairBone, false);
                else Destroy(c.gameObject);
            }
            else if (c.name == C)
            {
                // This can be the node switched off just above, when the same hair is chosen
                // again.
                c.gameObject.SetActive(true);
                T = c;
            }
        }
        if (T == null)
        {
            T = new GameObject(C).transform;
            T.SetParent(H, false);
            T.localPosition = Vector3.Zero;
            T.localRotation = Quaternion.Identity;
            T.localScale = Vector3.One;
            if (modelHead != null)
                for (int i = 0; i < modelHead.childCount; i++)
                {
                    var src = modelHead.GetChild(i);
                    if (!IsHairBone(src)) continue;
                    var copy = (GameObject)Instantiate(src.gameObject);
                    // The lookup below goes by name, so the clone must carry exactly its source's
                    // name.
                    copy.name = src.name;
                    copy.transform.SetParent(T, false);
                    copy.transform.localPosition = src.localPosition;
                    copy.transform.localRotation = src.localRotation;
                    copy.transform.localScale = src.localScale;
                }
        }

        var bones = N.bones;
        // Keeps the order and length of the model's bone list, because the mesh refers to its
        // bones by index; an empty slot stays null.
        var B = new Transform?[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            if (b == null) continue;
            B[i] = UnGfx.FindNode(IsHairBone(b) ? T : S, b.name);
        }
        // Must follow the lookup above, which searches below T. The node is created with an
        // identity local transform, so moving the bones up to the head keeps their pose.
        for (int i = T.childCount - 1; i >= 0; i--) T.GetChild(i).SetParent(H, false);
        R.bones = B;
        m_lastReplaceHairBone = T;

        var modelAnimator = N.transform.parent?.GetComponent<Animator>();
        var rParent = R.transform.parent;
        if (modelAnimator != null && rParent != null)
        {
            var a = rParent.GetComponent<Animator>() ?? rParent.gameObject.AddComponent<Animator>();
            a.runtimeAnimatorController = modelAnimator.runtimeAnimatorController;
            a.avatar = modelAnimator.avatar;
        }

        // Other meshes of the role may still be bound to bones just parked or destroyed; the new
        // bones of the same name take their place. For a duplicate name the first bone wins.
        var byName = new Dictionary<string, Transform>();
        foreach (var b in B)
            if (b != null) byName.TryAdd(b.name, b);
        var scope = rParent?.parent;
        if (scope != null)
            foreach (var other in scope.GetComponentsInChildren<SkinnedMeshRenderer>(true))
            {
                if (other.gameObject.name == R.gameObject.name) continue;
                var list = other.bones;
                for (int i = list.Length - 1; i >= 0; i--)
                    if (list[i] != null && byName.TryGetValue(list[i]!.name, out var nb)) list[i] = nb;
                other.bones = list;
            }

        R.sharedMesh = N.sharedMesh;
        R.sharedMaterials = N.sharedMaterials;
    }

    // a loaded model is a template kept switched off: "active" is what its own parts say below its root
    static SkinnedMeshRenderer? FirstActive(GameObject model)
    {
        foreach (var smr in model.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            bool on = true;
            // One part switched off between the renderer and the root rules the renderer out; the
            // root's own state is not read.
            for (var t = smr.transform; t != null && !ReferenceEquals(t, model.transform); t = t.parent) on &= t.gameObject.activeSelf;
            if (on) return smr;
        }
        return null;
    }

    static Transform? SkeletonRoot(Transform from)
    {
        // Climbs from the renderer's parent and looks for a direct child at each level, so the
        // nearest ancestor that has one wins.
        for (var p = from.parent; p != null; p = p.parent)
        {
            var s = p.Find(SkeletonRootName);
            if (s != null) return s;
        }
        return null;
    }

    /// <summary>The head bone below the parent of a role's object, by its full path.</summary>
    public Transform? GetBip001HeadTrans(GameObject go)
    {
        var parent = go != null && go ? go.transform.parent : null;
        return parent?.Find(HeadPath);
    }

    /// <summary>A copy of a hair bone set on the role's head; the scripts add the spring bones on the message.</summary>
    public void MoveHairBoneToActor(Transform tranHair_Bone, GameObject go, GameObject NewGo)
    {
        if (tranHair_Bone == null || tranHair_Bone.parent == null || NewGo == null) return;
        // The copy made by the previous call is destroyed before a new one is made, so two sets do
        // not hang on the head together.
        if (lastGo != null)
        {
            if (m_dictHairBone.TryGetValue(lastGo, out var old))
            {
                if (Alive(old)) DestroyImmediate(old);
                m_dictHairBone.Remove(lastGo);
            }
            // a copy already gone needs nothing more
        }
        // The head is kept between calls, so go is searched when no live head is stored.
        if (!Alive(Bip001HeadTrans)) Bip001HeadTrans = GetBip001HeadTrans(go);
        if (Bip001HeadTrans == null)
        {
            Debug.LogError("MoveHairBoneToActor: " + (go != null ? go.name : "none") + " has no head at " + HeadPath);
            return;
        }
        hairObj = (GameObject)Instantiate(tranHair_Bone.parent.gameObject);
        hairObj.transform.SetParent(Bip001HeadTrans, false);
        hairObj.transform.localPosition = Vector3.Zero;
        hairObj.transform.localEulerAngles = new Vector3(-90f, 90f, 0f);
        m_dictHairBone[NewGo.name] = hairObj;
        lastGo = NewGo.name;
        LuaNotifier.Instance.dispatchCmd("MSG_HAIR_ADD_DYNAMICBONE", Bip001HeadTrans.parent, NewGo.name);
    }
}
