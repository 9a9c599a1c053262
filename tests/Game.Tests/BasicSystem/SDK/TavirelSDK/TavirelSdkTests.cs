/*
 * Tests the publisher SDK against a loopback HTTP server, a registry held in memory and a game
 * clock stepped by hand. The constructor forgets the core instance and fixes the inputs that would
 * vary by machine: clock, device id, network interfaces and registry. A test then calls SdkCore or
 * the TavirelSDK facade and steps frames with StepUntil until the requests it expects have arrived
 * in PublisherApi.Seen. Heartbeat pauses are measured from log lines stamped with game time.
 * Dispose undoes the static settings, which the tests share.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.net;
using Tavirel;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.TavirelSDKTests;

/// <summary>A registry that holds what a test puts in it; null means the game's key is absent.</summary>
sealed class FakeRegistry : IRegistryReader
{
    /// <summary>
    /// Set to null, the key itself is absent; a dictionary without the name means that the key
    /// exists but the value does not.
    /// </summary>
    public Dictionary<string, object>? Values;
    public string? AskedKey;

    public bool TryRead(string keyPath, string valueName, out object? value)
    {
        // Noted before the null check, so a test can see which key was asked for even when it is
        // absent.
        AskedKey = keyPath;
        value = null;
        if (Values == null) return false;
        // A missing name leaves value null and still returns true, because the key itself was
        // found.
        Values.TryGetValue(valueName, out value);
        return true;
    }
}

/// <summary>
/// The publisher's API on 127.0.0.1: reads the one Base64 form field, answers by the request's "event" with
/// Base64 JSON (or what a test sets), and keeps every request's parameters.
/// </summary>
sealed class PublisherApi : IDisposable
{
    /// <summary>
    /// The server's handler fills these queues while the test is polling them, so they have to be
    /// concurrent.
    /// </summary>
    public readonly ConcurrentQueue<Dictionary<string, string>> Seen = new();
    public readonly ConcurrentQueue<string> FieldNames = new();
    /// <summary>
    /// Chooses status and body by event name. The body is plain JSON here and gets its Base64 form
    /// when it is sent; a null return is passed to the server as no answer.
    /// </summary>
    public Func<string, (int status, string body)?> Answer = _ => (200, "{\"resultCode\":200,\"data\":{}}");
    readonly LoopbackHttpServer _server;

    public PublisherApi()
    {
        _server = new LoopbackHttpServer(req =>
        {
            // The limit of 2 cuts at the first "=" alone, so any further "=" stays in the value.
            // Name and value are both URL-encoded.
            var field = req.Body.Split('=', 2);
            FieldNames.Enqueue(WebUtility.UrlDecode(field[0]));
            var json = Encoding.UTF8.GetString(Convert.FromBase64String(WebUtility.UrlDecode(field[1])));
            using var doc = JsonDocument.Parse(json);
            // GetString throws for numbers and objects, so this also demands that each parameter
            // is sent as a JSON string.
            var p = doc.RootElement.EnumerateObject().ToDictionary(m => m.Name, m => m.Value.GetString() ?? "");
            // Keeps the whole JSON text beside the parsed fields, under a name in brackets that no
            // real parameter uses.
            p["(body)"] = json;
            // Queued before the answer is chosen, so a request that gets an error status is
            // counted in Seen as well.
            Seen.Enqueue(p);
            var a = Answer(p["event"]);
            // "RAW:" answers go out as they are, not in Base64
            return a == null ? null : (a.Value.status, a.Value.body.StartsWith("RAW:") ? a.Value.body[4..] : Convert.ToBase64String(Encoding.UTF8.GetBytes(a.Value.body)));
        });
        // Points the SDK at this server, so the API object has to exist before a test calls Init.
        SdkSettings.ApiEndpoint = _server.Url("/");
    }

    public string[] Events => Seen.Select(p => p["event"]).ToArray();

    /// <summary>
    /// Throws when no such event has arrived, so wait for it with StepUntil first.
    /// </summary>
    public Dictionary<string, string> Last(string evt) => Seen.Last(p => p["event"] == evt);

    public void Dispose() => _server.Dispose();
}

public sealed class TavirelSdkTests : IDisposable
{
    const string Key = "TEST-KEY-AB-0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ-0123456789-abcdefghijklmno";
    /// <summary>
    /// Each step moves game time by 0.25 seconds, so a heartbeat pause of 120 seconds takes 480
    /// steps and not two real minutes.
    /// </summary>
    readonly TestEngine _e = new(frameDelta: 0.25f);
    readonly PublisherApi _api = new();
    readonly FakeRegistry _registry = new();
    readonly OpenedUrls _opened = new();
    readonly string _deviceId = SystemInfo.deviceUniqueIdentifier;

    public TavirelSdkTests()
    {
        SdkCore.Forget();
        SdkSettings.ClientApiKey = Key;
        // The clock gives milliseconds and requests carry seconds: 1700000123456 is sent as
        // "1700000123".
        SdkClock.Now = () => 1_700_000_123_456;
        LocalStore.Registry = _registry;
        SystemInfo.deviceUniqueIdentifier = "device-1";
        // The middle interface is the one expected in "mac": the body test looks for 0A1B2C3D4E5F,
        // so neither the empty address of lo nor the FF address of eth1 may be picked.
        AndroidUtil.Interfaces = () => new[] { ("lo", ""), ("eth0", "0A1B2C3D4E5F"), ("eth1", "FFFFFFFFFFFF") };
        Application.logMessageReceived += OnLog;
    }

    readonly List<(string message, float at)> _mainLog = new();

    /// <summary>
    /// Stamps each line with the game time at which it was logged, the figure Pauses subtracts.
    /// </summary>
    void OnLog(string message, string stackTrace, LogType type) => _mainLog.Add((message, Time.time));

    /// <summary>Game seconds from each beat's answer to the next beat's start: the pause the answer chose.</summary>
    float[] Pauses()
    {
        var pauses = new List<float>();
        float? answered = null;
        // Pairs each answer with the next start: an answer at 10 and a start at 55 give 45. The
        // first start has no answer before it and adds nothing, so n beats give n - 1 pauses. This
        // relies on the exact log texts, and changing them in the SDK empties the result.
        foreach (var (message, at) in _mainLog)
        {
            if (message.StartsWith("Request online, response:")) answered = at;
            else if (message == "Request online starts" && answered is { } a)
            {
                pauses.Add(at - a);
                answered = null;
            }
        }
        return pauses.ToArray();
    }

    /// <summary>
    /// A pause may not be shorter than expected, but may run 0.5 seconds over, which is two frames,
    /// because a timer is only noticed on a frame.
    /// </summary>
    static void AssertPauses(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(actual[i], expected[i], expected[i] + 0.5f);
    }

    /// <summary>
    /// Stops the log handler and forgets the core first, then puts the static settings back, and
    /// disposes the server and engine last.
    /// </summary>
    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        SdkCore.Forget();
        LocalStore.Registry = null!;
        SdkSettings.ApiEndpoint = SdkSettings.ClientApiKey = "";
        SdkClock.Now = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        SystemInfo.deviceUniqueIdentifier = _deviceId;
        _opened.Dispose();
        _api.Dispose();
        _e.Dispose();
    }

    /// <summary>Steps frames (game time moves by the frame delta) until the condition holds; the game seconds taken.</summary>
    float StepUntil(Func<bool> done, float maxGameSeconds = 400f)
    {
        float start = Time.time;
        // Two limits apply: 20 real seconds for answers that never come over the network, and
        // maxGameSeconds for timers that never fire.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until && Time.time - start <= maxGameSeconds, "the condition did not come true");
            _e.Step();
            // Answers travel in real time while game time moves by steps; the sleep gives the
            // server a chance to reply before many game seconds have gone by.
            Thread.Sleep(1);
        }
        return Time.time - start;
    }

    /// <summary>
    /// Writes the values that a launcher would leave in the registry. Until a test calls this,
    /// Values is null and the key reads as absent. Calling it again replaces the whole set.
    /// </summary>
    void Launcher(string account = "acc-7", string token = "tok-secret") =>
        _registry.Values = new() { ["key_accountId"] = account, ["key_token"] = token, ["key_deviceId"] = "dev-9", ["channel"] = "steam" };

    static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    /// <summary>
    /// The parameter names in the order the body must have them, including those that belong to
    /// certain events only.
    /// </summary>
    static readonly string[] SortedKeys =
    {
        "accountId", "amount", "appVersionCode", "appVersionName", "area", "channel", "countryCode", "currencyCode", "customerId", "data",
        "deviceIdentifier", "deviceType", "event", "extra", "imei", "language", "level", "mac", "model", "package", "pid", "platform",
        "productId", "roleId", "roleName", "screenSize", "serverId", "serverName", "sysVersionCode", "sysVersionName", "time", "token",
        "trackingCustomerEvent", "versionType",
    };

    [Fact]
    public void The_body_is_sorted_signed_JSON_with_the_signature_last_and_secrets_kept_out_of_the_log()
    {
        Launcher();
        SdkCore.Instance.Init("com.game.pc");
        SdkCore.Instance.CreateRole("r1", "Ro\"le\\1");
        // Built directly and not sent, so the text can be inspected; its own accountId competes
        // with the launcher's "acc-7".
        var body = new ApiRequest("tracking-role", new() { ["accountId"] = "own" }).BuildBody();

        using var doc = JsonDocument.Parse(body);
        var members = doc.RootElement.EnumerateObject().Select(m => (m.Name, Value: m.Value.GetString()!)).ToList();
        Assert.Equal("signature", members[^1].Name);
        var keys = members.Take(members.Count - 1).Select(m => m.Name).ToList();
        string[] ownOfOthers = { "amount", "area", "currencyCode", "data", "extra", "level", "pid", "productId", "trackingCustomerEvent" };
        // Except keeps the order of its first list, so this checks order as well as presence: 34
        // names less these 9 leave 25.
        Assert.Equal(SortedKeys.Except(ownOfOthers), keys);
        var p = members.ToDictionary(m => m.Name, m => m.Value);
        // the request's own account wins; the core fills the rest; a real JSON writer escapes quote and backslash
        Assert.Equal("own", p["accountId"]);
        Assert.Equal("1700000123", p["time"]);
        Assert.Equal("Ro\"le\\1", p["roleName"]);
        Assert.Contains("\"roleName\":\"Ro\\\"le\\\\1\"", body);
        Assert.Equal(("tok-secret", "dev-9", "steam", "0A1B2C3D4E5F", "pc", "tavirel"), (p["token"], p["imei"], p["channel"], p["mac"], p["platform"], p["versionType"]));
        Assert.Equal(p["appVersionCode"], p["appVersionName"]);
        // The customer id is the hash of the package name followed directly by the device id from
        // the launcher.
        Assert.Equal(Md5("com.game.pcdev-9"), p["customerId"]);
        // The signed text is name=value pairs joined by "&" in body order, with the key appended
        // without a separator. It uses the unescaped values, so the role name goes in with its
        // plain quote and backslash.
        var signing = string.Join("&", members.Take(members.Count - 1).Select(m => m.Name + "=" + m.Value)) + Key;
        Assert.Equal(Md5(signing), p["signature"]);

        Assert.DoesNotContain(_e.Log.Messages, m => m.message.Contains("tok-secret") || m.message.Contains(Key) || m.message.Contains(p["signature"]));
        // Parameters are still logged, so the check above cannot pass merely because nothing was
        // written.
        Assert.True(_e.Log.Contains("param: accountId=own&"));
    }

    [Fact]
    public void Field_names_and_numbered_params_and_event_texts()
    {
        // The fixed seed gives the same 200 names on each run, so a failure can be repeated.
        var rng = new System.Random(7);
        for (int i = 0; i < 200; i++)
        {
            var name = ApiTransport.RandomFieldName(rng);
            Assert.InRange(name.Length, 1, 16);
            Assert.All(name, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        }
        Assert.Empty(ApiTransport.BuildForm(null));
        Assert.Equal("{}", RequestFactory.DictionaryToText(new()));
        // Pairs are separated by two spaces, with one space inside each brace.
        Assert.Equal("{ a:1  b:2 }", RequestFactory.DictionaryToText(new() { ["a"] = "1", ["b"] = "2" }));
        // Numbering starts at 1 and follows the order of the arguments.
        Assert.Equal(new[] { "af_param_1", "af_param_2" }, EventParams.NumberedParams("s", "n").Keys);
        Assert.Equal(new[] { true, false, false, true }, new[] { 40, 41, 1, 150 }.Select(SdkCore.IsMilestone));
    }

    [Fact]
    public void Outcomes_START_then_SUCCESS_or_FAILURE_with_the_servers_message()
    {
        SdkCore.Instance.Init("pkg");
        _api.Answer = evt => evt switch
        {
            "ok" => (200, "{\"v\":1}"),
            "bad" => (500, "{\"message\":\"no such product\"}"),
            "bare" => (503, "plain"),
            "junk" => (200, "RAW:%%%not base64%%%"),
            _ => (200, "{\"resultCode\":200,\"data\":{}}"),
        };
        var heard = new ConcurrentQueue<string>();
        void Send(string evt, bool throwOnSuccess = false) => new ApiRequest(evt, null).SetCallback((r, result, text) =>
        {
            heard.Enqueue($"{r.GetEventName()}:{result}:{text}");
            if (throwOnSuccess && result == RequestResult.SUCCESS) throw new KeyNotFoundException("no member");
        }).Start();
        Send("ok");
        Send("bad");
        Send("bare");
        Send("junk");
        Send("throws", throwOnSuccess: true);
        // Five requests give six results, because "throws" reports twice: SUCCESS, then FAILURE
        // after its handler threw.
        StepUntil(() => heard.Count(h => !h.Contains(":START:")) == 6);
        var h = heard.ToArray();
        Assert.Equal(5, h.Count(x => x.Contains(":START:")));
        Assert.Contains("ok:SUCCESS:{\"v\":1}", h);
        Assert.Contains("bad:FAILURE:no such product", h);
        // "plain" is not JSON and holds no message to pass on, so the test asks only that some
        // failure text is there.
        Assert.Contains(h, x => x.StartsWith("bare:FAILURE:") && !x.EndsWith(":"));
        Assert.Contains("junk:FAILURE:the answer is not Base64", h);
        // a handler that fails on the answer hears the failure next
        Assert.Equal(new[] { "throws:START:", "throws:SUCCESS:{\"resultCode\":200,\"data\":{}}", "throws:FAILURE:no member" }, h.Where(x => x.StartsWith("throws")));
    }

    [Fact]
    public void First_start_reports_the_install_until_it_succeeds_then_only_opens()
    {
        int Count(string evt) => _api.Events.Count(e => e == evt);
        int FirstOpens() => _api.Seen.Count(p => p["event"] == "tracking-customer-event" && p["trackingCustomerEvent"] == "first_open");
        // Only the install is refused; the other events succeed, so first_open arrives although
        // the install has failed.
        _api.Answer = evt => evt == "tracking-install" ? (500, "{}") : (200, "{}");
        SdkCore.Instance.Init("pkg");
        StepUntil(() => _e.Log.Contains("Request tracking-install, Failure Response") && FirstOpens() == 1);
        Assert.Equal("{ first_open:first_open }", _api.Last("tracking-customer-event")["data"]);
        // The flag stays 0 after a failed install, and that is what makes the next start try
        // again.
        Assert.Equal(0, PlayerPrefs.GetInt("isInstall"));

        // the next start: the failed install is sent again, and this time it holds
        SdkCore.Forget();
        _api.Answer = _ => (200, "{}");
        SdkCore.Instance.Init("pkg");
        StepUntil(() => PlayerPrefs.GetInt("isInstall") == 1 && FirstOpens() == 2);
        // Two installs, one refused and one accepted, and no open yet: a start reports either the
        // install or an open.
        Assert.Equal((2, 0), (Count("tracking-install"), Count("tracking-open")));

        SdkCore.Forget();
        SdkCore.Instance.Init("pkg");
        StepUntil(() => Count("tracking-open") == 1);
        // The third start adds an open but neither an install nor a first_open, because the flag
        // was set by then.
        Assert.Equal((2, 2), (Count("tracking-install"), FirstOpens()));
    }

    [Fact]
    public void Account_and_device_come_from_the_launcher_else_fall_back()
    {
        // no launcher key: empty account and channel, the engine's device id, and the next call asks again
        Assert.Equal("", TavirelSDK.GetAccountId());
        TavirelSDK.Init("com.game.pc");
        // The package name follows "Tavirel" with no separator between them.
        Assert.Equal(@"Software\Tavirelcom.game.pc", _registry.AskedKey);
        Assert.True(_e.Log.Contains("RegistryKey DOES NOT EXIST"));
        var info = AndroidUtil.GetDeviceInfo();
        Assert.Equal(("device-1", ""), (info["imei"], info["channel"]));
        Assert.Equal(16, info.Count);
        Launcher();
        // The empty result from before is not remembered, so the values are found as soon as the
        // launcher has written them.
        Assert.Equal(("acc-7", "tok-secret"), (TavirelSDK.GetAccountId(), TavirelSDK.GetToken()));
        _registry.Values!["key_accountId"] = "changed";
        // A value that was found is remembered, so the later change in the registry is not seen.
        Assert.Equal("acc-7", TavirelSDK.GetAccountId());

        // a value that is not text counts as missing
        _registry.Values["key_token"] = 42;
        // Drops the remembered token; without this the earlier "tok-secret" would be returned and
        // the number 42 never read.
        SdkCore.Forget();
        Assert.Equal("", SdkCore.Instance.GetToken());
        Assert.True(_e.Log.Contains("Key DOES NOT EXIST"));

        // the customer id is the same after the stored settings are cleared
        PlayerPrefs.DeleteAll();
        var first = AndroidUtil.GetCustomerId();
        // Hash of the device id alone: the core was forgotten and not initialised again, so there
        // is no package name in front.
        Assert.Equal(Md5("dev-9"), first);
        PlayerPrefs.DeleteAll();
        // The id is worked out again from the device and not drawn at random, so losing the stored
        // copy does not change it.
        Assert.Equal(first, AndroidUtil.GetCustomerId());
        Assert.Equal(first, PlayerPrefs.GetString("customerId"));
    }

    [Fact]
    public void Stores_refuse_other_types_with_their_texts()
    {
        // The type of the default value decides how a stored value is read, and 1.5 is a double,
        // which is refused; the float, int and text defaults below are accepted and come back when
        // the key is missing.
        var get = Assert.Throws<NotSupportedException>(() => LocalStore.GetPref("k", 1.5));
        Assert.Equal("Retrieved cached value type System.Double is not supported with key k", get.Message);
        var set = Assert.Throws<NotSupportedException>(() => LocalStore.SetPref("k", null));
        Assert.Equal("Stored value type null is not supported with key k", set.Message);
        LocalStore.SetPref("f", 2.5f);
        Assert.Equal((2.5f, 7, "d"), (LocalStore.GetPref("f", 0f), LocalStore.GetPref("none", 7), LocalStore.GetPref("none", "d")));
    }

    [Fact]
    public void The_launchers_registry_file_stands_in_on_the_desktop()
    {
        var path = Path.Combine(_e.DataDir, "registry.json");
        // The file is an object of key paths, each holding its values. The four backslashes are
        // one in the key: C# halves them, then JSON does.
        File.WriteAllText(path, "{\"Software\\\\Tavirelpkg\": {\"key_accountId\": \"a1\", \"n\": 3}}");
        var reader = new JsonFileRegistryReader(path);
        Assert.True(reader.TryRead(@"Software\Tavirelpkg", "key_accountId", out var v));
        Assert.Equal("a1", v);
        Assert.True(reader.TryRead(@"Software\Tavirelpkg", "n", out v));
        Assert.Equal(3, v);
        Assert.False(reader.TryRead(@"Software\Tavirelother", "key_accountId", out _));
        File.WriteAllText(path, "{broken");
        // The same reader gave values a moment ago, so it reads the file on each call. Broken JSON
        // counts as an absent key and is logged as an error.
        Assert.False(reader.TryRead(@"Software\Tavirelpkg", "key_accountId", out _));
        Assert.Contains(_e.Log.Errors, m => m.Contains("registry.json"));
        Assert.False(new JsonFileRegistryReader(null).TryRead("x", "y", out _));
    }

    [Fact]
    public void Pay_records_and_answers_reach_the_url_callback()
    {
        var fresh = new PayInfo("g1", "4.99", "USD", "order-1");
        using (var doc = JsonDocument.Parse(fresh.ToJSON()))
        {
            var m = doc.RootElement.EnumerateObject().ToList();
            Assert.Equal(new[] { "productId", "extra", "amount", "currencyCode", "orderId", "serverId", "serverName", "roleId", "roleName",
                "transactionId", "purchaseId", "token", "payload", "isPending", "accountId", "pId" }, m.Select(x => x.Name));
            // Six of the sixteen fields are filled: the four arguments, isPending as the text
            // "false", and pId, which repeats the product id.
            Assert.Equal(new[] { "g1", "order-1", "4.99", "USD", "false", "g1" }, m.Where(x => x.Value.GetString() != "").Select(x => x.Value.GetString()));
        }

        Launcher();
        SdkCore.Instance.Init("pkg");
        SdkCore.Instance.SelectServer("s1", "North");
        // Only the first answer yields an address. The others have another code, the code as text
        // instead of a number, and no data; each must give the empty text.
        var answers = new Queue<string>(new[]
        {
            "{\"resultCode\":200,\"data\":{\"paymentUrl\":\"https://pay.example/p?o=1\"}}",
            "{\"resultCode\":500}",
            "{\"resultCode\":\"200\",\"data\":{\"paymentUrl\":\"x\"}}",
            "{\"resultCode\":200}",
        });
        foreach (var expected in new[] { "https://pay.example/p?o=1", "", "", "" })
        {
            var body = answers.Dequeue();
            _api.Answer = evt => evt == "tpp" ? (200, body) : (200, "{}");
            var heard = new List<string>();
            TavirelSDK.Pay(new PayInfo("g1", "4.99", "USD", "order-1"), heard.Add);
            // The callback runs once with the empty text before Pay returns, then once more with
            // the result, so the test waits for two entries.
            Assert.Equal(new[] { "" }, heard);
            StepUntil(() => heard.Count == 2);
            Assert.Equal(expected, heard[1]);
        }
        var sent = _api.Last("tpp");
        Assert.Equal(("acc-7", "s1", "North", "g1", "order-1"), (sent["accountId"], sent["serverId"], sent["serverName"], sent["pid"], sent["extra"]));

        // without a callback the page opens in the browser; feedback opens its page, or nothing
        _api.Answer = evt => evt switch
        {
            "tpp" => (200, "{\"resultCode\":200,\"data\":{\"paymentUrl\":\"https://pay.example/direct\"}}"),
            "feedback" => (200, "{\"data\":{\"url\":\"https://help.example/hk\"}}"),
            _ => (200, "{}"),
        };
        TavirelSDK.Pay(new PayInfo("g2", "1", "USD", "o2"), null);
        TavirelSDK.Feedback("hk");
        StepUntil(() => _opened.Urls.Count == 2);
        // The two requests may finish in either order, so the addresses are sorted before
        // comparing.
        Assert.Equal(new[] { "https://help.example/hk", "https://pay.example/direct" }, _opened.Urls.Order());
        Assert.Equal("hk", _api.Last("feedback")["area"]);
    }

    [Fact]
    public void Level_ups_send_the_milestone_events()
    {
        SdkCore.Instance.Init("pkg");
        SdkCore.Instance.EnterGame("r9", "Hero", 39);
        foreach (var level in new[] { 40, 41, 1 }) TavirelSDK.RoleLevelUpgrade(level);
        // Five events: first_open, one roleLevelUpgrade for each of the three levels, and
        // roleLevel40 for the one milestone among them.
        StepUntil(() => _api.Events.Count(e => e == "tracking-customer-event") == 5);
        var custom = _api.Seen.Where(p => p["event"] == "tracking-customer-event").ToList();
        Assert.Equal(new[] { "first_open", "roleLevel40", "roleLevelUpgrade", "roleLevelUpgrade", "roleLevelUpgrade" },
            custom.Select(p => p["trackingCustomerEvent"]).Order());
        // Parameters 1 and 2 are empty because no server was selected; 3 to 5 are role id, role
        // name and the new level.
        Assert.Equal("{ af_param_1:  af_param_2:  af_param_3:r9  af_param_4:Hero  af_param_5:40 }",
            custom.First(p => p["trackingCustomerEvent"] == "roleLevel40")["data"]);
        StepUntil(() => _api.Events.Contains("tracking-open-server"));
        // The level is the 39 given to EnterGame, not one of the later level-ups.
        Assert.Equal(("39", "", "r9"), (_api.Last("tracking-open-server")["level"], _api.Last("tracking-open-server")["serverId"], _api.Last("tracking-open-server")["roleId"]));
    }

    [Fact]
    public void A_session_through_the_facade_and_a_scene_load()
    {
        Launcher();
        _api.Answer = evt => evt switch
        {
            "online" => (200, "{\"resultCode\":200,\"data\":{\"interval\":45}}"),
            "tpp" => (200, "{\"resultCode\":200,\"data\":{\"paymentUrl\":\"https://pay.example/s\"}}"),
            _ => (200, "{}"),
        };
        _e.Scenes().Add("town", () => new GameObject("TownRoot"));
        TavirelSDK.Init("com.game.pc");
        var login = (TavirelSDK.GetAccountId(), TavirelSDK.GetToken());
        TavirelSDK.SelectGameServer("7", "Harbour");
        TavirelSDK.CreateGameRole("r1", "Mei");
        // The scene changes in mid-session; the server and role chosen before it must still be in
        // the requests sent after it.
        SceneManager.LoadScene("town");
        TavirelSDK.EnterGame("r1", "Mei", 39);
        TavirelSDK.RoleLevelUpgrade(40);
        var urls = new List<string>();
        // Skips the empty text that Pay passes at once, so urls holds real addresses only.
        TavirelSDK.Pay(new PayInfo("gem60", "0.99", "USD", "o-1"), u => { if (u.Length > 0) urls.Add(u); });
        StepUntil(() => urls.Count == 1 && Beats == 1);
        // Three beats are needed to measure two pauses.
        StepUntil(() => Beats == 3);

        Assert.Equal(("acc-7", "tok-secret"), login);
        Assert.Equal(new[] { "https://pay.example/s" }, urls);
        AssertPauses(new[] { 45f, 45f }, Pauses());
        foreach (var evt in new[] { "tracking-install", "tracking-server", "tracking-role", "tracking-open-server", "tpp" }) Assert.Contains(evt, _api.Events);
        var custom = _api.Seen.Where(p => p["event"] == "tracking-customer-event").Select(p => p["trackingCustomerEvent"]).Order();
        Assert.Equal(new[] { "createRole", "first_open", "roleLevel40", "roleLevelUpgrade", "selectServer" }, custom);
        Assert.All(_api.Seen.Where(p => p["event"] == "tpp" || p["event"] == "tracking-open-server"), p => Assert.Equal(("7", "Harbour", "r1", "Mei"), (p["serverId"], p["serverName"], p["roleId"], p["roleName"])));
    }

    /// <summary>
    /// Counts beats that reached the server, which may be before their answers have been handled. A
    /// beat that fails to connect is not counted.
    /// </summary>
    int Beats => _api.Events.Count(e => e == "online");

    [Fact]
    public void Heartbeats_follow_the_served_interval_and_survive_a_scene_load()
    {
        var intervals = new Queue<string>(new[]
        {
            "{\"resultCode\":200,\"data\":{\"interval\":60}}",
            "{\"resultCode\":200,\"data\":{}}",
            "{\"resultCode\":401}",
            "{\"resultCode\":200,\"data\":{\"interval\":0}}",
        });
        // Once the four prepared answers are used up, later beats are served an interval of 30.
        _api.Answer = evt => evt == "online" ? (200, intervals.Count > 0 ? intervals.Dequeue() : "{\"resultCode\":200,\"data\":{\"interval\":30}}") : (200, "{}");
        _e.Scenes().Add("next", () => new GameObject("NextRoot"));
        SdkCore.Instance.Init("pkg");
        // Init alone already sets beats going, as the failure test shows, so the pauses checked
        // below must hold with this extra Start as well.
        OnlineHeartbeat.Instance.Start();
        StepUntil(() => Beats == 1);

        // 60 from the answer, then 120 for an answer without interval, for a 401 and for an interval of 0
        foreach (var pause in new[] { 60f, 120f, 120f, 120f })
        {
            int n = Beats;
            // Measured between arrivals at the server, so up to 10 game seconds are allowed for
            // steps taken while an answer is on its way; the log-based check at the end is
            // tighter.
            Assert.InRange(StepUntil(() => Beats == n + 1), pause, pause + 10f);
            // Loads the scene once, after the third beat, so the remaining beats have to come from
            // an object that outlives the scene.
            if (n == 2) SceneManager.LoadScene("next");
        }
        Assert.NotNull(GameObject.Find("NextRoot"));
        Assert.NotNull(GameObject.Find("TavirelTaskHost"));
        StepUntil(() => Beats == 6);
        // Six beats give five pauses; the last, 30, comes from the answer served after the queue
        // ran out.
        AssertPauses(new[] { 60f, 120f, 120f, 120f, 30f }, Pauses()[..5]);
    }

    [Fact]
    public void A_heartbeat_that_cannot_reach_the_api_waits_the_failure_pause()
    {
        // a failed beat logs the transport's error, not an answer
        int Failures() => _e.Log.Messages.Count(m => m.message.StartsWith("Request online, response:") && !m.message.Contains('{'));
        SdkCore.Instance.Init("pkg");
        StepUntil(() => Beats == 1);
        // Changed after the first beat has reached the server, so the beats that follow cannot
        // connect.
        SdkSettings.ApiEndpoint = "http://127.0.0.1:1/";
        StepUntil(() => Failures() == 2, 400f);
        // The first pause follows the good answer, which names no interval; the second follows a
        // failed beat. Both are 120 seconds.
        AssertPauses(new[] { 120f, 120f }, Pauses()[..2]);
    }
}
