/*
 * Works out a hit target's predicted position by running the matching atom of the hit skill ahead
 * of time. Init picks the hit skills for one atom of the cast skill, IsNeedPreExcute tells whether
 * they shift the target, and GetSrvTripleByExcuteSkill computes a position for each target. UnInit
 * ends the round and takes back the triples handed out. The hit skills themselves stay cached by
 * id across rounds until BeforeLoadScene returns them to the data centre.
 */
using NS_Actor;
using Utility;

namespace NS_SkillSys
{
    /// <summary>
    /// Predicts where a hit skill will put its target before the server answers: the skill service prepares it for
    /// one atom of a cast skill and asks it, target by target, for the predicted position it sends the server.
    /// </summary>
    public sealed class PreExcuteSkill
    {
        public readonly SelfObjectPool<cs.Triple> m_triplePool = new(50);
        /// <summary>
        /// Triples handed out since the last UnInit, kept so that they can go back to the pool
        /// together.
        /// </summary>
        public readonly List<cs.Triple> m_lstTriple = new();
        /// <summary>The atom kinds whose predicted position moves a hit target: the hit, knock-back, drag and fly-to atoms.</summary>
        public readonly List<uint> m_lstType = new()
        {
            (uint)eSkillPro.eSkillPro_HitCommon, (uint)eSkillPro.eSkillPro_SkillPerfHitBack,
            (uint)eSkillPro.eSkillPro_SkillPerfDrag, (uint)eSkillPro.eSkillPro_HitFly2Pos,
        };
        public readonly Dictionary<uint, SkillInfo> dictSkill = new();
        public SkillInfo? mCastSkill;
        public int mOrder;
        public SkillInfo? m_prePvpSkill, m_preNormalSkill, m_curSkill;

        /// <summary>Where the hit skills are made; the skill data centre by default.</summary>
        public ISkillData? Data = SkillData.Instance;

        public void Init(SkillInfo? sInfo, int order, IActor? caster, IActor? hiter)
        {
            // Cleared before the early return, so a failed Init cannot leave the previous round's
            // hit skills in use.
            m_prePvpSkill = m_preNormalSkill = m_curSkill = null;
            var data = Data;
            if (sInfo == null || data == null) return;
            mCastSkill = sInfo;
            mOrder = order;
            m_prePvpSkill = Prepared(data, sInfo.GetPropertyHitSkillID(order, 2, true), caster, hiter);
            uint normal = sInfo.GetPropertyHitSkillID(order, 2, false);
            if (normal != 0) m_preNormalSkill = Prepared(data, normal, caster, hiter);
        }

        /// <summary>
        /// Makes the hit skill on first use and reuses it afterwards; id 0 and a failed creation
        /// both give null, and a failure is not cached.
        /// </summary>
        SkillInfo? Prepared(ISkillData data, uint id, IActor? caster, IActor? hiter)
        {
            if (id == 0) return null;
            if (!dictSkill.TryGetValue(id, out var info))
            {
                info = data.CreateSkillInfo(id, hiter, caster, null);
                if (info == null) return null;
                dictSkill[id] = info;
            }
            // A cached skill may still belong to an earlier caster and target, so both are set
            // again each time.
            data.RefreshHitSkillCaster(info, hiter, caster);
            return info;
        }

        /// <summary>
        /// A PvP target without a PvP hit skill falls back to the normal one, which may itself be
        /// null.
        /// </summary>
        SkillInfo? Chosen(bool isPvp) => isPvp && m_prePvpSkill != null ? m_prePvpSkill : m_preNormalSkill;

        public bool IsNeedPreExcute(bool isPvp)
        {
            var skill = Chosen(isPvp);
            return skill != null && skill.IsSkillCategory((uint)eSkillCategory.eGetHitShift);
        }

        /// <summary>
        /// Returns null when there is nothing to predict. The triple belongs to the pool, so the
        /// caller must be done with it before UnInit.
        /// </summary>
        public cs.Triple? GetSrvTripleByExcuteSkill(IActor? caster, bool isPvp)
        {
            if (caster == null) return null;
            var state = caster.actorStateCtrl;
            // An actor in either of these states gets no predicted position.
            if (state != null && (state.IsBitMaskState(EnumActorState.eBaTi) || state.IsBitMaskState(EnumActorState.eGod))) return null;
            m_curSkill = Chosen(isPvp);
            var data = m_curSkill?.GetConfigData;
            if (m_curSkill == null || data == null) return null;
            m_curSkill.SetActor(caster);
            var atoms = data.m_lstSkillProperty;
            // Searches from the last atom backwards, and the first of a listed kind decides. If
            // its position is zero the result is null, and earlier atoms are not tried.
            for (int i = atoms.Count - 1; i >= 0; i--)
            {
                var atom = atoms[i];
                if (!m_lstType.Contains((uint)atom.m_skillProType)) continue;
                // Has to come before PreExcutePos, so that the hit skill carries the cast skill's
                // data when the position is computed.
                mCastSkill?.GetPropertySkillPassthroughInfo(m_curSkill.PassthroughInfo, mOrder, 2);
                var pos = atom.PreExcutePos();
                if (pos == Vector3.Zero) return null;
                var triple = m_triplePool.CreateObject<cs.Triple>();
                UtilTool.Vector3ToTriple(pos, triple);
                m_lstTriple.Add(triple);
                return triple;
            }
            return null;
        }

        public void UnInit()
        {
            mCastSkill = null;
            mOrder = 0;
            m_prePvpSkill = m_preNormalSkill = m_curSkill = null;
            for (int i = m_lstTriple.Count - 1; i >= 0; i--) m_triplePool.RecoverObject(m_lstTriple[i]);
            m_lstTriple.Clear();
        }

        /// <summary>
        /// Gives each cached skill back and then drops the references to them, so that no recycled
        /// skill is used after the scene change.
        /// </summary>
        public void BeforeLoadScene()
        {
            foreach (var info in dictSkill.Values) Data?.RecoverSkillInfo(info);
            dictSkill.Clear();
            m_prePvpSkill = m_preNormalSkill = m_curSkill = null;
        }
    }
}
