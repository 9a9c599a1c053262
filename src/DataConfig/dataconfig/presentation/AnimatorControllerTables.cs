namespace dataconfig;

/// <summary>
/// One state of an animation state machine ("dataconfig_animatorcontrollerconfig"); a row with a name opens the
/// state machine's group of rows (<see cref="AnimatorControllerData"/>), the rows after it have none.
/// </summary>
[ConfigTable(Grouped = true)]
public partial struct AnimatorControllerConfig
{
    public partial string AnimatorName { get; }
    public partial string StateName { get; }
    public partial string MotionPath { get; }
    public partial uint AlwaysMotion { get; }
}

/// <summary>
/// The index of one state machine built from its group of rows: state name (and the last part of a dotted name) to
/// row index, and per row its clip path, its agent slot and whether the clip is built in.
/// </summary>
public sealed class AnimatorControllerData
{
    const string AnimationFolder = "Animation/";

    readonly Dictionary<string, int> _state2Index;
    readonly string[] _motionPaths;
    readonly string[] _agentMotionNames;
    readonly bool[] _alwaysMotions;
    readonly int _notalwaysMotionCount;
    public readonly string animatorName = "";
    public readonly string prePath = "";

    public AnimatorControllerData(List<AnimatorControllerConfig> rows)
    {
        int n = rows.Count;
        _state2Index = new Dictionary<string, int>(n, StringComparer.Ordinal);
        _motionPaths = new string[n];
        _agentMotionNames = new string[n];
        _alwaysMotions = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var row = rows[i];
            var motion = row.MotionPath;
            bool named = !string.IsNullOrEmpty(row.AnimatorName);
            if (named)
            {
                int slash = motion.LastIndexOf('/');
                prePath = AnimationFolder + (slash >= 0 ? motion[..(slash + 1)] : "");
                animatorName = row.AnimatorName;
            }
            var state = row.StateName;
            _state2Index[state] = i;
            int dot = state.LastIndexOf('.');
            if (dot >= 0) _state2Index.TryAdd(state[(dot + 1)..], i);
            _motionPaths[i] = ClipPath(motion, named ? AnimationFolder : prePath);
            _alwaysMotions[i] = row.AlwaysMotion == 1;
            if (_alwaysMotions[i]) _agentMotionNames[i] = "";
            else
            {
                _agentMotionNames[i] = string.Format("AgentAnimationClip_{0}", i);
                _notalwaysMotionCount++;
            }
        }
    }

    // A path with an extension is taken as it is, less that trailing extension; one without is under the prefix.
    static string ClipPath(string motion, string prefix)
    {
        int slash = motion.LastIndexOf('/');
        int dot = motion.LastIndexOf('.');
        if (dot > slash && dot < motion.Length - 1) return motion[..dot];
        return prefix + motion;
    }

    public int GetIndex(string stateName)
    {
        if (stateName != null && _state2Index.TryGetValue(stateName, out int index)) return index;
        NotFound("麻烦找战斗策划处理 配置表没有这个状态索引:", stateName);
        return -1;
    }

    public string FindMotionPath(string stateName)
    {
        if (stateName != null && _state2Index.TryGetValue(stateName, out int index)) return _motionPaths[index];
        NotFound("麻烦找战斗策划理 配置表没有这个动作路径:", stateName);
        return "";
    }

    public string FindAgentName(string stateName)
    {
        if (stateName != null && _state2Index.TryGetValue(stateName, out int index)) return _agentMotionNames[index];
        NotFound("麻烦找战斗策划处理 配置表没有这个代理动作:", stateName);
        return "";
    }

    public bool HadMotionKey(string stateName) => stateName != null && _state2Index.ContainsKey(stateName);

    public Dictionary<string, int> GetStateIndexDic() => _state2Index;

    public bool IsAlwaysMotion(string stateName)
    {
        if (stateName != null && _state2Index.TryGetValue(stateName, out int index)) return _alwaysMotions[index];
        NotFound("麻烦找战斗策划处理 配置表没有这个常驻配置:", stateName);
        return false;
    }

    public int GetNotalwaysMotionCount() => _notalwaysMotionCount;

    void NotFound(string message, string? stateName)
    {
        if (!NS_DataCenter.ConfigTableHost.Current.IsReleaseVer)
            Engine.Debug.LogError(message + stateName + " 状态机名字：" + animatorName);
    }
}
