using System.Numerics;
using NS_DataCenter;

namespace dataconfig;

/// <summary>How the effect rows are read: body models, quality variants, offsets and the model effect choice.</summary>
public static class EffectRules
{
    // the body models and the conSexType that names each; one map serves every lookup
    static readonly Dictionary<uint, int> s_bodyTypes = new()
    {
        [100000] = 1,
        [100001] = 2,
        [100002] = 3,
        [100003] = 4,
        [100005] = 5,
    };

    /// <summary>The <c>conSexType</c> of an actor model, 0 for a model that is no body model.</summary>
    public static int BodyType(uint modelId) => s_bodyTypes.TryGetValue(modelId, out int t) ? t : 0;

    /// <summary>
    /// The resource name of an effect row at an effect level: low at 1, low distortion at 2, high at 4, normal at
    /// any other level. A variant left empty gives no name: the row then shows nothing at that level. Other actors'
    /// effects of a row shown only for the hero's side have no name.
    /// </summary>
    public static string EffectName(EffectConfig row, uint level, bool forOthers)
    {
        if (row.Invalid() || (forOthers && row.visibleTarget != 0)) return "";
        return level switch
        {
            1 => row.lowEffectName,
            2 => row.lowContortEffectName,
            4 => row.HighEffectName,
            _ => row.effectName,
        } ?? "";
    }

    /// <summary>An offset from a bone in world units, only from exactly three values in hundredths.</summary>
    public static Vector3? Offset(Int32Array values)
        => values.Count == 3 ? new Vector3(values[0], values[1], values[2]) / 100f : null;

    /// <summary>
    /// A random rotation in degrees between two bounds, folded below 181; null with fewer than two values.
    /// </summary>
    public static int? Rotation(Int32Array bounds, Func<int, int, int> randomRange)
    {
        if (bounds.Count < 2) return null;
        int lo = bounds[0], hi = bounds[1];
        return randomRange(Math.Min(lo, hi), Math.Max(lo, hi)) % 181;
    }

    /// <summary>Whether an effect stays visible while skill effects are hidden: only names listed with type 1.</summary>
    public static bool StaysVisibleWhenHidden(string effectName, IResBinData store)
    {
        var row = store.GetIsShowEffect(effectName);
        return !row.Invalid() && row.IsShowEffType == 1;
    }

    /// <summary>What the model effect choice asks of the actor and the effect now in the slot.</summary>
    public readonly record struct ModelEffectContext(
        bool CasterIsHeroOrNotPlayer,
        uint QualityLevel,
        bool InSuperArmour,
        IReadOnlyCollection<uint> ActorKinds,
        ModelEffect? Current,
        uint CurrentElapsedMs);

    /// <summary>
    /// The first row of a model effect that applies: visible for the caster, listed for the quality level, the
    /// super-armour state and a kind of the actor, and allowed to replace the slot's effect.
    /// </summary>
    public static ModelEffect Choose(List<ModelEffect> rows, in ModelEffectContext ctx)
    {
        foreach (var row in rows)
        {
            if (row.visibleTarget == 0 && !ctx.CasterIsHeroOrNotPlayer) continue;
            if (!Contains(row.qualityID, ctx.QualityLevel)) continue;
            if (!Contains(row.isBati, ctx.InSuperArmour ? 1u : 0u)) continue;
            if (!ctx.ActorKinds.Any(k => Contains(row.targetType, k))) continue;
            if (!CanReplace(ctx.Current, ctx.CurrentElapsedMs, row)) continue;
            return row;
        }
        return ModelEffect.DummyObj;
    }

    /// <summary>
    /// Whether an effect may take a slot: an empty slot, a smaller priority number, or equal priority once the
    /// current effect has run past its protected time and its delay.
    /// </summary>
    public static bool CanReplace(ModelEffect? current, uint currentElapsedMs, ModelEffect candidate)
    {
        if (current is not { } now || now.Invalid()) return true;
        if (candidate.priorityLevel < now.priorityLevel) return true;
        return candidate.priorityLevel == now.priorityLevel && currentElapsedMs > (ulong)now.uncoveredTime + now.delayedStartTime;
    }

    static bool Contains(UInt32Array list, uint value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value) return true;
        return false;
    }
}
