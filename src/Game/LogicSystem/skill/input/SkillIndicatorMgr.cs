/*
 * Keeps the aims reported for skill buttons and sets the look of the range indicators.
 * SkillIndicatorMgr stores one pooled IndicatorInfo per skill id: SetSkillIndicator creates or
 * overwrites it, GetSkillIndicatorInfo reads it for the actor that made it, and the clearing
 * methods return it to the pool. SkillInstructionControl is independent of that store and keeps no
 * state of the indicators: its setters turn metres and degrees into shader values and write them
 * to the renderer's material.
 */
using Engine;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>One reported aim of a skill: who aims, the skill, the direction and the position.</summary>
    public class IndicatorInfo
    {
        static readonly Utility.SelfObjectPool<IndicatorInfo> s_pool = new(3);

        public long actorID_i64;
        public uint skillId;
        public float dir_x, dir_y, dir_z;
        public float pos_x, pos_y, pos_z;

        public Vector3 Dir => new(dir_x, dir_y, dir_z);
        public Vector3 Pos => new(pos_x, pos_y, pos_z);

        public static IndicatorInfo Get() => s_pool.CreateObject<IndicatorInfo>();

        /// <summary>
        /// After this call the object may be handed out again, so the caller must not keep it.
        /// </summary>
        public static void Recovery(IndicatorInfo? info)
        {
            if (info == null) return;
            s_pool.RecoverObject(info);
        }

        /// <summary>
        /// Overwrites every field, so a recycled object carries nothing over from its last use.
        /// </summary>
        internal void Fill(long actorId, uint skill, Vector3 dir, Vector3 pos)
        {
            actorID_i64 = actorId;
            skillId = skill;
            (dir_x, dir_y, dir_z) = (dir.X, dir.Y, dir.Z);
            (pos_x, pos_y, pos_z) = (pos.X, pos.Y, pos.Z);
        }
    }

    /// <summary>
    /// The aims the scripts report while the player drags a skill button: at most one per skill id. The hero's
    /// controller turns the hero along the aim when the skill starts.
    /// </summary>
    public class SkillIndicatorMgr
    {
        static SkillIndicatorMgr? s_instance;

        public static SkillIndicatorMgr Instance => s_instance ??= new SkillIndicatorMgr();

        readonly Dictionary<uint, IndicatorInfo> m_IndicatorInfoDic = new(4);

        public void SetSkillIndicator(long actorId, uint skillId, Vector3 dir, Vector3 pos)
        {
            // A second report for the same skill reuses the stored object, even when it comes from
            // another actor, who then owns the aim.
            if (!m_IndicatorInfoDic.TryGetValue(skillId, out var info))
            {
                info = IndicatorInfo.Get();
                m_IndicatorInfoDic[skillId] = info;
            }
            info.Fill(actorId, skillId, dir, pos);
        }

        public void ClearSkillIndicator(long actorId, uint skillId)
        {
            // Only the actor that made the aim can clear it; a call for another actor leaves it in
            // place.
            if (!m_IndicatorInfoDic.TryGetValue(skillId, out var info) || info.actorID_i64 != actorId) return;
            m_IndicatorInfoDic.Remove(skillId);
            IndicatorInfo.Recovery(info);
        }

        /// <summary>The aim stored under the skill as pressed (before a buff substituted it), when this actor made it.</summary>
        public IndicatorInfo? GetSkillIndicatorInfo(IActor? actor, SkillInfo? skillInfo)
        {
            if (skillInfo == null || actor == null) return null;
            uint id = skillInfo.m_oriSkillID != 0 ? skillInfo.m_oriSkillID : skillInfo.GetID();
            // Returns the stored object itself, so a later report for the skill changes it under
            // the reader, and clearing the aim sends it back to the pool.
            return m_IndicatorInfoDic.TryGetValue(id, out var info) && info.actorID_i64 == unchecked((long)actor.GetID()) ? info : null;
        }

        /// <summary>Forgets every aim (tests and a new kernel).</summary>
        public void Clear()
        {
            // The objects go back to the pool before the dictionary forgets them; in the other
            // order they could no longer be reached.
            foreach (var info in m_IndicatorInfoDic.Values) IndicatorInfo.Recovery(info);
            m_IndicatorInfoDic.Clear();
        }
    }

    /// <summary>
    /// The setters with which the scripts shape a range indicator's material. A denominator of 0 writes 0, so that a
    /// bad range never puts an infinity or a not-a-number into the shader.
    /// </summary>
    public static class SkillInstructionControl
    {
        /// <summary>
        /// Property ids are looked up once, so the setters need no name lookup on each call.
        /// </summary>
        static readonly int s_gradient = Shader.PropertyToID("_Gradient"), s_scale = Shader.PropertyToID("_Scale"),
            s_enableTint = Shader.PropertyToID("_EnableTint"), s_tint = Shader.PropertyToID("_Tint"),
            s_scaleArrowLine = Shader.PropertyToID("_ScaleArrowLine"), s_arrowRotate = Shader.PropertyToID("_ArrowRotate"),
            s_arrowScale = Shader.PropertyToID("_ArrowScale"), s_arrowMaxScale = Shader.PropertyToID("_ArrowMaxScale"),
            s_radiusM = Shader.PropertyToID("_Radius_M"), s_radiusBoundM = Shader.PropertyToID("_RadiusBound_M"),
            s_radiusO = Shader.PropertyToID("_Radius_O"), s_radiusBoundO = Shader.PropertyToID("_RadiusBound_O"),
            s_offset = Shader.PropertyToID("_Offset"), s_sectorRotate = Shader.PropertyToID("_SectorRotate"),
            s_sectorArc = Shader.PropertyToID("_SectorArc");

        /// <summary>
        /// Uses the shared material, so a change shows on every renderer that has the same one.
        /// Without a renderer or a material the setters do nothing.
        /// </summary>
        static Material? Mat(MeshRenderer? renderer) => renderer == null ? null : renderer.sharedMaterial;

        static float Ratio(float num, float den) => den == 0f ? 0f : num / den;

        public static void EnableDetect(MeshRenderer? renderer, float alpha) => SetOcclusionAlpha(alpha, renderer);

        /// <summary>
        /// Writes 1 to the same property that EnableDetect fills with its alpha, so the later call
        /// of the two wins.
        /// </summary>
        public static void DisableDetect(MeshRenderer? renderer) => Mat(renderer)?.SetFloat(s_gradient, 1f);

        public static void SetOcclusionAlpha(float alpha, MeshRenderer? renderer) => Mat(renderer)?.SetFloat(s_gradient, alpha);

        public static void SetScaleVal(float s, MeshRenderer? renderer) => Mat(renderer)?.SetFloat(s_scale, MathF.Max(0f, s));

        /// <summary>
        /// The tint shows only with its switch on, so both the switch and the colour are written;
        /// SetColorBack undoes both.
        /// </summary>
        public static void SetTintColor(MeshRenderer? renderer, Color colour)
        {
            var m = Mat(renderer);
            if (m == null) return;
            m.SetFloat(s_enableTint, 1f);
            m.SetColor(s_tint, colour);
        }

        public static void SetColorBack(MeshRenderer? renderer)
        {
            var m = Mat(renderer);
            if (m == null) return;
            m.SetColor(s_tint, Color.white);
            m.SetFloat(s_enableTint, 0f);
        }

        public static void SetArrowLength(float metres, MeshRenderer? renderer) => Mat(renderer)?.SetFloat(s_scaleArrowLine, MathF.Max(0f, metres));

        /// <summary>
        /// Writes the angle as a share of the range's width; min is not taken off the angle. With
        /// 90 in a range of 0 to 360 the value is 0.25, and negative angles count as 0.
        /// </summary>
        public static void SetArrowRotate(float d, MeshRenderer? renderer, float min, float max)
            => Mat(renderer)?.SetFloat(s_arrowRotate, Ratio(MathF.Max(0f, d), max - min));

        public static void SetArrowWidth(float metres, MeshRenderer? renderer, float max)
        {
            var m = Mat(renderer);
            if (m == null) return;
            // Width as a share of the maximum, held within 0 to 1: 2 metres of 8 give 0.25, and 10
            // of 8 give 1.
            m.SetFloat(s_arrowScale, Mathf.Clamp01(Ratio(metres, max)));
            m.SetFloat(s_arrowMaxScale, MathF.Max(0f, max));
        }

        public static void SetCicleRadius(float m, MeshRenderer? renderer, float max)
        {
            var mat = Mat(renderer);
            if (mat == null) return;
            // The share is inverted, so a larger radius gives a smaller value: a radius of 4 with
            // a maximum of 10 gives 0.6, and the full 10 gives 0. The bound beside it is half the
            // maximum, here 5.
            mat.SetFloat(s_radiusM, Mathf.Clamp01(Ratio(max - m, max)));
            mat.SetVector(s_radiusBoundM, new Vector4(0f, max * 0.5f, 0f, 0f));
        }

        /// <summary>
        /// Same inverted share as SetCicleRadius, written to the second pair of radius properties,
        /// so the two circles can be set apart from each other.
        /// </summary>
        public static void SetAreaRadius(MeshRenderer? renderer, float metres, float max)
        {
            var mat = Mat(renderer);
            if (mat == null) return;
            mat.SetFloat(s_radiusO, Mathf.Clamp01(Ratio(max - metres, max)));
            mat.SetVector(s_radiusBoundO, new Vector4(0f, max * 0.5f, 0f, 0f));
        }

        public static void SetAreaOffset(MeshRenderer? renderer, float x, float y) => Mat(renderer)?.SetVector(s_offset, new Vector4(x, y, 0f, 0f));

        /// <summary>
        /// Gives the angle's position between min and max: 90 in a range of -180 to 180 is 1 - 90 /
        /// 360 = 0.75. The empty range is tested here because Ratio's 0 would turn into 1 after the
        /// subtraction.
        /// </summary>
        public static void SetSectorRotate(float d, MeshRenderer? renderer, float min, float max)
            => Mat(renderer)?.SetFloat(s_sectorRotate, max - min == 0f ? 0f : 1f - (max - d) / (max - min));

        /// <summary>
        /// Inverted like the radii: 90 degrees in a range of 0 to 360 gives 0.75, and the full 360
        /// gives 0. Angles outside the range are held at 0 or 1.
        /// </summary>
        public static void SetSectorArcLength(float degrees, MeshRenderer? renderer, float min, float max)
            => Mat(renderer)?.SetFloat(s_sectorArc, Mathf.Clamp01(Ratio(max - degrees, max - min)));
    }
}
