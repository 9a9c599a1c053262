using dataconfig;
using Game.Tests.dataconfig;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using NS_Player;
using Xunit;

namespace Game.Tests.LogicSystem.attribute;

/// <summary>
/// What the actors carry reaching one skill hit: buff groups in the conditions, the divine beast in the formulas,
/// passive skills and worn equipment in the attributes. Every case is caster outer attack 1000 against target outer
/// defence 1000 (1000² / 2000 = 500 hurt) before what it adds.
/// </summary>
public sealed class DamageSourcesTests : IDisposable
{
    readonly HitKit _kit = new();

    public void Dispose()
    {
        NS_Monster.ShenshouSys.Instance.SetFirstShenshouAttr(null);
        LuaClient.Instance?.Destroy();
        _kit.Dispose();
    }

    double HitValue(IActor caster, IActor target)
    {
        var ctrl = new CalcCtrl();
        ctrl.Calc(caster, target, _kit.Skill!, 1, new CalcDamageStruct(1, 1, 0), new Draws());
        return Math.Round(ctrl.m_value, 3);
    }

    void Plain(IActor caster)
    {
        HitKit.Attrs(caster, (258, 1000));
        HitKit.Attrs(_kit.Monster, (259, 1000));
    }

    // the row's condition columns, who carries which buff: the hit's value
    [Theory]
    [InlineData("condition=50", "target 900", -500)]
    [InlineData("condition=50", "target 902", -500)]
    [InlineData("condition=50", "caster 900", 0)]
    [InlineData("condition=50", "", 0)]
    [InlineData("selfBuffCon=[901]", "caster 901", -500)]
    [InlineData("selfBuffCon=[901]", "target 901", 0)]
    [InlineData("condition=50 selfBuffCon=[901]", "target 900,caster 901", -500)]
    [InlineData("condition=50 selfBuffCon=[901]", "target 900", 0)]
    public void Buff_group_conditions_pass_for_an_actor_carrying_a_buff_of_the_group(string columns, string carried, double value)
    {
        _kit.Tables.LoadRows(typeof(IDSet), "id=50 type=2 set=[900,902]");
        _kit.Tables.LoadRows(typeof(BuffConfig), "nBuffID=900 nLastTime=10000", "nBuffID=901 nLastTime=10000", "nBuffID=902 nLastTime=10000");
        _kit.Perf("nID=1 sType=211 " + columns);
        _kit.SkillRow("", "1");
        Plain(_kit.Caster);
        NS_SkillSys.SkillProperty.ClearRegistry();
        NS_SkillSys.SkillProperty.RegisterFactory();
        NS_SkillSys.SkillProperty.ms_dictFactory[1211] = new NS_SkillSys.SkillPropertyFactory<Game.Tests.LogicSystem.battle.PlainBuff>();
        _kit.Caster.Data.Hp = 100;
        _kit.Caster.AddComponent(BaseComponentFactory.New_NewBuffManager());
        _kit.Monster.AddComponent(BaseComponentFactory.New_ActorStateComp());
        _kit.Monster.AddComponent(BaseComponentFactory.New_NewBuffManager());
        foreach (var c in carried.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (who, id) = (c.Split(' ')[0], uint.Parse(c.Split(' ')[1]));
            IActor a = who == "caster" ? _kit.Caster : _kit.Monster;
            Assert.NotNull(a.BuffCtrl!.AddNewBuff(id, null, 1, false, 1));
        }
        Assert.Equal(value, HitValue(_kit.Caster, _kit.Monster));
    }

    [Fact]
    public void A_divine_beast_term_reads_the_heros_beast_table_or_another_players_first_beast()
    {
        // fixed part = formula 77: half the first divine beast's outer attack
        _kit.Tables.LoadRows(typeof(SkillPerfKeyAttr), "ID=77 keyIDArray=[{0,0,0,2,258,5000}]");
        _kit.Perf("nID=1 sType=211 nParamIsSkillPerfKeyAttrID=1 paramList=[{2,77,0}]");
        _kit.SkillRow("", "1");
        Plain(_kit.Caster);

        // no beast: nothing added
        Assert.Equal(-500, HitValue(_kit.Caster, _kit.Monster));
        _kit.Caster.m_IsHero = true;
        Assert.Equal(-500, HitValue(_kit.Caster, _kit.Monster));

        // the hero's first beast as the scripts give it: 500 + 400 / 2
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        lua.State.DoString("NS_Monster.ShenshouSys.Instance:SetFirstShenshouAttr({[258] = 400, [259] = 7})");
        Assert.Equal(-700, HitValue(_kit.Caster, _kit.Monster));
        Assert.Equal(200, NS_Battle.BuffCalcCenter.Instance.GetKeyAttrValueByID(_kit.Caster, 77), 6);

        // another player: its first beast out in the level, 500 + 600 / 2; the table is the hero's alone
        var player = new TestPlayer();
        player.SetObject(8, new Engine.GameObject("player"), 100000, player.Data);
        player.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        Camps.Enemies(player);
        Plain(player);
        Assert.Equal(-500, HitValue(player, _kit.Monster));
        var beast = new NS_Beast.Beast();
        beast.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        HitKit.Attrs(beast, (258, 600));
        player.m_beastList.Add(beast);
        Assert.Equal(-800, HitValue(player, _kit.Monster));
        Assert.Equal(300, NS_Battle.BuffCalcCenter.Instance.GetKeyAttrValueByID(player, 77), 6);
    }

    // honour ids of the attacking and the defending player (rows 5: level 10, 6: level 3; 9 has no row): the hit
    [Theory]
    [InlineData(5, 6, -535)]
    [InlineData(6, 5, -465)]
    [InlineData(0, 6, -485)]
    [InlineData(9, 0, -500)]
    public void Between_players_the_honour_levels_scale_the_skill_hurt(int attacker, int defender, double value)
    {
        _kit.Tables.LoadRows(typeof(HonorConfig), "ID=5 HonorLV=10", "ID=6 HonorLV=3");
        _kit.Perf("nID=1 sType=211");
        _kit.SkillRow("", "1");
        TestPlayer Player(ulong id, int honour)
        {
            var p = new TestPlayer();
            p.SetObject(id, new Engine.GameObject("player " + id), 100000, p.Data);
            p.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
            p.Data.SetIntValue(Calc211Componet.HonorAttr, honour);
            return p;
        }
        var a = Player(8, attacker);
        var d = Player(9, defender);
        Camps.Enemies(a, d);
        HitKit.Attrs(a, (258, 1000));
        HitKit.Attrs(d, (259, 1000));
        Assert.Equal(value, HitValue(a, d));
        // a monster's hit is not a hit between players
        HitKit.Attrs(_kit.Monster, (259, 1000));
        Assert.Equal(-500, HitValue(a, _kit.Monster));
    }

    // the passive skills the caster's record holds (30005: +250 always; 30006: +1000 in the hits of the skills of
    // its condition), the skills its condition names: the hit's value
    [Theory]
    [InlineData("", "500", -500)]
    [InlineData("30005", "500", -694.444)]       // 1250² / 2250
    [InlineData("30006", "500", -1333.333)]      // 2000² / 3000
    [InlineData("30006", "501", -500)]           // filed under another skill
    [InlineData("30005,30006", "500", -1557.692)] // 2250² / 3250
    public void Passive_skills_add_always_or_in_the_hits_of_the_skills_they_are_filed_under(string passives, string conditionSkills, double value)
    {
        _kit.Tables.LoadRows(typeof(IDSet), $"id=60 set=[{conditionSkills}]");
        _kit.Tables.LoadRows(typeof(PassiveSkillConfig), "nPassiveSkillID=30005 paramList=[{258,250,0}]",
            "nPassiveSkillID=30006 condition=60 paramList=[{258,1000,0}]");
        _kit.Perf("nID=1 sType=211");
        _kit.SkillRow("", "1");
        var record = new PlayerData();
        foreach (var id in passives.Split(',', StringSplitOptions.RemoveEmptyEntries))
            record.AddSkillConfigInfo(new ConfigSkillInfo { nSkillType = ConfigSkillInfo.Passive, nBtnIndex = 1, uSkillID = uint.Parse(id), nLevel = 1 });
        _kit.Caster.Data = record;
        Camps.Enemies(_kit.Caster, _kit.Monster);
        _kit.Caster.SendMessage(AttrCalcCtrl.eRefreshAttr);
        _kit.Caster.AddComponent(BaseComponentFactory.New_PassMapActiveSkillComp());
        Plain(_kit.Caster);

        Assert.Equal(value, HitValue(_kit.Caster, _kit.Monster));
        // the skill's passives count only while its hit is computed
        var calc = _kit.Caster.AttributeCalcCtrl!;
        Assert.Equal(0, calc.GetActiveSkillVal(258));
        Assert.Equal(passives.Contains("30005") ? 1250 : 1000, calc.GetFinalVal(258));
    }

    [Fact]
    public void A_shared_hit_computed_inside_a_hit_counts_the_skill_passives_once()
    {
        _kit.Tables.LoadRows(typeof(IDSet), "id=60 set=[500]");
        _kit.Tables.LoadRows(typeof(PassiveSkillConfig), "nPassiveSkillID=30006 condition=60 paramList=[{258,1000,0}]");
        _kit.Perf("nID=1 sType=211");
        _kit.SkillRow("", "1");
        var record = new PlayerData();
        record.AddSkillConfigInfo(new ConfigSkillInfo { nSkillType = ConfigSkillInfo.Passive, nBtnIndex = 1, uSkillID = 30006, nLevel = 1 });
        _kit.Caster.Data = record;
        _kit.Caster.AddComponent(BaseComponentFactory.New_PassMapActiveSkillComp());
        // the monster shares half of each normal hurt with its guard
        var guard = new HitMonster();
        guard.SetObject(3, new Engine.GameObject("guard"), 200, new ActorData());
        guard.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        guard.Data.MaxHp = 10000;
        guard.Data.Hp = 10000;
        Camps.Enemies(_kit.Caster, _kit.Monster, guard);
        HitKit.Attrs(guard, (259, 1000));
        Plain(_kit.Caster);
        _kit.Monster.AddComponent(BaseComponentFactory.New_DamageCorrectComp());
        var share = new NS_SkillSys.BuffShareHurt { shareDamageVal = 0.5f, m_caster = guard };
        share.shareDamageTypes.Add(1);
        _kit.Monster.damageCorrectCtrl!.AddShareDamageBuff(share);

        // 2000² / 3000 on each: the monster keeps half, the guard takes half (truncated)
        Assert.Equal(-666.667, HitValue(_kit.Caster, _kit.Monster));
        Assert.Equal(10000 - 666, guard.Data.Hp);
        Assert.Equal(0, _kit.Caster.AttributeCalcCtrl!.GetActiveSkillVal(258));
    }

    [Fact]
    public void Worn_equipment_adds_its_base_attributes_from_the_scripts_or_the_role_data()
    {
        _kit.Tables.Engine.Manifest("{\"IsReleaseVer\":false}");
        _kit.Tables.LoadRows(typeof(SystemEquip), "ID=7001 EquipBaseAttr=[{258,300},{259,50}]", "ID=7002 EquipBaseAttr=[{258,200}]");
        _kit.Perf("nID=1 sType=211");
        _kit.SkillRow("", "1");
        Plain(_kit.Caster);
        var calc = _kit.Caster.AttributeCalcCtrl!;
        Assert.Equal(-500, HitValue(_kit.Caster, _kit.Monster));

        // through the scripts: 1500² / 2500; what is no equipment id is skipped with a logged error
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        lua.State["calc"] = calc;
        lua.State.DoString("calc:SetEquipListToLua({7001, 'x', -1, 7002}) final = calc:GetFinalVal(258)");
        Assert.Equal(1500.0, Convert.ToDouble(lua.State["final"]));
        Assert.Equal(new uint[] { 7001, 7002 }, calc.GetEquipList());
        Assert.True(_kit.Tables.Engine.Log.Contains("skipped equipment id x"));
        Assert.Equal(-900, HitValue(_kit.Caster, _kit.Monster));

        // the role data's slots; an item without a row adds nothing and says so; empty slots are skipped
        var slots = new cs.NewEquipmentData
        {
            EquipmentInfo = new List<cs.SingleEquipmentSuitInfo> { new() { EquipSlotID = 1, EquipID = 7999 }, new() { EquipSlotID = 2, EquipID = 0 } },
        };
        calc.SetEquipData(slots);
        Assert.Equal(-500, HitValue(_kit.Caster, _kit.Monster));
        Assert.True(_kit.Tables.Engine.Log.Contains("equipment 7999 has no equipment row"));

        // on the target: its defence grows by 50, 1000² / 2050; a refresh keeps what is worn
        _kit.Monster.AttributeCalcCtrl!.SetEquipList(new uint[] { 7001 });
        calc.SetEquipList(null);
        _kit.Monster.SendMessage(AttrCalcCtrl.eRefreshAttr);
        HitKit.Attrs(_kit.Monster, (259, 1000));
        Assert.Equal(-487.805, HitValue(_kit.Caster, _kit.Monster));

        // a pooled calculator forgets what its actor wore
        var pooled = _kit.Monster.AttributeCalcCtrl!;
        pooled.Uninitialize();
        Assert.Empty(pooled.GetEquipList());
        Assert.Equal(0, pooled.GetFinalVal(259));
    }
}
