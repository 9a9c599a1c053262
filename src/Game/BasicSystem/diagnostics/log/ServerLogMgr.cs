using Framework;

/// <summary>The kernel service that owns the scene log: made and subscribed at initialisation, fed each frame.</summary>
public class ServerLogMgr : IUpdateable, IInitializeable
{
    SceneLog? sceneLog;

    public SceneLog? SceneLog => sceneLog;

    public virtual void Update() => sceneLog?.Update();

    public virtual void Initialize()
    {
        sceneLog?.UnInit();
        sceneLog = new SceneLog();
        sceneLog.Init();
    }

    public virtual void UnInitialize()
    {
        sceneLog?.UnInit();
        sceneLog = null;
    }
}
