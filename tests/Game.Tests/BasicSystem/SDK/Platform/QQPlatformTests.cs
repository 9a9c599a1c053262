/*
 * Exercises the QQ hall edition from the signing of a single request up to a whole start-up with
 * login and quitting. LoopbackHall plays the server end of the WebSocket: a background task does
 * the handshake and queues what the game sends, while Send passes commands back. Because socket
 * results come from other threads, the tests step engine frames until a condition holds or time
 * runs out. QQPlatformInfo, the socket manager and the platform settings are shared static state,
 * so each test class sets what it needs first and clears it in Dispose.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.BasicSystem.net;
using Network;
using Tools.Loopback;
using Vo_Scripts.KunoWin.Tools;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Platform;

/// <summary>The QQ game hall's side of its WebSocket on 127.0.0.1: one client at a time, what it sent kept in order.</summary>
public sealed class LoopbackHall : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// The accept task writes here while the test thread reads, which is why it is a concurrent
    /// queue.
    /// </summary>
    public readonly ConcurrentQueue<string> Heard = new();
    /// <summary>
    /// Filled from the request line before the 101 answer goes out, so it can be read as soon as
    /// the client's socket is open.
    /// </summary>
    public string? Path;
    /// <summary>
    /// Null until the handshake is done; Connected is false and Send cannot be used before then.
    /// </summary>
    WebSocket? _socket;

    public LoopbackHall()
    {
        _listener.Start();
        _ = Task.Run(Accept);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public bool Connected => _socket?.State == WebSocketState.Open;

    /// <summary>
    /// Accepts a single client, answers the HTTP upgrade by hand and then lets WebSocket handle the
    /// frames. A second connection is not served, so a test that needs to reconnect needs another
    /// hall.
    /// </summary>
    async Task Accept()
    {
        try
        {
            var client = await _listener.AcceptTcpClientAsync(_stop.Token);
            var stream = client.GetStream();
            var head = new StringBuilder();
            // Reading a byte at a time stops exactly at the blank line. A larger read could
            // swallow the first WebSocket frame along with the header, and that frame would then
            // be lost.
            var one = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n") && await stream.ReadAsync(one, _stop.Token) == 1) head.Append((char)one[0]);
            var lines = head.ToString().Split("\r\n");
            // A first line "GET /websocket/OID HTTP/1.1" split at spaces gives "/websocket/OID" as
            // element 1.
            Path = lines[0].Split(' ')[1];
            var key = lines.First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase)).Split(':', 2)[1].Trim();
            // The WebSocket standard asks for the client's key joined to this fixed GUID, hashed
            // with SHA-1 and written in Base64. The client drops the connection if the value
            // differs.
            var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: " + accept + "\r\n\r\n"), _stop.Token);
            var ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true });
            _socket = ws;
            // A message is collected whole in this buffer, so 256 KiB is the most that one may
            // hold.
            var buffer = new byte[256 * 1024];
            while (ws.State == WebSocketState.Open)
            {
                // Counts the bytes of the current message over its fragments. Decoding waits for
                // EndOfMessage, so a UTF-8 character split between two fragments is still read
                // correctly.
                int n = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    r = await ws.ReceiveAsync(buffer.AsMemory(n), _stop.Token);
                    n += r.Count;
                } while (!r.EndOfMessage);
                // The close frame ends the loop before the enqueue, so it does not count as
                // something heard.
                if (r.MessageType == WebSocketMessageType.Close) break;
                Heard.Enqueue(Encoding.UTF8.GetString(buffer, 0, n));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException or IOException or SocketException or ObjectDisposedException)
        {
            // the test is over or the game closed
        }
    }

    /// <summary>
    /// Waits for the send to finish, which keeps messages in call order. Wait for Connected first,
    /// as the socket does not exist earlier.
    /// </summary>
    public void Send(string text) => _socket!.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, _stop.Token).Wait();

    public void Dispose()
    {
        // Cancelling first ends a pending accept or receive with an exception that Accept expects
        // and swallows.
        _stop.Cancel();
        _listener.Stop();
        _socket?.Dispose();
    }
}

/// <summary>
/// Tests the launch data, request signing, answer cache and goods order of QQPlatformInfo, with
/// HTTP servers on loopback and made-up keys. The expected signatures depend on the values set in
/// the constructor, so changing one there breaks them.
/// </summary>
public sealed class QQPlatformInfoTests : IDisposable
{
    readonly PcKit _k = new("qq01");

    public QQPlatformInfoTests()
    {
        // Drops the launch data that an earlier test left in the singleton; otherwise a port or
        // key from it could satisfy a check here.
        QQPlatformInfo.Unit();
        PcPlatformSettings.QQAppId = "123456789";
        PcPlatformSettings.QQAppKey = "abcdefgh12345678";
        PcPlatformSettings.QQGameId = "54321";
        PcChannelSettings.AppSecretValue = "ab45me03uo25zm16";
    }

    public void Dispose()
    {
        QQPlatformInfo.Unit();
        PcPlatformSettings.QQAppId = PcPlatformSettings.QQAppKey = PcPlatformSettings.QQGameId = "";
        PcChannelSettings.AppSecretValue = "";
        _k.Dispose();
    }

    /// <summary>
    /// Init reads the command line, so the launcher has to be set before it. The first element
    /// takes the place of the program name, and the hall's arguments follow it.
    /// </summary>
    static QQPlatformInfo Launched(params string[] args)
    {
        BaseUtil.CommandLine = new Launcher(["game.exe", .. args]);
        var info = QQPlatformInfo.GetInstance();
        info.Init();
        return info;
    }

    /// <summary>
    /// Bytes of the UTF-8 form are written as '%' and two upper-case hex digits: "é" is the two
    /// bytes C3 A9 and gives "%C3%A9". The characters '-', '_' and '.' stay as they are, and so
    /// does a space, while '*' is encoded.
    /// </summary>
    [Theory]
    [InlineData("*", "%2A")]
    [InlineData("-_.", "-_.")]
    [InlineData("/", "%2F")]
    [InlineData("a b", "a b")]
    [InlineData("é", "%C3%A9")]
    [InlineData("k=v&w", "k%3Dv%26w")]
    [InlineData("", "")]
    public void UrlEncode_follows_the_open_platform_rule(string text, string expected)
        => Assert.Equal(expected, QQPlatformInfo.UrlEncode(text));

    [Fact]
    public void The_launch_arguments_fill_the_hall_data_and_the_keys_stay_out_of_the_log()
    {
        // The bare "port" at the end has no value and must not overwrite the 7000 read before it.
        var info = Launched("port=7000", "id=OID", "key=OKEY", "pfkey=PFK", "port");
        Assert.Equal((7000, "OID", "OKEY", "PFK"), (info.GetPort(), info.GetOpenId(), info.GetOpenKey(), info.GetPfKey()));
        Assert.True(_k.E.Log.Contains("启动命令行参数："));
        Assert.DoesNotContain(_k.E.Log.Messages, m => m.message.Contains("OKEY") || m.message.Contains("PFK"));
        // The app key is set in the constructor, yet the getter answers with an empty text, so
        // callers do not get the key this way.
        Assert.Equal("", info.GetAppKey());
        Assert.False(_k.E.Log.Contains("未检查到openid和端口号"));
        // Without this reset the port from the first launch would remain. An open id alone is then
        // enough to cause the warning.
        QQPlatformInfo.Unit();
        Launched("id=OID");
        Assert.True(_k.E.Log.Contains("未检查到openid和端口号"));
    }

    [Fact]
    public void An_OpenAPI_request_is_signed_by_the_published_scheme()
    {
        var info = Launched("id=OID", "key=OKEY");
        // The three values are the order address, the base address of the API and the sandbox
        // flag. Only the base address matters for this request.
        info.SetQQUrlInfo("", "http://api.example/", "0");
        var p = info.GetPublicParam();
        // Added before signing, because the signature covers the parameters in the list at that
        // moment.
        p.Add(new("flag", "2"));
        // The signed text has the parameters sorted by name, so flag comes between charset and
        // openid, whereas the address below keeps them in the order they were added. The joined
        // list is encoded as one piece, which turns '=' into %3D and '&' into %26.
        Assert.Equal("GET&%2Fv3%2Fuser%2Fget_figure&appid%3D123456789%26charset%3Dutf-8%26flag%3D2%26openid%3DOID%26openkey%3DOKEY%26pf%3Dqqgame",
            QQPlatformInfo.ConstructOriStr("/v3/user/get_figure", p));
        // The signature is Base64, so its closing '=' has to be encoded as %3D to survive in a
        // query.
        Assert.Equal("http://api.example/v3/user/get_figure?openid=OID&openkey=OKEY&appid=123456789&pf=qqgame&charset=utf-8&flag=2&sig=gcCSX05IykFXaZ6s1KQVDcjz4jE%3D",
            info.GetRequestUrl("/v3/user/get_figure", p));
    }

    [Fact]
    public void A_query_answer_is_cached_until_update_and_a_dead_service_caches_nothing()
    {
        // The answer repeats the request's target, so the test can see from the text alone which
        // path and open id were asked for.
        var api = _k.Server(r => (200, "{\"ret\":0,\"nickname\":\"n\",\"at\":\"" + r.Target + "\"}"));
        var info = Launched("id=OID", "key=OKEY");
        info.SetQQUrlInfo("", api.Url(""), "0");
        var first = info.GetInfo(false);
        Assert.Contains("/v3/user/get_info?openid=OID", first);
        Assert.Equal(first, info.GetInfo(false));
        // Two calls with false cost one request, since the second is answered from the cache; true
        // goes to the server again and makes it two.
        Assert.Single(api.Requests);
        info.GetInfo(true);
        Assert.Equal(2, api.Requests.Count);
        var dead = _k.Server(_ => (500, ""));
        info.SetQQUrlInfo("", dead.Url(""), "0");
        Assert.Equal("", info.GetFigure(1, true));
        // A failing service is asked three times within a single call, after which the result is
        // an empty text rather than an exception.
        Assert.Equal(3, dead.Requests.Count);
        Assert.DoesNotContain(_k.E.Log.Messages, m => m.message.Contains("OKEY"));
    }

    [Fact]
    public void A_purchase_asks_for_its_goods_token_with_the_amount_in_cents_and_the_pay_item()
    {
        // The url_params text from this answer is what GetGoodsTokenUrl must return unchanged.
        var orders = _k.Server(_ => (200, "{\"data\":{\"url_params\":\"/v3/r/goods?token=gt\"}}"));
        var info = Launched("id=OID", "key=OKEY", "pfkey=PFK");
        info.SetQQUrlInfo(orders.Url("/order"), "", "1");
        var purchase = "{\"os\":\"0\",\"roleId\":\"r1\",\"goodId\":\"g\",\"accId\":\"a1\",\"roleName\":\"Li\",\"server_id\":\"s1\",\"version\":\"1.0\","
            + "\"productName\":\"Gems\",\"channel_id\":\"qq01\",\"price\":6,\"pay_notify_env\":\"prod\",\"productDesc\":\"60 gems\",\"qq_zone_id\":\"1\"}";
        Assert.Equal("/v3/r/goods?token=gt", info.GetGoodsTokenUrl(purchase));
        // The values are unescaped here because the signature is computed over the plain text. An
        // empty value such as goods_url still splits into two parts, so index 1 exists.
        var form = orders.Requests.Single().Body.Split('&').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => Uri.UnescapeDataString(kv[1]));
        // The price 6 becomes the amount 600, as cents. The pay item starts with the good's id,
        // and goods_meta joins product name and description with '*'.
        Assert.Equal(("600", "g*60*1", "Gems*60 gems", "", "118"), (form["amount"], form["pay_item"], form["goods_meta"], form["goods_url"], form["pelmo_sdk_type"]));
        // Rebuilds the signed text: names in ordinal order, each pair followed by '&', the last
        // one included. Two fields a=1 and b=2 would give "a=1&b=2&", to which the secret is
        // appended before the MD5. The sign field itself is left out.
        var plain = string.Concat(form.Where(f => f.Key != "sign").OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value + "&"));
        Assert.Equal(PcKit.Md5(plain + "app_secret=ab45me03uo25zm16"), form["sign"]);
        Assert.DoesNotContain(_k.E.Log.Messages, m => m.message.Contains("OKEY") || m.message.Contains("PFK") || m.message.Contains("ab45me03uo25zm16"));
        // a purchase lacking a member asks for nothing
        Assert.Equal("", info.GetGoodsTokenUrl("{\"price\":6}"));
        // The count is still one, so the incomplete purchase was turned down before anything was
        // sent.
        Assert.Single(orders.Requests);
    }
}

/// <summary>
/// Runs the socket manager against a LoopbackHall and gathers the bus events it raises, with their
/// arguments, in order of arrival.
/// </summary>
public sealed class QQHallSocketTests : IDisposable
{
    readonly PcKit _k = new("qq01");
    readonly LoopbackHall _hall = new();
    readonly List<(string name, string arg)> _events = new();
    /// <summary>
    /// Kept because RemoveListener needs the same delegate that was added; index i belongs to
    /// Events[i].
    /// </summary>
    readonly Callback<string>[] _listeners;
    static readonly string[] Events = { "MSG_QQPLATFORM_CMD_BOSSKEY", "MSG_QQPLATFORM_CMD_BRINGTOTOP", "MSG_QQPLATFORM_CMD_WEBCLOSE", "MSG_QQPLATFORM_CMD_PAYCLOSE", "MSG_QQPLATFORM_CMD_BUYVIPCLOSE" };

    public QQHallSocketTests()
    {
        QQPlatformInfo.Unit();
        PcPlatformSettings.QQAppId = "123456789";
        // Each delegate captures its own event name, so a command delivered under the wrong name
        // shows up in the list.
        _listeners = Events.Select(n => (Callback<string>)(a => _events.Add((n, a)))).ToArray();
        for (int i = 0; i < Events.Length; i++) Messenger.AddListener(Events[i], _listeners[i]);
    }

    public void Dispose()
    {
        for (int i = 0; i < Events.Length; i++) Messenger.RemoveListener(Events[i], _listeners[i]);
        // The client side is closed before the hall goes away, and the singleton is left without a
        // socket for the next test.
        QQPlatformSocketMgr.GetInstance().UnInit();
        QQPlatformInfo.Unit();
        PcPlatformSettings.QQAppId = "";
        _hall.Dispose();
        _k.Dispose();
    }

    /// <summary>
    /// Tests the condition before stepping, so one that already holds costs no frame. After ten
    /// seconds it fails with the given text, and the short sleep leaves the socket threads time to
    /// work.
    /// </summary>
    void StepUntil(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, what);
            _k.E.Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void The_hall_hears_the_four_requests_and_its_five_commands_become_events()
    {
        BaseUtil.CommandLine = new Launcher("game.exe", "id=OID", "key=OKEY");
        var info = QQPlatformInfo.GetInstance();
        info.Init();
        var orders = _k.Server(_ => (200, "{\"data\":{\"url_params\":\"tok\"}}"));
        info.SetQQUrlInfo(orders.Url("/o"), "", "1");
        var mgr = QQPlatformSocketMgr.GetInstance();
        Assert.Same(mgr, QQPlatformSocketMgr.GetInstance());
        mgr.Init(_hall.Port, "OID");
        // Both ends are checked because they open at different moments: the client may be open
        // once it has the 101 answer, while the hall stores its socket only after sending it.
        StepUntil(() => _hall.Connected && mgr.webSocket?.State == WebSocketState.Open, "the hall connection");
        Assert.Equal("/websocket/OID", _hall.Path);

        mgr.CallPlatformGameExit();
        mgr.CallPlatformOpenWeb("Help", "https://help.example/?a=1&b=2", 800, 600);
        // This request first fetches a goods token from the order server; its "tok" comes back
        // below as goodstokenurl, and the flag "1" as sandbox.
        mgr.CallPlatformOpenPay("{\"os\":\"0\",\"roleId\":\"r\",\"goodId\":\"g\",\"accId\":\"a\",\"roleName\":\"n\",\"server_id\":\"1\",\"version\":\"1\",\"productName\":\"p\",\"channel_id\":\"qq01\",\"price\":6,\"pay_notify_env\":\"e\",\"productDesc\":\"d\",\"qq_zone_id\":\"1\"}");
        mgr.CallPlatformBuyVip();
        // The checks below use positions 0 to 3, so the requests must arrive in the order they
        // were made, even though the payment needs an HTTP answer first.
        StepUntil(() => _hall.Heard.Count == 4, "four requests");
        var heard = _hall.Heard.Select(h => JsonNode.Parse(h)!.AsObject()).ToArray();
        Assert.Equal("{\"cmd\":\"game_exit\"}", heard[0].ToJsonString());
        // Width and height go out as JSON strings: the casts to string would throw on numbers.
        Assert.Equal(("open_web", "Help", "https://help.example/?a=1&b=2", "800", "600"),
            ((string)heard[1]["cmd"]!, (string)heard[1]["caption"]!, (string)heard[1]["url"]!, (string)heard[1]["width"]!, (string)heard[1]["height"]!));
        // Undoes form encoding. The plus signs are turned into spaces before unescaping, so that a
        // real plus sent as %2B is not changed as well.
        string Param(JsonObject o) => Uri.UnescapeDataString(((string)o["param"]!).Replace("+", " "));
        Assert.Equal("{\"action\":\"buy\",\"appid\":\"123456789\",\"goodstokenurl\":\"tok\",\"openid\":\"OID\",\"openkey\":\"OKEY\",\"sandbox\":\"1\"}", Param(heard[2]));
        Assert.Equal("{\"action\":\"openVip\",\"appid\":\"123456789\",\"openid\":\"OID\",\"openkey\":\"OKEY\"}", Param(heard[3]));
        Assert.DoesNotContain("%2a", (string)heard[2]["param"]!);
        Assert.DoesNotContain(_k.E.Log.Messages, m => m.message.Contains("OKEY"));

        // The first three messages raise no event: one is not JSON, one has an unknown command and
        // one has no command. A boss_key without show gives an empty argument, and the last
        // message, over 70 KiB long, is dropped.
        foreach (var m in new[]
        {
            "not json", "{\"cmd\":\"dance\"}", "{\"show\":\"1\"}", "{\"cmd\":\"boss_key\",\"show\":\"1\"}", "{\"cmd\":\"bring_to_top\"}",
            "{\"cmd\":\"web_close\"}", "{\"cmd\":\"pay_close\"}", "{\"cmd\":\"buy_vip_close\"}", "{\"cmd\":\"boss_key\"}",
            "{\"cmd\":\"boss_key\",\"show\":\"" + new string('x', 70 * 1024) + "\"}",
        })
            _hall.Send(m);
        // Shows that the connection still works after the oversized message. Being sent last, its
        // event also proves that the earlier messages have been dealt with.
        _hall.Send("{\"cmd\":\"bring_to_top\"}");
        StepUntil(() => _events.Count == 7, "the hall's commands");
        Assert.Equal(new[]
        {
            ("MSG_QQPLATFORM_CMD_BOSSKEY", "1"), ("MSG_QQPLATFORM_CMD_BRINGTOTOP", ""), ("MSG_QQPLATFORM_CMD_WEBCLOSE", ""),
            ("MSG_QQPLATFORM_CMD_PAYCLOSE", ""), ("MSG_QQPLATFORM_CMD_BUYVIPCLOSE", ""), ("MSG_QQPLATFORM_CMD_BOSSKEY", ""),
            ("MSG_QQPLATFORM_CMD_BRINGTOTOP", ""),
        }, _events);

        // Sending after UnInit must not throw; it only logs that the connection is gone.
        mgr.UnInit();
        mgr.CallPlatformGameExit();
        Assert.True(_k.E.Log.Contains("连接已断开，消息发送失败"));
    }

    [Fact]
    public void The_scripts_reach_the_hall_information_and_the_socket_manager()
    {
        // The port follows its name without '=' here. The script's Init can reach the hall only if
        // GetPort reads this form too.
        BaseUtil.CommandLine = new Launcher("game.exe", "port" + _hall.Port, "id=OID", "key=OKEY");
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            var r = lua.State.DoString("""
                local Q = Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform
                local info = Q.QQPlatformInfo.GetInstance()
                info:Init()
                info:SetIsCanQuitGame(false)
                Q.QQPlatformSocketMgr.GetInstance():Init(info:GetPort(), info:GetOpenId())
                return info:GetOpenId(), info:GetAppKey(), info:GetIsCanQuitGame(), Q.QQPlatformInfo.UrlEncode("a*b c"),
                  Q.QQPlatformInfo.getStringMd5("abc"), info:GetInfo(false)
                """);
            // The last value is empty because no service address was set in this test, so GetInfo
            // has nothing to fetch from.
            Assert.Equal(new object[] { "OID", "", false, "a%2Ab c", "900150983cd24fb0d6963f7d28e17f72", "" }, r);
            // The script's Init returns before the connection is up, so the exit command has to
            // wait for the open state.
            StepUntil(() => QQPlatformSocketMgr.GetInstance().webSocket?.State == WebSocketState.Open, "the hall connection");
            lua.State.DoString("Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform.QQPlatformSocketMgr.GetInstance():CallPlatformGameExit()");
            StepUntil(() => _hall.Heard.Count == 1, "the exit command");
            Assert.Equal("{\"cmd\":\"game_exit\"}", _hall.Heard.Single());
        }
        finally
        {
            lua.Destroy();
        }
    }

    [Fact]
    public void No_open_id_no_connection_and_a_closed_port_is_logged()
    {
        var mgr = QQPlatformSocketMgr.GetInstance();
        // An empty open id ends Init before a socket object is made.
        mgr.Init(_hall.Port, "");
        Assert.Null(mgr.webSocket);
        // Binding a port and releasing it again yields a number on which nothing listens, so the
        // connection attempt is refused.
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        int port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        mgr.Init(port, "OID");
        // The close line is the one awaited; by the time it appears the error line must be in the
        // log as well.
        StepUntil(() => _k.E.Log.Contains("socket连接断开："), "the close line");
        Assert.True(_k.E.Log.Contains("socket连接错误："));
    }
}

/// <summary>
/// A desktop build of the QQ hall edition on the real start-up road: its tag from "win_sdk_config.bytes", the
/// hall's launch arguments, the configuration and gateway on loopback, a loopback hall, and the shipped online
/// script logging in through it.
/// </summary>
public sealed class QQHallStartupRoadTests : IDisposable
{
    /// <summary>
    /// Has to agree in three places: the file on disk, the list of QQ tags and the channel_id the
    /// script receives.
    /// </summary>
    const string Tag = "qq01";
    readonly ChnlKit _kit = new();
    readonly GameServer _server = new() { RoleName = "Li", RoleLevel = 7 };
    readonly LoopbackHttpServer _config;
    readonly LoopbackHall _hall = new();
    readonly MemoryLuaClient _lua;
    /// <summary>
    /// Taken before the constructor replaces the static loader, so that Dispose can put it back.
    /// </summary>
    readonly IConfigFileLoader _configFiles = CoreHooks.ConfigFiles;
    /// <summary>
    /// A real file under the application's data folder, so the test creates it and must delete it
    /// afterwards.
    /// </summary>
    readonly string _winConfig = System.IO.Path.Combine(Application.dataPath, "StreamingAssets", "win_sdk_config.bytes");

    public QQHallStartupRoadTests()
    {
        // Gives the same answer for any path. Its gateway address leads the start-up on to the
        // loopback game server, so that server has to exist first.
        _config = new LoopbackHttpServer(_ => (200, "{\"status\":0,\"data\":{\"gate_way_url\":\"" + _server.GatewayUrl + "\",\"qq_domain_name\":\"http://127.0.0.1:1\"}}"));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_winConfig)!);
        // Written with a line end, which must not become part of the tag: the login check compares
        // the channel with the bare text.
        File.WriteAllText(_winConfig, Tag + "\n");
        // Listing the tag here is what makes the SDK choose PlatformWindows_QQ, so it must happen
        // before InitEnv.
        PcPlatformSettings.QQTags = [Tag];
        PcPlatformSettings.QQAppId = "123456789";
        CoreHooks.ConfigFiles = new PcProjectConfig(_config.Url("/Config/pc"));
        BaseUtil.CommandLine = new Launcher("Client", "port" + _hall.Port, "id=OID-7", "key=OKEY-7");
        QQPlatformInfo.Unit();
        SDKManager.ResetForTests();
        var script = File.ReadAllText(System.IO.Path.Combine(RepoPaths.Content, "lua", "sample", "online.lua"));
        // The script is registered as "sample/online" and required as 'sample.online', with the
        // dot standing for the slash.
        _lua = MemoryLuaClient.Start(("Main", "online = require 'sample.online' function Main() end"), ("sample/online", script));
    }

    public void Dispose()
    {
        QQPlatformSocketMgr.GetInstance().UnInit();
        _lua.Destroy();
        File.Delete(_winConfig);
        CoreHooks.ConfigFiles = _configFiles;
        SDKManager.ResetForTests();
        NetEngine.Instance.Destroy();
        BaseUtil.CommandLine = new ProcessCommandLine();
        PcPlatformSettings.QQTags = [];
        PcPlatformSettings.QQAppId = "";
        QQPlatformInfo.Unit();
        _hall.Dispose();
        _config.Dispose();
        _server.Dispose();
        _kit.Dispose();
    }

    /// <summary>
    /// Reads the line the script would show, through the global that Main sets.
    /// </summary>
    string Text() => (string)_lua.State.DoString("return online.text()")[0];

    [Fact]
    public void The_hall_login_reaches_the_script_the_boss_key_follows_and_quitting_waits_for_the_hall()
    {
        SDKManager.InitEnv();
        var sdk = SDKManager.GetSdkInstance()!;
        (bool ok, string text)? inited = null, hosted = null;
        sdk.Init((ok, text) => inited = (ok, text));
        // The nullable result tells "not answered yet" from "failed", so a failure reaches the
        // assertion with its text and does not look like a timeout.
        _kit.StepUntil(() => inited != null, "OnInit");
        Assert.True(inited!.Value.ok, inited.Value.text);
        Assert.IsType<PlatformWindows_QQ>(sdk.CurrentPlatform);
        sdk.InitHost((ok, text) => hosted = (ok, text));
        _kit.StepUntil(() => hosted != null, "OnInitHost");
        Assert.True(hosted!.Value.ok, hosted.Value.text);

        // Wraps the script's own login handler to keep the text it receives and then passes it on.
        // The wrapper has to be in place before online.start(), or the login could go by unseen.
        _lua.State.DoString("""
            local login = SampleOnline.OnLogin
            SampleOnline.OnLogin = function(text) heardLogin = text login(text) end
            online.start()
            """);
        _kit.StepUntil(() => Text().StartsWith("Li, level 7"), "the role on the script's line");
        Assert.Equal("OID-7", _server.LastAccount);
        var login = JsonNode.Parse((string)_lua.State["heardLogin"])!.AsObject();
        // The token is the open key from the launch arguments, so the hall's login needs no dialog
        // of its own here.
        Assert.Equal(("118", "OID-7", "OKEY-7", Tag, "123456789"), ((string)login["sdktype"]!, (string)login["openid"]!, (string)login["token"]!, (string)login["channel_id"]!, (string)login["appid"]!));

        // The login can finish before the hall's socket is ready, and Send needs that socket.
        _kit.StepUntil(() => _hall.Connected, "the hall connection");
        _hall.Send("{\"cmd\":\"boss_key\",\"show\":\"0\"}");
        _kit.StepUntil(() => Text().Contains("boss key 0"), "the boss key on the script's line");

        Application.Quit();
        // The first Quit is held back although the SDK itself answers that quitting is allowed.
        // Only the flag in QQPlatformInfo, set from the script below, lets the second one stop the
        // host.
        Assert.False(_kit.Engine.Host.ShouldStop);
        Assert.True(sdk.GetIsCanQuitGame());
        _lua.State.DoString("Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform.QQPlatformInfo.GetInstance():SetIsCanQuitGame(true)");
        Application.Quit();
        Assert.True(_kit.Engine.Host.ShouldStop);
    }
}
