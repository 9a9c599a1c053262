/*
 * Checks the resource manager's diagnostics: the record files, debug targets, the comparison with
 * the engine's bundles, reference count sampling, the holder that returns a UID when destroyed,
 * and the count of client UIDs. Each test builds a LoadWorld or RefWorld, calls the manager,
 * mostly directly and in places from a Lua script, and reads back the answer, the file or the
 * engine log. The diagnostics hooks and the Lua gate switch are static, so a test that changes one
 * puts it back in a finally block.
 */
using Engine;
using Game.Tests.BasicSystem.resource.loading;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.diagnostics;

/// <summary>The record files, debug targets, the bundle comparison and leak sampling.</summary>
public class ResourceDiagnosticsTests
{
    /// <summary>
    /// A file that was not written reads as no lines, so a missing record shows as a failed
    /// comparison and not as an exception.
    /// </summary>
    static string[] ReadLines(string path) => File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();

    [Fact]
    public void A_bundle_loaded_twice_is_recorded_once_with_the_level()
    {
        using var w = new LoadWorld();
        var path = w.F.Persist + "ABLoadRecord.txt";
        w.Rm.m_ABLoadRecordPath = path;
        w.Rm.IsABLoadRecord = true;
        var u1 = w.Rm.LoadSync("A", typeof(TextAsset), out _);
        w.Rm.Unload(ref u1);
        // The second load comes after an unload, yet the file keeps two lines: a.ab and its
        // dependency d.ab, each recorded at the first load only.
        w.Rm.LoadSync("A", typeof(TextAsset), out _);
        Assert.Equal(new[] { "a.ab|0|False", "d.ab|0|False" }, ReadLines(path));

        // The level is asked for when a line is written, so b.ab, not recorded before, gets 42 in
        // the middle column while the earlier lines keep 0.
        ResourceDiagnosticsHooks.PlayerLevel = () => 42;
        try
        {
            w.Rm.ABLoadRecord("b.ab");
        }
        finally
        {
            ResourceDiagnosticsHooks.PlayerLevel = () => 0;
        }
        Assert.Equal("b.ab|42|False", ReadLines(path)[^1]);
    }

    [Fact]
    public void Reference_record_groups_names_by_package_index()
    {
        using var w = new LoadWorld();
        // before the first record, and with no path, the call fails
        Assert.Contains("there is no reference record to write yet", Assert.Throws<InvalidOperationException>(w.Rm.OutPutRecord).Message);
        // The same refusal has to reach a script as an ordinary error that pcall returns: false
        // first, then the message.
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            var r = lua.State.DoString("local ok, e = pcall(function() Zorv.ResourceSys.ResourceManager.Instance:OutPutRecord() end) return ok, tostring(e)");
            Assert.Equal(false, r[0]);
            Assert.Contains("there is no reference record to write yet", (string)r[1]);
        }
        finally
        {
            lua.Destroy();
        }

        var path = w.F.Persist + "ABLoadRefRecord.txt";
        w.Rm.m_ABLoadRefRecordPath = path;
        // Index 15 is accepted, 16 and -1 are refused and leave 15 in force, and 2 is accepted. So
        // n15, n16 and n-1 land under 15, and n2 under 2.
        foreach (var index in new[] { 15, 16, -1, 2 })
        {
            w.Rm.SetPackageIndex(index);
            w.Rm.ABLoadtRefRecord("n" + index);
        }
        // The name is already recorded, so this call adds no line.
        w.Rm.ABLoadtRefRecord("n2");
        w.Rm.OutPutRecord();
        var lines = ReadLines(path);
        // four names were new; the two refused indices recorded under the index in force (15)
        Assert.Equal(4 + 16 + 4, lines.Length);
        // The first four lines were written as the names were recorded. The dump after them has 16
        // index headings, 0 to 15, each followed by its names, which makes 20 lines with the four
        // names.
        var dump = lines[4..];
        Assert.Equal(new[] { "0", "1", "2", "n2", "3" }, dump[..5]);
        Assert.Equal(new[] { "15", "n15", "n16", "n-1" }, dump[^4..]);
    }

    [Theory]
    // behind the C gate, and behind the Lua check used where the gate's library is missing
    [InlineData(true)]
    [InlineData(false)]
    public void A_script_asks_which_bundles_are_loaded_and_catches_a_wrong_call_as_often_as_it_likes(bool gate)
    {
        using var w = new LoadWorld();
        Game.Tests.BasicSystem.core.lua.MemoryLuaClient lua;
        // The switch matters only while a Lua state is being created, so it is put back right
        // after Start, even when Start throws, and the new state keeps the kind it was made with.
        LuaDirect.GateNewStates = gate;
        try
        {
            lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        }
        finally
        {
            LuaDirect.GateNewStates = true;
        }
        try
        {
            // the by-reference count comes back after the answer
            Assert.Equal(new object[] { false, 0L }, lua.State.DoString("return Zorv.ResourceSys.ResourceManager.Instance:CheckAbHadLoad('a.ab')"));
            // a call the binding refuses is a script error that pcall catches, every time (it used to jump across
            // the binding's compiled frames, and a run of them ended the process)
            var r = lua.State.DoString(@"
                local rm, caught, last = Zorv.ResourceSys.ResourceManager.Instance, 0, nil
                for i = 1, 20000 do
                    local ok, e = pcall(function() return rm:CheckAbHadLoad() end)
                    if not ok then caught = caught + 1 last = tostring(e) end
                end
                return caught, last");
            // Each of the 20000 wrong calls has to be caught; a Lua integer arrives here as a
            // long, hence the suffix.
            Assert.Equal(20000L, r[0]);
            Assert.Contains("Invalid arguments to method: ResourceManager.CheckAbHadLoad", (string)r[1]);
        }
        finally
        {
            lua.Destroy();
        }
    }

    [Fact]
    public void Debug_targets_are_exact_names()
    {
        using var w = new LoadWorld();
        Assert.False(w.Rm.IsDebugTarget("a.ab"));
        w.Rm.AddDebugTarget("a.ab");
        Assert.True(w.Rm.IsDebugTarget("a.ab"));
        Assert.False(w.Rm.IsDebugTarget("A.ab"));
        w.Rm.ClearDebugTarget();
        Assert.False(w.Rm.IsDebugTarget("a.ab"));
    }

    [Fact]
    public void Bundle_comparison_names_bundles_only_the_engine_holds()
    {
        using var w = new LoadWorld();
        // This load is not among those the comparison counts for the manager, so the one bundle
        // behind D stands on the engine's side alone: 1 against 0, and d is named with a count of
        // 1.
        w.Rm.LoadSync("D", typeof(TextAsset), out _);
        w.Rm.AnalysisABRefCount();
        Assert.True(w.E.Log.Contains("The engine holds 1 loaded bundles but the resource manager keeps 0"));
        Assert.True(w.E.Log.Contains("不正常的资源，名字= d  统计数值=1"));
    }

    [Fact]
    public void A_leak_sample_reports_increases_and_new_names_after_the_wait()
    {
        using var rw = new RefWorld();
        var rm = rw.Rm;
        var heard = new List<(string, int)>();
        // Collects what the sampling sends to scripts, so both the message and the number of sends
        // can be checked.
        ResourceDiagnosticsHooks.SendToScripts = (n, v) => heard.Add((n, v));
        try
        {
            // Loaded before the sample begins, so a.ab and its dependencies belong to the baseline
            // and only later increases are reported.
            rm.SyncLoadAssets("a.ab", true);
            rm.BeginAssetRefSample(null);
            // A begin inside a running sample is reported as a pairing error in the log and does
            // not throw.
            rm.BeginAssetRefSample("second");
            Assert.True(rw.W.E.Log.Contains("In sampling, begin and end should be paired up!"));
            // This load falls between begin and end and causes the whole reported difference.
            rm.SyncLoadAssets("r.ab", true);
            rm.EndAssetRefSample();
            // The end call only starts a wait: the sample is still running after one step and is
            // finished after four more, when the result is compared and sent.
            rw.W.E.Step();
            Assert.True(rm.IsSampling);
            rw.W.E.Step(4);
            Assert.False(rm.IsSampling);
            Assert.Equal(new[] { (ResourceManager.MSG_ASSET_LEAK_RESULT_FLAG, 1) }, heard);
            // a.ab rose by 1, d.ab by 2 (two paths), r.ab and b.ab are new
            Assert.Equal(new Dictionary<string, int> { ["a.ab"] = 1, ["d.ab"] = 2, ["r.ab"] = 1, ["b.ab"] = 1 },
                rm.LastLeakResult!.ToDictionary(p => p.Key, p => p.Value));
            var log = ReadLines(rm.m_LeakLogPath!);
            Assert.Equal("---------------存在资源引用计数增加，有泄露的可能性！----------------------", log[0]);
            // An increase of 2 and a total of 3 mean that d.ab stood at 1 in the baseline.
            Assert.Contains(log, l => l.Contains("][]d.ab,  引用计数新增: 2, 当前引用计数总数: 3"));

            // a second sample without change appends; an end without a begin only reports the pairing
            rm.BeginAssetRefSample("calm");
            rm.EndAssetRefSample();
            rw.W.E.Step(5);
            Assert.Equal("---------------不存在引用计数变化！----------------------", ReadLines(rm.m_LeakLogPath!)[^1]);
            // The first sample wrote a heading and one line for each of four bundles, 5 in all,
            // and the calm one appended a single line.
            Assert.Equal(5 + 1, ReadLines(rm.m_LeakLogPath!).Length);
            rm.EndAssetRefSample();
            rw.W.E.Step(5);
            Assert.True(rw.W.E.Log.Contains("Not in sampling, begin and end should be paired up!"));
            // Three ends were called but two messages went out, because the unpaired end sends
            // nothing.
            Assert.Equal(2, heard.Count);
        }
        finally
        {
            ResourceDiagnosticsHooks.Reset();
        }
    }

    [Fact]
    public void Destroying_the_holder_object_gives_its_UID_back()
    {
        using var w = new LoadWorld();
        var uid = w.Rm.LoadSync("A", typeof(TextAsset), out _);
        var go = new GameObject("holder");
        go.AddComponent<LuaDestroyBundle>().resUID = uid;
        // A holder whose resUID was not set has nothing to give back, and destroying it must not
        // throw.
        var empty = new GameObject("empty");
        empty.AddComponent<LuaDestroyBundle>();
        Engine.Object.DestroyImmediate(empty);
        Engine.Object.DestroyImmediate(go);
        // An empty name means the manager no longer knows the UID, and with the last user gone no
        // package stays open.
        Assert.Equal("", w.Rm.GetAssetNameByResId(uid));
        Assert.Empty(LoadWorld.OpenPackages());
    }

    [Fact]
    public void Script_queries_count_client_UIDs()
    {
        using var w = new RefWorld();
        // The entries are written straight into the map from client UID to bundle name; the query
        // counts those that bear the name, here two, and answers false with 0 when there are none.
        w.Rm.m_clientRef[1] = "d.ab";
        w.Rm.m_clientRef[2] = "d.ab";
        Assert.True(w.Rm.CheckAbHadLoad("d.ab", out var n));
        Assert.Equal(2, n);
        Assert.False(w.Rm.CheckAbHadLoad("a.ab", out n));
        Assert.Equal(0, n);
    }
}
