using cs;
using Network;

namespace Game.Tests.LogicSystem.move;

/// <summary>A game channel that keeps every report sent on it (command and bytes) while it is installed.</summary>
public sealed class ReportChannel : Game.Tests.BasicSystem.net.NullDataChnl, IDisposable
{
    readonly Func<IDataChnl?> _before = PositionReports.Channel;
    public readonly List<(uint cmd, byte[] body)> Sent = new();

    public ReportChannel() => PositionReports.Channel = () => this;

    public void Dispose() => PositionReports.Channel = _before;

    /// <summary>The hero reports (command 1035) decoded, in order.</summary>
    public List<CSReportHeroLocation> Heroes => Sent.Where(s => s.cmd == 1035).Select(s => CSReportHeroLocation.Deserialize(s.body)).ToList();

    public override void SendMsgNoRes(uint cmdID, MemoryStream pbMemoryStream)
    {
        Sent.Add((cmdID, pbMemoryStream.ToArray()));
        MemoryStreamPool.MainThreadMsPool.Delete(pbMemoryStream);
    }

    public override uint SendMsg(uint cmdID, MemoryStream pbMemoryStream, CMsgDelegate? callback, int retrytime, float timeout)
    {
        SendMsgNoRes(cmdID, pbMemoryStream);
        return 1;
    }
}
