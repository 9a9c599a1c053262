/*
 * Queues the messages a network channel has received and runs them frame by frame within a budget.
 * AddMsg and AddDispathchMsg wrap a reply or a push in a pooled DCLMsg at the end of a
 * MsgHandler's list, and OnUpdate takes them from the front. A reply goes to the callback of its
 * MsgInfo, a push through Broadcast to the compiled handlers and then the script socket function.
 * Handled bodies return to RecvThreadMsPool together when the frame's loop ends. The budget
 * switches and the DCLMsg pool are static and shared by all channels, while the backlog and its
 * tuned limits belong to each MsgHandler.
 */
using System.Diagnostics;
using Engine;
using Utility;

namespace Network
{
    public enum DCL_MSG_TYPE
    {
        NONE = 0,
        REQ_RES = 1,
        DISPATHCH = 2,
    }

    /// <summary>One received message waiting in a channel's backlog; it owns a copy of the packet's fields.</summary>
    public sealed class DCLMsg
    {
        public DCL_MSG_TYPE msgType;
        public MsgInfo? mMsgInfo;
        /// <summary>
        /// Made once with the message and refilled by Set, so a recycled message allocates no new
        /// pack.
        /// </summary>
        public readonly CmdPack mCmdPack = new();

        public void Set(DCL_MSG_TYPE type, MsgInfo? info, CmdPack cmdPack)
        {
            msgType = type;
            mMsgInfo = info;
            mCmdPack.Set(cmdPack.cmdID, cmdPack.seqNO, cmdPack.msBuf, cmdPack.NotifyMsgSeqID);
        }

        public CmdPack GetCmdPack() => mCmdPack;

        /// <summary>Runs the message's handler; the body goes back to its pool after it, or into
        /// <paramref name="handledBodies"/> when the caller gives them back together.</summary>
        public void HandleMsg(Broadcast? broadcastHelper, List<MemoryStream>? handledBodies = null)
        {
            // A message still marked NONE matches no case and is only cleared.
            switch (msgType)
            {
                case DCL_MSG_TYPE.DISPATHCH:
                    DoDispathchPack(broadcastHelper, handledBodies);
                    break;
                case DCL_MSG_TYPE.REQ_RES:
                    DoReqResPack(broadcastHelper?.dataChnlType ?? DataChnlType.DEFAULT, handledBodies);
                    break;
            }
            // The body and the request were given back inside the two Do methods, so this only
            // drops the references before the message is recycled.
            Clear();
        }

        /// <summary>
        /// Whoever calls this gives the body and the request back first: afterwards the message no
        /// longer names them.
        /// </summary>
        public void Clear()
        {
            msgType = DCL_MSG_TYPE.NONE;
            mMsgInfo = null;
            mCmdPack.Reset();
        }

        /// <summary>
        /// With a list, the body waits there until OnUpdate returns the whole batch under one lock;
        /// without one it goes back at once. A null body falls to Delete, which ignores it.
        /// </summary>
        static void GiveBack(MemoryStream? body, List<MemoryStream>? handledBodies)
        {
            if (body != null && handledBodies != null) handledBodies.Add(body);
            else MemoryStreamPool.RecvThreadMsPool.Delete(body);
        }

        void DoReqResPack(DataChnlType dataChnlType, List<MemoryStream>? handledBodies)
        {
            var info = mMsgInfo;
            var body = mCmdPack.msBuf;
            if (info == null) return;
            try
            {
                // The callback reads from the stream's position, so the body is rewound first.
                if (body != null) body.Position = 0;
                info.HandleCallBack(body, dataChnlType);
            }
            catch (Exception e)
            {
                // A failing callback is logged and goes no further, so the rest of the backlog
                // still runs.
                ReleaseLogger.LogError("NetChnl", 2, "Admin", "这个协议报错了：" + info.m_CmdId + ",报错详情看下面\n" + e + "\n=====================无用错误信息=================================");
            }
            finally
            {
                // Taken in the finally block, so a report raised while this reply was handled is
                // logged under its own command even when the callback threw.
                if (cs.ProtoText.TakeReport("a reply to command ", info.m_CmdId) is { } cut) ReleaseLogger.LogWarning("NetChnl", 2, "Admin", cut);
                GiveBack(body, handledBodies);
                // the stored login request stays with its channel for the next connection
                if (!info.m_isLoginReq)
                {
                    // The request's stream belongs to another pool than the reply's body, and a
                    // pool ignores a stream it did not make. It is returned before the MsgInfo
                    // that names it is recycled.
                    MemoryStreamPool.MainThreadMsPool.Delete(info.m_Msg);
                    MsgInfoPool.Delete(info);
                }
            }
        }

        void DoDispathchPack(Broadcast? broadcastHelper, List<MemoryStream>? handledBodies)
        {
            var body = mCmdPack.msBuf;
            try
            {
                // Without a Broadcast only the scripts of the default channel type see the push,
                // and only when it has a body; with one, a push without a body is dispatched too.
                if (broadcastHelper != null) broadcastHelper.DispatchMsg(mCmdPack);
                else if (body != null) Broadcast.DispatchToLua(DataChnlType.DEFAULT, mCmdPack);
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("NetChnl", 2, "Admin", "这个协议报错了：" + mCmdPack.cmdID + ",报错详情看下面\n" + e + "\n========================无用错误信息==============================");
            }
            finally
            {
                if (cs.ProtoText.TakeReport("a push of command ", mCmdPack.cmdID) is { } cut) ReleaseLogger.LogWarning("NetChnl", 2, "Admin", cut);
                GiveBack(body, handledBodies);
            }
        }
    }

    /// <summary>
    /// A channel's backlog of received messages, handled in arrival order under a per-frame budget of time (or of
    /// count on the weakest devices), so that a burst is spread over frames.
    /// </summary>
    public sealed class MsgHandler
    {
        public const uint BASE_MSG_HANDLE_PER_FRAME = 30;
        /// <summary>
        /// In seconds, as are the other two time steps; RecordPerformanceMetrics multiplies by 1000
        /// before it compares them with milliseconds.
        /// </summary>
        public const float BASE_MSG_HANDLE_TIME_THRESHOLD = 0.005f;
        /// <summary>
        /// The low, medium and high thresholds are inclusive upper bounds of the steps in
        /// AdjustProcessingLimit; the critical one only decides when a warning is logged.
        /// </summary>
        public const int BACKLOG_LOW_THRESHOLD = 50;
        public const int BACKLOG_MEDIUM_THRESHOLD = 100;
        public const int BACKLOG_HIGH_THRESHOLD = 200;
        public const int BACKLOG_CRITICAL_THRESHOLD = 500;
        public const uint LOW_BACKLOG_LIMIT = 60;
        public const uint MEDIUM_BACKLOG_LIMIT = 100;
        public const uint HIGH_BACKLOG_LIMIT = 200;
        public const float LOW_BACKLOG_TIME = 0.007f;
        public const float MEDIUM_BACKLOG_TIME = 0.01f;
        public const float HIGH_BACKLOG_TIME = 0.015f;
        public const int FRAME_SAMPLE_COUNT = 60;
        public const int ADJUSTMENT_INTERVAL_FRAMES = 30;
        /// <summary>Messages a backlog holds before its channel stops taking packets from the line (a take may pass
        /// it by the children of one frame).</summary>
        public const int MAX_BACKLOG = 4096;

        /// <summary>
        /// In milliseconds: the time after which OnUpdate stops taking messages when useTimeCtrl is
        /// on.
        /// </summary>
        static double maxCmdTime = 3;
        static bool useTimeCtrl = true;
        static bool hasInit;
        static readonly SelfObjectPool<DCLMsg> mDCLMsgPool = new(50);

        /// <summary>
        /// No lock guards this list, so adding, updating and clearing must not run at the same time
        /// on different threads.
        /// </summary>
        readonly List<DCLMsg> mAllDCLMsg = new();
        // the frame's handled bodies, given back to their pool in one go
        readonly List<MemoryStream> m_handledBodies = new();
        int mHead; // handled messages at the front, dropped in one go at the end of the frame
        /// <summary>
        /// Ends the frame's loop only when useTimeCtrl is off.
        /// </summary>
        uint m_dynamicHandleLimit = BASE_MSG_HANDLE_PER_FRAME;
        /// <summary>
        /// Read by RecordPerformanceMetrics and the getter; the loop in OnUpdate measures against
        /// maxCmdTime instead.
        /// </summary>
        float m_dynamicTimeThreshold = BASE_MSG_HANDLE_TIME_THRESHOLD;
        readonly Queue<double> m_frameProcessTimes = new();
        int m_lastBacklogCount;
        /// <summary>
        /// Shared by the critical warning and the metrics log, so either one delays the other. It
        /// starts at construction, which keeps both quiet for the first seconds.
        /// </summary>
        DateTime m_lastLogTime = DateTime.Now;
        int m_adjustmentFrameCounter;

        // statistics scratch
        float startTime;
        CmdPack? _pack;
        uint _cmdID;
        int _length;

        /// <summary>
        /// The body stays in use until OnUpdate or Clear returns it, so the caller must not give it
        /// back after this call.
        /// </summary>
        public void AddMsg(MsgInfo msgInfo, CmdPack cmdPack)
        {
            var msg = Get();
            msg.Set(DCL_MSG_TYPE.REQ_RES, msgInfo, cmdPack);
            mAllDCLMsg.Add(msg);
        }

        public void AddDispathchMsg(CmdPack cmdPack)
        {
            var msg = Get();
            msg.Set(DCL_MSG_TYPE.DISPATHCH, null, cmdPack);
            mAllDCLMsg.Add(msg);
        }

        /// <summary>
        /// Handled messages stay in the list as null slots until Compact, so they are subtracted to
        /// keep the count right even when a handler asks in the middle of a frame.
        /// </summary>
        public int GetBacklogCount() => mAllDCLMsg.Count - mHead;

        public uint GetCurrentHandleLimit() => m_dynamicHandleLimit;

        public float GetCurrentTimeThreshold() => m_dynamicTimeThreshold;

        /// <summary>
        /// Runs on the first OnUpdate of any channel. On hardware levels 1 and 4 it switches timing
        /// off, overriding a SetUseTimeCtrl(true) made earlier.
        /// </summary>
        public static void InitStatic()
        {
            hasInit = true;
            int level = (int)HardwareManager.Instance.GetHardwareLevel();
            // LOW and MidLow count messages instead of timing them
            if (level is 1 or 4) SetUseTimeCtrl(false);
            else ReleaseLogger.Log("NetChnl", 3, "Admin", "设置网络单帧命令耗时{0}ms", maxCmdTime);
            ReleaseLogger.Log("NetChnl", 3, "Admin", "是否使用时间限制每帧网络命令处理数: {0}", useTimeCtrl);
        }

        public static void SetUseTimeCtrl(bool b)
        {
            useTimeCtrl = b;
            ReleaseLogger.Log("NetChnl", 3, "Admin", "是否使用时间限制每帧网络命令处理数: {0}", b);
        }

        public static bool GetUseTimeCtrl() => useTimeCtrl;

        /// <summary>
        /// Applies to all channels from the next check, which comes after each message, so a change
        /// made by a handler already counts in the same frame.
        /// </summary>
        public static void SetMaxCmdTime(double ms)
        {
            maxCmdTime = ms;
            ReleaseLogger.Log("NetChnl", 3, "Admin", "设置网络单帧命令耗时{0}ms", ms);
        }

        public static double GetMaxCmdTime() => maxCmdTime;

        public static DCLMsg Get() => mDCLMsgPool.CreateObject<DCLMsg>();

        /// <summary>
        /// The message must be cleared before it comes here, or the pool would keep its body and
        /// request reachable; HandleMsg clears it itself, and MsgHandler.Clear does so explicitly.
        /// </summary>
        public static void Recovery(DCLMsg? msg)
        {
            if (msg != null) mDCLMsgPool.RecoverObject(msg);
        }

        /// <summary>
        /// With hasInit lowered, the next OnUpdate chooses between timing and counting by hardware
        /// level again.
        /// </summary>
        internal static void ResetForTests()
        {
            maxCmdTime = 3;
            useTimeCtrl = true;
            hasInit = false;
        }

        /// <summary>One frame of handling.</summary>
        public void OnUpdate(Broadcast? broadcastHelper)
        {
            if (!hasInit) InitStatic();
            // During playback live messages are left in the backlog and wait for a later frame.
            if (RecordPlayer.IsPlaying) return;
            int n = GetBacklogCount();
            if (n == 0) return;
            HandleCriticalBacklog(n);
            AdjustProcessingLimit(n);
            long start = Stopwatch.GetTimestamp();
            // Both switches are read once a frame, so the measurements before and after a message
            // always pair up.
            bool handleStats = ProtocolCountTool.Collects(static t => t.CS_Collect_ENM_SMT_HANDLE_CMD);
            bool detailStats = ProtocolCountTool.Collects(static t => t.CS_Collect_ENM_SMT_RECV_CMD_DETAIL);
            bool stats = handleStats || detailStats;
            int index = 0;
            try
            {
                // The count is read anew each round: messages a handler adds can run in this same
                // frame, and a handler that calls Clear empties the list and sets mHead to 0,
                // which ends the loop.
                while (mHead < mAllDCLMsg.Count)
                {
                    var msg = mAllDCLMsg[mHead];
                    // out of the backlog first: a handler that throws or destroys the channel cannot see it again
                    mAllDCLMsg[mHead] = null!;
                    mHead++;
                    if (stats)
                    {
                        // Command and length are copied before the handler runs, because HandleMsg
                        // resets the pack.
                        startTime = Time.realtimeSinceStartup;
                        _pack = msg.mCmdPack;
                        _cmdID = _pack.cmdID;
                        _length = (int)(_pack.msBuf?.Length ?? 0);
                    }
                    msg.HandleMsg(broadcastHelper, m_handledBodies);
                    if (stats)
                    {
                        int cost = (int)((Time.realtimeSinceStartup - startTime) * ProtocolCountTool.instance.Multiplemillisecond);
                        if (handleStats) ProtocolCountTool.instance.PushCStatHandleCmd(1, _length, cost);
                        if (detailStats) ProtocolCountTool.instance.PushCStatRecvCmdDetail(_cmdID, _length, cost);
                    }
                    Recovery(msg);
                    if (useTimeCtrl)
                    {
                        // Checked after the message, so a frame handles at least one however long
                        // it takes, and a slow one can run past the budget. With 3 ms and messages
                        // of 2 ms each, the second ends at 4 ms and is the last.
                        if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > maxCmdTime) break;
                    }
                    else if (index >= m_dynamicHandleLimit)
                    {
                        break;
                    }
                    index++;
                }
            }
            finally
            {
                // In the finally block, so that bodies already handled return to the pool and
                // their slots leave the list even if something in the loop throws. DeleteAll also
                // empties the list for the next frame.
                MemoryStreamPool.RecvThreadMsPool.DeleteAll(m_handledBodies);
                Compact();
            }
        }

        void Compact()
        {
            if (mHead == 0) return;
            // Removing the front in one go moves the rest once: with 30 of 100 handled, 70 entries
            // shift a single time instead of once per message.
            if (mHead >= mAllDCLMsg.Count) mAllDCLMsg.Clear();
            else mAllDCLMsg.RemoveRange(0, mHead);
            mHead = 0;
        }

        /// <summary>Drops the backlog with its bodies (the channel is going away).</summary>
        public void Clear()
        {
            // Starts at mHead since the slots before it are null. A message being handled right
            // now is already out of the list, so its body and request are not returned here as
            // well.
            for (int i = mHead; i < mAllDCLMsg.Count; i++)
            {
                var msg = mAllDCLMsg[i];
                MemoryStreamPool.RecvThreadMsPool.Delete(msg.mCmdPack.msBuf);
                // A login request is kept, as in DoReqResPack, because its channel uses it again.
                if (msg.mMsgInfo != null && !msg.mMsgInfo.m_isLoginReq)
                {
                    MemoryStreamPool.MainThreadMsPool.Delete(msg.mMsgInfo.m_Msg);
                    MsgInfoPool.Delete(msg.mMsgInfo);
                }
                msg.Clear();
                Recovery(msg);
            }
            mAllDCLMsg.Clear();
            mHead = 0;
        }

        /// <summary>
        /// Only logs, and at most once in five seconds; the larger limits come from
        /// AdjustProcessingLimit, which OnUpdate calls next.
        /// </summary>
        void HandleCriticalBacklog(int n)
        {
            if (n <= BACKLOG_CRITICAL_THRESHOLD || (DateTime.Now - m_lastLogTime).TotalSeconds <= 5) return;
            ReleaseLogger.LogWarning("NetChnl", 3, "Admin", "紧急积压：记录警告日志，积压数量: {0} , 进一步提高单帧限制可处理的协议数量", n);
            m_lastLogTime = DateTime.Now;
        }

        /// <summary>
        /// Sets both limits from the backlog at the start of the frame: 50 waiting gives 30
        /// messages, 51 gives 60, 150 gives 100 and 201 gives 200. It runs in each frame that has
        /// work, so it replaces whatever RecordPerformanceMetrics tuned before.
        /// </summary>
        void AdjustProcessingLimit(int n)
        {
            if (n <= BACKLOG_LOW_THRESHOLD)
            {
                m_dynamicHandleLimit = BASE_MSG_HANDLE_PER_FRAME;
                m_dynamicTimeThreshold = BASE_MSG_HANDLE_TIME_THRESHOLD;
            }
            else if (n <= BACKLOG_MEDIUM_THRESHOLD)
            {
                m_dynamicHandleLimit = LOW_BACKLOG_LIMIT;
                m_dynamicTimeThreshold = LOW_BACKLOG_TIME;
            }
            else if (n <= BACKLOG_HIGH_THRESHOLD)
            {
                m_dynamicHandleLimit = MEDIUM_BACKLOG_LIMIT;
                m_dynamicTimeThreshold = MEDIUM_BACKLOG_TIME;
            }
            else
            {
                m_dynamicHandleLimit = HIGH_BACKLOG_LIMIT;
                m_dynamicTimeThreshold = HIGH_BACKLOG_TIME;
            }
        }

        public double CalculateAverageProcessTime()
        {
            // Without samples the division would yield NaN.
            if (m_frameProcessTimes.Count == 0) return 0;
            double sum = 0;
            foreach (var t in m_frameProcessTimes) sum += t;
            return sum / m_frameProcessTimes.Count;
        }

        /// <summary>Samples a frame's handling time and tunes the count limit (the frame cycle does not call it).</summary>
        public void RecordPerformanceMetrics(int processedCount, DateTime startTime)
        {
            // Frames that handled nothing are left out, since they would pull the average down.
            if (processedCount == 0) return;
            m_frameProcessTimes.Enqueue((DateTime.Now - startTime).TotalMilliseconds);
            while (m_frameProcessTimes.Count > FRAME_SAMPLE_COUNT) m_frameProcessTimes.Dequeue();
            double m = CalculateAverageProcessTime();
            int backlog = GetBacklogCount();
            if (backlog > BACKLOG_LOW_THRESHOLD || backlog != m_lastBacklogCount)
            {
                if ((DateTime.Now - m_lastLogTime).TotalSeconds > 10)
                {
                    ReleaseLogger.Log("NetChnl", 3, "Admin", "积压协议数量: {0}, 当前帧处理协议数量: {1}, 近60帧平均每帧处理协议耗时: {2:F2}ms, 每帧限制可处理协议数量: {3}", backlog, processedCount, m, m_dynamicHandleLimit);
                    m_lastLogTime = DateTime.Now;
                }
                m_lastBacklogCount = backlog;
            }
            m_adjustmentFrameCounter++;
            // Tunes at most once in 30 recorded frames, and not before 30 samples exist.
            if (m_adjustmentFrameCounter < ADJUSTMENT_INTERVAL_FRAMES || m_frameProcessTimes.Count < ADJUSTMENT_INTERVAL_FRAMES) return;
            m_adjustmentFrameCounter = 0;
            double thresholdMs = m_dynamicTimeThreshold * 1000;
            // At the base threshold of 5 ms, an average above 4 ms lowers the limit, one below 1.5
            // ms raises it, and anything between leaves it alone.
            if (m > thresholdMs * 0.8)
            {
                // A limit of 60 becomes 54, while 30 would become 27 and is held at the base of
                // 30.
                m_dynamicHandleLimit = (uint)Math.Max(BASE_MSG_HANDLE_PER_FRAME, m_dynamicHandleLimit * 0.9);
                ReleaseLogger.Log("NetChnl", 3, "Admin", "近60帧平均每帧处理协议耗时大于阈值{0}的80%，降低每帧限制可处理协议数量至： {1}  平均每帧处理协议耗时: {2:F2}ms", m_dynamicTimeThreshold, m_dynamicHandleLimit, m);
            }
            else if (m < thresholdMs * 0.3 && m_dynamicHandleLimit < HIGH_BACKLOG_LIMIT)
            {
                // A limit of 30 becomes 33, and 190 would become 209 and is held at 200; the cast
                // drops the fraction.
                m_dynamicHandleLimit = (uint)Math.Min(HIGH_BACKLOG_LIMIT, m_dynamicHandleLimit * 1.1);
                ReleaseLogger.Log("NetChnl", 3, "Admin", "近60帧平均每帧处理协议耗时小于阈值{0}的30%，提高每帧限制可处理协议数量至： {1}  平均每帧处理协议耗时: {2:F2}ms", m_dynamicTimeThreshold, m_dynamicHandleLimit, m);
            }
        }
    }

    /// <summary>A channel's push handlers by command; also picks the channel's script socket function.</summary>
    public sealed class Broadcast
    {
        readonly Dictionary<uint, CMsgDelegate> m_MsgBrocastMap = new();
        DataChnlType m_dataChnlType;

        public DataChnlType dataChnlType
        {
            get => m_dataChnlType;
            set => m_dataChnlType = value;
        }

        public bool HasHandler(uint cmdID) => m_MsgBrocastMap.ContainsKey(cmdID);

        public void AddBroadcastEventHander(uint cmdID, CMsgDelegate? callback)
        {
            if (callback == null) return;
            if (m_MsgBrocastMap.TryGetValue(cmdID, out var chain))
            {
                // Removed before it is added, so a callback registered twice runs once, and
                // registering it again moves it to the end: A, B with A added becomes B, A.
                // Removing the sole callback gives null, hence the check below.
                chain -= callback;
                m_MsgBrocastMap[cmdID] = chain == null ? callback : chain + callback;
            }
            else
            {
                m_MsgBrocastMap[cmdID] = callback;
            }
            if (NetLog.DebugOn) NetLog.ChnlLog("AddBroadcastEventHander" + cmdID + "callback=" + callback);
        }

        public void RemoveBroadcastEventHander(uint cmdID, CMsgDelegate? callback)
        {
            if (callback == null) return;
            if (!m_MsgBrocastMap.TryGetValue(cmdID, out var chain))
            {
                if (NetLog.DebugOn) NetLog.ChnlLog("RemoveBroadcastEventHander null");
                return;
            }
            chain -= callback;
            // An emptied chain takes its key along, so HasHandler turns false and a dispatch never
            // finds a null delegate.
            if (chain == null) m_MsgBrocastMap.Remove(cmdID);
            else m_MsgBrocastMap[cmdID] = chain;
            if (NetLog.DebugOn) NetLog.ChnlLog("RemoveBroadcastEventHander" + cmdID + "callback=" + callback);
        }

        public void ClearAll() => m_MsgBrocastMap.Clear();

        /// <summary>The push path: compiled handlers, the recorder, then the scripts.</summary>
        public void DispatchMsg(CmdPack cmdPack)
        {
            var body = cmdPack.msBuf;
            // Delegates are immutable, so a handler that registers or removes callbacks here
            // changes the next dispatch, not this one. If one throws, the later handlers, the
            // recorder and the scripts are skipped for this push.
            if (m_MsgBrocastMap.TryGetValue(cmdPack.cmdID, out var chain)) chain(cmdPack.cmdID, CMsgResult.NoError, body, null);
            // The compiled handlers may have read the body, so it is rewound for the recorder and
            // the scripts.
            if (body != null) body.Position = 0;
            if (GameRecorder.IsRecording && body != null) GameRecorder.SaveData(cmdPack.cmdID, body);
            DispatchToLua(m_dataChnlType, cmdPack);
        }

        internal static void DispatchToLua(DataChnlType type, CmdPack cmdPack)
        {
            var func = DataChnl.GetOnSocket(type);
            if (func == null) return;
            var body = cmdPack.msBuf;
            // A missing body reaches the script as an empty buffer, so the function gets the same
            // number of arguments either way.
            func.PCall(cmdPack.cmdID, 0, cmdPack.NotifyMsgSeqID, body != null ? new LuaByteBuffer(body) : new LuaByteBuffer(Array.Empty<byte>()));
        }

        /// <summary>A recorded message to the compiled handlers only; false when the command has none.</summary>
        public bool DispatchMsgForCSharp(MsgInfoForSaveWrapper msg)
        {
            if (!m_MsgBrocastMap.TryGetValue(msg.cmdID, out var chain)) return false;
            // from the start: a record played before (a replay) would otherwise decode as an empty message
            msg.data.Position = 0;
            // The recorder and the scripts are left out, and the stream is not given back to a
            // pool, so the same record can be played again.
            chain(msg.cmdID, CMsgResult.NoError, msg.data, null);
            return true;
        }
    }
}
