using Engine;
using NS_Actor;

/// <summary>
/// What the sample play-through script (content/lua/sample/playthrough.lua) asks of the compiled side, which the
/// scripts cannot make themselves: the level's camera turned into the camera driver following the hero (with one
/// main camera area), a walkable area and a solid ground where the level's scene has neither, and the movement stick
/// pushed by the script when it plays alone, as a held key or a dragged mouse push it.
/// </summary>
public static class SamplePlayStage
{
    /// <summary>Where the follow camera sits, seen from the hero, and its field of view.</summary>
    static readonly Vector3 CameraOffset = new(0f, 7.5f, -8f);
    const float CameraFov = 45f;

    // the hero's run, which its first step plays
    const string FirstStepState = "Run";

    static readonly MovingJoystick s_stick = new() { joystickName = "Jiggle" };
    static bool s_pushed;

    /// <summary>The camera driver on the level's camera, following the hero; false when the level has no camera or the hero no model.</summary>
    public static bool Stage(IActor? hero)
    {
        var camera = Camera.main;
        if (hero?.gameObject is not { } target || camera == null) return false;
        EnsureGround(target);
        // the skills of the hero's first step and stop, known before the fight rather than made at its first push
        hero.GetMoveSkill();
        hero.GetStopMoveSkill();
        hero.runtimeAnimator?.PrepareState(FirstStepState);
        // the notice of its buffs, which the scripts read
        hero.BuffCtrl?.PrepareNotice();
        // and its receivers of the volumes it walks into and of what its first step touches
        target.PrepareTriggerMessages();
        target.PrepareMessage("OnControllerColliderHit");
        // the photo manager the script's fight photos go through, made with the stage rather than at the first photo
        ScreenCaptureMgr.Instance.PrepareShot();
        // and the walk of its components, which its first update in the fight would make again
        hero.PrepareComponentWalk();
        var go = camera.gameObject;
        if (go.GetComponent<ThirdPersonCameraHall>() is { } hall)
        {
            hall.objFollowTarget = target;
            return true;
        }
        if (GameObject.Find(CameraSceneCfg.m_strSceCmrRoot) == null)
        {
            var areas = new GameObject(CameraSceneCfg.m_strSceCmrRoot);
            var main = new GameObject("main");
            main.transform.SetParent(areas.transform, false);
            var info = main.AddComponent<CameraSceneInfo>();
            info.mCameraPos = CameraOffset;
            info.fiewOfCamera = CameraFov;
            info.MainCamera = true;
        }
        if (Engine.Object.FindObjectOfType<NavMeshSurface>() == null)
            new GameObject("SampleWalkArea").AddComponent<NavMeshSurface>().size = new Vector3(24f, 0f, 24f);
        // the driver reads its settings when it is enabled: set them while the object is off
        go.SetActive(false);
        go.name = "MainCamera";
        go.AddComponent<ThirdPersonCameraHall>().objFollowTarget = target;
        go.SetActive(true);
        return true;
    }

    /// <summary>A solid ground under the hero where the scene has none: without one its controller falls each
    /// frame and is put back on the walkable area. The hero's own capsule is not a ground.</summary>
    internal static void EnsureGround(GameObject hero)
    {
        var from = hero.transform.position + new Vector3(0f, 2f, 0f);
        foreach (var hit in Physics.RaycastAll(from, new Vector3(0f, -1f, 0f), 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            if (hit.collider is { } c && !c.transform.IsChildOf(hero.transform)) return;
        var ground = new GameObject("SampleGround");
        ground.transform.position = new Vector3(0f, -0.05f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 0.1f, 60f);
    }

    /// <summary>The end of a play-through that plays alone: the program quits as its window's close would have it.</summary>
    public static void EndAutoplay()
    {
        Push(0, 0);
        Application.Quit();
    }

    /// <summary>A person leaving the lost level: the game closes as its window's close would have it.</summary>
    public static void Leave()
    {
        Push(0, 0);
        Debug.Log("The player left the game");
        Application.Quit();
    }

    /// <summary>Whether the actor stands on the walkable ground (the navigation mesh right under or over it).</summary>
    public static bool OnWalkable(IActor? actor)
    {
        if (actor?.gameObject is not { } go) return false;
        var p = go.transform.position;
        if (!NavMesh.SamplePosition(p, out var hit, 0.5f, NavMesh.AllAreas)) return false;
        float dx = hit.position.X - p.X, dz = hit.position.Z - p.Z;
        return dx * dx + dz * dz < 1e-4f;
    }

    /// <summary>
    /// How the actor stands as it is drawn: "upright" when its body stands up the world's up axis and its skeleton
    /// reaches its standing height above its feet, else "fallen"; with the up axis, the height its bones reach, and
    /// the action its animator was last asked to play.
    /// </summary>
    public static string Posture(IActor? actor)
    {
        if (actor?.gameObject is not { } go) return "fallen: no body";
        var t = go.transform;
        var up = t.up;
        float top = BonesTop(go) - t.position.Y;
        string action = actor.runtimeAnimator?.CurrentAnimation.stateName ?? "";
        bool upright = up.Y > UprightCos && top >= UprightHeight;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: up ({1:0.00}, {2:0.00}, {3:0.00}), bones reach {4:0.00} m, action {5}",
            upright ? "upright" : "fallen", up.X, up.Y, up.Z, top, action.Length == 0 ? "-" : action);
    }

    // at most 15 degrees off the up axis, and the skeleton at least this high over the feet (the sample hero's head
    // stands near 1.7 m; kneeling or lying it is below a metre)
    const float UprightCos = 0.966f, UprightHeight = 1.2f;

    static float BonesTop(GameObject go)
    {
        float top = go.transform.position.Y;
        foreach (var skin in go.GetComponentsInChildren<SkinnedMeshRenderer>())
            foreach (var bone in skin.bones)
                if (bone != null) top = MathF.Max(top, bone.position.Y);
        return top;
    }

    /// <summary>A play-through that cannot go on (its level did not start, or was won without a fight): said as an
    /// error, and a run that plays alone ends with exit code 1; a person's run stays open on the message.</summary>
    public static void FailAutoplay(string why)
    {
        Debug.LogError("The play-through failed: " + why);
        Push(0, 0);
        if (LuaScreen.Autoplay) Application.Quit(1);
    }

    /// <summary>Pushes the movement stick so that the hero walks along the ground's direction (x, z), as the camera
    /// turns the stick; a zero direction releases it.</summary>
    public static void Walk(double x, double z)
    {
        var dir = new Vector2((float)x, (float)z);
        if (dir.LengthSquared() < 1e-6f || ThirdPersonCameraHall.mainCamera is not { } cam)
        {
            Push(dir.X, dir.Y);
            return;
        }
        // the stick's right and up, on the ground, as the movement controller turns them through the camera
        var r = Vector3.TransformNormal(new Vector3(1f, 0f, 0f), cam.cameraToWorldMatrix);
        var f = Vector3.TransformNormal(new Vector3(0f, 0f, -1f), cam.cameraToWorldMatrix);
        float det = r.X * f.Z - f.X * r.Z;
        if (MathF.Abs(det) < 1e-4f)
        {
            Push(dir.X, dir.Y);
            return;
        }
        float sx = (dir.X * f.Z - f.X * dir.Y) / det, sy = (r.X * dir.Y - dir.X * r.Z) / det;
        Push(sx, sy);
    }

    /// <summary>Pushes the movement stick (x right, y up the screen, each -1 to 1); a zero push releases it.</summary>
    public static void Push(double x, double y)
    {
        var axis = new Vector2((float)x, (float)y);
        if (axis.LengthSquared() < 1e-6f)
        {
            if (!s_pushed) return;
            s_pushed = false;
            s_stick.joystickAxis = Vector2.Zero;
            JiggleControl.RaiseMoveEnd(s_stick);
            return;
        }
        s_pushed = true;
        s_stick.joystickAxis = axis.LengthSquared() > 1f ? Vector2.Normalize(axis) : axis;
        JiggleControl.RaiseMove(s_stick);
    }
}
