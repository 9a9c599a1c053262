using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor;

public sealed class ActorScriptTests : IDisposable
{
    readonly ActorKit _kit = new();

    public ActorScriptTests() => _kit.RecordSkills();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Scripts_equip_an_actor_switch_its_states_fill_its_record_and_pass_behaviour_parameters()
    {
        var a = _kit.Actor(id: 31);
        LevelActorMgr.Instance.AddActor(a, 31);
        _kit.Lua.State.DoString("""
            local a = LevelActorMgr.Instance:GetActor(31)
            NS_Actor.BaseComponentFactory.AddComp2Actor(a, NS_Actor.BaseComponentFactory.ActorType4Comp.HALL_PLAYER)
            a:AddComponent(NS_Actor.BaseComponentFactory.New_BehaviourStateComp())
            local s = a.actorStateCtrl
            s:SetBitMaskState(NS_Actor.EnumActorState.eSwim, true)
            swim = s:IsBitMaskState(NS_Actor.EnumActorState.eSwim)
            canRide = s:IsStateCanRide()
            local d = a:GetActorData()
            d.Level = 12
            d:SetUlongValueToLua(719, 5)
            level = d.Level
            shield = d:GetUlongValueToLua(719)
            id = a:GetID_Helper()
            local b = a.behaviourCtrl
            b:AddVar(NS_Actor.StateVar.CreateStateVar(7))
            b:ChangeState(NS_Actor.enumBehaviourType.eSwim)
            state = b:GetCurrentState()
            a.targetCtrl:SetTargetID(3, 99, 0, false)
            target = a.targetCtrl:GetTargetID(3, 0)
            local key = NS_Actor.TargetComp.GenerateNewKey(3, 1)
            keyOk = key == 65539
            a.scaleCtrl:ChangeScale(1.5, false, 0)
            a.ActorTailCtrl:AddTail(3)
            d:GetActorConfigAttr():SetUlongValueToLua(1, 2)
            local first = NS_Actor.GUIDGeneral.New()
            fresh = NS_Actor.GUIDGeneral.New() == first + 1
            """);
        Assert.Equal(true, _kit.Lua.State["fresh"]);
        Assert.Equal(1.5f, a.scaleCtrl!.m_targetScale);
        Assert.Single(a.ActorTailCtrl!.m_TailDic);
        Assert.Equal(2ul, a.GetActorData()!.GetActorConfigAttr().GetUlongValue(1));
        Assert.Equal(true, _kit.Lua.State["swim"]);
        Assert.Equal(true, _kit.Lua.State["canRide"]);
        Assert.Equal(12L, Convert.ToInt64(_kit.Lua.State["level"]));
        Assert.Equal(5L, Convert.ToInt64(_kit.Lua.State["shield"]));
        Assert.Equal(31L, Convert.ToInt64(_kit.Lua.State["id"]));
        Assert.Equal(99L, Convert.ToInt64(_kit.Lua.State["target"]));
        Assert.Equal(true, _kit.Lua.State["keyOk"]);
        Assert.Equal(enumBehaviourType.eSwim, a.behaviourCtrl!.GetCurrentState());
        // the swim entry returns the skills to idle
        Assert.Contains("SkillCtrl ChangeCurSkill2Idle", _kit.Asked);
        Assert.Equal(23, a.m_components.Count);
    }

    [Fact]
    public void Scripts_read_the_face_texture_list_into_the_actor()
    {
        var a = _kit.Actor(id: 32);
        LevelActorMgr.Instance.AddActor(a, 32);
        _kit.Lua.State.DoString("""
            LevelActorMgr.Instance:GetActor(32):SetFaceTextureParm({ { facetype = 2, id = '15', alpha = 0.5, meshPath = 'm' }, nil, { Saturation = 1.25 } })
            """);
        var p = a.faceTextureParm!;
        Assert.Equal(3, p.Length);
        Assert.Equal((2, 15, 0.5f, "m"), (p[0].facetype, p[0].id, p[0].alpha, p[0].meshPath));
        Assert.Equal(0, p[1].id);
        Assert.Equal(1.25f, p[2].Saturation);
        Assert.ThrowsAny<Exception>(() => _kit.Lua.State.DoString("LevelActorMgr.Instance:GetActor(32):SetFaceTextureParm({ { id = 'x' } })"));
    }

    [Fact]
    public void The_registry_walks_its_actors_each_frame_with_their_squared_distance_to_the_hero()
    {
        var hero = _kit.Actor("Player", 1);
        var far = _kit.Actor(id: 2);
        var demon = _kit.Actor(id: 3);
        demon.m_IsSkillDemon = true;
        far.SetPosition(new Vector3(3, 7, 4));
        demon.SetPosition(new Vector3(30, 0, 40));
        foreach (var x in new[] { hero, far, demon }) LevelActorMgr.Instance.AddActor(x, x.GetID());
        LevelActorMgr.HeroId = () => 1;
        Assert.Same(hero, LevelActorMgr.Instance.GetHero());
        LevelActorMgr.Instance.Update();
        Assert.Equal((0f, 25f, 0f), (hero.SqrDist2HeroNoY, far.SqrDist2HeroNoY, demon.SqrDist2HeroNoY));
        LevelActorMgr.Instance.RemoveActor(2);
        Assert.Null(LevelActorMgr.Instance.GetActor(2));
        Assert.Equal(2, LevelActorMgr.Instance.GetActorList().Count);
    }
}
