/*
 * Checks the hits worked out on the client, from the damage formula to the record the caster is
 * sent. HitKit supplies a caster, a monster and one skill; a test adds performance rows and a
 * skill row, sets attributes, fixes the random draws and then calls Hit with an entry order and
 * the targets. Hit returns the record as text, so most expectations are short strings. Other tests
 * run CalcCtrl or CalcCenter directly for cases the text does not show. CalcCenter.Instance, its
 * Random and SkillOf are shared, so each test sets what it depends on.
 */
using dataconfig;
using Game.Tests.dataconfig;
using Fixtures;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.attribute;

/// <summary>The local hit record and the formula behind it, on seeded draws.</summary>
public sealed class CalcCenterTests : IDisposable
{
    readonly HitKit _kit = new();

    public void Dispose() => _kit.Dispose();

    static readonly (uint, double)[] None = new (uint, double)[0];

    /// <summary>
    /// An expected string reads as target id, t with the hurt type, r with the relation, the value
    /// elements as id:value, and b with the buffs. Element 37 is the HP change and 42 the super
    /// armour left.
    /// </summary>
    public static TheoryData<string, (uint, double)[], (uint, double)[], string> RecordCases => new()
    {
        // +0.4 heals: an HP element of 0 with the cure type
        { "nID=1 sType=213 paramList=[{1,258,0},{2,1000,0}]", new[] { (258u, 4.0) }, None, "2 t3 r2 37:0,42:0 b" },
        // -2.5 hurts 2 (truncated towards zero), a normal hurt
        { "nID=1 sType=212 paramList=[{1,10,0}] hitsList=[2500,1,0]", None, None, "2 t1 r2 37:-2,42:0 b" },
        // a miss: an HP element of 0 with the dodge type
        { "nID=1 sType=211", new[] { (258u, 1000.0) }, new[] { (259u, 1000.0), (277u, 20000.0) }, "2 t4 r2 37:0,42:0 b" },
        // a result of 0 otherwise: no HP element and type 0
        { "nID=1 sType=211", None, None, "2 t0 r2 42:0 b" },
        // the worked example: 1000 attack against 1000 defence hurts 500
        { "nID=1 sType=211", new[] { (258u, 1000.0) }, new[] { (259u, 1000.0) }, "2 t1 r2 37:-500,42:0 b" },
    };

    [Theory]
    [MemberData(nameof(RecordCases))]
    public void The_local_record_writes_hp_by_the_rounding_rule_and_the_hurt_type(string perf, (uint, double)[] casterAttrs, (uint, double)[] targetAttrs, string expected)
    {
        _kit.Perf(perf);
        _kit.SkillRow("", "1");
        HitKit.Attrs(_kit.Caster, casterAttrs);
        HitKit.Attrs(_kit.Monster, targetAttrs);
        // The fixed draw settles the hit roll. In the miss case attribute 277 is 20000, twice the
        // full 10000, so 0.5 misses; the other cases have no 277 and hit.
        CalcCenter.Instance.Random = new Draws(0.5);
        Assert.Equal(expected, _kit.Hit(1, _kit.Monster));
    }

    // the calculator and its formula pieces made while the scene loads compute as those the first hit makes
    [Theory]
    [MemberData(nameof(RecordCases))]
    public void A_hit_on_the_calculator_made_ahead_writes_as_one_made_at_the_hit(string perf, (uint, double)[] casterAttrs, (uint, double)[] targetAttrs, string expected)
    {
        // Prepares first and then runs the same test body, so both ways are held to the same
        // expected text.
        CalcCenter.Instance.PrepareHitRecord(4);
        The_local_record_writes_hp_by_the_rounding_rule_and_the_hurt_type(perf, casterAttrs, targetAttrs, expected);
    }

    // the record's pools are filled while a scene loads, which may come while a record is being written
    [Fact]
    public void A_record_prepared_ahead_keeps_the_entries_in_writing_and_hands_out_clean_ones()
    {
        // The centre hands out the record it goes on using, so the entry added here is what
        // PrepareHitRecord has to leave alone.
        var msg = CalcCenter.Instance.CreateMsg();
        var kept = msg.GetFreeHurtLstElement();
        kept.ActorID = 9;
        msg.HurtLst!.Add(kept);
        CalcCenter.Instance.PrepareHitRecord(4);
        Assert.Same(kept, Assert.Single(msg.HurtLst));
        Assert.Equal(9ul, kept.ActorID);
        // the pool holds the rest, each entry fresh, with values of its own
        Assert.Equal(3, msg.HurtLstCacheList.Count);
        var taken = new List<cs.CSHurtInfo>();
        for (int i = 0; i < 3; i++)
        {
            var h = msg.GetFreeHurtLstElement();
            Assert.Equal(0ul, h.ActorID);
            Assert.Empty(h.HurtValue!);
            Assert.Empty(h.BuffInfoLst!);
            Assert.DoesNotContain(h, taken);
            taken.Add(h);
        }
        // no value shared between two entries, or taken twice from one
        var values = taken.SelectMany(h => new[] { h.GetFreeHurtValueElement(), h.GetFreeHurtValueElement() }).ToList();
        // Three entries with two values each give six, and all six have to be different objects.
        Assert.Equal(values.Count, values.Distinct().Count());
        foreach (var (h, i) in taken.Select((h, i) => (h, i)))
        {
            // SelectMany keeps the order, so values 2i and 2i + 1 came from entry i and go back to
            // that same entry.
            h.ReturnHurtValueElement(values[2 * i]);
            h.ReturnHurtValueElement(values[2 * i + 1]);
        }
        msg.Clear();
        CalcCenter.Instance.PrepareHitRecord(4);
        // Nothing is being written after Clear, so all 4 now lie in the pool.
        Assert.Equal(4, msg.HurtLstCacheList.Count);
        // a hit on the prepared record writes as on a fresh one
        _kit.Perf("nID=1 sType=211");
        _kit.SkillRow("", "1");
        HitKit.Attrs(_kit.Caster, (258u, 1000.0));
        HitKit.Attrs(_kit.Monster, (259u, 1000.0));
        CalcCenter.Instance.Random = new Draws(0.5);
        Assert.Equal("2 t1 r2 37:-500,42:0 b", _kit.Hit(1, _kit.Monster));
        // The hit took an entry and gave it back, so the pool is neither drained nor grown.
        Assert.Equal(4, msg.HurtLstCacheList.Count);
    }

    [Fact]
    public void Super_armour_runs_down_per_target_and_never_below_zero()
    {
        // Each hit takes 30, the row's 10 and the skill's nBatiExpend of 20. The monster goes from
        // 100 to 70 to 40, and the small one stops at 0 because 20 - 30 would be negative.
        _kit.Perf("nID=1 sType=214 paramList=[{1,10,0}]");
        _kit.SkillRow("nBatiExpend=20", "1");
        _kit.Monster.Data.SetIntValue(IActor.U_NPC_BATI_VALUE, 100);
        var small = new HitMonster();
        small.SetObject(3, new Engine.GameObject("small"), 200, new ActorData());
        small.Data.SetIntValue(IActor.U_NPC_BATI_VALUE, 20);
        Camps.Enemies(small);
        // the running value carries over while the target stays the same; a new target reloads it
        Assert.Equal("2 t0 r2 42:70 b;2 t0 r2 42:40 b;3 t0 r2 42:0 b", _kit.Hit(1, _kit.Monster, _kit.Monster, small));
        // an actor that is no monster gets no super-armour element
        var other = _kit.Skills.Actor(4);
        Camps.Enemies(other);
        // The double space is the empty element list between the relation and the buffs.
        Assert.Equal("4 t0 r2  b", _kit.Hit(1, other));
    }

    [Fact]
    public void Camps_pick_the_entry_list_and_buffs_go_to_their_camp_with_the_relation()
    {
        _kit.Tables.LoadRows(typeof(BuffConfig), "nBuffID=900", "nBuffID=901", "nBuffID=902");
        // The three parts are for enemies, friends and the caster in that order: 900 goes out with
        // relation 2, 901 with 3 and 902 with 4.
        _kit.SkillRow("", "900|901|902");
        _kit.Skill!.SetSrvData(new cs.PBSkillData { SkillLevel = 3 });
        var friend = _kit.Skills.Actor(5);
        Camps.Friend(_kit.Caster, friend);
        Assert.Equal("2 t0 r2 42:0 b900/3;5 t0 r3  b901/3;1 t0 r4  b902/3", _kit.Hit(1, _kit.Monster, friend, _kit.Caster));

        // a summoned monster's buffs take its summon skill's level
        var summon = new HitMonster { Master = 9, SummonLevel = 7 };
        summon.SetObject(6, new Engine.GameObject("summon"), 200, new ActorData());
        summon.AddComponent(BaseComponentFactory.New_SkillCtrl());
        Camps.Enemies(summon);
        // The summon has no skill of its own in this setup, so the lookup is replaced to give it
        // the kit's skill.
        CalcCenter.SkillOf = (a, id) => _kit.Skill;
        Assert.True(CalcCenter.Instance.CalcValue(summon, new List<IActor> { _kit.Monster }, HitKit.SkillID, 1));
        // The buff carries level 7 from the summon, although the skill's server data still says 3.
        Assert.Equal("2 t0 r2 42:0 b900/7", summon.Record);
    }

    /// <summary>
    /// Orders count from 1 and the warning prints the index, order - 1. Order 0 wraps round to
    /// 4294967295 as an unsigned number, and order 2 gives index 1 in a list of one entry.
    /// </summary>
    public static TheoryData<string, uint, string> RefusalCases => new()
    {
        { "no caster", 1u, "" },
        { "not owned", 1u, "" },
        { "order 0", 0u, "skill config error  id:500 order:4294967295config EffectArrayNum :1" },
        { "order past the list", 2u, "skill config error  id:500 order:1config EffectArrayNum :1" },
    };

    [Theory]
    [MemberData(nameof(RefusalCases))]
    public void Nothing_is_built_for_a_missing_caster_an_unowned_skill_or_an_order_outside_the_entries(string what, uint order, string warning)
    {
        _kit.Tables.Engine.Manifest("{\"IsReleaseVer\":false}");
        _kit.Perf("nID=1 sType=211");
        _kit.SkillRow("", "1");
        IActor? caster = what == "no caster" ? null : _kit.Caster;
        // A lookup that finds nothing stands for a skill the caster does not own.
        if (what == "not owned") CalcCenter.SkillOf = (a, id) => null;
        Assert.False(CalcCenter.Instance.CalcValue(caster, new List<IActor> { _kit.Monster }, HitKit.SkillID, order));
        Assert.DoesNotContain(CalcCenter.eSkillHitRecord, _kit.Caster.Messages);
        // A refused hit must leave no half-built entry behind, since the next hit writes into the
        // same record.
        Assert.Empty(CalcCenter.Instance.CreateMsg().HurtLst!);
        // Only the wrong orders come with a warning to look for; the first two cases have an empty
        // text and skip this check.
        if (warning != "") Assert.Contains((Engine.LogType.Warning, warning), _kit.Tables.Engine.Log.Messages);
    }

    // caster attributes, target attributes, hit and block draws, crit draw, the split rate: the value and hurt type
    public static TheoryData<string, (uint, double)[], (uint, double)[], double[], double, float, double, int> FormulaCases => new()
    {
        { "plain hit", new[] { (258u, 1000.0) }, new[] { (259u, 1000.0) }, new[] { 0.99 }, 0, 1f, -500, 1 },
        { "miss at half chance", new[] { (258u, 1000.0) }, new[] { (259u, 1000.0), (277u, 5000.0) }, new[] { 0.6 }, 0, 1f, 0, 4 },
        { "hit at half chance", new[] { (258u, 1000.0) }, new[] { (259u, 1000.0), (277u, 5000.0) }, new[] { 0.4 }, 0, 1f, -500, 1 },
        { "block halves", new[] { (258u, 1000.0) }, new[] { (259u, 1000.0), (523u, 10000.0), (533u, 5000.0) }, new[] { 0.0, 0.5 }, 0, 1f, -250, 12 },
        { "crit level 1", new[] { (258u, 1000.0), (272u, 10000.0), (274u, 5000.0) }, new[] { (259u, 1000.0) }, new[] { 0.0 }, 6000, 1f, -750, 14 },
        { "crit draw in the no-crit weight", new[] { (258u, 1000.0), (272u, 10000.0), (274u, 5000.0) }, new[] { (259u, 1000.0) }, new[] { 0.0 }, 4000, 1f, -500, 1 },
        { "blocked crit", new[] { (258u, 1000.0), (272u, 10000.0) }, new[] { (259u, 1000.0), (523u, 10000.0) }, new[] { 0.0, 0.0 }, 9999, 1f, -500, 13 },
        { "split missile", new[] { (258u, 1000.0) }, new[] { (259u, 1000.0) }, new[] { 0.0 }, 0, 0.5f, -250, 1 },
        { "inner and outer add", new[] { (258u, 1000.0), (260u, 500.0), (286u, 10000.0) }, new[] { (259u, 1000.0), (261u, 500.0) }, new[] { 0.0 }, 0, 1f, -1000, 1 },
    };

    /// <summary>
    /// The plain hit of 500 is the base of most rows: a split rate of 0.5 gives 250, a block with
    /// 533 at 5000 gives 250, and a level 1 crit with 274 at 5000 gives 750. With 277 at 5000 the
    /// hit chance is a half, so a draw of 0.6 misses and 0.4 hits.
    /// </summary>
    [Theory]
    [MemberData(nameof(FormulaCases))]
    public void The_formula_on_seeded_draws(string what, (uint, double)[] casterAttrs, (uint, double)[] targetAttrs, double[] draws, double crit, float split, double value, int type)
    {
        // The first value only names the case in the test list.
        _ = what;
        _kit.Perf("nID=1 sType=211");
        _kit.SkillRow("", "1");
        HitKit.Attrs(_kit.Caster, casterAttrs);
        HitKit.Attrs(_kit.Monster, targetAttrs);
        // The rate is read from the caster's skill controller, so it has to be set before either
        // calculation below.
        _kit.Caster.skillCtrl!.m_curSplitMissileHurtRate = split;
        var ctrl = new CalcCtrl();
        ctrl.Calc(_kit.Caster, _kit.Monster, _kit.Skill!, 1, new CalcDamageStruct(1, 1, crit), new Draws(draws));
        Assert.Equal((value, type), (Math.Round(ctrl.m_value, 6), ctrl.m_hurtType));

        // the centre's damage of the same hit with the same draws agrees
        CalcCenter.Instance.Random = new Draws(draws);
        // The draws are wrapped anew so that this run starts from the first one again. Here the
        // crit draw is passed as its own argument and the one in the struct is 0.
        Assert.Equal(value, Math.Round(CalcCenter.Instance.CalcDamage(_kit.Caster, _kit.Monster, _kit.Skill!, new CalcDamageStruct(1, 1, 0), crit), 6));
    }

    [Fact]
    public void Crit_levels_follow_the_global_weights_and_the_draw_stays_below_ten_thousand()
    {
        _kit.Tables.LoadRows(typeof(GlobalConfig), "id=316 GlobalValue=1000", "id=319 GlobalValue=1000", "id=321 GlobalValue=2000");
        // weights: none 1000, level 3 1000, level 5 2000 of 4000
        Assert.Equal(new[] { 0, 0, 3, 5, 5 }, new[] { 0.0, 2499, 2500, 5000, 9999.9 }.Select(d => CalcCtrl.CritLevel(_kit.Caster, _kit.Monster, d)));
        CalcCenter.Instance.Random = new System.Random(7);
        // The draw must stay under 10000, as a full 10000 would scale to 4000, past the last
        // weight.
        for (int i = 0; i < 1000; i++) Assert.InRange(CalcCenter.Instance.CritWeightRandom(), 0, 9999.999999);
    }

    [Fact]
    public void An_absorbing_row_feeds_the_targets_absorption_and_deals_nothing_and_hurts_pass_the_correction()
    {
        // Row 1 has Target=1 and feeds the absorption, row 2 is an ordinary hurt. They are
        // separate entries of the skill, so the same test can run them as orders 1 and 2.
        _kit.Perf("nID=1 sType=211 Target=1", "nID=2 sType=211");
        _kit.SkillRow("", "1", "2");
        HitKit.Attrs(_kit.Caster, (258, 1000));
        HitKit.Attrs(_kit.Monster, (259, 1000));
        CalcCenter.Instance.Random = new Draws();
        // an empty pool shows what was offered to it; the caster's hurt-by-HP rate doubles what passes the correction
        var pool = new NS_SkillSys.BuffAbsorbHP();
        _kit.Monster.hpAbsorbCtrl!.m_buffList.Add(pool);
        _kit.Caster.AttributeCalcCtrl!.SetSourceVal(EAttrSource.ActiveSkill, 695, 10000);
        Assert.Equal("2 t0 r2 42:0 b", _kit.Hit(1, _kit.Monster));
        // The pool is offered the plain 500. The caster's rate of 10000, another 100 %, applies
        // only to the ordinary hurt that follows: 500 * 2 = 1000.
        Assert.Equal(-500, pool.CanAbsorbValue);
        Assert.Equal("2 t1 r2 37:-1000,42:0 b", _kit.Hit(2, _kit.Monster));
    }

    [Fact]
    public void A_derating_target_is_asked_about_the_hit_skill_of_a_players_hit_only()
    {
        _kit.Perf("nID=1 sType=211");
        _kit.SkillRow("", "1");
        // the missing hit skill counts as priority 10000, which a derate value of 0 already resists
        _kit.Tables.LoadRows(typeof(GlobalConfig), "id=70 GlobalArry=[10000,0]");
        _kit.Monster.AddComponent(BaseComponentFactory.New_DerateCtrlComp());
        CalcCenter.Instance.Random = new Draws();
        _kit.Hit(1, _kit.Monster);
        // The kit's caster is no player, so the target is not asked and the record says 0,
        // although the same target would resist.
        Assert.Equal("0", _kit.Caster.Resist);

        var player = new ResistPlayer();
        player.Data.Initialize(7, 100000, false);
        // The player is built by hand and needs its own calculator for the attributes the formula
        // reads.
        player.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        Camps.Enemies(player);
        CalcCenter.SkillOf = (a, id) => _kit.Skill;
        Assert.True(CalcCenter.Instance.CalcValue(player, new List<IActor> { _kit.Monster }, HitKit.SkillID, 1));
        Assert.Equal("1", player.Resist);
    }

    sealed class ResistPlayer : Game.Tests.LogicSystem.actor.TestPlayer
    {
        public string Resist = "";

        public override bool SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            // The value is taken while the message is being sent, because the centre uses the
            // record again for later hits.
            if (messageID == CalcCenter.eSkillHitRecord && param?.ObjVar is cs.CSSkillEffectNotify msg) Resist = RecordingCaster.Resists(msg);
            return base.SendMessage(messageID, param, paramList);
        }
    }

    [Fact]
    public void Crits_tell_the_caster_and_the_target()
    {
        _kit.Perf("nID=1 sType=211");
        // allDamageCrit makes the hit a crit without any crit attribute on the caster; type 14 is
        // the crit type of the formula cases.
        _kit.SkillRow("allDamageCrit=1", "1");
        HitKit.Attrs(_kit.Caster, (258, 1000));
        CalcCenter.Instance.Random = new Draws();
        Assert.StartsWith("2 t14 ", _kit.Hit(1, _kit.Monster));
        Assert.Contains(CalcCenter.eCritHitCaster, _kit.Caster.Messages);
        // The target learns of the crit through its skill controller, so the proof is in the skill
        // log and not in the caster's messages.
        Assert.Contains("SkillCtrl ReceiveMessage 2209", _kit.Asked);
    }

    [Fact]
    public void An_offline_cast_spends_its_cost_as_mana()
    {
        _kit.SkillRow("ConsumeVal=30", "1");
        CalcCenter.Instance.CastComsume(_kit.Skill!, _kit.Caster);
        // One entry means the cost is spent once, 30 in full, by actor 1.
        Assert.Equal(new[] { "1 30" }, _kit.Caster.Mana);
    }
}
