using System.Collections;
using Engine;
using Framework;

namespace NS_DataCenter;

/// <summary>The data service's loader of built-in resources.</summary>
public interface IVLResLoad
{
    /// <summary>A scene object template by name from the built-in resources; null when there is none.</summary>
    Engine.Object? Load(string name);

    /// <summary>An asset of the given type by name from the built-in resources; null when there is none.</summary>
    Engine.Object? Load(string name, Type type);

    void UnloadSceneAB();

    IEnumerator UnloadSceneABEnumerator();
}

/// <summary>Loads built-in resources for the data service and gives back a downloaded scene package.</summary>
public class VLResLoad : VLData, IVLResLoad
{
    /// <summary>A downloaded scene package; nothing in the client sets it yet.</summary>
    public AssetBundle? m_wwwScene;

    public Engine.Object? Load(string name) => Resources.Load(name, typeof(GameObject));

    public Engine.Object? Load(string name, Type type) => Resources.Load(name, type);

    /// <summary>Closes the scene package; the objects loaded from it stay.</summary>
    public void UnloadSceneAB()
    {
        if (m_wwwScene != null) m_wwwScene.Unload(false);
        m_wwwScene = null;
    }

    /// <summary>A routine that waits one step, then closes the scene package.</summary>
    public IEnumerator UnloadSceneABEnumerator()
    {
        yield return null;
        UnloadSceneAB();
    }

    public override void UnInitialize()
    {
        UnloadSceneAB();
        // the kernel's resource manager when there is one; without a kernel, the engine's sweep it would end with
        if (GameKernel.Current != null) GameKernel.ResourceMgr?.UnloadUnusedAssets();
        else Resources.UnloadUnusedAssets();
        base.UnInitialize();
    }
}
