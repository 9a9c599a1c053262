/*
 * Records packet events on a timeline, sums them up about once a second and follows each normally
 * sent packet until it is handled. While isStart is set, Update stores frame lengths, and
 * LogProtocolMsg, under lockobj, takes a record from the pool, adds a summary if one is due,
 * counts the event and appends it to the timeline. A normal send is also filed under its sequence
 * number, and later events with that number stamp their times onto the filed record. The timeline
 * and the dictionary therefore share record objects, which matters when one is recycled.
 */
using Engine;
using Network;

public enum MarkOperateEnum
{
    None = 0,
    SendInCacheNormal = 1,
    SendInCacheResend = 2,
    SendInCacheNotifyNoRes = 3,
    SendInAdapterNormal = 4,
    SendInAdapterResend = 5,
    RcvInCache = 6,
    ProcInFunc = 7,
    ProcDone = 8,
    Summary = 10,
}

public enum PeddingCacheEnum
{
    None = 0,
    SendCache = 1,
    RcvCache = 2,
}

public sealed class SummaryData
{
    public int FPS;
    public int sendCostMSCount;
    public int sendStartCount;
    public int sendDoneCount;
    public int sendCacheMax;
    public int rcvCount;
    public int rcvCacheMax;
    public int procStartCount;
    public int procDoneCount;
    public int procCostMSCount;
}

/// <summary>One mark on the packet timeline.</summary>
public sealed class AnalyzeData
{
    public string? desInfo;
    public uint cmdID;
    public MarkOperateEnum markOpType;
    public int cacheLength;
    public PeddingCacheEnum queType;
    public uint pkgSeqID;
    /// <summary>
    /// Starts as the length given to LogProtocolMsg; on a filed send record, ProcDone replaces it
    /// with the handling time in milliseconds.
    /// </summary>
    public long pkgLength;
    /// <summary>
    /// Set on Summary records by AddSummary, null on the records of single events.
    /// </summary>
    public SummaryData? smd;
    public bool isBack;
    public TimeRecStruct sendAdapterTime;
    public TimeRecStruct rcvCacheTime;
    public TimeRecStruct procStartTime;
    public TimeRecStruct procDoneTime;
    public TimeRecStruct timeStruct;
    public int rcvCacheLength;

    public int GetDeltaMillseconds(AnalyzeData ad) => timeStruct.GetDeltaMillseconds(ad.timeStruct);

    internal void Reset()
    {
        desInfo = null;
        cmdID = 0;
        markOpType = MarkOperateEnum.None;
        cacheLength = 0;
        queType = PeddingCacheEnum.None;
        pkgSeqID = 0;
        pkgLength = 0;
        smd = null;
        isBack = false;
        sendAdapterTime = rcvCacheTime = procStartTime = procDoneTime = timeStruct = default;
        rcvCacheLength = 0;
    }
}

/// <summary>A per-packet timeline recorder; off, and fed by no component until someone switches it on.</summary>
public sealed class ProtocolAnalyzeTool
{
    static ProtocolAnalyzeTool? s_instance;

    public static ProtocolAnalyzeTool Instance => s_instance ??= new ProtocolAnalyzeTool();

    public static bool isStart;
    public static readonly object lockobj = new();

    /// <summary>Local time source (tests fix it).</summary>
    internal static Func<DateTime> Now = static () => DateTime.Now;

    /// <summary>
    /// Records added per refill. It must stay above 0, because GetAnalyzeData pops straight after
    /// refilling and an empty stack throws.
    /// </summary>
    public int poolSize = 10000;
    public readonly Stack<AnalyzeData> analyzeDataStack = new();
    public readonly List<AnalyzeData> timeLineAnalyzeDataList = new();
    public readonly List<AnalyzeData> lifeCycleAnalyzeDataList = new();
    /// <summary>
    /// Normal sends by sequence number; the values are the same objects that stand in the timeline.
    /// </summary>
    public readonly Dictionary<uint, AnalyzeData> sendAnalyzeDic = new();
    public int frameIndex;
    public readonly float[] deltaArr = new float[1000];
    public readonly double[] sendTimeArr = new double[1000];
    /// <summary>
    /// The time from which the next record brings a summary with it. No timer runs, so a quiet
    /// spell yields no summaries.
    /// </summary>
    public DateTime dtDest;
    public int sendStartCount;
    public int sendDoneCount;
    public int sendCacheMax;
    public int rcvCount;
    public int rcvCacheMax;
    public int procStartCount;
    public int procDoneCount;
    public int procCostMSCount;
    /// <summary>
    /// The filed record that last entered ProcInFunc; ProcDone measures from its start time, which
    /// relies on one packet being handled at a time.
    /// </summary>
    public AnalyzeData? startProcAD;

    public ProtocolAnalyzeTool()
    {
        Refill();
        var now = Now();
        // Cut to the whole second so that summaries fall due on second boundaries. Built at
        // 12:00:05.300 it is 12:00:05, so the first record already brings a summary.
        dtDest = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, now.Kind);
    }

    void Refill()
    {
        for (int i = 0; i < poolSize; i++) analyzeDataStack.Push(new AnalyzeData());
    }

    public void Update()
    {
        if (!isStart) return;
        // Slots run from 0 to 998 and are then reused, so this is a ring index and not a running
        // frame number; CalcFrameCounter must wrap at the same bound.
        frameIndex = Time.frameCount % 999;
        deltaArr[frameIndex] = Time.deltaTime;
    }

    public void SetSendTimeArr(double val)
    {
        if (!isStart) return;
        // One value per frame slot: a second call in the same frame replaces the first.
        sendTimeArr[frameIndex] = val;
    }

    public void LogProtocolMsg(string info, uint cmdID, MarkOperateEnum opType, int queLen, PeddingCacheEnum queType, uint seqID, long pkgLen, bool isBack)
    {
        if (!isStart) return;
        lock (lockobj)
        {
            var now = Now();
            var ad = GetAnalyzeData();
            ad.timeStruct = new TimeRecStruct { hour = now.Hour, min = now.Minute, sec = now.Second, millsec = now.Millisecond, frame = frameIndex };
            ad.desInfo = info;
            ad.cmdID = cmdID;
            ad.markOpType = opType;
            ad.cacheLength = queLen;
            ad.queType = queType;
            ad.pkgSeqID = seqID;
            ad.pkgLength = pkgLen;
            ad.isBack = isBack;
            if (now >= dtDest)
            {
                // Moves past now in whole seconds: with dtDest 12:00:05 and a record at
                // 12:00:08.200 it stops at 12:00:09, and one summary covers the gap. At most 499
                // steps are taken, so after a longer gap the following records each bring a
                // summary until dtDest has caught up.
                for (int i = 0; i < 499 && dtDest <= now; i++) dtDest = dtDest.AddSeconds(1);
                AddSummary(ad.timeStruct);
            }
            // Runs after AddSummary has zeroed the counters, so the record that triggers a summary
            // is counted in the next one.
            CalcSummaryData(ad);
            timeLineAnalyzeDataList.Add(ad);
            ProcLifeCycleAnalyzeData(ad);
        }
    }

    void AddSummary(TimeRecStruct stamp)
    {
        var sum = GetAnalyzeData();
        sum.markOpType = MarkOperateEnum.Summary;
        sum.timeStruct = stamp;
        CalcFrameCounter(out int fps, out double sendTime);
        sum.smd = new SummaryData
        {
            FPS = fps,
            sendCostMSCount = (int)sendTime,
            sendStartCount = sendStartCount,
            sendDoneCount = sendDoneCount,
            sendCacheMax = sendCacheMax,
            rcvCount = rcvCount,
            rcvCacheMax = rcvCacheMax,
            procStartCount = procStartCount,
            procDoneCount = procDoneCount,
            procCostMSCount = procCostMSCount,
        };
        timeLineAnalyzeDataList.Add(sum);
        ResetSummaryData();
    }

    /// <summary>Frames within the last second, walking back from the current one, and the sum of their send times.</summary>
    public void CalcFrameCounter(out int frames, out double sendTime)
    {
        frames = 0;
        sendTime = 0;
        float total = 0;
        int idx = frameIndex;
        for (int i = 0; i < 999 && total < 1f; i++)
        {
            float dt = deltaArr[idx];
            // A slot not yet filled holds 0 and ends the walk, so just after the start the count
            // covers less than a second.
            if (dt <= 0) break;
            // The frame that reaches one second is still counted: lengths of 0.25 give 4 frames,
            // and lengths of 0.3 also give 4, with a total of 1.2.
            total += dt;
            sendTime += sendTimeArr[idx];
            frames++;
            idx = idx == 0 ? 998 : idx - 1;
        }
    }

    void CalcSummaryData(AnalyzeData ad)
    {
        // The numbers are MarkOperateEnum values, so renumbering the enum changes what is counted.
        // None and Summary match no case.
        switch ((int)ad.markOpType)
        {
            case >= 1 and <= 3:
                sendStartCount++;
                sendCacheMax = Math.Max(sendCacheMax, ad.cacheLength);
                break;
            case 4 or 5:
                sendDoneCount++;
                sendCacheMax = Math.Max(sendCacheMax, ad.cacheLength);
                break;
            case 6:
                rcvCount++;
                rcvCacheMax = Math.Max(rcvCacheMax, ad.cacheLength);
                break;
            case 7:
                procStartCount++;
                break;
            case 8:
                procDoneCount++;
                break;
        }
    }

    void ProcLifeCycleAnalyzeData(AnalyzeData ad)
    {
        if (ad.markOpType == MarkOperateEnum.SendInCacheNormal)
        {
            // On a repeated sequence number the first record stays filed and later events go on
            // stamping that one.
            if (!sendAnalyzeDic.TryAdd(ad.pkgSeqID, ad)) ReleaseLogger.LogWarning("ProtocolAnalyzeTool", 3, "Admin", "seqID error:" + ad.pkgSeqID);
            return;
        }
        // Events of packets without a filed normal send end here; they still stand in the timeline
        // and the counters.
        if (!sendAnalyzeDic.TryGetValue(ad.pkgSeqID, out var filed)) return;
        switch (ad.markOpType)
        {
            case MarkOperateEnum.SendInAdapterNormal:
                filed.sendAdapterTime = ad.timeStruct;
                break;
            case MarkOperateEnum.RcvInCache:
                filed.rcvCacheTime = ad.timeStruct;
                filed.rcvCacheLength = ad.cacheLength;
                break;
            case MarkOperateEnum.ProcInFunc:
                filed.procStartTime = ad.timeStruct;
                startProcAD = filed;
                break;
            case MarkOperateEnum.ProcDone:
                filed.procDoneTime = ad.timeStruct;
                // Without an earlier ProcInFunc there is nothing to measure from, and the time
                // counts as 0.
                int ms = startProcAD != null ? ad.timeStruct.GetDeltaMillseconds(startProcAD.procStartTime) : 0;
                procCostMSCount += ms;
                filed.pkgLength = ms;
                break;
        }
    }

    public AnalyzeData GetAnalyzeData()
    {
        if (analyzeDataStack.Count == 0)
        {
            ReleaseLogger.Log("ProtocolAnalyzeTool", 3, "Admin", "===========================");
            ReleaseLogger.Log("ProtocolAnalyzeTool", 3, "Admin", "The timeline record pool is empty; refilling it");
            Refill();
            ReleaseLogger.Log("ProtocolAnalyzeTool", 3, "Admin", "The timeline record pool is refilled");
        }
        return analyzeDataStack.Pop();
    }

    /// <summary>
    /// The caller must first have taken the record out of the timeline, the dictionary and the
    /// life-cycle list, since it is wiped here and handed out again by GetAnalyzeData. No lock is
    /// taken here.
    /// </summary>
    public void RcyAnalyzeData(AnalyzeData ad)
    {
        ad.Reset();
        analyzeDataStack.Push(ad);
    }

    public List<AnalyzeData> GetTimeLineAnalyzeDataList() => timeLineAnalyzeDataList;

    public List<AnalyzeData> GetLifeCycleAnalyzeDataList()
    {
        // Appends to what the list already holds, so the caller empties it between snapshots, or
        // the filed records appear again.
        lifeCycleAnalyzeDataList.AddRange(sendAnalyzeDic.Values);
        return lifeCycleAnalyzeDataList;
    }

    /// <summary>
    /// Only forgets the filing: the records stay in the timeline and do not return to the pool.
    /// </summary>
    public void ClearDic() => sendAnalyzeDic.Clear();

    public void ResetSummaryData()
    {
        sendStartCount = sendDoneCount = sendCacheMax = 0;
        rcvCount = rcvCacheMax = 0;
        procStartCount = procDoneCount = procCostMSCount = 0;
    }
}
