using NS_Actor;

/// <summary>
/// The damage meter for developers and testers: while <see cref="IsActive"/>, every hit value the networked level
/// applies is added per scene, actor, table (dealt, healed, taken, healed by others), skill, hurt type and target.
/// The scripts switch it on, walk the tree and append a text of their own to a file.
/// </summary>
public sealed class HurtStatisticsMgr
{
    /// <summary>Pseudo skill ids for values no skill stands behind.</summary>
    public enum StatisticsType { NotStatisticsHurt = 1, NotStatisticsCure = 2, Buff = 3, Dota = 4 }

    public const string FolderName = "DamageStatisticsLog";

    static HurtStatisticsMgr? s_instance;

    /// <summary>The folder the texts go to: "DamageStatisticsLog" under the user's documents (else the persistent folder).</summary>
    public readonly string path;

    public bool m_IsActive;
    public readonly Dictionary<uint, HurtStatisticsMap> m_mapDic = new();
    public readonly List<HurtStatisticsMap> m_mapList = new();

    public HurtStatisticsMgr() : this(DefaultRoot()) { }

    internal HurtStatisticsMgr(string root) => path = Path.Combine(root, FolderName);

    public static HurtStatisticsMgr Instance => s_instance ??= new HurtStatisticsMgr();

    public bool IsActive { get => m_IsActive; set => m_IsActive = value; }

    static string DefaultRoot()
    {
        string documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return string.IsNullOrEmpty(documents) ? Engine.Application.persistentDataPath : documents;
    }

    /// <summary>One hit value: the hit actor first. Counted as its magnitude in the current scene.</summary>
    public void Statictis(IActor? hit, IActor? caster, uint skillID, int hurtKey, long damage)
    {
        if (hit == null || caster == null || !m_IsActive) return;
        uint mapID = NS_DataCenter.WorldTableHooks.Scene.mSceneId;
        // the magnitude of the smallest value does not fit: it saturates
        long value = damage == long.MinValue ? long.MaxValue : Math.Abs(damage);
        GetMap(mapID).RefreshData(hit, caster, skillID, hurtKey, value);
    }

    HurtStatisticsMap GetMap(uint mapID)
    {
        if (!m_mapDic.TryGetValue(mapID, out var map))
        {
            map = new HurtStatisticsMap();
            map.InitData(mapID);
            m_mapDic.Add(mapID, map);
            m_mapList.Add(map);
        }
        return map;
    }

    public HurtStatisticsData GetMapData(uint mapID) => GetMap(mapID);

    public List<IActor> GetActorList(uint mapID) => GetMap(mapID).m_actorList;

    public List<HurtStatisticsMap> GetMapList() => m_mapList;

    public void RemoveMap(uint mapID)
    {
        if (m_mapDic.Remove(mapID, out var map)) m_mapList.Remove(map);
    }

    public void ClearAllData()
    {
        m_mapDic.Clear();
        m_mapList.Clear();
    }

    public HurtStatisticsTable? GetTable(uint mapID, ulong actorID, int hurtType)
        => GetMap(mapID).GetActorDataByID(actorID)?.GetTable(hurtType);

    public List<HurtStatisticsSkill>? GetSkillList(uint mapID, ulong actorID, int hurtType) => GetTable(mapID, actorID, hurtType)?.m_skillList;

    public List<HurtStatisticsHurtType>? GetHurtTypeList(uint mapID, ulong actorID, int hurtType, uint skillID)
        => GetSkill(mapID, actorID, hurtType, skillID)?.m_hurtTypeList;

    public List<HurtStatisticsTarget>? GetTargetList(uint mapID, ulong actorID, int hurtType, uint skillID)
        => GetSkill(mapID, actorID, hurtType, skillID)?.m_targetList;

    HurtStatisticsSkill? GetSkill(uint mapID, ulong actorID, int hurtType, uint skillID)
        => GetTable(mapID, actorID, hurtType) is { } table && table.m_skillDic.TryGetValue(skillID, out var skill) ? skill : null;

    /// <summary>
    /// Appends <paramref name="content"/> and a line end to "<paramref name="txtName"/>.txt" in <see cref="path"/>
    /// (UTF-8, a byte-order mark when the file is new). The name must be a plain file name: a script's text never
    /// picks a file elsewhere. A failure to write reaches the caller; the file is closed on every path.
    /// </summary>
    public void OutPutToText(string content, string txtName)
    {
        if (!IsPlainName(txtName))
        {
            ReleaseLogger.LogError("HurtStatistics", 1, "Admin", "OutPutToText: refused the file name \"" + txtName + "\"");
            return;
        }
        string folder = Path.GetFullPath(path);
        string file = Path.GetFullPath(Path.Combine(folder, txtName + ".txt"));
        if (!file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            ReleaseLogger.LogError("HurtStatistics", 1, "Admin", "OutPutToText: refused the file name \"" + txtName + "\"");
            return;
        }
        Directory.CreateDirectory(folder);
        using var writer = new StreamWriter(file, append: true, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        writer.WriteLine(content);
    }

    static bool IsPlainName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name == "." || name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOf('/') >= 0 || name.IndexOf('\\') >= 0 || Path.IsPathRooted(name)) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOf(':') < 0;
    }

    internal static void ResetForTests(HurtStatisticsMgr? instance = null) => s_instance = instance;
}
