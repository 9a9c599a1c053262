/*
 * Keeps the tree of placed objects: the links between parents and children, each node's local
 * pose, and conversions between local and world space. A write to a local value goes through D
 * into the node's own fields or its skeleton's array, then MarkDirty flags the node and those
 * below it. World matrices are worked out on reading: localToWorldMatrix climbs to the nearest
 * ancestor whose matrix still holds and multiplies back down. World-space setters first turn their
 * value into a local one through the parent. Code that writes local values without their
 * properties must mark the node afterwards, or its cached matrix stays stale.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Chooses the axes in which Translate and Rotate read their argument: the world's or the
/// transform's own.
/// </summary>
public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>
/// Position, rotation and scale of an object and its place in the hierarchy. Matrices are System.Numerics values
/// (row-vector form); the world pose is cached and recomputed when this transform or an ancestor moves.
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// Null for a root. SetParent changes this link together with the lists of children and scene
    /// roots, so don't assign it alone.
    /// </summary>
    internal Transform? m_Parent;
    /// <summary>
    /// The order of this list is the sibling order that GetChild, Find and the sibling index
    /// methods work by.
    /// </summary>
    internal readonly List<Transform> m_Children = new(0);
    // the pose and its marks live here until a skeleton takes the transform in, then in the skeleton's array
    // beside the other bones of the model (read and written through D either way)
    TransformData _own = TransformData.Initial;
    TransformMarks _ownMarks = TransformMarks.Initial;
    /// <summary>
    /// While this is null the transform uses _own and _ownMarks, and m_Slot has no meaning;
    /// otherwise m_Slot indexes both Data and Marks of the skeleton.
    /// </summary>
    internal Skeleton? m_Skeleton;
    internal int m_Slot;

    internal Transform() { }

    /// <summary>
    /// Returns a reference, so a write through it changes the stored pose but marks nothing. Take
    /// it anew after m_Skeleton or m_Slot changes: an older reference still points into the former
    /// storage.
    /// </summary>
    internal ref TransformData D
    {
        get
        {
            var s = m_Skeleton;
            if (s is null) return ref _own;
            return ref s.Data[m_Slot];
        }
    }

    // the change marks, kept apart from the pose: a mark pass over a skeleton reads a few bytes a bone
    internal ref TransformMarks M
    {
        get
        {
            var s = m_Skeleton;
            if (s is null) return ref _ownMarks;
            return ref s.Marks[m_Slot];
        }
    }

    /// <summary>Set by any change of this transform's pose or an ancestor's; cleared by its user.</summary>
    public bool hasChanged
    {
        get => M.HasChanged;
        set
        {
            M.HasChanged = value;
            // Setting true flags this transform alone. Clearing goes on up the ancestors, because
            // MarkDirty stops at a node with SubtreeMarked set: if one above kept it, its next
            // move would never set HasChanged here again.
            if (value) return;
            // no subtree above this one is wholly marked any more
            for (var t = this; t != null; t = t.m_Parent) t.M.SubtreeMarked = false;
        }
    }

    // ---- hierarchy ---------------------------------------------------------------------------------

    public Transform? parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        // The test uses the engine's null comparison, so the climb also ends below a destroyed
        // parent.
        get
        {
            var t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    public int childCount => m_Children.Count;

    /// <summary>Room for <paramref name="more"/> children beyond those it has, made before they come.</summary>
    public void ReserveChildren(int more)
    {
        if (more > 0) m_Children.EnsureCapacity(m_Children.Count + more);
    }

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison refuses both ends.
        if ((uint)index >= (uint)m_Children.Count) throw new IndexOutOfRangeException($"Transform child out of bounds: {index}");
        return m_Children[index];
    }

    /// <summary>
    /// Walks a copy of the list, so the loop body may reparent or remove children without breaking
    /// the enumeration.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => m_Children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // The engine's comparison treats a destroyed object as null, so passing a destroyed parent
        // to a root also ends here.
        if (newParent == m_Parent) return;
        // A cycle would make the walks up and down the tree endless. The request is logged and
        // dropped, with nothing changed yet.
        if (newParent is not null && (newParent == this || newParent.IsChildOf(this)))
        {
            Debug.LogError($"Cannot make '{newParent.name}' the parent of its own ancestor '{name}'");
            return;
        }
        var go = gameObject;
        // Read before the links change, to be compared with the state under the new parent at the
        // end.
        bool wasActive = go.activeInHierarchy;
        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        // The world pose has to be taken while the old parent is still linked; after m_Parent
        // changes these properties would answer for the new place.
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        // A child is listed by its parent and a root by the scenes, so the old entry goes from
        // whichever list holds it.
        if (m_Parent is not null) m_Parent.m_Children.Remove(this);
        else World.Current.Scenes.RemoveRoot(go);
        // The old parent's skeleton is told now, since the link that leads to it is overwritten on
        // the next line.
        m_Parent?.m_Skeleton?.TreeChanged();
        m_Parent = newParent;
        if (go.m_Renderers != 0) RendererSet.ParentMoved(go);
        m_Skeleton?.TreeChanged();
        newParent?.m_Skeleton?.TreeChanged();
        GameObject.HierarchyChanged(go);
        if (newParent is not null)
        {
            newParent.m_Children.Add(this);
            // a child lives in its parent's scene
            World.Current.Scenes.SetSceneRecursive(go, newParent.gameObject.m_Scene);
        }
        else World.Current.Scenes.AddRoot(go, go.m_Scene);
        // Solves for the local pose that gives the saved world pose under the new parent: world
        // rotation is parent times local, hence the inverse on the left. A world scale of 3 under
        // a parent scale of 2 gives a local 1.5. The values are written straight to the data,
        // leaving a single mark for all three.
        if (worldPositionStays)
        {
            var pr = newParent?.rotation ?? Quaternion.Identity;
            ref var d = ref D;
            d.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(pr) * wr);
            d.LocalPosition = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            var ps = newParent?.lossyScale ?? Vector3.One;
            d.LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed even when the local values were kept, since the same local pose under another
        // parent gives another world pose.
        MarkDirty();
        bool nowActive = go.activeInHierarchy;
        // Comes last, so that activation runs with links, scene and pose already in place, and
        // only if the move really changed the active state.
        if (wasActive != nowActive)
        {
            if (nowActive) Activation.Activate(go);
            else Activation.Deactivate(go);
        }
    }

    /// <summary>
    /// A parent scale of nearly 0 can't be divided out, so the value is kept: Div(3, 0) is 3, not
    /// infinity.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachFromParent()
    {
        // Unlike SetParent(null), this doesn't enter the object among the scene's roots, keep its
        // world pose or change its activation; the local values stay and are read as world values
        // from here on.
        if (m_Parent is null) return;
        m_Parent.m_Children.Remove(this);
        m_Parent.m_Skeleton?.TreeChanged();
        m_Parent = null;
        if (gameObject.m_Renderers != 0) RendererSet.ParentMoved(gameObject);
        m_Skeleton?.TreeChanged();
        GameObject.HierarchyChanged(gameObject);
        MarkDirty();
    }

    public bool IsChildOf(Transform? other)
    {
        // The walk starts at this transform, so it counts as its own child; SetParent relies on
        // knowing that when it refuses cycles.
        if (other is null) return false;
        for (var t = this; t != null; t = t.m_Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Works on a copy because each SetParent call removes the child from m_Children.
        foreach (var c in m_Children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>Finds a descendant by path ("a/b/c"); inactive children count.</summary>
    public Transform? Find(string path)
    {
        // Each part is matched exactly against direct children, the first in sibling order
        // winning; deeper levels are not searched. An empty part stays where it is, so "a//b" and
        // "a/" act as "a/b" and "a". A ".." part goes to the parent, which gives null from a root.
        if (string.IsNullOrEmpty(path)) return this;
        Transform? cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            if (part.Length == 0) next = cur;
            else if (part.SequenceEqual("..")) next = cur.m_Parent;
            else
                foreach (var c in cur.m_Children)
                    if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            cur = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return cur;
    }

    public Transform? FindChild(string path) => Find(path);

    public int GetSiblingIndex()
        => m_Parent is null ? World.Current.Scenes.RootIndex(gameObject) : m_Parent.m_Children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (m_Parent is null)
        {
            World.Current.Scenes.SetRootIndex(gameObject, index);
            return;
        }
        var list = m_Parent.m_Children;
        // Removal comes first, so the index counts among the remaining siblings. With three
        // children two remain, and int.MaxValue is clamped to 2, the end. The pose doesn't depend
        // on the order, so nothing is marked.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // ---- local pose --------------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => D.LocalPosition;
        set
        {
            D.LocalPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => D.LocalRotation;
        set
        {
            D.LocalRotation = Quat.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => D.LocalScale;
        set
        {
            D.LocalScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(D.LocalRotation);
        set => localRotation = Rotation.Euler(value);
    }

    // ---- world pose --------------------------------------------------------------------------------

    public Vector3 position
    {
        get
        {
            // In row-vector form the translation sits in the fourth row. Reading the matrix also
            // brings stale ancestors up to date.
            var m = localToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => localPosition = m_Parent is null ? value : m_Parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            // Multiplies upwards with each ancestor on the left, so the innermost rotation applies
            // first. The result isn't cached: every read costs a walk to the root.
            var q = D.LocalRotation;
            for (var p = m_Parent; p != null; p = p.m_Parent) q = p.D.LocalRotation * q;
            return q;
        }
        set => localRotation = m_Parent is null ? value : Quaternion.Inverse(m_Parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>The world scale, exact for unrotated parents and approximate under skew, as usual.</summary>
    public Vector3 lossyScale
    {
        get
        {
            // Multiplies component by component: a local 3 under a parent 2 reads 6. Rotations
            // between the levels are left out.
            var s = D.LocalScale;
            for (var p = m_Parent; p != null; p = p.m_Parent) s *= p.D.LocalScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // Replaces the whole rotation with world Y as the up direction, so any roll is lost.
        set => rotation = Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // The turn is measured from the world axis, not from the present one, so the earlier
        // rotation is discarded.
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        // Both values are written before the one mark, so the subtree is walked once at most.
        ref var d = ref D;
        d.LocalPosition = localPosition;
        d.LocalRotation = Quat.Normalize(localRotation);
        MarkDirty();
    }

    // ---- matrices and conversions ------------------------------------------------------------------

    public Matrix4x4 localMatrix => D.LocalMatrix;

    /// <summary>Maps local points to world points (row-vector form: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            ref var d = ref D;
            ref var m = ref M;
            // Recursion ends at the first ancestor with a valid matrix, or at the root. Local
            // stands left of parent because points are row vectors. SubtreeMarked must fall with
            // WorldDirty: otherwise the next MarkDirty would return early and leave this matrix
            // stale. Dirty ancestors passed on the way clear theirs in the same manner.
            if (m.WorldDirty)
            {
                d.World = m_Parent is null ? d.LocalMatrix : d.LocalMatrix * m_Parent.localToWorldMatrix;
                m.WorldDirty = false;
                m.SubtreeMarked = false;
            }
            return d.World;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Inverted afresh on each read; keep the result in a local when converting many
            // points.
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// For an unrotated root at (1, 0, 0) with scale 2, the input (3, 0, 0) becomes (7, 0, 0) here,
    /// (6, 0, 0) in TransformVector and (3, 0, 0) in TransformDirection.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));

    /// <summary>Rotates a direction; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 InverseTransformDirection(float x, float y, float z) => InverseTransformDirection(new Vector3(x, y, z));

    /// <summary>Rotates and scales a vector; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    // ---- movement ----------------------------------------------------------------------------------

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Own axes give the direction only: the distance isn't scaled, since TransformDirection
        // applies rotation alone. The sum is a world position, which the setter converts for the
        // parent.
        position += relativeTo == Space.World ? translation : TransformDirection(translation);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform relativeTo)
        => position += relativeTo is null ? translation : relativeTo.TransformDirection(translation);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rotation.Euler(eulers);
        // The right factor applies first: q on the right turns about the transform's own axes, q
        // on the left about the world's.
        if (relativeTo == Space.Self) localRotation = D.LocalRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // An axis of almost no length gives no direction to turn about, so the call does nothing.
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quat.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = D.LocalRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quat.AngleAxis(angle, axis);
        // Turns the offset from the point and then the object itself by the same q, so it keeps
        // facing the point as it did before.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target at the transform's own position gives no direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotation.LookRotation(dir, worldUp);
    }

    // ---- change tracking ---------------------------------------------------------------------------

    internal void MarkDirty()
    {
        if (m_Skeleton is { } s)
        {
            s.Mark(m_Slot);
            return;
        }
        ref var d = ref _ownMarks;
        // If the parent moves twice with no world pose read between, the second call ends here
        // instead of walking the subtree again.
        if (d.SubtreeMarked) return;
        d.HasChanged = true;
        d.WorldDirty = true;
        for (int i = 0; i < m_Children.Count; i++) m_Children[i].MarkDirty();
        // Set only after the children are done, when the claim that everything below is marked has
        // become true.
        d.SubtreeMarked = true;
    }

    // An animator poses a whole skeleton at once: each bone's local values are set and each changed subtree is
    // marked once, where a mark for every value walked every bone below it again.
    static int s_markPass;

    /// <summary>
    /// Increments before returning, so the first pass is 1 and can't match the 0 that fresh marks
    /// start with.
    /// </summary>
    internal static int NextMarkPass() => ++s_markPass;

    /// <summary>Sets one local value as its property does, leaving the mark to <see cref="MarkDirtyOnce"/>.</summary>
    internal void SetLocalUnmarked(TransformProperty property, Vector4 v) => SetLocal(ref D, property, v);

    /// <summary>
    /// Writes without marking, so the caller must mark the transform afterwards. Position and scale
    /// ignore W, and a property outside these three cases changes nothing.
    /// </summary>
    internal static void SetLocal(ref TransformData d, TransformProperty property, Vector4 v)
    {
        switch (property)
        {
            case TransformProperty.LocalPosition:
                d.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TransformProperty.LocalRotation:
                d.LocalRotation = Quat.Normalize(Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W)));
                break;
            case TransformProperty.LocalScale:
                d.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
        }
    }

    /// <summary>Marks this transform and everything below it changed, skipping what this pass marked already.</summary>
    internal void MarkDirtyOnce(int pass)
    {
        if (m_Skeleton is { } s)
        {
            s.MarkOnce(m_Slot, pass);
            return;
        }
        ref var d = ref _ownMarks;
        // Whatever this pass reached has its descendants marked too, so the walk can stop. Set all
        // local values before reading world poses: a read in mid-pass cleans a bone, and a later
        // mark with the same number would skip it.
        if (d.MarkPass == pass) return;
        d.MarkPass = pass;
        if (d.SubtreeMarked) return;
        d.HasChanged = true;
        d.WorldDirty = true;
        for (int i = 0; i < m_Children.Count; i++) m_Children[i].MarkDirtyOnce(pass);
        d.SubtreeMarked = true;
    }

    internal void CopyLocalPose(Transform from)
    {
        // Copies the local values but not World, which depends on the other transform's ancestors.
        ref var d = ref D;
        ref var f = ref from.D;
        d.LocalPosition = f.LocalPosition;
        d.LocalRotation = f.LocalRotation;
        d.LocalScale = f.LocalScale;
        MarkDirty();
    }

    internal override void OnEngineDestroy()
    {
        base.OnEngineDestroy();
        // The mark is set only for a transform held by a skeleton; one on its own storage leaves
        // its marks alone.
        if (m_Skeleton is { } s) s.Marks[m_Slot].Destroyed = true;
    }
}

/// <summary>A transform's pose and its cached world matrix.</summary>
internal struct TransformData
{
    /// <summary>
    /// Holds only while WorldDirty is false in the matching marks; read it through
    /// localToWorldMatrix.
    /// </summary>
    public Matrix4x4 World;
    public Vector3 LocalPosition;
    public Quaternion LocalRotation;
    public Vector3 LocalScale;

    /// <summary>
    /// A default struct would have a zero scale and a zero quaternion, which is no rotation, so new
    /// poses must start from here.
    /// </summary>
    public static TransformData Initial => new()
    {
        World = Matrix4x4.Identity,
        LocalRotation = Quaternion.Identity,
        LocalScale = Vector3.One,
    };

    public readonly Matrix4x4 LocalMatrix => Mat4.TRS(LocalPosition, LocalRotation, LocalScale);
}

/// <summary>A transform's change marks.</summary>
internal struct TransformMarks
{
    // the last mark pass that reached this transform
    public int MarkPass;
    /// <summary>
    /// Cleared by reading the matrix, whereas HasChanged waits for its user; the two can therefore
    /// differ.
    /// </summary>
    public bool WorldDirty;
    public bool HasChanged;
    // this transform and every one below it are marked changed with their world pose to work out again: a further
    // mark of the subtree (the actor moved, then its animator posed the bones) has nothing left to do
    public bool SubtreeMarked;
    // the transform was destroyed (read by the skeleton's users without reaching the transform)
    public bool Destroyed;

    /// <summary>
    /// Starts dirty so that the first read computes the matrix, and with SubtreeMarked false so
    /// that the first mark isn't cut short.
    /// </summary>
    public static TransformMarks Initial => new()
    {
        WorldDirty = true,
        HasChanged = true,
    };
}
