/*
 * Pins down the text format CacheConfigUtility reads, and how it caches the file. A section is a
 * name with key:value pairs in braces, pairs are split by commas and sections by semicolons. The
 * parsing tests fill a fresh dictionary through the Parse helper, while the file tests go through
 * GetValue and GetValueDic, which keep what they loaded in static state until Clear is called.
 * Tests that read the log or the file need a StoreFixture, whose reset also clears that state.
 */
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.resource.cache;

public class CacheConfigUtilityTests
{
    static Dictionary<string, Dictionary<string, string>> Parse(string text)
    {
        var d = new Dictionary<string, Dictionary<string, string>>();
        CacheConfigUtility.Parse(text, d);
        return d;
    }

    /// <summary>
    /// The layouts cover a missing or trailing semicolon, line breaks and tabs around every part,
    /// and a comma after the last pair. In the last one, text after a closing brace and the empty
    /// section are skipped, and "k:2:extra" yields "2" because a third piece is dropped.
    /// </summary>
    [Theory]
    [InlineData("A{k:1};B{k:2}")]
    [InlineData("A{k:1};B{k:2};")]
    [InlineData("A{k:1};B{k:2};\r\n")]
    [InlineData(" A \t{ k : 1 } ;\n\n B\r\n{\r\n\tk:2,\r\n}\r\n;")]
    [InlineData("A{k:1}ignored after;;B{k:2:extra}")]
    public void Every_section_is_read_whatever_the_layout(string text)
    {
        var d = Parse(text);
        Assert.Equal(new[] { "A", "B" }, d.Keys);
        Assert.Equal("1", d["A"]["k"]);
        Assert.Equal("2", d["B"]["k"]);
    }

    [Fact]
    public void Values_keep_inner_spaces_and_only_the_listed_blanks_are_trimmed()
    {
        var d = Parse("GlobalTextureCache{ debugcache : tr ue ,k:\u00a02\u00a0, shorttermcapacity:40\n}");
        Assert.Equal("tr ue", d["GlobalTextureCache"]["debugcache"]);
        // A no-break space survives, whereas a plain Trim() would remove it, so the parser must
        // trim a fixed set of characters.
        Assert.Equal("\u00a02\u00a0", d["GlobalTextureCache"]["k"]);
        Assert.Equal("40", d["GlobalTextureCache"]["shorttermcapacity"]);
    }

    [Fact]
    public void Pieces_the_form_cannot_read_are_reported_and_the_first_of_two_is_kept()
    {
        using var f = new StoreFixture();
        var d = Parse("NoBrace;A{k:1,novalue,k:2};A{k:3};B{a{b:1}");
        Assert.Equal(new[] { "A", "B" }, d.Keys);
        Assert.Equal(new Dictionary<string, string> { ["k"] = "1" }, d["A"]);
        // the body ends at the next "{", leaving "a" without ":"
        Assert.Empty(d["B"]);
        var warnings = f.E.Log.Messages.Select(m => m.message).Where(m => m.Contains("CacheConfig: ")).ToList();
        // The five are "NoBrace" without a body, "novalue" without a colon, the second "k" in "A",
        // the second section "A", and the stray "a" in "B".
        Assert.Equal(5, warnings.Count);
    }

    [Fact]
    public void The_file_is_read_once_until_cleared()
    {
        using var f = new StoreFixture();
        f.Package(("assets/a.txt", "x"));
        var file = Path.Combine(f.E.DataDir, "Resources", "LocalConfig", "CacheConfig.bytes");
        f.Write(file, "SkillEffectCache{shorttermcapacity:10,shorttermsurvialsecond:2.5};");
        Assert.Equal("10", CacheConfigUtility.GetValue("SkillEffectCache", "shorttermcapacity"));
        f.Write(file, "SkillEffectCache{shorttermcapacity:20};");
        // This key exists only in the first version of the file, so finding it after the rewrite
        // proves the parsed content is still in use.
        Assert.Equal("2.5", CacheConfigUtility.GetValueDic("SkillEffectCache")!["shorttermsurvialsecond"]);
        Assert.Equal("10", CacheConfigUtility.GetValue("SkillEffectCache", "shorttermcapacity"));

        CacheConfigUtility.Clear();
        Assert.Equal("20", CacheConfigUtility.GetValue("SkillEffectCache", "shorttermcapacity"));
        // A missing key in a known section gives null and logs an error; it does not throw.
        Assert.Null(CacheConfigUtility.GetValue("SkillEffectCache", "k"));
        Assert.Contains(f.E.Log.Errors, m => m.Contains("has no key k"));
    }

    [Fact]
    public void Without_a_file_every_section_is_reported_missing()
    {
        using var f = new StoreFixture();
        // The package holds only an unrelated entry and no loose file is written, so the config
        // cannot be found in either place.
        f.Package(("assets/a.txt", "x"));
        Assert.Null(CacheConfigUtility.GetValueDic("GlobalTextureCache"));
        Assert.Null(CacheConfigUtility.GetValue("MissileObjectCache", "k"));
        Assert.Contains(f.E.Log.Errors, m => m == "The cacheconfig file has no data key = GlobalTextureCache. Please Check it!");
        Assert.Contains(f.E.Log.Errors, m => m == "The cacheconfig file has no data key = MissileObjectCache. Please Check it!");
        // looked for once
        Assert.Single(f.E.Log.Errors, m => m == "can find config:LocalConfig/CacheConfig");
    }
}
