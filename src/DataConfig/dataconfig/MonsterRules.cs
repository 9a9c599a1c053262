using System.Globalization;
using NS_DataCenter;

namespace dataconfig;

/// <summary>The rules that the monster builder, the monster data and the AI tasks read from the monster tables.</summary>
public static class MonsterRules
{
    /// <summary><c>AttrType</c> of rows whose attribute columns are formulas of the level.</summary>
    public const uint FormulaAttrType = 2;
    public const uint DefaultBornSkill = 19991;
    public const uint DefaultStandSkill = 300099;
    public const float MissingRadius = 0.5f;
    public const string BehaviourTreeFolder = "BehaviourTree/Actor/";

    /// <summary>
    /// The fighting attributes of a monster at a level; outside release builds a monster without any logs
    /// "can not find the fight Attr data! monster configID : " and its id.
    /// </summary>
    public static MonsterFightAttr FightAttr(MonsterProperty monster, uint level)
    {
        var row = ResBinData.Instance.GetMonsterFightAttrByID(monster.fightAttrID, level);
        if (row.Invalid() && !ConfigTableHost.Current.IsReleaseVer)
            Engine.Debug.LogError("can not find the fight Attr data! monster configID : " + monster.id);
        return row;
    }

    /// <summary>The monster's own level: the row's level for plain rows, the level asked for when the row holds formulas.</summary>
    public static uint Level(MonsterFightAttr row, uint askedLevel) => row.AttrType == FormulaAttrType ? askedLevel : row.level;

    /// <summary>Health at a level: a plain unsigned 64-bit value, or (a x b / c + d x e + f) / g of the formula's seven numbers.</summary>
    public static ulong Hp(MonsterFightAttr row, uint level)
    {
        var text = row.Hp;
        if (row.AttrType != FormulaAttrType) return ParsePlain(row, "Hp", text, out ulong plain) ? plain : 0;
        Span<ulong> n = stackalloc ulong[7];
        if (!Numbers(row, "Hp", text, level, n)) return 0;
        if (n[2] == 0 || n[6] == 0) return ZeroDivisor(row, "Hp");
        UInt128 sum = (UInt128)n[0] * n[1] / n[2] + (UInt128)n[3] * n[4] + n[5];
        sum /= n[6];
        return sum > ulong.MaxValue ? ulong.MaxValue : (ulong)sum;
    }

    /// <summary>
    /// Any other attribute column at a level: a plain signed 32-bit value, or a x b + c of the formula's three numbers
    /// (held at the largest 32-bit value rather than wrapping to a negative one).
    /// </summary>
    public static int Attr(MonsterFightAttr row, string column, string text, uint level)
    {
        if (row.AttrType != FormulaAttrType) return ParsePlain(row, column, text, out int plain) ? plain : 0;
        Span<ulong> n = stackalloc ulong[3];
        if (!Numbers(row, column, text, level, n)) return 0;
        UInt128 value = (UInt128)n[0] * n[1] + n[2];
        return value > int.MaxValue ? int.MaxValue : (int)value;
    }

    // A blank cell is a plain 0; anything else that is not a number is a table fault worth a line.
    static bool ParsePlain(MonsterFightAttr row, string column, string text, out ulong value)
    {
        value = 0;
        var t = text.AsSpan().Trim();
        if (t.IsEmpty) return false;
        if (ulong.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out value)) return true;
        NotANumber(row, column, text);
        return false;
    }

    static bool ParsePlain(MonsterFightAttr row, string column, string text, out int value)
    {
        value = 0;
        var t = text.AsSpan().Trim();
        if (t.IsEmpty) return false;
        if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        NotANumber(row, column, text);
        return false;
    }

    static void NotANumber(MonsterFightAttr row, string column, string text)
        => Engine.Debug.LogError($"monster fight attr {row.ID} level {row.level}: {column} \"{text}\" is not a number");

    /// <summary>
    /// The first numbers of a formula: every "LV" stands for the level, then the runs of decimal digits are taken in
    /// order. False (the value is 0) when there are fewer than needed or one does not fit 64 bits.
    /// </summary>
    static bool Numbers(MonsterFightAttr row, string column, string text, uint level, Span<ulong> numbers)
    {
        var expanded = text.Replace("LV", level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        int found = 0, i = 0;
        while (found < numbers.Length && i < expanded.Length)
        {
            if (!char.IsAsciiDigit(expanded[i]))
            {
                i++;
                continue;
            }
            int start = i;
            while (i < expanded.Length && char.IsAsciiDigit(expanded[i])) i++;
            if (!ulong.TryParse(expanded.AsSpan(start, i - start), NumberStyles.None, CultureInfo.InvariantCulture, out numbers[found]))
            {
                Engine.Debug.LogError($"monster fight attr {row.ID} level {row.level}: {column} \"{text}\" holds a number too large");
                return false;
            }
            found++;
        }
        return found == numbers.Length;
    }

    static ulong ZeroDivisor(MonsterFightAttr row, string column)
    {
        Engine.Debug.LogError($"monster fight attr {row.ID} level {row.level}: {column} \"{row.Hp}\" divides by zero");
        return 0;
    }

    /// <summary>Body radius in world units; 0.5 without a monster row.</summary>
    public static float Radius(MonsterProperty monster) => monster.Invalid() ? MissingRadius : monster.radius * 0.01f;

    /// <summary>Run speed in world units a second.</summary>
    public static float Speed(MonsterProperty monster) => monster.speed / 10000f;

    public static float WalkSpeed(MonsterProperty monster) => monster.walkSpeed / 10000f;

    /// <summary>The guard row of the monster's guard tasks; <c>guardID</c> 0 means row 1.</summary>
    public static uint GuardID(MonsterProperty monster) => monster.guardID == 0 ? 1 : monster.guardID;

    /// <summary>The birth skill; 19991 without a row or with the column 0.</summary>
    public static uint BornSkill(MonsterProperty monster) => monster.Invalid() || monster.SpecialBorn == 0 ? DefaultBornSkill : unchecked((uint)monster.SpecialBorn);

    /// <summary>The stand skill; 300099 without a row or with the column 0.</summary>
    public static uint StandSkill(MonsterProperty monster) => monster.Invalid() || monster.SpecialStand == 0 ? DefaultStandSkill : unchecked((uint)monster.SpecialStand);

    /// <summary>The behaviour tree to load, or null for a monster without AI.</summary>
    public static string? BehaviourTreePath(MonsterProperty monster)
    {
        var ai = monster.AI;
        return ai.Length == 0 ? null : BehaviourTreeFolder + ai.ToLowerInvariant();
    }

    /// <summary>
    /// A pick-up number or time: one entry is the value; two give a random value from the first up to, not including,
    /// the second (the engine's integer range); none gives 0.
    /// </summary>
    public static int Picked(UInt32Array values, Engine.RandomStream? random = null)
    {
        if (values.Count == 0) return 0;
        int first = (int)values[0];
        if (values.Count == 1) return first;
        int second = (int)values[1];
        return random?.Range(first, second) ?? Engine.Random.Range(first, second);
    }

    /// <summary>
    /// Whether the birth buffs are added for a draw from 0 to 99: <c>BornRate</c> is in ten-thousandths and is
    /// compared in whole percent; 0 means always.
    /// </summary>
    public static bool BornBuffsApply(MonsterProperty monster, int draw0To99)
        => monster.BornRate == 0 || draw0To99 < monster.BornRate / 100;

    /// <summary>
    /// Whether a skill's summon of this monster happens for a draw from 0 to 99: the limit is 100, or <c>BornRate</c>
    /// (ten-thousandths) in whole percent when set; a draw above the limit, or a limit above 100, summons nothing.
    /// </summary>
    public static bool SummonApplies(MonsterProperty monster, int draw0To99)
    {
        int limit = monster.BornRate == 0 ? 100 : (int)(monster.BornRate / 100);
        return limit >= draw0To99 && limit <= 100;
    }

    /// <summary>Whether the distance-hit test of the special-type component passes: only with a row whose <c>HitDist</c> is 0.</summary>
    public static bool PassesHitDistance(MonsterSpecialType special) => !special.Invalid() && special.HitDist == 0;

    public static bool ImmuneToControl(MonsterSpecialType special) => special.ControlOrNot == 1;
}
