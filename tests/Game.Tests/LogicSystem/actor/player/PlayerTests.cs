using Engine;
using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using NS_Player;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor.player;

/// <summary>The player actor: its action skills by state, hit points, mana and death, and its mount's skills.</summary>
public sealed class PlayerTests : IDisposable
{
    readonly ActorKit _kit = new();
    readonly List<string> _log = new();
    readonly Callback<IActor> _onDeath;

    public PlayerTests()
    {
        AvatarKit.InstallTables(_kit.Engine.DataDir, Array.Empty<SampleTable>());
        AvatarKit.Load(new SampleTable("dataconfig_rideres", "a test mount with its three in-saddle actions",
            new[] { "ResID=510017", "RideBinder=saddle", "actorRunAction=19980", "actorIdleAction=19981", "actorGoStopAction=19982" }));
        ActorKit.SkillRows(19969, 19970, 19971, 19980, 19981, 19982, 19998, 19999, 20000, 20017, 20033, 20034, 12345);
        _kit.RecordSkills();
        _onDeath = a => _log.Add(HitPoints.MSG_PLAYER_DEATH);
        Messenger.AddListener(HitPoints.MSG_PLAYER_DEATH, _onDeath);
    }

    public void Dispose()
    {
        Messenger.RemoveListener(HitPoints.MSG_PLAYER_DEATH, _onDeath);
        AvatarKit.ReleaseTables();
        _kit.Dispose();
    }

    Player NewPlayer(ulong id = 7, string tag = "OtherPlayer")
    {
        var p = Player.Get();
        var go = new GameObject("player" + id) { tag = tag };
        p.SetObject(id, go, 100000, PlayerData.Get());
        p.LogicResPath = "actors/100000";
        p.AddComponent(BaseComponentFactory.New_SkillCtrl());
        p.AddComponent(BaseComponentFactory.New_ActorStateComp());
        p.AddComponent(BaseComponentFactory.New_NewBuffManager());
        return p;
    }

    List<string> Casts() => _kit.Asked.Where(a => a.StartsWith("SkillCtrl CastSkill ", StringComparison.Ordinal)).Select(a => a.Split(' ')[2]).ToList();

    void Mount(Player p)
    {
        var r = Rider.Get();
        r.SetObject(0, new GameObject("mount"), 510017, RiderData.Get());
        p.m_rideActor = r;
        p.m_riderData = r.GetRiderData();
    }

    // state -> the skills of Run, Walk, Stand, NoTransitionStand, then the move and stop-move skills' ids
    [Theory]
    [InlineData("", "19969 19969 19971 19970", 19969u, 19970u)]
    [InlineData("readyfight", "19998 19998 20000 19999", 19998u, 19999u)]
    [InlineData("accrun", "19969 19969 20017 19970", 19969u, 19970u)]
    [InlineData("mounted", "19980 19980 19982 19981", 19980u, 19981u)]
    [InlineData("sword", "20033 20033 20034 20034", 20033u, 20034u)]
    [InlineData("swim", "19969 19969 19971 19970", 20100u, 20101u)]
    [InlineData("spa", "19969 19969 19971 19970", 19969u, 20021u)]
    [InlineData("hug", "19969 19969 19971 19970", 19969u, 0u)]
    public void Each_state_casts_its_own_move_stand_and_idle_skills(string state, string casts, uint move, uint stop)
    {
        var p = NewPlayer();
        var s = p.actorStateCtrl!;
        switch (state)
        {
            case "readyfight": s.SetBitMaskState(EnumActorState.eReadyFight, true); break;
            case "accrun": s.SetBitMaskState(EnumActorState.eAccRun, true); break;
            case "mounted": Mount(p); break;
            case "sword": p.m_roleData!.m_flyingSwordID = 9; break;
            case "swim": s.SetBitMaskState(EnumActorState.eSwim, true); break;
            case "spa": s.SetBitMaskState(EnumActorState.eSpa, true); break;
            case "hug": s.SetBitMaskState(EnumActorState.ePrincessHug, true); break;
        }
        _kit.Asked.Clear();
        p.Run();
        p.Walk();
        p.Stand();
        p.NoTransitionStand();
        Assert.Equal(casts, string.Join(" ", Casts()));
        Assert.Equal(move, p.MoveSkillID());
        Assert.Equal(stop, p.StopMoveSkillID());
    }

    // (hit points, delta, hurt type, zero-point death, forced, god) -> hit points after, the events in order
    [Theory]
    [InlineData(100, -30, 1, true, false, false, 70, "")]
    [InlineData(100, -150, 1, true, false, false, 0, "self 2003,attacker 2211,self 2002,MSG_PLAYER_DEATH")]
    [InlineData(100, -150, 1, false, false, false, 1, "")]
    [InlineData(0, -10, 1, true, false, false, 0, "")]
    [InlineData(0, -10, 1, true, true, false, 0, "")] // forced on one already dead: no second death
    [InlineData(100, -50, 1, true, false, true, 100, "")]
    [InlineData(20, 50, 1, true, false, true, 70, "")]
    [InlineData(90, 50, 1, true, false, false, 100, "")]
    public void Hit_points_change_within_their_bounds_and_a_death_tells_itself_its_killer_and_everyone_in_order(
        long hp, long delta, int type, bool zeroDeath, bool forced, bool god, long after, string events)
    {
        _kit.RecordBuffs();
        var p = NewPlayer();
        var attacker = NewPlayer(8);
        var d = p.m_roleData!;
        d.MaxHp = 100;
        d.Hp = hp;
        if (god) p.actorStateCtrl!.SetBitMaskState(EnumActorState.eGod, true);
        Action<NewBuffManager, uint> heard = (c, id) =>
        {
            if (id is 2003 or 2002 or 2211) _log.Add((c.m_actor == p ? "self " : "attacker ") + id);
        };
        ((RecordingBuffManager)p.BuffCtrl!).Heard = heard;
        ((RecordingBuffManager)attacker.BuffCtrl!).Heard = heard;
        Assert.Equal(hp, p.CastHp_Impl(type, delta, attacker, false, zeroDeath, null, forced));
        Assert.Equal(after, d.Hp);
        Assert.Equal(events, string.Join(",", _log));
    }

    [Fact]
    public void A_forced_death_takes_the_whole_maximum_and_a_mount_at_0_takes_nothing_even_forced()
    {
        _kit.RecordBuffs();
        var p = NewPlayer();
        p.m_roleData!.MaxHp = 500;
        p.m_roleData.Hp = 500;
        p.ForceDeath(false, 0, 0, false, 0);
        Assert.Equal(0, p.m_roleData.Hp);
        Assert.Contains(HitPoints.MSG_PLAYER_DEATH, _log);
        Assert.True(p.IsDied);

        var r = Rider.Get();
        r.SetObject(0, new GameObject("mount"), 510017, RiderData.Get());
        r.AddComponent(BaseComponentFactory.New_SkillCtrl());
        r.AddComponent(BaseComponentFactory.New_NewBuffManager());
        var rd = r.GetActorData()!;
        rd.MaxHp = 10;
        rd.Hp = 0;
        _kit.Asked.Clear();
        Assert.True(r.Damage(1, -5, null, 0, false, true, null, true));
        Assert.Equal(0, rd.Hp);
        Assert.DoesNotContain("NewBuffManager SendMessage 2003", _kit.Asked);
        // a live mount dies without telling the bus or its own 2002
        rd.Hp = 10;
        _log.Clear();
        r.ForceDeath(false, 0, 0, false, 0);
        Assert.Equal(0, rd.Hp);
        Assert.Contains("NewBuffManager SendMessage 2003", _kit.Asked);
        Assert.DoesNotContain("NewBuffManager SendMessage 2002", _kit.Asked);
        Assert.Empty(_log);
    }

    sealed class DeathProbe : Player
    {
        public string Seen = "";
        public override void Death(IActor? caster, object? passthroughInfo)
        {
            Seen = passthroughInfo is NS_SkillSys.SkillPassthroughInfo r ? $"fly={r.IsHitFly} back={r.IsDeathHitback} srv={r.IsSrvCtrl}" : "none";
            base.Death(caster, passthroughInfo);
        }
    }

    // (the caster's death effect: 1 throws, 2 knocks back; deathAway) -> what the death is handed
    [Theory]
    [InlineData(1, true, "fly=True back=False srv=True")]
    [InlineData(2, true, "fly=False back=True srv=True")]
    [InlineData(1, false, "fly=False back=False srv=True")]
    public void A_server_ordered_kill_hands_the_death_the_casters_death_effect_and_gives_the_record_back(int effect, bool away, string seen)
    {
        var p = new DeathProbe();
        p.SetObject(7, new GameObject("victim") { tag = "OtherPlayer" }, 100000, PlayerData.Get());
        p.AddComponent(BaseComponentFactory.New_SkillCtrl());
        p.AddComponent(BaseComponentFactory.New_NewBuffManager());
        p.m_roleData!.MaxHp = 50;
        p.m_roleData.Hp = 50;
        var caster = NewPlayer(8);
        LevelActorMgr.Instance.AddActor(caster, 8);
        var skill = caster.skillCtrl!.AddSkillForTest(12345)!;
        var atk = new NS_SkillSys.SkillAttackBaseProperty { PropertyOrder = 3, DeathEffectType = effect, DeathEffectProbability = 100 };
        skill.m_configData = new NS_SkillSys.SkillConfData();
        skill.m_configData.AddProperty(atk);
        int idle = NS_SkillSys.SkillPassthroughInfo.mPool.Length();
        try
        {
            p.ForceDeath(false, 8, 12345, away, 3);
            Assert.Equal(seen, p.Seen);
            Assert.Equal(0, p.m_roleData.Hp);
            Assert.Equal(Math.Max(idle, 1), NS_SkillSys.SkillPassthroughInfo.mPool.Length());
            // a caster without the skill hands no record
            p.m_roleData.Hp = 50;
            p.ForceDeath(false, 8, 54321, away, 3);
            Assert.Equal("none", p.Seen);
        }
        finally { LevelActorMgr.Instance.RemoveActor(8); }
    }

    // (skill of the hit) -> the hurt record marks a normal attack
    [Theory]
    [InlineData(30001u, true)]
    [InlineData(12345u, false)]
    [InlineData(0u, false)]
    public void The_hurt_record_marks_hits_by_a_normal_attack(uint skill, bool normal)
    {
        NS_SkillSys.SkillData.ResetAll();
        AvatarKit.Load(new SampleTable("dataconfig_skillconfig", "a normal attack and another skill",
            new[] { "nSkillID=30001", "uType=1" }, new[] { "nSkillID=12345", "uType=3" }));
        var hero = NewPlayer(7, "Player");
        hero.m_roleData!.MaxHp = 100;
        hero.m_roleData.Hp = 100;
        var reg = LevelActorMgr.Instance;
        reg.HurtInfors.Clear();
        Assert.True(hero.Damage(1, -10, NewPlayer(8), skill, true, true, null, false));
        Assert.Equal(normal, Assert.Single(reg.HurtInfors).isNormalSkill);
        reg.HurtInfors.Clear();
    }

    // (mana, type, amount) -> mana after (maximum 100)
    [Theory]
    [InlineData(50, 2, 80, 100)]
    [InlineData(50, 1, 20, 30)]
    [InlineData(50, 1, 80, 0)]
    [InlineData(50, 3, 10, 0)]
    public void Mana_is_added_within_the_maximum_taken_down_to_0_or_emptied(long mp, int type, long amount, long after)
    {
        var p = NewPlayer();
        p.m_roleData!.MaxMP = 100;
        p.m_roleData.MP = mp;
        Assert.True(p.CastMp(type, amount));
        Assert.Equal(after, p.m_roleData.MP);
        Assert.Contains("MSG_UPDATE_ROLE_INFO_PANEL obj", _kit.Notices);
        Assert.False(new Player().CastMp(type, amount));
    }

    // (current common skill, ready to fight) -> the skill on foot after getting off
    [Theory]
    [InlineData(19982u, false, 19971u)]
    [InlineData(19981u, false, 19970u)]
    [InlineData(19980u, false, 19969u)]
    [InlineData(19982u, true, 20000u)]
    [InlineData(19981u, true, 19999u)]
    [InlineData(19980u, true, 19998u)]
    [InlineData(12345u, true, 12345u)]
    public void Getting_off_maps_the_in_saddle_skill_to_its_skill_on_foot(uint cur, bool readyFight, uint next)
    {
        var p = NewPlayer();
        Mount(p);
        if (readyFight) p.actorStateCtrl!.SetBitMaskState(EnumActorState.eReadyFight, true);
        ActorKit.Running(p, cur);
        _kit.Asked.Clear();
        Assert.True(p.GetOffRide(false));
        Assert.Null(p.m_rideActor);
        Assert.Equal(next.ToString(), Casts().Last());
        Assert.False(p.GetOffRide(false));
    }

    [Fact]
    public void Riding_refuses_ride_0_and_the_ride_already_ridden_and_replays_the_current_skill_in_the_saddle()
    {
        var hooks = RidePool.Hooks;
        var pool = RidePool.Instance;
        pool.Initialize();
        RidePool.Hooks = new OneMount();
        try
        {
            var p = NewPlayer();
            var model = new GameObject("model");
            model.transform.SetParent(p.m_transform, false);
            p.m_modelObj = model;
            Assert.False(p.GetOnRide(0, false, false));
            ActorKit.Running(p, Player.eRun);
            _kit.ClearNotices();
            Assert.True(p.GetOnRide(510017, false, false));
            var mount = (Rider)p.m_rideActor!;
            Assert.Equal(510017u, p.m_roleData!.m_riderID);
            Assert.Equal(p.GetID(), ((RiderData)mount.GetRiderData()!).BelongID);
            Assert.All(new uint[] { 19980, 19982, 19981 }, id => Assert.NotNull(p.skillCtrl!.GetKnownSkill(id)));
            Assert.Equal("19980", Casts().Last());
            Assert.Contains("MSG_GET_ON_RIDE obj", _kit.Notices);
            Assert.False(p.GetOnRide(510017, false, false));
            Assert.Same(mount, p.m_rideActor);
        }
        finally
        {
            pool.ClearPoolOnReturn();
            RidePool.Hooks = hooks;
        }
    }

    sealed class OneMount : IRidePoolHooks
    {
        public bool MountDownloadComplete => true;

        public IActor? CreateRide(ActorObjectData owner, uint rideId, string layerName)
        {
            var r = Rider.Get();
            var go = new GameObject("mount");
            new GameObject("saddle").transform.SetParent(go.transform, false);
            r.SetObject(0, go, (int)rideId, RiderData.Get());
            return r;
        }
    }

    [Fact]
    public void Clearing_a_player_without_its_logic_path_logs_and_destroys_the_object_and_the_hero_is_never_pooled()
    {
        var p = NewPlayer();
        var go = p.m_gameObject!;
        p.LogicResPath = "";
        p.ClearObject();
        Assert.Null(p.m_gameObject);
        Assert.True(_kit.Engine.Log.Contains(Player.LogicResPathMissing));
        _kit.Engine.Step();
        Assert.True(go == null);

        var hero = NewPlayer(1, "Player");
        Player.Recovery(hero);
        Assert.NotNull(hero.m_gameObject);
        Assert.NotNull(hero.m_roleData);
    }

    [Fact]
    public void Scripts_reach_the_player_s_record_mana_and_postures()
    {
        var p = NewPlayer(31);
        p.m_roleData!.MaxMP = 40;
        LevelActorMgr.Instance.AddActor(p, 31);
        _kit.Lua.State.DoString("""
            local p = LevelActorMgr.Instance:GetPlayer(31)
            p:CastMp(2, 25)
            mp = p:GetPlayerData().MP
            p:StartDance(20005, false)
            dancing = p.actorStateCtrl:IsBitMaskState(NS_Actor.EnumActorState.eDance)
            p:NoTransitionStand()
            """);
        Assert.Equal(25L, Convert.ToInt64(_kit.Lua.State["mp"]));
        Assert.Equal(true, _kit.Lua.State["dancing"]);
        Assert.Equal(new[] { "20005", "19970" }, Casts().TakeLast(2));
    }

    [Fact]
    public void Scripts_put_a_tinted_material_on_the_model_s_skinned_and_weapon_renderers_and_replace_their_materials()
    {
        var p = NewPlayer(32);
        p.ModelObj = new GameObject("model");
        var old = new Material(Shader.Find("Standard")) { name = "old" };
        var body = new GameObject("body").AddComponent<SkinnedMeshRenderer>();
        body.transform.SetParent(p.ModelObj.transform);
        body.sharedMaterials = new[] { old };
        var sword = new GameObject("sword").AddComponent<MeshRenderer>();
        sword.sharedMaterials = new[] { old };
        var stray = new GameObject("stray").AddComponent<MeshRenderer>();
        stray.transform.SetParent(p.ModelObj.transform);
        stray.sharedMaterials = new[] { old };
        var weapon = BaseComponentFactory.New_WeaponComp();
        p.AddComponent(weapon);
        weapon.LstWeaponRenderer.Add(sword);
        p.AddComponent(BaseComponentFactory.New_MaterialsOperationComp());
        LevelActorMgr.Instance.AddActor(p, 32);
        var flash = new Material(Shader.Find("Standard")) { name = "flash" };
        var plain = new Material(Shader.Find("Standard")) { name = "plain" };
        _kit.Lua.State["flash"] = flash;
        _kit.Lua.State["mats"] = new[] { plain };
        _kit.Lua.State.DoString("LevelActorMgr.Instance:GetPlayer(32):ChangePlayerMat(flash, 1, 0, 0, 1)");
        var block = new MaterialPropertyBlock();
        foreach (var r in new Renderer[] { body, sword })
        {
            Assert.Equal(new[] { "flash", "old" }, r.sharedMaterials.Select(m => m!.name));
            r.GetPropertyBlock(block);
            Assert.Equal(new Color(1, 0, 0, 1), block.GetColor("_Color"));
        }
        // a plain mesh renderer under the model is neither skinned nor a weapon
        Assert.Equal(new[] { "old" }, stray.sharedMaterials.Select(m => m!.name));
        _kit.Lua.State.DoString("LevelActorMgr.Instance:GetPlayer(32):ReplaceMat(mats)");
        Assert.All(new Renderer[] { body, sword }, r => Assert.Same(plain, Assert.Single(r.sharedMaterials)));
    }
}
