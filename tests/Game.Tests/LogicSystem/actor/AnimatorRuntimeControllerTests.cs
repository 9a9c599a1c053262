using Engine;
using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using NS_Battle;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor;

/// <summary>Clips loaded on demand into the override slots, their cache, and the controller's teardown.</summary>
public sealed class AnimatorRuntimeControllerTests : IDisposable
{
    readonly AvatarKit _kit = new();

    public void Dispose() => _kit.Dispose();

    // "Stand" is built in; every other state loads "clips/<state>" into "AgentAnimationClip_<row>"
    static SampleTable Rows(string controller, params string[] onDemand)
    {
        var rows = new List<string[]> { new[] { "AnimatorName=" + controller, "StateName=Stand", "MotionPath=clips/stand.anim", "AlwaysMotion=1" } };
        rows.AddRange(onDemand.Select(s => new[] { "StateName=" + s, "MotionPath=clips/" + s + ".anim", "AlwaysMotion=0" }));
        return new SampleTable("dataconfig_animatorcontrollerconfig", "The states of the test controllers.", rows.ToArray());
    }

    static AnimatorController Controller(string name, params string[] onDemand)
    {
        var c = new AnimatorController { name = name };
        var layer = new AnimatorControllerLayer { defaultState = "Stand" };
        layer.states.Add(new AnimatorState { name = "Stand", motion = new AnimationClip { name = "Stand", length = 1f } });
        for (int i = 0; i < onDemand.Length; i++)
            layer.states.Add(new AnimatorState { name = onDemand[i], motion = new AnimationClip { name = "AgentAnimationClip_" + (i + 1), length = 1f } });
        c.layers.Add(layer);
        return c;
    }

    (TestPlayer p, AnimatorRuntimeController rt, Animator a) Hero(params string[] onDemand)
    {
        AvatarKit.Load(Rows("ctl", onDemand));
        var p = _kit.Player();
        var a = p.GetAnimator()!;
        a.runtimeAnimatorController = Controller("ctl", onDemand);
        return (p, p.RuntimeAnimator, a);
    }

    // completes the waiting load of that path with a fresh clip
    AnimationClip Arrive(string path)
    {
        int i = _kit.Assets.PendingLoads.FindIndex(l => l.path == path);
        Assert.True(i >= 0, "no load of " + path);
        var (_, id, done) = _kit.Assets.PendingLoads[i];
        _kit.Assets.PendingLoads.RemoveAt(i);
        var clip = new AnimationClip { name = path, length = 1f };
        done(id, clip);
        return clip;
    }

    uint IdOf(string path) => _kit.Assets.Handles[_kit.Assets.Loaded.LastIndexOf(path)];

    bool Playing(Animator a, string state)
    {
        _kit.Actors.Engine.Step();
        return a.GetCurrentAnimatorStateInfo(0).IsName(state);
    }

    [Fact]
    public void Two_requests_make_one_load_the_waiting_one_plays_on_arrival_and_a_stale_state_is_kept_but_not_played()
    {
        var (p, rt, a) = Hero("Run", "Walk");
        Assert.Equal(eAnimationClipUnLoadType.USE_LRU, rt._unLoadType);
        Assert.True(p.PlayAction("Run", 0f, -1, 0f));
        Assert.True(p.PlayAction("Run", 0f, 0, 0.5f));
        Assert.Equal(new[] { "clips/Run" }, _kit.Assets.Loaded);
        Assert.Equal(0.5f, rt.waitLoadingCallBackDic["clips/Run"].normalizedTime);
        Assert.True(Playing(a, "Stand"));

        var run = Arrive("clips/Run");
        Assert.Same(run, rt.OverrideAnimator!["AgentAnimationClip_1"]);
        Assert.True(Playing(a, "Run"));
        Assert.Empty(rt.waitLoadingCallBackDic);
        Assert.Empty(rt.currLoadingSet);

        // the actor moves on while "Walk" loads: the clip is kept and slotted, "Stand" goes on
        p.PlayAction("Walk", 0f, 0, 0f);
        p.PlayAction("Stand", 0f, 0, 0f);
        Assert.True(Playing(a, "Stand"));
        var walk = Arrive("clips/Walk");
        Assert.True(Playing(a, "Stand"));
        Assert.Same(walk, rt.OverrideAnimator["AgentAnimationClip_2"]);
        Assert.True(rt.UnloadStrategy!.IsContain("clips/Walk"));

        // cached now: no second load, and it plays at once
        p.PlayAction("Walk", 0f, 0, 0f);
        Assert.Equal(2, _kit.Assets.Loaded.Count);
        Assert.True(Playing(a, "Walk"));

        // a state the table lacks plays nothing and says so
        p.PlayAction("Fly", 0f, 0, 0f);
        Assert.True(Playing(a, "Walk"));
        Assert.Contains(_kit.Actors.Engine.Log.Errors, m => m.Contains("配置表没有动画配置:Fly", StringComparison.Ordinal));
    }

    [Fact]
    public void A_state_prepared_ahead_is_slotted_without_playing_and_its_first_request_plays_it_at_once()
    {
        var (p, rt, a) = Hero("Run", "Walk");
        rt.PrepareState("Run");
        // loaded at once and slotted as its first load would slot it; nothing waits and "Stand" goes on
        Assert.Equal(new[] { "clips/Run" }, _kit.Assets.Loaded);
        Assert.Empty(_kit.Assets.PendingLoads);
        var run = rt.OverrideAnimator!["AgentAnimationClip_1"]!;
        Assert.Equal("clips/Run", run.name);
        Assert.True(rt.UnloadStrategy!.IsContain("clips/Run"));
        Assert.True(Playing(a, "Stand"));
        // asked again, for a built-in state or for one the table lacks: nothing more loads, nothing is said
        rt.PrepareState("Run");
        rt.PrepareState("Stand");
        rt.PrepareState("Fly");
        Assert.Single(_kit.Assets.Loaded);
        Assert.Empty(_kit.Actors.Engine.Log.Errors);

        // its first request plays it in the same frame, from the cache
        p.PlayAction("Run", 0f, 0, 0f);
        Assert.Single(_kit.Assets.Loaded);
        Assert.True(Playing(a, "Run"));
        Assert.Same(run, rt.OverrideAnimator["AgentAnimationClip_1"]);

        // it goes back with the controller, as a clip loaded at its first play does
        p.UninitAnimator();
        Assert.Contains(IdOf("clips/Run"), _kit.Assets.Unloaded);
        _kit.Assets.AssertBalanced();
    }

    [Fact]
    public void Teardown_unloads_every_cached_clip_and_a_load_that_ends_after_it()
    {
        var (p, rt, _) = Hero("Run", "Walk");
        rt.SetAnimatorControllerResId(55);
        p.PlayAction("Run", 0f, 0, 0f);
        Arrive("clips/Run");
        p.PlayAction("Walk", 0f, 0, 0f);
        p.UninitAnimator();
        Assert.Equal(new[] { IdOf("clips/Run"), 55u }, _kit.Assets.Unloaded);
        Assert.False(rt.IsInit());
        Arrive("clips/Walk");
        Assert.Equal(IdOf("clips/Walk"), _kit.Assets.Unloaded[^1]);

        // a controller never set up (no animator) still gives its controller asset back
        var bare = new AnimatorRuntimeController();
        bare.SetPreData(null, 77);
        bare.Uninitialize();
        Assert.Equal(77u, _kit.Assets.Unloaded[^1]);
        _kit.Assets.AssertBalanced();
    }

    [Fact]
    public void The_eleventh_clip_unloads_the_one_used_longest_ago_which_then_loads_again()
    {
        var states = Enumerable.Range(1, 11).Select(i => "S" + i).ToArray();
        var (p, rt, a) = Hero(states);
        foreach (var s in states)
        {
            p.PlayAction(s, 0f, 0, 0f);
            Arrive("clips/" + s);
        }
        Assert.Equal(new[] { IdOf("clips/S1") }, _kit.Assets.Unloaded);
        Assert.False(rt.UnloadStrategy!.IsContain("clips/S1"));
        Assert.DoesNotContain("clips/S1", rt.m_path2uid.Keys);
        p.PlayAction("S1", 0f, 0, 0f);
        Assert.Equal(2, _kit.Assets.Loaded.Count(l => l == "clips/S1"));
        Arrive("clips/S1");
        Assert.True(Playing(a, "S1"));
        Assert.Equal(2, _kit.Assets.Unloaded.Count); // S2 made room
    }

    [Fact]
    public void A_clip_the_full_LRU_K_gives_up_at_once_still_plays_and_goes_back_with_its_next_load_or_the_controller()
    {
        var states = Enumerable.Range(1, 26).Select(i => "S" + i).ToArray();
        var (p, rt, a) = Hero(states);
        // ten clips in the history, each read once: the eleventh, read never, is the least read
        foreach (var s in states.Take(10))
        {
            p.PlayAction(s, 0f, 0, 0f);
            Arrive("clips/" + s);
        }
        // a slot filled from the cache reads it
        for (int i = 1; i <= 10; i++) p.ReplaceAnimatorClip("AgentAnimationClip_" + i, "clips/S" + i);
        p.PlayAction("S11", 0f, 0, 0f);
        var first = Arrive("clips/S11");
        Assert.False(rt.UnloadStrategy!.IsContain("clips/S11"));
        Assert.Same(first, rt.OverrideAnimator!["AgentAnimationClip_11"]);
        Assert.True(Playing(a, "S11"));
        Assert.Empty(_kit.Assets.Unloaded);

        // asked again, it loads again; the copy before goes back when the new one takes the slot
        uint firstId = IdOf("clips/S11");
        p.PlayAction("S1", 0f, 0, 0f);
        p.PlayAction("S11", 0f, 0, 0f);
        Arrive("clips/S11");
        Assert.True(Playing(a, "S11"));
        Assert.Equal(new[] { firstId }, _kit.Assets.Unloaded);
        p.UninitAnimator();
        Assert.Contains(IdOf("clips/S11"), _kit.Assets.Unloaded);
        _kit.Assets.AssertBalanced();
    }

    [Theory]
    [InlineData(25, eAnimationClipUnLoadType.USE_LRU)]
    [InlineData(26, eAnimationClipUnLoadType.USE_LRU_K)]
    public void More_than_25_states_on_demand_keep_their_clips_by_LRU_K(int count, eAnimationClipUnLoadType kind)
    {
        var (_, rt, _) = Hero(Enumerable.Range(1, count).Select(i => "S" + i).ToArray());
        Assert.Equal(kind, rt._unLoadType);
        Assert.IsType(kind == eAnimationClipUnLoadType.USE_LRU ? typeof(LRU<AnimationClip>) : typeof(LRU_K<AnimationClip>), rt.UnloadStrategy);
    }

    [Fact]
    public void Slot_replacements_load_once_and_the_kept_ones_stay_for_good()
    {
        var (p, rt, _) = Hero("Run");
        p.ReplaceAnimatorClip("AgentAnimationClip_1", "clips/other");
        p.ReplaceAnimatorClip("AgentAnimationClip_1", "clips/other"); // loading: dropped, not queued
        Assert.Single(_kit.Assets.PendingLoads);
        var other = Arrive("clips/other");
        Assert.Same(other, rt.OverrideAnimator!["AgentAnimationClip_1"]);
        Assert.Equal(IdOf("clips/other"), rt.m_path2uid["clips/other"]);

        AnimatorCommon.unLoadClip.Remove("clips/kept");
        p.ReplaceAnimatorClipUnLoad("Stand", "clips/kept");
        var kept = Arrive("clips/kept");
        Assert.Same(kept, AnimatorCommon.unLoadClip["clips/kept"]);
        p.UninitAnimator();
        Assert.DoesNotContain(IdOf("clips/kept"), _kit.Assets.Unloaded);
        Assert.Contains(IdOf("clips/other"), _kit.Assets.Unloaded);
        AnimatorCommon.unLoadClip.Remove("clips/kept");
        Assert.Equal("AnimatorOverride/hero_override", AnimatorCommon.GetOverridePath("hero"));
        Assert.Equal("AnimatorOverride/hero_map", AnimatorCommon.GetStateToMotionPath("hero"));
    }

    [Fact]
    public void Body_modules_mirror_each_cross_fade_and_go_back_to_the_shared_pool()
    {
        AvatarKit.Load(new("dataconfig_bodymoduleaction", "The tail's states for its owner's.",
            new[] { "ModuleID=7", "MasterAction=Run", "ModuleAction=tail_run" },
            new[] { "ModuleID=7", "MasterAction=Stand", "ModuleAction=tail_idle" }));
        var (p, rt, _) = Hero("Run");
        int pooled = AnimatorRuntimeController.BodyModuleAnimatorPool.Length();
        var tail = new GameObject("tail").AddComponent<Animator>();
        var tailStates = new AnimatorControllerLayer { defaultState = "tail_idle" };
        foreach (var s in new[] { "tail_idle", "tail_run" }) tailStates.states.Add(new AnimatorState { name = s, motion = new AnimationClip { name = s, length = 1f } });
        var tailCtl = new AnimatorController { name = "tail" };
        tailCtl.layers.Add(tailStates);
        tail.runtimeAnimatorController = tailCtl;
        p.AddBodyModuleAnimator(7, tail);
        p.AddBodyModuleAnimator(7, tail);
        Assert.Equal(1, rt.BodyModuleCount);
        p.PlayAction("Run", 0f, 0, 0f);
        Arrive("clips/Run");
        Assert.True(Playing(tail, "tail_run"));
        p.UninitAnimator();
        Assert.Equal(0, rt.BodyModuleCount);
        Assert.Equal(Math.Max(1, pooled), AnimatorRuntimeController.BodyModuleAnimatorPool.Length());
    }
}
