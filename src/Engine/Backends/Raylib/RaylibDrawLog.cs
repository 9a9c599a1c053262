using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// The raylib work of one window frame, written down while <see cref="Current"/> is set: targets, matrices,
/// viewports and clears, uniform values, buffer uploads, and each draw with its mesh, program, texture maps,
/// transform and state, in order and with the GPU objects they used. A measurement replays it with bare raylib
/// calls beside the engine's own frame; what the log cannot replay (2D lists, lines, immediate batches) is counted.
/// The objects are the backend's: a log is good until the next frame begins.
/// </summary>
internal sealed unsafe class RaylibDrawLog
{
    public static RaylibDrawLog? Current;

    public const int MapCount = 12;
    public const int MapBase = (int)RL.ShaderLocationIndex.MapAlbedo;
    /// <summary>The uniform type of a matrix (raylib sets those through a call of their own).</summary>
    public const int MatrixType = -1;

    public enum Op : byte { BeginTarget, EndTarget, BeginFramebuffer, EndFramebuffer, Matrices, Viewport, Clear, Uniform, Upload, Draw, Skin }

    public enum Blend : byte { Off, Alpha, Additive, Custom }

    /// <summary>The fixed-function state a draw ran with.</summary>
    public readonly record struct State(bool DepthTest, bool DepthMask, bool Cull, int CullFace, Blend Blend, int Src, int Dst);

    public struct Step
    {
        public Op Op;
        /// <summary>Viewport rectangle; clear: its scissor rectangle (none when D is 0); uniform: location, type, count, bytes; upload: buffer, bytes.</summary>
        public int A, B, C, D;
        public Color32 Color;
        /// <summary>Clear: the colour too; end of a target: its mips made again.</summary>
        public bool Flag;
        /// <summary>Matrices: projection and view; draw: the transform (each as raylib takes it).</summary>
        public Matrix4x4 M0, M1;
        public RL.Shader Shader;
        public RL.Mesh Mesh;
        public RL.RenderTexture2D Target;
        public uint Framebuffer;
        /// <summary>Draw: the first of its <see cref="MapCount"/> maps in <see cref="Maps"/>; uniform: its bytes' offset.</summary>
        public int Offset;
        public State State;
        public void* Data;
    }

    /// <summary>What a skinned mesh's upload was made from: the mesh's own vertices, normals and weights, the
    /// pose's bone matrices, and per part the mesh's vertex at each corner and where the part's positions and
    /// normals were written.</summary>
    public sealed class SkinSource
    {
        public Vector3[] Vertices = Array.Empty<Vector3>(), Normals = Array.Empty<Vector3>();
        public BoneWeight[] Weights = Array.Empty<BoneWeight>();
        public Matrix4x4[] Bones = Array.Empty<Matrix4x4>();
        public int[][] Corners = Array.Empty<int[]>();
        public RL.Mesh[] Parts = Array.Empty<RL.Mesh>();
    }

    public readonly List<Step> Steps = new();
    /// <summary>The skinned uploads' sources, in the order of their <see cref="Op.Skin"/> steps (step's A).</summary>
    public readonly List<SkinSource> Skins = new();
    readonly Dictionary<Mesh, SkinSource> _meshes = new();
    public readonly List<RL.MaterialMap> Maps = new();
    /// <summary>Per draw, the program's texture locations of its maps (the backend points them per material).</summary>
    public readonly List<int> MapLocs = new();
    public byte[] Bytes = new byte[4096];
    int _used;
    /// <summary>Draws the log does not hold (2D lists, lines, immediate batches).</summary>
    public int Unlogged;

    public void Clear()
    {
        Steps.Clear();
        Maps.Clear();
        MapLocs.Clear();
        Skins.Clear();
        _used = 0;
        Unlogged = 0;
    }

    public void Add(in Step s) => Steps.Add(s);

    public void Uniform(uint shader, int loc, void* value, int type, int count, int size)
    {
        if (_used + size > Bytes.Length) Array.Resize(ref Bytes, Math.Max(Bytes.Length * 2, _used + size));
        new ReadOnlySpan<byte>(value, size).CopyTo(Bytes.AsSpan(_used));
        Steps.Add(new Step { Op = Op.Uniform, Shader = new RL.Shader { Id = shader }, A = loc, B = type, C = count, D = size, Offset = _used });
        _used += size;
    }

    public void Draw(in RL.Mesh mesh, in RL.Material material, in Matrix4x4 transform, in State state)
    {
        int first = Maps.Count;
        for (int i = 0; i < MapCount; i++)
        {
            Maps.Add(material.Maps[i]);
            MapLocs.Add(material.Shader.Locs[MapBase + i]);
        }
        Steps.Add(new Step { Op = Op.Draw, Mesh = mesh, Shader = material.Shader, M1 = transform, Offset = first, State = state });
    }

    /// <summary>Sends part of a mesh's buffer again (written down when a log is kept).</summary>
    public static void UpdateBuffer(RL.Mesh mesh, int buffer, void* data, int bytes)
    {
        RL.Raylib.UpdateMeshBuffer(mesh, buffer, data, bytes, 0);
        Current?.Steps.Add(new Step { Op = Op.Upload, Mesh = mesh, A = buffer, B = bytes, Data = data });
    }

    /// <summary>Written down before a skinned mesh's parts are sent again: what they were skinned from.</summary>
    public void Skin(Mesh mesh, ReadOnlySpan<Matrix4x4> bones, int[][] corners, RL.Mesh[] parts)
    {
        if (!_meshes.TryGetValue(mesh, out var shared) || shared.Vertices.Length != mesh.VerticesSpan.Length)
            _meshes[mesh] = shared = new SkinSource { Vertices = mesh.VerticesSpan.ToArray(), Normals = mesh.NormalsSpan.ToArray(), Weights = mesh.BoneWeightsSpan.ToArray() };
        Steps.Add(new Step { Op = Op.Skin, A = Skins.Count });
        Skins.Add(new SkinSource { Vertices = shared.Vertices, Normals = shared.Normals, Weights = shared.Weights, Bones = bones.ToArray(), Corners = corners, Parts = parts });
    }

    /// <summary>The bytes of a uniform value of this type and count.</summary>
    public static int SizeOf(int type, int count) => count * type switch
    {
        MatrixType => 64,
        (int)RL.ShaderUniformDataType.Float or (int)RL.ShaderUniformDataType.Int => 4,
        (int)RL.ShaderUniformDataType.Vec2 or (int)RL.ShaderUniformDataType.IVec2 => 8,
        (int)RL.ShaderUniformDataType.Vec3 or (int)RL.ShaderUniformDataType.IVec3 => 12,
        _ => 16,
    };
}
