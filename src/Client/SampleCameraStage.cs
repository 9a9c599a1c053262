using Engine;
using NS_Actor;

namespace Client;

/// <summary>
/// The camera page: the sample scene's camera becomes the game's "MainCamera" under the root "Camera" with the camera
/// driver on it, following a stand-in for the hero through the inertia camera; the scene gets two camera areas and
/// a main setting under "SceneCameraCfg". The figure walks a short way at the start and stops, then W/A/S/D or the
/// arrows walk it.
/// </summary>
public sealed class SampleCameraActor : IActor
{
    readonly ActorData _data = new();

    public override ActorData? GetActorData() => _data;

    public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
    {
        gameObject = go;
        _data.Initialize(gID, configID, m_IsHero);
        InitComponents();
        return go;
    }

    public static void Stage(GameObject camera)
    {
        var go = new GameObject("SampleCameraHero");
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
        hall.defaultType = enumCamera.Inertial;
        hall.objFollowTarget = go;
        camera.SetActive(true);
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
    internal static GameObject? HeroModel()
    {
        var path = Path.Combine(Application.streamingAssetsPath, "AssetBundles", "actors");
        if (!File.Exists(path)) return null;
        var bundle = AssetBundle.LoadFromFile(path);
        if (bundle == null) return null;
        try
        {
            var prefab = bundle.LoadAsset<GameObject>("actors/100000_mode.prefab");
            return prefab != null ? (GameObject)Engine.Object.Instantiate(prefab) : null;
        }
        finally
        {
            bundle.Unload(false);
        }
    }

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

/// <summary>
/// Walks the page's figure: 1.5 s forward at the start, then by the keys. Logs when the camera's point has landed on
/// the figure after it stopped.
/// </summary>
public sealed class SampleCameraWalker : MonoBehaviour
{
    const float Speed = 3.64f;
    float _stoppedAt = -1f;
    bool _told;

    void Update()
    {
        var move = Time.time < 1.5f ? new Vector3(0f, 0f, 1f) : new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        if (move != Vector3.Zero)
        {
            transform.position += Vector3.Normalize(move) * Speed * Time.deltaTime;
            transform.rotation = Quat.LookRotation(move);
            _stoppedAt = -1f;
            _told = false;
            return;
        }
        if (_stoppedAt < 0f) _stoppedAt = Time.time;
        if (_told || ThirdPersonCameraHall.GetThirdPersonCamera()?.GetCurCamera() is not InertiaCamera cam) return;
        // the ease onto a stopped figure ends with the point exactly on it
        if (cam.m_bDelayStop || cam.m_curPos != transform.position) return;
        _told = true;
        Debug.Log(FormattableString.Invariant($"camera: the point landed on the hero {Time.time - _stoppedAt:0.00} s after it stopped"));
    }
}
