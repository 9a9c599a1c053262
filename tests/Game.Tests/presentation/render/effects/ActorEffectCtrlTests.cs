/*
 * Checks an actor's effect controller: how requests are delayed, queued, loaded, expired and
 * removed. The kit's manager stands in for real loading: it lists what was created and recovered,
 * and a load ends when a test calls Finish, or at once when Instant is set. A request becomes a
 * record in the group of its id, and then starts loading or waits in one of two lists, for actor
 * or for position effects. The loading table, the limits and the pools are static and shared
 * between controllers, so tests that change a limit or depend on a pool's content set it up
 * themselves.
 */
using Engine;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.effects;

public sealed class ActorEffectCtrlTests : IDisposable
{
    readonly EffectKit _k = new();

    public void Dispose() => _k.Dispose();

    /// <summary>Frames of the engine, each with the actor's component walk and, when asked, the controller's late step.</summary>
    void WalkFrames(ActorEffectCtrl c, int frames, bool late)
    {
        for (int i = 0; i < frames; i++)
        {
            // The engine goes first because effect ages follow its clock; the component walk is
            // handed a delta of 0.
            _k.Actors.Engine.Step();
            c.m_actor!.UpdateComponents(0f);
            if (late) c.LateUpdate();
        }
    }

    /// <summary>
    /// Requests an effect on the actor itself. When no loading slot is free, it waits in
    /// waitLoadingActorList.
    /// </summary>
    static void Attach(ActorEffectCtrl c, uint id, string name, float life = 5f, float delay = 0f, bool force = false)
        => c.AddEffect2Actor(id, life, delay, name, EnumBone.eNone, force, 0f, false, null, null);

    /// <summary>
    /// Requests an effect at a world position. These wait in waitLoadingPosList, apart from the
    /// actor effects, but compete for the same slots.
    /// </summary>
    static void AtPos(ActorEffectCtrl c, uint id, string name, Vector3 pos, float life = 5f, float delay = 0f, bool force = false)
        => c.AddEffect2Pos(id, life, delay, name, Vector3.UnitZ, pos, force, null, null);

    static int Records(ActorEffectCtrl c) => c.m_lstEffectInfo.Sum(g => g.m_lstEffectData?.Count ?? 0);

    // the records' pools are stocked with a controller, for a fight's effects to take ready records: distinct ones,
    // the groups' lists with room, and none made while the stock lasts
    [Fact]
    public void A_controller_stocks_its_pools_and_effects_take_distinct_stocked_records()
    {
        // the pools emptied, as a new run has them
        ActorEffectCtrl.DelayPool.ClearAll();
        ActorEffectCtrl.LoadingPool.ClearAll();
        ActorEffectCtrl.DataPool.ClearAll();
        ActorEffectCtrl.ListPool.ClearAll();
        ActorEffectCtrl.InfoPool.ClearAll();
        // Creating the controller fills the pools, so they have to be emptied before this and
        // counted after it.
        var c = _k.Ctrl();
        var counts = new[]
        {
            (ActorEffectCtrl.DelayPool.totalCount, ActorEffectCtrl.DelayPool.SpawnedCount, ActorEffectCtrl.DelayedAhead),
            (ActorEffectCtrl.LoadingPool.totalCount, ActorEffectCtrl.LoadingPool.SpawnedCount, ActorEffectCtrl.QueuedAhead),
            (ActorEffectCtrl.DataPool.totalCount, ActorEffectCtrl.DataPool.SpawnedCount, ActorEffectCtrl.RecordsAhead),
            (ActorEffectCtrl.ListPool.totalCount, ActorEffectCtrl.ListPool.SpawnedCount, ActorEffectCtrl.GroupsAhead),
            (ActorEffectCtrl.InfoPool.totalCount, ActorEffectCtrl.InfoPool.SpawnedCount, ActorEffectCtrl.GroupsAhead),
        };
        Assert.All(counts, n => Assert.Equal((n.Item3, 0), (n.totalCount, n.SpawnedCount)));
        // EnsureCapacity(0) returns the dictionary's present capacity without growing it, so it
        // serves as a plain read.
        Assert.True(ActorEffectCtrl.mLoadingDic.EnsureCapacity(0) >= ActorEffectCtrl.maxLoadingCount);
        Assert.All(ActorEffectCtrl.ListPool.GetDespawnList, l => Assert.True(l.Capacity >= ActorEffectCtrl.RecordsPerGroup));
        // The first despawned record is the next one to be handed out, which the test confirms
        // below with the first effect's record.
        var ready = ActorEffectCtrl.DataPool.GetDespawnList.First!.Value;

        // Loads end as they are requested, so the loading limit never puts one of these effects in
        // a queue.
        _k.Mgr.Instant = true;
        const int groups = ActorEffectCtrl.GroupsAhead;
        for (uint id = 1; id <= groups; id++) AtPos(c, id, "fx" + id, new Vector3(id, 0, 2));
        // A second effect under id 1 joins the existing group: it uses one more record but no
        // further group or list.
        AtPos(c, 1, "fx1b", Vector3.Zero);
        var records = c.m_lstEffectInfo.SelectMany(g => g.lstEffectData).ToList();
        Assert.Equal(groups + 1, records.Distinct().Count());
        Assert.Same(ready, records[0]);
        Assert.Equal(new[] { "fx1", "fx1b" }, c.m_lstEffectInfo[0].lstEffectData.Select(r => r.name));
        // The total still equals the stock while groups + 1 records are out, so none had to be
        // made.
        Assert.Equal((ActorEffectCtrl.RecordsAhead, groups + 1), (ActorEffectCtrl.DataPool.totalCount, ActorEffectCtrl.DataPool.SpawnedCount));
        Assert.Equal((groups, groups), (ActorEffectCtrl.InfoPool.totalCount, ActorEffectCtrl.ListPool.SpawnedCount));

        // another actor's controller finds the stock made: it adds none, the records out included
        _k.Ctrl(7);
        Assert.Equal(ActorEffectCtrl.RecordsAhead, ActorEffectCtrl.DataPool.totalCount);
        c.RemoveAllEffect();
        Assert.Equal((ActorEffectCtrl.RecordsAhead, 0), (ActorEffectCtrl.DataPool.totalCount, ActorEffectCtrl.DataPool.SpawnedCount));

        // the stock given back serves the next effects: records and lists come out again holding only the new effect,
        // and each plays as the first time did
        _k.Mgr.Created.Clear();
        for (uint id = 1; id <= groups; id++) Attach(c, 100 + id, "again" + id);
        var again = c.m_lstEffectInfo.SelectMany(g => g.lstEffectData).ToList();
        Assert.Equal(groups, again.Distinct().Count());
        // The second round needs one record fewer than the first gave back, so reuse alone can
        // serve it.
        Assert.All(again, r => Assert.Contains(r, records));
        Assert.Equal(Enumerable.Range(1, groups).Select(i => "again" + i),
            c.m_lstEffectInfo.Select(g => string.Join(",", g.lstEffectData.Select(r => r.name))));
        Assert.Equal(again, _k.Mgr.Created.Select(r => r.Data));
        Assert.All(_k.Mgr.Created, r => Assert.Same(r.Handle, r.Data.effectObject));
        Assert.Equal((ActorEffectCtrl.RecordsAhead, groups), (ActorEffectCtrl.DataPool.totalCount, ActorEffectCtrl.DataPool.SpawnedCount));
    }

    [Theory]
    [InlineData(0.000005f, 1, 0)]
    [InlineData(0.00001f, 0, 1)]
    public void A_delay_below_the_threshold_runs_at_once(float delay, int created, int delayed)
    {
        var c = _k.Ctrl();
        // 0.00001 is itself the threshold: a delay equal to it is stored, and half of it runs at
        // once.
        Attach(c, 1, "fx", delay: delay);
        Assert.Equal(created, _k.Mgr.Created.Count);
        Assert.Equal(delayed, c.m_lstDelayEffect.Count);
    }

    [Theory]
    [InlineData(2f, 1f, 0)]
    [InlineData(1f, 2f, 1)]
    public void A_delayed_request_replays_for_its_whole_life_unless_its_delay_outlasts_it(float delay, float life, int plays)
    {
        var c = _k.Ctrl();
        Attach(c, 1, "fx", life, delay);
        // Long enough for the delay to run out in both rows, so the delayed list must be empty
        // whether or not the effect played.
        for (int i = 0; i < 25; i++) _k.Step(c);
        Assert.Equal(plays, _k.Mgr.Created.Count);
        Assert.Empty(c.m_lstDelayEffect);
        if (plays == 1)
        {
            // replayed about one second in, and alive for its life from there
            var rec = _k.Mgr.Created[0].Data;
            Assert.InRange(rec.fBeginTime, 1f, 1.15f);
            // The wait is not taken off the life: an effect with a delay of 1 and a life of 2
            // still gets its full 2 seconds.
            Assert.Equal(life, rec.fLastTime);
        }
    }

    // with nothing delayed, queued or shown the controller dozes in its actor's walk; each kind of request wakes
    // it: a delayed one replays, a queued load starts once a slot is free, a shown effect runs out and goes back
    [Theory]
    [InlineData("delayed", 1, "")]
    [InlineData("queued", 1, "")]
    [InlineData("shown", 1, "fx")]
    public void A_dozing_controller_wakes_for_a_delayed_a_queued_or_a_shown_effect(string how, int created, string recovered)
    {
        var c = _k.Ctrl();
        void Walk(int frames) => WalkFrames(c, frames, late: false);
        // Two frames with nothing to do let the controller fall into its doze before the request
        // arrives.
        Walk(2);
        _k.Mgr.Instant = true;
        switch (how)
        {
            case "delayed": Attach(c, 1, "fx", life: 2f, delay: 0.3f); break;
            case "queued":
                // A limit of 0 forces the request into the queue. Putting it back to 2 opens a
                // slot, which the dozing controller has to notice by itself.
                ActorEffectCtrl.maxLoadingCount = 0;
                Attach(c, 1, "fx", force: true);
                ActorEffectCtrl.maxLoadingCount = 2;
                break;
            // A life of 0.3 ends within the ten frames walked, so this is the one case in which
            // something is recovered.
            default: Attach(c, 1, "fx", life: 0.3f); break;
        }
        Walk(10);
        Assert.Equal(created, _k.Mgr.Created.Count);
        Assert.Equal(recovered, string.Join(",", _k.Mgr.Recovered));
        Assert.Empty(c.m_lstDelayEffect);
        Assert.Empty(c.waitLoadingActorList);
    }

    [Fact]
    public void A_delayed_position_effect_at_the_origin_stays_a_position_effect()
    {
        var c = _k.Ctrl();
        // The origin is a real target here. If a zero vector were read as "no position", the
        // replay would turn it into an effect on the actor.
        AtPos(c, 1, "fx", Vector3.Zero, delay: 0.2f);
        for (int i = 0; i < 4; i++) _k.Step(c);
        Assert.Equal(EffectPosEnum.TO_POS, Assert.Single(_k.Mgr.Created).Kind);
    }

    [Fact]
    public void Two_names_loading_queue_the_rest_and_a_finished_load_starts_one_more_next_frame()
    {
        var c = _k.Ctrl();
        Attach(c, 1, "A");
        Attach(c, 1, "B");
        // A already has a load running, but both slots are taken, so even a second request for the
        // same name has to wait.
        Attach(c, 1, "A");
        Attach(c, 1, "C");
        Assert.Equal(new[] { "A", "B" }, _k.Mgr.Created.Select(r => r.Path));
        Assert.Equal(new[] { "A", "C" }, c.waitLoadingActorList.Select(e => e.Path));
        _k.Mgr.Finish(0);
        // Ending a load frees its slot but starts nothing; the queue is looked at in the
        // controller's next step.
        Assert.Equal(2, _k.Mgr.Created.Count);
        _k.Step(c);
        Assert.Equal(new[] { "A", "B", "A" }, _k.Mgr.Created.Select(r => r.Path));
        // A and B fill both slots again, so C keeps waiting.
        Assert.Equal("C", Assert.Single(c.waitLoadingActorList).Path);
        // the queued load got its handle on the record it was asked for
        Assert.Same(_k.Mgr.Created[2].Handle, _k.Mgr.Created[2].Data.effectObject);
    }

    [Fact]
    public void The_first_load_of_a_name_to_end_frees_its_slot_while_other_loads_of_it_run()
    {
        var c = _k.Ctrl();
        Attach(c, 1, "A");
        Attach(c, 2, "A");
        // one distinct name: both loads start
        Assert.Equal(2, _k.Mgr.Created.Count);
        Assert.Equal(2, ActorEffectCtrl.mLoadingDic["A"]);
        // With two loads of A running, a third is refused.
        Assert.False(c.GetEffectShouldLoad(null, "A"));
        _k.Mgr.Finish(0);
        // The first load to end removes the whole entry and does not count it down from 2 to 1, so
        // A may load again while its second load is still running.
        Assert.Empty(ActorEffectCtrl.mLoadingDic);
        Assert.True(c.GetEffectShouldLoad(null, "A"));
        // the other load's end finds the name gone and changes nothing
        _k.Mgr.Finish(1);
        Assert.Empty(ActorEffectCtrl.mLoadingDic);
    }

    [Fact]
    public void Under_load_a_fifth_unforced_request_is_dropped_and_a_forced_one_queued_with_must()
    {
        var c = _k.Ctrl();
        // A and B take both slots, so the requests after them have to wait or be dropped.
        Attach(c, 1, "A");
        Attach(c, 1, "B");
        for (int i = 0; i < 4; i++) Attach(c, 2, "q" + i);
        Attach(c, 2, "dropped");
        // Force gets past the limit of four waiting requests, and the queued entry carries the
        // MUST mark that shows it.
        Attach(c, 2, "forced", force: true);
        Assert.Equal(new[] { "q0", "q1", "q2", "q3", "forced" }, c.waitLoadingActorList.Select(e => e.Path));
        Assert.Equal(MUSTS(c), new[] { "", "", "", "", ActorEffectCtrl.MUST });
        // A dropped request must not leave a record behind in its group, since no load would ever
        // fill it.
        Assert.DoesNotContain(c.GetEffectInfo(2)!.lstEffectData, r => r.name == "dropped");
    }

    static string[] MUSTS(ActorEffectCtrl c) => c.waitLoadingActorList.Select(e => e.extraInfo).ToArray();

    [Theory]
    [InlineData(false, new[] { "P2", "P3" })]
    [InlineData(true, new[] { "P1", "P3" })]
    public void Past_five_waiting_the_first_unforced_entry_of_the_longer_list_is_shed(bool firstForced, string[] left)
    {
        var c = _k.Ctrl();
        Attach(c, 1, "A");
        Attach(c, 1, "B");
        // Three actor and three position requests make six waiting, one more than allowed. The
        // position list is the one that gives up an entry.
        for (int i = 1; i <= 3; i++) Attach(c, 2, "X" + i);
        AtPos(c, 3, "P1", Vector3.One, force: firstForced);
        AtPos(c, 3, "P2", Vector3.One);
        AtPos(c, 3, "P3", Vector3.One);
        // Shedding goes from the front and skips forced entries: P1 is lost when unforced,
        // otherwise P2.
        Assert.Equal(left, c.waitLoadingPosList.Select(e => e.Path));
        Assert.Equal(3, c.waitLoadingActorList.Count);
    }

    [Fact]
    public void Ids_past_the_low_bits_and_stamps_past_255_still_find_their_record()
    {
        var c = _k.Ctrl();
        // The four requests that follow get the numbers 298 to 301, beyond what a byte can hold:
        // 300 cut to eight bits would be 44.
        c.EffectCount = 297;
        Attach(c, 1, "A");
        Attach(c, 1, "B");
        // the 300th request, for group 300, waits for a slot
        Attach(c, 300, "C");
        // 65836 and 300 share their low 16 bits, so a key cut to those bits would put the load's
        // handle in the wrong group.
        Attach(c, 300 + 65536, "C");
        _k.Mgr.Finish(0);
        _k.Mgr.Finish(1);
        // Ending both loads opened both slots, so this one step starts both C loads.
        _k.Step(c);
        Assert.Equal(4, _k.Mgr.Created.Count);
        Assert.Same(_k.Mgr.Created[2].Handle, c.GetEffectInfo(300)!.lstEffectData[0].effectObject);
        Assert.Same(_k.Mgr.Created[3].Handle, c.GetEffectInfo(300 + 65536)!.lstEffectData[0].effectObject);
        Assert.Empty(_k.Mgr.Recovered);
    }

    [Fact]
    public void An_effect_that_expires_while_loading_goes_back_the_frame_after_its_load_ends()
    {
        var c = _k.Ctrl();
        Attach(c, 1, "A", life: 0.25f);
        // Five steps outlast the life of 0.25, but nothing can be given back while the load is
        // still running.
        for (int i = 0; i < 5; i++) _k.Step(c);
        Assert.Empty(_k.Mgr.Recovered);
        _k.Mgr.Finish(0);
        // The end of the load alone does not recover the effect; the controller's next step does.
        _k.Step(c);
        Assert.Equal(new[] { "A" }, _k.Mgr.Recovered);
        // the expired record and its emptied group are gone
        Assert.Empty(c.m_lstEffectInfo);
    }

    [Fact]
    public void A_queued_load_of_an_expired_record_is_dropped_with_it()
    {
        var c = _k.Ctrl();
        Attach(c, 1, "A");
        Attach(c, 1, "B");
        // C waits behind A and B, and its life of 0.15 is over within two steps, before any slot
        // opens.
        Attach(c, 2, "C", life: 0.15f);
        _k.Step(c);
        _k.Step(c);
        Assert.Empty(c.waitLoadingActorList);
        Assert.Null(c.GetEffectInfo(2));
        _k.Mgr.Finish(0);
        _k.Step(c);
        // Were the queue entry to outlive its record, the slot A has just freed would start a
        // third load here.
        Assert.Equal(2, _k.Mgr.Created.Count);
    }

    [Fact]
    public void Stop_and_remove_takes_the_group_its_instances_and_the_waiting_loads_of_its_names()
    {
        var c = _k.Ctrl();
        Attach(c, 1, "A");
        Attach(c, 1, "B");
        Attach(c, 5, "C");
        // The same name under another id, and once more at a position, to show how far the removal
        // by name reaches.
        Attach(c, 6, "C");
        AtPos(c, 6, "C", Vector3.One);
        // An unknown id is ignored, and both waiting actor loads stay.
        c.StopAndRemoveEffect(99);
        Assert.Equal(2, c.waitLoadingActorList.Count);
        // Waiting loads are dropped by name, not by id, so the C entries of group 6 leave both
        // lists as well.
        c.StopAndRemoveEffect(5);
        Assert.Empty(c.waitLoadingActorList);
        Assert.Empty(c.waitLoadingPosList);
        Assert.Null(c.GetEffectInfo(5));
        c.StopAndRemoveEffect(1);
        // Unlike an expired effect, an explicitly stopped one is recovered at once, even though
        // its load has not ended.
        Assert.Equal(new[] { "A", "B" }, _k.Mgr.Recovered);
        // the loads still running free their slots when they end
        Assert.Equal(2, ActorEffectCtrl.mLoadingDic.Count);
        _k.Mgr.Finish(0);
        _k.Mgr.Finish(1);
        Assert.Empty(ActorEffectCtrl.mLoadingDic);
    }

    [Fact]
    public void Two_actors_hidden_in_turn_both_hide_and_both_come_back_where_they_were()
    {
        var a = _k.Ctrl(1);
        var b = _k.Ctrl(2);
        Attach(a, 1, "A");
        Attach(b, 1, "B");
        var objs = _k.Mgr.Created.Select(r =>
        {
            var go = new GameObject(r.Path);
            go.transform.localPosition = new Vector3(3, 0, 0);
            r.Handle.transform = go.transform;
            return go;
        }).ToList();
        // Both actors are hidden before either is shown again, so a saved position shared between
        // controllers would be overwritten and the first effect would come back in the wrong
        // place.
        a.SetEffectVisible(false);
        b.SetEffectVisible(false);
        // A hidden effect has its local position set to zero, so the offset of 3 has to be
        // remembered in order to return.
        Assert.All(objs, go => Assert.Equal(Vector3.Zero, go.transform.localPosition));
        Assert.All(_k.Mgr.Created, r => Assert.True(r.Handle.bState));
        a.SetEffectVisible(true);
        b.SetEffectVisible(true);
        Assert.All(objs, go => Assert.Equal(new Vector3(3, 0, 0), go.transform.localPosition));
        Assert.All(_k.Mgr.Created, r => Assert.False(r.Handle.bState));
    }

    [Fact]
    public void The_clear_message_empties_every_controller_and_the_loading_table()
    {
        var a = _k.Ctrl(1);
        var b = _k.Ctrl(2);
        // The requests cover the states an effect can wait in: A and B are loading, C is queued
        // for want of a slot, and D is delayed.
        Attach(a, 1, "A");
        Attach(b, 1, "B");
        Attach(b, 1, "C");
        Attach(a, 2, "D", delay: 1f);
        Messenger.Broadcast(MSG_DEFINE.MSG_NEWEFFECTMGR_CLEAR);
        Assert.All(new[] { a, b }, c =>
        {
            Assert.Empty(c.m_lstEffectInfo);
            Assert.Empty(c.m_lstDelayEffect);
            Assert.Empty(c.waitLoadingActorList);
        });
        Assert.Empty(ActorEffectCtrl.mLoadingDic);
        // A and B never finished loading, so E can start at once only because the clear emptied
        // the shared table.
        Attach(a, 3, "E");
        Assert.Equal("E", _k.Mgr.Created[^1].Path);
    }

    [Fact]
    public void Requests_while_effects_are_off_or_for_a_hidden_name_leave_nothing()
    {
        var c = _k.Ctrl();
        ActorEffectCtrl.isShowEffect = false;
        Attach(c, 1, "A");
        Attach(c, 1, "A", delay: 1f);
        // The switch is static, so it goes back on before the last request, which is then refused
        // for its name alone.
        ActorEffectCtrl.isShowEffect = true;
        Attach(c, 1, "");
        Assert.Empty(c.m_lstEffectInfo);
        Assert.Empty(c.m_lstDelayEffect);
        Assert.Empty(_k.Mgr.Created);
    }

    // the late step passes a dozing controller by; each way an effect comes after the doze brings it back
    [Theory]
    [InlineData("fresh")]
    [InlineData("at once")]
    [InlineData("delayed")]
    [InlineData("queued")]
    public void The_late_step_moves_follow_only_effects_to_the_actor(string how)
    {
        var c = _k.Ctrl();
        void Walk(int frames) => WalkFrames(c, frames, late: true);
        // For the "fresh" row the walk is left out, so the request meets a controller that has
        // never dozed.
        if (how != "fresh") Walk(2);
        // With no slot allowed the request has to queue; the limit goes back to 2 right after it.
        if (how == "queued") ActorEffectCtrl.maxLoadingCount = 0;
        c.AddEffect2Actor(1, 5f, how == "delayed" ? 0.2f : 0f, "A", EnumBone.eNone, true, 0f, true, null, null);
        ActorEffectCtrl.maxLoadingCount = 2;
        // Gives the delayed and the queued request frames in which to start. The other two rows go
        // straight to the late step, so the request itself must have woken the controller.
        if (how is "delayed" or "queued") Walk(20);
        var go = new GameObject("A");
        // The transform is attached after creation, and the actor moves after that, so the effect
        // can reach the new place only through the LateUpdate call below.
        Assert.Single(_k.Mgr.Created).Handle.transform = go.transform;
        c.m_actor!.SetPosition(new Vector3(4, 0, 2));
        c.LateUpdate();
        Assert.Equal(new Vector3(4, 0, 2), go.transform.position);
    }

    [Fact]
    public void Scripts_play_the_common_effects_and_set_the_shared_limits()
    {
        var c = _k.Ctrl();
        c.GetActor()!.SetPosition(new Vector3(0, 0, 0));
        var lua = _k.Actors.Lua.State;
        lua["actor"] = c.GetActor();
        // The limit is static, so scripts reach it through the full type name, while the two
        // common effects are played through the actor's own controller.
        lua.DoString("""
            local ctrl = actor.actorEffectCtrl
            NS_Actor.ActorEffectCtrl.maxLoadingCount = 3
            ctrl:PlayImmuneEffect()
            ctrl:PlayXiShouEffect()
            ctrl.IsPause = true
            shown = NS_Actor.ActorEffectCtrl.isShowEffect
            EffectCtrlUtil.Instance:PlayEffect(99, actor)
            EffectCtrlUtil.Instance:PlayEffect(99, actor, 3)
            EffectCtrlUtil.Instance:StopEffect(99, actor)
            """);
        Assert.Equal(3, ActorEffectCtrl.maxLoadingCount);
        Assert.True(c.IsPause);
        Assert.Equal(true, lua["shown"]);
        // The manager has seen two creations, which shows that the three calls with id 99 were
        // accepted and created nothing.
        Assert.Equal(new[] { "Prefabs/effect/Common/ef_common_mianyi", "Prefabs/effect/Common/ef_common_xishou" }, _k.Mgr.Created.Select(r => r.Path));
        Assert.All(_k.Mgr.Created, r => Assert.Equal((EffectPosEnum.TO_POS, 1f), (r.Kind, r.Data.fLastTime)));
    }

    public static TheoryData<uint, string, bool> Suffixes
    {
        get
        {
            var d = new TheoryData<uint, string, bool>();
            string[] s = { "a", "b", "c", "d" };
            // Makes 24 rows, six levels by four suffixes. The suffixes need levels 1 to 4 in turn,
            // so level 0 shows none of them, level 2 shows a and b, and level 5 shows all four.
            for (uint level = 0; level <= 5; level++)
                for (int i = 0; i < 4; i++)
                    d.Add(level, s[i], level >= i + 1);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Suffixes))]
    public void A_looping_effect_shows_from_the_level_its_suffix_names(uint level, string suffix, bool on)
    {
        var go = new GameObject("ef_glow_" + suffix);
        // Starts in the opposite state, so the assertion holds only if the call really switches
        // the object.
        go.SetActive(!on);
        // The three flags say whether the name ends in b, c or d; for a they are all false.
        ActorEffectCtrl.SetSingleEffectVisible(go, level, suffix == "b", suffix == "c", suffix == "d");
        Assert.Equal(on, go.activeSelf);
    }

    [Fact]
    public void Looping_effects_are_the_ef_children_of_the_model_and_others_are_never_switched()
    {
        var c = _k.Ctrl();
        var root = c.GetActor()!.m_gameObject!.transform;
        var body = new GameObject("body").transform;
        body.SetParent(root);
        var glow = new GameObject("ef_glow_b");
        // Nested one level below the model's root, so the search has to go deeper than direct
        // children.
        glow.transform.SetParent(body);
        // Lies inside another ef_ object and is missing from the list below, so the search does
        // not go on beneath a match.
        new GameObject("ef_inner_a").transform.SetParent(glow.transform);
        var plain = new GameObject("ef_plain");
        plain.transform.SetParent(root);
        // Both objects start switched off: the suffixed one must be turned on, and the one without
        // a suffix must stay as it was.
        plain.SetActive(false);
        glow.SetActive(false);
        c.RefreshLoopEffectVisible();
        // Sorted by name because the order of the list is not part of what is checked.
        Assert.Equal(new[] { "ef_glow_b", "ef_plain" }, c.m_LoopEffectObjList.Select(g => g.name).OrderBy(n => n));
        // no quality record here: everything with a suffix shows
        Assert.True(glow.activeSelf);
        Assert.False(plain.activeSelf);
    }
}
