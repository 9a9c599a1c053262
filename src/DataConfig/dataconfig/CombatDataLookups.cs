using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using dataconfig;

namespace NS_DataCenter;

/// <summary>The typed lookups of the monster, attribute, profession, bullet and constant tables.</summary>
public partial interface IResBinData
{
    GlobalConfig GetGlobalConfig(uint id);
    GeneralConfig GetCommConfigByID(int ID);
    MonsterProperty GetMonsterAttrByID(int ID);
    GuardData GetGuardDataByID(uint ID);
    MonsterFightAttr GetMonsterFightAttrByID(uint ID, uint level);
    RoleBaseAttr GetRoleBaseAttrByLevel(uint level, uint weaponType);
    PreLoadMonster GetMonsterPreloadConfig(uint uiLevelID);
    Dictionary<int, int> GetMonsterPreloadInfo(uint uiLevelID);
    BulletMove GetBulletMoveByID(uint ID);
    ProfessionState GetProfessionStateByTowKey(uint weaponType, uint modeID);
    ExtraEffectConf GetExtraEffectConf(uint ID);
    MonsterSpecialType GetMonsterSpecialTypeByID(uint id);
    counter GetCounterConfigByID(uint id);
    BulletConfig GetBulletConfigByID(uint id);
}

public sealed partial class ResBinData
{
    // signed ids name unsigned key columns with the same 32 bits
    public GeneralConfig GetCommConfigByID(int ID) => GetData("dataconfig_generalconfig", ResBinData.id, ID, GeneralConfig.Ctor);

    public MonsterProperty GetMonsterAttrByID(int ID) => GetData("dataconfig_monsterproperty", ResBinData.id, ID, MonsterProperty.Ctor);

    public GuardData GetGuardDataByID(uint ID) => GetData("dataconfig_guarddata", ResBinData.id, ID, GuardData.Ctor);

    /// <summary>
    /// The fighting attributes of an id for a level: the first row in table order whose <c>level</c> is at least the
    /// level asked for, else the id's last row (levels above the table take its top row); invalid when the id has none.
    /// </summary>
    public MonsterFightAttr GetMonsterFightAttrByID(uint ID, uint level)
    {
        LookupProbe?.Invoke(FightAttrTable, "ID", typeof(MonsterFightAttr));
        var host = ConfigTableHost.Current;
        bool plain = host.ReadsPlainRows;
        var name = plain ? FightAttrTable : GetMultiConfigName(FightAttrTable);
        ref var slot = ref m_fightSlots[(ID * 0x9E3779B1u) >> (32 - FightSlotBits)];
        var kept = slot.Rows;
        if (kept == null || slot.Id != ID || !kept.Serves(name))
        {
            if (!m_fightRows.TryGetValue(ID, out kept) || !kept.Serves(name)) kept = FightRowsOf(name, ID);
            if (kept == null) return default;
            slot = new FightSlot(ID, kept);
        }
        ref readonly var step = ref kept.FirstAtOrAbove(level);
        if (!plain && Recording(step.Row)) Record(step.Row, new ConfigParamRecord_uint_multi { configName = name, keyName = "ID", value = ID, index = step.Index, type = ConfigValueType.UINT_MULTI });
        return MonsterFightAttr.Ctor(step.Row);
    }

    const string FightAttrTable = "dataconfig_monsterfightattr";

    // Every monster asks for its row by level when it is made or levels: the id's rows are read once, keeping the
    // rows where the running maximum of the level rises, so a binary search finds the first row at or above a
    // level instead of reading the rows in turn. Kept while the table stays loaded under the current name; an id
    // with no rows is not kept, so a table that loads later is found.
    readonly Dictionary<uint, FightRows> m_fightRows = new();
    // the dictionary's entries by a hash of the id, one each: most reads end here without the dictionary's probe
    const int FightSlotBits = 8;
    readonly FightSlot[] m_fightSlots = new FightSlot[1 << FightSlotBits];

    readonly record struct FightSlot(uint Id, FightRows? Rows);

    readonly record struct FightStep(int Index, IntPtr Row, uint Level);

    sealed class FightRows
    {
        public readonly string Table;
        // the running maximum of the level, strictly rising, with the row where each rose; the id's last row in
        // table order, which answers a level above every row's
        readonly FightStep[] _steps;
        readonly FightStep _last;
        // The levels cut into equal spans (a power of two wide, at most about two spans a step): a span's entry is
        // the first step at or above its start, so a read looks at the one or two steps of its span, not at every
        // halving of a search over all the id's steps (the search's loads, each waiting on the one before, were
        // most of a read's time).
        readonly int _shift;
        readonly int[] _spanStart;

        public FightRows(string table, List<FightStep> steps, FightStep last)
        {
            Table = table;
            _steps = steps.ToArray();
            _last = last;
            uint top = _steps.Length == 0 ? 0 : _steps[^1].Level;
            int shift = 0;
            while (shift < 31 && (top >> shift) >= 2u * (uint)Math.Max(1, _steps.Length)) shift++;
            _shift = shift;
            int spans = (int)(top >> shift) + 1;
            _spanStart = new int[spans + 1];
            int at = 0;
            for (int b = 0; b < spans; b++)
            {
                ulong start = (ulong)b << shift;
                while (at < _steps.Length && _steps[at].Level < start) at++;
                _spanStart[b] = at;
            }
            _spanStart[spans] = _steps.Length;
        }

        /// <summary>The rows are of the table read under this name, and it is still loaded.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Serves(string name) => (ReferenceEquals(Table, name) || Table == name) && StillLoaded(_last.Row);

        /// <summary>The first row whose level is at least <paramref name="level"/>, else the last row.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public ref readonly FightStep FirstAtOrAbove(uint level)
        {
            var starts = _spanStart;
            uint span = level >> _shift;
            var steps = _steps;
            // above the top step's span: no step is high enough
            if (span >= (uint)(starts.Length - 1)) return ref _last;
            // every step before the span's first is below the span, every one from the next span's first above it
            // (the entries were made within the steps' bounds, so they are read unchecked)
            ref int start = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(starts), (int)span);
            int lo = start, hi = Unsafe.Add(ref start, 1);
            ref FightStep first = ref MemoryMarshal.GetArrayDataReference(steps);
            while (lo < hi)
            {
                int mid = (int)((uint)(lo + hi) >> 1);
                if (Unsafe.Add(ref first, mid).Level < level) lo = mid + 1;
                else hi = mid;
            }
            return ref lo < steps.Length ? ref Unsafe.Add(ref first, lo) : ref _last;
        }
    }

    FightRows? FightRowsOf(string name, uint ID)
    {
        var found = GData.GetDataPtrs(name, "ID", ID, out _);
        if (found.Length == 0)
        {
            m_fightRows.Remove(ID);
            return null;
        }
        // the module's handle array is copied at once: reading a row may ask the module again
        var rows = found.ToArray();
        var steps = new List<FightStep>();
        for (int i = 0; i < rows.Length; i++)
        {
            uint level = MonsterFightAttr.Ctor(rows[i]).level;
            if (steps.Count > 0 && level <= steps[^1].Level) continue;
            steps.Add(new FightStep(i, rows[i], level));
        }
        var kept = new FightRows(name, steps, new FightStep(rows.Length - 1, rows[^1], MonsterFightAttr.Ctor(rows[^1]).level));
        m_fightRows[ID] = kept;
        return kept;
    }

    /// <summary>The row of a level and weapon type: the first row of the level whose <c>Weapon</c> is the weapon type.</summary>
    public RoleBaseAttr GetRoleBaseAttrByLevel(uint level, uint weaponType)
    {
        foreach (var row in GetDatas("dataconfig_rolebaseattr", "level", level, RoleBaseAttr.Creator))
            if (row.Weapon == weaponType) return row;
        return RoleBaseAttr.DummyObj;
    }

    public PreLoadMonster GetMonsterPreloadConfig(uint uiLevelID)
        => GetData("dataconfig_preloadmonster", "levelID", uiLevelID, PreLoadMonster.Ctor);

    /// <summary>Monster id to preload count of a level; the first entry of a monster wins. Empty without a row.</summary>
    public Dictionary<int, int> GetMonsterPreloadInfo(uint uiLevelID)
    {
        var result = new Dictionary<int, int>();
        var row = GetMonsterPreloadConfig(uiLevelID);
        if (row.Invalid()) return result;
        var list = row.MonsterList;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            result.TryAdd((int)entry.monsterID, (int)entry.count);
        }
        return result;
    }

    public BulletMove GetBulletMoveByID(uint ID) => GetData("dataconfig_bulletmove", "BulletID", ID, BulletMove.Ctor);

    /// <summary>The row of a weapon type and model: the first row of the weapon type whose <c>modeID</c> is the model.</summary>
    public ProfessionState GetProfessionStateByTowKey(uint weaponType, uint modeID)
        => FirstData("dataconfig_professionstate", ResBinData.id, weaponType, ProfessionState.Creator, modeID, static (row, m) => row.modeID == m, ProfessionState.DummyObj);

    public ExtraEffectConf GetExtraEffectConf(uint ID) => GetData("dataconfig_extraeffectconf", "ID", ID, ExtraEffectConf.Ctor);

    public MonsterSpecialType GetMonsterSpecialTypeByID(uint id)
        => GetData("dataconfig_monsterspecialtype", ResBinData.id, id, MonsterSpecialType.Ctor);

    public counter GetCounterConfigByID(uint id) => GetData("dataconfig_counter", "weapontype", id, counter.Ctor);

    public BulletConfig GetBulletConfigByID(uint id) => GetData("dataconfig_bulletconfig", ResBinData.id, id, BulletConfig.Ctor);
}
