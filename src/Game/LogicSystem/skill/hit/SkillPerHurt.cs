using dataconfig;
using Engine;
using NS_SkillSys;

namespace NS_Battle
{
    /// <summary>An atom driven by a skill-performance row instead of the action-data file.</summary>
    public class SkillPertProperty : SkillProperty
    {
        public SkillPerfConfig PerfCfg = SkillPerfConfig.DummyObj;

        public SkillPertProperty()
        {
            m_fStartPos = Vector3.Zero;
        }

        public uint GetPri => PerfCfg.Invalid() ? 10000u : PerfCfg.nStatePriID;
    }

    /// <summary>Hurts or heals its owner once, by the row's first parameter, when it ends a hundredth of a second after it starts.</summary>
    public sealed class SkillPerHurt : SkillPertProperty
    {
        public override void ResetData()
        {
            m_fStartTime = Time.time;
            m_fFinishTime = m_fStartTime + 0.01f;
        }

        public override bool IsNeedStart(float sqrDistNoY) => true;

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null || PerfCfg.Invalid() || PerfCfg.paramList.Count == 0) return;
            owner.CastHp(0, PerfCfg.paramList[0].nParam, null, false, true);
        }
    }
}

namespace NS_SkillSys
{
    public sealed class SkillPerHurtFactory : SkillPropertyFactoryBase
    {
        public override SkillProperty CreateProperty() => new NS_Battle.SkillPerHurt();
    }
}
