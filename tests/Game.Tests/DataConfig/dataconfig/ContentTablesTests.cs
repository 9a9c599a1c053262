using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Tools.SampleTables;
using Tools.Tables;
using Xunit;

namespace Game.Tests.dataconfig;

public class ContentTablesTests
{
    static string ContentTables()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var tables = Path.Combine(dir.FullName, "content", "tables");
            if (Directory.Exists(tables)) return tables;
        }
        throw new DirectoryNotFoundException("content/tables");
    }

    static ColumnType Kind(Type t) => t switch
    {
        _ when t == typeof(uint) => ColumnType.UInt32,
        _ when t == typeof(int) => ColumnType.Int32,
        _ when t == typeof(ulong) => ColumnType.UInt64,
        _ when t == typeof(long) => ColumnType.Int64,
        _ when t == typeof(bool) => ColumnType.Bool,
        _ when t == typeof(string) => ColumnType.String,
        _ when t == typeof(UInt32Array) => ColumnType.UInt32Array,
        _ when t == typeof(Int32Array) => ColumnType.Int32Array,
        _ when t == typeof(UInt64Array) => ColumnType.UInt64Array,
        _ when t == typeof(Int64Array) => ColumnType.Int64Array,
        _ when t == typeof(BoolArray) => ColumnType.BoolArray,
        _ when t == typeof(StringArray) => ColumnType.StringArray,
        _ => ColumnType.StructArray,
    };

    // A content table and the view that reads it must agree column for column, or the view reads wrong places.
    [Fact]
    public void ContentTablesMatchTheirDeclaredViews()
    {
        var views = typeof(GlobalConfig).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<ConfigTableAttribute>() != null)
            .ToDictionary(t => "dataconfig_" + t.Name.ToLowerInvariant());
        int checkedTables = 0;
        foreach (var file in Directory.GetFiles(ContentTables(), "*.txt"))
        {
            var name = Path.GetFileNameWithoutExtension(file).Split("__")[0];
            if (!views.TryGetValue(name, out var view)) continue;
            var table = TableSource.Parse(File.ReadAllText(file), Path.GetFileName(file));
            var declared = view.GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.MetadataToken)
                .Select(p => (p.Name, Kind(p.PropertyType)));
            Assert.Equal(declared, table.Schemas[0].Select(c => (c.Name, c.Type)));
            checkedTables++;
        }
        Assert.NotEqual(0, checkedTables);
    }

    // the generated sources are kept in the content folder; a row changed in one place only is caught here
    [Fact]
    public void SampleSourcesAreWhatTheirGeneratorWrites()
    {
        Assert.Empty(SampleSources.Stale(ContentTables(), SampleSources.Render()));
        // every content table the program reads is checked against a view when it is compiled; the sample screen's
        // texts are read by the sample script alone and have no view
        Assert.All(Directory.GetFiles(ContentTables(), "*.txt").Where(f => !Path.GetFileName(f).StartsWith("dataconfig_samplescreen")),
            f => Assert.NotNull(TableView.ForTable(Path.GetFileNameWithoutExtension(f))));
    }

    // the sample rows name each other: hero, profession, skills, level, monster, models
    [Fact]
    public void SampleContentFitsTogether()
    {
        using var kit = new TableKit();
        TableBuild.WriteAll(kit.TableDir, TableBuild.Compile(ContentTables(), new[] { "en" }));
        Assert.True(GDataCPPRelated.OnGameStart(), string.Join("\n", kit.Engine.Log.Errors));
        IResBinData store = ResBinData.Instance;

        var sample = store.GetCommConfigByID(1);
        uint heroId = uint.Parse(sample.para1), weapon = uint.Parse(sample.para2), levelId = uint.Parse(sample.para3);
        var hero = store.GetHeroAttrByID((int)heroId);
        Assert.False(store.GetResConfigByID(hero.resID).Invalid());
        Assert.Equal(hero.resID, store.GetResConfigByActorID((int)heroId).ResID);
        Assert.False(store.GetProfessionStateByTowKey(weapon, hero.resID).Invalid());
        Assert.False(store.GetRoleBaseAttrByLevel(1, weapon).Invalid());

        var skills = store.GetSkillConfigArray().items.Where(s => s.weaponType == weapon).Select(s => s.nSkillID).ToList();
        Assert.Equal(new uint[] { 10101, 10102, 10103 }, skills);
        Assert.All(skills, id => Assert.Single(store.GetSkillupGradeInfos(id)));
        // the fight's buttons cast forms of these skills (rows that play the same file: a chain's steps, a guard with
        // charges), and a form bears its skill's name, so that a button, the start log and the keys' help agree
        var rows = store.GetSkillConfigArray().items;
        var forms = new List<uint>();
        foreach (var id in skills)
        {
            var skill = rows.First(r => r.nSkillID == id);
            foreach (var form in rows.Where(r => r.weaponType != weapon && r.szSkillFileName == skill.szSkillFileName))
            {
                Assert.True(form.szSkillName.StartsWith(skill.szSkillName, StringComparison.Ordinal),
                    $"skill {form.nSkillID} '{form.szSkillName}' plays the file of {id} '{skill.szSkillName}'");
                forms.Add(form.nSkillID);
            }
        }
        Assert.Equal(new uint[] { 10121, 10122, 10123, 10124, 10125 }, forms.Order());

        var level = store.GetLevelInfoByID(levelId);
        Assert.Equal("arena", level.sceneName);
        // the waves' sample monsters, as many as the largest wave
        var preloaded = store.GetMonsterPreloadInfo(levelId).ToList();
        Assert.Equal(new KeyValuePair<int, int>(200002, 3), Assert.Single(preloaded));
        Assert.False(store.GetResConfigByActorID(200002).Invalid());
        // the grey wolf's fight rows by level
        const int monsterId = 200001;
        var monster = store.GetMonsterAttrByID(monsterId);
        Assert.False(store.GetResConfigByActorID(monsterId).Invalid());
        Assert.Equal(500u.ToString(), store.GetMonsterFightAttrByID((uint)monsterId, 1).Hp);
        Assert.Equal("2000", store.GetMonsterFightAttrByID((uint)monsterId, 5).Hp);
        for (int i = 0; i < monster.skilllist.Count; i++) Assert.False(store.GetSkillXlsData(monster.skilllist[i]).Invalid());
        Assert.False(store.GetResConfigByActorID(900001).Invalid());
        Assert.False(store.GetGqCameraConfigBySceneID(levelId).Invalid());

        kit.Host.CurrLang = Zorv.EnumLang.en;
        kit.Reload();
        Assert.Equal("OK", store.GetLocaleChineseByID(1).LanguageStr);
        Assert.Empty(kit.Engine.Log.Errors);
    }
}
