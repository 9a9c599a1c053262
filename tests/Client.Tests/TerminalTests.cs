using Xunit;

namespace Client.Tests;

/// <summary>
/// The terminal of a normal run is a player's: warnings and errors only; the developer's lines go to Debug.Log, and
/// with --verbose to the terminal too.
/// </summary>
public sealed class TerminalTests
{
    [Fact]
    public void A_normal_run_leaves_its_lines_to_the_log_file_and_verbose_puts_them_on_the_terminal()
    {
        using var s = new Scratch();
        using (var run = new ProgramRun(ProgramRun.BuiltFolder, ["--headless", "--frames", "600", "--data", s.Path("quiet")], verbose: false))
        {
            Assert.Equal(0, run.Exit());
            Assert.True(run.Stdout.Length == 0, run.Describe());
            Assert.All(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Matches("^(Warning|Error): ", l));
            var log = File.ReadAllText(s.Path("quiet/Debug.Log"));
            foreach (var line in new[] { "Client started (headless)", "Main: scripts started", "[CS][", "OnApplicationQuit after" }) Assert.Contains(line, log);
        }
        using (var run = new ProgramRun(ProgramRun.BuiltFolder, ["--headless", "--frames", "600", "--data", s.Path("verbose")]))
        {
            Assert.Equal(0, run.Exit());
            foreach (var line in new[] { "Client started (headless)", "Main: scripts started", "[CS][", "OnApplicationQuit after" }) Assert.Contains(line, run.Stdout);
        }
    }
}
