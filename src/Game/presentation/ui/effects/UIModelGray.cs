using Engine;

/// <summary>
/// Turns a model shown in the UI grey and back by giving each material the shader of the same name with "_Gray"
/// appended, or taken off again.
/// </summary>
public class UIModelGray : MonoBehaviour
{
    public const string STRSUFFGRAY = "_Gray";

    public SkinnedMeshRenderer[] skinnMeshRenderArray = Array.Empty<SkinnedMeshRenderer>();
    public ParticleSystem[] psArray = Array.Empty<ParticleSystem>();
    public MeshRenderer[] meshRenderArray = Array.Empty<MeshRenderer>();
    public bool curIsGray;

    public static Dictionary<string, Shader>? dicShader;
    public static int accountCreate;

    void Awake()
    {
        if (accountCreate == 0) Init();
        accountCreate++;
        skinnMeshRenderArray = GetComponentsInChildren<SkinnedMeshRenderer>(true);
        psArray = GetComponentsInChildren<ParticleSystem>(true);
        meshRenderArray = GetComponentsInChildren<MeshRenderer>(true);
    }

    void OnDestroy()
    {
        accountCreate--;
        if (accountCreate <= 0)
        {
            accountCreate = 0;
            UnInit();
        }
    }

    public void Init() => dicShader ??= new Dictionary<string, Shader>(StringComparer.Ordinal);

    public void UnInit()
    {
        dicShader?.Clear();
        dicShader = null;
    }

    public void SwitchModelGray(bool isGray)
    {
        if (isGray == curIsGray) return;
        curIsGray = isGray;
        foreach (var r in skinnMeshRenderArray)
            if (r) ChangeMatGray(r.material);
        foreach (var ps in psArray)
            if (ps && ps.GetComponent<ParticleSystemRenderer>() is { } pr) ChangeMatGray(pr.material);
        foreach (var r in meshRenderArray)
            if (r) ChangeMatGray(r.material);
    }

    public void ChangeMatGray(Material? mat)
    {
        if (mat is null || dicShader is null) return;
        string n = mat.shader.name;
        string target;
        if (curIsGray) target = n + STRSUFFGRAY;
        // back from grey: only a real suffix is taken off; a shader without a grey variant stays as it is, where
        // cutting five letters off its name could hand the material some other shader of that shorter name
        else if (n.EndsWith(STRSUFFGRAY, StringComparison.Ordinal)) target = n[..^STRSUFFGRAY.Length];
        else return;
        dicShader.TryAdd(n, mat.shader);
        if (!dicShader.ContainsKey(target) && ShaderLibs.Find(target) is { } found) dicShader[target] = found;
        // a missing shader is logged once by the shader lookup
        if (dicShader.TryGetValue(target, out var s)) mat.shader = s;
    }
}
