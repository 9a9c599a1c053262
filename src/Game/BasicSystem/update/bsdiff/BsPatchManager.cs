using System.Text;
using Engine;
using Zorv;

namespace Framework
{
    /// <summary>What one run did: entries moved into place, entries kept for the next run, entries dropped for good.</summary>
    public readonly record struct BsPatchRun(int Applied, int Kept, int Dropped);

    /// <summary>
    /// Rebuilds bundles from binary diffs named in "bsdiffconfig.txt" (diff path|old md5|new md5) in the staging folder
    /// "bsdiff/", checks each result, moves it into the persistent bundle folder and records it; what it cannot finish
    /// waits in "bsdiff/remain.txt" for the next run.
    /// </summary>
    public static class BsPatchManager
    {
        const string Mod = "BsPatchManager";
        static readonly object s_runLock = new();
        static readonly List<string[]> mPatchFilesList = new();
        static readonly StringBuilder mLogSb = new();
        static int s_applied, s_dropped;

        static string Persist => BundleConfig.BundlesPathForPersist;
        public static string mConfigFile => Persist + BundleConfig.Instance.BsDiffConfigFileName;
        public static string mBsdiffDir => Persist + "bsdiff/";
        public static string mRemainFile => Persist + "bsdiff/remain.txt";

        public static BsPatchRun CheckBsdiffFiles()
        {
            lock (s_runLock)
            {
                if (!File.Exists(mRemainFile) && !File.Exists(mConfigFile)) return default;
                mLogSb.Append("BsPatchManager.BeginCheck\n");
                mPatchFilesList.Clear();
                s_applied = s_dropped = 0;
                try
                {
                    // the list left from the last run is the client's own: a damaged one is told, and as its lost
                    // lines cannot be told apart, every staged patch goes with the version it came with
                    if (File.Exists(mRemainFile))
                    {
                        mPatchFilesList.AddRange(RecordLines.Read(mRemainFile, Mod, RecordLines.Fields(3, exact: true), out var damaged).Select(l => l.Split('|')));
                        if (damaged)
                        {
                            ParseConfig(mConfigFile);
                            // the lost lines named patches still staged: none of them may stay behind unapplied
                            foreach (var diff in Directory.EnumerateFiles(Persist, "*.diff", SearchOption.AllDirectories))
                                mPatchFilesList.Add([Path.GetRelativePath(Persist, diff).Replace('\\', '/'), "", ""]);
                            int lost = mPatchFilesList.Count;
                            DropStaged();
                            return new BsPatchRun(0, 0, lost);
                        }
                    }
                    ParseConfig(mConfigFile);
                    StartCombine();
                    MoveFileAndClean();
                    int kept = mPatchFilesList.Count;
                    SaveRemain();
                    if (File.Exists(mConfigFile)) File.Delete(mConfigFile);
                    try
                    {
                        AssetUpdateRecord.Instance.GenData();
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        mLogSb.AppendFormat("AssetUpdateRecord.GenData() error：{0}\n", e.Message);
                    }
                    return new BsPatchRun(s_applied, kept, s_dropped);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // a list that breaks the run would break every later start the same way: it is given up
                    int lost = mPatchFilesList.Count;
                    mLogSb.AppendFormat("bspatch run failed, the staged patch list is dropped:{0}\n", e.Message);
                    ReleaseLogger.LogError(Mod, 1, "Admin", "The staged patches cannot be applied and are dropped: " + e);
                    DropStaged();
                    return new BsPatchRun(s_applied, 0, s_dropped + lost);
                }
                finally
                {
                    mLogSb.Append("BsPatchManager.EndCheck\n");
                    ReleaseLogger.Log(Mod, 3, "Admin", mLogSb.ToString());
                    mLogSb.Clear();
                    mPatchFilesList.Clear();
                }
            }
        }

        // the list files and the staging folder go, and with them the resource version the patches came with,
        // so that the next start asks for them again; bundles already moved into place stay
        static void DropStaged()
        {
            // the patches the lists named go too: none is left behind unapplied
            foreach (var entry in mPatchFilesList)
            {
                var diff = SafePath.Resolve(Persist, entry[0]);
                try
                {
                    if (diff != null && diff.EndsWith(".diff", StringComparison.Ordinal) && File.Exists(diff)) File.Delete(diff);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ReleaseLogger.LogError(Mod, 1, "Admin", "The staged patch {0} cannot be removed: {1}", entry[0], e.Message);
                }
            }
            foreach (var path in new[] { mConfigFile, mRemainFile, mRemainFile + ".part", Persist + BundleConfig.Instance.VersionFileName })
            {
                try
                {
                    if (File.Exists(path)) File.Delete(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ReleaseLogger.LogError(Mod, 1, "Admin", "The staged patch list cannot be removed: " + e.Message);
                }
            }
            try
            {
                // a damaged list kept aside stays to be looked at
                if (Directory.Exists(mBsdiffDir) && !File.Exists(mRemainFile + ".damaged")) Directory.Delete(mBsdiffDir, true);
                else if (Directory.Exists(mBsdiffDir))
                    foreach (var f in Directory.GetFiles(mBsdiffDir, "*", SearchOption.AllDirectories))
                        if (!f.EndsWith(".damaged", StringComparison.Ordinal)) File.Delete(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "The patch staging folder cannot be removed: " + e.Message);
            }
        }

        /// <summary>
        /// The version record the staged patches came with is gone: the patches, their lists and staging folder go
        /// with it, so that the next update brings them again against the version that counts now.
        /// </summary>
        public static void DropForLostVersion()
        {
            lock (s_runLock)
            {
                if (!File.Exists(mRemainFile) && !File.Exists(mConfigFile)) return;
                mPatchFilesList.Clear();
                try
                {
                    if (File.Exists(mRemainFile)) ParseConfig(mRemainFile);
                    ParseConfig(mConfigFile);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
                {
                    ReleaseLogger.LogError(Mod, 1, "Admin", "The staged patch lists cannot be read: " + e.Message);
                }
                ReleaseLogger.LogError(Mod, 1, "Admin", "The version record is damaged: the {0} staged patches are dropped and come with the next update", mPatchFilesList.Count);
                DropStaged();
                mPatchFilesList.Clear();
            }
        }

        /// <summary>The same run, for callers already on a worker thread.</summary>
        public static BsPatchRun CheckBsdiffFilesWithThread() => CheckBsdiffFiles();

        public static void ParseConfig(string filePath)
        {
            if (!File.Exists(filePath)) return;
            foreach (var line in File.ReadLines(filePath, Encoding.UTF8))
            {
                var parts = line.Split('|');
                if (parts.Length == 3) mPatchFilesList.Add(parts);
            }
        }

        static string BundleName(string diffPath)
        {
            var p = diffPath.EndsWith(".diff", StringComparison.Ordinal) ? diffPath[..^5] : diffPath;
            return Path.GetFileNameWithoutExtension(p.Replace('\\', '/').Split('/')[^1]);
        }

        static string NewFile(string bundle) => mBsdiffDir + bundle;

        /// <summary>The old bundle: the persistent copy, else the packaged one; null when neither is there.</summary>
        public static Stream? GetOldFileStream(string filename)
        {
            var local = SafePath.Resolve(Persist, filename);
            if (local != null && File.Exists(local)) return new FileStream(local, FileMode.Open, FileAccess.Read, FileShare.Read);
            return StreamingAssetLoad.GetFile(string.Format("AssetBundles/{0}/{1}", BundleConfig.BundlePlatformStr, filename));
        }

        // the patcher seeks in the old bundle: a packaged entry that cannot seek is copied to the staging folder first
        static Stream Seekable(Stream s, string bundle)
        {
            if (s.CanSeek) return s;
            var copy = new FileStream(mBsdiffDir + bundle + ".old", FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16, FileOptions.DeleteOnClose);
            using (s) s.CopyTo(copy);
            copy.Position = 0;
            return copy;
        }

        static void Drop(int i, string format, params object[] args) => Remove(i, true, format, args);

        static void Remove(int i, bool dropped, string format, params object[] args)
        {
            mPatchFilesList.RemoveAt(i);
            if (dropped) s_dropped++;
            mLogSb.AppendFormat(format, args);
        }

        public static void StartCombine()
        {
            Directory.CreateDirectory(mBsdiffDir);
            BsPatch.Prepare();
            try
            {
                for (int i = 0; i < mPatchFilesList.Count;)
                {
                    var (diffPath, oldMd5, newMd5) = (mPatchFilesList[i][0], mPatchFilesList[i][1], mPatchFilesList[i][2]);
                    var bundle = BundleName(diffPath);
                    var diffFile = SafePath.Resolve(Persist, diffPath);
                    if (bundle.Length == 0 || diffFile == null)
                    {
                        Drop(i, "refused diff path,file：{0}\n", diffPath);
                        continue;
                    }
                    var newFile = NewFile(bundle);
                    var tempFile = newFile + ".temp";
                    var old = GetOldFileStream(bundle);
                    if (old == null)
                    {
                        mLogSb.AppendFormat("can't find old ab,file：{0}\n", bundle);
                        i++;
                        continue;
                    }
                    try
                    {
                        old = Seekable(old, bundle);
                        var md5 = FileUtils.getFileStreamMd5(old);
                        old.Position = 0;
                        // an entry done with (the bundle already new, or not the one the diff is for) takes its
                        // diff along: a patch unpacked again over an applied one would leave it behind for good
                        if (md5 == newMd5)
                        {
                            DeleteDiff(diffFile);
                            Remove(i, false, "local ab file is new and md5 is right,skip,file：{0}\n", bundle);
                            continue;
                        }
                        if (md5 != oldMd5)
                        {
                            DeleteDiff(diffFile);
                            Drop(i, "old ab file md5 check fail file：{0} old ab md5:{1} old config md5:{2}\n", bundle, md5, oldMd5);
                            continue;
                        }
                        if (File.Exists(newFile))
                        {
                            var staged = Md5Of(newFile);
                            if (staged == newMd5)
                            {
                                mLogSb.AppendFormat("new ab is exist and md5 is right,skip,file：{0}\n", bundle);
                                i++;
                                continue;
                            }
                            if (staged == oldMd5)
                            {
                                old.Dispose();
                                File.Move(newFile, tempFile, overwrite: true);
                                old = new FileStream(tempFile, FileMode.Open, FileAccess.Read, FileShare.Read);
                                mLogSb.AppendFormat("continue apply,file：{0}\n", bundle);
                            }
                            else
                            {
                                File.Delete(newFile);
                                mLogSb.AppendFormat("new ab is exist but md5 error remove it,file：{0}\n", bundle);
                            }
                        }
                        if (!File.Exists(diffFile))
                        {
                            Drop(i, "can't find diff file,file：{0}\n", diffPath);
                            continue;
                        }
                        try
                        {
                            using (var output = new FileStream(newFile, FileMode.Create, FileAccess.Write, FileShare.None))
                                BsPatch.Apply(old, () => new FileStream(diffFile, FileMode.Open, FileAccess.Read, FileShare.Read), output);
                            i++;
                        }
                        catch (Exception e) when (e is InvalidDataException or IOException)
                        {
                            File.Delete(newFile);
                            DeleteDiff(diffFile);
                            Drop(i, "bspatch apply error:{0}\n", e.Message);
                        }
                    }
                    finally
                    {
                        old.Dispose();
                    }
                }
            }
            finally
            {
                BsPatch.Release();
            }
        }

        static void DeleteDiff(string diffFile)
        {
            if (diffFile.EndsWith(".diff", StringComparison.Ordinal) && File.Exists(diffFile)) File.Delete(diffFile);
        }

        static string Md5Of(string path)
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return FileUtils.getFileStreamMd5(s);
        }

        public static void MoveFileAndClean()
        {
            var record = AssetUpdateRecord.Instance;
            record.StartWriteRecord();
            for (int i = 0; i < mPatchFilesList.Count;)
            {
                var (diffPath, newMd5) = (mPatchFilesList[i][0], mPatchFilesList[i][2]);
                var bundle = BundleName(diffPath);
                var newFile = NewFile(bundle);
                var tempFile = newFile + ".temp";
                var diffFile = SafePath.Resolve(Persist, diffPath)!;
                if (!File.Exists(newFile))
                {
                    mLogSb.AppendFormat("can't find new ab,file:{0}\n", newFile);
                    i++;
                    continue;
                }
                if (Md5Of(newFile) == newMd5)
                {
                    File.Move(newFile, Persist + bundle, overwrite: true);
                    if (File.Exists(diffFile)) File.Delete(diffFile);
                    mPatchFilesList.RemoveAt(i);
                    if (File.Exists(tempFile)) File.Delete(tempFile);
                    record.WriteRecord(bundle, false);
                    s_applied++;
                    mLogSb.AppendFormat("all right,move file and clean:{0} md5:{1}\n", diffPath, newMd5);
                    continue;
                }
                // a wrong result would come out the same at every run: the entry and its diff are given up and the
                // bundle keeps its current content
                if (File.Exists(diffFile)) File.Delete(diffFile);
                if (File.Exists(tempFile))
                {
                    Drop(i, "continue apply :{0}\n", diffFile);
                    continue;
                }
                File.Delete(newFile);
                Drop(i, "new ab file md5 check fail file:{0} md5:{1}\n", diffPath, newMd5);
            }
        }

        public static void SaveRemain()
        {
            if (File.Exists(mRemainFile)) File.Delete(mRemainFile);
            if (mPatchFilesList.Count == 0) return;
            mLogSb.AppendFormat("save remain file,count:{0}\n", mPatchFilesList.Count);
            Directory.CreateDirectory(mBsdiffDir);
            var tmp = mRemainFile + ".part";
            File.WriteAllLines(tmp, mPatchFilesList.Select(e => e[0] + "|" + e[1] + "|" + e[2]), new UTF8Encoding(false));
            File.Move(tmp, mRemainFile, overwrite: true);
            mPatchFilesList.Clear();
        }
    }
}
