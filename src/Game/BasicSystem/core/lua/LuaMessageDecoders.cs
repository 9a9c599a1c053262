using KeraLua;
using KLua = KeraLua.Lua;

/// <summary>
/// "Deserialize" for the protocol messages the scripts decode themselves: the body comes as the Lua string the
/// socket function was handed, and the message comes back as its object. A body that does not decode raises a
/// script error with the wire runtime's text.
/// </summary>
static class LuaMessageDecoders
{
    internal static void Register()
    {
        foreach (var bind in LuaBindList.Classes)
            if (bind.Members != null && Array.IndexOf(bind.Members, "Deserialize") >= 0
                && bind.Type.IsDefined(typeof(cs.ProtoMessageAttribute), false)
                && bind.Type.GetMethod("Deserialize", [typeof(byte[])]) is { IsStatic: true } method)
                LuaDirect.Register(bind.Type, "Deserialize", Decoder(bind.Type, method.CreateDelegate<Func<byte[], object>>()));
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
            return LuaDirect.Fail(state, type.Name + ".Deserialize: " + e.Message);
        }
        LuaDirect.PushObject(l, message);
        return 1;
    };
}
