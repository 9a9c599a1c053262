/*
 * Packs folders into resource packages and unpacks them onto disk. The header lists names and
 * sizes, and the file bytes follow in the same order, so unpacking walks that list and depends on
 * each entry being consumed to its last byte, written or skipped. DecompressHot and DecompressExp
 * share the header, cursor and entry-writing steps but differ in which files they keep, which stop
 * flags they obey and whether they write the update record. Both hold s_unpackLock throughout and
 * work in static buffers guarded by s_bufferLock. LZ4UnzipWorker ties one package to its result
 * and stop signal.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Engine;
using K4os.Compression.LZ4;
using Zorv;
using Zorv.ResourceSys;

namespace Framework
{
    /// <summary>
    /// Resource packages: a header length, an MS-NRBF file list and the files' bytes, all in one LZ4 chunk stream.
    /// Builds them and unpacks them as patch packages (<see cref="DecompressHot"/>) or expansion packages
    /// (<see cref="DecompressExp"/>). One unpack runs at a time; entries are written under a temporary name and
    /// renamed when complete, so a failure or a stop never leaves a half-written file.
    /// </summary>
    public static class LZ4Helper
    {
        /// <summary>
        /// Found in a package's path, it makes DecompressHot record the files as marked, and
        /// DecompressExp overwrites marked files instead of keeping them.
        /// </summary>
        public const string KavtPatchMarker = "_kavtpatch";
        /// <summary>
        /// Found in a package's path, it makes DecompressHot pass over entries the update record
        /// already lists.
        /// </summary>
        public const string OverlayPatchMarker = "_OverlayPatch";
        /// <summary>
        /// Appended while a file is being written, so the final name appears only on a finished
        /// one.
        /// </summary>
        const string PartSuffix = ".part";
        /// <summary>
        /// With RetryDelayMs at 500, an entry that keeps failing waits nine times, 4.5 seconds in
        /// all, before the error goes up.
        /// </summary>
        const int Attempts = 10;

        /// <summary>
        /// 20 MiB, looked at only when the buffer is allocated: a change has no effect on a buffer
        /// that already exists.
        /// </summary>
        public static int BUFFER_SIZE = 20971520;
        public static byte[]? buffer;
        public static byte[]? intBuff;
        /// <summary>
        /// These switches are volatile because another thread can set them while the unpack loop
        /// reads them.
        /// </summary>
        static volatile bool s_isNeedSleep;
        /// <summary>
        /// Bytes written between two sleeps; s_sleepTime is the length of one sleep in
        /// milliseconds.
        /// </summary>
        static volatile int s_needSleepSize = 20971520;
        static volatile int s_sleepTime = 1000;
        static volatile bool s_isPause;

        public static bool isNeedSleep { get => s_isNeedSleep; set => s_isNeedSleep = value; }
        public static int needSleepSize { get => s_needSleepSize; set => s_needSleepSize = value; }
        public static int sleepTime { get => s_sleepTime; set => s_sleepTime = value; }
        public static bool isPause { get => s_isPause; set => s_isPause = value; }

        /// <summary>Wait between two attempts at an entry that cannot be written.</summary>
        internal static int RetryDelayMs = 500;

        /// <summary>Called after each entry of an unpack, on its thread (progress checks).</summary>
        internal static Action<ZipResult>? s_afterEntry;

        // the chunk reader's working blocks, shared like the copy buffer (one unpack at a time)
        static byte[]? s_plain, s_packed;
        /// <summary>
        /// Held for a whole unpack. Where both locks are needed it is taken before s_bufferLock;
        /// the opposite order could deadlock.
        /// </summary>
        static readonly object s_unpackLock = new();
        static readonly object s_bufferLock = new();
        /// <summary>
        /// Set when ClearBuffer finds an unpack running on another thread; EndUnpack then does the
        /// clearing.
        /// </summary>
        static bool s_clearPending;

        static PlayingDownloadLog Log => PlayingDownloadLog.Instance;

        // ---- buffers --------------------------------------------------------------------------------------------

        public static void InitBuffer()
        {
            // Allocates only what is missing, so arrays already in place are kept when this is
            // called again.
            lock (s_bufferLock)
            {
                if (buffer == null || buffer.Length == 0) buffer = new byte[BUFFER_SIZE];
                if (intBuff == null || intBuff.Length == 0) intBuff = new byte[4];
                s_plain ??= new byte[LZ4Chunks.BlockSize];
                s_packed ??= new byte[LZ4Chunks.BlockSize];
            }
        }

        /// <summary>Drops the shared buffers; under a running unpack they go when it ends.</summary>
        public static void ClearBuffer()
        {
            // Does not wait for the unpack: the wish is noted and the caller returns at once.
            if (!Monitor.TryEnter(s_unpackLock))
            {
                lock (s_bufferLock) s_clearPending = true;
                return;
            }
            try
            {
                lock (s_bufferLock)
                {
                    buffer = null;
                    intBuff = null;
                    s_plain = s_packed = null;
                    s_clearPending = false;
                }
            }
            finally
            {
                Monitor.Exit(s_unpackLock);
            }
        }

        // the unpack's own references: a swap from outside never reaches a running copy loop
        static (byte[] data, byte[] four) TakeBuffers()
        {
            // Fills the gaps an earlier ClearBuffer may have left, so neither reference is null
            // below.
            InitBuffer();
            lock (s_bufferLock) return (buffer!, intBuff!);
        }

        /// <summary>Asked to stop between two entries: every file written is whole, and the unpack counts as failed.</summary>
        static void Stopped(ZipResult zipResult)
        {
            zipResult.Errors = true;
            Log.HotUnZipLog("UnZipError.\n\tstopped before its end");
        }

        /// <summary>
        /// Called while s_unpackLock is still held, so no other unpack can pick up the arrays
        /// before they are dropped.
        /// </summary>
        static void EndUnpack()
        {
            lock (s_bufferLock)
            {
                if (!s_clearPending) return;
                buffer = null;
                intBuff = null;
                s_plain = s_packed = null;
                s_clearPending = false;
            }
        }

        /// <summary>
        /// Lowest byte first: 01 02 00 00 gives 513. Fewer than four bytes after the offset throws.
        /// </summary>
        public static int bytesToInt(byte[] src, int offset) => BinaryPrimitives.ReadInt32LittleEndian(src.AsSpan(offset, 4));

        // ---- building -------------------------------------------------------------------------------------------

        public static void GenerateZipInfo(string rootPath, string dirPath, ZipInfo zipInfo)
        {
            // Lists a folder's own files first and then goes into each subfolder, both sorted by
            // ordinal name, so the order of entries depends neither on the file system nor on the
            // culture.
            var dir = new DirectoryInfo(dirPath);
            if (!dir.Exists) throw new FileNotFoundException("目录:" + dir.FullName + "没有找到!");
            foreach (var f in dir.GetFiles("*.*", SearchOption.TopDirectoryOnly).OrderBy(f => f.Name, StringComparer.Ordinal))
                Add(zipInfo, f, rootPath);
            foreach (var d in dir.GetDirectories().OrderBy(d => d.Name, StringComparer.Ordinal))
                GenerateZipInfo(rootPath, d.FullName, zipInfo);
        }

        /// <summary>
        /// Keeps the given order instead of sorting, so the caller decides which entry is unpacked
        /// last. A null list gives null, an empty one an empty ZipInfo.
        /// </summary>
        public static ZipInfo? GenerateZipInfo(string dirPath, IReadOnlyList<FileInfo>? fileInfos)
        {
            if (fileInfos == null) return null;
            var z = ZipInfo.Get();
            foreach (var f in fileInfos) Add(z, f, dirPath);
            return z;
        }

        /// <summary>
        /// Adds name and size together, so both lists share one index. Under the root "/work/patch"
        /// the file "/work/patch/ui/a.ab" becomes "/ui/a.ab", and root plus name gives the path
        /// again when the file is packed.
        /// </summary>
        static void Add(ZipInfo z, FileInfo f, string rootPath)
        {
            var full = f.FullName.Replace('\\', '/');
            if (!full.StartsWith(rootPath, StringComparison.Ordinal)) throw new IOException("File outside the packed folder: " + full);
            // Sizes are stored as 32-bit integers, so more than 2147483647 bytes is refused rather
            // than cut off.
            if (f.Length > int.MaxValue) throw new IOException("File too large for a package: " + full);
            z.allFileNames.Add(full[rootPath.Length..]);
            z.allFileSizes.Add((int)f.Length);
        }

        /// <summary>
        /// Add compares paths as text, so the root needs the same full form and forward slashes as
        /// the file names.
        /// </summary>
        static string Root(string dirPath) => Path.GetFullPath(dirPath).Replace('\\', '/');

        /// <summary>Writes a package of a folder (no list given) or of the given files; <paramref name="deleteDir"/> is not used.</summary>
        public static bool CompressDirectory(string dirPath, IReadOnlyList<FileInfo>? fileInfos, string zipFileName, bool deleteDir)
        {
            var root = Root(dirPath);
            ZipInfo? info;
            if (fileInfos != null)
            {
                info = GenerateZipInfo(root, fileInfos);
                if (info == null) return false;
            }
            else
            {
                info = ZipInfo.Get();
                GenerateZipInfo(root, root, info);
            }
            // Built beside the target and moved over it at the end, so an earlier package survives
            // a failed build.
            var temp = zipFileName + PartSuffix;
            try
            {
                // The chunk writer is disposed before the file and writes its last block then; the
                // move has to wait until both are closed.
                using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                using (var lz = new LZ4ChunkWriter(file))
                {
                    var header = new MemoryStream();
                    ZipInfoNrbf.Write(header, info);
                    // the whole working buffer is the header: the zero bytes after the record belong to it
                    var four = new byte[4];
                    BinaryPrimitives.WriteInt32LittleEndian(four, header.Capacity);
                    lz.Write(four);
                    lz.Write(header.GetBuffer().AsSpan(0, header.Capacity));
                    var copy = new byte[81920];
                    for (int i = 0; i < info.allFileNames.Count; i++)
                    {
                        using var src = File.OpenRead(root + info.allFileNames[i]);
                        // The header is already written, so the size in it rules: a file that has
                        // grown is cut at that size, and one that has shrunk fails the build.
                        long left = info.allFileSizes[i];
                        while (left > 0)
                        {
                            int n = src.Read(copy, 0, (int)Math.Min(copy.Length, left));
                            if (n <= 0) throw new IOException("File changed while packing: " + info.allFileNames[i]);
                            lz.Write(copy.AsSpan(0, n));
                            left -= n;
                        }
                    }
                }
                File.Move(temp, zipFileName, overwrite: true);
                return true;
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
            finally
            {
                ZipInfo.Recovery(info);
            }
        }

        /// <summary>Writes the names of a folder's list into the update record, without the marker.</summary>
        public static bool GenerateRecordFile(string dirPath, IReadOnlyList<FileInfo>? fileInfos)
        {
            // Lists the files just as a build does but packs nothing; the names go to the record
            // between StartWriteRecord and EndWriteRecord.
            var root = Root(dirPath);
            ZipInfo? info;
            if (fileInfos != null) info = GenerateZipInfo(root, fileInfos);
            else
            {
                info = ZipInfo.Get();
                GenerateZipInfo(root, root, info);
            }
            if (info == null) return false;
            var record = AssetUpdateRecord.Instance;
            record.StartWriteRecord();
            foreach (var n in info.allFileNames) record.WriteRecord(n, false);
            record.EndWriteRecord();
            ZipInfo.Recovery(info);
            return true;
        }

        /// <summary>All files under the folder with the last "version.bytes" met moved to the end.</summary>
        public static List<string> AdjustVersionZipPos(string patchFolder)
        {
            // Entries are unpacked in package order, so a version file in last place is written
            // only after the files it comes with: a, version.bytes, b becomes a, b, version.bytes.
            var list = new List<string>();
            string? version = null;
            foreach (var f in Directory.GetFiles(patchFolder, "*", SearchOption.AllDirectories))
            {
                if (Path.GetFileName(f) == "version.bytes") version = f;
                else list.Add(f);
            }
            if (version != null) list.Add(version);
            return list;
        }

        // ---- single blocks --------------------------------------------------------------------------------------

        /// <summary>One block: original and stored length (32-bit little-endian), then the data, plain when compression does not shrink it.</summary>
        public static byte[] CompressBytes(byte[] source, int len)
        {
            // Eight bytes for the two lengths plus the encoder's worst case; the array is cut to
            // its real size at the end.
            var packed = new byte[8 + LZ4Codec.MaximumOutputSize(len)];
            int n = LZ4Codec.Encode(source, 0, len, packed, 8, packed.Length - 8);
            // Equal lengths are how DeCompressBytes recognises plain data, so a block that does
            // not shrink must be stored plain. 100 bytes that pack to 40 give the lengths 100 and
            // 40 and a result of 48 bytes.
            if (n <= 0 || n >= len)
            {
                n = len;
                Buffer.BlockCopy(source, 0, packed, 8, len);
            }
            BinaryPrimitives.WriteInt32LittleEndian(packed.AsSpan(0), len);
            BinaryPrimitives.WriteInt32LittleEndian(packed.AsSpan(4), n);
            Array.Resize(ref packed, 8 + n);
            return packed;
        }

        /// <summary>
        /// Reverses CompressBytes. Both lengths are checked against the array before use, and a
        /// block of eight zero bytes gives an empty array.
        /// </summary>
        public static byte[] DeCompressBytes(byte[] source)
        {
            if (source.Length < 8) throw new InvalidDataException("LZ4 block too short");
            int len = BinaryPrimitives.ReadInt32LittleEndian(source);
            int stored = BinaryPrimitives.ReadInt32LittleEndian(source.AsSpan(4));
            // an LZ4 block expands at most about 255 times: a larger claim is forged, refused before allocating
            if (len < 0 || stored < 0 || stored > len || stored != source.Length - 8 || (len > 0 && stored == 0) || (stored < len && len > 255L * stored + 16))
                throw new InvalidDataException("LZ4 block lengths do not match its data");
            // The checks keep this allocation in proportion to the input: 40 stored bytes can
            // claim at most 255 * 40 + 16 = 10216.
            var plain = new byte[len];
            if (stored == len) Buffer.BlockCopy(source, 8, plain, 0, len);
            else if (LZ4Codec.Decode(source, 8, stored, plain, 0, len) != len) throw new InvalidDataException("LZ4 block does not decode to its length");
            return plain;
        }

        // ---- unpacking ------------------------------------------------------------------------------------------

        /// <summary>The package open at some plain offset; going back reopens it and skips forward.</summary>
        sealed class Cursor : IDisposable
        {
            readonly string _path;
            readonly byte[] _plain, _packed;
            public LZ4ChunkReader Reader { get; private set; }

            public Cursor(string path)
            {
                _path = path;
                // Takes the shared blocks, or private ones where none exist. Each reopening uses
                // the same two arrays, which works because the old reader has been disposed by
                // then.
                lock (s_bufferLock)
                {
                    _plain = s_plain ?? new byte[LZ4Chunks.BlockSize];
                    _packed = s_packed ?? new byte[LZ4Chunks.BlockSize];
                }
                Reader = Open();
            }

            /// <summary>
            /// leaveOpen is false, so disposing the reader closes the file too.
            /// </summary>
            LZ4ChunkReader Open() => new(new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16), false, _plain, _packed);

            public void MoveTo(long offset)
            {
                // The reader cannot go back, so an earlier offset costs decoding the package again
                // from its start. An offset equal to the position costs nothing.
                if (offset < Reader.Position)
                {
                    Reader.Dispose();
                    Reader = Open();
                }
                Reader.Skip(offset - Reader.Position);
            }

            public void Dispose() => Reader.Dispose();
        }

        // The record is decoded straight from the stream, bounded by L: a forged L costs no allocation and fails at
        // the stream's end; the padding after the record is skipped.
        static ZipInfo ReadHeader(LZ4ChunkReader r, byte[] four)
        {
            // The length covers the record and its padding. With a length of 512 and a record that
            // took 300 bytes, the last 212 are skipped, which leaves the reader on the first byte
            // of the first entry.
            r.ReadFull(four.AsSpan(0, 4));
            int len = bytesToInt(four, 0);
            if (len <= 0) throw new InvalidDataException(string.Format("Bad package header length {0}", len));
            long start = r.Position;
            var info = ZipInfo.Get();
            try
            {
                // The window keeps the record's parser from reading on into the entries.
                ZipInfoNrbf.Read(new BoundedStream(r, len), info);
                long used = r.Position - start;
                r.Skip(len - used);
                return info;
            }
            catch
            {
                // The caller has received no reference yet, so its own finally block could not
                // give this list back.
                ZipInfo.Recovery(info);
                throw;
            }
        }

        /// <summary>
        /// Moves past an entry that is not written; without it the next file would begin with this
        /// entry's bytes.
        /// </summary>
        static void SkipEntry(LZ4ChunkReader r, int size) => r.Skip(size);

        /// <summary>The entry's output file inside <paramref name="root"/>; a name that leads out fails the unpack.</summary>
        static string OutputPath(string root, string name)
            => SafePath.Resolve(root, name.Replace('\\', '/')) ?? throw new IOException("Refused a package entry outside its folder: " + name);

        /// <summary>
        /// Writes one entry under a temporary name, renamed when complete; up to 10 attempts, each after going back to
        /// the entry's first byte. False when a stop flag ended it (nothing left behind).
        /// </summary>
        static bool WriteEntry(Cursor cur, long entryStart, int size, string outPath, byte[] buf, Throttle? throttle)
        {
            // A false result leaves the reader somewhere inside the entry, so the caller has to
            // end the unpack and not go on to the next one.
            var temp = outPath + PartSuffix;
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    // On the first attempt the reader already stands here; after a failed one,
                    // part of the entry may have been consumed and has to be read again.
                    cur.MoveTo(entryStart);
                    Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
                    // CreateNew fails on an existing name, so what an earlier run left has to go
                    // first. A folder of that name makes the delete throw, which counts as a
                    // failed attempt.
                    if (File.Exists(temp) || Directory.Exists(temp)) File.Delete(temp);
                    // A buffer size of 1 turns off the stream's own buffering, as the pieces come
                    // from the large copy buffer already.
                    using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
                    {
                        // An entry of size 0 skips the loop and still leaves an empty file.
                        long left = size;
                        while (left > 0)
                        {
                            if (throttle != null && !throttle.BeforeRead())
                            {
                                // Windows does not delete a file that is open without sharing, so
                                // it is closed first; the second Dispose at the end of the using
                                // does nothing.
                                fs.Dispose();
                                TryDelete(temp);
                                return false;
                            }
                            int n = (int)Math.Min(left, buf.Length);
                            cur.Reader.ReadFull(buf.AsSpan(0, n));
                            fs.Write(buf, 0, n);
                            throttle?.Wrote(n);
                            left -= n;
                        }
                    }
                    if (Directory.Exists(outPath)) throw new IOException("A folder stands where the entry goes: " + outPath);
                    File.Move(temp, outPath, overwrite: true);
                    return true;
                }
                catch (Exception e) when (e is (IOException or UnauthorizedAccessException) and not LZ4PackageException)
                {
                    // Disk trouble such as a locked file may pass, so it is tried again. Damaged
                    // package data would only fail the same way, so LZ4PackageException, though an
                    // IOException, goes to the catch below.
                    TryDelete(temp);
                    if (attempt >= Attempts) throw;
                    ReleaseLogger.LogWarning("LZ4Helper", 2, "Admin", "Retrying {0} (attempt {1} failed): {2}", outPath, attempt, e.Message);
                    Thread.Sleep(RetryDelayMs);
                }
                catch
                {
                    TryDelete(temp);
                    throw;
                }
            }
        }

        /// <summary>
        /// A failed delete is logged and not thrown, since in a catch block it would replace the
        /// error being handled.
        /// </summary>
        static void TryDelete(string path)
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError("LZ4Helper", 2, "Admin", "Cannot delete {0}: {1}", path, e.Message);
            }
        }

        /// <summary>
        /// In the editor everything stays under the target; otherwise these files go to the
        /// persistent bundles folder.
        /// </summary>
        static string SoundRoot(string target, bool isEditor) => isEditor ? target : BundleConfig.BundlesPathForPersist;

        /// <summary>Unpacks a patch package into <paramref name="targetPath"/> (ending in "/"), recording each file.</summary>
        public static void DecompressHot(string zipPath, string targetPath, ref ZipResult zipResult, bool bThrow, bool IsEditor, CancellationToken stop = default)
        {
            // Cleared here and set by each stop or failure, so a caller that passes bThrow as
            // false has to look at it afterwards.
            zipResult.Errors = false;
            var flags = UpdateHooks.StopFlags;
            var record = AssetUpdateRecord.Instance;
            lock (s_unpackLock)
            {
                ZipInfo? info = null;
                Cursor? cur = null;
                try
                {
                    if (flags.IsWorking) record.StartWriteRecord();
                    Directory.CreateDirectory(targetPath);
                    bool kavt = zipPath.Contains(KavtPatchMarker, StringComparison.Ordinal);
                    bool overlay = zipPath.Contains(OverlayPatchMarker, StringComparison.Ordinal);
                    var (buf, four) = TakeBuffers();
                    cur = new Cursor(zipPath);
                    info = ReadHeader(cur.Reader, four);
                    var soundRoot = SoundRoot(targetPath, IsEditor);
                    int count = info.allFileSizes.Count;
                    for (int i = 0; i < count; i++)
                    {
                        // Both stop checks stand between entries and patch writes get no throttle,
                        // so an entry once begun is either finished or fails.
                        if (stop.IsCancellationRequested)
                        {
                            if (flags.IsWorking) record.EndWriteRecord();
                            Stopped(zipResult);
                            return;
                        }
                        if (flags.isOnDestroy && !flags.IsWorking)
                        {
                            // a stopped unpack is a failed one: nobody waits for a percent that never comes
                            record.EndWriteRecord();
                            zipResult.Errors = true;
                            Log.HotUnZipLog("UnZipError.\n\tstopped: the update screen was destroyed");
                            return;
                        }
                        var name = info.allFileNames[i];
                        // Packed names usually begin with a slash. It is taken off so that the
                        // name is relative for OutputPath and has one form in the update record,
                        // where DecompressExp looks it up without the slash as well.
                        if (name.StartsWith('/')) info.allFileNames[i] = name = name[1..];
                        int size = info.allFileSizes[i];
                        // Noted before anything is read, because a retry in WriteEntry has to
                        // return to the entry's first byte.
                        long start = cur.Reader.Position;
                        if (name.Length == 0)
                        {
                            // nothing to write, but its bytes still stand between the entries around it
                            SkipEntry(cur.Reader, size);
                            continue;
                        }
                        // Sound bank files go to their own root and are left out of the log.
                        bool sound = name.EndsWith(".bnk", StringComparison.Ordinal) || name.Contains("SoundbanksInfo.xml", StringComparison.Ordinal);
                        if (!sound) Log.HotUnZipLog("\n\tfileName : " + name + " ,targetPath : " + targetPath);
                        var outPath = OutputPath(sound ? soundRoot : targetPath, name);
                        // A recorded name has already been brought by a patch, and an overlay
                        // package must not replace it; its bytes are still consumed.
                        if (overlay && record.CheckFile(name, out _))
                        {
                            Log.HotUnZipLog("OverlayPatchlog--该资源已经被更新过，此次不再更新:  " + name);
                            SkipEntry(cur.Reader, size);
                        }
                        else
                        {
                            // Without a throttle the method cannot return false, so the result is
                            // not looked at; failure arrives as an exception.
                            WriteEntry(cur, start, size, outPath, buf, null);
                        }
                        if (UtilTool.CustomEndsWith(name, ".dll")) zipResult.hasDllFile = true;
                        // Counts from i and not i + 1, so four entries show 0, 0.25, 0.5 and 0.75,
                        // and the value 1 is kept for the end of the whole package.
                        zipResult.UnZipPercent = (float)i / count;
                        // The mark stored here decides later whether DecompressExp may overwrite
                        // the file.
                        if (!IsEditor) record.WriteRecord(name, kavt);
                        s_afterEntry?.Invoke(zipResult);
                    }
                    zipResult.UnZipPercent = 1.0f;
                    // Closes the package before the record is reloaded; the null keeps the finally
                    // block from disposing it again.
                    cur.Dispose();
                    cur = null;
                    ReloadRecord(record);
                }
                catch (Exception e)
                {
                    zipResult.Errors = true;
                    Log.HotUnZipLog("UnZipError.\n\t" + e);
                    ReleaseLogger.LogError("LZ4Helper", 2, "Admin", "Patch package {0} failed: {1}", zipPath, e.Message);
                    cur?.Dispose();
                    cur = null;
                    // With bThrow the exception leaves here and the record is not reloaded; the
                    // finally block still runs.
                    if (bThrow) throw;
                    ReloadRecord(record);
                }
                finally
                {
                    cur?.Dispose();
                    ZipInfo.Recovery(info);
                    EndUnpack();
                }
            }
        }

        /// <summary>
        /// A record that cannot be read again is only logged, so disk trouble at this point does
        /// not change the outcome of the unpack.
        /// </summary>
        static void ReloadRecord(AssetUpdateRecord record)
        {
            try
            {
                record.GenData();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.HotUnZipLog("AssetUpdateRecord.GenData() Error.\n\t" + e.Message);
            }
        }

        /// <summary>
        /// Picks the files DecompressExp puts under the index root instead of the unpack folder.
        /// Apart from the .bnk ending, the names match anywhere in the path, with exact case.
        /// </summary>
        static bool IsIndexFile(string name)
            => name.EndsWith(".bnk", StringComparison.Ordinal)
               || name.Contains("SoundbanksInfo.xml", StringComparison.Ordinal)
               || name.Contains("version.bytes", StringComparison.Ordinal)
               || name.Contains("MainFest.ab", StringComparison.Ordinal)
               || name.Contains("Assets2BundleMapping.ab", StringComparison.Ordinal)
               || name.Contains("AllAsset2ABDepMap.ab", StringComparison.Ordinal);

        /// <summary>The pause, throttle and force-close checks of an expansion unpack, made before every read.</summary>
        sealed class Throttle
        {
            readonly IUnpackStopFlags _flags;
            /// <summary>
            /// One Throttle serves the whole package, so bytes add up across entries: with a limit
            /// of 20 MiB, three files of 8 MiB reach 24 and the next read sleeps first.
            /// </summary>
            long _sinceSleep;

            public Throttle(IUnpackStopFlags flags) => _flags = flags;

            public bool BeforeRead()
            {
                // A pause is polled every 10 ms and still gives way to a force close, which could
                // not end a paused unpack otherwise.
                while (isPause)
                {
                    if (ForceClosed()) return false;
                    Thread.Sleep(10);
                }
                if (isNeedSleep && _sinceSleep >= needSleepSize)
                {
                    // Zero and negative times are passed over: Thread.Sleep takes -1 as forever
                    // and throws on other negative values.
                    if (sleepTime > 0) Thread.Sleep(sleepTime);
                    _sinceSleep = 0;
                }
                return !ForceClosed();
            }

            /// <summary>
            /// Both conditions count, so a force close has no effect while IsWorking is set.
            /// </summary>
            bool ForceClosed() => !_flags.IsWorking && _flags.m_forceClose;

            public void Wrote(int n) => _sinceSleep += n;
        }

        /// <summary>Unpacks an expansion package downloaded while playing; files a patch already brought are kept.</summary>
        public static void DecompressExp(string sourceFilePath, string unZipPath, ref ZipResult zipResult, bool IsEditor, CancellationToken stop = default)
        {
            // Consults the update record but does not write to it. Failures inside the unpack are
            // caught below and not passed on, so the caller learns of them from Errors.
            zipResult.Errors = false;
            var flags = UpdateHooks.StopFlags;
            var record = AssetUpdateRecord.Instance;
            lock (s_unpackLock)
            {
                ZipInfo? info = null;
                Cursor? cur = null;
                try
                {
                    Directory.CreateDirectory(unZipPath);
                    var (buf, four) = TakeBuffers();
                    cur = new Cursor(sourceFilePath);
                    info = ReadHeader(cur.Reader, four);
                    var watch = Stopwatch.StartNew();
                    var indexRoot = SoundRoot(unZipPath, IsEditor);
                    // Made once outside the loop so that its byte count runs on from entry to
                    // entry.
                    var throttle = new Throttle(flags);
                    int count = info.allFileSizes.Count, handled = 0;
                    for (int i = 0; i < count; i++)
                    {
                        if (stop.IsCancellationRequested)
                        {
                            Stopped(zipResult);
                            return;
                        }
                        var name = info.allFileNames[i];
                        if (name.StartsWith('/')) name = name[1..];
                        int size = info.allFileSizes[i];
                        long start = cur.Reader.Position;
                        if (name.Length == 0)
                        {
                            SkipEntry(cur.Reader, size);
                            continue;
                        }
                        var outPath = OutputPath(IsIndexFile(name) ? indexRoot : unZipPath, name);
                        // Kept only when a patch recorded the file without a mark. A file that is
                        // unrecorded or marked is unpacked, and so is a recorded version.bytes
                        // that is missing from the disk.
                        bool keep = record.CheckFile(name, out bool marked) && !marked
                                    && !(name.Contains("version.bytes", StringComparison.Ordinal) && !File.Exists(outPath));
                        // A kept entry is still read past, and it counts towards the percent like
                        // a written one.
                        if (keep) SkipEntry(cur.Reader, size);
                        else if (!WriteEntry(cur, start, size, outPath, buf, throttle))
                        {
                            // The throttle ended the entry part-way: progress goes back to 0, and
                            // entries finished before it stay on disk.
                            zipResult.Errors = true;
                            zipResult.UnZipPercent = 0;
                            return;
                        }
                        // Raised before the division, so four entries show 0.25, 0.5, 0.75 and 1.
                        // Nameless entries are not counted, which is why 1 is also set after the
                        // loop.
                        zipResult.UnZipPercent = (float)++handled / count;
                        s_afterEntry?.Invoke(zipResult);
                    }
                    watch.Stop();
                    Log.HotUnZipLog(sourceFilePath + "\nTime:" + watch.Elapsed.ToString("c"));
                    zipResult.UnZipPercent = 1.0f;
                }
                catch (Exception e)
                {
                    zipResult.Errors = true;
                    Log.HotUnZipLog("UnZipError.\n\t" + e);
                    ReleaseLogger.LogError("LZ4Helper", 2, "Admin", "Expansion package {0} failed: {1}", sourceFilePath, e.Message);
                }
                finally
                {
                    cur?.Dispose();
                    ZipInfo.Recovery(info);
                    EndUnpack();
                }
            }
        }
    }

    /// <summary>A read-only window of the next <c>length</c> bytes of a stream.</summary>
    sealed class BoundedStream : Stream
    {
        /// <summary>
        /// Borrowed: disposing the window leaves it open, since the package's entries are read from
        /// it afterwards.
        /// </summary>
        readonly Stream _inner;
        long _left;

        public BoundedStream(Stream inner, long length)
        {
            _inner = inner;
            _left = length;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> into)
        {
            // The end of the window looks like the end of a stream, so a parser that wants more
            // stops here instead of taking the bytes behind it.
            if (_left <= 0) return 0;
            // The cast cannot overflow, as _left is smaller than the span's length here.
            if (into.Length > _left) into = into[..(int)_left];
            int n = _inner.Read(into);
            _left -= n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush()
        {
        }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Runs one unpack of a resource package on a worker thread; the caller polls its result.</summary>
    public sealed class LZ4UnzipWorker
    {
        readonly string m_SourceFilePath;
        readonly string m_UnZipPath;
        readonly int m_UnZipType;
        /// <summary>
        /// Not readonly because it is passed by ref. The unpack updates it after each entry it
        /// handles, which is what lets the caller poll it.
        /// </summary>
        ZipResult m_ZipResult = new();
        readonly CancellationTokenSource m_Stop = new();

        public LZ4UnzipWorker(string sourceFilePath, string unZipPath, int unZipType)
        {
            m_SourceFilePath = sourceFilePath;
            m_UnZipPath = unZipPath;
            m_UnZipType = unZipType;
        }

        /// <summary>
        /// Runs on the calling thread until the unpack ends, so the caller has to supply the worker
        /// thread. It unpacks as a patch package whatever type the constructor was given.
        /// </summary>
        public void StartUnzip()
        {
            var log = PlayingDownloadLog.Instance;
            log.HotUnZipLog("Try UnZip. \n\t_zipFilePath:" + m_SourceFilePath + "\n\t_targetPath:" + m_UnZipPath);
            // bThrow is false, so a failed unpack comes back through the result and not as an
            // exception.
            LZ4Helper.DecompressHot(m_SourceFilePath, m_UnZipPath, ref m_ZipResult, false, false, m_Stop.Token);
            log.HotUnZipLog("End UnZip. \n\tErrors:" + (m_ZipResult.Errors ? "True" : "False"));
        }

        /// <summary>
        /// Type 1 is an expansion package and type 0 a patch package; with any other value nothing
        /// runs and the result stays as it was.
        /// </summary>
        public void StartUnzipByType()
        {
            if (m_UnZipType == 1) LZ4Helper.DecompressExp(m_SourceFilePath, m_UnZipPath, ref m_ZipResult, false, m_Stop.Token);
            else if (m_UnZipType == 0) LZ4Helper.DecompressHot(m_SourceFilePath, m_UnZipPath, ref m_ZipResult, false, false, m_Stop.Token);
        }

        /// <summary>Asks the unpack to end before its next entry; the result then reports an error.</summary>
        public void Stop() => m_Stop.Cancel();

        /// <summary>
        /// Can be called during the run. Errors stays false until something fails, so it means
        /// success only once the start method has returned.
        /// </summary>
        public ZipResult GetUnzipResult() => m_ZipResult;
    }
}
