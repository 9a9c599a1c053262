using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>A page of the publisher's web-page SDK.</summary>
public interface IWebView
{
    void Load(string url, string param);
}

/// <summary>Opens the publisher's activity page through its web-page SDK on the Java side.</summary>
public sealed class WebViewAndroid : IWebView
{
    public const string SdkClass = "com.huvra.qiv.sdk.xiq.KRAWXIQSDK";
    static readonly string[] Keys = { "token", "gameName", "loginName", "accountId", "gameVersion" };

    public string? mClass;
    public IJavaObject? mObject;

    public void Load(string url, string param)
    {
        // the page opens only with all five members; a bad parameter text fails the caller before anything opens
        var values = new string[Keys.Length];
        JsonObject o;
        try
        {
            o = JsonNode.Parse(param ?? "") as JsonObject ?? throw new JsonException("not a JSON object");
        }
        catch (JsonException e)
        {
            throw new ArgumentException("WebViewAndroid.Load: the page parameters are not a JSON object (" + e.Message + ")", nameof(param));
        }
        for (int i = 0; i < Keys.Length; i++)
            values[i] = o[Keys[i]] is JsonValue v && v.TryGetValue<string>(out var s)
                ? s
                : throw new ArgumentException("WebViewAndroid.Load: the page parameters lack the text member " + Keys[i], nameof(param));
        try
        {
            var bridge = JavaSide.Bridge;
            mClass = SdkClass;
            mObject = bridge.CallStatic(SdkClass, "getInstance") as IJavaObject ?? throw new JavaException("no web-page SDK instance");
            mObject.Call("instanceVOJSDKWithProjectID", url ?? "");
            for (int i = 0; i < Keys.Length; i++) mObject.Call("setVOJParamWithKey", Keys[i], values[i]);
            mObject.Call("launchKRAWVOJH5Page", bridge.GetStatic(JavaPlayer.ClassName, JavaPlayer.CurrentActivityField));
        }
        catch (JavaException e)
        {
            Debug.LogError("WebViewAndroid.Load: " + e.Message);
        }
    }
}

public static class WebViewManager
{
    public static IWebView? webView = new WebViewAndroid();

    public static void Load(string url, string param) => webView?.Load(url, param);
}

namespace Zorv.TovikWebView
{
    /// <summary>The client's own web view activity.</summary>
    public interface IWebView
    {
        void Init();
        void Load(string url, string objectName);
    }

    public sealed class WebViewAndroid : IWebView
    {
        public const string ActivityClass = "com.zorv.tovikwebview.WebViewActivity";
        public string? mWebView;

        public void Init() => mWebView = ActivityClass;

        public void Load(string url, string objectName)
        {
            if (mWebView == null) return;
            try
            {
                JavaSide.Bridge.CallStatic(mWebView, "Load", objectName ?? "", url ?? "");
            }
            catch (JavaException e)
            {
                Debug.LogError("WebViewAndroid.Load: " + e.Message);
            }
        }
    }
}

/// <summary>A web page in the client's web view activity; the activity's answers come back to this object.</summary>
public sealed class WebViewComp : MonoBehaviour
{
    public Zorv.TovikWebView.IWebView? mWebView;

    void Awake()
    {
        mWebView = new Zorv.TovikWebView.WebViewAndroid();
        mWebView.Init();
    }

    public void Load(string url) => mWebView?.Load(url, gameObject.name);

    public void onLoadCallback(string msg)
    {
    }
}

/// <summary>The in-game browser: its operations open nothing.</summary>
public sealed class BrowserManager : MonoBehaviour
{
    public string path = "Prefabs/UI/BrowserUI/Browser";
    public GameObject? browserObj;
    public string url = "";
    static BrowserManager? m_Instance;

    public static BrowserManager Instance
    {
        get
        {
            if (m_Instance == null || !m_Instance)
            {
                var go = new GameObject("BrowserManager");
                DontDestroyOnLoad(go);
                m_Instance = go.AddComponent<BrowserManager>();
            }
            return m_Instance;
        }
    }

    public void OpenUrl(string url)
    {
    }

    public void CloseWebUrl()
    {
    }

    public System.Collections.IEnumerator SetUrl()
    {
        yield return null;
    }
}
