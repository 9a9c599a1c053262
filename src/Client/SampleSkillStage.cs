using Engine;
using NS_Actor;

namespace Client;

/// <summary>
/// The skills page: the sample hero (its model from the actors package) and two sample foes facing it in the sample
/// scene, each with a skill controller, handed to the scripts, which cast the skills. The hero and the foes are
/// enemies of each other, so the hero's hits find them.
/// </summary>
public sealed class SampleSkillActor : IActor
{
    public const uint StandSkill = 19971;
    readonly ActorData _data = new();

    public override ActorData? GetActorData() => _data;

    public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
    {
        gameObject = go;
        _data.Initialize(gID, configID, m_IsHero);
        InitComponents();
        return go;
    }

    // a quit skill hands over to the stand
    public override object? GetStopMoveSkill() => m_IsHero ? skillCtrl?.GetSkillInCtrlByID(StandSkill, null) : null;

    static SampleSkillActor Make(ulong id, string name, Vector3 at, Vector3 facing, bool hero, bool input = false)
    {
        var go = new GameObject(name);
        go.AddComponent<ActorObjectData>();
        go.transform.position = at;
        go.transform.rotation = Quat.LookRotation(facing);
        var model = (hero ? SampleCameraActor.HeroModel() : SampleCameraActor.WolfModel()) ?? SampleCameraActor.BlockFigure();
        model.transform.SetParent(go.transform, false);
        var actor = new SampleSkillActor();
        actor.SetObject(id, go, hero ? 100000 : 200001, new ActorData());
        actor.m_IsHero = hero;
        actor.m_IsMonster = !hero;
        // the hero's camp and the foes' camp: each other's enemies
        actor._data.mGroupCampID = hero ? 1u : 2u;
        actor.m_modelObj = model;
        actor.AddComponent(BaseComponentFactory.New_ActorStateComp());
        actor.AddComponent(BaseComponentFactory.New_TargetComp());
        actor.AddComponent(input ? BaseComponentFactory.New_SkillInputCtrl() : BaseComponentFactory.New_SkillCtrl());
        if (hero)
        {
            // the skill's effects hang on the model's bones and go through the effect controller
            actor.m_isResReady = true;
            actor.AddComponent(BaseComponentFactory.New_AvatarData());
            actor.AddComponent(BaseComponentFactory.New_ActorEffectCtrl());
            actor.AvatarDataCtrl?.RefreshRender(true);
        }
        LevelActorMgr.Instance.AddActor(actor, id);
        return actor;
    }

    /// <summary>
    /// The sample monster as the level makes it: the grey wolf (200001, radius 0.5, pushable) on a logic object with
    /// its hit capsule and its mover (the trigger that sums displacements, walking by the navigation agent), so that
    /// a hit's knock-back moves it, wearing the sample wolf's model.
    /// </summary>
    static IActor Wolf(ulong id, string name, Vector3 at, Vector3 facing)
    {
        var go = new GameObject(name) { tag = "Monster" };
        go.transform.position = at;
        go.transform.rotation = Quat.LookRotation(facing);
        go.AddComponent<MOCTrigger>();
        go.AddComponent<NavMeshAgent>().enabled = false;
        BuilderHelper.InitLogicObjComp(go, false, 0, 0.5f);
        var link = go.AddComponent<ActorObjectData>();
        var model = SampleCameraActor.WolfModel() ?? SampleCameraActor.BlockFigure();
        model.transform.SetParent(go.transform, false);
        var wolf = new NS_Monster.Monster();
        wolf.SetObject(id, go, 200001, new NS_Monster.MonsterData());
        link.m_actor = wolf;
        wolf.m_modelObj = model;
        // the hero's camp's enemies
        wolf.GetActorData()!.mGroupCampID = 2u;
        wolf.mocTrigger!.InitCtrl();
        wolf.mocTrigger.mOwnerAcotr = wolf;
        LevelActorMgr.Instance.AddActor(wolf, id);
        wolf.mocTrigger.Init();
        return wolf;
    }

    /// <summary>The hero and two foes; with <paramref name="monsters"/> the foes are sample monsters that hit reactions move.</summary>
    public static void Stage(bool monsters = false)
    {
        // in front of the scene's shapes, side-on to the camera
        var hero = Make(9101, "SampleSkillHero", new Vector3(-0.5f, 0f, -2.6f), new Vector3(1f, 0f, -0.25f), true);
        LuaScreen.SkillHero = hero;
        if (monsters)
        {
            // a monster's rows are read when it is made, so the wolves wait for the data service's tables
            new GameObject("SampleSkillWolves").AddComponent<SampleSkillWolves>();
            return;
        }
        Aim(hero, Make(9102, "SampleSkillFoe", FoeAt, FoeFacing, false));
        Make(9103, "SampleSkillFoe2", Foe2At, Foe2Facing, false);
    }

    // the missiles page's orbs (10105, 10106) fly at the target chosen for their own skill, as a lock-on sets it
    static readonly uint[] AimedSkills = { 0, 10105, 10106 };

    static void Aim(IActor hero, IActor foe)
    {
        foreach (uint skill in AimedSkills) hero.targetCtrl!.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, foe.GetID(), skill);
        LuaScreen.SkillFoe = foe;
    }

    internal static readonly Vector3 FoeAt = new(0.9f, 0f, -2.95f), FoeFacing = new(-1f, 0f, 0.25f);
    // the second foe stands behind the first, out of the attack's fan but within the chain lightning's reach
    internal static readonly Vector3 Foe2At = new(2.3f, 0f, -2.2f), Foe2Facing = new(-1f, 0f, 0f);

    internal static void StageWolves()
    {
        if (LuaScreen.SkillHero is { } hero) Aim(hero, Wolf(9102, "SampleSkillFoe", FoeAt, FoeFacing));
        Wolf(9103, "SampleSkillFoe2", Foe2At, Foe2Facing);
    }

    /// <summary>
    /// The buttons page: the sample hero on the hero's skill controller (the sample player data's skills join it once
    /// the kernel runs), the foe behind it, and the movement control bound to the hero so that a skill turns it.
    /// </summary>
    public static void StageButtons()
    {
        var hero = Make(9101, "SampleSkillHero", new Vector3(-0.5f, 0f, -2.6f), new Vector3(-1f, 0f, 0.25f), true, true);
        var foe = Make(9102, "SampleSkillFoe", new Vector3(0.9f, 0f, -2.95f), new Vector3(-1f, 0f, 0.25f), false);
        MoveCtrl.Instance.Init(hero);
        hero.gameObject!.AddComponent<SampleButtonSkills>().Hero = hero;
        LuaScreen.SkillHero = hero;
        LuaScreen.SkillFoe = foe;
    }
}

/// <summary>The skills page's two wolves, made on the first frame the data service's tables are up.</summary>
public sealed class SampleSkillWolves : MonoBehaviour
{
    void Update()
    {
        if (!NS_DataCenter.GDataCPPRelated.Started || Framework.GameKernel.Get<NS_DataCenter.IDataCenter>()?.GetResBinData() == null) return;
        SampleSkillActor.StageWolves();
        Destroy(gameObject);
    }
}

/// <summary>
/// Gives the sample player data its skills on the first frame the data service exists (the normal chain 10101, 10121,
/// 10122; button 1 the chain 10123 then 10124; button 2 the three charges of 10125; the dodge 10126 on button 5) and
/// loads them into the hero's buttons.
/// </summary>
public sealed class SampleButtonSkills : MonoBehaviour
{
    public IActor? Hero;

    void Update()
    {
        if (Framework.GameKernel.GetDataCenter()?.GetPlayerData() is not NS_Player.PlayerData data) return;
        void Add(int kind, int button, uint skill)
            => data.AddSkillConfigInfo(new NS_Player.ConfigSkillInfo { nSkillType = kind, nBtnIndex = button, uSkillID = skill, nLevel = 1 });
        Add(NS_Player.ConfigSkillInfo.Normal, 0, 10101);
        Add(NS_Player.ConfigSkillInfo.Normal, 0, 10121);
        Add(NS_Player.ConfigSkillInfo.Normal, 0, 10122);
        Add(NS_Player.ConfigSkillInfo.Active, 1, 10123);
        Add(NS_Player.ConfigSkillInfo.Active, 1, 10124);
        Add(NS_Player.ConfigSkillInfo.Active, 2, 10125);
        Add(NS_Player.ConfigSkillInfo.Dodge, 1, 10126);
        (Hero?.skillCtrl as NS_SkillSys.SkillInputCtrl)?.OnRefreshSkillConfig();
        enabled = false;
    }
}

