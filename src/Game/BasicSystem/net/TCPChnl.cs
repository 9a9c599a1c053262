using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Engine;

namespace Network
{
    public enum ENetStatus
    {
        csUnknown = -1,
        csStarting = 0,
        csConnecting = 1,
        csConnected = 2,
        csClosed = 3,
    }

    /// <summary>What became of a frame handed to the transport.</summary>
    public enum SendDataResult
    {
        Sent,
        /// <summary>No connection: the frame was dropped.</summary>
        NotConnected,
        /// <summary>Over the sender's frame limit: refused, and the request should fail at once.</summary>
        TooLarge,
    }

    /// <summary>
    /// One TCP connection of a channel: connects, runs a sender and a receiver thread while connected, and cuts
    /// the bytes the receiver read into packets on the main thread. Every callback runs on the main thread, from
    /// <see cref="Connect"/> or <see cref="Update"/>.
    /// </summary>
    public sealed class TCPChnl
    {
        public const float CHECK_CONNECT_NORMAL = 0.2f;
        public const int MAX_QUEUE_LEN = 512;

        static int s_count;

        /// <summary>The network engine's switch: resolve host names before connecting.</summary>
        public static Func<bool> AnalyzeDomain { get; set; } = static () => false;

        /// <summary>Seconds a connect may take before it is abandoned and reported as a failed connect.</summary>
        public static float ConnectTimeoutSeconds { get; set; } = 5f;

        /// <summary>How long a disconnect waits for the stopped threads (they end as soon as the socket closes).</summary>
        public static int ThreadStopWaitMs { get; set; } = 1000;

        TcpClient? m_TcpClient;
        ReceiverThread? m_Receiver;
        SenderThread? m_Sender;
        string m_strIP = "";
        string m_strRequested = "";
        int m_nPort;
        int m_eChnlState = (int)ENetStatus.csUnknown;
        int m_CurQueueSel;
        readonly int m_nChnlID;
        IPAddress[]? addresses;
        int ipAddressIndex;
        // the connection whose bytes the main thread cuts: kept past a disconnect, so that what came before the
        // close is still delivered, until the next connection or the end
        ReceiverThread? m_cutting;
        DelegateOnChnlConnect? m_OnChnlConnect;
        DelegateOnChnlClose? m_OnChnlClose;
        readonly PackCodec m_packCodec;
        long m_connectStarted;

        public TCPChnl(PackCodec packCodec)
        {
            m_nChnlID = Interlocked.Increment(ref s_count);
            m_packCodec = packCodec;
            Initialize();
        }

        void Initialize()
        {
            m_nPort = 0;
            m_strIP = "";
        }

        public DelegateOnChnlConnect? OnChnlConnect
        {
            get => m_OnChnlConnect;
            set => m_OnChnlConnect = value;
        }

        public DelegateOnChnlClose? OnChnlClose
        {
            get => m_OnChnlClose;
            set => m_OnChnlClose = value;
        }

        public ENetStatus ChnlState => (ENetStatus)Volatile.Read(ref m_eChnlState);

        public int ChnlID => m_nChnlID;

        public int CurQueueSel => m_CurQueueSel;

        /// <summary>The bytes of the connection being cut, read and not yet cut.</summary>
        internal ReceiveRing? Ring => m_cutting?.Ring;

        /// <summary>The receiver whose bytes <see cref="GetRecvMsgQueue"/> cuts (a benchmark fills one's ring itself).</summary>
        internal ReceiverThread? Cutting
        {
            get => m_cutting;
            set
            {
                EndCutting();
                m_cutting = value;
            }
        }

        public string IP => m_strIP;

        public int Port => m_nPort;

        void SetState(ENetStatus s) => Volatile.Write(ref m_eChnlState, (int)s);

        /// <summary>Starts connecting; false when an attempt is already running or the address cannot be resolved.</summary>
        public bool Connect(string srv, int port)
        {
            if (ChnlState == ENetStatus.csStarting)
            {
                Log("m_eChnlState == ENetStatus.csStarting");
                return false;
            }
            if (m_TcpClient != null)
            {
                if ((srv == m_strIP || srv == m_strRequested) && port == m_nPort && IsSocketConnected())
                {
                    m_OnChnlConnect?.Invoke(true, 0, null);
                    return true;
                }
                Disconnect();
            }
            SetState(ENetStatus.csStarting);
            m_strRequested = srv;
            string host = Ipv6Utility.ResolveHostOrIPAddress(srv);
            bool analyze = AnalyzeDomain();
            ReleaseLogger.Log("TCPChnl", 3, "Admin", "NetEngine.IsAnalyzeDomain: {0}  Before: {1}  After: {2}", analyze, srv, host);
            try
            {
                if (analyze && !Ipv6Utility.IsIpv6Address(host) && !Ipv6Utility.IsIPAdress(host))
                {
                    addresses = Dns.GetHostAddresses(host);
                    ipAddressIndex = 0;
                    if (addresses.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
                    for (int i = 0; i < addresses.Length; i++) Log(string.Format("index_{0}: AnalyzeIp：{1}", i, addresses[i]));
                    host = addresses[ipAddressIndex].ToString();
                    Log("Start Connect: " + host);
                }
                m_TcpClient = host.Contains(':') ? new TcpClient(AddressFamily.InterNetworkV6) : new TcpClient();
                // small game packets go out at once
                m_TcpClient.NoDelay = true;
            }
            catch (Exception e) when (e is SocketException or ArgumentException)
            {
                // ended like a failed connect: a transport left starting would refuse every later connect, and the
                // channel's reconnect only disconnects a connected one, so the game could never connect again
                ReleaseLogger.LogError("TCPChnl", 2, "Admin", "Cannot resolve {0}: {1}", srv, e.Message);
                Disconnect();
                m_OnChnlClose?.Invoke(2);
                return false;
            }
            DirectConnect(host, port);
            return true;
        }

        public void DirectConnect(string srv, int port)
        {
            Log("Connecting " + srv + ":" + port);
            m_strIP = srv;
            m_nPort = port;
            m_connectStarted = Stopwatch.GetTimestamp();
            try
            {
                var client = m_TcpClient ??= new TcpClient();
                if (ChnlState != ENetStatus.csStarting) SetState(ENetStatus.csStarting);
                client.BeginConnect(srv, port, OnConnect, client);
            }
            catch (Exception)
            {
                Log("DirectConnect catch (Exception)");
                Disconnect();
                m_OnChnlClose?.Invoke(2);
            }
        }

        /// <summary>Pool thread: completes the connect and leaves the result for the next <see cref="Update"/>.</summary>
        public void OnConnect(IAsyncResult asr)
        {
            var client = (TcpClient)asr.AsyncState!;
            try
            {
                client.EndConnect(asr);
            }
            catch (Exception e)
            {
                Log("网络连接回调catch：" + e.Message);
            }
            // an attempt abandoned by a disconnect or a time-out no longer speaks for this transport
            if (!ReferenceEquals(client, Volatile.Read(ref m_TcpClient))) return;
            try
            {
                Log("Tcp IsConnected:  " + client.Connected);
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("TCPChnl", 2, "Admin", "Connect completion: {0}", e.Message);
            }
            Interlocked.CompareExchange(ref m_eChnlState, (int)ENetStatus.csConnecting, (int)ENetStatus.csStarting);
        }

        public void Update()
        {
            if (m_TcpClient == null) return;
            var state = ChnlState;
            if (state == ENetStatus.csConnecting)
            {
                HandleOnConnect();
            }
            else if (state == ENetStatus.csStarting && Stopwatch.GetElapsedTime(m_connectStarted).TotalSeconds > ConnectTimeoutSeconds)
            {
                ReleaseLogger.LogWarning("TCPChnl", 3, "Admin", "Connect to {0}:{1} did not complete in {2} s", m_strIP, m_nPort, ConnectTimeoutSeconds);
                Disconnect();
                SetState(ENetStatus.csClosed);
                m_OnChnlClose?.Invoke(2);
                return;
            }
            if (!IsSocketConnected() && ChnlState == ENetStatus.csConnected)
            {
                SetState(ENetStatus.csClosed);
                m_OnChnlClose?.Invoke(0);
            }
        }

        public void HandleOnConnect()
        {
            var client = m_TcpClient;
            bool connected = client != null && client.Connected;
            if (connected)
            {
                Log("OnConnect  asr.AsyncState = " + "True");
                SetState(ENetStatus.csConnected);
                EndCutting();
                m_CurQueueSel = 0;
                var stream = client!.GetStream();
                m_Sender = new SenderThread(stream);
                m_Sender.Run();
                m_Receiver = new ReceiverThread(stream, client.Client) { PackCodec = m_packCodec };
                m_cutting = m_Receiver;
                m_Receiver.Run();
                addresses = null;
            }
            else
            {
                SetState(ENetStatus.csClosed);
            }
            m_OnChnlConnect?.Invoke(connected, 0, null);
        }

        public bool SendData(MemoryStream ms) => SendFrame(ms) == SendDataResult.Sent;

        /// <summary>Hands a main-pool frame to the sender; the frame goes back to its pool in every case.</summary>
        public SendDataResult SendFrame(MemoryStream ms)
        {
            if (ms.Length > SenderThread.MAX_LEN_CLI_PKG_DATA)
            {
                // a developer's line: release builds refuse the frame without a word
                if (NetLog.DebugOn) ReleaseLogger.LogError("Network", 2, "Admin", "Send.PackError. buf=" + ms.GetBuffer().ToString() + "nSize=" + ms.Length);
                MemoryStreamPool.MainThreadMsPool.Delete(ms);
                return SendDataResult.TooLarge;
            }
            var sender = m_Sender;
            if (m_TcpClient != null && sender != null && m_Receiver != null && IsSocketConnected())
                return sender.Send(ms) ? SendDataResult.Sent : SendDataResult.TooLarge;
            MemoryStreamPool.MainThreadMsPool.Delete(ms);
            ReleaseLogger.Log("Network", 3, "Admin", "TCPChnl.SendData.IsConnected ==false.MemoryStreamPool.MainThreadMsPool.Delete for 8");
            return SendDataResult.NotConnected;
        }

        /// <summary>Main thread: the packets of the whole frames read so far, in order, at most
        /// <see cref="ReceiverThread.MaxPacketsPerTake"/> a call (a frame is never cut in two).</summary>
        public Queue<CmdPack> GetRecvMsgQueue(Queue<CmdPack> queMsg) => GetRecvMsgQueue(queMsg, ReceiverThread.MaxPacketsPerTake);

        /// <summary>As <see cref="GetRecvMsgQueue(Queue{CmdPack})"/>, starting no frame once <paramref name="most"/>
        /// packets are taken; 0 takes nothing and leaves the bytes in the ring.</summary>
        public Queue<CmdPack> GetRecvMsgQueue(Queue<CmdPack> queMsg, int most)
        {
            m_cutting?.TakePackets(queMsg, most);
            return queMsg;
        }

        // main thread: the last connection's uncut bytes are dropped and its pool reserves given back
        void EndCutting()
        {
            m_cutting?.EndCutting();
            m_cutting = null;
        }

        /// <summary>The connection was given up on a frame that could not be read (over the limit, or a stream that
        /// can no longer be framed).</summary>
        public bool LostOnUnreadableFrame => m_Receiver?.IsBroken ?? false;

        public bool IsConnected() => m_TcpClient != null && m_Sender != null && m_Receiver != null && IsSocketConnected();

        // the socket's own flag changes only on an operation; the threads tell of a loss at once
        bool IsSocketConnected()
        {
            var client = m_TcpClient;
            if (client == null) return false;
            try
            {
                if (!client.Connected) return false;
            }
            catch (ObjectDisposedException)
            {
                return false;
            }
            return !(m_Sender?.IsLost ?? false) && !(m_Receiver?.IsLost ?? false);
        }

        public void Disconnect()
        {
            var client = m_TcpClient;
            var sender = m_Sender;
            var receiver = m_Receiver;
            // the threads are told first: the stream closed under them is then their stop, not a lost connection
            SetTerminateFlag();
            if (client != null)
            {
                bool connected;
                try
                {
                    connected = client.Connected;
                }
                catch (ObjectDisposedException)
                {
                    connected = false;
                }
                if (connected)
                {
                    ReleaseLogger.Log("Network", 3, "Admin", "Disconnect ip= {0}, port= {1}, internetReachability: {2}", m_strIP, m_nPort, Application.internetReachability);
                    try
                    {
                        client.GetStream().Close();
                    }
                    catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
                    {
                    }
                }
                // also abandons a connect still in flight
                client.Close();
            }
            // the socket is closed, so both end at once; waiting keeps the ring single-producer when it is cleared
            if (sender != null && !sender.WaitTermination(ThreadStopWaitMs)) ReleaseLogger.LogWarning("Network", 3, "Admin", "The sender thread did not stop in time");
            if (receiver != null && !receiver.WaitTermination(ThreadStopWaitMs)) ReleaseLogger.LogWarning("Network", 3, "Admin", "The receiver thread did not stop in time");
            SetState(ENetStatus.csUnknown);
            m_TcpClient = null;
            m_nPort = 0;
            m_strIP = "";
            m_strRequested = "";
        }

        public void UnInitialize()
        {
            Disconnect();
            EndCutting();
        }

        public void SetTerminateFlag()
        {
            if (m_Sender != null)
            {
                m_Sender.SetTerminateFlag();
                m_Sender = null;
            }
            if (m_Receiver != null)
            {
                m_Receiver.SetTerminateFlag();
                m_Receiver = null;
            }
            Log("SetTerminateFlag------------------------------");
        }

        public void SetBreakLineState()
        {
            SetState(ENetStatus.csClosed);
            m_OnChnlClose?.Invoke(1);
        }

        public void SetHeardRecordTime() => m_Receiver?.SetHeardRecordTime();

        public double GetHeardDelayTime() => m_Receiver?.GetHeardDelayTime() ?? 0;

        /// <summary>Frames queued for the sender and not yet written.</summary>
        public int SendQueueCount => m_Sender?.QueuedCount ?? 0;

        public void Log(string str)
        {
            if (NetLog.DebugOn) NetLog.Debug(str);
        }
    }

    /// <summary>Address helpers. No IPv6 address is made up: the client connects to what a name resolves to.</summary>
    public static partial class Ipv6Utility
    {
        [GeneratedRegex(@"\b\d{1,3}\.\d{1,3}\.\d{1,3}\.\d{1,3}\b")]
        private static partial Regex Ipv4Pattern();

        public static string ResolveHostOrIPAddress(string host) => host;

        public static bool IsIPAdress(string str) => !string.IsNullOrEmpty(str) && Ipv4Pattern().IsMatch(str);

        public static bool IsIpv6Address(string host) => host.Contains(':');

        public static string FinalUrl(string url) => url;

        public static string? GetIPV6Adress(string hostName)
        {
            if (!Socket.OSSupportsIPv6 || string.IsNullOrEmpty(hostName)) return null;
            string? result = null;
            try
            {
                foreach (var a in Dns.GetHostAddresses(hostName))
                    if (a.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6) result = a.ToString();
            }
            catch (Exception e) when (e is SocketException or ArgumentException)
            {
                ReleaseLogger.LogError("Ipv6Utility", 2, "Admin", "GetIPAddress error: {0}", e.Message);
            }
            ReleaseLogger.Log("Ipv6Utility", 3, "Admin", "---connectIP--- " + result);
            return result;
        }
    }
}
