using KeraLua;
using Network;
using KLua = KeraLua.Lua;

/// <summary>
/// The wrappers written by hand: members whose arguments a reflective call cannot carry (byte bodies as Lua
/// strings, Lua functions as the channel's handlers).
/// </summary>
static class LuaDirectBindings
{
    static int s_done;

    internal static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref s_done, 1) == 1) return;
        // the generated wrappers first: the hand-written ones below replace theirs
        LuaGeneratedBindings.Register();
        var t = typeof(DataChnl);
        LuaDirect.Register(t, nameof(DataChnl.SendMsgFromLua), SendMsgFromLua);
        LuaDirect.Register(t, nameof(DataChnl.SendMsgFromLuaNoRes), SendMsgFromLuaNoRes);
        LuaDirect.Register(t, nameof(DataChnl.ResendMsgFromLua), ResendMsgFromLua);
        LuaDirect.Register(t, nameof(DataChnl.ReplyNotifyFromLuaNoRes), ReplyNotifyFromLuaNoRes);
        LuaDirect.Register(t, nameof(DataChnl.SetLoginReqForLua), SetLoginReqForLua);
        LuaDirect.Register(t, nameof(DataChnl.SetSecretKeyFromLua), SetSecretKeyFromLua);
        LuaDirect.Register(t, nameof(DataChnl.AddConnectEventHander), AddConnectEventHander);
        LuaDirect.Register(t, nameof(DataChnl.RemoveConnectEventHander), RemoveConnectEventHander);
        LuaDirect.Register(t, nameof(DataChnl.AddCloseEventHander), AddCloseEventHander);
        LuaDirect.Register(t, nameof(DataChnl.RemoveCloseEventHander), RemoveCloseEventHander);
    }

    // the delegates stay reachable for as long as the native side may call them
    static readonly LuaFunction SendMsgFromLua = L => Chnl(L, (l, c) =>
    {
        var body = Body(l, 3);
        l.PushInteger(c.SendMsgFromLua(U(l, 2), body, (int)l.ToInteger(4), (float)l.ToNumber(5)));
        return 1;
    });

    static readonly LuaFunction SendMsgFromLuaNoRes = L => Chnl(L, (l, c) =>
    {
        c.SendMsgFromLuaNoRes(U(l, 2), Body(l, 3));
        return 0;
    });

    static readonly LuaFunction ResendMsgFromLua = L => Chnl(L, (l, c) =>
    {
        c.ResendMsgFromLua(U(l, 2), U(l, 3), Body(l, 4), (int)l.ToInteger(5), (float)l.ToNumber(6));
        return 0;
    });

    static readonly LuaFunction ReplyNotifyFromLuaNoRes = L => Chnl(L, (l, c) =>
    {
        c.ReplyNotifyFromLuaNoRes(U(l, 2), U(l, 3), Body(l, 4));
        return 0;
    });

    static readonly LuaFunction SetLoginReqForLua = L => Chnl(L, (l, c) =>
    {
        c.SetLoginReqForLua(U(l, 2), Body(l, 3));
        return 0;
    });

    static readonly LuaFunction SetSecretKeyFromLua = L => Chnl(L, (l, c) =>
    {
        c.SetSecretKeyFromLua(Body(l, 2));
        return 0;
    });

    static readonly LuaFunction AddConnectEventHander = L => Chnl(L, (l, c) =>
    {
        var d = LuaDelegates.Make<DelegateOnDatachnlConnect>(l, 2, c, "connect handler", cb => (ok, err, body, re) => cb.Call(ok, err, body?.buffer, re));
        if (d != null) c.AddConnectEventHander(d);
        return 0;
    });

    static readonly LuaFunction RemoveConnectEventHander = L => Chnl(L, (l, c) =>
    {
        var d = LuaDelegates.Take<DelegateOnDatachnlConnect>(l, 2, c);
        if (d != null) c.RemoveConnectEventHander(d);
        return 0;
    });

    static readonly LuaFunction AddCloseEventHander = L => Chnl(L, (l, c) =>
    {
        var d = LuaDelegates.Make<DelegateOnChnlClose>(l, 2, c, "close handler", cb => err => cb.Call(err));
        if (d != null) c.AddCloseEventHander(d);
        return 0;
    });

    static readonly LuaFunction RemoveCloseEventHander = L => Chnl(L, (l, c) =>
    {
        var d = LuaDelegates.Take<DelegateOnChnlClose>(l, 2, c);
        if (d != null) c.RemoveCloseEventHander(d);
        return 0;
    });

    static uint U(KLua l, int i) => unchecked((uint)l.ToInteger(i));

    // a body the scripts encoded: a Lua string (nil answers as a missing body)
    static LuaByteBuffer? Body(KLua l, int i) => LuaDirect.ToBytes(l, i) is { } b ? new LuaByteBuffer(b) : null;

    static int Chnl(IntPtr state, Func<KLua, DataChnl, int> body)
    {
        var l = KLua.FromIntPtr(state);
        if (LuaDirect.To<DataChnl>(l, 1) is not { } c) return LuaDirect.Fail(state, "a data channel method was called without its channel (use ':')");
        try
        {
            return body(l, c);
        }
        catch (Exception e)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }
}
