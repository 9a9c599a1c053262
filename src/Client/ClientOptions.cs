namespace Client;

/// <summary>The program's command line.</summary>
public sealed record ClientOptions
{
    public bool Headless { get; init; }
    /// <summary>Frames to run before quitting; negative runs until the window closes.</summary>
    public int Frames { get; init; } = -1;
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public string? ServerHost { get; init; }
    public int ServerPort { get; init; }

    public const string Usage = """
        usage: Client [--headless] [--frames N] [--screenshot FILE] [--data DIR] [--server HOST:PORT]
          --headless         run without a window (nothing is drawn)
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as a PNG, then quit (after 120 frames unless --frames says)
          --data DIR         the persistent folder (settings, caches, downloads)
          --server HOST:PORT the game server to connect to
        """;

    /// <summary>Reads the arguments; on a bad one returns null and says why.</summary>
    public static ClientOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new ClientOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), out int n) || n <= 0)
                    {
                        error = "--frames needs a positive number";
                        return null;
                    }
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    o = o with { Screenshot = Path.GetFullPath(file) };
                    break;
                case "--data":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data needs a folder";
                        return null;
                    }
                    o = o with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--server":
                    var hp = Value();
                    int colon = hp?.LastIndexOf(':') ?? -1;
                    if (hp == null || colon <= 0 || !int.TryParse(hp.AsSpan(colon + 1), out int port) || port is <= 0 or > 65535)
                    {
                        error = "--server needs HOST:PORT";
                        return null;
                    }
                    o = o with { ServerHost = hp[..colon], ServerPort = port };
                    break;
                case "-h" or "--help":
                    error = "";
                    return null;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.Screenshot != null && o.Frames < 0) o = o with { Frames = 120 };
        return o;
    }
}
