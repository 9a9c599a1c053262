/*
 * Shows a ground warning for a skill, as a ring sector or a rectangle, and fills it as the skill's
 * time passes. Init works out the centre from the owner's position and facing, has the subclass
 * draw the shape through DrawHelp and keeps the returned handle; Update_impl feeds the fill ratio
 * to that handle, and NeedExcuteIfQuit releases it. The settings travel through XML, a positional
 * binary form and CopyData, so a new setting has to be added to each of these and to ResetLoaded.
 */
using System.Xml;
using Engine;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>
    /// A ground warning around or in front of the owner that fills over the skill's time. The drawing service keeps
    /// the shape; this keeps its handle, hides it while the owner's effects are paused and releases it at the end.
    /// </summary>
    public abstract class SkillDrawProperty : SkillProperty
    {
        public const string mMaterialEffectName = "_WarningTimeRatio";
        /// <summary>
        /// Compared with a squared distance, so 900 lets the warning start only below 30 units.
        /// </summary>
        public const float s_drawStartDis = 900f;
        static readonly Color s_defaultColor = new(1f, 0f, 0f, 0.5f);

        public float m_fOutRadius;
        public float m_fInRadius;
        public int m_nAngle;
        public float m_fOffsetDist;
        public int m_nDirFlg;
        public Color m_color = s_defaultColor;
        public float mYOffset;

        public Vector3 m_offsetDir;
        public Vector3 m_centerPos;
        /// <summary>
        /// Handle returned by Draw; 0 stands for nothing drawn, both before Init draws and after
        /// the release.
        /// </summary>
        public int m_DrawObjectHashCode;
        public bool m_IsDisable;
        public float m_fPulseTime;

        public override bool IsNeedStart(float sqrDistNoY) => sqrDistNoY < s_drawStartDis;
        public override bool IsNeedUpdate(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        /// <summary>
        /// Init calls this once m_centerPos is set, because the shapes read their centre from that
        /// field.
        /// </summary>
        protected abstract int Draw(IActor owner, float ownerRadius);

        public override void Init()
        {
            var owner = ActorOwner;
            m_DrawObjectHashCode = 0;
            m_IsDisable = false;
            if (owner == null) return;
            var t = owner.m_transform;
            // Without a transform the world Z and X axes stand in for the facing, as they do in
            // the Draw methods.
            var forward = t?.forward ?? Vector3.UnitZ;
            var right = t?.right ?? Vector3.UnitX;
            // Codes 1 to 4 mean ahead, behind, left and right; any other code gives a zero vector,
            // so m_fOffsetDist then has no effect.
            m_offsetDir = m_nDirFlg switch { 1 => forward, 2 => -forward, 3 => -right, 4 => right, _ => Vector3.Zero };
            // An owner at (10, 0, 5) facing +Z, with code 2, distance 4 and mYOffset 0.1, gives
            // the centre (10, 0.1, 1). Update_impl does not recompute it, so the warning stays put
            // when the owner moves.
            m_centerPos = owner.GetPosition() + m_offsetDir * m_fOffsetDist + new Vector3(0f, mYOffset, 0f);
            m_fPulseTime = m_fFinishTime - m_fStartTime;
            m_DrawObjectHashCode = Draw(owner, owner.GetActorData()?.Radius ?? 0f);
            if (owner.actorEffectCtrl is { } ctrl)
            {
                // The shape is drawn even for a paused owner and then hidden, so that Update_impl
                // has something to reveal; m_IsDisable remembers that it still must.
                DrawHelp.Instance.SetActive(m_DrawObjectHashCode, !ctrl.isPause);
                m_IsDisable = ctrl.isPause;
            }
        }

        public override bool Update_impl(float fEclipseTime)
        {
            // Clearing the flag below makes this reveal happen once instead of on each update.
            if (m_IsDisable && ActorOwner?.actorEffectCtrl is { isPause: false })
            {
                DrawHelp.Instance.SetActive(m_DrawObjectHashCode, true);
                m_IsDisable = false;
            }
            // A span of zero or less would divide into infinity or NaN, so the ratio is then left
            // alone. With start 2 and finish 5 the span is 3, and an elapsed 1.5 gives 0.5.
            if (m_fPulseTime > 0f) DrawHelp.Instance.SetDrawObjectRatio(m_DrawObjectHashCode, mMaterialEffectName, fEclipseTime / m_fPulseTime);
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            DrawHelp.Instance.DisableObject(m_DrawObjectHashCode);
            m_DrawObjectHashCode = 0;
            m_IsDisable = false;
        }

        /// <summary>
        /// Shared by the XML and binary forms; the order r, g, b, a has to stay what the colour
        /// parser reads back.
        /// </summary>
        string ColorText() => string.Join(";", m_color.r.ToString(Inv), m_color.g.ToString(Inv), m_color.b.ToString(Inv), m_color.a.ToString(Inv));

        // the binary form leaves the colour as it is for an empty text; otherwise the usual colour rule (grey, alpha 0, when malformed)
        void ColorFrom(string? text)
        {
            if (!string.IsNullOrEmpty(text)) m_color = XMLHelper.GetValueWithColor(text);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_fOutRadius = m_fInRadius = m_fOffsetDist = mYOffset = 0f;
            m_nAngle = m_nDirFlg = 0;
            // The colour returns to the default, not to zero, since LoadBin keeps whatever colour
            // it finds when the stored text is empty.
            m_color = s_defaultColor;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            // Copies from this object into sp2, and only between identical types, so a ring never
            // fills a rectangle. The handle and centre are left out: they belong to this object's
            // own drawing.
            if (sp2 is not SkillDrawProperty d || sp2.GetType() != GetType()) return;
            (d.m_fOutRadius, d.m_fInRadius, d.m_nAngle, d.m_fOffsetDist) = (m_fOutRadius, m_fInRadius, m_nAngle, m_fOffsetDist);
            (d.m_nDirFlg, d.m_color, d.mYOffset) = (m_nDirFlg, m_color, mYOffset);
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_fOutRadius = XMLHelper.GetValueWithFloat(e, "outRadius");
            m_fInRadius = XMLHelper.GetValueWithFloat(e, "inRadius");
            m_nAngle = XMLHelper.GetValueWithInt(e, "angle");
            m_fOffsetDist = XMLHelper.GetValueWithFloat(e, "offsetDist");
            m_nDirFlg = XMLHelper.GetValueWithInt(e, "offsetDir");
            m_color = XMLHelper.GetValueWithColor(e, "color");
            mYOffset = XMLHelper.GetValueWithFloat(e, "YOffset");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("angle", Text(m_nAngle));
            e.SetAttribute("outRadius", Text(m_fOutRadius));
            e.SetAttribute("inRadius", Text(m_fInRadius));
            e.SetAttribute("offsetDist", Text(m_fOffsetDist));
            e.SetAttribute("offsetDir", Text(m_nDirFlg));
            e.SetAttribute("color", ColorText());
            e.SetAttribute("YOffset", Text(mYOffset));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            // The base fields come first and the order below must match LoadBin, which reads by
            // position; the names are not used in reading.
            base.SaveBin(w);
            w.Short("angle", m_nAngle);
            w.Float("outRadius", m_fOutRadius);
            w.Float("inRadius", m_fInRadius);
            w.Float("offsetDist", m_fOffsetDist);
            w.Short("offsetDir", m_nDirFlg);
            w.String("color", ColorText());
            w.Float("YOffset", mYOffset);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            // Each read moves i and l on for the next one, so one field too many or too few shifts
            // all that follow, the subclass's fields included.
            m_nAngle = ReadShort(d, ref i, ref l);
            m_fOutRadius = ReadFloat(d, ref i, ref l);
            m_fInRadius = ReadFloat(d, ref i, ref l);
            m_fOffsetDist = ReadFloat(d, ref i, ref l);
            m_nDirFlg = ReadShort(d, ref i, ref l);
            ColorFrom(ReadString(d, ref i, ref l));
            mYOffset = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>A ring or sector warning; its outer edge lies beyond the owner's body.</summary>
    public class SkillDrawRingProperty : SkillDrawProperty
    {
        public float m_fAngleRotate;

        protected override int Draw(IActor owner, float ownerRadius)
        {
            var forward = owner.m_transform?.forward ?? Vector3.UnitZ;
            // The setting is in degrees and the quaternion wants radians. Forward (0, 0, 1) turned
            // by 90 becomes (1, 0, 0).
            var dir = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_fAngleRotate * Mathf.Deg2Rad));
            // Only the outer edge grows with the body: radius 3 on an owner of radius 0.8 draws to
            // 4.3, while the inner radius is passed as it is.
            return DrawHelp.Instance.DrawRingObject(m_nAngle, dir, m_centerPos, m_fInRadius, m_fOutRadius + ownerRadius + 0.5f, m_color, -1f);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_fAngleRotate = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is SkillDrawRingProperty d && sp2.GetType() == GetType()) d.m_fAngleRotate = m_fAngleRotate;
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
            // Appended after the shared fields, the same place LoadBin below expects it.
            w.Float("anglerotate", m_fAngleRotate);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_fAngleRotate = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>A rectangle warning along the owner's facing.</summary>
    public class SkillDrawRectProperty : SkillDrawProperty
    {
        protected override int Draw(IActor owner, float ownerRadius)
        {
            // Here m_fInRadius is a second extent, not a hole, so both values are widened by the
            // owner's radius plus 0.5.
            var t = owner.m_transform;
            return DrawHelp.Instance.DrawRectObject(t?.forward ?? Vector3.UnitZ, t?.right ?? Vector3.UnitX,
                m_fOutRadius + ownerRadius + 0.5f, m_fInRadius + ownerRadius + 0.5f, m_centerPos, m_color);
        }
    }

    public sealed class SkillDrawRingFactory : SkillPropertyFactory<SkillDrawRingProperty> { }
    public sealed class SkillDrawRectFactory : SkillPropertyFactory<SkillDrawRectProperty> { }
}
