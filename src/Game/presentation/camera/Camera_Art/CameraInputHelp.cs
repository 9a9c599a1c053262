/*
 * Turns touches or the mouse into camera gestures and reports them through four callbacks. Update
 * calls CheckInput to classify the frame as nothing, a drag or a pinch, compares the result with
 * the previous frame's record, and raises a drag, a zoom or the end of either. The flags
 * isFirstMove and isMoveFromUI carry over between frames, so that a press begun on the interface
 * is ignored until it ends. CheckInput reads zoomState as the last frame left it, so Update must
 * reset that field after the call, not before.
 */
using Engine;

namespace Camera_Art
{
    public enum enumCamera
    {
        None = 0,
        Inertial = 1,
        Orbit = 2,
        Surround = 3,
        Actor = 4,
        Feature = 5,
        StaticPos = 6,
        StaticLine = 7,
        FullView3D = 8,
        FeaturePerson = 9,
        CreateRole = 10,
        HomelandSpa = 11,
        Timeline = 12,
    }

    public enum CameraMode
    {
        Camera3D = 0,
        Camera2_5D = 1,
        CameraCustom2_5D = 2,
    }

    public enum ZoomTouchState
    {
        NONE = 0,
        INTING = 1,
        OUTING = 2,
        STAY = 3,
    }

    public enum FingerState
    {
        NONE = 0,
        SINGLE = 1,
        MULTI = 2,
    }

    /// <summary>One frame's reading of the touches or the mouse.</summary>
    public sealed class CameraInputInfo
    {
        public FingerState fingerState;
        public float paramX, paramY;
        /// <summary>
        /// Positions in the touch list, as GetZoomDelta needs them, whereas fingerID is the id that
        /// stays with a finger; -1 means none.
        /// </summary>
        public int paramLeft = -1, paramRight = -1;
        public float paramDelta;
        public Vector2 postion;
        public int fingerID = -1;

        /// <summary>
        /// The records are reused, so each field has to be reset here; one left out would carry a
        /// value over from an earlier frame.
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
    /// The art scenes' camera input: a one-finger (or mouse) drag, a two-finger pinch (or the wheel) and their ends,
    /// read once per frame. Unlike the game's input it knows no joystick and sends nothing to the scripts.
    /// </summary>
    public class CameraInputHelp : MonoBehaviour
    {
        /// <summary>The engine's mouse axes are pixels × this; the desktop judges the drag's dead zone in pixels.</summary>
        const float MouseAxisScale = 0.1f;

        public ZoomTouchState zoomState, lastZoomState;
        public bool isCheckMouseOverUI = true;
        public Action<float, float, Vector2>? singleMove;
        public Action<float, ZoomTouchState>? zoomMove;
        public Action<ZoomTouchState, ZoomTouchState>? zoomMoveFinish;
        public Action<float, float>? slideMoveFinish;
        /// <summary>
        /// Both thresholds apply to a single frame's movement, not to a sum: on a touch screen the
        /// finger gap must change by more than 4 pixels to zoom, and a drag starts at 2 pixels
        /// along one axis.
        /// </summary>
        public float minZoomDelta = 4f;
        public float minSingleDelta = 2f;
        public bool isControllingCamera, isFirstPressOverUi;
        public Vector2 oldLeftPos, oldRightPos;
        public CameraInputInfo lastInputInfo = new();
        /// <summary>
        /// isFirstMove holds until a press is accepted or refused, isMoveFromUI marks a refused
        /// one, and isSingleMove means a drag has passed its dead zone.
        /// </summary>
        public bool isMoveFromUI, isFirstMove = true, isSingleMove;
        public string currOverUIName = "";
        public int jiggleFingerId = -1, lastFingerID = -1;
        // this frame's record and the last one take turns: reading makes no garbage
        readonly CameraInputInfo[] _records = { new(), new() };
        int _turn;

        static bool Mobile => Application.isMobilePlatform;

        public bool IsMouseOverUI(float x, float y)
        {
            currOverUIName = "";
            if (!isCheckMouseOverUI) return false;
            return UICamera.Raycast(new Vector3(x, y, 0f)) && UICamera.lastHitObject != null;
        }

        public float GetZoomDelta(int left, int right)
        {
            if (!Mobile) return Input.GetAxis("Mouse ScrollWheel");
            if (left < 0 || right < 0 || right >= Input.touchCount) return 0f;
            Touch l = Input.GetTouch(left), r = Input.GetTouch(right);
            // A finger that has just landed gives 0, since the stored gap belongs to an earlier
            // pinch. After that a gap growing from 300 to 312 pixels gives 12, and a shrinking one
            // gives a negative value.
            float delta = r.phase == TouchPhase.Began ? 0f : Vector2.Distance(l.position, r.position) - Vector2.Distance(oldLeftPos, oldRightPos);
            oldLeftPos = l.position;
            oldRightPos = r.position;
            return delta;
        }

        /// <summary>
        /// Press and release each show for one frame, so this has to run on each frame for the flag
        /// to follow them.
        /// </summary>
        public void CheckFirstPressIsOverUi()
        {
            if (!Mobile)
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
            if (t.phase == TouchPhase.Began) isFirstPressOverUi = IsMouseOverUI(t.position.X, t.position.Y);
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) isFirstPressOverUi = false;
        }

        public CameraInputInfo CheckInput()
        {
            // The index flips between 0 and 1, so with one call per frame the record in
            // lastInputInfo stays intact. A second call in the same frame would overwrite it.
            var info = _records[_turn ^= 1];
            info.Init();
            isControllingCamera = false;
            if (!Mobile)
            {
                ReadMouse(info);
                return info;
            }
            int n = Input.touchCount, active = -1;
            bool ended = false;
            for (int i = 0; i < n; i++)
            {
                var t = Input.GetTouch(i);
                if (i == 0)
                {
                    info.paramLeft = i;
                    info.postion = t.position;
                }
                else if (i == 1)
                {
                    // The second finger serves the pinch and is not considered as the dragging
                    // finger.
                    info.paramRight = i;
                    continue;
                }
                if (isMoveFromUI || (t.phase != TouchPhase.Moved && t.phase != TouchPhase.Stationary))
                {
                    // Checked even while the press is being ignored, because the end of the touch
                    // is what lifts that block.
                    if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                    {
                        info.fingerID = -1;
                        ended = true;
                    }
                    continue;
                }
                // The interface test counts just at the start of a press, so a drag begun on the
                // scene goes on when it crosses a panel.
                if (IsMouseOverUI(t.position.X, t.position.Y) && isFirstMove)
                {
                    isMoveFromUI = true;
                    isFirstMove = false;
                    return info;
                }
                info.fingerID = t.fingerId;
                isFirstMove = false;
                info.postion = t.position;
                active = i;
            }
            if (n == 0 || ended)
            {
                isMoveFromUI = false;
                isFirstMove = true;
                info.fingerID = -1;
            }
            // Two touches count as a pinch whatever their phases, which keeps the stored positions
            // current while the fingers rest.
            if (n == 2 && !isMoveFromUI)
            {
                info.fingerState = FingerState.MULTI;
                info.paramDelta = GetZoomDelta(info.paramLeft, info.paramRight);
            }
            else if (active >= 0 && zoomState == ZoomTouchState.NONE)
            {
                // This branch needs last frame's zoomState to be NONE, so the frame right after a
                // zoom step does not read as a drag and Update can report the zoom's end.
                var d = Input.GetTouch(active).deltaPosition;
                info.fingerState = FingerState.SINGLE;
                info.paramX = d.X;
                info.paramY = d.Y;
            }
            else return info;
            isControllingCamera = true;
            return info;
        }

        void ReadMouse(CameraInputInfo info)
        {
            var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            float wheel = Input.GetAxis("Mouse ScrollWheel");
            if (Input.GetMouseButton(0) && !isMoveFromUI)
            {
                if (IsMouseOverUI(mouse.X, mouse.Y) && isFirstMove)
                {
                    isMoveFromUI = true;
                    isFirstMove = false;
                    return;
                }
                isFirstMove = false;
                info.fingerState = FingerState.SINGLE;
                info.paramX = Input.GetAxis("Mouse X");
                info.paramY = Input.GetAxis("Mouse Y");
                info.postion = mouse;
            }
            else if (wheel != 0f)
            {
                // the wheel works over the interface too
                info.fingerState = FingerState.MULTI;
                info.paramDelta = wheel;
                isControllingCamera = true;
            }
            // Clearing the flags on release lets the next press be tested against the interface
            // afresh.
            if (Input.GetMouseButtonUp(0))
            {
                isMoveFromUI = false;
                isFirstMove = true;
            }
        }

        void Update()
        {
            if (Time.deltaTime == 0f) return;
            bool mobile = Mobile;
            var info = CheckInput();
            lastZoomState = zoomState;
            zoomState = ZoomTouchState.NONE;
            // While prev is a pinch, a finger left over from it does not yet drag, which spares
            // the camera a jump.
            var prev = lastInputInfo;
            if (info.fingerState == FingerState.MULTI)
            {
                // a wheel notch is one step on the desktop; fingers must move past the threshold
                if (MathF.Abs(info.paramDelta) > (mobile ? minZoomDelta : 0f))
                {
                    zoomState = info.paramDelta > 0f ? ZoomTouchState.INTING : ZoomTouchState.OUTING;
                    zoomMove?.Invoke(info.paramDelta, zoomState);
                }
            }
            else if (info.fingerState == FingerState.NONE && prev.fingerState == FingerState.MULTI)
            {
                // Fires only if the frame before had zoomed: lastZoomState is NONE when the last
                // pinch frame stayed within the threshold.
                if (lastZoomState != ZoomTouchState.NONE) zoomMoveFinish?.Invoke(lastZoomState, ZoomTouchState.NONE);
            }
            else if (info.fingerState == FingerState.SINGLE && prev.fingerState != FingerState.MULTI
                     && (!mobile || (info.fingerID != -1 && (info.fingerID == lastFingerID || lastFingerID == -1))))
            {
                // The dead zone applies to each axis until a drag starts: (3, 1) on a touch screen
                // starts one as (3, 0), and after that (0.5, 1) passes unchanged. On the desktop 2
                // × 0.1 gives 0.2 axis units, the same 2 pixels.
                if (!isSingleMove)
                {
                    float dead = minSingleDelta * (mobile ? 1f : MouseAxisScale);
                    if (MathF.Abs(info.paramX) < dead) info.paramX = 0f;
                    if (MathF.Abs(info.paramY) < dead) info.paramY = 0f;
                }
                if (info.paramX != 0f || info.paramY != 0f)
                {
                    // Ties the drag to this finger; another finger's id then fails the test above
                    // and leads to the branch that ends the drag.
                    if (mobile) lastFingerID = info.fingerID;
                    isSingleMove = true;
                    singleMove?.Invoke(info.paramX, info.paramY, info.postion);
                }
            }
            else if ((prev.fingerState == FingerState.SINGLE && info.fingerState == FingerState.NONE && slideMoveFinish != null)
                     || (mobile && lastFingerID != -1 && lastFingerID != info.fingerID))
            {
                lastFingerID = -1;
                if (mobile || Input.GetMouseButtonUp(0))
                {
                    isSingleMove = false;
                    // Passes the previous frame's movement, because a release frame has none of
                    // its own.
                    slideMoveFinish?.Invoke(prev.paramX, prev.paramY);
                }
            }
            lastInputInfo = info;
        }
    }
}
