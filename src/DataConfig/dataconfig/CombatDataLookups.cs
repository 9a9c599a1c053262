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
        // the common read (main language, nothing to record, the id's slot filled since the last table dropped)
        // stays small; the rest goes out of line
        if (!ConfigTableHost.Current.ReadsPlainRows) return FightRowRecorded(ID, level);
        ref var slot = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_fightSlots), (int)((ID * 0x9E3779B1u) >> (32 - FightSlotBits)));
        if (slot.Id != ID || slot.Drops != GDataModule.Drops) return FightRowFilled(ref slot, ID, level);
        return MonsterFightAttr.Ctor(slot.RowAtOrAbove(level));
    }

    // the id's slot filled again (its rows found, or read from the table), then the read; the slots hold the rows
    // of the table under its own name only
    [MethodImpl(MethodImplOptions.NoInlining)]
    MonsterFightAttr FightRowFilled(ref FightSlot slot, uint ID, uint level)
    {
        int drops = GDataModule.Drops;
        var kept = FightRowsFor(ID, FightAttrTable);
        slot = kept == null ? default : new FightSlot(ID, kept, drops);
        return kept == null ? default : MonsterFightAttr.Ctor(slot.FirstAtOrAbove(level).Row);
    }

    // a language variant's rows, or a read whose row is recorded for a reload
    [MethodImpl(MethodImplOptions.NoInlining)]
    MonsterFightAttr FightRowRecorded(uint ID, uint level)
    {
        var name = GetMultiConfigName(FightAttrTable);
        if (FightRowsFor(ID, name) is not { } kept) return default;
        var read = new FightSlot(ID, kept, 0);
        ref readonly var step = ref read.FirstAtOrAbove(level);
        if (Recording(step.Row)) Record(step.Row, new ConfigParamRecord_uint_multi { configName = name, keyName = "ID", value = ID, index = step.Index, type = ConfigValueType.UINT_MULTI });
        return MonsterFightAttr.Ctor(step.Row);
    }

    // the id's rows of the table under this name, kept or read now; null when it has none
    FightRows? FightRowsFor(uint ID, string name)
        => m_fightRows.TryGetValue(ID, out var kept) && kept.Serves(name) ? kept : FightRowsOf(name, ID);

    const string FightAttrTable = "dataconfig_monsterfightattr";

    // Every monster asks for its row by level when it is made or levels: the id's rows are read once, keeping the
    // rows where the running maximum of the level rises, so a binary search finds the first row at or above a
    // level instead of reading the rows in turn. Kept while the table stays loaded under the current name; an id
    // with no rows is not kept, so a table that loads later is found.
    readonly Dictionary<uint, FightRows> m_fightRows = new();
    // the dictionary's entries by a hash of the id, one each: most reads end here without the dictionary's probe
    const int FightSlotBits = 8;
    readonly FightSlot[] m_fightSlots = new FightSlot[1 << FightSlotBits];

    // an id's rows as a read takes them, copied into the slot itself, so that a read goes from the slot straight to
    // its span's pair
    readonly struct FightSlot
    {
        public readonly FightPair[]? Pairs;
        public readonly int[] Starts;
        public readonly FightStep[] Steps;
        public readonly FightRows? Rows;
        public readonly uint Id, SpanCount;
        public readonly int Shift, Drops;
        public readonly bool OneEach;

        public FightSlot(uint id, FightRows rows, int drops)
        {
            Id = id;
            Rows = rows;
            Pairs = rows.Pairs;
            Starts = rows.SpanStart;
            SpanCount = (uint)(Starts.Length - 1);
            Steps = rows.Steps;
            Shift = rows.Shift;
            OneEach = rows.OneEach;
            Drops = drops;
        }

        /// <summary>The row of <see cref="FirstAtOrAbove"/>: where each span holds one step, its pair answers.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public IntPtr RowAtOrAbove(uint level)
        {
            uint span = level >> Shift;
            if (Pairs is { } pairs && span < SpanCount)
            {
                ref readonly var pair = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(pairs), (int)span);
                return level <= pair.Level ? pair.Row : pair.Next;
            }
            return FirstAtOrAbove(level).Row;
        }

        /// <summary>The first row whose level is at least <paramref name="level"/>, else the last row.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public ref readonly FightStep FirstAtOrAbove(uint level)
        {
            var starts = Starts;
            uint span = level >> Shift;
            // above the top step's span: no step is high enough
            if (span >= SpanCount) return ref Rows!.Last;
            // every step before the span's first is below the span, every one from the next span's first above it;
            // the entries and the steps after them (the last row closing the list) lie within the arrays, so they
            // are read unchecked
            ref int start = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(starts), (int)span);
            ref FightStep first = ref MemoryMarshal.GetArrayDataReference(Steps);
            int lo = start;
            if (OneEach)
            {
                // the span's one step, or the next span's first when the level is above it
                ref FightStep here = ref Unsafe.Add(ref first, lo);
                return ref Unsafe.Add(ref here, Unsafe.BitCast<bool, byte>(here.Level < level));
            }
            int hi = Unsafe.Add(ref start, 1);
            while (lo < hi)
            {
                int mid = (int)((uint)(lo + hi) >> 1);
                if (Unsafe.Add(ref first, mid).Level < level) lo = mid + 1;
                else hi = mid;
            }
            return ref Unsafe.Add(ref first, lo);
        }
    }

    readonly record struct FightStep(IntPtr Row, uint Level, int Index);

    // a span's one step: its row for the levels up to its level, the next step's row above it
    readonly record struct FightPair(IntPtr Row, IntPtr Next, uint Level);

    sealed class FightRows
    {
        public readonly string Table;
        // the running maximum of the level, strictly rising, with the row where each rose, then the id's last row in
        // table order, which answers a level above every row's (its level read as the highest, so no read passes it)
        readonly FightStep[] _steps;
        readonly FightStep _last;
        // The levels cut into equal spans, a power of two wide: a span's entry is the first step at or above its
        // start. Where the spans are narrow enough that none holds two steps (the common case), a read takes its
        // span's step or the one after it by one comparison (from the span's pair of rows); else the span's few
        // steps are searched.
        readonly int _shift;
        readonly bool _oneEach;
        readonly int[] _spanStart;

        public FightRows(string table, List<FightStep> steps, FightStep last)
        {
            Table = table;
            _steps = new FightStep[steps.Count + 1];
            steps.CopyTo(_steps);
            _steps[^1] = last with { Level = uint.MaxValue };
            _last = last;
            int count = steps.Count;
            uint top = count == 0 ? 0 : steps[^1].Level;
            // the widest spans that hold one step each, if their table stays small beside the steps
            int narrow = 31;
            for (int i = 1; i < count; i++)
            {
                // the highest bit where two neighbours differ: spans narrower than it keep them apart
                int differ = 31 - System.Numerics.BitOperations.LeadingZeroCount(steps[i].Level ^ steps[i - 1].Level);
                narrow = Math.Min(narrow, differ);
            }
            int shift;
            if (count <= 1 || (top >> narrow) <= 4u * (uint)count + 64u)
            {
                shift = count <= 1 ? 31 : narrow;
                _oneEach = true;
            }
            else
            {
                shift = 0;
                while (shift < 31 && (top >> shift) >= 2u * (uint)Math.Max(1, count)) shift++;
            }
            _shift = shift;
            int spans = (int)(top >> shift) + 1;
            _spanStart = new int[spans + 1];
            int at = 0;
            for (int b = 0; b < spans; b++)
            {
                ulong start = (ulong)b << shift;
                while (at < count && _steps[at].Level < start) at++;
                _spanStart[b] = at;
            }
            _spanStart[spans] = count;
            if (!_oneEach) return;
            Pairs = new FightPair[spans];
            for (int b = 0; b < spans; b++)
            {
                int k = _spanStart[b];
                Pairs[b] = new FightPair(_steps[k].Row, _steps[Math.Min(k + 1, count)].Row, _steps[k].Level);
            }
        }

        /// <summary>Where each span holds at most one step, each span's answers.</summary>
        public readonly FightPair[]? Pairs;

        /// <summary>The rows are of the table read under this name, and it is still loaded.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Serves(string name) => (ReferenceEquals(Table, name) || Table == name) && StillLoaded(_last.Row);

        public ref readonly FightStep Last => ref _last;
        public FightStep[] Steps => _steps;
        public int[] SpanStart => _spanStart;
        public int Shift => _shift;
        public bool OneEach => _oneEach;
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
            steps.Add(new FightStep(rows[i], level, i));
        }
        var kept = new FightRows(name, steps, new FightStep(rows[^1], MonsterFightAttr.Ctor(rows[^1]).level, rows.Length - 1));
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
