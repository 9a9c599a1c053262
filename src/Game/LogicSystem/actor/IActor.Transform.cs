/*
 * Moves, turns, scales and measures the actor through m_transform, which the gameObject setter
 * caches, and through the model object. While the object needed is missing, setters do nothing and
 * getters return zero. The XYZ variants carry the same operations as plain floats. VerticalMove
 * decides whether SetDir and SetDirLockYZ may tilt the actor. GetDistanceXZ and SetDirLockYZ
 * overwrite the shared fields tempX, tempZ and currRotation.
 */
using Engine;

namespace NS_Actor
{
    public abstract partial class IActor
    {
        static bool VerticalMove => MoveCtrl.Instance.yMove;

        public void LookAtXYZ(float x, float y, float z) => LookAt(x, y, z);

        public virtual void LookAt(float x, float y, float z)
        {
            if (m_transform == null) return;
            // The given y is replaced by the actor's own height, so it turns without tilting: from
            // (0, 2, 0), a target of (3, 9, 4) is aimed at as (3, 2, 4).
            m_transform.LookAt(new Vector3(x, m_transform.position.Y, z), Vector3.UnitY);
        }

        public void SetPosition(Vector3 v)
        {
            if (m_transform == null) return;
            // the trail is a developer's view: drawn while the view is on, not kept for nothing in a fight
            if (!IsRelease && Debug.showLines) Debug.DrawLine(m_transform.position, v, Color.red, 1f);
            // Assigned after the trail is drawn, which needs the old position as its start.
            m_transform.position = v;
        }

        public void SetPositionXYZ(float x, float y, float z) => SetPosition(new Vector3(x, y, z));

        public void SetAdjustPosition(float x, float y, float z, float sampleDistance)
        {
            if (m_transform == null) return;
            // The hook's answer is stored directly, not through SetPosition, so this move draws no
            // trail.
            m_transform.position = ActorHooks.Current.AdjustPosition(x, y, z, sampleDistance);
        }

        public void SetRotation(Vector3 euler)
        {
            if (m_transform != null) m_transform.localEulerAngles = euler;
        }

        public Vector3 GetRotation() => m_transform?.localEulerAngles ?? Vector3.Zero;

        public void GetRotationXYZ(out float x, out float y, out float z)
        {
            var r = GetRotation();
            (x, y, z) = (r.X, r.Y, r.Z);
        }

        public Vector3 GetPosition() => m_transform?.position ?? Vector3.Zero;

        public void GetPositionXYZ(out float x, out float y, out float z)
        {
            var p = GetPosition();
            (x, y, z) = (p.X, p.Y, p.Z);
        }

        public float GetDistanceXZ(float x, float z)
        {
            if (m_transform == null) return 0f;
            var p = m_transform.position;
            // Height is left out: from (4, 7, 6) to x 1, z 2 the differences are 3 and 4, and the
            // distance is 5.
            tempX = p.X - x;
            tempZ = p.Z - z;
            return MathF.Sqrt(tempX * tempX + tempZ * tempZ);
        }

        public void SetScale(Vector3 scale)
        {
            if (m_transform != null) m_transform.localScale = scale;
        }

        public void SetModelScale(Vector3 scale)
        {
            if (m_modelObj != null) m_modelObj.transform.localScale = scale;
        }

        public void SetModelScaleXYZ(float x, float y, float z) => SetModelScale(new Vector3(x, y, z));

        /// <summary>The model back to the configured asset scale of the actor's configuration.</summary>
        public void RecoveryModelScale()
        {
            if (m_modelObj == null) return;
            // An actor without data has config id 0, and the scale is then looked up for 0.
            float s = BuilderHelper.GetAssetScale(GetConfigID());
            m_modelObj.transform.localScale = new Vector3(s, s, s);
        }

        public Vector3 GetDir() => m_transform?.forward ?? Vector3.Zero;

        public void GetDir(out float x, out float y, out float z)
        {
            var d = GetDir();
            (x, y, z) = (d.X, d.Y, d.Z);
        }

        public void SetDir(Vector3 dir, bool bExcuteImmidiate = false)
        {
            // A purely vertical direction becomes zero here, and LookAlong then keeps the present
            // facing.
            if (!VerticalMove) dir.Y = 0f;
            LookAlong(dir);
        }

        /// <summary>
        /// Drops y whatever VerticalMove says, so unlike SetDir this never tilts the actor.
        /// </summary>
        public void SetDirXYZ(float x, float y, float z, bool bExcuteImmidiate = false) => LookAlong(new Vector3(x, 0f, z));

        void LookAlong(Vector3 dir)
        {
            // A zero direction would make the actor look at its own position, which gives no
            // heading.
            if (dir == Vector3.Zero || m_transform == null) return;
            m_transform.LookAt(m_transform.position + dir, Vector3.UnitY);
        }

        /// <summary>Turns to the direction keeping yaw and roll; only the pitch changes, at most 45 degrees while moving vertically.</summary>
        public void SetDirLockYZ(Vector3 dir)
        {
            bool vertical = VerticalMove;
            if (!vertical) dir.Y = 0f;
            if (dir == Vector3.Zero || m_transform == null) return;
            // Saved before LookAt, which overwrites all three angles; yaw and roll are put back
            // from here at the end.
            currRotation = m_transform.localEulerAngles;
            m_transform.LookAt(m_transform.position + dir, Vector3.UnitY);
            float pitch = m_transform.localEulerAngles.X;
            if (vertical)
            {
                // angles read back in 0..360: a pitch of -30 is 330
                float signed = pitch > 180f ? pitch - 360f : pitch;
                // The clamp needs the signed angle: 300 becomes -60 and then -45, whereas 330
                // clamped unsigned would give 45, a tilt the opposite way.
                signed = Math.Clamp(signed, -45f, 45f);
                pitch = signed;
            }
            m_transform.localEulerAngles = new Vector3(pitch, currRotation.Y, currRotation.Z);
        }

        public Vector3 GetHeadPos()
        {
            if (m_modelObj != null && AvatarDataCtrl != null) return AvatarDataCtrl.GetHeadPos();
            // Reached without a model: an actor at (2, 0, 3) gives (2, 1.6, 3). A model without
            // avatar data falls through to zero.
            if (m_modelObj == null && m_transform != null) return m_transform.position + SDefaultHeadPos;
            return Vector3.Zero;
        }

        public Vector3 GetDamageShowPos(long hp = 0)
        {
            if (m_transform == null) return Vector3.Zero;
            if (m_modelObj != null && AvatarDataCtrl != null)
            {
                var spine = AvatarDataCtrl.GetSpinePos();
                // A zero spine position counts as no spine point, and the head is used instead.
                return spine == Vector3.Zero ? AvatarDataCtrl.GetHeadPos() : spine;
            }
            // Covers both a missing model and a model without avatar data, at 1.2 above the
            // actor's position.
            return m_transform.position + SDefaultSpinePos;
        }
    }
}
