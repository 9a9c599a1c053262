/*
 * Follows a hero with the inertia camera and checks where its trailing point and the camera rig
 * stand. Some tests run the whole driver, with the camera's parent object as the rig that moves;
 * one calls the camera's own steps by hand to reach exact distances and frame times. Walking makes
 * the point lag, stopping starts a delayed landing, and forced following skips both. The last test
 * reaches the same driver from scripts through the bindings.
 */
using Engine;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.camera;

public sealed class FollowCameraTests
{
    /// <summary>Walks its object along +z at a given speed while <see cref="Walking"/>.</summary>
    sealed class Walker : MonoBehaviour
    {
        public bool Walking;
        public float Speed = 3.64f;

        /// <summary>
        /// Moves by the frame time, so the distance walked depends on the clock the test sets and
        /// not on the number of frames.
        /// </summary>
        void Update()
        {
            if (Walking) transform.position += new Vector3(0, 0, Speed * Time.deltaTime);
        }
    }

    [Fact]
    public void The_driver_follows_the_walking_hero_and_its_point_lands_on_it_three_seconds_after_it_stops()
    {
        using var kit = new CameraKit(frameDelta: 0.05f);
        var hero = new GameObject("hero");
        hero.AddComponent<ActorObjectData>();
        var actor = new TestActor { m_IsHero = true };
        // Ties the actor to the object the camera follows; the half height of 0.9 below comes from
        // it. Without an actor it is 0, as the script test shows.
        actor.SetObject(7, hero, 100000, new ActorData());
        var walker = hero.AddComponent<Walker>();
        var hall = CameraKit.Driver(enumCamera.Inertial, hero);
        var cam = Assert.IsType<InertiaCamera>(hall.GetCurCamera());
        Assert.Equal(0.9f, cam.GetHalfHeight()); // a male actor's half height
        Assert.Equal(new Vector3(7.8f, 8.9f, -7f), cam.CameraHight);

        walker.Walking = true;
        kit.Engine.Step(40); // two seconds of walking: the point trails the hero
        Assert.Equal(EnumMotionState.eMove, cam.m_eMotionState);
        Assert.True(hero.transform.position.Z - cam.m_curPos.Z > 0.1f);
        walker.Walking = false;
        // The camera notices the stop only when it compares positions in a frame, so the three
        // seconds are counted from the end of this one.
        kit.Engine.Step(); // the frame the camera sees the hero stand
        float stopped = Time.time;
        Assert.Equal(EnumMotionState.eStop, cam.m_eMotionState);
        int frames = 0;
        // At 0.05 s a frame the delay should take 60 frames; the limit of 200 ends the loop if the
        // point never lands.
        while (cam.m_bDelayStop && frames < 200)
        {
            kit.Engine.Step();
            frames++;
        }
        Assert.Equal(3f, Time.time - stopped, 3);
        Assert.Equal(hero.transform.position, cam.m_curPos);
        // the rig stands at the point plus the offset and looks at the hero's half height
        var root = hall.transform.parent!;
        // The offset goes to the parent object, not to the camera's own transform, which is kept
        // for the extra offset used by forced following.
        Assert.Equal(cam.m_curPos + cam.CameraHight, root.position);
        var look = Vector3.Normalize(cam.m_curPos + new Vector3(0, 0.9f, 0) - root.position);
        Assert.True(Vector3.Dot(look, root.forward) > 0.9999f);
        Assert.Equal(35f, hall.GetComponent<Camera>()!.fieldOfView); // no areas and no settings: the inertia camera's default
    }

    [Fact]
    public void Moving_near_the_point_holds_it_and_a_zero_frame_measures_over_the_smallest_time()
    {
        using var kit = new CameraKit(frameDelta: 0.1f);
        var hero = new GameObject("hero");
        var cam = new InertiaCamera(null);
        cam.SetFollowObject(hero);
        cam.m_curPos = Vector3.Zero;
        cam.SetCurMotionState(EnumMotionState.eMove);
        hero.transform.position = new Vector3(0.4f, 0, 0);
        // Called directly, since there is no driver here to run the update.
        cam.UpdateTargetPos();
        Assert.Equal(Vector3.Zero, cam.m_curPos); // within 0.5: no movement

        cam.CaculateRealTimeSpeed();
        Assert.Equal(3.64f, cam.realTimeSpeed); // the first measure: no actor, the fixed speed
        // A frame time of zero would divide by zero. The hero moves 0.0004 and the speed comes out
        // as 1, so the time used is 0.0004.
        kit.Engine.Clock.FrameDelta = 0f;
        // The step is needed for the new frame time to take effect, and it moves nothing because
        // no driver is running.
        kit.Engine.Step();
        hero.transform.position = new Vector3(0.4f, 0, 0.0004f);
        cam.CaculateRealTimeSpeed();
        Assert.Equal(1f, cam.realTimeSpeed, 3);
    }

    [Fact]
    public void Forced_following_is_rigid_and_switching_it_off_continues_from_the_hero()
    {
        using var kit = new CameraKit(frameDelta: 0.1f);
        var hero = new GameObject("hero");
        var hall = CameraKit.Driver(enumCamera.Inertial, hero);
        var cam = (InertiaCamera)hall.GetCurCamera()!;
        kit.Engine.Step();
        cam.ForceFollow = true;
        hero.transform.position = new Vector3(5, 0, 0);
        // This offset lands on the camera's local position, so it shifts the view without moving
        // the rig away from the hero.
        cam.AddDetlaPos(new Vector3(0, 1, 0));
        kit.Engine.Step();
        var root = hall.transform.parent!;
        Assert.Equal(new Vector3(5, 0, 0) + cam.CameraHight, root.position); // rigid: at once
        Assert.Equal(new Vector3(0, 1, 0), hall.transform.localPosition);
        kit.Engine.Step(); // unchanged position: the rig stays, the offset waits
        cam.AddDetlaPos(new Vector3(0, 2, 0));
        kit.Engine.Step();
        // The hero has not moved since the last frame, so the offset is still held here and has
        // not been applied.
        Assert.Equal(new Vector3(0, 2, 0), cam.m_detlaPos);
        cam.ForceFollow = false;
        // The point is set to the hero's place on switching off, so normal following does not
        // start from a position left behind earlier.
        Assert.Equal(new Vector3(5, 0, 0), cam.m_curPos);
    }

    [Fact]
    public void Scripts_switch_and_read_the_driver_and_the_input_through_the_bindings()
    {
        using var kit = new CameraKit();
        var hero = new GameObject("hero");
        var hall = CameraKit.Driver(enumCamera.Inertial, hero);
        // The map id is given as text, and the last value returned by the script below shows it
        // arriving as the number 1001.
        var lua = MemoryLuaClient.Start(("Main", """
            function Main() end
            map_controller = { GetCurMapID = function() return "1001" end }
            """));
        try
        {
            // The first camera is asked for its half height before the change, because afterwards
            // the hall returns the world camera. Kind 8 is that world camera, whose distance
            // starts at 11.
            var r = lua.State.DoString("""
                local hall = ThirdPersonCameraHall.GetThirdPersonCamera()
                local before = hall:GetCurCamera():GetHalfHeight()
                local world = hall:ChangeCamera(8)
                hall.cameraInput.minSingleDelta = 5
                hall:IsCanUseFeatureCamera(3, false)
                return before, world.distance, hall:BeCeameraType(8), hall.isCanFeature, Framework.GameKernel.GetCurMapId()
                """);
            Assert.Equal(0.0, Convert.ToDouble(r[0]));
            Assert.Equal(11.0, Convert.ToDouble(r[1]));
            Assert.Equal(true, r[2]);
            Assert.Equal(false, r[3]);
            Assert.Equal(1001.0, Convert.ToDouble(r[4]));
            // Read from the C# side to show that the script wrote to the driver's own input
            // object.
            Assert.Equal(5f, hall.cameraInput!.minSingleDelta);
            Assert.IsType<FullView3DCamera>(hall.GetCurCamera());
        }
        finally
        {
            LuaClient.Instance?.Destroy();
        }
    }
}
