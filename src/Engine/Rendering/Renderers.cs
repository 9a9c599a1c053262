namespace Engine;

public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}

/// <summary>Something drawn: materials, shadow settings and world bounds. Mesh renderers take their mesh from the
/// object's <see cref="MeshFilter"/>.</summary>
public abstract class Renderer : Component
{
    Material?[] _shared = Array.Empty<Material?>();
    // the first material and the count beside the array, kept with every write of it: a draw of one material
    // reads the renderer alone, not the array (one object more per draw)
    Material? _material0;
    int _materialCount;
    Material?[]? _instances;
    HashSet<Material>? _owned;
    bool _enabled = true;

    // this renderer's place in the cull's array; a readonly helper, so that a copy made by Instantiate takes a
    // place of its own instead of the original's
    internal readonly RendererSet.Place m_Place = new();

    // moves each time its object is given another parent, so that a part reading another's matrices asks whether
    // they are still siblings without reaching either object
    internal int m_ParentMoves;

    internal override void OnCreated() => World.Current.Render.Renderers.Add(this);

    // a copy draws with the original's materials but owns none of its copies, and its blocks are its own: a write
    // to the copy's material or block leaves the original as it was
    internal override void OnCloned()
    {
        _instances = null;
        _owned = null;
        _spareBlock = null;
        _spareCopies = null;
        _spareInstances = null;
        _spareShared = null;
        _blockAll = _blockAll?.Copy();
        _block0 = _block0?.Copy();
        if (_slotBlocks.Length > 0)
        {
            var own = new MaterialPropertyBlock?[_slotBlocks.Length];
            for (int i = 0; i < own.Length; i++) own[i] = _slotBlocks[i]?.Copy();
            _slotBlocks = own;
        }
        if (_otherBlocks is { } other)
        {
            _otherBlocks = new Dictionary<int, MaterialPropertyBlock>(other.Count);
            foreach (var (k, b) in other) _otherBlocks[k] = b.Copy();
        }
    }

    internal override void OnEngineDestroy() => World.Current.Render.Renderers.Remove(this);

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            m_Place.Forget();
        }
    }

    /// <summary>Seen by some camera in the last frame (inside its frustum, layer mask and cull distance).</summary>
    public bool isVisible { get; internal set; }

    ShadowCastingMode _shadowCasting = ShadowCastingMode.On;

    public ShadowCastingMode shadowCastingMode
    {
        get => _shadowCasting;
        set
        {
            if (_shadowCasting == value) return;
            _shadowCasting = value;
            // the cull's array keeps whether it casts
            m_Place.Forget();
        }
    }
    public bool receiveShadows { get; set; } = true;
    public int lightmapIndex { get; set; } = -1;
    public Vector4 lightmapScaleOffset { get; set; } = new(1, 1, 0, 0);
    public int sortingOrder { get; set; }
    public int sortingLayerID { get; set; }

    public Material? sharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0) _shared = new Material?[1];
            _shared[0] = value;
            Shared(_shared);
            _instances = null;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            Shared((Material?[])(value ?? Array.Empty<Material?>()).Clone());
            _instances = null;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first read ("name (Instance)").</summary>
    public Material? material
    {
        get
        {
            var all = materials;
            return all.Length > 0 ? all[0] : null;
        }
        set => sharedMaterial = value;
    }

    public Material?[] materials
    {
        get => (Material?[])Instances().Clone();
        set => sharedMaterials = value;
    }

    /// <summary>This renderer's own copies of its materials (made as <see cref="materials"/> makes them) into a
    /// list the caller keeps (no new array).</summary>
    public void GetMaterials(List<Material?> into)
    {
        into.Clear();
        into.AddRange(Instances());
    }

    Material?[] Instances()
    {
        if (_instances != null) return _instances;
        int n = _shared.Length;
        var instances = Take(ref _spareInstances, n);
        var spares = _spareCopies;
        _spareCopies = null;
        for (int i = 0; i < n; i++)
        {
            if (_shared[i] is not { } m) continue;
            // a copy this renderer made before stays its own: new materials beside it do not copy it again
            if (_owned != null && _owned.Contains(m))
            {
                instances[i] = m;
                continue;
            }
            var copy = spares != null && i < spares.Length && spares[i] is { } spare ? spare.RefreshFrom(m) : new Material(m) { name = InstanceName(m) };
            (_owned ??= new HashSet<Material>(ReferenceEqualityComparer.Instance)).Add(copy);
            instances[i] = copy;
        }
        _instances = instances;
        // copies no longer on the renderer are forgotten
        if (_owned is { } owned) ForgetOthers(owned, instances);
        var shared = Take(ref _spareShared, n);
        Array.Copy(instances, shared, n);
        Shared(shared);
        return instances;
    }

    static string InstanceName(Material m) => m.name + " (Instance)";

    // an array made ahead when it has the length asked for, else a new one
    static Material?[] Take(ref Material?[]? spare, int length)
    {
        var a = spare;
        spare = null;
        if (a is null || a.Length != length) return new Material?[length];
        Array.Clear(a);
        return a;
    }

    // copies of the shared materials made ahead, never drawn: the first read of the renderer's own materials takes
    // them, refreshed from the shared materials as they stand then
    Material?[]? _spareCopies;
    const int LookKeywords = 4;
    Material?[]? _spareInstances, _spareShared;

    /// <summary>
    /// Makes ahead what the first read of <see cref="materials"/> and the first property block set make (for an
    /// object kept in a pool whose first change of look comes in play): a spare copy of each shared material, the
    /// arrays that read fills and a spare block holding the values of <paramref name="likelyBlock"/>, so that setting
    /// such values later writes into its room. The renderer keeps drawing with its shared materials until that read;
    /// a copy taken then holds the shared material's values as they stand then.
    /// </summary>
    public void PrepareOwnMaterials(MaterialPropertyBlock? likelyBlock = null)
    {
        if (_instances == null)
        {
            int n = _shared.Length;
            var spares = new Material?[n];
            for (int i = 0; i < n; i++)
                if (_shared[i] is { } m && (_owned == null || !_owned.Contains(m)))
                {
                    var spare = new Material(m) { name = InstanceName(m) };
                    // a change of look switches a few keywords of its own on
                    spare.ReserveKeywords(m.Keywords.Count + LookKeywords);
                    spares[i] = spare;
                }
            _spareCopies = spares;
            _spareInstances = new Material?[n];
            _spareShared = new Material?[n];
            _owned ??= new HashSet<Material>(Math.Max(n, 1), ReferenceEqualityComparer.Instance);
        }
        PreparePropertyBlock(likelyBlock);
    }

    /// <summary>
    /// Makes ahead the copy the first <see cref="SetPropertyBlock(MaterialPropertyBlock)"/> makes, with room and
    /// boxes for the values of <paramref name="likelyBlock"/> (what it holds is written over by that set).
    /// </summary>
    public void PreparePropertyBlock(MaterialPropertyBlock? likelyBlock)
    {
        if (_spareBlock is not null || _blockCount > 0) return;
        _spareBlock = new MaterialPropertyBlock();
        if (likelyBlock == null) return;
        _spareBlock.CopyFrom(likelyBlock);
        // with room to keep the boxes of the values that first set drops, for the values set later to take
        _spareBlock.ReserveSpareBoxes();
    }

    static void ForgetOthers(HashSet<Material> owned, Material?[] current)
    {
        List<Material>? gone = null;
        foreach (var o in owned)
            if (Array.IndexOf(current, o) < 0) (gone ??= new()).Add(o);
        if (gone is null) return;
        foreach (var o in gone) owned.Remove(o);
    }

    void Shared(Material?[] all)
    {
        _shared = all;
        _materialCount = all.Length;
        _material0 = all.Length > 0 ? all[0] : null;
    }

    internal int MaterialCount => _materialCount;

    internal Material? MaterialAt(int index) => index == 0 ? _material0 : _shared[index];

    /// <summary>The shared materials into a list the caller keeps (no new array).</summary>
    public void GetSharedMaterials(List<Material?> into)
    {
        into.Clear();
        into.AddRange(_shared);
    }

    // the blocks by material slot (-1: every slot) in plain fields, read per draw by the draw list; other indices,
    // which no draw asks for, in a dictionary
    MaterialPropertyBlock? _blockAll;
    // slot 0's block apart from the others' array (a draw of one material reaches no array)
    MaterialPropertyBlock? _block0;
    MaterialPropertyBlock?[] _slotBlocks = Array.Empty<MaterialPropertyBlock?>();
    Dictionary<int, MaterialPropertyBlock>? _otherBlocks;
    int _blockCount;
    const int SlotBlocks = 64;

    public void SetPropertyBlock(MaterialPropertyBlock? block) => SetPropertyBlock(block, -1);

    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex)
    {
        var mine = Stored(materialIndex);
        if (block == null || block.isEmpty)
        {
            if (mine is null) return;
            Store(materialIndex, null);
            _blockCount--;
            // kept for the next block set (an effect on and off again): its values are written over then
            _spareBlock ??= mine;
        }
        else if (mine is not null) mine.Assign(block);
        else
        {
            var spare = _spareBlock;
            _spareBlock = null;
            if (spare is not null) spare.Assign(block);
            Store(materialIndex, spare ?? block.Copy());
            _blockCount++;
        }
    }

    MaterialPropertyBlock? _spareBlock;

    MaterialPropertyBlock? Stored(int index)
    {
        if (index == -1) return _blockAll;
        if (index == 0) return _block0;
        if ((uint)index < SlotBlocks) return index < _slotBlocks.Length ? _slotBlocks[index] : null;
        return _otherBlocks is { } other && other.TryGetValue(index, out var b) ? b : null;
    }

    void Store(int index, MaterialPropertyBlock? b)
    {
        if (index == -1) _blockAll = b;
        else if (index == 0) _block0 = b;
        else if ((uint)index < SlotBlocks)
        {
            if (index >= _slotBlocks.Length) Array.Resize(ref _slotBlocks, Math.Max(index + 1, Math.Min(SlotBlocks, _slotBlocks.Length * 2)));
            _slotBlocks[index] = b;
        }
        else if (b is null) _otherBlocks?.Remove(index);
        else (_otherBlocks ??= new())[index] = b;
    }

    public void GetPropertyBlock(MaterialPropertyBlock dest) => GetPropertyBlock(dest, -1);

    public void GetPropertyBlock(MaterialPropertyBlock dest, int materialIndex)
    {
        if (Stored(materialIndex) is { } b) dest.Assign(b);
        else dest.Clear();
    }

    public bool HasPropertyBlock() => _blockCount > 0;

    internal MaterialPropertyBlock? BlockFor(int index) => Stored(index) ?? _blockAll;

    /// <summary>The mesh drawn, if any.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    /// <summary>Called once per camera before the renderer is drawn (skinning, camera-facing geometry).</summary>
    internal virtual void PrepareDraw(Camera camera) { }

    /// <summary>Where the mesh's vertices go: the object's matrix, or identity for geometry kept in world space.</summary>
    internal virtual Matrix4x4 DrawMatrix => transform.localToWorldMatrix;

    /// <summary>The point used to sort draws by distance.</summary>
    internal virtual Vector3 SortPosition => transform.position;

    internal virtual SkinPose? Skin => null;

    Bounds? _localBounds;

    /// <summary>The mesh's bounds unless set; the space is the object's own (a skinned renderer's root bone).</summary>
    public Bounds localBounds
    {
        get => _localBounds ?? DrawnMesh?.bounds ?? default;
        set => _localBounds = value;
    }

    internal bool HasLocalBounds => _localBounds.HasValue;

    /// <summary>The matrix the local bounds are in.</summary>
    internal virtual Matrix4x4 BoundsMatrix => DrawMatrix;

    /// <summary>World-space box around the transformed local bounds.</summary>
    public virtual Bounds bounds
    {
        get
        {
            var lb = localBounds;
            var m = BoundsMatrix;
            var c = Vector3.Transform(lb.center, m);
            var e = lb.extents;
            // |M| applied to the extents gives the enclosing box of the rotated box
            var ext = Bounds.CarriedExtents(m, e);
            return new Bounds(c, ext * 2f);
        }
    }
}

[DisallowMultipleComponent]
public sealed class MeshFilter : Component
{
    Mesh? _mesh;
    bool _ownCopy;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownCopy = false;
        }
    }

    /// <summary>This filter's own copy of its mesh, made on first read.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is not null && !_ownCopy)
            {
                _mesh = (Mesh)_mesh.CloneAsset();
                _mesh.name = _mesh.name + " Instance";
                _ownCopy = true;
            }
            return _mesh;
        }
        set => sharedMesh = value;
    }
}

public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    internal override Mesh? DrawnMesh
    {
        get
        {
            if (_filter is null || !_filter) _filter = gameObject.GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }
}

/// <summary>Per-renderer overrides of material values.</summary>
public sealed class MaterialPropertyBlock
{
    readonly Dictionary<int, object> _values = new();

    public bool isEmpty => _values.Count == 0;
    internal Dictionary<int, object> Values => _values;

    public void Clear()
    {
        foreach (var (_, v) in _values) Keep(v);
        _values.Clear();
    }

    // the boxes of values dropped from this block (a cleared block set again, a block read from renderers with
    // other values), taken again by values set later instead of new boxes; never shared with another block
    object[]? _spare;
    int _spareCount;
    const int SpareBoxes = 16;

    /// <summary>Room now to keep the boxes of as many values as the block holds (a set that drops them all); more
    /// are kept as they come, up to the usual number.</summary>
    internal void ReserveSpareBoxes() => _spare ??= new object[Math.Clamp(_values.Count, 1, SpareBoxes)];

    void Keep(object v)
    {
        if (!v.GetType().IsValueType) return;
        var spare = _spare ??= new object[SpareBoxes];
        if (_spareCount == spare.Length)
        {
            if (spare.Length == SpareBoxes) return;
            Array.Resize(ref _spare, SpareBoxes);
            spare = _spare;
        }
        spare[_spareCount++] = v;
    }

    object? Spare(Type t)
    {
        for (int i = _spareCount - 1; i >= 0; i--)
        {
            var box = _spare![i];
            if (box.GetType() != t) continue;
            _spare[i] = _spare[--_spareCount];
            _spare[_spareCount] = null!;
            return box;
        }
        return null;
    }

    void Put<T>(int id, T v) where T : struct
    {
        if (_values.TryGetValue(id, out var box) && box is T) System.Runtime.CompilerServices.Unsafe.Unbox<T>(box) = v;
        else if (_spareCount > 0 && Spare(typeof(T)) is { } spare)
        {
            System.Runtime.CompilerServices.Unsafe.Unbox<T>(spare) = v;
            if (box is not null) Keep(box);
            _values[id] = spare;
        }
        else _values[id] = v;
    }

    public void SetFloat(string name, float v) => Put(Shader.PropertyToID(name), v);
    public void SetFloat(int id, float v) => Put(id, v);
    // ints are kept as floats, as materials keep them
    public void SetInt(string name, int v) => Put(Shader.PropertyToID(name), (float)v);
    public void SetInt(int id, int v) => Put(id, (float)v);
    public void SetColor(string name, Color v) => Put(Shader.PropertyToID(name), v);
    public void SetColor(int id, Color v) => Put(id, v);
    public void SetVector(string name, Vector4 v) => Put(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => Put(id, v);
    public void SetVectorArray(string name, Vector4[] v) => SetVectorArray(Shader.PropertyToID(name), v);

    // a batch refilled every frame writes into the array it set before
    public void SetVectorArray(int id, Vector4[] v)
    {
        if (_values.TryGetValue(id, out var old) && old is Vector4[] a && a.Length == v.Length) v.CopyTo(a, 0);
        else _values[id] = v.ToArray();
    }
    public void SetFloatArray(string name, float[] v) => _values[Shader.PropertyToID(name)] = v.ToArray();
    public void SetTexture(string name, Texture v) => SetTexture(Shader.PropertyToID(name), v);

    public void SetTexture(int id, Texture v)
    {
        if (v is null) _values.Remove(id);
        else _values[id] = v;
    }

    public void SetMatrix(string name, Matrix4x4 v) => Put(Shader.PropertyToID(name), v);
    public void SetMatrix(int id, Matrix4x4 v) => Put(id, v);

    public bool HasProperty(string name) => _values.ContainsKey(Shader.PropertyToID(name));
    public bool HasProperty(int id) => _values.ContainsKey(id);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => _values.TryGetValue(id, out var v) && v is float f ? f : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public int GetInt(int id) => (int)GetFloat(id);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => _values.TryGetValue(id, out var v) && v is Color c ? c : Color.clear;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => _values.TryGetValue(id, out var v) && v is Vector4 c ? c : Vector4.Zero;
    public Matrix4x4 GetMatrix(string name) => _values.TryGetValue(Shader.PropertyToID(name), out var v) && v is Matrix4x4 m ? m : Matrix4x4.Identity;
    public Texture? GetTexture(string name) => _values.TryGetValue(Shader.PropertyToID(name), out var v) ? v as Texture : null;
    public Vector4[] GetVectorArray(string name) => _values.TryGetValue(Shader.PropertyToID(name), out var v) && v is Vector4[] a ? a.ToArray() : Array.Empty<Vector4>();
    public float[] GetFloatArray(string name) => _values.TryGetValue(Shader.PropertyToID(name), out var v) && v is float[] a ? a.ToArray() : Array.Empty<float>();

    internal bool TryGet<T>(int id, out T value)
    {
        if (_values.TryGetValue(id, out var v) && v is T t)
        {
            value = t;
            return true;
        }
        value = default!;
        return false;
    }

    internal MaterialPropertyBlock Copy()
    {
        var b = new MaterialPropertyBlock();
        b.CopyFrom(this);
        return b;
    }

    /// <summary>The same values as <paramref name="o"/>, written into this block's own boxes where it can (a read and
    /// write-back each frame allocates nothing).</summary>
    internal void Assign(MaterialPropertyBlock o)
    {
        if (ReferenceEquals(o, this)) return;
        // removing while walking the dictionary itself is allowed, and its key view is not made
        foreach (var (k, v) in _values)
            if (!o._values.ContainsKey(k))
            {
                _values.Remove(k);
                Keep(v);
            }
        foreach (var (k, v) in o._values)
        {
            if (_spareCount > 0 && !_values.ContainsKey(k) && Spare(v.GetType()) is { } spare)
            {
                // a kept box of the same type takes the value: the copy below then writes into it
                _values[k] = spare;
            }
            BoxedValues.CopyInto(_values, k, v);
        }
    }

    internal void CopyFrom(MaterialPropertyBlock o)
    {
        foreach (var (k, v) in o._values) _values[k] = BoxedValues.Copy(v);
    }
}

/// <summary>
/// The renderers in the order they were made, with what the cull asks of each before anything else (switched on,
/// its object active in the hierarchy, its layer) kept beside it in one array, so that a pass over every renderer
/// sweeps that array and reaches a renderer and its object only when it may be drawn. An answer stands until a
/// write that changes it drops it: the renderer switched, its object switched, re-parented (its own or one above
/// it, as the object's kept activity goes) or moved to another layer; destroyed renderers leave the array.
/// The marks of a frame's cull (seen by a camera) are kept here too.
/// </summary>
internal sealed class RendererSet
{
    internal struct Slot
    {
        public Renderer Renderer;
        public int Layer;
        // switched on, not destroyed and its object active in the hierarchy
        public bool Live;
        // a mesh or skinned renderer whose shadow casting is not off (the sun's casters)
        public bool Casts;
        // Live and Layer stand
        public bool Known;
        // marked by a cull this frame; as the renderer's isVisible was last set
        public bool VisibleNow, Visible;
    }

    /// <summary>A renderer's place in its set (none when it is in no set).</summary>
    internal sealed class Place
    {
        internal RendererSet? Set;
        internal int Index;

        internal void Forget()
        {
            if (Set is { } s) s._slots[Index].Known = false;
        }
    }

    Slot[] _slots = new Slot[16];
    int _count, _version;
    // the renderers by their layer as last learned (a new one counts on layer 0 until then), parked ones too: the
    // most a camera of a mask may draw, known when they are made rather than when they first show
    readonly int[] _onLayer = new int[32];

    public int Count => _count;

    /// <summary>Moves with every renderer added or removed.</summary>
    internal int Version => _version;

    public Renderer this[int index] => (uint)index < (uint)_count ? _slots[index].Renderer : throw new ArgumentOutOfRangeException(nameof(index));

    internal ref Slot At(int index) => ref _slots[index];

    public void Add(Renderer r)
    {
        if (r.m_Place.Set is not null) return;
        if (_count == _slots.Length) Array.Resize(ref _slots, _count * 2);
        _slots[_count] = new Slot { Renderer = r };
        _onLayer[0]++;
        r.m_Place.Set = this;
        r.m_Place.Index = _count++;
        r.gameObject.m_Renderers++;
        _version++;
    }

    public bool Remove(Renderer r)
    {
        if (!ReferenceEquals(r.m_Place.Set, this)) return false;
        int i = r.m_Place.Index;
        _onLayer[_slots[i].Layer]--;
        Array.Copy(_slots, i + 1, _slots, i, _count - i - 1);
        _count--;
        _slots[_count] = default;
        for (int k = i; k < _count; k++) _slots[k].Renderer.m_Place.Index = k;
        r.m_Place.Set = null;
        r.gameObject.m_Renderers--;
        _version++;
        return true;
    }

    /// <summary>The renderer may be drawn by a camera of this mask: switched on, its object active, its layer in
    /// the mask.</summary>
    internal bool Passes(int index, int mask)
    {
        ref var s = ref _slots[index];
        if (!s.Known) Learn(ref s, _onLayer);
        return s.Live && (mask & (1 << s.Layer)) != 0;
    }

    /// <summary>As <see cref="Passes"/>, and the renderer casts the sun's shadow: a renderer that does not is
    /// passed by without reaching it.</summary>
    internal bool Casts(int index, int mask)
    {
        ref var s = ref _slots[index];
        if (!s.Known) Learn(ref s, _onLayer);
        return s.Live && s.Casts && (mask & (1 << s.Layer)) != 0;
    }

    /// <summary>The renderers whose layer is in the mask, switched on or not.</summary>
    internal int CountOn(int mask)
    {
        if (mask == -1) return _count;
        int n = 0;
        for (int l = 0; l < 32; l++)
            if ((mask & (1 << l)) != 0) n += _onLayer[l];
        return n;
    }

    static void Learn(ref Slot s, int[] onLayer)
    {
        var rend = s.Renderer;
        var go = rend.gameObject;
        int layer = go.layer & 31;
        if (layer != s.Layer)
        {
            onLayer[s.Layer]--;
            onLayer[layer]++;
        }
        s.Layer = layer;
        s.Live = rend.enabled && !rend.m_Destroyed && go.activeInHierarchy;
        s.Casts = rend is MeshRenderer or SkinnedMeshRenderer && rend.shadowCastingMode != ShadowCastingMode.Off;
        // kept while the object keeps its own answer: every change that drops that drops this one
        s.Known = !rend.m_Destroyed && !go.m_Destroyed;
    }

    /// <summary>Drops the answers of the object's renderers (its layer or its activity changed).</summary>
    internal static void Forget(GameObject go)
    {
        var list = go.m_Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Renderer r) r.m_Place.Forget();
    }

    /// <summary>The object was given another parent: its renderers' counts move.</summary>
    internal static void ParentMoved(GameObject go)
    {
        var list = go.m_Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Renderer r) r.m_ParentMoves++;
    }

    internal void ClearVisibleNow()
    {
        for (int i = 0; i < _count; i++) _slots[i].VisibleNow = false;
    }

    public Enumerator GetEnumerator() => new(this);

    internal struct Enumerator
    {
        readonly RendererSet _set;
        readonly int _version;
        int _index;

        internal Enumerator(RendererSet set)
        {
            _set = set;
            _version = set._version;
            _index = -1;
        }

        public readonly Renderer Current => _set._slots[_index].Renderer;

        public bool MoveNext()
        {
            if (_version != _set._version) throw new InvalidOperationException("The renderers changed while they were walked.");
            return ++_index < _set._count;
        }
    }
}
