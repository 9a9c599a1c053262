using Tools.Tables;

// TableCompiler <source folder> <output folder> [--lang <code>]... [--merged]
var langs = new List<string>();
bool merged = false;
var paths = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--lang" && i + 1 < args.Length) langs.Add(args[++i]);
    else if (args[i] == "--merged") merged = true;
    else paths.Add(args[i]);
}
if (paths.Count != 2)
{
    Console.Error.WriteLine("usage: TableCompiler <source folder> <output folder> [--lang <code>]... [--merged]");
    return 2;
}
try
{
    var warnings = new List<string>();
    var outputs = TableBuild.Compile(paths[0], langs, merged, warnings);
    foreach (var w in warnings) Console.Error.WriteLine("warning: " + w);
    int n = TableBuild.WriteAll(paths[1], outputs, out int removed);
    Console.WriteLine($"tables: {outputs.Count} files, {n} written to {paths[1]}" + (removed > 0 ? $", {removed} of removed sources deleted" : ""));
    return 0;
}
catch (Exception e) when (e is TableSourceException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
