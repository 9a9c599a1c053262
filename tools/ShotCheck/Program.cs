using Engine;

// Checks that a screenshot shows the sample script's screen, reached through the start-up sequence and the update
// screen: the dark sky at the top (the sample backdrop's sky under the script's warm camera tint), the white
// title line above the middle and the green status line below it (the update screen has no green line). Exit code 0
// when it does. With --update-bar it checks instead that the update screen's progress bar (800 x 20 design pixels,
// 250 below the middle) is filled to about half; with --console, that the developer console's window on the left
// shows green answers (a command list, a system block) and a yellow warning; with --overlay, that the memory table's
// white labels stand down the left and the frame read-out's yellow text at the top right.
// With --changed BEFORE AFTER X0 Y0 X1 Y1, that the rectangle (window pixels from the top left) differs between two
// pictures of the window (PNG, or X window dumps taken while the program runs, as xwd writes them).
if (args.Length == 7 && args[0] == "--changed") return Changed(args);
bool bar = args.Length == 2 && args[0] == "--update-bar";
bool console = args.Length == 2 && args[0] == "--console";
bool overlay = args.Length == 2 && args[0] == "--overlay";
if (args.Length != 1 && !bar && !console && !overlay)
{
    Console.Error.WriteLine("usage: ShotCheck [--update-bar | --console | --overlay] FILE.png");
    return 2;
}
var file = args[^1];
byte[] bytes;
try
{
    bytes = File.ReadAllBytes(file);
}
catch (IOException e)
{
    Console.Error.WriteLine($"screenshot: cannot read {file}: {e.Message}");
    return 1;
}
var pixels = new RaylibImageCodec().Decode(bytes, out int w, out int h);
if (pixels == null || w < 320 || h < 200)
{
    Console.Error.WriteLine($"screenshot: not a usable image ({w}x{h})");
    return 1;
}

// rows are bottom first
Color32 At(int x, int yFromTop) => pixels[(h - 1 - yFromTop) * w + x];
var failures = new List<string>();

if (bar)
{
    // the bar's row, and its span: the gold fill, then the dark rest
    int y = h / 2 + 250 * h / 720, left = w / 2 - 400 * w / 1280, right = w / 2 + 400 * w / 1280;
    int gold = 0, dark = 0;
    for (int x = left + 2; x < right - 2; x++)
    {
        var p = At(x, y);
        if (p.r > 200 && p.g > 150 && p.b < 110) gold++;
        else if (p.r < 60 && p.g < 60 && p.b < 70) dark++;
    }
    double share = gold + dark == 0 ? 0 : (double)gold / (gold + dark);
    if (gold + dark < (right - left) * 9 / 10) Console.Error.WriteLine($"screenshot: no progress bar on the update screen ({gold} filled, {dark} empty pixels)");
    else if (share is < 0.35 or > 0.65) Console.Error.WriteLine($"screenshot: the progress bar is at {share:P0}, not near half");
    else
    {
        Console.WriteLine($"screenshot: the update screen's bar is at {share:P0} ({w}x{h})");
        return 0;
    }
    return 1;
}

if (console)
{
    // the window is the left 586 of 1280 design pixels; its answers are pure green, warnings yellow
    int greenText = 0, yellowText = 0;
    for (int y = 0; y < h; y++)
        for (int x = 0; x < 586 * w / 1280; x++)
        {
            var p = At(x, y);
            if (p.g > 180 && p.r < 90 && p.b < 90) greenText++;
            else if (p.r > 180 && p.g > 160 && p.b < 70) yellowText++;
        }
    if (greenText > 1500 && yellowText > 100)
    {
        Console.WriteLine($"screenshot: the console shows its answers ({greenText} green, {yellowText} yellow pixels)");
        return 0;
    }
    Console.Error.WriteLine($"screenshot: the console's answers are missing ({greenText} green, {yellowText} yellow pixels)");
    return 1;
}

if (overlay)
{
    // the table's labels: x 50 to 300, y 50 to 330 in window pixels (below the caption); the read-out right of 1000
    int tableText = 0, readOut = 0;
    for (int y = 50 * h / 720; y < 330 * h / 720; y++)
        for (int x = 50 * w / 1280; x < 300 * w / 1280; x++)
            if (At(x, y) is var p && p.r > 200 && p.g > 200 && p.b > 200) tableText++;
    for (int y = 0; y < 50 * h / 720; y++)
        for (int x = 1000 * w / 1280; x < w; x++)
            if (At(x, y) is var p && p.r > 200 && p.g > 160 && p.b < 100) readOut++;
    if (tableText > 400 && readOut > 150)
    {
        Console.WriteLine($"screenshot: the overlay's table and the frame read-out are drawn ({tableText} white, {readOut} yellow pixels)");
        return 0;
    }
    Console.Error.WriteLine($"screenshot: the overlay is missing ({tableText} white, {readOut} yellow pixels)");
    return 1;
}

var top = At(w / 2, h / 10);
// the sky (20, 26, 41) under a 30% orange tint, darkened by the vignette
if (top.r is < 50 or > 110 || top.g is < 30 or > 80 || top.b is < 20 or > 60 || top.r <= top.b)
    failures.Add($"background at the top is {top.r},{top.g},{top.b}, not the tinted dark sky of the sample screen");

int Count(int y0, int y1, Func<Color32, bool> test)
{
    int n = 0;
    for (int y = y0; y < y1 && y < h; y++)
        for (int x = w / 4; x < w * 3 / 4; x++)
            if (test(At(x, y))) n++;
    return n;
}

int white = Count(h * 36 / 100, h * 48 / 100, p => p.r > 200 && p.g > 200 && p.b > 200);
if (white < 200) failures.Add($"no title line above the middle ({white} white pixels)");

int green = Count(h * 49 / 100, h * 58 / 100, p => p.g > 180 && p.r < 190 && p.b < 190 && p.g > p.r + 40);
if (green < 200) failures.Add($"no status line of the sample script below the middle ({green} green pixels)");

foreach (var f in failures) Console.Error.WriteLine("screenshot: " + f);
if (failures.Count == 0) Console.WriteLine($"screenshot: the sample script's screen is there ({w}x{h})");
return failures.Count == 0 ? 0 : 1;

static int Changed(string[] args)
{
    var r = args[3..].Select(int.Parse).ToArray();
    var a = Picture.Read(args[1]);
    var b = Picture.Read(args[2]);
    if (a == null || b == null || a.Width != b.Width || a.Height != b.Height || r[2] > a.Width || r[3] > a.Height)
    {
        Console.Error.WriteLine($"screenshot: {args[1]} and {args[2]} are not two pictures of one window");
        return 1;
    }
    int changed = 0, all = 0, lit = 0;
    for (int y = r[1]; y < r[3]; y++)
        for (int x = r[0]; x < r[2]; x++)
        {
            all++;
            var (p, q) = (a.At(x, y), b.At(x, y));
            if (p.r + p.g + p.b > 30 && q.r + q.g + q.b > 30) lit++;
            if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) changed++;
        }
    if (lit < all / 4)
    {
        Console.Error.WriteLine($"screenshot: the region ({string.Join(", ", r)}) is dark in a picture: not the window's picture");
        return 1;
    }
    double share = all == 0 ? 0 : (double)changed / all;
    if (share < 0.005)
    {
        Console.Error.WriteLine($"screenshot: the region ({string.Join(", ", r)}) did not change ({changed} of {all} pixels)");
        return 1;
    }
    Console.WriteLine($"screenshot: the region ({string.Join(", ", r)}) changed ({changed} of {all} pixels, {share:P1})");
    return 0;
}

/// <summary>A picture read from a PNG or from an X window dump (version 7, Z format, 24 or 32 bits a pixel).</summary>
sealed class Picture
{
    public int Width, Height;
    Color32[] _px = [];
    bool _topFirst;

    public Color32 At(int x, int yFromTop) => _px[(_topFirst ? yFromTop : Height - 1 - yFromTop) * Width + x];

    public static Picture? Read(string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (IOException)
        {
            return null;
        }
        if (bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P')
        {
            var px = new RaylibImageCodec().Decode(bytes, out int w, out int h);
            return px == null ? null : new Picture { Width = w, Height = h, _px = px };
        }
        return ReadDump(bytes);
    }

    static Picture? ReadDump(byte[] b)
    {
        if (b.Length < 100) return null;
        uint F(int i) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(i * 4));
        uint headerSize = F(0), version = F(1), format = F(2), width = F(4), height = F(5), byteOrder = F(7), bpp = F(11), stride = F(12), colours = F(19);
        if (version != 7 || format != 2 || (bpp != 32 && bpp != 24) || width is 0 or > 10000 || height is 0 or > 10000) return null;
        long start = headerSize + colours * 12L;
        if (start + stride * (long)height > b.Length || stride < width * (bpp / 8)) return null;
        var px = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                long o = start + y * (long)stride + x * (bpp / 8);
                // least significant byte first: blue, green, red
                var (bl, g, rd) = byteOrder == 0 ? (b[o], b[o + 1], b[o + 2]) : bpp == 32 ? (b[o + 3], b[o + 2], b[o + 1]) : (b[o + 2], b[o + 1], b[o]);
                px[y * width + x] = new Color32(rd, g, bl, 255);
            }
        return new Picture { Width = (int)width, Height = (int)height, _px = px, _topFirst = true };
    }
}
