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
        var model = (hero ? SampleCameraActor.HeroModel() : null) ?? SampleCameraActor.BlockFigure();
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

    public static void Stage()
    {
        // in front of the scene's shapes, side-on to the camera
        var hero = Make(9101, "SampleSkillHero", new Vector3(-0.5f, 0f, -2.6f), new Vector3(1f, 0f, -0.25f), true);
        var foe = Make(9102, "SampleSkillFoe", new Vector3(0.9f, 0f, -2.95f), new Vector3(-1f, 0f, 0.25f), false);
        // the second foe stands behind the first, out of the attack's fan but within the chain lightning's reach
        Make(9103, "SampleSkillFoe2", new Vector3(2.3f, 0f, -2.2f), new Vector3(-1f, 0f, 0f), false);
        hero.targetCtrl!.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, foe.GetID());
        LuaScreen.SkillHero = hero;
        LuaScreen.SkillFoe = foe;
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
