using Engine;

/// <summary>The scripts' named profiler samples and the engine's memory figures.</summary>
public static class LuaProfiler
{
    static readonly List<string> list = new();

    /// <summary>Registers <paramref name="name"/> and returns its id; a name registered again gets a new id.</summary>
    public static int GetID(string name)
    {
        list.Add(name);
        return list.Count - 1;
    }

    /// <summary>Fails for an id never issued; no samples are recorded.</summary>
    public static void BeginSample(int id) => Profiler.BeginSample(list[id]);

    public static void EndSample()
    {
    }

    public static void Clear() => list.Clear();

    public static void BeginThreadProfiling(string threadGroupName, string threadName)
    {
    }

    public static void EndThreadProfiling() => Profiler.EndThreadProfiling();

    public static long GetMonoHeapSizeLong() => Profiler.GetMonoHeapSizeLong();

    public static long GetMonoUsedSizeLong() => Profiler.GetMonoUsedSizeLong();

    public static long GetAllocatedMemoryForGraphicsDriver() => Profiler.GetAllocatedMemoryForGraphicsDriver();

    public static long GetRuntimeMemorySizeLong(Engine.Object o) => Profiler.GetRuntimeMemorySizeLong(o);

    public static uint GetTempAllocatorSize() => Profiler.GetTempAllocatorSize();

    public static long GetTotalAllocatedMemoryLong() => Profiler.GetTotalAllocatedMemoryLong();

    public static long GetTotalUnusedReservedMemoryLong() => Profiler.GetTotalUnusedReservedMemoryLong();

    public static bool SetTempAllocatorRequestedSize(uint size) => Profiler.SetTempAllocatorRequestedSize(size);
}
