using System.Collections;
using Engine;

namespace NS_Actor
{
    /// <summary>Restarts or stops the particle systems of a freshly built actor's model.</summary>
    public class ParticleSystemEffectComp : BaseComponent
    {
        public ParticleSystem[]? mParticleSystemList;

        public ParticleSystemEffectComp() : base(ComponentType.COMP_PARTICLE_SYSTEM_EFFECT) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.particleSystemEffectCtrl = this;
            Collect();
        }

        public override void ReimportRes()
        {
            base.ReimportRes();
            if (m_actor?.m_gameObject != null) Collect();
        }

        void Collect() => mParticleSystemList = m_actor?.m_gameObject != null ? m_actor.m_gameObject.GetComponentsInChildren<ParticleSystem>() : null;

        public override void Uninitialize()
        {
            Reset();
            mParticleSystemList = null;
            if (m_actor != null && ReferenceEquals(m_actor.particleSystemEffectCtrl, this)) m_actor.particleSystemEffectCtrl = null;
            base.Uninitialize();
        }

        public override void Reset()
        {
            base.Reset();
            StopAll();
        }

        public void StopAll()
        {
            if (mParticleSystemList == null) return;
            foreach (var ps in mParticleSystemList)
                if (ps != null) ps.gameObject.SetActive(false);
        }

        public void RestartAll()
        {
            if (mParticleSystemList == null) return;
            foreach (var ps in mParticleSystemList)
            {
                if (ps == null) continue;
                ps.gameObject.SetActive(true);
                ps.Simulate(0f, true, true);
                ps.Play();
            }
        }
    }
}

/// <summary>A point light for effects: the effect shaders read its colour, position and range as globals.</summary>
public class EffectPointLighting : MonoBehaviour
{
    const string k_Keyword = "USE_EFFECT_POINT_LIGHT";
    static readonly int s_color = Shader.PropertyToID("G_PointlightColor");
    static readonly int s_pos = Shader.PropertyToID("G_PointlightPos");
    static readonly int s_range = Shader.PropertyToID("G_PointlightRange");

    public Color color = Color.white;
    public float intensity = 10f;
    public float range = 10f;

    void OnEnable() => Shader.EnableKeyword(k_Keyword);

    void OnDisable() => Shader.DisableKeyword(k_Keyword);

    void Update()
    {
        Shader.SetGlobalColor(s_color, color * intensity);
        var p = transform.position;
        Shader.SetGlobalVector(s_pos, new Vector4(p.X, p.Y, p.Z, 0f));
        Shader.SetGlobalFloat(s_range, range);
    }
}

/// <summary>The volume objects of a UI effect scene, set on the object by hand.</summary>
public class EffectGameUI : MonoBehaviour
{
    public float CameraDistance;
    public Transform? svc;
    public GameObject? volumeManager;
    public GameObject? scenevolume_temp;
    public bool UseSceneVolume;

    public Transform[]? volumes => volumeManager != null ? volumeManager.GetComponentsInChildren<Transform>(true) : null;

    public BoxCollider[]? boxcollider => volumeManager != null ? volumeManager.GetComponentsInChildren<BoxCollider>(true) : null;

    public GameObject? scenevolume => volumeManager != null && volumeManager.transform.childCount > 0 ? volumeManager.transform.GetChild(0).gameObject : null;
}

/// <summary>Keeps its particle system at real-time speed while game time is slowed or stopped.</summary>
public class RealTimeParticle : MonoBehaviour
{
    ParticleSystem? _particle;
    float _deltaTime;
    float _timeAtLastFrame;

    void Awake()
    {
        _particle = GetComponent<ParticleSystem>();
        _timeAtLastFrame = Time.realtimeSinceStartup;
    }

    void Update()
    {
        if (_particle == null) return;
        float now = Time.realtimeSinceStartup;
        _deltaTime = now - _timeAtLastFrame;
        _timeAtLastFrame = now;
        if (MathF.Abs(Time.timeScale) < 1f)
        {
            _particle.Simulate(_deltaTime, false, false);
            _particle.Play();
        }
    }
}

/// <summary>Switches its object off when its life has run out.</summary>
public class ActiveTimeController : MonoBehaviour
{
    public float m_fTotalLife;
    public float m_fCurrentLife;

    void Start() => m_fCurrentLife = 0f;

    public void Initialize(float _fTotalLife)
    {
        m_fTotalLife = _fTotalLife;
        m_fCurrentLife = 0f;
    }

    void Update()
    {
        m_fCurrentLife += Time.deltaTime;
        if (m_fTotalLife <= m_fCurrentLife) gameObject.SetActive(false);
    }
}

/// <summary>A life-controlled effect: destroyed after its life of game time.</summary>
public class LifeControl : MonoBehaviour
{
    public void SetEffectHide(float _totalLife) => StartCoroutine(Hide(_totalLife));

    IEnumerator Hide(float totalLife)
    {
        yield return new WaitForSeconds(totalLife);
        Destroy(gameObject);
    }
}

/// <summary>Base of the cut-face UV mappers: fills tangents and UVs for points on a plane.</summary>
public abstract class UvMapper : MonoBehaviour
{
    public abstract void Map(List<Vector3> points, Vector3 planeNormal, out Vector4[] tangentsA, out Vector4[] tangentsB, out Vector2[] uvA, out Vector2[] uvB);
}
