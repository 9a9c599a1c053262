namespace Engine;

/// <summary>One level of detail: the screen height below which the next level takes over, and its renderers.</summary>
public struct LOD
{
    public float screenRelativeTransitionHeight;
    public Renderer[] renderers;

    public LOD(float screenRelativeTransitionHeight, Renderer[] renderers)
    {
        this.screenRelativeTransitionHeight = screenRelativeTransitionHeight;
        this.renderers = renderers;
    }
}

/// <summary>
/// The levels of detail of a model, finest first. Only the levels and their count are kept: every level's
/// renderers draw as usual (the level is not switched by distance here).
/// </summary>
public sealed class LODGroup : Component
{
    LOD[] _lods = Array.Empty<LOD>();

    public int lodCount => _lods.Length;

    public bool enabled { get; set; } = true;

    public LOD[] GetLODs() => (LOD[])_lods.Clone();

    public void SetLODs(LOD[] lods) => _lods = lods == null ? Array.Empty<LOD>() : (LOD[])lods.Clone();

    public void RecalculateBounds() { }
}
