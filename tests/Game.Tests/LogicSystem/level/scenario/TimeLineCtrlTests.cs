/*
 * Drives TimeLineCtrl and TimeLineItem through whole cut-scene lives, in a live engine and Lua
 * state supplied by ActorKit. A test usually builds a scene with NewCut, describes its tracks with
 * Data and Record, hands both to InitTimeLine, then steps the engine and looks at bindings, states
 * and the registry. Lua decides which actor a record gets, so Hero has to run before an
 * InitTimeLine that expects a match. The registry is a static dictionary keyed by the timeline
 * object's name, which is why it is emptied both before and after a test.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using TimeLineModule;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.LogicSystem.level.scenario;

/// <summary>The cut-scene registry and its items: rebinding to the level's actors, playing, stopping and ending.</summary>
public sealed class TimeLineCtrlTests : IDisposable
{
    /// <summary>
    /// SwitchActor counts its calls in asks, so a test can tell a cached actor from a fresh
    /// question. Type 0 gets the global hero; type 5 gets it only once others_ready is set;
    /// anything else gets nil and so counts as a mismatch.
    /// </summary>
    readonly ActorKit _kit = new("""

        asks = 0
        scenario_timeline_builder = { SwitchActor = function(t)
          asks = asks + 1
          if t == 0 or (t == 5 and others_ready) then return hero end
          return nil
        end }
        """);
    readonly List<string> _order = new();
    /// <summary>
    /// Kept in a field because RemoveListener in Dispose must be given the same delegate that the
    /// constructor added.
    /// </summary>
    readonly Callback<string> _onBus;

    public TimeLineCtrlTests()
    {
        // The dictionary is static and outlives a test instance, so an entry named "cut" from an
        // earlier test would otherwise still be registered here.
        TimeLineCtrl.m_TimeLineDictionary.Clear();
        _onBus = n => _order.Add("bus " + n);
        Messenger.AddListener(TimeLineItem.MSG_TIMELINE_ITEM_DISPOS, _onBus);
    }

    public void Dispose()
    {
        Messenger.RemoveListener(TimeLineItem.MSG_TIMELINE_ITEM_DISPOS, _onBus);
        TimeLineCtrl.m_TimeLineDictionary.Clear();
        _kit.Dispose();
    }

    /// <summary>The hero with a model: an animator, a hidden renderer, a release marker and the movement core.</summary>
    IActor Hero()
    {
        // The model carries values that a copy is expected to change: a disabled renderer, a
        // resUID of 7 and an AmoralCore. Setting the Lua global at the end is what lets
        // SwitchActor return this actor.
        var hero = _kit.Actor();
        var model = new GameObject("hero_model");
        model.transform.SetParent(hero.GetObject()!.transform, false);
        model.AddComponent<Animator>();
        model.AddComponent<MeshRenderer>().enabled = false;
        model.AddComponent<LuaDestroyBundle>().resUID = 7;
        model.AddComponent<AmoralCore>();
        _kit.Lua.State["hero"] = hero;
        return hero;
    }

    double Asks => Convert.ToDouble(_kit.Lua.State["asks"]);

    sealed class Cut
    {
        public GameObject Root = null!;
        public TimelinePlayer Player = null!;
        public TimelineAsset Asset = new();
    }

    /// <summary>A timeline object named <paramref name="name"/> with a 1 s activation track, its player stopping at the end.</summary>
    static Cut NewCut(string name = "cut")
    {
        var c = new Cut { Root = new GameObject(name) };
        c.Player = c.Root.AddComponent<TimelinePlayer>();
        // With DirectorWrapMode.None the player ends by itself when its time runs out, so a test
        // can reach the natural end just by stepping.
        c.Player.extrapolationMode = DirectorWrapMode.None;
        c.Player.playableAsset = c.Asset;
        // This unbound clip gives the timeline its 1 s length even when a test adds no other
        // track.
        c.Asset.CreateTrack<ActivationTrack>("always").CreateClip(new ActivationPlayableAsset(), 0, 1);
        return c;
    }

    static TimeLineData Data(params TrackData[] tracks) => new() { TrackArray = tracks };

    /// <summary>
    /// The name has to equal that of a track in the asset, since that is how a record finds the
    /// group or component track it describes.
    /// </summary>
    static TrackData Record(string name, params (ActorType type, int group)[] actors)
        => new() { Name = name, ActorDatas = actors.Select(a => new TimeLineActorData { ActorType = a.type, ActorGroup = a.group }).ToArray() };

    [Fact]
    public void A_matching_group_plays_with_one_copy_of_the_hero_and_a_mismatched_one_is_muted_and_hidden()
    {
        Hero();
        var c = NewCut();
        var stand = new GameObject("stand");
        stand.transform.SetParent(c.Root.transform, false);
        stand.transform.localPosition = new Vector3(1, 0, 2);
        var heroes = c.Asset.CreateTrack<GroupTrack>("Heroes");
        var anim = TimelineAsset.CreateChildTrack<AnimationTrack>(heroes, "anim");
        var shown = TimelineAsset.CreateChildTrack<ActivationTrack>(heroes, "shown");
        c.Player.SetGenericBinding(anim, stand.AddComponent<Animator>());
        c.Player.SetGenericBinding(shown, stand);
        var others = c.Asset.CreateTrack<GroupTrack>("Others");
        var otherAnim = TimelineAsset.CreateChildTrack<AnimationTrack>(others, "anim");
        var otherShown = TimelineAsset.CreateChildTrack<ActivationTrack>(others, "shown");
        var luck = new GameObject("luck");
        var prop = new GameObject("prop");
        // Two separate objects are bound here, so hiding is checked both for an object reached
        // through its Animator and for one bound directly.
        c.Player.SetGenericBinding(otherAnim, luck.AddComponent<Animator>());
        c.Player.SetGenericBinding(otherShown, prop);
        var empty = c.Asset.CreateTrack<GroupTrack>("Empty");
        var emptyShown = TimelineAsset.CreateChildTrack<ActivationTrack>(empty, "shown");
        var lone = new GameObject("lone");
        c.Player.SetGenericBinding(emptyShown, lone);
        // Muted beforehand so that the match has to unmute the group, not merely leave it alone.
        heroes.muted = true;

        // Three outcomes in one call: "Heroes" matches, "Others" fails because Lua returns nil for
        // its type, and "Empty" fails because its record has no actors at all.
        var item = TimeLineCtrl.InitTimeLine(c.Root, Data(
            Record("Heroes", (ActorType.Hero, 100000), (ActorType.Hero, 100000)),
            Record("Others", (ActorType.CPLuckPerson, 100000)),
            new TrackData { Name = "Empty" }));

        Assert.False(heroes.muted);
        var copy = Assert.Single(item.timelineObj2HeroInstanceDict).Value;
        Assert.Equal("hero_model(Clone)", copy.name);
        Assert.Same(copy.GetComponent<Animator>(), c.Player.GetGenericBinding(anim));
        Assert.Same(copy, c.Player.GetGenericBinding(shown));
        Assert.Equal(stand.transform.position, copy.transform.position);
        Assert.True(copy.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(0u, copy.GetComponent<LuaDestroyBundle>()!.resUID);
        Assert.Null(copy.GetComponent<AmoralCore>());
        Assert.False(stand.activeSelf);
        Assert.True(others.muted && empty.muted);
        Assert.False(luck.activeSelf || prop.activeSelf || lone.activeSelf);

        // going, the item shows what it hid; its copy sat under the timeline object and goes with it
        TimeLineCtrl.Remove("cut");
        // Destruction takes effect in the engine's frame, so one step is needed before the copy
        // can be seen as gone.
        _kit.Engine.Step();
        Assert.True(luck.activeSelf && prop.activeSelf && lone.activeSelf);
        // The local still holds a reference, so this relies on the engine's own == operator, which
        // treats a destroyed object as null; Assert.Null would look at the bare reference.
        Assert.True(copy == null);
    }

    [Fact]
    public void A_reused_record_keeps_its_actors_and_Lua_is_asked_until_it_gives_one()
    {
        var hero = Hero();
        var data = Data(Record("Heroes", (ActorType.Hero, 100000)));
        TimeLineCtrl.InitTimeLine(NewCut("one").Root, data);
        Assert.Same(hero, data.TrackArray![0].ActorDatas![0].GetActor());
        TimeLineCtrl.InitTimeLine(NewCut("two").Root, data);
        Assert.True(data.TrackArray[0].IsMatch());
        // One question served both timelines: the second InitTimeLine reused the actor stored in
        // the shared record.
        Assert.Equal(1.0, Asks);
        // an actor the scripts cannot give yet matches nothing and is asked for again, until they give one
        var later = new TimeLineActorData { ActorType = ActorType.Other, ActorGroup = -1 };
        Assert.Equal(-1, later.GetConfigID());
        Assert.Null(later.GetActor());
        // The two calls above moved the count from 1 to 3, so a nil answer is not cached. Once Lua
        // answers, one more question makes 4 and the following GetActor adds none.
        Assert.Equal(3.0, Asks);
        _kit.Lua.State["others_ready"] = true;
        Assert.Same(hero, later.GetActor());
        Assert.Same(hero, later.GetActor());
        Assert.Equal(4.0, Asks);
    }

    [Fact]
    public void Play_after_a_skip_does_nothing_and_a_broken_timeline_is_registered_stopped()
    {
        var c = NewCut();
        var item = TimeLineCtrl.InitTimeLine(c.Root, Data());
        item.Play();
        Assert.Equal(TimeLineState.Playing, item.mPlayState);
        item.Paused();
        Assert.Equal(TimeLineState.Paused, item.mPlayState);
        item.SkipTimeLine();
        // Skipping jumps the clock to the end before stopping, so the later Play finds a finished
        // timeline and must leave the player idle.
        Assert.Equal(c.Player.duration, c.Player.time);
        Assert.Equal(TimeLineState.Stop, item.mPlayState);
        item.Play();
        Assert.False(c.Player.IsPlaying);

        // There is no TimelinePlayer on this object, hence the null Director; the item is still
        // registered under the object's name so callers can look it up.
        var bare = new GameObject("bare");
        var broken = TimeLineCtrl.InitTimeLine(bare, Data());
        Assert.Equal(TimeLineState.Stop, broken.mPlayState);
        Assert.Null(broken.Director);
        Assert.Same(broken, TimeLineCtrl.m_TimeLineDictionary["bare"]);
        // said only where the build is not a release
        bool told = _kit.Engine.Log.Errors.Any(e => e.Contains("timeline资源出问题，请检查"));
        Assert.Equal(!BuildManifestUtility.GetBuildManifest().IsReleaseVer, told);
    }

    [Fact]
    public void A_stop_tells_Lua_then_the_bus_then_disposes_then_resets_the_camera_and_a_second_remove_finds_nothing()
    {
        var c = NewCut();
        var item = TimeLineCtrl.InitTimeLine(c.Root, Data());
        item.Play();
        // the main camera's culling is set back from the clip settings (its far plane to 3000) after the bus hears of it
        var main = new GameObject("main").AddComponent<Camera>();
        // Any value other than 3000 would do: it lets the listener below see whether the reset has
        // already happened.
        main.farClipPlane = 100f;
        ThirdPersonCameraHall.mainCamera = main;
        _kit.ClearNotices();
        // The listener samples the Lua notices and the far plane at the moment of the broadcast,
        // which fixes the order around it. It was added after _onBus, so its entry comes second in
        // _order.
        Messenger.AddListener<string>(TimeLineItem.MSG_TIMELINE_ITEM_DISPOS, n => _order.Add((_kit.Notices.Contains("MSG_TIMELINE_ITEM_DISPOS cut") ? "lua first" : "lua missing") + (main.farClipPlane == 100f ? ", camera not yet reset" : "")));
        TimeLineCtrl.Stop("cut");
        Assert.Equal(new[] { "bus cut", "lua first, camera not yet reset" }, _order);
        Assert.Equal(3000f, main.farClipPlane);
        ThirdPersonCameraHall.mainCamera = null;
        Assert.Empty(TimeLineCtrl.m_TimeLineDictionary);
        Assert.Equal(TimeLineState.Stop, item.mPlayState);
        _kit.Engine.Step();
        Assert.True(c.Root == null);
        TimeLineCtrl.Stop("cut");
        // The second Stop finds no entry and broadcasts nothing, so the count of bus messages
        // stays at one.
        Assert.Single(_order, o => o.StartsWith("bus"));
    }

    [Fact]
    public void Items_of_one_name_replace_each_other_and_a_stopping_item_removes_only_itself()
    {
        var first = TimeLineCtrl.InitTimeLine(NewCut().Root, Data());
        var second = NewCut();
        var item2 = TimeLineCtrl.InitTimeLine(second.Root, Data());
        Assert.NotNull(first.Director); // replaced, not disposed
        Assert.Same(item2, TimeLineCtrl.m_TimeLineDictionary["cut"]);
        first.Play();
        // Twelve frames of 0.1 s run past the 1 s clip, so the replaced item ends naturally and
        // clears its Director. Its name still belongs to item2, so removal has to compare the item
        // and not just the key.
        _kit.Engine.Step(12);
        Assert.Equal((TimeLineState.None, (TimelinePlayer?)null), (first.mPlayState, first.Director));
        Assert.Same(item2, TimeLineCtrl.m_TimeLineDictionary["cut"]);
        Assert.NotNull(item2.Director);

        // an item the scripts made themselves under the same name ends without touching the registered one
        var own = new TimeLineItem();
        own.Init(NewCut().Root, Data());
        own.Play();
        _kit.Engine.Step(12);
        Assert.Equal(TimeLineState.None, own.mPlayState);
        Assert.Same(item2, TimeLineCtrl.m_TimeLineDictionary["cut"]);
        Assert.NotNull(item2.Director);
    }

    [Fact]
    public void Component_tracks_get_their_targets_by_path_and_type_with_an_error_for_each_miss()
    {
        var c = NewCut();
        var track = c.Asset.CreateTrack<ComponentPlayableTrack>("lights");
        track.CreateClip(new ComponentPlayableAsset(), 0, 1);
        ComponentControl Control(string exposed) => new()
        {
            enabled = true,
            targetComponent = new ExposedReference<Component> { exposedName = exposed },
            propertyName = "intensity", componentName = "Light", vector0 = Vector4.Zero, vector1 = new Vector4(4, 0, 0, 0), originValue = new Vector4(1, 0, 0, 0),
        };
        // Controls and ActorDatas pair up by index: l0 with "lamp", l1 with the empty path, l2
        // with "nowhere", and l3 with "dark", which exists but has no Light.
        track.template.controls = new[] { Control("l0"), Control("l1"), Control("l2"), Control("l3") };
        var lamp = new GameObject("lamp").AddComponent<Light>();
        new GameObject("dark");
        var r = new TrackData
        {
            Name = "lights",
            ActorDatas = new[]
            {
                new TimeLineActorData { GoPath = "lamp" }, new TimeLineActorData { GoPath = "" },
                new TimeLineActorData { GoPath = "nowhere" }, new TimeLineActorData { GoPath = "dark" },
            },
        };
        var item = TimeLineCtrl.InitTimeLine(c.Root, Data(r));
        var errors = _kit.Engine.Log.Errors;
        Assert.Contains(errors, e => e.Contains("Track:lights path为空"));
        Assert.Contains(errors, e => e.Contains("物体nowhere查找失败"));
        Assert.Contains(errors, e => e.Contains("物体dark组件Light查找失败"));
        Assert.Same(lamp, c.Player.GetReferenceValue("l0", out _));
        // the graph built for the references did not end the item
        Assert.Same(item, TimeLineCtrl.m_TimeLineDictionary["cut"]);
        item.Play();
        _kit.Engine.Step(5);
        // Five frames reach 0.5 s of the 1 s clip, halfway from 0 to 4, so 2. The three unresolved
        // controls do not keep the first from working.
        Assert.Equal(2f, lamp.intensity, 3);
    }

    [Fact]
    public void Scripts_set_up_play_and_stop_a_cut_scene_and_hear_its_end()
    {
        _kit.Lua.State["root"] = NewCut("scripted").Root;
        _kit.ClearNotices();
        var r = _kit.Lua.State.DoString("""
            local item = TimeLineModule.TimeLineCtrl.InitTimeLine(root, TimeLineModule.TimeLineData())
            item:Play()
            local playing = item.mPlayState == TimeLineModule.TimeLineState.Playing
            TimeLineModule.TimeLineCtrl.Stop(item.Name)
            return playing, item.Director == nil
            """);
        // Director is already nil when Stop returns, without an engine step, so scripts can rely
        // on the item being disposed at once.
        Assert.Equal(new object[] { true, true }, r);
        Assert.Contains("MSG_TIMELINE_ITEM_DISPOS scripted", _kit.Notices);
    }
}
