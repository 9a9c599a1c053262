using System.Diagnostics;
using Fixtures;
using Xunit;

namespace Game.Tests.tools.SkillBuilder;

/// <summary>The skill builder that the program's build runs: it builds every sample skill file and says so in one line.</summary>
public sealed class SkillBuilderTests
{
    [Fact]
    public async Task The_builder_writes_every_sample_skill_and_says_so_in_one_line()
    {
        var work = Path.Combine(Path.GetTempPath(), "skill-builder-" + Guid.NewGuid().ToString("N"));
        try
        {
            var tool = Path.Combine(AppContext.BaseDirectory, "SkillBuilder.dll");
            var source = Path.Combine(RepoPaths.Content, "skills");
            var psi = new ProcessStartInfo("dotnet", [tool, source, Path.Combine(work, "Resources"), Path.Combine(work, "server")])
            {
                RedirectStandardOutput = true, RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync();
            Assert.True(p.ExitCode == 0, await err);
            int skills = Directory.GetFiles(source, "*.xml").Length;
            Assert.True(skills > 1);
            Assert.Equal(skills, Directory.GetFiles(Path.Combine(work, "Resources"), "*.bytes", SearchOption.AllDirectories).Count(f => f.Contains("BIN")));
            int written = Directory.GetFiles(work, "*", SearchOption.AllDirectories).Length;
            Assert.Equal([$"SkillBuilder: {written} skill files written"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, true);
        }
    }
}
