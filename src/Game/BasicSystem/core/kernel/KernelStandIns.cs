using Framework;

// Services of subsystems not built yet: each is a plain stand-in under the name the kernel binds it by, with the
// interfaces the kernel calls, logging what it is asked (the per-frame calls once). The real subsystem replaces
// its stand-in here.

/// <summary>Stand-in: logs what the kernel asks.</summary>
public sealed class HardwareManager : KernelStandIn, IInitializeable
{
    static HardwareManager? s_instance;

    public static HardwareManager Instance => s_instance ??= new HardwareManager();

    /// <summary>Whether the quality level follows the frame rate; kept for the quality adjuster.</summary>
    public bool autoQualityLv { get; private set; }

    public void Initialize() => Asked("Initialize");

    public void EnableAutoQualityLv(bool val)
    {
        autoQualityLv = val;
        Asked("EnableAutoQualityLv " + val);
    }

    public void UnInitialize() => Asked("UnInitialize");
}

/// <summary>The kernel's key of the DataCenter service.</summary>
/// <summary>Stand-in: logs what the kernel asks.</summary>
public sealed class ActorFactory : KernelStandIn, IInitializeable
{
    public void Initialize() => Asked("Initialize");

    public void UnInitialize() => Asked("UnInitialize");
}

/// <summary>Stand-in: logs what the kernel asks.</summary>
public sealed class InputDetermine : KernelStandIn, IInitializeable
{
    public void Initialize() => Asked("Initialize");

    public void UnInitialize() => Asked("UnInitialize");
}

/// <summary>The kernel's key of the SkillSys service.</summary>
public interface ISkillSys
{
}

/// <summary>The kernel's key of the AISystem service.</summary>
public interface IAISystem
{
}



/// <summary>The kernel's key of the LevelSys service.</summary>
public interface ILevelSys
{
}

/// <summary>The kernel's key of the LevelSysMulti service.</summary>
public interface ILevelSysMulti
{
}

/// <summary>Stand-in: logs what the kernel asks.</summary>
public sealed class LevelSysMulti : KernelStandIn, ILevelSysMulti, IUpdateable
{
    public void Update() => AskedOnce("Update");
}

/// <summary>Stand-in: logs what the kernel asks.</summary>
public sealed class LevelActorMgr : KernelStandIn, IUpdateable, IInitializeable
{
    static LevelActorMgr? s_instance;

    public static LevelActorMgr Instance => s_instance ??= new LevelActorMgr();

    public void Initialize() => Asked("Initialize");

    public void UnInitialize() => Asked("UnInitialize");

    public void Update() => AskedOnce("Update");
}

/// <summary>Stand-in: logs what the kernel asks.</summary>
public sealed class SceneSlicedData : KernelStandIn, IInitializeable
{
    public void Initialize() => Asked("Initialize");

    public void UnInitialize() => Asked("UnInitialize");
}

/// <summary>Stand-in: logs what the kernel asks.</summary>
public sealed class ServerLogMgr : KernelStandIn, IUpdateable, IInitializeable
{
    public void Initialize() => Asked("Initialize");

    public void UnInitialize() => Asked("UnInitialize");

    public void Update() => AskedOnce("Update");
}

/// <summary>Stand-in: logs what the kernel asks.</summary>
public sealed class RidePool : KernelStandIn, IInitializeable
{
    static RidePool? s_instance;

    public static RidePool Instance => s_instance ??= new RidePool();

    public void Initialize() => Asked("Initialize");

    public void UnInitialize() => Asked("UnInitialize");
}




namespace NS_SkillSys
{
    /// <summary>Stand-in: logs what the kernel asks.</summary>
    public sealed class SkillSys : KernelStandIn, ISkillSys, IInitializeable, IUpdateable
    {
        public void Initialize() => Asked("Initialize");

        public void UnInitialize() => Asked("UnInitialize");

        public void Update() => AskedOnce("Update");
    }
}


namespace NS_AI
{
    /// <summary>Stand-in: logs what the kernel asks.</summary>
    public sealed class AISystem : KernelStandIn, IAISystem, IInitializeable
    {
        public void Initialize() => Asked("Initialize");

        public void UnInitialize() => Asked("UnInitialize");
    }
    /// <summary>Stand-in: logs what the kernel asks.</summary>
    public sealed class AIBeastSystem : KernelStandIn, IInitializeable
    {
        public void Initialize() => Asked("Initialize");

        public void UnInitialize() => Asked("UnInitialize");
    }
}


namespace NS_Level
{
    /// <summary>Stand-in: logs what the kernel asks.</summary>
    public sealed class LevelSys : KernelStandIn, ILevelSys, IUpdateable
    {
        public void Update() => AskedOnce("Update");
    }
}




/// <summary>The shared part of the stand-ins: one log line per question (per-frame questions once).</summary>
public abstract class KernelStandIn
{
    readonly HashSet<string> _once = new();

    /// <summary>Told of every question (tests record the order, or make one fail).</summary>
    public static Action<KernelStandIn, string>? Observer;

    protected void Asked(string what)
    {
        ReleaseLogger.Log("GameKernel", 4, "Admin", "Stand-in {0}: {1}", GetType().FullName!, what);
        Observer?.Invoke(this, what);
    }

    protected void AskedOnce(string what)
    {
        if (_once.Add(what)) ReleaseLogger.Log("GameKernel", 4, "Admin", "Stand-in {0}: {1} (each frame; said once)", GetType().FullName!, what);
        Observer?.Invoke(this, what);
    }
}
