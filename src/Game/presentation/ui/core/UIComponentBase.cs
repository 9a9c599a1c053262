using System.Collections;
using Engine;
using Framework;
using Zorv.ResourceSys;

/// <summary>Told about each new window instance of a class (the UI root is one).</summary>
public interface IUIComponentContainer
{
    void SetUIComponent<T>(T comp) where T : UIComponentBase;
}

/// <summary>A weak reference that reads as none once its target is freed, or destroyed by the engine.</summary>
public sealed class vqWeakRef<T> where T : class
{
    WeakReference? internalRef;

    public T? Target
    {
        get => internalRef?.Target as T;
        set => internalRef = value == null ? null : new WeakReference(value);
    }

    public bool IsValid => Target is { } t && (t is not Engine.Object o || o);

    /// <summary>Whether the target is still reachable, destroyed by the engine or not.</summary>
    public bool IsAlive => internalRef?.IsAlive ?? false;
}

/// <summary>The layer marker on a window's top object: its band of depths and how the layer stack treats it.</summary>
public class Vq_UILayer : MonoBehaviour
{
    public enum Layer
    {
        MultiLayer = 0,
        MainBarLayer = 1,
        SingleLayer = 2,
        MsgBoxLayer = 3,
        GuideLayer = 4,
        DebugToolLayer = 5,
        ChatBroadcastLayer = 6,
        SubPanelLayer = 7,
        FuncGuideLayer = 8,
    }

    // by enumeration value; the value is not the stacking order
    static readonly int[] s_layerBase = { 0, 1, 2, 5, 7, 8, 6, 3, 4 };

    public int mLayerbase;
    public Layer uiLayer;

    public Layer layer
    {
        get => uiLayer;
        set
        {
            if (uiLayer != value) uiLayer = value;
        }
    }

    public static int LayerBaseOf(Layer l) => (int)l is >= 0 and < 9 ? s_layerBase[(int)l] : 0;

    public int GetLayerbase() => mLayerbase = LayerBaseOf(uiLayer);
}

/// <summary>How windows load their templates from the resource packages; a seam for tests.</summary>
public interface IUITemplateLoader
{
    /// <summary>A handle for the load (0 for none), whether or not a template came back.</summary>
    uint LoadSync(string path, out GameObject? template);

    /// <summary>Gives the handle back and sets it to 0.</summary>
    void Unload(ref uint resUID);
}

sealed class ResourceManagerTemplates : IUITemplateLoader
{
    public uint LoadSync(string path, out GameObject? template)
    {
        // the start-up's windows (the loading panel) ship in the built-in resources, there before any package
        template = Resources.Load<GameObject>(path);
        if (template != null) return ResourceManager.INVALID_UID;
        var rm = ResourceManager.Instance;
        if (rm == null)
        {
            ReleaseLogger.LogError("UIComponent", 1, "Admin", "No resource manager to load the window template " + path);
            return ResourceManager.INVALID_UID;
        }
        return rm.LoadSync(path, out template);
    }

    public void Unload(ref uint resUID)
    {
        if (ResourceManager.Instance is { } rm) rm.Unload(ref resUID);
        else resUID = ResourceManager.INVALID_UID;
    }
}

/// <summary>
/// The base of the windows the compiled code owns: show and hide that tell listeners first, a release type, fade
/// settings for the scripts, and the class-level tables that build and destroy a window's one instance by name.
/// </summary>
public abstract class UIComponentBase : MonoBehaviour
{
    public delegate void UIPanelShow(UIComponentBase panel, bool show);
    public delegate void CreateInstanceDelegate();
    public delegate void DestroyInstanceDelegate();

    public UIRect[]? m_Anchor;
    public GameObject? tweenTarget;
    public bool enableFadeInOut = true;
    public float duration = 0.2f;
    public float duration1 = 0.15f;
    public Vector3 mScale;
    public int mReleaseType;
    public Vq_UILayer.Layer mLayer;

    public static event UIPanelShow? OnUIPanelShow;
    public static int m_nDepthStep = 20;
    public static float m_fZStep = -200.0f;
    public static int m_nCurMaxDepth = 1000;
    public static float m_fCurMaxZ = 0.0f;
    public static GameObject? m_kAlwaysToTopGo;
    public static readonly Dictionary<string, CreateInstanceDelegate> CreateInstanceTable = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, DestroyInstanceDelegate> DestroyInstanceTable = new(StringComparer.Ordinal);

    /// <summary>Where window templates come from (the resource manager's packages).</summary>
    public static IUITemplateLoader TemplateLoader { get; set; } = new ResourceManagerTemplates();

    // set when the instance's release has begun: it is on its way out and is no longer handed out
    internal bool m_bReleasing;

    public int ReleaseType
    {
        get => mReleaseType;
        set => mReleaseType = value;
    }

    public Vq_UILayer.Layer Layer
    {
        get => mLayer;
        set => mLayer = value;
    }

    /// <summary>Whether the window is there to use: not destroyed and not being released.</summary>
    public static bool IsLive(UIComponentBase? w) => w != null && w && !w.m_bReleasing;

    public Vq_UILayer.Layer GetUILayer()
    {
        var marker = gameObject.GetComponent<Vq_UILayer>();
        return marker != null ? marker.uiLayer : Vq_UILayer.Layer.MultiLayer;
    }

    public void Visable(bool flag)
    {
        OnUIPanelShow?.Invoke(this, flag);
        gameObject.SetActive(flag);
        enabled = flag;
    }

    public static void CreateInstanceByName(string name)
    {
        if (name != null && CreateInstanceTable.TryGetValue(name, out var d)) d();
    }

    public static void DestroyInstanceByName(string name)
    {
        if (name != null && DestroyInstanceTable.TryGetValue(name, out var d)) d();
    }

    public void AlwaysToTop() => m_kAlwaysToTopGo = gameObject;

    public static void AdjustAlwaysToTopDlg()
    {
        if (m_kAlwaysToTopGo == null || !m_kAlwaysToTopGo) return;
        var panel = m_kAlwaysToTopGo.GetComponent<UIPanel>();
        if (panel != null) panel.depth = m_nDepthStep + m_nCurMaxDepth;
    }

    /// <summary>Template names stay inside the resource root: no "..", no rooted or back-slashed path.</summary>
    public static bool IsTemplateName(string? path)
        => !string.IsNullOrEmpty(path) && !Path.IsPathRooted(path) && !path.Contains('\\') && !path.Contains(':')
            && !path.Split('/').Any(p => p is ".." or ".");

    /// <summary>Puts a window object into its layer's band of depths and z.</summary>
    public static void RefreshPanelDepth(GameObject go)
    {
        var marker = go.GetComponent<Vq_UILayer>();
        if (marker == null) return;
        int b = marker.GetLayerbase();
        var panels = go.GetComponentsInChildren<UIPanel>(true);
        if (panels.Length == 0) return;
        // in the parent's UI units, so the band's offset scales with the root like everything else in it
        var t = panels[0].transform;
        t.localPosition += Vector3.Transform(new Vector3(0f, 0f, b * -1000), t.localRotation);
        foreach (var p in panels) p.depth = b * 400 + p.depth;
    }

    /// <summary>Attaches a copy under parent at the origin, unrotated, at unit scale; false without a parent.</summary>
    internal static bool PlaceUnder(GameObject go, GameObject? parent)
    {
        if (parent == null || !parent) return false;
        var t = go.transform;
        t.SetParent(parent.transform, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        return true;
    }

    /// <summary>Anchored widgets of the active hierarchy, collected before a copy is switched off.</summary>
    internal static List<UIRect> ActiveAnchors(GameObject go)
        => go.GetComponentsInChildren<UIRect>(false).Where(r => r.isAnchored).ToList();

    internal static void GiveCamera(UIRect r, Camera? cam)
    {
        foreach (var a in new[] { r.leftAnchor, r.rightAnchor, r.bottomAnchor, r.topAnchor }) a.targetCam = cam;
    }

    /// <summary>Runs the one-frame-later destroys on an object that is never switched off.</summary>
    internal sealed class ReleaseRunner : MonoBehaviour
    {
        static ReleaseRunner? s_runner;

        public static void Run(IEnumerator routine)
        {
            if (s_runner == null || !s_runner)
            {
                var go = new GameObject("UIComponentRelease");
                DontDestroyOnLoad(go);
                s_runner = go.AddComponent<ReleaseRunner>();
            }
            s_runner.StartCoroutine(routine);
        }
    }
}

/// <summary>
/// One window class T: its one live instance (held weakly), its template, where it is placed, its UI camera and the
/// container told about new instances.
/// </summary>
public abstract class UIComponent<T> : UIComponentBase where T : UIComponent<T>
{
    static readonly vqWeakRef<T> mInstance = new();
    static readonly vqWeakRef<GameObject> mParent = new();
    static readonly vqWeakRef<Camera> mCamera = new();
    static readonly vqWeakRef<Component> mContainer = new();
    static string? mResPath;
    static uint mResUID;
    static int mCurReleaseType;

    /// <summary>The window's name: its class's name.</summary>
    public static string WindowName => typeof(T).Name;

    public static T? Create(Component? container, GameObject? parent, Camera? camera, string resPath, bool bCreateInstance, int nDestroyType)
    {
        mParent.Target = parent;
        mCamera.Target = camera;
        mContainer.Target = container;
        mResPath = resPath;
        CreateInstanceTable[WindowName] = CreateInstance;
        DestroyInstanceTable[WindowName] = ReleaseObject;
        mCurReleaseType = nDestroyType;
        return bCreateInstance ? Instance : null;
    }

    public static T? Instance
    {
        get
        {
            if (!mInstance.IsValid || mInstance.Target!.m_bReleasing) CreateInstance();
            return IsLive(mInstance.Target) ? mInstance.Target : null;
        }
    }

    public static bool HasInstance => mInstance.IsValid;

    /// <summary>The template handle held for the live instance (0 for none).</summary>
    internal static uint ResUID => mResUID;

    public static void CreateInstance()
    {
        ReleaseObject();
        // a handle nobody released (its instance went with its parent) goes before the next load
        if (mResUID != 0) TemplateLoader.Unload(ref mResUID);
        if (mResPath == null)
        {
            ReleaseLogger.LogError("UIComponent", 1, "Admin", $"Window {WindowName} is not registered (no Create yet)");
            return;
        }
        if (!IsTemplateName(mResPath))
        {
            ReleaseLogger.LogError("UIComponent", 1, "Admin", $"Window {WindowName}: refused template path '{mResPath}'");
            return;
        }
        mResUID = TemplateLoader.LoadSync(mResPath!, out var template);
        if (template == null)
        {
            ReleaseLogger.LogError("UIComponent", 1, "Admin", $"Window {WindowName}: template '{mResPath}' did not load");
            // no instance will ever release this handle, and each retry of Instance would leave one more
            TemplateLoader.Unload(ref mResUID);
            return;
        }
        var go = Instantiate(template);
        if (PlaceUnder(go, mParent.Target)) RefreshPanelDepth(go);
        var anchors = ActiveAnchors(go);
        go.SetActive(false);
        var cam = mCamera.Target;
        foreach (var a in anchors)
        {
            GiveCamera(a, cam);
            a.gameObject.SetActive(true);
        }
        var comp = go.GetComponent<T>();
        if (comp == null)
        {
            ReleaseLogger.LogError("UIComponent", 1, "Admin", $"Window template '{mResPath}' has no {WindowName}");
            DestroyImmediate(go);
            TemplateLoader.Unload(ref mResUID);
            return;
        }
        mInstance.Target = comp;
        comp.ReleaseType = mCurReleaseType;
        if (mContainer.Target is IUIComponentContainer c && (mContainer.Target is not Engine.Object o || o)) c.SetUIComponent(comp);
    }

    public static void ReleaseObject()
    {
        var inst = mInstance.Target;
        if (!mInstance.IsValid || inst!.m_bReleasing) return;
        var go = inst.gameObject;
        if (go == null || !go) return;
        // the release owns this instance and its handle; a newer instance keeps its own
        uint uid = mResUID;
        mResUID = 0;
        inst.m_bReleasing = true;
        if (go.activeInHierarchy) ReleaseRunner.Run(DestroyUIObject(go, inst, uid));
        else RealDestroyUIObject(go, inst, uid);
        if (m_nCurMaxDepth >= 1 << 28) m_nCurMaxDepth = 1000;
    }

    static IEnumerator DestroyUIObject(GameObject go, T inst, uint uid)
    {
        yield return null;
        RealDestroyUIObject(go, inst, uid);
    }

    static void RealDestroyUIObject(GameObject go, T inst, uint uid)
    {
        if (ReferenceEquals(go, m_kAlwaysToTopGo)) m_kAlwaysToTopGo = null;
        if (go) Destroy(go);
        TemplateLoader.Unload(ref uid);
        if (ReferenceEquals(mInstance.Target, inst)) mInstance.Target = null;
    }

    /// <summary>Waits for the end of the frame, then frees unreferenced assets and collects garbage.</summary>
    public static IEnumerator ReleaseResources()
    {
        yield return new WaitForEndOfFrame();
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }

    /// <summary>A copy of a built-in template under parent, switched on, its anchors given the parent's camera.</summary>
    public static GameObject? AddChildToObject(GameObject? parent, string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (!IsTemplateName(path))
        {
            ReleaseLogger.LogError("UIComponent", 1, "Admin", $"Refused template path '{path}'");
            return null;
        }
        var loader = GameKernel.Get<NS_DataCenter.IVLResLoad>();
        var template = (loader != null ? loader.Load(path) : Resources.Load(path, typeof(GameObject))) as GameObject;
        if (template == null) return null;
        var go = Instantiate(template);
        bool placed = PlaceUnder(go, parent);
        var anchors = ActiveAnchors(go);
        go.SetActive(true);
        if (placed)
        {
            var cam = parent!.GetComponent<Camera>();
            foreach (var a in anchors) GiveCamera(a, cam);
        }
        return go;
    }

    internal static void ResetForTests()
    {
        mInstance.Target = null;
        mParent.Target = null;
        mCamera.Target = null;
        mContainer.Target = null;
        mResPath = null;
        mResUID = 0;
        mCurReleaseType = 0;
        CreateInstanceTable.Remove(WindowName);
        DestroyInstanceTable.Remove(WindowName);
    }
}
