namespace Engine;

/// <summary>
/// The water package's surface: the drawn water and the material it draws with (taken from the renderer beside it
/// when none is given). The waves and footprints of the game write into that material.
/// </summary>
public sealed class OceanSurfaceGrid : MonoBehaviour
{
    Material? _material;

    public Material? oceanMaterial
    {
        get
        {
            if (_material is null || !_material) _material = GetComponent<Renderer>()?.sharedMaterial;
            return _material;
        }
        set => _material = value;
    }
}

/// <summary>The water package's controller object; water helpers such as the trail camera hang under it.</summary>
public sealed class OceanController : MonoBehaviour
{
}
