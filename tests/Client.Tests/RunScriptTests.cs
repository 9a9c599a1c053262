using System.Diagnostics;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>
/// run.sh in a copy of the repository's outline, with a stand-in for dotnet that records what it is asked (a build
/// writes the project's program; the servers say where they listen; the client ends at once): an up-to-date start
/// leaves the builds out, a source changed, added or removed builds again, and the linker's notice comes in our words.
/// </summary>
public sealed class RunScriptTests
{
    const string StandIn = """
        #!/bin/sh
        echo "$*" >>"$DOTNET_CALLS"
        case "$1" in
          build)
            dir=$(dirname "$2"); name=$(basename "$2" .csproj)
            mkdir -p "$dir/bin/Release/net10.0" && : >"$dir/bin/Release/net10.0/$name.dll"
            echo "  Optimizing assemblies for size may change the behavior of the app. Be sure to test after publishing."
            exit 0 ;;
          *LoopbackServer.dll) echo "[loopback] listening on 127.0.0.1:1"; exec sleep 60 ;;
          *UpdateServer.dll) echo "[update] listening on 127.0.0.1:2"; exec sleep 60 ;;
        esac
        exit 0
        """;

    static (int Code, string Output, string[] Builds) Run(Scratch s)
    {
        var calls = s.Path("calls");
        File.WriteAllText(calls, "");
        var psi = new ProcessStartInfo("bash", [s.Path("repo/run.sh")]) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["PATH"] = s.Path("bin") + ":" + Environment.GetEnvironmentVariable("PATH");
        psi.Environment["DOTNET_CALLS"] = calls;
        // a display is there: the client is started as it is
        psi.Environment["WAYLAND_DISPLAY"] = "stand-in";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), output);
        return (p.ExitCode, output + err.Result, File.ReadAllLines(calls).Where(l => l.StartsWith("build ", StringComparison.Ordinal)).ToArray());
    }

    [Fact]
    public void An_up_to_date_start_leaves_the_builds_out_and_a_changed_or_removed_source_builds_again()
    {
        using var s = new Scratch();
        var repo = Directory.CreateDirectory(s.Path("repo")).FullName;
        File.Copy(Path.Combine(RepoPaths.Root, "run.sh"), Path.Combine(repo, "run.sh"));
        foreach (var file in new[] { "src/Client/Client.csproj", "tools/LoopbackServer/LoopbackServer.csproj", "tools/UpdateServer/UpdateServer.csproj",
                     "content/tables/dataconfig_a.txt", "content/lua/Main.lua", "Client.slnx" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(repo, file))!);
            File.WriteAllText(Path.Combine(repo, file), "");
        }
        Directory.CreateDirectory(s.Path("bin"));
        File.WriteAllText(s.Path("bin/dotnet"), StandIn.Replace("\r", "") + "\n");
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(s.Path("bin/dotnet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var first = Run(s);
        Assert.True(first.Code == 0, first.Output);
        Assert.Equal(3, first.Builds.Length);
        Assert.DoesNotContain("Optimizing assemblies for size", first.Output);
        Assert.Contains("the linker's notice about it is expected", first.Output);

        var again = Run(s);
        Assert.True(again.Code == 0, again.Output);
        Assert.Empty(again.Builds);
        Assert.Contains("Nothing changed since the last build: starting", again.Output);

        // a file's time moves forward, and a removed one leaves only its folder's time behind
        Thread.Sleep(20);
        File.AppendAllText(Path.Combine(repo, "content/lua/Main.lua"), "-- changed\n");
        Assert.Equal(3, Run(s).Builds.Length);
        Assert.Empty(Run(s).Builds);
        Thread.Sleep(20);
        File.Delete(Path.Combine(repo, "content/tables/dataconfig_a.txt"));
        Assert.Equal(3, Run(s).Builds.Length);
    }
}
