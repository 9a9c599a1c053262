using System.Globalization;

namespace Framework
{
    public static class DownloadTool
    {
        public const float OneMegaBytes = 1048576f;
        public const float OneKiloBytes = 1024f;

        public static bool CheckFileMd5(string? targetFilePath, string? md5)
            => !string.IsNullOrEmpty(targetFilePath) && !string.IsNullOrEmpty(md5) && File.Exists(targetFilePath)
               && string.Equals(FileUtils.getFileMd5(targetFilePath), md5, StringComparison.Ordinal);

        public static string ByteUnitConversion(long dataSize)
            => dataSize >= OneMegaBytes
                ? (dataSize / OneMegaBytes).ToString("0.00", CultureInfo.InvariantCulture) + "MB"
                : (dataSize / OneKiloBytes).ToString("0.00", CultureInfo.InvariantCulture) + "KB";

        /// <summary>
        /// Checks a finished partial file and only then gives it the target name: the MD5 whenever one is known, the
        /// length when known. A failure deletes the partial, so the target name never holds an unchecked file.
        /// Returns 0, or 4 with the reason.
        /// </summary>
        public static (int code, string message) VerifyAndPlace(string partialPath, string targetPath, string? md5, long fileLength)
        {
            try
            {
                long len = new FileInfo(partialPath).Length;
                string? why = fileLength != 0 && len != fileLength ? "file length verification failed."
                    : !string.IsNullOrEmpty(md5) && !CheckFileMd5(partialPath, md5) ? "md5 verification failed."
                    : null;
                if (why != null)
                {
                    File.Delete(partialPath);
                    return (4, why);
                }
                File.Move(partialPath, targetPath, overwrite: true);
                return (0, "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (2, e.Message);
            }
        }
    }
}
