using System.Globalization;
using dataconfig;

namespace NS_DataCenter;

/// <summary>
/// Scaled global constants and a few global lists for the gameplay code. What it keeps is kept only while the row it
/// came from is still loaded: a reload or release of the global table brings fresh values, and a missing row is asked
/// again next time, so a table that loads later is found. Everything kept is dropped after a table load.
/// </summary>
public static class ConfigUtils
{
    static ConfigUtils() => GDataCPPRelated.AddUnloadResBinDataCB(UnloadCfg);

    /// <summary>The kernel's data service once it has one; before that the store's single instance serves.</summary>
    public static IDataCenter? DataService { get; set; }

    /// <summary>Global constants read through the scaled lookup; the value is the row id.</summary>
    public enum GlobalConfigEnum : uint
    {
        None = 0,
        AttackDelayTimeByFh = 1603054,
        AttackDelayTime = 1603055,
        RevertDelayTime = 1603050,
        CameraMoveSpeed = 1603051,
        ScrollMoveSpeed = 2220036,
        DissolveTime = 5020101,
        DissolveAhead = 5020102,
        FreezeColor = 2220219,
        FreezePower = 2220220,
        FreezeScale = 2220221,
    }

    public const uint SampleNavMeshValueID = 602;
    public const uint ParallerSkillPriorityID = 1700000;
    public const uint FootSoundID = 2220101;

    // scaled value by id, with the row it was read from
    static readonly Dictionary<uint, (IntPtr row, float value)> globalConfigCache = new();
    static UInt32Array sampleNavMeshValue;
    static UInt32Array parallerSkillPriority;
    static UInt32Array freezeColor;
    static StringArray footSound;

    /// <summary>A global constant's row, through the data service's store when there is one, else the single instance.</summary>
    public static GlobalConfig GetGlobalConfig(uint id) => (DataService?.GetResBinData() ?? ResBinData.Instance).GetGlobalConfig(id);

    /// <summary>
    /// A global constant as a float: the stored whole number x 0.001 (x 0.01 for <c>CameraMoveSpeed</c>, 1603051);
    /// 0 without a row.
    /// </summary>
    public static float GetGlobalConfig(GlobalConfigEnum eunm)
    {
        uint id = (uint)eunm;
        if (globalConfigCache.TryGetValue(id, out var kept))
        {
            if (ResBinData.StillLoaded(kept.row)) return kept.value;
            globalConfigCache.Remove(id);
        }
        var row = GetGlobalConfig(id);
        if (row.Invalid()) return 0f;
        float value = row.GlobalValue * (eunm == GlobalConfigEnum.CameraMoveSpeed ? 0.01f : 0.001f);
        globalConfigCache[id] = (row.m_dataPtr, value);
        return value;
    }

    /// <summary>Nav-mesh sampling values (mode, smallest step, divisor) of constant 602.</summary>
    public static UInt32Array SampleNavMeshValue => Kept(ref sampleNavMeshValue, SampleNavMeshValueID);

    /// <summary>Priorities whose skills break parallel skills (constant 1700000).</summary>
    public static UInt32Array ParallerSkillPriority => Kept(ref parallerSkillPriority, ParallerSkillPriorityID);

    /// <summary>The freeze colour in hundredths (constant 2220219).</summary>
    public static UInt32Array FreezeColor => Kept(ref freezeColor, (uint)GlobalConfigEnum.FreezeColor);

    /// <summary>Footstep sound names (the text list of constant 2220101).</summary>
    public static StringArray FootSound
    {
        get
        {
            // a list that reads empty is read again: the row may be missing, or its table reloaded since
            if (footSound.Count == 0) footSound = GetGlobalConfig(FootSoundID).Time;
            return footSound;
        }
    }

    static UInt32Array Kept(ref UInt32Array field, uint id)
    {
        if (field.Count == 0) field = GetGlobalConfig(id).GlobalArry;
        return field;
    }

    /// <summary>
    /// A text parameter of the general constants as a number: trimmed and read as a decimal; false for an empty
    /// text, and for one that is not a number (logged).
    /// </summary>
    public static bool TryParseCommParam(string text, out float value)
    {
        var t = text.AsSpan().Trim();
        if (t.IsEmpty)
        {
            value = 0f;
            return false;
        }
        if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return true;
        Engine.Debug.LogError($"general config value \"{text}\" is not a number");
        return false;
    }

    /// <summary>Forgets every kept value.</summary>
    public static void UnloadCfg()
    {
        globalConfigCache.Clear();
        sampleNavMeshValue = default;
        parallerSkillPriority = default;
        freezeColor = default;
        footSound = default;
    }
}
