/*
 * Files each material instance under its render queue and source material id, and counts its
 * users. A user first asks GetMaterialInstance and, on null, creates a material and files it with
 * SetMaterialInstance; ReleaseMaterialInstances takes references back. CheckWhetherZeroRefMat
 * moves records in and out of the count-down set as their count reaches or leaves zero, and
 * UpdateZeroRefMatCountDown destroys those whose time is up. Records and maps are drawn from
 * UIEffectGenericPool and reused.
 */
using System.Text;
using Engine;

/// <summary>
/// The material instances UI effects draw with, shared by all effects: one per (render queue, source material),
/// counted by its users; an instance without users is destroyed <see cref="frameCountToDestroyZeroRefMat"/> passes
/// after its last user left, unless a user takes it again before.
/// </summary>
public sealed class UIEffectManager
{
    /// <summary>
    /// Used for the manager's totals and also for an effect's own share. The count-down, queue and
    /// id are filled in when counting down starts; before that they may hold values from an earlier
    /// use.
    /// </summary>
    public sealed class MaterialData
    {
        public Material? material;
        public int refCount;
        public int countDown;
        public int renderQueue;
        public int instanceID;
    }

    static UIEffectManager? _instance;
    public static UIEffectManager Instance => _instance ??= new UIEffectManager();

    public static int frameCountToDestroyZeroRefMat = 200;

    public readonly Dictionary<int, Dictionary<int, MaterialData>> matInstanceDic = new();
    /// <summary>
    /// Holds exactly the records waiting for destruction; a record must leave it before going back
    /// to the pool.
    /// </summary>
    public readonly HashSet<MaterialData> zeroRefMat2CountDownSet = new();
    readonly List<MaterialData> tempMatList = new();

    /// <summary>Hooks the count-down into the panel pass (its step 4).</summary>
    public static void Register() => UIPanel.onEffectMaterialCountDown = () => _instance?.UpdateZeroRefMatCountDown();

    public MaterialData? GetMaterialData(int rq, int instanceID) =>
        matInstanceDic.TryGetValue(rq, out var map) && map.TryGetValue(instanceID, out var d) ? d : null;

    /// <summary>
    /// Adds a reference and, if the record was counting down, rescues it. Null means the caller has
    /// to create the material.
    /// </summary>
    public Material? GetMaterialInstance(int rq, int instanceID)
    {
        var d = GetMaterialData(rq, instanceID);
        if (d is null) return null;
        d.refCount++;
        CheckWhetherZeroRefMat(d, rq, instanceID);
        return d.material;
    }

    public void SetMaterialInstance(int rq, int instanceID, Material mat)
    {
        // An existing record wins: the given material is not stored and no reference is added.
        if (GetMaterialData(rq, instanceID) is not null) return;
        var d = UIEffectGenericPool.GetMaterialData();
        d.material = mat;
        d.refCount = 1;
        CheckWhetherZeroRefMat(d, rq, instanceID);
        if (!matInstanceDic.TryGetValue(rq, out var map)) matInstanceDic[rq] = map = UIEffectGenericPool.GetMaterialDataDic();
        if (!map.TryAdd(instanceID, d))
            Debug.LogWarning("SetMaterialInstance 设置了已有的：" + rq + "  " + instanceID + "   " + mat.name);
    }

    /// <summary>
    /// Moves a record to another queue without creating a material. If the target already exists
    /// the two are merged: with 1 user here and 2 there, the target ends at 3 and the old record
    /// drops to 0 and starts counting down. UIEffect calls this only for a record with a single
    /// user, which is why releasing one reference empties it.
    /// </summary>
    public Material? ChangeMaterialInstanceRQ(int rq, int instanceID, int newRq)
    {
        var d = GetMaterialData(rq, instanceID);
        if (d is null) return null;
        if (GetMaterialData(newRq, instanceID) is { } there)
        {
            there.refCount += d.refCount;
            CheckWhetherZeroRefMat(there, newRq, instanceID);
            ReleaseMaterialInstances(rq, instanceID, 1);
            return there.material;
        }
        matInstanceDic[rq].Remove(instanceID);
        // Kept equal to the new key, because effects later release by the material's own queue.
        if (d.material is not null) d.material.renderQueue = newRq;
        if (!matInstanceDic.TryGetValue(newRq, out var map)) matInstanceDic[newRq] = map = UIEffectGenericPool.GetMaterialDataDic();
        map.TryAdd(instanceID, d);
        // a record counting down keeps the queue it will be released from
        if (zeroRefMat2CountDownSet.Contains(d)) d.renderQueue = newRq;
        return d.material;
    }

    public void ReleaseMaterialInstance(int rq, int instanceID) => ReleaseMaterialInstances(rq, instanceID, 1);

    public void ReleaseMaterialInstances(int rq, int instanceID, int refCount)
    {
        var d = GetMaterialData(rq, instanceID);
        if (d is null) return;
        d.refCount -= refCount;
        if (d.refCount < 1)
        {
            // Clamped, so releasing 3 of 2 references leaves 0 and not -1, and a later user starts
            // from a true count.
            d.refCount = 0;
            CheckWhetherZeroRefMat(d, rq, instanceID);
        }
    }

    /// <summary>
    /// Has to be called after a change of refCount that may cross zero. A record already counting
    /// down with no users keeps its remaining time; one taken again and released later starts from
    /// the full count.
    /// </summary>
    public void CheckWhetherZeroRefMat(MaterialData d, int rq, int instanceID)
    {
        bool counting = zeroRefMat2CountDownSet.Contains(d);
        if (counting && d.refCount > 0) zeroRefMat2CountDownSet.Remove(d);
        else if (!counting && d.refCount < 1)
        {
            d.instanceID = instanceID;
            d.countDown = frameCountToDestroyZeroRefMat;
            d.renderQueue = rq;
            zeroRefMat2CountDownSet.Add(d);
        }
    }

    public void UpdateZeroRefMatCountDown()
    {
        if (zeroRefMat2CountDownSet.Count == 0) return;
        tempMatList.Clear();
        foreach (var d in zeroRefMat2CountDownSet)
            if (--d.countDown <= 0) tempMatList.Add(d);
        foreach (var d in tempMatList)
        {
            zeroRefMat2CountDownSet.Remove(d);
            ReleaseMaterial(d, d.renderQueue, d.instanceID);
        }
        tempMatList.Clear();
    }

    /// <summary>
    /// Callers take the record out of the count-down set first, because from here on the pool may
    /// hand it to another user. The queue's map stays, even when empty.
    /// </summary>
    public void ReleaseMaterial(MaterialData d, int rq, int instanceID)
    {
        if (d.material is not null) Engine.Object.Destroy(d.material);
        d.material = null;
        UIEffectGenericPool.AddMaterialData(d);
        if (matInstanceDic.TryGetValue(rq, out var map)) map.Remove(instanceID);
    }

    /// <summary>
    /// Destroys unused instances at once, without waiting for their count-down; those with users
    /// are untouched.
    /// </summary>
    public void ClearAllZeroRefMat()
    {
        tempMatList.Clear();
        tempMatList.AddRange(zeroRefMat2CountDownSet);
        zeroRefMat2CountDownSet.Clear();
        foreach (var d in tempMatList) ReleaseMaterial(d, d.renderQueue, d.instanceID);
        tempMatList.Clear();
    }

    public void PrintRef()
    {
        var sb = new StringBuilder();
        int records = 0, refs = 0;
        foreach (var (rq, map) in matInstanceDic)
            foreach (var (id, d) in map)
            {
                records++;
                refs += d.refCount;
                sb.Append("rq: ").Append(rq).Append('\n').Append("instanceID:").Append(id).Append('\n')
                    .Append("material:").Append(d.material?.name).Append('\n').Append("refCount:").Append(d.refCount).Append('\n')
                    .Append("==========================\n");
            }
        Debug.Log("总实例数：" + records + "\n" + "总引用数：" + refs + "\n" + sb);
    }

    internal static void ResetForTests() => _instance = null;
}

/// <summary>Recycled records, maps and lists of the UI effects (each pool a stack).</summary>
public static class UIEffectGenericPool
{
    static readonly List<Dictionary<int, UIEffectManager.MaterialData>> MaterialDataDicPool = new();
    static readonly List<UIEffectManager.MaterialData> MaterialDataPool = new();
    static readonly List<List<Material>> MaterialListPool = new();
    static readonly List<Dictionary<Renderer, List<Material>>> MaterialAryDictPool = new();

    /// <summary>
    /// Takes the item returned last, or makes a new one when the pool is empty.
    /// </summary>
    static T Pop<T>(List<T> pool) where T : new()
    {
        if (pool.Count == 0) return new T();
        var t = pool[^1];
        pool.RemoveAt(pool.Count - 1);
        return t;
    }

    public static Dictionary<int, UIEffectManager.MaterialData> GetMaterialDataDic() => Pop(MaterialDataDicPool);

    public static void AddMaterialDataDic(Dictionary<int, UIEffectManager.MaterialData> d)
    {
        d.Clear();
        MaterialDataDicPool.Add(d);
    }

    public static UIEffectManager.MaterialData GetMaterialData() => Pop(MaterialDataPool);

    /// <summary>
    /// Fields are not reset here, so whoever takes a record must set its material and refCount.
    /// Returning the same record twice would give two users one object.
    /// </summary>
    public static void AddMaterialData(UIEffectManager.MaterialData d) => MaterialDataPool.Add(d);

    public static List<Material> GetMaterialList() => Pop(MaterialListPool);

    public static void AddMaterialList(List<Material> l)
    {
        l.Clear();
        MaterialListPool.Add(l);
    }

    public static Dictionary<Renderer, List<Material>> GetRendererMaterialDic() => Pop(MaterialAryDictPool);

    public static void AddRendererMaterialDic(Dictionary<Renderer, List<Material>> d)
    {
        d.Clear();
        MaterialAryDictPool.Add(d);
    }

    /// <summary>
    /// Drops only idle objects; those in use stay valid and can still be returned later.
    /// </summary>
    public static void ClearAllGenericPool()
    {
        MaterialDataDicPool.Clear();
        MaterialDataPool.Clear();
        MaterialListPool.Clear();
        MaterialAryDictPool.Clear();
        GC.Collect();
    }
}
