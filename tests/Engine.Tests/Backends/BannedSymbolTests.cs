/*
 * Keeps raylib behind one folder by searching the text of the .cs files under src for the name
 * Raylib_cs. A match outside the Raylib backend folder fails the test, and the assertion shows the
 * relative paths.
 */
using Xunit;

namespace Engine.Tests.Backends;

public class BannedSymbolTests
{
    /// <summary>
    /// Climbs from the test binaries until a folder holds Client.slnx, and throws once there is no
    /// parent left.
    /// </summary>
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Client.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    [Fact]
    public void Only_the_raylib_backend_uses_raylib()
    {
        var root = RepoRoot();
        // The closing separator stops a sibling folder whose name merely begins with Raylib from
        // being allowed too.
        var allowed = Path.Combine(root, "src", "Engine", "Backends", "Raylib") + Path.DirectorySeparatorChar;
        var offenders = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.StartsWith(allowed, StringComparison.Ordinal))
            .Where(f => File.ReadAllText(f).Contains("Raylib_cs", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(root, f))
            .ToList();
        Assert.Empty(offenders);
    }
}
