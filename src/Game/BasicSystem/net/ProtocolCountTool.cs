/*
 * Gathers counts, sizes and durations of network traffic in memory and appends lines of text to a
 * file on request. Init builds the collections and pools, the Push methods fill them, two getters
 * copy out what the worker threads gathered, and Unit stops collection and drops the collections.
 * The Push methods do not test the switches themselves, so callers ask Collects first. Lists per
 * command are borrowed from two pools, an unlocked one for main-thread figures and a locked one
 * for the receiver's, and go back there on a reset.
 */
using Engine;

/// <summary>
/// Network figures for the scripts' diagnostics screen. The compiled code pushes only while <see cref="isStart"/>
/// is set and the category's switch is on. Main-thread figures are unlocked; the two thread figures and their
/// reset requests go through <see cref="lockobj"/>.
/// </summary>
public sealed class ProtocolCountTool
{
    static ProtocolCountTool? s_instance;

    // the worker threads may be first to ask
    public static ProtocolCountTool instance => LazyInitializer.EnsureInitialized(ref s_instance);

    public static volatile bool isStart;
    public static readonly object lockobj = new();
    /// <summary>
    /// Idle lists for the main thread's per-command figures. GetList and RecycleListPool touch it
    /// without a lock, so worker threads must use the other pool.
    /// </summary>
    public static List<List<int>>? ListIntPool;
    /// <summary>
    /// Idle lists for the receiver's figures and their snapshots, guarded by lockobj because the
    /// receiver thread borrows from it while the main thread may be recycling.
    /// </summary>
    public static List<List<int>>? RecThreadListIntPool;
    /// <summary>
    /// A request rather than a state: OnRestProtocolData raises it, and the next
    /// PushCStatThreadRecv carries it out and lowers it.
    /// </summary>
    public static bool isClearReceiverThread;
    public static bool isClearSendThread;
    public static FileStream? fileStream;
    /// <summary>
    /// Null until the first write chooses a file name. Unit leaves it set, so figures collected
    /// after another Init go on into the same file.
    /// </summary>
    public static string? path;

    /// <summary>Whether the compiled code pushes a category now: collection runs and its switch is on.</summary>
    public static bool Collects(Func<ProtocolCountTool, bool> category) => isStart && category(instance);

    /// <summary>Real seconds since start-up.</summary>
    internal static Func<float> Now = static () => Time.realtimeSinceStartup;

    /// <summary>
    /// The switches are volatile because Collects reads them without the lock, and a worker thread
    /// has to notice a change made by another thread.
    /// </summary>
    public volatile bool CS_Collect_ENM_SMT_UPDATE;
    public volatile bool CS_Collect_ENM_SMT_PING;
    public volatile bool CS_Collect_ENM_SMT_RECV_CACHE;
    public volatile bool CS_Collect_ENM_SMT_HANDLE_PROFILE;
    public volatile bool CS_Collect_ENM_SMT_SEND_FREQ;
    public volatile bool CS_Collect_ENM_SMT_HANDLE_CMD;
    public volatile bool CS_Collect_ENM_SMT_CMD_TIMEOUT;
    public volatile bool CS_Collect_ENM_SMT_RECV_CMD_DETAIL;
    public volatile bool CS_Collect_ENM_SMT_SEND_CMD_DETAIL;
    public volatile bool CS_Collect_ENM_SMT_ERROR;
    public volatile bool CS_Collect_ENM_SMT_THREAD_RECV;
    public volatile bool CS_Collect_ENM_SMT_THREAD_SEND;
    public volatile bool CS_Collect_ENM_SMT_TCP_CLOSE;
    public volatile bool CS_Collect_ENM_SMT_SEND_CACHE;

    /// <summary>
    /// Units per second for Elapsed: at 100000 one unit is 10 microseconds.
    /// </summary>
    public int Multiplemillisecond = 100000;
    public int CostThresholdMS_Conditon;
    public List<uint>? FilterCmdList;

    public List<int>? TempListInt;
    public List<int>? TempThreadListInt;
    public List<int>? TempListInt2;
    public List<int>? TempThreadListInt2;
    /// <summary>
    /// The last snapshot made by GetLockCStatThreadRecv; its lists belong to the receiver's pool.
    /// </summary>
    public Dictionary<uint, List<int>>? TempDic;

    public List<int>? CStatUpdate_CostList;
    public int CStatRecvCache_Count;
    public int CStatSend_Count;
    public int CStatSend_Bytes;
    public int CStatHandleCmd_Count;
    public int CStatHandleCmd_Bytes;
    public int CStatHandleCmd_TotalTime;
    public int CStatCmdTimeOut_Count;
    public List<uint>? CStatCmdTimeOut_CmdId;
    public Dictionary<uint, List<int>>? CStatRecvCmdDetail_CostsDic;
    public Dictionary<uint, List<int>>? CStatRecvCmdDetail_BytesDic;
    public Dictionary<uint, List<int>>? CStatSendCmdDetail_CostsDic;
    public Dictionary<uint, List<int>>? CStatSendCmdDetail_BytesDic;
    public Dictionary<uint, List<int>>? CStatThreadRecv_BytesDic;
    /// <summary>
    /// Holds the lengths passed to PushCStatThreadSend, one entry per push, and no command ids.
    /// </summary>
    public List<int>? CStatThreadSend_CmdId;
    public List<int>? CStatTcpClose_ErrorCode;
    public int CStatSendCache_Count;

    /// <summary>
    /// Prepares empty collections but turns nothing on: isStart and the category switches are left
    /// as they are. Lists from an earlier run are dropped, not recycled, since both pools are
    /// rebuilt too.
    /// </summary>
    public void Init()
    {
        Multiplemillisecond = 100000;
        CostThresholdMS_Conditon = 0;
        FilterCmdList = new List<uint>();
        TempListInt = new List<int>();
        TempThreadListInt = new List<int>();
        TempListInt2 = new List<int>();
        TempThreadListInt2 = new List<int>();
        TempDic = new Dictionary<uint, List<int>>();
        CStatUpdate_CostList = new List<int>();
        CStatCmdTimeOut_CmdId = new List<uint>();
        CStatRecvCmdDetail_CostsDic = new Dictionary<uint, List<int>>();
        CStatRecvCmdDetail_BytesDic = new Dictionary<uint, List<int>>();
        CStatSendCmdDetail_CostsDic = new Dictionary<uint, List<int>>();
        CStatSendCmdDetail_BytesDic = new Dictionary<uint, List<int>>();
        CStatTcpClose_ErrorCode = new List<int>();
        CStatRecvCache_Count = CStatSend_Count = CStatSend_Bytes = 0;
        CStatHandleCmd_Count = CStatHandleCmd_Bytes = CStatHandleCmd_TotalTime = 0;
        CStatCmdTimeOut_Count = 0;
        CStatSendCache_Count = 0;
        lock (lockobj)
        {
            isClearReceiverThread = false;
            isClearSendThread = false;
            CStatThreadRecv_BytesDic = new Dictionary<uint, List<int>>();
            CStatThreadSend_CmdId = new List<int>();
            InitListPool();
            // Takes lockobj again, which works because a thread may re-enter a lock it already
            // holds.
            InitRecThreadListPool();
        }
    }

    public void InitListPool()
    {
        // The count is only a head start: GetList allocates once the pool is empty, and recycled
        // lists can make it grow beyond this.
        ListIntPool = new List<List<int>>(129);
        for (int i = 0; i < 129; i++) ListIntPool.Add(new List<int>());
    }

    public void InitRecThreadListPool()
    {
        lock (lockobj)
        {
            RecThreadListIntPool = new List<List<int>>(65);
            for (int i = 0; i < 65; i++) RecThreadListIntPool.Add(new List<int>());
        }
    }

    public void Unit()
    {
        // Comes first so that Collects turns callers away before the collections go. A worker
        // already past that check can still push; the null-coalescing assignments in the thread
        // pushes then build a new collection instead of failing on null.
        isStart = false;
        FilterCmdList = null;
        TempListInt = TempThreadListInt = TempListInt2 = TempThreadListInt2 = null;
        TempDic = null;
        Multiplemillisecond = 10000;
        CostThresholdMS_Conditon = 0;
        CS_Collect_ENM_SMT_UPDATE = CS_Collect_ENM_SMT_PING = CS_Collect_ENM_SMT_RECV_CACHE = false;
        CS_Collect_ENM_SMT_HANDLE_PROFILE = CS_Collect_ENM_SMT_SEND_FREQ = CS_Collect_ENM_SMT_HANDLE_CMD = false;
        CS_Collect_ENM_SMT_CMD_TIMEOUT = CS_Collect_ENM_SMT_RECV_CMD_DETAIL = CS_Collect_ENM_SMT_SEND_CMD_DETAIL = false;
        CS_Collect_ENM_SMT_ERROR = CS_Collect_ENM_SMT_THREAD_RECV = CS_Collect_ENM_SMT_THREAD_SEND = false;
        CS_Collect_ENM_SMT_TCP_CLOSE = CS_Collect_ENM_SMT_SEND_CACHE = false;
        CStatUpdate_CostList = null;
        CStatCmdTimeOut_CmdId = null;
        CStatRecvCmdDetail_CostsDic = CStatRecvCmdDetail_BytesDic = null;
        CStatSendCmdDetail_CostsDic = CStatSendCmdDetail_BytesDic = null;
        CStatTcpClose_ErrorCode = null;
        CStatRecvCache_Count = CStatSend_Count = CStatSend_Bytes = 0;
        CStatHandleCmd_Count = CStatHandleCmd_Bytes = CStatHandleCmd_TotalTime = 0;
        CStatCmdTimeOut_Count = 0;
        CStatSendCache_Count = 0;
        ListIntPool = null;
        lock (lockobj)
        {
            RecThreadListIntPool = null;
            CStatThreadRecv_BytesDic = null;
            CStatThreadSend_CmdId = null;
        }
    }

    public void OnRestCondition()
    {
        CostThresholdMS_Conditon = 0;
        // A new list instead of a Clear, so this also works after Unit has set the field to null.
        FilterCmdList = new List<uint>();
    }

    public void OnRestProtocolData()
    {
        CStatUpdate_CostList?.Clear();
        CStatCmdTimeOut_CmdId?.Clear();
        CStatRecvCache_Count = CStatSend_Count = CStatSend_Bytes = 0;
        CStatHandleCmd_Count = CStatHandleCmd_Bytes = CStatHandleCmd_TotalTime = 0;
        CStatCmdTimeOut_Count = 0;
        // The lists return to the pool emptied and will be lent out again, so a list fetched from
        // these dictionaries before the reset must not be used after it.
        RecycleListFromDic(CStatRecvCmdDetail_CostsDic);
        RecycleListFromDic(CStatRecvCmdDetail_BytesDic);
        RecycleListFromDic(CStatSendCmdDetail_CostsDic);
        RecycleListFromDic(CStatSendCmdDetail_BytesDic);
        // The thread figures are only marked here; each is emptied by the next push of its own
        // thread. Until that push comes, the two getters still return the old values.
        lock (lockobj)
        {
            isClearReceiverThread = true;
            isClearSendThread = true;
        }
        CStatTcpClose_ErrorCode?.Clear();
        CStatSendCache_Count = 0;
    }

    /// <summary>
    /// Counts whole seconds from 1970 on the local clock, since DateTime subtraction applies no
    /// zone. At UTC+8 the result is 28800 more than Unix time.
    /// </summary>
    public uint GetTimeStamp() => (uint)(DateTime.Now - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Local)).TotalSeconds;

    /// <summary>
    /// Expects a start time taken from the same clock as Now. With the multiplier at 100000, half a
    /// second gives 50000.
    /// </summary>
    int Elapsed(float starttime) => (int)Math.Floor((double)(Now() - starttime) * Multiplemillisecond);

    public void PushCStatUpdate_CostList(float starttime) => (CStatUpdate_CostList ??= new List<int>()).Add(Elapsed(starttime));

    /// <summary>
    /// Keeps the latest value only, unlike the send pushes below, which add up.
    /// </summary>
    public void PushCStatRecvCache_Count(int n) => CStatRecvCache_Count = n;

    public void PushCStatSend_Count(int n) => CStatSend_Count += n;

    public void PushCStatSend_Bytes(int n) => CStatSend_Bytes += n;

    public void PushCStatHandleCmd(int count, int length, int time)
    {
        CStatHandleCmd_Count += count;
        CStatHandleCmd_Bytes += length;
        CStatHandleCmd_TotalTime += time;
    }

    public void PushCStatCmdTimeOut(uint cmdID)
    {
        CStatCmdTimeOut_Count++;
        (CStatCmdTimeOut_CmdId ??= new List<uint>()).Add(cmdID);
    }

    public void PushCStatRecvCmdDetail(uint cmdID, int length, int time)
    {
        // Both dictionaries get one entry per call, so the same index in the two lists of a
        // command describes the same packet. The time is stored in whatever unit the caller
        // passes.
        AddTo(CStatRecvCmdDetail_CostsDic ??= new(), cmdID, time);
        AddTo(CStatRecvCmdDetail_BytesDic ??= new(), cmdID, length);
    }

    public void PushCStatSendCmdDetail(uint cmdID, int length, float starttime)
    {
        // The cost is measured here from starttime in Elapsed's units, whereas the receive side is
        // given a finished duration.
        AddTo(CStatSendCmdDetail_CostsDic ??= new(), cmdID, Elapsed(starttime));
        AddTo(CStatSendCmdDetail_BytesDic ??= new(), cmdID, length);
    }

    void AddTo(Dictionary<uint, List<int>> dic, uint cmdID, int value)
    {
        if (!dic.TryGetValue(cmdID, out var list))
        {
            // The first value for a command borrows a list; it stays under that key until
            // RecycleListFromDic returns it.
            list = GetList();
            dic[cmdID] = list;
        }
        list.Add(value);
    }

    public void PushCStatTcpClose_ErrorCode(int code) => (CStatTcpClose_ErrorCode ??= new List<int>()).Add(code);

    /// <summary>Receiver thread.</summary>
    public void PushCStatThreadRecv(uint cmdID, int length)
    {
        lock (lockobj)
        {
            var dic = CStatThreadRecv_BytesDic ??= new Dictionary<uint, List<int>>();
            // The request is served before the new length is added, so this packet is already the
            // first entry of the fresh figures.
            if (isClearReceiverThread)
            {
                RecycleRecThreadListFromDic(dic);
                isClearReceiverThread = false;
            }
            if (!dic.TryGetValue(cmdID, out var list))
            {
                list = GetRecThreadList();
                dic[cmdID] = list;
            }
            list.Add(length);
        }
    }

    /// <summary>Sender thread. The push that meets a reset request only empties the list.</summary>
    public void PushCStatThreadSend(int length)
    {
        lock (lockobj)
        {
            var list = CStatThreadSend_CmdId ??= new List<int>();
            if (isClearSendThread)
            {
                list.Clear();
                isClearSendThread = false;
                return;
            }
            list.Add(length);
        }
    }

    /// <summary>
    /// Copies the receiver's figures under the lock, so the caller can read the result while the
    /// receiver thread goes on adding. The returned dictionary is reused: the next call empties it
    /// and recycles its lists, so a caller who needs the figures longer must copy them.
    /// </summary>
    public Dictionary<uint, List<int>> GetLockCStatThreadRecv()
    {
        lock (lockobj)
        {
            var temp = TempDic ??= new Dictionary<uint, List<int>>();
            // Returning the previous snapshot's lists first lets the copies below reuse them
            // instead of allocating.
            RecycleRecThreadListFromDic(temp);
            if (CStatThreadRecv_BytesDic != null)
                foreach (var kv in CStatThreadRecv_BytesDic)
                {
                    var copy = GetRecThreadList();
                    copy.AddRange(kv.Value);
                    temp[kv.Key] = copy;
                }
            return temp;
        }
    }

    /// <summary>
    /// Returns TempListInt2 itself, filled under the lock; the next call overwrites what an earlier
    /// caller still holds.
    /// </summary>
    public List<int> GetCStatThreadSend()
    {
        lock (lockobj)
        {
            var temp = TempListInt2 ??= new List<int>();
            temp.Clear();
            if (CStatThreadSend_CmdId != null) temp.AddRange(CStatThreadSend_CmdId);
            return temp;
        }
    }

    /// <summary>
    /// Lends an empty list, from the pool or newly made, so callers need not care whether Init has
    /// run.
    /// </summary>
    public List<int> GetList()
    {
        var pool = ListIntPool;
        if (pool == null || pool.Count == 0) return new List<int>();
        var list = pool[0];
        pool.RemoveAt(0);
        list.Clear();
        return list;
    }

    public List<int> GetRecThreadList()
    {
        lock (lockobj)
        {
            var pool = RecThreadListIntPool;
            if (pool == null || pool.Count == 0) return new List<int>();
            var list = pool[0];
            pool.RemoveAt(0);
            list.Clear();
            return list;
        }
    }

    /// <summary>
    /// The caller gives up the list here. Nothing checks for duplicates, so recycling one list
    /// twice would let GetList lend it out under two commands.
    /// </summary>
    public void RecycleListPool(List<int> list)
    {
        list.Clear();
        (ListIntPool ??= new List<List<int>>()).Add(list);
    }

    public void RecycleRecThreadListPool(List<int> list)
    {
        lock (lockobj)
        {
            list.Clear();
            (RecThreadListIntPool ??= new List<List<int>>()).Add(list);
        }
    }

    public void RecycleListFromDic(Dictionary<uint, List<int>>? dic)
    {
        if (dic == null) return;
        foreach (var list in dic.Values) RecycleListPool(list);
        // The keys must go together with the lists, or a command would still point to a list that
        // the pool lends to another.
        dic.Clear();
    }

    public void RecycleRecThreadListFromDic(Dictionary<uint, List<int>>? dic)
    {
        if (dic == null) return;
        // One hold covers both steps, so no other thread can borrow a recycled list while the
        // dictionary still refers to it; the recycling call inside re-enters the lock.
        lock (lockobj)
        {
            foreach (var list in dic.Values) RecycleRecThreadListPool(list);
            dic.Clear();
        }
    }

    /// <summary>
    /// Returns the stored list and not a copy, so it changes with later pushes and is emptied when
    /// it is recycled.
    /// </summary>
    public List<int>? TryGetValueFromSMDDic(Dictionary<uint, List<int>> dic, uint key) => dic.TryGetValue(key, out var list) ? list : null;

    public int BitOperation(int a, int b) => a & b;

    /// <summary>Appends one line (a JSON text from the scripts) to this run's file in "ProtocolCountTool" beside the data folder.</summary>
    public void WriteDataToExcel(string Jsondata)
    {
        try
        {
            // The first write creates the file and later ones append to it. If creating the folder
            // fails, path is still null and the next call tries again from the start.
            if (path == null)
            {
                var dir = Path.GetFullPath(Path.Combine(Application.dataPath, "..", "ProtocolCountTool"));
                Directory.CreateDirectory(dir);
                // Set before the file is opened: should opening fail, the next call takes the
                // append branch, which creates a missing file as well.
                path = Path.Combine(dir, "ProtocolCountTool" + DateTime.Now.ToString("yyyyMMddHHmmss") + ".txt");
                fileStream = new FileStream(path, FileMode.Create, FileAccess.Write);
            }
            else
            {
                fileStream = new FileStream(path, FileMode.Append, FileAccess.Write);
            }
            // Disposing the writer flushes the line and closes the stream, so the file is not held
            // open between calls and can be reopened next time.
            using (var writer = new StreamWriter(fileStream)) writer.WriteLine(Jsondata);
            fileStream = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // File and access errors are logged and that line is lost, but the caller carries on;
            // other exceptions pass through.
            ReleaseLogger.LogError("ProtocolCountTool", 2, "Admin", "Cannot write the protocol figures: {0}", e.Message);
        }
    }

    /// <summary>
    /// Dropping the instance discards its figures and switches, and the next use of instance builds
    /// a new one. The statics outlive an instance, so they are reset one by one; Now is left as the
    /// test set it.
    /// </summary>
    internal static void ResetForTests()
    {
        isStart = false;
        s_instance = null;
        path = null;
        fileStream = null;
        ListIntPool = RecThreadListIntPool = null;
        isClearReceiverThread = isClearSendThread = false;
    }
}
