using cs;
using Engine;
using Framework;
using Network;
using NS_Actor;

/// <summary>How a movement stands, as the position reports carry it in a direction's y (and the path following
/// reads it back).</summary>
public enum MoveState
{
    eNone = -1,
    eAuto = 0,
    eStop = 1,
    eBegin = 2,
    eContinue = 3,
    eSkillFinish = 4,
    eSkillHitFly = 5,
    eBeastMove = 6,
    ePlayerAndBeastMove = 7,
    eOnlySyncDir = 8,
}

/// <summary>
/// Where the position reports leave and what they share: the game channel's send without reply, a pooled stream
/// per report, the hero's pet and fighting beasts, the development-build walk-mesh warning and the debug point.
/// </summary>
public static class PositionReports
{
    public const uint SwimSceneId = 222101;
    const float CloseDiff = 0.05f;

    /// <summary>The game channel the reports go out on (tests put a recording one).</summary>
    internal static Func<IDataChnl?> Channel { get; set; } = () => NetEngine.Instance.GetGameChnl();

    /// <summary>The hero whose pet and beasts the hero reports carry: the data centre's.</summary>
    internal static Func<NS_Player.IPlayer?> Hero { get; set; } = () => GameKernel.GetDataCenter()?.GetHero();

    static readonly Action<MemoryStream, CSReportHeroLocation> s_writeHero = CSReportHeroLocation.Serialize;
    static readonly Action<MemoryStream, CSMultyBeastPosReport> s_writeBeasts = CSMultyBeastPosReport.Serialize;
    static readonly Action<MemoryStream, CSAIPlayerAndFightBeastReport> s_writeAi = CSAIPlayerAndFightBeastReport.Serialize;

    public static void Send(CSReportHeroLocation msg) => Send((uint)CSCmdType.CS_REPORT_HERO_LOCATION, msg, s_writeHero);
    public static void Send(CSMultyBeastPosReport msg) => Send((uint)CSCmdType.CS_MULTY_BEAST_POS_REPORT, msg, s_writeBeasts);
    public static void Send(CSAIPlayerAndFightBeastReport msg) => Send((uint)CSCmdType.CS_AIPLAYER_AND_FIGHTBEAST_POS_REPORT, msg, s_writeAi);

    static void Send<T>(uint cmd, T msg, Action<MemoryStream, T> write)
    {
        var pool = MemoryStreamPool.MainThreadMsPool;
        var ms = pool.New();
        try
        {
            write(ms, msg);
        }
        catch (Exception e)
        {
            // a report that cannot be written is dropped; the stream goes back
            pool.Delete(ms);
            ReleaseLogger.LogError("Move", 1, "Admin", "Position report {0} not written: {1}", cmd, e.Message);
            return;
        }
        ms.Position = 0;
        var chnl = Channel();
        if (chnl == null) pool.Delete(ms);
        else chnl.SendMsgNoRes(cmd, ms);
    }

    /// <summary>Changed by the 0.05 rule: x or z differs by 0.05 or more (y is not looked at).</summary>
    public static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < CloseDiff && MathF.Abs(a.Z - b.Z) < CloseDiff;

    public static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    /// <summary>
    /// The hero's pet and its fighting beasts that may move and live, into the report (its beast list emptied
    /// first, the entries back to the report's pool); whether anything was written.
    /// </summary>
    public static bool FillPetAndBeasts(CSReportHeroLocation r, bool yMove)
    {
        bool content = false;
        var hero = Hero();
        if (hero?.m_pet is { } pet)
        {
            r.PetPos = ReportDirection.Fill(r.PetPos, pet.GetPosition());
            r.PetDir = ReportDirection.Fill(r.PetDir, pet.GetDir());
            content = true;
        }
        var list = r.BeastPosList ??= new List<CSFightBeastPosInfo>();
        for (int i = 0; i < list.Count; i++) r.ReturnBeastPosListElement(list[i]);
        list.Clear();
        if (hero == null) return content;
        var beasts = hero.m_beastList;
        for (int i = 0; i < beasts.Count; i++)
        {
            var beast = beasts[i];
            if (beast == null || !beast.IsCanMove() || beast.IsDied) continue;
            var e = r.GetFreeBeastPosListElement();
            e.ActorID = beast.GetID();
            e.BeastDir = ReportDirection.Fill(e.BeastDir, beast.GetDir(), (int)beast.m_moveState, yMove);
            e.BeastPos = ReportDirection.Fill(e.BeastPos, beast.GetPosition());
            e.BeastSpeed = (uint)MathF.Max(0f, beast.CurSpeed * 1000f);
            list.Add(e);
            content = true;
        }
        return content;
    }

    /// <summary>The current scene's id, written into every hero report.</summary>
    public static uint SceneId => SceneMgr.Instance.SceneId;

    /// <summary>Real time of the last walk-mesh check (development builds).</summary>
    public static float mCheckTime;

    /// <summary>Development builds only, at most once a second: warns when the reported hero stands off the walk mesh.</summary>
    public static void CheckIsAboveNavMesh(Vector3 pos)
    {
        if (IsRelease) return;
        uint scene = SceneId;
        if (scene == SwimSceneId) return;
        float now = Time.realtimeSinceStartup;
        if (now - mCheckTime < 1f) return;
        mCheckTime = now;
        if (Utility_GameObject.IsAboveNavMesh(pos, 5f)) return;
        DebugExpand.LogLuaTraceBack("主角不在行走层上！" + pos.ToString() + " " + scene, DebugExpand.LogState.Warning);
    }

    /// <summary>The debug point at a reported hero position, while the stored switch is on.</summary>
    public static void DebugPoint(Vector3 pos)
    {
        if (GameSetting.Instance.GetValue(ENUM_SETTING_KEYS.ENUM_MOVE__HERO_DEBUG_ISOPEN, false)) DrawTest.Instance.AddDrawPoint(pos, true);
    }
}

/// <summary>
/// Reports the hero while the player steers it with the stick: the first move, the moves after it at most every
/// <see cref="m_syncFrequency"/> seconds (move messages closer than 0.07 s are dropped), and the end.
/// </summary>
public sealed class MoveMsgSync
{
    public const string MSG_HERO_MOVE_EVENT = "MSG_HERO_MOVE_EVENT";
    const float MoveMsgGap = 0.07f;

    public readonly CSReportHeroLocation reportLoc = new();
    /// <summary>-1 while no stick movement runs, else the engine time of the last accepted move message.</summary>
    public float fBeginMoveTime = -1f;
    public int nMoveMsgNum;
    public bool needSetMsg = true;
    public float m_lastSyncTime;
    public float m_syncFrequency = 0.1f;

    public float SyncFrequency { get => m_syncFrequency; set => m_syncFrequency = value; }

    // An engine time of exactly 0 is a movement too: idle is -1 alone.
    bool Moving => fBeginMoveTime >= 0f;

    static bool ModelMoves => MoveCtrl.Instance.CurModel is { } m && m.IsCanMove();

    public void MoveMsg(Vector3 curPos, Vector3 dstDir)
    {
        float now = Time.time;
        MoveState state;
        if (Moving)
        {
            if (now < fBeginMoveTime + MoveMsgGap) return;
            fBeginMoveTime = now;
            state = MoveState.eContinue;
        }
        else
        {
            fBeginMoveTime = now;
            Messenger.Broadcast(MSG_HERO_MOVE_EVENT, true);
            state = MoveState.eBegin;
        }
        if (!ModelMoves) state = MoveState.eOnlySyncDir;
        nMoveMsgNum++;
        if (now - m_lastSyncTime > m_syncFrequency)
        {
            SyncPos2Srv(curPos, dstDir, state);
            m_lastSyncTime = now;
        }
    }

    public void MoveEnd(Vector3 curPos, Vector3 dir)
    {
        if (Moving)
        {
            SyncPos2Srv(curPos, dir, ModelMoves ? MoveState.eStop : MoveState.eOnlySyncDir);
            Messenger.Broadcast(MSG_HERO_MOVE_EVENT, false);
        }
        fBeginMoveTime = -1f;
        nMoveMsgNum = 0;
    }

    /// <summary>Makes the hero report's records ahead (with the level) rather than at its first step: each report
    /// fills every one of them, and a cleared report keeps them.</summary>
    public void PrepareReport()
    {
        var r = reportLoc;
        r.Direct ??= new Triple();
        r.Pos ??= new Triple();
        r.PetPos ??= new Triple();
        r.PetDir ??= new Triple();
    }

    public void SyncPos2Srv(Vector3 curPos, Vector3 dir, MoveState playerState)
    {
        if (!needSetMsg) return;
        var r = reportLoc;
        bool yMove = MoveCtrl.Instance.yMove;
        r.Direct = ReportDirection.Fill(r.Direct, dir, (int)playerState, yMove);
        r.Pos = ReportDirection.Fill(r.Pos, curPos);
        r.PetPos ??= new Triple();
        r.PetDir ??= new Triple();
        PositionReports.FillPetAndBeasts(r, yMove);
        r.MapID = PositionReports.SceneId;
        PositionReports.CheckIsAboveNavMesh(curPos);
        PositionReports.Send(r);
        r.Clear();
        PositionReports.DebugPoint(curPos);
    }

    public void BeastMoveMsg(Vector3 curPos, Vector3 dstDir) { }

    public void BeastMoveEnd(Vector3 curPos, Vector3 dir) { }

    public static void CheckIsAboveNavMesh(Vector3 pos) => PositionReports.CheckIsAboveNavMesh(pos);
}
