using cs;
using Game.Tests.BasicSystem.net;
using Network;
using Tools.Loopback;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol.Combat;

/// <summary>A skill cast through the real game channel against the loopback game server: the reply comes back
/// to the request's callback and the hit, the hero's buff list and the cooldown cut to their compiled handlers,
/// each decoded into its owner's held message and equal to what the server built; then the scripts get each push.</summary>
public sealed class CombatLoopbackTests : IDisposable
{
    readonly ChnlKit _kit = new();
    readonly GameServer _server = new();
    readonly DataChnl _data;

    public CombatLoopbackTests()
    {
        _data = (DataChnl)NetEngine.Instance.GetGameChnl();
        _data.SetLoginReq((uint)CSCmdType.CS_ACCOUNT_LOGIN_REQ, "account=tester"u8.ToArray());
    }

    public void Dispose()
    {
        NetEngine.Instance.Destroy();
        _server.Dispose();
        _kit.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cast_gets_its_reply_and_the_three_pushes_as_the_server_sent_them(bool cipher)
    {
        bool connected = false;
        _data.AddConnectEventHander((ok, _, _, _) => connected |= ok);
        _data.EnabledEncrypt(cipher);
        Assert.True(_data.Connect("127.0.0.1", _server.Port));
        _kit.StepUntil(() => connected, "the login reply");

        // Held messages, cleared before each decode, as their owners keep them.
        var reply = new CSDoSkillRes();
        var hit = new CSSkillEffectNotify();
        var buffs = new CSSkillAllBuffInfoNotify();
        var cut = new CSReduceSkillCDNotify();
        var arrived = new List<uint>();
        CMsgDelegate Into<T>(T held, Action<T> clear, Func<byte[], T, T> decode) => (cmd, res, recv, _) =>
        {
            Assert.Equal(CMsgResult.NoError, res);
            clear(held);
            decode(recv!.ToArray(), held);
            arrived.Add(cmd);
        };
        _data.AddBroadcastEventHander((uint)CSCmdType.CS_SKILL_EFFECT_NOTIFY, Into(hit, m => m.Clear(), CSSkillEffectNotify.Deserialize));
        _data.AddBroadcastEventHander((uint)CSCmdType.CS_ALL_BUFF_INFO_NOTIFY, Into(buffs, m => m.Clear(), CSSkillAllBuffInfoNotify.Deserialize));
        _data.AddBroadcastEventHander((uint)CSCmdType.CS_REDUCE_SKILL_CD_NOTIFY, Into(cut, m => m.Clear(), CSReduceSkillCDNotify.Deserialize));

        var cast = new CSDoSkillReq { SkillID = 1001, CurPos = new Triple { x = 123, y = -50, z = 700 }, Dir = new Triple { z = 100 }, ActorID = 77, Target = [77], MapID = 3 };
        var body = MemoryStreamPool.MainThreadMsPool.New();
        CSDoSkillReq.Serialize(body, cast);
        body.Position = 0;
        _data.SendMsg((uint)CSCmdType.CS_DO_SKILL_REQ, body, Into(reply, m => m.Clear(), CSDoSkillRes.Deserialize), 0, 10f);

        _kit.StepUntil(() => arrived.Count == 4, "the reply and three pushes");
        // The reply's callback is called with the request's command.
        Assert.Equal([2140u, 2145u, 2255u, 3649u], arrived);
        Assert.Null(Difference(CombatSample.Reply(cast), reply));
        Assert.Null(Difference(CombatSample.Hit(cast), hit));
        Assert.Null(Difference(CombatSample.HeroBuffs(), buffs));
        Assert.Null(Difference(CombatSample.CooldownCut(cast), cut));
        var hurt = hit.HurtLst!.Single();
        Assert.Equal((77ul, -120L, 9001u), (hurt.ActorID, hurt.HurtValue!.Single().value, hurt.BuffInfoLst!.Single().uiBuffID));

        // After each compiled handler the scripts get the push's bytes.
        foreach (var (cmd, sent) in new (uint, byte[])[]
                 {
                     (2145, CSSkillEffectNotify.SerializeToBytes(CombatSample.Hit(cast))),
                     (2255, CSSkillAllBuffInfoNotify.SerializeToBytes(CombatSample.HeroBuffs())),
                     (3649, CSReduceSkillCDNotify.SerializeToBytes(CombatSample.CooldownCut(cast))),
                 })
            Assert.Contains(_kit.Calls, c => c.StartsWith($"lua NetworkMgr.OnSocket {cmd} 0 ") && c.EndsWith(" " + Convert.ToHexString(sent)));
    }
}
