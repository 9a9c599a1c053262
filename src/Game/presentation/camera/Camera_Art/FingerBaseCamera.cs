/*
 * Places a camera rig around a followed object, with LateUpdate running Update once per call.
 * Input and scene calls set target angles, distances and stop flags, or in some cases the live
 * values directly. Update eases yaw and pitch, finds the look point, turns angles and distance
 * into a position, pulls it in for walls, lifts it off the ground and aims the root. The previous
 * frame's look point and followed position serve as history for easing and wall rays;
 * SetCameraStartInfo seeds them. Initialize computes the near-plane size and degrees per pixel
 * that the wall probes and drags depend on.
 */
using Engine;
using TransObjAttr = FingerBaseCamera.TransObjAttr;
using ClipPlaneVertexes = FingerBaseCamera.ClipPlaneVertexes;

namespace Camera_Art
{
    /// <summary>
    /// The art scenes' touch-steered follow camera: it orbits the followed object at a pitch, yaw and distance,
    /// eases finger drags into angle changes, zooms by pinch or wheel, stands in front of "AtmosphereWall" walls,
    /// fades occluding scenery, and never sinks below the walkable ground.
    /// </summary>
    public class FingerBaseCamera : BaseCamera
    {
        public const float EPSINON = 0.01f;
        /// <summary>
        /// Fractions of the screen width and height. OnSingleMove ignores a touch when it lies
        /// below both, so on a 1000 by 1000 screen a touch at (300, 300) is ignored and one at
        /// (300, 400) steers.
        /// </summary>
        const float JoystickCornerX = 0.33f, JoystickCornerY = 0.38f;

        // angles
        public float pitchAngle = 20f, yawAngle = -0.6f, minBottomPitch = 70f, moveSpeedForward = 0.01f;
        public float minPitchAngle = -30f, maxPitchAngle = 70f, minYawAngle = -360f, maxYawAngle = 360f;
        /// <summary>
        /// Yaw drags are held between minYawAngle and maxYawAngle while this is set; otherwise the
        /// yaw target can run on past a full turn.
        /// </summary>
        public bool isSetYawRange;
        // distance
        public float maxDistance = 18f, minDistance = 3f;
        public bool isEnterFeartureCam = true;
        // speeds
        public float moveSpeed = 0.25f, zoomSpeed = 0.65f, moveSpeedSmooth = 1.5f, colliderDeltaDis = 0.1f;
        // look point
        public Vector3 targetOffset = new(0f, 1.5f, 0f);
        /// <summary>
        /// Chooses the look-point offset in CalcLookAtPos: targetOffset turned with the followed
        /// object's heading when true, the body-height point tempLookAtPos when false.
        /// </summary>
        public bool isCanOffsetTarget;
        public float offsetValue = 1f;
        /// <summary>
        /// When true, the followed object's own movement reaches the look point undelayed and just
        /// the offset is eased. When false, the whole look point trails behind.
        /// </summary>
        public bool onlyOffsetSmooth = true;
        // permissions
        public bool isCanPitchAngle = true, isCanFingerZoom = true, isCanFingerMove = true, isNeedForward = true;
        // smoothing
        public float smoothTime = 0.3f;
        /// <summary>
        /// History written at the end of Update. The next frame eases from these and measures wall
        /// distances from m_lastLookAtPos.
        /// </summary>
        public Vector3 m_lastTargetPos, m_lastLookAtPos;
        public GameObject? m_followedObject;
        public Transform? m_followedTransform;
        public Vector3 m_velocity;
        // distance state
        public float distance = 18f, distance2_5d = 18f;
        public bool isCheckCollider = true;
        /// <summary>
        /// lastCloseDistance is the distance a wall last forced; 0 means no wall is holding the
        /// camera, so a clear view does not start a slide outwards.
        /// </summary>
        public float lastCloseDistance, disMulBottom;
        /// <summary>
        /// Set by a drag or zoom; makes the next Update drop the pending m_detlaPos and
        /// m_detlaAngles before they reach OwnerObj.
        /// </summary>
        public bool isCloseShock;
        // axes
        public bool isXmove = true, isYmove = true;
        public float nearestDistanceToPlayer = 4.1f, distanceDefault = 2f;
        // move-back flags
        public bool isNeedMovePlayerBack = true, isAIMovePlayerBack, isAutoMovePlayerBack;
        // mode
        public CameraMode currCameraType = CameraMode.Camera3D;
        public float maxRangeDegree = 45f, currRangeDegree, addLookAtY = 0.05f;
        // ground check
        public static readonly Vector3 ADD_CAMERA_POS = new(0f, 10f, 0f);
        /// <summary>
        /// Overwritten by the downward ray in AboveGround, whether it hits or not.
        /// </summary>
        public RaycastHit groundHitInfo;
        public float yOffest = 0.11f, groundOffest;
        // body heights
        public Transform? centerTransform;
        /// <summary>
        /// Static, so the measured height carries over between camera instances.
        /// </summary>
        public static float currRideHeight;
        public Vector3 bipPos = new(0f, 1.2f, 0f), headPos = new(0f, 1.8f, 0f), tempLookAtPos;
        public int computeHeightCount;
        public static float heightBit = 1f;
        /// <summary>
        /// Rise of the look point for each unit of distance below 7. With the defaults it is 0.6 /
        /// (7 - 3) = 0.15 on Y.
        /// </summary>
        public Vector3 unitDistancePos;
        // occlusion
        public float ohFadeInTime = 0.3f, ohDestAlpha = 0.3f;
        public readonly Dictionary<Renderer, TransObjAttr> transObjDic = new();
        public readonly List<Renderer> transObjClearList = new();
        /// <summary>Shared with the game camera: a renderer gets its own material copy once for the whole run.</summary>
        public static Dictionary<int, bool> matHadChangeDic => global::FingerBaseCamera.matHadChangeDic;
        // buffered moves
        public float targetPitchAngle, targetYawAngle, targetDistance;
        /// <summary>
        /// The stop flags here and below read inversely: false means that move is running.
        /// SmootTarget serves the four angle flags with one shared pair of targets and one speed,
        /// so the latest request decides where the camera heads.
        /// </summary>
        public bool isStopSmoothTarAngle = true, isStopSlideToTarDistance = true;
        public float slideSpeed = 1.5f;
        public bool isStopJoystickMoveToTagAngle = true, isStopAutoMoveToTagAngle = true, isStopFocusToTagAngle = true, isResetCamera;
        // finger drag
        public float widthDegree = 540f, heightDegree = 100f, baseXSpeed, baseYSpeed;
        public bool isMoving;
        /// <summary>
        /// A stored position of 0 in lastX or lastY means that there is no earlier sample to
        /// measure a drag from.
        /// </summary>
        public float targetXAngle, targetYAngle, lastX, currX, lastY, currY;
        public bool isSliderOverAngle = true;
        // drag easing
        public float currXSpeed, addXSpeed = 0.1f, cutXSpeed = 0.075f, minXSpeed = 0.15f, noXMovingMinSpeed = 0.15f, currXMinSpeed;
        public float currYSpeed, addYSpeed = 0.247f, cutYSpeed = 0.203f, minYSpeed = 0.25f, noYMovingMinSpeed = 0.295f, currYMinSpeed;
        // near plane
        public static float halfFieldOfView, planeAspect, halfPlaneHeight, halfPlaneWidth, nearClipPlaneOffset;
        public static int rayLayerMask;

        static int s_wallLayer = -1, s_ohLayer = -1, s_farLayer = -1, s_largeLayer = -1, s_groundMask;
        readonly List<Renderer> _hitRenderers = new();
        readonly Action<Material> _style = SeeThroughFade.Blend;
        /// <summary>
        /// Frame number of the last wall check that advanced the fades; -1 matches no frame, so the
        /// first check advances them.
        /// </summary>
        int _fadeFrame = -1;

        public FingerBaseCamera(Camera? camera) : base(camera) { }

        /// <summary>The layer masks are built once per process; tests that rename layers start over.</summary>
        internal static void ResetMasksForTests()
        {
            // Mask and layer indexes are cleared together because GetRayLayerMask refills the
            // indexes just when the mask is 0.
            rayLayerMask = 0;
            s_groundMask = 0;
            s_wallLayer = s_ohLayer = s_farLayer = s_largeLayer = -1;
        }

        // ---- set-up ----

        public override void Initialize(GameObject? obj)
        {
            base.Initialize(obj);
            InitCamerInfo();
        }

        public override void UnInitialize()
        {
            base.UnInitialize();
            isMoving = false;
        }

        /// <summary>
        /// The whole frame step runs from here, so calling Update as well in the same frame would
        /// advance the easing twice.
        /// </summary>
        public override void LateUpdate() => Update();

        public virtual void InitCamerInfo()
        {
            if (isCheckCollider && m_camera != null)
            {
                // Half the vertical view angle in radians, from which the near-plane half sizes
                // follow. At 60 degrees with a near plane of 0.3, the half height is 0.3 *
                // tan(30°), about 0.173, and the half width is that times the aspect.
                halfFieldOfView = m_camera.fieldOfView * 0.5f * Mathf.Deg2Rad;
                planeAspect = m_camera.aspect;
                nearClipPlaneOffset = m_camera.nearClipPlane;
                halfPlaneHeight = nearClipPlaneOffset * MathF.Tan(halfFieldOfView);
                halfPlaneWidth = halfPlaneHeight * planeAspect;
            }
            InitScreenDegree();
            isSliderOverAngle = true;
            targetXAngle = yawAngle;
            targetYAngle = pitchAngle;
            lastX = currX = lastY = currY = 0f;
            // at 7 or beyond the look point stays at the body height
            unitDistancePos = minDistance < 7f ? (headPos - bipPos) / (7f - minDistance) : Vector3.Zero;
            if (m_cameraRoot != null) m_cameraRootTr = m_cameraRoot.transform;
            // Needs unitDistancePos and m_cameraRootTr from the lines above, since it reads both
            // the height slope and the root's pitch.
            CheckTargetOffset();
            // Remembers the set-up distance, which CheckIsCollider slides back to once a wall no
            // longer holds the camera.
            distanceDefault = distance;
        }

        public void InitScreenDegree()
        {
            // Degrees per pixel: at a width of 1080, 540 / 1080 gives 0.5, so a drag across the
            // full width turns 540 degrees. The screen size is read here, so a resize needs
            // another call; the floor of 1 avoids dividing by zero.
            baseXSpeed = widthDegree / Math.Max(1, Screen.width);
            baseYSpeed = heightDegree / Math.Max(1, Screen.height);
        }

        public override void SetFollowObject(GameObject? go)
        {
            // A null object is ignored and the previous one stays followed.
            if (go == null) return;
            m_followedObject = go;
            m_followedTransform = go.transform;
        }

        public override void SetHalfHeight(float h) => targetOffset.Y = h;
        public override float GetHalfHeight() => targetOffset.Y;

        float Heading => m_followedTransform != null ? m_followedTransform.eulerAngles.Y : 0f;

        // ---- the frame ----

        public virtual void Update()
        {
            if (m_followedObject == null || m_followedTransform == null || OwnerObj == null || m_cameraRoot == null) return;
            // Both angle easings run before the offset is computed, so this frame's position
            // already uses the new yaw and pitch.
            SmoothFingerSlider();
            SmootTarget();
            var look = CalcLookAtPos();
            if (!isStopSlideToTarDistance)
            {
                // Covers a share of the remaining gap, then stops within 0.01. With a gap of 4, a
                // frame of 0.02 s and slideSpeed 1.5, distance moves by 0.12.
                if (Math.Abs(targetDistance - distance) <= EPSINON) isStopSlideToTarDistance = true;
                else distance += Time.deltaTime * slideSpeed * (targetDistance - distance);
            }
            var cam = look + GetCameraOffset();
            // The wall check may change distance, so the position has to be rebuilt from it. The
            // ray starts at the previous frame's look point, the same point the wall distances are
            // measured from.
            if (CheckIsCollider(cam, m_lastLookAtPos)) cam = look + GetCameraOffset();
            if (isCloseShock)
            {
                m_detlaPos = Vector3.Zero;
                m_detlaAngles = Vector3.Zero;
                isCloseShock = false;
            }
            cam = AboveGround(cam);
            var root = m_cameraRootTr ?? m_cameraRoot.transform;
            // The root carries the orbit position while OwnerObj beneath it takes the extra local
            // offset, so the offset does not disturb the orbit. LookAt comes after this because
            // the aim depends on the new position.
            root.position = cam;
            OwnerObj.transform.localPosition = m_detlaPos;
            OwnerObj.transform.localEulerAngles = m_detlaAngles;
            root.LookAt(look, Vector3.UnitY);
            // Cleared after use, so an offset lasts one frame unless it is set again.
            m_detlaPos = Vector3.Zero;
            m_detlaAngles = Vector3.Zero;
            m_lastTargetPos = m_followedTransform.position;
            m_lastLookAtPos = look;
        }

        /// <summary>
        /// A camera point under the walkable ground stands just above it for this frame: lifted by the offset alone,
        /// a point deeper than that would still look from under the terrain.
        /// </summary>
        Vector3 AboveGround(Vector3 cam)
        {
            // Built on first use. A mask of 0 means the layer was not found, and the camera point
            // is then returned unchanged.
            if (s_groundMask == 0) s_groundMask = LayerMask.GetMask("WalkMesh_land");
            // The ray starts 10 units above the camera point, so ground up to that far overhead is
            // still found.
            if (s_groundMask == 0 || !Physics.Raycast(cam + ADD_CAMERA_POS, -Vector3.UnitY, out groundHitInfo, Mathf.Infinity, s_groundMask)) return cam;
            float ground = groundHitInfo.point.Y;
            // With the defaults, ground at 2.0 and a camera at 1.5 gives 2.11. The height alone
            // changes; pitchAngle and distance keep their values, so the orbit returns by itself
            // when the ground drops.
            if (ground - cam.Y > groundOffest) cam.Y = ground + yOffest;
            return cam;
        }

        public Vector3 GetCameraOffset()
        {
            // Spherical offset with yaw 0 on +X and yaw 90 on +Z. Distance 10, pitch 30 and yaw 0
            // give about (8.66, 5, 0). The cap limits the result and leaves the distance field
            // alone.
            float d = Math.Min(maxDistance, distance), p = pitchAngle * Mathf.Deg2Rad, y = yawAngle * Mathf.Deg2Rad;
            return new Vector3(d * MathF.Cos(p) * MathF.Cos(y), d * MathF.Sin(p), d * MathF.Cos(p) * MathF.Sin(y));
        }

        void SmoothFingerSlider()
        {
            if (isSliderOverAngle) return;
            // Both yaws are brought within one turn before they are compared, so 364.95 and 365
            // become 4.95 and 5 and snap to 5, which is the same direction.
            float clampedTarget = ClampAngle(targetXAngle, -360f, 360f);
            if (Math.Abs(ClampAngle(yawAngle, -360f, 360f) - clampedTarget) < 0.1f) targetXAngle = yawAngle = clampedTarget;
            if (Math.Abs(pitchAngle - targetYAngle) < 0.1f) pitchAngle = targetYAngle;
            // The slide ends when both angles have reached their targets. Clearing the speeds
            // makes the next drag build up from rest.
            if (yawAngle == targetXAngle && pitchAngle == targetYAngle)
            {
                isSliderOverAngle = true;
                lastX = currX = lastY = currY = 0f;
                currXSpeed = currYSpeed = 0f;
                return;
            }
            currXMinSpeed = isMoving ? minXSpeed : noXMovingMinSpeed;
            // Starting from 0 with a finger down, the yaw share becomes 0.015, then 0.0285, and
            // closes in on 0.15, so a drag starts softly.
            currXSpeed = Mathf.Lerp(currXSpeed, currXMinSpeed, currXSpeed < currXMinSpeed ? addXSpeed : cutXSpeed);
            currYMinSpeed = isMoving ? minYSpeed : noYMovingMinSpeed;
            currYSpeed = Mathf.Lerp(currYSpeed, currYMinSpeed, currYSpeed < currYMinSpeed ? addYSpeed : cutYSpeed);
            yawAngle = Mathf.Lerp(yawAngle, targetXAngle, currXSpeed);
            pitchAngle = Mathf.Lerp(pitchAngle, targetYAngle, currYSpeed);
        }

        bool AllAngleMovesStopped => isStopSmoothTarAngle && isStopJoystickMoveToTagAngle && isStopAutoMoveToTagAngle && isStopFocusToTagAngle;

        void SmootTarget()
        {
            if (AllAngleMovesStopped) return;
            float dt = Time.deltaTime;
            bool moved = false;
            if (Math.Abs(targetPitchAngle - pitchAngle) > EPSINON)
            {
                // Moves by a share of the gap: 10 degrees away at speed 1.5 and 0.02 s gives 0.3
                // degrees. The step shrinks as the target nears.
                pitchAngle += dt * moveSpeedSmooth * (targetPitchAngle - pitchAngle);
                moved = true;
            }
            if (Math.Abs(targetYawAngle - yawAngle) > EPSINON)
            {
                yawAngle += dt * moveSpeedSmooth * (targetYawAngle - yawAngle);
                moved = true;
            }
            if (moved) return;
            // Reached when both gaps are within 0.01. The targets are then set to the live angles,
            // so no leftover gap remains for a later move.
            isStopSmoothTarAngle = isStopJoystickMoveToTagAngle = isStopAutoMoveToTagAngle = isStopFocusToTagAngle = true;
            targetPitchAngle = pitchAngle;
            targetYawAngle = yawAngle;
            if (currCameraType != CameraMode.Camera2_5D) return;
            // In 2.5D, the end of an angle move leaves yaw dragging on and pitch dragging off.
            isXmove = true;
            isYmove = false;
        }

        // ---- look point ----

        public virtual Vector3 CalcLookAtPos()
        {
            if (m_followedTransform == null) return m_lastLookAtPos;
            var followed = m_followedTransform.position;
            // Easing works around this base and the followed object's step is added back
            // afterwards. If the object moves 1 unit with a settled offset, the look point moves
            // exactly 1 unit; with the followed position as base, the added step is zero.
            var basePos = onlyOffsetSmooth ? m_lastTargetPos : followed;
            var off = isCanOffsetTarget ? Vector3.Transform(targetOffset, Quat.Euler(0f, Heading, 0f)) * offsetValue : tempLookAtPos;
            return Smoothed(basePos + off) + (followed - basePos);
        }

        /// <summary>Unsmoothed: the followed position plus the turned target offset; smoothed: with the target offset always.</summary>
        public Vector3 CalcLookAtPos(bool isSmooth)
        {
            if (m_followedTransform == null) return m_lastLookAtPos;
            var followed = m_followedTransform.position;
            var off = Vector3.Transform(targetOffset, Quat.Euler(0f, Heading, 0f)) * offsetValue;
            if (!isSmooth) return followed + off;
            var basePos = onlyOffsetSmooth ? m_lastTargetPos : followed;
            return Smoothed(basePos + off) + (followed - basePos);
        }

        Vector3 Smoothed(Vector3 p)
            => smoothTime > 0f ? Vec3.SmoothDamp(m_lastLookAtPos, p, ref m_velocity, smoothTime, Mathf.Infinity, Time.deltaTime) : p;

        /// <summary>Closing in below 7 raises the look point from the waist toward the head; so does looking up.</summary>
        public void CheckTargetOffset()
        {
            tempLookAtPos = bipPos;
            float e = m_cameraRootTr != null ? m_cameraRootTr.localEulerAngles.X : 0f;
            // Euler angles come back as 0 to 360, so an upward look of 10 degrees reads as 350 and
            // is turned into -10 here.
            if (e > 300f) e -= 360f;
            if (distance <= 7f || e < 7f)
            {
                // With the defaults, distance 5 raises the point by 0.15 * 2, from 1.2 to 1.5, and
                // distance 3 brings it to the head at 1.8.
                if (distance <= 7f) tempLookAtPos = bipPos + unitDistancePos * (7f - distance);
                // Adds 0.05 per degree below 7, so a pitch of -3 adds 0.5. The next line caps the
                // sum of both lifts at head height.
                if (e < 7f) tempLookAtPos.Y += (7f - e) * addLookAtY;
                if (tempLookAtPos.Y > headPos.Y) tempLookAtPos.Y = headPos.Y;
            }
            // The first five calls sample the ride height, before it is added below. A call
            // without centerTransform still counts as one of the five.
            if (computeHeightCount <= 4)
            {
                GetCurrentHeight();
                computeHeightCount++;
            }
            tempLookAtPos.Y = tempLookAtPos.Y * heightBit + currRideHeight;
        }

        void GetCurrentHeight()
        {
            if (centerTransform == null || m_followedTransform == null) return;
            // Averages the new height difference with the stored one and floors it at 0. A steady
            // difference of 0.8 gives 0.4, 0.6, 0.7, 0.75 and 0.775 over five calls.
            currRideHeight = Math.Max(0f, (centerTransform.position.Y - m_followedTransform.position.Y + currRideHeight) * 0.5f);
        }

        // ---- input ----

        public override void OnSingleMove(float x, float y, Vector2 pos)
        {
            // the lower-left corner belongs to the joystick
            if (pos.X / Math.Max(1, Screen.width) < JoystickCornerX && pos.Y / Math.Max(1, Screen.height) < JoystickCornerY) return;
            // With no drag slide running, or while a MoveToTarget move runs, the drag starts from
            // the live angles. Otherwise it adds to the target still being eased toward, so quick
            // drags build up.
            if (!isStopSmoothTarAngle || isSliderOverAngle)
            {
                targetXAngle = yawAngle;
                targetYAngle = pitchAngle;
            }
            if (!isMoving)
            {
                isMoving = true;
                // A new touch forgets the old position, so the gap between two touches is not
                // taken as a drag.
                lastX = currX = lastY = currY = 0f;
            }
            if (!isCanFingerMove) return;
            if (isXmove)
            {
                lastX = currX;
                currX = pos.X;
                // The first sample is just stored. After that, 100 pixels to the right at 0.5
                // degrees per pixel lowers the yaw target by 50.
                if (lastX != 0f)
                {
                    isSliderOverAngle = false;
                    targetXAngle -= (pos.X - lastX) * baseXSpeed;
                }
                if (isSetYawRange) targetXAngle = ClampAngle(targetXAngle, minYawAngle, maxYawAngle);
            }
            if (isCanPitchAngle && isYmove)
            {
                lastY = currY;
                currY = pos.Y;
                if (lastY != 0f)
                {
                    isSliderOverAngle = false;
                    targetYAngle -= (pos.Y - lastY) * baseYSpeed;
                }
                targetYAngle = ClampAngle(targetYAngle, minPitchAngle, maxPitchAngle);
            }
            isCloseShock = true;
            CheckTargetOffset();
            // A drag takes over from the buffered angle moves.
            StopMoveToTarAngle();
            StopJoystickMoveToTarAngel();
            StopAutoMoveToTarAngel();
            StopFocusToTarAngel();
            // Keeps the buffered targets equal to the drag targets, so SmootTarget does not pull
            // back toward an older angle if it still runs.
            targetPitchAngle = targetYAngle;
            targetYawAngle = targetXAngle;
        }

        public override void OnSlideMoveFinish(float x, float y) => isMoving = false;

        public override void FreshZoom(float zoomDelta, ZoomTouchState zoomState)
        {
            if (!isCanFingerZoom) return;
            // Done before the NONE test, so a zoom event without a direction also halts a running
            // distance slide.
            StopAllDistanceBufferMove();
            if (zoomState == ZoomTouchState.NONE) return;
            if (zoomState == ZoomTouchState.INTING) distance -= zoomSpeed;
            else if (zoomState == ZoomTouchState.OUTING) distance += zoomSpeed;
            distance = Mathf.Clamp(distance, minDistance, maxDistance);
            pitchAngle = ClampAngle(pitchAngle, minPitchAngle, maxPitchAngle);
            // Forgetting the wall distance keeps CheckIsCollider from sliding the zoomed distance
            // back to distanceDefault.
            lastCloseDistance = 0f;
            isCloseShock = true;
            CheckTargetOffset();
        }

        public virtual void FreshZoomFinish(ZoomTouchState zoomState) { }

        // ---- obstruction ----

        /// <summary>Walls for the wanted camera point; true when the distance was changed.</summary>
        public bool CheckIsCollider(Vector3 cam, Vector3 target)
        {
            if (!isCheckCollider) return false;
            float a = CheckCollider(cam, target, Vector3.Distance(cam, target));
            // Negative means no wall up to the wanted point. If a wall was holding the camera, a
            // second probe looks farther, out to distanceDefault, to see how much room has opened.
            if (a < 0f)
            {
                if (lastCloseDistance <= EPSINON) return false;
                float b = CheckCollider(cam, target, distanceDefault);
                if (b < 0f)
                {
                    // clear out to the set-up distance: slide back
                    SlideToTarget(distanceDefault);
                    lastCloseDistance = 0f;
                    // The distance itself has not moved yet; the slide started above eases it over
                    // the following frames.
                    return true;
                }
                // The same wall still holds the camera at the same place, so there is nothing to
                // change. If it held at 6 and now allows 7.9, the distance moves out to 7.9.
                if (Math.Abs(lastCloseDistance - b) < EPSINON) return false;
                a = b;
            }
            lastCloseDistance = a;
            distance = Mathf.Clamp(a, minDistance, maxDistance);
            // Cancels a running slide, which would otherwise push the distance back into the wall
            // on the next frame.
            StopAllDistanceBufferMove();
            return true;
        }

        /// <summary>The distance a wall allows from the look point, or −1; occluders on the way are marked to fade.</summary>
        public float CheckCollider(Vector3 cam, Vector3 target, float toDis)
        {
            float dis = -1f;
            // a check may run twice a frame (a clear view after a wall): the fades advance once, so that a fade
            // takes its time in seconds
            bool firstThisFrame = _fadeFrame != Time.frameCount;
            _fadeFrame = Time.frameCount;
            if (firstThisFrame) SeeThroughFade.FadeIn(transObjDic, ohFadeInTime, ohDestAlpha);
            var dir = cam - target;
            // A zero-length direction cannot be normalised, so it is skipped. GetRayLayerMask also
            // fills the layer indexes compared below, so it has to run before those tests.
            if (dir.LengthSquared() > 1e-12f && Physics.Raycast(target, Vector3.Normalize(dir), out var hit, toDis, GetRayLayerMask()) && hit.collider != null)
            {
                var col = hit.collider;
                int layer = col.gameObject.layer;
                if (layer == s_wallLayer) dis = Vector3.Distance(hit.point, m_lastLookAtPos);
                else if (layer == s_ohLayer || ((layer == s_farLayer || layer == s_largeLayer) && col.CompareTag("OHObject")))
                    SeeThroughFade.MarkHit(transObjDic, col, _hitRenderers, matHadChangeDic, _style);
            }
            // Runs after the ray, so an occluder marked this frame is already recorded when the
            // fading back is worked out.
            if (firstThisFrame) SeeThroughFade.FadeBack(transObjDic, transObjClearList, ohFadeInTime, ohDestAlpha);
            // Four rays join matching near-plane corners, so a wall that misses the centre line
            // but would cut a corner of the view still counts.
            var atTarget = GetClipPlaneAt(target);
            var atCam = GetClipPlaneAt(cam);
            CheckClipPanelCollider(ref dis, cam, atTarget.UpperLeft, atCam.UpperLeft, toDis);
            CheckClipPanelCollider(ref dis, cam, atTarget.UpperRight, atCam.UpperRight, toDis);
            CheckClipPanelCollider(ref dis, cam, atTarget.LowerLeft, atCam.LowerLeft, toDis);
            CheckClipPanelCollider(ref dis, cam, atTarget.LowerRight, atCam.LowerRight, toDis);
            // Stops colliderDeltaDis short of the wall: a nearest distance of 4 returns 3.9.
            return dis < 0f ? -1f : dis - colliderDeltaDis;
        }

        /// <summary>One corner probe: where the camera centre would stand if this corner touched the wall.</summary>
        public void CheckClipPanelCollider(ref float dis, Vector3 cam, Vector3 from, Vector3 to, float toDis)
        {
            var dir = to - from;
            if (dir.LengthSquared() < 1e-12f) return;
            if (!Physics.Raycast(from, Vector3.Normalize(dir), out var hit, toDis, GetRayLayerMask()) || hit.collider == null) return;
            if (hit.collider.gameObject.layer != s_wallLayer) return;
            // Shifts the camera centre by the same vector that takes the corner back to its hit
            // point, then measures from the look point. The smallest distance wins, and a negative
            // dis means no hit so far.
            float d = Vector3.Distance(cam + (hit.point - to), m_lastLookAtPos);
            if (dis < 0f || d < dis) dis = d;
        }

        public ClipPlaneVertexes GetClipPlaneAt(Vector3 p)
            => SeeThroughFade.ClipPlaneAt(m_camera, p, halfPlaneWidth, halfPlaneHeight, nearClipPlaneOffset);

        public virtual int GetRayLayerMask()
        {
            // A nonzero mask means the layer indexes are filled too; both are set in the same pass
            // and shared by the class.
            if (rayLayerMask != 0) return rayLayerMask;
            s_wallLayer = LayerMask.NameToLayer("AtmosphereWall");
            s_ohLayer = LayerMask.NameToLayer("OHLayer");
            s_farLayer = LayerMask.NameToLayer("FarScene");
            s_largeLayer = LayerMask.NameToLayer("SceneLagerObj");
            rayLayerMask = LayerMask.GetMask("AtmosphereWall", "OHLayer", "FarScene", "SceneLagerObj");
            return rayLayerMask;
        }

        // ---- operations for scene set-up ----

        public void SetCameraDistance(float min, float max)
        {
            // Stores the limits without touching distance, which is clamped by the next zoom or
            // SetDistance. The look-point slope picks up the new minimum in InitCamerInfo.
            minDistance = min;
            maxDistance = max;
        }

        public float SetDistance(float d) => distance = Mathf.Clamp(d, minDistance, maxDistance);

        public bool IsCameraOnPlayerBack() => false;

        public void ChangeOffsetByDistance() => targetOffset.Y = OffsetHeightFor(distance);

        /// <summary>
        /// Look height by distance: 1.55 up to 1.8, 0.95 from 2.7, and a falling line between, so
        /// 2.0 gives about 1.48.
        /// </summary>
        static float OffsetHeightFor(float dis) => dis > 1.8f && dis < 2.7f ? 2.15f - 0.3333f * dis : dis <= 1.8f ? 1.55f : 0.95f;

        public override void SetCameraStartInfo(float dis, float pAngle, float yAngle)
        {
            SetDistance(dis);
            targetOffset.Y = OffsetHeightFor(dis);
            pitchAngle = pAngle;
            yawAngle = yAngle;
            if (m_followedTransform == null) return;
            m_lastTargetPos = m_followedTransform.position;
            // Taken unsmoothed, so the next frame eases from the object's present place and not
            // from an old look point.
            m_lastLookAtPos = CalcLookAtPos(false);
        }

        public virtual void SetCameraStartInfo(float dis, float pAngle, float yAngle, Vector3 lastTargetPos, Vector3 lastLookPos)
        {
            SetDistance(dis);
            pitchAngle = pAngle;
            yawAngle = yAngle;
            // History comes from the caller, so easing continues from the given view; targetOffset
            // stays as it was.
            m_lastTargetPos = lastTargetPos;
            m_lastLookAtPos = lastLookPos;
        }

        public void SetCameraPosAfterInit()
        {
            if (m_followedTransform == null || m_cameraRootTr == null) return;
            // Places the rig at once, without wall or ground checks. The look point is the eased
            // one, so the history should be seeded first.
            var look = CalcLookAtPos();
            m_cameraRootTr.position = look + GetCameraOffset();
            m_cameraRootTr.LookAt(look, Vector3.UnitY);
            m_lastTargetPos = m_followedTransform.position;
            m_lastLookAtPos = look;
        }

        public void ResetSingleMoveArgs()
        {
            targetXAngle = yawAngle;
            targetYAngle = pitchAngle;
            StopSingleMoveAngle();
        }

        public void StopSingleMoveAngle()
        {
            // The drag targets are left alone, because the next OnSingleMove restarts them from
            // the live angles when this flag is set.
            isSliderOverAngle = true;
            lastX = currX = lastY = currY = 0f;
        }

        public void ResetSmoothTarget()
        {
            // Clears the four moves directly, whatever isCanPitchAngle says, unlike
            // StopMoveToTarAngle.
            isStopSmoothTarAngle = isStopJoystickMoveToTagAngle = isStopAutoMoveToTagAngle = isStopFocusToTagAngle = true;
            targetPitchAngle = pitchAngle;
            targetYawAngle = yawAngle;
        }

        public void SlideToTarget(float d)
        {
            StopAllDistanceBufferMove();
            // Must follow the stop call, which sets this same flag to true.
            isStopSlideToTarDistance = false;
            targetDistance = Mathf.Clamp(d, minDistance, maxDistance);
        }

        public void CorrectTargetAngle()
        {
            while (targetYawAngle - yawAngle > 180f) targetYawAngle -= 360f;
            while (targetYawAngle - yawAngle < -180f) targetYawAngle += 360f;
            // The loops above pick the shorter way round: from yaw 170 to a target of -170, the
            // target becomes 190, a turn of 20 degrees instead of 340.
            targetPitchAngle = Mathf.Clamp(targetPitchAngle, minPitchAngle, maxPitchAngle);
        }

        public void MoveToTarget(float p, float y, float speed)
        {
            // Ends the other moves first, including a distance slide and a finger slide; the flag
            // is cleared afterwards because this call sets it.
            StopAllBufferMove();
            isStopSmoothTarAngle = false;
            (targetPitchAngle, targetYawAngle, moveSpeedSmooth) = (p, y, speed);
            CorrectTargetAngle();
        }

        public void JoystickMoveToTarget(float p, float y, float speed)
        {
            // Starts when no finger slide or focus move is running and the camera is not within
            // maxRangeDegree of the object's forward direction.
            if (isNeedMovePlayerBack && isSliderOverAngle && !HasInFollwedRange() && isStopFocusToTagAngle)
            {
                isStopJoystickMoveToTagAngle = false;
                (targetPitchAngle, targetYawAngle, moveSpeedSmooth) = (p, y, speed);
                CorrectTargetAngle();
                return;
            }
            // A refused request also stops the running angle moves, so a joystick call during a
            // focus move ends that move.
            StopAllAngleBufferMove();
        }

        public void AutoMoveToTarget(float p, float y, float speed)
        {
            // Unlike the joystick version, a refused request leaves running moves untouched.
            if (!isNeedMovePlayerBack || !isAutoMovePlayerBack || !isStopFocusToTagAngle || isMoving) return;
            isStopAutoMoveToTagAngle = false;
            (targetPitchAngle, targetYawAngle, moveSpeedSmooth) = (p, y, speed);
            CorrectTargetAngle();
        }

        public void MoveToFocusTarget(float p, float y, float speed)
        {
            if (!isSliderOverAngle || isMoving) return;
            isStopFocusToTagAngle = false;
            moveSpeedSmooth = speed;
            if (isYmove) targetPitchAngle = p;
            // A y of exactly 0 is read as no yaw wanted and keeps the current yaw target.
            if (y != 0f) targetYawAngle = y;
            CorrectTargetAngle();
        }

        public virtual void ResetCamera(bool isSmooth)
        {
            if (currCameraType == CameraMode.Camera2_5D)
            {
                if (isSmooth) SlideToTarget(distance2_5d);
                else distance = distance2_5d;
                return;
            }
            // Puts the camera behind the object: heading 0 faces +Z and yaw -90 gives an offset
            // along -Z.
            ResetYaw(isSmooth, -90f - Heading);
        }

        public virtual void ResetCamera(bool isSmooth, Transform? targetTr)
        {
            if (currCameraType == CameraMode.Camera2_5D || targetTr == null || m_followedTransform == null)
            {
                ResetCamera(isSmooth);
                return;
            }
            var dir = targetTr.position - m_followedTransform.position;
            // Heading from the followed object to the target. A target on +X gives 90 and a yaw of
            // -180, so the camera stands on -X with both in line ahead.
            float heading = dir.LengthSquared() > 1e-12f ? MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg : 0f;
            ResetYaw(isSmooth, -90f - heading);
        }

        void ResetYaw(bool isSmooth, float yaw)
        {
            // The smooth path also eases pitch to 20, while the immediate path changes yaw alone.
            if (isSmooth) MoveToTarget(20f, yaw, 3.5f);
            else yawAngle = yaw;
        }

        public void ChangeResetCameraState(bool isShow) => isResetCamera = isShow;

        public bool HasInFollwedRange()
        {
            // The angle is 0 with the camera straight ahead of the object and 180 straight behind,
            // so true means the object faces the camera.
            currRangeDegree = AngleToCamera(fromCamera: false);
            return currRangeDegree < maxRangeDegree;
        }

        public float GetDegreeByCameraWatchAndPlayer() => AngleToCamera(fromCamera: true);

        float AngleToCamera(bool fromCamera)
        {
            // Missing transforms give 0, which HasInFollwedRange reads as in range under the
            // default limit.
            if (m_followedTransform == null || m_cameraRootTr == null) return 0f;
            var d = m_cameraRootTr.position - m_followedTransform.position;
            if (fromCamera) d = -d;
            // Height is dropped from both vectors, so camera pitch does not affect the angle.
            var f = m_followedTransform.forward;
            return Vec3.Angle(new Vector3(f.X, 0f, f.Z), new Vector3(d.X, 0f, d.Z));
        }

        public static float GetTwoAngleOffset(float a1, float a2)
        {
            while (a2 - a1 > 180f) a2 -= 360f;
            while (a2 - a1 < -180f) a2 += 360f;
            // The result lies between 0 and 180: for 350 and 10, the second becomes 370 and the
            // answer is 20.
            return Math.Abs(a1 - a2);
        }

        public static float ClampAngle(float a, float min, float max)
        {
            // Takes off or adds a single turn before clamping, so 365 becomes 5 and -370 becomes
            // -10; inputs are expected within two turns.
            if (a < -360f) a += 360f;
            if (a > 360f) a -= 360f;
            return Mathf.Clamp(a, min, max);
        }

        public void SetLookPoint(float x, float y, float d, bool smooth)
        {
            targetOffset.X = x;
            targetOffset.Y = y;
            if (smooth) SlideToTarget(d);
            else
            {
                // Stops a running slide so it cannot pull the distance away from d, which is
                // stored here without clamping.
                isStopSlideToTarDistance = true;
                distance = d;
            }
        }

        public void SetLookPointLocalOffset(float x, float y, float d, bool smooth)
        {
            targetOffset.X += x;
            targetOffset.Y += y;
            // The step is added to the live distance, not to the target of a slide in progress.
            if (smooth) SlideToTarget(distance + d);
            else distance = Mathf.Clamp(distance + d, minDistance, maxDistance);
        }

        public virtual void StopMoveToTarAngle()
        {
            // With pitch locked, a MoveToTarget move is not cancelled here and runs on until
            // SmootTarget finishes it.
            if (isCanPitchAngle) isStopSmoothTarAngle = true;
        }

        public virtual void StopSlideToTarDistance() => isStopSlideToTarDistance = true;
        public virtual void StopColliderDistance() => lastCloseDistance = 0f;
        public virtual void StopJoystickMoveToTarAngel() => isStopJoystickMoveToTagAngle = true;
        public virtual void StopAutoMoveToTarAngel() => isStopAutoMoveToTagAngle = true;
        public virtual void StopFocusToTarAngel() => isStopFocusToTagAngle = true;

        public virtual void StopAllBufferMove()
        {
            StopAllDistanceBufferMove();
            StopAllAngleBufferMove();
        }

        public virtual void StopAllDistanceBufferMove() => StopSlideToTarDistance();

        public virtual void StopAllAngleBufferMove()
        {
            StopMoveToTarAngle();
            StopJoystickMoveToTarAngel();
            StopAutoMoveToTarAngel();
            StopFocusToTarAngel();
            // Ends the finger slide as well, so yaw and pitch stay where they are after this call
            // unless isCanPitchAngle is false and a MoveToTarget move is running.
            StopSingleMoveAngle();
        }
    }
}
