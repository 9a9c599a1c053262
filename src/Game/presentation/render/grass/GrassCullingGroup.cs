/*
 * Keeps grass spheres and their engine bounds in two parallel arrays, where a sphere's index is
 * its slot in both. Adding and removing rebuild the arrays, renumber the spheres and pass the
 * result to the engine through Hand. Visibility questions run the other way: a sphere asks its
 * group, which asks the engine by index. Dispose releases the engine group, after which visibility
 * queries answer false or 0.
 */
using Engine;

/// <summary>A culling sphere of a grass cell; a tall cell has two that share its mark.</summary>
public partial class GrassSphere
{
    public float radius;
    public Vector3 position;
    public Matrix4x4[]? matricesArray;
    public MarkedGridNode? grid;
    public int index;
    public GrassCullingGroup? cullingGroup;

    public BoundingSphere GetBoundingSphere() => new(position, radius);

    public bool IsVisible() => cullingGroup != null && cullingGroup.IsVisible(this);
}

/// <summary>The grass spheres in the engine's visibility-culling group, in group order.</summary>
public class GrassCullingGroup
{
    public CullingGroup? cullingGroup = new();
    public GrassSphere[]? plantObjects;
    public BoundingSphere[]? spheres;

    /// <summary>
    /// New spheres go after those held, so existing indices stay valid: with 3 held, two more get 3
    /// and 4. The old bounds are copied, not recomputed.
    /// </summary>
    public void AddCullingObjects(GrassSphere[] objects)
    {
        int old = plantObjects?.Length ?? 0;
        var p = new GrassSphere[old + objects.Length];
        var s = new BoundingSphere[old + objects.Length];
        if (plantObjects != null) Array.Copy(plantObjects, p, old);
        if (spheres != null) Array.Copy(spheres, s, Math.Min(old, spheres.Length));
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            o.cullingGroup = this;
            o.index = old + i;
            p[old + i] = o;
            s[old + i] = o.GetBoundingSphere();
        }
        plantObjects = p;
        spheres = s;
        Hand();
    }

    /// <summary>
    /// The kept spheres close up in their old order and are renumbered, so indices obtained before
    /// this call may now name other spheres.
    /// </summary>
    public void RemoveCullingObjects(GrassSphere[] objects)
    {
        if (plantObjects == null) return;
        var keep = new List<GrassSphere>();
        foreach (var o in plantObjects)
            if (Array.IndexOf(objects, o) < 0) keep.Add(o);
        plantObjects = keep.ToArray();
        spheres = new BoundingSphere[plantObjects.Length];
        for (int i = 0; i < plantObjects.Length; i++)
        {
            plantObjects[i].index = i;
            spheres[i] = plantObjects[i].GetBoundingSphere();
        }
        Hand();
    }

    public void UpdateCullingObjects(GrassSphere[] objects)
    {
        if (spheres == null) return;
        // The unsigned comparison also rejects negative indices, since -1 becomes 4294967295.
        foreach (var o in objects)
            if ((uint)o.index < (uint)spheres.Length) spheres[o.index] = o.GetBoundingSphere();
        Hand();
    }

    public void ClearCullingObjects()
    {
        plantObjects = null;
        spheres = null;
        cullingGroup?.SetBoundingSpheres(Array.Empty<BoundingSphere>());
        cullingGroup?.SetBoundingSphereCount(0);
    }

    void Hand()
    {
        if (cullingGroup == null) return;
        cullingGroup.SetBoundingSpheres(spheres ?? Array.Empty<BoundingSphere>());
        cullingGroup.SetBoundingSphereCount(spheres?.Length ?? 0);
    }

    /// <summary>The camera the spheres are tested against; its position is the distance bands' reference point.</summary>
    public void UpdateCullingDistance(float[] distances, Camera? cam)
    {
        if (cullingGroup == null) return;
        cullingGroup.targetCamera = cam;
        // Without a camera the earlier reference point and distances stay set.
        if (cam == null) return;
        cullingGroup.SetDistanceReferencePoint(cam.transform);
        cullingGroup.SetBoundingDistances(distances);
    }

    public void SetStateChangedCallback(CullingGroup.StateChanged callback)
    {
        if (cullingGroup != null) cullingGroup.onStateChanged = callback;
    }

    /// <summary>
    /// The indices written to result are slots in plantObjects; the return value is 0 once the
    /// group is disposed.
    /// </summary>
    public int QueryIndices(bool visible, int[] result, int firstIndex) => cullingGroup?.QueryIndices(visible, result, firstIndex) ?? 0;

    public bool IsVisible(GrassSphere sphere) => cullingGroup != null && cullingGroup.IsVisible(sphere.index);

    public void Dispose()
    {
        // Clearing the field turns later calls into the engine group into no-ops through the null
        // checks.
        cullingGroup?.Dispose();
        cullingGroup = null;
    }
}
