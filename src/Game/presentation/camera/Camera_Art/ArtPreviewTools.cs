/*
 * Drives the art previews' follow camera and a separate scene-detail switch for art checks.
 * ArtCameraInput turns drags, pinches and the wheel into new yaw, pitch and distance values on the
 * ArtMyThirdPersonCamera of the same object, and that camera's LateUpdate turns those values into
 * a position around a smoothed look point. The camera's public fields are the link between the
 * two, and the input clamps distance and pitch after each drag or zoom step. ArtEditorSliced
 * stands apart: it polls its own public fields and applies a change when it sees one.
 */
using Engine;
using Framework;

namespace UniCore
{
    /// <summary>
    /// The art previews' small follow camera: it stands at the look point (the target plus an offset turned with the
    /// target's yaw) plus a pitch, yaw and distance, smooths the look point and can shake.
    /// </summary>
    public class ArtThirdPersonCamera : MonoBehaviour
    {
        public delegate void UpdateCameraHandler(ref Vector3 pos);

        public Transform? targetTransform;
        public Vector3 targetOffset = new(0f, 1.2f, 0f);
        public float distance = 20f;
        public float pitchAngle = 9f;
        public float yawAngle = -90f;
        public float smoothTime = 0.3f;
        /// <summary>
        /// When true, the target's own movement reaches the camera at once and just the turned
        /// offset is damped; when false, the whole look point lags behind the target.
        /// </summary>
        public bool onlyOffsetSmooth = true;
        public event UpdateCameraHandler? OnUpdateCamera;
        public Vector3 m_lastTargetPos, m_lastLookAtPos, m_velocity;
        public Vector3 m_amplitude;
        /// <summary>
        /// m_frequency is the time in seconds between two shake samples, not a rate: 0.1 holds each
        /// random offset for about a tenth of a second. m_duration is the time left.
        /// </summary>
        public float m_frequency, m_duration, m_shakeDelta;
        public Vector3 m_lastShake;

        protected virtual void Start() => Reset();

        /// <summary>
        /// Places the camera without smoothing and seeds the two remembered points, so the next
        /// LateUpdate has no old distance to damp. With no target it changes nothing.
        /// </summary>
        public void Reset()
        {
            if (targetTransform == null) return;
            m_lastTargetPos = targetTransform.position;
            m_lastLookAtPos = m_lastTargetPos + Vector3.Transform(targetOffset, Yaw());
            transform.position = m_lastLookAtPos + GetCameraOffset();
            transform.LookAt(m_lastLookAtPos);
        }

        Quaternion Yaw() => targetTransform != null ? Quat.Euler(0f, targetTransform.eulerAngles.Y, 0f) : Quaternion.Identity;

        public void FindTarget()
        {
            if (targetTransform != null) return;
            var hero = GameKernel.GetDataCenter()?.GetHero();
            if (hero?.m_transform != null) targetTransform = hero.m_transform;
        }

        public void Shake(float duration, float frequency, Vector3 amplitude)
        {
            m_duration = duration;
            m_frequency = frequency;
            m_amplitude = amplitude;
        }

        public virtual void CacheData() => enabled = false;

        public virtual void ResetData()
        {
            enabled = true;
            Reset();
        }

        protected virtual void LateUpdate()
        {
            if (targetTransform == null)
            {
                FindTarget();
                return;
            }
            var look = CalcLookAtPos();
            var pos = look + GetCameraOffset();
            var handlers = OnUpdateCamera;
            if (handlers != null)
            {
                var before = pos;
                handlers(ref pos);
                // A handler may move the camera through ref. The look point gets the same shift,
                // which keeps the view direction, and the shifted point is where the next frame's
                // smoothing starts.
                look += pos - before;
            }
            var shake = GetCameraShake();
            transform.position = pos + shake;
            // Shake moves position and look point alike, so the view shifts without turning. It
            // stays out of m_lastLookAtPos, or the smoothing would start from a shaken point.
            transform.LookAt(look + shake);
            m_lastTargetPos = targetTransform.position;
            m_lastLookAtPos = look;
        }

        public virtual Vector3 CalcLookAtPos()
        {
            var target = targetTransform!.position;
            // Damping towards last frame's target and adding the target's step afterwards keeps
            // that step undamped. With a settled offset and a target going from x 10 to x 11, the
            // damper has nothing to cover and the look point moves by the full 1.
            var from = onlyOffsetSmooth ? m_lastTargetPos : target;
            var p = from + Vector3.Transform(targetOffset, Yaw());
            if (smoothTime > 0f) p = Vec3.SmoothDamp(m_lastLookAtPos, p, ref m_velocity, smoothTime);
            return onlyOffsetSmooth ? p + (target - from) : p;
        }

        public virtual Vector3 GetCameraOffset() => Offset(distance);

        /// <summary>
        /// Spherical to world axes: pitch lifts from the horizontal plane, yaw turns within it. The
        /// defaults (distance 20, pitch 9, yaw -90) give about (0, 3.13, -19.75).
        /// </summary>
        protected Vector3 Offset(float d)
        {
            float p = pitchAngle * Mathf.Deg2Rad, y = yawAngle * Mathf.Deg2Rad;
            return new Vector3(d * MathF.Cos(p) * MathF.Cos(y), d * MathF.Sin(p), d * MathF.Cos(p) * MathF.Sin(y));
        }

        public virtual Vector3 GetCameraShake()
        {
            // Unscaled time lets a shake run out even while the game is slowed or paused.
            m_duration -= Time.unscaledDeltaTime;
            if (m_duration <= 0f) return Vector3.Zero;
            m_shakeDelta += Time.unscaledDeltaTime;
            if (m_shakeDelta >= m_frequency)
            {
                var r = Engine.Random.insideUnitSphere;
                m_lastShake = new Vector3(r.X * m_amplitude.X, r.Y * m_amplitude.Y, r.Z * m_amplitude.Z);
                m_shakeDelta = 0f;
            }
            return m_lastShake;
        }
    }
}

/// <summary>The model preview's follow camera: its distance capped, its shake set from outside.</summary>
public class ArtMyThirdPersonCamera : UniCore.ArtThirdPersonCamera
{
    public float maxDistance = 16f, minDistance = 4f;

    /// <summary>
    /// Caps the value used and leaves the field as it is: the default distance of 20 is shown at
    /// 16.
    /// </summary>
    public override Vector3 GetCameraOffset() => Offset(Math.Min(maxDistance, distance));

    /// <summary>
    /// Replaces the timed shake, so Shake's duration has no effect here: the last offset given to
    /// SetShakeDelta holds until another is set, and zero ends it.
    /// </summary>
    public override Vector3 GetCameraShake() => m_lastShake;

    public virtual void SetShakeDelta(Vector3 delta) => m_lastShake = delta;

    public void SetCameraInitDistance(float max, float min)
    {
        maxDistance = max;
        minDistance = min;
    }
}

/// <summary>
/// Drag to orbit the preview camera, pinch or wheel to move it in and out at a fixed step a frame; dragging down at
/// the lowest pitch moves it forward and lowers the pitch floor. The distance reaches the scripts' photo slider.
/// </summary>
public class ArtCameraInput : MonoBehaviour
{
    public const string MsgSliderValue = "MSG_TAKEPHOTO_SLIDERVALUE";

    public enum ZoomTouchState
    {
        NONE = 0,
        INTING = 1,
        OUTING = 2,
        STAY = 3,
    }

    public float minPitchAngle = 5f, maxPitchAngle = 90f, moveSpeed = 1f;
    public bool isNeedFoward = true;
    /// <summary>
    /// forwardSpeed is the zoom step per frame, the factor for walking in and a divisor in Update,
    /// so it must stay above zero. minBottomPitch must not exceed minPitchAngle, since Math.Clamp
    /// throws when its bounds are crossed.
    /// </summary>
    public float minBottomPitch = -15f, forwardSpeed = 0.3f;
    public Action<float>? horizontalMove, verticalMove, zoomMove;
    public ArtMyThirdPersonCamera? mCamera;
    public ZoomTouchState zoomState;
    public bool IsRotateY, IsRotateX = true;
    public bool isMoveByJoystick;
    /// <summary>
    /// The pitch floor in force, which Clamp reads instead of minPitchAngle. It can sink as far as
    /// minBottomPitch while the camera walks in, and zooming out raises it again.
    /// </summary>
    public float minPitchAngleCopy;
    public Vector2 oldLeftPos, oldRightPos;
    public float deviat;
    public float tmpValue;

    readonly Action<MovingJoystick> _onMove, _onMoveEnd;

    public ArtCameraInput()
    {
        _onMove = _ => isMoveByJoystick = true;
        _onMoveEnd = _ => isMoveByJoystick = false;
    }

    static bool Mobile => Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    void Start()
    {
        mCamera = GetComponent<ArtMyThirdPersonCamera>();
        if (mCamera != null) deviat = mCamera.distance;
        JiggleControl.On_JoystickMove += _onMove;
        JiggleControl.On_JoystickMoveEnd += _onMoveEnd;
        minPitchAngleCopy = minPitchAngle;
    }

    // the joystick's events are class-wide: a destroyed preview stops listening
    void OnDestroy()
    {
        JiggleControl.On_JoystickMove -= _onMove;
        JiggleControl.On_JoystickMoveEnd -= _onMoveEnd;
    }

    public void SetRotateAxle(bool x, bool y) => (IsRotateX, IsRotateY) = (x, y);
    public void ChangeDistanceValue(float v) { if (mCamera != null) mCamera.distance = v; }
    public float GetDistanceValue() => mCamera != null ? mCamera.distance : 0f;
    public void SetCameraPitchAngle(float max, float min) => (maxPitchAngle, minPitchAngle) = (max, min);
    public void IsNeedToGoForward(bool flag) => isNeedFoward = flag;
    public void SetGoForwardSpeed(float s) => forwardSpeed = s;
    public void SetMoveSpeed(float s) => moveSpeed = s;

    static bool OverUI(Vector2 p) => UICamera.Raycast(new Vector3(p.X, p.Y, 0f)) && UICamera.lastHitObject != null;

    /// <summary>Whether this frame drags one finger (or the mouse) and whether it pinches (or turns the wheel).</summary>
    public (bool single, bool multi) CheckInput()
    {
        if (!Mobile)
        {
            var m = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            return (Input.GetMouseButton(0) && !OverUI(m), Input.GetAxis("Mouse ScrollWheel") != 0f && !isMoveByJoystick);
        }
        int n = 0;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Moved && !OverUI(t.position)) n++;
        }
        // Two moving fingers make a pinch, unless the joystick is in use; then the pair counts as
        // a drag. On touch screens a zoom still in progress also blocks dragging.
        bool multi = n == 2 && !isMoveByJoystick;
        bool single = n > 0 && zoomState == ZoomTouchState.NONE && (isMoveByJoystick || n != 2);
        return (single, multi);
    }

    public float GetZoomDelta()
    {
        if (!Mobile) return Input.GetAxis("Mouse ScrollWheel");
        if (Input.touchCount < 2) return 0f;
        Touch l = Input.GetTouch(0), r = Input.GetTouch(1);
        // A second finger that has just landed gives 0, because the stored positions belong to an
        // earlier pinch. After that the result is the change in the finger gap: 200 to 230 pixels
        // gives 30, which zooms in.
        float delta = r.phase == TouchPhase.Began ? 0f : Vector2.Distance(l.position, r.position) - Vector2.Distance(oldLeftPos, oldRightPos);
        (oldLeftPos, oldRightPos) = (l.position, r.position);
        return delta;
    }

    public Vector2 GetXYAxisDelta()
    {
        // each flag names the axis turned about: the horizontal drag turns about y (yaw), the vertical about x (pitch)
        if (!Mobile)
            return new Vector2(IsRotateY ? Input.GetAxis("Mouse X") : 0f, IsRotateX ? Input.GetAxis("Mouse Y") : 0f);
        var d = Vector2.Zero;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Moved && !OverUI(t.position)) d = t.deltaPosition;
        }
        return d;
    }

    void Update()
    {
        var cam = mCamera;
        if (Time.deltaTime == 0f || cam == null) return;
        var (single, multi) = CheckInput();
        float a = 0f;
        if (multi)
        {
            float delta = GetZoomDelta();
            if (delta != 0f) zoomState = delta > 0f ? ZoomTouchState.INTING : ZoomTouchState.OUTING;
            zoomMove?.Invoke(delta);
            a = Math.Abs(delta);
        }
        if (single)
        {
            var xy = GetXYAxisDelta();
            horizontalMove?.Invoke(xy.X);
            verticalMove?.Invoke(xy.Y);
            // Wrap takes off one turn, so 365 becomes 5; the clamp catches a step so large that
            // one turn is not enough.
            cam.yawAngle = Math.Clamp(Wrap(cam.yawAngle - xy.X * moveSpeed), -360f, 360f);
            cam.pitchAngle -= xy.Y * moveSpeed;
            if (isNeedFoward && Math.Abs(xy.Y) > Math.Abs(xy.X))
            {
                // dragging down at the floor walks the camera in and lets the floor sink
                if (cam.pitchAngle < minPitchAngle || cam.distance < cam.maxDistance)
                {
                    // Floor and distance move together: with forwardSpeed 0.3, an xy.Y of 2 takes
                    // the floor from 5 to 4.4 and a distance of 16 to 15.4. A negative xy.Y moves
                    // both the other way.
                    minPitchAngleCopy = Math.Clamp(minPitchAngleCopy - xy.Y * forwardSpeed, minBottomPitch, maxPitchAngle);
                    cam.distance -= xy.Y * forwardSpeed;
                }
            }
            else if (!isNeedFoward) minPitchAngleCopy = minPitchAngle;
            Clamp(cam);
        }
        if (zoomState == ZoomTouchState.NONE) return;
        if (zoomState == ZoomTouchState.OUTING)
        {
            cam.distance += forwardSpeed;
            // Lifts a sunken floor back while zooming out: the defaults give (5 + 15) / 0.3, about
            // 67 degrees a second, stopping at minPitchAngle.
            minPitchAngleCopy = Math.Clamp(minPitchAngleCopy + (minPitchAngle - minBottomPitch) / forwardSpeed * Time.deltaTime, minBottomPitch, minPitchAngle);
        }
        else if (zoomState == ZoomTouchState.INTING) cam.distance -= forwardSpeed;
        // The size of the input decides whether the zoom lasts into the next frame, not how far it
        // steps. A pinch of 30 leaves 29.7, so the state stays; a next frame without a pinch
        // starts from 0, takes one more step and ends. A wheel reading of 0.1 ends in its own
        // frame.
        a -= forwardSpeed;
        bool ended = a <= 0f;
        if (ended)
        {
            zoomState = ZoomTouchState.NONE;
            if (cam.distance >= cam.maxDistance) minPitchAngleCopy = minPitchAngle;
        }
        Clamp(cam);
        tmpValue += forwardSpeed;
        // Thins out the messages during a long zoom: at 0.3 a frame the 17th step passes 5. The
        // last step sends in any case, so the slider ends on the final, already clamped distance.
        if (tmpValue >= 5f || ended)
        {
            tmpValue = 0f;
            LuaNotifier.Instance.dispatchCmd(MsgSliderValue, cam.distance);
        }
    }

    void Clamp(ArtMyThirdPersonCamera cam)
    {
        // Math.Max keeps the bounds from crossing, which would make Math.Clamp throw: with minimum
        // 4 and maximum 3 the distance becomes 4.
        cam.distance = Math.Clamp(cam.distance, cam.minDistance, Math.Max(cam.minDistance, cam.maxDistance));
        cam.pitchAngle = Math.Clamp(cam.pitchAngle, minPitchAngleCopy, Math.Max(minPitchAngleCopy, maxPitchAngle));
    }

    static float Wrap(float a) => a < -360f ? a + 360f : a > 360f ? a - 360f : a;
}

/// <summary>Switches a scene's detail sets and the main camera's cull ratios for art checks.</summary>
public class ArtEditorSliced : MonoBehaviour
{
    public const string HighTag = "HighSceneSet", MidTag = "MidSceneSet";

    public enum eEditorSlice
    {
        eHight = 0,
        eMid = 1,
        eLow = 2,
    }

    public eEditorSlice eType, lastType;
    public Transform[] allTrams = Array.Empty<Transform>();
    /// <summary>
    /// -1 differs from the default ratios of 1, so the first Update applies them.
    /// </summary>
    public float oldCull = -1f, oldFarCull = -1f;
    public float cullVal = 1f, farCullVal = 1f;

    /// <summary>
    /// The list is taken once, which keeps hold of sets after they are hidden so they can be shown
    /// again. Objects made later are not switched.
    /// </summary>
    void Start() => allTrams = FindObjectsOfType<Transform>();

    void Update()
    {
        if (eType != lastType)
        {
            lastType = eType;
            foreach (var t in allTrams)
            {
                if (t == null) continue;
                var go = t.gameObject;
                // High shows both sets, middle hides the HighSceneSet objects, low hides both.
                if (go.CompareTag(HighTag)) go.SetActive(eType == eEditorSlice.eHight);
                else if (go.CompareTag(MidTag)) go.SetActive(eType != eEditorSlice.eLow);
            }
        }
        if (cullVal != oldCull || farCullVal != oldFarCull)
        {
            (oldCull, oldFarCull) = (cullVal, farCullVal);
            InitCameraCull();
        }
    }

    public void InitCameraCull()
    {
        var set = CameraSet.Instance;
        set.nearDistRatio = cullVal;
        set.farDistRatio = farCullVal;
        set.ResetMainCamera();
    }
}
