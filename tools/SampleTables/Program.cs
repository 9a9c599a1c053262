/*
 * Renders the sample table sources, then writes them under the folder given as the first argument
 * or, with --check, lists the names that differ on standard error. The exit code carries the
 * result: 0 for success, 1 for stale sources or a TableSourceException, 2 for bad arguments.
 */
using Tools.SampleTables;
using Tools.Tables;

// SampleTables <table source folder> [--check]: writes the sample sources, or with --check says which differ.
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "--check"))
{
    Console.Error.WriteLine("usage: SampleTables <table source folder> [--check]");
    return 2;
}
try
{
    // Rendering comes before the mode is chosen, so both modes work from the same text, and a
    // TableSourceException thrown here ends the run before any target is replaced.
    var files = SampleSources.Render();
    if (args.Length == 2)
    {
        var stale = SampleSources.Stale(args[0], files);
        foreach (var name in stale) Console.Error.WriteLine($"{name} differs from what SampleTables writes");
        // A single differing name is enough for exit code 1, which lets a calling script fail on
        // it.
        return stale.Count == 0 ? 0 : 1;
    }
    foreach (var (name, text) in files)
    {
        var path = Path.Combine(args[0], name);
        // The temporary name sits beside the target, so the move stays within one folder; a write
        // that fails midway leaves the earlier source as it was. The folder must already exist,
        // since WriteAllText does not create it.
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        // The last argument permits overwriting, without which a second run would fail on the
        // sources left by the first.
        File.Move(temp, path, true);
    }
    Console.WriteLine($"sample tables: {files.Count} sources written to {args[0]}");
    return 0;
}
catch (TableSourceException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
