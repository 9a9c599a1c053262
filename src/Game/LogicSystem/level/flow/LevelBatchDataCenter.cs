using System.Numerics;
using dataconfig;
using NS_DataCenter;
using Zorv;

namespace NS_Level
{
    /// <summary>
    /// The current level's placed content, the monsters in cooldown and the preload counts. Level data files are
    /// read once between two level clears: the decoded data is kept by path for every instance.
    /// </summary>
    public class LevelBatchDataCenter
    {
        public const string bytesStr = LevelRules.LevelDataFileType;

        static readonly Dictionary<string, LevelDataInfo?> levelDataInfosCache = new(StringComparer.Ordinal);

        /// <summary>
        /// Rebuilds the single-player controller's batches after <see cref="CreateLevelDataWithFile"/> replaced the
        /// data; set by the level flow.
        /// </summary>
        public static Action<LevelBatchDataCenter>? RebuildBatches { get; set; }

        /// <summary>Reads a configuration file (path, extension); the resource store's lookup.</summary>
        internal static Func<string, string, byte[]?> FileLoader { get; set; } = BundleConfig.LoadConfigFile;

        public LevelDataInfo? m_DataInfo;
        public readonly Dictionary<uint, uint> m_monsterIDInCD = new();
        public bool levelDataInfoInited;
        public Dictionary<int, int> DicDataFinally = new();

        static bool Dev => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        /// <summary>
        /// The level data of "LocalConfig/SubLevelData/" + <paramref name="fileName"/>, read on the first ask after a
        /// clear. A missing file, a name that would leave the folder, or a stream that is refused gives null and is
        /// not kept.
        /// </summary>
        public static LevelDataInfo? CreateLevelObjectWithFile(string? fileName)
        {
            if (!IsPlainName(fileName))
            {
                if (Dev) ReleaseLogger.LogError("LevelData", 2, "Admin", "refused level data name: " + fileName);
                return null;
            }
            var path = LevelRules.LevelDataPath(fileName);
            if (levelDataInfosCache.TryGetValue(path, out var kept)) return kept;
            var bytes = FileLoader(path, bytesStr);
            if (bytes == null) return null;
            LevelDataInfo data;
            try
            {
                data = LevelDataStream.Read(bytes);
            }
            catch (InvalidDataException e)
            {
                // a damaged level file is logged and not kept, so the level load goes on and a mended file is read again
                ReleaseLogger.LogError("LevelData", 2, "Admin", "level data " + path + "." + bytesStr + " refused: " + e.Message);
                return null;
            }
            levelDataInfosCache[path] = data;
            return data;
        }

        // a file name inside the level data folder: no separators, no "..", not rooted
        static bool IsPlainName([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? name) =>
            !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(new[] { '/', '\\', ':', '\0' }) < 0 && name != "." && name != ".."
            && !name.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(name);

        /// <summary>The level data of the level row <paramref name="levelId"/>; null for no such level.</summary>
        public static LevelDataInfo? GetLevelDataInfoByMapID(uint levelId)
        {
            var row = ResBinData.Instance.GetLevelInfoByID(levelId);
            return row.Invalid() ? null : CreateLevelObjectWithFile(row.levelDataName);
        }

        public void Initialize(uint levelId)
        {
            levelDataInfoInited = false;
            // the last level's data never stays behind for a level without a row
            m_DataInfo = null;
            var row = ResBinData.Instance.GetLevelInfoByID(levelId);
            if (row.Invalid()) return;
            m_DataInfo = CreateLevelObjectWithFile(row.levelDataName);
            if (m_DataInfo == null && Dev)
                ReleaseLogger.LogWarning("LevelData", 2, "Admin", "invalid level data info : " + row.levelDataName);
            // without their rows the monsters are never made: the level would be an empty arena that never ends
            if (MonstersWithoutRows(m_DataInfo) is { Count: > 0 } missing)
                RunFailure.Report("LevelData", $"Level {levelId} cannot be played: the monster table has no row for monster {string.Join(", ", missing)} (is its table source missing from the content?)");
        }

        /// <summary>The monster ids of the data's waves and scene monsters that the monster table has no row for, in order.</summary>
        public static SortedSet<int> MonstersWithoutRows(LevelDataInfo? data)
        {
            var missing = new SortedSet<int>();
            void Check(LevelMonster?[]? monsters, int count)
            {
                if (monsters == null) return;
                int n = Math.Min(Math.Max(count, 0), monsters.Length);
                for (int i = 0; i < n; i++)
                {
                    var role = monsters[i]?.RoleID ?? 0;
                    if (ResBinData.IsMonster(role) && ResBinData.Instance.GetMonsterAttrByID(role).Invalid()) missing.Add(role);
                }
            }
            if (data == null) return missing;
            var flocks = data.Flock;
            if (flocks != null)
                for (int f = 0; f < Math.Min(Math.Max(data.LevelFlockCount, 0), flocks.Length); f++)
                    Check(flocks[f]?.Monster, flocks[f]?.MonsterCount ?? 0);
            Check(data.SceneMonsters, data.SceneMonsterCount);
            return missing;
        }

        public void Uninitialize()
        {
            m_DataInfo = null;
            levelDataInfoInited = false;
            levelDataInfosCache.Clear();
            m_monsterIDInCD.Clear();
        }

        /// <summary>Replaces the current data by that file's and has the level flow rebuild its batches.</summary>
        public LevelDataInfo? CreateLevelDataWithFile(string fileName)
        {
            m_DataInfo = CreateLevelObjectWithFile(fileName);
            levelDataInfoInited = true;
            RebuildBatches?.Invoke(this);
            return m_DataInfo;
        }

        public LevelDataInfo? GetDataInfo() => m_DataInfo;

        public void SetCDMonsterInfo(uint monsterId, uint reviveTime) => m_monsterIDInCD[monsterId] = reviveTime;

        public bool CanCreate(uint monsterId) => !m_monsterIDInCD.ContainsKey(monsterId);

        /// <summary>Appends a monster to flock <paramref name="flockIndex"/> of the whole flock array; nothing without that flock.</summary>
        public void AddMonster(int flockIndex, int configId, Vector3 pos, Vector3 rotate, Vector3 scale, float patrolRadius)
        {
            var flocks = m_DataInfo?.Flock;
            if (flocks == null || flockIndex < 0 || flockIndex >= flocks.Length) return;
            var flock = flocks[flockIndex];
            if (flock?.Monster == null) return;
            var m = new LevelMonster { RoleID = configId, patrolRadius = patrolRadius };
            m.normalAttr.Set(pos.X, pos.Y, pos.Z, rotate.X, rotate.Y, rotate.Z, scale.X, scale.Y, scale.Z);
            flock.AddMonster(m);
        }

        public LevelSceneSwitch? AddSceneSwitch() => m_DataInfo?.AddSceneSwitch();

        public const int SceneMonsterDropBase = 99_000_000;

        public int GeneralItemDropIdx(int sceneMonsterIndex) => sceneMonsterIndex + SceneMonsterDropBase;

        /// <summary>Drop index → config id of every scene monster that is not in cooldown.</summary>
        public void GetAllMonsterItemDropIdx(Dictionary<int, int> map)
        {
            var monsters = m_DataInfo?.SceneMonsters;
            if (monsters == null) return;
            int n = Math.Min(m_DataInfo!.SceneMonsterCount, monsters.Length);
            for (int i = 0; i < n; i++)
            {
                var m = monsters[i];
                if (m == null || !CanCreate(unchecked((uint)m.RoleID))) continue;
                map[GeneralItemDropIdx(i)] = m.RoleID;
            }
        }

        public void PreloadInit()
        {
            if (m_DataInfo != null) CalcMonsterListTobePreload(m_DataInfo);
        }

        /// <summary>Merges, per monster id, the most copies any one flock holds into <see cref="DicDataFinally"/>.</summary>
        public void CalcMonsterListTobePreload(LevelDataInfo? data) => AddPreloadInfo(MostPerFlock(data));

        /// <summary>For each monster id of the data's flocks, the most of it in any one flock.</summary>
        public static Dictionary<int, int> MostPerFlock(LevelDataInfo? data)
        {
            var most = new Dictionary<int, int>();
            var flocks = data?.Flock;
            if (flocks == null) return most;
            var counts = new Dictionary<int, int>();
            int n = Math.Min(Math.Max(data!.LevelFlockCount, 0), flocks.Length);
            for (int f = 0; f < n; f++)
            {
                var monsters = flocks[f]?.Monster;
                if (monsters == null) continue;
                counts.Clear();
                int m = Math.Min(Math.Max(flocks[f]!.MonsterCount, 0), monsters.Length);
                for (int i = 0; i < m; i++)
                {
                    var role = monsters[i]?.RoleID ?? 0;
                    if (ResBinData.IsMonster(role)) counts[role] = counts.GetValueOrDefault(role) + 1;
                }
                Merge(most, counts);
            }
            return most;
        }

        public void AddPreloadInfo(Dictionary<int, int>? info)
        {
            if (info != null) Merge(DicDataFinally, info);
        }

        static void Merge(Dictionary<int, int> into, Dictionary<int, int> from)
        {
            foreach (var (id, count) in from)
                if (!into.TryGetValue(id, out var had) || count > had) into[id] = count;
        }
    }

    /// <summary>What the table store reads of a level data file: its role ids.</summary>
    internal sealed class LevelDataFileRoles : ILevelDataReader
    {
        public LevelDataRoles? CreateLevelObjectWithFile(string levelDataName)
        {
            var data = LevelBatchDataCenter.CreateLevelObjectWithFile(levelDataName);
            if (data == null) return null;
            return new LevelDataRoles
            {
                SceneMonsters = Roles(data.SceneMonsters, m => m?.RoleID, data.SceneMonsterCount),
                LevelNpcs = Roles(data.LevelNpcs, n => n?.RoleID, data.NpcCount),
                LevelFlockCount = data.LevelFlockCount,
                Flock = (data.Flock ?? Array.Empty<LevelFlock?>()).Select(f => new LevelFlockRoles
                {
                    MonsterCount = f?.MonsterCount ?? 0,
                    Monster_ = f?.Monster?.Select(m => m?.RoleID ?? 0).ToArray() ?? Array.Empty<int>(),
                }).ToArray(),
            };
        }

        // the entries in use only
        static int[] Roles<T>(T[]? items, Func<T, int?> role, int count) =>
            items == null ? Array.Empty<int>() : items.Take(Math.Clamp(count, 0, items.Length)).Select(i => role(i) ?? 0).ToArray();
    }
}
