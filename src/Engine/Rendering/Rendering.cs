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
}

/// <summary>One light as the backends use it; positions and directions in world space.</summary>
public readonly record struct LightData(LightType Type, Vector3 Position, Vector3 Direction, Color Color, float Intensity, float Range, float SpotAngle);

/// <summary>One draw: a sub-mesh with a material at a world matrix (row-vector form); a skinned draw carries its bone
/// matrices, which then take the vertices to world space.</summary>
public readonly record struct DrawItem(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World, MaterialPropertyBlock? Block, int Queue, float Distance, SkinPose? Skin = null);

/// <summary>A skinned renderer's bone matrices for this frame (bind pose times bone to world), with a version that
/// moves when they change; the backend keeps its skinned vertex buffers in <see cref="BackendData"/>.</summary>
public sealed class SkinPose
{
    internal Matrix4x4[] Matrices = Array.Empty<Matrix4x4>();
    internal int Version;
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

    void PollInput(InputState input);

    void Resize(int width, int height, bool fullScreen);

    void BeginFrame();

    void DrawCamera(in CameraFrame frame, IReadOnlyList<DrawItem> items);

    void DrawLines(in CameraFrame frame, IReadOnlyList<DebugLine> lines);

    /// <summary>The 2D layer, over all cameras: textured quads, text and clipping rectangles.</summary>
    void Draw2D(DrawList2D list);

    /// <summary>The finished picture (before present), origin at the bottom left; null when nothing was drawn.</summary>
    Texture2D? Capture();

    void EndFrame();

    bool CreateRenderTarget(RenderTexture rt);

    void Release(Object resource);

    string? GetClipboard();

    void SetClipboard(string text);
}

public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color);

internal sealed class DebugLineList
{
    readonly List<(DebugLine line, float until)> _lines = new();
    public readonly List<DebugLine> Frame = new();

    public void Add(Vector3 a, Vector3 b, Color c, float duration) => _lines.Add((new DebugLine(a, b, c), Time.time + duration));

    public void Collect()
    {
        Frame.Clear();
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
    public readonly List<Renderer> Renderers = new();
    public readonly DebugLineList DebugLines = new();
    public readonly DrawList2D Overlay = new();
    internal readonly List<DrawItem> Items = new();
    internal readonly List<LightData> LightScratch = new();
    internal readonly List<Camera> CameraScratch = new();
    public Texture2D? LastFrame;
    public readonly List<Action<Texture2D>> CaptureRequests = new();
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
                AtomicFile.WriteAllBytes(path, tex.EncodeToPNG());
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
}

internal static class Rendering
{
    static readonly Comparison<DrawItem> s_sort = (a, b) =>
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        // opaque front to back, transparent back to front
        return a.Queue >= 2500 ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
    };

    static readonly Comparison<Camera> s_byDepth = (a, b) => a.depth.CompareTo(b.depth);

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
        InsertionSort(cams);
        foreach (var c in cams) RenderCamera(w, c);
        Camera.current = null;
        w.RunGui();
        backend.Draw2D(r.Overlay);
        r.Overlay.Clear();
        if (r.CaptureRequests.Count > 0)
        {
            var tex = backend.Capture();
            if (tex != null)
            {
                r.LastFrame = tex;
                var requests = r.CaptureRequests.ToArray();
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
            }
            else r.CaptureRequests.Clear();
        }
        backend.EndFrame();
    }

    static void InsertionSort(List<Camera> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && s_byDepth(list[j], x) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    public static void RenderCamera(World w, Camera cam)
    {
        var r = w.Render;
        Camera.current = cam;
        var frame = MakeFrame(r, cam);
        var items = r.Items;
        items.Clear();
        var eye = cam.transform.position;
        var fwd = cam.transform.forward;
        int mask = cam.cullingMask;
        foreach (var rend in r.Renderers)
        {
            rend.isVisible = false;
            if (!rend.enabled || rend.m_Destroyed) continue;
            var go = rend.gameObject;
            if ((mask & (1 << go.layer)) == 0 || !go.activeInHierarchy) continue;
            rend.PrepareDraw(cam);
            var mesh = rend.DrawnMesh;
            if (mesh is null || !mesh) continue;
            var m = rend.DrawMatrix;
            var pos = rend.SortPosition;
            float dist = Vector3.Dot(pos - eye, fwd);
            float cull = cam.layerCullDistances[go.layer];
            if (cull > 0 && (cam.layerCullSpherical ? Vector3.Distance(pos, eye) : dist) > cull) continue;
            var mats = rend.SharedMaterialsRaw;
            int subs = mesh.subMeshCount;
            for (int s = 0; s < subs; s++)
            {
                var mat = mats.Length == 0 ? null : mats[Math.Min(s, mats.Length - 1)];
                if (mat is null || !mat) continue;
                items.Add(new DrawItem(mesh, s, mat, m, rend.BlockFor(s), mat.renderQueue, dist, rend.Skin));
            }
            rend.isVisible = true;
        }
        items.Sort(s_sort);
        w.Backend.DrawCamera(frame, items);
        if (r.DebugLines.Frame.Count > 0) w.Backend.DrawLines(frame, r.DebugLines.Frame);
    }

    static CameraFrame MakeFrame(RenderRegistry r, Camera cam)
    {
        var lights = r.LightScratch;
        lights.Clear();
        foreach (var l in r.Lights)
        {
            if (!l.isActiveAndEnabled || (l.cullingMask & cam.cullingMask) == 0) continue;
            var t = l.transform;
            lights.Add(new LightData(l.type, t.position, t.forward, l.color, l.intensity, l.range, l.spotAngle));
        }
        return new CameraFrame
        {
            Camera = cam,
            WorldToEye = cam.WorldToEyeLeftHanded,
            View = cam.worldToCameraMatrix,
            Projection = cam.projectionMatrix,
            Viewport = cam.pixelRect,
            ClearFlags = cam.clearFlags,
            Background = cam.backgroundColor,
            Target = cam.targetTexture,
            Lights = lights,
            Ambient = r.Ambient,
        };
    }
}
