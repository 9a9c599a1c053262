using System.Numerics;

namespace Engine;

/// <summary>
/// A scene object's walkable area: a flat rectangle of <see cref="size"/> (x by z) centred on the object, at its
/// height, added to the navigation world while the object is enabled. Scenes without built meshes use it for their
/// play area.
/// </summary>
public sealed class NavMeshSurface : MonoBehaviour
{
    public Vector3 size = new(10f, 0f, 10f);
    public int area;

    NavMeshDataInstance _instance;

    /// <summary>The mesh while the surface is enabled.</summary>
    public NavMeshData? navMeshData => _instance.Data;

    void OnEnable()
    {
        var c = transform.position;
        float hx = MathF.Abs(size.X) * 0.5f, hz = MathF.Abs(size.Z) * 0.5f;
        var vertices = new[]
        {
            c + new Vector3(-hx, 0f, -hz), c + new Vector3(-hx, 0f, hz), c + new Vector3(hx, 0f, hz), c + new Vector3(hx, 0f, -hz),
        };
        _instance = NavMesh.AddNavMeshData(new NavMeshData(vertices, new[] { new[] { 0, 1, 2, 3 } }, new[] { area }));
    }

    void OnDisable()
    {
        _instance.Remove();
        _instance = default;
    }
}
