using System.IO.Compression;
using Framework;
using Game.Tests.BasicSystem.update;
using Xunit;

namespace Fuzz.Tests;

/// <summary>The patch and expansion unpackers against System.IO.Compression on mutated archives: an archive that
/// an unpacker takes without an error is one the reference reads, written byte for byte as the reference reads it;
/// the sound archives the fuzzing starts from are taken whole.</summary>
public sealed class ZipFuzz : IDisposable
{
    readonly UpdateFixture _f = new();

    // a damaged entry is tried again as a busy file would be: without the pause between tries
    public ZipFuzz() => ZipHelper.RetryDelayMs = 0;

    public void Dispose()
    {
        ZipHelper.RetryDelayMs = 500;
        _f.Dispose();
    }

    static byte[] Zip(params (string name, byte[] data, CompressionLevel level)[] entries)
    {
        var ms = new MemoryStream();
        using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (name, data, level) in entries)
            {
                using var s = z.CreateEntry(name, level).Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    // the entries as the reference reads them, a later one of a name replacing an earlier, an entry it cannot read
    // as null; null in all when it cannot read the archive's directory (where the two libraries check apart)
    static string? Refusal;

    static Dictionary<string, byte[]?>? Reference(byte[] archive, Func<string, string?> rename, HashSet<string> unjudged)
    {
        ZipArchive z;
        IReadOnlyList<ZipArchiveEntry> entries;
        try
        {
            z = new ZipArchive(new MemoryStream(archive, false), ZipArchiveMode.Read);
            entries = z.Entries;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            return null;
        }
        using (z)
        {
            var files = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
            foreach (var e in entries)
            {
                if (e.FullName.Length == 0 || e.FullName.EndsWith('/') || e.FullName.EndsWith('\\')) continue;
                if (rename(e.FullName.Replace('\\', '/')) is not { Length: > 0 } name) continue;
                try
                {
                    using var s = e.Open();
                    var copy = new MemoryStream();
                    s.CopyTo(copy);
                    files[name] = copy.ToArray();
                }
                // a kind the reference lacks (a compression method, a spanned archive) it cannot judge
                catch (Exception x) when (x is NotSupportedException || x.Message.Contains("compression method", StringComparison.Ordinal) || x.Message.Contains("spanned", StringComparison.Ordinal))
                {
                    files.Remove(name);
                    unjudged.Add(name);
                }
                catch (Exception x) when (x is InvalidDataException or IOException or ArgumentException)
                {
                    Refusal = x.Message;
                    files[name] = null;
                }
            }
            return files;
        }
    }

    Dictionary<string, byte[]> Written() =>
        !Directory.Exists(_f.Target) ? []
        : Directory.EnumerateFiles(_f.Target, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(_f.Target, p).Replace('\\', '/'), File.ReadAllBytes, StringComparer.Ordinal);

    // the expansion unpacker drops each name's top folder
    static string? Untopped(string name) => name.IndexOf('/') is var slash and >= 0 ? name[(slash + 1)..] : name;

    [Fact]
    public void The_unpackers_write_what_the_reference_reads()
    {
        var seeds = new List<byte[]>
        {
            Zip(("a.txt", UpdateFixture.Text("alpha"), CompressionLevel.Optimal), ("sub/b.bin", UpdateFixture.Bytes(3000, 5), CompressionLevel.Fastest)),
            Zip(("top/zeros.ab", new byte[2000], CompressionLevel.Optimal), ("top/stored.bin", UpdateFixture.Bytes(200, 6), CompressionLevel.NoCompression)),
            Zip(("x/", [], CompressionLevel.NoCompression), ("x/y/z.txt", UpdateFixture.Text("zed"), CompressionLevel.SmallestSize)),
        };
        var archive = _f.Work + "fuzz.zip";
        foreach (var seed in seeds)
        {
            File.WriteAllBytes(archive, seed);
            var r = new ZipResult();
            ZipHelper.DecompressHot(archive, _f.Target, ref r, false);
            Assert.False(r.Errors, "a sound archive refused: " + _f.E.Log.Errors.LastOrDefault());
        }
        FuzzRun.Run("zip against the reference", seeds, FuzzRun.Inputs(1500), input =>
        {
            File.WriteAllBytes(archive, input);
            foreach (var (kind, rename) in new (string, Func<string, string?>)[] { ("patch", n => n), ("expansion", Untopped) })
            {
                if (Directory.Exists(_f.Target)) Directory.Delete(_f.Target, true);
                var r = new ZipResult();
                if (kind == "patch") ZipHelper.DecompressHot(archive, _f.Target, ref r, false);
                else ZipHelper.DecompressExp(archive, _f.Target, true, 0, ref r, false);
                var written = Written();
                // an archive damaged where the reference looks past it may be refused; what is taken is read as the
                // reference reads it
                var unjudged = new HashSet<string>(StringComparer.Ordinal);
                if (!r.Errors && Reference(input, rename, unjudged) is { } expected)
                {
                    foreach (var (name, want) in expected)
                    {
                        if (!written.TryGetValue(name, out var bytes)) throw new InvalidOperationException($"the {kind} unpacker reported success without '{name}'");
                        if (want == null) throw new InvalidOperationException($"the {kind} unpacker took '{name}', which the reference cannot read ({Refusal})");
                        if (!want.AsSpan().SequenceEqual(bytes))
                            throw new InvalidOperationException($"the {kind} unpacker wrote {bytes.Length} bytes of '{name}' where the reference reads {want.Length} others");
                    }
                    var extra = written.Keys.Where(n => !expected.ContainsKey(n) && !unjudged.Contains(n)).ToList();
                    if (extra.Count > 0) throw new InvalidOperationException($"the {kind} unpacker wrote {string.Join(", ", extra)}, which the reference does not read");
                }
                // a file half written is never left under its own name
                if (written.Keys.Any(n => n.EndsWith(".part", StringComparison.Ordinal)))
                    throw new InvalidOperationException($"the {kind} unpacker left a part file");
            }
        });
    }
}
