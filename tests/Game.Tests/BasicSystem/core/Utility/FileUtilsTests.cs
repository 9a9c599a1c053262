/*
 * Tests the FileUtils helpers for text, versions, digests, files and folder trees. File tests work
 * in the engine's data folder, while a second temporary folder stands for everything beyond it.
 * Paths that lead outside the permitted folders are refused in two ways: reads, deletes and copies
 * do nothing or return an empty result, whereas writes and renames throw. Input files are mostly
 * made with plain System.IO calls, so the expected state does not depend on the helpers being
 * tested.
 */
using System.Text;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core;

public sealed class FileUtilsTests : IDisposable
{
    readonly TestEngine _e;
    readonly string _root;
    readonly string _outside;

    public FileUtilsTests()
    {
        GameKit.ResetCore();
        _e = new TestEngine();
        _e.Manifest("{}");
        _root = _e.DataDir;
        // The random part keeps runs that happen at the same time from sharing a folder.
        _outside = Path.Combine(Path.GetTempPath(), "fileutils-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_outside);
    }

    /// <summary>
    /// The outside folder is not part of the engine's data, so it has to be removed here, with its
    /// contents.
    /// </summary>
    public void Dispose()
    {
        _e.Dispose();
        Directory.Delete(_outside, true);
        GameKit.ResetCore();
    }

    string P(string rel) => Path.Combine(_root, rel);

    /// <summary>
    /// Creates missing parent folders first, so a test can name a nested file such as
    /// tree/sub/b.txt directly. Returns the full path.
    /// </summary>
    string Write(string rel, string text)
    {
        var p = P(rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return p;
    }

    /// <summary>
    /// The unit is chosen before rounding: 1048575 is still below one megabyte, so it prints as
    /// 1024.00 KB and not 1.00 MB.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 bytes")]
    [InlineData(1023L, "1023 bytes")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1536L, "1.50 KB")]
    [InlineData(1048575L, "1024.00 KB")]
    [InlineData(1048576L, "1.00 MB")]
    [InlineData(5L * 1048576 + 524288, "5.50 MB")]
    public void SizeStrings(long length, string expected) => Assert.Equal(expected, FileUtils.GetSizeString(length));

    /// <summary>
    /// The limit counts columns, with a Chinese character taking two. At 5, two of them use 4 and a
    /// third would need 6, so the text is cut there. The ".." is added on top of the limit, and
    /// only if something was cut. An emoji is not split into half a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("中文字符", 4, "中文..")]
    [InlineData("中文字符", 5, "中文..")]
    [InlineData("中文字符", 8, "中文字符")]
    [InlineData("abcdef", 3, "abc..")]
    [InlineData("abc", 3, "abc")]
    [InlineData("a中b", 3, "a中..")]
    [InlineData("abc", 0, "")]
    [InlineData("abc", -1, "")]
    [InlineData("", 5, "")]
    [InlineData(null, 5, "")]
    [InlineData("a😀", 3, "a..")]
    public void CutStrings(string? text, int len, string expected) => Assert.Equal(expected, FileUtils.CutStr(text, len));

    /// <summary>
    /// The sign is positive when the second version is newer. Parts are compared as numbers, so
    /// 1.10 is newer than 1.9, and a missing part counts as zero, so 1.0 equals 1.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.1", 1)]
    [InlineData("1.0.1", "1.0.0", -1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("1.9", "1.10", 1)]
    [InlineData("1.0", "1.0.0", 0)]
    [InlineData("1.0", "1.0.1", 1)]
    [InlineData("2", "10", 1)]
    public void Versions(string older, string newer, int sign) => Assert.Equal(sign, Math.Sign(FileUtils.CompareVersion(older, newer)));

    [Fact]
    public void MalformedVersionPartIsLoggedAndCountsAsZero()
    {
        // "1.x" is taken as 1.0, which makes the two versions equal.
        Assert.Equal(0, FileUtils.CompareVersion("1.x", "1.0"));
        Assert.True(_e.Log.Contains("Bad version number: 1.x"));
    }

    /// <summary>
    /// Sends the same content through the string, byte array, file and stream variants, which must
    /// agree on the digest.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Md5KnownVectors(string text, string md5)
    {
        Assert.Equal(md5, FileUtils.getStringMd5(text));
        var bytes = Encoding.UTF8.GetBytes(text);
        // The byte array variant is the exception: for empty input it returns "", where the others
        // give the digest of no data.
        Assert.Equal(bytes.Length == 0 ? "" : md5, FileUtils.getBytesMd5(bytes));
        File.WriteAllBytes(P("m.bin"), bytes);
        Assert.Equal(md5, FileUtils.getFileMd5(P("m.bin")));
        using var s = new MemoryStream(bytes);
        Assert.Equal(md5, FileUtils.getFileStreamMd5(s));
    }

    [Fact]
    public void Md5EdgeCases()
    {
        Assert.Equal("", FileUtils.getBytesMd5(null));
        Assert.Equal("", FileUtils.getFileStreamMd5(null));
        Assert.Equal("", FileUtils.getFileMd5(P("none.bin")));
        Assert.True(_e.Log.Contains(P("none.bin") + "文件不存在"));
        // a stream's digest covers only what is left of it
        using var s = new MemoryStream(Encoding.UTF8.GetBytes("xxabc"));
        // Skips the two x characters, so only "abc" is left and its known digest is expected.
        s.Position = 2;
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", FileUtils.getFileStreamMd5(s));
    }

    [Fact]
    public void ReadingAndWriting()
    {
        // A missing file reads as empty, so these results alone can't tell it from a file without
        // content.
        Assert.Empty(FileUtils.getFileBytes(P("missing")));
        Assert.Equal("", FileUtils.getFileString(P("missing")));

        // The folder does not exist yet, so the save has to create it.
        FileUtils.SaveToFile("中文 text", P("dir/"), "a.txt");
        Assert.Equal("中文 text", FileUtils.getFileString(P("dir/a.txt")));
        // The size is in bytes, not characters: the two Chinese characters take three each and the
        // rest five, 11 in total.
        Assert.Equal(Encoding.UTF8.GetByteCount("中文 text"), FileUtils.GetFileSize(P("dir/a.txt")));

        // Three bytes over a file of eleven: the old tail must be gone, so the file is replaced
        // and not merely overwritten from the start.
        FileUtils.SaveToFile(new byte[] { 1, 2, 3 }, P("dir/"), "a.txt");
        Assert.Equal(new byte[] { 1, 2, 3 }, FileUtils.getFileBytes(P("dir/a.txt")));

        FileUtils.SaveToFile("x", P("b.txt"));
        FileUtils.CreateAndWriteToFile(P("c.bin"), new byte[] { 9 });
        FileUtils.CreateAndWriteToFile(P("c.txt"), "hello");
        Assert.Equal(("x", "hello"), (File.ReadAllText(P("b.txt")), File.ReadAllText(P("c.txt"))));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(P("c.bin")));
        Assert.True(FileUtils.FileExist(P("c.txt")) && FileUtils.IsFileExists(P("c.txt")));

        // Clearing empties an existing file but keeps it; for a missing one it must not create
        // anything.
        FileUtils.Clear(P("c.txt"));
        Assert.Equal(0, new FileInfo(P("c.txt")).Length);
        FileUtils.Clear(P("nothing.txt"));
        Assert.False(File.Exists(P("nothing.txt")));

        // relative names are taken inside the persistent folder
        FileUtils.SaveToFile("rel", "rel.txt");
        Assert.Equal("rel", File.ReadAllText(P("rel.txt")));
        // An empty folder name makes the path relative, so it lands in the persistent folder too.
        FileUtils.SaveToFile(new byte[] { 4 }, "", "rel.bin");
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(P("rel.bin")));
        Assert.Equal(_e.StreamingDir(), FileUtils.GetStreamingFilePath());
    }

    /// <summary>
    /// The streaming folder is a permitted root of its own, for both writing and reading.
    /// </summary>
    [Fact]
    public void StreamingFolderIsInsideTheRoots()
    {
        var p = Path.Combine(_e.StreamingDir(), "s.txt");
        FileUtils.SaveToFile("streamed", p);
        Assert.Equal("streamed", FileUtils.getFileString(p));
    }

    [Fact]
    public void PathsOutsideTheDataFoldersAreRefused()
    {
        var outsideFile = Path.Combine(_outside, "secret.txt");
        File.WriteAllText(outsideFile, "secret");
        // The text starts with the data folder, but ".." leads out of it. The path must be
        // resolved before it is compared with the roots.
        var escape = P("../" + Path.GetFileName(_outside) + "/secret.txt");

        // Tries an absolute path, one that climbs out of the data folder, a relative one that
        // climbs, and a system file.
        foreach (var path in new[] { outsideFile, escape, "../x.txt", "/etc/passwd" })
        {
            // Reads answer as they do for a missing file, so callers need no extra handling.
            Assert.Empty(FileUtils.getFileBytes(path));
            Assert.Equal("", FileUtils.getFileString(path));
            Assert.False(FileUtils.IsFileExists(path));
            Assert.Equal("", FileUtils.getFileMd5(path));
            // Writes throw instead, since a caller would otherwise believe that its data had been
            // stored.
            Assert.Throws<UnauthorizedAccessException>(() => FileUtils.SaveToFile("x", path));
            Assert.Throws<UnauthorizedAccessException>(() => FileUtils.CreateAndWriteToFile(path, new byte[] { 1 }));
            Assert.Throws<UnauthorizedAccessException>(() => FileUtils.renameFile(path, P("moved.txt")));
            // Deleting and copying return without an exception; that they did nothing is seen from
            // the missing copy and, after the loop, from the untouched outside file.
            FileUtils.DeleteFile(path);
            FileUtils.copyFile(path, P("copied.txt"));
            Assert.False(File.Exists(P("copied.txt")));
        }
        FileUtils.DeleteDir(_outside);
        FileUtils.ClearDir(_outside);
        Assert.Equal("secret", File.ReadAllText(outsideFile));
        Assert.True(_e.Log.Contains("Refused a path outside"));
    }

    [Fact]
    public void LinksOutOfTheFolderAreRefused()
    {
        var target = Path.Combine(_outside, "t.txt");
        File.WriteAllText(target, "outside");
        // By name the link lies inside the data folder and only its target is outside, so the
        // check has to follow the link. Creating one needs a system and account that allow
        // symbolic links.
        File.CreateSymbolicLink(P("link.txt"), target);
        Assert.Equal("", FileUtils.getFileString(P("link.txt")));
        Assert.Throws<UnauthorizedAccessException>(() => FileUtils.SaveToFile("x", P("link.txt")));
        Assert.Equal("outside", File.ReadAllText(target));
    }

    [Fact]
    public void Renaming()
    {
        var a = Write("a.txt", "A");
        var b = Write("b.txt", "B");
        // With an existing destination and no flag, nothing happens and nothing is thrown: both
        // files keep their content.
        FileUtils.renameFile(a, b);
        Assert.Equal(("A", "B"), (File.ReadAllText(a), File.ReadAllText(b)));

        FileUtils.renameFile(a, b, bDeleteIfExit: true);
        Assert.False(File.Exists(a));
        Assert.Equal("A", File.ReadAllText(b));

        FileUtils.renameFile(b, P("c.txt"));
        Assert.Equal("A", File.ReadAllText(P("c.txt")));
        // A missing source throws, in contrast to copyFile, which only logs it.
        Assert.Throws<FileNotFoundException>(() => FileUtils.renameFile(P("none.txt"), P("d.txt")));
    }

    [Fact]
    public void Copying()
    {
        var src = Write("src.txt", "new");
        var dst = Write("dst.txt", "old");
        FileUtils.copyFile(src, dst);
        Assert.Equal(("new", "new"), (File.ReadAllText(src), File.ReadAllText(dst)));

        // a failed copy is logged and keeps the old destination
        FileUtils.copyFile(P("none.txt"), dst);
        Assert.Equal("new", File.ReadAllText(dst));
        Assert.True(_e.Log.Contains("拷贝文件" + P("none.txt") + "发生错误，请检查是否存在"));
    }

    [Fact]
    public void FolderTrees()
    {
        Write("tree/a.txt", "a");
        Write("tree/sub/b.txt", "b");
        // This copy is replaced by CopyFile, while the one in the mac folder survives
        // CopyFileforMac; that is how the two differ on files that already exist.
        Write("out/a.txt", "stale");
        Write("mac/a.txt", "kept");

        FileUtils.CopyFile(P("tree"), P("out"));
        Assert.Equal(("a", "b"), (File.ReadAllText(P("out/a.txt")), File.ReadAllText(P("out/sub/b.txt"))));

        FileUtils.CopyFileforMac(P("tree"), P("mac"));
        Assert.Equal(("kept", "b"), (File.ReadAllText(P("mac/a.txt")), File.ReadAllText(P("mac/sub/b.txt"))));

        // a directory copy moves the files, replacing same-named ones, and leaves the source folders empty
        Write("move/a.txt", "a");
        Write("move/sub/b.txt", "b");
        Write("flat/a.txt", "old");
        FileUtils.DirectoryCopy(P("move"), P("flat"), copySubDirs: false);
        Assert.Equal("a", File.ReadAllText(P("flat/a.txt")));
        Assert.True(!File.Exists(P("move/a.txt")) && File.Exists(P("move/sub/b.txt")) && !Directory.Exists(P("flat/sub")));
        // Only sub/b.txt is left to move, since the call before took a.txt. The emptied source
        // folder itself stays.
        FileUtils.DirectoryCopy(P("move"), P("deep"), copySubDirs: true);
        Assert.True(File.Exists(P("deep/sub/b.txt")) && !File.Exists(P("move/sub/b.txt")) && Directory.Exists(P("move/sub")));
        var ex = Assert.Throws<DirectoryNotFoundException>(() => FileUtils.DirectoryCopy(P("nope"), P("x"), true));
        Assert.Equal("Source directory does not exist or could not be found: " + P("nope"), ex.Message);

        // Sorted because the file system gives no fixed order.
        Assert.Equal(new[] { P("tree/a.txt"), P("tree/sub/b.txt") }, FileUtils.getFileList(P("tree")).OrderBy(x => x));
        Assert.Equal(new[] { P("tree/sub/b.txt") }, FileUtils.getFileList(P("tree"), "b*"));

        // ClearDir removes the contents and keeps the folder, DeleteDir removes the folder as
        // well. Deleting it a second time must pass quietly.
        FileUtils.ClearDir(P("tree"));
        Assert.True(Directory.Exists(P("tree")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(P("tree")));
        FileUtils.DeleteDir(P("tree"));
        Assert.False(Directory.Exists(P("tree")));
        FileUtils.DeleteDir(P("tree"));
        FileUtils.DeleteFile(P("out/a.txt"));
        Assert.False(File.Exists(P("out/a.txt")));
    }

    [Fact]
    public void LinkedFoldersAreNotFollowed()
    {
        Write("tree/a.txt", "a");
        // The link points back at its own parent, so a copy that followed it would go round
        // without end.
        Directory.CreateSymbolicLink(P("tree/loop"), P("tree"));
        FileUtils.CopyFile(P("tree"), P("copy"));
        Assert.True(File.Exists(P("copy/a.txt")));
        Assert.False(Directory.Exists(P("copy/loop")));
    }

    /// <summary>
    /// The name ends at the first dot of the last path segment: "name.tar.gz" gives "name", and the
    /// dot in "dir.v2" plays no part.
    /// </summary>
    [Theory]
    [InlineData("/a/b/name.ext", "name")]
    [InlineData("name.tar.gz", "name")]
    [InlineData("dir.v2/file.txt", "file")]
    [InlineData("plain", "plain")]
    public void SingleFileNames(string path, string expected) => Assert.Equal(expected, FileUtils.GetSingleFileName(path));

    [Fact]
    public void Utf16BytesAndSubFolders()
    {
        // Little-endian UTF-16 without a byte order mark: 中 is U+4E2D and is stored as 2D 4E.
        Assert.Equal(new byte[] { 0x41, 0, 0x2D, 0x4E }, FileUtils.GetBytes("A中"));
        Assert.Equal("A中", FileUtils.GetString(new byte[] { 0x41, 0, 0x2D, 0x4E }));

        // Without a source in CoreHooks the answer is an empty prefix, so the lookup must be tried
        // before the hook is set on the next line.
        Assert.Equal("", FileUtils.GetResSubDic("ui/panel"));
        CoreHooks.ResSubDic = new SubDic();
        Assert.Equal("pack1/", FileUtils.GetResSubDic("ui/panel"));
        Assert.Equal("", FileUtils.GetResSubDic(""));
        Assert.Equal(("|", "", "file://"), (FileUtils.SEPARATOR, FileUtils.STREAM_FILE_PROTOCAL_, FileUtils.PERSISTENT_FILE_PROTOCAL_));
    }

    /// <summary>
    /// Knows a single resource name and answers "" for others, so "pack1/" can only have come
    /// through the hook.
    /// </summary>
    sealed class SubDic : IResSubDicSource
    {
        public string GetResSubDic(string resName) => resName == "ui/panel" ? "pack1/" : "";
    }
}
