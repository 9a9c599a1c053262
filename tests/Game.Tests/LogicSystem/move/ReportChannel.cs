using cs;
using Network;

namespace Game.Tests.LogicSystem.move;

/// <summary>A game channel that keeps every report sent on it (command and bytes) while it is installed.</summary>
public sealed class ReportChannel : IDataChnl, IDisposable
{
    readonly Func<IDataChnl?> _before = PositionReports.Channel;
    public readonly List<(uint cmd, byte[] body)> Sent = new();

    public ReportChannel() => PositionReports.Channel = () => this;

    public void Dispose() => PositionReports.Channel = _before;

    /// <summary>The hero reports (command 1035) decoded, in order.</summary>
    public List<CSReportHeroLocation> Heroes => Sent.Where(s => s.cmd == 1035).Select(s => CSReportHeroLocation.Deserialize(s.body)).ToList();

    public void SendMsgNoRes(uint cmdID, MemoryStream pbMemoryStream)
    {
        Sent.Add((cmdID, pbMemoryStream.ToArray()));
        MemoryStreamPool.MainThreadMsPool.Delete(pbMemoryStream);
    }

    public uint SendMsg(uint cmdID, MemoryStream pbMemoryStream, CMsgDelegate? callback, int retrytime, float timeout)
    {
        SendMsgNoRes(cmdID, pbMemoryStream);
        return 1;
    }

    public bool Connect(string srv, int port) => true;
    public void Disconnect() { }
    public void Destroy() { }
    public void SetLoginReq(uint cmdID, byte[] buf) { }
    public void SetNetAlive(INetAlive alive) { }
    public void EnabledEncrypt(bool b) { }
    public void SetCompressSize(uint size) { }
    public void SetSecretKey(byte[]? key) { }
    public uint SendMsgFromLua(uint cmdID, LuaByteBuffer? luaStringBuffer, int retrytime, float timeout) => 0;
    public void SendMsgFromLuaNoRes(uint cmdID, LuaByteBuffer? luaStringBuffer) { }
    public void AddBroadcastEventHander(uint cmdID, CMsgDelegate callback) { }
    public void RemoveBroadcastEventHander(uint cmdID, CMsgDelegate callback) { }
    public void AddCloseEventHander(DelegateOnChnlClose callback) { }
    public void RemoveCloseEventHander(DelegateOnChnlClose callback) { }
    public void AddConnectEventHander(DelegateOnDatachnlConnect callback) { }
    public void RemoveConnectEventHander(DelegateOnDatachnlConnect callback) { }
    public uint GetCurSrvSysTime() => 0;
    public int GetNetState() => 0;
}
