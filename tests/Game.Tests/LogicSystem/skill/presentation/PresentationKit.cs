using Game.Tests.dataconfig;
using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;
using NS_SkillSys;

namespace Game.Tests.LogicSystem.skill.presentation;

/// <summary>An effect controller that says what it is asked and plays nothing.</summary>
public sealed class EffectLog : ActorEffectCtrl
{
    public readonly List<string> Calls = new();

    // rounded first, so that a -0 prints as 0
    static string V(Vector3 v) => FormattableString.Invariant($"({R(v.X):0.##},{R(v.Y):0.##},{R(v.Z):0.##})");

    static float R(float x) => MathF.Round(x, 2) + 0f;

    public override void AddEffect2Actor(uint id, float lastTime, float delayTime, string effectName, EnumBone hangPoint, Vector3 worldAngle, Vector3 offsetAngle,
        bool bForceCreate, float cameraOffset, bool bOnlyFollowPos, EffectExtraData? extraData, Action<Transform>? callBack)
        => Calls.Add(FormattableString.Invariant($"bone {id} {effectName} {hangPoint} life {lastTime:0.###} delay {delayTime:0.###} force {bForceCreate} followPos {bOnlyFollowPos}"));

    public override void AddEffect2Pos(uint id, float lastTime, float delayTime, string effectName, Vector3 dir, Vector3 pos, Vector3 worldAngle, Vector3 offsetAngle,
        bool bForceCreate, EffectExtraData? extraData, Action<Transform>? callBack)
        => Calls.Add(FormattableString.Invariant($"world {id} {effectName} at {V(pos)} dir {V(dir)} life {lastTime:0.###} delay {delayTime:0.###} force {bForceCreate}"));

    public override void StopAndRemoveEffect(uint id) => Calls.Add("stop " + id);

    public override void EffectPoint2Pos(uint id) => Calls.Add("detach " + id);
}

/// <summary>Runs atoms inside a real skill instance: the skill row, its action data and the timeline.</summary>
public static class AtomRun
{
    public static T Make<T>(eSkillPro kind, float start, float finish) where T : SkillProperty
    {
        var a = (T)SkillProperty.CreateSkillPropertyByType((int)kind)!;
        a.m_fOrigStartTime = start;
        a.m_fOrigFinishTime = finish;
        return a;
    }

    /// <summary>An atom loaded from one element of a skill file.</summary>
    public static T FromXml<T>(string xml) where T : SkillProperty
    {
        var doc = new System.Xml.XmlDocument();
        doc.LoadXml(xml);
        var e = doc.DocumentElement!;
        var a = (T)SkillProperty.CreateSkillPropertyByType(int.Parse(e.GetAttribute("type")))!;
        a.Load(e);
        return a;
    }

    /// <summary>A skill of the id (2 s long unless the extra columns say otherwise) holding the atoms, entered on the owner.</summary>
    public static SkillInfo Enter(SkillKit kit, IActor owner, uint skillId, string columns, params SkillProperty[] atoms)
    {
        kit.Tables.LoadRows(typeof(SkillConfig), $"nSkillID={skillId} nActionTime=2000 {columns}");
        // beside the hero: the distance rules let every atom run
        owner.SqrDist2HeroNoY = 0f;
        var scd = new SkillConfData();
        foreach (var a in atoms) scd.AddProperty(a);
        var info = new SkillInfo();
        info.SetSkillData(ResBinData.Instance.GetSkillXlsData(skillId), scd, owner, null, null);
        info.Enter(owner);
        return info;
    }

    /// <summary>An animator on the actor's model with the bool parameter "AccRun".</summary>
    public static Animator AnimatorOn(IActor actor)
    {
        actor.m_modelObj = actor.gameObject;
        var animator = actor.gameObject!.AddComponent<Animator>();
        var c = new AnimatorController { name = "fighter" };
        var layer = new AnimatorControllerLayer { defaultState = "Stand" };
        layer.states.Add(new AnimatorState { name = "Stand", motion = new AnimationClip { name = "Stand", length = 1f } });
        c.layers.Add(layer);
        c.parameters.Add(new AnimatorControllerParameter { name = "AccRun", type = AnimatorControllerParameterType.Bool });
        animator.runtimeAnimatorController = c;
        return animator;
    }

    /// <summary>The current quality: one row of quality 2 with the given columns (reset with <c>QualitySettingMgr.Reset</c>).</summary>
    public static void Quality(SkillKit kit, string columns)
    {
        kit.Tables.LoadRows(typeof(QualitySetting), "quality=2 DeviceGradeLevel=[1] " + columns);
        QualitySettingMgr.CurrentLevel = () => 2;
        QualitySettingMgr.Hardware = () => null;
    }

    /// <summary>The skill at elapsed time t (seconds since it entered).</summary>
    public static void At(SkillInfo info, float t) => info.NewUpdate(info.m_fStartTime + t);
}
