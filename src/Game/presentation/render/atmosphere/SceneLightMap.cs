using Engine;

/// <summary>
/// Lets skinned meshes take part in a light bake: before it each gets a static stand-in child "TmpMeshRender"
/// showing its mesh; after it the stand-in's light-map placement moves to the skinned renderer, is saved in the
/// root's <see cref="PrefabLightmapData"/>, and the stand-in goes.
/// </summary>
public class SceneLightMap : MonoBehaviour
{
    public static string Name = "SLightMap";
    const string TmpName = "TmpMeshRender";

    public List<Transform> roots = new();
    public Dictionary<int, Vector3[]>? skinrdPosDict;
    public Vector3[]? skinrdPositions;

    void Start() => gameObject.name = Name;

    public bool isRoot(Transform t) => !t.name.Contains("water", StringComparison.Ordinal) && t.gameObject.activeSelf;

    public void InitRoots()
    {
        if (roots.Count > 0) return;
        for (int i = 0; i < SceneManager.sceneCount; i++)
            foreach (var go in SceneManager.GetSceneAt(i).GetRootGameObjects())
                if (go.activeInHierarchy && go.transform.parent == null && isRoot(go.transform)) roots.Add(go.transform);
        skinrdPosDict = new Dictionary<int, Vector3[]>();
    }

    public void ReadyLightmap()
    {
        gameObject.name = Name;
        InitRoots();
        foreach (var root in roots)
        {
            if (root == null) continue;
            foreach (var skin in root.GetComponentsInChildren<SkinnedMeshRenderer>(true)) AddNewTf(skin);
        }
    }

    public void AddNewTf(SkinnedMeshRenderer skin)
    {
        skin.enabled = false;
        var child = skin.transform.Find(TmpName);
        if (child == null)
        {
            child = new GameObject(TmpName).transform;
            child.SetParent(skin.transform, false);
        }
        var filter = child.GetComponent<MeshFilter>() ?? child.gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = skin.sharedMesh;
        var mr = child.GetComponent<MeshRenderer>() ?? child.gameObject.AddComponent<MeshRenderer>();
        mr.sharedMaterial = skin.sharedMaterial;
        child.gameObject.isStatic = true;
        child.localPosition = Vector3.Zero;
        child.localRotation = Quaternion.Identity;
        child.localScale = Vector3.One;
    }

    public void NewFinishLightMap()
    {
        foreach (var root in roots)
        {
            if (root == null) continue;
            bool had = NewSetLightmap(root, false);
            var data = root.GetComponent<PrefabLightmapData>();
            if (had) (data ?? root.gameObject.AddComponent<PrefabLightmapData>()).SaveLightMapData(true);
            else data?.SaveLightMapData(true);
        }
    }

    public bool NewSetLightmap(Transform? tf, bool bClear)
    {
        if (tf == null) return false;
        bool any = false;
        foreach (var skin in tf.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            RemoveNewTf(skin);
            any = true;
        }
        return any;
    }

    public void RemoveNewTf(SkinnedMeshRenderer skin)
    {
        skin.enabled = true;
        var child = skin.transform.Find(TmpName);
        if (child == null) return;
        if (child.GetComponent<MeshRenderer>() is { } mr)
        {
            skin.lightmapIndex = mr.lightmapIndex;
            skin.lightmapScaleOffset = mr.lightmapScaleOffset;
        }
        DestroyImmediate(child.gameObject);
    }
}
