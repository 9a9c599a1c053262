using Engine;

// Checks that a screenshot of the first scene (content/scenes/first.scene) shows it: the camera's clear colour at
// the top, the green sphere in the middle, the red cube left of it, the caption's light pixels in the top left
// corner. Exit code 0 when it does.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ShotCheck FILE.png");
    return 2;
}
byte[] bytes;
try
{
    bytes = File.ReadAllBytes(args[0]);
}
catch (IOException e)
{
    Console.Error.WriteLine($"screenshot: cannot read {args[0]}: {e.Message}");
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

var sky = At(w / 2, h / 10);
if (Math.Abs(sky.r - 120) > 14 || Math.Abs(sky.g - 158) > 14 || Math.Abs(sky.b - 204) > 14)
    failures.Add($"background at the top is {sky.r},{sky.g},{sky.b}, not the camera's clear colour");

var sphere = At(w / 2, h * 35 / 72);
if (!(sphere.g > 120 && sphere.r < 110 && sphere.b < 110))
    failures.Add($"the middle is {sphere.r},{sphere.g},{sphere.b}, not the green sphere");

var cube = At(w * 45 / 128, h * 39 / 72);
if (!(cube.r > 120 && cube.g < 80 && cube.b < 80))
    failures.Add($"left of the middle is {cube.r},{cube.g},{cube.b}, not the red cube");

int light = 0;
for (int y = 10; y < 45 && y < h; y++)
    for (int x = 10; x < 200 && x < w; x++)
    {
        var p = At(x, y);
        if (p.r > 200 && p.g > 200 && p.b > 200) light++;
    }
if (light < 30) failures.Add($"no caption text in the top left ({light} light pixels)");

foreach (var f in failures) Console.Error.WriteLine("screenshot: " + f);
if (failures.Count == 0) Console.WriteLine($"screenshot: the scene is there ({w}x{h})");
return failures.Count == 0 ? 0 : 1;
