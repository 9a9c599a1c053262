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

/// <summary>A life-controlled effect: destroyed after its life of game time, once initialised.</summary>
public class LifeControl : MonoBehaviour
{
    public float totalLife = 2f;

    public void Initialize() => StartCoroutine(SetEffectHide(totalLife));

    public void Initialize(float _totalLife) => StartCoroutine(SetEffectHide(_totalLife));

    public IEnumerator SetEffectHide(float _totalLife)
    {
        yield return new WaitForSeconds(_totalLife);
        Destroy(gameObject);
    }
}

/// <summary>Switches its object off and destroys it once its life has passed; with no life given, in its first frame.</summary>
public class LifeController : MonoBehaviour
{
    public float m_fTotalLife;
    public float m_fCurrentLife;

    public void Initialize(float _fTotalLife) => m_fTotalLife = _fTotalLife;

    void Update()
    {
        m_fCurrentLife += Time.deltaTime;
        if (m_fTotalLife <= m_fCurrentLife)
        {
            gameObject.SetActive(false);
            Destroy(gameObject);
        }
    }
}

/// <summary>Base of the cut-face UV mappers: fills tangents and UVs for points on a plane.</summary>
public abstract class UvMapper : MonoBehaviour
{
    public abstract void Map(List<Vector3> points, Vector3 planeNormal, out Vector4[] tangentsA, out Vector4[] tangentsB, out Vector2[] uvA, out Vector2[] uvB);
}

namespace NS_Actor
{
    /// <summary>An actor's two foot effects; a footstep plays the stored particle system of its foot.</summary>
    public class FootEffectCtrl : BaseComponent
    {
        public EnumBone enumBone;
        public readonly Dictionary<EnumBone, GameObject> effectDic = new();
        public readonly Dictionary<int, ParticleSystem> particleDic = new();

        public FootEffectCtrl() : base(ComponentType.COMP_FOOEFFECT_CTRL) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.footEffectCtrl = this;
        }

        public override void Uninitialize()
        {
            if (m_actor != null && ReferenceEquals(m_actor.footEffectCtrl, this)) m_actor.footEffectCtrl = null;
            Unint();
            base.Uninitialize();
        }

        /// <summary>Forgets both maps; the effect objects stay where they are.</summary>
        public void Unint()
        {
            effectDic.Clear();
            particleDic.Clear();
        }

        /// <summary>The foot index of a bone: 1 for the right foot, 0 for any other (the left foot).</summary>
        public static int GetRealIndex(EnumBone enumBone) => enumBone == EnumBone.eFoot ? 1 : 0;

        public void SetEffect(EnumBone bone, GameObject? effect)
        {
            enumBone = bone;
            if (bone != EnumBone.eFoot && bone != EnumBone.eFoot_L) return;
            if (effect == null) return;
            int index = GetRealIndex(bone);
            if (effect.name.Contains("ef_kong_left") || effect.name.Contains("ef_kong_right"))
            {
                // an empty effect silences the foot; its earlier object stays for a later show
                particleDic.Remove(index);
                return;
            }
            if (effectDic.TryGetValue(bone, out var old) && old != null && old != effect) Engine.Object.Destroy(old);
            var ps = effect.transform.childCount > 0 ? effect.transform.GetChild(0).GetComponent<ParticleSystem>() : null;
            if (ps != null) particleDic[index] = ps;
            else particleDic.Remove(index);
            effectDic[bone] = effect;
        }

        public void SetFootEffectVisible(bool isVisible)
        {
            if (isVisible) ShowFootEffect();
            else HideFootEffect();
        }

        public void ShowFootEffect()
        {
            AddParticleToDic(EnumBone.eFoot);
            AddParticleToDic(EnumBone.eFoot_L);
        }

        public void HideFootEffect() => particleDic.Clear();

        public void AddParticleToDic(EnumBone footEnum)
        {
            if (!effectDic.TryGetValue(footEnum, out var go) || go == null) return;
            var ps = go.GetComponentInChildren<ParticleSystem>(false);
            if (ps != null) particleDic[GetRealIndex(footEnum)] = ps;
        }

        public void PlayLeftEffect(int parm) => PlayFoot(parm);

        public void PlayRightEffect(int parm) => PlayFoot(parm);

        void PlayFoot(int index)
        {
            if (particleDic.TryGetValue(index, out var ps) && ps != null) ps.Play(false);
        }
    }
}
