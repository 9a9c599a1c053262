/*
 * Covers the timeline clips that act on the screen and on the flow of play: a full-screen fade, a
 * quick-time prompt, slow motion, and stopping or pausing the timeline itself. The fade clips
 * write one static pixel, which ScreenAlphaEvent on the bound object stretches over the screen
 * while its flag is set. Slow motion is set by the clip and undone by its pause, by the click
 * message or by the mixer's destruction. The prompt and the flow clips act once, when they begin
 * to play.
 */
using Engine;

namespace TimeLineModule
{
    /// <summary>On the fade track's bound object: while playing, draws the shared fade pixel over the whole screen.</summary>
    public class ScreenAlphaEvent : MonoBehaviour
    {
        /// <summary>
        /// Switched on by ScreenAlphaBehaviour.ProcessFrame and off by its OnGraphStop, so a fade
        /// remains drawn between clips while the graph runs.
        /// </summary>
        public bool IsPlaying { get; set; }

        void OnGUI()
        {
            if (!IsPlaying || ScreenAlphaBehaviour.SharedTexture is not { } tex) return;
            // GUI.depth is global to the GUI pass, so it is put back after drawing to leave the
            // setting unchanged for later code.
            int old = GUI.depth;
            GUI.depth = 0;
            GUI.DrawTexture(new Rect(0f, 0f, Screen.width, Screen.height), tex);
            GUI.depth = old;
        }
    }

    /// <summary>A full-screen colour fade along each clip's own seconds.</summary>
    public class ScreenAlphaTrack : TrackAsset { }

    public class ScreenAlphaAsset : PlayableAsset
    {
        /// <summary>
        /// The time axis is in seconds, not progress: the default fades in over the first second,
        /// holds until 3 and is gone at 4, however long the clip is.
        /// </summary>
        public AnimationCurve fadeCurve = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(3f, 1f), new Keyframe(4f, 0f));
        public Color Color = Color.white;

        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner)
        {
            // The curve is rebuilt from its keys so that the playable does not share the asset's
            // curve object.
            var b = new ScreenAlphaBehaviour { fadeCurve = new AnimationCurve(fadeCurve.keys), Color = Color };
            return Playable.Create(graph, b);
        }
    }

    public class ScreenAlphaBehaviour : PlayableBehaviour
    {
        /// <summary>
        /// Static because the drawing component reads it without knowing which clip is active. With
        /// overlapping clips, the last one processed decides the colour.
        /// </summary>
        static Texture2D? s_texture;

        public AnimationCurve fadeCurve = new();
        public Color Color = Color.white;
        public GameObject? bindObj;
        public ScreenAlphaEvent? alphaEvent;
        public float currentCurveSampleTime;

        /// <summary>The one fade pixel every fade clip writes.</summary>
        public static Texture2D? SharedTexture => s_texture;

        static Texture2D Texture() => s_texture ??= new Texture2D(1, 1, TextureFormat.ARGB32, false) { name = "ScreenAlpha" };

        /// <summary>
        /// The curve value replaces the alpha of Color, whose own alpha is ignored. Values outside
        /// 0 to 1 are clamped, and Apply is needed for the written pixel to reach the graphics
        /// card.
        /// </summary>
        void SetAlpha(float a)
        {
            var tex = Texture();
            tex.SetPixel(0, 0, new Color(Color.r, Color.g, Color.b, Math.Clamp(a, 0f, 1f)));
            tex.Apply();
        }

        /// <summary>
        /// Creates the pixel fully transparent, so that nothing shows before the first processed
        /// frame.
        /// </summary>
        public override void OnPlayableCreate(Playable playable) => SetAlpha(0f);

        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            // Binds once, to the first object supplied. An existing component is reused, so
            // several clips on one object share a single flag.
            if (bindObj == null && playerData is GameObject go)
            {
                bindObj = go;
                alphaEvent = go.GetComponent<ScreenAlphaEvent>() ?? go.AddComponent<ScreenAlphaEvent>();
            }
            if (alphaEvent == null) return;
            alphaEvent.IsPlaying = true;
            currentCurveSampleTime = (float)playable.GetTime();
            SetAlpha(fadeCurve.Evaluate(currentCurveSampleTime));
        }

        /// <summary>
        /// Drawing is switched off first, then the pixel is left at the curve's last key. For the
        /// default curve that is time 4 and alpha 0.
        /// </summary>
        public override void OnGraphStop(Playable playable)
        {
            if (alphaEvent != null) alphaEvent.IsPlaying = false;
            var keys = fadeCurve.keys;
            SetAlpha(keys.Length > 0 ? fadeCurve.Evaluate(keys[^1].time) : 0f);
        }

        /// <summary>
        /// Drops the pixel for all fade clips, not just this one. OnGUI draws nothing while it is
        /// null, and the next SetAlpha creates a new one.
        /// </summary>
        public override void OnPlayableDestroy(Playable playable) => s_texture = null;
    }

    /// <summary>A quick-time prompt the scripts show when its clip starts.</summary>
    public class QTETrack : TrackAsset { }

    public class QTEAsset : PlayableAsset
    {
        public float uiDuration = 1f;
        public int order = 1;

        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner)
            => Playable.Create(graph, new QTEBehaviour { uiDuration = uiDuration, order = order });
    }

    public class QTEBehaviour : PlayableBehaviour
    {
        public float uiDuration = 1f;
        public int order = 1;
        public string luaFunctionStr = "scenario_mgr.ShowQteUI";

        public override void OnBehaviourPlay(Playable playable, FrameData info)
        {
            // The script state must exist before a function can be looked up; without it, or in a
            // preview, the prompt is skipped.
            if (playable.GetGraph().IsPreview || LuaClient.Instance == null || LuaClient.GetMainState() == null) return;
            LuaClient.Instance.GetFunction(luaFunctionStr)?.Call((double)uiDuration, order);
        }
    }

    /// <summary>Slow motion while a clip plays; the prompt's click ("MSG_ADDCLICK_QTE") ends it early.</summary>
    public class TimeDilationTrack : TrackAsset
    {
        public override Playable CreateTrackMixer(PlayableGraph graph, GameObject? go, int inputCount)
            => Playable.Create(graph, new TimeDilationMixerBehaviour(), inputCount);
    }

    public class TimeDilationClip : PlayableAsset
    {
        public TimeDilationBehaviour template = new();

        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, template.CloneAs<TimeDilationBehaviour>());
    }

    public class TimeDilationMixerBehaviour : PlayableBehaviour
    {
        /// <summary>
        /// Read from the running game when the mixer is created, and restored when it is destroyed,
        /// so a graph torn down in the middle of a clip does not leave the game slowed.
        /// </summary>
        public float m_OldTimeScale = 1f;

        public override void OnPlayableCreate(Playable playable) => m_OldTimeScale = Time.timeScale;

        public override void OnPlayableDestroy(Playable playable) => Time.timeScale = m_OldTimeScale;
    }

    public class TimeDilationBehaviour : PlayableBehaviour
    {
        public const string MSG_ADDCLICK_QTE = "MSG_ADDCLICK_QTE";
        public const string MSG_ON_BEHAVIOUR_PAUSE = "MSG_ON_BEHAVIOUR_PAUSE";

        public float timeScale = 0.1f;
        /// <summary>
        /// A fixed setting, unlike the mixer's field of the same name: this class does not read the
        /// current scale, so pausing returns to this value.
        /// </summary>
        public float m_OldTimeScale = 1f;
        public bool addListener;
        public bool isFirstPaused;
        /// <summary>
        /// Kept in a field so that RemoveListener receives the same delegate that was added.
        /// </summary>
        Callback? m_reset;

        public override void OnBehaviourPlay(Playable playable, FrameData info)
        {
            // A clip played again while still subscribed must not add a second listener.
            if (!addListener)
            {
                m_reset ??= ResetTime;
                Messenger.AddListener(MSG_ADDCLICK_QTE, m_reset);
                addListener = true;
            }
            Time.timeScale = timeScale;
        }

        // this player sends no pause before a clip first plays, so every pause is a real one
        public override void OnBehaviourPause(Playable playable, FrameData info)
        {
            isFirstPaused = true;
            // The speed is restored before the message goes out, so its handlers already run at
            // the restored scale.
            Time.timeScale = m_OldTimeScale;
            LuaNotifier.Instance.dispatchCmd(MSG_ON_BEHAVIOUR_PAUSE);
        }

        public override void OnPlayableDestroy(Playable playable) => Unsubscribe();

        /// <summary>
        /// Runs on the first click after a play and then unsubscribes, so further clicks do nothing
        /// until the clip plays again.
        /// </summary>
        public void ResetTime()
        {
            Debug.LogWarning(MSG_ADDCLICK_QTE);
            Time.timeScale = m_OldTimeScale;
            Unsubscribe();
        }

        /// <summary>
        /// May be called repeatedly, since the flag makes later calls do nothing. A pause does not
        /// come here, so the subscription lasts until a click or destruction.
        /// </summary>
        void Unsubscribe()
        {
            if (m_reset != null && addListener) Messenger.RemoveListener(MSG_ADDCLICK_QTE, m_reset);
            addListener = false;
        }
    }

    /// <summary>A clip that stops (1), pauses (2) or resumes (3) its own timeline through the registry.</summary>
    public class TimeLineStopOrPauseTrack : TrackAsset { }

    public class TimeLineStopOrPauseAsset : PlayableAsset
    {
        public int ID;

        public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner)
            => Playable.Create(graph, new TimeLineStopOrPauseBehaviour { ID = ID, currDirectorGo = owner });
    }

    public class TimeLineStopOrPauseBehaviour : PlayableBehaviour
    {
        public const string MSG_USEQUENCE_STOP_PAUSE = "MSG_USEQUENCE_STOP_PAUSE";

        public int ID;
        public GameObject? currDirectorGo;

        public override void OnBehaviourPlay(Playable playable, FrameData info)
        {
            // Broadcast before the checks, so listeners hear of the clip in previews and for ids
            // outside 1 to 3 as well.
            Messenger.Broadcast(MSG_USEQUENCE_STOP_PAUSE, ID);
            if (playable.GetGraph().IsPreview || currDirectorGo == null) return;
            // TimeLineCtrl is addressed by name, so the owner object's name must be the one the
            // timeline is known by there.
            string name = currDirectorGo.name;
            switch (ID)
            {
                case 1: TimeLineCtrl.Stop(name); break;
                case 2: TimeLineCtrl.Paused(name); break;
                case 3: TimeLineCtrl.Play(name); break;
            }
        }
    }
}
