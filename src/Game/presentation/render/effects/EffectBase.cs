using Engine;

/// <summary>Base of the full-screen image effects: the material made from <see cref="shader"/> on first use.</summary>
public class EffectBase : MonoBehaviour
{
    public Shader? shader;
    protected Material? _material;

    /// <summary>The effect's material; none while the shader is missing or unsupported (tried again next time).</summary>
    public Material? _Material => _material ??= GenerateMaterial(shader);

    protected static Material? GenerateMaterial(Shader? shader)
    {
        if (shader == null || !shader.isSupported) return null;
        return new Material(shader) { hideFlags = (HideFlags)52 };
    }
}
