using System.Collections;
using Engine;
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Zip;
using Zorv;

namespace Framework
{
    /// <summary>
    /// Zip archives: packing files or folders and unpacking plain, patch and expansion archives. Entry names come
    /// from outside: names that lead out of the target and link entries fail the unpack; each file is written under
    /// a temporary name and renamed when complete.
    /// </summary>
    public static class ZipHelper
    {
        const string Mod = "ZipHelper";
        const int Attempts = 10;

        /// <summary>Wait between two attempts at an entry that cannot be written.</summary>
        internal static int RetryDelayMs = 500;

        public static bool ZipFile(string fileToZip, string zipedFile, string? password)
        {
            if (!File.Exists(fileToZip)) return false;
            try
            {
                byte[] data;
                using (var fs = new FileStream(fileToZip, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) data = ReadAll(fs);
                using var zip = new ZipOutputStream(File.Create(zipedFile));
                if (!string.IsNullOrEmpty(password)) zip.Password = password;
                zip.SetLevel(6);
                zip.PutNextEntry(new ZipEntry(Path.GetFileName(fileToZip)) { DateTime = DateTime.Now, Size = data.Length });
                zip.Write(data, 0, data.Length);
                zip.Finish();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SharpZipBaseException)
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "压缩异常：" + e.Message);
                return false;
            }
        }

        static byte[] ReadAll(Stream s)
        {
            var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        }

        /// <summary>Files into one archive without folders; a file that cannot be opened is left out.</summary>
        public static void CompressFile(IEnumerable<string> fileNames, string GzipFileName, int CompressionLevel, bool deleteFile)
        {
            // written beside its place and moved there whole, and the packed files deleted only then: a write that
            // fails half-way leaves neither a cut archive nor files already gone from the disk
            var partial = GzipFileName + ".part";
            var packed = new List<string>();
            try
            {
                using (var zip = new ZipOutputStream(File.Create(partial)))
                {
                    zip.SetLevel(CompressionLevel);
                    var buf = new byte[2048];
                    foreach (var name in fileNames)
                    {
                        FileStream fs;
                        try
                        {
                            fs = new FileStream(name, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                        }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                        {
                            continue;
                        }
                        using (fs)
                        {
                            var created = File.GetCreationTime(name);
                            var written = File.GetLastWriteTime(name);
                            zip.PutNextEntry(new ZipEntry(Path.GetFileName(name)) { DateTime = created < written ? created : written });
                            int n;
                            while ((n = fs.Read(buf, 0, buf.Length)) > 0) zip.Write(buf, 0, n);
                        }
                        packed.Add(name);
                    }
                    zip.Finish();
                }
                File.Move(partial, GzipFileName, true);
            }
            catch
            {
                try { File.Delete(partial); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                throw;
            }
            if (deleteFile) foreach (var name in packed) File.Delete(name);
        }

        static string ParentRoot(string dirPath)
        {
            // a path ending in "/" is the folder itself; otherwise its parent
            var full = Path.GetFullPath(dirPath).Replace('\\', '/');
            if (full.EndsWith('/')) return full;
            var parent = Path.GetDirectoryName(full)!.Replace('\\', '/');
            return parent.EndsWith('/') ? parent : parent + "/";
        }

        /// <summary>
        /// A folder tree or a file list into an archive with names relative to the folder's parent. With
        /// <paramref name="deleteDir"/> the given folder (never its parent) is deleted afterwards.
        /// </summary>
        public static void CompressDirectory(string dirPath, IDictionary<string, DateTime>? fileInfos, string GzipFileName, int CompressionLevel, bool deleteDir)
        {
            var root = ParentRoot(dirPath).TrimEnd('/');
            var files = fileInfos ?? GetAllFies(root);
            var crc = new ICSharpCode.SharpZipLib.Checksum.Crc32();
            using (var zip = new ZipOutputStream(File.Create(GzipFileName)) { NameTransform = null })
            {
                zip.SetLevel(CompressionLevel);
                foreach (var (path, time) in files)
                {
                    var data = File.ReadAllBytes(path);
                    crc.Reset();
                    crc.Update(data);
                    var full = Path.GetFullPath(path).Replace('\\', '/');
                    zip.PutNextEntry(new ZipEntry(full[root.Length..]) { DateTime = time, Size = data.Length, Crc = crc.Value });
                    zip.Write(data, 0, data.Length);
                }
                zip.Finish();
            }
            if (deleteDir && Directory.Exists(dirPath)) Directory.Delete(dirPath, true);
        }

        public static Dictionary<string, DateTime> GetAllFies(string dir)
        {
            if (!Directory.Exists(dir)) throw new FileNotFoundException("目录:" + dir + "没有找到!");
            var map = new Dictionary<string, DateTime>();
            foreach (var f in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal)) map[f.Replace('\\', '/')] = File.GetLastWriteTime(f);
            GetAllDirsFiles(Directory.GetDirectories(dir).OrderBy(d => d, StringComparer.Ordinal), map);
            return map;
        }

        public static void GetAllDirFiles(string dir, Dictionary<string, DateTime> filesList)
        {
            foreach (var f in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal)) filesList[f.Replace('\\', '/')] = File.GetLastWriteTime(f);
            GetAllDirsFiles(Directory.GetDirectories(dir).OrderBy(d => d, StringComparer.Ordinal), filesList);
        }

        public static void GetAllDirsFiles(IEnumerable<string> dirs, Dictionary<string, DateTime> filesList)
        {
            foreach (var d in dirs) GetAllDirFiles(d, filesList);
        }

        // ---- unpacking ------------------------------------------------------------------------------------------

        /// <summary>True for an entry that stores a symbolic link (Unix mode bits in the external attributes).</summary>
        internal static bool IsLink(ZipEntry e) => e.HostSystem == (int)HostSystemID.Unix && ((e.ExternalFileAttributes >> 16) & 0xF000) == 0xA000;

        /// <summary>The output file of an entry inside <paramref name="root"/>; link entries and names that lead out throw.</summary>
        /// <summary>What reading a damaged archive raises: the file system's and the library's own errors, and the
        /// argument, index and state errors that the library lets through for some damage.</summary>
        // the inflater's own faults on damaged data count as damage too (an overflow building a mutated code table)
        internal static bool IsDamaged(Exception e) => e is IOException or UnauthorizedAccessException or SharpZipBaseException
            or ArgumentException or IndexOutOfRangeException or InvalidOperationException or NotSupportedException
            or OverflowException;

        /// <summary>An archive unpacks to at most this many times its own size, and never past the ceiling.</summary>
        public const int MaxRatio = 200;
        public const long MaxUnpackedBytes = 4L << 30;

        /// <summary>What is left of one archive's unpack allowance.</summary>
        internal sealed class Allowance(long archiveBytes)
        {
            public long Left = Math.Min(Math.Max(archiveBytes, 1) * MaxRatio, MaxUnpackedBytes);

            /// <summary>The entry's stream, refusing to give more than the entry declares or the archive has left.</summary>
            public Stream Open(Stream entryStream, ZipEntry entry)
            {
                long cap = entry.Size >= 0 ? Math.Min(entry.Size, Left) : Left;
                return new CappedStream(entryStream, cap, entry.Name, this);
            }
        }

        sealed class CappedStream(Stream inner, long cap, string name, Allowance allowance) : Stream
        {
            long _given, _counted;
            bool _ended;

            /// <summary>Gives back what a whole read counted, when the attempt then failed and is made again.</summary>
            public void Refund()
            {
                allowance.Left += _counted;
                _counted = 0;
            }

            public override int Read(byte[] buffer, int offset, int count)
            {
                // one byte past the cap is enough to know the entry is too big
                int n = inner.Read(buffer, offset, (int)Math.Min(count, cap - _given + 1));
                _given += n;
                if (_given > cap)
                    throw new ZipException($"Refused {name}: it unpacks past {cap} bytes (its declared size or the archive's allowance)");
                if (n == 0) _ended = true;
                return n;
            }

            protected override void Dispose(bool disposing)
            {
                if (disposing)
                {
                    // an attempt cut short and tried again is counted once
                    if (_ended)
                    {
                        allowance.Left -= _given;
                        _counted = _given;
                    }
                    _ended = false;
                    inner.Dispose();
                }
                base.Dispose(disposing);
            }

            public override bool CanRead => true;
            public override bool CanSeek => false;
            public override bool CanWrite => false;
            public override long Length => throw new NotSupportedException();
            public override long Position { get => _given; set => throw new NotSupportedException(); }
            public override void Flush() { }
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        }

        internal static string Output(string root, string name, ZipEntry entry)
        {
            if (IsLink(entry)) throw new IOException("Refused a link entry: " + name);
            return SafePath.Resolve(root, name.Replace('\\', '/')) ?? throw new IOException("Refused an entry outside its folder: " + name);
        }

        /// <summary>
        /// Copies an entry to <paramref name="outPath"/> under a temporary name, opening it afresh for each of up to
        /// <paramref name="attempts"/> attempts. <paramref name="beforeBlock"/> false stops it (nothing left behind)
        /// and returns false.
        /// </summary>
        static bool WriteEntry(Func<Stream> open, string outPath, byte[] buf, Func<bool>? beforeBlock, int sleep, int attempts)
        {
            var temp = outPath + ".part";
            for (int attempt = 1; ; attempt++)
            {
                Stream? opened = null;
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
                    if (File.Exists(temp)) File.Delete(temp);
                    using (var src = opened = open())
                    using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    {
                        while (true)
                        {
                            if (beforeBlock != null && !beforeBlock())
                            {
                                fs.Dispose();
                                File.Delete(temp);
                                return false;
                            }
                            int n = src.Read(buf, 0, buf.Length);
                            if (n <= 0) break;
                            fs.Write(buf, 0, n);
                            if (sleep > 0) Thread.Sleep(sleep);
                        }
                    }
                    File.Move(temp, outPath, overwrite: true);
                    return true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    if (File.Exists(temp)) File.Delete(temp);
                    if (attempt >= attempts) throw;
                    // an entry read whole and then not put in place counts once, at the attempt that lands it
                    (opened as CappedStream)?.Refund();
                    ReleaseLogger.LogWarning(Mod, 2, "Admin", "Retrying {0}: {1}", outPath, e.Message);
                    Thread.Sleep(RetryDelayMs);
                }
                catch
                {
                    if (File.Exists(temp)) File.Delete(temp);
                    throw;
                }
            }
        }

        static void Fail(ref ZipResult zipResult, Exception e, bool hot)
        {
            zipResult.Errors = true;
            ReleaseLogger.LogError(Mod, 2, "Admin", "解压失败：" + e.Message);
            if (hot) PlayingDownloadLog.Instance.HotUnZipLog("UnZipError.\n\t" + e);
        }

        static void Each(string GzipFile, string targetPath, ref ZipResult zipResult, int bufferSize, Action<ZipEntry, string>? written)
        {
            Directory.CreateDirectory(targetPath);
            var buf = new byte[bufferSize];
            using var zip = new ZipFile(GzipFile);
            var allowance = new Allowance(new FileInfo(GzipFile).Length);
            foreach (ZipEntry entry in zip)
            {
                if (string.IsNullOrEmpty(entry.Name)) continue;
                var outPath = Output(targetPath, entry.Name, entry);
                if (entry.IsDirectory)
                {
                    Directory.CreateDirectory(outPath);
                    continue;
                }
                WriteEntry(() => allowance.Open(zip.GetInputStream(entry), entry), outPath, buf, null, 0, 1);
                if (UtilTool.CustomEndsWith(entry.Name, ".dll")) zipResult.hasDllFile = true;
                written?.Invoke(entry, outPath);
            }
        }

        public static void Decompress(string GzipFile, string targetPath, ref ZipResult zipResult, bool bThrow)
        {
            zipResult.Errors = false;
            try
            {
                Each(GzipFile, targetPath, ref zipResult, 2048, null);
            }
            catch (Exception e) when (IsDamaged(e))
            {
                Fail(ref zipResult, e, false);
                if (bThrow) throw;
            }
        }

        /// <summary>Unpacks a patch archive and appends each written entry's name to the update record file.</summary>
        public static void DecompressHot(string GzipFile, string targetPath, ref ZipResult zipResult, bool bThrow)
        {
            zipResult.Errors = false;
            try
            {
                // through the record's own writer, so two writers never interleave in one file
                var record = AssetUpdateRecord.Instance;
                bool opened = !record.IsStarted;
                if (opened) record.StartWriteRecord();
                try
                {
                    Each(GzipFile, targetPath, ref zipResult, 1048576, (entry, _) => record.WriteRecord(entry.Name, false));
                }
                finally
                {
                    if (opened) record.EndWriteRecord();
                }
                zipResult.UnZipPercent = 1.0f;
            }
            catch (Exception e) when (IsDamaged(e))
            {
                Fail(ref zipResult, e, true);
                if (bThrow) throw;
            }
            try
            {
                AssetUpdateRecord.Instance.GenData();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlayingDownloadLog.Instance.HotUnZipLog("AssetUpdateRecord.GenData() Error.\n\t" + e.Message);
            }
        }

        /// <summary>
        /// Unpacks an expansion archive without its top folder; without <paramref name="bOverWrite"/> a file of the
        /// right length or one the update record lists is kept. An entry that cannot be written is tried 10 times.
        /// </summary>
        public static void DecompressExp(string GzipFile, string targetPath, bool bOverWrite, int ThreadSleep, ref ZipResult zipResult, bool bThrow)
        {
            zipResult.Errors = false;
            var flags = UpdateHooks.StopFlags;
            var buf = new byte[2048];
            try
            {
                using var zip = new ZipFile(GzipFile);
                var allowance = new Allowance(new FileInfo(GzipFile).Length);
                foreach (ZipEntry entry in zip)
                {
                    if (string.IsNullOrEmpty(entry.Name)) continue;
                    var name = entry.Name.Replace('\\', '/');
                    int slash = name.IndexOf('/');
                    name = slash >= 0 ? name[(slash + 1)..] : name;
                    if (name.Length == 0) continue;
                    var outPath = Output(targetPath, name, entry);
                    if (entry.IsDirectory)
                    {
                        Directory.CreateDirectory(outPath);
                        continue;
                    }
                    if (!bOverWrite && File.Exists(outPath) && (new FileInfo(outPath).Length == entry.Size || AssetUpdateRecord.Instance.CheckFile(name, out _)))
                        continue;
                    if (!WriteEntry(() => allowance.Open(zip.GetInputStream(entry), entry), outPath, buf, () => !flags.m_forceClose, ThreadSleep, Attempts))
                    {
                        zipResult.Errors = true;
                        zipResult.UnZipPercent = 0;
                        ReleaseLogger.LogWarning(Mod, 2, "Admin", "zipHelper io closed!");
                        return;
                    }
                    if (UtilTool.CustomEndsWith(name, ".dll")) zipResult.hasDllFile = true;
                }
                zipResult.UnZipPercent = 1.0f;
            }
            catch (Exception e) when (IsDamaged(e))
            {
                Fail(ref zipResult, e, false);
                if (bThrow) throw;
            }
        }
    }
}
