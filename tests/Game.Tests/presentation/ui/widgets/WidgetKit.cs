using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;

namespace Game.Tests.presentation.ui.widgets;

/// <summary>A script client that records every command sent to the scripts, as "command arg arg ..." (objects by name).</summary>
static class WidgetKit
{
    public const string Recorder = """
        cmds = {}
        local function text(v)
          if type(v) == "userdata" then
            local ok, n = pcall(function() return v.name end)
            if ok and n then return n end
          end
          return tostring(v)
        end
        Notifier = { dispatchCmdForCSharp = function(cmd, ...)
          local t = { cmd }
          for i = 1, select('#', ...) do t[#t + 1] = text((select(i, ...))) end
          cmds[#cmds + 1] = table.concat(t, " ")
        end }
        function Main() end
        """;

    public static MemoryLuaClient Start(string extra = "") => MemoryLuaClient.Start(("Main", Recorder + "\n" + extra));

    public static string[] Commands(this MemoryLuaClient c)
    {
        var r = c.State.DoString("return table.concat(cmds, '|')");
        var s = r.Length > 0 ? r[0] as string : null;
        return string.IsNullOrEmpty(s) ? Array.Empty<string>() : s.Split('|');
    }

    public static void ClearCommands(this MemoryLuaClient c) => c.State.DoString("cmds = {}");

    public static GameObject Collided(GameObject parent, string name, int w, int h, float x = 0, float y = 0)
    {
        var widget = Game.Tests.presentation.ui.lists.ListKit.Widget(parent, name, w, h, x, y);
        widget.gameObject.AddComponent<UIBoxCollider>().ResizeToWidget();
        return widget.gameObject;
    }
}
