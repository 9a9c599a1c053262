/*
 * Reports the places of the hero, of fighting beasts and of AI players, and turns places announced
 * for another player into local moves. HeroTransSyncComp is the polling base: Update checks a
 * timer and a change of place, then ReqPosReport fills and sends a report. The beast components
 * inherit the polling but replace the sending step, going through the owner.
 * MultiBeastTransReqComp and PlayerAndBeastTransSyncComp do not poll; callers drive them through
 * MoveMsg, which an interval limits, and MoveEnd, which it does not. PlayerTransSyncComp works the
 * other way round and hands incoming places to the actor's navmesh mover.
 */
using cs;
using Engine;

namespace NS_Actor
{
    /// <summary>
    /// Tells which of the two frequency fields m_timer_interval was last taken from.
    /// </summary>
    public enum FrequencyType
    {
        FREQUENCY_TYPE_NORMAL = 0,
        FREQUENCY_TYPE_DELAY = 1,
    }

    /// <summary>
    /// Polls the hero's place every frame and reports it while switched on (automatic movement, dodging, scripted
    /// moves): every 0.1 s normally, every 3.05 s while delay requests are outstanding, and only once the hero has
    /// moved for the notify interval.
    /// </summary>
    public class HeroTransSyncComp : BaseComponent
    {
        /// <summary>
        /// Gates the polling in Update; set it through Enable, which also broadcasts the change for
        /// the hero.
        /// </summary>
        public bool m_bEnabled;
        public const float DEFAULT_FREQUENCY = 0.1f;
        public float m_normal_frequency = DEFAULT_FREQUENCY;
        public float m_delay_frequency = 3.05f;
        public bool m_isNeedSend;
        /// <summary>
        /// The interval in force, a copy of the normal or the delay value; the frequency setters
        /// and the two switch methods keep it in step with m_cur_frequency_type.
        /// </summary>
        public float m_timer_interval = DEFAULT_FREQUENCY;
        public float m_timer_cur;
        public FrequencyType m_cur_frequency_type;
        /// <summary>
        /// Seconds of changed place to gather, once the poll is due, before a report goes out;
        /// Initialize lowers it to 0.05.
        /// </summary>
        public float m_timer_pos_notify_interval = DEFAULT_FREQUENCY;
        /// <summary>
        /// Sum of the frame times in which a due poll found the hero away from m_timer_lastPos.
        /// </summary>
        public float m_timer_pos_cur_times;
        /// <summary>
        /// Place and facing of the last report, or those given to ForceUpdatePosDir; Update
        /// measures change against them.
        /// </summary>
        public Vector3 m_timer_lastPos, m_timer_lastDir;
        public int m_nDelayTimes;
        public readonly CSReportHeroLocation reportLoc = new();

        const float NotifyInterval = 0.05f, FastNotifyInterval = 0.1f;

        public HeroTransSyncComp() : base(ComponentType.COMP_HERO_TRANS_SYNC) { }

        protected HeroTransSyncComp(ComponentType type) : base(type) { }

        /// <summary>Puts the component into (or takes it out of) the actor's slot of its kind.</summary>
        protected virtual void Link(IActor actor, bool on)
        {
            if (on) actor.heroTransSyncComp = this;
            else if (ReferenceEquals(actor.heroTransSyncComp, this)) actor.heroTransSyncComp = null;
        }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            Link(actor, true);
            // Starting from the present place keeps a hero that stands still from reporting;
            // without a transform the baseline is the zero vector.
            m_timer_lastPos = actor.m_transform?.position ?? Vector3.Zero;
            m_timer_lastDir = actor.GetDir();
            m_timer_pos_cur_times = 0f;
            var r = reportLoc;
            r.Pos ??= new Triple();
            r.Direct ??= new Triple();
            r.PetPos ??= new Triple();
            r.PetDir ??= new Triple();
            m_timer_pos_notify_interval = NotifyInterval;
        }

        public override void Uninitialize()
        {
            // Reset and Link both read m_actor, so they come before the base call.
            Reset();
            if (m_actor != null) Link(m_actor, false);
            base.Uninitialize();
        }

        public override void Reset()
        {
            base.Reset();
            // Goes through the property, so resetting the hero also broadcasts the move event with
            // false.
            Enable = false;
        }

        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public bool Enable
        {
            get => m_bEnabled;
            set
            {
                m_bEnabled = value;
                // Sent on each assignment, also when the value does not change.
                if (m_actor != null && m_actor.m_IsHero) Messenger.Broadcast(MoveMsgSync.MSG_HERO_MOVE_EVENT, value);
            }
        }

        public float NormalFrequency
        {
            get => m_normal_frequency;
            set
            {
                m_normal_frequency = value;
                // Under the delay frequency the new value is just stored; the switch back to
                // normal takes it up.
                if (m_cur_frequency_type == FrequencyType.FREQUENCY_TYPE_NORMAL) m_timer_interval = value;
            }
        }

        public float DelayFrequency
        {
            get => m_delay_frequency;
            set
            {
                m_delay_frequency = value;
                if (m_cur_frequency_type == FrequencyType.FREQUENCY_TYPE_DELAY) m_timer_interval = value;
            }
        }

        public void SetSyncFast(bool fast) => m_timer_pos_notify_interval = fast ? FastNotifyInterval : NotifyInterval;

        /// <summary>
        /// Requests nest: each call adds one to the count and starts the wait anew.
        /// </summary>
        public void DelayUpdatePos2SrvFrequecy()
        {
            m_timer_cur = 0f;
            m_cur_frequency_type = FrequencyType.FREQUENCY_TYPE_DELAY;
            m_timer_interval = m_delay_frequency;
            m_nDelayTimes++;
        }

        /// <summary>
        /// Takes back one delay request, or all of them with force. After two delay calls, the
        /// first call here leaves a count of 1 and the slow interval; the second reaches 0,
        /// restarts the timer and restores the normal interval.
        /// </summary>
        public void NormalUpdatePos2SrvFrequecy(bool force)
        {
            m_nDelayTimes = force ? 0 : m_nDelayTimes - 1;
            if (m_nDelayTimes > 0) return;
            m_timer_cur = 0f;
            m_cur_frequency_type = FrequencyType.FREQUENCY_TYPE_NORMAL;
            m_timer_interval = m_normal_frequency;
        }

        /// <summary>
        /// Makes this place count as already reported without sending it, so the next report needs
        /// a further move.
        /// </summary>
        public void ForceUpdatePosDir(Vector3 curPos, Vector3 dir)
        {
            m_timer_lastPos = curPos;
            m_timer_lastDir = dir;
            ResetTimeData();
        }

        public void ResetTimeData()
        {
            m_timer_cur = 0f;
            m_timer_pos_cur_times = 0f;
        }

        public static bool PosEquals(Vector3 a, Vector3 b) => PositionReports.Same(a, b);

        public static bool DirEquals(Vector3 a, Vector3 b) => PositionReports.Same(a, b);

        public override void Update()
        {
            var tr = m_actor?.m_transform;
            if (tr == null) return;
            Update(Time.deltaTime, tr.position, tr.forward);
        }

        /// <summary>
        /// With the default intervals, 0.03 s frames and a hero moving steadily, the timer passes
        /// 0.1 on the fourth frame (0.12). That frame gathers 0.03 s of movement, the fifth makes
        /// it 0.06, past the notify interval of 0.05, and the report goes out after 0.15 s.
        /// </summary>
        public virtual void Update(float delta, Vector3 curPos, Vector3 dir)
        {
            if (!m_bEnabled) return;
            m_timer_cur += delta;
            if (m_timer_cur < m_timer_interval) return;
            // no reset here: once due, every frame checks again until the hero moves
            if (PosEquals(curPos, m_timer_lastPos) && DirEquals(dir, m_timer_lastDir)) return;
            UpdatePos(delta, curPos, dir);
        }

        void UpdatePos(float delta, Vector3 curPos, Vector3 dir)
        {
            // a turn alone is not reported
            if (PosEquals(curPos, m_timer_lastPos)) return;
            // A frame back at the last reported place adds nothing, but does not clear the sum
            // either.
            m_timer_pos_cur_times += delta;
            if (m_timer_pos_cur_times >= m_timer_pos_notify_interval) ReqPosReport(dir, curPos);
        }

        /// <summary>The hero report with this place and facing, its pet and its beasts; then the timers start again.</summary>
        public virtual void ReqPosReport(Vector3 dir, Vector3 curPos)
        {
            // While IsInReqPos is set no report is built, yet the baseline and timers below still
            // move on, so the skipped place is not sent later by itself.
            var ctrl = MoveCtrl.Instance;
            if (!ctrl.IsInReqPos)
            {
                var r = reportLoc;
                // the real place always goes out, also for a hero that may neither move nor turn (a pet alone sends it)
                r.Direct = ReportDirection.Fill(r.Direct, dir);
                r.Pos = ReportDirection.Fill(r.Pos, curPos);
                m_isNeedSend = ctrl.IsCanMove || ctrl.IsCanChangeDir;
                r.MapID = PositionReports.SceneId;
                // Called whatever m_isNeedSend holds, because it fills the report as well as
                // deciding; a true result sends it even when the hero can neither move nor turn.
                if (PositionReports.FillPetAndBeasts(r, ctrl.yMove)) m_isNeedSend = true;
                if (m_isNeedSend)
                {
                    PositionReports.CheckIsAboveNavMesh(curPos);
                    PositionReports.Send(r);
                    // The one report object is reused, so it is cleared on both paths; Send must
                    // be done with it when it returns.
                    r.Clear();
                    if (m_actor != null && m_actor.m_IsHero) PositionReports.DebugPoint(curPos);
                }
                else r.Clear();
            }
            m_timer_lastPos = curPos;
            m_timer_lastDir = dir;
            ResetTimeData();
        }
    }

    /// <summary>Sits on a fighting beast: keeps the beast's move state from its own movement and has its owner report it.</summary>
    public class BeastTransSyncComp : HeroTransSyncComp
    {
        /// <summary>
        /// Owner found by BindBeast; null after OnDisable or when no player's list holds the beast.
        /// </summary>
        public IActor? m_follow;
        public NS_Beast.IBeast? m_Beast;
        /// <summary>
        /// Whether the previous frame saw a move, which tells the first moving frame from the
        /// following ones.
        /// </summary>
        public bool _isMove;
        /// <summary>
        /// Picks the sending path in ReqPosReport; true when the owner's data holds 1 under
        /// U_PLAYER_ROBOT_FLAG.
        /// </summary>
        public bool _bIsOtherPlayer;
        public Vector3 m_beasttimer_lastPos, m_beasttimer_lastDir;

        public const uint U_PLAYER_ROBOT_FLAG = 136;

        public BeastTransSyncComp() : base(ComponentType.COMP_BEAST_TRANS_SYNC) { }

        protected BeastTransSyncComp(ComponentType type) : base(type) { }

        protected override void Link(IActor actor, bool on)
        {
            if (on) actor.beastTransSyncComp = this;
            else if (ReferenceEquals(actor.beastTransSyncComp, this)) actor.beastTransSyncComp = null;
        }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            BindBeast(actor);
        }

        public override void OnEnable()
        {
            base.OnEnable();
            // OnDisable dropped the owner, so it is looked up again, which also picks up a change
            // of owner.
            if (m_actor != null) BindBeast(m_actor);
        }

        void BindBeast(IActor actor)
        {
            m_Beast = actor as NS_Beast.IBeast;
            // Taken anew on each binding, so a shift made while the component was disabled does
            // not count as a move.
            m_beasttimer_lastPos = actor.GetPosition();
            m_beasttimer_lastDir = actor.GetDir();
            if (m_Beast == null)
            {
                if (!PositionReports.IsRelease) Debug.LogError("IActor Type != Beast ,  Cant Use !!   actor:" + actor);
                return;
            }
            m_follow = OwnerOf(m_Beast);
            // Without an owner the comparison is with null and gives false.
            _bIsOtherPlayer = m_follow?.GetActorData()?.GetIntValue(U_PLAYER_ROBOT_FLAG) == 1;
        }

        /// <summary>The live player whose fighting beasts hold the beast (the hero first).</summary>
        public static IActor? OwnerOf(NS_Beast.IBeast beast)
        {
            if (PositionReports.Hero() is { } hero && hero.m_beastList.Contains(beast)) return hero;
            var players = LevelActorMgr.Instance.GetPlayerList();
            for (int i = 0; i < players.Count; i++)
                if (players[i] is NS_Player.IPlayer p && p.m_beastList.Contains(beast)) return p;
            return null;
        }

        public override void OnDisable()
        {
            base.OnDisable();
            m_follow = null;
        }

        public override void Reset()
        {
            base.Reset();
            _isMove = false;
            _bIsOtherPlayer = false;
            // Until BindBeast runs again, movement is still tracked but written to no beast.
            m_Beast = null;
        }

        public override void Update(float delta, Vector3 curPos, Vector3 dir)
        {
            // Runs before the base check, so the move state is kept also while reporting is off,
            // and a beast report sent this frame carries the fresh state.
            ReFreshBeastState(curPos, dir);
            base.Update(delta, curPos, dir);
        }

        /// <summary>
        /// Compares with the previous frame, not with the last report. From a start at x = 0,
        /// frames at 1, 2, 2, 2 give eBegin, eContinue, eStop and then no further change.
        /// </summary>
        void ReFreshBeastState(Vector3 curPos, Vector3 dir)
        {
            if (!PosEquals(curPos, m_beasttimer_lastPos))
            {
                if (m_Beast != null) m_Beast.m_moveState = _isMove ? MoveState.eContinue : MoveState.eBegin;
                _isMove = true;
            }
            else if (_isMove)
            {
                if (m_Beast != null) m_Beast.m_moveState = MoveState.eStop;
                _isMove = false;
            }
            m_beasttimer_lastPos = curPos;
            m_beasttimer_lastDir = dir;
        }

        public override void ReqPosReport(Vector3 dir, Vector3 curPos)
        {
            var owner = m_follow;
            // Leaves the baseline and timers untouched, so a due report is tried again on the next
            // frame.
            if (owner == null) return;
            // A flagged owner's beasts go out together in its beast report. Otherwise a hero
            // report is sent with the owner's place, as long as the owner stands still.
            if (_bIsOtherPlayer) owner.multiBeastTransReqComp?.MoveMsg();
            else if (!owner.IsInMove()) base.ReqPosReport(owner.GetDir(), owner.GetPosition());
            // The base call has set the baseline to the owner's place. It must go back to the
            // beast's own, or Update would compare the beast with its owner and take the gap
            // between them for a move.
            ForceUpdatePosDir(curPos, dir);
        }
    }

    /// <summary>A beast that always reports through its owner's beast report.</summary>
    public class MultiBeastTransSyncComp : BeastTransSyncComp
    {
        public MultiBeastTransSyncComp() : base(ComponentType.COMP_MULTI_BEAST_TRANS_SYNC) { }

        protected override void Link(IActor actor, bool on)
        {
            if (on) actor.multiBeastTransSyncComp = this;
            else if (ReferenceEquals(actor.multiBeastTransSyncComp, this)) actor.multiBeastTransSyncComp = null;
        }

        /// <summary>
        /// Skips the choice by owner flag that the inherited method makes. Without an owner nothing
        /// is sent, but the baseline still moves on.
        /// </summary>
        public override void ReqPosReport(Vector3 dir, Vector3 curPos)
        {
            m_follow?.multiBeastTransReqComp?.MoveMsg();
            ForceUpdatePosDir(curPos, dir);
        }
    }

    /// <summary>Sits on a player: sends the places of that player's fighting beasts (robot players this client moves).</summary>
    public class MultiBeastTransReqComp : BaseComponent
    {
        /// <summary>
        /// Keeps its beast entries after a send; the next SyncPos2Srv gives them back before
        /// filling it again.
        /// </summary>
        public readonly CSMultyBeastPosReport reportLoc = new();
        /// <summary>
        /// While false, SyncPos2Srv sends nothing, whether it is reached from MoveMsg or MoveEnd.
        /// </summary>
        public bool needSetMsg = true;
        public float m_lastSyncTime;
        public float m_syncFrequency = 0.2f;
        public readonly List<IActor> m_beastList = new();

        public MultiBeastTransReqComp() : base(ComponentType.COMP_MULTI_BEAST_TRANS_REQ) { }

        public float SyncFrequency { get => m_syncFrequency; set => m_syncFrequency = value; }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.multiBeastTransReqComp = this;
        }

        public override void Uninitialize()
        {
            if (m_actor != null && ReferenceEquals(m_actor.multiBeastTransReqComp, this)) m_actor.multiBeastTransReqComp = null;
            base.Uninitialize();
        }

        public override bool IsNeedUpdate(float sqrDistNoY) => false;

        /// <summary>
        /// Several beasts of one player may call this in the same frame; one message covers the
        /// player's list, so the first call serves the others. With 0.2 s, a send at 10.0 drops a
        /// call at 10.1 and lets one at 10.3 through.
        /// </summary>
        public void MoveMsg()
        {
            float now = Time.time;
            if (now - m_lastSyncTime <= m_syncFrequency) return;
            SyncPos2Srv();
            m_lastSyncTime = now;
        }

        /// <summary>
        /// Bypasses the interval so that the final places are not dropped. m_lastSyncTime stays as
        /// it was, so a MoveMsg may follow at once.
        /// </summary>
        public void MoveEnd() => SyncPos2Srv();

        public void SyncPos2Srv()
        {
            var actor = m_actor;
            if (!needSetMsg || actor == null) return;
            var r = reportLoc;
            r.MasterID = MyId(r.MasterID, actor.GetID());
            var list = r.PosInfoList ??= new List<CSMultyBeastPosReport.BeastPosInfo>();
            // Entries are handed back before the list is cleared; in the other order there would
            // be nothing left to return.
            for (int i = 0; i < list.Count; i++) r.ReturnPosInfoListElement(list[i]);
            list.Clear();
            // For an actor that is no player, or a player whose beasts are all skipped below, the
            // message still goes out with an empty list.
            if (actor is NS_Player.IPlayer player)
            {
                bool yMove = MoveCtrl.Instance.yMove;
                var beasts = player.m_beastList;
                for (int i = 0; i < beasts.Count; i++)
                {
                    var beast = beasts[i];
                    if (beast == null || !beast.IsCanMove() || beast.IsDied) continue;
                    var e = r.GetFreePosInfoListElement();
                    e.ActorID = MyId(e.ActorID, beast.GetID());
                    // The move state that ReFreshBeastState keeps on the beast travels with its
                    // direction.
                    e.Dir = ReportDirection.Fill(e.Dir, beast.GetDir(), (int)beast.m_moveState, yMove);
                    e.Pos = ReportDirection.Fill(e.Pos, beast.GetPosition());
                    list.Add(e);
                }
            }
            PositionReports.Send(r);
        }

        public void SetBeastList(List<IActor>? list)
        {
            // Copies the entries, so later changes to the caller's list have no effect here; null
            // leaves the list empty.
            m_beastList.Clear();
            if (list != null) m_beastList.AddRange(list);
        }

        public void AddBeast(IActor beast) => m_beastList.Add(beast);

        public void RemoveBeast(IActor beast) => m_beastList.Remove(beast);

        /// <summary>The id as a two-half record, into the one held when there is one.</summary>
        internal static MyUint64 MyId(MyUint64? held, ulong id)
        {
            held ??= new MyUint64();
            // The upper 32 bits go to High and the lower 32 to Low: 4294967301, which is
            // 4294967296 + 5, gives High 1 and Low 5.
            held.High = (uint)(id >> 32);
            held.Low = (uint)id;
            return held;
        }
    }

    /// <summary>Sends the place of an AI player together with its fighting beast.</summary>
    public class PlayerAndBeastTransSyncComp : BaseComponent
    {
        public readonly CSAIPlayerAndFightBeastReport reportLoc = new();
        public bool needSetMsg = true;
        public float m_lastSyncTime;
        public float m_syncFrequency = 0.2f;

        public PlayerAndBeastTransSyncComp() : base(ComponentType.COMP_PLAYER_AND_BEAST_TRANS_SYNC) { }

        public float SyncFrequency { get => m_syncFrequency; set => m_syncFrequency = value; }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.playerAndBeastTransSyncComp = this;
        }

        public override void Uninitialize()
        {
            if (m_actor != null && ReferenceEquals(m_actor.playerAndBeastTransSyncComp, this)) m_actor.playerAndBeastTransSyncComp = null;
            base.Uninitialize();
        }

        public override bool IsNeedUpdate(float sqrDistNoY) => false;

        /// <summary>
        /// A call within the interval is dropped, not queued; the next one brings its own, newer
        /// places.
        /// </summary>
        public void MoveMsg(ulong roleID, MoveState beastState, Vector3 playerPos, Vector3 playerDir, Vector3 beastPos, Vector3 beastDir)
        {
            float now = Time.time;
            if (now - m_lastSyncTime <= m_syncFrequency) return;
            SyncPos2Srv(roleID, MoveState.ePlayerAndBeastMove, beastState, playerPos, playerDir, beastPos, beastDir);
            m_lastSyncTime = now;
        }

        /// <summary>
        /// Sends at once whatever the interval, so the last places get out. The player state is the
        /// same as in MoveMsg, so a stop can show in beastState alone.
        /// </summary>
        public void MoveEnd(ulong roleID, MoveState beastState, Vector3 playerPos, Vector3 playerDir, Vector3 beastPos, Vector3 beastDir)
            => SyncPos2Srv(roleID, MoveState.ePlayerAndBeastMove, beastState, playerPos, playerDir, beastPos, beastDir);

        /// <summary>
        /// Each direction record carries a move state of its own, the player's or the beast's; the
        /// place records carry none.
        /// </summary>
        public void SyncPos2Srv(ulong roleID, MoveState playerState, MoveState beastState, Vector3 playerPos, Vector3 playerDir,
            Vector3 beastPos, Vector3 beastDir)
        {
            if (!needSetMsg) return;
            var r = reportLoc;
            bool yMove = MoveCtrl.Instance.yMove;
            r.RoleID = MultiBeastTransReqComp.MyId(r.RoleID, roleID);
            r.Direct = ReportDirection.Fill(r.Direct, playerDir, (int)playerState, yMove);
            r.Pos = ReportDirection.Fill(r.Pos, playerPos);
            r.BeastPos = ReportDirection.Fill(r.BeastPos, beastPos);
            r.BeastDir = ReportDirection.Fill(r.BeastDir, beastDir, (int)beastState, yMove);
            PositionReports.Send(r);
        }
    }

    /// <summary>On another player's actor (and the beasts a multiplayer level makes): announced places become path-following moves.</summary>
    public class PlayerTransSyncComp : BaseComponent
    {
        public Vector3 m_posCache, m_dirCache;
        /// <summary>
        /// True from a SetPlayerPos that was not forced until this component's next Update or
        /// Reset.
        /// </summary>
        public bool m_bPosValid;
        /// <summary>
        /// This and CLOSE_DICT are squared distances: beyond 6 units a place is forced, and within
        /// 0.1 units it counts as reached.
        /// </summary>
        public const float FORCE_DICT = 36f;
        public const float CLOSE_DICT = 0.01f;
        const float StopDistance = 0.05f, ForceLerp = 0.1f;

        public PlayerTransSyncComp() : base(ComponentType.COMP_PLAYER_TRANS_SYNC) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.playerTransSyncComp = this;
        }

        public override void Update()
        {
            base.Update();
            m_bPosValid = false;
        }

        public override void Uninitialize()
        {
            Reset();
            if (m_actor != null && ReferenceEquals(m_actor.playerTransSyncComp, this)) m_actor.playerTransSyncComp = null;
            base.Uninitialize();
        }

        public override void Reset() => m_bPosValid = false;

        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        /// <summary>
        /// Looked up at each use, so a mover attached later is found; without one, calls through it
        /// are skipped and ImmediatelyMoveComplete returns false.
        /// </summary>
        MoveByNavmeshComp? Mover => m_actor?.moveByNavmeshComp;

        public void SetPlayerPos(Vector3 pos, Vector3 dir)
        {
            // A forced move leaves the cached place and direction as they were.
            if (DirectModifyPos(pos)) return;
            m_posCache = pos;
            m_dirCache = dir;
            m_bPosValid = true;
            Test();
        }

        // far away: a forced 0.1 s move there and nothing queued
        bool DirectModifyPos(Vector3 pos)
        {
            var tr = m_actor?.m_transform;
            // Offsets of 3 and 4 on the ground give 25, which is walked; 5 and 5 give 50, past 36,
            // and are forced. Exactly 36 is still walked.
            if (tr == null || UtilTool.GetSqrDistNoYAxis(pos, tr.position) <= FORCE_DICT) return false;
            Mover?.SetForceMoveTarget(pos, ForceLerp);
            return true;
        }

        void Test()
        {
            var mover = Mover;
            if (mover == null) return;
            // The mover is switched on and given its stop distance before MoveTo. When MoveTo
            // returns false, it is stopped and switched off again, so it is not left running
            // without a target.
            mover.Enable(true);
            mover.SetStopDistance(StopDistance);
            if (mover.MoveTo(m_posCache, m_dirCache)) return;
            mover.Stop(true);
            mover.Enable(false);
        }

        public void SetPlayerRot(Vector3 dir) => m_dirCache = dir;

        public void SetPlayerSpeed(float speed)
        {
            if (m_actor != null) m_actor.CurSpeed = speed;
        }

        public void ClearMovingPath() => Mover?.Stop(true);

        /// <summary>
        /// SkillDecisionMoveComp calls this ahead of its distance check, so an unfinished move is
        /// closed before the place of the cast is judged.
        /// </summary>
        public bool ImmediatelyMoveComplete() => Mover?.ImmediatelyMove2Target() ?? false;

        public void SetForceTargetPos(Vector3 pos, float lerpTime) => Mover?.SetForceMoveTarget(pos, lerpTime);

        /// <summary>
        /// SkillDecisionMoveComp sets the callback before it starts the forced move, so it is in
        /// place however soon that move ends.
        /// </summary>
        public void SetMoveCompleteCallBack(OnMoveComplete? onFunc) => Mover?.SetCallback(null, onFunc);

        /// <summary>
        /// Tells whether a move is still needed. An offset of 0.2 gives 0.04, above 0.01, hence
        /// true; without an actor the answer is false, as if the place were reached.
        /// </summary>
        public bool CheckTargetPosOutDist(Vector3 pos)
        {
            var a = m_actor;
            return a != null && UtilTool.GetSqrDistNoYAxis(a.GetPosition(), pos) > CLOSE_DICT;
        }
    }
}
