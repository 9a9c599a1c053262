using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.kernel;

namespace Game.Tests.presentation.ui.core;

/// <summary>
/// Window templates for tests: built in code or read from the test's built-in resources, with every handle counted
/// so that each load is seen unloaded exactly once.
/// </summary>
public sealed class CountingTemplates : IUITemplateLoader
{
    public readonly Dictionary<string, Func<GameObject?>> Templates = new(StringComparer.Ordinal);
    public readonly List<uint> Issued = new();
    public readonly Dictionary<uint, int> Unloads = new();
    uint _next = 100;

    public uint LoadSync(string path, out GameObject? template)
    {
        template = Templates.TryGetValue(path, out var make) ? make() : Resources.Load<GameObject>(path);
        var uid = _next++;
        Issued.Add(uid);
        return uid;
    }

    public void Unload(ref uint resUID)
    {
        if (resUID == 0) return;
        Unloads[resUID] = Unloads.GetValueOrDefault(resUID) + 1;
        resUID = 0;
    }

    public int Live => Issued.Count(u => !Unloads.ContainsKey(u));

    public bool NoneTwice => Unloads.Values.All(n => n == 1);
}

public static class UIKit
{
    public static string ContentDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Client.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content");
    }

    /// <summary>One of the program's own Lua scripts, by its path under content/lua.</summary>
    public static string ContentScript(string name) => File.ReadAllText(Path.Combine(ContentDir(), "lua", name));

    /// <summary>
    /// Copies the program's built-in resources into the test's, with the package window templates beside them
    /// (served by <see cref="CountingTemplates"/> through the built-in loader).
    /// </summary>
    public static void InstallResources(this TestEngine e)
    {
        var dest = Path.Combine(e.DataDir, "Resources");
        var src = Path.Combine(ContentDir(), "resources");
        foreach (var f in Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories))
            Copy(f, Path.Combine(dest, Path.GetRelativePath(src, f)));
        foreach (var f in Directory.EnumerateFiles(Path.Combine(ContentDir(), "prefabs", "ui")))
            Copy(f, Path.Combine(dest, "Prefabs", "UI", Path.GetFileName(f)));
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to, true);
    }

    /// <summary>Puts the window framework's class-level state back to a clean start.</summary>
    public static void Reset()
    {
        UIComponent<Loading>.ResetForTests();
        UIComponent<Tip>.ResetForTests();
        UISys.ResetLayersForTests();
        UIDisableMainCamera.ResetForTests();
        UIComponentBase.TemplateLoader = new CountingTemplates();
        UIComponentBase.m_kAlwaysToTopGo = null;
        UIComponentBase.m_nCurMaxDepth = 1000;
        PostProcessLayer.instance = null;
        PostProcessLayer.Use3DHud = true;
    }

    /// <summary>The kernel, the start-up's UI root and the window framework back to a clean start.</summary>
    public static void ResetWithKernel()
    {
        KernelKit.Reset();
        Reset();
        GameAppInstaller.ResetForTests();
    }

    /// <summary>A window template: a top object with the window class, a layer marker (unless none) and a panel.</summary>
    public static GameObject Template<T>(string name, Vq_UILayer.Layer? layer, int panelDepth = 0) where T : UIComponentBase
    {
        var go = new GameObject(name) { layer = 5 };
        go.AddComponent<T>();
        if (layer is { } l) go.AddComponent<Vq_UILayer>().uiLayer = l;
        go.AddComponent<UIPanel>().depth = panelDepth;
        return go;
    }
}
