using KeraLua;
using Network;
using KLua = KeraLua.Lua;

/// <summary>
/// The wrappers written by hand: the channel's handlers, whose arguments are Lua functions made into compiled
/// callbacks that the channel holds (and that go when they are taken off or the scripts close). The rest are
/// generated from the registration list.
/// </summary>
static class LuaDirectBindings
{
    static int s_done;

    internal static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref s_done, 1) == 1) return;
        // the generated wrappers first: the hand-written ones below replace theirs
        LuaBindListWrappers.Register();
        var t = typeof(DataChnl);
        LuaDirect.Register(t, nameof(DataChnl.AddConnectEventHander), AddConnectEventHander);
        LuaDirect.Register(t, nameof(DataChnl.RemoveConnectEventHander), RemoveConnectEventHander);
        LuaDirect.Register(t, nameof(DataChnl.AddCloseEventHander), AddCloseEventHander);
        LuaDirect.Register(t, nameof(DataChnl.RemoveCloseEventHander), RemoveCloseEventHander);
    }

    // the delegates stay reachable for as long as the native side may call them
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

    static int Chnl(IntPtr state, Func<KLua, DataChnl, int> body)
    {
        var l = KLua.FromIntPtr(state);
        if (LuaDirect.To<DataChnl>(l, 1) is not { } c) return LuaDirect.Fail(state, "a data channel method was called without its object (use ':')");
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
