using Engine;
using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.actor.monster;
using NS_Actor;
using NS_Monster;
using NS_SkillSys;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.battle;

/// <summary>The sample buffs on the sample monsters built by the factory: server and client buffs, a burn over time, every effect kind's end state.</summary>
public sealed class BuffSampleMonsterTests : IDisposable
{
    readonly MonsterKit _kit = new();

    public BuffSampleMonsterTests()
    {
        Buffs();
        SkillProperty.ClearRegistry();
    }

    /// <summary>The sample buff rows and the test's own.</summary>
    static void Buffs(params string[][] extra)
    {
        var t = SampleRows.Tables.First(x => x.Name == "dataconfig_buffconfig");
        AvatarKit.Load(new SampleTable(t.Name, t.About, t.Rows.Concat(extra).ToArray()));
    }

    public void Dispose()
    {
        SkillProperty.ClearRegistry();
        _kit.Dispose();
    }

    void Run(NewBuffManager buffs, float seconds)
    {
        float end = Time.time + seconds;
        while (Time.time < end)
        {
            _kit.Engine.Step();
            buffs.Update();
        }
    }

    [Fact]
    public void The_sample_boss_lists_server_and_client_buffs_to_the_scripts_and_a_burn_lowers_its_hp_each_second_until_it_ends()
    {
        var boss = _kit.Make(MonsterKit.Boss, 7);
        var caster = _kit.Make(MonsterKit.Sample, 8);
        var buffs = boss.BuffCtrl!;
        long hp = boss.m_data!.Hp;
        buffs.AddBuffInfo(new List<cs.SingleBuffInfo> { new() { uiBuffID = 20203, uiLastTime = 1500, uiBuffLevel = 1, uiBuffLayer = 1 } }, null, false);
        buffs.AddClientBuffInfo(20201, caster, 1, 1);
        Assert.Equal(new uint[] { 20203, 20201 }, buffs.GetBuffInfoList().buffIdList);
        Assert.Equal(1.5f, buffs.GetLeftTimeByBuffID(20203), 2);
        _kit.Actors.ClearNotices();
        Run(buffs, 0.05f);
        Assert.Contains(_kit.Actors.Notices, n => n.StartsWith("MSG_BUFF_CHANGE"));
        Run(buffs, 2.5f);
        // the server's buff is over; three burn ticks of 80
        Assert.Equal(new uint[] { 20201 }, buffs.GetBuffInfoList().buffIdList);
        Assert.Equal(hp - 240, boss.m_data.Hp);
        Run(buffs, 3f);
        Assert.Empty(buffs.m_lstBuffProperty);
        Assert.Equal(hp - 400, boss.m_data.Hp);
    }

    public static TheoryData<uint> EveryLogic => new()
    {
        133, 121, 111, 103, 123, 124, 125, 141, 199, 122, 142, 144, 1, 2, 5, 145, 146, 161, 171, 120, 181, 182, 3, 2400, 191, 2306,
        1301, 1346, 300, 210, 200, 220, 230, 250, 260, 147, 2307, 192, 193,
    };

    /// <summary>A buff row of the logic with six parameters that every effect kind can read.</summary>
    public static string[] EveryKindRow(uint logic)
        => new[] { "nBuffID=30000", $"nBuffLogicID={logic}", "buffRate=10000", "nLastTime=5000", "paramList=[{258,1000,0},{0,2000,0},{0,1,0},{0,0,0},{0,1,0},{0,2,0}]" };

    static readonly uint[] s_keys = { 258, 301, 306, 346, 360, 395, 396, 667 };

    /// <summary>What a buff may change on an actor and must give back: states, the attributes buffs touch, scale, the cooldown percentage and the buff registries.</summary>
    public static string EndState(IActor a)
    {
        var calc = a.AttributeCalcCtrl!;
        var dc = a.damageCorrectCtrl!;
        return string.Join(" | ", string.Join(",", a.actorStateCtrl!.mulActorStates!), string.Join(",", s_keys.Select(calc.GetBuffVal)),
            a.m_transform!.localScale, a.GetActorData()!.GetIntValue(SkillInfo.U_PLAYER_CD_PER), a.UnSelect,
            dc.m_RestrictDamageList.Count, dc.m_shield == null, a.hpAbsorbCtrl!.m_buffList.Count, a.immuneCtrl!.mBuffImmuneLists.Count,
            a.BuffCtrl!.IsNeedCalc(), a.BuffCtrl.m_lstBuffProperty.Count);
    }

    // each effect kind runs two seconds on the sample monster, then is removed: no state, attribute or look of it stays
    [Theory]
    [MemberData(nameof(EveryLogic))]
    public void Every_effect_kind_leaves_the_sample_monster_as_it_found_it(uint logic)
    {
        var m = _kit.Make(MonsterKit.Sample, 9);
        var caster = _kit.Make(MonsterKit.Sample, 10);
        Buffs(EveryKindRow(logic));
        string before = EndState(m);
        var buffs = m.BuffCtrl!;
        var buff = buffs.AddNewBuff(30000, caster, 1, true, 1);
        Assert.NotNull(buff);
        Assert.Equal(NewBuffManager.AtomOf(logic), (int)buff!.m_skillProType);
        Run(buffs, 2f);
        buffs.RemoveBuff(30000);
        Run(buffs, 1f);
        Assert.Equal(before, EndState(m));
    }

    /// <summary>Body models handed out when the test says, and what comes back.</summary>
    sealed class CountingBodyModels : IBodyModels
    {
        public readonly List<(string path, Action<GameObject?> done)> Pending = new();
        public readonly List<(string path, GameObject model)> Returned = new();

        public void GetAsync(string path, Action<GameObject?> done) => Pending.Add((path, done));
        public void Return(string path, GameObject model) => Returned.Add((path, model));

        public GameObject Complete()
        {
            var (path, done) = Pending[0];
            Pending.RemoveAt(0);
            var go = new GameObject(path);
            go.AddComponent<Animator>();
            done(go);
            return go;
        }
    }

    [Fact]
    public void A_body_change_swaps_in_the_loaded_model_and_back_and_one_ending_before_its_model_arrives_changes_nothing()
    {
        var m = _kit.Make(MonsterKit.Sample, 9);
        Buffs(new[] { "nBuffID=30003", "nBuffLogicID=171", "buffRate=10000", "nLastTime=5000", "mutexID=303", "resid=6001" });
        var buffs = m.BuffCtrl!;
        var state = m.actorStateCtrl!;
        var real = m.m_modelObj!;
        var place = real.transform.parent;
        real.transform.localPosition = new Vector3(0f, 0.25f, 0f);
        real.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        string Local(GameObject go) => $"{go.transform.localPosition} {go.transform.localRotation} {go.transform.localScale}";
        string realLocal = Local(real);
        var models = new CountingBodyModels();
        BuffChangeBody.Models = models;
        var changed = new List<uint>();
        Callback<uint, IActor> onChange = (id, _) => changed.Add(id);
        Messenger.AddListener(BuffChangeBody.MSG_CHANGE_BODY, onChange);
        try
        {
            // ended while its model loads: the model goes back unused
            buffs.AddNewBuff(30003, m, 1, true, 1);
            Assert.Equal("actors/600001_mode", Assert.Single(models.Pending).path);
            buffs.RemoveBuff(30003);
            var late = models.Complete();
            Assert.Same(real, m.m_modelObj);
            Assert.Same(place, real.transform.parent);
            Assert.False(state.GetBitMaskState(EnumActorState.eChangeBody));
            Assert.Empty(changed);
            Assert.Equal(new[] { ("actors/600001_mode", late) }, models.Returned);

            // arrived: the new body takes the real one's place, which waits elsewhere, and the end puts it back
            var mover = new GameObject("mover");
            var agent = mover.AddComponent<NavMeshAgent>();
            m.m_mocTrigger = mover.AddComponent<MOCTrigger>();
            buffs.AddNewBuff(30003, m, 1, true, 1);
            var arrived = models.Complete();
            // the change into the new body resets the movement trigger (its agent off); the way back does not
            Assert.False(agent.enabled);
            agent.enabled = true;
            var body = m.m_modelObj!;
            Assert.Same(arrived, body);
            Assert.NotSame(real, body);
            Assert.Same(place, body.transform.parent);
            Assert.Equal(realLocal, Local(body));
            Assert.NotSame(place, real.transform.parent);
            Assert.True(state.GetBitMaskState(EnumActorState.eChangeBody));
            buffs.RemoveBuff(30003);
            Assert.True(agent.enabled);
            Assert.Same(real, m.m_modelObj);
            Assert.Same(place, real.transform.parent);
            Assert.Equal(realLocal, Local(real));
            Assert.False(state.GetBitMaskState(EnumActorState.eChangeBody));
            Assert.Equal(new uint[] { 30003, 30003 }, changed);
            // the body goes back to the cache it came from, whole
            Assert.Equal(("actors/600001_mode", arrived), models.Returned[^1]);
            Assert.True(arrived != null);
        }
        finally
        {
            Messenger.RemoveListener(BuffChangeBody.MSG_CHANGE_BODY, onChange);
            BuffChangeBody.Models = new HeroCacheBodyModels();
        }
    }

    [Fact]
    public void A_hit_on_a_shielded_beast_is_taken_by_its_absorption_pool_first()
    {
        var b = (NS_Beast.Beast)_kit.Factory.CreateActorSyncByType(6, 41, 600001, null, null, -1)!;
        LevelActorMgr.Instance.AddActor(b, 41);
        Buffs(new[] { "nBuffID=30001", "nBuffLogicID=145", "buffRate=10000", "nLastTime=5000", "paramList=[{258,10000,0}]" });
        b.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        Game.Tests.LogicSystem.attribute.HitKit.Attrs(b, (258, 30));
        b.m_data!.Hp = 100;
        b.AddComponent(BaseComponentFactory.New_NewBuffManager());
        b.BuffCtrl!.AddNewBuff(30001, b, 1, true, 1);
        Assert.Equal(100, b.CalcHP(-20, true, false, null));
        Assert.Equal(10u, b.m_data.HurtAbsorb);
        Assert.Equal(75, b.CalcHP(-35, true, false, null));
        // a forced death is not absorbed
        Assert.Equal(0, b.CalcHP(-500, true, true, null));
    }
}
