using System.Numerics;
using NS_DataCenter;

namespace dataconfig;

/// <summary>How a mounted player moves: which of the mount's skills it casts.</summary>
public enum RideMotion
{
    Run,
    Walk,
    Stand,
    StandWithoutTransition,
}

/// <summary>What the rider data, the rider, the mount pool and the mount sounds make of the mount model resources.</summary>
public static class RideRules
{
    /// <summary>Cast by a spinning mount whenever it runs.</summary>
    public const uint SpinSkill = 19977;

    /// <summary>
    /// The resources of a mount's configuration id, as the rider data keeps them; outside release builds a missing
    /// row logs "CreateRide config is null, roleIndo:{0}".
    /// </summary>
    public static rideres Find(uint configID)
    {
        var row = ResBinData.Instance.GetRideresConfigByID(configID);
        if (row.Invalid() && !ConfigTableHost.Current.IsReleaseVer)
            Engine.Debug.LogError(string.Format("CreateRide config is null, roleIndo:{0}", configID));
        return row;
    }

    /// <summary>Two riders share the mount only when its row says exactly 1.</summary>
    public static bool IsDoubleRide(rideres row) => !row.Invalid() && row.DoubleMount == 1;

    /// <summary>The skill of the mounted player for a motion.</summary>
    public static uint MountedSkill(rideres row, RideMotion motion) => motion switch
    {
        RideMotion.Run or RideMotion.Walk => row.actorRunAction,
        RideMotion.Stand => row.actorGoStopAction,
        _ => row.actorIdleAction,
    };

    /// <summary>The move and stop-move skills of the mounted player.</summary>
    public static (uint move, uint stopMove) MoveSkills(rideres row) => (row.actorRunAction, row.actorIdleAction);

    /// <summary>The skills added to the player as one group on mounting, in this order.</summary>
    public static uint[] MountedSkillGroup(rideres row) => new[] { row.actorRunAction, row.actorGoStopAction, row.actorIdleAction };

    /// <summary>A spinning mount takes its rider at once and casts <see cref="SpinSkill"/> when it runs; others attach on the next frame.</summary>
    public static bool Spins(rideres row) => row.IsSpin != 0;

    /// <summary>The rider's model under the mount's bind point, in world units; the bind point itself unless three values.</summary>
    public static Vector3 BinderPos(rideres row) => Thousandths(row.BinderPos);

    public static Vector3 CentreOffset(rideres row) => Thousandths(row.CentreOffset);

    static Vector3 Thousandths(Int32Array xyz) => xyz.Count < 3 ? Vector3.Zero : new Vector3(xyz[0] / 1000f, xyz[1] / 1000f, xyz[2] / 1000f);

    /// <summary>The footstep sound of a mount's skill property: null (nothing plays) without a row or a name.</summary>
    public static string? RunSound(rideres row)
    {
        if (row.Invalid()) return null;
        var sound = row.runSound;
        return sound.Length == 0 ? null : sound;
    }
}

/// <summary>The skills a player casts on its flying sword.</summary>
public static class FlySwordRules
{
    public const uint DefaultMoveSkill = 20033;
    public const uint DefaultStandSkill = 20034;

    /// <summary>
    /// The skill of a player on a flying sword, moving or standing: the treasure model's, or the defaults when the
    /// sword has no model row (a row's 0 stays 0).
    /// </summary>
    public static uint GetFlySwordSkillIdByConfig(uint flyingSwordID, bool bMove)
    {
        var row = ResBinData.Instance.GetAnimationSkillByID(flyingSwordID);
        if (row.Invalid()) return bMove ? DefaultMoveSkill : DefaultStandSkill;
        return bMove ? row.actorRunAction : row.actorIdleAction;
    }
}
