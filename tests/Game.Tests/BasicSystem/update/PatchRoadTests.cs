/*
 * Takes one patch through its whole life: the packaging tool packs a folder in a separate process,
 * LZ4UnzipWorker unpacks the package on a thread of its own, and BsPatchManager then applies the
 * binary diff to the installed bundle. UpdateFixture sets up the folders and the static state they
 * share, so it comes first. The order of steps matters: the old bundle must lie in the persistent
 * folder, and the diff and its configuration must be unpacked, before CheckBsdiffFiles runs. A
 * second round repeats both steps over the result of the first.
 */
using System.Diagnostics;
using Fixtures;
using Framework;
using Xunit;
using static Game.Tests.BasicSystem.update.UpdateFixture;

namespace Game.Tests.BasicSystem.update;

/// <summary>The packaging tool's package, unpacked and patched in a fresh persistent folder, end to end.</summary>
public class PatchRoadTests
{
    static int PackageBuilder(params string[] args)
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "PackageBuilder.dll");
        var psi = new ProcessStartInfo("dotnet", [tool, .. args]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        // Both pipes are drained at once: if standard error were read only after standard output,
        // a child that filled the error pipe would block and neither side would go on.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // A failed run shows the tool's own error text as the assertion message, so a caller that
        // gets a value back gets 0.
        Assert.True(p.ExitCode == 0, err.Result);
        return p.ExitCode;
    }

    [Fact]
    public void The_tool_packs_a_patch_folder_that_unpacks_and_patches_into_the_persistent_folder()
    {
        using var f = new UpdateFixture();
        // the patch: the sample folder, a binary diff of an installed bundle and its configuration
        var patch = f.Work + "patch/";
        var sample = Path.Combine(RepoPaths.Root, "tests/Game.Tests/BasicSystem/update/data/sample");
        foreach (var file in Directory.GetFiles(sample, "*", SearchOption.AllDirectories))
        {
            var to = patch + Path.GetRelativePath(sample, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // The new bundle differs in the middle and in length: byte 10 is flipped and 3,000 bytes
        // are added, 203,000 in all, so the diff must carry a change as well as an extension.
        var oldHero = Bytes(200_000, 21);
        var newHero = oldHero.Concat(Bytes(3000, 22)).ToArray();
        newHero[10] ^= 1;
        Directory.CreateDirectory(patch + "diffs");
        File.WriteAllBytes(patch + "diffs/hero.ab.diff", BsDiffKit.Make(oldHero, newHero, 4096));
        // Each configuration line holds the diff's path, the MD5 of the bundle it applies to and
        // the MD5 of the result.
        File.WriteAllText(patch + "bsdiffconfig.txt", $"diffs/hero.ab.diff|{BsDiffKit.Md5(oldHero)}|{BsDiffKit.Md5(newHero)}\n");
        Directory.CreateDirectory(f.Persist);
        File.WriteAllBytes(f.Persist + "hero", oldHero);

        var pkg = f.Work + "patch_1.0.1.zip";
        PackageBuilder("--compress-directory", patch, "--out", pkg);

        void Unpack()
        {
            var worker = new LZ4UnzipWorker(pkg, f.Persist, 0);
            var thread = new Thread(worker.StartUnzip) { Priority = ThreadPriority.Highest };
            thread.Start();
            // The time limit turns a hung worker into a failed test, and the result is read only
            // once the thread has ended.
            Assert.True(thread.Join(20000));
            Assert.False(worker.GetUnzipResult().Errors);
            Assert.Equal(1f, worker.GetUnzipResult().UnZipPercent);
        }
        Unpack();
        var run = BsPatchManager.CheckBsdiffFiles();

        Assert.Equal(new BsPatchRun(1, 0, 0), run);
        foreach (var file in Directory.GetFiles(sample, "*", SearchOption.AllDirectories))
        {
            // The record keeps names with forward slashes, so a Windows path is converted before
            // it is looked up.
            var rel = Path.GetRelativePath(sample, file).Replace('\\', '/');
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(f.Persist + rel));
            Assert.True(AssetUpdateRecord.Instance.CheckFile(rel, out _), rel);
        }
        Assert.Equal(newHero, File.ReadAllBytes(f.Persist + "hero"));
        Assert.Contains("hero", f.RecordLines);
        Assert.True(Zorv.AssetBundleExistsInfo.CheckFileType("sub/hello.lua"));
        Assert.False(File.Exists(f.Persist + "diffs/hero.ab.diff"));
        Assert.False(File.Exists(f.Persist + "bsdiffconfig.txt"));
        // nothing outside the target but the unpack log and the settings
        Assert.Empty(f.FilesOutside(f.Persist, f.Work, f.E.DataDir + "/HotUnZipLog.txt", f.E.DataDir + "/prefs.json"));
        Assert.Empty(Directory.GetFiles(f.Persist, "*.part", SearchOption.AllDirectories));
        Assert.Contains("End UnZip. \n\tErrors:False", f.HotLog);

        // the same package unpacked again (a lost version record asks for it once more): its diff finds the bundle
        // new already and goes, nothing stays staged
        Unpack();
        // The diff is back on disk here, so its absence further down is the work of the second
        // patch run.
        Assert.True(File.Exists(f.Persist + "diffs/hero.ab.diff"));
        Assert.Equal(new BsPatchRun(0, 0, 0), BsPatchManager.CheckBsdiffFiles());
        Assert.True(f.E.Log.Contains("local ab file is new and md5 is right,skip,file：hero"));
        Assert.Equal(newHero, File.ReadAllBytes(f.Persist + "hero"));
        Assert.False(File.Exists(f.Persist + "diffs/hero.ab.diff"));
        Assert.False(File.Exists(f.Persist + "bsdiffconfig.txt"));
        Assert.Empty(Directory.GetFiles(f.Persist + "bsdiff"));
    }
}
