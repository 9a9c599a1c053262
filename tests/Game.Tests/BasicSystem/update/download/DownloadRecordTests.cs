/*
 * Checks the bookkeeping around downloads without a network: the speed counter, task records,
 * argument checks on progress reports, size texts, and the step that gives a finished partial file
 * its final name. Most tests build the object directly and compare its results or exception
 * messages. The placement test works on real files in the test engine's data folder, and the last
 * test makes and reads an event from Lua.
 */
using Engine;
using Fixtures;
using Framework;
using Xunit;

namespace Game.Tests.BasicSystem.update.download;

public sealed class DownloadCounterTests
{
    [Fact]
    public void Speed_covers_the_bytes_of_the_record_interval_and_drops_old_buckets()
    {
        var c = new DownloadCounter(1f, 10f);
        c.Update(0.5f);
        Assert.Equal(0f, c.CurrentSpeed); // nothing recorded yet: no change
        c.RecordDownloadedLength(1000);
        // Time counts from the record, not from the counter's creation: 1000 bytes over this 0.5 s
        // give 2000, then over 1.5 s give 666.67. Nine more seconds make 10.5 s, past the 10 s
        // record interval, so the bytes drop out.
        c.Update(0.5f);
        Assert.Equal(2000f, c.CurrentSpeed, 2);
        c.Update(1.0f);
        Assert.Equal(666.67f, c.CurrentSpeed, 2);
        for (int i = 0; i < 9; i++) c.Update(1.0f);
        Assert.Equal(0f, c.CurrentSpeed);
    }

    /// <summary>
    /// The last row has both intervals at zero and shows that the update interval is checked first.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, "Update interval is invalid.")]
    [InlineData(1f, -1f, "Record interval is invalid.")]
    [InlineData(0f, 0f, "Update interval is invalid.")]
    public void Bad_intervals_are_refused(float update, float record, string message)
        => Assert.Equal(message, Assert.Throws<ArgumentException>(() => new DownloadCounter(update, record)).Message);
}

public sealed class DownloadRecordTests
{
    [Fact]
    public void Serials_rise_by_one_per_task_and_tasks_start_unchecked()
    {
        var a = DownloadTask.Create("http://h/a", "/tmp/a", "x", 10, 1, 10f, null);
        var b = DownloadTask.Create("http://h/b", "/tmp/b", null, 0, 1, 10f, null);
        Assert.Equal(a.SerialId + 1, b.SerialId);
        Assert.Equal(DownloadTaskStatus.Todo, a.Status);
        Assert.False(a.NeedCheckMD5);
        Assert.Equal("/tmp/a.download", a.PartialPath);
    }

    /// <summary>
    /// An offset equal to the size is already outside, and 2 + 3 runs past 4 bytes, which is blamed
    /// on the length.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1, "Bytes is invalid.")]
    [InlineData(4, 0, 0, "Length is invalid.")]
    [InlineData(4, 4, 1, "Offset is invalid.")]
    [InlineData(4, -1, 1, "Offset is invalid.")]
    [InlineData(4, 2, 3, "Length is invalid.")]
    public void Block_reports_refuse_bad_ranges(int? size, int offset, int length, string message)
    {
        var bytes = size is int n ? new byte[n] : null;
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => DownloadHelperEventArgs.Create(bytes, offset, length, 0f)).Message);
        Assert.Equal("Length is invalid.", Assert.Throws<ArgumentException>(() => DownloadHelperEventArgs.Create(-1L)).Message);
    }

    /// <summary>
    /// Units are powers of 1024 and stop at megabytes: 5,000,000,000 / 1,048,576 is 4768.37.
    /// </summary>
    [Theory]
    [InlineData(1572864L, "1.50MB")]
    [InlineData(512L, "0.50KB")]
    [InlineData(5_000_000_000L, "4768.37MB")]
    public void Sizes_are_written_in_kilo_or_megabytes(long size, string text) => Assert.Equal(text, DownloadTool.ByteUnitConversion(size));

    /// <summary>
    /// The data is 10 bytes long. An expected length of 9 fails before the digest is looked at,
    /// while 0 means the length is unknown and leaves the decision to the digest.
    /// </summary>
    [Theory]
    [InlineData("length", 9, true, 4, "file length verification failed.")]
    [InlineData("md5", 10, false, 4, "md5 verification failed.")]
    [InlineData("good", 10, true, 0, "")]
    [InlineData("no length, md5 good", 0, true, 0, "")]
    public void A_finished_partial_takes_the_target_name_only_when_it_checks(string name, long expected, bool goodMd5, int code, string message)
    {
        _ = name;
        using var engine = new TestEngine();
        var dir = Directory.CreateDirectory(engine.DataDir + "/dl").FullName;
        var data = Enumerable.Range(0, 10).Select(i => (byte)i).ToArray();
        string target = dir + "/f.bin", partial = target + ".download";
        File.WriteAllBytes(target, [9, 9]); // an older copy is replaced only by a checked one
        File.WriteAllBytes(partial, data);
        var md5 = goodMd5 ? FileUtils.getBytesMd5(data) : new string('0', 32);
        var (c, m) = DownloadTool.VerifyAndPlace(partial, target, md5, expected);
        Assert.Equal((code, message), (c, m));
        // The partial goes in both outcomes, so a refused file can't be resumed from.
        Assert.False(File.Exists(partial));
        Assert.Equal(code == 0 ? data : [9, 9], File.ReadAllBytes(target));
    }

    [Fact]
    public void Scripts_build_and_read_download_events()
    {
        using var engine = new TestEngine();
        var c = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            var r = c.State.DoString("""
                local e = Framework.DownloadEventArgs.CreateFailureEventArgs(7, "http://h/f", "/p/f", 3000, 4, "md5 verification failed.", nil)
                local s = e.SerialId .. "|" .. e.SavedLength .. "|" .. e.ErrorCode .. "|" .. e.ErrorMessage
                e:Clear()
                return s, e.SerialId
                """);
            Assert.Equal("7|3000|4|md5 verification failed.", r[0]);
            Assert.Equal(0L, Convert.ToInt64(r[1]));
        }
        finally
        {
            // The client is reached through a static Instance, so it must be destroyed even when
            // an assertion fails, or later tests would meet it.
            LuaClient.Instance?.Destroy();
        }
    }
}
