/*
 * Checks the skill atoms that look for targets in a circle, fan or rectangle, choose among them
 * and send one hit notice. Unit places an actor in the shared registry and Scope builds an atom
 * from an XML element. A test then asks Inside for the geometry alone, or runs Hit, which starts
 * the atom and returns what its caster was sent. The hooks, the random source and several managers
 * are static, so the constructor and Dispose set up and undo the common ones, and a test that
 * replaces others puts them back in a finally block.
 */
using dataconfig;
using Game.Tests.dataconfig;
using Engine;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.attribute;
using NS_Actor;
using NS_DataCenter;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.hit;

/// <summary>The scope atoms: their shapes, the target choice and what one hit sends.</summary>
public sealed class ScopeTests : IDisposable
{
    /// <summary>An actor record with a body radius.</summary>
    public sealed class Body : ActorData
    {
        /// <summary>
        /// Stays 0 unless a test sets it, so a Body made without a value counts as a point with no
        /// edge.
        /// </summary>
        public float R;
        public override float Radius => R;
    }

    /// <summary>A caster that keeps the offline hit notices (message 2213: skill id, order, target ids) it is sent.</summary>
    public sealed class Caster : TestActor
    {
        /// <summary>
        /// Notices stay in the order they were sent and pile up over several starts until Hit
        /// clears them.
        /// </summary>
        public readonly List<string> Hits = new();

        public override bool SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            // Only a 2213 whose payload is a TwoIntStruct is written down, as in "1 500 1 [11,20]"
            // for caster 1, skill 500, order 1 and targets 11 and 20. A null target list prints as
            // [].
            if (messageID == 2213 && param?.ObjVar is TwoIntStruct pair)
                Hits.Add($"{GetID()} {pair.Param1} {pair.Param2} [{string.Join(",", paramList ?? new())}]");
            // Noted or not, the message still goes to the base actor, so its normal handling is
            // unchanged.
            return base.SendMessage(messageID, param, paramList);
        }
    }

    readonly SkillKit _kit = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the hooks as they were
    /// before the constructor replaces them.
    /// </summary>
    readonly IActorHooks _hooks = ActorHooks.Current;
    readonly SkillSys _sys = new();

    public ScopeTests()
    {
        // everyone is everyone else's enemy, offline
        ActorHooks.Current = new runtime.SkillSysTests.Online(false);
        _sys.Initialize();
        // Row 500 is the skill that Scope gives to its atoms; target type 1 makes it look for
        // enemies.
        _kit.Tables.LoadRows(typeof(SkillConfig), "nSkillID=500 uType=1 uTargetType=1 nActionTime=1000");
        // A fixed seed makes the random filter draw the same targets in every run.
        SkillAttackBaseProperty.Rng = Engine.Random.Create(7);
    }

    public void Dispose()
    {
        // The set-up is undone in reverse: the kit was made first and goes last.
        _sys.UnInitialize();
        ActorHooks.Current = _hooks;
        _kit.Dispose();
    }

    Caster Unit(ulong id, float x, float z, float radius = 0f, float y = 0f)
    {
        var a = new Caster();
        var go = new GameObject("unit" + id);
        go.transform.position = new Vector3(x, y, z);
        a.SetObject(id, go, 100000, new Body { R = radius });
        a.AddComponent(BaseComponentFactory.New_ActorStateComp());
        // The target component is what lets a test give the unit an AI target through targetCtrl.
        a.AddComponent(BaseComponentFactory.New_TargetComp());
        // Scopes find their candidates in this registry, so a unit that is not added here cannot
        // be hit.
        LevelActorMgr.Instance.AddActor(a, id);
        Camps.Enemies(a);
        return a;
    }

    T Scope<T>(IActor owner, string attributes) where T : SkillScopeBaseProperty
    {
        // 151 is the fan and 152 the rectangle; other types fall to 150. A new shape needs its own
        // number here, or a circle is built and the cast to T fails.
        var kind = typeof(T) == typeof(SkillScopeFanProperty) ? 151 : typeof(T) == typeof(SkillScopeRectProperty) ? 152 : 150;
        var doc = new System.Xml.XmlDocument();
        // The order of 1 is the number before the bracket in the expected notices. The attributes
        // go in as raw XML, so giving type or order a second time would make LoadXml throw.
        doc.LoadXml($"<Atom type=\"{kind}\" order=\"1\" {attributes} />");
        var atom = (T)SkillProperty.CreateSkillPropertyByType(kind)!;
        atom.Load(doc.DocumentElement!);
        atom.ActorOwner = owner;
        // The row is looked up when the atom is built, so a test that changes row 500 must load it
        // before it calls Scope.
        atom.SkillCfg = ResBinData.Instance.GetSkillXlsData(500);
        return atom;
    }

    // the shape's in-list for candidates
    static bool Inside(SkillScopeBaseProperty scope, IActor target)
    {
        // The target is handed over as the only candidate, which skips the search through the
        // registry and leaves just the geometry to decide.
        scope.Lists.Clear();
        scope.Lists.lstActor.Add(target);
        scope.CheckTargetLst();
        // The answer must be read before the lists are cleared for the next use.
        bool inside = scope.Lists.lstDistanceActor.Contains(target);
        scope.Lists.Clear();
        return inside;
    }

    static double Rad(float deg) => deg * Math.PI / 180.0;

    /// <summary>
    /// The cases sit on both sides of each border. The rectangle reaches half its size plus the
    /// target's 0.5, border excluded: 10 / 2 + 0.5 = 5.5 ahead and behind, so 5.4 is in and 5.5 is
    /// out, and 2 / 2 + 0.5 = 1.5 to the side. The fan opens 45 degrees each way, so 44.9 is in and
    /// 45 is out; anglerotate 180 turns it backwards. The ring's inner border falls between centre
    /// distances 1.9 and 2.
    /// </summary>
    [Theory]
    // circle, ring from the owner's edge: 4 - 0.5 <= 3 + 0.5
    [InlineData("circle", "outRadius=\"3\"", 0f, 4f, true)]
    [InlineData("circle", "outRadius=\"3\"", 0f, 4.1f, false)]
    [InlineData("circle", "outRadius=\"3\"", 0f, 0.2f, true)]
    [InlineData("circle", "inRadius=\"2\" outRadius=\"5\"", 0f, 1.9f, false)]
    [InlineData("circle", "inRadius=\"2\" outRadius=\"5\"", 0f, 2f, true)]
    // fan of 90 degrees: the half opening is strict
    [InlineData("fan", "outRadius=\"5\" angle=\"90\"", 45f, 2f, false)]
    [InlineData("fan", "outRadius=\"5\" angle=\"90\"", 44.9f, 2f, true)]
    [InlineData("fan", "outRadius=\"5\" angle=\"90\" anglerotate=\"180\"", 180f, 2f, true)]
    [InlineData("fan", "outRadius=\"5\" angle=\"90\" anglerotate=\"180\"", 0f, 2f, false)]
    // rectangle 10 long and 2 wide, grown by the target's radius, centred on the owner
    [InlineData("rect", "outRadius=\"10\" inRadius=\"2\"", 90f, 1.4f, true)]
    [InlineData("rect", "outRadius=\"10\" inRadius=\"2\"", 90f, 1.5f, false)]
    [InlineData("rect", "outRadius=\"10\" inRadius=\"2\"", 0f, 5.4f, true)]
    [InlineData("rect", "outRadius=\"10\" inRadius=\"2\"", 0f, 5.5f, false)]
    [InlineData("rect", "outRadius=\"10\" inRadius=\"2\"", 180f, 5.4f, true)]
    public void A_target_is_inside_each_shape_exactly_as_far_as_its_edge_reaches(string shape, string attributes, float bearing, float distance, bool inside)
    {
        var owner = Unit(1, 0f, 0f, 0.5f);
        // The fan's target is a point, so that its angle cases turn on the bearing alone.
        float radius = shape == "circle" ? 0.5f : shape == "rect" ? 0.5f : 0f;
        // Bearing 0 is +z and 90 is +x: at 90 degrees and distance 1.4 the target stands at about
        // (1.4, 0, 0).
        var target = Unit(2, (float)(Math.Sin(Rad(bearing)) * distance), (float)(Math.Cos(Rad(bearing)) * distance), radius);
        SkillScopeBaseProperty scope = shape switch
        {
            "circle" => Scope<SkillScopeCircleProperty>(owner, attributes),
            "fan" => Scope<SkillScopeFanProperty>(owner, attributes),
            _ => Scope<SkillScopeRectProperty>(owner, attributes),
        };
        Assert.Equal(inside, Inside(scope, target));
    }

    // the kinds a skill never selects, read from the monster's row (an unknown row selects)
    [Theory]
    [InlineData(7, true)]
    [InlineData(9, true)]
    [InlineData(12, true)]
    [InlineData(20, true)]
    [InlineData(1, false)]
    [InlineData(8, false)]
    [InlineData(0, false)]
    public void A_monster_of_a_kind_that_is_never_selected_is_filtered_out(int type, bool filtered)
    {
        // This world has its own kit, and the monster table is filled through that one; it is
        // disposed when the test returns, before the class's Dispose.
        using var w = new MoveWorld();
        w.Kit.Tables.LoadRows(typeof(MonsterProperty), $"id=300 type={type}");
        // Type 0 marks the case without a row: the table holds only id 300, so kind 999 is not
        // found.
        var m = w.Monster(30, Vector3.Zero, Vector3.UnitZ, type == 0 ? 999 : 300);
        Assert.Equal(filtered, SkillScopeBaseProperty.IsFilter(m, null));
    }

    [Fact]
    public void An_enemies_only_skill_meets_every_enemy_in_the_registry_s_order_as_the_camps_change()
    {
        var caster = MoveWorld.MakeMonster(40, Vector3.Zero, Vector3.UnitZ, 200002);
        var side = MoveWorld.MakeMonster(41, Vector3.UnitX, Vector3.UnitZ, 200002);
        var foe = Unit(42, 0f, 2f);
        var other = MoveWorld.MakeMonster(43, Vector3.UnitZ, Vector3.UnitZ, 200002);
        // The caster and side start in one camp, so only foe and other are met. Later side leaves
        // for 9 and other joins 7, which swaps the two.
        caster.m_data!.mGroupCampID = side.m_data!.mGroupCampID = 7;
        other.m_data!.mGroupCampID = 8;
        var scope = Scope<SkillScopeCircleProperty>(caster, "");
        List<IActor> Met()
        {
            // The same scope is asked both times, so an answer kept from before the camps changed
            // would show.
            scope.CheckCandidateActorLst();
            // The expected list is built from the registry with the rules for a candidate: a
            // target by camp, alive and not filtered. Comparing the two lists also compares their
            // order.
            var all = LevelActorMgr.Instance.GetActorList().Where(a => NS_Battle.CampRelation.Instance.IsTarget(1, caster, a) && !a.IsDied && !SkillScopeBaseProperty.IsFilter(a, caster));
            Assert.Equal(all, scope.Lists.lstActor);
            // The copy is a list that the next search cannot change.
            return scope.Lists.lstActor.ToList();
        }
        Assert.Equal(new IActor[] { foe, other }, Met());
        side.m_data.mGroupCampID = 9;
        other.m_data.mGroupCampID = 7;
        Assert.Equal(new IActor[] { side, foe }, Met());
    }

    [Fact]
    public void A_target_straight_above_the_fan_s_centre_is_inside_and_the_ranges_follow_the_offset()
    {
        var owner = Unit(1, 0f, 0f, 0.5f);
        var fan = Scope<SkillScopeFanProperty>(owner, "outRadius=\"5\" angle=\"10\"");
        // The target is 3 above the owner with no horizontal offset, so it has no bearing to hold
        // against the 10 degree opening.
        Assert.True(Inside(fan, Unit(2, 0f, 0f, 0f, 3f)));

        var rect = Scope<SkillScopeRectProperty>(owner, "outRadius=\"10\" inRadius=\"2\" offsetDir=\"1\" offsetDist=\"5\"");
        var backCircle = Scope<SkillScopeCircleProperty>(owner, "outRadius=\"3\" inRadius=\"1\" offsetDir=\"2\" offsetDist=\"1\"");
        // The rectangle reaches 5 each way from its centre, and a shift of 5 forward makes that 0
        // to 10. The circle's ring of 1 to 3 is shifted back by 1, which leaves 3 - 1 = 2 and 1 -
        // 1 = 0.
        Assert.Equal((10f, 0f, 2f, 0f, 3), (rect.GetMaxAttackDistance(), rect.GetMinAttackDistance(),
            backCircle.GetMaxAttackDistance(), backCircle.GetMinAttackDistance(), rect.m_srvType));
    }

    // starts the atom as its skill would, and answers the targets it chose in order
    static string Hit(SkillScopeBaseProperty scope)
    {
        // The owner has to be a Caster, as Unit makes; another kind of actor fails this cast.
        var caster = (Caster)scope.ActorOwner!;
        caster.Hits.Clear();
        scope.Start();
        // No notice gives an empty string, which the tests read as nothing sent; several would be
        // joined by a bar.
        return string.Join(" | ", caster.Hits);
    }

    [Fact]
    public void The_no_filter_rule_takes_the_nearest_up_to_the_count_with_the_player_limit()
    {
        var owner = Unit(1, 0f, 0f);
        var p1 = new TestPlayer();
        var p2 = new TestPlayer();
        ulong id = 11;
        foreach (var p in new[] { p1, p2 })
        {
            var go = new GameObject("p");
            // p1 (11) at 1, the nearer; p2 (12) at 2
            go.transform.position = new Vector3(0f, 0f, id - 10);
            p.SetObject(id, go, 100000, p.Data);
            // The id moves on only here, after the position and SetObject have used it, so the
            // players get 11 and 12.
            p.SetID(id++);
            p.AddComponent(BaseComponentFactory.New_ActorStateComp());
            LevelActorMgr.Instance.AddActor(p, p.GetID());
        }
        var monster = new HitMonster();
        var mgo = new GameObject("m");
        // At 0.5 the monster is nearer than both players, so its place behind player 11 comes from
        // its kind and not from its distance.
        mgo.transform.position = new Vector3(0f, 0f, 0.5f);
        monster.SetObject(20, mgo, 200001, new Body());
        monster.AddComponent(BaseComponentFactory.New_ActorStateComp());
        LevelActorMgr.Instance.AddActor(monster, 20);
        Camps.Enemies(p1, p2, monster);

        // players sort before monsters; one player at most, two targets
        var scope = Scope<SkillScopeCircleProperty>(owner, "outRadius=\"9\" targetCount=\"2\" pvpTargetCount=\"1\"");
        Assert.Equal((11ul, 12ul), (p1.GetID(), p2.GetID()));
        // Player 11 uses up the limit of one player, 12 is passed over although two targets are
        // allowed, and monster 20 takes the second place.
        Assert.Equal("1 500 1 [11,20]", Hit(scope));

        // a file's count of 0 chooses up to 7
        for (ulong u = 30; u < 40; u++) Unit(u, 0f, 2f + u * 0.01f);
        // Ten units at z 2.30 to 2.39 have joined the three actors already there, so more than 7
        // candidates are in reach.
        var wide = Scope<SkillScopeCircleProperty>(owner, "outRadius=\"9\"");
        wide.Start();
        Assert.Equal(7, wide.m_nTargetCount);
    }

    [Fact]
    public void The_filters_by_health_by_chance_and_by_the_AI_target_choose_as_their_rules_say()
    {
        var owner = Unit(1, 0f, 0f);
        owner.actorStateCtrl!.SetFightState(NS_Actor.eFightState.eAutoFight, true);
        // Actors 10 to 14 stand at z 1 to 5, so a higher id is a farther one.
        var others = Enumerable.Range(0, 5).Select(i => Unit(10 + (ulong)i, 0f, 1f + i)).ToList();
        foreach (var o in others)
        {
            o.Data.MaxHp = 100;
            o.Data.Hp = 100;
        }
        // every candidate at full health: filter 8 chooses nobody, and nothing is sent
        Assert.Equal("", Hit(Scope<SkillScopeCircleProperty>(owner, "outRadius=\"9\" filterType=\"8\"")));
        // a maximum of 0 is no health to compare: still nobody
        others[2].Data.MaxHp = 0;
        others[2].Data.Hp = 0;
        Assert.Equal("", Hit(Scope<SkillScopeCircleProperty>(owner, "outRadius=\"9\" filterType=\"8\"")));
        others[3].Data.Hp = 40;
        others[1].Data.Hp = 90;
        // Actor 13 at 40 of 100 comes before 11 at 90 of 100. Actors 10 and 14 at full health and
        // 12 with a maximum of 0 stay out.
        Assert.Equal("1 500 1 [13,11]", Hit(Scope<SkillScopeCircleProperty>(owner, "outRadius=\"9\" filterType=\"8\"")));

        // random with the AI's target: it comes first, three others are drawn, the list is cut to three
        owner.targetCtrl!.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_AI_TARGET, 12, 500);
        var random = Hit(Scope<SkillScopeCircleProperty>(owner, "outRadius=\"9\" filterType=\"2\" targetCount=\"3\""));
        // Splitting at the brackets leaves the id list as the middle part: "1 500 1 [12,10]" gives
        // "12,10".
        var ids = random.Split('[', ']')[1].Split(',').Select(ulong.Parse).ToList();
        Assert.Equal(3, ids.Count);
        Assert.Equal(12ul, ids[0]);
        // The AI target must not be drawn a second time among the random ones.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // nearest and farthest, the AI target first
        Assert.Equal("1 500 1 [12,10]", Hit(Scope<SkillScopeCircleProperty>(owner, "outRadius=\"9\" filterType=\"4\" targetCount=\"2\"")));
        // The AI target 12 stands at z 3, neither nearest nor farthest, so it owes its first place
        // to being that target. The second place shows the filter: 10 at z 1 for type 4, 14 at z 5
        // for type 3.
        Assert.Equal("1 500 1 [12,14]", Hit(Scope<SkillScopeCircleProperty>(owner, "outRadius=\"9\" filterType=\"3\" targetCount=\"2\"")));
    }

    [Fact]
    public void The_heros_cast_notice_hands_a_listening_script_the_same_target_id_list_after_its_collector_ran()
    {
        // the listener keeps the list it was handed only weakly, as a script that reads it and lets it go
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", """
            seen, last = {}, setmetatable({}, { __mode = 'v' })
            Notifier = { dispatchCmdForCSharp = function(cmd, ids)
              if cmd == 'MSG_HERO_CAST_SKILL' then
                local parts = {}
                for i = 0, ids.Count - 1 do parts[#parts + 1] = tostring(ids:get_Item(i)) end
                seen[#seen + 1] = table.concat(parts, ',') .. (rawequal(last[1], ids) and ' same' or ' new')
                last[1] = ids
              end
            end }
            function Main() end
            """));
        try
        {
            SkillScopeBaseProperty.PrepareForFight(4, 8);
            var hero = Unit(1, 0f, 0f);
            hero.m_IsHero = true;
            Unit(2, 0f, 1f);
            // Each cast uses a newly built atom, so a list reported as the same one is shared
            // between atoms.
            for (int i = 0; i < 3; i++)
            {
                Hit(Scope<SkillScopeCircleProperty>(hero, "outRadius=\"3\""));
                // If only the listener's weak reference were left, this collection would empty the
                // slot and the next cast would report "new".
                lua.State.DoString("collectgarbage('collect') collectgarbage('collect')");
            }
            var seen = (NLua.LuaTable)lua.State["seen"];
            // The first cast finds the weak slot empty; the later two find the same object, which
            // therefore outlived the collections. The 2 is the id of the only enemy in reach.
            Assert.Equal(new object[] { "2 new", "2 same", "2 same" }, seen.Values.Cast<object>().ToArray());
        }
        finally
        {
            // The client sits in a static instance, so it is destroyed even when an assertion
            // fails.
            LuaClient.Instance?.Destroy();
        }
    }

    [Fact]
    public void A_self_hit_sends_its_record_without_sound_or_pause_and_a_pause_ends_on_the_clock_or_at_the_end()
    {
        var hero = Unit(1, 0f, 0f);
        hero.m_IsHero = true;
        var model = new GameObject("model");
        model.transform.SetParent(hero.gameObject!.transform, false);
        var anim = model.AddComponent<Animator>();
        hero.m_modelObj = model;
        // Target type 3 makes the caster its own target, so the notice below names actor 1.
        _kit.Tables.LoadRows(typeof(SkillConfig), "nSkillID=500 uType=1 uTargetType=3 nActionTime=1000");
        var sounds = new GameObject("audio").AddComponent<AudioSysNew>();
        var self = Scope<SkillScopeCircleProperty>(hero, "outRadius=\"3\" pause=\"1\" hitAudioName=\"hit_sword\"");
        Assert.Equal("1 500 1 [1]", Hit(self));
        Assert.False(self.BAninatorFrame);
        Assert.Empty(sounds.AudioCmdPool);

        _kit.Tables.LoadRows(typeof(SkillConfig), "nSkillID=500 uType=1 uTargetType=1 nActionTime=1000");
        // no one in reach: nothing sent, no pause, no sound
        var empty = Scope<SkillScopeCircleProperty>(hero, "outRadius=\"3\" pause=\"1\" hitAudioName=\"hit_sword\"");
        Assert.Equal("", Hit(empty));
        Assert.False(empty.BAninatorFrame);

        Unit(2, 0f, 1f);
        var hit = Scope<SkillScopeCircleProperty>(hero, "outRadius=\"3\" pause=\"1\" hitAudioName=\"hit_sword\"");
        Assert.Equal("1 500 1 [2]", Hit(hit));
        Assert.Equal(new[] { "hit_sword" }, sounds.AudioCmdPool.Select(c => c.eventName));
        // The pause works through the animator's speed: 0 while it lasts and 1 again afterwards.
        Assert.Equal((true, 0f), (hit.BAninatorFrame, anim.speed));
        // The clock moves 0.05 a step. A pause of 1 still holds after the first step and is over
        // after the second, at 0.1. Update_impl gets 0 both times, so the time comes from the
        // engine's clock and not from the argument.
        _kit.Engine.Clock.FrameDelta = 0.05f;
        _kit.Engine.Step();
        hit.Update_impl(0f);
        Assert.True(hit.BAninatorFrame);
        _kit.Engine.Step();
        hit.Update_impl(0f);
        Assert.Equal((false, 1f), (hit.BAninatorFrame, anim.speed));

        var cut = Scope<SkillScopeCircleProperty>(hero, "outRadius=\"3\" pause=\"2\"");
        Hit(cut);
        Assert.True(cut.BAninatorFrame);
        // The engine has not stepped since this atom started, so it is Finish that ends the pause
        // and restores the speed.
        cut.Finish();
        Assert.Equal((false, 1f), (cut.BAninatorFrame, anim.speed));
    }

    [Fact]
    public void A_scope_without_a_skill_leaves_orders_alone_and_one_with_a_skill_marks_its_order()
    {
        var owner = Unit(1, 0f, 0f);
        var loose = Scope<SkillScopeCircleProperty>(owner, "outRadius=\"3\"");
        // Nothing is asserted for this atom: the test fails here only if Start throws without an
        // OwnerSkillInfo.
        loose.Start();
        var info = new SkillInfo { m_xlsData = ResBinData.Instance.GetSkillXlsData(500), Owner = owner };
        var bound = Scope<SkillScopeCircleProperty>(owner, "outRadius=\"3\"");
        bound.PropertyOrder = 3;
        bound.OwnerSkillInfo = info;
        bound.Start();
        // The test never sets curOrder itself; Start carries the atom's PropertyOrder over to the
        // skill.
        Assert.Equal(3, info.curOrder);
    }

    [Fact]
    public void Summons_take_the_level_s_listed_spare_points_the_walkable_ground_and_seeded_grid_points()
    {
        var owner = Unit(1, 0f, 0f);
        _kit.Tables.LoadRows(typeof(SkillConfig), "nSkillID=500 uType=1 uTargetType=1 nActionTime=1000 SummonPoint=[0,7,2]");
        Framework.GameKernel.CreateForSkillDesigner();
        try
        {
            var level = (NS_Level.LevelSys)Framework.GameKernel.GetLevelSys()!;
            var center = new NS_Level.LevelBatchDataCenter { m_DataInfo = new NS_Level.LevelDataInfo() };
            for (int i = 0; i < 3; i++) center.m_DataInfo.AddSparePoint();
            // Point i lies at (i, 0, 10i), so a summon position tells which index it came from.
            for (int i = 0; i < 3; i++) center.m_DataInfo.sparePoints![i].Position.Fill(i, 0f, 10f * i);
            level.m_LevelBatchDataCenter = center;
            var scene = Scope<SkillScopeCircleProperty>(owner, "outRadius=\"3\" filterType=\"9\"");
            scene.SetSceneSummonPos();
            // SummonPoint lists 0, 7 and 2, but only three spare points exist, so index 7 is
            // passed over without leaving a gap.
            Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 20) }, scene.s_LstSummonMonsterPos);
        }
        finally
        {
            Framework.GameKernel.Shutdown();
        }

        // ground only within 1 of the origin: the end point is halved towards the start until it lands
        var probes = new List<Vector3>();
        var old = SkillScopeBaseProperty.Walkable;
        // Walkable is static, so the replacement holds for all scopes until the finally block puts
        // the old one back. It records each probe and gives a ground height of -1 even where it
        // refuses the point.
        SkillScopeBaseProperty.Walkable = (Vector3 p, out Vector3 g) =>
        {
            probes.Add(p);
            g = new Vector3(p.X, -1f, p.Z);
            return new Vector2(p.X, p.Z).Length() <= 1f;
        };
        try
        {
            // 8, 4 and 2 lie outside the radius of 1 and the fourth probe lies just on it; the
            // result takes that probe's ground height.
            Assert.Equal(new Vector3(1, -1, 0), SkillScopeBaseProperty.ModifyPos(owner, new Vector3(0, 0, 0), new Vector3(8, 0, 0)));
            Assert.Equal(new[] { 8f, 4f, 2f, 1f }, probes.Select(p => p.X));
            probes.Clear();
            // With z at 5 no probe comes within 1 of the origin. After four probes the start is
            // returned as given, at height 0 and not at the ground's -1.
            Assert.Equal(new Vector3(0, 0, 5), SkillScopeBaseProperty.ModifyPos(owner, new Vector3(0, 0, 5), new Vector3(80, 0, 5)));
            Assert.Equal(4, probes.Count);

            // a ring of no width: all 100 probes fall on one walkable point, drawn targetCount times
            var grid = Scope<SkillScopeCircleProperty>(owner, "outRadius=\"0.5\" inRadius=\"0.5\" targetCount=\"3\" filterType=\"5\"");
            // RandomNoTargetPos is called directly, without Start, so the count and the centre are
            // set by hand.
            grid.m_nTargetCount = 3;
            grid.m_centerPos = Vector3.Zero;
            grid.RandomNoTargetPos();
            Assert.Equal(Enumerable.Repeat(new Vector3(0.5f, -1f, 0.5f), 3), grid.s_LstSummonMonsterPos);
        }
        finally
        {
            SkillScopeBaseProperty.Walkable = old;
        }
    }

    [Theory]
    [InlineData(1, 150f, 400f, 0f)]
    [InlineData(2, 0f, 0f, 0f)]
    [InlineData(3, -150f, 400f, 0f)]
    public void A_breaking_object_is_pushed_by_its_fragile_type(int type, float x, float y, float z)
    {
        var push = SkillScopeBaseProperty.ShatterPush(type, new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 0, 0));
        // The zeros in the type 2 row are not compared. Its push is worked out here: (2, 1, 0)
        // brought to length 200, about (178.9, 89.4, 0). Types 1 and 3 share the lift of 400 and
        // differ in the sign of the sideways 150.
        if (type == 2) Assert.Equal(Vector3.Normalize(new Vector3(2, 1, 0)) * 200f, push);
        else Assert.Equal(new Vector3(x, y, z), push);
    }

    [Fact]
    public void A_fragile_object_inside_the_circle_gets_a_shatter_message_and_one_outside_none()
    {
        var owner = Unit(1, 0f, 0f);
        var near = new GameObject("crate");
        near.transform.position = new Vector3(0, 0, 2);
        near.AddComponent<MeshCollider>();
        var shatters = near.AddComponent<ShatterProbe>();
        var far = new GameObject("far crate");
        far.transform.position = new Vector3(0, 0, 9);
        far.AddComponent<MeshCollider>();
        var missed = far.AddComponent<ShatterProbe>();
        // The manager is a shared instance, so the list is emptied again in the finally block;
        // otherwise later tests would meet these crates.
        NS_Level.LevelObjectMgr.Instance.FragileCargos = new[] { near, far };
        try
        {
            Hit(Scope<SkillScopeCircleProperty>(owner, "outRadius=\"3\" fragileCargoType=\"1\""));
            Assert.Single(shatters.Got);
            // The crate stands on +z from the owner, so the push of type 1 is 150 along z, away
            // from the owner, and 400 up.
            Assert.Equal((new Vector3(0, 0, 2), new Vector3(0, 400, 150), false), (shatters.Got[0].position, shatters.Got[0].angle, shatters.Got[0].preBroken));
            Assert.Empty(missed.Got);
        }
        finally
        {
            NS_Level.LevelObjectMgr.Instance.FragileCargos = null;
        }
    }
}

/// <summary>Keeps the cuts a fragile object is asked for.</summary>
public sealed class ShatterProbe : MonoBehaviour
{
    public readonly List<shatterInfo> Got = new();

    /// <summary>
    /// The method is private and reached as a message by its name, so renaming it would leave Got
    /// empty.
    /// </summary>
    void Shatter(shatterInfo info) => Got.Add(info);
}
