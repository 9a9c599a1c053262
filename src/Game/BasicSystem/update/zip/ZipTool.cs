using System.Collections;
using Engine;
using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Zip;
using Zorv;

namespace Framework
{
    /// <summary>Zip packing of a folder with an optional password, and an unpacker that spreads its files over frames.</summary>
    public static class ZipTool
    {
        const string Mod = "ZipTool";
        const int FilesBeforeYield = 80;

        public static bool ZipDirectory(string sourcePathUrl, string targetPathUtil, string? psd, int zipLevel)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(targetPathUtil));
            if (!Directory.Exists(sourcePathUrl) || folder == null || !Directory.Exists(folder)) return false;
            return ZipOutput(new FileStream(targetPathUtil, FileMode.OpenOrCreate, FileAccess.Write), sourcePathUrl, psd, zipLevel);
        }

        /// <summary>Every folder (as an entry of its own) and then every file under the source, into the stream, which is closed.</summary>
        public static bool ZipOutput(Stream target, string sourcePathUrl, string? psd, int zipLevel)
        {
            try
            {
                var root = Path.GetFullPath(sourcePathUrl).TrimEnd('/');
                var paths = Directory.GetDirectories(root, "*", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal).Select(d => d + "/")
                    .Concat(Directory.GetFiles(root, "*", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal));
                target.SetLength(0);
                using var zip = new ZipOutputStream(target);
                zip.SetLevel(zipLevel);
                if (!string.IsNullOrEmpty(psd)) zip.Password = psd;
                var buf = new byte[65535];
                foreach (var path in paths)
                {
                    var name = path[root.Length..].TrimStart('/').Replace('\\', '/');
                    if (path.EndsWith('/'))
                    {
                        zip.PutNextEntry(new ZipEntry(name));
                        continue;
                    }
                    zip.PutNextEntry(new ZipEntry(name) { DateTime = File.GetLastWriteTime(path) });
                    using var fs = File.OpenRead(path);
                    int n;
                    while ((n = fs.Read(buf, 0, buf.Length)) > 0) zip.Write(buf, 0, n);
                }
                zip.Finish();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SharpZipBaseException)
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "压缩错误：" + e.Message);
                target.Dispose();
                return false;
            }
        }

        public static void UnZipToDirectoryByCoroutine(string sourcePathUrl, string targetDirectoryPathUrl, Action<float>? progress, Action? finishCallBack)
        {
            if (!File.Exists(sourcePathUrl))
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "Zip不存在: " + sourcePathUrl);
                return;
            }
            var fs = File.OpenRead(sourcePathUrl);
            ReleaseLogger.Log(Mod, 3, "Admin", "解压文件开始{0}, {1}", new FileInfo(sourcePathUrl).Length, fs.Length);
            UpdatableRunner.Instance.StartCoroutine(UnZip(fs, targetDirectoryPathUrl, progress, finishCallBack));
        }

        /// <summary>
        /// The routine: the first 80 files in the first frame, then one frame per file. A name that leads out or a
        /// link entry ends it (logged) with nothing written for that entry.
        /// </summary>
        public static IEnumerator UnZip(Stream sourceStream, string targetDirectoryPathUrl, Action<float>? progress, Action? finishCallBack)
        {
            var target = Path.GetFullPath(targetDirectoryPathUrl);
            var buf = new byte[4096];
            int count = 0;
            // the central directory, not the local headers, tells which entries are links
            ICSharpCode.SharpZipLib.Zip.ZipFile zip;
            try
            {
                zip = new ICSharpCode.SharpZipLib.Zip.ZipFile(sourceStream, false);
            }
            catch (Exception e) when (ZipHelper.IsDamaged(e))
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "解压失败：" + e.Message);
                sourceStream.Dispose();
                finishCallBack?.Invoke();
                yield break;
            }
            using (zip)
            {
                var allowance = new ZipHelper.Allowance(sourceStream.CanSeek ? sourceStream.Length : 0);
                foreach (ZipEntry entry in zip)
                {
                    string outPath;
                    try
                    {
                        var name = entry.IsDirectory ? entry.Name.TrimStart('\\') : entry.Name;
                        outPath = ZipHelper.Output(target, name, entry);
                        Directory.CreateDirectory(entry.IsDirectory ? outPath : Path.GetDirectoryName(outPath)!);
                    }
                    catch (Exception e) when (ZipHelper.IsDamaged(e))
                    {
                        ReleaseLogger.LogError(Mod, 2, "Admin", "解压失败：" + e.Message);
                        break;
                    }
                    if (entry.IsDirectory) continue;
                    if (++count > FilesBeforeYield) yield return null;
                    if (!CopyEntry(zip, entry, outPath, buf, sourceStream, allowance, progress)) break;
                }
            }
            finishCallBack?.Invoke();
        }

        static bool CopyEntry(ICSharpCode.SharpZipLib.Zip.ZipFile file, ZipEntry entry, string outPath, byte[] buf, Stream source, ZipHelper.Allowance allowance, Action<float>? progress)
        {
            var temp = outPath + ".part";
            try
            {
                using (var zip = allowance.Open(file.GetInputStream(entry), entry))
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    int n;
                    while ((n = zip.Read(buf, 0, buf.Length)) > 0)
                    {
                        fs.Write(buf, 0, n);
                        if (Time.frameCount % 100 == 0 && source.Length > 0) progress?.Invoke(source.Position * 100f / source.Length);
                    }
                }
                File.Move(temp, outPath, overwrite: true);
                return true;
            }
            catch (Exception e) when (ZipHelper.IsDamaged(e))
            {
                if (File.Exists(temp)) File.Delete(temp);
                ReleaseLogger.LogError(Mod, 2, "Admin", "解压失败：" + e.Message);
                return false;
            }
        }
    }
}
