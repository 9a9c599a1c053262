/*
 * Gives the loading code fixed phase numbers, phase texts and hook methods to call around its
 * steps, and separately keeps the wave number of the running level. The hooks go through a
 * component that Instance creates on first use; their bodies are empty, so a call changes no state
 * apart from Record. BatchTimes is independent of them: Initialize subscribes it to the level
 * trigger message, each message overwrites the wave number, and UnInitialize ends the
 * subscription. Callers may also step or clear the number directly.
 */
using Engine;

/// <summary>The loading phases that the time-cost hooks bracket.</summary>
public enum eTimeCost
{
    /// <summary>
    /// The hooks take the phase as a plain int, so renumbering a member would break callers that
    /// pass the number itself.
    /// </summary>
    eNone = 0,
    eChangePart = 1,
    ePreLoad = 2,
    ePreloadScene = 3,
    ePreUnloadScn = 4,
    ePreloadAsset = 5,
    ePreLoadAssetAsy = 6,
    ePreLoadCalcMonsterData = 7,
    ePreloadMonster = 8,
    ePreloadSkill = 9,
    ePreLoadTaskMonster = 10,
    ePreLoadTaskSkill = 11,
    ePreLoadSycAndAsy = 12,
    eLoadingScene = 13,
    eSyncAsset = 14,
    eSceneBase = 15,
    ePreCombineObj = 16,
    eTotleRes = 17,
    eFinishMsg = 18,
}

/// <summary>The phase texts of the time-cost hooks.</summary>
public static class TimeCostType
{
    public static string LoadingLoad = "Loading加载";
    /// <summary>
    /// Starts as null, unlike the other texts, so a reader has to allow for that; WriteLog accepts
    /// a null text.
    /// </summary>
    public static string? NullSceneLoad;
    public static string SaceneAssetsLoad = "场景资源加载";
    public static string InstantiateAssets = "同步实例化资源";
    public static string CreateSceneUI = "创建场景UI";
    public static string PiaoZiMode = "飘字模块";
    public static string PlayerHudMode = "玩家血条模块";
    public static string MainCityNPC = "主城NPC";
    public static string MainCityHero = "主城玩家";
    public static string SwitchsInHall = "主城跳转";
    public static string InitData = "初始化数据";
    public static string npc_system_init = "npc_system_init";
    public static string UIPrefabPool = "UI预设池创建";
    public static string PreloadMonsters = "预加载怪物";
    public static string CreteOtherPlayers = "创建其他玩家";
    public static string PreloadMultiLevelMonsters = "预加载多人本怪物";
    public static string PreLoadGetHitSkill = "预加载受击技能";
    public static string PreLoadMultiLevelMonsterSkill = "多人本所有怪物技能";
    public static string OnPreLoadSingleLevelMonsterSkill = "单人本下怪物技能";
    public static string LevelSysEnter = "进入场景系统";
    public static string ClearData = "清除数据";
    public static string StartLevel = "开始进入关卡后的相应处理";
    public static string One = "One";
    public static string Two = "Two";
    public static string Three = "Three";
    public static string Four = "Four";
    public static string Five = "Five";
    public static string Six = "Six";
    public static string Seven = "Seven";
    public static string Eight = "Eight";
}

public sealed class TimeCostInfo
{
    public int num;
    public float times;
    public float beginTime;
}

public sealed class SceneTimeInfo
{
    public int scneid;
    public eTimeCost key;
    public int num;
    public float times;
    public float beginTime;
    public float endTime;
}

/// <summary>
/// The time-cost hooks of the loading code. They take their arguments and measure, log and write nothing; only the
/// recording switch is kept. The component lives on a resident object made at the first hook call.
/// </summary>
public sealed class TimeCostLog : MonoBehaviour
{
    public const string ObjectName = "TempDebugger";

    static TimeCostLog? instance;

    public readonly Dictionary<string, DateTime> timingDic = new();
    public readonly List<string> logList = new();
    public readonly Dictionary<int, TimeCostInfo> timeRecord = new();
    public readonly Dictionary<int, SceneTimeInfo> scnRecord = new();
    public bool m_bRecord;

    public static TimeCostLog Instance
    {
        get
        {
            // The stored component is reused only if both tests pass; otherwise a new object is
            // made and replaces it in the field.
            if (instance != null && instance) return instance;
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            instance = go.AddComponent<TimeCostLog>();
            return instance;
        }
    }

    public void Record(bool bRecord)
    {
        // Switching off drops the entries of timeRecord only; scnRecord, timingDic and logList
        // keep theirs. Switching on clears nothing.
        if (!bRecord) timeRecord.Clear();
        m_bRecord = bRecord;
    }

    public void WriteLog(string? log)
    {
    }

    // the phase key goes as its number (an eTimeCost value), which the scripts can pass as well
    public void WiriteLog(int e, bool begin)
    {
    }

    public void WriteLog(uint sceneid, int e, bool begin)
    {
    }

    public void WriteLogToFile()
    {
    }
}

/// <summary>The monster wave the current level has reached, for the battle statistics.</summary>
public sealed class BatchTimes
{
    static BatchTimes? s_instance;

    /// <summary>
    /// Built once in the constructor, so adding and removing the listener name the same delegate.
    /// </summary>
    readonly Callback<int, int, int> _onTrigger;

    public BatchTimes() => _onTrigger = OnBatchTrigger;

    /// <summary>
    /// Creating the instance does not subscribe it; until Initialize runs, only direct calls change
    /// the number.
    /// </summary>
    public static BatchTimes Instance => s_instance ??= new BatchTimes();

    public int CurBatchTimes { get; set; }

    public void Initialize()
    {
        // Removing first keeps a repeated Initialize from registering the handler twice, which
        // would run it twice per message.
        Messenger.RemoveListener(MSG_DEFINE.MSG_LEVEL_TRIGGER_DONE, _onTrigger);
        Messenger.AddListener(MSG_DEFINE.MSG_LEVEL_TRIGGER_DONE, _onTrigger);
    }

    /// <summary>
    /// Ends the updates but leaves CurBatchTimes at its last value; Clear is the separate step that
    /// zeroes it.
    /// </summary>
    public void UnInitialize() => Messenger.RemoveListener(MSG_DEFINE.MSG_LEVEL_TRIGGER_DONE, _onTrigger);

    /// <summary>
    /// The flock number replaces the count instead of adding to it: at 2, a trigger with nFlock 5
    /// gives 5, and MutiAddBathTimes then gives 6.
    /// </summary>
    public void OnBatchTrigger(int nGrp, int nFlock, int nTrgIndex) => CurBatchTimes = nFlock;

    public void MutiAddBathTimes() => CurBatchTimes++;

    public void Clear() => CurBatchTimes = 0;
}
