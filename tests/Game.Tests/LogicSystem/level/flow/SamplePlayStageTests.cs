using Engine;
using Game.Tests.LogicSystem.actor.builder;
using Xunit;

namespace Game.Tests.LogicSystem.level.flow;

/// <summary>The play-through's stage: the ground it lays where the scene has none.</summary>
public sealed class SamplePlayStageTests : IDisposable
{
    readonly BuilderKit _kit = new();

    public void Dispose() => _kit.Dispose();

    static GameObject Hero()
    {
        var go = new GameObject("hero");
        go.transform.position = new Vector3(0f, 0f, -5f);
        go.AddComponent<CharacterController>().center = new Vector3(0f, 1f, 0f);
        return go;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hero_walks_on_a_ground_its_own_capsule_does_not_stand_for(bool sceneGround)
    {
        if (sceneGround)
        {
            var floor = new GameObject("floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        }
        var hero = Hero();
        _kit.Actors.Engine.Step();
        SamplePlayStage.EnsureGround(hero);
        _kit.Actors.Engine.Step();
        // a laid ground only where the scene has none
        Assert.Equal(!sceneGround, GameObject.Find("SampleGround") != null);
        // a walking frame with the movement's fall lands on it
        var cc = hero.GetComponent<CharacterController>()!;
        cc.Move(new Vector3(0.05f, -0.33f, 0.07f));
        Assert.True(cc.isGrounded);
        Assert.Equal(0f, hero.transform.position.Y, 2);
    }
}
