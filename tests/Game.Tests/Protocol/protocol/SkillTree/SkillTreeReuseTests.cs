/*
 * Checks what happens to a skill tree message that is used more than once. Decoding into a held
 * message first resets the fields with a declared default, then overwrites the numbers present in
 * the body, merges into records already held and appends to lists. Clear empties the message but
 * keeps its records, and hands list elements to a per-list cache from which the next decode takes
 * them. A caller that wants only the new content must therefore call Clear between two decodes of
 * the same object.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.SkillTree.SkillTreeGoldenTests;

namespace Game.Tests.protocol.SkillTree;

/// <summary>Decoding into a held message (declared defaults against kept numbers, records merged, lists appended),
/// Clear, and the element caches of the skill tree messages.</summary>
public class SkillTreeReuseTests
{
    /// <summary>
    /// Returns the same type that was passed in, so a row can build, decode and read its message in
    /// one expression.
    /// </summary>
    private static T Into<T>(T instance, byte[] body) where T : class => (T)DecodeInto(instance, body);

    /// <summary>
    /// Kept as bytes rather than as an object, so each test that decodes it gets its own state and
    /// cannot change another test's data.
    /// </summary>
    private static readonly byte[] StateWithTwoSkills = SkillRoleInfo.SerializeToBytes(new SkillRoleInfo
    {
        SkillData = [new PBSkillData { SkillID = 1 }, new PBSkillData { SkillID = 2 }],
        DodgeID = 7,
    });

    /// <summary>Key, count, then the bytes of a skill state.</summary>
    private static byte[] Field(int key, byte[] state) => [(byte)key, (byte)state.Length, .. state];

    /// <summary>
    /// Each row fills a message with non-zero values, decodes a short body into it and returns
    /// whether the mix of reset, kept and new values is right. Which numbers restart depends on the
    /// message: ProjectID does in a project switch request but not in a recommended layout request.
    /// </summary>
    public static TheoryData<string, Func<object>> DecodesIntoUsedMessages => new()
    {
        { "skill state: the project fields restart, the other numbers stay", () =>
            {
                // 104 is field 13 as a varint, so only DodgeID is sent. The four project fields
                // drop to 0 or empty text although the body does not mention them;
                // TotalSkillPoints has no such reset and stays 9.
                var s = Into(new SkillRoleInfo { LastSkillPoint = 4, IsRecommendation = 1, ProjectID = 3, ProjectName = "p", TotalSkillPoints = 9 }, B(104, 3));
                return (s.LastSkillPoint, s.IsRecommendation, s.ProjectID, s.ProjectName, s.TotalSkillPoints, s.DodgeID) == (0u, 0u, 0u, "", 9u, 3u);
            } },
        { "skill up with only the skill: switch and project 0, book and group kept", () =>
            {
                // Only SkillID is in the body. AutoLevelUp and ProjectID return to 0, while
                // CostBook and GroupID still hold 4 and 5 from the previous use.
                var r = Into(new CSSkillUpReq { SkillID = 1, AutoLevelUp = 2, ProjectID = 3, CostBook = 4, GroupID = 5 }, B(8, 9));
                return (r.SkillID, r.AutoLevelUp, r.ProjectID, r.CostBook, r.GroupID) == (9u, 0, 0u, 4u, 5u);
            } },
        { "equip slot without field 3: project 0, the rest kept", () =>
            {
                var r = Into(new CSEquipSkillSlotReq { ButtonID = 1, SkillID = 2, ProjectID = 4, GroupID = 3 }, B(16, 8));
                return (r.ButtonID, r.SkillID, r.ProjectID, r.GroupID) == (1u, 8u, 0u, 3u);
            } },
        { "uninstall slot, empty body: project 0, button kept", () =>
            {
                // The reset does not depend on any field being read: even an empty body sets the
                // project to 0.
                var r = Into(new CSUninstallSkillSlotReq { ButtonID = 1, ProjectID = 4 }, B());
                return (r.ButtonID, r.ProjectID) == (1u, 0u);
            } },
        { "slot swap without field 3: project 0", () =>
            {
                var r = Into(new CSRequiredButtonSlotSwap { SrcSlot = 1, DesSlot = 2, ProjectID = 4 }, B(8, 5));
                return (r.SrcSlot, r.DesSlot, r.ProjectID) == (5u, 2u, 0u);
            } },
        { "rename with only field 2: project 0", () =>
            {
                // 18, 1, 98 is field 2 with one byte of text, "b". The project is absent and
                // therefore restarts.
                var r = Into(new CSSkillProjectChangeNameReq { ProjectID = 4, Name = "a" }, B(18, 1, 98));
                return (r.ProjectID, r.Name) == (0u, "b");
            } },
        { "rename without field 2: the old name kept", () =>
            {
                // Name is not reset by a decode here, unlike ProjectName in the skill state, so an
                // absent name leaves the old text.
                var r = Into(new CSSkillProjectChangeNameReq { ProjectID = 4, Name = "a" }, B(8, 2));
                return (r.ProjectID, r.Name) == (2u, "a");
            } },
        { "project switch, empty body: project 0", () => Into(new CSSwapSkillProjectReq { ProjectID = 4 }, B()).ProjectID == 0 },
        { "default cover, empty body: project 0", () => Into(new CSCoverDefaultProjectReq { ProjectID = 4 }, B()).ProjectID == 0 },
        { "recommended layout, empty body: project kept", () => Into(new CSUseRecommendSkillProjectReq { ProjectID = 4 }, B()).ProjectID == 4 },
        { "exchange reply without field 3: unspent points kept", () =>
            {
                // A 0 that is sent differs from a field that is absent: 8, 0 overwrites RetCode
                // with 0, while the missing field 3 leaves the surplus at 9.
                var r = Into(new CSExchangeSkillPointsRes { RetCode = 1, TotalSkillPoints = 2, SurplusSkillPoints = 9, ExchangeSkillPoints = 3 }, B(8, 0, 16, 7, 32, 1));
                return (r.RetCode, r.TotalSkillPoints, r.SurplusSkillPoints, r.ExchangeSkillPoints) == (0, 7u, 9u, 1u);
            } },
        { "extension with only field 2: group kept", () =>
            {
                var r = Into(new CSActiveSkillExtendReq { GroupID = 5, Upanishad = 1 }, B(16, 3));
                return (r.GroupID, r.Upanishad) == (5, 3);
            } },
    };

    [Theory]
    [MemberData(nameof(DecodesIntoUsedMessages))]
    public void A_decode_into_a_used_message_restarts_declared_defaults_and_keeps_other_numbers(string name, Func<object> check)
    {
        // The rows return a boxed bool, so a failure shows the label but not which value was
        // wrong.
        Assert.True((bool)check(), name);
    }

    /// <summary>
    /// The expected bytes are those of the message after Clear. Numbers at 0 are still written, an
    /// empty list writes nothing, and a held record appears as key, count and the fresh state. The
    /// count 18 in these rows is the length of FreshState, so it must change along with any change
    /// to what a new skill state writes.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Cleared => new()
    {
        { "skill state: lists emptied, project fields back to their defaults", () => new SkillRoleInfo
            {
                ProjectName = "abc", ProjectID = 3, LastSkillPoint = 2, DodgeID = 1, SkillData = [new PBSkillData()], ButtonSkillID = [1], Project = [new ButtonProject()],
            },
            FreshState },
        { "skill up: every field 0", () => new CSSkillUpReq { SkillID = 1, AutoLevelUp = 2, ProjectID = 3, CostBook = 4, GroupID = 5 }, B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0) },
        { "equip slot: the project too", () => new CSEquipSkillSlotReq { ButtonID = 1, SkillID = 2, ProjectID = 4, GroupID = 3 }, B(8, 0, 16, 0, 24, 0, 32, 0) },
        { "slot swap: the project too", () => new CSRequiredButtonSlotSwap { SrcSlot = 1, DesSlot = 2, ProjectID = 4 }, B(8, 0, 16, 0, 24, 0) },
        { "project switch: the project back to 0", () => new CSSwapSkillProjectReq { ProjectID = 4 }, B(8, 0) },
        { "default cover: the project back to 0", () => new CSCoverDefaultProjectReq { ProjectID = 4 }, B(8, 0) },
        { "recommended layout: the project back to 0", () => new CSUseRecommendSkillProjectReq { ProjectID = 4 }, B(8, 0) },
        { "rename: a left-out name is present and empty again", () => new CSSkillProjectChangeNameReq { ProjectID = 4, Name = null }, B(8, 0, 18, 0) },
        { "exchange reply: four counters 0", () => new CSExchangeSkillPointsRes { RetCode = 1, TotalSkillPoints = 2, SurplusSkillPoints = 3, ExchangeSkillPoints = 4 },
            B(8, 0, 16, 0, 24, 0, 32, 0) },
        { "project switch reply: both records kept and emptied", () => new CSSwapSkillProjectRes
            {
                RetCode = 3, ProjectData = SkillRoleInfo.Deserialize(StateWithTwoSkills), SkillData = new SkillRoleInfo { ProjectName = "x" },
            },
            [8, 0, 0x12, 18, .. FreshState, 0x1A, 18, .. FreshState] },
        { "skill up reply: next skill 0, record kept", () => new CSSkillUpRes { RetCode = -1, NextSkillID = 5, ProjectData = SkillRoleInfo.Deserialize(StateWithTwoSkills) },
            [8, 0, 0x12, 18, .. FreshState, 24, 0] },
        { "cooldown reply: list emptied", () => new CSClientGetSkillInfoRes { RetCode = 3, SkillListInfo = [new SkillCDInfo { SkillID = 1 }] }, B(8, 0) },
        { "upgrade-all reply: state kept, changes emptied", () => new CSSkillUpAllRes { SkillData = new SkillRoleInfo(), Upgrade = [new CSSkillUpgradeInfo { NewLevel = 2 }] },
            [8, 0, 0x12, 18, .. FreshState] },
        { "level-up push: state kept and emptied", () => new CSLevelUpAddButtonNotify { ProjectData = SkillRoleInfo.Deserialize(StateWithTwoSkills) },
            [0x12, 18, .. FreshState] },
    };

    /// <summary>Clear restores every declared default, the project numbers included, so a reused request never
    /// names the project of its previous use.</summary>
    [Theory]
    [MemberData(nameof(Cleared))]
    public void Clear_keeps_records_and_restores_defaults(string name, Func<object> build, byte[] expected)
    {
        // Comparing encoded bytes covers the whole message at once and tells a missing record from
        // an emptied one: a null record would leave out its key, while an emptied one still writes
        // key and count. The method is found by name because the rows hold different types.
        object message = build();
        message.GetType().GetMethod("Clear")!.Invoke(message, null);
        byte[] actual = Encode(message);
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}: {string.Join(",", actual)}");
    }

    [Fact]
    public void A_reply_without_its_record_leaves_a_new_one_absent_and_a_held_one_as_it_was()
    {
        // An absent record stays null in a new message instead of becoming an empty one, so
        // readers of the reply must allow for null.
        Assert.Null(CSUninstallSkillSlotRes.Deserialize(B(8, 1)).ProjectData);

        var held = new CSUninstallSkillSlotRes { ProjectData = SkillRoleInfo.Deserialize(StateWithTwoSkills) };
        var state = held.ProjectData;
        // The body carries only the code. RetCode becomes 2, and the held record is neither
        // replaced nor reset, because its own decoder does not run.
        CSUninstallSkillSlotRes.Deserialize(B(8, 2), held);
        Assert.Same(state, held.ProjectData);
        Assert.Equal((2u, 2, 7u), (held.RetCode, state.SkillData!.Count, state.DodgeID));
    }

    [Fact]
    public void A_project_switch_reply_with_only_field_3_fills_only_the_skills_record()
    {
        // 0x1A is field 3 with wire type 2. Field writes the count as one byte, which is a valid
        // varint only while the state is shorter than 128 bytes.
        byte[] body = Field(0x1A, StateWithTwoSkills);
        var fresh = CSSwapSkillProjectRes.Deserialize(body);
        Assert.Null(fresh.ProjectData);
        Assert.Equal([1u, 2u], fresh.SkillData!.SkillData!.Select(s => s.SkillID));

        var project = new SkillRoleInfo { DodgeID = 1 };
        var skills = new SkillRoleInfo { SkillData = [new PBSkillData { SkillID = 9 }] };
        var reused = new CSSwapSkillProjectRes { ProjectData = project, SkillData = skills };
        // Field 3 is decoded into the record already held. The list keeps 9 and gains 1 and 2
        // behind it, DodgeID is overwritten with 7, and the project record is left alone.
        CSSwapSkillProjectRes.Deserialize(body, reused);
        Assert.Same(project, reused.ProjectData);
        Assert.Equal(1u, project.DodgeID);
        Assert.Same(skills, reused.SkillData);
        Assert.Equal([9u, 1u, 2u], skills.SkillData!.Select(s => s.SkillID));
        Assert.Equal(7u, skills.DodgeID);
    }

    [Fact]
    public void A_second_skill_reply_without_Clear_appends_to_the_held_state()
    {
        // Code 0, then the state as field 2 (0x12).
        byte[] reply = [8, 0, .. Field(0x12, StateWithTwoSkills)];
        var res = CSGetSkillInfoRes.Deserialize(reply);
        var state = res.SkillData;
        // Without Clear the same two skills are added again, which gives 1, 2, 1, 2 in the same
        // state object.
        CSGetSkillInfoRes.Deserialize(reply, res);
        Assert.Same(state, res.SkillData);
        Assert.Equal([1u, 2u, 1u, 2u], state!.SkillData!.Select(s => s.SkillID));

        // Clear empties the list inside the held state but keeps that object, so the variable
        // taken before it still sees the result of the third decode.
        res.Clear();
        CSGetSkillInfoRes.Deserialize(reply, res);
        Assert.Equal([1u, 2u], state.SkillData!.Select(s => s.SkillID));
    }

    [Fact]
    public void The_pushes_skip_a_field_1_and_still_read_their_state()
    {
        // 8, 5 is a varint in field 1, which both pushes must step over as two bytes to find the
        // state behind it.
        byte[] body = [8, 5, .. Field(0x12, StateWithTwoSkills)];
        Assert.Equal(7u, CSLevelUpAddButtonNotify.Deserialize(body).ProjectData!.DodgeID);
        Assert.Equal(7u, CSGMSetWeaponNotify.Deserialize(body).ProjectData!.DodgeID);
    }

    [Fact]
    public void The_same_state_parsed_twice_doubles_every_list()
    {
        // Each list gets one element with its own number, so a value that landed in the wrong list
        // would show up below.
        var full = new SkillRoleInfo
        {
            SkillData = [new PBSkillData { SkillID = 1 }],
            ButtonSkillID = [2],
            ProjectID = 3,
            normalSkillID = [4],
            PassiveSkillPointData = [new PBPassiveSkillPoint { PassiveType = 5 }],
            TotalSkillPoints = 6,
            PassiveSkillData = [new PBSkillData { SkillID = 7 }],
            Project = [new ButtonProject { ProjectID = 8 }],
        };
        byte[] bytes = SkillRoleInfo.SerializeToBytes(full);
        var twice = SkillRoleInfo.Deserialize(bytes);
        // The second pass overwrites single numbers with the same values, so 3 and 6 stay, but
        // adds to the lists.
        SkillRoleInfo.Deserialize(bytes, twice);

        Assert.Equal([1u, 1u], twice.SkillData!.Select(s => s.SkillID));
        Assert.Equal([2u, 2u], twice.ButtonSkillID!);
        Assert.Equal([4u, 4u], twice.normalSkillID!);
        Assert.Equal([5u, 5u], twice.PassiveSkillPointData!.Select(p => p.PassiveType));
        Assert.Equal([7u, 7u], twice.PassiveSkillData!.Select(s => s.SkillID));
        Assert.Equal([8u, 8u], twice.Project!.Select(p => p.ProjectID));
        Assert.Equal((3u, 6u), (twice.ProjectID, twice.TotalSkillPoints));
        // Each pass must supply its own element; a shared one would let a change to the first
        // entry also alter the second.
        Assert.NotSame(twice.SkillData![0], twice.SkillData[1]);
    }

    /// <summary>
    /// Names the lists of records together with their element types. SkillData and PassiveSkillData
    /// share an element type but still have separate caches.
    /// </summary>
    public static TheoryData<Type, string, Type> Caches => new()
    {
        { typeof(SkillRoleInfo), "SkillData", typeof(PBSkillData) },
        { typeof(SkillRoleInfo), "PassiveSkillPointData", typeof(PBPassiveSkillPoint) },
        { typeof(SkillRoleInfo), "PassiveSkillData", typeof(PBSkillData) },
        { typeof(SkillRoleInfo), "Project", typeof(ButtonProject) },
        { typeof(CSClientGetSkillInfoRes), "SkillListInfo", typeof(SkillCDInfo) },
        { typeof(CSSkillUpAllRes), "Upgrade", typeof(CSSkillUpgradeInfo) },
    };

    [Theory]
    [MemberData(nameof(Caches))]
    public void Every_repeated_record_has_its_cache_under_its_name(Type owner, string field, Type element)
    {
        // The three member names are built from the list's name, so renaming a list without its
        // cache members fails here.
        Assert.NotNull(owner.GetProperty(field + "CacheList"));
        // The empty parameter list selects the overload without arguments. If it is missing, the
        // null-conditional gives null and the comparison fails instead of throwing.
        Assert.Equal(element, owner.GetMethod("GetFree" + field + "Element", Type.EmptyTypes)?.ReturnType);
        Assert.NotNull(owner.GetMethod("Return" + field + "Element", [element]));
    }

    [Fact]
    public void Sixty_changes_take_the_fifty_made_ahead_and_ten_new_ones_and_Clear_keeps_all_sixty()
    {
        var all = new CSSkillUpAllRes();
        // Numbering the entries makes order visible: the last one, at index 59, has group 59 and
        // new level 60.
        for (int i = 0; i < 60; i++) all.Upgrade!.Add(new CSSkillUpgradeInfo { GroupID = i, NewLevel = i + 1 });
        byte[] bytes = CSSkillUpAllRes.SerializeToBytes(all);

        var held = new CSSkillUpAllRes();
        held.InitAllCacheList();
        Assert.Equal(50, held.UpgradeCacheList.Count);
        // A copy is needed because decoding drains the cache.
        var ahead = held.UpgradeCacheList.ToList();
        CSSkillUpAllRes.Deserialize(bytes, held);
        // The first fifty decoded entries are the prepared ones in cache order. The next entry
        // finds the cache empty and is newly made.
        Assert.Equal(ahead, held.Upgrade!.Take(50));
        Assert.DoesNotContain(held.Upgrade![50], ahead);
        Assert.Empty(held.UpgradeCacheList);
        Assert.Equal((59, 60), (held.Upgrade[59].GroupID, held.Upgrade[59].NewLevel));

        held.Clear();
        // Fifty is only the number made ahead, not an upper limit: the ten extra elements are kept
        // too.
        Assert.Equal(60, held.UpgradeCacheList.Count);
        // Elements are reset on their way into the cache, so a later decode that lacks a field
        // does not show an old value.
        Assert.All(held.UpgradeCacheList, u => Assert.Equal((0, 0, 0), (u.GroupID, u.OldLevel, u.NewLevel)));
    }

    [Fact]
    public void Sixty_skills_go_back_to_their_own_cache_and_come_back_in_order()
    {
        var state = new SkillRoleInfo();
        // Each skill also carries a one-entry list of its own, to show that nested lists are
        // emptied as well.
        for (uint i = 0; i < 60; i++) state.SkillData!.Add(new PBSkillData { SkillID = i, Upanishad = [i] });
        byte[] bytes = SkillRoleInfo.SerializeToBytes(state);

        var held = SkillRoleInfo.Deserialize(bytes);
        // Copied before Clear, which empties the list itself.
        var first = held.SkillData!.ToList();
        held.Clear();
        Assert.Equal(60, held.SkillDataCacheList.Count);
        // This cache holds the same element type, so a skill returned to the wrong one would be
        // found here.
        Assert.Empty(held.PassiveSkillDataCacheList);
        Assert.All(first, s => Assert.Empty(s.Upanishad!));

        SkillRoleInfo.Deserialize(bytes, held);
        // The elements return in their earlier order, so the sixty skills refill without new
        // objects.
        Assert.Equal(first, held.SkillData);
        // A single 59 shows that the nested list was empty before the refill; otherwise the decode
        // would have appended a second one.
        Assert.Equal([59u], held.SkillData![59].Upanishad!);
    }

    [Fact]
    public void InitAllCacheList_fills_each_cache_of_the_skill_state_with_fifty()
    {
        var state = new SkillRoleInfo();
        state.InitAllCacheList();
        // Comparing the four counts as one tuple shows all of them when one is wrong.
        Assert.Equal((50, 50, 50, 50),
            (state.SkillDataCacheList.Count, state.PassiveSkillPointDataCacheList.Count, state.PassiveSkillDataCacheList.Count, state.ProjectCacheList.Count));

        var cooldowns = new CSClientGetSkillInfoRes();
        cooldowns.InitAllCacheList();
        var ahead = cooldowns.SkillListInfoCacheList[0];
        // One record of two bytes as field 2: it takes the first prepared element and leaves 49.
        CSClientGetSkillInfoRes.Deserialize(B(0x12, 2, 16, 5), cooldowns);
        Assert.Same(ahead, cooldowns.SkillListInfo![0]);
        Assert.Equal(49, cooldowns.SkillListInfoCacheList.Count);

        // An element given back twice is pooled once.
        cooldowns.ReturnSkillListInfoElement(ahead);
        // The second return has no effect: the count goes from 49 to 50, not 51. If the element
        // were pooled twice, two later list entries could be the same object.
        cooldowns.ReturnSkillListInfoElement(ahead);
        Assert.Equal(50, cooldowns.SkillListInfoCacheList.Count);
        Assert.Equal(0u, ahead.SkillID);
    }
}
