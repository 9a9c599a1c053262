/*
 * Drives LevelSys, and in one test LevelSysMulti, the way the server and the scripts would: a test
 * enters a level, feeds in skill messages and then reads what came out. Results show up in three
 * places: the notices and calls recorded by the LevelFlowKit, the system's own lists and tallies,
 * and singletons such as SceneMgr, LevelActorMgr and BehaviorCacheMgr. Hurt and Effect build the
 * messages, and Sent picks the recorded notices out again. Because the singletons outlive a test,
 * the kit is disposed after each one, and a test that swaps a tree source puts it back itself.
 */
using cs;
using NS_Level;
using NS_Monster;
using NS_SkillSys;
using Xunit;
using static Game.Tests.LogicSystem.level.flow.LevelFlowKit;

namespace Game.Tests.LogicSystem.level.flow;

public sealed class LevelSysTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the kit is up before the LevelSys is
    /// constructed. xUnit builds a new instance of the class per test case, which gives each case
    /// its own pair.
    /// </summary>
    readonly LevelFlowKit _k = new();
    readonly LevelSys _sys = new();

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// One target with one hit-point change: a negative hp is a loss, so Hurt(31, -5) takes 5 from
    /// actor 31. Key 37 is the one the tally counts; the mixed-key test below shows 38 left out.
    /// </summary>
    static CSHurtInfo Hurt(ulong target, long hp) => new() { ActorID = target, iEffectType = 1, HurtValue = new List<CSHurt> { new() { key = 37, value = hp } } };

    /// <summary>
    /// KillNum is fixed at 2 however many targets die, so a test can tell the message's number from
    /// the deaths really counted. SkillID 0 is accepted as it is, while an id with no skill behind
    /// it makes the effect be skipped.
    /// </summary>
    static CSSkillEffectNotify Effect(ulong caster, params CSHurtInfo[] hurts) => new() { CasterID = caster, SkillID = 0, OrderID = 1, HurtLst = hurts.ToList(), KillNum = 2 };

    /// <summary>
    /// Matches by prefix over the notices recorded so far, so a second effect in the same test adds
    /// to the result instead of replacing it.
    /// </summary>
    List<string> Sent(string name) => _k.Kit.Actors.Notices.Where(n => n.StartsWith(name)).ToList();

    [Theory]
    // the level's columns → peace map, PK scene, control resistance, map type, outdoor scene, multi-level effects
    [InlineData("PkType=1 PkField=2 CtrlResistance=1 MapType=2 levelType=16 levelMajorization=1", true, true, true, 2, true, true)]
    [InlineData("PkType=2 PkField=1 CtrlResistance=2 MapType=1 levelType=1 levelMajorization=0", false, false, false, 1, false, false)]
    public void The_level_services_and_the_scene_manager_read_the_levels_switches(string columns, bool peace, bool pk, bool ctrl, int map, bool outdoor, bool major)
    {
        // The columns string is split at its spaces and put after the level's id, making one
        // config row that both level systems and the scene manager then read.
        Game.Tests.LogicSystem.actor.avatar.AvatarKit.Load(new Tools.SampleTables.SampleTable("dataconfig_levelconfig", "a level of switches",
            new[] { "id=" + Level }.Concat(columns.Split(' ')).ToArray()));
        _sys.Enter(Level);
        Assert.Equal((peace, pk, ctrl, map), (SceneMgr.Instance.IsPeaceMap, _sys.IsPkScene(), _sys.IsCtrlResistanceMap(), _sys.GetMapType()));
        var multi = new LevelSysMulti();
        // The flag is turned round before the second system enters; otherwise the value left by
        // the first Enter would satisfy the check even if LevelSysMulti never wrote it.
        SceneMgr.Instance.IsPeaceMap = !peace;
        multi.Enter(Level);
        Assert.Equal((peace, pk, map, outdoor), (SceneMgr.Instance.IsPeaceMap, multi.IsPkScene(), multi.GetMapType(), multi.IsOutDoorScene()));
        multi.Exit();
        // The last two switches are read from the scene manager after it is given the level id
        // directly, with both level systems out of the way of the call.
        SceneMgr.Instance.SetSceneID(Level);
        Assert.Equal((outdoor, major), (SceneMgr.Instance.IsOutDoorScene(), SceneMgr.Instance.GetlevelMajorization()));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Three_monster_kills_in_one_effect_splash_blood(int kills, bool splash)
    {
        var targets = Enumerable.Range(0, 3).Select(i => _k.Kit.Make(Wolf, 20UL + (ulong)i)).ToList();
        // the third target is hit but survives when only two are killed
        var hurts = targets.Select((t, i) => Hurt(t.GetID(), i < kills ? -1_000_000 : -1)).ToArray();
        _sys.ReceiveHitSkill(Effect(_k.Hero.GetID(), hurts));
        // A loss of 1,000,000 is more than a wolf has and a loss of 1 is not: with kills = 2,
        // targets 20 and 21 die and 22 lives.
        Assert.Equal(kills, targets.Count(t => t.IsDied));
        // Both cases carry KillNum 2, yet one splashes and the other doesn't, so the splash has to
        // come from the deaths counted while the hits are applied.
        Assert.Equal(splash ? new[] { "MSG_SPLASH_BLOOD true" } : Array.Empty<string>(), Sent("MSG_SPLASH_BLOOD"));
        // every damaged target counts, and the scripts get the hit ids of this effect alone
        Assert.Equal(new[] { "MSG_SKILL_DAMAGED 3 2 true obj" }, Sent("MSG_SKILL_DAMAGED"));
        // Despite its name the list holds the ids of the targets hit, in the order of the hits,
        // and not the caster's.
        Assert.Equal(targets.Select(t => (long)t.GetID()), _sys.heroCasterIdList);
        var fresh = _k.Kit.Make(Wolf, 29);
        // A second effect empties the list before filling it: 20, 21 and 22 are gone and 29 stands
        // alone.
        _sys.ReceiveHitSkill(Effect(_k.Hero.GetID(), Hurt(fresh.GetID(), -1)));
        Assert.Equal(new[] { 29L }, _sys.heroCasterIdList);
    }

    /// <summary>
    /// The Lua wrapper stands in front of the real dispatch function, notes the ids and whether the
    /// list object is the one seen last time, then passes the call on. Its memory of that object is
    /// a weak table, so after a collection "same" can come out only if something besides the script
    /// kept the object alive.
    /// </summary>
    [Fact]
    public void The_damage_notice_hands_a_listening_script_the_same_id_list_with_each_hits_ids_after_its_collector_ran()
    {
        // a listener that keeps the list it was handed only weakly, as a script that reads it and lets it go
        _k.Kit.Actors.Lua.State.DoString("""
            seen, last = {}, setmetatable({}, { __mode = 'v' })
            local plain = Notifier.dispatchCmdForCSharp
            Notifier.dispatchCmdForCSharp = function(cmd, damaged, kills, hero, ids, ...)
              if cmd == 'MSG_SKILL_DAMAGED' then
                local parts = {}
                for i = 0, ids.Count - 1 do parts[#parts + 1] = tostring(ids:get_Item(i)) end
                seen[#seen + 1] = table.concat(parts, ',') .. (rawequal(last[1], ids) and ' same' or ' new')
                last[1] = ids
              end
              plain(cmd, damaged, kills, hero, ids, ...)
            end
            """);
        // the notices look the scripts' function up again
        LuaNotifier.Instance.UnInitialize();
        LuaNotifier.Instance.Initialize();
        _sys.Enter(Level);
        var foes = Enumerable.Range(0, 3).Select(i => _k.Kit.Make(Wolf, 60UL + (ulong)i)).ToList();
        _sys.ReceiveHitSkill(Effect(_k.Hero.GetID(), Hurt(60, -1), Hurt(61, -1)));
        // Collected twice because Lua runs a userdata's finaliser in one cycle and frees its
        // memory in a later one.
        _k.Kit.Actors.Lua.State.DoString("collectgarbage('collect') collectgarbage('collect')");
        _sys.ReceiveHitSkill(Effect(_k.Hero.GetID(), Hurt(62, -1)));
        // a level entered again keeps holding it
        _sys.Enter(Level);
        _k.Kit.Actors.Lua.State.DoString("collectgarbage('collect')");
        _sys.ReceiveHitSkill(Effect(_k.Hero.GetID(), Hurt(61, -1), Hurt(60, -1)));
        var seen = (NLua.LuaTable)_k.Kit.Actors.Lua.State["seen"];
        // The first call has nothing to compare with and reads "new". The last one gives 61 before
        // 60, as the ids follow the hits of the effect and are not sorted. Lua sequences start at
        // 1, hence the range.
        Assert.Equal(new[] { "60,61 new", "62 same", "61,60 same" }, Enumerable.Range(1, 3).Select(i => seen[(long)i] as string));
    }

    /// <summary>
    /// Same weak-table trick as for the damage notice, here with the list passed straight to a Lua
    /// function. No monster is made, so each count is 0 and the object's identity alone is under
    /// test.
    /// </summary>
    [Fact]
    public void A_script_reading_the_living_monsters_every_frame_finds_the_same_list_after_its_collector_ran()
    {
        // a script that keeps the list only weakly between its frames, as one that reads it into a local
        var lua = _k.Kit.Actors.Lua.State;
        lua.DoString("""
            seen, last = {}, setmetatable({}, { __mode = 'v' })
            function look(alive)
              seen[#seen + 1] = alive.Count .. (rawequal(last[1], alive) and ' same' or ' new')
              last[1] = alive
            end
            """);
        _sys.Enter(Level);
        var look = (NLua.LuaFunction)lua["look"];
        look.Call(_sys.GetAllAliveMonster());
        lua.DoString("collectgarbage('collect') collectgarbage('collect')");
        look.Call(_sys.GetAllAliveMonster());
        // a level entered again keeps holding it
        _sys.Enter(Level);
        lua.DoString("collectgarbage('collect') collectgarbage('collect')");
        look.Call(_sys.GetAllAliveMonster());
        var seen = (NLua.LuaTable)lua["seen"];
        Assert.Equal(new[] { "0 new", "0 same", "0 same" }, Enumerable.Range(1, 3).Select(i => seen[(long)i] as string));
    }

    [Fact]
    public void A_scripted_cast_plays_without_a_server_message_aimed_at_its_target_then_places_the_caster()
    {
        var caster = _k.Kit.Make(Wolf, 40);
        var ms = new MemoryStream();
        CSDoSkillNotify.Serialize(ms, new CSDoSkillNotify { CasterID = 40, SkillID = 1107, ActorID = _k.Hero.GetID(), CurPos = new Triple { x = 100, z = 250 }, Dir = new Triple { x = 100 } });
        // Creating the caster may already have been recorded, so the log is cleared to leave just
        // the calls this message causes.
        _k.Kit.Actors.Asked.Clear();
        // The bytes are copied into a new stream because ms stands at its end after the writing,
        // and a reader starting there would find nothing.
        _sys.OnReceiveSkill(2142, Network.CMsgResult.NoError, new MemoryStream(ms.ToArray()), null);
        // The prefix catches any call on SkillCtrl that begins with Cast, so a second cast, or one
        // by a variant that reports to the server, would break the equality.
        Assert.Equal(new[] { "SkillCtrl CastActiveSkillNotSendSrv 1107" }, _k.Kit.Actors.Asked.Where(a => a.StartsWith("SkillCtrl Cast", StringComparison.Ordinal)));
        // Positions travel in hundredths: x = 100 becomes 1 and z = 250 becomes 2.5, with y unset
        // and so 0.
        Assert.Equal(new Vector3(1f, 0f, 2.5f), caster.GetPosition());
        // another command or a failed result is not played
        _k.Kit.Actors.Asked.Clear();
        _sys.OnReceiveSkill(2141, Network.CMsgResult.NoError, new MemoryStream(ms.ToArray()), null);
        _sys.OnReceiveSkill(2142, Network.CMsgResult.NetworkError, new MemoryStream(ms.ToArray()), null);
        Assert.DoesNotContain(_k.Kit.Actors.Asked, a => a.StartsWith("SkillCtrl Cast", StringComparison.Ordinal));
    }

    [Fact]
    public void A_monster_the_hero_summoned_is_the_heros_side_with_its_config_id_and_skill_zero()
    {
        // The statistics log is a singleton, and losses counted by an earlier test would spoil the
        // exact amounts below.
        SkillSysStatisticsLog.ResetForTests();
        var summoned = _k.Kit.Make(Wolf, 30);
        summoned.SetMasterID(_k.Hero.GetID());
        var foe = _k.Kit.Make(Wolf, 31);
        _sys.ReceiveHitSkill(Effect(summoned.GetID(), Hurt(foe.GetID(), -5)));
        // The third value is false here and true when the hero casts himself: the scripts hear of
        // a summon's hits but can tell them from his own.
        Assert.Equal(new[] { "MSG_SKILL_DAMAGED 1 2 false obj" }, Sent("MSG_SKILL_DAMAGED"));
        Assert.Equal(new[] { 31L }, _sys.heroCasterIdList);
        // the hero's side: the loss counts under the summon's config id, with no skill
        var log = SkillSysStatisticsLog.Instance.m_skillHurt;
        Assert.Equal(5, log.m_dictNpc.GetValueOrDefault((uint)Wolf));
        Assert.Empty(log.m_dictSkill);
        // a stranger's monster is not
        var stranger = _k.Kit.Make(Wolf, 32);
        _sys.ReceiveHitSkill(Effect(stranger.GetID(), Hurt(foe.GetID(), -5)));
        // The stranger's hit adds no second notice, yet it still empties the id list left by the
        // summon's hit.
        Assert.Single(Sent("MSG_SKILL_DAMAGED"));
        Assert.Empty(_sys.heroCasterIdList);
    }

    [Theory]
    [InlineData("the hero", true)]
    [InlineData("the hero's beast", true)]
    [InlineData("another's beast", false)]
    [InlineData("nobody", false)]
    public void A_monster_is_on_the_heros_side_when_its_master_or_its_masters_owner_is_the_hero(string master, bool related)
    {
        var heros = new NS_Beast.Beast { m_data = new NS_Beast.BeastData { m_belongID = _k.Hero.GetID() }, m_IsBeast = true };
        var others = new NS_Beast.Beast { m_data = new NS_Beast.BeastData { m_belongID = 99UL }, m_IsBeast = true };
        // A monster knows its master by id alone, so the beasts must be registered for 50 or 51 to
        // lead on to an owner. Master 50 belongs to the hero and counts as his side; 51 belongs to
        // 99 and doesn't.
        LevelActorMgr.Instance.AddActor(heros, 50UL);
        LevelActorMgr.Instance.AddActor(others, 51UL);
        var summoned = _k.Kit.Make(Wolf, 33);
        summoned.SetMasterID(master switch { "the hero" => _k.Hero.GetID(), "the hero's beast" => 50UL, "another's beast" => 51UL, _ => 0UL });
        Assert.Equal(related, SkillCommon.IsHeroRelated(summoned));
        // the beasts themselves: by their owner
        Assert.Equal((true, false), (SkillCommon.IsHeroRelated(heros), SkillCommon.IsHeroRelated(others)));
    }

    [Fact]
    public void The_tally_adds_only_current_hp_losses_as_positive_amounts_and_unowned_skills_are_skipped()
    {
        var foe = _k.Kit.Make(Wolf, 40);
        _sys.NeedCountHurt = true;
        // Of the three values the -7 under key 37 is counted as 7; the +4 is a gain and the -100
        // is under another key. A plain sum would give 3 or -103.
        var mixed = new CSHurtInfo
        {
            ActorID = foe.GetID(),
            iEffectType = 1,
            HurtValue = new List<CSHurt> { new() { key = 37, value = -7 }, new() { key = 37, value = 4 }, new() { key = 38, value = -100 } },
        };
        _sys.ReceiveHitSkill(Effect(_k.Hero.GetID(), mixed));
        Assert.Equal(7L, _sys.GetHurtByID((long)_k.Hero.GetID()));
        Assert.Equal(0L, _sys.GetHurtByID(99));
        // Read after the first effect, so the comparison below sees nothing but the effect with
        // the unknown skill.
        long hp = foe.m_data!.Hp;
        var unknownSkill = Effect(_k.Hero.GetID(), Hurt(foe.GetID(), -3));
        unknownSkill.SkillID = 424242;
        _sys.ReceiveHitSkill(unknownSkill);
        Assert.Equal(hp, foe.m_data.Hp);
    }

    [Fact]
    public void A_level_left_and_entered_again_starts_with_an_empty_tally_and_counting_off()
    {
        var foe = _k.Kit.Make(Wolf, 50);
        _sys.Enter(Level);
        Assert.True(_sys.IsActive());
        _sys.NeedCountHurt = true;
        _sys.ReceiveHitSkill(Effect(_k.Hero.GetID(), Hurt(foe.GetID(), -7)));
        Assert.Equal(7L, _sys.GetHurtByID((long)_k.Hero.GetID()));
        // Leaving clears the active flag and the level id; the tally and the counting switch are
        // checked after the next Enter.
        _sys.Exit();
        Assert.False(_sys.IsActive());
        Assert.Equal(0u, _sys.GetCurLevelID());

        _sys.Enter(Level);
        Assert.True(_sys.IsActive());
        Assert.Equal(Level, _sys.GetCurLevelID());
        Assert.False(_sys.NeedCountHurt);
        Assert.Empty(_sys.GetHurtData());
        // not counting until asked again
        var next = _k.Kit.Make(Wolf, 51);
        _sys.ReceiveHitSkill(Effect(_k.Hero.GetID(), Hurt(next.GetID(), -3)));
        Assert.Empty(_sys.GetHurtData());
    }

    /// <summary>
    /// The type is the id divided by 1000, modulo 100: 3005 gives 3, 103005 gives 103 and then 3,
    /// and 45678 gives 45.
    /// </summary>
    [Theory]
    [InlineData(3005u, 3)]
    [InlineData(103005u, 3)]
    [InlineData(45678u, 45)]
    public void The_level_type_is_the_thousands_and_ten_thousands_digits(uint level, int type)
    {
        // The id is written without Enter, and in that state the map type reads -1 and the PK
        // question is answered with no.
        _sys.m_uiLevelID = level;
        Assert.Equal(type, _sys.GetLevelType());
        Assert.Equal(-1, _sys.GetMapType());
        Assert.False(_sys.IsPkScene());
    }

    [Fact]
    public void A_cleared_level_keeps_the_nine_most_recently_used_trees()
    {
        var cache = NS_AI.BehaviorCacheMgr.Instance;
        var trees = new Game.Tests.LogicSystem.AISys.FakeTrees();
        cache.Clear();
        cache.Source = trees;
        try
        {
            for (int i = 0; i < 12; i++)
            {
                trees.Files["t" + i] = """{"root":{"type":"Sequence","children":[]}}""";
                cache.Load(new Engine.GameObject("tree" + i).AddComponent<Engine.BehaviorTrees.BehaviorTree>(), "t" + i, true);
            }
            // Loading alone doesn't trim the cache: all 12 are there until the level has been
            // entered and left. Then t3 to t11 remain, the nine loaded last.
            Assert.Equal(12, cache.Pool.Count);
            _sys.Enter(Level);
            _sys.Exit();
            Assert.Equal(9, cache.Pool.Count);
            Assert.True(cache.Pool.Contains("t11") && cache.Pool.Contains("t3"));
            Assert.False(cache.Pool.Contains("t2"));
        }
        finally
        {
            // The cache is shared by the whole test run, so the fake trees are dropped and the
            // real source put back even when an assertion fails.
            cache.Clear();
            cache.Source = new NS_AI.ResourceTreeSource();
        }
    }
}
