/*
 * Tests how FishHelper moves the camera offset CameraHight of the hall's inertia camera out to a
 * fishing view and back. The test runs one long sequence on a single camera, so each step relies
 * on where the one before left it: enter, enter again, finish twice, then destroy the helper
 * half-way. Frames last 0.1 s and a move takes 1 s, so the number of steps gives the share of the
 * way covered.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using Game.Tests.presentation.camera;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>The fishing camera on the hall camera's inertia camera, stepped in 0.1 s frames.</summary>
public sealed class FishHelperTests
{
    /// <summary>
    /// Interpolated positions carry rounding errors, so they are compared by distance rather than
    /// for equality.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_second_enter_moves_the_camera_once_finishing_brings_it_back_and_destroying_puts_it_back()
    {
        using var kit = new CameraKit(frameDelta: 0.1f);
        // a helper that started before there was a hall camera moves nothing
        var early = new GameObject("early").AddComponent<FishHelper>();
        kit.Engine.Step();
        early.EnterFish(Vector3.Zero, Vector3.UnitX);
        Assert.False(early.isMove || early.isInFish);

        var hero = new GameObject("hero");
        hero.AddComponent<ActorObjectData>();
        new TestActor { m_IsHero = true }.SetObject(7, hero, 100000, new ActorData());
        var cam = CameraKit.Driver(enumCamera.Inertial, hero).GetCurCamera()!;
        var start = cam.CameraHight;
        var helper = new GameObject("fishing").AddComponent<FishHelper>();
        kit.Engine.Step();

        // d = (3, 0, 4), its direction (0.6, 0, 0.8): 9 further out, at height 7
        var pond = new Vector3(8.4f, 7f, 11.2f);
        helper.EnterFish(new Vector3(1, 0, 1), new Vector3(4, 2, 5));
        kit.Engine.Step(5);
        Near(start + (pond - start) * 0.5f, cam.CameraHight);
        // Called while the first move is running: the target must stay the pond, and the move must
        // not start over.
        helper.EnterFish(Vector3.Zero, new Vector3(-10, 0, 0));
        Near(pond, helper.finishHight);
        kit.Engine.Step(7);
        Near(pond, cam.CameraHight);
        Assert.False(helper.isMove);

        helper.FinishFish();
        // The repeated call must not restart the way back: three frames later it is 0.3 done.
        helper.FinishFish();
        kit.Engine.Step(3);
        Near(pond + (start - pond) * 0.3f, cam.CameraHight);
        kit.Engine.Step(8);
        Near(start, cam.CameraHight);

        // destroyed half-way out: the camera's first offset comes back
        helper.EnterFish(new Vector3(1, 0, 1), new Vector3(4, 2, 5));
        kit.Engine.Step(4);
        Engine.Object.Destroy(helper.gameObject);
        kit.Engine.Step();
        Assert.Equal(start, cam.CameraHight);
    }
}
