/*
 * Looks up bullets, and the routes that monsters name for them, by id. The rows are loaded through
 * a TableKit and read back from ResBinData.Instance, first for ids that exist and then for one
 * that does not.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

public class BulletTableTests
{
    [Fact]
    public void BulletsAndRoutesAreFoundByTheirIds()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(BulletConfig), "id=3 effectID=40 leftDir=-30 rightDir=30 startOffset=[0,150,-20] bullets=5");
        kit.LoadRows(typeof(BulletMove), "BulletID=9 bIsRepeat=true paramList=[{0,500,-90},{500,1200,45}]");
        // BulletMoveID repeats the BulletID of the route above; the lookup of the monster's route
        // depends on the two being equal.
        kit.LoadRows(typeof(MonsterProperty), "id=201001 BulletMoveID=9");
        var store = ResBinData.Instance;

        var bullet = store.GetBulletConfigByID(3);
        Assert.Equal((40u, -30, 30, 5u), (bullet.effectID, bullet.leftDir, bullet.rightDir, bullet.bullets));
        Assert.Equal(new List<int> { 0, 150, -20 }, (List<int>)bullet.startOffset);
        Assert.True(store.GetBulletConfigByID(4).Invalid());

        // a monster names its route
        var route = store.GetBulletMoveByID(store.GetMonsterAttrByID(201001).BulletMoveID);
        Assert.True(route.bIsRepeat);
        var segments = route.paramList;
        Assert.Equal(2, segments.Count);
        Assert.Equal((500u, 1200u, 45), (segments[1].StartTime, segments[1].EndTime, segments[1].RotationAngle));
        // Rotation is signed, so a negative angle must come back as such.
        Assert.Equal(-90, segments[0].RotationAngle);

        // a missing route has no segment to run next
        var none = store.GetBulletMoveByID(10);
        Assert.True(none.Invalid());
        // Reading the list of a missing row gives zero items and, as the next check shows, logs no
        // error.
        Assert.Equal(0, none.paramList.Count);
        Assert.Empty(kit.Engine.Log.Errors);
    }
}
