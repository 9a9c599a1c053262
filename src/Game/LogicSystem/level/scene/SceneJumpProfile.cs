/// <summary>The milestones of a scene jump.</summary>
public enum SceneJumpTimePoint
{
    First = 0,
    Second = 1,
    Third = 2,
    Fourth = 3,
    Fifth = 4,
    Sixth = 5,
    Seventh = 6,
    Eighth = 7,
    Ninth = 8,
    Tenth = 9,
    Eleventh = 10,
    Twelfth = 11,
    Thirteenth = 12,
    Fourteenth = 13,
    max = 14,
}

public enum SubTimePoint
{
    Phase_0 = 0,
    Phase_1 = 1,
    Phase_2 = 2,
    Phase_3 = 3,
    Phase_4 = 4,
}

/// <summary>
/// The scene-jump profiler the scripts and the start-up call at their milestones. Its recording calls take their
/// arguments and record nothing; it keeps the names of the jump steps and of the device grades.
/// </summary>
public sealed class SceneJumpProfile
{
    public sealed class SubJumpPointInfo
    {
        public SubTimePoint timePoint;
        public long time;
        public string desc = "";
    }

    public sealed class JumpPointInfo
    {
        public SceneJumpTimePoint eTimePoint;
        public long time;
        public readonly List<SubJumpPointInfo> subPointList = new();
    }

    static SceneJumpProfile? s_instance;

    public static SceneJumpProfile Instance => s_instance ??= new SceneJumpProfile();

    public static readonly string[] DefaultSubNames =
    {
        "清理当前场景，清理所有UI", "得到场景加载相关信息", "加载LoadingScene", "加载LoadingUI", "加载Loading章节UI",
        "加载目标基础场景及初始化", "加载预加载资源", "初始化预加载资源", "Lua层收到场景加载完毕", "Lua层创建完所有UI",
        "Lua层初始化完毕", "LoadingUI被销毁",
    };

    public string srcSceneName = "", dstSceneName = "", totalContent = "", sPath = "";
    public readonly List<JumpPointInfo> timePoints = new();
    public readonly Dictionary<string, float> summaryData = new();
    public readonly Dictionary<SceneJumpTimePoint, string> pointNameDict = new();
    public List<string> subNames = new(DefaultSubNames);
    public readonly string[] hardLevelNames = { "低端机", "中端机", "高端机", "中低端", "评级失败" };

    /// <summary>Replaces the step names; a missing or empty list keeps them.</summary>
    public void SetSubNames(List<string>? list)
    {
        if (list is { Count: > 0 }) subNames = new List<string>(list);
    }

    public void Reset() { }
    public void SetTimePoint(int timePoint) { }
    public void DebugTime(string des) { }
    public void AddSubTimePoint(int timePoint, int subTimePoint, string des) { }
    public void SetSubTimePoint(int timePoint, int subTimePoint, string des) { }
    public void SetSrcDstSceneName(string srcScene, string dstScene) { }
    public void UploadInfo() { }
    public void CalculateSummary() { }
}
