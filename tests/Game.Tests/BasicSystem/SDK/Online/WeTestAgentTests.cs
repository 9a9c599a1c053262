using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Online;

public sealed class WeTestAgentTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly Recorder _agent = new();

    sealed class Recorder : ITestingAgent
    {
        public readonly List<string> Calls = new();
        public void EnableDebugMode() => Calls.Add("debug");
        public void Start(string appId) => Calls.Add("start " + appId);
        public void MarkLevelLoad(string sceneName, bool isCustomized) => Calls.Add("load " + sceneName + " " + isCustomized);
        public void MarkLevelLoadCompleted() => Calls.Add("loaded");
        public void SetUserId(string userId) => Calls.Add("user " + userId);
        public void SetLocale(string locale) => Calls.Add("locale " + locale);
        public void SetVersionIden(string version) => Calls.Add("version " + version);
        public void SetQuality(int quality) => Calls.Add("quality " + quality);
        public void SetCustomizedDeviceClass(string deviceClass) => Calls.Add("class " + deviceClass);
        public void UpdateNetLatency(int latency) => Calls.Add("latency " + latency);
        public void BeginExclude() => Calls.Add("begin");
        public void EndExclude() => Calls.Add("end");
    }

    public WeTestAgentTests()
    {
        WeTestAgent.ResetForTests();
        WeTestAgent.Agent = _agent;
        WeTestAgent.ServiceAppId = "app-1";
    }

    public void Dispose()
    {
        WeTestAgent.ResetForTests();
        WeTestAgent.ServiceAppId = "";
        _e.Dispose();
    }

    [Theory]
    [InlineData(EnumLocalize.China2, "debug|start app-1|load main_1001 False|loaded|user u1")]
    [InlineData(EnumLocalize.China, "user u1")]
    public void Only_the_second_mainland_localisation_starts_the_agent_and_marks_scene_loads(EnumLocalize localize, string calls)
    {
        WeTestAgent.Localize = () => localize;
        var agent = WeTestAgent.Instance;
        agent.isDebugMode = true;
        agent.MarkLoadLevel("before_init");
        agent.Init();
        Assert.False(agent.isIOSTest);
        agent.MarkLoadLevel("main_1001");
        agent.MarkLoadLevelComplete();
        agent.SetUserId("u1");
        Assert.Equal(calls, string.Join("|", _agent.Calls));
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsEditor, "load main_1001 False")]
    [InlineData(RuntimePlatform.OSXEditor, "start app-1|load main_1001 False")]
    public void The_windows_editor_never_starts_the_agent_though_its_scene_marks_still_go(RuntimePlatform platform, string calls)
    {
        _e.Platform = platform;
        WeTestAgent.Localize = () => EnumLocalize.China2;
        WeTestAgent.Instance.Init();
        WeTestAgent.Instance.MarkLoadLevel("main_1001");
        Assert.Equal(calls, string.Join("|", _agent.Calls));
    }
}
