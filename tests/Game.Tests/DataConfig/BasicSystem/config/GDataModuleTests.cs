/*
 * Exercises the table reader from compiled bytes to rows: keyed lookups, whole-table reads, the
 * life of row handles, bounds, and the refusal of damaged files. Tests compile tab-separated text
 * through TableKit, parse it, and usually identify rows by the id at byte 2 of the record. The
 * damage tests take a good file, alter chosen or random bytes, and expect ParseConfigData to
 * return false with a logged reason. Those tests set the log function themselves, because they
 * call the parser without going through the game start.
 */
using System.Buffers.Binary;
using Game.Tests.dataconfig;
using NS_DataCenter;
using Tools.Tables;
using Xunit;

namespace Game.Tests.BasicSystem.config;

public class GDataModuleTests
{
    const string Items = "dataconfig_items";
    /// <summary>
    /// Repeated values are placed on purpose: group 7 is on rows 10, 11 and 13 with an 8 in
    /// between, and "shield" is on 11 and 13. A lookup that stopped at the first gap would miss the
    /// last row.
    /// </summary>
    const string ItemsSource =
        "id:uint32\tgroup:uint32\tdelta:int32\tname:string\n" +
        "10\t7\t-3\t剑\n" +
        "11\t7\t-3\tshield\n" +
        "12\t8\t5\thelm\n" +
        "13\t7\t0\tshield\n";

    /// <summary>
    /// The first column starts at byte 2, after the record's schema number. A zero handle reads as
    /// 0, which the callers use to stand for "no row".
    /// </summary>
    static uint Id(IntPtr row) => GData.ReadUInt32(row, 2);

    /// <summary>
    /// Each case gives a key column, a value and the ids expected in table order. The boxed type of
    /// the value matters, because it selects the overload under test: 11u is a uint key and -3 an
    /// int key. "Shield" finds nothing because text keys are case sensitive.
    /// </summary>
    public static TheoryData<string, object, uint[]> Lookups => new()
    {
        { "id", 11u, new[] { 11u } },
        { "group", 7u, new[] { 10u, 11u, 13u } },
        { "group", 9u, Array.Empty<uint>() },
        { "delta", -3, new[] { 10u, 11u } },
        { "delta", 5, new[] { 12u } },
        { "name", "shield", new[] { 11u, 13u } },
        { "name", "剑", new[] { 10u } },
        { "name", "Shield", Array.Empty<uint>() },
        { "missing", 7u, Array.Empty<uint>() },
        // a key of the wrong type finds nothing rather than misreading a column
        { "name", 7u, Array.Empty<uint>() },
        { "id", "10", Array.Empty<uint>() },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void KeyedLookupsFindTheRowsInTableOrder(string key, object value, uint[] ids)
    {
        using var kit = new TableKit();
        kit.Load(Items, ItemsSource);
        // The object is unboxed by its runtime type so that the matching uint, int or string
        // overload is called for both the single and the multiple lookup.
        var (single, multi) = value switch
        {
            uint u => (GData.GetDataPtr(Items, key, u), GData.GetDataPtrs(Items, key, u, out _).ToArray()),
            int i => (GData.GetDataPtr(Items, key, i), GData.GetDataPtrs(Items, key, i, out _).ToArray()),
            _ => (GData.GetDataPtr(Items, key, (string)value), GData.GetDataPtrs(Items, key, (string)value, out _).ToArray()),
        };
        Assert.Equal(ids, multi.Select(Id));
        // The single lookup must answer the first row of the multiple one. For group 7 that is id
        // 10, and for group 9 it is the zero handle, whose id reads 0.
        Assert.Equal(ids.Length == 0 ? 0u : ids[0], Id(single));
        Assert.Equal(ids.Length == 0, single == IntPtr.Zero);
    }

    [Fact]
    public void SparseNumberAndTextKeysAreEachFoundAndNothingElseIs()
    {
        // sparse ids on a stride of 2^16 plus the extremes; texts of every short length, shared prefixes and
        // suffixes that differ only in the middle, an empty text, non-ASCII ones, and texts about and past the
        // length an index slot holds, two of them alike but for their last character
        var ids = Enumerable.Range(0, 300).Select(i => (uint)i << 16).Append(uint.MaxValue).Append(7u).ToArray();
        var texts = Enumerable.Range(0, 13).Select(n => new string('a', n))
            .Concat(Enumerable.Range(0, 200).Select(i => "skill_" + i + "_01"))
            .Concat(new[] { "剑", "剑盾", "épée_é" })
            .Concat(new[] { 19, 20, 21, 40 }.Select(n => new string('b', n)))
            .Concat(new[] { "effects/skills/common_shared_1", "effects/skills/common_shared_2" }).ToArray();
        // There are 302 ids but only 222 texts, so rows 222 to 301 repeat the first 80 texts. The
        // empty text, for example, is on rows 0 and 222, and its lookup must return both.
        var rows = ids.Select((id, i) => id + "\t" + texts[i % texts.Length]);
        using var kit = new TableKit();
        kit.Load("dataconfig_sparse", "id:uint32\tname:string\n" + string.Join("\n", rows) + "\n");
        for (int i = 0; i < ids.Length; i++)
            Assert.Equal(ids[i], Id(GData.GetDataPtr("dataconfig_sparse", "id", ids[i])));
        // These misses sit close to real keys: 1 and 2^15 fall between the first two ids, 300 <<
        // 16 is one stride past the last, and the final one is next to the maximum.
        foreach (var absent in new uint[] { 1, 1u << 15, (300u << 16), uint.MaxValue - 1 })
            Assert.Equal(IntPtr.Zero, GData.GetDataPtr("dataconfig_sparse", "id", absent));
        foreach (var text in texts.Take(ids.Length))
        {
            var found = GData.GetDataPtrs("dataconfig_sparse", "name", text, out _).ToArray();
            // The expected ids come from the same modulo rule that laid out the rows, so repeated
            // texts are expected twice and in table order.
            Assert.Equal(ids.Where((_, i) => texts[i % texts.Length] == text), found.Select(Id));
        }
        // Each miss is a near neighbour of a stored text: another suffix, a number one past 199,
        // thirteen letters where twelve is the longest, or a length of 22 between the stored 21
        // and 40.
        foreach (var absent in new[] { "skill_5_02", "skill_200_01", "aaaaaaaaaaaaa", "剑剑", "b", new string('b', 22), "effects/skills/common_shared_3" })
            Assert.Equal(IntPtr.Zero, GData.GetDataPtr("dataconfig_sparse", "name", absent));
    }

    [Fact]
    public void UnknownTableAnswersNullAndZero()
    {
        using var kit = new TableKit();
        Assert.Equal(IntPtr.Zero, GData.GetDataPtr("dataconfig_none", "id", 1u));
        Assert.Equal(0u, GData.GetEntryCount("dataconfig_none"));
        GData.GetAllData("dataconfig_none", out int count);
        Assert.Equal(0, count);
    }

    [Fact]
    public void WholeTableReadsAreInOrderAndTheSlotArrayHoldsOnlyTheLastTable()
    {
        using var kit = new TableKit();
        kit.Load(Items, ItemsSource);
        kit.Load("dataconfig_two", "id:uint32\n1\n2\n");
        Assert.Equal(4u, GData.GetEntryCount(Items));
        var first = GData.GetAllData(Items, out int n1);
        // The array can be longer than the table, so only the first n1 entries count. The ids are
        // read now because the next GetAllData call overwrites the same array.
        Assert.Equal(new[] { 10u, 11u, 12u, 13u }, first.Take(n1).Select(Id));
        var second = GData.GetAllData("dataconfig_two", out int n2);
        Assert.Same(first, second);
        Assert.Equal(new[] { 1u, 2u }, second.Take(n2).Select(Id));
        // The earlier table filled four slots and this one fills two, so slots 2 and 3 would still
        // hold rows of the other table if they were not cleared.
        Assert.All(second.Skip(n2).Take(10), p => Assert.Equal(IntPtr.Zero, p));
    }

    // the key indexes the level's load builds for the fight: each is built before its first lookup, and that
    // lookup answers the rows an index built at the lookup itself answers
    public static TheoryData<string, string, uint, uint> FightLookups => new()
    {
        { ResBinData.SkillPerfTable, ResBinData.SkillPerfKey, 31u, 31u },
        { ResBinData.BuffTable, ResBinData.BuffKey, 42u, 42u },
        { ResBinData.OccupModuleTable, ResBinData.id, 53u, 53u },
        { ResBinData.BuffTable, ResBinData.BuffKey, 99u, 0u },
    };

    [Theory]
    [MemberData(nameof(FightLookups))]
    public void FightLookupsAreIndexedAheadAndAnswerAsAtTheirFirstUse(string table, string key, uint value, uint found)
    {
        // The wanted row is placed between two neighbours: 31 gives the ids 30, 31 and 32. In the
        // missing case the ids are 98, 0 and 100, so 99 has no row and both passes must answer 0.
        string source = $"{key}:uint32\tother:uint32\n{value - 1}\t1\n{found}\t2\n{value + 1}\t3\n";
        uint atFirstUse;
        using (var kit = new TableKit())
        {
            kit.Load(table, source);
            // Loading alone builds no index. Without this check the later HasIndex assertion could
            // pass without PrepareFightLookups having done anything.
            Assert.False(GDataModule.Find(table)!.HasIndex(key));
            atFirstUse = GData.ReadUInt32(GData.GetDataPtr(table, key, value), 2);
        }
        // A second kit and a fresh load are needed, because the lookup above has already built the
        // index for the first one.
        using (var kit = new TableKit())
        {
            kit.Load(table, source);
            // Only one of the fight tables is loaded in each case, so this call also has to cope
            // with the others being absent.
            ResBinData.PrepareFightLookups();
            Assert.True(GDataModule.Find(table)!.HasIndex(key));
            var row = GData.GetDataPtr(table, key, value);
            Assert.Equal(found, GData.ReadUInt32(row, 2));
            Assert.Equal(atFirstUse, GData.ReadUInt32(row, 2));
            // A value of 0 could also come from the row whose key is 0, so the handle itself is
            // checked to tell a miss from a hit.
            Assert.Equal(found == 0, row == IntPtr.Zero);
        }
    }

    [Fact]
    public void SameRowAlwaysYieldsTheSameHandle()
    {
        using var kit = new TableKit();
        kit.Load(Items, ItemsSource);
        // Id 13 is the fourth row of the table and the second "shield", so three different routes
        // lead to it. Callers can compare handles to compare rows only while these stay equal.
        var byId = GData.GetDataPtr(Items, "id", 13u);
        var all = GData.GetAllData(Items, out _);
        Assert.Equal(byId, all[3]);
        Assert.Equal(byId, GData.GetDataPtrs(Items, "name", "shield", out _)[1]);
    }

    // text keys are compared in pieces that step with the length: each step, with a miss of the same length at its
    // first, middle and last character
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(40)]
    public void TextKeysOfEveryLengthStepMatchWholly(int length)
    {
        // The letter at position i is 'a' + (i * 7 + n) % 26, so Key(3) is "dkr". The length goes
        // into every letter, and the listed lengths all give different first letters, so no key is
        // the start of another.
        static string Key(int n) => string.Concat(Enumerable.Range(0, n).Select(i => (char)('a' + (i * 7 + n) % 26)));
        int[] lengths = [1, 2, 3, 4, 7, 8, 9, 16, 17, 20, 21, 40];
        using var kit = new TableKit();
        kit.Load("dataconfig_texts", "id:uint32\tname:string\n" + string.Concat(lengths.Select(n => $"{n}\t{Key(n)}\n")));
        var key = Key(length);
        // The key is copied into a new string so that the match has to come from its characters
        // and not from a shared reference.
        Assert.Equal((uint)length, Id(GData.GetDataPtr("dataconfig_texts", "name", new string(key.AsSpan()))));
        foreach (int at in new[] { 0, length / 2, length - 1 })
        {
            // The keys are all lower case, so "Z" always makes a miss while the length stays the
            // same. For length 1 the three positions are all 0.
            var miss = key.Remove(at, 1).Insert(at, "Z");
            Assert.Equal(IntPtr.Zero, GData.GetDataPtr("dataconfig_texts", "name", miss));
        }
    }

    [Fact]
    public void HandlesStayLiveWhenTheTableSlotsGrow()
    {
        using var kit = new TableKit();
        var rows = new List<IntPtr>();
        // Handles are taken while tables are still being added, so the early ones live through
        // each growth of the slots. RefreshPtr must then answer every handle unchanged, and the
        // last row has id 70.
        for (int t = 0; t < 70; t++)
        {
            kit.Load($"dataconfig_grow{t}", $"id:uint32\n{t + 1}\n");
            rows.Add(GData.GetDataPtr($"dataconfig_grow{t}", "id", (uint)t + 1));
        }
        Assert.All(rows, r => Assert.Equal(r, GData.RefreshPtr(r)));
        Assert.Equal(70u, Id(rows[^1]));
    }

    [Fact]
    public void ReleasedOrReparsedTablesNeverAnswerThroughOldHandles()
    {
        using var kit = new TableKit();
        kit.Load(Items, ItemsSource);
        var row = GData.GetDataPtr(Items, "id", 12u);
        Assert.Equal(row, GData.RefreshPtr(row));
        // Only one text changes, so row 12 keeps its position in the new table. The old handle
        // must still go dead and not read the row that took its place.
        kit.Load(Items, ItemsSource.Replace("helm", "hat"));
        Assert.Equal(0u, GData.ReadUInt32(row, 2));
        // Byte 14 is the name column: 2 bytes of schema number, then three 4-byte columns.
        Assert.Equal("", GData.ReadString(row, 14));
        Assert.Equal(IntPtr.Zero, GData.RefreshPtr(row));
        Assert.Equal("hat", GData.ReadString(GData.GetDataPtr(Items, "id", 12u), 14));
        var fresh = GData.GetDataPtr(Items, "id", 12u);
        GData.Release();
        // A handle from the current table dies on Release too, not only when the table is parsed
        // again.
        Assert.Equal(IntPtr.Zero, GData.RefreshPtr(fresh));
        Assert.Equal(0u, GData.GetEntryCount(Items));
    }

    [Fact]
    public void ReadsOutsideARecordAnswerZero()
    {
        using var kit = new TableKit();
        kit.Load(Items, ItemsSource);
        var row = GData.GetDataPtr(Items, "id", 10u);
        // The offsets fall before and far past the record, and int.MaxValue would also overflow a
        // careless sum of offset and width. Both must give 0 without an exception.
        Assert.Equal(0u, GData.ReadUInt32(row, -4));
        Assert.Equal(0u, GData.ReadUInt32(row, int.MaxValue));
        Assert.Equal(0UL, GData.ReadUInt64(IntPtr.Zero, 2));
        // The table has no array column, so even the first variable slot does not exist.
        Assert.Equal(IntPtr.Zero, GData.GetVariableAttributePtr(row, 0));
        Assert.Equal(IntPtr.Zero, GData.GetRepeatedStructElementPtr(IntPtr.Zero, 0));
    }

    [Fact]
    public void StringCellsUpToTheBufferSizeRead()
    {
        using var kit = new TableKit();
        // The limit is inclusive: 65536 bytes load and read back whole, and the one extra
        // character below makes 65537, which the compiler refuses before any file exists. The text
        // column is at byte 6, after the schema number and the id.
        var text = new string('x', GData.BUFFER_SIZE);
        kit.Load("dataconfig_long", "id:uint32\ttext:string\n1\t" + text + "\n");
        Assert.Equal(text, GData.ReadString(GData.GetDataPtr("dataconfig_long", "id", 1u), 6));
        var ex = Assert.Throws<TableSourceException>(() => TableKit.Compile("id:uint32\ttext:string\n1\t" + text + "y\n"));
        Assert.Contains("65537 bytes", ex.Message);
    }

    /// <summary>
    /// Works on a copy, because the undamaged bytes are parsed again at the end of the test.
    /// </summary>
    static byte[] Patched(byte[] good, Action<byte[]> patch)
    {
        var b = (byte[])good.Clone();
        patch(b);
        return b;
    }

    /// <summary>
    /// Pairs the kind of damage with a fragment of the reason that must be logged. The damage
    /// itself is built in the test's switch, so a new case needs an entry in both places.
    /// </summary>
    public static TheoryData<string, string> Corruptions => new()
    {
        { "truncated", "truncated" },
        { "magic", "bad magic" },
        { "version", "version 2" },
        { "string", "outside the file" },
        { "length", "longer than 65536" },
        { "block", "run past the end" },
        { "schema", "has schema" },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void MalformedFilesAreRefusedWithALoggedReasonAndTheOldTableKept(string how, string reason)
    {
        using var kit = new TableKit();
        GData.SetLogFunc(GData.LogImpl);
        var good = TableKit.Compile(SentinelSource.Text);
        kit.Load("dataconfig_sentinel", SentinelSource.Text);
        var row = GData.GetDataPtr("dataconfig_sentinel", "id", 1u);
        // The header stores at byte 16 where the rows begin. The patches below add a column's byte
        // within the record to it.
        int rows = BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(16));
        // A string cell holds the file offset of a length followed by the text. "string" points
        // that offset at the end of the file, while "length" follows it and writes 65537, one more
        // than the limit. The last case changes the first byte of row 0, which gives the record
        // the wrong schema number.
        var bad = how switch
        {
            "truncated" => good.AsSpan(0, good.Length - 1).ToArray(),
            "magic" => Patched(good, b => b[0] ^= 1),
            "version" => Patched(good, b => b[4] = 2),
            // the Text column of row 0 sits at byte 27
            "string" => Patched(good, b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(rows + 27), (uint)b.Length)),
            "length" => Patched(good, b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(rows + 27))), 65537)),
            // the block of U32s (variable slot 0 at byte 31) claims more items than the file holds
            "block" => Patched(good, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(rows + 31))), 60000)),
            _ => Patched(good, b => b[rows] = 1),
        };
        Assert.False(GData.ParseConfigData("dataconfig_sentinel", false, bad, bad.Length));
        Assert.Contains(kit.Engine.Log.Errors, m => m.StartsWith("GData: table dataconfig_sentinel:") && m.Contains(reason));
        // The handle taken before the refused parse still reads its row. A successful parse would
        // have ended it, so the old table is given up only after the new bytes pass their checks.
        Assert.Equal(1u, GData.ReadUInt32(row, 2));
        // a good file loads on the next try
        Assert.True(GData.ParseConfigData("dataconfig_sentinel", false, good, good.Length));
    }

    /// <summary>Records are checked and read by recursion, so a file whose structure arrays nest deeper than the
    /// limit is refused with a logged reason instead of running the stack out.</summary>
    [Theory]
    [InlineData(TableFormat.MaxNesting, true)]
    [InlineData(TableFormat.MaxNesting + 1, false)]
    [InlineData(60000, false)]
    public void Structure_arrays_nest_only_as_deep_as_the_reader_walks(int depth, bool loads)
    {
        using var kit = new TableKit();
        GData.SetLogFunc(GData.LogImpl);
        var table = new Tools.Tables.TableData();
        // Schema s has one column whose elements use schema s + 1, and the schema after the loop
        // ends the chain with a plain column. The depth is therefore the number of structure
        // arrays inside one another.
        for (int s = 0; s < depth; s++) table.Schemas.Add([new ColumnDef("a", ColumnType.StructArray, s + 1)]);
        table.Schemas.Add([new ColumnDef("x", ColumnType.Bool)]);
        // one row holding the chain all the way down, where the writer's own recursion allows it
        object[] Chain(int s) => s == depth ? [true] : [new List<object> { Chain(s + 1) }];
        // From depth 100 on the table has no rows, so the refusal has to come from walking the
        // schemas alone.
        if (depth < 100) table.Rows.Add(Chain(0));
        var bytes = Tools.Tables.TableWriter.Write(table);
        Assert.Equal(loads, GData.ParseConfigData("dataconfig_deep", false, bytes, bytes.Length));
        // The message gives the limit plus one even for a depth of 60000, because the walk stops
        // at the first level that is too deep.
        if (!loads)
            Assert.Contains(kit.Engine.Log.Errors, m => m.Contains($"nests structure arrays {TableFormat.MaxNesting + 1} deep, more than {TableFormat.MaxNesting}"));
    }

    // header byte damaged -> the reason logged
    public static TheoryData<int, byte, string> HeaderDamages => new()
    {
        { 0, 0x00, "not a table file (bad magic)" },
        { 3, 0xFF, "not a table file (bad magic)" },
        { 4, 0x07, "table file version 7 is not the version this client reads (1)" },
        { 20, 0x00, "but its header says" },
        { 23, 0x01, "but its header says" },
    };

    /// <summary>
    /// Bytes 0 and 3 belong to the magic, byte 4 is the version, and bytes 20 and 23 lie in the
    /// file size the header declares. Each must be refused for its own reason, before any later
    /// check speaks up.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeaderDamages))]
    public void A_damaged_header_byte_is_refused_with_its_own_reason(int at, byte value, string reason)
    {
        using var kit = new TableKit();
        GData.SetLogFunc(GData.LogImpl);
        var bad = TableKit.Compile(SentinelSource.Text);
        // Guards the test data: if the good file already held this value, the patch would damage
        // nothing.
        Assert.NotEqual(value, bad[at]);
        bad[at] = value;
        Assert.False(GData.ParseConfigData("dataconfig_hurt", false, bad, bad.Length));
        var error = Assert.Single(kit.Engine.Log.Errors);
        Assert.StartsWith("GData: table dataconfig_hurt: ", error);
        Assert.Contains(reason, error);
    }

    // the reasons a refused file may give; anything else (an exception's text, an empty reason) is a fault
    static readonly System.Text.RegularExpressions.Regex s_reasons = new(
        @"^GData: table dataconfig_fuzz: (" + string.Join("|",
            @"not a table file \(bad magic\)",
            @"table file version \d+ is not the version this client reads \(1\)",
            @"file is \d+ bytes but its header says \d+ \(truncated or padded\)",
            @"no record schema",
            @"schema \d+ (column \d+ (name )?)?runs past the end",
            @"column '.*' has unknown type \d+",
            @"schema \d+ has an empty or repeated column name '.*'",
            @"column '.*' names element schema \d+ out of order",
            @"column '.*' is not a structure array but names an element schema",
            @"\d+ rows do not fit in the file",
            @"row \d+: .+",
            // a damaged column name that is no longer UTF-8
            @"Unable to translate bytes .+") + ")$",
        System.Text.RegularExpressions.RegexOptions.Singleline);

    /// <summary>
    /// Matches what follows "row N: ". The prefix may repeat, since each level of nesting adds its
    /// own step, as in "column 'a': element 1: array at 96 is shared". A new row check in the
    /// reader needs its wording added here.
    /// </summary>
    static readonly System.Text.RegularExpressions.Regex s_rowReasons = new(
        @"^((column '[^']*'|element \d+|item \d+): )*(" + string.Join("|",
            @"record at \d+ has schema \d+, expected \d+",
            @"array at \d+ is outside the file",
            @"array at \d+ is shared",
            @"array at \d+ names the wrong element schema",
            @"\d+ (elements|items) at \d+ run past the end",
            @"string at \d+ is outside the file",
            @"string of \d+ bytes is longer than 65536",
            @"string at \d+ runs past the end") + ")$");

    // Whatever a damaged file holds, parsing answers true or false, a refusal logs one error that names the table and
    // says what is wrong, a file taken logs nothing, and reads stay inside the module's data.
    [Fact]
    public void DamagedFilesNeverThrow()
    {
        using var kit = new TableKit();
        GData.SetLogFunc(GData.LogImpl);
        var good = TableKit.Compile(SentinelSource.Text);
        // The fixed seed repeats the same damage on each run, so a failing file can be reproduced.
        var random = new System.Random(7);
        var columns = SentinelSource.Header.Split('\t').Select(c => c[..c.IndexOf(':')]).ToArray();
        int refused = 0;
        for (int n = 0; n < 3000; n++)
        {
            var bad = (byte[])good.Clone();
            // Overwrites one to three bytes, as the upper bound of Next is exclusive. A new value
            // can equal the old one, so some files stay intact and are rightly accepted.
            for (int k = random.Next(1, 4); k > 0; k--) bad[random.Next(bad.Length)] = (byte)random.Next(256);
            // The log keeps growing through the loop, so the count taken here separates this
            // file's errors from the earlier ones.
            int before = kit.Engine.Log.Errors.Count();
            bool taken = GData.ParseConfigData("dataconfig_fuzz", false, bad, bad.Length);
            var errors = kit.Engine.Log.Errors.Skip(before).ToList();
            if (!taken)
            {
                refused++;
                var error = Assert.Single(errors);
                Assert.Matches(s_reasons, error);
                // The first pattern lets any text follow "row N: ", so that text is cut out and
                // held to the stricter row pattern. Singleline is needed because a damaged column
                // name may contain a line break.
                var row = System.Text.RegularExpressions.Regex.Match(error, @"^GData: table dataconfig_fuzz: row \d+: (.+)$", System.Text.RegularExpressions.RegexOptions.Singleline);
                if (row.Success) Assert.Matches(s_rowReasons, row.Groups[1].Value);
                continue;
            }
            Assert.Empty(errors);
            // An accepted file may still hold changed values, so every row and column is read. The
            // results are dropped, since the only demand is that no read throws.
            foreach (var r in GDataLua.GetAll("dataconfig_fuzz"))
            {
                foreach (var c in columns)
                {
                    if (GDataLua.GetField(r, c) is long[] elements)
                        foreach (var e in elements) _ = GDataLua.GetField(e, "Names");
                }
            }
        }
        // the damage reaches the checks: most such files are refused
        Assert.InRange(refused, 1000, 3000);
    }
}
