/*
 * Keeps two kinds of per-actor buff lists that other code consults at decisive moments: revives at
 * death and immunities before a buff is added. Each component puts itself on the actor in
 * Initialize, and Uninitialize empties it and detaches it. Buffs enter and leave through the add
 * and remove methods; revives are tried from the oldest entry, while immunity is decided by the
 * latest.
 */
using NS_SkillSys;

namespace NS_Actor
{
    /// <summary>The revive buffs of one actor, asked when its HP reaches 0.</summary>
    public class ReviveCtrl : BaseComponent
    {
        public List<BuffRevive> m_buffList = new();
        public List<BuffEffectRevive> m_effectBuffList = new();

        public ReviveCtrl() : base(ComponentType.COMP_BUFF_REVIVE_CTRL) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.reviveCtrl = this;
        }

        public override void Uninitialize()
        {
            Reset();
            if (m_actor != null && ReferenceEquals(m_actor.reviveCtrl, this)) m_actor.reviveCtrl = null;
            base.Uninitialize();
        }

        public override void Reset()
        {
            // New lists replace the old ones, so a reference taken to a list earlier no longer
            // follows this component.
            m_buffList = new List<BuffRevive>();
            m_effectBuffList = new List<BuffEffectRevive>();
        }

        /// <summary>
        /// A buff already listed is not added twice, so one buff grants one revive.
        /// </summary>
        public void AddBuff(BuffRevive buff) { if (!m_buffList.Contains(buff)) m_buffList.Add(buff); }
        public void RemoveBuff(BuffRevive buff) => m_buffList.Remove(buff);
        public void AddEffectBuff(BuffEffectRevive buff) { if (!m_effectBuffList.Contains(buff)) m_effectBuffList.Add(buff); }
        public void RemoveEffectBuff(BuffEffectRevive buff) => m_effectBuffList.Remove(buff);

        /// <summary>The first revive buff heals the owner and is used up.</summary>
        public bool CheckRevive()
        {
            if (m_buffList.Count == 0) return false;
            var buff = m_buffList[0];
            // Removed before use, so a RemoveBuff call for it during UseSelf would find nothing
            // left to remove.
            m_buffList.RemoveAt(0);
            buff.UseSelf();
            return true;
        }

        /// <summary>The first effect revive that may be used now starts its fall and rise.</summary>
        public bool CheckEffectRevive()
        {
            for (int i = 0; i < m_effectBuffList.Count; i++)
            {
                // Unusable entries are skipped but stay listed for a later check.
                if (!m_effectBuffList[i].CanUse()) continue;
                m_effectBuffList[i].UseSelf();
                // Returning at once spends one buff per call and keeps the loop from going on over
                // a list that UseSelf may have changed.
                return true;
            }
            return false;
        }
    }

    /// <summary>The immunity buffs of one actor, asked before a buff is added.</summary>
    public class ImmuneCtrl : BaseComponent
    {
        public readonly List<BuffImmune> mBuffImmuneLists = new();

        public ImmuneCtrl() : base(ComponentType.COMP_IMMUNE) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.immuneCtrl = this;
        }

        public override void Uninitialize()
        {
            Reset();
            if (m_actor != null && ReferenceEquals(m_actor.immuneCtrl, this)) m_actor.immuneCtrl = null;
            base.Uninitialize();
        }

        public override void Reset() => mBuffImmuneLists.Clear();

        /// <summary>
        /// Duplicates are accepted here, and each removal takes out one entry. With A then B added,
        /// B decides; once B is removed, A does.
        /// </summary>
        public void AddImmuneBuff(BuffImmune buff) => mBuffImmuneLists.Add(buff);
        public void RemoveImmuneBuff(BuffImmune buff) => mBuffImmuneLists.Remove(buff);

        /// <summary>The newest immune buff alone decides.</summary>
        public bool IsCanAddBuff2Immune(dataconfig.BuffConfig row)
            => mBuffImmuneLists.Count == 0 || mBuffImmuneLists[^1].IsCanAddBuff(row);
    }
}
