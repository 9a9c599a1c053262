using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;

namespace Game.Tests.BasicSystem.SDK.Online;

/// <summary>
/// A test engine with scripts that record every command sent to them ("cmd|sub|args") and the online settings
/// reset; the loopback server on demand.
/// </summary>
public sealed class OnlineKit : IDisposable
{
    public readonly TestEngine E = new(0.1f);
    public readonly MemoryLuaClient Lua;
    Tools.Loopback.GameServer? _server;

    public const string Recorder = """
        cmds = {}
        Notifier = { dispatchCmdForCSharp = function(...)
          local t = {}
          for i = 1, select('#', ...) do t[#t + 1] = tostring((select(i, ...))) end
          cmds[#cmds + 1] = table.concat(t, '|')
        end }
        function Main() end
        """;

    public OnlineKit(string? script = null)
    {
        GameKit.ResetCore();
        YouMiAgent.ResetForTests();
        YouTalkAgent.ResetForTests();
        TencentService.ResetForTests();
        MsgCacheTool.ResetForTests();
        OnlineSettings.ServiceOrigin = "";
        // a development build: its warnings are what several tests read
        E.Manifest("{\"IsReleaseVer\":false}");
        Lua = MemoryLuaClient.Start(("Main", Recorder + (script ?? "")));
        LuaNotifier.Instance.Initialize();
        var dir = Path.Combine(E.DataDir, "Resources", "LocalConfig");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "CommonConfig.bytes"), "key=YouMiAppKey value=k1\nkey=YouMiAppSecret value=s1\n");
    }

    public Tools.Loopback.GameServer Server
    {
        get
        {
            if (_server == null)
            {
                _server = new Tools.Loopback.GameServer(0);
                OnlineSettings.ServiceOrigin = "http://127.0.0.1:" + _server.Port;
            }
            return _server;
        }
    }

    public object[] Do(string chunk) => Lua.State.DoString(chunk);

    public string Cmds() => (string)Do("return table.concat(cmds, '\\n')")[0];

    public void ClearCmds() => Do("cmds = {}");

    /// <summary>Steps frames (sleeping a little between them for the workers) until the condition holds.</summary>
    public void Until(Func<bool> done, int ms = 8000)
    {
        var end = DateTime.UtcNow.AddMilliseconds(ms);
        while (!done())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("the condition did not come true; commands so far:\n" + Cmds()
                + "\nlast log lines:\n" + string.Join("\n", E.Log.Messages.TakeLast(12).Select(m => m.message)));
            E.Step();
            Thread.Sleep(5);
        }
    }

    public void Dispose()
    {
        ImageUpDownTool.Clear();
        YouMiAgent.ResetForTests();
        YouTalkAgent.ResetForTests();
        TencentService.ResetForTests();
        MsgCacheTool.ResetForTests();
        OnlineSettings.ServiceOrigin = "";
        LuaClient.Instance?.Destroy();
        _server?.Dispose();
        GameKit.ResetCore();
        E.Dispose();
    }
}

/// <summary>A loopback HTTP peer answering every request with one canned reply; it keeps the bodies it received.</summary>
public sealed class CannedHttp : IDisposable
{
    readonly TcpListener _l = new(IPAddress.Loopback, 0);
    public readonly List<byte[]> Bodies = new();
    public readonly List<string> Heads = new();
    public Func<string, (string type, byte[] body, bool withLength)> Reply = _ => ("application/json", "{}"u8.ToArray(), true);
    public int Requests;

    public CannedHttp()
    {
        _l.Start();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                TcpClient c;
                try
                {
                    c = await _l.AcceptTcpClientAsync();
                }
                catch (Exception)
                {
                    return;
                }
                _ = Task.Run(() => Serve(c));
            }
        });
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)_l.LocalEndpoint).Port;

    void Serve(TcpClient c)
    {
        using var _ = c;
        var s = c.GetStream();
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (s.Read(one, 0, 1) == 0) return;
            head.Add(one[0]);
        }
        var text = Encoding.ASCII.GetString(head.ToArray());
        int length = 0;
        foreach (var line in text.Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        var body = new byte[length];
        s.ReadExactly(body);
        var path = text.Split(' ')[1];
        var (type, reply, withLength) = Reply(path);
        lock (Bodies)
        {
            Bodies.Add(body);
            Heads.Add(text);
            Requests++;
        }
        var h = "HTTP/1.1 200 OK\r\nContent-Type: " + type + "\r\n" + (withLength ? "Content-Length: " + reply.Length + "\r\n" : "") + "Connection: close\r\n\r\n";
        s.Write(Encoding.ASCII.GetBytes(h));
        s.Write(reply);
        s.Flush();
    }

    public void Dispose() => _l.Stop();
}
