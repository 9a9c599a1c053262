using Utility;

namespace NS_Level
{
    // An older shape of the level records, kept for the editor; level data files are never read as these.

    [Serializable]
    public class LevelTrigger2 : LevelTrigger
    {
    }

    [Serializable]
    public class LevelMonster2
    {
        public int RoleID;
        public NormalAttr normalAttr;
        public MonsterBirthType BirthType;
        public int patrolPointCount;
        public Vector3Serializer[]? patrolPoints;
        public float patrolRadius = 1;

        /// <summary>Every member copied; the copy shares the patrol list.</summary>
        public LevelMonster2 Clone() => (LevelMonster2)MemberwiseClone();
    }

    [Serializable]
    public class LevelNpc2 : LevelNpc
    {
    }

    [Serializable]
    public class LevelFlock2
    {
        public LevelTrigger2 Trigger = new();
        public int MonsterCount;
        public LevelMonster?[]? Monster = { new LevelMonster() };
        public bool isShareWarn;
        public Vector3Serializer levelFlockRevivePoint;

        public void SetMonster(LevelMonster?[]? monsters) => LevelDataCommFunc.SetFlock(monsters, out Monster, out MonsterCount, () => new LevelMonster());

        public int AddMonster(LevelMonster monster) => LevelDataCommFunc.Add(monster, ref Monster, ref MonsterCount);

        public void DeleteMonster(int index) => LevelDataCommFunc.Remove(index, ref Monster, ref MonsterCount);
    }

    [Serializable]
    public class LevelDataInfo2
    {
        public int LevelID;
        public string? SceneName;
        public int birthCount;
        public NormalAttr[]? birth;
        public int LevelFlockCount;
        public LevelFlock2?[]? Flock;
        public int SceneMonsterCount;
        public LevelMonster?[]? SceneMonsters;
        public int SceneBlocksCount;
        public LevelSceneBlock?[]? SceneBlocks;
        public int SceneSwitchsCount;
        public LevelSceneSwitch?[]? SceneSwitchs;
        public int NpcCount;
        public LevelNpc?[]? LevelNpcs;
        public int sparePointCount;
        public NormalAttr[]? sparePoints;
        public int safeAreasCount;
        public LevelSafeArea?[]? safeAreas;
        public int FeildFlockCount;
        public FeildFlock?[]? feildFlock;
        public int RandomBoxCount;
        public LevelCommPoint?[]? randomBoxs;
        public int CollectPointCount;
        public LevelCommPoint?[]? collectPoints;
        public int CatchFishPointCount;
        public LevelCommPoint?[]? catchFishPoints;
        public int imageTriggerCount;
        public LevelImageTrigger?[]? imageTriggers;
        public int specialFlockCount;
        public SpecialFlock?[]? specialFlock;
        public int cameraSwitchCount;
        public LevelCameraSwitch?[]? cameraSwitch;
        public int practiceAreasCount;
        public LevelPracticeArea?[]? practiceAreas;
    }

    public enum EditType
    {
        Player = 0, Monster = 1, Trigger = 2, SceneMonster = 3, SceneFlock = 4, SceneBlock = 5, SceneFlockGroup = 6,
        SceneSwitch = 7, PatrolPoint = 8, SpareGroup = 9, SparePoint = 10, NPC = 11, NpcPatrolPoint = 12, SafeArea = 13,
        FieldTrigger = 14, FeildMonsterFlock = 15, FieldMonster = 16, RandomBox = 17, CollectPoint = 18, CatchFishPoint = 19,
        CollectMonster = 20, ImageTrigger = 21, FlockRevivePoint = 22, SpecialMonsterFlock = 23, SpecialMonster = 24,
        CameraSwitch = 25, PracticeArea = 26, SceneAnimator = 27,
    }

    /// <summary>Marks an object placed while a level is edited.</summary>
    public class LevelEditDataAttr : Engine.MonoBehaviour
    {
        public EditType editType;
        public int RoleID;
        public bool ValidFlag;
        public FlockIndex IndexID = new(-1, -1, -1);
        public int nGroupID;

        public string GetName() => GetObjectName(editType);

        /// <summary>The object name prefix of an edit type; "UNKNOW" for types that have none.</summary>
        public static string GetObjectName(EditType type)
        {
            switch (type)
            {
                case EditType.Player: return "Player";
                case EditType.Monster: return "Monster_";
                case EditType.Trigger: return "TriggerObject_";
                case EditType.SceneMonster: return "SceneMonster_";
                case EditType.SceneFlock: return "SceneBlock_";
                case EditType.SceneFlockGroup: return "SceneFlockGroup_";
                case EditType.SceneSwitch: return "SceneSwitch_";
                case EditType.PatrolPoint: return "PatrolPoint_";
                case EditType.SpareGroup: return "SpareGroup_";
                case EditType.SparePoint: return "SparePoint_";
                case EditType.NPC: return "NPC_";
                case EditType.NpcPatrolPoint: return "NpcPatrolPoint_";
                default:
                    if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                        ReleaseLogger.LogError("LevelData", 2, "Admin", "invalid edit type " + type);
                    return "UNKNOW";
            }
        }
    }
}
