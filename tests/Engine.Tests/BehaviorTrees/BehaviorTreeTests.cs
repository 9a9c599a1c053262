/*
 * Runs behaviour trees written as inline JSON and compares the statuses they answer and the calls
 * their tasks receive. Test leaves replay scripted statuses and write to one static log, which the
 * Tree helper clears after loading each tree. Most tests then call Tick directly for exact control
 * of each run, while a few step a TestEngine to go through its frames. The remaining tests cover
 * variables, loading callbacks, refused text and binary data, destruction and the asset pool.
 */
using Engine;
using Engine.BehaviorTrees;
using Fixtures;
using Xunit;
using TaskStatus = Engine.BehaviorTrees.TaskStatus;

namespace Engine.Tests.BehaviorTrees;

/// <summary>A leaf that answers its script, one status per tick (the last one repeated), and logs its calls.</summary>
public sealed class ScriptLeaf : ActionTask
{
    /// <summary>
    /// Static, so that calls from different leaves, and the checks of CheckFlag, land in one list
    /// whose order can be compared. It outlives a test, so whoever reads it clears it first.
    /// </summary>
    public static readonly List<string> Log = new();
    public string key = "";
    public TaskStatus[] script = { TaskStatus.Success };
    int _tick;

    public override void OnAwake() => Log.Add(key + ".awake");
    public override void OnStart() => Log.Add(key + ".start");
    /// <summary>
    /// The index stops at the last entry: a script of Running, Success answers Running, Success,
    /// Success and so on. An empty script would give index -1 and throw.
    /// </summary>
    public override TaskStatus OnUpdate() => script[Math.Min(_tick++, script.Length - 1)];
    public override void OnEnd() => Log.Add(key + ".end");
    /// <summary>
    /// The only place the script rewinds; OnStart and OnEnd leave _tick alone. A decorator that
    /// repeats its child can therefore walk through "Failure,Failure,Success" across several
    /// starts, while a root that runs again sees the script from its beginning.
    /// </summary>
    public override void OnReset() => _tick = 0;
    public override void OnPause(bool paused) => Log.Add(key + (paused ? ".pause" : ".resume"));
}

/// <summary>A condition read from a bool variable.</summary>
public sealed class FlagIsSet : Conditional
{
    /// <summary>
    /// Bound by the loader from {"var":"name"} to the tree's variable, so a later SetVariable
    /// changes the answer. OnUpdate reads it unchecked, so a tree using this task has to name a
    /// variable.
    /// </summary>
    public TreeVariable<bool> flag = null!;
    public override TaskStatus OnUpdate() => flag.Value ? TaskStatus.Success : TaskStatus.Failure;
}

/// <summary>A condition read from a bool variable that logs each check.</summary>
public sealed class CheckFlag : Conditional
{
    public string key = "";
    public TreeVariable<bool> flag = null!;
    public override TaskStatus OnUpdate()
    {
        // Logged before the flag is read, so a check that fails leaves a trace too.
        ScriptLeaf.Log.Add(key + ".check");
        return flag.Value ? TaskStatus.Success : TaskStatus.Failure;
    }
}

/// <summary>A leaf that points at another task of its tree.</summary>
public sealed class Pointer : ActionTask
{
    /// <summary>
    /// Given in JSON as {"task":id}. The declared type matters: an id that belongs to some other
    /// kind of task is refused at load.
    /// </summary>
    public ScriptLeaf? target;
}

public class BehaviorTreeTests
{
    /// <summary>
    /// The parser finds tasks by registered name and refuses others as unknown, so the test tasks
    /// must be known before the first parse. A static constructor runs before any test instance is
    /// made or any static theory data is read.
    /// </summary>
    static BehaviorTreeTests()
    {
        TreeTaskTypes.Register<ScriptLeaf>();
        TreeTaskTypes.Register<FlagIsSet>();
        TreeTaskTypes.Register<CheckFlag>();
        TreeTaskTypes.Register<Pointer>();
    }

    /// <summary>
    /// Builds the JSON of one scripted leaf; statuses are separated by spaces, so "Running Success"
    /// becomes ["Running","Success"]. Four dollar signs make four braces an interpolation hole,
    /// which leaves single braces free for the JSON itself.
    /// </summary>
    static string Leaf(string key, string script) => $$$$"""{"type":"ScriptLeaf","params":{"key":"{{{{key}}}}","script":[{{{{string.Join(",", script.Split(' ').Select(s => "\"" + s + "\""))}}}}]}}""";

    /// <summary>
    /// Callers create a TestEngine first. The log is cleared after SetAsset, which drops entries of
    /// earlier trees but not this tree's ".awake" lines: those are written on its first tick and
    /// show up in the lists tests compare.
    /// </summary>
    static BehaviorTree Tree(string json)
    {
        var go = new GameObject("ai");
        var tree = go.AddComponent<BehaviorTree>();
        tree.SetAsset(TreeAsset.Parse("t", json));
        ScriptLeaf.Log.Clear();
        return tree;
    }

    /// <summary>
    /// Ticks exactly n times, in order, as Join enumerates the sequence once; two ticks may give
    /// "Running Success".
    /// </summary>
    static string Ticks(BehaviorTree tree, int n) => string.Join(" ", Enumerable.Range(0, n).Select(_ => tree.Tick().ToString()));

    /// <summary>
    /// In the second Parallel row b fails on tick 2 while a is still running, and that alone fails
    /// the parent. UntilFailure answers Success once its child fails. Both RandomSelector children
    /// fail, so the result does not depend on the order drawn.
    /// </summary>
    public static TheoryData<string, string, int, string> Composites => new()
    {
        // parent, children (key:script), ticks, root statuses
        { "Sequence", "a:Success b:Running,Success", 2, "Running Success" },
        { "Sequence", "a:Failure b:Success", 1, "Failure" },
        { "Selector", "a:Failure b:Running,Success", 2, "Running Success" },
        { "Selector", "a:Failure b:Failure", 1, "Failure" },
        { "Parallel", "a:Running,Success b:Success", 2, "Running Success" },
        { "Parallel", "a:Running,Running b:Running,Failure", 2, "Running Failure" },
        { "Inverter", "a:Success", 1, "Failure" },
        { "Inverter", "a:Failure", 1, "Success" },
        { "UntilSuccess", "a:Failure,Failure,Success", 3, "Running Running Success" },
        { "UntilFailure", "a:Success,Failure", 2, "Running Success" },
        { "RandomSelector", "a:Failure b:Failure", 1, "Failure" },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void Composites_and_decorators_answer_by_their_rule(string parent, string children, int ticks, string expected)
    {
        using var e = new TestEngine();
        // A space parts the children, a colon the key from its script, and a comma the statuses:
        // "a:Running,Success b:Success" gives leaf a with two statuses and leaf b with one. Commas
        // turn into the spaces that Leaf expects.
        var kids = children.Split(' ').Select(c => c.Split(':')).Select(kv => Leaf(kv[0], kv[1].Replace(',', ' ')));
        var tree = Tree($$$$"""{"root":{"type":"{{{{parent}}}}","children":[{{{{string.Join(",", kids)}}}}]}}""");
        Assert.Equal(expected, Ticks(tree, ticks));
    }

    /// <summary>
    /// A run that is not the last answers Running even though the child succeeded, so a count of 3
    /// takes three ticks.
    /// </summary>
    [Fact]
    public void A_repeater_runs_its_child_count_times_one_run_a_tick()
    {
        using var e = new TestEngine();
        var tree = Tree($$$$"""{"root":{"type":"Repeater","params":{"count":3},"children":[{{{{Leaf("a", "Success")}}}}]}}""");
        Assert.Equal("Running Running Success", Ticks(tree, 3));
        Assert.Equal(3, ScriptLeaf.Log.Count(l => l == "a.start"));
        // the finished root runs again: the count starts from 0, not from where the last run left it
        Assert.Equal("Running Running Success", Ticks(tree, 3));
        // The log was not cleared in between, so this is 3 starts from each of the two rounds.
        Assert.Equal(6, ScriptLeaf.Log.Count(l => l == "a.start"));
        // With repeatForever only a failing child can end the repeater. The leaf's script carries
        // on from run to run, so its third run is the one that fails.
        var failing = Tree($$$$"""{"root":{"type":"Repeater","params":{"repeatForever":true,"endOnFailure":true},"children":[{{{{Leaf("a", "Success Success Failure")}}}}]}}""");
        Assert.Equal("Running Running Failure", Ticks(failing, 3));
    }

    [Fact]
    public void Disabling_pauses_the_running_branch_and_enabling_resumes_it_where_it_was()
    {
        using var e = new TestEngine();
        var tree = Tree($$$$"""{"root":{"type":"Sequence","children":[{{{{Leaf("a", "Success")}}}},{{{{Leaf("b", "Running Running Success")}}}},{{{{Leaf("c", "Success")}}}}]}}""");
        // One frame gives one tick. The sequence moves on within it: a succeeds and b starts at
        // once, using up the first of b's two Running entries.
        e.Step();
        Assert.Equal(new[] { "a.awake", "b.awake", "c.awake", "a.start", "a.end", "b.start" }, ScriptLeaf.Log);
        ScriptLeaf.Log.Clear();
        tree.enabled = false;
        // Three frames pass and the log gains only the pause, so a disabled tree is not ticked.
        e.Step(3);
        Assert.Equal(new[] { "b.pause" }, ScriptLeaf.Log);
        ScriptLeaf.Log.Clear();
        tree.enabled = true;
        // The first step uses b's second Running; the second step gets Success, ends b and runs c
        // in the same tick.
        e.Step(2);
        // b goes on with its second tick, not from its start; a is not run again
        Assert.Equal(new[] { "b.resume", "b.end", "c.start", "c.end" }, ScriptLeaf.Log);
        // Read right after the finishing tick, as one more step would start the root again.
        Assert.Equal(TaskStatus.Success, tree.ExecutionStatus);
    }

    [Fact]
    public void Stop_ends_the_run_and_restart_begins_at_the_root()
    {
        using var e = new TestEngine();
        var tree = Tree($$$$"""{"root":{"type":"Sequence","children":[{{{{Leaf("a", "Success")}}}},{{{{Leaf("b", "Running")}}}}]}}""");
        tree.Tick();
        ScriptLeaf.Log.Clear();
        // Stop also disables the component. Only b was still running, so only b gets OnEnd; a had
        // ended within the tick.
        tree.Stop();
        Assert.False(tree.enabled);
        Assert.Equal(new[] { "b.end" }, ScriptLeaf.Log);
        Assert.Equal(TaskStatus.Inactive, tree.ExecutionStatus);
        tree.enabled = true;
        // Cleared after enabling, so the list below holds just what the tick itself did. It has no
        // ".awake" lines: a stopped tree starts its tasks again without waking them again.
        ScriptLeaf.Log.Clear();
        tree.Tick();
        Assert.Equal(new[] { "a.start", "a.end", "b.start" }, ScriptLeaf.Log);
        ScriptLeaf.Log.Clear();
        // Unlike Stop, Restart leaves the tree enabled. It ends the running b first, and the next
        // tick begins at a.
        tree.Restart();
        tree.Tick();
        Assert.Equal(new[] { "b.end", "a.start", "a.end", "b.start" }, ScriptLeaf.Log);
    }

    [Fact]
    public void A_parallel_run_again_ticks_every_child_again_after_finishing_and_after_a_restart()
    {
        using var e = new TestEngine();
        var tree = Tree($$$$"""{"root":{"type":"Parallel","children":[{{{{Leaf("a", "Success")}}}},{{{{Leaf("b", "Running Success")}}}}]}}""");
        // Tick 1: a succeeds while b is Running, so the parent has to remember a as done. Tick 2:
        // b succeeds and the parallel finishes.
        Assert.Equal("Running Success", Ticks(tree, 2));
        ScriptLeaf.Log.Clear();
        // the finished root starts again: the child that succeeded first is run again, not skipped as done
        tree.Tick();
        Assert.Equal(1, ScriptLeaf.Log.Count(l => l == "a.start"));
        ScriptLeaf.Log.Clear();
        // This time the run is cut off halfway, with a done and b still running, so what the
        // parallel remembered about a must be dropped here too. Only a.start is counted, since
        // other calls may be logged as well.
        tree.Restart();
        tree.Tick();
        Assert.Equal(1, ScriptLeaf.Log.Count(l => l == "a.start"));
    }

    [Fact]
    public void A_finished_root_starts_again_next_tick_unless_told_not_to()
    {
        using var e = new TestEngine();
        var tree = Tree($$$$"""{"root":{"type":"Sequence","children":[{{{{Leaf("a", "Running Success")}}}}]}}""");
        // The third answer is Running, not Success, because the leaf's script is rewound when the
        // finished root starts again.
        Assert.Equal("Running Success Running Success", Ticks(tree, 4));
        tree.restartWhenComplete = false;
        // The tree keeps answering its last status. A new run would have answered Running first.
        Assert.Equal("Success Success", Ticks(tree, 2));
    }

    /// <summary>
    /// The condition sits in an earlier, hence higher-priority, branch than the leaf that is
    /// running. LowerPriority on its sequence lets it take over from the later branch.
    /// </summary>
    [Fact]
    public void A_lower_priority_abort_interrupts_the_running_branch_when_the_condition_passes()
    {
        using var e = new TestEngine();
        var tree = Tree($$$$"""
            {"variables":{"near":{"type":"bool"}},
             "root":{"type":"Selector","children":[
               {"type":"Sequence","abort":"LowerPriority","children":[{"type":"FlagIsSet","params":{"flag":{"var":"near"}}},{{{{Leaf("cast", "Running")}}}}]},
               {{{{Leaf("chase", "Running")}}}}]}}
            """);
        // "near" has no value given and starts false, so the first branch fails and chase runs.
        // The second tick rechecks the condition and must leave chase going without a second
        // start.
        tree.Tick();
        tree.Tick();
        // The first tick logs an ".awake" for each leaf, and these would get in the way of the
        // comparison.
        ScriptLeaf.Log.RemoveAll(l => l.EndsWith(".awake"));
        Assert.Equal(new[] { "chase.start" }, ScriptLeaf.Log);
        tree.SetVariable("near", true);
        tree.Tick();
        // The interrupted leaf gets its OnEnd before the new branch starts.
        Assert.Equal(new[] { "chase.start", "chase.end", "cast.start" }, ScriptLeaf.Log);
        // without the abort the running branch is left alone
        var plain = Tree($$$$"""
            {"variables":{"near":{"type":"bool"}},
             "root":{"type":"Selector","children":[
               {"type":"Sequence","children":[{"type":"FlagIsSet","params":{"flag":{"var":"near"}}},{{{{Leaf("cast", "Running")}}}}]},
               {{{{Leaf("chase", "Running")}}}}]}}
            """);
        plain.Tick();
        plain.SetVariable("near", true);
        // The selector goes straight on with chase, so the condition now being true goes
        // unnoticed.
        plain.Tick();
        ScriptLeaf.Log.RemoveAll(l => l.EndsWith(".awake"));
        Assert.Equal(new[] { "chase.start" }, ScriptLeaf.Log);
    }

    /// <summary>
    /// One key names both the log entry and the variable, so setting "a" makes the check logged as
    /// a.check pass.
    /// </summary>
    static string Check(string key) => $$$$"""{"type":"CheckFlag","params":{"key":"{{{{key}}}}","flag":{"var":"{{{{key}}}}"}}}""";

    // while "chase" runs, the earlier branch's conditions are checked in order up to the first that fails; all passing
    // abort the chase and run that branch from its start. "late" sets the sequence's abort type after the tree is made.
    [Theory]
    [InlineData("sequence", "b", "a.check")]
    [InlineData("sequence", "a", "a.check b.check")]
    [InlineData("sequence", "a b", "a.check b.check chase.end a.check b.check cast.start")]
    [InlineData("late", "a b", "a.check b.check chase.end a.check b.check cast.start")]
    [InlineData("late none", "a b", "")]
    [InlineData("selector", "a", "a.check chase.end a.check")]
    [InlineData("selector", "", "a.check")]
    public void Lower_priority_checks_run_in_order_and_stop_at_the_first_failure(string shape, string set, string expected)
    {
        using var e = new TestEngine();
        // For "selector" the root carries the abort type and its first child is a bare condition.
        // For the other shapes the inner sequence carries it, and the "late" ones load with None.
        string first = shape == "selector"
            ? Check("a")
            : $$$$"""{"type":"Sequence","abort":"{{{{(shape == "sequence" ? "LowerPriority" : "None")}}}}","children":[{{{{Check("a")}}}},{{{{Check("b")}}}},{{{{Leaf("cast", "Running")}}}}]}""";
        var tree = Tree($$$$"""
            {"variables":{"a":{"type":"bool"},"b":{"type":"bool"}},
             "root":{"type":"Selector","abort":"{{{{(shape == "selector" ? "LowerPriority" : "None")}}}}","children":[{{{{first}}}},{{{{Leaf("chase", "Running")}}}}]}}
            """);
        // Both flags are still false, so after these ticks chase is the running leaf in each case.
        tree.Tick();
        tree.Tick();
        if (shape.StartsWith("late"))
        {
            var seq = (Composite)((ParentTask)tree.RootTask!).Children[0];
            seq.abortType = AbortType.LowerPriority;
            // A tick with the abort in force, so that "late none" tests taking it away after it
            // has been used, not just before.
            tree.Tick();
            if (shape == "late none") seq.abortType = AbortType.None;
        }
        // Drops the setup's entries; what is compared comes from the single tick below.
        ScriptLeaf.Log.Clear();
        // An empty set must set nothing, and without RemoveEmptyEntries it would yield one
        // variable with an empty name.
        foreach (var v in set.Split(' ', StringSplitOptions.RemoveEmptyEntries)) tree.SetVariable(v, true);
        tree.Tick();
        // For "a b" the first a.check b.check is the recheck, chase.end the abort, and the second
        // pair the sequence running from its start before cast. With only b set, a fails first and
        // b is not looked at.
        Assert.Equal(expected, string.Join(" ", ScriptLeaf.Log));
    }

    [Fact]
    public void Variables_take_defaults_overrides_and_typed_sets()
    {
        using var e = new TestEngine();
        const string json = """{"variables":{"range":{"type":"float","value":2.5},"who":{"type":"string"},"at":{"type":"vector3","value":[1,2,3]}},"root":{"type":"Sequence"}}""";
        // Built by hand instead of through Tree, because the override has to be in place before
        // SetAsset creates the variables.
        var go = new GameObject("ai");
        var tree = go.AddComponent<BehaviorTree>();
        tree.VariableOverrides["who"] = "wolf";
        tree.SetAsset(TreeAsset.Parse("t", json));
        Assert.Equal(2.5f, tree.GetVariable("range")!.GetValue());
        Assert.Equal("wolf", tree.GetVariable("who")!.GetValue());
        Assert.Equal(new Vector3(1, 2, 3), tree.GetVariable("at")!.GetValue());
        // A string does not fit a float variable: the old value stays, and the logged message
        // names the held type by its runtime name, Single.
        tree.SetVariable("range", "far");
        Assert.Equal(2.5f, tree.GetVariable("range")!.GetValue());
        Assert.Contains(e.Log.Messages, m => m.message.Contains("variable 'range' holds Single"));
        tree.SetVariableValue("range", 4f);
        Assert.Equal(4f, ((TreeVariable<float>)tree.GetVariable("range")!).Value);
    }

    [Fact]
    public void Steps_asked_while_loading_run_on_arrival_in_order()
    {
        using var e = new TestEngine();
        var tree = new GameObject("ai").AddComponent<BehaviorTree>();
        var told = new List<string>();
        tree.BeginLoad();
        // Between BeginLoad and SetAsset the callbacks are queued, not run.
        tree.WhenLoaded(_ => told.Add("first"));
        tree.WhenLoaded(t => told.Add("second " + t.HasTree));
        Assert.Empty(told);
        tree.SetAsset(TreeAsset.Parse("t", """{"root":{"type":"Sequence"}}"""));
        // "second True" shows that the tree is already in place when the callbacks run.
        Assert.Equal(new[] { "first", "second True" }, told);
        // With the tree loaded, the callback runs within this call.
        tree.WhenLoaded(_ => told.Add("now"));
        Assert.Equal("now", told[^1]);
    }

    /// <summary>
    /// Each row pairs a tree with a piece of its error message. "System.IO.File" is refused
    /// although it is a real .NET type, since only registered tasks count. In one row id 9 is
    /// missing, in the next it exists but belongs to a Sequence. A leaf may not have even an empty
    /// children list.
    /// </summary>
    public static TheoryData<string, string> BadTrees => new()
    {
        { """{"root":{"type":"Nope"}}""", "unknown task 'Nope'" },
        { """{"root":{"type":"System.IO.File"}}""", "unknown task 'System.IO.File'" },
        { """{"variables":{"f":{"type":"int"}},"root":{"type":"FlagIsSet","params":{"flag":{"var":"f"}}}}""", "needs a TreeVariable`1, but 'f' holds Int32" },
        { """{"root":{"type":"FlagIsSet","params":{"flag":{"var":"missing"}}}}""", "names the variable 'missing', which the tree does not declare" },
        { """{"root":{"type":"Pointer","params":{"target":{"task":9}}}}""", "names task 9, which the tree does not have" },
        { """{"root":{"type":"Sequence","children":[{"type":"Sequence","id":9},{"type":"Pointer","params":{"target":{"task":9}}}]}}""", "a Sequence, not a ScriptLeaf" },
        { """{"root":{"type":"ScriptLeaf","params":{"nope":1}}}""", "has no parameter 'nope'" },
        { """{"root":{"type":"ScriptLeaf","params":{"script":["Sometimes"]}}}""", "cannot hold" },
        { """{"root":{"type":"Repeater","params":{"count":1.5}}}""", "cannot hold 1.5" },
        { """{"root":{"type":"Inverter","children":[{"type":"Sequence"},{"type":"Sequence"}]}}""", "takes at most 1" },
        { """{"root":{"type":"ScriptLeaf","children":[]}}""", "is a leaf and cannot have children" },
        { """{"root":{"type":"ScriptLeaf","abort":"LowerPriority"}}""", "not a composite" },
        { """{"root":{"type":"Sequence","abort":"Sideways"}}""", "unknown abort type" },
        { """{"variables":{"x":{"type":"colour"}},"root":{"type":"Sequence"}}""", "unknown type 'colour'" },
        { """{"nothing":1}""", "no root task" },
        { """{"root":""", "malformed data" },
    };

    [Theory]
    [MemberData(nameof(BadTrees))]
    public void A_bad_tree_is_refused_naming_the_tree_and_the_fault(string json, string problem)
    {
        // No engine or component is made: Parse alone has to find the fault, before a tree could
        // reach a game object.
        var e = Assert.Throws<TreeLoadException>(() => TreeAsset.Parse("wolf", json));
        Assert.StartsWith("behaviour tree 'wolf': ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    // a number no JSON text can hold, put where the text form has 1
    static byte[] WithNaN(string json)
    {
        var b = TreeBinary.Write(System.Text.Json.Nodes.JsonNode.Parse(json));
        // Finds the eight bytes of the double 1 and overwrites them with NaN, which is equally
        // long, so all lengths in the data stay right. The first match is taken, so the JSON
        // should hold a single 1; with no match the index is -1 and CopyTo throws.
        int at = b.AsSpan().IndexOf(BitConverter.GetBytes(1.0));
        BitConverter.GetBytes(double.NaN).CopyTo(b, at);
        return b;
    }

    /// <summary>
    /// The name is used only in the failure message. Text and binary rows go through the same Parse
    /// overload. The byte 0x80 cannot stand alone in UTF-8, as it only continues a character begun
    /// by an earlier byte.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedTrees => new()
    {
        { "a key twice", System.Text.Encoding.UTF8.GetBytes("""{"root":{"type":"Sequence","type":"Sequence"}}""") },
        { "a key twice in the parameters", System.Text.Encoding.UTF8.GetBytes("""{"root":{"type":"Repeater","params":{"count":1,"count":2}}}""") },
        { "NaN for a count", WithNaN("""{"root":{"type":"Repeater","params":{"count":1}}}""") },
        { "NaN for a string", WithNaN("""{"variables":{"s":{"type":"string","value":1}},"root":{"type":"Sequence"}}""") },
        { "NaN for a flag", WithNaN("""{"root":{"type":"Repeater","params":{"repeatForever":1}}}""") },
        // a key the reader skips is still text the binary form must write
        { "a byte that is not UTF-8 in a skipped key", [.. "{\"unused\":{\"t"u8, 0x80, .. "\":1},\"root\":{\"type\":\"Sequence\"}}"u8] },
    };

    [Theory]
    [MemberData(nameof(MalformedTrees))]
    public void A_malformed_tree_raises_only_the_load_error(string name, byte[] data)
    {
        // Record.Exception gives null when nothing is thrown, and null is not a TreeLoadException,
        // so data that Parse accepts fails the test as well.
        var e = Record.Exception(() => TreeAsset.Parse("wolf", data));
        Assert.True(e is TreeLoadException, name + ": " + e);
    }

    [Fact]
    public void The_binary_form_reads_back_the_same_tree_and_refuses_forged_lengths()
    {
        using var e = new TestEngine();
        // The variable's default is true, so the flag leaf can succeed only if both the value and
        // the reference to it survive the round trip.
        var asset = TreeAsset.Parse("t", $$$$"""{"variables":{"near":{"type":"bool","value":true}},"root":{"type":"Sequence","name":"top","children":[{{{{Leaf("a", "Running Success")}}}},{"type":"FlagIsSet","params":{"flag":{"var":"near"}}}]}}""");
        var bytes = asset.ToBinary();
        Assert.True(TreeBinary.IsBinary(bytes));
        var again = TreeAsset.Parse("t", bytes);
        Assert.Equal(asset.TaskCount, again.TaskCount);
        var tree = new GameObject("ai").AddComponent<BehaviorTree>();
        tree.SetAsset(again);
        // Tick 1 is a's Running; tick 2 finishes a and then passes the flag check.
        Assert.Equal("Running Success", Ticks(tree, 2));
        Assert.Equal("top", tree.RootTask!.FriendlyName);

        // Loses the last three bytes, so the data ends in the middle of the tree.
        var cut = bytes[..^3];
        Assert.Contains("malformed data", Assert.Throws<TreeLoadException>(() => TreeAsset.Parse("t", cut)).Message);
        // an object claiming a huge count in a few bytes
        var forged = "EBT1"u8.ToArray().Concat(new byte[] { 6, 0xFF, 0xFF, 0xFF, 0x7F }).ToArray();
        Assert.Contains("runs past the end", Assert.Throws<TreeLoadException>(() => TreeAsset.Parse("t", forged)).Message);
    }

    [Fact]
    public void Destroying_a_tree_ends_its_run_and_tells_the_game()
    {
        using var e = new TestEngine();
        var tree = Tree($$$$"""{"root":{"type":"Sequence","children":[{{{{Leaf("a", "Running")}}}}]}}""");
        tree.Tick();
        var told = new List<BehaviorTree>();
        // Destroyed is static and shared by all trees, so the finally block sets it back to null;
        // otherwise later tests would still add to this list.
        BehaviorTree.Destroyed = told.Add;
        try
        {
            Object.Destroy(tree.gameObject);
            e.Step();
            Assert.Equal(new[] { tree }, told);
            // The leaf was still running, so destruction must give it its OnEnd as an ordinary
            // stop does.
            Assert.Contains("a.end", ScriptLeaf.Log);
        }
        finally
        {
            BehaviorTree.Destroyed = null;
        }
    }

    [Fact]
    public void The_asset_pool_keeps_the_most_recently_used()
    {
        var pool = new TreeAssetPool();
        foreach (var n in new[] { "a", "b", "c", "d" }) pool.Add(TreeAsset.Parse(n, """{"root":{"type":"Sequence"}}"""));
        // A successful TryGet counts as a use: the order from oldest to newest goes from a b c d
        // to b c d a. Keeping 2 therefore leaves d and a.
        Assert.True(pool.TryGet("a", out _));
        pool.RetainAssetByNum(2);
        Assert.True(pool.Contains("a"));
        Assert.True(pool.Contains("d"));
        Assert.False(pool.Contains("b"));
        // Zero is a valid number to keep and empties the pool.
        pool.RetainAssetByNum(0);
        Assert.Equal(0, pool.Count);
    }
}
