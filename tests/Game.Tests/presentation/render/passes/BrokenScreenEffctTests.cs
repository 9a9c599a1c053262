/*
 * Flies a body towards the main camera with BrokenScreenEffct and checks its arrival, the screen
 * shake, the script message and the slide that follows. The effect and ShockScreenCtrl are both
 * singletons joined by the flight's m_timeID, which serves as the id of the shake. The constructor
 * and Dispose reset both so that no flight or shake carries over between tests. Time advances only
 * when a test calls the engine's Step and then the effect's Update, in that order.
 */
using Engine;
using Game.Tests.BasicSystem.core.lua;
using NS_Battle;
using Xunit;

namespace Game.Tests.presentation.render.passes;

public sealed class BrokenScreenEffctTests : IDisposable
{
    readonly RenderKit _kit = new();
    readonly Camera _cam;

    public BrokenScreenEffctTests()
    {
        BrokenScreenEffct.ResetForTests();
        ShockScreenCtrl.ResetForTests();
        _cam = RenderKit.Camera("main", Color.black, main: true);
        _cam.transform.position = new Vector3(0, 2, 0);
        // the shake controller works under the object of that name
        _ = new GameObject(ShockScreenCtrl.CameraObjectName);
    }

    public void Dispose()
    {
        // Only the flight test starts a Lua client, hence the null-conditional call.
        LuaClient.Instance?.Destroy();
        BrokenScreenEffct.ResetForTests();
        ShockScreenCtrl.ResetForTests();
        _kit.Dispose();
    }

    /// <summary>
    /// Spaces around a number are accepted. In the second row two texts cannot be parsed, so speed
    /// and angle stay at 0.5 and 30 and two errors are logged, while the valid distance is still
    /// applied.
    /// </summary>
    [Theory]
    [InlineData("2.5", " 40 ", "0.5", 2.5f, 40f, 0.5f, 0)]
    [InlineData("fast", "", "0.1", 0.5f, 30f, 0.1f, 2)]
    public void The_flight_values_come_from_their_texts_and_a_bad_text_keeps_its_default(string speed, string angle, string dist, float s, float a, float d, int errors)
    {
        var fx = new BrokenScreenEffct();
        fx.ApplyConfig(speed, angle, dist);
        Assert.Equal((s, a, d), (fx.mFlySpeed, fx.mTriggerAngle, fx.mTriggerDistance));
        Assert.Equal(errors, _kit.E.Log.Errors.Count(m => m.Contains("is not a number")));
    }

    [Fact]
    public void A_body_flies_to_the_lens_shakes_once_tells_the_scripts_once_and_then_slides_down()
    {
        var c = MemoryLuaClient.Start(("Main", "cmds = {} Notifier = { dispatchCmdForCSharp = function(cmd) cmds[#cmds + 1] = cmd end } function Main() end"));
        LuaNotifier.Instance.Initialize();
        var body = new GameObject("monster").transform;
        body.position = new Vector3(0, 1.3f, 1f);
        var fx = BrokenScreenEffct.Instance;
        fx.mFlySpeed = 5f;
        fx.Start(body);
        uint firstId = fx.m_timeID;
        // Eight frames are more than the flight needs; the extra updates show that the arrival is
        // reported once and not on each later frame.
        for (int i = 0; i < 8; i++)
        {
            _kit.E.Step();
            fx.Update();
        }
        Assert.True(fx.mIsReachScreen);
        Assert.Equal(1, Convert.ToInt32(c.State.DoString("return #cmds")[0]));
        Assert.Equal("MSG_BROKEN_SCREEN", c.State.DoString("return cmds[1]")[0]);
        Assert.Equal((firstId, ShockScreenCtrl.eShockState.eStart), (ShockScreenCtrl.Instance.m_newShock.id, ShockScreenCtrl.Instance.m_newShock.state));
        // after arrival the body slides along the camera's down direction of that moment, even when the camera turns
        _cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var before = body.position;
        _kit.E.Step();
        fx.Update();
        // The camera is now rolled by 90 degrees, so its current down direction lies along X. A
        // fall of 0.3 in Y with X unchanged shows that the direction was stored on arrival.
        Assert.Equal(before.Y - 0.3f, body.position.Y, 3);
        Assert.Equal(before.X, body.position.X, 3);

        // a second flight has its own shake id; its body destroyed mid-way ends that shake once
        fx.Start(new GameObject("other").transform);
        Assert.NotEqual(firstId, fx.m_timeID);
        // The shake is added by hand under the second flight's id, so that breaking off the flight
        // has a shake to end.
        ShockScreenCtrl.Instance.AddShock(fx.m_timeID, 0, 1f, "");
        Engine.Object.DestroyImmediate(fx.mFlyTarget!.gameObject);
        fx.Update();
        Assert.False(fx.IsFlyingProcess);
        Assert.Equal(ShockScreenCtrl.eShockState.eNone, ShockScreenCtrl.Instance.m_newShock.state);
        // A further update after the break-off must find nothing left to do.
        fx.Update();
        Assert.False(fx.IsFlyingProcess);
    }
}
