using System.Reflection;

/// <summary>
/// Registers the wrappers generated from the registration list, once; a wrapper written by hand would be
/// registered after them here and replace theirs. The generated ones live in the LuaWrappers assembly, above
/// this one (so that an edit to game logic does not regenerate them), which every program that runs scripts
/// references; without it the scripts' calls take the reflective path, with a logged warning.
/// </summary>
static class LuaDirectBindings
{
    internal const string WrapperAssembly = "LuaWrappers";
    static int s_done;

    /// <summary>How many generated wrappers were registered (0 when their assembly is missing).</summary>
    internal static int Generated { get; private set; }

    internal static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref s_done, 1) == 1) return;
        RegisterGenerated();
        LuaMessageDecoders.Register();
        // two overloads of one count: the scripts' registration is the signed-id one, which moves the id counter
        LuaDirect.Register(typeof(LevelActorMgr), "AddActor", s_addActor);
    }

    static void RegisterGenerated()
    {
        Assembly wrappers;
        try
        {
            wrappers = Assembly.Load(WrapperAssembly);
        }
        catch (FileNotFoundException)
        {
            ReleaseLogger.LogWarning("LuaClient", 1, "Admin", WrapperAssembly + " is not beside the game: the scripts' calls take the reflective path");
            return;
        }
        var generated = wrappers.GetType("LuaBindListWrappers", throwOnError: true)!;
        generated.GetMethod("Register", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, null);
        Generated = (int)generated.GetField("Count")!.GetValue(null)!;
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
