using Framework;

namespace Tools.Update;

/// <summary>
/// The sample sub-packages from "content/update/subpackages": each folder "sub_N" packed as "sub_N.lz4" the way the
/// client unpacks it, with its index file "sub_N.txt" naming each file and its MD5.
/// </summary>
public static class SampleSubPackages
{
    public static int Serve(UpdateServer server, string contentRoot, string workDir)
    {
        var source = Path.Combine(contentRoot, "update", "subpackages");
        if (!Directory.Exists(source)) return 0;
        int count = 0;
        foreach (var dir in Directory.GetDirectories(source).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(dir);
            var package = Path.Combine(workDir, name + ".lz4");
            if (!LZ4Helper.CompressDirectory(dir + "/", null, package, false)) throw new IOException("the sample sub-package " + name + " could not be packed");
            var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
            var index = string.Concat(files.Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/') + "|" + UpdateServer.Md5(File.ReadAllBytes(f)) + "\n"));
            server.AddSubPackage(name + ".lz4", File.ReadAllBytes(package), files.Sum(f => new FileInfo(f).Length), name + ".txt", System.Text.Encoding.UTF8.GetBytes(index));
            count++;
        }
        return count;
    }
}
