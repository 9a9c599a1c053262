using System.Reflection;

/// <summary>
/// Registers the wrappers generated from the registration list, a class's when a state first looks for them; a
/// wrapper written by hand is registered at once, and replaces a generated one of its member. The generated ones
/// live in the LuaWrappers assembly, above this one (so that an edit to game logic does not regenerate them),
/// which every program that runs scripts references; without it the scripts' calls take the reflective path, with
/// a logged warning.
/// </summary>
static class LuaDirectBindings
{
    internal const string WrapperAssembly = "LuaWrappers";
    static int s_done;
    static Func<string, bool>? s_registerClass;
    static readonly HashSet<string> s_classesDone = new(StringComparer.Ordinal);

    /// <summary>How many generated wrappers there are (0 when their assembly is missing).</summary>
    internal static int Generated { get; private set; }

    /// <summary>The classes whose generated wrappers have been registered so far.</summary>
    internal static int ClassesRegistered
    {
        get
        {
            lock (s_classesDone) return s_classesDone.Count;
        }
    }

    /// <summary>Whether the generated wrappers of a class (a generic one by its definition) have been registered.</summary>
    internal static bool IsClassRegistered(Type type)
    {
        var name = (type.IsGenericType ? type.GetGenericTypeDefinition() : type).FullName;
        lock (s_classesDone) return name != null && s_classesDone.Contains(name);
    }

    internal static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref s_done, 1) == 1) return;
        FindGenerated();
        // two overloads of one count: the scripts' registration is the signed-id one, which moves the id counter
        LuaDirect.Register(typeof(LevelActorMgr), "AddActor", s_addActor);
        // two overloads of one count: a key by its code or by its name (the start screen asks every frame)
        LuaDirect.Register(typeof(Engine.Input), "GetKeyDown", s_getKeyDown);
        // five overloads each, one of them a format with values after it: the scripts' most frequent call
        LuaDirect.Register(typeof(ReleaseLogger), "Log", s_log);
        LuaDirect.Register(typeof(ReleaseLogger), "LogWarning", s_logWarning);
        LuaDirect.Register(typeof(ReleaseLogger), "LogError", s_logError);
        // the status line changes every half second: its text crosses as characters, never as a new string
        LuaDirect.Register(typeof(LuaScreen), "SetLine", s_setLine);
        // the settlement's texts are the script's own, built at the level's end: they cross as characters
        LuaDirect.Register(typeof(UIFightSample), "ShowSettlement", s_showSettlement);
        // and the panel's two buttons' texts, handed over with it
        LuaDirect.Register(typeof(UIFightSample), "ShowChoices", s_showChoices);
        // a button's skill name, a table's text the script hands over when the button's skill changes in the fight
        LuaDirect.Register(typeof(UIFightSample), "SetSkill", s_setSkill);
        // and a buff's name, handed over as the hero's buffs change
        LuaDirect.Register(typeof(UIFightSample), "SetBuffName", s_setBuffName);
        // a button's text as it shows, which the HUD script logs as a cooldown starts: it crosses as characters
        LuaDirect.Register(typeof(UIFightSample), "ButtonText", s_buttonText);
        // a photo's name, which the play-through's script sets for each photo: it crosses as characters
        LuaDirect.Register(typeof(ScreenCaptureMgr), "filename", s_setFileName, LuaDirect.Access.Set);
    }

    static void FindGenerated()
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
        s_registerClass = generated.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(string)])!.CreateDelegate<Func<string, bool>>();
        Generated = (int)generated.GetField("Count")!.GetValue(null)!;
    }

    /// <summary>
    /// Registers the generated wrappers of a registered class (a generic one by its definition), once; they go
    /// before the hand-written ones, which replace them.
    /// </summary>
    internal static void EnsureClass(Type type)
    {
        EnsureRegistered();
        LuaMessageDecoders.RegisterFor(type);
        var name = (type.IsGenericType ? type.GetGenericTypeDefinition() : type).FullName;
        if (s_registerClass == null || name == null) return;
        lock (s_classesDone)
        {
            if (!s_classesDone.Add(name)) return;
        }
        LuaDirect.RegisterGenerated(s_registerClass, name);
    }

    static readonly KeraLua.LuaFunction s_addActor = AddActorFromScripts;
    static readonly KeraLua.LuaFunction s_getKeyDown = GetKeyDownFromScripts;

    static readonly KeraLua.LuaFunction s_log = state => LogFromScripts(state, LogSeverity.Info, "ReleaseLogger.Log"),
        s_logWarning = state => LogFromScripts(state, LogSeverity.Warning, "ReleaseLogger.LogWarning"),
        s_logError = state => LogFromScripts(state, LogSeverity.Error, "ReleaseLogger.LogError");

    // (module, aim, author, message) and (..., message, context) log the message, a text or any value's text;
    // (..., format, values...) logs the values put into the format, as the overloads of the compiled code pick
    static int LogFromScripts(nint state, LogSeverity severity, string name)
    {
        var l = LuaDirect.Of(state);
        try
        {
            int n = LuaFast.GetTop(l);
            if (n < 4) return LuaDirect.Fail(state, name + " takes a module, an aim, an author and a message");
            var module = LuaArgs.Text(l, 1);
            int aim = unchecked((int)LuaArgs.Integer(l, 2, name));
            var author = LuaArgs.Text(l, 3);
            bool context = n == 5 && (LuaFast.Type(l, 5) <= LuaFast.Nil || LuaDirect.To<Engine.Object>(l, 5) != null);
            string message;
            // the scripts' lines are mostly texts they build anew each time: the line is written from the text's
            // characters, never made a string of its own
            if ((n == 4 || context) && LuaStrings.ReadChars(l, 4, ref s_message, out int length))
            {
                ReleaseLogger.Write(severity, module!, aim, author!, s_message.AsSpan(0, length));
                return LuaDirect.Done(l, 0);
            }
            if (LuaFast.Type(l, 4) is LuaFast.String or LuaFast.Number or LuaFast.Nil)
            {
                var text = LuaArgs.Text(l, 4);
                if (n == 4 || context) message = text!;
                else
                {
                    var values = new object[n - 4];
                    for (int i = 0; i < values.Length; i++) values[i] = LuaDirect.ToValue(l, i + 5)!;
                    message = LogOut.Format(text!, values);
                }
            }
            else if (n == 4 || context) message = LogOut.Text(LuaDirect.ToValue(l, 4)!);
            else return LuaDirect.Fail(state, "no overload of " + name + " takes these arguments");
            switch (severity)
            {
                case LogSeverity.Warning: ReleaseLogger.LogWarning(module!, aim, author!, message); break;
                case LogSeverity.Error: ReleaseLogger.LogError(module!, aim, author!, message); break;
                default: ReleaseLogger.Log(module!, aim, author!, message); break;
            }
            return LuaDirect.Done(l, 0);
        }
        catch (Exception e)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }

    // main thread only: the line is made from it before any listener runs
    static char[] s_message = new char[256];

    static readonly KeraLua.LuaFunction s_setLine = SetLineFromScripts;
    static char[] s_line = new char[128];

    static int SetLineFromScripts(nint state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        try
        {
            if (l.GetTop() != 1) return LuaDirect.Fail(state, "LuaScreen.SetLine takes a line");
            if (LuaStrings.ReadChars(l, 1, ref s_line, out int length)) LuaScreen.SetLineText(s_line.AsSpan(0, length));
            else LuaScreen.SetLine(LuaArgs.Text(l, 1)!);
            return 0;
        }
        catch (Exception e)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }

    static readonly KeraLua.LuaFunction s_showSettlement = ShowSettlementFromScripts;
    static char[] s_title = new char[64], s_line1 = new char[64], s_line2 = new char[64], s_line3 = new char[64];

    // (title, line1, line2, line3): four texts as characters; any other value (nil, a number) as the reflective
    // binding converts it
    static int ShowSettlementFromScripts(nint state)
    {
        const string name = "UIFightSample.ShowSettlement";
        var l = LuaDirect.Of(state);
        try
        {
            if (LuaFast.GetTop(l) != 5) return LuaDirect.Fail(state, name + " takes no such number of arguments");
            var self = LuaArgs.Self<UIFightSample>(l, name);
            if (LuaStrings.ReadChars(l, 2, ref s_title, out int t) && LuaStrings.ReadChars(l, 3, ref s_line1, out int a)
                && LuaStrings.ReadChars(l, 4, ref s_line2, out int b) && LuaStrings.ReadChars(l, 5, ref s_line3, out int c))
                self.ShowSettlementChars(s_title.AsSpan(0, t), s_line1.AsSpan(0, a), s_line2.AsSpan(0, b), s_line3.AsSpan(0, c));
            else self.ShowSettlement(LuaArgs.Text(l, 2)!, LuaArgs.Text(l, 3)!, LuaArgs.Text(l, 4)!, LuaArgs.Text(l, 5)!);
            return LuaDirect.Done(l, 0);
        }
        catch (Exception e)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }

    static readonly KeraLua.LuaFunction s_showChoices = ShowChoicesFromScripts;
    static char[] s_again = new char[32], s_leave = new char[32];

    // (again, leave): two texts as characters; any other value as the reflective binding converts it
    static int ShowChoicesFromScripts(nint state)
    {
        const string name = "UIFightSample.ShowChoices";
        var l = LuaDirect.Of(state);
        try
        {
            if (LuaFast.GetTop(l) != 3) return LuaDirect.Fail(state, name + " takes no such number of arguments");
            var self = LuaArgs.Self<UIFightSample>(l, name);
            if (LuaStrings.ReadChars(l, 2, ref s_again, out int a) && LuaStrings.ReadChars(l, 3, ref s_leave, out int b))
                self.ShowChoicesChars(s_again.AsSpan(0, a), s_leave.AsSpan(0, b));
            else self.ShowChoices(LuaArgs.Text(l, 2)!, LuaArgs.Text(l, 3)!);
            return LuaDirect.Done(l, 0);
        }
        catch (Exception e)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }

    static readonly KeraLua.LuaFunction s_setBuffName = SetBuffNameFromScripts;
    static char[] s_buffName = new char[32];

    // (index, name): the name as characters; any other value as the reflective binding converts it
    static int SetBuffNameFromScripts(nint state)
    {
        const string name = "UIFightSample.SetBuffName";
        var l = LuaDirect.Of(state);
        try
        {
            if (LuaFast.GetTop(l) != 3) return LuaDirect.Fail(state, name + " takes no such number of arguments");
            var self = LuaArgs.Self<UIFightSample>(l, name);
            int index = unchecked((int)LuaArgs.Integer(l, 2, name));
            if (LuaStrings.ReadChars(l, 3, ref s_buffName, out int n)) self.SetBuffNameChars(index, s_buffName.AsSpan(0, n));
            else self.SetBuffName(index, LuaArgs.Text(l, 3)!);
            return LuaDirect.Done(l, 0);
        }
        catch (Exception e)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }

    static readonly KeraLua.LuaFunction s_setSkill = SetSkillFromScripts;
    static char[] s_skillName = new char[32];

    // (index, name): the name as characters; any other value (nil, a number) as the reflective binding converts it
    static int SetSkillFromScripts(nint state)
    {
        const string name = "UIFightSample.SetSkill";
        var l = LuaDirect.Of(state);
        try
        {
            if (LuaFast.GetTop(l) != 3) return LuaDirect.Fail(state, name + " takes no such number of arguments");
            var self = LuaArgs.Self<UIFightSample>(l, name);
            int index = unchecked((int)LuaArgs.Integer(l, 2, name));
            if (LuaStrings.ReadChars(l, 3, ref s_skillName, out int n)) self.SetSkillChars(index, s_skillName.AsSpan(0, n));
            else self.SetSkill(index, LuaArgs.Text(l, 3)!);
            return LuaDirect.Done(l, 0);
        }
        catch (Exception e)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }

    static readonly KeraLua.LuaFunction s_setFileName = SetFileNameFromScripts;

    // mgr.filename = name: a text is read into the manager's own characters; anything else as the generated setter
    static int SetFileNameFromScripts(nint state)
    {
        const string name = "ScreenCaptureMgr.filename";
        var l = LuaDirect.Of(state);
        try
        {
            var self = LuaArgs.Self<ScreenCaptureMgr>(l, name);
            if (LuaStrings.ReadChars(l, 2, ref self._heldName, out int n)) self.NameHeld(n);
            else self.filename = LuaArgs.Text(l, 2)!;
            return LuaDirect.Done(l, 0);
        }
        catch (Exception e)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }

    static readonly KeraLua.LuaFunction s_buttonText = ButtonTextFromScripts;
    static char[] s_buttonChars = new char[64];

    // (index): the button's text pushed from its labels' characters, never made a string
    static int ButtonTextFromScripts(nint state)
    {
        const string name = "UIFightSample.ButtonText";
        var l = LuaDirect.Of(state);
        try
        {
            if (LuaFast.GetTop(l) != 2) return LuaDirect.Fail(state, name + " takes no such number of arguments");
            var self = LuaArgs.Self<UIFightSample>(l, name);
            int index = unchecked((int)LuaArgs.Integer(l, 2, name));
            int n = self.ButtonChars(index, ref s_buttonChars);
            LuaStrings.PushChars(l, s_buttonChars.AsSpan(0, n));
            return LuaDirect.Done(l, 1);
        }
        catch (Exception e)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }

    static int GetKeyDownFromScripts(nint state)
    {
        var l = KeraLua.Lua.FromIntPtr(state);
        try
        {
            if (l.GetTop() != 1) return LuaDirect.Fail(state, "Input.GetKeyDown takes a key, its code or its name");
            bool down = l.Type(1) switch
            {
                KeraLua.LuaType.String => Engine.Input.GetKeyDown(LuaArgs.Text(l, 1)!),
                KeraLua.LuaType.Number => Engine.Input.GetKeyDown((Engine.KeyCode)LuaArgs.Integer(l, 1, "Input.GetKeyDown")),
                _ => Engine.Input.GetKeyDown(LuaArgs.Enum<Engine.KeyCode>(l, 1, "Input.GetKeyDown")),
            };
            l.PushBoolean(down);
            return 1;
        }
        catch (Exception e)
        {
            return LuaDirect.Fail(state, e.Message);
        }
    }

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
