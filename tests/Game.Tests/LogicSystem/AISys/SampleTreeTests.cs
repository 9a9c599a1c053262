using Engine;
using Engine.BehaviorTrees;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.actor.monster;
using Game.Tests.LogicSystem.attribute;
using NS_Actor;
using NS_AI;
using Xunit;

namespace Game.Tests.LogicSystem.AISys;

/// <summary>
/// The sample monster (its row names the shipped tree "monster_chase") and a foe in a scene, on the test clock: the
/// monster idles while the foe is far, runs to it once it is near, faces it and casts its first skill.
/// </summary>
public sealed class SampleTreeTests : IDisposable
{
    readonly MonsterKit _kit = new();
    readonly AISystem _ai = new();
    readonly FakeTrees _trees = new();

    public SampleTreeTests()
    {
        BehaviorCacheMgr.Instance.Clear();
        BehaviorCacheMgr.Instance.Source = _trees;
        _trees.Files["BehaviourTree/Actor/monster_chase"] = FakeTrees.SampleTree;
        _ai.Initialize();
    }

    public void Dispose()
    {
        _ai.UnInitialize();
        BehaviorCacheMgr.Instance.Source = new ResourceTreeSource();
        _kit.Dispose();
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _kit.Engine.Step();
            LevelActorMgr.Instance.Update();
        }
    }

    [Fact]
    public void The_sample_monster_idles_then_chases_then_faces_and_casts()
    {
        var monster = _kit.Make(MonsterKit.Sample);
        monster.SetPosition(Vector3.Zero);
        var foe = new TestActor();
        foe.SetObject(9, new GameObject("foe"), 100000, new ActorData());
        foe.AddComponent(BaseComponentFactory.New_ActorStateComp());
        LevelActorMgr.Instance.AddActor(foe, 9);
        Camps.Enemies(monster, foe);
        foe.SetPosition(new Vector3(12f, 0f, 0f));

        Assert.True(_ai.CreateAI(MonsterKit.Sample, monster.m_gameObject, false));
        _ai.StartAI(monster);
        _trees.Complete();
        var tree = (BehaviorTree)monster.BehaviorCtrl!;
        Assert.True(tree.enabled);

        // idle: nobody within 8 m
        Frames(10);
        Assert.Equal(Vector3.Zero, monster.GetPosition());
        Assert.NotEqual(20103u, monster.skillCtrl!.GetCurCommonSkillID());

        // chase: the foe comes within 8 m; the monster runs at it
        foe.SetPosition(new Vector3(6f, 0f, 0f));
        Frames(3);
        Assert.InRange(monster.GetPosition().X, 0.01f, 4f);
        Assert.Same(foe, tree.GetVariable("Target")!.GetValue());

        // cast: within reach it faces the foe and casts the first skill of its row
        int frames = 0;
        while (monster.skillCtrl.GetCurCommonSkillID() != 20103 && frames++ < 100) Frames(1);
        Assert.True(frames < 100, "the monster never cast");
        float distance = Vector3.Distance(monster.GetPosition(), foe.GetPosition());
        Assert.InRange(distance, 1.4f, 2.05f);
        var facing = monster.m_transform!.forward;
        Assert.True(Vector3.Dot(facing, Vector3.UnitX) > 0.99f, $"facing {facing}");

        // it stays where the chase ended through the bite and the wait: the chase's path ended with it
        Frames(90);
        Assert.InRange(Vector3.Distance(monster.GetPosition(), foe.GetPosition()), 1.4f, 2.05f);
        Assert.DoesNotContain(_kit.Engine.Log.Errors, e => e.Contains("behaviour tree"));
    }
}
