/*
 * Sends combat pushes from a loopback peer over a real game channel and watches what the Lua push
 * module does to one monster. The constructor prepares the buff tables, the monster and the script
 * client; a test then logs in, pushes encoded messages and steps the kit until the monster or the
 * log shows the result. The actor manager, the skill property registry and the buff manager's draw
 * are static, so the constructor resets them and Dispose puts them back for the tests that follow.
 */
using cs;
using dataconfig;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.BasicSystem.net;
using Game.Tests.LogicSystem.attribute;
using Game.Tests.LogicSystem.battle;
using Network;
using NS_Actor;
using NS_SkillSys;
using Xunit;
using static Game.Tests.protocol.MapView.MapViewGoldenTests;

namespace Game.Tests.protocol.Combat;

/// <summary>The sample's combat push module, as shipped, on a real game channel from a loopback server: the buff and
/// HP pushes reach the sample monster (2) through the scripts alone.</summary>
public sealed class CombatPushScriptTests : IDisposable
{
    readonly ChnlKit _kit = new();
    readonly LoopbackServer _server = new();
    readonly TableKit _tables;
    readonly MemoryLuaClient _lua;
    readonly HitMonster _monster = new();

    public CombatPushScriptTests()
    {
        // The tables are built on the kit's engine, so the kit must exist first and is disposed
        // last.
        _tables = new TableKit(_kit.Engine);
        // Actors and property factories left in the static registries by an earlier test would mix
        // with those added here.
        LevelActorMgr.Instance.UnInitialize();
        SkillProperty.ClearRegistry();
        foreach (int atom in new[] { 1211, 1213 }) SkillProperty.AddFactory(atom, new SkillPropertyFactory<PlainBuff>());
        // A constant draw takes chance out of applying a buff; Dispose restores the random one.
        NewBuffManager.Draw = () => 0;
        _tables.LoadRows(typeof(BuffConfig), "nBuffID=7 nLastTime=10000 num=3 mutexID=1", "nBuffID=8 nLastTime=10000 mutexID=2");
        // The pushes address the monster by this 2, as the low half of an actor id whose high half
        // is 0. The same number must be given to AddActor below, or the actor will not be found.
        _monster.SetObject(2, new GameObject("monster") { tag = "Monster" }, 200, new ActorData());
        _monster.AddComponent(BaseComponentFactory.New_ActorStateComp());
        _monster.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        _monster.AddComponent(BaseComponentFactory.New_NewBuffManager());
        // Both starting values differ from the 9000 and 4321 pushed later, so a match can only
        // come from the push.
        _monster.Data.MaxHp = 10000;
        _monster.Data.Hp = 10000;
        LevelActorMgr.Instance.AddActor(_monster, 2);
        // The script is read from the repository's content folder, so a change to the shipped
        // module is tested directly.
        var script = File.ReadAllText(Path.Combine(RepoPaths.Content, "lua", "sample", "combatpush.lua"));
        // The small Main module requires and installs the push module as it loads, so its handlers
        // are in place before a test logs in.
        _lua = MemoryLuaClient.Start(("Main", "require('sample.combatpush').install()\nfunction Main() end"), ("sample/combatpush", script));
    }

    public void Dispose()
    {
        _lua.Destroy();
        LevelActorMgr.Instance.UnInitialize();
        NewBuffManager.Draw = () => Engine.Random.Range(0, BuffRules.ChanceScale);
        SkillProperty.ClearRegistry();
        _server.Dispose();
        _tables.Dispose();
        _kit.Dispose();
    }

    /// <summary>
    /// Gives id:layer pairs in list order, such as "7:2 8:1". It reads the live list at each call,
    /// which lets StepUntil poll it.
    /// </summary>
    string Buffs => string.Join(" ", _monster.BuffCtrl!.m_lstBuffProperty.Select(b => b.BuffID + ":" + b.CurLayer));

    /// <summary>
    /// Uses sequence 0, since a push answers no request; the login reply below repeats its
    /// request's sequence instead.
    /// </summary>
    void Push(uint cmd, byte[] body) => _server.Reply(cmd, 0, body);

    // the game channel connected to the loopback peer and logged in
    void LogIn()
    {
        // Connect returning true does not yet mean logged in: the flag is set only by the connect
        // event, after the peer has accepted, read the login request and answered it with the same
        // sequence. The handler must be added before connecting so that the event is not missed.
        var data = (DataChnl)NetEngine.Instance.GetGameChnl();
        data.SetLoginReq((uint)CSCmdType.CS_ACCOUNT_LOGIN_REQ, "account=tester"u8.ToArray());
        bool connected = false;
        data.AddConnectEventHander((ok, _, _, _) => connected |= ok);
        Assert.True(data.Connect("127.0.0.1", _server.Port));
        _server.AcceptWhileStepping(_kit);
        var login = _server.ReadRequest(_kit);
        _server.Reply(login.cmd, login.seq, []);
        _kit.StepUntil(() => connected, "the login reply");
    }

    [Fact]
    public void Buff_and_HP_pushes_change_the_sample_monster_and_a_broken_body_changes_nothing()
    {
        LogIn();

        Push(2265, CSSkillAddBuffNotify.SerializeToBytes(new CSSkillAddBuffNotify
        {
            ActorID = Id(0, 2),
            BuffInfo = [new SingleBuffInfo { uiBuffID = 7, uiLastTime = 2500, uiBuffLevel = 1, uiBuffLayer = 2 }, new SingleBuffInfo { uiBuffID = 8, uiLastTime = 4000, uiBuffLevel = 1, uiBuffLayer = 1 }],
        }));
        _kit.StepUntil(() => Buffs == "7:2 8:1", "the two buffs");
        // the time left came in milliseconds
        Assert.InRange(_monster.BuffCtrl!.m_lstBuffProperty[0].GetLeftTime(), 2.0f, 2.5f);

        // Besides the HP, this carries a negative number and one above 32 bits, 2^33, so a script
        // that narrows or loses the sign is caught. They are read back as attributes 41 and 719 as
        // soon as the HP has changed.
        Push(3149, CSSimpleAttrChangeNotify.SerializeToBytes(new CSSimpleAttrChangeNotify { ActorID = Id(0, 2), CurrHp = 4321, MaxHp = 9000, Speed = -5, DivineShield = 1L << 33 }));
        _kit.StepUntil(() => _monster.Data.Hp == 4321, "the HP");
        Assert.Equal((9000UL, -5, 1UL << 33), (_monster.Data.MaxHp, _monster.Data.GetIntValue(41), _monster.Data.GetUlongValue(719)));

        Push(2266, CSSkillDelBuffNotify.SerializeToBytes(new CSSkillDelBuffNotify { ActorID = Id(0, 2), BuffInfo = [7] }));
        _kit.StepUntil(() => Buffs == "8:1", "buff 7 removed");

        // a body that does not decode, a push for an actor that is not here: logged, nothing changes
        Push(3149, [0x0A, 0x05]);
        // High half 1 and low half 0 make 1 × 2^32 = 4294967296, the number expected in the log
        // line.
        Push(5117, CSNpcHPSyncNotify.SerializeToBytes(new CSNpcHPSyncNotify { NpcInstID = Id(1, 0), CurHP = 1 }));
        // The two pushes before this one change nothing that could be waited for. This one logs a
        // line and is sent last on the same connection, so once its line appears the others have
        // been handled.
        Push(3141, CSKillAssistTipsNotify.SerializeToBytes(new CSKillAssistTipsNotify { ID = 4, KillBeastID = 9 }));
        _kit.StepUntil(() => _kit.Engine.Log.Contains("3141: tip 4, beast 9"), "the logged tip");
        // The body 0A 05 announces five bytes and then ends, so its decode fails; the error names
        // the command.
        Assert.Contains(_kit.Engine.Log.Errors, e => e.Contains("combat push 3149"));
        Assert.True(_kit.Engine.Log.Contains("5117 names no actor here (4294967296)"));
        Assert.Equal((4321L, "8:1"), (_monster.Data.Hp, Buffs));
    }

    [Fact]
    public void A_text_past_the_bound_in_a_push_the_scripts_decode_is_kept_to_the_bound_with_one_line()
    {
        LogIn();

        // The long name sits beside one ordinary attribute, to show that cutting the text does not
        // cost the rest of the message.
        Push(2273, CSActorAttrChangeNotify.SerializeToBytes(new CSActorAttrChangeNotify
        {
            ActorID = Id(0, 2),
            RoleAttr = [new AttrData { ikey = 41, uValue = 7 }],
            RoleName = new string('n', 500_000),
        }));
        _kit.StepUntil(() => _kit.Engine.Log.Contains("2273: 1 attributes of 2"), "the attribute push");
        Assert.Equal(7, _monster.Data.GetIntValue(41));
        // Exactly one line may report the cut, giving the count of long texts and the longest
        // length.
        Assert.Single(_kit.Engine.Log.Messages, m => m.message.Contains(
            $"CSActorAttrChangeNotify.Deserialize: 1 text longer than {ProtoText.MaxBytes} bytes (the longest 500000) kept to the first {ProtoText.MaxBytes}"));
        // The text itself must not reach the log, not even in the shortened form of some other
        // message.
        Assert.DoesNotContain(_kit.Engine.Log.Messages, m => m.message.Length > 20_000);
    }
}
