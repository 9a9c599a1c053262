using Framework;

// Services of subsystems not built yet: each is a plain stand-in under the name the kernel binds it by, with the
// interfaces the kernel calls, logging what it is asked (the per-frame calls once). The real subsystem replaces
// its stand-in here.

/// <summary>The kernel's key of the AISystem service.</summary>
public interface IAISystem
{
    /// <summary>Pauses the behaviour tree of the actor's scene object, keeping its state.</summary>
    void PauseAI(NS_Actor.IActor actor) { }
    /// <summary>Starts (or resumes) the behaviour tree of the actor's scene object.</summary>
    void StartAI(NS_Actor.IActor actor) { }
}



namespace NS_AI
{
    /// <summary>Stand-in: logs what the kernel asks.</summary>
    public sealed class AISystem : KernelStandIn, IAISystem, IInitializeable
    {
        public void Initialize() => Asked("Initialize");

        public void UnInitialize() => Asked("UnInitialize");

        public void PauseAI(NS_Actor.IActor actor) => Asked("PauseAI");

        public void StartAI(NS_Actor.IActor actor) => Asked("StartAI");

        /// <summary>Makes the client-driven behaviour tree of a role on its logic object.</summary>
        public void CreateClientAI(int roleIndex, Engine.GameObject go) => Asked("CreateClientAI " + roleIndex);

        /// <summary>Makes the behaviour tree of a role on an actor's object (refresh: rebuild a cached one).</summary>
        public void CreateAI(int roleId, Engine.GameObject? go, bool refresh) => Asked("CreateAI " + roleId);

        /// <summary>Stops the behaviour tree of the actor's object.</summary>
        public void StopAI(NS_Actor.IActor actor) => Asked("StopAI");
    }
    /// <summary>Stand-in: logs what the kernel asks.</summary>
    public sealed class AIBeastSystem : KernelStandIn, IInitializeable
    {
        /// <summary>Whether beasts may not be targeted on the current level; a level sets it (tests too).</summary>
        public static bool CurrLevelIsPetLock;

        public static bool GetCurrLevelIsPetLock() => CurrLevelIsPetLock;

        public void Initialize() => Asked("Initialize");

        public void UnInitialize() => Asked("UnInitialize");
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
