// LevelBuilder <levels folder> <output root>: writes each level description as a level data file.
using Tools.Levels;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: LevelBuilder <levels folder> <output root>");
    return 2;
}
try
{
    foreach (var f in LevelFiles.Build(args[0], args[1])) Console.WriteLine("level data: " + f);
    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException)
{
    Console.Error.WriteLine("LevelBuilder: " + e.Message);
    return 1;
}
