using Framework;
using Fixtures;

namespace Game.Tests;

/// <summary>Puts the process-wide state of the core back to a clean start around one test.</summary>
public static class GameKit
{
    public static void ResetCore()
    {
        NS_Actor.ModelLodMgr.Release();
        CoreHooks.Reset();
        BuildManifestUtility.Clear();
        BuildConfiguration.s_override = null;
        Messenger.ResetForTests();
        CVarTable.ResetForTests();
        ConsoleMgr.Instance?.Destroy();
        CmdTable.Destroy();
        CommonConfigUtility.Clear();
        ProjectConfigUtility.sdkVersionUpdataUrl = "";
        ProjectConfigUtility.sdkPlayingDownloadUrl = "";
        StandardLogger.useDevLog = false;
        StandardLogger.useReleaseLog = true;
        Global.ClearShareVars();
        // a closed update screen stops hot unpacks: each test starts with none closed
        AssetUpdateManager.ResetForTests();
        ThreadDownLoad.ResetForTests();
        // the kernel's started-game flag outlives a test that started the game; each test starts before the update
        GameKernel.isStartGame = false;
    }

    public static string StreamingDir(this TestEngine e) => Path.Combine(e.DataDir, "StreamingAssets");

    /// <summary>Ships a build manifest with the given text (null removes it) and forgets the cached one.</summary>
    public static void Manifest(this TestEngine e, string? json)
    {
        var path = Path.Combine(e.StreamingDir(), BuildManifestUtility.BuildManifestFileName);
        Directory.CreateDirectory(e.StreamingDir());
        if (json == null) File.Delete(path);
        else File.WriteAllText(path, json);
        BuildManifestUtility.Clear();
    }

    /// <summary>Writes a file under the persistent or the streaming folder.</summary>
    public static void Put(this TestEngine e, string relative, string text, bool streaming = false)
    {
        var path = Path.Combine(streaming ? e.StreamingDir() : e.DataDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
