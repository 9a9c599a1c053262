/*
 * Gives face tests a controlled start: assets come from dictionaries, and static face state is put
 * back before and after a test. FaceKit binds its fake loader to FaceAssets.Loader, so face code
 * loads through it; synchronous loads answer at once, while asynchronous ones wait in Pending
 * until the test calls Arrive. The kit must be disposed, or the fake loader stays bound for later
 * tests.
 */
using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;

namespace Game.Tests.presentation.face;

/// <summary>Loads made-up textures by path and counts the handles given and released.</summary>
public sealed class FakeFaceLoader : IFaceAssetLoader
{
    public readonly Dictionary<string, (int w, int h, Color c)> Textures = new();
    public readonly List<uint> Released = new();
    public readonly Dictionary<string, uint> Handles = new();
    public readonly List<(string path, Action<uint, Engine.Object?> done)> Pending = new();
    public readonly Dictionary<string, Engine.Object> Assets = new();
    /// <summary>
    /// Starts above 0 because Unload reads 0 as "no handle".
    /// </summary>
    uint _next = 100;

    public uint LoadSync<T>(string path, out T? asset) where T : Engine.Object
    {
        asset = Make(path) as T;
        return Handles[path] = _next++;
    }

    public uint LoadAsync<T>(string path, Action<uint, T?> done) where T : Engine.Object
    {
        uint uid = _next++;
        Pending.Add((path, (u, o) => done(u, o as T)));
        Handles[path] = uid;
        return uid;
    }

    /// <summary>Lets the oldest pending load arrive.</summary>
    public void Arrive()
    {
        var (path, done) = Pending[0];
        // Removed before the callback runs, so a load started inside it queues behind the others
        // without shifting this entry.
        Pending.RemoveAt(0);
        done(Handles[path], Make(path));
    }

    /// <summary>
    /// Assets win over Textures, and an unknown path gives null, which is how tests play a failed
    /// load; the caller still gets a handle then.
    /// </summary>
    Engine.Object? Make(string path)
    {
        if (Assets.TryGetValue(path, out var a)) return a;
        if (!Textures.TryGetValue(path, out var t)) return null;
        var tex = new Texture2D(t.w, t.h) { name = path };
        var px = new Color[t.w * t.h];
        Array.Fill(px, t.c);
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    public void Unload(ref uint resUID)
    {
        if (resUID != 0) Released.Add(resUID);
        resUID = 0;
    }
}

/// <summary>A table store with face rows and the fake loader bound; everything static is reset on both ends.</summary>
public sealed class FaceKit : IDisposable
{
    public TableKit Tables { get; } = new();
    public FakeFaceLoader Loader { get; } = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the loader bound before
    /// the fake.
    /// </summary>
    readonly IFaceAssetLoader _old = FaceAssets.Loader;

    public FaceKit()
    {
        FaceAssets.Loader = Loader;
        Reset();
    }

    static void Reset()
    {
        FaceSystem.ResetForTests();
        FaceBoneControl.ResetInstance();
        FaceShapePool.ResetForTests();
        FaceTexturePool.GetInstance().ClearPool();
        FaceTextureControl.ResetInstance();
        FaceSystem.Instance.makeupoffsetX = FaceSystem.Instance.makeupoffsetY = 0;
        FaceSystem.CurFaceQuality = FaceSystem.QUALITY_IMAGE.Medium;
    }

    /// <summary>Face type 2 on a 1024 base; options 7 (300, 20) and 12 (0, 0), 128 by 64 layers; option 9 without offset row.</summary>
    public void StandardRows()
    {
        Tables.LoadRows(typeof(facetype), "Type=2 baseTexString=Face/base2", "Type=3 baseTexString=Face/base3");
        Tables.LoadRows(typeof(makeupoffset), "ID=1 Xoffset=300 Yoffset=20", "ID=2 Xoffset=0 Yoffset=0");
        Tables.LoadRows(typeof(optionsmenu),
            "optionsID=7 operationType=3 offsetId=1 texturesPath=Face/L7 textureswidth=128 texturesheight=64",
            "optionsID=12 operationType=4 offsetId=2 texturesPath=Face/L12 textureswidth=128 texturesheight=64",
            "optionsID=13 operationType=1 offsetId=2 texturesPath=Face/L13 textureswidth=8 texturesheight=8");
        Loader.Textures["Face/base2"] = (1024, 1024, Color.white);
        // Face/L13 and Face/base3 have rows but no texture, so loading them yields null.
        Loader.Textures["Face/L7"] = (128, 64, Color.red);
        Loader.Textures["Face/L12"] = (128, 64, Color.blue);
    }

    public void Dispose()
    {
        // Reset runs while the fake is still bound, so handles given back during it reach the fake
        // and not the previous loader.
        Reset();
        FaceAssets.Loader = _old;
        Tables.Dispose();
    }
}
