/*
 * Decides which actors and fragile scene objects a skill hit reaches, for three areas: a ring, a
 * fan and a rectangle. CheckTargetLst fixes the centre, tests each actor in lstActor and appends
 * those inside to lstDistanceActor. CheckFragileCargo tests one scene object against the state
 * already held in the shape. The ring needs m_centerPos for that, the fan also m_casterDir, and
 * the rectangle its world-to-local matrix; those last two are filled in CheckTargetLst, so it has
 * to run first.
 */
using System.Xml;
using Engine;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>A ring around the shape's centre, both radii measured from the owner's edge.</summary>
    public class SkillScopeCircleProperty : SkillScopeBaseProperty
    {
        public override void InitSrvAreaType() => m_srvType = 1;

        /// <summary>
        /// Flag 1 adds the offset to the reach and flag 2 subtracts it; other flags ignore it. With
        /// an outer radius of 5 and an offset of 2, the maximum distance is 7, 3 or 5.
        /// </summary>
        protected float OffsetSign => m_nDirFlag == 1 ? 1f : m_nDirFlag == 2 ? -1f : 0f;

        public override float GetMaxAttackDistance() => m_fOutRadius + m_fOffsetDist * OffsetSign;
        public override float GetMinAttackDistance() => m_fInRadius + m_fOffsetDist * OffsetSign;

        public override void CheckTargetLst()
        {
            // Set before the loop because InRing measures from this field. Matches are appended
            // without clearing lstDistanceActor.
            m_centerPos = GetCenterPos();
            var l = Lists;
            foreach (var a in l.lstActor)
                if (InRing(a)) l.lstDistanceActor.Add(a);
        }

        /// <summary>The ring test on the ground plane, the target's radius included.</summary>
        protected bool InRing(IActor actor)
        {
            float d = HorizontalDistance(m_centerPos, actor.GetPosition());
            float own = RadiusOf(ActorOwner), target = RadiusOf(actor);
            // With no inner hole, a target whose centre lies within the owner's radius, or the
            // reverse, is hit at once. Otherwise the next test would drop a small target inside a
            // large owner: own 2, target 0.5, d 1 gives 1.5 < 2.
            if (m_fInRadius == 0f && (d < own || d < target)) return true;
            // Only a target wholly inside the hole is dropped. With inner radius 3, own 1 and
            // target 0.5, the far side must reach 4, so d = 3.5 stays and 3.4 goes. The outer test
            // likewise needs only the near side to touch the edge.
            if (d + target < m_fInRadius + own) return false;
            return d - target <= m_fOutRadius + own;
        }

        /// <summary>The ring test for a scene object: full distance, no radius of its own.</summary>
        protected bool InRing(Vector3 pos)
        {
            float d = Vector3.Distance(m_centerPos, pos);
            float own = RadiusOf(ActorOwner);
            // Keeps an object within the owner's own radius, which the inner test would reject
            // even when the inner radius is 0.
            if (m_fInRadius == 0f && d < own) return true;
            if (d < m_fInRadius + own) return false;
            return d <= m_fOutRadius + own;
        }

        public override bool CheckFragileCargo(GameObject obj) => InRing(obj.transform.position);
    }

    public sealed class SkillScopeCircleFactory : SkillPropertyFactoryBase
    {
        public override SkillProperty CreateProperty() => new SkillScopeCircleProperty();
    }

    /// <summary>A ring cut to an opening of <c>angle</c> degrees about the owner's facing, turned by <c>anglerotate</c>.</summary>
    public sealed class SkillScopeFanProperty : SkillScopeCircleProperty
    {
        public float m_fAngleRotate;
        public Vector3 m_casterDir;
        public Vector3 m_posDiffValue, m_v3Tmp1;
        public Vector2 m_v2Tmp1, m_v2Tmp2;

        public override void InitSrvAreaType() => m_srvType = 2;

        public override void CheckTargetLst()
        {
            var owner = ActorOwner;
            // Without an owner the fan opens along +Z, from the world origin plus the offset.
            m_casterDir = owner?.GetDir() ?? Vector3.UnitZ;
            m_centerPos = (owner?.GetPosition() ?? Vector3.Zero) + m_offsetDir * m_fOffsetDist;
            var l = Lists;
            foreach (var a in l.lstActor)
                if (InFan(a)) l.lstDistanceActor.Add(a);
        }

        bool InFan(IActor actor)
        {
            if (!InRing(actor)) return false;
            m_posDiffValue = actor.GetPosition() - m_centerPos;
            // A target exactly on the centre has no direction to measure, and the owner counts
            // whatever its angle; both still had to pass the ring test.
            if (m_posDiffValue == Vector3.Zero || ReferenceEquals(actor, ActorOwner)) return true;
            // The angle is unsigned, so half the opening applies to each side. The bound is
            // strict: for 90 degrees, a target at exactly 45 is out.
            return AngleOff(m_posDiffValue) < m_nAngle * 0.5f;
        }

        // degrees between the turned axis and v on the ground plane
        float AngleOff(Vector3 v)
        {
            // A positive turn takes +Z towards +X, so 90 degrees turns a +Z facing into +X.
            m_v3Tmp1 = Vector3.Transform(m_casterDir, Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_fAngleRotate * MathF.PI / 180f));
            m_v2Tmp1 = new Vector2(m_v3Tmp1.X, m_v3Tmp1.Z);
            m_v2Tmp2 = new Vector2(v.X, v.Z);
            // in double, so that a target on the edge of the opening is not let in by rounding
            double ax = m_v2Tmp1.X, az = m_v2Tmp1.Y, bx = m_v2Tmp2.X, bz = m_v2Tmp2.Y;
            double lengths = Math.Sqrt(ax * ax + az * az) * Math.Sqrt(bx * bx + bz * bz);
            // A vector with no ground length, such as a point straight above the centre, counts as
            // dead ahead.
            if (lengths < 1e-15) return 0f;
            // Rounding can push the cosine slightly past 1, where Acos returns NaN and the
            // caller's comparison would reject a target dead ahead.
            double cos = Math.Clamp((ax * bx + az * bz) / lengths, -1.0, 1.0);
            return (float)(Math.Acos(cos) * 57.29578);
        }

        public override bool CheckFragileCargo(GameObject obj)
        {
            var pos = obj.transform.position;
            if (!InRing(pos)) return false;
            var v = pos - m_centerPos;
            v.Y = 0f;
            return AngleOff(v) < m_nAngle * 0.5f;
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_fAngleRotate = 0f;
        }

        /// <summary>
        /// Copies from this object into sp2, not the other way round. If sp2 is not a fan, only the
        /// base part is copied.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is SkillScopeFanProperty f) f.m_fAngleRotate = m_fAngleRotate;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_fAngleRotate = XMLHelper.GetValueWithFloat(e, "anglerotate");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            e?.SetAttribute("anglerotate", Text(m_fAngleRotate));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float("anglerotate", m_fAngleRotate);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            // Read by position, without a name, so it must stay after the base fields, in the
            // order SaveBin writes them.
            m_fAngleRotate = ReadFloat(d, ref i, ref l);
        }
    }

    public sealed class SkillScopeFanFactory : SkillPropertyFactoryBase
    {
        public override SkillProperty CreateProperty() => new SkillScopeFanProperty();
    }

    /// <summary>A rectangle <c>outRadius</c> long along the owner's facing and <c>inRadius</c> wide, grown by each target's radius.</summary>
    public sealed class SkillScopeRectProperty : SkillScopeBaseProperty
    {
        public readonly Vector3[] m_vGrp = new Vector3[4];
        public readonly Vector3[] m_edgeGrp = new Vector3[4];
        public Vector3 m_dir, m_right, m_objCenter, m_axisX, m_axisY, m_axisZ;
        public Vector4 m_row1, m_row2, m_row3;
        public float m_rectW, m_rectH;
        public Vector3 m_checkPos, m_tmpDir;
        Matrix4x4 m_worldToLocal = Matrix4x4.Identity;

        public override void InitSrvAreaType() => m_srvType = 3;

        /// <summary>
        /// The rectangle's extent along the offset: its length for flags 1 and 2, its width for 3
        /// and 4. With outRadius 6, inRadius 2 and offset 1, the maximum distance is 4 for flag 1
        /// and 2 for flag 3.
        /// </summary>
        float Length => m_nDirFlag is 1 or 2 ? m_fOutRadius : m_nDirFlag is 3 or 4 ? m_fInRadius : 0f;

        public override float GetMaxAttackDistance() => m_nDirFlag is >= 1 and <= 4 ? m_fOffsetDist + Length / 2f : 0f;
        public override float GetMinAttackDistance() => m_nDirFlag is >= 1 and <= 4 ? MathF.Max(0f, m_fOffsetDist - Length / 2f) : 0f;

        public override void CheckTargetLst()
        {
            var owner = ActorOwner;
            // Without an owner nothing is added, and the matrix keeps its previous value.
            if (owner == null) return;
            var p = owner.GetPosition();
            // Height is dropped here and in ToLocal, so targets above or below the owner are
            // judged by ground position alone.
            m_centerPos = new Vector3(p.X + m_offsetDir.X * m_fOffsetDist, 0f, p.Z + m_offsetDir.Z * m_fOffsetDist);
            m_dir = owner.GetDir();
            m_right = Right(owner);
            float halfL = m_fOutRadius / 2f, halfW = m_fInRadius / 2f;
            // Corner order matters: back left, back right, front right, front left. BuildLocal
            // takes corners 1 and 2 as the right side, 2 and 3 as the front.
            m_vGrp[0] = m_centerPos - m_dir * halfL - m_right * halfW;
            m_vGrp[1] = m_centerPos - m_dir * halfL + m_right * halfW;
            m_vGrp[2] = m_centerPos + m_dir * halfL + m_right * halfW;
            m_vGrp[3] = m_centerPos + m_dir * halfL - m_right * halfW;
            for (int i = 0; i < 4; i++) m_edgeGrp[i] = m_vGrp[(i + 1) % 4] - m_vGrp[i];
            BuildLocal();
            var l = Lists;
            foreach (var a in l.lstActor)
            {
                var local = ToLocal(a.GetPosition());
                float r = RadiusOf(a);
                // Half extents, recomputed for each target. A 6 by 2 rectangle and a radius of 0.5
                // give |X| < 1.5 and |Z| < 3.5; the grown corners stay square, so (1.4, 3.4) is a
                // hit.
                m_rectW = r + halfW;
                m_rectH = r + halfL;
                if (MathF.Abs(local.X) < m_rectW && MathF.Abs(local.Z) < m_rectH) l.lstDistanceActor.Add(a);
            }
        }

        // the local axes: X towards the right side's middle, Y up, Z towards the front side's middle
        void BuildLocal()
        {
            m_axisX = Unit((m_vGrp[1] + m_vGrp[2]) * 0.5f - m_centerPos, m_right);
            m_axisY = Vector3.UnitY;
            m_axisZ = Unit((m_vGrp[2] + m_vGrp[3]) * 0.5f - m_centerPos, m_dir);
            // Vector3.Transform multiplies row vectors, so the axes fill the rows and the centre
            // the fourth row. The inverse then turns a world point into offsets along width and
            // length.
            var localToWorld = new Matrix4x4(
                m_axisX.X, m_axisX.Y, m_axisX.Z, 0f,
                m_axisY.X, m_axisY.Y, m_axisY.Z, 0f,
                m_axisZ.X, m_axisZ.Y, m_axisZ.Z, 0f,
                m_centerPos.X, m_centerPos.Y, m_centerPos.Z, 1f);
            // Axes that do not span space, such as a zero facing, have no inverse; points then
            // keep their world coordinates.
            if (!Matrix4x4.Invert(localToWorld, out m_worldToLocal)) m_worldToLocal = Matrix4x4.Identity;
            m_row1 = new Vector4(m_worldToLocal.M11, m_worldToLocal.M21, m_worldToLocal.M31, m_worldToLocal.M41);
            m_row2 = new Vector4(m_worldToLocal.M12, m_worldToLocal.M22, m_worldToLocal.M32, m_worldToLocal.M42);
            m_row3 = new Vector4(m_worldToLocal.M13, m_worldToLocal.M23, m_worldToLocal.M33, m_worldToLocal.M43);
        }

        // a side of zero length keeps the owner's own axis, so the test never divides by zero
        static Vector3 Unit(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

        Vector3 ToLocal(Vector3 world)
        {
            m_checkPos = new Vector3(world.X, 0f, world.Z);
            return Vector3.Transform(m_checkPos, m_worldToLocal);
        }

        /// <summary>
        /// The object's radius is not added, and its position goes through the matrix, so changing
        /// m_centerPos alone does not move the tested area.
        /// </summary>
        public override bool CheckFragileCargo(GameObject obj)
        {
            var local = ToLocal(obj.transform.position);
            return MathF.Abs(local.X) < m_fInRadius / 2f && MathF.Abs(local.Z) < m_fOutRadius / 2f;
        }
    }

    public sealed class SkillScopeRectFactory : SkillPropertyFactoryBase
    {
        public override SkillProperty CreateProperty() => new SkillScopeRectProperty();
    }
}
