using System.Numerics;
using Engine;

/// <summary>
/// The global scene root "Gloable" and the hero light under it, which the scripts move onto the hero; and the hair
/// light, released when the kernel shuts down.
/// </summary>
public sealed class GloableData
{
    static GloableData? s_instance;

    public const string StrGloableRoot = "Gloable";
    public const string StrHeroLight = "HeroLight";
    public const string HAIR_LIGHT_PATH = "Prefabs/Actor/HairLight";

    GameObject? m_gloableRoot;
    GameObject? m_mainHeroLight;
    GameObject? mHairGo;
    uint mResUID;

    static readonly Vector3 HeroLightOffset = new(0.17f, 2.8f, -0.01f);

    public static GloableData Instance => s_instance ??= new GloableData();

    public GameObject? GetRoot
    {
        get
        {
            if (m_gloableRoot) return m_gloableRoot;
            m_gloableRoot = GameObject.Find(StrGloableRoot);
            return m_gloableRoot ? m_gloableRoot : null;
        }
    }

    public GameObject? MainHeroLight
    {
        get
        {
            if (m_mainHeroLight) return m_mainHeroLight;
            m_mainHeroLight = null;
            var root = GetRoot;
            if (root != null && root.transform.Find(StrHeroLight) is { } light) m_mainHeroLight = light.gameObject;
            return m_mainHeroLight;
        }
    }

    public void SetHeroLight(GameObject? go)
    {
        var light = MainHeroLight;
        if (!go || light == null) return;
        var t = light.transform;
        t.SetParent(go!.transform, false);
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        t.localPosition = HeroLightOffset;
    }

    public void ClearHeroLight(GameObject? go)
    {
        var light = MainHeroLight;
        if (!go || light == null) return;
        light.transform.SetParent(null);
        Engine.Object.Destroy(light);
        // the object goes at the end of the frame; until then it must not be handed out again
        m_mainHeroLight = null;
    }

    public void CreateHairLight()
    {
    }

    public void DestoryHairLight()
    {
        if (!mHairGo) return;
        Engine.Object.DestroyImmediate(mHairGo);
        Zorv.ResourceSys.CacheHooks.Unloader.Unload(ref mResUID);
        mHairGo = null;
    }

    internal static void Reset() => s_instance = null;
}
