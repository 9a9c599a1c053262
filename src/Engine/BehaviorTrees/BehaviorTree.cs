namespace Engine.BehaviorTrees;

/// <summary>
/// Runs one tree on its object: one tick per frame while enabled. Disabling pauses it (the running branch is kept
/// and resumed on enable); <see cref="Stop"/> ends the run, so the next start begins at the root. The asset may
/// arrive after the component is made: <see cref="WhenLoaded"/> steps run on arrival.
/// </summary>
public class BehaviorTree : MonoBehaviour
{
    readonly Dictionary<string, TreeVariable> m_Variables = new(StringComparer.Ordinal);
    readonly List<System.Action<BehaviorTree>> m_OnLoaded = new();
    bool m_TasksAwoken;
    bool m_Finished;

    /// <summary>Told when any tree is destroyed (the game releases its blackboard there).</summary>
    public static System.Action<BehaviorTree>? Destroyed;

    public TreeAsset? Asset { get; private set; }
    public TreeTask? RootTask { get; private set; }
    /// <summary>The game's blackboard for this tree; the runtime only keeps it.</summary>
    public object? Blackboard;
    /// <summary>Values given to the asset's variables when the tree is made.</summary>
    public readonly Dictionary<string, object?> VariableOverrides = new(StringComparer.Ordinal);
    /// <summary>Start again at the root on the tick after the root finishes.</summary>
    public bool restartWhenComplete = true;

    public bool IsLoading { get; private set; }
    /// <summary>The last status of the root (Inactive before the first tick and after a stop).</summary>
    public TaskStatus ExecutionStatus { get; private set; }
    public bool HasTree => RootTask != null;

    /// <summary>The asset is on its way: steps asked for now wait for it.</summary>
    public void BeginLoad() => IsLoading = RootTask == null;

    /// <summary>Makes the tree's tasks from the asset and runs the waiting steps, in the order they were asked.</summary>
    public void SetAsset(TreeAsset asset)
    {
        StopRun();
        Asset = asset;
        RootTask = asset.Instantiate(this, m_Variables, VariableOverrides);
        m_TasksAwoken = false;
        m_Finished = false;
        IsLoading = false;
        RunLoadedSteps();
    }

    /// <summary>The asset will not come; waiting steps are dropped.</summary>
    public void FailLoad()
    {
        IsLoading = false;
        m_OnLoaded.Clear();
    }

    /// <summary>Runs the step now when the tree is there, else when it arrives.</summary>
    public void WhenLoaded(System.Action<BehaviorTree> step)
    {
        if (RootTask != null && !IsLoading) step(this);
        else m_OnLoaded.Add(step);
    }

    void RunLoadedSteps()
    {
        if (m_OnLoaded.Count == 0) return;
        var steps = m_OnLoaded.ToArray();
        m_OnLoaded.Clear();
        foreach (var s in steps) s(this);
    }

    public TreeVariable? GetVariable(string name) => m_Variables.GetValueOrDefault(name);

    /// <summary>Sets a variable of the running tree; an unknown name or a value of another type is logged.</summary>
    public void SetVariable(string name, object? value)
    {
        if (!m_Variables.TryGetValue(name, out var v))
        {
            Debug.LogWarning($"behaviour tree '{Asset?.Name}': no variable '{name}'");
            return;
        }
        try { v.SetValue(value); }
        catch (ArgumentException e) { Debug.LogWarning($"behaviour tree '{Asset?.Name}': {e.Message}"); }
    }

    public void SetVariableValue<T>(string name, T value)
    {
        if (m_Variables.TryGetValue(name, out var v) && v is TreeVariable<T> t) t.Value = value;
        else SetVariable(name, value);
    }

    /// <summary>One tick of the root. Nothing without a tree, and nothing after the root finished unless it restarts.</summary>
    public TaskStatus Tick()
    {
        var root = RootTask;
        if (root == null) return TaskStatus.Inactive;
        if (!m_TasksAwoken)
        {
            m_TasksAwoken = true;
            root.Awake();
        }
        if (m_Finished)
        {
            if (!restartWhenComplete) return ExecutionStatus;
            root.Reset();
            m_Finished = false;
        }
        ExecutionStatus = root.Tick();
        m_Finished = ExecutionStatus != TaskStatus.Running;
        return ExecutionStatus;
    }

    /// <summary>Aborts what runs and starts again at the root on the next tick.</summary>
    public void Restart()
    {
        if (RootTask == null) return;
        StopRun();
        RootTask.Reset();
    }

    /// <summary>Ends the run and disables the tree; a later enable starts at the root.</summary>
    public void Stop()
    {
        StopRun();
        enabled = false;
    }

    void StopRun()
    {
        RootTask?.Abort();
        m_Finished = false;
        ExecutionStatus = TaskStatus.Inactive;
    }

    void Update() => Tick();

    void OnEnable()
    {
        if (RootTask is { m_Running: true } r) r.Pause(false);
    }

    void OnDisable()
    {
        if (RootTask is { m_Running: true } r) r.Pause(true);
    }

    void OnDestroy()
    {
        StopRun();
        m_OnLoaded.Clear();
        Destroyed?.Invoke(this);
    }
}

/// <summary>
/// The parsed tree assets by name, most recently used last; <see cref="RetainAssetByNum"/> forgets all but the most
/// recently used few.
/// </summary>
public sealed class TreeAssetPool
{
    readonly Dictionary<string, LinkedListNode<TreeAsset>> m_ByName = new(StringComparer.Ordinal);
    readonly LinkedList<TreeAsset> m_Order = new();

    public int Count => m_ByName.Count;

    public bool TryGet(string name, out TreeAsset asset)
    {
        if (!m_ByName.TryGetValue(name, out var node))
        {
            asset = null!;
            return false;
        }
        m_Order.Remove(node);
        m_Order.AddLast(node);
        asset = node.Value;
        return true;
    }

    public void Add(TreeAsset asset)
    {
        if (m_ByName.TryGetValue(asset.Name, out var old)) m_Order.Remove(old);
        m_ByName[asset.Name] = m_Order.AddLast(asset);
    }

    public bool Contains(string name) => m_ByName.ContainsKey(name);

    /// <summary>Keeps the <paramref name="count"/> most recently used assets (none for 0 or less).</summary>
    public void RetainAssetByNum(int count)
    {
        while (m_Order.Count > Math.Max(0, count))
        {
            var first = m_Order.First!;
            m_Order.RemoveFirst();
            m_ByName.Remove(first.Value.Name);
        }
    }

    public void Clear()
    {
        m_ByName.Clear();
        m_Order.Clear();
    }
}
