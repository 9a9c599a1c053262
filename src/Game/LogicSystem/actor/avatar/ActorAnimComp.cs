/*
 * Drives a short sideways shake of an actor's model from one effect row. SetModelShakeID picks the
 * row and hands over to PlayShake, which turns the row's numbers into seconds and distances and
 * raises m_activeShake. That wakes the component, and Update then feeds UpdateShake until the time
 * runs out and StopShake restores the model. The running clock is kept in the effect data's
 * curTime, not in the component, so PlayShake must zero it before the first step.
 */
using Engine;
using NS_DataCenter;

namespace NS_Actor
{
    /// <summary>
    /// Shakes a hit model sideways: after the row's delay the model swings across the camera's view with a range that
    /// shrinks to nothing over the row's time, then goes back exactly where it was.
    /// </summary>
    public class ActorAnimComp : BaseComponent
    {
        public ModelEffectData? m_modelShakeData;
        /// <summary>
        /// Times are in seconds: m_shakeLastTime is how long the swing lasts, counted from the end
        /// of m_shakeDelayTime, and m_curShakeRange falls from m_shakeMaxRange to 0 over it.
        /// </summary>
        public float m_shakeLastTime, m_shakeDelayTime, m_shakeLerpTime, m_shakeMaxRange, m_curShakeRange;
        bool _activeShake;

        /// <summary>A shake is under way; set, it wakes the update.</summary>
        public bool m_activeShake
        {
            get => _activeShake;
            set
            {
                _activeShake = value;
                if (value) Wake();
            }
        }
        public Vector3 m_deltaPos;
        public float m_lastDeltaVal, m_curDeltaVal;

        /// <summary>The random generator of the shake ranges (tests seed their own).</summary>
        public static RandomStream Dice = Engine.Random.Create(Engine.Random.SeedFor("ActorAnimComp.Dice"));

        public ActorAnimComp() : base(ComponentType.COMP_ACTOR_ANIM) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.actorAnimCtrl = this;
        }

        public override void Uninitialize()
        {
            // StopShake reaches the model through m_actor, so it runs before base.Uninitialize.
            StopShake();
            // The slot is cleared only while it still points at this component, so a component
            // that has since taken it over is left in place.
            if (m_actor != null && ReferenceEquals(m_actor.actorAnimCtrl, this)) m_actor.actorAnimCtrl = null;
            base.Uninitialize();
        }

        public override void Reset() => StopShake();

        public void SetModelShakeID(IActor? caster, uint id)
        {
            var actor = m_actor;
            // A hit during a running shake is dropped rather than restarting it, and players are
            // not shaken.
            if (actor == null || m_activeShake || actor.IsPlayer) return;
            // A monster is exempt only when its row is valid and IsShakeMonster is 1; with an
            // invalid row it still shakes.
            if (actor.m_IsMonster && ResBinData.Instance.GetMonsterAttrByID(actor.GetConfigID()) is var row && !row.Invalid() && row.IsShakeMonster == 1) return;
            var data = actor.modelEffectCfgCtrl?.GetModelEffectData(caster, id);
            if (data == null) return;
            m_modelShakeData = data;
            PlayShake();
        }

        public void PlayShake()
        {
            var data = m_modelShakeData;
            if (data == null) return;
            var row = data.modelEffect;
            m_shakeLastTime = row.effectTime * 0.001f;
            m_shakeDelayTime = row.delayedStartTime * 0.001f;
            var range = row.shakeRange;
            // A row with one number gives a fixed range, and an empty one gives 0, so the shake
            // runs without moving the model.
            float lo = range.Count > 0 ? range[0] : 0f, hi = range.Count > 1 ? range[1] : lo;
            // The drawn number is a percentage of half the model's height: 20 on a model 1.8 high
            // gives 20 * 0.01 * 0.9 = 0.18.
            m_shakeMaxRange = Dice.Range(lo, hi) * 0.01f * HalfHeight();
            data.curTime = 0f;
            m_shakeLerpTime = 0f;
            m_deltaPos = Vector3.Zero;
            m_lastDeltaVal = m_curDeltaVal = 0f;
            m_curShakeRange = m_shakeMaxRange;
            m_activeShake = true;
        }

        float HalfHeight()
        {
            var actor = m_actor!;
            if (actor.m_IsHero && actor.GetCharacterCtrl() is { } cc) return cc.height * 0.5f;
            if (actor.m_gameObject?.GetComponentInChildren<CapsuleCollider>(true) is { } cap) return cap.height * 0.5f;
            return 1f;
        }

        public override void Update()
        {
            // no shake: the walk passes it by until one begins
            if (!_activeShake)
            {
                Doze();
                return;
            }
            UpdateShake(Time.deltaTime);
        }

        public void UpdateShake(float deltaTime)
        {
            var data = m_modelShakeData;
            var actor = m_actor;
            if (!m_activeShake || data == null || actor == null || data.modelEffect.Invalid()) return;
            float t0 = data.curTime;
            if (t0 >= m_shakeDelayTime)
            {
                // The strict test lets t below reach 1 but not pass it, so the shrinking range
                // does not turn negative.
                if (t0 > m_shakeDelayTime + m_shakeLastTime)
                {
                    StopShake();
                    return;
                }
                float t = m_shakeLastTime > 0f ? (t0 - m_shakeDelayTime) / m_shakeLastTime : 1f;
                m_curShakeRange = m_shakeMaxRange * (1f - t);
                var forward = ThirdPersonCameraHall.mainCamera?.transform.forward ?? Vector3.UnitZ;
                // Forward (0,0,1) crossed with (0,-1,0) gives (1,0,0), the horizontal axis across
                // the view. Looking straight up or down leaves a near-zero vector that cannot be
                // normalised, hence the fallback to X.
                var axis = Vector3.Cross(forward, -Vector3.UnitY);
                axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
                m_curDeltaVal = MathF.Sin(t0 * 3.1415927f * 2f * data.modelEffect.shake);
                // Only the change of the sine since the last step is applied, because the model is
                // moved by deltas. The range shrinks between steps, so the deltas need not sum to
                // zero; StopShake therefore resets the position instead of relying on them.
                var delta = m_curShakeRange * axis * (m_curDeltaVal - m_lastDeltaVal);
                m_lastDeltaVal = m_curDeltaVal;
                m_deltaPos += delta;
                actor.AddModelDeltaPosition(delta);
            }
            data.curTime = t0 + deltaTime;
        }

        /// <summary>Puts the model back and lets the model-effect component forget the row.</summary>
        void StopShake()
        {
            if (!m_activeShake) return;
            m_activeShake = false;
            var actor = m_actor;
            actor?.ResetModelPosition();
            if (m_modelShakeData != null) actor?.modelEffectCfgCtrl?.RecoveryModelEffect(m_modelShakeData.modelEffect.effectType);
            m_modelShakeData = null;
            m_deltaPos = Vector3.Zero;
        }
    }
}
