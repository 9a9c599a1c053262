/*
 * Checks the asynchronous loader in which each bundle name has one loading process that requests
 * and parent bundles share. RequestStartLoad either starts a request, joins it to a running
 * process or puts it into mAsyncWaitingQueue when the limit is reached; stepping the engine then
 * drives the processes, calls the callbacks and lets waiting requests in. Each test builds a
 * RefWorld, starts requests with chosen UIDs, looks at the process tables before stepping, and
 * compares the callbacks and explicit counts afterwards. Counts() gives r.ab, a.ab, b.ab and d.ab
 * in that order, with -1 for no record.
 */
using Engine;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.loading;

/// <summary>The process-based loader over the reference store of <see cref="RefWorld"/>: the queue, shared children, force-sync and cancel.</summary>
public class ProcessLoadTests
{
    /// <summary>
    /// Collects the callbacks in the order they arrive. A null asset, or one that is not a
    /// TextAsset, is kept as null text, so a failed or cancelled request shows up as (uid, null)
    /// and one never answered has no entry.
    /// </summary>
    sealed class Heard
    {
        public readonly List<(uint uid, string? text)> Calls = new();
        public Action<uint, Engine.Object?> Cb => (id, o) => Calls.Add((id, (o as TextAsset)?.text));
    }

    /// <summary>
    /// The requests below already use bundle names, so the translater hands each name back
    /// unchanged.
    /// </summary>
    static RefWorld World()
    {
        var w = new RefWorld();
        w.Rm.SetURITranslater((uri, _) => uri);
        return w;
    }

    static AsyncParams Req(string name, uint uid, Action<uint, Engine.Object?>? cb) => AsyncParams.Dequeue(name, typeof(TextAsset), cb, uid);

    [Fact]
    public void Requests_beyond_the_limit_wait_and_start_as_places_free()
    {
        using var w = World();
        var rm = w.Rm;
        var heard = new Heard();
        // -1 means that no callback has run yet; the first one replaces it with the queue length
        // at that moment, and later ones leave it alone.
        int waitingWhenFirstHeard = -1;
        rm.RequestStartLoad(Req("a.ab", 1, (id, o) => { if (waitingWhenFirstHeard < 0) waitingWhenFirstHeard = rm.mAsyncWaitingQueue.Count; heard.Cb(id, o); }), false);
        rm.RequestStartLoad(Req("b.ab", 2, heard.Cb), false);
        rm.RequestStartLoad(Req("d.ab", 3, heard.Cb), false);
        rm.RequestStartLoad(Req("r.ab", 4, heard.Cb), false);
        // The limit is 3 at this point, so UIDs 1 to 3 have places and UID 4 is the one waiting.
        Assert.Equal(new uint[] { 1, 2, 3 }, rm.mAsyncLoadingDic.Keys.Order());
        Assert.Single(rm.mAsyncWaitingQueue);

        // an equal request joins at once without a place; an important one takes a fourth place
        rm.RequestStartLoad(Req("a.ab", 5, heard.Cb), false);
        Assert.Equal(3, rm.mAsyncLoadingDic.Count);
        // The last argument marks the request as important, which lets it start although the three
        // places are taken.
        rm.RequestStartLoad(Req("m.ab", 6, heard.Cb), true);
        Assert.Equal(4, rm.mAsyncLoadingDic.Count);

        // The counts checked below add up like this: r.ab has 1; a.ab has 3, from requests 1 and 5
        // and from r.ab; b.ab has 2, from request 2 and from r.ab. d.ab has 6: 3 through a.ab, 2
        // through b.ab and 1 from request 3. The failed m.ab leaves nothing on d.ab.
        w.W.E.Step(12);
        Assert.Empty(rm.mAsyncWaitingQueue);
        Assert.Empty(rm.mAsyncLoadingDic);
        // the waiting request was let in before the first callback ran
        Assert.Equal(0, waitingWhenFirstHeard);
        // Sorted by UID because the order of arrival is not part of what is promised here. UID 6
        // is answered with null since m.ab has no file.
        Assert.Equal(new[] { (1u, (string?)"text A"), (2u, "text B"), (3u, "text D"), (4u, "text R"), (5u, "text A"), (6u, null) },
            heard.Calls.OrderBy(c => c.uid));
        // every request counted on its tree as a synchronous explicit load would: d.ab is reached twice from r.ab
        Assert.Equal((1, 3, 2, 6), w.Counts());
        Assert.Empty(rm.m_asyncLoadingProcesses);
    }

    [Fact]
    public void Two_assets_sharing_a_dependency_share_its_process()
    {
        using var w = World();
        var heard = new Heard();
        w.Rm.RequestStartLoad(Req("a.ab", 1, heard.Cb), false);
        w.Rm.RequestStartLoad(Req("b.ab", 2, heard.Cb), false);
        // Has to be fetched before the engine is stepped, because a finished process leaves the
        // table. Its count of 2 is one for each parent, and it becomes the explicit count of d.ab
        // at the end.
        var d = w.Rm.GetAsyncLoadingProcess("d.ab")!;
        Assert.Equal(2, d.Parents.Count);
        Assert.Equal(2u, d.m_expRefCount);
        w.W.E.Step(12);
        Assert.Equal((-1, 1, 1, 2), w.Counts());
        Assert.Equal(2, heard.Calls.Count);
    }

    [Fact]
    public void A_synchronous_load_finishes_the_running_processes_at_once()
    {
        using var w = World();
        var heard = new Heard();
        w.Rm.RequestStartLoad(Req("a.ab", 1, heard.Cb), false);
        // a.ab is still waiting for d.ab here, so the synchronous call has to finish two
        // processes, not one.
        Assert.Equal(ResourceManager.AsyncLoadingState.LOADING_DEPENDENT_ASSET, w.Rm.GetAsyncLoadingProcess("a.ab")!.State);
        var a = w.Rm.SyncLoadAssets("a.ab", true);
        Assert.Equal("text A", ((TextAsset)a!).text);
        Assert.Empty(w.Rm.m_asyncLoadingProcesses);
        // One count comes from the running request and one from the synchronous load, on a.ab and
        // on d.ab alike.
        Assert.Equal((-1, 2, -1, 2), w.Counts());
        // Finishing the process early does not call the callback inside the synchronous call; it
        // comes with a later step and adds nothing to the counts.
        Assert.Empty(heard.Calls);
        w.W.E.Step(6);
        Assert.Equal(new[] { (1u, (string?)"text A") }, heard.Calls);
        Assert.Equal((-1, 2, -1, 2), w.Counts());
        Assert.Empty(w.Rm.mAsyncLoadingDic);
    }

    [Fact]
    public void A_dependency_failure_fails_the_asset_only_when_asked_to()
    {
        foreach (var keepGoing in new[] { true, false })
        {
            using var w = World();
            var heard = new Heard();
            // x.ab needs the missing m.ab
            File.WriteAllBytes(w.W.F.Persist + "MainFest.ab", RefWorld.ManifestBytes(("x.ab", new[] { "m.ab" }), ("m.ab", Array.Empty<string>())));
            w.W.WriteBundle("x.ab", "x", p => Fixtures.ContentKit.AddFile(p, "t/x.txt", "text X"));
            ResourceHooks.Host.isStartGame = true;
            // RefWorld has already loaded its own manifest, so the replaced file takes effect with
            // this second read.
            w.Rm.LoadManifest();
            w.Rm.ContinueIfDepResMissed = keepGoing;
            w.Rm.RequestStartLoad(Req("x.ab", 1, heard.Cb), false);
            w.W.E.Step(12);
            // With keepGoing the asset arrives and x.ab keeps a count of 1; without it the
            // callback gets null and x.ab has no record.
            Assert.Equal(new[] { (1u, keepGoing ? "text X" : null) }, heard.Calls);
            Assert.Equal(keepGoing ? 1 : -1, w.Exp("x.ab"));
            Assert.Empty(w.Rm.mAsyncLoadingDic);
        }
    }

    [Fact]
    public void Cancel_answers_at_once_and_the_tree_is_released_later()
    {
        using var w = World();
        var heard = new Heard();
        w.Rm.RequestStartLoad(Req("a.ab", 1, heard.Cb), false);
        w.Rm.RequestStartLoad(Req("b.ab", 2, heard.Cb), false);
        w.Rm.GetAsyncLoadingProcess("a.ab")!.Cancel(1);
        Assert.Equal(new[] { (1u, (string?)null) }, heard.Calls);
        // d.ab had one count from each parent. The cancelled a.ab gives its one back at once,
        // while b.ab still needs the other.
        Assert.Equal(1u, w.Rm.GetAsyncLoadingProcess("d.ab")!.m_expRefCount);
        // UID 1 is no longer known to the process, so a second cancel is reported in the log.
        w.Rm.GetAsyncLoadingProcess("a.ab")!.Cancel(1);
        Assert.True(w.W.E.Log.Contains("try to Cancel with invalid resUID: 1"));
        w.W.E.Step(12);
        // a.ab ends without a record and its package is closed, while b.ab and the d.ab it needs
        // stay loaded with one count each.
        Assert.Equal((-1, -1, 1, 1), w.Counts());
        Assert.False(LoadWorld.Open("a"));
    }

    [Fact]
    public void A_request_without_callback_frees_its_place()
    {
        using var w = World();
        // With a single place, the second request can start only if the first one, which has no
        // callback to run, still gives its place back.
        w.Rm.mMaxRequest = 1;
        var heard = new Heard();
        w.Rm.RequestStartLoad(Req("d.ab", 1, null), false);
        w.Rm.RequestStartLoad(Req("b.ab", 2, heard.Cb), false);
        Assert.Single(w.Rm.mAsyncWaitingQueue);
        w.W.E.Step(12);
        Assert.True(w.W.E.Log.Contains("d.abasyncParams.m_OnLoadFinished==null"));
        Assert.Equal(new[] { (2u, (string?)"text B") }, heard.Calls);
    }

    [Fact]
    public void The_configured_limit_takes_effect_after_the_next_scene_load()
    {
        using var w = World();
        w.Rm.SetAsyncLoadCountLimit(5);
        // The new limit is stored but not applied yet. It replaces the 500 used during scene
        // loading when the complete message arrives.
        Assert.Equal(3, w.Rm.mMaxRequest);
        Messenger.Broadcast("MSG_SCENE_LOAD_PRE");
        Assert.Equal(500, w.Rm.mMaxRequest);
        Messenger.Broadcast("MSG_SCENE_LOAD_COMPLETE", "town");
        Assert.Equal(5, w.Rm.mMaxRequest);
    }
}
