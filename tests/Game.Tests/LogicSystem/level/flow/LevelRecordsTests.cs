/*
 * Checks the level's plain data records by calling them directly, with no kit, tables or channel
 * behind them. Each test builds its own records and shares nothing with the others, so their order
 * does not matter. What they pin down is the line between an array's length and the count of
 * entries in use, what a clone shares with its source, and which edge values a comparison or band
 * accepts.
 */
using NS_Level;
using Xunit;

namespace Game.Tests.LogicSystem.level.flow;

public class LevelRecordsTests
{
    [Fact]
    public void A_new_flock_fills_its_spare_slot_then_grows()
    {
        // The count and the array's length differ from the start: no monster, but one empty slot.
        // The first add fills that slot at index 0 and the second has to lengthen the array.
        var flock = new LevelFlock();
        Assert.Equal((0, 1), (flock.MonsterCount, flock.Monster!.Length));
        var a = new LevelMonster { RoleID = 1 };
        Assert.Equal(0, flock.AddMonster(a));
        Assert.Equal((1, 1), (flock.MonsterCount, flock.Monster.Length));
        Assert.Equal(1, flock.AddMonster(new LevelMonster { RoleID = 2 }));
        Assert.Equal((2, 2), (flock.MonsterCount, flock.Monster!.Length));
        Assert.Same(a, flock.Monster[0]);
        // Index 2 is one past the last monster, so nothing is removed.
        flock.DeleteMonster(2);
        Assert.Equal(2, flock.MonsterCount);
        // Removing the first entry moves the second down, which is why RoleID 2 is then found at
        // index 0.
        flock.DeleteMonster(0);
        Assert.Equal((1, 2), (flock.MonsterCount, flock.Monster![0]!.RoleID));
        // Null brings back the shape of a new flock, an array with one spare slot, and not a null
        // array.
        flock.SetMonster(null);
        Assert.Equal((0, 1), (flock.MonsterCount, flock.Monster!.Length));
    }

    [Fact]
    public void Lookups_outside_the_entries_in_use_give_none()
    {
        var info = new LevelDataInfo();
        info.AddFlock(new LevelFlock());
        // The array now has two flocks while the count stays 1, so index 1 exists in the array and
        // must still give null.
        info.Flock = new[] { info.Flock![0], new LevelFlock() };
        Assert.NotNull(info.GetFlock(0));
        Assert.Null(info.GetFlock(-1));
        Assert.Null(info.GetFlock(1));
        info.GetFlock(0)!.AddMonster(new LevelMonster { RoleID = 7 });
        Assert.Equal(7, info.GetMosnter(new FlockIndex(0, 0, -1))!.RoleID);
        Assert.Null(info.GetMosnter(new FlockIndex(0, 1, -1)));
        Assert.Null(info.GetFeildFlock(0));
        Assert.Null(info.GetSceneSwitch(3));
        info.SetSceneSwitchs(null);
        Assert.Equal(0, info.SceneSwitchsCount);
    }

    [Fact]
    public void A_clone_owns_its_patrol_list_and_leaves_the_source_alone()
    {
        var m = new LevelMonster { RoleID = 5 };
        m.AddPatrolPoint(1, 2, 3);
        var c = m.Clone();
        c.AddPatrolPoint(4, 5, 6);
        // Changing the clone's first point shows that the points themselves are separate, which
        // the differing counts alone would not prove.
        c.patrolPoints![0].Fill(9, 9, 9);
        Assert.Equal((1, 1f), (m.patrolPointCount, m.patrolPoints![0].x));
        Assert.Equal((2, 5, 1f), (c.patrolPointCount, c.RoleID, c.patrolRadius));
        m.SetPatrolPoint(Array.Empty<Utility.Vector3Serializer>());
        Assert.Equal((0, true), (m.patrolPointCount, m.patrolPoints == null));
    }

    [Fact]
    public void Small_values_order_and_adjust()
    {
        var a = new NormalAttr();
        // The last three arguments are the scale: 0.5 and -1 both become 1, while 2 is kept.
        a.Set(0, 0, 0, 0, 0, 0, 0.5f, 2, -1);
        a.AdjustScale();
        Assert.Equal((1f, 2f, 1f), (a.Scale.x, a.Scale.y, a.Scale.z));
        // Equality looks at the first two numbers only; 3 against 9 and the extra 4 make no
        // difference.
        Assert.True(new FlockIndex(1, 2, 3).Equal(new FlockIndex(1, 2, 9, 4)));
        Assert.True(new FlockIndex(1, 5, 0).CompareTo(new FlockIndex(2, 0, 0)) < 0);
        // With equal first numbers the result is the difference of the second ones, 5 - 2 = 3, not
        // just a sign.
        Assert.Equal(3, new FlockIndex(1, 5, 0).CompareTo(new FlockIndex(1, 2, 0)));
    }

    /// <summary>
    /// Equal bounds would leave an empty band under the half-open rule, so they hold exactly their
    /// own value; bounds in reverse order hold nothing.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 2f, true)]
    [InlineData(2f, 4f, 3.99f, true)]
    [InlineData(2f, 4f, 4f, false)]
    [InlineData(3f, 3f, 3f, true)]
    [InlineData(3f, 3f, 3.01f, false)]
    [InlineData(5f, 1f, 3f, false)]
    [InlineData(5f, 1f, 5f, false)]
    [InlineData(-1f, -1f, -1f, true)]
    [InlineData(-1f, -1f, 0f, false)]
    public void A_band_holds_its_lower_bound_not_its_upper(float low, float high, float v, bool inside)
    {
        Assert.Equal(inside, new LevelValue { mLow = low, mHigh = high }.InRange(v));
    }

    [Fact]
    public void A_band_lookup_takes_the_first_band_that_holds_the_value()
    {
        // The bands overlap from 1 to 2: 1.5 lies in both and takes the first, 2 is shut out of
        // the first by its upper bound, and 5 lies in neither.
        var bands = new[] { new LevelValue { mLow = 0, mHigh = 2, mValue = 1 }, new LevelValue { mLow = 1, mHigh = 5, mValue = 2 } };
        Assert.Equal(1, LevelValue.Lookup(bands, 1.5f));
        Assert.Equal(2, LevelValue.Lookup(bands, 2));
        Assert.Equal(-1, LevelValue.Lookup(bands, 5));
        Assert.Equal(-1f, new LevelValue().mValue);
    }

    [Theory]
    [InlineData(EditType.Player, "Player")]
    [InlineData(EditType.SceneFlock, "SceneBlock_")]
    [InlineData(EditType.NpcPatrolPoint, "NpcPatrolPoint_")]
    [InlineData(EditType.SceneBlock, "UNKNOW")]
    [InlineData(EditType.SceneAnimator, "UNKNOW")]
    public void Edit_types_name_their_objects(EditType type, string name)
    {
        Assert.Equal(name, LevelEditDataAttr.GetObjectName(type));
    }

    [Fact]
    public void The_older_monster_record_clones_every_member_sharing_its_patrol_list()
    {
        // Unlike LevelMonster's clone, this one keeps the same array, so a point changed through
        // either record shows in both.
        var m = new LevelMonster2 { RoleID = 3, patrolPoints = new Utility.Vector3Serializer[1], patrolPointCount = 1 };
        var c = m.Clone();
        Assert.NotSame(m, c);
        Assert.Same(m.patrolPoints, c.patrolPoints);
        Assert.Equal((3, 1, 1f), (c.RoleID, c.patrolPointCount, c.patrolRadius));
        Assert.Equal(0, new LevelFlock2().MonsterCount);
    }
}
