/*
 * Provides the scenario steps for cameras, full-screen effects, timelines and sequences. Camera
 * steps derive from CameraAction, which fetches the camera hall through ScenarioCameras and passes
 * it to the step's own Work(hall); if there is no hall, the step has no effect. Most screen,
 * timeline and sequence steps only pass their fields to a script function named by a dotted
 * string, so those names and the argument order must match the scripts. WaitForTimelineFinish is
 * the one that stays open, until a message names its timeline item.
 */
using Engine;
using NS_Actor;

namespace Scenario
{
    /// <summary>What the camera actions ask of the camera hall (tests put a recording one).</summary>
    internal interface IScenarioCameraHall
    {
        void ChangeCamera(enumCamera kind);
        void PlayAni(string aniName, IActor? attachActor, bool isHideUI);
        void FixedToActor(GameObject? hero, Vector3 pos, Vector3 dir);
        void SetStaticPos(Vector3 pos, GameObject? target, Vector3 offset);
        void SetStaticLine(Vector3 pos1, Vector3 pos2, Vector3 dir, GameObject? target, float minDistance, bool isSegment);
        void ResetCamera(bool isSmooth);
        void ResetCamera(bool isSmooth, Transform? targetTr);
        void SetFieldOfView(float fieldOfView);
        BaseCamera? GetCurCamera();
    }

    /// <summary>
    /// The one place where camera steps get the hall, so replacing Hall redirects them all.
    /// </summary>
    internal static class ScenarioCameras
    {
        /// <summary>
        /// Passes each call on unchanged and holds only the hall, so making a new one for each
        /// request costs no state.
        /// </summary>
        sealed class HallAdapter : IScenarioCameraHall
        {
            readonly ThirdPersonCameraHall _h;
            public HallAdapter(ThirdPersonCameraHall h) => _h = h;
            public void ChangeCamera(enumCamera kind) => _h.ChangeCamera(kind);
            public void PlayAni(string aniName, IActor? attachActor, bool isHideUI) => _h.PlayAni(aniName, attachActor, isHideUI);
            public void FixedToActor(GameObject? hero, Vector3 pos, Vector3 dir) => _h.FixedToActor(hero, pos, dir);
            public void SetStaticPos(Vector3 pos, GameObject? target, Vector3 offset) => _h.SetStaticPos(pos, target, offset);
            public void SetStaticLine(Vector3 pos1, Vector3 pos2, Vector3 dir, GameObject? target, float minDistance, bool isSegment)
                => _h.SetStaticLine(pos1, pos2, dir, target, minDistance, isSegment);
            public void ResetCamera(bool isSmooth) => _h.ResetCamera(isSmooth);
            public void ResetCamera(bool isSmooth, Transform? targetTr) => _h.ResetCamera(isSmooth, targetTr);
            public void SetFieldOfView(float fieldOfView) => _h.SetFieldOfView(fieldOfView);
            public BaseCamera? GetCurCamera() => _h.GetCurCamera();
        }

        /// <summary>The camera hall's single instance, or none.</summary>
        internal static Func<IScenarioCameraHall?> Hall { get; set; } = () =>
            ThirdPersonCameraHall.GetThirdPersonCamera() is { } h && h ? new HallAdapter(h) : null;

        /// <summary>The hall, when it exists (and, for the main-camera actions, when a "MainCamera" object exists).</summary>
        internal static IScenarioCameraHall? Get(bool needMainCamera)
        {
            // Asked anew each time and not cached, so a hall that was destroyed or made again is
            // noticed at the next step.
            var hall = Hall();
            if (hall == null) return null;
            // The search by name runs only when a step needs the main camera and a hall exists.
            if (needMainCamera && GameObject.Find("MainCamera") == null) return null;
            return hall;
        }
    }

    /// <summary>A camera action done in <see cref="Start"/> on the camera hall, then finished.</summary>
    public abstract class CameraAction : InstantAction
    {
        /// <summary>
        /// Override with false for a step that works on the hall alone and should still act while
        /// no MainCamera object is there.
        /// </summary>
        protected virtual bool NeedsMainCamera => true;

        /// <summary>
        /// The hook that InstantAction calls; it turns a missing hall into a step without effect.
        /// Derived steps normally override the overload below, which is called only with a hall
        /// present.
        /// </summary>
        protected override void Work()
        {
            if (ScenarioCameras.Get(NeedsMainCamera) is { } hall) Work(hall);
        }

        internal abstract void Work(IScenarioCameraHall hall);
    }

    public class StartCameraAction : CameraAction
    {
        public string AniName = "";
        public IActor? AttachActor;
        internal override void Work(IScenarioCameraHall hall) => hall.PlayAni(AniName ?? "", AttachActor, false);
    }

    /// <summary>
    /// Switches to the full-view camera like ChangeToFullViewCamera, but needs the main camera
    /// object and leaves the field of view as it is.
    /// </summary>
    public class StopCameraScenario : CameraAction
    {
        internal override void Work(IScenarioCameraHall hall) => hall.ChangeCamera(enumCamera.FullView3D);
    }

    public class ChangeToFullViewCamera : CameraAction
    {
        protected override bool NeedsMainCamera => false;
        internal override void Work(IScenarioCameraHall hall)
        {
            // The switch must come first, because the next line sets the field of view on whatever
            // camera is current by then.
            hall.ChangeCamera(enumCamera.FullView3D);
            hall.GetCurCamera()?.SetFieldOfView(45f);
        }
    }

    public class ResetCameraScenario : CameraAction
    {
        public bool IsSmooth = true;
        public Transform? TargetTr;
        protected override bool NeedsMainCamera => false;

        internal override void Work(IScenarioCameraHall hall)
        {
            // Without a target the shorter overload is called, rather than passing null to the
            // longer one.
            if (TargetTr != null) hall.ResetCamera(IsSmooth, TargetTr);
            else hall.ResetCamera(IsSmooth);
        }

        public override void Finish()
        {
            base.Finish();
            // Drops the transform once the step is over, so a step object that is kept does not
            // hold on to it or aim at it again. Work has to read it before this.
            TargetTr = null;
        }
    }

    public class ChangeCameraAction : CameraAction
    {
        public Vector3 pos, dir;
        /// <summary>
        /// With no owner a null object is passed on; the position and direction still reach the
        /// hall.
        /// </summary>
        internal override void Work(IScenarioCameraHall hall) => hall.FixedToActor(OwnerActor?.m_gameObject, pos, dir);
    }

    public class InertialCameraAction : CameraAction
    {
        public Vector3 vHigh;
        public GameObject? OwnerObj;

        internal override void Work(IScenarioCameraHall hall)
        {
            hall.ChangeCamera(enumCamera.Inertial);
            // If no camera is current after the switch, the height and the follow object are
            // skipped, but the switch itself stays.
            if (hall.GetCurCamera() is not { } cur) return;
            cur.CameraHight = vHigh;
            // Follows the object given in OwnerObj, which is set apart from the step's OwnerActor.
            cur.SetFollowObject(OwnerObj);
        }
    }

    public class StaticPosCameraAction : CameraAction
    {
        public Vector3 pos, offset;
        public GameObject? target;

        protected override void Work()
        {
            // Without a target the hall is not even looked up and the camera stays as it was;
            // StaticLineCameraAction, by contrast, hands a missing target on to the hall.
            if (target != null) base.Work();
        }

        internal override void Work(IScenarioCameraHall hall) => hall.SetStaticPos(pos, target, offset);
    }

    public class StaticLineCameraAction : CameraAction
    {
        public Vector3 pos1, pos2, dir;
        public GameObject? target;
        public float minDistance;
        public bool isSegment;
        internal override void Work(IScenarioCameraHall hall) => hall.SetStaticLine(pos1, pos2, dir, target, minDistance, isSegment);
    }

    public class SetCameraFieldOfView : CameraAction
    {
        public float fieldOfView;
        internal override void Work(IScenarioCameraHall hall) => hall.SetFieldOfView(fieldOfView);
    }

    public class SetCameraStartInfo : CameraAction
    {
        public float Distance, Pitch, Yaw;
        protected override bool NeedsMainCamera => false;
        internal override void Work(IScenarioCameraHall hall) => hall.GetCurCamera()?.SetCameraStartInfo(Distance, Pitch, Yaw);
    }

    /// <summary>
    /// Either sets the two distance ratios or, with BRecover, leaves restoring them to the scripts'
    /// quality settings; in that case Val and farVal are ignored.
    /// </summary>
    public class MainCameraDistSetAction : InstantAction
    {
        public bool BRecover;
        public float Val, farVal;

        protected override void Work()
        {
            if (BRecover)
            {
                ScenarioLua.Call("quality_setting.RecoveryVisibleCameraDst");
                return;
            }
            var set = CameraSet.Instance;
            set.nearDistRatio = Val;
            set.farDistRatio = farVal;
            // Comes after both ratios are stored, so the reset works with the new pair and not
            // with one old value.
            set.ResetMainCamera();
        }
    }

    public class AddAnimationCamera : InstantAction
    {
        public bool isActive;
        protected override void Work() => ScenarioLua.Call(isActive ? "scenario_movies_camera.Show" : "scenario_movies_camera.Close");
    }

    public class OpenXCharaceter : InstantAction
    {
        public bool isopen;
        public XCharacterType xcType;
        public int layer;
        public string GameObjectName = "";
        public bool bfixed;

        protected override void Work()
        {
            // An empty name or an object that is not found both give null, and the begin or end
            // call is still made with it.
            var go = string.IsNullOrEmpty(GameObjectName) ? null : GameObject.Find(GameObjectName);
            if (isopen)
            {
                // The camera is handed over before the begin call, which needs to know the camera
                // it works with. Closing uses only the object and xcType.
                XCharacter.SetCamera(Camera.main);
                XCharacter.OnMainCameraBegin(go, xcType, layer, bfixed, true);
            }
            else XCharacter.OnMainCameraEnd(go, xcType);
        }
    }

    // ---- screens drawn by the scripts

    public class ScreenAlphaAction : InstantAction
    {
        public float From = 0f;
        public float To = 1f;
        public float Duration = 1f;
        public bool IsKeepShow;
        public bool IsBlack = true;
        public bool useKD;
        public Color BgColor;

        /// <summary>
        /// Both script modules take the same five arguments, so useKD changes only which one draws.
        /// The floats are widened to double, the number type Lua uses.
        /// </summary>
        protected override void Work() => ScenarioLua.Call(useKD ? "scenario_screen.Show" : "scenario_screen_nkd.Show",
            (double)From, (double)To, (double)Duration, IsKeepShow, BgColor);
    }

    public class ScreenBlockAction : InstantAction
    {
        public bool isActive;
        protected override void Work() => ScenarioLua.Call(isActive ? "scenario_block.Show" : "scenario_block.Hide");
    }

    public class MoviesBlackAction : InstantAction
    {
        public bool isActive;
        public string text = "";

        protected override void Work()
        {
            // Only Show takes the text, with null sent as an empty string; Hide is called without
            // arguments.
            if (isActive) ScenarioLua.Call("scenario_movies_black.Show", text ?? "");
            else ScenarioLua.Call("scenario_movies_black.Hide");
        }
    }

    /// <summary>
    /// Shows or closes the effect when it runs, and closes it again when the step is stopped.
    /// </summary>
    public class AddFlashEyeEffect : InstantAction
    {
        public bool isActive;
        protected override void Work() => ScenarioLua.Call(isActive ? "scenario_flash_eye.Show" : "scenario_flash_eye.Close");

        public override void Stop()
        {
            // Called whatever isActive says, so stopping the step does not leave the effect on the
            // screen.
            ScenarioLua.Call("scenario_flash_eye.Close");
            base.Stop();
        }
    }

    public class AddScreenTexture : InstantAction
    {
        public string path = "";
        public bool active;

        protected override void Work()
        {
            // Hiding goes through CallIf with false, as ScenarioUtil does for its state query, so
            // a missing Hide function is not reported; a missing Show goes through the ordinary
            // Call.
            if (active) ScenarioLua.Call("scenario_texture.Show", path ?? "");
            else ScenarioLua.CallIf("scenario_texture.Hide", false);
        }
    }

    public class AddPlayeEnterImageEffect : InstantAction
    {
        protected override void Work() => PostProcessLayer.instance?.PlayEnterImageEffect();
    }

    public class HexBackScreenEffct : InstantAction
    {
        protected override void Work() { }
    }

    public class SetAllEnvironmentGray : InstantAction
    {
        public bool active;

        /// <summary>
        /// Gray is switched for the whole environment and stays until a step with active false
        /// resets it; the end of this step does not undo it.
        /// </summary>
        protected override void Work()
        {
            if (active) SceneEnvironmentManager.Instance.SetAllEnvironmentGray();
            else SceneEnvironmentManager.Instance.ResetEnvironmentGray();
        }
    }

    public class VisualScenceChange : InstantAction
    {
        public int id;
        protected override void Work() => ScenarioLua.Call("scence_visual_change.ShowVisualChange", id);
    }

    // ---- timelines and sequences

    public class StartTimeLineScenario : InstantAction
    {
        public int scenario_index;
        public string scenario_name = "";
        public Vector3 scenario_pos, scenario_rotation;
        /// <summary>
        /// The argument order is fixed by the script function: index, name, position, rotation. A
        /// null name is sent as an empty string.
        /// </summary>
        protected override void Work() => ScenarioLua.Call("scenario_timeline_builder.start_scenario", scenario_index, scenario_name ?? "", scenario_pos, scenario_rotation);
    }

    public class StopTimeLineScenario : InstantAction
    {
        public int scenario_index;

        public override void Start()
        {
            // Logged before base.Start, because that call already runs Work, and the line would
            // otherwise follow the stop it announces.
            DevLog("Monster.StopTimeLineScenario.CommonAction Start");
            base.Start();
        }

        protected override void Work() => ScenarioLua.Call("scenario_timeline_builder.stop");
    }

    public class StartUSequencerScenario : InstantAction
    {
        public int scenario_index;
        public float runningTime;
        /// <summary>
        /// The default of -1 is passed to the script as it is; nothing here turns it into a length.
        /// </summary>
        public float duration = -1f;
        protected override void Work() => ScenarioLua.Call("scenario_sequence_builder.start_scenario", scenario_index, (double)runningTime, (double)duration);
    }

    public class SetSequencePlaybackRate : InstantAction
    {
        public float rate = 1f;
        protected override void Work() => ScenarioLua.Call("scenario_sequence_builder.setSequencePlaybackRate", (double)rate);
    }

    /// <summary>Waits until the timeline item of its name stops.</summary>
    public class WaitForTimelineFinish : MessageWaitAction<string>
    {
        public const string MSG_TIMELINE_ITEM_DISPOS = "MSG_TIMELINE_ITEM_DISPOS";
        // the engine appends this many characters to the name of an instantiated copy
        const int CopySuffix = 7;

        /// <summary>
        /// The item's name without the copy suffix, compared with case. It must be set before the
        /// message arrives, since a message that does not match is not kept for later.
        /// </summary>
        public string Name = "";

        public WaitForTimelineFinish() : base(MSG_TIMELINE_ITEM_DISPOS) { }

        public override void Start()
        {
            // The base start comes first and listening begins after it, so a timeline that stopped
            // before this step started is not noticed.
            base.Start();
            Listen();
        }

        /// <summary>
        /// Cuts the last seven characters and compares the rest: "Boss(Clone)" has 11 characters
        /// and leaves "Boss". The cut part is not checked, so "BossIntro12" leaves "Boss" too. A
        /// name that does not match leaves the wait running.
        /// </summary>
        public void OnTimelineDispose(string name)
        {
            // a name without room for the suffix names no copy
            if (name == null || name.Length < CopySuffix) return;
            if (string.Equals(name[..^CopySuffix], Name, StringComparison.Ordinal)) EndWait();
        }

        /// <summary>
        /// Passes the message's text to the public method, so a direct call and a message end the
        /// wait by the same test.
        /// </summary>
        protected override void Heard(string arg) => OnTimelineDispose(arg);
    }
}

namespace Scenario
{
    /// <summary>A timeline clip that scrolls the scenario material of the object owning the timeline player.</summary>
    public class Scenario300001 : PlayableAsset
    {
        public ExposedReference<GameObject> go;
        public Vector2 offset;

        /// <summary>
        /// The target is the object given as owner when the graph is built. The offset is copied
        /// into the new behaviour, so changing it on the asset later does not reach a playable
        /// already made.
        /// </summary>
        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner)
            => Playable.Create(graph, new TimeLineModule.S_300001PlayableBehaviour { m_go = owner, offset = offset });
    }
}
