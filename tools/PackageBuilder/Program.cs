using PackageBuilder;

// PackageBuilder --content <folder> --out <folder> [--description <build.json>] [--store <folder>]
// PackageBuilder --app-package <streaming folder> --out <package file>
// PackageBuilder --compress-directory <folder> --out <resource package file>
string? content = null, output = null, description = null, appPackage = null, store = null, compressDir = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--content":
            content = args[i + 1];
            break;
        case "--out":
            output = args[i + 1];
            break;
        case "--description":
            description = args[i + 1];
            break;
        case "--store":
            store = args[i + 1];
            break;
        case "--app-package":
            appPackage = args[i + 1];
            break;
        case "--compress-directory":
            compressDir = args[i + 1];
            break;
        default:
            Console.Error.WriteLine($"PackageBuilder: unknown option '{args[i]}'");
            return 2;
    }
}
if ((content != null ? 1 : 0) + (appPackage != null ? 1 : 0) + (compressDir != null ? 1 : 0) != 1 || output == null || args.Length % 2 != 0)
{
    Console.Error.WriteLine("usage: PackageBuilder --content <folder> --out <folder> [--description <build.json>] [--store <folder>]");
    Console.Error.WriteLine("       PackageBuilder --app-package <streaming folder> --out <package file>");
    Console.Error.WriteLine("       PackageBuilder --compress-directory <folder> --out <resource package file>");
    return 2;
}
if (compressDir != null)
{
    try
    {
        // a folder given with a trailing "/" names its entries without a leading "/"
        Framework.LZ4Helper.CompressDirectory(compressDir, null, output, false);
        Console.WriteLine($"PackageBuilder: resource package -> {Path.GetFullPath(output)}");
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"PackageBuilder: error: {e.Message}");
        return 1;
    }
}
if (appPackage != null)
{
    try
    {
        bool written = AppPackage.Write(appPackage, output);
        Console.WriteLine($"PackageBuilder: application package {(written ? "written" : "unchanged")} -> {Path.GetFullPath(output)}");
        return 0;
    }
    catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"PackageBuilder: error: {e.Message}");
        return 1;
    }
}
description ??= Path.Combine(content!, "build.json");
try
{
    var (manifest, packages) = ContentBuild.ReadDescription(description);
    var result = new ContentBuild(content!, output).Run(manifest, packages, store);
    foreach (var w in result.Warnings) Console.WriteLine($"PackageBuilder: warning: {w}");
    Console.WriteLine($"PackageBuilder: {result.Written} written, {result.Unchanged} unchanged -> {Path.GetFullPath(output)}");
    return 0;
}
catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
{
    // MSBuild shows "error:" lines as build errors
    Console.Error.WriteLine($"PackageBuilder: error: {e.Message}");
    return 1;
}
