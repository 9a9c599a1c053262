using System.Collections;
using System.Globalization;
using Engine;
using Zorv;

namespace Framework
{
    /// <summary>
    /// The scripts' version check while the game runs: the same signed request as the start-up update; an answer
    /// with nothing to do (or the review environment) calls the script's function once, a new patch asks for a
    /// restart, failures wait in the shared message box.
    /// </summary>
    public sealed class CheckVersionManager : MonoBehaviour
    {
        const string Mod = "CheckVersion";

        LuaFunc? _callback;
        string _httpUrl = "";
        Coroutine? _run;

        /// <summary>Quits the program (tests record it).</summary>
        public static Action Quit { get; set; } = Application.Quit;

        public static bool IsIosCheckEnv() => VersionCheck.IsIosCheckEnv();

        /// <summary>Makes the checker with the script function it calls back, and starts the check.</summary>
        public static CheckVersionManager Create(string funcName)
        {
            var go = new GameObject("CheckVersionManager");
            var mgr = go.AddComponent<CheckVersionManager>();
            mgr._callback = SDKBaseCallbackHandler.Lookup(funcName);
            try
            {
                mgr._httpUrl = ProjectConfigUtility.GetProjectConfig()?.VersionCheckUrl ?? "";
            }
            catch (System.Text.Json.JsonException e)
            {
                ProjectConfigUtility.ReportUnreadable(Mod, e);
            }
            var info = BundleConfig.GetCurrentVerNo(false, false);
            if (info == null || !VersionCheck.Prepare(info))
            {
                Show(Coded(5606), (32, () => Quit()));
                return mgr;
            }
            mgr.CheckVersion();
            return mgr;
        }

        /// <summary>Runs the check again (a run in progress is dropped).</summary>
        public void CheckVersion()
        {
            if (_run != null) StopCoroutine(_run);
            _run = StartCoroutine(Check());
        }

        static string Text(int id) => StartupServices.Text(id);

        static string Coded(int id, params object[] args)
            => string.Format(CultureInfo.InvariantCulture, Text(id), args) + VersionCheck.Code(id);

        static void Show(string content, params (int caption, Action action)[] buttons)
        {
            var box = MessageBox.Shared();
            box.SetVisible(true);
            box.ShowMessageBox(Text(33), content, buttons.Where(b => Text(b.caption).Length > 0).Select(b => new ButtonEvent(Text(b.caption), () =>
            {
                box.SetVisible(false);
                b.action();
            })).ToArray());
        }

        void CallBack()
        {
            var f = _callback;
            _callback = null;
            f?.Call();
        }

        IEnumerator Check()
        {
            for (int i = 0; i < 3; i++) yield return null;
            yield return new WaitForEndOfFrame();
            var info = VersionInfoData.CurrentVersionInfo;
            if (info == null) yield break;
            var query = VersionCheck.BuildQuery(info);
            var address = VersionCheck.Address(_httpUrl, query);
            var ask = Task.Run(() => VersionCheck.Post(address, query));
            yield return new WaitUntil(() => ask.IsCompleted);
            var (text, isError) = ask.IsCompletedSuccessfully ? ask.Result : ("", true);
            _run = null;
            // The request goes out even in the review environment; only its answer is not looked at there.
            if (IsIosCheckEnv())
            {
                CallBack();
                yield break;
            }
            Judge(text, isError);
        }

        void Judge(string text, bool isError)
        {
            if (isError)
            {
                ReleaseLogger.LogWarning(Mod, 2, "Admin", "The version check failed: " + text);
                Show(Coded(5607), (32, CheckVersion));
                return;
            }
            var reply = VersionCheck.Parse(text, out bool unreadable);
            if (reply == null)
            {
                Show(Coded(5608, unreadable ? 10000 : 20000), (32, () => Quit()));
                return;
            }
            switch (reply.status)
            {
                case -1:
                    CallBack();
                    return;
                case 0 when reply.data?.type == "res":
                    Show(Text(5609), (32, () => SDKManager.GetSdkInstance()?.RestartApp()));
                    return;
                case 0 when reply.data?.type == "bin":
                    return;
                case 0:
                    Show(Coded(5608, reply.status), (32, () => Quit()));
                    return;
                default:
                    Show(string.IsNullOrEmpty(reply.message) ? Coded(5608, reply.status) : reply.message, (32, () => Quit()));
                    return;
            }
        }

        internal static void ResetForTests() => Quit = Application.Quit;
    }
}

namespace Framework
{
    /// <summary>The version update's two review-environment tests, as the world lookups read them.</summary>
    public sealed class VersionUpdateReviewEnv : NS_DataCenter.IReviewEnvCheck
    {
        public bool IsIosCheckEnv() => AssetUpdateManager.IsIosCheckEnv();
        public bool IsIosM_CheckEnv() => AssetUpdateManager.IsIosM_CheckEnv();
    }
}
