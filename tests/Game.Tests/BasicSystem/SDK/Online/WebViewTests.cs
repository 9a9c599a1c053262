using Engine;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Online;

public sealed class WebViewTests : IDisposable
{
    readonly OnlineKit _k = new();
    readonly RecordingJava _java = new();
    readonly IJavaBridge _saved = JavaSide.Bridge;

    sealed class RecordingJava : IJavaBridge
    {
        public readonly List<string> Calls = new();

        sealed class Obj(RecordingJava j) : IJavaObject
        {
            public string ClassName => "sdk";
            public object? Call(string method, params object?[] args)
            {
                j.Calls.Add(method + "(" + string.Join(",", args.Select(a => a is IJavaObject o ? o.ClassName : a)) + ")");
                return null;
            }
            public object? Get(string field) => null;
        }

        sealed class Activity : IJavaObject
        {
            public string ClassName => "activity";
            public object? Call(string method, params object?[] args) => null;
            public object? Get(string field) => null;
        }

        public IJavaObject NewObject(string className, params object?[] args) => new Obj(this);
        public object? CallStatic(string className, string method, params object?[] args)
        {
            Calls.Add(className + "." + method + "(" + string.Join(",", args) + ")");
            return method == "getInstance" ? new Obj(this) : null;
        }
        public object? GetStatic(string className, string field) => new Activity();
    }

    public WebViewTests()
    {
        JavaSide.Bridge = _java;
        // a script page that opens the publisher's page and reports how the call went
        _k.Do("""
            function OpenActivityPage(param)
              local ok, err = pcall(WebViewManager.Load, 'proj9', param)
              return ok, tostring(err)
            end
            """);
    }

    public void Dispose()
    {
        JavaSide.Bridge = _saved;
        _k.Dispose();
    }

    [Fact]
    public void The_publishers_page_gets_its_five_parameters_in_order_then_opens_with_the_activity()
    {
        _k.Do("""WebViewManager.Load('proj9', '{"gameVersion":"1.0","accountId":"a1","loginName":"n","gameName":"g","token":"t"}')""");
        Assert.Equal(new[]
        {
            WebViewAndroid.SdkClass + ".getInstance()", "instanceVOJSDKWithProjectID(proj9)", "setVOJParamWithKey(token,t)",
            "setVOJParamWithKey(gameName,g)", "setVOJParamWithKey(loginName,n)", "setVOJParamWithKey(accountId,a1)",
            "setVOJParamWithKey(gameVersion,1.0)", "launchKRAWVOJH5Page(activity)",
        }, _java.Calls);
    }

    [Theory]
    [InlineData("not json", "not a JSON object")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("""{"token":"t","gameName":"g","loginName":"n","accountId":"a1"}""", "lack the text member gameVersion")]
    [InlineData("""{"token":"t","gameName":"g","loginName":"n","accountId":"a1","gameVersion":10}""", "lack the text member gameVersion")]
    public void A_bad_parameter_text_fails_the_calling_script_and_opens_nothing(string param, string why)
    {
        _k.Lua.State["param"] = param;
        var r = _k.Do("return OpenActivityPage(param)");
        Assert.Equal(false, r[0]);
        Assert.Contains("WebViewAndroid.Load", (string)r[1]);
        Assert.Contains(why, (string)r[1]);
        Assert.Empty(_java.Calls);
        // not caught by the script, the failure stops it
        Assert.Throws<NLua.Exceptions.LuaScriptException>(() => _k.Do("WebViewManager.Load('proj9', param)"));
    }

    [Fact]
    public void The_web_view_component_sends_its_objects_name_first_and_the_browser_does_nothing()
    {
        _k.Lua.State["view"] = new GameObject("page_view").AddComponent<WebViewComp>();
        _k.Do("view:Load('http://p/') BrowserManager.Instance:OpenUrl('http://q/') BrowserManager.Instance:CloseWebUrl()");
        Assert.Equal(new[] { Zorv.TovikWebView.WebViewAndroid.ActivityClass + ".Load(page_view,http://p/)" }, _java.Calls);
        Assert.Equal("", BrowserManager.Instance.url);
    }
}

public sealed class DesktopPhotoPickTests : IDisposable
{
    readonly OnlineKit _k = new();

    public sealed class Receiver : MonoBehaviour
    {
        public readonly List<string> Got = new();
        public void SDKCallback(string envelope) => Got.Add(envelope);
    }

    public void Dispose()
    {
        JavaSide.Bridge = new DesktopJavaSide();
        _k.Dispose();
    }

    [Fact]
    public void The_desktop_java_side_answers_every_pick_with_the_sample_photo_on_a_later_frame()
    {
        JavaSide.Bridge = new DesktopJavaSide();
        var r = new GameObject("pickobj").AddComponent<Receiver>();
        var p = new PlatformAndroid("pickobj");
        p.ShowPhoneAlbum();
        p.SelectAvatar(1);
        Assert.Empty(r.Got);
        _k.E.Step();
        var path = System.Text.Json.JsonEncodedText.Encode(DesktopJavaSide.SamplePhotoPath).ToString();
        Assert.Equal(new[]
        {
            "{\"FunctionName\":\"OnShowPhoneAlbum\",\"ErrorCode\":0,\"Data\":\"{\\\"path\\\":\\\"" + path.Replace("\\", "\\\\") + "\\\"}\"}",
            "{\"FunctionName\":\"OnSelectAvatar\",\"ErrorCode\":0,\"Data\":\"{\\\"path\\\":\\\"" + path.Replace("\\", "\\\\") + "\\\"}\"}",
        }, r.Got);
        Assert.True(File.Exists(Path.Combine(Fixtures.RepoPaths.Root, "content/streaming/SamplePhoto/sample_photo.jpg")));
    }
}
