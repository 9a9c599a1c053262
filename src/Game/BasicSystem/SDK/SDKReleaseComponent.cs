/// <summary>
/// The SDK component of every build whose tag is not "test". The publisher's platform is not on this machine, so
/// for now it keeps the base behaviour: start-up answers at once and requests reach the logging platform layer.
/// </summary>
public class SDKReleaseComponent : SDKBaseComponent
{
    public SDKReleaseComponent(string sdkTag) : base(sdkTag)
    {
    }
}
