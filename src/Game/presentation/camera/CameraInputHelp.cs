/*
 * Each frame Update asks CheckInput for one reading, which ReadMouse or ReadTouches fills
 * depending on the platform, and compares it with the previous reading to decide which callback to
 * raise. A gesture's end is therefore never read directly: it is the change from a slide or pinch
 * to something else. The readings come from a small pool, and Update returns the older one only
 * after the callbacks have used it. Press ownership (interface, joystick or camera) lives in
 * fields that last across frames, so the order in which they are set and cleared matters.
 */
using Engine;
using Utility;

/// <summary>
/// MULTI also stands for a mouse wheel turn, so on the desktop it does not mean that fingers are
/// down.
/// </summary>
public enum FingerState
{
    NONE = 0,
    SINGLE = 1,
    MULTI = 2,
}

/// <summary>
/// Update picks INTING for a positive delta (fingers spreading) and OUTING for a negative one; a
/// pinch below the threshold leaves NONE.
/// </summary>
public enum ZoomTouchState
{
    NONE = 0,
    INTING = 1,
    OUTING = 2,
    STAY = 3,
}

/// <summary>One frame's reading of the touches or the mouse.</summary>
public sealed class CameraInputInfo
{
    public FingerState fingerState;
    /// <summary>
    /// Mouse readings are axis values and touch readings are pixels, so the two differ in scale;
    /// Update allows for this only in its dead zone.
    /// </summary>
    public float paramX, paramY;
    /// <summary>
    /// Indexes for Input.GetTouch, not finger ids, so they hold only within the frame that filled
    /// them.
    /// </summary>
    public int paramLeft = -1, paramRight = -1;
    public float paramDelta;
    public Vector2 postion;
    public int fingerID = -1;

    /// <summary>
    /// A reading fills only the fields of its own gesture, so a recycled record must be back at
    /// these values or an old finger id or delta would show through.
    /// </summary>
    public void Init()
    {
        fingerState = FingerState.NONE;
        paramX = paramY = 0f;
        paramLeft = paramRight = -1;
        paramDelta = 0f;
        postion = Vector2.Zero;
        fingerID = -1;
    }
}

/// <summary>
/// Turns touches (phones) or the mouse (desktop) into camera gestures once per frame: a one-finger slide, a pinch or
/// the wheel, and their ends. Presses that begin on the interface, the joystick's finger and controls that coexist
/// with the camera are left out.
/// </summary>
public class CameraInputHelp : MonoBehaviour
{
    /// <summary>The engine's mouse axes are pixels × this; the desktop judges the slide's dead zone in pixels.</summary>
    const float MouseAxisScale = 0.1f;

    /// <summary>
    /// While CheckInput runs, zoomState still holds the previous frame's result, because Update
    /// replaces it only afterwards; ReadTouches relies on that.
    /// </summary>
    public ZoomTouchState zoomState, lastZoomState;
    public bool isMoveByJoystick;
    public bool isCheckMouseOverUI = true;
    public Action<float, float, Vector2>? singleMove;
    public Action<float, ZoomTouchState>? zoomMove;
    public Action<ZoomTouchState, ZoomTouchState>? zoomMoveFinish;
    public Action<float, float>? slideMoveFinish;
    public Action? joystickMoveWithOutControllingCamera;
    public Action? joystickMoveEnd;
    public float minZoomDelta = 0.8f;
    public float minSingleDelta = 2f;
    public bool isNeedMoveToBack = true;
    public bool isControllingCamera;
    public bool isFirstPressOverUi;
    public bool interruptCameraInput;

    JiggleControl? jiggleControl;
    Vector2 oldLeftPos, oldRightPos;
    CameraInputInfo lastInputInfo = new();
    bool isMoveFromUI;
    bool isFirstMove = true;
    bool isSingleMove;
    public string currOverUIName = "", currObjTag = "";
    int jiggleFingerId = -1;
    /// <summary>
    /// The finger that owns the current slide, set when singleMove is first raised; while it is
    /// set, a reading from another finger ends the slide instead of continuing it.
    /// </summary>
    int lastFingerID = -1;
    readonly ObjectPoolArray<CameraInputInfo> cameraInputBuilder = new(3);
    /// <summary>
    /// Holds an entry for a finger id once its first touch has been examined; the entry goes when
    /// the touch ends, so a reused id is examined again.
    /// </summary>
    readonly Dictionary<int, bool> beFingerFirstMove = new();

    static bool Desktop => !Application.isMobilePlatform;

    void OnEnable()
    {
        // the desktop's key and mouse state the first frame's reading asks for, made with the camera's input
        _ = PcKeyboardMgr.Instance;
        JiggleControl.On_JoystickMove += OnJoystickMove;
        JiggleControl.On_JoystickMoveEnd += OnJoystickMoveEnd;
    }

    /// <summary>
    /// The joystick events are static, so without this removal a disabled component would still be
    /// called, and enabling it again would subscribe it twice.
    /// </summary>
    void OnDisable()
    {
        JiggleControl.On_JoystickMove -= OnJoystickMove;
        JiggleControl.On_JoystickMoveEnd -= OnJoystickMoveEnd;
    }

    void OnDestroy() => cameraInputBuilder.ClearPool();

    public void OnJoystickMove(MovingJoystick move)
    {
        isMoveByJoystick = true;
        float v = move.joystickAxis.Y;
        // True for a vertical axis of at least -0.7 other than zero: 0.5 and -0.5 give true, while
        // 0 (purely sideways) and -0.8 give false.
        isNeedMoveToBack = v != 0f && !(v < -0.7f);
    }

    public void OnJoystickMoveEnd(MovingJoystick move)
    {
        isMoveByJoystick = false;
        joystickMoveEnd?.Invoke();
    }

    public bool IsMouseOverUI(float x, float y)
    {
        // Both names are reset before any test, because ReadTouches reads them right after the
        // call and must not see an earlier touch's hit.
        currOverUIName = "";
        currObjTag = "";
        if (!isCheckMouseOverUI) return false;
        if (!UICamera.Raycast(new Vector3(x, y, 0f))) return false;
        var go = UICamera.lastHitObject;
        if (go == null) return false;
        currOverUIName = go.name;
        currObjTag = go.tag;
        return true;
    }

    /// <summary>The stick the camera reads, once a joystick move has asked for it; for tests.</summary>
    internal JiggleControl? Stick => jiggleControl;

    public void FreshJiggleColliderPos()
    {
        if (!isMoveByJoystick) return;
        // the game run's one stick (made with the first hero, kept across levels); no walk of the scenes by name
        if (jiggleControl == null) jiggleControl = JiggleControl.Instance;
        jiggleControl?.FreshJiggleColliderPos();
        if (!isControllingCamera) joystickMoveWithOutControllingCamera?.Invoke();
    }

    public float GetZoomDelta(Touch touchLeft, Touch touchRight)
    {
        if (Desktop && Input.touchCount == 0) return Input.GetAxis("Mouse ScrollWheel");
        float delta = 0f;
        // A right finger that has just landed has no earlier position to compare with, so that
        // frame yields 0 and only stores the baseline. After that, fingers going from 200 to 230
        // pixels apart yield 30.
        if (touchRight.phase != TouchPhase.Began)
            delta = Vector2.Distance(touchLeft.position, touchRight.position) - Vector2.Distance(oldLeftPos, oldRightPos);
        oldLeftPos = touchLeft.position;
        oldRightPos = touchRight.position;
        return delta;
    }

    /// <summary>Marks a press that begins over the interface (tested at the press position); cleared when it ends.</summary>
    public void CheckFirstPressIsOverUi()
    {
        if (Desktop && Input.touchCount == 0)
        {
            if (Input.GetMouseButtonDown(0)) isFirstPressOverUi = IsMouseOverUI(Input.mousePosition.X, Input.mousePosition.Y);
            else if (Input.GetMouseButtonUp(0)) isFirstPressOverUi = false;
            return;
        }
        if (Input.touchCount == 0)
        {
            isFirstPressOverUi = false;
            return;
        }
        var t = Input.GetTouch(0);
        // Only the first touch is judged, and the phases in between leave the mark alone, so a
        // press begun on a button stays marked after sliding off it. ReadTouches refuses a pinch
        // while the mark is set.
        if (t.phase == TouchPhase.Began) isFirstPressOverUi = IsMouseOverUI(t.position.X, t.position.Y);
        else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) isFirstPressOverUi = false;
    }

    public CameraInputInfo CheckInput()
    {
        // Must come before the flag is cleared: it decides whether the joystick moves alone from
        // the previous frame's isControllingCamera.
        FreshJiggleColliderPos();
        isControllingCamera = false;
        var info = cameraInputBuilder.GetObject();
        if (Desktop)
        {
            if (!ReadMouse(info)) return info;
        }
        else if (!ReadTouches(info)) return info;
        // The held pointer is judged again as if newly pressed. For touches, the finger id of -1
        // also stops Update from matching the slide's owner, so a running slide ends this frame. A
        // reading handed back early skips this block, and the request waits for the next one.
        if (interruptCameraInput)
        {
            interruptCameraInput = false;
            isMoveFromUI = false;
            isFirstMove = true;
            info.fingerID = -1;
            jiggleFingerId = -1;
        }
        return info;
    }

    // false when the record is handed back at once (a press that begins over the interface)
    bool ReadMouse(CameraInputInfo info)
    {
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        // In this mode the mouse steers without a button held and without an interface test, and a
        // wheel turn takes the place of the movement in that frame.
        if (PcKeyboardMgr.Instance.CameraActiveMode)
        {
            if (wheel != 0f)
            {
                info.fingerState = FingerState.MULTI;
                info.paramDelta = wheel;
                isControllingCamera = true;
            }
            else
            {
                info.fingerState = FingerState.SINGLE;
                info.paramX = Input.GetAxis("Mouse X");
                info.paramY = Input.GetAxis("Mouse Y");
                info.postion = mouse;
            }
            isMoveFromUI = false;
            isFirstMove = true;
            return true;
        }
        if (Input.GetMouseButton(0) && !isMoveFromUI)
        {
            // Only the first frame of a press can be claimed by the interface; a drag that began
            // on the scene goes on when it crosses a control. A claimed press is ignored until the
            // button is released.
            if (IsMouseOverUI(mouse.X, mouse.Y) && isFirstMove)
            {
                isMoveFromUI = true;
                isFirstMove = false;
                return false;
            }
            isFirstMove = false;
            info.fingerState = FingerState.SINGLE;
            info.paramX = Input.GetAxis("Mouse X");
            info.paramY = Input.GetAxis("Mouse Y");
            info.postion = mouse;
        }
        else if (wheel != 0f && !IsMouseOverUI(mouse.X, mouse.Y))
        {
            info.fingerState = FingerState.MULTI;
            info.paramDelta = wheel;
            isControllingCamera = true;
        }
        if (Input.GetMouseButtonUp(0))
        {
            isMoveFromUI = false;
            isFirstMove = true;
        }
        return true;
    }

    bool ReadTouches(CameraInputInfo info)
    {
        int n = Input.touchCount, count = 0, slide = -1;
        bool ended = false;
        for (int i = 0; i < n; i++)
        {
            var touch = Input.GetTouch(i);
            // Needed for every touch, even where the result is unused, since it also sets the name
            // and tag tested below.
            bool overUI = IsMouseOverUI(touch.position.X, touch.position.Y);
            int id = touch.fingerId;
            if (!beFingerFirstMove.TryGetValue(id, out var first) || first)
            {
                beFingerFirstMove[id] = false;
                if (currOverUIName == "JiggleControlBG" || currObjTag == "CoexistWithCamera") jiggleFingerId = id;
            }
            bool isJoystickFinger = jiggleFingerId != -1 && jiggleFingerId == id;
            bool touchEnded = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            // Done before the joystick's finger is skipped, otherwise its id would stay reserved
            // after it lifts.
            if (touchEnded)
            {
                if (isJoystickFinger) jiggleFingerId = -1;
                beFingerFirstMove.Remove(id);
            }
            if (isJoystickFinger) continue;
            // The second free finger only completes the pair and never drives a slide. A third
            // raises the count to 3, which no longer matches the pinch test.
            if (count == 1)
            {
                info.paramRight = i;
                count = 2;
                continue;
            }
            if (count == 0)
            {
                info.paramLeft = i;
                info.postion = touch.position;
            }
            count++;
            if (isMoveFromUI || touchEnded)
            {
                if (touchEnded)
                {
                    info.fingerID = -1;
                    ended = true;
                }
            }
            else if (overUI && isFirstMove)
            {
                isMoveFromUI = true;
                isFirstMove = false;
                return false;
            }
            else
            {
                info.fingerID = id;
                isFirstMove = false;
                info.postion = touch.position;
                slide = i;
            }
        }
        // The state stays NONE on this frame, which lets Update see the slide or pinch as
        // finished.
        if (n == 0 || ended)
        {
            isMoveFromUI = false;
            isFirstMove = true;
            info.fingerID = -1;
            if (n == 0) jiggleFingerId = -1;
        }
        else if (count == 2 && !isMoveFromUI && !isFirstPressOverUi)
        {
            info.fingerState = FingerState.MULTI;
            info.paramDelta = GetZoomDelta(Input.GetTouch(info.paramLeft), Input.GetTouch(info.paramRight));
            isControllingCamera = true;
        }
        else if (slide >= 0 && zoomState == ZoomTouchState.NONE)
        {
            var d = Input.GetTouch(slide).deltaPosition;
            info.fingerState = FingerState.SINGLE;
            info.paramX = d.X;
            info.paramY = d.Y;
            isControllingCamera = true;
        }
        return true;
    }

    void Update()
    {
        // With time stopped no reading is taken, so the stored reading and slide state wait
        // unchanged.
        if (Time.deltaTime == 0f) return;
        var info = CheckInput();
        lastZoomState = zoomState;
        zoomState = ZoomTouchState.NONE;
        var last = lastInputInfo;
        bool desktop = Desktop;
        if (info.fingerState == FingerState.MULTI)
        {
            // a wheel notch is one step on the desktop; fingers must move past the threshold
            if (MathF.Abs(info.paramDelta) > (desktop ? 0f : minZoomDelta))
            {
                zoomState = info.paramDelta > 0f ? ZoomTouchState.INTING : ZoomTouchState.OUTING;
                zoomMove?.Invoke(info.paramDelta, zoomState);
            }
        }
        else if (info.fingerState == FingerState.NONE && last.fingerState == FingerState.MULTI)
        {
            if (lastZoomState != ZoomTouchState.NONE) zoomMoveFinish?.Invoke(lastZoomState, ZoomTouchState.NONE);
        }
        else if (info.fingerState == FingerState.SINGLE && last.fingerState != FingerState.MULTI
                 && (desktop || (info.fingerID != -1 && (info.fingerID == lastFingerID || lastFingerID == -1))))
        {
            // The dead zone applies per axis and only until the slide starts: a touch step of
            // (1.5, 3) becomes (0, 3), and the mouse limit is 2 × 0.1 = 0.2. Later steps pass in
            // full, so slow drags stay smooth.
            if (!isSingleMove)
            {
                float scale = desktop ? MouseAxisScale : 1f;
                if (MathF.Abs(info.paramX) < minSingleDelta * scale) info.paramX = 0f;
                if (MathF.Abs(info.paramY) < minSingleDelta * scale) info.paramY = 0f;
            }
            if (singleMove != null && (info.paramX != 0f || info.paramY != 0f))
            {
                if (!desktop) lastFingerID = info.fingerID;
                isSingleMove = true;
                singleMove(info.paramX, info.paramY, info.postion);
                // Sent with every step that moves, not just the first one of a slide.
                LuaNotifier.Instance.dispatchCmd("MGS_CAMERA_SINGLE_MOVE_START");
            }
        }
        else if ((last.fingerState == FingerState.SINGLE && info.fingerState == FingerState.NONE && slideMoveFinish != null)
                 || (!desktop && lastFingerID != -1 && lastFingerID != info.fingerID))
        {
            lastFingerID = -1;
            if (!desktop || Input.GetMouseButtonUp(0))
            {
                isSingleMove = false;
                // The current reading carries no movement once the pointer is up, so the listener
                // gets the last step of the slide.
                slideMoveFinish?.Invoke(last.paramX, last.paramY);
                LuaNotifier.Instance.dispatchCmd("MGS_CAMERA_SINGLE_MOVE_END");
            }
        }
        // every replaced reading goes back to the pool (not only a slide's last): a frame makes no garbage
        last.Init();
        cameraInputBuilder.RecoverObject(last);
        lastInputInfo = info;
    }
}
