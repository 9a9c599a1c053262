using Engine;
using NS_Actor;

// The camera kinds whose own behaviour is not built yet. Each keeps the fields the driver reads and writes and
// records the calls it is given (in Calls), so that switching, hand-overs and scripts run; the real kind replaces it.

/// <summary>The framing modes of the world camera.</summary>
public enum CameraMode
{
    Camera3D = 0,
    Camera2_5D = 1,
    CameraCustom2_5D = 2,
    CameraLock2_5D = 3,
}

/// <summary>The touch-controlled orbit camera: the pose and limits the driver copies; its steering is not built yet.</summary>
public class FingerBaseCamera : BaseCamera
{
    public float maxDistance = 18f, minDistance = 3f, distance = 11f;
    public float pitchAngle = 20f, minPitchAngle = -30f, maxPitchAngle = 70f, yawAngle = 40f;
    public Vector3 m_lastTargetPos, m_lastLookAtPos;
    public readonly List<string> Calls = new();

    public FingerBaseCamera(Camera? camera) : base(camera) { }

    public override void SetFollowObject(GameObject? go) => Calls.Add("SetFollowObject " + (go != null ? go.name : "none"));

    /// <summary>Starts from a given pose: distance, pitch, yaw, the followed point and the look-at point.</summary>
    public virtual void SetCameraStartInfo(float dis, float pAngle, float yAngle, Vector3 targetPos, Vector3 lookAtPos)
    {
        distance = dis;
        pitchAngle = pAngle;
        yawAngle = yAngle;
        m_lastTargetPos = targetPos;
        m_lastLookAtPos = lookAtPos;
        Calls.Add(FormattableString.Invariant($"SetCameraStartInfo {dis} {pAngle} {yAngle}"));
    }

    public void InitCamerInfo() => Calls.Add("InitCamerInfo");

    public void InitScreenDegree() => Calls.Add("InitScreenDegree");
}

/// <summary>The full 3D world camera.</summary>
public class FullView3DCamera : FingerBaseCamera
{
    public bool isNeedEnter2_5D = true, isJoystickMovePlayerBack = true;

    public FullView3DCamera(Camera? camera) : base(camera) => CameraType = enumCamera.FullView3D;

    public void ChangeCameraMode(CameraMode mode, bool isSmooth) => Calls.Add($"ChangeCameraMode {mode} {isSmooth}");

    public void OnSkillStateChange(IActor? actor, EnumActorState state, bool b) => Calls.Add($"OnSkillStateChange {state} {b}");

    public void StopAllBufferMove() => Calls.Add("StopAllBufferMove");

    public void EnterCustom2_5DCamera(bool isSmooth, bool isForce, float yaw, float time)
        => Calls.Add(FormattableString.Invariant($"EnterCustom2_5DCamera {isSmooth} {isForce} {yaw} {time}"));

    public void Enter2_5DCamera(bool isSmooth, float yaw, float time) => Calls.Add(FormattableString.Invariant($"Enter2_5DCamera {isSmooth} {yaw} {time}"));

    /// <summary>A model asks for the camera; no model runs until the world camera is built.</summary>
    public bool TryRunAdditionalModel(ICameraModelType type)
    {
        Calls.Add("TryRunAdditionalModel " + type);
        return false;
    }
}

/// <summary>The close-up of the hero.</summary>
public class FeaturePersonCamera : FingerBaseCamera
{
    public FeaturePersonCamera(Camera? camera) : base(camera) => CameraType = enumCamera.FeaturePerson;

    public void SmoothLookPlayer() => Calls.Add("SmoothLookPlayer");
}

/// <summary>The role-creation camera.</summary>
public class CreateRoleCamera : FingerBaseCamera
{
    public CreateRoleCamera(Camera? camera) : base(camera) => CameraType = enumCamera.CreateRole;

    public void ResetCamera(bool isForce) => Calls.Add("ResetCamera " + isForce);
}

/// <summary>The spa camera.</summary>
public class HomelandSpaCamera : FingerBaseCamera
{
    public HomelandSpaCamera(Camera? camera) : base(camera) => CameraType = enumCamera.HomelandSpa;
}

/// <summary>The camera-clip player.</summary>
public class OrbitCamera : BaseCamera
{
    public readonly List<string> Calls = new();

    public OrbitCamera(Camera? camera) : base(camera) => CameraType = enumCamera.Orbit;

    public void SetParent(GameObject? go) => Calls.Add("SetParent " + (go != null ? go.name : "none"));

    public void PlayAni(string aniName) => Calls.Add("PlayAni " + aniName);
}

/// <summary>The camera circling an object.</summary>
public class SurroundCamera : BaseCamera
{
    public readonly List<string> Calls = new();

    public SurroundCamera(Camera? camera) : base(camera) => CameraType = enumCamera.Surround;

    public override void SetFollowObject(GameObject? go) => Calls.Add("SetFollowObject " + (go != null ? go.name : "none"));
}

/// <summary>The camera riding an actor.</summary>
public class ActorCamera : BaseCamera
{
    public readonly List<string> Calls = new();

    public ActorCamera(Camera? camera) : base(camera) => CameraType = enumCamera.Actor;

    public void SetInfo(GameObject? hero, Vector3 pos, Vector3 dir) => Calls.Add("SetInfo " + (hero != null ? hero.name : "none"));
}

/// <summary>The feature shot of an actor.</summary>
public class FeatureCamera : BaseCamera
{
    public readonly List<string> Calls = new();

    public FeatureCamera(Camera? camera) : base(camera) => CameraType = enumCamera.Feature;

    public void BeginFeatrue(IActor? actor, Vector3 pos) => Calls.Add("BeginFeatrue");
}

/// <summary>The camera fixed at a point, looking at a target.</summary>
public class StaticPosCamera : BaseCamera
{
    public readonly List<string> Calls = new();

    public StaticPosCamera(Camera? camera) : base(camera) => CameraType = enumCamera.StaticPos;

    public void SetInfo(Vector3 pos, GameObject? target, Vector3 offset) => Calls.Add(FormattableString.Invariant($"SetInfo {pos.X} {pos.Y} {pos.Z}"));
}

/// <summary>The camera fixed at a point with a fixed rotation.</summary>
public class StaticPosAndRotateCamera : BaseCamera
{
    public readonly List<string> Calls = new();

    public StaticPosAndRotateCamera(Camera? camera) : base(camera) => CameraType = enumCamera.StaticPosAndRotate;

    public void SetInfo(Vector3 pos, Vector3 rotate) => Calls.Add(FormattableString.Invariant($"SetInfo {pos.X} {pos.Y} {pos.Z}"));
}

/// <summary>The rail camera.</summary>
public class StaticLineCamera : BaseCamera
{
    public readonly List<string> Calls = new();

    public StaticLineCamera(Camera? camera) : base(camera) => CameraType = enumCamera.StaticLine;

    public void SetInfo(Vector3 pos1, Vector3 pos2, Vector3 dir, GameObject? target, float minDistance, bool isSegment)
        => Calls.Add(FormattableString.Invariant($"SetInfo {minDistance} {isSegment}"));
}

/// <summary>
/// The main camera's culling distances: clearing the per-layer distances is real; the reset from the scene's clip
/// settings is recorded until the camera settings are built.
/// </summary>
public class CameraSet : KernelStandIn
{
    static CameraSet? s_instance;

    public static CameraSet Instance => s_instance ??= new CameraSet();

    public float nearDistRatio = 1f, farDistRatio = 1f;

    /// <summary>Every layer culled by the far plane alone.</summary>
    public void ClearLayerCull()
    {
        Asked("ClearLayerCull");
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam != null) cam.layerCullDistances = new float[32];
    }

    public void ResetMainCamera() => Asked("ResetMainCamera");
}
