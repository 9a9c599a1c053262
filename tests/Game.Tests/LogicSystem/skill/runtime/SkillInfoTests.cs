/*
 * Checks how one actor's skill object behaves from creation to its return to a pool: cooldown,
 * charges, variant data, casting, holding its owner still, and use from Lua. Except for the
 * movement test, which builds its own MoveWorld, each test opens a SkillKit, loads the same tables
 * and skill file through Rows, then obtains skills from the SkillData singleton, mostly through
 * Make. Cooldown tests avoid waiting: they write m_fStartTime relative to Time.time and read the
 * state back. Rows must run before a skill is created, because creation looks up its row by id.
 */
using dataconfig;
using Engine;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.dataconfig;
using NS_Actor;
using NS_DataCenter;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.runtime;

/// <summary>One skill of one actor: its variant data, cooldown, charges and life, from C# and from the scripts.</summary>
public sealed class SkillInfoTests
{
    /// <summary>
    /// Times in the tables are milliseconds while the skill answers in seconds, so uCDTime=4000
    /// reads back as 4. Skills 1, 2 and 4 share one skill file and differ only in their rows, so a
    /// change to that file moves the expected numbers of several tests.
    /// </summary>
    static void Rows(SkillKit kit)
    {
        kit.Tables.LoadRows(typeof(SkillConfig),
            "nSkillID=1 szSkillFileName=one uType=1 nActionTime=1000 uCDTime=4000 IntervalCD=500 uCDCumulativeNumber=[1,2] priority=3",
            "nSkillID=2 szSkillFileName=one uType=1 nActionTime=1000 NextSkillID=[3]",
            "nSkillID=4 szSkillFileName=one uType=1 nActionTime=1000 uCDTime=4000 TrueSkillEffectID1=[41]");
        kit.Tables.LoadRows(typeof(SkillConfigExtend), "SkillExtendID=41 nActionTime=2000 uCDTime=1000");
        kit.Tables.LoadRows(typeof(PassiveSkillConfig), "nPassiveSkillID=30005 paramList=[{7,25,0}]");
        // change time half the action length
        var file = new SkillConfData();
        file.m_commonData.changeTime = 0.5f;
        file.m_commonData.inputEndTime = 0.8f;
        // This single atom of type 1 is what later tests watch for start, finish, pooling and
        // length. Its 1 s matches nActionTime=1000 of the base rows.
        var act = SkillProperty.CreateSkillPropertyByType(1)!;
        act.m_fOrigFinishTime = 1f;
        file.AddProperty(act);
        // Serialising comes last because ToBin captures only what has been added so far. The name
        // has to match szSkillFileName=one.
        kit.Resource(SkillConfData.BinFolder + "one.bytes", file.ToBin());
    }

    /// <summary>
    /// The null-forgiving mark only quiets the compiler; tests that expect no skill call
    /// CreateSkillInfo directly.
    /// </summary>
    static SkillInfo Make(SkillKit kit, uint id, IActor? owner, List<int>? mean = null) => SkillData.Instance.CreateSkillInfo(id, owner, null, mean)!;

    public static TheoryData<float, int, bool> CooldownCases => new()
    {
        // cast 0.6 s ago: inside change time + short cooldown, so in cooldown whatever the charges
        { 0.6f, 1, true },
        // past change time + short cooldown (1.0 s) with a charge left: free again
        { 1.1f, 1, false },
        // without a charge the full cooldown counts: change time 0.5 + 4 s
        { 1.1f, 0, true },
        { 4.4f, 0, true },
        { 4.6f, 0, false },
        { 0f, 0, false },
    };

    [Theory]
    [MemberData(nameof(CooldownCases))]
    public void Cooldown_follows_change_time_short_cooldown_and_charges(float since, int charges, bool inCD)
    {
        using var kit = new SkillKit();
        Rows(kit);
        var info = Make(kit, 1, kit.Actor(1));
        // Level 2 picks the second entry of uCDCumulativeNumber=[1,2], giving two charges. This
        // has to come before the charges are overwritten below, since it sets them itself.
        info.SetSrvData(new cs.PBSkillData { SkillLevel = 2 });
        Assert.False(info.IsInCD());
        Assert.Equal((2, 2, 0.5f), (info.MaxCDCount, info.TotalCDCount, info.GetShortCD()));
        info.TotalCDCount = charges;
        // Backdating the start stands for a cast made that long ago. With no charge and 4.4 s the
        // skill is still inside 0.5 + 4 = 4.5 s; at 4.6 s it is out.
        info.m_fStartTime = Time.time - since;
        Assert.Equal(inCD, info.IsInCD());
        Assert.Equal((0.5f, 0.8f), (info.GetChangeTime(), info.GetInputEndTime()));
    }

    /// <summary>
    /// The level is a one-based position in [1,2] held within the list: level 5 takes the last
    /// entry, level 0 the first.
    /// </summary>
    [Theory]
    [InlineData(5u, 2)]
    [InlineData(1u, 1)]
    [InlineData(0u, 1)]
    public void Charges_come_from_the_level_and_shrink_what_is_left(uint level, int max)
    {
        using var kit = new SkillKit();
        Rows(kit);
        var info = Make(kit, 1, null);
        // Both counts start above any row value, so the result shows the remaining charges being
        // cut down to the new maximum.
        info.TotalCDCount = 5;
        info.MaxCDCount = 5;
        info.SetSrvData(new cs.PBSkillData { SkillLevel = level });
        Assert.Equal((max, max), (info.MaxCDCount, info.TotalCDCount));
    }

    [Fact]
    public void The_attributes_and_variants_set_the_cooldown_and_the_action_length()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var owner = kit.Actor(1);
        // The expected cooldowns fit adding the flat 1 s first and then taking off 5000 as one
        // half: (4 + 1) * 0.5 = 2.5 for the plain skill and (1 + 1) * 0.5 = 1 for the variant.
        owner.GetActorData()!.SetIntValue(SkillInfo.U_PLAYER_CD_VALUE, 1);
        owner.GetActorData()!.SetIntValue(SkillInfo.U_PLAYER_CD_PER, 5000);
        var plain = Make(kit, 4, owner);
        Assert.Equal((1f, 2.5f), (plain.ActionLength, plain.GetCD()));
        // The mean list {1} brings in extend row 41 through TrueSkillEffectID1, whose action and
        // cooldown times replace those of the base row.
        var variant = Make(kit, 4, owner, new List<int> { 1 });
        Assert.Equal((2f, 1f), (variant.ActionLength, variant.GetCD()));
        Assert.Equal(41u, Assert.Single(variant.MeanConfigList).SkillExtendID);
        // the atoms take the variant's length
        Assert.Equal(2f, variant.GetConfigData!.m_lstSkillProperty[0].m_fFinishTime);
        // Dropping the mean values brings back the base length, so the variant must stay an
        // overlay and never be written into the shared row.
        variant.MeanValue = null;
        Assert.Equal(1f, variant.ActionLength);
        Assert.Equal(3.5f, AttrMath.CalcCDBySrv(3f, 0.5f, 0f));
    }

    [Fact]
    public void Reductions_and_outside_cooldowns_move_the_start()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var info = Make(kit, 1, null);
        // A reduction moves the start back in time but stops at zero: 5 - 2 = 3, then 3 - 10 gives
        // 0 and not -7.
        info.ReduceSkillCD(2f);
        Assert.Equal(0f, info.m_fStartTime);
        info.m_fStartTime = 5f;
        info.ReduceSkillCD(2f);
        Assert.Equal(3f, info.m_fStartTime);
        info.ReduceSkillCD(10f);
        Assert.Equal(0f, info.m_fStartTime);

        // A negative remainder does not put the skill into cooldown.
        info.SetLeftCD(-1f);
        Assert.False(info.IsEnterCD);
        info.SetLeftCD(1.5f);
        Assert.True(info.IsEnterCD);
        // The full cooldown ends at start + 0.5 + 4, so a start of now - 4 + 1.5 - 0.5 makes it
        // end exactly 1.5 s from now.
        Assert.Equal(Time.time - 4f + 1.5f - 0.5f, info.m_fStartTime, 4);
        Assert.True(info.IsInCD());
        info.ResetCD();
        Assert.True(info.HadResetCD);
    }

    [Fact]
    public void Entering_and_leaving_runs_the_atoms_and_a_chained_skill_keeps_its_start()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var owner = kit.Actor(9, new Vector3(1, 0, 1));
        // aims of the owner for both skills, and one of another actor for skill 2
        var aims = SkillIndicatorMgr.Instance;
        // Aims are keyed by actor and skill together. The owner, 9, has one for skill 1, while the
        // one for skill 2 belongs to actor 8.
        aims.SetSkillIndicator(9, 1, Vector3.UnitX, Vector3.Zero);
        aims.SetSkillIndicator(8, 2, Vector3.UnitX, Vector3.Zero);
        var info = Make(kit, 1, owner);
        var chained = Make(kit, 2, owner);
        info.Enter(owner);
        chained.Enter(owner);
        // Both skills are entered with no engine step between them, so this start also serves for
        // updating the first one.
        float start = chained.m_fStartTime;
        Assert.True(info.SkillIng);
        Assert.Equal(new Vector3(1, 0, 1), info.PosWhenCastSkill);
        // NewUpdate takes a point in time, not a delta; 0.1 s after the start falls inside the
        // atom's 1 s.
        info.NewUpdate(start + 0.1f);
        Assert.Equal(ePropertyState.ePropertyState_Start, info.GetConfigData!.m_lstSkillProperty[0].PropertyState);
        kit.Engine.Step(3);
        info.Exit();
        chained.Exit();
        Assert.Equal(ePropertyState.ePropertyState_Finish, info.GetConfigData!.m_lstSkillProperty[0].PropertyState);
        // Leaving rewrites the start to one action length (1 s) before now, whereas skill 2, which
        // has a NextSkillID, keeps the start it was entered with.
        Assert.Equal(Time.time - 1f, info.m_fStartTime, 4);
        Assert.Equal(start, chained.m_fStartTime);
        Assert.Null(aims.GetSkillIndicatorInfo(owner, info));
        // Skill 2 was cast by actor 9, so its exit must leave actor 8's aim for the same skill
        // alone.
        Assert.Equal(8L, aims.GetSkillIndicatorInfo(kit.Actor(8), chained)!.actorID_i64);
        Assert.True(info.IsNeedSelectTarget);

        // back to the pool: the atoms to theirs, the row gone, never cast again
        var atom = info.GetConfigData!.m_lstSkillProperty[0];
        SkillData.Instance.RecoverSkillInfo(info);
        Assert.Equal((0u, SkillInfo.NeverCast, (SkillConfData?)null), (info.GetID(), info.m_fStartTime, info.GetConfigData));
        Assert.Contains(atom, SkillProperty.ms_dictProperty[1]);
        Assert.Same(info, Make(kit, 1, owner));
    }

    // a player's skill given back is handed out for a skill the server says nothing of (a monster's, a hit skill):
    // it reads as a new one, not at the player's level or with the player's cooldowns
    [Fact]
    public void A_skill_given_back_reads_as_a_new_one_when_it_comes_out_for_another_skill()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var owner = kit.Actor(9);
        // The reference skill is created first and kept in use. Created after the recovery, it
        // could take the recycled object itself and the comparison would prove nothing.
        var fresh = Make(kit, 4, owner);
        var info = Make(kit, 1, owner);
        info.SetSrvData(new cs.PBSkillData { SkillID = 1, SkillLevel = 2 });
        info.Enter(owner);
        info.Exit();
        // the server's cooldown left and its reset, after the cast
        info.SetLeftCD(1f);
        info.ResetCD();
        SkillData.Instance.RecoverSkillInfo(info);
        var again = Make(kit, 4, owner);
        Assert.Same(info, again);
        // Boxed tuples compare element by element, so any leftover from the earlier use fails the
        // test. A new per-cast or server-set field of SkillInfo should be added here.
        static object Shown(SkillInfo s) => (s.GetID(), s.GetSkillLevel(), s.GetSrvData(), s.GetShortCD(), s.MaxCDCount, s.TotalCDCount,
            s.GetCD(), s.IsInCD(), s.SkillIng, s.HadResetCD, s.IsEnterCD, s.ResetCDTime);
        Assert.Equal(Shown(fresh), Shown(again));
    }

    [Fact]
    public void Passive_skills_take_their_row_and_give_their_values_at_the_skill_level()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var owner = kit.Actor(1);
        var passive = Make(kit, 30005, owner);
        Assert.Equal(30005u, passive.GetID());
        // An id without a row, and id 0, yield null instead of an empty skill.
        Assert.Null(SkillData.Instance.CreateSkillInfo(30006, owner, null, null));
        Assert.Null(SkillData.Instance.CreateSkillInfo(0, owner, null, null));
        // The dictionary starts with 5 under key 7 to show that the passive's 25 is added to what
        // is there, giving 30, and does not replace it.
        var sums = new Dictionary<uint, double> { [7] = 5 };
        passive.GetSkillExtraCtrl().GetPassiveSkillValue(sums);
        Assert.Equal(30d, sums[7]);
        Assert.Equal(1, passive.GetConsumeStep());
    }

    [Fact]
    public void Scripts_create_a_skill_and_read_its_cooldown_and_charges()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            // The results are left in Lua globals so the C# side can read them after the chunk
            // ends. The last read happens after recovery, when the id is back to 0.
            lua.State.DoString("""
                local info = NS_SkillSys.SkillData.Instance:CreateSkillInfo(1, nil, nil, nil)
                id = info:GetID()
                cd = info:GetCD()
                inCD = info:IsInCD()
                priority = info:GetPriority()
                info.TotalCDCount = 2
                charges = info.TotalCDCount
                length = info.ActionLength
                NS_SkillSys.SkillData.Instance:RecoverSkillInfo(info)
                after = info:GetID()
                """);
            // Converting first keeps the checks independent of which numeric type the Lua bridge
            // boxes.
            Assert.Equal(1L, Convert.ToInt64(lua.State["id"]));
            Assert.Equal(4.0, Convert.ToDouble(lua.State["cd"]), 4);
            Assert.Equal(false, lua.State["inCD"]);
            Assert.Equal(3L, Convert.ToInt64(lua.State["priority"]));
            Assert.Equal(2L, Convert.ToInt64(lua.State["charges"]));
            Assert.Equal(1.0, Convert.ToDouble(lua.State["length"]), 4);
            Assert.Equal(0L, Convert.ToInt64(lua.State["after"]));
        }
        finally
        {
            // The client is reached through a static instance, so it is destroyed even when an
            // assertion fails and does not leak into later tests.
            LuaClient.Instance?.Destroy();
        }
    }

    [Theory]
    // target's distance, whether it stands unmovable (a monster qualifies then), the column: the owner is held
    [InlineData(2.9f, true, 300u, true)]
    [InlineData(3.1f, true, 300u, false)]
    [InlineData(1f, false, 300u, false)]
    [InlineData(1f, true, 0u, false)]
    public void A_skill_holds_its_owner_still_near_a_target_that_qualifies(float at, bool unmovable, uint column, bool held)
    {
        using var w = new MoveWorld();
        // The column is in hundredths of a distance unit: 300 reaches 3, so 2.9 holds the owner
        // and 3.1 does not. Zero switches the hold off even at distance 1.
        w.Skill(60, "", 1, "pvpNotMoveDis=" + column);
        var owner = w.Monster(1, Vector3.Zero, Vector3.UnitZ);
        var target = w.Monster(2, new Vector3(0f, 0f, at), Vector3.UnitZ);
        target.actorStateCtrl!.SetBitMaskState(EnumActorState.eBaTi, unmovable);
        // The target has to be set before the cast, as the hold is checked right after it with no
        // update between.
        owner.targetCtrl!.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, 2, 60);
        var info = w.Cast(60, owner, null);
        Assert.Equal(held, owner.actorStateCtrl!.IsBitMaskState(EnumActorState.ePvpNotMove));
        // Leaving the skill lifts the hold; in the cases where none was set, the state simply
        // stays clear.
        info.Exit();
        Assert.False(owner.actorStateCtrl.IsBitMaskState(EnumActorState.ePvpNotMove));
    }
}
