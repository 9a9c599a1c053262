using Engine;

/// <summary>
/// The animation-instancing manager as the fish schools reach it. Nothing here is drawn instanced (each fish is a
/// plain skinned renderer, as the engine's instanced drawing is not used), so the inner effect state of a school is
/// only kept, for whoever reads it.
/// </summary>
public sealed class AnimationInstancingMgr
{
    static AnimationInstancingMgr? s_instance;

    public static AnimationInstancingMgr Instance => s_instance ??= new AnimationInstancingMgr();

    public readonly Dictionary<GameObject, bool> InnerEffect = new();

    public void SetInnerEffectState(GameObject? go, bool on)
    {
        if (go != null) InnerEffect[go] = on;
    }

    public void Clear() => InnerEffect.Clear();
}
