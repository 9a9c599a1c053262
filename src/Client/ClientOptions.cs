/*
 * Turns the command line into an immutable record of options. Parse walks the arguments once, and
 * each option replaces the record with a copy that has one more value set. When the arguments run
 * out, it refuses pairs of options that exclude each other and fills in a screenshot's frame
 * limit. A null result comes with a message for a mistake, or with an empty one when help was
 * asked for. The table of sample pages feeds the help text, the check of --sample and its error
 * message, so these agree.
 */
namespace Client;

/// <summary>The program's command line.</summary>
public sealed record ClientOptions
{
    public bool Headless { get; init; }
    /// <summary>Frames to run before quitting; negative runs until the window closes.</summary>
    public int Frames { get; init; } = -1;
    /// <summary>
    /// A full path, resolved against the working directory while parsing, so a later change of
    /// directory does not move it. Null when no picture is wanted.
    /// </summary>
    public string? Screenshot { get; init; }
    /// <summary>
    /// A full path like the screenshot's; null when --data was not given.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Kept without brackets: "[::1]:9001" gives "::1" here and 9001 as the port. Null when
    /// --server was not given.
    /// </summary>
    public string? ServerHost { get; init; }
    /// <summary>
    /// 0 until --server sets it together with the host, then 1 to 65535.
    /// </summary>
    public int ServerPort { get; init; }
    /// <summary>The update host ("127.0.0.1:PORT"): its gateway and version service replace the configuration's.</summary>
    public string? UpdateServer { get; init; }
    /// <summary>The development gateway's address (http or https), over the configuration's.</summary>
    public string? GatewayUrl { get; init; }
    /// <summary>The sample page to show instead of the default screen (one of <see cref="SamplePages"/>).</summary>
    public string? Sample { get; init; }
    /// <summary>The default run's play-through plays itself (no keys or mouse needed).</summary>
    public bool Autoplay { get; init; }
    /// <summary>The terminal gets the whole log, as Debug.Log does (without it: warnings and errors only).</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// Has to end with the --sample line, because Usage puts the list of pages straight after it.
    /// The raw string has no line break at its end, so Usage adds one.
    /// </summary>
    private const string UsageHead = """
        usage: Client [--headless] [--frames N] [--screenshot FILE] [--data DIR] [--server HOST:PORT] [--update-server HOST:PORT] [--gateway URL] [--sample NAME] [--autoplay] [--verbose]
          --headless         run without a window (nothing is drawn)
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as a PNG, then quit (after 120 frames unless --frames says;
                             SIGTERM or SIGINT make the current frame the last); with --autoplay the frame the
                             play-through names: the hero in the level amid the first wave
          --data DIR         the persistent folder (settings, caches, downloads)
          --server HOST:PORT the game server to connect to
          --update-server HOST:PORT  the update host: its gateway, version service and sub-package list
          --gateway URL      the development gateway that names the game server (its host also serves the notice)
          --autoplay         the default run's play-through plays itself: login, a role made, the level won
          --verbose          the terminal gets every log line, as Debug.Log does (else warnings and errors only)
          -- ARGS            the rest are the launcher's arguments (a PC channel's login)
          --sample NAME      the sample page to show instead of the default screen:
        """;

    /// <summary>The frame limit of a screenshot that the play-through's script times: a minute at 60 frames a second.</summary>
    public const int ScriptedShotFrames = 3600;

    /// <summary>The sample pages and what each shows; a new page is one new line here.</summary>
    public static readonly (string Name, string Shows)[] SamplePages =
    [
        ("lists", "list views and cullers"),
        ("layered", "the layered-image kit"),
        ("quality", "the dimmed window and the automatic quality"),
        ("vignette", "the scene's look animated"),
        ("grids", "the sectioned grid of 1,000 entries and the chat table"),
        ("creator", "the face creator's hue ring and colour board"),
        ("effects", "effects played over the sample actor, then the camera's colour filter"),
        ("chat", "emoticons in chat labels, a lace face and an icon label"),
        ("widgets", "the health bar, sliders, drag list and swipe area"),
        ("shadows", "sun shadows, a blob shadow and an after-image behind the walking actor"),
        ("overlay", "the frame-rate and memory overlay and the frame read-out"),
        ("hud", "names and bars over the moving shapes, damage numbers"),
        ("uieffects", "UI effects over and under widgets, a painted stroke"),
        ("camera", "the world camera on the walking hero: a wall pulls it in, a drag turns it, an occluder fades, a pinch asks for the close-up"),
        ("services", "chat, an echo and a voice message on the loopback service, an avatar cut for a round frame"),
        ("world", "a mirroring floor, ripples on water, a fog area and a light-mapped crate"),
        ("warnings", "ground warnings: a ring, a half-filled sector and a rectangle"),
        ("atmosphere", "fog, an area fog volume, instanced grass and the walker's projected shadow"),
        ("loading", "the sample level's scene loaded behind the loading screen, photos of the panel on the way"),
        ("cutscene", "a cut scene in the sample level: a copy of the hero turning under a fade, seen from its own camera"),
        ("skills", "the sample hero stands, runs, then casts the sample skill at 1 s and on J at a sample foe, and chain lightning at 1.5 s and on K"),
        ("buttons", "the hero's skill buttons: J the normal chain, 1 to 5 the buttons at the foe behind, cooldowns counted down"),
        ("fightcamera", "the world camera in a scripted fight: ready to fight, a lock on a foe, a fast run, a skill's distance and pitch, a shake"),
        ("mapcamera", "the map screen's orthographic camera panned by a scripted finger to the board's edge, then pinched to its smallest and largest sizes"),
        ("cameras", "per-layer culling at 150 and 250, a camera clip round the hero and back, the rail camera behind the walking hero, circling"),
        ("beasts", "monsters made ahead and reused, the sample hero with its divine beast and its pet; the beast dies once and revives"),
        ("meter", "the damage meter over a scripted fight of the sample hero and foe: its totals on the line, appended to a text file"),
        ("missiles", "the sample hero throws an orb at the sample foe at 1 s and on J, and a splitting orb at 2.5 s and on K"),
        ("level", "the sample level entered: the hero at its birth point, the first wave born around it, the door opened, then a second wave"),
        ("scenario", "a sample scenario on the hero in the sample level: the UI hides, the hero walks to a marked point, a subtitle and a fade, the UI returns"),
        ("debugpanel", "the debug panel over the sample level's scene with the free camera: its menu, then the camera page, whose FOV slider moves at 1.5 s"),
        ("guideeditor", "the guide editor window previewing guide type 2 with its tips bubble, then mirrored at 4 s and guide type 1"),
        ("ai", "a sample monster's behaviour tree in the sample level's scene: it runs up to the hero, faces it and bites"),
    ];

    /// <summary>
    /// Built from the table at each read. Names are padded to ten characters, so "lists" gets five
    /// more spaces, while an eleven-letter name such as "fightcamera" pushes its text one column to
    /// the right.
    /// </summary>
    public static string Usage =>
        UsageHead + "\n" + string.Join("\n", Array.ConvertAll(SamplePages, p => $"                       {p.Name,-10} {p.Shows}"));

    /// <summary>Reads the arguments; on a bad one returns null and says why.</summary>
    public static ClientOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Options may come in any order, and one given twice keeps its last value, as each copy
        // overwrites the one before.
        var o = new ClientOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // a value is the next argument unless that is an option itself ("--data --headless" names no folder)
            string? Value()
            {
                // Taking a value moves the loop's own index, so the value is not read again as an
                // option. With "--frames 30" the index ends on "30" and the loop steps past it.
                // When null is returned the index stays, and the next option is still read. Only
                // two dashes mark an option here, so "-5" is taken as a value.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                // A bare "--" is met here only as an option of its own, since it starts with two
                // dashes and so is never taken as a value.
                case "--":
                    // the rest belongs to the launcher (a PC channel's login), not to the client
                    return o;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only, so "-5", "+5" and "1,000" fail, as do
                    // a missing value and a number too large for an int. Zero parses and is
                    // refused by the second test. A negative count can therefore only be the
                    // default, which the screenshot rule after the loop relies on.
                    if (!int.TryParse(Value(), System.Globalization.NumberStyles.None, null, out int n) || n <= 0)
                    {
                        error = "--frames needs a positive number";
                        return null;
                    }
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    var file = Value();
                    // Checked before the path is resolved, because GetFullPath throws on an empty
                    // string.
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    o = o with { Screenshot = Path.GetFullPath(file) };
                    break;
                case "--data":
                    var dir = Value();
                    // An empty or blank name, as an unset shell variable in quotes gives, is
                    // refused like a missing one.
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data needs a folder";
                        return null;
                    }
                    o = o with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--server":
                    var hp = Value();
                    if (!TryParseServer(hp, out var host, out int port))
                    {
                        // Null means no value followed the option, so there is nothing to quote;
                        // otherwise the message shows the refused text.
                        error = hp == null
                            ? "--server needs HOST:PORT"
                            : $"--server needs HOST:PORT (an IPv6 address in brackets, as [::1]:9001), not '{hp}'";
                        return null;
                    }
                    o = o with { ServerHost = host, ServerPort = port };
                    break;
                case "--update-server":
                    var up = Value();
                    if (!TryParseServer(up, out var uhost, out int uport))
                    {
                        error = "--update-server needs HOST:PORT";
                        return null;
                    }
                    // The parsed host has lost its brackets. Only an IPv6 address can contain a
                    // colon at this point, so it gets them back and the port stays separable:
                    // "[::1]:80" becomes "::1" and then "[::1]:80" again.
                    o = o with { UpdateServer = (uhost.Contains(':') ? "[" + uhost + "]" : uhost) + ":" + uport };
                    break;
                case "--gateway":
                    var gw = Value();
                    if (!Uri.TryCreate(gw, UriKind.Absolute, out var gwUri) || gwUri.Scheme is not ("http" or "https"))
                    {
                        error = gw == null ? "--gateway needs a URL" : $"--gateway needs an http or https URL, not '{gw}'";
                        return null;
                    }
                    // The text is kept as typed, not in the form Uri would give it.
                    o = o with { GatewayUrl = gw };
                    break;
                case "--sample":
                    var sample = Value();
                    // The match is exact, so "Lists" is refused. A missing value matches no page
                    // and gets the same message, which names the valid ones.
                    if (Array.FindIndex(SamplePages, p => p.Name == sample) < 0)
                    {
                        error = "--sample needs a page name: " + string.Join(", ", Array.ConvertAll(SamplePages, p => p.Name));
                        return null;
                    }
                    o = o with { Sample = sample };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                // The empty message sets a request for help apart from a mistake; both return
                // null, so a caller has to look at the text and not only at the result.
                case "-h" or "--help":
                    error = "";
                    return null;
                // Stray words end here too, such as the second one in "--frames 30 40".
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Tested after the loop, when both options are known, so their order on the command line
        // does not matter.
        if (o.Screenshot != null && o.Headless)
        {
            error = "--screenshot needs a window; it cannot be taken with --headless";
            return null;
        }
        if (o.Autoplay && o.Sample != null)
        {
            error = "--autoplay plays the default run; it cannot be given with --sample";
            return null;
        }
        // the play-through playing alone names its own moment; the frame limit only ends a run that never reaches it
        if (o.Screenshot != null && o.Frames < 0) o = o with { Frames = o.Autoplay ? ScriptedShotFrames : 120 };
        return o;
    }

    /// <summary>HOST:PORT with a host name, an IPv4 address or a bracketed IPv6 address, and a port of 1 to 65535.</summary>
    static bool TryParseServer(string? text, out string host, out int port)
    {
        // Both results are set before the first return. After a failure the port may still hold a
        // refused number ("host:70000" leaves 70000), so callers use the two only when the method
        // returns true.
        host = "";
        port = 0;
        if (string.IsNullOrEmpty(text)) return false;
        // The last colon splits off the port, because an IPv6 address has colons of its own:
        // "[::1]:9001" is cut at index 5.
        int colon = text.LastIndexOf(':');
        // The first test refuses both a text without a colon (-1) and one without a host
        // (":9001"). It has to come before the parse, which at -1 would read the whole text as the
        // port. "host:" fails as an empty number.
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, null, out port) || port is <= 0 or > 65535)
            return false;
        var h = text[..colon];
        // Only brackets admit IPv6. A bare "::1:9001" is cut to "::1", which the host name check
        // classes as IPv6 and so refuses, as it is unclear where such an address ends and its port
        // begins.
        if (h.StartsWith('[') && h.EndsWith(']'))
        {
            h = h[1..^1];
            if (!System.Net.IPAddress.TryParse(h, out var ip) || ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return false;
        }
        else if (Uri.CheckHostName(h) is not (UriHostNameType.Dns or UriHostNameType.IPv4)) return false;
        // Set only once the checks have passed, so a refused text leaves the host empty.
        host = h;
        return true;
    }
}
