using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;

/// <summary>
/// Picks the variant of a configured effect that fits an actor's body model, and its resource name for the current
/// quality and the viewer's side.
/// </summary>
public static class EffectUtils
{
    public enum EffectModeType
    {
        NULL = 0,
        ENM_MODE_TYPE_MALE = 1,
        ENM_MODE_TYPE_FEMALE = 2,
        ENM_MODE_TYPE_LUOLI = 3,
        ENM_MODE_TYPE_MONKEY = 4,
        ENM_ACTOR_MODE_TYPE_STRONG = 5,
    }

    public delegate bool Predicate<in T>(T obj);

    public static bool instantiating { get; set; }

    /// <summary>
    /// The record of an effect for an actor: itself without a body-model condition; for the hero and players the
    /// one whose condition fits (searching <c>effectIdSet</c> with <paramref name="needFindChild"/>).
    /// </summary>
    public static EffectConfig GetEffectCfgByModeType(uint id, IActor? actor, bool needFindChild)
    {
        var ec = ResBinData.Instance.GetEffectCfgByID(id);
        bool valid = !ec.Invalid();
        if (valid && (actor == null || ec.conSexType == 0)) return ec;
        if (valid && (actor!.m_IsHero || actor.IsPlayer))
        {
            if (CheckEffectCfgCondition(actor, ec)) return ec;
            if (!needFindChild) return EffectConfig.DummyObj;
            var set = ec.effectIdSet;
            for (int i = 0; i < set.Count; i++)
            {
                var child = GetEffectCfgByModeType(set[i], actor, false);
                if (!child.Invalid()) return child;
            }
            return ec;
        }
        return needFindChild ? ec : EffectConfig.DummyObj;
    }

    /// <summary>Whether the record's body model is the actor's (the five body models; any other never fits).</summary>
    public static bool CheckEffectCfgCondition(IActor actor, EffectConfig ec)
    {
        int body = EffectRules.BodyType(unchecked((uint)actor.GetConfigID()));
        return body != 0 && ec.conSexType == body;
    }

    /// <summary>The name of a record for an actor, from the side of the hero or of the others.</summary>
    public static string GetEffectName(EffectConfig effectConfig, IActor? actor, IActor? hitCaster, bool isActionType)
    {
        if (effectConfig.Invalid() || actor == null) return "";
        bool heroUse = BeHeroRelated(isActionType ? hitCaster : actor, true);
        if (effectConfig.visibleTarget == 2 && !heroUse && hitCaster != null) heroUse = hitCaster.m_IsHero || hitCaster.m_IsSkillDemon;
        bool multi = SceneMgr.Instance.GetlevelMajorization() && !actor.m_IsMonster;
        return GetEffectName(effectConfig, heroUse, multi);
    }

    /// <summary>The name of a record at the current quality for one side; an empty variant falls back to the normal name.</summary>
    public static string GetEffectName(EffectConfig effectConfig, bool isHeroUse, bool bUseMultiLevel)
    {
        if (effectConfig.Invalid()) return "";
        if (!isHeroUse && effectConfig.visibleTarget != 0) return "";
        var q = QualitySettingMgr.GetCurQualitySetInfo();
        uint level = q.Invalid() ? 3u : (isHeroUse, bUseMultiLevel) switch
        {
            (true, true) => q.selfEffectInMultiplayer,
            (false, true) => q.theOthersEffectInMultiplayer,
            (true, false) => q.selfEffect,
            _ => q.theOthersEffect,
        };
        return EffectRules.EffectName(effectConfig, level, forOthers: !isHeroUse);
    }

    /// <summary>The hero, a skill demon, or (with <paramref name="checkBelong"/>) what belongs to the hero.</summary>
    public static bool BeHeroRelated(IActor? actor, bool checkBelong)
    {
        if (actor == null) return false;
        if (actor.m_IsHero || actor.m_IsSkillDemon) return true;
        return checkBelong && LevelActorMgr.Instance.IsBelongHero(actor);
    }

    /// <summary>Whether a renderer draws an effect: a particle system, or only materials of "Effect" shaders.</summary>
    public static bool IsEffect(Renderer? renderer)
    {
        if (renderer == null) return false;
        if (renderer.GetComponent<ParticleSystem>() != null) return true;
        // asked per renderer per frame by the shadow scan: the materials go into a kept list, not a new array
        renderer.GetSharedMaterials(s_isEffectMats);
        bool effect = true;
        foreach (var m in s_isEffectMats)
            if (m != null && (m.shader == null || !m.shader.name.StartsWith("Effect", StringComparison.Ordinal)))
            {
                effect = false;
                break;
            }
        s_isEffectMats.Clear();
        return effect;
    }

    static readonly List<Material?> s_isEffectMats = new();

    public static T? FindChild<T>(Transform parent, Predicate<T> predicate) where T : Component
        => FindChild(parent, predicate, int.MaxValue, 0);

    public static T? FindChild<T>(Transform parent, Predicate<T> predicate, int depth, int currDepth) where T : Component
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var c = child.GetComponent<T>();
            if (c != null && predicate(c)) return c;
            if (currDepth < depth && FindChild(child, predicate, depth, currDepth + 1) is { } hit) return hit;
        }
        return null;
    }

    public static T? FindChildWithName<T>(Transform parent, string name) where T : Component
        => FindChild<T>(parent, c => c.gameObject.name == name);
}

/// <summary>Plays or stops a configured effect on an actor in one call.</summary>
public class EffectCtrlUtil
{
    static EffectCtrlUtil? s_instance;

    public static EffectCtrlUtil Instance
    {
        get => s_instance ??= new EffectCtrlUtil();
        set => s_instance = value;
    }

    public void Init() { }

    public EffectConfig GetEffectConfigByID(int nID) => ResBinData.Instance.GetEffectCfgByID(unchecked((uint)nID));

    /// <summary>The group id of a configured effect on an actor: the id in both halves.</summary>
    public static uint GroupId(int effectID) => unchecked((uint)effectID | ((uint)effectID << 16));

    public void PlayEffect(int effectID, IActor? actor)
    {
        var ec = GetEffectConfigByID(effectID);
        if (!ec.Invalid()) PlayEffect(effectID, actor, unchecked((int)ec.hangPoint));
    }

    /// <summary>The configured effect on a bone of the caller's choice (a bone number, as the scripts pass it).</summary>
    public void PlayEffect(int effectID, IActor? actor, int point)
    {
        var ec = GetEffectConfigByID(effectID);
        var ctrl = actor?.actorEffectCtrl;
        if (actor == null || ec.Invalid() || ctrl == null) return;
        string name = EffectUtils.GetEffectName(ec, actor, null, false);
        ctrl.AddEffect2Actor(GroupId(effectID), ec.lastTime * 0.001f, ec.delayTime * 0.001f, name, (EnumBone)point, true, 0f, false, null, null);
    }

    public void PlayEffect(int effectID, IActor? actor, Vector3 pos) { }

    public void PlayEffect(int effectID, Vector3 pos) { }

    public void StopEffect(int effectID, IActor? actor) => actor?.actorEffectCtrl?.StopAndRemoveEffect(GroupId(effectID));
}
