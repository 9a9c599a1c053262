/*
 * Checks how ResourceManager spreads deferred work over updates. AddCallBack queues asset
 * callbacks and AddNextFrameCallBack queues frame waits; UpdateCompleteCallbackList works through
 * the callbacks first and reaches the waits only when that part was not cut short. Handlers
 * advance the fixture's clock themselves, so the time budget is tested without real delays. The
 * last test covers ListPool alone.
 */
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.loading;

/// <summary>Deferred asset callbacks under the per-update budget, frame waits, and the list pool.</summary>
public class DeferredCallbackTests
{
    [Fact]
    public void The_budget_ends_a_pass_and_the_rest_follows_in_the_next_update()
    {
        using var f = new StoreFixture();
        var rm = ResourceManager.Instance!;
        var calls = new List<string>();
        // Each call costs 0.004 on the fixture's clock. After one call the pass goes on, after two
        // (0.008) it ends, so the third callback and the frame wait are left for the next update.
        Action<Engine.Object?> slow(string name) => _ => { calls.Add(name); f.E.Clock.Advance(0.004); };
        rm.AddCallBack(slow("1"), null, 0);
        rm.AddCallBack(slow("2"), null, 0);
        rm.AddCallBack(slow("3"), null, 0);
        rm.AddNextFrameCallBack(() => calls.Add("wait"), 1);
        rm.UpdateCompleteCallbackList();
        Assert.Equal(new[] { "1", "2" }, calls);
        rm.UpdateCompleteCallbackList();
        Assert.Equal(new[] { "1", "2", "3", "wait" }, calls);
    }

    [Fact]
    public void A_multicast_entry_is_finished_where_it_stopped_and_a_throwing_handler_ends_the_pass()
    {
        using var f = new StoreFixture();
        var rm = ResourceManager.Instance!;
        var calls = new List<string>();
        // The first handler alone uses up the budget, so the pass stops inside the entry. The next
        // update resumes at the second handler and does not repeat the first.
        Action<Engine.Object?> multi = _ => { calls.Add("a"); f.E.Clock.Advance(0.01); };
        multi += _ => { calls.Add("b"); throw new InvalidOperationException("bad"); };
        multi += _ => calls.Add("c");
        rm.AddCallBack(multi, null, 0);
        rm.AddCallBack(_ => calls.Add("next"), null, 0);
        rm.AddNextFrameCallBack(() => calls.Add("wait"), 1);
        rm.UpdateCompleteCallbackList();
        Assert.Equal(new[] { "a" }, calls);
        // the throw ends this pass: the rest of the entry, the next entry and the frame wait come one update later
        rm.UpdateCompleteCallbackList();
        Assert.Equal(new[] { "a", "b" }, calls);
        Assert.True(f.E.Log.Contains("a deferred asset callback failed"));
        rm.UpdateCompleteCallbackList();
        Assert.Equal(new[] { "a", "b", "c", "next", "wait" }, calls);
    }

    [Fact]
    public void Without_the_budget_everything_goes_in_one_update_and_released_UIDs_are_dropped()
    {
        using var f = new StoreFixture();
        var rm = ResourceManager.Instance!;
        var calls = new List<string>();
        // This message lifts the budget: the five callbacks below take 0.05 in total and still
        // finish in one update.
        Messenger.Broadcast("MSG_SCENE_LOAD_PRE");
        for (int i = 0; i < 5; i++)
        {
            var n = i.ToString();
            rm.AddCallBack(_ => { calls.Add(n); f.E.Clock.Advance(0.01); }, null, 0);
        }
        // UID 7 has an entry in m_clientRef and is answered; UID 8 has none, so its callback is
        // dropped. UID 0 needs no entry. The null callback leaves nothing in the queue.
        rm.m_clientRef[7] = "held";
        rm.AddCallBack(_ => calls.Add("held"), null, 7);
        rm.AddCallBack(_ => calls.Add("gone"), null, 8);
        rm.AddCallBack(null, null, 0);
        rm.UpdateCompleteCallbackList();
        Assert.Equal(new[] { "0", "1", "2", "3", "4", "held" }, calls);
        Assert.Empty(ResourceManager.WaitForCallBackList);
    }

    /// <summary>
    /// The update is 2 minus the count, but at least the first: 1 gives 1, 0 gives 2, -2 gives 4,
    /// and 5 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 2)]
    [InlineData(-1, 3)]
    [InlineData(-2, 4)]
    public void A_frame_wait_runs_in_update_two_minus_its_count(int count, int update)
    {
        using var f = new StoreFixture();
        var rm = ResourceManager.Instance!;
        int ranIn = 0, n = 0;
        // The lambda captures the variable n itself, so ranIn receives the number of the update
        // that is running. The null action beside it must not stay pending.
        rm.AddNextFrameCallBack(() => ranIn = n, count);
        rm.AddNextFrameCallBack(null, count);
        for (n = 1; n <= 5; n++) rm.UpdateCompleteCallbackList();
        Assert.Equal(update, ranIn);
        Assert.Equal(0, rm.PendingFrameWaits);
    }

    [Fact]
    public void The_service_runs_its_pass_once_per_frame_and_a_throwing_wait_runs_once()
    {
        using var f = new StoreFixture();
        var rm = ResourceManager.Instance!;
        int runs = 0, added = 0;
        // Count 0 makes this action due in the second pass, so it has not run after the first
        // step. It is removed although it throws; otherwise the later steps would raise runs above
        // 1.
        rm.AddNextFrameCallBack(() => { runs++; throw new InvalidOperationException("x"); }, 0);
        rm.AddNextFrameCallBack(() => rm.AddNextFrameCallBack(() => added++, 1), 1);
        f.E.Step();
        // an item added by an action is visited in the same pass
        Assert.Equal((0, 1), (runs, added));
        rm.Update();
        f.E.Step(3);
        Assert.Equal(1, runs);
        Assert.Equal(0, rm.PendingFrameWaits);
    }

    [Fact]
    public void The_list_pool_keeps_its_capacity_and_gives_lists_back_empty()
    {
        using var f = new StoreFixture();
        var pool = new ResourceManager.ListPool<string>(64);
        // ToList forces all 65 Get calls before the first Return, so these are 65 separate lists.
        // With a capacity of 64, the last one returned is not kept.
        var lists = Enumerable.Range(0, 65).Select(_ => pool.Get()).ToList();
        foreach (var l in lists)
        {
            l.Add("x");
            pool.Return(l);
        }
        Assert.Equal(64, pool.CachedCount);
        Assert.Empty(pool.Get());
    }
}
