using Engine;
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
}

/// <summary>
/// The effect manager: hands out pooled effect instances from the effect-instance cache as handles, places them on
/// an actor or at a position, starts, freezes and recovers them, and keeps the live count of each limit class.
/// The pre-creation and the preloading lists are not part of it yet.
/// </summary>
public partial class NewEffectManager
{
    static NewEffectManager? s_instance;
    static GameObject? s_effectParent;

    /// <summary>The manager; tests put a fake in its place.</summary>
    public static NewEffectManager Instance
    {
        get => s_instance ??= new NewEffectManager();
        set => s_instance = value;
    }

    /// <summary>When false, effects are not started or resumed (stopping and pausing still work); the scripts flip it.</summary>
    public static bool ShowEffetct = true;

    public static int EffectLimit = 4;
    public static int HeroHitEffectLimit = 3;
    public static int OtherHitEffectLimit = 3;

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

    readonly int[] m_limitCount = new int[3];
    HashSet<PauseEffectInfo>? m_useSet;
    ObjectCache<PauseEffectInfo, GameObject>? m_cache;

    /// <summary>The live instances of a limit class.</summary>
    public int LiveCount(EffectLimitType type) => m_limitCount[(int)type];

    /// <summary>The handles handed out and not yet recovered.</summary>
    public int InUseCount => m_useSet?.Count ?? 0;

    ObjectCache<PauseEffectInfo, GameObject>? Cache
    {
        get
        {
            if (m_cache != null) return m_cache;
            m_cache = GlobalAssetCacheMgr.Instance.EffecetInfoCache;
            m_cache?.AddPoolClearCB(() =>
            {
                m_useSet?.Clear();
                m_cache = null;
            });
            return m_cache;
        }
    }

    /// <summary>Whether the asset of a name is still loading in the effect-instance cache.</summary>
    public virtual bool IsAssetLoading(string name) => Cache?.CheckBucketAssetLoading(name) ?? false;

    /// <summary>
    /// A handle for one instance of <paramref name="path"/>: placed from <paramref name="data"/> once its asset is there
    /// (at once when the cache holds a ready one, or with <paramref name="bSync"/>), then <paramref name="callback"/> with the path.
    /// </summary>
    public virtual PauseEffectInfo? CreateEffect(EffectPosEnum effectPos, string path, IActor? caster, ActorEffectCtrl.effectData data, bool isPause, Action<string>? callback, bool bSync)
    {
        if (string.IsNullOrEmpty(path))
        {
            Debug.LogError(string.Format("The effect name '{0}' is null, Please check it!", path));
            // the caller's slot is released all the same
            callback?.Invoke(path ?? "");
            return null;
        }
        var cache = Cache;
        if (cache == null)
        {
            callback?.Invoke(path);
            return null;
        }
        PauseEffectInfo? handle;
        if (bSync)
        {
            handle = cache.GetSync(path);
            OnHandleLoaded(handle, path, callback, effectPos, caster, data, isPause);
        }
        else handle = cache.GetAsync(path, h => OnHandleLoaded(h, path, callback, effectPos, caster, data, isPause));
        if (handle == null) return null;
        handle.bForce = data.bForceCreate;
        handle.extraData = data.extraData;
        handle.limitType = LimitTypeOf(data.extraData, caster);
        if ((m_useSet ??= new HashSet<PauseEffectInfo>()).Add(handle) && !handle.bForce) m_limitCount[(int)handle.limitType]++;
        return handle;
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
        var t = handle.transform;
        if (t == null) return;
        var root = EffectParent;
        if (effectPos == EffectPosEnum.TO_POS)
        {
            t.SetParent(root, false);
            t.position = data.pos;
            t.localScale = Vector3.One;
            Orient(t, data.pos, data.dir, data.worldAngle, data.offsetAngle);
        }
        else
        {
            Transform? bone = null;
            if (caster != null)
                bone = data.hangPoint == EnumBone.eNone ? caster.m_transform : caster.AvatarDataCtrl?.GetTransformByEnum(data.hangPoint);
            t.SetParent(bone != null ? bone : root, false);
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
            t.localScale = Vector3.One;
            if (data.bOnlyFollowPos) t.SetParent(root, true);
            Orient(t, t.position, data.dir, data.worldAngle, data.offsetAngle);
            if (data.cameraOffset != 0f && Camera.main is { } cam)
            {
                var toCam = cam.transform.position - t.position;
                if (toCam.LengthSquared() > 0f) t.position += Vector3.Normalize(toCam) * data.cameraOffset;
            }
        }
        PlayEffect(handle, true);
        if (isPause) RefreshEffectObj(handle, true, true);
        data.callBack?.Invoke(t);
    }

    static void Orient(Transform t, Vector3 pos, Vector3 dir, Vector3 worldAngle, Vector3 offsetAngle)
    {
        if (worldAngle == Vector3.Zero && offsetAngle == Vector3.Zero)
        {
            if (dir != Vector3.Zero) t.LookAt(pos + dir);
            return;
        }
        t.eulerAngles = worldAngle;
        var target = t.childCount == 1 ? t.GetChild(0) : t;
        target.localEulerAngles += offsetAngle;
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
                    ps.gameObject.SetActive(bPlay);
                    if (bPlay) ps.Play();
                    else ps.Stop();
                }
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

    /// <summary>Gives a handle back to the cache under its name and uncounts it.</summary>
    public virtual void RecoverEffect(PauseEffectInfo? handle, string name)
    {
        if (handle == null)
        {
            Debug.LogError("Logic Error : The info is null ! Please check code!");
            return;
        }
        if (m_useSet == null || !m_useSet.Remove(handle))
        {
            Debug.LogError("Logic Error : Unkown source of PauseEffectInfo! Please check it!");
            return;
        }
        if (!handle.bForce) m_limitCount[(int)handle.limitType] = Math.Max(0, m_limitCount[(int)handle.limitType] - 1);
        Cache?.Return(name, handle);
    }

    static EffectLimitType LimitTypeOf(EffectExtraData? extraData, IActor? actor)
    {
        if (extraData == null || !extraData.bHitEffect) return EffectLimitType.Normal;
        return actor != null && actor.m_IsHero ? EffectLimitType.HeroHit : EffectLimitType.OtherHit;
    }

    /// <summary>Whether the request's limit class is full.</summary>
    public virtual bool IsOutEffectNum(EffectExtraData? extraData, IActor? actor)
    {
        var type = LimitTypeOf(extraData, actor);
        int limit = type switch
        {
            EffectLimitType.HeroHit => HeroHitEffectLimit,
            EffectLimitType.OtherHit => OtherHitEffectLimit,
            _ => EffectLimit,
        };
        return m_limitCount[(int)type] >= limit;
    }

    /// <summary>Whether a request bypasses the limits: effects of or for the hero's side, demons, bosses and type-7 monsters.</summary>
    public virtual bool IsForceCreateEffect(IActor? actor, EffectExtraData? extraData)
    {
        if (actor == null) return false;
        if (actor.m_IsSkillDemon) return true;
        var level = LevelActorMgr.Instance;
        if (extraData != null && extraData.bHitEffect && !actor.m_IsHero)
        {
            var caster = level.GetActor(extraData.casterID);
            return caster != null && (caster.m_IsHero || level.IsBelongHero(caster));
        }
        if (actor.m_IsHero || level.IsBelongHero(actor)) return true;
        return actor is NS_Monster.IMonster m && ((m.GetActorData() as ConfiguredActorData)?.IsMonsterType(7) == true || m.IsBoss());
    }

    /// <summary>Whether an actor shows effects now: near enough (or the hero), with its avatar visible on this client.</summary>
    public virtual bool IsCanShowEffect(IActor? actor)
        => actor != null && actor.IsNeedShowEffect() && actor.AvatarDataCtrl != null && actor.AvatarDataCtrl.m_clientVisible;

    /// <summary>The channel tint is for two publisher builds only; none here.</summary>
    public static bool IsGreenChannel() => false;

    public static void ChangeEffectColorByChannel(GameObject? obj) { }
}
