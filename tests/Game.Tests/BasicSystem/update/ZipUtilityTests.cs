/*
 * Exercises the zip side of the update code: ZipHelper and ZipTool, which pack and unpack ordinary
 * archives, and ZorvZip, which keeps many files in one gzip stream. Most tests build an archive in
 * the fixture's work folder, run an unpacker into its target folder, and compare the files, the
 * ZipResult and the update record. Archives that the packers would not produce come from RawZip,
 * Container or a stored base64 text. ZipTool.UnZip is a routine that works only while it is
 * stepped, so the tests drive it with MoveNext. ZipHelper.RetryDelayMs is shared static state, and
 * the tests that shorten it set it back.
 */
using System.IO.Compression;
using System.Text;
using Framework;
using ICSharpCode.SharpZipLib.Zip;
using Xunit;
using Zorv;
using static Game.Tests.BasicSystem.update.UpdateFixture;

namespace Game.Tests.BasicSystem.update;

public class ZipUtilityTests
{
    static string[] Names(string zip)
    {
        using var z = new ICSharpCode.SharpZipLib.Zip.ZipFile(zip);
        return z.Cast<ZipEntry>().Select(e => e.Name).ToArray();
    }

    /// <summary>An archive of raw entries, names as given (a link when the text starts with "->").</summary>
    static string RawZip(string path, params (string name, string text)[] entries)
    {
        // Without a name transform, names such as "../x" or "/x" reach the archive exactly as
        // given, which the tests of escaping entries depend on.
        using var zip = new ZipOutputStream(File.Create(path)) { NameTransform = null };
        foreach (var (name, text) in entries)
        {
            var e = new ZipEntry(name);
            if (text.StartsWith("->"))
            {
                e.HostSystem = (int)HostSystemID.Unix;
                // The upper 16 bits hold the Unix mode: 0xA000 marks a symbolic link and 0x1FF is
                // permission 0777. The shifted value is beyond the range of int, hence unchecked.
                e.ExternalFileAttributes = unchecked((int)(0xA1FFu << 16));
            }
            zip.PutNextEntry(e);
            // A link entry stores its target path as its data, so the "->" prefix is cut off
            // before writing.
            var b = Encoding.UTF8.GetBytes(text.StartsWith("->") ? text[2..] : text);
            zip.Write(b, 0, b.Length);
        }
        zip.Finish();
        return path;
    }

    [Fact]
    public void CompressFile_leaves_out_a_file_locked_for_reading()
    {
        using var f = new UpdateFixture();
        var dir = f.Folder("logs", ("1.log", Text("one")), ("2.log", Text("two")), ("3.log", Text("three")));
        // The exclusive handle stays open during the call, so opening 2.log fails. That file is
        // skipped, while the other two are still packed.
        using (new FileStream(dir + "/2.log", FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            ZipHelper.CompressFile([dir + "/1.log", dir + "/2.log", dir + "/3.log"], f.Work + "logs.zip", 6, false);
        Assert.Equal(["1.log", "3.log"], Names(f.Work + "logs.zip"));
    }

    [Fact]
    public void CompressFile_that_fails_while_writing_leaves_no_archive_and_deletes_nothing()
    {
        using var f = new UpdateFixture();
        var dir = f.Folder("logs", ("1.log", Text("one")), ("3.log", Text("three")));
        File.WriteAllText(f.Work + "logs.zip", "the archive before");
        // opens for reading, then fails at its first read
        const string unreadable = "/proc/self/mem";
        // The unreadable file stands second, so the failure comes after 1.log has been read. The
        // last argument asks for the sources to be deleted, which must not happen unless the whole
        // archive was written.
        Assert.ThrowsAny<IOException>(() => ZipHelper.CompressFile([dir + "/1.log", unreadable, dir + "/3.log"], f.Work + "logs.zip", 6, true));
        Assert.True(File.Exists(dir + "/1.log"));
        Assert.True(File.Exists(dir + "/3.log"));
        Assert.Equal("the archive before", File.ReadAllText(f.Work + "logs.zip"));
        Assert.Empty(Directory.GetFiles(f.Work, "*.part"));

        // The same call without the unreadable file replaces the earlier archive and now deletes
        // its sources, which shows that the failed run left nothing in the way.
        ZipHelper.CompressFile([dir + "/1.log", dir + "/3.log"], f.Work + "logs.zip", 6, true);
        Assert.Equal(["1.log", "3.log"], Names(f.Work + "logs.zip"));
        Assert.False(File.Exists(dir + "/1.log"));
    }

    [Fact]
    public void CompressDirectory_names_from_the_folder_or_its_parent_and_deletes_only_the_folder()
    {
        using var f = new UpdateFixture();
        var dir = f.Folder("data/pack", ("a.txt", Text("a")), ("sub/b.txt", Text("b")));
        f.Folder("data", ("keep.txt", Text("k")));
        // With a trailing slash, names start at the folder itself and the file becomes "/a.txt".
        ZipHelper.CompressDirectory(dir + "/", null, f.Work + "in.zip", 6, false);
        Assert.Equal(["/a.txt", "/sub/b.txt"], Names(f.Work + "in.zip"));
        // Without the slash the parent is the base: its other files are packed too, and the same
        // file becomes "/pack/a.txt". Deletion still covers only the folder that was passed, so
        // keep.txt stays.
        ZipHelper.CompressDirectory(dir, null, f.Work + "parent.zip", 6, true);
        Assert.Equal(["/keep.txt", "/pack/a.txt", "/pack/sub/b.txt"], Names(f.Work + "parent.zip"));
        Assert.False(Directory.Exists(dir));
        Assert.True(File.Exists(f.Work + "data/keep.txt"));
    }

    [Fact]
    public void A_password_zip_opens_only_with_its_password_and_folders_pack_with_one()
    {
        using var f = new UpdateFixture();
        var dir = f.Folder("secret", ("s.txt", Text("hidden")), ("in/t.txt", Text("deep")));
        Assert.True(ZipHelper.ZipFile(dir + "/s.txt", f.Work + "one.zip", "pw"));
        Assert.False(ZipHelper.ZipFile(dir + "/missing", f.Work + "none.zip", "pw"));
        Assert.True(ZipTool.ZipDirectory(dir, f.Work + "all.zip", "pw", 5));
        foreach (var zip in new[] { "one.zip", "all.zip" })
        {
            using var z = new ICSharpCode.SharpZipLib.Zip.ZipFile(f.Work + zip);
            var entry = z.GetEntry("s.txt");
            Assert.True(entry.IsCrypted);
            // Reading without the password must fail; the same open archive then gives the text
            // once the password is set.
            Assert.ThrowsAny<Exception>(() => new StreamReader(z.GetInputStream(entry)).ReadToEnd());
            z.Password = "pw";
            Assert.Equal("hidden", new StreamReader(z.GetInputStream(entry)).ReadToEnd());
        }
        // ZipDirectory writes an entry for the subfolder as well, and its names have no leading
        // slash, unlike those of CompressDirectory.
        Assert.Equal(["in/", "in/t.txt", "s.txt"], Names(f.Work + "all.zip"));
    }

    [Fact]
    public void DecompressHot_records_each_entry_and_notes_dll_files()
    {
        using var f = new UpdateFixture();
        var zip = RawZip(f.Work + "p.zip", ("a.txt", "a"), ("lib/x.dll", "dll"), ("d/", ""));
        var r = new ZipResult();
        ZipHelper.DecompressHot(zip, f.Target, ref r, false);
        Assert.False(r.Errors);
        Assert.True(r.hasDllFile);
        Assert.Equal(1f, r.UnZipPercent);
        Assert.Equal("dll", File.ReadAllText(f.Target + "lib/x.dll"));
        // The folder entry "d/" leaves no line in the record; only the two files do.
        Assert.Equal(["a.txt", "lib/x.dll"], f.RecordLines);
        Assert.True(AssetUpdateRecord.Instance.CheckFile("a.txt", out _));
    }

    /// <summary>
    /// The names leave the target in different ways: by a parent step, by an absolute path, by more
    /// steps up than down ("a/../../x" ends one level above), by a link stored in the archive, and
    /// by a link that already lies in the target.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("/x")]
    [InlineData("a/../../x")]
    [InlineData("link")]
    [InlineData("inside/x")]
    public void Entries_that_lead_out_fail_every_unpacker_and_write_nothing_outside(string name)
    {
        using var f = new UpdateFixture();
        var outside = f.E.DataDir + "/outside/";
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(f.Target + "top");
        // a link already in the target ("inside" leads out), or a link entry in the archive
        Directory.CreateSymbolicLink(f.Target + "inside", outside);
        Directory.CreateSymbolicLink(f.Target + "top/inside", outside);
        var zip = RawZip(f.Work + "evil.zip", ("ok.txt", "ok"), (name, name == "link" ? "->" + outside + "y" : "bad"));
        // The expansion unpack drops the first folder of each name, so the bad name is put behind
        // "top/": "top/../x" turns into "../x" only after that step.
        var expZip = RawZip(f.Work + "evil-exp.zip", ("top/ok.txt", "ok"), ("top/" + name, name == "link" ? "->" + outside + "y" : "bad"));
        var results = new List<ZipResult>();
        foreach (var unpack in new Action<ZipResult>[]
                 {
                     r => ZipHelper.Decompress(zip, f.Target, ref r, false),
                     r => ZipHelper.DecompressHot(zip, f.Target, ref r, false),
                     r => ZipHelper.DecompressExp(expZip, f.Target, true, 0, ref r, false),
                 })
        {
            var r = new ZipResult();
            // The lambda's ref points at its own parameter, so the outcome is seen here only
            // because the unpacker fills in the object it was given.
            unpack(r);
            results.Add(r);
        }
        // UnZip reports through no ZipResult, so it is run to its end and judged only by the files
        // checked below.
        var routine = ZipTool.UnZip(File.OpenRead(zip), f.Target, null, null);
        while (routine.MoveNext())
        {
        }
        Assert.All(results, r => Assert.True(r.Errors));
        Assert.Empty(Directory.GetFiles(outside));
        // From the target folder, "../x" would land directly in the data folder, and "/x" at the
        // root of the disk.
        Assert.False(File.Exists(f.E.DataDir + "/x"));
        Assert.False(File.Exists("/x"));
        Assert.False(File.Exists(f.Target + "link"));
    }

    [Fact]
    public void An_archive_that_unpacks_far_past_its_size_is_refused_by_every_unpacker()
    {
        using var f = new UpdateFixture();
        var zip = f.Work + "bomb.zip";
        using (var z = new ZipOutputStream(File.Create(zip)))
        {
            // Eight blocks of 1 MiB of zeros shrink to a tiny fraction of their size. The entry
            // sits under "top/" so that the expansion unpack, which drops the first folder, still
            // has a name left.
            z.PutNextEntry(new ZipEntry("top/zeros.ab"));
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 8; i++) z.Write(zeros, 0, zeros.Length);
            z.Finish();
        }
        // Confirms that the archive really breaks the limit: its size times the allowed ratio must
        // be below the 8 MiB it unpacks to. Otherwise a refusal below would prove nothing about
        // the ratio.
        Assert.True(new FileInfo(zip).Length * ZipHelper.MaxRatio < 8 << 20);
        AssertEveryUnpackerRefuses(zip, f.Target);
        var routine = ZipTool.UnZip(File.OpenRead(zip), f.Target, null, null);
        while (routine.MoveNext())
        {
        }
        Assert.Empty(Directory.GetFiles(f.Target, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Runs the three ZipHelper unpackers one after another into the same target and expects each
    /// to report an error in its result instead of throwing. ZipTool.UnZip has no such result, so a
    /// caller that wants it covered steps it separately.
    /// </summary>
    static void AssertEveryUnpackerRefuses(string zip, string target)
    {
        foreach (var unpack in new Action<ZipResult>[]
                 {
                     r => ZipHelper.Decompress(zip, target, ref r, false),
                     r => ZipHelper.DecompressHot(zip, target, ref r, false),
                     r => ZipHelper.DecompressExp(zip, target, true, 0, ref r, false),
                 })
        {
            var r = new ZipResult();
            unpack(r);
            Assert.True(r.Errors);
        }
    }

    // an archive whose entry's Huffman code lengths make the inflater's table builder overflow (found by the fuzz run)
    const string OverflowingHuffmanTable =
        "UEsDBBQAAAAIANM1Il5qOeDQBwAAAAUAAAAFAAAAYS50eHRLzCnISAQAUEsDBBQAAAAIANM1Il71WRppKgYAALgLAAAJAAAAc3Vi" +
        "L2IuYmlu7dD7PxMIAABw708SW6abdgjDdpORLDpitExMUwhZFObKPBbaIu8whmx5hNFSXR82kSnafMwjwmke1RQzzjxSojqvONP9" +
        "Fvfx0/f376o0a2jQQDZy5BpR3Y77poUCTINkzkZbJUFqyUBI0tI8CcqefQDGPddhZ4yA1/InhobFQQIkMNrHu+n6tU7w2g3oa5r1" +
        "m3c/bMLImMXgMFO9YufTjwvNHUBHCvGh70965xQErMJVONvbUoRv2+uMteXb/tLUQfzCBiNe4WRmCcFQvzVIlSwHf8bg+oijqa4N" +
        "FZfEKeFvBY7k7TJGLZ+KFdncB5p8TWY4r9hnZN8yAlqcrYG2TwrcFQ+VxBFpaPq79LvVk8fo3JlTDnF37V4sSWghfkAf2nLieYDK" +
        "BXUEn9f4RGUx1XqjV45OrHbl9YfXlE2afEpI26yF5cCyvcYgtzrn6E2KBB8SQxu0D3f04akq3jVccZ+thYaLP2cIXRd+ySDrtRPv" +
        "sX0uPyI88gthZXZ64d4V0fKPekJNuzKHhQ+vq0PWj6otaqC6JDHDHQZzxJ5lf82dO5b5BjL1ebspfXWFDjQSoyWRF1lrgHKlLPr4" +
        "vbkn6/71B3eMWkymTeUzbcRhBWmzUTMoMHGApqeMdk3VKN8ka9dow6yMz7foRaFgvlBNVp1JMrKCJZUxp/Wp0ssHQz95noMtN2fv" +
        "XCI4aZYG9/59lPvmo97AKPUvyxK8ytSYwGfEcc/wXN36vRSRI2HYwxpy4qR14RFXA6rkotDIdjM9I5PfbSQEeO5ITlfJ70K2ZkNs" +
        "elmPzY3zDJlrOUvi8Cxc63swDRiIXLdp+lhjONURMi5Usp6XBJQeV7Q42ANUk+k2TrjMEM6OlT2Kpf4uU+ChTEHgsHPEqZQ0TwBS" +
        "xwr6RJURrZScmhz5W7nzVRnBTzFx9r78a8or3HZ3KMCFkxmP70edZTa0/FnCsX9hQqmErms1WTHMhNn9Rqp8vWhEygERRBemGjNw" +
        "eusPjIsWPBuOPnh0w2cGrlGfE8PZyYWltT04H3jr32/sBeVSYQKmdTOVIfFdp3V+/r4vIfmnEZKMfplFGkE8wsCLAV64CObV1xTz" +
        "qCdv6Ki/IyOoGXHsXrFZSrPQC+6zePdwCJVcRUsEPM1d6+iKPo6nEzssOp+vYm+afZFwk86Mpv/yJ6wtZlC2Hdv1y4hOKCAppqer" +
        "WCimRFmtUVjsMBv7Q47cvv1MSKnU6syKlBLeNRHk0Jzn8hKN5Bck+mMvahVIeKMtriQp17y5IPtWIf/2s3ZneErDxE1SuZ8y27Hk" +
        "LZqo1M3YW7IStDc4D8XnIt59eZSjNw8wFwfi6kBjGkuGAleDglV57W+e/XFeXqcaly0smyo0WwJ8339FCRemsn7GRiTG5VdOLW8F" +
        "D+pVSjIPVAjnOf7nQMpf+p6r9i2iozHx0rkBx8sMfA+7/pMDfzviEBSxKXl8yI+a3f1xzBRgEPwBLr/nHkjwvXCnKQzSAOCzanoP" +
        "XL8iEt72flFVS2EXFuaGMXcGxL2DD9N1Iv+5OPrMwjHJbc9n8gUn4MZDIXdmBSpmeCQLht7+xI585J9lrU0vJNlCsTT2yrH21kkT" +
        "wI8qw9P6orxjsTG1bp26OdVL8Yqdo5Z1wxLP737Yf0FrErsx97I9yfDzjeq9iTs92aTiEVdpyPH+b15RQxNHv1ICm6JynU6oz218" +
        "IJmYzvpKaRGLPIQIfGMHcAHLqscZdxVFvmI6YJF5i3iVDZ1HGlsMbCzWAXebtUq3nOl0d8t3C2HeKPTwMG6DOSaD0j+TzuD2ho+P" +
        "Z2GliEoe2KO/Wu1GPU+7iITZxtN1NIE5sfe7i687yRqjJtwriA1lGrFBVVTWW9sAwfSrq3le146LqhHa3s0+l6Gv0KO9m6olYRjd" +
        "ZnL5EvtKxHhRQoKZPmm/6GVWVkvrXntvcdFlZufEERVXO0GfzTM6Z2GiY4HDNo54bu4MnMwn1KFOgfepfdBtwcZPzT11KwdsSYam" +
        "Tp+rQZHXJaUVRmYCiVbRcmXKQ0C3+n1U+wlB1B3rA0ptSaGyShkLIM/QMztjql79jBt707b9V6fGOIq1Q7SSsoqqmoLiLrsFuwW7" +
        "BbsFKv+fgv8AUEsBAhQDFAAAAAgA0zUiXmo54NAHAAAABQAAAAUAAAAAAAAAAAAAAKSBAAAAAGEudHh0UEsBAhQDFAAAAAgA0zUi" +
        "XvVZGmkqBgAAuAsAAAkAAAAAAAAAAAAAAKSBKgAAAHN1Yi9iLmJpblBLBQYAAAAAAgACAGoAAAB7BgAAAAA=";

    [Fact]
    public void An_entry_whose_code_table_overflows_the_inflater_is_refused_by_every_unpacker()
    {
        using var f = new UpdateFixture();
        var zip = f.Work + "overflow.zip";
        File.WriteAllBytes(zip, Convert.FromBase64String(OverflowingHuffmanTable));
        AssertEveryUnpackerRefuses(zip, f.Target);
        // Only partly written files are ruled out here, since an entry completed before the bad
        // one may remain.
        Assert.Empty(Directory.GetFiles(f.Target, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void DecompressExp_drops_the_top_folder_keeps_files_and_retries_a_blocked_entry()
    {
        using var f = new UpdateFixture();
        // A short delay keeps the retries quick.
        ZipHelper.RetryDelayMs = 50;
        var zip = RawZip(f.Work + "e.zip", ("top/same.txt", "new"), ("top/sub/b.txt", "b"));
        Directory.CreateDirectory(f.Target);
        File.WriteAllText(f.Target + "same.txt", "old");
        // A file named "sub" stands where the folder for "sub/b.txt" has to be created, so that
        // entry fails until the file is gone.
        File.WriteAllText(f.Target + "sub", "in the way");
        var remover = new Thread(() =>
        {
            // The obstacle outlasts the 50 ms delay, so an early attempt meets it and a later one
            // finds the way free.
            Thread.Sleep(120);
            File.Delete(f.Target + "sub");
        });
        remover.Start();
        var r = new ZipResult();
        // The first false means that existing files are kept: same.txt stays "old", yet the
        // progress still reaches 1.
        ZipHelper.DecompressExp(zip, f.Target, false, 0, ref r, false);
        remover.Join();
        Assert.False(r.Errors);
        Assert.Equal("old", File.ReadAllText(f.Target + "same.txt"));
        Assert.Equal("b", File.ReadAllText(f.Target + "sub/b.txt"));
        Assert.Equal(1f, r.UnZipPercent);
        // The fixture's reset restores the delay of LZ4Helper, not this one, so the test puts it
        // back itself.
        ZipHelper.RetryDelayMs = 500;
    }

    // an entry read whole whose file cannot be put in place (a folder stands there until the second attempt) is
    // read again: the archive's unpack allowance counts it once, so an archive within the ratio still unpacks
    [Fact]
    public void An_entry_read_whole_and_retried_counts_once_against_the_archives_allowance()
    {
        using var f = new UpdateFixture();
        ZipHelper.RetryDelayMs = 50;
        var rng = new Random(5);
        var noise = new byte[6000];
        rng.NextBytes(noise);
        // The 6,000 random bytes become 8,000 base64 characters that hardly compress and so set
        // the archive's size, while the million equal letters add almost nothing to it. Together
        // they steer the ratio.
        var text = Convert.ToBase64String(noise) + new string('a', 1_000_000);
        var zip = RawZip(f.Work + "r.zip", ("top/sub/b.txt", text));
        // unpacked, it is more than half the allowed ratio and less than all of it
        double ratio = (double)text.Length / new FileInfo(zip).Length;
        // The lower bound makes double counting visible: twice (MaxRatio / 2 + 10) is about
        // MaxRatio + 20, past the limit, while a single count stays at least 10 below it.
        Assert.InRange(ratio, ZipHelper.MaxRatio / 2 + 10, ZipHelper.MaxRatio - 10);
        // A folder with the file's own name lets the entry be read to its end and blocks only the
        // last step of putting it in place. It is empty, so the plain Delete below can remove it.
        Directory.CreateDirectory(f.Target + "sub/b.txt");
        var remover = new Thread(() =>
        {
            Thread.Sleep(120);
            Directory.Delete(f.Target + "sub/b.txt");
        });
        remover.Start();
        var r = new ZipResult();
        ZipHelper.DecompressExp(zip, f.Target, false, 0, ref r, false);
        remover.Join();
        ZipHelper.RetryDelayMs = 500;
        Assert.False(r.Errors);
        Assert.Equal(text, File.ReadAllText(f.Target + "sub/b.txt"));
        // The log line proves that a retry took place; without it, the test could pass on a first
        // attempt that met no obstacle.
        Assert.Contains(f.E.Log.Messages, m => m.message.Contains("Retrying " + f.Target + "sub/b.txt"));
    }

    /// <summary>
    /// Stop flags with the force close raised from the start, so the unpacker meets it at its first
    /// check. Only the direct patch switch varies between the two runs.
    /// </summary>
    sealed class ForceClosed(bool directPatch) : IUnpackStopFlags
    {
        public bool isOnDestroy => false;
        public bool m_forceClose => true;
        public bool IsWorking => directPatch;
    }

    // a direct patch of the scripts never runs through the expansion unpack: it stops all the same
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DecompressExp_stops_at_a_force_close_with_nothing_half_written(bool directPatch)
    {
        using var f = new UpdateFixture();
        var zip = RawZip(f.Work + "e.zip", ("top/a.txt", "a"));
        UpdateHooks.StopFlags = new ForceClosed(directPatch);
        // Progress starts at one half, so the 0 expected below shows that the unpacker reset it
        // and not merely that it was never set.
        var r = new ZipResult { UnZipPercent = 0.5f };
        ZipHelper.DecompressExp(zip, f.Target, true, 0, ref r, false);
        Assert.True(r.Errors);
        Assert.Equal(0f, r.UnZipPercent);
        // Passes when the target was never created as well as when it exists but is empty.
        Assert.False(Directory.Exists(f.Target) && Directory.EnumerateFileSystemEntries(f.Target).Any());
    }

    [Fact]
    public void UnZip_writes_80_files_in_its_first_frame_then_one_a_frame()
    {
        using var f = new UpdateFixture();
        // The folder entry comes first and its name begins with a backslash, which must be
        // stripped for "dir" to appear inside the target. 85 files follow it.
        var entries = Enumerable.Range(1, 85).Select(i => ($"f{i:000}.txt", i.ToString())).Prepend(("\\dir/", "")).ToArray();
        var zip = RawZip(f.Work + "many.zip", entries);
        bool finished = false;
        var routine = ZipTool.UnZip(File.OpenRead(zip), f.Target, null, () => finished = true);
        var counts = new List<int>();
        bool more;
        do
        {
            more = routine.MoveNext();
            // Files are counted after every step, including the one that returns false.
            counts.Add(Directory.GetFiles(f.Target).Length);
        } while (more);
        // The first step writes 80 files although the folder entry came before them, so that entry
        // uses up none of the 80. The 85th file is written in the very step that ends the routine,
        // which gives six counts and no empty last frame.
        Assert.Equal([80, 81, 82, 83, 84, 85], counts);
        Assert.True(finished);
        Assert.True(Directory.Exists(f.Target + "dir"));
    }

    [Fact]
    public void Container_round_trip_lists_relative_paths_and_writes_file_names_alone()
    {
        using var f = new UpdateFixture();
        // The comma in "b,c" tests the container's headers, whose fields are separated by commas.
        // The empty file tests a length of zero.
        var src = f.Folder("gz", ("a/x.txt", Text("xx")), ("b,c/y.txt", Text("yyy")), ("z/empty.txt", []));
        var packed = ZorvZip.Compress(src + "/", f.Work + "out", "c.gz");
        Assert.False(packed.Errors);
        Assert.Equal(["a/x.txt", "b,c/y.txt", "z/empty.txt"], packed.Files.Select(x => x.RelativePath));
        Assert.True(packed.TempFileDeleted);
        Assert.Equal(new FileInfo(packed.ZipFile).Length, packed.ZipFileSize);
        Assert.Equal(ZorvZip.GetCompressionPercent(packed.TempFileSize, packed.ZipFileSize), packed.CompressionPercent);

        var back = ZorvZip.Decompress(f.Work + "out", f.Target, "c.gz", new GZipResult());
        Assert.False(back.Errors);
        Assert.Equal(100, back.UnZipPercent);
        // Unpacking uses file names alone, so "a/x.txt" comes back as "x.txt". The empty file was
        // listed when packing but is neither listed nor written here.
        Assert.Equal(["x.txt", "y.txt"], back.Files.Select(x => x.RelativePath));
        Assert.Equal("xx", File.ReadAllText(f.Target + "x.txt"));
        Assert.Equal("yyy", File.ReadAllText(f.Target + "y.txt"));
        Assert.False(File.Exists(f.Target + "empty.txt"));
    }

    /// <summary>
    /// Writes a gzip container from plain text, so a test can give headers that the packer would
    /// not write. An entry is a line with index, path, date and length, followed by the data and a
    /// line break.
    /// </summary>
    static void Container(string gz, string text)
    {
        using var g = new GZipStream(File.Create(gz), CompressionLevel.Fastest);
        g.Write(Encoding.UTF8.GetBytes(text));
    }

    [Fact]
    public void Container_steps_over_an_unreadable_date_and_refuses_a_second_entry_of_one_name()
    {
        using var f = new UpdateFixture();
        // The date is formatted with the current culture, a form the reader accepts, as the three
        // listed entries show.
        var date = new DateTime(2026, 1, 2, 3, 4, 5).ToString(System.Globalization.CultureInfo.CurrentCulture);
        Directory.CreateDirectory(f.Work + "c");
        // The first two headers have unreadable dates, so neither is listed nor written, and
        // reading resumes at the header with index 1. Both "two.txt" entries reduce to one name:
        // the second is listed but does not replace the text "two", and the result reports an
        // error.
        Container(f.Work + "c/t.gz",
            "0,a/one.txt,not a date,12\n0,evil.txt,x,1\n\n" +
            $"1,a/two.txt,{date},3\ntwo\n" +
            $"2,b/two.txt,{date},5\nagain\n" +
            $"3,../../up.txt,{date},2\nup\n");
        var r = ZorvZip.Decompress(f.Work + "c", f.Target, "t.gz", new GZipResult());
        Assert.True(r.Errors);
        Assert.Equal("two", File.ReadAllText(f.Target + "two.txt"));
        Assert.False(File.Exists(f.Target + "evil.txt"));
        Assert.Equal(["two.txt", "two.txt", "up.txt"], r.Files.Select(x => x.RelativePath));
        // "../../up.txt" is reduced to its file name and therefore lands inside the target, next
        // to the single "two.txt".
        Assert.Equal(["two.txt", "up.txt"], Directory.GetFiles(f.Target).Select(Path.GetFileName).Order());
    }
}
