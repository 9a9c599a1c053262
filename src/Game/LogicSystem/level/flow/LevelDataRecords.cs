/*
 * Defines the records that make up a level's placed content: flocks of monsters with their
 * triggers, characters, points, blocks, switches and areas. LevelDataInfo holds them in its lists,
 * and a FlockIndex names one monster by flock and entry. Records that own a list keep a count
 * beside the array and change both through LevelDataCommFunc, so code that reads a list must go by
 * the count and not by the array length. LevelBatchMgr joins flocks by their trigger's groupNo and
 * works out from Trig how many passes to make room for.
 */
using Utility;

namespace NS_Level
{
    // The record classes of a level data file. Field order is the file's member order; reading fills every field
    // from the stream without running a constructor, so the defaults below are for records made by the editor.

    public enum TriggerBirth
    {
        /// <summary>
        /// The numbers are written out, so reordering the names does not change a value;
        /// MONSTER_DIE_LEFT is what an unset field holds.
        /// </summary>
        MONSTER_DIE_LEFT = 0, MONSTER_ELAPSE_SEC = 1, CONTROL_BY_SCRIPTS = 2, MONSTER_DIE_ALL_ELAPSE_SEC = 3,
        MONSTER_CONTINUE_RELIVE = 4, MONSTER_CONTINUE_NOT_RELIVE = 5, MONSTER_RANDOM_RELIVE = 6, MONSTER_SEC_OR_DIEALL = 7,
        CONTROL_BY_TRIGGER_FOR_SRV = 8, CONTROL_BY_TASK = 9,
    }

    /// <summary>
    /// The number is the passes after the first: LevelBatchMgr.Passes adds 1, so ONCE gives 1 and
    /// THREE gives 3. INFINITE would overflow there, so Passes checks the upper limit before it
    /// adds.
    /// </summary>
    public enum TriggerType { ONCE = 0, TWO = 1, THREE = 2, INFINITE = int.MaxValue }

    public enum TriggerPlayerType { HERO = 0, TOWER = 1 }

    public enum MonsterBirthType { BT_TRIGGER = 0, BT_SCRIPT = 1 }

    public enum SpecialMonsterBirthType { SMBT_KILL_MONSTER = 0 }

    public enum SceneBlockTrigger { None = 0, Enabled = 1, Triggered = 2 }

    /// <summary>
    /// NONE is not the zero value, so a record that wants it as its default must set it, as
    /// LevelCameraSwitch does.
    /// </summary>
    public enum CameraSwitchWay { INSTANT_HANDOVER = 0, SMOOTH_HANDOVER = 1, NONE = 2 }

    public enum PracticeAreaType { PRACTICEAREA_GOLD = 0, PRACTICEAREA_SILVER = 1, PRACTICEAREA_BRONZE = 2 }

    /// <summary>
    /// Starts at 1, so an unset field holds 0, which matches none of these names.
    /// </summary>
    public enum CommPointType { Type_RandomBox = 1, Type_Collect = 2, Type_CatchFish = 3 }

    /// <summary>Where a placed object stands: position, facing (Euler) and scale.</summary>
    [Serializable]
    public struct NormalAttr
    {
        public Vector3Serializer Position;
        public Vector3Serializer Rotate;
        /// <summary>
        /// AdjustScale also lifts zero and negative components: (-2, 0.5, 2) becomes (1, 1, 2).
        /// </summary>
        public Vector3Serializer Scale;

        /// <summary>
        /// Changes the struct in place, so call it on the field or array element itself; on a copy
        /// the result is lost.
        /// </summary>
        public void Set(float px, float py, float pz, float rx, float ry, float rz, float sx, float sy, float sz)
        {
            Position.Fill(px, py, pz);
            Rotate.Fill(rx, ry, rz);
            Scale.Fill(sx, sy, sz);
        }

        /// <summary>Raises each scale component below 1 to 1.</summary>
        public void AdjustScale() => Scale.Fill(Math.Max(Scale.x, 1f), Math.Max(Scale.y, 1f), Math.Max(Scale.z, 1f));
    }

    [Serializable]
    public struct CameraAttr
    {
        public float pitchAngle;
        public float yawAngle;
        public float distance;
        public float Speed;

        public void Set(float pitch, float yaw, float distance, float speed)
        {
            pitchAngle = pitch;
            yawAngle = yaw;
            // The parameter hides the field of the same name, so without "this" the field would
            // keep its old value.
            this.distance = distance;
            Speed = speed;
        }
    }

    /// <summary>A monster's place in the level: flock, entry, patrol route.</summary>
    [Serializable]
    public struct FlockIndex
    {
        /// <summary>
        /// A position in either Flock or feildFlock: the value does not say which, so the caller
        /// must pick GetMosnter or GetFeildMosnter to match.
        /// </summary>
        public int _flockId;
        public int _index;
        public int _patrolId;

        public FlockIndex(int flockId, int index, int patrolId)
        {
            _flockId = flockId;
            _index = index;
            _patrolId = patrolId;
        }

        // the group id is not kept
        public FlockIndex(int flockId, int index, int patrolId, int groupId) : this(flockId, index, patrolId)
        {
        }

        /// <summary>
        /// The patrol route is left out, so (1, 2, 0) and (1, 2, 7) are equal here. The built-in
        /// Equals, which collections use by default, compares all three fields and tells them
        /// apart.
        /// </summary>
        public bool Equal(FlockIndex other) => _flockId == other._flockId && _index == other._index;

        /// <summary>
        /// Orders by flock, then by entry: (1, 5) against (2, 0) gives -1, and (1, 5) against (1,
        /// 2) gives 3, so use the sign and not the size. The subtraction cannot overflow while ids
        /// and indices are zero or more. The struct does not implement IComparable, so a sort must
        /// be given this method.
        /// </summary>
        public int CompareTo(FlockIndex other) => _flockId != other._flockId ? _flockId - other._flockId : _index - other._index;
    }

    [Serializable]
    public class LevelTrigger
    {
        /// <summary>
        /// Flocks with the same number share one LevelBatch, and a fired trigger finds its batch by
        /// it.
        /// </summary>
        public int groupNo;
        public NormalAttr normalAttr;
        public TriggerBirth Birth;
        public float birthParam;
        public int monsterIndex;
        public int bossIndex;
        /// <summary>
        /// Read as a number by LevelBatchMgr.Passes; a negative value or one above its limit counts
        /// as a single pass.
        /// </summary>
        public TriggerType Trig;
        public TriggerPlayerType TrigPlayerType;
    }

    [Serializable]
    public class LevelMonster
    {
        public int RoleID;
        public NormalAttr normalAttr;
        public MonsterBirthType BirthType;
        public int patrolPointCount;
        public Vector3Serializer[]? patrolPoints;
        public float patrolRadius = 1;

        /// <summary>
        /// Replaces the route with a copy of the points; null or an empty list clears it.
        /// </summary>
        public void SetPatrolPoint(IList<Vector3Serializer>? points) =>
            LevelDataCommFunc.SetPatrol(points, out patrolPoints, out patrolPointCount);

        public Vector3Serializer AddPatrolPoint(float x, float y, float z) => LevelDataCommFunc.AddPoint(x, y, z, ref patrolPoints, ref patrolPointCount);

        /// <summary>
        /// Points after the index move down by one, so a loop that deletes several should run from
        /// the end.
        /// </summary>
        public void DeletePatrolPoint(int index) => LevelDataCommFunc.Remove(index, ref patrolPoints, ref patrolPointCount);

        /// <summary>A copy with its own patrol list; the source is left as it is.</summary>
        public LevelMonster Clone() => new()
        {
            RoleID = RoleID,
            BirthType = BirthType,
            normalAttr = normalAttr,
            patrolPointCount = patrolPointCount,
            patrolPoints = (Vector3Serializer[]?)patrolPoints?.Clone(),
            patrolRadius = patrolRadius,
        };
    }

    [Serializable]
    public class LevelFlock
    {
        public LevelTrigger Trigger = new();
        /// <summary>
        /// Multiplied by the passes for the level's total: 4 monsters with Trig TWO count as 8, if
        /// the pass limit allows two.
        /// </summary>
        public int MonsterCount;
        /// <summary>
        /// One placeholder while MonsterCount is 0, so a loop over the array length would see a
        /// monster that is not placed. The first AddMonster overwrites it.
        /// </summary>
        public LevelMonster?[]? Monster = { new LevelMonster() };
        public bool isShareWarn;
        public Vector3Serializer levelFlockRevivePoint;

        /// <summary>
        /// A list with entries is kept as the caller's own array, so two flocks given the same
        /// array share it until one replaces it.
        /// </summary>
        public void SetMonster(LevelMonster?[]? monsters) => LevelDataCommFunc.SetFlock(monsters, out Monster, out MonsterCount, () => new LevelMonster());

        /// <summary>
        /// Returns the index of the new entry, which fits FlockIndex._index. The record is stored
        /// by reference, so add a Clone to place a similar monster that can be changed on its own.
        /// </summary>
        public int AddMonster(LevelMonster monster) => LevelDataCommFunc.Add(monster, ref Monster, ref MonsterCount);

        /// <summary>
        /// Later monsters move down by one, so a FlockIndex kept for one of them then names its
        /// neighbour.
        /// </summary>
        public void DeleteMonster(int index) => LevelDataCommFunc.Remove(index, ref Monster, ref MonsterCount);
    }

    /// <summary>
    /// Has no groupNo or Trig: field flocks take no part in LevelBatchMgr's groups or in its count
    /// of passes.
    /// </summary>
    [Serializable]
    public class FeildTrigger
    {
        public NormalAttr normalAttr;
        /// <summary>
        /// Set because the zero value is MONSTER_DIE_LEFT, which is what a new LevelTrigger starts
        /// with.
        /// </summary>
        public TriggerBirth Birth = TriggerBirth.MONSTER_DIE_ALL_ELAPSE_SEC;
        public float birthParam;
        public int monsterIndex;
    }

    [Serializable]
    public class FeildFlock
    {
        public FeildTrigger Trigger = new();
        public int MonsterCount;
        /// <summary>
        /// Follows the same placeholder rule as LevelFlock.Monster.
        /// </summary>
        public LevelMonster?[]? Monster = { new LevelMonster() };
        public bool isShareWarn;

        public void SetMonster(LevelMonster?[]? monsters) => LevelDataCommFunc.SetFlock(monsters, out Monster, out MonsterCount, () => new LevelMonster());

        public int AddMonster(LevelMonster monster) => LevelDataCommFunc.Add(monster, ref Monster, ref MonsterCount);

        public void DeleteMonster(int index) => LevelDataCommFunc.Remove(index, ref Monster, ref MonsterCount);
    }

    [Serializable]
    public class SpecialMonster
    {
        public int RoleID;
        public NormalAttr normalAttr;
        public int patrolPointCount;
        public Vector3Serializer[]? patrolPoints;
        public float patrolRadius = 1;

        public void SetPatrolPoint(IList<Vector3Serializer>? points) =>
            LevelDataCommFunc.SetPatrol(points, out patrolPoints, out patrolPointCount);

        public Vector3Serializer AddPatrolPoint(float x, float y, float z) => LevelDataCommFunc.AddPoint(x, y, z, ref patrolPoints, ref patrolPointCount);

        public void DeletePatrolPoint(int index) => LevelDataCommFunc.Remove(index, ref patrolPoints, ref patrolPointCount);

        /// <summary>
        /// The patrol array is cloned because plain assignment would share it, and a point changed
        /// in one record would then change in the other. normalAttr is a struct, so assignment
        /// copies it.
        /// </summary>
        public SpecialMonster Clone() => new()
        {
            RoleID = RoleID,
            normalAttr = normalAttr,
            patrolPointCount = patrolPointCount,
            patrolPoints = (Vector3Serializer[]?)patrolPoints?.Clone(),
            patrolRadius = patrolRadius,
        };
    }

    [Serializable]
    public class SpecialFlock
    {
        public SpecialMonsterBirthType BirthType;
        public bool isShareWarn;
        public int KillNum;
        public int KillFlockID;
        public int KillSpecialFlockID;
        public int KillMonsterID;
        public int MonsterCount;
        /// <summary>
        /// Holds a placeholder while MonsterCount is 0, which SetMonster restores when given no
        /// monsters.
        /// </summary>
        public SpecialMonster?[]? Monsters = { new SpecialMonster() };

        public void SetMonster(SpecialMonster?[]? monsters) => LevelDataCommFunc.SetFlock(monsters, out Monsters, out MonsterCount, () => new SpecialMonster());

        public int AddMonster(SpecialMonster monster) => LevelDataCommFunc.Add(monster, ref Monsters, ref MonsterCount);

        public void DeleteMonster(int index) => LevelDataCommFunc.Remove(index, ref Monsters, ref MonsterCount);
    }

    [Serializable]
    public class LevelNpc
    {
        public int RoleID;
        public NormalAttr normalAttr;
        public int batchBelongIdx;
        public int patrolPointCount;
        public Vector3Serializer[]? patrolPoints;

        public void SetPatrolPoint(IList<Vector3Serializer>? points) =>
            LevelDataCommFunc.SetPatrol(points, out patrolPoints, out patrolPointCount);

        /// <summary>
        /// Takes no coordinates: the point is added at (0, 0, 0), and the caller places it by
        /// writing to patrolPoints[patrolPointCount - 1].
        /// </summary>
        public Vector3Serializer AddPatrolPoint() => LevelDataCommFunc.AddPoint(0, 0, 0, ref patrolPoints, ref patrolPointCount);

        public void DeletePatrolPoint(int index) => LevelDataCommFunc.Remove(index, ref patrolPoints, ref patrolPointCount);
    }

    /// <summary>
    /// One class serves the random box, collect and fishing lists of LevelDataInfo, and
    /// commPointType tells them apart.
    /// </summary>
    [Serializable]
    public class LevelCommPoint
    {
        public int RoleID;
        public CommPointType commPointType = CommPointType.Type_RandomBox;
        public NormalAttr normalAttr;

        public LevelCommPoint Clone() => new() { RoleID = RoleID, commPointType = commPointType, normalAttr = normalAttr };
    }

    [Serializable]
    public class LevelSceneBlockAttr
    {
        public SceneBlockTrigger open = SceneBlockTrigger.Enabled;
        public int openFlockIndex;
        public SceneBlockTrigger close = SceneBlockTrigger.Triggered;
        public int closeFlockIndex;
    }

    [Serializable]
    public class LevelSceneBlock
    {
        public int RoleID;
        public NormalAttr normalAttr;
        public MonsterBirthType BirthType;
        /// <summary>
        /// May be null despite the initial value, since reading a file does not run it; check
        /// before use.
        /// </summary>
        public LevelSceneBlockAttr? Attr = new();
    }

    [Serializable]
    public class LevelSceneSwitch
    {
        public int RoleID;
        public NormalAttr normalAttr;
        public int switchEndID;
        public NormalAttr playerNormalAttr;
        public int worldMapPoint;
        /// <summary>
        /// The key GetSceneSwitch searches by; keep it unique in a level, or the later switch is
        /// not found.
        /// </summary>
        public int switchID;
    }

    /// <summary>
    /// Has a bare position and a radius instead of a NormalAttr, so it carries no facing or scale.
    /// </summary>
    [Serializable]
    public class LevelSafeArea
    {
        public int RoleID;
        public Vector3Serializer pos;
        public float radius;
    }

    [Serializable]
    public class LevelImageTrigger
    {
        public int RoleID;
        public NormalAttr normalAttr;
        public int batchBelongIdx;
    }

    [Serializable]
    public class LevelCameraSwitch
    {
        public NormalAttr pos;
        /// <summary>
        /// Set to NONE because the zero value would be INSTANT_HANDOVER.
        /// </summary>
        public CameraSwitchWay switchWay = CameraSwitchWay.NONE;
        public CameraAttr cameraAttr;
    }

    [Serializable]
    public class LevelPracticeArea
    {
        public int RoleID;
        public Vector3Serializer pos;
        /// <summary>
        /// Set explicitly, as an unset field would read as PRACTICEAREA_GOLD.
        /// </summary>
        public PracticeAreaType type = PracticeAreaType.PRACTICEAREA_SILVER;
        public float radius;
    }

    [Serializable]
    public class LevelSceneAnimator
    {
        /// <summary>
        /// A full NormalAttr despite its name, so it holds facing and scale too, unlike pos in
        /// LevelPracticeArea.
        /// </summary>
        public NormalAttr pos;
        public int taskID;
        public bool isFinishTask;
        public int visualID;
        public bool isFirst;
    }

    /// <summary>No members; not part of the file.</summary>
    public class CSRole
    {
    }

    /// <summary>No members; not part of the file.</summary>
    public class CSRoleEquipList
    {
    }
}
