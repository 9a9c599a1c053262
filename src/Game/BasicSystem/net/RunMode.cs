using System.Text;
using Engine;
using Network;

/// <summary>Network switches the scripts set: single-player runs without a server and the debug log's command filter.</summary>
public sealed class RunMode
{
    public static readonly RunMode Instance = new();

    public bool m_bSingleMode;
    public bool m_bLogNetwork = true;
    public readonly Dictionary<uint, int> m_dictFilter = new();
    public readonly Dictionary<uint, int> m_dictShow = new();
    public bool OnlyShow;

    /// <summary>While true every channel fails its requests with a network error and sends nothing.</summary>
    public bool SingleMode
    {
        get => m_bSingleMode;
        set => m_bSingleMode = value;
    }

    public bool LogNetwork
    {
        get => m_bLogNetwork;
        set => m_bLogNetwork = value;
    }

    public void Add(uint cmdID) => m_dictFilter[cmdID] = 1;

    public void AddShow(uint cmdID)
    {
        OnlyShow = true;
        m_dictShow[cmdID] = 1;
    }

    public void Clear()
    {
        m_dictFilter.Clear();
        m_dictShow.Clear();
        OnlyShow = false;
    }

    public bool IsShowLog(uint cmdID) => OnlyShow ? m_dictShow.ContainsKey(cmdID) : !m_dictFilter.ContainsKey(cmdID);

    internal void ResetForTests()
    {
        Clear();
        m_bSingleMode = false;
        m_bLogNetwork = true;
    }
}

namespace Network
{
    /// <summary>The gates and sinks of the network's debug lines.</summary>
    internal static class NetLog
    {
        /// <summary>Network logging on and not a release build.</summary>
        public static bool DebugOn => RunMode.Instance.m_bLogNetwork && !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        /// <summary>The three conditions for a line about one command.</summary>
        // the build's flag before the command's filter: a release build, which never logs, stops at the flag
        public static bool ShouldLog(uint cmdID) => RunMode.Instance.m_bLogNetwork && !BuildManifestUtility.GetBuildManifest().IsReleaseVer && RunMode.Instance.IsShowLog(cmdID);

        public static bool IsDevBuild => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        /// <summary>A channel line about one command would be written: the command's line is asked for and the
        /// release logger, which writes it, is on (its text is not made for a logger that drops it).</summary>
        public static bool ShouldChnlLog(uint cmdID) => ShouldLog(cmdID) && StandardLogger.useReleaseLog;

        // The script debug log's plain lines (a packet's bytes among them: the log file's alone) and warnings; safe from any thread.
        public static void Debug(string str) => Engine.Debug.LogDetail(str);

        public static void Warning(string str) => Engine.Debug.LogWarning(str);

        /// <summary>A channel line through the release logger, while network logging is on: one a command sent or
        /// received, for the log file alone.</summary>
        public static void ChnlLog(string str)
        {
            if (RunMode.Instance.m_bLogNetwork) ReleaseLogger.LogDetail("NetChnl", 3, "Admin", str);
        }

        /// <summary><see cref="ChnlLog(string)"/> of an interpolated line, put together without a string.</summary>
        public static void ChnlLog(ref LogText line)
        {
            if (RunMode.Instance.m_bLogNetwork) ReleaseLogger.LogDetail("NetChnl", 3, "Admin", ref line);
            else line.Clear();
        }
    }

    /// <summary>Per-command timings opened by the scripts and written to a file on request.</summary>
    public sealed class NetChnlDebug
    {
        static NetChnlDebug? s_instance;

        public static NetChnlDebug Instance => s_instance ??= new NetChnlDebug();

        /// <summary>The persistent package folder the timing files go to.</summary>
        public static Func<string> BundlesPathForPersist { get; set; } = static () => Zorv.BundleConfig.BundlesPathForPersist;

        /// <summary>The current scene's id, used in the file name; the kernel puts the scene manager's in.</summary>
        public static Func<uint> CurrentSceneId { get; set; } = static () => 0;

        /// <summary>Real seconds since start-up.</summary>
        internal static Func<float> Now = static () => Time.realtimeSinceStartup;

        public bool NeedRecord = true;
        public readonly Dictionary<uint, NetInfo> m_netInfo = new();

        public sealed class NetInfo
        {
            public uint cmdID;
            public int num;
            public float time;
            public float avt;
            public float beginTime;
            public float maxTime;
            public float minTime;

            public void AddRef()
            {
                float elapsed = Now() - beginTime;
                time += elapsed;
                num++;
                if (elapsed > maxTime) maxTime = elapsed;
                else if (elapsed < minTime) minTime = elapsed;
            }

            public string GetString()
            {
                var s = " cmdid:" + cmdID + "  num:" + num + " time:" + time;
                if (num >= 1) s += "  avt:" + time / num;
                return s;
            }
        }

        public NetInfo? Add(uint cmdID)
        {
            if (!NeedRecord) return null;
            if (!m_netInfo.TryGetValue(cmdID, out var info))
            {
                info = new NetInfo();
                m_netInfo[cmdID] = info;
            }
            info.cmdID = cmdID;
            info.beginTime = Now();
            return info;
        }

        public void Clear() => m_netInfo.Clear();

        /// <summary>Writes the timings to "net_H{h}M{m}S{s}_{scene}.txt" in the persistent package folder.</summary>
        public void Debug()
        {
            if (!NeedRecord) return;
            var now = DateTime.Now;
            try
            {
                var dir = BundlesPathForPersist();
                Directory.CreateDirectory(dir);
                var name = "net_" + "H" + now.Hour + "M" + now.Minute + "S" + now.Second + "_" + CurrentSceneId() + ".txt";
                var sb = new StringBuilder();
                sb.Append("记录网络耗时时间:").Append(now.ToString()).Append('\n');
                bool dev = NetLog.IsDevBuild;
                foreach (var info in m_netInfo.Values)
                {
                    var text = info.GetString();
                    sb.Append('\n').Append(text).Append('\n');
                    if (dev) ReleaseLogger.Log("NetChnlDebug", 4, "Admin", text);
                }
                AtomicFile.WriteAllBytes(Path.Combine(dir, name), Encoding.UTF8.GetBytes(sb.ToString()));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError("NetChnlDebug", 2, "Admin", "Cannot write the network timings: {0}", e.Message);
            }
        }
    }

    /// <summary>Operation log lines of the network, one file per direction and one for everything else.</summary>
    public sealed class NetworkLog
    {
        public enum OperationType
        {
            WaitSend = 0,
            Send = 1,
            Recv = 2,
            Proccess = 3,
            UpdateTimeStamp = 4,
            Timeout = 5,
            ReTrySend = 6,
            NetClose = 7,
            NetConnet = 8,
        }

        static NetworkLog? s_instance;

        public static NetworkLog Instance => s_instance ??= new NetworkLog();

        public string mathPath = "";
        public string sendPath = "";
        public string recvPath = "";

        public void SetFilePath(string directPath)
        {
        }

        public void AddLog(OperationType type, string logContent)
        {
            var path = type switch
            {
                OperationType.Send => sendPath,
                OperationType.Recv => recvPath,
                _ => mathPath,
            };
            // nothing sets the paths by default: without a destination the line goes nowhere
            if (string.IsNullOrEmpty(path)) return;
            var now = DateTime.Now;
            var line = FormatLine(now, type, logContent);
            try
            {
                File.AppendAllText(path, line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError("NetworkLog", 2, "Admin", "Cannot append to the network log: {0}", e.Message);
            }
        }

        internal static string FormatLine(DateTime now, OperationType type, string logContent)
            => now.ToString("yyyy-MM-dd HH:mm:ss:ms") + " | " + GenerateTimeStamp(now) + "[networklog]::  " + type + " => " + logContent + "\n";

        /// <summary>Whole seconds from the epoch, counted in local time, to <paramref name="dt"/>.</summary>
        public static long GenerateTimeStamp(DateTime dt)
            => (long)(dt - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local)).TotalSeconds;
    }

    /// <summary>A packet splitter the scripts can reach; nothing in the network cycle uses it.</summary>
    public sealed class NetCutBranches
    {
        public static readonly NetCutBranches Instance = new();

        readonly CmdPack m_cmdPack = new();
        readonly byte[] m_lenBuf = new byte[4];
        readonly Queue<CmdPack> m_queue = new();

        public Queue<CmdPack> Cut(TCPChnl tcpChnl, PackCodec packCodec, Queue<CmdPack> msgQueue) => tcpChnl.GetRecvMsgQueue(msgQueue);

        // the skill effect push
        const uint CS_SKILL_EFFECT_NOTIFY = 2145;

        public int CheckCanCut(uint cmdId) => m_cmdPack.cmdID == CS_SKILL_EFFECT_NOTIFY ? 5 : 0;

        public void Log(string str)
        {
            if (NetLog.IsDevBuild) NetLog.Debug(str);
        }
    }
}
