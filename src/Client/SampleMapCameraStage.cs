using Engine;

namespace Client;

/// <summary>
/// The map camera page: the map screen template (a board with markers under an orthographic camera carrying the
/// pan and pinch components) in place of the scene's view, and a scripted finger by frame: from 60 a one-finger drag
/// far past the board's edge, from 200 a two-finger spread to the smallest size, from 300 a pinch in to the
/// largest. Each step logs the camera's place and size; the pan never leaves the board's range.
/// </summary>
[DefaultExecutionOrder(-100)]
public sealed class SampleMapCameraScript : MonoBehaviour
{
    public const string TemplatePath = "prefabs/ui/map_screen";

    MoveCamera? _move;
    Camera? _cam;
    int _frame;

    public static void Stage(GameObject sceneCamera)
    {
        var template = LoadTemplate();
        if (template == null)
        {
            Debug.LogError("map camera: the template \"" + TemplatePath + "\" is not in the prefabs package");
            return;
        }
        var screen = (GameObject)Engine.Object.Instantiate(template);
        screen.transform.position = new Vector3(0f, -500f, 0f); // below the sample scene, out of its camera's view
        var cam = screen.GetComponentInChildren<Camera>()!;
        cam.depth = sceneCamera.GetComponent<Camera>()!.depth + 1;
        sceneCamera.GetComponent<Camera>()!.enabled = false;
        var script = new GameObject("SampleMapCameraScript").AddComponent<SampleMapCameraScript>();
        script._move = screen.GetComponentInChildren<MoveCamera>();
        script._cam = cam;
    }

    // the resource manager opens the materials package the template depends on
    static GameObject? LoadTemplate() => SampleAssets.Prefab(TemplatePath);

    static Touch T(int id, float x, float y, TouchPhase phase) => new() { fingerId = id, position = new Vector2(x, y), phase = phase };

    // the fingers run before the components read them
    void Update()
    {
        _frame++;
        float cx = Screen.width / 2f, cy = Screen.height / 2f;
        if (_frame >= 60 && _frame < 160)
        {
            // right and up, 24 and 9 px a frame: far more than the board allows along z
            float k = _frame - 60;
            Input.SimulateTouches(T(1, cx - 300f + k * 24f, cy - 200f + k * 9f, _frame == 60 ? TouchPhase.Began : TouchPhase.Moved));
        }
        else if (_frame >= 200 && _frame < 280)
        {
            float k = (_frame - 200) * 3f;
            Input.SimulateTouches(T(1, cx - 50f - k, cy, TouchPhase.Moved), T(2, cx + 50f + k, cy, TouchPhase.Moved));
        }
        else if (_frame >= 300 && _frame < 460)
        {
            float k = (_frame - 300) * 1.5f;
            Input.SimulateTouches(T(1, cx - 290f + k, cy, TouchPhase.Moved), T(2, cx + 290f - k, cy, TouchPhase.Moved));
        }
        if (_move == null || _cam == null || _move.m_CameraParent == null) return;
        if (_frame is 59 or 160 or 280 or 460)
        {
            var p = _move.m_CameraParent.position;
            Debug.Log(FormattableString.Invariant(
                $"map camera: frame {_frame}, the camera over ({p.X:0.00}, {p.Z:0.00}) within x {_move.m_minX:0.00}..{_move.m_maxX:0.00}, z {_move.m_minZ:0.00}..{_move.m_maxZ:0.00}, size {_cam.orthographicSize:0.00}"));
        }
    }
}
