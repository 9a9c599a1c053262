using Tools.Update;

// UpdateServer [--port N] [--game HOST:PORT] [--content DIR] [--fault NAME=FAULT ...]: serves on 127.0.0.1 until
// interrupted or terminated. With --content it serves the sample patch made from DIR/update and the sample
// sub-packages of DIR/update/subpackages.
int port = 0;
string? game = null, content = null;
var faults = new List<string>();
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--port" when int.TryParse(args[i + 1], out port) && port is >= 0 and <= 65535:
            break;
        case "--game":
            game = args[i + 1];
            break;
        case "--content":
            content = args[i + 1];
            break;
        case "--fault":
            faults.Add(args[i + 1]);
            break;
        default:
            Console.Error.WriteLine("usage: UpdateServer [--port N] [--game HOST:PORT] [--content DIR] [--fault NAME=stall@0.5|truncate@N|404|md5|norange|change@N|rate@BPS|twolengths[xTIMES]] (a mark written @+N counts from the asked byte)");
            return 2;
    }
}
if (args.Length % 2 != 0)
{
    Console.Error.WriteLine("usage: UpdateServer [--port N] [--game HOST:PORT] [--content DIR] [--fault NAME=FAULT ...]");
    return 2;
}
using var server = new UpdateServer(port) { Log = m => Console.WriteLine("[update] " + m) };
if (game != null)
{
    int colon = game.LastIndexOf(':');
    server.GameHost = game[..colon];
    server.GamePort = int.Parse(game[(colon + 1)..]);
}
var work = Path.Combine(Path.GetTempPath(), "update-server-" + Environment.ProcessId);
try
{
    if (content != null)
    {
        Directory.CreateDirectory(work);
        var patch = SamplePatch.Build(content, work);
        server.AddPatch(patch.Name, patch.Version, patch.Bytes);
        Console.WriteLine($"[update] serving {patch.Name} ({patch.Bytes.Length} bytes, version {patch.Version})");
        Console.WriteLine($"[update] serving {SampleSubPackages.Serve(server, content, work)} sub-package(s) on /subpackage");
    }
    foreach (var f in faults)
    {
        var kv = f.Split('=', 2);
        server.Faults[kv[0]] = FileFault.Parse(kv[1]);
    }
    Console.WriteLine("[update] listening on 127.0.0.1:" + server.Port);
    using var stop = new ManualResetEventSlim();
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
    AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
    stop.Wait();
}
finally
{
    if (Directory.Exists(work)) Directory.Delete(work, true);
}
return 0;
