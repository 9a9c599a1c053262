namespace Engine.BehaviorTrees;

/// <summary>What a task answers for a tick.</summary>
public enum TaskStatus
{
    Inactive,
    Failure,
    Success,
    Running,
}

/// <summary>
/// Whether a composite's leading conditions are checked again while a later (lower-priority) branch of its parent
/// selector runs, aborting that branch when they pass.
/// </summary>
public enum AbortType
{
    None,
    LowerPriority,
}

/// <summary>
/// A node of a behaviour tree. Leaves override <see cref="OnUpdate"/>; <see cref="OnStart"/> and <see cref="OnEnd"/>
/// bracket one run (from the first tick to a finishing status or an abort); <see cref="OnAwake"/> runs once per tree
/// instance, before its first tick.
/// </summary>
public abstract class TreeTask
{
    internal bool m_Running;

    /// <summary>The tree that runs the task.</summary>
    public BehaviorTree Owner { get; internal set; } = null!;
    /// <summary>The id the asset gave the task (0 when none).</summary>
    public int ID { get; internal set; }
    public string FriendlyName { get; internal set; } = "";
    /// <summary>The last status the task answered (Inactive before its first run and after an abort).</summary>
    public TaskStatus Status { get; internal set; }
    public bool IsRunning => m_Running;

    public GameObject gameObject => Owner.gameObject;
    public Transform transform => Owner.transform;

    public virtual void OnAwake() { }
    public virtual void OnStart() { }
    public virtual TaskStatus OnUpdate() => TaskStatus.Success;
    public virtual void OnEnd() { }
    /// <summary>The tree restarts from its root.</summary>
    public virtual void OnReset() { }
    /// <summary>The tree was paused (true) or resumed (false) while this task ran.</summary>
    public virtual void OnPause(bool paused) { }

    internal virtual void Enter() { }

    internal virtual TaskStatus Run() => OnUpdate();

    internal TaskStatus Tick()
    {
        if (!m_Running)
        {
            m_Running = true;
            Enter();
            OnStart();
        }
        var s = Run();
        Status = s;
        if (s != TaskStatus.Running)
        {
            m_Running = false;
            OnEnd();
        }
        return s;
    }

    internal virtual void Abort()
    {
        if (!m_Running) return;
        m_Running = false;
        Status = TaskStatus.Inactive;
        OnEnd();
    }

    internal virtual void Pause(bool paused)
    {
        if (m_Running) OnPause(paused);
    }

    internal virtual void Reset()
    {
        Status = TaskStatus.Inactive;
        OnReset();
    }

    internal virtual void Awake() => OnAwake();

    internal virtual void Built() { }

    public override string ToString() => FriendlyName.Length > 0 ? FriendlyName : GetType().Name;
}

/// <summary>A leaf that acts.</summary>
public abstract class ActionTask : TreeTask { }

/// <summary>A leaf that tests; composites with a lower-priority abort check it again while later branches run.</summary>
public abstract class Conditional : TreeTask { }

/// <summary>A task with children, run by its own rule.</summary>
public abstract class ParentTask : TreeTask
{
    // the children in an array of the task's own, set once as the tree is made: a tick reads them with no list between
    internal TreeTask[] m_Kids = Array.Empty<TreeTask>();

    /// <summary>The children in order, as the asset made them.</summary>
    public IReadOnlyList<TreeTask> Children => m_Kids;

    internal override void Abort()
    {
        if (!m_Running) return;
        for (int i = 0; i < m_Kids.Length; i++) m_Kids[i].Abort();
        base.Abort();
    }

    internal override void Pause(bool paused)
    {
        if (!m_Running) return;
        for (int i = 0; i < m_Kids.Length; i++) m_Kids[i].Pause(paused);
        OnPause(paused);
    }

    internal override void Reset()
    {
        for (int i = 0; i < m_Kids.Length; i++) m_Kids[i].Reset();
        base.Reset();
    }

    internal override void Awake()
    {
        base.Awake();
        for (int i = 0; i < m_Kids.Length; i++) m_Kids[i].Awake();
    }

    /// <summary>How many children the task takes (decorators one).</summary>
    public virtual int MaxChildren => int.MaxValue;
}

/// <summary>Runs its children by a rule; <see cref="abortType"/> lets its leading conditions interrupt later branches.</summary>
public abstract class Composite : ParentTask
{
    // moves whenever any composite's abort type is set after its tree was made: selectors then list their checks again
    internal static int s_AbortVersion;
    internal AbortType m_Abort;
    protected int m_Index;

    public AbortType abortType
    {
        get => m_Abort;
        set
        {
            if (m_Abort == value) return;
            m_Abort = value;
            s_AbortVersion++;
        }
    }

    internal override void Enter() => m_Index = 0;
}

/// <summary>Children in order until one fails.</summary>
public class Sequence : Composite
{
    internal override TaskStatus Run()
    {
        while (m_Index < m_Kids.Length)
        {
            var s = m_Kids[m_Index].Tick();
            if (s == TaskStatus.Running) return s;
            if (s == TaskStatus.Failure) return s;
            m_Index++;
        }
        return TaskStatus.Success;
    }
}

/// <summary>
/// Children in order until one succeeds. While a later child runs, an earlier conditional child (when this selector
/// aborts lower priorities) or an earlier composite that aborts lower priorities is checked again each tick; when it
/// passes, the running branch is aborted and the selector goes back to it.
/// </summary>
public class Selector : Composite
{
    // the conditions checked again while a later child runs, in child order, each with the child it stands for: a
    // conditional child of an aborting selector, or the leading conditionals of an aborting composite child. Ticking
    // them from here reads neither that composite nor its children's array.
    struct Check
    {
        public int Child;
        public Conditional Task;
    }

    Check[] m_Checks = Array.Empty<Check>();
    int m_ChecksVersion = -1;

    void ListChecks()
    {
        int n = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            n = 0;
            for (int j = 0; j < m_Kids.Length; j++)
            {
                if (m_Kids[j] is Conditional c)
                {
                    if (m_Abort == AbortType.LowerPriority) Add(j, c);
                }
                else if (m_Kids[j] is Composite k && k.m_Abort == AbortType.LowerPriority)
                    for (int i = 0; i < k.m_Kids.Length && k.m_Kids[i] is Conditional kc; i++) Add(j, kc);
            }
            if (m_Checks.Length != n) m_Checks = new Check[n];
        }
        m_ChecksVersion = Composite.s_AbortVersion;

        void Add(int child, Conditional task)
        {
            if (n < m_Checks.Length) m_Checks[n] = new Check { Child = child, Task = task };
            n++;
        }
    }

    internal override void Built() => ListChecks();

    internal override TaskStatus Run()
    {
        if (m_Index > 0 && m_Index < m_Kids.Length && m_Kids[m_Index].m_Running)
        {
            if (m_ChecksVersion != Composite.s_AbortVersion) ListChecks();
            var checks = m_Checks;
            int i = 0;
            while (i < checks.Length)
            {
                int j = checks[i].Child;
                if (j >= m_Index) break;
                // a child's conditions in order, up to the first that does not pass
                bool pass = true;
                do
                {
                    if (pass && checks[i].Task.Tick() != TaskStatus.Success) pass = false;
                    i++;
                } while (i < checks.Length && checks[i].Child == j);
                if (!pass) continue;
                m_Kids[m_Index].Abort();
                m_Index = j;
                break;
            }
        }
        return RunFrom();
    }

    TaskStatus RunFrom()
    {
        while (m_Index < m_Kids.Length)
        {
            var s = m_Kids[m_Index].Tick();
            if (s != TaskStatus.Failure) return s;
            m_Index++;
        }
        return TaskStatus.Failure;
    }
}

/// <summary>Children in an order drawn at each start (the engine's shared random stream), until one succeeds.</summary>
public class RandomSelector : Composite
{
    int[] m_Order = Array.Empty<int>();

    internal override void Built() => m_Order = new int[m_Kids.Length];

    internal override void Enter()
    {
        base.Enter();
        for (int i = 0; i < m_Order.Length; i++) m_Order[i] = i;
        for (int i = m_Order.Length - 1; i > 0; i--)
        {
            int k = Random.Range(0, i + 1);
            (m_Order[i], m_Order[k]) = (m_Order[k], m_Order[i]);
        }
    }

    internal override TaskStatus Run()
    {
        while (m_Index < m_Order.Length)
        {
            var s = m_Kids[m_Order[m_Index]].Tick();
            if (s != TaskStatus.Failure) return s;
            m_Index++;
        }
        return TaskStatus.Failure;
    }
}

/// <summary>All children each tick: fails (aborting the others) as soon as one fails, succeeds once all have.</summary>
public class Parallel : Composite
{
    bool[] m_Done = Array.Empty<bool>();

    internal override void Built() => m_Done = new bool[m_Kids.Length];

    internal override void Enter()
    {
        base.Enter();
        Array.Clear(m_Done);
    }

    internal override TaskStatus Run()
    {
        bool running = false;
        for (int i = 0; i < m_Kids.Length; i++)
        {
            if (m_Done[i]) continue;
            var s = m_Kids[i].Tick();
            if (s == TaskStatus.Failure)
            {
                for (int k = 0; k < m_Kids.Length; k++) m_Kids[k].Abort();
                return s;
            }
            if (s == TaskStatus.Success) m_Done[i] = true;
            else running = true;
        }
        return running ? TaskStatus.Running : TaskStatus.Success;
    }
}

/// <summary>A task with one child whose status it changes.</summary>
public abstract class Decorator : ParentTask
{
    public override int MaxChildren => 1;

    protected TaskStatus TickChild() => m_Kids.Length == 0 ? TaskStatus.Failure : m_Kids[0].Tick();
}

/// <summary>Success for failure and failure for success.</summary>
public class Inverter : Decorator
{
    internal override TaskStatus Run() => TickChild() switch
    {
        TaskStatus.Success => TaskStatus.Failure,
        TaskStatus.Failure => TaskStatus.Success,
        var s => s,
    };
}

/// <summary>
/// Runs its child <see cref="count"/> times (for ever with <see cref="repeatForever"/>), one run at most per tick;
/// with <see cref="endOnFailure"/> a failing run ends it with failure.
/// </summary>
public class Repeater : Decorator
{
    public int count = 1;
    public bool repeatForever;
    public bool endOnFailure;
    int m_Done;

    internal override void Enter() => m_Done = 0;

    internal override TaskStatus Run()
    {
        var s = TickChild();
        if (s == TaskStatus.Running) return s;
        if (s == TaskStatus.Failure && endOnFailure) return s;
        m_Done++;
        return repeatForever || m_Done < count ? TaskStatus.Running : TaskStatus.Success;
    }
}

/// <summary>Runs its child again until it succeeds.</summary>
public class UntilSuccess : Decorator
{
    internal override TaskStatus Run() => TickChild() == TaskStatus.Success ? TaskStatus.Success : TaskStatus.Running;
}

/// <summary>Runs its child again until it fails, then succeeds.</summary>
public class UntilFailure : Decorator
{
    internal override TaskStatus Run() => TickChild() == TaskStatus.Failure ? TaskStatus.Success : TaskStatus.Running;
}
