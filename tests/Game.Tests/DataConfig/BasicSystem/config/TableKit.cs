using Fixtures;
using NS_DataCenter;
using Tools.Tables;

namespace Game.Tests.BasicSystem.config;

/// <summary>
/// A fresh table store for one test: the module, reader, loader and store start empty, the host reads files from
/// the test's own folder, and tables are compiled from source text with the table compiler.
/// </summary>
public sealed class TableKit : IDisposable
{
    public TestEngine Engine { get; }
    readonly bool _ownsEngine;
    public LocalConfigTableHost Host { get; }
    public string TableDir => Path.Combine(Engine.DataDir, "ProtobufDataConfigs", Host.LocalizationTag);

    /// <summary>On its own engine, or on the given one (left for its owner to dispose).</summary>
    public TableKit(TestEngine? engine = null)
    {
        _ownsEngine = engine == null;
        Engine = engine ?? new TestEngine();
        Reset();
        Host = new LocalConfigTableHost { Roots = new[] { Engine.DataDir }, SystemMemorySize = 4096 };
        ConfigTableHost.Current = Host;
    }

    static void Reset()
    {
        GDataModule.Release();
        GDataModule.SetLogFunc(null);
        GDataModule.SetReadConfigFunc(null);
        GData.ResetForTests();
        ResBinData.ResetForTests();
        GDataCPPRelated.Started = false;
    }

    public static byte[] Compile(string source) => TableWriter.Write(TableSource.Parse(source));

    /// <summary>Compiles and parses a table straight into the module.</summary>
    public void Load(string table, string source)
    {
        var bytes = Compile(source);
        Xunit.Assert.True(GData.ParseConfigData(table, false, bytes, bytes.Length), string.Join("\n", Engine.Log.Errors));
    }

    /// <summary>Writes a compiled table (or any bytes) as a table file of the current localisation folder.</summary>
    public void WriteFile(string name, byte[] bytes, string? folder = null)
    {
        var dir = folder == null ? TableDir : Path.Combine(Engine.DataDir, folder, Host.LocalizationTag);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, name + ".bytes"), bytes);
    }

    public void WriteTable(string name, string source) => WriteFile(name, Compile(source));

    public void WriteList(string text, string name = TableBuild.ListName) => WriteFile(name, System.Text.Encoding.ASCII.GetBytes(text));

    /// <summary>Drops the tables and loads again as a zero-patch reload does.</summary>
    public void Reload()
    {
        GDataCPPRelated.ResetStartState();
        GDataCPPRelated.OnGameStart();
    }

    public void Dispose()
    {
        Reset();
        ConfigTableHost.Current = new LocalConfigTableHost();
        if (_ownsEngine) Engine.Dispose();
    }
}
