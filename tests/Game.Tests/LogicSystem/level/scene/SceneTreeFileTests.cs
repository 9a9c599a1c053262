/*
 * Checks the text format of streamed objects from single numbers up to whole scene tree files. The
 * format tests call GOInfo or pass strings to SceneTreeFile.Read through Parse, with no file
 * involved. The later tests put real files on disk and go through QTree, which finds the file,
 * reads it into LstArea and logs what fails. QTree and LeafObjLoader keep static state, so both
 * are reset before and after each test.
 */
using System.Text;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using SceneLoad;
using Xunit;

namespace Game.Tests.LogicSystem.level.scene;

/// <summary>The streamed objects' record text and the scene tree file: number forms, the syntax and where a bad file stops.</summary>
public sealed class SceneTreeFileTests : IDisposable
{
    readonly TestEngine _e = new();

    public SceneTreeFileTests()
    {
        KernelKit.Reset();
        QTree.ResetForTests();
        LeafObjLoader.ResetForTests();
    }

    public void Dispose()
    {
        QTree.ResetForTests();
        LeafObjLoader.ResetForTests();
        KernelKit.Reset();
        _e.Dispose();
    }

    static List<AreaGoInfo> Parse(string text)
    {
        var areas = new List<AreaGoInfo>();
        SceneTreeFile.Read(new StringReader(text), areas);
        return areas;
    }

    /// <summary>
    /// Small magnitudes collapse to 0 even where three decimals could hold them: 0.004 and -0.009
    /// both give "0", while 0.02 gives ".02". Past that, 1.0004 rounds to "1" and trailing zeros
    /// are cut.
    /// </summary>
    [Theory]
    [InlineData(0.004f, "0")]
    [InlineData(-0.009f, "0")]
    [InlineData(0.02f, ".02")]
    [InlineData(12.25f, "12.25")]
    [InlineData(-0.5f, "-.5")]
    [InlineData(1.0004f, "1")]
    [InlineData(0.1f, ".1")]
    [InlineData(110f, "110")]
    public void The_short_number_form_rounds_to_three_decimals_without_a_leading_zero(float x, string text)
    {
        Assert.Equal(text, GOInfo.Appand(new StringBuilder(), x).ToString());
    }

    /// <summary>
    /// The text follows the float's short form, not its exact value: 0.1f is stored as about
    /// 0.1000000015 but must give ".1". A value too small for nine decimals becomes "0" and loses
    /// its minus sign.
    /// </summary>
    [Theory]
    [InlineData(0.1f, ".1")]
    [InlineData(0.123456789f, ".12345679")]
    [InlineData(1e-12f, "0")]
    [InlineData(-1e-12f, "0")]
    public void The_long_number_form_keeps_nine_decimals_and_writes_nothing_as_zero(float x, string text)
    {
        Assert.Equal(text, GOInfo.AppandLightMapOffSet(new StringBuilder(), x).ToString());
    }

    [Fact]
    public void A_record_writes_the_example_line_and_reads_back_from_it()
    {
        var info = new GOInfo
        {
            Path = "Root/Trees", scale = Vector3.One, Rotation = Quaternion.Identity, Position = new Vector3(10.5f, 0, -3.25f),
            lightmapOffsetScale = new Vector4(0.25f, 0.25f, 0.5f, 0), lightmapIndex = 0, Name = "tree01",
        };
        // The fields are path, scale, rotation, position, lightmap offset, lightmap index and
        // name. Index 0 is written as an empty field, hence the two bars before the name, whereas
        // -1 is written out.
        const string line = "Root/Trees|1,1,1|0,0,0,1|10.5,0,-3.25|.25,.25,.5,0||tree01;";
        Assert.Equal(line, info.ToStr());
        info.lightmapIndex = -1;
        Assert.Contains("|-1|tree01;", info.ToStr());

        // The "#0!" prefix opens a leaf section, without which the reader would drop the record.
        // The empty index field must come back as 0.
        var back = Assert.Single(Assert.Single(Parse("#0!" + line)).LstGoInfo);
        Assert.Equal((info.Path, info.scale, info.Rotation, info.Position, info.lightmapOffsetScale, 0, info.Name),
            (back.Path, back.scale, back.Rotation, back.Position, back.lightmapOffsetScale, back.lightmapIndex, back.Name));

        // a live copy's renderer gives its lightmap data at writing
        var go = new GameObject("tree01");
        var r = go.AddComponent<MeshRenderer>();
        r.lightmapIndex = 2;
        r.lightmapScaleOffset = new Vector4(1, 1, 0.125f, 0);
        // The record itself still holds index -1 and the .25 offsets, so the ending expected below
        // can only come from the renderer.
        info.Go = go;
        Assert.EndsWith("|1,1,.125,0|2|tree01;", info.ToStr());
    }

    /// <summary>
    /// Three or five parts give all zeros, even when some parts are not zero, and for a rotation
    /// that means a zero quaternion and not the identity. With exactly four parts, each empty one
    /// reads as 0.
    /// </summary>
    [Theory]
    [InlineData("0,0,0", 0f, 0f, 0f, 0f)]
    [InlineData("0,0,0,1,2", 0f, 0f, 0f, 0f)]
    [InlineData(",.5,,1", 0f, 0.5f, 0f, 1f)]
    public void A_four_number_field_with_another_count_is_zeros_and_empty_parts_read_as_zero(string text, float x, float y, float z, float w)
    {
        Assert.Equal(new Quaternion(x, y, z, w), GOInfo.ParseQuaternion(text));
        Assert.Equal(new Vector4(x, y, z, w), GOInfo.ParseVector4(text));
    }

    [Fact]
    public void Leaf_sections_collect_their_records_and_records_before_any_section_are_dropped()
    {
        const string line = "#5!a|1,1,1|0,0,0,1|1,2,3|0,0,0,0||n;";
        var area = Assert.Single(Parse(line));
        Assert.Equal(5, area.leafID);
        var rec = Assert.Single(area.LstGoInfo);
        Assert.Equal(("a", new Vector3(1, 2, 3), "n"), (rec.Path, rec.Position, rec.Name));
        // Cutting the first three characters removes "#5!", which leaves a valid record that
        // belongs to no section.
        Assert.Empty(Parse(line[3..]));

        // the writer's one-line form reads back to the same text; empty lines are skipped
        const string file = "#3!Root/A|1,1,1|0,0,0,1|100,0,4|0,0,0,0||rock;#11!Root/B|2,2,2|0,.707,0,.707|110,1,40|0,0,0,0|1|bush;";
        var areas = Parse("\n" + file + "\n\n");
        Assert.Equal(new[] { 3, 11 }, areas.Select(a => a.leafID));
        var sb = new StringBuilder();
        // Write appends one section to the shared builder without a line break, so two calls give
        // the one-line form.
        foreach (var a in areas) SceneTreeFile.Write(sb, a.leafID, a.LstGoInfo);
        Assert.Equal(file, sb.ToString());
    }

    [Fact]
    public void Records_of_two_files_read_one_after_the_other_number_on()
    {
        // The ids come from a static counter that goes on across reads, so the test compares
        // neighbours and not fixed numbers. If the first file got 7 and 8, the second gets 9 and
        // GOINFO_NUM stands at 10.
        var first = Parse("#0!a|1,1,1|0,0,0,1|0,0,0|0,0,0,0||x;a|1,1,1|0,0,0,1|0,0,0|0,0,0,0||y;")[0].LstGoInfo;
        var second = Parse("#1!a|1,1,1|0,0,0,1|0,0,0|0,0,0,0||z;")[0].LstGoInfo;
        Assert.Equal(first[0].infoid + 1, first[1].infoid);
        Assert.Equal(first[1].infoid + 1, second[0].infoid);
        Assert.Equal(GOInfo.GOINFO_NUM - 1, second[0].infoid);
    }

    [Theory]
    [InlineData("#0!a|1,1,1|0,0,0,1|0,0,0|0,0,0,0||ok;\n#x!a|1,1,1|0,0,0,1|0,0,0|0,0,0,0||b;", "line 2")]
    [InlineData("#0!a|1,1|0,0,0,1|0,0,0|0,0,0,0|1|b;\n#0!a|1,,1|0,0,0,1|0,0,0|0,0,0,0||b;", "line 2")]
    [InlineData("#0!a|1,1,1|0,0,0,1|0,0,0|0,0,0,0|1.5|b;", "line 1")]
    [InlineData("#0!a|1,1,1|0,0,0,1|0,0,0|0,0,0,0||../b;", "line 1")]
    [InlineData("#!a|1,1,1|0,0,0,1|0,0,0|0,0,0,0||b;", "line 1")] // a section needs its leaf id
    public void A_bad_number_or_name_stops_the_read_with_one_error_and_leaves_streaming_off(string text, string where)
    {
        var dir = Path.Combine(_e.DataDir, "Resources", "LevelAssets", "bad");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "bad.bytes"), text);
        QTree.Instance.TempInitTestData("bad");
        Assert.False(QTree.Instance.BInitCfg);
        Assert.Empty(QTree.Instance.LstArea);
        var error = Assert.Single(_e.Log.Errors);
        Assert.Contains("LevelAssets/bad/bad.bytes", error);
        Assert.Contains(where, error);
    }

    /// <summary>
    /// A refused name logs one error, whereas a plain name without a file logs none, as the next
    /// test shows.
    /// </summary>
    [Theory]
    [InlineData("../up")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_scene_that_is_not_a_plain_name_is_refused(string scene)
    {
        QTree.Instance.TempInitTestData(scene);
        Assert.False(QTree.Instance.BInitCfg);
        Assert.Single(_e.Log.Errors);
    }

    [Fact]
    public void A_scene_without_a_tree_file_leaves_streaming_off_quietly()
    {
        QTree.Instance.TempInitTestData("nofile");
        Assert.False(QTree.Instance.BInitCfg);
        Assert.Empty(_e.Log.Errors);
    }
    [Fact]
    public void A_tree_file_the_update_records_list_is_read_from_the_package_folder_and_one_missing_there_is_an_error()
    {
        var persist = Zorv.BundleConfig.BundlesPathForPersist;
        var tree = Path.Combine(persist, "LevelAssets", "upd");
        var index = Path.Combine(persist, "sub_tree_test.txt");
        Directory.CreateDirectory(tree);
        try
        {
            // Both paths are listed as updated, but only the first gets a file, so the second is
            // known to the records and missing on disk.
            File.WriteAllText(index, "LevelAssets/upd/upd.bytes|0123\nLevelAssets/gone/gone.bytes|4567\n");
            // The records are static. They are initialized before the test's index is added, and
            // again in the finally block once that index is deleted, so its entries do not reach
            // later tests.
            Zorv.AssetBundleExistsInfo.ForceInit();
            Zorv.AssetBundleExistsInfo.AddNewAbRecord(index);
            File.WriteAllText(Path.Combine(tree, "upd.bytes"), "#2!a|1,1,1|0,0,0,1|70,0,5|1,1,0,0|-1|rock;");
            // the built-in copy is not the one read
            var builtIn = Path.Combine(_e.DataDir, "Resources", "LevelAssets", "upd");
            Directory.CreateDirectory(builtIn);
            File.WriteAllText(Path.Combine(builtIn, "upd.bytes"), "#5!a|1,1,1|0,0,0,1|170,0,5|1,1,0,0|-1|bush;");
            QTree.Instance.ReadSceneData(QTree.TreeFilePath("upd"));
            // Leaf 2 with a rock stands only in the package copy; leaf 5 with a bush would mean
            // that the built-in one was read.
            Assert.Equal(new[] { (2, "rock") }, QTree.Instance.LstArea.Select(a => (a.leafID, a.LstGoInfo.Single().Name)));

            QTree.Instance.ReadSceneData(QTree.TreeFilePath("gone"));
            // The list held leaf 2 from the read before, so a failed read must also clear the
            // earlier result.
            Assert.Empty(QTree.Instance.LstArea);
            // the package folders may log their own state, left by what ran before; the missing file is one error
            Assert.Single(_e.Log.Errors, m => m.Contains("LevelAssets/gone/gone.bytes"));
        }
        finally
        {
            File.Delete(index);
            Directory.Delete(tree, true);
            Zorv.AssetBundleExistsInfo.ForceInit();
        }
    }
}
