/*
 * Steps of a scenario queue that steer its flow: waits, dialogue, movies, script calls and UI
 * switches. Start begins a step and Finish ends it. InstantAction does both in one call, timed
 * steps compare the clock given to Update with a stored start time, and event steps subscribe in
 * Start and finish from their handler. The two listening base classes hold their own subscriptions
 * and drop them on completion or in Stop. Scripts are reached through ScenarioLua calls or
 * LuaNotifier commands, compiled listeners through Messenger. CGSys plays a movie without a queue
 * step and shares its finish message with PlayCGAction.
 */
using Engine;
using NS_Actor;

namespace Scenario
{
    /// <summary>
    /// SendMessageAction casts these to int before sending them, so the numbers are what the
    /// scripts receive. Keep existing values when adding a member; for example, eBossScenarioEnd
    /// arrives as 6.
    /// </summary>
    public enum ScenarioMsgType
    {
        eNone = 0,
        eShowCreateRole = 1,
        eChangeModen = 2,
        eGuideSceneReady = 3,
        eOpeningScenarioEnd = 4,
        eScenarioReady = 5,
        eBossScenarioEnd = 6,
        eScenarioEnd = 7,
    }

    /// <summary>An action whose whole work is done in <see cref="Start"/>.</summary>
    public abstract class InstantAction : BaseAction
    {
        /// <summary>
        /// The order matters: base.Start opens the step, Work acts, and Finish closes it in the
        /// same call. Work may return early when it has nothing to do and the step still finishes,
        /// but an exception thrown in Work skips Finish.
        /// </summary>
        public override void Start()
        {
            base.Start();
            Work();
            Finish();
        }

        protected abstract void Work();

        /// <summary>
        /// Commands sent here go to the script side only. A step that must also reach compiled
        /// listeners broadcasts through Messenger as well, as SwitchHideShowFightUI does.
        /// </summary>
        protected static void Notify(string cmd) => LuaNotifier.Instance.dispatchCmd(cmd);
        protected static void Notify<T>(string cmd, T a) => LuaNotifier.Instance.dispatchCmd(cmd, a);
        protected static void Notify<T, U>(string cmd, T a, U b) => LuaNotifier.Instance.dispatchCmd(cmd, a, b);
    }

    // ---- waiting actions

    public class DelayAction : BaseAction
    {
        public float DelayTime;
        /// <summary>
        /// Taken from Time.time in Start, so the timeNow handed to Update has to run on the same
        /// clock.
        /// </summary>
        public float m_startTime;

        public override void Start()
        {
            base.Start();
            m_startTime = Time.time;
        }

        public override void Update(float timeNow)
        {
            // The state test keeps the step from finishing unless it is in its started state. The
            // comparison is strict: started at 10 with a delay of 2, it still waits at 12.0 and
            // finishes on the first update after that. A zero delay therefore also waits for an
            // update with a later time.
            if (m_type == enumAction.Start && timeNow > m_startTime + DelayTime) Finish();
        }
    }

    /// <summary>Waits for "MSG_RESUME_SCENARIO_ACTION" with its own tag.</summary>
    public class PauseAction : MessageWaitAction<string>
    {
        /// <summary>
        /// ResumeAction broadcasts this same constant. The step keeps no record of earlier
        /// messages, so a resume counts only if it arrives after Start has subscribed.
        /// </summary>
        public const string MSG_RESUME_SCENARIO_ACTION = "MSG_RESUME_SCENARIO_ACTION";
        public string tag = "";

        public PauseAction() : base(MSG_RESUME_SCENARIO_ACTION) { }

        public override void Start()
        {
            base.Start();
            Listen();
        }

        public void OnMsg(string _tag)
        {
            // Null and empty tags count as equal, and case matters. With the tag "a", a message
            // carrying "b" or "A" leaves the wait running, so several pauses can share one message
            // name.
            if (string.Equals(_tag ?? "", tag ?? "", StringComparison.Ordinal)) EndWait();
        }

        protected override void Heard(string arg) => OnMsg(arg);
    }

    /// <summary>The shared part of the actions that wait for compiled events without arguments.</summary>
    public abstract class EventWaitAction : BaseAction
    {
        /// <summary>
        /// Built once in the constructor, so adding and removing pass the same delegate.
        /// </summary>
        readonly Callback _onMsg;
        string[] _events = Array.Empty<string>();

        protected EventWaitAction() => _onMsg = Heard;

        protected void Listen(params string[] events)
        {
            // Dropping the previous events first means a second call replaces the set instead of
            // adding to it, and _events lists what has to be removed later.
            Unlisten();
            _events = events;
            foreach (var e in events) Messenger.AddListener(e, _onMsg);
        }

        protected void Unlisten()
        {
            foreach (var e in _events) Messenger.RemoveListener(e, _onMsg);
            // Resetting to an empty array makes repeated calls harmless: Heard followed by Stop
            // removes nothing the second time.
            _events = Array.Empty<string>();
        }

        void Heard()
        {
            // Unsubscribing comes before Finish, so that whatever Finish sets off no longer finds
            // this handler registered. With several events, the first one to arrive ends the wait
            // for the whole set.
            Unlisten();
            Finish();
        }

        /// <summary>Unsubscribes and finishes (the scripts' close signal).</summary>
        protected void Done() => Heard();

        // a cleared wait lets go of its events: a handler left behind would hold the dropped step and its actor
        // for the rest of the run
        public override void Stop()
        {
            Unlisten();
            base.Stop();
        }
    }

    /// <summary>
    /// The shared part of the actions that wait for one message with an argument: listening from <see cref="Listen"/>
    /// until <see cref="EndWait"/> or a stop, so that no handler outlives a cleared queue.
    /// </summary>
    public abstract class MessageWaitAction<T> : BaseAction
    {
        readonly string _message;
        readonly Callback<T> _onMessage;
        /// <summary>
        /// True exactly while the handler is registered. It guards both directions, so repeated
        /// Listen calls register once and a Stop after EndWait does not remove again.
        /// </summary>
        bool _on;

        protected MessageWaitAction(string message)
        {
            _message = message;
            _onMessage = Heard;
        }

        /// <summary>The message arrived: the action decides whether it ends the wait.</summary>
        protected abstract void Heard(T arg);

        protected void Listen()
        {
            if (_on) return;
            _on = true;
            Messenger.AddListener(_message, _onMessage);
        }

        /// <summary>Unsubscribes and finishes.</summary>
        protected void EndWait()
        {
            // Leaves the message before finishing, so that code run by Finish cannot bring the
            // same message back to this step.
            Unlisten();
            Finish();
        }

        void Unlisten()
        {
            if (!_on) return;
            _on = false;
            Messenger.RemoveListener(_message, _onMessage);
        }

        public override void Stop()
        {
            Unlisten();
            base.Stop();
        }
    }

    public class ShowDialogue : EventWaitAction
    {
        public const string MSG_NPC_INTER_DIALOGUE_CLOSE = "MSG_NPC_INTER_DIALOGUE_CLOSE";
        public int dialogueId;

        public override void Start()
        {
            base.Start();
            ScenarioLua.Call("view_npc_inter_dialogue.Show", dialogueId);
            Listen(MSG_NPC_INTER_DIALOGUE_CLOSE);
        }

        /// <summary>
        /// Ends the wait directly, with the same effect as the close event that Start subscribes
        /// to.
        /// </summary>
        public void OnMsg() => Done();
    }

    public class ShowAside : EventWaitAction
    {
        public int asideID;

        public override void Start()
        {
            base.Start();
            ScenarioLua.Call("asides_sys.ShowAside", asideID);
            // Either event ends the step, whichever comes first, and both subscriptions go
            // together. When BNxt is set the wait is ended right away through the same path, so
            // the subscriptions made here are removed again at once.
            Listen(ShowDialogue.MSG_NPC_INTER_DIALOGUE_CLOSE, "MSG_NPC_INTER_DIALOGUE_WILL_CLOSE");
            // the aside stays on screen and the queue goes on
            if (BNxt) OnMsg();
        }

        public void OnMsg() => Done();
    }

    public class ShowSubtitle : BaseAction
    {
        public string text = "";
        public float DurationTime;
        public float m_startTime;

        public override void Start()
        {
            base.Start();
            m_startTime = Time.time;
            ScenarioLua.Call("scenario_subtitle.Show", text);
        }

        public override void Update(float timeNow)
        {
            // The condition is written as a negated "later than", so a NaN duration never passes
            // it and the subtitle stays. Otherwise the text is hidden first and the step finished
            // afterwards, in the same update.
            if (m_type != enumAction.Start || !(timeNow > m_startTime + DurationTime)) return;
            ScenarioLua.Call("scenario_subtitle.Hide");
            Finish();
        }
    }

    public class ShowDianXueUI : EventWaitAction
    {
        public IActor? actor;

        public override void Start()
        {
            base.Start();
            // The owner of the points comes from the actor field, not from OwnerActor, and is
            // handed to the scripts as it stands, null included.
            ScenarioLua.Call("scenario_mgr.showDianxueUI", actor);
            Listen("MSG_FINISH_DIANXUE");
        }

        internal void OnFinish() => Done();
    }

    public class ShowBossName : BaseAction
    {
        /// <summary>
        /// Only ids above zero are looked up. The default of -1 goes straight to the row of the
        /// owning monster.
        /// </summary>
        public int BossId = -1;
        /// <summary>
        /// The sign picks the case: negative closes the name panel, zero shows it and finishes at
        /// once, and positive shows it and holds the queue for that many seconds.
        /// </summary>
        public float showTime;
        public float m_StartTime;

        public override void Start()
        {
            base.Start();
            m_StartTime = Time.time;
            dataconfig.MonsterProperty row = default;
            bool found = false;
            if (BossId > 0)
            {
                row = NS_DataCenter.ResBinData.Instance.GetMonsterAttrByID(BossId);
                found = !row.Invalid();
            }
            // Fallback when the id gave no valid row: the owner must be a monster whose data
            // carries a valid property row. For example, BossId 0 on a step owned by a boss shows
            // that boss's own name.
            if (!found && OwnerActor is { m_IsMonster: true } m && m.GetActorData() is NS_Monster.MonsterData data
                && data.ConfigRow is dataconfig.MonsterProperty own && !own.Invalid())
            {
                row = own;
                found = true;
            }
            // Without a row from either source the panel is left alone, yet the step still takes
            // its time: a showTime of 3 holds the queue for three seconds with nothing shown.
            if (found)
            {
                if (showTime < 0) ScenarioLua.Call("boss_name_ui.Close");
                else ScenarioLua.Call("boss_name_ui.Show", row.name, row.bossInfo, (double)showTime);
            }
            // Zero and negative times end here, so Update matters only for positive ones.
            if (showTime <= 0) Finish();
        }

        public override void Update(float timeNow)
        {
            if (m_type == enumAction.Start && timeNow - m_StartTime > showTime) Finish();
        }
    }

    /// <summary>A full-screen movie through the scripts' CG manager, finished by "MSG_ON_CG_FINISH" of the scenario context.</summary>
    public class PlayCGAction : MessageWaitAction<object>
    {
        public const string MSG_ON_CG_FINISH = "MSG_ON_CG_FINISH";
        public string fileName = "";
        public int width = 1920;
        public int height = 1080;
        public bool showSkipBtn;
        public PlayCGAction() : base(MSG_ON_CG_FINISH) { }

        public override void Start()
        {
            // With no movie named there is nothing to wait for, so the step finishes without
            // running base.Start, calling the scripts or subscribing.
            if (string.IsNullOrEmpty(fileName))
            {
                Finish();
                return;
            }
            base.Start();
            if (!ScenarioLua.Exists("CGManager.Play"))
            {
                // no movie player in the scripts: the action stays current until the scripts clear the queue
                DevLog("PlayCGAction: no CGManager.Play, " + fileName + " not played");
                return;
            }
            // The SCENARIO value travels with the request so that the finish message can be
            // matched by its context in OnCGFinish.
            ScenarioLua.Call("CGManager.Play", fileName, null, 1920, 1080, null, null, CGSys.CALLBACK_CONTEXT.SCENARIO, showSkipBtn);
            Listen();
        }

        public void OnCGFinish(object context)
        {
            // The finish message is shared with movies started elsewhere, so one with another
            // context, such as null or 2, is ignored and the wait goes on. For the scenario's own
            // movie the player is hidden before the queue is released.
            if (!CGSys.IsScenario(context)) return;
            ScenarioLua.Call("CGManager.HideAll");
            EndWait();
        }

        protected override void Heard(object arg) => OnCGFinish(arg);
    }

    // ---- instant actions

    public class ResumeAction : InstantAction
    {
        public string tag = "";
        /// <summary>
        /// The broadcast argument is typed string, matching the Callback&lt;string&gt; under which
        /// PauseAction listens. A null tag is sent as empty, which is also how PauseAction reads
        /// its own null tag.
        /// </summary>
        protected override void Work() => Messenger.Broadcast(PauseAction.MSG_RESUME_SCENARIO_ACTION, tag ?? "");
    }

    public class ShowNpcTalk : InstantAction
    {
        public int talkID = 1;
        protected override void Work() => ScenarioLua.Call("npc_talk.ShowTip", talkID);
    }

    public class ShowMonsterSpeechAction : InstantAction
    {
        public int speakID;
        protected override void Work()
        {
            // Id 0 means no speech: nothing is sent and the step merely finishes.
            if (speakID != 0) Notify("MSG_MONSTER_SPEECH", OwnerActor, speakID);
        }
    }

    public class SendMessageAction : InstantAction
    {
        public ScenarioMsgType msgType;
        public int value;
        /// <summary>
        /// The enum is sent as a plain int, so the scripts compare numbers and not names.
        /// </summary>
        protected override void Work() => Notify("MSG_SCENARIO_SEND_EVENT", (int)msgType, value);
    }

    public class CallLuaFunctionAction : InstantAction
    {
        public string functionName = "";
        protected override void Work() => ScenarioLua.Call(functionName);
    }

    public class CallLuaFunctionParamStringAction : InstantAction
    {
        public string functionName = "";
        public string param = "";
        protected override void Work() => ScenarioLua.Call(functionName, param);
    }

    public class CallLuaFuncParamIntAction : InstantAction
    {
        public string functionName = "";
        public int param;
        protected override void Work() => ScenarioLua.Call(functionName, param);
    }

    public class TriggerMonsterBatchAction : InstantAction
    {
        public int GroupId;
        protected override void Work() => ScenarioLua.Call("scenario_mgr.TriggerMonsterGroup", GroupId);
    }

    public class FinishTask : InstantAction
    {
        public uint TaskID, TaskType;
        protected override void Work()
        {
            // A task id of 0 is skipped, so no completion request is made for an unset field.
            if (TaskID != 0) ScenarioLua.Call("logic_task.CSClientCompleteTaskReq", TaskID, TaskType);
        }
    }

    public class AutoClickTask : InstantAction
    {
        public uint TaskID;
        protected override void Work() => ScenarioLua.Call("logic_task.AutoClickTask", TaskID);
    }

    public class SetGameEventAction : InstantAction
    {
        public string eventID = "";
        protected override void Work() => Framework.OperationJournalMgr.Instance?.GameEventInfoSDK(eventID ?? "", "3", "true");
    }

    public class SwitchHideShowFightUI : InstantAction
    {
        public const string MSG_SWICH_SHOW_HIDE_FIGHT_UI = "MSG_SWICH_SHOW_HIDE_FIGHT_UI";
        public bool ShowUI;
        /// <summary>
        /// Selects the groups to switch: 1 is the fight UI, 2 the main UI, and 0 both plus the
        /// auto-equip state. Any other value sends nothing, and the step still finishes.
        /// </summary>
        public int _Type;

        protected override void Work()
        {
            if (_Type is 0 or 1)
            {
                Notify(MSG_SWICH_SHOW_HIDE_FIGHT_UI, ShowUI);
                // Sent a second time under the same name because script handlers and compiled
                // listeners are reached through different dispatchers.
                Messenger.Broadcast(MSG_SWICH_SHOW_HIDE_FIGHT_UI, ShowUI);
            }
            if (_Type is 0 or 2) Notify("MSG_SWICH_SHOW_HIDE_MAIN_UI", ShowUI);
            if (_Type == 0) Notify("MSG_AUTOEQUIP_SHOW_STATE", ShowUI);
        }
    }

    public class SwitchHideShowPrthfiding : InstantAction
    {
        public bool ShowUI;
        protected override void Work()
        {
            Notify("MSG_PRTHFIDING_ANIMATION_STATE", ShowUI);
            Messenger.Broadcast("MSG_PRTHFIDING_ANIMATION_STATE", ShowUI);
        }
    }

    public class HideAllUI : InstantAction
    {
        /// <summary>
        /// Counterpart of RecoveryAllUI. Queue the two as a pair, since nothing here brings the
        /// cameras back by itself.
        /// </summary>
        protected override void Work()
        {
            UISys.Instance?.HideUICameraAll();
            ScenarioLua.Call("scenario_mgr.StartScenarioHandler");
        }
    }

    public class RecoveryAllUI : InstantAction
    {
        protected override void Work()
        {
            UISys.Instance?.ShowUICameraAll();
            ScenarioLua.Call("scenario_mgr.EndScenarioHandler");
        }
    }

    public class HideSkipButtonAction : InstantAction
    {
        public bool IsShow;
        /// <summary>
        /// The flag is passed on unchanged, so despite the class name true asks for the button to
        /// be shown.
        /// </summary>
        protected override void Work() => ScenarioLua.Call("scenario_mgr.ShowSkipButton", IsShow);
    }

    public class HideShowSomeUIAction : InstantAction
    {
        public bool isActive;
        protected override void Work() => ScenarioLua.Call("scenario_mgr._HideShowSomeUI", isActive);
    }

    /// <summary>The actions that tell the scripts one switch as an event.</summary>
    public abstract class SwitchEventAction : InstantAction
    {
        public bool isActive;
        /// <summary>
        /// Read at the moment Work runs. A subclass normally supplies just this name; one that
        /// needs more overrides Work and calls the base, as HideRecureTip does.
        /// </summary>
        protected abstract string Event { get; }
        protected override void Work() => Notify(Event, isActive);
    }

    public class ActiveAllHud : SwitchEventAction { protected override string Event => "MSG_ALL_HUB_ACTIVE"; }
    public class ActiveMonsterHub : SwitchEventAction { protected override string Event => "MSG_MONSTER_HUB_ACTIVE"; }
    public class ActivePlayerHub : SwitchEventAction { protected override string Event => "MSG_PLAYER_HUB_ACTIVE"; }
    public class ActiveAutoPlayAction : SwitchEventAction { protected override string Event => "MSG_ACTIVE_AUTO_PLAY"; }
    public class HideAllNpc : SwitchEventAction { protected override string Event => "MSG_HIDE_ALL_NPC"; }
    public class HideFastTipState : SwitchEventAction { protected override string Event => "MSG_FAST_STATE"; }

    public class HideRecureTip : SwitchEventAction
    {
        protected override string Event => "MSG_HIDE_RECURE_TIP";
        protected override void Work()
        {
            base.Work();
            // Applies the same flag to the compiled UI after the scripts have been told, so both
            // sides are switched in one step.
            UISys.Instance?.HideHurtTrans(isActive);
        }
    }

    public class ActiveSceneBlock : InstantAction
    {
        public bool isActive;
        protected override void Work() => Messenger.Broadcast("MSG_FORCE_HIDE_LEVEL_SCENE_BLOCK");
    }

    public class StopAutoMoveAndAutoPlay : InstantAction
    {
        protected override void Work()
        {
            Notify("MSG_STOP_AUTO_MOVE");
            // The same event as ActiveAutoPlayAction sends, fixed to false. Turning auto play on
            // again takes a separate step.
            Notify("MSG_ACTIVE_AUTO_PLAY", false);
        }
    }

    public class HideHorseTempAction : InstantAction
    {
        public bool isActive;
        public int rideID;
        protected override void Work() => Notify("MSG_HIDE_HORSE_TEMP", isActive, rideID);
    }

    public class HideLvlsysMapSwitch : InstantAction
    {
        protected override void Work() => Notify("MSG_HIDE_LVLSYS_MAP_SWITCH");
    }

    public class OpenHideModeAction : InstantAction
    {
        public int order, hideType;
        protected override void Work() => Notify("MSG_OPEN_HIDE_MODE", order, hideType);
    }

    public class ChangeShadow : InstantAction
    {
        public int value;
        protected override void Work() => Notify("MSG_ShADOW_CHANGE", value);
    }

    public class UpdateWalkLandState : InstantAction
    {
        public bool state;
        protected override void Work() => Notify("MSG_CLICK_WALK_LAND_STATE_UPDATE", state);
    }
}

/// <summary>Plays a movie through the scripts' CG manager and calls back once it ends.</summary>
public sealed class CGSys
{
    public enum CALLBACK_CONTEXT
    {
        /// <summary>
        /// IsScenario also accepts the number 1 as int, long or double, because scripts may hand
        /// the context back as a number. Changing this value means changing those comparisons too.
        /// </summary>
        SCENARIO = 1,
    }

    static CGSys? s_instance;
    public static CGSys Instance => s_instance ??= new CGSys();

    /// <summary>
    /// Holds one callback only: a PlayCG call made before the running movie ends replaces it, and
    /// the earlier callback is then not invoked.
    /// </summary>
    public Action? _playFinishHandler;
    readonly Callback<object> _finished;
    /// <summary>
    /// Keeps the subscription single when PlayCG is called again before the finish message arrives.
    /// </summary>
    bool _on;

    CGSys() => _finished = Finished;

    public void PlayCG(Action? finishHandler, string fileName)
    {
        // Without a movie player in the scripts nothing is stored or subscribed, and finishHandler
        // is not called.
        if (!Scenario.ScenarioLua.Exists("CGManager.Play")) return;
        _playFinishHandler = finishHandler;
        Scenario.ScenarioLua.Call("CGManager.Play", fileName, null, 1920, 1080, null, null, null, true);
        if (!_on)
        {
            Messenger.AddListener(Scenario.PlayCGAction.MSG_ON_CG_FINISH, _finished);
            _on = true;
        }
    }

    public void Finished(object context)
    {
        if (_on)
        {
            Messenger.RemoveListener(Scenario.PlayCGAction.MSG_ON_CG_FINISH, _finished);
            _on = false;
        }
        // The field is cleared before the call, and the subscription is already gone, so the
        // callback may itself start another movie through PlayCG without its new handler being
        // wiped afterwards.
        var h = _playFinishHandler;
        _playFinishHandler = null;
        h?.Invoke();
    }

    /// <summary>Whether a context value from the scripts (an enum value or a number) is the scenario context.</summary>
    internal static bool IsScenario(object? context) => context switch
    {
        CALLBACK_CONTEXT c => c == CALLBACK_CONTEXT.SCENARIO,
        long l => l == 1,
        double d => d == 1,
        int i => i == 1,
        _ => false,
    };
}
