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

    /// <summary>The two-button question asked at a first start (title, message, keep button, switch button).</summary>
    public interface ILanguagePrompt
    {
        /// <summary>Shows the box; the box calls exactly one of the actions when a button is pressed, then hides.</summary>
        void Show(string title, string message, string keepText, string switchText, Action onKeep, Action onSwitch);
    }

    /// <summary>
    /// Where the language services reach the SDK and the UI. Each slot starts with a plain local stand-in: the
    /// SDK answers nothing and does nothing, as the SDK's base component does; the prompt has no UI to show.
    /// </summary>
    public static class LanguageHooks
    {
        public static ILanguageSdk Sdk { get; set; } = new NoLanguageSdk();

        public static ILanguagePrompt? Prompt { get; set; }

        internal static void Reset()
        {
            Sdk = new NoLanguageSdk();
            Prompt = null;
        }
    }

    internal sealed class NoLanguageSdk : ILanguageSdk
    {
        public string GetSyncSdkInfo(string sendData) => "";

        public void OnClickUIToSDK(string sendData) { }

        public void RestartApp() { }
    }
}
