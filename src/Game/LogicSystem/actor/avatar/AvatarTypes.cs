using Engine;

namespace NS_Actor
{
    /// <summary>Part kinds of a player's model. Plain integers: the scripts pass them as numbers.</summary>
    public static class ChangeEquipEnum
    {
        public const int None = 0, Hand_R = 1, Body = 2, Back = 3, Foot = 4, Both_Forearms = 5, Hand_L = 6, Hair = 7, Root = 8,
            Face = 9, Waist = 10, Both_Hands = 11, HeadWear = 12, Wing = 13, Both_Waist = 14;
    }

    /// <summary>Body points of a model; the value indexes <see cref="AvatarUtils.ms_boneName"/>.</summary>
    public enum EnumBone
    {
        eNone = 0, eRoot = 1, eBack_R001 = 2, eE_top = 3, eHand_R = 4, eHand_L = 5, ePoint001 = 6, ePoint002 = 7, eWeapon = 8,
        eFoot = 9, eForearm_R = 10, eForearm_L = 11, eFoot_L = 12, eBipSpine1 = 13, eBipSpine = 14, eWaist_L = 15, eWaist_R = 16,
        eBody = 17, eFace = 18, eHair = 19, eHeadwear = 20, eBip001_Prop1 = 21, eBip001_Prop2 = 22, eWing = 23, ePoint005 = 24,
        ePoint006 = 25, ePoint007 = 26, ePoint008 = 27, ePoint009 = 28, ePoint010 = 29, eWaist = 30, eBip001_Head = 31,
        eExRoot = 32, eExTop = 33, eExBipSpine = 34, eMax = 35,
    }

    public enum BodyPartEnum
    {
        PART_NULL = 0, PART_BODY = 1, PART_HAIR = 2, PART_FACE = 3, PART_WAISTE = 4, PART_WEAPON = 5,
    }

    /// <summary>Reasons for hiding a model; 999 is the compulsory one.</summary>
    public static class HideType
    {
        public const int Common = 0, Scenario = 1, HideModelSkill = 2, NPCDialog = 3, Animator = 4, BuffUnSelect = 5, BodyChange = 6;
    }

    public enum WEAPON_STATE
    {
        STATE_NONE = 0, STATE_RUN = 1, STATE_WALK = 2, STATE_STAND = 3, STATE_ATTACK = 4,
    }

    /// <summary>Role bits of a skill's weapon-model rule.</summary>
    public static class UMBRELLA_OPEN_MASK
    {
        public const int MALE_OPEN = 1, FEMALE_OPEN = 2, LOLI_OPEN = 4, MONKEY_OPEN = 8, STRONG_OPEN = 9;
    }

    /// <summary>
    /// Where the avatar gets its part objects, materials, effects and animator controllers: the equipment and
    /// avatar-effect caches and the resource manager. Every path is an asset name resolved through the package
    /// manifest; tests put a counting stand-in here.
    /// </summary>
    public interface IAvatarAssets
    {
        GameObject? GetPartSync(string path);
        void GetPartAsync(string path, Action<GameObject?> done);
        /// <summary>Gives a part object back to the equipment cache (one reference).</summary>
        void ReturnPart(string path, GameObject? obj);
        void CleanUnusedParts();
        /// <summary>Loads through the important asynchronous queue; the handle goes back through <see cref="Unload"/>.</summary>
        uint LoadAsync<T>(string path, Action<uint, T?> done) where T : Engine.Object;
        T? LoadSync<T>(string path) where T : Engine.Object;
        /// <summary>Loads at once, with the handle that goes back through <see cref="Unload"/> (0: none to give back).</summary>
        uint LoadSync<T>(string path, out T? asset) where T : Engine.Object
        {
            asset = LoadSync<T>(path);
            return 0;
        }
        void Unload(uint id);
        void GetEffectAsync(string path, Action<GameObject?> done);
        /// <summary>Gives an effect object back to the avatar-effect cache (one reference).</summary>
        void ReturnEffect(string path, GameObject? obj);
        void CleanUnusedEffects();
        /// <summary>Whether the manifest knows an asset of this name (a package holds it).</summary>
        bool HasAsset(string path, Type type);
    }

    /// <summary>The running client's assets: the global caches and the resource manager.</summary>
    public sealed class CachedAvatarAssets : IAvatarAssets
    {
        static Zorv.AssetCache<GameObject>? Equip => GlobalAssetCacheMgr.Instance.EquipCache;
        static Zorv.AssetCache<GameObject>? Effects => GlobalAssetCacheMgr.Instance.AvatarEffectCache;
        static Zorv.ResourceSys.ResourceManager? Res => Zorv.ResourceSys.ResourceManager.Instance;

        public GameObject? GetPartSync(string path) => Equip?.GetSync(path);

        public void GetPartAsync(string path, Action<GameObject?> done)
        {
            var cache = Equip;
            if (cache == null) done(null);
            else cache.GetAsync(path, done);
        }

        public void ReturnPart(string path, GameObject? obj) => Equip?.Return(path, obj);

        public void CleanUnusedParts() => Equip?.CleanAllNoRefAsset();

        public uint LoadAsync<T>(string path, Action<uint, T?> done) where T : Engine.Object
        {
            var res = Res;
            if (res == null)
            {
                done(0, null);
                return 0;
            }
            return res.LoadAsyncImportant(path, done);
        }

        public T? LoadSync<T>(string path) where T : Engine.Object
        {
            var res = Res;
            if (res == null) return null;
            res.LoadSync<T>(path, out var asset);
            return asset;
        }

        public uint LoadSync<T>(string path, out T? asset) where T : Engine.Object
        {
            asset = null;
            return Res is { } res ? res.LoadSync(path, out asset) : 0;
        }

        public void Unload(uint id)
        {
            if (id != 0) Res?.Unload(ref id);
        }

        public void GetEffectAsync(string path, Action<GameObject?> done)
        {
            var cache = Effects;
            if (cache == null) done(null);
            else cache.GetAsync(path, done);
        }

        public void ReturnEffect(string path, GameObject? obj) => Effects?.Return(path, obj);

        public void CleanUnusedEffects() => Effects?.CleanAllNoRefAsset();

        public bool HasAsset(string path, Type type)
        {
            var res = Res;
            return res != null && !string.IsNullOrEmpty(res.GetAbNameByAssetName(path, type));
        }
    }

    public static class AvatarAssets
    {
        public static IAvatarAssets Current { get; set; } = new CachedAvatarAssets();
    }
}
