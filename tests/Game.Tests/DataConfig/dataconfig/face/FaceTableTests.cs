/*
 * Checks the face lookups of the store and the FaceRules built on them: nets, head models, bone
 * ranges, initial values and makeup textures. Each test creates its own TableKit, loads small
 * tables written as "column=value" text, and only then reads them through Store. The kit also
 * records logged errors, and many tests assert on that log, because bad data is meant to be
 * reported and skipped instead of throwing. Where rows share a key, the expected answer is the
 * first one in table order.
 */
using System.Numerics;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.face;

public class FaceTableTests
{
    /// <summary>
    /// Fetched from Instance at each use and not kept in a field, so a read after LoadRows goes
    /// through the instance that is current at that moment.
    /// </summary>
    static IResBinData Store => ResBinData.Instance;

    [Fact]
    public void TheNetIsTheRowOfBothTheFaceTypeAndTheOption()
    {
        using var kit = new TableKit();
        // Neither column is unique alone: id 7 occurs under types 1 and 2, and the pair of type 2
        // and id 7 occurs twice, where "c" wins as the earlier row. The lookups take the type
        // first, the reverse of the column order here.
        kit.LoadRows(typeof(facenet), "ID=7 Type=1 NetName=a", "ID=8 Type=2 NetName=b", "ID=7 Type=2 NetName=c", "ID=7 Type=2 NetName=d");
        Assert.Equal("c", Store.GetFaceNetByID(2, 7).NetName);
        Assert.Equal("a", FaceRules.NetFor(1, 7, Store)!.Value.NetName);
        // a pair without a row hides the net
        Assert.True(Store.GetFaceNetByID(1, 8).Invalid());
        Assert.Null(FaceRules.NetFor(3, 7, Store));
    }

    [Fact]
    public void TheNetTextureSitsAtMinusItsOffsetOverTheTextureSize()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(facenet), "ID=1 Type=1 NetName=n Offset=[9,128,64]", "ID=2 Type=1 Offset=[9]");
        var row = Store.GetFaceNetByID(1, 1);
        Assert.Equal("Face/Net/n", FaceRules.NetTexturePath("Face/Net/", row));
        // The first item of Offset, 9, plays no part. The second is divided by the width and the
        // third by the height, both negated: -128/512 = -0.25 and -64/128 = -0.5.
        Assert.Equal(new Vector2(-0.25f, -0.5f), FaceRules.NetTextureOffset(row, 512, 128));
        // items that are missing count as 0 instead of reading out of the list
        Assert.Equal(Vector2.Zero, FaceRules.NetTextureOffset(Store.GetFaceNetByID(1, 2), 512, 128));
        // Has to come before LogMissingNet, which adds an error of its own to the same log.
        Assert.Empty(kit.Engine.Log.Errors);
        FaceRules.LogMissingNet("Face/Net/n");
        Assert.Contains("Face/Net/n" + FaceRules.MissingNet, kit.Engine.Log.Errors);
    }

    /// <summary>
    /// The level is padded to two digits after any sign, so 1 gives "_lod01" and -1 gives
    /// "_lod-01". Only 0 leaves the path without a suffix.
    /// </summary>
    [Theory]
    [InlineData(0, "Prefabs/Actor/Player/Head/h1")]
    [InlineData(1, "Prefabs/Actor/Player/Head/h1_lod01")]
    [InlineData(12, "Prefabs/Actor/Player/Head/h1_lod12")]
    [InlineData(-1, "Prefabs/Actor/Player/Head/h1_lod-01")]
    public void HeadModelsAddTheirLevelOfDetailAtEveryLevelButZero(int lod, string path)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(facetype), "Type=3 path=Head/h1 faceNetMatPath=Mat/Face/net_m");
        var row = Store.GetFaceTypeConfigByID(3);
        Assert.Equal(path, FaceRules.HeadModelPath(row, lod));
        // The name keeps the slash in front of the last path segment: "Mat/Face/net_m" gives
        // "/net_m".
        Assert.Equal("/net_m", FaceRules.FaceNetMaterialName(row));
        Assert.Single(Store.GetfacetypeArray().items);
    }

    public static TheoryData<string, uint, string?> RangeCases => new()
    {
        // x, y, z in thousandths; the span is maximum minus minimum
        { "PosMax=[1000,2000,-500] PosMin=[0,500,-1500]", 1, "<1, 2, -0.5>..<0, 0.5, -1.5>" },
        { "RotaMax=[90000,0,0] RotaMin=[-90000,0,0]", 2, "<90, 0, 0>..<-90, 0, 0>" },
        { "ScaleMax=[1200,1200,1200] ScaleMin=[800,800,800]", 3, "<1.2, 1.2, 1.2>..<0.8, 0.8, 0.8>" },
        // any other property reads the position lists
        { "PosMax=[1000,0,0] PosMin=[0,0,0]", 9, "<1, 0, 0>..<0, 0, 0>" },
        // a single item says the bone has no range for the property
        { "PosMax=[0] PosMin=[0,0,0]", 1, null },
        { "RotaMax=[1,2,3] RotaMin=[0]", 2, null },
    };

    [Theory]
    [MemberData(nameof(RangeCases))]
    public void BoneRangesComeFromTheListsOfTheirProperty(string cells, uint property, string? range)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(bone), "BoneID=4 ModelId=1 " + cells);
        var r = FaceRules.BoneRange(Store.GetFaceboneArray().items[0], property);
        Assert.Equal(range, r is { } v ? $"{v.Max}..{v.Min}" : null);
        // Compares with the same float subtraction instead of a literal, since 1.2f - 0.8f need
        // not equal 0.4f exactly.
        if (r is { } found) Assert.Equal(found.Max - found.Min, found.Span);
        // Holds for the null cases too: a single-item list is a valid way to say "no range" and is
        // not reported.
        Assert.Empty(kit.Engine.Log.Errors);
    }

    [Fact]
    public void ARangeWithTooFewItemsIsSkippedWithAnError()
    {
        using var kit = new TableKit();
        // Property 1 fails because PosMax has two items, and property 2 because its rotation lists
        // are absent and so empty. That makes the two errors expected below. Property 3 is
        // complete and survives, so one bad property does not drop the bone. The keys are model,
        // bone, property.
        kit.LoadRows(typeof(bone), "BoneID=4 ModelId=1 PosMax=[1,2] PosMin=[0,0,0] ScaleMax=[1,1,1] ScaleMin=[0,0,0]");
        var ranges = FaceRules.BoneRanges(Store.GetFaceboneArray());
        Assert.False(ranges.ContainsKey((1, 4, 1)));
        Assert.False(ranges.ContainsKey((1, 4, 2)));
        Assert.True(ranges.ContainsKey((1, 4, 3)));
        Assert.Equal(2, kit.Engine.Log.Errors.Count());
    }

    [Fact]
    public void InitialValuesGoToEveryFlaggedAxisOfTheOptionsBones()
    {
        using var kit = new TableKit();
        // Each bone element is id, property and the x, y, z flags. Only a flag of 1 counts:
        // [1,0,1] sets x and z of bone 5, and [0,1,4] sets y of bone 7 but not z. The short list
        // [1] of bone 6 yields no value and no error.
        kit.LoadRows(typeof(facechange),
            "ID=10 Type=1 Bones=[{5,1,[1,0,1]},{6,3,[1]},{7,2,[0,1,4]}]",
            "ID=11 Type=1 Bones=[{5,1,[1,0,0]}]",
            "ID=12 Type=1 Bones=[{8,1,[0,0,1]}]");
        kit.LoadRows(typeof(faceinitvalue),
            "ID=10 ModelID=2 InitValue=0.25",
            "ID=11 ModelID=2 InitValue=0.75",
            "ID=12 ModelID=2 InitValue=abc",
            "ID=99 ModelID=2 InitValue=1");
        var values = FaceRules.InitValues(Store.GetfaceinitvalueArray(), Store.GetFacechangeArray());
        var x = FaceBonePropertyParmsEnum.x;
        var y = FaceBonePropertyParmsEnum.y;
        var z = FaceBonePropertyParmsEnum.z;
        Assert.Equal(new Dictionary<(uint, uint, uint, FaceBonePropertyParmsEnum), float>
        {
            // option 11 moves the same axis again: the first value stays
            [(2, 5, 1, x)] = 0.25f,
            [(2, 5, 1, z)] = 0.25f,
            [(2, 7, 2, y)] = 0.25f,
        }, values);
        // Just two rows are reported, in row order: option 11 for the repeated axis and id 99 for
        // having no facechange row. The unparsable "abc" of option 12 is dropped without an entry
        // in the log.
        var errors = kit.Engine.Log.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("（骨骼轴向重复问题检查）FaceChange表格捏脸选项ID:11  Value:", errors[0]);
        Assert.Equal("faceinitvalue表中faceType=2,ID=99在facechange表中不存在，请删除！", errors[1]);
    }

    [Fact]
    public void OnlyTextureOptionsWithAnOffsetAreBaked()
    {
        using var kit = new TableKit();
        // Options 1 and 2 show that operation types 3 and 4 both bake. Options 3 and 4 have offset
        // id 0 and are skipped silently, option 5 has a valid offset but another operation type,
        // and option 6 points to a missing offset row.
        kit.LoadRows(typeof(optionsmenu),
            "optionsID=1 operationType=3 offsetId=5 texturesPath=T/a textureswidth=64 texturesheight=32",
            "optionsID=2 operationType=4 offsetId=6 texturesPath=T/b",
            "optionsID=3 operationType=3 offsetId=0 texturesPath=T/c",
            "optionsID=4 operationType=4 offsetId=0",
            "optionsID=5 operationType=2 offsetId=5",
            "optionsID=6 operationType=3 offsetId=77");
        kit.LoadRows(typeof(makeupoffset), "ID=5 Xoffset=10 Yoffset=-20", "ID=6 Xoffset=3 Yoffset=4", "ID=5 Xoffset=99 Yoffset=99");
        var baked = FaceRules.MakeupTextures(Store.GetoptionsmenuArray(), Store.GetmakeupoffsetArray());
        Assert.Equal(new[] { 1u, 2u }, baked.Keys.Order());
        // The offset is 10 and -20 from the first row with id 5; the later 99 and 99 are ignored.
        Assert.Equal(new MakeupTexture("T/a", 10, -20, 64, 32), baked[1]);
        Assert.Equal(new MakeupTexture("T/b", 3, 4, 0, 0), baked[2]);
        // an offset id without its row cannot be placed
        Assert.Contains("offsetId=77", Assert.Single(kit.Engine.Log.Errors));
    }

    [Fact]
    public void WholeTableReadsServeEveryRowInTableOrder()
    {
        using var kit = new TableKit();
        // The ids are loaded in descending order so that a read which sorted by id would fail.
        kit.LoadRows(typeof(preface), "ID=2", "ID=1");
        kit.LoadRows(typeof(prefacedefaultvalue), "ID=3 InitvalueList=[{1,\"0.5\"}]");
        kit.LoadRows(typeof(microexp), "ID=4");
        kit.LoadRows(typeof(microexpdefaultvalue), "ID=5");
        Assert.Equal(new[] { 2u, 1u }, Store.GetPrefaceArray().items.Select(r => r.ID));
        Assert.Equal("0.5", Store.GetPrefaceDefaultValueArray().items[0].InitvalueList[0].InitValue);
        Assert.Equal(4u, Store.GetMicroExpArray().items[0].ID);
        Assert.Equal(5u, Store.GetMicroExpDefaultValueArray().items[0].ID);
    }
}
