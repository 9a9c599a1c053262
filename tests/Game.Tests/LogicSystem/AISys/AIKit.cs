using Engine;
using Engine.BehaviorTrees;
using Fixtures;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.skill;
using NS_Actor;
using NS_AI;

namespace Game.Tests.LogicSystem.AISys;

/// <summary>Tree assets by path for the AI's cache: at once, or held until <see cref="Complete"/>.</summary>
public sealed class FakeTrees : ITreeSource
{
    public readonly Dictionary<string, string> Files = new(StringComparer.Ordinal);
    public readonly List<(string path, Action<byte[]?> done)> Pending = new();
    public readonly List<string> Asked = new();

    public byte[]? LoadSync(string path)
    {
        Asked.Add(path);
        return Files.TryGetValue(path, out var s) ? System.Text.Encoding.UTF8.GetBytes(s) : null;
    }

    public void LoadAsync(string path, Action<byte[]?> done)
    {
        Asked.Add(path);
        Pending.Add((path, done));
    }

    public void Complete()
    {
        var p = Pending.ToArray();
        Pending.Clear();
        foreach (var (path, done) in p) done(Files.TryGetValue(path, out var s) ? System.Text.Encoding.UTF8.GetBytes(s) : null);
    }

    /// <summary>The sample monster's tree, as the content ships it.</summary>
    public static string SampleTree => File.ReadAllText(Path.Combine(RepoPaths.Root, "content", "behaviourtree", "actor", "monster_chase.json"));
}

/// <summary>
/// An AI world: the skill kit's tables and actors, an AI system initialised with its tasks, a tree source the test
/// fills, and monster rows 200050 ("Probe"), 200051 (a path for a name), 200052 (no AI).
/// </summary>
public sealed class AIKit : IDisposable
{
    public const int Probe = 200050, PathName = 200051, NoAI = 200052;
    public const string ProbePath = "BehaviourTree/Actor/probe";
    public readonly SkillKit Skills = new();
    public readonly AISystem AI = new();
    public readonly FakeTrees Trees = new();

    public AIKit()
    {
        BehaviorCacheMgr.Instance.Clear();
        BehaviorCacheMgr.Instance.Source = Trees;
        AI.Initialize();
        Skills.Tables.LoadRows(typeof(global::dataconfig.MonsterProperty), "id=200050 AI=Probe", "id=200051 AI=../probe", "id=200052");
        // a tree whose only leaf runs for ever, logging its calls
        Trees.Files[ProbePath] = """{"root":{"type":"Sequence","children":[{"type":"ProbeLeaf"}]}}""";
        TreeTaskTypes.Register<ProbeLeaf>();
        ProbeLeaf.Log.Clear();
    }

    public TestEngine Engine => Skills.Engine;

    public TestActor Actor(ulong id, Vector3 at = default) => Skills.Actor(id, at);

    public void Dispose()
    {
        AI.UnInitialize();
        BehaviorCacheMgr.Instance.Source = new ResourceTreeSource();
        Skills.Dispose();
    }
}

/// <summary>Runs for ever; logs its start, ticks, end and pauses.</summary>
public sealed class ProbeLeaf : ActionTask
{
    public static readonly List<string> Log = new();
    public override void OnStart() => Log.Add("start");
    public override Engine.BehaviorTrees.TaskStatus OnUpdate()
    {
        Log.Add("tick");
        return Engine.BehaviorTrees.TaskStatus.Running;
    }
    public override void OnEnd() => Log.Add("end");
    public override void OnPause(bool paused) => Log.Add(paused ? "pause" : "resume");
}
