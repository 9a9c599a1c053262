namespace Zorv
{
    /// <summary>What the language services ask of the platform SDK.</summary>
    public interface ILanguageSdk
    {
        /// <summary>A synchronous query with a JSON text; the answer text ("" when the platform has none).</summary>
        string GetSyncSdkInfo(string sendData);

        /// <summary>Hands a JSON command to the platform; no answer.</summary>
        void OnClickUIToSDK(string sendData);

        void RestartApp();
    }

    /// <summary>
    /// Where the language services reach the SDK: the SDK component once the SDK has started; before, nothing is
    /// answered or done, as the SDK's base component does.
    /// </summary>
    public static class LanguageHooks
    {
        public static ILanguageSdk Sdk { get; set; } = new NoLanguageSdk();

        internal static void Reset()
        {
            Sdk = new NoLanguageSdk();
        }
    }

    internal sealed class NoLanguageSdk : ILanguageSdk
    {
        public string GetSyncSdkInfo(string sendData) => "";

        public void OnClickUIToSDK(string sendData) { }

        public void RestartApp() { }
    }
}
