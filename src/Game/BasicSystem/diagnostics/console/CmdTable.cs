using NLua;

/// <summary>A console command: the typed tokens, the first being the command name as typed.</summary>
public delegate void Command(string[] args);

/// <summary>The registry of console commands: lower-cased name to its handlers in registration order.</summary>
public static class CmdTable
{
    public static Dictionary<string, List<Command>> cmdTable { get; } = new();

    public static void RegisterCommand(string cmd, Command call)
    {
        var key = cmd.ToLowerInvariant();
        if (!cmdTable.TryGetValue(key, out var list)) cmdTable[key] = list = new List<Command>();
        list.Add(call);
    }

    /// <summary>Registers a script function; it gets every token as its own string argument, called protected.</summary>
    public static void RegisterLuaCmd(string cmd, LuaFunction func)
    {
        RegisterCommand(cmd, args =>
        {
            if (LuaClient.Instance is { } client)
            {
                var a = new object?[args.Length];
                Array.Copy(args, a, args.Length);
                client.SafeCall(func, cmd, a);
            }
        });
    }

    public static List<Command>? GetCommand(string cmd) =>
        cmdTable.TryGetValue(cmd.ToLowerInvariant(), out var list) ? list : null;

    public static void UnRegisterCommand(string cmd, Command call)
    {
        var key = cmd.ToLowerInvariant();
        if (!cmdTable.TryGetValue(key, out var list)) return;
        list.Remove(call);
        if (list.Count == 0) cmdTable.Remove(key);
    }

    public static void Destroy() => cmdTable.Clear();
}
