using Engine;
using NS_Actor;

// The camera kinds whose own behaviour is not built yet. Each keeps the fields the driver reads and writes and
// records the calls it is given (in Calls), so that switching, hand-overs and scripts run; the real kind replaces it.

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
