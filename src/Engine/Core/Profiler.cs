namespace Engine;

/// <summary>
/// Memory figures of the running process. The managed heap is the scripting heap here; the graphics driver's share is
/// not known on this backend, so it reads 0. Samples are not recorded.
/// </summary>
public static class Profiler
{
    static uint s_tempAllocatorSize = 256 * 1024;

    public static long GetMonoUsedSizeLong() => GC.GetTotalMemory(false);

    public static long GetMonoHeapSizeLong() => GC.GetGCMemoryInfo().TotalCommittedBytes;

    public static long GetTotalAllocatedMemoryLong() => Environment.WorkingSet;

    public static long GetTotalReservedMemoryLong() => Math.Max(GetTotalAllocatedMemoryLong(), GetMonoHeapSizeLong());

    public static long GetTotalUnusedReservedMemoryLong() => Math.Max(0, GetMonoHeapSizeLong() - GetMonoUsedSizeLong());

    public static long GetAllocatedMemoryForGraphicsDriver() => 0;

    /// <summary>Only textures and meshes know their size; other objects read 0.</summary>
    public static long GetRuntimeMemorySizeLong(Object? o) => o switch
    {
        Texture2D t => (long)t.width * t.height * 4,
        _ => 0,
    };

    public static uint GetTempAllocatorSize() => s_tempAllocatorSize;

    /// <summary>Sizes from 16 KiB to 1 GiB are granted.</summary>
    public static bool SetTempAllocatorRequestedSize(uint size)
    {
        if (size < 16 * 1024 || size > 1u << 30) return false;
        s_tempAllocatorSize = size;
        return true;
    }

    public static void BeginSample(string name)
    {
    }

    public static void EndSample()
    {
    }

    public static void BeginThreadProfiling(string threadGroupName, string threadName)
    {
    }

    public static void EndThreadProfiling()
    {
    }
}
