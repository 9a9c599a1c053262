using Engine;
using Engine.BehaviorTrees;
using Game.Tests.LogicSystem.actor;
using Game.Tests.dataconfig;
using NS_Actor;
using NS_AI;
using Xunit;

namespace Game.Tests.LogicSystem.AISys;

public sealed class AISystemTests : IDisposable
{
    readonly AIKit _kit = new();

    public void Dispose() => _kit.Dispose();

    BehaviorTree TreeOf(IActor a) => a.m_gameObject!.GetComponent<BehaviorTree>()!;

    public static TheoryData<string, bool, bool> LoadOrder => new()
    {
        // requests made while the tree loads, whether it runs on arrival, whether its blackboard is bound
        { "", false, false },
        { "Start", true, true },
        { "Start Pause", false, false },
        { "Pause Start", true, true },
        { "Start Stop", false, false },
        { "Stop Pause Start", true, true },
    };

    [Theory]
    [MemberData(nameof(LoadOrder))]
    public void Requests_made_while_loading_apply_on_arrival_the_last_winning(string requests, bool runs, bool bound)
    {
        var a = _kit.Actor(1);
        Assert.True(_kit.AI.CreateAI(AIKit.Probe, a.m_gameObject, false));
        var tree = TreeOf(a);
        Assert.True(tree.IsLoading);
        foreach (var r in requests.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (r == "Start") _kit.AI.StartAI(a);
            else if (r == "Pause") _kit.AI.PauseAI(a);
            else _kit.AI.StopAI(a);
        }
        Assert.False(tree.enabled);
        _kit.Trees.Complete();
        Assert.True(tree.HasTree);
        Assert.Equal(runs, tree.enabled);
        Assert.Equal(bound, BehaviorCacheMgr.Instance.FindBB(tree)?.SelfActor == a);
        _kit.Engine.Step();
        Assert.Equal(runs ? new[] { "start", "tick" } : Array.Empty<string>(), ProbeLeaf.Log);
    }

    [Fact]
    public void A_pause_keeps_the_running_task_and_a_start_resumes_it()
    {
        var a = _kit.Actor(1);
        _kit.AI.CreateClientAI(AIKit.Probe, a.m_gameObject!);
        // made ahead: the tree is there at once, and off
        Assert.True(TreeOf(a).HasTree);
        _kit.AI.StartAI(a);
        _kit.Engine.Step(2);
        _kit.AI.PauseAI(a);
        _kit.Engine.Step(2);
        _kit.AI.StartAI(a);
        _kit.Engine.Step();
        Assert.Equal(new[] { "start", "tick", "tick", "pause", "resume", "tick" }, ProbeLeaf.Log);
        _kit.AI.StopAI(a);
        Assert.Equal("end", ProbeLeaf.Log[^1]);
        Assert.Same(TreeOf(a), a.BehaviorCtrl);
        Assert.Same(BehaviorCacheMgr.Instance.FindBB(TreeOf(a)), a.GetBlackBoard());
    }

    [Fact]
    public void A_stopped_tree_started_again_begins_at_its_root_and_a_kept_tree_asked_afresh_starts_over()
    {
        var a = _kit.Actor(1);
        _kit.AI.CreateClientAI(AIKit.Probe, a.m_gameObject!);
        var tree = TreeOf(a);
        _kit.AI.StartAI(a);
        _kit.Engine.Step(2);
        _kit.AI.StopAI(a);
        _kit.Engine.Step();
        _kit.AI.StartAI(a);
        _kit.Engine.Step();
        Assert.Equal(new[] { "start", "tick", "tick", "end", "start", "tick" }, ProbeLeaf.Log);

        // the object comes back with its tree kept: asked afresh it runs again from the root, else it runs on
        ProbeLeaf.Log.Clear();
        Assert.True(_kit.AI.CreateAI(AIKit.Probe, a.m_gameObject, true));
        _kit.Engine.Step();
        Assert.Equal(new[] { "end", "start", "tick" }, ProbeLeaf.Log);
        ProbeLeaf.Log.Clear();
        Assert.True(_kit.AI.CreateAI(AIKit.Probe, a.m_gameObject, false));
        _kit.Engine.Step();
        Assert.Equal(new[] { "tick" }, ProbeLeaf.Log);
        Assert.Same(tree, TreeOf(a));
        Assert.Empty(_kit.Trees.Pending);
    }

    [Fact]
    public void A_paused_kind_stays_off_when_started_until_it_is_resumed()
    {
        var monster = _kit.Actor(1);
        monster.m_IsMonster = true;
        var other = _kit.Actor(2);
        foreach (var a in new[] { monster, other })
        {
            _kit.AI.CreateClientAI(AIKit.Probe, a.m_gameObject!);
            _kit.AI.StartAI(a);
        }
        _kit.AI.Pause(AIActorType.Monster);
        Assert.False(TreeOf(monster).enabled);
        Assert.True(TreeOf(other).enabled);
        _kit.AI.StartAI(monster);
        Assert.False(TreeOf(monster).enabled);
        _kit.AI.Resume(AIActorType.Monster);
        Assert.True(TreeOf(monster).enabled);
    }

    [Fact]
    public void Roles_without_a_usable_tree_get_no_AI_and_say_why()
    {
        var a = _kit.Actor(1);
        Assert.False(_kit.AI.CreateAI(AIKit.NoAI, a.m_gameObject, false));
        Assert.False(_kit.AI.CreateAI(AIKit.PathName, a.m_gameObject, false));
        Assert.False(_kit.AI.CreateAI(AIKit.Probe, null, false));
        Assert.Contains(_kit.Engine.Log.Errors, e => e.Contains("monster 200051: the behaviour tree name '../probe' is not a plain name"));
        Assert.DoesNotContain(_kit.Trees.Asked, p => p.Contains(".."));

        _kit.Trees.Files[AIKit.ProbePath] = """{"root":{"type":"Sequence","children":[{"type":"AIFly"}]}}""";
        Assert.True(_kit.AI.CreateAI(AIKit.Probe, a.m_gameObject, false));
        _kit.AI.StartAI(a);
        _kit.Trees.Complete();
        Assert.Contains(_kit.Engine.Log.Errors, e => e.Contains("behaviour tree 'BehaviourTree/Actor/probe': child 0 of task 'Sequence' has an unknown task 'AIFly'"));
        var tree = TreeOf(a);
        Assert.False(tree.HasTree || tree.IsLoading || tree.enabled);

        _kit.Trees.Files.Clear();
        var b = _kit.Actor(2);
        _kit.AI.CreateClientAI(AIKit.Probe, b.m_gameObject!);
        Assert.Contains(_kit.Engine.Log.Errors, e => e.Contains("behaviour tree 'BehaviourTree/Actor/probe' not found"));
    }

    [Fact]
    public void Trees_of_one_asset_share_one_load_and_the_pool_keeps_what_it_is_told()
    {
        var a = _kit.Actor(1);
        var b = _kit.Actor(2);
        _kit.AI.CreateAI(AIKit.Probe, a.m_gameObject, false);
        _kit.AI.CreateAI(AIKit.Probe, b.m_gameObject, false);
        Assert.Single(_kit.Trees.Pending);
        _kit.Trees.Complete();
        Assert.Same(TreeOf(a).Asset, TreeOf(b).Asset);
        // a third comes from the pool at once; after keeping none it is read again
        var c = _kit.Actor(3);
        _kit.AI.CreateAI(AIKit.Probe, c.m_gameObject, false);
        Assert.True(TreeOf(c).HasTree);
        BehaviorCacheMgr.Instance.RetainAssetByNum(0);
        var d = _kit.Actor(4);
        _kit.AI.CreateAI(AIKit.Probe, d.m_gameObject, false);
        Assert.Single(_kit.Trees.Pending);
    }

    [Fact]
    public void The_blackboard_keeps_values_and_the_4000_block_and_is_released_once()
    {
        var a = _kit.Actor(1);
        _kit.AI.CreateClientAI(AIKit.Probe, a.m_gameObject!);
        _kit.AI.StartAI(a);
        var tree = TreeOf(a);
        var bb = BehaviorCacheMgr.Instance.GetBB(tree);
        Assert.True(UtilTool.CheckVector3NAN(bb.GetVector3("home")));
        bb.SetVector3("home", Vector3.Zero);
        Assert.False(UtilTool.CheckVector3NAN(bb.GetVector3("home")));
        bb.SetInt("n", 3);
        var on = new StateVar { Boolean = true };
        Assert.True(BehaviorCacheMgr.Instance.OnMessage(a, (uint)EnumAIMessange.eIsServerCtrl, on));
        Assert.False(bb.OnMessage(3999, on));
        Assert.False(bb.OnMessage(5000, on));
        // the sender's value is pooled: the blackboard keeps its own copy
        on.Boolean = false;
        Assert.True(bb.IsServerCtrl);
        Assert.False(bb.IsHurtControlledByHero);
        // the kept value is the one the look-up gives: a write to it, or a later message, shows at once
        bb.GetMessage((uint)EnumAIMessange.eIsServerCtrl)!.boolean = false;
        Assert.False(bb.IsServerCtrl);
        on.Boolean = true;
        Assert.True(bb.OnMessage((uint)EnumAIMessange.eIsServerCtrl, on));
        Assert.True(bb.IsServerCtrl);
        bb.ClearData();
        Assert.Equal(0, bb.GetInt("n"));
        Assert.False(bb.IsServerCtrl);
        Assert.True(UtilTool.CheckVector3NAN(bb.GetVector3("home")));

        // the actor lets its tree go: the blackboard is released with it, once
        a.ClearObject();
        Assert.Null(BehaviorCacheMgr.Instance.FindBB(tree));
        BehaviorCacheMgr.Instance.UninitBB(tree);
        _kit.Engine.Step();
        Assert.False(tree);
        Assert.Null(a.m_gameObject!.GetComponent<BehaviorTree>());
    }

    [Fact]
    public void A_monster_hands_the_4000_block_to_its_blackboard_and_answers_with_it()
    {
        var m = new NS_Monster.Monster();
        var go = new GameObject("m");
        m.gameObject = go;
        _kit.AI.CreateClientAI(AIKit.Probe, go);
        _kit.AI.StartAI(m);
        var yes = new StateVar { Boolean = true };
        Assert.True(m.SendMessage((uint)EnumAIMessange.eAIHurtCotrol, yes, null));
        Assert.False(m.SendMessage(2206, yes, null));
        Assert.True(((BlackBoard)m.GetBlackBoard()!).IsHurtControlledByHero);
    }

    public static TheoryData<string, bool> Filters => new()
    {
        { "alive", false },
        { "none", true },
        { "dead", true },
        { "pooled", true },
        { "unselectable", true },
        { "ignored", true },
        { "beast", false },
        { "beast on a pet-lock level", true },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void The_common_filter_rejects_what_must_not_be_targeted(string what, bool rejected)
    {
        if (what.Contains("pet-lock")) _kit.Skills.Tables.LoadRows(typeof(global::dataconfig.Petbattle), "ID=0 isPetLock=1");
        AIBeastSystem.Current.ResetPetBattle();
        TestActor? a = what == "none" ? null : _kit.Actor(1);
        switch (what)
        {
            case "dead": a!.actorStateCtrl!.SetBitMaskState(EnumActorState.eDeath, true); break;
            case "pooled": a!.m_bInActorPool = true; break;
            case "unselectable": a!.UnSelect = true; break;
            case "ignored": a!.m_IsIgnore = true; break;
        }
        if (what.StartsWith("beast")) a!.m_IsBeast = true;
        Assert.Equal(rejected, AICommon.CommonFilter(a));
        if (a != null) Assert.Equal(rejected, AICommon.CommonFilterWithCamp(a, a));
        AIBeastSystem.Current.ResetPetBattle();
    }

    [Fact]
    public void The_scripts_create_start_pause_and_stop_a_tree_and_read_and_clear_its_blackboard()
    {
        var a = _kit.Actor(1);
        using var lua = new NLua.Lua();
        LuaBinder.Bind(lua);
        lua["ai"] = _kit.AI;
        lua["actor"] = a;
        lua.DoString("""
            made = ai:CreateAI(200050, actor.m_gameObject, false)
            ai:StartAI(actor)
            """);
        _trees().Complete();
        _kit.Engine.Step(2);
        lua.DoString("""
            ai:PauseAI(actor)
            local bb = actor:GetBlackBoard()
            bb:SetInt("hits", 3)
            bb:SetVector3("home", System.Numerics.Vector3(1, 2, 3))
            hits = bb:GetInt("hits", 0)
            home = bb:GetVector3("home").Y
            missing = bb:GetVector3("none").X
            self = bb.SelfActor == actor
            server = bb.IsServerCtrl
            bb:ClearData()
            cleared = bb:GetInt("hits", -1)
            petLock = NS_AI.AIBeastSystem.GetCurrLevelIsPetLock()
            """);
        _kit.Engine.Step(2);
        lua.DoString("ai:StopAI(actor)");
        Assert.Equal(true, lua["made"]);
        Assert.Equal(new[] { "start", "tick", "tick", "pause", "end" }, ProbeLeaf.Log);
        Assert.Equal(3L, Convert.ToInt64(lua["hits"]));
        Assert.Equal(2.0, Convert.ToDouble(lua["home"]));
        Assert.True(double.IsNaN(Convert.ToDouble(lua["missing"])));
        Assert.Equal(true, lua["self"]);
        Assert.Equal(false, lua["server"]);
        Assert.Equal(-1L, Convert.ToInt64(lua["cleared"]));
        Assert.Equal(false, lua["petLock"]);
    }

    FakeTrees _trees() => _kit.Trees;
}
