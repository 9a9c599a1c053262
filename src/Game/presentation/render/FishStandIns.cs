using Engine;

// Pieces of the rendering code that the fish schools fill but that are not built yet: each keeps the
// fields it is given and logs what it is asked, once.

/// <summary>Stand-in of the animation-instancing manager: nothing is drawn instanced, so the inner effect state is only kept.</summary>
public sealed class AnimationInstancingMgr
{
    static AnimationInstancingMgr? s_instance;
    static readonly HashSet<string> s_told = new();

    public static AnimationInstancingMgr Instance => s_instance ??= new AnimationInstancingMgr();

    public readonly Dictionary<GameObject, bool> InnerEffect = new();

    public void SetInnerEffectState(GameObject? go, bool on)
    {
        Told("SetInnerEffectState");
        if (go != null) InnerEffect[go] = on;
    }

    public void Clear()
    {
        Told("Clear");
        InnerEffect.Clear();
    }

    static void Told(string what)
    {
        lock (s_told)
            if (!s_told.Add(what)) return;
        ReleaseLogger.Log("Render", 4, "Admin", "Stand-in AnimationInstancingMgr: {0} (said once)", what);
    }
}
