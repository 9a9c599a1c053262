using Engine;

namespace Network
{
    /// <summary>Result handed to every reply delegate and to the script time-out function.</summary>
    public enum CMsgResult
    {
        NoError = 0,
        NetworkError = 1,
        InternalError = 2,
        MsgTimeOut = 3,
        MsgChnlClose = 4,
        NetworkNoRes = 5,
    }

    public enum DataChnlType
    {
        DEFAULT = 0,
        GAME = 1,
        SOCIAL = 2,
        PLAT = 3,
        VERSION = 4,
    }

    /// <summary>Reply and push handler: for a time-out <paramref name="RecvMsg"/> is null, for a push <paramref name="SendMsg"/> is.</summary>
    public delegate void CMsgDelegate(uint cmdID, CMsgResult result, MemoryStream? RecvMsg, MemoryStream? SendMsg);

    /// <summary>Close notification: 0 connection lost, 1 line declared broken, 2 connect failed.</summary>
    public delegate void DelegateOnChnlClose(int errcode);

    /// <summary>Connect result of the TCP transport.</summary>
    public delegate void DelegateOnChnlConnect(bool bSucc, int errcode, MemoryStream? recvData);

    /// <summary>One received packet, filled by the receiver thread. The body comes from the receive pool.</summary>
    public sealed class CmdPack
    {
        public uint cmdID;
        public uint seqNO;
        public uint NotifyMsgSeqID;
        public MemoryStream? msBuf;

        // Guards the pool against a second return of the same packet.
        internal bool m_inPool;

        public void Set(uint cID, uint sNO, MemoryStream? buffer, uint uNotifySeqID)
        {
            cmdID = cID;
            seqNO = sNO;
            msBuf = buffer;
            NotifyMsgSeqID = uNotifySeqID;
        }

        public void Reset()
        {
            cmdID = 0;
            seqNO = 0;
            NotifyMsgSeqID = 0;
            msBuf = null;
        }
    }

    /// <summary>Idle packets. The receiver thread takes, the main thread returns, so both go through the list's lock.</summary>
    public static class CmdPackPool
    {
        public static readonly List<CmdPack> CmdPackPoolList = new(256);
        public static int useCmdPackNum;

        public static CmdPack GetCmdPack()
        {
            lock (CmdPackPoolList)
            {
                Interlocked.Increment(ref useCmdPackNum);
                int last = CmdPackPoolList.Count - 1;
                if (last < 0) return new CmdPack();
                // the list's order carries no meaning: taking from the end keeps this O(1)
                var pack = CmdPackPoolList[last];
                CmdPackPoolList.RemoveAt(last);
                pack.m_inPool = false;
                return pack;
            }
        }

        /// <summary>
        /// A pack from a thread's own reserve, refilled from the pool a batch at a time (see
        /// <see cref="MemoryStreamPool.NewFrom"/>); <see cref="ReturnReserve"/> gives back what is left. The packs
        /// of a reserve count as in use from the moment it takes them.
        /// </summary>
        public static CmdPack GetFrom(Reserve<CmdPack> reserve)
        {
            if (reserve.Held == 0)
            {
                lock (CmdPackPoolList)
                {
                    var items = reserve.Items;
                    for (int i = 0; i < items.Length; i++)
                    {
                        int last = CmdPackPoolList.Count - 1;
                        CmdPack pack;
                        if (last < 0)
                        {
                            pack = new CmdPack();
                        }
                        else
                        {
                            pack = CmdPackPoolList[last];
                            CmdPackPoolList.RemoveAt(last);
                        }
                        items[i].Item = pack;
                    }
                    Interlocked.Add(ref useCmdPackNum, items.Length);
                    reserve.Held = items.Length;
                }
                // lowered the batch in a row outside the lock, as the stream reserve does
                var lent = reserve.Items;
                for (int i = 0; i < lent.Length; i++) lent[i].Item.m_inPool = false;
            }
            return reserve.Take();
        }

        /// <summary>Gives back the packs left in a reserve.</summary>
        public static void ReturnReserve(Reserve<CmdPack> reserve)
        {
            lock (CmdPackPoolList)
            {
                Interlocked.Add(ref useCmdPackNum, -reserve.Held);
                while (reserve.Held > 0)
                {
                    var pack = reserve.Take();
                    pack.m_inPool = true;
                    CmdPackPoolList.Add(pack);
                }
            }
        }

        /// <summary>Gives back a batch under one lock, each pack checked as by <see cref="Recycle"/>, and empties the list.</summary>
        public static void RecycleAll(List<CmdPack> packs)
        {
            lock (CmdPackPoolList)
            {
                int returned = 0;
                foreach (var cmdPack in packs)
                    if (cmdPack != null && ReturnLocked(cmdPack)) returned++;
                Interlocked.Add(ref useCmdPackNum, -returned);
            }
            packs.Clear();
        }

        public static void Recycle(CmdPack? cmdPack)
        {
            if (cmdPack == null) return;
            lock (CmdPackPoolList)
            {
                if (ReturnLocked(cmdPack)) Interlocked.Decrement(ref useCmdPackNum);
            }
        }

        // a lent pack goes back cleared, once (under the pool's lock)
        static bool ReturnLocked(CmdPack cmdPack)
        {
            if (cmdPack.m_inPool) return false;
            cmdPack.Reset();
            cmdPack.m_inPool = true;
            CmdPackPoolList.Add(cmdPack);
            return true;
        }
    }

    /// <summary>One queued or sent request; pooled and owned by whichever cache holds it.</summary>
    public sealed partial class MsgInfo
    {
        public int m_AutoReTryTimes;
        public uint m_uSeqId;
        public uint m_uNotifySeqID;
        public uint m_CmdId;
        public float m_Timeout;
        public bool m_bNeedRes;
        public MemoryStream? m_Msg;
        public CMsgDelegate? m_CallBack;
        public float SendTime;
        public bool hasBeenSent;

        /// <summary>The main script state when the record was filled; replies and time-outs also go to the scripts when set.</summary>
        public object? luaState;

        /// <summary>Where the main script state comes from: the kernel's script client.</summary>
        public static Func<object?> MainLuaState { get; set; } = static () => KernelHooks.Lua.GetMainState();

        public void Set(uint uSeqId, uint cmdID, MemoryStream? msg, CMsgDelegate? callback, int retrytimes, float fTimeout, bool bNeedRes, uint uNotifySeqID)
        {
            m_uSeqId = uSeqId;
            m_CmdId = cmdID;
            m_Msg = msg;
            m_CallBack = callback;
            m_AutoReTryTimes = retrytimes;
            m_Timeout = fTimeout < 1f ? 5f : fTimeout;
            m_bNeedRes = bNeedRes;
            m_uNotifySeqID = uNotifySeqID;
            SendTime = Time.realtimeSinceStartup;
            hasBeenSent = false;
            m_resent = false;
            luaState = MainLuaState();
        }

        public void Reset()
        {
            m_AutoReTryTimes = 0;
            m_uSeqId = 0;
            m_uNotifySeqID = 0;
            luaState = null;
            hasBeenSent = false;
            m_bNeedRes = false;
            m_CmdId = 0;
            m_Timeout = 0;
            m_Msg = null;
            m_CallBack = null;
            m_resent = false;
        }

        /// <summary>Sent, and its time-out has passed (strictly).</summary>
        public bool IsTimeOut(float now) => hasBeenSent && SendTime + m_Timeout < now;

        public void DebugSendMsg()
        {
            if (!NetLog.ShouldChnlLog(m_CmdId)) return;
            NetLog.ChnlLog($"send2srv cmdID:{m_CmdId}  time:{Time.time} seqNo:{m_uSeqId}  leftTry:{m_AutoReTryTimes}");
        }
    }
}
