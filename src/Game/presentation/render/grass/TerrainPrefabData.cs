using Engine;

/// <summary>Publishes the scene's terrain vectors to the shaders as "_STDataArray" every frame.</summary>
public class TerrainPrefabData : MonoBehaviour
{
    public Vector4[] STData = Array.Empty<Vector4>();
    static readonly int s_stData = Shader.PropertyToID("_STDataArray");

    void Update()
    {
        if (STData is { Length: > 0 }) Shader.SetGlobalVectorArray(s_stData, STData);
    }
}

/// <summary>A reference to the terrain's model; no behaviour of its own.</summary>
public class TerrainPrefabReference : MonoBehaviour
{
    public GameObject? prefab;
}
