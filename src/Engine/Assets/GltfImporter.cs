/*
 * Turns glTF data into a prefab and its assets. Import checks and parses the data, then a private
 * Reader converts the model in a fixed order: objects for the nodes, then meshes with their
 * materials and skins, then animation clips. The later steps look nodes up in _nodes and name them
 * by their path below _root, so the tree must be complete first. The dictionaries are keyed by
 * glTF logical index and double as caches, so a shared mesh, material or image is converted once.
 * If a step throws, Run destroys what it made and rethrows.
 */
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfNode = SharpGLTF.Schema2.Node;
using GltfAnimation = SharpGLTF.Schema2.Animation;

namespace Engine;

/// <summary>
/// The bones of a model: for each skinned mesh, the paths of its bones below the model root (in the mesh's bone
/// order) and of its root bone. A skinned renderer binds these; the mesh carries the bind poses and weights.
/// </summary>
public sealed class Avatar : Object
{
    /// <summary>
    /// Paths are object names joined with '/', without the model root's own name. nodePath is the
    /// object that carries the mesh; rootBonePath is empty when the skin yields no root bone.
    /// </summary>
    public sealed record Skin(Mesh mesh, string nodePath, string[] bonePaths, string rootBonePath);

    /// <summary>
    /// The list is kept, not copied, so the caller must not change it afterwards. The new avatar
    /// also enters the current world's assets.
    /// </summary>
    internal Avatar(string name, List<Skin> skins)
    {
        this.name = name;
        this.skins = skins;
        World.Current.Assets.Add(this);
    }

    public IReadOnlyList<Skin> skins { get; }
    public bool isValid => skins.Count > 0;
    public bool isHuman => false;
}

/// <summary>
/// Reads glTF 2.0 models: the node tree becomes a prefab, each mesh one <see cref="Mesh"/> with a sub-mesh per
/// primitive, materials and their textures, skins (bind poses, weights, bone paths in an <see cref="Avatar"/>) and
/// animations as <see cref="AnimationClip"/>s. glTF is right-handed; the world here is left-handed, so X is mirrored
/// (positions, rotations, bind poses) and triangle winding reversed; texture v runs up, as textures here store rows.
/// </summary>
public static class GltfImporter
{
    /// <summary>
    /// Hook for the part that draws skinned meshes: called for each skinned node of an imported prefab with its
    /// bones. Without it the node gets a <see cref="SkinnedMeshRenderer"/> bound to them.
    /// </summary>
    public static Action<GameObject, Mesh, Material?[], Transform[], Transform?>? SkinBinder { get; set; }

    public static Object[] Import(AssetImportContext ctx)
    {
        ModelRoot model;
        try
        {
            GltfNodeLimits.Check(ctx.Data, ctx.Format == "glb", ctx.Label);
            // TryFix lets the library repair small faults during validation instead of refusing
            // the model for them.
            var settings = new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix };
            if (ctx.Format == "glb") model = ModelRoot.ParseGLB(new ArraySegment<byte>(ctx.Data), settings);
            // the files beside a .gltf are read only for a content folder's file: a package entry named as a
            // local path must not import whatever lies at that path on this machine
            else if (ctx.FolderFile != null) model = ModelRoot.Load(ctx.FolderFile, settings);
            else throw new ContentException($"{ctx.Label}: a .gltf with external files can only be read from a folder; the content build turns it into .glb");
        }
        catch (ContentException)
        {
            // Already carries the label and a message, so it passes unchanged; the general catch
            // below would wrap it a second time.
            throw;
        }
        catch (Exception e)
        {
            throw new ContentException($"{ctx.Label}: not a readable glTF model: {e.Message}", e);
        }
        // Outside the try, so only the check and the parse get the wording above; an exception
        // from the conversion reaches the caller as it was thrown.
        return new Reader(ctx, model).Run();
    }

    /// <summary>
    /// Mirrors a point or direction in X: (1, 2, 3) becomes (-1, 2, 3). Doing it twice gives the
    /// input back.
    /// </summary>
    static Vector3 P(Vector3 v) => new(-v.X, v.Y, v.Z);
    /// <summary>
    /// The same mirror for a rotation: turns about X stay, turns about Y and Z reverse. A quarter
    /// turn about Y that takes +Z to +X becomes one that takes +Z to -X, which is the mirror image
    /// of +X.
    /// </summary>
    static Quaternion Q(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(-1, 1, 1);
    /// <summary>
    /// The mirror is its own inverse, so putting it on both sides is a change of basis: products of
    /// converted matrices stay consistent, and a translation (1, 2, 3) becomes (-1, 2, 3), in
    /// agreement with P.
    /// </summary>
    static Matrix4x4 M(Matrix4x4 m) => s_mirror * m * s_mirror;

    sealed class Reader
    {
        readonly AssetImportContext _ctx;
        readonly ModelRoot _model;
        /// <summary>
        /// The meshes, materials, textures and clips made so far, kept for the clean-up in Run; the
        /// result itself is gathered from the dictionaries and the clip list.
        /// </summary>
        readonly List<Object> _assets = new();
        /// <summary>
        /// A null value means the image had no bytes; it is stored so that the next lookup is still
        /// a hit.
        /// </summary>
        readonly Dictionary<int, Texture2D?> _textures = new();
        readonly Dictionary<int, Material> _materials = new();
        /// <summary>
        /// materialIndex has one entry per sub-mesh, in the same order, with -1 for a primitive
        /// that names no material.
        /// </summary>
        readonly Dictionary<int, (Mesh mesh, int[] materialIndex)> _meshes = new();
        /// <summary>
        /// Holds just the nodes reached from the chosen roots; a node missing here has no object,
        /// and the code that follows joints and animation targets has to test for that.
        /// </summary>
        readonly Dictionary<int, GameObject> _nodes = new();
        readonly List<Avatar.Skin> _skins = new();
        GameObject _root = null!;

        public Reader(AssetImportContext ctx, ModelRoot model)
        {
            _ctx = ctx;
            _model = model;
        }

        public Object[] Run()
        {
            _root = new GameObject(_ctx.AssetName);
            _root.transform.SetParent(AssetState.Current.TemplateRoot, false);
            try
            {
                // Falls back from the default scene to the first one, and with no scene at all to
                // the nodes that have no parent.
                var scene = _model.DefaultScene ?? _model.LogicalScenes.FirstOrDefault();
                var roots = scene?.VisualChildren ?? _model.LogicalNodes.Where(n => n.VisualParent == null);
                foreach (var n in roots) BuildNode(n, _root.transform);
                // A second pass over the finished tree, because a skin may name joints that are
                // built later than the node carrying the mesh.
                foreach (var n in _nodes.Keys.ToArray()) AttachMesh(_model.LogicalNodes[n]);
                var clips = _model.LogicalAnimations.Select(ReadClip).ToList();
                // The prefab comes first, followed by meshes, materials, textures, clips and, if
                // there are skins, the avatar.
                var result = new List<Object> { _root };
                result.AddRange(_meshes.Values.Select(m => m.mesh));
                result.AddRange(_materials.Values);
                result.AddRange(_textures.Values.Where(t => t is not null)!);
                result.AddRange(clips);
                if (_skins.Count > 0) result.Add(new Avatar(_ctx.AssetName + "Avatar", _skins));
                return result.ToArray();
            }
            catch
            {
                // Destroying the root takes the node objects with it; the assets are not part of
                // that tree and go one by one. The bare throw keeps the exception's stack trace.
                Object.DestroyImmediate(_root);
                foreach (var a in _assets) Object.DestroyImmediate(a);
                throw;
            }
        }

        // a walk with its own stack: a file may chain nodes far deeper than the thread's stack holds
        void BuildNode(GltfNode top, Transform topParent)
        {
            // Each entry pairs a node with its parent's object, which already exists when the
            // entry is pushed, so a popped node can be attached at once.
            var todo = new Stack<(GltfNode node, Transform parent)>();
            todo.Push((top, topParent));
            while (todo.Count > 0)
            {
                var (n, parent) = todo.Pop();
                var go = new GameObject(NodeName(n));
                go.transform.SetParent(parent, false);
                // A node may store a matrix or separate translation, rotation and scale;
                // decomposing gives the three parts in either case.
                var lt = n.LocalTransform.GetDecomposed();
                go.transform.localPosition = P(lt.Translation);
                go.transform.localRotation = Quaternion.Normalize(Q(lt.Rotation));
                // Scale needs no conversion: mirroring X on both sides of a scale along the axes
                // leaves it the same.
                go.transform.localScale = lt.Scale;
                _nodes[n.LogicalIndex] = go;
                // children pushed last first, so they are made in file order
                foreach (var c in n.VisualChildren.Reverse()) todo.Push((c, go.transform));
            }
        }

        /// <summary>
        /// An unnamed node with index 7 becomes "node7". These names also make up the bone and clip
        /// paths, so changing the scheme changes those paths.
        /// </summary>
        static string NodeName(GltfNode n) => string.IsNullOrEmpty(n.Name) ? $"node{n.LogicalIndex}" : n.Name;

        /// <summary>
        /// Climbs from the node's object to the root, then reverses: Spine under Hips under the
        /// root gives "Hips/Spine". The node must be in _nodes, which the callers make sure of
        /// first.
        /// </summary>
        string PathOf(GltfNode n)
        {
            var parts = new List<string>();
            for (var t = _nodes[n.LogicalIndex].transform; t != _root.transform && t != null; t = t.parent!) parts.Add(t.name);
            parts.Reverse();
            return string.Join('/', parts);
        }

        void AttachMesh(GltfNode n)
        {
            if (n.Mesh == null) return;
            var go = _nodes[n.LogicalIndex];
            var (mesh, matIndex) = ReadMesh(n.Mesh);
            // One material per sub-mesh, in sub-mesh order; -1 selects the default material.
            var mats = matIndex.Select(i => i < 0 ? Engine.Material.Default : ReadMaterial(_model.LogicalMaterials[i])).ToArray<Material?>();
            if (n.Skin != null)
            {
                var skin = n.Skin;
                // The three arrays keep the skin's joint order, because the vertices' bone indices
                // are positions in that list.
                var bones = new Transform[skin.JointsCount];
                var paths = new string[skin.JointsCount];
                var binds = new Matrix4x4[skin.JointsCount];
                for (int i = 0; i < skin.JointsCount; i++)
                {
                    var (joint, inverseBind) = skin.GetJoint(i);
                    // A joint outside the chosen scene got no object, so there is nothing to bind
                    // to and the import stops.
                    if (!_nodes.TryGetValue(joint.LogicalIndex, out var jgo)) throw new ContentException($"{_ctx.Label}: skin joint '{joint.Name}' is not in the scene");
                    bones[i] = jgo.transform;
                    paths[i] = PathOf(joint);
                    // The inverse bind matrices need the same mirror as the vertices and nodes, or
                    // the skinned mesh would be pulled out of shape.
                    binds[i] = M(inverseBind);
                }
                mesh.bindposes = binds;
                // Prefers the skin's skeleton node if it was built, then the first joint, and is
                // null for a skin without joints.
                var rootBone = skin.Skeleton != null && _nodes.TryGetValue(skin.Skeleton.LogicalIndex, out var sk) ? sk.transform : bones.FirstOrDefault();
                _skins.Add(new Avatar.Skin(mesh, PathOf(n), paths, rootBone == null ? "" : PathOfTransform(rootBone)));
                (SkinBinder ?? SkinnedMeshRenderer.BindImported)(go, mesh, mats, bones, rootBone);
                return;
            }
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterials = mats;
        }

        /// <summary>
        /// The same walk as PathOf for callers that hold a transform and not a glTF node, as with
        /// the root bone.
        /// </summary>
        string PathOfTransform(Transform t)
        {
            var parts = new List<string>();
            for (; t != _root.transform && t != null; t = t.parent!) parts.Add(t.name);
            parts.Reverse();
            return string.Join('/', parts);
        }

        (Mesh, int[]) ReadMesh(GltfMesh gm)
        {
            if (_meshes.TryGetValue(gm.LogicalIndex, out var done)) return done;
            // All primitives go into these shared lists. After each primitive every attribute list
            // must be as long as pos, since a vertex is found at the same position in each.
            var pos = new List<Vector3>();
            var nrm = new List<Vector3>();
            var uv = new List<Vector2>();
            var uv2 = new List<Vector2>();
            var col = new List<Color>();
            var bw = new List<BoneWeight>();
            var subs = new List<int[]>();
            var mats = new List<int>();
            bool hasN = false, hasUv = false, hasUv2 = false, hasCol = false, hasSkin = false;
            foreach (var prim in gm.Primitives)
            {
                // Points, lines, strips and fans are passed over before anything is added, so subs
                // and mats stay in step.
                if (prim.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLES) continue;
                var pa = prim.GetVertexAccessor("POSITION");
                if (pa == null) continue;
                // Indices in the file count from 0 for each primitive. After a first primitive of
                // 4 vertices the second has baseIndex 4, and its index 2 means vertex 6.
                int baseIndex = pos.Count, count = pa.Count;
                pos.AddRange(pa.AsVector3Array().Select(P));
                // pos has to grow first: Fill uses its new count as the length to reach. The flag
                // ends up true if any primitive had the attribute.
                hasN |= Fill(nrm, prim.GetVertexAccessor("NORMAL")?.AsVector3Array().Select(P), count, Vector3.Zero, pos.Count);
                hasUv |= Fill(uv, prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array().Select(FlipV), count, Vector2.Zero, pos.Count);
                hasUv2 |= Fill(uv2, prim.GetVertexAccessor("TEXCOORD_1")?.AsVector2Array().Select(FlipV), count, Vector2.Zero, pos.Count);
                hasCol |= Fill(col, prim.GetVertexAccessor("COLOR_0")?.AsColorArray(1f).Select(c => new Color(c.X, c.Y, c.Z, c.W)), count, Color.white, pos.Count);
                var joints = prim.GetVertexAccessor("JOINTS_0");
                var weights = prim.GetVertexAccessor("WEIGHTS_0");
                IEnumerable<BoneWeight>? skin = null;
                // Joints without weights, or weights without joints, count as no skinning.
                if (joints != null && weights != null)
                {
                    var j = joints.AsVector4Array();
                    var w = weights.AsVector4Array();
                    skin = Enumerable.Range(0, count).Select(i => Weight(j[i], w[i]));
                }
                hasSkin |= Fill(bw, skin, count, default, pos.Count);
                // A primitive without indices uses its vertices in order, three to a triangle.
                var idx = prim.IndexAccessor != null ? prim.GetIndices().Select(i => (int)i).ToArray() : Enumerable.Range(0, count).ToArray();
                // Checked before the loop below, which reads idx[i + 2] for each i.
                if (idx.Length % 3 != 0) throw new ContentException($"{_ctx.Label}: mesh '{gm.Name}' has a triangle list of {idx.Length} indices");
                var tri = new int[idx.Length];
                for (int i = 0; i < idx.Length; i += 3)
                {
                    // mirrored geometry: swap two corners to keep the front face
                    tri[i] = baseIndex + idx[i];
                    // With baseIndex 4 the corners 0, 1, 2 become 4, 6, 5.
                    tri[i + 1] = baseIndex + idx[i + 2];
                    tri[i + 2] = baseIndex + idx[i + 1];
                }
                // The lower bound matters as well: it stops an index from reaching an earlier
                // primitive's vertices, and catches one that turned negative in the cast from
                // uint.
                foreach (var t in tri)
                    if (t < baseIndex || t >= pos.Count) throw new ContentException($"{_ctx.Label}: mesh '{gm.Name}' has an index outside its vertices");
                subs.Add(tri);
                mats.Add(prim.Material?.LogicalIndex ?? -1);
            }
            var mesh = new Mesh { name = string.IsNullOrEmpty(gm.Name) ? $"mesh{gm.LogicalIndex}" : gm.Name };
            // Recorded before it is filled, so that a failure in the steps below still gets it
            // destroyed.
            _assets.Add(mesh);
            mesh.vertices = pos.ToArray();
            if (hasN) mesh.normals = nrm.ToArray();
            if (hasUv) mesh.uv = uv.ToArray();
            if (hasUv2) mesh.uv2 = uv2.ToArray();
            if (hasCol) mesh.colors = col.ToArray();
            if (hasSkin) mesh.boneWeights = bw.ToArray();
            // A mesh with no usable primitive still gets one empty sub-mesh.
            mesh.subMeshCount = Math.Max(1, subs.Count);
            for (int i = 0; i < subs.Count; i++) mesh.SetTriangles(subs[i], i);
            if (!hasN) mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            var r = (mesh, mats.ToArray());
            _meshes[gm.LogicalIndex] = r;
            return r;
        }

        /// <summary>
        /// A v of 0.25 becomes 0.75; u is left alone.
        /// </summary>
        static Vector2 FlipV(Vector2 v) => new(v.X, 1f - v.Y);

        static BoneWeight Weight(Vector4 j, Vector4 w)
        {
            float sum = w.X + w.Y + w.Z + w.W;
            // Scales the weights to a sum of 1: (2, 1, 1, 0) becomes (0.5, 0.25, 0.25, 0). A sum
            // of 0 is left as it is, as dividing by it would give NaN.
            if (sum > 0) w /= sum;
            return new BoneWeight
            {
                boneIndex0 = (int)j.X, boneIndex1 = (int)j.Y, boneIndex2 = (int)j.Z, boneIndex3 = (int)j.W,
                weight0 = w.X, weight1 = w.Y, weight2 = w.Z, weight3 = w.W,
            };
        }

        /// <summary>Appends one primitive's attribute (or defaults when it lacks it); true when it had it.</summary>
        static bool Fill<T>(List<T> list, IEnumerable<T>? values, int count, T fallback, int expectedCount)
        {
            // The length the list should have before this primitive. With count 3 and
            // expectedCount 7 it is 4, so the primitive's values land at 4 to 6.
            int before = expectedCount - count;
            while (list.Count < before) list.Add(fallback);
            bool had = false;
            if (values != null)
            {
                // Surplus values are cut off here and missing ones are padded below, so the list
                // ends at expectedCount whatever the accessor's length.
                foreach (var v in values.Take(count))
                {
                    list.Add(v);
                    had = true;
                }
            }
            while (list.Count < expectedCount) list.Add(fallback);
            return had;
        }

        Material ReadMaterial(GltfMaterial gm)
        {
            if (_materials.TryGetValue(gm.LogicalIndex, out var m)) return m;
            bool blend = gm.Alpha == AlphaMode.BLEND;
            // Blending picks a different shader for unlit materials only; a lit one stays on
            // Standard and differs by its render queue.
            var shaderName = gm.Unlit ? (blend ? "Unlit/Transparent" : "Unlit/Texture") : "Standard";
            m = new Material(Shader.Find(shaderName)) { name = string.IsNullOrEmpty(gm.Name) ? $"material{gm.LogicalIndex}" : gm.Name };
            _assets.Add(m);
            // Materials of the specular-glossiness kind have a Diffuse channel in place of
            // BaseColor.
            var baseColor = gm.FindChannel("BaseColor") ?? gm.FindChannel("Diffuse");
            if (baseColor is { } ch)
            {
                var c = ch.Color;
                m.color = new Color(c.X, c.Y, c.Z, c.W);
                if (ch.Texture?.PrimaryImage is { } img) m.mainTexture = ReadTexture(img);
            }
            // The cutoff matters only to masked materials; opaque ones keep the shader's own queue
            // and cutoff.
            if (blend) m.renderQueue = 3000;
            else if (gm.Alpha == AlphaMode.MASK) m.SetFloat("_Cutoff", gm.AlphaCutoff);
            _materials[gm.LogicalIndex] = m;
            return m;
        }

        Texture2D? ReadTexture(Image img)
        {
            if (_textures.TryGetValue(img.LogicalIndex, out var t)) return t;
            var bytes = img.Content.Content.ToArray();
            t = null;
            if (bytes.Length > 0)
            {
                t = new Texture2D(1, 1) { name = string.IsNullOrEmpty(img.Name) ? $"texture{img.LogicalIndex}" : img.Name };
                if (!t.LoadImage(bytes))
                {
                    // Not yet in _assets, so the clean-up in Run would miss it; it has to be
                    // destroyed here.
                    Object.DestroyImmediate(t);
                    throw new ContentException($"{_ctx.Label}: image '{img.Name}' is not a readable PNG or JPG");
                }
                _assets.Add(t);
            }
            _textures[img.LogicalIndex] = t;
            return t;
        }

        AnimationClip ReadClip(GltfAnimation a)
        {
            var clip = new AnimationClip { name = string.IsNullOrEmpty(a.Name) ? $"clip{a.LogicalIndex}" : a.Name };
            _assets.Add(clip);
            foreach (var ch in a.Channels)
            {
                // A channel whose target was not built has no path to animate and is left out.
                if (ch.TargetNode == null || !_nodes.ContainsKey(ch.TargetNode.LogicalIndex)) continue;
                var path = PathOf(ch.TargetNode);
                // Other targets, such as morph weights, match no case and add no curve.
                switch (ch.TargetNodePath)
                {
                    case PropertyPath.translation:
                        clip.AddCurve(Curve(path, TransformProperty.LocalPosition, ch.GetTranslationSampler(), v => new Vector4(P(v), 0), v => new Vector4(P(v), 0)));
                        break;
                    case PropertyPath.rotation:
                        // Key values are normalized because they are rotations. The second
                        // function leaves slopes alone: a tangent is a rate of change, not a unit
                        // quaternion, and normalizing it would alter the speed.
                        clip.AddCurve(Curve(path, TransformProperty.LocalRotation, ch.GetRotationSampler(),
                            q => { var r = Quaternion.Normalize(Q(q)); return new Vector4(r.X, r.Y, r.Z, r.W); },
                            q => { var r = Q(q); return new Vector4(r.X, r.Y, r.Z, r.W); }));
                        break;
                    case PropertyPath.scale:
                        clip.AddCurve(Curve(path, TransformProperty.LocalScale, ch.GetScaleSampler(), v => new Vector4(v, 0), v => new Vector4(v, 0)));
                        break;
                }
            }
            // Takes the longer of the two, so the animation's full duration counts even where
            // channels were skipped.
            clip.length = Math.Max(clip.length, a.Duration);
            return clip;
        }

        /// <summary>
        /// Packs vectors and quaternions alike into Vector4 keys through value; slope is used for
        /// cubic splines only.
        /// </summary>
        TransformCurve Curve<T>(string path, TransformProperty prop, IAnimationSampler<T> s, Func<T, Vector4> value, Func<T, Vector4> slope)
        {
            // cubic splines keep their slopes: glTF's tangents are per-second, as the curves' are
            if (s.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
            {
                var cubic = s.GetCubicKeys().ToArray();
                return new TransformCurve(path, prop, Times(cubic.Select(k => k.Key).ToArray(), path), cubic.Select(k => value(k.Value.Value)).ToArray(),
                    cubic.Select(k => slope(k.Value.TangentIn)).ToArray(), cubic.Select(k => slope(k.Value.TangentOut)).ToArray());
            }
            var keys = s.GetLinearKeys().ToArray();
            var interp = s.InterpolationMode == AnimationInterpolationMode.STEP ? CurveInterpolation.Step : CurveInterpolation.Linear;
            return new TransformCurve(path, prop, Times(keys.Select(k => k.Key).ToArray(), path), keys.Select(k => value(k.Value)).ToArray(), interp);
        }

        // a curve's keys run forward in time; a file whose keys go back is refused here, naming it
        float[] Times(float[] times, string path)
        {
            // Equal neighbours are allowed: 0, 0.5, 0.5 passes, while 0, 0.5, 0.4 is refused.
            for (int i = 1; i < times.Length; i++)
                if (times[i] < times[i - 1]) throw new ContentException($"{_ctx.Label}: the animation of '{path}' has key times that go back");
            return times;
        }
    }
}
