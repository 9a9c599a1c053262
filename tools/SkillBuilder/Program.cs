// SkillBuilder <skill XML folder> <resources root> <server extract folder>: writes each skill file's binary and
// packaged XML forms among the resources, and its server extract.
using Tools.Skills;

if (args.Length != 3)
{
    Console.Error.WriteLine("usage: SkillBuilder <skill XML folder> <resources root> <server extract folder>");
    return 2;
}
try
{
    // an engine world of the given folders only, so that nothing is made in the user's data folder
    using var host = new Engine.EngineHost(new Engine.EngineOptions
    {
        Headless = true, PersistentDataPath = args[2], StreamingAssetsPath = args[2], ResourcesPath = args[1],
    });
    // one line for the build's output: the files themselves are many
    var files = SkillFiles.Build(args[0], args[1], args[2]);
    Console.WriteLine($"SkillBuilder: {files.Count} skill files written");
    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("SkillBuilder: " + e.Message);
    return 1;
}
