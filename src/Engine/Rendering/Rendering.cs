namespace Engine;

/// <summary>What a backend needs to draw one camera.</summary>
public readonly struct CameraFrame
{
    public Camera Camera { get; init; }
    /// <summary>World to the camera's left-handed frame (+Z forward), row-vector form.</summary>
    public Matrix4x4 WorldToEye { get; init; }
    /// <summary>World to camera space (right-handed, -Z forward), row-vector form.</summary>
    public Matrix4x4 View { get; init; }
    /// <summary>Camera space to clip space, depth in [-1, 1], row-vector form.</summary>
    public Matrix4x4 Projection { get; init; }
    /// <summary>Pixels, origin at the bottom left.</summary>
    public Rect Viewport { get; init; }
    public CameraClearFlags ClearFlags { get; init; }
    public Color Background { get; init; }
    public RenderTexture? Target { get; init; }
    public IReadOnlyList<LightData> Lights { get; init; }
    public Color Ambient { get; init; }
    /// <summary>The ambient light's equator and ground colours (the same as <see cref="Ambient"/> unless the scene
    /// uses three colours).</summary>
    public Color AmbientEquator { get; init; }
    public Color AmbientGround { get; init; }
    public FogData Fog { get; init; }
    /// <summary>The sun's shadow for this camera, or null.</summary>
    public ShadowFrame? Shadow { get; init; }
    /// <summary>The pipeline step this draw belongs to ("DrawOpaqueObjects", a pass's name...).</summary>
    public string Pass { get; init; }
    /// <summary>The size UI geometry is laid out in (the final target's pixels); the target may be smaller.</summary>
    public Vector2 LayoutSize { get; init; }
}

/// <summary>One light as the backends use it; positions and directions in world space.</summary>
public readonly record struct LightData(LightType Type, Vector3 Position, Vector3 Direction, Color Color, float Intensity, float Range, float SpotAngle);

/// <summary>One draw: a sub-mesh with a material at a world matrix (row-vector form); a skinned draw carries its bone
/// matrices, which then take the vertices to world space. A UI draw call carries its screen geometry instead of a
/// mesh and is drawn in the target's pixels, in its place among the camera's draws.</summary>
public readonly record struct DrawItem(Mesh? Mesh, int SubMesh, Material Material, Matrix4x4 World, MaterialPropertyBlock? Block, int Queue, float Distance, SkinPose? Skin = null)
{
    public DrawList2D? Ui { get; init; }
    /// <summary>Text standing in the world: 2D text commands in a plane that <see cref="World"/> takes to the world.</summary>
    public DrawList2D? Text { get; init; }
    public int SortingOrder { get; init; }
    /// <summary>The renderer's layer as a mask bit (0: not from a renderer).</summary>
    internal int LayerBit { get; init; }
    /// <summary>Collection order: the last tie-break, so that equal draws keep their order.</summary>
    internal int Order { get; init; }
    /// <summary>The renderer does not receive the sun's shadow.</summary>
    public bool NoShadows { get; init; }
    /// <summary>The renderer's baked light map, placed by the mesh's second texture coordinates.</summary>
    public Texture2D? Lightmap { get; init; }
    public Vector4 LightmapScaleOffset { get; init; }
    /// <summary>The copy's index in an instanced batch plus one (0: not instanced).</summary>
    public int Instance { get; init; }
}

/// <summary>A skinned renderer's bone matrices for this frame (bind pose times bone to world), with a version that
/// moves when they change; the backend keeps its skinned vertex buffers in <see cref="BackendData"/>.</summary>
public sealed class SkinPose
{
    internal Matrix4x4[] Matrices = Array.Empty<Matrix4x4>();
    internal int Version;
    // the renderer that made it (its own mark), so that a copied renderer holding it knows it is not its own
    internal object? Owner;
    internal object? BackendData;

    public ReadOnlySpan<Matrix4x4> matrices => Matrices;
    public int version => Version;
}

/// <summary>
/// The drawing side of the engine. The window backend draws with Raylib; the headless one keeps the same state and
/// draws nothing. Game code never talks to a backend's library directly.
/// </summary>
public interface IRenderBackend : IDisposable
{
    string Name { get; }
    bool HasWindow { get; }

    /// <summary>Opens the window (or nothing, headless) at the engine's start.</summary>
    void Open(EngineOptions options);

    bool CloseRequested { get; }

    /// <summary>Forgets a close request that a quit check refused.</summary>
    void CancelClose()
    {
    }

    void PollInput(InputState input);

    void Resize(int width, int height, bool fullScreen);

    void BeginFrame();

    void DrawCamera(in CameraFrame frame, IReadOnlyList<DrawItem> items);

    void DrawLines(in CameraFrame frame, IReadOnlyList<DebugLine> lines);

    /// <summary>The 2D layer, over all cameras: textured quads, text and clipping rectangles.</summary>
    void Draw2D(DrawList2D list);

    /// <summary>The finished picture (before present), origin at the bottom left; null when nothing was drawn.</summary>
    Texture2D? Capture();

    /// <summary><see cref="Capture()"/> into <paramref name="into"/> when it is alive and of the frame's size and
    /// format (refilled and returned), else into a new texture.</summary>
    Texture2D? Capture(Texture2D? into) => Capture();

    void EndFrame();

    bool CreateRenderTarget(RenderTexture rt);

    /// <summary>Draws <paramref name="source"/> over <paramref name="dest"/> (null: the screen), or over a viewport of
    /// it, with the material's program (a plain copy when none).</summary>
    void Blit(Texture? source, RenderTexture? dest, Material? material, int pass, Rect? viewport) { }

    /// <summary>Clears a target (null: the screen).</summary>
    void ClearTarget(RenderTexture? target, bool depth, bool color, Color background) { }

    /// <summary>The pixels of a render texture, or of the screen drawn so far (null), rows from the bottom.</summary>
    Color32[]? ReadPixels(RenderTexture? source, out int width, out int height)
    {
        width = height = 0;
        return null;
    }

    /// <summary>Immediate-mode vertices (<see cref="GL"/>).</summary>
    void DrawImmediate(GLBatch batch) { }

    /// <summary>Compiles and links a program variant and draws one triangle off-screen with it.</summary>
    void WarmUp(Shader shader, IReadOnlyCollection<string> keywords) { }

    /// <summary>Makes a skinned renderer's device copy of its mesh now, as its first draw would: for a model made
    /// ahead of its first frame on screen. The pose is sent at that first draw.</summary>
    void PrepareSkin(Mesh mesh, SkinPose pose) { }

    /// <summary>Makes a mesh's device copy now, as its first draw would.</summary>
    void PrepareMesh(Mesh mesh) { }

    /// <summary>Makes a texture's device copy now, as its first draw would.</summary>
    void PrepareTexture(Texture2D texture) { }

    /// <summary>Makes a UI geometry's device copy now with room for <paramref name="vertices"/> and
    /// <paramref name="indices"/>, as a first draw of that many would.</summary>
    void PrepareTriangles(Triangles2D geometry, int vertices, int indices) { }

    /// <summary>A pipeline step that draws nothing by itself (a pass beginning, a blit), for the frame record.</summary>
    void Record(Camera? camera, string kind, string name, int draws) { }

    /// <summary>Room for a frame's UI commands: as many as the scene's UI draw calls hold room for, head-up pages
    /// made ahead included.</summary>
    void Reserve2D(int commands) { }

    void Release(Object resource);

    string? GetClipboard();

    void SetClipboard(string text);

    /// <summary>The image files' codec this backend brings (null: the engine's own, PNG only).</summary>
    IImageCodec? ImageCodec => null;

    /// <summary>The compressed sound files' decoder this backend brings (null: none, and OGG is refused; WAV needs none).</summary>
    IAudioCodec? AudioCodec => null;

    /// <summary>Opens the sound output; null keeps the silent device (headless, or no sound card).</summary>
    internal IAudioDevice? OpenAudioDevice() => null;
}

public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color);

internal sealed class DebugLineList
{
    readonly List<(DebugLine line, float until)> _lines = new();
    public readonly List<DebugLine> Frame = new();

    public void Add(Vector3 a, Vector3 b, Color c, float duration) => _lines.Add((new DebugLine(a, b, c), Time.time + duration));

    /// <summary>Room for this many lines at once (both the kept lines and a frame's), so that reaching them
    /// later grows neither list.</summary>
    public void Reserve(int lines)
    {
        if (lines <= 0) return;
        _lines.EnsureCapacity(lines);
        Frame.EnsureCapacity(lines);
    }

    public void Collect()
    {
        Frame.Clear();
        // a frame holds every kept line: the same room, taken once when the kept list grows
        if (Frame.Capacity < _lines.Capacity) Frame.Capacity = _lines.Capacity;
        float now = Time.time;
        for (int i = _lines.Count - 1; i >= 0; i--)
        {
            Frame.Add(_lines[i].line);
            if (_lines[i].until <= now) _lines.RemoveAt(i);
        }
    }
}

internal sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly RendererSet Renderers = new();
    public readonly DebugLineList DebugLines = new();
    public readonly DrawList2D Overlay = new();
    internal readonly List<LightData> LightScratch = new();
    internal readonly List<Camera> CameraScratch = new();
    internal readonly List<DrawItem> Filtered = new();
    /// <summary>Per camera being drawn; a camera drawn from inside another (reflection, shadow) takes the next.</summary>
    internal readonly List<CameraScratch> Scratch = new();
    internal int Depth;
    internal CameraScratch Current => Scratch[Math.Max(0, Depth - 1)];
    internal Dictionary<int, RenderTexture> Temporaries => Scratch.Count == 0 ? NoTemporaries : Current.Temporaries;
    readonly Dictionary<int, RenderTexture> NoTemporaries = new();
    internal readonly List<QueuedMesh> QueuedMeshes = new();
    internal readonly List<TextMesh> TextMeshes = new();
    internal readonly BlockPool BatchBlocks = new();
    internal int InstancedBatches, InstancedCopies;
    internal readonly List<CullingGroup> CullingGroups = new();
    internal Texture2D? StackImage;
    internal readonly Frustum Frustum = new();
    // a frame's cull has marked renderers visible and its visibility pass has not yet read and cleared the marks
    internal bool VisibilityOpen;
    internal Camera[] FrameCameras = Array.Empty<Camera>();
    public Texture2D? LastFrame;
    public readonly List<Action<Texture2D>> CaptureRequests = new();
    // the texture the next capture refills when it fits (its owner's, given back), else one is made
    internal Texture2D? CaptureInto;
    internal readonly List<Action<Texture2D>> CaptureRunning = new();
    public Color Ambient = new(0.35f, 0.35f, 0.4f, 1f);
}

/// <summary>Screenshots of the finished frame.</summary>
public static class ScreenCapture
{
    /// <summary>Writes the current frame as a PNG at the end of the frame.</summary>
    public static void CaptureScreenshot(string path)
    {
        World.Current.Render.CaptureRequests.Add(tex =>
        {
            try
            {
                tex.WritePng(path);
                Debug.Log($"Screenshot saved to {path}");
            }
            catch (Exception e)
            {
                Debug.LogError($"Screenshot could not be saved to '{path}': {e.Message}");
            }
        });
    }

    /// <summary>Hands the finished frame to a callback at the end of the frame.</summary>
    public static void CaptureScreenshotAsTexture(Action<Texture2D> onCaptured) => World.Current.Render.CaptureRequests.Add(onCaptured);

    /// <summary>
    /// <see cref="CaptureScreenshotAsTexture(Action{Texture2D})"/> into a texture the caller had from an earlier
    /// capture and no longer shows or writes: the frame refills it when it still has the frame's size (the
    /// callback then gets it back), else a new texture is made. Every callback of that frame gets the same texture.
    /// </summary>
    public static void CaptureScreenshotAsTexture(Action<Texture2D> onCaptured, Texture2D? into)
    {
        var r = World.Current.Render;
        r.CaptureRequests.Add(onCaptured);
        if (into is not null && into) r.CaptureInto = into;
    }
}

/// <summary>The lists one camera's drawing fills: its draws, the queued passes, its command temporaries.</summary>
internal sealed class CameraScratch
{
    public readonly List<DrawItem> Items = new(), Opaque = new(), Transparent = new();
    public readonly List<ScriptableRenderPass> Passes = new();
    public readonly Dictionary<int, RenderTexture> Temporaries = new();
    public readonly ShadowFrame Shadow = new();
    // the draws' sort keys, kept from frame to frame
    internal DrawKey[] Keys = Array.Empty<DrawKey>();
}

/// <summary>What orders a camera's draws, with the draw's place in the culled list: opaque before transparent, the
/// transparent by sorting order, then the queue; opaque front to back, transparent back to front; collection order
/// last. The order is the key's own comparison, which the sort calls directly (through a delegate it cost a call per
/// comparison, a share that grows with the log of the crowd).</summary>
internal struct DrawKey : IComparable<DrawKey>
{
    public int Transparent, SortingOrder, Queue, Order, Index;
    public float Distance;

    public readonly int CompareTo(DrawKey b)
    {
        if (Transparent != b.Transparent) return Transparent.CompareTo(b.Transparent);
        bool ta = Transparent != 0;
        if (ta && SortingOrder != b.SortingOrder) return SortingOrder.CompareTo(b.SortingOrder);
        if (Queue != b.Queue) return Queue.CompareTo(b.Queue);
        int d = ta ? b.Distance.CompareTo(Distance) : Distance.CompareTo(b.Distance);
        return d != 0 ? d : Order.CompareTo(b.Order);
    }
}

/// <summary>
/// Behaviours on a camera's object with <c>OnRenderImage(source, destination)</c>: each takes the picture so far and
/// writes the next into a temporary texture, in component order.
/// </summary>
internal static class ImageEffects
{
    static readonly Dictionary<Type, Action<MonoBehaviour, RenderTexture, RenderTexture>?> s_hooks = new();

    static Action<MonoBehaviour, RenderTexture, RenderTexture>? Hook(Type t)
    {
        lock (s_hooks)
        {
            if (s_hooks.TryGetValue(t, out var h)) return h;
            var m = t.GetMethod("OnRenderImage", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
                null, new[] { typeof(RenderTexture), typeof(RenderTexture) }, null);
            h = m is null || m.ReturnType != typeof(void) ? null
                : (Action<MonoBehaviour, RenderTexture, RenderTexture>)typeof(ImageEffects).GetMethod(nameof(Open), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                    .MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m })!;
            s_hooks[t] = h;
            return h;
        }
    }

    static Action<MonoBehaviour, RenderTexture, RenderTexture> Open<T>(System.Reflection.MethodInfo m) where T : MonoBehaviour
    {
        var d = (Action<T, RenderTexture, RenderTexture>)Delegate.CreateDelegate(typeof(Action<T, RenderTexture, RenderTexture>), m);
        return (b, src, dst) => d((T)b, src, dst);
    }

    public static bool Any(Camera cam)
    {
        var list = cam.gameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is MonoBehaviour b && b.isActiveAndEnabled && Hook(b.GetType()) is not null) return true;
        return false;
    }

    public static RenderTexture Run(World w, Camera cam, RenderTexture source)
    {
        var list = cam.gameObject.ComponentList;
        var picture = source;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MonoBehaviour b || !b.isActiveAndEnabled || Hook(b.GetType()) is not { } hook) continue;
            var next = RenderTexture.GetTemporary(source.width, source.height, 0);
            w.Backend.Record(cam, "ImageEffect", b.GetType().Name, 0);
            try
            {
                hook(b, picture, next);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            if (!ReferenceEquals(picture, source)) RenderTexture.ReleaseTemporary(picture);
            picture = next;
        }
        RenderTexture.active = null;
        return picture;
    }
}

/// <summary>The six planes of a camera's view (normals inward), from its world-to-clip matrix.</summary>
internal sealed class Frustum
{
    readonly Vector4[] _planes = new Vector4[6];
    readonly Vector3[] _abs = new Vector3[6];

    public void Set(in Matrix4x4 m)
    {
        // row-vector form: clip = v * m, so each clip coordinate is v dotted with a column of m
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++) _abs[i] = Vector3.Abs(new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z));
    }

    /// <summary>False when the box lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 centre, Vector3 extents)
    {
        // the normals' absolute values kept from Set, and the dot product written out in its own order (the
        // packed dot's sum differs at most in a zero's sign, which no comparison with zero tells apart)
        var planes = _planes;
        var abs = _abs;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            var a = abs[i];
            float r = extents.X * a.X + extents.Y * a.Y + extents.Z * a.Z;
            float d = p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z;
            if (d + p.W + r < 0f) return false;
        }
        return true;
    }
}

/// <summary>
/// The frame: cameras in depth order, each base camera followed by its overlay stack; per camera the culled draws,
/// the renderer features' passes merged with the built-in steps (clear, opaques at 250, transparents at 450,
/// post-processing at 550, the final copy at 1000; a pass runs before a built-in step of the same value), and the
/// camera's command buffers at their events.
/// </summary>
internal static class Rendering
{
    internal static Camera? CurrentCamera;
    /// <summary>What the camera being drawn draws into (an intermediate texture, its target, or null: the screen).</summary>
    internal static RenderTexture? CameraColorTarget;
    static RenderTexture? s_commandTarget;
    internal static Rect? CommandViewport;
    internal static (Matrix4x4 view, Matrix4x4 proj)? CommandView;
    static CameraFrame s_frame;
    static int s_order;
    // the camera's picture after its image effects (null: the colour target itself)
    static RenderTexture? s_picture;

    /// <summary>Sorts the draws by their keys: small keys sorted, then each draw moved once to its
    /// place (sorting the draws themselves copied whole draws through every comparison). The collection order is
    /// unique per camera, so the order is the same as the draws' own sort gives.</summary>
    internal static void SortDraws(List<DrawItem> items, CameraScratch sc)
    {
        int n = items.Count;
        if (n < 2) return;
        if (sc.Keys.Length < n) sc.Keys = new DrawKey[Math.Max(n, sc.Keys.Length * 2)];
        var keys = sc.Keys;
        var draws = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < n; i++)
        {
            ref readonly var it = ref draws[i];
            keys[i] = new DrawKey { Transparent = it.Queue >= 2500 ? 1 : 0, SortingOrder = it.SortingOrder, Queue = it.Queue, Distance = it.Distance, Order = it.Order, Index = i };
        }
        keys.AsSpan(0, n).Sort();
        // place i takes the draw from keys[i].Index: each cycle of the permutation walked once, a done place marked
        // with its own index
        for (int i = 0; i < n; i++)
        {
            if (keys[i].Index == i) continue;
            var first = draws[i];
            int j = i;
            while (true)
            {
                int from = keys[j].Index;
                keys[j].Index = j;
                if (from == i)
                {
                    draws[j] = first;
                    break;
                }
                draws[j] = draws[from];
                j = from;
            }
        }
    }

    static readonly Comparison<Camera> s_byDepth = (a, b) => a.depth.CompareTo(b.depth);
    static readonly Comparison<ScriptableRenderPass> s_byEvent = (a, b) => ((int)a.renderPassEvent).CompareTo((int)b.renderPassEvent);

    public static void RenderFrame(World w)
    {
        var r = w.Render;
        var backend = w.Backend;
        backend.BeginFrame();
        r.DebugLines.Collect();
        var cams = r.CameraScratch;
        cams.Clear();
        foreach (var c in r.Cameras)
            if (c.isActiveAndEnabled) cams.Add(c);
        // stable: equal depths keep creation order
        InsertionSort(cams, s_byDepth);
        // the last visibility pass cleared every renderer's mark; a cull since then (a camera drawn by hand, a frame
        // cut short) or a notice sent by that pass may have left some set
        if (r.VisibilityOpen)
            r.Renderers.ClearVisibleNow();
        r.VisibilityOpen = false;
        if (r.FrameCameras.Length != cams.Count) r.FrameCameras = new Camera[cams.Count];
        cams.CopyTo(r.FrameCameras);
        var ctx = new ScriptableRenderContext(w);
        CullingGroup.EvaluateAll(r);
        RenderPipelineManager.BeginFrame(ctx, r.FrameCameras);
        foreach (var c in cams)
        {
            var data = c.AdditionalData;
            // an overlay camera draws only as part of a base camera's stack
            if (data is { renderType: CameraRenderType.Overlay } || c.drawOverGui) continue;
            RenderStack(w, c, data);
        }
        Camera.current = null;
        CurrentCamera = null;
        RenderPipelineManager.EndFrame(ctx, r.FrameCameras);
        r.QueuedMeshes.Clear();
        r.BatchBlocks.Reset();
        RenderTexture.ReleaseStaleTemporaries();
        UpdateVisibility(r);
        w.RunGui();
        backend.Draw2D(r.Overlay);
        r.Overlay.Clear();
        // the top layer, over the overlays just drawn
        bool over = false;
        foreach (var c in cams)
        {
            if (!c.drawOverGui || !c || !c.isActiveAndEnabled) continue;
            var data = c.AdditionalData;
            if (data is { renderType: CameraRenderType.Overlay }) continue;
            RenderStack(w, c, data);
            over = true;
        }
        if (over)
        {
            Camera.current = null;
            CurrentCamera = null;
            // what the top layer's widgets queued beside their draw calls goes with it
            if (r.Overlay.Commands.Count > 0) backend.Draw2D(r.Overlay);
            r.Overlay.Clear();
        }
        if (r.CaptureRequests.Count > 0)
        {
            var into = r.CaptureInto;
            r.CaptureInto = null;
            var tex = backend.Capture(into);
            if (tex != null)
            {
                r.LastFrame = tex;
                // those asked for while these run wait for the next frame
                var requests = r.CaptureRunning;
                requests.AddRange(r.CaptureRequests);
                r.CaptureRequests.Clear();
                foreach (var req in requests)
                {
                    try
                    {
                        req(tex);
                    }
                    catch (Exception e)
                    {
                        Debug.LogException(e);
                    }
                }
                requests.Clear();
            }
            else r.CaptureRequests.Clear();
        }
        backend.EndFrame();
    }

    static void RenderStack(World w, Camera baseCam, UniversalAdditionalCameraData? data)
    {
        var stack = data?.cameraStack;
        int overlays = 0;
        if (stack != null)
            foreach (var o in stack)
                if (o && o.isActiveAndEnabled && o.AdditionalData is { renderType: CameraRenderType.Overlay }) overlays++;
        RenderCamera(w, baseCam, data, 0, overlays == 0, baseCam.targetTexture);
        if (stack is null || overlays == 0) return;
        int index = 0;
        for (int i = 0; i < stack.Count; i++)
        {
            var o = stack[i];
            if (!o || !o.isActiveAndEnabled || o.AdditionalData is not { renderType: CameraRenderType.Overlay } od) continue;
            index++;
            RenderCamera(w, o, od, index, index == overlays, baseCam.targetTexture);
        }
    }

    static void UpdateVisibility(RenderRegistry r)
    {
        // the marks are read and cleared for the next frame in the same pass over the renderers
        r.VisibilityOpen = false;
        bool sent = false;
        var set = r.Renderers;
        for (int i = 0; i < set.Count; i++)
        {
            // a renderer is reached only when its mark changed
            ref var slot = ref set.At(i);
            bool now = slot.VisibleNow;
            slot.VisibleNow = false;
            if (slot.Visible == now) continue;
            slot.Visible = now;
            var rend = slot.Renderer;
            rend.isVisible = now;
            if (rend.m_Destroyed) continue;
            sent = true;
            try
            {
                rend.gameObject.SendMessage(rend.isVisible ? "OnBecameVisible" : "OnBecameInvisible", null, SendMessageOptions.DontRequireReceiver);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        // a receiver may have added, removed or drawn renderers: the next frame clears every mark first
        if (sent) r.VisibilityOpen = true;
    }

    /// <summary>A stable sort that allocates nothing (equal items keep their order).</summary>
    internal static void InsertionSort<T>(List<T> list, Comparison<T> cmp)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && cmp(list[j], x) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    /// <summary>A camera drawn on demand (reflection, capture): the whole pipeline, as a base camera.</summary>
    public static void RenderSingle(World w, Camera cam)
    {
        var savedCam = CurrentCamera;
        var savedTarget = CameraColorTarget;
        var savedFrame = s_frame;
        var savedPicture = s_picture;
        s_picture = null;
        RenderCamera(w, cam, cam.AdditionalData, 0, true, cam.targetTexture);
        s_picture = savedPicture;
        CurrentCamera = savedCam;
        Camera.current = savedCam;
        CameraColorTarget = savedTarget;
        s_frame = savedFrame;
        s_commandTarget = savedTarget;
    }

    public static void RenderCamera(World w, Camera cam) => RenderSingle(w, cam);

    static void RenderCamera(World w, Camera cam, UniversalAdditionalCameraData? data, int stackIndex, bool last, RenderTexture? final)
    {
        // a target that cannot be made (logged once) leaves the camera undrawn, never drawn over the screen
        if (final is not null && !final.EnsureCreated()) return;
        var r = w.Render;
        if (r.Depth == r.Scratch.Count) r.Scratch.Add(new CameraScratch());
        r.Depth++;
        try
        {
            DrawCameraSteps(w, cam, data, stackIndex, last, final, r.Current);
        }
        finally
        {
            r.Depth--;
        }
    }

    static void DrawCameraSteps(World w, Camera cam, UniversalAdditionalCameraData? data, int stackIndex, bool last, RenderTexture? final, CameraScratch sc)
    {
        var r = w.Render;
        var backend = w.Backend;
        var ctx = new ScriptableRenderContext(w);
        RenderPipelineManager.BeginCamera(ctx, cam);
        Camera.current = cam;
        CurrentCamera = cam;
        cam.RaisePreRender();
        var asset = GraphicsSettings.renderPipelineAsset;
        var renderer = asset.scriptableRenderer;
        bool isBase = stackIndex == 0;
        bool post = isBase && data is { renderPostProcessing: true };
        float scale = isBase ? asset.renderScale : 1f;
        var pr = cam.pixelRect;
        int layoutW = final?.width ?? Screen.width, layoutH = final?.height ?? Screen.height;
        bool effects = isBase && ImageEffects.Any(cam);
        bool intermediate = isBase && (post || effects || MathF.Abs(scale - 1f) > 0.001f || data is { requiresColorTexture: true });
        RenderTexture? color = final;
        Rect viewport = pr;
        if (intermediate)
        {
            int iw = Math.Max(1, (int)MathF.Round(pr.width * scale)), ih = Math.Max(1, (int)MathF.Round(pr.height * scale));
            color = RenderTexture.GetTemporary(iw, ih, 24);
            if (!color.IsCreated())
            {
                // no intermediate texture: draw straight into the target, without effects
                RenderTexture.ReleaseTemporary(color);
                color = final;
                intermediate = false;
                post = false;
            }
            else viewport = new Rect(0, 0, iw, ih);
        }
        CameraColorTarget = color;
        s_commandTarget = color;
        renderer.cameraColorTarget = color is not null ? new RenderTargetIdentifier(color) : new RenderTargetIdentifier(BuiltinRenderTextureType.CameraTarget);
        var clear = cam.clearFlags;
        // overlays keep the picture under them and clear depth only
        if (!isBase) clear = data is { clearDepth: false } ? CameraClearFlags.Nothing : CameraClearFlags.Depth;
        var sun = isBase && data is not { renderShadows: false } && cam.GetComponent<UICamera>() is null ? ShadowFrame.Caster(r) : null;
        s_frame = MakeFrame(r, cam, color, viewport, clear, new Vector2(layoutW, layoutH), sun, out int sunIndex);
        if (sun is not null && sunIndex >= 0 && sc.Shadow.Build(r, cam, sun))
        {
            sc.Shadow.LightIndex = sunIndex;
            s_frame = s_frame with { Shadow = sc.Shadow };
        }
        if (isBase || post) VolumeManager.instance.Update(data?.volumeTrigger ?? cam.transform, data?.volumeLayerMask ?? -1);

        var items = sc.Items;
        Cull(w, cam, items);
        if (cam.ReplacementShader is { } replacement) Replace(items, cam, replacement);
        SortDraws(items, sc);
        sc.Opaque.Clear();
        sc.Transparent.Clear();
        Reserve(sc.Opaque, items.Capacity);
        Reserve(sc.Transparent, items.Capacity);
        foreach (var it in items) (it.Queue >= 2500 ? sc.Transparent : sc.Opaque).Add(it);

        var rd = new RenderingData
        {
            cameraData = new CameraData
            {
                camera = cam,
                renderType = isBase ? CameraRenderType.Base : CameraRenderType.Overlay,
                stackIndex = stackIndex,
                isLastInStack = last,
                postProcessEnabled = post,
                renderScale = scale,
                requiresDepthTexture = data?.requiresDepthTexture ?? false,
                requiresOpaqueTexture = data?.requiresColorTexture ?? false,
                targetTexture = cam.targetTexture,
                renderer = renderer,
                cameraTargetDescriptor = new RenderTextureDescriptor((int)viewport.width, (int)viewport.height, RenderTextureFormat.ARGB32, 24),
            },
            cullResults = new CullingResults(items),
            postProcessingEnabled = post,
        };

        // the renderer's queue is refilled by a camera drawn inside this one: this camera keeps its own copy
        renderer.Queue.Clear();
        foreach (var f in renderer.data.rendererFeatures)
        {
            if (f is null) continue;
            try
            {
                if (!f.Created)
                {
                    f.Created = true;
                    f.Create();
                }
                if (f.isActive) f.AddRenderPasses(renderer, ref rd);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        InsertionSort(renderer.Queue, s_byEvent);
        var queue = sc.Passes;
        queue.Clear();
        queue.AddRange(renderer.Queue);

        // the clear, then passes and built-in steps in event order
        backend.DrawCamera(s_frame with { Pass = "Clear" }, Array.Empty<DrawItem>());
        s_frame = s_frame with { ClearFlags = CameraClearFlags.Nothing };
        int stage = 0;
        var cmd = CommandBufferPool.Get("pass");
        for (int i = 0; i < queue.Count; i++)
        {
            var pass = queue[i];
            int evt = (int)pass.renderPassEvent;
            while (stage < 4 && StageEvent(stage) < evt) RunStage(w, cam, stage++, post, intermediate, color, final, pr, sc);
            s_commandTarget = color;
            CommandViewport = null;
            CommandView = null;
            string passName = pass.profilingName ?? pass.GetType().Name;
            backend.Record(cam, "Pass", passName, 0);
            try
            {
                pass.OnCameraSetup(cmd, ref rd);
                pass.Configure(cmd, rd.cameraData.cameraTargetDescriptor);
                cmd.Execute(w, cam);
                cmd.Clear();
                pass.Execute(ctx, ref rd);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        while (stage < 4) RunStage(w, cam, stage++, post, intermediate, color, final, pr, sc);
        for (int i = 0; i < queue.Count; i++)
        {
            try
            {
                queue[i].OnCameraCleanup(cmd);
                queue[i].FrameCleanup(cmd);
                cmd.Execute(w, cam);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            cmd.Clear();
        }
        CommandBufferPool.Release(cmd);
        RunCameraBuffers(w, cam, CameraEvent.AfterEverything);
        foreach (var t in sc.Temporaries.Values) RenderTexture.ReleaseTemporary(t);
        sc.Temporaries.Clear();
        if (intermediate && color is not null) RenderTexture.ReleaseTemporary(color);
        if (s_picture is not null && !ReferenceEquals(s_picture, color)) RenderTexture.ReleaseTemporary(s_picture);
        s_picture = null;
        if (last && GraphicsSettings.renderPipelineAsset.m_OverlayCameraRenderTarget) KeepStackImage(w, final);
        cam.RaisePostRender();
        RenderPipelineManager.EndCamera(ctx, cam);
        s_commandTarget = null;
        CameraColorTarget = null;
    }

    static readonly int s_stackImage = Shader.PropertyToID("_CameraColorTexture");

    /// <summary>While the pipeline asks for the overlay cameras' render target, the last stack camera's finished
    /// picture stays readable as "_CameraColorTexture" for the end-camera event (a copy, taken once per frame the
    /// switch is on; headless there is no picture).</summary>
    static void KeepStackImage(World w, RenderTexture? final)
    {
        var px = w.Backend.ReadPixels(final, out int width, out int height);
        if (px is null || width <= 0 || height <= 0 || px.Length < width * height) return;
        var r = w.Render;
        var t = r.StackImage;
        if (t is null || !t || t.width != width || t.height != height)
        {
            t = new Texture2D(width, height, TextureFormat.RGBA32, false) { name = "CameraStackImage", wrapMode = TextureWrapMode.Clamp, hideFlags = HideFlags.DontUnloadUnusedAsset };
            r.StackImage = t;
        }
        t.SetPixels32(px);
        t.Apply();
        Shader.SetGlobalTexture(s_stackImage, t);
    }

    static int StageEvent(int stage) => stage switch
    {
        0 => (int)RenderPassEvent.BeforeRenderingOpaques,
        1 => (int)RenderPassEvent.BeforeRenderingTransparents,
        2 => (int)RenderPassEvent.BeforeRenderingPostProcessing,
        _ => (int)RenderPassEvent.AfterRendering,
    };

    static void RunStage(World w, Camera cam, int stage, bool post, bool intermediate, RenderTexture? color, RenderTexture? final, Rect pr, CameraScratch sc)
    {
        var r = w.Render;
        var backend = w.Backend;
        s_commandTarget = color;
        switch (stage)
        {
            case 0:
                RunCameraBuffers(w, cam, CameraEvent.BeforeForwardOpaque);
                backend.DrawCamera(s_frame with { Pass = "DrawOpaqueObjects" }, sc.Opaque);
                RunCameraBuffers(w, cam, CameraEvent.AfterForwardOpaque);
                break;
            case 1:
                RunCameraBuffers(w, cam, CameraEvent.BeforeForwardAlpha);
                backend.DrawCamera(s_frame with { Pass = "DrawTransparentObjects" }, sc.Transparent);
                if (Debug.showLines && r.DebugLines.Frame.Count > 0) backend.DrawLines(s_frame, r.DebugLines.Frame);
                RunCameraBuffers(w, cam, CameraEvent.AfterForwardAlpha);
                break;
            case 2:
                // the camera's own image effects first; their last picture goes on to post-processing or the copy
                if (intermediate && color is not null) s_picture = ImageEffects.Run(w, cam, color);
                if (!post) break;
                RunCameraBuffers(w, cam, CameraEvent.BeforeImageEffects);
                var uber = GraphicsSettings.renderPipelineAsset.scriptableRenderer.postProcessPass.uberMaterial;
                PostProcessing.Apply(uber, VolumeManager.instance.stack, s_picture ?? color);
                backend.Blit(s_picture ?? color, final, uber, 0, pr);
                backend.Record(cam, "Blit", "UberPost", 1);
                RunCameraBuffers(w, cam, CameraEvent.AfterImageEffects);
                break;
            case 3:
                // the scaled picture up to the target's size
                if (!intermediate || post) break;
                backend.Blit(s_picture ?? color, final, null, 0, pr);
                backend.Record(cam, "Blit", "FinalBlit", 1);
                break;
        }
    }

    static void RunCameraBuffers(World w, Camera cam, CameraEvent evt)
    {
        var list = cam.CommandBuffersRaw;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].evt != evt) continue;
            w.Backend.Record(cam, "CommandBuffer", list[i].buffer.name, 0);
            list[i].buffer.Execute(w, cam);
        }
    }

    // ---- culling -----------------------------------------------------------------------------------

    static void Cull(World w, Camera cam, List<DrawItem> items)
    {
        var r = w.Render;
        r.VisibilityOpen = true;
        items.Clear();
        s_order = 0;
        var eye = cam.transform.position;
        var fwd = cam.transform.forward;
        int mask = cam.cullingMask;
        r.Frustum.Set(cam.worldToCameraMatrix * cam.projectionMatrix);
        var dists = cam.layerCullDistances;
        var set = r.Renderers;
        int version = set.Version;
        bool ui = cam.GetComponent<UICamera>() is not null;
        Reserve(items, set.CountOn(mask) + r.QueuedMeshes.Count + r.TextMeshes.Count + (ui ? UIDrawCall.activeList.Count : 0));
        for (int i = 0; i < set.Count; i++)
        {
            if (set.Version != version) throw new InvalidOperationException("The renderers changed while they were culled.");
            // the switches and the layer from the packed array: a renderer left out is not reached
            if (!set.Passes(i, mask)) continue;
            ref var slot = ref set.At(i);
            var rend = slot.Renderer;
            int layer = slot.Layer;
            // camera-built geometry (particles, lines, billboards) exists only after its preparation
            bool meshRenderer = rend is MeshRenderer;
            if (!meshRenderer)
            {
                // a skinned renderer unseen last frame and wholly outside by its bones is left before its pose is
                // made (one seen last frame is most likely seen again: the test would only add to its pose)
                if (!slot.Visible && rend is SkinnedMeshRenderer skinned && skinned.OutsideBeforePose(r.Frustum)) continue;
                rend.PrepareDraw(cam);
            }
            var mesh = rend.DrawnMesh;
            if (mesh is null || !mesh) continue;
            var b = rend.bounds;
            if (!r.Frustum.Intersects(b.center, b.extents)) continue;
            var pos = rend.SortPosition;
            float dist = Vector3.Dot(pos - eye, fwd);
            float cull = dists != null && layer < dists.Length ? dists[layer] : 0f;
            if (cull > 0 && (cam.layerCullSpherical ? Vector3.Distance(b.center, eye) : Vector3.Dot(b.center - eye, fwd)) > cull) continue;
            if (meshRenderer) rend.PrepareDraw(cam);
            AddItems(items, rend, mesh, dist, null, -1, layer);
            // the array again: a preparation may have grown it
            if (set.Version == version) set.At(i).VisibleNow = true;
            else if (ReferenceEquals(rend.m_Place.Set, set)) set.At(rend.m_Place.Index).VisibleNow = true;
        }
        foreach (var q in r.QueuedMeshes)
        {
            if (q.Camera is not null && !ReferenceEquals(q.Camera, cam)) continue;
            if ((mask & (1 << q.Layer)) == 0) continue;
            var pos = q.Matrix.Translation;
            items.Add(new DrawItem(q.Mesh, Math.Clamp(q.SubMesh, 0, Math.Max(0, q.Mesh.subMeshCount - 1)), q.Material, q.Matrix, q.Block, q.Material.renderQueue, Vector3.Dot(pos - eye, fwd))
                { Order = s_order++, Instance = q.Instance, NoShadows = q.NoShadows, LayerBit = 1 << q.Layer });
        }
        foreach (var tm in r.TextMeshes)
        {
            if ((mask & (1 << tm.gameObject.layer)) == 0) continue;
            if (tm.Draw(eye, fwd, s_order, out var text))
            {
                s_order++;
                items.Add(text);
            }
        }
        if (ui) UIDrawCall.Collect(cam, items, ref s_order);
    }

    // room for what the camera may draw, parked renderers included (a pool's objects): the list grows when they
    // are made, not at the frame they first show; by doubling, so that a renderer added a frame regrows it seldom
    static void Reserve(List<DrawItem> list, int bound)
    {
        if (list.Capacity < bound) list.Capacity = Math.Max(bound, list.Capacity * 2);
    }

    /// <summary>A camera with a replacement shader draws each object whose shader's tag value the replacement also
    /// has (every object when the tag is empty) with the replacement, keeping the object's own values; the rest
    /// are not drawn.</summary>
    static void Replace(List<DrawItem> items, Camera cam, Shader replacement)
    {
        var tag = cam.ReplacementTag ?? "";
        replacement.Tags.TryGetValue(tag, out var want);
        int n = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Ui is not null || it.Text is not null) continue;
            if (tag.Length > 0)
            {
                var own = it.Material.GetTag(tag, false, "");
                if (own.Length == 0 || own != (want ?? "")) continue;
            }
            items[n++] = it with { Material = cam.ReplacementFor(it.Material, replacement) };
        }
        items.RemoveRange(n, items.Count - n);
    }

    static void AddItems(List<DrawItem> items, Renderer rend, Mesh mesh, float dist, Material? only, int onlySub, int layer)
    {
        int count = rend.MaterialCount;
        int subs = mesh.subMeshCount;
        var lightmap = rend.lightmapIndex >= 0 ? LightmapSettings.ColorMap(rend.lightmapIndex) : null;
        for (int s = 0; s < subs; s++)
        {
            if (onlySub >= 0 && s != onlySub) continue;
            var mat = only ?? (count == 0 ? null : rend.MaterialAt(Math.Min(s, count - 1)));
            if (mat is null || !mat) continue;
            Add(s, mat, s);
        }
        // materials past the sub-meshes draw the last sub-mesh again, one pass each (overlays appended to a renderer,
        // a second pass such as a planar shadow), each with its own material slot's block
        if (only is not null || subs == 0 || (onlySub >= 0 && onlySub != subs - 1)) return;
        for (int m = subs; m < count; m++)
        {
            var mat = rend.MaterialAt(m);
            if (mat is null || !mat) continue;
            Add(subs - 1, mat, m);
        }

        void Add(int s, Material mat, int slot)
            => items.Add(new DrawItem(mesh, s, mat, rend.DrawMatrix, rend.BlockFor(slot), mat.renderQueue, dist, rend.Skin) { SortingOrder = rend.sortingOrder, Order = s_order++, LayerBit = 1 << layer, NoShadows = !rend.receiveShadows, Lightmap = lightmap, LightmapScaleOffset = rend.lightmapScaleOffset });
    }

    // ---- drawing from passes and command buffers -----------------------------------------------------

    internal static void SetCommandTarget(World w, RenderTexture? rt)
    {
        s_commandTarget = rt;
        rt?.EnsureCreated();
    }

    internal static RenderTexture? CommandTarget(World w) => s_commandTarget;

    /// <summary>The current camera's frame, aimed at the command target (with a pass's viewport and matrices).</summary>
    static CameraFrame CommandFrame(string pass)
    {
        var f = s_frame with { Pass = pass, ClearFlags = CameraClearFlags.Nothing };
        if (!ReferenceEquals(s_commandTarget, CameraColorTarget))
            f = f with { Target = s_commandTarget, Viewport = new Rect(0, 0, s_commandTarget?.width ?? Screen.width, s_commandTarget?.height ?? Screen.height) };
        if (CommandViewport is { } vp) f = f with { Viewport = vp };
        if (CommandView is { } m) f = f with { View = m.view, Projection = m.proj };
        return f;
    }

    internal static void DrawRenderers(World w, CullingResults cull, in DrawingSettings ds, in FilteringSettings fs)
    {
        if (cull.Items is null || CurrentCamera is null) return;
        var list = w.Render.Filtered;
        list.Clear();
        var range = fs.renderQueueRange;
        foreach (var it in cull.Items)
        {
            if (it.Queue < range.lowerBound || it.Queue > range.upperBound) continue;
            if (it.Ui is null && it.Mesh is null && it.Text is null) continue;
            if (!HasAnyPass(it.Material.shader, ds)) continue;
            var item = ds.overrideMaterial is { } om ? it with { Material = om } : it;
            list.Add(item);
        }
        if (fs.layerMask != -1) FilterLayers(list, fs.layerMask);
        if ((ds.sortingSettings.criteria & SortingCriteria.BackToFront) != 0) list.Sort((a, b) => b.Distance != a.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));
        w.Backend.DrawCamera(CommandFrame(ds.GetShaderPassName(0).name ?? ""), list);
    }

    static void FilterLayers(List<DrawItem> list, int mask)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var it = list[i];
            if (it.LayerBit != 0 && (it.LayerBit & mask) == 0) continue;
            list[n++] = it;
        }
        list.RemoveRange(n, list.Count - n);
    }

    static bool HasAnyPass(Shader shader, in DrawingSettings ds)
    {
        for (int i = 0; i < ds.PassCount; i++)
        {
            var n = ds.GetShaderPassName(i).name ?? "";
            // the default passes are every shader's first pass
            if (n is "" or "SRPDefaultUnlit" or "UniversalForward" or "ForwardBase" or "Always" or "UniversalForwardOnly") return true;
            if (shader.HasPass(n)) return true;
        }
        return false;
    }

    internal static void DrawOne(World w, Camera? cam, Renderer rend, Material mat, int sub, string pass)
    {
        var list = w.Render.Filtered;
        list.Clear();
        if (cam is null && !s_loose) return;
        var prep = cam ?? Camera.main;
        if (prep is not null) rend.PrepareDraw(prep);
        var mesh = rend.DrawnMesh;
        if (mesh is null || !mesh) return;
        AddItems(list, rend, mesh, 0f, mat, sub, rend.gameObject.layer);
        w.Backend.DrawCamera(cam is null ? LooseFrame(pass) : CommandFrame(pass), list);
    }

    static bool s_loose;

    /// <summary>Runs a command buffer outside any camera (a helper map drawn from an update): its draws go to its own
    /// target with its own view and projection; the camera state is as before afterwards.</summary>
    internal static void ExecuteLoose(World w, CommandBuffer cmd)
    {
        var target = s_commandTarget;
        var view = CommandView;
        var viewport = CommandViewport;
        bool loose = s_loose;
        s_commandTarget = null;
        CommandView = null;
        CommandViewport = null;
        s_loose = true;
        try
        {
            cmd.Execute(w, null);
        }
        finally
        {
            s_loose = loose;
            s_commandTarget = target;
            CommandView = view;
            CommandViewport = viewport;
        }
    }

    static CameraFrame LooseFrame(string pass)
    {
        var t = s_commandTarget;
        int tw = t?.width ?? Screen.width, th = t?.height ?? Screen.height;
        var (view, proj) = CommandView ?? (Matrix4x4.Identity, Matrix4x4.Identity);
        return new CameraFrame
        {
            View = view,
            Projection = proj,
            Viewport = CommandViewport ?? new Rect(0, 0, tw, th),
            ClearFlags = CameraClearFlags.Nothing,
            Target = t,
            Lights = Array.Empty<LightData>(),
            Pass = pass,
            LayoutSize = new Vector2(tw, th),
        };
    }

    internal static void DrawMeshNow(World w, Camera? cam, Mesh mesh, Matrix4x4 m, Material mat, int sub, string pass)
    {
        var list = w.Render.Filtered;
        list.Clear();
        list.Add(new DrawItem(mesh, Math.Clamp(sub, 0, Math.Max(0, mesh.subMeshCount - 1)), mat, m, null, mat.renderQueue, 0f));
        if (cam is null)
        {
            // no camera: the active target's own space
            var t = RenderTexture.active;
            var f = new CameraFrame
            {
                View = Matrix4x4.Identity,
                Projection = Matrix4x4.Identity,
                Viewport = new Rect(0, 0, t?.width ?? Screen.width, t?.height ?? Screen.height),
                ClearFlags = CameraClearFlags.Nothing,
                Target = t,
                Lights = Array.Empty<LightData>(),
                Pass = pass,
                LayoutSize = new Vector2(t?.width ?? Screen.width, t?.height ?? Screen.height),
            };
            w.Backend.DrawCamera(f, list);
            return;
        }
        w.Backend.DrawCamera(CommandFrame(pass), list);
    }

    internal static void RecordStep(World w, string kind, string name, int draws) => w.Backend.Record(CurrentCamera, kind, name, draws);

    static readonly int s_tint = Shader.PropertyToID("_Tint");

    /// <summary>The sky a skybox camera clears to: the skybox material's tint (or colour); no sky dome is drawn.</summary>
    static Color SkyColor(Material sky) => sky.HasProperty(s_tint) ? sky.GetColor(s_tint) : sky.color;

    static CameraFrame MakeFrame(RenderRegistry r, Camera cam, RenderTexture? target, Rect viewport, CameraClearFlags clear, Vector2 layout,
        Light? sun, out int sunIndex)
    {
        var lights = r.LightScratch;
        lights.Clear();
        sunIndex = -1;
        foreach (var l in r.Lights)
        {
            if (!l.isActiveAndEnabled || (l.cullingMask & cam.cullingMask) == 0) continue;
            if (ReferenceEquals(l, sun)) sunIndex = lights.Count;
            var t = l.transform;
            lights.Add(new LightData(l.type, t.position, t.forward, l.color, l.intensity, l.range, l.spotAngle));
        }
        var ambient = RenderSettings.Ambient;
        return new CameraFrame
        {
            Camera = cam,
            WorldToEye = cam.WorldToEyeLeftHanded,
            View = cam.worldToCameraMatrix,
            Projection = cam.projectionMatrix,
            Viewport = viewport,
            ClearFlags = clear,
            Background = clear == CameraClearFlags.Skybox && RenderSettings.skybox is { } sky && sky ? SkyColor(sky) : cam.backgroundColor,
            Target = target,
            Lights = lights,
            Ambient = ambient.sky,
            AmbientEquator = ambient.equator,
            AmbientGround = ambient.ground,
            Fog = RenderSettings.Fog,
            Pass = "",
            LayoutSize = layout,
        };
    }
}
