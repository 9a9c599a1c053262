/*
 * Checks that SamplePlayStage.Stage adds an object named SampleGround when nothing solid lies
 * below the hero. The test builds a small scene of a camera, a hero with a capsule and a trigger
 * box round him, adds a floor in one case, steps the engine once and looks for the ground by name.
 */
using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor;
using Xunit;

namespace Game.Tests.LogicSystem.level.flow;

public sealed class SamplePlayStageTests
{
    // the hero's own capsule and the level's first trigger volume round the birth point are no ground; a floor is
    public static TheoryData<bool, bool> Grounds => new()
    {
        { false, true },
        { true, false },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void The_stage_lays_a_ground_only_where_no_solid_collider_lies_under_the_hero(bool floor, bool laid)
    {
        using var engine = new TestEngine();
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var go = new GameObject("hero");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.95f, 0f);
        capsule.height = 1.9f;
        var hero = new TestActor();
        hero.SetObject(1, go, 100000, new NS_Actor.ActorData());
        hero.SetPosition(new Vector3(0f, 0f, -5f));
        var volume = new GameObject("MonsterGroupTrigger_1_0");
        volume.transform.position = new Vector3(0f, 0f, -5f);
        var box = volume.AddComponent<BoxCollider>();
        box.size = new Vector3(6f, 2f, 6f);
        box.isTrigger = true;
        if (floor)
        {
            var ground = new GameObject("floor");
            // Centred at -0.5 and 1 high, the floor has its top at y = 0, level with the hero's
            // feet, and reaches from -20 to 20, past his z of -5.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        }
        engine.Step();

        Assert.True(SamplePlayStage.Stage(hero));
        Assert.Equal(laid, GameObject.Find("SampleGround") != null);
    }
}
