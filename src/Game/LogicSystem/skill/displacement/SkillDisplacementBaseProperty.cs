using Engine;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>
    /// The base of the atoms that move an actor while a skill runs: a fixed start and end and the step handed to the
    /// owner's mover each frame, with gravity folded into the step.
    /// </summary>
    public class SkillDisplacementBaseProperty : SkillProperty, ISkillDisplacement
    {
        public float m_fGravity = 9.8f;
        public Vector3 m_startPos;
        public Vector3 m_targetPos;
        public Vector3 m_lerpPos;

        /// <summary>The step from the owner's position to the point a fraction of the way from start to target.</summary>
        protected Vector3 LerpStep(IActor owner, float fEclipseTime, float duration, bool gravity)
        {
            float f = duration > 0f ? Math.Clamp((fEclipseTime - m_fStartTime) / duration, 0f, 1f) : 1f;
            var step = m_startPos + (m_targetPos - m_startPos) * f - owner.GetPosition();
            if (gravity) step.Y -= Time.deltaTime * m_fGravity;
            return step;
        }

        /// <summary>The owner put onto the navigation mesh within the sample distance.</summary>
        protected static void PutOnMesh(IActor owner, float sampleDistance)
            => owner.SetPosition(Utility_GameObject.AdjustPosition(owner.GetPosition(), sampleDistance));

        /// <summary>The skill-end position report (command 2251) of an owner with a skill controller.</summary>
        protected static void ReportPos(IActor owner)
        {
            if (owner.skillCtrl == null) return;
            SkillSysAccess.Current?.SynchronouseSkillPos(owner, SkillCtrl.SkillFinishMoveState);
        }

        /// <summary>The owner's pre-selected target for this atom's skill, when it is in the level.</summary>
        protected IActor? PreTarget(IActor owner)
        {
            var tc = owner.targetCtrl;
            if (tc == null) return null;
            ulong id = tc.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, OwnerSkillID);
            return id == 0 ? null : LevelActorMgr.Instance.GetActor(id);
        }

        protected static void SetState(IActor owner, EnumActorState s, bool on) => owner.actorStateCtrl?.SetBitMaskState(s, on);

        protected static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>How the atoms reach the skill service: the kernel's binding, else the service's own instance.</summary>
    public static class SkillSysAccess
    {
        public static ISkillSys? Current => Framework.GameKernel.Get<ISkillSys>() ?? SkillSys.Instance;
    }
}
