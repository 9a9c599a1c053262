/*
 * Plays timed colour tints by hanging a loaded effect object under a camera and driving its
 * material's alpha. PlayEffect initialises the manager on demand, takes a pooled record, gives it
 * a new id and starts an asynchronous load through the cache; Update then moves each record's
 * clock and stops those that have ended. Stopping a tint, by time, by id or by a scene load, goes
 * through StopEffect, which hands the object back to the cache before the record returns to the
 * pool. Because records are reused while loads may still be pending, the id decides whether an
 * arriving object still belongs to its record.
 */
using Engine;
using Utility;

/// <summary>Where camera tint objects come from: the global camera-effect cache, or a fake in tests.</summary>
public interface IRenderEnvEffectCache
{
    /// <summary>
    /// The callback may get null, and may run before this call returns, as the global version does
    /// when it has no cache.
    /// </summary>
    void GetAsync(string path, Action<GameObject?> callback);
    /// <summary>
    /// The path has to be the one the instance was asked for with, so callers keep it beside the
    /// object.
    /// </summary>
    void Return(string path, GameObject instance);
    void CleanAllNoRefAsset();
}

sealed class GlobalRenderEnvEffectCache : IRenderEnvEffectCache
{
    static Zorv.AssetCache<GameObject>? Cache => GlobalAssetCacheMgr.Instance.CameraRenderEffectCache;

    public void GetAsync(string path, Action<GameObject?> callback)
    {
        if (Cache is { } c) c.GetAsync(path, callback);
        else callback(null);
    }

    public void Return(string path, GameObject instance) => Cache?.Return(path, instance);

    public void CleanAllNoRefAsset() => Cache?.CleanAllNoRefAsset();
}

/// <summary>
/// Tints the whole view for a while: an effect object hung just in front of the camera whose colour fades in, holds
/// and fades out. Each playing tint has a growing sort id; a scene load ends them all.
/// </summary>
public class CameraRenderEnvEffect
{
    static CameraRenderEnvEffect? m_instance;
    public static readonly SelfObjectPool<RenderEnvEffectObj> RenderEnvEffectPool = new(50);
    public static uint sortId;

    /// <summary>
    /// 0 lets the quality setting decide, 2 refuses new tints, and other values play them whatever
    /// the quality.
    /// </summary>
    public int GMActive { get; set; }
    bool m_isInit;
    GameObject? m_rootObj;
    readonly Dictionary<uint, RenderEnvEffectObj> objDic = new();
    readonly List<uint> needRemoveList = new();

    public static CameraRenderEnvEffect Instance => m_instance ??= new CameraRenderEnvEffect();

    /// <summary>
    /// UnInit comes first because stopping the tints returns their objects through the cache that
    /// is dropped last. The id counter is left running.
    /// </summary>
    internal static void ResetForTests()
    {
        m_instance?.UnInit();
        m_instance = null;
        RenderEnvEffectPool.ClearPool();
        RenderEnvEffectObj.Cache = null;
    }

    /// <summary>The tints playing now, by id.</summary>
    public IReadOnlyDictionary<uint, RenderEnvEffectObj> Playing => objDic;

    /// <summary>
    /// When no camera is found it leaves m_isInit false, so the next PlayEffect tries again.
    /// PlayEffect's check of that flag keeps the scene listener from being added twice.
    /// </summary>
    public void Init()
    {
        var main = GameObject.Find("MainCamera");
        if (main == null)
        {
            var cam = ThirdPersonCameraHall.mainCamera;
            main = cam != null ? cam.gameObject : null;
        }
        if (main == null) return;
        m_rootObj = GetRenderEnvEffect(main.transform);
        m_isInit = true;
        Messenger.AddListener("MSG_SCENE_LOAD_PRE", OnSceneLoadPre);
    }

    void OnSceneLoadPre() => UnInit();

    public void UnInit()
    {
        // The ids are copied because StopEffect removes entries from the dictionary being read.
        needRemoveList.Clear();
        needRemoveList.AddRange(objDic.Keys);
        foreach (var id in needRemoveList) StopEffect(id);
        needRemoveList.Clear();
        m_isInit = false;
        // Runs after the tints are stopped, so their objects have already been handed back.
        // Reading the field, not the property, avoids creating a cache only to clean it.
        RenderEnvEffectObj.Cache?.CleanAllNoRefAsset();
        Messenger.RemoveListener("MSG_SCENE_LOAD_PRE", OnSceneLoadPre);
    }

    /// <summary>
    /// The holder is looked up by name first, so repeated calls for one camera share a single child
    /// instead of adding more.
    /// </summary>
    public GameObject GetRenderEnvEffect(Transform parent)
    {
        var child = parent.Find("RenderEnvEffect");
        if (child != null) return child.gameObject;
        var go = new GameObject("RenderEnvEffect");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, 0f, 0.2f);
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        return go;
    }

    /// <summary>
    /// A skill tint falls back to the main camera's holder when there is no director camera; a null
    /// result makes PlayEffect refuse.
    /// </summary>
    public GameObject? GetEffectParent(bool bSkillDemon)
    {
        var director = DirectorCameraHall._instance;
        if (bSkillDemon && director != null) return GetRenderEnvEffect(director.GetCameraTrans());
        return m_rootObj != null ? m_rootObj : null;
    }

    /// <summary>Starts a tint; its id, or 0 when refused (quality or the switch, or nowhere to hang it).</summary>
    public uint PlayEffect(string effectPath, float color_r, float color_g, float color_b, float color_a, float playDruaTime, float druaTime, float endDruaTime, bool bSkillDemon)
    {
        if (!m_isInit) Init();
        if (GMActive == 0 && !QualitySettingMgr.CheckRenderEnv() || GMActive == 2) return 0;
        var parent = GetEffectParent(bSkillDemon);
        if (parent == null) return 0;
        var obj = RenderEnvEffectPool.CreateObject<RenderEnvEffectObj>();
        // Incremented before use, so the first id is 1 and 0 stays free to mean refused.
        sortId++;
        obj.Init(parent, sortId, effectPath, color_r, color_g, color_b, color_a, playDruaTime, druaTime, endDruaTime);
        objDic[sortId] = obj;
        return sortId;
    }

    /// <summary>
    /// An unknown or already stopped id does nothing, so a caller may stop a tint that has run out
    /// by itself. The record is cleared before it goes to the pool, where the next PlayEffect may
    /// pick it up.
    /// </summary>
    public void StopEffect(uint sort)
    {
        if (!objDic.Remove(sort, out var obj)) return;
        obj.UnInit();
        RenderEnvEffectPool.RecoverObject(obj);
    }

    /// <summary>
    /// Time advances only here, so it must run once per frame. Ended tints are collected first and
    /// stopped after the loop, which keeps the dictionary unchanged while it is walked.
    /// </summary>
    public void Update()
    {
        needRemoveList.Clear();
        foreach (var (id, obj) in objDic)
            if (obj.Update()) needRemoveList.Add(id);
        foreach (var id in needRemoveList) StopEffect(id);
        needRemoveList.Clear();
    }

    /// <summary>One playing tint.</summary>
    public class RenderEnvEffectObj
    {
        internal static IRenderEnvEffectCache? Cache;
        public const string m_shaderName = "R7_General_Effect_Factory";
        static readonly int s_layerColor = Shader.PropertyToID("_Layer1_Color");

        static RenderEnvEffectObj() => GameShaderPrograms.EnsureRegistered();

        public static IRenderEnvEffectCache m_renderEnvEffectCache
        {
            get => Cache ??= new GlobalRenderEnvEffectCache();
            set => Cache = value;
        }

        public string m_effectPath = "";
        public float m_targetColorAlpha = 1f;
        /// <summary>
        /// Red, green and blue stay as requested; Update rewrites only the alpha.
        /// </summary>
        public Color m_resetColor = Color.white;
        public GameObject? m_gameObject;
        public Material? m_material;
        public bool m_Init;
        public float m_time;
        public float m_playDruaTime, m_druaTime, m_endDruaTime, m_totalTime;
        public bool isOver;
        public uint sort;

        public void Init(GameObject parent, uint sortID, string effectPath, float color_r, float color_g, float color_b, float color_a, float playDruaTime, float druaTime, float endDruaTime)
        {
            _ = m_renderEnvEffectCache;
            m_endDruaTime = endDruaTime;
            m_totalTime = playDruaTime + druaTime + endDruaTime;
            m_effectPath = effectPath;
            sort = sortID;
            m_time = 0f;
            m_playDruaTime = playDruaTime;
            m_druaTime = druaTime;
            m_targetColorAlpha = color_a;
            m_Init = true;
            m_resetColor = new Color(color_r, color_g, color_b, 0f);
            isOver = false;
            // Must come last: the load captures sort, and a callback that runs at once reads the
            // fields set above.
            CreateEffectObj(parent, effectPath);
        }

        public void CreateEffectObj(GameObject parent, string path)
        {
            // a record reused by a later tint must not take an object asked for by an earlier one
            uint askedFor = sort;
            m_renderEnvEffectCache.GetAsync(path, go =>
            {
                // Without an object the record stays in play and simply runs out its time.
                if (go == null) return;
                // an object with no parent left to hang on goes back too, rather than stay out of the cache
                if (parent == null || !m_Init || sort != askedFor || m_gameObject != null)
                {
                    m_renderEnvEffectCache.Return(path, go);
                    return;
                }
                m_gameObject = go;
                go.name = path;
                var t = go.transform;
                t.SetParent(parent.transform, false);
                t.localPosition = Vector3.Zero;
                t.localRotation = Quaternion.Identity;
                t.localScale = Vector3.One;
                SetLayer(t, parent.layer);
                var mr = go.GetComponent<MeshRenderer>();
                var mat = mr != null ? mr.sharedMaterial : null;
                // An object with another shader is still shown for the full time, but its colour
                // is left alone.
                if (mat != null && mat.shader != null && mat.shader.name.Contains(m_shaderName, StringComparison.Ordinal))
                {
                    m_material = mat;
                    // Applied at once so the object does not show its material's earlier colour;
                    // alpha is still 0 until the next Update.
                    SetMaterialColor();
                }
            });
        }

        static void SetLayer(Transform t, int layer)
        {
            t.gameObject.layer = layer;
            for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
        }

        /// <summary>Advances the tint; true once its total time has passed (also when its object never came).</summary>
        public bool Update()
        {
            // The clock starts at Init, not when the object arrives: one that comes 0.5 s into a 1
            // s fade-in goes to half strength at its first Update.
            m_time += Time.deltaTime;
            float t = m_time;
            if (m_gameObject == null) return t >= m_totalTime;
            if (m_material != null)
            {
                // With times 1, 2 and 1 and a target of 0.8, alpha is 0.4 at 0.5 s, 0.8 at 2 s,
                // 0.4 at 3.5 s and 0 from 4 s. The order of the tests also keeps a zero fade-in or
                // fade-out time from being divided by.
                float alpha;
                if (t >= m_totalTime) alpha = 0f;
                else if (t < m_playDruaTime) alpha = t / m_playDruaTime * m_targetColorAlpha;
                else if (t < m_playDruaTime + m_druaTime) alpha = m_targetColorAlpha;
                else alpha = m_targetColorAlpha * (1f - (t - m_playDruaTime - m_druaTime) / m_endDruaTime);
                m_resetColor.a = alpha;
            }
            SetMaterialColor();
            return t >= m_totalTime;
        }

        public void SetMaterialColor()
        {
            if (m_material != null) m_material.SetColor(s_layerColor, m_resetColor);
        }

        /// <summary>
        /// Clearing m_Init and setting sort to 0, which no started tint has, makes a load still
        /// pending return its object on arrival.
        /// </summary>
        public void UnInit()
        {
            if (m_gameObject != null)
            {
                m_renderEnvEffectCache.Return(m_effectPath, m_gameObject);
                m_gameObject = null;
                m_material = null;
            }
            m_Init = false;
            sort = 0;
            m_targetColorAlpha = m_druaTime = m_endDruaTime = m_time = m_playDruaTime = m_totalTime = 0f;
            m_resetColor = Color.white;
            isOver = true;
        }
    }
}
