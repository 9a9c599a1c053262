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
        StreamWriter? m_file;
        string? m_filePath;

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

        /// <summary>
        /// Appends "[local time]" and the text. The file stays open between lines (flushed after each), so the
        /// per-entry lines of an unpack cost no open and close; a log that cannot be written is reported and loses
        /// nothing else.
        /// </summary>
        public void HotUnZipLog(string str)
        {
            var path = s_HotUnZipLogPath;
            if (string.IsNullOrEmpty(path)) return;
            lock (m_zipFileLock)
            {
                try
                {
                    if (m_file == null || m_filePath != path || !File.Exists(path))
                    {
                        m_file?.Dispose();
                        m_file = null;
                        m_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), new UTF8Encoding(false));
                        m_filePath = path;
                    }
                    m_file.Write('[');
                    m_file.Write(DateTime.Now.ToString(CultureInfo.CurrentCulture));
                    m_file.Write(']');
                    m_file.Write(str);
                    m_file.Write('\n');
                    m_file.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    m_file?.Dispose();
                    m_file = null;
                    ReleaseLogger.LogError("PlayingDownloadLog", 2, "Admin", "Cannot write the unpack log {0}: {1}", path, e.Message);
                }
            }
        }

        /// <summary>Closes the log file (it opens again at the next line).</summary>
        public void Close()
        {
            lock (m_zipFileLock)
            {
                m_file?.Dispose();
                m_file = null;
            }
        }

        internal static void ResetForTests()
        {
            lock (s_instanceLock)
            {
                s_instance?.Close();
                s_instance = null;
            }
            s_HotUnZipLogPath = null;
        }
    }
}
