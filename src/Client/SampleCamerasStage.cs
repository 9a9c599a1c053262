using Engine;

namespace Client;

/// <summary>
/// The cameras page: the camera page's hero and driver, a camera brain on the main camera for the clip camera, and
/// far out two "Monster"-layer cubes at 150 and 250 along the fixed camera's view, each in front of a grey board on
/// the far-scenery layer. The page's script (<c>cameras.lua</c>) sets the culling distances and switches the
/// kinds; this stage walks the hero while the rail camera is current and logs what each kind
/// shows.
/// </summary>
[DefaultExecutionOrder(10001)]
public sealed class SampleCamerasScript : MonoBehaviour
{
    public static readonly Vector3 FixedEye = new(0f, 6f, -20f);
    public static readonly Vector3 FixedLook = new(0f, 12f, 180f);
    const float WalkSpeed = 2f;

    GameObject? _hero;
    CameraBrain? _brain;
    int _frame, _since;
    enumCamera _kind;
    bool _culled, _clipSeen;
    Vector3 _railStart;

    public static void Stage(GameObject camera)
    {
        var brain = camera.GetComponent<CameraBrain>() ?? camera.AddComponent<CameraBrain>();
        var hero = SampleCameraActor.Stage(camera);
        var hall = ThirdPersonCameraHall.GetThirdPersonCamera();
        // the per-layer distances of a level: ordinary layers 40, large objects 300 (halved by the far ratio)
        if (hall != null) hall.cameraClipInfo = new CameraClipInfo { dist = 40f, farDist = 300f, mostFarDist = 1000f };
        var fwd = Vector3.Normalize(FixedLook - FixedEye);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        // moved along the view's up and side only, so their depths stay 150 and 250; high in the view, clear of the page's texts
        var up = Vector3.Cross(fwd, side);
        Cube("Monster at 150", FixedEye + fwd * 150f - side * 22f + up * 35f, 14f);
        Cube("Monster at 250", FixedEye + fwd * 250f + side * 36f + up * 58f, 22f);
        LuaScreen.CameraHero = hero;
        var script = new GameObject("SampleCamerasScript").AddComponent<SampleCamerasScript>();
        script._hero = hero.gameObject;
        script._brain = brain;
    }

    static void Cube(string name, Vector3 at, float size)
    {
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.name = name;
        cube.layer = LayerMask.NameToLayer("Monster");
        cube.transform.position = at;
        cube.transform.localScale = new Vector3(size, size, size);
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")!) { color = new Color(0.9f, 0.2f, 0.15f, 1f) };
        // the board behind it never culls before the far scenery does: it marks where the cube stands
        var board = GameObject.CreatePrimitive(PrimitiveType.Cube);
        board.name = name + " board";
        board.layer = LayerMask.NameToLayer("FarScene");
        board.transform.position = at + new Vector3(0f, 0f, size);
        board.transform.localScale = new Vector3(size * 2f, size * 2f, 1f);
        board.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")!) { color = new Color(0.55f, 0.58f, 0.62f, 1f) };
    }

    void LateUpdate()
    {
        _frame++;
        var hall = ThirdPersonCameraHall.GetThirdPersonCamera();
        var cam = ThirdPersonCameraHall.mainCamera;
        if (_hero == null || hall == null || cam == null) return;
        var kind = hall.GetCurCamera()?.CameraType ?? enumCamera.None;
        var t = _hero.transform;
        if (kind != _kind)
        {
            Log($"cameras: frame {_frame}, {_kind} -> {kind}");
            (_kind, _since) = (kind, 0);
        }
        _since++;
        switch (kind)
        {
            case enumCamera.StaticPos when _since == 30 && !_culled:
                _culled = true;
                int monster = LayerMask.NameToLayer("Monster");
                foreach (var name in new[] { "Monster at 150", "Monster at 250" })
                {
                    var cube = GameObject.Find(name);
                    if (cube == null) continue;
                    float depth = Vector3.Dot(cube.transform.position - cam.transform.position, cam.transform.forward);
                    Log($"cameras: {name}: depth {depth:0.0}, the Monster layer culls at {cam.layerCullDistances[monster]:0}, drawn {cube.GetComponent<MeshRenderer>()!.isVisible}");
                }
                break;
            case enumCamera.StaticPos when _brain != null && _clipSeen && (_since == 1 || _since % 20 == 0) && (_brain.IsBlending || _since == 1):
                Log($"cameras: back from the clip, blending {_brain.IsBlending} at {_brain.BlendProgress:0.00}, camera at {Fmt(cam)}");
                break;
            case enumCamera.Orbit when (_clipSeen = true) && _since % 60 == 0:
                Log($"cameras: the clip camera at {Fmt(cam)}, brain on {(_brain?.ActiveVirtualCamera != null ? _brain.ActiveVirtualCamera.name : "none")}");
                break;
            case enumCamera.StaticLine:
                if (_since == 1) _railStart = t.position;
                t.position = _railStart + new Vector3(0f, 0f, WalkSpeed * Mathf.Min(_since, 240) / 60f);
                var root = cam.transform.parent;
                if (_since % 60 == 0 && root != null)
                    Log($"cameras: the hero at z {t.position.Z:0.00}, the rail's root at {Fmt(root)}, {Vector3.Distance(root.position, t.position):0.00} from the hero");
                break;
        }
    }

    static string Fmt(Component c) => FormattableString.Invariant($"({c.transform.position.X:0.00}, {c.transform.position.Y:0.00}, {c.transform.position.Z:0.00})");

    static void Log(FormattableString s) => Debug.Log(FormattableString.Invariant(s));
}
