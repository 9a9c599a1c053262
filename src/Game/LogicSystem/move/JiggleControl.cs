using System.Collections;
using Engine;

/// <summary>One reading of a stick: its name and its two-axis deflection.</summary>
public sealed class MovingJoystick
{
    public string joystickName = "";
    public Vector2 joystickAxis;
}

/// <summary>
/// The stick on the desktop: WASD or the arrow keys, or a drag of the left mouse button from where it was pressed
/// outside the screen's buttons (a drag of <see cref="DragRadius"/> pixels is a full deflection), raise <see cref="On_JoystickMove"/> each frame
/// while held and <see cref="On_JoystickMoveEnd"/> once on release.
/// </summary>
public class JiggleControl : MonoBehaviour
{
    public const float DragRadius = 100f;

    public static event Action<MovingJoystick>? On_JoystickMove;
    public static event Action<MovingJoystick>? On_JoystickMoveEnd;

    public static JiggleControl? Instance { get; private set; }

    readonly MovingJoystick m_move = new() { joystickName = "Jiggle" };
    bool m_moving, m_dragging;
    Vector3 m_dragStart;

    void Awake() => Instance = this;

    void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The keys' reading, else the drag's; zero when neither is held. Keys typed into a text field (the
    /// developer console's command line) are the field's, not the stick's.</summary>
    Vector2 Read()
    {
        var keys = UICamera.inputHasFocus ? Vector2.Zero : Keys();
        if (keys != Vector2.Zero) return keys.LengthSquared() > 1f ? Vector2.Normalize(keys) : keys;
        // a press on the screen's buttons (a skill's, a panel's) is theirs, not the start of a drag
        if (Input.GetMouseButtonDown(0) && !UICamera.Raycast(Input.mousePosition))
        {
            m_dragging = true;
            m_dragStart = Input.mousePosition;
        }
        if (!Input.GetMouseButton(0)) m_dragging = false;
        if (!m_dragging) return Vector2.Zero;
        var d = Input.mousePosition - m_dragStart;
        var axis = new Vector2(d.X, d.Y) / DragRadius;
        return axis.LengthSquared() > 1f ? Vector2.Normalize(axis) : axis;
    }

    static Vector2 Keys()
    {
        float x = Key(KeyCode.D, KeyCode.RightArrow) - Key(KeyCode.A, KeyCode.LeftArrow);
        float y = Key(KeyCode.W, KeyCode.UpArrow) - Key(KeyCode.S, KeyCode.DownArrow);
        return new Vector2(x, y);
    }

    static float Key(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;

    void Update()
    {
        var axis = Read();
        if (axis != Vector2.Zero)
        {
            m_moving = true;
            m_move.joystickAxis = axis;
            On_JoystickMove?.Invoke(m_move);
        }
        else if (m_moving) StopJiggle();
    }

    /// <summary>Releases the stick: the move end is raised when it was held.</summary>
    public void StopJiggle()
    {
        if (!m_moving) return;
        m_moving = false;
        m_dragging = false;
        m_move.joystickAxis = Vector2.Zero;
        On_JoystickMoveEnd?.Invoke(m_move);
    }

    /// <summary>The on-screen stick has no collider on the desktop: nothing to move.</summary>
    public void FreshJiggleColliderPos() { }

    internal static void RaiseMove(MovingJoystick m) => On_JoystickMove?.Invoke(m);

    internal static void RaiseMoveEnd(MovingJoystick m) => On_JoystickMoveEnd?.Invoke(m);
}

public enum SeabedMove
{
    None = 0,
    Rising = 1,
    Diving = 2,
}

/// <summary>The direction the underwater buttons hold; the movement controller and the swim state read it.</summary>
public sealed class SeabedMoveCtrl
{
    static SeabedMoveCtrl? s_instance;
    public static SeabedMoveCtrl Instance => s_instance ??= new SeabedMoveCtrl();

    public SeabedMove m_moveType;
    public SeabedMove MoveType { get => m_moveType; set => m_moveType = value; }

    public bool BeSeabedMovePress() => m_moveType != SeabedMove.None;

    /// <summary>A stick direction made level and given the held vertical direction; unchanged while no button is held.</summary>
    public Vector3 AdjustMoveDir(Vector3 direction)
    {
        if (m_moveType == SeabedMove.None) return direction;
        direction.Y = 0f;
        direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : direction;
        direction.Y = m_moveType == SeabedMove.Rising ? 1f : -1f;
        return direction;
    }
}

/// <summary>
/// One underwater button (up or down): while pressed and the stick is not held it swims the hero straight up or
/// down each frame; on the desktop the keys <see cref="KeyUp"/> and <see cref="KeyDown"/> press them.
/// </summary>
public class SeabedVercitalMoveUI : MonoBehaviour
{
    public enum MoveDir { Up = 0, Down = 1 }

    public const KeyCode KeyUp = KeyCode.Space, KeyDown = KeyCode.LeftControl;

    public MoveDir m_moveDir;
    public bool m_bMoving, m_jiggleMove;
    public readonly MovingJoystick m_move = new();
    public float m_yAxix;
    public SeabedMove m_MoveType;
    readonly Action<MovingJoystick> m_onMove, m_onEnd;

    public SeabedVercitalMoveUI()
    {
        m_onMove = _ => m_jiggleMove = true;
        m_onEnd = _ => m_jiggleMove = false;
    }

    void Start()
    {
        m_yAxix = m_moveDir == MoveDir.Up ? 1f : -1f;
        m_MoveType = m_moveDir == MoveDir.Up ? SeabedMove.Rising : SeabedMove.Diving;
        m_move.joystickName = gameObject.name;
        m_move.joystickAxis = new Vector2(0f, m_yAxix);
        JiggleControl.On_JoystickMove += m_onMove;
        JiggleControl.On_JoystickMoveEnd += m_onEnd;
    }

    void OnDestroy()
    {
        JiggleControl.On_JoystickMove -= m_onMove;
        JiggleControl.On_JoystickMoveEnd -= m_onEnd;
    }

    void Update()
    {
        var key = m_moveDir == MoveDir.Up ? KeyUp : KeyDown;
        if (Input.GetKeyDown(key)) ProcessPress(true);
        else if (Input.GetKeyUp(key)) ProcessUnPress();
    }

    public void ProcessPress(bool pressed)
    {
        if (m_bMoving) return;
        m_bMoving = true;
        SeabedMoveCtrl.Instance.MoveType = m_MoveType;
        StartCoroutine(Moving());
    }

    public void ProcessUnPress()
    {
        m_bMoving = false;
        SeabedMoveCtrl.Instance.MoveType = SeabedMove.None;
    }

    IEnumerator Moving()
    {
        yield return null;
        while (m_bMoving)
        {
            if (!m_jiggleMove) MoveCtrl.Instance.OnSeabedMove(m_move);
            yield return null;
        }
        if (!m_jiggleMove) MoveCtrl.Instance.OnSeabedMoveEnd();
    }
}

