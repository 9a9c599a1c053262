/*
 * Builds an engine for one test, with the static state of the layer and the camera managers
 * cleared before it starts and again when it is disposed, so that no test sees another's
 * instances. A test constructs the kit first, then adds cameras and quads through the static
 * helpers, steps E and disposes the kit. The helpers create objects in the running engine, so they
 * need a live kit.
 */
using Engine;
using Fixtures;

namespace Game.Tests.presentation.render.passes;

/// <summary>A headless (or window) engine with the render passes' class-wide state reset around one test.</summary>
sealed class RenderKit : IDisposable
{
    public readonly TestEngine E;

    public RenderKit(int width = 640, int height = 360, IRenderBackend? backend = null)
    {
        GameKit.ResetCore();
        Reset();
        E = new TestEngine(width: width, height: height, backend: backend);
    }

    static void Reset()
    {
        PostProcessLayer.instance = null;
        PostProcessLayer.fullScreenRTBloomUINum = 0;
        PostProcessLayer.EffectDistEnabled = false;
        CameraStackManager.ResetForTests();
        CameraRenderEnvEffect.ResetForTests();
        ThirdPersonCameraHall.mainCamera = null;
        DirectorCameraHall._instance = null;
    }

    /// <summary>An orthographic camera 4 units tall looking at the origin from -Z.</summary>
    public static Camera Camera(string name, Color background, int mask = 1, bool main = false, bool overlay = false)
    {
        var go = new GameObject(name);
        if (main) go.tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        // Half the height in world units: a picture 240 pixels high shows 4 units at 60 pixels
        // each.
        cam.orthographicSize = 2f;
        cam.transform.position = new Vector3(0, 0, -5);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        cam.cullingMask = mask;
        if (overlay)
        {
            cam.GetUniversalAdditionalCameraData().renderType = CameraRenderType.Overlay;
            go.AddComponent<CameraOverlayAttach>();
        }
        return cam;
    }

    /// <summary>
    /// The default layer 0 is the one a camera's default mask of 1 sees; layer 5 needs a mask with
    /// 1 &lt;&lt; 5. A material of its own keeps one quad's colour from changing another's.
    /// </summary>
    public static GameObject Quad(Vector3 at, Vector3 scale, Color c, int layer = 0)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Quad);
        go.layer = layer;
        go.transform.position = at;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = c };
        return go;
    }

    public void Dispose()
    {
        Reset();
        E.Dispose();
    }
}
