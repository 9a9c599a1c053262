using Engine;

/// <summary>What the joystick reports while it is dragged: the stick's two axes, each in −1..1.</summary>
public sealed class MovingJoystick
{
    public Vector2 joystickAxis;
}

/// <summary>
/// The on-screen movement joystick as the cameras see it: its class-wide instance and events, ending a move and
/// moving its touch area to the finger. Its own reading of the stick belongs to the hero's movement.
/// </summary>
public partial class JiggleControl : MonoBehaviour
{
    public static JiggleControl? Instance { get; private set; }

    public static event Action<MovingJoystick>? On_JoystickMove;
    public static event Action<MovingJoystick>? On_JoystickMoveEnd;

    protected readonly MovingJoystick m_move = new();
    protected bool m_moving;

    void Awake() => Instance = this;

    void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Raises the move event with the stick's reading.</summary>
    protected void RaiseMove(Vector2 axis)
    {
        m_move.joystickAxis = axis;
        m_moving = true;
        On_JoystickMove?.Invoke(m_move);
    }

    /// <summary>Ends the move in progress (nothing when none is).</summary>
    public void StopJiggle()
    {
        if (!m_moving) return;
        m_moving = false;
        m_move.joystickAxis = Vector2.Zero;
        On_JoystickMoveEnd?.Invoke(m_move);
    }

    /// <summary>Moves the touch area to the current finger; the desktop's stick has none.</summary>
    public void FreshJiggleColliderPos() { }
}

/// <summary>The desktop keyboard's camera settings: in camera-active mode the mouse turns the camera.</summary>
public sealed class PcKeyboardMgr
{
    static PcKeyboardMgr? s_instance;

    public static PcKeyboardMgr Instance => s_instance ??= new PcKeyboardMgr();

    public bool CameraActiveMode;
    public float CameraMoveRate = 1f;
    public float CameraSensitivity = 1f;

    public float GetCameraMoveDelta(float deltaAxis, float deltaMouse)
        => (CameraActiveMode ? CameraMoveRate * deltaAxis : deltaMouse) * CameraSensitivity;

    internal static void ResetForTests() => s_instance = null;
}
