using System.Numerics;

namespace dataconfig;

/// <summary>How a fish reacts to the player within its school's reach.</summary>
public enum FishReaction
{
    KeepToPath,
    Flee,
    Follow,
}

/// <summary>What the fish system makes of a school's and a fish kind's columns. Switches mean what they say only at 1.</summary>
public static class FishRules
{
    /// <summary>1: the fish start spread over the whole path, without start delays.</summary>
    public static bool IsFullPath(FishGroup group) => group.IsFullPath == 1;

    /// <summary>1: the fish turn by the path's nodes; any other value by its tangent.</summary>
    public static bool TurnsByNodes(FishGroup group) => group.OrientationMode == 1;

    /// <summary>1: the path is run once; any other value loops.</summary>
    public static bool RunsOnce(FishGroup group) => group.WrapMode == 1;

    /// <summary>1 switches the automatic start off.</summary>
    public static bool AutoStart(FishGroup group) => group.AutoStart != 1;

    /// <summary>1 switches the automatic close off.</summary>
    public static bool AutoClose(FishGroup group) => group.AutoClose != 1;

    /// <summary>The fish of a school at a level; a level past the list counts none.</summary>
    public static int FishCount(FishGroup group, int level) => (int)Math.Min(group.FishNum[level], int.MaxValue);

    /// <summary>The fish to add when a school reaches <paramref name="level"/>: never fewer than none.</summary>
    public static int FishToAdd(FishGroup group, int level)
    {
        if (level <= 0) return 0;
        var num = group.FishNum;
        long more = (long)num[level] - num[level - 1];
        return more > 0 ? (int)Math.Min(more, int.MaxValue) : 0;
    }

    /// <summary>
    /// Of a path of <paramref name="pathPoints"/> points, how many first points a fish may start on when the
    /// school does not fill the whole path: points ÷ <c>CreateRange</c> (whole part), a range above the points
    /// counting as the points; 0 puts every fish on the first point.
    /// </summary>
    public static int StartPointCount(FishGroup group, int pathPoints) => StartPointCount(group.CreateRange, pathPoints);

    /// <summary>The same count from the range alone, as a school's controller keeps it.</summary>
    public static int StartPointCount(uint range, int pathPoints)
    {
        if (pathPoints <= 0) return 0;
        if (range == 0) return 1;
        return pathPoints / (int)Math.Min(range, (uint)pathPoints);
    }

    /// <summary>The ± spread of each fish around its point, in world units (x, y, z; zero when not three values).</summary>
    public static Vector3 Offset(FishGroup group)
    {
        var xyz = group.OffsetRange;
        return xyz.Count == 3 ? new Vector3(xyz[0] / 100f, xyz[1] / 100f, xyz[2] / 100f) : Vector3.Zero;
    }

    /// <summary>The world position of the path's root.</summary>
    public static Vector3 Root(FishGroup group) => JumpPointRules.ToPosition(group.RootPos);

    /// <summary>The path's points in order, in world units relative to the root.</summary>
    public static List<Vector3> Path(FishGroup group)
    {
        var points = group.PosList;
        var list = new List<Vector3>(points.Count);
        for (int i = 0; i < points.Count; i++) list.Add(JumpPointRules.ToPosition(points[i].Pos));
        return list;
    }

    /// <summary>How much the speed back to the path grows each frame: the column counts ten-thousandths.</summary>
    public static float GatherSpeedGrowth(FishGroup group) => group.GatherAddSpeed / 10000f;

    /// <summary>The speed back to the path at the start, in world units per frame (the column keeps hundredths).</summary>
    public static float GatherStartSpeed(FishGroup group) => group.GatherSpeed / 100f;

    /// <summary>Small fish flee, big fish follow, any other tag keeps to its path.</summary>
    public static FishReaction Reaction(FishConfig fish) => Reaction(fish.FishTag);

    /// <summary>The reaction of a fish tag, as a fish keeps it.</summary>
    public static FishReaction Reaction(string? fishTag) => fishTag switch
    {
        "SmallFish" => FishReaction.Flee,
        "BigFish" => FishReaction.Follow,
        _ => FishReaction.KeepToPath,
    };
}
