using Engine;
using NS_DataCenter;
using EngineObject = Engine.Object;

/// <summary>
/// Positions onto the navigation mesh or the walkable ground, layers over model hierarchies, components, role id
/// ranges and a few UI helpers, for the actor code, skills, levels and the scripts.
/// </summary>
public static class Utility_GameObject
{
    public const int ACTOR_TYPE_TO_ID = 100000;

    // shared scratch records: every query overwrites them (main thread only)
    public static NavMeshHit hitTemp;
    public static RaycastHit hit;

    const float FirstRadius = 10f;

    // ---- navigation and ground ----

    /// <summary>pos moved onto the navigation mesh, in growing steps for wide searches; pos when nothing is found.</summary>
    public static Vector3 AdjustPosition(Vector3 pos, float sampleDistance)
    {
        var values = ConfigUtils.SampleNavMeshValue;
        uint mode = values[0], minStep = values[1], divisor = values[2];
        return AdjustPosition(pos, sampleDistance, mode, minStep, divisor);
    }

    internal static Vector3 AdjustPosition(Vector3 pos, float sampleDistance, uint mode, uint minStep, uint divisor)
    {
        // one radius (the per-frame movement case): no iterator to allocate
        if (sampleDistance == float.MaxValue || sampleDistance <= FirstRadius || mode != 1)
        {
            SamplePosition(ref pos, sampleDistance);
            return pos;
        }
        foreach (var r in SampleRadii(sampleDistance, mode, minStep, divisor))
            if (SamplePosition(ref pos, r)) break;
        return pos;
    }

    /// <summary>
    /// The radii tried in order: one sample at the distance itself for short searches, else 10, 10 + step, ... and
    /// the distance last.
    /// </summary>
    internal static IEnumerable<float> SampleRadii(float sampleDistance, uint mode, uint minStep, uint divisor)
    {
        if (sampleDistance == float.MaxValue || sampleDistance <= FirstRadius || mode != 1)
        {
            yield return sampleDistance;
            yield break;
        }
        // a zero divisor makes the step infinite: 10, then the distance itself
        float step = MathF.Max((sampleDistance - FirstRadius) / divisor + 1f, minStep);
        float r = FirstRadius;
        while (true)
        {
            yield return r;
            if (r >= sampleDistance) yield break;
            r = MathF.Min(r + step, sampleDistance);
        }
    }

    public static void AdjustPositionXYZ(ref float x, ref float y, ref float z)
    {
        var p = AdjustPosition(new Vector3(x, y, z), 10f);
        x = p.X; y = p.Y; z = p.Z;
    }

    public static void AdjustCharacterToLand(GameObject? obj, float sampleDistance)
    {
        if (obj == null) return;
        obj.transform.position = AdjustPosition(obj.transform.position, sampleDistance);
    }

    public static bool SamplePosition(ref Vector3 pos, float sampleDistance)
    {
        if (!NavMesh.SamplePosition(pos, out hitTemp, sampleDistance, NavMesh.AllAreas)) return false;
        pos = hitTemp.position;
        return true;
    }

    public static bool IsAboveNavMesh(Vector3 pos, out Vector3 refPostion)
    {
        refPostion = pos;
        return SamplePosition(ref refPostion, 10f);
    }

    public static bool IsAboveNavMesh(Vector3 pos, float sampleDistance) =>
        NavMesh.SamplePosition(pos, out hitTemp, sampleDistance, NavMesh.AllAreas);

    /// <summary>The walkable ground below (or up to <paramref name="up"/> above) pos; pos when there is none.</summary>
    public static Vector3 AdjustPositionByPhysics(Vector3 pos, out bool bHit, float up, float down)
    {
        var origin = new Vector3(pos.X, pos.Y + up, pos.Z);
        bHit = Physics.Raycast(origin, -Vector3.UnitY, out hit, up + down, LAYER_VAL.WalkMesh_land);
        return bHit ? hit.point : pos;
    }

    public static Vector3 ModifyPosByNavAndPhysics(Vector3 pos, float up, float down, float sampleDistance)
    {
        var ground = AdjustPositionByPhysics(pos, out bool bHit, up, down);
        return bHit ? ground : AdjustPosition(pos, sampleDistance);
    }

    public static void ModifyPosByNavAndPhysicsXYZ(ref float x, ref float y, ref float z, float up, float down)
    {
        var p = ModifyPosByNavAndPhysics(new Vector3(x, y, z), up, down, 10f);
        x = p.X; y = p.Y; z = p.Z;
    }

    // ---- objects, layers and components ----

    /// <summary>World position; the facing and local scale only when given (not the zero vector).</summary>
    public static void SetObjectPosion(GameObject? obj, Vector3 Pos, Vector3 Towards, Vector3 Scale)
    {
        if (obj == null) return;
        var tr = obj.transform;
        tr.position = Pos;
        if (!Vec3.Approximately(Towards, Vector3.Zero)) tr.forward = Towards;
        if (!Vec3.Approximately(Scale, Vector3.Zero)) tr.localScale = Scale;
    }

    /// <summary>The object's position applicator, else that of its direct child "MOC".</summary>
    public static MOCTrigger? GetMOCTrigger(GameObject? obj)
    {
        if (obj == null) return null;
        var own = obj.GetComponent<MOCTrigger>();
        if (own != null) return own;
        var moc = obj.transform.Find("MOC");
        return moc == null ? null : moc.GetComponent<MOCTrigger>();
    }

    /// <summary>
    /// Sets the layer on the children down to <paramref name="depth"/> levels; effect subtrees on "Player_Effect" keep
    /// theirs. The node itself is left alone.
    /// </summary>
    public static void RecursiveSetLayerVal(Transform? node, int depth, int layer)
    {
        if (depth < 1 || node == null) return;
        int effectLayer = LayerMask.NameToLayer("Player_Effect");
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (effectLayer >= 0 && child.gameObject.layer == effectLayer) continue;
            child.gameObject.layer = layer;
            RecursiveSetLayerVal(child, depth - 1, layer);
        }
    }

    public static void RecursiveSetLayerValAll(Transform? node, int layer)
    {
        if (node == null) return;
        node.gameObject.layer = layer;
        for (int i = 0; i < node.childCount; i++) RecursiveSetLayerValAll(node.GetChild(i), layer);
    }

    public static void SwitchObjActive(GameObject? obj, bool isActive)
    {
        if (obj != null && obj.activeSelf != isActive) obj.SetActive(isActive);
    }

    public static T? AddMonoBehaviour<T>(GameObject? obj) where T : Component
    {
        if (obj == null) return null;
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    /// <summary>The object's own T, else the first T on a direct child whose name contains fuzzyName.</summary>
    public static T? GetComponentInChild<T>(GameObject? obj, string? fuzzyName) where T : class
    {
        if (obj == null) return null;
        var own = obj.GetComponent<T>();
        if (own != null) return own;
        var tr = obj.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var child = tr.GetChild(i).gameObject;
            if (fuzzyName != null && !child.name.Contains(fuzzyName, StringComparison.Ordinal)) continue;
            var c = child.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static void RemoveBehaviour<T>(GameObject? obj) where T : Component
    {
        var c = obj?.GetComponentInChildren<T>();
        if (c != null) EngineObject.Destroy(c);
    }

    /// <summary>A component of a type on the allow-list; null (logged) for a type that is not on it.</summary>
    public static Component? AddComponentByTypeName(GameObject? obj, string? typeName)
    {
        if (obj == null || string.IsNullOrEmpty(typeName)) return null;
        var type = FindType(typeName);
        if (type == null)
        {
            ReleaseLogger.LogError("Utility_GameObject", 1, "Admin", "No component type {0}", typeName);
            return null;
        }
        return obj.AddComponent(type);
    }

    /// <summary>
    /// A component type by its simple or full name, from the types allowed for creation by name; a dotted name matches
    /// full names only.
    /// </summary>
    public static Type? FindType(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        var t = ComponentTypes.Resolve(typeName);
        if (t == null) return null;
        bool matches = typeName.Contains('.') ? t.FullName == typeName : t.Name == typeName || t.FullName == typeName;
        return matches ? t : null;
    }

    public static int CreateHeroConfigID() => ACTOR_TYPE_TO_ID;

    public static bool IsHero(int nRoleConfigID) => In(nRoleConfigID, 100000, 200000);
    public static bool IsMonster(int nRoleConfigID) => In(nRoleConfigID, 200000, 300000);
    public static bool IsRide(int nRoleConfigID) => In(nRoleConfigID, 500000, 600000);
    public static bool IsPet(int nRoleConfigID) => In(nRoleConfigID, 700000, 800000);
    public static bool IsNpc(int nRoleConfigID) => In(nRoleConfigID, 900000, 1000000);
    public static bool IsBeast(int nRoleConfigID) => In(nRoleConfigID, 14000000, 15000000);

    static bool In(int id, int from, int to) => id >= from && id < to;

    // ---- UI ----

    /// <summary>Size of the bounds of the active widgets under the node, in world space or in the node's own space.</summary>
    public static Vector2 GetUIBoundSize(Transform? node, bool isAbsoulute)
    {
        if (node == null) return Vector2.Zero;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var w in node.gameObject.GetComponentsInChildren<UIWidget>())
        {
            foreach (var corner in w.worldCorners)
            {
                var p = isAbsoulute ? corner : node.InverseTransformPoint(corner);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                any = true;
            }
        }
        return any ? new Vector2(max.X - min.X, max.Y - min.Y) : Vector2.Zero;
    }

    public static void RefreshAnchors(Transform? node)
    {
        if (node == null) return;
        foreach (var r in node.gameObject.GetComponentsInChildren<UIRect>()) r.ResetAndUpdateAnchors();
    }

    /// <summary>
    /// Whether the content reaches out of the view's clip region along a direction the view scrolls in (a view
    /// without clipping measures against the screen).
    /// </summary>
    public static bool IsFitToScroll(UIScrollView? scrollView)
    {
        var panel = scrollView == null ? null : scrollView.panel;
        if (panel == null) return false;
        var clip = panel.finalClipRegion;
        var b = scrollView!.bounds;
        float hx = clip.Z == 0f ? Screen.width : clip.Z * 0.5f;
        float hy = clip.W == 0f ? Screen.height : clip.W * 0.5f;
        if (scrollView.canMoveHorizontally && (b.min.X < clip.X - hx || b.max.X > clip.X + hx)) return true;
        return scrollView.canMoveVertically && (b.min.Y < clip.Y - hy || b.max.Y > clip.Y + hy);
    }

    /// <summary>
    /// The view's local position that shows the bottom of its content (above the soft edge); zero when there is no
    /// content to show.
    /// </summary>
    public static Vector3 CalcBottomPos(UIScrollView? scrollView)
    {
        var panel = scrollView == null ? null : scrollView.panel;
        if (panel == null) return Vector3.Zero;
        var b = scrollView!.bounds;
        if (b.size.X == 0f || b.size.Y == 0f) return Vector3.Zero;
        var clip = panel.finalClipRegion;
        float lo = b.min.Y + clip.W * 0.5f;
        if (panel.clipping == UIDrawCall.Clipping.SoftClip) lo -= panel.clipSoftness.Y;
        var pos = scrollView.transform.localPosition;
        if (scrollView.canMoveVertically) pos.Y = clip.Y - lo + pos.Y;
        return pos;
    }

    /// <summary>
    /// Springs the view's panel so the target sits at the panel's origin along the directions the view scrolls in;
    /// call runs once the movement has finished.
    /// </summary>
    public static void BottomOnChild(Transform? target, UIScrollView? scrollView, Action? call)
    {
        var panel = scrollView == null ? null : scrollView.panel;
        if (target == null || panel == null) return;
        var pt = panel.transform;
        var p = pt.InverseTransformPoint(target.position);
        var local = pt.localPosition;
        var to = new Vector3(scrollView!.canMoveHorizontally ? -p.X : local.X, scrollView.canMoveVertically ? -p.Y : local.Y, -p.Z);
        var spring = SpringPanel.Begin(panel.gameObject, to, 10f);
        if (call != null) spring.onFinished = () => CallScript(call, nameof(BottomOnChild));
    }

    // a failing script callback is logged; it must not break the spring that reports to it
    static void CallScript(Action call, string from)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Debug.LogError(from + " callback failed: " + ex.Message);
        }
    }

    /// <summary>
    /// Switches every skinned model material under the object (inactive parts too) to its " UI" shader variant where
    /// one is registered, so models drawn in panels use the UI lighting.
    /// </summary>
    public static void ModifyUIShader(GameObject? obj)
    {
        if (obj == null) return;
        foreach (var r in obj.GetComponentsInChildren<SkinnedMeshRenderer>(true))
            foreach (var m in r.materials)
            {
                if (m?.shader == null) continue;
                var ui = Shader.Find(m.shader.name + " UI");
                if (ui != null) m.shader = ui;
            }
    }

    /// <summary>Hands every UI effect under the object (inactive parts too) to the panel that now draws it.</summary>
    public static void ResetClipper(GameObject? obj)
    {
        if (obj == null) return;
        foreach (var fx in obj.GetComponentsInChildren<UIEffect>(true)) fx.ResetClipper();
    }

    public static Vector3 GetLocalPosInTransform(Transform node, Vector3 pos) => Mat4.MultiplyPoint3x4(node.worldToLocalMatrix, pos);
}

/// <summary>Follows a target's position each frame after the others moved; its own rotation is left alone.</summary>
public class FollowOnlyPosition : MonoBehaviour
{
    public Transform? m_target;

    public void SetFollowTrans(Transform? target) => m_target = target;

    void LateUpdate()
    {
        if (m_target != null) transform.position = m_target.position;
    }
}

/// <summary>Keeps its world rotation at the identity whatever its parent does.</summary>
public class FollowNoRotation : MonoBehaviour
{
    void LateUpdate() => transform.rotation = Quaternion.Identity;
}

/// <summary>Orders ray hits nearest first.</summary>
public sealed class CompareRaycastHit : IComparer<RaycastHit>
{
    public int Compare(RaycastHit x, RaycastHit y) => x.distance.CompareTo(y.distance);
}

/// <summary>One cell of the grass grid: the grass instances (type and index within the type) it holds.</summary>
[Serializable]
public class GridNode
{
    public Vector3 center;
    public int[]? typeIndexes;
    public int[]? transformIndexes;
}
