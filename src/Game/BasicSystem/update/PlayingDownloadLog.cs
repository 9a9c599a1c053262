using System.Globalization;
using System.Text;
using Engine;

namespace Framework
{
    /// <summary>The unpack log "HotUnZipLog.txt" in the persistent folder, written by the unpack workers.</summary>
    public sealed class PlayingDownloadLog
    {
        static PlayingDownloadLog? s_instance;
        static readonly object s_instanceLock = new();
        static volatile string? s_HotUnZipLogPath;
        readonly object m_zipFileLock = new();

        PlayingDownloadLog() => s_HotUnZipLogPath = Application.persistentDataPath + "/HotUnZipLog.txt";

        public static PlayingDownloadLog Instance
        {
            get
            {
                lock (s_instanceLock) return s_instance ??= new PlayingDownloadLog();
            }
        }

        public static string? HotUnZipLogPath => s_HotUnZipLogPath;

        public void InitPathData(string persistentDataPath) => s_HotUnZipLogPath = persistentDataPath + "/HotUnZipLog.txt";

        /// <summary>Appends "[local time]" and the text; a log that cannot be written is reported and loses nothing else.</summary>
        public void HotUnZipLog(string str)
        {
            var path = s_HotUnZipLogPath;
            if (string.IsNullOrEmpty(path)) return;
            lock (m_zipFileLock)
            {
                try
                {
                    using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                    var line = "[" + DateTime.Now.ToString(CultureInfo.CurrentCulture) + "]" + str + "\n";
                    fs.Write(Encoding.UTF8.GetBytes(line));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ReleaseLogger.LogError("PlayingDownloadLog", 2, "Admin", "Cannot write the unpack log {0}: {1}", path, e.Message);
                }
            }
        }

        internal static void ResetForTests()
        {
            lock (s_instanceLock) s_instance = null;
            s_HotUnZipLogPath = null;
        }
    }
}
