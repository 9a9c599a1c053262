/*
 * Checks the camera that circles a hero and the camera that closes in on an actor in battle, and
 * then a content scene that brings its own director camera. Asset loading is replaced through
 * static loader hooks, so panels and effect prefabs are small objects built here. Those hooks and
 * the battle helpers are static, which is why Reset runs both before and after each test. Movement
 * is checked by stepping frames of 0.1 s and comparing positions within a small tolerance.
 */
using Engine;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.LogicSystem.actor;
using NS_Battle;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>The circling camera with its adjusting panel, and the battle close-up camera.</summary>
public sealed class SurroundAndFeatureCameraTests : IDisposable
{
    readonly CameraKit _kit = new(frameDelta: 0.1f);

    /// <summary>
    /// Runs before each test as well as after it, so state left by another test class cannot leak
    /// in.
    /// </summary>
    public SurroundAndFeatureCameraTests() => Reset();

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        Reset();
        _kit.Dispose();
    }

    static void Reset()
    {
        SurroundCamera.ResetForTests();
        ShockScreenCtrl.ResetForTests();
        BattleHelp.ResetForTests();
        CameraEffectAssets.ResetForTests();
    }

    /// <summary>The panel as its template lays it out: four fields with a label each and the confirm button.</summary>
    static GameObject Panel()
    {
        // The camera finds its labels and the button through the object names and their nesting,
        // so both must match the template.
        var panel = new GameObject("surround_adjust");
        foreach (var field in new[] { "radius", "height", "speed", "targetHeight" })
        {
            var f = new GameObject(field);
            f.transform.SetParent(panel.transform, false);
            var sprite = new GameObject("Sprite");
            sprite.transform.SetParent(f.transform, false);
            var label = new GameObject("Label");
            label.transform.SetParent(sprite.transform, false);
            label.AddComponent<UILabel>();
        }
        new GameObject("btn_confirm").transform.SetParent(panel.transform, false);
        return panel;
    }

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{expected} != {actual}");

    [Fact]
    public void The_circling_camera_turns_about_the_centre_it_was_given_and_the_panel_restarts_it_from_the_other_side()
    {
        var template = Panel();
        var loads = new List<string>();
        // Records each path to count the loads and returns a non-zero handle with the template,
        // which the camera keeps until it is left.
        SurroundCamera.PanelLoader = p =>
        {
            loads.Add(p);
            return (7u, template);
        };
        var hero = new GameObject("hero");
        hero.transform.position = new Vector3(2f, 0f, 3f);
        var hall = CameraKit.Driver(enumCamera.Inertial);
        var camT = hall.m_camera!.transform;
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        lua.State["hero"] = hero;
        // Started from Lua, so the same call also proves that scripts can reach the camera hall
        // and pass it an object.
        lua.State.DoString("ThirdPersonCameraHall.GetThirdPersonCamera():SurroundHero(hero)");
        var s = Assert.IsType<SurroundCamera>(hall.GetCurCamera());
        Assert.Equal(new[] { SurroundCamera.PanelPath }, loads);
        var centre = new Vector3(2f, 1f, 3f);
        // The hero stands at (2, 0, 3). The radius of 5 adds to x and gives 7, and the height is
        // 2.
        Near(new Vector3(7f, 2f, 3f), camT.position); // +x side, 2 up, looking at the centre 1 up
        Near(Vector3.Normalize(centre - camT.position), camT.forward);

        hero.transform.position = new Vector3(20f, 0f, 0f); // walks away: the old centre stays
        _kit.Engine.Step(); // 5 degrees a second for 0.1 s
        // At 5 degrees a second one frame of 0.1 s turns by 0.5 degrees about the downward axis.
        // The offset (5, 1, 0) turned below is the start position minus the centre.
        var turned = Quat.AngleAxis(0.5f, new Vector3(0f, -1f, 0f));
        Near(centre + Vector3.Transform(new Vector3(5f, 1f, 0f), turned), camT.position);

        // the confirm button takes the fields; one that is not a number gives 0
        hero.transform.position = new Vector3(2f, 0f, 3f);
        (s.speedLabel!.text, s.heightLabel!.text, s.radiusLabel!.text, s.targetHeightLabel!.text) = ("20", "3", "4", "high");
        Assert.True(UIEventListener.Get(s.confirmChange!).onClick != null);
        UIEventListener.Get(s.confirmChange!).onClick!(s.confirmChange!);
        // The text "high" is not a number and gives 0, while the three numeric fields are taken as
        // typed.
        Assert.Equal((20f, 3f, 4f, 0f), (s.m_speed, s.m_height, s.m_radius, s.m_targetHeight));
        // The restart begins on the -x side: 2 - 4 = -2, at the new height of 3.
        Near(new Vector3(-2f, 3f, 3f), camT.position);
        // With a target height of 0 the camera looks at the hero's feet and no longer at the point
        // 1 above them.
        Near(Vector3.Normalize(new Vector3(2f, 0f, 3f) - camT.position), camT.forward);

        // the panel is made once and kept; leaving gives its handle back
        hall.ChangeCamera(enumCamera.Inertial);
        Assert.Equal(0u, s.resUID);
        hall.SurroundHero(hero);
        // The second call finds the panel already made, so the loader still has a single entry
        // although the handle was given back.
        Assert.Single(loads);
    }

    [Fact]
    public void Without_its_panel_the_circling_camera_logs_and_still_circles()
    {
        // A loader that finds nothing: the camera must log the path and go on without a panel.
        SurroundCamera.PanelLoader = _ => (0u, null);
        var hero = new GameObject("hero");
        var hall = CameraKit.Driver(enumCamera.Inertial);
        hall.SurroundHero(hero);
        var s = Assert.IsType<SurroundCamera>(hall.GetCurCamera());
        Assert.Null(s.surroundUI);
        Assert.Contains(_kit.Engine.Log.Errors, e => e.Contains(SurroundCamera.PanelPath));
        s.ParasChange(null); // no labels: every value stays
        Assert.Equal((5f, 2f, 5f, 1f), (s.m_speed, s.m_height, s.m_radius, s.m_targetHeight));
        // ParasChange restarts the circle from the other side even without labels, so with the
        // default radius of 5 the camera stands at -5 and not at +5.
        Near(new Vector3(-5f, 2f, 0f), hall.m_camera!.transform.position);
    }

    [Fact]
    public void The_close_up_stands_over_the_actor_and_narrows_by_the_zoom_objects_height()
    {
        // The camera reads the zoom from the height of this child, so the prefab needs the child
        // by this exact name.
        var template = new GameObject("CameraEffect");
        new GameObject("ZoomInEffect").transform.SetParent(template.transform, false);
        CameraEffectAssets.Load = p => p == ShockScreenCtrl.EffectPrefabsPath ? (0u, template) : (0u, null);
        var hall = CameraKit.Driver(enumCamera.Inertial, new GameObject("hero"));
        var cam = hall.m_camera!;
        var actorObj = new GameObject("actor");
        actorObj.transform.position = new Vector3(4f, 0f, 6f);
        var actor = new TestActor { gameObject = actorObj };

        // Called directly, without BeginFearture to set up the close-up, this must change nothing.
        hall.Fearture2Actor(actor, Vector3.Zero); // not the close-up kind: nothing, and no switch
        Assert.Equal(enumCamera.Inertial, hall.GetCurCamera()!.CameraType);

        BattleHelp.Instance.BeginFearture(actor, 1f);
        var f = Assert.IsType<FeatureCamera>(hall.GetCurCamera());
        Assert.Equal((true, 60f), (f.m_bExctue, f.m_fOldfileOfView));
        var zoom = GameObject.Find("Camera")!.transform.Find("CameraEffect/ZoomInEffect")!;
        // The height is taken off the old field of view: 60 - 15 = 45.
        zoom.localPosition = new Vector3(0f, 15f, 0f);
        _kit.Engine.Step();
        Assert.Equal(45f, cam.fieldOfView);
        Near(new Vector3(4f, 0f, 6f) + f.CameraHight, cam.transform.parent!.localPosition);
        Near(Vector3.Normalize(new Vector3(4f, 0f, 6f) - cam.transform.position), cam.transform.forward);

        f.Finish();
        // If the camera still applied the zoom, a height of 0 would bring back 60. A field of view
        // that stays at 45 shows that Finish stopped it.
        zoom.localPosition = Vector3.Zero;
        _kit.Engine.Step();
        Assert.Equal(45f, cam.fieldOfView); // stopped: nothing more is applied
    }

    [Fact]
    public void The_skill_demonstration_scene_frames_its_actor_with_its_own_director_camera()
    {
        // The component types of the game assembly are registered before the scene is loaded,
        // because the loader has to create them from the scene's data.
        ComponentTypes.RegisterAssembly(typeof(DirectorCameraHall).Assembly);
        var scene = Engine.ContentFolder.LoadScene(Fixtures.RepoPaths.Content, "skill_show");
        Assert.True(scene.isLoaded);
        var director = DirectorCameraHall.GetDirectorCamera()!;
        Assert.Equal("DirectorCamera", director.name);
        var w = Assert.IsType<FullView3DCamera>(director.GetCurCamera());
        // The follow target comes from the scene itself; the test assigns none.
        Assert.Same(GameObject.Find("ShowStand/ShowActor"), director.objFollowTarget);
        _kit.Engine.Step(3);
        // behind the actor on -z, at the scene's distance and pitch, looking at it
        Assert.Equal((9f, 18f, -90f), (w.distance, w.pitchAngle, w.yawAngle));
        var cam = director.GetCameraTrans();
        // Loose bounds on purpose, as the exact pose is already covered by the distance and angles
        // above; they just prove the camera is behind and above.
        Assert.True(cam.position.Z < -5f && cam.position.Y > 1f, cam.position.ToString());
        Assert.Empty(_kit.Engine.Log.Errors);
    }
}
