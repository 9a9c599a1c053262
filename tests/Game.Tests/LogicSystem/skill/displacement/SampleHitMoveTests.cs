using cs;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.net;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.skill.runtime;
using Network;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.displacement;

/// <summary>The sample content's pushes and dashes: the sample scene's ground and wall, the sample tables and skills.</summary>
public sealed class SampleHitMoveTests
{
    /// <summary>The sample hero as a caster of the skill service, on the sample scene's ground.</summary>
    sealed class Hero : TestActor { }

    sealed class SampleBackdrop : MonoBehaviour { public float vignette = 0.35f; }

    sealed class CaptionText : MonoBehaviour
    {
        public string text = "";
        public int size = 28;
    }

    [Fact]
    public void Offline_the_sample_attack_pushes_the_sample_monster_straight_back_and_the_sample_wall_stops_it_short()
    {
        using var kit = new SkillKit();
        SampleSkillTests.Install(kit);
        GameLayers.Apply();
        NavMesh.RemoveAllNavMeshData();
        ComponentTypes.RegisterAssembly(typeof(MOCTrigger).Assembly);
        // the program's own look components, which this world does not draw
        ComponentTypes.Register(typeof(SampleBackdrop));
        ComponentTypes.Register(typeof(CaptionText));
        ContentFolder.LoadScene(RepoPaths.Content, "first");
        Framework.GameKernel.CreateForSkillDesigner();
        var hooks = ActorHooks.Current;
        ActorHooks.Current = new SkillSysTests.Online(false);
        try
        {
            var hero = kit.Actor<Hero>(1);
            hero.m_IsHero = true;
            hero.AddComponent(BaseComponentFactory.New_SkillCtrl());
            // the grey wolf (radius 0.5, special type 1: pushable) 1.5 m ahead in the attack's fan; the wall's face is
            // at z 2.9, 1.4 m behind it
            var foe = MoveWorld.MakeMonster(2, new Vector3(0f, 0f, 1.5f), Vector3.UnitX, 200001);
            if (foe.skillCtrl == null) foe.AddComponent(BaseComponentFactory.New_SkillCtrl());
            Game.Tests.LogicSystem.attribute.Camps.Enemies(hero, foe);
            kit.Engine.Step();
            Assert.True(foe.monsterSpecialTypeCfgCtrl!.CanHitDist());
            Assert.Equal(0, SkillSys.Instance!.InputSkillFromUI(hero, 10101));
            bool struck = false;
            HitCommonProperty? push = null;
            for (int i = 0; i < 90; i++)
            {
                kit.Engine.Step();
                LevelActorMgr.Instance.Update();
                struck |= foe.skillCtrl!.GetCurCommonSkillID() == 19001;
                foreach (var running in foe.skillCtrl.CurSkillList)
                    if (running.GetConfigData?.m_lstSkillProperty.OfType<HitCommonProperty>().FirstOrDefault() is { } h) push ??= h;
            }
            Assert.Equal(1.5f, push!.m_fDist, 3);
            Assert.True(struck, "the foe plays the hit skill: " + string.Join("\n", kit.Engine.Log.Errors));
            var p = foe.GetPosition();
            // 1.5 m back would be z 3.0; it stops 2r + 0.1 short of the wall
            Assert.Equal(1.8f, p.Z, 1);
            Assert.Equal(0f, p.X, 2);
            Assert.Equal(-1f, foe.GetDir().Z, 2);
        }
        finally
        {
            ActorHooks.Current = hooks;
            Framework.GameKernel.Shutdown();
            NavMesh.RemoveAllNavMeshData();
        }
    }
}

/// <summary>The sample dash cast online, through the game channel, to the loopback game server.</summary>
public sealed class SampleDashLoopbackTests : SkillLoopbackKit
{
    public override void Dispose()
    {
        NavMesh.RemoveAllNavMeshData();
        base.Dispose();
    }

    [Fact]
    public void The_hero_s_sample_dash_moves_it_3_m_and_ends_with_a_2251_of_its_place_and_facing()
    {
        LoadSampleContent();
        GameLayers.Apply();
        NavMesh.RemoveAllNavMeshData();
        NavMesh.AddNavMeshData(move.MOCTriggerTests.Floor());
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        Connect();

        var sys = new SkillSys();
        sys.Initialize();
        try
        {
            var go = new GameObject("hero") { tag = "Player" };
            go.AddComponent<MOCTrigger>();
            go.AddComponent<CharacterController>().center = new Vector3(0f, 1f, 0f);
            BuilderHelper.InitLogicObjComp(go, true, 0, 0.3f);
            var hero = Hero(go);
            hero.mocTrigger!.InitCtrl();
            hero.mocTrigger.Init();
            LevelActorMgr.Instance.AddActor(hero, 1);
            Assert.Equal(0, sys.InputSkillFromUI(hero, 10107));

            var (cmd, seq, _, body) = _server.ReadRequest(_net);
            Assert.Equal(2140u, cmd);
            _server.Reply(2140, seq, CSDoSkillRes.SerializeToBytes(new CSDoSkillRes { iRetCode = 0, SkillID = 10107 }));
            // the dash runs in the actors' frames
            for (int i = 0; i < 60; i++)
            {
                _net.Engine.Step();
                LevelActorMgr.Instance.Update();
            }
            CSSkillHeroPosReq? end = null;
            for (int i = 0; i < 4 && end == null; i++)
            {
                var r = _server.ReadRequest(_net);
                if (r.cmd == 2251) end = CSSkillHeroPosReq.Deserialize(new MemoryStream(Convert.FromHexString(r.body)));
            }
            Assert.NotNull(end);
            // 3 m along +z, facing +z (x100), move state 4 (the skill's end) in the facing's y
            Assert.Equal(0ul, end.ActorID);
            Assert.InRange(end.Pos!.z, 290, 301);
            Assert.Equal((0, 4, 100), (end.Dir!.x, end.Dir.y, end.Dir.z));
            Assert.Equal(3f, hero.GetPosition().Z, 1);
        }
        finally
        {
            sys.UnInitialize();
            NetEngine.Instance.Destroy();
        }
    }
}
