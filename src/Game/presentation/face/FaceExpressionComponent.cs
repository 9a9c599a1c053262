/*
 * Runs two independent cycles on a face, a blink counted in frames and a glance counted in
 * seconds. Update passes the frame time to Step, which calls Blink and then Glance unless Stop was
 * called or a lid bone is missing. Blink waits, takes a snapshot of the lids and lets BlinkFrame
 * turn them until the snapshot is put back. Glance does the same for the eyes with its own clock
 * and snapshot. InitNodeObj must have found the bones first, and OnDisable ends a cycle that is
 * under way.
 */
using dataconfig;
using Engine;

/// <summary>
/// Small idle movements of a face: the eyelids blink (timed in frames) and the eyes glance sideways and back
/// (timed in seconds), working directly on four lid bones and two eyeball bones. Glances pause while a face
/// camera on the same object steers the eyes.
/// </summary>
public sealed class FaceExpressionComponent : MonoBehaviour
{
    FaceCamera? Fc;
    float curTime;
    /// <summary>
    /// Zero means that no glance is under way, so the next Glance call draws a new one and takes
    /// the eye snapshot.
    /// </summary>
    float curEyeTime;
    bool isPlay;
    bool canPlay = true;
    public int modelID;
    Transform? LeftUpGo, LeftDownGo, RightUpGo, RightDownGo;
    Vector3 LeftUpInintPos, RightUpInintPos, LeftDownInintPos, RightDownInintPos;
    Quaternion LeftUpInintRota, RightUpInintRota, LeftDownInintRota, RightDownInintRota;
    public float offestLEye = 50f, offestREye = -50f, offestDownLEye = 50f, offestDownREye = -50f;
    public float upFrames = 3f;
    public float upFramesStop = 1f;
    public float downFrames1 = 1f;
    public float downFrames1Precent = 0.3f;
    public float downFrames2 = 2f;
    float curFrame;
    /// <summary>
    /// Rotations the lids are heading for; BlinkFrame replaces the upper pair twice within a blink,
    /// for the two opening phases.
    /// </summary>
    Quaternion LeftUpGoRotation, RightUPGoRotation, LeftDownGoRotation, RightDownGoRotation;
    /// <summary>
    /// Extra seconds added to spaceTime until a blink has run to its end: with the defaults the
    /// wait is 2.2 + 2 = 4.2 seconds, afterwards 2.2.
    /// </summary>
    float spaceTimeClinet = 2f;
    Vector3 LastUpEyeGoPos, LastDownEyeGoPos;
    Quaternion LastUpEyeGoRot, LastDownEyeGoRot;
    int EyeV = -1;
    Transform? LeftEyeGO, RightEyeGO;
    Quaternion leftEyeInitRot, rightEyeInitRot;
    public float spaceTime = 2.2f;
    public float EyeSpaceTime = 0.5f;
    public float EyeRotaTime = 0.5f;
    public float EyeStopTime = 0.8f;
    public float EyeStopMaxTime = 0.8f, EyeStopMinTime = 0.2f;
    public float EyeRota = 1f;
    public float EyeMaxRota = 1f, EyeMinRota = 0.5f;
    public bool useRandomNum = true;
    public float mouthMoveTime = 2f, mouthMoveStopTime = 5f, mouthKeepTime = 2f, curMouthTime;

    /// <summary>Where the glances draw their direction and times (a seeded generator in tests).</summary>
    public System.Random Random { get; set; } = new();

    /// <summary>The hero's model, whose table row applies beside <see cref="modelID"/>.</summary>
    public static Func<int> PlayerModelID { get; set; } = () =>
        (int)(NS_Actor.IActor.HeroActor?.GetActorData()?.GetIntValue(NS_Actor.ActorData.U_ACTOR_BASE_MODE_ID_ATTR) ?? 0);

    public bool IsBlinking => isPlay;
    public float CurFrame => curFrame;

    public void Play() => canPlay = true;

    /// <summary>
    /// Freezes the face as it stands: lids and eyes are not put back and the counters keep their
    /// values, so Play continues from there.
    /// </summary>
    public void Stop() => canPlay = false;

    public void SetModelID(int ID) => modelID = ID;

    public void ResetCurTime() => curTime = curEyeTime = curFrame = curMouthTime = 0f;

    public void UseFaceExpressionConfig()
    {
        var rows = FaceTextureControl.Store().GetfaceExpressionArray();
        if (rows.items == null) return;
        int player = PlayerModelID();
        foreach (var row in rows.items)
        {
            // Rows for the hero's model and for this model both apply; with several matches the
            // later row overwrites the earlier, and with none the fields keep their values.
            if (row.ModelID != player && row.ModelID != modelID) continue;
            // The table holds scaled values: 5000 becomes 50 degrees here, and 30 in upFrames
            // becomes 3 frames below.
            offestLEye = row.offestLEye * 0.01f;
            offestREye = row.offestREye * 0.01f;
            offestDownLEye = row.offestDownLEye * 0.01f;
            offestDownREye = row.offestDownREye * 0.01f;
            upFrames = row.upFrames * 0.1f;
            upFramesStop = row.upFramesStop * 0.1f;
            downFrames1 = row.downFrames1 * 0.1f;
            downFrames2 = row.downFrames2 * 0.1f;
            spaceTime = row.spaceTime * 0.1f;
            EyeSpaceTime = row.EyeSpaceTime * 0.1f;
            EyeRotaTime = row.EyeRotaTime * 0.1f;
            downFrames1Precent = row.downFrames1Precent * 0.01f;
            if (row.EyeStopTime.Count > 1)
            {
                EyeStopMinTime = row.EyeStopTime[0] * 0.1f;
                EyeStopMaxTime = row.EyeStopTime[1] * 0.1f;
            }
            if (row.EyeRota.Count > 1)
            {
                EyeMinRota = row.EyeRota[0] * 0.1f;
                EyeMaxRota = row.EyeRota[1] * 0.1f;
            }
            mouthMoveTime = row.mouthMoveTime * 0.1f;
            mouthMoveStopTime = row.mouthMoveStopTime * 0.1f;
            mouthKeepTime = row.mouthKeepTime * 0.1f;
        }
    }

    public void RefreshTrans() => InitNodeObj();

    void OnEnable() => InitNodeObj();

    void Start() => InitNodeObj();

    /// <summary>
    /// Finds the lid and eye bones; without the upper left lid the component switches off, and so it does when any
    /// of the other five is missing, as every step needs all six.
    /// </summary>
    public void InitNodeObj()
    {
        var root = transform;
        LeftUpGo = UnGfx.FindNode(root, "Boneshangl");
        if (LeftUpGo == null)
        {
            enabled = false;
            return;
        }
        LeftDownGo = UnGfx.FindNode(root, "Bonexial");
        RightUpGo = UnGfx.FindNode(root, "Boneshangr");
        RightDownGo = UnGfx.FindNode(root, "Bonexiar");
        LeftEyeGO = UnGfx.FindNode(root, "B_eyeball_l");
        RightEyeGO = UnGfx.FindNode(root, "B_eyeball_r");
        if (LeftDownGo == null || RightUpGo == null || RightDownGo == null || LeftEyeGO == null || RightEyeGO == null)
        {
            Debug.LogWarning("FaceExpressionComponent: " + name + " lacks a lid or eye bone; switched off");
            enabled = false;
        }
    }

    void OnDisable()
    {
        // Without a running blink the snapshot is old or unset, and writing it would make the lids
        // jump.
        if (LeftUpGo != null && LeftUpGo && isPlay) SetInitPose();
        if (curEyeTime > 0f) RestoreEyes();
        curFrame = curTime = curEyeTime = curMouthTime = 0f;
        isPlay = false;
    }

    void Update() => Step(Time.deltaTime);

    /// <summary>One frame: the blink, then the glance.</summary>
    public void Step(float dt)
    {
        if (!canPlay || LeftUpGo == null || RightUpGo == null || LeftDownGo == null || RightDownGo == null) return;
        Blink(dt);
        Glance(dt);
    }

    void SetInitPose()
    {
        LeftUpGo!.localRotation = LeftUpInintRota;
        LeftUpGo.localPosition = LeftUpInintPos;
        RightUpGo!.localRotation = RightUpInintRota;
        RightUpGo.localPosition = RightUpInintPos;
        LeftDownGo!.localRotation = LeftDownInintRota;
        LeftDownGo.localPosition = LeftDownInintPos;
        RightDownGo!.localRotation = RightDownInintRota;
        RightDownGo.localPosition = RightDownInintPos;
    }

    static Quaternion ZTurned(Transform t, float degrees)
    {
        var e = t.localEulerAngles;
        return Rotation.Euler(e.X, e.Y, e.Z + degrees);
    }

    void Blink(float dt)
    {
        if (!isPlay)
        {
            curTime += dt;
            if (curTime < spaceTime + spaceTimeClinet) return;
            curTime = 0f;
            isPlay = true;
            curFrame = 0f;
            // the lid snapshot is taken when the blink starts
            (LeftUpInintPos, LeftUpInintRota) = (LeftUpGo!.localPosition, LeftUpGo.localRotation);
            (RightUpInintPos, RightUpInintRota) = (RightUpGo!.localPosition, RightUpGo.localRotation);
            (LeftDownInintPos, LeftDownInintRota) = (LeftDownGo!.localPosition, LeftDownGo.localRotation);
            (RightDownInintPos, RightDownInintRota) = (RightDownGo!.localPosition, RightDownGo.localRotation);
            return;
        }
        // the pose after the last blinking frame is the reference: lids moved since then (by an animation, or
        // before any blink has run) abandon this blink
        if (Interfered())
        {
            SetInitPose();
            isPlay = false;
            curFrame = 0f;
        }
        else BlinkFrame();
        // Recorded after an abandoned blink as well, which gives the next blink a reference.
        // Waiting frames do not get here, so a lid moved between two blinks counts as interference
        // when the second starts.
        LastUpEyeGoPos = RightUpGo!.localPosition;
        LastUpEyeGoRot = RightUpGo.localRotation;
        LastDownEyeGoPos = RightDownGo!.localPosition;
        LastDownEyeGoRot = RightDownGo.localRotation;
    }

    // something else (an animation) moved the lids since the last blinking frame
    bool Interfered()
        => Vector3.DistanceSquared(RightUpGo!.localPosition, LastUpEyeGoPos) >= 1e-10f || RightUpGo.localRotation.X != LastUpEyeGoRot.X
           || Vector3.DistanceSquared(RightDownGo!.localPosition, LastDownEyeGoPos) >= 1e-10f || RightDownGo.localRotation.X != LastDownEyeGoRot.X;

    void BlinkFrame()
    {
        float U = upFrames, S = upFramesStop, D1 = downFrames1, D2 = downFrames2, p = downFrames1Precent;
        // ZTurned adds to the present angle, so the targets are built on the first frame and then
        // kept; rebuilding them while the lids turn would push them ever further away.
        if (curFrame == 0f && RightUpGo != null)
        {
            LeftUpGoRotation = ZTurned(LeftUpGo!, offestLEye);
            RightUPGoRotation = ZTurned(RightUpGo, offestREye);
            LeftDownGoRotation = ZTurned(LeftDownGo!, offestDownLEye);
            RightDownGoRotation = ZTurned(RightDownGo!, offestDownREye);
        }
        curFrame += 1f;
        float f = curFrame;
        // With the defaults 3 + 1 + 1 + 2 = 7, so frame 8 ends the blink. Restoring the snapshot
        // removes any rounding left by the blends.
        if (f > U + S + D1 + D2)
        {
            isPlay = false;
            curFrame = 0f;
            spaceTimeClinet = 0f;
            SetInitPose();
            return;
        }
        // A phase of length 0 is passed over by these comparisons, so its division is not reached.
        if (f <= U)
        {
            float t = curFrame / U;
            LeftUpGo!.localRotation = Quat.Slerp(LeftUpInintRota, LeftUpGoRotation, t);
            RightUpGo!.localRotation = Quat.Slerp(RightUpInintRota, RightUPGoRotation, t);
            LeftDownGo!.localRotation = Quat.Slerp(LeftDownInintRota, LeftDownGoRotation, t);
            RightDownGo!.localRotation = Quat.Slerp(RightDownInintRota, RightDownGoRotation, t);
        }
        else if (f <= U + S) { }
        else if (f <= U + S + D1)
        {
            // The upper lids blend from where they are now, the lower lids between two fixed ends,
            // so the lower pair is back in its snapshot pose when t reaches 1.
            float t = (curFrame - U - S) / D1;
            LeftUpGo!.localRotation = Quat.Slerp(LeftUpGo.localRotation, LeftUpGoRotation, t);
            RightUpGo!.localRotation = Quat.Slerp(RightUpGo.localRotation, RightUPGoRotation, t);
            LeftDownGo!.localRotation = Quat.Slerp(LeftDownGoRotation, LeftDownInintRota, t);
            RightDownGo!.localRotation = Quat.Slerp(RightDownGoRotation, RightDownInintRota, t);
        }
        else
        {
            // The upper lids alone still move. Default frames 6 and 7 give t = 0.5 and 1; each
            // blend starts from the present rotation, and the last one lands on the target.
            float t = (curFrame - U - S - D1) / D2;
            LeftUpGo!.localRotation = Quat.Slerp(LeftUpGo.localRotation, LeftUpGoRotation, t);
            RightUpGo!.localRotation = Quat.Slerp(RightUpGo.localRotation, RightUPGoRotation, t);
        }
        // Comes after the blend, so the new target is measured from the pose just reached. The
        // upper lids open in two parts: with offestLEye 50 and p 0.3, the target is -15 degrees
        // away after frame 4 and -35 after frame 5, together the full 50.
        if (curFrame == U + S)
        {
            LeftUpGoRotation = ZTurned(LeftUpGo!, -offestLEye * p);
            RightUPGoRotation = ZTurned(RightUpGo!, -offestREye * p);
        }
        if (curFrame == U + S + D1)
        {
            LeftUpGoRotation = ZTurned(LeftUpGo!, -offestLEye * (1f - p));
            RightUPGoRotation = ZTurned(RightUpGo!, -offestREye * (1f - p));
        }
    }

    bool CameraSteersEyes()
    {
        if (Fc == null || !Fc) Fc = GetComponent<FaceCamera>();
        return Fc != null && Fc && Fc.enabled && !Fc.isStop && !Fc.eyeRotateIsOver;
    }

    void RestoreEyes()
    {
        if (LeftEyeGO != null && LeftEyeGO) LeftEyeGO.localRotation = leftEyeInitRot;
        if (RightEyeGO != null && RightEyeGO) RightEyeGO.localRotation = rightEyeInitRot;
    }

    static void TurnY(Transform? eye, float degrees)
    {
        if (eye == null || !eye) return;
        var e = eye.eulerAngles;
        eye.eulerAngles = new Vector3(e.X, e.Y + degrees, e.Z);
    }

    void Glance(float dt)
    {
        if (CameraSteersEyes())
        {
            // Drops the glance without putting the eyes back, as the camera is turning them; the
            // next glance takes its snapshot from where the camera left them.
            curEyeTime = 0f;
            return;
        }
        float T = EyeRotaTime, H = EyeStopTime, R = EyeSpaceTime;
        if (curEyeTime == 0f)
        {
            // Draws -2, -1 or 0, since the upper bound is excluded; two of the three results give
            // -1, so that direction comes up twice as often.
            EyeV = Random.Next(-2, 1) < 0 ? -1 : 1;
            if (useRandomNum)
            {
                // Stored in the field as well as in H, because later frames of this glance read
                // the stop time from there.
                EyeStopTime = H = EyeStopMinTime + (float)Random.NextDouble() * (EyeStopMaxTime - EyeStopMinTime);
                EyeRota = EyeMinRota + (float)Random.NextDouble() * (EyeMaxRota - EyeMinRota);
            }
            if (LeftEyeGO != null && LeftEyeGO) leftEyeInitRot = LeftEyeGO.localRotation;
            if (RightEyeGO != null && RightEyeGO) rightEyeInitRot = RightEyeGO.localRotation;
        }
        curEyeTime += dt;
        float c = curEyeTime;
        if (c <= T)
        {
            // The step is added to the angle reached so far, so the whole turn is a sum over
            // frames: with T = 0.5, EyeRota 1 and frames of 0.125 seconds the steps are 0.25, 0.5,
            // 0.75 and 1, together 2.5 degrees.
            float step = EyeRota * EyeV * (c / T);
            TurnY(RightEyeGO, step);
            TurnY(LeftEyeGO, step);
        }
        else if (c <= T + H) { }
        else if (c <= 2 * T + H)
        {
            float step = EyeRota * EyeV * ((c - (T + H)) / T);
            TurnY(RightEyeGO, -step);
            TurnY(LeftEyeGO, -step);
        }
        else if (c <= 2 * T + H + R) { }
        else
        {
            // Two turns, the stop and the rest are over: 0.5 + 0.8 + 0.5 + 0.5 = 2.3 seconds with
            // a stop of 0.8. The steps out and back need not cancel exactly, so the snapshot
            // clears what is left.
            curEyeTime = 0f;
            RestoreEyes();
        }
    }
}
