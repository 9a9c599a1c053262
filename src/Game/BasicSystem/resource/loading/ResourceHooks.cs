namespace Zorv.ResourceSys
{
    /// <summary>What the resource manager reads of the kernel, the SDK and the review-environment check.</summary>
    public interface IResourceHost
    {
        /// <summary>The kernel's started-game flag: the game was started after the version update.</summary>
        bool isStartGame { get; set; }

        /// <summary>The channel id of the current SDK component ("" before the SDK has started).</summary>
        string GetChannelId();

        /// <summary>The current SDK component's answer whether the game may quit now.</summary>
        bool GetIsCanQuitGame();

        /// <summary>The update manager's store-review environment check.</summary>
        bool IsIosM_CheckEnv();
    }

    /// <summary>
    /// Where the resource manager reaches the kernel, the SDK and the version update. A seam that tests replace; the
    /// program's value is <see cref="GameResourceHost"/>.
    /// </summary>
    public static class ResourceHooks
    {
        public static IResourceHost Host { get; set; } = new GameResourceHost();

        internal static void Reset() => Host = new GameResourceHost();
    }

    /// <summary>
    /// The kernel's started-game flag, the current SDK component's channel and quit answer (quitting is allowed
    /// before the SDK has started) and the version update's second review-environment test.
    /// </summary>
    public sealed class GameResourceHost : IResourceHost
    {
        public bool isStartGame
        {
            get => Framework.GameKernel.isStartGame;
            set => Framework.GameKernel.isStartGame = value;
        }

        public string GetChannelId() => SDKManager.GetSdkInstance()?.GetChannelId() ?? "";

        public bool GetIsCanQuitGame() => SDKManager.GetSdkInstance()?.GetIsCanQuitGame() ?? true;

        public bool IsIosM_CheckEnv() => Framework.AssetUpdateManager.IsIosM_CheckEnv();
    }
}
