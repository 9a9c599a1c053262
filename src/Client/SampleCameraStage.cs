using Engine;
using NS_Actor;

namespace Client;

/// <summary>
/// The camera page: the sample scene's camera becomes the game's "MainCamera" under the root "Camera" with the camera
/// driver on it, orbiting a stand-in for the hero with the world camera; the scene gets two camera areas and a main
/// setting under "SceneCameraCfg", a boundary wall and a see-through occluder. The figure walks a short way at the
/// start and stops, then a scripted drag, occlusion and pinch follow (see <see cref="SampleWorldCameraScript"/>);
/// W/A/S/D or the arrows walk it.
/// </summary>
public sealed class SampleCameraActor : NS_Player.IPlayer
{
    readonly ActorData _data = new();
    NS_Player.IPlayerData? _player;

    public override ActorData? GetActorData() => _data;

    // a stand-in for the hero: its model is fixed, and it has no beasts, pets or robot skills
    public override NS_Player.IPlayerData? GetPlayerData() => _player;
    public override void Realive() { }
    public override void RefreshExterior(bool isBattle, bool isForce, Action<bool>? finishAction) => finishAction?.Invoke(true);
    public override void AddRobotSkill2SkillCtrl() { }
    public override void AddBeast(NS_Beast.IBeast beast) { }
    public override void RemoveBeast(NS_Beast.IBeast beast) { }
    public override void SyncBeastPosition() { }
    public override void SyncBeastPosition(Vector3 pos) { }
    public override void PauseBeastAI() { }
    public override void ResumeBeastAI() { }

    public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
    {
        gameObject = go;
        _data.Initialize(gID, configID, m_IsHero);
        InitComponents();
        return go;
    }

    /// <summary>Builds the page; the hero is registered with the level's actors for the cut-scene page's timeline.</summary>
    public static SampleCameraActor Stage(GameObject camera)
    {
        // the hero's object carries the "Player" tag: an actor takes its hero flag from it when given the object
        var go = new GameObject("SampleCameraHero") { tag = "Player" };
        go.AddComponent<ActorObjectData>();
        go.transform.position = new Vector3(0f, 0f, -3f);
        (HeroModel() ?? BlockFigure()).transform.SetParent(go.transform, false);
        var actor = new SampleCameraActor { m_IsHero = true };
        actor.SetObject(9003, go, 100000, new ActorData());
        go.AddComponent<SampleCameraWalker>();

        var areas = new GameObject(CameraSceneCfg.m_strSceCmrRoot);
        Area(areas, "main", Vector3.Zero, Vector3.One, new Vector3(7.8f, 8.9f, -7f), 40f, main: true);
        // east of the middle the camera comes in lower, west of it higher and wider
        Area(areas, "east", new Vector3(4f, 0f, 0f), new Vector3(8f, 1f, 4f), new Vector3(5.5f, 5f, -6f), 45f);
        Area(areas, "west", new Vector3(-4f, 0f, 0f), new Vector3(8f, 1f, 4f), new Vector3(9f, 11f, -8f), 50f);

        // the driver reads its settings when it is enabled: set them while the object is off
        camera.SetActive(false);
        camera.name = "MainCamera";
        var hall = camera.AddComponent<ThirdPersonCameraHall>();
        hall.objFollowTarget = go;
        camera.SetActive(true);
        // the camera page's scripted wall, drag, occluder and pinch; the cut scene has its own camera
        if (LuaScreen.Sample == "camera")
        {
            // the close-up follows the data service's hero, which must be alive
            actor.AddComponent(BaseComponentFactory.New_ActorStateComp());
            SampleWorldCameraScript.Stage(actor);
        }
        return actor;
    }

    /// <summary>
    /// Makes this figure the data service's hero, through the service's own road (the hero builder answers with
    /// it); null while the service has not started.
    /// </summary>
    internal bool? BecomeTheHero()
    {
        var dc = Framework.GameKernel.GetDataCenter();
        if (dc == null) return null;
        var hooks = NS_DataCenter.DataCenterHooks.Current;
        NS_DataCenter.DataCenterHooks.Current = new HeroHooks(hooks, this);
        try
        {
            return ReferenceEquals(dc.CreateHero(), this);
        }
        finally
        {
            NS_DataCenter.DataCenterHooks.Current = hooks;
        }
    }

    /// <summary>The data service's hooks, whose hero builder hands over the page's figure.</summary>
    sealed class HeroHooks(NS_DataCenter.IDataCenterHooks inner, SampleCameraActor hero) : NS_DataCenter.IDataCenterHooks
    {
        public NS_Player.IPlayer? CreateHeroActor(ulong gid, int configId, NS_Player.IPlayerData data)
        {
            hero._player = data;
            return hero;
        }

        public object? CreateData(NS_DataCenter.VLDataType type, NS_DataCenter.IDataCenter parent) => inner.CreateData(type, parent);
        public void UninitializeComponent(NS_DataCenter.VLDataType type, object component) => inner.UninitializeComponent(type, component);
        public void UnInitializeSkillPreLoad() => inner.UnInitializeSkillPreLoad();
        public void UnInitializeSkillData() => inner.UnInitializeSkillData();
        public void AddLevelActor(IActor actor, ulong id) => inner.AddLevelActor(actor, id);
        public void ClearLevel() => inner.ClearLevel();
        public void QualityChanged(int last, int current) => inner.QualityChanged(last, current);
        public void ApplyTextureStreaming(int? textureLimit, int? budgetMB) => inner.ApplyTextureStreaming(textureLimit, budgetMB);
        public void NextFrame(Action action) => inner.NextFrame(action);
        public void ResetSceneMaterials() => inner.ResetSceneMaterials();
        public IEnumerable<Light> DirectionalLights() => inner.DirectionalLights();
    }

    static void Area(GameObject root, string name, Vector3 center, Vector3 scale, Vector3 offset, float fov, bool main = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.position = center;
        go.transform.localScale = scale;
        var info = go.AddComponent<CameraSceneInfo>();
        info.mCameraPos = offset;
        info.fiewOfCamera = fov;
        info.MainCamera = main;
    }

    // the sample hero's model from the actors package, when the build put it beside the program
    internal static GameObject? HeroModel() => SampleAssets.Prefab("actors/100000_mode") is { } prefab ? (GameObject)Engine.Object.Instantiate(prefab) : null;

    /// <summary>The sample wolf's model with its state machine, as the level's monsters wear it; none without the actors package.</summary>
    internal static GameObject? WolfModel() => SampleAssets.Prefab("actors/200002_mode") is { } prefab ? (GameObject)Engine.Object.Instantiate(prefab) : null;

    internal static GameObject BlockFigure()
    {
        var figure = new GameObject("figure");
        var body = GameObject.CreatePrimitive(PrimitiveType.Cube);
        body.transform.SetParent(figure.transform, false);
        body.transform.localScale = new Vector3(0.6f, 1.2f, 0.4f);
        body.transform.localPosition = new Vector3(0f, 0.6f, 0f);
        body.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")!) { color = new Color(0.95f, 0.75f, 0.2f, 1f) };
        return figure;
    }
}

/// <summary>Walks the page's figure: 1.5 s forward at the start, then by the keys.</summary>
public sealed class SampleCameraWalker : MonoBehaviour
{
    const float Speed = 3.64f, WalkTime = 1.5f;
    float _walked;

    void Update()
    {
        float dt = Time.deltaTime;
        Vector3 move;
        if (_walked < WalkTime)
        {
            // 1.5 s of its own walking, the last step cut short: the pages place things by where it stops, and on a
            // loaded machine a start-up or a long frame would move that stop
            move = new Vector3(0f, 0f, 1f);
            dt = MathF.Min(dt, WalkTime - _walked);
            _walked += dt;
        }
        else move = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        if (move == Vector3.Zero) return;
        transform.position += Vector3.Normalize(move) * Speed * dt;
        transform.rotation = Quat.LookRotation(move);
    }
}

/// <summary>
/// The world camera's scripted moments, by frame: an invisible boundary wall behind the camera's first place pulls it
/// in (frame 100); a 100 px drag at frame 110 turns it clear of the wall, and it slides back out; at frame 300 an
/// occluder on the see-through layer stands between camera and hero and fades; from frame 400 a pinch in, one step a
/// frame, reaches the closest distance and asks for the close-up. Each moment logs what a screenshot then shows.
/// </summary>
public sealed class SampleWorldCameraScript : MonoBehaviour
{
    GameObject? _hero, _occluder;
    SampleCameraActor? _actor;
    bool _heroAsked;
    int _frame;
    float _yawBefore;

    public static void Stage(SampleCameraActor actor)
    {
        var hero = actor.gameObject!;
        // the wall stands across the camera's first line of sight, 6 units from where the figure stops
        var stop = new Vector3(0f, 0f, -3f + 3.64f * 1.5f);
        var toCamera = Vector3.Normalize(new Vector3(MathF.Cos(40f * Mathf.Deg2Rad), 0f, MathF.Sin(40f * Mathf.Deg2Rad)));
        var wall = new GameObject("AtmosphereWall") { layer = LayerMask.NameToLayer("AtmosphereWall") };
        wall.AddComponent<BoxCollider>();
        wall.transform.position = stop + toCamera * 6.5f + new Vector3(0f, 2f, 0f);
        wall.transform.rotation = Quat.LookRotation(toCamera);
        wall.transform.localScale = new Vector3(8f, 8f, 0.2f);

        var occluder = GameObject.CreatePrimitive(PrimitiveType.Cube);
        occluder.name = "OHLayer occluder";
        occluder.layer = LayerMask.NameToLayer("OHLayer");
        occluder.AddComponent<BoxCollider>();
        occluder.transform.position = new Vector3(0f, -50f, 0f); // out of sight until its moment
        occluder.transform.localScale = new Vector3(1.2f, 3f, 1.2f);
        var mat = new Material(Shader.Find("Zorv/Scene/SeeThrough") ?? Shader.Find("Standard")!) { color = new Color(0.2f, 0.55f, 0.95f, 1f) };
        mat.SetFloat("_Alpha", 1f);
        mat.SetInt("_SrcBlend", 1);
        mat.SetInt("_DstBlend", 0);
        mat.SetFloat("_Transparency", 1f);
        occluder.GetComponent<MeshRenderer>()!.sharedMaterial = mat;

        var script = new GameObject("SampleWorldCameraScript").AddComponent<SampleWorldCameraScript>();
        script._hero = hero;
        script._actor = actor;
        script._occluder = occluder;
    }

    void LateUpdate()
    {
        _frame++;
        // the data service starts with the kernel, a few frames in
        if (!_heroAsked && _actor?.BecomeTheHero() is { } isHero)
        {
            _heroAsked = true;
            Log($"camera: the figure {(isHero ? "is" : "could not be made")} the data service's hero (frame {_frame})");
        }
        var hall = ThirdPersonCameraHall.GetThirdPersonCamera();
        if (hall?.GetCurCamera() is not FingerBaseCamera cam || _hero == null || _occluder == null) return;
        var world = cam as FullView3DCamera;
        switch (_frame)
        {
            case 100:
                Log($"camera: the wall holds the world camera at {cam.distance:0.00} (chosen {cam.distanceDefault:0.00})");
                break;
            case 110 when world != null:
                _yawBefore = world.yawAngle;
                world.OnSingleMove(0f, 0f, new Vector2(400f, 300f));
                world.OnSingleMove(0f, 0f, new Vector2(500f, 300f));
                world.OnSlideMoveFinish(0f, 0f);
                Log($"camera: a 100 px drag aims the yaw {world.targetYawAngle - _yawBefore:0.00} degrees away (540 x 100 / {Screen.width})");
                break;
            case 290 when world != null:
                Log($"camera: turned by {world.yawAngle - _yawBefore:0.00} degrees, at distance {world.distance:0.00}");
                break;
            case 300:
                // halfway along the line from the look point to the camera
                _occluder.transform.position = Vector3.Lerp(cam.m_lastLookAtPos, cam.m_cameraRootTr!.position, 0.5f);
                break;
            case 390:
                var m = _occluder.GetComponent<MeshRenderer>()!.sharedMaterial!;
                Log($"camera: the occluder at camera distance {cam.distance:0.00} blends at alpha {m.GetFloat("_Alpha"):0.000}, queue {m.renderQueue}");
                break;
            case 400:
                _occluder.transform.position = new Vector3(0f, -50f, 0f);
                break;
            case > 400 and < 440 when world != null:
                world.FreshZoom(1f, ZoomTouchState.INTING);
                break;
            case 520:
                Log($"camera: {cam.CameraType} with a field of view of {cam.GetFieldOfView():0.0}");
                break;
        }
    }

    static void Log(FormattableString s) => Debug.Log(FormattableString.Invariant(s));
}
