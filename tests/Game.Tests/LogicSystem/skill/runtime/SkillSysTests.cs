/*
 * Tests the skill service from both sides of the network switch: online, casts, hits and skill
 * ends must become messages, and offline they are settled locally. Most tests build a World, which
 * swaps the shared actor hooks, points the service at a fake channel and puts the hooks back on
 * Dispose. The fake channel keeps bodies as bytes for a test to decode, and a test plays the
 * server by calling the stored reply handler itself. The last class runs the same exchange through
 * a real socket to a loopback server.
 */
using cs;
using Engine;
using Game.Tests.dataconfig;
using Network;
using NS_Actor;
using NS_SkillSys;
using Xunit;
using static Game.Tests.LogicSystem.skill.runtime.SkillCtrlTests;

namespace Game.Tests.LogicSystem.skill.runtime;

/// <summary>The skill service's messages to the server, captured by a fake game channel, and the offline road.</summary>
public sealed class SkillSysTests
{
    /// <summary>A game channel that keeps the command and body of every request and the reply handler of each.</summary>
    public sealed class FakeChnl : Game.Tests.BasicSystem.net.NullDataChnl
    {
        /// <summary>
        /// In send order, so tests can index it. The reply flag is true for SendMsg, which takes a
        /// handler, and false for SendMsgNoRes.
        /// </summary>
        public readonly List<(uint cmd, byte[] body, bool reply)> Sent = new();
        /// <summary>
        /// Holds the handler of the latest SendMsg alone; a SendMsgNoRes leaves it as it was.
        /// </summary>
        public CMsgDelegate? LastReply;

        /// <summary>
        /// The channel owns a stream once it is sent. The bytes are copied out before the stream
        /// goes back to the pool, where it may be reused, and without the Delete the stream count
        /// checked in World.Dispose would not balance.
        /// </summary>
        byte[] Take(MemoryStream ms)
        {
            var bytes = ms.ToArray();
            MemoryStreamPool.MainThreadMsPool.Delete(ms);
            return bytes;
        }

        public override uint SendMsg(uint cmdID, MemoryStream pbMemoryStream, CMsgDelegate? callback, int retrytime, float timeout)
        {
            // Fails inside the send itself if a request asks for retries or for a timeout other
            // than 10.
            Assert.Equal((0, 10f), (retrytime, timeout));
            Sent.Add((cmdID, Take(pbMemoryStream), true));
            LastReply = callback;
            return 1;
        }

        public override void SendMsgNoRes(uint cmdID, MemoryStream pbMemoryStream) => Sent.Add((cmdID, Take(pbMemoryStream), false));
    }

    /// <summary>Actor hooks that put the actors in a networked level.</summary>
    public sealed class Online(bool online) : IActorHooks
    {
        public void ReleaseBlackBoard(IActor actor, object tree) { }
        /// <summary>
        /// Gives the point back unchanged, so the coordinates the tests compare are the ones they
        /// set.
        /// </summary>
        public Vector3 AdjustPosition(float x, float y, float z, float sampleDistance) => new(x, y, z);
        public bool HideAnimatorSetting => false;
        public bool IsInMultiPlayerLevel => online;
    }

    /// <summary>
    /// One service with a hero registered as actor 1. Dispose it in every test, because the hooks
    /// it replaces are shared by the whole process.
    /// </summary>
    sealed class World : IDisposable
    {
        public readonly SkillKit Kit = new();
        public readonly SkillSys Sys = new();
        public readonly FakeChnl Chnl = new();
        public readonly Fighter Hero;
        /// <summary>
        /// Field initializers run before the constructor body, so this is the hooks object from
        /// before the swap.
        /// </summary>
        readonly IActorHooks _hooks = ActorHooks.Current;
        /// <summary>
        /// The number of pooled streams on loan at the start, compared again in Dispose.
        /// </summary>
        readonly int _streams = MemoryStreamPool.MainThreadMsPool.Outstanding;

        public World(bool online)
        {
            ActorHooks.Current = new Online(online);
            // The statistics log is a shared instance; without the reset, casts counted by an
            // earlier test would add to the use count that a later one checks.
            SkillSysStatisticsLog.Instance.Reset();
            Rows(Kit);
            Sys.Channel = () => Chnl;
            Sys.Initialize();
            Hero = Make(Kit, 1);
            // The hero flag is why messages name this actor as 0 although its id is 1; a monster
            // goes out under its own id.
            Hero.m_IsHero = true;
            { var levelHero = Hero; LevelActorMgr.HeroId = () => levelHero?.GetID(); }
            // at (1.239, 0.5, -2.005) facing +Z: positions go out truncated to whole hundredths
            Hero.gameObject!.transform.position = new Vector3(1.239f, 0.5f, -2.005f);
            Kit.Engine.Step();
        }

        public void Dispose()
        {
            Sys.UnInitialize();
            ActorHooks.Current = _hooks;
            // Checked after the service has shut down. A send path that takes a stream from the
            // pool and does not hand it on leaves the count one higher and fails here.
            Assert.Equal(_streams, MemoryStreamPool.MainThreadMsPool.Outstanding);
            Kit.Dispose();
        }
    }

    /// <summary>
    /// Lets one string comparison cover three fields, and keeps a missing triple ("none") apart
    /// from a zero one ("0,0,0").
    /// </summary>
    static string T(Triple? t) => t == null ? "none" : $"{t.x},{t.y},{t.z}";

    [Fact]
    public void A_scene_s_load_reads_the_action_priorities_and_the_fight_s_first_asks_answer_from_them_without_a_read()
    {
        using var w = new World(online: false);
        // The second argument of IsCheckPass picks an entry of the row: 1 passes and 0 blocks. Row
        // 5 therefore passes entry 0 and blocks entry 1. Entry 1 of row 6 and the whole of row 7
        // do not exist, and both pass.
        w.Kit.Tables.LoadRows(typeof(global::dataconfig.StateRelationConfig), "nID=5 paramList=[{1},{0}]", "nID=6 paramList=[{0}]");
        var asked = new List<string>();
        NS_DataCenter.ResBinData.LookupProbe = (table, _, _) => asked.Add(table);
        try
        {
            Messenger.Broadcast(SkillSys.MSG_SCENE_LOAD_COMPLETE, "level");
            Assert.Contains("dataconfig_staterelationconfig", asked);
            // Forgets the lookups made by the scene load, so the final check sees only those made
            // by the priority questions.
            asked.Clear();
            // the rows read with the scene decide as the table says
            foreach (var (running, next, pass) in new (uint, uint, bool)[] { (5, 0, true), (5, 1, false), (6, 0, false), (6, 1, true), (7, 0, true) })
                Assert.Equal(pass, NS_Battle.PriorityRule.IsCheckPass(running, next));
            Assert.DoesNotContain("dataconfig_staterelationconfig", asked);
        }
        finally
        {
            // The probe is static, so it is removed even when an assertion fails; otherwise
            // lookups in later tests would still call it.
            NS_DataCenter.ResBinData.LookupProbe = null;
        }
    }

    [Fact]
    public void Online_a_hero_cast_a_hit_node_and_the_skill_end_go_out_as_2140_2143_and_2251_with_the_hero_as_0()
    {
        using var w = new World(online: true);
        var enemy = Make(w.Kit, 5);
        w.Hero.targetCtrl!.SetTargetID(1, 5, 10);
        Assert.Equal(0, w.Hero.skillCtrl!.CastSkill(10, true, null));
        var (cmd, body, reply) = Assert.Single(w.Chnl.Sent);
        Assert.Equal((2140u, true), (cmd, reply));
        var cast = CSDoSkillReq.Deserialize(new MemoryStream(body));
        Assert.Equal((0ul, 10u, 0, 5ul, 0u), (cast.CasterID, cast.SkillID, cast.AngerBit, cast.ActorID, cast.MapID));
        // Truncation goes towards zero: 1.239 gives 123 and -2.005 gives -200, not -201. Facing +Z
        // is the unit vector times 100.
        Assert.Equal(("123,50,-200", "0,0,100"), (T(cast.CurPos), T(cast.Dir)));
        // No targets may decode as null or as an empty list, and both are accepted.
        Assert.Empty(cast.Target ?? new List<ulong>());
        // online the server charges the cost: no mana spent here
        Assert.Empty(w.Hero.Mana);

        // Only actor 5 was made here, yet id 6 is sent as well: online the ids go out as given,
        // while the offline path drops unknown ones.
        w.Sys.SendNodeMsg2Srv(w.Hero, 10, 1, new List<ulong> { 5, 6 }, null, new List<Vector3> { new(0.019f, 0f, -1.5f) });
        (cmd, body, reply) = w.Chnl.Sent[1];
        Assert.Equal((2143u, false), (cmd, reply));
        var node = CSSkillCastReq.Deserialize(new MemoryStream(body));
        Assert.Equal((0ul, 10u, 1, 0u), (node.CasterID, node.SkillID, node.Order, node.Generation));
        Assert.Equal("123,50,-200", T(node.Pos));
        Assert.Equal(new ulong[] { 5, 6 }, node.LstTargetInfo!.Select(t => t.ActorID));
        Assert.All(node.LstTargetInfo!, t => Assert.Equal((0, "none"), (t.Direction, T(t.TargetPos))));
        // 0.019 becomes 1.9 and is cut to 1, and -1.5 becomes -150.
        Assert.Equal("1,0,-150", T(Assert.Single(node.SummonNpcPosID!)));

        // moved during the skill: its end reports the place, the facing x100 and the move state 4 in y
        w.Hero.gameObject!.transform.position = new Vector3(3f, 0f, 1f);
        w.Hero.skillCtrl.QuitAllSkill();
        (cmd, body, reply) = w.Chnl.Sent[2];
        Assert.Equal((2251u, false), (cmd, reply));
        var end = CSSkillHeroPosReq.Deserialize(new MemoryStream(body));
        Assert.Equal((0ul, "300,0,100", "0,4,100"), (end.ActorID, T(end.Pos), T(end.Dir)));
        // Cast, hit node and end, with no further message from quitting the skill.
        Assert.Equal(3, w.Chnl.Sent.Count);
    }

    [Fact]
    public void The_cast_reply_spends_the_mana_of_key_38_once_and_a_refused_or_failed_reply_nothing()
    {
        using var w = new World(online: true);
        Assert.Equal(0, w.Hero.skillCtrl!.CastSkill(10, true, null));
        var reply = w.Chnl.LastReply!;
        // Only key 38 is mana. The entry with key 5 is there to show that other attributes are not
        // spent.
        byte[] Body(int ret) => Bytes(new CSDoSkillRes { iRetCode = ret, SkillID = 10, AttrList = [new AttrData { ikey = 38, uValue = 7 }, new AttrData { ikey = 5, uValue = 9 }] });
        // Taken before the first reply, so the identity check below covers both replies.
        var kept = w.Sys.doSkillRsp;
        reply(2140, CMsgResult.NoError, new MemoryStream(Body(0)), null);
        Assert.Equal(new[] { "1 7" }, w.Hero.Mana);
        // the one reply object is read again in place, its list not grown
        reply(2140, CMsgResult.NoError, new MemoryStream(Body(0)), null);
        Assert.Same(kept, w.Sys.doSkillRsp);
        // Two entries, as in one body. Four would mean the list was not emptied before the second
        // read.
        Assert.Equal(2, kept.AttrList!.Count);
        Assert.Equal(new[] { "1 7", "1 7" }, w.Hero.Mana);
        // Three replies that must spend nothing: a refusal code, a network error without a body,
        // and a good body under command 2141 instead of 2140.
        reply(2140, CMsgResult.NoError, new MemoryStream(Body(3)), null);
        reply(2140, CMsgResult.NetworkError, null, null);
        reply(2141, CMsgResult.NoError, new MemoryStream(Body(0)), null);
        Assert.Equal(2, w.Hero.Mana.Count);
    }

    static byte[] Bytes(CSDoSkillRes r)
    {
        var ms = new MemoryStream();
        CSDoSkillRes.Serialize(ms, r);
        return ms.ToArray();
    }

    [Fact]
    public void A_cast_and_a_skill_end_off_the_walk_mesh_each_warn_in_development_builds()
    {
        using var w = new World(online: true);
        w.Kit.Engine.Manifest("""{ "IsReleaseVer": false }""");
        const string OffMesh = "主角不在行走层上！";
        // Counts from the start of the test, so 1 and then 2 means one warning for each step.
        int Warnings() => w.Kit.Engine.Log.Messages.Count(m => m.message.Contains(OffMesh, StringComparison.Ordinal));
        var checkedAt = PositionReports.mCheckTime;
        try
        {
            // Moves the last check far into the past, so that an earlier check cannot hold this
            // one back. It is set again before the second step for the same reason.
            PositionReports.mCheckTime = -100f;
            Assert.Equal(0, w.Hero.skillCtrl!.CastSkill(10, true, null));
            Assert.Equal(2140u, Assert.Single(w.Chnl.Sent).cmd);
            Assert.Equal(1, Warnings());
            PositionReports.mCheckTime = -100f;
            w.Sys.SynchronouseSkillPos(w.Hero, 4);
            Assert.Equal(2251u, w.Chnl.Sent[^1].cmd);
            Assert.Equal(2, Warnings());
        }
        finally { PositionReports.mCheckTime = checkedAt; }
    }

    [Fact]
    public void A_monster_reports_hits_only_of_casts_meant_for_the_server_and_under_its_own_id()
    {
        using var w = new World(online: true);
        var monster = new Game.Tests.presentation.render.material.TestMonster();
        monster.SetObject(9, new GameObject("wolf"), 200001, new ActorData());
        monster.AddComponent(BaseComponentFactory.New_ActorStateComp());
        monster.AddComponent(BaseComponentFactory.New_SkillCtrl());
        LevelActorMgr.Instance.AddActor(monster, 9);
        // This cast is kept from the server, so the hit node reported for it next must not be sent
        // either.
        monster.skillCtrl!.CastActiveSkillNotSendSrv(10, true, false, null);
        w.Sys.SendNodeMsg2Srv(monster, 10, 1, new List<ulong> { 1 }, null, null);
        Assert.Empty(w.Chnl.Sent);
        monster.skillCtrl.QuitAllSkill();
        monster.skillCtrl.CastSkill(11, true, null);
        // Exactly one message so far, which also shows that quitting the monster's first skill
        // sent no 2251; the hero's skill end does send one.
        Assert.Equal(2140u, Assert.Single(w.Chnl.Sent).cmd);
        w.Sys.SendNodeMsg2Srv(monster, 11, 1, new List<ulong> { 1 }, null, null);
        var node = CSSkillCastReq.Deserialize(new MemoryStream(w.Chnl.Sent[1].body));
        Assert.Equal((9ul, 11u), (node.CasterID, node.SkillID));
    }

    [Fact]
    public void Offline_a_cast_sends_nothing_and_spends_its_cost_and_hits_go_to_the_local_formula()
    {
        using var w = new World(online: false);
        var enemy = Make(w.Kit, 5);
        Assert.False(SkillSys.Send2Srv);
        Assert.Equal(0, w.Hero.skillCtrl!.CastSkill(10, true, null));
        // Offline the cost is spent at the cast itself, with no reply to wait for.
        Assert.Equal(new[] { "1 7" }, w.Hero.Mana);
        w.Sys.SendNodeMsg2Srv(w.Hero, 10, 1, new List<ulong> { 5, 77 }, null, null);
        w.Sys.SynchronouseSkillPos(w.Hero, 4);
        Assert.Empty(w.Chnl.Sent);
        // the unknown 77 is left out of the local hit
        Assert.Equal(new[] { enemy }, w.Sys.m_srv!.m_lstActor);
        w.Sys.SendNodeMsg2Srv(w.Hero, 10, 1, null, null, null);
        Assert.True(w.Kit.Engine.Log.Contains("lstTarget is null"));
    }

    // (reply code, transport result) -> the mana the hero spends
    [Theory]
    [InlineData(0, CMsgResult.NoError, "1 38")]
    [InlineData(3, CMsgResult.NoError, "")]
    [InlineData(0, CMsgResult.NetworkError, "")]
    public void A_cast_reply_with_code_0_spends_the_mana_of_its_key_38_entries(int code, CMsgResult result, string spent)
    {
        using var w = new World(online: true);
        w.Hero.skillCtrl!.CastSkill(10, true, null);
        // Key 39 sits next to the mana key and must be ignored.
        var res = new CSDoSkillRes { iRetCode = code, SkillID = 10, AttrList = [new AttrData { ikey = 38, uValue = 38 }, new AttrData { ikey = 39, uValue = 5 }] };
        using var ms = new MemoryStream(CSDoSkillRes.SerializeToBytes(res));
        // The body is readable even in the network error case, so it is the transport result that
        // stops the spending and not a missing body.
        w.Chnl.LastReply!(2140, result, ms, null);
        Assert.Equal(spent, string.Join(",", w.Hero.Mana));
        // A use is counted only for an accepted reply; a skill without an entry reads as 0.
        Assert.Equal(code == 0 && result == CMsgResult.NoError ? 1 : 0, SkillSysStatisticsLog.Instance.GetSkillUseLog().m_dictSkill.GetValueOrDefault(10u));
        SkillSysStatisticsLog.Instance.Reset();
        // a reply that does not decode changes nothing and is logged
        using var bad = new MemoryStream(new byte[] { 0x08 });
        // The body is a lone 08, the key of field 1 with no value after it, so decoding runs out
        // of bytes and the mana list must stay as it was.
        w.Chnl.LastReply(2140, CMsgResult.NoError, bad, null);
        Assert.Equal(spent, string.Join(",", w.Hero.Mana));
    }
}

/// <summary>The sample attack cast online, through the game channel, to a loopback game server written here.</summary>
public sealed class SkillSysLoopbackTests : SkillLoopbackKit
{
    [Fact]
    public void The_sample_attack_reaches_the_server_as_a_2140_its_answer_spends_the_hero_s_mana_and_its_hit_names_the_foe_in_a_2143()
    {
        // Content comes before the connection and the actors, since loading it also clears the
        // level's actors.
        LoadSampleContent();
        Connect();

        var sys = new SkillSys();
        sys.Initialize();
        try
        {
            var hero = Hero(new GameObject("hero"));
            LevelActorMgr.Instance.AddActor(hero, 1);
            // a foe 1 m ahead, in the attack's fan
            var foeObject = new GameObject("foe");
            foeObject.transform.position = new Vector3(0f, 0f, 1f);
            var foe = new Fighter();
            foe.SetObject(2, foeObject, 200001, new ActorData());
            foe.AddComponent(BaseComponentFactory.New_ActorStateComp());
            LevelActorMgr.Instance.AddActor(foe, 2);
            // Set before the cast, so that the foe already counts as an enemy when the blade looks
            // for targets.
            Game.Tests.LogicSystem.attribute.Camps.Enemies(hero, foe);
            Assert.Equal(0, sys.InputSkillFromUI(hero, 10101));

            var (cmd, seq, _, body) = Game.Tests.BasicSystem.net.ServerExt.ReadRequest(_server, _net);
            Assert.Equal(2140u, cmd);
            var req = CSDoSkillReq.Deserialize(new MemoryStream(Convert.FromHexString(body)));
            Assert.Equal((0ul, 10101u), (req.CasterID, req.SkillID));
            var res = new CSDoSkillRes { iRetCode = 0, SkillID = req.SkillID, AttrList = [new AttrData { ikey = 38, uValue = 5 }] };
            // The answer carries the sequence number read from the request, which ties it to the
            // waiting handler.
            Game.Tests.BasicSystem.net.ServerExt.Reply(_server, 2140, seq, CSDoSkillRes.SerializeToBytes(res));
            // The answer crosses a real socket, so the engine is stepped until the mana shows up
            // instead of being checked at once.
            _net.StepUntil(() => hero.Mana.Count > 0, "the cast reply");
            Assert.Equal(new[] { "1 5" }, hero.Mana);

            // the blade's hit goes out as one 2143 naming exactly the foe
            for (int i = 0; i < 30; i++)
            {
                // The hit comes some time into the skill, so both the engine and the actors are
                // advanced before the next request is read.
                _net.Engine.Step();
                LevelActorMgr.Instance.Update();
            }
            var (hitCmd, _, _, hitBody) = Game.Tests.BasicSystem.net.ServerExt.ReadRequest(_server, _net);
            Assert.Equal(2143u, hitCmd);
            var node = CSSkillCastReq.Deserialize(new MemoryStream(Convert.FromHexString(hitBody)));
            Assert.Equal((0ul, 10101u, 1), (node.CasterID, node.SkillID, node.Order));
            Assert.Equal(new ulong[] { 2 }, node.LstTargetInfo!.Select(t => t.ActorID));
        }
        finally
        {
            // The service belongs to this test, so it is shut down here, before the base class
            // clears the actors and disposes the server and the network kit.
            sys.UnInitialize();
            NetEngine.Instance.Destroy();
        }
    }
}
