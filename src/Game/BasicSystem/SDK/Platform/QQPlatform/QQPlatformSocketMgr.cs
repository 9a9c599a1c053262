/*
 * Keeps one WebSocket to the hall and carries commands both ways. Init starts Run on the thread
 * pool; Run connects, gathers whole messages and posts each event to the main thread, where
 * OnMessage turns a known command into a game event. Requests go the other way through
 * SendMessageToPlatform, which chains them so that they leave one at a time. UnInit closes the
 * connection and raises the generation number, which makes events still waiting from the old
 * connection drop out. Init calls UnInit first, so connecting again replaces the connection.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Vo_Scripts.KunoWin.Tools;
using Vo_Scripts.SDKConvert.PlatformSDK;
using C = Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform.QQPlatformConstStr;

namespace Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform;

/// <summary>
/// The WebSocket to the QQ game hall on the local machine: the hall's commands become game events (on the bus and
/// to the scripts), the game's requests (web page, pay, VIP, exit) go to the hall. The socket runs on the thread
/// pool and hands every event to the main thread; it only ever connects to the loopback host. Messages over 64 KiB
/// are dropped; no reconnection is tried after a close or an error.
/// </summary>
public sealed class QQPlatformSocketMgr : MonoBehaviour
{
    public const string ObjectName = "QQPlatformSocketMgr";
    /// <summary>
    /// Counts a whole message over all its reads; exactly 65536 bytes still passes.
    /// </summary>
    public const int MaxMessageBytes = 64 * 1024;
    const string Module = QQPlatformInfo.Module;
    const string Author = QQPlatformInfo.Author;

    static readonly JsonSerializerOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Hall command to event name; the same name is used on the bus and for the scripts. A command
    /// without an entry here is ignored.
    /// </summary>
    static readonly Dictionary<string, string> s_events = new(StringComparer.Ordinal)
    {
        [C.CMD_BOSS_KEY] = "MSG_QQPLATFORM_CMD_BOSSKEY",
        [C.CMD_BRING_TO_TOP] = "MSG_QQPLATFORM_CMD_BRINGTOTOP",
        [C.CMD_WEB_CLOSE] = "MSG_QQPLATFORM_CMD_WEBCLOSE",
        [C.CMD_PAY_CLOSE] = "MSG_QQPLATFORM_CMD_PAYCLOSE",
        [C.CMD_BUY_VIP_CLOSE] = "MSG_QQPLATFORM_CMD_BUYVIPCLOSE",
    };

    /// <summary>
    /// Null after UnInit. Being set does not mean connected, since Run may still be connecting, so
    /// senders check the state too.
    /// </summary>
    public ClientWebSocket? webSocket;
    public IntPtr hwd;

    /// <summary>
    /// Ends the connect and the receive loop of Run; sends do not use it.
    /// </summary>
    CancellationTokenSource? _cts;
    /// <summary>
    /// The newest send, which the next one waits for. It starts completed so that the first send
    /// goes at once. Read and replaced under _sendLock.
    /// </summary>
    Task _sending = Task.CompletedTask;
    /// <summary>
    /// The work of the last close, kept so that quitting can wait for it.
    /// </summary>
    Task _closing = Task.CompletedTask;
    readonly object _sendLock = new();
    string _url = "";
    // events of a connection that has since been closed or replaced are dropped
    int _generation;

    /// <summary>
    /// Looks the object up by name and creates it when there is none; DontDestroyOnLoad keeps it,
    /// and so the connection, across scene changes.
    /// </summary>
    public static QQPlatformSocketMgr GetInstance()
    {
        var go = GameObject.Find(ObjectName);
        if (go == null)
        {
            go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
        }
        return go.GetComponent<QQPlatformSocketMgr>() ?? go.AddComponent<QQPlatformSocketMgr>();
    }

    static void Log(string text) => ReleaseLogger.Log(Module, 1, Author, text);

    static string Mask(string text) => QQPlatformInfo.GetInstance().Mask(text);

    /// <summary>Connects to the hall at ws://localhost:port/websocket/openid; nothing without an open id.</summary>
    public void Init(int port, string openId)
    {
        if (string.IsNullOrEmpty(openId))
        {
            Log("未检查到openid，不连接大厅");
            return;
        }
        // Must come before the new fields are set: it closes what they hold, and it raises the
        // generation that is copied below.
        UnInit();
        // Escaping keeps the open id one path segment: "a/b" becomes "a%2Fb".
        _url = "ws://localhost:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/websocket/" + Uri.EscapeDataString(openId);
        var ws = new ClientWebSocket();
        // Without this, HttpStatusCode stays 0 and a refused handshake is logged without its
        // status.
        ws.Options.CollectHttpResponseDetails = true;
        var cts = new CancellationTokenSource();
        webSocket = ws;
        _cts = cts;
        int generation = _generation;
        var main = MainThreadDispatcher.Instance;
        var uri = new Uri(_url);
        Log("开始socket连接：url:" + LogSafe.Url(_url));
        // Run gets its own socket and generation instead of reading the fields, because UnInit may
        // clear or replace those while it runs.
        _ = Task.Run(() => Run(ws, uri, main, generation, cts.Token));
    }

    /// <summary>
    /// The comparison runs on the main thread when the handler's turn comes, not when it is posted.
    /// An event posted under generation 3 is dropped if UnInit has made it 4 in between.
    /// </summary>
    void Post(MainThreadDispatcher main, int generation, Action handler)
        => main.Post(() =>
        {
            if (generation == _generation) handler();
        });

    async Task Run(ClientWebSocket ws, Uri uri, MainThreadDispatcher main, int generation, CancellationToken ct)
    {
        try
        {
            await ws.ConnectAsync(uri, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or HttpRequestException or IOException or InvalidOperationException)
        {
            // 0 when no HTTP answer came at all, for example when nothing listens on the port;
            // OnError then leaves the status out.
            var status = (int)ws.HttpStatusCode;
            Post(main, generation, () => OnError(status, e.Message));
            Post(main, generation, () => OnClose((int)WebSocketCloseStatus.EndpointUnavailable, e.Message));
            return;
        }
        catch (OperationCanceledException)
        {
            // UnInit cancelled the connect and has already moved the generation on, so there is
            // nobody to tell.
            return;
        }
        Post(main, generation, OnOpen);
        var buffer = new byte[8192];
        var message = new MemoryStream();
        bool tooLong = false;
        try
        {
            while (true)
            {
                // One read brings at most 8192 bytes, so a message of 20000 bytes takes at least
                // three turns of this loop.
                var r = await ws.ReceiveAsync(buffer, ct).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    // A close frame may carry no status; that is reported as Empty, 1005.
                    int code = (int)(ws.CloseStatus ?? WebSocketCloseStatus.Empty);
                    var why = ws.CloseStatusDescription ?? "";
                    Post(main, generation, () => OnClose(code, why));
                    return;
                }
                // Tested before writing, so the stream never passes the limit: 65000 bytes held
                // plus 1000 read is over 65536. The rest of such a message is still read, but not
                // kept, until its end, so that the next message starts cleanly.
                if (!tooLong && message.Length + r.Count > MaxMessageBytes)
                {
                    tooLong = true;
                    message.SetLength(0);
                }
                if (!tooLong) message.Write(buffer, 0, r.Count);
                if (!r.EndOfMessage) continue;
                if (tooLong) Post(main, generation, () => Log("大厅消息超过64KiB，已丢弃"));
                else if (r.MessageType == WebSocketMessageType.Text)
                {
                    // Decoded only once whole, because a multi-byte character may be split between
                    // two reads. The stream's buffer can be larger than the message and hold older
                    // bytes, hence the explicit length. The string is a copy, so the stream can be
                    // reused at once.
                    var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                    Post(main, generation, () => OnMessage(text));
                }
                tooLong = false;
                message.SetLength(0);
            }
        }
        catch (OperationCanceledException)
        {
            // closed by this side
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
        {
            // A broken connection is reported as an error followed by a close, just like a failed
            // connect.
            Post(main, generation, () => OnError(0, e.Message));
            Post(main, generation, () => OnClose((int)WebSocketCloseStatus.EndpointUnavailable, e.Message));
        }
    }

    void OnOpen() => Log("socket连接成功：ws uri oriStr:" + LogSafe.Url(_url));

    void OnClose(int code, string message)
        => Log("socket连接断开：ws uri oriStr:" + LogSafe.Url(_url) + " code:" + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + "  message:" + message);

    void OnError(int status, string message)
    {
        if (status != 0) Log("socket连接错误：" + string.Format("Status Code from Server: {0} and Message: {1}", status, message));
        else Log("socket连接错误：" + message);
    }

    /// <summary>A hall command as its game event; anything else (not JSON, no "cmd", unknown command) is ignored.</summary>
    void OnMessage(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var msg = PlatformSDKBase.ParseObject(text);
        if (msg == null || !s_events.TryGetValue(BaseUtil.OptString(msg, C.CMD_KEY), out var name)) return;
        // Only the boss key passes an argument, its "show" member; the other events get "".
        var arg = name == "MSG_QQPLATFORM_CMD_BOSSKEY" ? BaseUtil.OptString(msg, "show") : "";
        Messenger.Broadcast(name, arg);
        LuaNotifier.Instance.dispatchCmd(name, arg);
    }

    /// <summary>Closes the connection (pending sends first), drops its later events and forgets it.</summary>
    public void UnInit()
    {
        // The fields are cleared at once, so new sends are refused, while the background task
        // finishes with these copies.
        var ws = webSocket;
        var cts = _cts;
        webSocket = null;
        _cts = null;
        hwd = IntPtr.Zero;
        _generation++;
        if (ws == null) return;
        Task sending;
        lock (_sendLock) sending = _sending;
        _closing = Task.Run(async () =>
        {
            try
            {
                // A close frame may not overlap a send, so the queued sends get up to one second
                // to finish.
                await sending.WaitAsync(TimeSpan.FromSeconds(1)).ConfigureAwait(false);
                if (ws.State == WebSocketState.Open)
                {
                    using var t = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                    // Sends the close frame without waiting for the hall to answer it.
                    await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", t.Token).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or TimeoutException or ObjectDisposedException or IOException)
            {
                // the hall has gone already
            }
            finally
            {
                // Cancelling comes after the close frame because a cancelled receive aborts the
                // socket. For a socket still connecting, this is what stops the attempt.
                cts?.Cancel();
                ws.Dispose();
                cts?.Dispose();
            }
        });
    }

    public void CallPlatformGameExit() => SendMessageToPlatform(Command(C.CMD_GAME_EXIT));

    public void CallPlatformOpenWeb(string caption, string url, int width, int height)
    {
        // Width and height go as strings, and the members sit beside "cmd" rather than inside
        // "param" as they do for pay and VIP.
        var cmd = new JsonObject
        {
            [C.CMD_KEY] = C.CMD_OPEN_WEB,
            [C.CMD_CAPTION] = caption ?? "",
            [C.CMD_URL] = url ?? "",
            [C.CMD_WIDTH] = width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [C.CMD_Height] = height.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        SendMessageToPlatform(cmd.ToJsonString(s_json));
    }

    public void CallPlatformOpenPay(string gameInfo) => OpenPay(gameInfo, out _);

    /// <summary>"pay" with the buy parameters; false (nothing sent) when the purchase lacks a member.</summary>
    internal bool OpenPay(string gameInfo, out string error)
    {
        // The goods token is fetched first, and the caller waits for up to three requests. True
        // means only that the purchase data was complete: the token may be "" and the message may
        // still be dropped if the hall is not connected.
        var info = QQPlatformInfo.GetInstance();
        if (!info.TryGoodsToken(gameInfo, out var token, out error)) return false;
        var param = new JsonObject
        {
            [C.ACTION_KEY] = C.ACTION_BUY,
            [C.KEY_APPID] = info.GetAppId(),
            [C.KEY_GOODS_TOKEN_URL] = token,
            [C.KEY_OPENID] = info.GetOpenId(),
            [C.KEY_OPENKEY] = info.GetOpenKey(),
            [C.KEY_SANDBOX] = info.GetIsSandbox(),
        };
        SendMessageToPlatform(Command(C.CMD_PAY, param));
        return true;
    }

    public void CallPlatformBuyVip()
    {
        var info = QQPlatformInfo.GetInstance();
        var param = new JsonObject
        {
            [C.ACTION_KEY] = C.ACTION_OPENVIP,
            [C.KEY_APPID] = info.GetAppId(),
            [C.KEY_OPENID] = info.GetOpenId(),
            [C.KEY_OPENKEY] = info.GetOpenKey(),
        };
        SendMessageToPlatform(Command(C.CMD_BUY_VIP, param));
    }

    static string Command(string cmd, JsonObject? param = null)
    {
        var o = new JsonObject { [C.CMD_KEY] = cmd };
        // {"action":"buy"} becomes %7B%22action%22%3A%22buy%22%7D.
        if (param != null) o[C.CMD_PARAM] = QQPlatformInfo.UrlEncode(param.ToJsonString(s_json));
        return o.ToJsonString(s_json);
    }

    /// <summary>One text message to the hall when connected; otherwise logged and dropped.</summary>
    public void SendMessageToPlatform(string cmd)
    {
        var ws = webSocket;
        // A socket still connecting counts as not open, so a command sent right after Init is
        // dropped, not queued.
        if (ws == null || ws.State != WebSocketState.Open)
        {
            Log("连接已断开，消息发送失败");
            return;
        }
        Log("发送请求：" + Mask(cmd));
        var bytes = Encoding.UTF8.GetBytes(cmd ?? "");
        var main = MainThreadDispatcher.Instance;
        // Reading the last send and putting the new one in its place must be one step, or two
        // sends could wait for the same one and overlap.
        lock (_sendLock) _sending = SendAfter(_sending, ws, bytes, main);
    }

    // one send at a time on a socket: each waits for the one before
    static async Task SendAfter(Task before, ClientWebSocket ws, byte[] bytes, MainThreadDispatcher main)
    {
        try
        {
            // The earlier send caught its own socket errors, so one failed message does not stop
            // those behind it.
            await before.ConfigureAwait(false);
            await ws.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // Posted without the generation check, so a failed send is logged even after the
            // connection was closed.
            main.Post(() => Log("连接已断开，消息发送失败：" + e.Message));
        }
    }

    /// <summary>On quitting: unless the SDK holds the quit back, the hall hears "game_exit" and the connection closes.</summary>
    void OnApplicationQuit()
    {
        if (SDKManager.GetSdkInstance()?.GetIsCanQuitGame() == true) return;
        if (webSocket == null) return;
        // The order matters: UnInit clears the socket, after which nothing can be sent, and it
        // waits for the sends queued so far. Its two limits of one second, for the sends and for
        // the close, add up to the two seconds waited below.
        CallPlatformGameExit();
        UnInit();
        // the process ends after the quit: the exit command gets a moment to leave
        _closing.Wait(TimeSpan.FromSeconds(2));
    }

    /// <summary>
    /// After a quit that already closed the connection, this finds no socket and leaves the running
    /// close alone.
    /// </summary>
    void OnDestroy() => UnInit();
}
