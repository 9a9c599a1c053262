/*
 * Checks how ModuleSwitch rows become a list of files and folders to delete, using real files on
 * disk. A test first makes a TableKit, fills a "Data" folder below its DataDir, loads rows, and
 * then compares the entries, the log or the written text file. The rules read the rows from
 * ResBinData.Instance, so rows go in through the kit before anything is asked. ModuleSwitchRules
 * is tested piece by piece: the entries, path normalising and writing the list.
 * ModuleSwtichControl is tested as the whole run from rows to file.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.res;

public class ModuleSwitchTests
{
    // a data folder with two modules' files
    static string MakeData(TableKit kit)
    {
        // Sub holds both a Keep.txt and other files, so leaving it out forces the rules to go down
        // two levels. The ".meta" files are there to prove that they are not listed.
        var root = Path.Combine(kit.Engine.DataDir, "Data");
        foreach (var file in new[] { "ModA/a.txt", "ModA/a.txt.meta", "ModA/Keep/k.txt", "ModA/Sub/s.txt", "ModA/Sub/s.txt.meta", "ModA/Sub/t.txt", "ModA/Sub/Keep.txt", "ModB/b.txt", "Proj/Assets/x.txt", "single.txt" })
        {
            var path = Path.Combine(root, file);
            // WriteAllText does not create missing folders, so the parent has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
        }
        return root;
    }

    /// <summary>
    /// The files must be on disk before DeletedEntries runs, since it reports missing paths and
    /// lists the children of folders. Its warnings and errors end up in kit.Engine.Log.
    /// </summary>
    static List<string> Entries(TableKit kit, bool release, params string[] rows)
    {
        var root = MakeData(kit);
        kit.LoadRows(typeof(ModuleSwitch), rows);
        return ModuleSwitchRules.DeletedEntries(ResBinData.Instance.GetModuleSwitchArray(), root, release);
    }

    /// <summary>
    /// Files come out before folders, although the DirPath cell stands first in the row. A path
    /// that already has an "Assets" part is listed as it is, others get "/Assets/" in front. Row 2
    /// is switched on and names ModB too, yet ModB stays listed because of row 1.
    /// </summary>
    [Fact]
    public void SwitchedOffModulesListTheirFilesAndFoldersButNotWhatStays()
    {
        using var kit = new TableKit();
        var entries = Entries(kit, false,
            "id=1 state=0 DirPath=ModA;ModB FilePath=single.txt;Proj/Assets/x.txt IgnorePath=ModA/Keep;ModA/Sub/Keep.txt",
            "id=2 state=1 DirPath=ModB",
            // a folder that stays as a whole
            "id=3 state=0 DirPath=ModA/Keep IgnorePath=ModA/Keep");
        Assert.Equal(new[]
        {
            "/Assets/single.txt",
            "Proj/Assets/x.txt",
            // a folder that holds entries that stay gives its other children one by one, its files before its
            // folders, their ".meta" files not
            "/Assets/ModA/a.txt",
            "/Assets/ModA/Sub/s.txt",
            "/Assets/ModA/Sub/t.txt",
            "/Assets/ModB",
        }, entries);
        Assert.Empty(kit.Engine.Log.Messages);
    }

    /// <summary>
    /// The rows show the order of the checks: ignored paths, then files, then folders. Row 3 lists
    /// single.txt, stops at nothere.txt and never reaches ModB. Row 4 keeps ModB but loses ModA,
    /// which follows the missing NoDir. Row 5 stops before anything is listed.
    /// </summary>
    [Theory]
    [InlineData(false, "id=3 state=0 FilePath=single.txt;nothere.txt DirPath=ModB", "/Assets/single.txt", "找不到模块id:3的资源文件:{root}/nothere.txt")]
    [InlineData(false, "id=4 state=0 DirPath=ModB;NoDir;ModA", "/Assets/ModB", "找不到模块id:4的资源文件夹:{root}/NoDir")]
    [InlineData(false, "id=5 state=0 IgnorePath=ModA/gone DirPath=ModB", "", "找不到模块id:5的忽略资源文件:{root}/ModA/gone")]
    // release builds pass over what is missing without a word
    [InlineData(true, "id=3 state=0 FilePath=single.txt;nothere.txt DirPath=NoDir;ModB", "/Assets/single.txt,/Assets/ModB", null)]
    public void AMissingEntryStopsItsModuleWithAWarningOutsideReleaseBuilds(bool release, string row, string listed, string? warning)
    {
        using var kit = new TableKit();
        var entries = Entries(kit, release, row);
        Assert.Equal(listed, string.Join(",", entries));
        // Attribute arguments must be constants, so {root} stands in the row until the run's
        // folder is known. Assert.Single also proves that the module stops at its first missing
        // path.
        if (warning == null) Assert.Empty(kit.Engine.Log.Messages);
        // the warning names the missing path below the data folder
        else Assert.Equal(warning.Replace("{root}", Path.Combine(kit.Engine.DataDir, "Data").Replace('\\', '/')), Assert.Single(kit.Engine.Log.Messages).message);
    }

    /// <summary>
    /// A refused module lists nothing, not even the valid single.txt before the bad path, unlike a
    /// module with a missing entry. "ModA/../../Data" ends at the data folder again but climbs
    /// above it on the way, which is enough to refuse it.
    /// </summary>
    [Theory]
    [InlineData("FilePath=single.txt;../outside.txt")]
    [InlineData("FilePath=single.txt DirPath=ModA/../../Data")]
    [InlineData("FilePath=single.txt DirPath=ModB;/etc")]
    [InlineData("FilePath=C:\\Windows\\x.dll;single.txt")]
    [InlineData("FilePath=single.txt IgnorePath=..\\\\..\\\\x")]
    public void APathLeavingTheDataFolderRefusesItsModule(string cells)
    {
        using var kit = new TableKit();
        // The file really exists next to the data folder, so the refusal comes from where the path
        // leads and not from a missing file.
        File.WriteAllText(Path.Combine(kit.Engine.DataDir, "outside.txt"), "x");
        var entries = Entries(kit, false, "id=6 state=0 " + cells, "id=7 state=0 DirPath=ModB");
        // only the other module is listed
        Assert.Equal(new[] { "/Assets/ModB" }, entries);
        Assert.Contains("模块id:6", Assert.Single(kit.Engine.Log.Errors));
    }

    /// <summary>
    /// An empty result is the data folder itself, null a path that leaves it. "ModA/../.." first
    /// returns to the data folder and then goes one step above, hence null.
    /// </summary>
    [Theory]
    [InlineData("ModA/./Sub", "ModA/Sub")]
    [InlineData("ModA\\Sub\\", "ModA/Sub")]
    [InlineData("ModA/x/../Sub", "ModA/Sub")]
    [InlineData(".", "")]
    [InlineData("..", null)]
    [InlineData("ModA/../..", null)]
    [InlineData("/abs", null)]
    public void PathsAreNormalisedInsideTheDataFolder(string path, string? normal)
        => Assert.Equal(normal, ModuleSwitchRules.Normalise(path, Path.GetTempPath()));

    /// <summary>
    /// The first list is longer than the second, so lines left over from it would show in the exact
    /// comparison. Each entry ends with "\n", the last one too.
    /// </summary>
    [Fact]
    public void TheListReplacesAnEarlierOneWhole()
    {
        using var kit = new TableKit();
        var folder = kit.Engine.DataDir;
        Assert.True(ModuleSwitchRules.WriteList(folder, new[] { "/Assets/a", "/Assets/b", "/Assets/c" }));
        Assert.True(ModuleSwitchRules.WriteList(folder, new[] { "/Assets/d" }));
        Assert.Equal("/Assets/d\n", File.ReadAllText(Path.Combine(folder, "AreaConfigFile", "ModuleDeletaFileInfo.txt")));
    }
}

public class ModuleSwtichControlTests
{
    [Fact]
    public void The_tool_writes_the_list_of_switched_off_modules_and_makes_it_anew_each_time()
    {
        using var kit = new TableKit();
        var root = Path.Combine(kit.Engine.DataDir, "Data");
        foreach (var file in new[] { "ModA/a.txt", "ModA/a.txt.meta", "ModA/Keep/k.txt", "ModB/b.txt" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
            File.WriteAllText(Path.Combine(root, file), "x");
        }
        // ModA/Keep stays, so ModA is listed by its remaining child a.txt instead of as a folder.
        kit.LoadRows(typeof(ModuleSwitch), "id=1 state=0 DirPath=ModA IgnorePath=ModA/Keep", "id=2 state=1 DirPath=ModB");
        var outDir = Path.Combine(kit.Engine.DataDir, "out");
        var list = Path.Combine(outDir, "AreaConfigFile", "ModuleDeletaFileInfo.txt");
        Assert.True(PackageBuilder.ModuleSwtichControl.CreateModuleDeleteFile(outDir, root));
        Assert.Equal("/Assets/ModA/a.txt\n", File.ReadAllText(list));

        kit.LoadRows(typeof(ModuleSwitch), "id=2 state=0 DirPath=ModB");
        // Called after the new rows are loaded and before the second run, which then lists ModB
        // alone.
        PackageBuilder.ModuleSwtichControl.UnloadCfg();
        Assert.True(PackageBuilder.ModuleSwtichControl.CreateModuleDeleteFile(outDir, root));
        Assert.Equal("/Assets/ModB\n", File.ReadAllText(list));
    }
}
