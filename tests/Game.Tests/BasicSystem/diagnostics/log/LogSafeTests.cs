using System.Text.Json.Nodes;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.log;

/// <summary>The one masking rule of the logs: secret-naming keys and the private parts of addresses.</summary>
public class LogSafeTests
{
    public static TheoryData<string, string> Addresses => new()
    {
        { "https://host/a/b", "https://host/a/b" },
        { "https://host/pay?ticket=T1&x=1", "https://host/pay?…" },
        { "https://user:pass@host:8080/a?sign=S", "https://***@host:8080/a?…" },
        { "https://host/a#access_token=T", "https://host/a#…" },
        { "https://u@host/a@b", "https://***@host/a@b" },
        { "user:pass@host/x", "***@host/x" },
        { "/relative/path@v2", "/relative/path@v2" },
        { "?pwd=1", "?…" },
        // a secret in the path
        { "https://host/api/token/T1/profile", "https://host/api/token/***/profile" },
        { "https://host/v1/Session/S1", "https://host/v1/Session/***" },
        { "https://host/dl/file.zip;jsessionid=S2", "https://host/dl/file.zip;jsessionid=***" },
        { "https://host/auth_key=K1/res/a.zip?x=1", "https://host/auth_key=***/res/a.zip?…" },
        { "https://host/res/patch_1_0_1.zip", "https://host/res/patch_1_0_1.zip" },
        { "/relative/token/T3", "/relative/token/***" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void An_address_loses_its_user_query_and_fragment(string url, string logged)
        => Assert.Equal(logged, LogSafe.Url(url));

    [Fact]
    public void Every_secret_naming_key_is_masked_at_any_depth_and_addresses_in_values_are_cut()
    {
        const string data = "{\"openid\":\"u1\",\"pwd\":\"P1\",\"Sign\":\"S1\",\"ticket\":\"T1\",\"access_key\":\"K1\","
                            + "\"user\":{\"session_id\":\"X1\"},\"links\":[\"https://a:b@h/p?token=Q1\"],\"back\":\"https://h/cb#code=F1\"}";
        var envelope = new JsonObject { ["FunctionName"] = "OnPay", ["Data"] = data };
        string masked = LogSafe.Mask(envelope.ToJsonString(), envelope);
        foreach (var secret in new[] { "P1", "S1", "T1", "K1", "X1", "Q1", "F1", "a:b" })
            Assert.DoesNotContain(secret, masked);
        Assert.Contains("u1", masked);
        Assert.Contains("https://***@h/p", masked);

        // Plain text data that is an address is cut too; text with nothing secret comes back as it was.
        var plain = new JsonObject { ["Data"] = "https://h/cb?ticket=T2" };
        Assert.DoesNotContain("T2", LogSafe.Mask(plain.ToJsonString(), plain));
        var harmless = new JsonObject { ["Data"] = "{\"level\":3}" };
        Assert.Equal(harmless.ToJsonString(), LogSafe.Mask(harmless.ToJsonString(), harmless));
    }

    public static TheoryData<string, string> HiddenSecrets => new()
    {
        // envelope data, the secret that must not show
        { "token=T3&uid=1", "T3" },
        { "{\"authCode\":\"A1\"}", "A1" },
        { "{\"info\":\"{\\\"token\\\":\\\"T4\\\"}\"}", "T4" },
        { "{\"a\":{\"b\":\"{\\\"c\\\":\\\"[{\\\\\\\"token\\\\\\\":\\\\\\\"T5\\\\\\\"}]\\\"}\"}}", "T5" },
    };

    [Theory]
    [MemberData(nameof(HiddenSecrets))]
    public void Secrets_in_plain_text_data_and_in_json_text_inside_values_are_masked(string data, string secret)
    {
        var envelope = new JsonObject { ["FunctionName"] = "OnLogin", ["Data"] = data };
        var masked = LogSafe.Mask(envelope.ToJsonString(), envelope);
        Assert.DoesNotContain(secret, masked);
        Assert.DoesNotContain(secret, LogSafe.MaskText(envelope.ToJsonString()));
    }
}
