namespace Engine;

/// <summary>
/// The bones of one model kept together: their poses, world matrices and marks in one array, the transforms reading
/// and writing their own slot (<see cref="Transform.D"/>). A skinned renderer takes its bones in the first time it
/// poses them; its matrices and the animator's writes then sweep this array instead of a crowd's scattered
/// transforms. A transform stays in the skeleton that took it for the rest of its life.
/// </summary>
internal sealed class Skeleton
{
    internal readonly TransformData[] Data;
    // the marks apart from the poses: a mark pass walks a few bytes a bone, not a bone's every cache line
    internal readonly TransformMarks[] Marks;
    readonly Transform[] _owners;
    // each slot's parent: its slot here, or -1 with the parent transform (or none) outside
    readonly int[] _parent;
    readonly Transform?[] _outer;
    // each slot's children as slots here (_kids[_firstKid[i] .. _firstKid[i + 1]]), in their order; a slot with a
    // child outside the skeleton is marked through its transform's children instead; a member is the child of one
    // parent at most, so the list never holds more slots than the skeleton has, however its tree changes
    readonly int[] _firstKid;
    readonly int[] _kids;
    readonly bool[] _outsideKids;
    // a member or a member's child was re-parented: the tree is looked up again before it is next walked
    bool _treeStale = true;

    Skeleton(Transform[] owners)
    {
        _owners = owners;
        Data = new TransformData[owners.Length];
        Marks = new TransformMarks[owners.Length];
        _parent = new int[owners.Length];
        _outer = new Transform?[owners.Length];
        _firstKid = new int[owners.Length + 1];
        _kids = new int[owners.Length];
        _outsideKids = new bool[owners.Length];
    }

    /// <summary>Takes in the given bones that no skeleton holds yet (each once); null when none was free.</summary>
    internal static Skeleton? Adopt(ReadOnlySpan<Transform?> bones)
    {
        // the parts of a model after its first find their bones taken: nothing to gather for them
        bool any = false;
        foreach (var b in bones)
            if (b is not null && !b.m_Destroyed && b.m_Skeleton is null) { any = true; break; }
        if (!any) return null;
        var free = new List<Transform>(bones.Length);
        foreach (var b in bones)
        {
            if (b is null || b.m_Destroyed || b.m_Skeleton is not null || free.Contains(b)) continue;
            free.Add(b);
        }
        if (free.Count == 0) return null;
        var s = new Skeleton(free.ToArray());
        for (int i = 0; i < free.Count; i++)
        {
            var t = free[i];
            // the pose moves over as it is, marks included
            s.Data[i] = t.D;
            s.Marks[i] = t.M;
            t.m_Skeleton = s;
            t.m_Slot = i;
        }
        return s;
    }

    internal void TreeChanged() => _treeStale = true;

    void Refresh()
    {
        for (int i = 0; i < _owners.Length; i++)
        {
            var p = _owners[i].m_Parent;
            _parent[i] = p is not null && ReferenceEquals(p.m_Skeleton, this) ? p.m_Slot : -1;
            _outer[i] = p;
        }
        int k = 0;
        for (int i = 0; i < _owners.Length; i++)
        {
            _firstKid[i] = k;
            var children = _owners[i].m_Children;
            bool outside = false;
            foreach (var c in children)
            {
                if (!ReferenceEquals(c.m_Skeleton, this)) outside = true;
                else _kids[k++] = c.m_Slot;
            }
            _outsideKids[i] = outside;
        }
        _firstKid[_owners.Length] = k;
        _treeStale = false;
    }

    // ---- marks: as Transform's own, walking this array where the children are members ----------------

    /// <summary>As a change of the slot's transform marks it: itself and everything below, unless already so.</summary>
    internal void Mark(int slot)
    {
        if (_treeStale) Refresh();
        MarkAll(slot);
    }

    void MarkAll(int slot)
    {
        ref var d = ref Marks[slot];
        if (d.SubtreeMarked) return;
        d.HasChanged = true;
        d.WorldDirty = true;
        if (_outsideKids[slot])
        {
            var children = _owners[slot].m_Children;
            for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        }
        else
            for (int k = _firstKid[slot], end = _firstKid[slot + 1]; k < end; k++) MarkAll(_kids[k]);
        d.SubtreeMarked = true;
    }

    /// <summary>As <see cref="Transform.MarkDirtyOnce"/> for the slot's transform.</summary>
    internal void MarkOnce(int slot, int pass)
    {
        if (_treeStale) Refresh();
        Once(slot, pass);
    }

    void Once(int slot, int pass)
    {
        ref var d = ref Marks[slot];
        if (d.MarkPass == pass) return;
        d.MarkPass = pass;
        if (d.SubtreeMarked) return;
        d.HasChanged = true;
        d.WorldDirty = true;
        if (_outsideKids[slot])
        {
            var children = _owners[slot].m_Children;
            for (int i = 0; i < children.Count; i++) children[i].MarkDirtyOnce(pass);
        }
        else
            for (int k = _firstKid[slot], end = _firstKid[slot + 1]; k < end; k++) Once(_kids[k], pass);
        d.SubtreeMarked = true;
    }

    /// <summary>The slot's world matrix, worked out as <see cref="Transform.localToWorldMatrix"/> works it out (the
    /// same products in the same order), with the parents in this skeleton read from this array.</summary>
    internal ref readonly Matrix4x4 WorldOf(int slot)
    {
        if (_treeStale) Refresh();
        return ref World(slot);
    }

    // by reference: a bone's world matrix is read where it lies, not copied out per call
    ref readonly Matrix4x4 World(int slot)
    {
        ref var d = ref Data[slot];
        ref var m = ref Marks[slot];
        if (m.WorldDirty)
        {
            int p = _parent[slot];
            if (p >= 0) d.World = d.LocalMatrix * World(p);
            else d.World = _outer[slot] is { } outer ? d.LocalMatrix * outer.localToWorldMatrix : d.LocalMatrix;
            m.WorldDirty = false;
            m.SubtreeMarked = false;
        }
        return ref d.World;
    }
}
