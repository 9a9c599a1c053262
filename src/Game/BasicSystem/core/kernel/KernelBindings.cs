using Engine;

namespace Framework
{
    public sealed partial class GameKernel
    {
        /// <summary>
        /// The seams whose owners cannot name the game's services themselves get them here, as the kernel binds its
        /// services: the scene state, the version update's review test, the hero's fight state and the diagnostics'
        /// player level and script events.
        /// </summary>
        static void BindServiceHooks()
        {
            SceneMgr.BindHooks();
            NS_DataCenter.WorldTableHooks.ReviewEnv = new VersionUpdateReviewEnv();
            Zorv.AssetCacheHooks.IsHeroReadyFight = static () => GetPlayer() is NS_Actor.IActor hero && hero.IsReadyFight;
            Zorv.ResourceSys.ResourceDiagnosticsHooks.PlayerLevel = static () => GetDataCenter()?.GetPlayerData()?.GetIntValue(26) ?? 0;
            Zorv.ResourceSys.ResourceDiagnosticsHooks.SendToScripts = static (name, value) => LuaNotifier.Instance.dispatchCmd(name, value);
        }
    }
}

/// <summary>The engine's physics ray cast.</summary>
public sealed class EnginePhysicsRaycast : IPhysicsRaycast
{
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out Vector3 hitPoint)
    {
        bool hit = Physics.Raycast(origin, direction, out var info, maxDistance, layerMask);
        hitPoint = hit ? info.point : default;
        return hit;
    }
}
