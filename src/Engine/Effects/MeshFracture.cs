using System.Numerics;

namespace Engine;

/// <summary>The record of one cut: cut in advance or for real, where, the push, the key of the pieces, a pre-broken prop.</summary>
public class shatterInfo
{
    public bool isPre;
    public Vector3 position;
    public Vector3 angle;
    public string name = "";
    public bool preBroken;
}

/// <summary>
/// A breakable prop's cutter. This stand-in does not cut the mesh: on "Shatter" it splits the prop's world
/// bounds into a grid of boxes, one piece object per box carrying the prop's material, and hands them to the
/// registered receiver with the record. The settings are kept as a cutter would take them.
/// </summary>
public sealed class MeshFracture : MonoBehaviour
{
    public int totalChunks = 5;
    public int generationLimit = 10;
    public bool fillCut;
    public bool fastHull;
    public bool Initialized { get; private set; }

    /// <summary>Told of every set of pieces made (pieces, record); the level objects register here.</summary>
    public static Action<GameObject[], shatterInfo>? PiecesMade;

    public void Initialize() => Initialized = true;

    /// <summary>The message receiver: one piece per cut plus one, laid out along the bounds' longest sides.</summary>
    public void Shatter(shatterInfo? info)
    {
        if (info == null) return;
        var pieces = MakePieces(Math.Clamp(totalChunks + 1, 1, 64));
        PiecesMade?.Invoke(pieces, info);
    }

    GameObject[] MakePieces(int count)
    {
        var b = PropBounds();
        // split along x and z into a near-square grid of count cells
        int nx = (int)MathF.Ceiling(MathF.Sqrt(count));
        int nz = (int)MathF.Ceiling(count / (float)nx);
        var size = b.size;
        var cell = new Vector3(size.X / nx, size.Y, size.Z / nz);
        var min = b.min;
        var material = GetComponentInChildren<Renderer>()?.sharedMaterial ?? Material.Default;
        var pieces = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            int ix = i % nx, iz = i / nx;
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            go.name = gameObject.name + "_piece" + i;
            go.transform.position = min + new Vector3(cell.X * (ix + 0.5f), cell.Y * 0.5f, cell.Z * (iz + 0.5f));
            go.transform.localScale = cell * 0.9f;
            if (go.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = material;
            pieces[i] = go;
        }
        return pieces;
    }

    Bounds PropBounds()
    {
        var r = GetComponentInChildren<Renderer>();
        if (r != null && r.bounds.size != Vector3.Zero) return r.bounds;
        var c = GetComponent<Collider>();
        if (c != null && c.bounds.size != Vector3.Zero) return c.bounds;
        return new Bounds(transform.position, Vector3.One);
    }
}

/// <summary>How a cutter maps the cut faces into the texture: a target rectangle, square or not, centred on the mesh origin.</summary>
public sealed class TargetUVMapper : MonoBehaviour
{
    public Vector2 targetStart;
    public Vector2 targetSize = Vector2.One;
    public bool square;
    public bool centerMeshOrigin;
}
