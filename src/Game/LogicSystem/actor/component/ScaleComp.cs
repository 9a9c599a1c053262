using Engine;

namespace NS_Actor
{
    /// <summary>Blends the actor's size toward a target when skills or buffs grow or shrink it; effects stack.</summary>
    public class ScaleComp : BaseComponent
    {
        public const float c_mixScale = 0.01f;

        public float m_originalScale = 1f;
        public float m_targetScale = 1f;
        public float m_targetScaleSafe = 1f;
        public float m_endTime;
        bool _shouldCheck;

        /// <summary>A blend is under way; set, it wakes the update.</summary>
        public bool m_shouldCheck
        {
            get => _shouldCheck;
            set
            {
                _shouldCheck = value;
                if (value) Wake();
            }
        }
        public bool m_IsEnable;

        public ScaleComp() : base(ComponentType.COMP_SCALE_CTRL) { }

        Transform? Node => m_actor?.m_transform;

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.scaleCtrl = this;
            InitScale();
        }

        public void InitScale()
        {
            float s = Node?.localScale.X ?? 1f;
            m_originalScale = m_targetScale = s;
            m_targetScaleSafe = MathF.Max(s, c_mixScale);
            m_IsEnable = true;
        }

        public void ChangeScale(float scale, bool recover, float durationTime)
        {
            if (scale == 0f || !m_IsEnable) return;
            float change = (scale - 1f) * m_originalScale;
            m_targetScale += recover ? -change : change;
            m_targetScaleSafe = MathF.Max(m_targetScale, c_mixScale);
            m_shouldCheck = true;
            float now = Time.time;
            if (now > m_endTime) m_endTime = now + (durationTime == 0f ? 0.5f : durationTime);
        }

        public override void Update()
        {
            // nothing to blend: the walk passes it by until a blend begins
            if (!_shouldCheck)
            {
                Doze();
                return;
            }
            UpdateScale();
        }

        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        void UpdateScale()
        {
            if (!m_IsEnable || m_actor == null || !m_shouldCheck) return;
            var node = Node;
            if (node == null) return;
            float s = node.localScale.X;
            if (m_targetScaleSafe > c_mixScale && MathF.Abs(m_targetScaleSafe - s) > c_mixScale)
            {
                float left = m_endTime - Time.time;
                float t = left <= 0f ? 1f : MathF.Min(Time.deltaTime / left, 1f);
                s += (m_targetScaleSafe - s) * t;
                node.localScale = new Vector3(s, s, s);
            }
            else m_shouldCheck = false;
        }

        public override void OnEnable() => m_IsEnable = true;

        public override void OnDisable() => m_IsEnable = false;

        public override void Reset()
        {
            var node = Node;
            if (node != null) node.localScale = new Vector3(m_originalScale, m_originalScale, m_originalScale);
            m_endTime = 0f;
            m_targetScale = m_originalScale;
            m_targetScaleSafe = MathF.Max(m_originalScale, c_mixScale);
            m_shouldCheck = false;
        }

        public override void Uninitialize()
        {
            Reset();
            if (m_actor != null && ReferenceEquals(m_actor.scaleCtrl, this)) m_actor.scaleCtrl = null;
            // the pool's reset must not touch the actor's size again with the base scale of 1
            m_actor = null;
            m_originalScale = 1f;
            m_IsEnable = false;
            base.Uninitialize();
        }
    }
}
