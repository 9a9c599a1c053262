/*
 * Tests beasts and pets through the actor factory: building, late or missing models, hit points,
 * death, revival, pooling and the attributes that scripts set. A MonsterKit supplies the factory,
 * a resource loader whose pending loads the test completes by hand, and recorded lists of skill
 * calls and notices. Most tests make a beast, clear the recorded lists, act, and then compare what
 * was recorded. Builders and run mode are shared state, so they are reset after each test.
 */
using Engine;
using Game.Tests.LogicSystem.actor.monster;
using NS_Actor;
using NS_Beast;
using NS_Pet;
using Xunit;

namespace Game.Tests.LogicSystem.actor.beast;

/// <summary>The sample divine beast 600001 and pet 700001 built by the factory, their model loads, hit points and deaths.</summary>
public sealed class BeastTests : IDisposable
{
    const int SampleBeast = 600001, SamplePet = 700001, Unknown = 600099;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own kit.
    /// </summary>
    readonly MonsterKit _kit = new();

    /// <summary>
    /// The run mode and the builders outlive a test, so they are put back here; the kit goes last.
    /// </summary>
    public void Dispose()
    {
        RunMode.Instance.m_bSingleMode = false;
        BeastBuilder.Reset();
        PetBuilder.Reset();
        _kit.Dispose();
    }

    /// <summary>
    /// The count is read again on each pass, so a load that is asked for while another completes is
    /// finished as well.
    /// </summary>
    void CompleteAll()
    {
        while (_kit.Res.Pending.Count > 0) _kit.Res.Complete();
    }

    /// <summary>
    /// In these factory calls kind 6 is a beast and kind 5 a pet. The beast is also added to the
    /// actor manager under its guid, so tests with two beasts give them different guids, such as 41
    /// and 77.
    /// </summary>
    Beast MakeBeast(ulong guid = 41)
    {
        var b = (Beast)_kit.Factory.CreateActorSyncByType(6, guid, SampleBeast, null, null, -1)!;
        LevelActorMgr.Instance.AddActor(b, guid);
        return b;
    }

    [Fact]
    public void A_beast_is_built_from_its_row_and_a_second_model_arriving_late_is_given_back()
    {
        var heard = new List<string>();
        // Each answer is noted as "model name/beast". A null model adds an empty text and a null
        // actor a dash, so an answer of (null, null) reads "/-".
        var b = (Beast)_kit.Factory.CreateActorByType(6, 41, SampleBeast, null, (m, a) => heard.Add(m?.name + "/" + (a == null ? "-" : "beast")), true, null, -1)!;
        Assert.True(b.m_IsBeast);
        Assert.Equal("Beast", b.m_gameObject!.tag);
        Assert.Null(b.m_modelObj);
        // a second load asked before the first arrives: the first attaches, the second is released unseen
        _kit.Factory.CreateModelAsyncByType(6, b, SampleBeast, (m, a) => heard.Add(m?.name + "/" + (a == null ? "-" : "beast")));
        int releasedBefore = _kit.Res.Released.Count;
        CompleteAll();
        Assert.NotNull(b.m_modelObj);
        Assert.Equal(new[] { "600001_mode(Clone)/beast", "/-" }, heard);
        Assert.Equal(releasedBefore + 1, _kit.Res.Released.Count);
        // A single Animator below the beast shows that the second model was never attached next to
        // the first.
        Assert.Single(b.m_gameObject.GetComponentsInChildren<Animator>(true));
        var data = (BeastData)b.GetActorData()!;
        Assert.Equal((100L, 100UL, 1U, SampleBeast), (data.Hp, data.MaxHp, data.Level, b.GetConfigID()));
        Assert.False(b.fakeModel);
    }

    [Fact]
    public void A_beast_whose_row_names_no_special_skills_is_born_and_stands_with_the_table_s_defaults()
    {
        var b = MakeBeast();
        CompleteAll();
        // Drops what was recorded while the beast was built, so that only the casts from Born and
        // Stand remain.
        _kit.Actors.Asked.Clear();
        b.Born();
        b.Stand();
        // A recorded line reads "SkillCtrl CastSkill 19991 ...", so the third word is the skill
        // id.
        var casts = _kit.Actors.Asked.Where(a => a.StartsWith("SkillCtrl CastSkill ", StringComparison.Ordinal)).Select(a => a.Split(' ')[2]);
        Assert.Equal("19991 300099", string.Join(" ", casts));
        Assert.Equal(0.4f, b.GetActorData()!.Radius, 5);
    }

    [Fact]
    public void A_beast_not_downloaded_yet_shows_the_fallback_beast_and_a_model_for_a_reused_beast_is_given_back()
    {
        // With resources not ready, the builder falls back to the default beast: realModelID names
        // the model in use, and fakeModel marks it as a substitute.
        _kit.Res.Ready = false;
        var b = (Beast)_kit.Factory.CreateActorSyncByType(6, 42, Unknown, null, null, -1)!;
        Assert.True(b.fakeModel);
        Assert.Equal(BeastBuilder.DEFAULT_BEAST_ID, b.realModelID);
        Assert.NotNull(b.m_modelObj);

        var c = (Beast)_kit.Factory.CreateActorByType(6, 43, SampleBeast, null, null, true, null, -1)!;
        _kit.Factory.ReleaseActorByType(6, c);
        // Counted after the beast itself was released, so the one further release can only come
        // from the model that arrives too late for it.
        int released = _kit.Res.Released.Count;
        CompleteAll();
        Assert.Equal(released + 1, _kit.Res.Released.Count);
        Assert.Null(c.m_modelObj);
    }

    [Fact]
    public void A_pet_made_without_its_model_gets_it_later_and_acts()
    {
        // The false argument leaves the model out, so the pet has none until
        // CreateModelAsyncByType asks for it below.
        var pet = (Pet)_kit.Factory.CreateActorByType(5, 51, SamplePet, null, null, false, null, -1)!;
        Assert.Equal("Pet", pet.m_gameObject!.tag);
        Assert.Null(pet.m_modelObj);
        Assert.IsType<PetData>(pet.GetActorData());
        GameObject? got = null;
        _kit.Factory.CreateModelAsyncByType(5, pet, SamplePet, (m, a) => got = m);
        CompleteAll();
        Assert.NotNull(got);
        Assert.Same(got, pet.m_modelObj);
        Assert.True(pet.m_isResReady);
        Assert.True(pet.PlayAction("maimeng", 0, -1, 0));
        // a missing pet answers null and its callback (null, null) once
        int calls = 0;
        // A (null, null) answer adds 1 and any other adds 100, so a total of 1 proves one call
        // with the right arguments; two right calls would give 2 and one wrong call 100.
        Assert.Null(_kit.Factory.CreateActorByType(5, 52, 799999, null, (m, a) => calls += m == null && a == null ? 1 : 100, true, null, -1));
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_preloader_s_missing_beast_model_is_null_and_logged_outside_a_release_build(bool release, int said)
    {
        // The manifest's IsReleaseVer flag decides whether the message is logged; the result is
        // null either way.
        _kit.Engine.Manifest(release ? "{\"IsReleaseVer\":true}" : "{\"IsReleaseVer\":false}");
        Assert.Null(BeastBuilder.Instance.CreateActorModelSync(799999));
        Assert.Equal(said, _kit.Engine.Log.Messages.Count(m => m.message == "CreateActorModelSync go is null, roleConfigId:799999"));
    }

    [Fact]
    public void The_asynchronous_form_of_both_builders_builds_nothing_and_answers_at_once()
    {
        var heard = new List<string>();
        foreach (int kind in new[] { 5, 6 })
            _kit.Factory.CreateActorAsyncByType(kind, 0, kind == 5 ? SamplePet : SampleBeast, null, (m, a) => heard.Add($"{kind} {m == null} {a == null}"), true, null, -1);
        Assert.Equal(new[] { "5 True True", "6 True True" }, heard);
        // Nothing pending means that no model load was started for either kind.
        Assert.Empty(_kit.Res.Pending);
    }

    /// <summary>
    /// The sample beast's maximum is 100, so 90 + 30 = 120 is cut to 100. 40 - 500 falls below zero
    /// and ends at 0 when zero-hp death is allowed, otherwise at 1. At 0 even a heal is ignored, so
    /// CalcHP cannot revive a beast.
    /// </summary>
    public static TheoryData<string, long, long, bool, bool, long> HitPointCases => new()
    {
        // name, hp before, delta, zero-hp death, avoiding hurt, hp after
        { "at 0 nothing changes", 0, 30, true, false, 0 },
        { "avoid-hurt blocks damage", 80, -30, true, true, 80 },
        { "avoid-hurt lets a heal through", 50, 30, true, true, 80 },
        { "a heal stops at the maximum", 90, 30, true, false, 100 },
        { "a kill without zero-hp death leaves 1", 40, -500, false, false, 1 },
        { "a kill with zero-hp death leaves 0", 40, -500, true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(HitPointCases))]
    public void Hit_points_change_within_their_rules(string name, long before, long delta, bool zeroDeath, bool avoid, long after)
    {
        var b = MakeBeast();
        // Written straight into the record, so the starting value does not pass through the rules
        // under test.
        b.m_data!.Hp = before;
        b.actorStateCtrl!.SetBitMaskState(EnumActorState.eAvoidHurt, avoid);
        // CalcHP both returns the new value and stores it, so both are checked. The case name is
        // the message that tells which row failed.
        Assert.True(after == b.CalcHP(delta, zeroDeath, false, null), name);
        Assert.Equal(after, b.m_data.Hp);
    }

    [Fact]
    public void A_beast_dies_once_in_order_and_revives()
    {
        _kit.Actors.ClearNotices();
        var b = MakeBeast(41);
        var attacker = MakeBeast(77);
        // This is the kit's own recording list, not a copy. The bus listener writes into it too,
        // which puts skill messages and the death broadcast in one common order.
        var order = _kit.Actors.Asked;
        // Held in a variable so that the finally block removes the very delegate that was added.
        Callback<IActor> bus = a => order.Add("bus " + a.GetID());
        Messenger.AddListener(Beast.MSG_BEAST_DEATH, bus);
        try
        {
            order.Clear();
            // 500 damage against 100 hit points, with zero-hp death allowed, kills in one blow.
            Assert.True(b.Damage(1, -500, attacker, 0, false, true, null, false));
            var deathLines = order.Where(l => l.StartsWith("SkillCtrl ReceiveMessage 200") || l.StartsWith("SkillCtrl ReceiveMessage 2211") || l.StartsWith("bus")).ToList();
            Assert.Equal(new[] { "SkillCtrl ReceiveMessage 2003", "SkillCtrl ReceiveMessage 2211", "SkillCtrl ReceiveMessage 2002", "bus 41" }, deathLines);
            Assert.True(b.IsDied);
            Assert.Equal(1, _kit.Actors.Notices.Count(n => n.StartsWith("MSG_BEAST_DEATH")));

            // the dead beast is neither damaged nor killed again
            order.Clear();
            // For a dead beast the two ways in answer differently: Damage gives false and CastHp
            // gives true. That CastHp did nothing shows only in the missing broadcast and the
            // unchanged notice count.
            Assert.False(b.Damage(1, -500, attacker, 0, false, true, null, false));
            Assert.True(b.CastHp(1, -500, attacker, false, true));
            Assert.DoesNotContain("bus 41", order);
            Assert.Equal(1, _kit.Actors.Notices.Count(n => n.StartsWith("MSG_BEAST_DEATH")));

            // Switched on just for the revival; Dispose switches it off again.
            RunMode.Instance.m_bSingleMode = true;
            b.Realive();
            Assert.False(b.IsDied);
            Assert.Equal(100, b.m_data!.Hp);
            Assert.Contains("SkillCtrl CastSkill 19994 1", order);
        }
        finally
        {
            // The messenger is static, so a listener left behind would also hear deaths in later
            // tests.
            Messenger.RemoveListener(Beast.MSG_BEAST_DEATH, bus);
        }
    }

    [Fact]
    public void A_server_ordered_death_naming_the_beast_itself_kills_without_attacker()
    {
        _kit.Actors.ClearNotices();
        var b = MakeBeast(41);
        // The killer id 41 is the beast's own guid, so no attacker is recorded and the notice
        // carries "nil" in its place.
        b.ForceDeath(false, 41, 0, false, 0);
        Assert.True(b.IsDied);
        Assert.Null(b.lastAffectActor);
        Assert.Contains("MSG_BEAST_DEATH obj nil", _kit.Actors.Notices);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_beast_left_alive_at_no_hit_points_dies_on_its_next_hurt_and_only_once(bool throughCastHp)
    {
        var b = MakeBeast(41);
        // Setting the field alone does not kill: the beast has 0 hit points but is not marked dead
        // until the next hurt arrives.
        b.m_data!.Hp = 0;
        Assert.False(b.IsDied);
        _kit.Actors.ClearNotices();
        Assert.True(throughCastHp ? b.CastHp(1, -5, null, false, true) : b.Damage(1, -5, null, 0, false, true, null, false));
        Assert.True(b.IsDied);
        // The second hurt must find it dead already, which CastHp reports as true and Damage as
        // false; hence the negation on one branch only.
        Assert.True(throughCastHp ? b.CastHp(1, -5, null, false, true) : !b.Damage(1, -5, null, 0, false, true, null, false));
        Assert.Equal(1, _kit.Actors.Notices.Count(n => n.StartsWith("MSG_BEAST_DEATH")));
    }

    [Fact]
    public void A_second_unique_skill_replaces_the_first_while_both_stay_known()
    {
        var data = new BeastData();
        var normal = new BeastSkillInfo { uSkillID = 1, nSkillType = 1 };
        var first = new BeastSkillInfo { uSkillID = 2, nSkillType = 3 };
        var second = new BeastSkillInfo { uSkillID = 3, nSkillType = 3 };
        // The normal skill is added twice but listed once. Of the two skills of type 3 only the
        // later stays in the unique list, while the full list keeps both in the order they came.
        foreach (var s in new[] { normal, first, second, normal }) data.AddSkillInfo(s);
        Assert.Equal(new[] { second }, data.GetUniqueSkillList());
        Assert.Equal(new[] { normal }, data.GetNormalSkillList());
        Assert.Equal(new[] { normal, first, second }, data.GetSkillInfoList());
        Assert.True(data.HasSkill(2));
    }

    [Fact]
    public void A_beast_and_its_record_go_back_to_their_pools_once()
    {
        var b = MakeBeast(41);
        var data = b.m_data!;
        data.m_belongID = 9;
        // The pools may already hold objects, so the test compares growth and not absolute counts.
        int beasts = Beast.PooledCount, records = BeastData.PooledCount;
        // Three calls in a row can each return the same beast. Pooling it twice would later hand
        // one object to two owners, so each pool may grow by one only.
        b.ClearObject();
        _kit.Factory.ReleaseActorByType(6, b);
        Beast.Recovery(b);
        Assert.Equal(beasts + 1, Beast.PooledCount);
        Assert.Equal(records + 1, BeastData.PooledCount);
        // The record is wiped on its way to the pool: the 9 written above must not reach its next
        // user.
        Assert.Equal(0UL, data.m_belongID);
        Assert.Same(b, Beast.Get());
    }

    [Fact]
    public void A_beast_killed_dismissed_and_summoned_again_comes_back_alive_and_dies_again()
    {
        var attacker = MakeBeast(77);
        var b = MakeBeast(41);
        Assert.True(b.Damage(1, -500, attacker, 0, false, true, null, false));
        Assert.True(b.IsDied);
        // Taken out of the manager before its release, so that guid 41 does not go on pointing to
        // a pooled beast.
        LevelActorMgr.Instance.RemoveActor(41UL);
        _kit.Factory.ReleaseActorByType(6, b);

        _kit.Actors.ClearNotices();
        var again = MakeBeast(44);
        // The new beast must be the very object that died; otherwise the checks below would say
        // nothing about state left over from its first life.
        Assert.Same(b, again);
        Assert.False(again.IsDied);
        Assert.Equal((44UL, 100L, 100UL), (again.GetID(), again.m_data!.Hp, again.m_data.MaxHp));
        Assert.NotNull(again.m_modelObj);
        // and its second death is told like the first
        Assert.True(again.Damage(1, -500, attacker, 0, false, true, null, false));
        Assert.True(again.IsDied);
        Assert.Equal(1, _kit.Actors.Notices.Count(n => n.StartsWith("MSG_BEAST_DEATH")));
    }

    [Fact]
    public void Scripts_set_the_first_beast_attributes_from_a_table()
    {
        // The key "41" and the value "250" are given as strings and read back as numbers. The key
        // "bad" must not raise an error, and the absent key 7 reads as 0.
        _kit.Actors.Lua.State.DoString("""
            NS_Monster.ShenshouSys.Instance:SetFirstShenshouAttr({ ["41"] = "250", [6] = -3, bad = 1 })
            atk = NS_Monster.ShenshouSys.Instance:GetFirstShenshouAttrValue(41)
            hp = NS_Monster.ShenshouSys.Instance:GetFirstShenshouAttrValue(6)
            none = NS_Monster.ShenshouSys.Instance:GetFirstShenshouAttrValue(7)
            """);
        Assert.Equal((250L, -3L, 0L), (Convert.ToInt64(_kit.Actors.Lua.State["atk"]), Convert.ToInt64(_kit.Actors.Lua.State["hp"]), Convert.ToInt64(_kit.Actors.Lua.State["none"])));
        // Null empties the table and does not leave the earlier values in place.
        NS_Monster.ShenshouSys.Instance.SetFirstShenshouAttr(null);
        Assert.Empty(NS_Monster.ShenshouSys.Instance.GetFirstShenshouAttr());
    }
}
