using Tools.Loopback;

// LoopbackServer [PORT] [--flood]: serves on 127.0.0.1 until interrupted or terminated.
// LoopbackServer --sample-photo FILE: writes the sample photo that the desktop's photo picks answer with.
if (args.Length == 2 && args[0] == "--sample-photo")
{
    File.WriteAllBytes(args[1], SamplePhoto.Jpeg());
    return 0;
}
int port = 7001;
// --flood: after a login, nothing but combat pushes as fast as the client takes them
bool flood = args.Length > 0 && args[^1] == "--flood";
if (flood) args = args[..^1];
if (args.Length > 1 || (args.Length > 0 && (!int.TryParse(args[0], out port) || port is < 0 or > 65535)))
{
    Console.Error.WriteLine("usage: LoopbackServer [PORT] [--flood]  (PORT 0-65535, 0 lets the system choose, default 7001)");
    return 2;
}
using var server = new GameServer(port) { Log = m => Console.WriteLine("[loopback] " + m) };
server.Faults.FloodAfterLogin = flood;
Console.WriteLine("[loopback] listening on 127.0.0.1:" + server.Port);
using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
stop.Wait();
return 0;
