using System.Text.Json;
using Fixtures;
using Xunit;

namespace Game.Tests.LogicSystem.actor;

/// <summary>
/// The sample actors' state machines as three files give them: the table's rows (what the runtime controller
/// plays by name), the controller's states and the clips in the models. A state missing from one of them is an
/// error on every play of it (a monster struck with no "Hit" row logs one per hit).
/// </summary>
public sealed class SampleActorStatesTests
{
    /// <summary>(animator, state, motion file) of the state-machine table's source; a blank animator repeats the row above's.</summary>
    static List<(string Animator, string State, string Motion)> TableRows()
    {
        var rows = new List<(string, string, string)>();
        string animator = "";
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.Content, "tables", "dataconfig_animatorcontrollerconfig.txt"));
        foreach (var line in lines.Where(l => l.Length > 0 && !l.StartsWith('#')).Skip(1))
        {
            var cells = line.Split('\t');
            if (cells[0].Length > 0) animator = cells[0];
            rows.Add((animator, cells[1], cells[2]));
        }
        return rows;
    }

    static Dictionary<string, string> ControllerStates(string animator)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Content, "actors", animator + ".controller")));
        return doc.RootElement.GetProperty("layers")[0].GetProperty("states").EnumerateArray()
            .ToDictionary(s => s.GetProperty("name").GetString()!, s => s.GetProperty("motion").GetString()!);
    }

    [Fact]
    public void Every_state_the_table_gives_a_sample_animator_is_in_its_controller_with_its_clip()
    {
        var rows = TableRows();
        // the monster is struck in the sample level: its hit must play like the hero's
        Assert.Contains(("monster200002", "Hit", "actors/monster200002.glb"), rows);
        foreach (var group in rows.GroupBy(r => r.Animator))
        {
            var states = ControllerStates(group.Key);
            foreach (var (_, state, motionFile) in group)
            {
                Assert.True(states.TryGetValue(state, out var motion), $"{group.Key}: the table's state {state} is not in the controller");
                Assert.True(File.Exists(Path.Combine(RepoPaths.Content, motionFile)), $"{group.Key}.{state}: no {motionFile}");
                int hash = motion.IndexOf('#');
                if (hash < 0)
                {
                    Assert.True(File.Exists(Path.Combine(RepoPaths.Content, motion)), $"{group.Key}.{state}: no {motion}");
                    continue;
                }
                var model = SharpGLTF.Schema2.ModelRoot.Load(Path.Combine(RepoPaths.Content, motion[..hash]));
                Assert.Contains(motion[(hash + 1)..], model.LogicalAnimations.Select(a => a.Name));
            }
        }
    }

    [Fact]
    public void Every_controller_an_actor_model_uses_has_a_table_row_for_each_of_its_states()
    {
        // the runtime controller logs an error (and shows it) for an actor's controller with no rows
        var rows = TableRows().Select(r => (r.Animator, r.State)).ToHashSet();
        var used = Directory.GetFiles(Path.Combine(RepoPaths.Content, "actors"), "*_mode*.prefab")
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), @"""actors/([a-z0-9_]+)\.controller""").Select(m => m.Groups[1].Value))
            .Distinct().ToList();
        Assert.Contains("beast600001", used);
        foreach (var animator in used)
            foreach (var state in ControllerStates(animator).Keys)
                Assert.True(rows.Contains((animator, state)), $"{animator}: the controller's state {state} has no row in the state-machine table");
    }
}
