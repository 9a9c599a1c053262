/*
 * Follows asynchronous requests from LoadAsync through bundle opening and asset loading to the
 * callback, and back through Unload. A LoadWorld supplies the assets: A and B live in a.ab and
 * b.ab and both need d.ab, which also holds D. Bundle counts rise when the request is made, while
 * an answer that needs loading arrives some frames later, so the tests drive time with E.Step.
 * Requests for one asset share a node in m_asyManager, yet each UID must be released on its own.
 * The last test checks these counts over many generated orders of operations.
 */
using Engine;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.loading;

/// <summary>Asynchronous requests: joining, delivery order, guards, early releases, failures, and the counts in every order.</summary>
public class LoadAsyncTests
{
    [Fact]
    public void Two_requests_share_one_load_and_are_answered_in_request_order()
    {
        using var w = new LoadWorld();
        var heard = new List<(uint, string?)>();
        var u1 = w.Rm.LoadAsync<TextAsset>("A", (id, t) => heard.Add((id, t?.text)));
        var u2 = w.Rm.LoadAsync("A", typeof(TextAsset), (id, o) => heard.Add((id, ((TextAsset?)o)?.text)));
        // One node serves both requests, but each adds its own count to the main bundle and to the
        // dependency, hence 2 and 2 before anything has loaded.
        Assert.Single(w.Rm.m_asyManager);
        Assert.Equal((2, 2), (w.Count("a.ab"), w.Count("d.ab")));
        Assert.Empty(heard);
        w.E.Step();
        // bundles arrive first, the asset load starts then and completes on the next frame
        Assert.Empty(heard);
        w.E.Step();
        Assert.Equal(new[] { (u1, (string?)"text A"), (u2, "text A") }, heard);
        Assert.Empty(w.Rm.m_asyManager);
        // Delivery binds the UID to the asset key, also for the request made through the overload
        // that takes a Type.
        Assert.Equal(LoadWorld.Key("A"), w.Rm.GetAssetNameByResId(u2));
        w.Rm.Unload(ref u1);
        w.Rm.Unload(ref u2);
        Assert.Empty(LoadWorld.OpenPackages());
    }

    [Fact]
    public void A_request_without_a_callback_counts_its_bundles_and_is_never_bound()
    {
        using var w = new LoadWorld();
        var u = w.Rm.LoadAsync<TextAsset>("A", null);
        Assert.Equal((1, 1), (w.Count("a.ab"), w.Count("d.ab")));
        // Three frames are more than the two a load takes, so the missing binding is not a matter
        // of waiting. The bundles stay open until the UID is released.
        w.E.Step(3);
        Assert.Equal("", w.Rm.GetAssetNameByResId(u));
        Assert.Equal(new[] { "a", "d" }, LoadWorld.OpenPackages());
        // a record taken out of the table from outside leaves no hold behind
        w.Rm.RemoveAbInfoDataFromDic("d.ab");
        w.Rm.Unload(ref u);
        Assert.Empty(LoadWorld.OpenPackages());
        Assert.Empty(w.Rm.m_refCountDic);
    }

    [Fact]
    public void A_throwing_callback_stops_neither_the_others_nor_the_service()
    {
        using var w = new LoadWorld();
        var heard = new List<string>();
        // The throwing request is queued first, so the second one is heard only if delivery goes
        // on after the exception. Both UIDs are bound, the failed one too.
        var u1 = w.Rm.LoadAsync<TextAsset>("D", (_, _) => throw new InvalidOperationException("boom"));
        var u2 = w.Rm.LoadAsync<TextAsset>("D", (_, t) => heard.Add(t!.text));
        w.E.Step(2);
        Assert.Equal(new[] { "text D" }, heard);
        Assert.True(w.E.Log.Contains("回调异常"));
        Assert.Equal(LoadWorld.Key("D"), w.Rm.GetAssetNameByResId(u1));
        Assert.Equal(LoadWorld.Key("D"), w.Rm.GetAssetNameByResId(u2));
    }

    [Fact]
    public void A_request_made_during_delivery_is_answered_at_once_with_its_UID_bound()
    {
        using var w = new LoadWorld();
        var order = new List<string>();
        uint inner = 0;
        w.Rm.LoadAsync<TextAsset>("D", (_, t) =>
        {
            order.Add("outer");
            // The asset is already present, so the inner callback runs inside this LoadAsync call,
            // before the variable inner is assigned. It therefore has to use the id it is handed.
            inner = w.Rm.LoadAsync<TextAsset>("D", (id, t2) =>
            {
                order.Add("inner " + t2!.text + " bound=" + (w.Rm.GetAssetNameByResId(id) != ""));
            });
            order.Add("after");
        });
        w.E.Step(2);
        Assert.Equal(new[] { "outer", "inner text D bound=True", "after" }, order);
        Assert.Equal(2, w.Count("d.ab"));
    }

    [Fact]
    public void A_handle_released_before_its_asset_arrives_is_never_answered_nor_bound()
    {
        using var w = new LoadWorld();
        var heard = new List<uint>();
        var u1 = w.Rm.LoadAsync<TextAsset>("A", (id, _) => heard.Add(id));
        var u2 = w.Rm.LoadAsync<TextAsset>("A", (id, _) => heard.Add(id));
        // Unload takes its argument by ref, so the value is copied to ask about the released UID
        // afterwards.
        var keep = u2;
        w.Rm.Unload(ref u2);
        w.E.Step(2);
        Assert.Equal(new[] { u1 }, heard);
        Assert.Equal("", w.Rm.GetAssetNameByResId(keep));
        w.Rm.Unload(ref u1);
        Assert.Empty(LoadWorld.OpenPackages());

        // every request gone before the bundles arrive: the asset is never loaded and the bundles close on arrival
        var u3 = w.Rm.LoadAsync<TextAsset>("B", (id, _) => heard.Add(id));
        w.Rm.Unload(ref u3);
        // The counts drop at once, although the bundle opens are still in flight; the frames that
        // follow let them land and be closed.
        Assert.Equal((0, 0), (w.Count("b.ab"), w.Count("d.ab")));
        w.E.Step(3);
        Assert.Single(heard);
        Assert.Empty(LoadWorld.OpenPackages());
        Assert.Empty(w.Rm.m_refCountDic);
    }

    [Fact]
    public void Requests_that_load_nothing_are_answered_with_null()
    {
        using var w = new LoadWorld();
        var heard = new List<(uint, bool)>();
        // An empty name gives UID 0 and still calls back with null.
        Assert.Equal(0u, w.Rm.LoadAsync<TextAsset>("", (id, t) => heard.Add((id, t != null))));
        var none = w.Rm.LoadAsync<TextAsset>("nothing", (id, t) => heard.Add((id, t != null)));
        // not in the map: answered within the request
        Assert.Equal(new[] { (0u, false), (none, false) }, heard);
        // M is in the map but its bundle m.ab cannot be found, while D exists but is no Material.
        // Both answers are null, and their order is left open.
        var m = w.Rm.LoadAsync<TextAsset>("M", (id, t) => heard.Add((id, t != null)));
        var wrong = w.Rm.LoadAsync<Material>("D", (id, t) => heard.Add((id, t != null)));
        w.E.Step(3);
        Assert.Contains((m, false), heard);
        Assert.Contains((wrong, false), heard);
        Assert.True(w.E.Log.Contains("依赖的abName = m.ab i = 0丢失 "));
        w.Rm.Unload(ref m);
        Assert.Empty(LoadWorld.OpenPackages());

        // With AllResReady set, a missing bundle is also broadcast as an error message. It is sent
        // within the request itself, since no frame passes before the check.
        w.Rm.AllResReady = true;
        string? told = null;
        Messenger.AddListener<string, string>("MSG_SEND_ERROR_HTTP", (_, b) => told = b);
        w.Rm.LoadAsync<TextAsset>("M", null);
        Assert.Equal("All ab downloaded but mainasset = " + LoadWorld.Key("M") + " 依赖的abName = m.ab cannot be found", told);
    }

    [Fact]
    public void A_failed_bundle_load_is_tried_again_from_the_file_on_the_next_request()
    {
        using var w = new LoadWorld();
        var file = w.F.Persist + "d.ab";
        var bytes = File.ReadAllBytes(file);
        // Three bytes are no valid bundle, so the open fails and the request is answered with
        // null.
        File.WriteAllBytes(file, new byte[] { 9, 9, 9 });
        Engine.Object? got = null;
        var u1 = w.Rm.LoadAsync<TextAsset>("D", (_, t) => got = t);
        w.E.Step(2);
        Assert.Null(got);
        Assert.True(w.E.Log.Contains("没有完成加载"));
        File.WriteAllBytes(file, bytes);
        // The first UID is still held here, so the failed record is in use when the second request
        // comes; it must open the restored file and not repeat the failure. Both UIDs are then
        // released to close the bundle.
        var u2 = w.Rm.LoadAsync<TextAsset>("D", (_, t) => got = t);
        w.E.Step(2);
        Assert.Equal("text D", ((TextAsset)got!).text);
        w.Rm.Unload(ref u1);
        w.Rm.Unload(ref u2);
        Assert.Empty(LoadWorld.OpenPackages());
    }

    [Fact]
    public void A_synchronous_load_finishes_a_pending_bundle_open_and_the_request_then_finds_it()
    {
        using var w = new LoadWorld();
        TextAsset? got = null;
        var ua = w.Rm.LoadAsync<TextAsset>("A", (_, t) => got = t);
        // The request for A has already started opening d.ab. The synchronous load needs that
        // bundle now, completes the open and adds its own count, which makes 2.
        var ud = w.Rm.LoadSync<TextAsset>("D", out var d);
        Assert.Equal("text D", d!.text);
        Assert.Equal(2, w.Count("d.ab"));
        w.E.Step(2);
        Assert.Equal("text A", got!.text);
        Assert.Equal(new[] { "a", "d" }, LoadWorld.OpenPackages());
        w.Rm.Unload(ref ua);
        w.Rm.Unload(ref ud);
        Assert.Empty(LoadWorld.OpenPackages());
    }

    [Fact]
    public void ForceFinishAsynLoad_opens_every_awaited_bundle_and_answers_nothing()
    {
        using var w = new LoadWorld();
        w.Rm.ForceFinishAsynLoad();
        Assert.True(w.E.Log.Contains("强行完成所有异步加载 start m_asyManager.Count = 0"));
        bool heard = false;
        w.Rm.LoadAsync<TextAsset>("A", (_, _) => heard = true);
        // The bundles are open when the call returns, but the callback waits for the normal
        // frames. The load node has not noticed yet, so the debug output still lists both bundles
        // as unfinished.
        w.Rm.ForceFinishAsynLoad();
        Assert.NotNull(w.Rm.GetAbInfoDataByAbName("a.ab")!.Bundle);
        Assert.False(heard);
        w.Rm.DebugAsynLoadNode();
        Assert.True(w.E.Log.Contains("\r\n没有完成加载的ab:\r\na.ab\r\nd.ab"));
        w.E.Step(2);
        Assert.True(heard);
    }

    [Fact]
    public void Reloading_the_map_while_loads_are_in_flight_answers_them_with_null_and_closes_everything()
    {
        using var w = new LoadWorld();
        var answers = new List<bool>();
        var u = w.Rm.LoadAsync<TextAsset>("A", (_, t) => answers.Add(t != null));
        // The reload discards the bundle records the pending request relies on. That request is
        // answered once, with null, and releasing its UID afterwards must not disturb the request
        // made next.
        w.Rm.LoadAssetMapAB();
        w.E.Step(3);
        Assert.Equal(new[] { false }, answers);
        Assert.Empty(LoadWorld.OpenPackages());
        w.Rm.Unload(ref u);
        // a new request works against the new map
        var u2 = w.Rm.LoadAsync<TextAsset>("A", (_, t) => answers.Add(t != null));
        w.E.Step(2);
        Assert.Equal(new[] { false, true }, answers);
    }

    enum Op { Sync, Async, Unload }

    /// <summary>
    /// Extends every order of length - 1 by each of the three operations, so length 1 gives 3
    /// orders, length 2 gives 9 and length 5 gives 243.
    /// </summary>
    static IEnumerable<Op[]> Orders(int length)
    {
        if (length == 0)
        {
            yield return Array.Empty<Op>();
            yield break;
        }
        foreach (var rest in Orders(length - 1))
            foreach (var op in new[] { Op.Sync, Op.Async, Op.Unload })
                yield return rest.Append(op).ToArray();
    }

    /// <summary>
    /// Every order of up to five steps of sync loads, async loads, frames and releases over two assets that share a
    /// bundle: after each step every count is the number of live UIDs that need the bundle, none below zero, and
    /// once every UID is given back and the loads have landed, every package is closed.
    /// </summary>
    [Fact]
    public void Counts_follow_the_live_UIDs_in_every_order_and_every_package_closes()
    {
        // One world serves all runs, so a count or open bundle left behind by one order would also
        // upset the next. Shorter orders need no runs of their own, because the counts are checked
        // after each step.
        using var w = new LoadWorld();
        string[] assets = { "A", "B" };
        foreach (var order in Orders(5))
        {
            // pick varies three things at once: which asset comes first, which live UID is
            // released, and after which steps a frame passes. That makes 486 runs.
            for (int pick = 0; pick < 2; pick++)
            {
                var live = new List<(uint uid, string asset)>();
                int step = 0;
                foreach (var op in order)
                {
                    var asset = assets[(step + pick) % 2];
                    switch (op)
                    {
                        case Op.Sync:
                            live.Add((w.Rm.LoadSync(asset, typeof(TextAsset), out _), asset));
                            break;
                        case Op.Async:
                            live.Add((w.Rm.LoadAsync<TextAsset>(asset, (_, _) => { }), asset));
                            break;
                        // With nothing live, the step does nothing but still counts, which shifts
                        // the asset and the frame timing of the steps after it.
                        case Op.Unload when live.Count > 0:
                            // The released UID is not simply the newest or oldest: in step 3 with
                            // pick 1 and three live UIDs, 4 % 3 takes index 1.
                            var (uid, _) = live[(step + pick) % live.Count];
                            // The entry is removed before Unload, which takes uid by ref and could
                            // change the value the search relies on.
                            live.Remove(live.First(l => l.uid == uid));
                            w.Rm.Unload(ref uid);
                            break;
                    }
                    // Frames follow steps 0, 2 and 4 for pick 0, and steps 1 and 3 for pick 1, so
                    // neighbouring operations meet both within a frame and across one.
                    if (step % 2 == pick) w.E.Step();
                    step++;
                    // Every live UID needs d.ab, while a.ab and b.ab are needed only by their own
                    // asset. Live UIDs for A, A and B give 2, 1 and 3.
                    int need(string ab) => live.Count(l => ab == "d.ab" || ab == l.asset.ToLowerInvariant() + ".ab");
                    foreach (var ab in new[] { "a.ab", "b.ab", "d.ab" })
                    {
                        int n = need(ab);
                        // The count must match exactly while somebody needs the bundle; with
                        // nobody left, zero or less is accepted. The step in the message is
                        // already advanced and so counts from 1.
                        Assert.True(n == 0 ? w.Count(ab) <= 0 : w.Count(ab) == n, $"{string.Join(",", order)}/{pick} step {step}: {ab} counts {w.Count(ab)}, {n} live");
                    }
                }
                foreach (var (uid, _) in live)
                {
                    // A foreach variable cannot be passed by ref, hence the copy.
                    var u = uid;
                    w.Rm.Unload(ref u);
                }
                // Loads may still be in flight after the last release, and these frames let them
                // land before the tables are checked for leftovers.
                w.E.Step(3);
                Assert.True(LoadWorld.OpenPackages().Length == 0, $"{string.Join(",", order)}/{pick}: open {string.Join(",", LoadWorld.OpenPackages())}");
                Assert.Empty(w.Rm.m_refCountDic);
                Assert.Empty(w.Rm.m_asyManager);
            }
        }
        Assert.Empty(w.E.Log.Errors);
    }
}
