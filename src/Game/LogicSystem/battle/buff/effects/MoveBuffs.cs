/*
 * Two buffs that move things: a volley of missiles flying from the owner to the caster, and a lift
 * that raises, holds, drops and spins the owner. The volley is fired entirely within Init: the
 * bullet row is read into fields, then for each missile one shared data object is filled, given a
 * start position and handed to MissileMgr. The lift works over time: Init snaps the owner to the
 * ground and lays out a timeline from the parameters, Update_impl picks the phase from the elapsed
 * time, and the quit sets the owner down again.
 */
using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;

namespace NS_SkillSys
{
    /// <summary>Fires a volley of tracking missiles from the owner at the buff's caster: a visual effect.</summary>
    public class BuffBulletEffect : BuffSkillProperty
    {
        public uint m_flyingType;
        public float m_leftDir, m_rightDir, m_upDir, m_downDir;
        /// <summary>
        /// Times are in seconds here, while the row gives milliseconds.
        /// </summary>
        public float m_turnTime, m_flyingTime, m_initSpeed = 1f;
        public Vector3 m_startOffset;
        public int m_startHangPoint = (int)EnumBone.eRoot;
        public Vector3 m_startRange;
        public int m_endOffsetType = 1;
        public Vector3 m_endOffset;
        public int m_endHangPoint;
        public Vector3 m_endRange;
        // the row's maxDis is not the missiles' reach: every volley keeps 20 m
        public float m_maxDis = 20f;
        public uint m_effectID, m_endEffectID, m_endEffectDir;
        public uint m_missileCount;
        /// <summary>
        /// Shared by all volleys and overwritten by each launch, so it only tells the direction of
        /// the latest one.
        /// </summary>
        public static Vector3 s_initCasterDir;

        /// <summary>
        /// Reused for each missile; its values stand only until the next Fill resets them.
        /// </summary>
        public readonly MissileBaseDataStruct m_missileDataStruct = new();

        /// <summary>
        /// Kept in one field so that launches share a delegate and the arrival detaches the same
        /// one.
        /// </summary>
        static readonly Action<Missile> s_onMissileArrive = OnMissileArrive;

        public override void Init()
        {
            base.Init();
            // A buff without parameters looks up id 0; if no row is found, the error is logged and
            // nothing is fired.
            uint id = BuffCfg.Invalid() || BuffCfg.paramList.Count == 0 ? 0 : (uint)P(0);
            var row = ResBinData.Instance.GetBulletConfigByID(id);
            if (row.Invalid())
            {
                ReleaseLogger.LogError("Buff", 2, "Admin", "无法在BulletConfig表找到子弹的id：" + id);
                return;
            }
            Read(row);
            var owner = ActorOwner;
            // The caster has to be known either by reference or by id; the reference is preferred
            // below, and the id is looked up only without it.
            if (owner == null || m_casterID == 0 && m_caster == null) return;
            var caster = m_caster ?? LevelActorMgr.Instance.GetActor(m_casterID);
            if (caster == null) return;
            var effectRow = EffectUtils.GetEffectCfgByModeType(m_effectID, owner, false);
            // A missing effect row does not stop the volley: the missiles are still created, with
            // an effect time of 0.
            string name = effectRow.Invalid() ? "" : EffectUtils.GetEffectName(effectRow, owner, caster, false);
            float effectTime = effectRow.Invalid() ? 0f : effectRow.lastTime * 0.001f;
            int n = (int)m_missileCount;
            for (int i = 0; i < n; i++)
            {
                // Fill must come before Place, because it resets the data object and would wipe
                // the start position.
                Fill(i, n, owner, caster, effectTime);
                Place(i, n, owner);
                MissileMgr.Instance.CreateMissile(name, m_missileDataStruct, owner, s_onMissileArrive);
            }
        }

        static void OnMissileArrive(Missile missile)
        {
            // Detached first, so that one launch leads to one arrival effect.
            missile.onArrive -= s_onMissileArrive;
            var owner = missile.ActorOwner;
            if (owner != null) SkillMissileProperty.AddEffect(missile, owner);
        }

        /// <summary>
        /// Lets a row leave out trailing columns: what is missing counts as 0.
        /// </summary>
        static float At(Int32Array a, int i) => i < a.Count ? a[i] : 0;

        /// <summary>
        /// Turns the row's units into the ones used in play: milliseconds to seconds, hundredths to
        /// whole units, angles unchanged. The first entry of an offset is the hang point and the
        /// next three the vector, so a startOffset of 3, 50, 0, -20 means hang point 3 and offset
        /// (0.5, 0, -0.2).
        /// </summary>
        void Read(dataconfig.BulletConfig row)
        {
            m_flyingType = row.flyingType;
            m_leftDir = row.leftDir;
            m_rightDir = row.rightDir;
            m_upDir = row.upDir;
            m_downDir = row.downDir;
            m_turnTime = row.changeTime * 0.001f;
            m_flyingTime = row.flyingTime * 0.001f;
            m_initSpeed = row.initSpeed * 0.01f;
            m_startHangPoint = (int)At(row.startOffset, 0);
            m_startOffset = new Vector3(At(row.startOffset, 1), At(row.startOffset, 2), At(row.startOffset, 3)) * 0.01f;
            m_startRange = new Vector3(At(row.startRange, 0), At(row.startRange, 1), At(row.startRange, 2)) * 0.01f;
            m_endHangPoint = (int)At(row.endOffset, 0);
            m_endOffset = new Vector3(At(row.endOffset, 1), At(row.endOffset, 2), At(row.endOffset, 3)) * 0.01f;
            m_endRange = new Vector3(At(row.endRange, 0), At(row.endRange, 1), At(row.endRange, 2)) * 0.01f;
            m_effectID = row.effectID;
            m_endEffectID = row.hitEffectID;
            m_endEffectDir = row.hitEffectDir;
            m_missileCount = row.bullets;
        }

        /// <summary>
        /// Orders its bounds, so a row may give left and right, or up and down, either way round,
        /// and a negative range works like a positive one.
        /// </summary>
        static float R(float a, float b) => Engine.Random.Range(Math.Min(a, b), Math.Max(a, b));

        void Fill(int i, int n, IActor owner, IActor caster, float effectTime)
        {
            var d = m_missileDataStruct;
            d.Reset();
            d.targetType = 11;
            d.flyingType = (int)m_flyingType;
            float span = m_rightDir - m_leftDir;
            // Each missile draws its yaw from its own slice of the fan, which spreads the volley
            // evenly yet at random. With left -40, right 40 and four missiles, missile 1 gets -20
            // to 0. The cast comes before the division; integers would give 0 for each i below n.
            float yaw = R(m_leftDir + (float)i / n * span, m_leftDir + (float)(i + 1) / n * span);
            float mid = (m_downDir + m_upDir) / 2f;
            // Even missiles take the lower half of the pitch range and odd ones the upper, while a
            // single missile uses all of it. With down -10 and up 30 the halves meet at 10.
            float pitch = n < 2 ? R(m_downDir, m_upDir) : i % 2 == 0 ? R(m_downDir, mid) : R(mid, m_upDir);
            // These are angles, not a direction vector; pitch is negated because the row counts
            // upward as positive.
            d.initDir = new Vector3(-pitch, yaw, 0f);
            d.turnTime = m_turnTime;
            d.durationTime = m_flyingTime;
            d.initSpeed = m_initSpeed;
            d.isPause = owner.actorEffectCtrl?.IsPause ?? false;
            d.endOffsetType = m_endOffsetType;
            // Each missile gets its own random end point, up to m_endRange to either side of the
            // offset on each axis.
            d.endOffset = m_endOffset + new Vector3(R(-m_endRange.X, m_endRange.X), R(-m_endRange.Y, m_endRange.Y), R(-m_endRange.Z, m_endRange.Z));
            d.endHangPoint = (EnumBone)m_endHangPoint;
            // The target is the buff's caster, so the missiles fly away from the owner who carries
            // the buff.
            d.targetID = caster.GetID();
            d.maxDis = m_maxDis;
            d.endEffectID = (int)m_endEffectID;
            d.endEffectDir = (int)m_endEffectDir;
            d.effectTime = effectTime;
        }

        void Place(int i, int n, IActor owner)
        {
            var pos = owner.GetPosition();
            var anchor = pos;
            // Hang points 0 and 1, or a bone that cannot be found, leave the anchor at the owner's
            // position.
            if (m_startHangPoint > 1 && owner.AvatarDataCtrl?.GetTransformByEnum(m_startHangPoint) is { } bone) anchor = bone.position;
            // Taking pos off again leaves only the offset as turned by the owner's transform,
            // which can then be added to any anchor.
            var local = owner.m_transform != null ? owner.m_transform.TransformPoint(m_startOffset) - pos : m_startOffset;
            float r = m_startRange.X, y = m_startRange.Y;
            // Start points are split like the angles: a strip of x for each missile, low for even
            // and high for odd, so a missile starts on the side it aims at. With range 1 and four
            // missiles, missile 0 starts between -1 and -0.5. The spread follows the world axes
            // and does not turn with the owner.
            var spread = new Vector3(
                R((float)i / n * 2 * r - r, (float)(i + 1) / n * 2 * r - r),
                n < 2 ? R(-y, y) : i % 2 == 0 ? R(-y, 0f) : R(0f, y),
                R(-m_startRange.Z, m_startRange.Z));
            m_missileDataStruct.initPos = anchor + local + spread;
            s_initCasterDir = owner.GetDir();
            // the arrival effect faces the direction of its own launch, whatever volleys came since
            m_missileDataStruct.initCasterDir = s_initCasterDir;
        }
    }

    /// <summary>Lifts the owner, holds it, drops it and spins it while the buff lasts.</summary>
    public class BuffBlowingFly : BuffSkillProperty
    {
        public const float NavSearch = 100f, Gravity = -9.8f;

        /// <summary>
        /// Seconds, except for the height and the turning speed. m_fStayTime is the rest on the
        /// ground at the end, not the time in the air.
        /// </summary>
        public float m_fLastTime, m_fRiseTime, m_fFallTime, m_fStayTime, m_fHeight, m_fRotateSpeedY;
        public Vector3 m_curAngles, m_startPos, m_targetPos, m_lerpPos;
        /// <summary>
        /// m_fRotateAcceleration is a factor from 0 to 1 on the turning speed.
        /// </summary>
        public float m_fLerpTime, m_fStartFallTime, m_fStartStayTime, m_fRotateAcceleration;

        public override void Init()
        {
            m_fLastTime = m_fRiseTime = m_fFallTime = m_fStayTime = m_fHeight = m_fRotateSpeedY = 0f;
            m_fLerpTime = m_fStartFallTime = m_fStartStayTime = m_fRotateAcceleration = 0f;
            base.Init();
            var owner = ActorOwner;
            if (owner == null || BuffCfg.Invalid()) return;
            m_fLastTime = BuffCfg.nLastTime * 0.001f;
            // With fewer than five parameters the values stay 0: the owner is neither lifted nor
            // spun, but still holds the state.
            if (BuffCfg.paramList.Count >= 5)
            {
                m_fRiseTime = P(0) * 0.001f;
                m_fFallTime = P(1) * 0.001f;
                m_fStayTime = P(2) * 0.001f;
                m_fHeight = P(3) * 0.01f;
                m_fRotateSpeedY = P(4);
            }
            // Snapped before the start is read, so that the heights below are measured from the
            // ground.
            Snap(owner);
            m_startPos = owner.GetPosition();
            m_targetPos = m_startPos + new Vector3(0f, m_fHeight, 0f);
            m_curAngles = owner.GetRotation();
            // The timeline is counted back from the end. With 2 s in all, rise 0.3, fall 0.4 and
            // stay 0.5, the owner rises until 0.3, hangs until 1.1, falls until 1.5 and rests
            // until 2.
            m_fStartFallTime = m_fLastTime - m_fFallTime - m_fStayTime;
            m_fStartStayTime = m_fLastTime - m_fStayTime;
            HoldState(EnumActorState.eBlowingFly, true);
        }

        static void Snap(IActor owner)
        {
            var p = owner.GetPosition();
            owner.SetAdjustPosition(p.X, p.Y, p.Z, NavSearch);
        }

        public override bool Update_impl(float timeNow)
        {
            base.Update_impl(timeNow);
            var owner = ActorOwner;
            if (owner == null) return true;
            float t = timeNow - m_fStartTime, dt = Time.deltaTime, y = owner.GetPosition().Y;
            if (t < m_fRiseTime)
            {
                // A rise time of 0 does not reach this division, since t is then not below it.
                m_fLerpTime = t / m_fRiseTime;
                m_fRotateAcceleration = Math.Min(1f, m_fLerpTime);
                float to = m_startPos.Y + (m_targetPos.Y - m_startPos.Y) * Math.Min(1f, m_fLerpTime);
                // The call takes a difference, so the wanted height minus the present one is
                // passed; an error of one frame is made good in the next.
                owner.AddDetlaPostion(0f, to - y, 0f, true);
            }
            else if (m_fStartFallTime < t && t < m_fLastTime - m_fStayTime)
            {
                // In the timeline above, t = 1.3 gives (1.3 - 1.1) / 0.4 = 0.5: half the height is
                // left and the spin is at half speed.
                float ratio = m_fFallTime > 0 ? (t - m_fStartFallTime) / m_fFallTime : 1f;
                m_fRotateAcceleration = 1f - ratio;
                float to = m_targetPos.Y + (m_startPos.Y - m_targetPos.Y) * Math.Min(1f, ratio);
                // The gravity term presses the owner a little below the computed height. It does
                // not build up, because y is read afresh in each update.
                owner.AddDetlaPostion(0f, to - y + dt * Gravity, 0f, true);
            }
            else if (t > m_fStartStayTime) m_fRotateAcceleration = 0f;
            else
            {
                // Only lifts: an owner below the top is brought up to it, one above is left there.
                if (y < m_targetPos.Y) owner.AddDetlaPostion(0f, m_targetPos.Y - y, 0f, true);
                m_fRotateAcceleration = 1f;
            }
            // At speed 360, factor 0.5 and a frame of 0.02 s the owner turns by 3.6.
            m_curAngles.Y += dt * m_fRotateAcceleration * m_fRotateSpeedY;
            owner.SetRotation(m_curAngles);
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            var owner = ActorOwner;
            if (owner == null) return;
            // The buff may be cut short in mid-air, so the owner is set on the ground before the
            // state is released.
            Snap(owner);
            HoldState(EnumActorState.eBlowingFly, false);
        }
    }
}
