/*
 * Moves a character from keyboard or on-screen joystick input, relative to the camera. Each Update
 * runs in a fixed order: direction and speed, gravity, jump, controller move, animation, facing,
 * landing. Ground contact comes from the flags of the latest Move, so the steps before the move
 * still see the previous frame's contact. The joystick stores a drag as the knob's rotation and
 * reports it on physics steps; JoystickController turns that angle back into axis values and feeds
 * the same direction step that the keyboard uses.
 */
using Engine;

/// <summary>
/// Walks a test character through an art scene for review: camera-relative walking on the arrow or WASD keys,
/// running with Shift, a slower trot after a while of walking, jumping on Space with gravity, and cross-fades
/// between the idle, walk, run and jump clips. Drives the character controller on its object; the direction comes
/// from the art scenes' camera.
/// </summary>
public class ArtSceneMoveCtrl : MonoBehaviour
{
    public enum CharacterState
    {
        Idle = 0,
        Walking = 1,
        Trotting = 2,
        Running = 3,
        Jumping = 4,
        EMax = 5,
    }

    /// <summary>The art scenes' main camera (the art camera hub's); none stops walking, not falling.</summary>
    public static Func<Camera?> ArtMainCamera = () => Camera_Art.ThirdPersonCameraHall_ForArt.mainCamera;

    /// <summary>The clock, in seconds (the engine time; tests step it exactly).</summary>
    public static Func<double> Now = () => Time.timeAsDouble;

    public AnimationClip? idleAnimation, walkAnimation, runAnimation, jumpPoseAnimation;
    Animator? _animator;
    public CharacterState _characterState;
    /// <summary>
    /// EMax matches no state that is ever played, so the first Play call passes its comparison and
    /// starts a clip.
    /// </summary>
    CharacterState _curState = CharacterState.EMax;
    public float walkSpeed = 2f, trotSpeed = 4f, runSpeed = 6f;
    public float inAirControlAcceleration = 3f, jumpHeight = 0.5f, gravity = 20f, speedSmoothing = 10f, rotateSpeed = 500f, trotAfterSeconds = 3f;
    public bool canJump = true;
    double jumpRepeatTime = 0.05, jumpTimeout = 0.15, groundedTimeout = 0.25;
    float lockCameraTimer;
    Vector3 moveDirection;
    float verticalSpeed, moveSpeed;
    CollisionFlags collisionFlags;
    bool jumping, jumpingReachedApex, movingBack, isMoving;
    double walkTimeStart;
    /// <summary>
    /// The negative start values matter when the clock begins near zero: -10 keeps an unpressed
    /// button from counting as a recent press, and -1 lets the first jump through the repeat check.
    /// </summary>
    double lastJumpButtonTime = -10, lastJumpTime = -1, lastJumpStartHeight;
    Vector3 inAirVelocity;
    double lastGroundedTime;
    CharacterController? _controller;

    public Animator? animator => _animator;

    void Reset() => gameObject.tag = "Player";

    void Start()
    {
        _controller = GetComponent<CharacterController>();
        _curState = CharacterState.EMax;
        moveDirection = transform.TransformDirection(Vector3.UnitZ);
        _animator = GetComponentInChildren<Animator>();
        if (_animator == null) Debug.Log("The character you would like to control doesn't have animations. Moving her might look weird.");
        if (idleAnimation == null) AnimationsOff("No idle animation found. Turning off animations.");
        if (walkAnimation == null) AnimationsOff("No walk animation found. Turning off animations.");
        if (runAnimation == null) AnimationsOff("No run animation found. Turning off animations.");
        // The jump clip is required only while jumping is allowed.
        if (jumpPoseAnimation == null && canJump) AnimationsOff("No jump animation found and the character has canJump enabled. Turning off animations.");
        // Scales the inspector values once: the defaults 2 and 6 become 30 and 90, while trotSpeed
        // stays 4. The thresholds in the direction step use the scaled walkSpeed.
        walkSpeed *= 15f;
        runSpeed *= 15f;
    }

    void AnimationsOff(string why)
    {
        // Animate and Play return early on a null animator, so this stops the clips while movement
        // goes on.
        _animator = null;
        Debug.Log(why);
    }

    public float GetSpeed() => moveSpeed;
    public bool IsJumping() => jumping;
    /// <summary>
    /// No flag is set before the first Move, so the character counts as airborne until then.
    /// </summary>
    public bool IsGrounded() => (collisionFlags & CollisionFlags.Below) != 0;
    public Vector3 GetDirection() => moveDirection;
    public bool IsMovingBackwards() => movingBack;
    public float GetLockCameraTimer() => lockCameraTimer;
    /// <summary>
    /// Reads the keyboard axes afresh; joystick input and the isMoving field do not affect it.
    /// </summary>
    public bool IsMoving() => MathF.Abs(Input.GetAxisRaw("Vertical")) + MathF.Abs(Input.GetAxisRaw("Horizontal")) > 0.5f;
    public bool HasJumpReachedApex() => jumpingReachedApex;
    public bool IsGroundedWithTimeout() => lastGroundedTime + groundedTimeout > Now();
    /// <summary>
    /// Launch speed that just reaches the height, from v² = 2gh: height 0.5 and gravity 20 give
    /// about 4.47.
    /// </summary>
    public float CalculateJumpVerticalSpeed(float targetJumpHeight) => MathF.Sqrt(2f * targetJumpHeight * gravity);

    void Update()
    {
        double now = Now();
        float dt = Time.deltaTime;
        if (Input.GetButtonDown("Jump")) lastJumpButtonTime = now;
        UpdateSmoothedMovementDirection(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        // Gravity must come before the jump: on the ground it zeroes verticalSpeed, which would
        // wipe a launch speed set earlier in the same frame.
        ApplyGravity(dt);
        ApplyJumping(now);
        var movement = (moveDirection * moveSpeed + new Vector3(0f, verticalSpeed, 0f) + inAirVelocity) * dt;
        if (_controller != null) collisionFlags = _controller.Move(movement);
        Animate();
        if (IsGrounded()) transform.rotation = LookRotation(moveDirection);
        else
        {
            var flat = movement with { Y = 0f };
            // In the air the character faces its real horizontal travel; steps under about 0.03
            // units are too short to give a direction.
            if (flat.LengthSquared() > 0.001f) transform.rotation = LookRotation(flat);
        }
        if (!IsGrounded()) return;
        lastGroundedTime = now;
        inAirVelocity = Vector3.Zero;
        // Grounded frames repeat, but the flag lets DidLand go out once per jump.
        if (!jumping) return;
        jumping = false;
        SendMessage("DidLand", SendMessageOptions.DontRequireReceiver);
    }

    static Quaternion LookRotation(Vector3 forward) => forward.LengthSquared() < 1e-12f ? Quaternion.Identity : Quat.LookRotation(forward);

    void ApplyGravity(float dt)
    {
        // Rising has ended once the speed is no longer positive; the flag limits the message to
        // one per jump until DidJump resets it.
        if (jumping && !jumpingReachedApex && verticalSpeed <= 0f)
        {
            jumpingReachedApex = true;
            SendMessage("DidJumpReachApex", SendMessageOptions.DontRequireReceiver);
        }
        verticalSpeed = IsGrounded() ? 0f : verticalSpeed - gravity * dt;
    }

    void ApplyJumping(double now)
    {
        if (lastJumpTime + jumpRepeatTime > now || !IsGrounded() || !canJump) return;
        // A press stays valid for 0.15 s, so one at 1.00 s still jumps on a landing before 1.15 s.
        if (lastJumpButtonTime + jumpTimeout <= now) return;
        verticalSpeed = CalculateJumpVerticalSpeed(jumpHeight);
        SendMessage("DidJump", SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>
    /// Called by name through SendMessage from ApplyJumping; after a rename no error would show,
    /// since no receiver is required, and jumping would never be set.
    /// </summary>
    void DidJump()
    {
        jumping = true;
        jumpingReachedApex = false;
        lastJumpTime = Now();
        lastJumpStartHeight = transform.position.Y;
        // Uses up the press, so that one press cannot start a second jump.
        lastJumpButtonTime = -10;
        _characterState = CharacterState.Jumping;
    }

    void Animate()
    {
        if (_animator == null) return;
        if (_characterState == CharacterState.Jumping) Play(jumpPoseAnimation);
        else if (_controller != null && _controller.velocity.LengthSquared() < 0.1f)
        {
            // The direction step marks even a standing character as Walking; the controller's
            // measured velocity turns that into Idle, also when a wall blocks the way.
            _characterState = CharacterState.Idle;
            Play(idleAnimation);
        }
        else if (_characterState is CharacterState.Walking or CharacterState.Trotting) Play(walkAnimation);
        else if (_characterState == CharacterState.Running) Play(runAnimation);
    }

    void Play(AnimationClip? clip)
    {
        // Fades only when the state changes, not on each frame; a missing clip leaves _curState as
        // it was.
        if (_characterState == _curState || clip == null || _animator == null) return;
        _animator.CrossFade(clip.name, 0.01f);
        _curState = _characterState;
    }

    // turns a direction towards another by at most an angle (radians); the length follows the target's
    static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-6f || lt < 1e-6f) return to;
        var a = from / lf;
        var b = to / lt;
        // Rounding can push the dot product slightly past 1, for which Acos would return NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle <= maxRadians || angle < 1e-6f) return to;
        var axis = Vector3.Cross(a, b);
        // Opposite directions have no cross product, so the turn goes about the vertical axis and
        // stays level.
        if (axis.LengthSquared() < 1e-12f) axis = Vector3.UnitY;
        return Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians)) * lt;
    }

    /// <summary>The direction and speed step for one frame of axis input (the joystick calls it too).</summary>
    public void UpdateSmoothedMovementDirection(float h, float v)
    {
        var cam = ArtMainCamera();
        // Without a camera the last direction, speed and state stay in force, and Update goes on
        // moving with them.
        if (cam == null) return;
        float dt = Time.deltaTime;
        var forward = cam.transform.TransformDirection(Vector3.UnitZ) with { Y = 0f };
        forward = forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : Vector3.Zero;
        // Forward turned a quarter about the vertical: (0,0,1) gives (1,0,0).
        var right = new Vector3(forward.Z, 0f, -forward.X);
        movingBack = v < -0.2f;
        bool wasMoving = isMoving;
        isMoving = MathF.Abs(h) > 0.1f || MathF.Abs(v) > 0.1f;
        var target = h * right + v * forward;
        if (!IsGrounded())
        {
            if (jumping) lockCameraTimer = 0f;
            if (isMoving && target.LengthSquared() > 0f) inAirVelocity += Vector3.Normalize(target) * dt * inAirControlAcceleration;
            // Leaving here keeps the ground speed and direction through the flight, and keeps the
            // Jumping state from being overwritten.
            return;
        }
        lockCameraTimer = isMoving != wasMoving ? 0f : lockCameraTimer + dt;
        if (target != Vector3.Zero)
        {
            // Below 27 (0.9 of the scaled 30) the direction snaps to the input; above it the turn
            // is limited, at 500 degrees a second to 10 degrees in a 0.02 s frame.
            if (moveSpeed < walkSpeed * 0.9f) moveDirection = Vector3.Normalize(target);
            else moveDirection = Vector3.Normalize(RotateTowards(moveDirection, target, rotateSpeed * MathF.PI / 180f * dt));
        }
        // Caps diagonals: both axes at 1 give length 1.41, which would otherwise be faster than
        // straight walking.
        float targetSpeed = MathF.Min(target.Length(), 1f);
        _characterState = CharacterState.Idle;
        if (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift))
        {
            targetSpeed *= runSpeed;
            _characterState = CharacterState.Running;
        }
        else
        {
            targetSpeed *= Now() - trotAfterSeconds > walkTimeStart ? trotSpeed : walkSpeed;
            _characterState = CharacterState.Walking;
        }
        // Closes a share of the gap: at dt 0.02 the share is 0.2, so from 0 towards 30 the speed
        // goes 6, then 10.8. The clamp prevents overshoot in frames longer than 0.1 s.
        moveSpeed += (targetSpeed - moveSpeed) * Math.Clamp(speedSmoothing * dt, 0f, 1f);
        // Restarts the trot delay while the speed is under 9, so the three seconds count from the
        // last slow moment.
        if (moveSpeed < walkSpeed * 0.3f) walkTimeStart = Now();
    }
}

/// <summary>
/// An on-screen joystick (a drag area): while shown and dragged it tells <see cref="JoystickMoveHandle"/> the knob's
/// transform once per physics step, the knob turned about the view axis to the drag direction (degrees from the
/// right); <see cref="JoystickEndHandle"/> when the drag ends.
/// </summary>
public class Joystick : MonoBehaviour
{
    public Action<Transform>? JoystickMoveHandle;
    public Action<Transform>? JoystickEndHandle;
    public Transform? knob;
    bool _dragging;

    /// <summary>Points the knob along a drag direction in screen space; a zero direction ends the drag.</summary>
    public void SetDrag(Vector2 direction)
    {
        var k = knob != null ? knob : transform;
        if (direction == Vector2.Zero)
        {
            // Only a drag in progress reports its end, so repeated zero directions raise one call.
            if (_dragging) JoystickEndHandle?.Invoke(k);
            _dragging = false;
            return;
        }
        _dragging = true;
        // Only the angle is kept, not the drag's length: (0,1) becomes 90 degrees.
        k.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X));
    }

    void FixedUpdate()
    {
        if (_dragging) JoystickMoveHandle?.Invoke(knob != null ? knob : transform);
    }
}

/// <summary>Steers the art-scene mover on its object from the scene's on-screen joystick ("Joystick").</summary>
public class JoystickController : MonoBehaviour
{
    public float mMoveSpeed = 3f;
    public ArtSceneMoveCtrl? artSceneMoveCtrl;
    public Joystick? mJoystick;

    void Start()
    {
        var go = GameObject.Find("Joystick");
        if (go == null) return;
        mJoystick = go.GetComponent<Joystick>();
        artSceneMoveCtrl = GetComponent<ArtSceneMoveCtrl>();
        if (mJoystick == null) return;
        // Assigned, not added, so any handler set earlier is replaced.
        mJoystick.JoystickMoveHandle = JoystickHandle;
        mJoystick.JoystickEndHandle = JoystickEndHandle;
    }

    public void JoystickHandle(Transform rectTransform)
    {
        float a = rectTransform.localEulerAngles.Z;
        // Cosine and sine rebuild a unit input: 90 degrees gives h 0 and v 1, so a short drag
        // moves as fast as a long one.
        artSceneMoveCtrl?.UpdateSmoothedMovementDirection(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f));
    }

    /// <summary>
    /// Needs no action: with the keys released, the mover's own Update steps bring the speed down
    /// on the ground.
    /// </summary>
    public void JoystickEndHandle(Transform rectTransform) { }
}
