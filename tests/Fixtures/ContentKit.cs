using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Engine;
using SharpGLTF.Schema2;

namespace Fixtures;

/// <summary>Builds small packages, content folders, images and glTF models in code for tests.</summary>
public static class ContentKit
{
    /// <summary>A solid PNG (needs a running engine for the codec).</summary>
    public static byte[] Png(int width, int height, Color32 color)
    {
        var t = new Texture2D(width, height);
        var px = new Color32[width * height];
        Array.Fill(px, color);
        t.SetPixels32(px);
        return t.EncodeToPNG();
    }

    /// <summary>Writes a package built by <paramref name="fill"/> to a file in <paramref name="dir"/>; returns its path.</summary>
    public static string WritePackage(string dir, string name, Action<PackageWriter> fill, bool scenes = false)
    {
        var w = new PackageWriter(name) { IsScenePackage = scenes };
        fill(w);
        var path = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        w.WriteFile(path);
        return path;
    }

    public static byte[] Package(string name, Action<PackageWriter> fill, bool scenes = false)
    {
        var w = new PackageWriter(name) { IsScenePackage = scenes };
        fill(w);
        return w.ToArray();
    }

    /// <summary>Adds a content file by its path: type and format come from the extension, as in the content build.</summary>
    public static PackageWriter AddFile(this PackageWriter w, string path, string text) => w.AddFile(path, System.Text.Encoding.UTF8.GetBytes(text));

    public static PackageWriter AddFile(this PackageWriter w, string path, byte[] data)
    {
        var kind = AssetTypes.ForFile(path) ?? throw new ArgumentException($"'{path}' is not an asset file");
        return w.Add(path.ToLowerInvariant(), kind.type, kind.format, data);
    }

    /// <summary>A folder of loose content files, removed on dispose.</summary>
    public sealed class Folder : IDisposable
    {
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "content-tests", Guid.NewGuid().ToString("N"));

        public Folder() => Directory.CreateDirectory(Root);

        public Folder Add(string relative, string text) => Add(relative, System.Text.Encoding.UTF8.GetBytes(text));

        public Folder Add(string relative, byte[] data)
        {
            var p = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllBytes(p, data);
            return this;
        }

        public string PathOf(string relative) => Path.Combine(Root, relative);

        public void Dispose()
        {
            try
            {
                Directory.Delete(Root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// A skinned model: root "Armature" with bones "Hips" (at 1,1,0 in glTF's right-handed space) and "Hips/Spine" (1 up), a one-triangle mesh
    /// "Body" bound to both (vertex 0 to Hips, 1 and 2 to Spine), and a clip "Wave" turning Spine 90° about Z over 1 s.
    /// </summary>
    public static byte[] SkinnedGlb()
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var armature = scene.CreateNode("Armature");
        var hips = armature.CreateNode("Hips");
        hips.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(1, 1, 0));
        var spine = hips.CreateNode("Spine");
        spine.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0, 1, 0));
        var body = scene.CreateNode("Body");

        var mesh = model.CreateMesh("Body");
        var prim = mesh.CreatePrimitive();
        prim.SetVertexAccessor("POSITION", Accessor(model, new[] { new Vector3(1, 0, 0), new Vector3(0, 2, 0), new Vector3(0, 1, 1) }, DimensionType.VEC3));
        prim.SetVertexAccessor("JOINTS_0", Accessor(model, new ushort[] { 0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0 }, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, 3));
        prim.SetVertexAccessor("WEIGHTS_0", Accessor(model, new[] { new Vector4(1, 0, 0, 0), new Vector4(1, 0, 0, 0), new Vector4(1, 0, 0, 0) }, DimensionType.VEC4));
        var idx = model.UseBufferView(MemoryMarshal.AsBytes(new uint[] { 0, 1, 2 }.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var ia = model.CreateAccessor();
        ia.SetIndexData(idx, 0, 3, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(ia);
        var mat = model.CreateMaterial("Skin");
        mat.InitializePBRMetallicRoughness();
        prim.Material = mat;
        body.Mesh = mesh;
        var skin = model.CreateSkin("Skin");
        Matrix4x4.Invert(hips.WorldMatrix, out var hipsBind);
        Matrix4x4.Invert(spine.WorldMatrix, out var spineBind);
        skin.BindJoints(new[] { (hips, hipsBind), (spine, spineBind) });
        body.Skin = skin;

        var anim = model.CreateAnimation("Wave");
        anim.CreateRotationChannel(spine, new Dictionary<float, Quaternion>
        {
            [0f] = Quaternion.Identity,
            [1f] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        }, true);
        return model.WriteGLB().ToArray();
    }

    static Accessor Accessor<T>(ModelRoot model, T[] data, DimensionType dim, EncodingType enc = EncodingType.FLOAT, int count = -1) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetVertexData(view, 0, count < 0 ? data.Length : count, new SharpGLTF.Memory.AttributeFormat(dim, enc, false));
        return a;
    }

    /// <summary>Flips one byte of a file (to make it corrupt).</summary>
    public static void FlipByte(string path, long position)
    {
        var b = File.ReadAllBytes(path);
        b[position] ^= 0x5A;
        File.WriteAllBytes(path, b);
    }

    public static uint ReadU32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
}
