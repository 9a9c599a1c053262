using Framework;

namespace Tools.Update;

/// <summary>
/// The sample patch from "content/update": the files of "patch/" as they are (the version record names the patch's
/// version), and for each file of "diff/" a binary diff from the packaged file of that name
/// ("streaming/AssetBundles/Android/NAME") with its line in "bsdiffconfig.txt". Packed as the client unpacks it.
/// </summary>
public static class SamplePatch
{
    public sealed record Built(string Name, string Version, byte[] Bytes);

    public static Built Build(string contentRoot, string workDir)
    {
        var source = Path.Combine(contentRoot, "update");
        var folder = Path.Combine(workDir, "patch") + "/";
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        foreach (var file in Directory.GetFiles(Path.Combine(source, "patch"), "*", SearchOption.AllDirectories))
        {
            var to = folder + Path.GetRelativePath(Path.Combine(source, "patch"), file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var config = new List<string>();
        var diffs = Path.Combine(source, "diff");
        if (Directory.Exists(diffs))
        {
            foreach (var file in Directory.GetFiles(diffs))
            {
                var name = Path.GetFileName(file);
                var old = File.ReadAllBytes(Path.Combine(contentRoot, "streaming/AssetBundles/Android", name));
                var nu = File.ReadAllBytes(file);
                Directory.CreateDirectory(folder + "bsdiff");
                File.WriteAllBytes(folder + "bsdiff/" + name + ".diff", BsDiffWriter.Make(old, nu, 64));
                config.Add("bsdiff/" + name + ".diff|" + UpdateServer.Md5(old) + "|" + UpdateServer.Md5(nu));
            }
        }
        if (config.Count > 0) File.WriteAllLines(folder + "bsdiffconfig.txt", config);
        var version = Zorv.VersionInfo.Parse(File.ReadAllText(folder + "version.bytes")).VersionNum!;
        var name0 = "patch_" + version.Replace('.', '_') + ".zip";
        var package = Path.Combine(workDir, name0);
        if (!LZ4Helper.CompressDirectory(folder, null, package, false)) throw new IOException("the sample patch could not be packed");
        return new Built(name0, version, File.ReadAllBytes(package));
    }
}
