using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.console;

public sealed class CVarTests : IDisposable
{
    readonly TestEngine _e;

    public CVarTests()
    {
        GameKit.ResetCore();
        _e = new TestEngine();
        _e.Manifest("{}");
    }

    public void Dispose()
    {
        _e.Dispose();
        GameKit.ResetCore();
    }

    string XmlPath => Path.Combine(_e.DataDir, "CVar.xml");

    static string Record(string name, string type, string inner) => $"<CVarInfo><name>{name}</name><type>{type}</type>{inner}</CVarInfo>";

    void Store(params string[] records) => File.WriteAllText(XmlPath,
        "<?xml version=\"1.0\" encoding=\"utf-16\"?>\n<CVarConfig xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"><cvars>"
        + string.Concat(records) + "</cvars></CVarConfig>");

    [Fact]
    public void FirstRequestCreatesLaterRequestsReturnTheSameVariable()
    {
        var f = CVar.GetSafeCvar("speed", 1.9f);
        Assert.Equal((CVarType.Float, 1.9f, 1, false), (f.Type, f.Float, f.Int, f.rom));
        Assert.Same(f, CVar.GetSafeCvar("speed", 5, true));
        Assert.Equal(1.9f, f.Float);

        var i = CVar.GetSafeCvar("count", 7, true);
        Assert.Equal((CVarType.Int, 7, 7f, true), (i.Type, i.Int, i.Float, i.rom));
        Assert.Equal(2, CVarTable.GetWatchVarCount());
        Assert.True(CVarTable.HasCVar("count"));
        Assert.False(CVarTable.HasCVar("Count"));
        CVarTable.RemoveWatchVar("count");
        Assert.Null(CVarTable.GetWatchVar("count"));
    }

    public static TheoryData<Func<CVar>, string> Shown => new()
    {
        { () => CVar.GetSafeCvar("b", true), "b: True" },
        { () => CVar.GetSafeCvar("b", false, true), "b: False" },
        { () => CVar.GetSafeCvar("i", -12), "i: -12" },
        { () => CVar.GetSafeCvar("f", 0.1f), "f: 0.1" },
        { () => CVar.GetSafeCvar("f", 1234567.8f), "f: 1234568" },
        { () => CVar.GetSafeCvar("s", "text with 空白"), "s: text with 空白" },
        { () => CVar.GetSafeCvar("n"), "n: none" },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void ShownAsNameAndValue(Func<CVar> make, string text) => Assert.Equal(text, make().ToString());

    [Fact]
    public void ParseByTypeAndFormatErrors()
    {
        var b = CVar.GetSafeCvar("b", false);
        b.Parse("tRuE");
        Assert.True(b.Bool);
        Assert.Throws<FormatException>(() => b.Parse("yes"));
        Assert.True(b.Bool);
        var i = CVar.GetSafeCvar("i", 1);
        i.Parse("-42");
        Assert.Equal(-42, i.Int);
        Assert.Throws<FormatException>(() => i.Parse("1,5"));
        var f = CVar.GetSafeCvar("f", 1f);
        f.Parse("2.5");
        Assert.Equal(2.5f, f.Float);
        var s = CVar.GetSafeCvar("s", "");
        s.Parse(" x ");
        Assert.Equal(" x ", s.String);
        var n = CVar.GetSafeCvar("n");
        n.Parse("anything");
        Assert.Equal(new[] { "bool", "int", "float", "string", "undefined", "undefined" },
            new[] { CVarType.Bool, CVarType.Int, CVarType.Float, CVarType.String, CVarType.Invalid, (CVarType)9 }.Select(CVar.GetTypeName));
    }

    [Fact]
    public void StoredValuesFillVariablesMadeBeforeAndAfterTheLoad()
    {
        var save = CVar.GetSafeCvar("saveLog", true);
        Store(
            Record("saveLog", "Bool", "<Bool>false</Bool><rom>true</rom>"),
            Record("ShadowQuality", "Int", "<rom>false</rom><Int>0</Int>"),
            Record("", "Int", "<Int>3</Int>"),
            Record("skipme", "Invalid", ""),
            "<CVarInfo><type>Int</type><Int>4</Int></CVarInfo>",
            Record("extra", "String", "<Unknown>1</Unknown><String>hi</String>"));
        CVarTable.Start();
        Assert.True(CVarTable.IsCvarLoaded);
        Assert.Equal((CVarType.Bool, false, false), (save.Type, save.Bool, save.rom));
        Assert.Equal(0, CVar.GetSafeCvar("ShadowQuality", 2).Int);
        Assert.Equal("hi", CVar.GetSafeCvar("extra", "default").String);
        Assert.False(CVarTable.HasCVar("skipme"));
        Assert.Equal(3, CVarTable.GetWatchVarCount());
    }

    [Fact]
    public void ARecordOfAnotherTypeWritesOnlyThatSlot()
    {
        var b = CVar.GetSafeCvar("flag", true);
        Store(Record("flag", "Int", "<Int>5</Int><Bool>false</Bool>"));
        CVarTable.Start();
        Assert.Equal((CVarType.Bool, true, 5, "flag: True"), (b.Type, b.Bool, b.Int, b.ToString()));
    }

    [Theory]
    [InlineData("<CVarConfig><cvars><CVarInfo><name>a</name><type>Nope</type></CVarInfo></cvars></CVarConfig>")]
    [InlineData("<CVarConfig><cvars>")]
    [InlineData("not xml at all")]
    [InlineData("<Other/>")]
    public void UnreadableFileIsLoggedAndDeleted(string text)
    {
        File.WriteAllText(XmlPath, text);
        var v = CVar.GetSafeCvar("saveLog", true);
        CVarTable.Start();
        Assert.False(CVarTable.IsCvarLoaded);
        Assert.False(File.Exists(XmlPath));
        Assert.True(v.Bool);
        Assert.Contains(_e.Log.Messages, m => m.message.Contains("[启动][Location][Admin] :CVar.xml 读取失败，删除!"));
    }

    [Fact]
    public void MissingFileIsQuiet()
    {
        CVarTable.Start();
        Assert.False(CVarTable.IsCvarLoaded);
        Assert.Empty(_e.Log.Messages);
    }

    [Fact]
    public void SavedVariablesComeBackInANewRun()
    {
        CVar.GetSafeCvar("b", true, true);
        CVar.GetSafeCvar("i", -3);
        CVar.GetSafeCvar("f", 1.9f, true);
        CVar.GetSafeCvar("s", "ünï <&>");
        CVar.GetSafeCvar("n");
        CVarTable.Destroy();
        Assert.Equal(0, CVarTable.GetWatchVarCount());

        var bytes = File.ReadAllBytes(XmlPath);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes.Take(3));
        var text = File.ReadAllText(XmlPath).Replace("\r", "");
        Assert.Contains("<CVarConfig", text);
        Assert.Contains("\n    <CVarInfo>\n      <name>b</name>\n      <type>Bool</type>\n      <Int>0</Int>\n      <Bool>true</Bool>\n      <Float>0</Float>\n      <rom>true</rom>\n    </CVarInfo>", text);

        CVarTable.Start();
        string Show(string name)
        {
            var v = CVarTable.GetWatchVar(name)!;
            return $"{v.Type} {v.rom} {v}";
        }
        Assert.Equal(new[] { "Bool True b: True", "Int False i: -3", "Float True f: 1.9", "String False s: ünï <&>" },
            new[] { "b", "i", "f", "s" }.Select(Show));
        Assert.False(CVarTable.HasCVar("n"));
    }
}
