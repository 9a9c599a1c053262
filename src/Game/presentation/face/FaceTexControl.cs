using Engine;
using Zorv.ResourceSys;

public enum eFaceType
{
    eFace = 0,
    eEye = 1,
    eMei = 2,
    eEyeShadow = 3,
    eMouth = 4,
    eStamp = 5,
    eMax = 6,
}

/// <summary>One make-up layer of the processor-side baker: a small texture at a pixel offset on the base face.</summary>
public sealed class MakeupInfo
{
    public eFaceType _type;
    public int _typeId;
    public int _xoffset;
    public int _yoffset;
    public Texture2D? _tex;
    public int _index;
    public Color[]? _curPixels;

    public void PreInit(int type, int id, int xoffset, int yoffset, Texture2D? tex)
    {
        // the same choice keeps the texture it already holds
        if (id != _typeId || _tex == null) _tex = tex;
        _typeId = id;
        _xoffset = xoffset;
        _yoffset = yoffset;
        Init();
    }

    public void Init()
    {
        _index = 0;
        _curPixels = _tex ? _tex!.GetPixels() : null;
    }

    public void Finish() => _curPixels = null;

    public void Clear()
    {
        _curPixels = null;
        _xoffset = _yoffset = 0;
        _tex = null;
        _index = 0;
        _type = eFaceType.eMax;
    }

    /// <summary>The face texel at (x, y) with this layer laid over it where the layer covers it.</summary>
    public Color Update(int x, int y, int index, Color clr)
    {
        if (_tex == null || _curPixels == null) return clr;
        int w = _tex.width, h = _tex.height, lx = x - _xoffset, ly = y - _yoffset;
        if (lx < 0 || lx >= w || ly < 0 || ly >= h) return clr;
        // read by place, so a layer reaching past the face's edge keeps its rows
        var p = _curPixels[ly * w + lx];
        if (p.a > 0.00001f) clr = new Color(clr.r + (p.r - clr.r) * p.a, clr.g + (p.g - clr.g) * p.a, clr.b + (p.b - clr.b) * p.a, clr.a);
        _index++;
        return clr;
    }
}

/// <summary>Bakes a base face and its eye, eyebrow, eye shadow and mouth layers into a new texture on the processor.</summary>
public sealed class FaceTexControl
{
    public readonly MakeupInfo[] makeupGrp = new MakeupInfo[6];

    public FaceTexControl()
    {
        for (int i = 0; i < makeupGrp.Length; i++) makeupGrp[i] = new MakeupInfo();
    }

    public void SetFace(Texture2D? tex) => makeupGrp[0]._tex = tex;
    public void SetEye(int id, Texture2D? tex, int xoffset, int yoffset) => SetMakeUp(id, eFaceType.eEye, tex, xoffset, yoffset);
    public void SetMei(int id, Texture2D? tex, int xoffset, int yoffset) => SetMakeUp(id, eFaceType.eMei, tex, xoffset, yoffset);
    public void SetEyeShadow(int id, Texture2D? tex, int xoffset, int yoffset) => SetMakeUp(id, eFaceType.eEyeShadow, tex, xoffset, yoffset);

    public void SetMakeUp(int id, eFaceType e, Texture2D? tex, int xoffset, int yoffset)
        => GetMakeupInfo((int)e)?.PreInit((int)e, id, xoffset, yoffset, tex);

    public MakeupInfo? GetMakeupInfo(int type) => type is >= 0 and <= 5 ? makeupGrp[type] : null;

    public Texture2D? GetTexByType(eFaceType e) => GetMakeupInfo((int)e)?._tex;

    public void SetFace(int index) { }
    public void SetEye(int index) { }
    public void SetMouth(int index) { }
    public void SetPrint(int index) { }
    public void SetValue(int nType, int index) { }

    /// <summary>The baked face (into <paramref name="bakeTex"/>, or a new texture of the base's size), or none without a base.</summary>
    public Texture2D? BakeFace(Texture2D? bakeTex)
    {
        var face = makeupGrp[0]._tex;
        if (face == null || !face) return null;
        bakeTex ??= new Texture2D(face.width, face.height) { name = "BakedFace" };
        var colors = face.GetPixels();
        for (int i = 0; i <= 4; i++) makeupGrp[i].Init();
        int W = face.width, H = face.height;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int n = y * W + x;
                for (int s = 1; s <= 4; s++) colors[n] = makeupGrp[s].Update(x, y, n, colors[n]);
            }
        for (int i = 0; i <= 4; i++) makeupGrp[i].Finish();
        if (bakeTex.width != W || bakeTex.height != H) bakeTex.Reinitialize(W, H);
        bakeTex.SetPixels(colors);
        bakeTex.Apply();
        return bakeTex;
    }
}

/// <summary>A make-up preview on the object's renderers, baked again whenever a choice on the scene object changes.</summary>
public sealed class NewMakeUP : MonoBehaviour
{
    public FaceTexControl mTexCtrl = new();
    public Material? mat;
    public Renderer? rdd;
    public int eyeballid;
    public int eyeshadow;
    public int curEyeId;
    public int curEyeShadow;
    public Texture2D? eyeTex1, eyeTex2, eyeTex3;
    public int eyex = 31, eyey = 432;
    public Texture2D? eyeShadowTex1, eyeShadowTex2;
    public int eyeShadowX, eyeShadowY;
    public int meiID;
    public int curMeiID;
    public Texture2D? mei1, mei2;
    public int meiX, meiY;
    public Texture2D? FaceTex;
    public float glapTime = 3;
    public List<Renderer> lst = new();
    Texture2D? _baked;

    void Start()
    {
        var r = GetComponent<Renderer>();
        if (r) mat = r!.material;
        mTexCtrl.SetFace(FaceTex);
        rdd = r;
    }

    void Update()
    {
        if (eyeballid == curEyeId && eyeshadow == curEyeShadow && meiID == curMeiID) return;
        curEyeId = eyeballid;
        curEyeShadow = eyeshadow;
        curMeiID = meiID;
        mTexCtrl.SetEye(eyeballid, EyeTexture(), eyex, eyey);
        mTexCtrl.SetEyeShadow(eyeshadow, eyeshadow == 1 ? eyeShadowTex1 : eyeShadowTex2, eyeShadowX, eyeShadowY);
        mTexCtrl.SetMei(meiID, meiID switch { 0 => null, 1 => mei1, _ => mei2 }, meiX, meiY);
        var baked = mTexCtrl.BakeFace(null);
        // the bake replaces the last one, which nothing else holds
        if (_baked && !ReferenceEquals(_baked, baked)) Destroy(_baked!);
        _baked = baked;
        foreach (var r in lst)
        {
            if (!r || r.material is not { } m) continue;
            m.mainTexture = baked;
            m.SetTexture("_MainTex", baked);
        }
        Resources.UnloadUnusedAssets();
    }

    public Texture2D? EyeTexture() => eyeballid switch { 0 => null, 1 => eyeTex2, 2 => eyeTex3, _ => eyeTex1 };

    public Texture2D? Baked => _baked;
}

/// <summary>The creator's two material sets: the general view of the role and the close face-editing view.</summary>
public sealed class Role_Materials : MonoBehaviour
{
    public List<Material> GenAngle = new();
    public List<Material> pinch = new();
}

/// <summary>Swaps the creator model's materials between the general and the face-editing set by material name.</summary>
public sealed class CreateRoleMatMgr : MonoBehaviour
{
    public const string matPrefabPath = "Prefabs/Materials/Role_Materials";
    public SkinnedMeshRenderer[] smrs = Array.Empty<SkinnedMeshRenderer>();
    public Role_Materials? rms;
    public uint mResUID;
    const string Instance = " (Instance)";

    void Start()
    {
        mResUID = FaceAssets.Loader.LoadSync<GameObject>(matPrefabPath, out var go);
        rms = go ? go!.GetComponent<Role_Materials>() : null;
        smrs = GetComponentsInChildren<SkinnedMeshRenderer>(false);
    }

    public void switchToPinchMat() => SwitchTo(rms?.pinch);

    public void switchToGenAngleMat() => SwitchTo(rms?.GenAngle);

    void SwitchTo(List<Material>? list)
    {
        if (list == null) return;
        foreach (var smr in smrs)
        {
            if (!smr) continue;
            var own = smr.sharedMaterial;
            if (!own) continue;
            // a per-renderer copy of M is named after it; after an earlier switch the renderer holds the other set's M
            string name = own!.name.EndsWith(Instance, StringComparison.Ordinal) ? own.name[..^Instance.Length] : own.name;
            foreach (var m in list)
            {
                if (m && m.name == name)
                {
                    smr.sharedMaterial = m;
                    break;
                }
            }
        }
    }

    void OnDestroy() => FaceAssets.Loader.Unload(ref mResUID);
}
