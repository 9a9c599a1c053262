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
            dir=$(dirname "$2"); name=$(basename "$2" .csproj); out=Release
            case "$*" in *ClientDev=true*) [ "$name" = Client ] && out=Dev ;; esac
            mkdir -p "$dir/bin/$out/net10.0" && : >"$dir/bin/$out/net10.0/$name.dll"
            echo "  Optimizing assemblies for size may change the behavior of the app. Be sure to test after publishing."
            exit 0 ;;
          *LoopbackServer.dll) echo "[loopback] listening on 127.0.0.1:1"; exec sleep 60 ;;
          *UpdateServer.dll) echo "[update] listening on 127.0.0.1:2"; exec sleep 60 ;;
        esac
        exit 0
        """;

    static (int Code, string Output, string[] Builds) Run(Scratch s, params string[] args) => Run(s, out _, args);

    static (int Code, string Output, string[] Builds) Run(Scratch s, out string[] calls, params string[] args)
    {
        var (code, output, builds, all) = RunAll(s, args);
        calls = all;
        return (code, output, builds);
    }

    static (int Code, string Output, string[] Builds, string[] Calls) RunAll(Scratch s, string[] args)
    {
        var calls = s.Path("calls");
        File.WriteAllText(calls, "");
        var psi = new ProcessStartInfo("bash", [s.Path("repo/run.sh"), .. args]) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["PATH"] = s.Path("bin") + ":" + Environment.GetEnvironmentVariable("PATH");
        psi.Environment["DOTNET_CALLS"] = calls;
        // a display is there: the client is started as it is
        psi.Environment["WAYLAND_DISPLAY"] = "stand-in";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), output);
        var all = File.ReadAllLines(calls);
        return (p.ExitCode, output + err.Result, all.Where(l => l.StartsWith("build ", StringComparison.Ordinal)).ToArray(), all);
    }

    static Scratch Outline()
    {
        var s = new Scratch();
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
        return s;
    }

    [Fact]
    public void The_development_build_has_its_own_folder_and_stamp_and_leaves_the_shipped_build_alone()
    {
        using var s = Outline();
        Assert.Equal(3, Run(s).Builds.Length);

        var dev = Run(s, out var calls, "--dev", "--frames", "5", "--", "--dev");
        Assert.True(dev.Code == 0, dev.Output);
        Assert.Equal(3, dev.Builds.Length);
        Assert.All(dev.Builds, b => Assert.Contains("-p:ClientDev=true", b));
        // the program starts from the development folder, without run.sh's own option; what follows "--" is kept
        var client = Assert.Single(calls, c => c.Contains("Client.dll", StringComparison.Ordinal));
        Assert.StartsWith("src/Client/bin/Dev/net10.0/Client.dll ", client);
        Assert.EndsWith("--frames 5 -- --dev", client);
        Assert.DoesNotContain("Client.dll --dev", client);

        Assert.Empty(Run(s, "--dev").Builds);
        // the shipped build's stamp is its own: nothing changed since its build
        Assert.Empty(Run(s, out calls).Builds);
        Assert.Contains(calls, c => c.StartsWith("src/Client/bin/Release/net10.0/Client.dll", StringComparison.Ordinal));

        Thread.Sleep(20);
        File.AppendAllText(s.Path("repo/content/lua/Main.lua"), "-- changed\n");
        Assert.Equal(3, Run(s, "--dev").Builds.Length);
        Assert.Equal(3, Run(s).Builds.Length);
    }

    [Fact]
    public void An_up_to_date_start_leaves_the_builds_out_and_a_changed_or_removed_source_builds_again()
    {
        using var s = Outline();
        var repo = s.Path("repo");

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
