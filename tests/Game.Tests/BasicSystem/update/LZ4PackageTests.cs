/*
 * Tests packing and unpacking of LZ4 packages: a chunked stream holding a four-byte header length,
 * a header record with names and sizes, then the entries' bytes one after another. Most tests pack
 * a small folder through UpdateFixture or build a package byte by byte, unpack it with Hot or Exp,
 * and check the result, the files, the record lines and the log. The two ways of unpacking differ
 * in where files go, what is skipped and how progress is counted. LZ4Helper keeps its buffer,
 * pause flag and retry delay in static state, which the threaded tests rely on.
 */
using Xunit;
using System.Buffers.Binary;
using Fixtures;
using Framework;
using static Game.Tests.BasicSystem.update.UpdateFixture;

namespace Game.Tests.BasicSystem.update;

public class LZ4PackageTests
{
    static string Sample => Path.Combine(RepoPaths.Root, "tests/Game.Tests/BasicSystem/update/data");

    /// <summary>
    /// Unpacking is compared file by file, and packing again must give the same bytes as the stored
    /// package. A change in entry order, header or compression therefore fails the last check even
    /// when the new package would unpack well.
    /// </summary>
    [Fact]
    public void Checked_in_package_unpacks_to_its_folder_and_packing_the_folder_gives_it_back()
    {
        using var f = new UpdateFixture();
        var folder = Path.Combine(Sample, "sample") + "/";
        var r = f.Hot(Path.Combine(Sample, "sample.lz4"));
        Assert.False(r.Errors);
        Assert.Equal(1.0f, r.UnZipPercent);
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(f.Target + Path.GetRelativePath(folder, file)));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Sample, "sample.lz4")), File.ReadAllBytes(f.Pack(folder, "again.lz4")));
    }

    [Fact]
    public void Folder_without_trailing_slash_lists_leading_slash_names_files_first_and_unpacks_under_the_target()
    {
        using var f = new UpdateFixture();
        // 3 MiB and 17 bytes do not fit into one block of 1,048,576 bytes, so this entry runs over
        // several blocks and ends inside one.
        var big = Bytes(3 * 1048576 + 17, 1);
        var dir = f.Folder("pack", ("a.txt", Text("alpha")), ("sub/b.bin", big));
        var pkg = f.Work + "p.lz4";
        Assert.True(LZ4Helper.CompressDirectory(dir, null, pkg, false));

        var info = ReadList(pkg);
        // A folder given without its last slash leaves that slash at the front of each name.
        // Unpacking must still treat the names as relative, and the record lines come out without
        // it.
        Assert.Equal(["/a.txt", "/sub/b.bin"], info.allFileNames);
        Assert.Equal([5, big.Length], info.allFileSizes);

        var r = f.Hot(pkg);
        Assert.False(r.Errors);
        Assert.Equal("alpha", File.ReadAllText(f.Target + "a.txt"));
        Assert.Equal(big, File.ReadAllBytes(f.Target + "sub/b.bin"));
        Assert.Equal(["a.txt", "sub/b.bin"], f.RecordLines);
    }

    /// <summary>
    /// Stands in for a string list in the record. The field names are part of what is written, so
    /// they must stay as they are; the count is a string here so that it can hold something that is
    /// no number.
    /// </summary>
    public sealed class FakeList
    {
        public string?[]? _items;
        public string? _size;
    }

    public sealed class FakeInfo
    {
        public FakeList? allFileNames, allFileSizes;
    }

    [Fact]
    public void A_header_whose_list_count_is_no_number_is_refused_as_damaged()
    {
        var ms = new MemoryStream();
        var list = new FakeList { _items = ["a"], _size = "one" };
        Utility.NrbfWriter.Write(ms, new FakeInfo { allFileNames = list, allFileSizes = list });
        ms.Position = 0;
        Assert.Throws<InvalidDataException>(() => ZipInfoNrbf.Read(ms, new ZipInfo()));
    }

    /// <summary>
    /// Reads just the header of a package: the length comes first as a little-endian number, then
    /// that many bytes of record. The entries' data behind it is not touched.
    /// </summary>
    static ZipInfo ReadList(string pkg)
    {
        using var r = new LZ4ChunkReader(File.OpenRead(pkg));
        var four = new byte[4];
        r.ReadFull(four);
        var header = new byte[BinaryPrimitives.ReadInt32LittleEndian(four)];
        r.ReadFull(header);
        var info = new ZipInfo();
        ZipInfoNrbf.Read(new MemoryStream(header), info);
        return info;
    }

    // header bytes: a record, then the files' bytes, then chunked as given
    static byte[] Package(Func<byte[], byte[], List<byte>> chunk, int padding = 0, int? declared = null, byte[]? record = null)
    {
        var info = new ZipInfo();
        info.allFileNames.Add("x.txt");
        info.allFileSizes.Add(4);
        var ms = new MemoryStream();
        ZipInfoNrbf.Write(ms, info);
        var rec = record ?? ms.ToArray();
        var plain = new List<byte>();
        var len = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(len, declared ?? rec.Length + padding);
        plain.AddRange(len);
        plain.AddRange(rec);
        plain.AddRange(new byte[padding]);
        plain.AddRange("data"u8.ToArray());
        return chunk(plain.ToArray(), rec).ToArray();
    }

    /// <summary>
    /// The flag at the end of each case says whether the unpack must succeed. Padding after the
    /// record and an empty first chunk are both allowed, so neither may be taken for damage or for
    /// the end of the data.
    /// </summary>
    public static TheoryData<string, byte[], bool> Faults()
    {
        static List<byte> Whole(byte[] p, byte[] _) => ChunkBytes.Plain(p);
        // A chunk written by hand is a flags number, the original length, the compressed length
        // when flag 1 is set, and then the bytes. The length 1,048,577 is one more than a block
        // may hold.
        var d = new TheoryData<string, byte[], bool>
        {
            { "padded header", Package(Whole, padding: 300), true },
            { "zero-length chunk first", Package((p, _) => { var l = ChunkBytes.Plain([]); l.AddRange(ChunkBytes.Plain(p)); return l; }), true },
            { "multiple passes", Package((p, _) => ChunkBytes.Plain(p, flags: 4)), false },
            { "original above one block", Package((p, _) => { var l = new List<byte>(); ChunkBytes.Varint(l, 0); ChunkBytes.Varint(l, 1048577); l.AddRange(p); return l; }), false },
            { "cut short", Package((p, _) => ChunkBytes.Plain(p).Take(p.Length - 2).ToList()), false },
            { "compressed above original", Package((p, _) => { var l = new List<byte>(); ChunkBytes.Varint(l, 1); ChunkBytes.Varint(l, (ulong)p.Length); ChunkBytes.Varint(l, (ulong)p.Length + 1); l.AddRange(p); l.Add(0); return l; }), false },
            { "garbage block", Package((p, _) => { var l = new List<byte>(); ChunkBytes.Varint(l, 1); ChunkBytes.Varint(l, (ulong)p.Length); ChunkBytes.Varint(l, 3); l.AddRange(new byte[] { 0xFF, 0xFF, 0xFF }); return l; }), false },
            { "negative header length", Package(Whole, declared: -5), false },
            { "header length past the stream", Package(Whole, declared: int.MaxValue), false },
            { "header not a record", Package(Whole, record: new byte[40]), false },
            { "header a string record", Package(Whole, record: StringRecord()), false },
        };
        return d;
    }

    /// <summary>
    /// A readable record stream whose root, id 1, is a string, so it fails for what it holds and
    /// not for how it is written.
    /// </summary>
    static byte[] StringRecord()
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)6); w.Write(1); w.Write("not a list");
        w.Write((byte)11);
        return ms.ToArray();
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Chunk_and_header_faults_fail_the_unpack_and_leave_no_file(string name, byte[] package, bool ok)
    {
        using var f = new UpdateFixture();
        var pkg = f.Work + "fault.lz4";
        File.WriteAllBytes(pkg, package);
        // The expansion runs after the hot unpack on the same target. For the good packages x.txt
        // is therefore already there in the second round, and for the bad ones it must still be
        // missing.
        foreach (var exp in new[] { false, true })
        {
            var r = exp ? f.Exp(pkg) : f.Hot(pkg);
            Assert.True(ok != r.Errors, name);
            Assert.Equal(ok, File.Exists(f.Target + "x.txt"));
            if (ok) Assert.Equal("data", File.ReadAllText(f.Target + "x.txt"));
            Assert.Empty(Directory.GetFiles(f.Target, "*.part", SearchOption.AllDirectories));
        }
    }

    [Fact]
    public void A_package_cut_inside_an_entry_keeps_the_entries_before_it_and_leaves_no_partial_file()
    {
        using var f = new UpdateFixture();
        var dir = f.Folder("cut", ("a.txt", Text("first")), ("b.bin", Bytes(2 * 1048576, 3)));
        var pkg = f.Pack(dir, "cut.lz4");
        var bytes = File.ReadAllBytes(pkg);
        // The last 1,000 bytes belong to b.bin, the second entry of 2 MiB, so a.txt is complete
        // when the data runs out. Entries finish one by one, and a later failure does not take
        // back an earlier one.
        File.WriteAllBytes(pkg, bytes[..(bytes.Length - 1000)]);
        var r = f.Hot(pkg);
        Assert.True(r.Errors);
        Assert.Equal("first", File.ReadAllText(f.Target + "a.txt"));
        Assert.False(File.Exists(f.Target + "b.bin"));
        Assert.Empty(Directory.GetFiles(f.Target, "*.part"));
        Assert.Contains("UnZipError.", f.HotLog);
    }

    // names the package tool never writes, given by a hostile or broken package
    [Theory]
    [InlineData("../x")]
    [InlineData("/../x")]
    [InlineData("a/../../x")]
    [InlineData("sub\\..\\..\\x")]
    [InlineData("link/x")]
    public void Names_that_lead_out_of_the_target_fail_the_unpack_and_write_nothing_outside(string name)
    {
        using var f = new UpdateFixture();
        var outside = f.E.DataDir + "/outside/";
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(f.Target);
        // A link inside the target makes link/x harmless to look at, with no dots in it, though it
        // leads outside. Checking the text of the name is not enough for this case.
        Directory.CreateSymbolicLink(f.Target + "link", outside);
        var info = new ZipInfo();
        info.allFileNames.AddRange(["ok.txt", name]);
        // The sizes 2 and 3 split the five data bytes into ok and bad, so the package is sound
        // apart from the second name.
        info.allFileSizes.AddRange([2, 3]);
        var pkg = f.Work + "evil.lz4";
        WriteRaw(pkg, info, "okbad"u8.ToArray());
        foreach (var exp in new[] { false, true })
        {
            var r = exp ? f.Exp(pkg) : f.Hot(pkg);
            Assert.True(r.Errors);
            Assert.Empty(Directory.GetFiles(outside));
            // The places checked are those the names would lead to: the linked folder, the data
            // folder and the folder above the target.
            Assert.False(File.Exists(f.E.DataDir + "/x"));
            Assert.False(File.Exists(f.Target.TrimEnd('/') + "/../x"));
        }
    }

    /// <summary>A package of any list, written the way the tool writes one.</summary>
    internal static void WriteRaw(string path, ZipInfo info, byte[] data)
    {
        // The writer is closed when the method returns, so the package must not be read before
        // that.
        using var lz = new LZ4ChunkWriter(File.Create(path));
        var ms = new MemoryStream();
        ZipInfoNrbf.Write(ms, info);
        // The record is built in memory first because its length has to be written in front of it.
        var len = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(len, (int)ms.Length);
        lz.Write(len);
        lz.Write(ms.ToArray());
        lz.Write(data);
    }

    [Fact]
    public void Overlay_skips_recorded_entries_at_the_right_offsets_and_kavt_marks_its_lines()
    {
        using var f = new UpdateFixture();
        var dir = f.Folder("o", ("a.txt", Text("new-a")), ("b.txt", Text("new-b")), ("c.txt", Text("new-c")));
        // The package's own name sets the mode: kavtpatch in it adds the mark ,1 to the record
        // lines, and OverlayPatch below makes entries that are already recorded be skipped.
        var first = f.Pack(f.Folder("first", ("b.txt", Text("old-b"))), "first_kavtpatch.lz4");
        Assert.False(f.Hot(first).Errors);
        Assert.Equal(["b.txt,1"], f.RecordLines);

        var overlay = f.Pack(dir, "p_OverlayPatch.lz4");
        Assert.False(f.Hot(overlay).Errors);
        Assert.Equal("new-a", File.ReadAllText(f.Target + "a.txt"));
        // b.txt keeps its old content, but its five bytes still have to be read past. If they were
        // not, c.txt would receive new-b instead of new-c.
        Assert.Equal("old-b", File.ReadAllText(f.Target + "b.txt"));
        Assert.Equal("new-c", File.ReadAllText(f.Target + "c.txt"));
        // The skipped entry is recorded again, this time without the mark, so b.txt stands in the
        // list twice.
        Assert.Equal(["b.txt,1", "a.txt", "b.txt", "c.txt"], f.RecordLines);
        Assert.Contains("OverlayPatchlog--该资源已经被更新过，此次不再更新:  b.txt", f.HotLog);

        // an expansion keeps files recorded without the marker, writes those a marked patch brought
        File.WriteAllText(f.Target + "a.txt", "kept");
        var exp = f.Pack(f.Folder("e", ("a.txt", Text("exp-a")), ("d.txt", Text("exp-d"))), "exp.lz4");
        AssetUpdateRecord.Instance.GenData();
        Assert.False(f.Exp(exp).Errors);
        Assert.Equal("kept", File.ReadAllText(f.Target + "a.txt"));
        Assert.Equal("exp-d", File.ReadAllText(f.Target + "d.txt"));
    }

    /// <summary>
    /// The hot unpack sends sound files to the persistent folder and leaves version.bytes in the
    /// target. The expansion sends version.bytes and MainFest.ab to the persistent folder as well,
    /// while plain.txt goes to the target both times.
    /// </summary>
    [Fact]
    public void Sound_and_index_files_land_in_the_persistent_bundle_folder()
    {
        using var f = new UpdateFixture();
        var dir = f.Folder("s", ("x.bnk", Text("b")), ("SoundbanksInfo.xml", Text("s")), ("version.bytes", Text("v")), ("MainFest.ab", Text("m")), ("plain.txt", Text("p")));
        var pkg = f.Pack(dir, "s.lz4");
        Assert.False(f.Hot(pkg).Errors);
        Assert.True(File.Exists(f.Persist + "x.bnk"));
        Assert.True(File.Exists(f.Persist + "SoundbanksInfo.xml"));
        Assert.True(File.Exists(f.Target + "version.bytes"));
        Assert.True(File.Exists(f.Target + "plain.txt"));
        AssetUpdateRecord.Instance.EndWriteRecord();
        // Both folders are emptied and the record is built again before the expansion, as an
        // expansion leaves files alone that are recorded as updated.
        Directory.Delete(f.Persist, true);
        Directory.Delete(f.Target, true);
        AssetUpdateRecord.Instance.GenData();
        Assert.False(f.Exp(pkg).Errors);
        foreach (var p in new[] { "x.bnk", "SoundbanksInfo.xml", "version.bytes", "MainFest.ab" }) Assert.True(File.Exists(f.Persist + p), p);
        Assert.True(File.Exists(f.Target + "plain.txt"));
    }

    /// <summary>
    /// The hot unpack reports the share before the entry just done is counted, so after the first
    /// of four it says 0; the expansion counts it and says 0.25. Both stand at 1 once the unpack
    /// has returned.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0f, 0.25f, 0.5f, 0.75f })]
    [InlineData(true, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    public void Progress_after_each_of_four_entries(bool exp, float[] expected)
    {
        using var f = new UpdateFixture();
        var pkg = f.Pack(f.Folder("g", ("1", Text("a")), ("2", Text("b")), ("3", Text("c")), ("4", Text("d"))), "g.lz4");
        var seen = new List<float>();
        LZ4Helper.s_afterEntry = r => seen.Add(r.UnZipPercent);
        var r = exp ? f.Exp(pkg) : f.Hot(pkg);
        Assert.Equal(expected, seen);
        Assert.Equal(1f, r.UnZipPercent);
    }

    [Fact]
    public void Pause_holds_an_expansion_unpack_and_resuming_loses_no_byte()
    {
        using var f = new UpdateFixture();
        var data = Bytes(5 * 1048576, 9);
        var pkg = f.Pack(f.Folder("big", ("big.bin", data), ("small.txt", Text("s"))), "big.lz4");
        // The pause is set before the thread starts, so the unpack meets it before it has written
        // anything.
        LZ4Helper.isPause = true;
        var r = new ZipResult();
        // The lambda captures r, so the thread and the test use the same variable and progress can
        // be watched while the unpack runs.
        var t = new Thread(() => LZ4Helper.DecompressExp(pkg, f.Target, ref r, false));
        t.Start();
        Thread.Sleep(300);
        Assert.Equal(0f, r.UnZipPercent);
        Assert.False(File.Exists(f.Target + "big.bin"));
        // a shutdown's clear waits for the running unpack instead of pulling its buffers away
        LZ4Helper.ClearBuffer();
        Assert.NotNull(LZ4Helper.buffer);
        LZ4Helper.isPause = false;
        Assert.True(t.Join(10000));
        Assert.False(r.Errors);
        Assert.Equal(data, File.ReadAllBytes(f.Target + "big.bin"));
        // The clear asked for during the unpack was put off, not dropped: the buffer is gone once
        // the unpack has ended, without a second call.
        Assert.Null(LZ4Helper.buffer);
    }

    sealed class Flags : IUnpackStopFlags
    {
        /// <summary>
        /// Volatile, because the test's thread sets these while the unpacking thread reads them.
        /// </summary>
        public volatile bool Destroyed, Forced;
        public bool isOnDestroy => Destroyed;
        public bool m_forceClose => Forced;
        public bool IsWorking => false;
    }

    [Fact]
    public void Stops_set_errors_and_leave_no_partial_file()
    {
        using var f = new UpdateFixture();
        var pkg = f.Pack(f.Folder("st", ("a.txt", Text("a")), ("b.bin", Bytes(2 * 1048576, 4))), "st.lz4");
        // The flag is up before the unpack begins, so not even the first, tiny entry may be
        // written.
        var flags = new Flags { Destroyed = true };
        UpdateHooks.StopFlags = flags;
        var hot = f.Hot(pkg);
        Assert.True(hot.Errors);
        Assert.False(File.Exists(f.Target + "a.txt"));

        // a force close in the middle of an entry: the expansion stops before its next block
        flags.Destroyed = false;
        LZ4Helper.isPause = true;
        var r = new ZipResult();
        var t = new Thread(() => LZ4Helper.DecompressExp(pkg, f.Target, ref r, false));
        t.Start();
        Thread.Sleep(200);
        // The pause is still on at this point and is not lifted, so the thread can end in time
        // only if the wait itself looks at the force-close flag.
        flags.Forced = true;
        Assert.True(t.Join(5000));
        Assert.True(r.Errors);
        Assert.Equal(0f, r.UnZipPercent);
        Assert.Empty(Directory.GetFiles(f.Target));
    }

    // what stands in the way is removed after the second attempt: a file where the entry's folder must go (the
    // attempt fails before it reads), or a folder where its file goes (it fails after reading the whole entry, so the
    // next attempt must read it again from its first byte)
    [Theory]
    [InlineData("sub", false)]
    [InlineData("sub/b.txt", true)]
    public void An_entry_locked_for_two_attempts_is_written_at_the_third(string inTheWay, bool folder)
    {
        using var f = new UpdateFixture();
        var pkg = f.Pack(f.Folder("l", ("a.txt", Text("first")), ("sub/b.txt", Text("locked")), ("z.txt", Text("last"))), "l.lz4");
        Directory.CreateDirectory(f.Target);
        if (folder) Directory.CreateDirectory(f.Target + inTheWay);
        else File.WriteAllText(f.Target + inTheWay, "in the way");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var remover = new Thread(() =>
        {
            // The 750 ms must fall between the second and the third attempt. Two retries and a
            // total of at least 950 ms fit attempts at about 0, 500 and 1,000 ms; a change of the
            // retry delay needs a change here too.
            Thread.Sleep(750);
            if (folder) Directory.Delete(f.Target + inTheWay);
            else File.Delete(f.Target + inTheWay);
        });
        remover.Start();
        var r = f.Hot(pkg);
        remover.Join();
        Assert.False(r.Errors);
        // z.txt comes after the blocked entry, so its right content shows that the repeated
        // attempts left the reader at the proper place in the stream.
        Assert.Equal(("first", "locked", "last"),
            (File.ReadAllText(f.Target + "a.txt"), File.ReadAllText(f.Target + "sub/b.txt"), File.ReadAllText(f.Target + "z.txt")));
        Assert.Equal(2, f.E.Log.Messages.Count(m => m.message.Contains("Retrying " + f.Target + "sub/b.txt")));
        Assert.True(clock.ElapsedMilliseconds >= 950);
    }

    [Fact]
    public void An_entry_that_fails_ten_times_fails_the_unpack()
    {
        using var f = new UpdateFixture();
        // A delay of 1 ms keeps the repeated attempts short, as the obstacle is not removed in
        // this test.
        LZ4Helper.RetryDelayMs = 1;
        var pkg = f.Pack(f.Folder("l", ("sub/b.txt", Text("never"))), "l.lz4");
        Directory.CreateDirectory(f.Target);
        File.WriteAllText(f.Target + "sub", "in the way");
        Assert.True(f.Hot(pkg).Errors);
        Assert.Equal("in the way", File.ReadAllText(f.Target + "sub"));
    }

    [Fact]
    public void Single_blocks_round_trip_and_refuse_forged_lengths()
    {
        var text = Text(string.Concat(Enumerable.Repeat("abcabc", 100)));
        // Three kinds of input: 600 bytes that repeat and shrink well, 32 bytes without such a
        // pattern, and an empty array, which must come back empty and not fail.
        foreach (var src in new[] { text, Bytes(64, 2)[..32], Array.Empty<byte>() })
            Assert.Equal(src, LZ4Helper.DeCompressBytes(LZ4Helper.CompressBytes(src, src.Length)));
        var packed = LZ4Helper.CompressBytes(text, text.Length);
        // The first four bytes of a packed block hold a length. Set to int.MaxValue it cannot
        // match the few bytes that follow, and the call must refuse it with InvalidDataException.
        BinaryPrimitives.WriteInt32LittleEndian(packed, int.MaxValue);
        Assert.Throws<InvalidDataException>(() => LZ4Helper.DeCompressBytes(packed));
    }

    [Fact]
    public void Workers_unpack_by_type_and_one_unpack_runs_at_a_time()
    {
        using var f = new UpdateFixture();
        var pkg = f.Pack(f.Folder("w", ("a.bin", Bytes(3 * 1048576, 5))), "w.lz4");
        // Three workers share one target and the one static buffer in LZ4Helper, so they must take
        // turns. If two ran at once they would overwrite each other's blocks or files, and a
        // result would show errors.
        var workers = new[] { new LZ4UnzipWorker(pkg, f.Target, 0), new LZ4UnzipWorker(pkg, f.Target, 1), new LZ4UnzipWorker(pkg, f.Target, 1) };
        var threads = workers.Select(w => new Thread(w.StartUnzipByType)).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(20000));
        Assert.All(workers, w => Assert.False(w.GetUnzipResult().Errors));
        Assert.All(workers, w => Assert.Equal(1f, w.GetUnzipResult().UnZipPercent));
        // A type with no meaning must simply return; an exception here would fail the test.
        new LZ4UnzipWorker(pkg, f.Target, 7).StartUnzipByType();
        var logged = new LZ4UnzipWorker(pkg, f.Target, 0);
        logged.StartUnzip();
        Assert.Contains("End UnZip. \n\tErrors:False", f.HotLog);
        Assert.StartsWith("[", f.HotLog);
        // No unpack is running now, so the clear takes effect at once, unlike the one made during
        // a paused unpack.
        LZ4Helper.ClearBuffer();
        Assert.Null(LZ4Helper.buffer);
    }

    [Fact]
    public void Lists_of_given_files_pack_and_record_and_the_version_file_goes_last()
    {
        using var f = new UpdateFixture();
        var dir = f.Folder("v", ("version.bytes", Text("v")), ("a/x.txt", Text("x")), ("b/version.bytes", Text("w")), ("c.txt", Text("c")));
        var order = LZ4Helper.AdjustVersionZipPos(dir);
        Assert.Equal("version.bytes", Path.GetFileName(order[^1]));
        // The folder has four files but the list has three: of the two named version.bytes one
        // remains, and it stands last.
        Assert.Equal(3, order.Count);
        var files = new[] { new FileInfo(dir + "/c.txt"), new FileInfo(dir + "/a/x.txt") };
        Assert.True(LZ4Helper.CompressDirectory(dir + "/", files, f.Work + "list.lz4", false));
        // A given list keeps its own order, c.txt before a/x.txt, and the names are relative
        // because the folder ends in a slash here.
        Assert.Equal(["c.txt", "a/x.txt"], ReadList(f.Work + "list.lz4").allFileNames);
        AssetUpdateRecord.Instance.EndWriteRecord();
        Assert.True(LZ4Helper.GenerateRecordFile(dir + "/", files));
        Assert.Equal(["c.txt", "a/x.txt"], f.RecordLines);
        // A missing folder is reported by an exception before the package is created, so no empty
        // package stays behind.
        Assert.Throws<FileNotFoundException>(() => LZ4Helper.CompressDirectory(f.Work + "nowhere/", null, f.Work + "n.lz4", false));
        Assert.False(File.Exists(f.Work + "n.lz4"));
    }
}
