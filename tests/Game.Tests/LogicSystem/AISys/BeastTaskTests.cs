using Engine;
using Engine.BehaviorTrees;
using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.actor.monster;
using NS_Actor;
using NS_AI;
using NS_Beast;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.AISys;

/// <summary>
/// The beast tasks run by the AI system on the sample beast: each set-up reads its own columns of the current
/// level's beast battle row (map 0, row 0), every column a distinct value so that two read the wrong way round show.
/// </summary>
public sealed class BeastTaskTests : IDisposable
{
    const int SampleBeast = 600001;
    readonly MonsterKit _kit = new();
    readonly AISystem _ai = new();

    public BeastTaskTests()
    {
        AvatarKit.Load(new SampleTable("dataconfig_petbattle", "every column apart",
            new[] { "ID=0", "ChangeCD=11", "WarningRange=31", "Distance1=21", "Distance2=22", "Distance3=23", "Distance4=24",
                "SpeedUp=41", "StartFight=1", "targetRule=4", "isPlayerAutoUseSkill01=0", "isRobotAutoUseSkill01=1",
                "isPlayerAutoUseSkill02=2", "isRobotAutoUseSkill02=0",
                "Position1=[1,2,3]", "Position2=[4,5,6]", "Position3=[7,8,9]", "Position4=[10,11,12]", "Position5=[13,14,15]",
                "PositionSpecial=[16,17,18]" }));
        AvatarKit.Load(new SampleTable("dataconfig_shenshoubase", "chances in hundredths of a percent",
            new[] { "ID=600001", "ProtectorSkillUseProb=10000", "SkillUseProb=99" }));
        AIBeastSystem.Current.ResetPetBattle();
        _ai.Initialize();
    }

    public void Dispose()
    {
        _ai.UnInitialize();
        AIBeastSystem.Current.ResetPetBattle();
        BeastBuilder.Reset();
        _kit.Dispose();
    }

    const string Tree = """
    {"variables":{"Target":{"type":"object"}},
     "root":{"type":"Sequence","children":[
       {"type":"Selector","children":[
         {"type":"AIIsOverDir1"},{"type":"AIIsOverDir2"},{"type":"AIIsOverDir3"},{"type":"AIIsOverDir4"},
         {"type":"AIShenShouIsEnemySame","params":{"target":{"var":"Target"}}},
         {"type":"AIShenShouSelectEnemy","params":{"NRuleType":4,"target":{"var":"Target"}}},
         {"type":"AIGetOwerAttackTarget","params":{"target":{"var":"Target"}}},
         {"type":"AIShenShouDetectionFightState"}]},
       {"type":"AIZhangChongChangeSpeed"},{"type":"AIShenshouSetPos"},{"type":"AISetInitPos"},{"type":"AIShenShouSelectSkill"}]}}
    """;

    (Beast beast, IReadOnlyList<TreeTask> checks, IReadOnlyList<TreeTask> acts) Run(int beastIndex)
    {
        var beast = (Beast)_kit.Factory.CreateActorSyncByType(6, 41, SampleBeast, null, null, -1)!;
        LevelActorMgr.Instance.AddActor(beast, 41);
        beast.m_data!.m_beastIndex = beastIndex;
        beast.m_data.m_BeastID = SampleBeast;
        var tree = beast.m_gameObject!.AddComponent<BehaviorTree>();
        tree.enabled = false;
        tree.SetAsset(TreeAsset.Parse("beast_probe", Tree));
        _ai.StartAI(beast);
        Assert.True(tree.enabled);
        _kit.Engine.Step();
        var seq = (ParentTask)tree.RootTask!;
        return (beast, ((ParentTask)seq.Children[0]).Children, seq.Children);
    }

    [Fact]
    public void Each_task_reads_its_own_columns_of_the_levels_row()
    {
        var (beast, checks, acts) = Run(beastIndex: 3);
        Assert.Equal(new[] { 21f, 22f, 23f, 24f }, checks.Take(4).Select(t => ((AIIsOverDir)t).m_maxDistance));
        var same = (AIShenShouIsEnemySame)checks[4];
        Assert.Equal((31f, 23f), (same.m_guardDistance, same.m_maxFightDistance));
        var select = (AIShenShouSelectEnemy)checks[5];
        Assert.Equal((31f, 23f, true), (select.m_guardDistance, select.m_maxFightDistance, select.m_execute));
        var owner = (AIGetOwerAttackTarget)checks[6];
        Assert.Equal((11f, 23f), (owner.m_changeCD, owner.m_maxFightDistance));
        var bb = (BlackBoard)beast.m_aiBlackBoard!;
        Assert.True(((AIShenShouDetectionFightState)checks[7]).m_startFight);
        Assert.True(bb.GetBool(AIShenShouDetectionFightState.FightingKey));
        Assert.Equal(41f, bb.GetFloat(AIZhangChongChangeSpeed.SpeedUpKey));
        // the beast with index 3 stands at Position3; the follower's set-up (after it) writes Position1
        Assert.Equal(new Vector3(7, 8, 9), ((AIShenshouSetPos)acts[2]).m_standOffset);
        Assert.Equal(new Vector3(16, 17, 18), ((AIShenshouSetPos)acts[2]).m_rideOffset);
        Assert.Equal(new Vector3(1, 2, 3), ((AISetInitPos)acts[3]).m_standOffset);
        var skill = (AIShenShouSelectSkill)acts[4];
        Assert.Equal((100u, 0u), (skill.m_activeChance, skill.m_manualChance));
        Assert.True(bb.GetBool(AIShenShouSelectSkill.ActiveKey));
        Assert.False(bb.GetBool(AIShenShouSelectSkill.ManualKey));
        // a beast with no hero owner: the robot's switches
        Assert.True(AICommon.CheckBeastAciveSkillReleaseByRule(beast));
        Assert.False(AICommon.CheckBeastUniqueSkillReleaseByRule(beast));
    }

    [Fact]
    public void A_beast_index_outside_one_to_five_stands_at_no_offset()
    {
        var (_, _, acts) = Run(beastIndex: 6);
        Assert.Equal(Vector3.Zero, ((AIShenshouSetPos)acts[2]).m_standOffset);
        Assert.Equal(new Vector3(16, 17, 18), ((AIShenshouSetPos)acts[2]).m_rideOffset);
    }
}
