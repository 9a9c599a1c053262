/// <summary>
/// Memory used by the data service's start-up steps: the growth of the used managed heap from a step's start to its
/// end. Nothing reads the records back but a developer in the debugger.
/// </summary>
public sealed class MemCostLog
{
    public enum eTM
    {
        /// <summary>The whole creation of the data service's data objects.</summary>
        eQuorlBin = 0,
        eGameStart = 1,
        eBin = 2,
        eResLoad = 3,
    }

    /// <summary>One step's figures, in bytes.</summary>
    public sealed class TMem
    {
        public int id;
        /// <summary>The last growth of the used heap across the step.</summary>
        public uint totle;
        public uint before;
        public uint after;
        /// <summary>How many times the step ended.</summary>
        public uint num;
        public uint curHeap;
        public uint beforeHeap;
    }

    static MemCostLog? s_instance;

    public static MemCostLog Instance => s_instance ??= new MemCostLog();

    public readonly Dictionary<eTM, TMem> dict = new();

    /// <summary>Used and reserved size of the managed heap; tests put in their own.</summary>
    internal Func<long> UsedHeap = Engine.Profiler.GetMonoUsedSizeLong;
    internal Func<long> ReservedHeap = Engine.Profiler.GetMonoHeapSizeLong;

    public void Record(eTM e, bool before)
    {
        if (!dict.TryGetValue(e, out var m)) dict[e] = m = new TMem();
        uint used = Clamp(UsedHeap());
        if (before)
        {
            m.before = used;
            m.beforeHeap = Clamp(ReservedHeap());
            return;
        }
        m.after = used;
        // a heap that shrank across the step (a collection ran) keeps the last growth
        if (m.after > m.before) m.totle = m.after - m.before;
        m.num++;
        m.curHeap = Clamp(ReservedHeap());
    }

    static uint Clamp(long bytes) => bytes <= 0 ? 0 : bytes >= uint.MaxValue ? uint.MaxValue : (uint)bytes;

    internal static void ResetForTests() => s_instance = null;
}
