/*
 * Gives typed, read-only access to one mount model's resource row: its scales, positions, sounds,
 * effects, camera settings and rider actions. The columns are get-only properties, so code that
 * holds a row can read it but cannot assign to it.
 */
namespace dataconfig;

#pragma warning disable CS8981 // named as its table
/// <summary>The resources of a mount model ("dataconfig_rideres"), looked up by "ResID".</summary>
[ConfigTable]
public partial struct rideres
{
    /// <summary>
    /// The lookup key, unsigned like the action and hang point columns, so a negative number cannot
    /// be used as an id.
    /// </summary>
    public partial uint ResID { get; }
    public partial uint UIScale { get; }
    public partial uint Scale { get; }
    public partial int DynamicBoneID { get; }
    public partial Int32Array UIPos { get; }
    /// <summary>
    /// Signed, as Yrot is, so a turn either way fits; CameraRotateX is unsigned and holds no
    /// negative angle.
    /// </summary>
    public partial int Xrot { get; }
    public partial int Yrot { get; }
    public partial string runSound { get; }
    public partial string OnRideEffect { get; }
    public partial uint hangPoint1 { get; }
    public partial string UnderRideEffect { get; }
    public partial uint hangPoint2 { get; }
    public partial uint actorRunAction { get; }
    public partial uint actorIdleAction { get; }
    public partial uint actorGoStopAction { get; }
    public partial string RideBinder { get; }
    public partial Int32Array BinderPos { get; }
    public partial Int32Array BoxScale { get; }
    public partial Int32Array BoxPos { get; }
    public partial Int32Array CentreOffset { get; }
    public partial string SpecialEffect { get; }
    public partial string SpecialVoice { get; }
    public partial uint IsSpin { get; }
    public partial string uiAction { get; }
    public partial string uiActionride { get; }
    public partial Int32Array CameraPos { get; }
    public partial uint CameraRotateX { get; }
    public partial uint CameraFieldOfView { get; }
    public partial string backgroundSound { get; }
    public partial uint speed { get; }
    public partial uint ShowScale { get; }
    public partial Int32Array Showpot { get; }
    public partial string RideBinderB { get; }
    /// <summary>
    /// This and the next two columns repeat the types of actorRunAction, actorIdleAction and
    /// actorGoStopAction.
    /// </summary>
    public partial uint actorRunAction1 { get; }
    public partial uint actorIdleAction1 { get; }
    public partial uint actorGoStopAction1 { get; }
    public partial uint DoubleMount { get; }
    public partial uint IsYrot { get; }
}
#pragma warning restore CS8981
