// LightmapMove ready|finish <file.scene|file.prefab>...: the two steps around an outside light bake.
using Tools.Lightmaps;

// The length is tested first, so args[0] is never read from an empty command line.
if (args.Length < 2 || args[0] is not ("ready" or "finish"))
{
    Console.Error.WriteLine("usage: LightmapMove ready|finish <scene or prefab file>...");
    return 2;
}
int failed = 0;
foreach (var file in args.Skip(1))
{
    // Each file has its own try, so one that fails is reported and counted while the rest still
    // run; any failure makes the exit code 1.
    try
    {
        var n = args[0] == "ready" ? LightmapFiles.Ready(file) : LightmapFiles.Finish(file);
        Console.WriteLine($"{file}: {n} skinned renderer(s)");
    }
    catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine("LightmapMove: " + e.Message);
        failed++;
    }
}
return failed == 0 ? 0 : 1;
