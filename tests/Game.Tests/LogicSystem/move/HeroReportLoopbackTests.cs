/*
 * Drives a hero with stick events for 1.5 s of game time and checks the location reports that a
 * local game server gets. The server's callback puts each message in a concurrent queue, and the
 * test drains it while stepping the engine. The order matters: hero and driver are built first,
 * the channel then logs in, and the stick moves after the login reply.
 */
using System.Collections.Concurrent;
using cs;
using Engine;
using Game.Tests.BasicSystem.net;
using Game.Tests.LogicSystem.actor;
using Network;
using NS_Actor;
using Tools.Loopback;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>The hero walked by the stick reports itself through the real game channel to the loopback game server.</summary>
public sealed class HeroReportLoopbackTests : IDisposable
{
    readonly ChnlKit _kit = new(0.05f);
    readonly GameServer _server = new();
    readonly ConcurrentQueue<(uint cmd, byte[] body)> _received = new();

    public HeroReportLoopbackTests() => _server.Received = (cmd, body) => _received.Enqueue((cmd, body));

    public void Dispose()
    {
        MoveCtrl.Instance.DeInit();
        NetEngine.Instance.Destroy();
        _server.Dispose();
        _kit.Dispose();
    }

    [Fact]
    public void Stick_moves_reach_the_server_as_hero_reports_that_begin_go_on_along_the_stick_and_stop()
    {
        // The component pool and the actor manager are static, so what earlier tests left there is
        // cleared before this hero is built.
        BaseComponent.dictPool.Clear();
        LevelActorMgr.Instance.UnInitialize();
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        var go = new GameObject("hero") { tag = "Player" };
        go.AddComponent<MOCTrigger>();
        go.AddComponent<CharacterController>().center = new Vector3(0f, 1f, 0f);
        BuilderHelper.InitLogicObjComp(go, true, 0, 0.3f);
        var hero = new TestActor();
        hero.SetObject(1, go, 100000, new ActorData());
        hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        hero.AddComponent(BaseComponentFactory.New_BehaviourStateComp());
        hero.GetActorData()!.runSpeed = 4f;
        hero.mocTrigger!.InitCtrl();
        hero.mocTrigger.Init();
        Assert.Same(hero, hero.mocTrigger.mOwnerAcotr);
        var driver = go.AddComponent<PlayerCtrl>();
        driver.Init(hero);
        // a whole turn within one frame: the stop report's facing is the stick's way too
        MoveCtrl.Instance.AngleSpeed = 1800f;

        var data = (DataChnl)NetEngine.Instance.GetGameChnl();
        data.SetLoginReq((uint)CSCmdType.CS_ACCOUNT_LOGIN_REQ, "account=walker"u8.ToArray());
        bool connected = false;
        // Registered before Connect so the reply can't be missed; |= keeps a success even if a
        // later event reports false.
        data.AddConnectEventHander((ok, _, _, _) => connected |= ok);
        Assert.True(data.Connect("127.0.0.1", _server.Port));
        _kit.StepUntil(() => connected, "the login reply");

        var stick = new MovingJoystick { joystickAxis = new Vector2(1f, 0f) };
        for (int i = 0; i < 30; i++)
        {
            JiggleControl.RaiseMove(stick);
            _kit.Step();
        }
        // Read before the stick is let go, as this is the position the stop report must carry.
        var end = hero.GetPosition();
        JiggleControl.RaiseMoveEnd(stick);

        var reports = new List<CSReportHeroLocation>();
        // Each poll empties the queue and skips other commands. The Count test comes first because
        // reports[^1] throws on an empty list.
        _kit.StepUntil(() =>
        {
            while (_received.TryDequeue(out var r))
                if (r.cmd == (uint)CSCmdType.CS_REPORT_HERO_LOCATION) reports.Add(CSReportHeroLocation.Deserialize(r.body));
            return reports.Count > 0 && reports[^1].Direct!.y == (int)MoveState.eStop;
        }, "the stop report");

        // walked about 4 a second for 1.5 s along +x
        Assert.InRange(end.X, 5.4f, 6.2f);
        Assert.Equal((int)MoveState.eBegin, reports[0].Direct!.y);
        // This passes on an empty middle, so the lower bound of 5 reports below is what ensures
        // that at least three were checked.
        Assert.All(reports.Skip(1).SkipLast(1), r => Assert.Equal((int)MoveState.eContinue, r.Direct!.y));
        // a report at most every 0.1 s of the 1.5 s walk, each farther along x, the last where the hero stopped
        Assert.InRange(reports.Count, 5, 17);
        // Comparing with a sorted copy checks that x never falls; equal neighbours would pass.
        var xs = reports.Select(r => r.Pos!.x).ToList();
        Assert.Equal(xs.OrderBy(x => x), xs);
        // Reports hold whole hundredths of a unit, so 6.0 is sent as about 600, and one either way
        // allows for rounding.
        Assert.InRange(xs[^1], (int)(end.X * 100f) - 1, (int)(end.X * 100f) + 1);
        Assert.All(reports, r => Assert.Equal(100, r.Direct!.x));
    }
}
