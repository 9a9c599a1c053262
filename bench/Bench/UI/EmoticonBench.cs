/*
 * Compares the emoticon manager's handling of a chat line with a plain label laying out the text
 * that the manager produced. Setup loads two small tables into the static game data, builds the
 * chat label with its sprite child and manager, and calls Show once, which both checks the scene
 * and yields the text for the reference label. The two benchmarks then repeat Show and the plain
 * layout on separate labels, each returning a value so that the work has a used result.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using NS_DataCenter;
using Tools.Tables;

namespace Bench.UI;

/// <summary>
/// One chat line of 20 emoticon codes shown by the emoticon manager (codes looked up, the line laid out, 20 sprites
/// placed), headless, beside the label given the same visible text (its gaps already in place) and laid out.
/// </summary>
[MemoryDiagnoser]
public class EmoticonBench
{
    public const int Codes = 20;

    EngineHost _host = null!;
    EmoticonMgr _mgr = null!;
    UILabel _plain = null!;
    string _line = "", _shown = "";

    /// <summary>
    /// Turns tab-separated source text into the binary table form and hands it to the game data
    /// under the given name, so no table file has to exist on disk.
    /// </summary>
    static void LoadTable(string table, string source)
    {
        var bytes = TableWriter.Write(TableSource.Parse(source));
        GData.ParseConfigData(table, false, bytes, bytes.Length);
    }

    static UILabel Label(string name)
    {
        var label = new GameObject(name).AddComponent<UILabel>();
        label.trueTypeFont = Font.Default;
        label.fontSize = 20;
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.SetDimensions(900, 24);
        return label;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Width = 1280, Height = 720, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        // The tables live in static state, so whatever was loaded before is released first.
        GData.Release();
        LoadTable("dataconfig_expression", "ID:uint32\tPictureName:string\tExpressionname:string\tcanSelect:uint32\tisDynamic:uint32\tFrameNum:uint32\n"
            + "1\tsmile\t^001\t1\t0\t0\n2\twave\t^002\t1\t1\t0\n3\tspin\t^003\t1\t1\t6\n");
        LoadTable("dataconfig_laceyface", "ID:uint32\tLaceyIcon:string\tLaceyName:string\n1\tbig_cat\tcat\n");

        var label = Label("chat");
        // Takes its name from the manager's own constant, and is in place with its sprite before
        // the manager is added to the label.
        var emo = new GameObject(EmoticonMgr.EmoticonChild);
        emo.transform.SetParent(label.transform, false);
        emo.AddComponent<UISprite>().SetDimensions(20, 20);
        _mgr = label.gameObject.AddComponent<EmoticonMgr>();
        var sb = new StringBuilder();
        // Cycles through the three codes of the table: of 20, seven are ^001, seven ^002 and six
        // ^003, the last being the one with 6 in FrameNum.
        for (int i = 0; i < Codes; i++) sb.Append("ok ^00").Append(i % 3 + 1).Append(' ');
        _line = sb.ToString();
        _mgr.Show(_line, 2000, false, false);
        // Stops the run if any code was not placed; otherwise the benchmark would time a line with
        // less work than its description says.
        if (_mgr.m_curIndex != Codes) throw new InvalidOperationException($"{_mgr.m_curIndex} of {Codes} emoticons placed");
        _shown = label.text;
        _plain = Label("plain");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "emoticon line of 20 codes: Show")]
    public int Show()
    {
        _mgr.Show(_line, 2000, false, false);
        return _mgr.m_curIndex;
    }

    [Benchmark(Baseline = true, Description = "reference: the label laying out the same visible text")]
    public int PlainLabel()
    {
        // Emptied first so that every call is a real change of text, not an assignment of the
        // value the label already holds.
        _plain.text = "";
        _plain.text = _shown;
        _plain.ProcessText();
        return _plain.width;
    }
}
