/*
 * Gives callers their server connections and relays calls and events between them and the
 * underlying NetChnl objects. NetEngine.Instance reads cipher and compression settings in
 * Initialize, then hands out one DataChnl per server role, kept until it is destroyed. Create
 * copies the settings at that moment, so Initialize has to run before the first channel is
 * requested. A DataChnl forwards each call to its NetChnl, and connect and close events come back
 * through OnConnect and OnClose to the listeners it holds. Static members of NetEngine carry the
 * server clock and the domain flag, while NetStateDetection turns reply times into a grade and
 * tells the UI when it changes.
 */
using dataconfig;
using Engine;
using Framework;
using NS_DataCenter;

namespace Network
{
    public interface IDataChnl
    {
        bool Connect(string srv, int port);
        void Disconnect();
        void Destroy();
        void SetLoginReq(uint cmdID, byte[] buf);
        void SetNetAlive(INetAlive alive);
        void EnabledEncrypt(bool b);
        void SetCompressSize(uint size);
        void SetSecretKey(byte[]? key);
        uint SendMsg(uint cmdID, MemoryStream pbMemoryStream, CMsgDelegate? callback, int retrytime, float timeout);
        void SendMsgNoRes(uint cmdID, MemoryStream pbMemoryStream);
        uint SendMsgFromLua(uint cmdID, LuaByteBuffer? luaStringBuffer, int retrytime, float timeout);
        void SendMsgFromLuaNoRes(uint cmdID, LuaByteBuffer? luaStringBuffer);
        void AddBroadcastEventHander(uint cmdID, CMsgDelegate callback);
        void RemoveBroadcastEventHander(uint cmdID, CMsgDelegate callback);
        void AddCloseEventHander(DelegateOnChnlClose callback);
        void RemoveCloseEventHander(DelegateOnChnlClose callback);
        void AddConnectEventHander(DelegateOnDatachnlConnect callback);
        void RemoveConnectEventHander(DelegateOnDatachnlConnect callback);
        uint GetCurSrvSysTime();
        int GetNetState();
    }

    /// <summary>
    /// DataChnl remembers the instance it was given and attaches it again when Connect replaces the
    /// channel object, so one instance can meet several NetChnl objects in turn.
    /// </summary>
    public interface INetAlive
    {
        void AddListener(DelegateChnlClose cb);
        void DelListener(DelegateChnlClose cb);
        void InitChnl(NetChnl chnl);
        void StartHello();
        void StopHello();
    }

    /// <summary>
    /// The kernel service through which every caller reaches the servers: up to four data channels, one per
    /// server role, each created on first use with the engine-wide cipher and compression settings.
    /// </summary>
    public sealed class NetEngine : IInitializeable
    {
        public uint m_uCompressSize;
        public bool m_bEncrypt;
        /// <summary>
        /// The social channel takes its cipher switch from here; the game, directory and version
        /// channels share m_bEncrypt.
        /// </summary>
        public bool m_socialEncrypt;
        IDataChnl? m_TCPDirChnl;
        IDataChnl? m_TCPGameChnl;
        IDataChnl? m_TCPVersionChnl;
        IDataChnl? m_TCPSocialChnl;

        static uint m_srvtimestamp;
        static uint m_srvSettime;
        static DateTime startBaseDataTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);
        static bool m_IsAnalyzeDomain;
        static NetEngine? m_NetEngine;

        /// <summary>A global constant by id, or null when the table has none.</summary>
        public static Func<uint, uint?> GlobalConstant { get; set; } = ReadGlobalConstant;

        static NetEngine()
        {
            // Hands over a lambda and not the current value, so a later change of IsAnalyzeDomain
            // is seen the next time the delegate is called.
            TCPChnl.AnalyzeDomain = static () => m_IsAnalyzeDomain;
        }

        public static NetEngine Instance => m_NetEngine ??= new NetEngine();

        public static bool IsAnalyzeDomain
        {
            get => m_IsAnalyzeDomain;
            set => m_IsAnalyzeDomain = value;
        }

        /// <summary>
        /// Counts on the local wall clock, not UTC. That is enough for srvtimestamp, which uses
        /// only the difference between two of these readings once a server time has been set.
        /// </summary>
        static uint LocalSeconds() => (uint)(DateTime.Now - startBaseDataTime).TotalSeconds;

        /// <summary>The server's seconds moved on by the whole local seconds since they were set.</summary>
        public static uint srvtimestamp
        {
            // Server time set to 1000 at local second 5000 reads 1007 at local second 5007. If the
            // local clock is turned back to 4998, the difference wraps around in uint and the sum
            // wraps back to 998, which is why the arithmetic must stay unchecked. Before the first
            // set both fields are 0 and the result is simply the local seconds.
            get => unchecked(m_srvtimestamp + (LocalSeconds() - m_srvSettime));
            set
            {
                m_srvtimestamp = value;
                // Has to be taken together with the value above, because the getter adds the local
                // time elapsed since this reading.
                m_srvSettime = LocalSeconds();
            }
        }

        static uint? ReadGlobalConstant(uint id)
        {
            // A failed table read is logged and answered like a missing row, so Initialize goes on
            // to the remaining constants.
            try
            {
                var row = ResBinData.Instance.GetGlobalConfig(id);
                return row.Invalid() ? null : row.GlobalValue;
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("Network", 2, "Admin", "Cannot read global constant {0}: {1}", id, e.Message);
                return null;
            }
        }

        public void Initialize()
        {
            startBaseDataTime = new DateTime(1970, 1, 1);
            // A null answer leaves the field as it was, here and in the two lookups below. The
            // switches count as on only for the value 1: a table value of 2 turns encryption off.
            if (GlobalConstant(10) is { } compress) m_uCompressSize = compress;
            if (GlobalConstant(9) is { } enc) m_bEncrypt = enc == 1;
            if (GlobalConstant(1095) is { } social) m_socialEncrypt = social == 1;
        }

        public void UnInitialize() => Destroy();

        public void Destroy()
        {
            DestroyDirChnl();
            DestroyGameChnl();
            DestroyVersionChnl();
            DestroySocialChnl();
            m_uCompressSize = 0;
            m_bEncrypt = false;
            // Clears the singleton only if it is this object, so destroying a stale engine does
            // not drop a newer one. The next read of Instance then builds an engine with default
            // settings until Initialize runs on it.
            if (ReferenceEquals(m_NetEngine, this)) m_NetEngine = null;
        }

        IDataChnl Create(DataChnlType type, bool alive, bool encrypt)
        {
            var chnl = new DataChnl(type);
            // Each channel gets its own keep-alive object, so a line declared broken through one
            // does not reach the listeners of another.
            if (alive) chnl.SetNetAlive(new NetAliveGameSrv());
            chnl.EnabledEncrypt(encrypt);
            chnl.SetCompressSize(m_uCompressSize);
            return chnl;
        }

        public IDataChnl GetGameChnl() => m_TCPGameChnl ??= Create(DataChnlType.GAME, true, m_bEncrypt);

        public IDataChnl GetSocialChnl() => m_TCPSocialChnl ??= Create(DataChnlType.SOCIAL, true, m_socialEncrypt);

        public IDataChnl GetDirChnl() => m_TCPDirChnl ??= Create(DataChnlType.PLAT, false, m_bEncrypt);

        public IDataChnl GetVersionChnl() => m_TCPVersionChnl ??= Create(DataChnlType.VERSION, false, m_bEncrypt);

        /// <summary>
        /// Unlike GetGameChnl this creates nothing, so it can be used to ask whether a game channel
        /// exists.
        /// </summary>
        public IDataChnl? GetCurrGameChnl() => m_TCPGameChnl;

        /// <summary>
        /// The field is emptied as well, so the next getter call builds a new DataChnl. Code that
        /// kept the old reference will not see that one and should fetch the channel again.
        /// </summary>
        static void DestroyOne(ref IDataChnl? chnl)
        {
            chnl?.Destroy();
            chnl = null;
        }

        public void DestroyDirChnl() => DestroyOne(ref m_TCPDirChnl);

        public void DestroyGameChnl() => DestroyOne(ref m_TCPGameChnl);

        public void DestroyVersionChnl() => DestroyOne(ref m_TCPVersionChnl);

        public void DestroySocialChnl() => DestroyOne(ref m_TCPSocialChnl);

        internal static void ResetForTests()
        {
            m_NetEngine?.Destroy();
            m_NetEngine = null;
            m_IsAnalyzeDomain = false;
            m_srvtimestamp = 0;
            m_srvSettime = 0;
            // Destroy does not touch this delegate, so a replacement installed by a test has to be
            // undone here.
            GlobalConstant = ReadGlobalConstant;
        }
    }

    /// <summary>
    /// The public face of one connection. It outlives its channel object: when that is gone queries answer
    /// defaults, and the next <see cref="Connect"/> makes a new one with the same cipher, key and compression.
    /// </summary>
    public sealed class DataChnl : IDataChnl
    {
        NetChnl? m_NetChnl;
        readonly DataChnlType m_dataChnlType;
        /// <summary>
        /// The keep-alive last given to a channel object. One that arrives while there is no
        /// channel object waits in m_cacheNetAlive until Connect.
        /// </summary>
        INetAlive? m_NetAlive;
        INetAlive? m_cacheNetAlive;
        /// <summary>
        /// Both listener lists live here and not on the channel object, so they carry over when
        /// Connect creates a new one. Destroy empties them.
        /// </summary>
        DelegateOnDatachnlConnect? m_OnChnlConnect;
        DelegateOnChnlClose? m_OnChnlClose;
        // what a re-created channel object must get again
        bool m_encrypt;
        byte[]? m_secretKey;
        uint m_compressSize;
        /// <summary>
        /// Set by any of the three setters, and from then on all three values are replayed. If only
        /// SetCompressSize(512) was called, a new channel object gets encryption off, a null key
        /// and 512; if none was called, it keeps its own defaults.
        /// </summary>
        bool m_settingsKnown;

        public DataChnl(DataChnlType chnlType)
        {
            m_dataChnlType = chnlType;
            m_NetChnl = NetChnl.CreateChnl(chnlType);
        }

        public DataChnlType ChnlType => m_dataChnlType;

        /// <summary>The channel object, or null when it is gone (destroyed, or let go and awaiting destruction).</summary>
        public NetChnl? Chnl => m_NetChnl != null && !m_NetChnl.IsReleased ? m_NetChnl : null;

        public DelegateOnDatachnlConnect? OnChnlConnect
        {
            get => m_OnChnlConnect;
            set => m_OnChnlConnect = value;
        }

        public DelegateOnChnlClose? OnChnlClose
        {
            get => m_OnChnlClose;
            set => m_OnChnlClose = value;
        }

        public bool Connect(string srv, int port)
        {
            if (Chnl == null)
            {
                // The settings are applied before the connect call below, so the new object starts
                // its connection with them already in place.
                m_NetChnl = NetChnl.CreateChnl(m_dataChnlType);
                if (m_settingsKnown)
                {
                    m_NetChnl.EnabledEncrypt(m_encrypt);
                    m_NetChnl.SetSecretKey(m_secretKey);
                    m_NetChnl.SetCompressSize(m_compressSize);
                }
                // The cached instance is the newer choice, made while no channel object existed,
                // so it wins over the one used before.
                var alive = m_cacheNetAlive ?? m_NetAlive;
                if (alive != null) SetNetAlive(alive);
            }
            var chnl = m_NetChnl!;
            if (!chnl.Connect(srv, port)) return false;
            // Removing before adding keeps a second Connect on the same object from subscribing
            // twice, which would report each event twice. A refused connect has already returned
            // and leaves the subscriptions as they were.
            chnl.OnChnlConnect -= OnConnect;
            chnl.OnChnlClose -= OnClose;
            chnl.OnChnlConnect += OnConnect;
            chnl.OnChnlClose += OnClose;
            return true;
        }

        /// <summary>
        /// Works only on an existing channel object and answers false without one; Connect is the
        /// call that creates a replacement.
        /// </summary>
        public bool Reconnect() => Chnl?.Reconnect() ?? false;

        public void Disconnect()
        {
            var chnl = Chnl;
            if (chnl == null) return;
            // The handlers come off after this call, so a close event raised during it still
            // reaches the listeners, while later events do not until Connect subscribes again.
            chnl.Disconnect();
            chnl.OnChnlConnect -= OnConnect;
            chnl.OnChnlClose -= OnClose;
        }

        public void Destroy()
        {
            // Goes through Chnl, so an object that is already released is not destroyed a second
            // time. The cipher, key and compression values stay, and a later Connect replays them,
            // but keep-alive and listeners must be set again.
            Chnl?.Destroy();
            m_NetChnl = null;
            m_NetAlive = null;
            m_cacheNetAlive = null;
            m_OnChnlConnect = null;
            m_OnChnlClose = null;
            PrintDebugLogInfo();
        }

        static void PrintDebugLogInfo()
        {
            if (NetLog.IsDevBuild) NetLog.Warning("============== DataChnl is null ==============>>>>>>");
        }

        public void SetNetAlive(INetAlive alive)
        {
            var chnl = Chnl;
            if (chnl == null)
            {
                m_cacheNetAlive = alive;
                return;
            }
            m_NetAlive = alive;
            m_cacheNetAlive = null;
            chnl.SetNetAlive(alive);
        }

        /// <summary>
        /// Gives only an instance that reached a channel object; one still waiting in the cache is
        /// not reported.
        /// </summary>
        public INetAlive? GetNetAlive() => m_NetAlive;

        // ---- sending ----

        public uint SendMsg(uint cmdID, MemoryStream pbMemoryStream, CMsgDelegate? callback, int retrytime, float timeout)
        {
            // Read once into a local, so the null check and the call below work on the same
            // object. The caller gives up the stream either way: it goes to the channel, or back
            // to the pool when there is none.
            var chnl = Chnl;
            if (chnl == null)
            {
                MemoryStreamPool.MainThreadMsPool.Delete(pbMemoryStream);
                return 0;
            }
            return chnl.SendMsg(cmdID, pbMemoryStream, callback, retrytime, timeout);
        }

        public void SendMsgNoRes(uint cmdID, MemoryStream pbMemoryStream)
        {
            var chnl = Chnl;
            if (chnl == null) MemoryStreamPool.MainThreadMsPool.Delete(pbMemoryStream);
            else chnl.SendMsgNoRes(cmdID, pbMemoryStream);
        }

        static MemoryStream? Copy(LuaByteBuffer? buffer, string? tag = null)
        {
            if (buffer == null) return null;
            var ms = MemoryStreamPool.MainThreadMsPool.New(tag);
            ms.Write(buffer.buffer, 0, buffer.buffer.Length);
            // Writing leaves the position at the end: after 12 bytes it is 12, and a reader
            // starting there would find nothing. Rewinding lets the message be read from its first
            // byte.
            ms.Position = 0;
            return ms;
        }

        public uint SendMsgFromLua(uint cmdID, LuaByteBuffer? luaStringBuffer, int retrytime, float timeout)
        {
            if (luaStringBuffer == null) return 0;
            var chnl = Chnl;
            // Checked before Copy, so no stream is taken from the pool when there is no channel to
            // pass it to. The other script senders follow the same order.
            if (chnl == null) return 0;
            return chnl.SendMsg(cmdID, Copy(luaStringBuffer), null, retrytime, timeout);
        }

        public void SendMsgFromLuaNoRes(uint cmdID, LuaByteBuffer? luaStringBuffer)
        {
            var chnl = Chnl;
            if (luaStringBuffer == null || chnl == null) return;
            chnl.SendMsgNoRes(cmdID, Copy(luaStringBuffer, "new 16"));
        }

        public void ResendMsg(uint cmdID, uint seqID, MemoryStream pbBuf, int retrytime, float timeout)
        {
            var chnl = Chnl;
            if (chnl == null) MemoryStreamPool.MainThreadMsPool.Delete(pbBuf);
            else chnl.ResendMsg(cmdID, seqID, pbBuf, null, retrytime, timeout);
        }

        public void ResendMsgFromLua(uint cmdID, uint seqID, LuaByteBuffer? luaStringBuffer, int retrytime, float timeout)
        {
            var chnl = Chnl;
            if (luaStringBuffer == null || chnl == null) return;
            chnl.ResendMsg(cmdID, seqID, Copy(luaStringBuffer), null, retrytime, timeout);
        }

        /// <summary>
        /// The reply carries the sequence id of the notification it answers, supplied by the
        /// caller. The stream changes hands as in SendMsg.
        /// </summary>
        public void ReplyNotifyNoRes(uint cmdID, uint uNotifySeqID, MemoryStream pbBuf)
        {
            var chnl = Chnl;
            if (chnl == null) MemoryStreamPool.MainThreadMsPool.Delete(pbBuf);
            else chnl.ReplyNotifyNoRes(cmdID, uNotifySeqID, pbBuf);
        }

        public void ReplyNotifyFromLuaNoRes(uint cmdID, uint uNotifySeqID, LuaByteBuffer? luaStringBuffer)
        {
            var chnl = Chnl;
            if (luaStringBuffer == null || chnl == null) return;
            chnl.ReplyNotifyNoRes(cmdID, uNotifySeqID, Copy(luaStringBuffer));
        }

        // ---- handlers ----

        public void AddBroadcastEventHander(uint cmdID, CMsgDelegate callback) => Chnl?.AddBroadcastEventHander(cmdID, callback);

        /// <summary>
        /// Broadcast handlers are held by the channel object and no copy is kept here, so adding or
        /// removing one without a channel has no effect.
        /// </summary>
        public void RemoveBroadcastEventHander(uint cmdID, CMsgDelegate callback) => Chnl?.RemoveBroadcastEventHander(cmdID, callback);

        public void AddCloseEventHander(DelegateOnChnlClose callback)
        {
            // Taking the callback out first keeps it in the list once, however often it is added,
            // and one removal is then enough. AddConnectEventHander does the same.
            m_OnChnlClose -= callback;
            m_OnChnlClose += callback;
        }

        public void RemoveCloseEventHander(DelegateOnChnlClose callback) => m_OnChnlClose -= callback;

        public void AddConnectEventHander(DelegateOnDatachnlConnect callback)
        {
            m_OnChnlConnect -= callback;
            m_OnChnlConnect += callback;
        }

        public void RemoveConnectEventHander(DelegateOnDatachnlConnect callback) => m_OnChnlConnect -= callback;

        public void OnClose(int errcode) => m_OnChnlClose?.Invoke(errcode);

        public void OnConnect(bool bSucc, int errcode, MemoryStream? recvData, bool reConnect)
        {
            // Listeners hear of a result only when it comes with a reply body, which is wrapped in
            // a LuaByteBuffer because their delegate takes that type.
            if (recvData == null || m_OnChnlConnect == null) return;
            m_OnChnlConnect(bSucc, errcode, new LuaByteBuffer(recvData), reConnect);
        }

        // ---- settings ----

        public void SetLoginReq(uint cmdID, byte[] buf) => Chnl?.SetLoginReq(cmdID, buf);

        public void SetLoginReqForLua(uint cmdID, LuaByteBuffer? luaStringBuffer)
        {
            if (luaStringBuffer != null) Chnl?.SetLoginReq(cmdID, luaStringBuffer.buffer);
        }

        public void EnabledEncrypt(bool b)
        {
            m_encrypt = b;
            m_settingsKnown = true;
            Chnl?.EnabledEncrypt(b);
        }

        public void SetSecretKey(byte[]? key)
        {
            // A private copy, so that later changes to the caller's array cannot alter the key
            // that Connect gives to a new channel object. A null key is remembered as null and
            // replayed as such.
            m_secretKey = key == null ? null : (byte[])key.Clone();
            GameRecorder.Forget(key);
            m_settingsKnown = true;
            Chnl?.SetSecretKey(key);
        }

        /// <summary>
        /// A null buffer is passed on as a null key, unlike SetLoginReqForLua, which ignores a null
        /// buffer.
        /// </summary>
        public void SetSecretKeyFromLua(LuaByteBuffer? luaStringBuffer) => SetSecretKey(luaStringBuffer?.buffer);

        public void SetCompressSize(uint size)
        {
            m_compressSize = size;
            m_settingsKnown = true;
            Chnl?.SetCompressSize(size);
        }

        // ---- queries ----

        public uint GetCurSrvSysTime() => Chnl?.GetCurSrvSysTime() ?? 0;

        public int GetNetState() => Chnl?.GetNetState() ?? 0;

        public bool ShouldShowFlower()
        {
            var chnl = Chnl;
            if (chnl == null)
            {
                PrintDebugLogInfo();
                return false;
            }
            return chnl.ShouldShowFlower();
        }

        // these and ReplyNotifyNoRes also answer for a channel object a scene change destroyed, instead of failing the script
        public bool GetCurEChnlState() => Chnl?.GetEChnlState() ?? false;

        public int GetCurNetDelayTime() => Chnl?.GetNetDelayTime() ?? 0;

        public int GetCurPackCacheCount() => Chnl?.GetPackCacheCount() ?? 0;

        /// <summary>
        /// Applies to the present channel object only; the value is not among the settings that
        /// Connect replays.
        /// </summary>
        public void SetIsSolveProtoLoss(bool b)
        {
            var chnl = Chnl;
            if (chnl != null) chnl.IsSolveProtoLoss = b;
        }

        public void SetBreakLineState() => Chnl?.SetBreakLineState();

        public void SetHeardRecordTime() => Chnl?.SetHeardRecordTime();

        public double GetHeardDelayTime() => Chnl?.GetHeardDelayTime() ?? 0;

        /// <summary>
        /// Only the social channel has its own script callback; all other types share the general
        /// one. GetStrOnSocketTimeout makes the same split for the name of the timeout function.
        /// </summary>
        public static ILuaFunction? GetOnSocket(DataChnlType dataChnlType)
            => dataChnlType == DataChnlType.SOCIAL ? KernelHooks.Lua.GetOnSocketSocialFunc() : KernelHooks.Lua.GetOnSocketFunc();

        public static string GetStrOnSocketTimeout(DataChnlType dataChnlType)
            => dataChnlType == DataChnlType.SOCIAL ? "NetworkSocialMgr.OnSocketTimeout" : "NetworkMgr.OnSocketTimeout";
    }

    /// <summary>Lets the scripts declare the line broken; it has no timer and sends nothing.</summary>
    public sealed class NetAliveGameSrv : INetAlive
    {
        bool m_bWorking;
        DelegateChnlClose? m_OnChnlClose;

        public bool IsWorking => m_bWorking;

        public void AddListener(DelegateChnlClose cb)
        {
            m_OnChnlClose -= cb;
            m_OnChnlClose += cb;
        }

        public void DelListener(DelegateChnlClose cb) => m_OnChnlClose -= cb;

        /// <summary>
        /// Empty because SetNetBroken works from the working flag and the listeners alone and needs
        /// nothing from the channel.
        /// </summary>
        public void InitChnl(NetChnl chnl)
        {
        }

        public void StartHello() => m_bWorking = true;

        public void StopHello() => m_bWorking = false;

        public void SetNetBroken()
        {
            // Listeners receive code 1, and only between StartHello and StopHello; outside that
            // span the call does nothing.
            if (m_bWorking) m_OnChnlClose?.Invoke(1);
        }
    }

    public enum EnmNetState
    {
        ENM_NET_STATE_INIT = 0,
        ENM_NET_STATE_BLOCK = 1,
        ENM_NET_STATE_MIDDLE = 2,
        ENM_NET_STATE_NICE = 3,
    }

    /// <summary>Grades the line from the last ten reply round trips.</summary>
    public sealed class NetStateDetection
    {
        public const int MaxSamples = 10;

        /// <summary>
        /// Oldest sample first. The capacity is one above the limit because a new sample is added
        /// before updateState drops the oldest.
        /// </summary>
        readonly List<float> usedTimesQueue = new(MaxSamples + 1);
        readonly List<float> tempUsedTimesQueue = new(MaxSamples + 1);
        EnmNetState currentNetState = EnmNetState.ENM_NET_STATE_INIT;

        public void AddRecvSendPackTime(float sendTime, uint cmdID, uint seqNO)
        {
            // The send time must be a reading of the same clock, in seconds since startup, or the
            // difference is not a round trip.
            usedTimesQueue.Add(Time.realtimeSinceStartup - sendTime);
            updateState();
        }

        public void updateState()
        {
            while (usedTimesQueue.Count > MaxSamples) usedTimesQueue.RemoveAt(0);
            tempUsedTimesQueue.Clear();
            tempUsedTimesQueue.AddRange(usedTimesQueue);
            // in single precision, as the samples are: a mean of exactly 0.15 s still grades nice
            float sum = 0;
            foreach (var t in tempUsedTimesQueue) sum += t;
            // Nine replies of 0.1 s and one of 0.7 s sum to 1.6, a mean of 0.16, which grades as
            // middle. A mean of 0.3 or more grades as block, and so does zero or less. With no
            // samples the division gives NaN, which fails both comparisons and also ends as block.
            float m = sum / tempUsedTimesQueue.Count;
            CurrentNetState = m > 0 && m <= 0.15f ? EnmNetState.ENM_NET_STATE_NICE
                : m > 0.15f && m < 0.3f ? EnmNetState.ENM_NET_STATE_MIDDLE
                : EnmNetState.ENM_NET_STATE_BLOCK;
        }

        public EnmNetState CurrentNetState
        {
            get => currentNetState;
            set
            {
                // An unchanged grade stops here, so the UI message goes out on changes and not
                // after every reply. The field is written before the message is sent, so a
                // receiver that reads the state during dispatch gets the new one.
                if (value == currentNetState) return;
                currentNetState = value;
                KernelHooks.Notifier.dispatchCmd("MSG_Refresh_NET_STATE_UI");
            }
        }
    }
}
