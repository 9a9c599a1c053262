using Engine;

namespace Camera_Art
{
    /// <summary>
    /// The art scenes' full-view camera: the touch camera with a slide one step further at the end of a pinch. The
    /// fight, focus and auto-move fields are held for scene data only.
    /// </summary>
    public class FullView3DCamera : FingerBaseCamera
    {
        public bool isNeedEnter2_5D = true;
        public float speedZoomMove = 1f;
        public float cur_distance, cameraDistance, cameraDistanceTime;
        public bool isFarAwayOnFighting;
        public float theFastDistance = 14f;
        public bool isInFight, isLeaveFightTime;
        public ulong m_id;
        public float rePitchAngle = 20f;
        public uint autoMoveChecknum;
        public float autoMoveTargetCheckTime, autoMoveTargetLeftTime;
        public float autoMoveTargetEnterDelay = 0.2f, autoMoveTargetDuration = 0.2f, autoMoveTargetSpace = 1.5f;
        public float autoMoveTargetAngle = 45f, autoMoveTargetSpeed = 1.5f;
        public bool isTargetFocus;
        public uint targetFocusType, horizontalFocusAngle = 45;
        public float focusSpeed = 1.5f;

        public FullView3DCamera(Camera? camera) : base(camera) => CameraType = enumCamera.FullView3D;


        public override void InitCamerInfo()
        {
            base.InitCamerInfo();
            moveSpeedSmooth = 1.5f;
            moveSpeed = 0.5f;
            isInFight = false;
        }

        /// <summary>A pinch that ends slides one step further in its direction.</summary>
        public override void OnZoomMoveFinish(ZoomTouchState lastZoomState, ZoomTouchState zoomState)
        {
            if (!isCanFingerZoom) return;
            cameraDistance = distance;
            if (lastZoomState == ZoomTouchState.OUTING) SlideToTarget(distance + speedZoomMove);
            else if (lastZoomState == ZoomTouchState.INTING) SlideToTarget(distance - speedZoomMove);
        }

        public override void FreshZoomFinish(ZoomTouchState zoomState)
        {
            if (lastCloseDistance < 0.01f || lastCloseDistance > distance) distanceDefault = distance;
        }
    }
}
