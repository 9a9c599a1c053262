using Fixtures;
using NS_Level;
using Tools.Levels;
using Xunit;

namespace Fuzz.Tests;

/// <summary>The level data reader takes mutated level files: a file that does not decode onto the level's
/// records is refused with its own error, never an escape.</summary>
public sealed class LevelFuzz : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_level_reader_refuses_mutated_files_with_its_own_error_only()
    {
        var seeds = Directory.GetFiles(Path.Combine(RepoPaths.Root, "content", "levels"), "*.json")
            .Select(p => LevelFiles.Write(LevelFiles.Parse(File.ReadAllText(p)))).ToList();
        Assert.NotEmpty(seeds);
        FuzzRun.Run("level files", seeds, FuzzRun.Inputs(2000), input => LevelDataStream.Read(input), typeof(InvalidDataException));
    }
}
