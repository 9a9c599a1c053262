using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Engine;
using QzMemoryProfilerSpace;

/// <summary>
/// Named memory snapshots of the device, printed to the log or streamed to a desktop profiler over TCP. The scripts
/// mark the points; nothing in the compiled code starts it.
/// </summary>
public static class QzMemoryProfiler
{
    public sealed class MemoryInfoNode
    {
        public float MemoryFree;
        public float MemoryUsage;
        public float MemoryTotal;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "MemoryUsage = {0}, MemoryFree={1}, MemoryTotal={2}",
            MemoryUsage / 1000f, MemoryFree / 1000f, MemoryTotal / 1000f);
    }

    public sealed class MemorySnapshotInfo
    {
        public string _strTime = "";
        public string _strName = "";
        public MemoryInfoNode _memoryInfo = new();

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: {1}:{2}", _strTime, _strName, _memoryInfo);
    }

    static List<MemorySnapshotInfo>? _snapshotInfoList;
    static volatile bool isRemoteDebug;

    /// <summary>The device information text; tests put in their own.</summary>
    internal static Func<string?> DeviceInfo = () => SDKManager.GetSdkInstance()?.GetDeviceInfo();

    /// <summary>The local clock of the time stamps; tests put in their own.</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    public static IReadOnlyList<MemorySnapshotInfo> Snapshots => (IReadOnlyList<MemorySnapshotInfo>?)_snapshotInfoList ?? Array.Empty<MemorySnapshotInfo>();

    public static bool IsRemoteDebug => isRemoteDebug;

    public static void AddMemorySnapshot(string snapShotName)
    {
        string? info = DeviceInfo();
        if (string.IsNullOrEmpty(info)) return;
        var node = ReadMemoryInfo(info);
        var snap = new MemorySnapshotInfo { _strName = snapShotName ?? "", _memoryInfo = node, _strTime = TimeStamp(Now()) };
        (_snapshotInfoList ??= new List<MemorySnapshotInfo>()).Add(snap);
        if (isRemoteDebug) QzMPClient.Send(ToNode(snap).ToJson());
    }

    public static void ClearMemorySnapshot() => _snapshotInfoList?.Clear();

    public static void PrintAllMemorySnapshot()
    {
        if (_snapshotInfoList == null) return;
        foreach (var s in _snapshotInfoList) Debug.Log(s.ToString());
    }

    /// <summary>Connects to the desktop profiler at <paramref name="ip"/>; an open connection is ended first.</summary>
    public static void StartRemoteDebug(string ip)
    {
        if (BuildManifestUtility.GetBuildManifest().IsReleaseVer)
        {
            Debug.Log("Remote memory profiling is only available in development builds");
            return;
        }
        if (QzMPClient.HasSocket) QzMPClient.close();
        isRemoteDebug = true;
        QzMPClient.ConnectServer(ip, SendAllMemorySnapshot);
    }

    public static void EndRemoteDebug()
    {
        isRemoteDebug = false;
        QzMPClient.close();
    }

    static void SendAllMemorySnapshot()
    {
        if (_snapshotInfoList == null) return;
        foreach (var s in _snapshotInfoList.ToArray())
        {
            if (!isRemoteDebug) return;
            QzMPClient.Send(ToNode(s).ToJson());
        }
    }

    static QzMPNode ToNode(MemorySnapshotInfo s) =>
        new(s._strTime, s._strName, s._memoryInfo.MemoryFree, s._memoryInfo.MemoryUsage, s._memoryInfo.MemoryTotal);

    /// <summary>The three figures of the device information's top-level object; a missing one reads 0.</summary>
    internal static MemoryInfoNode ReadMemoryInfo(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        return new MemoryInfoNode { MemoryFree = Number(root, "MemoryFree"), MemoryUsage = Number(root, "MemoryUsage"), MemoryTotal = Number(root, "MemoryTotal") };
    }

    static float Number(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;

    /// <summary>"2024-3-7-9-5-2-41": the parts as plain numbers, no leading zeros.</summary>
    internal static string TimeStamp(DateTime t) => string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}-{3}-{4}-{5}-{6}",
        t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second, t.Millisecond);

    internal static void ResetForTests()
    {
        EndRemoteDebugQuietly();
        _snapshotInfoList = null;
        DeviceInfo = () => SDKManager.GetSdkInstance()?.GetDeviceInfo();
        Now = () => DateTime.Now;
        QzMPClient.Port = QzMPClient.DefaultPort;
    }

    static void EndRemoteDebugQuietly()
    {
        isRemoteDebug = false;
        if (QzMPClient.HasSocket) QzMPClient.close();
    }
}

/// <summary>One snapshot as the desktop profiler receives and stores it.</summary>
public sealed class QzMPNode
{
    public string _strTime = "";
    public string _strName = "";
    public float MemoryFree;
    public float MemoryUsage;
    public float MemoryTotal;

    public QzMPNode()
    {
    }

    public QzMPNode(string time, string name, float free, float usage, float total)
    {
        _strTime = time;
        _strName = name;
        MemoryFree = free;
        MemoryUsage = usage;
        MemoryTotal = total;
    }

    /// <summary>The record's JSON, members in the wire order.</summary>
    public string ToJson()
    {
        var buf = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buf, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("_strTime", _strTime);
            w.WriteString("_strName", _strName);
            w.WriteNumber("MemoryFree", MemoryFree);
            w.WriteNumber("MemoryUsage", MemoryUsage);
            w.WriteNumber("MemoryTotal", MemoryTotal);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buf.WrittenSpan);
    }

    /// <summary>A record from its JSON; none for text that is not a JSON object.</summary>
    public static QzMPNode? FromJson(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return null;
            return new QzMPNode(Str(r, "_strTime"), Str(r, "_strName"), Num(r, "MemoryFree"), Num(r, "MemoryUsage"), Num(r, "MemoryTotal"));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static string Str(JsonElement r, string n) => r.TryGetProperty(n, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    static float Num(JsonElement r, string n) => r.TryGetProperty(n, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;
}

namespace QzMemoryProfilerSpace
{
    /// <summary>The one TCP connection to the desktop profiler, with its receiving thread.</summary>
    public static class QzMPClient
    {
        public const int DefaultPort = 12141;
        const int ConnectTimeoutMs = 3000;

        /// <summary>The desktop's port; tests listen on their own.</summary>
        internal static int Port = DefaultPort;

        static readonly object s_lock = new();
        static Socket? socket_client;

        internal static bool HasSocket
        {
            get
            {
                lock (s_lock) return socket_client != null;
            }
        }

        public static void ConnectServer(string ip, Action? callBack)
        {
            Socket? socket = null;
            try
            {
                var address = IPAddress.Parse(ip);
                if (address.AddressFamily != AddressFamily.InterNetwork) throw new FormatException("not an IPv4 address");
                socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                lock (s_lock) socket_client = socket;
                // a desktop that does not answer must not hold the game for the system's whole time-out
                var connect = socket.ConnectAsync(new IPEndPoint(address, Port));
                if (!connect.Wait(ConnectTimeoutMs)) throw new SocketException((int)SocketError.TimedOut);
            }
            catch (Exception e) when (e is FormatException or SocketException or AggregateException or ObjectDisposedException)
            {
                Debug.Log("IP端口号错误或者服务器未开启");
                return;
            }
            Debug.Log("连接成功");
            var thread = new Thread(() => Received(socket)) { IsBackground = true, Name = "Memory profiler receiver" };
            thread.Start();
            callBack?.Invoke();
        }

        public static void Send(string msg)
        {
            var frame = SendData(Encoding.UTF8.GetBytes(msg));
            lock (s_lock)
            {
                if (socket_client is { Connected: true } s)
                {
                    try
                    {
                        s.Send(frame);
                        return;
                    }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException)
                    {
                    }
                }
            }
            Debug.Log("未连接");
        }

        /// <summary>The frame: its whole length, prefix included, as a little-endian int, then the message.</summary>
        public static byte[] SendData(byte[] message)
        {
            var frame = new byte[message.Length + 4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(frame, message.Length + 4);
            message.CopyTo(frame, 4);
            return frame;
        }

        public static void close()
        {
            Socket? s;
            lock (s_lock)
            {
                s = socket_client;
                socket_client = null;
            }
            if (s == null)
            {
                Debug.Log("未连接");
                return;
            }
            try
            {
                if (s.Connected) s.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
            }
            s.Close();
            Debug.Log("关闭客户端连接");
        }

        /// <summary>Logs what the desktop writes back until it closes or the socket is closed here.</summary>
        public static void Received() => Received(CurrentSocket());

        static Socket? CurrentSocket()
        {
            lock (s_lock) return socket_client;
        }

        static void Received(Socket? socket)
        {
            if (socket == null) return;
            try
            {
                while (true)
                {
                    var buffer = new byte[1024];
                    int n = socket.Receive(buffer);
                    if (n == 0) return;
                    Debug.Log("客户端打印服务器返回消息：" + socket.RemoteEndPoint + ":" + Encoding.UTF8.GetString(buffer, 0, n));
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // closed by close() or lost: the thread ends without a word
            }
        }
    }
}

/// <summary>What the desktop profiler's window uses: the address to show, and saving and loading received records.</summary>
public static class QzMPEditorTools
{
    static string savePath = "";

    public static string GetIP()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (!nic.Supports(NetworkInterfaceComponent.IPv4)) continue;
                var unicast = nic.GetIPProperties().UnicastAddresses;
                if (unicast.Count == 0) continue;
                foreach (var a in unicast)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork) return a.Address.ToString();
            }
        }
        catch (NetworkInformationException)
        {
        }
        return "127.0.0.1";
    }

    public static string GetSavePath()
    {
        if (savePath.Length == 0) savePath = string.Format(CultureInfo.InvariantCulture, "{0}/../QzMPSaveFolder", Application.dataPath);
        return savePath;
    }

    /// <summary>Writes the records, one JSON line each, to a new file named by the local time; returns its path.</summary>
    public static string Save(List<QzMPNode> nodeList)
    {
        string folder = GetSavePath();
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, QzMemoryProfiler.TimeStamp(QzMemoryProfiler.Now()) + ".txt");
        var sb = new StringBuilder();
        foreach (var n in nodeList) sb.Append(n.ToJson()).Append('\n');
        // written beside and moved in, so a failed write never leaves half a file
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, sb.ToString(), new UTF8Encoding(false));
        File.Move(tmp, path, true);
        return path;
    }

    public static List<QzMPNode> Load(string filePath)
    {
        var list = new List<QzMPNode>();
        if (!File.Exists(filePath)) return list;
        foreach (var line in File.ReadLines(filePath))
            if (QzMPNode.FromJson(line) is { } n) list.Add(n);
        return list;
    }

    internal static void ResetForTests(string path = "") => savePath = path;
}
