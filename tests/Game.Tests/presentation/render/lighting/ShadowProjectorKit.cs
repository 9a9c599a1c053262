/*
 * Copies the projector prefab and its two materials from the repository content into a test's data
 * directory, and registers the component types and shaders they rely on.
 */
using Engine;
using Fixtures;

namespace Game.Tests.presentation.render.lighting;

/// <summary>The built-in resources' projector model as the program ships it, with the shaders it names.</summary>
public static class ShadowProjectorKit
{
    static readonly string[] s_files = { "ShadowProejector.prefab", "ShadowProjector/projector.mat", "ShadowProjector/erase.mat" };

    /// <summary>
    /// Call it before loading the model. The subfolder is created first because File.Copy does not
    /// make directories, and existing copies are overwritten.
    /// </summary>
    public static void ShipModel(string dataDir)
    {
        ComponentTypes.RegisterAssembly(typeof(ShadowProjector).Assembly);
        foreach (var s in new[] { "Zorv/Projector/Shadow", "Zorv/Projector/EraseBorder", "Zorv/Projector/ShadowCaster" }) Shader.Register(s, 2000, ShaderDrawMode.Unlit, null);
        var res = Path.Combine(dataDir, "Resources");
        Directory.CreateDirectory(Path.Combine(res, "ShadowProjector"));
        foreach (var f in s_files) File.Copy(Path.Combine(RepoPaths.Content, "resources", f), Path.Combine(res, f), true);
    }
}
