/*
 * Times a close shot: BeginFearture stores the start and length and switches the camera, and
 * Update, which must be called regularly, ends the shot through FinishFearture once the time is
 * over.
 */
using Engine;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>A timed feature shot: the driver shows an actor up close and goes back to the inertia camera afterwards.</summary>
    public sealed class BattleHelp
    {
        public const float FEARTURE_LAST_TIME = 0.3f;

        static BattleHelp? s_instance;

        public bool m_bFeature;
        public float m_feartureBeginTime, m_lastTime;
        ThirdPersonCameraHall? m_cmrWrap;

        public static BattleHelp Instance => s_instance ??= new BattleHelp();

        /// <summary>The camera driver, kept once found.</summary>
        public ThirdPersonCameraHall? CmrWrap => m_cmrWrap != null ? m_cmrWrap : m_cmrWrap = ThirdPersonCameraHall.GetThirdPersonCamera();

        public void Init() { }

        public void UnInit() => FinishFearture();

        public void Update() => UpdateFearture();

        public void BeginFearture(IActor? actor, float lastTime)
        {
            // The timer starts even without a driver, so the shot still runs out normally.
            m_bFeature = true;
            m_feartureBeginTime = Time.time;
            m_lastTime = lastTime;
            var driver = CmrWrap;
            if (driver == null) return;
            driver.ChangeCamera(enumCamera.Feature);
            driver.Fearture2Actor(actor, Vector3.Zero);
        }

        /// <summary>
        /// At least 0.3 seconds: a shot of 0.1 begun at time 10 ends on the first update after
        /// 10.3, one of 2 after 12.
        /// </summary>
        public float GetLastTime() => Math.Max(m_lastTime, FEARTURE_LAST_TIME);

        public void UpdateFearture()
        {
            if (m_bFeature && Time.time > m_feartureBeginTime + GetLastTime()) FinishFearture();
        }

        public void FinishFearture()
        {
            // Keeps UnInit from switching cameras when no shot is running.
            if (!m_bFeature) return;
            CmrWrap?.ChangeCamera(enumCamera.Inertial);
            m_bFeature = false;
        }

        internal static void ResetForTests() => s_instance = null;
    }
}
