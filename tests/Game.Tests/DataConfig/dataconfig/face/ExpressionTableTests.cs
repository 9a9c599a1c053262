/*
 * Checks the lookups behind close-up cameras, chat stickers, emoticons, face animation and role
 * creation. Rows are loaded through a TableKit and read from the store, either directly or by way
 * of ExpressionRules. Which row wins when several match differs between lookups: the camera and
 * sticker rules take the earliest row, the face animation rule the last. A failed lookup gives an
 * invalid view, or null for a sticker.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.face;

public class ExpressionTableTests
{
    static IResBinData Store => ResBinData.Instance;

    [Fact]
    public void TheCloseUpCameraIsTheModelsFirstRowOfTheSceneAndWeapon()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(global::dataconfig.FaceCamera),
            "ModelID=1 Scence=2 weapType=3 EyeSpeed=10",
            "ModelID=1 Scence=1 weapType=3 EyeSpeed=20",
            "ModelID=2 Scence=1 weapType=4 EyeSpeed=30",
            "ModelID=1 Scence=1 weapType=3 EyeSpeed=40");
        // Rows two and four both match model 1, scene 1 and weapon 3, and the earlier one wins
        // with 20. Row one has the same model and weapon but belongs to scene 2, so the close-up
        // passes it over.
        Assert.Equal(20u, ExpressionRules.CloseUpCamera(1, 3, Store).EyeSpeed);
        Assert.Equal(10u, Store.GetFaceCameraConfigByID(1, 2, 3).EyeSpeed);
        // the model has rows, none for this scene and weapon: the close-up keeps its defaults
        Assert.True(Store.GetFaceCameraConfigByID(1, 1, 4).Invalid());
        Assert.True(Store.GetFaceCameraConfigByID(9, 1, 3).Invalid());
    }

    /// <summary>
    /// The message names b before a, yet icon_a is expected: table order decides, not position in
    /// the text. A bare "a b" without the bracketed marker matches nothing.
    /// </summary>
    [Theory]
    [InlineData("[LaceyStr？？&&@@--==]b and [LaceyStr？？&&@@--==]a", "icon_a")]
    [InlineData("[LaceyStr？？&&@@--==]b", "icon_b")]
    [InlineData("a b", null)]
    [InlineData("[LaceyStr？？&&@@--==]c", null)]
    [InlineData("", null)]
    public void AMessageShowsTheStickerOfTheEarliestRowItNames(string message, string? sticker)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(LaceyFace), "ID=1 LaceyIcon=icon_a LaceyName=a", "ID=2 LaceyIcon=icon_b LaceyName=b");
        Assert.Equal(sticker, ExpressionRules.StickerOf(message, Store.GetLaceyFaceArray()));
    }

    [Fact]
    public void EmoticonsAreLookedUpByTheirCode()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(expression), "ID=1 PictureName=smile Expressionname=^001 isDynamic=1 FrameNum=0", "ID=2 PictureName=cry Expressionname=^002 FrameNum=6");
        Assert.Equal("smile", Store.GetExpression("^001").PictureName);
        // The row for ^001 has FrameNum 0, so the count passed in, 8, is returned. The row for
        // ^002 has its own FrameNum and keeps 6.
        Assert.Equal(8u, ExpressionRules.FrameCount(Store.GetExpression("^001"), 8));
        Assert.Equal(6u, ExpressionRules.FrameCount(Store.GetExpression("^002"), 8));
        // a code without a row stays in the text as typed
        Assert.True(Store.GetExpression("^999").Invalid());
    }

    [Fact]
    public void TheLastRowOfAModelAnimatesItsFace()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(faceExpression), "ModelID=1 spaceTime=10", "ModelID=2 spaceTime=20", "ModelID=1 spaceTime=30");
        var rows = Store.GetfaceExpressionArray();
        // Model 1 has rows with 10 and 30, and the later one is used. Reordering the table's rows
        // would therefore change the result.
        Assert.Equal(30u, ExpressionRules.ForModel(rows, 1).spaceTime);
        Assert.True(ExpressionRules.ForModel(rows, 5).Invalid());
    }

    [Fact]
    public void RoleCreationRowsAreReadByIdAndWhole()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(CreateRole), "Id=3 occId=1 noobEquip=[{100},{101}]", "Id=4 occId=2");
        var row = Store.GetCreateRoleConfigByID(3);
        // Each noobEquip element is a nested record with its own equipID, so the ids are gathered
        // by index up to Count.
        Assert.Equal(new[] { 100u, 101u }, Enumerable.Range(0, row.noobEquip.Count).Select(i => row.noobEquip[i].equipID));
        Assert.Equal(new[] { 3u, 4u }, Store.GetCreateRoleConifgs().items.Select(r => r.Id));
        Assert.True(Store.GetCreateRoleConfigByID(5).Invalid());
    }
}
