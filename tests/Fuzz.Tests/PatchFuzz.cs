/*
 * Runs mutated inputs through the update's patch and package readers, the version reply parser and
 * the behaviour tree loader, and checks what they produce as well as how they fail. A fact builds
 * valid seeds, then gives FuzzRun.Run a callback for one input and, where the callback lets a
 * refusal escape as an exception, the types that count as one. The binary patcher is judged
 * against the system's bspatch and the LZ4 unpacker against a second reading of the same package,
 * while trees must survive a round trip. The inputs of one fact share the fixture's folders, so
 * leftovers are cleared between them.
 */
using System.IO.Compression;
using System.Text;
using Engine.BehaviorTrees;
using Framework;
using Game.Tests.BasicSystem.update;
using Xunit;
using Zorv;

namespace Fuzz.Tests;

/// <summary>What the update takes from the network, mutated: binary-diff patches, LZ4 and zip patch packages and
/// the version reply; and the behaviour trees the levels load. Each reader refuses what does not fit with its own
/// error, writes nothing outside its folder and holds nothing past its bounds.</summary>
public sealed class PatchFuzz : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each fact, so neither these folders nor _known carry over
    /// from one fact to the next.
    /// </summary>
    readonly UpdateFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Null until the first call of NothingNewOutside, which fixes the baseline; later calls only
    /// compare with it.
    /// </summary>
    HashSet<string>? _known;

    // the files the first inputs leave outside the two folders (the record, the logs) are all there may be
    void NothingNewOutside()
    {
        var outside = _f.FilesOutside(_f.Target, _f.Work);
        // the unpack log may appear with the first bad input
        _known ??= outside.Append(Path.Combine(_f.E.DataDir, "HotUnZipLog.txt").Replace('\\', '/')).ToHashSet();
        var added = outside.Where(f => !_known.Contains(f)).ToList();
        Assert.True(added.Count == 0, "written outside the target: " + string.Join(", ", added));
    }

    /// <summary>
    /// Without this, a file left by one input would be checked against the entries of the next. The
    /// existence test is needed because Directory.Delete throws on a missing folder.
    /// </summary>
    void CleanTarget()
    {
        if (Directory.Exists(_f.Target)) Directory.Delete(_f.Target, true);
    }

    /// <summary>
    /// Gives a diff both changed and added bytes: 3000 old bytes become 3300, of which the 35 at 0,
    /// 97, up to 3298 are flipped. XOR with a non-zero value guarantees that each of them differs
    /// from before.
    /// </summary>
    static byte[] Edited(byte[] old)
    {
        var n = old.Concat(UpdateFixture.Bytes(300, 2)).ToArray();
        for (int i = 0; i < n.Length; i += 97) n[i] ^= 0x5A;
        return n;
    }

    [Fact]
    public void The_patcher_refuses_mutated_binary_diffs_with_its_own_error_only()
    {
        var old = UpdateFixture.Bytes(3000, 1);
        var seeds = new List<byte[]>
        {
            Tools.Update.BsDiffWriter.Make(old, Edited(old)),
            Tools.Update.BsDiffWriter.Make(old, Edited(old), 256, 100),
            Tools.Update.BsDiffWriter.Make(old, old[..500], 64, -40),
        };
        // the system's bspatch reads the same patch: what one of the two writes, the other writes byte for byte,
        // and what one refuses the other refuses
        Assert.True(File.Exists(SystemBsPatch), "the system bspatch is missing (Debian package bsdiff; test.sh installs it)");
        var oldFile = _f.Work + "old";
        File.WriteAllBytes(oldFile, old);
        FuzzRun.Run("bsdiff patches", seeds, FuzzRun.Inputs(2000), input =>
        {
            // After a refusal this may hold part of a file, so it is read only where refused is
            // null.
            var ours = new MemoryStream();
            Exception? refused = null;
            try
            {
                // The patch goes in as a factory, each call of which opens a fresh read-only
                // stream at position 0 over the same input. Only InvalidDataException is caught;
                // any other type leaves the callback.
                BsPatch.Apply(new MemoryStream(old), () => new MemoryStream(input, false), ours);
            }
            catch (InvalidDataException e)
            {
                refused = e;
            }
            var theirs = SystemPatch(oldFile, input);
            if (refused == null && theirs == null) throw new InvalidOperationException($"written {ours.Length} bytes where the system bspatch refuses the patch");
            // the system bspatch stops at the last byte it needs, before a stream's closing check sum: a damaged or
            // cut-off end is ours alone to refuse
            if (refused != null && theirs != null && !refused.Message.StartsWith(BsPatch.EndDamaged, StringComparison.Ordinal)
                && !refused.Message.EndsWith("end of compressed stream", StringComparison.Ordinal)) throw new InvalidOperationException($"refused ({refused.Message}) where the system bspatch writes {theirs.Length} bytes");
            // the system bspatch adds bytes from before the old file's start where a patch seeks there
            if (refused == null && theirs != null && !SeeksBeforeTheOldFile(input) && !theirs.AsSpan().SequenceEqual(ours.ToArray())) throw new InvalidOperationException($"wrote {ours.Length} bytes unlike the system bspatch's {theirs.Length}, from byte {theirs.AsSpan().CommonPrefixLength(ours.ToArray())}");
        });
    }

    /// <summary>
    /// Replays the control block's moves through the old file. Call it only for a patch both
    /// patchers accepted, as the header and control length are used unchecked; the order of the
    /// conditions at the call ensures that.
    /// </summary>
    static bool SeeksBeforeTheOldFile(byte[] patch)
    {
        long ctrlLen = BsPatch.OffT(patch.AsSpan(8));
        using var ctrl = new ICSharpCode.SharpZipLib.BZip2.BZip2InputStream(new MemoryStream(patch, BsPatch.HeaderSize, (int)ctrlLen));
        var triple = new byte[24];
        long oldPos = 0;
        // A triple holds three 8-byte numbers: bytes to add to old data, extra bytes, and a seek.
        // The extra bytes do not move the old position, so the middle number is skipped. From 0,
        // (10, 5, -30) leads to -20; a next triple starting with 4 then returns true, one starting
        // with 0 does not. An incomplete last triple ends the loop.
        while (ctrl.ReadAtLeast(triple, 24, throwOnEndOfStream: false) == 24)
        {
            if (oldPos < 0 && BsPatch.OffT(triple) > 0) return true;
            oldPos += BsPatch.OffT(triple) + BsPatch.OffT(triple.AsSpan(16));
        }
        return false;
    }

    const string SystemBsPatch = "/usr/bin/bspatch";

    // the system bspatch's new file, or null when it refuses the patch
    byte[]? SystemPatch(string oldFile, byte[] patch)
    {
        string patchFile = _f.Work + "patch", newFile = _f.Work + "new";
        File.WriteAllBytes(patchFile, patch);
        // The file name is reused for each input, so an old result left here could pass for the
        // output of a patch that was refused.
        if (File.Exists(newFile)) File.Delete(newFile);
        var start = new System.Diagnostics.ProcessStartInfo(SystemBsPatch, [oldFile, newFile, patchFile]) { RedirectStandardError = true };
        using var p = System.Diagnostics.Process.Start(start)!;
        // Drained before the wait: a child blocked on a full error pipe would never exit.
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 && File.Exists(newFile) ? File.ReadAllBytes(newFile) : null;
    }

    [Fact]
    public void The_lz4_unpacker_refuses_mutated_packages_and_writes_only_inside_its_folder()
    {
        var seeds = new List<byte[]>();
        var small = _f.Folder("a", ("a.txt", UpdateFixture.Text("alpha")), ("sub/b.bin", UpdateFixture.Bytes(5000, 3)));
        seeds.Add(File.ReadAllBytes(_f.Pack(small + "/", "a.lz4")));
        var one = _f.Folder("b", ("x.ab", UpdateFixture.Bytes(300, 4)));
        seeds.Add(File.ReadAllBytes(_f.Pack(one + "/", "b.lz4")));
        var package = _f.Work + "fuzz.lz4";
        FuzzRun.Run("lz4 packages", seeds, FuzzRun.Inputs(1500), input =>
        {
            CleanTarget();
            File.WriteAllBytes(package, input);
            var r = new ZipResult();
            try
            {
                LZ4Helper.DecompressHot(package, _f.Target, ref r, true, true);
            }
            finally
            {
                // In the finally block so that files written before a refusal are checked too. An
                // exception thrown here replaces the unpacker's own, so a violation is not hidden
                // behind an accepted refusal.
                NothingNewOutside();
                // every file written holds what the LZ4 library's own block decoder reads for an entry of its name
                var entries = ReferenceEntries(input, _f.Target);
                // The paths found start with Target as given, while the keys come from
                // GetFullPath, so they meet only if Target is itself a full, normalised path.
                if (Directory.Exists(_f.Target))
                    foreach (var file in Directory.EnumerateFiles(_f.Target, "*", SearchOption.AllDirectories))
                        if (!entries.TryGetValue(file, out var payloads) || !payloads.Any(p => p.AsSpan().SequenceEqual(File.ReadAllBytes(file))))
                            throw new InvalidOperationException("written unlike the reference decoder's entry: " + file);
            }
        }, typeof(InvalidDataException), typeof(IOException), typeof(System.Runtime.Serialization.SerializationException));
    }

    // The package read with K4os' block decoder up to its first bad chunk: per output path, each payload of an entry
    // of that name that lies wholly in what decoded
    static Dictionary<string, List<byte[]>> ReferenceEntries(byte[] package, string target)
    {
        // First stage: join the decoded chunks into one plain stream. The second stage below
        // splits that into a 4-byte header length, the header, and the payloads laid end to end.
        var plain = new MemoryStream();
        var s = new MemoryStream(package, false);
        try
        {
            while (ReadVarint(s, out ulong flag))
            {
                // A chunk is a flag, its plain length, for flag 1 also its stored length, then the
                // data. With flag 1, length 100 and stored 40, 40 bytes are read and must decode
                // to exactly 100; with flag 0 the 100 bytes are taken as they are. Both lengths
                // are bounded before they size an array, since a mutated varint can claim almost
                // anything.
                if (!ReadVarint(s, out ulong length) || length > LZ4Chunks.BlockSize || flag > 1) break;
                ulong stored = length;
                if (flag == 1 && (!ReadVarint(s, out stored) || stored > LZ4Chunks.BlockSize)) break;
                var data = new byte[stored];
                if (s.Read(data) != data.Length) break;
                if (flag == 1)
                {
                    var block = new byte[length];
                    if (K4os.Compression.LZ4.LZ4Codec.Decode(data, block) != (int)length) break;
                    data = block;
                }
                plain.Write(data);
            }
        }
        catch (EndOfStreamException)
        {
        }
        var entries = new Dictionary<string, List<byte[]>>();
        var bytes = plain.ToArray();
        if (bytes.Length < 4) return entries;
        int headerLength = BitConverter.ToInt32(bytes);
        // Compared by subtraction because 4 + headerLength would overflow for a length near the
        // int maximum.
        if (headerLength <= 0 || headerLength > bytes.Length - 4) return entries;
        var info = new ZipInfo();
        try
        {
            ZipInfoNrbf.Read(new MemoryStream(bytes, 4, headerLength), info);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Runtime.Serialization.SerializationException)
        {
            // With an unreadable header no entry is known, so the caller reports any file found in
            // the target.
            return entries;
        }
        // A long, so that adding a large size cannot wrap. With a 200-byte header and sizes 5 and
        // 3000, the payloads are bytes 204 to 208 and 209 to 3208.
        long at = 4L + headerLength;
        for (int i = 0; i < info.allFileSizes.Count && i < info.allFileNames.Count; i++)
        {
            int size = info.allFileSizes[i];
            // Each offset depends on the sizes before it, so nothing after a bad size can be
            // located and the walk ends.
            if (size < 0 || at + size > bytes.Length) break;
            // Path.Combine drops the target when the second path is rooted; trimming keeps
            // "/a.txt" inside it. An entry left without a name is not recorded, but its size still
            // moves the offset.
            var name = info.allFileNames[i].TrimStart('/');
            if (name.Length > 0)
            {
                var path = Path.GetFullPath(Path.Combine(target, name.Replace('\\', '/')));
                // Mutation can give two entries the same path, and either payload is then accepted
                // for the file.
                if (!entries.TryGetValue(path, out var list)) entries[path] = list = [];
                list.Add(bytes[(int)at..(int)(at + size)]);
            }
            at += size;
        }
        return entries;
    }

    /// <summary>
    /// Reads seven bits a byte, lowest first, while the high bit says more follow: AC 02 gives 44 +
    /// (2 &lt;&lt; 7) = 300. False means the stream ended or a tenth byte still asked for more; v
    /// is then only partial and must not be used.
    /// </summary>
    static bool ReadVarint(Stream s, out ulong v)
    {
        v = 0;
        for (int shift = 0; shift <= 63; shift += 7)
        {
            int b = s.ReadByte();
            if (b < 0) return false;
            v |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }

    [Fact]
    public void The_zip_unpacker_refuses_mutated_archives_and_writes_only_inside_its_folder()
    {
        static byte[] Zip(params (string name, byte[] data)[] entries)
        {
            var ms = new MemoryStream();
            // The archive's directory is written when the ZipArchive is disposed, so this block
            // has to close before ToArray; the last argument keeps the memory stream open past
            // that.
            using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
                foreach (var (name, data) in entries)
                {
                    using var s = z.CreateEntry(name).Open();
                    s.Write(data);
                }
            return ms.ToArray();
        }
        // The 20000 zeros pack very small, which gives the size check below archives with a high
        // ratio to start from.
        var seeds = new List<byte[]>
        {
            Zip(("a.txt", UpdateFixture.Text("alpha")), ("sub/b.bin", UpdateFixture.Bytes(3000, 5))),
            Zip(("top/zeros.ab", new byte[20000]), ("top/x.dll", UpdateFixture.Text("dll"))),
        };
        var archive = _f.Work + "fuzz.zip";
        FuzzRun.Run("zip packages", seeds, FuzzRun.Inputs(1500), input =>
        {
            CleanTarget();
            File.WriteAllBytes(archive, input);
            var r = new ZipResult();
            ZipHelper.DecompressHot(archive, _f.Target, ref r, false);
            var e = new ZipResult();
            ZipHelper.DecompressExp(archive, _f.Target, true, 0, ref e, false);
            NothingNewOutside();
            // Both unpackers write to the same folder with no cleaning between them, hence twice
            // the ratio limit. An empty input counts as one byte, and the 2L keeps the product in
            // long arithmetic.
            Assert.True(!Directory.Exists(_f.Target) || Directory.EnumerateFiles(_f.Target, "*", SearchOption.AllDirectories).Sum(p => new FileInfo(p).Length) <= 2L * ZipHelper.MaxRatio * Math.Max(input.Length, 1));
        });
    }

    [Fact]
    public void Version_replies_are_read_or_refused_without_escaping()
    {
        var seeds = new[]
        {
            "{\"status\":-1}",
            "{\"status\":0,\"data\":{\"type\":\"bin\",\"bin_url\":\"https://example.invalid/app\"}}",
            "{\"status\":0,\"data\":{\"type\":\"res\",\"res_list\":[{\"ver\":\"1.0.1\",\"res_name\":\"patch_1_0_1.zip\",\"update_way\":0,\"size\":3,\"md5\":\"" + new string('a', 32) + "\"},{\"ver\":\"1.0.2\",\"res_name\":\"p/2.zip\",\"size\":9,\"md5\":\"" + new string('b', 32) + "\"}]}}",
            "{\"status\":7,\"message\":\"closed\"}",
        }.Select(Encoding.UTF8.GetBytes).ToList();
        FuzzRun.Run("version replies", seeds, FuzzRun.Inputs(3000), input =>
        {
            // GetString replaces bytes that are not valid UTF-8 instead of throwing, so the parser
            // gets a string for any mutation.
            var reply = VersionCheck.Parse(Encoding.UTF8.GetString(input), out _);
            if (reply?.data?.res_list is { } list) VersionCheck.CheckPatchList(list);
        });
    }

    [Fact]
    public void Behaviour_trees_in_both_forms_raise_only_their_load_error()
    {
        const string text = """
            {"variables":{"near":{"type":"bool","value":true},"name":{"type":"string","value":"wolf"}},
             "root":{"type":"Sequence","name":"top","abort":"LowerPriority","children":[
               {"type":"Inverter","id":3,"children":[{"type":"Selector"}]},
               {"type":"Repeater","params":{"count":3},"children":[{"type":"UntilSuccess","children":[{"type":"Parallel"}]}]}]}}
            """;
        var asset = TreeAsset.Parse("seed", text);
        var seeds = new List<byte[]> { Encoding.UTF8.GetBytes(text), asset.ToBinary() };
        // what is read writes out in the binary form and reads back to the same tree
        FuzzRun.Run("behaviour trees", seeds, FuzzRun.Inputs(3000), input =>
        {
            // Text can spell one tree in many ways, so the input itself is no measure; the binary
            // form is written, read and written again, and the two writings are compared.
            var binary = TreeAsset.Parse("fuzz", input).ToBinary();
            var again = TreeAsset.Parse("fuzz again", binary).ToBinary();
            if (!again.AsSpan().SequenceEqual(binary)) throw new InvalidOperationException("the tree read back differs from the tree written");
        }, typeof(TreeLoadException));
    }
}
