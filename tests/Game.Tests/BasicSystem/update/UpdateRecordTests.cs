/*
 * Checks the list of updated files that AssetUpdateRecord keeps on disk and in memory: how lines
 * are parsed, how a damaged file is recovered, and how reads, writes and reloads from several
 * threads get along. WriteRecord adds lines only while the record is open, and GenData reloads the
 * file into the lookup that CheckFile uses. The bundle list and the store's update service are
 * checked on top of it, then the direct patch switch from C# and from Lua. The classes under test
 * are static singletons, so each test starts with an UpdateFixture, which resets them and leaves
 * the record open.
 */
using Engine;
using Framework;
using Xunit;
using Zorv;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.update;

public class UpdateRecordTests
{
    [Fact]
    public void Lines_load_with_their_marker_and_nothing_is_written_while_closed()
    {
        using var f = new UpdateFixture();
        var rec = AssetUpdateRecord.Instance;
        // The fixture leaves the record open, so it is closed first to show that "lost.ab" is
        // dropped, not queued for the next opening.
        rec.EndWriteRecord();
        rec.WriteRecord("lost.ab", false);
        rec.StartWriteRecord();
        rec.WriteRecord("kavt.ab", true);
        rec.WriteRecord("plain.ab", false);
        // Only a line ending in ",1" carries the marker: "odd,1x" merely contains those characters
        // and must stay a whole name with its flag unset.
        rec.WriteRecord("odd,1x", false);
        rec.GenData();
        Assert.True(rec.IsStarted);
        Assert.Equal(["kavt.ab,1", "plain.ab", "odd,1x"], f.RecordLines);
        Assert.True(rec.CheckFile("kavt.ab", out var k) && k);
        Assert.True(rec.CheckFile("plain.ab", out var p) && !p);
        Assert.True(rec.CheckFile("odd,1x", out var o) && !o);
        Assert.False(rec.CheckFile("kavt.ab,1", out _));
        Assert.False(rec.CheckFile("lost.ab", out _));
    }

    public static TheoryData<string> Damages => new() { "cut in half", "random bytes", "a line that is not UTF-8" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_record_is_logged_kept_aside_and_written_again_with_its_whole_lines(string damage)
    {
        using var f = new UpdateFixture();
        var rec = AssetUpdateRecord.Instance;
        // The record is closed before its file is replaced below, so that no open writer holds or
        // appends to it.
        rec.EndWriteRecord();
        var path = rec.RecordPath;
        var whole = "first.ab,1\nsecond.ab\n";
        // The damages differ in kind. The cut one ends in "fourth.a" without a line break, the
        // random one adds 300 seeded bytes, and the last has 0xC3, which opens a two-byte UTF-8
        // sequence, followed by 0x28, which cannot continue it. All three begin with the same two
        // good lines, which must survive.
        byte[] bytes = damage switch
        {
            "cut in half" => System.Text.Encoding.UTF8.GetBytes(whole + "third.ab,1\nfourth.a"),
            "random bytes" => [.. System.Text.Encoding.UTF8.GetBytes(whole), .. new System.Random(3).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 300), (byte)'\n'],
            _ => [.. System.Text.Encoding.UTF8.GetBytes(whole + "bad"), 0xC3, 0x28, (byte)'\n'],
        };
        File.WriteAllBytes(path, bytes);
        rec.GenData();
        Assert.True(rec.CheckFile("first.ab", out var k) && k);
        Assert.True(rec.CheckFile("second.ab", out var p) && !p);
        Assert.False(rec.CheckFile("fourth.a", out _));
        // each damaged record said so once, was kept aside as it was, and now holds only whole lines
        Assert.Contains(f.E.Log.Errors, m => m.Contains("The update record " + AssetUpdateRecord.RecordFileName + " is damaged"));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".damaged"));
        Assert.StartsWith("first.ab,1\nsecond.ab\n", File.ReadAllText(path));
        Assert.DoesNotContain("fourth", File.ReadAllText(path));
        // a name with any character the game itself wrote is no damage
        rec.StartWriteRecord();
        // U+FFFD is what a decoder puts in place of bad bytes, yet here it is a real character of
        // the name, so its presence alone must not count as damage. The control character must
        // pass as well.
        rec.WriteRecord("odd\u0001name\u00e9\uFFFD.ab", false);
        rec.EndWriteRecord();
        // read again, nothing is damaged any more
        int errors = f.E.Log.Errors.Count();
        rec.GenData();
        Assert.Equal(errors, f.E.Log.Errors.Count());
        Assert.True(rec.CheckFile("odd\u0001name\u00e9\uFFFD.ab", out _));
    }

    [Fact]
    public void Bundle_list_counts_two_field_md5_lines_and_answers_the_store()
    {
        using var f = new UpdateFixture();
        Directory.CreateDirectory(f.Persist);
        var md5a = f.Persist + "sub1/md5.txt";
        var md5b = f.Persist + "sub2/md5.txt";
        Directory.CreateDirectory(f.Persist + "sub1");
        Directory.CreateDirectory(f.Persist + "sub2");
        // Only the first line has two fields and a name. The others have three fields, none, or an
        // empty name, so they add no bundle, and "three" and "" are answered with false below.
        File.WriteAllLines(md5a, ["hero.ab|0123", "three|parts|here", "", "|nameless"]);
        File.WriteAllLines(md5b, ["later.ab|4567"]);
        // The list names only the first MD5 file, so "later.ab" stays unknown until its own file
        // is added, although that file is already on disk.
        File.WriteAllLines(f.Persist + AssetBundleExistsInfo.RecordFileName, [md5a]);
        AssetUpdateRecord.Instance.WriteRecord("patched.ab", false);
        AssetUpdateRecord.Instance.GenData();

        var store = StoreHooks.UpdateRecords;
        Assert.IsType<UpdateRecordsService>(store);
        foreach (var (name, expected) in new[] { ("hero.ab", true), ("three", false), ("", false), ("patched.ab", true), ("later.ab", false) })
            Assert.Equal(expected, store.IsFileUpdated(name));
        AssetBundleExistsInfo.AddNewAbRecord(md5b);
        Assert.True(AssetBundleExistsInfo.CheckFileType("later.ab"));
        // The second path goes into the list file before the forced reload, so that the bundle is
        // still known afterwards.
        File.AppendAllLines(f.Persist + AssetBundleExistsInfo.RecordFileName, [md5b]);
        AssetBundleExistsInfo.ForceInit();
        Assert.True(AssetBundleExistsInfo.CheckFileType("later.ab"));
    }

    [Fact]
    public void Readers_see_whole_snapshots_while_an_unpack_thread_writes_and_reloads()
    {
        using var f = new UpdateFixture();
        var rec = AssetUpdateRecord.Instance;
        var failures = 0;
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // An exception that escaped this thread would end the whole test process, so it is
                // counted as a failure instead.
                try
                {
                    // The property is read once per round, so the count and the lookups belong to
                    // the same snapshot even when a reload replaces it meanwhile. With three
                    // entries it must hold f0, f1 and f2.
                    var snap = rec.Files;
                    // names are written in order, so a snapshot holds a prefix of them
                    for (int i = 0; i < snap.Count; i++)
                        if (!snap.ContainsKey("f" + i)) Interlocked.Increment(ref failures);
                    rec.CheckFileIsUpdate("f0");
                }
                catch (Exception)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        });
        reader.Start();
        for (int i = 0; i < 400; i++)
        {
            rec.WriteRecord("f" + i, false);
            // Reloading at every tenth write, 40 times in all, mixes reloads with plain appends
            // while the reader runs.
            if (i % 10 == 0) rec.GenData();
        }
        rec.GenData();
        stop.Cancel();
        reader.Join();
        Assert.Equal(0, failures);
        Assert.Equal(400, rec.Files.Count);
    }

    [Fact]
    public void Records_written_while_another_thread_reloads_are_all_kept()
    {
        using var f = new UpdateFixture();
        var rec = AssetUpdateRecord.Instance;
        using var stop = new CancellationTokenSource();
        // a reload closes the open record to read it and opens it again: a write in between must wait, not vanish
        var reloader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested) rec.GenData();
        });
        reloader.Start();
        for (int i = 0; i < 400; i++) rec.WriteRecord("f" + i, false);
        stop.Cancel();
        reloader.Join();
        rec.GenData();
        Assert.True(rec.IsStarted);
        // The lines are compared in order, so a lost, doubled or misplaced record would each fail
        // the test.
        Assert.Equal(Enumerable.Range(0, 400).Select(i => "f" + i), f.RecordLines);
    }

    [Fact]
    public void Direct_patch_switch_opens_the_record_for_its_own_unpack_and_closes_it()
    {
        using var f = new UpdateFixture();
        // With the record closed, the unpack itself has to open it, which it does here with the
        // direct patch switch on.
        AssetUpdateRecord.Instance.EndWriteRecord();
        var pkg = f.Pack(f.Folder("d", ("a.txt", UpdateFixture.Text("a"))), "d.lz4");
        DirectPatchDownloadMgr.Instance.IsWorking = true;
        Assert.False(f.Hot(pkg).Errors);
        Assert.True(AssetUpdateRecord.Instance.IsStarted);
        DirectPatchDownloadMgr.Instance.HandleUnZipSuccess(false);
        Assert.False(AssetUpdateRecord.Instance.IsStarted);
        Assert.Equal(["a.txt"], f.RecordLines);
    }
}

/// <summary>
/// xUnit builds a new instance for each test, so the fixture field is ready before the test body
/// and Dispose clears up even after a failure.
/// </summary>
public sealed class DirectPatchScriptTests : IDisposable
{
    readonly UpdateFixture _f = new();

    public void Dispose()
    {
        // The Lua client goes before the fixture resets the state and removes the engine it ran
        // on. It may be null when the test failed before starting it.
        LuaClient.Instance?.Destroy();
        _f.Dispose();
    }

    [Fact]
    public void A_script_marks_its_own_patch_and_closes_the_record_when_done()
    {
        var c = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        c.State.DoString("Framework.DirectPatchDownloadMgr.Instance.IsWorking = true");
        Assert.True(DirectPatchDownloadMgr.Instance.IsWorking);
        // The flag set from Lua must also show through the stop flags, which is where an unpacker
        // looks for it.
        Assert.True(UpdateHooks.StopFlags.IsWorking);
        var r = c.State.DoString("local m = Framework.DirectPatchDownloadMgr.Instance m:HandleUnZipSuccess(false) return m.IsWorking");
        // HandleUnZipSuccess closes the record but leaves the switch on, so the script still reads
        // true.
        Assert.Equal(true, r[0]);
        Assert.False(AssetUpdateRecord.Instance.IsStarted);
    }
}
