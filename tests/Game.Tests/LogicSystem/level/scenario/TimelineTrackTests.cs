/*
 * Plays the game's custom tracks on small timelines built in code and compares the result with
 * values worked out from the clip times. Most tests go through Player and Run, which step a real
 * player in 0.1 s frames; the mixer tests instead build a PlayableGraph by hand and call
 * ProcessFrame, to set exact weights and times. The camera tests call TimelineCamera's methods
 * directly. Time scale, the cut-scene registry and the camera's statics are shared by the whole
 * process, so Dispose puts them back.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using TimeLineModule;
using Xunit;

namespace Game.Tests.LogicSystem.level.scenario;

/// <summary>The game's track types played through the timeline player, and the timeline camera mode.</summary>
public sealed class TimelineTrackTests : IDisposable
{
    /// <summary>
    /// ShowQteUI stores its arguments as one string per call in qte. math.tointeger makes an order
    /// of 2 print as "2" and not "2.0", which the comparison depends on.
    /// </summary>
    readonly ActorKit _kit = new("""

        qte = {}
        scenario_mgr = { ShowQteUI = function(d, o) qte[#qte + 1] = tostring(d) .. ' ' .. math.tointeger(o) end }
        """);

    public TimelineTrackTests() => TimeLineCtrl.m_TimeLineDictionary.Clear();

    public void Dispose()
    {
        // The dilation test changes the global clock, and a scale left behind would alter the
        // timing of whatever runs next.
        Time.timeScale = 1f;
        TimeLineCtrl.m_TimeLineDictionary.Clear();
        TimelineCamera.Brain = null;
        TimelineCamera.timelineVCam = null;
        _kit.Dispose();
    }

    /// <summary>
    /// The wrap mode decides what happens at the end: None lets the timeline finish, while Hold and
    /// Loop are chosen by tests that need it to stay alive.
    /// </summary>
    static (TimelinePlayer player, TimelineAsset asset) Player(string name = "cut", DirectorWrapMode mode = DirectorWrapMode.None)
    {
        var asset = new TimelineAsset();
        var p = new GameObject(name).AddComponent<TimelinePlayer>();
        p.playableAsset = asset;
        p.extrapolationMode = mode;
        return (p, asset);
    }

    // the player's time after n frames of 0.1 s from Play
    void Run(TimelinePlayer p, int frames)
    {
        p.Play();
        _kit.Engine.Step(frames);
    }

    /// <summary>
    /// The clip lasts 6 s, but the fade follows its own seconds: at 0.5 s alpha is 0.5, at 2 s it
    /// is full, at 3.5 s half gone, and at 5 s it is 0 while the event still plays. At 7 s the clip
    /// is over and the event has stopped.
    /// </summary>
    [Theory]
    [InlineData(5, 0.5f, true)]
    [InlineData(20, 1f, true)]
    [InlineData(35, 0.5f, true)]
    [InlineData(50, 0f, true)]
    [InlineData(70, 0f, false)]
    public void The_default_fade_rises_holds_and_falls_in_clip_seconds(int frames, float alpha, bool playing)
    {
        var (p, asset) = Player();
        var fade = asset.CreateTrack<ScreenAlphaTrack>("fade");
        fade.CreateClip(new ScreenAlphaAsset { Color = Color.black }, 0, 6);
        var screen = new GameObject("screen");
        p.SetGenericBinding(fade, screen);
        Run(p, frames);
        var ev = screen.GetComponent<ScreenAlphaEvent>()!;
        Assert.Equal(playing, ev.IsPlaying);
        // The shared texture may not exist, in which case nothing is drawn, so it is counted as
        // alpha 0.
        Assert.Equal(alpha, ScreenAlphaBehaviour.SharedTexture?.GetPixel(0, 0).a ?? 0f, 2);
    }

    [Fact]
    public void A_fade_bound_to_a_component_draws_nothing()
    {
        var (p, asset) = Player();
        var fade = asset.CreateTrack<ScreenAlphaTrack>("fade");
        fade.CreateClip(new ScreenAlphaAsset(), 0, 4);
        var screen = new GameObject("screen");
        // The binding is the Transform and not the GameObject, so the track finds no object to put
        // a ScreenAlphaEvent on.
        p.SetGenericBinding(fade, screen.transform);
        Run(p, 10);
        Assert.Null(screen.GetComponent<ScreenAlphaEvent>());
    }

    [Fact]
    public void A_prompt_clip_calls_the_scripts_in_a_game_and_not_in_a_preview()
    {
        // Both runs write to the same Lua table, so a call from each would fill index 2; the null
        // there shows that just one got through. The clip starts at 0.2 s and five frames reach
        // 0.5 s, well inside it.
        foreach (bool preview in new[] { true, false })
        {
            var (p, asset) = Player();
            p.preview = preview;
            asset.CreateTrack<QTETrack>("qte").CreateClip(new QTEAsset { uiDuration = 1.5f, order = 2 }, 0.2, 1);
            Run(p, 5);
        }
        var t = (NLua.LuaTable)_kit.Lua.State["qte"];
        Assert.Equal("1.5 2", t[1L]);
        Assert.Null(t[2L]);
    }

    [Fact]
    public void Time_dilation_slows_the_clock_and_the_prompt_click_restores_it()
    {
        // A start value other than 1 lets the end of the test tell a restored scale from one
        // merely set to 1. The scale then goes 0.8, 0.1, 1, 0.3 and back to 0.8.
        Time.timeScale = 0.8f;
        var (p, asset) = Player(mode: DirectorWrapMode.Hold);
        var track = asset.CreateTrack<TimeDilationTrack>("slow");
        var clip = new TimeDilationClip();
        track.CreateClip(clip, 0, 100);
        p.Play();
        // No frame has been stepped: Play alone already applies the slow-down.
        Assert.Equal(0.1f, Time.timeScale);
        Messenger.Broadcast(TimeDilationBehaviour.MSG_ADDCLICK_QTE);
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(_kit.Engine.Log.Messages, m => m.type == LogType.Warning && m.message.Contains("MSG_ADDCLICK_QTE"));
        // the subscription ended with it: a second click changes nothing
        Time.timeScale = 0.3f;
        Messenger.Broadcast(TimeDilationBehaviour.MSG_ADDCLICK_QTE);
        Assert.Equal(0.3f, Time.timeScale);
        // the clip's stop sets 1 again and tells the scripts; the mixer's end restores the scale of the graph's start
        _kit.ClearNotices();
        p.Stop();
        Assert.Contains("MSG_ON_BEHAVIOUR_PAUSE", _kit.Notices);
        Assert.Equal(0.8f, Time.timeScale);
    }

    /// <summary>
    /// ID 1 stops the item and so takes it out of the registry, 2 pauses it but keeps it
    /// registered, and 3 and 4 leave it playing.
    /// </summary>
    [Theory]
    [InlineData(1, TimeLineState.Stop, false)]
    [InlineData(2, TimeLineState.Paused, true)]
    [InlineData(3, TimeLineState.Playing, true)]
    [InlineData(4, TimeLineState.Playing, true)]
    public void A_stop_or_pause_clip_stops_pauses_or_resumes_its_timeline(int id, TimeLineState state, bool registered)
    {
        var (p, asset) = Player();
        asset.CreateTrack<TimeLineStopOrPauseTrack>("flow").CreateClip(new TimeLineStopOrPauseAsset { ID = id }, 0.25, 1);
        var ids = new List<int>();
        // Held in a variable so that the finally block can remove the same delegate; Dispose knows
        // nothing of this listener.
        Callback<int> heard = ids.Add;
        Messenger.AddListener(TimeLineStopOrPauseBehaviour.MSG_USEQUENCE_STOP_PAUSE, heard);
        try
        {
            var item = TimeLineCtrl.InitTimeLine(p.gameObject, new TimeLineData());
            item.Play();
            // Four frames reach 0.4 s, past the clip's start at 0.25 s, and the single entry in
            // ids shows that the message is sent once and not on every frame inside the clip.
            _kit.Engine.Step(4);
            Assert.Equal(new[] { id }, ids);
            Assert.Equal(state, item.mPlayState);
            Assert.Equal(registered, TimeLineCtrl.m_TimeLineDictionary.ContainsKey("cut"));
        }
        finally
        {
            Messenger.RemoveListener(TimeLineStopOrPauseBehaviour.MSG_USEQUENCE_STOP_PAUSE, heard);
        }
    }

    [Fact]
    public void A_non_zero_actor_effect_id_leaves_the_actor_to_the_scripts()
    {
        var (p, asset) = Player();
        asset.CreateTrack<PlayActorEffectTrack>("fx").CreateClip(new PlayActorEffectAsset { ActorID = 42, EffectID = 5 }, 0, 1);
        _kit.ClearNotices();
        Run(p, 2);
        // The whole list is compared, so any further notice would fail the test as well.
        Assert.Equal(new[] { "MSG_USEQUENCE_ACTOR_EFFECT_SHOW 42 obj" }, _kit.Notices);
    }

    /// <summary>
    /// In the first row the weighted distances are 0.5*2 + 0.5*4 = 3; times 10 and divided by two
    /// clips that is 15, so the object lands at z = 10 + 15 = 25. Its weights tie, and the fixed
    /// distance of 9 on the second clip goes unused. In the last row the 0.75 clip wins and its
    /// fixed 3 gives 13.
    /// </summary>
    public static TheoryData<(float w, float d, bool fix, float fd)[], Vector3> Orbits => new()
    {
        // two clips at half weight: S sums both, the offset divides by the number of clips
        { new[] { (0.5f, 2f, false, 0f), (0.5f, 4f, true, 9f) }, new Vector3(0, 0, 10 + 10 * 3f / 2f) },
        // no weight: at the centre
        { new[] { (0f, 2f, false, 0f), (0f, 4f, true, 9f) }, new Vector3(0, 0, 10) },
        // the heaviest chooses the fixed distance
        { new[] { (0.25f, 2f, false, 0f), (0.75f, 4f, true, 3f) }, new Vector3(0, 0, 13) },
    };

    [Theory]
    [MemberData(nameof(Orbits))]
    public void The_orbit_mixer_places_the_object_beyond_the_centre(object clipsObj, Vector3 expected)
    {
        var clips = ((float w, float d, bool fix, float fd)[])clipsObj;
        var table = new GameObject("refs").AddComponent<TimelinePlayer>();
        var target = new GameObject("target").transform;
        var centre = new GameObject("centre").transform;
        centre.position = new Vector3(0, 0, 10);
        var moved = new GameObject("moved").transform;
        var looker = new GameObject("looker").transform;
        looker.position = new Vector3(0, 0, 5);
        // The names must equal the exposedName values set on the mixer's behaviour below, because
        // the mixer resolves its transforms through this table.
        table.SetReferenceValue("t", target);
        table.SetReferenceValue("a", centre);
        table.SetReferenceValue("r", moved);
        table.SetReferenceValue("l", looker);
        var graph = new PlayableGraph(table);
        var mixer = new RotateAroundMixerBehaviour();
        mixer.behaviour.targetTrans.exposedName = "t";
        mixer.behaviour.aroundTrans.exposedName = "a";
        mixer.behaviour.rotateTrans.exposedName = "r";
        mixer.behaviour.lookAtTrans.exposedName = "l";
        mixer.behaviour.isLootAt = true;
        var m = Playable.Create(graph, mixer, clips.Length);
        for (int i = 0; i < clips.Length; i++)
        {
            var b = new RotateAroundBehaviour { distance = clips[i].d, isfixedDistance = clips[i].fix, fixedDistance = clips[i].fd };
            var c = Playable.Create(graph, b);
            c.Duration = 1;
            c.Time = 0.5;
            // The weight is set on the connection itself, which gives combinations that would be
            // awkward to reach with real overlapping clips.
            m.ConnectInput(i, c, clips[i].w);
        }
        mixer.ProcessFrame(m, default, null);
        Assert.Equal(expected.Z, moved.position.Z, 3);
        // The looker stands at z = 5, between the target at the origin and the centre at z = 10,
        // so a forward of -1 means that it faces the target's side.
        Assert.Equal(-1f, looker.forward.Z, 3);

        // an orbit without clips does nothing
        moved.position = new Vector3(7, 7, 7);
        mixer.ProcessFrame(Playable.Create(graph, mixer, 0), default, null);
        Assert.Equal(new Vector3(7, 7, 7), moved.position);
    }

    /// <summary>
    /// The exposed name is fixed to "c", so a test must bind its component under that name. The
    /// kind is passed as 0 for the float property and 1 for the boolean one.
    /// </summary>
    static ComponentControl Control(string prop, int kind, Vector4 v0, Vector4 v1, Vector4 origin) => new()
    {
        enabled = true,
        targetComponent = new ExposedReference<Component> { exposedName = "c" },
        propertyName = prop,
        serializedPropertyType = kind,
        vector0 = v0,
        vector1 = v1,
        originValue = origin,
    };

    [Theory]
    [InlineData(DirectorWrapMode.Hold, 4f)]
    [InlineData(DirectorWrapMode.Loop, 1f)]
    public void Component_controls_blend_between_their_values_and_rest_outside_their_clips(DirectorWrapMode mode, float afterEnd)
    {
        var (p, asset) = Player(mode: mode);
        var track = asset.CreateTrack<ComponentPlayableTrack>("c");
        track.CreateClip(new ComponentPlayableAsset(), 0, 1);
        // Stretches the timeline to 1.5 s, leaving half a second in which no component clip is
        // active.
        asset.CreateTrack<ActivationTrack>("longer").CreateClip(new ActivationPlayableAsset(), 0, 1.5);
        var lamp = new GameObject("lamp").AddComponent<Light>();
        track.template.controls = new[] { Control("intensity", 0, Vector4.Zero, new Vector4(4, 0, 0, 0), new Vector4(1, 0, 0, 0)) };
        p.SetReferenceValue("c", lamp);
        Run(p, 5);
        Assert.Equal(2f, lamp.intensity, 3);
        _kit.Engine.Step(4);
        // Nine frames make 0.9 s, and 0.9 of the way from 0 to 4 is 3.6.
        Assert.Equal(3.6f, lamp.intensity, 3);
        // outside the clips, before the end: the origin value
        _kit.Engine.Step(3);
        Assert.Equal(1f, lamp.intensity, 3);
        // at the timeline's end: held in hold mode, the origin again otherwise
        p.Pause();
        p.time = 1.5;
        // Set by hand so that the two modes differ: Hold writes nothing and the 4 stays, whereas
        // Loop writes the origin value 1.
        lamp.intensity = 4f;
        p.Evaluate();
        Assert.Equal(afterEnd, lamp.intensity, 3);
    }

    /// <summary>
    /// At 0.6 of its length one clip alone would give 2.4, and two at full weight would add up to
    /// 4.8. A total weight above 1 yields vector1 itself, so the result is 4.
    /// </summary>
    [Fact]
    public void Overlapping_clips_summing_above_one_give_the_far_value()
    {
        var table = new GameObject("refs").AddComponent<TimelinePlayer>();
        var lamp = new GameObject("lamp").AddComponent<Light>();
        table.SetReferenceValue("c", lamp);
        var graph = new PlayableGraph(table);
        var mixer = new ComponentPlayableMixer { controls = new[] { Control("intensity", 0, Vector4.Zero, new Vector4(4, 0, 0, 0), Vector4.Zero) } };
        var m = Playable.Create(graph, mixer, 2);
        for (int i = 0; i < 2; i++)
        {
            var c = Playable.Create(graph, new ComponentPlayableBehaviour());
            c.Duration = 1;
            c.Time = 0.6;
            m.ConnectInput(i, c, 1f);
        }
        // No player runs this graph, so the test has to make the start call itself before asking
        // for a frame.
        mixer.OnGraphStart(m);
        mixer.ProcessFrame(m, default, null);
        Assert.Equal(4f, lamp.intensity, 3);
    }

    [Fact]
    public void A_boolean_control_is_on_inside_any_clip_and_only_exactly_one_is_true()
    {
        var (p, asset) = Player(mode: DirectorWrapMode.Loop);
        var track = asset.CreateTrack<ComponentPlayableTrack>("c");
        track.CreateClip(new ComponentPlayableAsset(), 0, 0.5);
        asset.CreateTrack<ActivationTrack>("longer").CreateClip(new ActivationPlayableAsset(), 0, 2);
        var lamp = new GameObject("lamp").AddComponent<Light>();
        track.template.controls = new[] { Control("enabled", 1, Vector4.Zero, new Vector4(1, 0, 0, 0), Vector4.Zero) };
        p.SetReferenceValue("c", lamp);
        Run(p, 3);
        // At 0.3 s of a 0.5 s clip a blended value would be 0.6, which BooleanAction reads as
        // false. The light is on, so a boolean control takes its far value anywhere inside a clip.
        // At 0.7 s the clip is over and the origin value 0 turns it off.
        Assert.True(lamp.enabled);
        _kit.Engine.Step(4);
        Assert.False(lamp.enabled);
        Assert.False(GetBool(0.999f) || GetBool(2f));
        Assert.True(GetBool(1f));
        // a property of another type is never driven
        Assert.Null(ControlAction.CreateAction(lamp, "type"));
        Assert.Null(ControlAction.CreateAction(lamp, "missing"));
        // CreateAction picks the action class from the type of the named property; null stands for
        // a property that is missing or of a type it does not handle.
        Assert.IsType<ColorAction>(ControlAction.CreateAction(lamp, "color"));
        Assert.IsType<QuaternionAction>(ControlAction.CreateAction(lamp.transform, "localRotation"));

        bool GetBool(float x)
        {
            bool v = false;
            new BooleanAction { action = b => v = b }.Invoke(x, 0, 0, 0);
            return v;
        }
    }

    /// <summary>
    /// On a 10 s timeline with 2 s blends, the opening lasts while t &lt; 2 and the closing starts
    /// once t &gt; 8. Both limits themselves belong to the middle, which cuts.
    /// </summary>
    [Theory]
    [InlineData(1.9, CameraBlendStyle.EaseInOut, 2f)]
    [InlineData(2.0, CameraBlendStyle.Cut, 7f)]
    [InlineData(8.0, CameraBlendStyle.Cut, 7f)]
    [InlineData(8.1, CameraBlendStyle.EaseInOut, 2f)]
    public void The_timeline_camera_blends_in_cuts_in_the_middle_and_blends_out(double t, CameraBlendStyle style, float duration)
    {
        var (p, asset) = Player();
        asset.CreateTrack<ActivationTrack>("ten").CreateClip(new ActivationPlayableAsset(), 0, 10);
        var cam = new GameObject("main").AddComponent<Camera>();
        var brain = cam.gameObject.AddComponent<CameraBrain>();
        // A time of 7 s differs from the blends' 2 s, so the middle rows show that the cut changes
        // the style but keeps the brain's own time.
        brain.m_DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 7f);
        var mode = new TimelineCamera(cam);
        mode.Initialize(null);
        mode.SetBlendState(new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 2f), new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 2f));
        mode.Start(p);
        // The clock is set by hand and the player is not started, so LateUpdate judges the stretch
        // from this time alone.
        p.time = t;
        mode.LateUpdate();
        Assert.Equal((style, duration), (brain.m_DefaultBlend.m_Style, brain.m_DefaultBlend.m_Time));

        // a start blend of 0 has no opening stretch
        mode.SetBlendState(new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0f), new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0f));
        p.time = 0;
        mode.LateUpdate();
        Assert.Equal(CameraBlendStyle.Cut, brain.m_DefaultBlend.m_Style);
    }

    /// <summary>
    /// A subclass, used to show that Stop takes over only a camera whose exact type is
    /// VirtualCamera.
    /// </summary>
    sealed class OtherCamera : VirtualCamera { }

    [Fact]
    public void At_the_stop_the_last_plain_virtual_camera_is_let_go_and_destroyed_after_the_end_blend()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        var brain = cam.gameObject.AddComponent<CameraBrain>();
        var cut = new GameObject("cut");
        var vcam = new GameObject("vcam").AddComponent<VirtualCamera>();
        vcam.transform.SetParent(cut.transform, false);
        var child = new GameObject("rig");
        child.transform.SetParent(vcam.transform, false);
        // No engine frame has run yet, so the brain is updated by hand to pick up the new camera
        // before Stop asks for the last one.
        brain.UpdateBrain(0f);
        var mode = new TimelineCamera(cam);
        mode.Initialize(null);
        mode.SetBlendState(default, new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.3f));
        mode.Stop();
        Assert.Same(vcam, TimelineCamera.timelineVCam);
        // Detached from the cut's object, the camera no longer goes away with it and can last
        // through the end blend.
        Assert.Null(vcam.transform.parent);
        Assert.Equal("TimeLineVCam", vcam.name);
        Assert.False(vcam.enabled);
        _kit.Engine.Step();
        Assert.True(child == null);
        // The end blend is 0.3 s. After one frame (0.1 s) the camera's child is gone but the
        // camera remains; after five (0.5 s) the camera has been destroyed too.
        Assert.False(vcam == null);
        _kit.Engine.Step(4);
        Assert.True(vcam == null);

        // another kind of virtual camera is left alone
        var other = new GameObject("other").AddComponent<OtherCamera>();
        brain.UpdateBrain(0f);
        mode.Stop();
        // Stop also clears the static reference left by the first stop, so it does not go on
        // pointing at a destroyed camera.
        Assert.Null(TimelineCamera.timelineVCam);
        Assert.True(other.enabled);
    }
}
