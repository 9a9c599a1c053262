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
            case "$2" in
              */DevBuild.proj)
                # the development build: the client and the two servers in one
                for p in src/Client/Dev/Client tools/LoopbackServer/Release/LoopbackServer tools/UpdateServer/Release/UpdateServer; do
                  dir=${p%/*/*}; out=${p#"$dir"/}; out=${out%/*}
                  mkdir -p "$dir/bin/$out/net10.0" && : >"$dir/bin/$out/net10.0/${p##*/}.dll"
                done ;;
              *)
                dir=$(dirname "$2"); name=$(basename "$2" .csproj)
                mkdir -p "$dir/bin/Release/net10.0" && : >"$dir/bin/Release/net10.0/$name.dll" ;;
            esac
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

        // one build of the three, its packages restored first as no development build came before it
        var dev = Run(s, out var calls, "--dev", "--frames", "5", "--", "--dev");
        Assert.True(dev.Code == 0, dev.Output);
        var build = Assert.Single(dev.Builds);
        Assert.StartsWith("build tools/DevBuild/DevBuild.proj --no-restore", build);
        Assert.Contains("-p:ClientDev=true", build);
        Assert.Equal(3, calls.Count(c => c.StartsWith("restore ", StringComparison.Ordinal) && c.Contains("-p:ClientDev=true", StringComparison.Ordinal)));
        // the program starts from the development folder, without run.sh's own option; what follows "--" is kept
        var client = Assert.Single(calls, c => c.Contains("Client.dll", StringComparison.Ordinal));
        Assert.StartsWith("src/Client/bin/Dev/net10.0/Client.dll ", client);
        Assert.EndsWith("--frames 5 -- --dev", client);
        Assert.DoesNotContain("Client.dll --dev", client);

        Assert.Empty(Run(s, "--dev").Builds);
        // the shipped build's stamp is its own: nothing changed since its build
        Assert.Empty(Run(s, out calls).Builds);
        Assert.Contains(calls, c => c.StartsWith("src/Client/bin/Release/net10.0/Client.dll", StringComparison.Ordinal));

        // a changed source builds again, without a restore; a changed project restores first
        Thread.Sleep(20);
        File.AppendAllText(s.Path("repo/content/lua/Main.lua"), "-- changed\n");
        Assert.Single(Run(s, out calls, "--dev").Builds);
        Assert.DoesNotContain(calls, c => c.StartsWith("restore ", StringComparison.Ordinal));
        Assert.Equal(3, Run(s).Builds.Length);
        Thread.Sleep(20);
        File.AppendAllText(s.Path("repo/tools/UpdateServer/UpdateServer.csproj"), " ");
        Assert.Single(Run(s, out calls, "--dev").Builds);
        Assert.Equal(3, calls.Count(c => c.StartsWith("restore ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_development_build_that_finds_a_project_unrestored_restores_and_builds_again_and_a_compile_error_stops_the_start()
    {
        using var s = Outline();
        Assert.True(Run(s, "--dev").Code == 0);
        var standIn = File.ReadAllText(s.Path("bin/dotnet"));

        // the first try fails for the missing restore; the second, after it, builds
        File.WriteAllText(s.Path("bin/dotnet"), standIn.Replace("  build)\n", """
              build)
                if [ "$3" = --no-restore ]; then echo "error NETSDK1004: Assets file 'project.assets.json' not found."; exit 1; fi

            """.Replace("\r", "")));
        Thread.Sleep(20);
        File.AppendAllText(s.Path("repo/content/lua/Main.lua"), "-- changed\n");
        var again = Run(s, out var calls, "--dev");
        Assert.True(again.Code == 0, again.Output);
        Assert.Equal(2, again.Builds.Length);
        Assert.Equal(3, calls.Count(c => c.StartsWith("restore ", StringComparison.Ordinal)));
        Assert.Contains("A project's packages are not restored: restoring them", again.Output);
        Assert.Single(calls, c => c.Contains("Client.dll", StringComparison.Ordinal));

        // any other failure is shown and the program is not started
        File.WriteAllText(s.Path("bin/dotnet"), standIn.Replace("  build)\n", """
              build)
                echo "Game.cs(1,1): error CS1002: ; expected"; exit 1

            """.Replace("\r", "")));
        Thread.Sleep(20);
        File.AppendAllText(s.Path("repo/content/lua/Main.lua"), "-- changed\n");
        var failed = Run(s, out calls, "--dev");
        Assert.NotEqual(0, failed.Code);
        Assert.Single(failed.Builds);
        Assert.Contains("error CS1002", failed.Output);
        Assert.DoesNotContain(calls, c => c.Contains("Client.dll", StringComparison.Ordinal) || c.StartsWith("restore ", StringComparison.Ordinal));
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
