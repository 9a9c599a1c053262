/*
 * Implements IDataChnl with empty bodies and zero results, so code that needs a channel can run
 * without a transport. A test derives from it and overrides the sends or the broadcast
 * registrations, which are the virtual members; the rest stay inert.
 */
using Network;

namespace Game.Tests.BasicSystem.net;

/// <summary>A game channel that does nothing; test channels override the sends they record.</summary>
public abstract class NullDataChnl : IDataChnl
{
    /// <summary>
    /// DataChnl also returns 0 when nothing went out, so an override should return a number of its
    /// own if the caller matches replies by it.
    /// </summary>
    public virtual uint SendMsg(uint cmdID, MemoryStream pbMemoryStream, CMsgDelegate? callback, int retrytime, float timeout) => 0;
    public virtual void SendMsgNoRes(uint cmdID, MemoryStream pbMemoryStream) { }
    /// <summary>
    /// Claims success, but no connect result follows, since AddConnectEventHander drops its
    /// callback.
    /// </summary>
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
    public virtual void AddBroadcastEventHander(uint cmdID, CMsgDelegate callback) { }
    public virtual void RemoveBroadcastEventHander(uint cmdID, CMsgDelegate callback) { }
    public void AddCloseEventHander(DelegateOnChnlClose callback) { }
    public void RemoveCloseEventHander(DelegateOnChnlClose callback) { }
    public void AddConnectEventHander(DelegateOnDatachnlConnect callback) { }
    public void RemoveConnectEventHander(DelegateOnDatachnlConnect callback) { }
    public uint GetCurSrvSysTime() => 0;
    public int GetNetState() => 0;
}
