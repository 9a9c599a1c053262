using Engine;

namespace NS_SkillSys
{
    /// <summary>
    /// One jagged bolt between two points, drawn by the object's line renderer: each frame the segment between the
    /// ends is split at randomly displaced midpoints until the displacement falls below the detail or the frame's
    /// budget of tests runs out. With <see cref="fixbyDis"/> a bolt shorter than its reference length is calmer in
    /// proportion.
    /// </summary>
    public class UVChainLightning : MonoBehaviour
    {
        public const int MAX_COUNT = 10;

        /// <summary>The midpoint draws; tests seed it.</summary>
        public static RandomStream Rng = Engine.Random.Create(Engine.Random.SeedFor("UVChainLightning.Rng"));

        public float detail = 1f;
        public float displacement = 15f;
        public Transform? target;
        public Transform? start;
        public float yOffset;
        public bool fixbyDis;
        public bool m_fixByDis;
        public bool m_runing = true;
        public float m_bufDis;
        public int m_count;
        public float m_tmpDis;

        protected LineRenderer? m_lineRender;
        protected readonly List<Vector3> m_linePosList = new(2 * MAX_COUNT + 4);

        /// <summary>The points handed to the line renderer in the last drawn frame.</summary>
        public IReadOnlyList<Vector3> Points => m_linePosList;

        void Awake()
        {
            m_lineRender = GetComponent<LineRenderer>();
            if (m_lineRender != null) m_lineRender.enabled = m_runing;
            _awake();
        }

        void Update() => Step();

        /// <summary>One frame of the bolt (the engine's update calls it).</summary>
        public void Step()
        {
            if (fixbyDis != m_fixByDis) RecordDis();
            if (!m_runing) return;
            var a = GetStartPos();
            var b = GetEndPos();
            m_tmpDis = Vector3.Distance(a, b);
            m_count = MAX_COUNT;
            if (Time.timeScale != 0f)
            {
                m_linePosList.Clear();
                float displace = displacement, det = detail;
                if (fixbyDis)
                {
                    // a zero-length bolt draws straight; a bolt whose reference was taken before its ends were
                    // set (zero) is jagged in full, as length / 0 capped at 1 would say, without the NaN of 0 / 0
                    float k = m_tmpDis <= 0f ? 0f : m_bufDis > 0f ? MathF.Min(m_tmpDis / m_bufDis, 1f) : 1f;
                    displace = k * displacement;
                    det = k * detail;
                }
                Subdivide(a, b, displace, det);
                m_linePosList.Add(b);
                if (m_lineRender != null)
                {
                    m_lineRender.positionCount = m_linePosList.Count;
                    for (int i = 0; i < m_linePosList.Count; i++) m_lineRender.SetPosition(i, m_linePosList[i]);
                }
            }
            _update();
        }

        void Subdivide(Vector3 a, Vector3 b, float displace, float det)
        {
            while (true)
            {
                m_count--;
                if (displace < det || m_count < 0)
                {
                    m_linePosList.Add(a);
                    return;
                }
                var m = (a + b) * 0.5f + new Vector3(
                    displace * (Rng.value - 0.5f),
                    displace * (Rng.value - 0.5f),
                    displace * (Rng.value - 0.5f));
                displace *= 0.5f;
                Subdivide(a, m, displace, det);
                a = m;
            }
        }

        /// <summary>Takes the current length as the reference length.</summary>
        public void RecordDis()
        {
            m_bufDis = Vector3.Distance(GetStartPos(), GetEndPos());
            m_fixByDis = fixbyDis;
        }

        protected virtual void _awake() { }
        protected virtual void _update() { }

        public virtual Vector3 GetStartPos() => start == null ? Vector3.Zero : start.position + Vector3.UnitY * yOffset;
        public virtual Vector3 GetEndPos() => target == null ? Vector3.Zero : target.position + Vector3.UnitY * yOffset;
    }

    /// <summary>The bolt between two points the chain manager sets, with optional particle copies lined up along it.</summary>
    public sealed class UVChainLightning4Zorv : UVChainLightning
    {
        public Vector3 startPos;
        public Vector3 endPos;
        public GameObject? particleObj;
        public float particleWidth = 100f;
        public int maxNum = 5;
        public readonly List<ParticleSystem[]> m_particleList = new();
        public readonly List<GameObject> m_particleObjList = new();
        public int m_useNum;

        public override Vector3 GetStartPos() => startPos + Vector3.UnitY * yOffset;
        public override Vector3 GetEndPos() => endPos + Vector3.UnitY * yOffset;

        protected override void _awake()
        {
            if (particleObj == null) return;
            for (int i = 0; i < maxNum; i++)
            {
                var copy = (GameObject)Instantiate(particleObj, transform);
                m_particleObjList.Add(copy);
                m_particleList.Add(copy.GetComponentsInChildren<ParticleSystem>(true));
            }
        }

        protected override void _update()
        {
            var a = GetStartPos();
            var delta = GetEndPos() - a;
            var d = delta.LengthSquared() > 1e-12f ? Vector3.Normalize(delta) : Vector3.Zero;
            int n = particleWidth > 0f ? Math.Min((int)(m_tmpDis / particleWidth), m_particleObjList.Count) : 0;
            for (int c = 0; c < n; c++)
            {
                if (c >= m_useNum)
                    foreach (var ps in m_particleList[c])
                    {
                        ps.Simulate(0f, true, true);
                        ps.Play();
                    }
                var t = m_particleObjList[c].transform;
                t.position = a + d * particleWidth * c;
                if (d != Vector3.Zero) t.rotation = Quat.LookRotation(d);
            }
            for (int c = n; c < m_particleObjList.Count; c++)
                foreach (var ps in m_particleList[c]) ps.Stop();
            m_useNum = n;
        }

        public void StartEx()
        {
            if (m_runing) return;
            m_runing = true;
            if (m_lineRender != null) m_lineRender.enabled = true;
        }

        public void StopEx()
        {
            m_runing = false;
            if (m_lineRender != null) m_lineRender.enabled = false;
            foreach (var list in m_particleList)
                foreach (var ps in list) ps.Stop();
        }
    }
}
