using System.Collections;
using System.Text.Json;
using Engine;

namespace Tavirel;

/// <summary>
/// Tells the publisher's API the client is online, beat after beat, at the interval the answer asks for. An
/// answer that cannot be used waits the failure pause, so a bad server never gets a storm of beats.
/// </summary>
public sealed class OnlineHeartbeat
{
    public const float FailurePause = 120f;

    static OnlineHeartbeat? s_instance;
    public static OnlineHeartbeat Instance => s_instance ??= new OnlineHeartbeat();

    bool running;

    public bool IsRunning => running;

    public void Start()
    {
        if (running) return;
        var host = TaskHost.Instance;
        if (host == null)
        {
            Debug.LogError("The online heartbeat cannot start before the SDK is initialised");
            return;
        }
        running = true;
        host.GetBehaviour().StartCoroutine(run());
    }

    IEnumerator run()
    {
        float pause;
        using (var request = RequestFactory.OnlineRequest().CreateWebRequest())
        {
            yield return request.SendWebRequest();
            pause = Pause(request);
        }
        yield return new WaitForSeconds(pause);
        TaskHost.Instance?.GetBehaviour().StartCoroutine(run());
    }

    static float Pause(WebRequest request)
    {
        if (request.result != WebRequestResult.Success)
        {
            Debug.Log(string.Format("Request {0}, response: {1}", "online", request.error));
            return FailurePause;
        }
        var answer = TextCodec.TryFromBase64(request.downloadHandler?.text);
        Debug.Log(string.Format("Request {0}, response: {1}", "online", LogSafe.MaskText(answer ?? request.downloadHandler?.text)));
        if (answer == null) return Unusable("the answer is not Base64");
        try
        {
            using var doc = JsonDocument.Parse(answer);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("resultCode", out var code)
                || code.ValueKind != JsonValueKind.Number || !code.TryGetInt32(out int c) || c != 200)
                return Unusable("the result code is not 200");
            if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object
                || !data.TryGetProperty("interval", out var interval))
                return FailurePause;
            return interval.ValueKind == JsonValueKind.Number && interval.TryGetInt32(out int s) && s > 0
                ? s
                : Unusable("the interval is not a positive number of seconds");
        }
        catch (JsonException)
        {
            return Unusable("the answer is not JSON");
        }
    }

    static float Unusable(string why)
    {
        Debug.Log($"Request online: {why}; next beat in {FailurePause} s");
        return FailurePause;
    }

    internal static void Forget() => s_instance = null;
}
