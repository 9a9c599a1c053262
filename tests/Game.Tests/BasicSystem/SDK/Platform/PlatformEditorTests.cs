/*
 * Checks the development answers of PlatformEditor and those the desktop release component gives
 * in place of a phone SDK. Envelopes sent to the name "cb" land in the Receiver on the object of
 * that name, which keeps them in order for the tests to compare. The constructor clears the kernel
 * and SDK statics before it makes that object. Dispose puts back the shared HTTP hook, the stored
 * account and the hardware values, so one test's settings do not reach the next.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Platform;

/// <summary>The editor platform and the desktop Java side, which share its answers.</summary>
public sealed class PlatformEditorTests : IDisposable
{
    /// <summary>
    /// The stored value under this key becomes both openid and token in the login answer; without
    /// one both are empty.
    /// </summary>
    const string AccountKey = "PREFIX_MACHINElogin_role_id";
    readonly TestEngine _e = new();
    readonly Receiver _receiver;

    /// <summary>
    /// PlatformEditor cannot know this private type, so the link is by name: the object's name and
    /// SDKCallback must match what the platform sends to.
    /// </summary>
    sealed class Receiver : MonoBehaviour
    {
        public readonly List<string> Got = new();

        public void SDKCallback(string envelope) => Got.Add(envelope);
    }

    public PlatformEditorTests()
    {
        KernelKit.Reset();
        SDKManager.ResetForTests();
        _receiver = new GameObject("cb").AddComponent<Receiver>();
    }

    public void Dispose()
    {
        // The hook is static and the host test replaces it, so the real request must be put back
        // here.
        EditorAnswers.HttpGetAsync = (url, done) => Network.HttpUtil.Instance.RequestGetAsync(url, done);
        PlayerPrefs.DeleteKey(AccountKey);
        LuaClient.Instance?.Destroy();
        HardwareInfo.Reset();
        KernelKit.Reset();
        SDKManager.ResetForTests();
        _e.Dispose();
    }

    /// <summary>
    /// Data is a JSON text inside a JSON text, hence the doubled escapes. The tests compare whole
    /// strings, so member order and the empty members count too.
    /// </summary>
    static string Login(string id) => "{\"FunctionName\":\"OnLogin\",\"ErrorCode\":0,\"Data\":\"{\\\"openid\\\":\\\"" + id + "\\\",\\\"token\\\":\\\"" + id
        + "\\\",\\\"nickname\\\":\\\"\\\",\\\"appid\\\":\\\"\\\",\\\"sub_channel_id\\\":\\\"\\\",\\\"sdktype\\\":\\\"\\\",\\\"channel_id\\\":\\\"\\\",\\\"os\\\":\\\"\\\",\\\"exdata\\\":\\\"\\\"}\"}";

    [Fact]
    public void Init_and_login_answer_at_once_with_these_envelopes()
    {
        var p = new PlatformEditor("cb");
        p.Init();
        p.Login("{\"type\":\"1\"}");
        PlayerPrefs.SetString(AccountKey, "u7");
        // The account is read at the call, so the value stored one line earlier already shows. No
        // frame is stepped, which proves that the answers come synchronously.
        p.AgainLogin();
        Assert.Equal(new[] { "{\"FunctionName\":\"OnInit\",\"ErrorCode\":0}", Login(""), Login("u7") }, _receiver.Got);
    }

    [Theory]
    [InlineData(0, "{\"FunctionName\":\"OnInitHost\",\"ErrorCode\":0,\"Data\":\"{\\\"status\\\":0}\"}", 1)]
    [InlineData(2, "{\"FunctionName\":\"OnInitHost\",\"ErrorCode\":0,\"Data\":\"{\\\"status\\\":0}\"}", 3)]
    [InlineData(3, "{\"FunctionName\":\"OnInitHost\",\"ErrorCode\":1,\"Data\":\"{2794}\"}", 3)]
    public void The_host_is_the_gateway_answer_after_at_most_three_attempts(int failures, string envelope, int asked)
    {
        var urls = new List<string>();
        EditorAnswers.HttpGetAsync = (url, done) =>
        {
            urls.Add(url);
            // The list already holds the current request. With failures = 2, requests 1 and 2 fail
            // and request 3 succeeds; with 3, the third failure ends the attempts and code 1 is
            // sent.
            done(urls.Count <= failures ? "" : "{\"status\":0}", urls.Count <= failures);
        };
        new PlatformEditor("cb").InitHost("{\"version\":\"1\"}");
        // Attribute arguments must be constants, so the localised text is put in for the {2794}
        // mark at run time.
        Assert.Equal(envelope.Replace("{2794}", LocalizationMgr.GetLocalizedStrWithCodeByID(2794)), _receiver.Got.Single());
        Assert.Equal(Enumerable.Repeat(SDKConstants.DEV_HOST_URL, asked), urls);
    }

    [Fact]
    public void The_getters_give_the_development_answers()
    {
        var p = new PlatformEditor("cb");
        Assert.Equal(("test", "0", "0", "2023-4-1 00:00:00", false), (p.GetChannelId(), p.GetDeviceId(), p.GetSdkType(), p.GetFirstOpenServerTime(), p.ExitDialog()));
        Assert.Equal("http://127.0.0.1:8080/LoginNotice?channel_id=l1099&sub_channel_id=01", p.GetLoginNotice());
        Assert.Equal("http://127.0.0.1:8080/outside/client/feedback", p.GetCustomerServiceUrl());
        Assert.Equal(("", "", 0L), (p.GetGateWayUrl(), p.GetNotchInfo(), p.GetSystemAvailSize()));
    }

    [Fact]
    public void On_the_desktop_the_Java_side_answers_the_release_component_on_the_next_frame()
    {
        var lua = LuaRecorder.Start();
        PlayerPrefs.SetString(AccountKey, "u9");
        var c = new SDKReleaseComponent("q2001");
        c.InitCallbackHandler(new SDKBaseCallbackHandler("q2001"));
        var inits = new List<bool>();
        c.Init((ok, _) => inits.Add(ok));
        c.LoginByLua("slots.login", "", false);
        // Unlike PlatformEditor, this side must not answer inside the call: the list stays empty
        // until one frame has passed.
        Assert.Empty(inits);
        _e.Step();
        Assert.Equal(new[] { true }, inits);
        Assert.Contains("\"openid\":\"u9\"", LuaRecorder.Calls(lua));
        // the rest is logged by name and gives the platform layer's defaults
        c.Pay("{\"token\":\"secret-t\"}", "slots.pay");
        Assert.True(_e.Log.Contains("GameStrategy._pay (nothing on the desktop)"));
        Assert.False(_e.Log.Contains("secret-t"));
        Assert.Equal((0, ""), (c.GetSdkType(), c.GetChannelId()));
    }

    [Fact]
    public void On_the_desktop_the_device_information_is_this_machine_without_a_notch()
    {
        _e.Manifest("{\"SDKTag\":\"q2001\"}");
        SDKManager.InitEnv();
        // The tag from the manifest has to be in place before InitEnv, and the hardware values are
        // compared only after InitThirdSDK has run.
        SDKManager.GetSdkInstance()!.Init((_, _) => { });
        SDKManager.InitThirdSDK();
        Assert.Equal((SystemInfo.deviceModel, SystemInfo.processorCount, false), (HardwareInfo.sModel, HardwareInfo.sCoreNumbers, HardwareInfo.isNotchScreen));
        Assert.Equal((Screen.width, Screen.height, SystemInfo.deviceModel), (HardwareInfo.currentPhoneWidth, HardwareInfo.currentPhoneHeight, HardwareInfo.phoneModel));
        Assert.Equal(SystemInfo.MemTotalKB(), HardwareInfo.sMemoryTotal);
        Assert.Equal("", HardwareInfo.sTelephonyIMEI);
        Assert.True(HardwareInfo.GetSystemAvailStorageSize() > 0);
        // no card: the downloads' storage is the persistent folder's volume, the same one (other writers on the
        // volume move its free space between the two reads, so they agree to within 256 MiB)
        Assert.InRange(HardwareInfo.GetAvailableSdCardStorageSize() - HardwareInfo.GetSystemAvailStorageSize(), -256L << 20, 256L << 20);
    }
}
