using Engine;
using Zorv.ResourceSys;

/// <summary>
/// Plays a named camera clip on a virtual-camera rig, optionally under an actor; the brain on the main camera
/// carries the main camera along. Entering cuts to the rig's pose, leaving gives eased blends back.
/// </summary>
public class OrbitCamera : BaseCamera
{
    public const string RootName = "OrbitCameraRoot", ClipFolder = "Animation/";
    const int RigPriority = 20;

    public Animation? m_curAnim;
    public string m_name = "";
    public static GameObject? vcamRoot;
    public static VirtualCamera? vcam;
    public static CameraBrain? brain;
    public uint m_resUID;
    static bool s_noBrainLogged;

    /// <summary>How a clip is loaded: the handle and a copy of the clip, or none.</summary>
    public static Func<string, (uint uid, AnimationClip? clip)> ClipLoader { get; set; } = DefaultLoad;

    public OrbitCamera(Camera? camera) : base(camera) => CameraType = enumCamera.Orbit;

    static (uint, AnimationClip?) DefaultLoad(string path)
    {
        var rm = ResourceManager.Instance;
        if (rm == null) return (0, null);
        uint uid = rm.LoadSync(path, typeof(AnimationClip), out var asset);
        return (uid, asset is AnimationClip clip ? Copy(clip) : null);
    }

    // the rig's animation owns its copy; the loaded clip stays as the bundle gave it
    static AnimationClip Copy(AnimationClip from)
    {
        var clip = new AnimationClip { name = from.name, length = from.length, frameRate = from.frameRate, wrapMode = from.wrapMode, legacy = from.legacy };
        foreach (var c in from.curves) clip.AddCurve(c);
        clip.events = from.events;
        return clip;
    }

    // a main camera without a brain is a scene fault: logged once, and the switch goes on without the rig
    bool HasBrain()
    {
        if (brain == null) brain = ThirdPersonCameraHall.mainCamera?.GetComponent<CameraBrain>();
        if (brain != null) return true;
        if (!s_noBrainLogged) Debug.LogError("OrbitCamera: the main camera has no camera brain; the clip camera does nothing");
        s_noBrainLogged = true;
        return false;
    }

    public override void Initialize(GameObject? obj)
    {
        base.Initialize(obj);
        if (!HasBrain()) return;
        if (vcamRoot == null)
        {
            vcamRoot = new GameObject(RootName);
            Engine.Object.DontDestroyOnLoad(vcamRoot);
            var child = new GameObject("MainCamera");
            child.transform.SetParent(vcamRoot.transform, false);
            vcam = child.AddComponent<VirtualCamera>();
            vcam.Priority = RigPriority;
        }
        brain!.m_DefaultBlend.m_Style = CameraBlendStyle.Cut;
        if (vcam != null)
        {
            if (m_camera != null) vcam.FieldOfView = m_camera.fieldOfView;
            vcam.enabled = true;
        }
    }

    public override void UnInitialize()
    {
        if (HasBrain())
        {
            brain!.m_DefaultBlend.m_Style = CameraBlendStyle.EaseInOut;
            if (vcam != null) vcam.enabled = false;
            if (vcamRoot != null) vcamRoot.transform.SetParent(null, false);
            StopAni();
        }
        base.UnInitialize();
        ReleaseClip();
    }

    void ReleaseClip()
    {
        if (m_resUID == 0) return;
        ResourceManager.Instance?.Unload(ref m_resUID);
        m_resUID = 0;
    }

    public void StopAni()
    {
        if (m_curAnim == null || m_name.Length == 0) return;
        m_curAnim.Stop();
        m_curAnim.RemoveClip(m_name);
        m_name = "";
    }

    public void SetParent(GameObject? obj)
    {
        if (vcamRoot == null) return;
        var t = vcamRoot.transform;
        t.SetParent(obj != null ? obj.transform : null, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
    }

    /// <summary>A clip name is an asset name only: no folders, no way out of the clip folder.</summary>
    public static bool IsClipName(string? name)
        => !string.IsNullOrEmpty(name) && !name.Contains("..", StringComparison.Ordinal) && name.IndexOfAny(['/', '\\', ':']) < 0
           && !Path.IsPathRooted(name);

    public void PlayAni(string? aniName)
    {
        if (m_curAnim == null && vcamRoot != null)
            m_curAnim = vcamRoot.GetComponent<Animation>() ?? vcamRoot.AddComponent<Animation>();
        StopAni();
        if (m_curAnim == null) return;
        if (!IsClipName(aniName))
        {
            Debug.LogError("OrbitCamera: refused the clip name \"" + aniName + "\"");
            return;
        }
        string name = ClipFolder + aniName;
        var clip = LoadAniClip(name);
        if (clip == null) return;
        if (vcam != null)
        {
            vcam.transform.localEulerAngles = Vector3.Zero;
            vcam.transform.localPosition = Vector3.Zero;
        }
        m_curAnim.enabled = true;
        m_curAnim.AddClip(clip, name);
        m_name = name;
        m_curAnim.Play(name);
    }

    /// <summary>Loads the clip; the handle of the clip it replaces is released, so repeated plays keep one.</summary>
    public AnimationClip? LoadAniClip(string name)
    {
        var (uid, clip) = ClipLoader(name);
        if (uid != m_resUID) ReleaseClip();
        m_resUID = uid;
        return clip;
    }

    internal static void ResetForTests()
    {
        vcamRoot = null;
        vcam = null;
        brain = null;
        s_noBrainLogged = false;
        ClipLoader = DefaultLoad;
    }
}
