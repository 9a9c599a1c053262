/*
 * Exercises RideRules and the mount views against rows written as plain text cells. A test creates
 * a TableKit, loads rows through it, and reads them back through the shared stores ResBinData and
 * GData, so loading has to come before the lookup. The helper Ride does both steps for the rideres
 * table under one fixed key, which leaves other keys free to stand for a missing mount. Several
 * tests also check the kit's error log, because a failed read may show there and not in the
 * returned value.
 */
using System.Numerics;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.items;

/// <summary>The mount model resources as the rider data, the rider and the mount pool read them, and the wide star columns.</summary>
public class MountTableTests
{
    /// <summary>
    /// Calling this again on one kit makes the new cells the ones read under 500001; the sound test
    /// relies on that to go from a filled runSound to an absent one.
    /// </summary>
    static rideres Ride(TableKit kit, string cells)
    {
        kit.LoadRows(typeof(rideres), "ResID=500001 " + cells);
        return ResBinData.Instance.GetRideresConfigByID(500001);
    }

    public static TheoryData<string?, bool> DoubleCases => new()
    {
        { "DoubleMount=1", true },
        { "DoubleMount=2", false },
        { "DoubleMount=0", false },
        { null, false },    // no row
    };

    [Theory]
    [MemberData(nameof(DoubleCases))]
    public void OnlyExactlyOneIsADoubleMount(string? cells, bool isDouble)
    {
        using var kit = new TableKit();
        var row = Ride(kit, cells ?? "");
        // The null case has loaded a row with no cells beyond its key, then looks up 500002, which
        // has no row, so IsDoubleRide is tested on a missing row and not just on a zero column.
        if (cells == null) row = ResBinData.Instance.GetRideresConfigByID(500002);
        Assert.Equal(isDouble, RideRules.IsDoubleRide(row));
    }

    public static TheoryData<string, Vector3> BinderCases => new()
    {
        { "[1500,250,-300]", new Vector3(1.5f, 0.25f, -0.3f) },
        { "[1500,250]", Vector3.Zero },
        { "", Vector3.Zero },
        { "[1000,2000,3000,4000]", new Vector3(1, 2, 3) },
    };

    /// <summary>
    /// 1500 becomes 1.5 and -300 becomes -0.3. Two values give the whole zero vector, not (1.5,
    /// 0.25, 0), and a fourth value is ignored.
    /// </summary>
    [Theory]
    [MemberData(nameof(BinderCases))]
    public void BindOffsetsAreThousandthsAndNeedThreeValues(string list, Vector3 expected)
    {
        using var kit = new TableKit();
        var row = Ride(kit, $"BinderPos={list} CentreOffset={list}");
        Assert.Equal(expected, RideRules.BinderPos(row));
        Assert.Equal(expected, RideRules.CentreOffset(row));
        Assert.Empty(kit.Engine.Log.Errors);
    }

    [Fact]
    public void TheMountedPlayersSkillsFollowItsMotion()
    {
        using var kit = new TableKit();
        var row = Ride(kit, "actorRunAction=11 actorIdleAction=12 actorGoStopAction=13 IsSpin=0 Xrot=-90");
        // Walk shares the run skill 11. Stand gives the stop skill 13, while
        // StandWithoutTransition goes straight to the idle skill 12.
        Assert.Equal(new uint[] { 11, 11, 13, 12 },
            new[] { RideMotion.Run, RideMotion.Walk, RideMotion.Stand, RideMotion.StandWithoutTransition }.Select(m => RideRules.MountedSkill(row, m)));
        Assert.Equal((11u, 12u), RideRules.MoveSkills(row));
        Assert.Equal(new uint[] { 11, 13, 12 }, RideRules.MountedSkillGroup(row));
        Assert.False(RideRules.Spins(row));
        Assert.Equal(-90, row.Xrot);
    }

    [Theory]
    [InlineData(0u, false)]
    [InlineData(1u, true)]
    [InlineData(7u, true)]
    public void AnySpinValueAttachesAtOnce(uint spin, bool spins)
    {
        using var kit = new TableKit();
        Assert.Equal(spins, RideRules.Spins(Ride(kit, "IsSpin=" + spin)));
    }

    [Fact]
    public void AMissingMountIsLoggedOutsideReleaseBuildsAndPlaysNoSound()
    {
        using var kit = new TableKit();
        var row = Ride(kit, "runSound=hoof");
        Assert.Equal("hoof", RideRules.RunSound(row));
        Assert.Null(RideRules.RunSound(Ride(kit, "")));
        Assert.False(RideRules.Find(500001).Invalid());
        Assert.Empty(kit.Engine.Log.Errors);
        var missing = RideRules.Find(500002);
        Assert.True(missing.Invalid());
        Assert.Null(RideRules.RunSound(missing));
        Assert.Contains("CreateRide config is null, roleIndo:500002", kit.Engine.Log.Errors);
        // the accessors read a missing row without failing
        Assert.Equal((0u, "", 0u), (missing.actorRunAction, missing.UnderRideEffect, missing.hangPoint2));
        // The flag silences the failed lookup of 500003, so the log still holds the single line
        // that 500002 left.
        kit.Host.IsReleaseVer = true;
        RideRules.Find(500003);
        Assert.Single(kit.Engine.Log.Errors);
    }

    [Fact]
    public void StarColumnsKeepAllSixtyFourBits()
    {
        using var kit = new TableKit();
        // 8589934593 is 2^33 + 1, so a read cut to 32 bits would give 1. The value starts at byte
        // 6 of its element and is eight bytes wide, which puts IsAttrRatio at byte 14.
        kit.LoadRows(typeof(ridestar), "Cultivate_ID=1 Attr=[{2,8589934593,7}] Fighting=18446744073709551615");
        kit.LoadRows(typeof(ridebase), "Cultivate_ID=1");
        var star = new ridestar(GData.GetAllData("dataconfig_ridestar", out _)[0]);
        Assert.Equal(ulong.MaxValue, star.Fighting);
        Assert.Equal((8589934593UL, 7u), (star.Attr[0].Value, star.Attr[0].IsAttrRatio));
        Assert.Equal(7u, GData.ReadUInt32(star.Attr[0].m_dataPtr, 14));
        var mount = new ridebase(GData.GetAllData("dataconfig_ridebase", out _)[0]);
        Assert.Equal(0, mount.UnlockAttNum.Count);
        // An index past the end of this empty list answers 0, and the log check below shows that
        // it does so silently.
        Assert.Equal(0u, mount.UnlockAttNum[3]);
        Assert.Empty(kit.Engine.Log.Errors);
    }
}
