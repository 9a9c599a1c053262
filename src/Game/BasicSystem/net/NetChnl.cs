using Engine;

namespace Network
{
    /// <summary>The data channel's connect notification to the scripts.</summary>
    public delegate void DelegateOnDatachnlConnect(bool bSucc, int errcode, LuaByteBuffer? recvData, bool reConnect);

    /// <summary>The keep-alive's broken-line notification.</summary>
    public delegate void DelegateChnlClose(int errcode);

    /// <summary>Idle request records. Main thread only.</summary>
    public static class MsgInfoPool
    {
        static readonly List<MsgInfo> s_list = new(64);

        public static int Count => s_list.Count;

        public static MsgInfo New(uint uSeqId, uint cmdID, MemoryStream? msg, CMsgDelegate? callback, int nRetryTimes, float fTimeout, bool bNeedRes, uint uNotifySeqID)
        {
            MsgInfo info;
            int last = s_list.Count - 1;
            if (last >= 0)
            {
                info = s_list[last];
                s_list.RemoveAt(last);
                info.m_inPool = false;
            }
            else
            {
                info = new MsgInfo();
            }
            info.Set(uSeqId, cmdID, msg, callback, nRetryTimes, fTimeout, bNeedRes, uNotifySeqID);
            return info;
        }

        public static void Delete(MsgInfo? info)
        {
            // the stored login request belongs to its channel; a record already returned stays returned once
            if (info == null || info.m_inPool || info.m_isLoginReq) return;
            info.Reset();
            info.m_inPool = true;
            s_list.Add(info);
        }

        public static void Clear() => s_list.Clear();

        /// <summary>Records made ahead until the pool holds <paramref name="count"/>, so that sends up to that
        /// many in flight take pooled ones.</summary>
        public static void Reserve(int count)
        {
            while (s_list.Count < count) s_list.Add(new MsgInfo { m_inPool = true });
        }
    }

    public sealed partial class MsgInfo
    {
        internal bool m_inPool;
        // the channel's stored login request: never pooled, never failed by a time-out callback
        internal bool m_isLoginReq;
        // re-sent at least once (the protocol-loss policy allows one re-send)
        internal bool m_resent;

        /// <summary>Packs and hands the frame to the transport; the body stays with the record when a reply is expected.</summary>
        internal SendDataResult SendFrame(CmdPack pack, PackCodec codec, TCPChnl tcpChnl, uint notifySeqID)
        {
            SendTime = Time.realtimeSinceStartup;
            pack.Set(m_CmdId, m_uSeqId, m_Msg, notifySeqID);
            if (m_Msg != null) m_Msg.Position = 0;
            var frame = codec.PackData(pack, m_bNeedRes);
            if (!m_bNeedRes) m_Msg = null; // the codec gave the body back to its pool
            pack.Reset();
            hasBeenSent = true;
            m_AutoReTryTimes--;
            DebugSendMsg();
            return tcpChnl.SendFrame(frame);
        }

        public bool Send(CmdPack pack, PackCodec codec, TCPChnl tcpChnl, int peddingCount)
            => SendFrame(pack, codec, tcpChnl, m_uNotifySeqID) == SendDataResult.Sent;

        public bool Resend(CmdPack pack, PackCodec codec, TCPChnl tcpChnl, int peddingCount)
        {
            if (!m_bNeedRes) return true;
            if (m_AutoReTryTimes < 0) return false;
            return SendFrame(pack, codec, tcpChnl, 0) == SendDataResult.Sent;
        }

        /// <summary>The reply path: the callback, the recorder, then the scripts.</summary>
        public void HandleCallBack(MemoryStream? RecvMsg, DataChnlType dataChnlType)
        {
            m_CallBack?.Invoke(m_CmdId, CMsgResult.NoError, RecvMsg, m_Msg);
            if (RecvMsg != null) RecvMsg.Position = 0;
            // the login reply carries the session's keys and never goes into a recording
            if (GameRecorder.IsRecording && RecvMsg != null && !m_isLoginReq) GameRecorder.SaveData(m_CmdId, RecvMsg);
            if (luaState != null)
            {
                var func = DataChnl.GetOnSocket(dataChnlType);
                func?.PCall(m_CmdId, m_uSeqId, 0, RecvMsg != null ? new LuaByteBuffer(RecvMsg) : new LuaByteBuffer(Array.Empty<byte>()));
            }
        }

        public void HandleTimeout(CMsgResult reason, DataChnlType chnlType)
        {
            if (!m_bNeedRes) return;
            m_CallBack?.Invoke(m_CmdId, reason, null, m_Msg);
            if (luaState != null)
            {
                var body = m_Msg != null ? new LuaByteBuffer(m_Msg) : new LuaByteBuffer(Array.Empty<byte>());
                KernelHooks.Lua.CallFunction(DataChnl.GetStrOnSocketTimeout(chnlType), m_CmdId, m_uSeqId, body, (int)reason, true);
            }
        }
    }

    /// <summary>
    /// One logical connection to one server: the transport, the codecs, the queue of requests waiting to go out,
    /// the requests waiting for replies, the stored login request and the dispatch of what comes back. An engine
    /// component on a resident object of its own, ticked once per frame.
    /// </summary>
    public sealed class NetChnl : MonoBehaviour
    {
        public enum EChnlState
        {
            csInit = -1,
            csStarting = 0,
            csStarted = 1,
            csVerifyST = 2,
            csConnected = 3,
            csWaitForUserConnect = 4,
            csClosed = 5,
        }

        public enum ThreadPackCodec
        {
            MainThread = 0,
            ReceiverThread = 1,
            SenderThread = 2,
        }

        public delegate void DelegateOnNetChnlConnect(bool bSucc, int errcode, MemoryStream? recvData, bool reConnect);

        public const int MAX_AUTORETRY_TIMES = 3;
        public const float MAX_OUTTIME = 5.0f;
        public const float TIMEOUT_DEFAULT = 8.0f;

        uint m_uSeqId;
        PackCacheQueue? m_PackCache;
        PackCacheQueue? m_PeddingCache;
        MsgHandler? mMsgHandler;
        Broadcast? m_BroadcastHelper;
        readonly Dictionary<int, PackCodec> m_packCodecDic = new();
        CmdPack? m_CmdPack;
        TCPChnl? m_TCPChnl;
        NetStateDetection? m_NetStateDetection;
        string m_strIP = "";
        int m_nPort;
        int m_nRetryTimes;
        EChnlState m_EChnlState = EChnlState.csInit;
        float m_curConnectTime;
        bool m_lostConnect;
        MsgInfo? m_reloginMsg;
        readonly MemoryStream m_memoryForRelogin;
        INetAlive? m_NetAlive;
        DelegateOnNetChnlConnect? m_OnChnlConnect;
        DelegateOnChnlClose? m_OnChnlClose;
        DataChnlType m_chnlType;
        readonly Queue<CmdPack> msgQueue = new();
        // real seconds since start-up at queueing, by sequence number; removed on reply or failure
        readonly Dictionary<uint, float> reqTime;
        readonly List<float> netDelayTime;
        bool _isSolveProtoLoss;
        bool m_uninitialised;

        public NetChnl()
        {
            m_memoryForRelogin = new MemoryStream(1024);
            reqTime = new Dictionary<uint, float>(200);
            netDelayTime = new List<float>(200);
            IsSolveProtoLoss = true;
            Init();
        }

        void Init()
        {
            m_PackCache = new PackCacheQueue();
            m_PeddingCache = new PackCacheQueue();
            m_BroadcastHelper = new Broadcast();
            mMsgHandler = new MsgHandler();
            m_packCodecDic[(int)ThreadPackCodec.MainThread] = new PackCodec();
            m_packCodecDic[(int)ThreadPackCodec.ReceiverThread] = new PackCodec();
            m_TCPChnl = new TCPChnl(m_packCodecDic[(int)ThreadPackCodec.ReceiverThread]);
            m_nRetryTimes = 0;
            m_curConnectTime = 0;
            m_CmdPack = new CmdPack();
            m_EChnlState = EChnlState.csInit;
            m_NetStateDetection = new NetStateDetection();
            m_NetAlive = null;
            RegisterEvent();
        }

        void RegisterEvent()
        {
            if (m_TCPChnl == null) return;
            m_TCPChnl.OnChnlClose = OnClose;
            m_TCPChnl.OnChnlConnect = OnConnect;
        }

        void UnRegisterEvent()
        {
            if (m_TCPChnl != null)
            {
                m_TCPChnl.OnChnlClose = null;
                m_TCPChnl.OnChnlConnect = null;
            }
            if (m_NetAlive != null) m_NetAlive.DelListener(OnClose);
        }

        /// <summary>A channel on a resident object named "NetChnl".</summary>
        public static NetChnl CreateChnl(DataChnlType chnlType)
        {
            var go = new GameObject("NetChnl");
            DontDestroyOnLoad(go);
            var chnl = go.AddComponent<NetChnl>();
            chnl.m_chnlType = chnlType;
            chnl.m_BroadcastHelper!.dataChnlType = chnlType;
            if (chnlType == DataChnlType.GAME) RecordPlayer.SetBroadcast(chnl.m_BroadcastHelper);
            return chnl;
        }

        public DataChnlType ChnlType => m_chnlType;

        /// <summary>Let go of its transport and caches: a channel object that only waits for its destruction.</summary>
        public bool IsReleased => m_uninitialised;

        public bool IsSolveProtoLoss
        {
            get => _isSolveProtoLoss;
            set => _isSolveProtoLoss = value;
        }

        public DelegateOnNetChnlConnect? OnChnlConnect
        {
            get => m_OnChnlConnect;
            set => m_OnChnlConnect = value;
        }

        public DelegateOnChnlClose? OnChnlClose
        {
            get => m_OnChnlClose;
            set => m_OnChnlClose = value;
        }

        public EChnlState ChnlState => m_EChnlState;

        public MsgHandler? Handler => mMsgHandler;

        public Broadcast? BroadcastHelper => m_BroadcastHelper;

        internal TCPChnl? Transport => m_TCPChnl;

        internal PackCacheQueue? SentCache => m_PackCache;

        internal PackCodec? Codec(ThreadPackCodec key) => m_packCodecDic.TryGetValue((int)key, out var c) ? c : null;

        /// <summary>Destroys the object; the channel lets go of everything at once, not at the end of the frame.</summary>
        public void Destroy()
        {
            UnInit();
            if (this != null) Engine.Object.Destroy(gameObject);
        }

        void OnDestroy() => UnInit();

        void UnInit()
        {
            if (m_uninitialised) return;
            m_uninitialised = true;
            UnRegisterEvent();
            Disconnect();
            m_TCPChnl?.UnInitialize();
            MsgInfoPool.Clear();
            m_BroadcastHelper = null;
            mMsgHandler?.Clear();
            m_PackCache = null;
            m_PeddingCache = null;
            m_TCPChnl = null;
            m_NetStateDetection = null;
            m_NetAlive = null;
            m_CmdPack = null;
            m_nRetryTimes = 0;
            m_curConnectTime = 0;
            m_EChnlState = EChnlState.csInit;
            while (msgQueue.Count > 0) ReleasePack(msgQueue.Dequeue());
        }

        static void ReleasePack(CmdPack pack)
        {
            MemoryStreamPool.RecvThreadMsPool.Delete(pack.msBuf);
            CmdPackPool.Recycle(pack);
        }

        // ---- configuration ----

        public void SetSecretKey(byte[]? key)
        {
            foreach (var codec in m_packCodecDic.Values) codec.SetSecretKey(key);
        }

        public void EnabledEncrypt(bool b)
        {
            foreach (var codec in m_packCodecDic.Values) codec.EnabledEncrypt(b);
        }

        public void SetCompressSize(uint size)
        {
            foreach (var codec in m_packCodecDic.Values) codec.SetCompressSize(size);
        }

        public void SetNetAlive(INetAlive? alive)
        {
            m_NetAlive?.DelListener(OnClose);
            m_NetAlive = alive;
            m_NetAlive?.AddListener(OnClose);
        }

        public void SetLoginReq(uint cmdID, byte[] buf)
        {
            m_memoryForRelogin.Position = 0;
            m_memoryForRelogin.SetLength(0);
            m_memoryForRelogin.Write(buf, 0, buf.Length);
            m_memoryForRelogin.Position = 0;
            if (m_reloginMsg != null) m_reloginMsg.m_isLoginReq = false;
            m_reloginMsg = ComposeMsgInfo(cmdID, m_memoryForRelogin, OnLoginCallback, 0, TIMEOUT_DEFAULT, true, 0, 0);
            m_reloginMsg.m_isLoginReq = true;
            // the login request carries credentials: never dumped to the debug log
            PackCodec.NoDumpCommands.Add(cmdID);
        }

        public void AddBroadcastEventHander(uint cmdID, CMsgDelegate callback)
        {
            m_BroadcastHelper ??= new Broadcast { dataChnlType = m_chnlType };
            m_BroadcastHelper.AddBroadcastEventHander(cmdID, callback);
        }

        public void RemoveBroadcastEventHander(uint cmdID, CMsgDelegate callback) => m_BroadcastHelper?.RemoveBroadcastEventHander(cmdID, callback);

        // ---- connection ----

        public bool Connect(string srv, int port)
        {
            bool connected = m_TCPChnl != null && m_TCPChnl.IsConnected();
            if (srv == m_strIP && port == m_nPort && connected) return false;
            if (connected) Disconnect();
            // an attempt still in flight would hold the transport until its time-out: drop it (it reports nothing)
            else if (m_TCPChnl != null && m_TCPChnl.ChnlState is ENetStatus.csStarting or ENetStatus.csConnecting) m_TCPChnl.Disconnect();
            ReleaseLogger.Log("Network", 4, "Admin", "NetChnl.Connect ip= {0}, port= {1}", srv, port);
            m_strIP = srv;
            m_nPort = port;
            m_lossStreak = 0;
            m_reconnectAt = 0;
            m_connectedAt = -1;
            // the records and queue room the sends will take, made before the first goes out
            MsgInfoPool.Reserve(SendRoom);
            m_PeddingCache?.Reserve(SendRoom);
            m_PackCache?.Reserve(SendRoom);
            SetState(EChnlState.csClosed);
            return true;
        }

        // records a connected channel has in hand: a burst of sends, or those queued while the link is down
        internal const int SendRoom = 64;

        public bool Reconnect()
        {
            if (m_EChnlState != EChnlState.csWaitForUserConnect) return false;
            if (m_TCPChnl != null && m_TCPChnl.IsConnected()) Disconnect();
            ReleaseLogger.Log("Network", 4, "Admin", "NetChnl.Reconnect ip= {0}, port= {1}", m_strIP, m_nPort);
            // asked for: no wait, though the run of losses is remembered
            m_reconnectAt = 0;
            SetState(EChnlState.csClosed);
            return true;
        }

        public void Disconnect()
        {
            CallbackAllTimeout(CMsgResult.MsgChnlClose);
            Log("Disconnect chnl");
            m_NetAlive?.StopHello();
            m_TCPChnl?.Disconnect();
            m_nRetryTimes = 0;
            m_EChnlState = EChnlState.csInit;
            m_curConnectTime = 0;
        }

        // ---- sending ----

        public uint SendMsg(uint cmdID, MemoryStream? buf, CMsgDelegate? callback, int retrytime, float timeout)
        {
            if (m_EChnlState == EChnlState.csWaitForUserConnect) Reconnect();
            return SendData(cmdID, buf, callback, retrytime, timeout, true);
        }

        public uint SendData(uint cmdID, MemoryStream? buf, CMsgDelegate? callback, int retrytime, float timeout, bool bNeedRes)
        {
            if (RecordPlayer.IsPlaying || m_PeddingCache == null)
            {
                // nothing goes out while a recording plays: the stream goes back to its pool
                MemoryStreamPool.MainThreadMsPool.Delete(buf);
                return 0;
            }
            var info = ComposeMsgInfo(cmdID, buf, callback, retrytime, timeout, bNeedRes, 0, 0);
            // the line's text alone: its numbers are written into it, not made texts of their own first
            if (NetLog.ShouldChnlLog(cmdID)) Log($"[Network]SendData::cmdid={cmdID},seqNo={info.m_uSeqId},retrytime={retrytime}");
            if (bNeedRes)
            {
                reqTime[info.m_uSeqId] = Time.realtimeSinceStartup;
                m_PeddingCache.Push_Back(info);
            }
            else
            {
                QueueNoRes(m_PeddingCache, info);
            }
            return info.m_uSeqId;
        }

        /// <summary>Messages without reply that wait for the line at most; past it the oldest goes.</summary>
        public const int MAX_PENDING_NO_RES = 1024;

        // messages without reply in the pending queue (recounted when it looks full); said once until it drains
        int m_pendingNoRes;
        bool m_pendingNoResFull;

        /// <summary>
        /// Queues a message that expects no reply. While the channel cannot send they would pile up without end:
        /// a hero position report replaces the one still waiting (each carries the whole position), and past
        /// <see cref="MAX_PENDING_NO_RES"/> the oldest waiting message is dropped.
        /// </summary>
        void QueueNoRes(PackCacheQueue pending, MsgInfo info)
        {
            if (info.m_CmdId == (uint)cs.CSCmdType.CS_REPORT_HERO_LOCATION)
            {
                for (var node = pending.LastNode; node != null; node = node.Previous)
                {
                    var old = node.Value;
                    if (old.m_bNeedRes || old.m_CmdId != info.m_CmdId) continue;
                    pending.RemoveNode(node);
                    ReleaseRecord(old);
                    m_pendingNoRes--;
                    break;
                }
            }
            pending.Push_Back(info);
            if (++m_pendingNoRes <= MAX_PENDING_NO_RES) return;
            m_pendingNoRes = 0;
            foreach (var r in pending)
                if (!r.m_bNeedRes) m_pendingNoRes++;
            if (m_pendingNoRes <= MAX_PENDING_NO_RES) return;
            var oldest = pending.FirstNode;
            while (oldest!.Value.m_bNeedRes) oldest = oldest.Next;
            var dropped = oldest.Value;
            pending.RemoveNode(oldest);
            m_pendingNoRes--;
            if (!m_pendingNoResFull)
            {
                m_pendingNoResFull = true;
                ReleaseLogger.LogWarning("NetChnl", 3, "Admin", "{0} messages without reply wait for the {1} channel's line: the oldest are dropped (first command {2})", MAX_PENDING_NO_RES, m_chnlType, dropped.m_CmdId);
            }
            ReleaseRecord(dropped);
        }

        // the pending queue is empty: nothing waits and the next bound reached is a new episode
        void PendingDrained()
        {
            m_pendingNoRes = 0;
            m_pendingNoResFull = false;
        }

        public void SendMsgNoRes(uint cmdID, MemoryStream? buf) => SendData(cmdID, buf, null, 0, 0, false);

        public void ReplyNotifyNoRes(uint cmdID, uint uNotifySeqID, MemoryStream? buf)
        {
            if (RecordPlayer.IsPlaying || m_PeddingCache == null)
            {
                MemoryStreamPool.MainThreadMsPool.Delete(buf);
                return;
            }
            QueueNoRes(m_PeddingCache, ComposeMsgInfo(cmdID, buf, null, 0, 0, false, 0, uNotifySeqID));
        }

        public void ResendMsg(uint cmdID, uint seqID, MemoryStream? buf, CMsgDelegate? callback, int retrytime, float timeout)
        {
            if (RecordPlayer.IsPlaying || m_PeddingCache == null)
            {
                MemoryStreamPool.MainThreadMsPool.Delete(buf);
                return;
            }
            if (m_EChnlState == EChnlState.csWaitForUserConnect) Reconnect();
            m_PeddingCache.Push_Back(ComposeMsgInfo(cmdID, buf, callback, retrytime, timeout, true, seqID, 0));
        }

        public MsgInfo ComposeMsgInfo(uint cmdID, MemoryStream? buf, CMsgDelegate? callback, int nRetryTimes, float uTimeout, bool bNeedRes, uint seqID, uint uNotifySeqID)
        {
            if (seqID == 0) seqID = NextSeqID();
            return MsgInfoPool.New(seqID, cmdID, buf, callback, nRetryTimes, uTimeout, bNeedRes, uNotifySeqID);
        }

        public uint NextSeqID() => unchecked(++m_uSeqId);

        // ---- queries ----

        public int GetPeddingCount() => m_PeddingCache?.Count ?? 0;

        public int GetPackCacheCount() => m_PackCache?.Count ?? 0;

        public bool GetEChnlState() => m_EChnlState == EChnlState.csConnected;

        public bool ShouldShowFlower() => m_EChnlState is EChnlState.csStarting or EChnlState.csStarted or EChnlState.csVerifyST;

        public int GetNetState() => (int)(m_NetStateDetection?.CurrentNetState ?? EnmNetState.ENM_NET_STATE_INIT);

        public uint GetCurSrvSysTime() => Codec(ThreadPackCodec.MainThread)?.srvTimeStamp ?? 0;

        /// <summary>Mean round trip of the replies since the last call, in milliseconds.</summary>
        public int GetNetDelayTime()
        {
            if (netDelayTime.Count == 0) return 0;
            double sum = 0;
            foreach (var t in netDelayTime) sum += t;
            int ms = (int)(sum / netDelayTime.Count * 1000);
            netDelayTime.Clear();
            return ms;
        }

        /// <summary>Round trips waiting to be measured.</summary>
        public int PendingRoundTrips => reqTime.Count;

        public bool IsNetworkDisabled() => m_TCPChnl == null || RunMode.Instance.SingleMode;

        public void SetBreakLineState() => m_TCPChnl?.SetBreakLineState();

        public double GetHeardDelayTime() => m_TCPChnl?.GetHeardDelayTime() ?? 0;

        public void SetHeardRecordTime() => m_TCPChnl?.SetHeardRecordTime();

        // ---- the frame tick ----

        void Update()
        {
            if (IsNetworkDisabled())
            {
                CallbackAllTimeout(CMsgResult.NetworkError);
                return;
            }
            HandleRecvData();
            mMsgHandler?.OnUpdate(m_BroadcastHelper);
            if (m_uninitialised) return; // a handler destroyed the channel
            HandleTimeout();
            HandleUnsentTimeout();
            UpdateAllState();
            m_TCPChnl?.Update();
        }

        /// <summary>One tick by hand, for a channel driven outside the engine's frame.</summary>
        internal void Tick() => Update();

        public int HandleRecvData()
        {
            if (m_TCPChnl == null || m_PackCache == null || mMsgHandler == null) return 0;
            // what waits for the handler is bounded: with the backlog full the bytes stay in the ring, the ring
            // fills, the receiver stops reading and the server is slowed by the line itself
            int backlog = mMsgHandler.GetBacklogCount();
            if (m_backlogFull && backlog <= MsgHandler.MAX_BACKLOG / 2) m_backlogFull = false;
            m_TCPChnl.GetRecvMsgQueue(msgQueue, MsgHandler.MAX_BACKLOG - backlog);
            int n = msgQueue.Count;
            if (!m_backlogFull && backlog + n >= MsgHandler.MAX_BACKLOG)
            {
                m_backlogFull = true;
                ReleaseLogger.LogWarning("NetChnl", 3, "Admin", "{0} received messages wait to be handled: the {1} channel reads from the line only as fast as they are", backlog + n, m_chnlType);
            }
            if (ProtocolCountTool.Collects(static t => t.CS_Collect_ENM_SMT_RECV_CACHE)) ProtocolCountTool.instance.PushCStatRecvCache_Count(n);
            float now = Time.realtimeSinceStartup;
            try
            {
                TakeRecvData(n, now, m_PackCache, mMsgHandler);
            }
            finally
            {
                // the packs' fields are copied out: they go back in one go
                CmdPackPool.RecycleAll(m_takenPacks);
            }
            return n;
        }

        // packs taken this frame, given back to their pool together
        readonly List<CmdPack> m_takenPacks = new();
        // the backlog reached its bound and has not drained to half of it since (said once an episode)
        bool m_backlogFull;

        /// <summary>Whether the backlog reached its bound and has not drained to half of it since.</summary>
        public bool IsBacklogFull => m_backlogFull;

        void TakeRecvData(int n, float now, PackCacheQueue sent, MsgHandler handler)
        {
            for (int i = 0; i < n; i++)
            {
                if (!msgQueue.TryDequeue(out var pack)) break;
                if (pack.seqNO != 0)
                {
                    var info = sent.Take(pack.seqNO);
                    if (info != null)
                    {
                        if (reqTime.Remove(pack.seqNO, out float at)) netDelayTime.Add(now - at);
                        handler.AddMsg(info, pack);
                        m_NetStateDetection?.AddRecvSendPackTime(info.SendTime, pack.cmdID, pack.seqNO);
                    }
                    else if (m_reloginMsg != null && m_reloginMsg.m_uSeqId == pack.seqNO && !m_reloginMsg.IsTimeOut(now))
                    {
                        handler.AddMsg(m_reloginMsg, pack);
                    }
                    else
                    {
                        Log("NetWorkError Can not Find seqNO:" + pack.seqNO + ";m_PackCache Count:" + sent.Count);
                        MemoryStreamPool.RecvThreadMsPool.Delete(pack.msBuf);
                    }
                }
                else
                {
                    handler.AddDispathchMsg(pack);
                }
                m_takenPacks.Add(pack);
            }
        }

        void HandleTimeout()
        {
            var cache = m_PackCache;
            if (cache == null || cache.Count == 0) return;
            float now = Time.realtimeSinceStartup;
            // requests waiting to be sent have never been sent, so only the sent cache can time out
            var node = cache.LastNode;
            while (node != null)
            {
                var prev = node.Previous;
                var info = node.Value;
                if (ProcMsgTimeout(info, now))
                {
                    // out of the cache before its handler runs, so a disconnect there cannot fail it twice
                    cache.RemoveNode(node);
                    if (ProtocolCountTool.Collects(static t => t.CS_Collect_ENM_SMT_CMD_TIMEOUT)) ProtocolCountTool.instance.PushCStatCmdTimeOut(info.m_CmdId);
                    FailRecord(info, CMsgResult.MsgTimeOut);
                    ReleaseRecord(info);
                    // a failure handler may have disconnected the channel and emptied the cache
                    if (m_PackCache != cache || (prev != null && !cache.Holds(prev))) break;
                }
                node = prev;
            }
        }

        /// <summary>
        /// Requests still waiting while the channel cannot send (the server unreachable, a reconnection going on)
        /// fail at their time-out counted from the request, so each gets its callback without waiting for a
        /// disconnect.
        /// </summary>
        void HandleUnsentTimeout()
        {
            var pending = m_PeddingCache;
            if (pending == null || pending.Count == 0 || m_EChnlState == EChnlState.csConnected) return;
            float now = Time.realtimeSinceStartup;
            var node = pending.LastNode;
            while (node != null)
            {
                var prev = node.Previous;
                var info = node.Value;
                if (info.m_bNeedRes && !info.m_isLoginReq && info.SendTime + info.m_Timeout < now)
                {
                    pending.RemoveNode(node);
                    FailRecord(info, CMsgResult.MsgTimeOut);
                    ReleaseRecord(info);
                    if (m_PeddingCache != pending || (prev != null && !pending.Holds(prev))) break;
                }
                node = prev;
            }
        }

        /// <summary>Whether the record has failed. A re-sent request stays tracked with a fresh send time.</summary>
        bool ProcMsgTimeout(MsgInfo info, float now)
        {
            if (!info.IsTimeOut(now)) return false;
            // the protocol-loss policy re-sends once; the other one uses every retry. A re-sent request stays
            // tracked so that its reply, or its time-out, still reaches the caller's callback
            bool mayResend = !IsSolveProtoLoss || !info.m_resent;
            if (mayResend && m_TCPChnl != null && info.Resend(m_CmdPack!, Codec(ThreadPackCodec.MainThread)!, m_TCPChnl, GetPeddingCount()))
            {
                info.m_resent = true;
                return false;
            }
            return true;
        }

        void FailRecord(MsgInfo info, CMsgResult res)
        {
            reqTime.Remove(info.m_uSeqId);
            try
            {
                info.HandleTimeout(res, m_chnlType);
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("NetChnl", 2, "Admin", "The failure handler of command {0} threw: {1}", info.m_CmdId, e);
            }
        }

        static void ReleaseRecord(MsgInfo info)
        {
            if (info.m_isLoginReq) return;
            MemoryStreamPool.MainThreadMsPool.Delete(info.m_Msg);
            MsgInfoPool.Delete(info);
        }

        public void CallbackAllTimeout(CMsgResult res)
        {
            FailAll(m_PackCache, res);
            FailAll(m_PeddingCache, res);
            PendingDrained();
        }

        void FailAll(PackCacheQueue? cache, CMsgResult res)
        {
            if (cache == null) return;
            while (cache.Pop() is { } info)
            {
                FailRecord(info, res);
                ReleaseRecord(info);
            }
        }

        void SendPedding()
        {
            var pending = m_PeddingCache;
            if (pending == null || pending.IsEmpty() || m_TCPChnl == null || m_PackCache == null) return;
            if (ProtocolCountTool.Collects(static t => t.CS_Collect_ENM_SMT_SEND_FREQ))
            {
                ProtocolCountTool.instance.PushCStatSend_Count(pending.Count);
                foreach (var info in pending) ProtocolCountTool.instance.PushCStatSend_Bytes((int)(info.m_Msg?.Length ?? 0));
            }
            var codec = Codec(ThreadPackCodec.MainThread)!;
            PendingDrained();
            while (pending.Pop() is { } info)
            {
                var result = info.SendFrame(m_CmdPack!, codec, m_TCPChnl, info.m_uNotifySeqID);
                if (result == SendDataResult.TooLarge && info.m_bNeedRes)
                {
                    // a frame the sender will never take: fail the request now instead of re-sending it
                    FailRecord(info, CMsgResult.InternalError);
                    ReleaseRecord(info);
                }
                else if (info.m_bNeedRes)
                {
                    m_PackCache.Push_Back(info);
                }
                else
                {
                    MsgInfoPool.Delete(info);
                }
            }
        }

        // ---- the state machine ----

        void SetState(EChnlState s)
        {
            m_EChnlState = s;
            if (s != EChnlState.csStarting) m_curConnectTime = 0;
            if (s == EChnlState.csWaitForUserConnect)
            {
                Messenger.Broadcast(MSG_DEFINE.MSG_LOST_CONNECT_TO_SERVER);
                m_nRetryTimes = 0;
            }
        }

        void UpdateAllState()
        {
            switch (m_EChnlState)
            {
                case EChnlState.csClosed:
                    if (m_lossStreak > MAX_LOST_RECONNECTS)
                    {
                        ReleaseLogger.LogWarning("NetChnl", 3, "Admin", "The line was lost {0} times in a row: the channel waits for the user to reconnect", m_lossStreak);
                        // one more loss after the user's reconnect gives up again
                        m_lossStreak = MAX_LOST_RECONNECTS;
                        SetState(EChnlState.csWaitForUserConnect);
                        m_OnChnlClose?.Invoke(2);
                        break;
                    }
                    if (Time.realtimeSinceStartup < m_reconnectAt) break;
                    if (m_nRetryTimes < MAX_AUTORETRY_TIMES)
                    {
                        m_nRetryTimes++;
                        m_EChnlState = EChnlState.csStarting;
                        m_TCPChnl?.Connect(m_strIP, m_nPort);
                    }
                    else
                    {
                        Log("Netchnl csClosed Set");
                        ReleaseLogger.Log("NetChnl", 3, "Admin", " tcpchnl reconnect is fail!");
                        SetState(EChnlState.csWaitForUserConnect);
                        m_OnChnlClose?.Invoke(2);
                        m_nRetryTimes = 0;
                    }
                    break;
                case EChnlState.csStarting:
                    m_curConnectTime += Time.unscaledDeltaTime;
                    if (m_curConnectTime > MAX_OUTTIME)
                    {
                        // the transport reports nothing for this: one lost-connection event, from here
                        m_TCPChnl?.Disconnect();
                        SetState(EChnlState.csWaitForUserConnect);
                        m_OnChnlClose?.Invoke(2);
                    }
                    break;
                case EChnlState.csStarted:
                    if (m_reloginMsg != null)
                    {
                        SendReogin();
                    }
                    else
                    {
                        SetState(EChnlState.csConnected);
                        NoteConnected();
                        bool lost = m_lostConnect;
                        m_lostConnect = false;
                        m_OnChnlConnect?.Invoke(true, 0, null, lost);
                    }
                    break;
                case EChnlState.csVerifyST:
                    if (m_reloginMsg != null && m_reloginMsg.IsTimeOut(Time.realtimeSinceStartup) && m_TCPChnl != null
                        && !m_reloginMsg.Resend(m_CmdPack!, Codec(ThreadPackCodec.MainThread)!, m_TCPChnl, GetPeddingCount()))
                    {
                        m_TCPChnl.Disconnect();
                        Log("Netchnl reloginMsg Set");
                        SetState(EChnlState.csClosed);
                        ReleaseLogger.Log("NetChnl", 3, "Admin", " tcpchnl try reconnect fail: retrycount:" + m_nRetryTimes);
                    }
                    break;
                case EChnlState.csConnected:
                    SendPedding();
                    break;
            }
        }

        void SendReogin()
        {
            ReleaseLogger.Log("NetChnl.SendReogin", 3, "Admin", " Function SendReogin ");
            SetSecretKey(null);
            SetState(EChnlState.csVerifyST);
            var login = m_reloginMsg!;
            login.m_uSeqId = NextSeqID();
            login.m_AutoReTryTimes = 0;
            login.m_Msg = m_memoryForRelogin;
            if (m_TCPChnl != null) login.Send(m_CmdPack!, Codec(ThreadPackCodec.MainThread)!, m_TCPChnl, 0);
        }

        void OnLoginCallback(uint cmdID, CMsgResult result, MemoryStream? RecvMsg, MemoryStream? SendMsg)
        {
            ReleaseLogger.Log("NetChnl.OnLoginCallback", 3, "Admin", result.ToString());
            if (result != CMsgResult.NoError)
            {
                SetState(EChnlState.csWaitForUserConnect);
                m_OnChnlClose?.Invoke(5);
                return;
            }
            m_nRetryTimes = 0;
            SetState(EChnlState.csConnected);
            NoteConnected();
            m_NetAlive?.StartHello();
            bool lost = m_lostConnect;
            m_lostConnect = false;
            m_OnChnlConnect?.Invoke(true, 0, RecvMsg, lost);
        }

        void OnConnect(bool bConnect, int errcode, MemoryStream? recvData)
        {
            ReleaseLogger.Log("Network", 4, "Admin", "NetChnl.OnCollect bConnect= {0}, errcode= {1}", bConnect, errcode);
            SetState(bConnect ? EChnlState.csStarted : EChnlState.csClosed);
        }

        void OnClose(int errcode)
        {
            bool lost = false, lostUnreadable = false;
            if (m_EChnlState != EChnlState.csInit)
            {
                if (errcode == 0)
                {
                    m_lostConnect = true;
                    lostUnreadable = m_TCPChnl?.LostOnUnreadableFrame ?? false;
                    lost = true;
                    NoteLoss();
                    SetState(EChnlState.csClosed);
                }
                else if (errcode is 1 or 2)
                {
                    SetState(EChnlState.csWaitForUserConnect);
                }
                else
                {
                    SetState(EChnlState.csClosed);
                }
            }
            if (ProtocolCountTool.Collects(static t => t.CS_Collect_ENM_SMT_TCP_CLOSE)) ProtocolCountTool.instance.PushCStatTcpClose_ErrorCode(errcode);
            ReleaseLogger.Log("NetChnl", 3, "Admin", "netChnl: tcpchnl OnClose errcode: " + errcode);
            m_NetAlive?.StopHello();
            m_TCPChnl?.Disconnect();
            if (!lost) return;
            // a reply that could not be read would come back the same: what was in flight fails now instead of
            // being asked for again on the next line
            if (lostUnreadable) FailAll(m_PackCache, CMsgResult.MsgChnlClose);
            else RequeueInFlight();
        }

        /// <summary>Seconds a line must stay logged in for its loss to start a new run of reconnects.</summary>
        public const float STABLE_LINE_SECONDS = 30f;
        /// <summary>Lines lost in a row (none holding <see cref="STABLE_LINE_SECONDS"/>) after which the channel stops
        /// reconnecting by itself and waits for the user.</summary>
        public const int MAX_LOST_RECONNECTS = 5;
        /// <summary>The longest wait before a reconnect, in seconds.</summary>
        public const float MAX_RECONNECT_DELAY = 16f;

        // lines lost in a row, when the last one reached the connected state (-1: it did not), and when the next
        // automatic connect may start
        int m_lossStreak;
        float m_connectedAt = -1;
        float m_reconnectAt;

        /// <summary>Lines lost in a row without one that held.</summary>
        public int LossStreak => m_lossStreak;

        /// <summary>The wait before reconnecting after the <paramref name="streak"/>th loss in a row: none after the
        /// first, then 1, 2, 4 ... seconds up to <see cref="MAX_RECONNECT_DELAY"/>.</summary>
        public static float ReconnectDelay(int streak)
            => streak <= 1 ? 0f : MathF.Min(MAX_RECONNECT_DELAY, MathF.Pow(2, streak - 2));

        void NoteLoss()
        {
            float now = Time.realtimeSinceStartup;
            bool held = m_connectedAt >= 0 && now - m_connectedAt >= STABLE_LINE_SECONDS;
            m_lossStreak = held ? 1 : m_lossStreak + 1;
            m_connectedAt = -1;
            float delay = ReconnectDelay(m_lossStreak);
            m_reconnectAt = now + delay;
            if (delay > 0) ReleaseLogger.Log("NetChnl", 3, "Admin", "The line was lost {0} times in a row: the next connect waits {1} s", m_lossStreak, delay);
        }

        void NoteConnected()
        {
            m_connectedAt = Time.realtimeSinceStartup;
        }

        /// <summary>
        /// The line was lost: the requests in flight that may still be sent again go back to the front of the
        /// queue, in their order and with their numbers, and go out on the new line once it has logged in. Their
        /// wait for it counts from now. A request with no re-send left stays and fails at its time-out.
        /// </summary>
        void RequeueInFlight()
        {
            var sent = m_PackCache;
            var pending = m_PeddingCache;
            if (sent == null || pending == null) return;
            float now = Time.realtimeSinceStartup;
            // walked from the back, so that each put at the front keeps the order
            for (var node = sent.LastNode; node != null;)
            {
                var prev = node.Previous;
                var info = node.Value;
                if (info.m_bNeedRes && info.m_AutoReTryTimes >= 0 && (!IsSolveProtoLoss || !info.m_resent))
                {
                    sent.RemoveNode(node);
                    info.m_resent = true;
                    info.SendTime = now;
                    pending.Push_Front(info);
                }
                node = prev;
            }
        }

        // ---- debug lines ----

        /// <summary>A channel line while network logging is on, in any build.</summary>
        public static void Log(string str) => NetLog.ChnlLog(str);

        /// <summary><see cref="Log(string)"/> of an interpolated line, put together without a string.</summary>
        public static void Log(ref LogText line) => NetLog.ChnlLog(ref line);

        public void DebugRecvMsg()
        {
            var p = m_CmdPack;
            if (p == null || !NetLog.ShouldChnlLog(p.cmdID)) return;
            NetLog.ChnlLog("RecvMsg cmdID:" + p.cmdID + " time:" + Time.time + " seqNo:" + p.seqNO + "  chnlType:" + m_chnlType);
        }
    }
}
