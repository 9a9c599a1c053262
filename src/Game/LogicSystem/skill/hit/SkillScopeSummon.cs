using Engine;
using Framework;
using NS_Actor;
using NS_Level;

namespace NS_SkillSys
{
    /// <summary>The side duties of a hit: where summoned monsters appear and which fragile scene objects break.</summary>
    public partial class SkillScopeBaseProperty
    {
        public const float WalkableProbeDistance = 10f;

        /// <summary>Nearest walkable ground within <see cref="WalkableProbeDistance"/> of a point; tests put their own ground.</summary>
        public delegate bool WalkableProbe(Vector3 pos, out Vector3 ground);

        public static WalkableProbe Walkable = NavMeshProbe;

        static bool NavMeshProbe(Vector3 pos, out Vector3 ground)
        {
            bool found = NavMesh.SamplePosition(pos, out var hit, WalkableProbeDistance, NavMesh.AllAreas);
            ground = found ? hit.position : pos;
            return found;
        }

        /// <summary>Fills the summon positions: the range indicator's point, else by the filter type.</summary>
        public void ResetSummonMonsterPos()
        {
            var l = Lists;
            var positions = l.lstSummonMonsterPos;
            positions.Clear();
            var owner = ActorOwner;
            if (owner != null && SkillIndicatorMgr.Instance.GetSkillIndicatorInfo(owner, OwnerSkillInfo) is { } marked)
            {
                positions.Add(marked.Pos);
                return;
            }
            switch (m_nFilterType)
            {
                case 1: case 2: case 3: case 4: case 7: case 8: case 10: case 11: case 12: case 13: case 14:
                    if (l.lstTarget.Count == 0) RandomNoTargetPos();
                    else foreach (var t in l.lstTarget) positions.Add(t.GetPosition());
                    break;
                case 5:
                    RandomNoTargetPos();
                    break;
                case 9:
                    SetSceneSummonPos();
                    break;
                default:
                    if (owner == null) positions.Add(Vector3.Zero);
                    else if (l.lstTarget.Count > 0 && m_npcDist == 0f) positions.Add(l.lstTarget[0].GetPosition());
                    else
                    {
                        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_npcDirFlg * MathF.PI / 180f);
                        m_npcDir = Vector3.Transform(owner.GetDir(), turn);
                        var start = owner.GetPosition();
                        var point = start + m_npcDir * m_npcDist + new Vector3(0f, m_npcYOffset, 0f);
                        positions.Add(ModifyPos(owner, start, point));
                    }
                    break;
            }
        }

        /// <summary>Up to <c>targetCount</c> walkable points of a 10 × 10 grid over the ring, drawn without repetition.</summary>
        public void RandomNoTargetPos()
        {
            var l = Lists;
            var found = l.lstTargetPos;
            found.Clear();
            float step = (m_fOutRadius - m_fInRadius) / 5f;
            float height = (ActorOwner?.GetPosition().Y ?? 0f) + 1f + m_centerPos.Y;
            for (int i = -5; i < 5; i++)
                for (int j = -5; j < 5; j++)
                {
                    var probe = new Vector3(m_centerPos.X + step * i + m_fInRadius, height, m_centerPos.Z + step * j + m_fInRadius);
                    if (Walkable(probe, out var ground)) found.Add(ground);
                }
            int draws = Math.Min(m_nTargetCount, found.Count);
            int left = found.Count;
            for (int k = 0; k < draws; k++)
            {
                int pick = Rng.Range(0, left);
                l.lstSummonMonsterPos.Add(found[pick]);
                found[pick] = found[left - 1];
                left--;
            }
            found.Clear();
        }

        /// <summary>The level's spare points named by the skill row, in list order; numbers past the level's points are skipped.</summary>
        public void SetSceneSummonPos()
        {
            var points = SkillCfg.Invalid() ? default : SkillCfg.SummonPoint;
            if (SkillCfg.Invalid() || points.Count == 0)
            {
                ReleaseLogger.LogWarning("Skill", 3, "Admin", "SkillCfg.SummonPoint.Count = 0. skillid:" + OwnerSkillID);
                return;
            }
            var data = LevelData();
            if (data?.sparePoints == null) return;
            for (int i = 0; i < points.Count; i++)
            {
                int n = points[i];
                if (n < 0 || n >= data.sparePointCount || n >= data.sparePoints.Length) continue;
                var p = data.sparePoints[n].Position;
                Lists.lstSummonMonsterPos.Add(new Vector3(p.x, p.y, p.z));
            }
        }

        static LevelDataInfo? LevelData()
        {
            object? center = SkillSys.Send2Srv
                ? GameKernel.GetLevelSysMulti()?.GetLevelBatchDataCenter()
                : GameKernel.GetLevelSys()?.GetLevelBatchDataCenter();
            return (center as LevelBatchDataCenter)?.m_DataInfo;
        }

        /// <summary>The end point on walkable ground, moved halfway back towards the start after each miss (four probes); else the start.</summary>
        public static Vector3 ModifyPos(IActor owner, Vector3 start, Vector3 end)
        {
            if (owner.m_IsSkillDemon) return end;
            var p = end;
            for (int i = 0; i < 4; i++)
            {
                if (Walkable(p, out var ground)) return ground;
                p = (p + start) * 0.5f;
            }
            return start;
        }

        /// <summary>Breaks the level's fragile objects inside the shape, the pre-broken ones in a second pass.</summary>
        public void CheckFragileCargoTrigger()
        {
            var owner = ActorOwner;
            var level = LevelObjectMgr.Instance;
            m_centerPos = GetCenterPos();
            Shatter(level.FragileCargos, false, owner);
            Shatter(level.FragileCargosPreBroken, true, owner);
        }

        void Shatter(GameObject[]? objects, bool preBroken, IActor? owner)
        {
            if (objects == null) return;
            foreach (var obj in objects)
            {
                if (obj == null || !obj || !CheckFragileCargo(obj)) continue;
                var pos = obj.transform.position;
                var info = new shatterInfo { position = pos, angle = ShatterPush(m_fragileCargoType, m_centerPos, pos, owner?.GetPosition() ?? Vector3.Zero), preBroken = preBroken };
                var collider = obj.GetComponent<MeshCollider>();
                if (collider != null) collider.SendMessage("Shatter", info, SendMessageOptions.DontRequireReceiver);
            }
        }

        /// <summary>The push of a breaking object by fragile type (1 away from the centre and up, 2 from the owner, 3 towards the centre and up).</summary>
        public static Vector3 ShatterPush(int type, Vector3 center, Vector3 objPos, Vector3 ownerPos) => type switch
        {
            1 => Unit(objPos - center) * 150f + Vector3.UnitY * 400f,
            2 => Unit(objPos - (-Vector3.UnitY) - ownerPos) * 200f,
            3 => Unit(center - objPos) * 150f + Vector3.UnitY * 400f,
            _ => Vector3.Zero,
        };

        static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
