/*
 * Drives UnZipComponent with real packages and checks its messages, the unpacked files and its
 * paused state. The constructor subscribes to the four unzip messages and stores each as a tuple
 * in one list, which the tests compare in order. Work advances only while the engine is stepped,
 * so Until steps frames until a condition holds. A task whose package is missing is skipped,
 * whereas a failed unpack pauses the queue until StartUnZip is called again. The last test drives
 * the same component from Lua.
 */
using Engine;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.BasicSystem.update.unzip;

/// <summary>The unzip queue on its component: event order, a missing package, a failed unpack and its rerun, scripts.</summary>
public sealed class UnZipQueueTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the fixture and its engine exist before the
    /// GameObject below is created.
    /// </summary>
    readonly UpdateFixture _f = new();
    readonly GameObject _go = new("UnZipComponent");
    readonly UnZipComponent _c;
    readonly List<(string kind, int serial, int code, string msg)> _events = new();
    /// <summary>
    /// Keeps the exact delegates that were added, since Dispose needs the same ones to remove them
    /// from the global messenger.
    /// </summary>
    readonly List<(string, Callback<UnZipEventArgs>)> _listeners = new();

    public UnZipQueueTests()
    {
        _c = _go.AddComponent<UnZipComponent>();
        foreach (var (name, kind) in new[]
                 {
                     (UnZipComponent.MSG_ON_UNZIP_START, "start"), (UnZipComponent.MSG_ON_UNZIP_UPDATE, "update"),
                     (UnZipComponent.MSG_ON_UNZIP_SUCCESS, "success"), (UnZipComponent.MSG_ON_UNZIP_FAILURE, "failure"),
                 })
        {
            // A missing error message is stored as an empty string, so the tuples compare without
            // nulls.
            Callback<UnZipEventArgs> cb = e => _events.Add((kind, e.SerialId, e.ErrorCode, e.ErrorMessage ?? ""));
            Messenger.AddListener(name, cb);
            _listeners.Add((name, cb));
        }
    }

    public void Dispose()
    {
        // Listeners go first, so nothing sent during the shutdown reaches this test's list.
        foreach (var (n, cb) in _listeners) Messenger.RemoveListener(n, cb);
        _c.ShutdownUnZip();
        Engine.Object.DestroyImmediate(_go);
        LuaClient.Instance?.Destroy();
        _f.Dispose();
    }

    /// <summary>
    /// Packs a folder named after the package with a 200,000-byte file and a small text holding
    /// that name. A different seed for each package shows which one an unpacked file came from.
    /// </summary>
    string Package(string name, int seed) => _f.Pack(_f.Folder(name, (name + "/a.bin", UpdateFixture.Bytes(200_000, seed)), (name + "/b.txt", UpdateFixture.Text(name))), name + ".lz4");

    /// <summary>
    /// Steps the engine until the condition holds or 20 real seconds pass, then asserts it, listing
    /// the events so far when it fails.
    /// </summary>
    void Until(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < until)
        {
            _f.E.Step();
            Thread.Sleep(2);
        }
        Assert.True(done(), string.Join(", ", _events));
    }

    /// <summary>
    /// Progress events are left out because their number depends on timing. The query is evaluated
    /// at each use, so it reflects the list at that moment.
    /// </summary>
    IEnumerable<(string, int)> Ends => _events.Where(x => x.kind != "update").Select(x => (x.kind, x.serial));

    [Fact]
    public void Packages_unpack_in_order_a_missing_one_fails_alone_and_the_queue_goes_on()
    {
        _c.CreateUnZipAgent(1);
        var one = Package("one", 1);
        var two = Package("two", 2);
        int a = _c.AddUnZipTask(one, _f.Target, 1, true);
        int missing = _c.AddUnZipTask(_f.Work + "gone.lz4", _f.Target, 1, true);
        int b = _c.AddUnZipTask(two, _f.Target, 1, false);
        // Serials are given out in ascending order, even to a package that doesn't exist; that is
        // noticed only when its turn comes.
        Assert.True(a < missing && missing < b);
        // The removal is refused, and the events below show this task still running to its end.
        Assert.False(_c.RemoveUnZipTask(a));
        _f.E.Step(3);
        Assert.Empty(_events); // created paused: nothing until started
        Assert.True(_c.Paused);

        _c.StartUnZip();
        Until(() => _events.Count(x => x.kind is "success") == 2);
        // The missing package has a failure but no start, and the queue goes straight on to the
        // next task.
        Assert.Equal([("start", a), ("success", a), ("failure", missing), ("start", b), ("success", b)], Ends);
        Assert.Equal((1, "SourceFilePath does not exist."), _events.Where(x => x.kind == "failure").Select(x => (x.code, x.msg)).Single());
        Assert.Equal(UpdateFixture.Bytes(200_000, 1), File.ReadAllBytes(_f.Target + "one/a.bin"));
        Assert.Equal("two", File.ReadAllText(_f.Target + "two/b.txt"));
        Until(() => !File.Exists(one)); // deleted off the main thread once unpacked
        // The last argument of AddUnZipTask decides this: true had the first package deleted,
        // false leaves the second in place.
        Assert.True(File.Exists(two));
        Assert.False(_c.Paused);
    }

    /// <summary>
    /// Random bytes under a package's name make the unpack itself fail. The good package is then
    /// copied over the same path, so the rerun uses the same task and serial.
    /// </summary>
    [Fact]
    public void A_failed_unpack_pauses_with_its_task_first_and_a_rerun_starts_it_over()
    {
        _c.CreateUnZipAgent(1);
        var path = _f.Work + "bad.lz4";
        File.WriteAllBytes(path, UpdateFixture.Bytes(5000, 3));
        int bad = _c.AddUnZipTask(path, _f.Target, 1, false);
        int odd = _c.AddUnZipTask(Package("odd", 4), _f.Target, 7, false);
        _c.StartUnZip();
        Until(() => _events.Any(x => x.kind == "failure"));
        _f.E.Step(3);
        Assert.True(_c.Paused);
        // The failed task is still counted along with the one behind it, which is what lets a
        // restart begin with it.
        Assert.Equal(2, _c.Manager.Agent!.TaskCount);
        Assert.Equal((2, "Zip Error"), _events.Where(x => x.kind == "failure").Select(x => (x.code, x.msg)).Single());

        File.Copy(Package("good", 5), path, overwrite: true);
        _c.StartUnZip();
        Until(() => _events.Count(x => x.kind == "failure") == 2);
        _f.E.Step(3);
        // the same task again from its start, then the package of no known type fails and pauses too
        Assert.Equal([("start", bad), ("failure", bad), ("start", bad), ("success", bad), ("failure", odd)], Ends);
        Assert.True(_c.Paused);
        Assert.Equal("good", File.ReadAllText(_f.Target + "good/b.txt"));

        _c.RemoveAllUnZipTasks();
        Assert.Equal(0, _c.Manager.Agent.TaskCount);
    }

    /// <summary>
    /// A task added before CreateUnZipAgent logs a complaint and gets a serial, but nothing runs
    /// it. Lua then creates the agent and its task gets a higher serial from the same numbering.
    /// </summary>
    [Fact]
    public void Without_an_agent_a_task_is_only_numbered_and_scripts_drive_a_real_one()
    {
        int none = _c.AddUnZipTask(Package("x", 6), _f.Target);
        Assert.True(_f.E.Log.Contains("UnZip agent is invalid."));
        Assert.True(none > 0);

        // The script's Notifier records each command with its serial, except progress updates,
        // whose number varies from run to run.
        var c = MemoryLuaClient.Start(("Main", """
            heard = {}
            Notifier = { dispatchCmdForCSharp = function(cmd, e) if cmd ~= "MSG_UNZIP_TASK_UPDATE" then heard[#heard + 1] = cmd .. ":" .. tostring(e.SerialId) end end }
            function Main() end
            """));
        LuaNotifier.Instance.Initialize();
        c.State["uz"] = _c;
        var r = c.State.DoString($"""
            uz:CreateUnZipAgent(1)
            local id = uz:AddUnZipTask("{Package("y", 7)}", "{_f.Target}", 1, false)
            uz:StartUnZip()
            return id, uz.Paused
            """);
        int id = Convert.ToInt32(r[0]);
        Assert.True(id > none);
        Assert.Equal(false, r[1]);
        Until(() => _events.Any(x => x.kind == "success"));
        // Lua heard exactly one start and one success, both for its own task, so the earlier one
        // without an agent never ran.
        Assert.Equal($"MSG_UNZIP_TASK_START:{id},MSG_UNZIP_TASK_SUCCESS:{id}", c.State.DoString("return table.concat(heard, ',')")[0]);
    }
}
