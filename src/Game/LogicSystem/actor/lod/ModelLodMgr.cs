using Engine;

namespace NS_Actor
{
    /// <summary>
    /// The bridge to the scripts' level-of-detail rules (module "model_lod_mgr"): the levels, distances and path
    /// rules live there; without the module every level is <see cref="MaxLodLevel"/> and every path is unchanged.
    /// </summary>
    public sealed class ModelLodMgr
    {
        public const uint MaxLodLevel = 3;
        public const uint LOD_RIDER = 2002, LOD_BEAST = 2003, LOD_WEAPON = 2007, LOD_MONSTER = 2008;

        static ModelLodMgr? s_instance;

        public static ModelLodMgr Instance => s_instance ??= new ModelLodMgr();

        public bool OpenLogic = true;

        /// <summary>Whether the hall camera is in its close-up (feature) mode, as its events last said.</summary>
        public bool IsFeatureCamera { get; private set; }

        LuaFunc? _getCommonLodPath, _getActorLodPath, _getCommonLodLevel, _getPlayerLodLevel;
        readonly Callback<string> _onSceneLoaded;
        readonly Callback _onEnterFeature, _onOutFeature;

        ModelLodMgr()
        {
            _onSceneLoaded = _ => RefreshHeroLod();
            _onEnterFeature = () =>
            {
                IsFeatureCamera = true;
                RefreshHeroLod();
            };
            _onOutFeature = () =>
            {
                IsFeatureCamera = false;
                RefreshHeroLod();
            };
            Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, _onSceneLoaded);
            Messenger.AddListener(MSG_DEFINE.MSG_ENTER_FEARTURE_CAMERA, _onEnterFeature);
            Messenger.AddListener(MSG_DEFINE.MSG_OUT_FEARTURE_CAMERA, _onOutFeature);
        }

        /// <summary>Drops the instance and its listeners (a new Lua state or a test starts afresh).</summary>
        public static void Release()
        {
            var m = s_instance;
            if (m == null) return;
            Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, m._onSceneLoaded);
            Messenger.RemoveListener(MSG_DEFINE.MSG_ENTER_FEARTURE_CAMERA, m._onEnterFeature);
            Messenger.RemoveListener(MSG_DEFINE.MSG_OUT_FEARTURE_CAMERA, m._onOutFeature);
            s_instance = null;
        }

        public void RefreshHeroLod() => IActor.HeroActor?.lodComp?.RefreshLodLevel();

        public void RefreshLodByActor(IActor? target) => target?.lodComp?.RefreshLodLevel();

        // looked up once per Lua state and kept
        static LuaFunc? Func(ref LuaFunc? func, string name)
        {
            if (func is not { IsCurrent: true }) func = LuaClient.Instance?.GetFunction(name, false);
            return func;
        }

        static object?[]? Call(LuaFunc? func, params object?[] args)
        {
            if (func == null) return null;
            try
            {
                return func.Call(args);
            }
            catch (Exception e)
            {
                Debug.LogError(func.Name + ": " + e.Message);
                return null;
            }
        }

        // A path from the scripts is an asset name, never a file outside the packages: anything else keeps the path.
        static string PathOf(object?[]? r, string fallback)
        {
            if (r is not { Length: > 0 } || r[0] is not string s || s.Length == 0) return fallback;
            if (s.Contains("..", StringComparison.Ordinal) || s.Contains(':') || s.Contains('\\') || s[0] == '/')
            {
                Debug.LogError("model_lod_mgr: not an asset name: " + s);
                return fallback;
            }
            return s;
        }

        static uint LevelOf(object?[]? r)
        {
            if (r is not { Length: > 0 }) return MaxLodLevel;
            double v = r[0] switch { long l => l, double d => d, int i => i, _ => -1 };
            return v >= 0 && v <= uint.MaxValue && v == Math.Floor(v) ? (uint)v : MaxLodLevel;
        }

        public string GetCommonLodPath(string resPath, uint lodType, bool isUi, bool isHero)
            => PathOf(Call(Func(ref _getCommonLodPath, "model_lod_mgr.GetCommonLodPath"), resPath, (long)lodType, isUi, isHero), resPath);

        public string GetActorLodPath(string resPath, uint curLodLevel)
            => PathOf(Call(Func(ref _getActorLodPath, "model_lod_mgr.GetActorLodPath"), resPath, (long)curLodLevel), resPath);

        public uint GetCommonLodLevel(uint lodType, bool isUi, bool isHero)
            => LevelOf(Call(Func(ref _getCommonLodLevel, "model_lod_mgr.GetCommonLodLevel"), (long)lodType, isUi, isHero));

        public uint GetPlayerLodLevel(bool isHero)
            => LevelOf(Call(Func(ref _getPlayerLodLevel, "model_lod_mgr.GetPlayerLodLevel"), isHero, IsFeatureCamera));

        public void ClearAllRidePool() => RidePool.Instance.ClearAll();

        public void ClearRidePoolByCount(int targetCount) => RidePool.Instance.ClearByCount(targetCount);
    }
}
