/*
 * Drives LevelSysMulti as a server would: Enter registers handlers on a recording channel, and a
 * test pushes serialized messages through them and reads the effect on actors, the cast queue or
 * the hurt meter. The channel and the monster loading are reached through static hooks, which the
 * constructor replaces and Dispose puts back. Most tests must call Enter before a push, since
 * without it no handler is there to take the message. Actors come from the shared LevelFlowKit,
 * whose hero is already registered.
 */
using cs;
using Game.Tests.BasicSystem.net;
using Network;
using NS_Actor;
using NS_DataCenter;
using NS_Level;
using NS_Monster;
using Xunit;
using static Game.Tests.LogicSystem.level.flow.LevelFlowKit;

namespace Game.Tests.LogicSystem.level.flow;

public sealed class LevelSysMultiTests : IDisposable
{
    /// <summary>
    /// Stands in for the game channel. It keeps the handlers in the order they were added and the
    /// commands in the order they were removed, so both orders can be compared.
    /// </summary>
    sealed class RecordingChnl : NullDataChnl
    {
        public readonly List<(uint cmd, CMsgDelegate handler)> Handlers = new();
        public readonly List<uint> Removed = new();

        public override void AddBroadcastEventHander(uint cmdID, CMsgDelegate callback) => Handlers.Add((cmdID, callback));

        public override void RemoveBroadcastEventHander(uint cmdID, CMsgDelegate callback)
        {
            Removed.Add(cmdID);
            // An entry goes only when command and delegate both match, so a handler removed with a
            // different delegate would stay in the list and show up after Exit.
            Handlers.RemoveAll(h => h.cmd == cmdID && h.handler == callback);
        }

        public void Push(uint cmd, byte[] body, CMsgResult result = CMsgResult.NoError)
        {
            // The loop runs over a copy because a handler may add or remove handlers while it
            // runs. Each one gets a stream of its own, since reading moves the stream's position.
            foreach (var (c, h) in Handlers.ToArray())
                if (c == cmd) h(cmd, result, new MemoryStream(body), null);
        }
    }

    readonly LevelFlowKit _k = new();
    readonly RecordingChnl _chnl = new();
    readonly LevelSysMulti _sys = new();

    public LevelSysMultiTests()
    {
        // The hooks are static, so they must be in place before a test calls Enter; loading is
        // made a no-op to keep the preload manager out of it.
        LevelSysMulti.GameChannel = () => _chnl;
        LevelSysMulti.UpdateMonsterLoading = () => { };
    }

    public void Dispose()
    {
        // Static hooks outlive the test, so the live lookups are put back before the kit is taken
        // down.
        LevelSysMulti.GameChannel = () => NetEngine.Instance.GetGameChnl();
        LevelSysMulti.UpdateMonsterLoading = () => Zorv.PreloadManager.Instance?.UpdateMonsterLoading();
        _k.Dispose();
    }

    static byte[] Bytes<T>(Action<MemoryStream, T> write, T msg)
    {
        var ms = new MemoryStream();
        write(ms, msg);
        return ms.ToArray();
    }

    /// <summary>
    /// Speed travels in ten-thousandths: 35000 arrives as 3.5.
    /// </summary>
    static byte[] MovePath(ulong actor) => Bytes(CSActorMovePathNotify.Serialize, new CSActorMovePathNotify
    {
        ActorID = Util.Uint64(actor), Speed = 35000, Pos = new Triple { x = 0, y = 0, z = 0 },
        PathList = new List<Triple> { new() { x = 100, y = 0, z = 0 }, new() { x = 300, y = 0, z = 200 } },
    });

    [Fact]
    public void Enter_registers_the_pushes_in_order_and_exit_removes_them_move_path_first()
    {
        _sys.Enter(Level);
        Assert.True(_sys.IsActive);
        // The comparison is by sequence, so a handler added, dropped or moved in Enter fails here.
        Assert.Equal(new uint[] { 2142, 2145, 3644, 2214, 2250, 2252, 2595, 1042, 2285, 2255, 3373, 4927 }, _chnl.Handlers.Select(h => h.cmd));
        _sys.Exit();
        Assert.Empty(_chnl.Handlers);
        // 2214 is the fourth to be registered yet the first to be removed, so Exit does not simply
        // follow the order of Enter.
        Assert.Equal(2214u, _chnl.Removed[0]);
        Assert.Equal(-1, _sys.GetMapType());
        Assert.False(_sys.IsOutDoorScene());
    }

    [Fact]
    public void A_move_path_reaches_the_monster_from_the_handler_and_from_the_scripts_alike()
    {
        var walkers = new List<MonsterNavMoveComp>();
        foreach (var scriptsTakeIt in new[] { false, true })
        {
            // With the flag off, Enter leaves 2214 unregistered and the scripts are the only way
            // in for a move path.
            var sys = new LevelSysMulti { shouldAddMovePathHandler = !scriptsTakeIt };
            sys.Enter(Level);
            ulong id = scriptsTakeIt ? 81UL : 80UL;
            var m = sys.CreateMonster(id, Wolf, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1)!;
            // The model load has to finish before the path is pushed.
            _k.Step();
            Assert.Equal(!scriptsTakeIt, _chnl.Handlers.Any(h => h.cmd == 2214));
            if (scriptsTakeIt) FromScript(sys, MovePath(id));
            else _chnl.Push(2214, MovePath(id));
            walkers.Add(m.monsterNavMoveComp!);
            sys.Exit();
        }
        Assert.All(walkers, w => Assert.Equal(3.5f, w.Speed, 3));
        // Both walkers got the same body, so any difference in their paths comes from the way it
        // was delivered.
        Assert.Equal(walkers[0].m_path, walkers[1].m_path);
    }

    // the scripts hand the body over as a Lua string with its byte count; what lies past the count is not read
    static void FromScript(LevelSysMulti sys, byte[] body)
    {
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            lua.State["sys"] = sys;
            // The body crosses as hex text and Lua rebuilds it byte by byte, so zero and high
            // bytes do not depend on how a .NET string is converted. The closing call with nil and
            // a count of 0 must pass without an error and leave the path just set as it is.
            lua.State["hex"] = Convert.ToHexString(body);
            lua.State.DoString("""
                local body = hex:gsub('..', function(h) return string.char(tonumber(h, 16)) end)
                sys:NotifyActorMovePathFromLua(2214, body .. '\0', #body)
                sys:NotifyActorMovePathFromLua(2214, nil, 0)
                """);
        }
        finally
        {
            lua.Destroy();
        }
    }

    [Fact]
    public void A_scale_with_a_zero_axis_becomes_one_and_a_failed_push_changes_nothing()
    {
        _sys.Enter(Level);
        // The last three arguments are the scale, here 1, 0, 1.
        var m = _sys.CreateMonster(90, Wolf, 0, 1, 0, 2, 0, 0, 1, 1, 0, 1)!;
        _k.Step();
        Assert.Equal(Vector3.One, m.m_transform!.localScale);
        // The body is valid and only the result code reports a failure, so a speed still at 0
        // shows that the code is respected.
        _chnl.Push(2214, MovePath(90), CMsgResult.NetworkError);
        Assert.Equal(0f, m.monsterNavMoveComp!.Speed);
    }

    [Fact]
    public void Exit_leaves_the_hero_the_only_registered_actor()
    {
        _sys.Enter(Level);
        _sys.CreateMonster(91, Wolf, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1);
        // The two are the kit's hero and the monster just created.
        Assert.Equal(2, LevelActorMgr.Instance.GetActorList().Count);
        _sys.Exit();
        Assert.Same(_k.Hero, Assert.Single(LevelActorMgr.Instance.GetActorList()));
    }

    CSDoSkillNotify Cast(ulong caster, ulong target = 0) => new() { CasterID = caster, SkillID = 30101, ActorID = target };

    [Fact]
    public void Fifteen_hidden_far_casts_at_a_spent_budget_on_the_trim_frame_leave_ten_and_a_cast_at_the_hero_plays_at_once()
    {
        var casters = Enumerable.Range(0, 15).Select(i => _k.Kit.Make(Wolf, 100UL + (ulong)i)).ToList();
        foreach (var c in casters)
        {
            // Distance grows with the id, from 10100 for caster 100 to 10114 for caster 114, so
            // the ids left in the queue tell which distances were kept.
            c.SqrDist2HeroNoY = 10_000f + c.GetID();
            _sys.curDoSkillList.Add(Cast(c.GetID()));
        }
        // One over the limit leaves no budget for a far cast in this frame.
        _sys.curPlaySkillCount = _sys.playSkillLimit + 1;
        // One short of the limit makes the next call the one that trims the queue.
        _sys.curDeleteDoSkillNtfCount = _sys.deleteDoSkillNtfFrameLimit - 1;
        _sys.PlayDoSkillByFrame();
        // Of 15 casts, 2 are finished by the walk and 3 trimmed, which leaves 10; all five
        // notifies removed go to the pool. Casters 100 to 104 are the ones gone.
        Assert.Equal(10, _sys.curDoSkillList.Count);
        Assert.Equal(5, _sys.doSkillNtfPool.Count);
        // The call starts both counts afresh, so the play budget is whole again for the next cast.
        Assert.Equal((0, 0), (_sys.curPlaySkillCount, _sys.curDeleteDoSkillNtfCount));
        // the farthest stay at the front: the walk finished the two nearest unplayed, the trim dropped the next three
        Assert.Equal(casters.Skip(5).Select(c => c.GetID()).Reverse(), _sys.curDoSkillList.Select(n => n!.CasterID));

        _sys.Enter(Level);
        // a caster without a skill control: the cast is not checked against its skills
        var caster = _k.Kit.Actors.Actor("Untagged", 200);
        caster.skillCtrl = null;
        LevelActorMgr.Instance.AddActor(caster, 200UL);
        // The ten casts left from above are still queued after Enter, so the check compares with
        // this count and not with zero.
        int before = _sys.curDoSkillList.Count;
        _chnl.Push(2142, Bytes(CSDoSkillNotify.Serialize, Cast(caster.GetID(), _k.Hero.GetID())));
        Assert.Equal(before, _sys.curDoSkillList.Count);
        // An unchanged queue could also mean a dropped cast; the play count of 1 shows that it was
        // played inside the handler.
        Assert.Equal(1, _sys.curPlaySkillCount);
        _sys.Exit();
        Assert.Empty(_sys.curDoSkillList);
    }

    [Fact]
    public void A_cast_of_an_unregistered_caster_is_dropped_and_its_notify_is_not_pooled_again_while_a_played_one_is()
    {
        _sys.Enter(Level);
        var known = _k.Kit.Make(Wolf, 120);
        // No actor has id 999, so the cast ends early and its notify stays out of the pool.
        _sys.DoSkill(Cast(999), true);
        Assert.Empty(_sys.doSkillNtfPool);
        var played = Cast(known.GetID());
        _sys.DoSkill(played, true);
        // The pool holds the very object that was passed in, so a caller must not keep using a
        // notify after DoSkill has played it.
        Assert.Same(played, Assert.Single(_sys.doSkillNtfPool));
        _sys.Exit();
    }

    [Fact]
    public void A_pushed_cast_of_a_skill_not_yet_held_waits_its_turn_and_plays_with_its_variants_and_the_no_move_mark()
    {
        Game.Tests.LogicSystem.actor.ActorKit.SkillRows(1107);
        _sys.Enter(Level);
        var caster = _k.Kit.Make(Wolf, 300);
        caster.AddComponent(BaseComponentFactory.New_SkillDecisionMoveComp());
        caster.SqrDist2HeroNoY = 1f;
        // The skill must be unknown at this point, or finding it later would not prove that the
        // cast made it.
        Assert.Null(caster.skillCtrl!.GetKnownSkill(1107));
        var push = new CSDoSkillNotify { CasterID = caster.GetID(), SkillID = 1107, CurPos = new Triple(), Dir = new Triple { z = 100 }, Target = [0], TrueSkillFlag = [0, 1] };
        _chnl.Push(2142, Bytes(CSDoSkillNotify.Serialize, push));
        // The cast is not aimed at the hero, so the handler queues it and PlayDoSkillByFrame has
        // to play it.
        Assert.Equal(1107u, Assert.Single(_sys.curDoSkillList)!.SkillID);
        _sys.PlayDoSkillByFrame();
        Assert.Empty(_sys.curDoSkillList);
        Assert.Contains("SkillCtrl CastActiveSkillNotSendSrv 1107", _k.Kit.Actors.Asked);
        var cast = caster.skillCtrl.GetKnownSkill(1107)!;
        // The pushed TrueSkillFlag values 0 and 1 end up as the skill's MeanValue.
        Assert.Equal(new[] { 0, 1 }, cast.MeanValue);
        Assert.True(cast.pvpNotMoveFromSrv);
        // the notify went back to its pool and was reused: the variants cast stay the skill's own
        _chnl.Push(2142, Bytes(CSDoSkillNotify.Serialize, new CSDoSkillNotify { CasterID = 999, SkillID = 1 }));
        // The second push carries no variants, so a list shared with the reused notify would no
        // longer read 0, 1.
        Assert.Equal(new[] { 0, 1 }, cast.MeanValue);
        _sys.Exit();
    }

    [Fact]
    public void A_cooldown_end_resets_a_skill_the_hero_does_not_hold_yet_once_made()
    {
        Game.Tests.LogicSystem.actor.ActorKit.SkillRows(1108);
        _sys.Enter(Level);
        // The hero starts without the skill, so the handler has to make it before it can mark the
        // cooldown as reset.
        Assert.Null(_k.Hero.skillCtrl!.GetKnownSkill(1108));
        _chnl.Push(3373, Bytes(CSkillClearCDNotify.Serialize, new CSkillClearCDNotify { SkillID = 1108 }));
        Assert.True(_k.Hero.skillCtrl.GetKnownSkill(1108)!.HadResetCD);
        _sys.Exit();
    }

    [Fact]
    public void An_attribute_push_applies_the_signed_hp_change_clamped_and_the_final_hp_wins()
    {
        _sys.Enter(Level);
        var foe = _k.Kit.Make(Wolf, 95);
        long max = (long)foe.m_data!.MaxHp;
        // The two figures disagree: key 37 carries a change of -5, while CurHp states 7 outright.
        // Whatever the change leaves, the monster must end at 7. Caster 0 matches no actor in this
        // test, and the hurt is applied all the same.
        var push = new CSSkillEffectAttrNotify
        {
            CasterID = 0,
            HurtLst = new List<CSHurtValueInfo> { new() { ActorID = 95, CurHp = 7, HurtValue = new List<CSHurt> { new() { key = 37, value = -5 } } } },
        };
        _chnl.Push(4927, Bytes(CSSkillEffectAttrNotify.Serialize, push));
        Assert.Equal(7L, foe.m_data.Hp);
        Assert.Contains(foe, LevelActorMgr.Instance.GetHurtMonsterLst());
        // A maximum above 7 rules out that the 7 came from clamping to it.
        Assert.True(max > 7);
    }

    [Fact]
    public void An_attribute_push_leaves_a_pooled_target_off_the_hurt_list_and_its_final_hp_still_wins()
    {
        _sys.Enter(Level);
        var foe = _k.Kit.Make(Wolf, 95);
        // The flag is set after the monster is made, so the actor can still be found by its id
        // while it counts as pooled.
        foe.IsInActorPool = true;
        // The list belongs to a singleton, so entries from before are cleared and only this push
        // could put the monster on it.
        LevelActorMgr.Instance.GetHurtMonsterLst().Clear();
        var push = new CSSkillEffectAttrNotify
        {
            HurtLst = new List<CSHurtValueInfo> { new() { ActorID = 95, CurHp = 9, HurtValue = new List<CSHurt> { new() { key = 37, value = -5 } } } },
        };
        _chnl.Push(4927, Bytes(CSSkillEffectAttrNotify.Serialize, push));
        Assert.DoesNotContain(foe, LevelActorMgr.Instance.GetHurtMonsterLst());
        Assert.Equal(9L, foe.m_data!.Hp);
    }

    /// <summary>
    /// Only a setting that is on in a build not marked as release gives the dump; either condition
    /// failing alone silences it.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void An_effect_push_dumps_the_servers_hurt_formulas_when_the_setting_is_on_in_a_development_build(bool release, bool on, bool dumped)
    {
        _sys.Enter(Level);
        _k.Kit.Make(Wolf, 95);
        _k.Engine.Manifest(release ? "{\"IsReleaseVer\":true}" : "{\"IsReleaseVer\":false}");
        Framework.GameSetting.Instance.m_OpenHurtFormula = on;
        try
        {
            var push = new CSSkillEffectNotify
            {
                CasterID = 96, SkillID = 30101,
                HurtLst = new() { new() { ActorID = 95, DebugInfo = "atk*1.5-def" }, new() { ActorID = 97 } },
            };
            _chnl.Push(2145, Bytes(CSSkillEffectNotify.Serialize, push));
            // Caster 96 and target 97 have no actor here and are printed all the same. A hurt
            // without DebugInfo gives an empty text, so its closing brace stands alone on the next
            // line.
            const string text = "CasterID:96\nCSHurtInfo. HurtLst{\nActorID:95\tDebugInfo:\natk*1.5-def}\nActorID:97\tDebugInfo:\n}\n}";
            Assert.Equal(dumped, _k.Engine.Log.Messages.Any(m => m.type == Engine.LogType.Warning && m.message.Contains(text, StringComparison.Ordinal)));
        }
        finally
        {
            // The setting lives in a singleton and would otherwise stay on for later tests.
            Framework.GameSetting.Instance.m_OpenHurtFormula = false;
        }
    }

    [Fact]
    public void The_meter_takes_every_hurt_of_the_server_pushes_under_its_skill_or_pseudo_skill()
    {
        var meter = HurtStatisticsMgr.Instance;
        // The meter is a singleton too: it is emptied first so that the totals below come from
        // these pushes alone.
        meter.ClearAllData();
        meter.IsActive = true;
        try
        {
            _sys.Enter(Level);
            var foe = _k.Kit.Make(Wolf, 95);
            var caster = _k.Kit.Make(Wolf, 96);
            // A maximum of 1000 leaves room for the CurHp values of the cases, 800 to 900.
            foe.m_data!.MaxHp = 1000;
            static List<CSHurt> Hp(long value) => new() { new() { key = 37, value = value } };
            // Only 2145 names a real skill. The others are booked under fixed ids: 3 for a buffer
            // effect, 4 for a dota effect, 1 for an attribute loss and 2 for an attribute gain.
            // Table 0 takes the caster's damage and table 1 its healing. The target's table 2 must
            // reach 30 + 20 + 15 + 5 = 70, so the gain of 10 is not part of it.
            var cases = new (uint cmd, byte[] body, uint skill, int table, long total)[]
            {
                (2145, Bytes(CSSkillEffectNotify.Serialize, new CSSkillEffectNotify { CasterID = 96, SkillID = 30101,
                    HurtLst = new() { new() { ActorID = 95, iEffectType = 1, HurtValue = Hp(-30), CurHp = 900 } } }), 30101, 0, 30),
                (3644, Bytes(CSBufferEffectNotify.Serialize, new CSBufferEffectNotify { CasterID = 96,
                    HurtLst = new() { new() { ActorID = 95, iEffectType = 1, HurtValue = Hp(-20), CurHp = 880 } } }), 3, 0, 20),
                (2285, Bytes(CSDotaEffectNotify.Serialize, new CSDotaEffectNotify { ActorID = 95, CasterID = 96, HurtValue = Hp(-15) }), 4, 0, 15),
                (4927, Bytes(CSSkillEffectAttrNotify.Serialize, new CSSkillEffectAttrNotify { CasterID = 96,
                    HurtLst = new() { new() { ActorID = 95, CurHp = 800, HurtValue = Hp(-5) } } }), 1, 0, 5),
                (4927, Bytes(CSSkillEffectAttrNotify.Serialize, new CSSkillEffectAttrNotify { CasterID = 96,
                    HurtLst = new() { new() { ActorID = 95, CurHp = 810, HurtValue = Hp(10) } } }), 2, 1, 10),
            };
            uint map = WorldTableHooks.Scene.mSceneId;
            foreach (var (cmd, body, skill, table, total) in cases)
            {
                _chnl.Push(cmd, body);
                var skills = meter.GetSkillList(map, caster.GetID(), table);
                Assert.NotNull(skills);
                // Totals are positive although losses are pushed as negative values. Each case has
                // a skill id of its own, so an earlier push cannot add to a later total.
                Assert.Equal(total, skills!.Single(x => x.ID == skill).Hurt);
            }
            // the target's own tables count what it took
            Assert.Equal(70, meter.GetSkillList(map, foe.GetID(), 2)!.Sum(x => x.Hurt));
        }
        finally
        {
            meter.IsActive = false;
            meter.ClearAllData();
        }
    }

    [Fact]
    public void A_position_push_clears_the_path_the_actor_was_walking()
    {
        _sys.Enter(Level);
        var other = _k.Kit.Make(Wolf, 97);
        other.AddComponent(BaseComponentFactory.New_PlayerTransSyncComp());
        // The monster may already have this component, and a second one is not added on top.
        if (other.moveByNavmeshComp == null) other.AddComponent(BaseComponentFactory.New_MoveByNavmeshComp());
        var walker = other.moveByNavmeshComp!;
        walker.Enable(true);
        Assert.True(walker.MoveTo(new Vector3(20, 0, 0), Vector3.UnitX));
        // The path must hold points before the push, or finding it empty afterwards would prove
        // nothing.
        Assert.NotEmpty(walker.m_lstPos);
        _chnl.Push(2250, Bytes(CSSkillHeroPosNotify.Serialize, new CSSkillHeroPosNotify
        {
            ActorID = 97, Pos = new Triple { x = 300, y = 0, z = 400 }, Dir = new Triple { x = 0, y = 0, z = 10000 },
        }));
        Assert.Empty(walker.m_lstPos);
        // Positions travel in hundredths, so 300 and 400 become 3 and 4. The actor stands at the
        // pushed place at once, without a Step in between.
        Assert.Equal(new Vector3(3, 0, 4), other.GetPosition());
    }
}
