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
    /// Where the resource manager reaches the kernel and the SDK, which come later. The slot starts with a plain
    /// local stand-in; the real subsystems put themselves in when they start.
    /// </summary>
    public static class ResourceHooks
    {
        public static IResourceHost Host { get; set; } = new LocalResourceHost();

        internal static void Reset() => Host = new LocalResourceHost();
    }

    /// <summary>
    /// Stand-in until the kernel and the SDK exist: the flag is kept here, no channel, quitting is allowed (as the
    /// desktop SDK component answers), and this is not the review environment.
    /// </summary>
    internal sealed class LocalResourceHost : IResourceHost
    {
        public bool isStartGame { get; set; }

        public string GetChannelId() => "";

        public bool GetIsCanQuitGame() => true;

        public bool IsIosM_CheckEnv() => false;
    }
}
