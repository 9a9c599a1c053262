using System.Runtime.CompilerServices;
using dataconfig;
using NS_DataCenter;
using KLua = KeraLua.Lua;

namespace Framework;

/// <summary>
/// What the table store (the DataConfig assembly, below this one) reaches of the game: the scripts' "gdata"
/// library, the kernel's current map and the level data files' reader. Put in as this assembly loads, so that
/// they are the store's values before any game code runs.
/// </summary>
internal static class StoreBindings
{
#pragma warning disable CA2255 // the store's defaults are this assembly's services, bound once at load
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Bind()
    {
        GDataModule.ScriptLibrary = OpenGData;
        PresentationHooks.KernelMap = new ScriptMap();
        WorldTableHooks.FileReader = new NS_Level.LevelDataFileRoles();
    }

    static int OpenGData(IntPtr luaState)
    {
        var l = KLua.FromIntPtr(luaState);
        GDataLua.Open(l);
        l.GetGlobal("gdata");
        return 1;
    }

    /// <summary>The scripts' current map through the kernel (0 while they are not running).</summary>
    sealed class ScriptMap : ILuaMapId
    {
        public uint GetCurMapID() => GameKernel.GetCurMapId();
    }
}
