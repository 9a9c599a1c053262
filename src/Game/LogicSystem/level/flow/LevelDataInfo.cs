/*
 * Holds the placed content of one level as pairs of an array and a count, with the list code that
 * keeps the two in step. LevelDataInfo's setters replace a whole list through
 * LevelDataCommFunc.Set, and its Add methods append one record through New, which hands the record
 * back to be filled in. Lookups by index go through At, which tests the index against both the
 * count and the array length. LevelBatchMgr reads the flocks and the monster and character counts
 * straight from the fields, so code that changes a list by hand must update array and count
 * together.
 */
using Utility;

namespace NS_Level
{
    /// <summary>Where the level data files live.</summary>
    public static class LevelDefine
    {
        public const string EDITER_FOLDER_ROOT = "LocalConfig/";
        /// <summary>
        /// Repeats the root folder as a literal, so a change to EDITER_FOLDER_ROOT does not carry
        /// over to this path.
        /// </summary>
        public const string SUB_LEVEL_BIN_PATH_EX = "LocalConfig/SubLevelData";
        /// <summary>
        /// Taken from LevelRules, so the runtime folder is changed there. As a constant it is
        /// compiled into the code that uses it, which must be rebuilt after a change.
        /// </summary>
        public const string SUB_LEVEL_BIN_PATH_RUNTIME = dataconfig.LevelRules.LevelDataFolder;
    }

    /// <summary>
    /// List helpers of the level records: each list is a count of entries in use and an array that may be longer
    /// (spare slots), never shorter.
    /// </summary>
    public static class LevelDataCommFunc
    {
        /// <summary>Puts <paramref name="value"/> after the entries in use, in a spare slot when there is one; its index.</summary>
        public static int Add<T>(T value, ref T[]? array, ref int count)
        {
            if (array == null)
            {
                // Whatever count held before is dropped: without an array there are no entries, so
                // the list restarts at one.
                array = new T[1];
                count = 1;
            }
            else if (count < array.Length)
            {
                // A spare slot is used without allocating. With length 1 and count 0, as SetFlock
                // leaves an empty list, the placeholder in slot 0 is overwritten and count becomes
                // 1. A negative count is taken as 0.
                count = Math.Max(count, 0) + 1;
            }
            else
            {
                // A full array grows by a single slot: length 3 with count 3 becomes length 4, and
                // the new entry gets index 3. The array is replaced, so a reference to the old one
                // no longer follows the list.
                var grown = new T[count + 1];
                Array.Copy(array, grown, array.Length);
                array = grown;
                count++;
            }
            // count already includes the new entry, so its slot is count - 1 whichever branch ran.
            array[count - 1] = value;
            return count - 1;
        }

        /// <summary>Drops entry <paramref name="index"/>; an index outside the entries in use changes nothing.</summary>
        public static void Remove<T>(int index, ref T[]? array, ref int count)
        {
            // Testing count as well as the length keeps spare slots and placeholders from being
            // removed as if they were entries.
            if (array == null || index < 0 || index >= count || index >= array.Length)
            {
                // A bad index is logged in non-release builds only; a release build returns
                // without a trace.
                if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                    ReleaseLogger.LogError("LevelData", 2, "Admin", "error index " + index);
                return;
            }
            // The new array has exactly count - 1 slots, so spare slots go as well. With length 5,
            // count 3 and index 1, entry 0 is copied, entry 2 moves to slot 1 and the result has
            // length 2. Later entries move down by one, so indices kept elsewhere must follow.
            // Removing the sole entry leaves an empty array, not null.
            var left = new T[count - 1];
            Array.Copy(array, 0, left, 0, index);
            Array.Copy(array, index + 1, left, index, count - 1 - index);
            array = left;
            count--;
        }

        /// <summary>
        /// Keeps the caller's array itself, so later writes to it show in the list. Null gives
        /// count 0; otherwise the full length counts as in use, null entries included.
        /// </summary>
        internal static void Set<T>(T[]? values, out T[]? array, out int count)
        {
            array = values;
            count = values?.Length ?? 0;
        }

        /// <summary>
        /// Like Set, but an empty or null list becomes one placeholder with count 0, the same state
        /// a new flock starts in. The placeholder comes from a factory, so each emptied flock gets
        /// its own record and none is built when there are values.
        /// </summary>
        internal static void SetFlock<T>(T[]? values, out T[]? array, out int count, Func<T> placeholder)
        {
            if (values == null || values.Length == 0)
            {
                array = new[] { placeholder() };
                count = 0;
                return;
            }
            Set(values, out array, out count);
        }

        /// <summary>
        /// Unlike Set, this copies the points, so the caller may go on changing its list. An empty
        /// list is stored as null, which Add accepts as a start.
        /// </summary>
        internal static void SetPatrol(IList<Vector3Serializer>? points, out Vector3Serializer[]? array, out int count)
        {
            if (points == null || points.Count == 0)
            {
                array = null;
                count = 0;
                return;
            }
            array = points.ToArray();
            count = array.Length;
        }

        /// <summary>
        /// The point is filled before it is added, so the stored entry has its coordinates even
        /// where assignment copies the value.
        /// </summary>
        internal static Vector3Serializer AddPoint(float x, float y, float z, ref Vector3Serializer[]? array, ref int count)
        {
            var p = new Vector3Serializer();
            p.Fill(x, y, z);
            Add(p, ref array, ref count);
            return p;
        }

        /// <summary>
        /// Returns the value instead of the index Add gives. For a class this is the stored record,
        /// and filling it in changes the list; for a struct it is a copy.
        /// </summary>
        internal static T New<T>(T value, ref T[]? array, ref int count)
        {
            Add(value, ref array, ref count);
            return value;
        }
    }

    /// <summary>The placed content of one level, as the level editor saved it.</summary>
    [Serializable]
    public class LevelDataInfo
    {
        public int LevelID;
        public string? SceneName;
        public int birthCount;
        public NormalAttr[]? birth;
        /// <summary>
        /// LevelBatchMgr clamps this to between 0 and the length of Flock, and skips null flocks.
        /// </summary>
        public int LevelFlockCount;
        public LevelFlock?[]? Flock;
        /// <summary>
        /// LevelBatchMgr adds this and NpcCount to its monster total without looking at the arrays,
        /// so a wrong count changes that total.
        /// </summary>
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
        public int sceneAnimatorCount;
        public LevelSceneAnimator?[]? sceneAnimator;

        public void SetBirth(NormalAttr[]? a) => LevelDataCommFunc.Set(a, out birth, out birthCount);
        public void SetSceneMonster(LevelMonster?[]? a) => LevelDataCommFunc.Set(a, out SceneMonsters, out SceneMonsterCount);
        public void SetRandomBox(LevelCommPoint?[]? a) => LevelDataCommFunc.Set(a, out randomBoxs, out RandomBoxCount);
        /// <summary>
        /// The points are stored as given: commPointType is not set here, as AddCollectPoint does
        /// for a new point.
        /// </summary>
        public void SetCollectPoint(LevelCommPoint?[]? a) => LevelDataCommFunc.Set(a, out collectPoints, out CollectPointCount);
        public void SetCatchFishPoint(LevelCommPoint?[]? a) => LevelDataCommFunc.Set(a, out catchFishPoints, out CatchFishPointCount);
        public void SetSceneBlocks(LevelSceneBlock?[]? a) => LevelDataCommFunc.Set(a, out SceneBlocks, out SceneBlocksCount);
        public void SetSceneSwitchs(LevelSceneSwitch?[]? a) => LevelDataCommFunc.Set(a, out SceneSwitchs, out SceneSwitchsCount);
        public void SetSafeAreas(LevelSafeArea?[]? a) => LevelDataCommFunc.Set(a, out safeAreas, out safeAreasCount);
        public void SetSparePoints(NormalAttr[]? a) => LevelDataCommFunc.Set(a, out sparePoints, out sparePointCount);
        /// <summary>
        /// Goes through Set, so an empty level has no placeholder flock; SetFlock in
        /// LevelDataCommFunc serves the monsters inside a flock.
        /// </summary>
        public void SetFlock(LevelFlock?[]? a) => LevelDataCommFunc.Set(a, out Flock, out LevelFlockCount);
        public void SetFeildFlock(FeildFlock?[]? a) => LevelDataCommFunc.Set(a, out feildFlock, out FeildFlockCount);
        public void SetNpc(LevelNpc?[]? a) => LevelDataCommFunc.Set(a, out LevelNpcs, out NpcCount);
        public void SetImageTrigger(LevelImageTrigger?[]? a) => LevelDataCommFunc.Set(a, out imageTriggers, out imageTriggerCount);
        public void SetSpeciaFlock(SpecialFlock?[]? a) => LevelDataCommFunc.Set(a, out specialFlock, out specialFlockCount);
        public void SetCameraSwitch(LevelCameraSwitch?[]? a) => LevelDataCommFunc.Set(a, out cameraSwitch, out cameraSwitchCount);
        public void SetPracticeAreas(LevelPracticeArea?[]? a) => LevelDataCommFunc.Set(a, out practiceAreas, out practiceAreasCount);
        public void SetSceneAnimator(LevelSceneAnimator?[]? a) => LevelDataCommFunc.Set(a, out sceneAnimator, out sceneAnimatorCount);

        /// <summary>
        /// NormalAttr is a struct, so the result is a copy: to place the new point, write to
        /// birth[birthCount - 1]. The same holds for AddSparePoint.
        /// </summary>
        public NormalAttr AddBirth() => LevelDataCommFunc.New(new NormalAttr(), ref birth, ref birthCount);
        public NormalAttr AddSparePoint() => LevelDataCommFunc.New(new NormalAttr(), ref sparePoints, ref sparePointCount);
        public LevelMonster? AddSceneMonster() => LevelDataCommFunc.New<LevelMonster?>(new LevelMonster(), ref SceneMonsters, ref SceneMonsterCount);
        public LevelCommPoint? AddRandomBox() => LevelDataCommFunc.New<LevelCommPoint?>(new LevelCommPoint(), ref randomBoxs, ref RandomBoxCount);
        /// <summary>
        /// The type is set because a new LevelCommPoint starts as Type_RandomBox, the default
        /// AddRandomBox relies on.
        /// </summary>
        public LevelCommPoint? AddCollectPoint() =>
            LevelDataCommFunc.New<LevelCommPoint?>(new LevelCommPoint { commPointType = CommPointType.Type_Collect }, ref collectPoints, ref CollectPointCount);
        public LevelCommPoint? AddCatchFishPoint() =>
            LevelDataCommFunc.New<LevelCommPoint?>(new LevelCommPoint { commPointType = CommPointType.Type_CatchFish }, ref catchFishPoints, ref CatchFishPointCount);
        public LevelSceneBlock? AddSceneBlock() => LevelDataCommFunc.New<LevelSceneBlock?>(new LevelSceneBlock(), ref SceneBlocks, ref SceneBlocksCount);
        public LevelSceneSwitch? AddSceneSwitch() => LevelDataCommFunc.New<LevelSceneSwitch?>(new LevelSceneSwitch(), ref SceneSwitchs, ref SceneSwitchsCount);
        public LevelSafeArea? AddSafeArea() => LevelDataCommFunc.New<LevelSafeArea?>(new LevelSafeArea(), ref safeAreas, ref safeAreasCount);
        public LevelNpc? AddNpc() => LevelDataCommFunc.New<LevelNpc?>(new LevelNpc(), ref LevelNpcs, ref NpcCount);
        public LevelImageTrigger? AddImageTrigger() => LevelDataCommFunc.New<LevelImageTrigger?>(new LevelImageTrigger(), ref imageTriggers, ref imageTriggerCount);
        public SpecialFlock? AddSpeciaFlock() => LevelDataCommFunc.New<SpecialFlock?>(new SpecialFlock(), ref specialFlock, ref specialFlockCount);
        public LevelCameraSwitch? AddCameraSwitch() => LevelDataCommFunc.New<LevelCameraSwitch?>(new LevelCameraSwitch(), ref cameraSwitch, ref cameraSwitchCount);
        public LevelPracticeArea? AddPracticeArea() => LevelDataCommFunc.New<LevelPracticeArea?>(new LevelPracticeArea(), ref practiceAreas, ref practiceAreasCount);
        public LevelSceneAnimator? AddSceneAnimator() => LevelDataCommFunc.New<LevelSceneAnimator?>(new LevelSceneAnimator(), ref sceneAnimator, ref sceneAnimatorCount);
        /// <summary>
        /// The flock is stored as passed in, not copied, and a null one still takes up an index.
        /// </summary>
        public LevelFlock? AddFlock(LevelFlock? flock) => LevelDataCommFunc.New(flock, ref Flock, ref LevelFlockCount);
        public FeildFlock? AddFeildFlock(FeildFlock? flock) => LevelDataCommFunc.New(flock, ref feildFlock, ref FeildFlockCount);

        /// <summary>
        /// The index is the position in Flock, not the trigger's groupNo; null means out of range
        /// or an empty entry.
        /// </summary>
        public LevelFlock? GetFlock(int index) => At(Flock, LevelFlockCount, index);

        public FeildFlock? GetFeildFlock(int index) => At(feildFlock, FeildFlockCount, index);

        /// <summary>
        /// Uses _flockId as the flock's position and _index as the entry within it; _patrolId plays
        /// no part. For a flock with MonsterCount 0 even _index 0 gives null, so its placeholder is
        /// not returned.
        /// </summary>
        public LevelMonster? GetMosnter(FlockIndex index) => GetFlock(index._flockId) is { } f ? At(f.Monster, f.MonsterCount, index._index) : null;

        public LevelMonster? GetFeildMosnter(FlockIndex index) => GetFeildFlock(index._flockId) is { } f ? At(f.Monster, f.MonsterCount, index._index) : null;

        /// <summary>
        /// Searches by switchID, not by position; if two switches share an id, the first is
        /// returned.
        /// </summary>
        public LevelSceneSwitch? GetSceneSwitch(int id) => SceneSwitchs?.FirstOrDefault(s => s != null && s.switchID == id);

        /// <summary>
        /// The count test hides spare slots, and the length test covers a count larger than its
        /// array.
        /// </summary>
        static T? At<T>(T?[]? array, int count, int index) where T : class =>
            array != null && index >= 0 && index < count && index < array.Length ? array[index] : null;
    }
}
