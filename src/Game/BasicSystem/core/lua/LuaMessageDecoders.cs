using KeraLua;
using KLua = KeraLua.Lua;

/// <summary>
/// "Deserialize" for the protocol messages the scripts decode themselves: the body comes as the Lua string the
/// socket function was handed, and the message comes back as its object. A body that does not decode raises a
/// script error with the wire runtime's text. A message's decoder is made with its class's wrappers, when a script
/// first reaches the class.
/// </summary>
static class LuaMessageDecoders
{
    static readonly HashSet<Type> s_done = new();

    internal static void RegisterFor(Type type)
    {
        lock (s_done)
            if (!s_done.Add(type)) return;
        if (LuaBinder.BindOf(type) is { Members: { } members } && Array.IndexOf(members, "Deserialize") >= 0
            && type.IsDefined(typeof(cs.ProtoMessageAttribute), false)
            && type.GetMethod("Deserialize", [typeof(byte[])]) is { IsStatic: true } method)
            LuaDirect.Register(type, "Deserialize", Decoder(type, method.CreateDelegate<Func<byte[], object>>()));
    }

    static LuaFunction Decoder(Type type, Func<byte[], object> decode) => state =>
    {
        var l = KLua.FromIntPtr(state);
        // called with '.' or with ':' on the class
        int at = l.GetTop() >= 2 && l.Type(1) != LuaType.String ? 2 : 1;
        if (LuaDirect.ToBytes(l, at) is not { } body) return LuaDirect.Fail(state, type.Name + ".Deserialize needs the message body");
        object message;
        try
        {
            message = decode(body);
        }
        catch (Exception e)
        {
            cs.ProtoText.TakeCut(out _);
            return LuaDirect.Fail(state, type.Name + ".Deserialize: " + e.Message);
        }
        if (cs.ProtoText.TakeReport(type.Name, ".Deserialize") is { } cut) ReleaseLogger.LogWarning("Lua", 2, "Admin", cut);
        LuaDirect.PushObject(l, message);
        return 1;
    };
}
