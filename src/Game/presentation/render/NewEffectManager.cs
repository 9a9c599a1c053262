using Engine;
using NS_DataCenter;
using NS_Actor;
using Zorv;
using Zorv_Pool;

/// <summary>Where an effect is placed: on an actor's bone, or at a world position.</summary>
public enum EffectPosEnum
{
    TO_ACTOR = 0,
    TO_POS = 1,
}

/// <summary>The limit class an effect instance counts in.</summary>
public enum EffectLimitType
{
    Normal = 0,
    HeroHit = 1,
    OtherHit = 2,
}

/// <summary>What a hit effect tells about itself: that it is one, and who struck.</summary>
public class EffectExtraData
{
    public bool bHitEffect;
    public ulong casterID;

    public EffectExtraData() { }

    public EffectExtraData(bool bHitEffect, ulong casterID)
    {
        this.bHitEffect = bHitEffect;
        this.casterID = casterID;
    }

    // the effects only read their extra data, so one record per caster serves every hit it lands
    static readonly Dictionary<ulong, EffectExtraData> s_hits = new();
    // records made ahead for the casters still to come (a caster's record is its own for good: never recycled)
    static readonly Stack<EffectExtraData> s_spare = new();

    /// <summary>Room for the records of <paramref name="casters"/> casters, records ready for them (those that have
    /// one included), and the hero's record, made ahead of the fight's first hits.</summary>
    internal static void Reserve(int casters, ulong heroID)
    {
        s_hits.EnsureCapacity(casters);
        s_spare.EnsureCapacity(casters);
        while (s_hits.Count + s_spare.Count < casters) s_spare.Push(new EffectExtraData());
        if (heroID != 0) ForHit(heroID);
    }

    /// <summary>The casters' records and the records ready for casters to come.</summary>
    internal static (int casters, int spare) HitRecords => (s_hits.Count, s_spare.Count);

    /// <summary>The shared extra data of a hit effect by <paramref name="casterID"/>; not to be changed.</summary>
    public static EffectExtraData ForHit(ulong casterID)
    {
        if (s_hits.TryGetValue(casterID, out var data)) return data;
        // ids of actors long gone are let go now and then
        if (s_hits.Count >= 4096) s_hits.Clear();
        if (!s_spare.TryPop(out data)) data = new EffectExtraData();
        data.bHitEffect = true;
        data.casterID = casterID;
        return s_hits[casterID] = data;
    }
}

/// <summary>
/// The effect manager: hands out pooled effect instances from the effect-instance cache as handles, places them on
/// an actor or at a position, starts, freezes and recovers them, and keeps the live count of each limit class
/// against limits that follow the quality setting. Its state is shared; the per-request steps sit on
/// <see cref="Instance"/> so that a caller's tests can answer them.
/// </summary>
public partial class NewEffectManager
{
    static NewEffectManager? s_instance;
    static GameObject? s_effectParent;
    static HashSet<PauseEffectInfo>? m_useEffectSet;
    static ObjectCache<PauseEffectInfo, GameObject>? m_effectCache;

    /// <summary>The manager; tests put a fake in its place.</summary>
    public static NewEffectManager Instance
    {
        get => s_instance ??= new NewEffectManager();
        set => s_instance = value;
    }

    /// <summary>When false, effects are not started or resumed (stopping and pausing still work); the scripts flip it.</summary>
    public static bool ShowEffetct = true;

    public static int EffectNum;
    public static int EffectLimit = 4;
    public static int OtherHitEffectNum;
    public static int OtherHitEffectLimit = 3;
    public static int HeroHitEffectNum;
    public static int HeroHitEffectLimit = 3;

    /// <summary>Where an upper-spine effect sits, in the caster's space, when it falls back to the root bone.</summary>
    public static Vector3 offsetPos = new(0f, 1.5f, 0f);

    public static bool isReturn = true;

    /// <summary>The application identifiers of the two tinted store builds; build settings, matched by no desktop build.</summary>
    public static string channelString_4399 = "";
    public static string channelString_uc = "";

    static bool isGreenChannel;
    static bool greenChannelCheckedFlag;
    static readonly Dictionary<string, bool> m_modifyColorEffectCfgDict = new(StringComparer.Ordinal);
    static readonly List<PauseEffectInfo> s_preCreated = new();

    /// <summary>The shared root of placed and parked effects, kept across scene changes.</summary>
    public static Transform EffectParent
    {
        get
        {
            if (s_effectParent == null)
            {
                s_effectParent = new GameObject("EffectPool");
                Engine.Object.DontDestroyOnLoad(s_effectParent);
            }
            return s_effectParent.transform;
        }
    }

    /// <summary>The handles handed out and not yet recovered.</summary>
    public static HashSet<PauseEffectInfo> UseEffectSet => m_useEffectSet ??= new HashSet<PauseEffectInfo>();

    /// <summary>The shared effect cache; when the registry clears it, the handles it dropped are counted out and forgotten.</summary>
    public static ObjectCache<PauseEffectInfo, GameObject>? EffectCache => m_effectCache ?? FetchEffectCache();

    // apart from the getter: the clear callback's captured state is made only when the cache is fetched
    static ObjectCache<PauseEffectInfo, GameObject>? FetchEffectCache()
    {
        var cache = GlobalAssetCacheMgr.Instance.EffecetInfoCache;
        if (cache == null) return null;
        m_effectCache = cache;
        cache.AddPoolClearCB(() =>
        {
            if (m_useEffectSet != null)
            {
                foreach (var h in m_useEffectSet)
                    if (!h.bForce) SubEffectNum(h.limitType);
                m_useEffectSet.Clear();
            }
            if (ReferenceEquals(m_effectCache, cache)) m_effectCache = null;
        });
        return m_effectCache;
    }

    // what the fight's effects take at once: handles out, loads pending, casters of hits
    internal const int HandlesAhead = 32;
    internal const int LoadsAhead = 8;
    internal const int CastersAhead = 32;

    /// <summary>
    /// Makes what the fight's first effects would otherwise make: the in-use set with room for the handles, the
    /// records of pending loads, and room for the hits' casters with the hero's own. The level's load calls it,
    /// with its actors' effect controllers and its effects made ahead; it makes nothing once made.
    /// </summary>
    public static void PrepareForFight()
    {
        (m_useEffectSet ??= new HashSet<PauseEffectInfo>()).EnsureCapacity(HandlesAhead);
        HandleLoad.Stock(LoadsAhead);
        var hero = LevelActorMgr.Instance.GetHero();
        EffectExtraData.Reserve(CastersAhead, hero?.GetID() ?? 0);
    }

    /// <summary>The idle records of pending loads on this thread.</summary>
    internal static int FreeLoadRecords => HandleLoad.FreeCount;

    /// <summary>Forgets the shared state (counts, limits, in-use set, cache, channel test); for a fresh run in tests.</summary>
    public static void ResetState()
    {
        s_instance = null;
        m_effectCache = null;
        m_useEffectSet = null;
        EffectNum = OtherHitEffectNum = HeroHitEffectNum = 0;
        EffectLimit = 4;
        OtherHitEffectLimit = HeroHitEffectLimit = 3;
        ShowEffetct = true;
        isGreenChannel = greenChannelCheckedFlag = false;
        m_modifyColorEffectCfgDict.Clear();
    }

    /// <summary>Whether the asset of a name is still loading in the effect-instance cache.</summary>
    public virtual bool IsAssetLoading(string name) => EffectCache?.CheckBucketAssetLoading(name) ?? false;

    /// <summary>
    /// A handle for one instance of <paramref name="path"/>, counted in its limit class unless forced: placed from
    /// <paramref name="data"/> once its asset is there (at once when the cache holds a ready one, or with
    /// <paramref name="bSync"/>), then <paramref name="callback"/> with the path (not on the synchronous road).
    /// </summary>
    public virtual PauseEffectInfo? CreateEffect(EffectPosEnum effectPos, string path, IActor? caster, ActorEffectCtrl.effectData data, bool isPause, Action<string>? callback, bool bSync)
    {
        if (string.IsNullOrEmpty(path))
        {
            Debug.LogError(string.Format("The effect name '{0}' is null, Please check it!", path));
            // the caller's loading slot is released all the same
            callback?.Invoke(path ?? "");
            return null;
        }
        var cache = EffectCache;
        if (cache == null)
        {
            callback?.Invoke(path);
            return null;
        }
        PauseEffectInfo? handle;
        if (bSync)
        {
            handle = cache.GetSync(path);
            if (handle != null)
            {
                handle.name = path;
                handle.Parent = EffectParent;
                Effect_Callback(effectPos, handle, caster, data, isPause);
            }
        }
        else handle = GetAsync(cache, effectPos, path, caster, data, isPause, callback);
        if (handle == null) return null;
        // counted in and out by the same class: what the request says of itself
        handle.bForce = data.bForceCreate;
        handle.extraData = data.extraData;
        handle.limitType = GetEffectLimitType(data.extraData, caster);
        if (UseEffectSet.Add(handle) && !handle.bForce) AddEffectNum(handle.limitType);
        return handle;
    }

    PauseEffectInfo? GetAsync(ObjectCache<PauseEffectInfo, GameObject> cache, EffectPosEnum effectPos, string path, IActor? caster, ActorEffectCtrl.effectData data, bool isPause, Action<string>? callback)
    {
        var handle = cache.GetAsync(path, HandleLoad.Take(this, path, callback, effectPos, caster, data, isPause).Done, isReturn);
        if (handle != null) handle.name = path;
        return handle;
    }

    /// <summary>What a request's completion needs, held in a pooled record whose completion delegate is made once, so
    /// that an effect started every frame allocates nothing. The cache calls a completion once.</summary>
    sealed class HandleLoad
    {
        [ThreadStatic] static Stack<HandleLoad>? s_free;
        // records made on this thread, idle or out: the stock is topped up to a count of them, never past it
        [ThreadStatic] static int s_made;

        NewEffectManager _mgr = null!;
        string _path = "";
        Action<string>? _callback;
        EffectPosEnum _pos;
        IActor? _caster;
        ActorEffectCtrl.effectData _data = null!;
        bool _pause;
        public readonly Action<PauseEffectInfo?> Done;

        HandleLoad()
        {
            Done = OnDone;
            s_made++;
        }

        /// <summary>Makes records until <paramref name="count"/> have been made, with room in the free stack for all of them.</summary>
        public static void Stock(int count)
        {
            var free = s_free ??= new Stack<HandleLoad>(count);
            free.EnsureCapacity(count);
            while (s_made < count) free.Push(new HandleLoad());
        }

        /// <summary>The idle records of this thread.</summary>
        public static int FreeCount => s_free?.Count ?? 0;

        public static HandleLoad Take(NewEffectManager mgr, string path, Action<string>? callback, EffectPosEnum pos, IActor? caster, ActorEffectCtrl.effectData data, bool pause)
        {
            var free = s_free ??= new Stack<HandleLoad>();
            var r = free.Count > 0 ? free.Pop() : new HandleLoad();
            (r._mgr, r._path, r._callback, r._pos, r._caster, r._data, r._pause) = (mgr, path, callback, pos, caster, data, pause);
            return r;
        }

        void OnDone(PauseEffectInfo? handle)
        {
            var (mgr, path, callback, pos, caster, data, pause) = (_mgr, _path, _callback, _pos, _caster, _data, _pause);
            // back to the pool before the completion runs: it may start another effect
            (_mgr, _path, _callback, _caster, _data) = (null!, "", null, null, null!);
            (s_free ??= new Stack<HandleLoad>()).Push(this);
            mgr.OnHandleLoaded(handle, path, callback, pos, caster, data, pause);
        }
    }

    internal void OnHandleLoaded(PauseEffectInfo? handle, string path, Action<string>? callback, EffectPosEnum effectPos, IActor? caster, ActorEffectCtrl.effectData data, bool isPause)
    {
        try
        {
            if (handle == null) Debug.LogWarning(string.Format("PauseEffectInfo is null! path = {0}", path));
            else if (handle.bDestroy)
            {
                Debug.LogWarning(string.Format("PauseEffectInfo has been destroyed! path = {0}", path));
                handle.PoolDestroy();
            }
            else
            {
                if (string.IsNullOrEmpty(path)) Debug.LogError("path is null!");
                handle.name = path;
                handle.Parent = EffectParent;
                if (!handle.bCache) Effect_Callback(effectPos, handle, caster, data, isPause);
            }
        }
        finally
        {
            callback?.Invoke(path);
        }
    }

    /// <summary>Places a delivered instance from its record, starts it, freezes it when asked, then tells the record.</summary>
    public virtual void Effect_Callback(EffectPosEnum effectPos, PauseEffectInfo handle, IActor? caster, ActorEffectCtrl.effectData data, bool isPause)
    {
        if (effectPos == EffectPosEnum.TO_POS) Effect2Pos_Callback(handle, data, isPause);
        else if (effectPos == EffectPosEnum.TO_ACTOR) Effect2Actor_Callback(handle, caster, data, isPause);
        if (data.callBack != null && handle.transform != null) data.callBack(handle.transform);
    }

    public void Effect2Actor_Callback(PauseEffectInfo handle, IActor? caster, ActorEffectCtrl.effectData data, bool isPause)
    {
        RefreshEffect2Actor(handle.transform, caster, data);
        PlayEffect(handle, true);
        if (isPause) RefreshEffectObj(handle, true, true);
    }

    public void Effect2Pos_Callback(PauseEffectInfo handle, ActorEffectCtrl.effectData data, bool isPause)
    {
        RefreshEffect2Pos(handle.transform, data);
        PlayEffect(handle, true);
        if (isPause) RefreshEffectObj(handle, true, true);
    }

    /// <summary>Fixes an instance to the caster's bone (the root bone, raised, for a missing upper spine), then turns and pulls it.</summary>
    public static void RefreshEffect2Actor(Transform? trans, IActor? caster, ActorEffectCtrl.effectData data)
    {
        if (trans == null) return;
        Transform? anchor = null;
        bool raise = false;
        if (caster != null)
        {
            if (data.hangPoint == EnumBone.eNone) anchor = caster.m_transform;
            else
            {
                var avatar = caster.AvatarDataCtrl;
                anchor = avatar?.GetTransformByEnum(data.hangPoint);
                if (anchor == null && data.hangPoint == EnumBone.eBipSpine1)
                {
                    anchor = avatar?.GetTransformByEnum(EnumBone.eRoot);
                    raise = true;
                }
            }
        }
        trans.SetParent(anchor != null ? anchor : EffectParent, false);
        var ct = caster?.m_transform;
        trans.localPosition = raise && ct != null ? ct.TransformPoint(offsetPos) - ct.position : Vector3.Zero;
        trans.localRotation = Quaternion.Identity;
        trans.localScale = Vector3.One;
        if (data.bOnlyFollowPos) trans.SetParent(EffectParent, true);
        ApplyAngles(trans, data.worldAngle, data.offsetAngle);
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam != null)
        {
            var to = cam.transform.position - trans.position;
            if (to.LengthSquared() > 0f)
            {
                var n = Vector3.Normalize(to);
                float e = data.cameraOffset;
                trans.position += new Vector3(n.X * e, 0.5f * n.Y * e, n.Z * e);
            }
        }
    }

    /// <summary>Places an instance in the world, looking along its direction unless it has angles.</summary>
    public static void RefreshEffect2Pos(Transform? trans, ActorEffectCtrl.effectData data)
    {
        if (trans == null) return;
        trans.SetParent(EffectParent, false);
        trans.position = data.pos;
        trans.localScale = Vector3.One;
        if (data.worldAngle == Vector3.Zero && data.offsetAngle == Vector3.Zero)
        {
            trans.LookAt(data.pos + data.dir, Vector3.UnitY);
            return;
        }
        ApplyAngles(trans, data.worldAngle, data.offsetAngle);
    }

    static void ApplyAngles(Transform trans, Vector3 worldAngle, Vector3 offsetAngle)
    {
        var target = trans.childCount == 1 ? trans.GetChild(0) : trans;
        if (worldAngle != Vector3.Zero) target.eulerAngles = worldAngle;
        if (offsetAngle != Vector3.Zero) target.eulerAngles += offsetAngle;
    }

    /// <summary>Starts or stops everything that moves in an instance.</summary>
    public virtual void PlayEffect(PauseEffectInfo? handle, bool bPlay)
    {
        if (handle?.transform == null || (bPlay && !ShowEffetct)) return;
        if (handle.animators != null)
            for (int i = 0; i < handle.animators.Length; i++)
            {
                var a = handle.animators[i];
                if (a == null) continue;
                a.enabled = bPlay;
                a.speed = bPlay ? 1f : 0f;
                if (bPlay && a.gameObject.activeInHierarchy && handle.animatorHashVal != null && handle.animatorHashVal[i] != 0)
                    a.Play(handle.animatorHashVal[i], 0, 0f);
            }
        if (handle.animations != null)
            foreach (var an in handle.animations)
                if (an != null)
                {
                    if (bPlay) an.Play();
                    else an.Stop();
                }
        if (handle.particleSystems != null)
            foreach (var ps in handle.particleSystems)
                if (ps != null)
                {
                    if (bPlay)
                    {
                        if (!ps.gameObject.activeSelf) ps.gameObject.SetActive(true);
                        ps.Play();
                    }
                    else
                    {
                        ps.Stop();
                        ps.gameObject.SetActive(false);
                    }
                }
        // a skinned part switched off in the asset shows when the effect plays
        if (bPlay && handle.skinMeshRenderers != null)
            foreach (var r in handle.skinMeshRenderers)
                if (r != null && !r.gameObject.activeSelf) r.gameObject.SetActive(true);
        SwitchRenderers(handle, bPlay, true);
    }

    /// <summary>Freezes (state true) or unfreezes an instance; meshes too with <paramref name="isNeedMesh"/>.</summary>
    public virtual void RefreshEffectObj(PauseEffectInfo? handle, bool state, bool isNeedMesh)
    {
        if (handle == null || (!state && !ShowEffetct)) return;
        if (handle.animators != null)
            foreach (var a in handle.animators)
                if (a != null) a.speed = state ? 0f : 1f;
        if (handle.particleSystems != null)
            foreach (var ps in handle.particleSystems)
                if (ps != null) ps.gameObject.SetActive(!state);
        SwitchRenderers(handle, !state, isNeedMesh);
    }

    static void SwitchRenderers(PauseEffectInfo handle, bool on, bool meshes)
    {
        if (handle.trailRenderers != null)
            foreach (var r in handle.trailRenderers)
                if (r != null) r.enabled = on;
        if (!meshes) return;
        if (handle.meshRenderers != null)
            foreach (var r in handle.meshRenderers)
                if (r != null) r.enabled = on;
        if (handle.skinMeshRenderers != null)
            foreach (var r in handle.skinMeshRenderers)
                if (r != null) r.enabled = on;
    }

    /// <summary>Gives a handle back to the cache under its own name and counts it out; <paramref name="effName"/> is not used.</summary>
    public virtual void RecoverEffect(PauseEffectInfo? info, string effName)
    {
        if (info == null)
        {
            Debug.LogError("Logic Error : The info is null ! Please check code!");
            return;
        }
        if (m_useEffectSet == null || !m_useEffectSet.Remove(info))
        {
            Debug.LogError("Logic Error : Unkown source of PauseEffectInfo! Please check it!");
            return;
        }
        if (!info.bForce) SubEffectNum(info.limitType);
        EffectCache?.Return(info.name, info);
    }

    /// <summary>The limit class of an effect: a hit on the hero, a hit on anything else, or any other effect.</summary>
    public static EffectLimitType GetEffectLimitType(EffectExtraData? extraData, IActor? actorOwner)
    {
        if (extraData == null || !extraData.bHitEffect) return EffectLimitType.Normal;
        return actorOwner != null && actorOwner.m_IsHero ? EffectLimitType.HeroHit : EffectLimitType.OtherHit;
    }

    /// <summary>Whether the request's limit class is full.</summary>
    public virtual bool IsOutEffectNum(EffectExtraData? extraData, IActor? actorOwner) => IsOutEffectNum(GetEffectLimitType(extraData, actorOwner));

    /// <summary>Whether a class is full; a value outside the three classes always is.</summary>
    public static bool IsOutEffectNum(EffectLimitType type) => type switch
    {
        EffectLimitType.Normal => EffectNum >= EffectLimit,
        EffectLimitType.HeroHit => HeroHitEffectNum >= HeroHitEffectLimit,
        EffectLimitType.OtherHit => OtherHitEffectNum >= OtherHitEffectLimit,
        _ => true,
    };

    public static void AddEffectNum(EffectLimitType limitType)
    {
        switch (limitType)
        {
            case EffectLimitType.Normal: EffectNum = Math.Min(EffectNum + 1, EffectLimit); break;
            case EffectLimitType.HeroHit: HeroHitEffectNum = Math.Min(HeroHitEffectNum + 1, HeroHitEffectLimit); break;
            case EffectLimitType.OtherHit: OtherHitEffectNum = Math.Min(OtherHitEffectNum + 1, OtherHitEffectLimit); break;
        }
    }

    public static void SubEffectNum(EffectLimitType limitType)
    {
        switch (limitType)
        {
            case EffectLimitType.Normal: EffectNum = Math.Max(EffectNum - 1, 0); break;
            case EffectLimitType.HeroHit: HeroHitEffectNum = Math.Max(HeroHitEffectNum - 1, 0); break;
            case EffectLimitType.OtherHit: OtherHitEffectNum = Math.Max(OtherHitEffectNum - 1, 0); break;
        }
    }

    /// <summary>The two hit limits from the current quality record (3 each without one); the normal limit stays.</summary>
    public static void OnQualityChange()
    {
        HeroHitEffectLimit = (int)QualitySettingMgr.GetSelfHitEffectMaxNum();
        OtherHitEffectLimit = (int)QualitySettingMgr.GetOtherHitEffectMaxNum();
    }

    /// <summary>Tells every actor's effect component to drop its effects; scene loading calls it.</summary>
    public static void Clear() => Messenger.Broadcast(MSG_DEFINE.MSG_NEWEFFECTMGR_CLEAR);

    public static void CleanAllNoRefAsset() => m_effectCache?.CleanAllNoRefAsset();

    /// <summary>Puts <paramref name="num"/> ready instances of an effect into the cache; counts and the in-use set stay.</summary>
    public static bool PreCreatePrefabs(string strName, bool bSync, EnumEfType efType, int num)
    {
        var cache = EffectCache;
        if (cache == null || string.IsNullOrEmpty(strName)) return true;
        PrepareForFight();
        for (int i = 0; i < num; i++)
            if (cache.GetSync(strName) is { } h)
            {
                h.name = strName;
                s_preCreated.Add(h);
            }
        foreach (var h in s_preCreated) cache.Return(strName, h);
        s_preCreated.Clear();
        return true;
    }

    /// <summary>Pre-creates one instance of the effect an effect row names for the hero at the current quality.</summary>
    public static void PreCreateEffectPrefabById(int effectId, bool isHeroUse)
    {
        var row = ResBinData.Instance.GetEffectCfgByCondition((uint)effectId, LevelActorMgr.Instance.GetHero(), true);
        if (row.Invalid()) return;
        PreCreatePrefabs(EffectUtils.GetEffectName(row, isHeroUse, false), false, EnumEfType.HERO, 1);
    }

    /// <summary>Whether a request bypasses the limits: demons, hits the hero's side caused, the hero's side, bosses and type-7 monsters; never the hero's own hits.</summary>
    public virtual bool IsForceCreateEffect(IActor? actorOwner, EffectExtraData? extraData)
    {
        if (actorOwner == null) return false;
        if (actorOwner.m_IsSkillDemon) return true;
        var level = LevelActorMgr.Instance;
        if (extraData != null && extraData.bHitEffect)
        {
            if (actorOwner.m_IsHero) return false;
            return level.IsHeroOrBelongHero(level.GetActor(extraData.casterID));
        }
        if (level.IsHeroOrBelongHero(actorOwner)) return true;
        return actorOwner is NS_Monster.IMonster m && ((m.GetActorData() as ConfiguredActorData)?.IsMonsterType(7) == true || m.IsBoss());
    }

    /// <summary>Whether an actor shows effects now: near enough (or the hero), with its avatar visible on this client.</summary>
    public virtual bool IsCanShowEffect(IActor? actorOwner)
        => actorOwner != null && actorOwner.IsNeedShowEffect() && actorOwner.AvatarDataCtrl != null && actorOwner.AvatarDataCtrl.m_clientVisible;

    public static EnumEfType GetEfType(IActor? mActor)
        => mActor == null ? EnumEfType.MONSTER : mActor.m_IsHero ? EnumEfType.HERO : mActor.IsPlayer ? EnumEfType.PLAYER : EnumEfType.MONSTER;

    /// <summary>Whether this build is one of the two tinted store builds; the first call reads the tint list for one.</summary>
    public static bool IsGreenChannel()
    {
        if (greenChannelCheckedFlag) return isGreenChannel;
        greenChannelCheckedFlag = true;
        var id = Application.identifier;
        if (!string.IsNullOrEmpty(id) && (id == channelString_4399 || id == channelString_uc))
        {
            isGreenChannel = true;
            var rows = ResBinData.Instance.GetModifyColorEftArray();
            foreach (var row in rows.items) m_modifyColorEffectCfgDict.TryAdd(row.info, true);
        }
        return isGreenChannel;
    }

    static readonly Color s_green = new(0f, 1f, 0f, 0.5f);

    /// <summary>Tints the listed shared materials of an instance (and its active children) green.</summary>
    public static void ChangeEffectColorByChannel(Engine.Object? inst)
    {
        if (inst is not GameObject go) return;
        foreach (var r in go.GetComponentsInChildren<Renderer>(false))
            foreach (var m in r.sharedMaterials)
                if (m != null && m_modifyColorEffectCfgDict.ContainsKey(m.name)) m.SetColor("_TintColor", s_green);
    }
}
