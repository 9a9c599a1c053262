/*
 * Draws a scene's grass with instanced batches instead of scene objects. Init turns the grass data
 * into per-type instance arrays and surrounds the grid cells with culling spheres; the culling
 * group's callback then records in matSign which spheres count as near and visible. Render updates
 * the culling and draws type by type, normally from a cached list of visible instances. Batches
 * pass through the shared matToDraw, normalToDraw and colorToDraw buffers to a draw sink. Init
 * must succeed before Render draws anything, and Dispose clears the state so that Init can run
 * again.
 */
using Engine;

/// <summary>Where the grass's instanced batches go; the engine's instanced drawing unless a test listens.</summary>
internal interface IGrassDrawSink
{
    /// <summary>
    /// The arrays are reused for the next batch and may hold leftovers past count, so an
    /// implementation that keeps instances must copy the first count entries before it returns.
    /// </summary>
    void Draw(Mesh mesh, Material material, Matrix4x4[] matrices, int count, MaterialPropertyBlock props, ShadowCastingMode castShadow, int layer);
}

sealed class EngineGrassSink : IGrassDrawSink
{
    public static readonly EngineGrassSink Instance = new();

    /// <summary>
    /// Draws submesh 0 with shadow receiving off; castShadow decides on casting alone.
    /// </summary>
    public void Draw(Mesh mesh, Material material, Matrix4x4[] matrices, int count, MaterialPropertyBlock props, ShadowCastingMode castShadow, int layer)
        => Graphics.DrawMeshInstanced(mesh, 0, material, matrices, count, props, castShadow, false, layer);
}

/// <summary>
/// Scene grass without scene objects: per type the instances' matrices, colours and ground normals, culled per grid
/// cell by the engine's culling group (visible and in the nearest distance band), gathered every fourth frame and
/// drawn in instanced batches of 200. Owned by whoever shows the scene: <see cref="Init"/> once, <see cref="Render"/>
/// each frame, <see cref="Dispose"/> when the scene goes.
/// </summary>
public class GpuInstancingGrass
{
    /// <summary>
    /// Indexed by grass type, like meshes; a skipped type keeps null in both, which is what
    /// DrawPlant and Place test for.
    /// </summary>
    public Material?[]? materials;
    public Mesh?[]? meshes;
    public Matrix4x4[][]? matAll;
    /// <summary>
    /// Packed front to back by CalcVisibles; entries from cachedVisibleLen on are stale.
    /// </summary>
    public Matrix4x4[][]? matVisible;
    /// <summary>
    /// One flag per sphere, parallel to cullObjs: 1 when the sphere is visible and in distance band
    /// 0, otherwise 0.
    /// </summary>
    public byte[]? matSign;
    public Matrix4x4[]? matToDraw = new Matrix4x4[1023];
    public MaterialPropertyBlock? props;
    public Vector4[][]? colorVisible;
    public Color[][]? colorsAll;
    public Vector4[]? colorToDraw;
    public Vector4[][]? normalVisible;
    public Vector4[][]? normalsAll;
    public Vector4[]? normalToDraw;
    public GrassCullingGroup? cullingGroup;
    public GrassSphere[]? cullObjs;
    /// <summary>
    /// None is checked in Init alone, while Low is read at each gather and keeps the instances with
    /// odd indices.
    /// </summary>
    public GrassLevel grassLevel = GrassLevel.High;
    public int MAX_DRAW = 1023;
    /// <summary>
    /// Frames between gathers; it is a divisor, so it must not be zero.
    /// </summary>
    public int updateInterval = 4;
    public int[]? cachedVisibleLen;
    public const bool bakedShadow = false;

    internal IGrassDrawSink drawSink = EngineGrassSink.Instance;

    const string InstancingKeyword = "INSTANCING_BY_SCRIPT";
    static readonly int s_instanceColor = Shader.PropertyToID("_InstanceColor");
    static readonly int s_terrainNormal = Shader.PropertyToID("_TerrainNormal");

    /// <summary>
    /// The early returns come before any field is changed, so a refused call leaves the object
    /// empty and a later call can still succeed. Non-null meshes mark it as initialised, which
    /// makes a second call without Dispose do nothing.
    /// </summary>
    public void Init(GrassData? grassData)
    {
        if (meshes != null || grassData == null) return;
        if (grassData.prefabs is not { Length: > 0 } || grassData.grids is not { Length: > 0 } || grassData.transArray is not { Length: > 0 }) return;
        if (grassLevel == GrassLevel.None || SystemInfo.graphicsDeviceName.Contains("PowerVR", StringComparison.Ordinal)) return;

        MAX_DRAW = 200;
        int types = grassData.prefabs.Length;
        materials = new Material?[types];
        meshes = new Mesh?[types];
        matAll = new Matrix4x4[types][];
        matVisible = new Matrix4x4[types][];
        colorsAll = new Color[types][];
        colorVisible = new Vector4[types][];
        normalsAll = new Vector4[types][];
        normalVisible = new Vector4[types][];
        cachedVisibleLen = new int[types];
        props = new MaterialPropertyBlock();
        for (int i = 0; i < types; i++)
        {
            // Empty arrays stand in first, so a type skipped below still has valid arrays of
            // length 0.
            matAll[i] = matVisible[i] = Array.Empty<Matrix4x4>();
            colorsAll[i] = Array.Empty<Color>();
            colorVisible[i] = normalsAll[i] = normalVisible[i] = Array.Empty<Vector4>();
            // A bad model throws into the catch below, which logs it and moves on, so one broken
            // type does not cost the others their grass.
            try
            {
                var prefab = grassData.prefabs[i] ?? throw new InvalidOperationException("the model is missing");
                var filter = prefab.GetComponent<MeshFilter>();
                var renderer = prefab.GetComponent<MeshRenderer>();
                if (filter == null || renderer == null || filter.sharedMesh == null || renderer.sharedMaterial == null)
                    throw new InvalidOperationException($"the model '{prefab.name}' has no mesh filter and mesh renderer with a mesh and a material");
                meshes[i] = filter.sharedMesh;
                materials[i] = renderer.sharedMaterial;
                // This is the shared material, so the keyword shows for its other users too until
                // Dispose disables it.
                materials[i]!.EnableKeyword(InstancingKeyword);
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("Render", 2, "Admin", $"Grass type {i} skipped: {e.Message}");
                continue;
            }
            // An instance takes five floats, so 50 floats give 10 instances; leftover floats are
            // ignored by the integer division, and a type without transform data gets 0.
            int n = i < grassData.transArray.Length ? (grassData.transArray[i]?.transforms?.Length ?? 0) / 5 : 0;
            matAll[i] = new Matrix4x4[n];
            colorsAll[i] = new Color[n];
            normalsAll[i] = new Vector4[n];
            matVisible[i] = new Matrix4x4[n];
            colorVisible[i] = new Vector4[n];
            normalVisible[i] = new Vector4[n];
            // CalcVisibles copies the first three columns of a matrix and leaves the fourth alone,
            // so its 1 has to be set here once.
            for (int j = 0; j < n; j++) matVisible[i][j] = new Matrix4x4 { M44 = 1f };
        }
        matToDraw = new Matrix4x4[MAX_DRAW];
        colorToDraw = new Vector4[MAX_DRAW];
        normalToDraw = new Vector4[MAX_DRAW];

        cullingGroup?.Dispose();
        cullingGroup = new GrassCullingGroup();
        cullingGroup.SetStateChangedCallback(OnCullingStateChange);

        var spheres = new List<GrassSphere>();
        int dropped = 0;
        // Roughly half the diagonal of a square with side edgeLen (about 0.707 of the side).
        const float r = GpuInstancingGrassDef.edgeLen * 0.7f;
        foreach (var cell in grassData.grids)
        {
            if (cell?.transformIndexes == null || cell.typeIndexes is not { Length: > 0 }) continue;
            // Place must run before the height scan, because it writes the matrices whose M42, the
            // height, is read below.
            var kept = Place(grassData, cell, ref dropped);
            if (kept is null) continue;
            float lo = float.MaxValue, hi = float.MinValue;
            for (int k = 0; k < kept.typeIndexes!.Length; k++)
            {
                float y = matAll[kept.typeIndexes[k]][kept.transformIndexes![k]].M42;
                lo = MathF.Min(lo, y);
                hi = MathF.Max(hi, y);
            }
            var mark = new GrassSphere.MarkedGridNode(kept);
            var c = cell.center;
            // One sphere at mid-height serves a flat cell; a steep one gets a sphere at its lowest
            // and one at its highest instance. With r = 7, heights 0 to 5 give one sphere at 2.5,
            // and heights 0 to 9 give spheres at 0 and 9. Both spheres share one mark, so the cell
            // is still gathered once.
            if (hi - lo > r)
            {
                spheres.Add(new GrassSphere { radius = r, position = new Vector3(c.X, lo, c.Z), grid = mark });
                spheres.Add(new GrassSphere { radius = r, position = new Vector3(c.X, hi, c.Z), grid = mark });
            }
            else spheres.Add(new GrassSphere { radius = r, position = new Vector3(c.X, (lo + hi) / 2f, c.Z), grid = mark });
        }
        if (dropped > 0) ReleaseLogger.Log("Render", 3, "Admin", $"Grass: {dropped} grid entries name a skipped type or an instance past its type's count and are left out");
        cullObjs = spheres.ToArray();
        cullingGroup.AddCullingObjects(cullObjs);
        // Sized to the spheres handed to the culling group, since an event's index is used
        // directly as an index here.
        matSign = new byte[cullObjs.Length];
    }

    /// <summary>Fills the cell's instances and returns the cell with only its drawable entries (null when none).</summary>
    GridNode? Place(GrassData data, GridNode cell, ref int dropped)
    {
        var ti = cell.typeIndexes!;
        var ji = cell.transformIndexes!;
        int m = Math.Min(ti.Length, ji.Length);
        // The two lists are read in pairs, and the unpaired tail of the longer one counts as
        // dropped: lengths 5 and 3 leave 3 pairs and add 2.
        dropped += Math.Max(ti.Length, ji.Length) - m;
        var types = new List<int>(m);
        var insts = new List<int>(m);
        for (int k = 0; k < m; k++)
        {
            int t = ti[k], j = ji[k];
            // The cast to uint turns a negative index into a huge one, so a single comparison
            // rejects both ends of the range.
            if ((uint)t >= (uint)meshes!.Length || meshes[t] == null || (uint)j >= (uint)matAll![t].Length)
            {
                dropped++;
                continue;
            }
            var tr = data.transArray[t].transforms;
            // Instance 2 starts at float 10: position in 10 to 12, turn about the vertical axis in
            // 13, uniform scale in 14.
            int b = j * 5;
            float s = tr[b + 4];
            // With row vectors the product applies left to right: scale, then turn, then move.
            // Another order would scale or turn the position as well.
            matAll[t][j] = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, tr[b + 3], 0f)) * Matrix4x4.CreateTranslation(tr[b], tr[b + 1], tr[b + 2]);
            var ta = data.transArray[t];
            // Normals and colours may be shorter than the transforms; the missing ones become
            // straight up and white.
            normalsAll![t][j] = j < ta.normals.Length ? ta.normals[j] : new Vector4(0f, 1f, 0f, 0f);
            colorsAll![t][j] = j < ta.colors.Length ? ta.colors[j] : Color.white;
            types.Add(t);
            insts.Add(j);
        }
        // A new node is built, so the loaded cell keeps its full lists and later loops can index
        // without range checks.
        return types.Count == 0 ? null : new GridNode { center = cell.center, typeIndexes = types.ToArray(), transformIndexes = insts.ToArray() };
    }

    public void Render(float[] cullingDistances, bool drawAllCameras, bool drawCallOptimize, ShadowCastingMode castShadow)
    {
        if (meshes == null || matAll == null) return;
        UpdateCulling(cullingDistances);
        for (int t = 0; t < meshes.Length; t++) DrawPlant(t, drawAllCameras, drawCallOptimize, castShadow);
    }

    public void UpdateCulling(float[] cullingDistances) => cullingGroup?.UpdateCullingDistance(cullingDistances, Camera.main);

    public void OnCullingStateChange(CullingGroupEvent evt)
    {
        // The callback is registered before matSign exists, and Dispose clears matSign before it
        // disposes the group; an event at either time is ignored.
        if (matSign == null || (uint)evt.index >= (uint)matSign.Length) return;
        matSign[evt.index] = (byte)(evt.isVisible && evt.currentDistance == 0 ? 1 : 0);
    }

    public void DrawPlant(int typeIndex, bool drawAllCameras, bool drawCallOptimize, ShadowCastingMode castShadow)
    {
        if (meshes?[typeIndex] == null || materials?[typeIndex] == null || cullObjs == null) return;
        // The draw per cell is reached only in the editor with drawCallOptimize off; a player
        // build takes the batched path whatever the flag says.
        if (Application.isEditor && !drawCallOptimize) DrawPlant_OneGridOneDC(typeIndex, drawAllCameras, castShadow);
        else DrawPlant_DCOptimize(typeIndex, drawAllCameras, castShadow);
    }

    public void DrawPlant_DCOptimize(int typeIndex, bool drawAllCameras, ShadowCastingMode castShadow)
    {
        // The marks are shared by all types, so without this reset the cells gathered for the
        // previous type would be passed over for this one.
        ResetGridRenderState();
        // Between gathers the cached count and the packed arrays are drawn again. The count starts
        // at 0, so after an Init in frame 101 nothing appears before frame 104.
        if (Time.frameCount % updateInterval == 0) cachedVisibleLen![typeIndex] = CalcVisibles(typeIndex);
        int v = cachedVisibleLen![typeIndex];
        // 450 visible instances go out as 200, 200 and 50. The step must not exceed MAX_DRAW as
        // set in Init, which is the length of the buffers copied into.
        for (int offset = 0; offset < v; offset += 200)
        {
            int count = Math.Min(200, v - offset);
            Array.Copy(matVisible![typeIndex], offset, matToDraw!, 0, count);
            Array.Copy(normalVisible![typeIndex], offset, normalToDraw!, 0, count);
            Array.Copy(colorVisible![typeIndex], offset, colorToDraw!, 0, count);
            Draw(typeIndex, count, castShadow);
        }
    }

    void Draw(int t, int count, ShadowCastingMode castShadow)
    {
        // Entry k of both arrays belongs to matrix k. The whole buffers are passed, and count
        // keeps the leftovers of an earlier batch from being drawn.
        props!.SetVectorArray(s_terrainNormal, normalToDraw!);
        props.SetVectorArray(s_instanceColor, colorToDraw!);
        drawSink.Draw(meshes![t]!, materials![t]!, matToDraw!, count, props, castShadow, LayerMask.NameToLayer(GpuInstancingGrassDef.targetLayerName));
    }

    /// <summary>Gathers the instances of the type in the visible nearby cells; a cell with two visible spheres once.</summary>
    public int CalcVisibles(int typeIndex)
    {
        var objs = cullObjs!;
        var sign = matSign!;
        var all = matAll![typeIndex];
        var vis = matVisible![typeIndex];
        var colors = colorsAll![typeIndex];
        var cvis = colorVisible![typeIndex];
        var normals = normalsAll![typeIndex];
        var nvis = normalVisible![typeIndex];
        bool low = grassLevel == GrassLevel.Low;
        int i = 0;
        for (int s = 0; s < objs.Length; s++)
        {
            if (sign[s] != 1) continue;
            var mark = objs[s].grid!;
            if (mark.rendered) continue;
            mark.rendered = true;
            var types = mark.node.typeIndexes!;
            var insts = mark.node.transformIndexes!;
            for (int k = 0; k < types.Length; k++)
            {
                if (types[k] != typeIndex) continue;
                int j = insts[k];
                // Low detail drops even instance indices: of 0 to 4, instances 1 and 3 remain. The
                // choice hangs on the index, so the same plants stay from gather to gather.
                if (low && (j & 1) == 0) continue;
                // the rotation-scale rows and the translation; the fourth column stays (0, 0, 0, 1)
                ref readonly var m = ref all[j];
                ref var d = ref vis[i];
                d.M11 = m.M11; d.M12 = m.M12; d.M13 = m.M13;
                d.M21 = m.M21; d.M22 = m.M22; d.M23 = m.M23;
                d.M31 = m.M31; d.M32 = m.M32; d.M33 = m.M33;
                d.M41 = m.M41; d.M42 = m.M42; d.M43 = m.M43;
                // Instance colours bypass the material's own colour handling, so they are
                // converted to linear here.
                var c = colors[j].linear;
                cvis[i] = new Vector4(c.r, c.g, c.b, c.a);
                nvis[i] = normals[j];
                i++;
            }
        }
        return i;
    }

    /// <summary>The unoptimised view: every cell drawn, visible or not, one draw per cell (more than 200 instances
    /// of a type in a cell go in further draws).</summary>
    public void DrawPlant_OneGridOneDC(int typeIndex, bool drawAllCameras, ShadowCastingMode castShadow)
    {
        ResetGridRenderState();
        bool low = grassLevel == GrassLevel.Low;
        foreach (var sphere in cullObjs!)
        {
            var mark = sphere.grid!;
            if (mark.rendered) continue;
            mark.rendered = true;
            var types = mark.node.typeIndexes!;
            var insts = mark.node.transformIndexes!;
            int n = 0;
            for (int k = 0; k < types.Length; k++)
            {
                if (types[k] != typeIndex) continue;
                int j = insts[k];
                if (low && (j & 1) == 0) continue;
                matToDraw![n] = matAll![typeIndex][j];
                var c = colorsAll![typeIndex][j].linear;
                colorToDraw![n] = new Vector4(c.r, c.g, c.b, c.a);
                normalToDraw![n] = normalsAll![typeIndex][j];
                // Flushing as soon as the buffer is full keeps n inside it; a count that is an
                // exact multiple of MAX_DRAW leaves n at 0 and no empty draw follows.
                if (++n == MAX_DRAW)
                {
                    Draw(typeIndex, n, castShadow);
                    n = 0;
                }
            }
            if (n > 0) Draw(typeIndex, n, castShadow);
        }
    }

    public void ResetGridRenderState()
    {
        if (cullObjs == null) return;
        foreach (var s in cullObjs)
            if (s.grid != null) s.grid.rendered = false;
    }

    /// <summary>
    /// The keyword is switched off while the material references still exist, because the shared
    /// materials outlive this object. Meshes and materials are released, not destroyed, and the
    /// null checks make a second call harmless.
    /// </summary>
    public void Dispose()
    {
        if (materials != null)
            foreach (var m in materials)
                m?.DisableKeyword(InstancingKeyword);
        cullObjs = null;
        materials = null;
        meshes = null;
        matAll = null;
        matVisible = null;
        matSign = null;
        matToDraw = null;
        props = null;
        colorVisible = null;
        colorsAll = null;
        colorToDraw = null;
        normalVisible = null;
        normalsAll = null;
        normalToDraw = null;
        cullingGroup?.Dispose();
        cullingGroup = null;
    }
}
