namespace Engine;

/// <summary>
/// Draws a mesh bent by bones. The bones are any transforms (the mesh's bone order), so a part loaded from another
/// model can be bound to this actor's own skeleton by bone name. Each frame the bone matrices come from the bones'
/// current poses; the window backend skins the vertices with them, headless runs keep the matrices and bounds.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? _mesh;
    // the bones' count, read by every draw question without reaching the array
    int _boneCount;
    SkinPose _pose = new();
    // this renderer's own mark, set in the poses it made; Instantiate gives each copy a mark of its own (a
    // read-only object field), so a copy holding the original's pose sees it is not the owner
    readonly object _poseToken = new();
    int _poseFrame = -1;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _poseFrame = -1;
            _bindStamp++;
        }
    }

    /// <summary>The bone transforms in the mesh's bone order (a copy); setting re-targets the mesh.</summary>
    public Transform?[] bones
    {
        get => (Transform?[])_bones.Clone();
        set
        {
            _bones = (Transform?[])(value ?? Array.Empty<Transform?>()).Clone();
            _boneCount = _bones.Length;
            _poseFrame = -1;
            _bindStamp++;
        }
    }

    public Transform? rootBone
    {
        get => _rootBone;
        set
        {
            _rootBone = value;
            _rootSkeleton = null;
        }
    }

    // the root bone's skeleton and slot once one holds it (for good), so that the draw's distance reads its
    // world matrix there without reaching the bone; kept for this renderer's own mark (a copy finds its own)
    Skeleton? _rootSkeleton;
    int _rootSlot;
    object? _rootFor;
    public bool updateWhenOffscreen { get; set; }

    internal override Mesh? DrawnMesh => _mesh;

    /// <summary>The pose object as it is (no update), for the backend to release its buffers.</summary>
    internal SkinPose PoseData => _pose;

    bool IsSkinned => _mesh is not null && _mesh && _boneCount > 0 && _mesh.BindposesSpan.Length > 0 && _mesh.BoneWeightsSpan.Length == _mesh.vertexCount;

    internal override Matrix4x4 DrawMatrix => IsSkinned ? Matrix4x4.Identity : transform.localToWorldMatrix;

    internal override Vector3 SortPosition
    {
        get
        {
            if (_rootSkeleton is { } sk && ReferenceEquals(_rootFor, _poseToken))
            {
                // a destroyed bone leaves the renderer's own position, as a destroyed transform reads as none
                if (sk.Marks[_rootSlot].Destroyed) return transform.position;
                ref readonly var w = ref sk.WorldOf(_rootSlot);
                return new Vector3(w.M41, w.M42, w.M43);
            }
            var r = _rootBone;
            if (r is null || !r) return transform.position;
            if (r.m_Skeleton is { } held)
            {
                _rootSkeleton = held;
                _rootSlot = r.m_Slot;
                _rootFor = _poseToken;
            }
            return r.position;
        }
    }

    internal override SkinPose? Skin => IsSkinned ? Pose() : null;

    internal override void PrepareDraw(Camera camera)
    {
        if (IsSkinned) Pose();
    }

    internal override Matrix4x4 BoundsMatrix => rootBone is { } r && r ? r.localToWorldMatrix : transform.localToWorldMatrix;

    /// <summary>This frame's bone matrices, worked out once per frame (a copied renderer gets its own).</summary>
    internal SkinPose Pose()
    {
        // Instantiate copies fields: a copy must not share the original's matrices or GPU buffers, and copies of
        // an asset that never drew (no owner yet) must not share the asset's pose with each other
        if (!ReferenceEquals(_pose.Owner, _poseToken)) return ResetPose();
        int frame = Time.frameCount;
        if (_poseFrame == frame) return _pose;
        _poseFrame = frame;
        if (Lead() is { } lead && lead.Pose() is var shared && lead._poseWhole && shared.Matrices.Length == _mesh!.BindposesSpan.Length)
        {
            // the same bones through the same bind poses give the same matrices: read the lead's own (a copy
            // per part was one more pass over memory per model that a crowd no longer holds in the caches)
            _pose.Matrices = shared.Matrices;
            _matricesOwner = shared;
            _poseWhole = true;
            _pose.Version++;
            return _pose;
        }
        Compute(_pose);
        return _pose;
    }

    SkinPose ResetPose()
    {
        OwnPose();
        return Pose();
    }

    void OwnPose()
    {
        _pose = new SkinPose { Owner = _poseToken };
        _ownMatrices = Array.Empty<Matrix4x4>();
        _poseFrame = -1;
        _lead = null;
        _leadSearched = false;
        // a copy's slots are the original's bones' (its own are taken in on its first pose)
        _boneSkeletons = Array.Empty<Skeleton?>();
        _boneSlots = Array.Empty<int>();
        _slotsStamp = -1;
        _inOrder = null;
        _matricesOwner = null;
        _boxOwner = null;
    }

    void Compute(SkinPose pose)
    {
        var binds = _mesh!.BindposesSpan;
        int n = binds.Length;
        // into this renderer's own array, never a lead's it was reading
        if (_ownMatrices.Length != n) _ownMatrices = new Matrix4x4[n];
        var m = _ownMatrices;
        pose.Matrices = m;
        _matricesOwner = pose;
        bool whole = n <= _bones.Length;
        BoneSlots();
        var sks = _boneSkeletons;
        var slots = _boneSlots;
        // bones that are their skeleton's slots in order (the skeleton this renderer's bones made) are read
        // without the two look-up arrays
        var inOrder = _inOrder;
        int count = _boneCount;
        for (int i = 0; i < n; i++)
        {
            var sk = inOrder is not null ? (i < count ? inOrder : null) : i < sks.Length ? sks[i] : null;
            if (sk is not null)
            {
                // the bone's pose read from its skeleton's array, not from the transform
                int slot = inOrder is null ? slots[i] : i;
                if (!sk.Marks[slot].Destroyed)
                {
                    m[i] = binds[i] * sk.WorldOf(slot);
                    continue;
                }
            }
            else
            {
                var b = i < _bones.Length ? _bones[i] : null;
                if (b is not null && !b.m_Destroyed)
                {
                    m[i] = binds[i] * b.localToWorldMatrix;
                    continue;
                }
            }
            // a missing bone leaves its vertices where the mesh has them, at the renderer
            m[i] = transform.localToWorldMatrix;
            whole = false;
        }
        _poseWhole = whole;
        pose.Version++;
    }

    // when the bones' slots (declared with the lead's fields below) were taken
    int _slotsStamp = -1;

    /// <summary>Takes the bones into their skeleton and makes room for the pose and the device's copy of the mesh
    /// now, as the first pose and draw would: for a model made ahead of its first frame on screen.</summary>
    public void PrepareBones()
    {
        if (!IsSkinned) return;
        // a copy's first pose would start its own and take its bones again
        if (!ReferenceEquals(_pose.Owner, _poseToken)) OwnPose();
        BoneSlots();
        // a part that reads its lead's matrices needs none of its own
        int n = _mesh!.BindposesSpan.Length;
        if (Lead() is null && _ownMatrices.Length != n) _ownMatrices = new Matrix4x4[n];
        // and the device's copy of the mesh it draws
        World.Current.Backend.PrepareSkin(_mesh, _pose);
    }

    void BoneSlots()
    {
        if (_slotsStamp == _bindStamp && _boneSkeletons.Length == _bones.Length) return;
        Skeleton.Adopt(_bones);
        var sks = new Skeleton?[_bones.Length];
        var slots = new int[_bones.Length];
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b is null || b.m_Destroyed || b.m_Skeleton is not { } sk) continue;
            sks[i] = sk;
            slots[i] = b.m_Slot;
        }
        _boneSkeletons = sks;
        _boneSlots = slots;
        _slotsStamp = _bindStamp;
        _inOrder = sks.Length > 0 ? sks[0] : null;
        for (int i = 0; i < sks.Length && _inOrder is not null; i++)
            if (!ReferenceEquals(sks[i], _inOrder) || slots[i] != i) _inOrder = null;
    }

    // The parts of one model (a body, a face, a mouth) are bound to one skeleton with the same bind poses: the first
    // of them among its siblings works the matrices out once a frame and the others read them. Found once, and
    // again when this renderer's or the lead's mesh or bones change.
    int _bindStamp;
    // the last pose had every bone (no renderer fallback, which differs per renderer)
    bool _poseWhole;
    SkinnedMeshRenderer? _lead;
    bool _leadSearched;
    int _leadOwnStamp, _leadStamp, _leadOwnMeshVersion, _leadMeshVersion;
    Mesh? _leadOwnMesh, _leadMesh;

    SkinnedMeshRenderer? Lead()
    {
        var mesh = _mesh!;
        if (_leadSearched && _leadOwnStamp == _bindStamp && ReferenceEquals(_leadOwnMesh, mesh) && _leadOwnMeshVersion == mesh.version)
        {
            var l = _lead;
            if (l is null) return null;
            if (!l.m_Destroyed && l._bindStamp == _leadStamp && ReferenceEquals(l._mesh, _leadMesh) && l._mesh is { } lm && lm.version == _leadMeshVersion
                && StillSiblings(l))
                return l;
        }
        _lead = FindLead();
        _leadSearched = true;
        _leadOwnStamp = _bindStamp;
        _leadOwnMesh = mesh;
        _leadOwnMeshVersion = mesh.version;
        if (_lead is { } found)
        {
            _leadStamp = found._bindStamp;
            _leadParentChanges = found.m_ParentMoves;
            _ownParentChanges = m_ParentMoves;
            _leadMesh = found._mesh;
            _leadMeshVersion = found._mesh!.version;
        }
        return _lead;
    }

    // the two objects' parents as found: unchanged while neither was given another parent (the renderers' own
    // counts of their objects' re-parenting are read, not the objects or their transforms)
    int _leadParentChanges, _ownParentChanges;

    bool StillSiblings(SkinnedMeshRenderer l)
    {
        if (l.m_ParentMoves == _leadParentChanges && m_ParentMoves == _ownParentChanges) return true;
        if (!ReferenceEquals(l.transform.m_Parent, transform.m_Parent)) return false;
        _leadParentChanges = l.m_ParentMoves;
        _ownParentChanges = m_ParentMoves;
        return true;
    }

    SkinnedMeshRenderer? FindLead()
    {
        var parent = transform.m_Parent;
        if (parent is null) return null;
        var binds = _mesh!.BindposesSpan;
        if (binds.Length > _bones.Length) return null;
        foreach (var sibling in parent.m_Children)
        {
            var other = sibling.gameObject.GetComponent<SkinnedMeshRenderer>();
            if (other is null || other.m_Destroyed) continue;
            // the first of the siblings with this skeleton leads, itself included
            if (ReferenceEquals(other, this)) return null;
            if (!other.IsSkinned || other._bones.Length != _bones.Length || !other._mesh!.BindposesSpan.SequenceEqual(binds)) continue;
            bool same = true;
            for (int i = 0; i < _bones.Length && same; i++) same = ReferenceEquals(other._bones[i], _bones[i]);
            if (same) return other;
        }
        return null;
    }

    // whose matrices the pose holds (its own pose's, or the lead's): their version moves with every change
    SkinPose? _matricesOwner;
    // the last box over the bones, with what it rests on
    SkinPose? _boxOwner;
    int _boxOwnerVersion, _boxMeshVersion;
    Matrix4x4[]? _boxMatrices;
    Mesh? _boxMesh;
    Bounds _boxMeshBounds;
    Vector3 _boxMin, _boxMax;

    // Read only by the renderer working its own matrices out, or seldom. A class's references are laid out in the
    // order they are declared, ahead of its other fields: these come after the references that the cull, the pose,
    // the lead and the box read of every renderer every frame, so that those lie on fewer cache lines.
    Transform?[] _bones = Array.Empty<Transform?>();
    Matrix4x4[] _ownMatrices = Array.Empty<Matrix4x4>();
    // each bone's skeleton and slot, the free bones taken into a skeleton of their own the first time they are
    // posed; again when the bones change
    Skeleton?[] _boneSkeletons = Array.Empty<Skeleton?>();
    int[] _boneSlots = Array.Empty<int>();
    // every bone is slot i of this one skeleton
    Skeleton? _inOrder;
    Transform? _rootBone;
    Vector3[] _scratchV = Array.Empty<Vector3>(), _scratchN = Array.Empty<Vector3>();
    Matrix4x4[] _scratchLocal = Array.Empty<Matrix4x4>();

    /// <summary>World bounds: the set local bounds around the root bone, or (updating when off screen or with no
    /// bounds set) the mesh's box carried by every bone.</summary>
    public override Bounds bounds
    {
        get
        {
            if (!IsSkinned || (HasLocalBounds && !updateWhenOffscreen)) return base.bounds;
            var m = Pose().Matrices;
            var mesh = _mesh!;
            var mb = mesh.bounds;
            // asked again for the same matrices (the shadow's casters after the cull): the box worked out then
            if (_boxOwner is { } owner && ReferenceEquals(owner, _matricesOwner) && owner.Version == _boxOwnerVersion && ReferenceEquals(_boxMatrices, m)
                && ReferenceEquals(_boxMesh, mesh) && _boxMeshVersion == mesh.version && _boxMeshBounds == mb)
                return _boxMin.X > _boxMax.X ? new Bounds(transform.position, Vector3.Zero) : new Bounds((_boxMin + _boxMax) * 0.5f, _boxMax - _boxMin);
            Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
            Vector3 c = mb.center, e = mb.extents;
            var used = mesh.UsedBones();
            for (int i = 0; i < m.Length; i++)
            {
                if (!used[i]) continue;
                // the box carried by the bone: its centre moved, its half sizes through the matrix's absolute
                // values (the same box as its eight corners give, at an eighth of the work)
                ref readonly var b = ref m[i];
                var mid = Vector3.Transform(c, b);
                var half = Bounds.CarriedExtents(b, e);
                mn = Vector3.Min(mn, mid - half);
                mx = Vector3.Max(mx, mid + half);
            }
            _boxOwner = _matricesOwner;
            _boxOwnerVersion = _matricesOwner?.Version ?? 0;
            _boxMatrices = m;
            _boxMesh = mesh;
            _boxMeshVersion = mesh.version;
            _boxMeshBounds = mb;
            _boxMin = mn;
            _boxMax = mx;
            return mn.X > mx.X ? new Bounds(transform.position, Vector3.Zero) : new Bounds((mn + mx) * 0.5f, mx - mn);
        }
    }

    /// <summary>True when the renderer lies wholly outside the frustum by a box that holds its <see cref="bounds"/>,
    /// read from its bones' world matrices without working its pose out: the cull leaves such a renderer before it
    /// poses it (a crowd's far half was posed every frame for a box the camera then left out). False when the box
    /// cannot be told so cheaply (local bounds, a bone missing, a pose already made this frame): the cull then
    /// tests the bounds themselves.</summary>
    internal bool OutsideBeforePose(Frustum frustum)
    {
        if (!IsSkinned || (HasLocalBounds && !updateWhenOffscreen)) return false;
        if (!ReferenceEquals(_pose.Owner, _poseToken) || _poseFrame == Time.frameCount) return false;
        var boxes = _mesh!.BoneBoxes();
        int n = boxes.Length / 2;
        BoneSlots();
        var sks = _boneSkeletons;
        var slots = _boneSlots;
        var inOrder = _inOrder;
        int count = _boneCount;
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            ref readonly var mid4 = ref boxes[2 * i];
            if (mid4.W == 0f) continue;
            var sk = inOrder is not null ? (i < count ? inOrder : null) : i < sks.Length ? sks[i] : null;
            if (sk is null) return false;
            int slot = inOrder is null ? slots[i] : i;
            if (sk.Marks[slot].Destroyed) return false;
            // the bone-space box carried by the bone: it holds the mesh's box carried by bind pose and bone together
            ref readonly var w = ref sk.WorldOf(slot);
            var mid = Vector3.Transform(new Vector3(mid4.X, mid4.Y, mid4.Z), w);
            ref readonly var h = ref boxes[2 * i + 1];
            var half = Bounds.CarriedExtents(w, new Vector3(h.X, h.Y, h.Z));
            mn = Vector3.Min(mn, mid - half);
            mx = Vector3.Max(mx, mid + half);
        }
        if (mn.X > mx.X) return false;
        // a margin for the rounding of the two products against the bounds' one
        var centre = (mn + mx) * 0.5f;
        var extents = (mx - mn) * 0.5f;
        extents += (Vector3.Abs(centre) + extents) * 1e-4f + new Vector3(1e-3f);
        return !frustum.Intersects(centre, extents);
    }

    /// <summary>Writes the skinned vertices and normals, in this renderer's own space, into a mesh (the snapshot of
    /// an after-image).</summary>
    public void BakeMesh(Mesh mesh) => BakeMesh(mesh, false);

    public void BakeMesh(Mesh mesh, bool useScale)
    {
        if (mesh is null) throw new ArgumentNullException(nameof(mesh));
        if (_mesh is null || !_mesh) return;
        var src = _mesh;
        int n = src.vertexCount;
        if (_scratchV.Length != n)
        {
            _scratchV = new Vector3[n];
            _scratchN = new Vector3[n];
        }
        if (IsSkinned)
        {
            // drawn at the renderer's own matrix the snapshot matches the pose; with useScale the renderer's scale
            // is baked in, for a copy drawn at unit scale
            var toLocal = Matrix4x4.Invert(transform.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
            if (useScale) toLocal *= Matrix4x4.CreateScale(transform.lossyScale);
            // the bones as they are now, also when they moved after this frame's draw
            var pose = Pose();
            Compute(pose);
            var poseM = pose.Matrices;
            if (_scratchLocal.Length != poseM.Length) _scratchLocal = new Matrix4x4[poseM.Length];
            var local = _scratchLocal;
            for (int i = 0; i < poseM.Length; i++) local[i] = poseM[i] * toLocal;
            Skinning.Apply(src.VerticesSpan, src.NormalsSpan, src.BoneWeightsSpan, local, _scratchV, _scratchN);
        }
        else
        {
            src.VerticesSpan.CopyTo(_scratchV);
            if (src.NormalsSpan.Length == n) src.NormalsSpan.CopyTo(_scratchN);
        }
        mesh.SetBaked(src, _scratchV, src.NormalsSpan.Length == n ? _scratchN : ReadOnlySpan<Vector3>.Empty);
    }

    /// <summary>Binds the bones by name to the transforms of that name under <paramref name="skeletonRoot"/> (the
    /// whole tree, depth first); bones with no match keep their transform. Returns how many had no match.</summary>
    public int RemapBones(Transform skeletonRoot)
    {
        if (skeletonRoot is null || !skeletonRoot) return _bones.Length;
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(skeletonRoot, byName);
        int missing = 0;
        var remapped = new Transform?[_bones.Length];
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            if (b is not null && byName.TryGetValue(b.name, out var t)) remapped[i] = t;
            else
            {
                remapped[i] = b;
                missing++;
            }
        }
        if (rootBone is { } rb && byName.TryGetValue(rb.name, out var root)) rootBone = root;
        bones = remapped;
        return missing;
    }

    static void Collect(Transform t, Dictionary<string, Transform> byName)
    {
        byName.TryAdd(t.name, t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), byName);
    }

    internal override void OnEngineDestroy()
    {
        base.OnEngineDestroy();
        if (ReferenceEquals(_pose.Owner, _poseToken) && _pose.BackendData is IDisposable)
            World.Current.Backend.Release(this);
    }

    /// <summary>The model importer's hook: skinned nodes of a model get a skinned renderer bound to its bones.</summary>
    internal static void BindImported(GameObject go, Mesh mesh, Material?[] materials, Transform[] bones, Transform? rootBone)
    {
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        r.sharedMaterials = materials;
        r.bones = bones;
        r.rootBone = rootBone;
    }
}

/// <summary>Linear blend skinning on the CPU: each vertex by up to four weighted bone matrices.</summary>
public static class Skinning
{
    public static void Apply(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<BoneWeight> weights, ReadOnlySpan<Matrix4x4> bones, Span<Vector3> outVertices, Span<Vector3> outNormals)
    {
        int n = vertices.Length;
        bool hasN = normals.Length == n && outNormals.Length >= n;
        for (int i = 0; i < n; i++)
        {
            var w = weights[i];
            Matrix4x4 m;
            // a vertex on one bone alone (rigid parts) takes that bone's matrix as it is: the same sum without
            // the three empty terms
            if (w.weight0 == 1f && w.weight1 <= 0f && w.weight2 <= 0f && w.weight3 <= 0f && (uint)w.boneIndex0 < (uint)bones.Length)
                m = bones[w.boneIndex0];
            else
            {
                m = Weighted(bones, w.boneIndex0, w.weight0) + Weighted(bones, w.boneIndex1, w.weight1)
                    + Weighted(bones, w.boneIndex2, w.weight2) + Weighted(bones, w.boneIndex3, w.weight3);
                float total = w.weight0 + w.weight1 + w.weight2 + w.weight3;
                if (total <= 0f) m = Matrix4x4.Identity;
            }
            outVertices[i] = Vector3.Transform(vertices[i], m);
            if (hasN)
            {
                var nn = Vector3.TransformNormal(normals[i], m);
                float len = nn.Length();
                outNormals[i] = len > 1e-12f ? nn / len : Vector3.UnitY;
            }
        }
    }

    static Matrix4x4 Weighted(ReadOnlySpan<Matrix4x4> bones, int index, float weight)
        => weight <= 0f || (uint)index >= (uint)bones.Length ? default : bones[index] * weight;
}
