namespace Fixtures;

/// <summary>Folders of the repository, found from the test's output folder.</summary>
public static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Client.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("Client.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Content => Path.Combine(Root, "content");
}
