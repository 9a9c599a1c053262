/*
 * Appends numbered, UTC-stamped lines for sends and receives, and whole packet texts, to two files
 * while isExportLog is set. Callers reach the shared record through Instance; both log methods
 * pass their text to Append, which opens and closes the file on each call. One static lock covers
 * creation, the counters and the file writes. TimeRecStruct stands apart and only compares clock
 * stamps.
 */
namespace Network
{
    /// <summary>A developer trace of frames sent and received; off unless switched on.</summary>
    public sealed class SendRecvTimeLogRecord
    {
        public enum SendRecvType
        {
            Send = 0,
            Recv = 1,
        }

        static readonly object lockObj = new();
        static SendRecvTimeLogRecord? s_instance;

        // asked once a received frame: made once under the lock, read without it
        public static SendRecvTimeLogRecord Instance => Volatile.Read(ref s_instance) ?? Make();

        static SendRecvTimeLogRecord Make()
        {
            // Tested again under the lock, so threads that both read null still get one record.
            lock (lockObj) return s_instance ??= new SendRecvTimeLogRecord();
        }

        public bool isExportLog;
        public int sendIndex;
        public int recvIndex;

        /// <summary>The folder of "part.txt" and "whole.txt".</summary>
        public static Func<string> TraceFolder { get; set; } = static () => Engine.Application.persistentDataPath;

        public void AddLog(SendRecvType type)
        {
            if (!isExportLog) return;
            int n;
            // Sends and receives count separately, each from 1; the lock keeps two threads from
            // drawing the same number.
            lock (lockObj) n = type == SendRecvType.Send ? ++sendIndex : ++recvIndex;
            var now = DateTime.UtcNow;
            // The default date text stops at seconds, so milliseconds follow as a fourth field.
            Append("part.txt", string.Format("---->{0},{1},{2},{3}\n", type, n, now, now.Millisecond));
        }

        public void AddWholePackLog(string content)
        {
            if (!isExportLog) return;
            Append("whole.txt", string.Format("{0}\n", content));
            if (NetLog.IsDevBuild) Engine.Debug.LogDetail("整包收发:" + content, Engine.LogType.Warning);
        }

        static void Append(string file, string text)
        {
            try
            {
                lock (lockObj) File.AppendAllText(Path.Combine(TraceFolder(), file), text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Disk and access failures end here, so they don't reach the network caller; other
                // exceptions pass through.
                ReleaseLogger.LogError("Network", 2, "Admin", "Cannot write the send/receive trace: {0}", e.Message);
            }
        }
    }

    /// <summary>A wall-clock time stamp with a frame number.</summary>
    public struct TimeRecStruct
    {
        public int hour;
        public int min;
        public int sec;
        public int millsec;
        public int frame;

        /// <summary>
        /// Positive when this stamp is later: 10:00:01.200 against 9:59:59.900 gives 3600000 -
        /// 3540000 - 58000 - 700 = 1300. The frame is ignored.
        /// </summary>
        public readonly int GetDeltaMillseconds(TimeRecStruct trs)
            => (hour - trs.hour) * 3600000 + (min - trs.min) * 60000 + (sec - trs.sec) * 1000 + (millsec - trs.millsec);

        public readonly bool IsSet() => hour != 0 && min != 0 && sec != 0 && millsec != 0 && frame != 0;
    }
}
