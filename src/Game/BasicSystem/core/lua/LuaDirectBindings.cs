/// <summary>
/// Registers the wrappers generated from the registration list, once; a wrapper written by hand would be
/// registered after them here and replace theirs.
/// </summary>
static class LuaDirectBindings
{
    static int s_done;

    internal static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref s_done, 1) == 1) return;
        LuaBindListWrappers.Register();
        LuaMessageDecoders.Register();
        // two overloads of one count: the scripts' registration is the signed-id one, which moves the id counter
        LuaDirect.Register(typeof(LevelActorMgr), "AddActor", s_addActor);
    }

    static readonly KeraLua.LuaFunction s_addActor = AddActorFromScripts;

    static int AddActorFromScripts(nint state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        try
        {
            if (l.GetTop() != 3) return LuaDirect.Fail(state, "LevelActorMgr.AddActor takes an actor and an id");
            var self = LuaArgs.Self<LevelActorMgr>(l, "LevelActorMgr.AddActor");
            var actor = LuaArgs.Object<NS_Actor.IActor>(l, 2, "LevelActorMgr.AddActor");
            long id = LuaArgs.Integer(l, 3, "LevelActorMgr.AddActor");
            if (actor != null) self.AddActor(actor, id);
            return 0;
        }
        catch (Exception e)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }
}
