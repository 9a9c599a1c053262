using Engine;
using Zorv.ResourceSys;

namespace Framework
{
    public sealed partial class GameKernel
    {
        /// <summary>
        /// The seams whose owners cannot name the game's services themselves get them here, as the kernel binds its
        /// services: the scene state, the version update's review test, the hero's fight state, the player's level,
        /// the quality row's load limit, the post-processing layer's render-scale ratio and the diagnostics' script events.
        /// </summary>
        static void BindServiceHooks()
        {
            SceneMgr.BindHooks();
            NS_DataCenter.WorldTableHooks.ReviewEnv = new VersionUpdateReviewEnv();
            Zorv.AssetCacheHooks.IsHeroReadyFight = static () => GetPlayer() is NS_Actor.IActor hero && hero.IsReadyFight;
            Zorv.ResourceSys.ResourceDiagnosticsHooks.PlayerLevel = PlayerLevel;
            Zorv.PreloadManager.PlayerLevel = static () => (uint)Math.Max(0, PlayerLevel());
            ResourceManager.QualityAsyncCount = QualityAsyncCount;
            Util.RenderScaleRatio = PostProcessLayer.GetRatio;
            Network.NetChnlDebug.CurrentSceneId = static () => SceneMgr.Instance.SceneId;
            Zorv.ResourceSys.ResourceDiagnosticsHooks.SendToScripts = static (name, value) => LuaNotifier.Instance.dispatchCmd(name, value);
        }

        static int PlayerLevel() => GetDataCenter()?.GetPlayerData()?.GetIntValue(26) ?? 0; // the level attribute

        // a quality level without a row leaves the limit as it was
        static int? QualityAsyncCount()
        {
            var row = QualitySettingMgr.GetCurQualitySetInfo();
            return row.Invalid() ? null : (int)row.AsyncCount;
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
