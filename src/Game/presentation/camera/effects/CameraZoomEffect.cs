/*
 * Loads the camera effect template through one shared delegate and drives a skill's field of view
 * punch from it. CameraZoomIn or CameraZoomOut records the main camera and its field of view and
 * switches one animated object on. Update then writes the recorded value minus that object's local
 * height to the camera, until Finish puts the recorded value back and switches both objects off.
 * Init binds the objects the first time they are needed.
 */
using Engine;
using Zorv.ResourceSys;

/// <summary>How the camera effects load their templates: synchronously through the resource manager, one handle each.</summary>
public static class CameraEffectAssets
{
    public const string EffectObjectName = "CameraEffect";

    /// <summary>
    /// A replacement has to return a null asset when nothing can be had, because callers test the
    /// asset and not the uid before they instantiate.
    /// </summary>
    public static Func<string, (uint uid, GameObject? asset)> Load { get; set; } = DefaultLoad;

    public static (uint uid, GameObject? asset) DefaultLoad(string path)
    {
        var rm = ResourceManager.Instance;
        if (rm == null) return (0, null);
        uint uid = rm.LoadSync(path, out GameObject? go);
        return (uid, go);
    }

    /// <summary>
    /// The camera effect object under the camera object: the child found there, else a copy of the template parented
    /// under it; none when the template cannot be had.
    /// </summary>
    public static GameObject? EffectObject(GameObject cameraObject, string path, bool markRelease)
    {
        var found = cameraObject.transform.Find(EffectObjectName);
        if (found != null) return found.gameObject;
        var (uid, asset) = Load(path);
        if (asset == null) return null;
        var go = (GameObject)Engine.Object.Instantiate(asset);
        // The uid travels with the copy only when asked: the shake passes true, the zoom false. A
        // child found above returns earlier, so the flag changes nothing on an object that already
        // exists.
        if (markRelease) go.AddComponent<LuaDestroyBundle>().resUID = uid;
        // The lookup above goes by exact name. A clone suffix left on the copy would make the next
        // call miss it and create a second one.
        go.name = UtilTool.RemoveCloneString(go.name);
        go.transform.SetParent(cameraObject.transform, false);
        return go;
    }

    internal static void ResetForTests() => Load = DefaultLoad;
}

namespace NS_Battle
{
    /// <summary>
    /// A skill's zoom punch: two animated objects under the camera carry the change of the field of view in their
    /// local height, and while a zoom runs the main camera's field of view follows the one in use.
    /// </summary>
    public sealed class CameraZoomEffect
    {
        static CameraZoomEffect? m_instance;

        public string m_strZoomObj = "ZoomInEffect", mstrZoomOut = "ZoomOutEffect";
        public GameObject? m_cameraObject, m_zoomInOject, m_zoomOutObject;
        public Camera? m_mainCamera;
        /// <summary>
        /// Field of view to return to; a negative value means none is recorded.
        /// </summary>
        public float m_fOldfileOfView = -1f;
        public bool m_bZoomIn;

        public static CameraZoomEffect Instance => m_instance ??= new CameraZoomEffect();

        public GameObject? CameraObject
        {
            get
            {
                // Runs Init again on each access while no camera object is held, so a camera that
                // appears later is still picked up.
                if (m_cameraObject == null) Init();
                return m_cameraObject;
            }
        }

        public void Init()
        {
            m_cameraObject = GameObject.Find(ThirdPersonCameraHall.CameraRootName);
            if (m_cameraObject == null) return;
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer && m_cameraObject.transform.Find(CameraEffectAssets.EffectObjectName) == null)
                Debug.Log("CameraZoomEffect loads " + ShockScreenCtrl.EffectPrefabsPath);
            var effect = CameraEffectAssets.EffectObject(m_cameraObject, ShockScreenCtrl.EffectPrefabsPath, false);
            if (effect == null) return;
            var zin = effect.transform.Find(m_strZoomObj);
            if (zin != null) m_zoomInOject = zin.gameObject;
            var zout = effect.transform.Find(mstrZoomOut);
            if (zout != null) m_zoomOutObject = zout.gameObject;
        }

        public void CameraZoomIn()
        {
            if (CameraObject == null) return;
            m_mainCamera = ThirdPersonCameraHall.mainCamera;
            if (m_mainCamera != null) m_fOldfileOfView = m_mainCamera.fieldOfView;
            if (m_zoomInOject != null) m_zoomInOject.SetActive(true);
            m_bZoomIn = true;
        }

        public void CameraZoomOut()
        {
            if (CameraObject == null) return;
            m_mainCamera = ThirdPersonCameraHall.mainCamera;
            // A value recorded by an earlier zoom in is kept, since the camera may by now show the
            // punched value instead of the normal one.
            if (m_mainCamera != null && m_fOldfileOfView < 0f) m_fOldfileOfView = m_mainCamera.fieldOfView;
            if (m_zoomOutObject != null) m_zoomOutObject.SetActive(true);
            m_bZoomIn = false;
        }

        public void Update()
        {
            if (m_mainCamera == null) return;
            // The out object also drives a zoom in whose own object was not found.
            var driving = m_bZoomIn && m_zoomInOject != null ? m_zoomInOject : m_zoomOutObject;
            if (driving == null) return;
            // Computed from the recorded value, not the current one, so frames do not add up.
            // Recorded 60 with height 12 gives 48; height -5 gives 65.
            m_mainCamera.fieldOfView = m_fOldfileOfView - driving.transform.localPosition.Y;
        }

        public void Finish()
        {
            if (m_mainCamera != null && m_fOldfileOfView > 0f)
            {
                // The value goes to the main camera of this moment, which may no longer be the one
                // the zoom started on.
                var main = ThirdPersonCameraHall.mainCamera;
                if (main != null) main.fieldOfView = m_fOldfileOfView;
            }
            // Stops Update from writing until the next zoom sets a camera again.
            m_mainCamera = null;
            if (m_zoomInOject != null) m_zoomInOject.SetActive(false);
            if (m_zoomOutObject != null) m_zoomOutObject.SetActive(false);
            m_fOldfileOfView = -1f;
        }

        internal static void ResetForTests() => m_instance = null;
    }
}
