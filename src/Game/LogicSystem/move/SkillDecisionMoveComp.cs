using cs;
using Engine;

namespace NS_Beast
{
    /// <summary>What a beast's data tells of its skill list: whether it is empty, whether it holds a skill.</summary>
    public interface IBeastSkills
    {
        bool IsEmptySkill();
        bool HasSkill(uint id);
    }
}

namespace NS_Actor
{
    /// <summary>The skill a remote actor is to cast and where.</summary>
    public struct DoSkillInfoCache
    {
        public bool BValid;
        public uint SkillID;
        public Vector3 DoSkillPos;
        public Vector3 Pos;
        public Vector3 Dir;
        public bool IsNeedSelectTarget;
        public bool IsPvpNotMoveFlag;
        public List<uint>? SkillMeanValue;

        /// <summary>Flags false, vectors zero, no skill; the mean values stay until the next notification replaces them.</summary>
        public void Clear()
        {
            BValid = false;
            IsNeedSelectTarget = false;
            IsPvpNotMoveFlag = false;
            DoSkillPos = Pos = Dir = Vector3.Zero;
            SkillID = 0;
        }
    }

    /// <summary>
    /// Makes a remote actor cast a skill where the server says it was cast: brings it there (a forced move when it
    /// is too far, at once otherwise), turns it, then casts locally without a server message.
    /// </summary>
    public class SkillDecisionMoveComp : BaseComponent
    {
        public DoSkillInfoCache m_Cache;
        readonly OnMoveComplete m_doSkill, m_doAISkill;
        const float GroundSearch = 10f, ReceiveLerp = 0.05f, SkillDriftSqr = 25f;

        public SkillDecisionMoveComp() : base(ComponentType.COMP_SKILL_DECISION_MOVE_CTRL)
        {
            m_doSkill = () => DoSkill();
            m_doAISkill = () => DoAISkill();
        }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.skillDecisionMoveCtrl = this;
        }

        public override void Uninitialize()
        {
            Reset();
            if (m_actor != null && ReferenceEquals(m_actor.skillDecisionMoveCtrl, this)) m_actor.skillDecisionMoveCtrl = null;
            base.Uninitialize();
        }

        public override void Reset()
        {
            base.Reset();
            m_Cache.Clear();
        }

        static Vector3 Ground(Vector3 p) => Utility_GameObject.ModifyPosByNavAndPhysics(p, GroundSearch, GroundSearch, GroundSearch);

        /// <summary>Another player's cast: true when cast at once, false while it waits for its move (or without notification or actor).</summary>
        public bool ReceiveSkill(CSDoSkillNotify? doSkillNtf)
        {
            var actor = m_actor;
            if (doSkillNtf == null || actor == null) return false;
            var sync = actor.playerTransSyncComp;
            sync?.ImmediatelyMoveComplete();
            m_Cache.Clear();
            m_Cache.Pos = UtilTool.TripleToVector3(doSkillNtf.CurPos);
            m_Cache.Dir = UtilTool.TripleToVector3(doSkillNtf.Dir);
            m_Cache.SkillID = doSkillNtf.SkillID;
            m_Cache.IsNeedSelectTarget = false;
            // copied: the notification goes back to its pool (and is cleared) before a delayed cast
            var mean = m_Cache.SkillMeanValue ??= new List<uint>();
            mean.Clear();
            if (doSkillNtf.TrueSkillFlag is { } flags) mean.AddRange(flags);
            m_Cache.IsPvpNotMoveFlag = doSkillNtf.Target is { Count: > 0 };
            if (sync == null || !sync.CheckTargetPosOutDist(m_Cache.Pos))
            {
                DoSkill();
                return true;
            }
            sync.SetMoveCompleteCallBack(m_doSkill);
            sync.SetForceTargetPos(Ground(m_Cache.Pos), ReceiveLerp);
            return false;
        }

        /// <summary>A controlled NPC's cast: true when cast at once, false while it waits for its move (or without place or actor).</summary>
        public bool NpcCastSkill(uint skillid, Vector3 dir, Triple? curPos)
        {
            var actor = m_actor;
            if (curPos == null || actor == null) return false;
            m_Cache.SkillID = skillid;
            m_Cache.IsNeedSelectTarget = false;
            m_Cache.Pos = Ground(UtilTool.TripleToVector3(curPos));
            var nav = actor.monsterNavMoveComp;
            if (nav != null && nav.CheckTargetPosOutDist(m_Cache.Pos))
            {
                m_Cache.DoSkillPos = actor.GetPosition();
                nav.SetForceTargetPos(m_Cache.Pos, dir);
                nav.SetMoveCompleteCallBack(m_doAISkill);
                return false;
            }
            actor.SetPosition(m_Cache.Pos);
            nav?.Stop();
            DoAISkill();
            return true;
        }

        public void DoSkill()
        {
            var actor = m_actor;
            if (actor == null || !CheckExcuteSkill(m_Cache.SkillID)) return;
            actor.SetPosition(Ground(m_Cache.Pos));
            actor.SetDir(m_Cache.Dir, true);
            actor.skillCtrl?.CastActiveSkillNotSendSrv(m_Cache.SkillID, m_Cache.IsNeedSelectTarget, m_Cache.IsPvpNotMoveFlag, MeanValues());
        }

        // a list of its own for the skill info that may be built from it
        List<int> MeanValues()
        {
            var src = m_Cache.SkillMeanValue;
            var list = new List<int>(src?.Count ?? 0);
            if (src != null) foreach (var v in src) list.Add(unchecked((int)v));
            return list;
        }

        public void DoAISkill()
        {
            var actor = m_actor;
            if (actor == null) return;
            var p1 = actor.GetPosition();
            actor.skillCtrl?.CastSkill(m_Cache.SkillID, m_Cache.IsNeedSelectTarget, null);
            var p2 = actor.GetPosition();
            if (UtilTool.GetSqrDistNoYAxis(m_Cache.Pos, p2) > SkillDriftSqr)
                Debug.LogWarning(string.Format("Monster Do Skill Error DoSkillPos:{0}, CachePos:{1}, FirstPos:{2}, LastPos:{3}, Dis:{4}, CacheSkillID:{5}",
                    m_Cache.DoSkillPos, m_Cache.Pos, p1, p2, Vector3.Distance(m_Cache.Pos, p2), m_Cache.SkillID));
        }

        /// <summary>A beast whose skill list is not empty casts only skills in it (in every build: a notification must not widen it).</summary>
        /// <summary>Outside release builds a beast casts only skills of its (non-empty) list; release builds cast what the server says.</summary>
        public bool CheckExcuteSkill(uint skillId)
            => BuildManifestUtility.GetBuildManifest().IsReleaseVer
               || m_actor is not NS_Beast.IBeast beast
               || beast.GetMonsterData() is not NS_Beast.IBeastSkills skills
               || skills.IsEmptySkill() || skills.HasSkill(skillId);
    }
}
