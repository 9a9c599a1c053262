namespace Vo_Scripts.SDKConvert
{
    using Vo_Scripts.SDKConvert.PlatformSDK;

    /// <summary>The channel-keyed factory of the desktop platforms: their SDK component and their PC SDK object.</summary>
    public sealed class SDKPlatformFactory
    {
        static SDKPlatformFactory? _instance;

        public static SDKPlatformFactory Instance => _instance ??= new SDKPlatformFactory();

        /// <summary>"q2001" and "OC2001" (exactly) are release channels; anything else, null included, is the test channel.</summary>
        public SDKBaseComponent CreateSDKComponent(string? channelId)
            => channelId is "q2001" or "OC2001" ? new SDKReleaseComponent(channelId) : new DevelopSDKComp("test");

        /// <summary>One PC SDK object serves every type; it carries the type it was made for.</summary>
        public PlatformSDKBase CreateSDKBaseByType(string? sdkType) => new(sdkType);
    }
}
