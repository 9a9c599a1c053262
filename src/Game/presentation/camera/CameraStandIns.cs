using Engine;
using NS_Actor;

// The camera kinds whose own behaviour is not built yet. Each keeps the fields the driver reads and writes and
// records the calls it is given (in Calls), so that switching, hand-overs and scripts run; the real kind replaces it.

/// <summary>The camera circling an object.</summary>
public class SurroundCamera : BaseCamera
{
    public readonly List<string> Calls = new();

    public SurroundCamera(Camera? camera) : base(camera) => CameraType = enumCamera.Surround;

    public override void SetFollowObject(GameObject? go) => Calls.Add("SetFollowObject " + (go != null ? go.name : "none"));
}

/// <summary>The feature shot of an actor.</summary>
public class FeatureCamera : BaseCamera
{
    public readonly List<string> Calls = new();

    public FeatureCamera(Camera? camera) : base(camera) => CameraType = enumCamera.Feature;

    public void BeginFeatrue(IActor? actor, Vector3 pos) => Calls.Add("BeginFeatrue");
}
