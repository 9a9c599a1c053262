using System.Collections;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Engine;

namespace Zorv
{
    /// <summary>One index entry of the gzip container.</summary>
    public sealed class GZipFileInfo
    {
        public int Index;
        public string RelativePath = "";
        public DateTime ModifiedDate;
        public int Length;
        public bool AddedToTempFile;
        public bool RestoreRequested;
        public bool Restored;
        public string LocalPath = "";
        public string Folder = "";

        /// <summary>
        /// Reads "index,path,date,length". The path may hold commas: index is before the first comma, length after
        /// the last, date between the last two (split at every comma, a name holding one would leave its bytes to be
        /// read as index lines). False for anything else; <see cref="Length"/> is still set when only the date fails,
        /// so the caller can step over the entry's bytes.
        /// </summary>
        public bool ParseFileInfo(string fileInfo)
        {
            Length = 0;
            if (string.IsNullOrEmpty(fileInfo)) return false;
            int first = fileInfo.IndexOf(','), last = fileInfo.LastIndexOf(',');
            if (first < 0 || last <= first) return false;
            int dateAt = fileInfo.LastIndexOf(',', last - 1);
            if (dateAt <= first) return false;
            if (!int.TryParse(fileInfo.AsSpan(0, first), NumberStyles.Integer, CultureInfo.InvariantCulture, out Index)) return false;
            if (!int.TryParse(fileInfo.AsSpan(last + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int length) || length < 0) return false;
            var path = fileInfo[(first + 1)..dateAt].Replace('\\', '/');
            RelativePath = path.Split('/')[^1];
            Length = length;
            return DateTime.TryParse(fileInfo.AsSpan(dateAt + 1, last - dateAt - 1), CultureInfo.CurrentCulture, DateTimeStyles.None, out ModifiedDate);
        }
    }

    public sealed class GZipResult
    {
        public GZipFileInfo[] Files = [];
        public int FileCount;
        public long TempFileSize;
        public long ZipFileSize;
        public int CompressionPercent;
        public float UnZipPercent;
        public string TempFile = "";
        public string ZipFile = "";
        public bool TempFileDeleted;
        public bool Errors;
    }

    /// <summary>
    /// A gzip-compressed container: per file an index line ("index,path,date,length"), the bytes and a newline.
    /// Unpacking writes each file under its name alone into the destination.
    /// </summary>
    public static class ZorvZip
    {
        const string Mod = "ZorvZip";

        public static GZipResult Compress(string lpSourceFolder, string lpDestFolder, string zipFileName)
            => Compress(lpSourceFolder, "*.*", SearchOption.AllDirectories, lpDestFolder, zipFileName, true);

        public static GZipResult Compress(string lpSourceFolder, string searchPattern, SearchOption searchOption, string lpDestFolder, string zipFileName, bool deleteTempFile)
        {
            var files = Directory.GetFiles(lpSourceFolder, "*.*", searchOption).OrderBy(f => f, StringComparer.Ordinal).Select(f => new FileInfo(f)).ToArray();
            return Compress(files, lpSourceFolder, lpDestFolder, zipFileName, deleteTempFile);
        }

        public static GZipResult Compress(FileInfo[] files, string lpBaseFolder, string lpDestFolder, string zipFileName)
            => Compress(files, lpBaseFolder, lpDestFolder, zipFileName, true);

        public static GZipResult Compress(FileInfo[] files, string lpBaseFolder, string lpDestFolder, string zipFileName, bool deleteTempFile)
        {
            var result = new GZipResult();
            try
            {
                if (!lpDestFolder.EndsWith('/')) lpDestFolder += "/";
                result.TempFile = lpDestFolder + zipFileName + ".tmp";
                result.ZipFile = lpDestFolder + zipFileName;
                if (files == null || files.Length == 0) return result;
                Directory.CreateDirectory(lpDestFolder);
                CreateTempFile(files, lpBaseFolder, result.TempFile, result);
                if (result.FileCount > 0) CreateZipFile(result.TempFile, result.ZipFile, result);
                if (deleteTempFile)
                {
                    File.Delete(result.TempFile);
                    result.TempFileDeleted = true;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                result.Errors = true;
                ReleaseLogger.LogError(Mod, 2, "Admin", "Compress failed: " + e.Message);
            }
            return result;
        }

        public static void CreateTempFile(FileInfo[] files, string lpBaseFolder, string lpTempFile, GZipResult result)
        {
            var infos = new List<GZipFileInfo>();
            using (var tmp = new FileStream(lpTempFile, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                int index = 0;
                foreach (var f in files)
                {
                    try
                    {
                        byte[] data;
                        using (var fs = new FileStream(f.FullName, FileMode.Open, FileAccess.Read, FileShare.Read)) data = ReadAll(fs);
                        var rel = f.FullName.Replace(lpBaseFolder, "");
                        var info = new GZipFileInfo { Index = index, RelativePath = rel, ModifiedDate = f.LastWriteTimeUtc, Length = data.Length, LocalPath = f.FullName };
                        var line = string.Join(",", index.ToString(CultureInfo.InvariantCulture), rel, info.ModifiedDate.ToString(CultureInfo.CurrentCulture), data.Length.ToString(CultureInfo.InvariantCulture)) + "\n";
                        tmp.Write(Encoding.UTF8.GetBytes(line));
                        tmp.Write(data);
                        tmp.WriteByte(0x0A);
                        info.AddedToTempFile = true;
                        infos.Add(info);
                        index++;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        result.Errors = true;
                        ReleaseLogger.LogError(Mod, 2, "Admin", "Cannot add {0}: {1}", f.FullName, e.Message);
                    }
                }
                result.TempFileSize = tmp.Length;
            }
            result.Files = infos.ToArray();
            result.FileCount = infos.Count;
        }

        static byte[] ReadAll(Stream s)
        {
            var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        }

        /// <summary>Gzips the container; the compressed size is taken once the stream is finished and closed.</summary>
        public static void CreateZipFile(string lpSourceFile, string lpZipFile, GZipResult result)
        {
            using (var src = File.OpenRead(lpSourceFile))
            using (var gz = new GZipStream(File.Create(lpZipFile), CompressionLevel.Optimal))
                src.CopyTo(gz);
            result.ZipFileSize = new FileInfo(lpZipFile).Length;
            result.CompressionPercent = GetCompressionPercent(result.TempFileSize, result.ZipFileSize);
        }

        public static int GetCompressionPercent(long tempLen, long zipLen) => tempLen == 0 ? 0 : (int)((tempLen - zipLen) * 100.0 / tempLen);

        public static GZipResult Decompress(string lpSourceFolder, string lpDestFolder, string zipFileName, GZipResult result)
            => Decompress(lpSourceFolder, lpDestFolder, zipFileName, true, true, null, null, 4096, result);

        public static GZipResult Decompress(string lpSourceFolder, string lpDestFolder, string zipFileName, bool writeFiles, string? addExtension, GZipResult result)
            => Decompress(lpSourceFolder, lpDestFolder, zipFileName, true, writeFiles, addExtension, null, 4096, result);

        /// <summary>
        /// Unpacks the container; a second entry of a name already written is refused (its bytes skipped, Errors set):
        /// it would overwrite the first file and both would be reported restored.
        /// </summary>
        public static GZipResult Decompress(string lpSrcFolder, string lpDestFolder, string zipFileName, bool deleteTempFile, bool writeFiles,
            string? addExtension, Hashtable? htFiles, int bufferSize, GZipResult result)
        {
            if (!lpDestFolder.EndsWith('/')) lpDestFolder += "/";
            if (!lpSrcFolder.EndsWith('/')) lpSrcFolder += "/";
            result.TempFile = lpSrcFolder + zipFileName + ".tmp";
            result.ZipFile = lpSrcFolder + zipFileName;
            if (!string.IsNullOrEmpty(addExtension) && !addExtension.StartsWith('.')) addExtension = "." + addExtension;
            var files = new List<GZipFileInfo>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            FileStream? fs = null;
            try
            {
                fs = UnzipToTempFile(result.ZipFile, result.TempFile, result);
                long length = fs.Length;
                while (fs.Position < length)
                {
                    var line = ReadLine(fs);
                    if (line.Length == 0) continue;
                    var info = new GZipFileInfo();
                    if (!info.ParseFileInfo(line))
                    {
                        // a recognised line whose date does not read: step over its bytes, not through them
                        if (info.Length > 0) fs.Seek(Math.Min(info.Length, length - fs.Position), SeekOrigin.Current);
                        result.UnZipPercent = (float)fs.Position / length;
                        continue;
                    }
                    if (info.Length > 0)
                    {
                        info.LocalPath = lpDestFolder + info.RelativePath;
                        info.RestoreRequested = htFiles == null || htFiles.ContainsKey(info.RelativePath);
                        var dest = SafePath.Resolve(lpDestFolder, info.RelativePath + (addExtension ?? ""));
                        if (dest == null || !seen.Add(info.RelativePath))
                        {
                            result.Errors = true;
                            ReleaseLogger.LogError(Mod, 2, "Admin", "Refused container entry {0}", info.RelativePath);
                            fs.Seek(Math.Min(info.Length, length - fs.Position), SeekOrigin.Current);
                        }
                        else if (info.RestoreRequested && writeFiles)
                        {
                            Directory.CreateDirectory(lpDestFolder);
                            info.Restored = WriteFile(fs, info.Length, dest, bufferSize);
                            if (!info.Restored) result.Errors = true;
                        }
                        else fs.Seek(Math.Min(info.Length, length - fs.Position), SeekOrigin.Current);
                        files.Add(info);
                    }
                    result.UnZipPercent = (float)fs.Position / length;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                result.Errors = true;
                ReleaseLogger.LogError(Mod, 2, "Admin", "Decompress failed: " + e.Message);
            }
            finally
            {
                fs?.Dispose();
            }
            if (deleteTempFile)
            {
                try
                {
                    File.Delete(result.TempFile);
                    result.TempFileDeleted = true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    result.Errors = true;
                }
            }
            result.Files = files.ToArray();
            result.FileCount = files.Count;
            result.UnZipPercent = 100;
            return result;
        }

        public static FileStream UnzipToTempFile(string lpZipFile, string lpTempFile, GZipResult result)
        {
            try
            {
                result.ZipFileSize = new FileInfo(lpZipFile).Length;
                using var gz = new GZipStream(File.OpenRead(lpZipFile), CompressionMode.Decompress);
                using var tmp = new FileStream(lpTempFile, FileMode.Create, FileAccess.Write, FileShare.None);
                gz.CopyTo(tmp, 4096);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                result.Errors = true;
                if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer) ReleaseLogger.LogError(Mod, 2, "Admin", "UnzipToTempFile is Fail!!!   " + e.Message);
            }
            var fs = new FileStream(lpTempFile, FileMode.OpenOrCreate, FileAccess.Read, FileShare.Read);
            result.TempFileSize = fs.Length;
            return fs;
        }

        /// <summary>Bytes up to a newline (not included), at most 4,096 of them.</summary>
        public static string ReadLine(Stream fs)
        {
            Span<byte> line = stackalloc byte[4096];
            int n = 0, b;
            while (n < line.Length && (b = fs.ReadByte()) >= 0 && b != 0x0A) line[n++] = (byte)b;
            return Encoding.UTF8.GetString(line[..n]);
        }

        public static string GetFolder(string lpFilePath)
        {
            int slash = lpFilePath.LastIndexOf('/');
            return slash >= 0 ? lpFilePath[..(slash + 1)] : lpFilePath;
        }

        /// <summary>Copies <paramref name="fileLength"/> bytes (or up to the end) to the file under a temporary name.</summary>
        public static bool WriteFile(Stream fs, int fileLength, string lpFile, int bufferSize)
        {
            int block = bufferSize == 0 || bufferSize > fileLength ? fileLength : bufferSize;
            var buf = new byte[Math.Max(block, 1)];
            var temp = lpFile + ".part";
            try
            {
                using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    int written = 0;
                    while (written < fileLength)
                    {
                        int n = fs.Read(buf, 0, Math.Min(buf.Length, fileLength - written));
                        if (n <= 0) break;
                        output.Write(buf, 0, n);
                        output.Flush();
                        written += n;
                    }
                }
                File.Move(temp, lpFile, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(temp)) File.Delete(temp);
                ReleaseLogger.LogError(Mod, 2, "Admin", "Cannot write {0}: {1}", lpFile, e.Message);
                return false;
            }
        }
    }
}
