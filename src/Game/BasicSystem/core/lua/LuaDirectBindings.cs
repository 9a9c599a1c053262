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
    }
}
