/*
 * Checks how platform configuration envelopes reach the Lua scripts, along with launcher start
 * data parsing and upload cancelling. An envelope enters through
 * SDKBaseCallbackHandler.OnPlatformCallBack and stays cached until SetPlatformDataToLua turns it
 * into a script call, which LuaRecorder returns as text. The kernel and the cache are static, so
 * the constructor resets both before each test.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Xunit;

namespace Game.Tests.BasicSystem.SDK;

public sealed class CallbackRecordTests : IDisposable
{
    readonly TestEngine _e = new();

    public CallbackRecordTests()
    {
        KernelKit.Reset();
        PlaformSetDataCache.ResetForTests();
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        KernelKit.Reset();
        _e.Dispose();
    }

    /// <summary>
    /// Rows cover no envelope, a missing Data, a non-zero code, an array as Data and a success.
    /// Data is JSON inside a string and is written out again: "{\"a\": [1, 2]}" arrives without its
    /// space. The code may be the string "0" or, as the next test shows, the number 0.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("{\"FunctionName\":\"OnConfigOpeInfo\",\"ErrorCode\":0}", "")]
    [InlineData("{\"FunctionName\":\"OnConfigOpeInfo\",\"ErrorCode\":1,\"Data\":\"{\\\"a\\\":1}\"}", "")]
    [InlineData("{\"FunctionName\":\"OnConfigOpeInfo\",\"ErrorCode\":\"0\",\"Data\":\"[1]\"}", "")]
    [InlineData("{\"FunctionName\":\"OnConfigOpeInfo\",\"ErrorCode\":\"0\",\"Data\":\"{\\\"a\\\": [1, 2]}\"}", "platform_set_data.SetPlatformInfoCallBackData({\"a\":[1,2]})")]
    public void Only_a_successful_envelope_with_an_object_reaches_the_scripts(string? envelope, string expected)
    {
        var lua = LuaRecorder.Start();
        var h = new SDKBaseCallbackHandler("cb");
        if (envelope != null) h.OnPlatformCallBack(envelope);
        PlaformSetDataCache.Instance.SetPlatformDataToLua();
        Assert.Equal(expected, LuaRecorder.Calls(lua));
    }

    [Fact]
    public void Each_kernel_creation_delivers_the_last_envelope_to_the_scripts_running_then()
    {
        // The envelope comes before any Lua state exists, so it has to be kept until the scripts
        // start.
        var h = new SDKBaseCallbackHandler("cb");
        h.OnPlatformCallBack("{\"FunctionName\":\"OnConfigOpeInfo\",\"ErrorCode\":0,\"Data\":\"{\\\"v\\\":1}\"}");
        var first = LuaRecorder.Start();
        PlaformSetDataCache.Instance.SetPlatformDataToLua();
        Assert.Equal("platform_set_data.SetPlatformInfoCallBackData({\"v\":1})", LuaRecorder.Calls(first));
        first.Destroy();

        // a reload runs new scripts: the new state's function gets the data, not the old one
        h.OnPlatformCallBack("{\"FunctionName\":\"OnConfigOpeInfo\",\"ErrorCode\":0,\"Data\":\"{\\\"v\\\":2}\"}");
        var second = LuaRecorder.Start();
        PlaformSetDataCache.Instance.SetPlatformDataToLua();
        Assert.Equal("platform_set_data.SetPlatformInfoCallBackData({\"v\":2})", LuaRecorder.Calls(second));
    }

    /// <summary>
    /// A missing, null or unreadable id becomes an empty string, so callers get no null and no
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{\"device_id\":\"d1\",\"channel\":\"c1\",\"client_id\":\"k1\",\"more\":3}", "d1", "c1", "k1")]
    [InlineData("{\"channel\":\"c1\"}", "", "c1", "")]
    [InlineData("{\"device_id\":null}", "", "", "")]
    [InlineData("not json", "", "", "")]
    [InlineData("", "", "", "")]
    public void Launcher_start_data_reads_its_three_ids(string json, string device, string channel, string client)
    {
        var d = KoreaPcDdata.FromJson(json);
        Assert.Equal((device, channel, client), (d.device_id, d.channel, d.client_id));
    }

    [Fact]
    public void An_upload_aborts_only_once_started()
    {
        var m = new RequestMsg("http://up", new byte[] { 1, 2 }, null, null);
        Assert.Equal((RequestMsg.BUFFER_SIZE, "http://up", 0), (m.BufferRead.Length, m.url, m.requestData.Length));
        // Abort before Start must neither throw nor create a request; after Start the same call
        // cancels the token that Start returned.
        m.Abort();
        Assert.Null(m.request);
        using var req = new HttpRequestMessage(HttpMethod.Post, "http://up");
        var token = m.Start(req);
        Assert.False(token.IsCancellationRequested);
        m.Abort();
        Assert.True(token.IsCancellationRequested);
    }
}
