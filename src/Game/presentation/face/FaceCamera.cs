/*
 * Turns a character's head and eyes by writing their local rotations in LateUpdate. Enabling the
 * component collects the bones by name and takes their current rotations as the idle pose. Each
 * Step puts back the head rotation of the frame before, lets RotateEyes and then RotateHead go
 * part of the way to their goals, and stores the head's result for the next frame. SetRestHead can
 * start a return to idle; once eyes and head both report finished, isEnabled decides whether the
 * component turns itself off or stays on and holds still.
 */
using dataconfig;
using Engine;

/// <summary>
/// Makes a character look at the hall camera: within a distance its head turns towards the camera and its eyes
/// follow, within limits and at set speeds; farther away, or when resting, both go back to their idle pose.
/// Runs after the frame's animation and drives the bones directly.
/// </summary>
public sealed class FaceCamera : MonoBehaviour
{
    /// <summary>
    /// The direction in the head bone's own space that counts as where the face looks; both rotate
    /// methods turn it into world space.
    /// </summary>
    public Vector3 forward = new(-0.12f, 0.44f, 0f);
    public float eyeSpeed = 10f;
    public float headSpeed = 8f;
    public float headAccSpeed = 10f;
    /// <summary>
    /// True once the eyes reached their goal. Outside rest, RotateEyes then does nothing until the
    /// camera or the character's angles change.
    /// </summary>
    public bool eyeRotateIsOver;
    Vector3 lastCameraPos;
    Vector3 heroLastAngle;
    /// <summary>
    /// Largest sideways turn of the head, in radians.
    /// </summary>
    public float headHorizontalMax = 0.65f;
    /// <summary>
    /// Bounds for the height part of the unit vector to the camera plus headVerticalOffset, not for
    /// an angle.
    /// </summary>
    public float headVerticalMax = 0.35f, headVerticalMin = -0.4f;
    public float eyeHorizontalMax = 0.4f;
    public float eyeVerticalMax = 3f, verticalCoef = 100f;
    public float startDistance = 3.5f;
    public float headVerticalOffset = -0.24f;
    public float bodyOffset = 20f;
    public bool isRest;
    public bool isEyeFinish, isHeadFinish;
    /// <summary>
    /// Read when rest is reached: true switches the component off, false leaves it running with the
    /// head held at idle.
    /// </summary>
    public bool isEnabled = true;
    public bool isStop;
    public Quaternion q;
    public bool useLocalRotation;
    public Quaternion localRotation;
    public Transform? headTransform, bodyTransform, rightEyeTrans, leftEyeTrans;
    Quaternion lastFrameRotation;
    Transform? tempTrans;
    Quaternion headIdleLocalRot = new(0.0488f, 0.0151f, 0.0598f, 0.9969f);
    Quaternion leftEyeIdleLocalRot = Rotation.Euler(-80f, 90f, 0f), rightEyeIdleLocalRot = Rotation.Euler(-80f, 90f, 180f);

    const float EyeDegreesPerRadian = -40f;

    /// <summary>The settings of a model's row for a scene and weapon type; no row keeps them.</summary>
    public void SetDataByConfigID(uint id, uint scence, uint weaponType)
    {
        var row = FaceTextureControl.Store().GetFaceCameraConfigByID(id, scence, weaponType);
        if (row.Invalid()) return;
        var f = row.Forward;
        // The row holds hundredths, so 44 becomes 0.44. Entries absent from a short list count as
        // 0.
        forward = new Vector3(At(f, 0), At(f, 1), At(f, 2)) / 100f;
        headHorizontalMax = row.HorizontalMax / 100f;
        headVerticalMax = row.VerticalMax / 100f;
        // The row gives the lower limit as a positive size: 40 becomes -0.4.
        headVerticalMin = -(row.VerticalMin / 100f);
        eyeSpeed = row.EyeSpeed;
        headSpeed = row.HeadSpeed / 100f;
        headAccSpeed = row.HeadAccSpeed / 100f;
        headVerticalOffset = row.HeadVerticalOffset / 100f;
        // Tenths here instead of hundredths: 200 gives 20 degrees, and 35 in the next line gives a
        // distance of 3.5.
        bodyOffset = row.BodyOffset / 10f;
        startDistance = row.StartDistance / 10f;
    }

    static float At(Int32Array a, int i) => i < a.Count ? a[i] : 0;

    public void InitBoolValue() => isRest = isEyeFinish = isHeadFinish = isStop = false;

    public void SetRestHead(bool value, bool value2)
    {
        isRest = value;
        isEnabled = value2;
        isStop = false;
        if (!value)
        {
            // Lets the turn begin from the head's present rotation rather than from one stored
            // earlier.
            if (headTransform) lastFrameRotation = headTransform!.localRotation;
        }
        else
        {
            isHeadFinish = false;
            // Puts the eyes at idle at once, while the head eases back over the next frames in
            // RotateHead.
            ResetTrans();
        }
    }

    public void RefreshTrans()
    {
        RecordInitValue();
        BackTrans();
    }

    void Start()
    {
        RecordInitValue();
        BackTrans();
    }

    void OnEnable()
    {
        RecordInitValue();
        BackTrans();
    }

    void OnDisable()
    {
        isRest = isEyeFinish = isHeadFinish = isStop = false;
        ResetTrans();
    }

    void BackTrans()
    {
        // Seeds the rotation that Step writes back first; otherwise the first frame would put an
        // unset rotation on the head.
        if (headTransform) lastFrameRotation = headTransform!.localRotation;
    }

    void RecordInitValue()
    {
        Visit(transform);
    }

    /// <summary>
    /// Walks the tree depth first and skips inactive children with everything below them. If a name
    /// occurs twice, the one visited later wins. The idle rotations are whatever the bones have at
    /// this moment, so a call in the middle of a turn would take the turned pose as idle.
    /// </summary>
    void Visit(Transform t)
    {
        switch (t.name)
        {
            case "Bip001 Head":
                headTransform = t;
                headIdleLocalRot = t.localRotation;
                break;
            case "zhongxin":
                bodyTransform = t;
                break;
            case "B_eyeball_r":
                rightEyeTrans = t;
                rightEyeIdleLocalRot = t.localRotation;
                break;
            case "B_eyeball_l":
                leftEyeTrans = t;
                leftEyeIdleLocalRot = t.localRotation;
                break;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.activeSelf) Visit(c);
        }
    }

    /// <summary>Both pairs equal: their dot product, truncated, has magnitude 1 (|dot| ≥ 1 − 1e-6 counts, as rounding leaves it).</summary>
    public static bool equalDoubleDot(Quaternion leftRota, Quaternion leftRota2, Quaternion rightRota, Quaternion rightRota2)
        => Same(leftRota, leftRota2) && Same(rightRota, rightRota2);

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so the tolerance allows about 0.16
    /// degrees.
    /// </summary>
    static bool Same(Quaternion a, Quaternion b) => Math.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-6f;

    void LateUpdate() => Step(Time.deltaTime);

    /// <summary>One frame after the animation: head and eyes towards the camera, or back to idle.</summary>
    public void Step(float dt)
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam == null || !cam || headTransform == null || !headTransform)
        {
            // Nothing here switches the component on again; that has to come from elsewhere, and
            // OnEnable then collects the bones anew.
            enabled = false;
            return;
        }
        // The animation may have rewritten the bone since the last frame. Without this the turn
        // would start over from the animated pose instead of going on from its own last result.
        headTransform.localRotation = lastFrameRotation;
        if (useLocalRotation) headTransform.localRotation = localRotation;
        else
        {
            var camPos = cam.transform.position;
            RotateEyes(camPos, dt);
            RotateHead(camPos, dt);
            if (isEyeFinish && isHeadFinish && isRest)
            {
                // Makes both rotate methods return early during rest. With isEnabled false it
                // stays set until SetRestHead, InitBoolValue or OnDisable clears it.
                isStop = true;
                if (isEnabled)
                {
                    isRest = isEyeFinish = isStop = isHeadFinish = false;
                    enabled = false;
                }
            }
        }
        lastFrameRotation = q = headTransform.localRotation;
    }

    void EyesTowards(Quaternion left, Quaternion right, float t)
    {
        leftEyeTrans!.localRotation = Quat.Lerp(leftEyeTrans.localRotation, left, t);
        rightEyeTrans!.localRotation = Quat.Lerp(rightEyeTrans.localRotation, right, t);
    }

    bool EyesAt(Quaternion left, Quaternion right) => equalDoubleDot(leftEyeTrans!.localRotation, left, rightEyeTrans!.localRotation, right);

    static Vector2 Flat(Vector3 v)
    {
        var p = new Vector2(v.X, v.Z);
        float len = p.Length();
        // A purely vertical vector has no ground direction and gives zero; FlatAngle then yields
        // Acos(0), a right angle.
        return len > 0f ? p / len : Vector2.Zero;
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos would give
    /// NaN, hence the clamp.
    /// </summary>
    static float FlatAngle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector2.Dot(Flat(a), Flat(b)), -1f, 1f));

    public void RotateEyes(Vector3 camPos, float dt)
    {
        if (leftEyeTrans == null || !leftEyeTrans || rightEyeTrans == null || !rightEyeTrans) return;
        var angles = transform.eulerAngles;
        if (Vector3.DistanceSquared(camPos, lastCameraPos) >= 1e-10f || Vector3.DistanceSquared(angles, heroLastAngle) >= 1e-10f) eyeRotateIsOver = false;
        lastCameraPos = camPos;
        heroLastAngle = angles;
        // The share of the remaining way covered this frame: speed 10 and 0.02 seconds give 0.2,
        // so the eyes slow down as they near the goal.
        float t = dt * eyeSpeed;
        if (isRest)
        {
            if (isStop) return;
            EyesTowards(leftEyeIdleLocalRot, rightEyeIdleLocalRot, t);
            isEyeFinish = EyesAt(leftEyeIdleLocalRot, rightEyeIdleLocalRot);
            return;
        }
        if (eyeRotateIsOver) return;
        var head = headTransform!;
        if (Vector3.Distance(camPos, head.position) > startDistance)
        {
            EyesTowards(leftEyeIdleLocalRot, rightEyeIdleLocalRot, t);
            eyeRotateIsOver = EyesAt(leftEyeIdleLocalRot, rightEyeIdleLocalRot);
            return;
        }
        var face = Vector3.Normalize(head.TransformDirection(forward));
        var toCam = Vector3.Normalize(camPos - head.position);
        float angle = Math.Clamp(FlatAngle(face, toCam), 0f, eyeHorizontalMax);
        // FlatAngle has no sign; the side of the head's local Z on which the camera lies supplies
        // it.
        if (head.InverseTransformPoint(camPos).Z < 0f) angle = -angle;
        // The limit above caps this: 0.4 radians give -16 degrees, or 16 with the sign flipped,
        // added to the idle pose's Z angle.
        float turn = angle * EyeDegreesPerRadian;
        var left = Turned(leftEyeIdleLocalRot, turn);
        var right = Turned(rightEyeIdleLocalRot, turn);
        EyesTowards(left, right, t);
        eyeRotateIsOver = EyesAt(left, right);
    }

    static Quaternion Turned(Quaternion idle, float degreesZ)
    {
        var e = Rotation.ToEuler(idle);
        return Rotation.Euler(e.X, e.Y, e.Z + degreesZ);
    }

    public void RotateHead(Vector3 camPos, float dt)
    {
        if (bodyTransform == null || !bodyTransform) return;
        var head = headTransform!;
        if (isRest)
        {
            if (isStop) return;
            var r = Quat.Slerp(head.localRotation, headIdleLocalRot, dt * headSpeed);
            head.localRotation = r;
            // Slerp closes in ever more slowly, so near enough counts as arrived and the bone is
            // then set to idle exactly.
            if ((int)Quaternion.Dot(head.localRotation, headIdleLocalRot) == 1 || Same(head.localRotation, headIdleLocalRot))
            {
                isHeadFinish = true;
                head.localRotation = headIdleLocalRot;
            }
            return;
        }
        if (Vector3.Distance(camPos, head.position) > startDistance)
        {
            head.localRotation = Quat.Slerp(head.localRotation, headIdleLocalRot, dt * headSpeed);
            return;
        }
        // A helper under the body whose forward, once turned by bodyOffset, stands for straight
        // ahead. It is made on first need and again after ResetTrans has destroyed it.
        if (tempTrans == null || !tempTrans)
        {
            tempTrans = new GameObject("temp").transform;
            tempTrans.SetParent(bodyTransform, false);
            tempTrans.localPosition = Vector3.Zero;
            tempTrans.localScale = Vector3.One;
        }
        tempTrans.localEulerAngles = new Vector3(0f, bodyOffset, 0f);
        var bodyForward = tempTrans.forward;
        var toCam = Vector3.Normalize(camPos - head.position);
        float h = FlatAngle(toCam, bodyForward);
        if (tempTrans.InverseTransformPoint(camPos).X > 0f) h = -h;
        h = Math.Clamp(h, -headHorizontalMax, headHorizontalMax);
        // toCam has length 1, so its Y is the sine of the camera's elevation: 0.3 with an offset
        // of -0.24 leaves 0.06.
        float v = toCam.Y + headVerticalOffset;
        if (v == 0f) v = 0.00001f;
        v = Math.Clamp(v, headVerticalMin, headVerticalMax);
        float hh = h * 0.5f, hv = v * 0.5f;
        // Halved values, because a quaternion with w = 1 and a small component a/2 turns by about
        // a. With h = 0.6 and v = 0.2 this is (0.3, 0.075 + 0.03, 0.1, 1), which is longer than 1
        // and so is normalised before the Slerp.
        var target = new Quaternion(hh, hh * 0.25f + hh * hv, hv, 1f);
        var face = Vector3.Normalize(head.TransformDirection(forward));
        var faceFlat = Flat(face);
        float facing = Vector2.Dot(faceFlat, new Vector2(toCam.X, toCam.Z));
        // The head turns faster while the face points away to the side: with 0.02 seconds and
        // speeds 8 and 10, facing 1 gives 0.16 and facing 0.5 gives 0.26. The ground part of toCam
        // is not brought back to length 1, so a high camera raises the rate too.
        float rate = dt * (headSpeed + (1f - Math.Abs(facing)) * headAccSpeed);
        head.localRotation = Quat.Slerp(head.localRotation, Quat.Normalize(target), rate);
    }

    public void ResetTrans()
    {
        if (leftEyeTrans != null && leftEyeTrans) leftEyeTrans.localRotation = leftEyeIdleLocalRot;
        if (rightEyeTrans != null && rightEyeTrans) rightEyeTrans.localRotation = rightEyeIdleLocalRot;
        if (tempTrans != null && tempTrans) Destroy(tempTrans.gameObject);
        tempTrans = null;
    }
}
