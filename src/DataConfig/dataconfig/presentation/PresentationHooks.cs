namespace dataconfig;

/// <summary>The device facts of the platform SDK's device-information message.</summary>
public interface IDeviceFacts
{
    /// <summary>"Model": the phone model name.</summary>
    string Model { get; }
    /// <summary>"CpuString": the processor as the platform names it.</summary>
    string CpuString { get; }
    /// <summary>"CoreNumbers": processor cores.</summary>
    long CoreNumbers { get; }
    /// <summary>"MaxCoreFreq": the fastest core's frequency; 1,000,000 is 1 GHz.</summary>
    long MaxCoreFreq { get; }
    /// <summary>"MemoryTotal": memory; 1,000 of it count as one unit of the memory bands.</summary>
    long MemoryTotal { get; }
    /// <summary>"OsVersion": the OS version text.</summary>
    string OsVersion { get; }
}

/// <summary>The script map controller's current map ("map_controller.GetCurMapID").</summary>
public interface ILuaMapId
{
    uint GetCurMapID();
}

/// <summary>What the effect lookups ask of an actor: its kind and its configuration (model) id.</summary>
public interface IEffectActor
{
    bool IsHero { get; }
    bool IsPlayer { get; }
    uint ConfigID { get; }
}

/// <summary>Device facts given as values.</summary>
public sealed class DeviceFacts : IDeviceFacts
{
    public string Model { get; set; } = "";
    public string CpuString { get; set; } = "";
    public long CoreNumbers { get; set; }
    public long MaxCoreFreq { get; set; }
    public long MemoryTotal { get; set; }
    public string OsVersion { get; set; } = "";
}

/// <summary>
/// Where the presentation tables' rules reach the scripts' current map (through the kernel). A seam that tests
/// replace.
/// </summary>
public static class PresentationHooks
{
    // The kernel's map: the game, above this assembly, puts it here as it loads; until then no map (0).
    internal static ILuaMapId? KernelMap;
    static ILuaMapId? s_luaMap;

    public static ILuaMapId LuaMap
    {
        get => s_luaMap ?? KernelMap ?? NoScriptMap.Instance;
        set => s_luaMap = value;
    }

    internal static void Reset()
    {
        s_luaMap = null;
    }
}

/// <summary>Before the game is loaded: the scripts are not running, so no map.</summary>
internal sealed class NoScriptMap : ILuaMapId
{
    public static readonly NoScriptMap Instance = new();

    public uint GetCurMapID() => 0;
}
